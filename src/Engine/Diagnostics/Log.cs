namespace Skelvane.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log. Messages keep their bracketed tags ("[NET][AUTH] ...") in the text.
/// Logging never throws: a failing sink is dropped for that line.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [ConsoleSink.Instance];

    /// <summary>Lowest level that reaches the sinks. Debug lines are dropped by default.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context == null ? ex.ToString() : context + ": " + ex);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message ?? "", System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must not break the game */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Console output on or off (tests usually turn it off and capture instead).</summary>
    public static bool ConsoleEnabled
    {
        get => _sinks.Contains(ConsoleSink.Instance);
        set
        {
            if (value == ConsoleEnabled) return;
            if (value) AddSink(ConsoleSink.Instance); else RemoveSink(ConsoleSink.Instance);
        }
    }
}

public sealed class ConsoleSink : ILogSink
{
    public static readonly ConsoleSink Instance = new();

    public void Write(in LogEntry entry)
    {
        var text = entry.Level switch
        {
            LogLevel.Warning => "WARN  " + entry.Message,
            LogLevel.Error => "ERROR " + entry.Message,
            LogLevel.Debug => "DEBUG " + entry.Message,
            _ => entry.Message,
        };
        if (entry.Level >= LogLevel.Warning) Console.Error.WriteLine(text);
        else Console.Out.WriteLine(text);
    }
}

/// <summary>Keeps every line in memory, for tests that assert on exact log lines.</summary>
public sealed class CapturingSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly object _gate = new();

    public CapturingSink(bool attach = true)
    {
        if (attach) Log.AddSink(this);
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public bool Has(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Dispose() => Log.RemoveSink(this);
}
