namespace Skelvane.Tools.SocialService.Leaderboards;

/// <summary>One leaderboard: scores by social id, its stand-in players, and when its schedule turns (0: none).</summary>
public sealed class LeaderboardBoard
{
    public required int Id { get; init; }
    public long Next { get; set; }
    public Dictionary<string, int> Scores { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, StandIn> Bots { get; } = new(StringComparer.Ordinal);

    public LeaderboardBoard WithBots(params (string name, string country, int score)[] bots)
    {
        foreach (var (name, country, score) in bots)
        {
            var bot = new StandIn(name, country);
            Bots[bot.SocialId] = bot;
            Scores[bot.SocialId] = score;
        }
        return this;
    }
}

/// <summary>
/// The leaderboards of the local service, in memory: at start leaderboard 1, without a schedule, with a few
/// stand-in players from two countries. Every member takes the book's lock.
/// </summary>
public sealed class LeaderboardBook
{
    /// <summary>Rows a list holds at most.</summary>
    public const int ListLength = 50;

    private readonly List<LeaderboardBoard> _boards = [];
    private readonly object _gate = new();

    public LeaderboardBook() => Seed();

    public void Add(LeaderboardBoard board)
    {
        lock (_gate) _boards.Add(board);
    }

    /// <summary>Runs <paramref name="change"/> on a board under the lock (a test's way in); false when there is none.</summary>
    public bool With(int id, Action<LeaderboardBoard> change)
    {
        lock (_gate)
        {
            var board = _boards.Find(b => b.Id == id);
            if (board == null) return false;
            change(board);
            return true;
        }
    }

    /// <summary>The player's score, 0 before their first; none when there is no such board.</summary>
    public int? ScoreOf(int id, string socialId)
    {
        lock (_gate)
        {
            var board = _boards.Find(b => b.Id == id);
            return board == null ? null : board.Scores.GetValueOrDefault(socialId);
        }
    }

    /// <summary>
    /// The board's schedule and its rows, highest first: all of them, or those whose country is
    /// <paramref name="countryOf"/>'s answer equal to <paramref name="country"/>. None when there is no such board.
    /// </summary>
    public (long next, List<(string socialId, StandIn? standIn, int score)> rows)? Rows(int id, Func<string, string> countryOf, string? country)
    {
        lock (_gate)
        {
            var board = _boards.Find(b => b.Id == id);
            if (board == null) return null;
            var rows = board.Scores
                .Select(e => (socialId: e.Key, standIn: board.Bots.GetValueOrDefault(e.Key), score: e.Value))
                .Where(r => country == null || (r.standIn?.Country ?? countryOf(r.socialId)) == country)
                .OrderByDescending(r => r.score).ThenBy(r => r.socialId, StringComparer.Ordinal)
                .Take(ListLength).ToList();
            return (board.Next, rows);
        }
    }

    /// <summary>Sets ("set") or raises ("incr") the player's score; the new score, or why not.</summary>
    public (int score, Refusal? refusal) Update(int id, string socialId, string? operation, int score)
    {
        lock (_gate)
        {
            var board = _boards.Find(b => b.Id == id);
            if (board == null) return (0, new Refusal(404, ErrorCodes.NotFound, "No such leaderboard"));
            int current = board.Scores.GetValueOrDefault(socialId);
            switch (operation)
            {
                case "set" when board.Next != 0:
                    return (0, new Refusal(400, ErrorCodes.InvalidValue, "A scheduled leaderboard only takes increments"));
                case "set" when score >= 0:
                    board.Scores[socialId] = score;
                    break;
                case "incr" when score >= 0:
                    board.Scores[socialId] = (int)Math.Min((long)current + score, int.MaxValue);
                    break;
                case "set" or "incr":
                    return (0, new Refusal(400, ErrorCodes.InvalidValue, "Scores cannot be negative"));
                default:
                    return (0, new Refusal(400, ErrorCodes.InvalidValue, "operation must be set or incr"));
            }
            return (board.Scores[socialId], null);
        }
    }

    /// <summary>Back to the boards of the start.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _boards.Clear();
            Seed();
        }
    }

    private void Seed() =>
        _boards.Add(new LeaderboardBoard { Id = 1 }
            .WithBots(("Maple", "NL", 900), ("Juniper", "DE", 640), ("Quill", "NL", 380), ("Rook", "DE", 120)));
}
