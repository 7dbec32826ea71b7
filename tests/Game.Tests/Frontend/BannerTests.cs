/*
 * Follows the start banner through its life: waiting for the feature popup, locking touch with the
 * countdown over the sheet, flying the countdown to its layout place, and giving touch back. The
 * constructor stops the fixture from ending the banner on open, so each test meets it running or
 * still waiting. Time is moved by stepping the host, and taps cut the run short. The touch lock,
 * the sheet and the countdown's place are the state that shows which phase the banner is in.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Frontend;

/// <summary>The banner at the start of a level: the countdown over a dark sheet, then in its place.</summary>
public sealed class BannerTests : FrontendFixture
{
    public BannerTests() => EndBannerOnOpen = false;

    /// <summary>
    /// Includes inactive objects, so the banner is still found if it is switched off.
    /// </summary>
    private static StartingBGAnimation Banner => GameObject.FindFirstObjectByType<StartingBGAnimation>(true)!;

    private static Vector3 TimerAt => UIManager.InGameCanvasController!.TimerTransform!.Position;

    /// <summary>The countdown's place in the layout of the in-level canvas.</summary>
    private static Vector2 TimerPlace => UIManager.InGameCanvasController!.TimerTransform!.GameObject.Rect()!.AnchoredPosition;

    private static readonly Vector2 LaidOut = new(0f, -255f);

    /// <summary>Opens the level with the feature popup open from the scene's start.</summary>
    private void OpenUnderFeaturePopup()
    {
        Action<GameScene.Context> part = _ => NewFeaturePopup.isActive = true;
        GameScene.AddPart(part);
        // The part is registered globally, so it is removed even when Open throws; otherwise later
        // tests would open with the popup flag set.
        try { Open(); }
        finally { GameScene.RemovePart(part); }
    }

    [Fact]
    public void The_countdown_waits_at_the_centre_over_the_sheet_then_flies_to_its_place_and_touch_returns()
    {
        Open();
        Host.Step(Frame);

        var banner = Banner;
        Assert.True(Level.InputManager.IsTouchLocked);
        Assert.Equal(StartingBGAnimation.SheetAlpha, banner.DurationBackground!.Alpha, 3);
        // Compares world positions to show the countdown centred on the sheet, while TimerPlace
        // shows that it has left its layout position.
        Assert.Equal(banner.DurationBackground.Transform.Position, TimerAt);
        Assert.NotEqual(LaidOut, TimerPlace);

        // At 1.1 s the lock must still hold, and 0.35 s later all must be over, so the whole run
        // ends between about 1.1 and 1.45 s.
        Host.RunFor(1.1f);
        Assert.True(Level.InputManager.IsTouchLocked);
        Host.RunFor(0.35f);

        Assert.True(banner.IsFinished);
        Assert.False(banner.DurationBackground.GameObject.ActiveSelf);
        Assert.False(Level.InputManager.IsTouchLocked);
        Assert.Equal(banner.durationInitialPosition, TimerAt);
        Assert.Equal(LaidOut, TimerPlace);
    }

    [Fact]
    public void A_tap_in_its_first_moments_ends_it_at_once()
    {
        Open();
        Host.RunFor(0.3f);

        Tap(new Vector2(Screen.Width / 2f, Screen.Height * 0.3f));

        Assert.True(Banner.IsFinished);
        Assert.False(Banner.DurationBackground!.GameObject.ActiveSelf);
        Assert.False(Level.InputManager.IsTouchLocked);
        Assert.Equal(LaidOut, TimerPlace);
        Assert.False(Level.FirstMoveMade); // the tap that ends it is no move
    }

    [Fact]
    public void A_tap_before_it_began_ends_it_too()
    {
        OpenUnderFeaturePopup();
        Host.RunFor(0.5f);
        // While it waits for the popup the banner holds no touch lock.
        Assert.False(Level.InputManager.IsTouchLocked);

        Tap(new Vector2(Screen.Width / 2f, Screen.Height * 0.3f));
        NewFeaturePopup.isActive = false;
        // Two seconds would cover a full run, so finding the sheet off and touch free shows that
        // closing the popup did not start the banner after all.
        Host.RunFor(2f);

        Assert.True(Banner.IsFinished);
        Assert.False(Banner.DurationBackground!.GameObject.ActiveSelf);
        Assert.False(Level.InputManager.IsTouchLocked);
    }

    [Fact]
    public void It_waits_for_the_feature_popup_and_then_runs()
    {
        OpenUnderFeaturePopup();
        // Longer than a complete run, so an unfinished banner here means that it has not begun.
        Host.RunFor(2f);
        Assert.False(Banner.IsFinished);
        Assert.False(Level.InputManager.IsTouchLocked);

        NewFeaturePopup.isActive = false;
        // A single step after the popup closes is enough for the banner to start and take the
        // lock.
        Host.Step(Frame);
        Assert.True(Level.InputManager.IsTouchLocked);
        Host.RunFor(1.5f);
        Assert.True(Banner.IsFinished);
        Assert.False(Level.InputManager.IsTouchLocked);
    }

    [Fact]
    public void It_gives_its_key_back_even_with_the_more_lives_popup_open_which_keeps_its_own()
    {
        Open();
        Host.Step(Frame);
        SceneTransition.LoadingScene = SceneToLoad.MainMenu; // past the popup's guard, as when it opens over a level
        MoreLivesPopup.Show();
        Assert.True(MoreLivesPopup.IsActive);

        Host.RunFor(1.5f);

        Assert.True(Banner.IsFinished);
        var input = (PointerOnlyInput)Level.InputManager;
        // Locks are held per key. The banner returns only its own, so touch stays locked until the
        // popup hides and gives back the other.
        Assert.False(input.HasLock(Banner));
        Assert.True(input.HasLock(MoreLivesPopup.TouchKey));
        MoreLivesPopup.Current!.Hide();
        Assert.False(input.IsTouchLocked);
    }

    [Theory]
    [InlineData("normal", null)]
    [InlineData("hard", 1)]
    [InlineData("veryHard", 2)]
    public void Hard_and_very_hard_levels_show_their_banner(string difficulty, int? shown)
    {
        // Difficulty is looked up by level name, for example {"Level 1":"hard"}, and must be set
        // before the level opens.
        Remote.allLevelHardness = "{\"Level 1\":\"" + difficulty + "\"}";
        Open();
        var banners = Manager.difficultyCanvases;
        // For a normal level shown is null, which equals no index, so each banner has to be absent
        // or inactive. Otherwise only the one at the given index may be active.
        for (int i = 0; i < banners.Count; i++)
            Assert.Equal(i == shown, banners[i] != null && banners[i]!.ActiveSelf);
    }
}
