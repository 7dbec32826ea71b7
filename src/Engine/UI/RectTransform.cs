using System.Numerics;

namespace Skelvane.Engine;

/// <summary>A list of callbacks, as buttons and fields raise them. Listeners are called in order; an exception is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) { _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action a) { _listeners.Remove(a); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var a in _snapshot)
        {
            try { a(); }
            catch (Exception ex) { Log.Error($"[UI] Exception in a UI event listener: {ex}"); }
        }
    }
}

/// <summary>A list of callbacks taking one value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) { _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action<T> a) { _listeners.Remove(a); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var a in _snapshot)
        {
            try { a(value); }
            catch (Exception ex) { Log.Error($"[UI] Exception in a UI event listener: {ex}"); }
        }
    }
}

public enum RectAxis { Horizontal, Vertical }
public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle: anchors (fractions of the parent), pivot
/// (fraction of its own size), anchored position (pivot from the anchor point) and size delta (size beyond
/// the anchors' span). It drives the object's <see cref="Transform"/>: the local position follows the layout,
/// and moving the transform directly (a tween in world units) moves the anchored position with it.
/// Units are canvas units: reference pixels for a scaled canvas.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private Vector3 _written;
    private bool _hasWritten;

    /// <summary>The canvas that drives this rect as its root, if any.</summary>
    internal Canvas? DrivingCanvas;

    public Vector2 AnchorMin { get { Sync(); return _anchorMin; } set { Sync(); _anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get { Sync(); return _anchorMax; } set { Sync(); _anchorMax = value; Apply(); } }
    public Vector2 Pivot { get { Sync(); return _pivot; } set { Sync(); _pivot = value; Apply(); } }
    public Vector2 AnchoredPosition { get { Sync(); return _anchoredPosition; } set { Sync(); _anchoredPosition = value; Apply(); } }
    public Vector2 SizeDelta { get { Sync(); return _sizeDelta; } set { Sync(); _sizeDelta = value; Apply(); } }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, Transform.LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = Transform.LocalPosition;
            if (lp.Z != value.Z) Write(new Vector3(lp.X, lp.Y, value.Z));
        }
    }

    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p == null ? null : p.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The parent's size (zero without a parent rect).</summary>
    public Vector2 ParentSize
    {
        get
        {
            var pr = ParentRect;
            return pr?.Size ?? Vector2.Zero;
        }
    }

    /// <summary>Own width and height.</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivingCanvas != null) return DrivingCanvas.CanvasSize;
            Sync();
            return _sizeDelta + (_anchorMax - _anchorMin) * ParentSize;
        }
    }

    /// <summary>Own rectangle in local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            var pv = DrivingCanvas != null ? new Vector2(0.5f) : Pivot;
            return new Rect(-pv.X * s.X, -pv.Y * s.Y, s.X, s.Y);
        }
    }

    public Vector2 OffsetMin
    {
        get { var s = Size; return AnchoredPosition - s * Pivot; }
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Apply();
        }
    }

    public Vector2 OffsetMax
    {
        get { var s = Size; return AnchoredPosition + s * (Vector2.One - Pivot); }
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Apply();
        }
    }

    /// <summary>Sets anchors, pivot and offsets at once (tools and layout).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot;
        _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        Apply();
    }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) / 2f, (bottom - top) / 2f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Makes the size along an axis <paramref name="size"/> without touching the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Sync();
        var parent = ParentSize;
        int i = axis == RectAxis.Horizontal ? 0 : 1;
        float span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parent.X : parent.Y);
        if (i == 0) _sizeDelta.X = size - span; else _sizeDelta.Y = size - span;
        Apply();
    }

    /// <summary>Anchors to one edge of the parent, <paramref name="inset"/> from it, with a fixed size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Sync();
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        bool end = edge is RectEdge.Right or RectEdge.Top;
        float anchor = end ? 1f : 0f;
        if (horizontal)
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        Apply();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        RefreshChain();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>World position of the pivot, with the layout brought up to date first.</summary>
    public Vector3 WorldPosition
    {
        get { RefreshChain(); return Transform.Position; }
        set { RefreshChain(); Transform.Position = value; Sync(); }
    }

    /// <summary>The canvas this rect is drawn on (nearest canvas up the hierarchy).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(true);

    // ---- driving the transform ----

    /// <summary>Picks up a direct move of the transform into the anchored position.</summary>
    internal void Sync()
    {
        if (!_hasWritten || DrivingCanvas != null || IsDestroyed) return;
        var lp = Transform.LocalPosition;
        if (lp.X != _written.X || lp.Y != _written.Y)
        {
            _anchoredPosition += new Vector2(lp.X - _written.X, lp.Y - _written.Y);
            _written = lp;
        }
    }

    /// <summary>Places the transform where the layout puts it.</summary>
    internal void Apply()
    {
        if (DrivingCanvas != null || IsDestroyed) return;
        var pr = ParentRect;
        Vector2 parentSize = Vector2.Zero, parentMin = Vector2.Zero;
        if (pr != null)
        {
            var r = pr.Rect;
            parentSize = r.Size;
            parentMin = r.Min;
        }
        var anchorPoint = parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var p = anchorPoint + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (!_hasWritten || lp.X != p.X || lp.Y != p.Y)
        {
            Write(new Vector3(p.X, p.Y, lp.Z));
        }
    }

    private void Write(Vector3 lp)
    {
        Transform.LocalPosition = lp;
        _written = lp;
        _hasWritten = true;
    }

    /// <summary>Brings this rect and its ancestors up to date, top down.</summary>
    internal void RefreshChain()
    {
        var pr = ParentRect;
        pr?.RefreshChain();
        Sync();
        Apply();
    }

    /// <summary>Stops being driven by a canvas and keeps the current placement and size (a canvas going to world space).</summary>
    internal void AdoptPlacement(Vector2 size)
    {
        DrivingCanvas = null;
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        var lp = Transform.LocalPosition;
        var pr = ParentRect;
        var anchorPoint = pr == null ? Vector2.Zero : pr.Rect.Center;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - anchorPoint;
        _written = lp;
        _hasWritten = true;
    }

    internal override void InternalAwake()
    {
        base.InternalAwake();
        Apply();
    }

    public override string ToString() => $"RectTransform({Name})";
}

