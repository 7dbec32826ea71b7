/*
 * Plays small boards with the booster bar on screen, taps its buttons and reads back the button
 * state, active boosters, stored counts, sounds and logged events. Unlock levels and stored counts
 * are set before the level is opened. A tap can be refused, open the buy popup, start the time
 * freeze at once, or leave the magnet waiting in ActiveBoosters, where nothing is spent until it
 * is used.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boosters;

/// <summary>The bar under the board: its order, its wait for the first move, its greying, its tutorial and the taps on its buttons.</summary>
public sealed class BarTests : BoosterFixture
{
    [Fact]
    public void The_bar_shows_the_boosters_in_unlock_order_whatever_the_template_order_with_settings_last()
    {
        Remote.timeFreezeUnlockLevel = 3;
        Remote.propellerUnlockLevel = 0;
        Remote.magnetUnlockLevel = 2;
        Play(Base());
        // Follows the unlock levels set above: 0, 2, then 3.
        BoosterKind[] expected = [BoosterKind.Propeller, BoosterKind.Magnet, BoosterKind.TimeFreeze];

        // The first pass checks the bar as the level built it, the second after Init has rebuilt
        // it from reversed templates; both must give the same order.
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.Equal(expected, Bar.boosterInstances.Select(b => b.Kind));
            for (int i = 0; i < expected.Length; i++) Assert.Equal(i, Bar.boosterInstances[i].Transform.GetSiblingIndex());
            Assert.Equal(Bar.Transform.ChildCount - 1, Bar.settingsButton!.Transform.GetSiblingIndex());
            Assert.Equal(["Propeller", "Magnet", "Time Freeze"], Flow.boosters.Select(b => b.name));
            // the bar made again from its templates in the reverse order
            Bar.boosters.Reverse();
            Bar.icons.Reverse();
            Bar.Init();
            Frames(1);
        }

        // the locked ones say from which level they can be used
        Assert.False(Freeze.unlocked);
        Assert.True(Freeze.lockIcon!.Enabled);
        Assert.False(Freeze.activeIcon!.Enabled);
        Assert.Equal("Level 3", Freeze.levelReqText!.Text);
        Assert.Equal("Level 2", Magnet.levelReqText!.Text);
        Assert.False(Button(BoosterKind.Propeller).levelReqText!.Enabled);
    }

    [Fact]
    public void Buttons_wait_at_60_percent_for_the_first_pick_but_the_booster_of_this_level_is_usable_at_once_as_the_first_move()
    {
        FreezeUnlocksHere();
        SetCount(Booster.TimeFreezeName, 1);
        SetCount(Booster.MagnetName, 1);
        Play(Base());
        Frames(2);
        Assert.Equal(0.6f, Magnet.activeBG!.Alpha, 3);
        Assert.Equal(1f, Freeze.activeBG!.Alpha, 3);

        // The magnet has one use in stock, so this tap is refused because no move has been made,
        // not because the count is empty.
        Tap(Magnet);
        Assert.Empty(TheLevel.ActiveBoosters);
        Assert.False(Level.FirstMoveMade);

        Tap(Freeze);
        Assert.True(Level.FirstMoveMade);
        Assert.Contains(Freeze, TheLevel.ActiveBoosters);
        // Three seconds pass with the freeze running, and the level timer must still read exactly
        // zero.
        RunFor(3f);
        // the countdown started with the freeze and is held by it from the same frame
        Assert.Equal(0f, TheLevel.LevelTimer!.elapsed);
        Assert.Equal(1f, Magnet.activeBG.Alpha, 3);

        Tap(Magnet);
        Assert.Contains(Magnet, TheLevel.ActiveBoosters);
    }

    [Theory]
    [InlineData(Reason.TimeOut)]
    [InlineData(Reason.Bomb)]
    public void A_fail_cancels_a_waiting_booster_unspent_and_greys_every_button_until_the_level_goes_on(Reason reason)
    {
        SetCount(Booster.MagnetName, 1);
        // Three seconds let the countdown run out within the eight second wait below; in the bomb
        // case 60 seconds keep the timer from ending the level first.
        var record = Base(duration: reason == Reason.TimeOut ? 3 : 60);
        if (reason == Reason.Bomb) record.Settlers.Add(Bomber(3, 3, 2, 3));
        var level = Started(record);
        Tap(Magnet);
        Assert.Contains(Magnet, level.ActiveBoosters);

        Assert.True(Until(() => ResultPopup.IsActive, 8f), "the level did not fail");
        Assert.Equal(reason, ResultPopup.Current!.reason);
        Assert.Empty(level.ActiveBoosters);
        // The use is taken from the count when the magnet acts, not when it is tapped, so
        // cancelling leaves the count at 1.
        Assert.Equal(1, Magnet.Count);
        Assert.Equal(0f, Magnet.highlight!.Alpha, 3);
        Assert.All(Bar.boosterInstances, b => Assert.True(b.disabled));
        Assert.True(Bar.top!.ActiveSelf);
        Assert.False(Bar.topBooster!.ActiveSelf);

        KeepPlaying(level, reason);
        Assert.All(Bar.boosterInstances, b => Assert.False(b.disabled));
    }

    [Fact]
    public void The_first_use_tutorial_locks_the_board_enables_only_its_booster_and_gives_the_quit_button_back_afterwards()
    {
        FreezeUnlocksHere();
        SetCount(Booster.MagnetName, 2);
        var level = Play(Base());
        // Grants a free use while the stored count is zero, which is why the test ends with free
        // cleared and the count still at 0.
        Freeze.GetBooster(true);
        var quit = Bar.topQuitButton!;
        Bar.StartTutorial(Freeze);
        Frames(1);

        Assert.True(level.InputManager.IsTouchLocked);
        Assert.False(quit.ActiveSelf);
        Assert.True(Bar.tutorialTextArea!.ActiveSelf);
        Assert.Equal("Tap Time Freeze to use it!", Bar.tutorialText!.Text);
        Assert.True(Freeze.tutorialArrow!.image!.Enabled);
        Assert.True(Freeze.screenDarkener.IsAlive());
        Assert.False(Freeze.disabled);
        Assert.True(Magnet.disabled);
        Assert.False(Bar.settingsButtonEnabled);

        // With two magnets in stock, only the tutorial's lock on the other buttons can stop this
        // tap.
        Tap(Magnet);
        Assert.Empty(level.ActiveBoosters);
        Tap(Freeze);
        Frames(1);
        Assert.False(level.InputManager.IsTouchLocked);
        Assert.False(Bar.tutorialTextArea.ActiveSelf);
        Assert.False(Freeze.screenDarkener.IsAlive());
        // the freeze gives the other buttons back as it starts
        Assert.False(Magnet.disabled);
        // The tutorial is over, but the quit button stays hidden while the freeze runs and returns
        // once its duration has passed.
        Assert.False(quit.ActiveSelf);

        RunFor(Remote.timeFreezeDuration + 0.6f);
        Assert.True(quit.ActiveSelf);
        Assert.False(Freeze.onTutorial);
        Assert.False(Freeze.free);
        Assert.Equal(0, Freeze.Count);
    }

    public enum TapCase { Disabled, Locked, BeforeFirstMove, AlreadyActive, UsesLeft, FreeUse, NoneLeft, NegativeCount }

    /// <summary>
    /// After the case come the stored count, whether a freeze is running at the end, whether the
    /// buy popup opens, and the count left. For AlreadyActive, the setup tap takes 2 down to 1 and
    /// the tested tap takes nothing more.
    /// </summary>
    [Theory]
    [InlineData(TapCase.Disabled, 2, false, false, 2)]
    [InlineData(TapCase.Locked, 2, false, false, 2)]
    [InlineData(TapCase.BeforeFirstMove, 2, false, false, 2)]
    [InlineData(TapCase.AlreadyActive, 2, true, false, 1)]
    [InlineData(TapCase.UsesLeft, 2, true, false, 1)]
    [InlineData(TapCase.FreeUse, 0, true, false, 0)]
    [InlineData(TapCase.NoneLeft, 0, false, true, 0)]
    [InlineData(TapCase.NegativeCount, -3, false, true, -3)]
    public void A_tap_on_the_time_freeze(TapCase tap, int stored, bool freezes, bool buys, int storedAfter)
    {
        if (tap == TapCase.Locked) Remote.timeFreezeUnlockLevel = 2;
        SetCount(Booster.TimeFreezeName, stored);
        Play(Base());
        if (tap != TapCase.BeforeFirstMove) FirstPick();
        Frames(20);
        if (tap == TapCase.Disabled) Freeze.DisableButton();
        if (tap == TapCase.FreeUse) Freeze.GetBooster(true);
        if (tap == TapCase.AlreadyActive) Tap(Freeze);
        // Read after the setup, so the sound of the first tap in the AlreadyActive case is not
        // counted.
        int uiSounds = SoundCount(SoundType.UI);

        Tap(Freeze);

        Assert.Equal(freezes, TheLevel.FreezeTimer != null);
        Assert.Equal(buys, BoosterPopup.IsActive);
        Assert.Equal(storedAfter, Prefs.GetInt(Booster.TimeFreezeName, 0));
        // a refused tap is silent, a second tap on a running freeze too; the popup sounds as it opens
        int sounds = tap switch
        {
            TapCase.Disabled or TapCase.Locked or TapCase.BeforeFirstMove or TapCase.AlreadyActive => 0,
            TapCase.NoneLeft or TapCase.NegativeCount => 2,
            _ => 1,
        };
        Assert.Equal(uiSounds + sounds, SoundCount(SoundType.UI));
        if (buys) Assert.NotEqual(System.Numerics.Vector3.One, Freeze.Transform.LocalScale); // the punch
        if (tap == TapCase.FreeUse)
        {
            Assert.False(Freeze.free);
            Assert.True(Freeze.plus!.Enabled);
            var use = Assert.Single(Transactions(Booster.TimeFreezeName + "_use"));
            // A free use is logged as one spent with a final amount of 0, although the stored
            // count was 0 before it and stays there.
            Assert.Equal((-1L, 0L), (use.Amount, use.FinalAmount));
        }
        if (tap == TapCase.UsesLeft) Assert.Equal("1", Badge(Freeze));
        if (tap == TapCase.NegativeCount)
        {
            Assert.True(Freeze.plus!.Enabled);
            // bought over a count below 0, the pack is stored as it is
            CurrentGame.Money = Remote.timeFreezeBuyPrice;
            var popup = BoosterPopup.activePopup!;
            // The popup grows as it opens; the buy button is tapped once it has reached full size.
            Assert.True(Until(() => popup.insideBgr!.Transform.LocalScale.X == 1f, 1f));
            Tap(popup.buyButton!);
            // Starting from -3, the count becomes the full pack, not the pack less three.
            Assert.Equal(Remote.timeFreezeBuyAmount, Freeze.Count);
        }
    }

    [Fact]
    public void A_second_tap_on_a_waiting_booster_takes_it_back_with_nothing_spent()
    {
        SetCount(Booster.MagnetName, 2);
        var level = Started(Base());
        Tap(Magnet);
        RunFor(0.3f);
        Assert.Equal(1f, Magnet.highlight!.Alpha, 3);
        // While the magnet waits, the other booster and the settings button are blocked and the
        // top bar is swapped for the booster's title.
        Assert.True(Freeze.disabled);
        Assert.False(Bar.settingsButtonEnabled);
        Assert.True(Bar.topBooster!.ActiveSelf);
        Assert.Equal("Magnet", Bar.title!.Text);

        Tap(Magnet);
        RunFor(0.12f);
        Assert.Empty(level.ActiveBoosters);
        Assert.Equal(2, Magnet.Count);
        Assert.Equal(0f, Magnet.highlight.Alpha, 3);
        Assert.False(Freeze.disabled);
        Assert.True(Bar.settingsButtonEnabled);
        Assert.True(Bar.top!.ActiveSelf);
        Assert.False(Bar.topBooster.ActiveSelf);
        // Taking the booster back must not be reported as a use, just as it leaves the count at 2.
        Assert.Empty(Events("booster_used"));
    }
}
