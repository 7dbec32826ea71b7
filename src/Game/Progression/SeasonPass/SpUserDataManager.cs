using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// The player's season-pass record (<see cref="SeasonPassUserData"/>) for the running season. Every write saves the
/// whole record under "SP_UserData", flushes the preference store and asks for a cloud save; an operation that changes
/// several values saves once at its end. The record is loaded at start-up (or on first use) and lives for the whole
/// run; a new host forgets it.
/// </summary>
public static class SpUserDataManager
{
    public const string UserDataKey = "SP_UserData";

    /// <summary>Where a stored record that could not be read is kept, so nothing is thrown away.</summary>
    public const string UnreadableKey = "SP_UserData_Unreadable";

    private static SeasonPassUserData? _data;
    private static int _deferDepth;
    private static bool _savePending;

    static SpUserDataManager()
    {
        GameHost.Resetting += () =>
        {
            _data = null;
            _deferDepth = 0;
            _savePending = false;
            _scopeGeneration++;
        };
    }

    /// <summary>
    /// The whole record. Read before the start-up loads it (the life cap asks early), it is read from the store as
    /// <see cref="LoadUserData"/> reads it, except that a new record is only saved by its first write.
    /// </summary>
    public static SeasonPassUserData UserData
    {
        get
        {
            if (_data == null) Load(saveNew: false);
            return _data!;
        }
    }

    /// <summary>Whether the record has been loaded this run (reading it loads it).</summary>
    public static bool IsLoaded => _data != null;

    // ---- properties ----

    public static int SeasonId { get => UserData.SeasonId; set { UserData.SeasonId = value; Save(); } }
    public static bool IsSeasonEnd { get => UserData.IsSeasonEnd; set { UserData.IsSeasonEnd = value; Save(); } }
    public static bool HasOnlineActivation { get => UserData.HasOnlineActivation; set { UserData.HasOnlineActivation = value; Save(); } }
    public static int CurrentLevelId { get => UserData.CurrentLevelId; set { UserData.CurrentLevelId = value; Save(); } }
    public static int CurrentTokenCount { get => UserData.CurrentTokenCount; set { UserData.CurrentTokenCount = value; Save(); } }
    public static int EarnedTokensForAnimation { get => UserData.EarnedTokensForAnimation; set { UserData.EarnedTokensForAnimation = value; Save(); } }
    public static bool HasGoldPass { get => UserData.HasGoldPass; set { UserData.HasGoldPass = value; Save(); } }
    public static bool IsFTUEDone { get => UserData.IsFTUEDone; set { UserData.IsFTUEDone = value; Save(); } }
    public static bool IsIntroLevelReached { get => UserData.IsIntroLevelReached; set { UserData.IsIntroLevelReached = value; Save(); } }
    public static bool IsEnableLevelReached { get => UserData.IsEnableLevelReached; set { UserData.IsEnableLevelReached = value; Save(); } }
    public static bool IsPurchasePopupShown { get => UserData.IsPurchaseCompletedPopupShown; set { UserData.IsPurchaseCompletedPopupShown = value; Save(); } }
    public static bool IsEndOfSeasonPopupShown { get => UserData.IsEndOfSeasonPopupShown; set { UserData.IsEndOfSeasonPopupShown = value; Save(); } }
    public static bool IsUnclaimedRewardsPopupShown { get => UserData.IsUnclaimedRewardsPopupShown; set { UserData.IsUnclaimedRewardsPopupShown = value; Save(); } }
    public static bool IsBonusBankPopupShown { get => UserData.IsBonusBankPopupShown; set { UserData.IsBonusBankPopupShown = value; Save(); } }

    public static bool NeedToShowSeasonNewSeasonStartedPopup
    {
        get => UserData.NeedToShowSeasonNewSeasonStartedPopup;
        set { UserData.NeedToShowSeasonNewSeasonStartedPopup = value; Save(); }
    }

