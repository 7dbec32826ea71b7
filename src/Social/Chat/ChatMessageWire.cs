/*
 * Gives Newtonsoft.Json typed targets for the structured content of a chat message, nested under
 * its "payload". Deserialising fills whichever members the JSON names and leaves the others null.
 * ChatMessages.FromPayload then picks one member by the lower-cased "payload_type" and copies it
 * into a ChatMessage record.
 */
using Newtonsoft.Json;

namespace OrvastiSocial.Chat;

/// <summary>The structured kinds' members of a wire message's content.</summary>
public sealed partial class MessagePayload
{
    /// <summary>
    /// Read only when the payload type is "help_request"; if this is null then, FromPayload returns
    /// null even when another member is filled.
    /// </summary>
    [JsonProperty("help_request")] public HelpRequestData? HelpRequest { get; set; }
    [JsonProperty("reward")] public RewardData? Reward { get; set; }
    [JsonProperty("join_request")] public JoinRequestData? JoinRequest { get; set; }
    [JsonProperty("join_accept")] public JoinAcceptData? JoinAccept { get; set; }
    [JsonProperty("join_reject")] public JoinRejectData? JoinReject { get; set; }
    [JsonProperty("kick")] public KickData? Kick { get; set; }
}

/// <summary>"help_request": helps asked for, received, and who helped.</summary>
public sealed class HelpRequestData
{
    [JsonProperty("requested")] public int Requested { get; set; }
    [JsonProperty("received")] public int Received { get; set; }
    /// <summary>
    /// Null when the JSON omits it, which FromPayload turns into an empty list; otherwise the
    /// HelpMessage holds this same list instance, not a copy.
    /// </summary>
    [JsonProperty("senders")] public List<string>? Senders { get; set; }
}

/// <summary>
/// Copied field by field into a RewardMessage; an omitted "max_receiver" arrives as 0, and omitted
/// "receivers" become an empty list.
/// </summary>
public sealed class RewardData
{
    [JsonProperty("reward_id")] public string? RewardId { get; set; }
    [JsonProperty("max_receiver")] public int MaxReceiver { get; set; }
    [JsonProperty("receivers")] public List<string>? Receivers { get; set; }
}

/// <summary>"join_request": the player asking to join.</summary>
public sealed class JoinRequestData
{
    [JsonProperty("social_id")] public string? SocialId { get; set; }
    [JsonProperty("player_name")] public string? PlayerName { get; set; }
    [JsonProperty("profile_picture")] public string? ProfilePicture { get; set; }
}

/// <summary>The one layout of "join_accept", "join_reject" and "kick": the acting player, then the player acted upon.</summary>
public abstract class PlayerActionData
{
    [JsonProperty("social_id")] public string? SocialId { get; set; }
    [JsonProperty("player_name")] public string? PlayerName { get; set; }
    [JsonProperty("profile_picture")] public string? ProfilePicture { get; set; }
    [JsonProperty("target_social_id")] public string? TargetSocialId { get; set; }
    [JsonProperty("target_player_name")] public string? TargetPlayerName { get; set; }
    [JsonProperty("target_profile_picture")] public string? TargetProfilePicture { get; set; }
}

/// <summary>
/// Adds nothing to the base, so ChatMessages.Copy can fill all three decisions through
/// PlayerActionData.
/// </summary>
public sealed class JoinAcceptData : PlayerActionData;

public sealed class JoinRejectData : PlayerActionData;

public sealed class KickData : PlayerActionData;
