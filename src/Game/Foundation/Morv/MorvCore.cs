/*
 * Runs the SDK's start-up in one pass inside Awake: identity and session count, configuration,
 * module templates, manager slots, then the modules and the session events. A module starts once
 * its waiting list is empty; when it reports back, OnModuleInitialized strikes its key from the
 * other lists and starts whatever has become ready. The static properties read the slots through
 * the one live instance. After start-up, pause, focus and quit callbacks and a polling coroutine
 * keep play time and reachability current. Counters, ids and report markers are kept in Prefs.
 */
using System.Collections;
using System.Globalization;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>
/// The studio SDK's root object, alive for the whole run: session bookkeeping (count, play time, per-install id,
/// first login and retention days), the start-up modules found under the resource folder "Initializers" started in
/// dependency order, six manager slots with fallbacks, and network reachability polled every 3 seconds.
/// </summary>
public sealed class MorvCore : Behaviour
{
    public const string MorvCustomIDPrefKey = "morv-custom-guid";
    public const string SessionCountPrefKey = "morv-sdk-session-count";
    public const string SessionTimePrefKey = "morv-sdk-session-time";
    public const string FirstLoginPrefKey = "morv-first-login";
    /// <summary>
    /// The placeholder takes the day number, so day 3 is marked under "morv-retention-d3-reported".
    /// </summary>
    public const string RetentionPrefKeyFormat = "morv-retention-d{0}-reported";
    public const string InitializersFolder = "Initializers";
    public const float ReachabilityInterval = 3f;

    private static readonly int[] retentionDaysToReport = [0, 1, 3, 7];
    /// <summary>
    /// Waits in real time, so polling goes on while game time is frozen.
    /// </summary>
    private static readonly WaitForSecondsRealtime ReachabilityWait = new(ReachabilityInterval);
    /// <summary>
    /// One shared, mutable object: a change made to it would show up for each reader of the
    /// defaults.
    /// </summary>
    private static readonly MorvAppConfiguration FallbackConfiguration = new();

    /// <summary>
    /// May still point at a destroyed core; read it through Instance, which filters that case out.
    /// </summary>
    private static MorvCore? _instance;

    static MorvCore()
    {
        // The static field outlives a host reset, so it is cleared to let the next core take the
        // place.
        GameHost.Resetting += () => _instance = null;
    }

    /// <summary>
    /// Raised after the key is marked as finalized but before it leaves the waiting lists, so
    /// handlers run ahead of the modules that wait for it.
    /// </summary>
    public event Action<MorvModuleKey>? ModuleInitialized;
    public event Action<NetworkReachability>? NetworkReachabilityChanged;

    private readonly Dictionary<MorvModuleKey, BaseInitializer> _activeInitializers = new();
    // also the lock of the dependency algorithm (re-entrant: a module may finish inside its own start)
    private readonly Dictionary<MorvModuleKey, List<MorvModuleKey>> _initializationMap = new();
    /// <summary>
    /// Keeps the order of discovery, because ready modules start in this order and a dictionary
    /// promises none.
    /// </summary>
    private readonly List<MorvModuleKey> _moduleOrder = new();
    /// <summary>
    /// Has a lock of its own, so IsModuleFinalized need not wait for a pass over the modules to
    /// end.
    /// </summary>
    private readonly HashSet<MorvModuleKey> _finalizedInitializers = new();
    private readonly List<IManager> _activeManagers = new(6);
    private MorvAppConfiguration _appConfiguration = FallbackConfiguration;
    private DateTime _sessionStartTime;
    private bool _isFirstSession;
    private NetworkReachability _reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    private string _morvCustomId = "";
    private bool _isRoot;

    /// <summary>
    /// The slots are null until PopulateManagers has run; after that only the consent slot can be
    /// null.
    /// </summary>
    private IUIManager? _uiManager;
    private IAnalyticsManager? _analyticsManager;
    private IAdManager? _adManager;
    private IConsentManager? _consentManager;
    private IRemoteConfigManager? _remoteConfigManager;
    private IIAPManager? _iapManager;

    // ---- statics: the slots of the single instance ----

    public static MorvCore? Instance => _instance.Exists() ? _instance : null;

    /// <summary>The application configuration; the declared defaults when none was shipped or no core runs.</summary>
    public static MorvAppConfiguration Configuration => Instance?._appConfiguration ?? FallbackConfiguration;

