/*
 * Opens the level chooser over a running game scene and checks its entries, its filter, its marks
 * and the jump to a chosen level. OpenLevel comes first in each test, because the levels and the
 * development flag have to be set before the scene opens. Chooser then shows the panel and waits
 * for it to fade in, and Tap and PressKey feed it input while stepping frames.
 */
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.Editor;

/// <summary>The development level chooser in the game scene: when it opens, what it lists and marks, its filter, and the level a click plays.</summary>
public sealed class LevelChooserTests : RunningFixture
{
    private Level OpenLevel(bool development, params int[] levels)
    {
        Levels(levels);
        GameBoot.Config.OnDevelopmentMode = development;
        return Open();
    }

    private LevelSelector Chooser()
    {
        // Show returns null outside development mode, so this helper is only for tests that opened
        // the level with it on.
        var chooser = LevelSelector.Show()!;
        Host.RunFor(0.4f);
        return chooser;
    }

    /// <summary>
    /// The filter hides entries and keeps them in the list, so the active ones are those on show.
    /// </summary>
    private static List<int> Shown(LevelSelector chooser) => chooser._items.Where(i => i.GameObject.ActiveSelf).Select(i => i.index).ToList();

    private void Tap(Component element) => Skelvane.Bot.BotSession.Press(element.Transform, () => Host.Step(Frame));

    private void PressKey(KeyCode key)
    {
        Input.Virtual.KeyDown(key);
        Host.Step(Frame);
        Input.Virtual.KeyUp(key);
        Host.Step(Frame);
    }

    /// <summary>
    /// The button is found by its path even while it is inactive, which lets a test check that it
    /// is hidden.
    /// </summary>
    private static GameObject LevelsButton() =>
        Level.Instance!.Transform.Root.Find("InGameCanvas/Top UI/" + LevelSelectorContent.ButtonName)!.GameObject;

    [Fact]
    public void Outside_development_mode_there_is_no_chooser_no_button_and_no_key()
    {
        OpenLevel(false, 1, 2);
        Assert.False(LevelsButton().ActiveSelf);
        Assert.Null(LevelSelector.Show());
        PressKey(LevelSelectorContent.OpenKey);
        Assert.Null(LevelSelector.Current);
        Assert.False(LevelSelector.IsActive);
    }

    [Fact]
    public void In_development_mode_the_button_and_F2_open_it_fading_in_on_unscaled_time()
    {
        OpenLevel(true, 1, 2);
        Assert.True(LevelsButton().ActiveSelf);
        // With the time scale at 0, a fade on scaled time would not move, so reaching the full
        // alpha and scale shows that it runs on unscaled time.
        Time.TimeScale = 0f;
        Tap(LevelsButton().GetComponent<Button>()!);
        Host.RunFor(0.4f);
        var chooser = LevelSelector.Current!;
        Assert.Equal(LevelSelector.TemplateName, chooser.GameObject.Name);
        Assert.Equal(LevelSelector.BackgroundAlpha, chooser.bgr!.Color.A, 3);
        Assert.Equal(1f, chooser.insideBgr!.Transform.LocalScale.X, 3);

        // The key works as a toggle: the first press closes the open chooser and the next opens it
        // again.
        PressKey(LevelSelectorContent.OpenKey);
        Host.RunFor(0.4f);
        Assert.False(chooser.IsAlive());
        PressKey(LevelSelectorContent.OpenKey);
        Assert.True(LevelSelector.IsActive);
    }

    [Fact]
    public void Levels_are_listed_by_number_with_a_name_that_has_none_left_out()
    {
        // The levels are given out of order, and 10 has to come after 2; sorted as text it would
        // come before.
        OpenLevel(true, 2, 10, 1);
        WriteResource("Levels/Readme", "{}");
        var chooser = Chooser();
        Assert.Equal([1, 2, 10], chooser._items.Select(i => i.index));
        Assert.Equal("Level\n10", chooser._items[2].titleText!.Text);
        Assert.Contains(Logs.Entries, l => l.Message.Contains("\"Levels/Readme\" has no level number", StringComparison.Ordinal));
    }

    [Fact]
    public void Typing_a_number_shows_the_levels_whose_number_holds_it()
    {
        OpenLevel(true, 1, 2, 10, 21);
        var chooser = Chooser();
        Tap(chooser._inputField!);
        Input.Virtual.Type("1");
        Host.Step(Frame);
        // The digit may stand anywhere in the number: 10 and 21 both hold a 1 and 2 does not.
        // Erasing it brings all four back.
        Assert.Equal([1, 10, 21], Shown(chooser));
        Input.Virtual.KeyDown(KeyCode.Backspace);
        Host.Step(Frame);
        Assert.Equal([1, 2, 10, 21], Shown(chooser));
    }

    [Fact]
    public void Each_entry_shows_the_one_mark_of_where_its_level_stands_in_the_flow()
    {
        OpenLevel(true, 1, 2, 10, 21);
        // The two lists cover the four cases: 1 is only in the base levels, 21 only in the loop,
        // 10 in both and 2 in neither.
        Flow.BaseLevels = [1, 10];
        Flow.LoopLevels = [10, 21];
        var chooser = Chooser();
        var marks = chooser._items.ToDictionary(i => i.index, i => i.ShownMark!.Name);
        Assert.Equal("LevelNotIncludedLoop", marks[1]);
        Assert.Equal("LevelNotIncluded", marks[2]);
        Assert.Equal("LevelIncluded", marks[10]);
        Assert.Equal("LevelIncludedForThisLoop", marks[21]);
        Assert.All(chooser._items, i => Assert.Single(new[] { i.LevelIncluded, i.LevelNotIncludedLoop, i.LevelIncludedForThisLoop, i.LevelNotIncluded }, m => m!.ActiveSelf));
    }

    [Fact]
    public void A_click_plays_that_level_at_once_and_leaving_costs_no_life_and_no_streak_step()
    {
        var level = OpenLevel(true, 1, 2, 3);
        CurrentGame.Lives = 4;
        // The first move puts a life at stake, so there is something to lose when the level is
        // left.
        level.OnFirstMoveMade();
        CurrentGame.PotentialConsecutiveWinStepLost = true;
        Assert.Equal(1, CurrentGame.PotentialLifeLost);
        var chooser = Chooser();

        Tap(chooser._items.Single(i => i.index == 3));
        // Both stakes are cleared by the tap itself, before the transition runs, and the lives
        // stay at 4. The selected index changes at once as well, while the current level is
        // checked after the transition.
        Assert.Equal((0, false), (CurrentGame.PotentialLifeLost, CurrentGame.PotentialConsecutiveWinStepLost));
        Assert.Equal(3, Level.selectedIndex);
        FinishTransitions();
        Assert.Equal(3, Level.currentLevelIndex);
        Assert.Equal(4, CurrentGame.Lives);
        Assert.False(LevelSelector.IsActive);
    }
}
