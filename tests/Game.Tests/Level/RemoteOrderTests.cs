/*
 * Checks that level orders and durations pushed from remote configuration cannot damage a player's
 * progress. The constructor writes twelve level files and a shipped default configuration to fall
 * back on. Player then stores a position in the base order or in the loop, and a test puts a bad
 * value into Remote before the flow reads it. Afterwards the tests compare the current level, the
 * stored progress and the logged errors or warnings with what the player had before.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Puzzle;

/// <summary>Bad remote values meet a player with stored progress: the progress stays, whatever the push says.</summary>
public class RemoteOrderTests : FlowTestBase
{
    /// <summary>
    /// These are the levels that have a file, so an order naming only 900 and 901 has nothing to
    /// play.
    /// </summary>
    private static readonly int[] ShippedBase = Range(1, 12);
    private static readonly int[] ShippedLoop = [10, 11, 12];

    public RemoteOrderTests()
    {
        Files(ShippedBase);
        // Each order is itself JSON text held in a string field, so JsonConvert.ToString is used
        // to quote and escape it inside the outer object.
        System.IO.File.WriteAllText(Path.Combine(Root, RemoteDefaultConfig.ResourcePath + ".json"),
            $"{{\"allLevelOrder\":{Newtonsoft.Json.JsonConvert.ToString(Order(ShippedBase))},\"allLoopLevelOrder\":{Newtonsoft.Json.JsonConvert.ToString(Order(ShippedLoop))},\"loopStartingLevel\":10}}");
    }

    // A player on level 4 of the base order, or on level 11 of their first pass through the loop.
    private (int next, string progress) Player(bool inLoop)
    {
        if (inLoop)
        {
            // The twelve base levels come first in the count, so index 14 is the second entry of
            // the loop order, level 11.
            GameFlowConfig.SelectedIndex = 14;
            Played(ShippedBase);
            LoopPlayed(10);
            Flow.CurrentLevelName = "Level 11";
            Flow.LoopCount = 0;
            // The snapshot is taken last, once every value it joins has been stored.
            return (11, Progress());
        }
        GameFlowConfig.SelectedIndex = 4;
        Played(1, 2, 3);
        Prefs.SetString(GameFlowConfig.PlayedLoopLevelNamesKey, Names());
        Flow.CurrentLevelName = "Level 4";
        return (4, Progress());
    }

    /// <summary>
    /// Joins the five stored values into one string, so a single comparison notices a change in any
    /// of them.
    /// </summary>
    private string Progress() =>
        $"{GameFlowConfig.SelectedIndex}|{Flow.CurrentLevelName}|{Flow.PlayedLevelNames}|{Flow.PlayedLoopLevelNames}|{Flow.LoopCount}";

    /// <summary>
    /// The bad values fall into three kinds: levels without a file, an empty list, and text that
    /// does not parse into the expected shape. 99999999999 does not fit an int, and [4,5] names
    /// real levels but lacks the List object around them. The last argument repeats some of them
    /// for a player inside the loop.
    /// </summary>
    [Theory]
    [InlineData("all_level_order", "{\"List\":[900,901]}", false)]
    [InlineData("all_level_order", "{\"List\":[-3]}", false)]
    [InlineData("all_level_order", "{\"List\":[0]}", false)]
    [InlineData("all_level_order", "{\"List\":[2147483647]}", false)]
    [InlineData("all_level_order", "{\"List\":[99999999999]}", false)]
    [InlineData("all_level_order", "{\"List\":[]}", false)]
    [InlineData("all_level_order", "{\"List\":[1,", false)]
    [InlineData("all_level_order", "[4,5]", false)]
    [InlineData("all_level_order", "{\"List\":[900,901]}", true)]
    [InlineData("all_level_order", "{\"List\":[]}", true)]
    [InlineData("all_loop_level_order", "{\"List\":[900,901]}", true)]
    [InlineData("all_loop_level_order", "{\"List\":[-1,0]}", true)]
    [InlineData("all_loop_level_order", "{\"List\":[]}", true)]
    public void An_order_with_no_playable_level_gives_way_to_the_shipped_order_and_keeps_the_progress(string key, string value, bool inLoop)
    {
        var (next, before) = Player(inLoop);
        // Both orders start out valid and only the one named by key is overwritten, so the
        // fallback can be traced to that one value.
        Remote.allLevelOrder = Order(ShippedBase);
        Remote.allLoopLevelOrder = Order(ShippedLoop);
        if (key == MorvRemoteConfig.AllLevelOrderKey) Remote.allLevelOrder = value;
        else Remote.allLoopLevelOrder = value;
        LoggedErrors.Expect($"\"{key}\" {value}");

        Flow.SetFlow();

        Assert.Equal(next, Flow.GetCurrentLevelIndex());
        Assert.Equal(before, Progress());
        // Exactly one error is allowed, and it has to name the key, so the log shows which value
        // was refused.
        var line = Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"\"{key}\"", line.Message);
        Assert.Contains("shipped order", line.Message);
        Assert.NotNull(Flow.GetCurrentLevelConfig());
        Assert.Equal($"Level {next}", Flow.CurrentLevelName);

        // and once the bad value is gone, the player is where they were
        Remote.allLevelOrder = Order(ShippedBase);
        // Both are restored because either may have been the broken one. The second SetFlow must
        // then find the same progress, which shows that the fallback stored nothing that shifts
        // the player.
        Remote.allLoopLevelOrder = Order(ShippedLoop);
        Flow.SetFlow();
        Assert.Equal(next, Flow.GetCurrentLevelIndex());
        Assert.Equal(before, Progress());
    }

    [Fact]
    public void The_lowest_loop_start_clamps_to_the_first_level_without_wrapping_round()
    {
        // Subtracting 1 from int.MinValue to get a zero-based position would wrap round to
        // 2147483647, far past the end of the order.
        Remote.loopStartingLevel = int.MinValue;
        Remote.allLevelOrder = Order(ShippedBase);
        // A JSON null leaves no loop order, so the loop has to be cut from the base order at the
        // starting level.
        Remote.allLoopLevelOrder = "null";
        LoggedErrors.Expect("looping the base order from level 1.");
        Flow.SetFlow();
        Assert.Equal(ShippedBase, Flow.LoopLevels);
        Assert.True(LogSink.Has(LogLevel.Error, "looping the base order from level 1."));
    }

    [Theory]
    [InlineData("{\"Level 4\":-30}", "all_level_duration")]
    [InlineData("{\"Level 4\":0}", "all_level_duration")]
    public void A_remote_duration_of_no_time_is_refused_and_the_file_keeps_its_own(string durations, string key)
    {
        Player(inLoop: false);
        SetUp(ShippedBase, ShippedLoop);
        // The override names Level 4 because that is the level this player is on; an entry for
        // another level would not be looked up.
        Remote.levelDurationString = durations;
        var level = Flow.GetCurrentLevelConfig()!;
        // The level keeps its 100 instead of taking -30 or 0, which would leave no time to play.
        Assert.Equal(100, level.LevelDuration);
        var line = Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"\"{key}\" for \"Level 4\"", line.Message);
    }

    [Fact]
    public void A_remote_minimum_duration_of_no_time_is_refused_on_a_replay()
    {
        // Level 11 has already been played in the base order, so for this player it is a replay,
        // the case in which a minimum duration matters.
        Player(inLoop: true);
        SetUp(ShippedBase, ShippedLoop);
        Remote.levelMinimumDurationString = "{\"Level 11\":-5}";
        Assert.Equal(100, Flow.GetCurrentLevelConfig()!.LevelDuration);
        Assert.True(LogSink.Has(LogLevel.Warning, "\"all_level_minimum_duration\" for \"Level 11\" is -5"));
    }
}
