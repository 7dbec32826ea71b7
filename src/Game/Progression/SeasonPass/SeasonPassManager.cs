using System.Collections;
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// The season pass's rules in the game scene. Each load records whether the player has reached the intro and enable
/// levels, notices a season that is over and otherwise brings the player's step and tiers up to date; it grants tokens
/// for won levels, pays out claimed rewards, activates the gold pass, runs the end-of-season sequence and, after an
/// online check, starts the next season. Its events are static (they outlive the scene); the player's progress is
/// <see cref="SpUserDataManager"/>'s.
/// </summary>
public sealed class SeasonPassManager : Behaviour
{
    public const string GoldPassProductId = "com.morvgames.skelvane.season_pass";
    public const string PlayerDataResetLine = "Player Data Reset";
    public const string ClaimErrorLine = "SeasonPassItem Claim Error: ";

    private static readonly SceneStatic<SeasonPassManager?> InstanceSlot = new("SeasonPassManager.Instance");
    private static readonly StaticEvent<Action> DataUpdated = new("SeasonPassManager.OnDataUpdated");
    private static readonly StaticEvent<Action> PopUpExitButtonClicked = new("SeasonPassManager.OnPopUpExitButtonClicked");
    private static readonly StaticEvent<Action> SeasonPassPurchased = new("SeasonPassManager.OnSeasonPassPurchased");
    private static readonly StaticEvent<Action> SeasonStarted = new("SeasonPassManager.OnSeasonStarted");
    private static readonly StaticEvent<Action> SeasonEnded = new("SeasonPassManager.OnSeasonEnd");
    private static readonly StaticEvent<Action> Initialized = new("SeasonPassManager.OnInitialized");

    public static SeasonPassManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>A refresh brought the player's progress up to date.</summary>
    public static event Action? OnDataUpdated { add => DataUpdated.Add(value); remove => DataUpdated.Remove(value); }

    public static event Action? OnPopUpExitButtonClicked { add => PopUpExitButtonClicked.Add(value); remove => PopUpExitButtonClicked.Remove(value); }

    /// <summary>The gold pass was bought or granted (also when the season already had it).</summary>
    public static event Action? OnSeasonPassPurchased { add => SeasonPassPurchased.Add(value); remove => SeasonPassPurchased.Remove(value); }

    public static event Action? OnSeasonStarted { add => SeasonStarted.Add(value); remove => SeasonStarted.Remove(value); }

    public static event Action? OnSeasonEnd { add => SeasonEnded.Add(value); remove => SeasonEnded.Remove(value); }

    /// <summary>The manager is set up for this load (server grants that waited for it apply here).</summary>
    public static event Action? OnInitialized { add => Initialized.Add(value); remove => Initialized.Remove(value); }

    /// <summary>The popup of the variant in use.</summary>
    public static SeasonPassPopup? SeasonPassPopup => Instance.IsAlive() ? Instance!._popup : null;

    /// <summary>The tutorial of the variant in use.</summary>
    public SeasonPassFTUE? Tutorial => _ftue;

    /// <summary>The main menu's token bar.</summary>
    public static MMTokenProgressBar? MmTokenProgressBar => Instance.IsAlive() ? Instance!.mmTokenProgressBar : null;

    // ---- references set in the scene ----

    public MMTokenProgressBar? mmTokenProgressBar;
    public GameObject? mmTokenProgressBarContainer;

    /// <summary>The teaser shown between the intro and the enable level.</summary>
    public GameObject? seasonPassIntroIcon;

    public SeasonPassPopup? seasonPassPopup;
    public SeasonPassFTUE? FTUE;
    public SeasonPassPopup? seasonPassPopupV0;
    public SeasonPassFTUE? FTUE_v2;

    /// <summary>The reward icon's template; its root carries a <see cref="FloatingIcon"/>.</summary>
    public Template? floatingIconTemplate;

    // ---- switches ----

    /// <summary>Lets a key restart the tutorial.</summary>
    public bool IsDebugMode;

