/*
 * Builds the menu and the front end's in-level additions in code, then hands the finished pieces
 * to one UIManager. Build is the entry point and works in dependency order: the 3D stage comes
 * first because the home page needs it, then the page strip, whose ScrollSnap the navigation bar
 * drives, and the manager comes last because it only collects references. The helpers return the
 * components Build has to wire, so no object is looked up by name afterwards. RegisterTemplates
 * has to run before Build, which fetches a fly-in template.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The front end's part of the game scene: the menu canvas (the page strip over the sky with the shop, home and
/// settings pages, the top bar and the navigation bar), the level-start banner on the in-level canvas, the canvas
/// of flying icons and the <see cref="UIManager"/> that ties them together. Sizes are canvas units of the
/// 1080 × 1920 reference canvas.
/// </summary>
internal static class FrontendScene
{
    /// <summary>
    /// The tab positions and widths in the navigation bar derive from this too, so changing it
    /// moves both the pages and the tabs.
    /// </summary>
    public const float PageWidth = 1080f;
    public const int FlyingIconOrder = 60;

    private static readonly Color Navy = Color.Hex("#2D3A5A");
    private static readonly Color NavyEdge = Color.Hex("#1E2A48");
    private static readonly Color Selector = Color.Hex("#4C8DFF");
    private static readonly Color SelectorEdge = Color.Hex("#2F5FC4");

    /// <summary>The front end's popup templates.</summary>
    public static void RegisterTemplates()
    {
        MenuStage.Register();
        // Build fetches FlyInTemplates.TokenHit from Templates, so this registration must already
        // have happened by then.
        FlyInTemplates.Register();
        SettingsPopup.RegisterTemplate();
        UpdateArrivedPopup.RegisterTemplate();
    }

    /// <summary>
    /// Needs a finished in-level view, since its canvas, controller, start sheet and timer are all
    /// used here. Besides returning the manager, it writes the UI camera and the default money bar
    /// into the level.
    /// </summary>
    public static UIManager Build(GameScene.Context context, GameScene.InGameView inGame)
    {
        var root = context.Root.Transform;
        var level = context.Level;
        var config = GameBoot.UIConfig;

        var canvas = GameUi.Canvas("MainMenuCanvas", root, GameUi.HudOrder);
        var menu = canvas.RectTransform;
        var stage = MenuStage.Build(root);
        // MainMenuController's play cut-scene takes its camera from here; when it finds none, it
        // skips the dive and reloads straight into the level.
        level.uiCamera = stage.uiCamera;
        var (strip, snap, tabs, shop, home, settings) = PageStrip(menu, stage);
        // The rig is expected on the stage's camera, and a stage without either fails here. Its
        // home page and canvas can only be set now, because the page strip did not exist when the
        // stage was built.
        var rig = stage.uiCamera!.GetComponent<MenuCameraRig>()!;
        rig.homePage = home.GameObject.Rect();
        rig.canvas = canvas;

        // Siblings are created from back to front: the page strip, these panels over it, and the
        // blur sheet over both.
        var panels = UI.Create("Navigation Panels", menu);
        panels.Stretch();
        var (money, menuLife) = GameScene.TopBar(panels);
        level.mainMenuDefaultMoneyBar = money;
        var bar = NavigationBar(panels, config, snap);
        snap.objectToMove = bar.selectItem;
        // the selector moves one tab (a third of the width) per page, half of the normalized position
        snap.moveMultiplier = 2f / 3f;

        // Starts clear and inactive. The play cut-scene switches it on and raises its alpha from
        // the current value to 0.6 during the camera's dive, so a visible starting colour would
        // show as a jump.
        var blur = GameUi.Image(menu, "Blur", Sprites.White, new Color(1f, 1f, 1f, 0f));
        blur.RectTransform.Stretch();
        blur.GameObject.SetActive(false);

        var flying = GameUi.Canvas("FlyingIconCanvas", root, FlyingIconOrder);
        var particles = UI.Create("Particle Parent", flying.RectTransform);
        particles.Stretch();
        var tokens = UI.Create("Jumping Token", flying.RectTransform);
        tokens.Stretch();
        var token = tokens.GameObject.AddComponent<JumpingToken>();
        token._hitParticle = Templates.Get(FlyInTemplates.TokenHit);
        // Created inactive and handed to the manager as it is, so adding the light here does not
        // light the scene.
        var light = new GameObject("Particle Light", root, active: false);
        light.AddComponent<Light>();

        var banner = StartBanner(inGame, config);
        SettingsButton(inGame);

        // The fields are filled after the component has been added, so nothing that runs during
        // AddComponent may rely on them.
        var manager = new GameObject("UIManager", root).AddComponent<UIManager>();
        manager._uıConfig = config;
        manager.navigationPanels = panels.GameObject;
        manager.inGameCanvas = inGame.Canvas;
        // Indexed 0 normal, 1 hard, 2 very hard, the order LevelHole uses for its sprites. Entry 0
        // is null because no banner is built for a normal level, so readers must accept null.
        manager.difficultyCanvases = [null, banner.hard, banner.veryHard];
        manager.BlurImage = blur;
        // The play cut-scene switches this canvas to world space before it moves and zooms the
        // camera.
        manager.MainUICanvas = canvas;
        manager.menuStage = stage;
        manager.levelCamera = context.MainCamera?.GameObject;
        manager._mainMenuController = home;
        manager._shopMenuController = shop;
        manager._settingsMenuController = settings;
        manager._ingameCanvasController = inGame.Controller;
        manager._navBarController = bar;
        manager._flyingIconCanvas = flying;
        manager.ParticleParent = particles;
        manager._jumpingToken = token;
        manager.particleDirectionalLight = light;
        manager.menuLife = menuLife;
        manager._slidingTabsManager = tabs;
        return manager;
    }

    // ---- the page strip ----

    private static (RectTransform, ScrollSnap, SlidingTabsManager, ShopMenuController, MainMenuController, SettingsMenuController) PageStrip(RectTransform menu, MenuStage stage)
    {
        var strip = UI.Create("Page Strip", menu);
        strip.Stretch();
        // a clear sheet behind the pages takes the presses, so a drag anywhere on the pages moves them; the home
        // page shows the menu's 3D world through it, the other pages bring their own sky
        var sheet = strip.GameObject.AddComponent<Image>();
        sheet.Sprite = Sprites.White;
        sheet.Color = new Color(1f, 1f, 1f, 0f);
        // The pages together are 3240 units wide, so whatever lies outside the strip has to be
        // clipped.
        strip.GameObject.AddComponent<Mask>();

        var pages = UI.Create("Pages", strip);
        // Centred on the strip with a centred pivot, so offset zero shows the middle page, home.
        // The height follows the strip; the width is fixed at three pages.
        pages.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(PageWidth * 3f, 0f));
        var shopPage = Page(pages, "Shop Page", -1);
        var homePage = Page(pages, "Home Page", 0);
        var settingsPage = Page(pages, "Settings Page", 1);

        // Has to exist before the pages are filled, because the home and shop builders both
        // receive it.
        var scroll = strip.GameObject.AddComponent<ScrollRect>();
        scroll.Content = pages;
        scroll.Viewport = strip;
        scroll.Vertical = false;
        var snap = strip.GameObject.AddComponent<ScrollSnap>();
        snap.scrollRect = scroll;
        snap.content = pages;
        var tabs = strip.GameObject.AddComponent<SlidingTabsManager>();
        tabs.content = pages;
        tabs.viewport = strip;

        var home = MenuHome.Build(homePage, stage, scroll);
        var shop = ShopTab.Build(shopPage, popup: false, scroll);
        // Goes in before the settings content, which therefore lies over it.
        Backdrop(settingsPage);
        var settings = SettingsMenuController.BuildPage(settingsPage);
        return (strip, snap, tabs, shop, home, settings);
    }

    /// <summary>
    /// The index counts from the home page and runs from -1 to 1. It gives the fractions 1/6, 1/2
    /// and 5/6, which on 3240 units puts the page centres at 540, 1620 and 2700, one page width
    /// apart.
    /// </summary>
    private static RectTransform Page(RectTransform pages, string name, int index)
    {
        // placed by fractions of the strip, so the pages stay side by side whatever width it is given
        float x = (index + 1.5f) / 3f;
        var page = UI.Create(name, pages);
        page.Set(new Vector2(x, 0f), new Vector2(x, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(PageWidth, 0f));
        return page;
    }

    private static void Backdrop(RectTransform page)
    {
        var sky = GameUi.Image(page, "Backdrop", ThemeSprites.Get("menu/page") ?? Sprites.White);
        sky.RectTransform.Stretch();
        // Lets presses through to the strip's clear sheet, so a drag that starts on the sky still
        // moves the pages.
        sky.RaycastTarget = false;
    }

    private static void PlaceholderPage(RectTransform page, string title, string icon, string line)
    {
        var plate = GameUi.Image(page, "Header", ThemeSprites.Get("popup/border_text/blue") ?? Sprites.White, null, sliced: true);
        plate.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -230), new(640, 160));
        var head = GameUi.Text(plate.RectTransform, "Title", title, 88, Color.White);
        head.RectTransform.Stretch(20, 16, 20, 4);
        head.OutlineColor = Color.Hex("#1F3F8C");
        head.OutlineWidth = 5f;

        var card = GameUi.Image(page, "Card", Sprites.Panel(Color.White, Color.Hex("#C5D3E8"), 48f, 6f), null, sliced: true);
        card.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 80), new(880, 760));
        var art = GameUi.Image(card.RectTransform, "Icon", GameIcons.Icon(icon));
        art.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 110), new(300, 300));
        art.RaycastTarget = false;
        var text = GameUi.Text(card.RectTransform, "Message", line, 54, Navy);
        text.Wrap = true;
        text.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 70), new(-80, 200));
    }

    // ---- the navigation bar ----

    private static NavBarController NavigationBar(RectTransform panels, UıConfig config, ScrollSnap snap)
    {
        var bar = UI.Create("Nav Bar", panels);
        bar.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 250));
        var back = GameUi.Image(bar, "Back", Sprites.Panel(Navy, NavyEdge, 44f, 6f), null, sliced: true);
        // Negative insets push the plate 40 units past the bar on both sides, which keeps its side
        // edges out of view.
        back.RectTransform.Stretch(-40, -60, -40, 0);

        var nav = bar.GameObject.AddComponent<NavBarController>();
        nav.scrollSnap = snap;
        var selector = GameUi.Image(bar, "Selector", Sprites.Panel(Selector, SelectorEdge, 44f, 6f, 10f), null, sliced: true);
        // Anchored to the bar's left edge and starting at 540, the centre of the Home tab. The tab
        // centres are 180, 540 and 900; a page step of 0.5 in normalized position times the snap's
        // 2/3 gives a third of 1080, the same 360 units.
        selector.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(PageWidth / 2f, -4f), new Vector2(330, 206));
        selector.RaycastTarget = false;
        nav.selectItem = selector.RectTransform;

        // The click handlers are methods of the controller, so it must be added before the tabs
        // are made.
        var (shopIcon, shopShadow, shopText) = Tab(bar, config, "Shop", PageWidth / 6f, nav.OnShopClick);
        var (homeIcon, homeShadow, homeText) = Tab(bar, config, "Home", PageWidth / 2f, nav.OnHomeClick);
        var (settingsIcon, settingsShadow, settingsText) = Tab(bar, config, "Settings", PageWidth * 5f / 6f, nav.OnSettingsClick);
        nav.shopSprite = shopIcon;
        nav.homeSprite = homeIcon;
        nav.settingsSprite = settingsIcon;
        nav.shopShadow = shopShadow;
        nav.homeShadow = homeShadow;
        nav.settingsShadow = settingsShadow;
        nav._shopText = shopText;
        nav._homeText = homeText;
        nav._settingsText = settingsText;
        return nav;
    }

    /// <summary>
    /// The name does three jobs: it is the key of the icon settings, part of the object's name and
    /// the text on the label. Rewording a label therefore also changes which icon is looked up.
    /// </summary>
    private static (Image icon, GameObject shadow, Label label) Tab(RectTransform bar, UıConfig config, string name, float x, Action onClick)
    {
        var values = config.NavIcon(name);
        // A clear image 360 × 250 units large is the press area. The shadow and icon inside it
        // ignore raycasts, so the whole tab answers as one button.
        var tab = GameUi.Image(bar, name + " Tab", Sprites.White, new Color(1f, 1f, 1f, 0f));
        tab.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(x, 0), new Vector2(PageWidth / 3f, 250));
        var button = tab.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);

        var shadow = GameUi.Image(tab.RectTransform, "Shadow", Sprites.Icon("shadow"), new Color(1f, 1f, 1f, 0.45f));
        shadow.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -62), new Vector2(150, 46));
        shadow.RaycastTarget = false;
        // Without settings for this name the tab still works, with a plain white icon at height 0.
        var icon = GameUi.Image(tab.RectTransform, "Icon", values?.Normal?.Get() ?? Sprites.White);
        icon.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, values?.IconStartHeight ?? 0f), new Vector2(160, 160));
        icon.RaycastTarget = false;
        var label = GameUi.Text(tab.RectTransform, "Label", name, 48, Color.White);
        label.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -88), new Vector2(320, 64));
        label.OutlineColor = NavyEdge;
        label.OutlineWidth = 4f;
        // Labels start hidden; the controller receives all three and has to show the one it wants.
        label.GameObject.SetActive(false);
        return (icon, shadow.GameObject, label);
    }

    // Temporary stand-in until the booster bar brings its settings button: a gear at the in-level canvas's bottom
    // right that opens the settings popup.
    private static void SettingsButton(GameScene.InGameView inGame)
    {
        var root = inGame.Canvas.GetComponent<Canvas>()!.RectTransform;
        var face = GameUi.Image(root, "Settings Button", Sprites.Panel(GameUi.Blue, GameUi.BlueEdge, 44f, 6f, 14f), null, sliced: true);
        // The offset runs from the bottom right corner to the button's centre, so at 170 units
        // wide it leaves 45 units free on the right and 35 below.
        face.RectTransform.Set(new(1, 0), new(1, 0), new(0.5f), new(-130, 120), new(170, 170));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var icon = GameUi.Image(face.RectTransform, "Icon", GameIcons.Icon("settings"));
        icon.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 6), new(120, 120));
        icon.RaycastTarget = false;
        button.OnClick.AddListener(SettingsPopup.show);
    }

    // ---- the level-start banner ----

    private static (GameObject hard, GameObject veryHard) StartBanner(GameScene.InGameView inGame, UıConfig config)
    {
        var sheet = inGame.StartSheet;
        var animation = sheet.GameObject.AddComponent<StartingBGAnimation>();
        animation.DurationBackground = sheet;
        animation.Duration = inGame.Timer;
        var group = UI.Create("Banners", sheet.RectTransform);
        group.Stretch();
        // One group holds both banners, so the animation can treat them as a single decoration
        // whichever of them is active.
        animation.decorations = group.GameObject.AddComponent<CanvasGroup>();
        // These outline colours equal those of LevelHole.OutlineOf for hard and very hard levels;
        // change them together to keep the menu and the level start alike.
        var hard = Banner(group, "Hard Banner", config.hardLevelBanner, "Hard Level", Color.Hex("#4A2090"));
        var veryHard = Banner(group, "Very Hard Banner", config.veryHardLevelBanner, "Very Hard Level", Color.Hex("#8A1420"));
        return (hard, veryHard);
    }

    private static GameObject Banner(RectTransform parent, string name, SpriteRef? sprite, string text, Color edge)
    {
        // A missing sprite reference and a reference that yields no sprite both end in a plain
        // white ribbon, so the text still has a backing.
        var ribbon = GameUi.Image(parent, name, sprite?.Get() ?? Sprites.White, null, sliced: true);
        ribbon.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 230), new Vector2(800, 180));
        ribbon.RaycastTarget = false;
        var label = GameUi.Text(ribbon.RectTransform, "Label", text, 92, Color.White);
        label.RectTransform.Stretch(20, 20, 20, 6);
        label.AutoSize = true;
        label.OutlineColor = edge;
        label.OutlineWidth = 6f;
        // Both banners share one position, so they start inactive and at most one should be
        // switched on, through the manager's difficultyCanvases.
        ribbon.GameObject.SetActive(false);
        return ribbon.GameObject;
    }
}
