using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The level editor's controller: the board of <see cref="EditorCell"/>s and what stands on it, the colour and
/// mode choice with its tabs, the per-colour counters, the mouse ray the tool pages find things with, and the
/// placement of pieces on cells. One per editor scene.
/// </summary>
public sealed partial class EditorScript : Behaviour
{
    private static readonly SceneStatic<EditorScript?> InstanceSlot = new("EditorScript.Instance");

    /// <summary>How far above its outer brick an inner brick stands.</summary>
    public const float InnerBrickLift = 0.2f;

    /// <summary>The editor controller; set by the first one created, none while a level is played.</summary>
    public static EditorScript? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The editor scene's tuning record (materials, rope template); the running one's when no editor is open.</summary>
    public static GameConfig GameConfig => Instance?._gameConfig ?? BoardServices.GameConfig;

    /// <summary>The chosen colour without its star: what locks, keys, hammers, scissors, crates, colour paths and plugs take.</summary>
    public static int CurrentBaseColor => EditorContent.Wrap(Instance?.CurrentColorIndex ?? 0);

    /// <summary>The material of a piece colour (keys, locks, hammers, crates, colour paths), by colour index modulo 10.</summary>
    public static Material? PieceMaterial(int color)
    {
        var list = Instance?.LockNKeyMaterials;
        int c = EditorContent.Wrap(color);
        return list is { Length: > 0 } ? list[c % list.Length] : Materials.Get(EditorContent.ColorMaterial(c));
    }

    public GameConfig? _gameConfig;
    public Vector2Int BoardSize = new(5, 7);
    public int CurrentColorIndex;

    public List<EditorCell> cells = [];
    public List<EditorSettler> Settlers = [];
    public List<EditorBrick> Bricks = [];
    public List<EditorElevator> Elevators = [];

    public Sprite[] colors = [];
    public Material?[] LockNKeyMaterials = [];
    public GameObject[] BrickSilhouettes = [];
    public List<Toggle> Toggles = [];
    public Label?[] ColorTexts = [];

    public Template? brickTemplate, cellTemplate, SettlerTemplate, ElevatorTemplate;

    public InputField? GridSizeX, GridSizeY, Level, Timer;

    public Toggle? AxisLockToggle, TubeToggle, ElevatorSetToggle, BombToggle, ConnectedToggle, IceToggle, RockToggle, StarBrickToggle,
        BlockToggle, StarSettlerToggle, IceSettlerToggle, ExtraTimeToggle, AddBrickToggle, ElevatorStarToggle, HiddenBrickToggle, DynamiteToggle;

    public Dropdown? BrickType, Mode, DifficultyMode;

    public int cellMask, brickMask, SettlerMask, ElevatorMask, blockMask;

    public Transform? ColorParentTransform;
    public EditorCameraFrame? TargetGroupCam;
    public LevelLoader? loader;
    public LevelSaver? saver;
    public PlayTest? playTest;
    public RectTransform? UIParent;
    public Sprite? WhiteSprite;

    public ToggleGroup? ToggleGroup;
    public RectTransform? TabsParent;
    public ToggleGroup? TabsToggleGroup;
    public List<EditorTabs> EditorTabs = [];
    public Template? TabTemplate;
    public List<PagingOption> Pages = [];

    public Transform? RopeSolverTransform;

    /// <summary>The rope page's pole panel, which holds the level's ropes.</summary>
    public EditorPoleController? PoleController;

    protected override void Awake()
    {
        Instance ??= this;
        // the pieces are built for editing while the editor is open
        BoardServices.InLevel = false;
    }

    protected override void Start()
    {
        if (Mode != null)
        {
            Mode.OnValueChanged.AddListener(OnModeChanged);
            OnModeChanged((int)EditorMode.AddBrick);
        }
        CreateGrids();
        Swatch(CurrentColorIndex)?.TweenLocalMoveY(SwatchRise, 0.2f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) BoardServices.InLevel = true;
    }

    // ---- the board ----

