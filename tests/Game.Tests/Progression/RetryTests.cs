/*
 * Checks what leaving or restarting a level costs, through the retry popup and the result screen
 * that leads to it. OpenAt prepares levels, lives and the optional pre-booster module, opens the
 * level and makes the first move; a test then shows a popup and presses its buttons. Where the
 * module is on, the reload waits for the pre-booster popup, which PlayPreLevelPopup plays through.
 * Buttons are pressed twice in the leaving tests, because a life must be taken once and one
 * transition started.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Progression;

/// <summary>The retry popup's faces, pressed with the pointer: what a confirmation and the cross cost and where they lead.</summary>
public sealed class RetryTests : ProgressionFixture
{
    private static RetryPopup Popup => RetryPopup.Current!;

    /// <summary>
    /// Requires the popup to be up already, so a missing one fails here and not in a later count of
    /// transitions.
    /// </summary>
    private void PlayPreLevelPopup()
    {
        Assert.True(PreBoosterManager.PreBoosterPopup?.IsShown);
        Skelvane.Bot.BotSession.PlayPreLevelPopup(() => Host.Step(Frame));
    }

    private void OpenAt(int levelNumber, int lives, bool infinite, bool module)
    {
        // The module's settings and user data must be in place before the level opens.
        if (module)
        {
            Tests.PreBoosters.PreBoosterTexts.Configure(Remote);
            PreBoosterUserDataManager.Load();
        }
        Levels(1, 2, 3, 4, 5, 6);
        Prefs.SetInt(Level.SelectedLevelIndexKey, levelNumber);
        Prefs.SetInt(CurrentGame.LivesKey, lives);
        Open().OnFirstMoveMade();
        // Added on top of the stored lives, which stay as they are: the infinite rows expect 3
        // before and 3 after.
        if (infinite) CurrentGame.AddInfiniteLives(3600);
    }

    /// <summary>
    /// With 3 lives a restart leaves 2 and reloads the game. With 1 it leaves 0, so the menu loads
    /// instead. Quitting goes to the menu whatever is left.
    /// </summary>
    [Theory]
    // face, level number, lives, infinite lives, pre-booster module: lives after, the view reloaded into
    [InlineData(RetryType.TryAgain, 2, 3, false, false, 2, SceneToLoad.Game)]
    [InlineData(RetryType.Retry, 2, 3, false, false, 2, SceneToLoad.Game)]
    [InlineData(RetryType.Retry, 2, 1, false, false, 0, SceneToLoad.MainMenu)] // the last life: the menu offers more
    [InlineData(RetryType.Retry, 2, 3, true, false, 3, SceneToLoad.Game)]      // infinite lives: free
    [InlineData(RetryType.Quit, 2, 3, false, false, 2, SceneToLoad.MainMenu)]
    [InlineData(RetryType.Quit, 2, 3, true, false, 3, SceneToLoad.MainMenu)]
    [InlineData(RetryType.Retry, 5, 3, false, true, 2, SceneToLoad.Game)]      // through the pre-booster popup, whose Play the player presses
    [InlineData(RetryType.TryAgain, 5, 3, false, false, 2, SceneToLoad.Game)]
    public void Confirming_takes_a_life_unless_infinite_and_leaves_once(RetryType type, int levelNumber, int lives, bool infinite, bool module, int livesAfter, SceneToLoad view)
    {
        OpenAt(levelNumber, lives, infinite, module);
        RetryPopup.Show(type);
        Opened(Popup);
        var button = Popup.confirmButtons[type];
        // Comparing the list of active buttons with a single entry proves that the other faces'
        // buttons are hidden.
        Assert.Equal([button.GameObject], Popup._definitions.Select(d => d.Button).Where(b => b!.ActiveSelf));
        Assert.Equal(infinite, Popup._infiniteLifeIcon!.ActiveSelf);
        var definition = Popup._definitions.Single(d => d.Type == type);
        Assert.Equal(infinite ? definition.InfiniteLifeInfoText : definition.InfoText, Popup.info!.Text);
        Assert.Equal($"Level {levelNumber}", Popup._levelInfo!.Text);

        Press(button);
        Press(button); // a second press takes nothing more
        // With the module on, confirming takes the life but starts no reload until the popup's
        // Play is pressed, so this must come before the transition is counted.
        if (module) PlayPreLevelPopup();
        Assert.Equal(livesAfter, CurrentGame.Lives);
        Assert.Equal(0, CurrentGame.PotentialLifeLost);
        Assert.Equal(1, SceneTransition.RunningCount);
        Assert.Equal(view, SceneTransition.LoadingScene);
        var failed = Assert.Single(Analytics.Records, r => r.Kind == Skelvane.Game.Platform.OrvastiAnalyticsKind.LevelFailed);
        // Quit and Retry map to reasons of their own, and the remaining type, TryAgain, falls to
        // the default arm.
        Assert.Equal((type switch { RetryType.Quit => Reason.Quit, RetryType.Retry => Reason.Retry, _ => Reason.TryAgain }).ToString(), failed.Parameters["reason"]);
        FinishTransitions();
    }

    [Theory]
    [InlineData(RetryType.Retry)]
    [InlineData(RetryType.Quit)]
    public void The_cross_of_the_restart_and_quit_faces_plays_on_at_no_cost(RetryType type)
    {
        OpenAt(2, 3, false, false);
        RetryPopup.Show(type);
        Opened(Popup);
        // The pause and the touch lock belong to the open popup; once the cross has closed it,
        // both must be gone or the level could not be played on.
        Assert.True(Level.paused);
        Press(Popup.closeButton!);
        Host.RunFor(0.5f);
        Assert.False(RetryPopup.Current.Exists());
        Assert.Equal(3, CurrentGame.Lives);
        Assert.False(Level.paused);
        Assert.False(Level.InputManager.IsTouchLocked);
        Assert.Equal(0, SceneTransition.RunningCount);
    }

    /// <summary>
    /// Nothing here sets the return level, so the rows rely on it lying from 2 up to 4: level 2
    /// hides the exit button and level 5 shows it. A null view ends the test after that check.
    /// </summary>
    [Theory]
    [InlineData(2, 3, null)] // up to the main-menu return level there is no giving up
    [InlineData(5, 3, SceneToLoad.MainMenu)]
    [InlineData(5, 1, SceneToLoad.MainMenu)]
    public void Giving_up_after_a_lost_level_takes_a_life_and_reloads_once(int levelNumber, int lives, SceneToLoad? view)
    {
        OpenAt(levelNumber, lives, false, false);
        ResultPopup.Show(Reason.TimeOut);
        Opened(ResultPopup.Current);
        Press(ResultPopup.Current!.retryButton!);
        Assert.Equal(lives, CurrentGame.Lives); // the retry popup takes it, not the result screen
        Opened(Popup);
        Assert.Equal(RetryType.TryAgain, Popup.CurrentType);
        Assert.Equal(levelNumber > Remote.mainMenuReturnLevel, Popup.exitButton!.ActiveSelf);
        if (view == null) return;
        // On the TryAgain face the cross gives up instead of playing on: it costs one life and
        // leads to the menu, even with lives left.
        Press(Popup.closeButton!);
        Press(Popup.closeButton!);
        Assert.Equal(lives - 1, CurrentGame.Lives);
        Assert.Equal(1, SceneTransition.RunningCount);
        Assert.Equal(view, SceneTransition.LoadingScene);
        Assert.Single(Events("giveup_clicked"));
        FinishTransitions();
    }

    [Fact]
    public void Trying_again_above_the_return_level_with_the_module_on_takes_the_life_on_the_result_screen()
    {
        OpenAt(5, 3, false, true);
        Assert.True(PreBoosterManager.IsPreBoosterModuleActive);
        ResultPopup.Show(Reason.TimeOut);
        Opened(ResultPopup.Current);
        // The second press goes to the spot where the button was, since the button may be gone.
        // Lives must drop from 3 to 2 once, with no retry popup in between to take another.
        PressTwice(ResultPopup.Current!.retryButton!);
        Assert.Equal(2, CurrentGame.Lives);
        Assert.False(RetryPopup.Current.Exists());
        PlayPreLevelPopup();
        Assert.Equal(1, SceneTransition.RunningCount); // the pre-booster popup's Play restarts the level
        Assert.Equal(SceneToLoad.Game, SceneTransition.LoadingScene);
        FinishTransitions();
    }
}
