using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Obstacles;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using RunningLevel = Skelvane.Game.Puzzle.Level;

namespace Skelvane.Game.Editor;

/// <summary>
/// The game's debug options: what developers and testers change at run time through the debug panel. Every public
/// property and argument-less method is an option the panel lists (<see cref="Option"/>), grouped by its category in
/// the order the categories first appear here. One object, <see cref="Current"/>, serves the run whether or not the
/// panel is shown (bricks read <see cref="BrickDestroySpeed"/> through it); its own values start fresh every run,
/// while the options backed by preferences show and change the stored state.
/// </summary>
public sealed class DebugOptions
{
    public const string LogTag = "[DebugOptions]";
    public const string StartTimeFormat = SpConfigManager.OverrideStartDateFormat;
    public const string InvalidDateTime = "Invalid DateTime";
    public const string WrongEndTime = "Wrong End Time";
    public const string SeasonEndedSuffix = " !!Season is Already Ended!!";

    /// <summary>The item name the test rewarded ad carries, so its reports show where it came from.</summary>
    public const string RewardedItem = "debug_panel";

    public const int AddedMoney = 1000;
    public const int AddedBoosters = 10;

    private static readonly StaticEvent<Action<int>> TokensAdded = new("DebugOptions.OnTokensAdded");
    private static readonly StaticEvent<Action> PlayerDataReset = new("DebugOptions.OnPlayerDataReset");
    private static readonly StaticEvent<Action> AnimationSpeedChanged = new("DebugOptions.OnAnimationSpeedChanged");
    private static readonly StaticEvent<Action> SeasonEnded = new("DebugOptions.OnSeasonEnd");

    /// <summary>The run's options object (a new host starts a new run, with fresh values).</summary>
    public static DebugOptions Current { get; private set; } = new();

    /// <summary>Raised by <see cref="AddTokens"/> with the tokens to add; the season pass adds them.</summary>
    public static event Action<int>? OnTokensAdded { add => TokensAdded.Add(value); remove => TokensAdded.Remove(value); }

    /// <summary>Raised by <see cref="ResetPlayerData"/>; the season pass starts its record afresh.</summary>
    public static event Action? OnPlayerDataReset { add => PlayerDataReset.Add(value); remove => PlayerDataReset.Remove(value); }

    /// <summary>Raised by <see cref="ToggleAnimationSpeed"/>; the season pass flips its instant-animation switch.</summary>
    public static event Action? OnAnimationSpeedChanged { add => AnimationSpeedChanged.Add(value); remove => AnimationSpeedChanged.Remove(value); }

    /// <summary>Raised by <see cref="EndSeasonPassForUser"/>; the season pass ends the season.</summary>
    public static event Action? OnSeasonEnd { add => SeasonEnded.Add(value); remove => SeasonEnded.Remove(value); }

    static DebugOptions()
    {
        GameHost.Resetting += () => Current = new DebugOptions();
    }

    private int _tokensToAdd = 10;
    private int _levelIndex = 25;
    private float _brickDestroySpeed = 0.25f;
    private float _adDelay = 0.3f;
    private string _periodStartTimeString = DefaultStartTime();

    // ---- Levels ----

    /// <summary>The level number <see cref="ChangeLevel"/> jumps to.</summary>
    [OptionCategory("Levels"), OptionSort(0)]
    public int Level { get => _levelIndex; set => _levelIndex = value; }

    /// <summary>Plays level <see cref="Level"/> next: the levels before it count as played, the loop position follows.</summary>
    [OptionCategory("Levels"), OptionSort(1)]
    public void ChangeLevel()
    {
        int n = _levelIndex;
        if (n < 1)
        {
            Log.Warning($"{LogTag} {n} is no level number (they start at 1); the level stays as it is.");
            return;
        }
        var flow = Flow;
        flow.IsListDirty = true;
        var jump = LevelJump.To(n, flow.BaseLevels, flow.LoopLevels);
        flow.PlayedLevelNames = Names(jump.Played);
        if (jump.LoopCount is int loops)
        {
            flow.LoopCount = loops;
            flow.PlayedLoopLevelNames = Names(jump.LoopPlayed);
        }
        RunningLevel.selectedIndex = n;
        flow.CurrentLevelName = GameFlowConfig.NullName;
        SaveAndReload(SceneToLoad.Game);
    }

