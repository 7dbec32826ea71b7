using Newtonsoft.Json;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>What the desktop store does when asked.</summary>
public sealed class StoreOptions
{
    /// <summary>False: the store cannot start (as on a device without the store app).</summary>
    public bool Available { get; set; } = true;

    /// <summary>How purchases are answered when no answer was scripted.</summary>
    public StoreAnswerKind DefaultAnswer { get; set; } = StoreAnswerKind.Dialog;
}

/// <summary>
/// The app store as this desktop build has it. Products come from the game's registration, with titles, prices and
/// currencies from the catalogue asset. A purchase opens a confirm dialog (or follows a scripted answer) and is
/// answered on a later frame, never inside the call that started it. Owned non-consumables and purchases the game
/// has not confirmed yet are kept in "store-purchases.json" in the data folder and delivered again at start-up.
/// A platform service: its state, the open dialog included, lives for the whole run.
/// </summary>
public static class AppStore
{
    public const string LedgerFileName = "store-purchases.json";

    private static readonly LaterQueue Due = new("[STORE]", 8);
    private static readonly Queue<StoreAnswer> Script = new();
    private static IStoreListener? _listener;
    private static StoreController? _controller;
    private static StoreLedger? _ledger;
    private static string? _memoryLedger;
    private static StorePurchase? _inFlight;

    static AppStore()
    {
        GameHost.AddSystem(FramePhase.BeginFrame, 60, Due.Pump);
        GameHost.Resetting += Reset;
    }

    public static StoreOptions Options { get; private set; } = new();

    public static StoreController? Controller => _controller;

    /// <summary>The confirm dialog while one is open.</summary>
    public static StoreConfirmDialog? OpenDialog { get; internal set; }

    /// <summary>Whether a purchase waits for its answer.</summary>
    public static bool PurchaseInFlight => _inFlight != null;

    /// <summary>Queues the answer for the next purchase (answers are used in order).</summary>
    public static void ScriptAnswer(StoreAnswer answer) => Script.Enqueue(answer);

    /// <summary>Starts the store; the listener hears the outcome on a later frame.</summary>
    public static void Initialize(IStoreListener listener, StoreSetup setup)
    {
        if (listener == null || setup == null) return;
        if (_controller != null)
        {
            Log.Warning("[STORE] The store was started twice; the second start is ignored.");
            return;
        }
        _listener = listener;
        var ids = setup.Products.ToArray();
        Later(1, () => Start(listener, ids));
    }

    private static void Start(IStoreListener listener, (string id, ProductKind kind)[] requested)
    {
        if (!Options.Available)
        {
            listener.OnStoreInitializeFailed(StoreInitFailureReason.PurchasingUnavailable, "The store is not available on this device.");
            return;
        }
        var catalogue = Resources.Exists(StoreCatalogue.ResourcePath) ? Resources.Load<StoreCatalogue>(StoreCatalogue.ResourcePath) : null;
        if (catalogue == null) Log.Warning($"[STORE] No catalogue at \"{StoreCatalogue.ResourcePath}\"; no product has a price.");
        var ledger = Ledger;
        var products = new List<StoreProduct>(requested.Length);
        foreach (var (id, kind) in requested)
        {
            var entry = catalogue?.Find(id);
            if (entry == null)
            {
                Log.Warning($"[STORE] The product {id} is not in the store's catalogue; it is left out.");
                continue;
            }
            products.Add(new StoreProduct
            {
                Id = id,
                Kind = kind,
                AvailableToPurchase = entry.Available,
                HasReceipt = kind != ProductKind.Consumable && ledger.IsOwned(id),
                Title = entry.Title ?? id,
                PriceString = entry.PriceString(),
                CurrencyCode = entry.CurrencyCode ?? "",
                Price = entry.Price,
            });
        }
        if (products.Count == 0)
        {
            listener.OnStoreInitializeFailed(StoreInitFailureReason.NoProductsAvailable, "None of the registered products is sold.");
            return;
        }
        _controller = new StoreController(products);
        listener.OnStoreInitialized(_controller, new StoreExtensions());
        // what the player owns, and what the game never confirmed, comes again
        Later(1, () => Redeliver(ownedToo: true));
    }

