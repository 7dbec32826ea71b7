using Newtonsoft.Json;

namespace Skelvane.Game.Progression;

/// <summary>
/// One season-pass track: its steps with their free and gold rewards, the token prizes of won levels, the bonus bank
/// behind the last step and the levels from which the pass shows and plays. Shipped as the asset "SeasonPassConfig",
/// built from remote values, and stored under "SP_Config"; the JSON member names are the field names.
/// </summary>
public sealed class SeasonPassConfig
{
    /// <summary>Start of season 0 when nothing says otherwise.</summary>
    public static readonly DateTime DefaultInitialDate = new(2025, 8, 1, 8, 0, 0, DateTimeKind.Utc);

    public DateTime InitialDate;
    public bool IsActive;

    /// <summary>Level number from which the main menu shows the season-pass teaser.</summary>
    public int IntroLevel;

    /// <summary>Level number from which the season pass plays and earns tokens.</summary>
    public int EnableLevel;

    public TokenConfig TokenConfig;
    public BonusBankConfig BonusBankConfig;
    public List<SeasonPassLevelContainer> SeasonPassLevels = [];

    // members a stored copy leaves out keep their defaults
    [JsonConstructor]
    public SeasonPassConfig(bool? isActive, int? introLevel, int? enableLevel, DateTime? initialDate, TokenConfig? tokenConfig, BonusBankConfig? bonusBankConfig)
    {
        IsActive = isActive ?? false;
        IntroLevel = introLevel ?? 30;
        EnableLevel = enableLevel ?? 35;
        InitialDate = ToUtc(initialDate ?? DefaultInitialDate);
        TokenConfig = tokenConfig ?? new TokenConfig();
        BonusBankConfig = bonusBankConfig ?? new BonusBankConfig();
    }

    [JsonIgnore]
    public SeasonPassLevelContainer? LastLevel => SeasonPassLevels.Count > 0 ? SeasonPassLevels[^1] : null;

    /// <summary>A date read without a zone is taken as UTC; one read as local time is turned into UTC.</summary>
    internal static DateTime ToUtc(DateTime date) => date.Kind switch
    {
        DateTimeKind.Utc => date,
        DateTimeKind.Local => date.ToUniversalTime(),
        _ => DateTime.SpecifyKind(date, DateTimeKind.Utc),
    };
}

/// <summary>Tokens a won level gives, by its difficulty.</summary>
public sealed class TokenConfig
{
    public int NormalLevelTokenPrize = 1;
    public int HardLevelTokenPrize = 3;
    public int VeryHardLevelTokenPrize = 5;

    public int PrizeOf(TokenType type) => type switch
    {
        TokenType.Hard => HardLevelTokenPrize,
        TokenType.VeryHard => VeryHardLevelTokenPrize,
        _ => NormalLevelTokenPrize,
    };
}

/// <summary>The bank behind the last step: it fills with tokens in virtual steps and pays coins once claimed.</summary>
public sealed class BonusBankConfig
{
    /// <summary>Tokens that fill the bank.</summary>
    public int TotalTokenCost = 500;

    /// <summary>Tokens per virtual bank step.</summary>
    public int LevelTokenCost = 10;

    /// <summary>Coins per banked token (the bank display).</summary>
    public int GoldIncreasePerToken = 10;

    /// <summary>The first entry's Amount is paid as coins when the bank is claimed.</summary>
    public List<SeasonPassItemConfig> ItemsToEarn = [];
}

/// <summary>One step of the track.</summary>
public sealed class SeasonPassLevelContainer
{
    /// <summary>The step's position, from 0.</summary>
    public int Id;

    /// <summary>Tokens needed to reach the step, counted from the start of the season.</summary>
    public int TokenCost;

    /// <summary>The free tier at index 0, the gold tier at index 1 (none on a virtual bank step).</summary>
    public List<SeasonPassTierContainer> TierContainer = [];

    /// <summary>The tier's rewards; none when the step has no such tier.</summary>
    public SeasonPassTierContainer? TierOf(SeasonPassTier tier)
    {
        foreach (var t in TierContainer)
            if (t != null && t.Tier == tier) return t;
        return null;
    }
}

public sealed class SeasonPassTierContainer
{
    public int LevelId;
    public SeasonPassTier Tier;

    /// <summary>The icon of the tier's bundle when it holds several items.</summary>
    public SpIconType chestSpIcon;

    public List<SeasonPassItemConfig> Items = [];
}

/// <summary>
/// One reward. Life: minutes of infinite lives; ExtraTime, Shrink, ClearLine: a count, or minutes of unlimited use
/// when <see cref="IsInfinite"/>; Coin and the in-level boosters: a count.
/// </summary>
public sealed class SeasonPassItemConfig
{
    public bool IsInfinite;
    public ItemType ItemType;
    public int Amount;
}

// ---- the records of the five remote values ----

/// <summary>"season_pass_main_config".</summary>
public sealed class SPMainConfig
{
    public bool IsActive;
    public int IntroLevel = 30;
    public int EnableLevel = 35;
    public DateTime InitialDate = SeasonPassConfig.DefaultInitialDate;
}

/// <summary>"season_pass_token_cost_list".</summary>
public sealed class SPTokenCostConfigContainer
{
    public List<SPTokenCostConfig> TokenCosts = [];
}

public sealed class SPTokenCostConfig
{
    public int StepId;

    /// <summary>Tokens from the step before to this one.</summary>
    public int TokenToPass;
}

/// <summary>"season_pass_free_items_list" and "season_pass_gold_items_list".</summary>
public sealed class SPItemConfigContainer
{
    public List<SPItemConfig> ItemConfigs = [];
}

public sealed class SPItemConfig
{
    public int StepId;
    public SpIconType ChestSpIcon;
    public List<SeasonPassItemConfig> Items = [];
}
