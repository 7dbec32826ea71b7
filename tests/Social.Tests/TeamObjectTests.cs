/*
 * Checks the team objects and the TeamManager and TeamService calls behind them against a test
 * service: what they return, which events they raise in which order, and what they log. Tests
 * either let the service answer from its own teams or lay down a fixed answer for a path with
 * Answer. Both classes' events are static, so Listen records each subscription and Dispose takes
 * it back. Refusals mostly show as false, an empty list or an empty team plus an error line, while
 * a refused create throws.
 */
using OrvastiSocial.Team;
using OrvastiSocial.Team.Model.Enum;
using Skelvane.Engine;
using Skelvane.Tools.SocialService.Teams;

namespace OrvastiSocial.Tests;

using Team = OrvastiSocial.Team.Team;

public sealed class TeamObjectTests(ServiceFixture fixture) : AwaitingSocialTest(fixture)
{
    /// <summary>
    /// Names in the order in which the handlers ran, shared by manager and service events so that
    /// their relative order can be compared.
    /// </summary>
    private readonly List<string> _events = [];
    /// <summary>
    /// Static events would keep the handlers, and through them this instance, alive after the test;
    /// Dispose runs these actions to prevent that.
    /// </summary>
    private readonly List<(Action unsubscribe, string name)> _subscriptions = [];

    /// <summary>
    /// Handler is turned into a delegate twice, but both have the same method and the same captured
    /// state, so they compare equal and the removal finds what was added. The name is stored before
    /// the extra action runs, so a handler that throws still leaves its trace.
    /// </summary>
    private void Listen(string name, Action<Action> subscribe, Action<Action> unsubscribe, Action? also = null)
    {
        void Handler()
        {
            _events.Add(name);
            also?.Invoke();
        }
        subscribe(Handler);
        _subscriptions.Add((() => unsubscribe(Handler), name));
    }

    /// <summary>
    /// Call this after the setup steps whose events should not count, because whatever is raised
    /// from here on lands in the list.
    /// </summary>
    private void ListenToAll()
    {
        Listen("manager created", h => TeamManager.OnTeamCreated += h, h => TeamManager.OnTeamCreated -= h);
        Listen("manager joined", h => TeamManager.OnTeamJoined += h, h => TeamManager.OnTeamJoined -= h);
        Listen("manager left", h => TeamManager.OnTeamLeft += h, h => TeamManager.OnTeamLeft -= h);
        Listen("service created", h => TeamService.OnTeamCreated += h, h => TeamService.OnTeamCreated -= h);
        Listen("service joined", h => TeamService.OnTeamJoined += h, h => TeamService.OnTeamJoined -= h);
        Listen("service left", h => TeamService.OnTeamLeft += h, h => TeamService.OnTeamLeft -= h);
    }

    public override void Dispose()
    {
        foreach (var (unsubscribe, _) in _subscriptions) unsubscribe();
        base.Dispose();
    }

    [Theory]
    [InlineData("no team")]
    [InlineData("a team without an id")]
    [InlineData("a failed request")]
    public void MyTeamIdIsEmptyWithoutATeam(string answer)
    {
        // The "no team" case lays down no answer and relies on the service knowing no team for the
        // player.
        if (answer == "a team without an id") Answer("/player", 200, """{"social_id":"s","team":{"name":"Nameless"}}""");
        if (answer == "a failed request") Answer("/player", 500, """{"error_code":5000,"msg":"down"}""");

        Assert.Equal("", Await(TeamService.GetMyTeamIdAsync()));
        Assert.Equal("", Await(TeamManager.GetMyTeamId()));

        // Comparing with the condition checks both directions: the error line must be there for
        // the failed request and must be absent for the two cases where having no team is a normal
        // answer.
        Assert.Equal(answer == "a failed request", Logs.Has(LogLevel.Error, "[TeamService] Error getting my team ID: Error 5000: down"));
    }

