using Skelvane.Game.Puzzle;

namespace Skelvane.Bot;

// The obstacles that open up as settlers are taken: padlocks (keys), crate groups (hammers), ropes (scissors) and
// barricade arms (any settler); and colour paths, raised for every brick but those of their colour. All of them
// follow from which settlers are gone, so they live outside the state bytes: a state's tally counts its taken
// carriers, and the cells they block come from that.
public sealed partial class PuzzleSolver
{
    /// <summary>Seconds the hand waits for keys, hammers and scissors to land after a take that sends them.</summary>
    public float ObstacleSeconds = 2.3f;

    /// <summary>A carrier: a settler on a cell (its index) or in an elevator's queue (elevator, place).</summary>
    private readonly record struct Carrier(int Settler, int Elevator, int Place, int Color);

    private Carrier[] _keys = [], _hammers = [], _scissors = [];
    private int _colors;

    // per brick: the padlock's colour (-1 none) and keys; the crate group over it (-1 none)
    private int[] _lockColor = [], _lockKeys = [], _crateOver = [];

    // per crate group: its colour, its cells, and the count of hammers of its colour that breaks it
    private int[] _crateColor = [], _crateBreaksAt = [];
    private int[][] _crateCells = [];

    // per rope: its colour, cells, and the count of scissors of its colour that removes it (int.MaxValue: never)
    private int[] _ropeColor = [], _ropeGoesAt = [];
    private int[][] _ropeCells = [];

    // per barricade: the cells of its segments, nearest the post first
    private int[][] _armCells = [];

    /// <summary>Per cell: the colour of its path, or -1.</summary>
    private int[] _pathColor = [];

    private bool _hasObstacles;

    // the tally of the state last counted
    private byte[]? _tallied;
    private int[] _keyCount = [], _hammerCount = [], _scissorCount = [];
    private int _collectedCount;
    private bool[] _obstacleBlocked = [];
    private int _passMask = -1;

    private void SetUpObstacles(PuzzleModel m)
    {
        int maxColor = 0;
        void See(int c) { if (c + 1 > maxColor) maxColor = c + 1; }
        foreach (var b in m.Bricks) See(b.LockColor);
        foreach (var c in m.Crates) See(c.Color);
        foreach (var r in m.Ropes) See(r.Color);
        var keys = new List<Carrier>();
        var hammers = new List<Carrier>();
        var scissors = new List<Carrier>();
        void Add(Carried c, int settler, int elevator, int place)
        {
            if (c.Key >= 0) { keys.Add(new Carrier(settler, elevator, place, c.Key)); See(c.Key); }
            if (c.Hammer >= 0) { hammers.Add(new Carrier(settler, elevator, place, c.Hammer)); See(c.Hammer); }
            if (c.Scissors >= 0) { scissors.Add(new Carrier(settler, elevator, place, c.Scissors)); See(c.Scissors); }
        }
        foreach (var st in m.Settlers) Add(st.Carries, st.Index, -1, 0);
        for (int e = 0; e < m.Elevators.Count; e++)
            for (int k = 0; k < m.Elevators[e].Carries.Length; k++) Add(m.Elevators[e].Carries[k], -1, e, k);
        _keys = keys.ToArray();
        _hammers = hammers.ToArray();
        _scissors = scissors.ToArray();
        _colors = maxColor;
        _keyCount = new int[maxColor];
        _hammerCount = new int[maxColor];
        _scissorCount = new int[maxColor];

        _lockColor = m.Bricks.Select(b => b.LockColor).ToArray();
        _lockKeys = m.Bricks.Select(b => b.LockKeys).ToArray();
        _crateOver = m.Bricks.Select(b => b.Crate).ToArray();

        // hammers of a colour go to its groups in order, each taking the hits it needs
        _crateColor = m.Crates.Select(c => c.Color).ToArray();
        _crateCells = m.Crates.Select(c => c.Cells.Where(p => m.InBoard(p.X, p.Y)).Select(p => p.X + p.Y * _w).ToArray()).ToArray();
        _crateBreaksAt = new int[m.Crates.Count];
        var hits = new Dictionary<int, int>();
        for (int g = 0; g < m.Crates.Count; g++)
        {
            int sum = hits.GetValueOrDefault(m.Crates[g].Color) + Math.Max(1, m.Crates[g].HitPoints);
            hits[m.Crates[g].Color] = sum;
            _crateBreaksAt[g] = sum;
        }

        _ropeColor = m.Ropes.Select(r => r.Color).ToArray();
        _ropeCells = m.Ropes.Select(r => r.Cells.Where(p => m.InBoard(p.X, p.Y)).Select(p => p.X + p.Y * _w).ToArray()).ToArray();
        _ropeGoesAt = ScissorsOrder(m.Ropes);

        _armCells = new int[m.Barricades.Count][];
        for (int a = 0; a < m.Barricades.Count; a++)
        {
            var bar = m.Barricades[a];
            // the post holds its own cell for good
            if (m.InBoard(bar.Base.X, bar.Base.Y)) _open[bar.Base.X + bar.Base.Y * _w] = false;
            var cells = new List<int>();
            for (int k = 1; k <= bar.Length; k++)
            {
                int x = bar.Base.X + bar.Step.X * k, y = bar.Base.Y + bar.Step.Y * k;
                cells.Add(m.InBoard(x, y) ? x + y * _w : -1);
            }
            _armCells[a] = cells.ToArray();
        }

        _pathColor = new int[_w * _h];
        Array.Fill(_pathColor, -1);
        foreach (var p in m.Paths)
            if (m.InBoard(p.Cell.X, p.Cell.Y)) _pathColor[p.Cell.X + p.Cell.Y * _w] = p.Color % 10;

        _obstacleBlocked = new bool[_w * _h];
        _hasObstacles = _keys.Length > 0 || _hammers.Length > 0 || _scissors.Length > 0 || m.Crates.Count > 0 || m.Ropes.Count > 0
            || m.Barricades.Count > 0 || _lockColor.Any(c => c >= 0);
    }