    // each forces its state as if the level were reached or the tutorial done (tests turn them on)
    public bool isIntroLevelReached;
    public bool isEnableLevelReached;
    public bool isFTUEDone;

    /// <summary>Raise <see cref="OnDataUpdated"/> after each refresh.</summary>
    public bool updateMMTokenOnDataUpdated = true;

    /// <summary>Progress bars and step animations run in zero time.</summary>
    public bool AnimateInstantly = true;

    // ---- state ----

    /// <summary>The gold pass's price for the offers ("-" while the store knows no price).</summary>
    public string SeasonPassOfferText = "";

    /// <summary>The analytics source of the next gold-pass activation, set by whoever opens the purchase.</summary>
    public string GoldPassActivationSource = "";

    private SeasonPassPopup? _popup;
    private SeasonPassFTUE? _ftue;
    private bool _initPending;
    private bool _restartRunning;
    private IIAPManager? _priceSource;

    /// <summary>Adds the manager and its countdown to the scene's services object (the season pass's scene part adds its views).</summary>
    public static SeasonPassManager AddTo(GameObject services)
    {
        var manager = services.AddComponent<SeasonPassManager>();
        services.AddComponent<SeasonPassTimer>();
        return manager;
    }

    protected override void Awake()
    {
        Instance = this;
        _popup = seasonPassPopup;
        _ftue = FTUE;
    }

    protected override void Start()
    {
        if (!SpConfigManager.IsSeasonPassActive || !SpUserDataManager.IsEnableLevelReached) return;
        // both variants' popups: the variant is chosen in Init, which may run before or after this
        foreach (var popup in new[] { seasonPassPopup, seasonPassPopupV0 }.Distinct())
            if (popup != null) SubscribeUntilDestroyed(() => popup.OnExitButtonClickedEvent += HandleOnPopUpExitButtonClicked, () => popup.OnExitButtonClickedEvent -= HandleOnPopUpExitButtonClicked);
        SubscribeUntilDestroyed(() => SeasonPassTimer.OnSeasonEnd += EndSeason, () => SeasonPassTimer.OnSeasonEnd -= EndSeason);
        // the debug options' season-pass buttons
        SubscribeUntilDestroyed(() => DebugOptions.OnTokensAdded += AddTokenToCount, () => DebugOptions.OnTokensAdded -= AddTokenToCount);
        SubscribeUntilDestroyed(() => DebugOptions.OnAnimationSpeedChanged += ToggleAnimateInstantly, () => DebugOptions.OnAnimationSpeedChanged -= ToggleAnimateInstantly);
        SubscribeUntilDestroyed(() => DebugOptions.OnSeasonEnd += EndSeason, () => DebugOptions.OnSeasonEnd -= EndSeason);
        SubscribeUntilDestroyed(() => DebugOptions.OnPlayerDataReset += ResetUserData, () => DebugOptions.OnPlayerDataReset -= ResetUserData);
    }

    protected override void Update()
    {
        if (!_initPending || ServerTimer.GetServerTimeAsLong() <= 0) return;
        _initPending = false;
        FinishInit();
    }

    protected override void OnDestroy()
    {
        if (_priceSource != null) _priceSource.Initialized -= SetOfferPriceText;
        _priceSource = null;
        if (Instance == this) Instance = null;
    }

    private static bool InMainMenu => SceneTransition.LoadingScene == SceneToLoad.MainMenu;

    private bool TutorialDone => SpUserDataManager.IsFTUEDone || isFTUEDone;

    private static bool ServerTimeKnown => ServerTimer.GetServerTimeAsLong() > 0;

    // ---- set-up of a load ----