    [Fact]
    public void CreatingATeamMakesThePlayerItsLeaderAndTellsCreatedBeforeJoined()
    {
        var me = StartSession();
        ListenToAll();

        var team = Await(TeamManager.CreateTeam("Sky Bricks", 4, "We build up", TeamType.OPEN, 7));

        // Manager comes before service within each event, and both created events come before the
        // first joined one.
        Assert.Equal(["manager created", "service created", "manager joined", "service joined"], _events);
        Assert.Equal(("Sky Bricks", 50, 7, 4, TeamType.OPEN), (team.name, team.capacity, team.requiredLevel, team.badgeId, team.type));
        // No capacity is passed to CreateTeam, so 50 has to be filled in on the client's side;
        // reading the request body shows that it was sent and not merely set by the answer.
        Assert.Equal(50, Newtonsoft.Json.Linq.JObject.Parse(Service.Journal.To(Api + "/team/create").Single().Body).Value<int>("capacity"));
        var leader = Assert.Single(team.members);
        Assert.Equal((me, TeamMemberRole.LEADER), (leader.id, leader.role));
        Assert.True(team.IsMember());
        Assert.False(team.IsJoinRequested());
        Assert.Equal(team.id, Await(TeamManager.GetMyTeamId()));
        Assert.NotNull(team.TeamStat);
    }

    [Fact]
    public void ARefusedCreateThrowsTheTeamFailureAndTellsNoOne()
    {
        StartSession();
        // Made before ListenToAll, so the events of this successful creation stay out of the list
        // that must be empty at the end.
        Await(TeamManager.CreateTeam("First", 1, "", TeamType.OPEN, 0));
        ListenToAll();

        var failure = Assert.IsType<TeamOperationException>(Failure(TeamManager.CreateTeam("Second", 1, "", TeamType.OPEN, 0)));

        Assert.Equal("Failed to create team", failure.Message);
        // The service's own reason travels as the inner exception, while the outer message only
        // names the operation that failed.
        Assert.Equal("Error 4090: Already in a team", failure.InnerException!.Message);
        Assert.Empty(_events);
        var errors = Logs.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(["[TeamService] Error creating team: Error 4090: Already in a team", "[TeamManager] Error creating team: Failed to create team"], errors);
    }

    [Fact]
    public void AThrowingSubscriberStopsNeitherTheOthersNorTheOperation()
    {
        StartSession();
        // The throwing handlers are added first, so they run before the others. A plain multicast
        // call would end at the first exception and "manager joined" would never be recorded.
        Listen("thrower", h => TeamManager.OnTeamJoined += h, h => TeamManager.OnTeamJoined -= h, () => throw new InvalidOperationException("screen gone"));
        Listen("service thrower", h => TeamService.OnTeamJoined += h, h => TeamService.OnTeamJoined -= h, () => throw new InvalidOperationException("chat gone"));
        ListenToAll();
        var team = new Team { id = TeamSeed.BrickBreakers };

        Assert.True(Await(team.JoinAsync()));

        Assert.Equal(["thrower", "manager joined", "service thrower", "service joined"], _events);
        Assert.True(team.IsMember());
        Assert.True(Logs.Has(LogLevel.Error, "[TeamManager] A subscriber of OnTeamJoined failed: screen gone"));
        Assert.True(Logs.Has(LogLevel.Error, "[TeamService] A subscriber of OnTeamJoined failed: chat gone"));
    }

    [Fact]
    public void ARefusedIdGivesTheEmptyTeam()
    {
        var team = Await(TeamManager.GetTeam("no-such-team"));

        // The caller gets an object instead of null or an exception, so a missing id is the sign
        // that nothing was found; capacity still holds its default of 50.
        Assert.Null(team.id);
        Assert.Equal(50, team.capacity);
        Assert.Empty(team.members);
        Assert.Null(team.TeamStat);
        Assert.True(Logs.Has(LogLevel.Error, "[TeamManager] Error getting team: Failed to retrieve team no-such-team"));
    }

    [Fact]
    public void RolesDecideWhoIsAMemberAndWhoHasAskedToJoin()
    {
        var me = StartSession();
        // Three dollar signs make {{{me}}} the placeholder, which leaves the double braces of the
        // nested JSON as plain text. The entries cover a leader with full data, the player with
        // role 0, a role number 7 and a null entry.
        Answer("/team/detail", 200, $$$"""
            {"team_id":"t","name":"T","team_members":[
              {"social_id":"lead","role":3,"score":9,"helps":2,"player_info":{"player_name":"Lea","badge":4,"profile_picture":"p4"}},
              {"social_id":"{{{me}}}","role":0},
              {"social_id":"odd","role":7,"player_info":{"player_name":"Odd"}},
              null]}
            """);

        var team = Await(TeamManager.GetTeam("t"));

        Assert.False(team.IsMember());
        Assert.True(team.IsJoinRequested());
        // GetTeamMembers drops the player's open request and the entry with role 7, while members
        // keeps both and leaves out only the null entry.
        Assert.Equal(["lead"], team.GetTeamMembers().Select(m => m.id));
        Assert.Equal(["lead", me, "odd"], team.members.Select(m => m.id));
        // The number passes through the enum unchanged instead of being replaced by a known role.
        Assert.Equal(7, (int)team.members[2].role);
        var lead = team.members[0];
        Assert.Equal(("Lea", 4, "p4", 9, 2), (lead.name, lead.badge, lead.profilePicture, lead.score, lead.helps));
        // a member record without "player_info" is kept with empty name, badge and picture
        var mine = team.members[1];
        Assert.Equal(("", 0, ""), (mine.name, mine.badge, mine.profilePicture));
    }

