/*
 * Checks the popups that announce a new booster or feature, and what closing them gives.
 * OpenUnlocking sets the remote unlock level and free amounts, then opens level 1 so that the
 * popup comes up by itself. After the press on the close button the tests advance the host in
 * small slices to either side of a landing or a fade. The static flags FreeBoosterGiven and
 * NewFeatureShowed outlive a scene reload and decide what a replay gives or shows.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Progression;

/// <summary>The booster and feature unlock popups a level opens with, closed with the pointer.</summary>
public sealed class UnlockTests : ProgressionFixture
{
    /// <summary>
    /// This property hides the Booster type in expressions, so the type's constants need their full
    /// name in this class.
    /// </summary>
    private static NewBoosterPopup Booster => NewBoosterPopup.Current!;

    /// <summary>
    /// Asks whichever input implementation the level has about one particular lock, where
    /// IsTouchLocked would not tell whose it is. An unknown implementation counts as unlocked.
    /// </summary>
    private bool HasTouchLock(object key) => Level.InputManager switch
    {
        PointerOnlyInput p => p.HasLock(key),
        InputManager m => m.HasTouchLock(key),
        _ => false,
    };

    private Booster Button(BoosterKind kind) => BoosterController.Instance!.BoosterOfKind(kind)!;

    /// <summary>Level 1 unlocks the booster of that kind; the level opens under its popup.</summary>
    private void OpenUnlocking(BoosterKind kind, int freeAmount)
    {
        // Any kind other than the propeller is treated as the time freeze. The values must be set
        // before Open, which raises the popup.
        if (kind == BoosterKind.Propeller) Remote.propellerUnlockLevel = 1;
        else Remote.timeFreezeUnlockLevel = 1;
        Remote.propellerFreeAmount = freeAmount;
        Remote.timeFreezeFreeAmount = freeAmount;
        Levels(1, 2);
        EndBannerOnOpen = false;
        Open();
        Opened(Booster);
        Assert.True(HasTouchLock(NewBoosterPopup.touchLockObject));
        Assert.Equal("New Booster Popup", Booster.GameObject.Name);
    }

    [Fact]
    public void The_first_unlock_stores_the_free_stock_at_once_and_its_icons_then_the_free_use_fly_in()
    {
        OpenUnlocking(BoosterKind.Propeller, 2);
        var propeller = Button(BoosterKind.Propeller);
        var popup = Booster;
        Assert.Equal("Propeller", popup.BoosterName!.Text);
        Press(popup.closeButton!);
        // stored with the flag: quitting while the icons fly loses nothing
        Assert.Equal(2, propeller.Count);
        Assert.True(NewBoosterPopup.FreeBoosterGiven);
        // Count is the stored stock and is complete at once; virtualCount rises as the icons land
        // on the bar.
        Assert.Equal(0, propeller.virtualCount);
        Assert.False(HasTouchLock(NewBoosterPopup.touchLockObject));

        // flights at 0 and 0.1 s land after 0.75 s; the free use leaves at 0.3 s
        Host.RunFor(0.8f);
        Assert.Equal(1, propeller.virtualCount);
        Host.RunFor(0.15f);
        Assert.Equal(2, propeller.virtualCount);
        Assert.False(propeller.free);
        Host.RunFor(0.15f);
        Assert.True(propeller.free);
        // gone 0.8 s after the half-second fade
        Host.RunFor(0.1f);
        Assert.True(popup.IsAlive());
        Host.RunFor(0.15f);
        Assert.False(popup.IsAlive());
        Assert.Equal(2, propeller.Count);
        var t = Assert.Single(Analytics.Records, r => r.Name == Skelvane.Game.Obstacles.Booster.PropellerName && r.Source == Skelvane.Game.Obstacles.Booster.PropellerName + "_tutorial");
        // The tutorial record counts the stock of 2 and the one free use, which makes 3.
        Assert.Equal((3L, 3L), (t.Amount, t.FinalAmount));
    }

    [Fact]
    public void After_a_loss_the_same_unlock_gives_only_the_free_use_and_its_tutorial()
    {
        // The raised flag stands for an earlier attempt that already received the stock, so the
        // amount of 2 set below must not be given.
        NewBoosterPopup.FreeBoosterGiven = true;
        OpenUnlocking(BoosterKind.TimeFreeze, 2);
        var freeze = Button(BoosterKind.TimeFreeze);
        var popup = Booster;
        Press(popup.closeButton!);
        Assert.Equal(0, freeze.Count);
        Host.RunFor(0.9f);
        Assert.True(freeze.free);
        Assert.True(freeze.onTutorial); // the tutorial waits for a tap on the booster
        Assert.True(Level.InputManager.IsTouchLocked);
        // The popup is due to go at 0.5 + 0.6 = 1.1 seconds; the checks on either side fall at
        // 1.05 and 1.15.
        Host.RunFor(0.15f);
        Assert.True(popup.IsAlive());
        Host.RunFor(0.1f); // 0.6 s after the fade
        Assert.False(popup.IsAlive());
        Assert.Equal(0, freeze.Count);
    }

    [Fact]
    public void A_free_stock_of_0_sends_only_the_free_use_at_0_1_seconds()
    {
        // Leaving at 0.1 and flying for 0.75, the free use lands at 0.85, between the checks at
        // 0.8 and 0.9.
        OpenUnlocking(BoosterKind.Propeller, 0);
        var propeller = Button(BoosterKind.Propeller);
        Press(Booster.closeButton!);
        Host.RunFor(0.8f);
        Assert.False(propeller.free);
        Host.RunFor(0.1f);
        Assert.True(propeller.free);
        Assert.Equal(0, propeller.Count);
    }

    [Fact]
    public void A_restart_during_the_flight_keeps_the_stock_and_the_replay_gives_the_free_use_only()
    {
        OpenUnlocking(BoosterKind.Propeller, 2);
        Press(Booster.closeButton!);
        // At 0.2 seconds no icon has landed yet, the first being due at 0.75. The stock survives
        // because closing stored it, and the flag keeps the second close from making it 4.
        Host.RunFor(0.2f);
        Open(); // the scene goes with the icons in the air
        Opened(Booster);
        var propeller = Button(BoosterKind.Propeller);
        Assert.Equal(2, propeller.Count);
        Press(Booster.closeButton!);
        Host.RunFor(1.5f);
        Assert.Equal(2, propeller.Count);
        Assert.True(propeller.free);
    }

    [Fact]
    public void A_record_that_is_no_booster_record_closes_with_a_line_and_gives_nothing()
    {
        Levels(1, 2);
        Open();
        // Shown directly, with a name that matches no booster record. Closing must still release
        // the touch lock and leave the flag down, so that a real unlock can give its stock later.
        NewBoosterPopup.Show(new PopupConfig { name = "Rocket", text = "?" });
        Opened(Booster);
        Press(Booster.closeButton!);
        Host.RunFor(1.5f);
        Assert.True(Logs.Has(LogLevel.Warning, "[NewBoosterPopup] \"Rocket\" is not among the level flow's booster records"));
        Assert.False(NewBoosterPopup.FreeBoosterGiven);
        Assert.False(NewBoosterPopup.Current.Exists());
        Assert.False(Level.InputManager.IsTouchLocked);
    }

    [Fact]
    public void A_feature_shows_once_until_the_next_win()
    {
        // The unlock level matches level 1, so opening that level brings the popup up without a
        // call to Show.
        Flow.features = [new PopupConfig { name = "Ice", levelToUnlockID = 1, icon = "snowball", text = "Ice thaws." }];
        Levels(1, 2);
        EndBannerOnOpen = false;
        Open();
        var popup = NewFeaturePopup.Current!;
        Opened(popup);
        Assert.Equal(("New Feature Popup", "Ice", "Ice thaws."), (popup.GameObject.Name, popup.FeatureName!.Text, popup.FeatureText!.Text));
        Assert.True(NewFeaturePopup.NewFeatureShowed);
        Press(popup.closeButton!);
        // Unlike the booster popup, which frees its lock on the press, this one holds it through
        // the fade. The 0.6 second run covers that.
        Assert.True(HasTouchLock(NewFeaturePopup.touchLockObject)); // until the fade ends
        Host.RunFor(0.6f);
        Assert.False(popup.IsAlive());
        Assert.False(HasTouchLock(NewFeaturePopup.touchLockObject));

        Open(); // lost and replayed: not again
        Assert.False(NewFeaturePopup.Current.Exists());
        // The win lowers the flag that kept the replay quiet, and the same feature can then be
        // shown again.
        ResultPopup.Show(Reason.Win);
        Assert.False(NewFeaturePopup.NewFeatureShowed);
        NewFeaturePopup.Show(Flow.features[0]);
        Assert.True(NewFeaturePopup.isActive);
    }
}
