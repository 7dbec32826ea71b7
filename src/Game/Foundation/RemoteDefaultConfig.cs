using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>
/// The values remote configuration may override, with the defaults shipped in the "DefaultConfig" asset.
/// One instance serves the whole run (<see cref="Shared"/>): the splash syncs the remote values into it once and
/// every reader sees the same object afterwards; a few systems write to it during play (the life cap).
/// </summary>
public sealed partial class RemoteDefaultConfig
{
    public const string ResourcePath = "DefaultConfig";

    /// <summary>The text that stands for "no value" in the JSON text fields.</summary>
    public const string NullText = "null";

    public bool adminPanelOn;
    public string levelDurationString = NullText;
    public string levelMinimumDurationString = NullText;
    public string allLevelOrder = NullText;
    public string allLoopLevelOrder = NullText;
    public string excludedLevels = NullText;
    public int loopStartingLevel = 20;
    public int mainMenuReturnLevel = 3;
    public float minimumDurationReachLoopCount = 5f;
    public int lifeMaxAmount = 5;
    public int lifeRegenDuration = 1800;
    public int lifeRefillPrice = 900;
    public int magnetUnlockLevel = 11;
    public int magnetFreeAmount = 3;
    public int magnetBuyAmount = 3;
    public int magnetBuyPrice = 900;
    public int propellerUnlockLevel = 15;
    public int propellerFreeAmount = 3;
    public int propellerBuyAmount = 3;
    public int propellerBuyPrice = 900;
    public int timeFreezeUnlockLevel = 7;
    public int timeFreezeFreeAmount = 3;
    public int timeFreezeBuyAmount = 3;
    public int timeFreezeBuyPrice = 900;
    public int timeFreezeDuration = 10;
    public int tryAgainAdditionalTime = 30;
    public int levelSuccessMoneyAmount = 20;
    public int rewardedMultiplierAmount = 3;
    public int claimMultiplierAppearLevel = 5;
    public int rateUsAppearLevel = 10;
    public int bombContinueDuration = 10;
    public int dynamiteContinueAddCount = 5;
    public int gameStartMoneyAmount = 200;
    public float brickCapCloseDuration = 0.25f;
    public int adFreeDays = 2;
    public bool showAdAfterFocus;
    public int interstitialCooldown = 60;
    public int interstitialCooldownAfterRW = 30;
    public bool noInterstitialAfterFail;
    public int noAdsPopupShowInterval = 3;
    public int firstInterstitialDisplayLevel = 8;
    public int interstitialLevelFrequency = 1;
    public string allLevelHardness = NullText;
    public List<int> keepPlayingPrice = [900, 1300, 1800, 2500];
    public bool loadSavedData;
    public float percentileCalculationSteepness = 10f;
    public float percentileCalculationPivot = 0.5f;
    public string SpMainConfig = NullText;
    public string SpTokenCostList = NullText;
    public string SpFreeItemList = NullText;
    public string SpGoldItemList = NullText;
    public string SpBonusBankConfig = NullText;
    public string SpLevelHardnessTokenCost = NullText;
    public string PreBoosterMainConfig = NullText;
    public string PreBoosterExtraTime = NullText;
    public string PreBoosterShrink = NullText;
    public string PreBoosterClearLine = NullText;
    public string ConsecutiveWinConfig = NullText;
    public string NewUpdateArrivedPopupConfig = NullText;
    public string ShopSectionConfig = NullText;
    public int seasonpassVersion = 1;