    private static void Redeliver(bool ownedToo)
    {
        var controller = _controller;
        if (controller == null || _listener == null) return;
        var ledger = Ledger;
        var entries = new List<StoreLedger.Entry>();
        if (ownedToo) entries.AddRange(ledger.Owned);
        foreach (var e in ledger.Unconfirmed)
            if (!entries.Exists(x => x.TransactionId == e.TransactionId)) entries.Add(e);
        foreach (var e in entries)
        {
            var product = controller.FindProduct(e.ProductId);
            if (product == null) continue;
            Deliver(new StorePurchase(product, e.TransactionId, e.Receipt), fresh: false);
        }
    }

    // ---- purchases ----

    internal static void Purchase(StoreProduct product)
    {
        if (_inFlight != null)
        {
            Later(1, () => _listener?.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        if (!product.AvailableToPurchase)
        {
            Later(1, () => _listener?.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable));
            return;
        }
        if (product.Kind != ProductKind.Consumable && Ledger.IsOwned(product.Id))
        {
            Later(1, () => _listener?.OnPurchaseFailed(product, PurchaseFailureReason.DuplicateTransaction));
            return;
        }
        var txn = "desktop-" + Guid.NewGuid().ToString("N");
        var purchase = new StorePurchase(product, txn, Receipt(product.Id, txn));
        _inFlight = purchase;
        var answer = Script.Count > 0 ? Script.Dequeue() : new StoreAnswer(Options.DefaultAnswer);
        Log.Info($"[STORE] Purchase of {product.Id} started ({answer.Kind}).");
        switch (answer.Kind)
        {
            case StoreAnswerKind.Deliver:
                Later(answer.DelayFrames, () => Answer(purchase, null));
                break;
            case StoreAnswerKind.Fail:
                Later(answer.DelayFrames, () => Answer(purchase, answer.Reason));
                break;
            default:
                Later(1, () => StoreConfirmDialog.Open(purchase, buy => Later(1, () => Answer(purchase, buy ? null : PurchaseFailureReason.UserCancelled))));
                break;
        }
    }

    private static void Answer(StorePurchase purchase, PurchaseFailureReason? failure)
    {
        if (_inFlight != purchase) return;
        _inFlight = null;
        if (failure.HasValue)
        {
            Log.Info($"[STORE] Purchase of {purchase.Product.Id} failed: {failure.Value}");
            _listener?.OnPurchaseFailed(purchase.Product, failure.Value);
            return;
        }
        Deliver(purchase, fresh: true);
    }

    private static void Deliver(StorePurchase purchase, bool fresh)
    {
        var ledger = Ledger;
        if (fresh)
        {
            // kept before the game hears of it, so a crash in between delivers it again
            ledger.Unconfirmed.Add(new StoreLedger.Entry(purchase.Product.Id, purchase.TransactionId, purchase.Receipt));
            SaveLedger();
        }
        if (_listener == null) return;
        PurchaseAnswer answer;
        try { answer = _listener.OnPurchaseDelivered(purchase); }
        catch (Exception ex)
        {
            Log.Error($"[STORE] The listener failed on the delivery of {purchase.Product.Id}; it stays unconfirmed: {ex}");
            return;
        }
        if (answer == PurchaseAnswer.Complete) Confirm(purchase.TransactionId);
    }

    internal static void Confirm(string transactionId)
    {
        var ledger = Ledger;
        int i = ledger.Unconfirmed.FindIndex(e => e.TransactionId == transactionId);
        if (i < 0) return;
        var entry = ledger.Unconfirmed[i];
        ledger.Unconfirmed.RemoveAt(i);
        var product = _controller?.FindProduct(entry.ProductId);
        if (product != null && product.Kind != ProductKind.Consumable && !ledger.IsOwned(entry.ProductId))
        {
            ledger.Owned.Add(entry);
            product.HasReceipt = true;
        }
        SaveLedger();
    }

    internal static void Restore(Action<bool, string?>? done)
    {
        Later(1, () =>
        {
            Redeliver(ownedToo: true);
            try { done?.Invoke(true, null); }
            catch (Exception ex) { Log.Error($"[STORE] The restore callback failed: {ex}"); }
        });
    }

    private static string Receipt(string productId, string txn) =>
        JsonConvert.SerializeObject(new { Store = "SkelvaneDesktopStore", TransactionID = txn, Payload = productId });

    // ---- the ledger of owned and unconfirmed purchases ----

    internal static StoreLedger Ledger => _ledger ??= LoadLedger();

    private static StoreLedger LoadLedger()
    {
        string? text = _memoryLedger;
        if (PlatformFiles.IsEnabled)
        {
            var path = PlatformFiles.PathOf(LedgerFileName);
            try { text = File.Exists(path) ? File.ReadAllText(path) : null; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[STORE] {LedgerFileName} could not be read: {ex.Message}");
                text = null;
            }
        }
        if (text == null) return new StoreLedger();
        if (Json.TryDeserialize<StoreLedger>(text, out var ledger, out var error)) return ledger!.Normalize();
        Log.Error($"[STORE] {LedgerFileName} is damaged ({error}); the store starts with no purchases and leaves the file as it is.");
        return new StoreLedger { ReadOnly = true };
    }

    private static void SaveLedger()
    {
        var ledger = Ledger;
        if (ledger.ReadOnly) return; // never overwrite a damaged file someone may still recover
        var text = Json.Serialize(ledger, Json.Indented);
        if (PlatformFiles.IsEnabled) PlatformFiles.WriteAtomic(PlatformFiles.PathOf(LedgerFileName), text);
        else _memoryLedger = text;
    }

    // ---- later frames ----

    private static void Later(int frames, Action action) => Due.Add(Time.FrameCount + Math.Max(1, frames) - 1, action);

    private static void Reset()
    {
        Due.Clear();
        Script.Clear();
        _listener = null;
        _controller = null;
        _ledger = null;
        _memoryLedger = null;
        _inFlight = null;
        OpenDialog = null;
        Options = new StoreOptions();
    }
}

/// <summary>The started store: its products and the start of a purchase.</summary>
public sealed class StoreController
{
    private readonly List<StoreProduct> _products;

