/*
 * Keeps player profiles in two dictionaries that index the same records, one by user id and one by
 * social id. WithPlayer is the only way in for new records, and one lock guards both indexes.
 * Readers outside get JSON built under that lock, so they do not hold a record that another
 * request may be changing.
 */
using System.Text.Json.Nodes;

namespace Skelvane.Tools.SocialService;

/// <summary>A player's profile as the service keeps it.</summary>
public sealed class PlayerRecord
{
    public required string UserId { get; init; }
    public required string SocialId { get; init; }
    public string Name { get; set; } = "";
    public string Country { get; set; } = "";
    public string Picture { get; set; } = "";
    public string Content { get; set; } = "";
    public int Status { get; set; } = 1;
    public int Badge { get; set; }
    public int ServerId { get; set; } = 1;

    /// <summary>
    /// Builds a new tree on each call, so callers can add to it without touching the record.
    /// </summary>
    public JsonObject ToJson() => new()
    {
        ["player_name"] = Name,
        ["country"] = Country,
        ["social_id"] = SocialId,
        ["profile_picture"] = Picture,
        ["content"] = Content,
        ["status"] = Status,
        ["badge"] = Badge,
        ["server_id"] = ServerId,
        ["team"] = null,
    };
}

/// <summary>Players in memory, by the publisher's user id and by social id. A user id seen for the first time gets a profile.</summary>
public sealed class PlayerStore
{
    private readonly Dictionary<string, PlayerRecord> _byUser = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PlayerRecord> _bySocialId = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public int Count
    {
        get { lock (_gate) return _byUser.Count; }
    }

    /// <summary>Runs <paramref name="change"/> on the user's profile (made first when new) under the store's lock.</summary>
    public T WithPlayer<T>(string userId, string? locale, Func<PlayerRecord, T> change)
    {
        // The callback runs inside the lock, so keep it short and return values rather than the
        // record itself. If it throws, a profile made just before stays in the store.
        lock (_gate)
        {
            if (!_byUser.TryGetValue(userId, out var player))
            {
                // The id is the first 12 of 32 hex digits; one starting "3fa9" gives the name
                // "Player 3FA9".
                var socialId = Guid.NewGuid().ToString("N")[..12];
                player = new PlayerRecord
                {
                    UserId = userId,
                    SocialId = socialId,
                    Name = "Player " + socialId[..4].ToUpperInvariant(),
                    Country = CountryOf(locale),
                };
                _byUser[userId] = player;
                _bySocialId[socialId] = player;
            }
            return change(player);
        }
    }

    public JsonObject? BySocialId(string socialId)
    {
        lock (_gate) return _bySocialId.TryGetValue(socialId, out var p) ? p.ToJson() : null;
    }

    public void Clear()
    {
        // Both indexes are emptied in one lock, so no lookup finds a player in just one.
        lock (_gate)
        {
            _byUser.Clear();
            _bySocialId.Clear();
        }
    }

    private static string CountryOf(string? locale)
    {
        // Takes a region of exactly two characters after the last dash: "en-US" has its dash at 2
        // and length 5, and 5 - 2 = 3 gives "US". "zh-Hant-TW" gives "TW", while "en", "es-419"
        // and null give an empty string.
        var dash = locale?.LastIndexOf('-') ?? -1;
        return dash > 0 && locale!.Length - dash == 3 ? locale[(dash + 1)..].ToUpperInvariant() : "";
    }
}
