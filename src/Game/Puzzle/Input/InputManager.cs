using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Puzzle;

/// <summary>A booster that takes the next press on the board instead of the bricks (the magnet, the propeller).</summary>
public interface ISelectionBooster
{
    /// <summary>The press went down while the booster waits for its choice.</summary>
    void HandleSelection();
}

/// <summary>
/// The player's hand on the board: one touch (the left mouse button) picks the brick under it, the brick is
/// dragged by its body's velocity on every physics step toward the point under the finger, and on release it
/// settles on the cell below. It also keeps the keyed touch locks: touching works only while no key is held,
/// and a new key lets go of the held brick at once.
/// </summary>
public sealed class InputManager : Behaviour, ILevelInput
{
    public const string LogTag = "[Input]";

    private const float PickDistance = 1000f;
    private const float PlaneDistance = 500f;
    private const float CaughtUp = 0.01f;

    /// <summary>Layers the pick ray tests for bricks.</summary>
    public int brickLayer;

    /// <summary>Layers of the cells, tested by the ray under a released brick.</summary>
    public int cellLayer;

    /// <summary>Layer of the invisible drag plane.</summary>
    public int planeLayer;

    private readonly HashSet<object> _touchLocks = new(ReferenceEqualityComparer.Instance);

    /// <summary>The brick in the hand.</summary>
    public Brick? selectedBrick;

    private Cell? _selectedBrickBaseCell;
    private Vector3 _pickupOffset;

    /// <summary>Picks in this level.</summary>
    public int totalMoveCount;

    /// <summary>A release is asked for on the next frame (the held brick started closing).</summary>
    public bool removeBrick;

    /// <summary>A brick is being dragged.</summary>
    public bool draggingStarted;

    // set by the first pick of the level: releases give their feedback only after it
    private bool _moveCompleted;

    /// <summary>Boosters waiting for a press on the board; while one waits no brick is picked.</summary>
    public readonly List<ISelectionBooster> ActiveSelectionBoosters = new(2);

    private readonly RaycastHit[] _hits = new RaycastHit[64];

    /// <summary>The level's input manager, or the scene's when no level runs; none outside the game scene.</summary>
    public static InputManager? Current
    {
        get
        {
            if (Level.Instance != null && Level.Instance.InputManager is InputManager level && level.IsAlive()) return level;
            return GameObject.FindFirstObjectByType<InputManager>();
        }
    }

    /// <summary>The cells' layers of the current input manager (the cell layer when there is none).</summary>
    public static int CellMask
    {
        get
        {
            var current = Current;
            return current != null && current.cellLayer != 0 ? current.cellLayer : PuzzleLayers.Mask(PuzzleLayers.Cell);
        }
    }

    public Cell? SelectedBrickBaseCell => _selectedBrickBaseCell;
    public Vector3 PickupOffset => _pickupOffset;
    public bool MoveCompleted => _moveCompleted;
    public int TouchLockCount => _touchLocks.Count;
    public bool HasTouchLock(object key) => key != null && _touchLocks.Contains(key);

    // ---- ILevelInput ----

    public bool IsTouchLocked => _touchLocks.Count > 0;
    public int TotalMoveCount => totalMoveCount;

    protected override void Awake()
    {
        // one pointer drives the board: the desktop has a single mouse, a phone reads only its primary touch
        PuzzleLayers.Apply();
        if (brickLayer == 0) brickLayer = PuzzleLayers.Mask("HeldColor", "CombinedColor", "OtherColors", "DisabledBrick", "Filled");
        if (cellLayer == 0) cellLayer = PuzzleLayers.Mask(PuzzleLayers.Cell);
        if (planeLayer == 0) planeLayer = PuzzleLayers.Mask(PuzzleLayers.DragPlane);
    }

    // ---- touch locks ----

    /// <summary>Adds a touch lock; a key not held before also lets go of the held brick now.</summary>
    public void DeactivateTouching(object key)
    {
        if (key == null || !_touchLocks.Add(key)) return;
        RemoveBrickFromHand();
    }

    public void ActivateTouching(object key)
    {
        if (key != null) _touchLocks.Remove(key);
    }

    public void ClearTouchLocks() => _touchLocks.Clear();

    /// <summary>Lets go of the held brick now; the colour paths stay as they are until the next pick.</summary>
    public void RemoveBrickFromHand() => Release(pointer: false);

    /// <summary>When <paramref name="brick"/> is the held one, it is let go on the next frame.</summary>
    public void RemoveBrickFromHand(Brick brick)
    {
        if (brick != null && brick == selectedBrick) removeBrick = true;
    }

    // ---- the frame step ----

