using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Progression;

/// <summary>
/// What the season pass's popups share: the template of the variant in use, shown only in the main menu (all but the
/// offer), and a close that runs its next step once the closing animation has ended.
/// </summary>
public abstract class SeasonPassFlowPopup<T> : Popup<T> where T : SeasonPassFlowPopup<T>
{
    /// <summary>Seconds of real time between the end of the closing and the popup's destruction.</summary>
    public const float DestroyAfter = 0.1f;

    protected static readonly PopupOptions FlowOptions = new() { DestroyDelay = DestroyAfter };

    /// <summary>The open instance.</summary>
    public static T? activePopup => Current;

    protected static bool InMainMenu => SceneTransition.LoadingScene == SceneToLoad.MainMenu;

    /// <summary>Resource <paramref name="resource"/>, or <paramref name="v0"/> when the alternative variant runs.</summary>
    protected static string Resource(string resource, string? v0) =>
        v0 != null && Level.RemoteDefaultConfig.seasonpassVersion == 0 ? v0 : resource;

    /// <summary>Creates the popup from its resource and names it (an open one gives way).</summary>
    protected static T? OpenNamed(string resource, string name, PopupOptions options, Action<T>? fill) =>
        Open(Templates.Get(resource), name, options, p =>
        {
            p.GameObject.Name = name;
            fill?.Invoke(p);
        });

    /// <summary>Plays the closing; <paramref name="then"/> runs when it has ended (a reload before that drops it).</summary>
    protected void Close(Action? then)
    {
        if (IsHiding) return;
        Hide();
        if (then == null) return;
        Tweens.DelayedCall(PopupOptions.ScaleDuration, () => Guard(then)).SetUpdate(TweenUpdate.Unscaled);
    }

    private static void Guard(Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[SeasonPass] After closing {typeof(T).Name}: {ex}"); }
    }

    /// <summary>Binds a template's button (UI sound and tap; nothing once the popup is hiding).</summary>
    internal void BindButton(Button? button, Action action) => Bind(button, action);

    protected static void ContinueEndFlow() => SeasonPassManager.Instance?.HandleSeasonEndFlow();
}

/// <summary>The gold-pass offer: its price, the season's time left, Buy; open in the menu and during a level.</summary>
public sealed class SeasonPassOfferPopup : SeasonPassFlowPopup<SeasonPassOfferPopup>
{
    public const string TemplateName = "SeasonPassOffer";
    public const string TemplateNameV0 = "GoldPassV0/SeasonPassOffer_v0";
    public const string Source = "SeasonPassOfferPopup";

    public static readonly string _seasonPassOfferBundleId = SeasonPassManager.GoldPassProductId;

    /// <summary>The class's touch-lock key, held from the popup's creation until it closes.</summary>
    public static readonly object TouchKey = new();

    private static readonly PopupOptions OfferOptions = new() { TouchLockObject = TouchKey, DestroyDelay = DestroyAfter };

    public Label? _offerText;
    public Label? _timerText;
    public Button? offerButton;
    public Button? closeButton;

    private IIAPManager? _priceSource;
    private bool _purchasing;
    private long _shownSeconds = long.MinValue;

    public static SeasonPassOfferPopup? Show() =>
        OpenNamed(Resource(TemplateName, TemplateNameV0), "SeasonPassOffer", OfferOptions, p => p.Fill());

    private void Fill()
    {
        SubscribeUntilDestroyed(() => SeasonPassManager.OnSeasonPassPurchased += OnPurchased, () => SeasonPassManager.OnSeasonPassPurchased -= OnPurchased);
        if (_offerText != null) IapLoadingSpinner.CheckForSpinner(_offerText, null);
        SetPrice();
    }

    private void SetPrice()
    {
        var iap = MorvCore.IAPManager;
        if (iap == null || !iap.IsInitalized())
        {
            if (iap != null && _priceSource != iap)
            {
                DropPriceSubscription();
                _priceSource = iap;
                iap.Initialized += SetPrice;
            }
            if (_offerText != null) _offerText.Text = "-";
            return;
        }
        DropPriceSubscription();
        var info = iap.GetProductInfo(_seasonPassOfferBundleId);
        if (_offerText != null)
            _offerText.Text = info == null
                ? "-"
                : string.Format(CultureInfo.InvariantCulture, "{0}{1}", StringExtensions.CurrencyPrefix(info.CurrencyCode), info.CurrencyAmount.ToString(CultureInfo.InvariantCulture));
    }

    private void DropPriceSubscription()
    {
        if (_priceSource != null) _priceSource.Initialized -= SetPrice;
        _priceSource = null;
    }