    /// <summary>
    /// Sets the pass up for this load with the player's level number. The season steps wait until the server time is
    /// known: before that the clock would count from 1970 and could end or restart a season on it.
    /// </summary>
    public void Init(int currentLevel)
    {
        if (Level.RemoteDefaultConfig.seasonpassVersion != 0)
        {
            if (FTUE_v2 != null && FTUE_v2 != FTUE) Destroy(FTUE_v2);
        }
        else
        {
            _popup = seasonPassPopupV0;
            _ftue = FTUE_v2;
            if (FTUE != null && FTUE != FTUE_v2) Destroy(FTUE);
        }
        UpdateSeasonPassState(currentLevel);
        UpdateSeasonPassUI();
        if (!SpConfigManager.IsSeasonPassActive || !SpUserDataManager.IsEnableLevelReached) return;
        if (!ServerTimeKnown)
        {
            _initPending = true;
            return;
        }
        FinishInit();
    }

    private void FinishInit()
    {
        if (!TutorialDone && SpUserDataManager.SeasonId != SpConfigManager.SeasonId) SpUserDataManager.SeasonId = SpConfigManager.SeasonId;
        if (!TutorialDone && InMainMenu) StartTutorial();
        if (SpUserDataManager.HasGoldPass && !SpUserDataManager.IsPurchasePopupShown) SeasonPassPurchaseCompletedPopup.Show();
        if (!SpUserDataManager.IsSeasonEnd && SpUserDataManager.SeasonId < SpConfigManager.SeasonId && TutorialDone) EndSeason();
        if (SpUserDataManager.IsSeasonEnd)
        {
            HandleSeasonEndFlow();
            ShowBar(false);
            return;
        }
        SetOfferPriceText();
        PopulateUserData();
        RefreshUserData();
        Safe("popup", () => _popup?.Initialize(false));
        RefreshBar();
        Raise(Initialized, "OnInitialized");
    }

    private void StartTutorial()
    {
        if (_ftue != null) _ftue.Init();
        else
        {
            // a scene without the tutorial's view (a test scene): the tutorial counts as seen
            Log.Info("[SeasonPass] No tutorial view: the tutorial is marked done.");
            SpUserDataManager.IsFTUEDone = true;
        }
    }

    /// <summary>Records whether the level number has reached the intro and the enable level (or a switch forces it).</summary>
    public void UpdateSeasonPassState(int currentLevel)
    {
        var config = SpConfigManager.Config;
        bool intro = currentLevel >= config.IntroLevel || isIntroLevelReached;
        bool enable = currentLevel >= config.EnableLevel || isEnableLevelReached;
        if (SpUserDataManager.IsIntroLevelReached != intro) SpUserDataManager.IsIntroLevelReached = intro;
        if (SpUserDataManager.IsEnableLevelReached != enable) SpUserDataManager.IsEnableLevelReached = enable;
    }

    /// <summary>The teaser between the intro and the enable level; the token bar while the pass is visible.</summary>
    public void UpdateSeasonPassUI()
    {
        bool active = SpConfigManager.IsSeasonPassActive;
        seasonPassIntroIcon?.SetActive(active && SpUserDataManager.IsIntroLevelReached && !SpUserDataManager.IsEnableLevelReached);
        ShowBar(SpConfigManager.IsSeasonPassVisible);
    }

    private void ShowBar(bool show) => mmTokenProgressBarContainer?.SetActive(show);

    private void RefreshBar() => Safe("token bar", () => mmTokenProgressBar?.Refresh(true));

    /// <summary>A record for every configured step.</summary>
    public void PopulateUserData()
    {
        using var _ = SpUserDataManager.DeferSaves();
        for (int i = 0; i < SpConfigManager.StepCount; i++) SpUserDataManager.PopulateLevelData(i);
    }

    // ---- tokens ----

