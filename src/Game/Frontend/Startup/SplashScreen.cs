using System.Collections;
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The splash scene's start-up of the run: it stamps the first session, preloads the large popups, takes the
/// remote values, switches development mode, starts the ads, loads the cloud save, the season pass, the lives and
/// the pre-booster data, waits for the online services when the device is online, and opens the game scene into a
/// level or the main menu. A loading bar with its percentage fills meanwhile, and a watchdog in real time forces
/// the start when a service never answers. Every step stands alone: one that fails is logged by its name and the
/// start goes on. The game scene is asked for once, by whichever of the sequence and the watchdog gets there first.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    public const string SceneName = "Splash";
    public const int SceneBuildIndex = 1;
    public const string FirstSessionTimeKey = MorvAdManager.FirstSessionTimeKey;
    public const string TimeoutKey = "splash_screen_timeout_duration";
    public const int DefaultTimeout = 10;

    /// <summary>The bar's state; its normalized time is the bar's progress.</summary>
    public const string BarState = "Loading";
    public const float BarLength = 2.2f;
    public const float FadeDuration = 0.6f;

    /// <summary>The full-screen cover that fades out when the bar starts.</summary>
    public Image? fadeScreen;

    public RemoteDefaultConfig Config = RemoteDefaultConfig.Shared;
    public GameFlowConfig? FlowConfig;
    public GameConfig? gameConfig;

    /// <summary>The percentage, in light and in dark (its shadow); always the same text.</summary>
    public Label? loadingText, loadingTextDark;

    public Animator? LoadingAnimator;

    /// <summary>The ad service has reported its start.</summary>
    public bool TandrioAdsInitialized;

    private float _loadingPercentage;
    private bool _loadRest;
    private bool _startGame;
    private bool _endStepsReached;
    private bool _forced;
    private bool _sceneRequested;

    /// <summary>The bar's hold point, drawn when the bar starts.</summary>
    public float LoadingPercentage => _loadingPercentage;

    /// <summary>The sequence has done its work: the bar may run past its hold point.</summary>
    public bool LoadRest => _loadRest;

    /// <summary>The bar has reached its end.</summary>
    public bool StartGame => _startGame;

    /// <summary>The watchdog forced the start.</summary>
    public bool Forced => _forced;

    protected override void Awake()
    {
        gameConfig ??= GameBoot.Config;
        if (FlowConfig == null)
        {
            FlowConfig = GameBoot.FlowRecord;
            FlowConfig.RemoteDefaultConfig = Config;
        }
    }

    protected override void Start()
    {
        // cleared once, here: the bar's start must not undo a watchdog that got there first
        _loadRest = false;
        StartCoroutine(StartSequence());
    }

    private IEnumerator StartSequence()
    {
        StartCoroutine(TimeOutCR());
        Step("the first-session stamp", StampFirstSession);
        // a desktop window never dims the screen: there is no sleep time-out to lift
        Step("the server time", () => _ = ServerTimer.Instance);
        Step("the grant handler", () =>
        {
            Orvasti.OnCollectibleClaimed -= CurrentGame.OnCollectibleClaimed;
            Orvasti.OnCollectibleClaimed += CurrentGame.OnCollectibleClaimed;
        });
        Step("the update notice", UpdateArrivedPopup.ResetUpdateArrivedPopup);
        yield return Guarded("the popup preload", ResourceOptimizer.LoadAllPopupsAsync());

        Step("the loading bar", () =>
        {
            StartCoroutine(StartLoadingAnimation());
            FadeCover();
        });
        bool synced = false;
        Step("the remote values", () => synced = MorvRemoteConfig.SyncAllRemoteValues(Config));
        Step("the debug options", SwitchDevelopmentMode);
        Step("the ads", StartAds);
        bool online = Application.InternetReachability != NetworkReachability.NotReachable;
        Step("the cloud save", LoadCloudSave);
        Step("the season-pass record", SpUserDataManager.LoadUserData);
        Step("the season-pass configuration", () => SpConfigManager.LoadConfig(Config));
        Step("the lives", () => LifeController.Instance?.Init(Config.lifeRegenDuration));
        Step("the pre-booster configuration", () => PreBoosterConfigManager.Initialize(Config));
        Step("the win-streak configuration", () => ConsecutiveWinConfigManager.Initialize(Config));
        Step("the pre-booster record", PreBoosterUserDataManager.Load);

        if (online)
        {
            Log.Info("[SplashScreen] Internet connection established");
            Log.Info("[SplashScreen] Waiting for to sync remote values...");
            while (!synced) yield return null;
            Log.Info("[SplashScreen] Remote values are synced!");
            Log.Info("[SplashScreen] Waiting for IAPManager Initialization...");
            while (!PurchasesReady()) yield return null;
            Log.Info("[SplashScreen] IAPManager initialized!");
            Log.Info("[SplashScreen] Waiting for Tandrio Ads Initialization...");
            while (!TandrioAdsInitialized) yield return null;
            Log.Info("[SplashScreen] Tandrio Ads initialized!");
            Log.Info("[SplashScreen] Waiting for Offline Event Manager Initialization...");
            yield return Guarded("the offline events", OfflineEventManager.Instance.SendAllEvents());
            Log.Info("[SplashScreen] Offline Event Manager initialized!");
        }

        if (_forced) yield break;
        _endStepsReached = true;
        Step("the preference flush", Prefs.Save);
        Step("the level flow", SetFlow);
        _loadRest = true;
        // the cover's fade runs out: frozen where it stood, a fast start kept the splash under it
        bool intoLevel = StartCondition(Config);
        while (!_startGame) yield return null;
        RequestScene(intoLevel);
    }

    /// <summary>The watchdog: after the remote time-out in real time, a sequence that has not reached its end is overtaken.</summary>
    private IEnumerator TimeOutCR()
    {
        Log.Info("[SplashScreen] Timeout CR started...");
        int seconds = Orvasti.RemoteConfig.GetInt(TimeoutKey, DefaultTimeout);
        yield return new WaitForSecondsRealtime(seconds);
        if (_startGame || _endStepsReached) yield break;
        _forced = true;
        Step("the level flow", SetFlow);
        Log.Warning("[SplashScreen] Force start from timeout!");
        // the forced road keeps what the player did as the sequence's road does
        Step("the preference flush", Prefs.Save);
        _loadRest = true;
        bool intoLevel = StartCondition(Config);
        while (!_startGame) yield return null;
        RequestScene(intoLevel);
    }

    /// <summary>
    /// The loading bar: it holds at a few early percentages for a moment, and at a random point between 70 and
    /// 90 % until the sequence has done its work; at its end the game scene may load.
    /// </summary>
    private IEnumerator StartLoadingAnimation()
    {
        _loadingPercentage = GameRandom.Range(0.7f, 0.9f);
        int count = GameRandom.Range(2, 5);
        var pauses = new int[count];
        for (int i = 0; i < count; i++) pauses[i] = GameRandom.Range(0, 8);
        var bar = LoadingAnimator;
        if (bar == null)
        {
            Log.Error("[SplashScreen] The splash has no loading bar; the game starts once the work is done.");
            while (!_loadRest) yield return null;
            _startGame = true;
            yield break;
        }
        bar.Play(BarState, 0, 0f);
        bar.Speed = 1f;
        while (true)
        {
            float t = bar.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            int shown = Math.Clamp((int)(t * 100f), 0, 100);
            ShowPercentage(shown);
            if (Array.IndexOf(pauses, (int)(t * 100f)) >= 0)
            {
                bar.Speed = 0f;
                yield return WaitForEndOfFrame.Instance;
                yield return new WaitForSeconds(GameRandom.Range(0.3f, 0.6f));
                bar.Speed = 1f;
            }
            if (t >= _loadingPercentage)
            {
                bar.Speed = 0f;
                while (!_loadRest) yield return null;
                bar.Speed = 1f;
            }
            yield return WaitForEndOfFrame.Instance;
            if (t >= 1f)
            {
                _startGame = true;
                yield break;
            }
        }
    }

    private void ShowPercentage(int percent)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        if (loadingText != null) loadingText.Text = text;
        if (loadingTextDark != null) loadingTextDark.Text = text;
    }

    private void FadeCover()
    {
        var cover = fadeScreen;
        if (cover == null) return;
        Tweens.To(() => cover.Alpha, a => cover.Alpha = a, 0f, FadeDuration).SetEase(Ease.Linear).SetTarget(cover)
            .OnComplete(() => cover.GameObject.SetActive(false));
    }

    /// <summary>
    /// Stamps the first session with the current UTC time (round-trip form) when none is stored, or when the stored one
    /// lies ahead of now or cannot be read as a time; an empty stored text stays.
    /// </summary>
    public static void StampFirstSession()
    {
        var now = DateTime.UtcNow;
        if (Prefs.HasKey(FirstSessionTimeKey))
        {
            var text = Prefs.GetString(FirstSessionTimeKey, "");
            if (text.Length == 0) return;
            if (MorvAdManager.TryParseFirstSession(text, out var stamped) && stamped <= now) return;
        }
        Prefs.SetString(FirstSessionTimeKey, now.ToString("o", CultureInfo.InvariantCulture));
    }

    private void SwitchDevelopmentMode()
    {
        bool on = Config.adminPanelOn;
        if (gameConfig != null) gameConfig.OnDevelopmentMode = on;
        if (!on) return;
        DebugPanel.Initialize();
        DebugPanel.TriggerEnabled = true;
    }

    private void StartAds()
    {
        // heard first: a service that reports during the call, or already did, is not missed
        AdService.SdkInitialized -= OnAdsInitialized;
        AdService.SdkInitialized += OnAdsInitialized;
        if (AdService.IsInitialized) TandrioAdsInitialized = true;
        AdService.Initialize(false);
        AdService.RewardedResultCallback -= MorvAdManager.RewardedAdResultCallback;
        AdService.RewardedResultCallback += MorvAdManager.RewardedAdResultCallback;
    }

    private void OnAdsInitialized() => TandrioAdsInitialized = true;

    protected override void OnDestroy() => AdService.SdkInitialized -= OnAdsInitialized;

    /// <summary>Saves always have a record; with "load_saved_data" the saved copy is restored into it first.</summary>
    private void LoadCloudSave()
    {
        var record = new PlayerSaveData();
        Orvasti.RegisterStorage(record);
        if (!Config.loadSavedData) return;
        Orvasti.LoadStorage(record);
        Log.Info("[SplashScreen] Storage data loaded!");
    }

    private static bool PurchasesReady()
    {
        try { return MorvCore.IAPManager?.IsInitalized() == true; }
        catch (Exception ex)
        {
            Log.Error($"[SplashScreen] The purchase module's state could not be read: {ex.Message}");
            return false;
        }
    }

    private void SetFlow()
    {
        var flow = FlowConfig ?? GameBoot.FlowRecord;
        GameBoot.SetUpFlow(flow);
    }

    /// <summary>
    /// Straight into a level while the player's level number is at most the remote "main_menu_return_level" and a life
    /// (or infinite-life time) is left; otherwise the main menu.
    /// </summary>
    public static bool StartCondition(RemoteDefaultConfig config) =>
        Level.selectedIndex <= config.mainMenuReturnLevel && (CurrentGame.Lives > 0 || CurrentGame.InfiniteLives > 0);

    private void RequestScene(bool intoLevel)
    {
        if (_sceneRequested) return;
        _sceneRequested = true;
        Log.Info($"[SplashScreen] Opening the game scene into {(intoLevel ? "the level" : "the main menu")}.");
        SceneTransition.Load(GameBoot.GameSceneName, intoLevel ? SceneToLoad.Game : SceneToLoad.MainMenu, 0f);
    }

    private static void Step(string name, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[SplashScreen] {name} failed; the start goes on: {ex}"); }
    }

    /// <summary>Runs a nested routine; one that throws ends there (logged by its name) and the sequence goes on.</summary>
    private static IEnumerator Guarded(string name, IEnumerator routine) =>
        Routines.Guarded(routine, ex => Log.Error($"[SplashScreen] {name} failed; the start goes on: {ex}"));
}
