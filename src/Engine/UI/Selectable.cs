/*
 * Implements the clickable widgets on a shared base that works out one state from interactability
 * and pointer flags and paints it as a tint. Toggle, Slider, InputField and Dropdown send value
 * changes through a private Set, which refreshes the visuals before raising the event; the
 * WithoutNotify methods pass a flag that silences it. ToggleGroup calls back into its toggles to
 * switch the others off. InputField takes its focus from the EventSystem's selection, and Dropdown
 * builds its list out of Buttons that write back its Value. Overrides of Awake, OnDisable and
 * OnPointerDown call the base first, so its flags and tint are up to date.
 */
using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Base of the interactive widgets: an interactable switch and a colour tint on the target graphic for
/// the normal, highlighted, pressed and disabled states (a pressed button darkens).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.72f, 0.72f, 0.72f, 0.6f);

    public bool Interactable
    {
        get => _interactable;
        // Repaints even when the value is the same, which also picks up a colour changed in the
        // meantime.
        set { _interactable = value; ApplyState(); }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // Walks from this object up to the root. The first active group that is not interactable
        // decides against the widget, disabled groups are passed over, and a group with
        // IgnoreParentGroups ends the walk after its own check.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    /// <summary>
    /// Computed on each read, with Disabled ahead of the pointer flags. A press dragged off the
    /// widget reads Normal, and Pressed again once the pointer returns.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void Awake()
    {
        // A graphic assigned beforehand is kept; otherwise the one on this object is tinted.
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyState();
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        // Clears both flags, because a release or exit may not arrive while disabled and the
        // widget would come back looking pressed or highlighted.
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyState();
    }

    protected void ApplyState()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = CurrentState switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        IsPointerDown = true;
        // Pressed needs both flags, so a press that arrives without an enter event still shows.
        IsPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        ApplyState();
    }
}

/// <summary>A button: <see cref="OnClick"/> runs when a press is released over it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        // Checked at the click itself, since a canvas group may have been switched off between
        // press and release.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks it from code (when interactable).</summary>
    public void Press() => OnPointerClick(EventSystem.CurrentPointer);
}

/// <summary>An on/off switch, optionally one of a <see cref="ToggleGroup"/>; its <see cref="Graphic"/> (a tick) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        // Leaves the old group before joining the new one. A toggle that is already on then
        // switches off the others in the new group, which keeps it to one active toggle.
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// Common path of IsOn and SetIsOnWithoutNotify. The group's rule against switching off its
    /// last toggle applies only to notifying calls.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        // The graphic is refreshed even without a change, so one assigned later gets the right
        // alpha; no event is raised.
        if (_isOn == value) { ShowGraphic(); return; }
        // a group that may not be empty keeps its last toggle on
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && notify) return;
        // Must be stored before NotifyOn. The group's other toggles ask IsOnlyOn when they are
        // switched off, and with AllowSwitchOff false they would refuse if this one did not yet
        // count as on.
        _isOn = value;
        // The others go off through their IsOn setter, so their events come before this toggle's
        // own, and are raised even when this one is set silently.
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        // Hides the tick by alpha only, leaving the component enabled and its colour channels as
        // they were.
        if (Graphic != null) Graphic.Color = Graphic.Color.WithAlpha(_isOn ? 1f : 0f);
    }

    protected override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Goes through the setter, so clicking the last active toggle of a group that must keep
        // one has no effect.
        IsOn = !IsOn;
    }
}

