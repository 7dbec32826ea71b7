/*
 * Runs in-app purchases from start-up to delivery. InitStep starts the store services, a coroutine
 * waits for them and registers the configured products, and the store then reports back through
 * the IStoreListener methods, where a successful start finishes the module. BuyProduct records one
 * waiting purchase and freezes time; OnPurchaseDelivered or OnPurchaseFailed clears that record
 * and restores time before telling subscribers and the caller. Deliveries that match no waiting
 * purchase go to the restored or the unclaimed list, which TriggerRestoredProductEvents announces
 * later.
 */
using System.Collections;
using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>
/// The purchase module: starts the store services and the store with the configured products, caches product
/// information, buys one product at a time behind a pending screen that freezes game time, and reports completed,
/// restored and failed purchases through its events and the caller's callback.
/// </summary>
public sealed class IAPManager : BaseInitializer, IIAPManager, IStoreListener
{
    private static readonly MorvModuleKey[] NoDependencies = [];

    public event ManagerInitialization? Initialized;
    public event Action<IAPInfo>? PurchaseCompleted;
    public event Action<IAPInfo>? RestoredPurchase;
    public event Action<IAPInfo, string>? PurchaseFailed;

    private Template? _pendingScreenTemplate;
    private StoreController? _storeController;
    private StoreExtensions? _storeExtensionProvider;
    private IAPConfiguration? _iapConfiguration;
    /// <summary>
    /// Volatile because the continuation in InitStep may set it on a worker thread while the
    /// coroutine polls it.
    /// </summary>
    private volatile bool _servicesStarted;
    private bool _isInitialized;
    /// <summary>
    /// Null until the store has initialized; GetProductInfo answers null until then.
    /// </summary>
    private Dictionary<string, IAPInfo>? _productCache;
    /// <summary>
    /// Holds at most one entry per product id; a later delivery replaces the earlier one.
    /// </summary>
    private List<IAPInfo>? _restoredProducts;
    // consumables the store delivered while no purchase waited, kept until someone takes them
    private readonly List<IAPInfo> _unclaimedPurchases = new();
    private GameObject? _pendingScreen;
    /// <summary>
    /// Tells whether time is frozen by this module, even when no screen object could be created.
    /// </summary>
    private bool _pendingShown;
    /// <summary>
    /// The time scale to put back; meaningful only while _pendingShown is true.
    /// </summary>
    private float _tempTimescale = 1f;
    /// <summary>
    /// Kept from BuyProduct so that the success event can carry the same install_source as the
    /// attempt.
    /// </summary>
    private string _lastPurchaseSource = "";
    private IAPResult? _lastIAPCallback;
    /// <summary>
    /// Set from the moment BuyProduct accepts a product until the store answers for it; non-null is
    /// what marks a purchase as waiting.
    /// </summary>
    private string? _waitingProductId;

    /// <summary>The module's own pending screen (set by its template).</summary>
    public Template? PendingScreenTemplate
    {
        get => _pendingScreenTemplate;
        set => _pendingScreenTemplate = value;
    }

    public override MorvModuleKey ModuleKey => MorvModuleKey.IAPManager;
    public override IReadOnlyList<MorvModuleKey> ModuleDependencies => NoDependencies;

    /// <summary>Whether a purchase waits for the store's answer.</summary>
    public bool IsPurchaseWaiting => _waitingProductId != null;

    /// <summary>The pending screen while one is shown.</summary>
    public GameObject? PendingScreen => _pendingScreen.OrNull();

    public bool IsPendingScreenShown => _pendingShown;

    public void Initialize() { }
    public void Dispose() { }
    public bool IsInitalized() => _isInitialized;

    // ---- start-up ----

    protected override void InitStep()
    {
        // Lowercased without regard to the device's culture, so Production becomes "production"
        // everywhere.
        var environment = MorvCore.Configuration.Environment.ToString().ToLowerInvariant();
        StartCoroutine(RegisterWhenServicesStarted());
        try
        {
            var start = StoreServices.InitializeAsync(new StoreServicesOptions(environment));
            // may finish on a worker thread: only a log line and a flag the routine reads
            start.ContinueWith(t =>
            {
                // The continuation runs however the task ended, so a faulted start is logged and
                // registration still goes ahead.
                if (t.IsFaulted) Log.Warning($"[MORV][IAP] Store services started with an error: {t.Exception?.GetBaseException().Message}");
                Log.Info("[MORV][IAP] Store services initialized.");
                _servicesStarted = true;
            }, TaskScheduler.Default);
        }
        catch (Exception ex)
        {
            Log.Error("[MORV][IAP] Store services could not be initialized: " + ex.Message);
        }
    }

