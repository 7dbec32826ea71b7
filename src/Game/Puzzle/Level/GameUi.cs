/*
 * Creates the canvases, labels, images and panels that the scene code assembles, and holds the
 * shared palette and canvas sorting orders. The builders set looks only: each returns a new
 * component whose rectangle the caller still has to place.
 */
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>Small builders for the game's code-built canvases, images, panels and texts, in one look.</summary>
internal static class GameUi
{
    /// <summary>
    /// An Edge colour is the darker partner of the colour it is named after, used for borders and
    /// text outlines; PanelEdge goes with white panels.
    /// </summary>
    public static readonly Color Navy = Color.Hex("#2D3A5A");
    public static readonly Color NavyEdge = Color.Hex("#1E2A48");
    public static readonly Color PanelEdge = Color.Hex("#C5D3E8");
    public static readonly Color Green = Color.Hex("#5AD35A");
    public static readonly Color GreenEdge = Color.Hex("#2F9E3A");
    public static readonly Color Blue = Color.Hex("#4C8DFF");
    public static readonly Color BlueEdge = Color.Hex("#2F5FC4");

    /// <summary>Popups open over the in-level canvas; the transition overlay covers everything.</summary>
    public const int HudOrder = 10;
    public const int PopupOrder = 50;
    public const int TransitionOrder = 1000;

    public static Canvas Canvas(string name, Transform? parent, int sortingOrder)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static Label Text(RectTransform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var l = UI.Create<Label>(name, parent);
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        return l;
    }

    public static Image Image(RectTransform parent, string name, Sprite sprite, Color? color = null, bool sliced = false)
    {
        var i = UI.Create<Image>(name, parent);
        i.Sprite = sprite;
        // The colour is a tint over the sprite, so null becomes white, which leaves the sprite's
        // own colours unchanged.
        i.Color = color ?? Color.White;
        // Slicing keeps rounded corners undistorted when a panel sprite is stretched.
        if (sliced) i.Type = ImageType.Sliced;
        return i;
    }

    /// <summary>
    /// Fill and edge are drawn into the sprite, so the tint stays white; setting Color later
    /// multiplies both.
    /// </summary>
    public static Image Panel(RectTransform parent, string name, Color fill, Color edge, float radius = 40f) =>
        Image(parent, name, Sprites.Panel(fill, edge, radius, 5f), null, sliced: true);
}
