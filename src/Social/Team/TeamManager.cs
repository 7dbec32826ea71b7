using OrvastiSocial.Team.Model.Enum;
using OrvastiSocial.Team.Model.Response;
using OrvastiSocial.Transport;

namespace OrvastiSocial.Team;

/// <summary>
/// Finding, creating and fetching teams. Every failure is logged and answered with an empty result, except a
/// failed <see cref="CreateTeam"/>, which is thrown on. Its events pass on those of <see cref="TeamService"/>.
/// </summary>
public static class TeamManager
{
    private const string Tag = "TeamManager";

    public static event Action? OnTeamJoined;
    public static event Action? OnTeamLeft;
    public static event Action? OnTeamCreated;

    static TeamManager()
    {
        TeamService.OnTeamJoined += () => TeamEvents.Raise(OnTeamJoined, Tag, nameof(OnTeamJoined));
        TeamService.OnTeamLeft += () => TeamEvents.Raise(OnTeamLeft, Tag, nameof(OnTeamLeft));
        TeamService.OnTeamCreated += () => TeamEvents.Raise(OnTeamCreated, Tag, nameof(OnTeamCreated));
    }

    /// <summary>Teams suggested for the player's level; an empty list on failure.</summary>
    public static Task<List<Team>> SuggestedTeams() => Search("");

    /// <summary>Teams whose names match <paramref name="term"/> (suggestions for the empty term); an empty list on failure.</summary>
    public static async Task<List<Team>> Search(string term)
    {
        try
        {
            var records = await TeamService.GetTeamsAsync(term);
            return records.Select(r => TeamService.FromTeamResponse(r ?? throw new InvalidDataException("The answer's list holds an empty entry"))).ToList();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error getting suggested teams: " + ex.Message);
            return [];
        }
    }

    /// <summary>Creates a team of <see cref="Team.DefaultCapacity"/> with the player as its leader; a failure is logged and thrown on.</summary>
    public static async Task<Team> CreateTeam(string name, int badge, string description, TeamType type, int requiredLevel)
    {
        try
        {
            var record = await TeamService.CreateTeamAsync(name, Team.DefaultCapacity, requiredLevel, type, badge, description)
                ?? throw new TeamOperationException("Failed to create team", new InvalidDataException("The answer holds no team"));
            return TeamService.FromTeamResponse(record);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error creating team: " + ex.Message);
            throw;
        }
    }

    /// <summary>The team of that id; the empty team (no id) when it cannot be fetched.</summary>
    public static async Task<Team> GetTeam(string teamId)
    {
        try
        {
            var record = await TeamService.GetTeamAsync(teamId) ?? throw new InvalidDataException("The answer holds no team");
            return TeamService.FromTeamResponse(record);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error getting team: " + ex.Message);
            return new Team();
        }
    }

    /// <summary>The id of the player's team; the empty text when there is none.</summary>
    public static async Task<string> GetMyTeamId()
    {
        try
        {
            return await TeamService.GetMyTeamIdAsync();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error getting my team ID: " + ex.Message);
            return "";
        }
    }

    /// <summary>The ids of the teams the player has asked to join; an empty list on failure.</summary>
    public static async Task<List<string>> GetMyJoinRequests()
    {
        try
        {
            return await TeamService.GetPlayerJoinRequestsAsync();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error getting my join requests : " + ex.Message);
            return [];
        }
    }
}
