/*
 * Keeps each scene's list of root objects and replaces the active scene by running a registered
 * builder. Asking for a load only appends an entry to a shared queue and hands back an operation.
 * ProcessPendingLoads later drains that queue: it tears down the old scene, clears scene statics,
 * builds the new scene, then completes the operation. A second, persistent scene stands beside the
 * active one, and loads leave its roots alone. Both scene fields always hold an object, so callers
 * need no null check.
 */
namespace Skelvane.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    /// <summary>
    /// The order here is the sibling order of root objects, which MoveRoot changes and RootIndexOf
    /// reports.
    /// </summary>
    private readonly List<GameObject> _roots = new(64);

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => _roots.Count;

    /// <summary>
    /// Skips roots already marked destroyed but still listed, so the array can be shorter than
    /// RootCount.
    /// </summary>
    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r.IsDestroyed).ToArray();

    /// <summary>
    /// An unfiltered copy, so a teardown loop stays valid while roots leave the list.
    /// </summary>
    internal GameObject[] RootsSnapshot() => _roots.ToArray();
    internal void AddRootInternal(GameObject go) => _roots.Add(go);
    internal void RemoveRootInternal(GameObject go) => _roots.Remove(go);
    internal bool ContainsRoot(GameObject go) => _roots.Contains(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>
    /// The index counts positions after the object is taken out: with roots A, B, C, moving A to 1
    /// gives B, A, C. Too large an index means the end, and an object that isn't a root here
    /// changes nothing.
    /// </summary>
    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}

/// <summary>
/// Scenes are built by code: a builder registered under a name and build index creates the scene's objects.
/// Loading (single mode) destroys the active scene's objects, except the persistent ones, then builds the new one.
/// Loads complete at the end of the frame they were asked in, never inside the call.
/// </summary>
public static class SceneManager
{
    private sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    private static readonly Dictionary<string, Entry> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, Entry> ByIndex = new();
    private static readonly List<(Entry entry, AsyncOperation op)> Pending = new();

    private static Scene _active = new("Untitled", -1) { IsLoaded = true };
    private static Scene _persistent = new("DontDestroyOnLoad", -1) { IsLoaded = true };

    public static Scene ActiveScene => _active;
    internal static Scene PersistentScene => _persistent;
    internal static Scene SceneForNewObjects => _active;

    /// <summary>Raised after a scene was built (its objects awake, their Starts still to come).</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed and its <see cref="SceneStatics"/> cleared.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// A name or index already in use is overwritten, so the latest registration wins.
    /// </summary>
    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        var e = new Entry(name, buildIndex, build);
        ByName[name] = e;
        ByIndex[buildIndex] = e;
    }

    public static bool IsRegistered(string name) => ByName.ContainsKey(name);

    public static int SceneCountInBuild => ByIndex.Count;

    public static AsyncOperation LoadScene(string name)
    {
        if (!ByName.TryGetValue(name, out var e))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            // Returns an operation that is already done with Succeeded false, so a routine waiting
            // on it goes on instead of hanging.
            return AsyncOperation.Failed();
        }
        return Queue(e);
    }

    public static AsyncOperation LoadScene(int buildIndex)
    {
        if (!ByIndex.TryGetValue(buildIndex, out var e))
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been registered.");
            return AsyncOperation.Failed();
        }
        return Queue(e);
    }

    public static AsyncOperation LoadSceneAsync(string name) => LoadScene(name);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => LoadScene(buildIndex);

    private static AsyncOperation Queue(Entry e)
    {
        var op = new AsyncOperation();
        Pending.Add((e, op));
        return op;
    }

    internal static IEnumerable<Scene> LoadedScenesInternal()
    {
        yield return _active;
        yield return _persistent;
    }

    internal static bool HasPendingLoads => Pending.Count > 0;

    /// <summary>Runs the loads asked for this frame; the last one asked wins the active slot.</summary>
    internal static void ProcessPendingLoads()
    {
        // The count is read again on each pass, so a load asked for by a builder or handler runs
        // in this same call. With A and B queued, A is fully built and announced, then torn down
        // for B.
        while (Pending.Count > 0)
        {
            var (entry, op) = Pending[0];
            Pending.RemoveAt(0);
            var old = _active;
            foreach (var root in old.RootsSnapshot()) Runtime.QueueDestroy(root);
            // Flushed at once so destruction finishes while the old scene is still active and its
            // statics still hold their values.
            Runtime.ProcessDestroyQueue();
            old.IsLoaded = false;
            SceneStatics.ClearSceneState();
            SafeInvoke(SceneUnloaded, old);

            var scene = new Scene(entry.Name, entry.BuildIndex) { IsLoaded = true };
            // Must be switched before the builder runs, because SceneForNewObjects reads this
            // field.
            _active = scene;
            // A throwing builder is logged and the scene stays active with whatever was built; the
            // event and the completion below still follow.
            try { entry.Build(scene); }
            catch (Exception ex) { Log.Error($"Exception while building scene '{entry.Name}': {ex}"); }
            SafeInvoke(SceneLoaded, scene);
            op.Complete();
        }
    }

    /// <summary>
    /// Calls handlers one at a time, so one that throws doesn't keep the rest from hearing the
    /// event.
    /// </summary>
    private static void SafeInvoke(Action<Scene>? ev, Scene s)
    {
        if (ev == null) return;
        foreach (var d in ev.GetInvocationList())
        {
            try { ((Action<Scene>)d)(s); }
            catch (Exception ex) { Log.Error($"Exception in scene event handler: {ex}"); }
        }
    }

    /// <summary>
    /// Swaps in empty scenes without destroying objects or raising events; UnloadAll is the one
    /// that destroys.
    /// </summary>
    internal static void Reset(bool keepRegistrations)
    {
        Pending.Clear();
        if (!keepRegistrations)
        {
            ByName.Clear();
            ByIndex.Clear();
        }
        _active = new Scene("Untitled", -1) { IsLoaded = true };
        _persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    internal static void UnloadAll()
    {
        foreach (var root in _active.RootsSnapshot()) Runtime.QueueDestroy(root);
        foreach (var root in _persistent.RootsSnapshot()) Runtime.QueueDestroy(root);
        Runtime.ProcessDestroyQueue();
        SceneStatics.ClearSceneState();
    }
}

/// <summary>Something that finishes on a later frame; routines can wait on it.</summary>
public class AsyncOperation : IWait
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }
    /// <summary>
    /// Starts true, so it tells nothing until IsDone is true.
    /// </summary>
    public bool Succeeded { get; private set; } = true;
    public float Progress => IsDone ? 1f : 0f;

    public bool KeepWaiting => !IsDone;

    /// <summary>Called when done (at once if already done).</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            // A late subscriber is called inside the subscription itself, outside the catch in
            // Complete, so its exception reaches the subscribing code.
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public void Complete(bool success = true)
    {
        // Only the first completion counts; a later call can't change Succeeded or call handlers
        // again.
        if (IsDone) return;
        IsDone = true;
        Succeeded = success;
        // IsDone is already set and the field is emptied before the call, so a handler that
        // subscribes another gets it run at once, and finished operations hold no handlers.
        var c = _completed;
        _completed = null;
        try { c?.Invoke(this); }
        catch (Exception ex) { Log.Error($"Exception in AsyncOperation.Completed: {ex}"); }
    }

    internal static AsyncOperation Failed()
    {
        var op = new AsyncOperation();
        op.Complete(false);
        return op;
    }
}
