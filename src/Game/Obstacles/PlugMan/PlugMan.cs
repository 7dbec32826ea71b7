using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// A plug man of one colour on a board cell. When the outlet brick of his colour is dragged against him he jumps
/// into its socket and the brick becomes a normal brick; boosters can send him to his brick as well.
/// </summary>
public sealed class PlugMan : BoardObject
{
    public const string PlugManTag = "PlugMan";
    public const string PlugManTrigger = "PlugMan", FallTrigger = "Fall", PropellerTrigger = "Propeller";

    public SkinnedMeshRenderer? mesh;
    public Renderer? plugMesh;
    public Animator? anim;

    /// <summary>The outlet colour he fits.</summary>
    public int color = -1;

    public Collider? boxCollider;
    public Collider? collectCollider;
    public Transform? rotateParent;
    public Transform? boneParent;

    /// <summary>Plugged in, or sent off by a booster.</summary>
    public bool isCollected;

    public bool boosterPulled;
    public Cell? parentCell;
    public Crate? hiddenByCrate;

    public void Init(int colorIdx, Cell cell)
    {
        parentCell = cell;
        color = colorIdx;
        var m = BoardServices.GameConfig.PlugMaterials.GetWrapped(colorIdx);
        if (m == null) return;
        mesh?.SetSharedMaterial(0, m);
        plugMesh?.SetSharedMaterial(0, m);
    }

    /// <summary>
    /// Layers for the held brick's outlet colour: matching, his body steps aside ("DisabledBrick") and his collect
    /// collider meets the outlet brick ("HeldColor"); otherwise "OtherColors" and "Default". Once collected he is left alone.
    /// </summary>
    public void SetLayer(int plugOutletColor)
    {
        if (isCollected) return;
        bool match = plugOutletColor == color;
        if (boxCollider != null) boxCollider.GameObject.Layer = PuzzleLayers.Layer(match ? GameLayers.DisabledBrick : GameLayers.OtherColors);
        if (collectCollider != null) collectCollider.GameObject.Layer = PuzzleLayers.Layer(match ? GameLayers.HeldColor : GameLayers.Default);
    }

    /// <summary>Jumps head first into the outlet's socket; once in, the outlet falls off and frees its brick.</summary>
    public void PlugIn(PlugOutlet plugOutlet)
    {
        var target = plugOutlet.plugTarget != null ? plugOutlet.plugTarget : plugOutlet.Transform;
        Transform.SetParent(target, true);
        SetColliders(false);
        isCollected = true;
        rotateParent?.TweenRotate(new Vector3(-180f, 0f, 0f), 0.5f);
        anim?.SetTrigger(PlugManTrigger);
        Transform.TweenLocalJump(new Vector3(0f, 0.25f, 0.15f), 0.5f, 1, 0.5f).OnComplete(() =>
        {
            Sounds.Play(SoundType.PlugIn);
            if (plugOutlet.IsAlive()) plugOutlet.StopBlockingBrick();
        });
    }

    /// <summary>The first brick of the board whose outlet has his colour (a plugged outlet has none), or none.</summary>
    public Brick? FindBrick()
    {
        var board = BoardServices.Board;
        if (board == null) return null;
        foreach (var b in board.bricks)
            if (b.IsAlive() && b.plugOutlet != null && b.plugOutlet.color == color) return b;
        return null;
    }

    /// <summary>The first plug man of the board of that colour still standing (not plugged in or sent off), or none.</summary>
    public static PlugMan? FirstFree(Board? board, int colorIdx)
    {
        if (board == null || colorIdx < 0) return null;
        foreach (var p in board.plugMen)
            if (p.IsAlive() && !p.isCollected && p.color == colorIdx) return p;
        return null;
    }

    /// <summary>
    /// Jumps into the brick's outlet (1 s with <paramref name="fast"/>, else at the magnet's pull speed) and plugs in
    /// there, freeing the brick; <paramref name="onComplete"/> is called once he is in.
    /// </summary>
    public void SendToBrick(Brick targetBrick, bool fast, Action? onComplete = null) =>
        JumpTo(targetBrick, fast, target =>
        {
            if (target.IsAlive()) Transform.SetParent(target, true);
            var outlet = targetBrick.IsAlive() ? targetBrick.plugOutlet : null;
            if (outlet.IsAlive()) outlet!.StopBlockingBrick();
            onComplete?.Invoke();
        });

