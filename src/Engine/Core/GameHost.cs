namespace Skelvane.Engine;

/// <summary>The places in a frame where engine systems (input, physics, tweens) run.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame, before anything else (input is sampled here).</summary>
    BeginFrame,
    /// <summary>In each fixed step, after the behaviours' FixedUpdate (physics steps and reports contacts here).</summary>
    FixedStep,
    /// <summary>After Update and the routines.</summary>
    AfterUpdate,
    /// <summary>After LateUpdate.</summary>
    AfterLateUpdate,
    /// <summary>At the end of the frame, after end-of-frame routines and before destruction.</summary>
    EndFrame,
}

/// <summary>Options a host is created with.</summary>
public sealed class HostOptions
{
    /// <summary>Player data folder; null means <see cref="Application.DefaultDataPath"/>.</summary>
    public string? DataDir { get; set; }

    /// <summary>Keep preferences in memory only (tests).</summary>
    public bool InMemoryPreferences { get; set; }

    /// <summary>Folder of the shipped content (holding "Resources"); null means next to the executable.</summary>
    public string? ContentDir { get; set; }

    public bool Offline { get; set; }
    public int? Seed { get; set; }

    /// <summary>Keep registered scenes and templates from an earlier host of this process.</summary>
    public bool KeepRegistrations { get; set; }
}

/// <summary>
/// Runs the frame loop. The desktop program and the tests both drive one: the desktop with the window's
/// clock, tests with exact steps (<see cref="Step"/>), so the same inputs give the same frames.
/// Order of a frame: begin-frame systems, pending Starts, fixed steps (FixedUpdate, fixed-step systems,
/// fixed waits), main-thread continuations, Update, routines, after-update systems, LateUpdate,
/// after-late systems, end-of-frame routines and systems, delayed and queued destruction, scene loads.
/// </summary>
public sealed class GameHost
{
    private static readonly List<(FramePhase phase, int order, Action step)> Systems = new();
    private static (FramePhase phase, int order, Action step)[] _sorted = [];

    private double _fixedAccumulator;
    private readonly System.Diagnostics.Stopwatch _real = System.Diagnostics.Stopwatch.StartNew();

    public static GameHost? Current { get; private set; }

    /// <summary>
    /// Raised when a host is created; every engine module clears its static state here. Statics kept in
    /// <see cref="SceneStatics"/> are cleared just before, and at every scene unload too.
    /// </summary>
    public static event Action? Resetting;

    public HostOptions Options { get; }

    private GameHost(HostOptions options) => Options = options;

    /// <summary>Adds an engine system to a phase; lower order runs first. Systems stay across hosts.</summary>
    public static void AddSystem(FramePhase phase, int order, Action step)
    {
        lock (Systems)
        {
            if (Systems.Any(s => s.step == step)) return;
            Systems.Add((phase, order, step));
            _sorted = Systems.OrderBy(s => s.phase).ThenBy(s => s.order).ToArray();
        }
    }

    /// <summary>Tears down any earlier host and starts a fresh engine state.</summary>
    public static GameHost Create(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Current?.Shutdown(false);
        ResetStatics(options);
        Prefs.Store = options.InMemoryPreferences
            ? new MemoryPreferenceStore()
            : new FilePreferenceStore(Application.PersistentDataPath);
        Input.Init();
        var host = new GameHost(options);
        Current = host;
        Application.IsPlaying = true;
        return host;
    }

    /// <summary>A host for tests: preferences in memory, fixed seed, console logging off unless asked.</summary>
    public static GameHost CreateHeadless(HostOptions? options = null)
    {
        options ??= new HostOptions { InMemoryPreferences = true, Seed = 12345 };
        return Create(options);
    }

