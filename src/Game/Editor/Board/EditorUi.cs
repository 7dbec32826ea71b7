using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// Builders for the editor's interface, in window pixels (a developer's desktop window, not a phone): panels,
/// texts, buttons, toggles with their labels, number fields and choice lists, in one plain look.
/// </summary>
internal static class EditorUi
{
    public static readonly Color Ink = Color.Hex("1E2A48");
    public static readonly Color Muted = Color.Hex("5D6B8A");
    public static readonly Color Paper = Color.Hex("F3F6FB");
    public static readonly Color PanelEdge = Color.Hex("B9C6DD");
    public static readonly Color Bar = Color.Hex("2D3A5A");
    public static readonly Color Accent = Color.Hex("4C8DFF");
    public static readonly Color Go = Color.Hex("3FBF5A");
    public static readonly Color Letterbox = Color.Hex("101522");
    public static readonly Color FieldFill = Color.White;

    public const int HudOrder = 10;

    /// <summary>The elevators' queue panels, over the editor's panels.</summary>
    public const int QueueOrder = 20;
    public const int ReturnOrder = 5000;
    public const float FontSize = 15f;
    public const float RowHeight = 26f;

    /// <summary>A canvas in window pixels: the editor's panels keep their size and the board gets what a larger window adds.</summary>
    public static Canvas Canvas(string name, Transform? parent, int order)
    {
        var canvas = GameUi.Canvas(name, parent, order);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1f;
        return canvas;
    }

    public static Image Image(RectTransform parent, string name, Sprite sprite, Color? color = null, bool sliced = false) =>
        GameUi.Image(parent, name, sprite, color, sliced);

    public static Image Panel(RectTransform parent, string name, Color fill, Color edge, float radius = 10f) =>
        Image(parent, name, Sprites.Panel(fill, edge, radius, 2f, sheen: false), null, sliced: true);

    public static Label Text(RectTransform parent, string name, string text, float size = FontSize, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft) =>
        GameUi.Text(parent, name, text, size, color ?? Ink, align);

    public static Button Button(RectTransform parent, string name, string label, Color fill, Action onClick)
    {
        var img = Panel(parent, name, fill, (fill * 0.75f).WithAlpha(1f), 8f);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(onClick);
        var text = Text(img.RectTransform, "Label", label, FontSize, Color.White, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        return button;
    }

    /// <summary>A toggle: a box with a tick and its label to the right, one row high.</summary>
    public static Toggle Toggle(RectTransform parent, string name, string label, float width = 236f)
    {
        var row = UI.Create(name, parent);
        row.SizeDelta = new Vector2(width, RowHeight);
        var hit = Image(row, "Hit", Sprites.White, Color.White.WithAlpha(0f));
        hit.RectTransform.Stretch();
        var box = Panel(row, "Box", FieldFill, PanelEdge, 5f).RectTransform;
        box.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(20, 20));
        var tick = Image(box, "Tick", Sprites.Panel(Accent, Accent, 4f, 1f, sheen: false), null, sliced: true);
        tick.RectTransform.Stretch(4, 4, 4, 4);
        var text = Text(row, "Label", label);
        text.RectTransform.Stretch(30, 0, 0, 0);
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = hit;
        toggle.Graphic = tick;
        return toggle;
    }

    /// <summary>A one-line number (or text) field with a white box.</summary>
    public static InputField Field(RectTransform parent, string name, string text, InputContentType type = InputContentType.IntegerNumber)
    {
        var box = Panel(parent, name, FieldFill, PanelEdge, 5f);
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.ContentType = type;
        var label = Text(box.RectTransform, "Text", "", FontSize, Ink, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch(6, 0, 4, 0);
        field.TextComponent = label;
        field.Text = text;
        return field;
    }

    public static Dropdown Dropdown(RectTransform parent, string name, IEnumerable<string> options)
    {
        var box = Panel(parent, name, FieldFill, PanelEdge, 5f);
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = box;
        dropdown.ItemHeight = RowHeight;
        var caption = Text(box.RectTransform, "Caption", "", FontSize, Ink);
        caption.RectTransform.Stretch(8, 0, 22, 0);
        var arrow = Text(box.RectTransform, "Arrow", "v", FontSize, Muted, TextAnchor.MiddleCenter);
        arrow.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(16, 0));
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A column that stacks its children from the top with a little space between them.</summary>
    public static RectTransform Column(RectTransform parent, string name, float spacing = 6f, int padding = 10)
    {
        var col = UI.Create(name, parent);
        var layout = col.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = new RectOffset(padding, padding, padding, padding);
        return col;
    }

    /// <summary>A row of a column: a label on the left, and room on the right for a field or list.</summary>
    public static RectTransform Row(RectTransform parent, string name, string label, float width = 236f, float labelWidth = 96f)
    {
        var row = UI.Create(name, parent);
        row.SizeDelta = new Vector2(width, RowHeight);
        var text = Text(row, "Label", label, FontSize, Muted);
        text.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(labelWidth, 0));
        return row;
    }

    /// <summary>Puts <paramref name="rect"/> in a row, <paramref name="x"/> from its left edge, <paramref name="width"/> wide.</summary>
    public static void Place(RectTransform rect, float x, float width) =>
        rect.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 0));

    /// <summary>A paragraph of small text, as tall as its lines.</summary>
    public static Label Note(RectTransform parent, string name, string text, float width = 236f, int lines = 1)
    {
        var l = Text(parent, name, text, 13f, Muted, TextAnchor.UpperLeft);
        l.Wrap = true;
        l.RichTextEnabled = true;
        l.RectTransform.SizeDelta = new Vector2(width, 17f * lines);
        return l;
    }
}
