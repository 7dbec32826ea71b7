using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Editor;

/// <summary>
/// An elevator on the editor's board: the game's elevator box beside its cell, facing it, or its glass tube
/// standing on the cell (a zero offset), with its queue as rows of a small screen panel beside it: one
/// <see cref="ElevatorSettler"/> per queued settler, front first, added, deleted, changed and dragged into order
/// while the elevator page edits queues. It writes itself and its queue as an elevator record.
/// </summary>
public sealed class EditorElevator : Behaviour
{
    /// <summary>Seconds the queue panel follows the elevator's point on the screen after it starts (while the camera settles).</summary>
    public const float FollowSeconds = 4f;

    /// <summary>Window pixels from one row's top to the next.</summary>
    public const float RowPitch = 28f;

    public const float PanelWidth = 298f;
    private const float Pad = 5f, HeaderHeight = 20f, AddHeight = 24f;

    /// <summary>One colour index per queue position: the record's colour-list form.</summary>
    public List<int> SettlerColorList = [];

    /// <summary>The rows, in queue order.</summary>
    public List<ElevatorSettler> ElevatorSettlers = [];

    /// <summary>The screen panel that stands beside the elevator; <see cref="ContentTransform"/> is what it shows.</summary>
    public RectTransform? ScrollTransform;

    /// <summary>The rows' parent, with the add button after the last row; shown only while queues are edited.</summary>
    public RectTransform? ContentTransform;

    public Template? ElevatorSettlerTemplate;
    public Button? AddSettlerButton;
    public Label? header;

    /// <summary>The grid position of the cell the elevator belongs to.</summary>
    public Vector2Int GridPos;

    public Renderer? _renderer;

    /// <summary>The elevator's own body material (0) and the highlight (1).</summary>
    public Material?[] _materials = new Material?[2];
    public bool isHighlighted;

    public GameObject? box, tube;
    public TextMesh? countText;

    /// <summary>The queue panel's own canvas: the panel the pointer last came onto is drawn over the others.</summary>
    public Canvas? panelCanvas;

    private Coroutine? _follow;

    /// <summary>Where the elevator stands from its cell's middle (zero: on the cell).</summary>
    public Vector3 Offset => Transform.LocalPosition;

    public bool IsTube => Offset.LengthSquared() < 1e-10f;

    /// <summary>Builds the rows: one per settler record when there are records, else one per entry of <see cref="SettlerColorList"/>.</summary>
    public void Init(List<SettlerConfig>? editorSettlers, Vector2Int gridPos)
    {
        GridPos = gridPos;
        box?.SetActive(!IsTube);
        tube?.SetActive(IsTube);
        _renderer = (IsTube ? tube : box)?.GetComponentInChildren<Renderer>(true);
        // the box's door faces the cell it serves
        if (!IsTube && box != null) box.Transform.LocalRotation = QuaternionExt.Euler(0f, MathF.Atan2(Offset.X, Offset.Z) * Mathf.Rad2Deg, 0f);
        if (countText != null) countText.Transform.LocalPosition = new Vector3(0f, IsTube ? 1.3f : 1.2f, 0f);
        if (header != null) header.Text = FormattableString.Invariant($"Queue of {gridPos.X},{gridPos.Y}");
        if (editorSettlers != null)
            for (int k = 0; k < editorSettlers.Count; k++)
            {
                var r = editorSettlers[k];
                MakeRow()?.Init(r.ColorIndex, k + 1, r.BombTimer, this, r, r.ExtraTime ?? 0);
            }
        else
            for (int k = 0; k < SettlerColorList.Count; k++)
                MakeRow()?.Init(SettlerColorList[k], k + 1, 0, this, null, 0);
        Relayout();
    }

    private ElevatorSettler? MakeRow()
    {
        if (ElevatorSettlerTemplate == null || ContentTransform == null) return null;
        var row = ElevatorSettlerTemplate.Instantiate(ContentTransform.Transform).GetComponent<ElevatorSettler>();
        if (row != null) ElevatorSettlers.Add(row);
        return row;
    }

    /// <summary>The add button: a row of the current colour (its star with the elevator star toggle on) at the queue's end.</summary>
    public void AddSettler()
    {
        var e = EditorScript.Instance;
        int color = e?.CurrentColorIndex ?? 0;
        if ((e?.ElevatorStarToggle?.IsOn ?? false) && color < LevelConfigExtensions.ColorCount) color += LevelConfigExtensions.ColorCount;
        var row = MakeRow();
        if (row == null) return;
        row.Init(color, ElevatorSettlers.Count, 0, this, null, 0);
        SettlerColorList.Add(color);
        Relayout();
    }

