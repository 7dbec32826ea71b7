/*
 * Checks how PreBoosterTimer turns a grant's start, length and the server time into a text. The
 * same call has side effects: it leaves the seconds in TimeLeft and zeroes a grant that has ended.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;

namespace Skelvane.Game.Tests.PreBoosters;

public sealed class RemainingTimeTests : PreBoosterFixture
{
    public RemainingTimeTests() => PreBoosterUserDataManager.Load();

    /// <summary>
    /// The two largest units are kept and the rest is dropped: 3700 s is 1 h 1 min 40 s and reads
    /// "1h1m".
    /// </summary>
    [Theory]
    [InlineData(90, "1m 30s")]
    [InlineData(59, "59s")]
    [InlineData(5, "05s")]
    [InlineData(3700, "1h1m")]
    [InlineData(90000, "1d 1h")]
    [InlineData(86400, "1d 0h")]
    public void TheTimeLeftReadsInTheLargestUnits(int seconds, string text)
    {
        PreBoosterUserDataManager.SetPreBoosterAmount(PreBoosterType.ExtraTime, seconds, true);
        Assert.Equal(text, PreBoosterTimer.GetRemainingTime(PreBoosterType.ExtraTime));
        Assert.Equal(seconds, PreBoosterTimer.TimeLeft);
    }

    /// <summary>
    /// The third case adds the lead to the length: 299 + 600 = 899 s, or 14 min 59 s.
    /// </summary>
    [Theory]
    [InlineData(600, 600, "")] // started 10 minutes ahead of the server time: ends
    [InlineData(-700, 600, "")] // ran out
    [InlineData(299, 600, "14m 59s")] // less than 5 minutes ahead: runs
    public void AGrantThatRanOutOrStartsTooFarAheadEnds(long startOffset, int seconds, string text)
    {
        var shrink = Stock(PreBoosterType.Shrink);
        shrink.InfiniteAmountStartTime = Now + startOffset;
        shrink.InfiniteAmount = seconds;

        Assert.Equal(text, PreBoosterTimer.GetRemainingTime(PreBoosterType.Shrink));
        Assert.Equal(text == "", shrink.InfiniteAmount == 0);
    }

    [Fact]
    public void NoGrantOrNoServerTimeReadsEmpty()
    {
        Assert.Equal("", PreBoosterTimer.GetRemainingTime(PreBoosterType.ClearLine));

        GameHost.CreateHeadless(); // a new run before the first server time
        // Zero means no time yet. Taken as real, it would put the start 1000 s ahead and end the
        // grant.
        Assert.Equal(0, ServerTimer.GetServerTimeAsLong());
        var clearLine = Stock(PreBoosterType.ClearLine);
        (clearLine.InfiniteAmountStartTime, clearLine.InfiniteAmount) = (1000, 60); // long over

        Assert.Equal("", PreBoosterTimer.GetRemainingTime(PreBoosterType.ClearLine));
        Assert.Equal(60, clearLine.InfiniteAmount); // kept until a server time can tell
    }
}
