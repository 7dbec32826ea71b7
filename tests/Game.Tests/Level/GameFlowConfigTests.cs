/*
 * Checks how the flow orders levels and keeps progress: the base order first, then passes through
 * the loop order. SetUp fills BaseLevels and LoopLevels, GetNextLevels builds and caches the list
 * from them and the stored played names, and its head is the current level. GetCurrentLevelConfig
 * makes that head the level in progress, NextLevel records it as played, and the next read starts
 * from there. Other tests cover fallbacks for unreadable orders, old stored positions, jumps and
 * the loading of the flow asset.
 */
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Puzzle;

public class GameFlowConfigTests : FlowTestBase
{
    [Fact]
    public void Next_levels_in_the_base_phase_skip_played_levels_and_keep_the_loop_behind()
    {
        Files(1, 2, 3, 4, 6);
        SetUp([1, 2, 3], [4, 6]);
        // The list is the unplayed base levels 1, 2, 3, then what is left of the current pass, 4
        // and 6, then the whole loop order once more.
        Assert.Equal(new[] { 1, 2, 3, 4, 6, 4, 6 }, Next());

        Played(1);
        Flow.CurrentLevelName = "Level 3"; // in progress
        // The level in progress goes to the front and also keeps its place among the unplayed
        // levels, so 3 appears twice.
        Assert.Equal(new[] { 3, 2, 3, 4, 6, 4, 6 }, Next().ToArray());
        Assert.Equal(3, Flow.GetCurrentLevelIndex());
        Assert.Equal(3, Prefs.GetInt(GameFlowConfig.CurrentLevelReadOnlyKey));
    }

    [Fact]
    public void Next_levels_in_the_loop_phase_come_from_the_current_pass()
    {
        Files(1, 2, 4, 6, 15);
        SetUp([1, 2], [4, 6]);
        Played(1, 2, 4, 6);
        LoopPlayed(4);
        // The base part is empty and 4 is played in this pass, so 6 is left, followed by the full
        // order 4, 6.
        Assert.Equal(new[] { 6, 4, 6 }, Next());

        // names are compared whole: "Level 15" does not mark level 1
        SetUp([2], [1, 15]);
        Played(2);
        LoopPlayed(15);
        Assert.Equal(new[] { 1, 1, 15 }, Next());
    }

    [Fact]
    public void A_played_pass_behind_unplayed_base_levels_leaves_the_base_part_then_the_loop_order()
    {
        Files(1, 2, 3, 4);
        SetUp([1, 2], [3, 4]);
        LoopPlayed(3, 4);
        // The pass is used up, so nothing stands between base levels 1, 2 and the loop order 3, 4.
        Assert.Equal(new[] { 1, 2, 3, 4 }, Next());

        // the loop's first level is not offered twice in a row
        SetUp([1, 2], [1, 3]);
        LoopPlayed();
        // The base part gives 1, 2, the current pass gives 3 without level 1, and the full order
        // 1, 3 follows.
        Assert.Equal(new[] { 1, 2, 3, 1, 3 }, Next());
    }

    [Fact]
    public void Next_levels_are_cached_until_marked_dirty()
    {
        Files(1, 2);
        SetUp([1, 2], [2]);
        var first = Flow.GetNextLevels();
        Played(1);
        // Level 1 has been played in between, yet the same list object comes back, because nothing
        // marked it dirty. The message count shows that the list was built once.
        Assert.Same(first, Flow.GetNextLevels());
        Assert.Equal(1, LogSink.Messages.Count(m => m == "GetNextLoop"));
    }

