using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The remaining time of a pre-booster's infinite grant, as the pre-level popup shows it; asking also ends a grant
/// that has run out. The last time computed is kept for the run (a new host clears it).
/// </summary>
public sealed class PreBoosterTimer : Behaviour
{
    private static long _timeLeft;

    static PreBoosterTimer()
    {
        GameHost.Resetting += () => _timeLeft = 0;
    }

    /// <summary>Seconds left of the grant last asked about.</summary>
    public static long TimeLeft => _timeLeft;

    /// <summary>
    /// The time left of the type's infinite grant ("1d 0h", "1h1m", "1m 30s", "59s"), or empty: no server time known
    /// yet, no grant, or the grant has ended (then it is removed).
    /// </summary>
    public static string GetRemainingTime(PreBoosterType type)
    {
        var data = PreBoosterUserDataManager.GetUserData(type);
        if (data == null || ServerTimer.GetServerTimeAsLong() == 0) return "";
        if (data.InfiniteAmount <= 0)
        {
            _timeLeft = 0;
            return "";
        }
        if (PreBoosterUserDataManager.HasGrantEnded(data, ServerTimer.GetInterpolatedServerTime(), out long left))
        {
            PreBoosterUserDataManager.RemoveInfinitePreBooster(type);
            _timeLeft = 0;
            return "";
        }
        _timeLeft = left;
        return Format(left);
    }

    internal static string Format(long seconds)
    {
        long days = seconds / 86400, hours = seconds / 3600 % 24, minutes = seconds / 60 % 60, rest = seconds % 60;
        if (seconds >= 86400) return string.Create(CultureInfo.InvariantCulture, $"{days}d {hours}h");
        if (seconds >= 3600) return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}h{minutes}m");
        if (seconds >= 60) return string.Create(CultureInfo.InvariantCulture, $"{minutes}m {rest:D2}s");
        return string.Create(CultureInfo.InvariantCulture, $"{rest:D2}s");
    }
}