/// <summary>At most one toggle of the group is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>
    /// Toggles are kept in the order they joined, without duplicates; ActiveToggle returns the
    /// first one that is on.
    /// </summary>
    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Iterates over a copy, because listeners run inside the loop and may move toggles into or
        // out of the group.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    /// <summary>
    /// Checks only that no other toggle is on; the caller already knows that t is.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return false;
        return true;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        // Lifted for the loop, since otherwise the last active toggle would refuse to go off; the
        // previous setting is put back afterwards.
        AllowSwitchOff = true;
        foreach (var t in _toggles)
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = allow;
    }
}

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along its rect; moves its fill and handle rects.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Vertical { get; set; }
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // With equal bounds there is no range to divide by, so the position counts as 0.
        get => Mathf.Approximately(MinValue, MaxValue) ? 0f : Mathf.InverseLerp(MinValue, MaxValue, _value);
        set => Value = Mathf.Lerp(MinValue, MaxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // The bounds may be given in reverse, such as 10 to 0, so they are put in order before
        // clamping.
        v = Mathf.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        // MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even if the value is unchanged, as the bounds may have moved, and before the event,
        // so listeners see the new layout.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// Places fill and handle by their anchors, so they follow when the parent is resized. A value
    /// of 2.5 in 0 to 10 gives n = 0.25, and the fill spans the first quarter. Changing MinValue,
    /// MaxValue, Vertical or either rect does not trigger this; call it afterwards.
    /// </summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = Vertical ? new Vector2(1f, n) : new Vector2(n, 1f);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect != null)
        {
            var a = Vertical ? new Vector2(0.5f, n) : new Vector2(n, 0.5f);
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = a;
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The value jumps to the pressed point at once, without waiting for a drag.
        if (IsInteractable()) SetFromPointer(e);
    }

    /// <summary>
    /// Without the threshold the handle follows from the first movement rather than after a dead
    /// zone.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    private void SetFromPointer(PointerEventData e)
    {
        var rt = this.Rect();
        if (rt == null) return;
        if (!UI.ScreenPointToLocalPointInRectangle(rt, e.Position, e.PressEventCamera, out var local)) return;
        var r = rt.Rect;
        // Gives the share of the way along the rect: with X from -100 to 100, a local X of 50
        // gives 0.75. The tiny minimum size prevents division by zero on a collapsed rect.
        float t = Vertical ? (local.Y - r.YMin) / MathF.Max(1e-6f, r.Height) : (local.X - r.XMin) / MathF.Max(1e-6f, r.Width);
        NormalizedValue = Mathf.Clamp01(t);
    }
}

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name }

