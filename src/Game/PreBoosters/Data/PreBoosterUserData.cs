using Newtonsoft.Json;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The player's stock of one pre-booster type: finite units and a running infinite grant (server seconds), with the
/// type's tutorial and gift marks. Stored as JSON in this member order; the type is written and ignored on reading.
/// </summary>
public abstract class PreBoosterData
{
    [JsonProperty(Order = 0)]
    public abstract PreBoosterType PreBoosterType { get; }

    /// <summary>Unix seconds of server time when the running infinite grant started.</summary>
    [JsonProperty(Order = 1)]
    public virtual long InfiniteAmountStartTime { get; set; }

    /// <summary>Length of the infinite grant in seconds; 0 means none.</summary>
    [JsonProperty(Order = 2)]
    public virtual int InfiniteAmount { get; set; }

    /// <summary>Units in stock.</summary>
    [JsonProperty(Order = 3)]
    public virtual int Amount { get; set; }

    /// <summary>The type has been used in a level at least once.</summary>
    [JsonProperty(Order = 4)]
    public virtual bool IsFTUEDone { get; set; }

    /// <summary>The one-time gift has been given.</summary>
    [JsonProperty(Order = 5)]
    public virtual bool IsGiftReceived { get; set; }
}

public sealed class ExtraTimeUserData : PreBoosterData
{
    public override PreBoosterType PreBoosterType => PreBoosterType.ExtraTime;
}

public sealed class ShrinkUserData : PreBoosterData
{
    public override PreBoosterType PreBoosterType => PreBoosterType.Shrink;
}

public sealed class ClearLineUserData : PreBoosterData
{
    public override PreBoosterType PreBoosterType => PreBoosterType.ClearLine;
}

/// <summary>The win streak's part of the record.</summary>
public sealed class ConsecutiveWinUserData
{
    /// <summary>The streak's introduction in the pre-level popup has been completed.</summary>
    public bool IsFTUEDone { get; set; }

    /// <summary>The current streak step; 0 = no step reached. Read through the manager, which clamps it.</summary>
    public int StepId { get; set; }

    /// <summary>Wins in a row without the cap (analytics).</summary>
    public int StepIdUnClamped { get; set; }
}

/// <summary>The stored record "PreBooster_UserData": a save counter, the three stocks and the win streak.</summary>
public sealed class PreBoosterUserData
{
    /// <summary>Raised by one on every save; the cloud save keeps the copy with the higher count.</summary>
    public int DataIndex { get; set; }

    public ExtraTimeUserData ExtraTimeUserData { get; set; } = new();
    public ShrinkUserData ShrinkUserData { get; set; } = new();
    public ClearLineUserData ClearLineUserData { get; set; } = new();
    public ConsecutiveWinUserData ConsecutiveWin { get; set; } = new();

    /// <summary>A member written as null reads as a fresh sub-record.</summary>
    internal void Normalize()
    {
        ExtraTimeUserData ??= new();
        ShrinkUserData ??= new();
        ClearLineUserData ??= new();
        ConsecutiveWin ??= new();
    }
}
