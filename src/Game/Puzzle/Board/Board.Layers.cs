using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

// The board's side of the hand: layers and colour-path heights follow the held brick's colours.
public sealed partial class Board
{
    /// <summary>
    /// Layers for a held colour: every settler by its colour (<paramref name="colorIdx"/> "HeldColor",
    /// <paramref name="combinedBrickIdx"/> "CombinedColor", else "OtherColors"), every colour path (held or outer
    /// colour, partner colour, else "OtherColors"), and every plug man not yet collected by the held outlet's
    /// colour. All four at -1 put everything back on its resting layers.
    /// </summary>
    public void SetLayers(int colorIdx, int combinedBrickIdx, int innerBrickOuterColorIdx, int plugOutletColor)
    {
        foreach (var s in settlers)
            if (s.IsAlive()) s.SetCollisionLayer(colorIdx, combinedBrickIdx);
        foreach (var path in colorPaths)
            if (path.IsAlive()) path.SetLayer(colorIdx, combinedBrickIdx, innerBrickOuterColorIdx);
        foreach (var plugMan in plugMen)
            if (plugMan.IsAlive() && !plugMan.isCollected) plugMan.SetLayer(plugOutletColor);
    }

    /// <summary>Colour paths of colour <paramref name="colorIdx"/> (modulo 10) lower, all others rise; -1 raises every path.</summary>
    public void SetColorPathHeights(int colorIdx)
    {
        int plain = colorIdx < 0 ? -1 : colorIdx % 10;
        foreach (var path in colorPaths)
            if (path.IsAlive()) path.SetHeight(path.color != plain);
    }
}
