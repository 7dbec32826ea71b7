using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// What the debug panel shows: a column at the right of the window over a dimmed, touch-eating sheet, with a title
/// bar and a scrolling list of the option sets, each by category; a row per option (<see cref="OptionRow"/>). It is
/// built when first opened and again after a set is added; while open it reads the values again a few times a second
/// (a button may change several) and holds a touch lock on the board's input, taken again after every scene load.
/// </summary>
internal sealed class DebugPanelView : Behaviour
{
    /// <summary>Seconds of real time between two readings of the shown values.</summary>
    public const float RefreshInterval = 0.5f;

    private GameObject? _canvas;
    private RectTransform? _content;
    private ScrollRect? _scroll;
    private readonly List<OptionRow> _rows = [];
    private bool _dirty = true;
    private float _nextRefresh;
    private ILevelInput? _heldInput;

    public bool IsOpen => _canvas != null && _canvas.ActiveSelf;

    /// <summary>The rows as built, in panel order.</summary>
    public IReadOnlyList<OptionRow> Rows => _rows;

    public ScrollRect? Scroll => _scroll;

    public static DebugPanelView Create()
    {
        var root = new GameObject("Debug Panel");
        GameObject.DontDestroyOnLoad(root);
        var view = root.AddComponent<DebugPanelView>();
        view.BuildFrame(root.Transform);
        return view;
    }

    public void MarkDirty()
    {
        _dirty = true;
        if (IsOpen) Rebuild();
    }

    public void Open()
    {
        if (_canvas == null || IsOpen) return;
        if (_dirty) Rebuild();
        _canvas.SetActive(true);
        RefreshAll();
        HoldTouch();
    }

    public void Close()
    {
        if (_canvas == null || !IsOpen) return;
        _canvas.SetActive(false);
        ReleaseTouch();
    }

    protected override void Update()
    {
        if (DebugPanel.TriggerEnabled && Input.GetKeyDown(DebugPanel.OpenKey))
        {
            if (IsOpen) Close();
            else Open();
            return;
        }
        if (!IsOpen) return;
        HoldTouch();
        if (Time.UnscaledTime < _nextRefresh) return;
        RefreshAll();
    }

    protected override void OnDestroy() => ReleaseTouch();

    /// <summary>Every row reads its value again (those being edited keep what is typed).</summary>
    public void RefreshAll()
    {
        _nextRefresh = Time.UnscaledTime + RefreshInterval;
        foreach (var row in _rows) row.Refresh();
    }

    // the board takes no press while the panel is open; a reloaded scene brings a new input to hold, and a key given
    // again to an input that holds it already changes nothing
    private void HoldTouch()
    {
        var level = Level.Instance;
        var input = level.IsAlive() ? level!.InputManager : null;
        if (!ReferenceEquals(input, _heldInput)) ReleaseTouch();
        if (input == null) return;
        input.DeactivateTouching(this);
        _heldInput = input;
    }

    private void ReleaseTouch()
    {
        _heldInput?.ActivateTouching(this);
        _heldInput = null;
    }

    // ---- building ----

    private void BuildFrame(Transform parent)
    {
        var canvasObject = new GameObject("Canvas", parent);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = DebugPanel.SortingOrder;
        // as tall as the window, as wide as it is: the panel stands at the window's right edge
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 1f;
        var root = canvas.RectTransform;

        var sheet = PanelStyle.Image(root, "Sheet", PanelStyle.Sheet);
        sheet.RectTransform.Stretch();

        var panel = PanelStyle.Image(root, "Panel", PanelStyle.Back).RectTransform;
        panel.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(PanelStyle.Width, 0));

        var bar = PanelStyle.Image(panel, "Title Bar", PanelStyle.Bar).RectTransform;
        bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, PanelStyle.BarHeight));
        var title = PanelStyle.Text(bar, "Title", "Debug options", PanelStyle.TitleSize, PanelStyle.Ink);
        title.RectTransform.Stretch(24, 0, 200, 0);
        var hint = PanelStyle.Text(bar, "Hint", $"{DebugPanel.OpenKey} closes", PanelStyle.SmallSize, PanelStyle.Muted, TextAnchor.MiddleRight);
        hint.RectTransform.Stretch(0, 0, 110, 0);
        var close = PanelStyle.Button(bar, "Close", "X", PanelStyle.Danger, Close);
        close.Rect()!.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(80, 80));

        var (scroll, content) = PanelStyle.VerticalScroll(panel, "Scroll View", "Content");
        scroll.Rect()!.Stretch(0, 0, 0, PanelStyle.BarHeight);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = PanelStyle.Spacing;
        column.Padding = new RectOffset(16, 16, 12, 40);
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        _canvas = canvasObject;
        _content = content;
        _scroll = scroll;
        canvasObject.SetActive(false);
    }

    private void Rebuild()
    {
        _dirty = false;
        if (_content == null) return;
        for (int i = _content.Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(_content.Transform.GetChild(i).GameObject);
        _rows.Clear();
        var sets = DebugPanel.OptionSets;
        for (int s = 0; s < sets.Count; s++)
        {
            var set = sets[s];
            PanelStyle.Heading(_content, "Set " + s, SetTitle(set, s), PanelStyle.SetSize, PanelStyle.Accent);
            foreach (var group in OptionGroup.Of(set))
            {
                PanelStyle.Heading(_content, group.Category, group.Category, PanelStyle.CategorySize, PanelStyle.Category);
                foreach (var option in group.Options) _rows.Add(OptionRow.Build(_content, option, this));
            }
        }
        if (_canvas != null && _canvas.ActiveSelf) LayoutRebuilder.ForceRebuildLayoutImmediate(_content);
    }

    // "DebugOptions", then "SpecialBuildSettings 1", "SpecialBuildSettings 2" for the sets of one type after the first
    private static string SetTitle(object set, int index)
    {
        var type = set.GetType();
        int same = 0;
        var sets = DebugPanel.OptionSets;
        for (int i = 0; i < index; i++)
            if (sets[i].GetType() == type) same++;
        bool several = sets.Count(o => o.GetType() == type) > 1;
        return several ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", type.Name, same + 1) : type.Name;
    }
}
