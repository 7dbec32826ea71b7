using System.Globalization;
using System.Text.RegularExpressions;

namespace Skelvane.Game.Foundation;

/// <summary>Number and price texts. Formatting without a given culture uses the current one (the running level sets the invariant culture).</summary>
public static partial class StringExtensions
{
    /// <summary>"$", "€", "£", "¥" for USD, EUR, GBP, JPY; any other code followed by a blank ("TRY ").</summary>
    public static string CurrencyPrefix(string? currencyCode) => currencyCode switch
    {
        "USD" => "$",
        "EUR" => "€",
        "GBP" => "£",
        "JPY" => "¥",
        _ => (currencyCode ?? "") + " ",
    };

    /// <summary>
    /// A store price: the currency prefix and the amount (as a 32-bit float) times <paramref name="scale"/>, formatted "0.##".
    /// The store's product record adds an overload that passes its currency code and amount here.
    /// </summary>
    public static string ToCustomPriceString(string? currencyCode, decimal currencyAmount, float scale) =>
        CurrencyPrefix(currencyCode) + ((float)currencyAmount * scale).ToString("0.##", CultureInfo.CurrentCulture);

    /// <summary>1.5K, 2.5M, 1B; below 1000 (negatives included) with group separators.</summary>
    public static string ToAbbreviatedString(this int num)
    {
        var c = CultureInfo.CurrentCulture;
        if (num >= 1_000_000_000) return (num / 1e9).ToString("0.##", c) + "B";
        if (num >= 1_000_000) return (num / 1e6).ToString("0.##", c) + "M";
        if (num >= 1_000) return (num / 1e3).ToString("0.##", c) + "K";
        return num.ToString("#,0", c);
    }

    public static string ToCommaSeparatedText(this int value) => value.ToString("n0", CultureInfo.CurrentCulture);

    [GeneratedRegex(@"[^-?\d+\.,]+")]
    private static partial Regex NonNumberSegments();

    [GeneratedRegex(@"[\d+\.,]+")]
    private static partial Regex NumberSegment();

    /// <summary>
    /// Scales the first number inside a text ("Only 5 left" x2 gives "Only 10 left"; "1,5 kg" x2 gives "3 kg").
    /// A text whose number does not parse comes back unchanged.
    /// </summary>
    public static string ScaleFloat(this string s, float factor)
    {
        if (s == null) return "";
        var t = "_" + s + "_";
        var segments = NonNumberSegments().Matches(t);
        var number = NumberSegment().Match(t);
        if (!number.Success || segments.Count < 2) return s;
        var text = number.Value;
        bool comma = text.Contains(',');
        text = text.Replace(',', '.');
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign
            | NumberStyles.AllowTrailingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands;
        if (!float.TryParse(text, style, CultureInfo.InvariantCulture, out float value)) return s;
        var scaled = (value * factor).ToString("0.##", CultureInfo.InvariantCulture);
        if (comma) scaled = scaled.Replace('.', ',');
        var joined = segments[0].Value + scaled + segments[1].Value;
        return joined.Length >= 2 ? joined[1..^1] : "";
    }
}
