namespace Skelvane.Game.PreBoosters;

/// <summary>The three pre-boosters chosen before a level. Stored and sent as these numbers.</summary>
public enum PreBoosterType
{
    ExtraTime = 0,
    Shrink = 1,
    ClearLine = 2,
}

/// <summary>Icons of the pre-booster interface; the first three share their numbers with <see cref="PreBoosterType"/>.</summary>
public enum PbIconType
{
    ExtraTime = 0,
    Shrink = 1,
    ClearLine = 2,
    Infinity = 3,
    Tick = 4,
    Plus = 5,
}
