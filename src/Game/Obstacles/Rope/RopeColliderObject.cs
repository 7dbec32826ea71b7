using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The solid collider a standing rope raises over each cell it blocks (on the wall layer, so dragged bricks stop
/// at it). A held brick bumping into it makes the rope twitch: drawn taut for 0.1 s (a short rope) or a touch
/// slacker (a long one), then back to its sag.
/// </summary>
public sealed class RopeColliderObject : Behaviour, ICollisionEnterHandler
{
    /// <summary>The rope that last set itself on this cell.</summary>
    public Rope? Rope;

    /// <summary>The running twitch, or none.</summary>
    public Coroutine? twitchRoutine;

    public PolesController? Controller;
    public BoxCollider? coll;

    private Tween _lowering;
    private static readonly WaitForSeconds TwitchTime = new(0.1f);

    /// <summary>Stretching of a rope at rest, and while a bump twitches a short (at most 4 long) or a long rope.</summary>
    public const float RestStretch = 1.15f, ShortTwitch = 0.12f, LongTwitch = 1.16f;

    public bool IsLowering => _lowering.IsActive;

    internal static RopeColliderObject Create(PolesController controller)
    {
        var go = new GameObject("RopeCollider", controller.Transform, active: false) { Layer = PuzzleLayers.Layer(GameLayers.Wall) };
        var c = go.AddComponent<RopeColliderObject>();
        c.Controller = controller;
        c.coll = go.AddComponent<BoxCollider>();
        c.coll.Center = new Vector3(0f, 0.3f, 0f);
        c.coll.Size = new Vector3(0.96f, 0.6f, 0.96f);
        return c;
    }

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (other == null || other.GameObject.Layer != PuzzleLayers.Layer(GameLayers.HeldColor)) return;
        Twitch();
    }

    /// <summary>
    /// Twitches a rope that still blocks this cell: the one set last, or, when that one was cut (a crossing cell
    /// outlives one of its ropes), another standing rope of the cell; none standing, nothing happens.
    /// </summary>
    public void Twitch()
    {
        var rope = StandingRope();
        if (rope == null || !GameObject.ActiveInHierarchy) return;
        if (twitchRoutine != null) StopCoroutine(twitchRoutine);
        twitchRoutine = StartCoroutine(TwitchRoutine(rope));
    }

    /// <summary>The simulated rope to twitch: a standing rope that blocks this cell, or none.</summary>
    public Rope? StandingRope()
    {
        if (Rope.IsAlive() && Rope!.GetComponent<ConnectionRope>() is { IsStanding: true }) return Rope;
        var ropes = RopeNScissorsController.Instance;
        if (ropes == null || Controller == null) return null;
        foreach (int id in Controller.ConnectionList)
        {
            var r = ropes.FindStanding(id);
            if (r?.PhysicsRope != null) return r.PhysicsRope;
        }
        return null;
    }

    private IEnumerator TwitchRoutine(Rope rope)
    {
        rope.StretchingScale = rope.RestLength <= 4f ? ShortTwitch : LongTwitch;
        yield return TwitchTime;
        // a rope cut meanwhile keeps the stretching its cut gave it
        if (rope.IsAlive() && rope.GetComponent<ConnectionRope>() is { IsStanding: true }) rope.StretchingScale = RestStretch;
        twitchRoutine = null;
    }

    /// <summary>Sinks to world height -0.5 after 0.1 s, in 0.2 s, and goes.</summary>
    internal void Lower()
    {
        if (!GameObject.ActiveSelf || _lowering.IsActive) return;
        _lowering = Transform.TweenMoveY(-0.5f, 0.2f).SetDelay(0.1f).OnComplete(() =>
        {
            if (!this.IsAlive()) return;
            GameObject.SetActive(false);
            Transform.LocalPosition = Vector3.Zero;
        });
    }

    internal void StopLowering()
    {
        if (!_lowering.IsActive) return;
        _lowering.Kill();
        Transform.LocalPosition = Vector3.Zero;
    }
}
