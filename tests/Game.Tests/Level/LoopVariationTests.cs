/*
 * Checks how a level is varied for a replay in the loop: its colours shift, its time limit shrinks
 * and its board is mirrored. Each test fills a LevelConfig in memory, calls the methods that
 * change it in place, and then compares its fields. The colour tests give each kind of piece its
 * own rule, since some colours keep a star range, some may be absent and some must not move. The
 * mirror tests share one board from MirrorFixture, so their expected positions follow from its
 * size. The constructor sets up a headless host and a log sink before each case, and Dispose
 * releases the sink.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Puzzle;

public class LoopVariationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the captured log holds no lines
    /// from an earlier case.
    /// </summary>
    private readonly CapturingSink _log;

    public LoopVariationTests()
    {
        GameHost.CreateHeadless();
        GameSetup.Apply();
        Log.ConsoleEnabled = false;
        _log = new CapturingSink();
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Colours wrap within their own group of ten: 0 to 9 are plain and 10 to 19 are stars. For 18
    /// shifted by 3, the sum 21 leaves 1 modulo 10, and the star offset of 10 is added back to give
    /// 11. A plain 8 shifted by 3 gives 11, which wraps to 1 and does not turn into a star.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 1)]
    [InlineData(18, 3, 11)]
    [InlineData(0, 3, 3)]
    [InlineData(9, 1, 0)]
    [InlineData(12, 9, 11)]
    [InlineData(5, 10, 5)]
    [InlineData(-1, 3, 2)] // truncating %, as the game always did
    public void Brick_and_settler_colours_shift_and_stars_stay_stars(int color, int amount, int expected)
    {
        var c = new LevelConfig();
        // The same colour goes into all four places a brick or settler colour is stored, so a
        // place that the shift misses shows up as a mismatch.
        c.Seats.Add(new SeatConfig { ColorIndex = color });
        c.Settlers.Add(new SettlerConfig { ColorIndex = color });
        c.ElevatorConfigs.Add(new ElevatorConfig { SettlerColorsList = [color], SettlerConfig = [new SettlerConfig { ColorIndex = color }] });
        c.IncreaseColorID(amount);
        Assert.Equal(expected, c.Seats[0].ColorIndex);
        Assert.Equal(expected, c.Settlers[0].ColorIndex);
        Assert.Equal(expected, c.ElevatorConfigs[0].SettlerColorsList[0]);
        Assert.Equal(expected, c.ElevatorConfigs[0].SettlerConfig![0].ColorIndex);
    }

    /// <summary>
    /// An inner brick is optional, and both null and -1 mean there is none. Each must come back
    /// unchanged: adding 3 to -1 would give 2 and make an inner brick appear. Real inner colours
    /// follow the outer rule, stars included, so 12 shifted by 9 gives 11.
    /// </summary>
    [Theory]
    [InlineData(null, 3, null)]
    [InlineData(-1, 3, -1)]
    [InlineData(12, 9, 11)]
    [InlineData(4, 3, 7)]
    [InlineData(8, 3, 1)]
    public void Inner_colours_shift_unless_absent(int? inner, int amount, int? expected)
    {
        var c = new LevelConfig();
        c.Seats.Add(new SeatConfig { InnerBrickColorIndex = inner });
        c.IncreaseColorID(amount);
        Assert.Equal(expected, c.Seats[0].InnerBrickColorIndex);
    }

    /// <summary>
    /// Scissors differ from inner bricks in two ways. A null is normalised to -1 instead of staying
    /// null, and the result is always in the plain range: 13 shifted by 3 is 16, which becomes 6
    /// and not 16.
    /// </summary>
    [Theory]
    [InlineData(null, 3, -1)]
    [InlineData(-1, 3, -1)]
    [InlineData(8, 3, 1)]
    [InlineData(13, 3, 6)] // scissors drop the star variant
    public void Scissors_shift_with_the_ropes_and_absent_scissors_become_minus_one(int? scissors, int amount, int expected)
    {
        var c = new LevelConfig();
        c.Settlers.Add(new SettlerConfig { ScissorsColorIndex = scissors });
        c.ElevatorConfigs.Add(new ElevatorConfig { SettlerConfig = [new SettlerConfig { ScissorsColorIndex = scissors }] });
        c.IncreaseColorID(amount);
        Assert.Equal(expected, c.Settlers[0].ScissorsColorIndex);
        Assert.Equal(expected, c.ElevatorConfigs[0].SettlerConfig![0].ScissorsColorIndex);
    }

    /// <summary>
    /// A lock and its key, or a plug and its outlet, match by colour, so these values have to stay
    /// equal to their partner's. The shift is 4, which would change every one of them if it were
    /// applied.
    /// </summary>
    [Fact]
    public void Colour_shift_moves_ropes_and_paths_and_leaves_paired_pieces_alone()
    {
        var c = new LevelConfig();
        c.Seats.Add(new SeatConfig { ColorIndex = 1, LockNKeyConfig = new LockNKeyConfig(1, 4), PlugOutletColor = 2, IceCount = 3, DynamiteCount = 2 });
        c.Settlers.Add(new SettlerConfig { ColorIndex = 1, HammerColorIndex = 5, LockNKeyConfig = new LockNKeyConfig(2, 4), BombTimer = 7, ExtraTime = 10, IceCount = 2 });
        c.CrateConfigs.Add(new CrateConfig { Color = 5 });
        c.PlugManConfigs.Add(new PlugManConfig { plugOutletColor = 2 });
        c.ColorPathConfigs.Add(new ColorPathConfig { Color = 9 });
        c.ConnectionData.Add(new ConnectionData(1, 8, new PoleData(0, 8, 0, 0, false, 0), new PoleData(2, 8, 1, 0, false, 0)));
        c.ConnectionData.Add(new ConnectionData(2, 8, new PoleData(0, 8, 0, 0, false, 0), null)); // half a rope: left alone
        c.ElevatorConfigs.Add(new ElevatorConfig()); // no queue list at all

        c.IncreaseColorID(4);

        // The second LockNKeyConfig argument is the colour; it stays 4 here where a shift would
        // give 8. The counters are checked too, because they are plain integers beside the
        // colours.
        Assert.Equal((4, 2, 3, 2), (c.Seats[0].LockNKeyConfig!.ColorId, c.Seats[0].PlugOutletColor, c.Seats[0].IceCount, c.Seats[0].DynamiteCount));
        var s = c.Settlers[0];
        Assert.Equal((5, 4, 7, 10, 2), (s.HammerColorIndex, s.LockNKeyConfig!.ColorId, s.BombTimer, s.ExtraTime, s.IceCount));
        Assert.Equal(5, c.CrateConfigs[0].Color);
        Assert.Equal(2, c.PlugManConfigs[0].plugOutletColor);
        // The path colour 9 plus 4 is 13, which wraps to 3.
        Assert.Equal(3, c.ColorPathConfigs[0].Color);
        var rope = c.ConnectionData[0];
        // A rope and both its poles move together, from 8 to 12 and so to 2. If one were left
        // behind, the rope would no longer match its own ends.
        Assert.Equal((2, 2, 2), (rope.ColorId, rope.StartPoleData!.ColorId, rope.EndPoleData!.ColorId));
        Assert.Equal((8, 8), (c.ConnectionData[1].ColorId, c.ConnectionData[1].StartPoleData!.ColorId));
    }

    /// <summary>
    /// The step is the gap between duration and minimum divided by the reach count, and it is taken
    /// off once per loop. For 120, 60 and 4 the step is 15, so loop 1 gives 105 and loop 2 gives
    /// 90. Loop 4 lands on 60, and loop 9 is held there.
    /// </summary>
    [Theory]
    [InlineData(120, 60, 4f, 1, 105)]
    [InlineData(120, 60, 4f, 2, 90)]
    [InlineData(120, 60, 4f, 4, 60)]
    [InlineData(120, 60, 4f, 9, 60)]
    [InlineData(100, 60, 3f, 1, 87)] // 13.33 truncated to 13
    [InlineData(120, 60, 0f, 1, 60)] // a reach count of 0 gives the minimum at once
    [InlineData(60, 60, 0f, 1, 60)]
    [InlineData(50, 60, 0f, 1, 60)]
    [InlineData(50, 60, 4f, 1, 60)] // never below the minimum
    public void Loop_time_falls_in_equal_steps_to_the_minimum(int duration, int min, float reach, int loopCount, int expected)
    {
        var c = new LevelConfig { LevelDuration = duration };
        c.SetLoopTime(loopCount, min, reach);
        Assert.Equal(expected, c.LevelDuration);
    }

    /// <summary>
    /// The row tables pair each slot with the one on the other side of the mirror line. A slot in
    /// the middle of its row, such as 6 horizontally or 8 vertically, maps to itself.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 14)]
    [InlineData(true, 6, 6)]
    [InlineData(true, 4, 12)]
    [InlineData(true, 16, 2)]
    [InlineData(true, 5, 13)]
    [InlineData(false, 6, 10)]
    [InlineData(false, 1, 1)]
    [InlineData(false, 0, 2)]
    [InlineData(false, 11, 13)]
    [InlineData(false, 8, 8)]
    public void Pole_slots_mirror_across_their_row(bool horizontal, int slot, int expected)
    {
        var rows = horizontal ? LevelConfigExtensions.HorizontalPoleRows : LevelConfigExtensions.VerticalPoleRows;
        Assert.Equal(expected, LevelConfigExtensions.GetMirroredIndexOfPole(slot, rows));
        // Mirroring twice has to give the starting slot again, so every case is also checked in
        // reverse.
        Assert.Equal(slot, LevelConfigExtensions.GetMirroredIndexOfPole(expected, rows));
    }

    /// <summary>
    /// The two values lie just past either end of the slots 0 to 16.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(-1)]
    public void A_pole_slot_outside_the_table_is_kept_and_logged(int slot)
    {
        var c = new LevelConfig { BoardSize = new Vector2Int(4, 4) };
        c.ConnectionData.Add(new ConnectionData(1, 0, new PoleData(slot, 0, 1, 1, false, 0), new PoleData(0, 0, 2, 1, false, 0)));
        // The expected error is announced before the call that logs it.
        LoggedErrors.Expect($"Index not found in any row. Pole slot {slot} is kept unmirrored.");
        c.MirrorLevelHorizontal(1);
        Assert.Equal(slot, c.ConnectionData[0].StartPoleData!.PoleIndex);
        // The other pole of the same rope is still mirrored, from slot 0 to 14, so one bad slot
        // does not stop the rest of the work.
        Assert.Equal(14, c.ConnectionData[0].EndPoleData!.PoleIndex);
        Assert.True(_log.Has(LogLevel.Error, "Index not found in any row."));
    }

    /// <summary>
    /// A horizontal mirror keeps x and turns y into 6 - y, because the board has 7 rows. A piece at
    /// (1, 0) therefore lands on (1, 6), and row 3 maps to itself.
    /// </summary>
    [Fact]
    public void Horizontal_mirror_flips_rows_of_every_piece()
    {
        var c = MirrorFixture();
        c.MirrorLevelHorizontal(1);

        Assert.Equal(new Vector2Int(1, 6), c.Seats[0].GridPos);
        Assert.Equal(new Vector3(1f, 1f, -1f), c.Seats[0].LocalScale); // zero scale became one, even rotation: z negated
        Assert.Equal(new Vector2Int(2, 3), c.Seats[1].GridPos); // the middle row stays
        Assert.Equal(new Vector3(-2f, 1f, 1f), c.Seats[1].LocalScale); // odd rotation: x negated, y forced to 1
        Assert.Equal(new Vector2Int(0, 1), c.Settlers[0].GridPos);
        Assert.Equal(new Vector2Int(3, 0), c.ElevatorConfigs[0].GridPos);
        // The elevator's offset to its cell has to flip with it, or it would point to the wrong
        // side: z changes sign and x stays.
        Assert.Equal(new Vector3(1f, 0f, -1f), c.ElevatorConfigs[0].PositionToCell);
        Assert.Equal(new Vector2Int(4, 4), c.CrateConfigs[0].GridPos);
        Assert.Equal(new[] { new Vector2Int(0, 6), new Vector2Int(4, 0) }, c.ObstaclePositions);
        Assert.Equal(new Vector2Int(1, 5), c.ColorPathConfigs[0].GridPos);
        // Only the two directions that lie across the mirror line swap, here 0 and 2; 1 and 3 run
        // along it and stay.
        Assert.Equal(new[] { 2, 1, 0, 3 }, c.BarricadeConfigs.Select(b => b.direction));
        Assert.Equal(new Vector2Int(2, 4), c.BarricadeConfigs[0].GridPos);
        Assert.Equal(new Vector2Int(0, 3), c.PlugManConfigs[0].GridPos);
        var start = c.ConnectionData[0].StartPoleData!;
        Assert.Equal((0, 4, 14, MirrorType.Horizontal), (start.X, start.Y, start.PoleIndex, start.MirrorType));
        var end = c.ConnectionData[0].EndPoleData!;
        Assert.Equal((3, 4, 12, MirrorType.None), (end.X, end.Y, end.PoleIndex, end.MirrorType)); // not a corner: no flag
    }

    /// <summary>
    /// A vertical mirror keeps y and turns x into 4 - x, because the board has 5 columns.
    /// Directions 1 and 3 swap this time, and 0 and 2 stay.
    /// </summary>
    [Fact]
    public void Vertical_mirror_flips_columns_of_every_piece()
    {
        var c = MirrorFixture();
        c.MirrorLevelVertical(2);

        Assert.Equal(new Vector2Int(3, 0), c.Seats[0].GridPos);
        Assert.Equal(new Vector3(-1f, 1f, 1f), c.Seats[0].LocalScale); // even rotation: x negated
        Assert.Equal(new Vector2Int(2, 3), c.Seats[1].GridPos); // the middle column of five stays
        Assert.Equal(new Vector3(2f, 1f, -1f), c.Seats[1].LocalScale); // odd rotation: z negated
        Assert.Equal(new Vector2Int(4, 5), c.Settlers[0].GridPos);
        Assert.Equal(new Vector2Int(1, 6), c.ElevatorConfigs[0].GridPos);
        Assert.Equal(new Vector3(-1f, 0f, 1f), c.ElevatorConfigs[0].PositionToCell);
        Assert.Equal(new[] { new Vector2Int(4, 0), new Vector2Int(0, 6) }, c.ObstaclePositions);
        Assert.Equal(new[] { 0, 3, 2, 1 }, c.BarricadeConfigs.Select(b => b.direction));
        var start = c.ConnectionData[0].StartPoleData!;
        Assert.Equal((4, 2, 2, MirrorType.Vertical), (start.X, start.Y, start.PoleIndex, start.MirrorType));
        // Slot 4 sits in the middle of its vertical row, so the pole changes column from 3 to 1
        // but keeps its slot.
        Assert.Equal((1, 2, 4), (c.ConnectionData[0].EndPoleData!.X, c.ConnectionData[0].EndPoleData!.Y, c.ConnectionData[0].EndPoleData!.PoleIndex));
    }

    /// <summary>
    /// The second mirror works on the result of the first. The seat goes from (1, 0) to (1, 6) and
    /// then to (3, 6), and its scale keeps the negated z while x is negated as well.
    /// </summary>
    [Fact]
    public void Both_mirrors_put_pieces_opposite_and_corner_poles_carry_both_flags()
    {
        var c = MirrorFixture();
        c.MirrorLevelHorizontal(3);
        c.MirrorLevelVertical(3);

        Assert.Equal(new Vector2Int(3, 6), c.Seats[0].GridPos);
        Assert.Equal(new Vector3(-1f, 1f, -1f), c.Seats[0].LocalScale);
        Assert.Equal(new Vector2Int(1, 0), c.ElevatorConfigs[0].GridPos);
        Assert.Equal(new Vector3(-1f, 0f, -1f), c.ElevatorConfigs[0].PositionToCell);
        // The two swaps together make a half turn, so each direction moves on by two: 0 becomes 2
        // and 3 becomes 1.
        Assert.Equal(new[] { 2, 3, 0, 1 }, c.BarricadeConfigs.Select(b => b.direction));
        var start = c.ConnectionData[0].StartPoleData!;
        // The second mirror adds its flag to the first one and does not replace it.
        Assert.Equal(MirrorType.Horizontal | MirrorType.Vertical, start.MirrorType);
        Assert.Equal((4, 4, 16), (start.X, start.Y, start.PoleIndex)); // 0 -> 14 -> 16
    }

    [Fact]
    public void Mirrors_survive_ropes_with_a_missing_pole()
    {
        var c = new LevelConfig { BoardSize = new Vector2Int(3, 3) };
        c.ConnectionData.Add(new ConnectionData(1, 0, null, new PoleData(0, 0, 0, 0, true, 0)));
        c.MirrorLevelHorizontal(1);
        c.MirrorLevelVertical(1);
        // The null start pole is skipped, while the end pole still goes through both mirrors: (0,
        // 0) becomes (0, 2) and then (2, 2) on the 3 by 3 board.
        Assert.Equal(new Vector2Int(2, 2), c.ConnectionData[0].EndPoleData!.GridPos);
    }

    // A board of 5 columns and 7 rows.
    private static LevelConfig MirrorFixture()
    {
        // The width and height differ, so a mirror that used the wrong one would give a wrong
        // position.
        var c = new LevelConfig { BoardSize = new Vector2Int(5, 7) };
        // LocalScale is left unset on purpose of the test for a zero scale; the second seat covers
        // an odd rotation with a scale of its own.
        c.Seats.Add(new SeatConfig { GridPos = new Vector2Int(1, 0), Rotation = 0 });
        c.Seats.Add(new SeatConfig { GridPos = new Vector2Int(2, 3), Rotation = 1, LocalScale = new Vector3(2f, 3f, 1f) });
        c.Settlers.Add(new SettlerConfig { GridPos = new Vector2Int(0, 5) });
        c.ElevatorConfigs.Add(new ElevatorConfig { GridPos = new Vector2Int(3, 6), PositionToCell = new Vector3(1f, 0f, 1f) });
        c.CrateConfigs.Add(new CrateConfig { GridPos = new Vector2Int(4, 2) });
        c.ObstaclePositions.AddRange([new Vector2Int(0, 0), new Vector2Int(4, 6)]);
        c.ColorPathConfigs.Add(new ColorPathConfig { GridPos = new Vector2Int(1, 1) });
        c.BarricadeConfigs.AddRange([
            new BarricadeConfig { GridPos = new Vector2Int(2, 2), direction = 0 },
            new BarricadeConfig { direction = 1 },
            new BarricadeConfig { direction = 2 },
            new BarricadeConfig { direction = 3 },
        ]);
        c.PlugManConfigs.Add(new PlugManConfig { GridPos = new Vector2Int(0, 3) });
        // The fifth argument marks a corner pole. The start pole has it and collects mirror flags;
        // the end pole does not.
        c.ConnectionData.Add(new ConnectionData(1, 0, new PoleData(0, 0, 0, 2, true, 0), new PoleData(4, 0, 3, 2, false, 0)));
        return c;
    }
}