    [OptionCategory("Levels"), OptionSort(2)]
    public void WinLevel() => ResultPopup.Show(Reason.Win);

    [OptionCategory("Levels"), OptionSort(2)]
    public void LoseLevelTime() => ResultPopup.Show(Reason.TimeOut);

    /// <summary>Starts the countdown as a first move would and leaves one second on it.</summary>
    [OptionCategory("Levels"), OptionSort(2)]
    public void SetTimerToOne()
    {
        var level = RunningLevel.Instance;
        var countdown = level?.LevelTimer;
        if (level == null || countdown == null) return;
        float left = countdown.timeLeft;
        // a tick of a negative time would add time
        if (left < 1f) return;
        level.OnFirstMoveMade();
        countdown.Tick(left - 1f);
    }

    [OptionCategory("Levels"), OptionSort(2)]
    public void LoseLevelBomb() => ResultPopup.Show(Reason.Bomb);

    /// <summary>Jumps one loop ahead of the player's level number.</summary>
    [OptionCategory("Levels"), OptionSort(4)]
    public void GoNextLoop()
    {
        var flow = Flow;
        var baseLevels = flow.BaseLevels;
        var loopLevels = flow.LoopLevels;
        int c = Prefs.GetInt(GameFlowConfig.SelectedLevelIndexKey, _levelIndex);
        _levelIndex = c + loopLevels.Count;
        if (baseLevels.Count >= c)
        {
            AddLoopCount();
            int at = loopLevels.IndexOf(c);
            flow.PlayedLoopLevelNames = Names(at < 0 ? [] : loopLevels.Take(at));
        }
        RunningLevel.selectedIndex = _levelIndex;
        AddLoopCount();
        flow.PlayedLevelNames = Names(baseLevels);
        flow.CurrentLevelName = GameFlowConfig.NullName;
        SaveAndReload(SceneToLoad.Game);
    }

    // ---- Pre Boosters ----

    /// <summary>The win streak's step (clamped to the steps there are, and saved, by the pre-booster record).</summary>
    [OptionCategory("Pre Boosters"), OptionSort(1)]
    public int SetConsecutiveWinStep
    {
        get => PreBoosterUserDataManager.ConsecutiveWinStepId;
        set => PreBoosterUserDataManager.ConsecutiveWinStepId = value;
    }

    /// <summary>The pre-booster the three buttons below give or reset.</summary>
    [OptionCategory("Pre Boosters"), OptionSort(2)]
    public PreBoosterType PreBoosterType { get; set; } = PreBoosterType.ExtraTime;

    [OptionCategory("Pre Boosters"), OptionSort(3)]
    public void AddPreBooster() => PreBoosterUserDataManager.AddPreBooster(PreBoosterType, 1, false);

    /// <summary>30 more seconds of infinite use (from the server time now when no grant runs).</summary>
    [OptionCategory("Pre Boosters"), OptionSort(3)]
    public void AddInfinitePreBooster() => PreBoosterUserDataManager.AddPreBooster(PreBoosterType, 30, true);

    [OptionCategory("Pre Boosters"), OptionSort(4)]
    public void ResetAllPreBoosterCounts() => PreBoosterUserDataManager.ResetAllPreBoosterCounts();

    [OptionCategory("Pre Boosters"), OptionSort(4)]
    public void ResetPreBoosterInfiniteAmount() => PreBoosterUserDataManager.ResetPreBoosterInfiniteAmount();

    [OptionCategory("Pre Boosters"), OptionSort(5)]
    public void ResetPreBoosterUserData()
    {
        PreBoosterUserDataManager.Reset();
        Reload(SceneToLoad.MainMenu);
    }

    // ---- Purhcases (the category keeps the spelling testers know it by) ----

    [OptionCategory("Purhcases")]
    public void AddMoney() => CurrentGame.ChangeMoney(AddedMoney, "reward", true, -1);

    [OptionCategory("Purhcases")]
    public void AddNoAds() => Prefs.SetInt(CurrentGame.NoAdsPurchasedKey, 1);

