/*
 * Gives each derived test class a headless host with the game's set-up applied, and undoes the
 * global changes in Dispose. The constructor runs before each test and Dispose after it, since
 * xUnit builds a new instance per test. Host, log level and culture are shared state outside the
 * instance, so a derived class that overrides Dispose must still call the base.
 */
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Foundation;

/// <summary>A fresh headless host per test, a log capture, the invariant culture, and an optional private data folder.</summary>
public abstract class FoundationFixture : IDisposable
{
    protected readonly GameHost Host;
    protected readonly CapturingSink Logs;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to invariant.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private string? _dataDir;

    protected FoundationFixture(bool dataFolder = false)
    {
        Log.ConsoleEnabled = false;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (dataFolder)
        {
            _dataDir = Path.Combine(Path.GetTempPath(), "skelvane-foundation-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_dataDir);
            Host = GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, Seed = 12345, DataDir = _dataDir });
        }
        else Host = GameHost.CreateHeadless();
        GameSetup.Apply();
        Logs = new CapturingSink();
        Log.MinimumLevel = LogLevel.Info;
    }

    protected string DataDir => _dataDir ?? throw new InvalidOperationException("no data folder for this fixture");

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Shutdown(false);
        CultureInfo.CurrentCulture = _culture;
        Log.MinimumLevel = LogLevel.Info;
        if (_dataDir != null)
        {
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }
        GC.SuppressFinalize(this);
        // Runs last, so that a failure raised here cannot skip the clean-up above.
        LoggedErrors.VerifyTeardown();
    }
}
