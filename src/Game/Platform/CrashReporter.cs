using System.Globalization;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

public enum CrashReportKind { Log, CustomKey, Exception }

/// <summary>One thing handed to the crash reporter.</summary>
public readonly record struct CrashReport(CrashReportKind Kind, string Text, string? Key = null);

public interface ICrashReportSink
{
    void Write(in CrashReport report);
}

/// <summary>Keeps every report in memory, for tests.</summary>
public sealed class CapturingCrashSink : ICrashReportSink, IDisposable
{
    private readonly List<CrashReport> _reports = [];

    public CapturingCrashSink(bool attach = true)
    {
        if (attach) CrashReporter.AddSink(this);
    }

    public IReadOnlyList<CrashReport> Reports
    {
        get { lock (_reports) return _reports.ToArray(); }
    }

    public void Write(in CrashReport report)
    {
        lock (_reports) _reports.Add(report);
    }

    public void Dispose() => CrashReporter.RemoveSink(this);
}

/// <summary>
/// The crash reporter for logged anomalies. On this desktop there is no crash service: reports go to
/// "crash.log" in the data folder and to any attached sink; custom keys are kept for the run and written
/// along. Never throws.
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash.log";

    private static readonly object Gate = new();
    private static ICrashReportSink[] _sinks = [];
    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);

    static CrashReporter()
    {
        GameHost.Resetting += () =>
        {
            lock (Gate) Keys.Clear();
        };
    }

    /// <summary>The custom keys set during this run.</summary>
    public static IReadOnlyDictionary<string, string> CustomKeys
    {
        get { lock (Gate) return new Dictionary<string, string>(Keys, StringComparer.Ordinal); }
    }

    public static void AddSink(ICrashReportSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ICrashReportSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Adds a line to the report log.</summary>
    public static void Log(string message)
    {
        message ??= "";
        Write(new CrashReport(CrashReportKind.Log, message), "LOG " + message);
    }

    /// <summary>Sets a named key that later reports carry.</summary>
    public static void SetCustomKey(string key, string value)
    {
        if (string.IsNullOrEmpty(key)) return;
        value ??= "";
        lock (Gate) Keys[key] = value;
        Write(new CrashReport(CrashReportKind.CustomKey, value, key), $"KEY {key}={value}");
    }

    /// <summary>Records an exception that did not stop the game.</summary>
    public static void RecordException(Exception? exception)
    {
        if (exception == null) return;
        var text = exception.GetType().FullName + ": " + exception.Message;
        Write(new CrashReport(CrashReportKind.Exception, text), "NONFATAL " + text + (exception.StackTrace is { } st ? "\n" + st : ""));
    }

    private static void Write(in CrashReport report, string line)
    {
        Engine.Log.Debug("[CRASH] " + line);
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        PlatformFiles.AppendLine(FileName, stamp + " " + line);
        var sinks = _sinks;
        foreach (var s in sinks)
        {
            try { s.Write(report); }
            catch { /* a broken sink must not break the game */ }
        }
    }
}