    [Fact]
    public void Winning_the_last_level_of_a_pass_starts_the_next_pass()
    {
        Files(1, 2, 3);
        SetUp([1], [2, 3]);
        Played(1, 2, 3);
        Flow.LoopCount = 0;

        foreach (var expected in new[] { 2, 3 })
        {
            // Reading the config has to come before NextLevel: it names the level in progress, and
            // NextLevel records nothing without a name.
            Assert.NotNull(Flow.GetCurrentLevelConfig());
            Assert.Equal(expected, Flow.NextLevelsList[0]);
            Flow.NextLevel();
        }
        // Winning 3 completes the pass, so the loop count rises from 0 to 1 and the list of the
        // pass is emptied. Without the emptying, the new pass would have no levels left to offer.
        Assert.Equal(1, Flow.LoopCount);
        Assert.Empty(Flow.GetLoopPlayedLevelNames());
        Assert.Equal(GameFlowConfig.NullName, Flow.CurrentLevelName);
        Assert.Equal(new[] { 2, 3, 2, 3 }, Flow.GetNextLevels());
    }

    [Fact]
    public void An_empty_flow_answers_minus_one_and_reports_it()
    {
        using var crashes = new CapturingCrashSink();
        LoggedErrors.Expect("No level to play: the level flow is empty.");
        LoggedErrors.Expect("\"all_level_order\" {\"List\":[1,2]} names no level that is shipped");
        LoggedErrors.Expect("\"all_loop_level_order\" {\"List\":[1]} names no playable level");
        SetUp([1, 2], [1]); // no level files at all
        Assert.Empty(Flow.BaseLevels);
        Assert.Equal(-1, Flow.GetCurrentLevelIndex());
        Assert.Null(Flow.GetCurrentLevelConfig());
        Assert.Contains(crashes.Reports, r => r.Kind == CrashReportKind.Log && r.Text == "NextLevelsList is empty");
        Assert.Equal(0, Flow.LoopCount); // -1 raised once
        // With no level to point at, the stored current level is not written, not even as -1.
        Assert.False(Prefs.HasKey(GameFlowConfig.CurrentLevelReadOnlyKey));
    }