    public static IUIManager? UIManager => Instance?._uiManager;
    public static IAnalyticsManager? AnalyticsManager => Instance?._analyticsManager;
    public static IAdManager? AdManager => Instance?._adManager;
    public static IConsentManager? ConsentManager => Instance?._consentManager;
    public static IRemoteConfigManager? RemoteConfigManager => Instance?._remoteConfigManager;
    public static IIAPManager? IAPManager => Instance?._iapManager;

    // ---- instance members ----

    public NetworkReachability Reachability => _reachability;
    public string MorvCustomID => _morvCustomId;
    public bool IsFirstSession => _isFirstSession;

    /// <summary>
    /// Goes to Prefs on each access; 0 means no session was counted yet, which is how Awake
    /// recognises the first one.
    /// </summary>
    public int SessionCount
    {
        get => Prefs.GetInt(SessionCountPrefKey, 0);
        private set => Prefs.SetInt(SessionCountPrefKey, value);
    }

    /// <summary>Seconds of the stretch of play that began at the last start, resume or pause.</summary>
    public float CurrentSessionTime => (float)(MorvClock.Now - _sessionStartTime).TotalSeconds;

    /// <summary>Seconds of play accumulated at past pauses and quits.</summary>
    public float SavedSessionTime
    {
        get => Prefs.GetFloat(SessionTimePrefKey, 0f);
        set => Prefs.SetFloat(SessionTimePrefKey, value);
    }

    /// <summary>
    /// The two parts do not overlap, because CloseStretch moves the open stretch into the saved sum
    /// and restarts it: 100 s saved plus 20 s open is 120 s, and after a pause it is 120 plus 0.
    /// </summary>
    public float TotalPlayTime => SavedSessionTime + CurrentSessionTime;

    public bool IsModuleFinalized(MorvModuleKey key)
    {
        lock (_finalizedInitializers) return _finalizedInitializers.Contains(key);
    }

    /// <summary>The managers in slot order (UI, analytics, ads, consent when present, remote configuration, purchases).</summary>
    public IReadOnlyList<IManager> ActiveManagers => _activeManagers;

    /// <summary>The modules in the order they were found.</summary>
    public IReadOnlyList<BaseInitializer> Modules
    {
        // Builds a new list on each call, so callers cannot disturb the start order through it.
        get
        {
            var list = new List<BaseInitializer>(_moduleOrder.Count);
            foreach (var k in _moduleOrder) list.Add(_activeInitializers[k]);
            return list;
        }
    }

    // ---- creation ----

    protected override void Awake()
    {
        // Leaves before any counter is touched, so a duplicate core does not count as a session.
        // Only the component is destroyed, not its object.
        if (Instance != null && Instance != this)
        {
            Log.Warning($"[MORV][CORE] A second MorvCore on '{Name}' was removed; the first one stays.");
            Destroy(this);
            return;
        }
        // Set before the steps below, so modules and managers they run can already reach this core
        // through the statics.
        _instance = this;
        _sessionStartTime = MorvClock.Now; // taken again once start-up is done
        _isRoot = Transform.Parent == null;
        if (_isRoot) GameObject.DontDestroyOnLoad(GameObject);
        else Log.Warning("[MORV][CORE] MorvCore is not on a root object and will not survive scene loads.");

        // Has to be read before the count is raised, or no session would look like the first.
        _isFirstSession = SessionCount == 0;
        SetUpCustomId();
        SessionCount = SessionCount + 1;
        LoadAppConfiguration();
        // Templates must be instantiated before the slots are filled, because PopulateManagers
        // searches the children of this object.
        GatherInitializers();
        PopulateManagers();
        foreach (var manager in _activeManagers)
        {
            try { manager.Initialize(); }
            catch (Exception ex) { Log.Error($"[MORV][CORE] {manager.GetType().Name}.Initialize failed: {ex}"); }
        }
        // Comes after each manager had its Initialize call. Modules without dependencies start
        // here; the others follow from OnModuleInitialized.
        CheckAndTriggerInitializers();

        if (_isFirstSession)
        {
            // Needs the analytics slot, so it cannot move above PopulateManagers.
            LogAnalytics("FirstSession", null);
            // A date already stored is kept even if the session count was lost, so retention days
            // still count from the earlier login.
            if (!Prefs.HasKey(FirstLoginPrefKey))
                Prefs.SetString(FirstLoginPrefKey, MorvClock.UtcNow.ToBinary().ToString(CultureInfo.InvariantCulture));
        }
        // The count already includes this session, so a first run sends 1, while the time covers
        // earlier stretches only. The casts choose which MorvParam slot is filled.
        LogAnalytics("NewSession", new Dictionary<string, MorvParam>
        {
            ["sessionCount"] = (long)SessionCount,
            ["sessionTime"] = (double)SavedSessionTime,
        });
        // Follows the storing of the first login date, so a first session is reported as day 0.
        ReportRetention();
        // Restarts the stretch so that the time spent on start-up is not counted as play.
        _sessionStartTime = MorvClock.Now;
        Prefs.Save();
    }

