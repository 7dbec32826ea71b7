using System.Diagnostics;
using System.Runtime.CompilerServices;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

/// <summary>One local social service on 127.0.0.1 (a free port) for the whole test run.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    public const string GameId = "skelvane-test";
    /// <summary>Made anew for every run, as no secret belongs in the repository.</summary>
    public static readonly string Secret = "test-" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    public SocialServer Server { get; private set; } = null!;

    // the service's own awaits must not wait for the frame loop of a test
    public async Task InitializeAsync() =>
        Server = await SocialServer.StartAsync(new SocialServerOptions { Port = 0, GameId = GameId, GameSecret = Secret }).ConfigureAwait(false);

    public async Task DisposeAsync() => await Server.DisposeAsync().ConfigureAwait(false);
}

[CollectionDefinition(Name)]
public sealed class ServiceCollection : ICollectionFixture<ServiceFixture>
{
    public const string Name = "social service";
}

/// <summary>Remote values a test sets by hand.</summary>
public sealed class TestRemoteValues : IRemoteValueReader
{
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? (string)v : defaultValue;
    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) ? (int)v : defaultValue;
    public float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) ? (float)v : defaultValue;
    public bool GetBool(string key, bool defaultValue) => Values.TryGetValue(key, out var v) ? (bool)v : defaultValue;
}

/// <summary>
/// A fresh headless game per test, its social client pointed at the shared service: production at 127.0.0.1,
/// development at localhost (the same service, told apart by the Host header).
/// A test waits for the end of whatever it starts. The runner puts a context of its own in place for the test method
/// and, after it, waits for every continuation posted through that context and not yet run; an await begun before the
/// method's first frame that resumes after its last one (a network answer while the method ends, which a loaded
/// machine makes likely) goes to a frame loop nobody runs any more, and the runner waits for ever.
/// </summary>
[Collection(ServiceCollection.Name)]
public abstract class SocialTest : IDisposable
{
    public const string UserId = "user-1";

    protected readonly GameHost Host;
    protected readonly CapturingSink Logs;
    protected readonly SocialServer Service;
    protected readonly TestRemoteValues Remote = new();

    protected SocialTest(ServiceFixture fixture)
    {
        Log.ConsoleEnabled = false;
        Host = GameHost.CreateHeadless();
        Logs = new CapturingSink();
        Service = fixture.Server;
        Service.Reset();
        UseCredentials(new OrvastiCredentials(UserId, ServiceFixture.GameId, ServiceFixture.Secret));
        SocialHosts.Configure(ProductionHost, DevelopmentHost);
    }

    protected string ProductionHost => $"http://127.0.0.1:{Service.Address.Port}";
    protected string DevelopmentHost => $"http://localhost:{Service.Address.Port}";

    protected void UseCredentials(OrvastiCredentials credentials) =>
        PublisherSdk.Services = new PublisherServices(credentials, Remote);

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds; the answers come over the network, so this waits in real time,
    /// and fails, naming what it waited for, after <paramref name="seconds"/>.
    /// </summary>
    protected void PumpUntil(Func<bool> done, double seconds = 10, [CallerArgumentExpression(nameof(done))] string condition = "")
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"waited {seconds} s in vain for {condition}");
            Thread.Sleep(1);
            Host.Step(1f / 60f);
        }
    }

    /// <summary>A few more frames, for what a test expects not to happen.</summary>
    protected void PumpFrames(int frames = 3)
    {
        for (int i = 0; i < frames; i++) Host.Step(1f / 60f);
    }

    public virtual void Dispose()
    {
        Social.TeamChatStart = null;
        Logs.Dispose();
        Host.Shutdown(false);
        GC.SuppressFinalize(this);
    }
}

/// <summary>Sets the credential variables for one test (unset unless given) and puts the old values back.</summary>
public sealed class CredentialVariables : IDisposable
{
    private static readonly string[] Names = [OrvastiCredentials.UserIdVariable, OrvastiCredentials.GameIdVariable, OrvastiCredentials.GameSecretVariable];
    private readonly string?[] _saved = Names.Select(Environment.GetEnvironmentVariable).ToArray();

    public CredentialVariables(string? userId = null, string? gameId = null, string? secret = null)
    {
        string?[] values = [userId, gameId, secret];
        for (int i = 0; i < Names.Length; i++) Environment.SetEnvironmentVariable(Names[i], values[i]);
    }

    public void Dispose()
    {
        for (int i = 0; i < Names.Length; i++) Environment.SetEnvironmentVariable(Names[i], _saved[i]);
    }
}