    [Fact]
    public void WithoutAnOwnSocialIdThePlayerIsInNoEntry()
    {
        // No session is started and neither entry has a social_id. If a missing own id were
        // compared plainly with a missing entry id, the two would match and the player would count
        // as a member through role 1 or as an asker through role 0.
        Answer("/team/detail", 200, """{"team_id":"t","team_members":[{"role":1},{"role":0}]}""");

        var team = Await(TeamManager.GetTeam("t"));

        Assert.False(team.IsMember());
        Assert.False(team.IsJoinRequested());
    }

    [Fact]
    public void AClosedTeamTakesARequestThatTheLeaderAcceptsPromotesAndKicks()
    {
        var leader = StartSession();
        var mine = Await(TeamManager.CreateTeam("Closed Circle", 2, "By invitation", TeamType.CLOSED, 0));
        // Calls from here on are made as the second player, until ActAs(UserId) switches back to
        // the leader.
        var asker = ActAs("user-2");

        var theirs = new Team { id = mine.id };
        Assert.True(Await(theirs.JoinAsync()));
        Assert.Equal([mine.id!], Await(TeamManager.GetMyJoinRequests()));
        Assert.Equal(TeamMemberRole.REQUESTED, theirs.members.Single(m => m.id == asker).role);
        // The asker has no right to the team's requests; the refusal reaches the caller as an
        // empty list, so only the log tells it from a team without requests.
        Assert.Empty(Await(theirs.GetJoinRequestsAsync()));
        Assert.True(Logs.Has(LogLevel.Error, "[Team] Failed to get join requests: Failed to get team join requests"));

        ActAs(UserId);
        var request = Assert.Single(Await(mine.GetJoinRequestsAsync()));
        Assert.Equal((asker, TeamMemberRole.REQUESTED), (request.id, request.role));
        Assert.True(Await(mine.AcceptJoinRequestAsync(asker)));
        // Accepting takes the request out of the local list but does not add the player as a
        // member there, which is why the team is fetched again before the role is checked.
        Assert.DoesNotContain(mine.members, m => m.id == asker);

        var fetched = Await(TeamManager.GetTeam(mine.id!));
        var member = fetched.members.Single(m => m.id == asker);
        Assert.Equal(TeamMemberRole.MEMBER, member.role);
        Assert.True(Await(member.PromoteMemberAsync()));
        // A successful promotion leaves the local object at its old role; the new one is seen only
        // after another fetch.
        Assert.Equal(TeamMemberRole.MEMBER, member.role);
        Assert.Equal(TeamMemberRole.COLEADER, Await(TeamManager.GetTeam(mine.id!)).members.Single(m => m.id == asker).role);
        Assert.False(Await(new TeamMember { id = leader }.DemoteMemberAsync()));
        Assert.True(Logs.Has(LogLevel.Error, "[TeamMember] Failed to demote member: Failed to demote team member"));

        // A kick refreshes the team from the answer. These two values and the TeamStat instance
        // are noted beforehand to prove that the refresh keeps them while members and size change.
        fetched.country = "XX";
        fetched.count = 9;
        var stat = fetched.TeamStat;
        Assert.True(Await(fetched.KickMemberAsync(member)));

        Assert.Equal([leader], fetched.members.Select(m => m.id));
        Assert.Equal((1, "XX", 9), (fetched.size, fetched.country, fetched.count));
        Assert.Same(stat, fetched.TeamStat);
        Assert.Null(Service.Teams.TeamIdOf(asker));
    }

    [Fact]
    public void LeavingTellsTheSubscribersAndSoDoesAKick()
    {
        StartSession();
        Assert.True(Await(new Team { id = TeamSeed.BrickBreakers }.JoinAsync()));
        ListenToAll();

        Assert.True(Await(new Team().LeaveAsync()));
        // Raises the same pair of events directly, without a leave call, which gives four entries
        // in total.
        TeamService.TriggerTeamLeft();

        Assert.Equal(["manager left", "service left", "manager left", "service left"], _events);
        Assert.Equal("", Await(TeamManager.GetMyTeamId()));
        // The player has already left, so a second attempt is refused and comes back as false, not
        // as an exception.
        Assert.False(Await(new Team().LeaveAsync()));
        Assert.True(Logs.Has(LogLevel.Error, "[Team] Failed to leave team: Failed to leave team"));
    }

