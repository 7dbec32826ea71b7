using Newtonsoft.Json;

namespace OrvastiSocial.Team.Model.Response;

/// <summary>One team as the service describes it; also the "team" member of a player's profile.</summary>
public sealed class TeamResponse
{
    [JsonProperty("badge")] public int Badge;
    [JsonProperty("capacity")] public int Capacity;
    [JsonProperty("description")] public string? Description;
    [JsonProperty("name")] public string? Name;
    [JsonProperty("required_level")] public int RequiredLevel;
    [JsonProperty("server_id")] public int ServerId;
    [JsonProperty("size")] public int Size;
    [JsonProperty("stars")] public int Stars;
    [JsonProperty("team_id")] public string? TeamId;
    [JsonProperty("team_members")] public TeamMemberResponse[]? TeamMembers;
    [JsonProperty("team_type")] public int TeamType;
    [JsonProperty("weekly_helps")] public int WeeklyHelps;
    [JsonProperty("online_count")] public int OnlineCount;
    [JsonProperty("country")] public string? Country;
    [JsonProperty("team_stat")] public TeamStat? TeamStat;
}

/// <summary>One member of a team, or a pending request to join it.</summary>
public sealed class TeamMemberResponse
{
    [JsonProperty("helps")] public int Helps;
    [JsonProperty("player_info")] public PlayerInfo? PlayerInfo;
    [JsonProperty("role")] public int Role;
    [JsonProperty("score")] public int Score;
    [JsonProperty("social_id")] public string? SocialId;
    [JsonProperty("team_id")] public string? TeamId;
}

/// <summary>The summary of a player inside team data and inbox items.</summary>
public sealed class PlayerInfo
{
    [JsonProperty("player_name")] public string? PlayerName;
    [JsonProperty("profile_picture")] public string? ProfilePicture;
    [JsonProperty("status")] public int Status;
    [JsonProperty("badge")] public int Badge;
    [JsonProperty("country")] public string? Country;
    [JsonProperty("level")] public string? Level;
}

/// <summary>A team's objectives, the previous and the current ones.</summary>
public sealed class TeamStat
{
    [JsonProperty("previous_stats")] public Objective[]? PreviousObjectives;
    [JsonProperty("current_stats")] public Objective[]? CurrentObjectives;
}

public sealed class Objective
{
    [JsonProperty("id")] public string? Id;
    [JsonProperty("name")] public string? Name;
    [JsonProperty("description")] public string? Description;
    [JsonProperty("value")] public long Value;
    [JsonProperty("goal")] public long Goal;
    [JsonProperty("end_date")] public long EndDate;
}
