using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Progression;

/// <summary>
/// The game's side of every shop purchase, on the game scene: a successful purchase becomes coins, infinite-life
/// time, boosters, the ad-free mode or the season pass's gold track, with the fly-ins that show them; a failed one
/// shows the purchase-failed popup; a restore gives back only the ad-free mode. It also reports the store's outcomes
/// to analytics. The only listener that grants: the others (the store popup, the result popup) only react.
/// </summary>
public sealed class IAPPurchaseCompleteHandler : Behaviour
{
    public const string NoAdsPurchasedKey = "noAdsPurchased";
    public const string CoinItem = "coin";
    public const string InfiniteLifeItem = "infinite_life";
    public const string SeasonPassItem = "season_pass";
    public const string NoAdsItem = "no_ads";
    public const string MagnetItem = "booster_magnet";
    public const string TimeFreezeItem = "booster_time_freeze";
    public const string PropellerItem = "booster_propeller";
    public const string CoinSource = "IAP_coin";
    public const string BoosterSource = "buy";

    /// <summary>The store's reason for a purchase the player turned down.</summary>
    public static readonly string UserCancelled = nameof(PurchaseFailureReason.UserCancelled);

    private static readonly StaticEvent<Action> CoinPurchased = new("IAPPurchaseCompleteHandler.OnCoinPurchased");
    private static readonly StaticEvent<Action> NoAdsBought = new("IAPPurchaseCompleteHandler.OnNoAdsPurchased");

    /// <summary>Raised once for every successful purchase whose items include coins, before they are granted.</summary>
    public static event Action? OnCoinPurchased { add => CoinPurchased.Add(value); remove => CoinPurchased.Remove(value); }

    /// <summary>Raised when a purchase grants the ad-free mode.</summary>
    public static event Action? OnNoAdsPurchased { add => NoAdsBought.Add(value); remove => NoAdsBought.Remove(value); }

    /// <summary>How many handlers listen to <see cref="OnCoinPurchased"/> now.</summary>
    public static int CoinPurchasedListeners => CoinPurchased.Count;

    /// <summary>The ad-free mode was bought (preference "noAdsPurchased").</summary>
    public static bool NoAdsPurchased
    {
        get => Prefs.GetInt(NoAdsPurchasedKey, 0) == 1;
        set => Prefs.SetInt(NoAdsPurchasedKey, value ? 1 : 0);
    }

    private IIAPManager? _store;

    /// <summary>Adds the handler to every build of the game scene.</summary>
    public static void BuildInScene(GameScene.Context context) =>
        new GameObject(nameof(IAPPurchaseCompleteHandler), context.Root.Transform).AddComponent<IAPPurchaseCompleteHandler>();

    protected override void Awake()
    {
        SubscribeUntilDestroyed(() => ShopController.PurchaseAttemptEvent += OnPurchaseComplete, () => ShopController.PurchaseAttemptEvent -= OnPurchaseComplete);
        _store = MorvCore.IAPManager;
        if (_store == null) return;
        _store.PurchaseFailed += FireIAPFailed;
        _store.PurchaseCompleted += FireIAPPurchased;
    }

    protected override void Start()
    {
        SubscribeUntilDestroyed(() => OnNoAdsPurchased += ShopController.DisableNoAdsButtons, () => OnNoAdsPurchased -= ShopController.DisableNoAdsButtons);
        if (NoAdsPurchased) ShopController.DisableNoAdsButtons();
    }

    protected override void OnDestroy()
    {
        if (_store == null) return;
        _store.PurchaseFailed -= FireIAPFailed;
        _store.PurchaseCompleted -= FireIAPPurchased;
        _store = null;
    }

