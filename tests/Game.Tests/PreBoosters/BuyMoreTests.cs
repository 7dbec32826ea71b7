/*
 * Plays the purchase of a pack of pre-boosters through the real popups, with taps and stepped
 * frames. OpenBuyMore brings a test to the open buy-more popup with no stock and a chosen number
 * of coins; from there the test taps buy and checks money, stock, analytics and which popups
 * remain. With too few coins the route depends on where the player is: the store opens over the
 * popup in the level view, and the shop tab replaces it in the menu.
 */
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.PreBoosters;

public sealed class BuyMoreTests : PreLevelFixture
{
    /// <summary>
    /// Read afresh on each use, because the popup can close and be opened again within a test.
    /// </summary>
    private static MorePreBoosterPopup More => MorePreBoosterPopup.Current!;

    // the pre-level popup from the menu with the type at no stock, then its buy-more popup
    private void OpenBuyMore(PreBoosterType type, int coins, bool inLevel = false)
    {
        if (inLevel)
        {
            Open();
            Host.RunFor(0.2f);
            // The stock must be zero before the pre-level popup is shown, since tapping a button
            // without stock is what leads to the buy-more popup.
            Stock(type, 0);
            PreBoosterManager.ShowPreBoosterPopup(RetryType.Retry);
        }
        else
        {
            OpenMenu();
            Stock(type, 0);
            Tap(UIManager.MainMenuController!.ActivePlayButton!.GetComponent<Button>()!);
        }
        Host.RunFor(0.4f);
        // Coins are set before the tap, so the buy-more popup opens with the amount the test
        // wants.
        CurrentGame.Money = coins;
        TapButton(type);
        Host.RunFor(0.4f);
        Assert.True(MorePreBoosterPopup.IsActive);
    }

    [Theory]
    [InlineData(33.4f, 3, 101)]
    [InlineData(300.5f, 3, 902)]
    [InlineData(10f, 3, 30)]
    public void The_price_is_the_ceiling_of_cost_times_pack_in_single_precision(float cost, int pack, int price) =>
        Assert.Equal(price, MorePreBoosterPopup.Price(new ShrinkConfig { Cost = cost, OfferPopupItemCount = pack }));

    [Fact]
    public void The_popup_names_the_type_its_pack_and_price()
    {
        OpenBuyMore(PreBoosterType.ExtraTime, 5000);

        Assert.Equal("Extra Time", More._titleText!.Text);
        Assert.Equal("Gives +30 seconds of playtime", More._descriptionText!.Text);
        Assert.Equal("x3", More._amountText!.Text);
        Assert.Equal("902", More._costText!.Text);
    }

    [Fact]
    public void Buying_counts_the_button_up_as_the_icons_land_then_shows_the_stock()
    {
        OpenBuyMore(PreBoosterType.Shrink, 5000);
        Stock(PreBoosterType.Shrink, 2); // two left somewhere meanwhile: the count starts from them
        var button = ButtonOf(PreBoosterType.Shrink);
        // Holds each distinct label the button shows, with the seconds since the tap.
        var seen = new List<(string text, double time)>();

        Tap(More.buyButton!);
        double start = Time.UnscaledTimeAsDouble;
        for (int i = 0; i < 120; i++)
        {
            var standBy = button._virtualIndicatorText!;
            // the stand-by count while the icons fly, then the real count once the last has landed
            string shown = standBy.GameObject.ActiveInHierarchy ? standBy.Text
                : seen.Count > 0 && button._indicatorText!.GameObject.ActiveInHierarchy ? "real " + button._indicatorText.Text : "";
            // A label is added only when it differs from the last one, so 120 frames shrink to the
            // four steps of the count.
            if (shown.Length > 0 && (seen.Count == 0 || seen[^1].text != shown)) seen.Add((shown, Time.UnscaledTimeAsDouble - start));
            Host.Step(Frame);
        }

        Assert.Equal(["2", "3", "4", "real 5"], seen.Select(s => s.text));
        // Starts at 2 because the gap before the first landing is the icons' flight time; only the
        // landings after it, 3 to 4 and 4 to 5, are 0.2 s apart, give or take two frames.
        for (int i = 2; i < seen.Count; i++) Assert.InRange(seen[i].time - seen[i - 1].time, 0.2 - 2 * Frame, 0.2 + 2 * Frame);
        Assert.False(button._virtualIndicatorText!.GameObject.ActiveInHierarchy);
        Assert.True(button._indicatorText!.GameObject.ActiveInHierarchy);
        Assert.Equal("5", button._indicatorText.Text);
        // Two in stock plus a pack of three makes five.
        Assert.Equal(5, PreBoosterUserDataManager.GetUserData(PreBoosterType.Shrink)!.Amount);
        Assert.Equal(5000 - 902, CurrentGame.Money);
        Assert.True(Popup.IsShown);
        Assert.False(MorePreBoosterPopup.IsActive);

        var sent = Analytics.Records;
        var pack = Assert.Single(sent, r => r.Kind == OrvastiAnalyticsKind.Transaction && r.Name == "Shrink");
        // The pack's transaction carries the amount bought, 3, and the stock after it, 5; the
        // coins spent are a separate transaction with a negative amount.
        Assert.Equal((3L, 5L, "Shrink_buy"), (pack.Amount, pack.FinalAmount, pack.Source));
        Assert.Single(sent, r => r.Kind == OrvastiAnalyticsKind.Transaction && r.Name == "coin" && r.Source == "prebooster_Shrink_buy" && r.Amount == -902);
        Assert.Single(sent, r => r.Name == "prebooster_purchased");
    }