    public static int PopupVirtualLevelId { get => UserData.PopupData.VirtualLevelId; set { UserData.PopupData.VirtualLevelId = value; Save(); } }
    public static int PopupVirtualTokenCount { get => UserData.PopupData.VirtualTokenCount; set { UserData.PopupData.VirtualTokenCount = value; Save(); } }
    public static int MMVirtualLevelId { get => UserData.MainMenuData.VirtualLevelId; set { UserData.MainMenuData.VirtualLevelId = value; Save(); } }
    public static int MMVirtualTokenCount { get => UserData.MainMenuData.VirtualTokenCount; set { UserData.MainMenuData.VirtualTokenCount = value; Save(); } }
    public static BonusBankState BonusBankState { get => UserData.BonusBankData.State; set { UserData.BonusBankData.State = value; Save(); } }
    public static bool IsBonusBankInitialized { get => UserData.BonusBankData.IsInitialized; set { UserData.BonusBankData.IsInitialized = value; Save(); } }

    public static IReadOnlyList<int> PreviousGoldPassPurchases => UserData.PreviousGoldPassPurchases;

    /// <summary>The step records as they are.</summary>
    public static List<SeasonPassUserLevelData> UserLevelData => UserData.LevelData;

    /// <summary>The step records, first made for every configured step when there are none.</summary>
    public static List<SeasonPassUserLevelData> LevelData
    {
        get
        {
            if (UserData.LevelData.Count == 0)
            {
                using var _ = DeferSaves();
                for (int i = 0; i < SpConfigManager.StepCount; i++) PopulateLevelData(i);
            }
            return UserData.LevelData;
        }
    }

    // ---- store ----

    /// <summary>
    /// Reads "SP_UserData"; a new record is made and saved when there is none. A record that cannot be read is logged
    /// and kept under "SP_UserData_Unreadable", and a new record takes its place.
    /// </summary>
    public static void LoadUserData() => Load(saveNew: true);

    private static void Load(bool saveNew)
    {
        var text = Prefs.GetString(UserDataKey, "");
        if (Prefs.HasKey(UserDataKey) && !string.IsNullOrWhiteSpace(text))
        {
            if (TryRead(text, out var stored, out var error))
            {
                _data = stored;
                return;
            }
            Log.Error($"[SeasonPass] The stored \"{UserDataKey}\" could not be read ({error}); it is kept under \"{UnreadableKey}\" and a new record starts.");
            Prefs.SetString(UnreadableKey, text);
            saveNew = true;
        }
        _data = new SeasonPassUserData();
        if (saveNew) Save();
    }

    /// <summary>Reads a stored or incoming record's text.</summary>
    internal static bool TryRead(string? text, out SeasonPassUserData? record, out string? error)
    {
        if (Json.TryDeserialize(text, out record, out error))
        {
            record!.Normalized();
            return true;
        }
        return false;
    }

    /// <summary>Writes the record (indented), flushes the preference store and asks for a cloud save.</summary>
    public static void Save()
    {
        if (_deferDepth > 0)
        {
            _savePending = true;
            return;
        }
        _savePending = false;
        Prefs.SetString(UserDataKey, Json.Serialize(UserData, Json.Indented));
        Prefs.Save();
        GameServices.Save();
    }

    /// <summary>Saves made until the scope ends are written once, at its end.</summary>
    public static DeferredSave DeferSaves()
    {
        _deferDepth++;
        return new DeferredSave(Volatile.Read(ref _scopeGeneration));
    }

    private static int _scopeGeneration;

    public readonly struct DeferredSave(int generation) : IDisposable
    {
        public void Dispose()
        {
            // a new host in between has already dropped the scope
            if (generation != Volatile.Read(ref _scopeGeneration) || _deferDepth == 0) return;
            if (--_deferDepth == 0 && _savePending) Save();
        }
    }

    // ---- operations ----

