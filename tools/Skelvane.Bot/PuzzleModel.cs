using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Bot;

/// <summary>One brick as the solver sees it: where it stands, the cells its seats cover and what it still takes.</summary>
public sealed class ModelBrick
{
    public int Index;
    public Vector2Int Anchor;

    /// <summary>Grid offsets of every seat from the anchor cell (the anchor's own seat is (0, 0)).</summary>
    public Vector2Int[] Seats = [];

    /// <summary>Outer colour; -1 for a rock.</summary>
    public int Color;

    /// <summary>Colour of the inner part; -1 when there is none (or it has closed).</summary>
    public int Inner = -1;

    public int Capacity;
    public int FilledOuter;
    public int FilledInner;
    public bool Rock;
    public AxisLockType Lock;

    /// <summary>Index of the other brick of the pair, or -1.</summary>
    public int Partner = -1;

    /// <summary>Other bricks that must close before the ice breaks; 0: no ice.</summary>
    public int Ice;

    /// <summary>Other bricks that must close before the cover opens; 0: not hidden.</summary>
    public int Hidden;

    /// <summary>Other bricks that may close before the dynamite goes off (this one must close first); 0: none.</summary>
    public int Dynamite;

    /// <summary>Colour of the outlet that blocks it until its plug man comes; -1: none.</summary>
    public int Outlet = -1;

    /// <summary>Colour of the padlock that holds it until its keys come in; -1: none (or open).</summary>
    public int LockColor = -1;

    /// <summary>Keys the padlock still waits for.</summary>
    public int LockKeys;

    /// <summary>The crate group (by index in <see cref="PuzzleModel.Crates"/>) over its cell; -1: none.</summary>
    public int Crate = -1;

    /// <summary>What the level record calls it, for messages.</summary>
    public string Name = "";

    public ModelBrick Clone() => (ModelBrick)MemberwiseClone();
}

/// <summary>
/// A settler on a cell: its colour, the seconds of its bomb (0: none), the collections that thaw it (0: not frozen) and
/// what it sends when it is taken (a key for the lock of that colour, a hammer, scissors; -1: none).
/// </summary>
public readonly record struct ModelSettler(int Index, Vector2Int Cell, int Color, float Bomb = 0f, int Ice = 0, Carried Carries = default);

/// <summary>What a settler sends when it is taken: a key for the lock of its colour, a hammer, scissors (-1: none).</summary>
public readonly record struct Carried(int Key = -1, int Hammer = -1, int Scissors = -1)
{
    public static readonly Carried None = new(-1, -1, -1);

    public bool Any => Key >= 0 || Hammer >= 0 || Scissors >= 0;

    public override string ToString() =>
        (Key >= 0 ? $" key{Key}" : "") + (Hammer >= 0 ? $" hammer{Hammer}" : "") + (Scissors >= 0 ? $" scissors{Scissors}" : "");
}

/// <summary>A group of crates (its cells, main crate first), its colour and the hits it still takes.</summary>
public sealed class ModelCrate
{
    public Vector2Int[] Cells = [];
    public int Color;
    public int HitPoints;
}

/// <summary>A barricade: the cell of its post, its direction (a grid step) and the segments standing, segment k over the k-th cell past the post.</summary>
public readonly record struct ModelBarricade(Vector2Int Base, Vector2Int Step, int Length);

/// <summary>A colour path: raised for every brick but those of its colour.</summary>
public readonly record struct ModelPath(Vector2Int Cell, int Color);

/// <summary>A standing rope: its id, colour, the cells it blocks and its chain links (-1: none), as scissors choose among them.</summary>
public sealed class ModelRope
{
    public int Id;
    public int Color;
    public Vector2Int[] Cells = [];
    public int Next = -1, Prev = -1;
    public bool Middle;
    public float Length;
}

