using System.Reflection;
using System.Runtime.CompilerServices;
using Skelvane.Engine;
using Xunit.Sdk;

namespace Skelvane.Testing;

/// <summary>
/// Fails every test during which an error is logged that the test did not announce with <see cref="Expect"/>.
/// The engine logs the exceptions it catches in callbacks (Awake, Update, routines, tweens, contacts, UI
/// listeners) as errors, and the game logs the failures it steps over; both count, so a failure that is caught
/// and logged can never let a test pass unseen. Errors logged while the test class is constructed count for
/// that test; those of a fixture's teardown count once the fixture calls <see cref="VerifyTeardown"/>.
/// </summary>
public static class LoggedErrors
{
    private static readonly object Gate = new();
    private static readonly List<string> Errors = [];
    private static readonly List<string> Expected = [];

    [ModuleInitializer]
    internal static void Attach() => Log.AddSink(new Watch());

    /// <summary>
    /// The running test expects an error whose text holds <paramref name="fragment"/>: every such error is
    /// allowed, and the test fails when none is logged.
    /// </summary>
    public static void Expect(string fragment)
    {
        lock (Gate) Expected.Add(fragment);
    }

    /// <summary>Errors logged so far in this test (expected or not), oldest first.</summary>
    public static IReadOnlyList<string> Logged
    {
        get { lock (Gate) return Errors.ToArray(); }
    }

    internal static void BeginTest()
    {
        lock (Gate) Expected.Clear();
    }

    /// <summary>Throws when an unexpected error was logged or an expected one never came; starts a new count.</summary>
    internal static void VerifyTest()
    {
        string? failure;
        lock (Gate)
        {
            var missing = Expected.Where(f => !Errors.Any(e => e.Contains(f, StringComparison.Ordinal))).ToList();
            failure = Describe(Unexpected(), missing);
            Errors.Clear();
        }
        if (failure != null) throw new XunitException(failure);
    }

    /// <summary>For a fixture's Dispose: throws when its teardown logged an error the test did not expect.</summary>
    public static void VerifyTeardown()
    {
        string? failure;
        lock (Gate)
        {
            failure = Describe(Unexpected(), []);
            Errors.Clear();
        }
        if (failure != null) throw new XunitException("During teardown: " + failure);
    }

    private static List<string> Unexpected() =>
        Errors.Where(e => !Expected.Any(f => e.Contains(f, StringComparison.Ordinal))).ToList();

    private static string? Describe(List<string> unexpected, List<string> missing)
    {
        if (unexpected.Count == 0 && missing.Count == 0) return null;
        var lines = new List<string>();
        if (unexpected.Count > 0)
        {
            lines.Add($"{unexpected.Count} unexpected error(s) logged (announce an expected one with {nameof(LoggedErrors)}.{nameof(Expect)}):");
            lines.AddRange(unexpected.Select(e => "  " + e));
        }
        if (missing.Count > 0)
        {
            lines.Add("Expected error(s) never logged:");
            lines.AddRange(missing.Select(f => "  " + f));
        }
        return string.Join(Environment.NewLine, lines);
    }

    private sealed class Watch : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level < LogLevel.Error) return;
            lock (Gate) Errors.Add(entry.Message);
        }
    }
}

/// <summary>Applies <see cref="LoggedErrors"/> to every test it covers (the test assemblies apply it to themselves).</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LoggedErrors.BeginTest();

    public override void After(MethodInfo methodUnderTest) => LoggedErrors.VerifyTest();
}
