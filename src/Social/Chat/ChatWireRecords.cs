using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace OrvastiSocial.Chat;

/// <summary>A frame from the chat service: its type and channel, the payload kept as JSON until the type is known.</summary>
public sealed class IncomingMessageWrapper
{
    [JsonProperty("id")] public string? Id { get; set; }
    [JsonProperty("type")] public string? Type { get; set; }
    [JsonProperty("channel")] public string? Channel { get; set; }
    [JsonProperty("payload")] public JObject? Payload { get; set; }
}

/// <summary>A chat message: the payload of "message_created" and "message_updated", and one element of a history.</summary>
public sealed class MessageContentPayload
{
    [JsonProperty("id")] public string? Id { get; set; }

    /// <summary>The sender's social id.</summary>
    [JsonProperty("sender")] public string? SenderId { get; set; }

    [JsonProperty("sender_name")] public string? SenderName { get; set; }
    [JsonProperty("sender_profile_picture")] public string? SenderProfilePicture { get; set; }

    /// <summary>The message kind: which member of <see cref="SpecificPayload"/> carries the content.</summary>
    [JsonProperty("payload_type")] public string? PayloadType { get; set; }

    [JsonProperty("payload")] public MessagePayload? SpecificPayload { get; set; }

    // the service's timestamps, passed on unread
    [JsonProperty("created_at")] public long CreatedAt { get; set; }
    [JsonProperty("updated_at")] public long UpdatedAt { get; set; }
    [JsonProperty("version")] public long Version { get; set; }
    [JsonProperty("deleted_at")] public long? DeletedAt { get; set; }
}

/// <summary>
/// The kind-specific content of a chat message; the member named by the message's payload type is filled. The
/// structured kinds' members are declared beside their records, in the message model.
/// </summary>
public sealed partial class MessagePayload
{
    [JsonProperty("text_message")] public string? TextMessage { get; set; }
}

/// <summary>The payload of "message_deleted".</summary>
public sealed class DeletedMessagePayload
{
    [JsonProperty("id")] public string? Id { get; set; }
}

/// <summary>The payload of "acked": what the service made of one of the client's envelopes.</summary>
public sealed class AckPayloadWrapper
{
    [JsonProperty("payload_type")] public string? PayloadType { get; set; }
    [JsonProperty("payload")] public JObject? Payload { get; set; }

    /// <summary>The "id" of the envelope being acknowledged.</summary>
    [JsonProperty("source_event_id")] public string? SourceEventId { get; set; }
}

/// <summary>A page of a channel's history: the payload of an "acked" frame whose payload type is "history_delivered".</summary>
public sealed class HistoryDeliveredPayload
{
    [JsonProperty("messages")] public List<MessageContentPayload> Messages { get; set; } = [];
    [JsonProperty("has_more")] public bool HasMore { get; set; }
}

/// <summary>The payload of "denied": the service refused one of the client's envelopes.</summary>
public sealed class DeniedPayload
{
    [JsonProperty("reason")] public string? Reason { get; set; }
    [JsonProperty("source_event_id")] public string? SourceEventId { get; set; }
}

/// <summary>An envelope the client sends: exactly these four members, in this order.</summary>
internal sealed class OutgoingEnvelope(string id, string type, string channel, object payload)
{
    [JsonProperty("id", Order = 1)] public string Id { get; } = id;
    [JsonProperty("type", Order = 2)] public string Type { get; } = type;
    [JsonProperty("channel", Order = 3)] public string Channel { get; } = channel;
    [JsonProperty("payload", Order = 4)] public object Payload { get; } = payload;
}
