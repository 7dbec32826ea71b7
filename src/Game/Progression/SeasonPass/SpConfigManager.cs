using System.Globalization;
using Newtonsoft.Json;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Progression;

/// <summary>
/// The season pass's configuration and clock. At start-up <see cref="LoadConfig"/> picks the active track from the
/// remote values (online only), the copy stored under "SP_Config" or the shipped asset, and stores it again. The clock
/// (season number, start and end) is worked out on every read from the track's initial date, the period (a calendar
/// month unless the developer overrides in the preference store) and the server time. All of it lives for the whole
/// run; a new host clears it.
/// </summary>
public static class SpConfigManager
{
    public const string ResourcePath = "SeasonPassConfig";
    public const string IconResourcePath = "SeasonPassIconConfig";
    public const string ConfigKey = "SP_Config";
    public const string OverridePeriodKey = "SP_OverridePeriod";
    public const string PeriodTypeKey = "SP_PeriodType";
    public const string PeriodLengthKey = "SP_PeriodLength";
    public const string OverrideSeasonIdKey = "SP_OverrideSeasonId";
    public const string OverrideStartDateKey = "SP_OverrideStartDate";
    public const string OverrideStartDateFormat = "yyyy-MM-dd HH:mm:ss";
    public const string ParseErrorLine = "Season Pass Config Parse Error ";

    private static SeasonPassConfig? _config;
    private static SeasonPassConfig? _remote;
    private static Dictionary<SpIconType, Sprite>? _icons;

    static SpConfigManager()
    {
        GameHost.Resetting += () =>
        {
            _config = null;
            _remote = null;
            _icons = null;
        };
    }

    // ---- the active configuration ----

    /// <summary>
    /// The active track. A scene entered without the start-up sequence loads it here on first use, without remote values.
    /// </summary>
    public static SeasonPassConfig Config
    {
        get
        {
            if (_config == null)
            {
                Log.Info("[SeasonPass] No configuration was loaded at start-up; loading it without remote values.");
                LoadConfig(null);
            }
            return _config!;
        }
    }

    /// <summary>Whether a configuration has been loaded this run (reading <see cref="Config"/> loads one).</summary>
    public static bool IsLoaded => _config != null;

    /// <summary>The track mapped from the remote values at the last load; none when they were missing or unusable.</summary>
    public static SeasonPassConfig? RemoteConfig => _remote;

    public static bool IsSeasonPassActive => Config.IsActive;

    /// <summary>The pass is active, the player has reached the enable level, and the player's season has not ended.</summary>
    public static bool IsSeasonPassVisible => IsSeasonPassActive && SpUserDataManager.IsEnableLevelReached && !SpUserDataManager.IsSeasonEnd;

    public static int EnableLevel => Config.EnableLevel;

    public static int StepCount => Config.SeasonPassLevels.Count;

    /// <summary>The bank record of the active track; none while nothing is loaded.</summary>
    public static BonusBankConfig? BonusBankConfig => _config?.BonusBankConfig;

    private static int LastStepId => Config.LastLevel?.Id ?? 0;
    private static int LastStepTokenCost => Config.LastLevel?.TokenCost ?? 0;

    /// <summary>The last step's Id plus the virtual steps of the bank.</summary>
    public static int MaxLevelCanBeReached => MaxLevelOf(Config);

    public static int MaxTokenCountCanBeReached => MaxTokensOf(Config);

    internal static int MaxLevelOf(SeasonPassConfig config)
    {
        var bank = config.BonusBankConfig;
        return (config.LastLevel?.Id ?? 0) + (bank.LevelTokenCost == 0 ? 0 : bank.TotalTokenCost / bank.LevelTokenCost);
    }

    internal static int MaxTokensOf(SeasonPassConfig config) => (config.LastLevel?.TokenCost ?? 0) + config.BonusBankConfig.TotalTokenCost;

    /// <summary>
    /// The configured step with this Id; past the track a virtual bank step (no tiers) costing the last step's tokens
    /// plus <see cref="BonusBankConfig.LevelTokenCost"/> per step beyond it; none for the step after the bank's last.
    /// </summary>
    public static SeasonPassLevelContainer? GetLevelData(int levelId)
    {
        foreach (var step in Config.SeasonPassLevels)
            if (step.Id == levelId) return step;
        if (levelId == MaxLevelCanBeReached + 1) return null;
        return new SeasonPassLevelContainer
        {
            Id = levelId,
            TokenCost = LastStepTokenCost + Config.BonusBankConfig.LevelTokenCost * (levelId - LastStepId),
        };
    }

