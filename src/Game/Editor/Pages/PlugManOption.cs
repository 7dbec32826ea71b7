using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>The plug-man page: a click puts an outlet of the chosen colour on a brick, else a plug man on a cell; a right click takes it away.</summary>
public sealed class PlugManOption : PagingOption
{
    public override EditorMode EditorMode => EditorMode.PlugMan;

    protected override void Update()
    {
        if (e == null) return;
        if (Input.GetMouseButtonDown(0))
        {
            if (e.TryGetRaycast<EditorBrick>(out var brick, FindIn.Parent, e.brickMask)) (brick!.ConnectedBaseBrick ?? brick).PlacePlugOutlet(EditorScript.CurrentBaseColor);
            else if (e.TryGetRaycast<EditorCell>(out var cell, FindIn.Parent, e.cellMask)) cell!.PlacePlugMan(EditorScript.CurrentBaseColor);
        }
        if (Input.GetMouseButtonDown(1))
        {
            if (e.TryGetRaycast<EditorBrick>(out var brick, FindIn.Parent, e.brickMask)) (brick!.ConnectedBaseBrick ?? brick).RemovePlugOutlet();
            else if (e.TryGetRaycast<EditorCell>(out var cell, FindIn.Parent, e.cellMask)) cell!.RemovePlugMan();
        }
    }
}
