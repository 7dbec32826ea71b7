using System.Globalization;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>
/// One option of the debug panel: a button for an operation; for a value, its name on the left and on the right a
/// text field (numbers typed are brought into the option's range), a switch for a yes-or-no value or a drop-down
/// for a choice; for a value that can only be read, the value as text.
/// </summary>
internal sealed class OptionRow
{
    private readonly DebugPanelView _view;
    private Array? _enumValues;
    private RectTransform? _knob;

    private OptionRow(Option option, RectTransform rect, DebugPanelView view)
    {
        Option = option;
        Rect = rect;
        _view = view;
    }

    public Option Option { get; }
    public RectTransform Rect { get; }
    public Label? Name { get; private set; }
    public Button? Button { get; private set; }
    public InputField? Field { get; private set; }
    public Toggle? Switch { get; private set; }
    public Dropdown? Choice { get; private set; }
    public Label? Shown { get; private set; }

    public static OptionRow Build(RectTransform parent, Option option, DebugPanelView view)
    {
        var rect = UI.Create(option.Name, parent);
        rect.SizeDelta = new Vector2(0, PanelStyle.RowHeight);
        var row = new OptionRow(option, rect, view);
        if (option.Kind == OptionKind.Button)
        {
            row.Button = PanelStyle.Button(rect, "Button", option.Label, PanelStyle.Action, row.Press);
            row.Button.Rect()!.Stretch();
            return row;
        }
        row.Name = PanelStyle.Text(rect, "Name", NameText(option), PanelStyle.TextSize, PanelStyle.Ink, TextAnchor.MiddleLeft);
        row.Name.AutoSize = true;
        row.Name.MinFontSize = PanelStyle.SmallSize * 0.7f;
        row.Name.Wrap = false;
        row.Name.RectTransform.Set(Vector2.Zero, new Vector2(PanelStyle.NameShare, 1), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(-12, 0));
        var slot = UI.Create("Value", rect);
        slot.Set(new Vector2(PanelStyle.NameShare, 0), Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(0, -8));
        if (option.Kind == OptionKind.Shown)
        {
            row.Shown = PanelStyle.Text(slot, "Shown", "", PanelStyle.TextSize, PanelStyle.Value, TextAnchor.MiddleLeft);
            row.Shown.RichTextEnabled = false;
            row.Shown.AutoSize = true;
            row.Shown.Wrap = false;
            row.Shown.RectTransform.Stretch(12, 0, 8, 0);
        }
        else if (option.IsBool)
        {
            (row.Switch, row._knob) = PanelStyle.Switch(slot);
            row.Switch.OnValueChanged.AddListener(on => row.Write(on));
        }
        else if (option.IsEnum)
        {
            row._enumValues = Enum.GetValues(option.ValueType!);
            row.Choice = PanelStyle.Choice(slot, option.EnumNames);
            row.Choice.OnValueChanged.AddListener(i => row.Write(row._enumValues.GetValue(i)!));
        }
        else
        {
            var type = option.IsInteger ? InputContentType.IntegerNumber : option.IsNumber ? InputContentType.DecimalNumber : InputContentType.Standard;
            row.Field = PanelStyle.Field(slot, type);
            row.Field.OnEndEdit.AddListener(text =>
            {
                row.Option.WriteText(text);
                row._view.RefreshAll();
            });
        }
        return row;
    }

    // a number option's range goes beside its name
    private static string NameText(Option option)
    {
        if (option.Range is not { } range) return option.Label;
        var inv = CultureInfo.InvariantCulture;
        return $"{option.Label} <color=#{PanelStyle.Muted.ToHex()}>{range.Min.ToString(inv)}..{range.Max.ToString(inv)}</color>";
    }

    /// <summary>Shows the option's value now; a field being typed in and an open drop-down are left as they are.</summary>
    public void Refresh()
    {
        if (Shown != null) Shown.Text = Option.ReadText();
        if (Field != null && !Field.IsFocused) Field.SetTextWithoutNotify(Option.ReadText());
        if (Switch != null)
        {
            bool on = Option.Read() is true;
            Switch.SetIsOnWithoutNotify(on);
            if (_knob != null) PanelStyle.PlaceKnob(_knob, on);
        }
        if (Choice != null && !Choice.IsExpanded && _enumValues != null)
        {
            int at = Array.IndexOf(_enumValues, Option.Read());
            if (at >= 0) Choice.SetValueWithoutNotify(at);
            else if (Choice.CaptionText != null) Choice.CaptionText.Text = Option.ReadText();
        }
    }

    private void Press()
    {
        Option.Press();
        _view.RefreshAll();
    }

    private void Write(object value)
    {
        Option.Write(value);
        _view.RefreshAll();
    }
}
