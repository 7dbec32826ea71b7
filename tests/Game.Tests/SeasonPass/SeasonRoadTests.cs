using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.SeasonPass;

/// <summary>
/// The shipped game with five-minute seasons and a scripted time service, from the start-up through a season's end to
/// the next season, then a restart and a restore of the cloud save into fresh preferences.
/// </summary>
public sealed class SeasonRoadTests : IDisposable
{
    private const float Step = 0.5f;
    private readonly string _data = Temp("data");
    private readonly string _restored = Temp("restored");
    private readonly string _content = Temp("content");
    private readonly CapturingSink _logs;
    private CapturingAnalyticsSink? _analytics;
    private GameHost _host = null!;
    private bool _connected;
    private readonly List<string> _raised = [];

    // ten days and two and a half minutes into the shipped track: season 2880 of five minutes, 150 s left
    private long _serverMs = new DateTimeOffset(2025, 8, 11, 8, 2, 30, TimeSpan.Zero).ToUnixTimeMilliseconds();

    public SeasonRoadTests()
    {
        Log.ConsoleEnabled = false;
        _logs = new CapturingSink();
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_content, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(_content, Path.GetRelativePath(from, file)), true);
    }

    private static string Temp(string what) => Path.Combine(Path.GetTempPath(), $"skelvane-season-{what}-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameHost.Current?.Shutdown(false);
        ServerTimer.ServiceHost = null;
        ConnectivityCheck.Endpoint = null;
        _analytics?.Dispose();
        _logs.Dispose();
        foreach (var dir in new[] { _data, _restored, _content })
            try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Starts the game on a data folder, as the desktop does, and waits for the view it opens (the menu, this far into the game).</summary>
    private void Boot(string data, Action? beforeStart = null)
    {
        _host = GameHost.Create(new HostOptions { DataDir = data, ContentDir = _content, Seed = 1 });
        ServerTimer.ServiceHost = "time.test";
        ServerTimer.Transport = ScriptedTime.At(() => _serverMs);
        ConnectivityCheck.Endpoint = new Uri("https://connectivity.test/generate_204");
        ConnectivityCheck.Transport = new ScriptedConnectivity(() => _connected);
        _analytics?.Dispose();
        _analytics = new CapturingAnalyticsSink();
        SeasonPassManager.OnSeasonStarted += () => _raised.Add("started");
        SeasonPassManager.OnSeasonEnd += () => _raised.Add("ended");
        beforeStart?.Invoke();
        Orvasti.Init(false, false);
        Skelvane.Bot.BotSession.StartGame(_host);
        Assert.True(_host.StepUntil(() => Level.Instance != null && UIManager.Instance != null && SceneTransition.RunningCount == 0, 60));
        Assert.Equal(SceneToLoad.MainMenu, UIManager.LoadedScene);
        Run(1);
    }

    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Step)
        {
            _serverMs += (long)(Step * 1000);
            _host.Step(Step);
        }
    }

    private void ToMainMenu()
    {
        var before = Level.Instance;
        SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
        Assert.True(_host.StepUntil(() => SceneTransition.RunningCount == 0 && Level.Instance != before && Level.Instance != null, 600));
        Run(1);
    }

    [Fact]
    public void AFiveMinuteSeasonEndsAndTheNextStartsAfterTheCheckAndBothSurviveARestartAndARestore()
    {
        Boot(_data, () =>
        {
            Prefs.SetInt(SpConfigManager.OverridePeriodKey, 1);
            Prefs.SetInt(SpConfigManager.PeriodTypeKey, (int)SeasonPeriodType.Minutes);
            Prefs.SetInt(SpConfigManager.PeriodLengthKey, 5);
            Prefs.SetInt(Level.SelectedLevelIndexKey, 35);
        });
        Assert.True(File.Exists(Path.Combine(_data, Orvasti.StorageFileName)));
        Assert.Contains("SP_Config", Prefs.Store.Keys);
        Assert.True(SpUserDataManager.HasOnlineActivation); // the publisher's track was taken online
        Assert.Equal(2880, SpConfigManager.SeasonId);

        ToMainMenu(); // the tutorial (a stand-in) is done there
        Assert.True(SpUserDataManager.IsFTUEDone);
        Assert.Equal(2880, SpUserDataManager.SeasonId);
        SeasonPassManager.Instance!.ActivateGoldPass();
        Assert.Equal(8, CurrentGame.LivesMax);
        _connected = false;

        Run(160); // the countdown reaches 0
        Assert.True(SpUserDataManager.IsSeasonEnd);
        Assert.Equal((5, 5), (CurrentGame.LivesMax, RemoteDefaultConfig.Shared.lifeMaxAmount));
        Assert.Contains(_analytics!.Records, r => r.Name == "battle_pass_deactivated");
        Assert.Contains("ended", _raised);
        Assert.True(SpUserDataManager.IsEndOfSeasonPopupShown && SpUserDataManager.IsUnclaimedRewardsPopupShown);
        Assert.Equal(0, SpUserDataManager.UnclaimedRewardsCount);
        Assert.Equal(2880, SpUserDataManager.SeasonId); // no connection: it stays ended
        Assert.DoesNotContain("started", _raised);

        _connected = true;
        ToMainMenu(); // the next load tries again
        Assert.Equal(2881, SpUserDataManager.SeasonId);
        Assert.False(SpUserDataManager.IsSeasonEnd || SpUserDataManager.HasGoldPass);
        Assert.True(SpUserDataManager.IsFTUEDone && SpUserDataManager.HasOnlineActivation && SpUserDataManager.IsEnableLevelReached && SpUserDataManager.IsIntroLevelReached);
        Assert.Equal([2880], SpUserDataManager.PreviousGoldPassPurchases);
        Assert.Contains("started", _raised);
        Assert.True(_logs.Contains("Season 2881 has started"));

        _host.Shutdown(); // a restart keeps the record
        Boot(_data);
        Assert.Equal((2881, false, true), (SpUserDataManager.SeasonId, SpUserDataManager.IsSeasonEnd, SpUserDataManager.IsFTUEDone));
        _host.Shutdown();

        Directory.CreateDirectory(_restored);
        File.Copy(Path.Combine(_data, Orvasti.StorageFileName), Path.Combine(_restored, Orvasti.StorageFileName));
        File.WriteAllText(Path.Combine(_restored, OrvastiRemoteConfig.DefaultFileName), "{ \"load_saved_data\": true }");
        Boot(_restored); // fresh preferences, the cloud save restored into them
        Assert.True(_logs.Contains("[SplashScreen] Storage data loaded!"));
        Assert.Equal((2881, true, true), (SpUserDataManager.SeasonId, SpUserDataManager.IsFTUEDone, SpUserDataManager.HasOnlineActivation));
        Assert.Equal([2880], SpUserDataManager.PreviousGoldPassPurchases);
        Assert.Equal(35, Level.selectedIndex);
    }
}
