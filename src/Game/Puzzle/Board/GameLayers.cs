namespace Skelvane.Game.Puzzle;

/// <summary>The collision layers the game names, by name and by number.</summary>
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

    // numbers stay fixed: scenes and tests compare them
    private static readonly string[] Names =
    [
        Default, "", "", "", "", "", "", "",
        HeldColor, CombinedColor, OtherColors, DisabledBrick, Filled, HideOnFall, Outline, ColorPathHeld,
        ColorPathCombined, Crate, Wall, Settler,
    ];

    /// <summary>The layer number of a name; -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : "";
}
