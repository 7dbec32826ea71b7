using System.Numerics;
using Skelvane.Engine;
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
        var level = session.Open(1, replay: false);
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
        var level = session.Open(1, replay: false);
        // the whole base order, then the first level of the loop
        var road = BotSession.BaseOrder();
        road.Add(Level.RemoteDefaultConfig.loopStartingLevel);
        for (int step = 0; step < road.Count; step++)
        {
            int id = road[step];
            Assert.Equal(id, level.currentLevelIndex);
            AssertFramedAsSettled(session, $"level {id}");
            var result = new BotPlayer(session.Host, level).Play();
            Assert.True(result.Won, $"level {id} after the ones before it: {result}");
            int money = CurrentGame.Money;
            Press(session, Progression.ResultPopup.Current!.nextButton!.Transform);
            Assert.Equal(money + Level.RemoteDefaultConfig.levelSuccessMoneyAmount, CurrentGame.Money);
            var previous = level;
            Assert.True(session.Host.StepUntil(() => Level.Instance != null && Level.Instance != previous && Level.Instance.board is Board b && b.cells.Count > 0, 600, BotSession.Frame),
                $"the level after {id} did not open");
            // as a player would, wait for the fade over the new level to clear
            Assert.True(session.Host.StepUntil(() => SceneTransition.RunningCount == 0, 600, BotSession.Frame), $"the fade after level {id} did not clear");
            CloseAnAdLikeAPlayer(session);
            level = Level.Instance!;
        }
        Assert.True(!session.Errors.Any(), string.Join(" | ", session.Errors));
    }

    /// <summary>An interstitial shown between levels: wait for its close button, then press it with the pointer.</summary>
    private static void CloseAnAdLikeAPlayer(BotSession session)
    {
        var ad = GameObject.FindFirstObjectByType<Skelvane.Game.Platform.AdOverlay>();
        if (ad == null) return;
        Assert.True(session.Host.StepUntil(() => ad.CanClose, 1200, BotSession.Frame), "the ad never offered its close button");
        Press(session, ad.GameObject.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "CloseButton").Transform);
        Assert.True(session.Host.StepUntil(() => !ad.Exists(), 120, BotSession.Frame), "pressing the ad's close button did not close it");
    }

    /// <summary>A press and release on an interface element where the window shows it.</summary>
    private static void Press(BotSession session, Transform element)
    {
        var at = new Vector2(element.Position.X, element.Position.Y);
        Input.Virtual.PointerDown(at);
        session.Host.StepFrames(2, BotSession.Frame);
        Input.Virtual.PointerUp(at);
        session.Host.Step(BotSession.Frame);
    }

    private static void AssertFramedAsSettled(BotSession session, string how)
    {
        var atBuild = Camera.Main!.Transform.Position;
        session.Host.StepFrames(3, BotSession.Frame);
        BoardServices.CameraAdjuster!.AdjustCamera();
        var settled = Camera.Main!.Transform.Position;
        Assert.True(Vector3.Distance(atBuild, settled) < 1e-3f, $"{how}: framed from {atBuild} at build, from {settled} once settled");
    }
}
