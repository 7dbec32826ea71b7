/*
 * Follows the win streak through the handler, the result and retry popups and the bag that opens
 * at the level start. The state lives in static user data as two numbers, a capped step and a
 * streak that counts on past the cap, which SetStreak writes and Step and Streaked read. Tests of
 * the bag set the configuration and the streak before Open, then wait until touch is given back,
 * since the bag has finished by then. What happened is read from the recorded analytics, the
 * recorded booster effects and the log.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.PreBoosters;

/// <summary>The win streak: its steps across wins and resets, its analytics, and the prize bag at the level start.</summary>
public sealed class StreakTests : PreBoosterSceneFixture
{
    public StreakTests() : base(1, 2, 3) => RecordEffects();

    private static ConsecutiveWinHandler Streak => PreBoosterManager.ConsecutiveWinHandler!;
    private static int Step => PreBoosterUserDataManager.ConsecutiveWinStepId;
    /// <summary>
    /// Goes on rising when Step is at its cap: a win at step 5 with streak 7 gives 5 and 8.
    /// </summary>
    private static int Streaked => PreBoosterUserDataManager.ConsecutiveWinStepIDUnClamped;

    private List<OrvastiAnalyticsRecord> Events(string name) =>
        Analytics.Records.Where(r => r.Kind == OrvastiAnalyticsKind.Event && r.Name == name).ToList();

    /// <summary>
    /// A missing key and a stored null both come back as null, so a null assertion on it accepts
    /// either.
    /// </summary>
    private static object? Value(OrvastiAnalyticsRecord r, string key) => r.Parameters.TryGetValue(key, out var v) ? v : null;

    private static void SetStreak(int step, int unclamped)
    {
        PreBoosterUserDataManager.ConsecutiveWinStepId = step;
        PreBoosterUserDataManager.ConsecutiveWinStepIDUnClamped = unclamped;
    }

    /// <summary>
    /// Replaces the whole streak configuration with one that is enabled from level 1. The argument
    /// is the JSON of the steps, without the array brackets, and setting the remote text alone is
    /// not enough: the manager has to be initialized again to read it.
    /// </summary>
    private void UseStreak(string steps)
    {
        Remote.ConsecutiveWinConfig = $"{{\"EnableLevel\":1,\"Steps\":[{steps}]}}";
        ConsecutiveWinConfigManager.Initialize(Remote);
    }

    /// <summary>
    /// Gives the level start a limit of 900 for StepUntil, so a bag that never releases touch fails
    /// with a message instead of hanging the test.
    /// </summary>
    private void RunUntilTouchComes() =>
        Assert.True(Host.StepUntil(() => !Level.InputManager.IsTouchLocked, 900), "touch was never given back");

    /// <summary>
    /// The last column differs by direction: a win reports the step it reached, a reset reports the
    /// step that was lost. The row at step 3 therefore expects 0 afterwards but 3 in the event.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool, int, int, string?, int> Changes => new()
    {
        // what, step and streak before, win (else reset), streak on, step and streak after, event sent, its step_index
        { "a win at the cap keeps the step", 5, 7, true, true, 5, 8, ConsecutiveWinHandler.StepReachedEvent, 5 },
        { "a win raises the step", 2, 2, true, true, 3, 3, ConsecutiveWinHandler.StepReachedEvent, 3 },
        { "a reset at step 3", 3, 3, false, true, 0, 0, ConsecutiveWinHandler.StepResetEvent, 3 },
        { "a win with the streak off", 2, 2, true, false, 2, 2, null, 0 },
        { "a reset with the streak off", 3, 3, false, false, 3, 3, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Wins_and_resets_move_the_step_and_tell_analytics_only_while_the_streak_is_on(
        string what, int step, int streak, bool win, bool on, int stepAfter, int streakAfter, string? sent, int sentStep)
    {
        // The switch must be in the remote text before the managers read it on the next line and
        // before the level opens.
        if (!on) Remote.PreBoosterMainConfig = "{\"IsPreBoosterModuleActive\":false,\"StepIncreaseConstant\":2}";
        PreBoosterConfigManager.Initialize(Remote);
        Open();
        SetStreak(step, streak);
        // Set to true so that the assertion below can tell a cleared flag from an untouched one:
        // with the streak on, both a win and a reset clear it, with the streak off it stays.
        CurrentGame.PotentialConsecutiveWinStepLost = true;
        Analytics.Clear();

        if (win) Streak.IncreaseStepId();
        else Streak.ResetSteps();

        Assert.True((stepAfter, streakAfter) == (Step, Streaked), what);
        Assert.Equal(!on, CurrentGame.PotentialConsecutiveWinStepLost);
        // Filters on the name prefix, not on one event name, so a wrong or second streak event is
        // caught too.
        var events = Analytics.Records.Where(r => r.Name.StartsWith("consecutive_win", StringComparison.Ordinal)).ToList();
        if (sent == null)
        {
            Assert.Empty(events);
            return;
        }
        var e = Assert.Single(events);
        Assert.Equal(sent, e.Name);
        Assert.Equal((long)sentStep, Value(e, "step_index"));
        // The streak follows the same rule as the step: a win at 2 sends 3, a reset at 3 sends 3,
        // not 0. The expected ints are cast to long to match the type held in the parameters.
        Assert.Equal((long)(win ? streakAfter : streak), Value(e, "cw_streak"));
        Assert.Equal((long)Level.selectedIndex, Value(e, "level"));
        Assert.Equal((long)Level.currentLevelIndex, Value(e, "level_id"));
    }

    [Fact]
    public void At_step_0_the_level_start_tells_analytics_and_shows_no_bag()
    {
        Open();
        RunUntilTouchComes();

        var used = Assert.Single(Events(ConsecutiveWinHandler.BoosterUsedEvent));
        Assert.Equal(0L, Value(used, "step_index"));
        Assert.Null(Value(used, "cw_streak"));
        Assert.Empty(GameObject.FindObjectsByType<ConsecutiveWinBag>());
        Assert.All(Effects.Values, e => Assert.Empty(e.Uses));
    }

    /// <summary>
    /// One streak is carried across two openings. The win raises it from 1 to 2, then the lost
    /// level needs four presses before it falls: two on the result popup, one on the retry popup
    /// and one on the warning. The second half starts at the retry popup, where two presses are
    /// enough.
    /// </summary>
    [Fact]
    public void The_result_and_retry_screens_raise_the_step_on_a_win_and_reset_it_on_a_retry()
    {
        Open();
        SetStreak(1, 1);
        ResultPopup.Show(Reason.Win);
        Assert.Equal((2, 2), (Step, Streaked));

        Open();
        ResultPopup.Show(Reason.TimeOut);
        ResultPopup.Current!.OnRestartClick(false); // the first tap shows the bag a restart loses
        Assert.Equal((2, 2), (Step, Streaked));
        Assert.False(RetryPopup.IsActive);
        Assert.True(ResultPopup.Current!._lostGiftHandler!._bagsContainer!.ActiveInHierarchy);
        AssertTheGiftViewHasItsOwnRoom(ResultPopup.Current!);
        ResultPopup.Current!.OnRestartClick(false); // up to the main-menu return level, through the retry popup
        RetryPopup.Current!.RetryButtonHandle();
        Assert.Equal((2, 2), (Step, Streaked)); // the retry warns first as well
        ConsecutiveWinQuitPopup.ActivePopup!.RetryButtonHandle();
        Assert.Equal((0, 0), (Step, Streaked));

        // Lets the restart begun by the first confirmed retry come to its end before a new streak
        // is set and another popup is shown.
        FinishTransitions();
        SetStreak(2, 4);
        RetryPopup.Show(RetryType.Retry);
        RetryPopup.Current!.RetryButtonHandle();
        Assert.Equal((2, 4), (Step, Streaked)); // the step at stake: the warning comes first
        ConsecutiveWinQuitPopup.ActivePopup!.RetryButtonHandle();
        Assert.Equal((0, 0), (Step, Streaked));
        // One event for each confirmed warning. The presses that only opened a popup must not have
        // sent one.
        Assert.Equal(2, Events(ConsecutiveWinHandler.StepResetEvent).Count);
    }

    // both rows of the gift view (the season-pass one even while hidden) clear the coin bar and the keep-playing
    // button, and the loss's picture gives them its place
    private static void AssertTheGiftViewHasItsOwnRoom(ResultPopup popup)
    {
        var gift = popup._lostGiftHandler!;
        GameObject[] rows = [gift._bagsContainer!, gift._consecutiveWinText!.GameObject, gift._seasonPassIcon!, gift._seasonPassText!.GameObject];
        GameObject[] others = [popup._keepPlayingButton!.GameObject, popup.MoneyBar!.GameObject];
        foreach (var row in rows)
            foreach (var other in others)
                Assert.False(Overlap(row, other), $"{row.Name} overlaps {other.Name}");
        Assert.All(new[] { popup.timeOutImage!, popup.bombImage!, popup.dynamiteImage! }, p => Assert.False(p.ActiveInHierarchy, p.Name));
    }

    /// <summary>
    /// Compares the rectangles by corner 0 as the minimum and corner 2 as the maximum, which holds
    /// for unrotated ones. The comparison is strict, so shared edges do not count: spans 0 to 10
    /// and 10 to 20 fail at 10 &lt; 10 and give false.
    /// </summary>
    private static bool Overlap(GameObject a, GameObject b)
    {
        var p = a.Rect()!.GetWorldCorners();
        var q = b.Rect()!.GetWorldCorners();
        return p[0].X < q[2].X && q[0].X < p[2].X && p[0].Y < q[2].Y && q[0].Y < p[2].Y;
    }

    [Fact]
    public void The_bag_sends_its_props_sorted_by_type_a_clear_line_waiting_longer_after_a_shrink()
    {
        // The types are listed as 2, 0, 1 on purpose: sending them in the listed order would put
        // the clear line first and fail the time checks below.
        UseStreak("{\"BagColorId\":1,\"Items\":[{\"Type\":2},{\"Type\":0},{\"Type\":1}],\"SpriteOrientationData\":[],\"MeshOrientationData\":[]}");
        SetStreak(1, 1);
        Open();
        RunUntilTouchComes();

        double extraTime = Effects[PreBoosterType.ExtraTime].Uses.Single().time;
        double shrink = Effects[PreBoosterType.Shrink].Uses.Single().time;
        double clearLine = Effects[PreBoosterType.ClearLine].Uses.Single().time;
        Assert.All(Effects.Values, e => Assert.True(e.Uses.Single().fromBag));
        // The gap may be one frame short or two frames long, because effects can only start on a
        // frame.
        Assert.InRange(shrink - extraTime, 0.5 - Frame, 0.5 + 2 * Frame); // 0.2 after the clock, 0.3 for a new type
        // The full wait is 0.2 + 0.3 + 0.5 = 1.0 s.
        Assert.InRange(clearLine - shrink, 1.0 - Frame, 1.0 + 2 * Frame); // and 0.5 more after a shrink
        var bag = GameObject.FindFirstObjectByType<ConsecutiveWinBag>()!;
        Assert.Equal([PreBoosterType.ExtraTime, PreBoosterType.Shrink, PreBoosterType.ClearLine], bag._items.Select(i => i.Type));
        Assert.Equal("PB_Bag_1", bag._bagRenderer!.GetSharedMaterial(0)!.Name);
        // Touch has come back by now, so no prop may still be running.
        Assert.Equal(0, bag.RunningCount);
    }

    [Fact]
    public void A_bag_whose_remote_entries_are_out_of_range_still_opens_sends_what_it_can_and_lets_touch_go()
    {
        // a colour it lacks, a prize type that is none, and poses for the first prize only
        UseStreak("{\"BagColorId\":9,\"Items\":[{\"Type\":0},{\"Type\":7},{\"Type\":1}],\"SpriteOrientationData\":[]," +
            "\"MeshOrientationData\":[{\"Scale\":{\"X\":0.5,\"Y\":0.5,\"Z\":0.5},\"MeshPosition\":{\"X\":0,\"Y\":0.4,\"Z\":0},\"MeshRotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":0}}]}");
        SetStreak(1, 1);
        Open();
        RunUntilTouchComes();

        // Both valid prizes are sent although only one pose is given: a missing pose costs a
        // warning, not the prize. Type 7 is left out and does not stop the prizes around it.
        Assert.Single(Effects[PreBoosterType.ExtraTime].Uses);
        Assert.Single(Effects[PreBoosterType.Shrink].Uses);
        Assert.Empty(Effects[PreBoosterType.ClearLine].Uses);
        var bag = GameObject.FindFirstObjectByType<ConsecutiveWinBag>()!;
        // A colour id above the range falls back to the last colour, so the expected name follows
        // the length of BagColors.
        Assert.Equal($"PB_Bag_{PreBoosterProps.BagColors.Length - 1}", bag._bagRenderer!.GetSharedMaterial(0)!.Name);
        var warnings = Logs.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, m => m.Contains("no colour 9", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("prize of type 7", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("no pose for its prize 3", StringComparison.Ordinal));
    }
}
