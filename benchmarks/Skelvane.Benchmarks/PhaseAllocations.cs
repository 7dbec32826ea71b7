using Skelvane.Engine;

namespace Skelvane.Benchmarks;

/// <summary>
/// Managed bytes and time by part of the frame, read at the edges of the engine's phases: which part of a frame
/// makes garbage or takes the time. Parts: input (begin), behaviours' fixed updates, physics (the fixed-step systems), updates and routines,
/// tweens and animators (after-update systems), late updates, end of frame, and destruction and loads after it.
/// </summary>
public static class PhaseAllocations
{
    public static readonly string[] Parts = ["begin", "fixed updates", "fixed systems", "updates+routines", "after-update systems", "late updates", "end of frame", "destroy+loads"];
    public static readonly long[] Bytes = new long[Parts.Length];

    /// <summary>Frames in which the part allocated at all, and its bytes in frames under 10 KB (the quiet ones).</summary>
    public static readonly int[] Frames = new int[Parts.Length];
    public static readonly long[] QuietBytes = new long[Parts.Length];
    private static readonly long[] _frame = new long[Parts.Length];

    /// <summary>Stopwatch ticks spent in each part over the recorded frames.</summary>
    public static readonly long[] Ticks = new long[Parts.Length];
    private static readonly long[] _frameTicks = new long[Parts.Length];
    private static long _mark, _tickMark;
    private static bool _on;
    private static int _part;

    /// <summary>Installs the marks when "BENCH_PHASES=1" asks for them; true then.</summary>
    public static bool InstallIfAsked()
    {
        bool asked = Environment.GetEnvironmentVariable("BENCH_PHASES") == "1";
        if (asked) Install();
        return asked;
    }

    public static void Install()
    {
        GameHost.AddSystem(FramePhase.BeginFrame, int.MinValue, () => Mark(-1));
        GameHost.AddSystem(FramePhase.BeginFrame, int.MaxValue, () => Mark(0));
        GameHost.AddSystem(FramePhase.FixedStep, int.MinValue, () => Mark(1));
        GameHost.AddSystem(FramePhase.FixedStep, int.MaxValue, () => Mark(2));
        GameHost.AddSystem(FramePhase.AfterUpdate, int.MinValue, () => Mark(3));
        GameHost.AddSystem(FramePhase.AfterUpdate, int.MaxValue, () => Mark(4));
        GameHost.AddSystem(FramePhase.AfterLateUpdate, int.MinValue, () => Mark(5));
        GameHost.AddSystem(FramePhase.EndFrame, int.MaxValue, () => Mark(6));
    }

    /// <summary>Called right after a frame: what came after the end-of-frame systems.</summary>
    public static void FrameDone()
    {
        if (_on)
        {
            _frame[7] += GC.GetAllocatedBytesForCurrentThread() - _mark;
            _frameTicks[7] += System.Diagnostics.Stopwatch.GetTimestamp() - _tickMark;
            for (int i = 0; i < _frameTicks.Length; i++) Ticks[i] += _frameTicks[i];
            long total = 0;
            foreach (var b in _frame) total += b;
            for (int i = 0; i < _frame.Length; i++)
            {
                Bytes[i] += _frame[i];
                if (_frame[i] > 0) Frames[i]++;
                if (total < 10_000) QuietBytes[i] += _frame[i];
            }
        }
        Array.Clear(_frame);
        Array.Clear(_frameTicks);
        _on = false;
    }

    public static bool Recording;

    // the bytes since the last mark belong to the part that ended here
    private static void Mark(int endedPart)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long tick = System.Diagnostics.Stopwatch.GetTimestamp();
        if (endedPart < 0) _on = Recording;
        else if (_on)
        {
            // inside the fixed steps the parts alternate: behaviours, then systems, per step
            int part = endedPart == 1 && _part == 2 ? 1 : endedPart;
            _frame[part] += now - _mark;
            _frameTicks[part] += tick - _tickMark;
        }
        _part = endedPart;
        _mark = GC.GetAllocatedBytesForCurrentThread();
        _tickMark = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Prints the mean time of each part per frame over <paramref name="frames"/> recorded frames, and clears.</summary>
    public static void PrintTimes(int frames)
    {
        for (int i = 0; i < Parts.Length; i++)
            Console.WriteLine($"    {Parts[i],-22} {Ticks[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, frames),8:0.000} ms per frame, {Bytes[i] / (double)Math.Max(1, frames),8:0.0} B");
        Array.Clear(Ticks);
        Array.Clear(Bytes);
    }
}
