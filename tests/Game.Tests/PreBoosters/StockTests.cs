/*
 * Exercises the stock kept by the static PreBoosterUserDataManager: counted amounts, timed
 * infinite grants, the one-time gift and the resets. The constructor configures the texts before
 * it loads the user data, then each test changes the stock through the manager and reads the entry
 * back with Stock. A timed grant is a start stamp plus a length in seconds, so the expected values
 * are pairs measured against the fixture's Now.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;

namespace Skelvane.Game.Tests.PreBoosters;

public sealed class StockTests : PreBoosterFixture
{
    public StockTests()
    {
        PreBoosterTexts.Configure(new RemoteDefaultConfig());
        PreBoosterUserDataManager.Load();
    }

    [Theory]
    [InlineData(600, -100, Now - 100, 2400)] // running: only lengthened
    [InlineData(0, 0, Now, 1800)] // none: starts now
    [InlineData(600, -700, Now, 1800)] // ran out 100 s ago: starts now with the new time only
    [InlineData(600, 400, Now, 1800)] // stamped 400 s ahead by a wrong clock: ended, starts now
    public void InfiniteTimeLengthensARunningGrantAndOtherwiseStartsNow(int running, long startOffset, long start, int amount)
    {
        var shrink = Stock(PreBoosterType.Shrink);
        shrink.InfiniteAmount = running;
        // The stamp is relative to Now: 600 s started 100 s ago has 500 s left, so adding 1800
        // keeps the stamp and gives 2400. A grant of 0 gets stamp 0, the state of a type that has
        // none.
        shrink.InfiniteAmountStartTime = running > 0 ? Now + startOffset : 0;

        PreBoosterUserDataManager.AddPreBooster(PreBoosterType.Shrink, 1800, true);

        Assert.Equal((start, amount), (shrink.InfiniteAmountStartTime, shrink.InfiniteAmount));
    }

    [Fact]
    public void WithNoServerTimeYetAGrantIsStampedWithTheDeviceClockAndARunningOneIsKept()
    {
        GameHost.CreateHeadless(); // a new run: no server time known
        PreBoosterTexts.Configure(new RemoteDefaultConfig());
        Assert.Equal(0, ServerTimer.GetServerTimeAsLong());
        // The device clock moves on during the test, so the stamp is checked against a range from
        // here to the moment of the assertion, not one value.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        PreBoosterUserDataManager.AddPreBooster(PreBoosterType.ClearLine, 60, true);
        var clearLine = Stock(PreBoosterType.ClearLine);
        Assert.InRange(clearLine.InfiniteAmountStartTime, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        clearLine.InfiniteAmountStartTime = 1000; // long over, but nothing can tell while no server time is known
        PreBoosterUserDataManager.AddPreBooster(PreBoosterType.ClearLine, 60, true);
        // The stamp stays at 1000 and the lengths add up, 60 + 60 = 120.
        Assert.Equal((1000, 120), (clearLine.InfiniteAmountStartTime, clearLine.InfiniteAmount));
    }

    [Fact]
    public void StockNeverGoesBelowZero()
    {
        PreBoosterUserDataManager.SetPreBoosterAmount(PreBoosterType.ExtraTime, 2, false);
        // Taking 3 from a stock of 2 leaves 0, not -1.
        PreBoosterUserDataManager.RemovePreBooster(PreBoosterType.ExtraTime, 3);
        Assert.Equal(0, Stock(PreBoosterType.ExtraTime).Amount);
    }

    [Fact]
    public void TheGiftIsGivenOnce()
    {
        PreBoosterUserDataManager.TryAddGift(PreBoosterType.ClearLine);
        PreBoosterUserDataManager.TryAddGift(PreBoosterType.ClearLine);
        Assert.Equal(2, Stock(PreBoosterType.ClearLine).Amount); // GiftCount 2
        Assert.True(Stock(PreBoosterType.ClearLine).IsGiftReceived);
    }

    [Fact]
    public void OperationsOnAMissingConfigurationOrAValueThatIsNoTypeWarnAndChangeNothing()
    {
        PreBoosterConfigManager.Initialize(new RemoteDefaultConfig()); // every text "null"
        // DataIndex stands for "something was written" here: it must be the same after the refused
        // calls.
        int saved = PreBoosterUserDataManager.UserData.DataIndex;

        PreBoosterUserDataManager.TryAddGift(PreBoosterType.Shrink);
        PreBoosterUserDataManager.AddPreBooster((PreBoosterType)7, 1, false);

        Assert.False(Stock(PreBoosterType.Shrink).IsGiftReceived);
        Assert.False(PreBoosterUserDataManager.IsFTUEDone((PreBoosterType)7));
        Assert.Null(PreBoosterUserDataManager.GetUserData((PreBoosterType)7));
        Assert.Equal(saved, PreBoosterUserDataManager.UserData.DataIndex);
        // Four calls are refused above, yet exactly three "failed" warnings are expected, so
        // adding or dropping such a warning in one of them breaks this count.
        Assert.Equal(3, Logs.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("failed")));
    }

    [Fact]
    public void ResetsClearTheCountsAndRestampTheGrants()
    {
        PreBoosterUserDataManager.SetPreBoosterAmount(PreBoosterType.Shrink, 5, false);
        PreBoosterUserDataManager.SetPreBoosterAmount(PreBoosterType.ExtraTime, 300, true);
        Host.RunFor(3f);

        PreBoosterUserDataManager.ResetPreBoosterInfiniteAmount();
        // The three seconds run above show in the new stamp, Now + 3. This reset touches timed
        // grants, so the counted 5 of Shrink stays.
        Assert.Equal((0, Now + 3, 5), (Stock(PreBoosterType.ExtraTime).InfiniteAmount, Stock(PreBoosterType.ExtraTime).InfiniteAmountStartTime, Stock(PreBoosterType.Shrink).Amount));

        PreBoosterUserDataManager.ResetAllPreBoosterCounts();
        Assert.All(PreBoosterUserDataManager.PreBoosterList, d => Assert.Equal((0, 0, Now + 3), (d.Amount, d.InfiniteAmount, d.InfiniteAmountStartTime)));

        PreBoosterUserDataManager.Reset();
        Assert.Equal(1, PreBoosterUserDataManager.UserData.DataIndex);
    }
}
