using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Systems.Shop;
using Countdown = Skelvane.Game.Puzzle.Timer;

namespace Skelvane.Game.Puzzle;

public sealed partial class Level
{
    /// <summary>
    /// Played when the level flow holds no level at all (no level files shipped yet); a level file that is
    /// missing or unreadable still returns to the menu.
    /// </summary>
    public LevelConfig? emptyFlowRecord;

    /// <summary>Raised once the scene start has run either branch (tests and tools wait on it).</summary>
    public event Action? SceneStarted;

    protected override void Awake()
    {
        Instance = this;
        LevelInfo.Current = new RunningLevelInfo(this);
        SubscribeUntilDestroyed(() => CurrentGame.OnMoneyChanged += OnMoneyChanged, () => CurrentGame.OnMoneyChanged -= OnMoneyChanged);
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        Time.TargetFrameRate = 60;
        Haptics.Enabled = CurrentGame.Vibrate;
        CurrentGame.SoundFx = CurrentGame.SoundFx;
        if (Prefs.GetInt(InitialMoneyGivenKey, 0) != 1)
        {
            CurrentGame.ChangeMoney(RemoteDefaultConfig.gameStartMoneyAmount, "initial_money_amount", false, selectedIndex);
            Prefs.SetInt(InitialMoneyGivenKey, 1);
            Prefs.Save();
        }
    }

    protected override void Start()
    {
        Safe("Services", CheckForInstances);
        _timers = [];
        IsLevelStarted = false;
        LevelActive = true;
        Safe("Clearing touch locks", () => InputManager.ClearTouchLocks());
        FirstMoveMade = false;
        if (durationText != null) durationTextOriginalSize = durationText.LocalScale;
        ShowLevelNumber(selectedIndex);
        retryCount = 0;
        Safe("Lives check", HandleLife);
        Safe("Update notice", UpdateArrivedPopup.HandleUpdateArrivedPopup);
        if (SceneTransition.LoadingScene == SceneToLoad.Game) StartLevelBranch();
        else StartMenuBranch();
        Raise(SceneStarted, nameof(SceneStarted));
    }

    /// <summary>Makes sure the shop, lives, season-pass and pre-booster services exist and are set up for this level.</summary>
    private void CheckForInstances()
    {
        var remote = RemoteDefaultConfig;
        if (remote.seasonpassVersion == 0) ShowSeasonPassIconV2();
        Safe("Shop", () =>
        {
            if (!ShopController.Instance.IsAlive()) CreateShopController();
            if (!ShopController.Initialized) ShopController.Instance?.Initialize();
        });
        Safe("Lives", () => LifeController.Instance?.Init(remote.lifeRegenDuration));
        Safe("Season pass", () => SeasonPassManager.Instance?.Init(selectedIndex));
        Safe("Pre-boosters", () => PreBoosterManager.Instance?.Initialize(selectedIndex));
    }

    private void CreateShopController()
    {
        var template = GameConfig.ShopControllerTemplate?.Get();
        var go = template != null ? template.Instantiate() : new GameObject("ShopController");
        if (go.GetComponent<ShopController>() == null) go.AddComponent<ShopController>();
    }

    /// <summary>With no lives and no infinite-life time, a level cannot be opened: back to the menu, which offers more lives.</summary>
    private static void HandleLife()
    {
        if (CurrentGame.Lives != 0 || CurrentGame.InfiniteLives != 0) return;
        if (SceneTransition.LoadingScene == SceneToLoad.Game)
            SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
        MoreLivesPopup.Show();
    }

