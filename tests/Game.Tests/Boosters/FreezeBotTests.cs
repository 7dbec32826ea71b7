using Skelvane.Bot;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using Xunit.Abstractions;

namespace Skelvane.Game.Tests.Boosters;

/// <summary>The bot on a board whose plan outlasts its countdown: lost as it stands, won with the time freeze.</summary>
public sealed class FreezeBotTests(ITestOutputHelper output) : BoosterFixture
{
    /// <summary>Four single bricks down the left edge, each with its settler at the far right: four long drags.</summary>
    private static LevelConfig LongDrags(int seconds)
    {
        var record = Board(8, 8, seconds);
        for (int i = 0; i < 4; i++)
        {
            record.Seats.Add(Seat(0, i * 2, 0, i));
            record.Settlers.Add(Man(7, i * 2 + 1, i));
        }
        return record;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_that_outlasts_its_countdown_is_lost_and_won_with_a_freeze_at_the_start(bool freeze)
    {
        SetCount(Booster.TimeFreezeName, 1);
        var level = Play(LongDrags(seconds: 5));
        var bot = new BotPlayer(Host, level) { UseTimeFreeze = freeze };
        var result = bot.Play();
        output.WriteLine(result.ToString());
        Assert.True(result.FirstPlan!.Seconds > 5f, "the plan fits the countdown: the board shows nothing");

        Assert.Equal(freeze, result.Won);
        Assert.Equal(freeze, result.Froze);
        if (!freeze) Assert.StartsWith("the countdown ran out", result.Failure);
        else Assert.Equal(0, Freeze.Count);
    }
}