    /// <summary>Ten of each booster; a running booster bar shows the new counts.</summary>
    [OptionCategory("Purhcases")]
    public void AddBoosters()
    {
        foreach (var key in (string[])[Booster.TimeFreezeName, Booster.PropellerName, Booster.MagnetName])
            Prefs.SetInt(key, Prefs.GetInt(key, 0) + AddedBoosters);
        var bar = BoosterController.Instance;
        if (bar == null) return;
        foreach (var booster in bar.boosterInstances)
        {
            if (!booster.IsAlive()) continue;
            booster.Count = booster.Count;
            booster.UpdateVisuals(null, false);
        }
    }

    // ---- Debugging ----

    /// <summary>Minutes of infinite lives <see cref="AddInfiniteLife"/> adds.</summary>
    [OptionCategory("Debugging"), OptionSort(1)]
    public int InfiniteLifeAmount { get; set; } = 1;

    [OptionCategory("Debugging"), OptionSort(2)]
    public void AddInfiniteLife() => CurrentGame.AddInfiniteLives((int)Math.Clamp((long)InfiniteLifeAmount * 60, int.MinValue, int.MaxValue));

    [OptionCategory("Debugging"), OptionSort(3)]
    public void FinishInfiniteLives() => CurrentGame.InfiniteLives = 0;

    [OptionCategory("Debugging")]
    public void AddLife() => CurrentGame.Lives += 1;

    [OptionCategory("Debugging")]
    public void SpendLife()
    {
        FinishInfiniteLives();
        CurrentGame.Lives -= 1;
    }

    [OptionCategory("Debugging")]
    public void ResetMoney() => CurrentGame.ChangeMoney(-CurrentGame.Money, "reward", true, -1);

    [OptionCategory("Debugging")]
    public void ResetBoosters()
    {
        Prefs.SetInt(Booster.MagnetName, 0);
        Prefs.SetInt(Booster.PropellerName, 0);
        Prefs.SetInt(Booster.TimeFreezeName, 0);
    }

    [OptionCategory("Debugging")]
    public void DebugLoopValues() => Flow.DebugLogLoopValues();

    /// <summary>The menu's play starts the level at once, and the result screen skips its appear animations.</summary>
    [OptionCategory("Debugging")]
    public bool FastMode
    {
        get => Prefs.GetInt(MainMenuController.FastModeKey, 0) == 1;
        set => Prefs.SetInt(MainMenuController.FastModeKey, value ? 1 : 0);
    }

    /// <summary>Every preference goes; a fresh player's record is written, saved and the program quits.</summary>
    [OptionCategory("Debugging")]
    public void DeletePrefsAndQuit()
    {
        var defaults = RemoteDefaultConfig.LoadShipped();
        Prefs.DeleteAll();
        // the cloud-save record's setters write the preferences of a fresh player
        var empty = new JsonStringList().ToJson();
        var record = new PlayerSaveData();
        record.CurrentLevelName = GameFlowConfig.NullName;
        record.LoopCount = 0;
        record.SelectedIndex = 1;
        record.CurrentMoneyAmount = defaults.gameStartMoneyAmount;
        record.EarnedMoneyAmount = 0;
        record.MagnetBoosterAmount = 0;
        record.PropellerBoosterAmount = 0;
        record.TimeFreezeBoosterAmount = 0;
        record.HeartCount = CurrentGame.LivesCap;
        record.LastLoopStartLevel = defaults.loopStartingLevel;
        record.LastLiveSpentTime = CurrentGame.NoTime;
        record.SeasonPassUserData = Json.Serialize(new SeasonPassUserData(), Json.Indented);
        record.PlayedLevelNames = empty;
        record.PlayedLoopLevelNames = empty;
        GameServices.Save();
        Log.Info($"{LogTag} Every preference was deleted; the program quits.");
        Application.Quit();
    }

    /// <summary>A copy of level 1 as a new level file, numbered one past the highest level there is.</summary>
    [OptionCategory("Debugging")]
    public void AddNewLevel() => LevelResources.AddCopyOfFirst();

    /// <summary>Shows a test rewarded ad.</summary>
    [OptionCategory("Debugging")]
    public void ShowRewarded()
    {
        try
        {
            Log.Info($"{LogTag} Ad mediation initialised: {Platform.AdService.IsInitialized}");
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded Availability {0}", Platform.AdService.IsRewardedVideoAvailable()));
        }
        catch (Exception ex)
        {
            Console.WriteLine($"{LogTag} The ad service's state could not be read: {ex.Message}");
        }
        GameServices.Ads.ShowRewardedAd(Platform.RewardedCategory.Other, Platform.RewardedSource.Other, RewardedItem);
    }