    /// <summary>Rebuilds the board at <see cref="BoardSize"/>: cells column by column, centred on the origin, framed by the camera.</summary>
    public void CreateGrids()
    {
        foreach (var c in cells)
            if (c.Exists()) Destroy(c.GameObject);
        cells.Clear();
        for (int x = 0; x < BoardSize.X; x++)
            for (int y = 0; y < BoardSize.Y; y++)
            {
                var go = cellTemplate != null ? cellTemplate.Instantiate(Transform) : new GameObject("Cell", Transform);
                go.Name = FormattableString.Invariant($"Cell {x},{y}");
                go.Transform.LocalPosition = new Vector3(x, 0f, y);
                go.Transform.LocalRotation = Quaternion.Identity;
                var cell = go.GetComponent<EditorCell>() ?? go.AddComponent<EditorCell>();
                cell.Init(new Vector2Int(x, y));
                cells.Add(cell);
            }
        Settlers.Clear();
        Bricks.Clear();
        Transform.Position = Vector3.Zero;
        Transform.Position += new Vector3(-(BoardSize.X - 1) / 2f, 0f, -(BoardSize.Y - 1) / 2f);
        TargetGroupCam?.SetTargets(cells.Select(c => c.Transform));
    }

    /// <summary>The cell at a grid position, or null off the board.</summary>
    public EditorCell? CellAt(Vector2Int p)
    {
        if (p.X < 0 || p.Y < 0 || p.X >= BoardSize.X || p.Y >= BoardSize.Y) return null;
        int i = p.X * BoardSize.Y + p.Y;
        return i < cells.Count && cells[i].gridPos == p ? cells[i] : cells.Find(c => c.gridPos == p);
    }

    /// <summary>The size fields changed: a board of the typed columns and rows, when both are whole numbers from 1 to the largest side.</summary>
    public void SetValues(string _)
    {
        int x = ParseOrZero(GridSizeX?.Text), y = ParseOrZero(GridSizeY?.Text);
        if (x == 0 || y == 0) return;
        if (x < 0 || y < 0 || x > LevelValidator.MaxBoardSide || y > LevelValidator.MaxBoardSide)
        {
            Log.Warning($"[Editor] A board of {x} × {y} cells is not made: each side takes 1 to {LevelValidator.MaxBoardSide} cells.");
            return;
        }
        BoardSize = new Vector2Int(x, y);
        CreateGrids();
    }

