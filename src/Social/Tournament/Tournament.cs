using OrvastiSocial.Model;
using Skelvane.Engine;

namespace OrvastiSocial;

/// <summary>
/// A tournament run that is pending or running, as the host works with it: join it, add scores, read its board
/// and the time left. The manager changes its record and flags in place as the service's lists change.
/// </summary>
public sealed class Tournament
{
    public const string NotRunning = "Tournament is not in a running state.";
    public const string CannotAddScore = "Cannot add score to this tournament.";

    private readonly TournamentRepository _tournamentRepository = new();

    static Tournament()
    {
        GameHost.Resetting += () => OnTournamentJoined = null;
    }

    public Tournament(TournamentData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        TournamentData = data;
    }

    /// <summary>Raised after any tournament was joined.</summary>
    public static event Action? OnTournamentJoined;

    public TournamentData TournamentData { get; internal set; }

    public bool HasJoined { get; internal set; }

    public int TournamentId => TournamentData.tournamentID;
    public int ScheduleId => TournamentData.scheduleID;
    public long StartTime => TournamentData.startDateUnix;
    public long EndTime => TournamentData.endDateUnix;

    public bool IsRunning() => TournamentData.tournamentState == TournamentState.Running;

    /// <summary>Joins the running run (again, if already joined); <paramref name="onResponse"/> gets its board rows.</summary>
    public void Join(Action<List<BoardPlayer>>? onResponse, Action<string>? onError, int segmentId = 0)
    {
        if (!IsRunning())
        {
            onError?.Invoke(NotRunning);
            return;
        }
        _tournamentRepository.JoinTournament(TournamentId, ScheduleId, segmentId,
            response =>
            {
                HasJoined = true;
                OnTournamentJoined?.Invoke();
                onResponse?.Invoke(response?.boardPlayers ?? []);
            },
            onError);
    }

    /// <summary>
    /// Adds a score to a joined, running run. Unless the board comes fresh from the service (which counts the
    /// score itself), what the service took, or the whole score when it waits on the device, is added to the own
    /// row of the stored board. A run that takes no score loses its queued ones.
    /// </summary>
    public void AddScore(int score, Action? onResponse, Action<string>? onError)
    {
        int tournamentId = TournamentId, scheduleId = ScheduleId;
        if (!HasJoined || !IsRunning())
        {
            onError?.Invoke(CannotAddScore);
            TournamentDataStore.Instance.DeleteOfflineScores(tournamentId, scheduleId);
            return;
        }
        _tournamentRepository.AddScore(tournamentId, scheduleId, score,
            accepted => _tournamentRepository.GetBoard(tournamentId, scheduleId, (board, fresh) =>
            {
                if (!fresh) AddToOwnRow(tournamentId, scheduleId, board, accepted);
                onResponse?.Invoke();
            }),
            onError);
    }

    private static void AddToOwnRow(int tournamentId, int scheduleId, TournamentBoardResponse board, int accepted)
    {
        var own = Social.Instance.GetPlayer().socialId;
        if (string.IsNullOrEmpty(own)) return;
        bool changed = false;
        foreach (var row in board.boardPlayers!)
            if (row.socialId == own)
            {
                row.score += accepted;
                changed = true;
            }
        if (changed) TournamentDataStore.Instance.SetTournamentBoardResponse(tournamentId, scheduleId, board);
    }

    /// <summary>The run's board rows: fresh, else the stored copy, else none.</summary>
    public void GetBoard(Action<List<BoardPlayer>>? onResponse) =>
        _tournamentRepository.GetBoard(TournamentId, ScheduleId, board => onResponse?.Invoke(board.boardPlayers!));

    /// <summary>Seconds to the end of a running run or to the start of a pending one, on the service's clock; never below 0.</summary>
    public long GetRemainingSeconds()
    {
        long now = TournamentManager.GetServerTime();
        return TournamentData.tournamentState switch
        {
            TournamentState.Running => Math.Max(0, EndTime - now),
            TournamentState.Pending => Math.Max(0, StartTime - now),
            _ => 0,
        };
    }
}

/// <summary>A finished run of the player: read its board, claim its result.</summary>
public sealed class TournamentResult
{
    public const string NotCompleted = "Tournament is not completed.";

    private readonly TournamentRepository _tournamentRepository = new();

    static TournamentResult()
    {
        GameHost.Resetting += () => OnTournamentClaimed = null;
    }

    public TournamentResult(TournamentData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        TournamentData = data;
    }

    /// <summary>Raised after any result was claimed, with its tournament id and schedule id.</summary>
    public static event Action<int, int>? OnTournamentClaimed;

    public TournamentData TournamentData { get; internal set; }

    public int TournamentId => TournamentData.tournamentID;
    public int ScheduleId => TournamentData.scheduleID;

    public void GetBoard(Action<List<BoardPlayer>>? onResponse) =>
        _tournamentRepository.GetBoard(TournamentId, ScheduleId, board => onResponse?.Invoke(board.boardPlayers!));

    public void Claim(Action? onResponse, Action<string>? onError)
    {
        if (TournamentData.tournamentState != TournamentState.Completed)
        {
            onError?.Invoke(NotCompleted);
            return;
        }
        int tournamentId = TournamentId, scheduleId = ScheduleId;
        _tournamentRepository.ClaimTournament(tournamentId, scheduleId,
            () =>
            {
                onResponse?.Invoke();
                OnTournamentClaimed?.Invoke(tournamentId, scheduleId);
            },
            onError);
    }
}
