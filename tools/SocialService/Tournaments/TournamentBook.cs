namespace Skelvane.Tools.SocialService.Tournaments;

public enum RunState
{
    Pending = 0,
    Running = 1,
    Completed = 2,
}

/// <summary>One run of a tournament as the service keeps it: its times, who plays it and their scores.</summary>
public sealed class TournamentRun
{
    public required int Id { get; init; }
    public required int ScheduleId { get; init; }
    public long Start { get; set; }
    public long End { get; set; }

    /// <summary>A state that holds whatever the clock says; none lets the clock decide.</summary>
    public RunState? FixedState { get; set; }

    /// <summary>Whether the tournament list shows the run (while it has not completed).</summary>
    public bool Listed { get; set; } = true;

    /// <summary>A finished run in which every player has a result to claim (the service's first demo run).</summary>
    public bool EveryoneTookPart { get; init; }

    /// <summary>Scores by social id: the players who joined, and the stand-ins of <see cref="Bots"/>.</summary>
    public Dictionary<string, int> Scores { get; } = new(StringComparer.Ordinal);

    /// <summary>The stand-in players by their social id.</summary>
    public Dictionary<string, StandIn> Bots { get; } = new(StringComparer.Ordinal);

    public RunState StateAt(long now) => FixedState ?? (now < Start ? RunState.Pending : now < End ? RunState.Running : RunState.Completed);

    public TournamentRun WithBots(params (string name, int score)[] bots)
    {
        foreach (var (name, score) in bots)
        {
            var bot = new StandIn(name, "");
            Bots[bot.SocialId] = bot;
            Scores[bot.SocialId] = score;
        }
        return this;
    }
}

/// <summary>
/// The tournaments of the local service, in memory, on a clock of their own (the wall clock unless a test
/// fixes it): at start a running one (1, schedule 1) and a finished one whose result every player may claim
/// (2, schedule 7), each with a few stand-in players. Every member takes the book's lock.
/// </summary>
public sealed class TournamentBook
{
    private readonly List<TournamentRun> _runs = [];
    private readonly HashSet<(string socialId, int id, int scheduleId)> _claimed = [];
    private readonly object _gate = new();
    private long? _fixedNow;
    private int? _scoreCap;

    public TournamentBook() => Seed();

    /// <summary>The service's clock in Unix seconds.</summary>
    public long Now
    {
        get { lock (_gate) return _fixedNow ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds(); }
    }

    /// <summary>Holds the clock at a time (none lets it run with the wall clock again).</summary>
    public long? FixedNow
    {
        set { lock (_gate) _fixedNow = value; }
    }

    /// <summary>The most one score counts for (none: no limit), so a client can be seen taking a smaller score.</summary>
    public int? ScoreCap
    {
        get { lock (_gate) return _scoreCap; }
        set { lock (_gate) _scoreCap = value; }
    }

    /// <summary>Runs <paramref name="read"/> over the runs under the lock (a test's way in).</summary>
    public T With<T>(Func<List<TournamentRun>, T> read)
    {
        lock (_gate) return read(_runs);
    }

    public void Add(TournamentRun run)
    {
        lock (_gate) _runs.Add(run);
    }

    public TournamentRun? Find(int id, int scheduleId)
    {
        lock (_gate) return _runs.Find(r => r.Id == id && r.ScheduleId == scheduleId);
    }

