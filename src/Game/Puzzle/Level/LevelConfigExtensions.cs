using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Changes a freshly read level for a replay of the loop: colour shift, shorter countdown, mirrors.
/// Everything works in place on the record, before the board is built.
/// </summary>
public static class LevelConfigExtensions
{
    public const int ColorCount = 10;

    /// <summary>Rows of a cell's pole slots (0 to 16) that a top-to-bottom mirror reverses.</summary>
    public static readonly int[][] HorizontalPoleRows =
    [
        [0, 6, 14],
        [3, 7, 11],
        [1, 4, 8, 12, 15],
        [5, 9, 13],
        [2, 10, 16],
    ];

    /// <summary>Rows of a cell's pole slots that a left-to-right mirror reverses.</summary>
    public static readonly int[][] VerticalPoleRows =
    [
        [0, 1, 2],
        [3, 4, 5],
        [6, 7, 8, 9, 10],
        [11, 12, 13],
        [14, 15, 16],
    ];

    // C#'s truncating % on purpose: a colour of -1 must land where the game has always put it.
    private static int Shift(int color, int amount) => (color + amount) % ColorCount + (color >= ColorCount ? ColorCount : 0);

    /// <summary>Shifts brick, settler, scissors, rope and colour-path colours by <paramref name="amount"/>; a star colour stays a star.</summary>
    public static void IncreaseColorID(this LevelConfig levelConfig, int amount)
    {
        foreach (var elevator in levelConfig.ElevatorConfigs)
        {
            if (elevator.SettlerConfig != null)
                foreach (var settler in elevator.SettlerConfig) ShiftSettler(settler, amount);
            var colors = elevator.SettlerColorsList;
            for (int i = 0; i < colors.Count; i++) colors[i] = Shift(colors[i], amount);
        }

        foreach (var seat in levelConfig.Seats)
        {
            seat.ColorIndex = Shift(seat.ColorIndex, amount);
            if (seat.InnerBrickColorIndex is int inner && inner != -1)
                seat.InnerBrickColorIndex = Shift(inner, amount);
        }

        foreach (var settler in levelConfig.Settlers) ShiftSettler(settler, amount);

        // Scissors and ropes shift together; hammers, crates, keys, locks and plugs keep matching unshifted.
        foreach (var rope in levelConfig.ConnectionData)
        {
            if (rope.StartPoleData == null || rope.EndPoleData == null) continue;
            rope.ColorId = (rope.ColorId + amount) % ColorCount;
            rope.StartPoleData.ColorId = (rope.StartPoleData.ColorId + amount) % ColorCount;
            rope.EndPoleData.ColorId = (rope.EndPoleData.ColorId + amount) % ColorCount;
        }

        foreach (var path in levelConfig.ColorPathConfigs)
            path.Color = (path.Color + amount) % ColorCount;
    }

    private static void ShiftSettler(SettlerConfig settler, int amount)
    {
        settler.ColorIndex = Shift(settler.ColorIndex, amount);
        settler.ScissorsColorIndex = settler.ScissorsColorIndex is int scissors && scissors != -1
            ? (scissors + amount) % ColorCount
            : -1;
    }

    /// <summary>Shortens the countdown with the run's remote reach count ("minimum_duration_reach_loop_count").</summary>
    public static void SetLoopTime(this LevelConfig levelConfig, int loopCount, int minDuration) =>
        SetLoopTime(levelConfig, loopCount, minDuration, Foundation.RemoteDefaultConfig.Shared.minimumDurationReachLoopCount);

    /// <summary>
    /// Shortens the countdown in equal steps from the file's value, reaching <paramref name="minDuration"/> after
    /// <paramref name="reachLoopCount"/> passes and never going below it. A reach count of 0 (or less) gives the
    /// minimum at once.
    /// </summary>
    public static void SetLoopTime(this LevelConfig levelConfig, int loopCount, int minDuration, float reachLoopCount)
    {
        if (!(reachLoopCount > 0f))
        {
            levelConfig.LevelDuration = minDuration;
            return;
        }
        double cut = Math.Truncate((levelConfig.LevelDuration - minDuration) / (double)reachLoopCount * loopCount);
        double duration = Math.Max(minDuration, levelConfig.LevelDuration - cut);
        levelConfig.LevelDuration = duration >= int.MaxValue ? int.MaxValue : (int)duration;
    }

    /// <summary>Mirrors the layout top to bottom: (x, y) becomes (x, H - 1 - y). The loop count does not change the result.</summary>
    public static void MirrorLevelHorizontal(this LevelConfig levelConfig, int loopCount) => MirrorLevel(levelConfig, flipY: true);

    /// <summary>Mirrors the layout left to right: (x, y) becomes (W - 1 - x, y). The loop count does not change the result.</summary>
    public static void MirrorLevelVertical(this LevelConfig levelConfig, int loopCount) => MirrorLevel(levelConfig, flipY: false);

