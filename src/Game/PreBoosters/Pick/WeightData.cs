using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>A weighted candidate of the target pick.</summary>
public interface IWeightData
{
    float Weight { get; set; }
}

/// <summary>A brick the shrink pre-booster may choose.</summary>
public sealed class ShrinkWeightData(Brick brick, float weight) : IWeightData
{
    public float Weight { get; set; } = weight;
    public Brick Brick { get; } = brick;
}

public enum GridAxis
{
    Row = 0,
    Column = 1,
}

/// <summary>A row or column the clear-line pre-booster may sweep, with the cells that hold something to take.</summary>
public sealed class ClearLineWeightData(float weight, GridAxis axis, int axisId, List<Cell> cells) : IWeightData
{
    public float Weight { get; set; } = weight;
    public int AxisId { get; } = axisId;
    public GridAxis Axis { get; } = axis;
    public List<Cell> Cells { get; } = cells ?? [];

    public string Name => $"{Axis}-{AxisId}";
    public string SettlerCount => "Settler Count " + Cells.Count;
}
