/*
 * Builds, in code, the two templates the level chooser is made from and its two ways in from the
 * game scene. BuildInScene registers the templates, then adds the button and an object carrying
 * LevelSelectorKey, which listens for the key. Both ways end in LevelSelector.Show, which
 * registers again, harmlessly, before it opens the popup. BuildSelector only lays out the popup
 * and fills the fields of LevelSelector; the entries are made when the popup opens, from the
 * template BuildItem describes. The Marks table feeds both the legend and the entries, so their
 * names, texts and colours agree.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The level chooser's content: the "LevelSelector" template (the popup frame with a filter field, the legend of
/// the four marks and a scrolling grid of entries), the entry template with its four marks, and the game scene's way
/// in: a "Levels" button on the level view's top bar and the key F2, both only in development mode.
/// </summary>
public static class LevelSelectorContent
{
    public const string ItemTemplateName = "LevelSelector/Item";
    public const string ButtonName = "Levels Button";
    public const KeyCode OpenKey = KeyCode.F2;

    private static readonly Vector2 PanelSize = new(980, 1640);
    /// <summary>
    /// Four columns of 196, three gaps of 16 and 8 of padding on each side make a grid 848 wide; a
    /// wider cell has to be checked against the panel's 980 less its insets.
    /// </summary>
    private static readonly Vector2 CellSize = new(196, 164);
    private static readonly Color Navy = Color.Hex("#2D3A5A");
    private static readonly Color ButtonFill = Color.Hex("#7A5AF5");
    private static readonly Color ButtonEdge = Color.Hex("#4E35B8");

    /// <summary>The four marks: object name, its short text and colour, in the order of the entry's fields.</summary>
    internal static readonly (string name, string text, Color color)[] Marks =
    [
        ("LevelIncluded", "base+loop", Color.Hex("#3FBF5A")),
        ("LevelNotIncludedLoop", "base", Color.Hex("#4C8DFF")),
        ("LevelIncludedForThisLoop", "loop", Color.Hex("#F29A2E")),
        ("LevelNotIncluded", "none", Color.Hex("#8A94A8")),
    ];

    /// <summary>Registers both templates once per host.</summary>
    public static void Register()
    {
        // Runs at scene build and again on each opening, so a name already registered is passed
        // over. The entry template comes first because BuildSelector fetches it by name.
        if (!Templates.Contains(ItemTemplateName)) Templates.Register(ItemTemplateName, BuildItem);
        if (!Templates.Contains(LevelSelector.TemplateName)) Templates.Register(LevelSelector.TemplateName, BuildSelector);
    }

    /// <summary>The game scene's part: the "Levels" button on the level view's top bar and the key that opens the chooser.</summary>
    public static void BuildInScene(GameScene.Context context)
    {
        Register();
        // Without this top bar no button is made, and the key alone opens the chooser.
        var top = context.Root.Transform.Find("InGameCanvas/Top UI")?.GameObject.Rect();
        GameObject? button = null;
        if (top != null)
        {
            var face = GameUi.Image(top, ButtonName, Sprites.Panel(ButtonFill, ButtonEdge, 30f, 4f), null, sliced: true);
            face.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -170), new Vector2(240, 90));
            var press = face.GameObject.AddComponent<Button>();
            press.TargetGraphic = face;
            press.OnClick.AddListener(() => LevelSelector.Show());
            var label = GameUi.Text(face.RectTransform, "Label", "Levels", 46, Color.White);
            label.RectTransform.Stretch(8, 4, 8, 0);
            label.OutlineColor = ButtonEdge;
            label.OutlineWidth = 3f;
            button = face.GameObject;
        }
        // The key listener sits on an object of its own, not on the button: LevelSelectorKey
        // switches the button off outside development mode, and it must also work when there is no
        // button.
        var trigger = new GameObject("Level Chooser Key", context.Root.Transform).AddComponent<LevelSelectorKey>();
        trigger.button = button;
    }

    /// <summary>
    /// Hands LevelSelector the parts its Fill works with: Fill binds the close button, listens to
    /// the field, fades the backdrop and puts the entries under contents.
    /// </summary>
    private static void BuildSelector(GameObject root)
    {
        var selector = root.AddComponent<LevelSelector>();
        var view = PopupLayout.Build(root, selector, "Levels", PanelSize, closeButton: true);
        selector.closeButton = view.Close;
        // Found by name; when there is no such child the field stays null and the popup opens
        // without the fade.
        selector.bgr = root.Transform.Find("Backdrop")?.GameObject.GetComponent<Image>();
        var area = view.Content;
        // no buttons below the list: it takes the panel's bottom row too
        area.Stretch(34, 60, 34, 116);

        var filterLabel = GameUi.Text(area, "Filter Label", "Filter", 44, Navy, TextAnchor.MiddleLeft);
        filterLabel.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -24), new Vector2(160, 96));
        var box = GameUi.Image(area, "Filter", Sprites.Panel(Color.White, Color.Hex("#9FB1D1"), 20f, 3f, sheen: false), null, sliced: true);
        // Stretches with the panel: the left edge is at 200, just past the label that ends at 190,
        // and the width of the parent less 230 leaves 30 free on the right.
        box.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(200, -24), new Vector2(-230, 96));
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        // The filter compares the typed text with the written-out number, so 12 keeps 12, 112 and
        // 120.
        field.ContentType = InputContentType.IntegerNumber;
        var typed = GameUi.Text(box.RectTransform, "Text", "", 48, Navy, TextAnchor.MiddleLeft);
        typed.RectTransform.Stretch(24, 0, 16, 0);
        field.TextComponent = typed;
        var hint = GameUi.Text(box.RectTransform, "Placeholder", "level number", 40, Navy.WithAlpha(0.4f), TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(24, 0, 16, 0);
        field.Placeholder = hint;
        selector._inputField = field;

        // the legend of the marks
        var legend = UI.Create("Legend", area);
        legend.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(-60, 60));
        var row = legend.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var (name, text, color) in Marks) Chip(legend, name, text, color, new Vector2(190, 54));

        var (scroll, grid) = PanelStyle.VerticalScroll(area, "Scroll View", "Contents");
        // The top inset of 212 clears the filter row, which ends at 120, and the legend, which
        // runs from 136 to 196; moving either means changing it.
        scroll.Rect()!.Stretch(20, 20, 20, 212);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = CellSize;
        layout.Spacing = new Vector2(16, 16);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 4;
        layout.Padding = new RectOffset(8, 8, 8, 8);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Makes the grid as tall as its rows, so the list can scroll: ten entries give three rows,
        // 3 × 164 + 2 × 16 + 16 = 540.
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        selector.contents = grid;
        selector.levelSelectorItemTemplate = Templates.Get(ItemTemplateName);
    }

    private static void BuildItem(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = CellSize;
        var card = root.AddComponent<Image>();
        card.Sprite = Sprites.Panel(Color.White, Color.Hex("#C5D3E8"), 24f, 4f, sheen: false);
        card.Type = ImageType.Sliced;
        var item = root.AddComponent<LevelSelectorItem>();
        var button = root.AddComponent<Button>();
        button.TargetGraphic = card;
        button.OnClick.AddListener(item.OnClick);
        var title = GameUi.Text(rect, "Title", "", 38, Navy);
        // The bottom inset of 52 keeps the title above the mark, which is 44 high and stands 8
        // from the edge.
        title.RectTransform.Stretch(6, 52, 6, 6);
        title.AutoSize = true;
        item.titleText = title;
        var marks = new GameObject?[Marks.Length];
        for (int i = 0; i < Marks.Length; i++)
        {
            var (name, text, color) = Marks[i];
            var chip = Chip(rect, name, text, color, new Vector2(176, 44));
            // All four marks share this one spot at the bottom centre, which works because
            // LevelSelectorItem.Init shows just the one that fits.
            chip.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(176, 44));
            // Hidden until Init has looked the level up in the base and loop orders.
            chip.GameObject.SetActive(false);
            marks[i] = chip.GameObject;
        }
        // Matched by position: reordering Marks without these four lines would put the wrong text
        // and colour on a level, with no error to show it.
        item.LevelIncluded = marks[0];
        item.LevelNotIncludedLoop = marks[1];
        item.LevelIncludedForThisLoop = marks[2];
        item.LevelNotIncluded = marks[3];
    }

    private static RectTransform Chip(RectTransform parent, string name, string text, Color color, Vector2 size)
    {
        var chip = GameUi.Image(parent, name, Sprites.Panel(color, color, 18f, 1f, sheen: false), null, sliced: true);
        chip.RectTransform.SizeDelta = size;
        // A chip is only a mark, so its image takes no pointer hits on an entry that is itself a
        // button.
        chip.RaycastTarget = false;
        var label = GameUi.Text(chip.RectTransform, "Text", text, 30, Color.White);
        label.RectTransform.Stretch(6, 0, 6, 0);
        label.AutoSize = true;
        return chip.RectTransform;
    }
}

/// <summary>Shows the level view's "Levels" button in development mode, and opens and closes the chooser on F2.</summary>
public sealed class LevelSelectorKey : Behaviour
{
    public GameObject? button;

    /// <summary>
    /// Decided once, at start; the key below asks for development mode at each press instead.
    /// </summary>
    protected override void Start() => button?.SetActive(Level.GameConfig.OnDevelopmentMode);

    protected override void Update()
    {
        // The mode check comes before both branches, so outside development mode the key does not
        // close an open chooser either.
        if (!Input.GetKeyDown(LevelSelectorContent.OpenKey) || !Level.GameConfig.OnDevelopmentMode) return;
        if (LevelSelector.IsActive) LevelSelector.Current?.hideClass();
        else LevelSelector.Show();
    }
}
