using System.Globalization;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>What the checks of a level file found: the records skipped, and why the level cannot be played at all.</summary>
public sealed class LevelVerdict
{
    /// <summary>One line per record left out, naming the record and the reason.</summary>
    public List<string> Skipped { get; } = [];

    /// <summary>One line per fault the level is played with as it stands (level data to mend; the game plays around it).</summary>
    public List<string> Faults { get; } = [];

    /// <summary>Why the level cannot be played; null when it can.</summary>
    public string? Refusal { get; set; }

    public bool Playable => Refusal == null;
}

/// <summary>
/// The checks a level file passes before anything plays it, run once by <see cref="LevelFile"/> at load so the game,
/// the editor and the bot see the same level. A record the board cannot place (outside the board, on a cell another
/// brick or settler holds, a colour outside the palette, a shape that does not exist, an elevator opening toward no
/// side or a second one on its cell, a tube or a plug man on a taken cell) is dropped from the record;
/// a level left with nothing to play (no board, a board too large to draw, no countdown, no brick to fill, no
/// settler, or settlers whose only brick was dropped) is refused as a whole.
/// </summary>
public static class LevelValidator
{
    /// <summary>The largest board side the editor makes; a larger board is refused, it would draw too slowly to play.</summary>
    public const int MaxBoardSide = 40;

    /// <summary>Colour indexes 0 to 9 and their star variants 10 to 19.</summary>
    public const int PaletteSize = 2 * LevelConfigExtensions.ColorCount;

    /// <summary>Checks the record and drops what cannot be placed, in place.</summary>
    public static LevelVerdict Check(LevelConfig level)
    {
        var verdict = new LevelVerdict();
        var size = level.BoardSize;
        if (size.X <= 0 || size.Y <= 0)
        {
            verdict.Refusal = $"its board size {size.X} × {size.Y} holds no cell";
            return verdict;
        }
        if (size.X > MaxBoardSide || size.Y > MaxBoardSide)
        {
            verdict.Refusal = $"its board of {size.X} × {size.Y} cells is larger than the largest board, {MaxBoardSide} × {MaxBoardSide}";
            return verdict;
        }
        // zero is left to the flow: a remote duration may still give the level its countdown
        if (level.LevelDuration < 0)
        {
            verdict.Refusal = $"its countdown of {level.LevelDuration.ToString(CultureInfo.InvariantCulture)} seconds leaves no time to play";
            return verdict;
        }

        var board = new Grid(size);
        var covered = new Dictionary<Vector2Int, int>();
        var taken = new Dictionary<Vector2Int, int>();
        var dropped = CheckBricks(level, board, covered, verdict);
        CheckSettlers(level, board, taken, verdict);
        var tubes = CheckElevators(level, board, covered, taken, verdict);
        DropOutside(level.ObstaclePositions, p => p, "hole", board, verdict);
        DropOutside(level.CrateConfigs, r => r.GridPos, "crate", board, verdict);
        CheckCrates(level, verdict);
        DropOutside(level.ColorPathConfigs, r => r.GridPos, "colour path", board, verdict);
        CheckColorPaths(level, verdict);
        CheckPlugMen(level, board, covered, taken, tubes, verdict);
        DropOutside(level.BarricadeConfigs, r => r.GridPos, "barricade", board, verdict);
        CheckBarricades(level, verdict);
        CheckRopes(level, board, verdict);
        CheckLocks(level, verdict);
        verdict.Refusal = Unplayable(level, dropped);
        return verdict;
    }

    private readonly struct Grid(Vector2Int size)
    {
        public readonly Vector2Int Size = size;
        public bool Holds(Vector2Int p) => p.X >= 0 && p.Y >= 0 && p.X < Size.X && p.Y < Size.Y;
        public string Outside(Vector2Int p) => $"is outside the {Size.X} × {Size.Y} board";
    }

    private static bool InPalette(int color) => color >= 0 && color < PaletteSize;

    private static string PaletteFault(int color) =>
        $"has colour {color.ToString(CultureInfo.InvariantCulture)}, outside the palette (0 to {PaletteSize - 1})";

    // ---- bricks ----

