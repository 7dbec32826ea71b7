/*
 * Flies the clear-line saucer over small boards built in code and checks what happens to each cell
 * of the line it takes. A test fills a LevelConfig, starts it with PlayAsBuilt, and then applies
 * the effect through Fly or Effect.Apply. The effect weighs rows and columns by their targets,
 * takes the heaviest line, and passes the settlers to bricks of their colour. Game time only moves
 * while the helpers run it, so each check follows a wait for a landing or for a state. The
 * expected numbers depend on where the settlers stand, so moving one can change the line that is
 * taken.
 */
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.PreBoosters;

/// <summary>The clear-line saucer on real boards: the line it takes and what it does to each cell of it.</summary>
public sealed class ClearLineTests : PlayFixture
{
    public ClearLineTests()
    {
        Remote.PreBoosterMainConfig = PreBoosterTexts.ModuleOn;
        Remote.PreBoosterClearLine = PreBoosterTexts.Type(PreBoosterType.ClearLine);
        // Initialize reads the two texts from Remote, so they must be set before it.
        PreBoosterConfigManager.Initialize(Remote);
    }

    /// <summary>
    /// Found in the scene at each use, so a level must be playing before it is read.
    /// </summary>
    private static ClearLine Effect => GameObject.FindFirstObjectByType<ClearLine>()!;

    /// <summary>Applies one unit and runs until it lands; the count of landings.</summary>
    private int Fly(int pick = 1)
    {
        int landed = 0;
        Effect.Apply(null, pick, () => landed++);
        Assert.True(Until(() => landed > 0, 12f), "the saucer never left");
        // The extra half second would let a repeated landing callback show up in the returned
        // count.
        RunFor(0.5f);
        return landed;
    }

    private static LevelConfig Open7x7() => Board(7, 7);

    [Fact]
    public void Lines_weigh_their_targets_over_the_board_s_width_or_height_rows_first_and_the_row_goes_first()
    {
        // On a board 5 wide and 7 high, the two settlers of row 3 weigh 2/5 = 0.4 and those of
        // column 3 weigh 2/7 = 0.286. Row 3 wins and only the settler at (3, 5) is left.
        var record = Board(5, 7);
        record.Seats.Add(Seat(0, 6, 0, 2));
        record.Settlers.Add(Man(1, 3, 1));
        record.Settlers.Add(Man(3, 3, 1));
        record.Settlers.Add(Man(3, 5, 1));
        PlayAsBuilt(record);

        Effect.PopulateWeightData(TheBoard);

        Assert.Equal(["Row-3 0.4", "Row-5 0.2", "Column-1 0.143", "Column-3 0.286"],
            Effect._weightData.Select(d => FormattableString.Invariant($"{d.Name} {d.Weight:0.###}")));
        // Empties the list filled by hand above, so the flight does not start from those entries.
        Effect._weightData.Clear();
        Fly();
        Assert.Equal([(3, 5)], TheBoard.settlers.Select(s => (s.placedCell!.gridPos.X, s.placedCell.gridPos.Y)));
    }

    [Fact]
    public void Each_settler_fills_the_nearest_brick_of_its_colour_and_one_of_no_colour_is_still_taken()
    {
        var record = Open7x7();
        record.Seats.Add(Seat(0, 0, 1, 3)); // near
        record.Seats.Add(Seat(5, 6, 1, 3)); // far
        record.Seats.Add(Seat(2, 5, 1, 4, inner: 2));
        record.Settlers.Add(Man(1, 2, 3));
        record.Settlers.Add(Man(4, 2, 2)); // the inner colour of a brick
        record.Settlers.Add(Man(5, 2, 6)); // no brick of its colour
        // Stands outside row 2, which holds three targets, so it is the one settler left.
        record.Settlers.Add(Man(6, 4, 4));
        PlayAsBuilt(record);

        Assert.Equal(1, Fly());

        Assert.Equal([(6, 4)], TheBoard.settlers.Select(s => (s.placedCell!.gridPos.X, s.placedCell.gridPos.Y)));
        Assert.Equal(1, BrickAt(0, 0).filledBrickCapacity);
        Assert.Equal(0, BrickAt(5, 6).filledBrickCapacity);
        // The settler of colour 2 fills the inner part of the brick and leaves its outer count at
        // zero.
        Assert.Equal((0, 1), (BrickAt(2, 5).filledBrickCapacity, BrickAt(2, 5).filledInnerBrickCapacity));
        Assert.DoesNotContain(GameObject.FindObjectsByType<Ufo>(), u => u.IsAlive());
    }

