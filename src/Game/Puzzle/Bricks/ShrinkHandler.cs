using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// A brick's part of the shrink pre-booster: the set-up registers what the shrink effect animates (the
/// materials, the rock look and the features that keep their own counters).
/// </summary>
public sealed class ShrinkHandler : Behaviour
{
    public Material?[] outerMaterials = [];
    public Material?[] innerMaterials = [];
    public bool isRock;
    public int iceCount = -1;
    public int hiddenCount = -1;
    public int plugColor = -1;

    public void SetMaterial(Material? color, Material? hole, Material? third) => outerMaterials = [color, hole, third];

    public void SetInnerBrickMaterial(Material? color, Material? hole, Material? third) => innerMaterials = [color, hole, third];

    public void SetRock() => isRock = true;

    public void SetIce(int count) => iceCount = count;

    public void SetHidden(int count) => hiddenCount = count;

    public void SetPlug(int color) => plugColor = color;
}
