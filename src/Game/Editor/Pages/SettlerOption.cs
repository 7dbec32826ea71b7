/*
 * Handles each frame's input while the settler page is in use: B and S flip the bomb and star
 * toggles, a left click places or changes a settler, and a right click removes one. The toggles
 * live on the shared editor script, while the timers and counts come from this page's text fields.
 * A left click reads those fields afresh before using them, so typed values need no separate
 * confirmation.
 */
using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>The settler page: places settlers of the chosen colour (star, bomb, ice, bonus time as the toggles say), changes and deletes them.</summary>
public sealed class SettlerOption : PagingOption
{
    public InputField? BombTimer, IceCountText, ExtraTimeText;
    /// <summary>
    /// The initialiser belongs to extraTime alone; bombTimer and iceCount start at 0.
    /// </summary>
    public int bombTimer, iceCount, extraTime = -1;

    public override EditorMode EditorMode => EditorMode.AddSettler;

    protected override void OnDisable()
    {
        // The toggles outlive this page, so they are cleared here or they would still be on after
        // it is left.
        if (e == null) return;
        foreach (var t in new[] { e.BombToggle, e.StarSettlerToggle, e.IceSettlerToggle, e.ExtraTimeToggle })
            if (t != null) t.IsOn = false;
    }

    protected override void Update()
    {
        if (e == null) return;
        if (!EditorScript.IsTyping)
        {
            if (Input.GetKeyDown(KeyCode.B) && e.BombToggle != null)
            {
                e.BombToggle.IsOn = !e.BombToggle.IsOn;
                bombTimer = e.BombToggle.IsOn ? EditorScript.ParseOrZero(BombTimer?.Text) : -1;
            }
            if (Input.GetKeyDown(KeyCode.S)) BrickOption.Flip(e.StarSettlerToggle);
        }
        if (Input.GetMouseButtonDown(0)) LeftClick(e);
        if (Input.GetMouseButtonDown(1) && e.TryGetRaycast<EditorSettler>(out var settler, FindIn.Parent, e.SettlerMask))
        {
            // The cell is found through the settler's gridPos, so that must match where it stands;
            // otherwise the wrong cell is freed.
            var cell = e.CellAt(settler!.gridPos);
            if (cell != null) cell.occupied = false;
            e.Settlers.Remove(settler);
            Destroy(settler.GameObject);
        }
    }

    /// <summary>The three fields: bomb timer and ice count as whole numbers (0 when they do not parse), bonus time likewise (-1).</summary>
    private void ReadFields()
    {
        bombTimer = EditorScript.ParseOrZero(BombTimer?.Text);
        iceCount = EditorScript.ParseOrZero(IceCountText?.Text);
        extraTime = int.TryParse(ExtraTimeText?.Text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int t) ? t : -1;
    }

    private void LeftClick(EditorScript e)
    {
        // A cell hit takes precedence: the settler branch below runs only when this ray finds no
        // cell.
        if (e.TryGetRaycast<EditorCell>(out var cell, FindIn.None))
        {
            if (cell!.IsObstacle) return;
            ReadFields();
            int color = e.CurrentColorIndex;
            // a colour chosen as a star already is one
            if ((e.StarSettlerToggle?.IsOn ?? false) && color < 10) color += 10;
            e.PlaceSettler(cell, color,
                (e.BombToggle?.IsOn ?? false) ? bombTimer : 0,
                null, -1, -1,
                (e.IceSettlerToggle?.IsOn ?? false) ? iceCount : -1,
                (e.ExtraTimeToggle?.IsOn ?? false) ? extraTime : -1);
            return;
        }
        if (!e.TryGetRaycast<EditorSettler>(out var settler, FindIn.None)) return;
        ReadFields();
        // One click applies each toggle that is on, so star and bomb together change both; a
        // second click reverses them.
        if (e.StarSettlerToggle?.IsOn ?? false) settler!.ToggleStar();
        if (e.BombToggle?.IsOn ?? false) settler!.ToggleBomb(bombTimer);
        if (e.IceSettlerToggle?.IsOn ?? false) settler!.ToggleIce(iceCount);
        if (e.ExtraTimeToggle?.IsOn ?? false) settler!.ToggleExtraTime(extraTime);
    }
}