    [Fact]
    public void A_frozen_settler_takes_one_hit_and_stays_and_a_tube_gives_only_its_front_settler()
    {
        var record = Open7x7();
        record.Seats.Add(Seat(0, 0, 3, 5));
        var frozen = Man(1, 4, 1);
        // The ice must outlast three hits: one from the saucer and one for each of the two
        // settlers taken, which leaves 4 - 3 = 1.
        frozen.IceCount = 4;
        record.Settlers.Add(frozen);
        record.Settlers.Add(Man(2, 4, 5));
        record.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(4, 4), SettlerColorsList = [5, 1, 1] });
        record.Settlers.Add(Man(6, 0, 1));
        PlayAsBuilt(record);
        var settler = SettlerAt(1, 4);
        var tube = TheBoard.cells[P(4, 4)].elevator!;
        Assert.True(tube.isTube);

        Fly();

        // the saucer's hit, and one for each of the two settlers it took
        Assert.Equal(1, settler.freeze!.count);
        Assert.Same(settler, SettlerAt(1, 4));
        Assert.Contains(settler, TheBoard.settlers);
        // Only the front settler, of colour 5, has left the tube. With the one from (2, 4) it
        // makes the two that fill the brick.
        Assert.Equal([1, 1], tube._settlers.Select(s => s.colorIndex));
        Assert.Equal(2, BrickAt(0, 0).filledBrickCapacity);
    }

    [Fact]
    public void Plug_men_drop_out_0_08_s_apart_into_their_outlet_or_off_the_board()
    {
        var record = Open7x7();
        var outlet = Seat(0, 0, 1, 2);
        outlet.PlugOutletColor = 1;
        record.Seats.Add(outlet);
        record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(2, 3), plugOutletColor = 1 });
        record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(5, 3), plugOutletColor = 3 }); // no outlet of his colour
        record.Settlers.Add(Man(6, 6, 2));
        PlayAsBuilt(record);
        // Each plug man is held by reference, because his cell is cleared as soon as the saucer
        // pulls him up.
        var lost = TheBoard.plugMen.Single(m => m.color == 3);
        var home = TheBoard.plugMen.Single(m => m.color == 1);
        var brick = BrickAt(0, 0);

        int landed = 0;
        Effect.Apply(null, 1, () => landed++);
        Assert.True(Until(() => lost.boosterPulled && home.boosterPulled, 10f), "the saucer took no plug man");
        Assert.Null(TheBoard.cells[P(2, 3)].plugMan);
        // Losing the parent marks the moment the saucer lets the men go, from which the 0.08 s is
        // measured.
        Assert.True(Until(() => lost.Transform.Parent == null, 10f), "the plug men were never let out");
        double released = Time.GameTime;
        Assert.True(Until(() => lost.isCollected, 1f));
        // the first one out jumps at once, the second 0.08 s later
        Assert.InRange(Time.GameTime - released, 0.08 - Frame, 0.08 + 2 * Frame);
        Assert.True(Until(() => landed > 0 && home.isCollected && !lost.IsAlive(), 5f), "the plug men did not land and fall");
        // Once its plug man is home the outlet's colour becomes -1 and nothing blocks picking from
        // the brick any more.
        Assert.Equal(-1, brick.plugOutlet!.color);
        Assert.Empty(brick.PickingDisablers);
    }

    [Fact]
    public void A_second_unit_takes_another_line_and_two_saucers_over_crossing_lines_take_the_shared_settler_once()
    {
        var record = Open7x7();
        foreach (var (x, y) in new[] { (5, 0), (5, 5), (0, 0) }) record.Seats.Add(Seat(x, y, 3, 1));
        record.Seats.Add(Seat(1, 6, 0, 4));
        // row 3 and column 3 cross at (3, 3); each holds five settlers, and the row comes first
        foreach (var x in new[] { 1, 2, 3, 4, 5 }) record.Settlers.Add(Man(x, 3, 1));
        foreach (var y in new[] { 1, 2, 4, 5 }) record.Settlers.Add(Man(3, y, 1));
        // every settler collected is a hit on this ice: the hits count the collections
        var frozen = Man(0, 6, 4);
        frozen.IceCount = 20;
        record.Settlers.Add(frozen);
        PlayAsBuilt(record);
        var shared = SettlerAt(3, 3);
        var ice = SettlerAt(0, 6).freeze!;

        int landed = 0;
        Effect.Apply(null, 1, () => landed++);
        // Applied while the first saucer is still at work, so the second must not pick row 3
        // again.
        Effect.Apply(null, 2, () => landed++);
        Assert.True(Until(() => landed == 2, 15f));
        RunFor(0.5f);

        Assert.False(shared.IsAlive());
        Assert.Equal([4], TheBoard.settlers.Select(s => s.colorIndex));
        // Five settlers in each line with one shared make 5 + 5 - 1 = 9 collections. A settler
        // taken twice would bring the ice below 11.
        Assert.Equal(20 - 9, ice.count);
        Assert.Equal(9, TheBoard.bricks.Where(b => b.colorIndex == 1).Sum(b => b.filledBrickCapacity));
        // A line that has been taken must not remain among the candidates for a later unit.
        Assert.DoesNotContain(Effect._weightData, d => d.Name is "Row-3" or "Column-3");
    }

    [Fact]
    public void Bricks_the_saucer_closes_before_the_first_move_do_not_count_down_dynamite()
    {
        var record = Open7x7();
        var dynamite = Seat(0, 0, 1, 2);
        dynamite.DynamiteCount = 1;
        record.Seats.Add(dynamite);
        record.Seats.Add(Seat(5, 6, 1, 3));
        // Rows 3 and 5 weigh the same, 2/7, and the test relies on row 3 going first: its two
        // settlers of colour 3 close the brick at (5, 6). Row 5 would fill the dynamite brick
        // instead.
        record.Settlers.Add(Man(3, 3, 3));
        record.Settlers.Add(Man(4, 3, 3));
        record.Settlers.Add(Man(0, 5, 2));
        record.Settlers.Add(Man(1, 5, 2));
        var level = PlayAsBuilt(record);
        var closing = BrickAt(5, 6);

        Fly();

        Assert.True(closing.isDestroyed);
        var stick = BrickAt(0, 0).dynamite!;
        // The count starts at 1, so a single countdown would already set the dynamite off and end
        // the level.
        Assert.Equal(1, stick.count);
        Assert.False(stick.exploded);
        Assert.False(level.isLevelWin);
        Assert.True(Level.LevelActive);
    }
}
