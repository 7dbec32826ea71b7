/*
 * Turns code into the objects the boosters are cloned from. Register is the way in: it files a
 * builder under each template name, and a builder receives a root object and adds components and
 * children to it. The three bar buttons share the generic Button helper, which fills the fields
 * that Booster later switches, fades and punches; each button's own builder then adds the layers
 * and objects only that booster needs. Register has to run before a template is looked up by name,
 * and some builders themselves look up templates that are registered further down.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The boosters' templates: the three bar buttons, their fly-in icons (named in the tuning record), the darkening
/// sheet, the snowball, the sparkle of an arriving icon and the purchase popup. Sizes are canvas units of the
/// 1080 × 1920 reference canvas.
/// </summary>
public static class BoosterContent
{
    /// <summary>
    /// Templates are found by these strings, so Register and whoever looks one up must use the same
    /// constant.
    /// </summary>
    public const string TimeFreezeButton = "Boosters/TimeFreezeButton";
    public const string PropellerButton = "Boosters/PropellerButton";
    public const string MagnetButton = "Boosters/MagnetButton";
    public const string ScreenDarkener = "Boosters/ScreenDarkener";
    public const string Snowball = "Boosters/Snowball";
    /// <summary>
    /// A key in the Materials registry, not a template name.
    /// </summary>
    public const string DarkenerMaterial = "Booster_Darkener";

    /// <summary>
    /// Side of the square button. The offsets in Button are written for this size (its edges lie 75
    /// from the centre), so a new size means placing the badges, icon and captions anew.
    /// </summary>
    public const float ButtonSize = 150f;

    public static readonly Color SparkleColor = Color.Hex("#FFE58A");

    /// <summary>The buttons' backgrounds by the level's difficulty.</summary>
    public static readonly Color NormalFill = Color.Hex("#5B9BFF"), NormalEdge = Color.Hex("#2A4FA8");
    public static readonly Color HardFill = Color.Hex("#A46BFF"), HardEdge = Color.Hex("#5B2DA8");
    public static readonly Color VeryHardFill = Color.Hex("#FF6B6B"), VeryHardEdge = Color.Hex("#A11D2B");

    /// <summary>
    /// Outlines the labels made by Text and, with a lower alpha, fills the lock plate and the
    /// greying overlays.
    /// </summary>
    private static readonly Color Navy = Color.Hex("#1E2A48");
    private static readonly Color BadgeRed = Color.Hex("#FF4D4D"), BadgeRedEdge = Color.Hex("#A01C1C");
    private static readonly Color BadgeGreen = Color.Hex("#5AD35A"), BadgeGreenEdge = Color.Hex("#1F7A2C");

    /// <summary>The icons of the bar's buttons, in the bar's design order (time freeze, propeller, magnet).</summary>
    public static readonly string[] Icons = ["timefreeze", "propeller", "magnet"];

    /// <summary>
    /// Runs parallel to Icons and to the values of BoosterKind: index 1 is the propeller in all
    /// three. Reorder them together.
    /// </summary>
    public static readonly string[] ButtonPaths = [TimeFreezeButton, PropellerButton, MagnetButton];

    /// <summary>
    /// Overlay passes the same 34 to its own panel, which is stretched over this background, so
    /// change the two together.
    /// </summary>
    public static Sprite Background(Color fill, Color edge) => Sprites.Panel(fill, edge, 34f, 6f, 12f);

    /// <summary>Registers what is not registered yet (a second call changes nothing).</summary>
    public static void Register()
    {
        // The first template registered below and one of the last stand for the whole set. A run
        // that broke off between them does not count as done, and the next call goes through the
        // registrations again.
        if (Templates.Contains(TimeFreezeButton) && Templates.Contains(BoosterPopup.TemplateName)) return;
        // The colour starts at alpha 0, so a fresh sheet is invisible until Booster.CreateDarkener
        // fades it in.
        if (Materials.Get(DarkenerMaterial) == null)
            Materials.Register(new Material(DarkenerMaterial, new Color(0.02f, 0.04f, 0.1f, 0f)) { Shader = "Unlit" });

        Templates.Register(TimeFreezeButton, root =>
        {
            var freeze = Button<TimeFreeze>(root, Booster.TimeFreezeName, "timefreeze", "Time Freeze",
                "The countdown stands still for a while.", "Stop the countdown and every bomb for a while.");
            // Looked up inside the builder because the snowball is registered further down; in the
            // body of Register this line would ask for it too early on the first call.
            freeze.snowBall = Templates.Get(Snowball);
        });
        // Captured by the propeller and magnet builders below, and the source of the template
        // names that are not constants here.
        var config = GameBoot.Config;
        Templates.Register(PropellerButton, root =>
        {
            var propeller = Button<Propeller>(root, Booster.PropellerName, "propeller", "Propeller",
                "Tap a settler to fly it into a brick of its colour.", "Fly any settler straight into a brick of its colour.");
            // the settlers' contact boxes and bodies, the plug men's bodies; the elevators' click areas
            propeller.settlerLayer = PuzzleLayers.Mask(GameLayers.OtherColors, GameLayers.Settler);
            propeller.brickLayer = BrickLayers();
            propeller.elevatorLayer = PuzzleLayers.Mask(GameLayers.Default);
            propeller.propellerObject = config.PropellerObjectTemplate.Get();
            propeller.portalTemplate = config.PortalTemplate.Get();
        });
        Templates.Register(MagnetButton, root =>
        {
            var magnet = Button<Magnet>(root, Booster.MagnetName, "magnet", "Magnet",
                "Tap a brick to pull its settlers in.", "Pull the settlers of a brick's colour into it at once.");
            magnet.brickLayer = BrickLayers();
            magnet.magnetObject = config.MagnetObjectTemplate.Get();
        });
        BoosterProps.Register(config);

        // The names come from the tuning record, so code that takes a fly-in icon from that record
        // gets the template built here.
        FlyInIcon(config.timeFreezeBoosterBoosterTemplate.Name, "timefreeze");
        FlyInIcon(config.propellerBoosterBoosterTemplate.Name, "propeller");
        FlyInIcon(config.magnetBoosterBoosterTemplate.Name, "magnet");

        Templates.Register(ScreenDarkener, root =>
        {
            // The renderer must sit on the root itself: Booster.CreateDarkener asks the clone's
            // root for it, and without one logs an error and destroys the clone.
            var sheet = root.AddComponent<MeshRenderer>();
            sheet.Mesh = Meshes.Quad;
            sheet.SharedMaterial = Materials.Get(DarkenerMaterial);
            sheet.CastShadows = false;
            sheet.SortingOrder = 100;
        });
        Templates.Register(Snowball, root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(90, 90);
            var image = root.AddComponent<Image>();
            image.Sprite = GameIcons.Icon("snowball");
            image.RaycastTarget = false;
        });
        // the front end's fly-ins use the same sparkle; whoever registers it first, it looks the same
        if (!Templates.Contains(config.SparcleParticle.Name)) Templates.Register(config.SparcleParticle.Name, Sparkle);
        Templates.Register(BoosterPopup.TemplateName, BuildPopup);
        // Booster.BuyBooster needs only the popup above; this one has its own check because it may
        // already have been registered elsewhere.
        if (!Templates.Contains(IAPPopup.TemplateName)) IAPPopup.RegisterTemplate();
    }

    /// <summary>The layers a brick's seat boxes are on, held or not.</summary>
    private static int BrickLayers() => PuzzleLayers.Mask(GameLayers.HeldColor, GameLayers.CombinedColor, GameLayers.OtherColors,
        GameLayers.DisabledBrick, GameLayers.Filled);

    // ---- a bar button ----

    private static T Button<T>(GameObject root, string name, string icon, string title, string description, string buy) where T : Booster, new()
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(ButtonSize, ButtonSize);
        // the button's hit area: the whole square, whatever it shows
        var hit = root.AddComponent<Image>();
        hit.Sprite = Sprites.White;
        // Alpha 0 hides the square while it still takes presses. It is kept out of
        // Booster.visuals, because FadeVisuals would otherwise raise its alpha to 0.6 or 1 and
        // show a white box.
        hit.Color = new Color(1f, 1f, 1f, 0f);
        var booster = root.AddComponent<T>();
        // This is the key of the stored count as well as the analytics name; under a changed name
        // the count would read 0, as if never stored.
        booster.BoosterName = name;
        booster.UITitle = title;
        booster.UIDescription = description;
        booster.buyDescription = buy;

        // Starts at alpha 0; Booster.FadeHighlight raises it to 1 while the booster waits for its
        // choice and takes it back when a use is spent or the booster is cancelled.
        booster.highlight = Deco(rect, "Highlight", Sprites.Icon("glow"), new Color(1f, 0.95f, 0.55f, 0f));
        // Negative insets let the glow reach 60 units past each side, 270 across behind a button
        // of 150.
        booster.highlight.RectTransform.Stretch(-60, -60, -60, -60);
        // From here on the locked and the unlocked looks are built on top of each other, and none
        // is switched off. Booster.UpdateVisuals picks the set to show, so a new piece needs a
        // Show call there too.
        booster.inactiveBG = Deco(rect, "Locked Background", Background(Color.Hex("#B7C0CF"), Color.Hex("#6E788C")), null, sliced: true);
        booster.inactiveBG.RectTransform.Stretch();
        // The normal colours are only the starting look.
        booster.activeBG = Deco(rect, "Background", Background(NormalFill, NormalEdge), null, sliced: true);
        booster.activeBG.RectTransform.Stretch();
        booster.activeIcon = Deco(rect, "Icon", GameIcons.Icon(icon));
        Place(booster.activeIcon, new Vector2(0, 6), new Vector2(112, 112));

        booster.lockIcon = Deco(rect, "Lock", GameIcons.Icon("lock"));
        Place(booster.lockIcon, new Vector2(0, 18), new Vector2(78, 78));
        booster.lockBG = Deco(rect, "Lock Plate", Sprites.Panel(Navy.WithAlpha(0.75f), Navy.WithAlpha(0.75f), 20f, 1f, sheen: false), null, sliced: true);
        Place(booster.lockBG, new Vector2(0, -44), new Vector2(136, 44));
        // The text is a placeholder: for a locked button UpdateVisuals writes the caption with the
        // unlock level, such as "Level 12".
        booster.levelReqText = Text(rect, "Unlock Level", "Level", 30);
        Place(booster.levelReqText, new Vector2(0, -44), new Vector2(130, 40));

        // The count and plus badges can share one place because UpdateVisuals never shows both:
        // with 3 uses the count is on, with 0 the plus, and with a free use neither.
        booster.countBG = Deco(rect, "Count Badge", Sprites.Panel(BadgeRed, BadgeRedEdge, 46f, 5f, sheen: false), null, sliced: true);
        Place(booster.countBG, new Vector2(58, 58), new Vector2(62, 62));
        booster.countText = Text(rect, "Count", "0", 38);
        Place(booster.countText, new Vector2(58, 58), new Vector2(62, 56));

        booster.freeBG = Deco(rect, "Free Badge", Sprites.Panel(BadgeGreen, BadgeGreenEdge, 22f, 4f, sheen: false), null, sliced: true);
        Place(booster.freeBG, new Vector2(0, 66), new Vector2(104, 46));
        booster.freeText = Text(rect, "Free", "Free", 30);
        Place(booster.freeText, new Vector2(0, 66), new Vector2(100, 42));

        booster.plus = Deco(rect, "Plus Badge", Sprites.Panel(Color.White, BadgeGreenEdge, 46f, 5f, sheen: false), null, sliced: true);
        Place(booster.plus, new Vector2(58, 58), new Vector2(62, 62));
        booster.plus2 = Deco(rect, "Plus", GameIcons.Icon("plus"));
        Place(booster.plus2, new Vector2(58, 58), new Vector2(50, 50));

        // the greying overlays, one per look; greying shows the chosen one
        var overlay = UI.Create("Darkener", rect);
        overlay.Stretch();
        var darkener = overlay.GameObject.AddComponent<BoosterButtonDeactivator>();
        // Booster.UpdateVisuals tells the deactivator whether the button is locked or unlocked,
        // and DisableButton and EnableButton then switch the image it chose.
        darkener.locked = Overlay(overlay, "Locked");
        darkener.unlocked = Overlay(overlay, "Unlocked");
        darkener.settings = Overlay(overlay, "Settings");
        booster.buttonDarkener = darkener;

        var arrow = UI.Create<Image>("Tutorial Arrow", rect);
        arrow.Sprite = GameIcons.Icon("arrow");
        arrow.RaycastTarget = false;
        // Hidden until Booster.TutorialVisuals toggles the pointer.
        arrow.Enabled = false;
        Place(arrow, new Vector2(0, 150), new Vector2(110, 110));
        // A quarter turn clockwise, so a picture that points right points down at the button from
        // its place above it.
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        var pointer = arrow.GameObject.AddComponent<ArrowPointer>();
        pointer.isBooster = true;
        booster.tutorialArrow = pointer;

        var glow = UI.Create("Highlight Particles", rect);
        glow.Stretch();
        // Switched off before the particle component is added, so that nothing plays on a new
        // button; Booster.ActivateEffect starts it through Init, and it is switched off again when
        // the use is spent or cancelled.
        glow.GameObject.SetActive(false);
        var particles = glow.GameObject.AddComponent<UIParticle>();
        particles.loop = true;
        particles.loopInterval = 0.4f;
        particles.count = 8;
        particles.emitterSize = new Vector2(ButtonSize, ButtonSize);
        particles.shape = UIParticle.Shape.Square;
        particles.particleScaleRange = new Vector2(20f, 40f);
        particles.speed = 60f;
        particles.lifetime = 0.8f;
        booster.particleHighlighted = particles;

        var button = root.AddComponent<Button>();
        button.TargetGraphic = booster.activeBG;
        // No state is checked here: Click itself turns away taps on a locked or disabled button,
        // and taps before the first move except on the unlock level.
        button.OnClick.AddListener(booster.Click);
        booster.button = button;
        return booster;
    }

    /// <summary>
    /// Covers the whole button but takes no press, so taps still arrive while it is greyed;
    /// Booster.disabled is what stops them.
    /// </summary>
    private static Image Overlay(RectTransform parent, string name)
    {
        var image = Deco(parent, name, Sprites.Panel(Navy.WithAlpha(0.55f), Navy.WithAlpha(0.55f), 34f, 1f, sheen: false), null, sliced: true);
        image.RectTransform.Stretch();
        image.Enabled = false;
        return image;
    }

    /// <summary>A decoration that takes no press.</summary>
    internal static Image Deco(RectTransform parent, string name, Sprite sprite, Color? color = null, bool sliced = false)
    {
        var image = GameUi.Image(parent, name, sprite, color, sliced);
        image.RaycastTarget = false;
        return image;
    }

    internal static Label Text(RectTransform parent, string name, string text, float size)
    {
        var label = GameUi.Text(parent, name, text, size, Color.White);
        label.OutlineColor = Navy;
        label.OutlineWidth = 3f;
        // Lets longer texts, such as a count of three figures, fit the rectangle given by Place.
        label.AutoSize = true;
        return label;
    }

    /// <summary>
    /// Anchors and pivot are all at the centre, so the position is an offset from the parent's
    /// middle with y upwards. A badge of 62 at (58, 58) spans 27 to 89 on both axes and sticks out
    /// 14 past the button's upper right corner.
    /// </summary>
    internal static void Place(Graphic g, Vector2 at, Vector2 size) =>
        g.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);

    // ---- icons and effects ----

    private static void FlyInIcon(string path, string icon) => Templates.Register(path, root =>
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(110, 110);
        var image = root.AddComponent<Image>();
        image.Sprite = GameIcons.Icon(icon);
        image.RaycastTarget = false;
        root.AddComponent<BoosterUI>();
    });

    private static void Sparkle(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(ButtonSize, ButtonSize);
        var particles = root.AddComponent<UIParticle>();
        particles.count = 10;
        particles.emitterSize = new Vector2(60, 60);
        particles.particleScaleRange = new Vector2(24f, 48f);
        particles.speed = 220f;
        particles.lifetime = 0.45f;
        particles.maxRandomDelay = 0.05f;
        // The last particle is gone after about 0.05 + 0.45 = 0.5 seconds, so one second lets the
        // burst finish before the object removes itself.
        root.AddComponent<AutoDestroy>().timeToDestroy = 1f;
    }

    // ---- the purchase popup ----

    private static void BuildPopup(GameObject root)
    {
        var popup = root.AddComponent<BoosterPopup>();
        // The title given here, like the icon below, is only a start: one popup serves all three
        // boosters, and Booster.BuyBooster passes itself to BoosterPopup.Show.
        var view = PopupLayout.Build(root, popup, "Booster", new Vector2(880, 1040), closeButton: true);
        popup.boosterName = view.Title;
        popup.closeButton = view.Close;
        var offer = PopupLayout.PackOffer(popup, view, GameIcons.Icon("timefreeze"), Navy);
        popup.boosterIcon = offer.Icon;
        popup.countText = offer.Count;
        popup.buyDescription = offer.Description;
        popup.costText = offer.Price;
        popup.buyButton = offer.Buy;
        // Comes last, once closeButton and buyButton are assigned.
        popup.BindButtons();
    }
}