    /// <summary>Creates or updates one tier record; a step past the last configured one gets none (nothing is saved).</summary>
    public static void TryAddLevelData(int levelId, SeasonPassTier tier, bool isLevelAvailable, bool isTierAvailable, bool isClaimed)
    {
        var last = SpConfigManager.Config.LastLevel;
        if (last == null || levelId > last.Id) return;
        var record = Find(levelId);
        if (record != null)
        {
            record.IsLevelAvailable = isLevelAvailable;
            if (record.Tiers.TryGetValue(tier, out var existing))
            {
                existing.IsAvailable = isTierAvailable;
                existing.IsClaimed = isClaimed;
            }
            else record.Tiers[tier] = new SeasonPassTierData { Tier = tier, IsAvailable = isTierAvailable, IsClaimed = isClaimed };
        }
        else
        {
            UserData.LevelData.Add(new SeasonPassUserLevelData
            {
                Id = levelId,
                IsLevelAvailable = isLevelAvailable,
                Tiers = new() { [tier] = new SeasonPassTierData { Tier = tier, IsAvailable = isTierAvailable, IsClaimed = isClaimed } },
            });
        }
        Save();
    }

    /// <summary>Adds the record of a step when missing: the first step open (its gold tier with the gold pass), later ones closed.</summary>
    public static void PopulateLevelData(int levelId)
    {
        if (Find(levelId) != null) return;
        using var _ = DeferSaves();
        bool first = levelId == 0;
        TryAddLevelData(levelId, SeasonPassTier.Free, first, first, false);
        TryAddLevelData(levelId, SeasonPassTier.Gold, first, first && HasGoldPass, false);
    }

    /// <summary>The record of the step with this Id, or none.</summary>
    public static SeasonPassUserLevelData? Find(int levelId)
    {
        foreach (var record in UserData.LevelData)
            if (record.Id == levelId) return record;
        return null;
    }

    /// <summary>Tier records, over all steps, that may be claimed and are not yet.</summary>
    public static int UnclaimedRewardsCount
    {
        get
        {
            int n = 0;
            foreach (var record in UserData.LevelData)
                foreach (var tier in record.Tiers.Values)
                    if (tier.IsAvailable && !tier.IsClaimed) n++;
            return n;
        }
    }

    /// <summary>
    /// The summed Amount per kind of every item in open, unclaimed tiers (free before gold, steps in record order). A
    /// record whose step the track no longer has is skipped.
    /// </summary>
    public static Dictionary<ItemType, int> GetUnclaimedRewards()
    {
        var sums = new Dictionary<ItemType, int>();
        foreach (var (record, tier, items) in UnclaimedTiers())
            foreach (var item in items)
                sums[item.ItemType] = sums.GetValueOrDefault(item.ItemType) + item.Amount;
        return sums;
    }

    /// <summary>
    /// Every open, unclaimed tier with its configured rewards, in record order, the free tier before the gold one;
    /// records whose step the track does not configure are logged and skipped.
    /// </summary>
    internal static List<(SeasonPassUserLevelData record, SeasonPassTier tier, List<SeasonPassItemConfig> items)> UnclaimedTiers()
    {
        var result = new List<(SeasonPassUserLevelData, SeasonPassTier, List<SeasonPassItemConfig>)>();
        foreach (var record in UserData.LevelData.ToArray())
        {
            foreach (var tier in (ReadOnlySpan<SeasonPassTier>)[SeasonPassTier.Free, SeasonPassTier.Gold])
            {
                var data = record.TierOf(tier);
                if (data is not { IsAvailable: true, IsClaimed: false }) continue;
                var step = SpConfigManager.Config.SeasonPassLevels.Find(s => s.Id == record.Id);
                if (step == null)
                {
                    Log.Warning($"[SeasonPass] Step {record.Id} has a record but the track has no such step; its {tier} rewards are skipped.");
                    continue;
                }
                result.Add((record, tier, step.TierOf(tier)?.Items ?? []));
            }
        }
        return result;
    }

