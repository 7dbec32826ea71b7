using System.Collections.Concurrent;

namespace Skelvane.Engine;

/// <summary>
/// The game thread's synchronisation context: continuations posted from any thread run once a frame on
/// the game thread (before Update), so awaits of HTTP and websocket calls resume inside the frame loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();

    public int OwnerThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == OwnerThreadId) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            Post(_ => { try { d(state); } finally { done.Set(); } }, null);
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted up to now (work posted while pumping waits for the next frame).</summary>
    internal void Pump()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var item))
        {
            try { item.cb(item.state); }
            catch (Exception ex) { Log.Error($"Exception in a main-thread continuation: {ex}"); }
        }
    }

    internal int PendingCount => _queue.Count;
}

public static class MainThread
{
    private static readonly List<(TaskCompletionSource tcs, int frame)> FrameWaits = new();
    private static readonly List<(TaskCompletionSource tcs, double at, bool real)> TimeWaits = new();

    public static MainThreadContext Context { get; private set; } = new();

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Context.OwnerThreadId;

    /// <summary>Queues an action for the game thread; safe from any thread.</summary>
    public static void Post(Action action) => Context.Post(static s => ((Action)s!)(), action);

    /// <summary>Completes on the next frame, on the game thread.</summary>
    public static Task NextFrame()
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.None);
        FrameWaits.Add((tcs, Time.FrameCount));
        return tcs.Task;
    }

    /// <summary>Completes after <paramref name="seconds"/> of scaled (or real) time, on the game thread.</summary>
    public static Task Delay(float seconds, bool realtime = false)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.None);
        double now = realtime ? Time.UnscaledTimeAsDouble : Time.TimeAsDouble;
        TimeWaits.Add((tcs, now + seconds, realtime));
        return tcs.Task;
    }

    internal static void Install()
    {
        Context.OwnerThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    internal static void Pump()
    {
        if (SynchronizationContext.Current != Context) Install();
        if (FrameWaits.Count > 0)
        {
            int frame = Time.FrameCount;
            for (int i = FrameWaits.Count - 1; i >= 0; i--)
            {
                if (FrameWaits[i].frame >= frame) continue;
                var t = FrameWaits[i].tcs;
                FrameWaits.RemoveAt(i);
                t.TrySetResult();
            }
        }
        if (TimeWaits.Count > 0)
        {
            for (int i = TimeWaits.Count - 1; i >= 0; i--)
            {
                var (tcs, at, real) = TimeWaits[i];
                double now = real ? Time.UnscaledTimeAsDouble : Time.TimeAsDouble;
                if (now < at) continue;
                TimeWaits.RemoveAt(i);
                tcs.TrySetResult();
            }
        }
        Context.Pump();
    }

    internal static void Reset()
    {
        FrameWaits.Clear();
        TimeWaits.Clear();
        Context = new MainThreadContext();
        Install();
    }
}
