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

    /// <summary>
    /// The path's layer for the held colours: "ColorPathHeld" for the held (current or outer) colour, "ColorPathCombined"
    /// for the partner's, else "OtherColors" (colours compared modulo 10; -1 never matches).
    /// </summary>
    public void SetLayer(int colorIdx, int combinedColorID, int innerBrickColorID)
    {
        int c = color % 10;
        string layer = c == Plain(colorIdx) || c == Plain(innerBrickColorID) ? GameLayers.ColorPathHeld
            : c == Plain(combinedColorID) ? GameLayers.ColorPathCombined
            : GameLayers.OtherColors;
        int l = PuzzleLayers.Layer(layer);
        GameObject.Layer = l;
        if (coll != null) coll.GameObject.Layer = l;
    }

    /// <summary>
    /// The path rises or lies low: the tile's height blend shape, and a settler standing on it, follow over 0.2 s. A
    /// path under a brick does not rise.
    /// </summary>
    public void SetHeight(bool up)
    {
        if (up && cell != null && cell.AssignedBrick.Exists()) return;
        float to = up ? riseHeight : 0f;
        posTween.Kill();
        posTweenSettler.Kill();
        var r = rend;
        if (r != null)
            posTween = Tweens.To(() => r.GetBlendShapeWeight(1), w => { if (r.IsAlive()) r.SetBlendShapeWeight(1, w); }, to, 0.2f).SetTarget(this);
        var settler = cell?.PlacedSettler;
        if (settler.IsAlive()) posTweenSettler = settler!.Transform.TweenLocalMoveY(to * 0.01f, 0.2f);
    }

    /// <summary>Whether the path stands raised (or is on its way up).</summary>
    public bool IsUp => rend == null || rend.GetBlendShapeWeight(1) > riseHeight * 0.5f;

    private static int Plain(int c) => c < 0 ? int.MinValue : c % 10;
}
