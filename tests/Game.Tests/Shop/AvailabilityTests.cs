/*
 * Builds small catalogues of free offers and asks ShopController which of them can be had. A test
 * finishes its offers, writes them with Sell and only then calls StartShop, which reads the
 * catalogue. Where time matters it moves the device clock between checks, without waiting.
 * Checking an offer can itself have an effect, because the first check starts a sale duration, so
 * the order of the checks is part of what is tested.
 */
using Skelvane.Engine;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Tests.Shop;

/// <summary>Which offers are on sale: once-only offers and items, sale durations and dates by the device clock, prerequisites, the blacklist.</summary>
public sealed class AvailabilityTests : ShopFixture
{
    /// <summary>
    /// Expiry dates in the tests are texts without a zone, so the clock is set in local time to
    /// match them.
    /// </summary>
    private static readonly DateTime Noon = new(2030, 3, 5, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Free offers let Buy finish without a store answer, an ad or a currency.
    /// </summary>
    private static ShopOfferConfig Free(string id, params ShopItemConfig[] items) => Shop.Catalogue.Offer(id, PurchaseMethod.Free, items);

    private void Sell(params ShopOfferConfig[] offers) => WriteCatalogue(Shop.Catalogue.Section("All", offers));

    [Fact]
    public void ALimitedOfferBoughtOnceIsGoneAndItsOncePerAccountItemsLeaveTheOtherOffers()
    {
        // The limit is set at two levels: on the item, which leaves other offers once owned, and
        // on the offer, which goes as a whole.
        var starter = Free("starter", Shop.Catalogue.Item("no_ads", 1, limited: true), Shop.Catalogue.Item("coin", 100));
        starter.IsLimited = true;
        Sell(starter, Free("later", Shop.Catalogue.Item("no_ads", 1, limited: true), Shop.Catalogue.Item("coin", 50)), Free("only_no_ads", Shop.Catalogue.Item("no_ads", 1, limited: true)));
        StartShop();

        Buy("starter");

        Assert.False(ShopController.IsOfferAvailable(ShopController.GetOffer("starter")!));
        Assert.Equal(["coin"], ShopController.GetAvailableItems(ShopController.GetOffer("later")!).Select(i => i.ItemID));
        // nothing left to give: not on sale
        Assert.False(ShopController.IsOfferAvailable(ShopController.GetOffer("only_no_ads")!));
        // Asked with a newly built item that lacks the limited flag, so ownership must not depend
        // on the catalogue's own object.
        Assert.True(ShopController.DoesAccountContainsItem(Shop.Catalogue.Item("no_ads", 1)));
    }

    [Fact]
    public void ADurationStartsAtTheFirstCheckAndEndsForGood()
    {
        var offer = Free("hour", Shop.Catalogue.Item("coin", 1));
        offer.OfferDuration = 3600;
        Sell(offer);
        SetDeviceTime(Noon);
        StartShop();
        var hour = ShopController.GetOffer("hour")!;

        Assert.True(ShopController.IsOfferAvailable(hour));
        // Despite its name, LimitedTimeRemaining holds the moment the sale ends, in total seconds,
        // not the time left.
        Assert.Equal(Noon.TotalSecondsOf() + 3600, hour.LimitedTimeRemaining);
        // Probes one second before and one second after the end: 3599 is on sale and 3601 is not.
        SetDeviceTime(Noon.AddSeconds(3599));
        Assert.True(ShopController.IsOfferAvailable(hour));
        SetDeviceTime(Noon.AddSeconds(3601));
        Assert.False(ShopController.IsOfferAvailable(hour));
        SetDeviceTime(Noon.AddDays(-1));
        Assert.True(ShopController.IsOfferAvailable(hour)); // the end stays where it was put
        SetDeviceTime(Noon.AddDays(2));
        Assert.False(ShopController.IsOfferAvailable(hour));
    }

    /// <summary>
    /// Dates read day first, so 05/03/2030 is the 5th of March, the day of Noon. The third row has
    /// another layout; the fourth has the right one but names a day that does not exist. Both log
    /// an error and count as expired.
    /// </summary>
    [Theory]
    [InlineData("05/03/2030 13:00:00.00", true, false)]
    [InlineData("05/03/2030 11:00:00.00", false, false)]
    [InlineData("2030-03-05 13:00", false, true)]
    [InlineData("31/02/2030 13:00:00.00", false, true)]
    public void AnExpiryDateReadsExactlyOrTheOfferCountsAsExpired(string date, bool available, bool bad)
    {
        var offer = Free("dated", Shop.Catalogue.Item("coin", 1));
        offer.ExpireDateString = date;
        Sell(offer);
        SetDeviceTime(Noon);
        StartShop();
        if (bad) LoggedErrors.Expect("has an expiry date that is not");

        Assert.Equal(available, ShopController.IsOfferAvailable(ShopController.GetOffer("dated")!));
        // Asked a second time to make sure a repeated check gives the same answer as the first.
        Assert.Equal(available, ShopController.IsOfferAvailable(ShopController.GetOffer("dated")!));
    }

    /// <summary>
    /// The prerequisite is absent from the catalogue, present but untouched, bought, or forced to
    /// expire. An id that leads to no offer keeps the second offer closed for good.
    /// </summary>
    [Theory]
    [InlineData("missing", false)]
    [InlineData("none", false)]
    [InlineData("bought", true)]
    [InlineData("expired", true)]
    public void AnOfferWaitsForItsPrerequisiteToBeBoughtOrExpired(string state, bool available)
    {
        var first = Free("first", Shop.Catalogue.Item("coin", 1));
        first.OfferDuration = 60;
        var second = Free("second", Shop.Catalogue.Item("coin", 2));
        second.PrerequisiteOffers = [state == "missing" ? "gone" : "first"];
        Sell(first, second);
        SetDeviceTime(Noon);
        StartShop();
        if (state == "bought") Buy("first");
        if (state == "expired") ShopController.GetOffer("first")!.ForceExpireOffer();

        Assert.Equal(available, ShopController.IsOfferAvailable(ShopController.GetOffer("second")!));
        // Checking the second offer must not start the 60 seconds of the first, which would
        // otherwise run out without the player having seen it.
        if (state == "none") Assert.False(Prefs.HasKey("first_LimitedTime")); // looked up, never started
    }

    [Fact]
    public void ABlacklistedOfferIsNotOnSaleAndTheFirstOfTwoOffersWithOneIdWins()
    {
        Sell(Free("twice", Shop.Catalogue.Item("coin", 1)), Free("twice", Shop.Catalogue.Item("coin", 2)), Free("other", Shop.Catalogue.Item("coin", 3)));
        StartShop();

        // Both entries share an id and differ only in amount, so an amount of 1 shows which one
        // was kept.
        Assert.Equal(1, ShopController.GetOffer("twice")!.AllItems[0].Amount);
        Assert.Equal(["twice", "other"], ShopController.Offers.Select(o => o.OfferID));
        ShopController.BlacklistedProductIDs.Add("other");
        Assert.False(ShopController.IsOfferAvailable(ShopController.GetOffer("other")!));
        Assert.True(Logs.Has(LogLevel.Warning, "The offer id twice is in the catalogue twice"));
    }
}

internal static class DateExtensions
{
    /// <summary>
    /// Uses the game's own conversion, so the expected end is in the same unit as the stored one.
    /// </summary>
    public static long TotalSecondsOf(this DateTime time) => Skelvane.Game.Foundation.TimeExtensions.TotalSeconds(time);
}
