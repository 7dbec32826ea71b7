namespace Skelvane.Engine;

public enum RuntimePlatform { Android = 11, IPhonePlayer = 8, LinuxPlayer = 13, WindowsPlayer = 2, OSXPlayer = 1 }

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>
/// What a game may ask of the application: platform, name, version, data folder, reachability, quitting,
/// pause and focus. A new host starts from neutral answers (the system it runs on, the program's own name, no
/// store identifier); the game says who it is once its host exists.
/// </summary>
public static class Application
{
    /// <summary>The platform the game takes its branches for; a new host starts with the system it runs on.</summary>
    public static RuntimePlatform Platform { get; set; } = HostPlatform;
    public static bool IsEditor { get; set; }
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The application's store identifier; empty until the game names it.</summary>
    public static string Identifier { get; set; } = "";

    /// <summary>The application's name; the program's own until the game names it.</summary>
    public static string ProductName { get; set; } = ProgramName;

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

    /// <summary>The system this process runs on.</summary>
    public static RuntimePlatform HostPlatform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    private static string ProgramName => System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name is { Length: > 0 } n ? n : "App";

    /// <summary>The player data folder a host takes when none is given: <see cref="UserDataFolder"/> of <see cref="ProductName"/>.</summary>
    public static string DefaultDataPath() => UserDataFolder(ProductName);

    /// <summary>The folder for <paramref name="name"/>'s data in the user's local application data (in the temporary folder where there is none).</summary>
    public static string UserDataFolder(string name)
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), name.ToLowerInvariant() + "-user");
        return Path.Combine(baseDir, name);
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
        Platform = HostPlatform;
        Identifier = "";
        ProductName = ProgramName;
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