    // ---- loading ----

    /// <summary>
    /// Chooses and prepares the active track (after <see cref="SpUserDataManager.LoadUserData"/>): the remote track is
    /// taken only while online and, once stored, stays in use on offline starts; a player who starts offline, was
    /// never online with the pass and has nothing stored gets the shipped track switched off.
    /// </summary>
    public static void LoadConfig(RemoteDefaultConfig? remoteConfig)
    {
        var remote = remoteConfig != null ? MapRemoteConfig(remoteConfig) : null;
        // the stored copy is normalised, so the remote track is compared (and players carried over) in the same form
        if (remote != null) Normalize(remote);
        _remote = remote;
        var local = LocalConfig;
        SeasonPassConfig? active = null;
        if (local == null || remote == null) active = LoadShipped();

        bool online = Application.InternetReachability != NetworkReachability.NotReachable;
        if (!online)
        {
            if (!SpUserDataManager.HasOnlineActivation)
            {
                active ??= LoadShipped();
                active.IsActive = false;
            }
            if (local != null) active = local;
        }
        else if (remote != null)
        {
            SpUserDataManager.HasOnlineActivation = true;
            active = remote;
            _config = remote;
            if (local != null && !Json.StructurallyEqual(Json.Serialize(remote), LocalConfigString))
                SpUserDataManager.EqualizeUserData(local, remote);
        }
        else if (local != null)
        {
            active = local;
        }

        _config = active!;
        SpUserDataManager.EqualizeVisualData();
        Normalize(_config);
        Save();
    }

    /// <summary>
    /// The track built from the five remote texts; none when one of them is empty, or (logged) when one cannot be read,
    /// is the JSON null ("null", a value the remote side does not define), a step has no entry in either item list, or the
    /// token costs make no track (no steps, a first step that is not free, a step that costs less than the one before).
    /// </summary>
    public static SeasonPassConfig? MapRemoteConfig(RemoteDefaultConfig remote)
    {
        if (remote == null) return null;
        string[] texts = [remote.SpMainConfig, remote.SpTokenCostList, remote.SpFreeItemList, remote.SpGoldItemList, remote.SpBonusBankConfig];
        foreach (var t in texts)
            if (string.IsNullOrEmpty(t)) return null;
        try
        {
            var main = Parse<SPMainConfig>(remote.SpMainConfig, "season_pass_main_config");
            var costs = Parse<SPTokenCostConfigContainer>(remote.SpTokenCostList, "season_pass_token_cost_list");
            var tokens = Parse<TokenConfig>(remote.SpFreeItemList, "season_pass_free_items_list");
            var free = Parse<SPItemConfigContainer>(remote.SpFreeItemList, "season_pass_free_items_list");
            var gold = Parse<SPItemConfigContainer>(remote.SpGoldItemList, "season_pass_gold_items_list");
            var bank = Parse<BonusBankConfig>(remote.SpBonusBankConfig, "season_pass_bonus_bank_config");
            bank.ItemsToEarn ??= [];

            var config = new SeasonPassConfig(main.IsActive, main.IntroLevel, main.EnableLevel, main.InitialDate, tokens, bank);
            if (costs.TokenCosts is not { Count: > 0 }) throw new FormatException("the token cost list holds no step");
            int sum = 0;
            for (int i = 0; i < costs.TokenCosts.Count; i++)
            {
                var cost = costs.TokenCosts[i] ?? throw new FormatException($"token cost entry {i} is null");
                if (cost.TokenToPass < 0) throw new FormatException($"step {cost.StepId} costs {cost.TokenToPass} tokens");
                if (i == 0 && cost.TokenToPass != 0) throw new FormatException($"the first step costs {cost.TokenToPass} tokens, not 0");
                sum = checked(sum + cost.TokenToPass);
                config.SeasonPassLevels.Add(new SeasonPassLevelContainer { Id = cost.StepId, TokenCost = sum });
            }
            foreach (var step in config.SeasonPassLevels)
            {
                step.TierContainer.Add(TierOf(step.Id, SeasonPassTier.Free, free));
                step.TierContainer.Add(TierOf(step.Id, SeasonPassTier.Gold, gold));
            }
            return config;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or ArgumentException or InvalidCastException or OverflowException)
        {
            Log.Warning(ParseErrorLine + ex.Message + " " + ex.StackTrace);
            return null;
        }
    }

