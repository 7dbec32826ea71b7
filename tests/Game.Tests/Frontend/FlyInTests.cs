/*
 * Tests the reward flights: bursts of coins, hearts and booster icons, and the jumping token. Each
 * test opens the menu or level, asks UIManager or the token for a flight with a counting callback,
 * then steps the host and checks objects, flags, sounds and calls. The shared rule is that a
 * callback comes exactly once, whether the flight lands, is stopped or cannot start. Flights also
 * wait for each other: hearts for the coin launch, coins for the first token landing, and the
 * restore notice for the coins to land.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Frontend;

public sealed class FlyInTests : FrontendFixture
{
    private static RectTransform Flying => Manager.ParticleParent!;

    /// <summary>
    /// Counts only active images with the icon's sprite, including those whose parents are
    /// inactive.
    /// </summary>
    private static int Count(string icon) =>
        Flying.GameObject.GetComponentsInChildren<Image>(true).Count(i => i.Sprite == GameIcons.Icon(icon) && i.GameObject.ActiveSelf);

    /// <summary>
    /// Clips are matched by the prefix and the enum name, so the number covers all plays of that
    /// sound so far in the test.
    /// </summary>
    private int Heard(SoundType sound) => Played.Played.Count(p => p.clip == "Sfx/" + sound);

    [Theory]
    [InlineData(5000)]
    [InlineData(1)]
    public void A_coin_burst_flies_ten_coins_whatever_the_amount_and_the_counter_counts_up_as_they_land(int amount)
    {
        OpenMenu();
        int calls = 0;
        // The balance is raised before the burst, so the bar must show balance minus amount until
        // the coins land and must catch up afterwards.
        CurrentGame.ChangeMoney(amount, "level_complete", false, 1);
        int balance = CurrentGame.Money;

        UIManager.SpawnCoins(amount, () => calls++);
        Host.RunFor(0.6f);

        Assert.Equal(10, Count("coin"));
        // Two flags mark two moments: IsCoinsInstantiated turns true once the last coin is
        // launched, IsCoinAnimating turns false once the flight is over.
        Assert.True(Manager.IsCoinAnimating);
        Assert.False(Manager.IsCoinsInstantiated);
        Assert.Equal(Math.Max(0, balance - amount), Level.mainMenuDefaultMoneyBar!.virtualMoney); // held back until they land
        Host.RunFor(3f);
        Assert.Equal(1, calls);
        Assert.Equal(0, Count("coin"));
        Assert.False(Manager.IsCoinAnimating);
        Assert.True(Manager.IsCoinsInstantiated);
        Assert.Equal(balance, Level.mainMenuDefaultMoneyBar.virtualMoney);
        Assert.Equal(10, Heard(SoundType.CoinAdded));
    }

    /// <summary>
    /// Infinite lives fly ten hearts whatever the amount. With neither an amount nor infinite lives
    /// nothing flies, yet the callback still comes.
    /// </summary>
    [Theory]
    [InlineData(3, false, 3)]
    [InlineData(0, true, 10)]
    [InlineData(0, false, 0)]
    public void Hearts_fly_by_amount_or_ten_for_infinite_lives_and_always_call_back(int amount, bool infinite, int hearts)
    {
        OpenMenu();
        int calls = 0;
        UIManager.SpawnHeart(amount, infinite, () => calls++);
        Host.RunFor(0.6f);
        Assert.Equal(hearts, Count("heart"));
        Host.RunFor(2f);
        Assert.Equal(1, calls);
        Assert.True(Manager.IsHeartsInstantiated);
        Assert.False(Manager.IsHeartAnimating);
        Assert.Equal(hearts, Heard(SoundType.LifeAdded));
    }

    [Fact]
    public void Hearts_wait_until_every_coin_is_launched()
    {
        OpenMenu();
        // Coins have to be requested first, since the hearts then find a launch in progress and
        // hold back.
        UIManager.SpawnCoins(100, null);
        UIManager.SpawnHeart(3, false, null);
        Host.RunFor(0.6f);
        // After the same 0.6 s a burst of hearts on its own is already visible, so none here means
        // that they are waiting.
        Assert.Equal(0, Count("heart"));
        Assert.False(Manager.IsCoinsInstantiated);
        Assert.True(Host.StepUntil(() => Manager.IsCoinsInstantiated, 120));
        Host.RunFor(0.1f);
        Assert.True(Count("heart") > 0);
    }

    [Fact]
    public void A_tab_change_mid_burst_clears_the_objects_puts_the_flags_back_and_calls_every_waiter_once()
    {
        OpenMenu();
        int coins = 0, hearts = 0, icons = 0;
        CurrentGame.ChangeMoney(300, "shop", false, 1);
        UIManager.SpawnCoins(300, () => coins++);
        UIManager.SpawnHeart(2, false, () => hearts++);
        UIManager.SpawnBoosterIcons(Templates.Get(FlyInTemplates.Magnet), 3, () => icons++);
        Host.RunFor(0.3f);
        // Makes sure that something is in flight; without it the clearing below would prove
        // nothing.
        Assert.True(Flying.Transform.ChildCount > 0);

        Bar.OnShopClick();
        Host.Step(Frame);

        Assert.Equal(0, Flying.Transform.ChildCount);
        Assert.False(Manager.IsCoinAnimating || Manager.IsHeartAnimating || Manager.IsIconsAnimating);
        // The launch flags go back to true, their resting state, so that whatever waits on them is
        // not stuck.
        Assert.True(Manager.IsCoinsInstantiated && Manager.IsHeartsInstantiated);
        Assert.Equal((1, 1, 1), (coins, hearts, icons));
        Assert.Equal(CurrentGame.Money, Level.mainMenuDefaultMoneyBar!.virtualMoney);
        // Runs past the time the flights would have taken, to catch a leftover tween that calls
        // back a second time.
        Host.RunFor(2f);
        Assert.Equal((1, 1, 1), (coins, hearts, icons));

        // the restore notice is not kept waiting by what was stopped
        Manager.HandleRestorePurchasePopup();
        Host.RunFor(0.5f);
        Assert.True(RestorePurchasePopup.IsActive);
    }

    [Fact]
    public void The_restore_notice_waits_for_the_coins_to_land()
    {
        OpenMenu();
        UIManager.SpawnCoins(50, null);
        Manager.HandleRestorePurchasePopup();
        Host.RunFor(0.5f);
        // The notice stays hidden while coins are in the air, and opens on the step after the
        // animation flag drops.
        Assert.False(RestorePurchasePopup.IsActive);
        Assert.True(Host.StepUntil(() => !Manager.IsCoinAnimating, 300));
        Host.Step(Frame);
        Assert.True(RestorePurchasePopup.IsActive);
    }

    [Fact]
    public void Booster_icons_land_on_the_play_button_which_bumps_each_time()
    {
        OpenMenu();
        int calls = 0;
        UIManager.SpawnBoosterIcons(Templates.Get(FlyInTemplates.Propeller), 1, () => calls++);
        Host.RunFor(0.25f);
        // An amount of 1 still sends five icons, and each landing plays its own sound.
        Assert.Equal(5, Count("propeller"));
        Assert.True(Manager.IsIconsAnimating);
        Host.RunFor(2f);
        Assert.Equal(1, calls);
        Assert.False(Manager.IsIconsAnimating);
        Assert.Equal(0, Count("propeller"));
        Assert.Equal(5, Heard(SoundType.LifeAdded));
        // The bumps must leave no trace: the button ends at its normal scale.
        Assert.Equal(Vector3.One, UIManager.MainMenuController!.ActivePlayButton!.Transform.LocalScale);
    }

    [Fact]
    public void An_icon_flight_that_cannot_start_finishes_its_own_burst_and_leaves_other_tweens_running()
    {
        OpenMenu();
        // With no play button active the icons have nowhere to land.
        foreach (var b in UIManager.MainMenuController!.playButtons) b.SetActive(false);
        bool other = false;
        // Set to fire at 5 s, long after the test ends. It is still active only if the failed
        // burst stopped its own tweens and not all of them.
        var unrelated = Tweens.DelayedCall(5f, () => other = true);
        int calls = 0;

        UIManager.SpawnBoosterIcons(Templates.Get(FlyInTemplates.Magnet), 1, () => calls++);
        Host.RunFor(0.5f);

        Assert.Equal(1, calls);
        Assert.False(Manager.IsIconsAnimating);
        Assert.Equal(0, Flying.Transform.ChildCount);
        Assert.True(unrelated.IsActive);
        Assert.False(other);
    }

    [Fact]
    public void Bursts_that_cannot_run_in_the_level_view_call_back_at_once()
    {
        Open();
        Level.money!.GameObject.SetActive(false);
        int calls = 0;

        UIManager.SpawnCoins(10, () => calls++);
        // The coin callback comes within the call itself, before any step. The other two are
        // checked one step later.
        Assert.Equal(1, calls);
        UIManager.SpawnHeart(2, false, () => calls++);
        UIManager.SpawnBoosterIcons(Templates.Get(FlyInTemplates.Magnet), 1, () => calls++);
        Host.Step(Frame);
        Assert.Equal(3, calls);
        Assert.Equal(0, Flying.Transform.ChildCount);
    }

    [Fact]
    public void A_flight_bulges_to_one_side_and_its_mirror_to_the_other_ending_a_little_further_right()
    {
        var forward = Vector3.UnitZ;
        // The line runs from (2, 0) to (-2, 4) with its middle at (0, 2). A bulge of 1.5 at right
        // angles shifts that by about 1.06 on each axis, to roughly (1.06, 3.06).
        var (_, leftMiddle, leftEnd) = UIManager.CurvePoints(new Vector3(2f, 0f, 0f), new Vector3(-2f, 4f, 0f), forward, 1.5f, 0.01f);
        var (_, rightMiddle, rightEnd) = UIManager.CurvePoints(new Vector3(-2f, 0f, 0f), new Vector3(2f, 4f, 0f), forward, 1.5f, 0.01f);

        // the middle lies 1.5 off the straight line, at right angles to it, mirrored between the two
        Assert.Equal(1.5f, Vector3.Distance(leftMiddle, new Vector3(0f, 2f, 0f)), 3);
        Assert.True(leftMiddle.X > 0f);
        Assert.Equal(-leftMiddle.X, rightMiddle.X, 4);
        Assert.Equal(leftMiddle.Y, rightMiddle.Y, 4);
        Assert.Equal(new Vector3(-2f, 4f, 0f), leftEnd);
        // Only the flight to the right gets the last argument added to its end: 2 + 0.01 = 2.01.
        // The left one ends exactly on its target.
        Assert.Equal(new Vector3(2.01f, 4f, 0f), rightEnd);
        // no distance: no bulge
        Assert.Equal(Vector3.One, UIManager.CurvePoints(Vector3.One, Vector3.One, forward, 1.5f, 0.01f).middle);
    }

    /// <summary>
    /// Builds a new landing place on each call, under the same parent as the flying objects.
    /// </summary>
    private static Transform Target()
    {
        var target = UI.Create("Token Target", Manager.ParticleParent!);
        target.Set(new(1, 1), new(1, 1), new(0.5f), new(-200, -300), new(100, 100));
        return target.Transform;
    }

    [Fact]
    public void Three_tokens_show_plus_three_punch_three_times_and_complete_once_even_when_stopped_later()
    {
        OpenMenu();
        var token = UIManager.JumpingToken!;
        var target = Target();
        int calls = 0, landings = 0;
        // Despite its name, the event is raised for each token that lands, so a count of three
        // gives three landings.
        token.OnFirstIterationDone += () => landings++;

        token.Play(Templates.Get(FlyInTemplates.SeasonPassToken), target, target, 3, SoundType.KeyPick, true, () => calls++);
        Assert.True(token.IsActive);
        Host.RunFor(0.6f);
        Assert.Contains(token.GetComponentsInChildren<Label>(true), l => l.Text == "+3");
        Host.RunFor(2.5f);

        Assert.Equal(3, landings);
        Assert.Equal(3, token.Punches);
        Assert.Equal(3, Heard(SoundType.KeyPick));
        Assert.Equal(1, calls);
        Assert.False(token.IsActive);
        // The play is already complete, so neither way of stopping it may call back again.
        token.KillAnimations();
        UIManager.KillPurchaseAnimations();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_token_play_stopped_halfway_completes_once_and_silent_tokens_play_no_sound()
    {
        OpenMenu();
        var token = UIManager.JumpingToken!;
        int calls = 0;
        token.Play(Templates.Get(FlyInTemplates.SeasonPassToken), Target(), null, 4, SoundType.None, false, () => calls++);
        Host.RunFor(1.35f);
        Assert.True(token.IsActive);

        // Changing tabs stops the tokens and completes the play inside the click, with no step
        // needed.
        Bar.OnSettingsClick();
        Assert.Equal(1, calls);
        Assert.False(token.IsActive);
        Host.RunFor(2f);
        Assert.Equal(1, calls);
        Assert.Equal(0, Heard(SoundType.KeyPick) + Heard(SoundType.None));
    }

    /// <summary>
    /// A count of zero or less, or a missing target, each ends the play at once: the callback is
    /// checked without stepping.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-2, true)]
    [InlineData(3, false)]
    public void A_token_play_with_nothing_to_play_completes_at_once(int count, bool hasTarget)
    {
        OpenMenu();
        var token = UIManager.JumpingToken!;
        int calls = 0;
        token.Play(Templates.Get(FlyInTemplates.SeasonPassToken), hasTarget ? Target() : null, null, count, SoundType.KeyPick, false, () => calls++);
        Assert.Equal(1, calls);
        Assert.False(token.IsActive);
    }

    [Fact]
    public void Coins_asked_for_while_tokens_jump_wait_for_the_first_landing()
    {
        OpenMenu();
        var token = UIManager.JumpingToken!;
        int landings = 0;
        token.OnFirstIterationDone += () => landings++;
        // The tokens must be started before the coins are requested, or the coins would have
        // nothing to wait for.
        token.Play(Templates.Get(FlyInTemplates.SeasonPassToken), Target(), null, 2, SoundType.KeyPick, false, null);
        UIManager.SpawnCoins(20, null);
        Host.RunFor(0.5f);
        var coin = Flying.GameObject.GetComponentsInChildren<Image>(true).First(i => i.Sprite == GameIcons.Icon("coin"));
        // Spawned coins stay where they appeared while the tokens are in the air, so this position
        // must still hold at the first landing and change soon after.
        var at = coin.Transform.Position;

        Host.StepUntil(() => landings > 0, 300);
        Assert.Equal(at, coin.Transform.Position);
        Host.RunFor(0.3f);
        Assert.NotEqual(at, coin.Transform.Position);
    }
}
