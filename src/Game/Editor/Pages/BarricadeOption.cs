using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>The barricade page: a click puts a barricade on a cell (pointing up, no length) and selects it; the four buttons turn and stretch the selected one; a right click removes it.</summary>
public sealed class BarricadeOption : PagingOption
{
    public enum Dir { Up = 0, Right = 1, Down = 2, Left = 3 }

    public EditorCell? selectedCell;

    public override EditorMode EditorMode => EditorMode.AddBarricade;

    protected override void Update()
    {
        if (e == null) return;
        if (Input.GetMouseButtonDown(0) && e.TryGetRaycast<EditorCell>(out var cell, FindIn.Parent, e.cellMask))
        {
            if (cell!.barricadeData.X < 0) cell.PlaceBarricade(new Vector2Int((int)Dir.Up, 0));
            selectedCell?.barricadeSelected?.SetActive(false);
            selectedCell = cell;
            cell.barricadeSelected?.SetActive(true);
        }
        if (Input.GetMouseButtonDown(1) && e.TryGetRaycast<EditorCell>(out var removed, FindIn.Parent, e.cellMask))
        {
            removed!.RemoveBarricade();
            removed.barricadeSelected?.SetActive(false);
            selectedCell = null;
        }
    }

    public void UpButton() => Nudge(Dir.Up);
    public void RightButton() => Nudge(Dir.Right);
    public void DownButton() => Nudge(Dir.Down);
    public void LeftButton() => Nudge(Dir.Left);

    /// <summary>The pressed direction lengthens a barricade that points that way, shortens one that points the other way, and turns one of no length.</summary>
    public void Nudge(Dir pressed)
    {
        var cell = selectedCell;
        if (cell == null || !cell.IsAlive() || cell.barricadeData.X < 0) return;
        int d = cell.barricadeData.X, l = cell.barricadeData.Y;
        int p = (int)pressed;
        if (p == d) l++;
        else if (l != 0)
        {
            if (p == (d + 2) % 4) l = Math.Max(0, l - 1);
        }
        else d = p;
        cell.barricadeData = new Vector2Int(d, l);
        cell.UpdateBarricadeVisuals();
    }
}
