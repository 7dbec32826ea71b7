using System.Numerics;

namespace Skelvane.Engine;

// Contact callbacks. A component receives them when it implements the interface and sits on the
// collider's object or on the object of the collider's body; they come after the physics step.

/// <summary>A collider started to overlap a trigger (this side or the other is the trigger).</summary>
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }

/// <summary>Every physics step while the overlap lasts (not in the step it began).</summary>
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }

/// <summary>The overlap ended: the shapes parted, or one side stopped taking part (disabled, inactive, moved to a layer that does not touch, destroyed).</summary>
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }

/// <summary>Two solid colliders started to touch, at least one of them on a dynamic body.</summary>
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }

/// <summary>Two solid colliders stopped touching (or one stopped taking part).</summary>
public interface ICollisionExitHandler { void OnCollisionExit(Collision collision); }

/// <summary>Which colliders a query reports: by <see cref="Physics.QueriesHitTriggers"/>, never triggers, or triggers too.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

/// <summary>One point where two solid colliders touch, seen from the receiving side.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A touch between solid colliders as one side sees it. <see cref="Collider"/> is the other side;
/// <see cref="RelativeVelocity"/> is the other side's velocity minus this side's at the moment they met;
/// contact normals point from the other side towards this one. The engine reuses the object after the
/// callback, so keep the values, not the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[2];

    internal Collision() { }

    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>The contact points (a copy).</summary>
    public ContactPoint[] Contacts => _contacts.AsSpan(0, ContactCount).ToArray();

    internal void Set(Collider self, Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, int count, Vector3 p0, Vector3 p1, Vector3 normal)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        if (count > 0) _contacts[0] = new ContactPoint(p0, normal, self, other);
        if (count > 1) _contacts[1] = new ContactPoint(p1, normal, self, other);
    }

    internal void Clear()
    {
        Collider = null!;
        Rigidbody = null;
        ContactCount = 0;
        _contacts[0] = _contacts[1] = default;
    }
}

/// <summary>What a ray met: the collider, the world point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