    /// <summary>
    /// For each rope, the count of scissors of its colour after which it is gone: each pair of scissors takes a standing
    /// rope of its colour (middle ropes first, then the longest, ties in list order), with the run of its chain in
    /// that colour.
    /// </summary>
    private static int[] ScissorsOrder(List<ModelRope> ropes)
    {
        var goes = Enumerable.Repeat(int.MaxValue, ropes.Count).ToArray();
        foreach (int color in ropes.Select(r => r.Color).Distinct())
        {
            var marked = new bool[ropes.Count];
            for (int k = 1; ; k++)
            {
                int best = -1;
                for (int i = 0; i < ropes.Count; i++)
                {
                    var r = ropes[i];
                    if (r.Color != color || marked[i]) continue;
                    if (best < 0 || (r.Middle && !ropes[best].Middle) || (r.Middle == ropes[best].Middle && r.Length > ropes[best].Length)) best = i;
                }
                if (best < 0) break;
                var stack = new Stack<int>();
                marked[best] = true;
                goes[best] = k;
                stack.Push(best);
                while (stack.Count > 0)
                {
                    var r = ropes[stack.Pop()];
                    foreach (int id in (int[])[r.Next, r.Prev])
                    {
                        int n = ropes.FindIndex(x => x.Id == id);
                        if (n < 0 || marked[n] || ropes[n].Color != color) continue;
                        marked[n] = true;
                        goes[n] = k;
                        stack.Push(n);
                    }
                }
            }
        }
        return goes;
    }

    private bool CarrierTaken(byte[] s, in Carrier c) => c.Settler >= 0 ? !Left(s, c.Settler) : Served(s, c.Elevator) > c.Place;

    /// <summary>Counts the carriers the state has taken (once per state: the last one counted is kept).</summary>
    private void Tally(byte[] s)
    {
        if (ReferenceEquals(_tallied, s) || !_hasObstacles) return;
        _tallied = s;
        Array.Clear(_keyCount);
        Array.Clear(_hammerCount);
        Array.Clear(_scissorCount);
        foreach (var c in _keys) if (CarrierTaken(s, c)) _keyCount[c.Color]++;
        foreach (var c in _hammers) if (CarrierTaken(s, c)) _hammerCount[c.Color]++;
        foreach (var c in _scissors) if (CarrierTaken(s, c)) _scissorCount[c.Color]++;
        _collectedCount = Collected(s);
    }

    private bool Locked(byte[] s, int b)
    {
        if (_lockColor.Length == 0 || _lockColor[b] < 0) return false;
        Tally(s);
        return _keyCount[_lockColor[b]] < _lockKeys[b];
    }

