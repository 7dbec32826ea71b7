namespace Skelvane.Engine;

public enum RuntimePlatform { Android = 11, IPhonePlayer = 8, LinuxPlayer = 13, WindowsPlayer = 2 }

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>
/// What the game may ask of the application: platform, version, data folder, reachability, quitting,
/// pause and focus. The desktop build answers as the game's Android branches expect.
/// </summary>
public static class Application
{
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;
    public static bool IsEditor { get; set; }
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "com.morvgames.skelvane";
    public static string ProductName { get; set; } = "Skelvane";

    /// <summary>Where player data lives (the preference file, save records, logs).</summary>
    public static string PersistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>Folder of the shipped content ("Resources" lies below it).</summary>
    public static string DataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static bool IsPlaying { get; internal set; }
    public static bool IsFocused { get; internal set; } = true;
    public static bool IsPaused { get; internal set; }
    public static bool QuitRequested { get; private set; }

    /// <summary>Whether the network is up; the tests and the --offline option switch it.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static event Action? Quitting;
    public static event Action<bool>? FocusChanged;
    public static event Action<bool>? PauseChanged;
    public static event Action<string>? UrlOpened;

    public static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable("SKELVANE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "skelvane-user");
        return Path.Combine(baseDir, "Skelvane");
    }

    public static void OpenUrl(string url)
    {
        Log.Info($"[APP] Open URL: {url}");
        UrlOpened?.Invoke(url);
    }

    /// <summary>Asks the host to quit at the end of this frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
        Runtime.SendFocus(focused);
    }

    internal static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
        Runtime.SendPause(paused);
    }

    internal static void Reset()
    {
        Platform = RuntimePlatform.Android;
        IsEditor = false;
        IsFocused = true;
        IsPaused = false;
        QuitRequested = false;
        InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Quitting = null;
        FocusChanged = null;
        PauseChanged = null;
        UrlOpened = null;
    }
}
