using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The win-streak configuration parsed from its remote text at start-up. It serves the whole run; a new host clears
/// it. With no configuration, or one without steps, the streak is off.
/// </summary>
public static class ConsecutiveWinConfigManager
{
    private static readonly List<ConsecutiveWinStep> NoSteps = [];

    static ConsecutiveWinConfigManager()
    {
        GameHost.Resetting += () => Config = null;
    }

    public static ConsecutiveWinConfig? Config { get; set; }

    /// <summary>The first level number of the streak; 0 with no configuration.</summary>
    public static int EnableLevel => Config?.EnableLevel ?? 0;

    /// <summary>The configured steps; none with no configuration. Their count caps the streak step.</summary>
    public static IReadOnlyList<ConsecutiveWinStep> Steps => Config?.Steps ?? NoSteps;

    public static void Initialize(RemoteDefaultConfig config)
    {
        var parsed = RemoteRecord.Parse<ConsecutiveWinConfig>(config?.ConsecutiveWinConfig, MorvRemoteConfig.ConsecutiveWinConfigKey, "the win streak is off");
        parsed?.Normalize();
        if (parsed != null && parsed.Steps.Count == 0)
            Log.Info($"{PreBoosterConfigManager.Tag} \"{MorvRemoteConfig.ConsecutiveWinConfigKey}\" holds no steps: the win streak is off.");
        Config = parsed;
    }
}
