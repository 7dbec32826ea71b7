using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>The crate page: a click gives a settler a hammer of the chosen colour, else the cell a crate of that colour and the typed count; a right click takes them away.</summary>
public sealed class HammerNCreateOption : PagingOption
{
    public InputField? HammerCount;

    public override EditorMode EditorMode => EditorMode.AddHammerNCrate;

    protected override void OnEnable()
    {
        base.OnEnable();
        HammerCount?.SetTextWithoutNotify("1");
    }

    protected override void Update()
    {
        if (e == null) return;
        if (Input.GetMouseButtonDown(0))
        {
            bool onCell = e.TryGetRaycast<EditorCell>(out var cell, FindIn.Parent, e.cellMask);
            if (e.TryGetRaycast<EditorSettler>(out var settler, FindIn.Parent, e.SettlerMask)) settler!.AddHammer(EditorScript.CurrentBaseColor);
            else if (onCell && BrickOption.ReadCount(HammerCount, "crate count", out int count)) cell!.PlaceCrate(EditorScript.CurrentBaseColor, count);
        }
        if (Input.GetMouseButtonDown(1))
        {
            if (e.TryGetRaycast<EditorCell>(out var cell, FindIn.Parent, e.cellMask)) cell!.RemoveCrate();
            if (e.TryGetRaycast<EditorSettler>(out var settler, FindIn.Parent, e.SettlerMask)) settler!.RemoveHammer();
        }
    }
}
