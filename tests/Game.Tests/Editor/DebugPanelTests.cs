/*
 * Exercises the debug panel from two sides: the option model that turns an object's members into
 * grouped, typed entries, and the panel's rows driven by simulated pointer and keys. A small
 * options object with one member for each case is created per test and registered beside the
 * game's own debug options. Input is queued on the virtual device and takes effect only when the
 * host steps a frame, so each action is followed by a step before its result is read. Rows act on
 * the options object, which is why tests compare the row's text with the object's value.
 */
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.Editor;

/// <summary>
/// The names carry the numbers 0 to 2, so index 1 in a drop-down picks Fast and a typed 7 matches
/// no name.
/// </summary>
public enum FixtureMode { Slow, Fast, Faster }

/// <summary>A small options object: two categories out of order, one member without a category, every kind of row.</summary>
public sealed class PanelFixture
{
    /// <summary>
    /// Goes up by one per press, which lets a test tell whether a tap reached the button exactly
    /// once.
    /// </summary>
    public int Presses;

    /// <summary>
    /// Declared first, so its category leads the panel. Within that category its sort value of 2
    /// places it after Press, which has 1.
    /// </summary>
    [OptionCategory("Second"), OptionSort(2)]
    public int Count { get; set; } = 3;

    [OptionCategory("First")]
    public string Shown => "read only";

    [OptionCategory("Second"), OptionSort(1)]
    public void Press() => Presses++;

    /// <summary>
    /// Typed numbers are brought into this range and not refused: 9 becomes 5 and -2 becomes 0.
    /// </summary>
    [OptionCategory("First"), OptionRange(0, 5)]
    public float Speed { get; set; } = 1f;

    [OptionCategory("First"), OptionName("Mode of play")]
    public FixtureMode Mode { get; set; }

    public bool Flag { get; set; }

    /// <summary>
    /// Has no sort value and still comes after the two sorted members of its category. It throws so
    /// that the handling of a failing button can be tested.
    /// </summary>
    [OptionCategory("Second")]
    public void Fails() => throw new InvalidOperationException("out of order");

    // not options: an operation with an argument and a static one
    public void Take(int amount) => Presses += amount;

    public static void Everywhere() { }
}

/// <summary>The debug panel over options objects: what it lists and in which order, each kind of row driven with the pointer and the keys, the opening key and the touch it holds.</summary>
public sealed class DebugPanelTests : RunningFixture
{
    private readonly PanelFixture _fixture = new();

    private DebugPanelView View => DebugPanel.View!;

    /// <summary>
    /// Initializing registers the game's debug options, so the fixture added afterwards stands
    /// below them. The opening key is off until it is enabled here.
    /// </summary>
    private void Started()
    {
        DebugPanel.Initialize();
        DebugPanel.TriggerEnabled = true;
        DebugPanel.Add(_fixture);
    }

    /// <summary>
    /// The target matters when two objects of the same type are listed, since their option names
    /// are equal. A missing or doubled row throws at once.
    /// </summary>
    private OptionRow Row(string name, object? target = null) => View.Rows.Single(r => r.Option.Name == name && r.Option.Target == (target ?? _fixture));

    /// <summary>Opens the panel and scrolls to its end, where the fixture's rows stand.</summary>
    private void OpenAtEnd()
    {
        DebugPanel.Open();
        Host.Step(Frame);
        // Set after a first frame with the panel open and followed by another, so the rows have
        // moved to their new places before a test taps one.
        View.Scroll!.VerticalNormalizedPosition = 0f;
        Host.Step(Frame);
    }

    private static PointerOnlyInput Hand(Level level) => (PointerOnlyInput)level.InputManager;

    /// <summary>
    /// The host is stepped from within the press, so the game sees the pointer go down and up over
    /// real frames.
    /// </summary>
    private void Tap(Component element) => Skelvane.Bot.BotSession.Press(element.Transform, () => Host.Step(Frame));

    [Fact]
    public void Options_come_by_category_in_their_first_order_then_by_sort_value_and_each_member_gets_its_kind()
    {
        // Categories follow the order in which their first member is declared, which puts "Second"
        // ahead of "First"; members without a category form the last group.
        var groups = OptionGroup.Of(_fixture);
        Assert.Equal(["Second", "First", OptionGroup.NoCategory], groups.Select(g => g.Category));
        Assert.Equal(["Press", "Count", "Fails"], groups[0].Options.Select(o => o.Name));
        Assert.Equal(["Shown", "Speed", "Mode"], groups[1].Options.Select(o => o.Name));
        var kinds = groups.SelectMany(g => g.Options).ToDictionary(o => o.Name, o => o.Kind);
        Assert.Equal(OptionKind.Button, kinds["Press"]);
        Assert.Equal(OptionKind.Value, kinds["Count"]);
        Assert.Equal(OptionKind.Shown, kinds["Shown"]);
        Assert.Equal(OptionKind.Value, kinds["Flag"]);
        Assert.DoesNotContain("Take", kinds.Keys);
        Assert.DoesNotContain("Everywhere", kinds.Keys);
        Assert.Equal("Mode of play", groups[1].Options[2].Label);
    }