    /// <summary>The install date one day (and five minutes) back, so the ads' free first day is over.</summary>
    [OptionCategory("Debugging")]
    public void SetInstallDateOneDay() =>
        Prefs.SetString(MorvAdManager.FirstSessionTimeKey, DateTime.UtcNow.AddDays(-1).AddMinutes(-5).ToString("o", CultureInfo.InvariantCulture));

    [OptionCategory("Debugging")]
    public void DisableNoAds() => Prefs.SetInt(CurrentGame.NoAdsPurchasedKey, 0);

    // ---- Values ----

    /// <summary>Seconds in which a closing brick and a rock being cleared shrink out of sight.</summary>
    [OptionCategory("Values")]
    public float BrickDestroySpeed { get => _brickDestroySpeed; set => _brickDestroySpeed = value; }

    /// <summary>Kept for the testers' builds; nothing reads it.</summary>
    [OptionCategory("Values")]
    public float AdDelay { get => _adDelay; set => _adDelay = value; }

    // ---- UI ----

    [OptionCategory("UI")]
    public void ToggleTopUI() => Flip(UIManager.InGameCanvasController?.TopUI);

    [OptionCategory("UI")]
    public void ToggleBoosterUI() => Flip(UIManager.InGameCanvasController?.BoosterUI);

    // ---- SeasonPass ----

    [OptionCategory("SeasonPass"), OptionSort(0)]
    public int TokensToAdd { get => _tokensToAdd; set => _tokensToAdd = value; }

    [OptionCategory("SeasonPass"), OptionSort(1)]
    public void AddTokens() => Raise(TokensAdded, h => h(_tokensToAdd), nameof(OnTokensAdded));

    [OptionCategory("SeasonPass"), OptionSort(2)]
    public void ToggleAnimationSpeed() => Raise(AnimationSpeedChanged, h => h(), nameof(OnAnimationSpeedChanged));

    [OptionCategory("SeasonPass"), OptionSort(3)]
    public void ResetPlayerData()
    {
        Raise(PlayerDataReset, h => h(), nameof(OnPlayerDataReset));
        Reload(SceneToLoad.MainMenu);
    }

    [OptionCategory("SeasonPass"), OptionSort(3)]
    public void DisableGoldPass()
    {
        SeasonPassManager.Instance?.DeactivateGoldPass();
        if (SceneManager.ActiveScene.BuildIndex != SplashScreen.SceneBuildIndex) Reload(SceneToLoad.MainMenu);
    }

    [OptionCategory("SeasonPass"), OptionSort(4)]
    public void EndSeasonPassForUser() => Raise(SeasonEnded, h => h(), nameof(OnSeasonEnd));

    /// <summary>The player's tokens; -1 while the season-pass record is not loaded.</summary>
    [OptionCategory("SeasonPass"), OptionSort(5)]
    public int CurrentTokenCount => SpUserDataManager.IsLoaded ? SpUserDataManager.CurrentTokenCount : -1;

    /// <summary>The season the configuration says runs; -1 while it is not loaded.</summary>
    [OptionCategory("SeasonPass"), OptionSort(6)]
    public int SystemSeasonId => SpConfigManager.IsLoaded ? SpConfigManager.SeasonId : -1;

    /// <summary>The season of the player's record; -1 while it is not loaded.</summary>
    [OptionCategory("SeasonPass"), OptionSort(7)]
    public int UserSeasonId => SpUserDataManager.IsLoaded ? SpUserDataManager.SeasonId : -1;

    [OptionCategory("SeasonPass"), OptionSort(8)]
    public bool OverridePeriod
    {
        get => Prefs.GetInt(SpConfigManager.OverridePeriodKey, 0) == 1;
        set => Prefs.SetInt(SpConfigManager.OverridePeriodKey, value ? 1 : 0);
    }

    [OptionCategory("SeasonPass"), OptionSort(9)]
    public SeasonPeriodType PeriodType
    {
        get => (SeasonPeriodType)Prefs.GetInt(SpConfigManager.PeriodTypeKey, (int)SeasonPeriodType.Months);
        set => Prefs.SetInt(SpConfigManager.PeriodTypeKey, (int)value);
    }

