using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The magnet: once tapped it darkens the board, lights every brick it can work on and waits for a tap on one of
/// them. A magnet then flies from the button onto that brick. A brick without obstacles pulls in as many settlers
/// of its colour (its inner colour while its inner part has room) as it has empty seats, nearest on the board first,
/// then from elevators, and they jump in one after another, farthest first; a brick with obstacles has each of them
/// worked on once instead (the lock opens, ice and cover lose a layer, dynamite is taken off, the outlet is
/// cleared and its plug man falls off the board). Touch and every countdown stand still from the choice to the end.
/// </summary>
public sealed class Magnet : Booster
{
    private static readonly WaitForSeconds PullGap = new(0.1f), FeatureDelay = new(0.5f);

    public Brick? selectedBrick;

    /// <summary>Layers the tap's ray searches for bricks.</summary>
    public int brickLayer;

    /// <summary>Elevators that lost a settler to this pull, each once.</summary>
    public List<Elevator> pulledElevators = [];

    /// <summary>The magnet that lands on the brick.</summary>
    public Template? magnetObject;

    /// <summary>The bricks that may be chosen this time.</summary>
    public List<Brick> availableBricks = [];

    /// <summary>An obstacle of the chosen brick has been worked on.</summary>
    public bool featureHandled;

    /// <summary>The chosen brick has a plug outlet.</summary>
    public bool plugManMode;

    // the bricks lit by the last highlight, put back when it ends
    private readonly List<Brick> _lit = [];

    public override BoosterKind Kind => BoosterKind.Magnet;

    public override void Init(Sprite? boosterIcon, Canvas? canvas)
    {
        var remote = Level.RemoteDefaultConfig;
        unlockLevel = remote.magnetUnlockLevel;
        cost = remote.magnetBuyPrice;
        instantApplied = false;
        base.Init(boosterIcon, canvas);
    }

    public override void SetCount() => buyCount = Level.RemoteDefaultConfig.magnetBuyAmount;

    // ---- the routine ----

    public override IEnumerator MainCR()
    {
        featureHandled = false;
        FindAvailableBricks();
        Highlight();
        while (selectedBrick == null) yield return null;

        // the choice: from here on the use is spent and the board stands still until the end
        var brick = selectedBrick;
        plugManMode = brick.hasPlugOutlet;
        TakeChoice();
        FlyMagnet(brick);
        var settlersToPick = new List<Settler>();

        bool waitForInner = false;
        if (!HasObstacles(brick))
        {
            settlersToPick = PullFor(brick, out int wanted);
            // the inner part closes only when every seat it has left is filled now; otherwise the pulled ones end it
            waitForInner = brick.HasInnerBrick && wanted > 0 && settlersToPick.Count >= wanted;
            foreach (var s in settlersToPick)
            {
                if (!s.IsAlive()) continue;
                if (s.IsElevator && !pulledElevators.Contains(s.elevator!)) pulledElevators.Add(s.elevator!);
                s.GetPulled(brick);
                yield return PullGap;
            }
            foreach (var e in pulledElevators)
                if (e.IsAlive()) e.ReorderAfterMagnet();
            if (waitForInner)
                while (brick.IsAlive() && brick.innerBrickColorIndex >= 0) yield return null;
        }
        else
        {
            yield return FeatureDelay;
            if (brick.IsAlive()) HandleFeatures(brick);
        }

        if (brick.IsAlive() && !HasObstacles(brick) && !plugManMode)
            while (!AllArrived(settlersToPick)) yield return null;
        else
            while (!featureHandled && brick.IsAlive()) yield return null;

        yield return WaitForEndOfFrame.Instance;
        Deactivate();
    }

    private static bool AllArrived(List<Settler> settlers)
    {
        foreach (var s in settlers)
            if (s.IsAlive() && !s.boosterPulled) return false;
        return true;
    }

