using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The elevator page: a click on a cell puts a tube on it (with the tube toggle on), or starts a drag that puts an
/// elevator on the side of the cell where it is let go; a click on an elevator highlights it, and the next drag
/// gives the new elevator a copy of its queue; a right click removes one. With the queue toggle on, every
/// elevator shows its queue panel and the board takes no clicks.
/// </summary>
public sealed class ElevatorOption : PagingOption
{
    /// <summary>The highlighted elevator whose queue the next elevator takes over.</summary>
    public EditorElevator? SelectedElevator;

    /// <summary>The cell an elevator drag started on.</summary>
    public EditorCell? ElevatorSelectedCell;

    private bool _listening;

    public override EditorMode EditorMode => EditorMode.AddElevator;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening || e?.ElevatorSetToggle == null) return;
        _listening = true;
        e.ElevatorSetToggle.OnValueChanged.AddListener(ShowQueues);
    }

    protected override void OnDisable()
    {
        if (e == null) return;
        foreach (var t in new[] { e.TubeToggle, e.ElevatorSetToggle, e.ElevatorStarToggle })
            if (t != null) t.IsOn = false;
        ElevatorSelectedCell = null;
    }

    /// <summary>Every elevator opens or closes its queue panel.</summary>
    private void ShowQueues(bool shown)
    {
        if (e == null) return;
        foreach (var elevator in e.Elevators)
            if (elevator.IsAlive()) elevator.ToggleContent(shown);
    }

    protected override void Update()
    {
        if (e == null) return;
        if (!EditorScript.IsTyping)
        {
            if (Input.GetKeyDown(KeyCode.T)) BrickOption.On(e.TubeToggle);
            if (Input.GetKeyDown(KeyCode.Y)) BrickOption.On(e.ElevatorSetToggle);
            if (Input.GetKeyDown(KeyCode.S)) BrickOption.Flip(e.ElevatorStarToggle);
        }
        // while queues are edited the board takes no clicks
        if (e.ElevatorSetToggle?.IsOn ?? false) return;
        if (Input.GetMouseButtonDown(0)) LeftClick(e);
        if (Input.GetMouseButtonUp(0)) Release(e);
        if (Input.GetMouseButtonDown(1) && e.TryGetRaycast<EditorElevator>(out var removed, FindIn.Parent, e.ElevatorMask))
        {
            if (SelectedElevator == removed) SelectedElevator = null;
            e.RemoveElevator(removed!);
        }
    }

    private void LeftClick(EditorScript e)
    {
        // a click on an elevator selects it; it starts no drag from the cell below a tube
        if (e.TryGetRaycast<EditorElevator>(out var clicked, FindIn.Parent, e.ElevatorMask))
        {
            Select(clicked!);
            return;
        }
        if (!e.TryGetRaycast<EditorCell>(out var cell, FindIn.Parent, e.cellMask)) return;
        if (e.TubeToggle?.IsOn ?? false) e.PlaceElevator(cell!, Vector3.Zero, [], null);
        else ElevatorSelectedCell = cell;
    }

    /// <summary>Highlights the clicked elevator as the one whose queue the next drag takes; clicked again, it is no longer selected.</summary>
    public void Select(EditorElevator clicked)
    {
        if (!SelectedElevator.IsAlive()) SelectedElevator = null;
        if (SelectedElevator != null && SelectedElevator != clicked) SelectedElevator.ToggleSelectColor();
        clicked.ToggleSelectColor();
        SelectedElevator = clicked.isHighlighted ? clicked : null;
    }

    private void Release(EditorScript e)
    {
        var cell = ElevatorSelectedCell;
        ElevatorSelectedCell = null;
        var cam = Camera.Main;
        if (!cell.IsAlive() || cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var hit, float.PositiveInfinity)) return;
        var old = cell!.EditorElevator;
        if (old.IsAlive()) e.RemoveElevator(old!);
        var offset = SideOffset(hit.Point - cell.Transform.Position);
        List<SettlerConfig>? queue = null;
        // the selected elevator may be the one just taken away: its rows are still there this frame
        if (SelectedElevator.Exists())
        {
            queue = SelectedElevator!.GetElevatorConfig().SettlerConfig;
            SelectedElevator.ToggleSelectColor();
        }
        SelectedElevator = null;
        e.PlaceElevator(cell, offset, [], queue);
    }

    /// <summary>The side of a cell a point lies toward: a unit step along x or z, whichever is longer, or zero right over the middle.</summary>
    public static Vector3 SideOffset(Vector3 d)
    {
        var along = MathF.Abs(d.X) >= MathF.Abs(d.Z) ? new Vector3(d.X, 0f, 0f) : new Vector3(0f, 0f, d.Z);
        float length = along.Length();
        return length <= 1e-5f ? Vector3.Zero : along / length;
    }
}
