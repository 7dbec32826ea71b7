using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// A hammer of one colour carried by a settler (on an object of its own in the settler's hand). When the settler
/// is collected it leaps to the first standing crate group of its colour that still needs a hit and strikes it once.
/// </summary>
public sealed class Hammer : Behaviour
{
    /// <summary>The hammer's model, hidden until the settler carries one; it swings for the strike.</summary>
    public MeshRenderer? mesh;

    /// <summary>Colour index; below 0: no hammer.</summary>
    public int color = -1;

    /// <summary>The crate this hammer flies to, from the start of its flight.</summary>
    public Crate? target;

    /// <summary>Makes the model the first time the settler carries a hammer (the template leaves it out).</summary>
    internal Action<Hammer>? makeModel;

    public bool HasHammer => color >= 0;

    public void Init(int colorID)
    {
        color = colorID;
        if (color < 0) return;
        if (mesh == null) makeModel?.Invoke(this);
        if (mesh == null) return;
        mesh.Enabled = true;
        var m = BoardServices.GameConfig.HammerNCrateMaterials.GetWrapped(color);
        if (m != null) mesh.SetSharedMaterial(1, m);
    }

    /// <summary>
    /// The first main crate of its colour on the board that the hammers already on their way leave a hit for, or
    /// none. Counting the hammers in flight keeps two of them from striking a one-hit crate twice (the second
    /// would be lost, and another crate of the colour might never break).
    /// </summary>
    public Crate? FindTarget()
    {
        var board = BoardServices.Board;
        if (board == null) return null;
        foreach (var c in board.crates)
            if (c.IsAlive() && c.isSubOf == null && c.color == color && !c.isBreaking && c.HitsLeftAfterIncoming > 0) return c;
        return null;
    }

    /// <summary>Sent when the settler is collected: the hammer leaps at its crate and strikes it about 0.7 s later.</summary>
    public void HitCrate()
    {
        if (color < 0) return;
        var crate = FindTarget();
        if (crate == null) return;
        target = crate;
        crate.incomingHammers++;
        var t = Transform;
        t.SetParent(crate.Transform, true);
        var label = crate.textZone != null ? crate.textZone.Transform.Position : crate.Transform.Position + Vector3.UnitY * 0.8f;
        var aim = label + Vector3.UnitY;
        var d = (aim - t.Position).NormalizedOrZero();
        if (d == Vector3.Zero) d = Vector3.UnitZ;
        t.TweenJump(aim - 0.5f * d, 2f, 1, 0.5f);
        var look = QuaternionExt.Euler(30f, 0f, 0f) * QuaternionExt.LookRotation(d);
        t.TweenRotate(look, 0.25f).OnComplete(Swing);
    }

    private void Swing()
    {
        if (!this.IsAlive()) return;
        var m = mesh != null ? mesh.Transform : Transform;
        Tweens.Sequence()
            .Append(m.TweenLocalRotate(new Vector3(45f, 0f, 0f), 0.25f))
            .Append(m.TweenLocalRotate(Vector3.Zero, 0.1f))
            .Append(m.TweenLocalRotate(new Vector3(90f, 0f, 0f), 0.1f))
            .SetTarget(this)
            .OnComplete(Strike);
    }

    private void Strike()
    {
        if (!this.IsAlive()) return;
        Transform.SetParent(null, true);
        var crate = target;
        target = null;
        if (crate.IsAlive())
        {
            crate!.incomingHammers = Math.Max(0, crate.incomingHammers - 1);
            if (!crate.isBreaking) crate.GetHit();
        }
        GameObject.SetActive(false);
    }

    /// <summary>The raised pose while the propeller points out settlers, or the resting one.</summary>
    public void HighlightTransforms(bool on)
    {
        if (color < 0) return;
        Transform.TweenLocalMove(on ? new Vector3(0f, 0.1f, 0.1f) : RestPosition, 0.2f);
        Transform.TweenLocalRotate(on ? new Vector3(200f, 160f, 180f) : RestEuler, 0.2f);
    }

    /// <summary>Where the settler's hand holds it at rest.</summary>
    public static readonly Vector3 RestPosition = new(0.3f, -0.05f, -0.1f), RestEuler = new(-18f, 165f, 220f);
}
