using System.Collections;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace OrvastiSocial;

/// <summary>
/// Tournament requests whose reads never fail: a fresh answer is stored and handed on, and without one the
/// stored copy (or an empty answer) stands in. Scores that cannot be sent wait in the device store and go out
/// in bulk later. Lists in the answers handed on are always present and hold no empty entries.
/// </summary>
public sealed class TournamentRepository
{
    /// <summary>Error codes with which the service says a run is over; its queued scores go then.</summary>
    public const long FirstEndedCode = 4002;
    public const long LastEndedCode = 4005;
    public const string TournamentEnded = "Tournament has ended";

    private readonly TournamentOps _tournamentOps = new();

    private static TournamentDataStore Store => TournamentDataStore.Instance;

    public void GetTournaments(Action<TournamentsResponse> onResponse) =>
        Read(_tournamentOps.GetTournaments, data =>
        {
            data.tournaments = Clean(data.tournaments);
            Store.SetTournaments(data);
        }, StoredTournaments, (data, _) => onResponse(data));

    public void GetMyTournaments(Action<MyTournamentsResponse> onResponse) =>
        Read(_tournamentOps.GetMyTournaments, data =>
        {
            data.myTournamentIds = Clean(data.myTournamentIds);
            Store.SetMyTournamentsResponse(data);
        }, StoredMyTournaments, (data, _) => onResponse(data));

    public void GetMyTournamentResults(Action<MyTournamentResultsResponse> onResponse) =>
        Read(_tournamentOps.GetMyTournamentResults, data =>
        {
            data.myTournamentResults = Clean(data.myTournamentResults);
            Store.SetMyTournamentResults(data);
        }, StoredResults, (data, _) => onResponse(data));

    public void GetBoard(int tournamentId, int scheduleId, Action<TournamentBoardResponse> onResponse) =>
        GetBoard(tournamentId, scheduleId, (board, _) => onResponse(board));

    /// <summary>The run's board, and whether it came from the service (else it is the stored copy or empty).</summary>
    internal void GetBoard(int tournamentId, int scheduleId, Action<TournamentBoardResponse, bool> onResponse) =>
        Read((ok, error) => _tournamentOps.GetBoard(tournamentId, scheduleId, ok, error), data =>
        {
            data.boardPlayers = Clean(data.boardPlayers);
            Store.SetTournamentBoardResponse(tournamentId, scheduleId, data);
        }, () => StoredBoard(tournamentId, scheduleId), onResponse);

    /// <summary>
    /// Asks the service; an answer with data is kept (<paramref name="keep"/>) and handed on as fresh, anything
    /// else hands on what <paramref name="stored"/> makes of the device's copy.
    /// </summary>
    private static void Read<T>(Func<Action<OrvastiResponse<T>>, Action<string>, IEnumerator> request, Action<T> keep, Func<T> stored,
        Action<T, bool> onResponse) where T : class =>
        PublisherSdk.StartRoutine(request(
            response =>
            {
                if (response.Data is { } data)
                {
                    keep(data);
                    onResponse(data, true);
                }
                else onResponse(stored(), false);
            },
            _ => onResponse(stored(), false)));

    /// <summary>The join answer's rows (none for an answer without data); nothing is stored.</summary>
    public void JoinTournament(int tournamentId, int scheduleId, int segmentId, Action<TournamentJoinResponse?>? onResponse, Action<string>? onError) =>
        PublisherSdk.StartRoutine(_tournamentOps.JoinTournament(tournamentId, scheduleId, segmentId,
            response =>
            {
                if (response.Data != null) response.Data.boardPlayers = Clean(response.Data.boardPlayers);
                onResponse?.Invoke(response.Data);
            },
            onError));

    public void ClaimTournament(int tournamentId, int scheduleId, Action? onResponse, Action<string>? onError) =>
        PublisherSdk.StartRoutine(_tournamentOps.ClaimTournament(tournamentId, scheduleId, _ => onResponse?.Invoke(), onError));

