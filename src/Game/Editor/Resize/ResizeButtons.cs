using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>
/// The buttons on each side of the board that add or remove a row or a column there: a strip along each edge of
/// the board's view, which the camera leaves free.
/// </summary>
public static class ResizeButtons
{
    /// <summary>Window pixels each strip takes from the board's view.</summary>
    public const float Strip = 34f;

    private static readonly Color StripFill = Color.Hex("76A6DD");

    /// <summary>The strips between the editor's panels, with their buttons bound to the resize of <paramref name="e"/>.</summary>
    public static void Build(RectTransform ui, EditorScript e, float left, float right, float top, float bottom)
    {
        foreach (var side in EditorScript.ResizeDirections)
        {
            bool rows = side is "up" or "down";
            var strip = EditorUi.Image(ui, "Resize " + side, Sprites.White, StripFill).RectTransform;
            switch (side)
            {
                case "up":
                    strip.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2((left - right) / 2f, -top), new Vector2(-left - right, Strip));
                    break;
                case "down":
                    strip.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2((left - right) / 2f, bottom), new Vector2(-left - right, Strip));
                    break;
                case "left":
                    strip.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(left, (bottom - top) / 2f), new Vector2(Strip, -top - bottom - 2 * Strip));
                    break;
                default:
                    strip.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-right, (bottom - top) / 2f), new Vector2(Strip, -top - bottom - 2 * Strip));
                    break;
            }
            string what = rows ? "row" : "column";
            var add = EditorUi.Button(strip, "Add", rows ? "+ row" : "+", EditorUi.Go, () => e.AddColumnAndRow(side));
            var delete = EditorUi.Button(strip, "Delete", rows ? "- row" : "-", EditorUi.Bar, () => e.DeleteColumnAndRow(side));
            var size = rows ? new Vector2(70, 26) : new Vector2(26, 40);
            var gap = rows ? new Vector2(38, 0) : new Vector2(0, 23);
            // adding first: on the left of a row's pair, on top of a column's
            add.Rect()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), rows ? -gap : gap, size);
            delete.Rect()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), rows ? gap : -gap, size);
            add.GameObject.Name = $"Add {what} {side}";
            delete.GameObject.Name = $"Delete {what} {side}";
        }
    }
}