    /// <summary>The bank step for the current tokens.</summary>
    public static int CalculateBonusBankLevel() => BankLevel(SpConfigManager.Config, CurrentTokenCount);

    internal static int BankLevel(SeasonPassConfig config, int tokens)
    {
        var last = config.LastLevel;
        int lastId = last?.Id ?? 0, lastCost = last?.TokenCost ?? 0;
        int step = config.BonusBankConfig.LevelTokenCost;
        return lastId + (step == 0 ? 0 : (tokens - lastCost) / step);
    }

    public static void SetPreviousGoldPassPurchases(int previousGoldPassPurchases)
    {
        UserData.PreviousGoldPassPurchases.Add(previousGoldPassPurchases);
        Save();
    }

    /// <summary>A new, empty record.</summary>
    public static void Reset()
    {
        _data = new SeasonPassUserData();
        Save();
    }

    /// <summary>
    /// The running season's new record: the tutorial, the online activation, both level flags and the gold-pass seasons
    /// are kept; it starts with the new-season popup due, no tokens, no gold pass and no step records.
    /// </summary>
    public static void ResetForNextSeason()
    {
        var old = UserData;
        _data = new SeasonPassUserData
        {
            SeasonId = SpConfigManager.SeasonId,
            IsFTUEDone = old.IsFTUEDone,
            HasOnlineActivation = old.HasOnlineActivation,
            IsEnableLevelReached = old.IsEnableLevelReached,
            IsIntroLevelReached = old.IsIntroLevelReached,
            PreviousGoldPassPurchases = [.. old.PreviousGoldPassPurchases],
            NeedToShowSeasonNewSeasonStartedPopup = true,
        };
        Save();
    }

    /// <summary>
    /// Carries the player's step and tokens over to a changed track (<paramref name="remoteConfig"/>, already the active
    /// one): on the track, the tokens above the step reached keep their surplus over the new cost of the same step; in the
    /// bank, the player keeps the bank step the tokens give under the new track, with that step's tokens. Both are capped.
    /// </summary>
    public static void EqualizeUserData(SeasonPassConfig localConfig, SeasonPassConfig remoteConfig)
    {
        using var _ = DeferSaves();
        int tokens = CurrentTokenCount;
        int oldLastCost = localConfig.LastLevel?.TokenCost ?? 0;
        if (tokens <= oldLastCost)
        {
            SeasonPassLevelContainer? reached = null;
            foreach (var step in localConfig.SeasonPassLevels)
                if (step.TokenCost <= tokens && (reached == null || step.Id > reached.Id)) reached = step;
            int surplus = reached != null ? tokens - reached.TokenCost : 0;
            var same = remoteConfig.SeasonPassLevels.Find(s => s.Id == CurrentLevelId);
            if (same != null) CurrentTokenCount = same.TokenCost + surplus;
        }
        else
        {
            int bankLevel = BankLevel(remoteConfig, tokens);
            CurrentLevelId = bankLevel;
            var last = remoteConfig.LastLevel;
            CurrentTokenCount = (last?.TokenCost ?? 0) + (bankLevel - (last?.Id ?? 0)) * remoteConfig.BonusBankConfig.LevelTokenCost;
        }
        CurrentLevelId = Math.Min(CurrentLevelId, SpConfigManager.MaxLevelOf(remoteConfig));
        CurrentTokenCount = Math.Min(CurrentTokenCount, SpConfigManager.MaxTokensOf(remoteConfig));
        Save();
    }

    /// <summary>The progress the popup and the main-menu bar show becomes the real progress.</summary>
    public static void EqualizeVisualData()
    {
        using var _ = DeferSaves();
        PopupVirtualLevelId = CurrentLevelId;
        MMVirtualLevelId = CurrentLevelId;
        MMVirtualTokenCount = CurrentTokenCount;
        PopupVirtualTokenCount = CurrentTokenCount;
    }
}