    internal StoreController(List<StoreProduct> products) => _products = products;

    public IReadOnlyList<StoreProduct> Products => _products;

    public StoreProduct? FindProduct(string id)
    {
        foreach (var p in _products)
            if (p.Id == id) return p;
        return null;
    }

    /// <summary>Starts a purchase; the answer comes on a later frame.</summary>
    public void InitiatePurchase(StoreProduct product)
    {
        if (product == null) return;
        AppStore.Purchase(product);
    }

    /// <summary>Tells the store that a purchase answered as pending has now been handed on.</summary>
    public void ConfirmPendingPurchase(string transactionId) => AppStore.Confirm(transactionId);
}

/// <summary>Platform extras of the store.</summary>
public sealed class StoreExtensions
{
    /// <summary>Apple's restore: owned products are delivered again, then <paramref name="done"/> hears (success, message).</summary>
    public void RestoreTransactions(Action<bool, string?>? done) => AppStore.Restore(done);
}

internal sealed class StoreLedger
{
    public sealed record Entry(string ProductId, string TransactionId, string Receipt);

    public List<Entry> Owned = [];
    public List<Entry> Unconfirmed = [];

    [JsonIgnore] public bool ReadOnly;

    public bool IsOwned(string productId) => Owned.Exists(e => e.ProductId == productId);

    public StoreLedger Normalize()
    {
        Owned ??= [];
        Unconfirmed ??= [];
        Owned.RemoveAll(e => e == null || string.IsNullOrEmpty(e.ProductId));
        Unconfirmed.RemoveAll(e => e == null || string.IsNullOrEmpty(e.ProductId) || string.IsNullOrEmpty(e.TransactionId));
        return this;
    }
}