    private static void ResetStatics(HostOptions options)
    {
        if (!options.KeepRegistrations) Templates.Clear();
        SceneManager.Reset(options.KeepRegistrations);
        Runtime.Reset();
        Routines.Reset();
        Time.Reset();
        Application.Reset();
        MainThread.Reset();
        if (options.DataDir != null) Application.PersistentDataPath = Path.GetFullPath(options.DataDir);
        else Application.PersistentDataPath = Application.DefaultDataPath();
        if (options.ContentDir != null) Application.DataPath = Path.GetFullPath(options.ContentDir);
        else Application.DataPath = Path.Combine(AppContext.BaseDirectory, "content");
        if (options.Offline) Application.InternetReachability = NetworkReachability.NotReachable;
        GameRandom.Seed(options.Seed ?? Environment.TickCount);
        SceneStatics.ResetAll();
        var handlers = Resetting;
        if (handlers != null)
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action)d)(); }
                catch (Exception ex) { Log.Error($"Exception while resetting an engine module: {ex}"); }
            }
    }

    /// <summary>Seconds since this host started, on the wall clock.</summary>
    public double RealTime => _real.Elapsed.TotalSeconds;

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        if (deltaSeconds < 0f || float.IsNaN(deltaSeconds)) deltaSeconds = 0f;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = deltaSeconds;
        Time.UnscaledTimeAsDouble += deltaSeconds;
        Time.RealtimeAsDouble += deltaSeconds;
        float scaled = MathF.Min(deltaSeconds, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.SetFrameDelta(scaled);
        Time.TimeAsDouble += scaled;

        var systems = _sorted;
        RunPhase(systems, FramePhase.BeginFrame);
        Runtime.FlushStarts();

        _fixedAccumulator += scaled;
        float fixedDt = Time.FixedDeltaTime;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(Time.MaximumDeltaTime / fixedDt));
        int steps = 0;
        while (_fixedAccumulator >= fixedDt - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Time.InFixedTimeStep = true;
            Time.FixedTime += fixedDt;
            Runtime.RunFixedUpdate();
            RunPhase(systems, FramePhase.FixedStep);
            Routines.StepFixed();
            Time.InFixedTimeStep = false;
        }
        if (steps == maxSteps && _fixedAccumulator > fixedDt) _fixedAccumulator = 0;

        MainThread.Pump();
        Runtime.RunUpdate();
        Routines.StepFrame();
        RunPhase(systems, FramePhase.AfterUpdate);
        Runtime.RunLateUpdate();
        RunPhase(systems, FramePhase.AfterLateUpdate);
        Routines.StepEndOfFrame();
        RunPhase(systems, FramePhase.EndFrame);

        Runtime.TickDelayedDestroys(scaled);
        Runtime.ProcessDestroyQueue();
        if (SceneManager.HasPendingLoads)
        {
            SceneManager.ProcessPendingLoads();
            Runtime.ProcessDestroyQueue();
        }
    }

    private static void RunPhase((FramePhase phase, int order, Action step)[] systems, FramePhase phase)
    {
        for (int i = 0; i < systems.Length; i++)
        {
            if (systems[i].phase != phase) continue;
            try { systems[i].step(); }
            catch (Exception ex) { Log.Error($"Exception in engine system ({phase}): {ex}"); }
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Runs frames of <paramref name="deltaSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float deltaSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaSeconds - 1e-4f);
        StepFrames(frames, deltaSeconds);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(deltaSeconds);
        }
        return condition();
    }

    public void SetFocus(bool focused) => Application.SetFocus(focused);
    public void SetPaused(bool paused) => Application.SetPaused(paused);

    public bool QuitRequested => Application.QuitRequested;

    /// <summary>Ends the run: quit callbacks, then every object is destroyed.</summary>
    public void Shutdown(bool sendQuit = true)
    {
        if (Current != this) return;
        if (sendQuit)
        {
            Runtime.SendQuit();
            try { Application.RaiseQuitting(); }
            catch (Exception ex) { Log.Error($"Exception in Application.Quitting: {ex}"); }
        }
        SceneManager.UnloadAll();
        Prefs.Save();
        Application.IsPlaying = false;
        ShuttingDown?.Invoke();
        Current = null;
    }

    /// <summary>Raised at the end of <see cref="Shutdown"/> (the preference store saves here).</summary>
    public static event Action? ShuttingDown;
}