/// <summary>
/// An elevator: the cell it belongs to, the side its box stands on (zero for a tube, which stands on the cell), and
/// its queue front first, with each queued settler's bomb seconds (0: none).
/// </summary>
public sealed class ModelElevator
{
    public Vector2Int Cell;
    public Vector2Int Side;
    public int[] Queue = [];
    public float[] Bombs = [];

    /// <summary>What each queued settler carries.</summary>
    public Carried[] Carries = [];

    public bool IsTube => Side.X == 0 && Side.Y == 0;
}

public readonly record struct ModelPlugMan(int Index, Vector2Int Cell, int Color);

/// <summary>
/// The board reduced to what decides a move: cells and holes, bricks with their seat cells and the obstacles on them
/// (ice, covers, dynamite, outlets), settlers with their bombs and ice, elevator queues and plug men. Made from a level
/// record (before any board exists) or read off a built board, so the two can be compared.
/// </summary>
public sealed class PuzzleModel
{
    public int Width;
    public int Height;

    /// <summary>Holes by cell index (x + y * Width).</summary>
    public bool[] Hole = [];

    public List<ModelBrick> Bricks = [];
    public List<ModelSettler> Settlers = [];
    public List<ModelElevator> Elevators = [];
    public List<ModelPlugMan> PlugMen = [];

    /// <summary>Crate groups in the order hammers look for them.</summary>
    public List<ModelCrate> Crates = [];

    public List<ModelBarricade> Barricades = [];
    public List<ModelPath> Paths = [];

    /// <summary>Standing ropes in the order scissors look at them.</summary>
    public List<ModelRope> Ropes = [];

