using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>The way from one pole to the next along a rope.</summary>
public enum Direction
{
    Down = 0,
    Up = 1,
    Left = 2,
    Right = 3,
}

/// <summary>
/// The rope page's pole panel: one button per pole slot of the cell it is open for. Switching a button on puts a
/// pole of the current colour in that slot and queues it; linking the queue makes a rope between each pair of
/// queued poles, in click order, with corner poles where the chain turns; switching a button off cuts the rope at
/// that pole. Its connection list is the level's ropes, written by the saver and rebuilt by the loader.
/// </summary>
public sealed partial class EditorPoleController : Behaviour
{
    /// <summary>The pole buttons, by pole index.</summary>
    public UIPole[] UIPoles = [];

    /// <summary>The cell the panel is open for, and its label.</summary>
    public Vector2Int currentGridPos;
    public Label? gridPosText;

    /// <summary>Poles switched on since the last link, in click order.</summary>
    public List<PoleData> UIPoleQueue = [];

    /// <summary>Every rope of the level.</summary>
    public List<ConnectionData> ConnectionList = [];

    /// <summary>Every pole switched on or loaded, of all cells.</summary>
    public List<PoleData> PoleData = [];

    /// <summary>The last connection id handed out; 0 after clearing.</summary>
    public int ConnectionId;

    public Label? queueText;

    // poles of no rope and the queue, carried across a resize while the board is rebuilt
    private List<PoleData>? _loose;
    private List<PoleData>? _queue;

    /// <summary>Opens the panel for a cell: its label, and its buttons lit where the cell has poles.</summary>
    public void Init(Vector2Int gridPos)
    {
        currentGridPos = gridPos;
        if (gridPosText != null) gridPosText.Text = FormattableString.Invariant($"Poles of cell {gridPos.X},{gridPos.Y}");
        foreach (var b in UIPoles) b.Reset();
        foreach (var p in PoleData)
            if (p.GridPos == gridPos && p.PoleIndex >= 0 && p.PoleIndex < UIPoles.Length) UIPoles[p.PoleIndex].Init(p.ColorId);
        ShowQueue();
    }

    /// <summary>A pole button was switched: on, a pole of the current colour in its slot, queued; off, the slot reset and the rope at it cut.</summary>
    internal void PoleSwitched(UIPole button, bool on)
    {
        int index = button.PoleIndex;
        if (on)
        {
            // a star colour is its plain colour: the poles have ten colours
            int color = EditorScript.CurrentBaseColor;
            PoleData.Add(new PoleData(index, color, currentGridPos.X, currentGridPos.Y, false, 0));
            var queued = new PoleData(index, color, currentGridPos.X, currentGridPos.Y, false, 0);
            UIPoleQueue.Add(queued);
            ShowSlot(queued, null);
        }
        else
        {
            ResetSlot(currentGridPos, index);
            int at = PoleData.FindIndex(p => p.PoleIndex == index && p.GridPos == currentGridPos);
            if (at >= 0)
            {
                PoleData.RemoveAt(at);
                int q = UIPoleQueue.FindIndex(p => p.PoleIndex == index && p.GridPos == currentGridPos);
                if (q >= 0) UIPoleQueue.RemoveAt(q);
            }
            // a pole that is gone holds no rope: at a corner both of its ropes go
            while (ConnectionList.Exists(c => At(c.StartPoleData, currentGridPos, index) || At(c.EndPoleData, currentGridPos, index)))
                CutConnection(currentGridPos, index);
        }
        ShowQueue();
    }

