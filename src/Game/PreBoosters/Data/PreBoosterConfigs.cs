using Newtonsoft.Json;

namespace Skelvane.Game.PreBoosters;

/// <summary>A percent slice of the weight-sorted candidate list (0 to 100), for the seeded target pick.</summary>
public sealed class ProbabilityInterval
{
    public int Min { get; set; }
    public int Max { get; set; }

    public ProbabilityInterval() { }

    public ProbabilityInterval(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public override string ToString() => $"({Min}, {Max})";
}

/// <summary>The tuning of one pre-booster type, delivered by remote configuration as JSON (written in this member order).</summary>
public abstract class PBConfigBase
{
    protected PBConfigBase() { }

    protected PBConfigBase(PreBoosterType preBoosterType, int enableLevel, int amount, int giftCount, float cost, int offerPopupItemCount, List<ProbabilityInterval> probability)
    {
        PreBoosterType = preBoosterType;
        EnableLevel = enableLevel;
        Amount = amount;
        GiftCount = giftCount;
        Cost = cost;
        OfferPopupItemCount = offerPopupItemCount;
        Probability = probability ?? [];
    }

    [JsonProperty(Order = 0)]
    public virtual PreBoosterType PreBoosterType { get; set; }

    /// <summary>The first level number at which the type is available.</summary>
    [JsonProperty(Order = 1)]
    public virtual int EnableLevel { get; set; }

    /// <summary>Seconds added by extra time; not read for the other two.</summary>
    [JsonProperty(Order = 2)]
    public virtual int Amount { get; set; }

    /// <summary>Units given once, when the type first becomes available.</summary>
    [JsonProperty(Order = 3)]
    public virtual int GiftCount { get; set; }

    /// <summary>Coins per unit.</summary>
    [JsonProperty(Order = 4)]
    public virtual float Cost { get; set; }

    /// <summary>Units sold by the buy-more popup.</summary>
    [JsonProperty(Order = 5)]
    public virtual int OfferPopupItemCount { get; set; }

    [JsonProperty(Order = 6)]
    public virtual List<ProbabilityInterval> Probability { get; set; } = [];

    /// <summary>A text written by hand may hold nulls: no list reads as an empty one, null entries are dropped.</summary>
    internal virtual void Normalize()
    {
        Probability ??= [];
        Probability.RemoveAll(p => p == null);
    }
}

public sealed class ExtraTimeConfig : PBConfigBase
{
    public ExtraTimeConfig() { }

    public ExtraTimeConfig(PreBoosterType preBoosterType, int enableLevel, int amount, int giftCount, float cost, int offerPopupItemCount, List<ProbabilityInterval> probability)
        : base(preBoosterType, enableLevel, amount, giftCount, cost, offerPopupItemCount, probability) { }
}

public sealed class ShrinkConfig : PBConfigBase
{
    public ShrinkConfig() { }

    public ShrinkConfig(PreBoosterType preBoosterType, int enableLevel, int amount, int giftCount, float cost, int offerPopupItemCount, List<ProbabilityInterval> probability, Dictionary<int, int> brickIdWeightDictionary)
        : base(preBoosterType, enableLevel, amount, giftCount, cost, offerPopupItemCount, probability)
    {
        BrickIdWeightDictionary = brickIdWeightDictionary ?? [];
    }

    /// <summary>Pick weight by a brick's seat layout (the <c>SeatID</c> of its level record).</summary>
    [JsonProperty(Order = 7)]
    public Dictionary<int, int> BrickIdWeightDictionary { get; set; } = [];

    internal override void Normalize()
    {
        base.Normalize();
        BrickIdWeightDictionary ??= [];
    }
}

public sealed class ClearLineConfig : PBConfigBase
{
    public ClearLineConfig() { }

    public ClearLineConfig(PreBoosterType preBoosterType, int enableLevel, int amount, int giftCount, float cost, int offerPopupItemCount, List<ProbabilityInterval> probability)
        : base(preBoosterType, enableLevel, amount, giftCount, cost, offerPopupItemCount, probability) { }
}

/// <summary>The module's master switch and the interval shift per win-streak step.</summary>
public sealed class PreBoosterMainConfig
{
    public bool IsPreBoosterModuleActive { get; set; }
    public int StepIncreaseConstant { get; set; }

    public PreBoosterMainConfig() { }

    public PreBoosterMainConfig(bool isPreBoosterModuleActive, int stepIncreaseConstant)
    {
        IsPreBoosterModuleActive = isPreBoosterModuleActive;
        StepIncreaseConstant = stepIncreaseConstant;
    }
}
