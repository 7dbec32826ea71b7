namespace Skelvane.Engine;

/// <summary>
/// Handle of a sequence: tweens, callbacks and gaps on one timeline (see <see cref="Tweens.Sequence"/>).
/// Build it before it starts (entries added later are refused); a tween must be added right after it was
/// made, before it has played, and then belongs to the sequence. A sequence runs on linear time and
/// converts to a <see cref="Tween"/>, so sequences nest.
/// </summary>
public readonly struct Sequence : IWait
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    private SequenceCore? Live => _tween.Live as SequenceCore;

    public static implicit operator Tween(Sequence s) => s._tween;

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;

    /// <summary>Seconds of one loop: the end of the last entry.</summary>
    public float Duration => _tween.Duration;

    bool IWait.KeepWaiting => IsActive;

    // ---- building ----

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => AddTween(tween, Live?.Duration ?? 0f);

    /// <summary>Adds a tween starting with the tween added last.</summary>
    public Sequence Join(Tween tween) => AddTween(tween, Live?.LastStart ?? 0f);

    /// <summary>Adds a tween starting <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween) => AddTween(tween, at);

    public Sequence AppendCallback(Action callback) => AddCallback(callback, Live?.Duration ?? 0f);

    /// <summary>Calls <paramref name="callback"/> when the play head passes <paramref name="at"/> seconds (either way, on yoyo loops).</summary>
    public Sequence InsertCallback(float at, Action callback) => AddCallback(callback, at);

    /// <summary>A gap of <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Building("AppendInterval") is { } s && seconds > 0f) s.Duration += seconds;
        return this;
    }

    private Sequence AddTween(Tween tween, float at)
    {
        if (Building("Append") is not { } s) return this;
        if (tween.Live is not { } c)
        {
            Log.Warning("Sequence: a dead tween can't be added");
            return this;
        }
        if (c.Parent != null || c.Initialized || s.IsWithin(c))
        {
            Log.Warning("Sequence: the tween has already played, or belongs to a sequence");
            return this;
        }
        s.Add(at, c, null);
        return this;
    }

    private Sequence AddCallback(Action callback, float at)
    {
        if (Building("callback") is { } s && callback != null) s.Add(at, null, callback);
        return this;
    }

    private SequenceCore? Building(string what)
    {
        var s = Live;
        if (s == null) return null;
        if (s.Initialized)
        {
            Log.Warning($"Sequence: {what} after the sequence started is ignored");
            return null;
        }
        return s;
    }

    // ---- settings and control (as on Tween) ----

    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(TweenUpdate update) { _tween.SetUpdate(update); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence OnStart(Action? callback) { _tween.OnStart(callback); return this; }
    public Sequence OnUpdate(Action? callback) { _tween.OnUpdate(callback); return this; }
    public Sequence OnComplete(Action? callback) { _tween.OnComplete(callback); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    public Sequence Restart() { _tween.Restart(); return this; }
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Complete(bool withCallbacks = true) => _tween.Complete(withCallbacks);
}
