/*
 * Boots a headless game with the splash and steps it frame by frame until the game scene is up,
 * then judges the start by its log lines, saved preferences and chosen view. Boot prepares the
 * host, the preferences and the SDKs, runs the test's own setup, and then starts the game;
 * RunUntil steps until a condition holds or its time is up. Two roads lead to the game scene, the
 * splash's own sequence and a watchdog that forces the start, and the tests check that just one
 * scene request comes out of them. The last tests call the first-session stamping directly,
 * without a splash.
 */
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Frontend;

/// <summary>The splash as the desktop starts it: the studio SDK's core, the publisher SDK, the shipped content.</summary>
public sealed class StartupTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private GameHost? _host;
    private CapturingSink? _logs;
    /// <summary>
    /// Real time just before the game starts; the watchdog's ten seconds are measured against it.
    /// </summary>
    private double _bootedAt;

    public void Dispose()
    {
        // The errors are verified last, after the shutdown, so what the shutdown logs is included.
        // The null checks let a test that failed before its host or sink existed still be
        // disposed.
        _logs?.Dispose();
        GameHost.Current?.Shutdown(false);
        LoggedErrors.VerifyTeardown();
    }

    /// <summary>
    /// Usable only after Boot, or after a test has created the host itself.
    /// </summary>
    private GameHost Host => _host!;

    /// <summary>
    /// Builds a new list at each call, so a list taken earlier does not grow with the log.
    /// </summary>
    private IReadOnlyList<string> Lines => _logs!.Entries.Select(e => e.Message).ToList();

    /// <summary>
    /// Counts requests to open the scene by the start of their log line; a second one would mean
    /// that both the sequence and the watchdog opened the game.
    /// </summary>
    private int Requests => Lines.Count(l => l.StartsWith("[SplashScreen] Opening the game scene", StringComparison.Ordinal));

    private int Forced => _logs!.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "[SplashScreen] Force start from timeout!");

    /// <summary>
    /// Based on real time, so it keeps running while Time.TimeScale is zero.
    /// </summary>
    private double Since => Time.RealtimeAsDouble - _bootedAt;

    private static SplashScreen? Splash => GameObject.FindFirstObjectByType<SplashScreen>();

    /// <summary>
    /// The scene's name alone is not enough: the level and the UI manager must exist too, because
    /// the assertions that follow read them at once.
    /// </summary>
    private static bool InGame => SceneManager.ActiveScene.Name == GameBoot.GameSceneName && Level.Instance != null && UIManager.Instance != null;

    /// <summary>
    /// The order matters: the test's setup runs after the preferences and Orvasti are ready, so it
    /// can override them, and before MorvSdk and the game start, so both see its values. A setup
    /// that replaces Prefs.Store has to set the consent key again, since the one written here stays
    /// in the old store.
    /// </summary>
    private void Boot(bool offline, Action? before = null)
    {
        Log.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, Seed = 1, Offline = offline });
        GameSetup.Apply();
        _logs = new CapturingSink();
        Prefs.SetInt(ConsentInitializer.PrePopupAcceptKey, 1);
        Orvasti.Init(false, false);
        before?.Invoke();
        MorvSdk.Start(startPublisherSdk: false);
        _bootedAt = Time.RealtimeAsDouble;
        GameBoot.Start();
    }

    /// <summary>
    /// Turns the limit into a number of frames: 12 seconds at a sixtieth each is about 720 steps.
    /// It fails the test if the condition has not held by then.
    /// </summary>
    private void RunUntil(Func<bool> condition, float seconds) => Assert.True(Host.StepUntil(condition, (int)(seconds / Frame), Frame), "it did not happen in time");

    /// <summary>
    /// The lines of an online start in their required order: the online test compares the whole
    /// list, the offline test wants none of them.
    /// </summary>
    private static readonly string[] OnlineLines =
    [
        "[SplashScreen] Internet connection established", "[SplashScreen] Waiting for to sync remote values...",
        "[SplashScreen] Remote values are synced!", "[SplashScreen] Waiting for IAPManager Initialization...",
        "[SplashScreen] IAPManager initialized!", "[SplashScreen] Waiting for Tandrio Ads Initialization...",
        "[SplashScreen] Tandrio Ads initialized!", "[SplashScreen] Waiting for Offline Event Manager Initialization...",
        "[SplashScreen] Offline Event Manager initialized!",
    ];

    [Fact]
    public void An_offline_start_skips_every_wait_and_opens_the_game_once_the_bar_is_full()
    {
        // An unreadable stamp is stored first, so the parse further down succeeds only if the
        // start has replaced it.
        Boot(offline: true, () => Prefs.SetString(SplashScreen.FirstSessionTimeKey, "not a time at all"));
        Host.RunFor(1.2f);
        var splash = Splash!;
        // the cover has faded all the way out, though the work was done long before its fade ended
        Assert.True(splash.LoadRest);
        Assert.False(splash.fadeScreen!.GameObject.ActiveSelf);

        RunUntil(() => InGame, 12f);
        Assert.DoesNotContain(Lines, l => OnlineLines.Contains(l));
        Assert.Equal(1, Requests);
        Assert.Equal(0, Forced);
        Assert.Contains("[UIPopupRegistry] All popups loaded.", Lines);
        Assert.True(MorvAdManager.TryParseFirstSession(Prefs.GetString(SplashScreen.FirstSessionTimeKey), out _));
        Assert.Equal(SceneToLoad.Game, UIManager.LoadedScene); // a new player goes straight into level 1
    }

    [Fact]
    public void An_online_start_waits_for_each_service_in_turn()
    {
        Boot(offline: false);
        RunUntil(() => InGame, 12f);
        // Filtering keeps the order of the log, so the comparison catches a line that is missing,
        // repeated or out of turn.
        var lines = Lines.Where(l => OnlineLines.Contains(l)).ToList();
        Assert.Equal(OnlineLines, lines);
        Assert.Equal(1, Requests);
        Assert.True(AdService.IsInitialized);
        // the bridge hears the rewarded results once, however often it was handed over
        var callbacks = AdService.RewardedResultCallback!.GetInvocationList();
        Assert.Single(callbacks);
        Assert.Equal(nameof(MorvAdManager.RewardedAdResultCallback), callbacks[0].Method.Name);
    }

    [Theory]
    [InlineData(3, 3, 0, SceneToLoad.Game)]
    [InlineData(4, 3, 0, SceneToLoad.MainMenu)]
    [InlineData(3, 0, 0, SceneToLoad.MainMenu)]
    [InlineData(2, 0, 600, SceneToLoad.Game)]
    public void The_game_opens_into_a_level_early_on_with_a_life_to_play_and_otherwise_into_the_menu(int level, int lives, int infinite, SceneToLoad view)
    {
        Boot(offline: true, () =>
        {
            Prefs.SetInt(Level.SelectedLevelIndexKey, level);
            CurrentGame.Lives = lives;
            CurrentGame.InfiniteLives = infinite;
        });
        RunUntil(() => InGame, 12f);
        Host.Step(Frame);
        // The rows depend on a return level of 3: level 3 with lives still opens the level, level
        // 4 opens the menu. With no lives, level 3 goes to the menu, while infinite lives let
        // level 2 start.
        Assert.Equal(3, RemoteDefaultConfig.Shared.mainMenuReturnLevel);
        Assert.Equal(view, SceneTransition.LoadingScene);
        Assert.Equal(view, UIManager.LoadedScene);
    }

    private sealed class CountingStore : MemoryPreferenceStore
    {
        /// <summary>
        /// Counts calls to Save; the tests compare it before and after the forced start.
        /// </summary>
        public int Saves;
        public override void Save() => Saves++;
    }

    /// <summary>Once armed, its next save throws.</summary>
    private sealed class NextSaveFails : MemoryPreferenceStore
    {
        /// <summary>
        /// Off at first, so that the saves made during Boot pass.
        /// </summary>
        public bool Armed;

        public override void Save()
        {
            if (!Armed) return;
            // Disarmed before the throw, so one save fails and the later ones succeed.
            Armed = false;
            throw new IOException("disk full");
        }
    }

    [Fact]
    public void A_step_that_throws_is_logged_by_its_name_and_the_start_goes_on()
    {
        LoggedErrors.Expect("failed; the start goes on: System.IO.IOException: disk full");
        var store = new NextSaveFails();
        Boot(offline: true, () =>
        {
            Prefs.Store = store;
            Prefs.SetInt(ConsentInitializer.PrePopupAcceptKey, 1);
        });
        // the splash's sequence begins on the next frame: the first of its steps that saves fails
        store.Armed = true;
        RunUntil(() => InGame, 12f);
        // Just one step may report a failure, since the store fails once. The prefix shows that
        // the message goes on to name the step.
        Assert.Single(_logs!.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[SplashScreen] the ", StringComparison.Ordinal)
            && e.Message.Contains("failed; the start goes on", StringComparison.Ordinal));
        Assert.Equal(1, Requests);
        Assert.Equal(0, Forced);
    }

    [Fact]
    public void A_store_that_never_starts_is_overtaken_by_the_watchdog_after_ten_seconds_with_one_scene_request()
    {
        LoggedErrors.Expect("[MORV][IAP] Initialization failed");
        var store = new CountingStore();
        Boot(offline: false, () =>
        {
            Prefs.Store = store;
            Prefs.SetInt(ConsentInitializer.PrePopupAcceptKey, 1);
            // With the store unavailable the wait for IAPManager does not end by itself, which
            // leaves the start to the watchdog.
            AppStore.Options.Available = false;
        });
        // Stops just short of ten seconds to show that the watchdog has not fired early and that
        // the sequence is still stuck at the store.
        RunUntil(() => Since >= 9.9, 11f);
        Assert.Equal(0, Forced);
        Assert.Contains("[SplashScreen] Waiting for IAPManager Initialization...", Lines);
        // Taken before the forced start, so the rise checked below belongs to that road.
        int saves = store.Saves;

        RunUntil(() => Forced > 0, 0.3f);
        Assert.InRange(Since, 9.95, 10.1);
        // the forced road keeps the preferences as the sequence's own road does
        Assert.True(store.Saves > saves);
        RunUntil(() => InGame, 3f);
        // Five more seconds in the game give a late second request or a second forced start time
        // to show up.
        Host.RunFor(5f);
        Assert.Equal(1, Forced);
        Assert.Equal(1, Requests);
    }

    [Fact]
    public void A_sequence_done_at_nine_and_a_half_seconds_with_its_bar_full_at_ten_and_a_half_keeps_the_watchdog_out()
    {
        // The ads hold the sequence open, so the test can choose the moment at which the work is
        // done.
        Boot(offline: false, () => AdService.Options.NeverInitializes = true);
        RunUntil(() => Since >= 9.5, 11f);
        Assert.Contains("[SplashScreen] Waiting for Tandrio Ads Initialization...", Lines);
        var splash = Splash!;
        // Set by hand in place of the ads' own answer; one frame later the sequence has finished.
        splash.TandrioAdsInitialized = true;
        Host.Step(Frame);
        Assert.True(splash.LoadRest);
        // the bar stands still until 10.5 s of real time
        Time.TimeScale = 0f;
        RunUntil(() => Since >= 10.5, 1.5f);
        // Ten seconds have passed and the game has not started, yet no force may follow: finished
        // work keeps the watchdog out, even when the bar is still short of its end.
        Assert.False(splash.StartGame);
        Time.TimeScale = 1f;

        RunUntil(() => InGame, 3f);
        Assert.Equal(0, Forced);
        Assert.Equal(1, Requests);
    }

    [Fact]
    public void A_watchdog_that_fires_before_the_preload_ends_still_starts_the_game()
    {
        // A timeout of zero makes the watchdog fire right away, while the preload is still
        // running; the game must open once all the same.
        Boot(offline: true, () => Orvasti.RemoteConfig.SetValue(SplashScreen.TimeoutKey, "0"));
        RunUntil(() => InGame, 12f);
        Assert.Equal(1, Forced);
        Assert.Equal(1, Requests);
    }

    [Fact]
    public void Ads_that_started_before_the_splash_count_as_ready()
    {
        Boot(offline: false, () => AdService.Initialize(false));
        // The limit of nine seconds lies below the watchdog's ten, so a start that hung on the ads
        // and was then forced would fail here.
        RunUntil(() => InGame, 9f);
        Assert.Equal(0, Forced);
        Assert.Contains("[SplashScreen] Tandrio Ads initialized!", Lines);
    }

    [Fact]
    public void The_bar_shows_its_percentage_in_both_labels_and_holds_until_the_work_is_done()
    {
        Boot(offline: false, () => AdService.Options.NeverInitializes = true);
        // the hold point is drawn when the bar starts: until then there is none to reach
        RunUntil(() => Splash is { LoadingPercentage: > 0f, LoadingAnimator: { } a } s && a.GetCurrentAnimatorStateInfo(0).NormalizedTime >= s.LoadingPercentage, 9f);
        Host.RunFor(1f);
        var splash = Splash!;
        float hold = splash.LoadingPercentage;
        Assert.InRange(hold, 0.7f, 0.9f);
        // A second after the hold point was reached the animator stands still, so the bar waits
        // there and does not creep on.
        Assert.Equal(0f, splash.LoadingAnimator!.Speed);
        Assert.Equal(splash.loadingText!.Text, splash.loadingTextDark!.Text);
        // The cast cuts the fraction off: a normalized time of 0.756 reads as 75%, not 76%.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(splash.LoadingAnimator.GetCurrentAnimatorStateInfo(0).NormalizedTime * 100f)), splash.loadingText.Text);
        Assert.False(splash.LoadRest);
        splash.TandrioAdsInitialized = true;
        RunUntil(() => InGame, 3f);
        Assert.Equal(0, Forced);
    }

    /// <summary>
    /// Each row holds the stored text, null for no entry, and whether a new stamp must replace it.
    /// A stamp in the future is replaced like an unreadable one; a past one is kept with a Z, with
    /// an offset or without a zone.
    /// </summary>
    public static TheoryData<string?, bool> Stamps => new()
    {
        { null, true },
        { "2999-01-01T00:00:00.0000000Z", true },
        { "not a time at all", true },
        { "2020-05-01T10:00:00.0000000Z", false },
        { "2020-05-01T10:00:00.0000000+09:00", false },
        { "2020-05-01T10:00:00", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Stamps))]
    public void The_first_session_is_stamped_unless_a_readable_past_stamp_is_kept(string? stored, bool stamped)
    {
        _host = GameHost.CreateHeadless();
        if (stored != null) Prefs.SetString(SplashScreen.FirstSessionTimeKey, stored);
        var before = DateTime.UtcNow;

        SplashScreen.StampFirstSession();

        var text = Prefs.GetString(SplashScreen.FirstSessionTimeKey);
        if (!stamped)
        {
            // A stamp that is kept must stay the same text, not be rewritten in another format.
            Assert.Equal(stored, text);
            return;
        }
        // A new stamp is UTC in the round-trip format, with seven decimals and a closing Z.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$", text);
        Assert.True(MorvAdManager.TryParseFirstSession(text, out var at));
        // One second of slack on either side of the call.
        Assert.InRange(at, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void A_stamp_just_ahead_of_now_in_another_time_zone_is_replaced()
    {
        _host = GameHost.CreateHeadless();
        // If it is 12:00 UTC now, this is 13:00 UTC written as 06:00-07:00. Its clock reading
        // looks six hours old, so a comparison that ignored the offset would wrongly keep it.
        var ahead = new DateTimeOffset(DateTime.UtcNow.AddHours(1)).ToOffset(TimeSpan.FromHours(-7));
        Prefs.SetString(SplashScreen.FirstSessionTimeKey, ahead.ToString("o", CultureInfo.InvariantCulture));
        SplashScreen.StampFirstSession();
        // The stored text ended in -07:00, so a closing Z proves that it was replaced.
        Assert.EndsWith("Z", Prefs.GetString(SplashScreen.FirstSessionTimeKey));
    }
}
