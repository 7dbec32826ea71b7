using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Filling;

/// <summary>Full bricks closing and leaving, the board's reactions, and when the level is won.</summary>
public sealed class ClosingAndWinTests : PlayFixture
{
    private static int ResultScreens => GameObject.FindObjectsByType<ResultPopup>().Length;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_of_rocks_only_or_without_bricks_is_won_at_the_first_check(bool rocks)
    {
        var record = Board(3, 3);
        if (rocks)
        {
            var rock = Seat(0, 0, 1, 2);
            rock.IsRock = true;
            record.Seats.Add(rock);
        }
        var level = PlayAsBuilt(record); // a level file like this is refused at load; the board's own check still holds
        Assert.False(level.isLevelWin);

        TheBoard.CheckWin();

        Assert.True(level.isLevelWin);
        Assert.True(ResultPopup.IsActive);
        Assert.Equal(Reason.Win, ResultPopup.Current!.reason);
        Assert.False(level.ConfettiPlayed);
        RunFor(0.15f);
        Assert.True(level.ConfettiPlayed);
    }

    [Fact]
    public void The_last_fill_closes_the_brick_and_the_win_shows_once_as_it_starts_to_shrink()
    {
        var record = Board(3, 3);
        record.Seats.Add(Seat(0, 0, 0, 1));
        record.Settlers.Add(Man(0, 1, 1));
        var level = Play(record);
        var brick = BrickAt(0, 0);
        var cell = TheBoard.cells[P(0, 0)];
        var settler = SettlerAt(0, 1);

        Assert.True(brick.GetNearestEmptyPlace(settler, false));

        // all in the frame of the contact: counted, marked, closing, the win found, the settler gone from the board
        Assert.Equal(1, brick.filledBrickCapacity);
        Assert.Equal(GameLayers.NameToLayer(GameLayers.Filled), brick.GameObject.Layer);
        Assert.True(brick.isDestroyed);
        Assert.True(level.isLevelWin);
        Assert.True(settler.isAnimating);
        Assert.Empty(TheBoard.settlers);
        Assert.Equal(2, TheBoard.WinChecksStarted); // the closing's own and the collection's
        for (int i = 0; i < 3; i++) TheBoard.CheckWin(); // more checks wait alongside
        Assert.Same(brick, cell.AssignedBrick);
        Assert.False(ResultPopup.IsActive);

        // the settler's fall takes 0.2 s before the cap starts to close
        Assert.True(Until(() => !settler.isAnimating, 0.5f));
        Frames(1);
        Assert.Null(cell.AssignedBrick);
        Assert.False(brick.isCapClosed);

        Assert.True(Until(() => brick.isCapClosed, 1f));
        Assert.Equal(100f, brick.cap!.GetBlendShapeWeight(0));
        Frames(1);
        Assert.True(ResultPopup.IsActive);
        Assert.True(brick.Exists()); // still shrinking
        RunFor(1f);

        Assert.False(brick.Exists());
        Assert.Equal(1, ResultScreens);
        Assert.True(level.ConfettiPlayed);
        Assert.Equal(Reason.Win, ResultPopup.Current!.reason);
    }

    [Fact]
    public void Running_out_of_settlers_with_bricks_open_wins_at_once_and_files_the_report()
    {
        using var crashes = new CapturingCrashSink();
        var record = Board(4, 3);
        record.Seats.Add(Seat(0, 0, 0, 1));
        record.Seats.Add(Seat(3, 0, 1, 4)); // still open: two seats of colour 4
        record.Settlers.Add(Man(0, 1, 1));
        var level = Play(record);
        var settler = SettlerAt(0, 1);
        var cell = settler.placedCell!;
        bool collectableWhenTold = false, onCellWhenTold = false;
        CrashReporter.AddSink(new Probe(() =>
        {
            collectableWhenTold = settler.isCollectable;
            onCellWhenTold = cell.PlacedSettler == settler;
        }));

        Assert.True(BrickAt(0, 0).GetNearestEmptyPlace(settler, false));

        Assert.True(level.isLevelWin);
        Assert.True(ResultPopup.IsActive);
        // the board hears of the settler before the settler leaves its cell or stops being collectable
        Assert.True(collectableWhenTold);
        Assert.True(onCellWhenTold);
        Assert.Null(cell.PlacedSettler);
        Assert.Null(cell.settler);
        Assert.False(settler.isCollectable);
        Assert.False(settler.boxCollider!.Enabled);
        Assert.False(settler.capsuleCollider!.Enabled);

        var reports = crashes.Reports;
        Assert.Contains(reports, r => r.Kind == CrashReportKind.Log && r.Text == "Level completed Settler Count: 0, Remaining Bricks: 1, unexpected behaviour");
        Assert.Contains(reports, r => r.Kind == CrashReportKind.Exception && r.Text.Contains(nameof(SettlerCompletedException), StringComparison.Ordinal));
        Assert.Equal("1", CrashReporter.CustomKeys["current_level"]);
        Assert.Equal("0", CrashReporter.CustomKeys["cw_step_id"]);
        Assert.Equal(
            "* ColorId: 1, Remaining Capacity: 0, Inner Remaining Capacity 0 * \n" +
            "* ColorId: 4, Remaining Capacity: 2, Inner Remaining Capacity 0 * \n",
            CrashReporter.CustomKeys["remaining_bricks"]);
        RunFor(0.2f);
        Assert.True(level.ConfettiPlayed);
    }

    private sealed class Probe(Action onReport) : ICrashReportSink
    {
        private bool _done;

