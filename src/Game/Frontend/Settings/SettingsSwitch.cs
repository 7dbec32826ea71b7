using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The sound and vibration switches of the settings page and popup: an animator with the states "On" and "Off"
/// (a short slide each), drawn by <see cref="SwitchView"/>. Setting a switch at once jumps to the end of its
/// state; a click starts the state from its beginning, so the knob slides.
/// </summary>
public static class SettingsSwitch
{
    public const string OnState = "On";
    public const string OffState = "Off";
    public const float SlideLength = 0.18f;

    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("SettingsSwitch");
        c.AddState(OnState, SlideLength);
        c.AddState(OffState, SlideLength);
        return c;
    }

    /// <summary>Shows the switch in a state: at once (the end of the state), or sliding from its start.</summary>
    public static void Set(Animator? animator, bool on, bool animate)
    {
        if (animator == null) return;
        animator.CrossFade(on ? OnState : OffState, 0f, 0, animate ? 0f : 1f);
    }

    /// <summary>Whether the switch shows (or slides toward) "On".</summary>
    public static bool IsOn(Animator? animator) => animator != null && animator.CurrentState(0) == OnState;

    private static readonly Color RowFill = Color.Hex("#F3F7FF");
    private static readonly Color RowEdge = Color.Hex("#C9D6EE");

    /// <summary>A row with an icon, a label and a switch on the right; the whole row is the switch's button.</summary>
    public static (Button button, Animator animator) Row(RectTransform parent, string name, string icon, string label, float y, float width)
    {
        var row = GameUi.Image(parent, name, Sprites.Panel(RowFill, RowEdge, 40f, 5f, sheen: false), null, sliced: true);
        row.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, y), new(width, 150));
        var button = row.GameObject.AddComponent<Button>();
        button.TargetGraphic = row;
        var art = GameUi.Image(row.RectTransform, "Icon", GameIcons.Icon(icon));
        art.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(80, 0), new(110, 110));
        art.RaycastTarget = false;
        var text = GameUi.Text(row.RectTransform, "Label", label, 58, GameUi.Navy, TextAnchor.MiddleLeft);
        text.RectTransform.Set(new(0, 0), new(1, 1), new(0, 0.5f), new(160, 0), new(-420, 0));
        text.RaycastTarget = false;

        var track = GameUi.Image(row.RectTransform, "Switch", Sprites.Panel(Color.White, Color.White, 48f, 1f, sheen: false), null, sliced: true);
        track.RectTransform.Set(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-34, 0), new(200, 96));
        track.RaycastTarget = false;
        var state = GameUi.Text(track.RectTransform, "State", "ON", 36, Color.White);
        state.RectTransform.Stretch();
        state.RaycastTarget = false;
        var knob = GameUi.Image(track.RectTransform, "Knob", GameIcons.Icon("knob"));
        knob.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(48, 0), new(92, 92));
        knob.RaycastTarget = false;

        var animator = track.GameObject.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var view = track.GameObject.AddComponent<SwitchView>();
        view.animator = animator;
        view.track = track;
        view.knob = knob.RectTransform;
        view.state = state;
        return (button, animator);
    }
}

/// <summary>Draws a switch from its animator: the knob slides across and the track turns from grey to green.</summary>
public sealed class SwitchView : Behaviour
{
    private static readonly Color OnColor = Color.Hex("#5AD35A");
    private static readonly Color OffColor = Color.Hex("#AAB4C6");

    public Animator? animator;
    public Image? track;
    public RectTransform? knob;
    public Label? state;

    /// <summary>0 fully off, 1 fully on.</summary>
    public float Position { get; private set; } = -1f;

    private int _shownOn = -1;

    protected override void LateUpdate()
    {
        if (animator == null) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        float t = Easing.Evaluate(Ease.OutCubic, Mathf.Clamp01(info.NormalizedTime));
        float position = info.Name == SettingsSwitch.OnState ? t : 1f - t;
        if (position == Position) return;
        Position = position;
        if (knob != null && track != null)
        {
            float travel = track.RectTransform.Size.X - 96f;
            knob.AnchoredPosition = new Vector2(48f + travel * position, 0f);
        }
        if (track != null) track.Color = Color.Lerp(OffColor, OnColor, position);
        int on = position >= 0.5f ? 1 : 0;
        if (state == null || on == _shownOn) return;
        _shownOn = on;
        state.Text = on == 1 ? "ON" : "OFF";
        // the word sits on the side the knob has left
        state.RectTransform.Stretch(on == 1 ? 20 : 96, 0, on == 1 ? 96 : 20, 0);
    }
}