    /// <summary>
    /// Sends one score. The service's answer says how much of it counted; a score that cannot be sent (or an
    /// answer without data, or a refusal for any reason but the run's end) is queued and reported as taken in
    /// full. When the service says the run is over, that run's queue goes and <paramref name="onError"/> hears it.
    /// </summary>
    public void AddScore(int tournamentId, int scheduleId, int score, Action<int>? onSuccess, Action<string>? onError)
    {
        void Queue()
        {
            Store.SaveOfflineScore(tournamentId, scheduleId, score);
            onSuccess?.Invoke(score);
        }

        PublisherSdk.StartRoutine(_tournamentOps.AddScore(score, tournamentId, scheduleId, TournamentOps.AddScoreTimeout,
            response =>
            {
                if (response.Data != null) onSuccess?.Invoke(response.Data.addedScore);
                else Queue();
            },
            _ => Queue(),
            failed =>
            {
                if (IsEnded(failed))
                {
                    Store.DeleteOfflineScores(tournamentId, scheduleId);
                    onError?.Invoke(TournamentEnded);
                }
                else Queue();
            }));
    }

    /// <summary>
    /// Sends the run's queued scores in one request. What the service took leaves the queue, and only that:
    /// a score queued meanwhile waits for the next send. One send per run is in flight at a time; a send asked
    /// for meanwhile follows once it is answered.
    /// </summary>
    public void SyncOfflineScores(int tournamentId, int scheduleId)
    {
        var run = (tournamentId, scheduleId);
        if (BulkSends.InFlight.TryGetValue(run, out _))
        {
            BulkSends.InFlight[run] = true;
            return;
        }
        var queue = Store.GetOfflineScores(tournamentId, scheduleId);
        if (queue.Count == 0) return;
        BulkSends.InFlight[run] = false;
        var sent = queue.ToArray();
        var scores = sent.Select(s => new PlayerScore(s.Score, s.Timestamp, false)).ToList();
        void Done()
        {
            BulkSends.InFlight.Remove(run, out bool again);
            if (again) SyncOfflineScores(tournamentId, scheduleId);
        }

        PublisherSdk.StartRoutine(_tournamentOps.AddScores(tournamentId, scheduleId, scores, TournamentOps.AddScoresTimeout,
            _ =>
            {
                Store.RemoveSentOfflineScores(tournamentId, scheduleId, sent);
                Done();
            },
            error =>
            {
                TaggedLog.Error(TournamentOps.Tag, $"Failed to sync scores for Tournament {tournamentId}: {error}");
                Done();
            },
            failed =>
            {
                if (IsEnded(failed)) Store.DeleteOfflineScores(tournamentId, scheduleId);
                Done();
            }));
    }

    /// <summary>Whether a bulk send of the run is waiting for its answer.</summary>
    public static bool IsSyncing(int tournamentId, int scheduleId) => BulkSends.InFlight.ContainsKey((tournamentId, scheduleId));

    // HTTP statuses stop at 599: the service's ended codes come in the error body
    private static bool IsEnded(OrvastiFailedRequest failed) =>
        SocialUtils.GetTournamentErrorResponse(failed).ErrorCode is >= FirstEndedCode and <= LastEndedCode;

    private static TournamentsResponse StoredTournaments() => new()
    {
        serverTime = DeviceClock.UnixSeconds,
        tournaments = Clean(Store.GetTournaments()?.tournaments),
    };

    private static MyTournamentsResponse StoredMyTournaments() => new() { myTournamentIds = Clean(Store.GetMyTournamentsResponse()?.myTournamentIds) };

    private static MyTournamentResultsResponse StoredResults() => new() { myTournamentResults = Clean(Store.GetMyTournamentResults()?.myTournamentResults) };

    private static TournamentBoardResponse StoredBoard(int tournamentId, int scheduleId) =>
        new() { boardPlayers = Clean(Store.GetTournamentBoardResponse(tournamentId, scheduleId)?.boardPlayers) };

    /// <summary>A list that is present and holds no empty entries (a stored or served list may lack either).</summary>
    internal static List<T> Clean<T>(List<T>? list) where T : class
    {
        if (list == null) return [];
        list.RemoveAll(static e => e == null);
        return list;
    }

    /// <summary>The runs whose bulk send is in flight, each with whether another send was asked for meanwhile.</summary>
    private static class BulkSends
    {
        public static readonly Dictionary<(int, int), bool> InFlight = [];

        // a new game host drops the routines that would have answered
        static BulkSends() => GameHost.Resetting += InFlight.Clear;
    }
}