    /// <summary>Flips the highlight that marks the elevator whose queue the next drag takes over.</summary>
    public void ToggleSelectColor()
    {
        _renderer?.SetSharedMaterial(0, isHighlighted ? _materials[0] : _materials[1]);
        isHighlighted = !isHighlighted;
    }

    /// <summary>Shows or hides the rows (the queue-editing state).</summary>
    public void ToggleContent(bool shown)
    {
        ContentTransform?.GameObject.SetActive(shown);
        if (shown) Follow();
    }

    /// <summary>Renumbers the queue at the end of the frame from the rows' order; nothing once the elevator is gone or inactive.</summary>
    public void UpdateSettlerList()
    {
        if (!this.IsAlive() || !IsActiveAndEnabled) return;
        StartCoroutine(Renumber());
    }

    private IEnumerator Renumber()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!this.IsAlive() || !IsActiveAndEnabled || ContentTransform == null) yield break;
        SettlerColorList.Clear();
        ElevatorSettlers.Clear();
        var content = ContentTransform.Transform;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i).GetComponent<ElevatorSettler>();
            if (!row.IsAlive()) continue;
            ElevatorSettlers.Add(row!);
            SettlerColorList.Add(row!.ColorId);
            row.SetOrder(ElevatorSettlers.Count);
        }
        Relayout();
    }

    /// <summary>The rows stacked in queue order under the panel's title, the add button after the last, and the count over the elevator.</summary>
    internal void Relayout()
    {
        if (ContentTransform == null) return;
        float y = Pad + HeaderHeight;
        foreach (var row in ElevatorSettlers)
        {
            if (!row.IsAlive()) continue;
            var rt = row.Rect()!;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -y - ElevatorSettler.Height / 2f);
            y += RowPitch;
        }
        if (AddSettlerButton != null)
        {
            var add = AddSettlerButton.Rect()!;
            AddSettlerButton.Transform.SetAsLastSibling();
            add.AnchoredPosition = new Vector2(add.AnchoredPosition.X, -y - AddHeight / 2f);
            y += AddHeight;
        }
        ContentTransform.SizeDelta = new Vector2(PanelWidth, y + Pad);
        if (countText != null) countText.Text = QueueLength.ToString(CultureInfo.InvariantCulture);
        PlacePanel();
    }

    /// <summary>Settlers waiting in the queue: its rows.</summary>
    public int QueueLength => ElevatorSettlers.Count;

    /// <summary>The queue's entries of one colour index, counted over the rows, or over the colour list while there are none.</summary>
    public int CountOf(int color)
    {
        int n = 0;
        if (ElevatorSettlers.Count > 0)
        {
            foreach (var row in ElevatorSettlers)
                if (row.ColorId == color) n++;
            return n;
        }
        foreach (var c in SettlerColorList)
            if (c == color) n++;
        return n;
    }

    /// <summary>The elevator's record: its cell, its offset, the colour list (a copy) and one settler record per row, front first.</summary>
    public ElevatorConfig GetElevatorConfig() => new()
    {
        GridPos = GridPos,
        PositionToCell = Offset,
        SettlerColorsList = [.. SettlerColorList],
        SettlerConfig = ElevatorSettlers.Select(r => r.GetSettlerConfig(GridPos)).ToList(),
    };

    protected override void Start()
    {
        var e = EditorScript.Instance;
        ContentTransform?.GameObject.SetActive(e != null && e.CurrentMode == EditorMode.AddElevator && (e.ElevatorSetToggle?.IsOn ?? false));
        if (e != null && !e.Elevators.Contains(this)) e.Elevators.Add(this);
        _materials[0] = _renderer?.GetSharedMaterial(0);
        // the highlight is the piece colour green: the box's body is yellow already
        _materials[1] = EditorScript.PieceMaterial(2);
        AddSettlerButton?.OnClick.AddListener(AddSettler);
        Follow();
    }

    private void Follow()
    {
        if (!this.IsAlive() || !IsActiveAndEnabled) return;
        if (_follow != null) StopCoroutine(_follow);
        _follow = StartCoroutine(FollowScreenPoint());
    }

    private IEnumerator FollowScreenPoint()
    {
        for (float t = 0f; t <= FollowSeconds; t += Time.UnscaledDeltaTime)
        {
            PlacePanel();
            yield return null;
        }
        _follow = null;
    }

    /// <summary>
    /// Puts the panel at the elevator's point on the screen, away from the board: to the right of an elevator on
    /// the right side (and of a tube), to the left of one on the left, above or below one on the far or near side.
    /// </summary>
    public void PlacePanel()
    {
        var cam = Camera.Main;
        if (cam == null || ScrollTransform == null || ContentTransform == null) return;
        var s = cam.WorldToScreenPoint(Transform.Position + new Vector3(0f, 0.5f, 0f));
        var o = Offset;
        Vector2 pivot;
        const float gap = 26f;
        Vector2 shift;
        // hung from its top on the sides, so that rows added push the add button down, not up under the pointer
        if (IsTube || MathF.Abs(o.X) >= MathF.Abs(o.Z)) (pivot, shift) = o.X < -1e-5f ? (new Vector2(1f, 1f), new Vector2(-gap, gap)) : (new Vector2(0f, 1f), new Vector2(gap, gap));
        else (pivot, shift) = o.Z > 0f ? (new Vector2(0.5f, 0f), new Vector2(0f, gap)) : (new Vector2(0.5f, 1f), new Vector2(0f, -gap));
        ContentTransform.Pivot = pivot;
        // however long the queue, the whole panel stays in the window, its add button within reach
        var at = new Vector2(s.X, s.Y) + shift;
        var size = ContentTransform.SizeDelta;
        var corner = at - pivot * size;
        var max = Vector2.Max(new Vector2(WindowEdge), new Vector2(Screen.Width, Screen.Height) - size - new Vector2(WindowEdge));
        ScrollTransform.AnchoredPosition = at + Vector2.Clamp(corner, new Vector2(WindowEdge), max) - corner;
    }

    /// <summary>Window pixels a queue panel keeps from the window's edges.</summary>
    private const float WindowEdge = 4f;

    /// <summary>The panel comes over every other queue panel (elevators close together have panels that overlap).</summary>
    public void BringPanelToFront()
    {
        var e = EditorScript.Instance;
        if (e != null)
            foreach (var other in e.Elevators)
                if (other.IsAlive() && other.panelCanvas != null) other.panelCanvas.SortingOrder = EditorUi.QueueOrder;
        if (panelCanvas != null) panelCanvas.SortingOrder = EditorUi.QueueOrder + 1;
    }

    /// <summary>On a queue panel: the pointer coming onto it brings it to the front.</summary>
    public sealed class PanelHover : Behaviour, IPointerEnterHandler
    {
        public EditorElevator? elevator;

        public void OnPointerEnter(PointerEventData e) => elevator?.BringPanelToFront();
    }

    protected override void OnDestroy()
    {
        var e = EditorScript.Instance;
        if (e != null)
        {
            e.Elevators.Remove(this);
            e.Elevators.RemoveAll(x => !x.Exists());
        }
        var cell = GetComponentInParent<EditorCell>();
        if (cell != null && cell.EditorElevator == this) cell.EditorElevator = null;
    }

    // ---- templates ----

    /// <summary>The elevator's template: the box (its door on −z) and the tube, the queue's length over them, and the queue panel.</summary>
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

        var canvas = e.panelCanvas = EditorUi.Canvas("Queue Canvas", root.Transform, EditorUi.QueueOrder);
        // a point on the screen: the panel hangs from it
        var anchor = UI.Create("Queue", canvas.RectTransform);
        anchor.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        e.ScrollTransform = anchor;
        var content = EditorUi.Panel(anchor, "Content", EditorUi.Paper, EditorUi.PanelEdge, 7f).RectTransform;
        content.Set(Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, 60f));
        e.ContentTransform = content;
        content.GameObject.AddComponent<PanelHover>().elevator = e;
        e.header = EditorUi.Text(content, "Title", "Queue", 12f, EditorUi.Muted);
        e.header.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(8, -Pad), new Vector2(-16, HeaderHeight));
        e.ElevatorSettlerTemplate = Templates.Get(EditorContent.QueueRowPath);
        e.AddSettlerButton = Templates.Get(EditorContent.QueueAddPath)?.Instantiate(content.Transform).GetComponent<Button>();
        content.GameObject.SetActive(false);
    }

    /// <summary>The add button's template: a strip across the panel.</summary>
    internal static void BuildAddButton(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * Pad, AddHeight - 2f));
        var img = root.AddComponent<Image>();
        img.Sprite = Sprites.Panel(EditorUi.Accent, (EditorUi.Accent * 0.75f).WithAlpha(1f), 6f, 2f, sheen: false);
        img.Type = ImageType.Sliced;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = img;
        var label = EditorUi.Text(rect, "Label", "+ settler of the current colour", 13f, Color.White, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
    }
}
