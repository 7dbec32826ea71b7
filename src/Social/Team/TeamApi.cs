/*
 * Turns plain arguments into request records and hands them to a single TeamOps, returning its
 * tasks without awaiting them. TeamService is the caller: it reaches this object through Instance,
 * awaits the task, and wraps a failure or turns it into an empty answer. Requests other than the
 * health check pass through Start, which sees only what is thrown before a task exists.
 */
using OrvastiSocial.Model;
using OrvastiSocial.Team.Model.Request;
using OrvastiSocial.Team.Model.Response;
using OrvastiSocial.Team.Network;
using OrvastiSocial.Transport;

namespace OrvastiSocial.Team;

/// <summary>
/// The team requests as plain calls: each builds its record, starts the request and hands back its task. A
/// failure while the request is being built or started is logged here and thrown on at once; failures of the
/// request itself arrive through the task.
/// </summary>
public sealed class TeamApi
{
    private const string Tag = "TeamApi";
    /// <summary>
    /// Built on the first read of Instance, and only once even when several threads race for it. An
    /// exception from the constructor would be cached by Lazy and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<TeamApi> _instance = new(() => new TeamApi());

    private readonly TeamOps _teamOps = new();

    private TeamApi() { }

    public static TeamApi Instance => _instance.Value;

    /// <summary>Suggestions for the player's level when the term is empty, else a search by name.</summary>
    public Task<TeamsListResponse?> ListTeamsAsync(string? searchTerm) =>
        Start("Error listing teams: ", () => string.IsNullOrEmpty(searchTerm) ? _teamOps.SuggestTeamsAsync() : _teamOps.SearchTeamsAsync(searchTerm));

    public Task<Player?> GetPlayerAsync() => Start("Error getting my team: ", _teamOps.GetPlayerAsync);

    public Task<TeamResponse?> GetTeamAsync(string teamId) =>
        Start("Error getting team " + teamId + ": ", () => _teamOps.GetTeamAsync(teamId));

    /// <summary>
    /// Capacity, level, type and badge are adjacent ints, so swapping two still compiles.
    /// TeamService.CreateTeamAsync takes its arguments in another order, with the description last;
    /// keep the mapping in step when changing either signature.
    /// </summary>
    public Task<TeamResponse?> CreateTeamAsync(string name, string description, int capacity, int requiredLevel, int teamType, int badge) =>
        Start("Error creating team: ", () => _teamOps.CreateTeamAsync(new CreateTeamRequest
        {
            Name = name,
            Description = description,
            Capacity = capacity,
            RequiredLevel = requiredLevel,
            TeamType = teamType,
            Badge = badge,
        }));

    public Task<TeamResponse?> JoinTeamAsync(string teamId) =>
        Start("Error joining team " + teamId + ": ", () => _teamOps.JoinTeamAsync(new JoinTeamRequest { TeamId = teamId }));

    public Task<TeamResponse?> LeaveTeamAsync() => Start("Error leaving: ", () => _teamOps.LeaveTeamAsync(new LeaveTeamRequest()));

    public Task<TeamResponse?> UpdateTeamAsync(string name, int capacity, int requiredLevel, int teamType, string description, int badge) =>
        Start("Error: ", () => _teamOps.UpdateTeamAsync(new UpdateTeamRequest
        {
            Name = name,
            Capacity = capacity,
            RequiredLevel = requiredLevel,
            TeamType = teamType,
            Description = description,
            Badge = badge,
        }));

    public Task<TeamResponse?> PromoteMemberAsync(string targetSocialId) =>
        Start("Error: ", () => _teamOps.PromoteMemberAsync(new PromoteMemberRequest { TargetSocialId = targetSocialId }));

    public Task<TeamResponse?> DemoteMemberAsync(string targetSocialId) =>
        Start("Error demoting member: ", () => _teamOps.DemoteMemberAsync(new DemoteMemberRequest { TargetSocialId = targetSocialId }));

    /// <summary>
    /// Team.KickMemberAsync refreshes its member list from this answer and counts a null one as
    /// failure, whereas promoting and demoting through TeamMember look only at success.
    /// </summary>
    public Task<TeamResponse?> KickMemberAsync(string targetSocialId) =>
        Start("Error kicking member: ", () => _teamOps.KickMemberAsync(new KickMemberRequest { TargetSocialId = targetSocialId }));

    /// <summary>
    /// A null answer passes through here unchanged; TeamService treats it as a failure, unlike a
    /// null team list, which it turns into an empty one.
    /// </summary>
    public Task<JoinRequestsResponse?> GetJoinRequestsAsync() =>
        Start("Error getting join requests: ", () => _teamOps.GetJoinRequestsAsync(new JoinRequestsRequest()));

    public Task<PlayerJoinRequestsResponse?> GetPlayerJoinRequestsAsync() =>
        Start("Error getting player join requests: ", () => _teamOps.GetPlayerJoinRequestsAsync(new PlayerJoinRequestsRequest()));

    /// <summary>
    /// Typed as a plain Task, so the caller learns only of completion or failure.
    /// </summary>
    public Task AcceptJoinRequestAsync(string targetSocialId) =>
        Start("Error accepting join request: ", () => _teamOps.AcceptJoinRequestAsync(new AcceptJoinRequest { TargetSocialId = targetSocialId }));

    public Task RejectJoinRequestAsync(string targetSocialId) =>
        Start("Error rejecting join request: ", () => _teamOps.RejectJoinRequestAsync(new RejectJoinRequest { TargetSocialId = targetSocialId }));

    public Task IncrementStat(int incrementValue, string statId) =>
        Start("Error incrementing objective: ", () => _teamOps.IncrementStat(new IncrementStatRequest { IncrementValue = incrementValue, StatId = statId }));

    /// <summary>The health check; a failure to start it answers false.</summary>
    public Task<bool> IsServerHealthyAsync()
    {
        try
        {
            // Not awaited, so the catch below misses a fault inside the task;
            // TeamService.IsServerHealthyAsync awaits it and answers false then.
            return _teamOps.IsServerHealthyAsync();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error checking server health: " + ex.Message);
            return Task.FromResult(false);
        }
    }

    /// <summary>
    /// T is the task type itself. If joining team 7 throws "x" before a task exists, "Error joining
    /// team 7: x" is logged here and again by TeamService.Run, under its own tag.
    /// </summary>
    private static T Start<T>(string failureText, Func<T> send)
    {
        try
        {
            return send();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, failureText + ex.Message);
            // Rethrows the same exception with its stack trace, which TeamService.Run keeps as the
            // cause of its TeamOperationException.
            throw;
        }
    }
}