    [Theory]
    [InlineData("/team/join")]
    [InlineData("/team/update")]
    [InlineData("/team/kick_member")]
    public void ASuccessWithoutATeamRecordLeavesTheTeamAsItWasAndCountsAsFailed(string path)
    {
        StartSession();
        var team = Await(TeamManager.GetTeam(TeamSeed.BrickBreakers));
        var members = team.members.Select(m => m.id).ToArray();
        // Status 200 without a body: the request itself succeeds, but there is no team to refresh
        // from.
        Answer(path, 200);

        // The update passes a name and type unlike the present ones, and joining or kicking would
        // alter the member list, so a change made too early would show in one of the checks below.
        bool ok = Await(path switch
        {
            "/team/join" => team.JoinAsync(),
            "/team/update" => team.UpdateTeamInfoAsync("Renamed", 40, 1, TeamType.CLOSED, "new", 2),
            _ => team.KickMemberAsync(team.members[1]),
        });

        Assert.False(ok);
        Assert.Equal(("Brick Breakers", TeamType.OPEN), (team.name, team.type));
        Assert.Equal(members, team.members.Select(m => m.id));
        Assert.True(Logs.Has(LogLevel.Error, "[Team] Failed to ") && Logs.Contains("the answer holds no team"));
    }

    [Fact]
    public void UpdatingRefreshesTheTeamFromTheAnswer()
    {
        StartSession();
        var team = Await(TeamManager.CreateTeam("Old Name", 1, "old", TeamType.OPEN, 0));

        Assert.True(Await(team.UpdateTeamInfoAsync("New Name", 12, 4, TeamType.CLOSED, "new", 6)));

        Assert.Equal(("New Name", 12, 4, TeamType.CLOSED, "new", 6), (team.name, team.capacity, team.requiredLevel, team.type, team.description, team.badgeId));
        // An empty name is refused, and the object keeps the values of the last successful update.
        Assert.False(Await(team.UpdateTeamInfoAsync("", 12, 4, TeamType.CLOSED, "new", 6)));
        Assert.Equal("New Name", team.name);
    }

    [Fact]
    public void SearchAndSuggestionsFailAsOneWithAnEmptyList()
    {
        // One null entry spoils the whole list: the valid team "a" is not returned either.
        Answer("/team/suggest", 200, """[{"team_id":"a"}, null]""");
        Assert.Empty(Await(TeamManager.SuggestedTeams()));
        Assert.True(Logs.Has(LogLevel.Error, "[TeamManager] Error getting suggested teams: The answer's list holds an empty entry"));

        // From here each request fails with status 500 until the faults are set back to None, so
        // both calls give empty lists.
        Service.Faults = new Skelvane.Tools.SocialService.ServiceFaults { FailStatus = 500 };
        Assert.Empty(Await(TeamManager.Search("brick")));
        Assert.Empty(Await(TeamManager.GetMyJoinRequests()));
        // A failed Search logs the same "suggested teams" text as SuggestedTeams, so the line does
        // not tell which of the two was called.
        Assert.True(Logs.Has(LogLevel.Error, "[TeamManager] Error getting suggested teams: Failed to retrieve teams list"));
        Assert.True(Logs.Has(LogLevel.Error, "[TeamManager] Error getting my join requests : Failed to get team join requests"));

        Service.Faults = Skelvane.Tools.SocialService.ServiceFaults.None;
        var found = Assert.Single(Await(TeamManager.Search("brick")));
        Assert.Equal((TeamSeed.BrickBreakers, 4), (found.id, found.GetTeamMembers().Count));
    }

    [Fact]
    public void AMembersProfileIsMadeWithoutARequest()
    {
        // Everything comes from the member's own fields, with status 1 and no team; the empty
        // journal proves that nothing was sent.
        var profile = new TeamMember { id = "s-1", name = "Ann", badge = 3, profilePicture = "p", score = 40 }.GetProfile();

        Assert.Equal(("Ann", "s-1", 3, "p", 1), (profile.playerName, profile.socialId, profile.badge, profile.profilePicture, profile.status));
        Assert.Null(profile.team);
        Assert.Empty(Service.Journal.Entries);
    }
}
