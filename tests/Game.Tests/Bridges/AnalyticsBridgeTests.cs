/*
 * Checks how MorvAnalytics reports events, transactions and level results, and where they go. With
 * the SDK running and the internet up they reach the capturing sink in Sent; otherwise they wait
 * in OfflineEventManager's queue until SendAllEvents replays them. The tests choose the route with
 * GoOnline and GoOffline and then compare the captured records or the queue. The level details in
 * those records come from the fake level, which must be set before the call that reports it.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Tests.Bridges;

public sealed class AnalyticsBridgeTests : BridgeFixture
{
    public AnalyticsBridgeTests()
    {
        // The index and the id differ on purpose, so a swap shows: 12 is expected in the level
        // number and 34 in the text "Level 34".
        Level.SelectedIndex = 12;
        Level.CurrentLevelId = 34;
    }

    private static List<OfflineEvent> Queue => OfflineEventManager.Instance.OfflineEvents;

    [Theory]
    [InlineData(true, false)]  // online: sent, not queued
    [InlineData(false, false)] // the SDK runs but the internet is down: queued only
    [InlineData(false, true)]  // no SDK at all: queued only
    public void AnEventIsSentOnlineAndOnlyQueuedOffline(bool online, bool noSdk)
    {
        // GoOnline also switches the internet on, so GoOffline has to come second for the case
        // where the SDK runs without a connection.
        if (!noSdk) GoOnline();
        if (!online) GoOffline();
        MorvAnalytics.Event("shop_open", new OrvastiParams().Add("tab", "coins"), level: 5);
        MorvAnalytics.Transaction("coin", 100, 350, "shop");

        if (online)
        {
            // The event keeps the level 5 passed to it, while the transaction, which was given
            // none, takes the current index 12.
            Assert.Equal([(OrvastiAnalyticsKind.Event, "shop_open", 5), (OrvastiAnalyticsKind.Transaction, "coin", 12)],
                Sent.Records.Select(r => (r.Kind, r.Name, r.Level)));
            Assert.Empty(Queue);
        }
        else
        {
            Assert.Empty(Sent.Records);
            // A queued entry holds the current level index, so the event shows 12 here even though
            // 5 was passed.
            Assert.Equal([(OfflineEventType.normalEvent, "shop_open", 12), (OfflineEventType.transaction, "coin", 12)],
                Queue.Select(e => (e.Type, e.EventName, e.levelIndex)));
        }
        // Checked outside the branches: the transaction is logged whether it was sent or queued.
        Assert.True(Logs.Contains("TRANSACTION: coin AMOUNT: 100 FINALAMOUNT: 350 SOURCE: shop"));
    }

    [Fact]
    public void TheQueueKeepsTheLatestEventsAndIsReplayedInOrderWithTheirKinds()
    {
        GoOffline();
        // A level that is not new gets its loop count added to its id, which gives "Level
        // 34_Loop_2" below. The new level in the rounding test is plain "Level 34".
        Level.IsNew = false;
        Level.LoopCount = 2;
        MorvAnalytics.Transaction("coin", -900, 100, "life_refill");
        MorvAnalytics.LevelStarted(12);
        MorvAnalytics.LevelFailed(Reason.TimeOut);
        MorvAnalytics.LevelCompleted();
        MorvAnalytics.Event("after", null);
        Assert.Equal(5, Queue.Count);

        GoOnline();
        // The replay is stepped by hand instead of being run as a coroutine, so the test can see
        // that a single step empties the queue.
        var replay = OfflineEventManager.Instance.SendAllEvents();
        Assert.False(replay.MoveNext()); // done within its first step
        Assert.Empty(Queue);

        var r = Sent.Records;
        Assert.Equal([OrvastiAnalyticsKind.Transaction, OrvastiAnalyticsKind.LevelStarted, OrvastiAnalyticsKind.LevelFailed, OrvastiAnalyticsKind.LevelCompleted, OrvastiAnalyticsKind.Event],
            r.Select(x => x.Kind));
        Assert.Equal(("coin", -900L, 100L, "life_refill"), (r[0].Name, r[0].Amount, r[0].FinalAmount, r[0].Source));
        // Records 1 to 3 are the level events; the transaction before them and the plain event
        // after them are left out of this check.
        Assert.All(r.Skip(1).Take(3), x => Assert.Equal("Level 34_Loop_2", x.LevelId));
        Assert.Equal("after", r[4].Name);
        Assert.All(r, x => Assert.Equal(12, x.Level));
    }

    [Fact]
    public void TheQueueHoldsAtMost251AndDropsTheOldest()
    {
        GoOffline();
        // Queues e0 to e251, which is 252 events and one more than fits. The last one pushes out
        // e0, leaving e1 to e251.
        for (int i = 0; i < 252; i++) MorvAnalytics.Event("e" + i, null);
        Assert.Equal(251, Queue.Count);
        Assert.Equal("e1", Queue[0].EventName);
        Assert.Equal("e251", Queue[^1].EventName);
    }

    [Fact]
    public void LevelResultsCarryTheirParametersRoundedHalfToEven()
    {
        GoOnline();
        // 2.125 and 40.625 are exact in binary, so they are true ties at two decimals. Rounding
        // half to even gives 2.12 and 40.62, where rounding away from zero would give 2.13 and
        // 40.63.
        Level.ElapsedSeconds = 2.125f;
        Level.TotalMoveCount = 17;
        Level.RemainingSettlerPercentage = 40.625f;
        MorvAnalytics.LevelStarted(12);
        MorvAnalytics.LevelFailed(Reason.Bomb);
        MorvAnalytics.LevelCompleted();

        var started = Sent.Records[0];
        Assert.Equal(("Level 34", 12), (started.LevelId, started.Level));
        Assert.Empty(started.Parameters);
        var failed = Sent.Records[1].Parameters;
        Assert.Equal(["used_move_count", "time", "reason", "fail_remaining_level_percentage"], failed.Keys);
        Assert.Equal(17L, failed["used_move_count"]);
        Assert.Equal(2.12, failed["time"]);
        Assert.Equal("Bomb", failed["reason"]);
        Assert.Equal(40.62, failed["fail_remaining_level_percentage"]);
        // A completed level reports only the moves and the time; the reason and the remaining
        // percentage belong to a failure.
        Assert.Equal(["used_move_count", "time"], Sent.Records[2].Parameters.Keys);
        Assert.True(Logs.Contains("is new level  =True"));
        // The log lines format the same numbers separately from the parameters: 2.125 seconds
        // appears as 2, and 40.625 as 40.6.
        Assert.True(Logs.Contains("Level 12 (34) Failed In 2 Seconds With 17 Moves. Remaining level percentage is 40.6"));
        Assert.True(Logs.Contains("Level 12 (34) Completed In 2 Seconds With 17.00 Moves."));
    }

    [Fact]
    public void ThePublisherStartLogsItsThreeEvents()
    {
        // GoOnline is not called here, so it is the component that has to bring the SDK core up,
        // within two frames.
        new GameObject("Start").AddComponent<OrvastiDummyInit>();
        Frames(2);
        Assert.True(Orvasti.CoreExists);
        Assert.True(Logs.Contains("Orvasti SDK Initialized"));
        Assert.True(Logs.Contains("Orvasti Open Result, we can start the game or show gdpr -> False"));
        Assert.True(Logs.Contains("Orvasti Remote Config Loaded, we can retrieve configuration params via RemoteConfig.GetInstance().Get() or other variant methods.."));
    }
}
