/*
 * Starts the social client against a local service and judges it by the captured log lines and the
 * service's journal of requests. One server serves the whole class, while each test gets its own
 * headless host, data folder and log sink. StartWithTheService puts credentials and host in place
 * before the client starts, and RunUntilLogged then steps frames until the awaited line appears.
 * The environment variables and the remote config path are shared by the process, so the
 * constructor and Dispose clear and restore them around each test.
 */
using System.Diagnostics;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Tools.SocialService;
using Skelvane.Tools.SocialService.Teams;

namespace Skelvane.Desktop.Tests;

/// <summary>A local social service for the start-up tests (started by xunit, outside the game thread's context).</summary>
public sealed class SocialServiceFixture : IAsyncLifetime
{
    /// <summary>
    /// The same id and secret go to the server and into the client's credentials file, so that both
    /// sides compute the same signature.
    /// </summary>
    public const string GameId = "skelvane-test";
    public const string Secret = "desktop-test-secret";

    /// <summary>
    /// Null until InitializeAsync has run; xunit awaits that before it creates the test class.
    /// </summary>
    public SocialServer Server { get; private set; } = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the tests take the real one from the server's
    /// Address.
    /// </summary>
    public async Task InitializeAsync() =>
        Server = await SocialServer.StartAsync(new SocialServerOptions { Port = 0, GameId = GameId, GameSecret = Secret });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>The game's road into the social client: a host from the command line or the environment, or none.</summary>
public sealed class SocialStartupTests : IDisposable, IClassFixture<SocialServiceFixture>
{
    private static readonly string[] Variables =
        [SocialStartup.HostVariable, OrvastiCredentials.UserIdVariable, OrvastiCredentials.GameIdVariable, OrvastiCredentials.GameSecretVariable];

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skelvane-social-start-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the values from before
    /// they are cleared. Dispose pairs them with Variables by index.
    /// </summary>
    private readonly string?[] _savedVariables = Variables.Select(Environment.GetEnvironmentVariable).ToArray();
    private readonly SocialServer _service;
    private readonly CapturingSink _logs;
    private readonly GameHost _host;

    public SocialStartupTests(SocialServiceFixture fixture)
    {
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(_dir);
        foreach (var name in Variables) Environment.SetEnvironmentVariable(name, null);
        _service = fixture.Server;
        // The server outlives a single test, and the tests count its journal entries from zero.
        _service.Reset();
        _host = GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, DataDir = _dir });
        _logs = new CapturingSink();
    }

    public void Dispose()
    {
        OrvastiRemoteConfig.FilePath = null;
        _logs.Dispose();
        _host.Shutdown(false);
        for (int i = 0; i < Variables.Length; i++) Environment.SetEnvironmentVariable(Variables[i], _savedVariables[i]);
        // A folder that is still in use is left behind and does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheOptionNamesTheHost()
    {
        var options = DesktopOptions.Parse(["--social-host", "http://127.0.0.1:5480", "--frames", "2"]);
        Assert.Equal("http://127.0.0.1:5480", options.SocialHost);
        Assert.Null(DesktopOptions.Parse([]).SocialHost);
    }

    /// <summary>
    /// The second address has no scheme, so it counts as unusable although host and port are there.
    /// </summary>
    [Theory]
    [InlineData(null, "[Social] No social host is set (--social-host or SKELVANE_SOCIAL_HOST): social features are off.")]
    [InlineData("127.0.0.1:5480", "is not an http or https address: social features are off.")]
    public void WithoutAUsableHostTheClientIsNeverStarted(string? host, string line)
    {
        Assert.False(SocialStartup.Start(host));
        // Init and three frames follow the refused start, giving a client that had started after
        // all the chance to log more than the one expected line.
        Orvasti.Init(false, false);
        _host.StepFrames(3);

        Assert.Single(_logs.Messages, m => m.StartsWith("[Social]", StringComparison.Ordinal));
        Assert.Contains(_logs.Messages, m => m.EndsWith(line, StringComparison.Ordinal));
    }

    private void StartWithTheService()
    {
        File.WriteAllText(Path.Combine(_dir, OrvastiCredentials.FileName),
            $$"""{"game_id":"{{SocialServiceFixture.GameId}}","game_secret":"{{SocialServiceFixture.Secret}}"}""");
        Environment.SetEnvironmentVariable(SocialStartup.HostVariable, _service.Address.GetLeftPart(UriPartial.Authority));

        Assert.True(SocialStartup.Start(null));
        // Start alone sends nothing; requests begin only after Init.
        Assert.Equal(0, _service.Journal.Count);
        Orvasti.Init(false, false);
    }

    /// <summary>
    /// Gives up silently after ten seconds, so each caller asserts the line itself afterwards.
    /// </summary>
    private void RunUntilLogged(string line)
    {
        var clock = Stopwatch.StartNew();
        while (!_logs.Contains(line) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Requests run on other threads in real time, while Step moves the game by a fixed
            // sixtieth of a second; without the pause the loop would spin through frames as it
            // waits.
            Thread.Sleep(1);
            _host.Step(1f / 60f);
        }
    }

    [Fact]
    public void WithAHostTheSessionStartsWithThePublisherSdkAndLogsTheProfile()
    {
        StartWithTheService();
        RunUntilLogged("[Social] Player profile: ");

        // Read from the service's own record, so the logged profile must carry the id the server
        // holds for this user.
        var socialId = _service.Players.WithPlayer(Orvasti.UserId, null, p => p.SocialId);
        Assert.Contains(_logs.Messages, m => m.StartsWith("[Social] Player profile: ", StringComparison.Ordinal) && m.Contains(socialId, StringComparison.Ordinal));
        Assert.Single(_service.Journal.Entries);
    }

    [Fact]
    public void WithTheChatSwitchedOnInTheRemoteValuesTheStartEntersTheTeamsChannelAndLogsIt()
    {
        // The user id is fixed before the start, so the client signs in as the very player who
        // joins the team below.
        Environment.SetEnvironmentVariable(OrvastiCredentials.UserIdVariable, "desktop-chat-player");
        var socialId = _service.Players.WithPlayer("desktop-chat-player", null, p => p.SocialId);
        Assert.True(_service.Teams.Join(socialId, TeamSeed.BrickBreakers).IsOk);
        OrvastiRemoteConfig.FilePath = Path.Combine(_dir, "remote.json");
        File.WriteAllText(OrvastiRemoteConfig.FilePath, """{"orvasti_chat_enabled": true}""");

        StartWithTheService();
        RunUntilLogged("[team_team-1] Channel 'connect' sent successfully for team_team-1. Marked as initialized.");

        Assert.Contains("[TeamChatManager] Initializing team chat for team team-1", _logs.Messages);
        Assert.Contains("[team_team-1] Channel 'connect' sent successfully for team_team-1. Marked as initialized.", _logs.Messages);
        Assert.DoesNotContain(_logs.Entries, e => e.Level == LogLevel.Error);
    }
}
