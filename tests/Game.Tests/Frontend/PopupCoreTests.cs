/*
 * Checks the shared popup core through a minimal popup, then two users of popups in the game: the
 * more-lives detour through the shop and the retry button. Showing a popup takes a touch lock and
 * a lock on the level's countdown; hiding returns the touch lock at once and the countdown lock
 * when the closing ends. The tests follow both locks through normal, repeated, failing and
 * interrupted use. The test popup is steered by static switches, so the constructor of the tests
 * resets them and registers its template before each test.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Frontend;

/// <summary>A popup class of the tests' own, on the shared core: its options and its steps are the test's to set.</summary>
public sealed class TestPopup : Popup<TestPopup>
{
    public const string TemplateName = "Tests/TestPopup";

    /// <summary>
    /// Read at each Show, so it must be set before the call. Being static, it outlasts a test.
    /// </summary>
    public static PopupOptions ShowOptions = PopupOptions.Standard;
    public static bool ThrowInTheme;
    public static bool ThrowInContents;

    public Button? okButton;
    public int presses;
    /// <summary>
    /// Goes up only when the contents step runs to its end; a throw in that step leaves it as it
    /// was.
    /// </summary>
    public int filled;

    /// <summary>
    /// Gives null when the options refuse a second popup or when the template holds no TestPopup.
    /// </summary>
    public static TestPopup? Show() => Open(TemplateName, ShowOptions, p =>
    {
        if (ThrowInContents) throw new InvalidOperationException("contents broke");
        p.filled++;
    });

    protected override void SetUIColors()
    {
        // Throws before the base colours are applied, so the core meets a theme step that did
        // nothing.
        if (ThrowInTheme) throw new InvalidOperationException("theme broke");
        base.SetUIColors();
    }

    public static void Register() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<TestPopup>();
        var view = PopupLayout.Build(root, popup, "Test", new Vector2(800, 800), closeButton: false);
        popup.okButton = PopupLayout.Button(popup, view.Panel, "Ok", "Ok", primary: true);
        // Bound through the popup, and the hide test relies on that: a press while the popup is
        // closing must leave the count at 0.
        popup.Bind(popup.okButton, () => popup.presses++);
    });
}

public sealed class PopupCoreTests : FrontendFixture
{
    public PopupCoreTests()
    {
        TestPopup.ShowOptions = PopupOptions.Standard;
        TestPopup.ThrowInTheme = TestPopup.ThrowInContents = false;
        TestPopup.Register();
    }

    /// <summary>
    /// Wraps the input of the current level on each use. To watch the input of a scene that is
    /// about to be replaced, keep the value in a local first.
    /// </summary>
    private static LockView Hand => new(Level.Instance!.InputManager);

    /// <summary>The touch locks of the level's input, whichever it is.</summary>
    private readonly struct LockView(ILevelInput input)
    {
        public bool IsTouchLocked => input.IsTouchLocked;
        /// <summary>
        /// The lock keys are read from the concrete input types. A type without an arm here reads
        /// as holding no lock, so a new kind of input would make these checks misleading.
        /// </summary>
        public bool HasTouchLock(object key) => input switch { PointerOnlyInput p => p.HasLock(key), InputManager m => m.HasTouchLock(key), _ => false };
        public int TouchLockCount => input switch { PointerOnlyInput p => p.LockCount, InputManager m => m.TouchLockCount, _ => 0 };
    }

    /// <summary>
    /// Searches the scene and does not rely on TestPopup.Current, so a popup left behind by a
    /// second show is counted too.
    /// </summary>
    private int LiveTestPopups => GameObject.FindObjectsByType<TestPopup>().Count(p => p.IsAlive());

    [Fact]
    public void Showing_takes_both_keys_and_springs_the_panel_open_even_with_the_game_clock_stopped()
    {
        Open();
        // With the game clock stopped, only a tween on real time can open the panel: scale 0 at
        // first, over half after 0.15 s, and 1 after 0.35 s in all.
        Time.TimeScale = 0f;
        int sounds = UiSounds;

        var popup = TestPopup.Show()!;

        Assert.True(TestPopup.IsActive);
        Assert.Same(popup, TestPopup.Current);
        Assert.Equal(1, popup.filled);
        Assert.True(Hand.HasTouchLock(popup));
        Assert.Equal(1, Level.TimerLockCount);
        Assert.True(Level.paused);
        Assert.Equal(sounds + 1, UiSounds);
        Assert.Equal(0f, popup.insideBgr!.Transform.LocalScale.X);
        Host.RunFor(0.15f);
        Assert.True(popup.insideBgr.Transform.LocalScale.X > 0.5f, "the panel does not scale on real time");
        Host.RunFor(0.2f);
        Assert.Equal(1f, popup.insideBgr.Transform.LocalScale.X);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Hiding_gives_touch_back_at_once_and_the_countdown_at_the_end_and_a_second_hide_does_nothing()
    {
        Open();
        var popup = TestPopup.Show()!;
        Host.RunFor(0.4f);
        int sounds = UiSounds;

        popup.Hide();
        // The second hide and the press both come while the popup is closing; together the three
        // calls may add one sound and no press.
        popup.Hide();
        popup.okButton!.Press();

        Assert.False(TestPopup.IsActive);
        Assert.False(Hand.IsTouchLocked);
        // The countdown stays locked until the popup is gone, though touch is already free.
        Assert.Equal(1, Level.TimerLockCount);
        Assert.Equal(0, popup.presses);
        Assert.Equal(sounds + 1, UiSounds);
        Host.RunFor(0.35f);
        Assert.Equal(0, Level.TimerLockCount);
        Assert.False(popup.Exists());
        Assert.Null(TestPopup.Current);
        Assert.Equal(sounds + 1, UiSounds);
    }

    [Fact]
    public void A_show_while_one_lives_leaves_one_popup_and_no_stray_key()
    {
        Open();
        var first = TestPopup.Show()!;
        var second = TestPopup.Show()!;
        // One frame lets the replaced popup go before the live ones are counted.
        Host.Step(Frame);

        Assert.False(first.Exists());
        Assert.Same(second, TestPopup.Current);
        Assert.True(TestPopup.IsActive);
        Assert.Equal(1, LiveTestPopups);
        Assert.Equal(1, Hand.TouchLockCount);
        Assert.Equal(1, Level.TimerLockCount);

        second.Hide(instant: true);
        Host.Step(Frame);
        Assert.False(Hand.IsTouchLocked);
        Assert.Equal(0, Level.TimerLockCount);
        Assert.Equal(0, LiveTestPopups);
    }

    [Fact]
    public void A_scene_reload_leaves_no_open_flag_and_no_key()
    {
        Open();
        // Both are kept from the old scene, because after the reload Hand and Level.Instance lead
        // to the new one and would say nothing about locks left behind.
        var input = Hand;
        var level = Level.Instance!;
        var popup = TestPopup.Show()!;

        Open();

        Assert.False(popup.Exists());
        Assert.False(TestPopup.IsActive);
        Assert.Null(TestPopup.Current);
        Assert.Equal(0, input.TouchLockCount);
        Assert.Equal(0, level.TimerLockCount);
        Assert.NotSame(level, Level.Instance);
    }

    [Theory]
    [InlineData("contents")]
    [InlineData("theme")]
    public void A_step_that_throws_is_logged_and_the_keys_stay_with_the_popup(string step)
    {
        // The name of the step picks the switch and also appears in the expected log line, so each
        // row proves that its own step failed.
        LoggedErrors.Expect($"[Popup] TestPopup: the {step} step failed: System.InvalidOperationException: {step} broke");
        Open();
        TestPopup.ThrowInContents = step == "contents";
        TestPopup.ThrowInTheme = step == "theme";

        var popup = TestPopup.Show()!;

        Assert.True(TestPopup.IsActive);
        Assert.True(Hand.HasTouchLock(popup));
        Assert.Equal(1, Level.TimerLockCount);
        popup.Hide(instant: true);
        Host.Step(Frame);
        Assert.False(Hand.IsTouchLocked);
        Assert.Equal(0, Level.TimerLockCount);
    }

    [Fact]
    public void The_options_of_a_class()
    {
        Open();
        var key = new object();
        // Turns every default round: the lock is held under the given key and not the popup, the
        // countdown runs on, no sound plays and the panel is at full size at once.
        TestPopup.ShowOptions = new PopupOptions { TouchLockObject = key, TimerLock = false, Sound = false, Tween = false, DestroyDelay = 0.1f, RefuseWhileAlive = true };
        int sounds = UiSounds;

        var popup = TestPopup.Show()!;
        Assert.True(Hand.HasTouchLock(key));
        Assert.False(Hand.HasTouchLock(popup));
        Assert.Equal(0, Level.TimerLockCount);
        Assert.Equal(sounds, UiSounds);
        Assert.Equal(1f, popup.insideBgr!.Transform.LocalScale.X);
        Assert.Null(TestPopup.Show()); // refused while the first lives

        Time.TimeScale = 0f;
        popup.Hide();
        Assert.False(Hand.IsTouchLocked);
        // A single frame is shorter than the 0.1 s delay, so the popup still exists although its
        // touch lock is gone.
        Host.Step(Frame);
        Assert.True(popup.Exists());
        Host.RunFor(0.15f); // the destroy waits a tenth of a second of real time
        Assert.False(popup.Exists());
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_missing_template_is_an_error_and_holds_nothing()
    {
        LoggedErrors.Expect("[Popup] The template \"Tests/TestPopup\" holds no TestPopup.");
        Open();
        // Replaces the template from the constructor with one that adds no popup component.
        Templates.Register(TestPopup.TemplateName, _ => { });
        Assert.Null(TestPopup.Show());
        Assert.False(TestPopup.IsActive);
        Assert.False(Hand.IsTouchLocked);
    }

    [Fact]
    public void The_more_lives_popup_reopened_by_both_roads_shows_once_and_the_listener_goes_with_its_manager()
    {
        OpenMenu();
        var manager = Manager;
        manager.OpenShop(UIManager.MoreLivesSource);
        manager.AddListenerForMoreLives();
        // Listening twice must leave one listener, or one purchase would reopen the popup twice.
        manager.AddListenerForMoreLives();
        Assert.Equal(1, IAPPurchaseCompleteHandler.CoinPurchasedListeners);

        // the purchase: the menu goes home for it, then the coin event
        manager.OpenMain(true, true);
        IAPPurchaseCompleteHandler.RaiseCoinPurchased();
        Host.Step(Frame);

        Assert.Equal(1, GameObject.FindObjectsByType<MoreLivesPopup>().Count(p => p.IsAlive()));
        Assert.True(MoreLivesPopup.IsActive);
        Assert.True(Hand.HasTouchLock(MoreLivesPopup.TouchKey));
        Assert.Equal(0, IAPPurchaseCompleteHandler.CoinPurchasedListeners);

        // a second detour listens again; the next scene's manager does not inherit the listener
        manager.AddListenerForMoreLives();
        Open(SceneToLoad.MainMenu);
        Assert.Equal(0, IAPPurchaseCompleteHandler.CoinPurchasedListeners);
        IAPPurchaseCompleteHandler.RaiseCoinPurchased();
        Assert.False(MoreLivesPopup.IsActive);
    }

    [Fact]
    public void The_retry_button_is_grey_and_still_until_the_first_move()
    {
        Open();
        var retry = UIManager.InGameCanvasController!.retryButtons.Single();
        Assert.False(retry.Interactable);
        Assert.Same(retry.disabledSprite, retry.image!.Sprite);

        // A real tap through the pointer, so it tests that a grey button ignores input and not
        // just that its flag is off.
        Tap(retry);
        Host.Step(Frame);
        Assert.False(RetryPopup.IsActive);

        Level.Instance!.OnFirstMoveMade();
        Host.RunFor(0.2f);
        Assert.True(retry.Interactable);
        Assert.Same(retry.normalSprite, retry.image.Sprite);
        Tap(retry);
        Assert.True(RetryPopup.IsActive);
        Assert.True(Level.paused);
    }
}