    [Fact]
    public void A_double_tap_on_buy_buys_once()
    {
        OpenBuyMore(PreBoosterType.ClearLine, 5000);
        // The point is taken before the first tap, so the second tap lands on the same spot even
        // if the popup is already closing.
        var at = Skelvane.Bot.BotSession.ScreenPoint(More.buyButton!.Transform);
        // Keeps the instance for the late call, whatever Current has become by then.
        var more = More;

        Tap(at);
        Tap(at);
        more.OnBuyButtonClicked(); // and a late call on the closing popup

        Assert.Equal(3, PreBoosterUserDataManager.GetUserData(PreBoosterType.ClearLine)!.Amount);
        Assert.Equal(5000 - 902, CurrentGame.Money);
    }

    [Fact]
    public void Short_of_coins_in_the_level_view_the_store_opens_over_the_popup_and_nothing_is_taken()
    {
        OpenBuyMore(PreBoosterType.Shrink, 100, inLevel: true);

        Tap(More.buyButton!);
        Host.RunFor(0.4f);

        Assert.True(IAPPopup.IsActive);
        Assert.True(MorePreBoosterPopup.IsActive);
        // 100 coins fall short of the price of 902, so neither coins nor stock may change.
        Assert.Equal(100, CurrentGame.Money);
        Assert.Equal(0, PreBoosterUserDataManager.GetUserData(PreBoosterType.Shrink)!.Amount);
        Assert.Single(Analytics.Records, r => r.Name == "prebooster_cantafford" && (string)r.Parameters["prebooster"] == "Shrink");
    }

    [Fact]
    public void Short_of_coins_in_the_menu_the_shop_tab_opens_and_a_coin_purchase_brings_the_popup_back_once()
    {
        OpenBuyMore(PreBoosterType.ExtraTime, 100);

        Tap(More.buyButton!);
        Host.RunFor(0.5f);

        Assert.False(MorePreBoosterPopup.IsActive);
        Assert.False(Popup.IsShown);
        Assert.Equal(CurrentNavigationBarState.shop, UIManager.NavBarController!._state);
        // The listener is what reopens the popup after a coin purchase; a second one left over
        // from another visit would reopen it twice.
        Assert.Equal(1, IAPPurchaseCompleteHandler.CoinPurchasedListeners);

        // back to the popup and to the shop once more: still one listener
        PreBoosterManager.ShowPreBoosterPopup(null);
        Host.RunFor(0.4f);
        TapButton(PreBoosterType.ExtraTime);
        Host.RunFor(0.4f);
        // The money bar is another way to the shop and registers the same listener.
        Tap(More.moneyBarButton!);
        Host.RunFor(0.5f);
        Assert.Equal(1, IAPPurchaseCompleteHandler.CoinPurchasedListeners);

        IAPPurchaseCompleteHandler.RaiseCoinPurchased();
        Host.RunFor(0.4f);
        Assert.True(MorePreBoosterPopup.IsActive);
        Assert.Equal(PreBoosterType.ExtraTime, More._preBoosterType);
        // The listener removes itself once used, so a later coin purchase does not bring the popup
        // back.
        Assert.Equal(0, IAPPurchaseCompleteHandler.CoinPurchasedListeners);
    }
}
