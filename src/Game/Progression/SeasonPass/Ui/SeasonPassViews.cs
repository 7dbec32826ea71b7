/*
 * Builds the season pass's interface as object trees in code: each builder creates panels, texts
 * and icons, adds the behaviour components, fills their fields and attaches the click handlers.
 * RegisterTemplates has to run first, because BuildPopup and Balloon fetch their row, icon and
 * item templates by name. BuildTutorial comes before BuildPopup when the rules page is to know the
 * tutorial, since the popup only passes that reference on. Popup and tutorial are returned
 * switched off, and showing them is left to the components wired here. The class keeps no changing
 * state; its static fields are the shared colours and the two variants, which choose colours,
 * title, token and row template.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// The season pass's look, built in code: the popup of each variant with its rows, slots, bank, token bar and rules
/// page, the info balloon, the floating icon, the tutorial and the menu's two buttons. Sizes are canvas units of the
/// 1080 × 1920 reference canvas; a row is 300 units tall, as the popup's scrolling assumes.
/// </summary>
internal static class SeasonPassViews
{
    /// <summary>
    /// Registry keys, not paths to load: RegisterTemplates ties each to a builder method, and a
    /// variant picks its row through Variant.RowTemplate. A changed name has to reach both the
    /// registration and the lookup, which sharing the constant takes care of.
    /// </summary>
    public const string RowTemplate = "SeasonPass/SeasonPassLevel";
    public const string RowTemplateV0 = "SeasonPass/SeasonPassLevel_v0";
    public const string BalloonItemTemplate = "SeasonPass/InfoBalloonItem";
    public const string FloatingIconTemplate = "SeasonPass/FloatingIcon";
    /// <summary>
    /// The pass popup sits two orders below the tutorial (−6 against −4), and both stay under the
    /// general popup order. Keep that sequence when changing either number, as the tutorial and the
    /// popup are separate canvases.
    /// </summary>
    public const int PopupOrder = GameUi.PopupOrder - 6;
    public const int TutorialOrder = GameUi.PopupOrder - 4;

    /// <summary>
    /// Most colours come as a fill and its darker edge, the pair that Panel takes. Static fields
    /// are initialised from top to bottom, so these must stay above Default and V0; placed below
    /// them, the variants would copy colours that are not set yet.
    /// </summary>
    public static readonly Color Purple = Color.Hex("#5B3DB8");
    public static readonly Color PurpleEdge = Color.Hex("#2E1A6E");
    public static readonly Color Gold = Color.Hex("#FFC93C");
    public static readonly Color GoldEdge = Color.Hex("#B87212");
    public static readonly Color Teal = Color.Hex("#1F8A8A");
    public static readonly Color TealEdge = Color.Hex("#0E4D55");
    public static readonly Color Light = Color.Hex("#EAF2FF");
    public static readonly Color Slot = Color.Hex("#8FC3FF");
    public static readonly Color SlotEdge = Color.Hex("#3C6FB8");
    public static readonly Color Track = Color.Hex("#2A2360");
    public static readonly Color Red = Color.Hex("#FF4D5E");
    public static readonly Color RedEdge = Color.Hex("#A11D2B");

    /// <summary>One variant's colours, title and token sprite.</summary>
    public sealed record Variant(string Title, Color Back, Color BackEdge, string Token, string RowTemplate);

    /// <summary>
    /// Variant is a record, so the test variant == V0 in the builders compares the members' values,
    /// not the reference. The two stay distinct as long as at least one member, such as the title,
    /// differs.
    /// </summary>
    public static readonly Variant Default = new("Tazmo Pass", Purple, PurpleEdge, "sp_token", RowTemplate);
    public static readonly Variant V0 = new("Gold Pass", Teal, TealEdge, "sp_key_old", RowTemplateV0);

    /// <summary>
    /// Looks the sprite up through the variant, so a token renamed there changes here as well. Key
    /// images start with one of the two sprites and give the V0 one to their TazmoPassKeyChanger as
    /// oldKeyImage.
    /// </summary>
    public static Sprite TokenSprite(bool v0) => SeasonPassIcons.Get(v0 ? V0.Token : Default.Token);

    /// <summary>
    /// Ties names to builders that receive an empty root object and furnish it. Both row templates
    /// share the Row method. Balloon asks for BalloonItemTemplate while it is being built, so those
    /// two registrations belong together.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(RowTemplate, root => Row(root, Default));
        Templates.Register(RowTemplateV0, root => Row(root, V0));
        Templates.Register(InfoBalloonPopup.TemplateName, Balloon);
        Templates.Register(BalloonItemTemplate, BalloonItem);
        Templates.Register(FloatingIconTemplate, FloatingIcon);
    }

    // ---- small builders ----

    internal static Image Panel(RectTransform parent, string name, Color fill, Color edge, float radius = 40f, float border = 6f, float lip = 0f) =>
        GameUi.Image(parent, name, Sprites.Panel(fill, edge, radius, border, lip), null, sliced: true);

    /// <summary>
    /// The outline comes before the colour in the parameters, so a caller who wants only a colour
    /// passes null for the outline, as the navy body texts do. Without an outline the label's
    /// outline settings are left untouched; without a colour the text is white.
    /// </summary>
    internal static Label Text(RectTransform parent, string name, string text, float size, Color? outline = null, Color? color = null)
    {
        var label = GameUi.Text(parent, name, text, size, color ?? Color.White);
        if (outline is { } o)
        {
            label.OutlineColor = o;
            label.OutlineWidth = 4f;
        }
        return label;
    }

    /// <summary>
    /// The position is an offset from the parent's centre, and the icon is square. Raycasts are off
    /// so that an icon lying on a button does not catch the tap meant for the face under it.
    /// </summary>
    internal static Image Icon(RectTransform parent, string name, Sprite sprite, Vector2 at, float size)
    {
        var image = GameUi.Image(parent, name, sprite);
        image.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), at, new(size, size));
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The face doubles as the button's target graphic. The label's insets run left, bottom, right,
    /// top: 12 below against 4 above lifts the text clear of the 10-unit lip at the lower edge. The
    /// button is placed from its parent's centre; callers who need another anchor pass a zero
    /// position and call Set on its rect afterwards.
    /// </summary>
    internal static Button Button(RectTransform parent, string name, string label, Color fill, Color edge, Vector2 at, Vector2 size, float textSize = 52f)
    {
        var face = Panel(parent, name, fill, edge, 36f, 6f, 10f);
        face.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), at, size);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var text = Text(face.RectTransform, "Label", label, textSize, edge);
        text.RectTransform.Stretch(10, 12, 10, 4);
        text.AutoSize = true;
        return button;
    }

    /// <summary>The season's time left on a dark pill with a clock; the text is returned.</summary>
    internal static Label TimePill(RectTransform parent, Vector2 anchor, Vector2 at)
    {
        // Anchor and offset are the caller's, while the pivot stays in the middle, so the offset
        // gives the pill's centre. The text starts empty, and the component that receives the
        // returned label has to write the time into it.
        var time = Panel(parent, "Time", Track, Track, 30f, 2f);
        time.RectTransform.Set(anchor, anchor, new(0.5f), at, new(340, 70));
        Icon(time.RectTransform, "Clock", GameIcons.Icon("clock"), new(-130, 0), 64);
        var text = Text(time.RectTransform, "Text", "", 44);
        text.RectTransform.Stretch(60, 4, 10, 4);
        return text;
    }

    internal static void Place(RectTransform rect, Vector2 anchor, Vector2 at, Vector2 size) => rect.Set(anchor, anchor, new(0.5f), at, size);

    // ---- the popup ----

    /// <summary>The season-pass popup of a variant, switched off, under <paramref name="parent"/>.</summary>
    public static SeasonPassPopup BuildPopup(Transform parent, Variant variant, SeasonPassFTUE? tutorial)
    {
        // The variant decides only the object's name here; both popups use the same order, as the
        // manager holds one of each.
        var canvas = GameUi.Canvas(variant == V0 ? "SeasonPassPopup_v0" : "SeasonPassPopup", parent, PopupOrder);
        var go = canvas.GameObject;
        // Switched off before the popup component is added, so the popup is not active while its
        // fields are still empty. Moving this to the end would let the component exist on an
        // active object with half its references missing.
        go.SetActive(false);
        var root = canvas.RectTransform;
        var popup = go.AddComponent<SeasonPassPopup>();
        popup._bgGroup = go.AddComponent<CanvasGroup>();
        popup.seasonPassLevelTemplate = Templates.Get(variant.RowTemplate);
        popup._floatingIconTemplate = Templates.Get(FloatingIconTemplate);

        // The siblings are built from back to front: the backdrop, then the panel, and at the very
        // end the rules page, which has to cover both.
        var dim = GameUi.Image(root, "Backdrop", Sprites.White, PopupLayout.Backdrop);
        dim.RectTransform.Stretch();

        var back = Panel(root, "Background", variant.Back, variant.BackEdge, 54f, 8f);
        // Insets of 24 at the sides, 90 below and 110 above leave a panel of 1032 × 1720 on the
        // 1080 × 1920 reference canvas. The parts that follow are anchored to this panel, so
        // changing the insets moves them and resizes the viewport.
        back.RectTransform.Stretch(24, 90, 24, 110);
        popup._seasonPassBackground = back.RectTransform;
        var panel = back.RectTransform;

        var plate = Panel(panel, "Title Plate", Gold, GoldEdge, 40f, 6f, 8f);
        // The pivot is the plate's middle and the anchor the panel's top edge, so half of its 140
        // units stand above the panel. The close and rules buttons hang on the upper corners in
        // the same way.
        plate.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, 0), new(560, 140));
        var title = Text(plate.RectTransform, "Title", variant.Title, 78, GoldEdge);
        title.RectTransform.Stretch(20, 16, 20, 6);

        var close = Panel(panel, "Close", Red, RedEdge, 34f, 6f, 8f);
        close.RectTransform.Set(new(1, 1), new(1, 1), new(0.5f), new(-40, -20), new(120, 120));
        var closeIcon = Icon(close.RectTransform, "Icon", GameIcons.Icon("close"), new(0, 4), 80);
        _ = closeIcon;
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = close;
        closeButton.OnClick.AddListener(popup.OnExitButtonClicked);

        var rules = Panel(panel, "Rules Button", Color.White, SlotEdge, 34f, 6f, 8f);
        rules.RectTransform.Set(new(0, 1), new(0, 1), new(0.5f), new(40, -20), new(120, 120));
        Icon(rules.RectTransform, "Icon", GameIcons.Icon("question"), new(0, 4), 84);
        var rulesButton = rules.GameObject.AddComponent<Button>();
        rulesButton.TargetGraphic = rules;
        rulesButton.OnClick.AddListener(() => popup.ToggleInfoCanvas(true));

        // the time left
        popup._remainingTimeText = TimePill(panel, new(0.5f, 1), new(0, -125));

        // the two columns' heads
        var free = Panel(panel, "Free Head", Slot, SlotEdge, 26f, 5f);
        // The heads' offsets of −300 and 300 repeat those of the slots in Row. Viewport and
        // content are centred in the panel, so equal offsets put each head over its column; move a
        // head and its slots together.
        free.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(-300, -210), new(300, 70));
        Text(free.RectTransform, "Label", "FREE", 44, SlotEdge).RectTransform.Stretch();
        var gold = Panel(panel, "Gold Head", Gold, GoldEdge, 26f, 5f);
        gold.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(300, -210), new(300, 70));
        Text(gold.RectTransform, "Label", variant.Title.ToUpperInvariant(), 44, GoldEdge).RectTransform.Stretch();

        // the track, scrolled; its content grows from the bottom
        var view = GameUi.Image(panel, "Viewport", Sprites.Panel(Track, Track, 30f, 2f, 0f, sheen: false), null, sliced: true);
        // The insets keep the viewport clear of its neighbours: the token bar's box ends 290 units
        // above the panel's bottom (240 + 50), below the 330 left free, and the heads end 245
        // units under the top (210 + 35), within the 260. On the reference canvas that leaves 1130
        // units, a little under four rows.
        view.RectTransform.Stretch(20, 330, 20, 260);
        view.GameObject.AddComponent<Mask>();
        var content = UI.Create("Content", view.RectTransform);
        // Anchor and pivot both lie on the lower edge, so a greater height extends the content
        // upwards and leaves the first rows where they are. The starting height of 300 is that of
        // one row.
        content.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(960, 300));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view.RectTransform;
        scroll.Horizontal = false;
        // Clamped stops the scrolling at the content's ends, with no elastic overshoot past the
        // first or last row.
        scroll.MovementType = MovementType.Clamped;
        popup._scrollRect = scroll;
        popup._insideRect = content;
        // A marker without a picture in the middle of the viewport. It is a child of the viewport
        // and not of the content, so it stays put while the rows scroll past and can serve as the
        // fixed point to centre a row on.
        var centre = UI.Create("Center Item", view.RectTransform);
        centre.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(10, 10));
        popup.CenterItem = centre.Transform;

        // The bank is a child of the content, so it scrolls with the rows and is cut off by the
        // viewport's mask like them.
        var bank = BuildBank(content, variant);
        popup._bonusBank = bank;

        popup.popUpTokenProgressBar = BuildTokenBar(panel, variant);

        // the gold pass's button, or the sign that it is active
        var activate = Button(panel, "Activate", "Activate " + variant.Title, Gold, GoldEdge, Vector2.Zero, new(620, 140), 54);
        // Replaces the centred placement from Button with one 100 units above the panel's bottom.
        // The Activated sign below uses the same rectangle, so only one of the two should be on at
        // a time; the popup gets both objects to switch between, and starts with the button
        // showing.
        activate.GetComponent<RectTransform>()!.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, 100), new(620, 140));
        activate.OnClick.AddListener(popup.OnActivateButtonClicked);
        popup._activateButton = activate.GameObject;
        var active = Panel(panel, "Activated", Color.Hex("#3FBF5A"), Color.Hex("#1F7A2C"), 36f, 6f);
        active.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, 100), new(620, 140));
        Icon(active.RectTransform, "Tick", GameIcons.Icon("tick"), new(-240, 4), 90);
        Text(active.RectTransform, "Label", variant.Title + " active", 54, Color.Hex("#1F7A2C")).RectTransform.Stretch(90, 10, 20, 4);
        active.GameObject.SetActive(false);
        popup._activatedButton = active.GameObject;

        // The tutorial may be null here; it is passed through to the rules page's GoldPassInfo
        // unchecked. The page hangs under the canvas root rather than the panel, so its backdrop
        // covers the whole popup.
        var info = BuildRules(root, popup, variant, tutorial);
        popup._infoCanvas = info.GameObject;
        popup._infoCanvasRect = info;
        return popup;
    }

    /// <summary>
    /// Lays out token, track and target side by side: the token spans −350 to −230, the track −165
    /// to 165 and the target 215 to 325, measured from the holder's centre. The returned component
    /// holds references to the fill, the texts and the two target pictures.
    /// </summary>
    private static PopUpTokenProgressBar BuildTokenBar(RectTransform panel, Variant variant)
    {
        var holder = UI.Create("Token Bar", panel);
        holder.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, 240), new(620, 100));
        var bar = holder.GameObject.AddComponent<PopUpTokenProgressBar>();
        var token = Icon(holder, "Token", SeasonPassIcons.Get(variant.Token), new(-290, 0), 120);
        var changer = token.GameObject.AddComponent<TazmoPassKeyChanger>();
        changer.targetImage = token;
        // The V0 sprite is given in both variants. In the V0 popup the image already starts with
        // it, so a change to the old key makes no visible difference there.
        changer.oldKeyImage = TokenSprite(true);
        var track = GameUi.Image(holder, "Track", Sprites.Panel(Track, Color.Hex("#120E33"), 26f, 4f, 0f, sheen: false), null, sliced: true);
        track.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 0), new(330, 60));
        track.GameObject.AddComponent<Mask>();
        var fill = GameUi.Image(track.RectTransform, "Fill", Sprites.Panel(Color.Hex("#5AD35A"), Color.Hex("#2F9E3A"), 24f, 3f, 0f), null, sliced: true);
        // The fill keeps its 315-unit width and is moved sideways instead of being resized,
        // starting 8 units to the right of MIN_POS. The mask on the track hides whatever lies
        // outside, so without it the shifted fill would show beside the bar.
        fill.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(PopUpTokenProgressBar.MIN_POS + 8, 0), new(315, 48));
        bar._tokenProgressBar = fill.RectTransform;
        bar._progressText = Text(track.RectTransform, "Text", "0 / 0", 40, Color.Hex("#120E33"));
        bar._progressText.RectTransform.Stretch();
        var target = Icon(holder, "Target", GameIcons.Icon("star"), new(270, 0), 110);
        bar._levelTargetImage = target;
        // Both target sprites are handed over, so the bar can change the picture without looking
        // it up. The step text is a child of the target image and therefore lies on whichever
        // picture is set.
        bar._levelTarget = GameIcons.Icon("star");
        bar._cointTarget = SeasonPassIcons.Get("sp_coin3");
        bar._progressLevelText = Text(target.RectTransform, "Step", "", 44, GoldEdge);
        bar._progressLevelText.RectTransform.Stretch();
        return bar;
    }

    /// <summary>
    /// Builds the full-screen page that explains the pass, on top of the popup. It stays switched
    /// off until the rules button calls ToggleInfoCanvas(true), and the Got it button calls the
    /// same method with false.
    /// </summary>
    private static RectTransform BuildRules(RectTransform root, SeasonPassPopup popup, Variant variant, SeasonPassFTUE? tutorial)
    {
        var page = UI.Create("Rules Page", root);
        page.Stretch();
        var dim = GameUi.Image(page, "Backdrop", Sprites.White, PopupLayout.Backdrop);
        dim.RectTransform.Stretch();
        var card = Panel(page, "Card", Color.White, SlotEdge, 48f, 6f);
        card.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 40), new(900, 1100));
        var head = Text(card.RectTransform, "Title", "How it works", 72, null, GameUi.Navy);
        head.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -40), new(800, 100));
        var lines = new[]
        {
            "Win levels to collect keys.",
            "Keys move you up the track: every step opens a free prize.",
            "Activate the " + variant.Title + " to open the gold prizes too, and get 3 lives with room for 8.",
            "Past the last step your keys fill the Bonus Bank with coins, yours when the event ends.",
        };
        var info = card.GameObject.AddComponent<GoldPassInfo>();
        info._seasonPassFtue = tutorial;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Text(card.RectTransform, "Line " + i, lines[i], 44, null, GameUi.Navy);
            line.Wrap = true;
            // Lines are 190 units apart and 170 tall. The fourth (i = 3) starts at −740 and ends
            // at −910, while the Got it button's top edge lies at −930 on the 1100-unit card, so a
            // fifth line would need a taller card or closer spacing.
            line.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -170 - i * 190), new(780, 170));
            // The lines go into the list in reading order, and a tap on the card calls
            // info.Progress, so keep the order of adding equal to the order on the page.
            info._animator.Add(line.GameObject);
        }
        var tap = card.GameObject.AddComponent<Button>();
        tap.TargetGraphic = card;
        tap.OnClick.AddListener(info.Progress);
        var ok = Button(card.RectTransform, "Close", "Got it", PopupLayout.Green, PopupLayout.GreenEdge, Vector2.Zero, new(420, 140), 60);
        ok.GetComponent<RectTransform>()!.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, 100), new(420, 140));
        ok.OnClick.AddListener(() => popup.ToggleInfoCanvas(false));
        page.GameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds the bank's card at the content's lower edge, 920 units wide within the content's 960.
    /// The component it returns starts with empty texts, and with the claim button and the unlocked
    /// overlay switched off.
    /// </summary>
    private static BonusBank BuildBank(RectTransform content, Variant variant)
    {
        var root = Panel(content, "Bonus Bank", Color.Hex("#FFE9A8"), GoldEdge, 44f, 6f);
        root.RectTransform.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(920, 420));
        var rect = root.RectTransform;
        var bank = root.GameObject.AddComponent<BonusBank>();
        var head = Text(rect, "Title", "Bonus Bank", 64, GoldEdge);
        head.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -16), new(600, 90));
        Icon(rect, "Chest", SeasonPassIcons.Get("sp_chest_gold"), new(-320, 20), 200);
        var text = Text(rect, "Info", "", 38, null, Color.Hex("#5E3512"));
        // Rich text is on, so markup tags in the info text are read as formatting instead of being
        // printed.
        text.RichTextEnabled = true;
        text.Wrap = true;
        // Spans −210 to 430 from the card's centre. The chest ends at −220, which leaves 10 units
        // between them, and the card's own edge is at 460; a larger chest or a wider text would
        // collide.
        text.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(110, 30), new(640, 190));
        bank._infoText = text;

        var container = UI.Create("Bar", rect);
        container.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f), new(110, 60), new(620, 64));
        var barTrack = GameUi.Image(container, "Track", Sprites.Panel(Track, Color.Hex("#120E33"), 28f, 4f, 0f, sheen: false), null, sliced: true);
        barTrack.RectTransform.Stretch();
        barTrack.GameObject.AddComponent<Mask>();
        var fill = GameUi.Image(barTrack.RectTransform, "Fill", Sprites.Panel(Gold, GoldEdge, 26f, 3f, 0f), null, sliced: true);
        // Works like the popup's token bar: a fill of fixed width, here 600 units, whose x
        // position decides how much of it shows inside the masked track.
        fill.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(BonusBankProgressBar.MIN_POS + 10, 0), new(600, 52));
        var bar = container.GameObject.AddComponent<BonusBankProgressBar>();
        bar._progressBar = fill.RectTransform;
        bar._progressText = Text(barTrack.RectTransform, "Text", "", 38, Color.Hex("#120E33"));
        bar._progressText.RectTransform.Stretch();
        bank._progressBar = bar;
        bank._progressBarContainer = container.GameObject;

        var claim = Button(rect, "Claim", "Claim", PopupLayout.Green, PopupLayout.GreenEdge, new(320, -150), new(220, 90), 44);
        claim.GameObject.SetActive(false);
        bank._claimButton = claim.GameObject;

        // Added last so that the dark cover lies over the chest, the text, the bar and the claim
        // button.
        var (locked, unlocked, lockIcon) = LockOverlays(rect, new(0, 0), 150);
        bank._locked = locked;
        bank._unlocked = unlocked;
        bank._lockIcon = lockIcon;
        _ = variant;
        return bank;
    }

    /// <summary>The locked overlay (a dark cover with a lock) and the unlocked one (the open lock that turns and sinks).</summary>
    private static (GameObject locked, GameObject unlocked, Transform lockIcon) LockOverlays(RectTransform parent, Vector2 at, float size)
    {
        // The panel sprite itself is opaque; the image's tint of 0.55 alpha makes the cover
        // see-through, so the reward underneath stays visible. Raycasts are off, so a locked slot
        // still receives the tap that opens its info.
        var locked = GameUi.Image(parent, "Locked", Sprites.Panel(new Color(0.07f, 0.05f, 0.2f, 1f), new Color(0.07f, 0.05f, 0.2f, 1f), 40f, 1f, 0f, sheen: false), new Color(1, 1, 1, 0.55f), sliced: true);
        locked.RectTransform.Stretch(6, 6, 6, 6);
        locked.RaycastTarget = false;
        Icon(locked.RectTransform, "Lock", GameIcons.Icon("lock"), at, size);
        var unlocked = UI.Create("Unlocked", parent);
        unlocked.Stretch();
        // SeasonPassUi.PlayLockRemoval fades this group to 0 and then restores it to 1. It adds a
        // group itself if none is found, so having one here only saves that step.
        unlocked.GameObject.AddComponent<CanvasGroup>();
        // Same place and size as the lock on the dark cover, so the swap of overlays does not make
        // it jump. This is the transform PlayLockRemoval turns: the turn runs from 0.2 s to 0.5 s,
        // so at the swap at 0.35 s it is halfway, at about −10°.
        var open = Icon(unlocked, "Lock", GameIcons.Icon("lock"), at, size);
        unlocked.GameObject.SetActive(false);
        return (locked.GameObject, unlocked.GameObject, open.Transform);
    }

    // ---- a row and its slots ----

    private static void Row(GameObject root, Variant variant)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(960, SeasonPassLevel.RowHeight);
        var row = root.AddComponent<SeasonPassLevel>();

        // the track between this step and the one below, filled once the step is reached
        var column = GameUi.Image(rect, "Track", Sprites.White, Color.Hex("#4B3F8F"));
        // Starts 150 units below the row's lower edge and is 300 tall, so with rows 300 apart it
        // reaches from the middle of the row below to the middle of this one. A different row
        // height needs both numbers changed along with it.
        column.RectTransform.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0, -150), new(36, 300));
        column.RaycastTarget = false;
        column.GameObject.AddComponent<Mask>();
        var fill = GameUi.Image(column.RectTransform, "Fill", Sprites.White, Gold);
        // The fill is as large as its column, so y = 0 covers it completely, and EmptyFillY is
        // where an unreached step starts. It is moved rather than resized, and the column's mask
        // cuts off the part outside.
        fill.RectTransform.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0, SeasonPassLevel.EmptyFillY), new(36, 300));
        fill.RaycastTarget = false;
        row._progressBar = fill.RectTransform;
        row._progressBarContainer = column.GameObject;

        var badge = GameUi.Image(rect, "Step", Sprites.Icon("circle"), Color.Hex("#6F5BD6"));
        badge.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(110, 110));
        badge.RaycastTarget = false;
        row._inProgressLevelId = Text(badge.RectTransform, "Number", "0", 52);
        row._inProgressLevelId.RectTransform.Stretch();
        // Lies on the same centre as the step badge and is 10 units wider, so switching it on
        // hides the badge without switching that off. Each circle has its own number label, and
        // both have to be given the step's number.
        var done = GameUi.Image(rect, "Done", Sprites.Icon("circle"), Gold);
        done.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(120, 120));
        done.RaycastTarget = false;
        row._doneLevelId = Text(done.RectTransform, "Number", "0", 54, GoldEdge);
        row._doneLevelId.RectTransform.Stretch();
        done.GameObject.SetActive(false);
        row._doneIndicator = done.GameObject;
        // A child of the Done circle, so it can only be seen while that is on as well. Added after
        // the number, it lies over it and takes its place.
        var star = Icon(done.RectTransform, "First Star", GameIcons.Icon("star"), Vector2.Zero, 100);
        star.GameObject.SetActive(false);
        row._firstLevelStarIndicator = star.GameObject;

        // Each slot is 320 wide, so the pair covers 140 to 460 units on either side of the centre,
        // which leaves the middle free for the track and badge and 20 units to the row's edge.
        row._freeTier = BuildSlot(rect, SeasonPassTier.Free, new(-300, 0));
        row._goldTier = BuildSlot(rect, SeasonPassTier.Gold, new(300, 0));
        _ = variant;
    }

    /// <summary>
    /// Builds one prize card, which is itself the button for the info balloon. Free slots have no
    /// shine and no lock overlays, so _animator, _locked, _unlocked and _lockIcon are not set for
    /// them; PlayLockRemoval accepts missing overlays and goes straight to its callback.
    /// </summary>
    private static SeasonPassItem BuildSlot(RectTransform row, SeasonPassTier tier, Vector2 at)
    {
        bool gold = tier == SeasonPassTier.Gold;
        var card = Panel(row, gold ? "Gold Slot" : "Free Slot", gold ? Gold : Slot, gold ? GoldEdge : SlotEdge, 40f, 6f, 8f);
        card.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), at, new(320, 250));
        var rect = card.RectTransform;
        var slot = card.GameObject.AddComponent<SeasonPassItem>();
        slot._tier = tier;
        var info = card.GameObject.AddComponent<Button>();
        info.TargetGraphic = card;
        info.OnClick.AddListener(slot.OnInfoButtonClicked);
        var pressed = card.GameObject.AddComponent<UIButtonPressedVisualizer>();
        pressed.imagesToHighlight.Add(card);
        slot._buttonPressed = pressed;

        if (gold)
        {
            var glow = GameUi.Image(rect, "Shine", Sprites.Panel(Color.White, Color.White, 40f, 10f, 0f, sheen: false), new Color(1, 1, 1, 0.4f), sliced: true);
            // Negative insets make the glow 8 units larger than the card on each side, 336 × 266
            // around 320 × 250, so that its border shows outside the card's own.
            glow.RectTransform.Stretch(-8, -8, -8, -8);
            glow.RaycastTarget = false;
            var shine = card.GameObject.AddComponent<BorderShine>();
            shine.glow = glow;
            slot._animator = shine;
        }
        var sparkle = Icon(rect, "Sparkle", GameIcons.Icon("star"), new(-120, 90), 44);
        slot.closeIconList.Add(sparkle.GameObject);
        slot._icon = Icon(rect, "Icon", GameIcons.Icon("coin"), new(0, 30), 140);
        // The icon and the amount text are referenced twice, by their own field and in a list.
        // Code that replaces either object has to update both places.
        slot.claimIconList.Add(slot._icon);
        slot._title = Text(rect, "Amount", "", 50, gold ? GoldEdge : SlotEdge);
        slot._title.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 14), new(280, 70));
        slot.claimTextList.Add(slot._title);

        // A button within the card's button, with its own handler, so claiming and asking for info
        // are separate taps. It reaches from −142 to −58 and so covers most of the amount text and
        // hangs 17 units below the card, still inside the 300-unit row.
        var claim = Button(rect, "Claim", "Claim", PopupLayout.Green, PopupLayout.GreenEdge, new(0, -100), new(220, 84), 44);
        claim.OnClick.AddListener(slot.OnClaimButtonClicked);
        claim.GameObject.SetActive(false);
        slot._claimButton = claim.GameObject;
        var tick = Icon(rect, "Tick", GameIcons.Icon("tick"), new(115, 85), 90);
        tick.GameObject.SetActive(false);
        slot._claimedTick = tick.GameObject;
        if (gold)
        {
            // Built after the claim button and the tick so that the cover lies over them. The lock
            // sits in the upper right corner, almost where the tick is, and leaves the prize in
            // the middle in view.
            var (locked, unlocked, lockIcon) = LockOverlays(rect, new(110, 75), 90);
            slot._locked = locked;
            slot._unlocked = unlocked;
            slot._lockIcon = lockIcon;
        }
        return slot;
    }

    // ---- the balloon and the floating icon ----

    private static void Balloon(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(700, 300);
        var balloon = root.AddComponent<InfoBalloonPopup>();
        balloon._rectTransform = rect;
        balloon._fadeGroup = root.AddComponent<CanvasGroup>();
        // Fetched while the balloon itself is built, so the item template has to be registered by
        // then.
        balloon._itemTemplate = Templates.Get(BalloonItemTemplate);
        var main = Panel(rect, "Main", Color.White, SlotEdge, 36f, 5f);
        main.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(700, 300));
        main.RaycastTarget = false;
        balloon._mainContainer = main.RectTransform;
        balloon._upHorizontalContainer = BalloonRow(main.RectTransform, "Up", 60);
        balloon._downHorizontalContainer = BalloonRow(main.RectTransform, "Down", -80);
        // The text stretches over the same area as the two item rows, so a balloon can show either
        // a message or items, but not both without overlapping.
        balloon._infoText = Text(main.RectTransform, "Info", "", 44, null, GameUi.Navy);
        balloon._infoText.RectTransform.Stretch(24, 20, 24, 20);
        (GameObject, Vector2) Arrow(string name, Vector2 anchor)
        {
            // A white 44-unit square turned by 45° gives the balloon's pointer. Its centre is 10
            // units outside the edge and its half diagonal about 31, so the tip stands out some 41
            // units while the rest merges with the white card. The anchor's 0 or 1 picks the sign,
            // for example (0, 1) gives the offset (70, 10).
            var a = GameUi.Image(main.RectTransform, name, Sprites.White, Color.White);
            a.RectTransform.Set(anchor, anchor, new(0.5f), new(anchor.X == 0 ? 70 : -70, anchor.Y == 0 ? -10 : 10), new(44, 44));
            a.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            a.RaycastTarget = false;
            return (a.GameObject, anchor);
        }
        balloon._upLeftArrow = Arrow("Up Left Arrow", new(0, 1)).Item1;
        balloon._upRightArrow = Arrow("Up Right Arrow", new(1, 1)).Item1;
        balloon._bottomLeftArrow = Arrow("Bottom Left Arrow", new(0, 0)).Item1;
        balloon._bottomRightArrow = Arrow("Bottom Right Arrow", new(1, 0)).Item1;
    }

    /// <summary>
    /// Returns a container whose items are lined up from the middle with 10 units between them, so
    /// a row with one or two items stays centred without any position being worked out.
    /// </summary>
    private static InfoBalloonHorizontalContainer BalloonRow(RectTransform parent, string name, float y)
    {
        var row = UI.Create(name, parent);
        row.Set(new(0.5f), new(0.5f), new(0.5f), new(0, y), new(680, 150));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 10;
        var container = row.GameObject.AddComponent<InfoBalloonHorizontalContainer>();
        container.content = row;
        return container;
    }

    private static void BalloonItem(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        // The root is as wide as the icon, ItemSize, and the layout element beside it lets the
        // balloon influence the width its row gives the item.
        rect.SizeDelta = new Vector2(InfoBalloonPopup.ItemSize, 150);
        var item = root.AddComponent<InfoBalloonItem>();
        item._rectTransform = rect;
        item._layoutElement = root.AddComponent<LayoutElement>();
        item._icon = Icon(rect, "Icon", GameIcons.Icon("coin"), new(0, 20), InfoBalloonPopup.ItemSize);
        item._text = Text(rect, "Text", "", 38, null, GameUi.Navy);
        item._text.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, -10), new(160, 50));
    }

    private static void FloatingIcon(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(140, 160);
        var icon = root.AddComponent<FloatingIcon>();
        // The group sits on the root, so a single alpha fades the icon and its amount together.
        icon.fadeGroup = root.AddComponent<CanvasGroup>();
        icon.icon = Icon(rect, "Icon", GameIcons.Icon("coin"), new(0, 20), 110);
        icon.text = Text(rect, "Amount", "", 46, GameUi.NavyEdge);
        // The text box is 220 wide, more than the 140 of the root, to leave room for times such as
        // the "+1h30m" that SeasonPassTexts.Floating writes for 90 minutes.
        icon.text.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, -20), new(220, 60));
    }

    // ---- the tutorial ----

    public static SeasonPassFTUE BuildTutorial(Transform parent, Variant variant)
    {
        // Builds three pages under one canvas and adds them to FTUEObjects in the order they are
        // meant to be seen: welcome, first prize, gold track. Page returns each one switched off,
        // so turning on the canvas alone shows just the backdrop until the component turns a page
        // on.
        var canvas = GameUi.Canvas(variant == V0 ? "SeasonPassFTUE_v2" : "SeasonPassFTUE", parent, TutorialOrder);
        var root = canvas.RectTransform;
        var ftue = canvas.GameObject.AddComponent<SeasonPassFTUE>();
        var dim = GameUi.Image(root, "Backdrop", Sprites.White, PopupLayout.Backdrop);
        dim.RectTransform.Stretch();

        // the welcome: the first step's two prizes and the time left
        var (welcome, card) = Page(root, "Welcome", variant);
        var line = Text(card, "Line", "Win levels, collect keys and climb the track for prizes!", 48, null, GameUi.Navy);
        line.Wrap = true;
        line.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -150), new(760, 150));
        var free = Panel(card, "Free", Slot, SlotEdge, 36f, 6f);
        free.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(-190, 20), new(300, 280));
        Text(free.RectTransform, "Head", "FREE", 40, SlotEdge).RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -6), new(280, 60));
        // The prize pictures and amounts are handed to the tutorial component to fill in.
        // SeasonPassTexts.Tutorial writes such amounts in its own way: 90 minutes of lives read
        // "90m" here, not "1h30m".
        ftue._freeTierImage = Icon(free.RectTransform, "Icon", GameIcons.Icon("coin"), new(0, 0), 130);
        ftue._freeTierText = Text(free.RectTransform, "Amount", "", 46, SlotEdge);
        ftue._freeTierText.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 10), new(280, 60));
        var gold = Panel(card, "Gold", Gold, GoldEdge, 36f, 6f);
        gold.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(190, 20), new(300, 280));
        Text(gold.RectTransform, "Head", variant.Title.ToUpperInvariant(), 40, GoldEdge).RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -6), new(280, 60));
        ftue._goldTierImage = Icon(gold.RectTransform, "Icon", GameIcons.Icon("coin"), new(0, 0), 130);
        ftue._goldTierText = Text(gold.RectTransform, "Amount", "", 46, GoldEdge);
        ftue._goldTierText.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 10), new(280, 60));
        // Fits between the prize cards and the button: the pill covers −235 to −165 from the
        // card's centre, the prizes end at −120 and the button starts at −290.
        ftue._toGoldPassTimer = TimePill(card, new(0.5f), new(0, -200));
        NextButton(card, "Next", ftue.MoveNext);
        ftue.FTUEObjects.Add(welcome);

        // the first prize
        var (prize, prizeCard) = Page(root, "First Prize", variant);
        var prizeLine = Text(prizeCard, "Line", "Step 0 is open already: take your first free prize!", 48, null, GameUi.Navy);
        prizeLine.Wrap = true;
        prizeLine.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -150), new(760, 150));
        Icon(prizeCard, "Token", SeasonPassIcons.Get(variant.Token), new(0, 20), 220);
        // The claim runs before the move, while the first-prize page is still the current one. If
        // the claim throws, MoveNext is not reached and the tutorial stays on this page.
        NextButton(prizeCard, "Claim", () =>
        {
            ftue.OnFirstClaimButtonClicked();
            ftue.MoveNext();
        });
        ftue.FTUEObjects.Add(prize);

        // the gold track
        var (goldPage, goldCard) = Page(root, "Gold Track", variant);
        var info = goldCard.GameObject.AddComponent<GoldPassInfo>();
        // This page has no Next button: a tap on the card calls only info.Progress, so the way out
        // of the page leads through this reference. Without it the component would not know which
        // tutorial to move on.
        info._seasonPassFtue = ftue;
        var lines = new[] { "The gold track holds the best prizes.", "Activate the " + variant.Title + ": 3 lives now, room for 8.", "Past the last step, keys fill the Bonus Bank with coins." };
        for (int i = 0; i < lines.Length; i++)
        {
            var l = Text(goldCard, "Line " + i, lines[i], 46, null, GameUi.Navy);
            l.Wrap = true;
            // Three lines, 170 apart and 150 tall, end at −640 on the 900-unit card, and the hint
            // starts at −780. A fourth would reach −810 and run into the hint.
            l.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -150 - i * 170), new(760, 150));
            info._animator.Add(l.GameObject);
        }
        var tap = goldCard.GameObject.AddComponent<Button>();
        // Page returns the card's rect only, so the image that serves as the tap area is fetched
        // from the object again.
        tap.TargetGraphic = goldCard.GetComponent<Image>();
        tap.OnClick.AddListener(info.Progress);
        var hint = Text(goldCard, "Tap", "Tap to continue", 40, null, Color.Hex("#7A88A8"));
        hint.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 60), new(600, 60));
        ftue.FTUEObjects.Add(goldPage);

        // Switched off only after the pages and handlers are in place, unlike the popup, which is
        // off from the start.
        canvas.GameObject.SetActive(false);
        return ftue;
    }

    /// <summary>
    /// Returns two things because they have different uses: the page object is what the tutorial
    /// switches, the card is the parent for the content. The title plate reaches 65 units down into
    /// the card, so content starts well below that, at −150 in the tutorial's pages.
    /// </summary>
    private static (GameObject page, RectTransform card) Page(RectTransform root, string name, Variant variant)
    {
        var page = UI.Create(name, root);
        page.Stretch();
        var card = Panel(page, "Card", Color.White, variant.BackEdge, 48f, 8f);
        card.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 40), new(880, 900));
        var plate = Panel(card.RectTransform, "Title Plate", variant.Back, variant.BackEdge, 40f, 6f, 8f);
        plate.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, 0), new(560, 130));
        Text(plate.RectTransform, "Title", variant.Title, 72, variant.BackEdge).RectTransform.Stretch(20, 14, 20, 6);
        page.GameObject.SetActive(false);
        return (page.GameObject, card.RectTransform);
    }

    /// <summary>
    /// The label is used both as the object's name and as the caption. The second Set moves the
    /// button from the card's centre to 90 units above its lower edge.
    /// </summary>
    private static void NextButton(RectTransform card, string label, Action action)
    {
        var button = Button(card, label, label, PopupLayout.Green, PopupLayout.GreenEdge, Vector2.Zero, new(420, 140), 60);
        button.GetComponent<RectTransform>()!.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, 90), new(420, 140));
        button.OnClick.AddListener(action);
    }

    // ---- the menu's buttons ----

    /// <summary>The season-pass button of the menu's right bar: the key, the bar, the time, the badge, the claim sign.</summary>
    public static MMTokenProgressBar BuildMenuButton(RectTransform page, bool v0)
    {
        var face = Panel(page, "Season Pass Button", Purple, PurpleEdge, 40f, 6f, 12f);
        // The locked button in BuildLockedButton uses exactly the same rectangle, so at most one
        // of them should be on. SeasonPassScene switches both off after building; a change of
        // position has to be made in both places.
        face.RectTransform.Set(new(1, 1), new(1, 1), new(0.5f), new(-120, -1030), new(190, 190));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var bar = face.GameObject.AddComponent<MMTokenProgressBar>();
        button.OnClick.AddListener(bar.OnButtonClicked);
        bar.MainButtonRect = face.Transform;
        var key = Icon(face.RectTransform, "Key", TokenSprite(false), new(0, 28), 130);
        var changer = key.GameObject.AddComponent<TazmoPassKeyChanger>();
        changer.targetImage = key;
        changer.oldKeyImage = TokenSprite(true);
        bar.TokenIconTarget = key.Transform;
        _ = v0;

        var track = GameUi.Image(face.RectTransform, "Bar Back", Sprites.Panel(Track, Color.Hex("#120E33"), 16f, 3f, 0f, sheen: false), null, sliced: true);
        track.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, 34), new(160, 30));
        track.RaycastTarget = false;
        // the fill's rect runs past both ends (its amounts map onto the track): cut to the track
        var clip = UI.Create("Clip", track.RectTransform);
        clip.Stretch();
        clip.GameObject.AddComponent<RectMask2D>();
        var fill = GameUi.Image(clip, "Bar", Sprites.White, Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = MMTokenProgressBar.MIN_VALUE;
        // The fill's rect is 53 units longer at each end than the 160-unit track, 266 in all. The
        // part inside the clip therefore runs from 53/266 to 213/266: an amount of about 0.2 looks
        // empty, 0.5 half full and about 0.8 full. Changing the track's width or this inset shifts
        // those limits.
        fill.RectTransform.Stretch(-53, 5, -53, 5);
        fill.RaycastTarget = false;
        bar._progressBar = fill;

        var time = Panel(face.RectTransform, "Time", Track, Track, 24f, 2f);
        time.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, -24), new(200, 56));
        time.RaycastTarget = false;
        bar._durationText = Text(time.RectTransform, "Text", "", 38);
        bar._durationText.RectTransform.Stretch(6, 2, 6, 2);
        bar._durationTextContainer = time.GameObject;

        var claim = Panel(face.RectTransform, "Claim", PopupLayout.Green, PopupLayout.GreenEdge, 24f, 4f);
        // Same place and size as the time pill, which it covers when it is switched on. The two
        // are separate fields, so the bar can switch between showing the time and the claim sign.
        claim.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, -24), new(200, 56));
        claim.RaycastTarget = false;
        Text(claim.RectTransform, "Text", "Claim!", 38, PopupLayout.GreenEdge).RectTransform.Stretch(6, 2, 6, 2);
        claim.GameObject.SetActive(false);
        bar._claimIndicator = claim.GameObject;

        var badge = GameUi.Image(face.RectTransform, "Badge", Sprites.Icon("circle"), Red);
        badge.RectTransform.Set(new(1, 1), new(1, 1), new(0.5f), new(-10, -10), new(76, 76));
        badge.RaycastTarget = false;
        bar._rewardCount = Text(badge.RectTransform, "Count", "0", 44, RedEdge);
        bar._rewardCount.RectTransform.Stretch();
        badge.GameObject.SetActive(false);
        // The container is the red circle, with the count as its child, so switching this one
        // object hides or shows both.
        bar._rewardCountContainer = badge.GameObject;
        return bar;
    }

    /// <summary>The locked button shown from the intro level: "Level 35", and its note to the left on a tap.</summary>
    public static RightBarLockedButton BuildLockedButton(RectTransform page)
    {
        var face = Panel(page, "Season Pass Locked", Color.Hex("#8A93A8"), Color.Hex("#4A5368"), 40f, 6f, 12f);
        face.RectTransform.Set(new(1, 1), new(1, 1), new(0.5f), new(-120, -1030), new(190, 190));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var locked = face.GameObject.AddComponent<RightBarLockedButton>();
        button.OnClick.AddListener(locked.ActivateInfoPopup);
        // The same key as on the active button, faded to 0.55 alpha by the tint, with the lock
        // added after it so that it lies on top at full strength.
        Icon(face.RectTransform, "Key", TokenSprite(false), new(0, 30), 120).Color = new Color(1, 1, 1, 0.55f);
        Icon(face.RectTransform, "Lock", GameIcons.Icon("lock"), new(50, 0), 80);
        var title = Text(face.RectTransform, "Title", "Level", 40, Color.Hex("#2D3444"));
        title.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, 30), new(190, 56));
        locked._title = title;

        var note = Panel(page, "Locked Info", Color.White, SlotEdge, 30f, 5f);
        // The pivot is the note's right middle, so it extends to the left at the button's height.
        // The button's left edge is 215 units from the page's right side and the note ends at 230,
        // which leaves a gap of 15. The note is a child of the page and not of the button, so
        // switching the button off does not hide it.
        note.RectTransform.Set(new(1, 1), new(1, 1), new(1, 0.5f), new(-230, -1030), new(520, 150));
        note.RaycastTarget = false;
        var info = note.GameObject.AddComponent<RightBarLockedInfo>();
        info._fadeGroup = note.GameObject.AddComponent<CanvasGroup>();
        info._text = Text(note.RectTransform, "Text", "", 40, null, GameUi.Navy);
        info._text.Wrap = true;
        info._text.RectTransform.Stretch(20, 10, 20, 10);
        note.GameObject.SetActive(false);
        // Connects the button to its note; a tap calls ActivateInfoPopup on the component that
        // holds this reference, and the note itself starts switched off.
        locked.infoPopup = info;
        return locked;
    }
}
