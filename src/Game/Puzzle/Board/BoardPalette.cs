using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The game's colours. The ten piece colours are spread in lightness as well as hue (dark blue, purple and
/// brown; mid red, green and orange; light yellow, cyan, pink and white), so that neighbours stay apart for
/// players who confuse red and green; bricks add white rims and dark seat holes for shape contrast.
/// </summary>
public static class BoardPalette
{
    /// <summary>Red, Blue, Green, Yellow, Purple, Orange, Pink, Cyan, Brown, White: the order of the colour indexes.</summary>
    public static readonly string[] ColorNames = ["Red", "Blue", "Green", "Yellow", "Purple", "Orange", "Pink", "Cyan", "Brown", "White"];

    public static readonly Color[] Colors =
    [
        Color.Hex("E8412F"), // red (vermilion, leaning orange so it does not sink into the greens)
        Color.Hex("2D63D8"), // blue, dark
        Color.Hex("1FB36B"), // bluish green
        Color.Hex("FFD02E"), // yellow, light
        Color.Hex("8B4CD6"), // purple, dark
        Color.Hex("FF8A1F"), // orange
        Color.Hex("FF86C8"), // pink, light
        Color.Hex("45D3F2"), // sky cyan, light
        Color.Hex("8A5532"), // brown, dark
        Color.Hex("F4F1E8"), // white, warm
    ];

    /// <summary>The glow of a star piece: the colour lifted toward white.</summary>
    public static Color StarColor(int i) => Color.Lerp(Colors[i], Color.White, 0.45f);

    /// <summary>Seat holes: the colour deep in shadow.</summary>
    public static Color HoleColor(int i) => Color.Lerp(Colors[i] * 0.42f, new Color(0.08f, 0.07f, 0.12f), 0.35f).WithAlpha(1f);

    /// <summary>Caps: a touch lighter than the body so a closed brick reads as closed.</summary>
    public static Color CapColor(int i) => Color.Lerp(Colors[i], Color.White, 0.18f);

    /// <summary>How a tile tints under a passing brick of the colour.</summary>
    public static Color CellTint(int i) => Color.Lerp(TileTop, Colors[i], 0.38f);

    public static readonly Color TileTop = Color.Hex("EEF2FA");
    public static readonly Color TileSide = Color.Hex("B8C4DE");
    public static readonly Color WallBody = Color.Hex("4B5C93");
    public static readonly Color WallTop = Color.Hex("7387C2");
    public static readonly Color Grating = Color.Hex("3A4160");
    public static readonly Color HiddenTint = Color.Hex("B9AFCB");

    /// <summary>Plug colours (outlets and plug men).</summary>
    public static readonly Color[] PlugColors = [Color.Hex("F2C230"), Color.Hex("37C0E8"), Color.Hex("F0568C"), Color.Hex("7BD24A")];

    /// <summary>Lock and key colours by their colour id: gold, silver, ruby, sapphire, emerald, amethyst.</summary>
    public static readonly Color[] LockColors =
        [Color.Hex("F4B92D"), Color.Hex("C9D1DE"), Color.Hex("E0405A"), Color.Hex("3E7BE6"), Color.Hex("2CBF7A"), Color.Hex("A45BE0")];

    public static readonly string[] LockColorNames = ["Gold", "Silver", "Ruby", "Sapphire", "Emerald", "Amethyst"];

    /// <summary>Crate woods by colour: oak, steel-banded grey, gold.</summary>
    public static readonly Color[] CrateColors = [Color.Hex("B07A45"), Color.Hex("8C93A3"), Color.Hex("E0B441")];
}
