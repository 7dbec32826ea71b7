/*
 * Checks the shop screen that the controller builds from a catalogue: which offers a rotating
 * section picks, how large sections and the page become, what state a card shows, and how the
 * screen slides. Each test writes its catalogue first, then opens the shop without animation,
 * mostly through OpenScreen, and lets frames pass so that the screen is built. The results are
 * read from the page, its sections and their cards. Rotation tests also fix the device time
 * beforehand, because the end of a rotation is counted from it.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Tests.Shop;

/// <summary>The generic shop screen built from the catalogue: rotation picks, section and page sizes, card states.</summary>
public sealed class ShopScreenTests : ShopFixture
{
    /// <summary>
    /// The Local kind matters, since the time is compared with rotation ends that follow the
    /// device's local clock.
    /// </summary>
    private static readonly DateTime Noon = new(2030, 3, 5, 12, 0, 0, DateTimeKind.Local);

    private static ShopOfferConfig Card(string id, PurchaseMethod method) => Catalogue.Offer(id, method, Catalogue.Item("coin", 10));

    /// <summary>
    /// Offers(2, 5) gives free0, free1, then paid0 to paid4, in that order.
    /// </summary>
    private static List<ShopOfferConfig> Offers(int free, int paid) =>
        [.. Enumerable.Range(0, free).Select(i => Card("free" + i, PurchaseMethod.Free)), .. Enumerable.Range(0, paid).Select(i => Card("paid" + i, PurchaseMethod.RewardedAd))];

    /// <summary>
    /// The duration is in seconds, so a rotation lasts one hour.
    /// </summary>
    private static ShopPageSectionConfig Rotating(int max, List<ShopOfferConfig> offers)
    {
        var section = Catalogue.Section("Daily", [.. offers]);
        section.MaxItemPerRotation = max;
        section.RotationDuration = 3600;
        return section;
    }

    /// <summary>
    /// The catalogue, and the device time where it matters, must be set before this call.
    /// </summary>
    private ShopPageUI OpenScreen()
    {
        StartShop();
        ShopController.OpenShop(false, null);
        Frames();
        return Instance.shopUI!.CurrentPage!;
    }

    private static ShopController Instance => ShopController.Instance!;

    private static List<string> Shown(ShopSectionUI section) => section.allOffers.Select(o => o.Config!.OfferID).ToList();

    /// <summary>
    /// With two free offers and three places, one free offer leaves room for paid0 and paid1. With
    /// no free offer the paid ones fill all three places. With a single place the free offer takes
    /// it and no paid offer is shown.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3, 1, new[] { "paid0", "paid1" })]
    [InlineData(0, 5, 3, 0, new[] { "paid0", "paid1", "paid2" })]
    [InlineData(2, 5, 1, 1, new string[0])]
    public void ARotationTakesOneRandomFreeOfferThenPaidOffersInOrderWhilePlacesAreLeft(int free, int paid, int max, int freeShown, string[] paidShown)
    {
        SetDeviceTime(Noon);
        WriteCatalogue(Rotating(max, Offers(free, paid)));
        var section = Assert.Single(OpenScreen().allSections);

        var shown = Shown(section);
        Assert.Equal(freeShown, shown.Count(id => id.StartsWith("free", StringComparison.Ordinal)));
        Assert.Equal(paidShown, shown.Where(id => id.StartsWith("paid", StringComparison.Ordinal)));
        // The cached pick is the ids in shown order, each followed by a comma, the last one
        // included, as in "paid0,paid1,paid2,".
        Assert.Equal(string.Concat(shown.Select(id => id + ",")), section.SectionConfig!.CachedOffers);
    }

    [Fact]
    public void ThePickStaysAcrossRebuildsUntilTheRotationEndsAndAStalePickIsReplacedNotAddedTo()
    {
        SetDeviceTime(Noon);
        WriteCatalogue(Rotating(3, Offers(2, 5)));
        var page = OpenScreen();
        var first = Shown(page.allSections[0]);
        // A fresh pick between two free offers would repeat the first one half the time. Five
        // rebuilds leave a chance of 1 in 32 that such a fault goes unseen.
        for (int i = 0; i < 5; i++)
        {
            ShopController.ReBuildShop();
            Frames();
            Assert.Equal(first, Shown(Instance.shopUI!.CurrentPage!.allSections[0]));
        }

        // a cached offer the catalogue no longer has
        var config = Instance.shopUI!.CurrentPage!.allSections[0].SectionConfig!;
        config.CachedOffers = "retired," + config.CachedOffers;
        ShopController.ReBuildShop();
        Frames();
        var section = Instance.shopUI!.CurrentPage!.allSections[0];
        // Still three, the section's maximum: the cached text is rewritten to match the cards
        // shown, without the retired id.
        Assert.Equal(3, section.allOffers.Count);
        Assert.Equal(string.Concat(Shown(section).Select(id => id + ",")), config.CachedOffers);

        // the period ends: a new rotation, its end an hour on
        SetDeviceTime(Noon.AddHours(2));
        ShopController.CloseShop(false);
        ShopController.OpenShop(false, null);
        Frames(2);
        // The first rotation began at 12:00 and ended at 13:00. Reopened at 14:00, the section
        // starts a new one that lasts until 15:00, counted from now and not from the old end.
        Assert.Equal(Noon.AddHours(3).TotalSecondsOf(), config.EndOfRotation);
    }

    [Fact]
    public void SectionsAreSizedFromTheirCardsAndAnEmptySectionTakesNoSpace()
    {
        // Seven cards in three columns need three rows, the last with one card.
        var grid = Catalogue.Section("Grid", [.. Enumerable.Range(0, 7).Select(i => Card("g" + i, PurchaseMethod.Free))]);
        grid.Layout = SectionLayout.Grid;
        grid.TemplateName = ShopScreenTemplates.GridSection;
        var hidden = Card("hidden", PurchaseMethod.Free);
        hidden.HideInShop = true;
        WriteCatalogue(
            Catalogue.Section("Row", Card("a", PurchaseMethod.Free), Card("b", PurchaseMethod.Free), Card("c", PurchaseMethod.Free)),
            Catalogue.Section("Hidden", hidden),
            grid);
        var page = OpenScreen();

        // The section whose only offer is hidden is left out of the page's list.
        Assert.Equal(2, page.allSections.Count);
        var row = page.allSections[0].Rect()!.Size;
        // Three cards of 300, 40 of padding and two gaps of 20.
        Assert.Equal(300 * 3 + 40 + 20 * 2, row.X); // 980
        Assert.Equal(420 + 130, row.Y);
        var cells = page.allSections[1].Rect()!.Size;
        // The grid counts one gap per column, three and not two, which makes it 1000 wide.
        Assert.Equal(300 * 3 + 40 + 20 * 3, cells.X);
        // Three rows of 420, 130 for the rest of the section and three gaps of 20, together 1450.
        Assert.Equal(420 * 3 + 130 + 20 * 3, cells.Y); // three rows
        var gridGroup = page.allSections[1].OfferContainer!.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(new Vector2(300, 420), gridGroup.CellSize);
        Assert.Equal(3, gridGroup.ConstraintCount);
        // The search must include inactive objects, because the empty section's object is switched
        // off.
        var empty = Instance.shopUI!.GetComponentsInChildren<ShopSectionUI>(true).Single(s => s.SectionConfig?.SectionName == "Hidden");
        Assert.False(empty.Available);
        Assert.False(empty.GameObject.ActiveSelf);
        // margins 20 + 20, one spacing of 30, the two kept sections, 200 to spare
        Assert.Equal(40 + 30 + row.Y + cells.Y + 200, page.SectionContainer!.Size.Y);
    }

    [Fact]
    public void ARewardedCardWaitsForAnAdAndABoughtCardShowsItsTick()
    {
        WriteCatalogue(Catalogue.Section("Row", Card("video", PurchaseMethod.RewardedAd), Card("gift", PurchaseMethod.Free)));
        StartShop();
        // Set before the screen opens, so the card is built with no ad at hand.
        FakeAdModule.Current.Available = false;
        ShopController.OpenShop(false, null);
        Frames();
        var cards = Instance.shopUI!.CurrentPage!.allSections[0].allOffers;
        var video = cards[0];

        Assert.True(video.AdPending!.ActiveSelf);
        Assert.False(video.AdIcon!.ActiveSelf);
        Assert.False(video.BuyButton!.Interactable);
        Assert.False(video.PriceText!.GameObject.ActiveSelf);
        Assert.True(Logs.Has(LogLevel.Info, "[REGISTERED]"));
        // No frame passes before the checks below, so the card has to change inside the event
        // itself.
        FakeAdModule.Current.SetAvailable(true);
        Assert.False(video.AdPending.ActiveSelf);
        Assert.True(video.AdIcon.ActiveSelf);
        Assert.True(video.BuyButton.Interactable);
        Assert.Equal(ShopOfferUI.FreeText, cards[1].PriceText!.Text);

        cards[1].BuyButton!.Press();
        Frames(2);
        // Looked up again from the page, so the check holds even if the purchase rebuilt the
        // cards.
        var gift = Instance.shopUI!.CurrentPage!.allSections[0].allOffers[1];
        Assert.True(gift.CompleteImage!.ActiveSelf);
        Assert.False(gift.BuyButton!.GameObject.ActiveSelf);
        Assert.True(Logs.Has(LogLevel.Info, "[UNREGISTERED]"));
    }

    [Fact]
    public void TheScreenSlidesInAndOutAndSnapsToTheCurrencySection()
    {
        WriteCatalogue(Catalogue.Section("First", Card("a", PurchaseMethod.Free)), Catalogue.Section("Coins", Card("b", PurchaseMethod.Free)));
        StartShop();
        int closed = 0;
        ShopController.ShopClosed += () => closed++;
        ShopController.OpenShop(true, null);
        var rect = Instance.shopUI!.Rect()!;
        // Read before any frame has run, so this is the start of the slide, below the resting
        // place at zero.
        Assert.Equal(-ShopController.SlideDistance, rect.AnchoredPosition.Y);
        Host.RunFor(0.4f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.True(Instance.bgrImage!.Enabled);
        // Banner is nullable and this assertion fails on null, so it proves that opening the shop
        // asked for the banner to be hidden.
        Assert.False(FakeAdModule.Current.Banner);

        ShopController.SnapViewToCurrencySection(0);
        Assert.True(Logs.Has(LogLevel.Info, "Scroll to 0, First"));
        // The catalogue has a single currency index, so 7 is out of range and must pass without an
        // exception.
        ShopController.SnapViewToCurrencySection(7);
        Assert.True(Logs.Has(LogLevel.Info, "Scroll to 0, First"));

        ShopController.CloseShop(true);
        // ShopClosed waits for the slide to end and does not fire when closing starts.
        Assert.Equal(0, closed);
        Host.RunFor(0.4f);
        Assert.Equal(1, closed);
        Assert.False(rect.GameObject.ActiveSelf);
        Assert.False(Instance.bgrImage.Enabled);
        Assert.True(FakeAdModule.Current.Banner);
    }
}
