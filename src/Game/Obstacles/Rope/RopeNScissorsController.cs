using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The level's ropes: builds each rope of the record between its poles (bad rope data is said once and that rope
/// left out), hands scissors their rope and frees the cells of cut ropes. One per game scene; the level starts it
/// with the record's ropes once the board stands.
/// </summary>
public sealed class RopeNScissorsController : Behaviour, IRopeController
{
    private static readonly SceneStatic<RopeNScissorsController?> InstanceSlot = new("RopeNScissorsController.Instance");

    /// <summary>The game scene's controller; none outside it.</summary>
    public static RopeNScissorsController? Instance
    {
        get => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;
        private set => InstanceSlot.Value = value;
    }

    /// <summary>The ropes still standing and not yet chosen by scissors.</summary>
    public List<ConnectionData> ConnectionList = [];

    /// <summary>Ropes whose cells are to be freed; it only grows during a level.</summary>
    public List<ConnectionData> ConnectionDataToBeRemoved = [];

    /// <summary>Every rope built this level, standing or not.</summary>
    private readonly List<ConnectionData> _built = [];

    private int _flights, _cuts;

    /// <summary>Scissors in the air or ropes pulling in: the board is about to change.</summary>
    public bool IsBusy => _flights > 0 || _cuts > 0;

    protected override void Awake() => Instance = this;

    /// <summary>Adds the rope controller and the rope solver to the game scene.</summary>
    public static void BuildInScene(GameScene.Context context)
    {
        var go = new GameObject("Ropes", context.Root.Transform);
        go.AddComponent<RopeNScissorsController>();
        var solver = new GameObject("RopeSolver", context.Root.Transform).AddComponent<RopeSolver>();
        solver.FloorHeight = BoardRopeFloor;
        context.Level.ropeSolver = solver;
    }

    /// <summary>The height ropes rest on when they sag to the board (the tiles' top and the rope's own thickness).</summary>
    public const float BoardRopeFloor = 0.08f;

    /// <summary>Builds every rope of the record (a missing or empty list builds nothing).</summary>
    public void Init(List<ConnectionData> connections)
    {
        Instance = this;
        if (connections == null || connections.Count == 0) return;
        ConnectionList = new List<ConnectionData>(connections);
        LoadConnections();
    }

    /// <summary>Poles, rope and blocked cells of each rope, in list order; a rope whose data cannot stand is left out.</summary>
    public void LoadConnections()
    {
        var board = BoardServices.Board;
        var ids = new HashSet<int>();
        foreach (var c in ConnectionList) ids.Add(c.ConnectionId);
        var kept = new List<ConnectionData>(ConnectionList.Count);
        foreach (var data in ConnectionList)
        {
            var fault = Fault(data, board, ids);
            if (fault != null)
            {
                Log.Warning($"{ObstacleLog.Tag} Rope {data.ConnectionId.ToString(CultureInfo.InvariantCulture)} {fault}; it is left out.");
                continue;
            }
            var start = ActivateCellPole(data.StartPoleData!, data.EndPoleData!, board!);
            var end = ActivateCellPole(data.EndPoleData!, data.StartPoleData!, board!);
            var rope = CreateRope(data, start, end);
            if (rope == null) continue;
            rope.CreateBoxColliderBetween(start, end, data.ConnectionId);
            kept.Add(data);
            _built.Add(data);
        }
        ConnectionList = kept;
    }

    /// <summary>Why a rope record cannot be built on this board, or null.</summary>
    public static string? Fault(ConnectionData data, Board? board, ICollection<int> ids)
    {
        if (data.StartPoleData == null || data.EndPoleData == null) return "lacks a pole";
        foreach (var pole in (PoleData[])[data.StartPoleData, data.EndPoleData])
        {
            if (board == null || !board.cells.ContainsKey(pole.GridPos)) return $"has a pole at {pole.GridPos}, off the board";
            if (!PolesController.IsSlot(pole.PoleIndex)) return $"has a pole in slot {pole.PoleIndex.ToString(CultureInfo.InvariantCulture)}, which no cell has";
        }
        var a = data.StartPoleData.GridPos;
        var b = data.EndPoleData.GridPos;
        if (a.X != b.X && a.Y != b.Y) return $"runs from {a} to {b}, in no common row or column";
        foreach (int link in (int[])[data.NextRopeConnectionId, data.PrevRopeConnectionId])
            if (link != -1 && !ids.Contains(link)) return $"links to rope {link.ToString(CultureInfo.InvariantCulture)}, which the level does not have";
        return null;
    }

    private static CellPole ActivateCellPole(PoleData pole, PoleData other, Board board)
    {
        var slot = board.cells[pole.GridPos].PolesController!.Pole(pole.PoleIndex)!;
        var otherSlot = board.cells[other.GridPos].PolesController!.Pole(other.PoleIndex)!;
        var direction = otherSlot.Transform.Position - slot.Transform.Position;
        slot.ConnectionId = pole.ConnectionId;
        slot.Init(pole.ColorId, direction, pole.IsCorner, pole.CornerRotationId, pole.MirrorType);
        return slot;
    }