    /// <summary>
    /// Polls the flag once a frame, which keeps RegisterProducts in the coroutine instead of on the
    /// worker thread that may have set the flag.
    /// </summary>
    private IEnumerator RegisterWhenServicesStarted()
    {
        while (!_servicesStarted) yield return null;
        RegisterProducts();
    }

    private void RegisterProducts()
    {
        // Checked for existence first, so a missing configuration ends in the error below. The
        // store is then not started, and BuyProduct keeps refusing because _isInitialized stays
        // false.
        _iapConfiguration = Resources.Exists(IAPConfiguration.ResourcePath) ? Resources.Load<IAPConfiguration>(IAPConfiguration.ResourcePath) : null;
        if (_iapConfiguration == null)
        {
            Log.Error("[MORV][IAP] No IAP configuration is found in the project. Please create one under the folder \"MorvConfigs\" " +
                      "with the name \"IAPConfiguration\".");
            return;
        }
        // Every platform other than Android uses the iOS list. A null list counts as empty.
        var products = (Application.Platform == RuntimePlatform.Android ? _iapConfiguration.AndroidProducts : _iapConfiguration.IOSProducts) ?? [];
        var setup = new StoreSetup();
        foreach (var p in products)
        {
            // One bad entry is skipped on its own; the products after it are still registered.
            if (p == null || string.IsNullOrWhiteSpace(p.ProductID))
            {
                Log.Warning("[MORV][IAP] A product without an id in the IAP configuration is skipped.");
                continue;
            }
            // With DebugConsume set, the kind written in the configuration is ignored.
            setup.AddProduct(p.ProductID, _iapConfiguration.DebugConsume ? ProductKind.Consumable : p.Type);
        }
        Log.Info("[MORV][IAP] Initialization started");
        // Passing this module as the listener is what brings the outcome back to
        // OnStoreInitialized or OnStoreInitializeFailed.
        AppStore.Initialize(this, setup);
    }

    void IStoreListener.OnStoreInitialized(StoreController controller, StoreExtensions extensions)
    {
        _storeController = controller;
        _storeExtensionProvider = extensions;
        _isInitialized = true;
        Log.Info("[MORV][IAP] Initialization completed.");
        // Ordinal comparison treats ids that differ only in letter case as different products.
        _productCache = new Dictionary<string, IAPInfo>(StringComparer.Ordinal);
        // Created only if missing, because a delivery handled earlier may already have filled the
        // list.
        _restoredProducts ??= new List<IAPInfo>();
        bool firstSession = (MorvCore.Instance?.SessionCount ?? 0) <= 1;
        foreach (var product in controller.Products)
        {
            if (!_productCache.TryAdd(product.Id, InfoOf(product)))
            {
                Log.Warning($"[MORV][IAP] The store listed {product.Id} twice; the first entry is kept.");
                continue;
            }
            if (product.HasReceipt) Log.Info("[MORV][IAP] " + product.Id + " has already been bought.");
            if (Application.Platform == RuntimePlatform.Android && firstSession && product.Kind != ProductKind.Consumable)
                Log.Info($"[MORV][IAP] First session. Throwing restore event for {product.Id} ({product.Kind}).");
        }
        // The controller, the cache and _isInitialized are set by now, so modules and subscribers
        // told here can look up products and buy at once. Initialized subscribers also see the
        // module as finished.
        FinalizeInit();
        Callbacks.Each(Initialized, nameof(Initialized), h => h());
    }

    void IStoreListener.OnStoreInitializeFailed(StoreInitFailureReason reason) =>
        Log.Error($"[MORV][IAP] Initialization failed: {reason}");

    /// <summary>
    /// Unlike the overload without a message, this one also reports the failure to analytics in
    /// production.
    /// </summary>
    void IStoreListener.OnStoreInitializeFailed(StoreInitFailureReason reason, string? message)
    {
        Log.Error($"[MORV][IAP] Initialization failed: {reason} {message}");
        if (IsProduction)
            LogAnalytics("IAP_Init_Fail", new Dictionary<string, MorvParam>
            {
                ["error"] = reason.ToString(),
                ["msg"] = message ?? "",
            });
    }

