/*
 * Runs the desktop start sequence in a real temporary folder and checks that remote values reach
 * RemoteDefaultConfig.Shared. Each test creates a GameHost, calls GameSetup.Apply and then syncs,
 * with the values coming from the default file in the data folder or from a file named by an
 * option. The host, the file path and the time host are static, so Dispose shuts down the one and
 * puts the other two back.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Platform;

/// <summary>The desktop's road: preferences on disk, a remote-values file in the data folder or named on the command line.</summary>
public sealed class DesktopStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skelvane-desktop-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the earlier path and not
    /// the null assigned there.
    /// </summary>
    private readonly string? _file = OrvastiRemoteConfig.FilePath;
    private readonly string? _host = ServerTimer.ServiceHost;
    private readonly CapturingSink _logs;

    public DesktopStartTests()
    {
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(_dir);
        OrvastiRemoteConfig.FilePath = null;
        _logs = new CapturingSink();
    }

    public void Dispose()
    {
        _logs.Dispose();
        GameHost.Current?.Shutdown(false);
        OrvastiRemoteConfig.FilePath = _file;
        ServerTimer.ServiceHost = _host;
        // An IOException here leaves the folder behind instead of failing a test that has already
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheDataFolderFileTakesEffectAtTheSync()
    {
        // The quoted "6" checks that text holding a number still fills an integer field.
        File.WriteAllText(Path.Combine(_dir, OrvastiRemoteConfig.DefaultFileName), """{ "main_menu_return_level": 1, "life_max_amount": "6" }""");
        var host = GameHost.Create(new HostOptions { DataDir = _dir });
        GameSetup.Apply();
        Orvasti.Init(false, false);
        host.Step(0.016f);

        Assert.True(MorvRemoteConfig.SyncAllRemoteValues(RemoteDefaultConfig.Shared));

        Assert.Equal(1, RemoteDefaultConfig.Shared.mainMenuReturnLevel);
        Assert.Equal(6, RemoteDefaultConfig.Shared.lifeMaxAmount);
        Assert.True(_logs.Has(LogLevel.Info, "Remote config values synced into defaults."));
    }

    [Fact]
    public void CommandLineOptionsNameTheFileAndTheTimeHost()
    {
        var file = Path.Combine(_dir, "try.json");
        File.WriteAllText(file, """{ "life_regen_duration": 60 }""");
        GameHost.Create(new HostOptions { DataDir = _dir });
        GameSetup.Apply();
        // The spaces around the host name show that the option is trimmed before it is stored.
        FoundationOptions.Apply(new Dictionary<string, string> { ["remote-config"] = file, ["time-host"] = " time.test " });
        Assert.Equal("time.test", ServerTimer.ServiceHost);
        Assert.True(MorvRemoteConfig.SyncAllRemoteValues(RemoteDefaultConfig.Shared));
        Assert.Equal(60, RemoteDefaultConfig.Shared.lifeRegenDuration);
    }
}
