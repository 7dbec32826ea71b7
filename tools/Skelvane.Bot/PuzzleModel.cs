using System.Numerics;
using Skelvane.Engine;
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

    /// <summary>What the level record calls it, for messages.</summary>
    public string Name = "";

    public ModelBrick Clone() => (ModelBrick)MemberwiseClone();
}

/// <summary>A settler on a cell: its colour, the seconds of its bomb (0: none) and the collections that thaw it (0: not frozen).</summary>
public readonly record struct ModelSettler(int Index, Vector2Int Cell, int Color, float Bomb = 0f, int Ice = 0);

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
        foreach (var s in level.Settlers)
            if (m.InBoard(s.GridPos.X, s.GridPos.Y))
                m.Settlers.Add(new ModelSettler(m.Settlers.Count, s.GridPos, s.ColorIndex, Math.Max(0, s.BombTimer), Math.Max(0, s.IceCount ?? 0)));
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
            });
        }
        foreach (var p in level.PlugManConfigs)
            if (p.plugOutletColor >= 0) m.PlugMen.Add(new ModelPlugMan(m.PlugMen.Count, p.GridPos, p.plugOutletColor));
        return m;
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
            m.Settlers.Add(new ModelSettler(m.Settlers.Count, s.placedCell.gridPos, s.colorIndex, BombOf(s), Math.Max(0, s.freeze?.count ?? 0)));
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
            });
        }
        foreach (var p in board.plugMen)
            if (p.IsAlive() && !p.isCollected && p.parentCell != null) m.PlugMen.Add(new ModelPlugMan(m.PlugMen.Count, p.parentCell.gridPos, p.color));
        return m;
    }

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
            sb.Append(" cells");
            foreach (var c in CellsOf(b)) sb.Append($" ({c.X},{c.Y})");
        }
        foreach (var s in Settlers.OrderBy(s => s.Cell.X).ThenBy(s => s.Cell.Y))
        {
            sb.Append($"\n  settler c{s.Color} ({s.Cell.X},{s.Cell.Y})");
            if (s.Bomb > 0f) sb.Append($" bomb{s.Bomb:0}");
            if (s.Ice > 0) sb.Append($" ice{s.Ice}");
        }
        foreach (var e in Elevators.OrderBy(e => e.Cell.X).ThenBy(e => e.Cell.Y))
        {
            sb.Append($"\n  elevator ({e.Cell.X},{e.Cell.Y}) side ({e.Side.X},{e.Side.Y}) queue");
            for (int i = 0; i < e.Queue.Length; i++) sb.Append(e.Bombs[i] > 0f ? $" c{e.Queue[i]}b{e.Bombs[i]:0}" : $" c{e.Queue[i]}");
        }
        foreach (var p in PlugMen.OrderBy(p => p.Cell.X).ThenBy(p => p.Cell.Y)) sb.Append($"\n  plug man c{p.Color} ({p.Cell.X},{p.Cell.Y})");
        return sb.ToString();
    }
}