    protected override void Start()
    {
        StartCoroutine(ReachabilityRoutine());
    }

    protected override void OnDestroy()
    {
        // The test keeps a removed duplicate from clearing the reference to the core that stays.
        if (_instance == this) _instance = null;
    }

    private void SetUpCustomId()
    {
        // An id that is stored but empty counts as missing and is replaced below.
        if (Prefs.HasKey(MorvCustomIDPrefKey))
        {
            _morvCustomId = Prefs.GetString(MorvCustomIDPrefKey, "");
            if (_morvCustomId.Length > 0) return;
        }
        _morvCustomId = Guid.NewGuid().ToString("D");
        Log.Info($"[GUID] New Guid created: {_morvCustomId}");
        Prefs.SetString(MorvCustomIDPrefKey, _morvCustomId);
    }

    private void LoadAppConfiguration()
    {
        // A missing asset and a load that yields null take the same path to fresh defaults, so the
        // configuration is not null afterwards.
        var loaded = Resources.Exists(MorvAppConfiguration.ResourcePath)
            ? Resources.Load<MorvAppConfiguration>(MorvAppConfiguration.ResourcePath)
            : null;
        if (loaded == null)
        {
            Log.Error("[MORV][CORE] No app configuration is found in the project. Please create one under the folder \"MorvConfigs\" " +
                      "with the name \"AppConfiguration\". Going on with the default configuration.");
            _appConfiguration = new MorvAppConfiguration();
            return;
        }
        _appConfiguration = loaded.Normalize();
    }

    // ---- modules ----

    private void GatherInitializers()
    {
        _activeInitializers.Clear();
        _initializationMap.Clear();
        _moduleOrder.Clear();
        foreach (var template in Resources.LoadAll<Template>(InitializersFolder))
        {
            var name = ShortName(template.Name);
            // Becomes a child of the core, which puts it within reach of the slot search and ties
            // its lifetime to the core's object.
            var go = template.Instantiate(Transform);
            go.Name = name;
            var module = go.GetComponent<BaseInitializer>();
            if (module == null)
            {
                Log.Error($"[MORV][CORE] The initializer template {name} holds no module; it is ignored.");
                Discard(go);
                continue;
            }
            Log.Info($"[CORE] Found initializer: {name} ({module.GetType().FullName})");
            var key = module.ModuleKey;
            // The first module found with a key wins; a second would overwrite its entries in the
            // maps and appear twice in the order.
            if (_activeInitializers.ContainsKey(key))
            {
                Log.Error($"[MORV][CORE] Configuration error: {name} declares the module key {key}, which another module already has; it is ignored.");
                Discard(go);
                continue;
            }
            _activeInitializers[key] = module;
            // A private copy, because entries are removed as modules finish; null means no
            // dependencies. An entry leaves only when the module with that key reports back, so
            // each dependency has to name a module that is present.
            _initializationMap[key] = new List<MorvModuleKey>(module.ModuleDependencies ?? []);
            _moduleOrder.Add(key);
        }
    }