    /// <summary>Forgets every run and claim.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _runs.Clear();
            _claimed.Clear();
        }
    }

    /// <summary>Back to the runs of the start, on the wall clock, with no score limit.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _runs.Clear();
            _claimed.Clear();
            _fixedNow = null;
            _scoreCap = null;
            Seed();
        }
    }

    /// <summary>The runs the list shows: those not completed, with their state now.</summary>
    public List<(TournamentRun run, RunState state)> Listed()
    {
        lock (_gate)
        {
            long now = Now;
            return _runs.Where(r => r.Listed).Select(r => (r, r.StateAt(now))).Where(x => x.Item2 != RunState.Completed).ToList();
        }
    }

    /// <summary>The runs the player has joined.</summary>
    public List<TournamentRun> Joined(string socialId)
    {
        lock (_gate) return _runs.Where(r => r.Scores.ContainsKey(socialId)).ToList();
    }

    /// <summary>The finished runs the player took part in and has not claimed yet.</summary>
    public List<TournamentRun> Results(string socialId)
    {
        lock (_gate)
        {
            long now = Now;
            return _runs.Where(r => r.StateAt(now) == RunState.Completed && HasResult(r, socialId) && !_claimed.Contains((socialId, r.Id, r.ScheduleId))).ToList();
        }
    }

    /// <summary>The run's rows, highest score first: each social id with its score (and the stand-in, for one).</summary>
    public List<(string socialId, StandIn? standIn, int score)>? Board(int id, int scheduleId)
    {
        lock (_gate)
        {
            var run = _runs.Find(r => r.Id == id && r.ScheduleId == scheduleId);
            return run?.Scores.OrderByDescending(e => e.Value).ThenBy(e => e.Key, StringComparer.Ordinal)
                .Select(e => (e.Key, run.Bots.GetValueOrDefault(e.Key), e.Value)).ToList();
        }
    }

    /// <summary>Joins a running run (again: nothing changes); null, or why not.</summary>
    public Refusal? Join(string socialId, int id, int scheduleId)
    {
        lock (_gate)
        {
            var run = _runs.Find(r => r.Id == id && r.ScheduleId == scheduleId);
            if (run == null) return TournamentRefusals.NotFound;
            if (run.StateAt(Now) != RunState.Running) return run.StateAt(Now) == RunState.Pending ? TournamentRefusals.NotStarted : TournamentRefusals.Ended;
            run.Scores.TryAdd(socialId, 0);
            return null;
        }
    }

    /// <summary>Adds scores of a joined, running run, each counted up to the score limit; what counted in all, or why not.</summary>
    public (int added, Refusal? refusal) AddScores(string socialId, int id, int scheduleId, IReadOnlyList<int> scores)
    {
        lock (_gate)
        {
            var run = _runs.Find(r => r.Id == id && r.ScheduleId == scheduleId);
            var state = run?.StateAt(Now);
            var refusal = run == null ? TournamentRefusals.NotFound
                : state == RunState.Completed ? TournamentRefusals.Ended
                : state == RunState.Pending ? TournamentRefusals.NotStarted
                : !run.Scores.ContainsKey(socialId) ? TournamentRefusals.NotJoined
                : scores.Any(s => s < 0) ? TournamentRefusals.NegativeScore
                : null;
            if (refusal != null) return (0, refusal);
            long added = scores.Sum(s => (long)(_scoreCap is int cap ? Math.Min(s, cap) : s));
            int counted = (int)Math.Min(added, int.MaxValue - (long)run!.Scores[socialId]);
            run.Scores[socialId] += counted;
            return (counted, null);
        }
    }

    /// <summary>Claims the player's result of a finished run; null, or why not.</summary>
    public Refusal? Claim(string socialId, int id, int scheduleId)
    {
        lock (_gate)
        {
            var run = _runs.Find(r => r.Id == id && r.ScheduleId == scheduleId);
            if (run == null || run.StateAt(Now) != RunState.Completed || !HasResult(run, socialId) || !_claimed.Add((socialId, id, scheduleId)))
                return TournamentRefusals.NoResult;
            return null;
        }
    }

    private static bool HasResult(TournamentRun run, string socialId) => run.EveryoneTookPart || run.Scores.ContainsKey(socialId);

    private void Seed()
    {
        long now = _fixedNow ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        _runs.Add(new TournamentRun { Id = 1, ScheduleId = 1, Start = now - 3600, End = now + 86400 }
            .WithBots(("Maple", 420), ("Juniper", 310), ("Quill", 150)));
        _runs.Add(new TournamentRun { Id = 2, ScheduleId = 7, Start = now - 2 * 86400, End = now - 3600, EveryoneTookPart = true }
            .WithBots(("Rook", 880), ("Maple", 515), ("Fennel", 90)));
    }
}

/// <summary>Why the service refuses a tournament request.</summary>
public static class TournamentRefusals
{
    // the codes from 4002 to 4005 tell the client that the run takes no more scores
    public static readonly Refusal NotJoined = new(400, 4002, "The player has not joined this tournament");
    public static readonly Refusal Ended = new(400, 4003, "Tournament has ended");
    public static readonly Refusal NotFound = new(404, 4004, "No such tournament");
    public static readonly Refusal NotStarted = new(400, 4005, "Tournament has not started");
    public static readonly Refusal NegativeScore = new(400, ErrorCodes.InvalidValue, "Scores cannot be negative");
    public static readonly Refusal NoResult = new(400, ErrorCodes.NotFound, "No result to claim");
}