    [OptionCategory("SeasonPass"), OptionSort(10)]
    public int PeriodLength
    {
        get => Prefs.GetInt(SpConfigManager.PeriodLengthKey, 1);
        set => Prefs.SetInt(SpConfigManager.PeriodLengthKey, value);
    }

    [OptionCategory("SeasonPass"), OptionSort(11)]
    public string RemainingTime => SeasonPassTimer.TimeLeftDebug;

    /// <summary>The season starts at <see cref="PeriodStartTimeString"/> once set (preference "SP_OverrideSeasonId").</summary>
    [OptionCategory("SeasonPass"), OptionSort(12)]
    public bool OverrideStartTime
    {
        get => Prefs.GetInt(SpConfigManager.OverrideSeasonIdKey, 0) == 1;
        set => Prefs.SetInt(SpConfigManager.OverrideSeasonIdKey, value ? 1 : 0);
    }

    /// <summary>The season start the tester types, "yyyy-MM-dd HH:mm:ss".</summary>
    [OptionCategory("SeasonPass"), OptionSort(13)]
    public string PeriodStartTimeString { get => _periodStartTimeString; set => _periodStartTimeString = value ?? ""; }

    /// <summary>When the season ends: the configuration's end, or the end of a season begun at the typed start.</summary>
    [OptionCategory("SeasonPass"), OptionSort(14)]
    public string SeasonEndDate
    {
        get
        {
            if (!OverrideStartTime) return Format(SpConfigManager.SeasonEndDate);
            if (!TryParseTime(_periodStartTimeString, out var start)) return InvalidDateTime;
            var end = SpConfigManager.GetCustomEndDate(start);
            return Format(end) + (end <= DateTime.Now ? SeasonEndedSuffix : "");
        }
    }

    /// <summary>The time from now to <see cref="SeasonEndDate"/>.</summary>
    [OptionCategory("SeasonPass"), OptionSort(14)]
    public string PotentialRemainingTime
    {
        get
        {
            if (!TryParseTime(SeasonEndDate, out var end)) return WrongEndTime;
            var span = end - DateTime.Now;
            return string.Format(CultureInfo.InvariantCulture, "{0}d {1}h {2}m {3:D2}s", span.Days, span.Hours, span.Minutes, span.Seconds);
        }
    }

    [OptionCategory("SeasonPass"), OptionSort(15)]
    public void SetStartTime() => Prefs.SetString(SpConfigManager.OverrideStartDateKey, _periodStartTimeString);

    [OptionCategory("SeasonPass"), OptionSort(16)]
    public void FillStartTimeWithDefaults() => _periodStartTimeString = DefaultStartTime();

    // ---- Special Build ----

    /// <summary>One more set of camera, colour and time options below these (each press adds one).</summary>
    [OptionCategory("Special Build")]
    public void AddSpecialBuildFeatures() => DebugPanel.Add(new SpecialBuildSettings());

    // ---- helpers (not options: nothing here is public) ----

    private static GameFlowConfig Flow => RunningLevel.GameFlowConfig ?? GameBoot.Flow;

    private static string Names(IEnumerable<int> ids) => new JsonStringList { List = ids.Select(LevelFile.NameOf).ToList() }.ToJson();

    private static void AddLoopCount() => Prefs.SetInt(GameFlowConfig.LoopCountKey, Prefs.GetInt(GameFlowConfig.LoopCountKey, 0) + 1);

    private static string DefaultStartTime() => Format(DateTime.Now.AddMonths(-1).AddHours(9));

    private static string Format(DateTime time) => time.ToString(StartTimeFormat, CultureInfo.InvariantCulture);

    private static bool TryParseTime(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, StartTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    private static void Flip(GameObject? target)
    {
        if (target.IsAlive()) target!.SetActive(!target.ActiveSelf);
    }

    private static void SaveAndReload(SceneToLoad view)
    {
        GameServices.Save();
        Reload(view);
    }

    /// <summary>The debug reloads: at once, with no ad and the transition's own fades.</summary>
    internal static void Reload(SceneToLoad view) => SceneTransition.Reload(view, 0f, AdsType.None, Vector2.Zero);

    private static void Raise<T>(StaticEvent<T> e, Action<T> call, string name) where T : Delegate
    {
        var handlers = e.Handlers;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception ex) { Log.Error($"{LogTag} A {name} handler failed: {ex}"); }
        }
    }
}