    /// <summary>
    /// A won level's prize. Nothing below the enable level, with the pass off, with a running season not yet enabled
    /// for the player, with the bank full, or with the tokens already past the maximum; a count at the maximum still
    /// takes one more prize. An ended season takes tokens into its record until the next season replaces it.
    /// </summary>
    public void AddTokens(TokenType type)
    {
        if (Level.selectedIndex < SpConfigManager.EnableLevel) return;
        if (!SpConfigManager.IsSeasonPassActive) return;
        if (!SpUserDataManager.IsSeasonEnd && !SpUserDataManager.IsEnableLevelReached) return;
        if (SpUserDataManager.BonusBankState == BonusBankState.Completed) return;
        if (SpUserDataManager.CurrentTokenCount > SpConfigManager.MaxTokenCountCanBeReached) return;
        int prize = SpConfigManager.Config.TokenConfig.PrizeOf(type);
        using (SpUserDataManager.DeferSaves())
        {
            SpUserDataManager.CurrentTokenCount += prize;
            SpUserDataManager.EarnedTokensForAnimation += prize;
        }
        Log.Info($"[SeasonPass] Level {Level.selectedIndex} won ({type}): +{prize} tokens, {SpUserDataManager.CurrentTokenCount} in all.");
    }

    /// <summary>Granted tokens (server grants, the debug options): added, the progress refreshed and the bar replayed.</summary>
    public void AddTokenToCount(int count)
    {
        SpUserDataManager.CurrentTokenCount += count;
        RefreshUserData();
        RefreshBar();
        Safe("token bar", () => mmTokenProgressBar?.CalculateMainMenuTokenProgress());
    }

    /// <summary>The bank's state from the tokens (nothing once claimed); a full bank is reported on every refresh.</summary>
    public void UpdateBonusBankData()
    {
        if (SpUserDataManager.BonusBankState == BonusBankState.Claimed) return;
        var config = SpConfigManager.Config;
        int last = config.LastLevel?.TokenCost ?? 0;
        int tokens = SpUserDataManager.CurrentTokenCount;
        BonusBankState state = tokens < last + config.BonusBankConfig.TotalTokenCost
            ? (tokens >= last ? BonusBankState.Unlocked : BonusBankState.Locked)
            : BonusBankState.Completed;
        if (SpUserDataManager.BonusBankState != state) SpUserDataManager.BonusBankState = state;
        if (state == BonusBankState.Completed) SendProgressEvent("battle_pass_bank_completed");
    }

    /// <summary>Opens every step the tokens reach (keeping what was claimed), moves the player's step and caps the progress.</summary>
    public void RefreshUserData()
    {
        using (SpUserDataManager.DeferSaves())
        {
            UpdateBonusBankData();
            int bankLevel = SpUserDataManager.CalculateBonusBankLevel();
            int tokens = SpUserDataManager.CurrentTokenCount;
            bool gold = SpUserDataManager.HasGoldPass;
            int highest = -1;
            var steps = SpConfigManager.Config.SeasonPassLevels;
            foreach (var step in steps)
            {
                if (step.TokenCost > tokens) continue;
                highest = Math.Max(highest, step.Id);
                var record = SpUserDataManager.Find(step.Id);
                if (record is { IsLevelAvailable: true })
                {
                    SpUserDataManager.TryAddLevelData(step.Id, SeasonPassTier.Free, true, true, record.TierOf(SeasonPassTier.Free)?.IsClaimed ?? false);
                    if (gold) SpUserDataManager.TryAddLevelData(step.Id, SeasonPassTier.Gold, true, true, record.TierOf(SeasonPassTier.Gold)?.IsClaimed ?? false);
                }
                else
                {
                    SpUserDataManager.TryAddLevelData(step.Id, SeasonPassTier.Free, true, true, false);
                    if (gold) SpUserDataManager.TryAddLevelData(step.Id, SeasonPassTier.Gold, true, true, false);
                }
            }
            int lastId = SpConfigManager.Config.LastLevel?.Id ?? 0;
            if (highest < lastId)
            {
                SpUserDataManager.CurrentLevelId = Math.Max(highest, 0);
                SendProgressEvent("battle_pass_tier_unlocked");
            }
            else SpUserDataManager.CurrentLevelId = bankLevel;
            if (SpUserDataManager.CurrentLevelId > SpConfigManager.MaxLevelCanBeReached)
            {
                SpUserDataManager.CurrentLevelId = SpConfigManager.MaxLevelCanBeReached;
                SpUserDataManager.CurrentTokenCount = SpConfigManager.MaxTokenCountCanBeReached;
            }
        }
        if (updateMMTokenOnDataUpdated) Raise(DataUpdated, "OnDataUpdated");
    }

