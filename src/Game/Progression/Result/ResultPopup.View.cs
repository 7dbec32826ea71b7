/*
 * Builds the level's result screen in code: a win area and a fail area on one shared panel, and a
 * press-and-hold button for looking at the board. RegisterTemplate sets up the frame and the coin
 * bar, then the Build methods add their blocks and store in the popup's fields the parts that are
 * filled, shown or hidden later. Presses go to handlers of the popup, several of them to the same
 * OnRestartClick. PlaceSuccessStack later moves what BuildSuccess placed, and both use the same
 * constants, so a position changed there holds for the build and for the move.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

public sealed partial class ResultPopup
{
    public const string WinTitle = "Level Complete!";
    public const string FailTitle = "Level Failed";

    // what the template holds
    public Label? titleText;
    /// <summary>
    /// A label of its own inside the win area, while titleText and failTitleText are both the
    /// frame's title.
    /// </summary>
    public Label? successTitleText;
    public Label? failTitleText;
    public Label? earnedText;
    public Label? multiEarnedText;
    public Label? multiplierText;
    public Label? keepPlayingMoneyText;
    public Label? failOfferPrice;
    public GameObject? NewFeature;
    /// <summary>
    /// Holds the claim button and its multiplier badge, so moving or hiding the zone takes both
    /// along.
    /// </summary>
    public RectTransform? MultipleEarnZone;
    public RectTransform? ContinueZone;
    public Image? BGImage;
    public Label? holdToSeeText;
    public Label? SeasonPassOfferText;
    /// <summary>
    /// The dimmed and the full face of the one claim button; the coin amount lies outside both and
    /// keeps its full colour.
    /// </summary>
    public GameObject? DisabledRewardedButton;
    public GameObject? EnabledRewardedButton;
    public Label? sliderText;
    public Image? featureSprite;
    public Image? Slider;
    public Label? _timeBombText;
    public RectTransform? _timeBombLayout;
    public GameObject? _timeBombContainer;
    /// <summary>
    /// The three loss pictures fill the same square, so whoever shows one has to hide the other
    /// two.
    /// </summary>
    public GameObject? bombImage;
    public GameObject? timeOutImage;
    public GameObject? dynamiteImage;
    public GameObject? successArea;
    public GameObject? failArea;
    /// <summary>
    /// Despite its name it sits on the panel, the parent of both areas, so its alpha works on the
    /// win area as well.
    /// </summary>
    public CanvasGroup? failAreaGroup;
    public GameObject? holdToSeeBoard;
    public List<UIParticle> particles = [];
    public List<Transform> BoosterIconTransforms = [];
    public LostGiftHandler? _lostGiftHandler;
    public Button? _keepPlayingButton;
    public List<GameObject> _disableObjects = [];
    /// <summary>
    /// When another coin display is disabled in the game scene while this popup is active,
    /// MoneyBar.OnDisable passes the level's coins to the one held here.
    /// </summary>
    public MoneyBar? MoneyBar;

    /// <summary>The gold-track offer block, shown while the season pass shows and the track is not owned.</summary>
    public GameObject? seasonPassOffer;

    public Button? continueButton;
    public Button? multiplierButton;
    public Button? retryButton;
    public Button? failOfferButton;
    public Button? seasonPassOfferButton;
    public HoldButton? holdButton;

    private static readonly Color Navy = GameUi.Navy;
    private static readonly Color Gold = Color.Hex("#FFC93C");
    private static readonly Color GoldEdge = Color.Hex("#C98A12");
    private static readonly Color Purple = Color.Hex("#8E5CF7");
    private static readonly Color PurpleEdge = Color.Hex("#5B34B8");
    private static readonly Color FillBack = Color.Hex("#DCE6F5");

    /// <summary>
    /// The centre, used both as anchor and as pivot; with it as pivot, a position names the middle
    /// of the block.
    /// </summary>
    private static Vector2 Mid => new(0.5f);

    // the win stack: title and coins card from the top, the claim zone from the bottom; without the next-feature
    // bar (its card and gap) the stack closes up around the middle
    private const float TitleY = -300f, CoinsCardY = -530f, MultipleEarnY = 330f, FeatureRoom = 250f;
    /// <summary>
    /// Set by BuildSuccess. PlaceSuccessStack skips a piece that is null, so it can run on a popup
    /// that lacks some of them.
    /// </summary>
    private RectTransform? _coinsCard;

    /// <summary>Lays the win stack out for the next-feature bar shown or hidden.</summary>
    internal void PlaceSuccessStack(bool featureShown)
    {
        // FeatureRoom is the feature card's 220 plus the gap of 30 above it, and each half of the
        // stack closes 125 of it. Without the bar the title goes from -300 to -425, the coins card
        // from -530 to -655 and the claim zone from 330 up to 455. In an area 1500 high the space
        // above the claim zone stays 155 either way: 1085 - 930 with the bar, 960 - 805 without.
        float shift = featureShown ? 0f : FeatureRoom / 2f;
        if (successTitleText != null) successTitleText.RectTransform.AnchoredPosition = new Vector2(0, TitleY - shift);
        if (_coinsCard != null) _coinsCard.AnchoredPosition = new Vector2(0, CoinsCardY - shift);
        if (MultipleEarnZone != null) MultipleEarnZone.AnchoredPosition = new Vector2(0, MultipleEarnY + shift);
    }

    /// <summary>The screen's template: both areas, filled and switched when it is shown.</summary>
    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<ResultPopup>();
        var view = PopupLayout.Build(root, popup, FailTitle, new Vector2(920, 1500), closeButton: false);
        popup.titleText = view.Title;
        // The same label as titleText, so text written through one field shows through the other.
        // The win title is a separate label made in BuildSuccess.
        popup.failTitleText = view.Title;
        // Looked up by name, and null when the root has no child called Backdrop.
        popup.BGImage = root.Transform.Find("Backdrop")?.GameObject.GetComponent<Image>();
        var panel = view.Panel;

        var (bar, _) = MoreLivesPopup.CoinBar(view.Content, popup);
        popup.MoneyBar = bar;
        // Here the coin bar only displays the balance: its button is switched off and stays
        // unbound, so it opens no shop.
        bar.GameObject.GetComponent<Button>()!.Enabled = false;
        // Found by the name CoinBar gives it. After a rename there the lookup would find nothing
        // and the plus would stay visible without any error.
        bar.Transform.Find("Plus")?.GameObject.SetActive(false);

        BuildSuccess(popup, panel);
        BuildFail(popup, panel, view.Content);
        // Goes on the root and not on the panel, because the panel fades while this button is held
        // and the button has to stay visible.
        BuildHoldToSee(popup, root.Rect()!);

        // where bought booster icons fly from: above the bar, one place per booster
        var from = UI.Create("Booster Icons", root.Rect()!);
        from.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Mid, new Vector2(0, 420), new Vector2(600, 10));
        for (int i = 0; i < 3; i++)
        {
            // The places lie at -220, 0 and 220 for i = 0, 1 and 2. The list keeps that order from
            // left to right, so an index into it picks a fixed place.
            var at = UI.Create("From " + i, from);
            at.Set(Mid, Mid, Mid, new Vector2((i - 1) * 220, 0), new Vector2(10, 10));
            popup.BoosterIconTransforms.Add(at.Transform);
        }
    });

    private static void BuildSuccess(ResultPopup popup, RectTransform panel)
    {
        var area = UI.Create("Success", panel);
        area.Stretch();
        popup.successArea = area.GameObject;

        var title = GameUi.Text(area, "Percentile", "", 58, Navy);
        // Placed as if the next-feature bar were showing; PlaceSuccessStack shifts it when the bar
        // is hidden.
        title.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Mid, new Vector2(0, TitleY), new Vector2(780, 90));
        title.AutoSize = true;
        popup.successTitleText = title;
        popup.texts.Add(title);

        // the coins won
        var card = PopupLayout.Card(popup, area, "Coins Card");
        card.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Mid, new Vector2(0, CoinsCardY), new Vector2(780, 300));
        // Kept so that PlaceSuccessStack can move the card along with the title; the coin and the
        // amount follow as its children.
        popup._coinsCard = card.RectTransform;
        var coin = GameUi.Image(card.RectTransform, "Coin", GameIcons.Icon("coin"));
        coin.RectTransform.Set(Mid, Mid, Mid, new Vector2(-120, 0), new Vector2(200, 200));
        coin.RaycastTarget = false;
        var earned = GameUi.Text(card.RectTransform, "Earned", "20", 110, Color.White);
        earned.RectTransform.Set(Mid, Mid, Mid, new Vector2(110, 0), new Vector2(320, 160));
        earned.OutlineColor = GoldEdge;
        earned.OutlineWidth = 6f;
        popup.earnedText = earned;

        // how far the next feature is
        var feature = PopupLayout.Card(popup, area, "Next Feature");
        // Centred at -820 and 220 high, it spans -710 to -930, which is 30 below the coins card's
        // lower edge at -680. Its height and that gap make up FeatureRoom, so a change to either
        // has to be carried over there.
        feature.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Mid, new Vector2(0, -820), new Vector2(780, 220));
        popup.NewFeature = feature.GameObject;
        var featureIcon = GameUi.Image(feature.RectTransform, "Icon", GameIcons.Icon("question"));
        featureIcon.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Mid, new Vector2(110, 0), new Vector2(160, 160));
        featureIcon.RaycastTarget = false;
        popup.featureSprite = featureIcon;
        var caption = PopupLayout.Body(feature.RectTransform, "Caption", "Next feature", 42);
        caption.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(220, -20), new Vector2(-250, 60));
        popup.texts.Add(caption);
        var back = GameUi.Image(feature.RectTransform, "Bar Back", Sprites.Panel(FillBack, FillBack, 30f, 1f, sheen: false), null, sliced: true);
        // Starts 220 from the left, clear of the icon that ends at 110 + 80 = 190. The width is
        // the card's less 260, which is 520 of 780, so it ends 40 before the right edge.
        back.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(220, 40), new Vector2(-260, 76));
        var fill = GameUi.Image(back.RectTransform, "Fill", Sprites.Panel(GameUi.Green, GameUi.GreenEdge, 30f, 4f), null, sliced: true);
        // The image keeps the full size of its back and progress cuts it off horizontally, so the
        // rounded panel is not squeezed at low values.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch();
        popup.Slider = fill;
        // A child of the back and not of the fill, made after the fill so that it is drawn over
        // it.
        var slider = GameUi.Text(back.RectTransform, "Progress", "0/0", 50, Color.White);
        slider.RectTransform.Stretch();
        slider.OutlineColor = Navy;
        slider.OutlineWidth = 4f;
        popup.sliderText = slider;
        for (int i = 0; i < 3; i++)
        {
            var sparkle = UI.Create("Sparkle " + i, feature.RectTransform);
            // The three emitters lie on a diagonal through the feature icon's centre at (110, 0):
            // (80, -20), (110, 0) and (140, 20).
            sparkle.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Mid, new Vector2(110 + 30 * (i - 1), 20 * (i - 1)), new Vector2(160, 160));
            var effect = sparkle.GameObject.AddComponent<UIParticle>();
            effect.count = 12;
            effect.emitterSize = new Vector2(120, 120);
            effect.particleScaleRange = new Vector2(20f, 44f);
            effect.speed = 260f;
            effect.lifetime = 0.6f;
            popup.particles.Add(effect);
        }

        // the two zones: claim with a video (the coins multiplied) and plain continue
        var multi = UI.Create("Multiple Earn Zone", area);
        multi.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Mid, new Vector2(0, MultipleEarnY), new Vector2(640, 170));
        popup.MultipleEarnZone = multi;
        var claim = GameUi.Image(multi, "Claim", Sprites.Panel(Purple, PurpleEdge, 44f, 6f, 14f), null, sliced: true);
        claim.RectTransform.Stretch();
        popup.multiplierButton = claim.GameObject.AddComponent<Button>();
        popup.multiplierButton.TargetGraphic = claim;
        // Only the video icon differs between the two faces. The button below them is the same, so
        // a press reaches OnRestartClick(true) with either one showing, and the availability of a
        // video has to be settled there.
        popup.EnabledRewardedButton = VideoFace(claim.RectTransform, "Enabled", Color.White);
        popup.DisabledRewardedButton = VideoFace(claim.RectTransform, "Disabled", new Color(1f, 1f, 1f, 0.5f));
        popup.DisabledRewardedButton.SetActive(false);
        var multiEarned = GameUi.Text(claim.RectTransform, "Coins", "60", 66, Color.White);
        multiEarned.RectTransform.Set(Mid, Mid, Mid, new Vector2(40, 6), new Vector2(200, 110));
        multiEarned.OutlineColor = PurpleEdge;
        multiEarned.OutlineWidth = 4f;
        popup.multiEarnedText = multiEarned;
        var multiCoin = GameUi.Image(claim.RectTransform, "Coin", GameIcons.Icon("coin"));
        multiCoin.RectTransform.Set(Mid, Mid, Mid, new Vector2(190, 6), new Vector2(90, 90));
        multiCoin.RaycastTarget = false;
        var badge = GameUi.Image(multi, "Multiplier", Sprites.Panel(Gold, GoldEdge, 34f, 4f), null, sliced: true);
        // Centred near the zone's top right corner: with a width of 130 it reaches 65 - 30 = 35
        // past the right edge. It belongs to the zone, not to the claim face, and is made later so
        // that it lies on top.
        badge.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), Mid, new Vector2(-30, -8), new Vector2(130, 80));
        var multiplier = GameUi.Text(badge.RectTransform, "Label", "x3", 52, Color.White);
        multiplier.RectTransform.Stretch();
        multiplier.OutlineColor = GoldEdge;
        multiplier.OutlineWidth = 4f;
        popup.multiplierText = multiplier;
        // True marks the claim with a video; Continue and Try Again both pass false.
        popup.Bind(popup.multiplierButton, () => popup.OnRestartClick(true));

        var cont = UI.Create("Continue Zone", area);
        // Covers the whole area, so the button's position is counted from the area's edges, and
        // hiding or moving the zone acts on the button.
        cont.Stretch();
        popup.ContinueZone = cont;
        popup.continueButton = PopupLayout.Button(popup, cont, "Continue", "Continue", primary: true, width: 560);
        popup.Bind(popup.continueButton, () => popup.OnRestartClick(false));
    }

    /// <summary>
    /// Makes one look of the claim button's video icon as a group over the whole face, so the looks
    /// can be switched with SetActive; a tint alpha of 0.5 gives the dimmed one.
    /// </summary>
    private static GameObject VideoFace(RectTransform face, string name, Color tint)
    {
        var group = UI.Create(name, face);
        group.Stretch();
        var video = GameUi.Image(group, "Video", GameIcons.Icon("video"), tint);
        video.RectTransform.Set(Mid, Mid, Mid, new Vector2(-170, 6), new Vector2(110, 110));
        video.RaycastTarget = false;
        return group.GameObject;
    }

    private static void BuildFail(ResultPopup popup, RectTransform panel, RectTransform content)
    {
        var area = UI.Create("Fail", panel);
        area.Stretch();
        popup.failArea = area.GameObject;
        // the whole panel fades while the board is looked at
        popup.failAreaGroup = panel.GameObject.AddComponent<CanvasGroup>();

        // the picture of the loss: time, a bomb or dynamite
        var pictures = UI.Create("Pictures", area);
        // Spans -300 to -500 from the top, and the explanation below it -500 to -610, so the two
        // meet without overlapping.
        pictures.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Mid, new Vector2(0, -400), new Vector2(200, 200));
        popup.timeOutImage = Picture(pictures, "Time Out", "clock");
        popup.bombImage = Picture(pictures, "Bomb", "flame");
        popup.dynamiteImage = Picture(pictures, "Dynamite", "skull");
        // The template starts with the clock picture showing, so a loss by bomb or dynamite has to
        // switch it off as well as its own picture on.
        popup.bombImage.SetActive(false);
        popup.dynamiteImage.SetActive(false);

        var explanation = UI.Create("Explanation", area);
        explanation.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Mid, new Vector2(0, -555), new Vector2(650, 110));
        popup._timeBombContainer = explanation.GameObject;
        // The same object as _timeBombContainer, held once for switching it and once for laying it
        // out.
        popup._timeBombLayout = explanation;
        var line = PopupLayout.Body(explanation, "Text", "", 40);
        line.RectTransform.Stretch();
        popup._timeBombText = line;
        popup.texts.Add(line);
        // Hidden from the start, since its text is empty until a loss is explained.
        explanation.GameObject.SetActive(false);

        // what a restart would lose, shown on the first restart tap in the place of the picture and the explanation
        // (both hidden then): its two rows fill the room between the coin bar and the keep-playing button
        popup._lostGiftHandler = LostGiftHandler.Build(area, new Vector2(0, 315));

        // keep playing for coins
        var keep = PopupLayout.Button(popup, area, "Keep Playing", "", primary: true, width: 640);
        // Replaces the place PopupLayout.Button chose. Try Again, made by the same helper in the
        // same area, keeps that place, and the two would otherwise lie on top of each other.
        keep.GameObject.Rect()!.AnchoredPosition = new Vector2(0, 700);
        var keepFace = keep.GameObject.Rect()!;
        var keepLabel = GameUi.Text(keepFace, "Label", "Continue", 62, Color.White);
        // The row fits the 640-wide button, which reaches 320 to each side: label -280 to 40, coin
        // 45 to 135, price box 130 to 300.
        keepLabel.RectTransform.Set(Mid, Mid, Mid, new Vector2(-120, 6), new Vector2(320, 110));
        keepLabel.OutlineColor = PopupLayout.GreenEdge;
        keepLabel.OutlineWidth = 4f;
        var keepCoin = GameUi.Image(keepFace, "Coin", GameIcons.Icon("coin"));
        keepCoin.RectTransform.Set(Mid, Mid, Mid, new Vector2(90, 6), new Vector2(90, 90));
        keepCoin.RaycastTarget = false;
        var keepPrice = GameUi.Text(keepFace, "Price", "900", 62, Color.White);
        keepPrice.RectTransform.Set(Mid, Mid, Mid, new Vector2(215, 6), new Vector2(170, 110));
        keepPrice.OutlineColor = PopupLayout.GreenEdge;
        keepPrice.OutlineWidth = 4f;
        popup.keepPlayingMoneyText = keepPrice;
        popup._keepPlayingButton = keep;
        popup.Bind(keep, popup.KeepPlaying);

        // the fail offer: boosters and playing on, at its store price
        var offer = GameUi.Panel(area, "Fail Offer", Color.Hex("#FFF4D6"), GoldEdge, 36f).RectTransform;
        // Spans 460 to 660 from the bottom; the gold-track block spans 255 to 445, which leaves 15
        // between them.
        offer.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Mid, new Vector2(0, 560), new Vector2(780, 200));
        var offerIcon = GameUi.Image(offer, "Icon", GameIcons.Icon("fail_offer"));
        offerIcon.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Mid, new Vector2(100, 0), new Vector2(160, 160));
        offerIcon.RaycastTarget = false;
        var offerText = GameUi.Text(offer, "Text", "Boosters + keep playing", 40, Navy);
        offerText.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(330, 160));
        offerText.Wrap = true;
        var (offerButton, offerPrice) = PriceButton(offer, "Buy");
        popup.failOfferButton = offerButton;
        popup.failOfferPrice = offerPrice;
        popup.Bind(offerButton, popup.OnFailOfferClicked);

        // the gold track
        var pass = GameUi.Panel(area, "Gold Pass Offer", Gold, GoldEdge, 36f).RectTransform;
        pass.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Mid, new Vector2(0, 350), new Vector2(780, 190));
        // The whole block is switched through this field, while the icon added to _disableObjects
        // can be switched alone.
        popup.seasonPassOffer = pass.GameObject;
        var passIcon = GameUi.Image(pass, "Icon", GameIcons.Icon("season_pass"));
        passIcon.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Mid, new Vector2(100, 0), new Vector2(150, 150));
        passIcon.RaycastTarget = false;
        var passText = GameUi.Text(pass, "Text", "Gold Pass: keep playing & rewards", 38, Navy);
        passText.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(330, 160));
        passText.Wrap = true;
        var (passButton, passPrice) = PriceButton(pass, "Buy");
        popup.seasonPassOfferButton = passButton;
        popup.SeasonPassOfferText = passPrice;
        popup._disableObjects.Add(passIcon.GameObject);
        popup.Bind(passButton, popup.OnSeasonPassOfferClicked);

        // the retry, which costs a life
        popup.retryButton = PopupLayout.Button(popup, area, "Try Again", "Try Again", primary: false, width: 560);
        // The same call as Continue on the win side, so OnRestartClick cannot tell a retry from a
        // continue by its argument and has to go by the state of the popup.
        popup.Bind(popup.retryButton, () => popup.OnRestartClick(false));
    }

    /// <summary>
    /// Each picture fills its parent, takes no pointer hits and is returned as an object, because
    /// the caller only switches it on and off.
    /// </summary>
    private static GameObject Picture(RectTransform parent, string name, string icon)
    {
        var image = GameUi.Image(parent, name, GameIcons.Icon(icon));
        image.RectTransform.Stretch();
        image.RaycastTarget = false;
        return image.GameObject;
    }

    /// <summary>
    /// Builds the buy button at a block's right edge and leaves the binding to the caller, as each
    /// offer has its own handler. In a block 780 wide it starts at 780 - 24 - 230 = 526, just after
    /// the offer text, which ends at 190 + 330 = 520.
    /// </summary>
    private static (Button, Label) PriceButton(RectTransform block, string name)
    {
        var face = GameUi.Image(block, name, Sprites.Panel(PopupLayout.Green, PopupLayout.GreenEdge, 36f, 5f, 12f), null, sliced: true);
        face.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(230, 130));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var price = GameUi.Text(face.RectTransform, "Price", "-", 50, Color.White);
        price.RectTransform.Stretch(8, 10, 8, 4);
        // Store prices differ in length by currency, so the label fits its size to the fixed box.
        price.AutoSize = true;
        price.OutlineColor = PopupLayout.GreenEdge;
        price.OutlineWidth = 3f;
        return (button, price);
    }

    // the button under the panel: held down, the screen fades away from the board
    private static void BuildHoldToSee(ResultPopup popup, RectTransform root)
    {
        var face = GameUi.Image(root, "Hold To See", Sprites.Panel(GameUi.Blue, GameUi.BlueEdge, 40f, 5f), null, sliced: true);
        // Spans 75 to 185 above the bottom of the screen's root.
        face.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Mid, new Vector2(0, 130), new Vector2(560, 110));
        popup.holdToSeeBoard = face.GameObject;
        var label = GameUi.Text(face.RectTransform, "Label", "Hold to see the board", 44, Color.White);
        label.RectTransform.Stretch(16, 8, 16, 4);
        label.AutoSize = true;
        label.OutlineColor = GameUi.BlueEdge;
        label.OutlineWidth = 3f;
        popup.holdToSeeText = label;
        var hold = face.GameObject.AddComponent<HoldButton>();
        // Press and release are two separate handlers: what OnHideClicked hides comes back through
        // OnHideReleased, so they have to be bound as a pair.
        hold.Pressed += popup.OnHideClicked;
        hold.Released += popup.OnHideReleased;
        popup.holdButton = hold;
    }
}

/// <summary>A press that lasts: <see cref="Pressed"/> when the pointer goes down on it, <see cref="Released"/> when it comes up anywhere.</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public event Action? Pressed;
    public event Action? Released;

    /// <summary>
    /// True from an accepted press to its release. It makes the two events alternate, starting with
    /// Pressed, so a listener needs no guard of its own against repeats.
    /// </summary>
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        // A second finger on a held button is ignored. With down, down, up, up, Pressed is raised
        // on the first down and Released on the first up; the other two calls return here and in
        // OnPointerUp.
        if (IsHeld) return;
        // Set before the event is raised, so a listener that reads IsHeld sees the new state and a
        // nested call returns at once.
        IsHeld = true;
        Pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        // An up without an accepted down raises nothing, so Released does not come without a
        // Pressed before it.
        if (!IsHeld) return;
        IsHeld = false;
        Released?.Invoke();
    }
}
