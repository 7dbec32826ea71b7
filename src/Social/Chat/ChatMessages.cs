using OrvastiSocial.Team;

namespace OrvastiSocial.Chat;

/// <summary>How message records come into being (from the wire, from a pending join request) and how lists of them sort.</summary>
public static class ChatMessages
{
    public const string DashboardAdmin = "dashboard-admin";
    public const string SystemAdmin = "system-admin";
    public const string UnknownSender = "Unknown";

    /// <summary>Join-request entries after every other message; otherwise by id, ordinally.</summary>
    public static readonly Comparison<ChatMessage> JoinRequestsLast = (a, b) =>
    {
        bool aJoin = a is JoinRequestMessage, bJoin = b is JoinRequestMessage;
        if (aJoin != bJoin) return aJoin ? 1 : -1;
        return string.CompareOrdinal(a.ID, b.ID);
    };

    /// <summary>By id only, ordinally, whatever the kinds.</summary>
    public static readonly Comparison<ChatMessage> ById = (a, b) => string.CompareOrdinal(a.ID, b.ID);

    /// <summary>
    /// The record of a wire message, or null for a kind outside the seven, a missing type or content, or content
    /// without its kind's member. <paramref name="helpedIds"/> are the help requests this player has helped.
    /// </summary>
    public static ChatMessage? FromPayload(MessageContentPayload? wire, IReadOnlySet<string> helpedIds)
    {
        if (wire == null) return null;
        var content = wire.SpecificPayload;
        ChatMessage? made = wire.PayloadType?.ToLowerInvariant() switch
        {
            "text" when content?.TextMessage is { } text => new TextMessage { Text = text },
            "help_request" when content?.HelpRequest is { } help => Help(help, wire.Id != null && helpedIds.Contains(wire.Id)),
            "reward" when content?.Reward is { } reward => new RewardMessage
            {
                RewardId = reward.RewardId,
                MaxReceiver = reward.MaxReceiver,
                Receivers = reward.Receivers ?? [],
            },
            "join_request" when content?.JoinRequest is { } join => new JoinRequestMessage
            {
                RequestingSocialId = join.SocialId,
                RequestingPlayerName = join.PlayerName,
                RequestingProfilePicture = join.ProfilePicture,
            },
            "join_accept" when content?.JoinAccept is { } accept => Copy(new JoinAcceptMessage(), accept),
            "join_reject" when content?.JoinReject is { } reject => Copy(new JoinRejectMessage(), reject),
            "kick" when content?.Kick is { } kick => Copy(new KickMessage(), kick),
            _ => null,
        };
        if (made == null) return null;
        made.ID = wire.Id;
        made.CreatedAt = wire.CreatedAt;
        made.UpdatedAt = wire.UpdatedAt;
        made.Sender = new TeamMember { id = wire.SenderId, name = SenderName(wire), profilePicture = wire.SenderProfilePicture };
        return made;
    }

    /// <summary>
    /// An entry for a pending request to join the player's team. Its id carries the time of making, so two entries
    /// made for one player at different moments differ.
    /// </summary>
    public static JoinRequestMessage FromJoinRequest(TeamMember request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return new JoinRequestMessage
        {
            ID = "join_request_" + request.id + "_" + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture),
            RequestingSocialId = request.id,
            RequestingPlayerName = request.name,
            RequestingProfilePicture = request.profilePicture,
            CreatedAt = DateTime.UtcNow.Ticks,
            UpdatedAt = DateTime.UtcNow.Ticks,
            Sender = new TeamMember { id = request.id, name = request.name },
        };
    }

    private static HelpMessage Help(HelpRequestData help, bool helpedByMe)
    {
        var message = new HelpMessage(help.Requested) { Received = help.Received, Senders = help.Senders ?? [] };
        if (helpedByMe) message.Help();
        return message;
    }

    private static T Copy<T>(T message, PlayerActionData data) where T : PlayerActionMessage
    {
        message.SocialId = data.SocialId;
        message.PlayerName = data.PlayerName;
        message.ProfilePicture = data.ProfilePicture;
        message.TargetSocialId = data.TargetSocialId;
        message.TargetPlayerName = data.TargetPlayerName;
        message.TargetProfilePicture = data.TargetProfilePicture;
        return message;
    }

    /// <summary>The service's two admins keep their names; a player without a name is "Unknown".</summary>
    private static string SenderName(MessageContentPayload wire) =>
        wire.SenderId is DashboardAdmin or SystemAdmin ? wire.SenderId
        : string.IsNullOrEmpty(wire.SenderName) ? UnknownSender
        : wire.SenderName;
}
