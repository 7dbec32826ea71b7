/*
 * Fills the fake store's ledger with owned or unconfirmed products, starts the shop and looks at
 * what it announces. Deliveries come in during start-up, so the ledger must be filled before
 * StartAndSettle. Announcements are collected in Attempts and the purchase log is counted with
 * Logged. For a second launch a test calls Restart, registers the templates again, empties
 * Attempts and puts the same transaction back in the ledger; what was saved before then decides
 * how the replay is treated.
 */
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Tests.Shop;

/// <summary>What the store delivers with no purchase waiting: owned products replayed at every start, and paid consumables the game never took.</summary>
public sealed class RestoreTests : ShopFixture
{
    private static readonly DateTime Later = new(2030, 3, 6, 12, 0, 0, DateTimeKind.Utc);

    public RestoreTests()
    {
        var noAds = Catalogue.Offer("no_ads_offer", PurchaseMethod.IAP, Catalogue.Item("no_ads", 1, limited: true));
        // Gives this offer a store id that differs from its offer id, to test the way back from a
        // store product to its offer.
        noAds.AndroidItemID = "store.no_ads";
        WriteCatalogue(Catalogue.Section("All",
            Catalogue.Offer(Catalogue.Coins, PurchaseMethod.IAP, Catalogue.Item("coin", 500)),
            Catalogue.Offer(Catalogue.NoAds, PurchaseMethod.IAP, Catalogue.Item("no_ads", 1, limited: true), Catalogue.Item("coin", 100)),
            noAds));
    }

    private static void Owned(string product, string txn) => AppStore.Ledger.Owned.Add(new StoreLedger.Entry(product, txn, "{}"));

    /// <summary>
    /// A paid purchase the game has not confirmed to the store yet. The entry leaves this list once
    /// the game confirms it.
    /// </summary>
    private static void Unconfirmed(string product, string txn) => AppStore.Ledger.Unconfirmed.Add(new StoreLedger.Entry(product, txn, "{}"));

    private void StartAndSettle(bool shopLate = false)
    {
        if (shopLate)
        {
            // the store's start-up deliveries arrive before the shop listens
            StartCore();
            StepUntil(() => MorvCore().IsInitalized(), "the store");
            Frames(3);
            // Subscribed before Initialize, which may already announce the deliveries that were
            // waiting.
            ShopController.PurchaseAttemptEvent += (o, i, r, s) => Attempts.Add((o, i, r, s));
            Templates.Get(ShopController.TemplatePath)!.Instantiate().GetComponent<ShopController>()!.Initialize();
        }
        else StartShop();
        Frames(3);
    }

    private static Skelvane.Game.Foundation.Morv.IIAPManager MorvCore() => Skelvane.Game.Foundation.Morv.MorvCore.IAPManager!;

    /// <summary>
    /// In the second row the store reports its own id, and the announcement must still name the
    /// catalogue's offer.
    /// </summary>
    [Theory]
    [InlineData(Catalogue.NoAds, Catalogue.NoAds)]
    [InlineData("store.no_ads", "no_ads_offer")]
    public void AFirstRestoreIsLoggedOnceAndAnnouncedAsARestoreByTheStoresOwnId(string product, string offer)
    {
        Owned(product, "t1");
        StartAndSettle();

        var attempt = Assert.Single(Attempts, a => a.restore);
        Assert.Equal(offer, attempt.offer.OfferID);
        Assert.True(attempt.result);
        Assert.Equal(1, Logged(offer));
    }

    /// <summary>
    /// The transaction is in the log after the first start, so it is never logged twice. If the
    /// ad-free mode is still on, the replay stays silent; if it is off, the product is announced
    /// again as a restore to switch it back on.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnOwnedProductReplayedAtTheNextStartIsNotLoggedAgainAndReappliesOnlyAMissingAdFreeMode(bool adFreeOn, bool announced)
    {
        Owned(Catalogue.NoAds, "t1");
        StartAndSettle();
        Assert.Equal(1, Logged(Catalogue.NoAds));
        // the game took it; a stale cloud save may have switched it off since
        IAPPurchaseCompleteHandler.NoAdsPurchased = adFreeOn;
        // Saved before the restart so that the next launch finds the changed flag.
        Prefs.Save();

        Restart(Later);
        RegisterTemplates();
        Attempts.Clear();
        Owned(Catalogue.NoAds, "t1");
        StartAndSettle();

        Assert.Equal(1, Logged(Catalogue.NoAds));
        if (announced)
        {
            // Assert.All also passes on an empty list, so the check that follows is needed to
            // prove an announcement was made.
            Assert.All(Attempts, a => Assert.True(a.restore && a.result));
            Assert.NotEmpty(Attempts);
        }
        else
        {
            Assert.Empty(Attempts);
            Assert.True(Logs.Has(LogLevel.Info, "[MORV][IAP] Item already owned"));
        }
    }

    /// <summary>
    /// Unlike an owned product, this counts as a normal purchase and pays its coins. In the late
    /// case the delivery comes before the shop exists and must wait for it, not get lost.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APaidConsumableDeliveredAfterARestartIsAPurchaseAndItsTransactionIsAppliedOnce(bool shopLate)
    {
        Unconfirmed(Catalogue.Coins, "u1");
        StartAndSettle(shopLate);

        var attempt = Assert.Single(Attempts);
        Assert.False(attempt.restore);
        Assert.Equal(500, Assert.Single(attempt.items).Amount);
        Assert.Equal(1, Logged(Catalogue.Coins));
        Assert.Empty(AppStore.Ledger.Unconfirmed);

        // the store's confirmation never reached its file: the same transaction comes again
        Restart(Later);
        RegisterTemplates();
        Attempts.Clear();
        Unconfirmed(Catalogue.Coins, "u1");
        StartAndSettle(shopLate);

        // The known transaction u1 pays nothing the second time, yet it is still confirmed, so
        // that the store stops sending it.
        Assert.Empty(Attempts);
        Assert.Equal(1, Logged(Catalogue.Coins));
        Assert.Empty(AppStore.Ledger.Unconfirmed);
    }

    /// <summary>
    /// A product that matches no offer must leave neither an announcement nor a log entry, even
    /// though the store says it is owned.
    /// </summary>
    [Fact]
    public void AProductTheCatalogueDoesNotSellIsIgnored()
    {
        Owned("com.morvgames.skelvane.starter_bundle", "x1");
        StartAndSettle();
        Assert.Empty(Attempts);
        Assert.Empty(ShopController.GetAllTransactions());
    }

    [Theory]
    [InlineData("no_ads_offer", "$2.99")] // the store knows it by its store id only
    [InlineData(Catalogue.NoAds, "€2.99")]
    public void AnOfferButtonShowsThePriceTheStoreHasForItsStoreIdOnceTheStoreHasStarted(string offerId, string price)
    {
        // The button has to be set up before the store is ready, to see the dash it shows until a
        // price is known.
        StartShop(waitForStore: false);
        var button = UI.Create("Offer").GameObject.AddComponent<IAPOffer>();
        button.priceText = UI.Create("Price", button.GameObject.Rect()).GameObject.AddComponent<Label>();
        button.SetOffer(ShopController.GetOffer(offerId)!);
        Assert.Equal("-", button.priceText.Text);

        StepUntil(() => MorvCore().IsInitalized(), "the store");
        Frames(2);
        // SetOffer is not called again: the button must fill in the price by itself when the store
        // has started.
        Assert.Equal(price, button.priceText.Text);
    }
}
