/*
 * Builds the bodies of the two profile requests: constructing either one runs the base
 * constructor, which fills the session fields, and the save body then copies five values from a
 * player.
 */
using Newtonsoft.Json;

namespace OrvastiSocial.Model;

/// <summary>Asks for a profile: the base fields only.</summary>
public class PlayerRequest : SocialBaseData
{
}

/// <summary>Saves the own profile's editable members.</summary>
public class PlayerUpdateRequest : SocialBaseData
{
    [JsonProperty("player_name")] public string? playerName;
    [JsonProperty("profile_picture")] public string? profilePicture;
    [JsonProperty("content")] public string? content;
    [JsonProperty("status")] public int status;
    [JsonProperty("badge")] public int badge;

    public PlayerUpdateRequest(Player player)
    {
        // The values are copied now, so later changes to the player do not reach this request.
        ArgumentNullException.ThrowIfNull(player);
        playerName = player.playerName;
        profilePicture = player.profilePicture;
        content = player.content;
        status = player.status;
        badge = player.badge;
    }
}
