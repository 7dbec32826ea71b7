/*
 * Checks the shop tab inside the real main menu: the order of its sections, how offers fill its
 * slots, the move to the coins section, the turning carousel and how swipes are shared out. Each
 * test calls OpenMenu and then lets game time run, because moves and page turns are animated.
 * Remote order, ownership and special catalogues are set before OpenMenu, since the tab takes them
 * up as it opens. Positions are read from the content rect, whose height shifts while the sections
 * inside keep their own places.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Tests.Shop;

/// <summary>The menu's shop tab on the real page: section order, slots, the coins move, the carousel and swipes.</summary>
public sealed class ShopTabTests() : StoreSceneFixture
{
    /// <summary>
    /// The half second lets the menu settle before a test reads positions.
    /// </summary>
    private void OpenMenu()
    {
        Open(SceneToLoad.MainMenu);
        Host.RunFor(0.5f);
    }

    private static HorizontalScrollSnap Carousel => Tab.GetComponentInChildren<HorizontalScrollSnap>()!;

    /// <summary>
    /// Reads the order of the children under the content rect, which is the order on screen, and
    /// not the controller's own list.
    /// </summary>
    private static List<string> Order() =>
        Enumerable.Range(0, Tab._insideRect!.Transform.ChildCount).Select(i => Tab._insideRect.Transform.GetChild(i).GameObject.GetComponent<ShopMenuSection>()!.SectionId).ToList();

    /// <summary>
    /// Throws when the id is missing or present twice.
    /// </summary>
    private static ShopMenuSection Section(string id) => Tab._shopSections.Single(s => s.SectionId == id);

    /// <summary>
    /// The remote value maps a section id to a place. Sections it leaves out keep their order among
    /// themselves, so coins at 0 gives coins, offers, no_ads, season_pass. A place past the end,
    /// such as 9, means last, and a negative one means first. A null or unreadable value leaves the
    /// page's own order.
    /// </summary>
    [Theory]
    [InlineData("null", "offers,coins,no_ads,season_pass")]
    [InlineData("{\"coins\":0}", "coins,offers,no_ads,season_pass")]
    [InlineData("{\"season_pass\":0,\"coins\":9}", "season_pass,offers,no_ads,coins")]
    [InlineData("{\"no_ads\":-3}", "no_ads,offers,coins,season_pass")]
    [InlineData("{not json", "offers,coins,no_ads,season_pass")]
    public void TheRemoteOrderPlacesTheNamedSectionsAndAnUnreadableOneKeepsThePages(string remote, string order)
    {
        Remote.ShopSectionConfig = remote;
        // The failed parse logs an error while the menu opens, so it has to be announced
        // beforehand.
        if (remote.StartsWith("{not", StringComparison.Ordinal)) LoggedErrors.Expect("Shop Section");
        OpenMenu();
        Assert.Equal(order, string.Join(",", Order()));
    }

    [Fact]
    public void SlotsAreBoundInCatalogueOrderAndTheCoinsMoveWaitsForEverySlot()
    {
        OpenMenu();
        // The tab has seven slots, filled from the first seven offers of the catalogue.
        Assert.Equal(ShopController.Offers.Take(7).Select(o => o.OfferID), Tab.offers.Select(o => o.OfferId));
        Assert.Equal("com.morvgames.skelvane.season_pass", Tab.offers[6].OfferId);
        Assert.Equal("Starter Bundle", Tab.offers[0].titleText!.Text);
        Assert.Equal("-", Tab.offers[2].priceText!.Text); // no store runs here

        // This source moves the content so that the coins section comes to its resting height.
        // Opening from the navigation bar further down brings the content back to the top.
        UIManager.Instance!.OpenShop("gold_on_main_menu");
        Host.RunFor(0.6f);
        var coins = Section(ShopMenuSection.CoinsId).Transform;
        // Content position and section position add up to the height at which the coins section
        // appears.
        Assert.Equal(ShopMenuController.CoinsRestY, Tab._insideRect!.Transform.LocalPosition.Y + coins.LocalPosition.Y, 1);
        UIManager.Instance.OpenShop(UIManager.NavShopSource);
        Host.RunFor(0.6f);
        Assert.Equal(0f, Tab._insideRect.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void TheCoinsSectionAtMinus500BringsTheContentToMinus241()
    {
        OpenMenu();
        // The layout group would put the section back in its place and the scroll rect would move
        // the content, so both are off while positions are set by hand.
        Tab._scrollVerticalLayoutGroup!.Enabled = false;
        Tab._insideRect!.GameObject.GetComponentInParent<ScrollRect>()!.Enabled = false;
        var coins = Section(ShopMenuSection.CoinsId).Transform;
        coins.LocalPosition = new Vector3(coins.LocalPosition.X, -500f, 0f);
        Tab.SetSectionToMove(ShopSection.Coins);
        Host.RunFor(0.6f);
        // Content and section must add up to the resting height: -241 plus -500 is -741.
        Assert.Equal(-241f, Tab._insideRect.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void ACatalogueShortOfSlotsHidesTheRestAndNeverMovesToTheCoins()
    {
        // Three offers for seven slots, written before the menu opens.
        WriteResource(ShopConfigContainer.ResourcePath, Catalogue.Container(Catalogue.Section("Three",
            Catalogue.Offer("a", PurchaseMethod.IAP, Catalogue.Item("coin", 1)),
            Catalogue.Offer("b", PurchaseMethod.IAP, Catalogue.Item("coin", 2)),
            Catalogue.Offer("c", PurchaseMethod.IAP, Catalogue.Item("coin", 3)))));
        OpenMenu();
        Assert.Equal(["a", "b", "c", null, null, null, null], Tab.offers.Select(o => o.OfferId));
        Assert.All(Tab.offers.Skip(3), o => Assert.False(o.GameObject.ActiveSelf));

        // The move waits for every slot to be bound. Four stay empty, so the content must not
        // shift at all, hence the comparison without tolerance.
        float y = Tab._insideRect!.Transform.LocalPosition.Y;
        Tab.SetSectionToMove(ShopSection.Coins);
        Host.RunFor(0.6f);
        Assert.Equal(y, Tab._insideRect.Transform.LocalPosition.Y);
    }

    [Fact]
    public void ATabWithoutACoinsSectionSaysSoAndStaysPut()
    {
        OpenMenu();
        // Only the controller's list loses the section. Its object stays on the page, so the
        // layout does not change.
        Tab._shopSections.Remove(Section(ShopMenuSection.CoinsId));
        float y = Tab._insideRect!.Transform.LocalPosition.Y;
        Tab.SetSectionToMove(ShopSection.Coins);
        Host.RunFor(0.6f);
        Assert.Equal(y, Tab._insideRect.Transform.LocalPosition.Y);
        Assert.True(Logs.Has(LogLevel.Warning, "has no \"coins\" section"));
    }

    [Fact]
    public void TheCarouselOfThreePagesTurnsEveryThreeSecondsAndComesBackToTheFirst()
    {
        OpenMenu();
        var snap = Carousel;
        Assert.True(snap.isInitialized);
        // Three pages divide the scroll range evenly, at index / (count - 1).
        Assert.Equal([0f, 0.5f, 1f], snap.pagePositions);
        var seen = new List<int>();
        // After 3.5, 7, 10.5 and 14 seconds the carousel has turned one, two, three and four
        // times: pages 1, 2, back to 0, then 1. The extra half second lets each slide finish
        // before the position is compared.
        for (int i = 0; i < 4; i++)
        {
            Host.RunFor(3.5f);
            seen.Add(snap.currentPageIndex);
            Assert.Equal(snap.pagePositions[snap.currentPageIndex], snap.scrollRect!.HorizontalNormalizedPosition, 2);
        }
        Assert.Equal([1, 2, 0, 1], seen);
        Assert.True(snap.pageIndicators[1].IsActive);
        Assert.False(snap.pageIndicators[0].IsActive);
    }

    [Fact]
    public void ACarouselOfOnePageSitsAtTheStart()
    {
        OpenMenu();
        var snap = Carousel;
        // Counts down so that destroying a child does not shift those still to be visited. Page 0
        // stays.
        for (int i = snap.content!.Transform.ChildCount - 1; i > 0; i--) EngineObject.DestroyImmediate(snap.content.Transform.GetChild(i).GameObject);
        // The pages were counted when the menu opened, so the carousel must be set up again.
        snap.Initialize();
        Host.RunFor(4f);
        // With one page count - 1 is zero, so this case needs its own answer: a single position at
        // 0.
        Assert.Equal([0f], snap.pagePositions);
        Assert.Equal(0, snap.currentPageIndex);
        Assert.Equal(0f, snap.scrollRect!.HorizontalNormalizedPosition);
    }

    /// <summary>
    /// A fast release decides by direction: -150 goes to the next page, 150 to the previous one,
    /// and at page 0 it stays there without wrapping. A slow release at 50 decides by distance:
    /// 0.05 falls back, 0.2 either way turns. As pages are 0.5 apart, 0.2 is short of halfway, so
    /// this is not rounding to the nearest page.
    /// </summary>
    [Theory]
    [InlineData(1, -150f, 0f, 2)]
    [InlineData(1, 150f, 0f, 0)]
    [InlineData(0, 150f, 0f, 0)]
    [InlineData(1, 50f, 0.05f, 1)]
    [InlineData(1, 50f, 0.2f, 2)]
    [InlineData(1, 50f, -0.2f, 0)]
    public void AReleaseMovesByItsSpeedOrItsDistance(int from, float velocity, float moved, int to)
    {
        OpenMenu();
        var snap = Carousel;
        snap.currentPageIndex = from;
        // The drag begins at the page's exact position. Offset and speed are set after that, so
        // the release sees them as the drag's result.
        snap.OnBeginDrag(EventSystem.CurrentPointer);
        snap.scrollRect!.HorizontalNormalizedPosition = snap.pagePositions[from] + moved;
        snap.scrollRect.Velocity = new Vector2(velocity, 0f);
        snap.OnEndDrag(EventSystem.CurrentPointer);
        Host.RunFor(0.6f);
        Assert.Equal(to, snap.currentPageIndex);
        Assert.Equal(snap.pagePositions[to], snap.scrollRect.HorizontalNormalizedPosition, 2);
        Assert.False(snap.isDragging);
    }

    [Fact]
    public void SwipesOnTheTabTurnTheCarouselScrollThePageOrTurnTheMenu()
    {
        OpenMenu();
        UIManager.NavBarController!.OnShopClick();
        Host.RunFor(0.6f);
        var snap = Carousel;
        var page = snap.content!.Transform.GetChild(0).GameObject.Rect()!;
        // A screen point on the carousel. It is kept for the second drag, when another page lies
        // under it.
        var at = Pointer.Centre(page) + new Vector2(0, 60);

        // sideways on a carousel page: the carousel turns
        Pointer.Drag(Host, at, at - new Vector2(Screen.Width * 0.3f, 0), 6);
        Host.RunFor(0.6f);
        Assert.Equal(1, snap.currentPageIndex);
        // The menu is still on its shop page, so the carousel kept the sideways swipe to itself.
        Assert.Equal(-1, UIManager.SlidingTabsManager!.currentPage);

        // up on a carousel page: the tab scrolls
        float y = Tab._insideRect!.Transform.LocalPosition.Y;
        Pointer.Drag(Host, at, at + new Vector2(0, Screen.Height * 0.2f), 8, hold: 10);
        Host.RunFor(0.5f);
        Assert.True(Tab._insideRect.Transform.LocalPosition.Y > y + 50);

        // sideways below the carousel: the menu turns to its home page
        var coins = Pointer.Centre(Section(ShopMenuSection.CoinsId));
        Pointer.Drag(Host, coins, coins - new Vector2(Screen.Width * 0.4f, 0), 10, hold: 20);
        Host.RunFor(0.8f);
        Assert.Equal(0, UIManager.SlidingTabsManager.currentPage);
    }

    [Fact]
    public void WithTheGoldTrackOwnedThereIsNoGoldPassEntryAndTheCarouselStandsStill()
    {
        // Set before the menu opens, so the tab is built for an owner.
        SpUserDataManager.HasGoldPass = true;
        OpenMenu();
        // Longer than the three seconds after which a running carousel would turn.
        Host.RunFor(4f);
        Assert.False(Tab.seasonPassParent!.ActiveSelf);
        Assert.False(Carousel.isInitialized);
        Assert.Equal(0f, Carousel.scrollRect!.HorizontalNormalizedPosition);
        Assert.False(Carousel._seasonPassOffer!.ActiveSelf);
        Assert.All(Carousel.pageIndicators, i => Assert.False(i.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheNoAdsAndGoldPassEntriesLeaveWhenBought()
    {
        OpenMenu();
        Assert.True(Tab.noAdsParent!.ActiveSelf);
        Assert.True(Tab.seasonPassParent!.ActiveSelf);
        // No frame runs between the purchases and the checks, so each entry has to leave during
        // the call.
        IAPPurchaseCompleteHandler.TestPurchaseNoAds();
        Assert.False(Tab.noAdsParent.ActiveSelf);
        SeasonPassManager.Instance!.ActivateGoldPass();
        Assert.False(Tab.seasonPassParent.ActiveSelf);
        Assert.False(Carousel.scrollRect!.Enabled);
    }

    [Fact]
    public void WhileOfflineASpinnerCoversEachPrice()
    {
        OpenMenu();
        var price = Tab.offers[2].priceText!;
        // Searches inactive children too, as the spinner may be switched off.
        var spinner = price.GetComponentInChildren<IapLoadingSpinner>(true)!;
        Assert.True(price.Enabled);
        Assert.False(spinner._loadingSpinner!.ActiveSelf);

        Application.InternetReachability = NetworkReachability.NotReachable;
        // A single frame is enough for the tab to notice the lost connection.
        Host.Step(Frame);
        // Only the text component is disabled. The spinner sits below the same object and would
        // vanish with it if the object were switched off.
        Assert.False(price.Enabled);
        Assert.True(spinner._loadingSpinner.ActiveSelf);

        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host.Step(Frame);
        Assert.True(price.Enabled);
        Assert.False(spinner._loadingSpinner.ActiveSelf);
    }
}
