/*
 * Plays the pre-booster popup shown before a level, and its tutorials, by tapping the simulated
 * screen and reading the UI state that follows. The fixture fixes the clock, configures the remote
 * values and loads the user record; a test then adjusts stock, grants or tutorial flags, opens the
 * popup from the menu or from a running level, and runs the host for part of a second before it
 * taps. The state sits in statics such as PreBoosterManager, PreBoosterUserDataManager, Level and
 * Prefs, so order matters: what a button should show is set before the popup opens, or is followed
 * by another Popup.Initialize. The choice made in the popup reaches the level as a JSON text in
 * Prefs.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Frontend;

namespace Skelvane.Game.Tests.PreBoosters;

/// <summary>
/// The game scene with its front end and the pre-booster texts on (every type from level 1 with a gift of 2, a 5-step
/// streak); the tutorials are marked done unless a test wants one. The popup is opened and played with real taps.
/// </summary>
public abstract class PreLevelFixture : FrontendFixture
{
    /// <summary>
    /// Unix seconds. Grants start at this moment, and a test lets time pass by replacing the device
    /// clock with one offset from it.
    /// </summary>
    protected const long Now = 1_700_000_000;

    /// <summary>
    /// The clock is replaced before the server timer is first touched, and one frame is stepped
    /// before the user record loads. Until a first server time has arrived the timer reads 0, and
    /// grants could not be measured against it.
    /// </summary>
    protected PreLevelFixture()
    {
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        // Read for its side effect: touching the property brings the timer up, and the value
        // itself is not needed.
        _ = ServerTimer.Instance;
        Host.Step(Frame);
        PreBoosterTexts.Configure(Remote);
        PreBoosterUserDataManager.Load();
        // With every flag set, no tutorial covers the popup and swallows taps. A test that wants
        // one sets its flag back to false before it opens the popup.
        foreach (var type in Enum.GetValues<PreBoosterType>()) PreBoosterUserDataManager.SetFTUEDone(type, true);
        PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone = true;
        Level.selectedIndex = Remote.mainMenuReturnLevel + 1;
        // the shipped icon table lives in the content folder; these tests read their resources elsewhere
        for (int i = 0; i < PreBoosterIcons.Names.Count; i++)
            PreBoosterManager.IconDictionary[(PbIconType)i] = PreBoosterIcons.Get(PreBoosterIcons.Names[i])!;
    }

    /// <summary>
    /// Needs an opened scene: before that there may be no popup, and the null-forgiving operator
    /// would only move the failure to the caller.
    /// </summary>
    protected static PreBoosterPopup Popup => PreBoosterManager.PreBoosterPopup!;
    /// <summary>
    /// Single throws when a type has no button or has two, so each lookup also checks that the
    /// popup holds one button for that type.
    /// </summary>
    protected static PreBoosterButton ButtonOf(PreBoosterType type) => Popup._buttons.Single(b => b.PreBoosterType == type);
    protected static PreBoosterFTUE Tutorial => PreBoosterManager.PreBoosterFTUE!;
    /// <summary>
    /// Goes through the active UI element data on each read, so it follows whichever layout the
    /// popup is showing instead of holding on to a button from an earlier one.
    /// </summary>
    protected static Button PlayButton => Popup._preBoosterPopupUIHandler!.GetActiveUIElementData()!.PlayButton!.GetComponent<Button>()!;
    protected static Label PlayText => Popup._preBoosterPopupUIHandler!.GetActiveUIElementData()!.PlayButtonText!;
    /// <summary>
    /// The JSON that Play leaves in Prefs for the level, with the chosen types as names and their
    /// counts as values, such as {"ExtraTime":1}.
    /// </summary>
    protected static string HandOff => Prefs.GetString(PreBoosterHandler.PreBoosterHandleDataKey);

    /// <summary>The menu, its Play, and the popup grown in.</summary>
    protected void OpenFromMenu()
    {
        OpenMenu();
        Tap(UIManager.MainMenuController!.ActivePlayButton!.GetComponent<Button>()!);
        Host.RunFor(0.4f);
        Assert.True(Popup.IsShown);
    }

    /// <summary>A running level whose retry screen opens the popup with <paramref name="type"/>.</summary>
    protected void OpenFromLevel(RetryType type)
    {
        Open();
        Host.RunFor(0.2f);
        PreBoosterManager.ShowPreBoosterPopup(type);
        Host.RunFor(0.4f);
    }

    protected void TapButton(PreBoosterType type) => Tap(ButtonOf(type));

    /// <summary>
    /// The last argument picks the kind of amount: false sets the owned count, true would set a
    /// grant in seconds. Tests that restock while the popup is open call Popup.Initialize(null)
    /// afterwards so the buttons are filled in anew.
    /// </summary>
    protected static void Stock(PreBoosterType type, int amount) => PreBoosterUserDataManager.SetPreBoosterAmount(type, amount, false);
}

public sealed class PreLevelPopupTests : PreLevelFixture
{
    /// <summary>
    /// The looks one button can take. The theory below uses the value twice, first to arrange the
    /// state and then to pick the checks.
    /// </summary>
    public enum Face { Locked, NoStock, Stock, Chosen, GrantRunning }

    [Theory]
    [InlineData(Face.Locked)]
    [InlineData(Face.NoStock)]
    [InlineData(Face.Stock)]
    [InlineData(Face.Chosen)]
    [InlineData(Face.GrantRunning)]
    public void A_button_shows_its_lock_stock_choice_or_grant(Face face)
    {
        if (face == Face.Locked)
        {
            Remote.PreBoosterShrink = PreBoosterTexts.Type(PreBoosterType.Shrink, enableLevel: 40);
            // Changing the remote text is not enough, because the manager works from what it took
            // in at Initialize; without this call the fixture's enable level of 1 would still
            // apply.
            PreBoosterConfigManager.Initialize(Remote);
            PreBoosterUserDataManager.SetFTUEDone(PreBoosterType.Shrink, false); // never used: locked below its level
        }
        OpenMenu();
        // Set between the menu opening and the tap on Play, so the popup meets this stock when it
        // first fills its buttons.
        Stock(PreBoosterType.Shrink, face == Face.NoStock ? 0 : 2);
        // Ninety seconds of grant on top of the two units in stock. The button has to prefer the
        // grant: infinity icon and time left instead of the count.
        if (face == Face.GrantRunning) PreBoosterUserDataManager.AddPreBooster(PreBoosterType.Shrink, 90, true);
        Tap(UIManager.MainMenuController!.ActivePlayButton!.GetComponent<Button>()!);
        Host.RunFor(0.4f);
        var button = ButtonOf(PreBoosterType.Shrink);
        if (face == Face.Chosen) TapButton(PreBoosterType.Shrink);

        var icons = PreBoosterManager.IconDictionary;
        // Read after the tap of the Chosen case, so it tells whether the count is visible in the
        // final state.
        bool count = button._indicatorText!.GameObject.ActiveInHierarchy;
        switch (face)
        {
            case Face.Locked:
                Assert.True(button._lockedIcon!.ActiveInHierarchy);
                Assert.Equal("Lvl 40", button._unlockLevelText!.Text);
                Assert.False(button._buttonAnimator!.Interactable);
                Assert.False(button._preBoosterIcon!.GameObject.ActiveInHierarchy);
                break;
            case Face.NoStock:
                Assert.False(count);
                // Same compares references: the indicator must use the very sprite held in the
                // icon table, not one that merely looks like it.
                Assert.Same(icons[PbIconType.Plus], button._indicatorIconImage!.Sprite);
                Assert.Same(button._indicatorGreenSprite, button._indicatorBackgroundImage!.Sprite);
                break;
            case Face.Stock:
                Assert.True(count);
                Assert.Equal("2", button._indicatorText.Text);
                Assert.Same(button._indicatorRedSprite, button._indicatorBackgroundImage!.Sprite);
                Assert.Same(button._inactiveBackgroundSprite, button._buttonBackgroundImage!.Sprite);
                break;
            case Face.Chosen:
                Assert.True(button.IsSelected);
                Assert.False(count);
                Assert.Same(icons[PbIconType.Tick], button._indicatorIconImage!.Sprite);
                Assert.Same(button._activeBackgroundSprite, button._buttonBackgroundImage!.Sprite);
                break;
            case Face.GrantRunning:
                Assert.Same(icons[PbIconType.Infinity], button._indicatorIconImage!.Sprite);
                Assert.Equal("1m 30s", button._timerText!.Text);
                Assert.False(button._buttonAnimator!.Interactable);
                // The button is not interactable during a grant, so a real tap has to leave it
                // unchosen.
                TapButton(PreBoosterType.Shrink);
                Assert.False(button.IsSelected);
                break;
        }
    }

    [Fact]
    public void A_grant_that_runs_out_gives_the_button_back_with_its_stock()
    {
        OpenMenu();
        Stock(PreBoosterType.ClearLine, 2);
        // Two seconds of grant beside two units of stock. It ends at about Now + 2, well after the
        // 0.4 s the popup needs to open, so the timer is still running at the first check.
        PreBoosterUserDataManager.AddPreBooster(PreBoosterType.ClearLine, 2, true);
        Tap(UIManager.MainMenuController!.ActivePlayButton!.GetComponent<Button>()!);
        Host.RunFor(0.4f);
        var button = ButtonOf(PreBoosterType.ClearLine);
        Assert.True(button.IsTimerRunning);

        // Jumps past the end of the grant: the device clock now says Now + 5, against an end near
        // Now + 2.
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(Now + 5);
        Host.RunFor(3f); // the interpolated server time passes the grant's end

        Assert.False(button.IsTimerRunning);
        Assert.False(button._timerContainer!.ActiveInHierarchy);
        Assert.Equal("", button._timerText!.Text);
        Assert.True(button._buttonAnimator!.Interactable);
        Assert.Equal("2", button._indicatorText!.Text);
        Assert.True(button._indicatorText.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Two_presses_leave_a_button_unchosen_with_its_count_shown_again()
    {
        OpenFromMenu();
        TapButton(PreBoosterType.ExtraTime);
        // The first tap chose the button and swapped its count for a tick; this one has to undo
        // both.
        TapButton(PreBoosterType.ExtraTime);

        var button = ButtonOf(PreBoosterType.ExtraTime);
        Assert.False(button.IsSelected);
        Assert.True(button._indicatorText!.GameObject.ActiveInHierarchy);
        Assert.Equal("+30", button._amountText!.Text);
    }

    [Fact]
    public void A_button_without_stock_hides_the_popup_and_opens_the_buy_more_popup()
    {
        OpenMenu();
        Stock(PreBoosterType.Shrink, 0);
        Tap(UIManager.MainMenuController!.ActivePlayButton!.GetComponent<Button>()!);
        Host.RunFor(0.4f);

        TapButton(PreBoosterType.Shrink);

        // The popup makes way for the buy-more popup instead of staying underneath, and the tapped
        // type travels along so that the right item is offered.
        Assert.False(Popup.IsShown);
        Assert.True(MorePreBoosterPopup.IsActive);
        Assert.Equal(PreBoosterType.Shrink, MorePreBoosterPopup.Current!._preBoosterType);
    }

    [Fact]
    public void Play_hands_the_choice_over_once_however_often_it_is_tapped()
    {
        OpenFromMenu();
        TapButton(PreBoosterType.ExtraTime);
        TapButton(PreBoosterType.ClearLine);

        // Worked out once, while Play is still on screen, so the second tap hits the same spot
        // after the popup has gone.
        var at = Skelvane.Bot.BotSession.ScreenPoint(PlayButton.Transform);
        Tap(at);
        Tap(at); // lands on the menu's play below, which the start ignores
        Popup.PlayButtonPressed(); // and a late call from anywhere

        // Three attempts to start must still count each choice once. A second hand-over would show
        // as a count of 2 here or as a sum above 2 in the next check.
        Assert.Equal("{\"ExtraTime\":1,\"ClearLine\":1}", HandOff);
        Assert.Equal(2, PreBoosterManager.PreBoosterHandler!.Chosen.Sum(c => c.Value));
        Assert.False(Popup.IsShown);
        Host.RunFor(2.5f);
        FinishTransitions();
        Assert.True(Level.IsLevelStarted);
    }

    [Fact]
    public void From_the_try_again_screen_play_reads_try_again_also_after_the_buy_more_popup()
    {
        OpenFromLevel(RetryType.TryAgain);
        var ui = Popup._preBoosterPopupUIHandler!;
        Assert.Equal("Try Again", PlayText.Text);
        Assert.True(ui._failedArea!.ActiveInHierarchy);
        // Opening the popup over a level holds its timer with one lock; a higher count would need
        // more releases before the time runs again.
        Assert.Equal(1, Level.TimerLockCount);

        Stock(PreBoosterType.ClearLine, 0);
        // Fills the buttons in again so that the emptied stock shows. The retry wording has to
        // outlive this null as well as the detour through the buy-more popup.
        Popup.Initialize(null);
        Host.RunFor(0.4f);
        TapButton(PreBoosterType.ClearLine);
        Host.RunFor(0.4f);
        var more = MorePreBoosterPopup.Current!;
        Tap(more.closeButton!);
        Host.RunFor(0.4f);

        Assert.True(Popup.IsShown);
        Assert.Equal("Try Again", PlayText.Text);
        Assert.True(ui._failedArea.ActiveInHierarchy);
        Assert.False(MorePreBoosterPopup.IsActive);
    }

    /// <summary>
    /// A null type is a plain start without a retry. Quit looks the same as that, so of these three
    /// cases Retry alone changes the Play text and shows the failed area.
    /// </summary>
    [Theory]
    [InlineData(null, "Play", false)]
    [InlineData(RetryType.Retry, "Retry", true)]
    [InlineData(RetryType.Quit, "Play", false)]
    public void The_title_names_the_level_and_play_names_the_retry(RetryType? type, string play, bool failed)
    {
        Open();
        Host.RunFor(0.2f);
        PreBoosterManager.ShowPreBoosterPopup(type);

        var data = Popup._preBoosterPopupUIHandler!.GetActiveUIElementData()!;
        Assert.Equal($"Level {Level.selectedIndex}", data.TitleText!.Text);
        Assert.Equal(play, PlayText.Text);
        Assert.Equal(failed, Popup._preBoosterPopupUIHandler._failedArea!.ActiveInHierarchy);
    }

    [Fact]
    public void The_exit_in_the_level_view_goes_back_to_the_menu()
    {
        OpenFromLevel(RetryType.Retry);
        var exit = Popup._preBoosterPopupUIHandler!._exitButtonBorder!.GetComponent<Button>()!;

        Tap(exit);

        Assert.False(Popup.IsShown);
        // The popup hides on the tap itself, but the menu counts as loaded only when the
        // transition has run to its end.
        FinishTransitions();
        Assert.Equal(SceneToLoad.MainMenu, UIManager.LoadedScene);
    }
}

/// <summary>
/// Covers the tutorials laid over the popup. A highlight is a Canvas on the target with its sorting
/// overridden to HighlightOrder, which lifts it above the tutorial's background; moving on switches
/// the override off and raises the next target.
/// </summary>
public sealed class PreLevelTutorialTests : PreLevelFixture
{
    [Fact]
    public void Extra_time_newly_available_is_highlighted_then_play()
    {
        // Undoes what the fixture marked as done, before the popup opens and decides whether there
        // is something to introduce.
        PreBoosterUserDataManager.SetFTUEDone(PreBoosterType.ExtraTime, false);
        OpenFromMenu();

        Assert.Same(ButtonOf(PreBoosterType.ExtraTime).GameObject, Tutorial.Highlighted);
        Assert.True(Tutorial._ftueProgress[PreBoosterFTUE.ExtraTimeHint].ActiveSelf);
        Assert.Equal(PreBoosterFTUE.HighlightOrder, Tutorial.Highlighted!.GetComponent<Canvas>()!.SortingOrder);
        // the background takes a tap elsewhere: nothing moves on, Play is not reached
        Tap(PlayButton);
        Host.RunFor(0.6f);
        Assert.Same(ButtonOf(PreBoosterType.ExtraTime).GameObject, Tutorial.Highlighted);
        Assert.True(Popup.IsShown);

        TapButton(PreBoosterType.ExtraTime);
        Host.RunFor(0.6f);

        Assert.True(ButtonOf(PreBoosterType.ExtraTime).IsSelected);
        Assert.Same(PlayButton.GameObject, Tutorial.Highlighted);
        // The Canvas stays on the button after its turn and only loses its override, so a search
        // for highlights must look at OverrideSorting and not at the mere presence of a Canvas.
        Assert.False(ButtonOf(PreBoosterType.ExtraTime).GetComponent<Canvas>()!.OverrideSorting);
        Assert.True(Tutorial._ftueProgress[PreBoosterFTUE.PlayButtonHint].ActiveSelf);
        Tap(PlayButton);
        Assert.Equal("{\"ExtraTime\":1}", HandOff);
    }

    [Fact]
    public void Reopening_after_the_buy_more_popup_runs_one_tutorial()
    {
        PreBoosterUserDataManager.SetFTUEDone(PreBoosterType.ExtraTime, false);
        OpenMenu();
        Stock(PreBoosterType.ExtraTime, 0);
        Tap(UIManager.MainMenuController!.ActivePlayButton!.GetComponent<Button>()!);
        Host.RunFor(0.4f);

        TapButton(PreBoosterType.ExtraTime); // no stock: the buy-more popup, the highlight still waiting
        Host.RunFor(0.4f);
        Tap(MorePreBoosterPopup.Current!.closeButton!);
        Host.RunFor(0.4f);

        // Inactive children are searched too, so a highlight left over from the first opening
        // would be found. Two results would mean that reopening had started a second tutorial
        // beside the first.
        var highlighted = Popup.GetComponentsInChildren<Canvas>(true).Where(c => c.OverrideSorting && c.SortingOrder == PreBoosterFTUE.HighlightOrder).ToList();
        Assert.Single(highlighted);
        Assert.Same(ButtonOf(PreBoosterType.ExtraTime).GameObject, highlighted[0].GameObject);
        // The waiting tutorial goes on from where it stood: with one unit in stock the same button
        // can be chosen, and the highlight passes to Play.
        Stock(PreBoosterType.ExtraTime, 1);
        Popup.Initialize(null);
        Host.RunFor(0.4f);
        TapButton(PreBoosterType.ExtraTime);
        Host.RunFor(0.6f);
        Assert.Same(PlayButton.GameObject, Tutorial.Highlighted);
    }

    [Fact]
    public void The_streak_introduction_opens_its_information_sends_its_two_events_and_is_marked_done()
    {
        PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone = false;
        PreBoosterUserDataManager.ConsecutiveWinStepId = 2; // steps won before the introduction show on its bar
        OpenFromMenu();
        var panel = Popup.consecutiveWinUIHandler!;
        Assert.Same(panel.GameObject, Tutorial.Highlighted);
        // The information button is locked while the introduction holds the panel and is released
        // once the information has opened; otherwise a tap could open the popup ahead of its step.
        Assert.False(Tutorial._infoButton!.Interactable);
        Assert.Contains(Analytics.Records, r => r.Name == PreBoosterFTUE.StreakShownEvent);
        Host.RunFor(1.5f); // the lock opens and the closed bag comes
        Assert.True(panel._closedBag!.ActiveSelf);
        // Two steps won out of the five the fixture configures.
        Assert.Equal("2/5", panel._progressBarText!.Text); // the unlocked look comes filled in
        Assert.Equal(-156f, panel._progressBar!.GameObject.Rect()!.AnchoredPosition.X, 3);
        // A scale this close to zero counts as hidden: the bag is there, the stickman is not.
        Assert.True(panel._stickmanVisual!.Transform.LocalScale.X < 0.01f);

        // Halfway across and 20 pixels from the edge, a point away from the panel, so the tap
        // reaches the background.
        Tap(new System.Numerics.Vector2(Screen.Width / 2f, 20f)); // the background moves on with the panel
        Host.RunFor(0.6f);

        Assert.True(Tutorial._infoPopup!.GameObject.ActiveSelf);
        // Marked done as soon as the information opens, not when it is closed.
        Assert.True(PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone);
        Assert.True(Tutorial._infoButton.Interactable);
        // The parameter is a loosely typed value, so it is converted before comparing and any
        // integer type or numeric text will match the level.
        Assert.Contains(Analytics.Records, r => r.Name == PreBoosterFTUE.StreakJoinedEvent && Convert.ToInt32(r.Parameters["level"], System.Globalization.CultureInfo.InvariantCulture) == Level.selectedIndex);
        Assert.False(Tutorial.IsRunning); // no pre-booster was new: Play is not pointed at
        Assert.False(Tutorial._ftueBackgroundButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_during_the_information_popups_show_speeds_it_up_and_the_next_closes_it()
    {
        OpenFromMenu();
        var info = Popup._preBoosterPopupUIHandler!._infoPopup!;
        Tap(Tutorial._infoButton!);
        // One frame is enough to begin the show and far too short to end it, so the first tap
        // lands in the middle of it.
        Host.Step(Frame);
        // Found by object name, inactive children included; a second image called Close would make
        // Single throw.
        var close = info.GameObject.GetComponentsInChildren<Image>(true).Single(b => b.GameObject.Name == "Close");

        Tap(close);
        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal(ConsecutiveWinInfoPopup.SkipSpeed, info._animator!.Speed);
        Host.RunFor(0.2f); // sped up, the show ends within a few frames
        Assert.True(Tutorial.InfoPopupAnimationEnded);

        Tap(close);
        Assert.False(info.GameObject.ActiveSelf);
        // Closing resets both the speed and the skip flag. If either stayed, the next opening
        // would start sped up, or its first tap would be taken for the second.
        Assert.Equal(ConsecutiveWinInfoPopup.NormalSpeed, info._animator.Speed);
        Assert.False(info._isSkipped);
    }
}
