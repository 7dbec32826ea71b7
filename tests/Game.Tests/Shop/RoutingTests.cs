/*
 * Sends one purchase request along each payment route and compares everything it leaves behind:
 * the announcement, the callback, the log, the used flag and the analytics. The constructor writes
 * a catalogue with one offer for each way of paying, before a test starts the shop. The fake
 * store, ad module and currency are then set to succeed or fail, and Buy makes the request.
 * Attempts holds the announcements and Answers the callback results.
 */
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Tests.Shop;

/// <summary>A purchase request goes by how the offer is paid; every outcome is announced once, with the callback where the route has one.</summary>
public sealed class RoutingTests : ShopFixture
{
    private const string Video = "video_coins";
    private const string Gems = "gem_coins";
    private const string Gift = "free_coins";

    public RoutingTests()
    {
        WriteCatalogue(Catalogue.Section("All",
            Catalogue.Offer(Catalogue.Coins, PurchaseMethod.IAP, Catalogue.Item("coin", 500)),
            Catalogue.Offer(Video, PurchaseMethod.RewardedAd, Catalogue.Item("coin", 50)),
            new ShopOfferConfig { OfferID = Gems, OfferName = "Gems", BuyMethod = PurchaseMethod.InGameCurrency, CurrencyName = "gem", InGameCurrencyAmount = 30, AllItems = [Catalogue.Item("coin", 70)] },
            Catalogue.Offer(Gift, PurchaseMethod.Free, Catalogue.Item("coin", 5))));
    }

    public enum Outcome { Bought, Cancelled, StoreFailure, AdOk, AdFailed, NoCurrencyStore, EnoughCurrency, ShortOfCurrency, Free }

    /// <summary>
    /// A null callback means that none is expected. A watched ad and a free offer report success by
    /// the announcement alone, while a failed ad does call back with false.
    /// </summary>
    [Theory]
    [InlineData(Outcome.Bought, true, true)]
    [InlineData(Outcome.Cancelled, false, false)]
    [InlineData(Outcome.StoreFailure, false, false)]
    [InlineData(Outcome.AdOk, true, null)]
    [InlineData(Outcome.AdFailed, false, false)]
    [InlineData(Outcome.NoCurrencyStore, false, false)]
    [InlineData(Outcome.EnoughCurrency, true, true)]
    [InlineData(Outcome.ShortOfCurrency, false, false)]
    [InlineData(Outcome.Free, true, null)]
    public void EachRouteAnnouncesItsOutcomeOnceAndCallsBackWhereItHasACallback(Outcome outcome, bool result, bool? callback)
    {
        StartShop();
        // The gem offer costs 30, so 10 is too little and 100 is enough. The object has no effect
        // until a case below makes it the ResourceConnector; without one, a gem purchase fails.
        var currency = new FakeCurrency(outcome == Outcome.ShortOfCurrency ? 10 : 100);
        string id = Catalogue.Coins;
        switch (outcome)
        {
            case Outcome.Bought: ScriptStore(StoreAnswer.Deliver()); break;
            case Outcome.Cancelled:
                ScriptStore(StoreAnswer.Fail(PurchaseFailureReason.UserCancelled));
                // A store failure is logged as an error, so the test has to announce it before
                // buying.
                LoggedErrors.Expect("Reason: UserCancelled");
                break;
            case Outcome.StoreFailure:
                ScriptStore(StoreAnswer.Fail(PurchaseFailureReason.PaymentDeclined));
                LoggedErrors.Expect("Reason: PaymentDeclined");
                break;
            case Outcome.AdOk: id = Video; break;
            case Outcome.AdFailed:
                id = Video;
                // Set after StartShop, on the module that is current by then.
                FakeAdModule.Current.Success = false;
                break;
            case Outcome.NoCurrencyStore: id = Gems; break;
            case Outcome.EnoughCurrency or Outcome.ShortOfCurrency:
                id = Gems;
                ShopController.ResourceConnector = currency;
                break;
            case Outcome.Free: id = Gift; break;
        }
        int tried = 0;
        ShopController.OnTryGetOffer += () => tried++;

        Buy(id);
        Frames(3);

        Assert.Equal(1, tried);
        var attempt = Assert.Single(Attempts);
        Assert.Equal(id, attempt.offer.OfferID);
        Assert.Equal(result, attempt.result);
        Assert.False(attempt.restore);
        // A failed attempt is still announced, but with an empty item list, so a listener has
        // nothing to grant.
        Assert.Equal(result ? 1 : 0, attempt.items.Count);
        Assert.Equal(result ? 1 : 0, Logged(id));
        Assert.Equal(result, ShopController.GetOffer(id)!.IsUsed);
        if (callback == null) Assert.Empty(Answers);
        else Assert.Equal([callback.Value], Answers);
        // Only a completed store purchase sends this line; the other routes must not count as one.
        Assert.Equal(outcome == Outcome.Bought ? 1 : 0, AnalyticsLines().Count(l => l == $"shop_purchase:{Catalogue.Coins}:IAP"));
        if (outcome is Outcome.AdOk or Outcome.AdFailed) Assert.Equal([ShopController.RewardedPlacement], FakeAdModule.Current.Shown);
        // This is the gem balance, 100 - 30 = 70, not the 70 coins the offer happens to give.
        if (outcome == Outcome.EnoughCurrency) Assert.Equal(70f, currency.Amount);
        if (outcome == Outcome.ShortOfCurrency) Assert.Equal(10f, currency.Amount);
    }

    [Fact]
    public void TheEventCarriesCopiesSoNoListenerCanChangeTheCatalogue()
    {
        StartShop();
        // Alters the offer and an item in the way a careless listener might, then reads the
        // catalogue to see that it kept its values.
        ShopController.PurchaseAttemptEvent += (offer, items, _, _) =>
        {
            offer.OfferName = "changed";
            items[0].Amount = 1;
        };
        Buy(Gift);
        var original = ShopController.GetOffer(Gift)!;
        Assert.Equal(Gift + " offer", original.OfferName);
        Assert.Equal(5, original.AllItems[0].Amount);
        Assert.NotSame(original, Attempts[0].offer);
    }

    /// <summary>
    /// The two refusals answer in opposite ways. The blacklisted offer is announced as failed and
    /// its callback is not called; the unknown id has no offer to announce and only calls back with
    /// false. The single entry in each list therefore comes from a different request.
    /// </summary>
    [Fact]
    public void AnOfferThatIsNotAvailableFailsWithoutItsCallbackAndAnUnknownIdAnswersFalse()
    {
        StartShop();
        ShopController.BlacklistedProductIDs.Add(Gift);
        Buy(Gift);
        ShopController.TryGettingOffer("no_such_offer", "test", ok => Answers.Add(ok));

        var attempt = Assert.Single(Attempts);
        Assert.False(attempt.result);
        Assert.Empty(attempt.items);
        Assert.Equal([false], Answers);
    }
}
