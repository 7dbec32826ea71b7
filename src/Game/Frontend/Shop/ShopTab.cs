/*
 * Creates the shop's UI objects in code and wires them into a ShopMenuController, which Build
 * returns. Build makes the header and the scroll view first, then the sections from top to bottom.
 * Section registers itself with the controller, while the card helpers return an IAPOffer whose
 * labels, icon and button are already connected but mostly blank. Those offers gather in one local
 * list whose positions carry meaning, so the order in which cards are added is part of the
 * contract with the controller. The drag components are wired along the way, because the scroll
 * views are nested and a swipe has to be handed to the right one.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// Builds the shop tab on a page: a vertical scroll of sections (the offers carousel, the coin packs, the no-ads and
/// the gold-pass entries), with the store offer slots in page order. The same page serves the menu (under the top
/// and navigation bars) and the store popup (under its own coin counter). Sizes are reference-canvas units.
/// </summary>
public static class ShopTab
{
    /// <summary>
    /// The section ids do two jobs: Section stores one in SectionId, and DefaultOrder uses the same
    /// strings as keys. The comparison is ordinal, so an id differing only in case would find no
    /// position.
    /// </summary>
    public const string OffersId = "offers";
    public const string NoAdsId = "no_ads";
    public const string SeasonPassId = "season_pass";
    /// <summary>
    /// An offer id, not a section id: it is bound to the gold-pass page of the carousel, while
    /// SeasonPassId names the section further down.
    /// </summary>
    public const string SeasonPassOfferId = "com.morvgames.skelvane.season_pass";
    /// <summary>
    /// Shared by the carousel viewport, its pages and the wide cards. One page must be exactly as
    /// wide as the viewport, or neighbouring pages would show at the edges.
    /// </summary>
    public const float CardWidth = 900f;

    /// <summary>The page's own order: offers, coins, no ads, gold pass.</summary>
    public static Dictionary<string, int> DefaultOrder() => new(StringComparer.Ordinal)
    {
        [OffersId] = 0,
        [ShopMenuSection.CoinsId] = 1,
        [NoAdsId] = 2,
        [SeasonPassId] = 3,
    };

    private static readonly Color SectionBack = Color.Hex("#EAF1FF");
    private static readonly Color SectionEdge = Color.Hex("#9DB4E8");
    private static readonly Color Gold = Color.Hex("#FFC93C");
    private static readonly Color Pink = Color.Hex("#FF5A7A");
    private static readonly Color Purple = Color.Hex("#6B5BFF");

    /// <summary>
    /// Builds the tab on <paramref name="page"/>; in the menu <paramref name="pageStrip"/> is the page strip's view,
    /// which a sideways swipe on the tab moves.
    /// </summary>
    public static ShopMenuController Build(RectTransform page, bool popup, ScrollRect? pageStrip = null)
    {
        var controller = page.GameObject.AddComponent<ShopMenuController>();
        // DefaultOrder returns a new dictionary on each call, so changing the positions on one
        // controller leaves other shop pages alone.
        controller._shopSectionPositions = DefaultOrder();
        // Filled strictly in page order and read back by index at the end: 0 and 1 are the
        // bundles, 2 to 4 the coin packs, 5 no ads, 6 the gold pass. Adding or moving a card
        // shifts the later indexes, so the final list must change with it.
        var slots = new List<IAPOffer>();

        if (!popup)
        {
            var title = GameUi.Text(page, "Title", "Shop", 84, Color.White);
            title.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -45), new(360, 110));
            title.OutlineColor = GameUi.NavyEdge;
            title.OutlineWidth = 6f;
            controller.IAPPopupDisables.Add(title.GameObject);
        }
        else
        {
            var money = CoinCounter(page);
            controller.money = money;
            controller.IAPPopupEnables.Add(money.GameObject);
            // The counter starts hidden and is listed in IAPPopupEnables, the counterpart of the
            // menu title listed in IAPPopupDisables.
            money.GameObject.SetActive(false);
        }

        var view = UI.Create("Scroll View", page);
        // pivot on the top edge: the content's local y counts down from the top of the view
        float top = popup ? 130f : 200f, bottom = popup ? 0f : 250f;
        // The anchors span the whole page, so the size is an offset from the page's size. In the
        // menu a page 1920 high gives a view of 1920 - 450 = 1470, starting 200 below the top and
        // ending 250 above the bottom. In the popup only the top 130 is kept free.
        view.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(0f, -(top + bottom)));
        if (pageStrip != null)
        {
            // before the view's own scroll, so a sideways swipe turns the menu's pages
            var pass = view.GameObject.AddComponent<HorizontalDragDisabler>();
            pass.parentHorizontalScrollRect = pageStrip;
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Viewport = view;
        // The drag component was added before this scroll view existed, so its vertical reference
        // can only be set now. It is missing when no page strip was given. Because both sit on the
        // same object, the component does not forward vertical drags; it uses the reference to
        // switch the scroll off during a sideways swipe.
        var disabler = view.GameObject.GetComponent<HorizontalDragDisabler>();
        if (disabler != null) disabler.verticalScrollRect = scroll;
        view.GameObject.AddComponent<RectMask2D>();
        // Fully transparent, but still a raycast target: it lets a drag that starts in a gap
        // between sections reach the scroll view.
        var catcher = view.GameObject.AddComponent<Image>();
        catcher.Color = new Color(1, 1, 1, 0);

        var inside = UI.Create("Inside", view);
        // The height of 100 is only a starting value. The size fitter replaces it with the
        // column's preferred height; with all four sections shown that is 1940 for the sections, 3
        // x 40 for the gaps and 20 + 40 for the padding, 2120 in all.
        inside.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 100));
        var column = inside.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 40f;
        column.Padding = new RectOffset(0, 0, 20, 40);
        column.ChildAlignment = TextAnchor.UpperCenter;
        inside.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = inside;
        controller._insideRect = inside;
        controller._scrollVerticalLayoutGroup = column;

        // The height of 740 is the carousel's 660 plus an 80 strip below it for the page
        // indicators.
        var offersSection = Section(inside, OffersId, 740f, controller);
        // Must run before the coin cards are made, since it adds the two bundles that take slots 0
        // and 1.
        Carousel(offersSection, scroll, slots);

        var coins = Section(inside, ShopMenuSection.CoinsId, 600f, controller);
        Heading(coins, "Coins");
        for (int i = 0; i < 3; i++)
        {
            // The x positions are -305, 0 and 305. Cards 285 wide therefore stand 20 apart and
            // span 895, just inside CardWidth.
            var card = CoinCard(coins, new Vector2((i - 1) * 305f, -40f));
            slots.Add(card);
        }

        var noAds = Section(inside, NoAdsId, 300f, controller);
        slots.Add(WideCard(noAds, "Play without ads between levels"));
        controller.noAdsParent = noAds.GameObject;

        var pass2 = Section(inside, SeasonPassId, 300f, controller);
        slots.Add(WideCard(pass2, "The gold track of the Tazmo Pass"));
        controller.seasonPassParent = pass2.GameObject;

        // the slots in page order: the two bundles, the coin packs, no ads, the gold pass
        controller.offers = [slots[0], slots[1], slots[2], slots[3], slots[4], slots[5], slots[6]];
        return controller;
    }

    /// <summary>
    /// Sets only a size and no position, because the column's layout group places its children. The
    /// section joins the controller's list in creation order, which here matches DefaultOrder.
    /// </summary>
    private static RectTransform Section(RectTransform inside, string id, float height, ShopMenuController controller)
    {
        var rect = UI.Create("Section " + id, inside);
        rect.SizeDelta = new Vector2(CardWidth + 20f, height);
        var section = rect.GameObject.AddComponent<ShopMenuSection>();
        section.SectionId = id;
        controller._shopSections.Add(section);
        return rect;
    }

    private static void Heading(RectTransform section, string text)
    {
        // Falls back to a plain white sprite when the theme has no such image, so the white
        // heading text then relies on its dark outline to be readable.
        var plate = GameUi.Image(section, "Heading", ThemeSprites.Get("popup/border_text/blue") ?? Sprites.White, null, sliced: true);
        plate.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(420, 110));
        plate.RaycastTarget = false;
        var label = GameUi.Text(plate.RectTransform, "Text", text, 64, Color.White);
        label.RectTransform.Stretch(12, 12, 12, 4);
        label.OutlineColor = Color.Hex("#1F3F8C");
        label.OutlineWidth = 4f;
    }

    // ---- the carousel ----

    private static void Carousel(RectTransform section, ScrollRect vertical, List<IAPOffer> slots)
    {
        var viewport = UI.Create("Carousel", section);
        viewport.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CardWidth, 660));
        viewport.GameObject.AddComponent<RectMask2D>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Viewport = viewport;
        // Without inertia the pages do not coast on after the finger lifts, so no leftover speed
        // works against the snapping.
        scroll.Inertia = false;
        var snap = viewport.GameObject.AddComponent<HorizontalScrollSnap>();
        snap.scrollRect = scroll;
        var content = UI.Create("Pages", viewport);
        // The pivot is on the left edge, so at x = 0 the first page fills the viewport, and page i
        // is reached at x = -900 * i. The width of three pages is a first value that the size
        // fitter recomputes from the children.
        content.Set(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(CardWidth * 3, 0));
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The row sets only the pages' height, stretching them to the viewport; their width stays
        // the CardWidth given in Page.
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        snap.content = content;

        slots.Add(BundleCard(content, scroll, vertical, Pink, "Limited!"));
        slots.Add(BundleCard(content, scroll, vertical, Purple, null));
        // This page goes to the snap component and not into the slots. It finds its product
        // through bindOfferId, and an extra slot here would push the coin packs and all later
        // cards one index along.
        snap._seasonPassOffer = SeasonPassPage(content, scroll, vertical);

        // One indicator for each of the three pages, at x = -80, 0 and 80. They are children of
        // the section, not the viewport, so they neither scroll with the pages nor get clipped by
        // the mask.
        for (int i = 0; i < 3; i++) snap.pageIndicators.Add(Indicator(section, new Vector2((i - 1) * 80f, 28f)));
    }

    private static RectTransform Page(RectTransform content, string name, Color fill, ScrollRect carousel, ScrollRect vertical)
    {
        var page = GameUi.Image(content, name, Sprites.Panel(fill, Color.Lerp(fill, Color.Black, 0.35f), 50f, 8f, 14f), null, sliced: true).RectTransform;
        page.SizeDelta = new Vector2(CardWidth, 660);
        // A page takes the drag before either scroll view does, then passes it on by direction.
        // With the default threshold of 10, a move of (8, 3) is still undecided, (12, 5) goes to
        // the carousel and (5, 12) to the shop's vertical scroll.
        var pass = page.GameObject.AddComponent<HorizontalDragDisabler>();
        pass.verticalScrollRect = vertical;
        pass.parentHorizontalScrollRect = carousel;
        return page;
    }

    private static IAPOffer BundleCard(RectTransform content, ScrollRect carousel, ScrollRect vertical, Color fill, string? ribbon)
    {
        var page = Page(content, "Bundle", fill, carousel, vertical);
        var offer = page.GameObject.AddComponent<IAPOffer>();
        offer.titleText = Outlined(page, "Title", "", 76, new Vector2(0, -70), new Vector2(820, 110));
        var picture = GameUi.Image(page, "Picture", Sprites.White);
        picture.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(180, 30), new(260, 260));
        picture.RaycastTarget = false;
        offer.offerIcon = picture;
        // The three arrays run in parallel: index i is the same box's icon, amount and background
        // object. They must keep equal lengths.
        const int ItemSlots = 6;
        var icons = new Image?[ItemSlots];
        var amounts = new Label?[ItemSlots];
        var boxes = new GameObject?[ItemSlots];
        for (int i = 0; i < ItemSlots; i++)
        {
            // Fills a grid of three columns and two rows, measured from the page's left middle.
            // Item 0 is at (455, 95), item 2 at (795, 95), and item 3 wraps to (455, -50) through
            // the integer division.
            var at = new Vector2(455 + (i % 3) * 170, 95 - (i / 3) * 145);
            var back = GameUi.Image(page, "Item " + i, Sprites.Panel(Color.White.WithAlpha(0.3f), Color.White.WithAlpha(0.5f), 30f, 3f, sheen: false), null, sliced: true);
            back.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), at, new(158, 130));
            back.RaycastTarget = false;
            var icon = GameUi.Image(back.RectTransform, "Icon", Sprites.White);
            icon.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -42), new(76, 76));
            icon.RaycastTarget = false;
            icons[i] = icon;
            var amount = Outlined(back.RectTransform, "Amount", "", 40, Vector2.Zero, Vector2.Zero);
            // Replaces the zero-sized, top-anchored rect that Outlined has just set: the amount
            // runs along the bottom of the box, 10 narrower than it.
            amount.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 4), new(-10, 50));
            amount.AutoSize = true;
            amounts[i] = amount;
            boxes[i] = back.GameObject;
            // Boxes start hidden, so a bundle with fewer than six items shows no empty frames;
            // whoever fills the offer has to switch on the ones it uses.
            back.GameObject.SetActive(false);
        }
        offer.itemIcons = icons;
        offer.itemAmounts = amounts;
        offer.itemBoxes = boxes;
        PriceButton(page, offer, new Vector2(0, 40), new Vector2(420, 130), anchor: new Vector2(0.5f, 0));
        if (ribbon != null)
        {
            var tag = GameUi.Image(page, "Ribbon", Sprites.Panel(Gold, Color.Hex("#C97A12"), 24f, 5f), null, sliced: true);
            tag.RectTransform.Set(new(0, 1), new(0, 1), new(0.5f), new(110, -20), new(220, 80));
            tag.RaycastTarget = false;
            var text = GameUi.Text(tag.RectTransform, "Text", ribbon, 44, GameUi.Navy);
            text.RectTransform.Stretch(6, 4, 6, 4);
        }
        for (int i = 0; i < 4; i++)
        {
            var spark = GameUi.Image(page, "Sparkle " + i, GameIcons.Icon("sparkle"));
            spark.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(60, 60));
            spark.RaycastTarget = false;
            var fx = spark.GameObject.AddComponent<BundleParticleFX>();
            fx.areaBounds = new Rect(-410, -300, 820, 600);
            // Speeds of 1.2, 1.5, 1.8 and 2.1 keep the sparkles out of step. The speed is measured
            // along the scale vector, so growing to a scale of 1 on three axes covers about 1.73
            // and takes about 1.4 s at 1.2.
            fx.scaleSpeed = 1.2f + i * 0.3f;
        }
        return offer;
    }

    private static GameObject SeasonPassPage(RectTransform content, ScrollRect carousel, ScrollRect vertical)
    {
        var page = Page(content, "Gold Pass", Color.Hex("#F5A623"), carousel, vertical);
        var offer = page.GameObject.AddComponent<IAPOffer>();
        offer.bindOfferId = SeasonPassOfferId;
        offer.titleText = Outlined(page, "Title", "", 76, new Vector2(0, -70), new Vector2(820, 110));
        var picture = GameUi.Image(page, "Picture", GameIcons.Icon("season_pass"));
        picture.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 60), new(300, 300));
        picture.RaycastTarget = false;
        offer.offerIcon = picture;
        // The line ends 475 below the page's top and the price button begins at 490, so a taller
        // box here would run into the button.
        var line = Outlined(page, "Line", "Unlock the gold track and 8 lives", 44, new Vector2(0, -415), new Vector2(820, 60));
        line.AutoSize = true;
        PriceButton(page, offer, new Vector2(0, 40), new Vector2(420, 130), anchor: new Vector2(0.5f, 0));
        return page.GameObject;
    }

    private static RadialSlider Indicator(RectTransform section, Vector2 at)
    {
        var rect = UI.Create("Indicator", section);
        rect.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), at, new(56, 56));
        var indicator = rect.GameObject.AddComponent<RadialSlider>();
        var back = GameUi.Image(rect, "Background", Sprites.Icon("circle"), Color.White.WithAlpha(0.4f));
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        var fill = GameUi.Image(rect, "Fill", Sprites.Icon("circle"), GameUi.Blue);
        fill.RectTransform.Stretch(8, 8, 8, 8);
        // As a radial fill, the disc is drawn as a slice set by FillAmount, and it starts empty.
        // It is inset by 8 on each side, leaving a ring of the background visible.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var slider = rect.GameObject.AddComponent<Slider>();
        // The slider only holds a value for display; players cannot drag it.
        slider.Interactable = false;
        indicator._slider = slider;
        indicator._fillImage = fill;
        indicator._backgroundImage = back;
        indicator._activeColor = Color.White;
        indicator._inactiveColor = GameUi.Blue.WithAlpha(0.55f);
        return indicator;
    }

    // ---- cards ----

    private static IAPOffer CoinCard(RectTransform section, Vector2 at)
    {
        var card = GameUi.Image(section, "Coin Pack", Sprites.Panel(Color.White, GameUi.PanelEdge, 40f, 6f, 10f), null, sliced: true).RectTransform;
        // The card starts 130 down to clear the 110-high heading and ends at 580, within the
        // section's 600.
        card.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new Vector2(at.X, -130), new(285, 450));
        var offer = card.GameObject.AddComponent<IAPOffer>();
        offer.titleText = GameUi.Text(card, "Title", "", 44, GameUi.Navy);
        offer.titleText.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -18), new(265, 70));
        offer.titleText.AutoSize = true;
        var picture = GameUi.Image(card, "Picture", GameIcons.Icon("coins_small"));
        picture.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 50), new(190, 190));
        picture.RaycastTarget = false;
        offer.offerIcon = picture;
        var amount = GameUi.Text(card, "Amount", "", 58, Gold);
        amount.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, -62), new(280, 70));
        amount.OutlineColor = Color.Hex("#8A4B0F");
        amount.OutlineWidth = 4f;
        // A coin pack has a single amount and sets no item icons or boxes here, so code that fills
        // offers cannot count on six entries.
        offer.itemAmounts = [amount];
        PriceButton(card, offer, new Vector2(0, 20), new Vector2(260, 100), anchor: new Vector2(0.5f, 0));
        return offer;
    }

    private static IAPOffer WideCard(RectTransform section, string line)
    {
        var card = GameUi.Image(section, "Card", Sprites.Panel(Color.White, GameUi.PanelEdge, 44f, 6f, 10f), null, sliced: true).RectTransform;
        card.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(CardWidth, 270));
        var offer = card.GameObject.AddComponent<IAPOffer>();
        var picture = GameUi.Image(card, "Picture", Sprites.White);
        picture.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(130, 0), new(190, 190));
        picture.RaycastTarget = false;
        offer.offerIcon = picture;
        offer.titleText = GameUi.Text(card, "Title", "", 58, GameUi.Navy, TextAnchor.MiddleLeft);
        // The width is relative to the card: 900 - 560 = 340, so the text spans 250 to 590. The
        // price button covers 600 to 860, which leaves a gap of 10.
        offer.titleText.RectTransform.Set(new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(250, 40), new(-560, 90));
        offer.titleText.AutoSize = true;
        var text = GameUi.Text(card, "Line", line, 40, GameUi.BlueEdge, TextAnchor.MiddleLeft);
        text.RectTransform.Set(new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(250, -45), new(-560, 100));
        text.Wrap = true;
        PriceButton(card, offer, new Vector2(-40, 0), new Vector2(260, 120), anchor: new Vector2(1, 0.5f));
        return offer;
    }

    /// <summary>
    /// Completes an offer by setting its button and price label. The anchor also serves as the
    /// pivot, so the offset is measured between matching edges: (0.5, 0) with (0, 40) puts the
    /// button's bottom 40 above the card's, and (1, 0.5) with (-40, 0) keeps it 40 from the right
    /// edge.
    /// </summary>
    private static void PriceButton(RectTransform card, IAPOffer offer, Vector2 at, Vector2 size, Vector2 anchor)
    {
        var face = GameUi.Image(card, "Buy", Sprites.Panel(GameUi.Green, GameUi.GreenEdge, 40f, 6f, 12f), null, sliced: true);
        face.RectTransform.Set(anchor, anchor, anchor, at, size);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        offer.button = button;
        var price = GameUi.Text(face.RectTransform, "Price", "-", 58, Color.White);
        price.RectTransform.Stretch(12, 14, 12, 4);
        price.AutoSize = true;
        price.OutlineColor = GameUi.GreenEdge;
        price.OutlineWidth = 4f;
        offer.priceText = price;
    }

    /// <summary>
    /// The position is taken from the parent's top centre, so y must be negative to move the label
    /// down into the card.
    /// </summary>
    private static Label Outlined(RectTransform parent, string name, string text, float size, Vector2 at, Vector2 box)
    {
        var label = GameUi.Text(parent, name, text, size, Color.White);
        label.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), at, box);
        label.OutlineColor = GameUi.NavyEdge;
        label.OutlineWidth = 5f;
        return label;
    }

    /// <summary>A coin counter of the store popup: the balance beside a coin.</summary>
    private static MoneyBar CoinCounter(RectTransform page)
    {
        var pill = GameUi.Image(page, "Coins", Sprites.Panel(GameUi.Navy, GameUi.NavyEdge, 40f, 5f), null, sliced: true).RectTransform;
        pill.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -10), new(340, 100));
        var icon = GameUi.Image(pill, "Icon", GameIcons.Icon("coin"));
        // The coin is larger than the pill and hangs over its left end, covering -30 to 90. The
        // amount's left inset of 90 starts where the coin stops.
        icon.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(30, 0), new(120, 120));
        var bar = pill.GameObject.AddComponent<MoneyBar>();
        bar.moneyText = GameUi.Text(pill, "Amount", "", 56, Color.White);
        bar.moneyText.RectTransform.Stretch(90, 0, 20, 0);
        bar.iconRect = icon.Transform;
        return bar;
    }
}
