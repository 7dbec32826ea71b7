/*
 * Checks how the social client starts and which profile it then holds, against the shared service
 * and the game's Prefs. A test prepares a stored profile, remote values or service faults, starts
 * the client, and pumps frames until a callback has written to the event list. That list records
 * the order of chat start, success and failure. The last tests start nothing and read the own
 * profile straight from Prefs.
 */
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

public sealed class SessionTests(ServiceFixture fixture) : SocialTest(fixture)
{
    private const string ProfileKey = SocialDataStore.MainKey + SocialInternal.PlayerDataStoreKey;

    private readonly List<string> _events = [];

    /// <summary>
    /// Ends at the first recorded event of either kind. The list must be empty beforehand, or the
    /// wait returns before this start has reported.
    /// </summary>
    private void Start(OrvastiEnvironment environment = OrvastiEnvironment.Production)
    {
        var social = Social.Instance;
        social.OnInitializeCallback = () => _events.Add("initialised");
        social.OnInitializeFailedCallback = e => _events.Add("failed: " + e);
        social.Init(new SocialConfig(environment));
        PumpUntil(() => _events.Count > 0);
    }

    /// <summary>
    /// Writes the JSON straight under the key the client reads, so a profile can exist before any
    /// start.
    /// </summary>
    private static void StoreProfile(string socialId, string name) =>
        Prefs.SetString(ProfileKey, $$"""{"player_name":"{{name}}","social_id":"{{socialId}}"}""");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStartFetchesAndStoresTheProfileOpensTheChatWhenAskedThenReports(bool chat)
    {
        Remote.Values[Social.ChatEnabledKey] = chat;
        string? storedAtCallback = null, heldAtCallback = null;
        Social.TeamChatStart = () =>
        {
            _events.Add("chat");
            return Task.CompletedTask;
        };
        // Takes both values inside the callback: the profile must already be stored and held when
        // success is reported, not merely some frames later.
        Social.Instance.OnInitializeCallback = () =>
        {
            storedAtCallback = Prefs.GetString(ProfileKey, "");
            heldAtCallback = Social.Instance.GetPlayer().socialId;
            _events.Add("initialised");
        };
        Social.Instance.Init(new SocialConfig(OrvastiEnvironment.Production));
        PumpUntil(() => _events.Contains("initialised"));

        var served = Service.Players.WithPlayer(UserId, null, p => p.SocialId);
        Assert.Equal(chat ? ["chat", "initialised"] : ["initialised"], _events);
        Assert.Equal(served, heldAtCallback);
        Assert.Contains(served, storedAtCallback);
        Assert.Single(Service.Journal.To("/proxy/api/v1/player"));
        Assert.True(Social.Instance.Internal.IsInitialized);
    }

    [Fact]
    public void ASecondStartIsRefusedYetSwitchesTheEnvironment()
    {
        Start();
        string? refused = null;
        // Set after Start, which installs a failure callback of its own.
        Social.Instance.OnInitializeFailedCallback = e => refused = e;

        Social.Instance.Init(new SocialConfig(OrvastiEnvironment.Development));
        bool saved = false;
        // The save is sent only to reveal the host in use: both environments reach the same
        // service, and only the Host header, localhost here, tells them apart.
        Social.Instance.UpdatePlayer(Social.Instance.GetPlayer(), () => saved = true, null, null);
        PumpUntil(() => saved);

        Assert.Equal("Multiple init requested", refused);
        Assert.True(Logs.Has(LogLevel.Error, "[Social] Multiple init requested"));
        Assert.Equal($"localhost:{Service.Address.Port}", Service.Journal.To("/proxy/api/v1/player/save").Single().Host);
    }

    [Fact]
    public void AStartWithoutTheServiceRunsOnAStoredProfileAndMayBeTriedAgain()
    {
        StoreProfile("stored-1", "Kept");
        Remote.Values[Social.ChatEnabledKey] = true;
        Social.TeamChatStart = () =>
        {
            _events.Add("chat");
            return Task.CompletedTask;
        };
        Service.Faults = new ServiceFaults { FailStatus = 503 };

        Start();

        Assert.Equal(["chat", "initialised"], _events);
        // Success was reported from the stored profile, yet the client does not count as
        // initialised. That is why the second start below is not refused as a multiple init.
        Assert.False(Social.Instance.Internal.IsInitialized);
        Assert.Equal("Kept", Social.Instance.GetPlayer().playerName);

        Service.Faults = ServiceFaults.None;
        // Without this the second Start would find the old events and stop waiting at once.
        _events.Clear();
        Start();
        Assert.Equal(["chat", "initialised"], _events);
        Assert.True(Social.Instance.Internal.IsInitialized);
        // The journal counts the request answered with 503 as well as the one that succeeded.
        Assert.Equal(2, Service.Journal.To("/proxy/api/v1/player").Count);
    }

    [Fact]
    public void AStartWithoutTheServiceAndWithoutAProfileFails()
    {
        // The msg of the error body, not the status code, is the text that reaches the callback
        // and the log.
        Service.Faults = new ServiceFaults { FailStatus = 500, FailBody = """{"error_code":5000,"msg":"Service down"}""" };

        Start();

        Assert.Equal(["failed: Service down"], _events);
        Assert.Equal(2, Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "[Social] Service down"));
    }

    [Fact]
    public void AnAnswerWithoutAProfileKeepsTheStoredOne()
    {
        StoreProfile("stored-2", "Kept");
        // 201 is a success status, so this start takes the path of an answer that lacks a profile,
        // not that of a failed request.
        Service.Faults = new ServiceFaults { FailStatus = 201 };

        Start();

        Assert.Equal(["initialised"], _events);
        Assert.Equal("stored-2", Social.Instance.GetPlayer().socialId);
        Assert.Contains("stored-2", Prefs.GetString(ProfileKey, ""));
    }

    /// <summary>
    /// Nothing stored, a stored JSON null, and JSON that breaks off in the middle.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("{\"player_name\": ")]
    public void WithoutAUsableStoredProfileTheOwnProfileIsEmpty(string? stored)
    {
        if (stored != null) Prefs.SetString(ProfileKey, stored);

        var player = Social.Instance.GetPlayer();

        Assert.Null(player.playerName);
        Assert.Null(player.socialId);
        Assert.Equal("", player.profilePicture);
        Assert.Equal(0, player.status + player.badge + player.serverId);
        Assert.Null(player.team);
        // Reading leaves the store as it was: no key is created, and an unusable value is not
        // deleted.
        Assert.Equal(stored == null, !Prefs.HasKey(ProfileKey));
        // Only the broken JSON logs an error. For a missing value the comparison of null with true
        // is false, and the JSON null does not start with a brace.
        Assert.Equal(stored?.StartsWith('{') == true, Logs.Has(LogLevel.Error, "[TournamentDataStoreInternalJson]"));
        Assert.Empty(Service.Journal.Entries);
    }

    [Fact]
    public void CallersGetCopiesOfTheOwnProfile()
    {
        StoreProfile("stored-3", "Kept");

        var copy = Social.Instance.GetPlayer();
        // Were the held object handed out, this change would show in the next read.
        copy.playerName = "Changed";

        Assert.Equal("Kept", Social.Instance.GetPlayer().playerName);
        Assert.NotSame(Social.Instance.Internal.GetPlayerAsync(), Social.Instance.GetPlayer());
    }
}