    internal static int ParseOrZero(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>A scroll over the difficulty list moves its choice by one, never below 0.</summary>
    public void DifficultyScroll(PointerEventData data)
    {
        if (DifficultyMode == null) return;
        int step = Math.Sign(data.ScrollDelta.Y);
        DifficultyMode.Value = Math.Max(0, DifficultyMode.Value + step);
    }

    // ---- modes and tabs ----

    private void OnModeChanged(int value)
    {
        foreach (var page in Pages) page.GameObject.SetActive(false);
        if (value == (int)EditorMode.None) return;
        var shown = Pages.Find(p => (int)p.EditorMode == value);
        shown?.GameObject.SetActive(true);
    }

    /// <summary>The current mode.</summary>
    public EditorMode CurrentMode => Mode == null ? EditorMode.AddBrick : (EditorMode)Mode.Value;

    /// <summary>
    /// Sets up the interface once it is built: every option toggle under <see cref="UIParent"/> joins the exclusive
    /// group (the elevator star, the tabs and the toggles inside a choice list stay out), the mode list holds the
    /// modes' names in value order, and every page without a tab gets one.
    /// </summary>
    public void SetTabs()
    {
        if (UIParent == null) return;
        Toggles = [.. UIParent.GameObject.GetComponentsInChildren<Toggle>(true)];
        foreach (var t in Toggles)
        {
            if (t == ElevatorStarToggle || t.GetComponent<EditorTabs>() != null || t.GetComponentInParent<Dropdown>(true) != null) continue;
            t.Group = ToggleGroup;
        }
        if (Mode != null)
        {
            int value = Mode.Value;
            Mode.ClearOptions();
            Mode.AddOptions(Enum.GetValues<EditorMode>().OrderBy(m => (int)m).Select(m => m.ToString()));
            Mode.SetValueWithoutNotify(value);
        }
        EditorTabs = [.. UIParent.GameObject.GetComponentsInChildren<EditorTabs>(true).Distinct()];
        Pages = [.. UIParent.GameObject.GetComponentsInChildren<PagingOption>(true).Distinct()];
        foreach (var page in Pages)
        {
            if (EditorTabs.Exists(t => t.Mode == page.EditorMode) || TabTemplate == null || TabsParent == null) continue;
            var go = TabTemplate.Instantiate(TabsParent.Transform);
            var tab = go.GetComponent<EditorTabs>()!;
            if (tab.toggle != null) tab.toggle.Group = TabsToggleGroup;
            tab.Init(page.EditorMode);
            EditorTabs.Add(tab);
        }
    }

    // ---- the mouse ray ----

    /// <summary>
    /// What lies under the pointer: a ray from the main camera through the mouse, 100 units long, against the mask
    /// (every layer without one); <typeparamref name="T"/> is looked up as <paramref name="findIn"/> says. False when
    /// nothing is hit, nothing fits, or the pointer is over the interface.
    /// </summary>
    public bool TryGetRaycast<T>(out T? component, FindIn findIn, int layerMask = Physics.AllLayers) where T : Component
    {
        component = null;
        var cam = Camera.Main;
        if (cam == null || EventSystem.IsPointerOverUI) return false;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, 100f, layerMask) || hit.Collider == null) return false;
        var go = hit.Collider.GameObject;
        component = findIn switch
        {
            FindIn.Children => go.GetComponentInChildren<T>(),
            FindIn.Parent => go.GetComponentInParent<T>(),
            _ => go.GetComponent<T>(),
        };
        return component != null;
    }

    // ---- placement ----

    public void PlaceBrick(EditorCell cell, SeatConfig config)
    {
        if (!cell.occupied)
        {
            cell.occupied = true;
            var go = Make(brickTemplate, "Brick", cell.Transform, cell.Transform.Position);
            var brick = go.GetComponent<EditorBrick>() ?? go.AddComponent<EditorBrick>();
            brick.Init(cell.gridPos, config);
            Bricks.Add(brick);
            return;
        }
        var outer = Bricks.Find(b => b.gridPos == cell.gridPos);
        if (outer == null || outer.InsideColorId != -1 || outer.isRock) return;
        outer.InsideColorId = config.ColorIndex;
        var innerGo = Make(brickTemplate, "Inner Brick", outer.Transform, cell.Transform.Position + new Vector3(0f, InnerBrickLift, 0f));
        var inner = innerGo.GetComponent<EditorBrick>() ?? innerGo.AddComponent<EditorBrick>();
        inner.InitInsideBrick(outer.gridPos, config.ColorIndex, outer.BrickID, outer.rotation, outer.axisLockType, outer);
    }

    public void PlaceSettler(EditorCell selectedCell, int colorID, int bombTimer, LockNKeyConfig? lockNKeyConfig, int hammerID, int scissorsColorId, int freezeCount, int timeBonus)
    {
        if (selectedCell.occupied) return;
        selectedCell.occupied = true;
        var go = Make(SettlerTemplate, "Settler", selectedCell.Transform, selectedCell.Transform.Position);
        var settler = go.GetComponent<EditorSettler>() ?? go.AddComponent<EditorSettler>();
        settler.Init(selectedCell.gridPos, colorID, bombTimer, lockNKeyConfig, hammerID, scissorsColorId, freezeCount, timeBonus);
        Settlers.Add(settler);
    }

    /// <summary>
    /// Places an elevator: on the cell as a tube (zero offset; refused on an occupied cell), or beside it, leaving
    /// the cell free; its queue from the settler records, or from the colours while there are none. A cell keeps one
    /// elevator: a second is left out with a warning. The elevator placed, or null.
    /// </summary>
    public EditorElevator? PlaceElevator(EditorCell cell, Vector3 towards, List<int> Settlers, List<SettlerConfig>? settlers)
    {
        bool tube = towards.LengthSquared() < 1e-10f;
        if (tube && cell.occupied) return null;
        if (cell.EditorElevator.IsAlive())
        {
            Log.Warning($"[Editor] The cell {cell.gridPos} has an elevator already; a second one is left out.");
            return null;
        }
        if (tube) cell.occupied = true;
        var go = Make(ElevatorTemplate, "Elevator", cell.Transform, cell.Transform.Position + (tube ? Vector3.Zero : towards));
        var elevator = go.GetComponent<EditorElevator>() ?? go.AddComponent<EditorElevator>();
        cell.EditorElevator = elevator;
        elevator.SettlerColorList = Settlers ?? [];
        elevator.Init(settlers, cell.gridPos);
        if (!Elevators.Contains(elevator)) Elevators.Add(elevator);
        return elevator;
    }

    /// <summary>Takes an elevator off the board: a tube frees the cell it stood on.</summary>
    public void RemoveElevator(EditorElevator elevator)
    {
        var cell = elevator.GetComponentInParent<EditorCell>();
        if (cell != null && elevator.IsTube && cell.EditorElevator == elevator) cell.occupied = false;
        Destroy(elevator.GameObject);
    }

    private static GameObject Make(Template? template, string name, Transform parent, Vector3 position)
    {
        var go = template != null ? template.Instantiate(parent) : new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.LocalRotation = Quaternion.Identity;
        return go;
    }
}
