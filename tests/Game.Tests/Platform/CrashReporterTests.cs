/*
 * Checks that crash reports reach both a registered sink and a log file in the data folder, and
 * that no file appears unless platform files are switched on. Both tests call the static
 * CrashReporter directly and read the file back from the fixture's data folder.
 */
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Tests.Foundation;

namespace Skelvane.Game.Tests.Platform;

public class CrashReporterTests : FoundationFixture
{
    public CrashReporterTests() : base(dataFolder: true) { }

    [Fact]
    public void ReportsReachTheSinkAndTheCrashLog()
    {
        PlatformFiles.Enabled = true;
        using var sink = new CapturingCrashSink();
        CrashReporter.SetCustomKey("level", "Level 12");
        CrashReporter.Log("settlers ran out with 2 bricks unfilled");
        CrashReporter.RecordException(new InvalidOperationException("board mismatch"));
        // A null exception and, below, an empty key are dropped without a report, so five calls
        // leave three reports, in call order.
        CrashReporter.RecordException(null);
        CrashReporter.SetCustomKey("", "ignored");

        Assert.Equal([CrashReportKind.CustomKey, CrashReportKind.Log, CrashReportKind.Exception], sink.Reports.Select(r => r.Kind));
        Assert.Equal("level", sink.Reports[0].Key);
        Assert.Contains("board mismatch", sink.Reports[2].Text);
        Assert.Equal("Level 12", CrashReporter.CustomKeys["level"]);

        var log = File.ReadAllText(Path.Combine(DataDir, CrashReporter.FileName));
        Assert.Contains("KEY level=Level 12", log);
        Assert.Contains("LOG settlers ran out", log);
        Assert.Contains("NONFATAL System.InvalidOperationException: board mismatch", log);
    }

    [Fact]
    public void HeadlessRunsWriteNoFile()
    {
        // PlatformFiles.Enabled is not set in this test, and that alone makes the run headless.
        CrashReporter.Log("quiet");
        Assert.False(File.Exists(Path.Combine(DataDir, CrashReporter.FileName)));
    }
}
