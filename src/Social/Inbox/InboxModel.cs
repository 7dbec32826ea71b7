using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using OrvastiSocial.Team.Model.Response;
using Skelvane.Engine;

namespace OrvastiSocial.Inbox;

public class GetInboxRequest : SocialBaseData;

public class MarkAsReadRequest : SocialBaseData
{
    [JsonProperty("id")] public int Id;
}

/// <summary>One item sent to the player.</summary>
public sealed class InboxItem
{
    [JsonProperty("id")] public int Id;
    [JsonProperty("owner_social_id")] public string? OwnerSocialId;
    [JsonProperty("sender_social_id")] public string? SenderSocialId;
    [JsonProperty("sender_player_info")] public PlayerInfo? SenderPlayerInfo;

    /// <summary>Passed on as it came.</summary>
    [JsonProperty("metadata")] public string? Metadata;

    /// <summary>Passed on as it came.</summary>
    [JsonProperty("created_at")] public string? CreatedAt;
}

/// <summary>
/// The inbox answer. Its items are read one by one: an empty entry or one that is not an item is left out and
/// noted in <see cref="Unreadable"/>, so one bad item does not cost the player the others.
/// </summary>
public sealed class InboxResponse
{
    [JsonIgnore] public List<InboxItem>? Items;

    /// <summary>Why entries of "items" were left out, one line each.</summary>
    [JsonIgnore] internal List<string> Unreadable { get; } = [];

    [JsonProperty("items")]
    private JToken? ItemsJson
    {
        get => Items == null ? null : JArray.FromObject(Items, JsonSerializer.Create(Json.Settings));
        set => Items = value is JArray array ? ReadItems(array) : null;
    }

    private List<InboxItem> ReadItems(JArray array)
    {
        var serializer = JsonSerializer.Create(Json.Settings);
        var items = new List<InboxItem>(array.Count);
        for (int i = 0; i < array.Count; i++)
        {
            var entry = array[i];
            if (entry.Type != JTokenType.Object)
            {
                Unreadable.Add($"item {i} is {(entry.Type == JTokenType.Null ? "empty" : "not a record")}");
                continue;
            }
            try
            {
                items.Add(entry.ToObject<InboxItem>(serializer)!);
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                Unreadable.Add($"item {i} could not be read: {ex.Message}");
            }
        }
        return items;
    }
}

/// <summary>An inbox call failed.</summary>
public class InboxOperationException : Exception
{
    public InboxOperationException(string message) : base(message) { }
    public InboxOperationException(string message, Exception? innerException) : base(message, innerException) { }
}
