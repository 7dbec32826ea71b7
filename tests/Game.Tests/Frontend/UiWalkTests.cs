using Skelvane.Bot;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Frontend;

/// <summary>
/// A player's walk through the front end with the virtual pointer on the real buttons, as the desktop runs it: the
/// shipped content, a data folder on disk, the splash. A second start on the same folder finds what was set.
/// </summary>
public sealed class UiWalkTests : IDisposable
{
    private const float Frame = BotSession.Frame;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "skelvane-walk-" + Guid.NewGuid().ToString("N"));
    private GameHost _host = null!;

    public void Dispose()
    {
        GameHost.Current?.Shutdown(false);
        try { Directory.Delete(_data, true); } catch (IOException) { }
        LoggedErrors.VerifyTeardown();
    }

    private void Step() => _host.Step(Frame);

    private void Press(Component element) => BotSession.Press(element.Transform, Step);

    private void Settle(float seconds = 0.8f) => _host.RunFor(seconds, Frame);

    private void Until(Func<bool> condition, string what, float seconds = 15f) =>
        Assert.True(_host.StepUntil(condition, (int)(seconds / Frame), Frame), what);

    private void Start()
    {
        Log.ConsoleEnabled = false;
        _host = GameHost.Create(new HostOptions { DataDir = _data, Seed = 3 });
        GameSetup.Apply();
        BotSession.StartGame(_host);
        Until(() => SceneTransition.RunningCount == 0, "the game scene did not settle");
        Settle();
    }

    private static Button Tab(string name) =>
        UIManager.NavBarController!.Transform.Find(name + " Tab")!.GameObject.GetComponent<Button>()!;

    private static Button SwitchRow(Animator? animator) => animator!.Transform.Parent!.GameObject.GetComponent<Button>()!;

    private static float Shown(Animator? animator) => animator!.GetComponent<SwitchView>()!.Position;

    [Fact]
    public void Splash_menu_settings_play_level_settings_quit_and_a_second_start_remembers_the_switches()
    {
        // a player at level 5, past the levels that open straight into play
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, FilePreferenceStore.FileName), "{\"version\":1,\"values\":{\"SelectedLevelIndex\":{\"t\":\"i\",\"v\":5}}}");
        Start();
        Assert.Equal(SceneToLoad.MainMenu, UIManager.LoadedScene);

        // the settings page: both switches off
        Press(Tab("Settings"));
        Settle();
        var page = UIManager.SettingsMenuController!;
        Assert.Equal(1, UIManager.SlidingTabsManager!.currentPage);
        Press(SwitchRow(page.SoundAnimator));
        Press(SwitchRow(page.VibrateAnimator));
        Settle(0.4f);
        Assert.False(CurrentGame.SoundFx);
        Assert.False(CurrentGame.Vibrate);
        Assert.Equal(0f, Shown(page.SoundAnimator));
        Assert.Equal(0f, Shown(page.VibrateAnimator));

        // home, then play: the crowd dives and the level opens
        Press(Tab("Home"));
        Settle();
        Assert.Equal(0, UIManager.SlidingTabsManager!.currentPage);
        Press(UIManager.MainMenuController!.ActivePlayButton!.GetComponent<Button>()!);
        // level 5 opens the pre-level popup with its tutorial first
        BotSession.PlayPreLevelPopup(Step);
        Assert.True(UIManager.Instance!.isGameStarting);
        Until(() => Level.Instance != null && Level.IsLevelStarted && SceneTransition.RunningCount == 0, "the level did not open");
        Step();
        BotSession.EndStartBanner(Step);
        Assert.Equal(5, Level.selectedIndex);

        // the in-level settings: the switches as set, then quit before any move
        var gear = UIManager.InGameCanvasController!.Transform.Find("Settings Button")!.GameObject.GetComponent<Button>()!;
        Press(gear);
        Settle(0.5f);
        var popup = SettingsPopup.Current!;
        Assert.True(SettingsPopup.IsActive);
        Assert.Equal(0f, Shown(popup.SoundAnimator));
        Assert.Equal(0f, Shown(popup.VibrateAnimator));
        Assert.True(popup.quitLevelButton!.ActiveSelf);
        Press(popup.quitLevelButton.GetComponent<Button>()!);
        Until(() => SceneTransition.RunningCount == 0 && UIManager.LoadedScene == SceneToLoad.MainMenu, "quitting did not go to the menu");
        Assert.False(Level.IsLevelStarted);

        _host.Shutdown();

        // a second start on the same data folder
        Start();
        Assert.Equal(SceneToLoad.MainMenu, UIManager.LoadedScene);
        Assert.False(CurrentGame.SoundFx);
        Assert.False(CurrentGame.Vibrate);
        Assert.Equal(0f, Audio.MasterVolume);
        Press(Tab("Settings"));
        Settle();
        page = UIManager.SettingsMenuController!;
        Assert.Equal(0f, Shown(page.SoundAnimator));
        Assert.Equal(0f, Shown(page.VibrateAnimator));
    }
}
