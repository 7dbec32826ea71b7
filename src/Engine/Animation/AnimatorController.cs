namespace Skelvane.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a trigger or bool that is set (If) or clear (IfNot), or a number compared with a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition Trigger(string name) => new(name, AnimatorConditionMode.If);
    public static AnimatorCondition IsTrue(string name) => new(name, AnimatorConditionMode.If);
    public static AnimatorCondition IsFalse(string name) => new(name, AnimatorConditionMode.IfNot);
    public static AnimatorCondition Greater(string name, float value) => new(name, AnimatorConditionMode.Greater, value);
    public static AnimatorCondition Less(string name, float value) => new(name, AnimatorConditionMode.Less, value);
    public static AnimatorCondition EqualTo(string name, int value) => new(name, AnimatorConditionMode.Equals, value);
}

/// <summary>A named state of a layer: how long one pass takes, whether it loops, and an event raised at the end of each pass.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int layer, float length, bool loop)
    {
        Name = name;
        Layer = layer;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public int Layer { get; }

    /// <summary>Seconds for one pass at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Speed of this state on top of the animator's.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised at the end of each pass (the last key of the clip, in the platform's terms); null for none.</summary>
    public string? EndEvent { get; set; }
}

/// <summary>A move from one state (or from any state, when <see cref="From"/> is null) to another.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, float duration, float? exitTime, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Duration = duration;
        ExitTime = exitTime;
        Conditions = conditions;
    }

    public string? From { get; }
    public string To { get; }

    /// <summary>Length of the blend, as a fraction of the target state's length.</summary>
    public float Duration { get; }

    /// <summary>When set, the transition waits until the state's normalised time reaches it.</summary>
    public float? ExitTime { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }
}

/// <summary>
/// The shared description of an animation state machine (what a template gives its animators): layers of named
/// states, parameters with defaults and transitions. Each layer starts in the first state added to it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<List<AnimatorState>> _layers = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<(string name, AnimatorParameterType type, float value)> _parameters = new();

    public AnimatorController(string name = "Animator") => Name = name;

    public string Name { get; }
    public int LayerCount => Math.Max(1, _layers.Count);
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a state; a name already used on the layer gives the existing state back.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = false, int layer = 0)
    {
        if (layer < 0)
        {
            Log.Error($"[Animator] State '{name}' of '{Name}' asked for layer {layer}; put on layer 0");
            layer = 0;
        }
        while (_layers.Count <= layer) _layers.Add(new List<AnimatorState>());
        var existing = FindState(layer, name);
        if (existing != null) return existing;
        var s = new AnimatorState(name, layer, length > 0f && float.IsFinite(length) ? length : 1f, loop);
        _layers[layer].Add(s);
        return s;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters.RemoveAll(p => p.name == name);
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    /// <summary>Adds a transition; null <paramref name="from"/> means from any state of the target's layer.</summary>
    public AnimatorController AddTransition(string? from, string to, float duration = 0f, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        _transitions.Add(new AnimatorTransition(from, to, MathF.Max(0f, duration), exitTime, conditions ?? []));
        return this;
    }

    public AnimatorState? FindState(int layer, string name)
    {
        if (layer < 0 || layer >= _layers.Count) return null;
        foreach (var s in _layers[layer])
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The layer holding a state of this name, or -1.</summary>
    public int LayerOf(string name)
    {
        for (int l = 0; l < _layers.Count; l++)
            if (FindState(l, name) != null) return l;
        return -1;
    }

    public AnimatorState? DefaultState(int layer) => layer >= 0 && layer < _layers.Count && _layers[layer].Count > 0 ? _layers[layer][0] : null;

    internal IReadOnlyList<(string name, AnimatorParameterType type, float value)> Parameters => _parameters;
}
