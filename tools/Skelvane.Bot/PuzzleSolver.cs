using Skelvane.Game.Puzzle;

namespace Skelvane.Bot;

/// <summary>
/// One leg of a drag: the held brick's anchor goes through <see cref="Waypoints"/> (grid cells, one step apart);
/// when <see cref="Collected"/> is not empty the last step pushes seats onto those settlers, which the bricks take.
/// </summary>
public sealed class PlanLeg
{
    public List<Vector2Int> Waypoints = [];
    public int[] Collected = [];

    /// <summary>Bricks whose last seat this leg fills (they close and leave the board).</summary>
    public int[] Closing = [];

    /// <summary>Bricks whose inner part this leg fills (their outer colour comes next).</summary>
    public int[] InnerDone = [];

    /// <summary>Settlers each elevator (by index) hands over once the leg has brought a brick to it.</summary>
    public int[] Served = [];

    /// <summary>Plug men that jump into the held brick's outlet on the last step.</summary>
    public int[] Plugged = [];

    /// <summary>The leg ends the pick: the hand lets go (an elevator serves, an outlet frees, or a count changes on the board).</summary>
    public bool LetGo;

    /// <summary>Estimated seconds from the first press to the end of the leg.</summary>
    public float Seconds;

    public bool Serves => Served.Any(n => n > 0);
}

/// <summary>One pick: press the held brick, drag it leg after leg, let go.</summary>
public sealed class PlanMove
{
    public int HeldBrick;

    /// <summary>Every brick that moves with the held one (the held brick and its partner).</summary>
    public int[] UnitBricks = [];

    /// <summary>The held brick's anchor when it is pressed.</summary>
    public Vector2Int Start;

    public List<PlanLeg> Legs = [];

    /// <summary>What the obstacles block and hold once the move is done (see <see cref="PuzzleSolver.ObstaclesOf"/>).</summary>
    public string Obstacles = "";

    public int Steps => Legs.Sum(l => l.Waypoints.Count);

    public override string ToString() =>
        $"brick {HeldBrick} from {Start}: " + string.Join(" | ", Legs.Select(l =>
            string.Join(">", l.Waypoints.Select(w => $"{w.X},{w.Y}")) + (l.Collected.Length > 0 ? $" takes {string.Join(",", l.Collected)}" : "") +
            (l.Serves ? $" served {string.Join(",", l.Served)}" : "") + (l.Plugged.Length > 0 ? $" plugs {string.Join(",", l.Plugged)}" : "") +
            $" @{l.Seconds:0.0}s"));
}

public sealed class Plan
{
    public List<PlanMove> Moves = [];
    public int Expanded;
    public bool Optimal;
    public int Steps => Moves.Sum(m => m.Steps);

    /// <summary>Estimated seconds from the first press to the last leg.</summary>
    public float Seconds => Moves.Count == 0 || Moves[^1].Legs.Count == 0 ? 0f : Moves[^1].Legs[^1].Seconds;

    public override string ToString() => $"{Moves.Count} moves, {Steps} steps, about {Seconds:0.0} s:\n  " + string.Join("\n  ", Moves);
}

/// <summary>
/// A best-first search over the board model for the fewest picks (then the fewest cells dragged) that fill every
/// brick. A pick drags one brick (a pair moves as one) along free cells; it takes settlers when a step pushes a
/// seat onto them, which the game allows only when the settler has the brick's current colour (the inner colour
/// while the inner part has room), the brick has room for it, and the brick's whole shape fits there: on the
/// board, off holes and other bricks, and on no settler of another colour. Settlers of any colour stop a brick
/// otherwise. A brick that fills closes and leaves the board; when it is the one in the hand, the hand lets go.
/// Axis locks keep a brick on its free axis. Rocks take nothing but can be dragged out of the way.
/// <para>
/// Obstacles: every brick that closes (a two-colour brick at its inner part) counts one step off the ice, covers and
/// dynamite of the others; an iced brick stays put, a covered one or one with an outlet moves but takes nothing, and a
/// dynamite brick must close before its count runs out. A frozen settler stops bricks until enough others were taken.
/// A plug man stops every brick but the outlet brick of his colour, which frees its outlet by stepping onto him. An
/// elevator hands its front settler to a brick of that colour that comes to rest at its door (or beside its tube), one
/// after another; a brick that could take one never passes an elevator on the way. Bombs must be taken within their
/// seconds, which the search counts at the hand's pace; given a time limit, so must the whole plan. A time freeze
/// used at the start counts as its seconds more for the countdown and for every bomb armed while it lasts.
/// </para>
/// </summary>
public sealed partial class PuzzleSolver
{
    private const int PickCost = 1000;

    private readonly PuzzleModel _m;
    private readonly int _n;
    private readonly int[][] _units;
    private readonly int[] _unitOf;
    private readonly int[] _settlerAt;
    private readonly int _w, _h, _dw, _dh;
    private readonly int _maskAt, _heldAt, _eventsAt, _servedAt, _plugAt, _outletAt, _length;
    private readonly int[] _capacity;
    private readonly int[] _inner;
    private readonly int[] _color;
    private readonly bool[] _rock;
    private readonly int[] _settlerColor;
    private readonly int[] _settlerIce;
    private readonly bool[] _open;
    private readonly int[] _ice, _hidden, _dynamite, _outlet, _outletBit;
    private readonly bool _counts;
    private readonly int _boardSettlers;
    private readonly int[][] _queue;
    private readonly int[][] _spots;
    private readonly int[] _door;
    private readonly int[] _plugCell, _plugColor, _plugOn;
    private readonly Bomb[] _bombs;
    private int _onlyUnit = -1;

    /// <summary>Above 1 the search leans on the count of bricks still to fill: faster, no longer sure to find the fewest picks.</summary>
    public float Weight = 1f;

    /// <summary>Lets dynamite go off and bombs run out (for showing how a level is lost).</summary>
    public bool IgnoreHazards;

