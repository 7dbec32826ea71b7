/*
 * Builds the refill popup's object tree in code and wires its buttons to the handlers of the same
 * class. The function registered under TemplateName receives a root, adds the component, lays out
 * the blocks and stores in the popup's fields the parts that are written or switched later.
 * Prices, the bundle's visibility and the choice of video face are left to ShowClass, which fills
 * those fields when Show opens the template. CoinBar and LivesBlock only build and return their
 * block; binding a press is up to the caller, and the result screen uses CoinBar too.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

public sealed partial class MoreLivesPopup
{
    /// <summary>
    /// Passed to OpenShop when the coin bar is tapped. A refill with too few coins passes
    /// UIManager.MoreLivesSource instead, so the shop can tell the two roads apart.
    /// </summary>
    public const string CoinBarSource = "more_lives_coin_bar";

    public Button? closeButton;
    public Button? rewardedButton;
    public Button? coinBarButton;
    public Button? seasonPassButton;

    /// <summary>The lives and the next life's countdown inside the popup.</summary>
    public Life? lives;

    private static readonly Color Navy = GameUi.Navy;
    private static readonly Color Gold = Color.Hex("#FFC93C");
    private static readonly Color GoldEdge = Color.Hex("#C98A12");

    /// <summary>
    /// Registration must come before the first Show, which opens the popup by this same name.
    /// </summary>
    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<MoreLivesPopup>();
        var view = PopupLayout.Build(root, popup, "More Lives", new Vector2(900, 1180), closeButton: true);
        popup.closeButton = view.Close;
        popup.Bind(popup.closeButton, () => popup.hideClass(false));
        var content = view.Content;

        // the coin bar: the balance, and the road to the shop
        var (bar, barButton) = CoinBar(content, popup);
        popup.money = bar;
        popup.coinBarButton = barButton;
        popup.Bind(barButton, () => popup.OnMoneyBarClicked(CoinBarSource));

        // the heart with the lives and the next life's countdown
        var card = PopupLayout.Card(popup, content, "Lives Card");
        // Stretched to the content's width less 60, so 30 stays free on each side. The coin bar
        // ends 24 + 100 = 124 below the top, so starting at 146 leaves a gap of 22; a taller bar
        // needs this moved down.
        card.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -146), new Vector2(-60, 400));
        popup.lives = LivesBlock(card.RectTransform);
        var message = PopupLayout.Body(card.RectTransform, "Message", "Out of lives? Refill them all now!", 46);
        // Takes 10 to 110 from the card's bottom. The countdown of LivesBlock ends at 200 - 45 -
        // 35 = 120 in a card 400 high, which leaves 10 between the two.
        message.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-60, 100));
        popup.texts.Add(message);

        // the gold track's bundle
        var bundle = GameUi.Panel(content, "Gold Pass Bundle", Gold, GoldEdge, 36f).RectTransform;
        bundle.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-60, 230));
        // ShowClass switches the whole block through this field, so everything about the offer has
        // to stay a child of it.
        popup.seasonPassBundle = bundle.GameObject;
        var passIcon = GameUi.Image(bundle, "Icon", GameIcons.Icon("season_pass"));
        passIcon.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(100, 0), new Vector2(160, 160));
        passIcon.RaycastTarget = false;
        var passText = GameUi.Text(bundle, "Text", "Gold Pass\n8 lives & rewards", 40, Navy);
        passText.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(330, 180));
        passText.Wrap = true;
        var passButton = GameUi.Image(bundle, "Buy", Sprites.Panel(PopupLayout.Green, PopupLayout.GreenEdge, 36f, 5f, 12f), null, sliced: true);
        passButton.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(230, 130));
        popup.seasonPassButton = passButton.GameObject.AddComponent<Button>();
        popup.seasonPassButton.TargetGraphic = passButton;
        // ShowClass writes the manager's offer text here; the dash remains when no
        // SeasonPassManager is alive.
        popup.seasonPassOfferText = GameUi.Text(passButton.RectTransform, "Price", "-", 52, Color.White);
        popup.seasonPassOfferText.RectTransform.Stretch(8, 10, 8, 4);
        popup.seasonPassOfferText.OutlineColor = PopupLayout.GreenEdge;
        popup.seasonPassOfferText.OutlineWidth = 3f;
        // ShowClass hands this list to IapLoadingSpinner together with the price label.
        popup.disableObjects.Add(passIcon.GameObject);
        popup.Bind(popup.seasonPassButton, popup.OnSeasonPassClicked);

        // the refill for coins and the heart for a video
        var buy = PopupLayout.Button(popup, view.Panel, "Refill", "", primary: true, x: -150, width: 460);
        var face = buy.GameObject.Rect()!;
        var coin = GameUi.Image(face, "Coin", GameIcons.Icon("coin"));
        coin.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-95, 6), new Vector2(96, 96));
        // The coin lies on the button's face and is kept out of hit testing, so the press goes to
        // the button.
        coin.RaycastTarget = false;
        // ShowClass writes lifeRefillPrice over this text. The handler reads the price from the
        // config again on the tap, so the label does not decide what is charged.
        popup.priceText = GameUi.Text(face, "Price", "900", 70, Color.White);
        popup.priceText.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(45, 6), new Vector2(220, 110));
        popup.priceText.OutlineColor = PopupLayout.GreenEdge;
        popup.priceText.OutlineWidth = 4f;
        popup.buyButtonComponent = buy;
        popup.Bind(buy, popup.OnRefillButtonClicked);

        var ad = PopupLayout.Button(popup, view.Panel, "Watch Ad", "", primary: false, x: 235, width: 290);
        popup.rewardedButton = ad;
        var adFace = ad.GameObject.Rect()!;
        // Both faces lie on one button, and ShowClass shows one of them by RewardedReady. The
        // press is bound to the button, so it arrives whichever face is showing.
        popup.EnabledRewardedButton = AdFace(adFace, "Enabled", Color.White);
        popup.DisabledRewardedButton = AdFace(adFace, "Disabled", new Color(1f, 1f, 1f, 0.45f));
        popup.DisabledRewardedButton.SetActive(false);
        // the ad service has the last word on whether a video can play
        popup.Bind(ad, popup.OnWatchADClick);
    });

    /// <summary>
    /// Gathers one look of the video button in a group, so a single SetActive switches icon, label
    /// and heart together. The tint is applied to all three; an alpha of 0.45 makes the dimmed
    /// look.
    /// </summary>
    private static GameObject AdFace(RectTransform face, string name, Color tint)
    {
        var group = UI.Create(name, face);
        group.Stretch();
        var video = GameUi.Image(group, "Video", GameIcons.Icon("video"), tint);
        // all three inside the 290-wide face
        video.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-85, 6), new Vector2(84, 84));
        video.RaycastTarget = false;
        var label = GameUi.Text(group, "Label", "+1", 70, tint);
        label.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 6), new Vector2(110, 110));
        var heart = GameUi.Image(group, "Heart", GameIcons.Icon("heart"), tint);
        // The face reaches 145 to each side of its middle: the heart ends at 100 + 36 = 136 and
        // the video icon starts at -85 - 42 = -127.
        heart.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 6), new Vector2(72, 72));
        heart.RaycastTarget = false;
        return group.GameObject;
    }

    /// <summary>A coin bar along the top of a popup's content: the balance and a "+" to the shop.</summary>
    internal static (MoneyBar bar, Button button) CoinBar(RectTransform content, Popup popup)
    {
        var pill = GameUi.Image(content, "Coin Bar", Sprites.Panel(Navy, GameUi.NavyEdge, 40f, 5f), null, sliced: true);
        pill.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(360, 100));
        var icon = GameUi.Image(pill.RectTransform, "Icon", GameIcons.Icon("coin"));
        icon.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(30, 0), new(120, 120));
        icon.RaycastTarget = false;
        // On enabling, MoneyBar makes itself the level's coin target, so a popup with this bar
        // takes over the fly-ins. While moneyText is null its Show returns without recording an
        // amount, so the text is still written by an Update after the label is assigned.
        var bar = pill.GameObject.AddComponent<MoneyBar>();
        bar.moneyText = GameUi.Text(pill.RectTransform, "Amount", "", 54, Color.White);
        // The insets clear the icons: the coin reaches 30 + 60 = 90 from the left edge, the plus
        // 44 + 36 = 80 from the right.
        bar.moneyText.RectTransform.Stretch(90, 0, 80, 0);
        bar.iconRect = icon.Transform;
        // MoneyAdded scales this to 1.1 and back, and the icons and text go along as its children.
        bar._barRect = pill.RectTransform;
        var plus = GameUi.Image(pill.RectTransform, "Plus", GameIcons.Icon("plus"));
        plus.RectTransform.Set(new(1, 0.5f), new(1, 0.5f), new(0.5f), new(-44, 0), new(72, 72));
        plus.RaycastTarget = false;
        var button = pill.GameObject.AddComponent<Button>();
        button.TargetGraphic = pill;
        return (bar, button);
    }

    /// <summary>A big heart with the count in it (the infinity heart instead while infinite lives run) and the countdown below.</summary>
    internal static Life LivesBlock(RectTransform card)
    {
        var heart = GameUi.Image(card, "Heart", GameIcons.Icon("heart"));
        // Measured from the middle of a card 400 high: the heart spans 185 to -5 and the countdown
        // -10 to -80, which leaves the bottom free for a message.
        heart.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 90), new Vector2(190, 190));
        heart.RaycastTarget = false;
        var life = heart.GameObject.AddComponent<Life>();
        life._isPopup = true;
        life.iconRect = heart.Transform;
        life._barRect = heart.RectTransform;
        life.livesCountText = GameUi.Text(heart.RectTransform, "Count", "", 88, Color.White);
        life.livesCountText.RectTransform.Stretch(0, 14, 0, 0);
        life.livesCountText.OutlineColor = Color.Hex("#B3163A");
        life.livesCountText.OutlineWidth = 5f;
        var infinity = GameUi.Image(heart.RectTransform, "Infinity", GameIcons.Icon("infinity"));
        infinity.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 10), new Vector2(120, 120));
        infinity.RaycastTarget = false;
        life.heartInfinity = infinity.GameObject;
        infinity.GameObject.SetActive(false);
        // A child of the card, not of the heart, so scaling the heart leaves the countdown still.
        life.livesTimerText = GameUi.Text(card, "Countdown", "", 58, Navy);
        life.livesTimerText.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -45), new Vector2(400, 70));
        return life;
    }
}
