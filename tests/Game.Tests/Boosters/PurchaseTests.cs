/*
 * Exercises the coin shop for boosters: the magnet's purchase popup, the failed purchase that
 * leads to the store, and the icons that fly bought uses to the bar. OpenPopup brings a level to
 * the point where the popup stands open, and the tests on the popup go on from there. The
 * recurring rule is that the stored count and the number on the badge are separate: the store
 * changes at once, while the badge follows as the icons land. The store tests ask the bar for the
 * fly-in directly.
 */
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boosters;

/// <summary>Buying a pack for coins from the purchase popup, and the icons that bring bought boosters to their buttons.</summary>
public sealed class PurchaseTests : BoosterFixture
{
    /// <summary>
    /// A constant, because the test data attributes below need values known at compile time.
    /// </summary>
    private const int Price = 900;

    /// <summary>
    /// Runs before each test, as the test framework makes a new instance per test, so price and
    /// amount are fixed before a level starts.
    /// </summary>
    public PurchaseTests()
    {
        Remote.magnetBuyPrice = Price;
        Remote.magnetBuyAmount = 3;
    }

    /// <summary>The magnet's purchase popup, opened by a tap on the empty button, sprung open.</summary>
    private BoosterPopup OpenPopup(int coins, int stored = 0)
    {
        CurrentGame.Money = coins;
        // Marks the starting money as already given, so starting the level does not add to the
        // coins set above.
        Prefs.SetInt(Level.InitialMoneyGivenKey, 1);
        Started(Base());
        // The tap opens the popup only because no magnets are stored at this moment. That is why
        // the stored amount is written afterwards.
        Tap(Magnet);
        var popup = BoosterPopup.activePopup!;
        // Waits for the scale to reach exactly 1, so later taps meet the popup at rest.
        Assert.True(Until(() => popup.insideBgr!.Transform.LocalScale.X == 1f, 1f));
        // uses that come in while the popup is open (a cloud save, a grant)
        if (stored != 0) SetCount(Booster.MagnetName, stored);
        return popup;
    }

    /// <summary>
    /// Compares each shown value with its source: the pack of 3, the price of 900 and the magnet's
    /// own text and icon. Pause and touch lock are checked apart, as time and input are held
    /// separately.
    /// </summary>
    [Fact]
    public void The_popup_offers_the_pack_in_the_level_type_theme_and_holds_the_level_still()
    {
        var popup = OpenPopup(coins: 2000);
        Assert.Equal("Magnet", popup.boosterName!.Text);
        Assert.Equal("x3", popup.countText!.Text);
        Assert.Equal("900", popup.costText!.Text);
        Assert.Equal(Magnet.buyDescription, popup.buyDescription!.Text);
        Assert.Equal(Bar.icons[Bar.TemplateIndexOf(typeof(Skelvane.Game.Obstacles.Magnet))], popup.boosterIcon!.Sprite);
        Assert.Equal(ThemeSprites.Get("popup/main/blue"), popup.mainImages[0].Sprite);
        Assert.True(TheLevel.paused);
        Assert.True(TheLevel.InputManager.IsTouchLocked);
    }

    /// <summary>
    /// With 900 coins the purchase leaves 0 coins and 3 magnets. With 899 nothing is taken or
    /// granted, the failure is logged and the store opens while the popup stays behind it.
    /// </summary>
    [Theory]
    [InlineData(Price, true)]
    [InlineData(Price - 1, false)]
    public void Coins_equal_to_the_price_buy_the_pack_and_one_short_opens_the_store_over_the_popup(int coins, bool bought)
    {
        var popup = OpenPopup(coins);
        Tap(popup.buyButton!);

        Assert.Equal(bought ? 0 : Price - 1, CurrentGame.Money);
        Assert.Equal(bought ? 3 : 0, Magnet.Count);
        Assert.Equal(bought ? 0 : 1, Events("booster_cantafford").Count());
        Assert.Equal(bought ? 1 : 0, Events("booster_purchased").Count());
        Assert.Equal(!bought, IAPPopup.IsActive);
        Assert.Equal(!bought, BoosterPopup.IsActive);
        if (bought) return;
        var store = Assert.Single(Events(UIManager.StoreOpenedEvent));
        Assert.Equal("gold_for_booster", store.Parameters["source"]);
        // behind the store the popup keeps the level still
        Assert.True(popup.HoldsTimerLock);
        Assert.True(popup.HoldsTouchLock);
    }

    /// <summary>
    /// Follows one purchase through the transaction log, the stored count and the badge. The store
    /// reads 5 before the first icon lands, while the badge passes through 3 and 4 on its way.
    /// </summary>
    [Fact]
    public void A_pack_of_3_over_2_stores_5_at_once_and_the_badge_counts_up_as_the_icons_land()
    {
        var popup = OpenPopup(coins: 5000, stored: 2);
        // SetCount changes only the stored number, so the badge has to be refreshed to begin at 2.
        Magnet.UpdateVisuals(null, false);
        Assert.Equal("2", Badge(Magnet));
        Tap(popup.buyButton!);

        var buy = Assert.Single(Transactions(Booster.MagnetName + "_buy"));
        // The transaction carries the amount added and the total after it: 3, and 2 + 3 = 5.
        Assert.Equal((3L, 5L), (buy.Amount, buy.FinalAmount));
        Assert.Equal(5, Magnet.Count);
        Assert.Single(Transactions(Booster.MagnetName + "_purchased_in_game_booster_popup"));

        var shown = new List<string?>();
        for (int f = 0; f < 120; f++)
        {
            var now = Badge(Magnet);
            // Notes a value only when it differs from the last, so 120 frames shrink to the
            // sequence of changes and a skipped number would show.
            if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
            Frames(1);
        }
        Assert.Equal(["2", "3", "4", "5"], shown);
        Assert.Equal(3, SoundCount(Skelvane.Game.Foundation.SoundType.LifeAdded));
        Assert.Equal(5, Magnet.Count);
    }