    /// <summary>A unit (brick or pair) that takes nothing until every other unit is full; -1: none.</summary>
    public int LastUnit = -1;

    // the hand's pace, for the bombs' seconds: a pick, a cell, a settler an elevator hands over, a plug man jumping
    // in, and the wait for the bricks a pick closed
    public float PickSeconds = 0.35f, StepSeconds = 1f / 9f, ServeSeconds = 0.4f, PlugSeconds = 1.1f, CloseSeconds = 0.8f;

    /// <summary>A bomb is taken with this many seconds to spare at least, and within this share of its time.</summary>
    public float BombMargin = 1.5f, BombShare = 0.85f;

    /// <summary>Seconds the level's countdown has left: a plan must end within them (plus a freeze); unlimited by default.</summary>
    public float TimeLimit = float.PositiveInfinity;

    /// <summary>
    /// Seconds of a time freeze used at the start: every countdown running in them stands still, so the countdown and
    /// each bomb armed before they are over get the part of them still to come on top of their own seconds.
    /// </summary>
    public float FreezeSeconds;

    private readonly struct Bomb(int settler, int elevator, int place, float seconds, int hits)
    {
        /// <summary>The board settler that carries it, or -1 for one in an elevator queue.</summary>
        public readonly int Settler = settler;

        public readonly int Elevator = elevator, Place = place;
        public readonly float Seconds = seconds;

        /// <summary>Collections that thaw its settler first (0: not frozen).</summary>
        public readonly int Hits = hits;
    }

    public PuzzleSolver(PuzzleModel model)
    {
        _m = model;
        _n = model.Bricks.Count;
        if (_n > 60) throw new ArgumentException("the solver handles up to 60 bricks");
        if (model.Settlers.Count > 128) throw new ArgumentException("the solver handles up to 128 settlers");
        if (model.PlugMen.Count > 16) throw new ArgumentException("the solver handles up to 16 plug men");
        _w = model.Width;
        _h = model.Height;
        _dw = 2 * _w + 1;
        _dh = 2 * _h + 1;
        var units = new List<int[]>();
        _unitOf = new int[_n];
        for (int i = 0; i < _n; i++)
        {
            int p = model.Bricks[i].Partner;
            if (p >= 0 && p < i) continue;
            _unitOf[i] = units.Count;
            if (p >= 0)
            {
                _unitOf[p] = units.Count;
                units.Add([i, p]);
            }
            else units.Add([i]);
        }
        _units = units.ToArray();
        _settlerAt = new int[_w * _h];
        Array.Fill(_settlerAt, -1);
        foreach (var s in model.Settlers) _settlerAt[s.Cell.X + s.Cell.Y * _w] = s.Index;
        _settlerColor = model.Settlers.Select(s => s.Color).ToArray();
        _settlerIce = model.Settlers.Select(s => s.Ice).ToArray();
        _boardSettlers = model.Settlers.Count;
        _capacity = model.Bricks.Select(b => b.Capacity).ToArray();
        _inner = model.Bricks.Select(b => b.Inner).ToArray();
        _color = model.Bricks.Select(b => b.Color).ToArray();
        _rock = model.Bricks.Select(b => b.Rock).ToArray();
        _ice = model.Bricks.Select(b => b.Ice).ToArray();
        _hidden = model.Bricks.Select(b => b.Hidden).ToArray();
        _dynamite = model.Bricks.Select(b => b.Dynamite).ToArray();
        _outlet = model.Bricks.Select(b => b.Outlet).ToArray();
        _outletBit = new int[_n];
        int outlets = 0;
        for (int b = 0; b < _n; b++) _outletBit[b] = _outlet[b] >= 0 ? outlets++ : -1;
        _counts = _ice.Any(c => c > 0) || _hidden.Any(c => c > 0) || _dynamite.Any(c => c > 0);

        _open = new bool[_w * _h];
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++) _open[x + y * _w] = model.Open(x, y);
        int elevators = model.Elevators.Count;
        _queue = new int[elevators][];
        _spots = new int[elevators][];
        _door = new int[elevators];
        for (int e = 0; e < elevators; e++)
        {
            var el = model.Elevators[e];
            _queue[e] = el.Queue;
            int cell = el.Cell.X + el.Cell.Y * _w;
            if (el.IsTube)
            {
                // a tube takes its cell; it serves the bricks beside it
                _open[cell] = false;
                _door[e] = -1;
                var beside = new List<int>(4);
                foreach (var (dx, dy) in Dirs)
                    if (model.Open(el.Cell.X + dx, el.Cell.Y + dy)) beside.Add(el.Cell.X + dx + (el.Cell.Y + dy) * _w);
                _spots[e] = beside.ToArray();
            }
            else
            {
                _door[e] = cell;
                _spots[e] = [cell];
            }
        }
        _plugCell = model.PlugMen.Select(p => p.Cell.X + p.Cell.Y * _w).ToArray();
        _plugColor = model.PlugMen.Select(p => p.Color).ToArray();
        _plugOn = new int[_w * _h];
        Array.Fill(_plugOn, -1);
        for (int p = 0; p < _plugCell.Length; p++) _plugOn[_plugCell[p]] = p;

        var bombs = new List<Bomb>();
        foreach (var s in model.Settlers)
            if (s.Bomb > 0f) bombs.Add(new Bomb(s.Index, -1, 0, s.Bomb, s.Ice));
        for (int e = 0; e < elevators; e++)
            for (int k = 0; k < model.Elevators[e].Bombs.Length; k++)
                if (model.Elevators[e].Bombs[k] > 0f) bombs.Add(new Bomb(-1, e, k, model.Elevators[e].Bombs[k], 0));
        _bombs = bombs.ToArray();

