using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>A raised strip in one colour on a cell; it lies low only while a brick of its colour is held.</summary>
public sealed class ColorPath : Behaviour
{
    public Cell? cell;

    /// <summary>The cell's tile; its blend shape 1 is the path's height.</summary>
    public SkinnedMeshRenderer? rend;

    public int color;
    public Collider? coll;
    public Tween posTween, posTweenSettler;

    /// <summary>Blend weight of the raised path; a settler on it stands at this × 0.01.</summary>
    public float riseHeight = 30f;

    public void Init(int colorIdx, Cell parentCell)
    {
        color = colorIdx;
        cell = parentCell;
        parentCell.isColorPath = true;
        rend = parentCell.Renderer;
        if (rend != null)
        {
            var m = BoardServices.GameConfig.ColorMaterials.GetWrapped(colorIdx);
            if (m != null) rend.SetSharedMaterial(0, m);
            rend.SetBlendShapeWeight(1, riseHeight);
        }
        var settler = parentCell.PlacedSettler;
        if (settler.Exists())
        {
            var p = settler!.Transform.LocalPosition;
            settler.Transform.LocalPosition = p with { Y = riseHeight * 0.01f };
        }
    }
}