    /// <summary>Whether the prize of the level being played would reach the next step.</summary>
    public static bool CanReachNextStepWithCurrentLevelTokens()
    {
        var type = Level.GameFlowConfig?.GetLevelType(-1) ?? LevelType.Normal;
        var prizes = SpConfigManager.Config.TokenConfig;
        int prize = type switch
        {
            LevelType.VeryHard => prizes.VeryHardLevelTokenPrize,
            LevelType.Hard => prizes.HardLevelTokenPrize,
            _ => prizes.NormalLevelTokenPrize,
        };
        var next = SpConfigManager.GetLevelData(SpUserDataManager.CurrentLevelId + 1);
        return next != null && SpUserDataManager.CurrentTokenCount + prize >= next.TokenCost;
    }

    // ---- the gold pass ----

    /// <summary>
    /// The gold pass for this season: 3 lives and the cap of 8 while the season runs, and every gold tier up to the
    /// player's step. A season that has it already only hears <see cref="OnSeasonPassPurchased"/> again (a second purchase
    /// or grant gives no more lives and is not listed or reported twice).
    /// </summary>
    public void ActivateGoldPass()
    {
        if (SpUserDataManager.HasGoldPass)
        {
            Log.Info("[SeasonPass] The gold pass is owned already this season.");
            Raise(SeasonPassPurchased, "OnSeasonPassPurchased");
            return;
        }
        int season = SpConfigManager.SeasonId;
        using (SpUserDataManager.DeferSaves())
        {
            SpUserDataManager.SetPreviousGoldPassPurchases(season);
            bool consecutive = SpUserDataManager.PreviousGoldPassPurchases.Contains(season - 1);
            GameServices.Event("battle_pass_golden_ticket_activated", WithSeasonDates(new OrvastiParams())
                .Add("consecutive_battle_pass_purchase", consecutive ? "true" : "false")
                .Add("source", GoldPassActivationSource ?? "")
                .Add("battle_pass_no", SpUserDataManager.SeasonId)
                .Add("total_steps", SpConfigManager.StepCount)
                .Add("tier", SpUserDataManager.CurrentLevelId), -1);
            SpUserDataManager.HasGoldPass = true;
            if (!SpUserDataManager.IsSeasonEnd) Level.RemoteDefaultConfig.lifeMaxAmount = CurrentGame.GoldPassLivesCap;
            CurrentGame.Lives += 3;
        }
        Raise(SeasonPassPurchased, "OnSeasonPassPurchased");
        using (SpUserDataManager.DeferSaves())
        {
            for (int id = 0; id <= SpUserDataManager.CurrentLevelId; id++)
                SpUserDataManager.TryAddLevelData(id, SeasonPassTier.Gold, true, true, false);
        }
        Safe("popup", () => _popup?.UnlockGoldPassTier());
        RefreshBar();
        if (InMainMenu)
        {
            SeasonPassPurchaseCompletedPopup.Show();
            SpUserDataManager.IsPurchasePopupShown = true;
        }
    }

    /// <summary>Developers: the gold pass is taken back, its tiers unclaimed, the life cap 5 again.</summary>
    public void DeactivateGoldPass()
    {
        using (SpUserDataManager.DeferSaves())
        {
            SpUserDataManager.HasGoldPass = false;
            foreach (var record in SpUserDataManager.UserLevelData)
                if (record.TierOf(SeasonPassTier.Gold) is { } gold)
                    SpUserDataManager.TryAddLevelData(record.Id, SeasonPassTier.Gold, record.IsLevelAvailable, gold.IsAvailable, false);
        }
        Level.RemoteDefaultConfig.lifeMaxAmount = CurrentGame.LivesCap;
        CurrentGame.Lives = Math.Min(CurrentGame.Lives, CurrentGame.LivesCap);
    }

    // ---- the season's end ----

