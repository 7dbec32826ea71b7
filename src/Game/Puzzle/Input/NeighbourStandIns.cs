using Skelvane.Engine;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// What the hand asks of pieces that other parts of the game build out: the lock's own wrong-move look and colour
/// paths. Each is an extension
/// method, so an instance method of the same name on the piece takes over as soon as it exists; until then
/// these do the least that keeps the board playable.
/// </summary>
public static class NeighbourStandIns
{
    /// <summary>The padlock's own wrong-move look (comes with locks and keys).</summary>
    public static void WrongMove(this Obstacles.Lock lockPart) { }

    /// <summary>
    /// A colour path's layer for the held colours: "ColorPathHeld" for the held (current or outer) colour,
    /// "ColorPathCombined" for the partner's, else "OtherColors" (colours compared modulo 10).
    /// </summary>
    public static void SetLayer(this ColorPath path, int colorIdx, int combinedColorID, int innerBrickColorID)
    {
        int c = path.color;
        string layer = c == Plain(colorIdx) || c == Plain(innerBrickColorID) ? GameLayers.ColorPathHeld
            : c == Plain(combinedColorID) ? GameLayers.ColorPathCombined
            : GameLayers.OtherColors;
        int l = PuzzleLayers.Layer(layer);
        path.GameObject.Layer = l;
        if (path.coll != null) path.coll.GameObject.Layer = l;
    }

    /// <summary>
    /// A colour path rises or lies low (its tile's height blend shape, and a settler standing on it, follow
    /// over 0.2 s). A path under a brick does not rise.
    /// </summary>
    public static void SetHeight(this ColorPath path, bool up)
    {
        if (up && path.cell != null && path.cell.AssignedBrick.Exists()) return;
        float to = up ? path.riseHeight : 0f;
        path.posTween.Kill();
        var rend = path.rend;
        if (rend != null)
            path.posTween = Tweens.To(() => rend.GetBlendShapeWeight(1), w => { if (rend.IsAlive()) rend.SetBlendShapeWeight(1, w); }, to, 0.2f)
                .SetTarget(path);
        var settler = path.cell?.PlacedSettler;
        path.posTweenSettler.Kill();
        if (settler.IsAlive()) path.posTweenSettler = settler!.Transform.TweenLocalMoveY(to * 0.01f, 0.2f);
    }

    private static int Plain(int color) => color < 0 ? int.MinValue : color % 10;
}
