using OrvastiSocial.Model;
using OrvastiSocial.Team.Model.Enum;
using OrvastiSocial.Team.Model.Response;

namespace OrvastiSocial.Team;

/// <summary>One member of a team, or a pending request to join it (<see cref="TeamMemberRole.REQUESTED"/>).</summary>
public sealed class TeamMember
{
    private const string Tag = "TeamMember";

#pragma warning disable IDE1006 // the client's team objects name their fields as the game's other records do
    /// <summary>The player's social id.</summary>
    public string? id;

    public string? name;
    public int score;
    public int helps;

    /// <summary>The role as it came; a number outside the enumeration is kept as it is.</summary>
    public TeamMemberRole role;

    public int badge;
    public string? profilePicture;
#pragma warning restore IDE1006

    /// <summary>A member from its record. Without "player_info" the name and picture are empty and the badge 0.</summary>
    public static TeamMember FromServerModel(TeamMemberResponse serverModel)
    {
        ArgumentNullException.ThrowIfNull(serverModel);
        var info = serverModel.PlayerInfo;
        return new TeamMember
        {
            id = serverModel.SocialId,
            name = info != null ? info.PlayerName : "",
            score = serverModel.Score,
            helps = serverModel.Helps,
            role = (TeamMemberRole)serverModel.Role,
            badge = info?.Badge ?? 0,
            profilePicture = info != null ? info.ProfilePicture : "",
        };
    }

    /// <summary>The member as a profile (status 1, no team); nothing is sent.</summary>
    public Player GetProfile() => new()
    {
        playerName = name,
        socialId = id,
        badge = badge,
        profilePicture = profilePicture,
        status = 1,
    };

    /// <summary>Promotes the member; its <see cref="role"/> shows the change once the team is fetched again.</summary>
    public Task<bool> PromoteMemberAsync() => TeamCalls.Succeeded(Tag, "Failed to promote member: ", () => TeamService.PromoteMemberAsync(id!));

    /// <summary>Demotes the member; its <see cref="role"/> shows the change once the team is fetched again.</summary>
    public Task<bool> DemoteMemberAsync() => TeamCalls.Succeeded(Tag, "Failed to demote member: ", () => TeamService.DemoteMemberAsync(id!));
}
