namespace Skelvane.Engine;

/// <summary>
/// The one lifetime rule for static state. A static that belongs to a scene (a scene object's <c>Instance</c>, a
/// popup's <c>IsActive</c> and <c>Current</c>, a running level's flags) is kept in a <see cref="SceneStatic{T}"/>
/// declared beside the property it backs; every one goes back to its cleared value when the active scene unloads
/// (after its objects are destroyed, before <see cref="SceneManager.SceneUnloaded"/>) and when a new host starts,
/// so nothing static keeps an unloaded scene reachable. A static event is a <see cref="StaticEvent{T}"/>: its
/// handlers stay across scenes (listeners that live for the whole run keep listening) and a new host drops them;
/// a scene object that listens subscribes through <see cref="Behaviour.SubscribeUntilDestroyed"/>, so its handler
/// leaves with it and a reloaded scene never hears an event twice. Statics that are neither live for the whole run
/// (preferences, remote values, the SDK core) and say so in their summary.
/// <see cref="Entries"/> lists every one declared so far, so a test can check them all after a reload.
/// </summary>
public static class SceneStatics
{
    private static readonly object Gate = new();
    private static StaticEntry[] _entries = [];

    /// <summary>Every scene static and static event declared so far (a type declares its own when first used).</summary>
    public static IReadOnlyList<StaticEntry> Entries => Volatile.Read(ref _entries);

    internal static void Add(StaticEntry entry)
    {
        lock (Gate) _entries = [.. _entries, entry];
    }

    /// <summary>The active scene has unloaded: its statics go back to their cleared values.</summary>
    internal static void ClearSceneState()
    {
        foreach (var e in Entries)
            if (!e.IsEvent) e.Reset();
    }

    /// <summary>A new host: scene statics are cleared and static events lose every handler.</summary>
    internal static void ResetAll()
    {
        foreach (var e in Entries) e.Reset();
    }
}

/// <summary>One line of the <see cref="SceneStatics"/> table.</summary>
public abstract class StaticEntry
{
    private protected StaticEntry(string name)
    {
        Name = name;
        SceneStatics.Add(this);
    }

    /// <summary>The static it backs, as callers name it ("Level.Instance").</summary>
    public string Name { get; }

    /// <summary>A static event (kept across scenes) rather than scene state (cleared at every unload).</summary>
    public abstract bool IsEvent { get; }

    /// <summary>What it holds now: the value, or the handler list of an event.</summary>
    public abstract object? Current { get; }

    /// <summary>Holds its cleared value (no handlers, for an event).</summary>
    public abstract bool IsClear { get; }

    internal abstract void Reset();

    public override string ToString() => Name;
}

/// <summary>
/// A static that belongs to the active scene: declare it beside the property it backs,
/// <c>static readonly SceneStatic&lt;Level?&gt; RunningLevel = new("Level.Instance");</c>, and it is cleared when
/// that scene unloads.
/// </summary>
public sealed class SceneStatic<T> : StaticEntry
{
    private readonly T _cleared;

    /// <summary>The value; <paramref name="cleared"/> is what it holds before it is set and after every unload.</summary>
    public SceneStatic(string name, T cleared = default!) : base(name)
    {
        _cleared = cleared;
        Value = cleared;
    }

    public T Value { get; set; }

    public override bool IsEvent => false;
    public override object? Current => Value;
    public override bool IsClear => EqualityComparer<T>.Default.Equals(Value, _cleared);

    internal override void Reset() => Value = _cleared;
}

/// <summary>
/// A static list of the active scene's objects (those enabled now, say): declared like a <see cref="SceneStatic{T}"/>,
/// emptied when that scene unloads, so a list its objects leave on their own never outlives them either.
/// </summary>
public sealed class SceneList<T> : StaticEntry
{
    public SceneList(string name, int capacity = 0) : base(name) => Items = new List<T>(capacity);

    /// <summary>The list itself (one instance for the run, so callers may keep it).</summary>
    public List<T> Items { get; }

    public override bool IsEvent => false;
    public override object? Current => Items;
    public override bool IsClear => Items.Count == 0;

    internal override void Reset() => Items.Clear();
}

/// <summary>
/// The handler list behind a static event: <c>public static event Action? OnX { add =&gt; X.Add(value); remove =&gt; X.Remove(value); }</c>
/// with <c>static readonly StaticEvent&lt;Action&gt; X = new("Type.OnX");</c>; raise it through <see cref="Handlers"/>.
/// </summary>
public sealed class StaticEvent<T> : StaticEntry where T : Delegate
{
    private T? _handlers;

    public StaticEvent(string name) : base(name) { }

    /// <summary>The handlers now, or null; invoke this to raise the event.</summary>
    public T? Handlers => Volatile.Read(ref _handlers);

    /// <summary>How many handlers are subscribed.</summary>
    public int Count => Handlers?.GetInvocationList().Length ?? 0;

    public void Add(T? handler)
    {
        if (handler == null) return;
        T? seen, next;
        do
        {
            seen = Volatile.Read(ref _handlers);
            next = (T)Delegate.Combine(seen, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref _handlers, next, seen), seen));
    }

    public void Remove(T? handler)
    {
        if (handler == null) return;
        T? seen, next;
        do
        {
            seen = Volatile.Read(ref _handlers);
            next = (T?)Delegate.Remove(seen, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref _handlers, next, seen), seen));
    }

    public override bool IsEvent => true;
    public override object? Current => Handlers;
    public override bool IsClear => Handlers == null;

    internal override void Reset() => Volatile.Write(ref _handlers, null);
}
