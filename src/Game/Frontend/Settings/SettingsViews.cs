/*
 * Builds the settings buttons from code: a panel image as the face, a Button component on it, and
 * child images and labels on top. Both button builders return the Button without a click handler,
 * so the caller attaches the action. DisabledCopy reads back the rectangle, label and icon of a
 * finished button, so it relies on the child layout and the "Icon" name that SmallButton sets.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>The buttons the settings page and popup share. Sizes are canvas units.</summary>
internal static class SettingsViews
{
    private static readonly Color Grey = Color.Hex("#B7BFCC");
    private static readonly Color GreyEdge = Color.Hex("#7D8797");

    /// <summary>A square-ish button with an icon over its label, centred at <paramref name="at"/> from the top middle.</summary>
    public static Button SmallButton(RectTransform parent, string name, string icon, string label, Vector2 at) =>
        SmallButton(parent, name, icon, label, at, GameUi.Blue, GameUi.BlueEdge);

    public static Button SmallButton(RectTransform parent, string name, string icon, string label, Vector2 at, Color fill, Color edge)
    {
        var face = GameUi.Image(parent, name, Sprites.Panel(fill, edge, 40f, 6f, 14f), null, sliced: true);
        face.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), at, new(340, 200));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var art = GameUi.Image(face.RectTransform, "Icon", GameIcons.Icon(icon));
        // Measured from the face's bottom edge, the icon spans 80 to 180 of the 200 units, and the
        // label box below spans 26 to 86.
        art.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 30), new(100, 100));
        // Children ignore raycasts so that a press on them reaches the face, which carries the
        // Button.
        art.RaycastTarget = false;
        var text = GameUi.Text(face.RectTransform, "Label", label, 46, Color.White);
        text.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 26), new(-20, 60));
        text.OutlineColor = edge;
        text.OutlineWidth = 3f;
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A wide button with a centred label, its top <paramref name="y"/> below the parent's top.</summary>
    public static Button WideButton(RectTransform parent, string name, string label, float y, float width, Color fill, Color edge)
    {
        var face = GameUi.Image(parent, name, Sprites.Panel(fill, edge, 44f, 6f, 14f), null, sliced: true);
        // The pivot is the middle, so y places the button's centre: at y = -300 the face spans 230
        // to 370 below the parent's top.
        face.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, y), new(width, 140));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var text = GameUi.Text(face.RectTransform, "Label", label, 56, Color.White);
        text.RectTransform.Stretch(20, 14, 20, 4);
        text.AutoSize = true;
        text.OutlineColor = edge;
        text.OutlineWidth = 4f;
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A grey copy of a small button in its place that takes no press (the contact button while offline).</summary>
    public static GameObject DisabledCopy(RectTransform parent, Button original, string name)
    {
        // The rectangle is copied once and relative to its parent, so the copy covers the original
        // only under a parent with the same rectangle, and it does not follow later moves.
        var source = original.GameObject.Rect()!;
        var label = original.GetComponentInChildren<Label>(true)?.Text ?? "";
        var face = GameUi.Image(parent, name, Sprites.Panel(Grey, GreyEdge, 40f, 6f, 14f), null, sliced: true);
        face.RectTransform.Set(source.AnchorMin, source.AnchorMax, source.Pivot, source.AnchoredPosition, source.SizeDelta);
        // Looked up by child name; without a match, or without a sprite, the copy shows a plain
        // white square.
        var icon = original.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        var art = GameUi.Image(face.RectTransform, "Icon", icon?.Sprite ?? Sprites.White, new Color(1f, 1f, 1f, 0.55f));
        // These offsets repeat SmallButton's and must change together with them.
        art.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 30), new(100, 100));
        art.RaycastTarget = false;
        var text = GameUi.Text(face.RectTransform, "Label", label, 46, new Color(1f, 1f, 1f, 0.8f));
        text.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 26), new(-20, 60));
        text.RaycastTarget = false;
        // Starts hidden; the caller swaps it with the original. It has no Button component, so it
        // has no click to handle.
        face.GameObject.SetActive(false);
        return face.GameObject;
    }
}