    public bool InBoard(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public bool Open(int x, int y) => InBoard(x, y) && !Hole[x + y * Width];

    /// <summary>Seat offsets of a template with the record's mirror, scale and quarter turns, as the brick's transform places them.</summary>
    public static Vector2Int[] SeatOffsets(SeatConfig r)
    {
        var shape = BrickTemplates.Shapes[r.SeatID].seats;
        float sx = r.IsMirrored ? -1f : 1f, sz = 1f;
        if (r.LocalScale.LengthSquared() >= 1e-10f)
        {
            sx *= r.LocalScale.X;
            sz *= r.LocalScale.Z;
        }
        var result = new Vector2Int[shape.Length];
        for (int i = 0; i < shape.Length; i++)
        {
            float x = shape[i].X * sx, y = shape[i].Y * sz;
            int turns = ((r.Rotation % 4) + 4) % 4;
            for (int t = 0; t < turns; t++) (x, y) = (y, -x);
            result[i] = new Vector2Int(Mathf.RoundToInt(x), Mathf.RoundToInt(y));
        }
        return result;
    }

    public static PuzzleModel FromConfig(LevelConfig level)
    {
        var m = new PuzzleModel { Width = level.BoardSize.X, Height = level.BoardSize.Y };
        var records = new List<SeatConfig>();
        m.Hole = new bool[m.Width * m.Height];
        foreach (var p in level.ObstaclePositions)
            if (m.InBoard(p.X, p.Y)) m.Hole[p.X + p.Y * m.Width] = true;
        for (int i = 0; i < level.Seats.Count; i++)
        {
            var r = level.Seats[i];
            if (!m.InBoard(r.GridPos.X, r.GridPos.Y) || r.SeatID < 0 || r.SeatID >= BrickTemplates.Shapes.Length) continue;
            var seats = SeatOffsets(r);
            int inner = r.InnerBrickColorIndex is int c && c >= 0 ? c : -1;
            m.Bricks.Add(new ModelBrick
            {
                Index = m.Bricks.Count,
                Anchor = r.GridPos,
                Seats = seats,
                Color = r.IsRock ? -1 : r.ColorIndex,
                Inner = r.IsRock ? -1 : inner,
                Capacity = seats.Length,
                Rock = r.IsRock,
                Lock = r.AxisLockType,
                Ice = Math.Max(0, r.IceCount),
                Hidden = Math.Max(0, r.HiddenCount ?? 0),
                Dynamite = Math.Max(0, r.DynamiteCount ?? 0),
                Outlet = r.PlugOutletColor is int plug && plug >= 0 ? plug : -1,
                Name = $"brick {i} at {r.GridPos}",
            });
            records.Add(r);
        }
        // pairs: the first two bricks sharing an id above 0
        var byId = new Dictionary<int, int>();
        for (int i = 0, b = 0; i < level.Seats.Count; i++)
        {
            var r = level.Seats[i];
            if (!m.InBoard(r.GridPos.X, r.GridPos.Y) || r.SeatID < 0 || r.SeatID >= BrickTemplates.Shapes.Length) continue;
            if (r.ConnectedBrickID > 0)
            {
                if (byId.TryGetValue(r.ConnectedBrickID, out int first) && m.Bricks[first].Partner < 0)
                {
                    m.Bricks[first].Partner = b;
                    m.Bricks[b].Partner = first;
                }
                else if (!byId.ContainsKey(r.ConnectedBrickID)) byId[r.ConnectedBrickID] = b;
            }
            b++;
        }
        // a key counts for the lock of its colour; a lock without a key of its colour locks nothing
        var lockColors = new HashSet<int>();
        foreach (var r in records)
            if (r.LockNKeyConfig is { Type: 1, ColorId: not -1 } l) lockColors.Add(l.ColorId);
        Carried Carries(SettlerConfig s) => new(
            s.LockNKeyConfig is { Type: 2 } k && k.ColorId != -1 && lockColors.Contains(k.ColorId) ? k.ColorId : -1,
            s.HammerColorIndex is int h && h >= 0 ? h : -1,
            s.ScissorsColorIndex is int c && c >= 0 ? c : -1);
        foreach (var s in level.Settlers)
            if (m.InBoard(s.GridPos.X, s.GridPos.Y))
                m.Settlers.Add(new ModelSettler(m.Settlers.Count, s.GridPos, s.ColorIndex, Math.Max(0, s.BombTimer), Math.Max(0, s.IceCount ?? 0), Carries(s)));
        foreach (var e in level.ElevatorConfigs)
        {
            var side = e.PositionToCell;
            var queue = e.SettlerConfig;
            m.Elevators.Add(new ModelElevator
            {
                Cell = e.GridPos,
                Side = new Vector2Int(Mathf.RoundToInt(side.X), Mathf.RoundToInt(side.Z)),
                Queue = queue != null ? queue.Select(q => q.ColorIndex).ToArray() : e.SettlerColorsList.ToArray(),
                Bombs = queue != null ? queue.Select(q => (float)Math.Max(0, q.BombTimer)).ToArray() : new float[e.SettlerColorsList.Count],
                Carries = queue != null ? queue.Select(Carries).ToArray() : Enumerable.Repeat(Carried.None, e.SettlerColorsList.Count).ToArray(),
            });
        }
        foreach (var p in level.PlugManConfigs)
            if (p.plugOutletColor >= 0) m.PlugMen.Add(new ModelPlugMan(m.PlugMen.Count, p.GridPos, p.plugOutletColor));

        // locks: each claims the keys of its colour, on cells and in queues
        for (int b = 0; b < m.Bricks.Count; b++)
        {
            if (records[b].LockNKeyConfig is not { Type: 1 } l || l.ColorId == -1) continue;
            int keys = m.Settlers.Count(x => x.Carries.Key == l.ColorId) + m.Elevators.Sum(e => e.Carries.Count(c => c.Key == l.ColorId));
            if (keys == 0) continue;
            m.Bricks[b].LockColor = l.ColorId;
            m.Bricks[b].LockKeys = keys;
        }
        m.Crates = GroupCrates(level.CrateConfigs.Where(c => m.InBoard(c.GridPos.X, c.GridPos.Y)).ToList());
        foreach (var b in m.Bricks) b.Crate = m.CrateAt(b.Anchor);
        foreach (var r in level.BarricadeConfigs)
            if (m.InBoard(r.GridPos.X, r.GridPos.Y)) m.Barricades.Add(new ModelBarricade(r.GridPos, StepOf(r.direction), Math.Max(0, r.length)));
        foreach (var r in level.ColorPathConfigs)
            if (m.InBoard(r.GridPos.X, r.GridPos.Y)) m.Paths.Add(new ModelPath(r.GridPos, r.Color));
        foreach (var r in level.ConnectionData)
        {
            if (r.StartPoleData is not { } a || r.EndPoleData is not { } e || !m.InBoard(a.X, a.Y) || !m.InBoard(e.X, e.Y)) continue;
            m.Ropes.Add(new ModelRope
            {
                Id = r.ConnectionId, Color = r.ColorId, Cells = RopeCells(a, e), Next = r.NextRopeConnectionId, Prev = r.PrevRopeConnectionId,
                Middle = r.IsMiddle, Length = r.RopeLength,
            });
        }
        return m;
    }

    /// <summary>The crate group over a cell, or -1.</summary>
    public int CrateAt(Vector2Int cell)
    {
        for (int g = 0; g < Crates.Count; g++)
            if (Crates[g].Cells.Contains(cell)) return g;
        return -1;
    }

    /// <summary>A barricade direction (0 up, 1 right, 2 down, 3 left) as a grid step.</summary>
    public static Vector2Int StepOf(int direction) => direction switch
    {
        0 => new Vector2Int(0, 1),
        1 => new Vector2Int(1, 0),
        2 => new Vector2Int(0, -1),
        _ => new Vector2Int(-1, 0),
    };

    /// <summary>The cells a rope blocks, as the game works them out from its poles' places.</summary>
    public static Vector2Int[] RopeCells(PoleData start, PoleData end)
    {
        var a = new Vector3(start.X, 0f, start.Y) + Skelvane.Game.Obstacles.PolesController.SlotPosition(Math.Clamp(start.PoleIndex, 0, 16));
        var b = new Vector3(end.X, 0f, end.Y) + Skelvane.Game.Obstacles.PolesController.SlotPosition(Math.Clamp(end.PoleIndex, 0, 16));
        bool useX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        var cells = new List<Vector2Int>();
        int from = useX ? Math.Min(start.X, end.X) : Math.Min(start.Y, end.Y), to = useX ? Math.Max(start.X, end.X) : Math.Max(start.Y, end.Y);
        for (int i = from; i <= to; i++) cells.Add(useX ? new Vector2Int(i, start.Y) : new Vector2Int(start.X, i));
        return cells.ToArray();
    }

    /// <summary>
    /// Crate groups as the board makes them: a fill over side neighbours of the same colour and hit points from each
    /// crate not yet grouped, the main crate nearest the group's middle (the first in fill order on a tie), in the order
    /// of the main crates in the record (the order hammers look in).
    /// </summary>
    private static List<ModelCrate> GroupCrates(List<CrateConfig> crates)
    {
        var visited = new HashSet<int>();
        var groups = new List<(int main, ModelCrate crate)>();
        var dirs = new[] { new Vector2Int(0, 1), new Vector2Int(0, -1), new Vector2Int(-1, 0), new Vector2Int(1, 0) };
        for (int seed = 0; seed < crates.Count; seed++)
        {
            if (!visited.Add(seed)) continue;
            var group = new List<int>();
            var stack = new Stack<int>();
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                group.Add(c);
                foreach (var d in dirs)
                {
                    var at = new Vector2Int(crates[c].GridPos.X + d.X, crates[c].GridPos.Y + d.Y);
                    int other = crates.FindIndex(x => x.GridPos == at);
                    if (other < 0 || visited.Contains(other) || crates[other].Color != crates[seed].Color || crates[other].Count != crates[seed].Count) continue;
                    visited.Add(other);
                    stack.Push(other);
                }
            }
            int main = group[0];
            if (group.Count > 1)
            {
                float mx = (float)group.Average(c => crates[c].GridPos.X), my = (float)group.Average(c => crates[c].GridPos.Y);
                float best = float.MaxValue;
                foreach (int c in group)
                {
                    float dx = crates[c].GridPos.X - mx, dy = crates[c].GridPos.Y - my;
                    float dist = MathF.Sqrt(dx * dx + dy * dy);
                    if (dist < best) { best = dist; main = c; }
                }
            }
            var cells = new List<Vector2Int> { crates[main].GridPos };
            cells.AddRange(group.Where(c => c != main).Select(c => crates[c].GridPos));
            groups.Add((main, new ModelCrate { Cells = cells.ToArray(), Color = crates[seed].Color, HitPoints = crates[seed].Count }));
        }
        return groups.OrderBy(g => g.main).Select(g => g.crate).ToList();
    }

