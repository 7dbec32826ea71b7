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

    public int Steps => Legs.Sum(l => l.Waypoints.Count);

    public override string ToString() =>
        $"brick {HeldBrick} from {Start}: " + string.Join(" | ", Legs.Select(l =>
            string.Join(">", l.Waypoints.Select(w => $"{w.X},{w.Y}")) + (l.Collected.Length > 0 ? $" takes {string.Join(",", l.Collected)}" : "")));
}

public sealed class Plan
{
    public List<PlanMove> Moves = [];
    public int Expanded;
    public bool Optimal;
    public int Steps => Moves.Sum(m => m.Steps);
    public override string ToString() => $"{Moves.Count} moves, {Steps} steps:\n  " + string.Join("\n  ", Moves);
}

/// <summary>
/// A best-first search over the board model for the fewest picks (then the fewest cells dragged) that fill every
/// brick. A pick drags one brick (a pair moves as one) along free cells; it takes settlers when a step pushes a
/// seat onto them, which the game allows only when the settler has the brick's current colour (the inner colour
/// while the inner part has room), the brick has room for it, and the brick's whole shape fits there: on the
/// board, off holes and other bricks, and on no settler of another colour. Settlers of any colour stop a brick
/// otherwise. A brick that fills closes and leaves the board; when it is the one in the hand, the hand lets go.
/// Axis locks keep a brick on its free axis. Rocks take nothing but can be dragged out of the way.
/// </summary>
public sealed class PuzzleSolver
{
    private const int PickCost = 1000;

    private readonly PuzzleModel _m;
    private readonly int _n;
    private readonly int[][] _units;
    private readonly int[] _unitOf;
    private readonly int[] _settlerAt;
    private readonly int _w, _h, _dw, _dh;
    private readonly int _maskAt, _heldAt, _length;
    private readonly int[] _capacity;
    private readonly int[] _inner;
    private readonly int[] _color;
    private readonly bool[] _rock;
    private readonly int[] _settlerColor;
    private int _onlyUnit = -1;

    /// <summary>Above 1 the search leans on the count of bricks still to fill: faster, no longer sure to find the fewest picks.</summary>
    public float Weight = 1f;

    public PuzzleSolver(PuzzleModel model)
    {
        _m = model;
        _n = model.Bricks.Count;
        if (_n > 60) throw new ArgumentException("the solver handles up to 60 bricks");
        if (model.Settlers.Count > 128) throw new ArgumentException("the solver handles up to 128 settlers");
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
        _capacity = model.Bricks.Select(b => b.Capacity).ToArray();
        _inner = model.Bricks.Select(b => b.Inner).ToArray();
        _color = model.Bricks.Select(b => b.Color).ToArray();
        _rock = model.Bricks.Select(b => b.Rock).ToArray();
        _maskAt = 4 * _n;
        _heldAt = _maskAt + 16;
        _length = _heldAt + 2;
    }

    public int UnitCount => _units.Length;

    /// <summary>Units that need at least one pick: a brick or pair with a seat to fill.</summary>
    public int UnitsToFill => _units.Count(u => u.Any(b => !_rock[b]));

    /// <summary>Index of the unit (a brick or a pair) of each brick.</summary>
    public int UnitOf(int brick) => _unitOf[brick];

    public IReadOnlyList<int[]> Units => _units;

    // ---- the state: per brick x, y, outer and inner count; the settlers left; the unit and brick in the hand ----

    private static int X(byte[] s, int b) => (sbyte)s[4 * b];
    private static int Y(byte[] s, int b) => (sbyte)s[4 * b + 1];
    private static int FO(byte[] s, int b) => s[4 * b + 2];
    private static int FI(byte[] s, int b) => s[4 * b + 3];
    private int HeldUnit(byte[] s) => s[_heldAt] - 1;
    private int HeldBrick(byte[] s) => s[_heldAt + 1] - 1;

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

    private bool Done(byte[] s)
    {
        for (int b = 0; b < _n; b++)
            if (!_rock[b] && !Closed(s, b) && (_onlyUnit < 0 || _unitOf[b] == _onlyUnit)) return false;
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
    }

    /// <summary>Checks that every colour has as many settlers as seats of that colour wait for them.</summary>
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

