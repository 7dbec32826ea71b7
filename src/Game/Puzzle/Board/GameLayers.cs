using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>The collision layers the game names; their numbers come from the project's layer table.</summary>
public static class GameLayers
{
    public const string Default = "Default";
    public const string HeldColor = "HeldColor";
    public const string CombinedColor = "CombinedColor";
    public const string OtherColors = "OtherColors";
    public const string DisabledBrick = "DisabledBrick";
    public const string Filled = "Filled";
    public const string HideOnFall = "HideOnFall";
    public const string Outline = "Outline";
    public const string ColorPathHeld = "ColorPathHeld";
    public const string ColorPathCombined = "ColorPathCombined";
    public const string Crate = "Crate";
    public const string Wall = "Wall";
    public const string Settler = "Settler";

    /// <summary>The cells' own layer: the ray that finds the cell under a released brick tests it alone.</summary>
    public const string Cell = "Cell";

    /// <summary>The number of a named layer; "Default" (0) for a name the table does not have.</summary>
    public static int NameToLayer(string name) => Math.Max(0, Layers.NameToLayer(name));

    /// <summary>Names the cell layer in the first free slot of the table, unless it is named already.</summary>
    public static void EnsureCellLayer()
    {
        if (Layers.NameToLayer(Cell) >= 0) return;
        for (int i = 1; i < Layers.Count; i++)
            if (Layers.LayerToName(i).Length == 0)
            {
                Layers.SetName(i, Cell);
                return;
            }
    }
}