    protected override void Update()
    {
        long seconds = SeasonPassTimer.timeLeft;
        if (seconds == _shownSeconds || _timerText == null) return;
        _shownSeconds = seconds;
        _timerText.Text = SeasonPassTimer.TimeLeft;
    }

    /// <summary>Buy: the store's purchase of the gold pass (one at a time; owned already, the popup just closes).</summary>
    public void OnOfferClicked()
    {
        if (_purchasing) return;
        if (SpUserDataManager.HasGoldPass)
        {
            HideClass();
            return;
        }
        var offer = ShopController.GetOffer(_seasonPassOfferBundleId);
        if (offer == null)
        {
            Log.Warning($"[SeasonPass] No offer {_seasonPassOfferBundleId} is in the catalogue; the gold pass cannot be bought.");
            return;
        }
        _purchasing = true;
        ShopController.TryGettingOffer(offer, Source, _ => _purchasing = false);
    }

    private void OnPurchased() => HideClass();

    public void HideClass()
    {
        DropPriceSubscription();
        Hide();
    }

    protected override void OnDestroy()
    {
        DropPriceSubscription();
        base.OnDestroy();
    }
}

/// <summary>The thank-you after the gold pass: its close opens the season-pass popup with the gold unlock.</summary>
public sealed class SeasonPassPurchaseCompletedPopup : SeasonPassFlowPopup<SeasonPassPurchaseCompletedPopup>
{
    public const string TemplateName = "GoldPass_Purchase_Completed";

    public Button? closeButton;

    public static SeasonPassPurchaseCompletedPopup? Show()
    {
        if (!InMainMenu) return null;
        var popup = OpenNamed(TemplateName, "GoldPassPurchaseCompletedPopup", FlowOptions, null);
        if (popup != null) SpUserDataManager.IsPurchasePopupShown = true;
        return popup;
    }

    public void HideClass() => Close(() => SeasonPassManager.Instance?.GoldPassUnlockAnimation());
}

/// <summary>The season is over: the first popup of the end sequence.</summary>
public sealed class SeasonPassEndPopup : SeasonPassFlowPopup<SeasonPassEndPopup>
{
    public const string TemplateName = "GoldPass_Finished";
    public const string TemplateNameV0 = "GoldPassV0/GoldPass_Finished_v0";

    public Button? closeButton;

    public static SeasonPassEndPopup? Show() =>
        InMainMenu ? OpenNamed(Resource(TemplateName, TemplateNameV0), "GoldPass_Finished", FlowOptions, null) : null;

    public void hideClass()
    {
        if (IsHiding) return;
        SpUserDataManager.IsEndOfSeasonPopupShown = true;
        Close(ContinueEndFlow);
    }
}

/// <summary>
/// The full bank's chest: a first tap opens it and counts its coins up, a second pays them and closes. The coins, the
/// claimed state and the shown flag are stored together at that second tap, before any animation, so a quit during
/// the closing loses nothing and pays nothing twice.
/// </summary>
public sealed class BonusBankClaimPopup : SeasonPassFlowPopup<BonusBankClaimPopup>
{
    public const string TemplateName = "BonusBank_Claim_Popup";
    public const float CountDuration = 1f;

    public GameObject? open;
    public GameObject? claim;
    public Label? amountText;
    public bool isOpened;
    public ParticleSystem? _moneyParticle;
    public Button? tapButton;

    private bool _paid;

    /// <summary>The bank's coins (the Amount of its first reward).</summary>
    public static int BankAmount => SeasonPassTexts.BankAmount();

    public static BonusBankClaimPopup? Show() =>
        InMainMenu ? OpenNamed(TemplateName, "BonusBank_Claim_Popup", FlowOptions, p => p.Fill()) : null;

    private void Fill()
    {
        open?.SetActive(true);
        claim?.SetActive(false);
        if (amountText != null) amountText.Text = "0";
    }

    public void OnTapToOpenPressed()
    {
        if (!isOpened)
        {
            isOpened = true;
            open?.SetActive(false);
            claim?.SetActive(true);
            CountUp(BankAmount);
            return;
        }
        hideClass();
    }

    private void CountUp(int amount)
    {
        var label = amountText;
        if (label == null) return;
        Tweens.Value(v => label.Text = Mathf.RoundToInt(v).ToString(CultureInfo.InvariantCulture), 0f, amount, CountDuration)
            .SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(this)
            .OnComplete(() => _moneyParticle?.Play());
    }

