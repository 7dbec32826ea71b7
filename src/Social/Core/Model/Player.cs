using Newtonsoft.Json;
using OrvastiSocial.Team.Model.Response;

namespace OrvastiSocial.Model;

/// <summary>A player's profile, the own or another's, as the social service exchanges it.</summary>
public sealed class Player
{
    [JsonProperty("player_name")] public string? playerName;
    [JsonProperty("country")] public string? country;
    [JsonProperty("social_id")] public string? socialId;
    [JsonProperty("profile_picture")] public string? profilePicture;
    [JsonProperty("content")] public string? content;
    [JsonProperty("status")] public int status;
    [JsonProperty("badge")] public int badge;
    [JsonProperty("server_id")] public int serverId;
    [JsonProperty("team")] public TeamResponse? team;

    /// <summary>A copy with every member (the team record shared); an absent picture becomes the empty text.</summary>
    public Player Clone()
    {
        var copy = new Player();
        copy.FillBaseData(this);
        return copy;
    }

    /// <summary>Copies every member of <paramref name="player"/> into this profile.</summary>
    public void FillBaseData(Player player)
    {
        playerName = player.playerName;
        country = player.country;
        socialId = player.socialId;
        profilePicture = player.profilePicture ?? "";
        content = player.content;
        status = player.status;
        badge = player.badge;
        serverId = player.serverId;
        team = player.team;
    }
}

/// <summary>One row of a tournament board or a leaderboard.</summary>
public sealed class BoardPlayer
{
    [JsonProperty("player_name")] public string? playerName;
    [JsonProperty("country")] public string? country;
    [JsonProperty("social_id")] public string? socialId;
    [JsonProperty("profile_picture")] public string? profilePicture;
    [JsonProperty("status")] public int status;
    [JsonProperty("badge")] public int badge;
    [JsonProperty("score")] public int score;
    [JsonProperty("server_id")] public int serverId;

    /// <summary>Takes name, country, social id, picture, status, badge and server id from a profile; the score stays.</summary>
    public void FillBaseData(Player player) =>
        Fill(player.playerName, player.country, player.socialId, player.profilePicture, player.status, player.badge, player.serverId);

    /// <summary>Takes the same members from another row; the score stays.</summary>
    public void FillBaseData(BoardPlayer player) =>
        Fill(player.playerName, player.country, player.socialId, player.profilePicture, player.status, player.badge, player.serverId);

    public BoardPlayer Clone()
    {
        var copy = new BoardPlayer();
        copy.FillBaseData(this);
        copy.score = score;
        return copy;
    }

    private void Fill(string? name, string? countryCode, string? id, string? picture, int playerStatus, int playerBadge, int server)
    {
        playerName = name;
        country = countryCode;
        socialId = id;
        profilePicture = picture ?? "";
        status = playerStatus;
        badge = playerBadge;
        serverId = server;
    }
}
