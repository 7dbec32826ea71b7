/*
 * Builds the pieces of a full-screen overlay in code: a canvas, a touch-blocking shade, a bordered
 * card, labels and buttons. A caller such as AdOverlay makes the canvas first, then passes its
 * rect, or a card's, as the parent of the other pieces. Cards, labels and buttons are placed
 * through Center, so their positions are offsets from the middle of their parent. No built object
 * is kept here; the caller holds the root and destroys it when done.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>Small builders for the full-screen overlays of the service stand-ins and the SDK (blocker, card, text, buttons).</summary>
internal static class OverlayViews
{
    public static readonly Color Shade = new(0f, 0f, 0f, 0.75f);
    public static readonly Color CardFill = Color.Hex("#FFFFFF");
    public static readonly Color CardBorder = Color.Hex("#2B3A55");
    public static readonly Color Ink = Color.Hex("#2B3A55");
    public static readonly Color Accept = Color.Hex("#4CBF56");
    public static readonly Color Decline = Color.Hex("#E05A4F");

    /// <summary>A screen canvas in portrait reference size, drawn above the game at <paramref name="sortingOrder"/>.</summary>
    public static RectTransform Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, parent, true);
        var rect = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // Only a canvas nested under a parent needs the override for its own sorting order to
        // count; a root canvas goes without.
        canvas.OverrideSorting = parent != null;
        go.AddComponent<CanvasScaler>();
        return rect;
    }

    /// <summary>A full-screen shade that takes every touch, so nothing below it can be pressed.</summary>
    public static Image Blocker(RectTransform parent, Color color)
    {
        var image = UI.Create<Image>("Blocker", parent);
        image.RectTransform.Stretch();
        image.Sprite = Sprites.White;
        image.Color = color;
        image.RaycastTarget = true;
        return image;
    }

    public static Image Card(RectTransform parent, Vector2 size, Vector2 position = default)
    {
        var image = UI.Create<Image>("Card", parent);
        Center(image.RectTransform, size, position);
        image.Sprite = Sprites.Panel(CardFill, CardBorder);
        image.Type = ImageType.Sliced;
        return image;
    }

    public static Label Text(RectTransform parent, string name, string text, float fontSize, Vector2 size, Vector2 position)
    {
        var label = UI.Create<Label>(name, parent);
        Center(label.RectTransform, size, position);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Ink;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = true;
        return label;
    }

    public static Button Button(RectTransform parent, string name, string text, Color fill, Vector2 size, Vector2 position, Action onClick)
    {
        var image = UI.Create<Image>(name, parent);
        Center(image.RectTransform, size, position);
        // The border is derived from the fill, each channel times 0.7 (0.5 becomes 0.35), so
        // callers choose one colour.
        image.Sprite = Sprites.Panel(fill, fill * 0.7f, lip: 8f);
        image.Type = ImageType.Sliced;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // The label fills the whole button; Text gives it the Ink colour, so white must be set
        // afterwards.
        var label = Text(image.RectTransform, "Text", text, 56f, size, Vector2.Zero);
        label.Color = Color.White;
        return button;
    }

    private static void Center(RectTransform rect, Vector2 size, Vector2 position)
    {
        // Anchors and pivot share the midpoint: at y -300 on a card 1100 high, a button's centre
        // lies 250 above the bottom edge.
        var half = new Vector2(0.5f, 0.5f);
        rect.Set(half, half, half, position, size);
    }
}