    private void StartLevelBranch()
    {
        IsLevelStarted = true;
        var flow = gameFlowConfig;
        currentLevelIndex = flow?.GetCurrentLevelIndex() ?? -1;
        Safe("Retry button", () => UIManager.InGameCanvasController?.SetRetryButtonInactive());

        bool crowd = false;
        LevelConfig? record = null;
        string name = $"level {selectedIndex} (file {currentLevelIndex})";
        try
        {
            if (SceneMail.IsPlayTestPosted)
            {
                name = $"the play-test level {selectedIndex}";
                // taking the play test clears its mail, with or without a flow of levels
                record = (flow ?? GameFlowConfig.CreateDefault()).LoadSelectedIndex();
            }
            else if (Prefs.GetInt(LoadCrowdKey, 0) == 1)
            {
                crowd = true;
                name = "the crowd level";
                record = LevelFile.LoadPath(LevelFile.CrowdLevelPath);
            }
            else if (flow != null)
            {
                flow.OnLevelStart(currentLevelIndex);
                record = flow.GetCurrentLevelConfig();
            }
        }
        catch (Exception ex)
        {
            Log.Error($"[Level] The level record could not be read: {ex}");
            record = null;
        }

        if (record == null && currentLevelIndex < 0 && emptyFlowRecord != null)
        {
            Log.Warning("[Level] The level flow has no level to play; playing the placeholder level.");
            record = emptyFlowRecord;
        }
        if (record == null)
        {
            // nothing to build without a record: go back to the menu rather than show a dead level
            ReturnToMenu($"[Level] No level record for {name}; returning to the main menu.", crowd);
            return;
        }
        LevelConfig = record;

        Safe("Difficulty canvas", () => UIManager.Instance?.SetDifficultyCanvas());

        try
        {
            BuildLevel(record);
        }
        catch (Exception ex)
        {
            // a half-built level is never played: the player would face an empty or broken board
            CrashReporter.RecordException(ex);
            ReturnToMenu($"[Level] Building {name} failed ({ex.GetType().Name}: {ex.Message}); returning to the main menu.", crowd);
            return;
        }

        if (Prefs.GetInt(RateUsShownKey, 0) != 1 && selectedIndex >= RemoteDefaultConfig.rateUsAppearLevel)
        {
            Prefs.SetInt(RateUsShownKey, 1);
            Safe("Rate-us prompt", RateUsPopupController.ShowRateUsPopup);
        }

        if (crowd)
        {
            Safe("Crowd level", () => board.SetUpCrowdLevel());
            Prefs.SetInt(LoadCrowdKey, 0);
        }
    }

    /// <summary>The countdown, the board, the booster bar, the ropes and the pre-booster flow; a failure of any ends the level.</summary>
    private void BuildLevel(LevelConfig record)
    {
        _levelTimer = new Countdown();
        _levelTimer.Init(record.LevelDuration);
        _levelTimer.TimeUp += OnTimeUp;
        _timers.Add(_levelTimer);
        _levelTimerVisualizer?.Init(_levelTimer);

        board.Init(record);
        boostersUI.Init();
        ropes.Init(record.ConnectionData);
        PreBoosterManager.PreBoosterHandler?.RunInGameFlow();
    }

    /// <summary>
    /// The level cannot be played: one error line, no countdown left to tick, back to the menu. Nothing further
    /// of the level runs (no first move, no stake, no prompt); the one-shot crowd request is used up.
    /// </summary>
    private void ReturnToMenu(string error, bool crowd)
    {
        Log.Error(error);
        if (crowd) Prefs.SetInt(LoadCrowdKey, 0);
        _timers.Clear();
        IsLevelStarted = false;
        LevelActive = false;
        SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
    }

    private void StartMenuBranch()
    {
        Safe("Level holes", UIManager.SetMainMenuLevelHoles);
        Safe("Season-pass tokens", () =>
        {
            int tokens = SpUserDataManager.EarnedTokensForAnimation;
            if (tokens <= 0) return;
            var bar = SeasonPassManager.MmTokenProgressBar;
            JumpingToken.Play(bar?.TokenIconTarget, bar?.MainButtonRect, tokens, SoundType.KeyPick,
                () => SeasonPassManager.MmTokenProgressBar?.CalculateMainMenuTokenProgress());
            SpUserDataManager.EarnedTokensForAnimation = 0;
        });
        int earned = SceneMail.TakeEarnedMoney();
        if (earned > 0)
        {
            CurrentGame.ChangeMoney(earned, "level_complete", false, selectedIndex - 1);
            Safe("Coin fly-in", () => UIManager.SpawnCoins(earned, null));
        }
    }

    // scene views, see Level.View.cs
    partial void ShowLevelNumber(int number);
    partial void ShowSeasonPassIconV2();
}
