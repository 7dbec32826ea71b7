/*
 * Stores placement relative to the parent and derives the world matrix and rotation only when they
 * are read. A change to local values ends in MarkDirty, which flags this transform and its whole
 * subtree; the next world read goes through Refresh, which brings the parents up to date first.
 * World setters convert their value into the parent's space and then use the local setters. Parent
 * and child links are kept in step by SetParentInternal, while SetParent adds the cycle check and
 * tells Runtime.
 */
using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached and
/// recomputed when the object or a parent moves. Axes: x right, y up, z forward.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new(0);

    /// <summary>
    /// Starts true so the first world read computes the cache.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Bumped every time this transform's world placement changes (renderers and physics watch it).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list, not a copy, so reparenting a child while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Room for <paramref name="count"/> children, made now so that taking them on later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    // ---- local ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized so that rounding from repeated multiplication can't build up and distort the
        // matrix made from it.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.ToEuler();
        set => LocalRotation = QuaternionExt.Euler(value);
    }

    // ---- world ----

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // Under a parent at x 10 with scale 2 and no rotation, a world x of 14 is stored as
            // (14 - 10) / 2 = 2.
            if (_parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Refresh computes world rotation as parent times local, so the parent's inverse goes
            // on the left here to undo it.
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler();
        set => Rotation = QuaternionExt.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale.Scale(_localScale);

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A matrix with a zero scale on some axis has no inverse; identity is used then, so
            // world values pass through unchanged.
            return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = QuaternionExt.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Points take scale, rotation and translation. The direction methods below apply rotation only
    /// and keep length, and the vector methods apply rotation and scale without translation.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Writes both fields directly so the subtree is marked once and Version rises by one; going
    /// through the two setters would do that work twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so moving by 1 along forward covers one world unit
    /// at any scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = QuaternionExt.Euler(eulerDegrees);
        // Multiplying on the left turns about world axes, on the right about the object's own
        // axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = QuaternionExt.AngleAxis(degrees, axis);
        // Only the offset from the point is turned: at (3,0,0), a half turn about Y around (1,0,0)
        // turns offset (2,0,0) into (-2,0,0) and gives (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation is
        // left as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionExt.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy ----

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again does nothing: sibling order stays and Runtime isn't told.
        if (parent == _parent) return;
        // A cycle would make Root and IsChildOf loop forever and MarkDirty recurse without end.
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"cannot parent {Name} under its own child {parent.Name}");
        SetParentInternal(parent, worldPositionStays);
        Runtime.ParentChanged(GameObject);
    }

    /// <summary>
    /// Does no cycle check and sends no notice, so the caller must have ruled out a cycle.
    /// </summary>
    internal void SetParentInternal(Transform? parent, bool worldPositionStays)
    {
        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        // World values come from the old parent, so they must be read before the links change.
        if (worldPositionStays)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = wp;
                _localRotation = wr;
                _localScale = ws;
            }
            else
            {
                // The same world placement is expressed in the new parent's space. A world scale
                // of 4 under a parent scale of 2 becomes 2. Since LossyScale ignores skew, the
                // shape may not be kept exactly under a rotated, unevenly scaled parent.
                _localPosition = Vector3.Transform(wp, parent.WorldToLocalMatrix);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when the local values are kept, because a new parent changes the world
        // placement.
        MarkDirty();
    }

    /// <summary>
    /// A parent axis scaled to nearly zero would give infinity or NaN, so the world scale is kept
    /// as the local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// The search starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        // Roots have no parent list, so the scene's root order is used; without a scene the answer
        // is 0.
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The object is already out of the list, so the limit is the remaining count; the huge
        // index from SetAsLastSibling lands at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Runtime.ParentChanged(GameObject);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks only at direct children for each part of the path and takes the first match in
            // sibling order, active or not.
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        while (_children.Count > 0) _children[^1].SetParent(null, true);
    }

    // ---- caching ----

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        // Descends even if already dirty: stopping early would leave Version unchanged for a
        // second move between two reads, and watchers would miss it.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors are multiplied from the left, so scale applies first and translation last: with
        // scale 2 and offset 5, x 1 becomes 7, where the reverse order would give 12.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Quaternion products apply the right operand first, so the parent stands on the left
            // here, though it stands on the right in the matrix product.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        // Reading the parent's matrix has refreshed it too, so a clean transform always has clean
        // ancestors.
        _dirty = false;
    }
}