    [Fact]
    public void Set_up_drops_ids_without_a_file_and_excludes_unlock_levels_from_the_loop()
    {
        Files(1, 2, 3, 4, 5, 7, 9);
        Remote.timeFreezeUnlockLevel = 4;
        Flow.features.Add(new PopupConfig { name = "Elevator", levelToUnlockID = 5 });
        SetUp([1, 2, 3, 4, 5, 8], [3, 4, 5, 7, 8, 9]);

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Flow.BaseLevels);
        // Of the loop order, 8 has no file, 4 unlocks the time freeze and 5 the elevator, which
        // leaves 3, 7 and 9.
        Assert.Equal(new[] { 3, 7, 9 }, Flow.LoopLevels);
        // Feature ids come first, then the boosters in their own order, including unlock levels
        // that no order contains.
        Assert.Equal(new[] { 5, 4, 1002, 1003 }, Flow.ExcludedLevels);
        Assert.Equal(5, Flow.features[0].levelToUnlock); // 1 + its position in the remote order
        Assert.Equal(4, Flow.boosters[0].levelToUnlock);
        Assert.True(Flow.IsLevelOrderSet());
    }

    /// <summary>
    /// Broken JSON, the text null, an object without the list and an empty text are treated alike.
    /// The base order from loop start 3 on is 3, 4, 5, and 4 drops out as the propeller's unlock
    /// level.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"List\":[1,")]
    [InlineData("{\"Other\":[1]}")]
    [InlineData("")]
    public void An_unreadable_loop_order_falls_back_to_the_base_order_from_the_loop_start(string loopOrder)
    {
        Files(1, 2, 3, 4, 5);
        Remote.loopStartingLevel = 3;
        Remote.propellerUnlockLevel = 4;
        Remote.allLevelOrder = Order(1, 2, 3, 4, 5);
        Remote.allLoopLevelOrder = loopOrder;
        LoggedErrors.Expect("\"all_loop_level_order\" could not be read");
        // SetFlow is called directly, because SetUp would replace the text under test with a
        // readable order.
        Flow.SetFlow();
        Assert.Equal(new[] { 3, 5 }, Flow.LoopLevels);
        Assert.True(LogSink.Has(LogLevel.Error, "\"all_loop_level_order\" could not be read"));
    }

    [Fact]
    public void An_unreadable_base_order_keeps_the_list_and_forgets_a_level_in_progress_outside_it()
    {
        Files(1, 2, 3);
        SetUp([1, 2], [2]);
        Flow.CurrentLevelName = "Level 3";
        Remote.allLevelOrder = "null";
        LoggedErrors.Expect("\"all_level_order\" could not be read");
        Flow.SetFlow();
        // The lists of the earlier set-up stay in use. Level 3 is in neither of them and is
        // forgotten as the level in progress, while level 2 below is kept.
        Assert.Equal(new[] { 1, 2 }, Flow.BaseLevels);
        Assert.False(Flow.IsLevelOrderSet());
        Assert.Equal(GameFlowConfig.NullName, Flow.CurrentLevelName);

        Flow.CurrentLevelName = "Level 2";
        Flow.SetFlow();
        Assert.Equal("Level 2", Flow.CurrentLevelName);
    }

    /// <summary>
    /// The old position is the level number less 300, split into passes of 166. Number 465 gives
    /// 165, still pass 0, and 466 gives 166, which is pass 1 at index 0. Below 300 nothing is
    /// converted.
    /// </summary>
    [Theory]
    [InlineData(299, false, -1, -1)]
    [InlineData(300, true, 0, 0)]
    [InlineData(465, true, 0, 165)]
    [InlineData(466, true, 1, 0)]
    public void The_old_flow_position_becomes_a_loop_count_and_a_level_in_progress(int selected, bool migrates, int loopCount, int index)
    {
        // Ids 2001 to 2170 keep index and id apart: index 165 must give level 2166.
        var loop = Range(2001, 170);
        Files(loop);
        Files(1);
        GameFlowConfig.SelectedIndex = selected;
        SetUp([1], loop);

        Assert.Equal(migrates, Prefs.HasKey(GameFlowConfig.LoopLevelIndexKey));
        Assert.Equal(loopCount, Flow.LoopCount);
        if (!migrates)
        {
            Assert.Equal(GameFlowConfig.NullName, Flow.CurrentLevelName);
            return;
        }
        Assert.Equal(index, Prefs.GetInt(GameFlowConfig.LoopLevelIndexKey));
        Assert.Equal(LevelFile.NameOf(loop[index]), Flow.CurrentLevelName);

        // runs once: the stored position stops a second migration
        Flow.CurrentLevelName = GameFlowConfig.NullName;
        Flow.SetFlow();
        Assert.Equal(GameFlowConfig.NullName, Flow.CurrentLevelName);
    }

    [Fact]
    public void An_old_flow_position_past_the_loop_order_leaves_no_level_in_progress()
    {
        Files(1, 2, 3);
        GameFlowConfig.SelectedIndex = 465;
        SetUp([1], [2, 3]);
        // The position is stored even though the loop has just two levels. Only the name in
        // progress is left out, with a warning.
        Assert.Equal(165, Prefs.GetInt(GameFlowConfig.LoopLevelIndexKey));
        Assert.Equal(GameFlowConfig.NullName, Flow.CurrentLevelName);
        Assert.True(LogSink.Has(LogLevel.Warning, "Old loop position 165"));
    }

    /// <summary>
    /// The default covers the levels before the current number, at most 299: number 40 gives 39
    /// names, 500 gives 299 and 1 gives none.
    /// </summary>
    [Theory]
    [InlineData(40, 39)]
    [InlineData(500, 299)]
    [InlineData(1, 0)]
    public void Without_a_stored_played_list_the_base_levels_below_the_level_number_count_as_played(int selected, int expected)
    {
        Flow.BaseLevels = Range(1, 320).ToList();
        GameFlowConfig.SelectedIndex = selected;
        var played = Flow.GetPlayedLevelNames();
        Assert.Equal(expected, played.Count);
        Assert.Equal(Range(1, expected).Select(LevelFile.NameOf), played);
        Assert.False(Prefs.HasKey(GameFlowConfig.PlayedLevelNamesKey)); // the default is not stored by reading

        Flow.BaseLevels = Range(1, 10).ToList(); // fewer base levels than the number says
        // Since the default was not stored, it is worked out again from the shorter list and
        // cannot exceed its 10 levels.
        Assert.Equal(Math.Min(expected, 10), Flow.GetPlayedLevelNames().Count);
    }

    /// <summary>
    /// The stored position 2 means that the first two loop levels are played. With the flag at 0
    /// the loop is the base order from 2 on without the excluded 2, so 3, 4, 5, 6 gives 3 and 4.
    /// With the flag at 1 the stored old list is used and gives 7 and 8.
    /// </summary>
    [Theory]
    [InlineData(0, null, new[] { 3, 4 })]
    [InlineData(1, "[7,8,9]", new[] { 7, 8 })]
    public void An_old_loop_position_gives_the_default_loop_played_list(int newLoopSet, string? storedLoop, int[] expected)
    {
        Flow.BaseLevels = [1, 2, 3, 4, 5, 6];
        Flow.ExcludedLevels = [2];
        Remote.loopStartingLevel = 2;
        Prefs.SetInt(GameFlowConfig.LoopLevelIndexKey, 2);
        Prefs.SetInt(GameFlowConfig.NewLoopLevelSetKey, newLoopSet);
        if (storedLoop != null) Prefs.SetString(GameFlowConfig.OldLoopLevelsKey, storedLoop);
        Assert.Equal(expected.Select(LevelFile.NameOf), Flow.GetLoopPlayedLevelNames());
        Assert.True(Prefs.HasKey(GameFlowConfig.PlayedLoopLevelNamesKey)); // stored on first read
    }

    [Fact]
    public void Played_lists_drop_duplicates_never_record_null_and_survive_bad_text()
    {
        Flow.ResetPlayedLevelNames();
        Flow.AddPlayedLevelName("Level 2");
        Flow.AddPlayedLevelName("Level 1");
        Flow.AddPlayedLevelName("Level 2");
        Flow.AddPlayedLevelName(GameFlowConfig.NullName);
        Flow.AddLoopPlayedLevelNames(GameFlowConfig.NullName);
        // Names stay in the order they were added, and the repeated level 2 keeps its first place.
        Assert.Equal("{\"List\":[\"Level 2\",\"Level 1\"]}", Flow.PlayedLevelNames);
        Assert.Empty(Flow.GetLoopPlayedLevelNames());

        Flow.PlayedLevelNames = "{\"List\":[\"Level 2\"";
        LoggedErrors.Expect("\"PlayedLevelNames\" could not be read");
        Assert.Empty(Flow.GetPlayedLevelNames());
        Assert.True(LogSink.Has(LogLevel.Error, "\"PlayedLevelNames\" could not be read"));
        // Unreadable text counts as an empty list, so the next name replaces it and the stored
        // text is valid again.
        Flow.AddPlayedLevelName("Level 5");
        Assert.Equal("{\"List\":[\"Level 5\"]}", Flow.PlayedLevelNames);
    }

    [Fact]
    public void A_play_test_win_records_nothing_and_passing_twice_marks_two_levels()
    {
        Files(1, 2, 3);
        SetUp([1, 2, 3], [3]);
        Flow.ResetPlayedLevelNames();
        Flow.CurrentLevelName = GameFlowConfig.NullName;
        Flow.GetNextLevels();
        Flow.NextLevel(); // a play test or the crowd level: no name in progress
        Assert.Empty(Flow.GetPlayedLevelNames());

        GameFlowConfig.SelectedIndex = 1;
        // PassNextLevel works without a config read before it: each call marks the head of the
        // list played and raises the level number by one, here from 1 to 3.
        Flow.PassNextLevel();
        Flow.PassNextLevel();
        Assert.Equal(new[] { "Level 1", "Level 2" }, Flow.GetPlayedLevelNames());
        Assert.Equal(3, GameFlowConfig.SelectedIndex);
        Assert.Equal(3, Flow.GetCurrentLevelIndex());
    }

    [Fact]
    public void A_won_level_asks_for_a_cloud_save()
    {
        Files(1);
        SetUp([1], [1]);
        Orvasti.RegisterStorage(new SavedProgress());
        // Emptied first, so that the text found below must come from this save.
        Orvasti.MemoryStorage = null;
        Flow.GetCurrentLevelConfig();
        Flow.NextLevel();
        Assert.True(Orvasti.IsSavePending);
        GameHost.Current!.Step(1f / 60f); // requests are written at the end of the frame
        Assert.Contains("Level 1", Orvasti.MemoryStorage);
        Assert.True(Flow.IsListDirty);
    }

    [Fact]
    public void A_granted_jump_outside_the_loop_marks_the_ids_below_played()
    {
        Files(Range(1, 12));
        SetUp(Range(1, 12), [11, 12]);
        Prefs.SetInt(GameFlowConfig.ChangeLevelToKey, 10);
        Flow.SetLevelTo();

        Assert.Equal(Range(1, 9).Select(LevelFile.NameOf), Flow.GetPlayedLevelNames());
        Assert.Equal(10, GameFlowConfig.SelectedIndex);
        // The default of -5 shows that the key is kept and set to 0, not removed. A second call
        // then finds no jump to make.
        Assert.Equal(0, Prefs.GetInt(GameFlowConfig.ChangeLevelToKey, -5));
        Assert.Equal(10, Flow.GetCurrentLevelIndex());

        Flow.SetLevelTo(); // consumed
        Assert.Equal(10, GameFlowConfig.SelectedIndex);
    }

    [Fact]
    public void A_granted_jump_inside_the_loop_moves_within_the_pass()
    {
        Files(1, 5, 6, 7);
        SetUp([1], [5, 6, 7]);
        Played(1, 5, 6, 7);
        Flow.LoopCount = 2;
        GameFlowConfig.SelectedIndex = 40;

        // Level 9 is in neither order, so even the level number stays at 40.
        Prefs.SetInt(GameFlowConfig.ChangeLevelToKey, 9); // not in the loop: nothing
        Flow.SetLevelTo();
        Assert.Equal(40, GameFlowConfig.SelectedIndex);

        Prefs.SetInt(GameFlowConfig.ChangeLevelToKey, 7);
        Flow.SetLevelTo();
        Assert.Equal(new[] { "Level 5", "Level 6" }, Flow.GetLoopPlayedLevelNames());
        // Inside the loop the level number rises by one and does not become the id. The levels
        // before 7 in the pass count as played, which makes 7 the current level.
        Assert.Equal(41, GameFlowConfig.SelectedIndex);
        Assert.Equal(7, Flow.GetCurrentLevelIndex());
    }

    [Fact]
    public void Opening_a_level_for_development_makes_it_next()
    {
        Files(1, 2, 3, 4, 8);
        SetUp([1, 2, 3, 4], [3, 4]);
        Flow.LoopCount = 3;

        // The base levels before 3 become played and the loop count goes back to -1, so level 3
        // opens as a first play although it is in the loop order too.
        Flow.OpenLevel(3);
        Assert.Equal(new[] { "Level 1", "Level 2" }, Flow.GetPlayedLevelNames());
        Assert.Equal((3, -1, GameFlowConfig.NullName), (GameFlowConfig.SelectedIndex, Flow.LoopCount, Flow.CurrentLevelName));
        Assert.Equal(3, Next()[0]);

        Flow.OpenLevel(8); // not in the base order: played as the level in progress
        Assert.Equal(("Level 8", 8, -1), (Flow.CurrentLevelName, GameFlowConfig.SelectedIndex, Flow.LoopCount));
        Assert.Equal(8, Next()[0]);
    }

    [Fact]
    public void The_version_revision_forgets_level_250_once()
    {
        Application.Version = "1.1.2";
        Files(1);
        Remote.allLevelOrder = Order(1);
        Remote.allLoopLevelOrder = Order(1);
        // The base order holds just level 1, yet 249 and 251 survive, so played names are not
        // filtered by the order. The second SetFlow leaves 250 alone because the revision has
        // already run.
        Played(249, 250, 251);
        Flow.SetFlow();
        Assert.Equal(new[] { "Level 249", "Level 251" }, Flow.GetPlayedLevelNames());
        Played(250);
        Flow.SetFlow();
        Assert.Equal(new[] { "Level 250" }, Flow.GetPlayedLevelNames());
    }
}

