/*
 * Checks the level record that the flow hands out and what it says about levels: variation on
 * replay, remote durations, unreadable files, the play test, level types, the next feature and
 * unlock popups. A test writes small level files, sets the orders with SetUp and marks levels
 * played with Played, then changes Remote or the static SelectedIndex and asks Flow. Files
 * normally come before SetUp, because the set-up drops ids that have no file. Changes to the
 * stored progress reach the list of next levels once it is marked dirty, which Next does.
 */
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Puzzle;

public class CurrentLevelTests : FlowTestBase
{
    // 3 x 5 board, a brick of colour 8 at (0, 0), a settler of star colour 18 at (2, 1).
    private const string LoopLevel = "{\"BoardSize\":{\"x\":3,\"y\":5},\"LevelDuration\":120,\"DifficultyType\":0," +
        "\"Seats\":[{\"GridPos\":{\"x\":0,\"y\":0},\"ColorIndex\":8}],\"Settlers\":[{\"GridPos\":{\"x\":2,\"y\":1},\"ColorIndex\":18}]}";

    [Fact]
    public void A_new_level_is_read_as_it_is_and_becomes_the_level_in_progress()
    {
        File(1, LoopLevel);
        SetUp([1], [1]);
        var level = Flow.GetCurrentLevelConfig()!;
        Assert.Equal(120, level.LevelDuration);
        Assert.Equal(8, level.Seats[0].ColorIndex);
        Assert.Equal(new Vector2Int(0, 0), level.Seats[0].GridPos);
        Assert.Equal("Level 1", Flow.CurrentLevelName);
        // A first play leaves the loop count at -1; it is the replay below that raises it to 0.
        Assert.Equal(-1, Flow.LoopCount);
    }

    /// <summary>
    /// The amount of change is the loop count plus 1. Colours move on by that amount and wrap
    /// within their own ten: with amount 2, brick 8 becomes 0 and settler 18 becomes 10. Mirroring
    /// on the 3 x 5 board turns x into 2 - x and y into 4 - y. The duration falls from 120 to the
    /// minimum of 60 over 4 loops, so by 15 each: 105, 90, 75, 60.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 9, 19, 0, 4, 105)] // first replay: loop count becomes 0, amount 1, top-to-bottom mirror
    [InlineData(0, 1, 9, 19, 0, 4, 105)]
    [InlineData(1, 2, 0, 10, 2, 0, 90)] // left-to-right mirror
    [InlineData(2, 3, 1, 11, 2, 4, 75)] // both mirrors
    [InlineData(3, 4, 2, 12, 0, 0, 60)] // no mirror, minimum reached
    public void A_replayed_level_is_varied_by_the_loop_count(int loopCount, int storedAfter, int brickColor, int settlerColor, int brickX, int brickY, int duration)
    {
        File(1, LoopLevel);
        SetUp([1], [1]);
        // Level 1 is the whole base order, so once it is played the flow is in its loop and the
        // next read is a replay.
        Played(1);
        Flow.LoopCount = loopCount;
        Remote.levelMinimumDurationString = "{\"Level 1\":60}";

        var level = Flow.GetCurrentLevelConfig()!;
        Assert.Equal(loopCount == -1 ? 0 : loopCount, Flow.LoopCount);
        // The expected value is the amount of change, one above the stored count. Reading the
        // level does not raise the count further.
        Assert.True(storedAfter == Flow.LoopCount + 1);
        Assert.Equal(brickColor, level.Seats[0].ColorIndex);
        Assert.Equal(settlerColor, level.Settlers[0].ColorIndex);
        Assert.Equal(new Vector2Int(brickX, brickY), level.Seats[0].GridPos);
        Assert.Equal(duration, level.LevelDuration);
    }

    [Fact]
    public void Without_a_minimum_for_the_level_a_replay_keeps_its_duration()
    {
        File(1, LoopLevel);
        SetUp([1], [1]);
        Played(1);
        Remote.levelMinimumDurationString = "{\"Level 2\":60}";
        Assert.Equal(120, Flow.GetCurrentLevelConfig()!.LevelDuration);
    }

