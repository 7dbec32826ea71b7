namespace Skelvane.Engine;

/// <summary>
/// Frame time. Scaled time follows <see cref="TimeScale"/> (0 freezes it); unscaled time does not.
/// Inside a fixed step, <see cref="DeltaTime"/> reads the fixed step length.
/// </summary>
public static class Time
{
    private static float _deltaTime;
    private static float _timeScale = 1f;

    public static float DeltaTime => InFixedTimeStep ? FixedDeltaTime : _deltaTime;
    public static float UnscaledDeltaTime { get; internal set; }
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the scaled clock takes in one go (a stall does not become a jump).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since start (at the beginning of this frame).</summary>
    public static float GameTime => (float)TimeAsDouble;
    public static double TimeAsDouble { get; internal set; }
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;
    public static double UnscaledTimeAsDouble { get; internal set; }
    public static float FixedTime { get; internal set; }
    public static float RealtimeSinceStartup => (float)RealtimeAsDouble;
    public static double RealtimeAsDouble { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>Frames per second the host aims for (the desktop window honours it).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void SetFrameDelta(float scaled) => _deltaTime = scaled;

    internal static void Reset()
    {
        _deltaTime = 0f;
        _timeScale = 1f;
        UnscaledDeltaTime = 0f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        TimeAsDouble = 0;
        UnscaledTimeAsDouble = 0;
        FixedTime = 0;
        RealtimeAsDouble = 0;
        FrameCount = 0;
        InFixedTimeStep = false;
        TargetFrameRate = 60;
    }
}
