using System.Text.Json.Nodes;

namespace Skelvane.Tools.SocialService;

/// <summary>A player the service makes up so that boards have rows to rank against.</summary>
public sealed record StandIn(string Name, string Country)
{
    public string SocialId => "bot-" + Name.ToLowerInvariant();
}

/// <summary>Rows of tournament boards and leaderboards, as the client reads them.</summary>
public static class BoardRows
{
    /// <summary>A row from the player's profile, or from the stand-in's name; an unknown id keeps only its score.</summary>
    public static JsonObject Row(PlayerStore players, string socialId, StandIn? standIn, int score)
    {
        var profile = standIn == null ? players.BySocialId(socialId) : null;
        return new JsonObject
        {
            ["player_name"] = standIn?.Name ?? profile?["player_name"]?.GetValue<string>() ?? "",
            ["country"] = standIn?.Country ?? profile?["country"]?.GetValue<string>() ?? "",
            ["social_id"] = socialId,
            ["profile_picture"] = profile?["profile_picture"]?.GetValue<string>() ?? "",
            ["status"] = profile?["status"]?.GetValue<int>() ?? 1,
            ["badge"] = profile?["badge"]?.GetValue<int>() ?? 0,
            ["score"] = score,
            ["server_id"] = profile?["server_id"]?.GetValue<int>() ?? 1,
        };
    }
}