    /// <summary>
    /// A missing key, a null value and the text null leave the file's 120 without a warning. Broken
    /// JSON, an array, a quoted number, a fraction and a number beyond the int range also leave
    /// 120, but are logged.
    /// </summary>
    [Theory]
    [InlineData("{\"Level 1\":75}", 75, false)]
    [InlineData("{\"Level 2\":75}", 120, false)]
    [InlineData("null", 120, false)]
    [InlineData("{\"Level 1\":", 120, true)]
    [InlineData("[75]", 120, true)]
    [InlineData("{\"Level 1\":\"75\"}", 120, true)]
    [InlineData("{\"Level 1\":75.5}", 120, true)]
    [InlineData("{\"Level 1\":null}", 120, false)]
    [InlineData("{\"Level 1\":99999999999}", 120, true)]
    public void The_remote_duration_replaces_the_file_value_and_bad_texts_are_ignored(string durations, int expected, bool logged)
    {
        File(1, LoopLevel);
        SetUp([1], [1]);
        Remote.levelDurationString = durations;
        Remote.levelMinimumDurationString = durations; // a replay reads the same kind of text
        for (int replay = 0; replay < 2; replay++)
        {
            // Cleared in each round, so a warning from the first read cannot satisfy the check for
            // the replay.
            LogSink.Clear();
            var level = Flow.GetCurrentLevelConfig();
            Assert.NotNull(level);
            // Just the first read is compared, because a replay may also shorten the duration
            // towards the minimum.
            if (replay == 0) Assert.Equal(expected, level!.LevelDuration);
            Assert.Equal(logged, LogSink.Has(LogLevel.Warning, "Remote value \"all_level_duration\""));
            Played(1);
        }
    }

    [Fact]
    public void A_missing_or_broken_current_file_gives_no_record_and_a_log_line()
    {
        File(1, LoopLevel);
        SetUp([1, 2], [1]);
        Played(1);
        // SetUp has dropped level 2 for want of a file, so it is put back by hand to reach the
        // case of a listed level whose file is missing. The dirty mark makes the flow rebuild its
        // list.
        Flow.BaseLevels.Add(2); // listed but its file is gone
        Flow.IsListDirty = true;
        LoggedErrors.Expect("Level file not found: Level 2");
        LoggedErrors.Expect("'Levels/Level 2' could not be read");
        Assert.Null(Flow.GetCurrentLevelConfig());
        Assert.True(LogSink.Has(LogLevel.Error, "Level file not found: Level 2"));

        // The file now exists, but a text stands where the colour number belongs. A failed read
        // gives null and does not make the level the one in progress.
        File(2, "{\"Seats\":[{\"ColorIndex\":\"red\"}]}");
        Assert.Null(Flow.GetCurrentLevelConfig());
        Assert.True(LogSink.Has(LogLevel.Error, "'Levels/Level 2' could not be read"));
        Assert.Equal(GameFlowConfig.NullName, Flow.CurrentLevelName);
    }

    /// <summary>
    /// No order is set up here: the level comes straight from SelectedIndex. A loop count of 2 and
    /// a remote duration of 30 would both show in the result, yet the colour stays 8 and the
    /// duration 120. The play-test key reads 0 after the load.
    /// </summary>
    [Fact]
    public void The_play_test_reads_the_level_number_file_without_loop_changes()
    {
        File(4, LoopLevel);
        GameFlowConfig.SelectedIndex = 4;
        SceneMail.PostPlayTest();
        Flow.LoopCount = 2;
        Remote.levelDurationString = "{\"Level 4\":30}";
        var level = Flow.LoadSelectedIndex()!;
        Assert.Equal(0, Prefs.GetInt(SceneMail.PlayTestKey));
        Assert.Equal((8, 120), (level.Seats[0].ColorIndex, level.LevelDuration));
    }

    [Fact]
    public void Level_types_come_from_unlocks_then_difficulty()
    {
        Files(1, 4, 6);
        File(2, "{\"DifficultyType\":1}");
        File(3, "{\"DifficultyType\":2}");
        File(5, "{\"DifficultyType\":2}");
        Remote.magnetUnlockLevel = 5;
        Flow.features.Add(new PopupConfig { name = "Crates", levelToUnlockID = 6 });
        SetUp([1, 2, 3, 4, 5, 6], [2, 3]);

        Assert.Equal(LevelType.Normal, Flow.GetLevelType(1));
        Assert.Equal(LevelType.Hard, Flow.GetLevelType(2));
        Assert.Equal(LevelType.VeryHard, Flow.GetLevelType(3));
        Assert.Equal(LevelType.Booster, Flow.GetLevelType(5)); // the unlock wins over the file's difficulty
        Assert.Equal(LevelType.Feature, Flow.GetLevelType(6));
        Assert.Equal(LevelType.Normal, Flow.GetLevelType(77)); // no file
        Assert.Equal(LevelType.Normal, Flow.GetLevelType(-1)); // the current level, 1
        Remote.allLevelHardness = "{\"Level 4\":\"VERYHARD\"}"; // remote hardness before the file
        Assert.Equal(LevelType.VeryHard, Flow.GetLevelType(4));
        Remote.allLevelHardness = "null";

        // With level 1 played the current level is 2, so -1 now answers with that file's
        // difficulty.
        Played(1);
        Next();
        Assert.Equal(LevelType.Hard, Flow.GetLevelType(-1));

        // holes: ids from the next levels, boosters by level number
        GameFlowConfig.SelectedIndex = 2;
        Next();
        // The list starts at level 2, so holes 0 to 4 stand for ids 2 to 6. For hole 3 the level
        // number is 2 + 3 = 5, where the magnet unlocks, and that wins over the very hard file.
        Assert.Equal(new[] { LevelType.Hard, LevelType.VeryHard, LevelType.Normal, LevelType.Booster, LevelType.Feature },
            Enumerable.Range(0, 5).Select(Flow.GetHoleLevelType));
        Assert.Equal(LevelType.Normal, Flow.GetHoleLevelType(40)); // past the list
    }