    private void ReachOnEmpty(byte[] s, List<int> alive, AxisLockType lockType)
    {
        var saved = _settlerAt.ToArray();
        Array.Fill(_settlerAt, -1);
        try { Reach(s, alive, lockType); }
        finally { saved.CopyTo(_settlerAt, 0); }
    }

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
        var start = Initial();
        var open = new PriorityQueue<Node, (int f, int left, int negG)>();
        var best = new Dictionary<Key, int>();
        open.Enqueue(new Node { State = start }, (Weighted(start), SettlersLeft(start), 0));
        best[new Key(start)] = 0;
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
                open.Enqueue(new Node { State = node.State, G = node.G, Parent = node.Parent, Unit = node.Unit, HeldBrick = node.HeldBrick,
                    NewPick = node.NewPick, Collect = node.Collect, ToDx = node.ToDx, ToDy = node.ToDy, FromDx = node.FromDx, FromDy = node.FromDy,
                    RepositionPass = true }, (node.G + Weighted(node.State) + PickCost, SettlersLeft(node.State), -node.G));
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
    private readonly Queue<int> _queue = new();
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
    }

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
            bool held = u == heldUnit;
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
                    if (dx != 0 || dy != 0) output(Reposition(node, u, firstHold, held, dx, dy, _dist[i]));
                    continue;
                }
                foreach (var (ddx, ddy) in Dirs)
                {
                    if (!Allowed(lockType, ddx, ddy)) continue;
                    if (held) TryCollect(node, u, heldBrick, true, dx, dy, ddx, ddy, _dist[i], output);
                    else
                        for (int k = 0; k < _alive.Count; k++) TryCollect(node, u, _alive[k], false, dx, dy, ddx, ddy, _dist[i], output);
                }
            }
        }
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

    /// <summary>Every shift of the unit reachable over free cells, with the distance and the step it came from.</summary>
    private void Reach(byte[] s, List<int> alive, AxisLockType lockType)
    {
        int size = _dw * _dh;
        if (_dist.Length != size)
        {
            _dist = new int[size];
            _from = new int[size];
        }
        Array.Fill(_dist, -1);
        _queue.Clear();
        int start = Index(0, 0);
        _dist[start] = 0;
        _from[start] = -1;
        _queue.Enqueue(start);
        while (_queue.Count > 0)
        {
            int i = _queue.Dequeue();
            int dx = i % _dw - _w, dy = i / _dw - _h;
            foreach (var (ddx, ddy) in Dirs)
            {
                if (!Allowed(lockType, ddx, ddy)) continue;
                int nx = dx + ddx, ny = dy + ddy;
                if (nx < -_w || nx > _w || ny < -_h || ny > _h) continue;
                int j = Index(nx, ny);
                if (_dist[j] >= 0 || !Free(s, alive, nx, ny)) continue;
                _dist[j] = _dist[i] + 1;
                _from[j] = i;
                _queue.Enqueue(j);
            }
        }
    }

    /// <summary>Every seat of the unit, shifted, is on an open cell that no other brick and no settler holds.</summary>
    private bool Free(byte[] s, List<int> alive, int dx, int dy)
    {
        bool free = true;
        foreach (int b in alive)
            foreach (var o in _m.Bricks[b].Seats)
            {
                int x = X(s, b) + dx + o.X, y = Y(s, b) + dy + o.Y;
                if (!_m.Open(x, y)) { if (!_recordBlockers) return false; free = false; continue; }
                int c = x + y * _w;
                int occ = _occ[c];
                if (occ >= 0 && !alive.Contains(occ))
                {
                    if (!_recordBlockers) return false;
                    _blocker[_unitOf[occ]] = true;
                    free = false;
                    continue;
                }
                int st = _settlerAt[c];
                if (st >= 0 && Left(s, st)) { if (!_recordBlockers) return false; free = false; }
            }
        return free;
    }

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

    private Node Reposition(Node node, int u, int hb, bool held, int dx, int dy, int dist)
    {
        var t = Shifted(node.State, dx, dy);
        SetHeld(t, -1, -1);
        return new Node
        {
            State = t,
            G = node.G + (held ? 0 : PickCost) + dist,
            Parent = node,
            Unit = u,
            HeldBrick = hb,
            NewPick = !held,
            ToDx = dx,
            ToDy = dy,
        };
    }

    private readonly List<int> _hit = new(8);
    private readonly List<int> _hitBrick = new(8);

    /// <summary>
    /// From a reachable shift, one more step that pushes seats onto settlers: every settler under the unit there
    /// must be one its brick takes now, within its room.
    /// </summary>
    private void TryCollect(Node node, int u, int hb, bool held, int fx, int fy, int ddx, int ddy, int dist, Action<Node> output)
    {
        var s = node.State;
        int dx = fx + ddx, dy = fy + ddy;
        if (dx < -_w || dx > _w || dy < -_h || dy > _h) return;
        _hit.Clear();
        _hitBrick.Clear();
        foreach (int b in _alive)
            foreach (var o in _m.Bricks[b].Seats)
            {
                int x = X(s, b) + dx + o.X, y = Y(s, b) + dy + o.Y;
                if (!_m.Open(x, y)) return;
                int c = x + y * _w;
                int occ = _occ[c];
                if (occ >= 0 && !_alive.Contains(occ)) return;
                int st = _settlerAt[c];
                if (st < 0 || !Left(s, st)) continue;
                // a settler stops a brick that does not take it: a rock, another colour, no room
                if (_rock[b] || _settlerColor[st] != CurrentColor(s, b)) return;
                _hit.Add(st);
                _hitBrick.Add(b);
            }
        if (_hit.Count == 0) return;
        foreach (int b in _alive)
        {
            int k = 0;
            foreach (int hbk in _hitBrick) if (hbk == b) k++;
            if (k > RoomNow(s, b)) return;
        }

        var t = Shifted(s, dx, dy);
        bool heldCloses = false;
        for (int i = 0; i < _hit.Count; i++)
        {
            int b = _hitBrick[i];
            Take(t, _hit[i]);
            if (_inner[b] >= 0 && FI(t, b) < _capacity[b]) t[4 * b + 3]++;
            else
            {
                t[4 * b + 2]++;
                if (t[4 * b + 2] >= _capacity[b] && b == hb) heldCloses = true;
            }
        }
        if (heldCloses) SetHeld(t, -1, -1);
        else SetHeld(t, u, hb);
        output(new Node
        {
            State = t,
            G = node.G + (held ? 0 : PickCost) + dist + 1,
            Parent = node,
            Unit = u,
            HeldBrick = hb,
            NewPick = !held,
            Collect = true,
            ToDx = dx,
            ToDy = dy,
            FromDx = fx,
            FromDy = fy,
        });
    }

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
            });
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
