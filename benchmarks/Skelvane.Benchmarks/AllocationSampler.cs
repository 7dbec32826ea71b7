using System.Diagnostics.Tracing;

namespace Skelvane.Benchmarks;

/// <summary>
/// Which types the garbage is made of: the runtime reports a sample about every 100 KB allocated, naming the
/// type that crossed the mark; over a long run the counts point at the commonest allocations. The samples
/// arrive late on another thread, so they are matched to the measured spans by their time stamps.
/// "BENCH_TYPES=1" turns it on for the play benchmark.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly List<(DateTime at, string type)> _samples = new();
    private readonly List<(DateTime from, DateTime to)> _spans = new(1 << 16);
    private DateTime _from;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword, verbose: the allocation ticks
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (at < 0 || e.Payload[at] is not string type) return;
        lock (_samples) _samples.Add((e.TimeStamp.ToUniversalTime(), type));
    }

    public void Begin() => _from = DateTime.UtcNow;

    public void End() => _spans.Add((_from, DateTime.UtcNow));

    public void Print(int top)
    {
        Thread.Sleep(500); // the last samples are still on their way
        var counts = new Dictionary<string, int>();
        lock (_samples)
            foreach (var (at, type) in _samples)
            {
                int i = _spans.BinarySearch((at, at), Comparer<(DateTime from, DateTime to)>.Create((a, b) => a.from.CompareTo(b.from)));
                if (i < 0) i = ~i - 1;
                if (i < 0 || at > _spans[i].to) continue;
                counts[type] = counts.GetValueOrDefault(type) + 1;
            }
        foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value).Take(top))
            Console.WriteLine($"    {n,5} samples  {type}");
    }
}
