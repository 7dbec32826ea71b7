using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Systems.Shop;

/// <summary>Every purchase outcome: a copy of the offer, the items granted (none on failure), success, and whether it came from a store restore.</summary>
public delegate void PurchaseAttemptEventHandler(ShopOfferConfig config, List<ShopItemConfig> items, bool result, bool restore);

/// <summary>
/// The shop module's controller: the catalogue, which offers are available, the routing of a purchase by how the
/// offer is paid (store, rewarded ad, in-game currency, free), the purchase log, the store's restored purchases and
/// the generic shop screen. It grants nothing itself: every outcome is announced on <see cref="PurchaseAttemptEvent"/>.
/// One controller serves the whole run (it survives scene loads, a second one removes itself), and so do its statics:
/// the maps, the log and the events live until a new host starts.
/// </summary>
public sealed partial class ShopController : Behaviour
{
    public const string TemplatePath = "Controllers/ShopController";
    public const string PagePrefabs = "PagePrefabs";
    public const string PageSectionPrefabs = "PageSectionPrefabs";
    public const string OfferPrefabs = "OfferPrefabs";
    public const string IconSprites = "IconSprites";
    public const string RewardedPlacement = "shop_daily";
    public const string PurchaseEvent = "shop_purchase";
    public const float SlideDistance = 2000f;
    public const float SlideDuration = 0.3f;

    private static readonly StaticEvent<PurchaseAttemptEventHandler> PurchaseAttempt = new("ShopController.PurchaseAttemptEvent");
    private static readonly StaticEvent<Action> Closed = new("ShopController.ShopClosed");
    private static readonly StaticEvent<Action> TryGetOffer = new("ShopController.OnTryGetOffer");

    /// <summary>Every purchase outcome.</summary>
    public static event PurchaseAttemptEventHandler? PurchaseAttemptEvent { add => PurchaseAttempt.Add(value); remove => PurchaseAttempt.Remove(value); }

    /// <summary>The shop screen has closed.</summary>
    public static event Action? ShopClosed { add => Closed.Add(value); remove => Closed.Remove(value); }

    /// <summary>Raised at every purchase request, before its outcome.</summary>
    public static event Action? OnTryGetOffer { add => TryGetOffer.Add(value); remove => TryGetOffer.Remove(value); }

    // ---- instance ----

    /// <summary>The dimming image behind the screen.</summary>
    public Image? bgrImage;

    public ShopConfigContainer? shopConfigContainer;

    /// <summary>The built screen, or none.</summary>
    public ShopUI? shopUI;

    // ---- run-long state ----

