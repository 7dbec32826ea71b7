using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Skelvane.Engine;

namespace OrvastiSocial.Transport;

/// <summary>Remote configuration lookups by key, each with the value to give when the key is absent.</summary>
public interface IRemoteValueReader
{
    string GetString(string key, string defaultValue);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    bool GetBool(string key, bool defaultValue);
}

/// <summary>What the social client needs of the publisher SDK besides the signed request itself.</summary>
public interface IPublisherServices
{
    OrvastiCredentials Credentials { get; }

    /// <summary>Id of the SDK's current session: its start time in Unix milliseconds.</summary>
    long CurrentSessionId { get; }

    /// <summary>The player's current level as the game last told the SDK.</summary>
    int CurrentLevel { get; }

    IRemoteValueReader RemoteValues { get; }

    /// <summary>Fills the base record with the device, application and session facts of <paramref name="sessionId"/>.</summary>
    void FillBaseData(OrvastiBaseData data, long sessionId);
}

/// <summary>
/// The publisher SDK's services on this desktop. Credentials come from <see cref="OrvastiCredentials"/>; without a
/// configured user id the SDK makes one per install and keeps it in the preference store, as it does for the game.
/// </summary>
public sealed class PublisherServices : IPublisherServices
{
    /// <summary>Preference key of the per-install user id (the game's SDK stand-in keeps its id under the same key).</summary>
    public const string UserIdKey = "orvasti-user-id";

    private readonly string? _dataFolder;
    private readonly Func<int>? _currentLevel;
    private OrvastiCredentials? _credentials;

    public PublisherServices(string? dataFolder, IRemoteValueReader? remoteValues = null, Func<int>? currentLevel = null)
    {
        _dataFolder = dataFolder;
        RemoteValues = remoteValues ?? NoRemoteValues.Instance;
        _currentLevel = currentLevel;
    }

    /// <summary>Services with the given credentials instead of the configured ones (tests, tools).</summary>
    public PublisherServices(OrvastiCredentials credentials, IRemoteValueReader? remoteValues = null, Func<int>? currentLevel = null)
        : this((string?)null, remoteValues, currentLevel) => _credentials = credentials;

    public OrvastiCredentials Credentials => _credentials ??= WithInstallUserId(OrvastiCredentials.Load(_dataFolder));

    public long CurrentSessionId { get; } = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public int CurrentLevel => _currentLevel?.Invoke() ?? 0;

    public IRemoteValueReader RemoteValues { get; }

    public void FillBaseData(OrvastiBaseData data, long sessionId)
    {
        var now = DateTimeOffset.UtcNow;
        var offset = TimeZoneInfo.Local.GetUtcOffset(now);
        var user = Credentials.UserId;
        data.platform = Platform;
        data.idfa = "";
        data.idfv = "";
        data.bundle = "com.morvgames.skelvane";
        data.lang = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        data.app_version = AppVersion;
        data.build_number = BuildNumber;
        data.device_cpu_arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        data.os_version = RuntimeInformation.OSDescription;
        data.sdk_version = "desktop-1";
        data.gamekit_version = "";
        data.device_model = "desktop";
        data.user_tag = "";
        data.create_date = now.ToUnixTimeMilliseconds();
        data.session_id = sessionId;
        data.real_session_id = CurrentSessionId;
        data.real_time_since_start_up = Time.RealtimeSinceStartup;
        data.timezone_offset = (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString(@"hh\:mm", CultureInfo.InvariantCulture);
        data.user_id = user;
        data.orvasti_id = user;
        data.consent_status = "unknown";
        data.order = 0;
        data.mirror_data = [];
        data.adid = "";
        data.network_name = "organic";
        data.campaign_name = "";
        data.adgroup_name = "";
        data.creative_name = "";
        data.ua_cost = 0;
        data.locale = CultureInfo.CurrentCulture.Name;
    }

    private static OrvastiCredentials WithInstallUserId(OrvastiCredentials c)
    {
        if (c.UserId != null) return c;
        var id = Prefs.GetString(UserIdKey, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            Prefs.SetString(UserIdKey, id);
        }
        return c.WithUserId(id);
    }

    private static readonly string Platform =
        OperatingSystem.IsLinux() ? "linux" : OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "osx" : "desktop";

    private static readonly string AppVersion =
        (Assembly.GetEntryAssembly() ?? typeof(PublisherServices).Assembly).GetName().Version?.ToString(3) ?? "0.0.0";

    private static readonly string BuildNumber =
        ((Assembly.GetEntryAssembly() ?? typeof(PublisherServices).Assembly).GetName().Version?.Revision ?? 0).ToString(CultureInfo.InvariantCulture);
}

/// <summary>No remote values: every lookup gives its default.</summary>
public sealed class NoRemoteValues : IRemoteValueReader
{
    public static readonly NoRemoteValues Instance = new();

    public string GetString(string key, string defaultValue) => defaultValue;
    public int GetInt(string key, int defaultValue) => defaultValue;
    public float GetFloat(string key, float defaultValue) => defaultValue;
    public bool GetBool(string key, bool defaultValue) => defaultValue;
}

/// <summary>
/// The publisher SDK as the social client reaches it: its services and the host of its resumable routines.
/// Until a host sets <see cref="Services"/>, the services read their credentials from the environment alone.
/// A new game host starts over with those.
/// </summary>
public static class PublisherSdk
{
    private static IPublisherServices? _services;

    static PublisherSdk()
    {
        GameHost.Resetting += () => _services = null;
    }

    public static IPublisherServices Services
    {
        get => _services ??= new PublisherServices((string?)null);
        set => _services = value;
    }

    /// <summary>The current Unix time in milliseconds (UTC).</summary>
    public static long UnixTimeMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Starts a routine on the SDK's core object; it is stepped by the frame loop on the main thread.</summary>
    public static Coroutine StartRoutine(IEnumerator routine) => Routines.StartGlobal(routine);
}
