namespace Skelvane.Engine;

/// <summary>
/// Handle of a running tween. Copy it freely; once the tween has completed or been killed the handle is
/// dead: <see cref="IsActive"/> is false and every call on it does nothing (a default handle is dead too).
/// Settings are meant to be chained right after creation. Yielding a handle from a routine waits until
/// the tween ends.
/// </summary>
public readonly struct Tween : IWait
{
    internal readonly TweenCore? Core;
    internal readonly int Id;

    internal Tween(TweenCore core)
    {
        Core = core;
        Id = core.Id;
    }

    /// <summary>The core while this handle's tween lives; a tween inside a sequence dies with it.</summary>
    internal TweenCore? Live
    {
        get
        {
            var c = Core;
            if (c == null || c.Id != Id) return null;
            for (var x = c; x != null; x = x.Parent)
                if (!x.Active) return null;
            return c;
        }
    }

    /// <summary>Not yet completed or killed (a paused tween is active).</summary>
    public bool IsActive => Live != null;

    /// <summary>Active and not paused (also while waiting out its delay).</summary>
    public bool IsPlaying => Live is { Playing: true };

    /// <summary>Seconds of one loop; a speed-based tween knows it once it has started.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public object? Target => Live?.Target;

    bool IWait.KeepWaiting => IsActive;

    // ---- settings ----

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Curve = null;
        }
        return this;
    }

    /// <summary>Eases along <paramref name="curve"/>: its first to last key span the tween's time.</summary>
    public Tween SetEase(AnimationCurve? curve)
    {
        if (Live is { } c) c.Curve = curve;
        return this;
    }

    /// <summary>Seconds before the tween starts (and reads its start values). Only the first loop waits.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    public Tween SetUpdate(TweenUpdate update)
    {
        if (Live is { } c) Tweens.MoveTo(c, update);
        return this;
    }

    /// <summary>The end value is an offset from the start value (for rotations: a turn on top of the start).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c) c.Relative = relative;
        return this;
    }

    /// <summary>The duration given at creation is a speed (units, degrees or path length per second).</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Live is { } c) c.SpeedBased = speedBased;
        return this;
    }

    /// <summary>The object the tween belongs to: <see cref="Tweens.Kill"/> finds it by this, and when it is an
    /// engine object that gets destroyed the tween stops silently.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>Runs once when the tween starts playing, after its delay (again after <see cref="Restart"/>).</summary>
    public Tween OnStart(Action? callback)
    {
        if (Live is { } c) c.StartCallback = callback;
        return this;
    }

    /// <summary>Runs after every step that wrote a value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c) c.UpdateCallback = callback;
        return this;
    }

    /// <summary>Runs when the last loop ends, or on <see cref="Complete"/> with callbacks; never on a kill or a lost target.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.CompleteCallback = callback;
        return this;
    }

    // ---- control ----

    public Tween Pause()
    {
        if (Live is { } c) c.Playing = false;
        return this;
    }

    public Tween Play()
    {
        if (Live is { } c) c.Playing = true;
        return this;
    }

    /// <summary>Back to the start values and plays again, delay included.</summary>
    public Tween Restart()
    {
        if (Live is { Parent: null } c) Tweens.Restart(c);
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (c.Parent != null)
        {
            Log.Warning("A tween inside a sequence is killed with its sequence");
            return;
        }
        if (complete) Tweens.Finish(c, true);
        else c.Active = false;
    }

    /// <summary>Jumps to the end (endless loops: the end of the running loop) and ends the tween.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (Live is { Parent: null } c) Tweens.Finish(c, withCallbacks);
    }
}
