/*
 * Defines the plain data that passes between the SDK's managers and the game: analytics parameters
 * and events, store products and purchases, and ad impressions. MorvParam converts implicitly from
 * numbers and strings, so callers can fill a parameter dictionary with ordinary values. The other
 * data types are open field holders that validate nothing.
 */
using System.Globalization;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>One analytics parameter value: exactly one of the three is set.</summary>
public readonly struct MorvParam
{
    public readonly long? longVal;
    public readonly double? doubleVal;
    public readonly string? stringVal;

    /// <summary>
    /// Private, so a filled value comes from one of the conversions below, each of which passes a
    /// single slot.
    /// </summary>
    private MorvParam(long? l, double? d, string? s)
    {
        longVal = l;
        doubleVal = d;
        stringVal = s;
    }

    public static implicit operator MorvParam(long value) => new(value, null, null);
    public static implicit operator MorvParam(double value) => new(null, value, null);
    /// <summary>
    /// There is no decimal slot; the value is narrowed to double and may lose its last digits.
    /// </summary>
    public static implicit operator MorvParam(decimal value) => new(null, (double)value, null);
    public static implicit operator MorvParam(string value) => new(null, null, value);

    /// <summary>The value that is set, as invariant text.</summary>
    public override string ToString()
    {
        // With no slot set, as in a default value or one made from a null string, the text is
        // empty.
        if (longVal.HasValue) return longVal.Value.ToString(CultureInfo.InvariantCulture);
        if (doubleVal.HasValue) return doubleVal.Value.ToString(CultureInfo.InvariantCulture);
        return stringVal ?? "";
    }
}

public struct MorvAnalyticsEvent
{
    public string EventId;
    public float Value;
    public Dictionary<string, MorvParam>? Parameters;

    public MorvAnalyticsEvent(string eventId, Dictionary<string, MorvParam>? parameters, float value)
    {
        EventId = eventId;
        Parameters = parameters;
        Value = value;
    }
}

/// <summary>A store product, or a completed purchase (which also carries the transaction id and receipt).</summary>
public sealed class IAPInfo
{
    public string ProductID = "";
    /// <summary>ISO 4217 code.</summary>
    public string CurrencyCode = "";
    public decimal CurrencyAmount;
    public string LocalizedTitle = "";
    public string LocalizedPriceString = "";
    public string? TransactionID;
    public string? Receipt;

    /// <summary>
    /// A shallow copy is enough, because the fields are strings and a decimal: changing the copy
    /// leaves the source as it was.
    /// </summary>
    public IAPInfo Copy() => (IAPInfo)MemberwiseClone();

    /// <summary>
    /// A purchase reads like "IAPInfo(coins, 1.99 USD, T1)"; a product has no transaction id and
    /// ends after the currency. The receipt is left out.
    /// </summary>
    public override string ToString() => $"IAPInfo({ProductID}, {CurrencyAmount.ToString(CultureInfo.InvariantCulture)} {CurrencyCode}{(TransactionID != null ? ", " + TransactionID : "")})";
}

/// <summary>One paid ad impression.</summary>
public struct ImpressionData
{
    public AdRevenueSource source;
    public double revenue;
    public string currency;
    public string network;
    public string adunit;
    public string placement;
}

/// <summary>Remote keys the SDK reads for itself.</summary>
public static class MorvRemoteKeys
{
    public const string PrePermissionContent = "PrePermissionContent";
    public const string PrePermissionDelay = "PrePermissionDelay";
}