    private static List<(int index, SeatConfig seat, string reason)> CheckBricks(LevelConfig level, Grid board, Dictionary<Vector2Int, int> covered, LevelVerdict verdict)
    {
        var dropped = new List<(int, SeatConfig, string)>();
        var cells = new List<Vector2Int>(8);
        var kept = new List<SeatConfig>(level.Seats.Count);
        for (int i = 0; i < level.Seats.Count; i++)
        {
            var seat = level.Seats[i];
            var reason = BrickFault(seat, board, covered, cells);
            if (reason == null)
            {
                foreach (var c in cells) covered[c] = i;
                kept.Add(seat);
                continue;
            }
            dropped.Add((i, seat, reason));
            verdict.Skipped.Add($"brick {i} at {seat.GridPos} {reason}; skipped");
        }
        level.Seats = kept;
        return dropped;
    }

    private static string? BrickFault(SeatConfig seat, Grid board, Dictionary<Vector2Int, int> covered, List<Vector2Int> cells)
    {
        if (!board.Holds(seat.GridPos)) return board.Outside(seat.GridPos);
        if (seat.SeatID < 0 || seat.SeatID >= BrickTemplates.Shapes.Length)
            return $"names seat id {seat.SeatID.ToString(CultureInfo.InvariantCulture)}, which has no brick shape";
        if (!seat.IsRock && !InPalette(seat.ColorIndex)) return PaletteFault(seat.ColorIndex);
        if (seat.InnerBrickColorIndex is int inner && inner >= PaletteSize) return "has an inner brick that " + PaletteFault(inner);
        CellsOf(seat, cells);
        foreach (var c in cells)
            if (covered.TryGetValue(c, out int other))
                return $"lies on cell {c}, which brick {other.ToString(CultureInfo.InvariantCulture)} already covers";
        return null;
    }

    /// <summary>
    /// The cells a brick covers, as the board places it: its shape's seats turned by its quarter turns and scaled by
    /// its mirror and scale, from the cell it names. Seats past the board's edge are listed too.
    /// </summary>
    public static void CellsOf(SeatConfig seat, List<Vector2Int> cells)
    {
        cells.Clear();
        var scale = seat.IsMirrored ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        if (seat.LocalScale.LengthSquared() >= 1e-10f) scale = scale.Scale(seat.LocalScale);
        var turn = QuaternionExt.Euler(0f, 90f * seat.Rotation, 0f);
        foreach (var s in BrickTemplates.Shapes[seat.SeatID].seats)
        {
            var p = Vector3.Transform(new Vector3(s.X, 0f, s.Y).Scale(scale), turn);
            cells.Add(new Vector2Int(seat.GridPos.X + Mathf.RoundToInt(p.X), seat.GridPos.Y + Mathf.RoundToInt(p.Z)));
        }
    }

    // ---- settlers ----

    private static void CheckSettlers(LevelConfig level, Grid board, Dictionary<Vector2Int, int> taken, LevelVerdict verdict)
    {
        var kept = new List<SettlerConfig>(level.Settlers.Count);
        for (int i = 0; i < level.Settlers.Count; i++)
        {
            var s = level.Settlers[i];
            string? reason = !board.Holds(s.GridPos) ? board.Outside(s.GridPos)
                : !InPalette(s.ColorIndex) ? PaletteFault(s.ColorIndex)
                : taken.TryGetValue(s.GridPos, out int other) ? $"stands on the cell of settler {other.ToString(CultureInfo.InvariantCulture)}"
                : null;
            if (reason == null)
            {
                taken[s.GridPos] = i;
                kept.Add(s);
            }
            else verdict.Skipped.Add($"settler {i} at {s.GridPos} {reason}; skipped");
        }
        level.Settlers = kept;
    }

