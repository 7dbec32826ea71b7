using Newtonsoft.Json;

namespace OrvastiSocial.Model;

public enum LeaderboardType
{
    Global = 0,
    Local = 1,
}

/// <summary>A leaderboard as the service sends it: the player's country and the global and local rows.</summary>
public sealed class LeaderboardContainer
{
    [JsonProperty("country")] public string? country;
    [JsonProperty("global")] public LeaderboardRecords? global;
    [JsonProperty("local")] public LeaderboardRecords? local;
}

/// <summary>Rows of a leaderboard, and when its schedule turns (Unix seconds; 0 for a board without one).</summary>
public sealed class LeaderboardRecords
{
    [JsonProperty("next")] public long next;
    [JsonProperty("records")] public List<BoardPlayer>? records;

    public List<BoardPlayer> GetRecords() => records ?? [];
}

public class BaseLeaderboardRequest : SocialBaseData
{
    [JsonProperty("leaderboard_id")] public int leaderboardId;

    public BaseLeaderboardRequest(int leaderboardId) => this.leaderboardId = leaderboardId;
}

public class LeaderboardRequest(int leaderboardId) : BaseLeaderboardRequest(leaderboardId);

/// <summary>Sets ("set") or raises ("incr") the own score.</summary>
public class LeaderboardPlayerRequest(int leaderboardId, int score, string operation) : BaseLeaderboardRequest(leaderboardId)
{
    public const string Set = "set";
    public const string Increment = "incr";

    [JsonProperty("score")] public int score = score;
    [JsonProperty("operation")] public string operation = operation;
}

/// <summary>Asks which leaderboard is the global one (nothing sends it).</summary>
public class LeaderboardConfigRequest : SocialBaseData
{
}

public sealed class LeaderboardConfigResponse
{
    [JsonProperty("global_leaderboard_id")] public int globalLeaderboardId;
}

/// <summary>A player's standing on a leaderboard as the service describes it (nothing asks for it).</summary>
public sealed class LeaderboardResponse
{
    [JsonProperty("score")] public int score;
    [JsonProperty("status")] public int status;
    [JsonProperty("social_id")] public string? socialId;
    [JsonProperty("player_name")] public string? playerName;
    [JsonProperty("profile_picture")] public string? profilePicture;
    [JsonProperty("team_id")] public string? teamId;
    [JsonProperty("team_name")] public string? teamName;
}
