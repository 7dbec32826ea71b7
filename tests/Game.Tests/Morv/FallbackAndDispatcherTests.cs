/*
 * Checks the stand-by managers used when no real module fills a slot, the MorvParam value type and
 * the main-thread dispatcher. The fallbacks answer inside the call, so their tests read the
 * results at once without running a frame. The dispatcher test is the opposite: work is queued
 * from another thread and runs only as frames are stepped.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;

namespace Skelvane.Game.Tests.Morv;

public sealed class FallbackAndDispatcherTests : MorvFixture
{
    /// <summary>
    /// For a rewarded video the reward event comes first, then the closed event, then the caller's
    /// callback. A null callback is accepted and the events are still raised.
    /// </summary>
    [Fact]
    public void TheFallbackAdManagerRewardsInsideTheCall()
    {
        var ads = new DummyAdManager();
        var order = new List<string>();
        ads.RewardedVideoRewarded += p => order.Add("rewarded " + p);
        ads.RewardedVideoClosed += ok => order.Add("closed " + ok);
        ads.InterstitialClosed += ok => order.Add("interstitial " + ok);

        ads.ShowRewardedVideo("shop_daily", ok => order.Add("callback " + ok));
        ads.ShowRewardedVideo("no_callback", null);
        ads.ShowInterstitial("level", ok => order.Add("icallback " + ok));

        Assert.Equal(["rewarded shop_daily", "closed True", "callback True", "rewarded no_callback", "closed True", "interstitial True", "icallback True"], order);
        Assert.True(ads.IsRewardedAvailable());
        Assert.False(ads.NoAdsEnabled());
        // Nothing here initialises the manager, and it still serves ads and reports one as
        // available.
        Assert.False(ads.IsInitalized());
    }

    [Fact]
    public void TheFallbackAnalyticsLineListsTheValuesWithoutNames()
    {
        // The event name and the values are joined with colons in the order they were added, and
        // the parameter names are left out. With null parameters only the event name remains.
        new DummyAnalyticsManager().LogEvent("x", new Dictionary<string, MorvParam> { ["count"] = 3L, ["name"] = "a", ["rate"] = 0.5 }, 0f);
        new DummyAnalyticsManager().LogEvent(new MorvAnalyticsEvent("y", null, 1f));
        Assert.True(Logs.Has(LogLevel.Warning, "[Analytics Event]: x:3:a:0.5"));
        Assert.True(Logs.Has(LogLevel.Warning, "[Analytics Event]: y"));
    }

    [Fact]
    public void TheFallbackPurchaseManagerFailsAtOnce()
    {
        var calls = new List<(IAPInfo? info, bool ok)>();
        var iap = new DummyIAPManager();
        iap.BuyProduct("com.morvgames.skelvane.no_ads", (info, ok) => calls.Add((info, ok)), "shop");
        // The callback has already run with no product and a failure by the time BuyProduct
        // returns, so a waiting shop is answered at once.
        Assert.Equal([(null, false)], calls);
        Assert.Null(iap.GetProductInfo("com.morvgames.skelvane.no_ads"));
        var remote = new DummyRemoteConfigManager();
        Assert.Equal("d", remote.GetString("k", "d"));
        Assert.Equal(RemoteConfigMode.DefaultParameter, remote.GetMode());
    }

    [Fact]
    public void MorvParamKeepsTheKindItWasMadeFrom()
    {
        // The implicit conversions fill one field and leave the others null. A decimal has no
        // field of its own and is kept as a double.
        MorvParam i = 3L, d = 2.5, m = 1.25m, s = "t";
        Assert.Equal(3L, i.longVal);
        Assert.Null(i.doubleVal);
        Assert.Equal(2.5, d.doubleVal);
        Assert.Equal(1.25, m.doubleVal);
        Assert.Equal("t", s.stringVal);
        Assert.Null(s.longVal);
    }

    [Fact]
    public void WorkHandedToTheMainThreadRunsOnTheNextFrameThere()
    {
        // The dispatcher is created on the test's thread before the worker uses it.
        Dispatcher.EnsureCreated();
        int mainThread = System.Environment.CurrentManagedThreadId;
        var ran = new List<string>();
        var worker = new Thread(() => Dispatcher.RunOnMainThread(() =>
        {
            ran.Add(System.Environment.CurrentManagedThreadId == mainThread ? "main" : "other");
            // Queued while the dispatcher is already running work, so it has to wait for the
            // following frame; otherwise work that queues itself again could hold up one frame for
            // ever.
            Dispatcher.RunOnMainThread(() => ran.Add("later"));
        }));
        worker.Start();
        // Once the worker has ended, the work is certainly queued, so the empty list shows that it
        // did not run on the worker.
        worker.Join();
        Assert.Empty(ran);

        Frames();
        Assert.Equal(["main"], ran);
        Frames();
        Assert.Equal(["main", "later"], ran);
        Assert.Same(Dispatcher.Instance, Dispatcher.EnsureCreated());
    }
}