    /// <summary>
    /// A refused text leaves the old value: "fast" is no number, 7 is no mode and a property
    /// without a setter cannot be written. Names are matched without regard to case, and 1e12 is
    /// cut to the largest int.
    /// </summary>
    [Theory]
    [InlineData("Speed", "9", true, 5f)]
    [InlineData("Speed", "-2", true, 0f)]
    [InlineData("Speed", "2.5", true, 2.5f)]
    [InlineData("Speed", "fast", false, 1f)]
    [InlineData("Count", "2.5", true, 2)]
    [InlineData("Count", "1e12", true, int.MaxValue)]
    [InlineData("Mode", "faster", true, FixtureMode.Faster)]
    [InlineData("Mode", "7", false, FixtureMode.Slow)]
    [InlineData("Flag", "True", true, true)]
    [InlineData("Shown", "x", false, "read only")]
    public void A_typed_text_is_read_as_the_option_type_and_a_number_brought_into_its_range(string name, string text, bool written, object value)
    {
        var option = Option.Of(_fixture).Single(o => o.Name == name);
        Assert.Equal(written, option.WriteText(text));
        // Both sides are boxed, so the type has to match as well: a float option must read back as
        // a float.
        Assert.Equal(value, option.Read());
    }

    [Fact]
    public void The_panel_shows_every_set_below_the_last_with_a_row_of_the_right_kind_per_option()
    {
        Started();
        var second = new PanelFixture();
        DebugPanel.Add(second);
        DebugPanel.Open();
        Host.Step(Frame);

        // The order of the sets is the order in which they were added, and the rows below must
        // follow it.
        Assert.Equal([DebugOptions.Current, _fixture, second], DebugPanel.OptionSets);
        var targets = View.Rows.Select(r => r.Option.Target).Distinct().ToList();
        Assert.Equal([DebugOptions.Current, _fixture, second], targets);
        Assert.NotNull(Row("Press").Button);
        Assert.NotNull(Row("Count").Field);
        Assert.NotNull(Row("Flag").Switch);
        Assert.NotNull(Row("Mode").Choice);
        Assert.Equal("read only", Row("Shown").Shown!.Text);
        Assert.Equal("3", Row("Count", second).Field!.Text);
        var titles = View.GameObject.GetComponentsInChildren<Label>(true).Select(l => l.Text).ToList();
        // Two sets of one type get numbered titles, while the single DebugOptions keeps its plain
        // name.
        Assert.Contains("PanelFixture 1", titles);
        Assert.Contains("PanelFixture 2", titles);
        Assert.Contains("DebugOptions", titles);
    }

    [Fact]
    public void A_number_typed_into_a_field_is_clamped_and_shown_as_written()
    {
        Started();
        OpenAtEnd();
        var field = Row("Speed").Field!;
        Tap(field);
        Assert.True(field.IsFocused);
        // Removes the "1" already in the field, so the text becomes "42" and not "142". Return
        // then writes it, and the field shows the clamped 5 in place of what was typed.
        Input.Virtual.KeyDown(KeyCode.Backspace);
        Host.Step(Frame);
        Input.Virtual.Type("42");
        Host.Step(Frame);
        Input.Virtual.KeyDown(KeyCode.Return);
        Host.Step(Frame);

        Assert.Equal(5f, _fixture.Speed);
        Assert.False(field.IsFocused);
        Assert.Equal("5", field.Text);
    }

    [Fact]
    public void The_switch_the_drop_down_and_the_button_change_their_options_and_a_failing_one_is_logged()
    {
        Started();
        OpenAtEnd();
        Tap(Row("Flag").Switch!);
        Assert.True(_fixture.Flag);
        Tap(Row("Press").Button!);
        Assert.Equal(1, _fixture.Presses);

        var choice = Row("Mode").Choice!;
        choice.Value = 1;
        Assert.Equal(FixtureMode.Fast, _fixture.Mode);

        // Announced before the tap that causes it. The press after it shows that the exception was
        // caught and the panel still works.
        LoggedErrors.Expect("[DebugPanel] Fails failed: System.InvalidOperationException: out of order");
        Tap(Row("Fails").Button!);
        Tap(Row("Press").Button!);
        Assert.Equal(2, _fixture.Presses);
    }

