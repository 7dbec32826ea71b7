using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Frontend;

namespace Skelvane.Game.Tests.PreBoosters;

public sealed class PreLevelPopupTests : FrontendFixture
{
    [Fact]
    public void Debug()
    {
        PreBoosterTexts.Configure(Remote);
        PreBoosterUserDataManager.Load();
        Level.selectedIndex = Remote.mainMenuReturnLevel + 1;
        OpenMenu();
        UIManager.MainMenuController!.OnPlayButtonPressed();
        var popup = PreBoosterManager.PreBoosterPopup!;
        Host.RunFor(0.5f);
        var ftue = PreBoosterManager.PreBoosterFTUE!;
        Skelvane.Bot.BotSession.PlayPreLevelPopup(() => Host.Step(Frame));
        var play = popup._preBoosterPopupUIHandler!.GetActiveUIElementData()!.PlayButton!;
        string before = $"info {ftue._infoPopup!.GameObject.ActiveSelf} starting {Manager.isGameStarting} streakdone {PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone} hit {EventSystem.Raycast(Skelvane.Bot.BotSession.ScreenPoint(play.Transform), out _)?.Name}";
        int clicks = 0;
        play.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        Host.RunFor(0.3f);
        Skelvane.Bot.BotSession.Press(play.Transform, () => Host.Step(Frame));
        var hit = EventSystem.Raycast(Skelvane.Bot.BotSession.ScreenPoint(play.Transform), out _);
        Assert.Fail(before + $"clicks {clicks} starting {Manager.isGameStarting} shown {popup.IsShown} running {ftue.IsRunning} highlighted {ftue.Highlighted?.Name} hit {hit?.Name} canvas {play.GetComponent<Canvas>()?.SortingOrder}");
    }
}
