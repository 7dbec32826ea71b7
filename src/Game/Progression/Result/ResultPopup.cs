using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Frontend;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Progression;

/// <summary>
/// The screen at a level's end. A win advances the win streak, adds season-pass tokens by the level's difficulty,
/// pays the level's coins (at once, or parked for the main menu with an optional rewarded multiplier), moves the
/// level flow on and shows how far the next feature is. A loss (time, bomb, dynamite) offers to keep playing for
/// coins, the fail offer from the store, the gold track, or a retry that costs a life.
/// </summary>
public sealed partial class ResultPopup : Popup<ResultPopup>
{
    public const string TemplateName = "ResultPopup";
    public const string FailOfferBundleId = "com.morvgames.skelvane.fail_offer";
    public const string FailOfferSource = "FailOfferPopUp";
    public const string KeepPlayingStoreSource = "gold_for_continue";
    public const string GoldPassSource = "result_popup_fail_offer";
    public const string PropellerItem = "booster_propeller";
    public const float ZoneDelay = 0.75f;
    public const float ZoneDuration = 0.3f;
    public const float CloudSaveDelay = 1.2f;
    public const float FailedPercentile = 99f;

    /// <summary>The dim backdrop's alpha at rest, to which it comes back when the board has been looked at.</summary>
    public static readonly float RestingBackdropAlpha = PopupLayout.Backdrop.A;

    private const string LogTag = "[ResultPopup]";

    // the sounds are the screen's own (fail, complete); the core plays none
    private static readonly PopupOptions ShowOptions = new() { Sound = false };

    /// <summary>The open screen.</summary>
    public static ResultPopup? instance => Current;

    public int earnedCoins;
    public Reason reason;
    public bool keepPlayingPressed;

    /// <summary>Seconds before the keep-playing button takes a press.</summary>
    public float _keepPlayingButtonDelay = 0.7f;

    // one way out of the screen: a second restart, continue or purchase does nothing
    private bool _restartPressed;
    private bool _continuing;
    private bool _subscribed;

    public bool IsWin => reason == Reason.Win;

    /// <summary>Opens the screen for the outcome; nothing unless the level is still active.</summary>
    public static void Show(Reason reason)
    {
        if (!Level.LevelActive) return;
        Log.Info($"{LogTag} Level {Level.selectedIndex} ended: {reason}");
        Open(ResourceOptimizer.ResultPopup ?? Templates.Get(TemplateName), TemplateName, ShowOptions, p => p.ShowClass(reason));
    }

    private void ShowClass(Reason why)
    {
        Level.LevelActive = false;
        Level.IsLevelStarted = false;
        reason = why;
        if (why == Reason.Win) ShowWin();
        else ShowFail();
        if (Prefs.GetInt(FastModeKey, 0) == 1) CompleteAppearTweens();
        Tweens.DelayedCall(CloudSaveDelay, GameServices.Save).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
    }

    public const string FastModeKey = "FastMode";

    // ---- the fail view ----

    private void ShowFail()
    {
        if (_keepPlayingButton != null)
        {
            _keepPlayingButton.Interactable = false;
            var button = _keepPlayingButton;
            Tweens.DelayedCall(_keepPlayingButtonDelay, () =>
            {
                if (button.IsAlive()) button.Interactable = true;
            }).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
        }
        holdToSeeBoard?.SetActive(true);
        Step("level-failed event", () => MorvAnalytics.LevelFailed(reason));

        ShopController.PurchaseAttemptEvent += OnFailOfferPurchaseCompleted;
        SeasonPassManager.OnSeasonPassPurchased += OnSeasonPassPurchased;
        _subscribed = true;

        Step("gold-track offer", () =>
        {
            var manager = SeasonPassManager.Instance.IsAlive() ? SeasonPassManager.Instance : null;
            if (SeasonPassOfferText != null)
            {
                SeasonPassOfferText.Text = manager?.SeasonPassOfferText is { Length: > 0 } price ? price : "-";
                IapLoadingSpinner.CheckForSpinner(SeasonPassOfferText, _disableObjects);
            }
            seasonPassOffer?.SetActive(SpConfigManager.IsSeasonPassVisible && !SpUserDataManager.HasGoldPass);
        });
        Step("fail-offer price", () =>
        {
            SetFailOfferPriceText();
            if (failOfferPrice != null) IapLoadingSpinner.CheckForSpinner(failOfferPrice, null);
        });

        Sounds.Play(SoundType.Fail);
        successArea?.SetActive(false);
        failArea?.SetActive(true);
        if (keepPlayingMoneyText != null) keepPlayingMoneyText.Text = KeepPlayingPrice(RetryCount).ToString(CultureInfo.InvariantCulture);

        switch (reason)
        {
            case Reason.Bomb:
                SetFailFace("Bomb Exploded!", bombImage);
                break;
            case Reason.Dynamite:
                SetFailFace("Dynamite Exploded!", dynamiteImage);
                if (_timeBombText != null) _timeBombText.Text = "Closing holes decreases counter.\nGet 2 more chances!";
                _timeBombContainer?.SetActive(true);
                if (_timeBombLayout != null) _timeBombLayout.SizeDelta = new Vector2(650, 175);
                break;
            case Reason.TimeOut:
                SetFailFace("Out of Time!", timeOutImage);
                break;
        }
    }