    /// <summary>
    /// The magnet's send: he jumps toward the outlet, which the magnet clears itself, tells the magnet its work is
    /// done as he lands, and falls off the board instead of plugging in.
    /// </summary>
    public void SendToBrick(Brick targetBrick, bool fastSend, Magnet magnet) =>
        JumpTo(targetBrick, fastSend, _ =>
        {
            if (magnet.IsAlive()) magnet.featureHandled = true;
            var fall = BoardServices.GameConfig.fallCurve;
            Transform.TweenMoveY(-15f, 0.4f).SetEase(fall);
            Transform.TweenScale(0f, 0.3f).SetDelay(0.2f);
        });

    private void JumpTo(Brick targetBrick, bool fastSend, Action<Transform> landed)
    {
        SetColliders(false);
        var config = BoardServices.GameConfig;
        float duration = fastSend ? 1f
            : Vector3.Distance(targetBrick.Transform.Position, Transform.Position) / MathF.Max(1e-3f, config.magnetPullSpeed);
        anim?.SetTrigger(FallTrigger);
        if (rotateParent != null) rotateParent.LocalPosition = Vector3.Zero;
        if (boneParent != null) boneParent.LocalPosition = new Vector3(0f, 0.05f, 0.15f);
        var away = Transform.Position - targetBrick.Transform.Position;
        if (away.LengthSquared() > 1e-10f) Transform.TweenRotate(QuaternionExt.LookRotation(Vector3.Normalize(away)), 0.1f);
        Transform.Position += Transform.Up * 0.5f;
        if (boneParent != null)
        {
            boneParent.LocalEulerAngles = new Vector3(75f, 0f, 0f);
            boneParent.TweenLocalRotate(Vector3.Zero, duration).SetEase(Ease.Linear);
        }
        var outlet = targetBrick.plugOutlet;
        var target = outlet?.plugTarget != null ? outlet.plugTarget : targetBrick.Transform;
        var to = target.Position;
        var dir = to - Transform.Position;
        if (dir.LengthSquared() > 1e-10f) to += Vector3.Normalize(dir) * 0.25f;
        Transform.TweenJump(to, 2f, 1, duration).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (!this.IsAlive()) return;
            GameObject.SetRecursiveLayer(GameLayers.NameToLayer(GameLayers.HideOnFall));
            isCollected = true;
            landed(target);
        });
    }

    /// <summary>The propeller carries him to his brick over <paramref name="flightDuration"/> and plugs him in.</summary>
    public Coroutine? PropellerFly(Brick targetBrick, float flightDuration) =>
        GameObject.ActiveInHierarchy ? StartCoroutine(PropellerRoutine(targetBrick, flightDuration)) : null;

    private IEnumerator PropellerRoutine(Brick targetBrick, float flightDuration)
    {
        SetColliders(false);
        anim?.SetTrigger(PropellerTrigger);
        float height = BoardServices.GameConfig.propellerFlyHeight;
        yield return Transform.TweenMoveY(Transform.Position.Y + height, 0.2f).SetEase(Ease.Linear);
        var fall = targetBrick.boosterFallPoint != null ? targetBrick.boosterFallPoint.Position : targetBrick.Transform.Position;
        var destination = fall + Vector3.UnitY * height;
        var away = Transform.Position - destination;
        if (away.LengthSquared() > 1e-10f) Transform.TweenRotate(QuaternionExt.LookRotation(Vector3.Normalize(away)), 0.1f);
        yield return Transform.TweenMove(destination, flightDuration).SetEase(Ease.Linear);
        yield return Transform.TweenMoveY(0.5f, 0.2f).SetEase(Ease.Linear);
        isCollected = true;
        boosterPulled = true;
        GameObject.SetRecursiveLayer(GameLayers.NameToLayer(GameLayers.HideOnFall));
        var outlet = targetBrick.plugOutlet;
        if (outlet.IsAlive())
        {
            Transform.SetParent(outlet!.plugTarget != null ? outlet.plugTarget : outlet.Transform, true);
            outlet.StopBlockingBrick();
        }
    }

    private void SetColliders(bool on)
    {
        if (boxCollider != null) boxCollider.Enabled = on;
        if (collectCollider != null) collectCollider.Enabled = on;
    }
}
