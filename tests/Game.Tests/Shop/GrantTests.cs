/*
 * Opens a scene and reads the effect of a purchase from CurrentGame, the popups, the menu and the
 * analytics. All tests but the last call Handler.OnPurchaseComplete directly with an offer, its
 * items, a success flag and a restore flag, so no store takes part. The last goes through
 * ShopController, because it is about which listeners are still attached after a reload. Values to
 * compare with are read after Open, since opening the scene sets up the game state.
 */
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Tests.Shop;

/// <summary>The scene's grant handler turns each purchase outcome into coins, lives, boosters, the ad-free mode or the gold pass.</summary>
public sealed class GrantTests : StoreSceneFixture
{
    private long Unix => Now.ToUnixTimeSeconds();

    [Fact]
    public void CoinsAndMagnetsAreGrantedWithTheirTransactionsAndTheCoinEventOnce()
    {
        Open();
        int money = CurrentGame.Money, coinEvents = 0;
        IAPPurchaseCompleteHandler.OnCoinPurchased += () => coinEvents++;
        // Clears what opening the scene recorded, leaving only the transactions of this purchase
        // to compare.
        Analytics.Clear();

        Handler.OnPurchaseComplete(Offer(), [Item("coin", 500), Item("booster_magnet", 3)], true, false);

        Assert.Equal(money + 500, CurrentGame.Money);
        Assert.Equal(3, CurrentGame.GetBoosterCount("booster_magnet"));
        Assert.Equal(1, coinEvents);
        // A record holds the amount granted, the balance after the grant and the source name, so
        // it also shows that the coins were added before it was written.
        Assert.Equal([new OrvastiAnalyticsRecordView(500, money + 500, "IAP_coin")], Transactions("coin"));
        Assert.Equal([new OrvastiAnalyticsRecordView(3, 3, "booster_magnet_buy")], Transactions("booster_magnet"));
        Assert.False(PurchaseFailPopup.IsActive);
    }

    [Fact]
    public void ARestoreGivesBackOnlyTheAdFreeModeThenShowsTheNotice()
    {
        Open();
        int money = CurrentGame.Money, noAds = 0;
        IAPPurchaseCompleteHandler.OnNoAdsPurchased += () => noAds++;
        var button = new GameObject("No Ads Button");
        UIManager.Instance!.NoAdsButtons.Add(button);

        // The coins are in the list on purpose: with the restore flag set they must be left out,
        // or each restore would pay them again.
        Handler.OnPurchaseComplete(Offer(), [Item("no_ads", 1), Item("coin", 100)], true, true);

        Assert.True(IAPPurchaseCompleteHandler.NoAdsPurchased);
        Assert.Equal(1, noAds);
        Assert.False(button.ActiveSelf);
        Assert.Equal(money, CurrentGame.Money);
        // the menu's restore handling shows the notice from the next frame on, once nothing flies
        Assert.False(RestorePurchasePopup.IsActive);
        Host.RunFor(0.1f);
        Assert.True(RestorePurchasePopup.IsActive);
    }

    /// <summary>
    /// With 1800 seconds left the grant began 1800 seconds ago; its length grows to 7200 and 7200 -
    /// 1800 = 5400 remain. With -600 it began 4200 seconds ago and is over, so the start moves to
    /// now and the full 3600 remain.
    /// </summary>
    [Theory]
    [InlineData(1800, 5400)]
    [InlineData(-600, 3600)]
    public void InfiniteLivesGoOntoARunningGrantOrStartAfreshWhenItHasRunOut(int left, int remaining)
    {
        Open();
        // a grant of an hour, started so that `left` seconds of it remain now
        CurrentGame.InfiniteLivesStartTime = (Unix - (3600 - left)).ToString(CultureInfo.InvariantCulture);
        CurrentGame.InfiniteLives = 3600;
        // Kept to show whether the handler moved the start or only lengthened the grant.
        long start = long.Parse(CurrentGame.InfiniteLivesStartTime, CultureInfo.InvariantCulture);

        Handler.OnPurchaseComplete(Offer(), [Item("infinite_life", 3600)], true, false);

        long newStart = long.Parse(CurrentGame.InfiniteLivesStartTime, CultureInfo.InvariantCulture);
        Assert.Equal(remaining, newStart + CurrentGame.InfiniteLives - Unix);
        if (left > 0) Assert.Equal(start, newStart);
        else Assert.Equal(Unix, newStart);
    }

    [Fact]
    public void TheGoldPassItemActivatesTheGoldTrack()
    {
        // The gold pass is tested in the main menu, which is given half a second to settle before
        // the purchase arrives.
        Open(SceneToLoad.MainMenu);
        Host.RunFor(0.5f);
        Handler.OnPurchaseComplete(Offer(), [Item("season_pass", 1)], true, false);
        Assert.True(Skelvane.Game.Progression.SpUserDataManager.HasGoldPass);
        Assert.Contains("purchased", Raised);
    }

    [Fact]
    public void AFailureShowsThePurchaseFailedPopupAndGrantsNothing()
    {
        Open();
        int money = CurrentGame.Money;
        Handler.OnPurchaseComplete(Offer(), [], false, false);
        Assert.True(PurchaseFailPopup.IsActive);
        Assert.Equal(money, CurrentGame.Money);
        PurchaseFailPopup.Current!.okButton!.Press();
        // The popup needs time to close after the press; Current becomes null only once it has
        // gone.
        Host.RunFor(0.4f);
        Assert.Null(PurchaseFailPopup.Current);
    }

    [Fact]
    public void APurchaseMadeInTheMenuTakesItBackToItsHomePage()
    {
        Open(SceneToLoad.MainMenu);
        Host.RunFor(0.5f);
        UIManager.Instance!.OpenShop(UIManager.NavShopSource);
        Host.RunFor(0.5f);
        // Page -1 is the state with the shop open, so the later 0 proves that the purchase moved
        // the menu.
        Assert.Equal(-1, UIManager.SlidingTabsManager!.currentPage);

        Handler.OnPurchaseComplete(Offer(), [Item("coin", 10)], true, false);

        Assert.Equal(0, UIManager.SlidingTabsManager.currentPage);
        Assert.Equal(CurrentNavigationBarState.home, UIManager.NavBarController!._state);
    }

    [Fact]
    public void AStorePopupLeftOpenOverASceneReloadHearsNoLaterPurchase()
    {
        Open();
        IAPPopup.Show("gold_for_continue");
        Host.RunFor(0.5f);
        // Held in a local because Current is null after the reload, while the old button still has
        // to be examined.
        var exit = IAPPopup.Current!.ExitButton!;
        Assert.True(exit.Interactable);

        Open(); // the level reloads under the open popup
        Assert.Null(IAPPopup.Current);
        int money = CurrentGame.Money;
        // Goes through the shop so that whatever is still subscribed to its events hears the
        // purchase.
        ShopController.TryGettingOffer("daily_free_coins", "test", null);
        Host.RunFor(0.5f);

        // the new scene's handler granted; the old popup's handlers went with it
        Assert.True(CurrentGame.Money > money);
        Assert.True(exit.Interactable);
    }
}
