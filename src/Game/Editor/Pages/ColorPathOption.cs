using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>The colour-path page: a left click colours a cell's path in the chosen colour, a right click clears it.</summary>
public sealed class ColorPathOption : PagingOption
{
    public override EditorMode EditorMode => EditorMode.AddColorPath;

    protected override void Update()
    {
        if (e == null) return;
        if (Input.GetMouseButtonDown(0) && e.TryGetRaycast<EditorCell>(out var cell, FindIn.Parent, e.cellMask)) cell!.PlaceColorPath(EditorScript.CurrentBaseColor);
        if (Input.GetMouseButtonDown(1) && e.TryGetRaycast<EditorCell>(out var cleared, FindIn.Parent, e.cellMask)) cleared!.RemoveColorPath();
    }
}
