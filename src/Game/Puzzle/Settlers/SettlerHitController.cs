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
        var rel = collision.RelativeVelocity;
        var v = Normalized(rel);
        var d = Normalized(Transform.Position - collision.Collider.Transform.Position);
        if (Vector3.Dot(v, d) < MinAlignment || rel.Length() < MinSpeed) return;
        if (collision.ContactCount == 0) return;
        var offset = collision.GetContact(0).Point - Transform.Position;
        var flat = new Vector2(offset.X, offset.Z);
        if (flat.Length() > MaxSideOffset) return;
        var side = flat.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(flat);
        var animator = Animator ?? settler.animator;
        if (animator == null) return;
        animator.SetFloat(Settler.XAxisFloat, side.X);
        animator.SetFloat(Settler.YAxisFloat, side.Y);
        animator.SetTrigger(Settler.TakeHitTrigger);
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len <= 1e-5f ? Vector3.Zero : v / len;
    }
}
