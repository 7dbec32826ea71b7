using System.Globalization;

namespace Skelvane.Game.Foundation;

public static class TimeExtensions
{
    private static readonly long EpochTicks = new DateTime(1970, 1, 1).Ticks;

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to the date-time's clock reading (the kind is not converted), cut toward zero.</summary>
    public static long TotalSeconds(this DateTime time) => (time.Ticks - EpochTicks) / TimeSpan.TicksPerSecond;

    /// <summary>
    /// A countdown text: "{n} DAYS" above one day (days rounded up), otherwise "h:mm:ss" with the whole total
    /// hours (so exactly one day reads "24:00:00"). Negative spans read as zero.
    /// </summary>
    public static string ToDottedTimerStringForSeconds(this TimeSpan time)
    {
        if (time < TimeSpan.Zero) time = TimeSpan.Zero;
        if (time.TotalDays > 1.0)
            return string.Format(CultureInfo.CurrentCulture, "{0} DAYS", (int)MathF.Ceiling((float)time.TotalDays));
        return string.Format(CultureInfo.CurrentCulture, "{0}:{1}:{2}",
            (long)time.TotalHours, time.Minutes.ToString("00", CultureInfo.CurrentCulture), time.Seconds.ToString("00", CultureInfo.CurrentCulture));
    }

    /// <summary>The packed 64-bit form (ticks and kind) as decimal text, for the preference store.</summary>
    public static string ToPrefString(this DateTime time) => time.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads <see cref="ToPrefString"/>; anything that does not parse gives the zero date-time.</summary>
    public static DateTime DateFromPrefString(this string? text)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed)) return default;
        try { return DateTime.FromBinary(packed); }
        catch (ArgumentException) { return default; }
    }
}
