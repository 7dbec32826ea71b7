using OrvastiSocial.Model;
using OrvastiSocial.Team.Model.Enum;
using OrvastiSocial.Team.Model.Response;
using OrvastiSocial.Transport;

namespace OrvastiSocial.Team;

/// <summary>
/// The team requests awaited: every failure is logged and thrown on as <see cref="TeamOperationException"/>
/// with the failure as its cause. Creating, joining and leaving raise the team events after the answer has
/// arrived and before the task completes.
/// </summary>
public static class TeamService
{
    private const string Tag = "TeamService";

    public static event Action? OnTeamJoined;
    public static event Action? OnTeamLeft;
    public static event Action? OnTeamCreated;

    public static Task<Player?> GetPlayerAsync() =>
        Run("Error getting my team: ", "Failed to retrieve team information", () => TeamApi.Instance.GetPlayerAsync());

    /// <summary>The id of the player's team; the empty text when the player has none or the request fails.</summary>
    public static async Task<string> GetMyTeamIdAsync()
    {
        try
        {
            var player = await TeamApi.Instance.GetPlayerAsync();
            return player?.team?.TeamId ?? "";
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error getting my team ID: " + ex.Message);
            return "";
        }
    }

    /// <summary>Suggested teams for an empty term, else the teams the search found; an answer without a list is an empty list.</summary>
    public static Task<List<TeamResponse>> GetTeamsAsync(string? searchTerm) =>
        Run<List<TeamResponse>>("Error getting teams: ", "Failed to retrieve teams list",
            async () => await TeamApi.Instance.ListTeamsAsync(searchTerm) ?? new TeamsListResponse());

    public static Task<TeamResponse?> GetTeamAsync(string teamId) =>
        Run("Error getting team " + teamId + ": ", "Failed to retrieve team " + teamId, () => TeamApi.Instance.GetTeamAsync(teamId));

    public static Task<TeamResponse?> CreateTeamAsync(string name, int capacity, int requiredLevel, TeamType teamType, int badge, string description) =>
        Run("Error creating team: ", "Failed to create team", async () =>
        {
            var team = await TeamApi.Instance.CreateTeamAsync(name, description, capacity, requiredLevel, (int)teamType, badge);
            TeamEvents.Raise(OnTeamCreated, Tag, nameof(OnTeamCreated));
            TeamEvents.Raise(OnTeamJoined, Tag, nameof(OnTeamJoined));
            return team;
        });

    public static Task<TeamResponse?> JoinTeamAsync(string teamId) =>
        Run("Error joining team " + teamId + ": ", "Failed to join team " + teamId, async () =>
        {
            var team = await TeamApi.Instance.JoinTeamAsync(teamId);
            TeamEvents.Raise(OnTeamJoined, Tag, nameof(OnTeamJoined));
            return team;
        });

    public static Task<TeamResponse?> LeaveTeamAsync() =>
        Run("Error leaving team: ", "Failed to leave team", async () =>
        {
            var team = await TeamApi.Instance.LeaveTeamAsync();
            TriggerTeamLeft();
            return team;
        });

    public static Task<TeamResponse?> UpdateTeamAsync(string name, int capacity, int requiredLevel, int teamType, string description, int badge) =>
        Run("Error updating team: ", "Failed to update team",
            () => TeamApi.Instance.UpdateTeamAsync(name, capacity, requiredLevel, teamType, description, badge));

    public static Task<TeamResponse?> PromoteMemberAsync(string targetSocialId) =>
        Run("Error promoting member: ", "Failed to promote team member", () => TeamApi.Instance.PromoteMemberAsync(targetSocialId));

    public static Task<TeamResponse?> DemoteMemberAsync(string targetSocialId) =>
        Run("Error demoting member: ", "Failed to demote team member", () => TeamApi.Instance.DemoteMemberAsync(targetSocialId));

    public static Task<TeamResponse?> KickMemberAsync(string targetSocialId) =>
        Run("Error kicking member: ", "Failed to kick team member", () => TeamApi.Instance.KickMemberAsync(targetSocialId));

