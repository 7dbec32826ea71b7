using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The collision layers the game names and the table that gives them their numbers, put into the engine's
/// layer table at start-up (<see cref="Register"/>). Which of them touch is <see cref="PuzzleLayers"/>' matter.
/// </summary>
public static class GameLayers
{
    public const string Default = Layers.DefaultName;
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
    public const string JumpTrigger = "JumpTrigger";
    public const string Barrier = "Barrier";
    public const string OnTop = "OnTop";
    public const string Hole = "Hole";

    /// <summary>The cells' own layer: the ray that finds the cell under a released brick tests it alone.</summary>
    public const string Cell = "Cell";

    /// <summary>The invisible plane the finger ray lands on while a brick is dragged.</summary>
    public const string DragPlane = "DragPlane";

    /// <summary>The game's layers by number (layer 0 is the engine's "Default").</summary>
    public static readonly IReadOnlyList<string> Table =
    [
        Default, HeldColor, CombinedColor, OtherColors, DisabledBrick, Filled, HideOnFall, Outline,
        ColorPathHeld, ColorPathCombined, Crate, Wall, Settler, JumpTrigger, Barrier, OnTop, Hole, Cell, DragPlane,
    ];

    /// <summary>
    /// Names the table's layers in the engine's table, leaving the collision matrix as it is, and has whatever stands on
    /// "OnTop" drawn above a booster's or tutorial's darkening sheet; running it again changes nothing.
    /// </summary>
    public static void Register()
    {
        for (int i = 1; i < Table.Count; i++)
            if (Layers.LayerToName(i) != Table[i]) Layers.SetName(i, Table[i]);
        RenderLayers.OverlayObjectLayers = 1 << NameToLayer(OnTop);
    }

    /// <summary>The number of a named layer; "Default" (0) for a name the table does not have.</summary>
    public static int NameToLayer(string name) => Math.Max(0, Layers.NameToLayer(name));
}
