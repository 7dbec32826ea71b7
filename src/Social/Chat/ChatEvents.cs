namespace OrvastiSocial.Chat;

public sealed class ConnectionStatusEventArgs : EventArgs
{
    public bool IsConnected { get; set; }
    public string Reason { get; set; } = "";
}

/// <summary>A failure the chat client reports (a title such as "Send Error" and the details).</summary>
public sealed class ErrorEventArgs : EventArgs
{
    public string Title { get; set; } = "";
    public string Message { get; set; } = "";
}

public sealed class MessageCreatedEventArgs : EventArgs
{
    public string ChannelId { get; set; } = "";
    public MessageContentPayload? Message { get; set; }
}

public sealed class MessageUpdatedEventArgs : EventArgs
{
    public string ChannelId { get; set; } = "";
    public MessageContentPayload? Message { get; set; }
}

public sealed class MessageDeletedEventArgs : EventArgs
{
    public string ChannelId { get; set; } = "";
    public DeletedMessagePayload? DeletionInfo { get; set; }
}

public sealed class HistoryReceivedEventArgs : EventArgs
{
    public string ChannelId { get; set; } = "";
    public HistoryDeliveredPayload? History { get; set; }

    /// <summary>The id of the "history_requested" envelope this page answers.</summary>
    public string? SourceEventId { get; set; }
}

public sealed class MessageAcknowledgedEventArgs : EventArgs
{
    public string ChannelId { get; set; } = "";
    public AckPayloadWrapper? AckInfo { get; set; }
}

public sealed class RequestDeniedEventArgs : EventArgs
{
    public string ChannelId { get; set; } = "";
    public DeniedPayload? DenialInfo { get; set; }
}

/// <summary>How a send ended: written to the socket, acknowledged by the service, or queued until the socket opens.</summary>
public enum ChatSendStatus
{
    Sent,
    Acknowledged,
    Queued,
}

/// <summary>
/// The outcome of <see cref="ChatClient.SendMessageAsync"/>. A queued send is not yet delivered: it goes out when the
/// socket next opens. <see cref="Ack"/> is the service's acknowledgement when the send waited for one.
/// </summary>
public sealed class ChatSendResult
{
    public static readonly ChatSendResult Queued = new(ChatSendStatus.Queued, null, null);

    private ChatSendResult(ChatSendStatus status, string? messageId, AckPayloadWrapper? ack)
    {
        Status = status;
        MessageId = messageId;
        Ack = ack;
    }

    public ChatSendStatus Status { get; }

    /// <summary>The "id" the envelope went out with, which answers name as their "source_event_id"; null when queued.</summary>
    public string? MessageId { get; }

    public AckPayloadWrapper? Ack { get; }
    public bool IsQueued => Status == ChatSendStatus.Queued;

    public static ChatSendResult Sent(string messageId) => new(ChatSendStatus.Sent, messageId, null);

    public static ChatSendResult Acknowledged(string messageId, AckPayloadWrapper ack) => new(ChatSendStatus.Acknowledged, messageId, ack);
}