public sealed class SavedProgress : IOrvastiStorage
{
    /// <summary>
    /// Read from the preferences on each access, so a save gets the list as it stands when it is
    /// written. Without a stored list it is an empty text.
    /// </summary>
    public string PlayedLevelNames => Prefs.GetString(GameFlowConfig.PlayedLevelNamesKey, "");
}

public class FlowAssetTests : FlowTestBase
{
    [Fact]
    public void The_flow_asset_is_shared_and_a_missing_one_gives_the_three_boosters()
    {
        LoggedErrors.Expect("\"FlowConfig\" could not be loaded");
        var fallback = GameFlowConfig.Load();
        Assert.Equal(new[] { "Time Freeze", "Propeller", "Magnet" }, fallback.boosters.Select(b => b.name));
        Assert.Empty(fallback.features);
        Assert.True(LogSink.Has(LogLevel.Error, "\"FlowConfig\" could not be loaded"));

        System.IO.File.WriteAllText(Path.Combine(Root, "FlowConfig.json"),
            "{\"features\":[{\"name\":\"Ice\",\"levelToUnlockID\":12,\"icon\":\"ice_icon\",\"text\":\"Break the ice\"}],\"boosters\":[{\"name\":\"Magnet\"}],\"BaseLevels\":null}");
        // The asset written after the failed load is found, so the fallback was not kept as the
        // shared one. From here on, Load returns the same object.
        var asset = GameFlowConfig.Load();
        Assert.Same(asset, GameFlowConfig.Load());
        Assert.Equal(("Ice", 12, "ice_icon", "Break the ice"), (asset.features[0].name, asset.features[0].levelToUnlockID, asset.features[0].icon, asset.features[0].text));
        // A null list in the file arrives as an empty one, so the flow can add to it and count it.
        Assert.Empty(asset.BaseLevels);
        Assert.True(asset.IsListDirty);
    }

