/*
 * Checks the lives refill popup by pressing it through the virtual pointer and then reading coins,
 * lives, analytics records and the shown popup. The tests that need it open start in
 * OpenOutOfLives, which stores zero lives and a coin balance, starts the clock and lets the menu
 * raise the popup. From there they buy hearts, detour through the shop or watch a video, running
 * the host between steps because popups take time to close or return.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Tests.Progression;

/// <summary>The refill popup of the main menu, pressed with the pointer.</summary>
public sealed class MoreLivesTests : ProgressionFixture
{
    private static MoreLivesPopup Popup => MoreLivesPopup.Current!;

    /// <summary>The menu with no life left: it offers the refill as it opens.</summary>
    private void OpenOutOfLives(int coins)
    {
        WriteResource(ShopConfigContainer.ResourcePath, Shop.Catalogue.Container(Shop.Catalogue.Section("Coins",
            Shop.Catalogue.Offer("coins", PurchaseMethod.Free, Shop.Catalogue.Item("coin", 1000)))));
        // Lives and coins are stored before the menu opens, because the popup comes up with the
        // menu and no test calls Show for it here.
        Prefs.SetInt(CurrentGame.LivesKey, 0);
        CurrentGame.Money = coins;
        StartClock();
        OpenMenu();
        Opened(Popup);
        Assert.Equal("900", Popup.priceText!.Text);
    }

    [Fact]
    public void A_refill_with_enough_coins_sells_a_full_set_of_hearts_once()
    {
        OpenOutOfLives(1000);
        Assert.Equal("0", Popup.lives!.livesCountText!.Text);
        // 1000 - 900 leaves 100. A second sale would break the balance, and a second attempt of
        // either kind would break the single event.
        PressTwice(Popup.buyButtonComponent!); // the second as the popup goes
        Assert.Equal(5, CurrentGame.Lives);
        Assert.Equal(100, CurrentGame.Money);
        Assert.Single(Events("heartrefill_purchased"));
        Assert.True(Manager.IsHeartAnimating);
        Host.RunFor(2f);
        Assert.False(MoreLivesPopup.Current.Exists());
        Assert.Equal("Full", Manager.menuLife!.livesTimerText!.Text);
    }

    [Fact]
    public void Too_few_coins_lead_to_the_shop_and_a_coin_purchase_brings_the_popup_back()
    {
        OpenOutOfLives(100);
        Press(Popup.buyButtonComponent!);
        Assert.Single(Events("heartrefill_cantafford"));
        Assert.Equal(0, CurrentGame.Lives);
        Assert.Equal(100, CurrentGame.Money);
        Assert.True(Manager.shopOpenedWithMoreLives);
        Host.RunFor(1f);
        Assert.False(MoreLivesPopup.Current.Exists());

        // Passing MoreLivesSource ties this purchase to the popup's detour. The coins go 100 +
        // 1000 = 1100, and the refill then leaves 200.
        ShopController.TryGettingOffer("coins", UIManager.MoreLivesSource, null);
        Assert.True(Host.StepUntil(() => MoreLivesPopup.IsActive, 600), "the popup did not come back");
        Opened(Popup);
        Host.RunFor(2f);
        Press(Popup.buyButtonComponent!);
        Assert.Equal(5, CurrentGame.Lives);
        Assert.Equal(200, CurrentGame.Money);
    }

    [Theory]
    [InlineData(AdsStatus.completed, 1, false)]
    [InlineData(AdsStatus.failed, 0, true)]
    public void A_rewarded_video_gives_one_heart_only_when_watched_to_the_end(AdsStatus outcome, int lives, bool stillOpen)
    {
        OpenOutOfLives(0);
        Assert.True(Popup.DisabledRewardedButton!.ActiveSelf); // no ad manager runs here to say one is ready
        Press(Popup.rewardedButton!);
        Press(Popup.rewardedButton!); // pressed again while the video plays: one video
        Assert.Equal(["rewarded:" + MoreLivesPopup.RewardedItem], Ads.Shown);
        // The outcome is set only after both presses, so the second press meets a video still
        // without a result. Reading it puts the status back to none.
        Ads.RewardedStatus = outcome;
        Host.RunFor(1f);
        Assert.Equal(lives, CurrentGame.Lives);
        Assert.Equal(stillOpen, MoreLivesPopup.IsActive);
        Assert.Equal(AdsStatus.none, Ads.RewardedStatus);
    }

    [Fact]
    public void The_coin_bar_leads_to_the_shop()
    {
        OpenOutOfLives(0);
        Press(Popup.coinBarButton!);
        Assert.Contains(Events(UIManager.StoreOpenedEvent), e => (string)e.Parameters["source"] == MoreLivesPopup.CoinBarSource);
        Host.RunFor(1f);
        Assert.False(MoreLivesPopup.Current.Exists());
    }

    [Fact]
    public void Nothing_opens_while_the_scene_is_being_opened_as_the_level()
    {
        Open(SceneToLoad.Game);
        // The loading scene is set by hand, so Show meets a transition to the level without one
        // running.
        SceneTransition.LoadingScene = SceneToLoad.Game;
        MoreLivesPopup.Show();
        Assert.False(MoreLivesPopup.Current.Exists());
    }
}