    /// <summary>The season is over for the player: the life cap falls back to 5 and the end sequence starts.</summary>
    public void EndSeason()
    {
        GameServices.Event("battle_pass_deactivated", new OrvastiParams()
            .Add("tier", SpUserDataManager.CurrentLevelId)
            .Add("battle_pass_no", SpUserDataManager.SeasonId), -1);
        Level.RemoteDefaultConfig.lifeMaxAmount = CurrentGame.LivesCap;
        SpUserDataManager.IsSeasonEnd = true;
        if (SpUserDataManager.HasGoldPass) CurrentGame.Lives = Math.Min(CurrentGame.Lives, CurrentGame.LivesCap);
        Log.Info($"[SeasonPass] Season {SpUserDataManager.SeasonId} has ended.");
        HandleSeasonEndFlow();
        Raise(SeasonEnded, "OnSeasonEnd");
        Safe("offer popup", () => SeasonPassOfferPopup.activePopup?.HideClass());
        Safe("popup", () => _popup?.Hide());
        ShowBar(false);
    }

    /// <summary>
    /// The next step of the end sequence, in the main menu once the tutorial is done: the season-end popup, the bank claim
    /// (gold pass, full bank), the unclaimed rewards, then the next season. Each popup calls this again when it closes.
    /// </summary>
    public void HandleSeasonEndFlow()
    {
        if (!InMainMenu || !TutorialDone) return;
        if (!SpUserDataManager.IsSeasonEnd) return;
        if (!SpUserDataManager.IsEndOfSeasonPopupShown)
        {
            SeasonPassEndPopup.Show();
            return;
        }
        if (SpUserDataManager.HasGoldPass && SpUserDataManager.BonusBankState == BonusBankState.Completed && !SpUserDataManager.IsBonusBankPopupShown)
        {
            BonusBankClaimPopup.Show();
            return;
        }
        if (!SpUserDataManager.IsUnclaimedRewardsPopupShown && SpUserDataManager.UnclaimedRewardsCount > 0)
        {
            SeasonPassUnclaimedRewardsPopup.Show();
            return;
        }
        if (SpUserDataManager.SeasonId != SpConfigManager.SeasonId) RestartSeason();
    }

    private bool CanRestart => ServerTimeKnown && SpUserDataManager.HasOnlineActivation && SpUserDataManager.IsSeasonEnd
        && SpUserDataManager.SeasonId != SpConfigManager.SeasonId;

    /// <summary>After a successful connectivity check, the running season's record replaces the ended one; without a connection nothing changes.</summary>
    public void RestartSeason()
    {
        if (_restartRunning || !CanRestart) return;
        _restartRunning = true;
        CheckInternetConnection(connected =>
        {
            _restartRunning = false;
            if (!connected)
            {
                Log.Info("[SeasonPass] No connection: the next season starts on a later load.");
                return;
            }
            if (!CanRestart) return;
            SpUserDataManager.ResetForNextSeason();
            PopulateUserData();
            Safe("popup", () => _popup?.Initialize(true));
            RefreshBar();
            Log.Info($"[SeasonPass] Season {SpUserDataManager.SeasonId} has started.");
            Raise(SeasonStarted, "OnSeasonStarted");
            ShowBar(true);
            NewSeasonArrivedPopup.Show();
        });
    }

    /// <summary>Runs the connectivity check as a routine of this manager.</summary>
    public Coroutine CheckInternetConnection(Action<bool> onResult) => StartCoroutine(ConnectivityCheck.Run(onResult));

    // ---- claims ----

