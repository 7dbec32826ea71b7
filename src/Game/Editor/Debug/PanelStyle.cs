/*
 * Supplies the colours, sizes and factory methods from which the debug panel's controls are put
 * together. A factory creates its objects under the parent or slot it is given, sets their anchors
 * and returns the control; apart from the click handler passed to Button, callers attach the
 * listeners and fill in the current value. Button, Switch and the boxed controls draw their
 * backgrounds through Rounded, while Field and Choice share Boxed for their white frame. Switch
 * and PlaceKnob belong together: the knob moves only when PlaceKnob is called, so whoever changes
 * the toggle must call it as well.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The debug panel's look: a dark column of rows in canvas units of a 1920-unit-tall canvas (half that in pixels in
/// the usual 960-pixel window): headings for the sets and categories, wide buttons, white fields, switches and
/// drop-downs.
/// </summary>
internal static class PanelStyle
{
    public static readonly Color Sheet = new(0.02f, 0.03f, 0.08f, 0.35f);
    public static readonly Color Back = Color.Hex("#171F36");
    public static readonly Color Bar = Color.Hex("#0F1526");
    public static readonly Color Ink = Color.Hex("#F3F6FB");
    public static readonly Color Muted = Color.Hex("#8FA3C8");
    public static readonly Color Value = Color.Hex("#FFE08A");
    public static readonly Color Accent = Color.Hex("#6FA8FF");
    public static readonly Color Category = Color.Hex("#7FD68B");
    public static readonly Color Action = Color.Hex("#3D5A99");
    public static readonly Color Danger = Color.Hex("#C8463D");
    public static readonly Color FieldFill = Color.White;
    public static readonly Color FieldEdge = Color.Hex("#9FB1D1");
    public static readonly Color FieldInk = Color.Hex("#1E2A48");
    public static readonly Color SwitchOff = Color.Hex("#46506A");
    public static readonly Color SwitchOn = Color.Hex("#3FBF5A");

    public const float Width = 760f;
    public const float BarHeight = 110f;
    /// <summary>
    /// Drop-down items use this height too. OptionRow takes 8 off it for the value slot, and the
    /// remaining 58 must hold the 50-unit switch track.
    /// </summary>
    public const float RowHeight = 66f;
    public const float HeadingHeight = 64f;
    public const float Spacing = 8f;
    /// <summary>
    /// Fraction of a row's width at which the name ends and the value slot begins: on a row 760
    /// wide, about 350 units for the name and 410 for the value, before insets.
    /// </summary>
    public const float NameShare = 0.46f;

    public const float TitleSize = 44f;
    public const float SetSize = 38f;
    public const float CategorySize = 32f;
    public const float TextSize = 30f;
    public const float SmallSize = 26f;

    public static Image Image(RectTransform parent, string name, Color color) => GameUi.Image(parent, name, Sprites.White, color);

    /// <summary>
    /// Fill and edge go into the sprite itself, so no separate colour is passed. Slicing keeps the
    /// corners at their radius when the image is stretched.
    /// </summary>
    public static Image Rounded(RectTransform parent, string name, Color fill, Color edge, float radius = 12f) =>
        GameUi.Image(parent, name, Sprites.Panel(fill, edge, radius, 2f, sheen: false), null, sliced: true);

    public static Label Text(RectTransform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft) =>
        GameUi.Text(parent, name, text, size, color, align);

    /// <summary>
    /// A scroll view that moves up and down over a content rect hung from its top edge (the caller lays the content
    /// out); an empty place between the content's children still takes the drag and the wheel.
    /// </summary>
    public static (ScrollRect scroll, RectTransform content) VerticalScroll(RectTransform parent, string name, string contentName)
    {
        var viewport = UI.Create(name, parent);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Invisible, but it gives the pointer something to hit where no child lies; without it,
        // drags there would have no target.
        viewport.GameObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Viewport = viewport;
        var content = UI.Create(contentName, viewport);
        // Anchors and pivot sit on the top edge, so the width follows the viewport and added
        // height extends downwards. The height of 100 only holds until the caller sets its own.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        scroll.Content = content;
        return (scroll, content);
    }

    public static Button Button(RectTransform parent, string name, string text, Color fill, Action onClick)
    {
        // The edge is the fill at 70% brightness, with alpha set to 1 so that darkening cannot
        // leave it translucent.
        var image = Rounded(parent, name, fill, (fill * 0.7f).WithAlpha(1f));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var label = Text(image.RectTransform, "Label", text, TextSize, Ink, TextAnchor.MiddleCenter);
        label.AutoSize = true;
        label.Wrap = false;
        label.RectTransform.Stretch(12, 0, 12, 0);
        return button;
    }

    /// <summary>A line of the list that names a set or a category.</summary>
    public static Label Heading(RectTransform parent, string name, string text, float size, Color color)
    {
        var rect = UI.Create(name, parent);
        rect.SizeDelta = new Vector2(0, HeadingHeight);
        var label = Text(rect, "Text", text, size, color, TextAnchor.LowerLeft);
        // Names are shown literally, so angle brackets in one are not taken as markup.
        label.RichTextEnabled = false;
        label.RectTransform.Stretch(4, 6, 4, 0);
        var rule = Image(rect, "Rule", color.WithAlpha(0.5f));
        rule.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 2));
        return label;
    }

    public static InputField Field(RectTransform slot, InputContentType type)
    {
        var field = Boxed<InputField>(slot, "Field");
        field.ContentType = type;
        // The cast relies on Boxed having made an Image the target graphic.
        var box = (Image)field.TargetGraphic!;
        var text = Text(box.RectTransform, "Text", "", TextSize, FieldInk);
        text.RichTextEnabled = false;
        text.AutoSize = true;
        text.Wrap = false;
        text.RectTransform.Stretch(12, 0, 8, 0);
        field.TextComponent = text;
        return field;
    }

    /// <summary>A switch: a track with a green fill while on, and a knob the row puts on the side it stands on (<see cref="PlaceKnob"/>).</summary>
    public static (Toggle toggle, RectTransform knob) Switch(RectTransform slot)
    {
        var track = Rounded(slot, "Switch", SwitchOff, SwitchOff, 24f);
        track.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(110, 50));
        var on = Rounded(track.RectTransform, "On", SwitchOn, SwitchOn, 24f);
        on.RectTransform.Stretch();
        // Fill and knob ignore the pointer so that a press lands on the track, which carries the
        // toggle.
        on.RaycastTarget = false;
        // A radius of 20 on a 40-unit square makes the knob round.
        var knob = Rounded(track.RectTransform, "Knob", Color.White, Color.Hex("#D7DEEB"), 20f);
        knob.RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Graphic = on;
        PlaceKnob(knob.RectTransform, false);
        return (toggle, knob.RectTransform);
    }

    public static void PlaceKnob(RectTransform knob, bool on)
    {
        // One number serves as anchor and pivot, so the knob hangs from the side it stands on, 5
        // units in. On the 110-unit track it covers 5 to 45 when off and 65 to 105 when on.
        float x = on ? 1f : 0f;
        knob.Set(new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(on ? -5 : 5, 0), new Vector2(40, 40));
    }

    /// <summary>
    /// The order of the options matters: OptionRow uses the picked index to look up the value in
    /// its own array, so names and values must line up.
    /// </summary>
    public static Dropdown Choice(RectTransform slot, IEnumerable<string> options)
    {
        var dropdown = Boxed<Dropdown>(slot, "Choice");
        var box = (Image)dropdown.TargetGraphic!;
        dropdown.ItemHeight = RowHeight;
        var caption = Text(box.RectTransform, "Caption", "", TextSize, FieldInk);
        // The 44 units kept free on the right hold the arrow, which is 36 wide and stands 6 from
        // the edge.
        caption.RectTransform.Stretch(12, 0, 44, 0);
        var arrow = Text(box.RectTransform, "Arrow", "v", TextSize, Color.Hex("#5D6B8A"), TextAnchor.MiddleCenter);
        arrow.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(36, 0));
        // OptionRow also writes to this caption directly when the current value matches no listed
        // entry, such as a combination of flags.
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }

    // a white box filling its slot, with the control that the box shows the state of
    private static T Boxed<T>(RectTransform slot, string name) where T : Selectable, new()
    {
        var box = Rounded(slot, name, FieldFill, FieldEdge, 8f);
        box.RectTransform.Stretch();
        var control = box.GameObject.AddComponent<T>();
        // Field and Choice read the box back from here to place their text inside it.
        control.TargetGraphic = box;
        return control;
    }
}
