/*
 * Defines the JSON bodies for the team operations; TeamOps picks the endpoint each is posted to.
 * The JsonProperty strings are the names on the wire, so changing one alters the request while
 * renaming the C# member does not. The classes check none of their values.
 */
using Newtonsoft.Json;

namespace OrvastiSocial.Team.Model.Request;

// Every body carries the base record and "request_id" (SocialBaseData), then the members below. Texts left
// unset are written as JSON null.

public class CreateTeamRequest : SocialBaseData
{
    [JsonProperty("badge")] public int Badge;
    [JsonProperty("capacity")] public int Capacity;
    [JsonProperty("name")] public string? Name;
    [JsonProperty("required_level")] public int RequiredLevel;
    /// <summary>
    /// Takes the number of the TeamType enum, 0 for OPEN or 1 for CLOSED.
    /// </summary>
    [JsonProperty("team_type")] public int TeamType;
    [JsonProperty("description")] public string? Description;
}

/// <summary>
/// Nothing marks a member as unchanged: with only Name set, Badge, Capacity and RequiredLevel stay
/// 0, Description stays null and TeamType stays 0, which is OPEN.
/// </summary>
public class UpdateTeamRequest : SocialBaseData
{
    [JsonProperty("badge")] public int Badge;
    [JsonProperty("capacity")] public int Capacity;
    [JsonProperty("description")] public string? Description;
    [JsonProperty("name")] public string? Name;
    [JsonProperty("required_level")] public int RequiredLevel;
    [JsonProperty("team_type")] public int TeamType;
}

public class JoinTeamRequest : SocialBaseData
{
    [JsonProperty("team_id")] public string? TeamId;
}

public class GetTeamRequest : SocialBaseData
{
    [JsonProperty("team_id")] public string? TeamId;
}

public class SearchTeamsRequest : SocialBaseData
{
    [JsonProperty("search")] public string? SearchTerm;
}

public class SuggestTeamsRequest : SocialBaseData
{
    [JsonProperty("level")] public long Level;
}

/// <summary>A request about one other player of the team.</summary>
public abstract class TargetMemberRequest : SocialBaseData
{
    [JsonProperty("target_social_id")] public string? TargetSocialId;
}

/// <summary>
/// This and the four types after it have the same members; the endpoint TeamOps pairs with the type
/// decides what happens to the target.
/// </summary>
public class PromoteMemberRequest : TargetMemberRequest;

public class DemoteMemberRequest : TargetMemberRequest;

public class KickMemberRequest : TargetMemberRequest;

public class AcceptJoinRequest : TargetMemberRequest;

public class RejectJoinRequest : TargetMemberRequest;

public class LeaveTeamRequest : SocialBaseData;

public class JoinRequestsRequest : SocialBaseData;

public class PlayerJoinRequestsRequest : SocialBaseData;

public class IncrementStatRequest : SocialBaseData
{
    [JsonProperty("incr_val")] public int IncrementValue { get; set; }
    [JsonProperty("stat_meta_id")] public string? StatId { get; set; }
}