    /// <summary>
    /// Grants a tier's rewards and marks it claimed. Every item is checked first (a defined kind, an amount of 0 or more):
    /// a bad one grants nothing, leaves the tier open and reports false. A grant that fails part-way still marks the tier
    /// claimed (what was granted stays granted, so a retry would grant it twice) and reports false.
    /// </summary>
    public void ClaimItems(List<SeasonPassItemConfig>? items, int levelId, SeasonPassTier tier, Action<bool>? onComplete)
    {
        items ??= [];
        foreach (var item in items)
        {
            if (item != null && Enum.IsDefined(item.ItemType) && item.Amount >= 0) continue;
            Log.Error(ClaimErrorLine + (item == null ? "a reward is missing" : $"reward {item.ItemType} x{item.Amount} cannot be granted") + $" (step {levelId}, {tier}); nothing was granted.");
            Report(onComplete, false);
            return;
        }
        string source = tier == SeasonPassTier.Gold ? "gold_pass" : "season_pass";
        bool granted = true;
        foreach (var item in items)
        {
            try { Grant(item, source); }
            catch (Exception ex)
            {
                Log.Error(ClaimErrorLine + ex.Message);
                granted = false;
                break;
            }
        }
        SpUserDataManager.TryAddLevelData(levelId, tier, true, true, true);
        Report(onComplete, granted);
    }

    private static void Grant(SeasonPassItemConfig item, string source)
    {
        switch (item.ItemType)
        {
            case ItemType.Coin:
                CurrentGame.ChangeMoney(item.Amount, source, false, Level.selectedIndex);
                Level.Instance?.money?.AnimateMoney();
                break;
            case ItemType.Life:
                CurrentGame.AddInfiniteLives((int)Math.Min((long)item.Amount * 60, int.MaxValue));
                break;
            case ItemType.Propeller:
                CurrentGame.SetBoosterCount("booster_propeller", item.Amount, true, source);
                break;
            case ItemType.TimeFreeze:
                CurrentGame.SetBoosterCount("booster_time_freeze", item.Amount, true, source);
                break;
            case ItemType.Magnet:
                CurrentGame.SetBoosterCount("booster_magnet", item.Amount, true, source);
                break;
            case ItemType.ExtraTime:
            case ItemType.Shrink:
            case ItemType.ClearLine:
                var type = item.ItemType switch
                {
                    ItemType.ExtraTime => PreBoosterType.ExtraTime,
                    ItemType.Shrink => PreBoosterType.Shrink,
                    _ => PreBoosterType.ClearLine,
                };
                PreBoosterUserDataManager.AddPreBooster(type, item.IsInfinite ? (int)Math.Min((long)item.Amount * 60, int.MaxValue) : item.Amount, item.IsInfinite);
                break;
        }
    }

    private static void Report(Action<bool>? onComplete, bool success)
    {
        try { onComplete?.Invoke(success); }
        catch (Exception ex) { Log.Error($"[SeasonPass] A claim callback failed: {ex}"); }
    }

    /// <summary>Grants every open, unclaimed tier (free before gold, steps in record order).</summary>
    public void ClaimUnclaimedRewards()
    {
        foreach (var (record, tier, items) in SpUserDataManager.UnclaimedTiers())
            ClaimItems(items, record.Id, tier, null);
    }

    /// <summary>Flies in the claimed kinds (coins, infinite lives, in-level boosters), then the end sequence goes on.</summary>
    public Coroutine PlayUnclaimedRewardsAnimation(List<ItemType> rewards) => StartCoroutine(UnclaimedRewardsRoutine(rewards ?? []));

    private IEnumerator UnclaimedRewardsRoutine(List<ItemType> rewards)
    {
        int flying = 0;
        if (rewards.Contains(ItemType.Coin))
        {
            flying++;
            Safe("coin fly-in", () => Frontend.UIManager.SpawnCoins(0, () => flying--));
        }
        if (rewards.Contains(ItemType.Life))
        {
            flying++;
            Safe("heart fly-in", () => Frontend.UIManager.SpawnHeart(0, true, () => flying--));
        }
        var config = Level.GameConfig;
        foreach (var (kind, template) in new[] { (ItemType.Propeller, config.PropellerBooster3DTemplate), (ItemType.TimeFreeze, config.TimeFreezeBooster3DTemplate), (ItemType.Magnet, config.MagnetBooster3DTemplate) })
        {
            if (!rewards.Contains(kind)) continue;
            flying++;
            Safe("booster fly-in", () => Frontend.UIManager.SpawnBoosterIcons(template.Get(), 3, () => flying--));
        }
        yield return null;
        while (flying > 0) yield return null;
        HandleSeasonEndFlow();
    }