    /// <summary>Drops the elevators the board cannot place; gives the cells the kept tubes stand on.</summary>
    private static HashSet<Vector2Int> CheckElevators(LevelConfig level, Grid board, Dictionary<Vector2Int, int> covered,
        Dictionary<Vector2Int, int> taken, LevelVerdict verdict)
    {
        var kept = new List<ElevatorConfig>(level.ElevatorConfigs.Count);
        var served = new Dictionary<Vector2Int, int>();
        var tubes = new HashSet<Vector2Int>();
        for (int i = 0; i < level.ElevatorConfigs.Count; i++)
        {
            var e = level.ElevatorConfigs[i];
            var side = e.PositionToCell;
            bool tube = side.LengthSquared() < 1e-10f;
            string? reason = !board.Holds(e.GridPos) ? board.Outside(e.GridPos)
                : !tube && !IsSide(side) ? $"opens toward ({Num(side.X)}, {Num(side.Y)}, {Num(side.Z)}), which is no side of its cell"
                : served.TryGetValue(e.GridPos, out int other) ? $"stands at the cell of elevator {other.ToString(CultureInfo.InvariantCulture)}"
                : tube && covered.TryGetValue(e.GridPos, out int brick) ? $"is a tube on the cell brick {brick.ToString(CultureInfo.InvariantCulture)} covers"
                : tube && taken.TryGetValue(e.GridPos, out int settler) ? $"is a tube on the cell of settler {settler.ToString(CultureInfo.InvariantCulture)}"
                : null;
            if (reason != null)
            {
                verdict.Skipped.Add($"elevator {i} at {e.GridPos} {reason}; skipped");
                continue;
            }
            served[e.GridPos] = i;
            if (tube) tubes.Add(e.GridPos);
            kept.Add(e);
            if (e.SettlerConfig != null) DropQueued(e.SettlerConfig, s => s.ColorIndex, i, verdict);
            else DropQueued(e.SettlerColorsList, c => c, i, verdict);
        }
        level.ElevatorConfigs = kept;
        return tubes;
    }

    /// <summary>One cell step along the board: x or z is ±1, the rest 0.</summary>
    private static bool IsSide(Vector3 v) =>
        v.Y == 0f && ((MathF.Abs(v.X) == 1f && v.Z == 0f) || (v.X == 0f && MathF.Abs(v.Z) == 1f));

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A plug man stands on a free cell of the board: no brick, settler, tube or other plug man there.</summary>
    private static void CheckPlugMen(LevelConfig level, Grid board, Dictionary<Vector2Int, int> covered, Dictionary<Vector2Int, int> taken,
        HashSet<Vector2Int> tubes, LevelVerdict verdict)
    {
        var kept = new List<PlugManConfig>(level.PlugManConfigs.Count);
        var standing = new Dictionary<Vector2Int, int>();
        for (int i = 0; i < level.PlugManConfigs.Count; i++)
        {
            var r = level.PlugManConfigs[i];
            var p = r.GridPos;
            string? reason = !board.Holds(p) ? board.Outside(p)
                : covered.TryGetValue(p, out int brick) ? $"stands on the cell brick {brick.ToString(CultureInfo.InvariantCulture)} covers"
                : taken.TryGetValue(p, out int settler) ? $"stands on the cell of settler {settler.ToString(CultureInfo.InvariantCulture)}"
                : tubes.Contains(p) ? "stands in a tube elevator"
                : standing.TryGetValue(p, out int other) ? $"stands on the cell of plug man {other.ToString(CultureInfo.InvariantCulture)}"
                : null;
            if (reason != null)
            {
                verdict.Skipped.Add($"plug man {i} at {p} {reason}; skipped");
                continue;
            }
            // a record below colour 0 places nothing, and holds no cell
            if (r.plugOutletColor >= 0) standing[p] = i;
            kept.Add(r);
        }
        level.PlugManConfigs = kept;
    }

    private static void DropQueued<T>(List<T> queue, Func<T, int> color, int elevator, LevelVerdict verdict)
    {
        for (int q = 0; q < queue.Count; q++)
            if (!InPalette(color(queue[q])))
                verdict.Skipped.Add($"settler {q} in the queue of elevator {elevator} {PaletteFault(color(queue[q]))}; skipped");
        queue.RemoveAll(x => !InPalette(color(x)));
    }

    /// <summary>The settlers' colours, on cells and in elevator queues (the old colour-only queue when no full one is given).</summary>
    private static IEnumerable<int> SettlerColors(LevelConfig level)
    {
        foreach (var s in level.Settlers) yield return s.ColorIndex;
        foreach (var e in level.ElevatorConfigs)
        {
            if (e.SettlerConfig != null)
                foreach (var s in e.SettlerConfig) yield return s.ColorIndex;
            else
                foreach (var c in e.SettlerColorsList) yield return c;
        }
    }

