/*
 * Runs the tournament and leaderboard commands by turning the argument into whole numbers,
 * dispatching on the command name and then running frames until the requests have settled.
 * Tournament commands go through Started, which initializes the static TournamentManager once, and
 * then look up a running tournament or a result by id. Leaderboard commands go through
 * StartedLeaderboard, which keeps each started board for later commands. Calls report by callback:
 * the callback stores its data in a local and calls done, which ends sandbox.Await, and the rows
 * are printed after that.
 */
using System.Globalization;
using OrvastiSocial;
using OrvastiSocial.Model;
using Skelvane.Engine;

namespace Skelvane.Tools.SocialSandbox;

/// <summary>
/// The sandbox's tournament and leaderboard commands. The first of them starts the tournament manager, which
/// then polls as in the game; each command waits until the requests it set off (a bulk send of queued scores
/// included) have been answered. Rows of the own player are marked with a star.
/// </summary>
internal sealed class TournamentCommands : ISandboxCommands
{
    /// <summary>
    /// Holds only boards whose Init succeeded, by id. A board that failed to start is not kept, so
    /// the next command for that id tries again.
    /// </summary>
    private readonly Dictionary<int, Leaderboard> _leaderboards = [];

    public string Usage =>
        "  tournaments      start the tournament manager (sends queued scores) and print the runs and results\n" +
        "  t-join ID        join the running tournament ID\n" +
        "  score ID N       add score N to tournament ID (queued on the device when the service cannot take it)\n" +
        "  board ID         print the board of tournament ID (or of its result)\n" +
        "  claim ID         claim the result of the finished tournament ID\n" +
        "  leaderboard ID   print leaderboard ID, the own row ranked in\n" +
        "  lb-add ID N      add N to the own score on leaderboard ID";

    /// <summary>
    /// The kinds fix how many numbers Run may read: Required gives numbers[0], and Pair gives
    /// numbers[0] and numbers[1].
    /// </summary>
    public CommandArgument? ArgumentOf(string command) => command switch
    {
        "tournaments" => CommandArgument.None,
        "t-join" or "board" or "claim" or "leaderboard" => CommandArgument.Required,
        "score" or "lb-add" => CommandArgument.Pair,
        _ => null,
    };