    // ---- buttons and the popup ----

    /// <summary>The gold pass's price text; asked again once the store is ready.</summary>
    public void SetOfferPriceText()
    {
        var iap = MorvCore.IAPManager;
        if (iap == null || !iap.IsInitalized())
        {
            if (iap != null && _priceSource != iap)
            {
                if (_priceSource != null) _priceSource.Initialized -= SetOfferPriceText;
                _priceSource = iap;
                iap.Initialized += SetOfferPriceText;
            }
            return;
        }
        if (_priceSource != null) _priceSource.Initialized -= SetOfferPriceText;
        _priceSource = null;
        var info = iap.GetProductInfo(GoldPassProductId);
        SeasonPassOfferText = info == null
            ? "-"
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}", StringExtensions.CurrencyPrefix(info.CurrencyCode), info.CurrencyAmount.ToString(CultureInfo.InvariantCulture));
    }

    private void HandleOnPopUpExitButtonClicked()
    {
        Safe("coin bar", () => Level.Instance?.money?.AnimateMoney());
        Raise(PopUpExitButtonClicked, "OnPopUpExitButtonClicked");
    }

    public void OnSeasonPassButtonClicked()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        Safe("popup", () => _popup?.Open());
        RefreshBar();
    }

    /// <summary>The purchase-completed popup has closed: the popup opens and plays the gold unlock.</summary>
    public void GoldPassUnlockAnimation()
    {
        OnSeasonPassButtonClicked();
        Safe("popup", () => _popup?.PlayUnlockAnimation());
    }

    /// <summary>The tutorial's prize: the popup claims the first free reward.</summary>
    public void ClaimFTUEItem() => Safe("popup", () => _popup?.ClaimFTUEPrize());

    /// <summary>Developers: the animation speed switch.</summary>
    public void ToggleAnimateInstantly() => AnimateInstantly = !AnimateInstantly;

    /// <summary>Developers: the player's season-pass record starts empty.</summary>
    public void ResetUserData()
    {
        Log.Warning(PlayerDataResetLine);
        SpUserDataManager.Reset();
    }

    /// <summary>A reward icon rising over the popup (a reward slot's claim); nothing without a template.</summary>
    public static FloatingIcon? SpawnFloatingIcon(Transform? parent, System.Numerics.Vector3 position, Sprite? sprite, string amountText)
    {
        var template = Instance.IsAlive() ? Instance!.floatingIconTemplate : null;
        if (template == null) return null;
        var icon = GameObject.Instantiate(template, position, System.Numerics.Quaternion.Identity, parent).GetComponent<FloatingIcon>();
        if (icon == null)
        {
            Log.Warning($"[SeasonPass] The template {template.Name} has no FloatingIcon.");
            return null;
        }
        icon.Move(sprite, amountText);
        return icon;
    }

    // ---- helpers ----

    /// <summary>The season-pass progress events: the player's step, the season number and whether the gold pass is owned.</summary>
    private static void SendProgressEvent(string name) =>
        GameServices.Event(name, new OrvastiParams()
            .Add("tier", SpUserDataManager.CurrentLevelId)
            .Add("battle_pass_no", SpConfigManager.SeasonId)
            .Add("golden_ticket_activated", SpUserDataManager.HasGoldPass ? 1 : 0), -1);

    /// <summary>The running season's start and end ("yyyy-MM-dd") as the season-pass events carry them.</summary>
    internal static OrvastiParams WithSeasonDates(OrvastiParams p) => p
        .Add("battle_pass_start_date", SpConfigManager.SeasonStartDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
        .Add("battle_pass_finish_date", SpConfigManager.SeasonEndDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

    private static void Raise(StaticEvent<Action> e, string name)
    {
        var handlers = e.Handlers;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"[SeasonPass] An {name} handler failed: {ex}"); }
        }
    }

    private static void Safe(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[SeasonPass] The {what} failed: {ex}"); }
    }
}
