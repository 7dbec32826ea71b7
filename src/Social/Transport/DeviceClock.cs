using Skelvane.Engine;

namespace OrvastiSocial.Transport;

/// <summary>
/// The device's own clock as the social client reads it (queued scores' times, the fallback server time, the
/// leaderboard cache's age). Tests replace <see cref="UtcNowSource"/>; a new game host puts the system clock back.
/// </summary>
public static class DeviceClock
{
    private static readonly Func<DateTimeOffset> System = static () => DateTimeOffset.UtcNow;

    static DeviceClock()
    {
        GameHost.Resetting += () => UtcNowSource = System;
    }

    public static Func<DateTimeOffset> UtcNowSource { get; set; } = System;

    public static DateTimeOffset UtcNow => UtcNowSource();

    /// <summary>The device's local date and time.</summary>
    public static DateTime LocalNow => UtcNow.LocalDateTime;

    public static long UnixSeconds => UtcNow.ToUnixTimeSeconds();
}