    /// <summary>
    /// Where each remote number makes sense, by remote key; a remote value outside it is refused with a line and
    /// the default kept (<see cref="WithinLimits"/>). A bad push must never cost a player coins, boosters, lives
    /// or a level: no free or negative prices, no empty or negative buys and continues, no lives cap or clock
    /// that stops play, no unlock before level 1, no countdown of zero or less. Keys not listed take any value.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> Limits = new Dictionary<string, (int Min, int Max)>(StringComparer.Ordinal)
    {
        [MorvRemoteConfig.AllLevelDurationsKey] = (1, int.MaxValue),
        [MorvRemoteConfig.AllLevelMinimumDurationsKey] = (1, int.MaxValue),
        [MorvRemoteConfig.LifeMaxAmountKey] = (1, int.MaxValue),
        [MorvRemoteConfig.LifeRegenDurationKey] = (1, int.MaxValue),
        [MorvRemoteConfig.LifeRefillPriceKey] = (1, int.MaxValue),
        [MorvRemoteConfig.MagnetUnlockLevelKey] = (1, int.MaxValue),
        [MorvRemoteConfig.MagnetFreeAmountKey] = (0, int.MaxValue),
        [MorvRemoteConfig.MagnetBuyAmountKey] = (1, int.MaxValue),
        [MorvRemoteConfig.MagnetBuyPriceKey] = (1, int.MaxValue),
        [MorvRemoteConfig.PropellerUnlockLevelKey] = (1, int.MaxValue),
        [MorvRemoteConfig.PropellerFreeAmountKey] = (0, int.MaxValue),
        [MorvRemoteConfig.PropellerBuyAmountKey] = (1, int.MaxValue),
        [MorvRemoteConfig.PropellerBuyPriceKey] = (1, int.MaxValue),
        [MorvRemoteConfig.TimeFreezeUnlockLevelKey] = (1, int.MaxValue),
        [MorvRemoteConfig.TimeFreezeFreeAmountKey] = (0, int.MaxValue),
        [MorvRemoteConfig.TimeFreezeBuyAmountKey] = (1, int.MaxValue),
        [MorvRemoteConfig.TimeFreezeBuyPriceKey] = (1, int.MaxValue),
        [MorvRemoteConfig.TimeFreezeDurationKey] = (1, int.MaxValue),
        [MorvRemoteConfig.TryAgainAdditionalTimeKey] = (1, int.MaxValue),
        [MorvRemoteConfig.LevelSuccessMoneyAmountKey] = (0, int.MaxValue),
        [MorvRemoteConfig.RewardedMultiplierAmountKey] = (1, int.MaxValue),
        [MorvRemoteConfig.BombContinueDurationKey] = (1, int.MaxValue),
        [MorvRemoteConfig.DynamiteContinueCountKey] = (1, int.MaxValue),
        [MorvRemoteConfig.GameStartMoneyAmountKey] = (0, int.MaxValue),
        [MorvRemoteConfig.KeepPlayingPriceKey] = (1, int.MaxValue),
    };

    /// <summary>
    /// Whether a remote number lies within its key's limits; when not, one warning names the key, the value and
    /// the limits (<paramref name="entry"/> names the part of a JSON value it came from, such as a level).
    /// </summary>
    public static bool WithinLimits(string key, long value, string? entry = null)
    {
        if (!Limits.TryGetValue(key, out var limit) || (value >= limit.Min && value <= limit.Max)) return true;
        var at = entry != null ? $" for \"{entry}\"" : "";
        var range = limit.Max == int.MaxValue ? $"at least {limit.Min}" : $"from {limit.Min} to {limit.Max}";
        Log.Warning($"[MORV] Remote value \"{key}\"{at} is {value}, but it must be {range}; refused, the default stays.");
        return false;
    }

    private static RemoteDefaultConfig? _shared;

    static RemoteDefaultConfig()
    {
        GameHost.Resetting += () => _shared = null;
    }

    /// <summary>
    /// The run's one record: the "DefaultConfig" asset, loaded on first use (the shipped defaults when the asset
    /// is missing or broken). Cleared only when a new host starts.
    /// </summary>
    public static RemoteDefaultConfig Shared
    {
        get
        {
            if (_shared != null) return _shared;
            var loaded = Resources.Load<RemoteDefaultConfig>(ResourcePath);
            if (loaded == null) Log.Error($"[CONFIG] \"{ResourcePath}\" could not be loaded; using the built-in defaults.");
            _shared = loaded ?? new RemoteDefaultConfig();
            _shared.Normalize();
            return _shared;
        }
        set => _shared = value;
    }

    /// <summary>
    /// The asset's shipped values, read afresh: the shared record holds the remote values once they are synced.
    /// The built-in defaults when the asset is missing or broken.
    /// </summary>
    public static RemoteDefaultConfig LoadShipped()
    {
        var text = Resources.Exists(ResourcePath) ? Resources.Load<TextAsset>(ResourcePath)?.Text : null;
        var shipped = Json.TryDeserialize<RemoteDefaultConfig>(text, out var read, out _) && read != null ? read : new RemoteDefaultConfig();
        shipped.Normalize();
        return shipped;
    }

    /// <summary>An asset written by hand may leave texts or the price list out (null); keep them usable.</summary>
    internal void Normalize()
    {
        levelDurationString ??= NullText;
        levelMinimumDurationString ??= NullText;
        allLevelOrder ??= NullText;
        allLoopLevelOrder ??= NullText;
        excludedLevels ??= NullText;
        allLevelHardness ??= NullText;
        keepPlayingPrice ??= [];
        SpMainConfig ??= NullText;
        SpTokenCostList ??= NullText;
        SpFreeItemList ??= NullText;
        SpGoldItemList ??= NullText;
        SpBonusBankConfig ??= NullText;
        SpLevelHardnessTokenCost ??= NullText;
        PreBoosterMainConfig ??= NullText;
        PreBoosterExtraTime ??= NullText;
        PreBoosterShrink ??= NullText;
        PreBoosterClearLine ??= NullText;
        ConsecutiveWinConfig ??= NullText;
        NewUpdateArrivedPopupConfig ??= NullText;
        ShopSectionConfig ??= NullText;
    }
}
