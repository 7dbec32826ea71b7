using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skelvane.Engine;

/// <summary>
/// A component with an enabled flag and the frame-loop lifecycle:
/// Awake (at creation, or first activation), OnEnable, Start (before the first frame it is active in),
/// FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, and the application callbacks.
/// Only the callbacks a type overrides are scheduled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started;
    internal bool Registered; // active and enabled: in the loop's lists
    internal bool StartQueued;
    internal readonly LoopFlags Flags;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;

    protected Behaviour()
    {
        Flags = LoopFlagsOf(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || IsDestroying || !Awoken) return;
            if (value && GameObject.ActiveInHierarchy) Runtime.Enable(this);
            else if (!value && Registered) Runtime.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => Registered;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool p) => OnApplicationPause(p);
    internal void CallFocus(bool f) => OnApplicationFocus(f);
    internal void CallQuit() => OnApplicationQuit();

    internal override void InternalAwake()
    {
        base.InternalAwake();
        Runtime.Guard(this, static b => b.CallAwake(), "Awake");
    }

    internal override void InternalActivate()
    {
        if (_enabled && !Registered) Runtime.Enable(this);
    }

    internal override void InternalDeactivate()
    {
        if (Registered) Runtime.Disable(this);
    }

    internal override void InternalDestroy()
    {
        if (Awoken) Runtime.Guard(this, static b => b.CallOnDestroy(), "OnDestroy");
        var undo = _unsubscribes;
        if (undo == null) return;
        _unsubscribes = null;
        for (int i = 0; i < undo.Count; i++)
        {
            try { undo[i](); }
            catch (Exception ex) { Log.Error($"Exception in {GetType().Name} leaving a static event on '{Name}': {ex}"); }
        }
    }

    // ---- static events ----

    private List<Action>? _unsubscribes;

    /// <summary>
    /// How a scene object listens to a static event: runs <paramref name="subscribe"/> now and
    /// <paramref name="unsubscribe"/> when this behaviour is destroyed (its scene unloading included), so a
    /// reloaded scene never hears an event twice. Call it once per event, from Awake or Start:
    /// <c>SubscribeUntilDestroyed(() =&gt; CurrentGame.OnLifeUpdated += OnLives, () =&gt; CurrentGame.OnLifeUpdated -= OnLives);</c>
    /// </summary>
    protected void SubscribeUntilDestroyed(Action subscribe, Action unsubscribe)
    {
        if (IsDestroyed) return;
        subscribe();
        (_unsubscribes ??= new List<Action>(2)).Add(unsubscribe);
    }

    // ---- resumable routines ----

    /// <summary>Starts a routine owned by this behaviour; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Routines.Stop(routine);

    public void StopAllCoroutines() => Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless this behaviour is gone.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    private static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    // ---- which callbacks a type overrides ----

    [Flags]
    internal enum LoopFlags
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        Start = 8,
        App = 16,
    }

    private static readonly ConcurrentDictionary<Type, LoopFlags> FlagCache = new();

    private static LoopFlags LoopFlagsOf(Type t) => FlagCache.GetOrAdd(t, static type =>
    {
        var f = LoopFlags.None;
        if (Overrides(type, nameof(Update))) f |= LoopFlags.Update;
        if (Overrides(type, nameof(FixedUpdate))) f |= LoopFlags.FixedUpdate;
        if (Overrides(type, nameof(LateUpdate))) f |= LoopFlags.LateUpdate;
        if (Overrides(type, nameof(Start))) f |= LoopFlags.Start;
        if (Overrides(type, nameof(OnApplicationPause), typeof(bool)) || Overrides(type, nameof(OnApplicationFocus), typeof(bool))
            || Overrides(type, nameof(OnApplicationQuit)))
            f |= LoopFlags.App;
        return f;
    });

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
