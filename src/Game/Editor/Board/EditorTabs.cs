using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>One tab of the editor: a toggle that selects its page's mode, and shows which mode is on.</summary>
public sealed class EditorTabs : Behaviour
{
    public static readonly Color OnTint = new(0f, 1f, 1f, 1f);

    public Toggle? toggle;
    public Label? Text;
    public Image? Image;
    public EditorMode Mode;

    public void Init(EditorMode behaviorEditorMode)
    {
        Mode = behaviorEditorMode;
        if (Text != null) Text.Text = PagingOption.Title(behaviorEditorMode);
        GameObject.Name = behaviorEditorMode.ToString();
    }

    protected override void Start()
    {
        toggle?.OnValueChanged.AddListener(OnToggle);
        var modes = EditorScript.Instance?.Mode;
        if (modes == null) return;
        modes.OnValueChanged.AddListener(OnModeChanged);
        // the scene's first mode was raised before this tab listened
        if (modes.Value == (int)Mode) OnModeChanged(modes.Value);
    }

    private void OnModeChanged(int mode)
    {
        if (mode == (int)Mode && toggle != null) toggle.IsOn = true;
    }

    private void OnToggle(bool on)
    {
        if (toggle == null) return;
        if (on)
        {
            var modes = EditorScript.Instance?.Mode;
            if (modes != null) modes.Value = (int)Mode;
            toggle.Interactable = false;
            if (Image != null) Image.Color = OnTint;
        }
        else
        {
            toggle.Interactable = true;
            if (Image != null) Image.Color = Color.White;
        }
    }

    /// <summary>The tab template: a rounded chip with its label.</summary>
    internal static void Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(118f, 34f);
        // in a row that shares its width, a tab takes this much and its share of the rest
        root.AddComponent<LayoutElement>().PreferredWidth = 40f;
        var image = root.AddComponent<Image>();
        image.Sprite = Sprites.Panel(Color.Hex("E8EEF8"), Color.Hex("8FA3C7"), 14f, 2f, sheen: false);
        image.Type = ImageType.Sliced;
        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        toggle.DisabledColor = Color.White;
        var label = UI.Create<Label>("Label", rect);
        label.RectTransform.Stretch(4, 0, 4, 0);
        label.FontSize = 15f;
        label.Wrap = false;
        label.AutoSize = true;
        label.MinFontSize = 10f;
        label.Color = EditorUi.Ink;
        var tab = root.AddComponent<EditorTabs>();
        tab.toggle = toggle;
        tab.Image = image;
        tab.Text = label;
    }
}

/// <summary>Shows or hides a hint text.</summary>
public sealed class HintToggle : Behaviour
{
    public GameObject? hintText;

    public void ToggleHint()
    {
        if (hintText != null) hintText.SetActive(!hintText.ActiveSelf);
    }
}

/// <summary>
/// A tool page: shown while its mode is the editor's mode, hidden otherwise (showing and hiding are the page's
/// own enable and disable). A shown page reads the mouse and keys every frame.
/// </summary>
public abstract class PagingOption : Behaviour
{
    /// <summary>The editor controller, taken when the page is shown.</summary>
    protected EditorScript? e;

    public abstract EditorMode EditorMode { get; }

    protected override void OnEnable() => e = EditorScript.Instance;

    /// <summary>A mode's name as its tab shows it.</summary>
    public static string Title(EditorMode mode) => mode switch
    {
        EditorMode.AddBrick => "Bricks",
        EditorMode.AddSettler => "Settlers",
        EditorMode.AddLockNKey => "Locks & keys",
        EditorMode.AddElevator => "Elevators",
        EditorMode.ChangeBoard => "Board",
        EditorMode.AddHammerNCrate => "Crates",
        EditorMode.RopeNScissors => "Ropes",
        EditorMode.AddColorPath => "Colour paths",
        EditorMode.AddBarricade => "Barricades",
        EditorMode.PlugMan => "Plug men",
        _ => mode.ToString(),
    };
}