        _maskAt = 4 * _n;
        _heldAt = _maskAt + 16;
        _eventsAt = _heldAt + 2;
        _servedAt = _eventsAt + 1;
        _plugAt = _servedAt + elevators;
        _outletAt = _plugAt + (_plugCell.Length + 7) / 8;
        _length = _outletAt + (outlets + 7) / 8;
        SetUpObstacles(model);
    }

    public int UnitCount => _units.Length;

    /// <summary>Units that need at least one pick: a brick or pair with a seat to fill.</summary>
    public int UnitsToFill => _units.Count(u => u.Any(b => !_rock[b]));

    /// <summary>Index of the unit (a brick or a pair) of each brick.</summary>
    public int UnitOf(int brick) => _unitOf[brick];

    public IReadOnlyList<int[]> Units => _units;

    // ---- the state: per brick x, y, outer and inner count; the settlers left; the unit and brick in the hand; the
    // bricks closed so far; the settlers each elevator handed over; the plug men gone; the outlets freed ----

    private static int X(byte[] s, int b) => (sbyte)s[4 * b];
    private static int Y(byte[] s, int b) => (sbyte)s[4 * b + 1];
    private static int FO(byte[] s, int b) => s[4 * b + 2];
    private static int FI(byte[] s, int b) => s[4 * b + 3];
    private int HeldUnit(byte[] s) => s[_heldAt] - 1;
    private int HeldBrick(byte[] s) => s[_heldAt + 1] - 1;
    private int Events(byte[] s) => s[_eventsAt];
    private int Served(byte[] s, int e) => s[_servedAt + e];
    private bool PlugGone(byte[] s, int p) => (s[_plugAt + (p >> 3)] & (1 << (p & 7))) != 0;
    private bool OutletFree(byte[] s, int b) => (s[_outletAt + (_outletBit[b] >> 3)] & (1 << (_outletBit[b] & 7))) != 0;

    private bool Left(byte[] s, int settler) => (s[_maskAt + (settler >> 3)] & (1 << (settler & 7))) != 0;
    private void Take(byte[] s, int settler) => s[_maskAt + (settler >> 3)] &= (byte)~(1 << (settler & 7));

    private void SetHeld(byte[] s, int unit, int brick)
    {
        s[_heldAt] = (byte)(unit + 1);
        s[_heldAt + 1] = (byte)(brick + 1);
    }

    private bool Closed(byte[] s, int b) => !_rock[b] && FO(s, b) >= _capacity[b];

    /// <summary>The colour the brick takes now: the inner colour while the inner part has room.</summary>
    private int CurrentColor(byte[] s, int b) => _inner[b] >= 0 && FI(s, b) < _capacity[b] ? _inner[b] : _color[b];

    private int RoomNow(byte[] s, int b) =>
        _inner[b] >= 0 && FI(s, b) < _capacity[b] ? _capacity[b] - FI(s, b) : _capacity[b] - FO(s, b);

    private bool Iced(byte[] s, int b) => _ice[b] > Events(s);

    /// <summary>Nothing keeps the brick from taking settlers: no ice, no cover, no outlet waiting for its plug man.</summary>
    private bool CanTake(byte[] s, int b) =>
        !_rock[b] && !Iced(s, b) && _hidden[b] <= Events(s) && (_outlet[b] < 0 || OutletFree(s, b)) && !Held(s, b);

    /// <summary>Settlers taken so far, from cells and from elevators (the ice on settlers counts them).</summary>
    private int Collected(byte[] s)
    {
        int n = _boardSettlers - SettlersLeft(s);
        for (int e = 0; e < _queue.Length; e++) n += Served(s, e);
        return n;
    }

    private bool Done(byte[] s)
    {
        for (int b = 0; b < _n; b++)
            if (!_rock[b] && !Closed(s, b) && (_onlyUnit < 0 || _unitOf[b] == _onlyUnit)) return false;
        return true;
    }

    private bool OthersDone(byte[] s, int unit)
    {
        for (int b = 0; b < _n; b++)
            if (_unitOf[b] != unit && !_rock[b] && !Closed(s, b)) return false;
        return true;
    }

    private int Heuristic(byte[] s)
    {
        int h = 0, held = HeldUnit(s);
        for (int u = 0; u < _units.Length; u++)
        {
            if (u == held || (_onlyUnit >= 0 && u != _onlyUnit)) continue;
            foreach (int b in _units[u])
                if (!_rock[b] && !Closed(s, b)) { h++; break; }
        }
        return h * PickCost;
    }

    /// <summary>Among states equally far from done by the count of picks, the one with fewer settlers left comes first.</summary>
    private int SettlersLeft(byte[] s)
    {
        int n = 0;
        for (int i = _maskAt; i < _maskAt + 16; i++) n += System.Numerics.BitOperations.PopCount(s[i]);
        return n;
    }

    private int Weighted(byte[] s) => Weight <= 1f ? Heuristic(s) : (int)(Heuristic(s) * Weight);

    private byte[] Initial()
    {
        var s = new byte[_length];
        for (int b = 0; b < _n; b++)
        {
            var mb = _m.Bricks[b];
            s[4 * b] = (byte)(sbyte)mb.Anchor.X;
            s[4 * b + 1] = (byte)(sbyte)mb.Anchor.Y;
            s[4 * b + 2] = (byte)mb.FilledOuter;
            s[4 * b + 3] = (byte)mb.FilledInner;
        }
        foreach (var st in _m.Settlers) s[_maskAt + (st.Index >> 3)] |= (byte)(1 << (st.Index & 7));
        return s;
    }

    private readonly struct Key(byte[] bytes) : IEquatable<Key>
    {
        public readonly byte[] Bytes = bytes;
        private readonly int _hash = Hash(bytes);

        private static int Hash(byte[] b)
        {
            var h = new HashCode();
            h.AddBytes(b);
            return h.ToHashCode();
        }

        public bool Equals(Key other) => _hash == other._hash && Bytes.AsSpan().SequenceEqual(other.Bytes);
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => _hash;
    }

    private sealed class Node
    {
        public required byte[] State;
        public int G;
        public Node? Parent;
        public int Unit, HeldBrick;
        public bool NewPick, Collect;

        /// <summary>Taken from the queue a second time: now for the moves that only put a brick elsewhere.</summary>
        public bool RepositionPass;

        /// <summary>Shift of the unit at the end of the action; for a take, the shift one step before it too.</summary>
        public int ToDx, ToDy, FromDx, FromDy;

        /// <summary>Estimated seconds since the first press.</summary>
        public float Time;

        /// <summary>When each bomb started to count (NaN: not yet); shared with the parent until it changes.</summary>
        public float[] Armed = [];

        public Node Requeued() => new()
        {
            State = State, G = G, Parent = Parent, Unit = Unit, HeldBrick = HeldBrick, NewPick = NewPick, Collect = Collect,
            ToDx = ToDx, ToDy = ToDy, FromDx = FromDx, FromDy = FromDy, Time = Time, Armed = Armed, RepositionPass = true,
        };
    }

    /// <summary>Checks that every colour has as many settlers (on cells and in elevators) as seats of that colour wait for them.</summary>
    public string? CountMismatch()
    {
        var need = new Dictionary<int, int>();
        foreach (var b in _m.Bricks)
        {
            if (b.Rock) continue;
            need[b.Color] = need.GetValueOrDefault(b.Color) + b.Capacity - b.FilledOuter;
            if (b.Inner >= 0) need[b.Inner] = need.GetValueOrDefault(b.Inner) + b.Capacity - b.FilledInner;
        }
        var have = new Dictionary<int, int>();
        foreach (var s in _m.Settlers) have[s.Color] = have.GetValueOrDefault(s.Color) + 1;
        foreach (var e in _m.Elevators)
            foreach (var c in e.Queue) have[c] = have.GetValueOrDefault(c) + 1;
        foreach (var c in need.Keys.Union(have.Keys))
            if (need.GetValueOrDefault(c) != have.GetValueOrDefault(c))
                return $"colour {c}: {need.GetValueOrDefault(c)} seats, {have.GetValueOrDefault(c)} settlers";
        return null;
    }

    /// <summary>
    /// A settler that no brick of its colour can ever cover, even on a board with nothing else on it (holes,
    /// edges and axis locks only), or null when every settler has one.
    /// </summary>
    public string? Unreachable() => Coverage() is int i && i >= 0
        ? $"no brick of colour {_settlerColor[i]} can reach the settler at {_m.Settlers[i].Cell}" : null;

    /// <summary>Cells that some brick of each colour can cover on a board with nothing else on it, by colour.</summary>
    public Dictionary<int, HashSet<Vector2Int>> CoverableCells()
    {
        Coverage();
        return _coverable;
    }

    private Dictionary<int, HashSet<Vector2Int>> _coverable = [];

    private int Coverage()
    {
        _coverable = [];
        var covered = new bool[_m.Settlers.Count];
        var empty = new byte[_length];
        for (int b = 0; b < _n; b++)
        {
            empty[4 * b] = (byte)(sbyte)_m.Bricks[b].Anchor.X;
            empty[4 * b + 1] = (byte)(sbyte)_m.Bricks[b].Anchor.Y;
        }
        if (_occ.Length != _w * _h) _occ = new int[_w * _h];
        for (int u = 0; u < _units.Length; u++)
        {
            Array.Fill(_occ, -1);
            _alive.Clear();
            _alive.AddRange(_units[u]);
            ReachOnEmpty(empty, _alive, LockOf(_alive));
            for (int i = 0; i < _dist.Length; i++)
            {
                if (_dist[i] < 0) continue;
                int dx = i % _dw - _w, dy = i / _dw - _h;
                foreach (int b in _alive)
                {
                    if (_rock[b]) continue;
                    foreach (var o in _m.Bricks[b].Seats)
                    {
                        int x = X(empty, b) + dx + o.X, y = Y(empty, b) + dy + o.Y;
                        foreach (int c in new[] { _color[b], _inner[b] })
                        {
                            if (c < 0) continue;
                            if (!_coverable.TryGetValue(c, out var set)) _coverable[c] = set = [];
                            set.Add(new Vector2Int(x, y));
                        }
                        int st = _settlerAt[x + y * _w];
                        if (st >= 0 && (_settlerColor[st] == _color[b] || _settlerColor[st] == _inner[b])) covered[st] = true;
                    }
                }
            }
        }
        for (int i = 0; i < covered.Length; i++)
            if (!covered[i]) return i;
        return -1;
    }

    /// <summary>Reach as if the board held nothing but holes, tubes and edges: no settlers, plug men or elevators in the way.</summary>
    private void ReachOnEmpty(byte[] s, List<int> alive, AxisLockType lockType)
    {
        var saved = _settlerAt.ToArray();
        Array.Fill(_settlerAt, -1);
        _emptyBoard = true;
        try { Reach(s, alive, lockType); }
        finally
        {
            saved.CopyTo(_settlerAt, 0);
            _emptyBoard = false;
        }
    }

    private bool _emptyBoard;

    /// <summary>Whether the unit of <paramref name="brick"/> can fill all its seats in one pick from the start, nothing else moving.</summary>
    public bool FillsInOnePick(int brick, int budget = 20_000)
    {
        _onlyUnit = _unitOf[brick];
        try { return Solve(budget, 1) != null; }
        finally { _onlyUnit = -1; }
    }

    /// <summary>
    /// The plan with the fewest picks, then the fewest cells dragged, or null when none is found within
    /// <paramref name="budget"/> expanded states. <paramref name="maxMoves"/> cuts off longer plans.
    /// </summary>
    public Plan? Solve(int budget = 400_000, int maxMoves = int.MaxValue)
    {
        if (_onlyUnit < 0 && (CountMismatch() != null || Unreachable() != null)) return null;
        var root = new Node { State = Initial(), Armed = InitialArming() };
        // bricks that stand at an elevator from the start are served before the first pick
        var start = After(root, (byte[])root.State.Clone(), newPick: false, dist: -1, -1, -1, takes: false, plugs: false, out _);
        if (start == null) return null;
        start.Parent = null;
        var open = new PriorityQueue<Node, (int f, int left, int negG)>();
        var best = new Dictionary<Key, int>();
        open.Enqueue(start, (Weighted(start.State), SettlersLeft(start.State), 0));
        best[new Key(start.State)] = 0;
        int expanded = 0;
        while (open.TryDequeue(out var node, out _))
        {
            if (best.TryGetValue(new Key(node.State), out int g) && g < node.G) continue;
            if (Done(node.State))
            {
                var plan = Build(node, expanded);
                plan.Optimal = Weight <= 1f;
                return plan;
            }
            if (++expanded > budget) return null;
            // moves that only put a brick elsewhere cost a pick more than taking settlers does: look at them
            // only when the search gets that far
            if (!node.RepositionPass)
                open.Enqueue(node.Requeued(), (node.G + Weighted(node.State) + PickCost, SettlersLeft(node.State), -node.G));
            bool repositions = node.RepositionPass;
            Expand(node, repositions, next =>
            {
                var key = new Key(next.State);
                if (best.TryGetValue(key, out int old) && old <= next.G) return;
                if ((next.G + Heuristic(next.State)) / PickCost > maxMoves) return;
                int f = next.G + Weighted(next.State);
                best[key] = next.G;
                open.Enqueue(next, (f, SettlersLeft(next.State), -next.G));
            });
        }
        return null;
    }

    // per expansion scratch
    private int[] _occ = [];
    private int[] _dist = [];
    private int[] _from = [];
    private readonly Queue<int> _queueScratch = new();
    private readonly List<int> _alive = new(2);

    private static readonly (int dx, int dy)[] Dirs = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private void Occupancy(byte[] s)
    {
        int cells = _w * _h;
        if (_occ.Length != cells) _occ = new int[cells];
        Array.Fill(_occ, -1);
        for (int b = 0; b < _n; b++)
        {
            if (Closed(s, b)) continue;
            foreach (var o in _m.Bricks[b].Seats)
            {
                int x = X(s, b) + o.X, y = Y(s, b) + o.Y;
                if (_m.InBoard(x, y)) _occ[x + y * _w] = b;
            }
        }
        MarkObstacleCells(s);
    }

    private bool Open(int x, int y) => x >= 0 && y >= 0 && x < _w && y < _h && _open[x + y * _w];

    private AxisLockType LockOf(List<int> alive) =>
        alive.Count == 1 && _m.Bricks[alive[0]].Partner < 0 ? _m.Bricks[alive[0]].Lock : AxisLockType.None;

    private static bool Allowed(AxisLockType lockType, int ddx, int ddy) =>
        !(lockType == AxisLockType.Vertical && ddx != 0) && !(lockType == AxisLockType.Horizontal && ddy != 0);

    private void AliveOf(byte[] s, int u)
    {
        _alive.Clear();
        foreach (int b in _units[u])
            if (!Closed(s, b)) _alive.Add(b);
    }

    private void Expand(Node node, bool repositions, Action<Node> output)
    {
        var s = node.State;
        Occupancy(s);
        int heldUnit = HeldUnit(s), heldBrick = HeldBrick(s);
        if (repositions) FindBlockers(s);
        for (int u = 0; u < _units.Length; u++)
        {
            if (_onlyUnit >= 0 && u != _onlyUnit) continue;
            // a brick is only ever put elsewhere to clear the way: only bricks that stand in some way now
            if (repositions && !_blocker[u]) continue;
            AliveOf(s, u);
            if (_alive.Count == 0) continue;
            // ice, a padlock or a crate holds a brick (and its pair) where it is
            if (_alive.Any(b => Iced(s, b) || Held(s, b))) continue;
            bool held = u == heldUnit;
            bool productive = LastUnit != u || OthersDone(s, u);
            var lockType = LockOf(_alive);
            Reach(s, _alive, lockType);
            int firstHold = held ? heldBrick : _alive[0];
            for (int i = 0; i < _dist.Length; i++)
            {
                if (_dist[i] < 0) continue;
                int dx = i % _dw - _w, dy = i / _dw - _h;
                // let go elsewhere (free while the unit is already in the hand); which brick of a pair is held does not matter here
                if (repositions)
                {
                    if (dx != 0 || dy != 0) Output(Reposition(node, u, firstHold, held, dx, dy, _dist[i]), output);
                    continue;
                }
                if (!productive) continue;
                foreach (var (ddx, ddy) in Dirs)
                {
                    if (!Allowed(lockType, ddx, ddy)) continue;
                    if (held) Step(node, u, heldBrick, true, dx, dy, ddx, ddy, _dist[i], output);
                    else
                        for (int k = 0; k < _alive.Count; k++) Step(node, u, _alive[k], false, dx, dy, ddx, ddy, _dist[i], output);
                }
            }
        }
    }

    private static void Output(Node? node, Action<Node> output)
    {
        if (node != null) output(node);
    }

    private int Index(int dx, int dy) => (dx + _w) + (dy + _h) * _dw;

    private bool[] _blocker = [];
    private bool _recordBlockers;

    /// <summary>Marks the units whose bricks stop some other unit's way or step (the only ones worth moving aside).</summary>
    private void FindBlockers(byte[] s)
    {
        if (_blocker.Length != _units.Length) _blocker = new bool[_units.Length];
        Array.Clear(_blocker);
        _recordBlockers = true;
        try
        {
            for (int v = 0; v < _units.Length; v++)
            {
                AliveOf(s, v);
                if (_alive.Count == 0) continue;
                var lockType = LockOf(_alive);
                Reach(s, _alive, lockType);
                // the steps out of the reachable shifts meet the blockers too
                for (int i = 0; i < _dist.Length; i++)
                {
                    if (_dist[i] < 0) continue;
                    int dx = i % _dw - _w, dy = i / _dw - _h;
                    foreach (var (ddx, ddy) in Dirs)
                        if (Allowed(lockType, ddx, ddy)) Free(s, _alive, dx + ddx, dy + ddy);
                }
            }
        }
        finally { _recordBlockers = false; }
    }

    /// <summary>
    /// Every shift of the unit reachable over free cells, with the distance and the step it came from. A shift where
    /// an elevator would hand a settler to one of its bricks is not passed on the way (it is only ever a destination).
    /// </summary>
    private void Reach(byte[] s, List<int> alive, AxisLockType lockType)
    {
        _passMask = PassMask(s, alive);
        int size = _dw * _dh;
        if (_dist.Length != size)
        {
            _dist = new int[size];
            _from = new int[size];
        }
        Array.Fill(_dist, -1);
        _queueScratch.Clear();
        int start = Index(0, 0);
        _dist[start] = 0;
        _from[start] = -1;
        _queueScratch.Enqueue(start);
        while (_queueScratch.Count > 0)
        {
            int i = _queueScratch.Dequeue();
            int dx = i % _dw - _w, dy = i / _dw - _h;
            foreach (var (ddx, ddy) in Dirs)
            {
                if (!Allowed(lockType, ddx, ddy)) continue;
                int nx = dx + ddx, ny = dy + ddy;
                if (nx < -_w || nx > _w || ny < -_h || ny > _h) continue;
                int j = Index(nx, ny);
                if (_dist[j] >= 0 || !Free(s, alive, nx, ny)) continue;
                if (!_emptyBoard && !_recordBlockers && ServedAt(s, alive, nx, ny)) continue;
                _dist[j] = _dist[i] + 1;
                _from[j] = i;
                _queueScratch.Enqueue(j);
            }
        }
    }

    /// <summary>Every seat of the unit, shifted, is on an open cell that no other brick, no settler and no plug man holds.</summary>
    private bool Free(byte[] s, List<int> alive, int dx, int dy)
    {
        bool free = true;
        foreach (int b in alive)
            foreach (var o in _m.Bricks[b].Seats)
            {
                int x = X(s, b) + dx + o.X, y = Y(s, b) + dy + o.Y;
                if (!Open(x, y)) { if (!_recordBlockers) return false; free = false; continue; }
                int c = x + y * _w;
                if (ObstacleStops(c)) { if (!_recordBlockers) return false; free = false; continue; }
                int occ = _occ[c];
                if (occ >= 0 && !alive.Contains(occ))
                {
                    if (!_recordBlockers) return false;
                    _blocker[_unitOf[occ]] = true;
                    free = false;
                    continue;
                }
                int st = _settlerAt[c];
                if (st >= 0 && Left(s, st)) { if (!_recordBlockers) return false; free = false; continue; }
                int p = _plugOn[c];
                if (!_emptyBoard && p >= 0 && !PlugGone(s, p)) { if (!_recordBlockers) return false; free = false; }
            }
        return free;
    }

    // ---- elevators ----

    /// <summary>The bricks of the unit, shifted, would have an elevator hand them a settler.</summary>
    private bool ServedAt(byte[] s, List<int> alive, int dx, int dy)
    {
        for (int e = 0; e < _queue.Length; e++)
        {
            int k = Served(s, e);
            if (k >= _queue[e].Length || DoorHeld(s, e)) continue;
            int color = _queue[e][k];
            foreach (int b in alive)
            {
                if (CurrentColor(s, b) != color || !CanTake(s, b) || RoomNow(s, b) <= 0) continue;
                if (Covers(b, X(s, b) + dx, Y(s, b) + dy, _spots[e])) return true;
            }
        }
        return false;
    }

    /// <summary>A settler still stands on a door elevator's cell: it waits until the cell is clear.</summary>
    private bool DoorHeld(byte[] s, int e) => _door[e] >= 0 && _settlerAt[_door[e]] is int st && st >= 0 && Left(s, st);

    private bool Covers(int b, int ax, int ay, int[] cells)
    {
        foreach (var o in _m.Bricks[b].Seats)
        {
            int x = ax + o.X, y = ay + o.Y;
            if (x < 0 || y < 0 || x >= _w || y >= _h) continue;
            int c = x + y * _w;
            foreach (int spot in cells)
                if (spot == c) return true;
        }
        return false;
    }

    /// <summary>
    /// Lets every elevator hand its front settlers to the brick of that colour at its door or beside its tube, one
    /// after another, as long as one is there and may take them. False when two bricks could be served by one
    /// elevator: the game serves the one that came first, which the model does not keep.
    /// </summary>
    private bool ServeAll(byte[] t, ref int events, List<int> closed)
    {
        bool progress = true;
        while (progress)
        {
            progress = false;
            for (int e = 0; e < _queue.Length; e++)
            {
                int k = t[_servedAt + e];
                if (k >= _queue[e].Length || DoorHeld(t, e)) continue;
                int color = _queue[e][k], found = -1;
                for (int b = 0; b < _n; b++)
                {
                    if (Closed(t, b) || _rock[b] || CurrentColor(t, b) != color || !Covers(b, X(t, b), Y(t, b), _spots[e])) continue;
                    if (found >= 0) return false;
                    found = b;
                }
                if (found < 0 || !CanTake(t, found) || RoomNow(t, found) <= 0) continue;
                t[_servedAt + e]++;
                _tallied = null;
                Fill(t, found, ref events, closed);
                progress = true;
            }
        }
        return true;
    }

    /// <summary>One seat of the brick counted (inner while the inner part has room); a first closing counts on the board.</summary>
    private void Fill(byte[] t, int b, ref int events, List<int> closed)
    {
        if (_inner[b] >= 0 && FI(t, b) < _capacity[b])
        {
            t[4 * b + 3]++;
            if (FI(t, b) >= _capacity[b]) events++;
            return;
        }
        t[4 * b + 2]++;
        if (FO(t, b) < _capacity[b]) return;
        closed.Add(b);
        // a two-colour brick told the board when its inner part closed
        if (_inner[b] < 0) events++;
    }

    // ---- actions ----

    private byte[] Shifted(byte[] s, int dx, int dy)
    {
        var t = (byte[])s.Clone();
        foreach (int b in _alive)
        {
            t[4 * b] = (byte)(sbyte)(X(s, b) + dx);
            t[4 * b + 1] = (byte)(sbyte)(Y(s, b) + dy);
        }
        return t;
    }

    private readonly List<int> _closedScratch = new(8);

    /// <summary>
    /// What follows an action on state <paramref name="t"/> (already shifted, its own takes counted): elevators serve,
    /// the closings count on the board, the dynamite and the bombs are checked against them and the time; the hand
    /// lets go when an elevator served, an outlet was freed, a count changed, or the held brick closed. Null when the
    /// state is lost (or cannot be told apart).
    /// </summary>
    private Node? After(Node parent, byte[] t, bool newPick, int dist, int unit, int heldBrick, bool takes, bool plugs, out bool letGo)
    {
        letGo = false;
        var s = parent.State;
        int events = Events(s);
        _closedScratch.Clear();
        // the action's own fills were counted by the caller; their closings count here
        for (int b = 0; b < _n; b++)
        {
            if (_inner[b] >= 0 && FI(s, b) < _capacity[b] && FI(t, b) >= _capacity[b]) events++;
            if (!Closed(s, b) && Closed(t, b))
            {
                _closedScratch.Add(b);
                if (_inner[b] < 0) events++;
            }
        }
        t[_eventsAt] = (byte)events;
        int servedBefore = 0, servedAfter = 0;
        for (int e = 0; e < _queue.Length; e++) servedBefore += t[_servedAt + e];
        if (!ServeAll(t, ref events, _closedScratch)) return null;
        t[_eventsAt] = (byte)events;
        // a count that changes may free bricks at the elevators: serve again until nothing moves
        while (true)
        {
            int again = events;
            if (!ServeAll(t, ref events, _closedScratch)) return null;
            t[_eventsAt] = (byte)events;
            if (events == again) break;
        }
        for (int e = 0; e < _queue.Length; e++) servedAfter += t[_servedAt + e];
        int served = servedAfter - servedBefore;

        if (!IgnoreHazards)
            for (int b = 0; b < _n; b++)
                if (_dynamite[b] > 0 && !Closed(t, b) && events >= _dynamite[b]) return null;

        bool heldCloses = heldBrick >= 0 && _closedScratch.Contains(heldBrick);
        // keys, hammers and scissors fly, a barricade folds: the board changes after the take, so the hand lets go and looks again
        bool opens = _hasObstacles && ObstacleProgress(t) != ObstacleProgress(s);
        letGo = heldCloses || served > 0 || plugs || opens || (_counts && events != Events(s));
        if (letGo || unit < 0) SetHeld(t, -1, -1);
        else SetHeld(t, unit, heldBrick);

        float time = parent.Time;
        if (dist >= 0)
        {
            time += (newPick ? PickSeconds : 0f) + (dist + 1) * StepSeconds + served * ServeSeconds + (plugs ? PlugSeconds : 0f);
            if (_closedScratch.Count > 0) time += CloseSeconds;
            if (opens) time += ObstacleSeconds;
        }
        if (!IgnoreHazards && dist >= 0 && time > TimeLimit + FreezeSeconds) return null;
        var armed = parent.Armed;
        if (_bombs.Length > 0)
        {
            armed = Arm(parent.Armed, t, parent.Time);
            if (!IgnoreHazards && dist >= 0)
                for (int j = 0; j < _bombs.Length; j++)
                {
                    if (BombTaken(s, j) || float.IsNaN(armed[j])) continue;
                    var bomb = _bombs[j];
                    float held = MathF.Max(0f, FreezeSeconds - armed[j]);
                    if (time > armed[j] + held + bomb.Seconds * BombShare - BombMargin) return null;
                }
        }
        return new Node { State = t, Parent = parent, Time = time, Armed = armed, Unit = unit, HeldBrick = heldBrick, NewPick = newPick, Collect = takes || plugs || served > 0 };
    }

    private float[] InitialArming()
    {
        var armed = new float[_bombs.Length];
        for (int j = 0; j < _bombs.Length; j++)
        {
            var b = _bombs[j];
            bool waits = b.Settler >= 0 ? b.Hits > 0 : b.Place > 0;
            armed[j] = waits ? float.NaN : 0f;
        }
        return armed;
    }

    /// <summary>Bombs that start to count in <paramref name="t"/>: a frozen settler thawed, a queued one came to the front.</summary>
    private float[] Arm(float[] armed, byte[] t, float now)
    {
        float[]? copy = null;
        for (int j = 0; j < _bombs.Length; j++)
        {
            if (!float.IsNaN(armed[j])) continue;
            var b = _bombs[j];
            bool starts = b.Settler >= 0 ? Collected(t) >= b.Hits : Served(t, b.Elevator) >= b.Place;
            if (!starts) continue;
            copy ??= (float[])armed.Clone();
            copy[j] = now;
        }
        return copy ?? armed;
    }

    private bool BombTaken(byte[] s, int j)
    {
        var b = _bombs[j];
        return b.Settler >= 0 ? !Left(s, b.Settler) : Served(s, b.Elevator) > b.Place;
    }

    private Node? Reposition(Node node, int u, int hb, bool held, int dx, int dy, int dist)
    {
        var t = Shifted(node.State, dx, dy);
        // let go: a brick put elsewhere is released there
        var next = After(node, t, !held, dist - 1, -1, -1, takes: false, plugs: false, out _);
        if (next == null) return null;
        next.G = node.G + (held ? 0 : PickCost) + dist;
        next.Unit = u;
        next.HeldBrick = hb;
        next.NewPick = !held;
        next.Collect = false;
        next.ToDx = dx;
        next.ToDy = dy;
        return next;
    }

    private readonly List<int> _hit = new(8);
    private readonly List<int> _hitBrick = new(8);

    /// <summary>
    /// From a reachable shift, one more step: it pushes seats onto settlers the bricks take now (within their room),
    /// brings a brick to an elevator that serves it, or carries an outlet brick onto its plug man.
    /// </summary>
    private void Step(Node node, int u, int hb, bool held, int fx, int fy, int ddx, int ddy, int dist, Action<Node> output)
    {
        var s = node.State;
        int dx = fx + ddx, dy = fy + ddy;
        if (dx < -_w || dx > _w || dy < -_h || dy > _h) return;
        _hit.Clear();
        _hitBrick.Clear();
        int plug = -1;
        int collected = Collected(s);
        foreach (int b in _alive)
            foreach (var o in _m.Bricks[b].Seats)
            {
                int x = X(s, b) + dx + o.X, y = Y(s, b) + dy + o.Y;
                if (!Open(x, y)) return;
                int c = x + y * _w;
                if (ObstacleStops(c)) return;
                int occ = _occ[c];
                if (occ >= 0 && !_alive.Contains(occ)) return;
                int p = _plugOn[c];
                if (p >= 0 && !PlugGone(s, p))
                {
                    // only the held brick's own outlet opens the way to a plug man of its colour, one at a time
                    if (b != hb || _alive.Count != 1 || _outlet[b] != _plugColor[p] || OutletFree(s, b) || plug >= 0) return;
                    plug = p;
                    continue;
                }
                int st = _settlerAt[c];
                if (st < 0 || !Left(s, st)) continue;
                // a settler stops a brick that does not take it: a rock, another colour, no room, blocked, frozen
                if (!CanTake(s, b) || _settlerColor[st] != CurrentColor(s, b) || _settlerIce[st] > collected) return;
                _hit.Add(st);
                _hitBrick.Add(b);
            }
        if (plug >= 0 && _hit.Count > 0) return;
        bool serves = _hit.Count == 0 && plug < 0 && ServedAt(s, _alive, dx, dy);
        if (_hit.Count == 0 && plug < 0 && !serves) return;
        foreach (int b in _alive)
        {
            int k = 0;
            foreach (int hbk in _hitBrick) if (hbk == b) k++;
            if (k > RoomNow(s, b)) return;
        }

        var t = Shifted(s, dx, dy);
        int ignored = 0;
        _fillScratch.Clear();
        for (int i = 0; i < _hit.Count; i++)
        {
            Take(t, _hit[i]);
            Fill(t, _hitBrick[i], ref ignored, _fillScratch);
        }
        if (plug >= 0)
        {
            t[_plugAt + (plug >> 3)] |= (byte)(1 << (plug & 7));
            int bit = _outletBit[hb];
            t[_outletAt + (bit >> 3)] |= (byte)(1 << (bit & 7));
        }
        var next = After(node, t, !held, dist, u, hb, takes: _hit.Count > 0, plugs: plug >= 0, out _);
        if (next == null) return;
        next.G = node.G + (held ? 0 : PickCost) + dist + 1;
        next.ToDx = dx;
        next.ToDy = dy;
        next.FromDx = fx;
        next.FromDy = fy;
        next.Collect = true;
        output(next);
    }

    private readonly List<int> _fillScratch = new(8);

    // ---- the plan ----

    private Plan Build(Node goal, int expanded)
    {
        var chain = new List<Node>();
        for (var n = goal; n.Parent != null; n = n.Parent) chain.Add(n);
        chain.Reverse();
        var plan = new Plan { Expanded = expanded, Optimal = true };
        PlanMove? move = null;
        foreach (var n in chain)
        {
            var s = n.Parent!.State;
            Occupancy(s);
            AliveOf(s, n.Unit);
            Reach(s, _alive, LockOf(_alive));
            int hb = n.HeldBrick;
            var path = PathTo(s, hb, n.Collect ? n.FromDx : n.ToDx, n.Collect ? n.FromDy : n.ToDy);
            if (n.Collect) path.Add(new Vector2Int(X(s, hb) + n.ToDx, Y(s, hb) + n.ToDy));
            if (n.NewPick || move == null)
            {
                move = new PlanMove { HeldBrick = hb, UnitBricks = _units[n.Unit].ToArray(), Start = path[0] };
                plan.Moves.Add(move);
            }
            var t = n.State;
            move.Legs.Add(new PlanLeg
            {
                Waypoints = path.Skip(1).ToList(),
                Collected = Enumerable.Range(0, _m.Settlers.Count).Where(i => Left(s, i) && !Left(t, i)).ToArray(),
                Closing = Enumerable.Range(0, _n).Where(b => !Closed(s, b) && Closed(t, b)).ToArray(),
                InnerDone = Enumerable.Range(0, _n).Where(b => _inner[b] >= 0 && FI(s, b) < _capacity[b] && FI(t, b) >= _capacity[b]).ToArray(),
                Served = Enumerable.Range(0, _queue.Length).Select(e => Served(t, e) - Served(s, e)).ToArray(),
                Plugged = Enumerable.Range(0, _plugCell.Length).Where(p => !PlugGone(s, p) && PlugGone(t, p)).ToArray(),
                LetGo = HeldUnit(t) < 0,
                Seconds = n.Time,
            });
            move.Obstacles = ObstacleText(t);
        }
        return plan;
    }

    private List<Vector2Int> PathTo(byte[] s, int hb, int dx, int dy)
    {
        var path = new List<Vector2Int>();
        for (int i = Index(dx, dy); i >= 0; i = _from[i])
            path.Add(new Vector2Int(X(s, hb) + i % _dw - _w, Y(s, hb) + i / _dw - _h));
        path.Reverse();
        return path;
    }
}
