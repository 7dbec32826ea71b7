/*
 * Registers the level editor's scene with the scene manager and builds it in code when it loads.
 * Build makes an inactive root, hangs the camera, board, services and brick previews under it, and
 * hands every reference to one EditorScript, the state the interface helpers share. The helpers
 * then create the panels, write their controls back into that script and wire them to its methods,
 * its saver, its loader and the play test. Order matters: content is registered before templates
 * are fetched, colours are filled before the swatches are drawn, and the root is activated last. A
 * start level, if set, is used by one build.
 */
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The level editor's scene (build index 3), built by code: the camera over the board, the board's controller
/// with the saver, loader and play test, the start-up of the services, and the interface around the board (tabs
/// and the mode list on top, the level's fields on the left, the page's toggles and fields on the right, the
/// colour swatches with their counters below).
/// </summary>
public static class EditorScene
{
    public const string Name = "Editor";
    public const int BuildIndex = 3;

    /// <summary>Window pixels the panels take around the board.</summary>
    public const float TopHeight = 84f, LeftWidth = 250f, RightWidth = 270f, BottomHeight = 104f;

    /// <summary>
    /// Null means the editor opens without loading a level. Build sets it back to null once it has
    /// used the number, so a later load of the scene does not open that level again.
    /// </summary>
    private static int? _startLevel;

    /// <summary>
    /// Runs once, before the first use of a static method, property or field here (reading a
    /// constant does not trigger it), so the reset handler is attached a single time and is in
    /// place before a start level can be stored.
    /// </summary>
    static EditorScene()
    {
        GameHost.Resetting += () => _startLevel = null;
    }

    /// <summary>A level the editor opens with the first time its scene loads in this run (set for the whole run; a new host clears it).</summary>
    public static int? StartLevel { get => _startLevel; set => _startLevel = value; }