    /// <summary>Turns one purchase outcome into its grants; a restore grants only the ad-free mode.</summary>
    public void OnPurchaseComplete(ShopOfferConfig config, List<ShopItemConfig> items, bool result, bool restore)
    {
        if (!result)
        {
            PurchaseFailPopup.Show();
        }
        else
        {
            if (SceneTransition.LoadingScene == SceneToLoad.MainMenu && UIManager.Instance.IsAlive())
            {
                UIManager.Instance!.OpenMain(true, true);
                UIManager.NavBarController?.OnHomeClick();
            }
            if (items.Exists(i => i.ItemID == CoinItem)) RaiseCoinPurchased();
            foreach (var item in items)
            {
                if (restore && item.ItemID != NoAdsItem) continue;
                Step(item.ItemID, () => Grant(item));
            }
        }
        if (restore) Step("restore notice", () =>
        {
            if (UIManager.Instance.IsAlive()) UIManager.Instance!.HandleRestorePurchasePopup();
            else RestorePurchasePopup.Show();
        });
    }

    private static void Grant(ShopItemConfig item)
    {
        switch (item.ItemID)
        {
            case InfiniteLifeItem:
                UIManager.SpawnHeart(0, true, null);
                // onto a running grant; one that has run out starts afresh from now
                CurrentGame.AddInfiniteLives(item.Amount);
                break;
            case SeasonPassItem:
                if (SeasonPassManager.Instance.IsAlive()) SeasonPassManager.Instance!.ActivateGoldPass();
                else Log.Warning("[MORV][IAP] The gold pass was bought while no season-pass manager runs; it is not activated.");
                break;
            case NoAdsItem:
                NoAdsPurchased = true;
                Raise(NoAdsBought.Handlers, nameof(OnNoAdsPurchased));
                break;
            case CoinItem:
                CurrentGame.ChangeMoney(item.Amount, CoinSource, false, -1);
                UIManager.SpawnCoins(item.Amount, null);
                break;
            case MagnetItem:
            case TimeFreezeItem:
            case PropellerItem:
                UIManager.SpawnBoosterIcons(BoosterTemplate(item.ItemID), item.Amount, null);
                CurrentGame.SetBoosterCount(item.ItemID, item.Amount, true, BoosterSource);
                break;
        }
    }

    private static Template? BoosterTemplate(string itemId)
    {
        var config = Level.GameConfig;
        return itemId switch
        {
            MagnetItem => config.MagnetBooster3DTemplate?.Get(),
            TimeFreezeItem => config.TimeFreezeBooster3DTemplate?.Get(),
            _ => config.PropellerBooster3DTemplate?.Get(),
        };
    }

    /// <summary>Analytics of a completed store purchase.</summary>
    public static void FireIAPPurchased(IAPInfo iapInfo)
    {
        if (iapInfo == null) return;
        GameServices.Event("iap_item_purchased", new OrvastiParams()
            .Add("item_id", iapInfo.ProductID)
            .Add("price", (double)iapInfo.CurrencyAmount)
            .Add("currencyCode", iapInfo.CurrencyCode), -1);
    }

    /// <summary>Analytics of a failed store purchase: turned down by the player, or failed with the store's reason.</summary>
    public static void FireIAPFailed(IAPInfo iapInfo, string reason)
    {
        var id = iapInfo?.ProductID ?? "";
        if (reason == UserCancelled) GameServices.Event("iap_item_popup_rejected", new OrvastiParams().Add("item_id", id), -1);
        else GameServices.Event("iap_payment_failed", new OrvastiParams().Add("item_id", id).Add("reason", reason ?? ""), -1);
    }

    /// <summary>The ad-free mode as a real purchase gives it (developers).</summary>
    public static void TestPurchaseNoAds()
    {
        NoAdsPurchased = true;
        Raise(NoAdsBought.Handlers, nameof(OnNoAdsPurchased));
    }

    /// <summary>Announces a coin purchase to every listener; a failing listener is logged and the others still hear it.</summary>
    public static void RaiseCoinPurchased() => Raise(CoinPurchased.Handlers, nameof(OnCoinPurchased));

    private static void Raise(Action? handlers, string what) => Callbacks.Each(handlers, what, h => h());

    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[MORV][IAP] Granting {what} failed: {ex}"); }
    }
}
