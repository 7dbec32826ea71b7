/*
 * Checks the service's team rules through TeamApi: who may join, request, answer requests and name
 * a team, and what happens when members leave. Refusals are compared as the full error text of the
 * failed task. ActAs switches the player behind the calls that follow it, so its place between
 * them decides who is acting.
 */
using OrvastiSocial.Team;
using OrvastiSocial.Team.Model.Enum;
using Skelvane.Tools.SocialService.Teams;

namespace OrvastiSocial.Tests;

/// <summary>The local service's team rules, as a client meets them.</summary>
public sealed class TeamServiceRulesTests(ServiceFixture fixture) : AwaitingSocialTest(fixture)
{
    private string Refusal(Task task) => Failure(task).Message;

    [Fact]
    public void AFullTeamTakesNoOneAClosedOneTakesRequestsAndAPlayerHasOneTeam()
    {
        Assert.Equal("Error 4091: Team is full", Refusal(TeamApi.Instance.JoinTeamAsync(TeamSeed.NightOwls)));

        // Joining a closed team succeeds as a call but adds the player only with the role
        // REQUESTED, next to one other such entry.
        var closed = Await(TeamApi.Instance.JoinTeamAsync(TeamSeed.ColourCartel))!;
        Assert.Equal(2, closed.Size);
        Assert.Equal(2, closed.TeamMembers!.Count(m => m.Role == (int)TeamMemberRole.REQUESTED));
        // The name differs from the existing team's in case alone and is still taken.
        Assert.Equal("Error 4090: A team with this name exists", Refusal(TeamApi.Instance.CreateTeamAsync("brick breakers", "", 10, 0, 0, 0)));

        // Entering an open team also removes the pending request to the closed one, as the empty
        // list below shows.
        Await(TeamApi.Instance.JoinTeamAsync(TeamSeed.BrickBreakers));

        Assert.Empty(Await(TeamApi.Instance.GetPlayerJoinRequestsAsync())!);
        Assert.Equal("Error 4090: Already in a team", Refusal(TeamApi.Instance.JoinTeamAsync(TeamSeed.RubyBricks)));
        Assert.Equal("Error 4030: Only the leader and co-leaders may answer join requests", Refusal(TeamApi.Instance.AcceptJoinRequestAsync("anyone")));
    }

    [Fact]
    public void ALeaverHandsTheTeamOnAndTheLastOneOutClosesIt()
    {
        var team = Await(TeamApi.Instance.CreateTeamAsync("Relay", "", 10, 0, 0, 0))!.TeamId!;
        var second = ActAs("user-2");
        Await(TeamApi.Instance.JoinTeamAsync(team));
        ActAs(UserId);
        Await(TeamApi.Instance.PromoteMemberAsync(second));

        // The first player, who created the team, leaves here; the one remaining member then holds
        // the role LEADER.
        Await(TeamApi.Instance.LeaveTeamAsync());

        var left = Await(TeamApi.Instance.GetTeamAsync(team))!;
        Assert.Equal((1, second, (int)TeamMemberRole.LEADER), (left.Size, left.TeamMembers![0].SocialId, left.TeamMembers[0].Role));
        ActAs("user-2");
        Await(TeamApi.Instance.LeaveTeamAsync());
        Assert.Equal("Error 4040: Team not found", Refusal(TeamApi.Instance.GetTeamAsync(team)));
    }
}