    private void SetFailFace(string title, GameObject? picture)
    {
        if (failTitleText != null) failTitleText.Text = title;
        ShowPicture(picture);
    }

    private void ShowPicture(GameObject? picture)
    {
        bombImage?.SetActive(picture == bombImage);
        timeOutImage?.SetActive(picture == timeOutImage);
        dynamiteImage?.SetActive(picture == dynamiteImage);
    }

    private static int RetryCount => Level.Instance.IsAlive() ? Level.Instance!.retryCount : 0;

    /// <summary>
    /// The price of the next keep-playing: by the level's keep-playing count, the last price serving every later
    /// count. An empty remote list takes the prices authored in <see cref="PriceConfig"/>.
    /// </summary>
    public static int KeepPlayingPrice(int count)
    {
        var prices = Level.RemoteDefaultConfig.keepPlayingPrice;
        if (prices == null || prices.Count == 0)
        {
            Log.Warning($"{LogTag} No keep-playing prices in the remote values; using the authored ones.");
            prices = AuthoredKeepPlayingPrices();
        }
        return prices[Math.Clamp(count, 0, prices.Count - 1)];
    }

    private static List<int> AuthoredKeepPlayingPrices()
    {
        var p = PriceConfig.Load();
        return [p.keepPlayingPrice, p.keepPlayingSecondPrice, p.keepPlayingThirdPrice, p.keepPlayingFourthPrice, p.keepPlayingRestPrice];
    }

