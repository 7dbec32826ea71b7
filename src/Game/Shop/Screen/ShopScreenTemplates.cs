/*
 * Builds the shop's user interface in code and registers the builders under the paths by which
 * templates are requested. Register links each path to a builder; the builder creates the objects,
 * places them and stores them in the fields of the controller, screen, page, section or card
 * component. Those fields are the contract with the components: ShopOfferUI.Setup skips a
 * reference that a builder leaves null. The card builders share Common, Duration and BuyButton,
 * and differ in size, arrangement and the item places they offer.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Systems.Shop;

/// <summary>
/// The shop module's templates: the controller ("Controllers/ShopController", with its canvas and dimming image),
/// the screen ("Shop/ShopScreen"), its page, section and card templates in their folders ("PagePrefabs",
/// "PageSectionPrefabs", "OfferPrefabs"). Sizes are units of the 1080 × 1920 reference canvas.
/// </summary>
public static class ShopScreenTemplates
{
    public const string ScreenPath = "Shop/ShopScreen";
    public const int SortingOrder = 3000;

    public const string VerticalPage = "VerticalPage";
    public const string HorizontalSection = "HorizontalSection";
    public const string GridSection = "GridSection";
    public const string VerticalSection = "VerticalSection";
    public const string OfferCard = "OfferCard";
    public const string WideCard = "WideCard";
    public const string BundleCard = "BundleCard";

    /// <summary>
    /// Less the margins, 960 × 430 remains for cards. Three offer cards of 300 with two gaps of 20
    /// take 940, and their height of 420 fits too, so changing one of these sizes means checking
    /// the others.
    /// </summary>
    public static readonly Vector2 SectionSize = new(1000f, 560f);
    /// <summary>The room a section keeps around its cards: 20 each side, its title above, 20 below.</summary>
    public static readonly RectOffset SectionMargins = new(20, 20, 110, 20);
    public static readonly Vector2 OfferCardSize = new(300f, 420f);
    /// <summary>
    /// As wide as a row of three offer cards with their gaps: 3 × 300 + 2 × 20 = 940.
    /// </summary>
    public static readonly Vector2 WideCardSize = new(940f, 220f);
    public static readonly Vector2 BundleCardSize = new(940f, 420f);

    private static readonly Color Sheet = Color.Hex("#22305A");
    private static readonly Color Dim = new(0.04f, 0.07f, 0.16f, 0.7f);
    private static readonly Color Gold = Color.Hex("#FFC93C");

    /// <summary>
    /// The controller goes straight to Templates, while the others pass through ShopTemplateSizes
    /// with a size. Zero is given for the screen and the page, whose builders stretch the root over
    /// its parent instead.
    /// </summary>
    public static void Register()
    {
        Templates.Register(ShopController.TemplatePath, BuildController);
        ShopTemplateSizes.Register(ScreenPath, Vector2.Zero, BuildScreen);
        ShopTemplateSizes.Register(ShopController.PagePrefabs + "/" + VerticalPage, Vector2.Zero, BuildVerticalPage);
        // The three section templates share one builder; only the layout group on the offer
        // container differs.
        ShopTemplateSizes.Register(ShopController.PageSectionPrefabs + "/" + HorizontalSection, SectionSize, (r, rt) => BuildSection(r, rt, SectionLayout.Horizontal));
        ShopTemplateSizes.Register(ShopController.PageSectionPrefabs + "/" + GridSection, SectionSize, (r, rt) => BuildSection(r, rt, SectionLayout.Grid));
        ShopTemplateSizes.Register(ShopController.PageSectionPrefabs + "/" + VerticalSection, SectionSize, (r, rt) => BuildSection(r, rt, SectionLayout.Vertical));
        ShopTemplateSizes.Register(ShopController.OfferPrefabs + "/" + OfferCard, OfferCardSize, (r, rt) => BuildOfferCard(r.AddComponent<ShopOfferUI>(), rt));
        ShopTemplateSizes.Register(ShopController.OfferPrefabs + "/" + WideCard, WideCardSize, (r, rt) => BuildWideCard(r.AddComponent<ShopOfferUI>(), rt));
        // The bundle needs ShopBundleUI here, as its Setup override fills the original price and
        // the bonus badge.
        ShopTemplateSizes.Register(ShopController.OfferPrefabs + "/" + BundleCard, BundleCardSize, (r, rt) => BuildBundleCard(r.AddComponent<ShopBundleUI>(), rt));
    }

    // ---- the controller and the screen ----

    private static void BuildController(GameObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        var dim = GameUi.Image(canvas.RectTransform, "Background", Sprites.White, Dim);
        dim.RectTransform.Stretch();
        // The dimming image starts switched off; the controller receives it through bgrImage.
        dim.Enabled = false;
        var controller = root.AddComponent<ShopController>();
        controller.bgrImage = dim;
    }

    private static void BuildScreen(GameObject root, RectTransform rect)
    {
        rect.Stretch(0, 0, 0, 0);
        var ui = root.AddComponent<ShopUI>();
        var sheet = GameUi.Image(rect, "Sheet", Sprites.Panel(Sheet, GameUi.NavyEdge, 60f, 8f, sheen: false), null, sliced: true);
        // Stretch takes its insets as left, bottom, right, top, so the sheet leaves 120 free above
        // and 20 on the other sides.
        sheet.RectTransform.Stretch(20, 20, 20, 120);
        var title = GameUi.Text(rect, "Title", "Shop", 96, Color.White);
        // Set takes the anchors, pivot, position and size in that order. The title hangs from the
        // top edge and covers 150 to 280 below it.
        title.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -150), new(700, 130));
        title.OutlineColor = GameUi.NavyEdge;
        title.OutlineWidth = 6f;
        var close = GameUi.Image(rect, "Close", GameIcons.Icon("close"));
        close.RectTransform.Set(new(1, 1), new(1, 1), new(0.5f), new(-110, -210), new(120, 120));
        ui.closeButton = close.GameObject.AddComponent<Button>();
        ui.closeButton.TargetGraphic = close;
        var pages = UI.Create("Pages", rect);
        // The top inset of 300 keeps the pages below the title, which ends at 280, and the close
        // button, which ends at 270.
        pages.Stretch(20, 40, 20, 300);
        ui.PageContainer = pages;
    }

    private static void BuildVerticalPage(GameObject root, RectTransform rect)
    {
        rect.Stretch();
        var page = root.AddComponent<ShopPageUI>();
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        root.AddComponent<RectMask2D>();
        // the view takes drags anywhere, between the sections too
        var catcher = root.AddComponent<Image>();
        // Fully transparent, but still a raycast target, unlike the decorative images, which
        // switch that off.
        catcher.Color = new Color(1, 1, 1, 0);
        var content = UI.Create("Sections", rect);
        // Anchored across the page's top with its pivot there, so the content has the page's width
        // and extends downward as its height grows.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 100));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 30f;
        group.Padding = new RectOffset(0, 0, 20, 20);
        group.ChildAlignment = TextAnchor.UpperCenter;
        scroll.Content = content;
        // The page's own rectangle is the viewport, and the RectMask2D on the same object clips
        // sections scrolled beyond it.
        scroll.Viewport = rect;
        page.scroll = scroll;
        page.SectionContainer = content;
    }

    private static void BuildSection(GameObject root, RectTransform rect, SectionLayout layout)
    {
        var section = root.AddComponent<ShopSectionUI>();
        var back = GameUi.Image(rect, "Back", Sprites.Panel(Color.Hex("#33457A"), Color.Hex("#1B2750"), 40f, 5f, sheen: false), null, sliced: true);
        back.RectTransform.Stretch();
        // Decoration must not take touches, so that a drag begun on the section's background
        // reaches the page's scroll view.
        back.RaycastTarget = false;
        section.TitleText = GameUi.Text(rect, "Title", "", 58, Color.White, TextAnchor.MiddleLeft);
        // Spans the section's width less 300, starting 30 from the left. It ends 96 below the top,
        // inside the 110 that SectionMargins reserves for it.
        section.TitleText.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new(30, -16), new(-300, 80));
        section.TitleText.OutlineColor = GameUi.NavyEdge;
        section.TitleText.OutlineWidth = 4f;
        section.RemainingTime = GameUi.Text(rect, "Remaining", "", 46, Gold, TextAnchor.MiddleRight);
        section.RemainingTime.RectTransform.Set(new(1, 1), new(1, 1), new(1, 1), new(-30, -16), new(360, 80));
        // RectOffset is ordered left, right, top, bottom, but Stretch wants left, bottom, right,
        // top; the named members keep the two from being mixed up.
        var m = SectionMargins;
        var container = UI.Create("Offers", rect);
        container.Stretch(m.Left, m.Bottom, m.Right, m.Top);
        section.OfferContainer = container;
        switch (layout)
        {
            case SectionLayout.Grid:
                var grid = container.GameObject.AddComponent<GridLayoutGroup>();
                grid.Spacing = new Vector2(20f, 20f);
                grid.ChildAlignment = TextAnchor.UpperCenter;
                break;
            case SectionLayout.Horizontal:
                var row = container.GameObject.AddComponent<HorizontalLayoutGroup>();
                row.Spacing = 20f;
                row.ChildAlignment = TextAnchor.UpperCenter;
                break;
            default:
                var column = container.GameObject.AddComponent<VerticalLayoutGroup>();
                // room for the tags that sit on a card's top edge
                column.Spacing = 40f;
                column.ChildAlignment = TextAnchor.UpperCenter;
                break;
        }
    }

    // ---- the cards ----

    private static void BuildOfferCard(ShopOfferUI card, RectTransform rect)
    {
        Common(card, rect);
        Title(card, rect, new(0, -30), new(280, 70), 44);
        Icon(card, rect, new(0, 50), 170);
        card.RewardText = GameUi.Text(rect, "Reward", "", 52, Gold);
        card.RewardText.RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f), new(0, -70), new(280, 70));
        card.RewardText.OutlineColor = GameUi.NavyEdge;
        card.RewardText.OutlineWidth = 4f;
        Duration(card, rect, new(0, 130));
        BuyButton(card, rect, new(0, 24), new(260, 96));
    }

    /// <summary>
    /// From left to right on 940 units: icon 35 to 205, name 230 to 610, button 630 to 910. The
    /// name's width is the card's less 560, so a wider button or icon needs that number changed as
    /// well.
    /// </summary>
    private static void BuildWideCard(ShopOfferUI card, RectTransform rect)
    {
        Common(card, rect);
        var icon = GameUi.Image(rect, "Icon", Sprites.White);
        icon.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(120, 0), new(170, 170));
        icon.RaycastTarget = false;
        card.OfferIcon = icon;
        card.OfferNameText = GameUi.Text(rect, "Name", "", 56, GameUi.Navy, TextAnchor.MiddleLeft);
        card.OfferNameText.RectTransform.Set(new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(230, 20), new(-560, 90));
        Duration(card, rect, new(0, 10));
        BuyButton(card, rect, new(0, 0), new(280, 110), right: true);
    }

    private static void BuildBundleCard(ShopBundleUI card, RectTransform rect)
    {
        Common(card, rect);
        Title(card, rect, new(0, -30), new(800, 80), 60);
        var icon = GameUi.Image(rect, "Icon", Sprites.White);
        icon.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(140, 20), new(200, 200));
        icon.RaycastTarget = false;
        card.OfferIcon = icon;
        // Setup uses one index for both arrays, so place i must hold the icon and name of the same
        // item. Five is the most items the card can show.
        var names = new Label?[5];
        var icons = new Image?[5];
        for (int i = 0; i < 5; i++)
        {
            // Centres run 290, 420, 550, 680, 810. The step of 130 leaves 2 units between names
            // 128 wide, and the first icon starts at 240, where the large offer icon ends.
            float x = 290 + i * 130;
            var itemIcon = GameUi.Image(rect, "Item " + i, Sprites.White);
            itemIcon.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(x, 40), new(100, 100));
            itemIcon.RaycastTarget = false;
            icons[i] = itemIcon;
            var name = GameUi.Text(rect, "Item Name " + i, "", 34, GameUi.Navy);
            name.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(x, -40), new(128, 50));
            name.AutoSize = true;
            names[i] = name;
        }
        card.ItemIcons = icons;
        card.ItemNameTexts = names;
        card._originalPriceText = GameUi.Text(rect, "Original Price", "", 40, Color.Hex("#8A93A8"));
        // The bottom row on 940 units holds the duration from 30 to 310, this price from 370 to
        // 570 and the button from 630 to 910.
        card._originalPriceText.RectTransform.Set(new(1, 0), new(1, 0), new(0.5f, 0), new(-470, 40), new(200, 60));
        Duration(card, rect, new(-300, 40));
        BuyButton(card, rect, new(-170, 24), new(280, 100), corner: true);
    }

    private static void Common(ShopOfferUI card, RectTransform rect)
    {
        // The panel's fill is white because Setup tints it with the offer's ThemeColor; a coloured
        // fill would mix with that tint.
        card.ThemeBG = GameUi.Image(rect, "Theme", Sprites.Panel(Color.White, GameUi.PanelEdge, 36f, 6f), null, sliced: true);
        card.ThemeBG.RectTransform.Stretch();
        card.ThemeBG.RaycastTarget = false;
        var sale = GameUi.Image(rect, "Sale Tag", Sprites.Panel(Color.Hex("#E5414A"), Color.Hex("#A11D2B"), 24f, 4f), null, sliced: true);
        // Centred 4 below the card's top edge, the tag rises 24 above it, and the badge, 72 high,
        // rises 32. That is why the vertical section's spacing of 40 must stay above 32.
        sale.RectTransform.Set(new(0, 1), new(0, 1), new(0.5f), new(78, -4), new(140, 56));
        sale.RaycastTarget = false;
        // Setup switches this parent object, so the text inside appears and disappears with the
        // tag; the badge works the same way.
        card.SaleTag = sale.GameObject;
        card.SaleText = GameUi.Text(sale.RectTransform, "Text", "", 36, Color.White);
        card.SaleText.RectTransform.Stretch(4, 4, 4, 4);
        card.SaleText.Wrap = false;
        card.SaleText.AutoSize = true;
        var badge = GameUi.Image(rect, "Badge", Sprites.Panel(Gold, Color.Hex("#C97A12"), 24f, 4f), null, sliced: true);
        badge.RectTransform.Set(new(1, 1), new(1, 1), new(0.5f), new(-78, -4), new(140, 72));
        badge.RaycastTarget = false;
        card.OfferBadge = badge.GameObject;
        card.OfferBadgeText = GameUi.Text(badge.RectTransform, "Text", "", 32, GameUi.Navy);
        card.OfferBadgeText.RectTransform.Stretch(6, 4, 6, 4);
        card.OfferBadgeText.AutoSize = true;
    }

    private static void Title(ShopOfferUI card, RectTransform rect, Vector2 at, Vector2 size, float font)
    {
        card.OfferNameText = GameUi.Text(rect, "Name", "", font, GameUi.Navy);
        card.OfferNameText.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), at, size);
        card.OfferNameText.AutoSize = true;
    }

    private static void Icon(ShopOfferUI card, RectTransform rect, Vector2 at, float size)
    {
        // A plain white square until Setup finds a sprite for the offer's name in the shop's icon
        // map.
        var icon = GameUi.Image(rect, "Icon", Sprites.White);
        icon.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), at, new(size, size));
        icon.RaycastTarget = false;
        card.OfferIcon = icon;
    }

    /// <summary>
    /// Places the label's bottom edge relative to the middle of the card's bottom edge. Setup hides
    /// it for offers without a duration.
    /// </summary>
    private static void Duration(ShopOfferUI card, RectTransform rect, Vector2 bottomAt)
    {
        card.OfferDurationText = GameUi.Text(rect, "Duration", "", 38, Color.Hex("#E5414A"));
        card.OfferDurationText.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), bottomAt, new(280, 50));
    }

    /// <summary>
    /// Builds the button with its price, ad, currency and pending marks, and the tick that replaces
    /// it. The meaning of the position depends on the flags, and right wins if both are set.
    /// </summary>
    private static void BuyButton(ShopOfferUI card, RectTransform rect, Vector2 at, Vector2 size, bool right = false, bool corner = false)
    {
        var face = GameUi.Image(rect, "Buy", Sprites.Panel(GameUi.Green, GameUi.GreenEdge, 36f, 5f, 10f), null, sliced: true);
        // Right places the button at the middle of the right edge, 30 inward. Corner measures to
        // its bottom centre from the bottom right corner: x -170 with width 280 leaves 30 at the
        // right. Otherwise it is measured from the middle of the bottom edge.
        if (right) face.RectTransform.Set(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new Vector2(-30, 0) + at, size);
        else if (corner) face.RectTransform.Set(new(1, 0), new(1, 0), new(0.5f, 0), at, size);
        else face.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), at, size);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        card.BuyButton = button;
        card.PriceText = GameUi.Text(face.RectTransform, "Price", "", 48, Color.White);
        // The wide left inset makes room for the ad or currency icon, whose centre is 46 from the
        // button's left edge.
        card.PriceText.RectTransform.Stretch(70, 8, 16, 4);
        card.PriceText.OutlineColor = GameUi.GreenEdge;
        card.PriceText.OutlineWidth = 3f;
        var ad = GameUi.Image(face.RectTransform, "Ad", GameIcons.Icon("video"));
        ad.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(46, 2), new(70, 70));
        ad.RaycastTarget = false;
        card.AdIcon = ad.GameObject;
        var currency = GameUi.Image(face.RectTransform, "Currency", GameIcons.Icon("coin"));
        // Shares its place with the ad icon, which works because Setup shows at most one of the
        // two.
        currency.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(46, 2), new(64, 64));
        currency.RaycastTarget = false;
        card.CurrencyIcon = currency;
        var pending = GameUi.Image(face.RectTransform, "Ad Pending", GameIcons.Icon("settings"));
        pending.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(70, 70));
        pending.RaycastTarget = false;
        pending.GameObject.AddComponent<SimpleRotation>().RotationSpeed = 270f;
        // Must start hidden: Setup touches this mark only for rewarded offers, so it would
        // otherwise spin over the price of the others.
        pending.GameObject.SetActive(false);
        card.AdPending = pending.GameObject;
        var done = GameUi.Image(rect, "Complete", GameIcons.Icon("tick"));
        // Copies the button's anchors, pivot and position, so it must come after the button is
        // placed. Its parent is the card, not the button, because Setup deactivates the button
        // when it shows the tick and a child would vanish with it.
        done.RectTransform.Set(face.RectTransform.AnchorMin, face.RectTransform.AnchorMax, face.RectTransform.Pivot, face.RectTransform.AnchoredPosition, new(96, 96));
        done.RaycastTarget = false;
        done.GameObject.SetActive(false);
        card.CompleteImage = done.GameObject;
    }
}
