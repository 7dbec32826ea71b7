using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// A held brick (or its partner) that runs hard and head-on into the settler's body makes it flinch away from
/// the contact ("TakeHit" with the contact's side in "X Axis" and "Y Axis").
/// </summary>
public sealed class SettlerHitController : Behaviour, ICollisionEnterHandler
{
    public const float MinAlignment = 0.75f, MinSpeed = 10f, MaxSideOffset = 1.5f;

    public Settler? settler;
    public Animator? Animator;

    public void OnCollisionEnter(Collision collision)
    {
        int layer = collision.Collider.GameObject.Layer;
        if (layer != PuzzleLayers.Layer(GameLayers.HeldColor) && layer != PuzzleLayers.Layer(GameLayers.CombinedColor)) return;
        if (settler == null || !settler.isCollectable) return;
        if (collision.ContactCount == 0) return;
        if (!Reacts(collision.RelativeVelocity, Transform.Position - collision.Collider.Transform.Position,
                collision.GetContact(0).Point - Transform.Position, out var side)) return;
        var animator = Animator ?? settler.animator;
        if (animator == null) return;
        animator.SetFloat(Settler.XAxisFloat, side.X);
        animator.SetFloat(Settler.YAxisFloat, side.Y);
        animator.SetTrigger(Settler.TakeHitTrigger);
    }

    /// <summary>
    /// Whether a hit flinches the settler: head-on (the relative velocity within about 41° of the line from the other
    /// collider to the settler), at a relative speed of at least 10, with the contact at most 1.5 to the side;
    /// <paramref name="side"/> is the contact's flat direction from the settler.
    /// </summary>
    public static bool Reacts(Vector3 relativeVelocity, Vector3 towardSelf, Vector3 contactOffset, out Vector2 side)
    {
        side = Vector2.Zero;
        if (Vector3.Dot(Normalized(relativeVelocity), Normalized(towardSelf)) < MinAlignment || relativeVelocity.Length() < MinSpeed) return false;
        var flat = new Vector2(contactOffset.X, contactOffset.Z);
        if (flat.Length() > MaxSideOffset) return false;
        side = flat.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(flat);
        return true;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len <= 1e-5f ? Vector3.Zero : v / len;
    }
}
