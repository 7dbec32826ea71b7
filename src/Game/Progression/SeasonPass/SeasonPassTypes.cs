namespace Skelvane.Game.Progression;

// Stored and sent as their integer values.

public enum SeasonPeriodType
{
    Minutes = 0,
    Hours = 1,
    Days = 2,
    Months = 3,
}

/// <summary>The kind of a season-pass reward.</summary>
public enum ItemType
{
    Coin = 0,
    Life = 1,
    Propeller = 2,
    TimeFreeze = 3,
    Magnet = 4,
    ExtraTime = 5,
    Shrink = 6,
    ClearLine = 7,
}

public enum SpIconType
{
    None = 0,
    Coin = 1,
    Life = 2,
    Propeller = 3,
    TimeFreeze = 4,
    Magnet = 5,
    BrownChest = 6,
    BlueChest = 7,
    GreenChest = 8,
    GoldChest = 9,
    Plus = 10,
    Coin2 = 11,
    Coin3 = 12,
    ExtraTime = 13,
    Shrink = 14,
    ClearLine = 15,
}

public enum SeasonPassTier
{
    Free = 0,
    Gold = 1,
}

/// <summary>The token prize class of a won level.</summary>
public enum TokenType
{
    Normal = 0,
    Hard = 1,
    VeryHard = 2,
}

public enum BonusBankState
{
    Locked = 0,
    Unlocked = 1,
    Completed = 2,
    Claimed = 3,
}