    protected override void Update()
    {
        if (!Level.LevelActive || _touchLocks.Count > 0) return;
        ForgetLostBrick();
        // a press on the interface (a button, a prompt over the board) is not a press on the board
        if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverUI)
        {
            if (ActiveSelectionBoosters.Count > 0) BoosterSelection();
            else
            {
                if (selectedBrick != null) return;
                var brick = GetClickedBrick();
                if (brick == null) return;
                Lift(brick);
            }
        }
        if (Input.GetMouseButtonUp(0) || removeBrick) Release(pointer: true);
    }

    /// <summary>Hands the press to every booster that waits for a choice.</summary>
    public void BoosterSelection()
    {
        for (int i = ActiveSelectionBoosters.Count - 1; i >= 0; i--)
        {
            var booster = ActiveSelectionBoosters[i];
            try { booster.HandleSelection(); }
            catch (Exception ex) { Log.Error($"{LogTag} A booster's selection failed: {ex}"); }
        }
    }

    /// <summary>
    /// The brick under the pointer: the nearest brick along the camera ray, unless a crate comes first. A locked
    /// or iced brick refuses with its wrong move (and the press counts as the level's first move); a closed or
    /// crate-covered brick gives none.
    /// </summary>
    public Brick? GetClickedBrick()
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        int n = Physics.RaycastNonAlloc(ray, _hits, PickDistance, brickLayer | PuzzleLayers.Mask("Crate"), QueryTriggerInteraction.Collide);
        try
        {
            // the hits come nearest first
            for (int i = 0; i < n; i++)
            {
                var collider = _hits[i].Collider;
                if (collider.GetComponentInParent<Crate>() != null) return null;
                var brick = collider.GetComponentInParent<Brick>();
                if (brick == null) continue;
                if (brick.isLocked || brick.isIced)
                {
                    brick.WrongMove(brick.isIced);
                    Level.Instance?.OnFirstMoveMade();
                    return null;
                }
                if (brick.isDestroyed || brick.hiddenByCrate) return null;
                return brick;
            }
            return null;
        }
        finally
        {
            Array.Clear(_hits, 0, n);
        }
    }

    /// <summary>Takes the brick (or its pair) into the hand.</summary>
    private void Lift(Brick brick)
    {
        Level.Instance?.OnFirstMoveMade();
        selectedBrick = brick;
        HandleLayer(brick);
        Sounds.Play(SoundType.Click, 0);
        Haptics.Light();
        totalMoveCount++;
        _selectedBrickBaseCell = brick.assignedCell;

        var pair = brick.PairParent;
        var mover = pair != null ? pair.Transform : brick.Transform;
        // a brick still gliding to its cell is taken from its glide
        Tweens.Kill(mover);
        mover.SetParent(null, true);
        if (pair != null)
        {
            pair.BricksTaken(true);
            pair.MoveUp();
        }
        else
        {
            brick.ToggleCollider(false);
            brick.ToggleOutline(true);
            brick.MoveUp();
        }
        draggingStarted = true;

        _pickupOffset = Vector3.Zero;
        if (PlanePoint(out var point)) _pickupOffset = point - brick.Transform.Position;
        _moveCompleted = true;
        BoardServices.Board?.SetColorPathHeights(brick.colorIndex);
    }

    /// <summary>Layers for the held colour: settlers, colour paths and plug men, then the brick and its partner.</summary>
    private static void HandleLayer(Brick brick)
    {
        int current = brick.CurrentBrickColorIndex;
        var partner = brick.Partner;
        int partnerColor = partner != null ? partner.colorIndex : -1;
        int outer = brick.HasInnerBrick ? brick.colorIndex : -1;
        int outlet = brick.plugOutlet != null && brick.hasPlugOutlet ? brick.plugOutlet.color : -1;
        BoardServices.Board?.SetLayers(current, partnerColor, outer, outlet);
        brick.SetLayer(true);
    }

    // ---- the physics step ----

    protected override void FixedUpdate()
    {
        if (!draggingStarted) return;
        var brick = selectedBrick;
        if (!brick.IsAlive())
        {
            draggingStarted = false;
            return;
        }
        var body = brick!.rb;
        if (body == null || !body.IsAlive()) return;
        // a ray that misses the plane leaves the brick where it is
        if (!PlanePoint(out var point)) return;
        var d = point - _pickupOffset - brick.Transform.Position;
        if (d.Length() < CaughtUp)
        {
            body.IsKinematic = true;
            return;
        }
        body.IsKinematic = false;
        var config = BoardServices.GameConfig;
        body.Velocity = ClampLength(d * config.BrickSpeed, config.MaxBrickSpeed);
    }

    /// <summary>A vector no longer than <paramref name="max"/> (one of length 1e-5 or less counts as zero).</summary>
    public static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        if (len <= max) return v;
        return len <= 1e-5f ? Vector3.Zero : v / len * max;
    }

    private bool PlanePoint(out Vector3 point)
    {
        point = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, PlaneDistance, planeLayer, QueryTriggerInteraction.Collide)) return false;
        point = hit.Point;
        return true;
    }

    // ---- release ----

    private void Release(bool pointer)
    {
        if (pointer)
        {
            removeBrick = false;
            draggingStarted = false;
        }
        ForgetLostBrick();
        var brick = selectedBrick;
        if (brick == null) return;
        try
        {
            if (_moveCompleted)
            {
                Haptics.Light();
                Sounds.Play(SoundType.Drop, 0);
                BoardServices.Board?.SetLayers(-1, -1, -1, -1);
                brick.SetLayer(false);
            }
            var pair = brick.PairParent;
            if (pair != null)
            {
                pair.MoveToCell();
                pair.BricksTaken(false);
            }
            else brick.MoveCellBelow();
        }
        catch (Exception ex)
        {
            Log.Error($"{LogTag} Letting go of a brick failed: {ex}");
        }
        finally
        {
            selectedBrick = null;
            _selectedBrickBaseCell = null;
        }
        if (pointer) BoardServices.Board?.SetColorPathHeights(-1);
    }

    // a held brick whose object is gone is no longer in the hand, so presses and bombs do not wait for it
    private void ForgetLostBrick()
    {
        if (selectedBrick == null || selectedBrick.IsAlive()) return;
        selectedBrick = null;
        _selectedBrickBaseCell = null;
        draggingStarted = false;
    }
}
