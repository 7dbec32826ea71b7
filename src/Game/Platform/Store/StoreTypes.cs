using System.Globalization;

namespace Skelvane.Game.Platform;

/// <summary>How the store treats a product (values as configuration assets store them).</summary>
public enum ProductKind
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

public enum StoreInitFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

/// <summary>Why a purchase failed; the member name is what the game reports ("UserCancelled").</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>What the listener tells the store about a delivered purchase.</summary>
public enum PurchaseAnswer
{
    /// <summary>Handed on; the store may forget it (a non-consumable stays owned).</summary>
    Complete,
    /// <summary>Not handed on yet; the store keeps it and delivers it again until it is confirmed.</summary>
    Pending,
}

/// <summary>One product as the store knows it.</summary>
public sealed class StoreProduct
{
    public string Id { get; internal set; } = "";
    public ProductKind Kind { get; internal set; }
    public bool AvailableToPurchase { get; internal set; } = true;
    /// <summary>The player owns it (a non-consumable bought earlier).</summary>
    public bool HasReceipt { get; internal set; }
    public string Title { get; internal set; } = "";
    public string PriceString { get; internal set; } = "";
    public string CurrencyCode { get; internal set; } = "";
    public decimal Price { get; internal set; }

    public override string ToString() => $"StoreProduct({Id}, {Kind}, {Price.ToString(CultureInfo.InvariantCulture)} {CurrencyCode})";
}

/// <summary>A purchase the store delivers: the product with its transaction id and receipt.</summary>
public sealed class StorePurchase
{
    public StorePurchase(StoreProduct product, string transactionId, string receipt)
    {
        Product = product;
        TransactionId = transactionId;
        Receipt = receipt;
    }

    public StoreProduct Product { get; }
    public string TransactionId { get; }
    public string Receipt { get; }
}

/// <summary>The products the game registers before starting the store.</summary>
public sealed class StoreSetup
{
    private readonly List<(string id, ProductKind kind)> _products = new();

    public IReadOnlyList<(string id, ProductKind kind)> Products => _products;

    public StoreSetup AddProduct(string id, ProductKind kind)
    {
        if (string.IsNullOrWhiteSpace(id)) return this;
        for (int i = 0; i < _products.Count; i++)
            if (_products[i].id == id)
            {
                _products[i] = (id, kind);
                return this;
            }
        _products.Add((id, kind));
        return this;
    }
}

/// <summary>What the store calls back. Every call arrives on the main thread, on a later frame than the request.</summary>
public interface IStoreListener
{
    void OnStoreInitialized(StoreController controller, StoreExtensions extensions);
    void OnStoreInitializeFailed(StoreInitFailureReason reason);
    void OnStoreInitializeFailed(StoreInitFailureReason reason, string? message);
    PurchaseAnswer OnPurchaseDelivered(StorePurchase purchase);
    void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason reason);
}

/// <summary>A scripted answer to the next purchase (tests, developer tools).</summary>
public readonly record struct StoreAnswer(StoreAnswerKind Kind, PurchaseFailureReason Reason = PurchaseFailureReason.Unknown, int DelayFrames = 1)
{
    public static StoreAnswer Deliver(int delayFrames = 1) => new(StoreAnswerKind.Deliver, DelayFrames: delayFrames);
    public static StoreAnswer Fail(PurchaseFailureReason reason, int delayFrames = 1) => new(StoreAnswerKind.Fail, reason, delayFrames);
    public static StoreAnswer Dialog() => new(StoreAnswerKind.Dialog);
}

public enum StoreAnswerKind
{
    /// <summary>Open the confirm dialog and answer with the player's choice.</summary>
    Dialog,
    Deliver,
    Fail,
}
