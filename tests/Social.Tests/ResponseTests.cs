/*
 * Checks how answers of the service, good or bad, become a single callback with data or an error
 * text. The first tests feed HandleResponse and the error body reader directly, with no request.
 * The later ones send a real player request, with a fault, a closed port or a wrong secret set
 * beforehand, and pump until a callback has run. Transport errors reach the error callback of the
 * request itself, while answers that arrive pass through HandleResponse.
 */
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

public sealed class ResponseTests(ServiceFixture fixture) : SocialTest(fixture)
{
    private const string PlayerJson = """{"player_name":"Ann","social_id":"s-1"}""";

    /// <summary>
    /// A 200 passes the data on, whereas 201 succeeds with null although the response holds a
    /// player. The other two statuses end in the error callback, here with an empty text.
    /// </summary>
    [Theory]
    [InlineData(200, true, "Ann")]
    [InlineData(201, true, null)]
    [InlineData(202, false, "")]
    [InlineData(204, false, "")]
    public void HandleResponseTakesOnly200And201AsSuccess(long status, bool success, string? expected)
    {
        // The start value tells a callback that never ran from one that was given null, which is
        // the expected result for 201.
        string? got = "untouched", error = null;
        var response = new OrvastiResponse<Player> { StatusCode = status, Data = new Player { playerName = "Ann" } };

        GenericResponseOps.HandleResponse<Player>(response, p => got = p?.playerName, e => error = e);

        if (success) Assert.Equal(expected, got);
        else Assert.Equal(expected, error);
    }

    [Fact]
    public void NoResponseIsAnError()
    {
        string? error = null;
        GenericResponseOps.HandleResponse<Player>(null, _ => Assert.Fail("no data"), e => error = e);
        Assert.Equal("Response is null", error);
    }

    /// <summary>
    /// The code is 0 where the body can be read but has none, and -1 where reading fails, as with
    /// HTML or a null text. Messages are compared by their start, because the reader's own error
    /// text follows.
    /// </summary>
    [Theory]
    [InlineData("", 0, "Error code is null")]
    [InlineData("null", 0, "Error code is null")]
    [InlineData("""{"error_code":4003,"msg":"ended"}""", 4003, "ended")]
    [InlineData("""{"msg":"half"}""", 0, "half")]
    [InlineData("<html>Bad gateway</html>", -1, "Error parsing response, error: ")]
    [InlineData(null, -1, "Error parsing response, error: ")]
    public void TheErrorBodyIsReadWhateverItHolds(string? body, long code, string message)
    {
        var error = SocialUtils.GetTournamentErrorResponse(new OrvastiFailedRequest { Url = "u", StatusCode = 500, Text = body });
        Assert.Equal(code, error.ErrorCode);
        Assert.StartsWith(message, error.Message);
    }

    /// <summary>
    /// A null fault stands for the service's normal answer, and the last value is the start of the
    /// error text, null where success is expected.
    /// </summary>
    public static TheoryData<string, ServiceFaults?, bool, string?> Answers => new()
    {
        { "200", null, true, null },
        { "201 with a body", new ServiceFaults { FailStatus = 201, FailBody = PlayerJson }, true, null },
        { "404 with an error body", new ServiceFaults { FailStatus = 404, FailBody = """{"error_code":4040,"msg":"Player not found"}""" }, false, "Player not found" },
        { "503 without a body", new ServiceFaults { FailStatus = 503 }, false, "Error code is null" },
        { "malformed body", new ServiceFaults { Malformed = true }, false, "The answer of /proxy/api/v1/player could not be read (status 200): " },
        { "dropped connection", new ServiceFaults { Drop = true }, false, "An error occurred while sending the request." },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void EveryAnswerEndsInOneCallbackWithItsText(string answer, ServiceFaults? faults, bool success, string? text)
    {
        Service.Faults = faults ?? ServiceFaults.None;
        int calls = 0;
        Player? data = null;
        string? error = null;

        // All three callbacks raise the same counter, so an answer reported both as a response and
        // as a transport error would count as two.
        PublisherSdk.StartRoutine(new SocialOps().GetPlayer(
            response => GenericResponseOps.HandleResponse<Player>(response, p => { calls++; data = p; }, e => { calls++; error = e; }),
            e => { calls++; error = e; }));
        PumpUntil(() => calls > 0);
        PumpFrames();

        Assert.True(calls == 1, answer);
        if (success)
        {
            Assert.Null(error);
            // The 201 case carries a complete player in its body, yet the callback must receive
            // null.
            if (answer == "200") Assert.False(string.IsNullOrEmpty(data?.socialId));
            else Assert.Null(data);
        }
        else Assert.StartsWith(text!, error);
    }

    [Fact]
    public void NoServiceOnThePortIsATransportError()
    {
        // Port 0 lets the system choose a free port. Stopping the listener before the request
        // leaves nothing listening there, so the connection is refused.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        SocialHosts.Configure($"http://127.0.0.1:{port}");
        string? error = null;

        PublisherSdk.StartRoutine(new SocialOps().GetPlayer(_ => Assert.Fail("no answer expected"), e => error = e));
        PumpUntil(() => error != null);

        // The wording comes from the platform, so only the one word is looked for, in any case.
        Assert.Contains("refused", error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ABodySignedWithAnotherSecretIsRefused()
    {
        UseCredentials(new OrvastiCredentials(UserId, ServiceFixture.GameId, "some other secret"));
        string? error = null;
        // Counted before the request, to show that a wrongly signed one is turned down without
        // adding a player.
        int players = Service.Players.Count;

        PublisherSdk.StartRoutine(new SocialOps().GetPlayer(_ => Assert.Fail("no answer expected"), e => error = e));
        PumpUntil(() => error != null);

        Assert.Equal("The request is not signed for this game", error);
        Assert.Equal(players, Service.Players.Count);
    }
}
