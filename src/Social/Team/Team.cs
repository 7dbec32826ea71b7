using OrvastiSocial.Team.Model.Enum;
using OrvastiSocial.Team.Model.Response;
using OrvastiSocial.Transport;

namespace OrvastiSocial.Team;

/// <summary>
/// One team as it was when fetched or created. Joining, updating and kicking refresh it from the answer; after
/// any other change callers fetch it again (<see cref="TeamManager.GetTeam"/>). Its operations answer true or
/// false and never throw <see cref="TeamOperationException"/>.
/// </summary>
public sealed class Team
{
    private const string Tag = "Team";
    public const int DefaultCapacity = 50;

#pragma warning disable IDE1006 // the client's team objects name their fields as the game's other records do
    public string? id;
    public string? name;
    public int stars;
    public int capacity = DefaultCapacity;
    public int size;
    public string? description;

    /// <summary>Not set by the client; stays 0.</summary>
    public int teamScore;

    public int requiredLevel;
    public int weeklyHelps;
    public TeamType type;
    public int badgeId;

    /// <summary>Members and join requests, in answer order.</summary>
    public List<TeamMember> members = [];

    /// <summary>How many members are online.</summary>
    public int count;

    public string? country;
#pragma warning restore IDE1006
    public TeamStat? TeamStat;

    /// <summary>Joins this team (or, for a closed one, asks to) and refreshes it from the answer.</summary>
    public Task<bool> JoinAsync() =>
        Refresh("Failed to join team: ", () => TeamService.JoinTeamAsync(id!));

    /// <summary>Leaves the player's team; this object is not changed.</summary>
    public Task<bool> LeaveAsync() => TeamCalls.Succeeded(Tag, "Failed to leave team: ", () => TeamService.LeaveTeamAsync());

    public Task<bool> UpdateTeamInfoAsync(string name, int capacity, int requiredLevel, TeamType teamType, string description, int badgeId) =>
        Refresh("Failed to update team info: ", () => TeamService.UpdateTeamAsync(name, capacity, requiredLevel, (int)teamType, description, badgeId));

    public Task<bool> KickMemberAsync(TeamMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        return Refresh("Failed to kick member: ", () => TeamService.KickMemberAsync(member.id!));
    }

    /// <summary>The pending requests to join the player's team; an empty list when they cannot be read.</summary>
    public async Task<List<TeamMember>> GetJoinRequestsAsync()
    {
        try
        {
            return await TeamService.GetJoinRequestsAsync();
        }
        catch (TeamOperationException ex)
        {
            TaggedLog.Error(Tag, "Failed to get join requests: " + ex.Message);
            return [];
        }
    }

    public Task<bool> AcceptJoinRequestAsync(string requestingSocialId) =>
        TeamCalls.Succeeded(Tag, "Failed to accept join request: ", () => TeamService.AcceptJoinRequestAsync(requestingSocialId));

    public Task<bool> RejectJoinRequestAsync(string requestingSocialId) =>
        TeamCalls.Succeeded(Tag, "Failed to reject join request: ", () => TeamService.RejectJoinRequestAsync(requestingSocialId));

    public Task<bool> IncrementStatAsync(int incrementValue, string statId) =>
        TeamCalls.Succeeded(Tag, "Error incrementing objective: ", () => TeamService.IncrementStatAsync(incrementValue, statId));

    /// <summary>The members proper (leaders, co-leaders and members), in list order; join requests are left out.</summary>
    public List<TeamMember> GetTeamMembers() => members.Where(m => IsMemberRole(m.role)).ToList();

    /// <summary>Whether the own player has a pending request to join this team.</summary>
    public bool IsJoinRequested() => HasOwnEntry(role => role == TeamMemberRole.REQUESTED);

    /// <summary>Whether the own player is a member of this team.</summary>
    public bool IsMember() => HasOwnEntry(IsMemberRole);

    private static bool IsMemberRole(TeamMemberRole role) => role is TeamMemberRole.MEMBER or TeamMemberRole.COLEADER or TeamMemberRole.LEADER;

    private bool HasOwnEntry(Func<TeamMemberRole, bool> role)
    {
        // without a social id of its own the player is nobody's entry, whatever ids the entries lack
        var own = Social.Instance.GetPlayer().socialId;
        if (string.IsNullOrEmpty(own)) return false;
        return members.Any(m => m.id == own && role(m.role));
    }

    private async Task<bool> Refresh(string failureText, Func<Task<TeamResponse?>> operation)
    {
        try
        {
            var answer = await operation();
            if (answer == null)
            {
                // the change may have happened, but nothing shows it: the caller must not believe it
                TaggedLog.Error(Tag, failureText + "the answer holds no team");
                return false;
            }
            TeamService.UpdateFromResponse(answer, this);
            return true;
        }
        catch (TeamOperationException ex)
        {
            TaggedLog.Error(Tag, failureText + ex.Message);
            return false;
        }
    }
}