        public void Write(in CrashReport report)
        {
            if (_done) return;
            _done = true;
            onReport();
        }
    }

    [Fact]
    public void A_two_colour_brick_sheds_its_inner_part_then_closes_and_the_board_reacts_once()
    {
        var record = Board(5, 3);
        record.Seats.Add(Seat(0, 0, 1, 2, inner: 5)); // a domino along x
        var iced = Seat(4, 2, 0, 7);
        iced.IceCount = 3;
        record.Seats.Add(iced);
        record.Settlers.Add(Man(0, 1, 5));
        record.Settlers.Add(Man(1, 1, 5));
        record.Settlers.Add(Man(0, 2, 2));
        record.Settlers.Add(Man(1, 2, 2));
        record.Settlers.Add(Man(3, 0, 7));
        var level = Play(record);
        var brick = BrickAt(0, 0);
        var ice = BrickAt(4, 2).iceController!;
        int destroyedSeen = 0;
        TheBoard.BrickDestroyed += _ => destroyedSeen++;
        var outerOne = SettlerAt(0, 2);

        // the outer colour is refused while the inner part has room
        Assert.False(brick.GetNearestEmptyPlace(outerOne, false));
        Assert.True(brick.GetNearestEmptyPlace(SettlerAt(0, 1), false));
        Assert.Equal(1, brick.filledInnerBrickCapacity);
        Assert.Equal("1", brick._counter!.counterText!.Text);
        var last = SettlerAt(1, 1);
        Assert.True(brick.GetNearestEmptyPlace(last, false));
        Assert.Equal(0, brick.filledBrickCapacity);
        Assert.False(brick.isDestroyed); // an inner closing does not end the brick
        Assert.NotEqual(GameLayers.NameToLayer(GameLayers.Filled), brick.GameObject.Layer);

        Assert.True(Until(() => destroyedSeen == 1, 2f));
        Assert.Equal(-1, brick.innerBrickColorIndex);
        Assert.Equal(2, ice.iceCount); // the other brick ticked once
        Assert.Equal(100f, brick.innerBrickCap!.GetBlendShapeWeight(0));
        Assert.Equal(0f, brick.cap!.GetBlendShapeWeight(0));
        RunFor(0.8f);
        Assert.False(brick.innerBrickMesh!.GameObject.ActiveSelf);
        Assert.Equal("2", brick._counter!.counterText!.Text); // now the empty outer seats
        Assert.False(brick.isCapClosed);
        Assert.Same(brick, TheBoard.cells[P(0, 0)].AssignedBrick);

        Assert.True(brick.GetNearestEmptyPlace(outerOne, false));
        Assert.True(brick.GetNearestEmptyPlace(SettlerAt(1, 2), false));
        Assert.True(brick.isDestroyed);
        Assert.True(Until(() => !brick.Exists(), 2f));

        Assert.Equal(1, destroyedSeen);
        Assert.Equal(2, ice.iceCount);
        Assert.False(level.isLevelWin); // the iced brick is still open and a settler of its colour waits
    }

    [Fact]
    public void A_booster_filling_the_outer_part_first_does_not_win_early_and_a_time_out_still_ends_the_level()
    {
        var record = Board(4, 3, duration: 2);
        record.Seats.Add(Seat(0, 0, 1, 2, inner: 5));
        record.Settlers.Add(Man(3, 2, 5));
        var level = Play(record);
        var brick = BrickAt(0, 0);
        level.OnFirstMoveMade();

        brick.FillOneCapacity();
        brick.FillOneCapacity();
        Assert.True(brick.HasFilled);
        TheBoard.CheckWin(); // as the time-up routine would, while the outer cap closes
        Assert.False(level.isLevelWin);

        RunFor(1f);
        // it reopened as a plain brick of the inner colour, holding the inner count
        Assert.Equal(5, brick.colorIndex);
        Assert.False(brick.HasInnerBrick);
        Assert.Equal(0, brick.filledBrickCapacity);
        Assert.Equal(0f, brick.cap!.GetBlendShapeWeight(0));
        Assert.False(brick.isCapClosed);

        Assert.True(Until(() => ResultPopup.IsActive, 4f));
        Assert.Equal(Reason.TimeOut, ResultPopup.Current!.reason);
        Assert.False(level.isLevelWin);
    }

    [Fact]
    public void Filling_without_a_settler_closes_at_once_and_replaced_counts_follow_the_closing_rule()
    {
        var record = Board(4, 3);
        record.Seats.Add(Seat(0, 0, 0, 1));
        record.Seats.Add(Seat(2, 0, 1, 3));
        record.Settlers.Add(Man(3, 2, 3));
        Play(record);
        var single = BrickAt(0, 0);
        var domino = BrickAt(2, 0);

        single.FillOneCapacity();
        Assert.True(single.isDestroyed);
        Assert.NotEqual(GameLayers.NameToLayer(GameLayers.Filled), single.GameObject.Layer); // no settler: no "Filled"
        Frames(1);
        Assert.True(single.cap!.GetBlendShapeWeight(0) > 0f);

        // a plain brick's counts replaced: its inner capacity follows the capacity, so it closes when the outer fills
        domino.ChangeBrickCapacity(1, 0, 0);
        Assert.Equal(1, domino.innerBrickCapacity);
        Assert.False(domino.isDestroyed);
        Assert.True(domino.GetNearestEmptyPlace(SettlerAt(3, 2), true));
        Assert.True(domino.isDestroyed);
        Assert.NotEqual(GameLayers.NameToLayer(GameLayers.Filled), domino.GameObject.Layer);
    }
}
