using Skelvane.Game.PreBoosters;

namespace Skelvane.PreBoosterAuthoring;

/// <summary>The authoring asset "PreBoosterMainConfig": the module's switch and the interval shift per streak step.</summary>
public sealed class PreBoosterMainConfigSO
{
    public bool IsPreBoosterModuleActive { get; set; } = true;
    public int StepIncreaseConstant { get; set; } = 2;

    public PreBoosterMainConfig Build() => new(IsPreBoosterModuleActive, StepIncreaseConstant);
}

/// <summary>An authoring asset "PreBoosterConfig" of one type; the brick weights are written for shrink only.</summary>
public sealed class PreBoosterSO
{
    public PreBoosterType PreBoosterType { get; set; }
    public int EnableLevel { get; set; }
    public int Amount { get; set; }
    public int GiftCount { get; set; }
    public float Cost { get; set; }
    public int OfferPopupItemCount { get; set; }
    public List<ProbabilityInterval> Probability { get; set; } = [];
    public Dictionary<int, int> BrickIdWeightDictionary { get; set; } = [];

    public PBConfigBase Build()
    {
        var intervals = (Probability ?? []).Where(p => p != null).Select(p => new ProbabilityInterval(p.Min, p.Max)).ToList();
        return PreBoosterType switch
        {
            PreBoosterType.ExtraTime => new ExtraTimeConfig(PreBoosterType, EnableLevel, Amount, GiftCount, Cost, OfferPopupItemCount, intervals),
            PreBoosterType.Shrink => new ShrinkConfig(PreBoosterType, EnableLevel, Amount, GiftCount, Cost, OfferPopupItemCount, intervals, new Dictionary<int, int>(BrickIdWeightDictionary ?? [])),
            PreBoosterType.ClearLine => new ClearLineConfig(PreBoosterType, EnableLevel, Amount, GiftCount, Cost, OfferPopupItemCount, intervals),
            _ => throw new ToolException($"{(int)PreBoosterType} is no pre-booster type"),
        };
    }
}

/// <summary>The authoring asset "ConsecutiveWinConfig": the streak's first level and its steps.</summary>
public sealed class ConsecutiveWinSO
{
    public int EnableLevel { get; set; }
    public List<ConsecutiveWinStep> Steps { get; set; } = [];

    public ConsecutiveWinConfig Build()
    {
        var steps = (Steps ?? []).Where(s => s != null).ToList();
        foreach (var step in steps)
        {
            step.Items ??= [];
            step.SpriteOrientationData ??= [];
            step.MeshOrientationData ??= [];
        }
        return new ConsecutiveWinConfig(EnableLevel, steps);
    }
}

/// <summary>A mistake in the command or its files, told to the developer without a stack trace.</summary>
public sealed class ToolException(string message) : Exception(message);