    /// <summary>The pending requests to join the player's team, in answer order.</summary>
    public static Task<List<TeamMember>> GetJoinRequestsAsync() =>
        Run("Error getting join requests: ", "Failed to get team join requests", async () =>
        {
            var requests = await TeamApi.Instance.GetJoinRequestsAsync() ?? throw NoList();
            return MembersOf(requests);
        });

    /// <summary>The ids of the teams the player has asked to join, in answer order.</summary>
    public static Task<List<string>> GetPlayerJoinRequestsAsync() =>
        Run("Error getting player join requests: ", "Failed to get team join requests", async () =>
        {
            var requests = await TeamApi.Instance.GetPlayerJoinRequestsAsync() ?? throw NoList();
            return requests.Where(r => r != null).Select(r => r.TeamId ?? "").ToList();
        });

    public static Task AcceptJoinRequestAsync(string targetSocialId) =>
        Run("Error accepting join request: ", "Failed to accept join request", () => TeamApi.Instance.AcceptJoinRequestAsync(targetSocialId));

    public static Task RejectJoinRequestAsync(string targetSocialId) =>
        Run("Error rejecting join request: ", "Failed to reject join request", () => TeamApi.Instance.RejectJoinRequestAsync(targetSocialId));

    public static Task IncrementStatAsync(int incrementValue, string statId) =>
        Run("Error incrementing objective: ", "Failed to increment objective", () => TeamApi.Instance.IncrementStat(incrementValue, statId));

    /// <summary>Whether the service's host answers; false on any failure.</summary>
    public static async Task<bool> IsServerHealthyAsync()
    {
        try
        {
            return await TeamApi.Instance.IsServerHealthyAsync();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error checking server health: " + ex.Message);
            return false;
        }
    }

    /// <summary>Tells the subscribers of <see cref="OnTeamLeft"/> that the player is out of the team; sends nothing.</summary>
    public static void TriggerTeamLeft() => TeamEvents.Raise(OnTeamLeft, Tag, nameof(OnTeamLeft));

    /// <summary>A new team object from a team record, its members in answer order.</summary>
    public static Team FromTeamResponse(TeamResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var team = new Team
        {
            id = response.TeamId,
            count = response.OnlineCount,
            country = response.Country,
            TeamStat = response.TeamStat,
        };
        CopyDetails(response, team);
        team.members = MembersOf(response.TeamMembers);
        return team;
    }

    /// <summary>
    /// Refreshes a team from a newer record: its details and members. The id, the online count, the country
    /// and the objectives stay as they were.
    /// </summary>
    public static void UpdateFromResponse(TeamResponse response, Team team)
    {
        ArgumentNullException.ThrowIfNull(response);
        ArgumentNullException.ThrowIfNull(team);
        var members = MembersOf(response.TeamMembers);
        CopyDetails(response, team);
        team.members.Clear();
        team.members.AddRange(members);
    }

    private static void CopyDetails(TeamResponse response, Team team)
    {
        team.name = response.Name;
        team.stars = response.Stars;
        team.capacity = response.Capacity;
        team.size = response.Size;
        team.description = response.Description;
        team.requiredLevel = response.RequiredLevel;
        team.weeklyHelps = response.WeeklyHelps;
        team.type = (TeamType)response.TeamType;
        team.badgeId = response.Badge;
    }

    /// <summary>The member objects of the records, in order; an empty entry in an answer is left out.</summary>
    private static List<TeamMember> MembersOf(IEnumerable<TeamMemberResponse?>? records)
    {
        var members = new List<TeamMember>();
        if (records == null) return members;
        foreach (var record in records)
        {
            if (record != null) members.Add(TeamMember.FromServerModel(record));
            else TaggedLog.Warning(Tag, "An empty member entry in the answer was left out.");
        }
        return members;
    }

    private static InvalidDataException NoList() => new("The answer holds no list");

    private static async Task<T> Run<T>(string logText, string exceptionText, Func<Task<T>> operation)
    {
        try
        {
            return await operation();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, logText + ex.Message);
            throw new TeamOperationException(exceptionText, ex);
        }
    }

    private static Task Run(string logText, string exceptionText, Func<Task> operation) =>
        Run(logText, exceptionText, async () =>
        {
            await operation();
            return true;
        });
}