    [Fact]
    public void Keys_typed_into_a_field_are_no_development_shortcuts()
    {
        // The shortcuts are live only in development mode; without it the test would pass even if
        // the field let keys through.
        GameBoot.Config.OnDevelopmentMode = true;
        Levels(1);
        Open();
        // Three pre-boosters give the reset shortcut something to destroy, so an amount that is
        // still 3 shows it did not run.
        PreBoosterUserDataManager.AddPreBooster(PreBoosterType.ExtraTime, 3, false);
        Started();
        OpenAtEnd();
        Tap(Row("Count").Field!);
        // a window hands over the key and its character: "1" would reset the pre-booster record, "0" print the remote values, "t" slow the game
        foreach (var (key, text) in new[] { (KeyCode.Alpha1, "1"), (KeyCode.Alpha0, "0"), (KeyCode.T, "t") })
        {
            Input.Virtual.KeyDown(key);
            Input.Virtual.Type(text);
            Host.Step(Frame);
            Input.Virtual.KeyUp(key);
            Host.Step(Frame);
        }
        // The field held "3" and took "1" and "0" but not the letter, as it accepts numbers only.
        Assert.Equal("310", Row("Count").Field!.Text);
        Assert.Equal(3, PreBoosterUserDataManager.GetUserData(PreBoosterType.ExtraTime)!.Amount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(Logs.Entries, l => l.Message == "Reset Prebooster User Data");
    }

    [Fact]
    public void A_value_changed_elsewhere_shows_at_the_next_reading()
    {
        Started();
        DebugPanel.Open();
        Host.Step(Frame);
        _fixture.Count = 17;
        _fixture.Flag = true;
        // Waits slightly longer than one refresh interval, so at least one reading falls within
        // it.
        Host.RunFor(DebugPanelView.RefreshInterval + 0.1f);
        Assert.Equal("17", Row("Count").Field!.Text);
        Assert.True(Row("Flag").Switch!.IsOn);
    }

    /// <summary>
    /// Three states are passed in turn: not started, where no view exists; started with the key
    /// off, where the press is ignored; and enabled, where the same key opens and then closes the
    /// panel.
    /// </summary>
    [Fact]
    public void F1_opens_and_closes_the_panel_only_once_it_is_started_with_its_key_on()
    {
        PressKey(DebugPanel.OpenKey);
        Assert.Null(DebugPanel.View);
        Assert.False(DebugPanel.IsOpen);

        DebugPanel.Initialize();
        PressKey(DebugPanel.OpenKey);
        Assert.False(DebugPanel.IsOpen);

        DebugPanel.TriggerEnabled = true;
        PressKey(DebugPanel.OpenKey);
        Assert.True(DebugPanel.IsOpen);
        PressKey(DebugPanel.OpenKey);
        Assert.False(DebugPanel.IsOpen);
    }

    /// <summary>
    /// The release gets its own frame, so that the next call is seen as a new press and not as a
    /// key still held.
    /// </summary>
    private void PressKey(KeyCode key)
    {
        Input.Virtual.KeyDown(key);
        Host.Step(Frame);
        Input.Virtual.KeyUp(key);
        Host.Step(Frame);
    }

    [Fact]
    public void While_open_the_panel_draws_above_everything_and_holds_the_boards_touch_across_a_reload()
    {
        Levels(1);
        var level = Open();
        Started();
        DebugPanel.Open();
        Host.Step(Frame);
        var canvas = View.GameObject.GetComponentInChildren<Canvas>()!;
        // Equal to the highest sorting order among the active canvases, so nothing visible is
        // drawn above the panel.
        Assert.Equal(Canvas.DrawOrder.Where(c => c.IsActiveAndEnabled).Max(c => c.SortingOrder), canvas.SortingOrder);
        Assert.True(Hand(level).HasLock(View));

        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, System.Numerics.Vector2.Zero);
        FinishTransitions();
        // The reload builds a new level with its own input manager. A lock taken only on opening
        // would stay with the old one, so the panel has to take it again on the new level, and
        // closing must release it there.
        Assert.NotSame(level, Level);
        Assert.True(DebugPanel.IsOpen);
        Assert.True(Hand(Level).HasLock(View));

        DebugPanel.Close();
        Assert.False(Hand(Level).HasLock(View));
    }
}