    private bool CrateStands(byte[] s, int g)
    {
        Tally(s);
        return _hammerCount[_crateColor[g]] < _crateBreaksAt[g];
    }

    private bool Covered(byte[] s, int b) => _crateOver.Length > 0 && _crateOver[b] >= 0 && CrateStands(s, _crateOver[b]);

    /// <summary>The brick can neither be picked nor take anything: a padlock or a crate holds it.</summary>
    private bool Held(byte[] s, int b) => Locked(s, b) || Covered(s, b);

    /// <summary>The cells the state's standing crates, ropes and barricade segments block.</summary>
    private void MarkObstacleCells(byte[] s)
    {
        if (!_hasObstacles) return;
        Array.Clear(_obstacleBlocked);
        Tally(s);
        for (int g = 0; g < _crateCells.Length; g++)
            if (_hammerCount[_crateColor[g]] < _crateBreaksAt[g])
                foreach (int c in _crateCells[g]) _obstacleBlocked[c] = true;
        for (int r = 0; r < _ropeCells.Length; r++)
            if (_scissorCount[_ropeColor[r]] < _ropeGoesAt[r])
                foreach (int c in _ropeCells[r]) _obstacleBlocked[c] = true;
        foreach (var arm in _armCells)
        {
            int standing = arm.Length - _collectedCount;
            for (int k = 0; k < standing; k++)
                if (arm[k] >= 0) _obstacleBlocked[arm[k]] = true;
        }
    }

    /// <summary>Colours (modulo 10, as bits) whose paths the unit may cross: a single brick its outer and current colour, a pair both outer colours.</summary>
    private int PassMask(byte[] s, List<int> alive)
    {
        int mask = 0;
        foreach (int b in alive)
        {
            if (_color[b] >= 0) mask |= 1 << (_color[b] % 10);
            if (alive.Count == 1 && CurrentColor(s, b) >= 0) mask |= 1 << (CurrentColor(s, b) % 10);
        }
        return mask;
    }

    /// <summary>An obstacle stops the unit on the cell: a standing crate, rope or segment, or a path raised against it.</summary>
    private bool ObstacleStops(int cell)
    {
        if (_emptyBoard) return false;
        if (_hasObstacles && _obstacleBlocked[cell]) return true;
        int p = _pathColor.Length > 0 ? _pathColor[cell] : -1;
        return p >= 0 && (_passMask & (1 << p)) == 0;
    }

    /// <summary>How much the obstacles have opened up so far; a change lets the hand go (keys, hammers and scissors fly first).</summary>
    private int ObstacleProgress(byte[] s)
    {
        if (!_hasObstacles) return 0;
        Tally(s);
        int n = 0;
        for (int b = 0; b < _lockColor.Length; b++)
            if (_lockColor[b] >= 0) n += Math.Min(_keyCount[_lockColor[b]], _lockKeys[b]);
        for (int g = 0; g < _crateColor.Length; g++) n += Math.Min(_hammerCount[_crateColor[g]], _crateBreaksAt[g]);
        for (int r = 0; r < _ropeColor.Length; r++) n += Math.Min(_scissorCount[_ropeColor[r]], _ropeGoesAt[r] == int.MaxValue ? 0 : _ropeGoesAt[r]);
        foreach (var arm in _armCells) n += Math.Min(_collectedCount, arm.Length);
        return n;
    }

    /// <summary>The cells the obstacles block and the bricks they hold in a state, as text that two models of one board share.</summary>
    private string ObstacleText(byte[] s)
    {
        if (!_hasObstacles) return "";
        MarkObstacleCells(s);
        var cells = new List<string>();
        for (int c = 0; c < _obstacleBlocked.Length; c++)
            if (_obstacleBlocked[c]) cells.Add($"{c % _w},{c / _w}");
        int locked = 0, covered = 0;
        for (int b = 0; b < _n; b++)
        {
            if (Closed(s, b)) continue;
            if (Locked(s, b)) locked++;
            if (Covered(s, b)) covered++;
        }
        return cells.Count == 0 && locked == 0 && covered == 0 ? "" : $"blocked {string.Join(" ", cells)}; locked {locked}; covered {covered}";
    }

    /// <summary>What the obstacles of a board hold as it stands (the first state of a model read off it).</summary>
    public static string ObstaclesOf(PuzzleModel model)
    {
        var solver = new PuzzleSolver(model);
        return solver.ObstacleText(solver.Initial());
    }
}