    // ---- buying ----

    public void BuyProduct(string id, IAPResult? callback, string source)
    {
        // Refusals in this method answer the callback with null and false and leave PurchaseFailed
        // unraised; that event is kept for failures the store reports.
        if (!_isInitialized || _storeController == null || !IsReachable)
        {
            Log.Info("[MORV][IAP] BuyProduct: FAIL. Module not initialized.");
            Callbacks.Invoke(callback, null, false);
            return;
        }
        if (_waitingProductId != null)
        {
            // the saved time scale and the first callback must survive until the store answers
            Log.Info($"[MORV][IAP] BuyProduct: FAIL. ID: {id}\nAnother purchase is waiting for the store: {_waitingProductId}");
            Callbacks.Invoke(callback, null, false);
            return;
        }
        // A null id is treated like an unknown product and refused below.
        var product = id == null ? null : _storeController.FindProduct(id);
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Info("[MORV][IAP] BuyProduct: FAIL. ID: " + id + "\nNot purchasing product, either is not found or is not available for purchase");
            Callbacks.Invoke(callback, null, false);
            return;
        }
        // The waiting state must be in place before InitiatePurchase: a store that answered inside
        // that call would otherwise find nothing waiting and treat the delivery as a restore or an
        // unclaimed purchase.
        _lastPurchaseSource = source ?? "";
        _lastIAPCallback = callback;
        _waitingProductId = product.Id;
        Log.Info($"[MORV][IAP] Purchasing product asychronously: '{product.Id}'");
        if (IsProduction)
        {
            var info = GetProductInfo(product.Id) ?? InfoOf(product);
            LogAnalytics("IAP_Attempt", new Dictionary<string, MorvParam>
            {
                ["productID"] = info.ProductID,
                ["currencyCode"] = info.CurrencyCode,
                ["currencyAmount"] = (double)info.CurrencyAmount,
                ["time"] = (double)TotalPlayTime,
                ["install_source"] = _lastPurchaseSource,
            });
        }
        // Shown before the purchase starts, so that an answer arriving at once has a screen to
        // close; the other order could freeze the game after the answer.
        ShowPendingScreen();
        _storeController.InitiatePurchase(product);
    }

    /// <summary>
    /// Decides by product id whether this delivery answers BuyProduct. If "a" is waiting and "b"
    /// arrives, "b" takes the other path while "a" goes on waiting behind its screen.
    /// </summary>
    PurchaseAnswer IStoreListener.OnPurchaseDelivered(StorePurchase purchase)
    {
        var product = purchase.Product;
        // Built fresh instead of taken from the cache, so the transaction id and receipt set next
        // do not end up in cached product information.
        var info = InfoOf(product);
        info.TransactionID = purchase.TransactionId;
        info.Receipt = purchase.Receipt;

        if (_waitingProductId == null || _waitingProductId != product.Id)
            return DeliveredWithNothingWaiting(info, product.Kind);

        // Time runs again before any handler is called, so handlers see the normal time scale.
        ClosePendingScreen();
        if (IsProduction)
            LogAnalytics("IAP_Success", new Dictionary<string, MorvParam>
            {
                ["productID"] = info.ProductID,
                ["currencyCode"] = info.CurrencyCode,
                ["currencyAmount"] = (double)info.CurrencyAmount,
                ["time"] = (double)TotalPlayTime,
                ["install_source"] = _lastPurchaseSource,
            });
        // Copied first because ClearWaiting drops it. Clearing before the handlers run lets one of
        // them start the next purchase without being refused as a second one.
        var callback = _lastIAPCallback;
        ClearWaiting();
        Callbacks.Each(PurchaseCompleted, nameof(PurchaseCompleted), h => h(info));
        Callbacks.Invoke(callback, info, true);
        // Returned after the event and the callback have run, so the grant side has heard of the
        // purchase before the store is told it is complete.
        return PurchaseAnswer.Complete;
    }

    /// <summary>A delivery at start-up, by a restore, or of a purchase the game never took.</summary>
    private PurchaseAnswer DeliveredWithNothingWaiting(IAPInfo info, ProductKind kind)
    {
        // Complete even when nobody subscribes: the entry stays in _restoredProducts, and
        // TriggerRestoredProductEvents can announce it again.
        if (kind != ProductKind.Consumable)
        {
            _restoredProducts ??= new List<IAPInfo>();
            // Two deliveries of the same product leave one entry, holding the later transaction
            // and receipt.
            int known = _restoredProducts.FindIndex(r => r.ProductID == info.ProductID);
            if (known >= 0) _restoredProducts[known] = info;
            else _restoredProducts.Add(info);
            RaiseRestored(info);
            return PurchaseAnswer.Complete;
        }
        // a consumable is paid for: it must reach the grant side once before the store may forget it
        if (_unclaimedPurchases.Exists(u => u.TransactionID == info.TransactionID)) return PurchaseAnswer.Pending;
        if (RestoredPurchase != null)
        {
            Log.Info($"[MORV][IAP] Handing on {info.ProductID} ({info.TransactionID}), delivered with no purchase waiting.");
            RaiseRestored(info);
            return PurchaseAnswer.Complete;
        }
        Log.Info($"[MORV][IAP] {info.ProductID} ({info.TransactionID}) was delivered with no purchase waiting; kept until it is handed on.");
        // Pending leaves the transaction open in the store; TriggerRestoredProductEvents confirms
        // it after handing the purchase on.
        _unclaimedPurchases.Add(info);
        return PurchaseAnswer.Pending;
    }

    void IStoreListener.OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason reason)
    {
        // A failure that names no product is taken to be about the waiting purchase. With "a"
        // waiting, a failure for "b" leaves the screen, the waiting state and the callback alone,
        // but is still logged and raised through PurchaseFailed.
        bool forWaiting = _waitingProductId != null && (product == null || product.Id == _waitingProductId);
        if (forWaiting) ClosePendingScreen();
        // Read before ClearWaiting, which would lose the waiting id.
        var id = product?.Id ?? _waitingProductId ?? "";
        Log.Error($"[MORV][IAP] Purchase failed. Product: {id}, Reason: {reason}");
        // Without a product from the store, the details come from the cache by id; if that has no
        // entry either, subscribers get an info holding just the id, which may be empty.
        var info = product != null ? InfoOf(product) : GetProductInfo(id)?.Copy() ?? new IAPInfo { ProductID = id };
        if (IsProduction)
            LogAnalytics("IAP_Fail", new Dictionary<string, MorvParam>
            {
                ["productID"] = info.ProductID,
                ["currencyCode"] = info.CurrencyCode,
                ["currencyAmount"] = (double)info.CurrencyAmount,
                ["reason"] = reason.ToString(),
                ["time"] = (double)TotalPlayTime,
            });
        // Taken before the state is cleared, and left null when the failure concerns some other
        // product, so the waiting caller is not told of it.
        var callback = forWaiting ? _lastIAPCallback : null;
        if (forWaiting) ClearWaiting();
        var reasonName = reason.ToString();
        Callbacks.Each(PurchaseFailed, nameof(PurchaseFailed), h => h(info, reasonName));
        Callbacks.Invoke(callback, info, false);
    }

    /// <summary>
    /// Both fields go together: a callback left behind could be paired with a later purchase. The
    /// purchase source may stay, since the next accepted purchase overwrites it.
    /// </summary>
    private void ClearWaiting()
    {
        _lastIAPCallback = null;
        _waitingProductId = null;
    }

    // ---- restores ----

    public void RestorePurchases()
    {
        if (!_isInitialized || _storeExtensionProvider == null)
        {
            Log.Info("[MORV][IAP] RestorePurchases: FAIL. Module not initialized.");
            return;
        }
        // Other platforms return without a message.
        if (Application.Platform != RuntimePlatform.IPhonePlayer) return;
        Log.Info("[MORV][IAP] RestorePurchases started.");
        // The flag is just logged; restored products themselves arrive through
        // OnPurchaseDelivered.
        _storeExtensionProvider.RestoreTransactions((ok, _) =>
            Log.Info($"[MORV][IAP] RestorePurchases continuing: {ok}. If no further messages, the process is finished."));
    }

    /// <summary>
    /// Hands out the cached entry without copying it, so callers should treat it as read-only. Null
    /// means an unknown id or a store that has not initialized.
    /// </summary>
    public IAPInfo? GetProductInfo(string id)
    {
        if (_productCache == null || id == null) return null;
        return _productCache.TryGetValue(id, out var info) ? info : null;
    }

    /// <summary>Announces every restored product again, then hands on any purchase still unclaimed.</summary>
    public void TriggerRestoredProductEvents()
    {
        // Loops over a copy, since a handler may cause a delivery that changes the list.
        if (_restoredProducts != null)
            foreach (var info in _restoredProducts.ToArray()) RaiseRestored(info);
        // Without a subscriber the unclaimed purchases stay where they are for a later call.
        if (_unclaimedPurchases.Count == 0 || RestoredPurchase == null) return;
        // Emptied before the handlers run, so a handler that calls this method again does not hand
        // on the same purchase twice.
        var unclaimed = _unclaimedPurchases.ToArray();
        _unclaimedPurchases.Clear();
        foreach (var info in unclaimed)
        {
            Log.Info($"[MORV][IAP] Handing on {info.ProductID} ({info.TransactionID}), delivered with no purchase waiting.");
            RaiseRestored(info);
            // Comes after the event because the store may forget the purchase once it is
            // confirmed.
            if (info.TransactionID != null) _storeController?.ConfirmPendingPurchase(info.TransactionID);
        }
    }

    /// <summary>Purchases delivered with nothing waiting that nobody has taken yet.</summary>
    public IReadOnlyList<IAPInfo> UnclaimedPurchases => _unclaimedPurchases;

    internal IReadOnlyList<IAPInfo> RestoredProducts => (IReadOnlyList<IAPInfo>?)_restoredProducts ?? [];

    private void RaiseRestored(IAPInfo info) => Callbacks.Each(RestoredPurchase, nameof(RestoredPurchase), h => h(info));

    // ---- pending screen ----

    private void ShowPendingScreen()
    {
        // A second run would save the frozen scale of 0 as the one to restore, and the game would
        // stay stopped.
        if (_pendingShown) return;
        // The configured override wins over the module's own template. With neither, no screen
        // appears, but time is still frozen.
        var template = _iapConfiguration?.PendingScreenOverride?.Get() ?? _pendingScreenTemplate;
        if (template != null)
        {
            // A failed creation is only logged; the purchase and the time freeze go on without a
            // screen.
            try { _pendingScreen = template.Instantiate(Transform); }
            catch (Exception ex) { Log.Error($"[MORV][IAP] The pending screen could not be created: {ex}"); }
        }
        // Must be read before the next line sets 0. A game running at 1.5 goes to 0 here and back
        // to 1.5 in ClosePendingScreen.
        _tempTimescale = Time.TimeScale;
        Time.TimeScale = 0f;
        _pendingShown = true;
    }

    private void ClosePendingScreen()
    {
        // Makes repeated calls harmless, such as OnDestroy after an answered purchase: the old
        // scale is not written over a newer one.
        if (!_pendingShown) return;
        if (_pendingScreen.Exists()) Destroy(_pendingScreen);
        _pendingScreen = null;
        Time.TimeScale = _tempTimescale;
        _pendingShown = false;
    }

    protected override void OnDestroy()
    {
        // never leave the game frozen behind a module that is gone
        ClosePendingScreen();
    }

    // ---- helpers ----

    private static bool IsProduction => MorvCore.Configuration.Environment == Environment.Production;

    /// <summary>
    /// Prefers the reading held by MorvCore and asks the engine when there is no core.
    /// </summary>
    private static bool IsReachable =>
        (MorvCore.Instance?.Reachability ?? Application.InternetReachability) != NetworkReachability.NotReachable;

    private static float TotalPlayTime => MorvCore.Instance?.TotalPlayTime ?? 0f;

    /// <summary>
    /// Gives a new object on each call and leaves TransactionID and Receipt for the delivery code
    /// to set.
    /// </summary>
    private static IAPInfo InfoOf(StoreProduct product) => new()
    {
        ProductID = product.Id,
        CurrencyCode = product.CurrencyCode,
        CurrencyAmount = product.Price,
        LocalizedTitle = product.Title,
        LocalizedPriceString = product.PriceString,
    };

    /// <summary>
    /// Exceptions stop here, so a failing analytics manager cannot interrupt a purchase halfway,
    /// for example before its callback is answered.
    /// </summary>
    private static void LogAnalytics(string eventId, Dictionary<string, MorvParam> parameters)
    {
        var analytics = MorvCore.AnalyticsManager;
        if (analytics == null) return;
        try { analytics.LogEvent(eventId, parameters, 0f); }
        catch (Exception ex) { Log.Error($"[MORV][IAP] Logging {eventId} failed: {ex}"); }
    }
}
