/*
 * Checks what the player sees of the win streak: the panel of the pre-level popup, the bag with
 * its prize icons, the lost-gift view of the lose screen and the warning popup before a retry or
 * quit. The Streak helper writes the configuration and the step first, because the views take them
 * up when they are opened. Warn builds on it and brings a level to the point where the warning is
 * up. The tests then tap real buttons, let time run, and compare the lives, step, locks, scene and
 * analytics.
 */
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.PreBoosters;

public sealed class StreakViewTests : PreLevelFixture
{
    /// <summary>
    /// Sets up a streak of the given number of steps and the current step. Each test calls it
    /// before it opens anything, and only the capped step is written, not the unclamped streak.
    /// </summary>
    private void Streak(int steps, int step)
    {
        Remote.ConsecutiveWinConfig = PreBoosterTexts.Streak(steps);
        ConsecutiveWinConfigManager.Initialize(Remote);
        PreBoosterUserDataManager.ConsecutiveWinStepId = step;
    }

    private static ConsecutiveWinUIHandler Panel => Popup.consecutiveWinUIHandler!;

    /// <summary>
    /// The bar is 260 long and slides in from the left: x = -260 * (1 - step / steps), so 1 of 4
    /// gives -195 and a full 3 of 3 gives 0. Markers stand at the same positions for the steps in
    /// between, one fewer than the steps: for 3 steps at -260 + 86.67 = -173.33 and at -86.67.
    /// </summary>
    [Theory]
    [InlineData(4, 1, "1/4", -195f, new[] { -195f, -130f, -65f })]
    [InlineData(5, 0, "0/5", -260f, new[] { -208f, -156f, -104f, -52f })]
    [InlineData(3, 3, "3/3", 0f, new[] { -173.33333f, -86.66667f })]
    public void The_panel_shows_the_step_on_its_bar_with_a_marker_between_steps(int steps, int step, string text, float bar, float[] markers)
    {
        Streak(steps, step);
        OpenFromMenu();
        PreBoosterManager.HidePreBoosterPopup();
        PreBoosterManager.ShowPreBoosterPopup(null); // a second opening makes no second set of markers

        Assert.Equal(text, Panel._progressBarText!.Text);
        Assert.Equal(bar, Panel._progressBar!.LocalPosition.X, 3);
        var made = Panel._stepBarParent!.Children.Select(c => c.LocalPosition.X).ToArray();
        // The markers are shifted by the panel's xOffset, the bar is not. The comparison covers
        // the count as well, so doubled markers from the second opening would fail here.
        Assert.Equal(markers.Select(m => m + Panel.xOffset), made, (a, b) => MathF.Abs(a - b) < 0.01f);
        Assert.True(Panel._unlockedItemsContainer!.ActiveSelf);
        Assert.False(Panel._lockedItemsContainer!.ActiveSelf);
        // Step 0 has no prize to show, so the closed bag stands in for the visualizer. From step 1
        // on it is the other way round.
        Assert.Equal(step == 0, Panel._closedBag!.ActiveSelf);
        Assert.Equal(step > 0, Panel._bagVisualizer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Before_the_introduction_the_panel_only_shows_its_unlock_level()
    {
        Remote.ConsecutiveWinConfig = PreBoosterTexts.Streak(3, enableLevel: 30);
        ConsecutiveWinConfigManager.Initialize(Remote);
        PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone = false;
        OpenFromMenu();

        Assert.False(PreBoosterManager.IsConsecutiveWinActive);
        Assert.Equal("Unlocks at level 30", Panel._unlockLevelText!.Text);
        Assert.True(Panel._lockedItemsContainer!.ActiveSelf);
        Assert.False(Panel._unlockedItemsContainer!.ActiveSelf);
        // The locked panel builds no markers at all, it does not merely hide them.
        Assert.Equal(0, Panel._stepBarParent!.ChildCount);
        Assert.False(PreBoosterManager.PreBoosterFTUE!.IsRunning);
    }

    [Fact]
    public void A_step_past_the_bag_sprites_shows_the_last_sprite_and_says_so_once()
    {
        Streak(7, 6);
        OpenFromMenu();
        var bag = Panel._bagVisualizer!;

        bag.Init(7);

        Assert.Same(bag.BagImages[^1], bag.BagReference!.Sprite);
        // The opening at step 6 and the direct Init(7) together may leave one warning in the log,
        // so repeated drawing does not flood it.
        Assert.Single(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("No bag sprite"));
    }

    [Fact]
    public void The_prize_icons_of_a_full_step_stay_on_the_bag()
    {
        // This is a string.Format pattern, so the JSON braces are doubled and {0} and {1} take the
        // type and the X position.
        const string Sprite = "{{\"type\":{0},\"Scale\":{{\"X\":1,\"Y\":1,\"Z\":1}},\"SpritePosition\":{{\"X\":{1},\"Y\":0,\"Z\":0}},\"SpriteRotation\":{{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}}}";
        string sprites = string.Join(",", string.Format(CultureInfo.InvariantCulture, Sprite, 0, -90),
            string.Format(CultureInfo.InvariantCulture, Sprite, 1, 0), string.Format(CultureInfo.InvariantCulture, Sprite, 2, 90));
        // Items is left empty: the three icons expected below come from the sprite orientation
        // entries.
        Remote.ConsecutiveWinConfig = "{\"EnableLevel\":1,\"Steps\":[{\"BagColorId\":0,\"Items\":[],\"SpriteOrientationData\":[" + sprites + "],\"MeshOrientationData\":[]}]}";
        ConsecutiveWinConfigManager.Initialize(Remote);
        Open();
        var canvas = GameUi.Canvas("Bag Screen", null, GameUi.PopupOrder);
        // The bag is 190 wide, so its edges lie 95 from the middle. An icon centred at 90 and
        // wider than 10 would cross the edge if its position were used unadjusted.
        var bag = WinStreakPanelView.Bag(canvas.RectTransform, "Bag", Vector2.Zero, new Vector2(190, 170));

        bag.Init(1);

        var outer = bag.GameObject.Rect()!.GetWorldCorners();
        var icons = bag.parent!.Children.ToList();
        Assert.Equal(3, icons.Count);
        foreach (var icon in icons)
        {
            var c = icon.GameObject.Rect()!.GetWorldCorners();
            // Each icon has to lie wholly inside the bag's rectangle, and touching its edge is
            // allowed.
            Assert.True(c[0].X >= outer[0].X && c[2].X <= outer[2].X && c[0].Y >= outer[0].Y && c[2].Y <= outer[2].Y,
                $"{icon.Name} at {c[0].X}..{c[2].X} leaves the bag's {outer[0].X}..{outer[2].X}");
        }
    }

    [Fact]
    public void The_lose_screen_shows_the_bag_on_the_first_restart_tap_only()
    {
        Streak(5, 2);
        Open();
        var canvas = GameUi.Canvas("Lose Screen", null, GameUi.PopupOrder);
        var view = LostGiftHandler.Build(canvas.RectTransform, Vector2.Zero);

        // ShouldHandle does more than answer: the first call shows the bag row and returns true,
        // which holds the restart back. Later the same call returns false because the loss has
        // been shown.
        Assert.True(view.ShouldHandle());
        Assert.True(view._bagsContainer!.ActiveSelf);
        Assert.True(view._consecutiveWinText!.GameObject.ActiveSelf);
        Assert.False(view._seasonPassIcon!.ActiveSelf);
        Assert.True(view.IsConsecutiveWinHandled);
        // the one row shown sits in the middle of the view, no empty band where the season-pass row would go
        float middle = MiddleY(view.GameObject.Rect()!);
        Assert.Equal(middle, MiddleY(view._bagsContainer.Rect()!), 1f);
        Assert.Equal(middle, MiddleY(view._consecutiveWinText.RectTransform), 1f);
        Assert.False(view.ShouldHandle()); // the second tap goes through
    }

    /// <summary>
    /// Takes the lowest and highest of the four corners, so their order does not matter: heights 10
    /// and 50 give 30.
    /// </summary>
    private static float MiddleY(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        return (corners.Min(c => c.Y) + corners.Max(c => c.Y)) / 2f;
    }

    [Fact]
    public void At_step_zero_without_a_season_pass_step_nothing_warns()
    {
        Streak(5, 0);
        Open();
        var canvas = GameUi.Canvas("Lose Screen", null, GameUi.PopupOrder);

        Assert.False(LostGiftHandler.Build(canvas.RectTransform, Vector2.Zero).ShouldHandle());
        // NeedToShow opens the popup when it returns true, so the next line also checks that a
        // false answer left nothing on the screen.
        Assert.False(ConsecutiveWinQuitPopup.NeedToShow(RetryType.Retry));
        Assert.False(ConsecutiveWinQuitPopup.IsActive);
    }

    // a level at stake with a streak step, whose retry asks for the warning
    private ConsecutiveWinQuitPopup Warn(RetryType type)
    {
        Streak(5, 2);
        Open();
        Assert.True(Host.StepUntil(() => !Level.InputManager.IsTouchLocked, 900), "the level start kept touch"); // the bag's props land first
        // Puts a life at stake, so the tests can see whether a button collects it or leaves it.
        CurrentGame.PotentialLifeLost = 1;
        // True means the warning is now up and the caller must wait for it. The second call is
        // refused while it is active.
        Assert.True(ConsecutiveWinQuitPopup.NeedToShow(type));
        Assert.False(ConsecutiveWinQuitPopup.NeedToShow(type)); // one at a time
        // Gives the popup time to come up before a test taps it.
        Host.RunFor(0.4f);
        return ConsecutiveWinQuitPopup.ActivePopup!;
    }

    [Fact]
    public void The_warning_shows_the_face_of_its_type_and_its_main_button_resets_the_streak_and_takes_one_life()
    {
        var popup = Warn(RetryType.Retry);
        Assert.Equal($"Level {Level.selectedIndex}", popup._titleText!.Text);
        Assert.True(popup.retryButton!.GameObject.ActiveSelf);
        Assert.False(popup.quitButton!.GameObject.ActiveSelf || popup.tryAgainButton!.GameObject.ActiveSelf);
        Assert.True(popup._bagsContainer!.ActiveSelf);
        Assert.True(Level.InputManager.IsTouchLocked);
        int lives = CurrentGame.Lives;

        // The point is taken once, before the first tap, so the second tap lands on the same spot
        // while the popup is going away. The pair must cost one life and report one failed level.
        var at = Skelvane.Bot.BotSession.ScreenPoint(popup.retryButton.Transform);
        Tap(at);
        Tap(at);
        Host.RunFor(0.5f);

        Assert.Equal(lives - 1, CurrentGame.Lives);
        Assert.Equal(0, PreBoosterUserDataManager.ConsecutiveWinStepId);
        // The stake is cleared when the life is taken. Left at 1, it would be charged again at the
        // next start.
        Assert.Equal(0, CurrentGame.PotentialLifeLost);
        Assert.False(Level.LevelActive);
        Assert.False(ConsecutiveWinQuitPopup.IsActive);
        Assert.Null(ConsecutiveWinQuitPopup.ActivePopup);
        Assert.True(Popup.IsShown);
        Assert.Equal("Retry", PlayText.Text);
        Assert.Equal(1, Level.TimerLockCount); // the pre-level popup's own
        Assert.Single(Analytics.Records, r => r.Kind == OrvastiAnalyticsKind.LevelFailed);
    }

    [Fact]
    public void Crossing_a_retry_warning_goes_back_to_the_game_with_its_locks_released()
    {
        var popup = Warn(RetryType.Retry);
        int lives = CurrentGame.Lives;

        Tap(popup.crossButton!);
        Host.RunFor(0.5f);

        // Closing with the cross undoes the warning: touch and the timer run again, and neither
        // the streak nor a life is spent.
        Assert.False(popup.IsAlive());
        Assert.False(Level.InputManager.IsTouchLocked);
        Assert.Equal(0, Level.TimerLockCount);
        Assert.Equal(2, PreBoosterUserDataManager.ConsecutiveWinStepId);
        Assert.Equal(lives, CurrentGame.Lives);
        Assert.True(Level.LevelActive);
    }

    /// <summary>
    /// With a return level of 5, level 3 goes back into the game and level 6 to the main menu.
    /// </summary>
    [Theory]
    [InlineData(3, 5, SceneToLoad.Game)]
    [InlineData(6, 5, SceneToLoad.MainMenu)]
    public void Crossing_a_try_again_warning_gives_up_and_pays_the_life_keeping_the_streak(int level, int returnLevel, SceneToLoad view)
    {
        // The return level and the selected level are set before Warn, since Warn opens the level.
        Remote.mainMenuReturnLevel = returnLevel;
        Level.selectedIndex = level;
        var popup = Warn(RetryType.TryAgain);
        int lives = CurrentGame.Lives;

        Tap(popup.crossButton!);
        FinishTransitions();

        Assert.Equal(view, UIManager.LoadedScene);
        Assert.Equal(lives - 1, CurrentGame.Lives);
        Assert.Equal(2, PreBoosterUserDataManager.ConsecutiveWinStepId);
        var giveUp = Assert.Single(Analytics.Records, r => r.Name == ConsecutiveWinQuitPopup.GiveUpEvent);
        // The event reports the hearts left after the life was paid, not those before.
        Assert.Equal(lives - 1, Convert.ToInt32(giveUp.Parameters["heart"], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Quitting_through_the_warning_goes_to_the_menu()
    {
        var popup = Warn(RetryType.Quit);

        Tap(popup.quitButton!);
        FinishTransitions();

        Assert.Equal(SceneToLoad.MainMenu, UIManager.LoadedScene);
        Assert.Equal(0, PreBoosterUserDataManager.ConsecutiveWinStepId);
        // Quitting counts as one failed level and, unlike the cross of a try-again warning, gives
        // up the streak.
        Assert.Single(Analytics.Records, r => r.Kind == OrvastiAnalyticsKind.LevelFailed);
    }

    [Fact]
    public void The_retry_screen_warns_first_when_a_streak_step_is_at_stake()
    {
        Streak(5, 2);
        Open();
        Assert.True(Host.StepUntil(() => !Level.InputManager.IsTouchLocked, 900));
        int lives = CurrentGame.Lives;
        RetryPopup.Show(RetryType.Retry);
        Host.RunFor(0.4f);

        Tap(RetryPopup.Current!.confirmButtons[RetryType.Retry]);
        Host.RunFor(0.5f);

        // The confirm button has only swapped the retry screen for the warning. Lives and step
        // stay as they were until the warning is answered.
        Assert.True(ConsecutiveWinQuitPopup.IsActive);
        Assert.False(RetryPopup.IsActive);
        Assert.Equal(lives, CurrentGame.Lives);
        Assert.Equal(2, PreBoosterUserDataManager.ConsecutiveWinStepId);
    }
}
