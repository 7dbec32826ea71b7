using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>
/// The rope page: a click on a settler gives it scissors of the current colour or takes them; a click on a cell,
/// while the pole panel is closed, opens the panel for that cell; C (or the page's button) links the queued poles
/// into ropes.
/// </summary>
public sealed class RopeNScissorsOptions : PagingOption
{
    public EditorPoleController? editorPoleController;

    /// <summary>The pole panel is open.</summary>
    public bool isPolesUIAcive;

    public override EditorMode EditorMode => EditorMode.RopeNScissors;

    protected override void OnEnable()
    {
        base.OnEnable();
        // the page opens with its panel closed
        editorPoleController?.GameObject.SetActive(false);
        isPolesUIAcive = false;
    }

    protected override void Update()
    {
        if (e == null) return;
        // a resize or a load closes a panel whose cell is gone
        if (isPolesUIAcive && !(editorPoleController?.IsOpen ?? false)) isPolesUIAcive = false;
        if (!EditorScript.IsTyping && Input.GetKeyDown(KeyCode.C)) CreateConnection();
        if (!Input.GetMouseButtonDown(0)) return;
        if (e.TryGetRaycast<EditorSettler>(out var settler, FindIn.Parent, e.SettlerMask)) settler!.ToggleScissors();
        else if (!isPolesUIAcive && e.TryGetRaycast<EditorCell>(out var cell, FindIn.Parent, e.cellMask)) OpenPoles(cell!);
    }

    /// <summary>The pole panel opens for a cell.</summary>
    public void OpenPoles(EditorCell cell)
    {
        if (editorPoleController == null) return;
        editorPoleController.GameObject.SetActive(true);
        editorPoleController.Init(cell.gridPos);
        isPolesUIAcive = true;
    }

    /// <summary>Links the queued poles into ropes.</summary>
    public void CreateConnection() => editorPoleController?.CreateConnection();

    /// <summary>The panel's close button: hides it while the page is shown.</summary>
    public void ClosePolesUI()
    {
        if (isPolesUIAcive && IsActiveAndEnabled) editorPoleController?.GameObject.SetActive(false);
        isPolesUIAcive = false;
    }
}
