/*
 * Checks the requests that TeamApi sends and how it reads the answers, with a few TeamService
 * calls to show what the wrapper adds. The service's journal gives the path, host and body of what
 * was sent; Answer and Service.Faults decide what comes back, from odd bodies to dropped
 * connections and delays. Tests that need a player level or a failing setup replace
 * PublisherSdk.Services before the first call.
 */
using Newtonsoft.Json.Linq;
using OrvastiSocial.Team;
using OrvastiSocial.Team.Model.Response;
using OrvastiSocial.Team.Network;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Tools.SocialService;
using Skelvane.Tools.SocialService.Teams;

namespace OrvastiSocial.Tests;

public sealed class TeamRequestTests(ServiceFixture fixture) : AwaitingSocialTest(fixture)
{
    /// <summary>
    /// Replaces the SDK's services so that the level callback returns the given number; suggestions
    /// read it while their request is built.
    /// </summary>
    private void AtLevel(int level) =>
        PublisherSdk.Services = new PublisherServices(new OrvastiCredentials(UserId, ServiceFixture.GameId, ServiceFixture.Secret), Remote, () => level);

    [Theory]
    [InlineData(null, "/team/suggest", "level", 12L)]
    [InlineData("", "/team/suggest", "level", 12L)]
    [InlineData("cartel", "/team/search", "search", "cartel")]
    public void AnEmptyTermAsksForSuggestionsAndAnyOtherSearches(string? term, string path, string key, object value)
    {
        AtLevel(12);

        // Null and "" both go to the suggestions with level 12 in the body, while "cartel" goes to
        // the search with the term itself.
        var teams = Await(TeamApi.Instance.ListTeamsAsync(term))!;

        var request = Assert.Single(Service.Journal.Entries);
        Assert.Equal(Api + path, request.Path);
        Assert.Equal(JToken.FromObject(value), JObject.Parse(request.Body)[key]);
        // Suggestions and search must both bring up the same seeded team, so the seed has to keep
        // it within reach of level 12 and of the word "cartel".
        Assert.Contains(teams, t => t.TeamId == TeamSeed.ColourCartel);
    }

    [Fact]
    public void ADevelopmentSessionSendsTeamRequestsToTheDevelopmentHost()
    {
        StartSession(OrvastiEnvironment.Development);

        Await(TeamApi.Instance.GetTeamAsync(TeamSeed.BrickBreakers));

        var request = Assert.Single(Service.Journal.Entries);
        Assert.Equal((Api + "/team/detail", $"localhost:{Service.Address.Port}"), (request.Path, request.Host));
    }