    /// <summary>The seconds a settler's bomb has left (0: none, or carried off), whole seconds as the bomb shows them.</summary>
    private static float BombOf(Settler s) => s.bomb != null && s.bomb.set ? MathF.Ceiling(s.bomb.timeLeft - 1e-4f) : 0f;

    /// <summary>
    /// The model of a built board as it stands: seat cells read from the seats' world positions, counts and colours
    /// from the bricks, the settlers still on cells. Bricks that closed (or are closing) are left out.
    /// </summary>
    public static PuzzleModel FromBoard(GameBoard board, out List<Brick> bricks, out List<Settler> settlers)
    {
        var m = new PuzzleModel { Width = board.boardSize.X, Height = board.boardSize.Y };
        m.Hole = new bool[m.Width * m.Height];
        foreach (var c in board.cells.Values)
            if (c.isObstacle && m.InBoard(c.gridPos.X, c.gridPos.Y)) m.Hole[c.gridPos.X + c.gridPos.Y * m.Width] = true;
        bricks = [];
        foreach (var b in board.bricks)
        {
            if (!b.IsAlive() || b.isDestroyed || b.isCapClosed || b.assignedCell == null) continue;
            var seats = new Vector2Int[b.fallingPositions.Count];
            var origin = b.Transform.Position;
            // the anchor's own seat first, as in the template
            int at = 0;
            foreach (var seat in b.fallingPositions)
                seats[at++] = Brick.GridOffset(seat.Transform.Position, origin);
            Array.Sort(seats, (p, q) => (p.X * p.X + p.Y * p.Y).CompareTo(q.X * q.X + q.Y * q.Y));
            m.Bricks.Add(new ModelBrick
            {
                Index = m.Bricks.Count,
                Anchor = b.assignedCell.gridPos,
                Seats = seats,
                Color = b.isRock ? -1 : b.colorIndex,
                Inner = b.isRock ? -1 : b.innerBrickColorIndex,
                Capacity = b.brickCapacity,
                FilledOuter = b.filledBrickCapacity,
                FilledInner = b.filledInnerBrickCapacity,
                Rock = b.isRock,
                Lock = b.axisLockType,
                Ice = Math.Max(0, b.iceController?.iceCount ?? 0),
                Hidden = Math.Max(0, b.hidden?.hiddenCount ?? 0),
                Dynamite = Math.Max(0, b.dynamite?.count ?? 0),
                Outlet = b.hasPlugOutlet ? b.plugOutlet!.color : -1,
                LockColor = b.isLocked && b.Lock is { Type: LockNKeyType.Lock } l ? l.ColorId : -1,
                LockKeys = b.isLocked && b.Lock is { Type: LockNKeyType.Lock } k ? k.KeyCountToUnlock : 0,
                Name = $"brick {board.bricks.IndexOf(b)} at {b.assignedCell.gridPos}",
            });
            bricks.Add(b);
        }
        for (int i = 0; i < bricks.Count; i++)
        {
            var pair = bricks[i].brickParent;
            if (!pair.Exists()) continue;
            foreach (var other in pair!.Bricks)
            {
                int j = bricks.IndexOf(other);
                if (j >= 0 && j != i) m.Bricks[i].Partner = j;
            }
        }
        settlers = [];
        foreach (var s in board.settlers)
        {
            if (!s.IsAlive() || !s.isCollectable || s.placedCell == null) continue;
            m.Settlers.Add(new ModelSettler(m.Settlers.Count, s.placedCell.gridPos, s.colorIndex, BombOf(s), Math.Max(0, s.freeze?.count ?? 0), CarriesOf(s)));
            settlers.Add(s);
        }
        foreach (var e in board.elevators)
        {
            if (!e.IsAlive() || e.placedCell == null) continue;
            // the box looks away from the side it stands on
            var forward = e.Transform.Forward;
            var side = e.isTube ? new Vector2Int(0, 0) : new Vector2Int(-Mathf.RoundToInt(forward.X), -Mathf.RoundToInt(forward.Z));
            var queue = e._settlers.Where(q => q.IsAlive() && q.isCollectable).ToList();
            m.Elevators.Add(new ModelElevator
            {
                Cell = e.placedCell.gridPos,
                Side = side,
                Queue = queue.Select(q => q.colorIndex).ToArray(),
                Bombs = queue.Select(BombOf).ToArray(),
                Carries = queue.Select(CarriesOf).ToArray(),
            });
        }
        foreach (var p in board.plugMen)
            if (p.IsAlive() && !p.isCollected && p.parentCell != null) m.PlugMen.Add(new ModelPlugMan(m.PlugMen.Count, p.parentCell.gridPos, p.color));

        foreach (var c in board.crates)
        {
            if (!c.IsAlive() || c.isSubOf != null || c.isBreaking) continue;
            var cells = new List<Vector2Int> { c.gridPos };
            cells.AddRange(c.subCrates.Select(x => x.gridPos));
            m.Crates.Add(new ModelCrate { Cells = cells.ToArray(), Color = c.color, HitPoints = c.HitsLeftAfterIncoming });
        }
        for (int i = 0; i < bricks.Count; i++)
            if (bricks[i].hiddenByCrate) m.Bricks[i].Crate = m.CrateAt(m.Bricks[i].Anchor);
        foreach (var b in board.barricades)
        {
            if (!b.IsAlive() || b.Transform.Parent?.GameObject.GetComponent<Cell>() is not Cell cell) continue;
            m.Barricades.Add(new ModelBarricade(cell.gridPos, StepOf(b.barricadeData.X), b.arms.Count));
        }
        foreach (var p in board.colorPaths)
            if (p.IsAlive() && p.cell != null) m.Paths.Add(new ModelPath(p.cell.gridPos, p.color));
        var ropes = RopeNScissorsController.Instance;
        if (ropes != null)
            foreach (var r in ropes.ConnectionList)
            {
                if (r.Rope == null || !r.Rope.IsStanding) continue;
                m.Ropes.Add(new ModelRope
                {
                    Id = r.ConnectionId, Color = r.ColorId, Cells = r.Rope.BlockedCells.Select(x => x.gridPos).ToArray(),
                    Next = r.NextRopeConnectionId, Prev = r.PrevRopeConnectionId, Middle = r.IsMiddle, Length = r.RopeLength,
                });
            }
        return m;
    }

