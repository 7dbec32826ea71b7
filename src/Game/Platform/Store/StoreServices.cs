using Skelvane.Engine;

namespace Skelvane.Game.Platform;

public sealed record StoreServicesOptions(string EnvironmentName);

public enum StoreServicesStartMode
{
    Normal,
    /// <summary>The start throws inside the call.</summary>
    ThrowAtOnce,
    /// <summary>The start task ends with an error.</summary>
    Faulted,
}

/// <summary>
/// The store services' start-up. It finishes on a worker thread, as the real services may, so whoever waits
/// on it must only set a flag there and act on the main thread.
/// </summary>
public static class StoreServices
{
    public static StoreServicesStartMode StartMode { get; set; } = StoreServicesStartMode.Normal;

    public static string? EnvironmentName { get; private set; }

    static StoreServices()
    {
        GameHost.Resetting += () =>
        {
            StartMode = StoreServicesStartMode.Normal;
            EnvironmentName = null;
        };
    }

    public static Task InitializeAsync(StoreServicesOptions options)
    {
        if (StartMode == StoreServicesStartMode.ThrowAtOnce)
            throw new InvalidOperationException("the store services are switched off");
        var mode = StartMode;
        EnvironmentName = options?.EnvironmentName ?? "production";
        return Task.Run(() =>
        {
            if (mode == StoreServicesStartMode.Faulted) throw new InvalidOperationException("the store services did not answer");
        });
    }
}
