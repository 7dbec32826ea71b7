using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation;

/// <summary>
/// Settings of the foundation services taken from the program's command line:
/// "remote-config FILE" (a remote-values file in place of "remote-config.json" in the data folder) and
/// "time-host HOST" (the time service's host; none means the device clock) and "never-ready ads|store" (that
/// service never reports its start, so the splash waits for its watchdog).
/// </summary>
public static class FoundationOptions
{
    public const string RemoteConfigOption = "remote-config";
    public const string TimeHostOption = "time-host";
    public const string NeverReadyOption = "never-ready";

    /// <summary>Applies the options found in <paramref name="options"/> (name without the leading dashes, value).</summary>
    public static void Apply(IReadOnlyDictionary<string, string> options)
    {
        if (options == null) return;
        if (options.TryGetValue(RemoteConfigOption, out var file) && !string.IsNullOrWhiteSpace(file))
        {
            OrvastiRemoteConfig.FilePath = Path.GetFullPath(file);
            Log.Info($"[Orvasti] Remote values file: {OrvastiRemoteConfig.FilePath}");
        }
        if (options.TryGetValue(TimeHostOption, out var host) && !string.IsNullOrWhiteSpace(host))
            ServerTimer.ServiceHost = host.Trim();
        if (options.TryGetValue(NeverReadyOption, out var never))
        {
            switch (never.Trim())
            {
                case "ads": AdService.Options.NeverInitializes = true; break;
                case "store": AppStore.Options.Available = false; break;
                default: Log.Warning($"[APP] --{NeverReadyOption} takes \"ads\" or \"store\", not \"{never}\"; ignored."); break;
            }
        }
    }
}