    [Fact]
    public void The_loop_time_without_a_reach_count_uses_the_shared_remote_value()
    {
        Skelvane.Game.Foundation.RemoteDefaultConfig.Shared = new Skelvane.Game.Foundation.RemoteDefaultConfig { minimumDurationReachLoopCount = 2f };
        var level = new LevelConfig { LevelDuration = 100 };
        level.SetLoopTime(1, 60);
        // SetLoopTime gets no reach count here and takes 2 from the shared remote values: 100 -
        // (100 - 60) * 1 / 2 = 80.
        Assert.Equal(80, level.LevelDuration);
    }

    [Fact]
    public void The_debug_dump_is_one_line_block_with_the_loop_values()
    {
        GameFlowConfig.SelectedIndex = 7;
        Flow.LoopCount = 2;
        Flow.CurrentLevelName = "Level 3";
        Played(1);
        LogSink.Clear();
        Flow.DebugLogLoopValues();
        // All values come in one message with line breaks inside. The log is cleared just before,
        // so messages from the preparation do not count.
        var message = Assert.Single(LogSink.Messages);
        Assert.EndsWith("Selected Index: 7\nLoopCount: 2\nCurrentLevelName: Level 3\nPlayedLevelNames: {\"List\":[\"Level 1\"]}", message);
    }
}
