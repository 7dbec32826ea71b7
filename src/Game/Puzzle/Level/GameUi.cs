using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Puzzle;

/// <summary>Small builders for the game's code-built canvases, panels, texts and buttons, in one look.</summary>
internal static class GameUi
{
    public static readonly Color Navy = Color.Hex("#2D3A5A");
    public static readonly Color NavyEdge = Color.Hex("#1E2A48");
    public static readonly Color PanelEdge = Color.Hex("#C5D3E8");
    public static readonly Color Green = Color.Hex("#5AD35A");
    public static readonly Color GreenEdge = Color.Hex("#2F9E3A");
    public static readonly Color Blue = Color.Hex("#4C8DFF");
    public static readonly Color BlueEdge = Color.Hex("#2F5FC4");
    public static readonly Color Backdrop = new(0.05f, 0.08f, 0.16f, 0.6f);

    /// <summary>Popups open over the in-level canvas; the transition overlay covers everything.</summary>
    public const int HudOrder = 10;
    public const int PopupOrder = 50;
    public const int TransitionOrder = 1000;

    public static float PopupScaleDuration = 0.3f;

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
        i.Color = color ?? Color.White;
        if (sliced) i.Type = ImageType.Sliced;
        return i;
    }

    public static Image Panel(RectTransform parent, string name, Color fill, Color edge, float radius = 40f) =>
        Image(parent, name, Sprites.Panel(fill, edge, radius, 5f), null, sliced: true);

    /// <summary>A rounded button with a label; every press plays the UI sound with a light tap before the action.</summary>
    public static Button Button(RectTransform parent, string name, string label, Color fill, Color edge, Action onClick)
    {
        var img = Image(parent, name, Sprites.Panel(fill, edge, 44f, 6f, 14f), null, sliced: true);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(() =>
        {
            Sounds.Play(SoundType.UI);
            Haptics.Light();
            onClick();
        });
        var text = Text(img.RectTransform, "Label", label, 64, Color.White);
        text.RectTransform.Stretch(0, 10, 0, 0);
        text.OutlineColor = edge;
        text.OutlineWidth = 3f;
        return button;
    }

    /// <summary>
    /// A popup: its own canvas over the game, a dark backdrop that swallows clicks, and a centred panel that
    /// scales in (0.3 s, out-back, unscaled time, so it plays while the game clock is stopped).
    /// </summary>
    public static RectTransform Popup(GameObject owner, string title, Vector2 size)
    {
        var canvas = Canvas(owner.Name + " Canvas", owner.Transform, PopupOrder);
        var root = canvas.RectTransform;
        var backdrop = Image(root, "Backdrop", Sprites.White, Backdrop);
        backdrop.RectTransform.Stretch();
        var panel = Panel(root, "Panel", Color.White, PanelEdge, 48f).RectTransform;
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 60), size);
        var head = Text(panel, "Title", title, 88, Navy);
        head.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-60, 130));
        panel.Transform.LocalScale = Vector3.Zero;
        panel.Transform.TweenScale(1f, PopupScaleDuration).SetEase(Ease.OutBack).SetUpdate(TweenUpdate.Unscaled);
        return panel;
    }

    /// <summary>Places a child at the bottom of a panel (buttons), <paramref name="x"/> from the centre.</summary>
    public static void PlaceAtBottom(RectTransform rect, float x, float y, Vector2 size) =>
        rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, y), size);
}
