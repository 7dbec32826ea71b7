namespace Skelvane.Engine;

/// <summary>
/// The state of one tween. Cores are pooled: a handle (<see cref="Tween"/>) remembers the core's
/// <see cref="Id"/> and goes dead when the core is killed or reused.
/// Progress is kept as a play position (seconds after the delay), so any jump (a long frame,
/// Complete, a sequence seeking) lands on the same values as small steps would.
/// </summary>
internal abstract class TweenCore
{
    internal int Id;
    internal object? Target;
    /// <summary>The transform the tween writes to, if any; its destruction stops the tween too.</summary>
    internal Transform? Subject;
    internal SequenceCore? Parent;
    /// <summary>Index of the update list holding the core, -1 when in none.</summary>
    internal int Bucket = -1;

    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? Curve;
    internal TweenUpdate UpdateMode;
    internal bool SpeedBased;
    internal bool Relative;
    internal Action? StartCallback, UpdateCallback, CompleteCallback;

    internal bool Active;
    internal bool Playing;
    internal bool Initialized;
    internal bool StartFired;
    internal bool Completed;
    internal float DelayElapsed;
    internal float Position;

    internal void Begin(int id, Ease ease)
    {
        Id = id;
        Target = null;
        Subject = null;
        Parent = null;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = ease;
        Curve = null;
        UpdateMode = TweenUpdate.Frame;
        SpeedBased = false;
        Relative = false;
        StartCallback = UpdateCallback = CompleteCallback = null;
        Active = true;
        Playing = true;
        Initialized = false;
        StartFired = false;
        Completed = false;
        DelayElapsed = 0f;
        Position = 0f;
    }

    /// <summary>Length of all loops; infinite for endless loops.</summary>
    internal float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal int CurrentLoop => Duration <= 0f ? 0 : (int)MathF.Min(Position / Duration, int.MaxValue - 1);

    // ---- per kind ----

    /// <summary>Reads the start values; false when there is nothing to animate.</summary>
    protected virtual bool Startup() => true;

    /// <summary>Writes the value at eased progress <paramref name="t"/> of loop <paramref name="loop"/> (non-zero only for incremental loops).</summary>
    protected virtual void Apply(float t, int loop) { }

    /// <summary>What a speed-based tween's speed is measured against (units, degrees, path length).</summary>
    protected virtual float SpeedDistance() => 0f;

    /// <summary>Drops references and buffers' contents before the core goes back to its pool.</summary>
    protected virtual void ClearKind() { }

    internal abstract void ReturnToPool();

    internal virtual bool TargetLost() =>
        (Target is EngineObject e && !e.Exists()) || (Subject != null && !Subject.Exists());

    // ---- playing ----

    protected float EaseOf(float t) => Curve != null ? Easing.Evaluate(Curve, t) : Easing.Evaluate(Ease, t);

    /// <summary>Reads the start values once and raises OnStart; false when the tween died meanwhile.</summary>
    protected bool EnsureStarted()
    {
        if (!Initialized)
        {
            Initialized = true;
            if (!Startup())
            {
                Active = false;
                return false;
            }
            if (SpeedBased)
            {
                float speed = Duration;
                Duration = speed > 0f ? SpeedDistance() / speed : 0f;
            }
        }
        if (!StartFired)
        {
            StartFired = true;
            Tweens.Fire(StartCallback, this, "OnStart");
        }
        return Active;
    }

    /// <summary>Moves the play position (seconds after the delay, loops included) and writes the value there.</summary>
    internal virtual void Goto(float position)
    {
        if (!EnsureStarted()) return;
        float total = TotalDuration;
        if (position > total) position = total;
        if (position < 0f) position = 0f;
        Position = position;

        int loop;
        float frac;
        bool done;
        if (Duration <= 0f)
        {
            done = Loops >= 0;
            loop = Loops > 0 ? Loops - 1 : 0;
            frac = 1f;
        }
        else if (position >= total)
        {
            done = true;
            loop = Loops - 1;
            frac = 1f;
        }
        else
        {
            done = false;
            loop = CurrentLoop;
            frac = (position - loop * Duration) / Duration;
            if (frac > 1f) frac = 1f;
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) frac = 1f - frac;
        Apply(EaseOf(frac), LoopType == LoopType.Incremental ? loop : 0);
        Tweens.Fire(UpdateCallback, this, "OnUpdate");
        if (!done) Completed = false;
        else if (!Completed)
        {
            Completed = true;
            Tweens.Fire(CompleteCallback, this, "OnComplete");
        }
    }

    /// <summary>Back to the start values without callbacks (a looping sequence starting over).</summary>
    internal virtual void Rewind()
    {
        Position = 0f;
        Completed = false;
        if (Initialized) Apply(EaseOf(0f), 0);
    }

    /// <summary>One step of a top-level tween.</summary>
    internal void Advance(float dt)
    {
        if (TargetLost())
        {
            Active = false; // stops silently: no OnComplete for a target that is gone
            return;
        }
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return;
            dt = DelayElapsed - Delay;
        }
        float next = Position + dt;
        // summed frame times drift; a hair short of the end counts as the end
        float total = TotalDuration;
        if (next < total && total - next < EndSnap) next = total;
        Goto(next);
        if (Completed && Active) Active = false;
    }

    private const float EndSnap = 1e-5f;

    /// <summary>Jumps to the end (for endless loops: the end of the running loop).</summary>
    internal void CompleteNow()
    {
        if (TargetLost())
        {
            Active = false;
            return;
        }
        if (Loops < 0) Loops = CurrentLoop + 1;
        DelayElapsed = Delay;
        Goto(TotalDuration);
        if (Completed && Active) Active = false;
    }

    internal void RestartNow()
    {
        DelayElapsed = 0f;
        StartFired = false;
        Playing = true;
        Rewind();
    }

    /// <summary>Called when the core leaves every list: drops references, then pools it.</summary>
    internal void Recycle()
    {
        Active = false;
        ClearKind();
        Target = null;
        Subject = null;
        Parent = null;
        Curve = null;
        StartCallback = UpdateCallback = CompleteCallback = null;
        Id = 0;
        Bucket = -1;
        ReturnToPool();
    }

    /// <summary>Dropped without pooling (a new host): handles held elsewhere go dead.</summary>
    internal virtual void Abandon()
    {
        Active = false;
        Bucket = -1;
    }
}

/// <summary>Free cores of one kind.</summary>
internal static class TweenPool<T> where T : TweenCore, new()
{
    private const int MaxKept = 256;
    private static readonly Stack<T> Free = new();

    internal static T Rent() => Free.Count > 0 ? Free.Pop() : new T();

    internal static void Return(T core)
    {
        if (Free.Count < MaxKept) Free.Push(core);
    }
}

/// <summary>A tween with no value of its own: delayed calls.</summary>
internal sealed class CallTween : TweenCore
{
    internal override void ReturnToPool() => TweenPool<CallTween>.Return(this);
}
