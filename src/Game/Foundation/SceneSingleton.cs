using System.Globalization;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>
/// Base of scene components that must exist once for the whole run. The first instance created becomes the
/// instance and survives scene loads; a later one loses its component at creation (the warning is traced only
/// when its <see cref="PrintTrace"/> is on). Once the instance has been destroyed, <see cref="Instance"/> gives null
/// for the rest of the run. Derived classes hook in through <see cref="SingletonAwakened"/>,
/// <see cref="SingletonStarted"/> and <see cref="SingletonDestroyed"/>.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>, new()
{
    private static T? _instance;

    /// <summary>The instance's creation step has run its hook.</summary>
    public static bool IsAwakened { get; private set; }

    /// <summary>The instance's start step has run its hook.</summary>
    public static bool IsStarted { get; private set; }

    /// <summary>The instance has been destroyed; stays set for the rest of the run (a new host clears it).</summary>
    public static bool IsInstanceDestroyed { get; private set; }

    /// <summary>Switches the trace lines of this component on.</summary>
    public bool PrintTrace;

    static SceneSingleton()
    {
        GameHost.Resetting += () =>
        {
            _instance = null;
            IsAwakened = false;
            IsStarted = false;
            IsInstanceDestroyed = false;
        };
    }

    /// <summary>The instance: the live one, else one found in the loaded scenes, else a new one; null once destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance.Exists()) return _instance;
            if (IsInstanceDestroyed) return null;
            var found = FindExistingInstance() ?? CreateNewInstance();
            _instance = found;
            return found;
        }
    }

    /// <summary>Whether a live instance exists, creating one first when asked (and never after destruction).</summary>
    public static bool IsAlive(bool forceCreate)
    {
        if (!EngineObjectExt.IsAlive(_instance) && forceCreate && !IsInstanceDestroyed) CreateNewInstance();
        return EngineObjectExt.IsAlive(_instance);
    }

    public static T? FindExistingInstance() => GameObject.FindFirstObjectByType<T>();

    /// <summary>A new object "__{type} (Singleton)" with the component; its creation step makes it the instance.</summary>
    public static T CreateNewInstance()
    {
        var go = new GameObject("__" + typeof(T).Name + " (Singleton)");
        return go.AddComponent<T>();
    }

    protected virtual void SingletonAwakened() { }
    protected virtual void SingletonStarted() { }
    protected virtual void SingletonDestroyed() { }

    /// <summary>Called on a duplicate; the base removes the duplicate's component (its object stays).</summary>
    protected virtual void NotifyInstanceRepeated() => Destroy(this);

    protected sealed override void Awake()
    {
        var self = (T)this;
        if (!_instance.Exists())
        {
            _instance = self;
            GameObject.DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
        }
        else if (!ReferenceEquals(_instance, self))
        {
            PrintWarn("Found a duplicated instance of a Singleton with type {0} in the GameObject {1}", GetType().Name, GameObject.Name);
            NotifyInstanceRepeated();
            return;
        }
        if (IsAwakened) return;
        PrintLog("Awake: {0} on {1}", typeof(T).Name, GameObject.Name);
        SingletonAwakened();
        IsAwakened = true;
    }

    protected sealed override void Start()
    {
        if (IsStarted) return;
        PrintLog("Start: {0} on {1}", typeof(T).Name, GameObject.Name);
        SingletonStarted();
        IsStarted = true;
    }

    protected sealed override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        IsInstanceDestroyed = true;
        PrintLog("Destroy: {0} on {1}", typeof(T).Name, GameObject.Name);
        SingletonDestroyed();
    }

    protected void PrintLog(string format, params object?[] args) => Print(LogLevel.Info, format, args);
    protected void PrintWarn(string format, params object?[] args) => Print(LogLevel.Warning, format, args);
    protected void PrintError(string format, params object?[] args) => Print(LogLevel.Error, format, args);

    private void Print(LogLevel level, string format, object?[] args)
    {
        if (!PrintTrace) return;
        string message;
        try { message = string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { message = format; }
        Log.Write(level, $"<b>[{Time.FrameCount}][{GetType().Name.ToUpperInvariant()}] {message} </b>");
    }
}
