using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>The device clock as the SDK reads it; tests replace <see cref="UtcNowSource"/>.</summary>
public static class MorvClock
{
    private static readonly Func<DateTime> System = static () => DateTime.UtcNow;

    public static Func<DateTime> UtcNowSource { get; set; } = System;

    static MorvClock()
    {
        GameHost.Resetting += () => UtcNowSource = System;
    }

    public static DateTime UtcNow => DateTime.SpecifyKind(UtcNowSource(), DateTimeKind.Utc);

    /// <summary>Local date and time of the device.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Whole Unix seconds of the device's UTC clock.</summary>
    public static long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();
}
