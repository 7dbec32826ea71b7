/*
 * Registers a builder for each season-pass popup and for the reward cell that the unclaimed-prizes
 * popup uses. Each popup's builder adds the popup's component, lays out the frame, stores in its
 * fields the parts needed later, and binds the buttons to the popup's own methods. Three popups
 * come in two variants, which share one builder and differ in the title and token icon passed in.
 * Popups of a picture, a line and a button go through Message; the offer, the bank and the
 * unclaimed prizes lay out their own cards.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>The templates of the season pass's six popups, each variant under its own resource name.</summary>
internal static class SeasonPassPopupViews
{
    /// <summary>
    /// Also the key under which Unclaimed looks up the cell, so registration and lookup must both
    /// use this constant.
    /// </summary>
    public const string UnclaimedItemTemplate = "SeasonPass/UnclaimedRewardItem";

    public static void RegisterTemplates()
    {
        Templates.Register(SeasonPassOfferPopup.TemplateName, root => Offer(root, SeasonPassViews.Default));
        Templates.Register(SeasonPassOfferPopup.TemplateNameV0, root => Offer(root, SeasonPassViews.V0));
        Templates.Register(SeasonPassPurchaseCompletedPopup.TemplateName, PurchaseCompleted);
        Templates.Register(SeasonPassEndPopup.TemplateName, root => End(root, SeasonPassViews.Default));
        Templates.Register(SeasonPassEndPopup.TemplateNameV0, root => End(root, SeasonPassViews.V0));
        Templates.Register(BonusBankClaimPopup.TemplateName, BankClaim);
        Templates.Register(SeasonPassUnclaimedRewardsPopup.TemplateName, Unclaimed);
        Templates.Register(UnclaimedItemTemplate, UnclaimedItem);
        Templates.Register(NewSeasonArrivedPopup.TemplateName, root => Arrived(root, SeasonPassViews.Default));
        Templates.Register(NewSeasonArrivedPopup.TemplateNameV0, root => Arrived(root, SeasonPassViews.V0));
    }

    /// <summary>A popup of a picture, a line and one button (returned for the popup to bind).</summary>
    private static Button Message(GameObject root, Popup popup, string title, Sprite icon, float iconSize, string text, string button)
    {
        // No cross is built, so the returned button is the only one in this layout; callers store
        // it as closeButton.
        var view = PopupLayout.Build(root, popup, title, new Vector2(880, 980), closeButton: false);
        PopupLayout.IconCard(popup, view, icon, iconSize, text, 50);
        return PopupLayout.Button(popup, view.Panel, button, button, primary: true);
    }

    /// <summary>
    /// Centred in the parent and moved by y, with positive values going up; a caller that needs
    /// another place calls Set again on the result.
    /// </summary>
    private static Label Line(RectTransform parent, string text, float y, float size = 50f)
    {
        var label = PopupLayout.Body(parent, "Line", text, size);
        label.RichTextEnabled = true;
        label.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, y), new(720, 170));
        return label;
    }

    private static void Offer(GameObject root, SeasonPassViews.Variant variant)
    {
        var popup = root.AddComponent<SeasonPassOfferPopup>();
        var view = PopupLayout.Build(root, popup, variant.Title, new Vector2(900, 1240), closeButton: true);
        popup.closeButton = view.Close;
        var card = PopupLayout.Card(popup, view.Content, "Card");
        card.RectTransform.Stretch(30, 30, 30, 30);
        var c = card.RectTransform;
        SeasonPassViews.Icon(c, "Token", SeasonPassIcons.Get(variant.Token), new(0, 250), 230);
        Line(c, "Open the gold track's prizes and the Bonus Bank!", 60);
        SeasonPassViews.Icon(c, "Heart", GameIcons.Icon("heart"), new(-170, -110), 110);
        // Replaces the centred 720 by 170 box that Line gives with a narrower one shifted to the
        // right, beside the heart at x -170.
        Line(c, "+3 lives, room for 8", -110, 46).RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(90, -110), new(480, 110));
        popup._timerText = SeasonPassViews.TimePill(c, new(0.5f), new(0, -240));
        popup.offerButton = PopupLayout.Button(popup, view.Panel, "Buy", "-", primary: true);
        // Gives the popup a handle on the button's caption, so that the "-" built above can be
        // replaced.
        popup._offerText = popup.offerButton.GetComponentInChildren<Label>(true);
        popup.BindButton(popup.offerButton, popup.OnOfferClicked);
        popup.BindButton(popup.closeButton, popup.HideClass);
    }

    private static void PurchaseCompleted(GameObject root)
    {
        var popup = root.AddComponent<SeasonPassPurchaseCompletedPopup>();
        popup.closeButton = Message(root, popup, "Thank You!", SeasonPassIcons.Get("sp_chest_gold"), 240, "The gold track is yours: go and claim its prizes!", "Continue");
        popup.BindButton(popup.closeButton, popup.HideClass);
    }

    private static void End(GameObject root, SeasonPassViews.Variant variant)
    {
        var popup = root.AddComponent<SeasonPassEndPopup>();
        popup.closeButton = Message(root, popup, variant.Title, SeasonPassIcons.Get(variant.Token), 220, "This season is over! A new one is on its way.", "OK");
        popup.BindButton(popup.closeButton, popup.hideClass);
    }

    private static void BankClaim(GameObject root)
    {
        var popup = root.AddComponent<BonusBankClaimPopup>();
        var view = PopupLayout.Build(root, popup, "Bonus Bank", new Vector2(880, 1060), closeButton: false);
        var card = PopupLayout.Card(popup, view.Content, "Card");
        card.RectTransform.Stretch(30, 30, 30, 30);
        var c = card.RectTransform;
        // Two groups, each stretched over the whole card, hold the two states: Open is on from the
        // start and Claim is switched off below. Both are kept on the popup so that it can swap
        // them.
        var open = UI.Create("Open", c);
        open.Stretch();
        SeasonPassViews.Icon(open, "Chest", SeasonPassIcons.Get("sp_chest_gold"), new(0, 70), 300);
        Line(open, "Tap to open!", -170);
        popup.open = open.GameObject;
        var claim = UI.Create("Claim", c);
        claim.Stretch();
        SeasonPassViews.Icon(claim, "Coins", SeasonPassIcons.Get("sp_coin3"), new(0, 90), 280);
        popup.amountText = SeasonPassViews.Text(claim, "Amount", "0", 110, SeasonPassViews.GoldEdge, SeasonPassViews.Gold);
        popup.amountText.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, -150), new(600, 140));
        claim.GameObject.SetActive(false);
        popup.claim = claim.GameObject;
        // A child of Claim, level with the coins, so it stays inactive until that group is shown.
        var sparks = new GameObject("Money Particle", claim.Transform);
        sparks.Transform.LocalPosition = new Vector3(0, 90, 0);
        popup._moneyParticle = sparks.AddComponent<ParticleSystem>();
        ParticlePresets.Burst(popup._moneyParticle, SeasonPassViews.Gold, 18);
        // Without this, showing the Claim group could start the burst by itself; now it waits for
        // an explicit play.
        popup._moneyParticle.PlayOnAwake = false;
        // Makes the whole card a tap area, with the card's own image as the button's graphic.
        popup.tapButton = card.GameObject.AddComponent<Button>();
        popup.tapButton.TargetGraphic = card;
        var collect = PopupLayout.Button(popup, view.Panel, "Collect", "Collect", primary: true);
        // The card and the Collect button share one handler, and neither is switched off here, so
        // OnTapToOpenPressed receives a press on either.
        popup.BindButton(popup.tapButton, popup.OnTapToOpenPressed);
        popup.BindButton(collect, popup.OnTapToOpenPressed);
    }

    private static void Unclaimed(GameObject root)
    {
        var popup = root.AddComponent<SeasonPassUnclaimedRewardsPopup>();
        var view = PopupLayout.Build(root, popup, "Your Prizes", new Vector2(900, 1060), closeButton: false);
        var card = PopupLayout.Card(popup, view.Content, "Card");
        card.RectTransform.Stretch(30, 30, 30, 30);
        Line(card.RectTransform, "You left these prizes on the track. Here they are!", 230, 46);
        var grid = UI.Create("Rewards", card.RectTransform);
        grid.Set(new(0.5f), new(0.5f), new(0.5f), new(0, -60), new(760, 420));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(180, 200);
        layout.Spacing = new Vector2(16, 16);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Constraint = GridConstraint.FixedColumnCount;
        // A fifth prize starts a second row; two rows take 2 x 200 + 16 = 416 of the container's
        // 420 units, so eight prizes fit in height.
        layout.ConstraintCount = 4;
        popup.rewardsContainer = grid;
        // Looked up while this popup is being built, so the cell's template must be registered by
        // then; RegisterTemplates registers both in one go.
        popup.rewardItemTemplate = Templates.Get(UnclaimedItemTemplate);
        popup.claimButton = PopupLayout.Button(popup, view.Panel, "Claim", "Claim", primary: true);
        // The press goes straight to hideClass, so whatever must happen on claiming has to run
        // from there or earlier.
        popup.BindButton(popup.claimButton, popup.hideClass);
    }

    private static void UnclaimedItem(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        // Same as the grid's CellSize in Unclaimed; change the two together so that the icon and
        // text keep their places in the cell.
        rect.SizeDelta = new Vector2(180, 200);
        var item = root.AddComponent<UnclaimedRewardItem>();
        item._image = SeasonPassViews.Icon(rect, "Icon", GameIcons.Icon("coin"), new(0, 30), 130);
        item._text = SeasonPassViews.Text(rect, "Text", "", 46, null, GameUi.Navy);
        // Anchored and pivoted at the bottom centre, so the text takes the lowest 60 of the cell's
        // 200 units; the icon above is raised by 30 to make room.
        item._text.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 0), new(180, 60));
    }

    private static void Arrived(GameObject root, SeasonPassViews.Variant variant)
    {
        var popup = root.AddComponent<NewSeasonArrivedPopup>();
        // Message binds nothing itself, so the returned button would not react to a press without
        // the binding that follows.
        popup.closeButton = Message(root, popup, variant.Title, SeasonPassIcons.Get(variant.Token), 220, "A new season has begun: new prizes are waiting!", "Let's go");
        popup.BindButton(popup.closeButton, popup.hideClass);
    }
}