    /// <summary>
    /// Mirrors the bricks (their place and their scale), the settlers, the elevators and the holes; flipY picks grid y
    /// (top to bottom) or grid x (left to right). The level editor's mirrors move these alone.
    /// </summary>
    public static void MirrorPieces(this LevelConfig levelConfig, bool flipY)
    {
        int size = flipY ? levelConfig.BoardSize.Y : levelConfig.BoardSize.X;
        Vector2Int M(Vector2Int p) => flipY ? new(p.X, size - 1 - p.Y) : new(size - 1 - p.X, p.Y);

        foreach (var seat in levelConfig.Seats)
        {
            var scale = UnitIfZero(seat.LocalScale) with { Y = 1f };
            // the scale component that lies along the flipped grid axis depends on the quarter turn
            if ((seat.Rotation % 2 == 0) == flipY) scale.Z = -scale.Z;
            else scale.X = -scale.X;
            seat.LocalScale = scale;
            seat.GridPos = M(seat.GridPos);
        }
        foreach (var settler in levelConfig.Settlers) settler.GridPos = M(settler.GridPos);
        foreach (var elevator in levelConfig.ElevatorConfigs)
        {
            elevator.GridPos = M(elevator.GridPos);
            var offset = elevator.PositionToCell;
            if (flipY) offset.Z = -offset.Z;
            else offset.X = -offset.X;
            elevator.PositionToCell = offset;
        }
        levelConfig.ObstaclePositions = MirrorAll(levelConfig.ObstaclePositions, M);
    }

    // One walk over the record for both mirrors; flipY picks grid y (top to bottom) or grid x (left to right).
    private static void MirrorLevel(LevelConfig levelConfig, bool flipY)
    {
        int size = flipY ? levelConfig.BoardSize.Y : levelConfig.BoardSize.X;
        Vector2Int M(Vector2Int p) => flipY ? new(p.X, size - 1 - p.Y) : new(size - 1 - p.X, p.Y);

        levelConfig.MirrorPieces(flipY);
        foreach (var crate in levelConfig.CrateConfigs) crate.GridPos = M(crate.GridPos);
        foreach (var rope in levelConfig.ConnectionData)
        {
            MirrorPole(rope.StartPoleData, size, flipY);
            MirrorPole(rope.EndPoleData, size, flipY);
        }
        foreach (var path in levelConfig.ColorPathConfigs) path.GridPos = M(path.GridPos);
        foreach (var barricade in levelConfig.BarricadeConfigs)
        {
            barricade.direction = flipY
                ? barricade.direction switch
                {
                    BarricadeConfig.Up => BarricadeConfig.Down,
                    BarricadeConfig.Down => BarricadeConfig.Up,
                    _ => barricade.direction,
                }
                : barricade.direction switch
                {
                    BarricadeConfig.Right => BarricadeConfig.Left,
                    BarricadeConfig.Left => BarricadeConfig.Right,
                    _ => barricade.direction,
                };
            barricade.GridPos = M(barricade.GridPos);
        }
        foreach (var plugMan in levelConfig.PlugManConfigs) plugMan.GridPos = M(plugMan.GridPos);
    }

    private static void MirrorPole(PoleData? pole, int size, bool flipY)
    {
        if (pole == null) return;
        if (flipY) pole.Y = size - 1 - pole.Y;
        else pole.X = size - 1 - pole.X;
        if (pole.IsCorner) pole.MirrorType |= flipY ? MirrorType.Horizontal : MirrorType.Vertical;
        pole.PoleIndex = GetMirroredIndexOfPole(pole.PoleIndex, flipY ? HorizontalPoleRows : VerticalPoleRows);
    }

    /// <summary>
    /// The slot on the other end of the row that holds <paramref name="index"/>. A slot found in no row is bad
    /// level data: it is logged and kept, so the rest of the level still plays.
    /// </summary>
    public static int GetMirroredIndexOfPole(int index, IReadOnlyList<IReadOnlyList<int>> list)
    {
        foreach (var row in list)
        {
            for (int p = 0; p < row.Count; p++)
                if (row[p] == index) return row[row.Count - 1 - p];
        }
        Log.Error($"[LevelConfigExtensions] Index not found in any row. Pole slot {index} is kept unmirrored.");
        return index;
    }

    private static Vector3 UnitIfZero(Vector3 scale) => scale.LengthSquared() < 1e-10f ? Vector3.One : scale;

    private static List<Vector2Int> MirrorAll(List<Vector2Int> positions, Func<Vector2Int, Vector2Int> mirror)
    {
        var result = new List<Vector2Int>(positions.Count);
        foreach (var p in positions) result.Add(mirror(p));
        return result;
    }
}