    /// <summary>
    /// Restarts the level 10 frames into the flight. The uses must already be stored by then: 2 + 3
    /// = 5 magnets, and 5000 - 900 = 4100 coins.
    /// </summary>
    [Fact]
    public void Leaving_the_level_while_the_icons_fly_keeps_the_bought_uses()
    {
        var popup = OpenPopup(coins: 5000, stored: 2);
        Tap(popup.buyButton!);
        Frames(10);
        TheLevel.RestartLevel();
        // Waits until a level with filled booster buttons is up before reading what was kept.
        Assert.True(Until(() => Level.Instance != null && BoosterController.Instance != null && BoosterController.Instance.boosterInstances.Count > 0, 5f));
        Assert.Equal(5, Prefs.GetInt(Booster.MagnetName, 0));
        Assert.Equal(4100, CurrentGame.Money);
    }

    /// <summary>
    /// Tries a second purchase and a second close by direct calls as well as by a tap, so the
    /// popup's own guard is tested and not just the touch lock. Exactly one price may be charged.
    /// </summary>
    [Fact]
    public void Taps_while_the_popup_closes_do_nothing()
    {
        var popup = OpenPopup(coins: 5000);
        Tap(popup.buyButton!);
        Assert.True(BoosterPopup.hiding);
        popup.BuyBooster();
        popup.CloseButton();
        // The popup may be gone already, and then there is no button left to tap.
        if (popup.IsAlive()) Tap(popup.buyButton!);
        RunFor(1.5f);

        Assert.Equal(5000 - Price, CurrentGame.Money);
        Assert.Equal(3, Magnet.Count);
        Assert.Single(Events("booster_purchased"));
        Assert.False(popup.IsAlive());
        Assert.False(TheLevel.paused);
        Assert.False(TheLevel.InputManager.IsTouchLocked);
    }

    /// <summary>
    /// The badges start at 1 and two icons fly to each button. Two of them rise to 3; the magnet,
    /// with 2 stored, stops at 2 though a second icon lands.
    /// </summary>
    [Fact]
    public void The_store_fly_in_waits_for_the_result_and_store_screens_then_raises_only_the_shown_counts()
    {
        CurrentGame.Money = 100;
        foreach (var name in new[] { Booster.TimeFreezeName, Booster.PropellerName, Booster.MagnetName }) SetCount(name, 1);
        Play(Base());
        // the store grants the counts first (no refresh), then asks for the fly-in of 2 of each
        SetCount(Booster.TimeFreezeName, 3);
        SetCount(Booster.PropellerName, 3);
        SetCount(Booster.MagnetName, 2); // one granted only: the icons never show more than is stored
        IAPPopup.Show("test");
        Bar.BuyBoosterFromIAP(UIManager.InGameCanvasController!.BoosterIconInstantiateTransforms, 2);
        RunFor(1f);
        Assert.Empty(FlyingIcons());

        IAPPopup.Current!.Hide();
        RunFor(0.1f);
        Assert.Empty(FlyingIcons());
        RunFor(0.15f);
        // Two icons for each of three boosters, set off between 0.1 and 0.25 s after the store was
        // hidden.
        Assert.Equal(6, FlyingIcons().Count);
        RunFor(2f);

        Assert.Empty(FlyingIcons());
        Assert.Equal(("3", "3", "2"), (Badge(Freeze), Badge(Button(BoosterKind.Propeller)), Badge(Magnet)));
        Assert.Equal((3, 3, 2), (Freeze.Count, Button(BoosterKind.Propeller).Count, Magnet.Count));
    }

    /// <summary>
    /// These unlock levels place the magnet ahead of the propeller in the bar. An icon matched to a
    /// fixed position would then start above the wrong button.
    /// </summary>
    [Fact]
    public void With_the_shipped_unlock_levels_each_store_icon_sets_off_above_its_own_booster()
    {
        Remote.timeFreezeUnlockLevel = 7;
        Remote.magnetUnlockLevel = 11;
        Remote.propellerUnlockLevel = 15;
        Play(Base());
        Assert.Equal([BoosterKind.TimeFreeze, BoosterKind.Magnet, BoosterKind.Propeller], Bar.boosterInstances.Select(b => b.Kind));
        Bar.BuyBoosterFromIAP(UIManager.InGameCanvasController!.BoosterIconInstantiateTransforms, 1);
        RunFor(0.25f);

        var icons = FlyingIcons();
        Assert.Equal(3, icons.Count);
        foreach (var icon in icons)
        {
            string sprite = icon.GetComponent<Image>()!.Sprite!.Name;
            // The flying icon is recognised by its sprite name, and its start is then compared
            // with the button of that kind.
            var kind = sprite switch { "timefreeze" => BoosterKind.TimeFreeze, "propeller" => BoosterKind.Propeller, _ => BoosterKind.Magnet };
            float above = icon.Transform.Position.X - Button(kind).Transform.Position.X;
            Assert.Equal(Bar.failOfferXOffset * Bar.OffsetUnit, above, 1);
        }
    }

    private static List<BoosterUI> FlyingIcons() => GameObject.FindObjectsByType<BoosterUI>().Where(i => i.IsAlive()).ToList();
}