    private static string ShortName(string path)
    {
        // "Initializers/Ads" gives "Ads"; a name without a slash is returned unchanged.
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    private static void Discard(GameObject go)
    {
        go.SetActive(false); // out of the slot search at once
        Destroy(go);
    }

    private void PopulateManagers()
    {
        // A manager is whatever component under the core implements the interface. Fallback
        // objects fill the gaps, so callers with a running core need a null check for consent
        // alone.
        _activeManagers.Clear();
        _uiManager = Find<IUIManager>() ?? new DummyUIManager();
        _activeManagers.Add(_uiManager);
        _analyticsManager = Find<IAnalyticsManager>() ?? new DummyAnalyticsManager();
        _activeManagers.Add(_analyticsManager);
        _adManager = Find<IAdManager>() ?? new DummyAdManager();
        _activeManagers.Add(_adManager);
        // consent has no fallback: an empty slot is left out of the managers
        _consentManager = Find<IConsentManager>();
        if (_consentManager != null) _activeManagers.Add(_consentManager);
        else Log.Warning("[MORV][CORE] No consent manager is present; the consent slot stays empty.");
        _remoteConfigManager = Find<IRemoteConfigManager>() ?? new DummyRemoteConfigManager();
        _activeManagers.Add(_remoteConfigManager);
        _iapManager = Find<IIAPManager>() ?? new DummyIAPManager();
        _activeManagers.Add(_iapManager);
    }

    private T? Find<T>() where T : class => GameObject.GetComponentInChildren<T>();

    /// <summary>Starts every module whose waiting list is empty and that has not started yet.</summary>
    private bool CheckAndTriggerInitializers()
    {
        lock (_initializationMap)
        {
            // A module that finishes inside StartInit causes a nested pass under the same lock.
            // With A first and B waiting for A, the nested pass starts B, and this loop then finds
            // B no longer waiting.
            for (int i = 0; i < _moduleOrder.Count; i++)
            {
                var key = _moduleOrder[i];
                var waiting = _initializationMap[key];
                if (waiting.Count > 0)
                {
                    Log.Info($"[MORV] Skipping module initialization {key}. It has {waiting.Count} more dependencies to be initialized.");
                    continue;
                }
                var module = _activeInitializers[key];
                // Skips destroyed modules and those an earlier or nested pass has started, so none
                // is started twice.
                if (!module.Exists() || module.Status != BaseInitializer.InitStatus.NotStarted) continue;
                Log.Info($"[MORV] Starting initialization for {key}");
                // Subscribed before the start, because a module may finish during that very call.
                module.ModuleInitialized += OnModuleInitialized;
                try { module.StartInit(); }
                catch (Exception ex) { Log.Error($"[MORV][CORE] The module {key} failed while starting: {ex}"); }
            }
            return true;
        }
    }

    private void OnModuleInitialized(BaseInitializer module)
    {
        // Detached first, so a module that raises the event again is not handled twice.
        module.ModuleInitialized -= OnModuleInitialized;
        var key = module.ModuleKey;
        Log.Info($"[MORV] Finalized initialization for {key}");
        int finished;
        // The count is read under the same lock as the insertion, so it belongs to this module's
        // completion.
        lock (_finalizedInitializers)
        {
            _finalizedInitializers.Add(key);
            finished = _finalizedInitializers.Count;
        }
        // Handlers are called one at a time, so one that throws neither silences the rest nor
        // keeps waiting modules from starting below.
        var handlers = ModuleInitialized;
        if (handlers != null)
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<MorvModuleKey>)d)(key); }
                catch (Exception ex) { Log.Error($"[MORV][CORE] A subscriber of ModuleInitialized failed: {ex}"); }
            }
        lock (_initializationMap)
        {
            // Remove takes out one match per call; repeating it clears a dependency that was
            // listed twice, which would otherwise block its module for good.
            foreach (var waiting in _initializationMap.Values)
                while (waiting.Remove(key)) { }
            // Only the lists shrink, the map keeps its keys, so its count is the number of
            // modules: with three, a finished count of 3 means nothing is left to start.
            if (finished == _initializationMap.Count)
                Log.Info($"[MORV] All modules are initialized. Module Count: {_initializationMap.Count}");
            else
                CheckAndTriggerInitializers();
        }
    }

    // ---- sessions and retention ----

    private void LogAnalytics(string eventId, Dictionary<string, MorvParam>? parameters)
    {
        // Empty until the slots are filled. A failing manager is logged here so that it cannot
        // break off start-up, pause or quit.
        var analytics = _analyticsManager;
        if (analytics == null) return;
        try { analytics.LogEvent(eventId, parameters, 0f); }
        catch (Exception ex) { Log.Error($"[MORV][CORE] Logging {eventId} failed: {ex}"); }
    }

    /// <summary>Whole calendar days (UTC) from the first login to today; 0 when the stored date cannot be read.</summary>
    public int CalculateDay()
    {
        var text = Prefs.GetString(FirstLoginPrefKey, "");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary))
        {
            Log.Info("[Morv][Core] Can not parse the first login date: " + text);
            return 0;
        }
        DateTime first;
        // A number can parse and still hold ticks outside the range of DateTime, which FromBinary
        // rejects with this exception.
        try { first = DateTime.FromBinary(binary); }
        catch (ArgumentException)
        {
            Log.Info("[Morv][Core] Can not parse the first login date: " + text);
            return 0;
        }
        // Awake stores a UTC value, which passes unchanged; one marked as local is converted so
        // that both dates are in UTC.
        var firstUtc = first.Kind == DateTimeKind.Local ? first.ToUniversalTime() : first;
        // Compares dates, not elapsed hours: a first login at 23:50 and a start at 00:10 give day
        // 1. A clock set back to an earlier date gives a negative day, which matches no retention
        // day.
        return (int)(MorvClock.UtcNow.Date - firstUtc.Date).TotalDays;
    }

    private void ReportRetention()
    {
        int day = CalculateDay();
        Log.Info($"[Morv][Core] Login at d{day}");
        foreach (int d in retentionDaysToReport)
        {
            // Only the exact day counts: a player who returns on day 5 reports nothing, and a
            // missed day 3 is not made up.
            if (d != day) continue;
            var key = string.Format(CultureInfo.InvariantCulture, RetentionPrefKeyFormat, d);
            // The marker limits each day to one report, however many sessions start on it.
            if (Prefs.HasKey(key)) continue;
            Log.Info($"[Morv][Core] Reporting d{d} retention");
            LogAnalytics("retention_" + d.ToString(CultureInfo.InvariantCulture), null);
            Prefs.SetInt(key, 1);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CloseStretch("SessionTime");
        else
        {
            // Time in the background is not play, so the stretch starts afresh on resume.
            _sessionStartTime = MorvClock.Now;
            // The network may have changed while the game was away; this avoids waiting for the
            // next poll.
            CheckReachability();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) CheckReachability();
    }

    protected override void OnApplicationQuit() => CloseStretch("SessionTimeQuit");

    private void CloseStretch(string eventId)
    {
        var now = MorvClock.Now;
        // If the clock was set back 10 s past the start, the difference is -10; it becomes 0 so
        // the saved total cannot shrink.
        double stretch = Math.Max(0, (now - _sessionStartTime).TotalSeconds);
        SavedSessionTime += (float)stretch;
        // Without this restart, a quit after a pause would add the same seconds again.
        _sessionStartTime = now;
        // With 100 s saved before and a stretch of 20 s, "sessionTime" is 20 and "time" about 120.
        LogAnalytics(eventId, new Dictionary<string, MorvParam>
        {
            ["sessionCount"] = (long)SessionCount,
            ["sessionTime"] = stretch,
            ["time"] = SavedSessionTime + (MorvClock.Now - _sessionStartTime).TotalSeconds,
        });
        // The process may be ended while it is paused, so the new totals are written out now.
        Prefs.Save();
    }

    // ---- reachability ----

    private IEnumerator ReachabilityRoutine()
    {
        // The first check compares against this assumption: a device on a local network raises no
        // event, one that is offline or on mobile data does.
        _reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        CheckReachability();
        Log.Info($"[INTERNET] Network reachability: {_reachability}");
        while (true)
        {
            yield return ReachabilityWait;
            CheckReachability();
        }
    }

    private void CheckReachability()
    {
        var now = Application.InternetReachability;
        // Polling, resume and focus all come through here; the comparison keeps them from
        // announcing the same change twice.
        if (now == _reachability) return;
        Log.Info($"[INTERNET] Network reachability changed from {_reachability} to {now}");
        // Stored before the handlers run, so a handler that reads Reachability sees the new value.
        _reachability = now;
        var handlers = NetworkReachabilityChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<NetworkReachability>)d)(now); }
            catch (Exception ex) { Log.Error($"[MORV][CORE] A subscriber of NetworkReachabilityChanged failed: {ex}"); }
        }
    }
}