/// <summary>A one-line text entry: click to focus, type, Backspace deletes, Return ends the edit.</summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";

    public Label? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => Set(value, true);
    }

    public void SetTextWithoutNotify(string value) => Set(value, false);

    /// <summary>
    /// Null becomes an empty string. Filtering comes before the limit, so dropped characters don't
    /// use it up: "12a3" as IntegerNumber with a limit of 3 gives "123".
    /// </summary>
    private void Set(string value, bool notify)
    {
        value ??= "";
        var filtered = Filter(value);
        if (CharacterLimit > 0 && filtered.Length > CharacterLimit) filtered = filtered[..CharacterLimit];
        bool changed = filtered != _text;
        _text = filtered;
        Show();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    private string Filter(string s)
    {
        // Standard and Name lose only their line breaks, which keeps the entry to one line.
        if (ContentType == InputContentType.Standard || ContentType == InputContentType.Name) return s.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var ch in s)
        {
            // Tests look at what has been kept so far, not at the input position: "a-5" becomes
            // "-5", and "-1.2.3" as DecimalNumber becomes "-1.23". A lone "-" passes, so a
            // negative number can be typed one character at a time.
            bool ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsDigit(ch) || (ch == '-' && sb.Length == 0),
                InputContentType.DecimalNumber => char.IsDigit(ch) || (ch == '-' && sb.Length == 0) || (ch == '.' && !sb.ToString().Contains('.')),
                _ => char.IsLetterOrDigit(ch),
            };
            if (ok) sb.Append(ch);
        }
        return sb.ToString();
    }

    private void Show()
    {
        // The caret is added to the label only; _text and the events don't contain it.
        if (TextComponent != null) TextComponent.Text = IsFocused ? _text + "|" : _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Only requests the selection; IsFocused itself changes in OnSelect and OnDeselect.
        EventSystem.SetSelectedGameObject(GameObject);
    }

    internal void OnSelect()
    {
        IsFocused = true;
        Show();
    }

    internal void OnDeselect()
    {
        // Makes OnEndEdit run once for each time the field had focus.
        if (!IsFocused) return;
        IsFocused = false;
        Show();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Focus it from code.</summary>
    public void ActivateInputField() => EventSystem.SetSelectedGameObject(GameObject);
    public void DeactivateInputField()
    {
        // Clears the selection only if it is this field, so that disabling one field does not take
        // the focus from another.
        if (EventSystem.CurrentSelected == GameObject) EventSystem.SetSelectedGameObject(null);
    }

    internal void OnKey(InputEvent e)
    {
        if (!IsFocused || !IsInteractable()) return;
        if (e.Kind == InputEventKind.Text && e.Text != null)
        {
            // Typed text goes through the Text setter, so filter, limit and event apply as they do
            // for assigned text.
            Text = _text + e.Text;
        }
        else if (e.Kind == InputEventKind.KeyDown)
        {
            // Return and Escape both end the edit and keep what was typed.
            if (e.Key == KeyCode.Backspace && _text.Length > 0) Text = _text[..^1];
            else if (e.Key is KeyCode.Return or KeyCode.Escape) DeactivateInputField();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Ends an edit in progress, so a hidden field does not hold on to the selection.
        DeactivateInputField();
    }
}

/// <summary>A choice among options: shows the chosen option's text and opens a list to pick another.</summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed record OptionData(string Text, Sprite? Image = null);

    /// <summary>
    /// Index into Options, or 0 when there are none.
    /// </summary>
    private int _value;
    private RectTransform? _list;

    public List<OptionData> Options { get; } = new();
    public Label? CaptionText { get; set; }
    public UIEvent<int> OnValueChanged { get; } = new();
    /// <summary>
    /// The reference can outlive the list object, so both are checked.
    /// </summary>
    public bool IsExpanded => _list != null && _list.Exists();

    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 90f;
    public Sprite? ListSprite { get; set; }
    public Color ListColor { get; set; } = Color.White;
    public Color ItemTextColor { get; set; } = Color.Hex("#2D3A5A");

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written directly, so clearing the options raises no OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        // Clamps to the existing options: with three options, 7 becomes 2. Add the options before
        // setting Value, because on an empty list it falls back to 0.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // Needs _value to be a valid index whenever there are options, which Set ensures by
        // clamping first.
        if (CaptionText != null) CaptionText.Text = Options.Count > 0 ? Options[_value].Text : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the option list below the dropdown, on top of its canvas.</summary>
    public void Show()
    {
        if (IsExpanded) return;
        var rt = this.Rect();
        if (rt == null) return;
        var list = UI.Create("Dropdown List", rt);
        var sub = list.GameObject.AddComponent<Canvas>();
        // Its own sorting order lifts the list above other widgets, although it is a child of the
        // dropdown.
        sub.OverrideSorting = true;
        sub.SortingOrder = 30000;
        var width = rt.Size.X;
        // The height is that of all rows plus 8 units of margin at top and bottom: three rows of
        // 90 give 286.
        list.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1f), new Vector2(0, -8f), new Vector2(0, ItemHeight * Options.Count + 16f));
        var bg = list.GameObject.AddComponent<Image>();
        bg.Sprite = ListSprite ?? Sprites.Panel(Color.White, Color.Hex("#C5D3E8"), 24f, 4f);
        bg.Type = ImageType.Sliced;
        bg.Color = ListColor;
        for (int i = 0; i < Options.Count; i++)
        {
            // A for loop shares one variable among all its closures, so without this copy each
            // row's listener would see the final i.
            int index = i;
            var item = UI.Create("Item " + i, list);
            // Rows follow each other down from the top margin: with a height of 90, row 2 starts
            // at -188.
            item.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, -8f - ItemHeight * i), new Vector2(-16f, ItemHeight));
            var img = item.GameObject.AddComponent<Image>();
            img.Sprite = Sprites.White;
            img.Color = i == _value ? Color.Hex("#E3EEFF") : Color.White.WithAlpha(0f);
            var btn = item.GameObject.AddComponent<Button>();
            // Picking the current option just closes the list, since Set raises no event for an
            // unchanged value.
            btn.OnClick.AddListener(() => { Value = index; Hide(); });
            var label = UI.Create<Label>("Text", item);
            label.RectTransform.Stretch(24f, 0, 24f, 0);
            label.Text = Options[i].Text;
            label.FontSize = ItemHeight * 0.45f;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
        }
        _ = width;
        _list = list;
    }

    /// <summary>
    /// Does nothing harmful when the list is closed or already destroyed. Dropping the reference
    /// makes IsExpanded false at once, so Show can open a new list.
    /// </summary>
    public void Hide()
    {
        if (_list != null && _list.Exists()) Destroy(_list.GameObject);
        _list = null;
    }
}
