namespace Skelvane.Game.Progression;

/// <summary>
/// The player's season-pass record of one season, stored as indented JSON under "SP_UserData" and carried whole in the
/// cloud save. Member names and order are the stored form; enumerations are integers, the tier map's keys the tier names.
/// </summary>
public sealed class SeasonPassUserData
{
    public int SeasonId;
    public bool IsSeasonEnd;
    public bool HasOnlineActivation;

    /// <summary>The step reached; beyond the last configured step, the virtual bank step.</summary>
    public int CurrentLevelId;

    public int CurrentTokenCount;

    /// <summary>Tokens won since the main menu last played its token fly-in.</summary>
    public int EarnedTokensForAnimation;

    public SeasonPassPopupData PopupData = new();
    public SeasonPassMainMenuData MainMenuData = new();
    public BonusBankUserData BonusBankData = new();
    public bool HasGoldPass;
    public bool IsFTUEDone;
    public bool IsIntroLevelReached;
    public bool IsEnableLevelReached;
    public bool IsPurchaseCompletedPopupShown;
    public bool IsEndOfSeasonPopupShown;
    public bool IsUnclaimedRewardsPopupShown;
    public bool IsBonusBankPopupShown;
    public bool NeedToShowSeasonNewSeasonStartedPopup;

    /// <summary>Season numbers in which the gold pass was bought.</summary>
    public List<int> PreviousGoldPassPurchases = [];

    public List<SeasonPassUserLevelData> LevelData = [];

    /// <summary>A record read from text may hold nulls where the new record has empty parts.</summary>
    internal SeasonPassUserData Normalized()
    {
        PopupData ??= new SeasonPassPopupData();
        MainMenuData ??= new SeasonPassMainMenuData();
        BonusBankData ??= new BonusBankUserData();
        PreviousGoldPassPurchases ??= [];
        LevelData ??= [];
        LevelData.RemoveAll(l => l == null);
        foreach (var level in LevelData) level.Tiers ??= [];
        return this;
    }
}

/// <summary>Progress the season-pass popup last showed.</summary>
public sealed class SeasonPassPopupData
{
    public int VirtualLevelId;
    public int VirtualTokenCount;
    public bool IsShown;
}

/// <summary>Progress the main menu's token bar last showed.</summary>
public sealed class SeasonPassMainMenuData
{
    public int VirtualLevelId;
    public int VirtualTokenCount;
}

public sealed class BonusBankUserData
{
    public BonusBankState State;

    /// <summary>The bank panel has set itself up once.</summary>
    public bool IsInitialized;
}

/// <summary>The player's state of one step.</summary>
public sealed class SeasonPassUserLevelData
{
    public int Id;

    /// <summary>The step is reached.</summary>
    public bool IsLevelAvailable;

    public Dictionary<SeasonPassTier, SeasonPassTierData> Tiers = [];

    public SeasonPassTierData? TierOf(SeasonPassTier tier) => Tiers.TryGetValue(tier, out var t) ? t : null;
}

public sealed class SeasonPassTierData
{
    public SeasonPassTier Tier;

    /// <summary>The tier may be claimed.</summary>
    public bool IsAvailable;

    public bool IsClaimed;
}
