/*
 * Fills a shop card from a ShopOfferConfig and keeps it current while it is active. Setup writes
 * the price, items, badges and bought state, then tries to start the countdown; OnEnable tries
 * again, because a card that was inactive during Setup could not run it. A rewarded card with no
 * ad ready also listens to the ad manager until it is disabled or destroyed. A sale that runs out
 * asks ShopController for a rebuild, and a click hands the offer to the same controller. The
 * bundle card runs this Setup first and then adjusts its result.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;

namespace Skelvane.Game.Systems.Shop;

/// <summary>
/// One offer card of the screen: the price by how the offer is paid, its items, badges and theme, a countdown while
/// it is on sale for a limited time, and the rewarded ad's availability. Every reference may be missing in a template.
/// </summary>
public class ShopOfferUI : Behaviour
{
    public const string FreeText = "FREE";
    public const string NoPrice = "-";

    public GameObject? AdIcon;
    public GameObject? AdPending;
    public Button? BuyButton;
    public GameObject? CompleteImage;
    public GameObject? SaleTag;
    public GameObject? OfferBadge;
    public Label? OfferNameText;
    public Image? OfferIcon;
    public Image? CurrencyIcon;
    public Label?[] ItemNameTexts = [];
    public Label? RewardText;
    public Label? SaleText;
    public Label? PriceText;
    public Label? OfferBadgeText;
    public Image?[] ItemIcons = [];
    public Label? OfferDurationText;
    /// <summary>
    /// Null until Setup runs, so OnEnable and the countdown must cope with a card that has no offer
    /// yet.
    /// </summary>
    public ShopOfferConfig? Config;
    public Image? ThemeBG;
    public Coroutine? RemainingTimeRoutine;
    /// <summary>
    /// Seconds left, taken from the stored end of sale when the countdown starts and then lowered
    /// by Countdown itself.
    /// </summary>
    public long currentRemainingTime;

    /// <summary>
    /// The manager this card is subscribed to, null when it is not. It prevents a second
    /// subscription and makes sure the handler is removed from the same object it was added to.
    /// </summary>
    private IAdManager? _adSource;

    protected override void Awake() => BuyButton?.OnClick.AddListener(() => OnBuyButtonClicked(false));

    public virtual void Setup(ShopOfferConfig config)
    {
        Config = config;
        CompleteImage?.SetActive(false);
        switch (config.BuyMethod)
        {
            case PurchaseMethod.IAP:
                CurrencyIcon?.GameObject.SetActive(false);
                AdIcon?.SetActive(false);
                ShowPrice(StorePrice(config, 1f));
                break;
            case PurchaseMethod.RewardedAd:
                CurrencyIcon?.GameObject.SetActive(false);
                AdIcon?.SetActive(true);
                PriceText?.GameObject.SetActive(false);
                // Overrides the ad icon state set above: the icon stays only if an ad is ready,
                // otherwise the pending mark replaces it.
                TrackRewardedAdAvailability();
                break;
            case PurchaseMethod.InGameCurrency:
                if (CurrencyIcon != null)
                {
                    CurrencyIcon.GameObject.SetActive(true);
                    // Without a connector, or without an icon for this currency, the template's
                    // own sprite stays.
                    CurrencyIcon.Sprite = ShopController.ResourceConnector?.GetIcon(config.CurrencyName) ?? CurrencyIcon.Sprite;
                }
                ShowPrice(config.InGameCurrencyAmount.ToAbbreviatedString());
                AdIcon?.SetActive(false);
                break;
            default:
                CurrencyIcon?.GameObject.SetActive(false);
                ShowPrice(FreeText);
                AdIcon?.SetActive(false);
                break;
        }
        var items = config.AllItems ?? [];
        // Runs to the longer of the two arrays, as a template may have names without icons or the
        // reverse. With five places and three items, indices 3 and 4 get a null item and are
        // hidden; items beyond the last place are not shown.
        for (int i = 0; i < Math.Max(ItemNameTexts.Length, ItemIcons.Length); i++)
        {
            var item = i < items.Count ? items[i] : null;
            // a card's spare item places stay empty
            if (i < ItemNameTexts.Length && ItemNameTexts[i] is { } name)
            {
                name.GameObject.SetActive(item != null);
                if (item != null) name.Text = item.ItemName;
            }
            if (i < ItemIcons.Length && ItemIcons[i] is { } image)
            {
                image.GameObject.SetActive(item != null);
                if (item != null && Icon(item.SpriteName) is { } icon) image.Sprite = icon;
            }
        }
        if (OfferNameText != null) OfferNameText.Text = config.OfferName;
        if (OfferIcon != null && Icon(config.SpriteName) is { } offerIcon) OfferIcon.Sprite = offerIcon;
        if (OfferDurationText != null)
        {
            // only an offer on sale for a while shows its time
            OfferDurationText.GameObject.SetActive(config.OfferDuration > 0f);
            OfferDurationText.Text = TimeSpan.FromSeconds(Math.Max(0f, config.OfferDuration)).ToDottedTimerStringForSeconds();
        }
        SaleTag?.SetActive(config.BonusPercentage > 0);
        if (config.BonusPercentage > 0 && SaleText != null) SaleText.Text = string.Format(CultureInfo.InvariantCulture, "+{0}%", config.BonusPercentage);
        bool badge = !string.IsNullOrEmpty(config.CalloutString);
        OfferBadge?.SetActive(badge);
        if (badge && OfferBadgeText != null) OfferBadgeText.Text = config.CalloutString;
        if (RewardText != null && items.Count > 0 && items[0] != null) RewardText.Text = items[0].Amount.ToAbbreviatedString();
        // The button gives way only when the template has a complete image to put in its place.
        if (config.IsUsed && CompleteImage != null)
        {
            BuyButton?.GameObject.SetActive(false);
            CompleteImage.SetActive(true);
        }
        if (ThemeBG != null) ThemeBG.Color = config.ThemeColor;
        // Comes last because the countdown replaces the full duration written above with the time
        // really left.
        StartCardCountdown();
    }

    /// <summary>
    /// Switches the label on again, since the rewarded branch of Setup hides it.
    /// </summary>
    private void ShowPrice(string text)
    {
        if (PriceText == null) return;
        PriceText.GameObject.SetActive(true);
        PriceText.Text = text;
    }

    /// <summary>The store's price of the offer times <paramref name="scale"/>; "-" while the store does not know it.</summary>
    protected static string StorePrice(ShopOfferConfig config, float scale)
    {
        var info = MorvCore.IAPManager?.GetProductInfo(config.GetStoreID());
        return info == null ? NoPrice : StringExtensions.ToCustomPriceString(info.CurrencyCode, info.CurrencyAmount, scale);
    }

    protected static Sprite? Icon(string name) =>
        !string.IsNullOrEmpty(name) && ShopController.ShopIconMap.TryGetValue(name, out var sprite) ? sprite : null;

    // ---- rewarded availability ----

    public void TrackRewardedAdAvailability()
    {
        // Called from both Setup and OnEnable. A ready ad enables the button at once and adds no
        // subscription; otherwise the card shows the pending state and waits for the manager's
        // event.
        var ads = MorvCore.AdManager;
        if (ads != null && ads.IsRewardedAvailable())
        {
            OnRewardedAdChanged(true);
            return;
        }
        OnRewardedAdChanged(false);
        if (AdPending != null) AdPending.Transform.LocalRotation = Quaternion.Identity;
        // Without the _adSource check a second call would add the handler twice, while OnDisable
        // removes it once.
        if (ads == null || _adSource != null) return;
        ads.RewardedVideoAvailabilityChanged += OnRewardedAdChanged;
        _adSource = ads;
        Log.Info("[REGISTERED]");
    }

    public void OnRewardedAdChanged(bool available)
    {
        AdIcon?.SetActive(available);
        AdPending?.SetActive(!available);
        if (BuyButton != null) BuyButton.Interactable = available;
    }

    // ---- buying ----

    public void OnBuyButtonClicked(bool free)
    {
        // Stops the clock before the purchase, so this card cannot ask for a rebuild through its
        // countdown meanwhile. It starts again with the next Setup or OnEnable.
        StopRemainingTimeRoutine();
        if (Config != null) ShopController.TryGettingOffer(Config, "shop_ui", null);
    }

    // ---- the card's countdown ----

    protected override void OnEnable()
    {
        // the page is switched off and on once its cards are set up: a rewarded card must listen again
        if (Config?.BuyMethod == PurchaseMethod.RewardedAd) TrackRewardedAdAvailability();
        StartCardCountdown();
    }

    /// <summary>
    /// Clearing the routine here matters: StartCardCountdown refuses to start while a handle is
    /// held, so the card would stay frozen after being enabled again.
    /// </summary>
    protected override void OnDisable()
    {
        StopRemainingTimeRoutine();
        if (_adSource == null) return;
        _adSource.RewardedVideoAvailabilityChanged -= OnRewardedAdChanged;
        _adSource = null;
        Log.Info("[UNREGISTERED]");
    }

    private void StartCardCountdown()
    {
        if (Config == null || Config.OfferDuration <= 0f || OfferDurationText == null || !IsActiveAndEnabled || RemainingTimeRoutine != null) return;
        // Passing true stores the end of sale if none is stored, so the first active display of a
        // timed offer starts its sale.
        if (Config.IsLimitedTimeFinished(true))
        {
            ShopController.RequestRebuild();
            return;
        }
        currentRemainingTime = Config.LimitedTimeRemaining - ShopClock.Now;
        // A stored end equal to the current second is not yet finished, because that test is a
        // strict "less than". With end 1000 and now 1000 the remainder is 0, so the label is
        // hidden and no routine starts.
        if (currentRemainingTime <= 0)
        {
            OfferDurationText.GameObject.SetActive(false);
            return;
        }
        RemainingTimeRoutine = StartCoroutine(Countdown());
    }

    /// <summary>
    /// Counts down in real seconds, independent of game time scale. From 3 it shows 3, 2 and 1, and
    /// after the third wait reaches 0 and asks for the rebuild.
    /// </summary>
    private IEnumerator Countdown()
    {
        while (true)
        {
            if (OfferDurationText != null) OfferDurationText.Text = TimeSpan.FromSeconds(Math.Max(0, currentRemainingTime)).ToDottedTimerStringForSeconds();
            yield return new WaitForSecondsRealtime(1f);
            currentRemainingTime--;
            if (currentRemainingTime <= 0)
            {
                // Cleared before the rebuild request, so a Setup or OnEnable that follows can
                // start a new countdown.
                RemainingTimeRoutine = null;
                ShopController.RequestRebuild();
                yield break;
            }
        }
    }

    public void StopRemainingTimeRoutine()
    {
        if (RemainingTimeRoutine != null) StopCoroutine(RemainingTimeRoutine);
        RemainingTimeRoutine = null;
    }

    protected override void OnDestroy()
    {
        // If OnDisable already ran, the field is null and nothing is left to remove.
        if (_adSource == null) return;
        _adSource.RewardedVideoAvailabilityChanged -= OnRewardedAdChanged;
        _adSource = null;
    }
}

/// <summary>A bundle card: the undiscounted price beside the real one, and the bonus on its badge.</summary>
public class ShopBundleUI : ShopOfferUI
{
    public Label? _originalPriceText;

    public override void Setup(ShopOfferConfig config)
    {
        base.Setup(config);
        // The scale adds the bonus to the real price: a bonus of 25 gives 1.25, so a price of 4.00
        // stands beside 5.00. It reads "-" while the store does not know the product.
        if (_originalPriceText != null) _originalPriceText.Text = StorePrice(config, 1f + config.BonusPercentage / 100f);
        // Runs after the base Setup, so a positive bonus replaces any callout text that was put on
        // the badge there.
        if (OfferBadge != null && config.BonusPercentage > 0)
        {
            OfferBadge.SetActive(true);
            if (OfferBadgeText != null) OfferBadgeText.Text = string.Format(CultureInfo.InvariantCulture, "BONUS\n{0}%", config.BonusPercentage);
        }
    }
}
