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

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Step(1f / 60f);
    }

    /// <summary>Lets the element's popup scale in, then taps it with the pointer.</summary>
    private void Tap(Component element)
    {
        Frames(30);
        Assert.True(element.GameObject.ActiveInHierarchy, element.GameObject.Name + " is not shown");
        Shop.Pointer.Tap(_host, element);
    }

    private void Tap(Component under, string path) =>
        Tap(under.Transform.Find(path)?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + path));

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

        ToMainMenu(); // the tutorial runs there, page by page, and ends at the gold offer
        var ftue = SeasonPassManager.Instance!.FTUE!;
        Assert.True(ftue.IsActive);
        int money = CurrentGame.Money;
        Tap(ftue, "Welcome/Card/Next");
        Tap(ftue, "First Prize/Card/Claim");
        Assert.Equal(money + 50, CurrentGame.Money); // the first free prize
        Tap(ftue, "Gold Track/Card"); // hurries the explanation
        Tap(ftue, "Gold Track/Card");
        Assert.True(SpUserDataManager.IsFTUEDone);
        Assert.Equal(2880, SpUserDataManager.SeasonId);
        var offer = Assert.IsType<SeasonPassOfferPopup>(SeasonPassOfferPopup.activePopup);

        Assert.Equal("$4.99", offer._offerText!.Text);
        Assert.Equal(5, CurrentGame.Lives);
        Tap(offer.offerButton!); // the store's confirm dialog
        Assert.True(_host.StepUntil(() => AppStore.OpenDialog != null, 60));
        var dialog = Assert.IsType<StoreConfirmDialog>(AppStore.OpenDialog);
        offer.OnOfferClicked(); // a second press while the purchase runs buys nothing more
        Assert.Single(_logs.Messages, m => m.Contains("Purchasing product", StringComparison.Ordinal));
        Tap(dialog, "Card/BuyButton");
        Frames(30);
        Assert.True(SpUserDataManager.HasGoldPass);
        Assert.Equal((8, 8), (CurrentGame.Lives, CurrentGame.LivesMax));
        Assert.False(SeasonPassOfferPopup.IsActive);
        var thanks = Assert.IsType<SeasonPassPurchaseCompletedPopup>(SeasonPassPurchaseCompletedPopup.activePopup);
        Tap(thanks.closeButton!);
        Frames(40);
        var popup = SeasonPassManager.SeasonPassPopup!;
        Assert.True(popup.IsOpen); // with the gold unlock playing
        Assert.True(popup.Row(0)!._goldTier!._claimButton!.ActiveSelf);
        Tap(popup, "Background/Close");
        Assert.False(popup.IsOpen);

        SeasonPassManager.Instance!.AddTokenToCount(800); // the whole track and a full bank
        Assert.Equal(BonusBankState.Completed, SpUserDataManager.BonusBankState);
        _connected = false;
        Run(160); // the countdown reaches 0 in the menu: the end sequence starts
        Assert.True(SpUserDataManager.IsSeasonEnd);
        Assert.Equal((5, 5), (CurrentGame.LivesMax, RemoteDefaultConfig.Shared.lifeMaxAmount));
        Assert.Contains(_analytics!.Records, r => r.Name == "battle_pass_deactivated");
        Assert.Contains("ended", _raised);

        Tap(Assert.IsType<SeasonPassEndPopup>(SeasonPassEndPopup.activePopup).closeButton!);
        Frames(40);
        var bank = Assert.IsType<BonusBankClaimPopup>(BonusBankClaimPopup.activePopup);
        money = CurrentGame.Money;
        Tap(bank.tapButton!); // opens the chest and counts the coins up
        Frames(80);
        Assert.Equal("5000", bank.amountText!.Text);
        Tap(bank.tapButton!);
        Assert.Equal(money + 5000, CurrentGame.Money);
        Assert.Equal(BonusBankState.Claimed, SpUserDataManager.BonusBankState);
        Frames(180); // the closing, then the coins fly in
        var unclaimed = Assert.IsType<SeasonPassUnclaimedRewardsPopup>(SeasonPassUnclaimedRewardsPopup.activePopup);
        Assert.NotEmpty(unclaimed.rewards);
        Tap(unclaimed.claimButton!);
        Frames(240); // the rewards fly in, then the connectivity check fails
        Assert.True(SpUserDataManager.IsEndOfSeasonPopupShown && SpUserDataManager.IsBonusBankPopupShown && SpUserDataManager.IsUnclaimedRewardsPopupShown);
        Assert.Equal(0, SpUserDataManager.UnclaimedRewardsCount);
        Assert.Equal(2880, SpUserDataManager.SeasonId); // no connection: it stays ended
        Assert.Null(NewSeasonArrivedPopup.activePopup);
        Assert.DoesNotContain("started", _raised);

        _connected = true;
        ToMainMenu(); // the next load tries again
        Assert.Equal(2881, SpUserDataManager.SeasonId);
        Assert.False(SpUserDataManager.IsSeasonEnd || SpUserDataManager.HasGoldPass);
        Assert.True(SpUserDataManager.IsFTUEDone && SpUserDataManager.HasOnlineActivation && SpUserDataManager.IsEnableLevelReached && SpUserDataManager.IsIntroLevelReached);
        Assert.Equal([2880], SpUserDataManager.PreviousGoldPassPurchases);
        Assert.Contains("started", _raised);
        Assert.True(_logs.Contains("Season 2881 has started"));
        Tap(Assert.IsType<NewSeasonArrivedPopup>(NewSeasonArrivedPopup.activePopup).closeButton!);
        Frames(40);
        popup = SeasonPassManager.SeasonPassPopup!;
        Assert.True(popup.IsOpen); // the new season opens on step 0
        Assert.Equal((0, 0f), (SpUserDataManager.CurrentLevelId, popup.ScrollY));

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