    /// <summary>
    /// Can be called repeatedly: a scene name that is already registered is left alone.
    /// </summary>
    public static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.Register(Name, BuildIndex, Build);
    }

    public static void Build(Scene scene)
    {
        // Must come first: the templates, materials and layer names looked up below are registered
        // here. A layer name that was not found would be clamped to layer 0 by EditorLayers.Layer,
        // and its mask would then pick the wrong objects.
        EditorContent.Register();
        // Kept inactive so that no part of the scene goes active while its references are still
        // being assigned; the last line of Build switches it on.
        var root = new GameObject("Editor", null, active: false);

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.BackgroundColor = Color.Hex("86B7EE");
        var frame = camGo.AddComponent<EditorCameraFrame>();
        // The frame does nothing while its camera is null. The four insets set next are window
        // pixels: at 1280 by 720 they leave a view of 760 by 532, less two strips each way.
        frame.cam = cam;
        // the board's view leaves a strip on each side for the buttons that grow and shrink the board
        float strip = ResizeButtons.Strip;
        (frame.left, frame.right, frame.top, frame.bottom) = (LeftWidth + strip, RightWidth + strip, TopHeight + strip, BottomHeight + strip);
        new GameObject("Light", root.Transform).AddComponent<Light>();

        // what a drag is let go over beyond the board's edge: the elevator page reads the side from it
        var ground = new GameObject("Ground", root.Transform);
        // Centred at -0.35 and 0.2 high, its top lies at -0.25, just under the cells' boxes, which
        // reach down to -0.2. A ray from above therefore meets a cell before the ground.
        BoardContent.Solid(ground, new Vector3(0f, -0.35f, 0f), new Vector3(400f, 0.2f, 400f));

        var board = new GameObject("Board", root.Transform);
        var e = board.AddComponent<EditorScript>();
        e._gameConfig = GameBoot.Config;
        e.TargetGroupCam = frame;
        e.cellTemplate = Templates.Get(EditorContent.CellPath);
        e.brickTemplate = Templates.Get(EditorContent.BrickPath);
        e.SettlerTemplate = Templates.Get(EditorContent.SettlerPath);
        e.ElevatorTemplate = Templates.Get(EditorContent.ElevatorPath);
        e.TabTemplate = Templates.Get(EditorContent.TabPath);
        // The position in this array is the colour index, and Swatches reads one entry for each
        // colour, so it has to be filled before BuildInterface runs.
        e.colors = Enumerable.Range(0, LevelConfigExtensions.ColorCount).Select(EditorContent.ColorSprite).ToArray();
        e.LockNKeyMaterials = Enumerable.Range(0, LevelConfigExtensions.ColorCount).Select(i => Materials.Get(EditorContent.ColorMaterial(i))).ToArray();
        e.WhiteSprite = EditorContent.WhiteChip;
        e.cellMask = EditorLayers.Mask(EditorLayers.Cell);
        e.brickMask = EditorLayers.Mask(EditorLayers.Brick);
        e.SettlerMask = EditorLayers.Mask(EditorLayers.Settler);
        e.ElevatorMask = EditorLayers.Mask(EditorLayers.Elevator);
        e.blockMask = EditorLayers.Mask(EditorLayers.Block);
        e.RopeSolverTransform = new GameObject("Ropes", root.Transform).Transform;

        var services = new GameObject("Services", root.Transform);
        e.saver = services.AddComponent<LevelSaver>();
        e.loader = services.AddComponent<LevelLoader>();
        var playTest = e.playTest = services.AddComponent<PlayTest>();
        playTest._saver = e.saver;
        services.AddComponent<EditorPlayLoader>().RemoteDefaultConfig = RemoteDefaultConfig.Shared;

        var silhouettes = new GameObject("Silhouettes", root.Transform);
        // The array index is the shape id, matching the loop that registered the silhouette
        // templates over the same shapes. ToArray makes the instances now, once; a lazy sequence
        // would create new ones on each pass.
        e.BrickSilhouettes = Enumerable.Range(0, BrickTemplates.Shapes.Length)
            .Select(i =>
            {
                var s = Templates.Get(EditorContent.SilhouettePrefix + i)!.Instantiate(silhouettes.Transform);
                s.SetActive(false);
                return s;
            })
            .ToArray();

        // Needs the colours and silhouettes from above, and creates the Level field and the tab
        // parent that the next steps use.
        BuildInterface(root.Transform, e, playTest, silhouettes.Transform);
        e.SetTabs();
        // With a start level of 12, the field shows "12" without raising its change event and the
        // loader is told to load on start. This happens before the root goes active. Without one,
        // the field keeps its "1".
        if (StartLevel is int level)
        {
            e.Level?.SetTextWithoutNotify(level.ToString(CultureInfo.InvariantCulture));
            e.loader.loadOnStart = true;
            StartLevel = null;
        }
        EditorReturnController.Create();
        root.SetActive(true);
    }

    // ---- the interface ----

    private static void BuildInterface(Transform parent, EditorScript e, PlayTest playTest, Transform silhouettes)
    {
        var canvas = EditorUi.Canvas("EditorCanvas", parent, EditorUi.HudOrder);
        var ui = canvas.RectTransform;
        e.UIParent = ui;
        e.ToggleGroup = canvas.GameObject.AddComponent<ToggleGroup>();
        // Lets the group stand with no toggle on, as the mode None needs.
        e.ToggleGroup.AllowSwitchOff = true;

        TopBar(ui, e);
        LevelPanel(ui, e, playTest);
        var pages = EditorUi.Panel(ui, "Pages", EditorUi.Paper, EditorUi.PanelEdge, 0f).RectTransform;
        // The anchors stretch over the window's height, so the negative height is subtracted from
        // it: in a 720 pixel window the panel is 720 - 84 - 104 = 532 high and starts 104 above
        // the bottom edge.
        pages.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, BottomHeight), new Vector2(RightWidth, -TopHeight - BottomHeight));
        EditorPages.Build(pages, e, silhouettes);
        ResizeButtons.Build(ui, e, LeftWidth, RightWidth, TopHeight, BottomHeight);
        Swatches(ui, e);
    }

    private static void TopBar(RectTransform ui, EditorScript e)
    {
        var bar = EditorUi.Image(ui, "Top", Sprites.White, EditorUi.Bar).RectTransform;
        bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, TopHeight));
        var title = EditorUi.Text(bar, "Title", "Skelvane level editor", 19f, Color.White);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(14, -10), new Vector2(LeftWidth - 20, 30));
        var hint = EditorUi.Text(bar, "Keys", "Q bricks · W settlers · E locks · O board · H crates · A elevators · Right Shift: no page · 0-9: colour",
            13f, Color.Hex("C9D4EA"));
        hint.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(14, 8), new Vector2(-260, 26));

        var tabs = UI.Create("Tabs", bar);
        // Starts at 240 and is 250 narrower than the bar, so it ends 10 pixels before the right
        // edge: 240 to 1270 in a 1280 window.
        tabs.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(LeftWidth - 10, -8), new Vector2(-LeftWidth, 34));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6f;
        // the tabs share the bar's width, narrower in a narrower window
        row.ChildControlWidth = true;
        row.ChildForceExpandWidth = true;
        e.TabsParent = tabs;
        e.TabsToggleGroup = tabs.GameObject.AddComponent<ToggleGroup>();

        var modeLabel = EditorUi.Text(bar, "Mode Label", "Mode", EditorUi.FontSize, Color.Hex("C9D4EA"), TextAnchor.MiddleRight);
        modeLabel.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-208, 6), new Vector2(50, 28));
        // GetNames lists names by value, and the modes run from 0 to 10 without a gap, so an
        // option's index equals its mode: option 3 is AddElevator. A gap in the enum would break
        // that match.
        e.Mode = EditorUi.Dropdown(bar, "Mode", Enum.GetNames<EditorMode>());
        e.Mode.Rect()!.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 6), new Vector2(190, 28));
    }

    private static void LevelPanel(RectTransform ui, EditorScript e, PlayTest playTest)
    {
        var panel = EditorUi.Panel(ui, "Level Panel", EditorUi.Paper, EditorUi.PanelEdge, 0f).RectTransform;
        panel.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0), new Vector2(0, BottomHeight), new Vector2(LeftWidth, -TopHeight - BottomHeight));
        var col = EditorUi.Column(panel, "Column", 8f, 12);
        col.Stretch();
        // The column's padding of 12 on both sides leaves 226. Rows place their parts by start and
        // width within it: a field from 76 to 132, then Load from 140 to 226.
        const float w = LeftWidth - 24f;

        EditorUi.Text(col, "Header", "Level file", 17f).RectTransform.SizeDelta = new Vector2(w, 24);
        var levelRow = EditorUi.Row(col, "Level Row", "Level", w, 74);
        e.Level = EditorUi.Field(levelRow, "Level", "1");
        EditorUi.Place(e.Level.Rect()!, 76, 56);
        var load = EditorUi.Button(levelRow, "Load", "Load", EditorUi.Accent, () => e.loader?.LoadLevel());
        EditorUi.Place(load.Rect()!, 140, w - 140);

        var timeRow = EditorUi.Row(col, "Time Row", "Time (s)", w, 74);
        e.Timer = EditorUi.Field(timeRow, "Timer", "60");
        EditorUi.Place(e.Timer.Rect()!, 76, 56);

        var sizeRow = EditorUi.Row(col, "Size Row", "Board", w, 74);
        e.GridSizeX = EditorUi.Field(sizeRow, "Columns", e.BoardSize.X.ToString(CultureInfo.InvariantCulture));
        EditorUi.Place(e.GridSizeX.Rect()!, 76, 44);
        EditorUi.Place(EditorUi.Text(sizeRow, "By", "×", EditorUi.FontSize, EditorUi.Muted, TextAnchor.MiddleCenter).RectTransform, 120, 20);
        e.GridSizeY = EditorUi.Field(sizeRow, "Rows", e.BoardSize.Y.ToString(CultureInfo.InvariantCulture));
        EditorUi.Place(e.GridSizeY.Rect()!, 140, 44);
        // Attached only after both size fields exist with their starting text, so SetValues cannot
        // run while one of them is still missing.
        e.GridSizeX.OnValueChanged.AddListener(e.SetValues);
        e.GridSizeY.OnValueChanged.AddListener(e.SetValues);

        var difficultyRow = EditorUi.Row(col, "Difficulty Row", "Difficulty", w, 74);
        e.DifficultyMode = EditorUi.Dropdown(difficultyRow, "Difficulty", Enum.GetNames<LevelDifficultyType>());
        EditorUi.Place(e.DifficultyMode.Rect()!, 76, w - 76);
        e.DifficultyMode.GameObject.AddComponent<ScrollRelay>().Scrolled = e.DifficultyScroll;

        var buttons = UI.Create("Buttons", col);
        buttons.SizeDelta = new Vector2(w, 38);
        var save = EditorUi.Button(buttons, "Save", "Save", EditorUi.Accent, () => e.saver?.SaveLevel());
        // Each button takes half of the row less 4 pixels, one held to the left edge and one to
        // the right: two of 109 with a gap of 8 between them.
        save.Rect()!.Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-4, 0));
        var play = EditorUi.Button(buttons, "Play Test", "Play test", EditorUi.Go, playTest.OnPlayTestButtonClicked);
        play.Rect()!.Set(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-4, 0));

        // The click action is empty because the toggle it should call sits on this very button and
        // needs the note created below; the listener is added once both exist.
        var hintButton = EditorUi.Button(col, "Hint Button", "Mouse and keys", EditorUi.Bar, () => { });
        hintButton.Rect()!.SizeDelta = new Vector2(w, 30);
        var hintText = EditorUi.Note(col, "Hint",
            "Left click places or changes what the page says; right click takes it away.\n" +
            "Type 0 to 9 for the colour (with the star toggle on: its star colour).\n" +
            "Save writes the level file of the typed number; Load reads it again; Play test saves and plays it.", w, 9);
        var hint = hintButton.GameObject.AddComponent<HintToggle>();
        hint.hintText = hintText.GameObject;
        hintButton.OnClick.AddListener(hint.ToggleHint);
    }

    /// <summary>
    /// Draws one chip per colour index and collects the counters in the same order, so index i
    /// means the same colour in e.colors, in the digit shown and in e.ColorTexts.
    /// </summary>
    private static void Swatches(RectTransform ui, EditorScript e)
    {
        var bar = EditorUi.Image(ui, "Bottom", Sprites.White, EditorUi.Bar).RectTransform;
        bar.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BottomHeight));
        var strip = UI.Create("Swatches", bar);
        // the strip's pivot on its middle line: a swatch at rest stands at local height 0
        strip.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0.5f), new Vector2(0, 46), new Vector2(0, 48));
        e.ColorParentTransform = strip.Transform;
        var texts = new Label?[LevelConfigExtensions.ColorCount];
        for (int i = 0; i < LevelConfigExtensions.ColorCount; i++)
        {
            // one slot per colour across the bar: the chip, its digit, and its counter beside it
            float slot = 1f / LevelConfigExtensions.ColorCount;
            var chip = EditorUi.Image(strip, "Swatch " + i, e.colors[i]);
            // Anchored at a fraction of the width, so slots follow the window: at 1280 each is 128
            // wide, and chip 3 runs from 384 + 14 = 398 to 442.
            chip.RectTransform.Set(new Vector2(slot * i, 0.5f), new Vector2(slot * i, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44));
            // The dark digits are chosen by colour index, so a change in the palette's order has
            // to be carried over to this list.
            var digit = EditorUi.Text(chip.RectTransform, "Digit", i.ToString(CultureInfo.InvariantCulture), 16f, i == 3 || i == 6 || i == 7 || i == 9 ? EditorUi.Ink : Color.White, TextAnchor.MiddleCenter);
            digit.RectTransform.Stretch();
            // A child of the bar rather than of the chip, so it stays put if the chip moves. Its
            // box spans 24 to 68, centred on the strip's middle line at 46.
            var counter = EditorUi.Text(bar, "Counter " + i, "", 14f, Color.White);
            counter.RectTransform.Set(new Vector2(slot * i, 0), new Vector2(slot * i, 0), new Vector2(0, 0), new Vector2(64, 24), new Vector2(70, 44));
            texts[i] = counter;
        }
        e.ColorTexts = texts;
    }
}

/// <summary>Hands a scroll over an interface element to an action (the difficulty list's scroll).</summary>
public sealed class ScrollRelay : Behaviour, IScrollHandler
{
    /// <summary>
    /// While this is null, scrolls are ignored.
    /// </summary>
    public Action<PointerEventData>? Scrolled;

    public void OnScroll(PointerEventData e) => Scrolled?.Invoke(e);
}