/// <summary>Helpers to build UI objects in code.</summary>
public static class UI
{
    /// <summary>A new UI object with a rect, under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, RectTransform? parent = null, bool active = true)
    {
        var go = new GameObject(name, parent?.Transform, active);
        if (parent != null) go.Layer = parent.GameObject.Layer;
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A new UI object with a component of type T.</summary>
    public static T Create<T>(string name, RectTransform? parent = null) where T : Component, new() =>
        Create(name, parent).GameObject.AddComponent<T>();

    /// <summary>The rect of a UI object (null for objects without one).</summary>
    public static RectTransform? Rect(this GameObject go) => go.GetComponent<RectTransform>();

    public static RectTransform? Rect(this Component c) => c.GameObject.GetComponent<RectTransform>();

    /// <summary>
    /// A screen point (pixels from the bottom left) as a point in the rect's local space, on its plane;
    /// <paramref name="camera"/> is null for an overlay canvas. False when the plane is not hit.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        rect.RefreshChain();
        var m = rect.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        if (camera == null)
        {
            // overlay: world space is screen pixels on z = 0; project along z onto the rect's plane
            var origin = new Vector3(screen, -1000f);
            var dir = Vector3.UnitZ;
            return IntersectLocal(origin, dir, m, inv, out local);
        }
        var ray = camera.ScreenPointToRay(screen);
        return IntersectLocal(ray.Origin, ray.Direction, m, inv, out local);
    }

    private static bool IntersectLocal(Vector3 origin, Vector3 dir, in Matrix4x4 m, in Matrix4x4 inv, out Vector2 local)
    {
        local = default;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float t = -o.Z / d.Z;
        var p = o + d * t;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && Contains(rect.Rect, local);

    /// <summary>The screen point (pixels from the bottom left) of a world point on a canvas drawn by <paramref name="camera"/> (null: overlay).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