    /// <summary>The magnet flies from the button onto the brick, clears its outlet on landing, and drops out of sight.</summary>
    private void FlyMagnet(Brick brick)
    {
        var fallPoint = brick.boosterFallPoint != null ? brick.boosterFallPoint : brick.Transform;
        if (magnetObject == null)
        {
            HandlePlug(brick);
            return;
        }
        var magnet = GameObject.Instantiate(magnetObject, BoosterBoard.LaunchPoint(this), Quaternion.Identity, fallPoint);
        var t = magnet.Transform;
        var to = brick.hasPlugOutlet ? Vector3.UnitY * 0.22f : Vector3.Zero;
        var fall = Level.GameConfig.fallCurve;
        t.TweenLocalJump(to, 10f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (brick.IsAlive()) HandlePlug(brick);
            if (!magnet.IsAlive()) return;
            t.TweenMoveY(-15f, 0.4f).SetEase(fall);
            Destroy(magnet, 0.5f);
        });
    }

    // ---- obstacles ----

    /// <summary>Each obstacle of the brick is worked on once: the lock, then the ice, the cover and the dynamite.</summary>
    public void HandleFeatures(Brick brick)
    {
        if (brick.isLocked && brick.Lock != null) brick.Lock.UnlockWithBooster(0.5f, () => featureHandled = true);
        if (brick.isIced)
        {
            brick.iceController!.DecreaseIceCount();
            featureHandled = true;
        }
        if (brick.isHidden)
        {
            brick.hidden!.DecreaseHiddenCount();
            featureHandled = true;
        }
        if (brick.hasDynamite)
        {
            brick.dynamite!.Disable(0.25f);
            featureHandled = true;
        }
    }

    /// <summary>
    /// The magnet landed on an outlet brick: the first plug man of the outlet's colour still standing jumps toward it
    /// and falls off, and the outlet is cleared at once. Without such a plug man the work is done with the outlet.
    /// </summary>
    public void HandlePlug(Brick brick)
    {
        if (!plugManMode || brick.plugOutlet == null) return;
        var plugMan = PlugMan.FirstFree(BoardServices.Board, brick.plugOutlet.color);
        if (plugMan != null) plugMan.SendToBrick(brick, false, this);
        if (brick.plugOutlet.IsAlive()) brick.plugOutlet.StopBlockingBrick();
        if (plugMan == null) featureHandled = true;
    }

    // ---- the settlers it pulls ----

    /// <summary>
    /// The settlers a pull into a brick without obstacles takes, farthest first: of its inner colour while it has an
    /// inner part, else of its own, as many as it has empty seats (<paramref name="wanted"/>), from its track when it is
    /// axis-locked, else nearest on the board, then from elevators; none twice.
    /// </summary>
    public List<Settler> PullFor(Brick brick, out int wanted)
    {
        bool inner = brick.HasInnerBrick;
        int color = inner ? brick.innerBrickColorIndex : brick.colorIndex;
        wanted = inner ? brick.EmptyInnerBrickPlaceCount : brick.EmptyBrickPlaceCount;
        var picked = brick.axisLockType != AxisLockType.None ? SettlersForAxisLocked(brick, wanted, color) : ClosestSettlersOnBoard(brick, wanted, color);
        if (picked.Count < wanted)
            foreach (var s in FindSettlersInElevators(brick, wanted, color, brick.axisLockType))
            {
                if (picked.Count >= wanted) break;
                if (!picked.Contains(s)) picked.Add(s);
            }
        return OrderByInverseDist(brick, picked);
    }

    /// <summary>A lock, ice, a cover, dynamite or a plug outlet: the magnet works on those instead of pulling.</summary>
    public static bool HasObstacles(Brick b) => b.isIced || b.isLocked || b.isHidden || b.hasDynamite || b.hasPlugOutlet;

    /// <summary>
    /// The nearest collectable settlers of the colour on the board (outside elevators), nearest first, at most
    /// <paramref name="emptySpots"/>; the rest from elevators.
    /// </summary>
    public List<Settler> ClosestSettlersOnBoard(Brick brick, int emptySpots, int colorIdx)
    {
        var found = new List<Settler>();
        var board = BoardServices.Board;
        if (board == null || emptySpots <= 0) return found;
        foreach (var s in board.settlers)
            if (s.IsAlive() && s.isCollectable && s.colorIndex == colorIdx && !s.IsElevator) found.Add(s);
        var at = brick.Transform.Position;
        SortStable(found, s => Vector3.Distance(s.Transform.Position, at));
        if (found.Count > emptySpots) found.RemoveRange(emptySpots, found.Count - emptySpots);
        if (found.Count < emptySpots)
            foreach (var s in FindSettlersInElevators(brick, emptySpots - found.Count, colorIdx, AxisLockType.None))
                if (!found.Contains(s)) found.Add(s);
        return found;
    }

    /// <summary>
    /// Collectable settlers of the colour waiting in elevators, at any place of their queues, nearest first: by the
    /// difference in world z for a horizontal track, in world x for a vertical one, else by straight distance.
    /// </summary>
    public List<Settler> FindSettlersInElevators(Brick brick, int requiredCount, int colorIdx, AxisLockType axisLockType)
    {
        var found = new List<Settler>();
        var board = BoardServices.Board;
        if (board == null || requiredCount <= 0) return found;
        foreach (var s in board.settlers)
            if (s.IsAlive() && s.isCollectable && s.colorIndex == colorIdx && s.IsElevator) found.Add(s);
        var at = brick.Transform.Position;
        SortStable(found, s =>
        {
            var p = s.Transform.Position;
            return axisLockType switch
            {
                AxisLockType.Horizontal => MathF.Abs(p.Z - at.Z),
                AxisLockType.Vertical => MathF.Abs(p.X - at.X),
                _ => Vector3.Distance(p, at),
            };
        });
        if (found.Count > requiredCount) found.RemoveRange(requiredCount, found.Count - requiredCount);
        return found;
    }

    /// <summary>The settlers of the colour in the brick's track (see <see cref="BoosterBoard.TrackSettlers"/>), nearest first.</summary>
    public List<Settler> SettlersForAxisLocked(Brick brick, int emptySpots, int colorIdx)
    {
        var inTrack = new List<Settler>();
        BoosterBoard.TrackSettlers(brick, inTrack);
        var found = new List<Settler>();
        foreach (var s in inTrack)
            if (s.colorIndex == colorIdx) found.Add(s);
        var at = brick.Transform.Position;
        SortStable(found, s => Vector3.Distance(s.Transform.Position, at));
        if (found.Count > emptySpots) found.RemoveRange(emptySpots, found.Count - emptySpots);
        return found;
    }

    /// <summary>Farthest from the brick first; equally far keep their order.</summary>
    public List<Settler> OrderByInverseDist(Brick brick, List<Settler> settlers)
    {
        var at = brick.Transform.Position;
        var ordered = new List<Settler>(settlers);
        SortStable(ordered, s => -Vector3.Distance(s.Transform.Position, at));
        return ordered;
    }

    private static void SortStable(List<Settler> list, Func<Settler, float> key)
    {
        var sorted = list.Select((s, i) => (s, k: key(s), i)).OrderBy(x => x.k).ThenBy(x => x.i).Select(x => x.s).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    // ---- choosing ----

    /// <summary>
    /// Every brick of the board that is not full, destroyed, a rock or under a crate, and whose next colour has an
    /// empty seat (an inner part that is full but not yet gone has nothing to take).
    /// </summary>
    public void FindAvailableBricks()
    {
        availableBricks.Clear();
        var board = BoardServices.Board;
        if (board == null) return;
        foreach (var b in board.bricks)
        {
            if (!b.IsAlive() || b.HasFilled || b.isDestroyed || b.isRock || b.hiddenByCrate) continue;
            if (b.HasInnerBrick && b.HasInnerBrickFilled) continue;
            availableBricks.Add(b);
        }
    }

    /// <summary>The ray through the press: the last available brick it passes through becomes the choice.</summary>
    public override void HandleSelection()
    {
        if (boosterUsed) return;
        BoosterBoard.ForEachPointerHit(brickLayer, hit =>
        {
            var brick = hit.GetComponentInParent<Brick>();
            if (brick != null && availableBricks.Contains(brick)) selectedBrick = brick;
        });
    }

    public override void Cancel()
    {
        if (boosterUsed) return;
        base.Cancel();
        StopHighlight();
        selectedBrick = null;
    }

    public override void Deactivate()
    {
        base.Deactivate();
        selectedBrick = null;
        pulledElevators.Clear();
        ReleaseBoard();
    }

    // ---- lighting the bricks ----

    /// <summary>The board darkens (unless the tutorial's sheet is there already) and every available brick's parts rise above it.</summary>
    public void Highlight()
    {
        if (!onTutorial) CreateDarkener();
        int onTop = BoosterBoard.Layer(GameLayers.OnTop);
        _lit.Clear();
        foreach (var b in availableBricks)
        {
            _lit.Add(b);
            Lift(b, onTop);
        }
    }

    public override void StopHighlight()
    {
        controller?.ToggleOtherBoosters(this, false);
        ClearDarkener(_putBack ??= PutBack);
    }

    private Action? _putBack;

    /// <summary>Every lit brick still there goes back to the layers the board keeps it on; the sheet stays, clear.</summary>
    private void PutBack()
    {
        foreach (var b in _lit)
            if (b.IsAlive() && !b.isDestroyed) Lower(b);
        _lit.Clear();
    }

    /// <summary>The layers of a brick's lit parts.</summary>
    private readonly record struct PartLayers(int Outline, int Inner, int Stars, int Arrows, int Connectors, int Ice, int Padlock,
        int Cover, int Dynamite, int Outlet, int Counter, int Blocks, int Body)
    {
        public static PartLayers All(int layer) => new(layer, layer, layer, layer, layer, layer, layer, layer, layer, layer, layer, layer, layer);

        /// <summary>Where the board keeps them.</summary>
        public static PartLayers Resting()
        {
            int plain = BoosterBoard.Layer(GameLayers.Default), barrier = BoosterBoard.Layer(GameLayers.Barrier);
            int fall = BoosterBoard.Layer(GameLayers.HideOnFall);
            return new(BoosterBoard.Layer(GameLayers.Outline), plain, plain, plain, barrier, plain, fall, plain, fall, plain, plain, barrier,
                BoosterBoard.Layer(GameLayers.Hole));
        }
    }

    private static void Lift(Brick b, int onTop)
    {
        if (b.outline != null) b.outline.Enabled = true;
        SetParts(b, PartLayers.All(onTop));
    }

    private static void Lower(Brick b)
    {
        if (b.outline != null) b.outline.Enabled = false;
        SetParts(b, PartLayers.Resting());
    }

    /// <summary>The brick's lit parts, each onto its layer.</summary>
    private static void SetParts(Brick b, in PartLayers to)
    {
        BoosterBoard.SetLayer(b.outline?.GameObject, to.Outline);
        if (b.HasInnerBrick) BoosterBoard.SetLayer(b.innerBrickMesh?.GameObject, to.Inner);
        if (b.colorIndex > 9) BoosterBoard.SetChildrenLayer(b.starParticles, to.Stars);
        if (b.axisLockType != AxisLockType.None)
        {
            BoosterBoard.SetChildrenLayer(b.axisLockImage, to.Arrows);
            BoosterBoard.SetChildrenLayer(b.axisLockImageConverted, to.Arrows);
        }
        if (b.brickParent.Exists())
            foreach (var m in b.brickParent!.ConnectedMeshes)
                if (m.IsAlive()) BoosterBoard.SetChildrenLayer(m.GameObject, to.Connectors);
        if (b.isIced) BoosterBoard.SetTreeLayer(b.iceController!.GameObject, to.Ice);
        if (b.isLocked && b.Lock != null) BoosterBoard.SetTreeLayer(b.Lock.GameObject, to.Padlock);
        if (b.isHidden) BoosterBoard.SetTreeLayer(b.hidden!.GameObject, to.Cover);
        if (b.hasDynamite) BoosterBoard.SetTreeLayer(b.dynamite!.GameObject, to.Dynamite);
        if (b.hasPlugOutlet) BoosterBoard.SetTreeLayer(b.plugOutlet!.GameObject, to.Outlet);
        if (!b.isIced && !b.isLocked && !b.isHidden && !b.hasPlugOutlet && b._counter.Exists())
        {
            BoosterBoard.SetLayer(b._counter!.GameObject, to.Counter);
            BoosterBoard.SetLayer(b._counter.counterText?.GameObject, to.Counter);
        }
        foreach (var seat in b.fallingPositions)
            foreach (var block in seat.Blocks)
                BoosterBoard.SetLayer(block._renderer?.GameObject, to.Blocks);
        BoosterBoard.SetLayer(b.brickMesh?.GameObject, to.Body);
    }

    /// <summary>Sets the layer of <paramref name="parent"/>'s object and of every descendant's, depth first.</summary>
    public static void SetLayerRecursively(Transform parent, int layer) => parent.GameObject.SetRecursiveLayer(layer);
}
