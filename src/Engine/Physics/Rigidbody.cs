using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Skelvane.Engine;

/// <summary>Axes a body may not move along. Bodies never turn and never leave their height, whatever is set here.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotation = 8,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body that moves on the board plane (world x and z) at a fixed height and rotation, carrying every
/// collider on its object and on children that have no body of their own.
/// A dynamic body is moved by its <see cref="Velocity"/> and stopped by solid colliders; a kinematic body
/// moves only where it is put (its transform, a tween, <see cref="MovePosition"/>) and pushes dynamic ones.
/// Without gravity; the fixed step of the frame advances it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private bool _isKinematic;
    private Vector3 _velocity;
    private RigidbodyConstraints _constraints;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            PhysicsWorld.BodyTypeChanged(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set => _constraints = value;
    }

    /// <summary>
    /// World velocity on the plane (y is always 0). Setting it moves a dynamic body from the next step on;
    /// a kinematic body ignores it and reads zero unless a <see cref="MovePosition"/> is under way.
    /// </summary>
    public Vector3 Velocity
    {
        get
        {
            if (_isKinematic) return HasMove ? MoveVelocity : Vector3.Zero;
            if (Body != null) return new Vector3(Body.LinearVelocity.X, 0f, Body.LinearVelocity.Y);
            return _velocity;
        }
        set
        {
            if (_isKinematic) return;
            var v = new Vector3(value.X, 0f, value.Z);
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Z))
            {
                Log.Error($"[Physics] Velocity {value} of '{Name}' is not a number; ignored");
                return;
            }
            _velocity = v;
            if (Body != null) Body.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(v.X, v.Z);
        }
    }

    /// <summary>The body's world position (its transform's). Setting it puts the body there at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            HasMove = false;
            Transform.Position = value;
        }
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> over the next physics step, so dynamic bodies in the
    /// way are pushed; a dynamic body is put there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic)
        {
            Position = position;
            return;
        }
        MoveTarget = position;
        HasMove = true;
    }

    protected override void OnEnable() => PhysicsWorld.Register(this);
    protected override void OnDisable() => PhysicsWorld.Unregister(this);

    // ---- state kept by the physics world ----

    internal int WorldIndex = -1;
    internal Body? Body;
    internal readonly List<Collider> Colliders = new(4);
    internal int WrittenVersion = int.MinValue;
    internal bool HasMove;
    internal Vector3 MoveTarget;
    internal Vector3 MoveVelocity;
    internal bool FixturesCheck;
    internal Vector2 LockedAt;

    internal Vector3 StoredVelocity => _velocity;

    internal bool Usable => WorldIndex >= 0 && !IsDestroying && !IsDestroyed;
}
