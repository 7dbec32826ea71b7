using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Editor;

/// <summary>
/// An elevator on the editor's board: the game's elevator box beside its cell, facing it, or its glass tube
/// standing on the cell (a zero offset). It keeps its queue as the file gave it and writes it back unchanged; the
/// editing of the queue is not built yet.
/// </summary>
public sealed class EditorElevator : Behaviour
{
    public Vector2Int gridPos;

    /// <summary>The old colour-only form of the queue, kept as read.</summary>
    public List<int> SettlerColorList = [];

    /// <summary>The queue, front first; null when the file had only the colour list.</summary>
    public List<SettlerConfig>? Settlers;

    public GameObject? box, tube;
    public TextMesh? countText;

    /// <summary>Where the elevator stands from its cell's middle (zero: on the cell).</summary>
    public Vector3 Offset => Transform.LocalPosition;

    public bool IsTube => Offset.LengthSquared() < 1e-10f;

    public void Init(List<SettlerConfig>? settlers, Vector2Int position)
    {
        gridPos = position;
        Settlers = settlers;
        box?.SetActive(!IsTube);
        tube?.SetActive(IsTube);
        // the box's door faces the cell it serves
        if (!IsTube && box != null) box.Transform.LocalRotation = QuaternionExt.Euler(0f, MathF.Atan2(Offset.X, Offset.Z) * Mathf.Rad2Deg, 0f);
        if (countText != null)
        {
            countText.Text = QueueLength.ToString(CultureInfo.InvariantCulture);
            countText.Transform.LocalPosition = new Vector3(0f, IsTube ? 1.3f : 1.2f, 0f);
        }
    }

    /// <summary>Settlers waiting in the queue: the full records when the file had them, else the colour list.</summary>
    public int QueueLength => Settlers is { Count: > 0 } ? Settlers.Count : SettlerColorList.Count;

    /// <summary>The queue's entries of one colour index, counted as the editor's counters count them.</summary>
    public int CountOf(int color)
    {
        int n = 0;
        if (Settlers is { Count: > 0 })
        {
            foreach (var s in Settlers)
                if (s.ColorIndex == color) n++;
            return n;
        }
        foreach (var c in SettlerColorList)
            if (c == color) n++;
        return n;
    }

    /// <summary>The elevator's record, its queue copied so the record can be changed on its own.</summary>
    public ElevatorConfig GetElevatorConfig() => new()
    {
        GridPos = gridPos,
        PositionToCell = Offset,
        SettlerColorsList = [.. SettlerColorList],
        SettlerConfig = Settlers?.Select(Copy).ToList(),
    };

    private static SettlerConfig Copy(SettlerConfig s) => new()
    {
        BombTimer = s.BombTimer,
        GridPos = s.GridPos,
        ColorIndex = s.ColorIndex,
        HammerColorIndex = s.HammerColorIndex,
        ScissorsColorIndex = s.ScissorsColorIndex,
        IceCount = s.IceCount,
        ExtraTime = s.ExtraTime,
        LockNKeyConfig = s.LockNKeyConfig == null ? null : new LockNKeyConfig(s.LockNKeyConfig.Type, s.LockNKeyConfig.ColorId),
    };

    protected override void OnDestroy()
    {
        EditorScript.Instance?.Elevators.Remove(this);
        var cell = GetComponentInParent<EditorCell>();
        if (cell != null && cell.EditorElevator == this) cell.EditorElevator = null;
    }

    /// <summary>The elevator's template: the box (its door on −z) and the tube, and the queue's length over them.</summary>
    internal static void Build(GameObject root)
    {
        root.Layer = EditorLayers.Layer(EditorLayers.Elevator);
        var e = root.AddComponent<EditorElevator>();
        BoardContent.Solid(root, new Vector3(0f, 0.5f, 0f), new Vector3(0.86f, 1f, 0.86f));
        e.box = Child(root, "Box");
        var boxMesh = Child(e.box, "Mesh");
        Draw<SkinnedMeshRenderer>(boxMesh, BoardMeshes.Elevator, "Elevator_Body", "Elevator_Trim", "Elevator_Door");
        e.tube = Child(root, "Tube", Vector3.Zero, false);
        Draw<SkinnedMeshRenderer>(e.tube, BoardMeshes.Tube, "Tube_Glass", "Elevator_Trim");
        e.countText = TemplateKit.Text(Child(root, "Count", new Vector3(0f, 1.2f, 0f)), 0.42f, Color.White, false);
    }
}