    private static T Parse<T>(string text, string what) where T : class =>
        JsonConvert.DeserializeObject<T>(text, Json.Settings) ?? throw new JsonException($"\"{what}\" holds no value");

    private static SeasonPassTierContainer TierOf(int stepId, SeasonPassTier tier, SPItemConfigContainer list)
    {
        foreach (var entry in list.ItemConfigs ?? [])
        {
            if (entry == null || entry.StepId != stepId) continue;
            return new SeasonPassTierContainer { LevelId = stepId, Tier = tier, Items = entry.Items ?? [], chestSpIcon = entry.ChestSpIcon };
        }
        throw new FormatException($"step {stepId} has no entry in the {tier.ToString().ToLowerInvariant()} item list");
    }

    /// <summary>
    /// Step Ids and tier LevelIds follow the list order; a tier holding a reward of no defined kind becomes one propeller.
    /// </summary>
    internal static void Normalize(SeasonPassConfig config)
    {
        config.InitialDate = SeasonPassConfig.ToUtc(config.InitialDate);
        config.TokenConfig ??= new TokenConfig();
        config.BonusBankConfig ??= new BonusBankConfig();
        config.BonusBankConfig.ItemsToEarn ??= [];
        config.SeasonPassLevels ??= [];
        config.SeasonPassLevels.RemoveAll(s => s == null);
        for (int i = 0; i < config.SeasonPassLevels.Count; i++)
        {
            var step = config.SeasonPassLevels[i];
            step.Id = i;
            step.TierContainer ??= [];
            step.TierContainer.RemoveAll(t => t == null);
            foreach (var tier in step.TierContainer)
            {
                tier.LevelId = i;
                tier.Items ??= [];
                if (tier.Items.TrueForAll(item => item != null && Enum.IsDefined(item.ItemType))) continue;
                tier.chestSpIcon = SpIconType.None;
                tier.Items = [new SeasonPassItemConfig { IsInfinite = false, ItemType = ItemType.Propeller, Amount = 1 }];
            }
        }
    }

    /// <summary>
    /// A fresh copy of the shipped track (the cached asset is never changed); an inactive one-step track when the asset is
    /// missing or broken.
    /// </summary>
    internal static SeasonPassConfig LoadShipped()
    {
        var asset = Resources.Load<TextAsset>(ResourcePath);
        if (asset != null && Json.TryDeserialize<SeasonPassConfig>(asset.Text, out var shipped, out var error) && shipped!.SeasonPassLevels is { Count: > 0 })
            return shipped;
        Log.Warning($"[SeasonPass] The shipped \"{ResourcePath}\" could not be used; the season pass stays off.");
        var fallback = new SeasonPassConfig(false, null, null, null, null, null);
        fallback.SeasonPassLevels.Add(new SeasonPassLevelContainer
        {
            TierContainer = [new SeasonPassTierContainer { Tier = SeasonPassTier.Free }, new SeasonPassTierContainer { Tier = SeasonPassTier.Gold }],
        });
        return fallback;
    }

    // ---- the stored copy ----

    /// <summary>The stored "SP_Config" text (empty when none).</summary>
    public static string LocalConfigString => Prefs.GetString(ConfigKey, "");

    /// <summary>The stored track; none when nothing is stored or (logged) the text cannot be read.</summary>
    public static SeasonPassConfig? LocalConfig
    {
        get
        {
            var text = LocalConfigString;
            if (string.IsNullOrWhiteSpace(text)) return null;
            if (Json.TryDeserialize<SeasonPassConfig>(text, out var stored, out var error))
            {
                Normalize(stored!);
                return stored;
            }
            Log.Warning($"[SeasonPass] The stored \"{ConfigKey}\" could not be read ({error}); it counts as none.");
            return null;
        }
    }

    /// <summary>Writes the active track to "SP_Config" (indented) and flushes the preference store.</summary>
    public static void Save()
    {
        Prefs.SetString(ConfigKey, Json.Serialize(Config, Json.Indented));
        Prefs.Save();
    }

    // ---- the clock ----

    public static bool IsOverridePeriod => Prefs.GetInt(OverridePeriodKey, 0) == 1;

    /// <summary>Months, or "SP_PeriodType" while overriding (an undefined value counts as Months).</summary>
    public static SeasonPeriodType PeriodType
    {
        get
        {
            if (!IsOverridePeriod) return SeasonPeriodType.Months;
            var type = (SeasonPeriodType)Prefs.GetInt(PeriodTypeKey, (int)SeasonPeriodType.Months);
            return Enum.IsDefined(type) ? type : SeasonPeriodType.Months;
        }
    }