    // ---- other records ----

    private static void DropOutside<T>(List<T> records, Func<T, Vector2Int> position, string what, Grid board, LevelVerdict verdict)
    {
        for (int i = 0; i < records.Count; i++)
        {
            var p = position(records[i]);
            if (!board.Holds(p)) verdict.Skipped.Add($"{what} {i} at {p} {board.Outside(p)}; skipped");
        }
        records.RemoveAll(r => !board.Holds(position(r)));
    }

    /// <summary>
    /// A rope stands between two poles on the board, in slots a cell has, in one row or column, and links only to
    /// ropes of the level.
    /// </summary>
    private static void CheckRopes(LevelConfig level, Grid board, LevelVerdict verdict)
    {
        var ids = new HashSet<int>();
        foreach (var r in level.ConnectionData) ids.Add(r.ConnectionId);
        var kept = new List<ConnectionData>(level.ConnectionData.Count);
        foreach (var rope in level.ConnectionData)
        {
            var reason = RopeFault(rope, board, ids);
            if (reason == null)
            {
                kept.Add(rope);
                continue;
            }
            verdict.Skipped.Add($"rope {rope.ConnectionId.ToString(CultureInfo.InvariantCulture)} {reason}; skipped");
        }
        level.ConnectionData = kept;
    }

    private static string? RopeFault(ConnectionData rope, Grid board, HashSet<int> ids)
    {
        if (rope.StartPoleData == null || rope.EndPoleData == null) return $"lacks its {(rope.StartPoleData == null ? "start" : "end")} pole";
        foreach (var pole in (PoleData[])[rope.StartPoleData, rope.EndPoleData])
        {
            if (!board.Holds(pole.GridPos)) return $"has a pole at {pole.GridPos}, which {board.Outside(pole.GridPos)}";
            if (pole.PoleIndex < 0 || pole.PoleIndex >= PoleSlots)
                return $"has a pole in slot {pole.PoleIndex.ToString(CultureInfo.InvariantCulture)}, outside the slots 0 to {PoleSlots - 1}";
        }
        var a = rope.StartPoleData;
        var b = rope.EndPoleData;
        if (a.X != b.X && a.Y != b.Y) return $"runs from {a.GridPos} to {b.GridPos}, in no common row or column";
        foreach (int link in (int[])[rope.NextRopeConnectionId, rope.PrevRopeConnectionId])
            if (link != -1 && !ids.Contains(link)) return $"links to rope {link.ToString(CultureInfo.InvariantCulture)}, which the level does not have";
        return null;
    }

    /// <summary>Pole slots of a cell.</summary>
    public const int PoleSlots = 17;

    /// <summary>A crate needs a hit at least: one of 0 would cover its cell for good.</summary>
    private static void CheckCrates(LevelConfig level, LevelVerdict verdict)
    {
        for (int i = 0; i < level.CrateConfigs.Count; i++)
        {
            var c = level.CrateConfigs[i];
            if (c.Count <= 0)
                verdict.Skipped.Add($"crate {i} at {c.GridPos} has {c.Count.ToString(CultureInfo.InvariantCulture)} hit points; skipped");
        }
        level.CrateConfigs.RemoveAll(c => c.Count <= 0);
    }

    /// <summary>A colour path is of a plain colour (0 to 9): another one would never lie low.</summary>
    private static void CheckColorPaths(LevelConfig level, LevelVerdict verdict)
    {
        for (int i = 0; i < level.ColorPathConfigs.Count; i++)
        {
            var p = level.ColorPathConfigs[i];
            if (p.Color < 0 || p.Color >= LevelConfigExtensions.ColorCount)
                verdict.Skipped.Add($"colour path {i} at {p.GridPos} has colour {p.Color.ToString(CultureInfo.InvariantCulture)}, outside 0 to {LevelConfigExtensions.ColorCount - 1}; skipped");
        }
        level.ColorPathConfigs.RemoveAll(p => p.Color < 0 || p.Color >= LevelConfigExtensions.ColorCount);
    }