    /// <summary>
    /// Each row holds a label, the status, the body and the start of the expected error. A null
    /// status stands for a dropped connection and a null error for success. Texts ending in ": "
    /// are cut off where the parser's own message begins, hence the StartsWith check.
    /// </summary>
    public static TheoryData<string, int?, string?, string?> Answers => new()
    {
        { "201 with a team", 201, """{"team_id":"t-9","name":"Nine"}""", null },
        { "202", 202, """{"team_id":"t-9"}""", "Unexpected status 202" },
        { "400 with an error body", 400, """{"error_code":7,"msg":"full"}""", "Error 7: full" },
        { "500 without a body", 500, null, "Error 0: Error code is null" },
        { "502 that is not JSON", 502, "<html>Bad gateway</html>", "Error -1: Error parsing response, error: " },
        { "200 that is not a team", 200, "[1, 2]", "The answer of /proxy/api/v1/team/detail could not be read (status 200): " },
        { "dropped connection", null, null, "An error occurred while sending the request." },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only200And201Succeed_EveryFailureCarriesItsText(string answer, int? status, string? body, string? error)
    {
        if (status != null) Answer("/team/detail", status.Value, body);
        else Service.Faults = new ServiceFaults { Drop = true };

        var request = TeamApi.Instance.GetTeamAsync("t-9");

        if (error == null) Assert.Equal("Nine", Await(request)!.Name);
        else Assert.StartsWith(error, Failure(request).Message);
        // Exactly one request may be recorded, so a failure is not retried; the label names the
        // row when this breaks.
        Assert.True(Service.Journal.Count == 1, answer);
    }

    [Theory]
    [InlineData("/team/accept", "null")]
    [InlineData("/team/reject", "{}")]
    [InlineData("/team/stat/increment", """{"team_id":"x","size":3}""")]
    public void OperationsWithoutResultSucceedWhateverTeamTheAnswerHolds(string path, string body)
    {
        // A function and not a stored task, because it is called twice and each call has to send a
        // request of its own.
        Task Send() => path switch
        {
            "/team/accept" => TeamApi.Instance.AcceptJoinRequestAsync("someone"),
            "/team/reject" => TeamApi.Instance.RejectJoinRequestAsync("someone"),
            _ => TeamApi.Instance.IncrementStat(3, "stars"),
        };
        // The bodies are null, an empty object and a team unrelated to the call; the status alone
        // decides over success.
        Answer(path, 200, body);

        Await(Send());

        Answer(path, 409, """{"error_code":4090,"msg":"No"}""");
        Assert.Equal("Error 4090: No", Failure(Send()).Message);
    }

    [Fact]
    public void ListAnswersAreTopLevelArraysAndMissingListsStayMissing()
    {
        Answer("/team/suggest", 200, "[]");
        Assert.Empty(Await(TeamApi.Instance.ListTeamsAsync(""))!);

        Answer("/team/suggest", 200, """[{"team_id":"a"},{"team_id":"b","team_members":[{"social_id":"m","role":3}],"team_stat":{"current_stats":[{"id":"s","goal":5}]}}]""");
        var teams = Await(TeamApi.Instance.ListTeamsAsync(null))!;

        Assert.Equal(["a", "b"], teams.Select(t => t.TeamId));
        // A list absent from the JSON stays null, so callers must tell it from the empty list that
        // "[]" gives.
        Assert.Null(teams[0].TeamMembers);
        Assert.Null(teams[0].TeamStat);
        Assert.Equal(("m", 3), (teams[1].TeamMembers![0].SocialId, teams[1].TeamMembers![0].Role));
        Assert.Null(teams[1].TeamStat!.PreviousObjectives);
        // The JSON key "current_stats" is what fills CurrentObjectives; the property's name
        // differs from the key.
        Assert.Equal(5, teams[1].TeamStat!.CurrentObjectives![0].Goal);

        Answer("/team/join_requests", 200, """[{"social_id":"r","role":0,"team_id":"a"}]""");
        Assert.Equal("r", Assert.Single(Await(TeamApi.Instance.GetJoinRequestsAsync())!).SocialId);
        Answer("/team/player_join_requests", 200, "[]");
        Assert.Empty(Await(TeamApi.Instance.GetPlayerJoinRequestsAsync())!);
    }

    [Theory]
    [InlineData("Q\"uo\\te's Рубин 砖块")]
    [InlineData("{\"name\":\"x\"}")]
    public void CallerTextsReachTheServiceUnchanged(string name)
    {
        StartSession();
        // Quotes, a backslash, a line break and a non-ASCII letter would break or change the body
        // if it were pasted together without escaping. The second name is itself JSON and must
        // still arrive as a plain string.
        var description = "Line one\n\"two\" \\ three ü";

        var created = Await(TeamApi.Instance.CreateTeamAsync(name, description, 20, 3, 1, 2))!;
        var found = Await(TeamApi.Instance.ListTeamsAsync(name))!;
        var fetched = Await(TeamApi.Instance.GetTeamAsync(created.TeamId!))!;

        Assert.Equal((name, description), (created.Name, created.Description));
        Assert.Equal(created.TeamId, Assert.Single(found).TeamId);
        // Reading the team back ties the bare numbers of the create call to their fields: capacity
        // 20, level 3, type 1, badge 2.
        Assert.Equal((name, description, 20, 3, 1, 2), (fetched.Name, fetched.Description, fetched.Capacity, fetched.RequiredLevel, fetched.TeamType, fetched.Badge));
        var body = JObject.Parse(Service.Journal.To(Api + "/team/search").Single().Body);
        Assert.Equal(name, body.Value<string>("search"));
    }

    [Fact]
    public void AFailureWhileARequestIsBuiltIsLoggedByTheWrapperAndReachesTheCaller()
    {
        var broken = new InvalidOperationException("no level yet");
        PublisherSdk.Services = new PublisherServices(new OrvastiCredentials(UserId, ServiceFixture.GameId, ServiceFixture.Secret), Remote, () => throw broken);

        Exception? thrown = null;
        // The level is read before any task exists, so the exception leaves the call itself and
        // can be caught without awaiting.
        try { TeamApi.Instance.ListTeamsAsync(null); }
        catch (InvalidOperationException ex) { thrown = ex; }
        Assert.Same(broken, thrown);
        // Through TeamService the same exception arrives wrapped, with the untouched instance as
        // its inner exception.
        var wrapped = Assert.IsType<TeamOperationException>(Failure(TeamService.GetTeamsAsync("")));

        Assert.Equal("Failed to retrieve teams list", wrapped.Message);
        Assert.Same(broken, wrapped.InnerException);
        var errors = Logs.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        // The TeamApi line appears twice because the method ran twice, once directly and once
        // beneath TeamService, which then adds its own line.
        Assert.Equal(["[TeamApi] Error listing teams: no level yet", "[TeamApi] Error listing teams: no level yet", "[TeamService] Error getting teams: no level yet"], errors);
        Assert.Empty(Service.Journal.Entries);
    }

    [Theory]
    [InlineData("answer", true, "[TEAM] Server is healthy: ok")]
    [InlineData("error status", false, "[TEAM] Health check exception: HTTP 503")]
    [InlineData("time-out", false, "[TEAM] Health check exception: The request timed out after 1 s")]
    public void TheHealthCheckAnswersWhetherTheHostAnswers(string condition, bool healthy, string line)
    {
        // One second against a delay of 30 makes the time-out case certain to expire and keeps the
        // test short.
        Remote.Values[TeamOps.HealthCheckTimeoutKey] = 1;
        if (condition == "error status") Service.Faults = new ServiceFaults { FailStatus = 503 };
        if (condition == "time-out") Service.Faults = new ServiceFaults { Delay = TimeSpan.FromSeconds(30) };

        Assert.Equal(healthy, Await(TeamService.IsServerHealthyAsync()));

        Assert.True(Logs.Has(healthy ? LogLevel.Info : LogLevel.Error, line), string.Join("\n", Logs.Messages));
        var request = Assert.Single(Service.Journal.Entries);
        // The check asks for the host's root, not for a path below the API prefix.
        Assert.Equal(("GET", "/"), (request.Method, request.Path));
    }

    [Fact]
    public void TheTeamTimeOutComesFromTheRemoteValue()
    {
        // Team requests take their limit from a different key than the health check, so each can
        // be set without touching the other.
        Remote.Values[TeamOps.BaseTimeoutKey] = 1;
        Service.Faults = new ServiceFaults { Delay = TimeSpan.FromSeconds(30) };

        Assert.Equal("The request timed out after 1 s", Failure(TeamApi.Instance.GetTeamAsync("t")).Message);
    }
}
