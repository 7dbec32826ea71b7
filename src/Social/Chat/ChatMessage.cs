using OrvastiSocial.Team;

namespace OrvastiSocial.Chat;

/// <summary>The kind of a team chat message; the numbers are the service's.</summary>
public enum ChatMessageType
{
    TEXT = 0,
    HELP = 1,
    REWARD = 2,
    JOIN_REQUEST = 3,
    JOIN_ACCEPT = 4,

    /// <summary>Known to the service, but no message of this kind is ever made.</summary>
    TEAM_UPDATES = 5,

    JOIN_REJECT = 6,
    KICK = 7,
}

/// <summary>
/// One message of a team's chat as the chat screen sees it. Records hold data only; they are shared between the
/// channel manager's list and whoever got them from its events (<see cref="ChatMessages"/> makes them).
/// </summary>
public abstract class ChatMessage
{
    protected ChatMessage(ChatMessageType type) => Type = type;

    /// <summary>The service's message id, or a made-up one for a pending join request.</summary>
    public string? ID { get; set; }

    /// <summary>Who wrote it: only <c>id</c>, <c>name</c> and <c>profilePicture</c> are filled.</summary>
    public TeamMember? Sender { get; set; }

    public ChatMessageType Type { get; }

    /// <summary>As the service sent it (passed on unread), or UTC ticks for a join-request entry.</summary>
    public long CreatedAt { get; set; }

    public long UpdatedAt { get; set; }
}

public sealed class TextMessage() : ChatMessage(ChatMessageType.TEXT)
{
    public string? Text { get; set; }
}

/// <summary>A request for helps that team mates answer.</summary>
public sealed class HelpMessage(int requested) : ChatMessage(ChatMessageType.HELP)
{
    /// <summary>Helps asked for.</summary>
    public int Max { get; set; } = requested;

    /// <summary>Helps received so far.</summary>
    public int Received { get; set; }

    /// <summary>Social ids of the players who helped, as the service sent them.</summary>
    public List<string> Senders { get; set; } = [];

    /// <summary>This player has sent help for this request (known only for help sent in this run).</summary>
    public bool IsHelpedByMe { get; private set; }

    public void Help() => IsHelpedByMe = true;
}

public sealed class RewardMessage() : ChatMessage(ChatMessageType.REWARD)
{
    public string? RewardId { get; set; }
    public int MaxReceiver { get; set; }
    public List<string> Receivers { get; set; } = [];
}

/// <summary>A player asking to join the team: from the wire, or an entry made from the team's pending requests.</summary>
public sealed class JoinRequestMessage() : ChatMessage(ChatMessageType.JOIN_REQUEST)
{
    public string? RequestingSocialId { get; set; }
    public string? RequestingPlayerName { get; set; }
    public string? RequestingProfilePicture { get; set; }
}

/// <summary>A leader's decision about a player: the acting player, then the player acted upon.</summary>
public abstract class PlayerActionMessage(ChatMessageType type) : ChatMessage(type)
{
    public string? SocialId { get; set; }
    public string? PlayerName { get; set; }
    public string? ProfilePicture { get; set; }
    public string? TargetSocialId { get; set; }
    public string? TargetPlayerName { get; set; }
    public string? TargetProfilePicture { get; set; }
}

public sealed class JoinAcceptMessage() : PlayerActionMessage(ChatMessageType.JOIN_ACCEPT);

public sealed class JoinRejectMessage() : PlayerActionMessage(ChatMessageType.JOIN_REJECT);

public sealed class KickMessage() : PlayerActionMessage(ChatMessageType.KICK);
