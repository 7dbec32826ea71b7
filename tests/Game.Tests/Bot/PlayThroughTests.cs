using System.Numerics;
using Skelvane.Bot;
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Bot;

/// <summary>
/// The game played on from level to level as a player would: each level framed by the level panel as the
/// window shows it, however it was opened (first, after a restart, after the result screen), won, and paid.
/// </summary>
public sealed class PlayThroughTests
{
    [Fact]
    public void The_board_is_framed_at_build_as_it_is_once_the_interface_has_settled()
    {
        using var session = new BotSession();
        var level = session.Open(1, replay: false, unlockPopups: true);
        AssertFramedAsSettled(session, "first opened");

        level.RestartLevel();
        Assert.True(session.Host.StepUntil(() => Level.Instance != null && Level.Instance != level && Level.Instance.board is Board b && b.cells.Count > 0, 600, BotSession.Frame),
            "the level did not open again");
        AssertFramedAsSettled(session, "restarted");
    }

    [Fact]
    public void Every_level_in_order_and_then_the_loop_is_framed_won_and_paid_through_the_result_screen()
    {
        using var session = new BotSession();
        var level = session.Open(1, replay: false, unlockPopups: true);
        using var coins = new CapturingAnalyticsSink();
        // the whole base order, then the first level of the loop
        var road = BotSession.BaseOrder();
        road.Add(Level.RemoteDefaultConfig.loopStartingLevel);
        for (int step = 0; step < road.Count; step++)
        {
            int id = road[step];
            Assert.Equal(id, level.currentLevelIndex);
            AssertFramedAsSettled(session, $"level {id}");
            int money = CurrentGame.Money;
            long paid = LevelPay(coins);
            var result = new BotPlayer(session.Host, level).Play();
            Assert.True(result.Won, $"level {id} after the ones before it: {result}");
            // paid on the result screen, or parked there and credited by the menu on the way (where the season
            // pass's first prize may add coins of its own)
            level = session.NextLevel(level);
            Assert.Equal(paid + Level.RemoteDefaultConfig.levelSuccessMoneyAmount, LevelPay(coins));
            Assert.True(CurrentGame.Money >= money + Level.RemoteDefaultConfig.levelSuccessMoneyAmount, $"level {id}: the coins did not arrive");
        }
        Assert.True(!session.Errors.Any(), string.Join(" | ", session.Errors));
    }

    // coins paid for won levels so far, by the coin transactions reported
    private static long LevelPay(CapturingAnalyticsSink coins) => coins.Records
        .Where(r => r.Kind == OrvastiAnalyticsKind.Transaction && r.Name == "coin" && r.Source == "level_complete").Sum(r => r.Amount);

    private static void AssertFramedAsSettled(BotSession session, string how)
    {
        var atBuild = Camera.Main!.Transform.Position;
        session.Host.StepFrames(3, BotSession.Frame);
        BoardServices.CameraAdjuster!.AdjustCamera();
        var settled = Camera.Main!.Transform.Position;
        Assert.True(Vector3.Distance(atBuild, settled) < 1e-3f, $"{how}: framed from {atBuild} at build, from {settled} once settled");
    }
}
