using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// The tween runner: factories for value tweens, sequences and delayed calls, and kill or complete by
/// target or all at once. Frame and unscaled tweens advance after Update and the routines; fixed tweens
/// advance in every physics step, before the physics. A new host clears every tween.
/// Tweens created inside a tween callback start on the next pass. Exceptions in callbacks are logged;
/// an exception in a getter or setter stops that tween.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of every tween that sets none (punches and shakes excepted: they run linear).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static readonly List<TweenCore>[] Lists = [new(256), new(64), new(64)];
    private static readonly List<TweenCore> PendingMoves = new(8);
    private static int _nextId;
    internal static int MuteDepth;

    static Tweens()
    {
        GameHost.AddSystem(FramePhase.FixedStep, -50, StepFixed);
        GameHost.AddSystem(FramePhase.AfterUpdate, 0, StepFrame);
        GameHost.Resetting += Reset;
        Runtime.DestroyedNow += DropLost;
    }

    // tweens of objects destroyed outside the frame stop now instead of at the next tween pass
    private static void DropLost()
    {
        foreach (var list in Lists)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].Parent == null && list[i].TargetLost()) list[i].Active = false;
            Sweep(list);
        }
        for (int i = PendingMoves.Count - 1; i >= 0; i--)
            if (PendingMoves[i].Bucket < 0) PendingMoves.RemoveAt(i);
    }

    /// <summary>Top-level tweens alive now (sequences count once).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var list in Lists)
                for (int i = 0; i < list.Count; i++)
                    if (list[i].Active && list[i].Parent == null) n++;
            return n;
        }
    }

    // ---- factories ----

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value(ValueKind.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Integer tweens round half to even at every step (count-ups).</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Value(ValueKind.Int, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value(ValueKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value(ValueKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value(ValueKind.Color, getter, setter, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration);

    /// <summary>A float from a fixed start to an end, handed to <paramref name="setter"/> at every step.</summary>
    public static Tween Value(Action<float> setter, float from, float to, float duration)
    {
        if (setter == null) return Refuse("Tweens.Value without a setter");
        var c = Rent<ValueTween>(duration);
        c.Kind = ValueKind.Float;
        c.Setter = setter;
        c.HasStartValue = true;
        c.StartValue = new Vector4(from, 0f, 0f, 0f);
        c.EndValue = new Vector4(to, 0f, 0f, 0f);
        return new Tween(c);
    }

    private static Tween Value(ValueKind kind, Delegate? getter, Delegate? setter, Vector4 end, float duration)
    {
        if (getter == null || setter == null) return Refuse("Tweens.To without a getter or setter");
        var c = Rent<ValueTween>(duration);
        c.Kind = kind;
        c.Getter = getter;
        c.Setter = setter;
        c.EndValue = end;
        return new Tween(c);
    }

    /// <summary>An empty sequence, playing from the next update; fill it with Append, Join, Insert and the rest.</summary>
    public static Sequence Sequence() => new(Rent<SequenceCore>(0f));

    /// <summary>Calls <paramref name="callback"/> once <paramref name="delay"/> seconds have passed (as the tween's OnComplete).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        if (callback == null) return Refuse("Tweens.DelayedCall without a callback");
        var c = Rent<CallTween>(delay);
        c.CompleteCallback = callback;
        return new Tween(c);
    }

    // ---- kill and complete ----

    /// <summary>
    /// Kills the tweens whose target is <paramref name="target"/> (for a game object, also those of its
    /// components), completing them first when asked. Tweens inside sequences go with their sequence.
    /// </summary>
    public static int Kill(object? target, bool complete = false) => ForTarget(target, complete ? Op.KillComplete : Op.Kill, true);

    /// <summary>Completes the tweens of <paramref name="target"/> (see <see cref="Kill"/>).</summary>
    public static int Complete(object? target, bool withCallbacks = true) =>
        ForTarget(target, withCallbacks ? Op.Complete : Op.CompleteQuiet, true);

    public static int KillAll(bool complete = false) => ForTarget(null, complete ? Op.KillComplete : Op.Kill, false);

    /// <summary>Completes every tween; without callbacks no OnComplete (nor any other callback) runs.</summary>
    public static int CompleteAll(bool withCallbacks = true) => ForTarget(null, withCallbacks ? Op.Complete : Op.CompleteQuiet, false);

    private enum Op { Kill, KillComplete, Complete, CompleteQuiet }

    private static int ForTarget(object? target, Op op, bool byTarget)
    {
        if (byTarget && target == null) return 0;
        int count = 0;
        foreach (var list in Lists)
        {
            // callbacks may add tweens; those are left alone
            for (int i = 0, n = list.Count; i < n; i++)
            {
                var c = list[i];
                if (!c.Active || c.Parent != null) continue;
                if (byTarget && !Matches(c.Target, target!)) continue;
                count++;
                switch (op)
                {
                    case Op.Kill: c.Active = false; break;
                    case Op.KillComplete:
                    case Op.Complete: Finish(c, true); break;
                    case Op.CompleteQuiet: Finish(c, false); break;
                }
            }
        }
        return count;
    }

    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget == null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        return target is GameObject go && tweenTarget is Component c && OwnerOf(c) == go;
    }

    private static GameObject? OwnerOf(Component c)
    {
        try { return c.GameObject; }
        catch (InvalidOperationException) { return null; }
    }

    // ---- handle operations (user code may run: setters and callbacks) ----

    internal static void Finish(TweenCore c, bool withCallbacks)
    {
        if (!withCallbacks) MuteDepth++;
        try { c.CompleteNow(); }
        catch (Exception ex) { Fault(c, ex); }
        finally
        {
            if (!withCallbacks) MuteDepth--;
        }
        c.Active = false;
    }

    internal static void Restart(TweenCore c)
    {
        try { c.RestartNow(); }
        catch (Exception ex) { Fault(c, ex); }
    }

    // ---- the loop ----

    internal static T Rent<T>(float duration) where T : TweenCore, new()
    {
        var c = TweenPool<T>.Rent();
        c.Begin(++_nextId, DefaultEase);
        c.Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        c.Bucket = (int)TweenUpdate.Frame;
        Lists[c.Bucket].Add(c);
        return c;
    }

    internal static void MoveTo(TweenCore c, TweenUpdate update)
    {
        c.UpdateMode = update;
        if (c.Bucket >= 0 && c.Bucket != (int)update) PendingMoves.Add(c);
    }

    internal static void StepFixed() => Step(TweenUpdate.Fixed, Time.FixedDeltaTime);

    internal static void StepFrame()
    {
        Step(TweenUpdate.Frame, Time.DeltaTime);
        Step(TweenUpdate.Unscaled, Time.UnscaledDeltaTime);
    }

    private static void Step(TweenUpdate update, float dt)
    {
        if (PendingMoves.Count > 0) ApplyMoves();
        var list = Lists[(int)update];
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            if (!c.Active || !c.Playing || c.Parent != null) continue;
            try { c.Advance(dt); }
            catch (Exception ex) { Fault(c, ex); }
        }
        Sweep(list);
    }

    private static void ApplyMoves()
    {
        for (int i = 0; i < PendingMoves.Count; i++)
        {
            var c = PendingMoves[i];
            int to = (int)c.UpdateMode;
            if (c.Bucket < 0 || c.Bucket == to) continue;
            Lists[c.Bucket].Remove(c);
            c.Bucket = to;
            Lists[to].Add(c);
        }
        PendingMoves.Clear();
    }

    /// <summary>Drops dead and nested cores from a list; dead top-level ones go back to their pools.</summary>
    private static void Sweep(List<TweenCore> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c.Active && c.Parent == null)
            {
                list[w++] = c;
                continue;
            }
            c.Bucket = -1;
            if (c.Parent == null) c.Recycle();
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private static void Reset()
    {
        foreach (var list in Lists)
        {
            for (int i = 0; i < list.Count; i++) list[i].Abandon();
            list.Clear();
        }
        PendingMoves.Clear();
        MuteDepth = 0;
    }

    internal static void Fire(Action? callback, TweenCore c, string what)
    {
        if (callback == null || MuteDepth > 0) return;
        try { callback(); }
        catch (Exception ex) { Log.Error($"Exception in tween {what}{Describe(c)}: {ex}"); }
    }

    private static void Fault(TweenCore c, Exception ex)
    {
        c.Active = false;
        Log.Error($"Exception in tween{Describe(c)}, tween stopped: {ex}");
    }

    private static string Describe(TweenCore c) =>
        (c.Target ?? c.Subject) is EngineObject e ? $" on '{e.Name}'" : "";

    internal static Tween Refuse(string what)
    {
        Log.Warning($"{what}: no tween made");
        return default;
    }
}
