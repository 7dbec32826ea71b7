using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Puzzle;

// What a brick does while the player picks it, drags it and lets it go.
public sealed partial class Brick
{
    /// <summary>How far above the brick the ray to the cell below starts, and how far it reaches.</summary>
    public const float CellRayLift = 0.2f, CellRayLength = 10f;

    /// <summary>How much a picked brick rises, so it is drawn over what it passes.</summary>
    public const float LiftHeight = 0.01f;

    private static readonly WaitForSeconds RedOutlineTime = new(0.1f);

    /// <summary>The pair this brick belongs to, while that object exists.</summary>
    public BrickParent? PairParent => brickParent.IsAlive() ? brickParent : null;

    /// <summary>The other brick of this brick's pair, while there is one.</summary>
    public Brick? Partner
    {
        get
        {
            var pair = PairParent;
            if (pair == null) return null;
            foreach (var b in pair.Bricks)
                if (b != this && b.IsAlive()) return b;
            return null;
        }
    }

    /// <summary>
    /// Layers for the hand. Held: this brick on "HeldColor" ("DisabledBrick" while it holds picking disablers),
    /// its partner on "CombinedColor" (or "DisabledBrick"). Let go: both on "OtherColors". A full brick keeps
    /// its layer, and its partner is left as it is too.
    /// </summary>
    public void SetLayer(bool held)
    {
        if (EmptyBrickPlaceCount <= 0) return;
        var partner = Partner;
        if (held)
        {
            GameObject.Layer = Layer(PickingDisablers.Count > 0 ? GameLayers.DisabledBrick : GameLayers.HeldColor);
            if (partner != null)
                partner.GameObject.Layer = Layer(partner.PickingDisablers.Count > 0 ? GameLayers.DisabledBrick : GameLayers.CombinedColor);
            return;
        }
        GameObject.Layer = Layer(GameLayers.OtherColors);
        if (partner != null) partner.GameObject.Layer = Layer(GameLayers.OtherColors);
    }

    private static int Layer(string name) => PuzzleLayers.Layer(name);

    /// <summary>Every full-size seat box on or off (they are off while the brick is in the hand).</summary>
    public void ToggleCollider(bool on)
    {
        foreach (var c in colliders)
            if (c != null) c.Enabled = on;
    }

    public void ToggleOutline(bool on)
    {
        if (outline != null) outline.Enabled = on;
    }

    /// <summary>Up by <see cref="LiftHeight"/>.</summary>
    public void MoveUp() => Transform.Position += Vector3.UnitY * LiftHeight;

    // ---- settling ----

    /// <summary>Puts the brick on the cell under its own position, or back on its cell when that one is taken.</summary>
    public void MoveCellBelow()
    {
        var target = CellBelow(out var partnersCell, out _);
        if (partnersCell != null) partnersCell.AssignedBrick = null;
        SettleOn(target);
    }

    /// <summary>
    /// The cell the brick would settle on: the cell under its position when it is free or already this brick's;
    /// the partner's cell too (<paramref name="partnersCell"/> then names it); otherwise its own cell. A ray that
    /// finds no cell keeps its own cell. <paramref name="goesBack"/> tells that the brick returns to its cell
    /// because the one under it could not be had.
    /// </summary>
    public Cell? CellBelow(out Cell? partnersCell, out bool goesBack)
    {
        partnersCell = null;
        goesBack = true;
        var origin = Transform.Position + Vector3.UnitY * CellRayLift;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, CellRayLength, InputManager.CellMask, QueryTriggerInteraction.Collide))
            return assignedCell;
        var cell = hit.Collider.GetComponentInParent<Cell>();
        if (cell == null) return assignedCell;
        var holder = cell.AssignedBrick;
        if (holder.Exists() && holder != this)
        {
            if (holder != Partner) return assignedCell;
            partnersCell = cell;
        }
        goesBack = false;
        return cell;
    }

    /// <summary>Seat boxes back on, outline off, and onto <paramref name="target"/> with a glide.</summary>
    public void SettleOn(Cell? target)
    {
        ToggleCollider(true);
        ToggleOutline(false);
        if (target == null)
        {
            // a brick that never had a cell stays where it was let go
            StopRigidBody();
            return;
        }
        // only one glide at a time: a second one would pull the brick two ways
        var pair = PairParent;
        if (pair == null) Tweens.Kill(Transform);
        else if (pair.Bricks.Count > 0 && pair.Bricks[0] == this) Tweens.Kill(pair.Transform);
        target.AssignBrick(this, false);
    }

    // ---- wrong move ----

    /// <summary>
    /// A locked or iced brick refuses the hand: the wrong-move sound, a warning pulse, two short shakes of its
    /// visual root and a red outline for 0.1 s. Nothing while the last shake still plays.
    /// </summary>
    public void WrongMove(bool ice)
    {
        if (_vibrationTween.IsActive && _vibrationTween.IsPlaying) return;
        Sounds.Play(SoundType.WrongMove, 0);
        Haptics.Warning();
        if (Lock != null && Lock.Type == LockNKeyType.Lock) Lock.WrongMove();
        if (centerPoint != null)
        {
            var point = centerPoint;
            _vibrationTween = point.TweenShakeRotation(0.1f, new Vector3(0f, 5f, 0f), 10, 0f, true)
                .OnComplete(() =>
                {
                    if (!point.IsAlive()) return;
                    _vibrationTween = point.TweenShakeRotation(0.1f, new Vector3(0f, -5f, 0f), 10, 0f, true)
                        .OnComplete(() => { if (point.IsAlive()) point.LocalRotation = Quaternion.Identity; });
                });
        }
        if (GameObject.ActiveInHierarchy) StartCoroutine(RedOutline());
        if (ice) iceController?.WrongMove();
    }

    private IEnumerator RedOutline()
    {
        if (outline == null) yield break;
        var config = BoardServices.GameConfig;
        var wrong = config.OutlineWrongMaterial.Get();
        if (wrong != null) outline.SharedMaterial = wrong;
        outline.Enabled = true;
        yield return RedOutlineTime;
        if (!outline.IsAlive()) yield break;
        outline.Enabled = false;
        var normal = config.OutLineMaterial.Get();
        if (normal != null) outline.SharedMaterial = normal;
    }

    // ---- shrink pre-booster ----

    /// <summary>
    /// The shrink pre-booster takes this brick: its own looks hide (its handler's folding copies show instead), it
    /// leaves its cells, rises 0.2 and folds into a one-seat brick. While it folds it is no longer there to pick,
    /// to bump into or to take settlers: the brick that replaces it is.
    /// </summary>
    public void Shrink(Action? onComplete)
    {
        centerPoint?.GameObject.SetActive(false);
        DisableCounter();
        ToggleCollider(false);
        foreach (var c in moveColliders)
            if (c != null) c.Enabled = false;
        RemoveFromCell();
        Transform.Position += Vector3.UnitY * 0.2f;
        if (_shrinkHandler != null) _shrinkHandler.ApplyShrink(onComplete);
        else onComplete?.Invoke();
    }
}