    /// <summary>What a settler will still send when taken: a key bound for a lock, a hammer and scissors that have not left.</summary>
    private static Carried CarriesOf(Settler s) => new(
        s.Key is { Type: LockNKeyType.Key, isSent: false, targetLock: not null } k ? k.ColorId : -1,
        s.hammer is { HasHammer: true, target: null } h && h.Transform.Parent != null && h.Transform.IsChildOf(s.Transform) ? h.color : -1,
        s.ScissorsController is { HasScissors: true, isFlying: false } c ? c._scissorsColorId : -1);

    /// <summary>Seat cells of a brick, sorted, for comparing two models.</summary>
    public static IEnumerable<Vector2Int> CellsOf(ModelBrick b) =>
        b.Seats.Select(s => new Vector2Int(b.Anchor.X + s.X, b.Anchor.Y + s.Y)).OrderBy(p => p.X).ThenBy(p => p.Y);

    /// <summary>A short text of the whole model; two models of the same board give the same text.</summary>
    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append($"{Width}x{Height} holes:");
        for (int i = 0; i < Hole.Length; i++) if (Hole[i]) sb.Append($" ({i % Width},{i / Width})");
        foreach (var b in Bricks)
        {
            sb.Append($"\n  brick c{b.Color} i{b.Inner} cap{b.Capacity} lock{(int)b.Lock} rock{(b.Rock ? 1 : 0)} pair{b.Partner}");
            if (b.Ice > 0) sb.Append($" ice{b.Ice}");
            if (b.Hidden > 0) sb.Append($" hidden{b.Hidden}");
            if (b.Dynamite > 0) sb.Append($" dynamite{b.Dynamite}");
            if (b.Outlet >= 0) sb.Append($" outlet{b.Outlet}");
            if (b.LockColor >= 0) sb.Append($" lock{b.LockColor}x{b.LockKeys}");
            if (b.Crate >= 0) sb.Append($" under crate {Crates[b.Crate].Cells[0].X},{Crates[b.Crate].Cells[0].Y}");
            sb.Append(" cells");
            foreach (var c in CellsOf(b)) sb.Append($" ({c.X},{c.Y})");
        }
        foreach (var s in Settlers.OrderBy(s => s.Cell.X).ThenBy(s => s.Cell.Y))
        {
            sb.Append($"\n  settler c{s.Color} ({s.Cell.X},{s.Cell.Y})");
            if (s.Bomb > 0f) sb.Append($" bomb{s.Bomb:0}");
            if (s.Ice > 0) sb.Append($" ice{s.Ice}");
            sb.Append(s.Carries.ToString());
        }
        foreach (var e in Elevators.OrderBy(e => e.Cell.X).ThenBy(e => e.Cell.Y))
        {
            sb.Append($"\n  elevator ({e.Cell.X},{e.Cell.Y}) side ({e.Side.X},{e.Side.Y}) queue");
            for (int i = 0; i < e.Queue.Length; i++)
                sb.Append((e.Bombs[i] > 0f ? $" c{e.Queue[i]}b{e.Bombs[i]:0}" : $" c{e.Queue[i]}") + (i < e.Carries.Length && e.Carries[i].Any ? $"[{e.Carries[i].ToString().Trim()}]" : ""));
        }
        foreach (var p in PlugMen.OrderBy(p => p.Cell.X).ThenBy(p => p.Cell.Y)) sb.Append($"\n  plug man c{p.Color} ({p.Cell.X},{p.Cell.Y})");
        foreach (var c in Crates) sb.Append($"\n  crate c{c.Color} hp{c.HitPoints} cells {string.Join(" ", c.Cells.Select(x => $"({x.X},{x.Y})"))}");
        foreach (var b in Barricades.OrderBy(b => b.Base.X).ThenBy(b => b.Base.Y)) sb.Append($"\n  barricade ({b.Base.X},{b.Base.Y}) toward ({b.Step.X},{b.Step.Y}) length {b.Length}");
        foreach (var p in Paths.OrderBy(p => p.Cell.X).ThenBy(p => p.Cell.Y)) sb.Append($"\n  path c{p.Color} ({p.Cell.X},{p.Cell.Y})");
        foreach (var r in Ropes)
            sb.Append($"\n  rope {r.Id} c{r.Color} next {r.Next} prev {r.Prev}{(r.Middle ? " middle" : "")} length {r.Length:0.##} cells {string.Join(" ", r.Cells.Select(x => $"({x.X},{x.Y})"))}");
        return sb.ToString();
    }
}
