using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

// When a brick takes a settler, and how the seat is counted. Seats are counted, not reserved: the settler
// jumps in through the seat nearest to it.
public sealed partial class Brick : ITriggerEnterHandler
{
    public const string PlugManTag = "PlugMan";

    // contacts come one at a time on the main thread, so one set of scratch lists serves every brick
    private static readonly List<Transform> ScratchSeats = new(16);
    private static readonly List<Vector2Int> ScratchOffsets = new(16);

    /// <summary>A settler of the brick's colour (or its inner colour) comes in; a plug man goes to the outlet.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.IsAlive()) return;
        var go = other.GameObject;
        if (go.Tag == Settler.SettlerTag)
        {
            var settler = go.GetComponentInParent<Settler>();
            if (settler == null || !settler.isCollectable) return;
            if (settler.colorIndex == colorIndex || (HasInnerBrick && settler.colorIndex == innerBrickColorIndex))
                GetNearestEmptyPlace(settler, false);
            return;
        }
        if (go.Tag == PlugManTag)
        {
            var plugMan = go.Transform.Parent?.GameObject.GetComponent<PlugMan>() ?? go.GetComponentInParent<PlugMan>();
            if (plugMan != null && plugOutlet != null) plugOutlet.Collide(plugMan);
        }
    }

    /// <summary>
    /// Offers a settler; true when it was taken. A forced offer (a booster delivered it) is taken without
    /// any test. Otherwise the brick must be free to fill, have room for the settler's colour, and — for a
    /// settler on the board — fit with its nearest seat over the settler's cell; a settler in an elevator
    /// passes the side test instead.
    /// </summary>
    public bool GetNearestEmptyPlace(Settler settler, bool force)
    {
        if (settler == null) return false;
        if (force)
        {
            SortFallingPosition(settler.Transform.Position);
            settler.elevator = null;
            StartFilling(settler);
            return true;
        }
        if (RefusalReason(settler) != Refusal.None) return false;

        var seats = CollectSeatsFor(settler.Transform.Position);
        bool fits = seats.Count > 0 && SeatsFit(settler, seats);
        // the shared list must not keep this board's seats (and so the board) once the test is done
        ScratchSeats.Clear();
        if (!fits) return false;

        StartFilling(settler);
        return true;
    }

    private bool SeatsFit(Settler settler, List<Transform> seats)
    {
        var board = BoardOf();
        if (settler.IsElevator) return PassesElevatorSideTest(settler, seats, board);
        var offsets = RelativeOffsets(seats, seats[0]);
        return board == null || board.CanBrickFit(settler.placedCell, offsets, this);
    }

    /// <summary>Why a settler offered by contact is refused, tested in this order.</summary>
    public enum Refusal
    {
        None,
        PickingDisabled,
        NoCapacity,
        NotCollectable,
        NoOuterSeat,
        NoInnerSeat,
        OuterColorWhileInnerOpen,
        Frozen,
    }

    /// <summary>The first rule that refuses the settler, before any seat is looked at.</summary>
    public Refusal RefusalReason(Settler settler)
    {
        if (PickingDisablers.Count > 0) return Refusal.PickingDisabled;
        if (brickCapacity == 0) return Refusal.NoCapacity;
        if (!settler.isCollectable) return Refusal.NotCollectable;
        if (EmptyBrickPlaceCount <= 0) return Refusal.NoOuterSeat;
        if (HasInnerBrick && EmptyInnerBrickPlaceCount <= 0) return Refusal.NoInnerSeat;
        if (HasInnerBrick && settler.colorIndex == colorIndex && !settler.boosterPulled) return Refusal.OuterColorWhileInnerOpen;
        if (settler.IsFrozen) return Refusal.Frozen;
        return Refusal.None;
    }

    /// <summary>This brick's seats sorted for the point, then its partner's (sorted the same way) while the pair holds two.</summary>
    private List<Transform> CollectSeatsFor(Vector3 point)
    {
        ScratchSeats.Clear();
        AppendSortedSeats(this, point);
        if (brickParent.Exists() && brickParent!.HasOtherBrick)
        {
            var partner = Board.PartnerOf(this);
            if (partner != null) AppendSortedSeats(partner, point);
        }
        return ScratchSeats;
    }

    private static void AppendSortedSeats(Brick brick, Vector3 point)
    {
        brick.SortFallingPosition(point);
        foreach (var s in brick.fallingPositions) ScratchSeats.Add(s.Transform);
    }

    /// <summary>Grid offsets of seats[1..] from <paramref name="relative"/>, in a list reused by every call.</summary>
    private static List<Vector2Int> RelativeOffsets(List<Transform> seats, Transform relative)
    {
        ScratchOffsets.Clear();
        var origin = relative.Position;
        for (int i = 1; i < seats.Count; i++) ScratchOffsets.Add(GridOffset(seats[i].Position, origin));
        return ScratchOffsets;
    }

    private Board? BoardOf() => assignedCell?.owner ?? BoardServices.Board;

    // ---- the elevator's side ----

    /// <summary>
    /// A settler waiting in an elevator comes in only when the seat nearest to it is over a cell next to the
    /// elevator's cell, no barrier of that seat faces the elevator, and the brick fits there.
    /// </summary>
    private bool PassesElevatorSideTest(Settler settler, List<Transform> seats, Board? board)
    {
        var seat = seats[0];
        var seatPos = seat.Position;
        var cell = CellBelow(seatPos);
        if (cell == null) return true;

        var elevator = settler.elevator!;
        float distance = 0f;
        if (elevator.placedCell != null)
        {
            float dx = cell.gridPos.X - elevator.placedCell.gridPos.X, dy = cell.gridPos.Y - elevator.placedCell.gridPos.Y;
            distance = MathF.Sqrt(dx * dx + dy * dy);
        }

        var s = settler.Transform.Position;
        var side = ElevatorSide(elevator.IsHorizontal, s, seatPos);
        // seats[0] is this brick's own nearest seat: its seats come first in the list
        foreach (var block in fallingPositions[0].ActiveBlocks)
            if (SnapSide(block.Transform.Position - seatPos) == side) return false;

        bool fits = board == null || board.CanBrickFit(cell, RelativeOffsets(seats, seat), this);
        return fits && distance <= 1f;
    }

    /// <summary>
    /// The side the elevator stands on, seen from the seat. Without a fixed axis (tubes) the axis is horizontal
    /// when the x difference beats the height difference; a difference of exactly 0 counts as positive.
    /// </summary>
    public static Vector2Int ElevatorSide(bool? isHorizontal, Vector3 settler, Vector3 seat)
    {
        bool horizontal = isHorizontal ?? MathF.Abs(settler.X - seat.X) > MathF.Abs(settler.Y - seat.Y);
        return horizontal
            ? new Vector2Int(settler.X - seat.X >= 0f ? 1 : -1, 0)
            : new Vector2Int(0, settler.Z - seat.Z >= 0f ? 1 : -1);
    }

    /// <summary>A barrier's offset from its seat as a side: x when it beats z, else z (ties go to z; 0 counts as positive).</summary>
    public static Vector2Int SnapSide(Vector3 offset) =>
        MathF.Abs(offset.X) > MathF.Abs(offset.Z)
            ? new Vector2Int(offset.X >= 0f ? 1 : -1, 0)
            : new Vector2Int(0, offset.Z >= 0f ? 1 : -1);

    private static readonly RaycastHit[] CellHits = new RaycastHit[8];

    /// <summary>The cell straight below a point (a ray from one unit above, ten units long, on the cell layers).</summary>
    private static Cell? CellBelow(Vector3 point)
    {
        var ray = new Ray(point + Vector3.UnitY, -Vector3.UnitY);
        int n = Physics.RaycastNonAlloc(ray, CellHits, 10f, InputManager.CellMask);
        Cell? found = null;
        for (int i = 0; i < n && found == null; i++) found = CellHits[i].Collider.GetComponentInParent<Cell>();
        Array.Clear(CellHits, 0, n);
        return found;
    }

    // ---- counting ----

    /// <summary>
    /// Counts the seat, marks a full brick, refreshes the counter and starts the closing when a part is full
    /// (all in the frame of the contact), then starts the settler's collection into the nearest seat (a dive
    /// out of an elevator runs as this brick's routine).
    /// </summary>
    private void StartFilling(Settler settler)
    {
        if (!this.IsAlive() || !GameObject.ActiveInHierarchy) return;
        if (settler.colorIndex == colorIndex) filledBrickCapacity++;
        else filledInnerBrickCapacity++;
        if (EmptyBrickPlaceCount <= 0 && EmptyInnerBrickPlaceCount <= 0)
            GameObject.Layer = GameLayers.NameToLayer(GameLayers.Filled);
        RefreshCounter();

        var seat = fallingPositions.Count > 0 ? fallingPositions[0].Transform : Transform;
        if (IsClosingDue)
        {
            settler.isAnimating = true;
            StartClosing(settler);
        }
        var dive = settler.Collect(seat);
        if (dive != null) StartCoroutine(dive);
    }

    /// <summary>The inner part has no empty seat, or the outer part has none.</summary>
    private bool IsClosingDue => (HasInnerBrick && EmptyInnerBrickPlaceCount <= 0) || EmptyBrickPlaceCount <= 0;

    /// <summary>A newer closing replaces a running one.</summary>
    private void StartClosing(Settler? settler)
    {
        bool inner = HasInnerBrick && EmptyInnerBrickPlaceCount <= 0;
        if (_closeCapCR != null) StopCoroutine(_closeCapCR);
        _closeCapCR = StartCoroutine(CloseCap(settler, inner));
    }

    /// <summary>The counter shows the empty inner seats while there is an inner part, else the empty outer seats.</summary>
    public void RefreshCounter()
    {
        if (!_counter.Exists()) return;
        _counter!.SetText(HasInnerBrick ? EmptyInnerBrickPlaceCount : EmptyBrickPlaceCount);
    }

    /// <summary>One outer seat counted without a settler (the clear-line pre-booster).</summary>
    public void FillOneCapacity()
    {
        filledBrickCapacity++;
        RefreshCounter();
        if (IsClosingDue) StartClosing(null);
    }

    /// <summary>One inner seat counted without a settler.</summary>
    public void FillInnerCapacityOne()
    {
        filledInnerBrickCapacity++;
        RefreshCounter();
        if (IsClosingDue) StartClosing(null);
    }

    /// <summary>Replaces the counts (the shrink pre-booster); the inner capacity follows the capacity even without an inner part.</summary>
    public void ChangeBrickCapacity(int capacity, int filledCapacity, int filledInnerCapacity)
    {
        brickCapacity = capacity;
        filledBrickCapacity = filledCapacity;
        innerBrickCapacity = capacity;
        filledInnerBrickCapacity = filledInnerCapacity;
        if (IsClosingDue) StartClosing(null);
    }
}
