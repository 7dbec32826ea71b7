using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>Marks the record the publisher SDK saves to and restores from the cloud (it reads and writes its properties by name).</summary>
public interface IOrvastiStorage { }

/// <summary>
/// The publisher's game-services SDK as this desktop build has it: start-up and its events, analytics
/// (written as JSON lines to "analytics.log" in the data folder and to attached sinks), remote values
/// (<see cref="OrvastiRemoteConfig"/>), the cloud-save record kept in "cloud-save.json" in the data folder,
/// server-side grants (a developer drops "collectible-grants.json" into the data folder, or calls
/// <see cref="ClaimCollectibles"/>), the settings and help views (log lines), and the internet-connection event
/// (following the engine's reachability switch). Nothing here throws into the game. The SDK's core lives for the
/// whole run: its state and its events' listeners outlast every scene (a new host clears them).
/// </summary>
public static class Orvasti
{
    public const string AnalyticsFileName = "analytics.log";
    public const string StorageFileName = "cloud-save.json";
    public const string GrantsFileName = "collectible-grants.json";
    private const string UserIdKey = "orvasti-user-id";

    private static IOrvastiAnalyticsSink[] _analyticsSinks = [];
    private static readonly object Gate = new();
    private static OrvastiRemoteConfig? _remote;
    private static string? _memoryStorage;
    private static bool _savePending;
    private static bool _lastConnected;
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Json.Settings);
    private static readonly StaticEvent<Action> Initialized = new("Orvasti.OnInitialized");
    private static readonly StaticEvent<Action<bool, string>> OpenResult = new("Orvasti.OnOpenResult");
    private static readonly StaticEvent<Action> RemoteConfigLoaded = new("Orvasti.OnRemoteConfigLoaded");
    private static readonly StaticEvent<Action> CollectibleClaimed = new("Orvasti.OnCollectibleClaimed");
    private static readonly StaticEvent<Action<bool>> ConnectionChanged = new("Orvasti.OnInternetConnectionChanged");

    static Orvasti()
    {
        GameHost.Resetting += Reset;
        GameHost.AddSystem(FramePhase.BeginFrame, 50, PollConnection);
        GameHost.AddSystem(FramePhase.EndFrame, 100, FlushSaveRequest);
        GameHost.ShuttingDown += FlushSaveRequest;
        _lastConnected = IsInternetConnected;
    }

    // ---- start-up ----

    /// <summary>True once <see cref="Init"/> ran: the SDK's core object exists.</summary>
    public static bool CoreExists { get; private set; }

    public static bool IsInitialized { get; private set; }

    public static event Action? OnInitialized { add => Initialized.Add(value); remove => Initialized.Remove(value); }

    /// <summary>Consent-required flag and the terms response.</summary>
    public static event Action<bool, string>? OnOpenResult { add => OpenResult.Add(value); remove => OpenResult.Remove(value); }

    public static event Action? OnRemoteConfigLoaded { add => RemoteConfigLoaded.Add(value); remove => RemoteConfigLoaded.Remove(value); }

    /// <summary>Server-side grants were written into the storage record.</summary>
    public static event Action? OnCollectibleClaimed { add => CollectibleClaimed.Add(value); remove => CollectibleClaimed.Remove(value); }

    /// <summary>Raised with the new state whenever internet reachability changes.</summary>
    public static event Action<bool>? OnInternetConnectionChanged { add => ConnectionChanged.Add(value); remove => ConnectionChanged.Remove(value); }

    public static string GameId { get; set; } = "skelvane-desktop";

    /// <summary>The player's id with the publisher, made once per install.</summary>
    public static string UserId
    {
        get
        {
            var id = Prefs.GetString(UserIdKey, "");
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            Prefs.SetString(UserIdKey, id);
            return id;
        }
    }

    public static bool IsInternetConnected => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Starts the SDK. The start-up events arrive on the next frame, as a real service answers later.</summary>
    public static void Init(bool isOldUser, bool gdprSupported)
    {
        if (CoreExists)
        {
            Log.Warning("[Orvasti] Init called twice; ignored.");
            return;
        }
        CoreExists = true;
        Log.Info($"[Orvasti] Init (isOldUser: {isOldUser}, gdprSupported: {gdprSupported})");
        RemoteConfig.Reload();
        MainThread.Post(() =>
        {
            IsInitialized = true;
            Raise(Initialized.Handlers, "initialised");
            try { OpenResult.Handlers?.Invoke(false, "accepted"); }
            catch (Exception ex) { Log.Error($"[Orvasti] A handler of the open result failed: {ex}"); }
            Raise(RemoteConfigLoaded.Handlers, "remote config loaded");
        });
    }

    // ---- remote values ----

    public static OrvastiRemoteConfig RemoteConfig => _remote ??= new OrvastiRemoteConfig();

    // ---- analytics ----

    public static void AddAnalyticsSink(IOrvastiAnalyticsSink sink)
    {
        lock (Gate) _analyticsSinks = [.. _analyticsSinks, sink];
    }

    public static void RemoveAnalyticsSink(IOrvastiAnalyticsSink sink)
    {
        lock (Gate) _analyticsSinks = _analyticsSinks.Where(s => s != sink).ToArray();
    }

    public static void Event(string name, int level, OrvastiParams? parameters, string levelId = "") =>
        Send(new OrvastiAnalyticsRecord(OrvastiAnalyticsKind.Event, name ?? "", level, levelId ?? "", ToMap(parameters)));

    public static void Transaction(string type, int level, long amount, long finalAmount, string source) =>
        Send(new OrvastiAnalyticsRecord(OrvastiAnalyticsKind.Transaction, type ?? "", level, "", ToMap(null), amount, finalAmount, source ?? ""));

    public static void LevelStarted(int level, string levelId, OrvastiParams? parameters) =>
        Send(new OrvastiAnalyticsRecord(OrvastiAnalyticsKind.LevelStarted, "level_started", level, levelId ?? "", ToMap(parameters)));

    public static void LevelCompleted(int level, string levelId, OrvastiParams? parameters) =>
        Send(new OrvastiAnalyticsRecord(OrvastiAnalyticsKind.LevelCompleted, "level_completed", level, levelId ?? "", ToMap(parameters)));

    public static void LevelFailed(int level, string levelId, OrvastiParams? parameters) =>
        Send(new OrvastiAnalyticsRecord(OrvastiAnalyticsKind.LevelFailed, "level_failed", level, levelId ?? "", ToMap(parameters)));

    private static IReadOnlyDictionary<string, object> ToMap(OrvastiParams? p)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        if (p != null)
            foreach (var kv in p.Items) map[kv.Key] = kv.Value;
        return map;
    }

    private static void Send(OrvastiAnalyticsRecord record)
    {
        try
        {
            var line = new JObject
            {
                ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
                ["kind"] = record.Kind.ToString(),
                ["name"] = record.Name,
                ["level"] = record.Level,
                ["levelId"] = record.LevelId,
            };
            if (record.Kind == OrvastiAnalyticsKind.Transaction)
            {
                line["amount"] = record.Amount;
                line["finalAmount"] = record.FinalAmount;
                line["source"] = record.Source;
            }
            var ps = new JObject();
            foreach (var kv in record.Parameters) ps[kv.Key] = JToken.FromObject(kv.Value);
            line["params"] = ps;
            var text = line.ToString(Formatting.None);
            Log.Debug("[Orvasti][Analytics] " + text);
            PlatformFiles.AppendLine(AnalyticsFileName, text);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            Log.Warning($"[Orvasti] Analytics call {record.Name} could not be written: {ex.Message}");
        }
        foreach (var s in _analyticsSinks)
        {
            try { s.Write(record); }
            catch { /* a broken sink must not break the game */ }
        }
    }

    // ---- cloud storage ----

    /// <summary>The record handed to <see cref="LoadStorage"/> (or <see cref="RegisterStorage"/>); saves read it.</summary>
    public static IOrvastiStorage? StorageRecord { get; private set; }

    /// <summary>The saved record's JSON in memory, when files are off (tests).</summary>
    internal static string? MemoryStorage
    {
        get => _memoryStorage;
        set => _memoryStorage = value;
    }

    /// <summary>Names the record that saves read, without restoring anything into it.</summary>
    public static void RegisterStorage(IOrvastiStorage record) => StorageRecord = record;

    /// <summary>
    /// Restores the saved copy into the record through its setters, one property at a time (a property that
    /// cannot be applied is logged and skipped, the rest still apply), then takes any grants file that waits.
    /// A missing save restores nothing; a damaged one is logged and left on disk untouched.
    /// </summary>
    public static void LoadStorage(IOrvastiStorage record)
    {
        if (record == null) return;
        StorageRecord = record;
        var text = ReadStorageText();
        if (text != null)
        {
            JObject? root = null;
            try { root = JObject.Parse(text); }
            catch (JsonException ex) { Log.Error($"[Orvasti] The saved record could not be read ({ex.Message}); nothing was restored."); }
            if (root != null)
            {
                int applied = Apply(record, root);
                Log.Info($"[Orvasti] Storage restored ({applied} values).");
            }
        }
        else Log.Info("[Orvasti] No saved record yet.");
        MainThread.Post(() => ClaimGrantsFromFile());
    }

    /// <summary>
    /// Asks for the storage record to be saved. However many requests a frame makes, the record is written once, at the
    /// frame's end; one still waiting when the game shuts down is written then.
    /// </summary>
    public static void RequestSave() => _savePending = true;

    /// <summary>A save was asked for and not written yet.</summary>
    public static bool IsSavePending => _savePending;

    private static void FlushSaveRequest()
    {
        if (!_savePending) return;
        _savePending = false;
        SaveStorage();
    }

    /// <summary>Writes the storage record's properties to the save now (atomically). Without a record there is nothing to save.</summary>
    public static bool SaveStorage()
    {
        var record = StorageRecord;
        if (record == null)
        {
            Log.Debug("[Orvasti] SaveStorage: no storage record is registered.");
            return false;
        }
        var root = new JObject();
        foreach (var p in record.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || p.GetIndexParameters().Length > 0) continue;
            try
            {
                var v = p.GetValue(record);
                root[p.Name] = v == null ? JValue.CreateNull() : JToken.FromObject(v);
            }
            catch (Exception ex)
            {
                Log.Warning($"[Orvasti] Storage value {p.Name} could not be read: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
            }
        }
        var text = root.ToString(Formatting.Indented);
        if (!PlatformFiles.IsEnabled)
        {
            _memoryStorage = text;
            return true;
        }
        return PlatformFiles.WriteAtomic(PlatformFiles.PathOf(StorageFileName), text);
    }

    private static string? ReadStorageText()
    {
        if (!PlatformFiles.IsEnabled) return _memoryStorage;
        var path = PlatformFiles.PathOf(StorageFileName);
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Orvasti] The saved record could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Sets each member of <paramref name="values"/> on the record's property of that name; gives how many applied.</summary>
    private static int Apply(IOrvastiStorage record, JObject values)
    {
        int applied = 0;
        foreach (var p in record.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite || p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            var token = values.GetValue(p.Name, StringComparison.Ordinal) ?? values.GetValue(p.Name, StringComparison.OrdinalIgnoreCase);
            if (token == null) continue;
            try
            {
                p.SetValue(record, token.ToObject(p.PropertyType, Serializer));
                applied++;
            }
            catch (Exception ex)
            {
                Log.Warning($"[Orvasti] Storage value {p.Name} could not be applied: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
            }
        }
        return applied;
    }

    // ---- server-side grants ----

    /// <summary>
    /// Writes grant values into the storage record by property name and raises <see cref="OnCollectibleClaimed"/>,
    /// as the publisher's server does. Without a storage record the grants cannot land and are refused (false).
    /// </summary>
    public static bool ClaimCollectibles(JObject grants)
    {
        var record = StorageRecord;
        if (record == null)
        {
            Log.Warning("[Orvasti] Grants arrived but no storage record is registered; they were not applied.");
            return false;
        }
        int applied = Apply(record, grants);
        Log.Info($"[Orvasti] Collectibles claimed ({applied} grants).");
        Raise(CollectibleClaimed.Handlers, "collectible claimed");
        return true;
    }

    /// <summary>Takes "collectible-grants.json" from the data folder once (it is renamed when taken).</summary>
    public static bool ClaimGrantsFromFile()
    {
        if (!PlatformFiles.IsEnabled) return false;
        var path = PlatformFiles.PathOf(GrantsFileName);
        if (!File.Exists(path)) return false;
        JObject grants;
        try { grants = JObject.Parse(File.ReadAllText(path)); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Orvasti] {GrantsFileName} could not be read ({ex.Message}); it stays where it is.");
            return false;
        }
        if (StorageRecord == null)
        {
            Log.Warning($"[Orvasti] {GrantsFileName} waits: no storage record is registered yet.");
            return false;
        }
        try { File.Move(path, path + ".claimed-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // applying grants that cannot be marked as taken would apply them again on the next start
            Log.Error($"[Orvasti] {GrantsFileName} could not be marked as taken ({ex.Message}); not applied.");
            return false;
        }
        return ClaimCollectibles(grants);
    }

    // ---- views ----

    public static void ShowSettingsView() => Log.Info("[Orvasti] Settings and privacy view requested (not available on this desktop).");

    public static void ShowFAQ() => Log.Info("[Orvasti] Help view requested (not available on this desktop).");

    // ---- internet connection ----

    private static void PollConnection()
    {
        bool now = IsInternetConnected;
        if (now == _lastConnected) return;
        _lastConnected = now;
        Log.Info($"[Orvasti] Internet connection: {(now ? "connected" : "offline")}");
        var h = ConnectionChanged.Handlers;
        if (h == null) return;
        try { h(now); }
        catch (Exception ex) { Log.Error($"[Orvasti] A handler of the connection event failed: {ex}"); }
    }

    private static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"[Orvasti] A handler of the {what} event failed: {ex}"); }
        }
    }

    private static void Reset()
    {
        CoreExists = false;
        IsInitialized = false;
        StorageRecord = null;
        _memoryStorage = null;
        _savePending = false;
        _remote = null;
        _lastConnected = IsInternetConnected;
    }
}