    /// <summary>A barricade points up, right, down or left (0 to 3) and is not of negative length.</summary>
    private static void CheckBarricades(LevelConfig level, LevelVerdict verdict)
    {
        for (int i = 0; i < level.BarricadeConfigs.Count; i++)
        {
            var b = level.BarricadeConfigs[i];
            if (b.direction is < 0 or > 3)
                verdict.Skipped.Add($"barricade {i} at {b.GridPos} points in direction {b.direction.ToString(CultureInfo.InvariantCulture)}, none of 0 to 3; skipped");
            else if (b.length < 0)
                verdict.Skipped.Add($"barricade {i} at {b.GridPos} has length {b.length.ToString(CultureInfo.InvariantCulture)}; skipped");
        }
        level.BarricadeConfigs.RemoveAll(b => b.direction is < 0 or > 3 || b.length < 0);
    }

    /// <summary>
    /// Keys and locks pair by colour. A key whose colour no lock has goes nowhere when collected; two locks of one
    /// colour split nothing: the last one set up claims every key and the other stays locked. Both are played as
    /// they stand and said as faults of the level.
    /// </summary>
    private static void CheckLocks(LevelConfig level, LevelVerdict verdict)
    {
        var locks = new Dictionary<int, int>();
        for (int i = 0; i < level.Seats.Count; i++)
        {
            var l = level.Seats[i].LockNKeyConfig;
            if (l == null || l.Type != 1 || l.ColorId == -1) continue;
            if (locks.TryGetValue(l.ColorId, out int first))
                verdict.Faults.Add($"bricks {first.ToString(CultureInfo.InvariantCulture)} and {i.ToString(CultureInfo.InvariantCulture)} both have a lock of colour {l.ColorId.ToString(CultureInfo.InvariantCulture)}: the last one takes every key and brick {first.ToString(CultureInfo.InvariantCulture)} stays locked");
            else locks[l.ColorId] = i;
        }
        void Key(SettlerConfig s, string what)
        {
            var k = s.LockNKeyConfig;
            if (k == null || k.Type != 2 || k.ColorId == -1 || locks.ContainsKey(k.ColorId)) return;
            verdict.Faults.Add($"{what} carries a key of colour {k.ColorId.ToString(CultureInfo.InvariantCulture)}, which no lock takes: it stays with its settler");
        }
        for (int i = 0; i < level.Settlers.Count; i++) Key(level.Settlers[i], $"settler {i.ToString(CultureInfo.InvariantCulture)} at {level.Settlers[i].GridPos}");
        for (int e = 0; e < level.ElevatorConfigs.Count; e++)
        {
            var queue = level.ElevatorConfigs[e].SettlerConfig;
            if (queue == null) continue;
            for (int q = 0; q < queue.Count; q++) Key(queue[q], $"settler {q.ToString(CultureInfo.InvariantCulture)} in the queue of elevator {e.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    // ---- the level as a whole ----

    private static string? Unplayable(LevelConfig level, List<(int index, SeatConfig seat, string reason)> dropped)
    {
        if (!level.Seats.Exists(s => !s.IsRock)) return dropped.Count > 0 ? "it has no brick to fill once the bricks it cannot place are skipped" : "it has no brick to fill";
        var settlerColors = new HashSet<int>(SettlerColors(level));
        if (settlerColors.Count == 0) return "it has no settlers";
        var brickColors = new HashSet<int>();
        foreach (var s in level.Seats)
        {
            if (s.IsRock) continue;
            brickColors.Add(s.ColorIndex);
            if (s.InnerBrickColorIndex is int inner && inner >= 0) brickColors.Add(inner);
        }
        foreach (var (index, seat, reason) in dropped)
        {
            if (seat.IsRock) continue;
            foreach (var color in (int?[])[seat.ColorIndex, seat.InnerBrickColorIndex])
                if (color is int c && settlerColors.Contains(c) && !brickColors.Contains(c))
                    return $"brick {index} at {seat.GridPos} {reason}, and the settlers of colour {c} have no other brick";
        }
        return null;
    }
}
