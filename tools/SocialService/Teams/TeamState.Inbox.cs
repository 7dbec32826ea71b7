using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skelvane.Tools.SocialService.Teams;

// The inbox and the honor wall. Team events send inbox items (a join request to the team's leaders, an answer
// or a kick to the player), and every player finds a welcome item on first reading the inbox.
public sealed partial class TeamState
{
    /// <summary>The honors that can be granted: id, name, description.</summary>
    public static readonly IReadOnlyList<(int Id, string Name, string Description)> HonorCatalogue =
    [
        (1, "Team Player", "Joined a team"),
        (2, "Helping Hand", "Sent ten helps to team-mates"),
        (3, "Star Collector", "Earned a hundred stars"),
        (4, "Founder", "Founded a team"),
        (5, "Sharp Eye", "Won a level without a wrong drop"),
        (6, "Night Owl", "Played a level after midnight"),
    ];

    // the metadata text keeps its letters as they are; it is escaped once more as a string of the answer
    private static readonly JsonSerializerOptions MetadataOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly List<InboxEntry> _inbox = [];
    private readonly HashSet<string> _welcomed = new(StringComparer.Ordinal);
    private readonly List<HonorEntry> _wall = [];
    private int _lastInboxId;

    /// <summary>The welcome items come from this player (a seeded team leader).</summary>
    internal string? WelcomeSender { get; set; }

    /// <summary>The player's unread items, newest first.</summary>
    public ServiceAnswer Inbox(string caller)
    {
        lock (_gate)
        {
            if (_welcomed.Add(caller) && WelcomeSender != null)
                Send(caller, WelcomeSender, "welcome", null, "Welcome to Skelvane! Join a team to trade helps and chat.");
            var items = _inbox.Where(i => i.Owner == caller && !i.Read).OrderByDescending(i => i.Id).Select(i => (JsonNode)InboxJson(i));
            return ServiceAnswer.Ok(new JsonObject { ["items"] = new JsonArray(items.ToArray()) });
        }
    }

    public ServiceAnswer MarkAsRead(string caller, int? id)
    {
        lock (_gate)
        {
            var item = _inbox.FirstOrDefault(i => i.Id == id && i.Owner == caller);
            if (item == null) return ServiceAnswer.NotFound("Inbox item not found");
            item.Read = true;
            return ServiceAnswer.Ok(new JsonObject());
        }
    }

    /// <summary>Every granted honor, newest first.</summary>
    public ServiceAnswer Honors()
    {
        lock (_gate)
        {
            var honors = Enumerable.Reverse(_wall).Take(WallLimit).Select(h => (JsonNode)new JsonObject
            {
                ["id"] = h.Id,
                ["name"] = h.Name,
                ["description"] = h.Description,
                ["social_id"] = h.SocialId,
                ["player_name"] = _players.BySocialId(h.SocialId)?["player_name"]?.DeepClone(),
                ["unlocked_at"] = h.UnlockedAt,
            });
            return ServiceAnswer.Ok(new JsonArray(honors.ToArray()));
        }
    }

    public ServiceAnswer Grant(string caller, int? id)
    {
        lock (_gate)
        {
            var honor = HonorCatalogue.FirstOrDefault(h => h.Id == id);
            if (honor.Name == null) return ServiceAnswer.NotFound("No such honor");
            if (_wall.Any(h => h.Id == id && h.SocialId == caller)) return ServiceAnswer.Conflict("Honor already granted");
            _wall.Add(new HonorEntry(honor.Id, honor.Name, honor.Description, caller, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            return ServiceAnswer.Ok(new JsonObject());
        }
    }

    /// <summary>The number of unread inbox items of a player.</summary>
    public int UnreadCount(string socialId)
    {
        lock (_gate) return _inbox.Count(i => i.Owner == socialId && !i.Read);
    }

    /// <summary>Seeds an honor as granted (used by <see cref="TeamSeed"/> under the lock).</summary>
    internal void AddSeedHonor(int id, string socialId, DateTimeOffset at)
    {
        var honor = HonorCatalogue.First(h => h.Id == id);
        _wall.Add(new HonorEntry(id, honor.Name, honor.Description, socialId, at.ToUnixTimeSeconds()));
    }

    private void ResetInboxAndHonors()
    {
        _inbox.Clear();
        _welcomed.Clear();
        _wall.Clear();
        _lastInboxId = 0;
        WelcomeSender = null;
    }

    /// <summary>Puts an item into a player's inbox; its metadata is a JSON text the client passes on.</summary>
    private void Send(string owner, string sender, string kind, TeamRecord? team, string? text = null)
    {
        var metadata = new JsonObject { ["kind"] = kind };
        if (team != null)
        {
            metadata["team_id"] = team.Id;
            metadata["team_name"] = team.Name;
        }
        if (text != null) metadata["text"] = text;
        _inbox.Add(new InboxEntry(++_lastInboxId, owner, sender, metadata.ToJsonString(MetadataOptions), Iso(DateTimeOffset.UtcNow)));
    }

    private JsonObject InboxJson(InboxEntry item) => new()
    {
        ["id"] = item.Id,
        ["owner_social_id"] = item.Owner,
        ["sender_social_id"] = item.Sender,
        ["sender_player_info"] = PlayerInfo(item.Sender),
        ["metadata"] = item.Metadata,
        ["created_at"] = item.CreatedAt,
    };

    private sealed class InboxEntry(int id, string owner, string sender, string metadata, string createdAt)
    {
        public int Id { get; } = id;
        public string Owner { get; } = owner;
        public string Sender { get; } = sender;
        public string Metadata { get; } = metadata;
        public string CreatedAt { get; } = createdAt;
        public bool Read { get; set; }
    }

    private sealed record HonorEntry(int Id, string Name, string Description, string SocialId, long UnlockedAt);
}
