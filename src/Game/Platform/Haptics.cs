using Skelvane.Engine;

namespace Skelvane.Game.Platform;

public enum HapticType { Light, Heavy, Warning, Failure }

/// <summary>
/// The haptics service. This desktop has no vibration motor: pulses are logged at debug level and counted,
/// and nothing is felt. <see cref="Enabled"/> is the vibration switch the settings flip; it holds for the whole run.
/// </summary>
public static class Haptics
{
    private static readonly int[] Counts = new int[4];

    // the log lines, made once: a pulse comes in play frames, which allocate nothing
    private static readonly string[] Lines = Enum.GetNames<HapticType>().Select(n => "[HAPTICS] " + n).ToArray();

    public static bool Enabled { get; set; } = true;

    static Haptics()
    {
        GameHost.Resetting += () =>
        {
            Enabled = true;
            Array.Clear(Counts);
        };
    }

    public static void Light() => Pulse(HapticType.Light);
    public static void Heavy() => Pulse(HapticType.Heavy);
    public static void Warning() => Pulse(HapticType.Warning);
    public static void Failure() => Pulse(HapticType.Failure);

    /// <summary>How many pulses of a kind were asked for since the host started (switched-off pulses not counted).</summary>
    public static int CountOf(HapticType type) => Counts[(int)type];

    public static void Pulse(HapticType type)
    {
        if (!Enabled) return;
        Counts[(int)type]++;
        Log.Debug(Lines[(int)type]);
    }
}