    private static ConnectionRope? CreateRope(ConnectionData data, CellPole start, CellPole end)
    {
        var template = RopeSetting.Config.RopeTemplate.Get()
            ?? throw new InvalidOperationException($"No rope template '{RopeSetting.Config.RopeTemplate}'.");
        var startPin = start.ConnectionPoint ?? start.Transform;
        var endPin = end.ConnectionPoint ?? end.Transform;
        var go = template.Instantiate(startPin);
        var rope = go.GetComponent<ConnectionRope>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no ConnectionRope on its root.");
        rope.Generate(data.StartPoleData!.ColorId, startPin, endPin, data);
        rope.AttachedCellPoles.Add(start);
        rope.AttachedCellPoles.Add(end);
        data.Rope = rope;
        return rope;
    }

    /// <summary>Frees the cells of every rope to be removed (each call goes over the whole list).</summary>
    public void CheckForBlockedCells()
    {
        foreach (var data in ConnectionDataToBeRemoved)
            foreach (var cell in data.BlockedCellsToBeDeactivated)
                cell.PolesController?.DeactivateCellColliders(data.ConnectionId);
    }

    // ---- scissors ----

    /// <summary>
    /// The rope scissors of <paramref name="color"/> go for: a standing rope of the colour not yet chosen, middle
    /// ropes first, then the longest (ties in list order). It and the run of its chain in its colour are marked, so
    /// no other scissors choose them; it leaves the list. None: null.
    /// </summary>
    public ConnectionData? ChooseTarget(int color)
    {
        ConnectionData? best = null;
        foreach (var c in ConnectionList)
        {
            if (c.ColorId != color || c.ToBeRemoved || c.Rope == null || !c.Rope.IsStanding) continue;
            if (best == null || (c.IsMiddle && !best.IsMiddle) || (c.IsMiddle == best.IsMiddle && c.RopeLength > best.RopeLength)) best = c;
        }
        if (best == null) return null;
        SetConnectionToBeRemoved(best);
        ConnectionList.Remove(best);
        return best;
    }

    /// <summary>
    /// Marks the rope and every rope joined to it through its chain in its own colour. A rope of another colour ends
    /// the run: it stays for scissors of its own colour (marking it too would leave it standing for ever).
    /// </summary>
    public void SetConnectionToBeRemoved(ConnectionData target)
    {
        var stack = new Stack<ConnectionData>();
        target.ToBeRemoved = true;
        stack.Push(target);
        while (stack.Count > 0)
        {
            var c = stack.Pop();
            foreach (int id in (int[])[c.NextRopeConnectionId, c.PrevRopeConnectionId])
            {
                var n = Find(id);
                if (n == null || n.ToBeRemoved || n.ColorId != target.ColorId) continue;
                n.ToBeRemoved = true;
                stack.Push(n);
            }
        }
    }

    private ConnectionData? Find(int id)
    {
        if (id == -1) return null;
        foreach (var c in ConnectionList)
            if (c.ConnectionId == id) return c;
        return null;
    }

    /// <summary>The rope of that id in the list, not cut yet; or none.</summary>
    public ConnectionData? FindUncut(int id)
    {
        var c = Find(id);
        return c?.Rope != null && c.Rope.IsStanding ? c : null;
    }

    /// <summary>The standing rope of that id (chosen by scissors or not), for a crossing cell's twitch; or none.</summary>
    public ConnectionRope? FindStanding(int id)
    {
        foreach (var c in _built)
            if (c.ConnectionId == id && c.Rope != null && c.Rope.IsStanding) return c.Rope;
        return null;
    }

    /// <summary>Every rope built this level, standing or not, in the record's order.</summary>
    public IReadOnlyList<ConnectionData> Built => _built;

    /// <summary>
    /// Resets the poles of a cut chain, except those a standing rope still hangs from (a corner pole shared with a
    /// rope of another colour stays up, its bend of rope gone).
    /// </summary>
    public void ResetPoles(List<CellPole> poles)
    {
        foreach (var pole in poles)
        {
            if (!pole.IsAlive()) continue;
            if (HeldByStandingRope(pole))
            {
                pole.DisableCornerRope();
                continue;
            }
            if (pole.IsActive) pole.Reset();
        }
    }

    private bool HeldByStandingRope(CellPole pole)
    {
        foreach (var c in _built)
            if (c.Rope != null && c.Rope.IsStanding && c.Rope.AttachedCellPoles.Contains(pole)) return true;
        return false;
    }

    internal void FlightStarted() => _flights++;
    internal void FlightEnded() => _flights = Math.Max(0, _flights - 1);
    internal void CutStarted() => _cuts++;
    internal void CutEnded() => _cuts = Math.Max(0, _cuts - 1);
}
