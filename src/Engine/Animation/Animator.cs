namespace Skelvane.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>Called with a state's end event on components of the animator's object.</summary>
public interface IAnimationEventHandler { void OnAnimationEvent(string name); }

/// <summary>Where a layer of an animator stands: the state, its normalised time (passes so far), and a blend from the previous state.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, string? FadingFrom, float FadeWeight)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// The animation state machine of an object, without clips: it keeps per layer the current state and its
/// normalised time, follows the controller's transitions on parameters, and raises end events. The renderer
/// turns the states into simple poses. It advances after Update (and the routines), on scaled or unscaled time.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class Layer
    {
        public AnimatorState? State;
        public float Time;
        public string? FadingFrom;
        public float FadeElapsed, FadeLength;
    }

    private static readonly List<Animator> Active = new(64);

    private AnimatorController? _controller;
    private Layer[] _layers = [new Layer()];
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameterType> _types = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private int _activeIndex = -1;

    static Animator()
    {
        GameHost.AddSystem(FramePhase.AfterUpdate, 100, StepAll);
        GameHost.Resetting += () =>
        {
            foreach (var a in Active) a._activeIndex = -1;
            Active.Clear();
        };
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>0 freezes every layer; transitions on parameters still happen.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public int LayerCount => _layers.Length;

    /// <summary>Raised when a layer enters a state (layer, state).</summary>
    public event Action<Animator, int, string>? StateChanged;

    /// <summary>Raised with a state's end event, after the object's handlers had it.</summary>
    public event Action<Animator, string>? AnimationEvent;

    /// <summary>Puts every layer back in its first state and the parameters to their defaults.</summary>
    public void Rebind()
    {
        _values.Clear();
        _types.Clear();
        _triggers.Clear();
        int n = _controller?.LayerCount ?? 1;
        _layers = new Layer[n];
        for (int i = 0; i < n; i++) _layers[i] = new Layer();
        if (_controller == null) return;
        int triggers = 0;
        foreach (var (name, type, value) in _controller.Parameters)
        {
            _types[name] = type;
            if (type != AnimatorParameterType.Trigger) _values[name] = value;
            else triggers++;
        }
        // room for every declared trigger now, so that setting one in play allocates nothing
        _triggers.EnsureCapacity(triggers);
        for (int i = 0; i < n; i++)
        {
            var s = _controller.DefaultState(i);
            if (s != null) Enter(i, s, 0f, 0f);
        }
    }

    // ---- parameters ----

    public void SetTrigger(string name)
    {
        _types[name] = AnimatorParameterType.Trigger;
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Clears every trigger (set or declared).</summary>
    public void ResetAllTriggers() => _triggers.Clear();

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public bool GetBool(string name) => _values.TryGetValue(name, out var v) && v != 0f;
    public float GetFloat(string name) => _values.GetValueOrDefault(name);
    public int GetInteger(string name) => (int)_values.GetValueOrDefault(name);

    /// <summary>Parameters declared by the controller or set since, with their kinds.</summary>
    public IReadOnlyDictionary<string, AnimatorParameterType> Parameters => _types;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        _types[name] = type;
        _values[name] = value;
    }

    // ---- states ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length) return new AnimatorStateInfo("", 0f, 0f, false, null, 1f);
        var l = _layers[layer];
        float w = l.FadeLength > 0f ? Math.Clamp(l.FadeElapsed / l.FadeLength, 0f, 1f) : 1f;
        return l.State == null
            ? new AnimatorStateInfo("", 0f, 0f, false, null, 1f)
            : new AnimatorStateInfo(l.State.Name, l.Time, l.State.Length, l.State.Loop, w < 1f ? l.FadingFrom : null, w);
    }

    /// <summary>The name of the layer's current state ("" when none).</summary>
    public string CurrentState(int layer = 0) => layer >= 0 && layer < _layers.Length ? _layers[layer].State?.Name ?? "" : "";

    public bool IsInTransition(int layer) =>
        layer >= 0 && layer < _layers.Length && _layers[layer].FadeLength > 0f && _layers[layer].FadeElapsed < _layers[layer].FadeLength;

    public bool HasState(int layer, string name) => _controller?.FindState(layer, name) != null;

    /// <summary>
    /// Switches to a state at once. Layer -1 takes the first layer that has it; a normalised time of
    /// negative infinity starts a new state from 0 and leaves a state that is already playing as it is.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Go(state, layer, normalizedTime, 0f, "Play");

    /// <summary>Like <see cref="Play"/> but blending from the current state over a fraction of the new state's length.</summary>
    public void CrossFade(string state, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Go(state, layer, normalizedTimeOffset, normalizedTransitionDuration, "CrossFade");

    private void Go(string name, int layer, float time, float fade, string what)
    {
        var s = Find(name, ref layer);
        if (s == null)
        {
            Log.Warning($"[Animator] {what}: '{Name}' has no state '{name}'{(layer >= 0 ? $" on layer {layer}" : "")}");
            return;
        }
        var l = _layers[layer];
        if (float.IsNegativeInfinity(time))
        {
            if (l.State == s && fade <= 0f) return;
            time = 0f;
        }
        Enter(layer, s, float.IsFinite(time) ? time : 0f, fade);
    }

    private AnimatorState? Find(string name, ref int layer)
    {
        if (_controller == null || string.IsNullOrEmpty(name)) return null;
        if (layer < 0) layer = _controller.LayerOf(name);
        return layer >= 0 && layer < _layers.Length ? _controller.FindState(layer, name) : null;
    }

    private void Enter(int layer, AnimatorState s, float time, float fade)
    {
        var l = _layers[layer];
        l.FadingFrom = l.State?.Name;
        l.State = s;
        l.Time = time;
        l.FadeElapsed = 0f;
        l.FadeLength = l.FadingFrom != null && fade > 0f ? fade * s.Length : 0f;
        StateChanged?.Invoke(this, layer, s.Name);
    }

    // ---- the frame ----

    protected override void OnEnable()
    {
        if (_activeIndex >= 0) return;
        _activeIndex = Active.Count;
        Active.Add(this);
    }

    protected override void OnDisable()
    {
        int i = _activeIndex;
        if (i < 0) return;
        int last = Active.Count - 1;
        if (i != last)
        {
            Active[i] = Active[last];
            Active[i]._activeIndex = i;
        }
        Active.RemoveAt(last);
        _activeIndex = -1;
    }

    private static void StepAll()
    {
        for (int i = 0; i < Active.Count; i++)
        {
            var a = Active[i];
            if (a.IsDestroying || a.IsDestroyed) continue;
            try { a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception ex) { Log.Error($"Exception in Animator on '{a.Name}': {ex}"); }
        }
    }

    /// <summary>Moves every layer on by <paramref name="dt"/> seconds: time, end events, then transitions.</summary>
    internal void Advance(float dt)
    {
        if (_controller == null) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            var s = l.State;
            if (s == null) continue;
            float step = dt * Speed * s.Speed;
            if (step > 0f)
            {
                float before = l.Time;
                l.Time += step / s.Length;
                if (l.FadeLength > 0f) l.FadeElapsed += dt * Speed;
                if (s.EndEvent != null && Passes(before, l.Time, s.Loop)) RaiseEvent(s.EndEvent);
                if (l.State != s || IsDestroyed) continue; // an event handler moved it on
            }
            Transitions(i, l);
        }
    }

    private static bool Passes(float before, float after, bool loop) =>
        loop ? MathF.Floor(after) > MathF.Floor(before) && after >= 1f : before < 1f && after >= 1f;

    private void Transitions(int layer, Layer l)
    {
        var list = _controller!.Transitions;
        // any-state transitions first, then the current state's own, each in the order they were added
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if ((pass == 0) != (t.From == null)) continue;
                if (t.From != null && t.From != l.State!.Name) continue;
                var target = _controller.FindState(layer, t.To);
                if (target == null) continue;
                if (t.From == null && target == l.State && !UsesTrigger(t)) continue;
                if (t.ExitTime is float exit && l.Time < exit) continue;
                if (!Holds(t)) continue;
                var used = t.Conditions;
                for (int k = 0; k < used.Count; k++)
                    if (_types.GetValueOrDefault(used[k].Parameter) == AnimatorParameterType.Trigger) _triggers.Remove(used[k].Parameter);
                Enter(layer, target, 0f, t.Duration);
                return;
            }
    }

    // conditions by index: a foreach over the list's interface would box its enumerator every frame
    private bool UsesTrigger(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
            if (_types.GetValueOrDefault(conditions[k].Parameter) == AnimatorParameterType.Trigger) return true;
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            bool isTrigger = _types.GetValueOrDefault(c.Parameter) == AnimatorParameterType.Trigger;
            float v = isTrigger ? (_triggers.Contains(c.Parameter) ? 1f : 0f) : _values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void RaiseEvent(string name)
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventHandler h || !comps[i].IsAlive()) continue;
            try { h.OnAnimationEvent(name); }
            catch (Exception ex) { Log.Error($"Exception in {comps[i].GetType().Name}.OnAnimationEvent on '{Name}': {ex}"); }
        }
        AnimationEvent?.Invoke(this, name);
    }
}
