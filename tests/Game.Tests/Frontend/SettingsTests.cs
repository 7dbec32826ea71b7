/*
 * Covers the settings in their two forms, the popup inside a level and the page in the menu, and
 * two features beside them: the update notice and the rate-us request. Popup tests choose a level,
 * open the scene and then call OpenPopup, which waits for the panel to finish opening. Results are
 * read from stored prefs, static game state, recorded sounds and logs. Platform, reachability and
 * remote values are set before the scene opens wherever what it shows depends on them.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Frontend;

public sealed class SettingsTests : FrontendFixture
{
    public SettingsTests() => Levels(1, 2, 3, 4, 5);

    /// <summary>
    /// A click made with the sound off may still be recorded, but at volume 0, so heard and silent
    /// clicks are told apart by volume.
    /// </summary>
    private int UiClicks(bool heard) => Played.Played.Count(p => p.clip == "Sfx/" + SoundType.UI && (p.volume > 0f) == heard);

    private SettingsPopup OpenPopup()
    {
        SettingsPopup.show();
        // Gives the panel time to reach full scale. Tests that expect a refusal call show
        // directly, because this helper throws when no popup came up.
        Host.RunFor(0.4f);
        return SettingsPopup.Current ?? throw new InvalidOperationException("no settings popup");
    }

    /// <summary>
    /// The animator sits on the switch, while the button that takes the press is on its parent.
    /// </summary>
    private static Button Row(Animator? animator) => animator!.GameObject.Transform.Parent!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// With 0 the level is the return level itself and the quit button stays hidden; with 1 it is
    /// one past it and the button shows.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_quit_button_shows_from_the_level_after_the_return_level_on(int aboveReturn, bool shown)
    {
        Level.selectedIndex = Remote.mainMenuReturnLevel + aboveReturn;
        Open();
        var popup = OpenPopup();
        Assert.Equal(shown, popup.quitLevelButton!.ActiveSelf);
        Assert.False(popup.restorePurchaseButton!.ActiveSelf);
        Assert.True(SettingsPopup.IsActive);
        Assert.True(Level.InputManager.IsTouchLocked);
        Assert.Equal(1, Level.TimerLockCount);
        Assert.Equal(1f, popup.insideBgr!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Quitting_before_the_first_move_goes_to_the_menu_at_once_even_when_pressed_twice()
    {
        Level.selectedIndex = Remote.mainMenuReturnLevel + 1;
        Open();
        var popup = OpenPopup();
        var quit = popup.quitLevelButton!.GetComponent<Button>()!;

        quit.Press();
        // The first press already started the way to the menu, so this one must not start a second
        // transition.
        quit.Press();

        Assert.Equal(1, SceneTransition.RunningCount);
        Assert.Equal(SceneToLoad.MainMenu, SceneTransition.LoadingScene);
        Assert.False(RetryPopup.IsActive);
        FinishTransitions();
        Assert.Equal(SceneToLoad.MainMenu, UIManager.LoadedScene);
    }

    [Fact]
    public void Quitting_after_the_first_move_asks_first()
    {
        Level.selectedIndex = Remote.mainMenuReturnLevel + 1;
        Open();
        // Set by hand to stand for a move already made; from here on, quitting goes through the
        // retry popup in its quit form and starts no transition yet.
        Level.FirstMoveMade = true;
        var popup = OpenPopup();

        popup.quitLevelButton!.GetComponent<Button>()!.Press();

        Assert.True(RetryPopup.IsActive);
        Assert.Equal(RetryType.Quit, RetryPopup.Current!.CurrentType);
        Assert.False(SettingsPopup.IsActive);
        Assert.Equal(0, SceneTransition.RunningCount);
    }

    [Fact]
    public void Turning_the_sound_off_silences_its_own_click_and_turning_it_on_is_heard()
    {
        Open();
        var popup = OpenPopup();
        // Taken after the popup has opened, so its opening sound is not counted as a click.
        int heard = UiClicks(true);

        Row(popup.SoundAnimator).Press();
        Assert.False(CurrentGame.SoundFx);
        Assert.Equal(0f, Audio.MasterVolume);
        // The volume must drop before the click plays, otherwise the press that turns the sound
        // off would itself be heard.
        Assert.Equal(heard, UiClicks(true));
        Host.RunFor(0.3f);
        Assert.Equal(0f, popup.SoundAnimator!.GetComponent<SwitchView>()!.Position);

        Row(popup.SoundAnimator).Press();
        Assert.True(CurrentGame.SoundFx);
        // The reverse order holds when turning on: the volume is back before the click, so it
        // counts as heard.
        Assert.Equal(heard + 1, UiClicks(true));
        Row(popup.VibrateAnimator).Press();
        Assert.False(CurrentGame.Vibrate);
        Assert.False(Haptics.Enabled);
    }

    [Fact]
    public void The_popup_opens_only_while_the_settings_button_may_and_the_level_is_not_won()
    {
        Open();
        // Each refusal is tested alone: the flag is put back before the next one is set, and the
        // last show proves that nothing else kept the popup shut.
        SettingsButtonState.Enabled = false;
        SettingsPopup.show();
        Assert.Null(SettingsPopup.Current);
        SettingsButtonState.Enabled = true;
        Level.isLevelWin = true;
        SettingsPopup.show();
        Assert.Null(SettingsPopup.Current);
        Level.isLevelWin = false;
        SettingsPopup.show();
        Assert.NotNull(SettingsPopup.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_the_contact_button_is_greyed_out_in_the_popup_and_on_the_page(bool online)
    {
        if (!online) Application.InternetReachability = NetworkReachability.NotReachable;
        Open();
        var popup = OpenPopup();
        Assert.Equal(online, popup.supportButton!.ActiveSelf);
        Assert.Equal(!online, popup.supportButtonDisabled!.ActiveSelf);
        Open(SceneToLoad.MainMenu);
        var page = UIManager.SettingsMenuController!;
        Assert.Equal(online, page.supportButton!.ActiveSelf);
        Assert.Equal(!online, page.supportButtonDisabled!.ActiveSelf);
        Assert.False(page._restorePurchaseButton!.ActiveSelf);
    }

    [Fact]
    public void The_page_shows_the_stored_switches_and_its_switches_store_them()
    {
        // Stored before the menu opens, so the page has to show it as off, while the untouched
        // sound switch shows on.
        CurrentGame.Vibrate = false;
        OpenMenu();
        Bar.OnSettingsClick();
        // Lets the strip slide to the settings page, so that the later tap lands on the row.
        Host.RunFor(0.6f);
        var page = UIManager.SettingsMenuController!;
        Assert.Equal(1f, page.SoundAnimator!.GetComponent<SwitchView>()!.Position);
        Assert.Equal(0f, page.VibrateAnimator!.GetComponent<SwitchView>()!.Position);

        Tap(Row(page.SoundAnimator));
        // The default passed here is 1, so reading 0 proves that the switch really wrote its
        // value.
        Assert.Equal(0, Prefs.GetInt(CurrentGame.SoundFxKey, 1));
        Assert.Equal(SettingsSwitch.OffState, page.SoundAnimator.CurrentState());
    }

    [Fact]
    public void A_first_start_straight_into_a_level_shows_no_update_notice_in_that_run()
    {
        Remote.NewUpdateArrivedPopupConfig = "{\"showUpdatePopup\":true,\"updateMessage\":\"Fresh levels!\",\"updateButtonMessage\":\"Get it\"}";
        UpdateArrivedPopup.ResetUpdateArrivedPopup();
        Open();
        Assert.Null(UpdateArrivedPopup.activePopup);
        Open(SceneToLoad.MainMenu);
        Assert.Null(UpdateArrivedPopup.activePopup);
        // Going into a level shows nothing but still marks the notice as considered, which is why
        // the menu opened after it stays quiet too.
        Assert.Equal(1, Prefs.GetInt(UpdateArrivedPopup.ShownKey));
    }

    [Fact]
    public void The_notice_shows_once_into_the_menu_and_its_button_opens_the_stores_page()
    {
        Remote.NewUpdateArrivedPopupConfig = "{\"showUpdatePopup\":true,\"updateMessage\":\"Fresh levels!\",\"updateButtonMessage\":\"Get it\"}";
        Application.Identifier = "com.morvgames.skelvane";
        var opened = new List<string>();
        Application.UrlOpened += opened.Add;
        UpdateArrivedPopup.ResetUpdateArrivedPopup();

        Open(SceneToLoad.MainMenu);
        var popup = UpdateArrivedPopup.activePopup!;
        Assert.Equal(UpdateArrivedPopup.ObjectName, popup.GameObject.Name);
        Assert.Equal("Fresh levels!", popup.updateMessage!.Text);
        Assert.Equal("Get it", popup.updateButtonMessage!.Text);
        // Unlike the settings popup, the notice takes no touch lock.
        Assert.False(Level.InputManager.IsTouchLocked);
        popup.updateButtonMessage.GetComponentInParent<Button>()!.Press();
        Assert.Equal(["market://details?id=com.morvgames.skelvane"], opened);

        // The second menu of the same run must not show the notice again.
        Open(SceneToLoad.MainMenu);
        Assert.Null(UpdateArrivedPopup.activePopup);
        // The event is static and would otherwise keep this test's list attached.
        Application.UrlOpened -= opened.Add;
    }

    /// <summary>
    /// The first row is readable but switched off, the second is broken JSON and must log one
    /// warning, and the third is valid JSON that yields no object, so it passes without a warning.
    /// All three mark the notice as considered.
    /// </summary>
    [Theory]
    [InlineData("{\"showUpdatePopup\":false,\"updateMessage\":\"x\"}", false)]
    [InlineData("{ not json", true)]
    [InlineData("null", false)]
    public void A_notice_that_is_off_or_unreadable_shows_nothing_and_the_run_has_considered_it(string config, bool warned)
    {
        Remote.NewUpdateArrivedPopupConfig = config;
        UpdateArrivedPopup.ResetUpdateArrivedPopup();
        Open(SceneToLoad.MainMenu);
        Assert.Null(UpdateArrivedPopup.activePopup);
        Assert.Equal(1, Prefs.GetInt(UpdateArrivedPopup.ShownKey));
        Assert.Equal(warned ? 1 : 0, Logs.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("[UpdateArrived]")));
    }

    /// <summary>
    /// The request is marked and logged on both platforms, but only Android has a review manager
    /// and so makes one review request; on Linux the count stays 0.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, 0)]
    [InlineData(RuntimePlatform.Android, 1)]
    public void Rate_us_marks_the_request_and_hands_it_to_the_stores_review_flow_where_there_is_one(RuntimePlatform platform, int reviews)
    {
        Application.Platform = platform;
        Open(SceneToLoad.MainMenu);
        Assert.False(RateUsData.IsRateUsShown);

        UIManager.ShowRateUsPopup();
        // Leaves time for the request to reach the review flow before the count is read.
        Host.RunFor(0.1f);

        Assert.True(RateUsData.IsRateUsShown);
        Assert.Equal(reviews, StoreReview.ReviewRequests);
        Assert.Equal(platform == RuntimePlatform.Android, AndroidRateUsPopup.Instance.HasReviewManager);
        Assert.True(Logs.Has(LogLevel.Warning, "Rate Us Popup Requested"));
    }
}