    public void hideClass()
    {
        if (_paid || IsHiding) return;
        _paid = true;
        int amount = BankAmount;
        using (SpUserDataManager.DeferSaves())
        {
            SpUserDataManager.IsBonusBankPopupShown = true;
            SpUserDataManager.BonusBankState = BonusBankState.Claimed;
        }
        if (amount > 0) CurrentGame.ChangeMoney(amount, "BonusBank", false, Level.selectedIndex);
        GameServices.Event("battlepass_bank_claimed", new OrvastiParams()
            .Add("tier", SpUserDataManager.CurrentLevelId)
            .Add("battle_pass_no", SpConfigManager.SeasonId)
            .Add("golden_ticket_activated", SpUserDataManager.HasGoldPass ? 1 : 0)
            .Add("amount", amount), -1);
        Log.Info($"[SeasonPass] The bonus bank paid {amount} coins.");
        Close(() => UIManager.SpawnCoins(amount, ContinueEndFlow));
    }
}

/// <summary>The rewards left unclaimed in the ended season: shown summed by kind, granted by its button.</summary>
public sealed class SeasonPassUnclaimedRewardsPopup : SeasonPassFlowPopup<SeasonPassUnclaimedRewardsPopup>
{
    public const string TemplateName = "GoldPass_Finished_Rewards";

    public RectTransform? rewardsContainer;
    public Template? rewardItemTemplate;
    public readonly List<ItemType> rewards = [];
    public readonly List<UnclaimedRewardItem> items = [];
    public Button? claimButton;

    /// <summary>Shows the unclaimed rewards; with none to show the end sequence simply goes on.</summary>
    public static SeasonPassUnclaimedRewardsPopup? Show()
    {
        if (!InMainMenu) return null;
        var unclaimed = SpUserDataManager.GetUnclaimedRewards();
        if (unclaimed.Count == 0)
        {
            Log.Info("[SeasonPass] No unclaimed rewards to show.");
            using (SpUserDataManager.DeferSaves())
            {
                SpUserDataManager.IsUnclaimedRewardsPopupShown = true;
                SeasonPassManager.Instance?.ClaimUnclaimedRewards();
            }
            ContinueEndFlow();
            return null;
        }
        return OpenNamed(TemplateName, "GoldPass_Finished_Rewards", FlowOptions, p => p.Fill(unclaimed));
    }

    private void Fill(Dictionary<ItemType, int> unclaimed)
    {
        foreach (var (type, amount) in unclaimed)
        {
            rewards.Add(type);
            if (rewardItemTemplate == null || rewardsContainer == null) continue;
            var item = rewardItemTemplate.Instantiate(rewardsContainer.Transform).GetComponent<UnclaimedRewardItem>();
            if (item == null) continue;
            item.Show(SeasonPassItem.IconOf(SeasonPassMapper.ToIconType(type, amount)), SeasonPassTexts.Unclaimed(type, amount));
            items.Add(item);
        }
    }

    public void hideClass()
    {
        if (IsHiding) return;
        using (SpUserDataManager.DeferSaves())
        {
            SpUserDataManager.IsUnclaimedRewardsPopupShown = true;
            SeasonPassManager.Instance?.ClaimUnclaimedRewards();
        }
        var kinds = rewards.ToList();
        Close(() =>
        {
            var manager = SeasonPassManager.Instance;
            if (kinds.Count > 0 && manager.IsAlive()) manager!.PlayUnclaimedRewardsAnimation(kinds);
            else ContinueEndFlow();
        });
    }
}

/// <summary>One summed reward of the unclaimed-rewards popup.</summary>
public sealed class UnclaimedRewardItem : Behaviour
{
    public Label? _text;
    public Image? _image;

    public void Show(Sprite? sprite, string text)
    {
        if (_image != null)
        {
            _image.Sprite = sprite;
            _image.Enabled = sprite != null;
        }
        if (_text != null) _text.Text = text;
    }
}

/// <summary>A new season has begun: its close opens the season-pass popup on the new track.</summary>
public sealed class NewSeasonArrivedPopup : SeasonPassFlowPopup<NewSeasonArrivedPopup>
{
    public const string TemplateName = "GoldPass_Arrived";
    public const string TemplateNameV0 = "GoldPassV0/GoldPass_Arrived_v0";

    public Button? closeButton;

    public static NewSeasonArrivedPopup? Show()
    {
        if (!InMainMenu) return null;
        GameServices.Event("battle_pass_activated", SeasonPassManager.WithSeasonDates(new OrvastiParams())
            .Add("battle_pass_no", SpUserDataManager.SeasonId)
            .Add("total_steps", SpConfigManager.StepCount)
            .Add("tier", SpUserDataManager.CurrentLevelId), -1);
        return OpenNamed(Resource(TemplateName, TemplateNameV0), "GoldPass_Arrived", FlowOptions, null);
    }

    public void hideClass()
    {
        if (IsHiding) return;
        SpUserDataManager.NeedToShowSeasonNewSeasonStartedPopup = false;
        Close(() =>
        {
            ContinueEndFlow();
            SeasonPassManager.Instance?.OnSeasonPassButtonClicked();
        });
    }
}
