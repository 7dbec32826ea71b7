using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>
/// Runs work on the worker thread pool or hands it back to the main thread, where the queued actions run on the
/// next frame. <see cref="RunOnMainThread"/> is safe from any thread. Part of the studio SDK's core: one for the
/// whole run, kept across scene loads.
/// </summary>
public sealed class Dispatcher : Behaviour
{
    public const string ObjectName = "Dispatcher";

    private static Dispatcher? _instance;
    private static readonly object BacklogGate = new();
    private static volatile bool _queued;
    private static List<Action> _backlog = new(8);
    private static List<Action> _actions = new(8);

    static Dispatcher()
    {
        GameHost.Resetting += () =>
        {
            _instance = null;
            lock (BacklogGate)
            {
                _backlog.Clear();
                _actions.Clear();
                _queued = false;
            }
        };
    }

    public static Dispatcher? Instance => _instance.Exists() ? _instance : null;

    /// <summary>Creates the persistent "Dispatcher" object unless one exists.</summary>
    public static Dispatcher EnsureCreated()
    {
        if (Instance != null) return Instance;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        _instance = go.AddComponent<Dispatcher>();
        return _instance;
    }

    public static void RunAsync(Action action)
    {
        if (action == null) return;
        ThreadPool.QueueUserWorkItem(static a =>
        {
            try { ((Action)a!)(); }
            catch (Exception ex) { Log.Error($"[MORV] A background action failed: {ex}"); }
        }, action);
    }

    public static void RunAsync(Action<object?> action, object? state)
    {
        if (action == null) return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try { action(state); }
            catch (Exception ex) { Log.Error($"[MORV] A background action failed: {ex}"); }
        });
    }

    public static void RunOnMainThread(Action action)
    {
        if (action == null) return;
        lock (BacklogGate)
        {
            _backlog.Add(action);
            _queued = true;
        }
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
    }

    protected override void Update()
    {
        if (!_queued) return;
        lock (BacklogGate)
        {
            (_backlog, _actions) = (_actions, _backlog);
            _queued = false;
        }
        // actions queued while these run wait for the next frame
        for (int i = 0; i < _actions.Count; i++)
        {
            try { _actions[i](); }
            catch (Exception ex) { Log.Error($"[MORV] A main-thread action failed: {ex}"); }
        }
        _actions.Clear();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
