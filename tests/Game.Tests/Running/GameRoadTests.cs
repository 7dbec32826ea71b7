using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Running;

/// <summary>The whole road as the desktop runs it: boot, a click, time-up, the result screen, a reload.</summary>
public sealed class GameRoadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "skelvane-road-" + Guid.NewGuid().ToString("N"));
    private readonly string _content = Path.Combine(Path.GetTempPath(), "skelvane-road-content-" + Guid.NewGuid().ToString("N"));
    private GameHost _host = null!;

    public GameRoadTests()
    {
        Log.ConsoleEnabled = false;
        // the shipped content and its first level: the placeholder's lone brick with no settler left would be won
        // at the first win check (the board reports that and wins), so the road plays a level with settlers
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), _content);
        Directory.CreateDirectory(Path.Combine(_content, "Resources"));
    }

    private static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    public void Dispose()
    {
        GameHost.Current?.Shutdown(false);
        foreach (var dir in new[] { _data, _content })
            try { Directory.Delete(dir, true); } catch (IOException) { }
        LoggedErrors.VerifyTeardown();
    }

    private void Boot(bool onDisk)
    {
        _host = onDisk
            ? GameHost.Create(new HostOptions { DataDir = _data, ContentDir = _content, Seed = 1 })
            : GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, ContentDir = _content, Seed = 1 });
        GameSetup.Apply();
        RemoteDefaultConfig.Shared.allLevelOrder = new JsonIntList { List = [1] }.ToJson();
        Skelvane.Bot.BotSession.StartGame(_host);
        Assert.True(_host.StepUntil(() => Level.Instance != null && Level.IsLevelStarted, 30));
        Skelvane.Bot.BotSession.EndStartBanner(() => _host.Step(Frame));
    }

    // a press on the first brick of the board (the first move), or on the middle of the screen
    private void Click()
    {
        var at = new Vector2(Screen.Width / 2f, Screen.Height * 0.55f);
        var brick = (Level.Instance?.board as Skelvane.Game.Puzzle.Board)?.bricks.FirstOrDefault(b => b.IsAlive());
        if (brick != null && Camera.Main != null)
        {
            var p = Camera.Main.WorldToScreenPoint(brick.Transform.Position);
            at = new Vector2(p.X, p.Y);
        }
        Input.Virtual.PointerDown(at);
        _host.Step(Frame);
        Input.Virtual.PointerUp();
        _host.Step(Frame);
    }

    private void ReloadDone(Level before)
    {
        Assert.True(_host.StepUntil(() => SceneTransition.RunningCount == 0 && Level.Instance != before, 300));
        _host.Step(Frame);
        Skelvane.Bot.BotSession.EndStartBanner(() => _host.Step(Frame));
    }

    [Fact]
    public void AClickStartsTheCountdownAndTimeUpLeadsToARetryThatCostsALife()
    {
        Boot(onDisk: false);
        var level = Level.Instance!;
        Assert.IsType<Skelvane.Game.Puzzle.Board>(level.board);
        var display = level.Timer!;
        Assert.Equal("01:30", display.DisplayedText);
        _host.RunFor(2f);
        Assert.Equal("01:30", display.DisplayedText); // nothing runs before the first move

        Click();
        _host.RunFor(1.1f);
        Assert.Equal("01:29", display.DisplayedText);
        Assert.True(level.InputManager is InputManager);

        _host.RunFor(90f);
        var result = ResultPopup.Current;
        Assert.NotNull(result);
        Assert.Equal(Reason.TimeOut, result!.reason);
        Assert.Equal("00:00", display.DisplayedText);
        Assert.Equal(5, CurrentGame.Lives);

        result.retryButton!.Press();
        RetryPopup.Current!.confirmButtons[RetryType.TryAgain].Press(); // the life goes with the retry
        ReloadDone(level);

        Assert.Equal(4, CurrentGame.Lives);
        Assert.Equal(0, CurrentGame.PotentialLifeLost);
        Assert.True(Level.IsLevelStarted);
        Assert.False(Level.FirstMoveMade);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AWinPaysAndTheNextLevelOpens()
    {
        Boot(onDisk: false);
        var level = Level.Instance!;
        Click();
        ResultPopup.Show(Reason.Win);
        ResultPopup.Current!.continueButton!.Press();
        ReloadDone(level);

        Assert.Equal(200 + RemoteDefaultConfig.Shared.levelSuccessMoneyAmount, CurrentGame.Money);
        Assert.Equal(2, Level.selectedIndex);
        Assert.Equal("2", Level.Instance!.levelText!.Text);
        Assert.Equal(1, Prefs.GetInt(FTUE.FtueDoneKey));
    }

    [Fact]
    public void CoinsAndLivesOutliveARestartOfTheProgram()
    {
        Boot(onDisk: true);
        var level = Level.Instance!;
        Click(); // a life is at stake from here
        ResultPopup.Show(Reason.Win);
        ResultPopup.Current!.continueButton!.Press();
        ReloadDone(level);
        Click();
        _host.Shutdown(); // quit with the second level under way

        Boot(onDisk: true);
        Assert.Equal(220, CurrentGame.Money); // the starting coins are not given twice
        Assert.Equal(4, CurrentGame.Lives); // the abandoned level cost its life
        Assert.Equal(2, Level.selectedIndex);
    }
}