    public static List<string> BlacklistedProductIDs { get; private set; } = [];
    public static Dictionary<string, Sprite> ShopIconMap { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, Template> ShopPageTemplateMap { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, Template> ShopSectionTemplateMap { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, Template> ShopOfferTemplateMap { get; } = new(StringComparer.Ordinal);

    /// <summary>Offers by <see cref="ShopOfferConfig.OfferID"/>, the first of an id winning.</summary>
    public static Dictionary<string, ShopOfferConfig> OfferMap { get; } = new(StringComparer.Ordinal);

    private static readonly List<ShopOfferConfig> OfferOrder = [];

    /// <summary>The offers of <see cref="OfferMap"/> in catalogue order.</summary>
    public static IReadOnlyList<ShopOfferConfig> Offers => OfferOrder;

    public static bool Initialized { get; private set; }
    public static ShopController? Instance { get; private set; }
    public static bool Open => _open;

    private static ShopData data = new();
    private static bool _open;
    private static bool _built;
    private static IResourceConnector? _resourceConnector;
    private static IAPConfiguration? _storeProducts;
    private static IIAPManager? _restoreSource;

    /// <summary>The installed in-game currency store; the game installs none.</summary>
    public static IResourceConnector? ResourceConnector
    {
        get => _resourceConnector;
        set => _resourceConnector = value;
    }

    static ShopController()
    {
        GameHost.Resetting += () =>
        {
            BlacklistedProductIDs = [];
            ShopIconMap.Clear();
            ShopPageTemplateMap.Clear();
            ShopSectionTemplateMap.Clear();
            ShopOfferTemplateMap.Clear();
            OfferMap.Clear();
            OfferOrder.Clear();
            Initialized = false;
            Instance = null;
            data = new ShopData();
            _open = _built = _rebuildDue = false;
            _resourceConnector = null;
            _storeProducts = null;
            _restoreSource = null;
        };
    }

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Log.Warning($"[MORV][IAP] A second shop controller on '{Name}' was removed; the first one stays.");
            Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
    }

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        shopUI = null;
        _open = _built = false;
    }

    /// <summary>Loads the log and the catalogue's maps, closes the screen and listens to the store's restored purchases; once per run.</summary>
    public void Initialize()
    {
        if (Initialized) return;
        BlacklistedProductIDs = [];
        data = ShopData.Load();
        shopConfigContainer ??= LoadContainer();
        FillOfferMap(shopConfigContainer?.config);
        FillTemplateMaps();
        CloseShop(false);
        Log.Info("[MORV][IAP] Registering to restored purchases event");
        var iap = MorvCore.IAPManager;
        if (iap != null && !ReferenceEquals(_restoreSource, iap))
        {
            if (_restoreSource != null) _restoreSource.RestoredPurchase -= IAPManagerOnRestoredPurchase;
            iap.RestoredPurchase += IAPManagerOnRestoredPurchase;
            _restoreSource = iap;
        }
        else if (iap == null) Log.Warning("[MORV][IAP] No purchase manager runs; restored purchases are not heard.");
        Initialized = true;
        if (Application.Platform == RuntimePlatform.Android) iap?.TriggerRestoredProductEvents();
    }

    private static ShopConfigContainer? LoadContainer()
    {
        if (!Resources.Exists(ShopConfigContainer.ResourcePath))
        {
            Log.Warning($"[MORV][IAP] No shop catalogue at \"{ShopConfigContainer.ResourcePath}\"; the shop sells nothing.");
            return null;
        }
        return Resources.Load<ShopConfigContainer>(ShopConfigContainer.ResourcePath);
    }

    private static void FillOfferMap(ShopConfig? config)
    {
        OfferMap.Clear();
        OfferOrder.Clear();
        if (config == null) return;
        foreach (var offer in config.AllOffers())
        {
            if (string.IsNullOrEmpty(offer.OfferID))
            {
                Log.Warning($"[MORV][IAP] The offer \"{offer.OfferName}\" has no id; it is left out.");
                continue;
            }
            offer.AllItems ??= [];
            offer.PrerequisiteOffers ??= [];
            if (!OfferMap.TryAdd(offer.OfferID, offer))
            {
                Log.Warning($"[MORV][IAP] The offer id {offer.OfferID} is in the catalogue twice; the first one is kept.");
                continue;
            }
            OfferOrder.Add(offer);
        }
    }

    private static void FillTemplateMaps()
    {
        Fill(ShopPageTemplateMap, PagePrefabs);
        Fill(ShopSectionTemplateMap, PageSectionPrefabs);
        Fill(ShopOfferTemplateMap, OfferPrefabs);
        ShopIconMap.Clear();
        foreach (var (name, sprite) in ShopIcons.InFolder(IconSprites)) ShopIconMap[name] = sprite;

        static void Fill(Dictionary<string, Template> map, string folder)
        {
            map.Clear();
            foreach (var template in Templates.InFolder(folder))
            {
                var name = template.Name[(folder.Length + 1)..];
                if (!map.TryAdd(name, template)) Log.Warning($"[MORV][IAP] Two templates are named {name} in {folder}; the first one is kept.");
            }
        }
    }

    /// <summary>Replaces the catalogue with one read from JSON; empty text does nothing.</summary>
    public void OverrideConfigValues(string jsonData)
    {
        if (string.IsNullOrEmpty(jsonData)) return;
        if (!Json.TryDeserialize<ShopConfig>(jsonData, out var config, out var error) || config == null)
        {
            Log.Error($"[MORV][IAP] The shop catalogue override is not valid ({error}); the catalogue stays as it is.");
            return;
        }
        shopConfigContainer ??= new ShopConfigContainer();
        shopConfigContainer.config = config;
        FillOfferMap(config);
    }

    // ---- catalogue queries ----

    /// <summary>The catalogue offer with this id, or null; initialises the controller first when needed.</summary>
    public static ShopOfferConfig? GetOffer(string offerID)
    {
        if (!Initialized) Instance?.Initialize();
        return offerID != null && OfferMap.TryGetValue(offerID, out var offer) ? offer : null;
    }

    /// <summary>The catalogue offer sold under this store product id (its store id first, then its offer id), or null.</summary>
    public static ShopOfferConfig? FindByStoreId(string productId)
    {
        if (string.IsNullOrEmpty(productId)) return null;
        foreach (var offer in OfferOrder)
            if (offer.GetStoreID() == productId) return offer;
        return OfferMap.GetValueOrDefault(productId);
    }

    public static bool IsOfferAvailable(ShopOfferConfig offer)
    {
        if (offer == null) return false;
        if (offer.IsLimited && DoesAccountContainsOffer(offer)) return false;
        if (GetAvailableItems(offer).Count == 0) return false;
        if (BlacklistedProductIDs.Contains(offer.OfferID)) return false;
        foreach (var id in offer.PrerequisiteOffers ?? [])
        {
            if (id == null || !OfferMap.TryGetValue(id, out var prerequisite)) return false;
            if (!DoesAccountContainsOffer(prerequisite) && !prerequisite.IsLimitedTimeFinished(false)) return false;
        }
        if (offer.OfferDuration <= 0f && string.IsNullOrEmpty(offer.ExpireDateString)) return true;
        return !offer.IsLimitedTimeFinished(true);
    }

    /// <summary>Clones of the offer's items, without the once-per-account items some logged offer already gave.</summary>
    public static List<ShopItemConfig> GetAvailableItems(ShopOfferConfig offer)
    {
        var items = new List<ShopItemConfig>();
        foreach (var item in offer?.AllItems ?? [])
        {
            if (item == null) continue;
            if (item.IsLimited && DoesAccountContainsItem(item)) continue;
            items.Add(item.CloneConfig());
        }
        return items;
    }

    public static bool DoesAccountContainsOffer(ShopOfferConfig offer) => offer != null && OfferMap.ContainsKey(offer.OfferID) && data.Contains(offer.OfferID);

    public static bool DoesAccountContainsItem(ShopItemConfig item)
    {
        if (item == null) return false;
        foreach (var (offer, _) in data.GetAllTransactions(OfferMap))
            foreach (var owned in offer.AllItems)
                if (owned != null && owned.ItemID == item.ItemID) return true;
        return false;
    }

    /// <summary>The log as (offer, time) pairs; entries of offers not in the catalogue are left out.</summary>
    public static List<(ShopOfferConfig offer, DateTime time)> GetAllTransactions() => data.GetAllTransactions(OfferMap);

    // ---- purchases ----

    public static void TryGettingOffer(string offerID, string source, Action<bool>? callback)
    {
        var offer = GetOffer(offerID);
        if (offer == null)
        {
            Log.Warning($"[MORV][IAP] No offer {offerID} is in the catalogue; nothing is bought.");
            Answer(callback, false);
            return;
        }
        TryGettingOffer(offer, offer.BuyMethod, source, callback);
    }

    public static void TryGettingOffer(ShopOfferConfig offer, string source, Action<bool>? callback) =>
        TryGettingOffer(offer, offer?.BuyMethod ?? PurchaseMethod.IAP, source, callback);

    public static void TryGettingOffer(ShopOfferConfig offer, PurchaseMethod purchaseMethod, string source, Action<bool>? callback)
    {
        if (offer == null)
        {
            Log.Warning("[MORV][IAP] A purchase was asked for no offer.");
            Answer(callback, false);
            return;
        }
        Raise(TryGetOffer.Handlers, nameof(OnTryGetOffer));
        if (!IsOfferAvailable(offer))
        {
            Log.Info($"[MORV][IAP] The offer {offer.OfferID} is not available.");
            RaiseAttempt(offer, [], false, false);
            return;
        }
        switch (purchaseMethod)
        {
            case PurchaseMethod.IAP: BuyFromStore(offer, source, callback); break;
            case PurchaseMethod.RewardedAd: WatchForOffer(offer, callback); break;
            case PurchaseMethod.InGameCurrency: PayWithCurrency(offer, callback); break;
            default: Complete(offer, null, restore: false); break;
        }
    }

    private static void BuyFromStore(ShopOfferConfig offer, string source, Action<bool>? callback)
    {
        var iap = MorvCore.IAPManager;
        if (iap == null)
        {
            Log.Warning($"[MORV][IAP] No purchase manager runs; {offer.OfferID} cannot be bought.");
            Fail(offer, callback);
            return;
        }
        iap.BuyProduct(offer.GetStoreID(), (info, ok) =>
        {
            if (ok)
            {
                Complete(offer, info?.TransactionID, restore: false);
                LogAnalytics(PurchaseEvent, new Dictionary<string, MorvParam>
                {
                    ["offer_id"] = offer.OfferID,
                    ["purchase_type"] = nameof(PurchaseMethod.IAP),
                });
            }
            else RaiseAttempt(offer, [], false, false);
            Answer(callback, ok);
        }, source ?? "");
    }

    private static void WatchForOffer(ShopOfferConfig offer, Action<bool>? callback)
    {
        var ads = MorvCore.AdManager;
        if (ads == null)
        {
            Log.Warning($"[MORV][IAP] No ad manager runs; {offer.OfferID} cannot be watched for.");
            Fail(offer, callback);
            return;
        }
        ads.ShowRewardedVideo(RewardedPlacement, ok =>
        {
            if (ok) Complete(offer, null, restore: false);
            // a failed ad must be heard too: a store popup waits on an outcome before it gives its exit back
            else Fail(offer, callback);
        });
    }

    private static void PayWithCurrency(ShopOfferConfig offer, Action<bool>? callback)
    {
        var store = _resourceConnector;
        if (store == null)
        {
            Log.Warning($"[MORV][IAP] No currency store is installed; {offer.OfferID} cannot be paid with {offer.CurrencyName}.");
            Fail(offer, callback);
            return;
        }
        bool paid;
        try { paid = store.SpendAmount(offer.CurrencyName, offer.InGameCurrencyAmount); }
        catch (Exception ex)
        {
            Log.Error($"[MORV][IAP] The currency store failed to charge {offer.OfferID}: {ex}");
            paid = false;
        }
        if (paid) Complete(offer, null, restore: false);
        else RaiseAttempt(offer, [], false, false);
        Answer(callback, paid);
    }

    private static void Fail(ShopOfferConfig offer, Action<bool>? callback)
    {
        RaiseAttempt(offer, [], false, false);
        Answer(callback, false);
    }

    /// <summary>
    /// A purchase completes: it is logged (with the store's transaction id), announced, marked used, and the
    /// preferences are written before the caller returns, so the grant and its record land together before the
    /// store hears that the purchase was taken. A transaction already logged grants nothing.
    /// </summary>
    private static void Complete(ShopOfferConfig offer, string? transactionId, bool restore)
    {
        if (data.HasTransaction(transactionId))
        {
            Log.Info($"[MORV][IAP] The transaction {transactionId} of {offer.OfferID} has been applied already; nothing is granted.");
            return;
        }
        var items = GetAvailableItems(offer);
        data.AddTransaction(offer.OfferID, transactionId);
        RaiseAttempt(offer, items, true, restore);
        offer.IsUsed = true;
        Prefs.Save();
        if (_open && Instance.IsAlive()) Instance!.BuildShop(null);
    }

    /// <summary>A product the store delivered with no purchase waiting: owned at start-up, restored, or paid before a restart.</summary>
    private static void IAPManagerOnRestoredPurchase(IAPInfo info)
    {
        var id = info?.ProductID ?? "";
        Log.Info("[MORV][IAP] Trying to restore purchase " + id);
        var offer = FindByStoreId(id);
        if (offer == null) return;
        if (IsConsumable(id))
        {
            // a consumable is never restored: it was paid for and the game had not taken it yet
            if (data.HasTransaction(info!.TransactionID))
            {
                Log.Info($"[MORV][IAP] The transaction {info.TransactionID} of {id} has been applied already.");
                return;
            }
            Log.Info($"[MORV][IAP] Completing the purchase of {id} the store delivered again ({info.TransactionID}).");
            Complete(offer, info.TransactionID, restore: false);
            return;
        }
        if (DoesAccountContainsOffer(offer))
        {
            // the store replays what is owned at every start: apply again only what is missing on this device
            if (HoldsItem(offer, IAPPurchaseCompleteHandler.NoAdsItem) && !IAPPurchaseCompleteHandler.NoAdsPurchased)
            {
                Log.Info($"[MORV][IAP] {id} is owned but the ad-free mode is off; it is applied again.");
                RaiseAttempt(offer, offer.AllItems.Where(i => i != null).Select(i => i.CloneConfig()).ToList(), true, true);
                Prefs.Save();
                return;
            }
            Log.Info("[MORV][IAP] Item already owned");
            return;
        }
        Log.Info("[MORV][IAP] Restored purchse " + id);
        Complete(offer, info!.TransactionID, restore: true);
    }

    private static bool HoldsItem(ShopOfferConfig offer, string itemId) => offer.AllItems.Exists(i => i != null && i.ItemID == itemId);

    /// <summary>Whether the purchase configuration registers the product as consumable.</summary>
    private static bool IsConsumable(string productId)
    {
        _storeProducts ??= Resources.Exists(IAPConfiguration.ResourcePath) ? Resources.Load<IAPConfiguration>(IAPConfiguration.ResourcePath) : null;
        if (_storeProducts == null) return false;
        if (_storeProducts.DebugConsume) return true;
        var products = Application.Platform == RuntimePlatform.IPhonePlayer ? _storeProducts.IOSProducts : _storeProducts.AndroidProducts;
        foreach (var p in products ?? [])
            if (p != null && p.ProductID == productId) return p.Type == ProductKind.Consumable;
        return false;
    }

    private static void RaiseAttempt(ShopOfferConfig offer, List<ShopItemConfig> items, bool result, bool restore)
    {
        var handlers = PurchaseAttempt.Handlers;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            // every listener gets its own copy, so none can change what the next one hears
            try { ((PurchaseAttemptEventHandler)d)(offer.CloneConfig(), items.Select(i => i.CloneConfig()).ToList(), result, restore); }
            catch (Exception ex) { Log.Error($"[MORV][IAP] A purchase listener failed on {offer.OfferID}: {ex}"); }
        }
    }

    private static void Raise(Action? handlers, string what) => Callbacks.Each(handlers, what, h => h());

    private static void Answer(Action<bool>? callback, bool result)
    {
        if (callback == null) return;
        try { callback(result); }
        catch (Exception ex) { Log.Error($"[MORV][IAP] A purchase callback failed: {ex}"); }
    }

    private static void LogAnalytics(string eventId, Dictionary<string, MorvParam> parameters)
    {
        var analytics = MorvCore.AnalyticsManager;
        if (analytics == null) return;
        try { analytics.LogEvent(eventId, parameters, 0f); }
        catch (Exception ex) { Log.Error($"[MORV][IAP] Logging {eventId} failed: {ex}"); }
    }

    /// <summary>Asks the main menu to hide its no-ads buttons.</summary>
    public static void DisableNoAdsButtons() => Frontend.UIManager.Instance?.DisableNoAdsButtons();
}
