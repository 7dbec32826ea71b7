using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Skelvane.Engine;

/// <summary>
/// A shape of an object for contacts and queries. It takes part while it is enabled and its object is
/// active; its layer is the object's layer. A collider belongs to the nearest enabled <see cref="Rigidbody"/>
/// on its object or a parent (several colliders on one body make a compound shape); without one it is static.
/// Solid colliders block moving bodies on the board plane; triggers only report overlaps.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    internal Collider() { }

    /// <summary>Reports overlaps (trigger enter, stay, exit) instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.ResolveBody(this);

    /// <summary>The world box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Shape.Bounds;
        }
    }

    /// <summary>Casts a ray against this collider only (whether or not it is enabled).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (len < 1e-9f || IsDestroyed) return false;
        var dir = ray.Direction / len;
        RefreshShape();
        if (!Geometry.Raycast(Shape, ray.Origin, dir, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit(this, ray.Origin + dir * t, n, t);
        return true;
    }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool ContainsPoint(Vector3 point)
    {
        RefreshShape();
        return Geometry.ContainsPoint(Shape, point);
    }

    protected sealed override void OnEnable() => PhysicsWorld.Register(this);
    protected sealed override void OnDisable() => PhysicsWorld.Unregister(this);

    // ---- world state kept by the physics world ----

    internal int WorldIndex = -1;
    internal int SweepIndex = -1;
    internal WorldShape Shape;
    private int _shapeVersion = int.MinValue;
    private bool _shapeDirty = true;
    internal int ShapeStamp;

    internal Rigidbody? Attached;                 // body the fixtures are on (null: own static body)
    internal Body? StaticBody;                    // own static body of a solid collider without a rigid body
    internal readonly List<Fixture> Fixtures = new(1);
    internal bool FixturesDirty = true;
    internal Footprint BuiltFootprint;            // the plane shape the fixtures were made from
    internal Vector2 BuiltOffset;                 // relative to the body (attached) when built
    internal float BuiltAngle;

    // the fixtures taken off a body when the collider was last switched off, kept to go back on unchanged
    internal readonly List<Fixture> Spare = new(1);
    internal Body? SpareBody;
    internal Footprint SpareFootprint;
    internal Vector2 SpareOffset;
    internal float SpareAngle;

    /// <summary>In the world and not on its way out.</summary>
    internal bool Usable => WorldIndex >= 0 && !IsDestroying && !IsDestroyed;

    internal bool Solid => !_isTrigger;

    protected void ShapeChanged()
    {
        _shapeDirty = true;
        FixturesDirty = true;
    }

    // a shape parameter set: the world shape and the fixtures are rebuilt on next use
    private protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    /// <summary>Recomputes the world shape when the transform or the parameters changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        int v = Transform.Version;
        if (!_shapeDirty && v == _shapeVersion) return false;
        var m = Transform.LocalToWorldMatrix;
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        var scale = new Vector3(rx.Length(), ry.Length(), rz.Length());
        var ax = scale.X > 1e-9f ? rx / scale.X : Vector3.UnitX;
        var ay = scale.Y > 1e-9f ? ry / scale.Y : Vector3.UnitY;
        var az = scale.Z > 1e-9f ? rz / scale.Z : Vector3.UnitZ;
        Shape = Build(m, ax, ay, az, scale);
        _shapeVersion = v;
        _shapeDirty = false;
        ShapeStamp++;
        return true;
    }

    internal abstract WorldShape Build(in Matrix4x4 localToWorld, Vector3 ax, Vector3 ay, Vector3 az, Vector3 scale);

    /// <summary>The shape as the plane dynamics see it: world x and z, and the angle of its x axis in that plane (atan2 of z over x).</summary>
    internal Footprint GetFootprint()
    {
        ref readonly var s = ref Shape;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return new Footprint(FootprintKind.Rect, new Vector2(s.Center.X, s.Center.Z), MathF.Atan2(s.AxisX.Z, s.AxisX.X),
                    new Vector2(s.Half.X, s.Half.Z), 0f);
            case ShapeKind.Sphere:
                return new Footprint(FootprintKind.Circle, new Vector2(s.Center.X, s.Center.Z), 0f, Vector2.Zero, s.Radius);
            default:
                var axis = s.P1 - s.P0;
                var flat = new Vector2(axis.X, axis.Z);
                if (flat.Length() < 1e-4f || MathF.Abs(axis.Y) > flat.Length())
                    return new Footprint(FootprintKind.Circle, new Vector2(s.Center.X, s.Center.Z), 0f, Vector2.Zero, s.Radius);
                return new Footprint(FootprintKind.Capsule, new Vector2(s.Center.X, s.Center.Z), MathF.Atan2(flat.Y, flat.X),
                    new Vector2(flat.Length() * 0.5f, s.Radius), s.Radius);
        }
    }
}

internal enum FootprintKind : byte { Rect, Circle, Capsule }

/// <summary>A collider's plane shape: centre, angle, half size (a capsule: half segment length and radius) or radius.</summary>
internal readonly record struct Footprint(FootprintKind Kind, Vector2 Center, float Angle, Vector2 Half, float Radius)
{
    public bool SameSize(in Footprint o) =>
        Kind == o.Kind && MathF.Abs(Half.X - o.Half.X) < 1e-5f && MathF.Abs(Half.Y - o.Half.Y) < 1e-5f && MathF.Abs(Radius - o.Radius) < 1e-5f;
}

/// <summary>A box: centre and size in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set => SetShape(ref _center, value); }

    public Vector3 Size { get => _size; set => SetShape(ref _size, value); }

    internal override WorldShape Build(in Matrix4x4 m, Vector3 ax, Vector3 ay, Vector3 az, Vector3 scale) =>
        WorldShape.Box(Vector3.Transform(_center, m), ax, ay, az, _size * 0.5f * scale);
}

/// <summary>A sphere: centre in the object's space and radius (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set => SetShape(ref _center, value); }

    public float Radius { get => _radius; set => SetShape(ref _radius, value); }

    internal override WorldShape Build(in Matrix4x4 m, Vector3 ax, Vector3 ay, Vector3 az, Vector3 scale) =>
        WorldShape.Sphere(Vector3.Transform(_center, m), _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule along one of the object's axes: centre, radius and full height (caps included).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center { get => _center; set => SetShape(ref _center, value); }

    public float Radius { get => _radius; set => SetShape(ref _radius, value); }

    public float Height { get => _height; set => SetShape(ref _height, value); }

    public CapsuleDirection Direction { get => _direction; set => SetShape(ref _direction, value); }

    internal override WorldShape Build(in Matrix4x4 m, Vector3 ax, Vector3 ay, Vector3 az, Vector3 scale)
    {
        Vector3 axis;
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X: axis = ax; along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case CapsuleDirection.Z: axis = az; along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: axis = ay; along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        float r = MathF.Abs(_radius) * across;
        float half = MathF.Max(MathF.Abs(_height) * along * 0.5f, r);
        var c = Vector3.Transform(_center, m);
        var seg = axis * (half - r);
        return WorldShape.Capsule(c - seg, c + seg, r);
    }
}
