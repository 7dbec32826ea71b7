namespace OrvastiSocial.Team.Model.Enum;

/// <summary>A team entry's standing; it travels as its number in the records' "role".</summary>
public enum TeamMemberRole
{
    /// <summary>A pending request to join.</summary>
    REQUESTED = 0,
    MEMBER = 1,
    COLEADER = 2,
    LEADER = 3,
}

/// <summary>Whether anyone may join a team at once or the leaders accept each request; its number is "team_type".</summary>
public enum TeamType
{
    OPEN = 0,
    CLOSED = 1,
}