    /// <summary>The fail offer's store price, filled once the purchase manager is ready.</summary>
    public void SetFailOfferPriceText()
    {
        var iap = MorvCore.IAPManager;
        if (iap == null || !iap.IsInitalized())
        {
            if (iap != null && _priceSource == null)
            {
                _priceSource = iap;
                iap.Initialized += SetFailOfferPriceText;
            }
            return;
        }
        if (_priceSource != null) _priceSource.Initialized -= SetFailOfferPriceText;
        _priceSource = null;
        if (!this.IsAlive() || failOfferPrice == null) return;
        var info = iap.GetProductInfo(FailOfferBundleId);
        failOfferPrice.Text = info == null
            ? "-"
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}", StringExtensions.CurrencyPrefix(info.CurrencyCode), info.CurrencyAmount.ToString(CultureInfo.InvariantCulture));
    }

    private IIAPManager? _priceSource;

    /// <summary>Keeps playing for coins, or opens the store when they are too few.</summary>
    public void KeepPlaying()
    {
        if (keepPlayingPressed || _continuing) return;
        keepPlayingPressed = true;
        GameServices.Event("keep_playing_clicked", MoneyAndHeart(), -1);
        int price = KeepPlayingPrice(RetryCount);
        if (CurrentGame.Money >= price)
        {
            _continuing = true;
            CurrentGame.ChangeMoney(-price, "keep_playing", false, Level.selectedIndex);
            var level = Level.Instance;
            if (level.IsAlive())
            {
                level!.retryCount += 1;
                level.Continue(reason);
            }
            hideClass(false, true);
            return;
        }
        GameServices.Event("keep_playing_cantafford", MoneyAndHeart(), -1);
        IAPPopup.Show(KeepPlayingStoreSource);
        keepPlayingPressed = false;
    }

    private static OrvastiParams MoneyAndHeart() => new OrvastiParams().Add("money", CurrentGame.Money).Add("heart", CurrentGame.Lives);

    // ---- leaving ----

    /// <summary>
    /// After a win: the next level or the main menu, with an interstitial, or a rewarded video for the multiplier
    /// (<paramref name="doubleClicked"/>). After a loss: the retry, through the pre-booster popup or the retry popup.
    /// </summary>
    public void OnRestartClick(bool doubleClicked)
    {
        if (_restartPressed || _continuing) return;
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        if (IsWin)
        {
            _restartPressed = true;
            MarkClosed();
            var ad = AdsType.Interstitial;
            if (doubleClicked)
            {
                int multiplier = Level.RemoteDefaultConfig.rewardedMultiplierAmount;
                GameServices.Event("rw_ad_tapped", new OrvastiParams().Add("id", string.Format(CultureInfo.InvariantCulture, "level_end_{0}x", multiplier)), Level.selectedIndex - 1);
                ad = AdsType.Rewarded;
            }
            var view = Level.RemoteDefaultConfig.mainMenuReturnLevel >= Level.selectedIndex ? SceneToLoad.Game : SceneToLoad.MainMenu;
            SceneTransition.Reload(view, 0f, ad, Vector2.Zero);
            return;
        }

        // the lose screen's gift view explains itself first; the next tap comes here again
        if (_lostGiftHandler != null && _lostGiftHandler.ShouldHandle())
        {
            _timeBombText?.GameObject.SetActive(false);
            _timeBombContainer?.SetActive(false);
            ShowPicture(null); // the gift view takes the picture's room
            return;
        }
        _restartPressed = true;
        MarkClosed();
        if (!Level.RemoteDefaultConfig.noInterstitialAfterFail)
            Step("interstitial", () => GameServices.Ads.ShowInterstitials(InterstitialSource.LevelComplete));
        if (PreBoosterManager.IsPreBoosterModuleActive && Level.selectedIndex > Level.RemoteDefaultConfig.mainMenuReturnLevel)
        {
            Level.DecreaseLife();
            Step("level-failed event", () => MorvAnalytics.LevelFailed(Reason.TryAgain));
            Step("win streak", () => PreBoosterManager.ConsecutiveWinHandler?.ResetSteps());
            hideClass(true, false);
            PreBoosterManager.ShowPreBoosterPopup(RetryType.TryAgain);
            return;
        }
        hideClass(true, false);
        RetryPopup.Show(RetryType.TryAgain);
    }

    // ---- the fail offer and the gold track ----

    public void OnFailOfferClicked()
    {
        if (_continuing) return;
        ShopController.TryGettingOffer(FailOfferBundleId, FailOfferSource, null);
    }

    /// <summary>The fail offer was bought: the level goes on and the boosters fly in (the purchase handler granted them).</summary>
    public void OnFailOfferPurchaseCompleted(ShopOfferConfig config, List<ShopItemConfig> items, bool result, bool restore)
    {
        if (!result || config == null || config.OfferID != FailOfferBundleId || _continuing || !this.IsAlive()) return;
        int buyAmount = 0;
        var propeller = items?.Find(i => i != null && i.ItemID == PropellerItem);
        if (propeller != null) buyAmount = propeller.Amount;
        else Log.Warning($"{LogTag} The fail offer carries no \"{PropellerItem}\"; the level goes on without booster icons.");
        _continuing = true;
        StartCoroutine(WaitForPurchaseAnimation(buyAmount));
    }

    /// <summary>Once the coins have landed: the level goes on, the screen closes and the offer's boosters fly to the bar.</summary>
    public IEnumerator WaitForPurchaseAnimation(int buyAmount)
    {
        yield return null;
        while (UIManager.Instance is { IsCoinAnimating: true }) yield return null;
        var level = Level.Instance;
        if (level.IsAlive()) level!.Continue(reason);
        hideClass(false, true);
        if (buyAmount > 0) BoosterController.Instance?.BuyBoosterFromIAP(BoosterIconTransforms, buyAmount);
    }

    public void OnSeasonPassOfferClicked()
    {
        if (_continuing) return;
        Haptics.Light();
        var manager = SeasonPassManager.Instance;
        if (manager.IsAlive()) manager!.GoldPassActivationSource = GoldPassSource;
        SeasonPassOfferPopup.Show();
    }

    /// <summary>The gold track bought from the fail screen also continues the level.</summary>
    public void OnSeasonPassPurchased()
    {
        if (_continuing || !this.IsAlive()) return;
        _continuing = true;
        var level = Level.Instance;
        if (level.IsAlive()) level!.Continue(reason);
        hideClass(false, true);
    }

    // ---- hold to see the board ----

    public void OnHideClicked()
    {
        if (failAreaGroup != null)
        {
            failAreaGroup.Alpha = 0f;
            failAreaGroup.Interactable = false;
        }
        if (holdToSeeText != null) holdToSeeText.Enabled = false;
        if (BGImage != null)
        {
            Tweens.Kill(BGImage);
            Tweens.To(() => BGImage.Alpha, a => BGImage.Alpha = a, 0f, 0.2f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(BGImage);
        }
    }

    public void OnHideReleased()
    {
        if (holdToSeeText != null) holdToSeeText.Enabled = true;
        if (BGImage != null)
        {
            Tweens.Kill(BGImage);
            BGImage.Alpha = RestingBackdropAlpha;
        }
        if (failAreaGroup != null)
        {
            failAreaGroup.Alpha = 1f;
            failAreaGroup.Interactable = true;
        }
    }

    public void OnButtonClicked()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
    }

    /// <summary>
    /// Closes the screen. Unless it returns to the level, the life at stake is no longer at stake (a retry takes it
    /// explicitly). The purchase handlers go with it.
    /// </summary>
    public void hideClass(bool isInstant, bool returnToGame)
    {
        if (!returnToGame) CurrentGame.PotentialLifeLost = 0;
        Unsubscribe();
        Hide(isInstant);
        keepPlayingPressed = false;
    }

    private void Unsubscribe()
    {
        if (_priceSource != null) _priceSource.Initialized -= SetFailOfferPriceText;
        _priceSource = null;
        if (!_subscribed) return;
        _subscribed = false;
        ShopController.PurchaseAttemptEvent -= OnFailOfferPurchaseCompleted;
        SeasonPassManager.OnSeasonPassPurchased -= OnSeasonPassPurchased;
    }

    // a reload with the fail view open must not leave its handlers to continue a level that is gone
    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"{LogTag} {what} failed: {ex}"); }
    }
}
