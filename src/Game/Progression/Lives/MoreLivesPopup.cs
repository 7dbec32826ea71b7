using System.Collections;
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// The refill popup of the main menu: a full refill of lives for coins (too few coins lead to the shop, and the next
/// coin purchase brings the popup back), one heart for a rewarded video, the coin bar's road to the shop and the
/// gold-track bundle while the season pass shows and the track is not owned.
/// </summary>
public sealed partial class MoreLivesPopup : Popup<MoreLivesPopup>
{
    public const string TemplateName = "MoreLives";
    public const string RewardedItem = "more_lives_rw";
    public const string RefillSource = "more_lives_coin_refill";
    public const string GoldPassSource = "more_lives_popup";
    public const float DestroyAfterHide = 0.1f;

    /// <summary>The class's touch-lock key, taken when the popup is created.</summary>
    public static readonly object TouchKey = new();

    /// <summary>The popup's key in the touch-lock set.</summary>
    public static object touchLockObject => TouchKey;

    /// <summary>The open popup.</summary>
    public static MoreLivesPopup? activePopup => Current;

    private static readonly PopupOptions ShowOptions = new() { TouchLockObject = TouchKey, DestroyDelay = DestroyAfterHide };

    public Button? buyButtonComponent;
    public GameObject? seasonPassBundle;
    public Label? seasonPassOfferText;
    public GameObject? DisabledRewardedButton;
    public GameObject? EnabledRewardedButton;
    public List<GameObject> disableObjects = [];
    public Label? priceText;
    public MoneyBar? money;

    private bool _adRunning;

    /// <summary>Opens the popup; nothing while the scene is being opened as the level view. One still alive gives way to it.</summary>
    public static void Show()
    {
        if (SceneTransition.LoadingScene == SceneToLoad.Game) return;
        Open(TemplateName, ShowOptions, p => p.ShowClass());
    }

    private void ShowClass()
    {
        bool rewarded = RewardedReady();
        DisabledRewardedButton?.SetActive(!rewarded);
        EnabledRewardedButton?.SetActive(rewarded);

        var manager = SeasonPassManager.Instance.IsAlive() ? SeasonPassManager.Instance : null;
        if (seasonPassOfferText != null)
        {
            seasonPassOfferText.Text = manager?.SeasonPassOfferText ?? "-";
            IapLoadingSpinner.CheckForSpinner(seasonPassOfferText, disableObjects);
        }
        seasonPassBundle?.SetActive(SpConfigManager.IsSeasonPassVisible && !SpUserDataManager.HasGoldPass);

        if (priceText != null) priceText.Text = Level.RemoteDefaultConfig.lifeRefillPrice.ToString(CultureInfo.InvariantCulture);
        if (buyButtonComponent != null) buyButtonComponent.Interactable = true;
        if (money != null)
        {
            money.virtualMoney = CurrentGame.Money;
            money.VirtualMoneyUpdated();
        }
    }

    /// <summary>Whether the ad service has started and has a rewarded video ready; a failing question counts as no.</summary>
    internal static bool RewardedReady()
    {
        try { return MorvCore.AdManager?.IsRewardedAvailable() ?? false; }
        catch (Exception ex)
        {
            Log.Warning($"[MoreLives] The ad service could not say whether a rewarded video is ready: {ex.Message}");
            return false;
        }
    }

    /// <summary>Closes the popup (at once when <paramref name="instant"/>); it is destroyed shortly after.</summary>
    public void hideClass(bool instant) => Hide(instant);

    /// <summary>The full refill for coins, or, with too few coins, the shop (the next coin purchase brings the popup back).</summary>
    public void OnRefillButtonClicked()
    {
        GameServices.Event("heartrefill_clicked", null, -1);
        var remote = Level.RemoteDefaultConfig;
        int price = remote.lifeRefillPrice;
        if (CurrentGame.Money < price)
        {
            GameServices.Event("heartrefill_cantafford", null, -1);
            ToShop(UIManager.MoreLivesSource);
            return;
        }
        hideClass(false);
        GameServices.Event("heartrefill_purchased", null, -1);
        CurrentGame.ChangeMoney(-price, RefillSource, true, Level.selectedIndex);
        int hearts = Math.Max(0, remote.lifeMaxAmount - CurrentGame.Lives);
        UIManager.SpawnHeart(hearts, false, null);
        CurrentGame.Lives = remote.lifeMaxAmount;
        Log.Info($"[MoreLives] Lives refilled to {CurrentGame.Lives} for {price} coins.");
    }

    /// <summary>One heart for a completed rewarded video; any other outcome leaves the popup open and grants nothing.</summary>
    public void OnWatchADClick()
    {
        if (_adRunning) return;
        _adRunning = true;
        StartCoroutine(WatchAdRoutine());
    }

    private IEnumerator WatchAdRoutine()
    {
        var ads = GameServices.Ads;
        GameServices.Event("rw_ad_tapped", new OrvastiParams().Add("id", RewardedItem), -1);
        ads.EventTypeString = RewardedItem;
        bool shown;
        try { shown = ads.ShowRewardedAd(RewardedCategory.Upgrade, RewardedSource.Meta, RewardedItem); }
        catch (Exception ex)
        {
            Log.Warning($"[MoreLives] The rewarded video could not be asked for: {ex.Message}");
            shown = false;
        }
        if (shown)
        {
            while (ads.RewardedStatus == AdsStatus.started) yield return null;
            if (ads.RewardedStatus == AdsStatus.completed)
            {
                hideClass(false);
                UIManager.SpawnHeart(1, false, null);
                CurrentGame.Lives += 1;
            }
        }
        ads.ResetStatus();
        _adRunning = false;
    }

    /// <summary>The coin bar: to the shop with the button's source; the next coin purchase brings the popup back.</summary>
    public void OnMoneyBarClicked(string openShopMenuSource) => ToShop(openShopMenuSource);

    private void ToShop(string source)
    {
        var manager = UIManager.Instance;
        manager?.AddListenerForMoreLives();
        hideClass(false);
        UIManager.NavBarController?.OnShopClick();
        manager?.OpenShop(source);
    }

    /// <summary>The gold-track bundle: the gold-pass offer opens and this popup goes at once.</summary>
    public void OnSeasonPassClicked()
    {
        var manager = SeasonPassManager.Instance;
        if (manager.IsAlive()) manager!.GoldPassActivationSource = GoldPassSource;
        SeasonPassOfferPopup.Show();
        hideClass(true);
    }

    /// <summary>The sound and tap of a button the template binds without an action of its own.</summary>
    public void OnButtonClicked()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
    }
}