    public bool Run(Program.Sandbox sandbox, string command, string? argument)
    {
        // A null argument becomes an empty array, so "tournaments" skips the parsing loop. For
        // "score" with 12 and 500, values holds two texts and numbers ends as 12, 500.
        var values = (argument ?? "").Split(CommandArguments.PairSeparator, StringSplitOptions.RemoveEmptyEntries);
        var numbers = new int[values.Length];
        // Every value is parsed before anything is sent, so a pair with one bad half has no
        // effect. "-5" passes; "1.5", "1,000" and 2147483648, one above the int range, are
        // refused.
        for (int i = 0; i < values.Length; i++)
            if (!int.TryParse(values[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
            {
                Console.WriteLine($"{command}: {values[i]} is not a whole number");
                return false;
            }
        // The last arm stands for "lb-add" and would also take any name added to ArgumentOf
        // without an arm of its own.
        bool ok = command switch
        {
            "tournaments" => Tournaments(sandbox),
            "t-join" => Join(sandbox, numbers[0]),
            "score" => Score(sandbox, numbers[0], numbers[1]),
            "board" => Board(sandbox, numbers[0]),
            "claim" => Claim(sandbox, numbers[0]),
            "leaderboard" => ShowLeaderboard(sandbox, numbers[0]),
            _ => AddToLeaderboard(sandbox, numbers[0], numbers[1]),
        };
        // Runs after a failed command too, since that may have left requests in flight. The answer
        // remains that of the command itself. Settle tolerates one running routine once the
        // manager is initialized, and none before.
        Settle(sandbox);
        return ok;
    }

    private static bool Tournaments(Program.Sandbox sandbox)
    {
        if (!Started(sandbox)) return false;
        // Starting the manager can set off requests of its own. Waiting for them here makes the
        // states and the counts of waiting scores below those that hold after the answers.
        Settle(sandbox);
        Console.WriteLine($"server time: {TournamentManager.GetServerTime()}");
        foreach (var t in TournamentManager.GetTournaments()!)
            Console.WriteLine($"tournament {t.TournamentId} schedule {t.ScheduleId}: {t.TournamentData.tournamentState}, " +
                $"{(t.HasJoined ? "joined" : "not joined")}, {t.GetRemainingSeconds()} s left, " +
                $"{TournamentDataStore.Instance.GetOfflineScores(t.TournamentId, t.ScheduleId).Count} score(s) waiting");
        foreach (var r in TournamentManager.GetTournamentResults()!)
            Console.WriteLine($"result {r.TournamentId} schedule {r.ScheduleId}: {r.TournamentData.tournamentState}");
        return true;
    }

    private static bool Join(Program.Sandbox sandbox, int id)
    {
        var t = Find(sandbox, id);
        if (t == null) return false;
        // Set inside the callback before done(true, ...), so rows! is valid once ok is true. Board
        // follows the same order.
        List<BoardPlayer>? rows = null;
        bool ok = sandbox.Await("join", done => t.Join(r =>
        {
            rows = r;
            done(true, $"joined tournament {id}");
        }, e => done(false, "refused: " + e)));
        if (ok) PrintRows("board", rows!);
        return ok;
    }

    private static bool Score(Program.Sandbox sandbox, int id, int score)
    {
        var t = Find(sandbox, id);
        if (t == null) return false;
        bool ok = sandbox.Await("score", done => t.AddScore(score, () => done(true, "taken"), e => done(false, "refused: " + e)));
        // Read whatever the outcome, because a refused score may have been queued. The count
        // covers all stored scores of this tournament and schedule: two from before and this one
        // give 3.
        int waiting = TournamentDataStore.Instance.GetOfflineScores(t.TournamentId, t.ScheduleId).Count;
        if (waiting > 0) Console.WriteLine($"score: {waiting} score(s) wait on the device for the next send");
        return ok;
    }

    private static bool Board(Program.Sandbox sandbox, int id)
    {
        if (!Started(sandbox)) return false;
        var t = TournamentManager.GetTournamentById(id);
        // Results are searched only when no running tournament has the id, so a running one wins
        // over a result with the same id. Past the check below, exactly one of the two is set.
        var result = t == null ? TournamentManager.GetTournamentResultById(id) : null;
        if (t == null && result == null)
        {
            Console.WriteLine($"board: no tournament or result {id}");
            return false;
        }
        List<BoardPlayer>? rows = null;
        bool ok = sandbox.Await("board", done =>
        {
            // One callback serves both kinds of board. GetBoard is given no failure callback here,
            // so a failure can reach this method only as a false answer from Await.
            void Got(List<BoardPlayer> r)
            {
                rows = r;
                done(true, $"{r.Count} row(s)");
            }
            if (t != null) t.GetBoard(Got);
            else result!.GetBoard(Got);
        });
        if (ok) PrintRows("board", rows!);
        return ok;
    }

    private static bool Claim(Program.Sandbox sandbox, int id)
    {
        if (!Started(sandbox)) return false;
        // Looks among the results only; a tournament that is still running is reported as having
        // no result.
        var result = TournamentManager.GetTournamentResultById(id);
        if (result == null)
        {
            Console.WriteLine($"claim: no result of tournament {id}");
            return false;
        }
        return sandbox.Await("claim", done => result.Claim(() => done(true, $"claimed tournament {id} schedule {result.ScheduleId}"), e => done(false, "refused: " + e)));
    }

    private bool ShowLeaderboard(Program.Sandbox sandbox, int id)
    {
        var board = StartedLeaderboard(sandbox, id);
        if (board == null) return false;
        // Either half of the container may be null. A missing half prints no rows, and a missing
        // global half shows next as 0.
        LeaderboardContainer? container = null;
        bool ok = sandbox.Await("leaderboard", done => board.GetLeaderboard(c =>
        {
            container = c;
            done(true, $"country {c.country}, next {c.global?.next ?? 0}");
        }, e => done(false, "failed: " + e)));
        if (!ok) return false;
        PrintRows("global", container!.global?.GetRecords() ?? []);
        PrintRows("local", container.local?.GetRecords() ?? []);
        return true;
    }

    private bool AddToLeaderboard(Program.Sandbox sandbox, int id, int score)
    {
        var board = StartedLeaderboard(sandbox, id);
        if (board == null) return false;
        // The score printed is the one in the row handed to the callback, not a sum worked out
        // here.
        return sandbox.Await("lb-add", done => board.AddScore(score,
            own => done(true, $"own score {own.score}"), e => done(false, "failed: " + e)));
    }

    /// <summary>
    /// Once the manager is initialized the left side answers and Init is not called again. Init
    /// takes only a success callback here, so a failed start shows as Await answering false.
    /// </summary>
    private static bool Started(Program.Sandbox sandbox) =>
        TournamentManager.IsInitialized || sandbox.Await("tournaments", done => TournamentManager.Init(() => done(true, "manager started")));

    /// <summary>
    /// Null means that the manager did not start or that the list has no such tournament; callers
    /// just return false, as the second case is reported here. Results are not searched.
    /// </summary>
    private static Tournament? Find(Program.Sandbox sandbox, int id)
    {
        if (!Started(sandbox)) return null;
        var t = TournamentManager.GetTournamentById(id);
        if (t == null) Console.WriteLine($"no tournament {id} in the list");
        return t;
    }

    private Leaderboard? StartedLeaderboard(Program.Sandbox sandbox, int id)
    {
        if (_leaderboards.TryGetValue(id, out var known)) return known;
        var board = new Leaderboard(id);
        if (!sandbox.Await("leaderboard", done => board.Init(() => done(true, $"leaderboard {id} started"), e => done(false, "failed: " + e))))
            return null;
        // Stored only after Init has succeeded, so every board found in the dictionary is ready
        // for use.
        _leaderboards[id] = board;
        return board;
    }

    /// <summary>
    /// The printed position is the index plus one, so the list must already be in rank order. The
    /// star also needs a non-empty own id; otherwise a player without an id would be matched with
    /// every row whose id is empty.
    /// </summary>
    private static void PrintRows(string label, List<BoardPlayer> rows)
    {
        var own = Social.Instance.GetPlayer().socialId;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            Console.WriteLine($"{label} {i + 1,3}. {(r.socialId == own && !string.IsNullOrEmpty(own) ? "*" : " ")} {r.playerName,-16} {r.score,8}  ({r.socialId})");
        }
    }

    /// <summary>Runs frames until no request is in flight (the manager's poll, which waits between fetches, aside).</summary>
    private static void Settle(Program.Sandbox sandbox) =>
        sandbox.RunFramesUntil("requests", () => Routines.Count <= (TournamentManager.IsInitialized ? 1 : 0));
}
