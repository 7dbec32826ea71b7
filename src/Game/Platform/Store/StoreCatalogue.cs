/*
 * Lists what the store sells and at what price. AppStore loads it as an asset at start-up, looks
 * up each registered product id with Find and copies the entry's values into a StoreProduct.
 */
using System.Globalization;

namespace Skelvane.Game.Platform;

/// <summary>Prices and titles the desktop store offers ("MorvConfigs/StoreCatalogue").</summary>
public sealed class StoreCatalogue
{
    public const string ResourcePath = "MorvConfigs/StoreCatalogue";

    public List<StoreCatalogueEntry> Products = [];

    /// <summary>
    /// Ids must match exactly, case included, and the first of two equal ids wins. On null AppStore
    /// leaves the product out.
    /// </summary>
    public StoreCatalogueEntry? Find(string id)
    {
        if (Products == null) return null;
        foreach (var p in Products)
            if (p != null && p.ProductID == id) return p;
        return null;
    }
}

public sealed class StoreCatalogueEntry
{
    public string ProductID = "";
    public string Title = "";
    public decimal Price;
    public string CurrencyCode = "USD";
    /// <summary>False: the store lists the product but does not sell it.</summary>
    public bool Available = true;

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine: 4.99 gives "$4.99" for USD
    /// and "CHF 4.99" for CHF.
    /// </summary>
    public string PriceString()
    {
        var amount = Price.ToString("0.00", CultureInfo.InvariantCulture);
        return CurrencyCode switch
        {
            "USD" => "$" + amount,
            "EUR" => "€" + amount,
            "GBP" => "£" + amount,
            "JPY" => "¥" + amount,
            _ => CurrencyCode + " " + amount,
        };
    }
}
