/*
 * Builds three shop popups in code and lets them be opened by template name. Each RegisterTemplate
 * hands a builder to Templates, so it has to run before a popup of that name can be opened; the
 * builder adds the component, lays out the panel and binds the buttons to the popup's own methods.
 * The two notices only open and hide. The ad-free offer also talks to ShopController: its buy
 * button starts the purchase, and the outcome comes back later through PurchaseAttemptEvent.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Progression;

/// <summary>A purchase did not go through. It holds nothing still: it only tells, over whatever sent the player to the store.</summary>
public sealed class PurchaseFailPopup : Popup<PurchaseFailPopup>
{
    public const string TemplateName = "PurchaseFailPopup";

    /// <summary>
    /// Both locks are switched off, so the notice neither blocks touches nor stops the timer while
    /// it is open.
    /// </summary>
    private static readonly PopupOptions ShowOptions = new() { TouchLock = false, TimerLock = false };

    /// <summary>
    /// Null until the template's builder has filled it in.
    /// </summary>
    public Button? okButton;

    public static PurchaseFailPopup? activePopup => Current;

    public static void Show() => Open(TemplateName, ShowOptions, null);

    public void hideClass() => Hide();

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<PurchaseFailPopup>();
        var view = PopupLayout.Build(root, popup, "Purchase Failed", new Vector2(860, 820), closeButton: false);
        // Sorting ten above PopupOrder draws the notice over a popup that sits at that order, such
        // as the one a purchase was started from.
        root.GetComponent<Canvas>()!.SortingOrder = GameUi.PopupOrder + 10;
        PopupLayout.IconCard(popup, view, GameIcons.Icon("close"), 200, "The purchase could not be completed.", 54);
        popup.okButton = PopupLayout.Button(popup, view.Panel, "OK", "OK", primary: true);
        popup.Bind(popup.okButton, popup.hideClass);
    });
}

/// <summary>The player's purchases were restored; the countdown waits while it is open.</summary>
public sealed class RestorePurchasePopup : Popup<RestorePurchasePopup>
{
    public const string TemplateName = "RestorePurchasePopup";

    /// <summary>
    /// Unlike the purchase-failed notice, this leaves TimerLock at its default.
    /// </summary>
    private static readonly PopupOptions ShowOptions = new() { TouchLock = false };

    public Button? okButton;

    public static RestorePurchasePopup? activePopup => Current;

    public static void Show() => Open(TemplateName, ShowOptions, null);

    public void hideClass() => Hide();

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<RestorePurchasePopup>();
        var view = PopupLayout.Build(root, popup, "Restored", new Vector2(860, 820), closeButton: false);
        root.GetComponent<Canvas>()!.SortingOrder = GameUi.PopupOrder + 10;
        PopupLayout.IconCard(popup, view, GameIcons.Icon("tick"), 200, "Your purchases have been restored.", 54);
        popup.okButton = PopupLayout.Button(popup, view.Panel, "OK", "OK", primary: true);
        popup.Bind(popup.okButton, popup.hideClass);
    });
}

/// <summary>
/// The ad-free offer. The game never shows it (<see cref="Show"/> does nothing, though the scene transition asks for
/// it after an interstitial); the template and its buttons are kept so it can be switched on.
/// </summary>
public sealed class NoAdsPopup : Popup<NoAdsPopup>
{
    public const string TemplateName = "NoAdsPopup";
    public const string NoAdsOfferId = "com.morvgames.skelvane.no_ads";
    public const string ShownTimeKey = "no_ads_shown_time";
    public const string Source = "NoAdsPopup";

    /// <summary>
    /// Gates the reports: showing, accepting and rejecting the offer are reported only for a forced
    /// show.
    /// </summary>
    public bool _isForcedShow;
    public bool success;
    public Button? buyButton;
    public Button? notNowButton;

    public static NoAdsPopup? activePopup => Current;

    public static void Show(bool isForced) { }

    /// <summary>What a show would do as its contents step: stamp the time, listen for the purchase, report a forced show.</summary>
    internal void ShowClass(bool forced)
    {
        _isForcedShow = forced;
        // Round-trip text in UTC with the invariant culture, so the stamp parses back the same
        // whatever the device's language or time zone.
        Prefs.SetString(ShownTimeKey, DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        // The event is static and outlives the popup, so the subscription is paired with its
        // removal on destroy.
        SubscribeUntilDestroyed(() => ShopController.PurchaseAttemptEvent += OnPurchase, () => ShopController.PurchaseAttemptEvent -= OnPurchase);
        if (forced) Report("offer_shown");
    }

    /// <summary>
    /// Only starts the purchase. The popup stays open until OnPurchase hears a success, so a failed
    /// attempt leaves both buttons usable.
    /// </summary>
    public void OnBuyClicked() => ShopController.TryGettingOffer(NoAdsOfferId, Source, null);

    public void OnNotNowClicked()
    {
        if (_isForcedShow) Report("offer_rejected");
        Hide();
    }

    private void OnPurchase(ShopOfferConfig config, List<ShopItemConfig> items, bool result, bool restore)
    {
        // The event carries outcomes of other offers too: a coin pack bought with result true is
        // ignored here. IsHiding stops a second success, arriving while the popup closes, from
        // being reported again.
        if (!result || config.OfferID != NoAdsOfferId || IsHiding) return;
        success = true;
        if (_isForcedShow) Report("offer_accepted");
        Hide();
    }

    private static void Report(string eventName) =>
        GameServices.Event(eventName, new OrvastiParams().Add("name", "no_ads_popup").Add("level", Level.selectedIndex), -1);

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<NoAdsPopup>();
        var view = PopupLayout.Build(root, popup, "No Ads", new Vector2(860, 900), closeButton: false);
        PopupLayout.IconCard(popup, view, GameIcons.Icon("no_ads"), 220, "Play without interruptions.", 54);
        // The buttons stand 400 apart and are 360 wide, which leaves a gap of 40 between them.
        popup.notNowButton = PopupLayout.Button(popup, view.Panel, "Not Now", "Not Now", primary: false, x: -200, width: 360);
        popup.buyButton = PopupLayout.Button(popup, view.Panel, "Buy", "Buy", primary: true, x: 200, width: 360);
        popup.Bind(popup.buyButton, popup.OnBuyClicked);
        popup.Bind(popup.notNowButton, popup.OnNotNowClicked);
    });
}
