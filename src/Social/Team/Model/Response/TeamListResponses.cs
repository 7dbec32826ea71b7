namespace OrvastiSocial.Team.Model.Response;

// The list answers are JSON arrays at the top level, so each record is the list itself.

/// <summary>The suggested teams, or those a search found.</summary>
public sealed class TeamsListResponse : List<TeamResponse>;

/// <summary>The pending requests to join the player's team.</summary>
public sealed class JoinRequestsResponse : List<TeamMemberResponse>;

/// <summary>The player's own pending requests to join teams.</summary>
public sealed class PlayerJoinRequestsResponse : List<TeamMemberResponse>;
