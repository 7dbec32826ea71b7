/*
 * Builds every tool page once, as inactive children of one panel, and wires the controls to the
 * code that reads them. Build calls one method per page, and each goes through Page, which makes
 * the object, its PagingOption component and a titled column. Toggles and the shape dropdown are
 * stored on the EditorScript, while count fields go on the page component itself. Pages read these
 * when they run, so a control left unassigned here is null there.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>The tool pages' layouts in the editor's right-hand panel: each page's toggles, fields and buttons, and what it does with the mouse.</summary>
internal static class EditorPages
{
    private const float Width = EditorScene.RightWidth - 24f;

    /// <summary>
    /// Leaves each page hidden; showing one is up to the caller's side. The silhouettes are needed
    /// by the brick page alone, which turns and mirrors them as a group.
    /// </summary>
    public static void Build(RectTransform panel, EditorScript e, Transform silhouettes)
    {
        BrickPage(panel, e, silhouettes);
        SettlerPage(panel, e);
        Simple<LockNKeyOption>(panel, "Locks and keys", "Left click a brick: a lock of the current colour on it, or off again. Left click a settler: a key of the current colour.");
        ElevatorPage(panel, e);
        BoardPage(panel);
        CratePage(panel);
        RopePage(panel, e);
        Simple<ColorPathOption>(panel, "Colour paths", "Left click a cell: a colour path of the current colour. Right click: no colour path.");
        BarricadePage(panel);
        Simple<PlugManOption>(panel, "Plug men", "Left click a brick: an outlet of the current colour on it; else a cell: a plug man of the current colour. Right click takes them away.");
    }

    /// <summary>
    /// The object is created inactive, so the callers can fill in the component's fields and the
    /// editor's toggles before the page is first enabled. It is named after the component's type,
    /// for example "BrickOption".
    /// </summary>
    private static (T page, RectTransform column) Page<T>(RectTransform panel, string title) where T : PagingOption, new()
    {
        var rect = UI.Create(typeof(T).Name, panel, active: false);
        rect.Stretch();
        var page = rect.GameObject.AddComponent<T>();
        var col = EditorUi.Column(rect, "Column", 6f, 12);
        col.Stretch();
        EditorUi.Text(col, "Title", title, 17f).RectTransform.SizeDelta = new Vector2(Width, 26);
        return (page, col);
    }

    /// <summary>
    /// For pages with no controls of their own: the component takes its input straight from the
    /// mouse, so there is nothing to wire and the page is discarded.
    /// </summary>
    private static void Simple<T>(RectTransform panel, string title, string note) where T : PagingOption, new()
    {
        var (_, col) = Page<T>(panel, title);
        EditorUi.Note(col, "Note", note, Width, 6);
    }

    /// <summary>
    /// The field is a child of the toggle's own row and fills its last 56 units: it starts at Width
    /// - 56 and is 56 wide. The toggle must therefore exist before its field is made.
    /// </summary>
    private static InputField CountField(Toggle toggle, string name, string text)
    {
        var field = EditorUi.Field(toggle.Rect()!, name, text);
        EditorUi.Place(field.Rect()!, Width - 56, 56);
        return field;
    }

    private static void BrickPage(RectTransform panel, EditorScript e, Transform silhouettes)
    {
        var (page, col) = Page<BrickOption>(panel, "Bricks");
        page.SilhouettesParent = silhouettes;
        var shapeRow = EditorUi.Row(col, "Shape Row", "Shape", Width, 64);
        // Entries follow the order of BrickTemplates.Shapes, and the chosen index is used
        // unchanged as the new brick's SeatID and as the silhouette's index. The three must stay
        // in the same order.
        e.BrickType = EditorUi.Dropdown(shapeRow, "Shape", BrickTemplates.Shapes.Select((s, i) => $"{i} {s.name}"));
        EditorUi.Place(e.BrickType.Rect()!, 64, Width - 64);
        e.AddBrickToggle = EditorUi.Toggle(col, "Add Brick", "Place bricks (Q)", Width);
        e.RockToggle = EditorUi.Toggle(col, "Rock", "Place rocks (D)", Width);
        e.StarBrickToggle = EditorUi.Toggle(col, "Star", "Star colour (S)", Width);
        e.AxisLockToggle = EditorUi.Toggle(col, "Axis Lock", "Axis lock (X)", Width);
        e.ConnectedToggle = EditorUi.Toggle(col, "Link", "Link: drag brick to brick (C)", Width);
        e.IceToggle = EditorUi.Toggle(col, "Ice", "Ice (I)", Width);
        page.IceCount = CountField(e.IceToggle, "Ice Count", "1");
        e.HiddenBrickToggle = EditorUi.Toggle(col, "Hidden", "Hidden", Width);
        page.HiddenCount = CountField(e.HiddenBrickToggle, "Hidden Count", "1");
        e.DynamiteToggle = EditorUi.Toggle(col, "Dynamite", "Dynamite", Width);
        // This text is the dynamite count's only starting value; BrickOption.Start sets the ice
        // and hidden counts to "1" again but not this one.
        page.DynamiteCount = CountField(e.DynamiteToggle, "Dynamite Count", "1");
        e.BlockToggle = EditorUi.Toggle(col, "Barriers", "Barrier sides (Z)", Width);
        EditorUi.Note(col, "Note",
            "Left click a cell: a brick of the shape, colour, turn and mirror; on a brick: its inner brick. With an option on, left click a brick to set it. " +
            "R turns, M mirrors, the wheel changes the shape. Right click deletes.", Width, 7);
    }

    private static void SettlerPage(RectTransform panel, EditorScript e)
    {
        var (page, col) = Page<SettlerOption>(panel, "Settlers");
        // The starting numbers below differ in unit, as the captions say: seconds for the bomb and
        // the bonus time, hits for the ice.
        e.StarSettlerToggle = EditorUi.Toggle(col, "Star", "Star (S)", Width);
        e.BombToggle = EditorUi.Toggle(col, "Bomb", "Bomb, seconds (B)", Width);
        page.BombTimer = CountField(e.BombToggle, "Bomb Timer", "10");
        e.IceSettlerToggle = EditorUi.Toggle(col, "Frozen", "Frozen, hits", Width);
        page.IceCountText = CountField(e.IceSettlerToggle, "Ice Count", "1");
        e.ExtraTimeToggle = EditorUi.Toggle(col, "Bonus Time", "Bonus time, seconds", Width);
        page.ExtraTimeText = CountField(e.ExtraTimeToggle, "Bonus Time", "5");
        EditorUi.Note(col, "Note",
            "Left click a cell: a settler of the current colour, with what the toggle says. Left click a settler: the toggle's option on or off. Right click deletes.", Width, 6);
    }

    private static void ElevatorPage(RectTransform panel, EditorScript e)
    {
        var (_, col) = Page<ElevatorOption>(panel, "Elevators");
        e.TubeToggle = EditorUi.Toggle(col, "Tube", "Tube on a clicked cell (T)", Width);
        // ElevatorOption attaches its listener to this toggle when the page is enabled, so the
        // toggle has to be assigned while the page is still inactive.
        e.ElevatorSetToggle = EditorUi.Toggle(col, "Queues", "Edit the queues (Y)", Width);
        e.ElevatorStarToggle = EditorUi.Toggle(col, "Star", "Star settlers in queues (S)", Width);
        EditorUi.Note(col, "Note",
            "Drag from a cell and let go beside it: an elevator on that side. Left click an elevator to highlight it: the next one takes a copy of its queue. " +
            "Right click removes one.\nEdit the queues: + adds a settler of the current colour; each row's buttons give a key, hammer, scissors, " +
            "bomb or bonus time (seconds in the field beside it); drag a row by its number to move it in the queue.", Width, 14);
    }

    private static void BoardPage(RectTransform panel)
    {
        var (_, col) = Page<BoardOption>(panel, "Board");
        // Laid out as Simple would do it, but passing 10 where Simple passes a fixed 6, for the
        // longer note.
        EditorUi.Note(col, "Note",
            "Left click a free cell: a hole, or a cell again.\nUp arrow: every brick and settler takes the next colour.\n" +
            "Right arrow: mirror left to right. Left arrow: mirror top to bottom.\nThe board's size is set on the left; the buttons beside the board add or remove a row or column on their side.", Width, 10);
    }

    private static void CratePage(RectTransform panel)
    {
        var (page, col) = Page<HammerNCreateOption>(panel, "Crates and hammers");
        var row = EditorUi.Row(col, "Count Row", "Crate hits", Width, 90);
        // Despite its name this holds the crate's count; a hammer takes only a colour. The page
        // puts it back to "1" each time it is enabled.
        page.HammerCount = EditorUi.Field(row, "Crate Count", "1");
        EditorUi.Place(page.HammerCount.Rect()!, 90, 56);
        EditorUi.Note(col, "Note", "Left click a cell: a crate of the current colour; a settler: a hammer. Right click takes them away.", Width, 4);
    }

    private static void RopePage(RectTransform panel, EditorScript e)
    {
        var (page, col) = Page<RopeNScissorsOptions>(panel, "Ropes and scissors");
        // The handler is bound before the page has its pole controller. That works because
        // CreateConnection looks the controller up at the moment of the press.
        var link = EditorUi.Button(col, "Link", "Link the queued poles (C)", EditorUi.Accent, page.CreateConnection);
        link.Rect()!.SizeDelta = new Vector2(Width, 30);
        var queue = EditorUi.Text(col, "Queue", "", 13f, EditorUi.Muted);
        queue.RectTransform.SizeDelta = new Vector2(Width, 20);

        var box = EditorUi.Panel(col, "Pole Panel", Color.White, EditorUi.PanelEdge, 8f).RectTransform;
        box.SizeDelta = new Vector2(Width, PolePanelHeight);
        var poles = box.GameObject.AddComponent<EditorPoleController>();
        poles.queueText = queue;
        poles.gridPosText = EditorUi.Text(box, "Cell", "Poles of cell", 14f);
        // Anchored to both top corners: an offset of 10 and a width of -20 leave a margin of 10 on
        // either side.
        poles.gridPosText.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(10, -6), new Vector2(-20, 22));
        var close = EditorUi.Button(box, "Close", "Close", EditorUi.Bar, page.ClosePolesUI);
        close.Rect()!.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-6, -5), new Vector2(56, 22));
        var template = Templates.Get(EditorContent.PoleButtonPath)!;
        poles.UIPoles = new UIPole[EditorPoleController.SlotCount];
        for (int i = 0; i < poles.UIPoles.Length; i++)
        {
            var button = template.Instantiate(box.Transform);
            button.Name = "Pole " + i;
            var (x, y) = EditorPoleController.SlotOnPanel(i);
            // x counts columns from the panel's middle, so x = -1 lies 34 to the left. y = -2 is
            // the top row, its centre 36 + Size / 2 below the panel's top edge; y = 0 lies 2 * 34
            // = 68 lower.
            button.Rect()!.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(x * PolePitch, -(36 + UIPole.Size / 2 + (y + 2) * PolePitch)), new Vector2(UIPole.Size, UIPole.Size));
            var pole = button.GetComponent<UIPole>()!;
            // The index must match both the button's place in UIPoles and the slot given to
            // SlotOnPanel, since it is how a button knows which slot it stands for.
            pole.PoleIndex = i;
            pole.Controller = poles;
            poles.UIPoles[i] = pole;
        }
        // Without this the panel would be active as soon as its page is; OpenPoles switches it on
        // for a clicked cell.
        box.GameObject.SetActive(false);
        // The page and the editor share this one controller: the page opens and closes the panel
        // through it and links the queue.
        page.editorPoleController = poles;
        e.PoleController = poles;
        EditorUi.Note(col, "Note",
            "Left click a settler: scissors of the current colour, or none. Left click a cell: its pole panel. " +
            "A pole button puts a pole of the current colour in that slot and queues it; C links the queue into ropes, turning at corners. " +
            "A lit button switched off cuts its rope.", Width, 9);
    }

    /// <summary>
    /// Distance between the centres of neighbouring pole buttons, the same across and down.
    /// </summary>
    private const float PolePitch = 34f;
    /// <summary>
    /// 36 above the first row for the caption and close button, four pitches between five rows, one
    /// button's height and 10 below: 36 + 136 + 10 = 182 plus UIPole.Size. The 36 is repeated in
    /// RopePage's button positions, so change both together. As a const it also needs UIPole.Size
    /// to stay a constant.
    /// </summary>
    private const float PolePanelHeight = 36f + 4 * PolePitch + UIPole.Size + 10f;

    private static void BarricadePage(RectTransform panel)
    {
        var (page, col) = Page<BarricadeOption>(panel, "Barricades");
        var pad = UI.Create("Nudge", col);
        pad.SizeDelta = new Vector2(Width, 100);
        // Offsets are from the pad's centre, with y upward. Buttons are 64 by 30, so Left spans
        // -102 to -38 and clears Up and Down, which span -32 to 32. Up reaches 34 + 15 = 49, just
        // inside the pad's half height of 50.
        foreach (var (label, x, y, press) in new (string, float, float, Action)[]
                 {
                     ("Up", 0f, 34f, page.UpButton), ("Left", -70f, 0f, page.LeftButton), ("Right", 70f, 0f, page.RightButton), ("Down", 0f, -34f, page.DownButton),
                 })
        {
            var b = EditorUi.Button(pad, label, label, EditorUi.Accent, press);
            b.Rect()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(64, 30));
        }
        EditorUi.Note(col, "Note",
            "Left click a cell: a barricade pointing up, selected. The buttons lengthen it the way it points, shorten it the other way, and turn one of no length. Right click removes.", Width, 6);
    }
}