    [Fact]
    public void The_next_feature_is_the_first_at_or_after_the_level_number()
    {
        Files(1, 2, 3, 4, 5);
        Flow.features.AddRange([
            new PopupConfig { name = "Ropes", levelToUnlockID = 5 },
            new PopupConfig { name = "Ice", levelToUnlockID = 2 },
            new PopupConfig { name = "Locks", levelToUnlockID = 9 },
        ]);
        SetUp([1, 2, 3, 4, 5], [3]);
        Assert.Equal(new[] { 5, 2, 0 }, Flow.features.Select(f => f.levelToUnlock)); // 9 is not in the order

        GameFlowConfig.SelectedIndex = 3;
        // The call sorts the stored features by unlock level: Locks 0, Ice 2, Ropes 5. The first
        // at 3 or later is Ropes, and its index 2 refers to the sorted list, not to the order in
        // which the features were added.
        var (feature, index) = Flow.GetNextFeature();
        Assert.Equal(("Ropes", 2), (feature!.name, index));
        Assert.Equal(new[] { "Locks", "Ice", "Ropes" }, Flow.features.Select(f => f.name)); // stored sorted
        GameFlowConfig.SelectedIndex = 6;
        Assert.Equal((null, -1), Flow.GetNextFeature());
        Assert.False(Flow.HasFeatureToShow());

        Remote.allLevelOrder = "null"; // without an order the id is the unlock level
        LoggedErrors.Expect("\"all_level_order\" could not be read");
        Flow.SetFlow();
        Assert.Contains(Flow.features, f => f.name == "Locks" && f.levelToUnlock == 9);
        // Locks now unlocks at its id 9, which lies past level number 6, so there is a feature to
        // show again.
        Assert.True(Flow.HasFeatureToShow());
    }

    [Fact]
    public void Unlock_popups_show_at_the_level_start_when_due()
    {
        Files(1, 2, 3);
        Remote.propellerUnlockLevel = 2;
        Flow.features.Add(new PopupConfig { name = "Ice", levelToUnlockID = 3 });
        SetUp([1, 2, 3], [1]);
        var popups = new RecordingPopups();
        GameFlowConfig.UnlockPopups = popups;

        GameFlowConfig.SelectedIndex = 2;
        Played(1, 2);
        Next();
        // The booster is due by the level number 2, the feature by the id 3 passed in, so one
        // start shows both, booster first.
        Flow.OnLevelStart(3);
        Assert.Equal(new[] { "booster Propeller", "feature Ice" }, popups.Shown);

        Played(1, 2, 3); // a replay of the feature level shows no feature popup
        GameFlowConfig.SelectedIndex = 3;
        Next();
        popups.Shown.Clear();
        Flow.OnLevelStart(1);
        Assert.Empty(popups.Shown);

        // the level asked for is the one looked at, not the head of the flow (level 1 here)
        Flow.features.Add(new PopupConfig { name = "Rope", levelToUnlockID = 4 });
        Flow.OnLevelStart(4);
        Assert.Equal(new[] { "feature Rope" }, popups.Shown);
    }
}

/// <summary>Unlock popups, noted by name.</summary>
public sealed class RecordingPopups : IUnlockPopups
{
    /// <summary>
    /// Both kinds go into one list, so its order is the order in which the popups were asked for.
    /// </summary>
    public readonly List<string> Shown = [];
    public void ShowBooster(PopupConfig config) => Shown.Add("booster " + config.name);
    public void ShowFeature(PopupConfig config) => Shown.Add("feature " + config.name);
}
