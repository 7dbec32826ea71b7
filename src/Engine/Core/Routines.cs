using System.Collections;

namespace Skelvane.Engine;

/// <summary>A custom wait: the routine resumes once <see cref="KeepWaiting"/> is false (checked once a frame).</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after this many seconds of scaled time (stalls while the time scale is 0). Safe to cache and reuse.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of real (unscaled) time. Safe to cache and reuse.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> predicate) : IWait
{
    public bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : IWait
{
    public bool KeepWaiting => predicate();
}

/// <summary>Handle of a running routine.</summary>
public sealed class Coroutine : IWait
{
    internal readonly Behaviour? Owner;

    // the routine and the routines it waits on, innermost last: three in place, deeper nesting in an array
    private IEnumerator? _s0, _s1, _s2;
    private IEnumerator[]? _deeper;
    internal int Depth;

    internal void Push(IEnumerator e)
    {
        switch (Depth)
        {
            case 0: _s0 = e; break;
            case 1: _s1 = e; break;
            case 2: _s2 = e; break;
            default:
                _deeper ??= new IEnumerator[4];
                if (Depth - 3 == _deeper.Length) Array.Resize(ref _deeper, _deeper.Length * 2);
                _deeper[Depth - 3] = e;
                break;
        }
        Depth++;
    }

    internal IEnumerator Peek() => Depth switch
    {
        1 => _s0!,
        2 => _s1!,
        3 => _s2!,
        _ => _deeper![Depth - 4],
    };

    internal void Pop()
    {
        Depth--;
        switch (Depth)
        {
            case 0: _s0 = null; break;
            case 1: _s1 = null; break;
            case 2: _s2 = null; break;
            default: _deeper![Depth - 3] = null!; break;
        }
    }

    internal void ClearStack()
    {
        while (Depth > 0) Pop();
    }

    internal enum WaitKind { None, NextFrame, Scaled, Realtime, EndOfFrame, Fixed, Custom, Task, Routine }
    internal WaitKind Kind;
    internal double ResumeAt;
    internal IWait? Custom;
    internal Task? Task;
    internal Coroutine? Child;
    internal int LastStepFrame = -1;

    internal Coroutine(Behaviour? owner) => Owner = owner;

    public bool IsRunning { get; internal set; }
    public bool KeepWaiting => IsRunning;

    /// <summary>Raised once when the routine ends (finished, stopped, faulted or its owner gone).</summary>
    public event Action? Finished;

    internal void RaiseFinished()
    {
        var f = Finished;
        Finished = null;
        f?.Invoke();
    }
}

/// <summary>
/// The scheduler of resumable routines. Routines resume after the frame's Update (next-frame, timed and
/// custom waits), after each fixed step, or at the end of the frame; they die with their owner.
/// An exception inside a routine is logged and ends that routine only.
/// </summary>
public static class Routines
{
    private static readonly List<Coroutine> Running = new(128);
    private static bool _holes;

    public static int Count => Running.Count(r => r.IsRunning);

    /// <summary>Starts a routine that belongs to no component (it runs until it ends or is stopped).</summary>
    public static Coroutine StartGlobal(IEnumerator routine) => Start(null, routine);

    /// <summary>
    /// Wraps a nested routine so that an exception inside it ends that routine alone: <paramref name="failed"/> is
    /// told, and the routine that yields the wrapper goes on.
    /// </summary>
    public static IEnumerator Guarded(IEnumerator routine, Action<Exception> failed)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!routine.MoveNext()) yield break;
                current = routine.Current;
            }
            catch (Exception ex)
            {
                failed(ex);
                yield break;
            }
            yield return current;
        }
    }

    internal static Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        if (owner != null && (owner.IsDestroying || owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            return co;
        }
        co.IsRunning = true;
        co.Push(routine);
        Running.Add(co);
        co.LastStepFrame = Time.FrameCount;
        Advance(co);
        return co;
    }

    public static void Stop(Coroutine? co)
    {
        if (co == null || !co.IsRunning) return;
        End(co);
    }

    internal static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < Running.Count; i++)
            if (Running[i].Owner == owner && Running[i].IsRunning) End(Running[i]);
    }

    private static void End(Coroutine co)
    {
        co.IsRunning = false;
        co.ClearStack();
        co.Custom = null;
        co.Task = null;
        co.Child = null;
        _holes = true;
        co.RaiseFinished();
    }

    internal static void Reset()
    {
        Running.Clear();
        _holes = false;
    }

    /// <summary>After Update: next-frame, timed, custom, task and child waits.</summary>
    internal static void StepFrame()
    {
        int frame = Time.FrameCount;
        for (int i = 0, n = Running.Count; i < n; i++)
        {
            var co = Running[i];
            if (!co.IsRunning || co.LastStepFrame == frame) continue;
            if (!OwnerAlive(co)) { End(co); continue; }
            bool ready = co.Kind switch
            {
                Coroutine.WaitKind.None or Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.Scaled => Time.TimeAsDouble >= co.ResumeAt,
                Coroutine.WaitKind.Realtime => Time.UnscaledTimeAsDouble >= co.ResumeAt,
                Coroutine.WaitKind.Custom => !SafeKeepWaiting(co),
                Coroutine.WaitKind.Task => co.Task!.IsCompleted,
                Coroutine.WaitKind.Routine => !co.Child!.IsRunning,
                _ => false,
            };
            if (!ready) continue;
            co.LastStepFrame = frame;
            Advance(co);
        }
        Compact();
    }

    internal static void StepFixed() => StepKind(Coroutine.WaitKind.Fixed);
    internal static void StepEndOfFrame() => StepKind(Coroutine.WaitKind.EndOfFrame);

    private static void StepKind(Coroutine.WaitKind kind)
    {
        for (int i = 0, n = Running.Count; i < n; i++)
        {
            var co = Running[i];
            if (!co.IsRunning || co.Kind != kind) continue;
            if (!OwnerAlive(co)) { End(co); continue; }
            Advance(co);
        }
        Compact();
    }

    private static bool OwnerAlive(Coroutine co) =>
        co.Owner == null || (!co.Owner.IsDestroying && !co.Owner.IsDestroyed && co.Owner.GameObject.ActiveInHierarchy);

    private static bool SafeKeepWaiting(Coroutine co)
    {
        try { return co.Custom!.KeepWaiting; }
        catch (Exception ex)
        {
            Fault(co, ex);
            return true;
        }
    }

    private static void Fault(Coroutine co, Exception ex)
    {
        Log.Error($"Exception in routine{(co.Owner != null ? $" of {co.Owner.GetType().Name} on '{co.Owner.Name}'" : "")}: {ex}");
        End(co);
    }

    /// <summary>Runs the routine until its next wait.</summary>
    private static void Advance(Coroutine co)
    {
        co.Kind = Coroutine.WaitKind.None;
        co.Custom = null;
        co.Task = null;
        co.Child = null;
        while (co.IsRunning && co.Depth > 0)
        {
            var top = co.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Fault(co, ex);
                return;
            }
            if (!co.IsRunning) return; // stopped from inside
            if (!moved)
            {
                co.Pop();
                continue; // the parent resumes at once
            }
            switch (top.Current)
            {
                case null:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Kind = Coroutine.WaitKind.Scaled;
                    co.ResumeAt = Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Kind = Coroutine.WaitKind.Realtime;
                    co.ResumeAt = Time.UnscaledTimeAsDouble + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.Kind = Coroutine.WaitKind.Fixed;
                    return;
                case Coroutine child:
                    if (!child.IsRunning) continue;
                    co.Kind = Coroutine.WaitKind.Routine;
                    co.Child = child;
                    return;
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                case Task task:
                    if (task.IsCompleted) continue;
                    co.Kind = Coroutine.WaitKind.Task;
                    co.Task = task;
                    return;
                case IWait wait:
                    bool keep;
                    try { keep = wait.KeepWaiting; }
                    catch (Exception ex) { Fault(co, ex); return; }
                    if (!keep) continue;
                    co.Kind = Coroutine.WaitKind.Custom;
                    co.Custom = wait;
                    return;
                default:
                    co.Kind = Coroutine.WaitKind.NextFrame; // any other value waits one frame
                    return;
            }
        }
        if (co.IsRunning) End(co);
    }

    internal static void Compact()
    {
        if (!_holes) return;
        Running.RemoveAll(static c => !c.IsRunning);
        _holes = false;
    }
}