    /// <summary>Periods per season: 1, or "SP_PeriodLength" while overriding (below 2 counts as 1).</summary>
    public static int PeriodLength => IsOverridePeriod ? Math.Max(1, Prefs.GetInt(PeriodLengthKey, 1)) : 1;

    /// <summary>The override start date when "SP_OverrideSeasonId" is 1 and "SP_OverrideStartDate" parses; else none.</summary>
    public static DateTime? OverrideStartTime
    {
        get
        {
            if (Prefs.GetInt(OverrideSeasonIdKey, 0) != 1) return null;
            return DateTime.TryParseExact(Prefs.GetString(OverrideStartDateKey, ""), OverrideStartDateFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date) ? date : null;
        }
    }

    public static DateTime ConfigSeasonStartDate => OverrideStartTime ?? Config.InitialDate;

    /// <summary>
    /// The last server time received, as a UTC date-time; the epoch while none is known, so callers check
    /// <see cref="ServerTimer.GetServerTimeAsLong"/> first. The countdown adds the seconds since it was received, so it
    /// runs past a season's end until the next answer moves the season on.
    /// </summary>
    public static DateTime ServerNow => FromUnixSeconds(ServerTimer.GetServerTimeAsLong());

    private static readonly long MaxUnixSeconds = DateTimeOffset.MaxValue.ToUnixTimeSeconds();

    internal static DateTime FromUnixSeconds(long seconds) => DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(seconds, 0, MaxUnixSeconds)).UtcDateTime;

    public static int SeasonId => SeasonIdAt(ServerNow);
    public static DateTime SeasonStartDate => SeasonStartDateAt(ServerNow);
    public static DateTime SeasonEndDate => GetCustomEndDate(SeasonStartDate);

    /// <summary>The number of the season running at <paramref name="now"/> (UTC).</summary>
    public static int SeasonIdAt(DateTime now)
    {
        var start = ConfigSeasonStartDate;
        int length = PeriodLength;
        var span = now - start;
        double elapsed = PeriodType switch
        {
            SeasonPeriodType.Minutes => span.TotalMinutes,
            SeasonPeriodType.Hours => span.TotalHours,
            SeasonPeriodType.Days => span.TotalDays,
            _ => (now.Year - start.Year) * 12 + now.Month - start.Month,
        };
        if (PeriodType == SeasonPeriodType.Months) return (int)elapsed / length;
        return (int)Math.Clamp(Math.Truncate(elapsed / length), int.MinValue, int.MaxValue);
    }

    /// <summary>The start of the season running at <paramref name="now"/>; the override start date itself when one is set.</summary>
    public static DateTime SeasonStartDateAt(DateTime now)
    {
        var start = ConfigSeasonStartDate;
        if (Prefs.GetInt(OverrideSeasonIdKey, 0) == 1) return start;
        return Advance(start, (long)SeasonIdAt(now) * PeriodLength);
    }

    /// <summary><paramref name="startDate"/> plus one season.</summary>
    public static DateTime GetCustomEndDate(DateTime startDate) => Advance(startDate, PeriodLength);

    /// <summary>The date <paramref name="periods"/> periods on (months by the calendar); clamped to the calendar's ends.</summary>
    private static DateTime Advance(DateTime date, long periods)
    {
        try
        {
            return PeriodType switch
            {
                SeasonPeriodType.Minutes => date.AddMinutes(periods),
                SeasonPeriodType.Hours => date.AddHours(periods),
                SeasonPeriodType.Days => date.AddDays(periods),
                _ => date.AddMonths((int)Math.Clamp(periods, -120000, 120000)),
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return periods < 0 ? DateTime.MinValue : DateTime.MaxValue;
        }
    }

    // ---- icons ----

    /// <summary>The sprite of each icon type, read from "SeasonPassIconConfig" on first use.</summary>
    public static IReadOnlyDictionary<SpIconType, Sprite> Icons
    {
        get
        {
            if (_icons != null) return _icons;
            var map = new Dictionary<SpIconType, Sprite>();
            var asset = Resources.Load<SeasonPassIconConfig>(IconResourcePath);
            foreach (var entry in asset?.Icons ?? [])
                if (entry?.Icon != null) map[entry.spIconType] = entry.Icon;
            return _icons = map;
        }
    }
}