    /// <summary>
    /// Links the queued poles pairwise, in click order, into ropes, and makes the poles between two ropes corners.
    /// The whole queue is checked first: a pair of two colours, or of poles in neither one row nor one column, makes
    /// no rope at all; the queue stays for correction and the line says which pair failed. False then.
    /// </summary>
    public bool CreateConnection()
    {
        int n = UIPoleQueue.Count;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = UIPoleQueue[i];
            var b = UIPoleQueue[i + 1];
            string? fault = a.ColorId != b.ColorId ? "are of two colours"
                : a.X != b.X && a.Y != b.Y ? "stand in neither one row nor one column"
                : null;
            if (fault == null) continue;
            Log.Warning($"{LevelLoader.LogTag} The queued poles {i + 1} ({Describe(a)}) and {i + 2} ({Describe(b)}) {fault}; no rope is made and the queue stays.");
            return false;
        }
        var made = new List<ConnectionData>(Math.Max(0, n - 1));
        for (int i = 0; i + 1 < n; i++)
        {
            int id = ++ConnectionId;
            // each rope holds poles of its own: a corner's two records each name their own rope
            var start = Copy(UIPoleQueue[i]);
            var end = Copy(UIPoleQueue[i + 1]);
            ShowSlot(start, end);
            ShowSlot(end, start);
            var record = new ConnectionData(id, start.ColorId, start, end);
            if (n >= 3)
            {
                record.PrevRopeConnectionId = i > 0 ? id - 1 : -1;
                record.NextRopeConnectionId = i + 2 < n ? id + 1 : -1;
                record.IsMiddle = record.PrevRopeConnectionId != -1 && record.NextRopeConnectionId != -1;
            }
            record.RopeLength = Length(start, end);
            BuildRope(record);
            ConnectionList.Add(record);
            made.Add(record);
        }
        // every pole between two ropes is a corner, also where the chain runs straight on (rotation 0)
        for (int k = 1; k + 1 < n; k++)
        {
            int rotation = GetCornerRotation(GetDirection(UIPoleQueue[k - 1], UIPoleQueue[k]), GetDirection(UIPoleQueue[k], UIPoleQueue[k + 1]));
            var pole = UIPoleQueue[k];
            CornerSlot(pole, rotation);
            foreach (var p in new[] { made[k - 1].EndPoleData!, made[k].StartPoleData! })
            {
                p.IsCorner = true;
                p.CornerRotationId = rotation;
            }
        }
        UIPoleQueue.Clear();
        ShowQueue();
        return true;
    }

    private static PoleData Copy(PoleData p) => new(p.PoleIndex, p.ColorId, p.X, p.Y, p.IsCorner, p.CornerRotationId);

    private static float Length(PoleData a, PoleData b)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static string Describe(PoleData p) => FormattableString.Invariant($"slot {p.PoleIndex} of cell {p.X},{p.Y}, colour {p.ColorId}");

    /// <summary>
    /// The way from one pole's cell to the next: up or down in one column (up within one cell), else right or left
    /// in one row; poles in neither fail with "Only vertical or horizontal directions supported.".
    /// </summary>
    public static Direction GetDirection(PoleData from, PoleData to)
    {
        if (from.X == to.X) return to.Y >= from.Y ? Direction.Up : Direction.Down;
        if (from.Y == to.Y) return to.X >= from.X ? Direction.Right : Direction.Left;
        throw new InvalidOperationException("Only vertical or horizontal directions supported.");
    }

    // rows: the way in (down, up, left, right); columns: the way out
    private static readonly int[,] CornerRotations =
    {
        { 0, 0, -90, 0 },
        { 0, 0, 180, 90 },
        { 90, 0, 0, 0 },
        { 180, -90, 0, 0 },
    };

    /// <summary>The turn in degrees of a corner pole where a chain comes in along <paramref name="d1"/> and goes on along <paramref name="d2"/>.</summary>
    public static int GetCornerRotation(Direction d1, Direction d2) => CornerRotations[(int)d1, (int)d2];

    /// <summary>
    /// Cuts the rope that starts (or else ends) at this pole: the rope goes, this end's slot is reset, the other
    /// end's stays. Its neighbours in the chain no longer name it.
    /// </summary>
    public void CutConnection(Vector2Int gridPos, int poleIndex)
    {
        var rope = ConnectionList.Find(c => At(c.StartPoleData, gridPos, poleIndex)) ?? ConnectionList.Find(c => At(c.EndPoleData, gridPos, poleIndex));
        if (rope == null) return;
        DestroyRope(rope);
        ResetSlot(gridPos, poleIndex);
        int id = rope.ConnectionId;
        PoleData.RemoveAll(p => p.ConnectionId == id);
        ConnectionList.RemoveAll(c => c.ConnectionId == id);
        // the other end still stands (a loaded rope's poles were its only records): its button stays lit
        var far = At(rope.StartPoleData, gridPos, poleIndex) ? rope.EndPoleData : rope.StartPoleData;
        if (far != null && !PoleData.Exists(p => Same(p, far))) PoleData.Add(new PoleData(far.PoleIndex, far.ColorId, far.X, far.Y, false, 0));
        if (!Unlink([rope])) return;
        // the corner at the other end is a straight pole of the rope that stays
        foreach (var c in ConnectionList)
            foreach (var (p, other) in new[] { (c.StartPoleData, c.EndPoleData), (c.EndPoleData, c.StartPoleData) })
                if (p != null && (Same(p, rope.StartPoleData) || Same(p, rope.EndPoleData)) && !(p.GridPos == gridPos && p.PoleIndex == poleIndex))
                {
                    ResetSlot(p.GridPos, p.PoleIndex);
                    ShowSlot(p, other);
                }
    }

    private static bool At(PoleData? p, Vector2Int gridPos, int poleIndex) => p != null && p.PoleIndex == poleIndex && p.GridPos == gridPos;

    /// <summary>
    /// The ropes that named one of these as their neighbour name none there now, and are middle ropes only with both
    /// neighbours; the pole they shared with it is a corner no more. True when a pole was straightened.
    /// </summary>
    private bool Unlink(ICollection<ConnectionData> gone)
    {
        bool straightened = false;
        foreach (var c in ConnectionList)
        {
            foreach (var g in gone)
            {
                if (c.NextRopeConnectionId == g.ConnectionId) c.NextRopeConnectionId = -1;
                else if (c.PrevRopeConnectionId == g.ConnectionId) c.PrevRopeConnectionId = -1;
                else continue;
                foreach (var p in new[] { c.StartPoleData, c.EndPoleData })
                {
                    if (p == null || !p.IsCorner || !(Same(p, g.StartPoleData) || Same(p, g.EndPoleData))) continue;
                    p.IsCorner = false;
                    p.CornerRotationId = 0;
                    straightened = true;
                }
            }
            c.IsMiddle = c.NextRopeConnectionId != -1 && c.PrevRopeConnectionId != -1;
        }
        return straightened;
    }

    private static bool Same(PoleData a, PoleData? b) => b != null && a.PoleIndex == b.PoleIndex && a.GridPos == b.GridPos;

    /// <summary>
    /// Rebuilds poles and ropes from <see cref="ConnectionList"/> (the loader sets it first): the next id follows the
    /// largest. A rope whose poles the board cannot show is left out with a warning.
    /// </summary>
    public void LoadConnections()
    {
        var kept = new List<ConnectionData>(ConnectionList.Count);
        foreach (var record in ConnectionList)
        {
            var fault = Fault(record);
            if (fault != null)
            {
                Log.Warning($"{LevelLoader.LogTag} Rope {record.ConnectionId.ToString(CultureInfo.InvariantCulture)} {fault}; it is left out.");
                continue;
            }
            ConnectionId = Math.Max(ConnectionId, record.ConnectionId);
            ShowSlot(record.StartPoleData!, record.EndPoleData);
            ShowSlot(record.EndPoleData!, record.StartPoleData);
            PoleData.Add(record.StartPoleData!);
            PoleData.Add(record.EndPoleData!);
            BuildRope(record);
            kept.Add(record);
        }
        ConnectionList = kept;
        Refresh();
    }

    private string? Fault(ConnectionData record)
    {
        if (record.StartPoleData == null || record.EndPoleData == null) return "has no pole at one end";
        foreach (var p in new[] { record.StartPoleData, record.EndPoleData })
        {
            if (!PolesController.IsSlot(p.PoleIndex)) return FormattableString.Invariant($"names pole slot {p.PoleIndex}, which a cell does not have");
            if (EditorScript.Instance?.CellAt(p.GridPos) == null) return $"has a pole at {p.GridPos}, off the board";
        }
        return null;
    }

    /// <summary>Empties the ropes, the poles and the queue, hands out ids from 1 again, and resets every button.</summary>
    public void ClearLists()
    {
        ConnectionList = [];
        PoleData = [];
        UIPoleQueue = [];
        ConnectionId = 0;
        foreach (var b in UIPoles) b.Reset();
        ShowQueue();
    }

    /// <summary>
    /// The ropes moved with a resize of the board (the poles' cells shifted as the pieces'); a rope with a pole off
    /// the new board is dropped with a line, and its neighbours no longer name it. Poles of no rope and the queue are
    /// moved too, to stand again once the board is rebuilt (<see cref="RestoreAfterMove"/>).
    /// </summary>
    internal List<ConnectionData> MoveWithBoard(Func<Vector2Int, Vector2Int> shift, Func<Vector2Int, bool> onBoard)
    {
        void Move(PoleData p)
        {
            var to = shift(p.GridPos);
            (p.X, p.Y) = (to.X, to.Y);
        }
        var roped = new HashSet<(int, Vector2Int)>();
        foreach (var c in ConnectionList)
            foreach (var p in new[] { c.StartPoleData, c.EndPoleData })
                if (p != null) roped.Add((p.PoleIndex, p.GridPos));
        _loose = [.. PoleData.Where(p => !roped.Contains((p.PoleIndex, p.GridPos))).Select(Copy)];
        _queue = [.. UIPoleQueue.Select(Copy)];
        var dropped = new List<ConnectionData>();
        var kept = new List<ConnectionData>(ConnectionList.Count);
        foreach (var c in ConnectionList)
        {
            if (c.StartPoleData != null) Move(c.StartPoleData);
            if (c.EndPoleData != null) Move(c.EndPoleData);
            var off = new[] { c.StartPoleData, c.EndPoleData }.FirstOrDefault(p => p != null && !onBoard(p.GridPos));
            if (off == null)
            {
                kept.Add(c);
                continue;
            }
            dropped.Add(c);
            Log.Warning($"{LevelLoader.LogTag} Rope {c.ConnectionId.ToString(CultureInfo.InvariantCulture)} had a pole on the line taken off the board; the rope is dropped.");
        }
        foreach (var p in _loose) Move(p);
        foreach (var p in _queue) Move(p);
        _loose.RemoveAll(p => !onBoard(p.GridPos));
        _queue.RemoveAll(p => !onBoard(p.GridPos));
        ConnectionList = kept;
        Unlink(dropped);
        if (IsOpen) currentGridPos = shift(currentGridPos);
        return kept;
    }

    /// <summary>The panel is shown.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>After a resize: the poles of no rope stand again, the queue is back, and an open panel shows its cell where it went.</summary>
    internal void RestoreAfterMove()
    {
        foreach (var p in _loose ?? [])
        {
            PoleData.Add(p);
            ShowSlot(p, null);
        }
        UIPoleQueue = _queue ?? [];
        _loose = _queue = null;
        Refresh();
    }

    /// <summary>An open panel shows its cell's poles as they are now, or closes when the board has the cell no more.</summary>
    private void Refresh()
    {
        if (!IsOpen) return;
        if (EditorScript.Instance?.CellAt(currentGridPos) == null) GameObject.SetActive(false);
        else Init(currentGridPos);
    }

    private void ShowQueue()
    {
        if (queueText == null) return;
        int n = UIPoleQueue.Count;
        queueText.Text = n == 0 ? "No pole queued." : FormattableString.Invariant($"{n} pole{(n == 1 ? "" : "s")} queued: C links them.");
    }

    // ---- the board's poles and ropes ----

    /// <summary>Pole slots of a cell.</summary>
    public const int SlotCount = PolesController.SlotCount;

    /// <summary>Where a slot's button stands on the panel, in slots right and down from the middle (as the slot stands in its cell, seen from above).</summary>
    public static (float x, float y) SlotOnPanel(int index)
    {
        // five rows of three, three, five, three and three slots, the far row first
        ReadOnlySpan<(int col, int row)> slots = [(0, 0), (2, 0), (4, 0), (1, 1), (2, 1), (3, 1), (0, 2), (1, 2), (2, 2), (3, 2), (4, 2), (1, 3), (2, 3), (3, 3), (0, 4), (2, 4), (4, 4)];
        var (c, r) = slots[index];
        return (c - 2, r - 2);
    }

    partial void ShowSlot(PoleData pole, PoleData? toward);

    partial void ResetSlot(Vector2Int gridPos, int poleIndex);

    partial void CornerSlot(PoleData pole, int rotation);

    partial void BuildRope(ConnectionData record);

    partial void DestroyRope(ConnectionData record);
}
