using System.Collections;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace OrvastiSocial;

/// <summary>
/// Keeps the tournament list, the player's results and the service's clock, polls the service and sends the
/// scores that wait on the device. Reads go through the repository, so a service out of reach leaves the lists
/// as they were stored and the clock on the device's time.
/// </summary>
public sealed class TournamentManagerService
{
    public const string UpdateIntervalKey = "tournament_update_interval";
    public const string EndingSoonIntervalKey = "tournament_ending_soon_update_interval";
    public const float DefaultCheckInterval = 30f;
    public const float DefaultEndingSoonInterval = 5f;
    public const string NotInitialized = "TournamentManager is not initialized.";
    internal const string Tag = "SocialTournament";

    private readonly TournamentRepository _tournamentRepository = new();
    private readonly TournamentManagerState _tournamentManagerState = new();
    private readonly UpdateConfig _config;
    private readonly TournamentOps _tournamentOps = new();

    // engine real time (seconds since start-up) at which ServerTime was last set
    private double _lastServerTimeUpdateTime;
    private bool _initRequested;
    private Action? _waitingForInit;
    private Coroutine? _polling;

    public TournamentManagerService()
    {
        _config = UpdateConfig.FromRemote();
        Tournament.OnTournamentJoined += OnTournamentJoined;
        TournamentResult.OnTournamentClaimed += OnTournamentClaimed;
    }

    /// <summary>Raised after a poll that found changes, after a join and after a claim.</summary>
    public event Action? OnTournamentsUpdated;

    /// <summary>What the service last said: the runs, the player's results and its clock.</summary>
    public sealed class TournamentManagerState
    {
        public List<Tournament> Tournaments { get; internal set; } = [];
        public List<TournamentResult> TournamentResults { get; internal set; } = [];
        public long ServerTime { get; internal set; }
        public bool IsInitialized { get; internal set; }
    }

    /// <summary>Seconds between two polls, and between two polls while a run ends soon.</summary>
    public sealed class UpdateConfig
    {
        public float CheckInterval { get; init; } = DefaultCheckInterval;
        public float EndingSoonInterval { get; init; } = DefaultEndingSoonInterval;

        /// <summary>
        /// Read from remote configuration. A value that is not a positive number would have the poll ask the
        /// service every frame, so its default is used then.
        /// </summary>
        public static UpdateConfig FromRemote() => new()
        {
            CheckInterval = Positive(UpdateIntervalKey, DefaultCheckInterval),
            EndingSoonInterval = Positive(EndingSoonIntervalKey, DefaultEndingSoonInterval),
        };

        private static float Positive(string key, float defaultValue)
        {
            float value = PublisherSdk.Services.RemoteValues.GetFloat(key, defaultValue);
            if (value > 0f && float.IsFinite(value)) return value;
            TaggedLog.Warning(Tag, $"Remote value {key} is {value}, which is no interval; using {defaultValue} s.");
            return defaultValue;
        }
    }

    public TournamentManagerState State => _tournamentManagerState;
    public UpdateConfig Config => _config;
    public bool IsInitialized => _tournamentManagerState.IsInitialized;

    /// <summary>
    /// Fetches the lists, then calls <paramref name="onInitialized"/> and starts polling. Asked again, it starts
    /// nothing more: the callback runs once the first start has completed (at once when it has).
    /// </summary>
    public void Init(Action? onInitialized)
    {
        if (_initRequested)
        {
            if (IsInitialized) onInitialized?.Invoke();
            else _waitingForInit += onInitialized;
            return;
        }
        _initRequested = true;
        _waitingForInit = onInitialized;
        FetchTournamentData(true, () =>
        {
            _tournamentManagerState.IsInitialized = true;
            var waiting = _waitingForInit;
            _waitingForInit = null;
            try { waiting?.Invoke(); }
            finally { _polling ??= PublisherSdk.StartRoutine(Poll()); }
        });
    }

    /// <summary>The live list of runs (not a copy); nothing before the first fetch has completed.</summary>
    public List<Tournament>? GetTournaments() => Initialized() ? _tournamentManagerState.Tournaments : null;

    /// <summary>The live list of the player's results; nothing before the first fetch has completed.</summary>
    public List<TournamentResult>? GetTournamentResults() => Initialized() ? _tournamentManagerState.TournamentResults : null;

    public Tournament? GetTournamentById(int tournamentId) =>
        Initialized() ? _tournamentManagerState.Tournaments.FirstOrDefault(t => t.TournamentId == tournamentId) : null;

    /// <summary>Of the results of that tournament, the one with the highest schedule id (the first of equals).</summary>
    public TournamentResult? GetTournamentResultById(int tournamentId)
    {
        if (!Initialized()) return null;
        TournamentResult? best = null;
        foreach (var r in _tournamentManagerState.TournamentResults)
            if (r.TournamentId == tournamentId && (best == null || r.ScheduleId > best.ScheduleId)) best = r;
        return best;
    }

    /// <summary>The service's clock in Unix seconds: its last report plus the real time since.</summary>
    public long GetServerTime() =>
        _tournamentManagerState.ServerTime + (long)(Time.RealtimeAsDouble - _lastServerTimeUpdateTime);

    public void IsOnline(Action<bool>? onResult) =>
        _tournamentOps.TournamentHealthCheck(() => onResult?.Invoke(true), () => onResult?.Invoke(false));

    /// <summary>
    /// Seconds to the next poll: the short interval while a known run ends within the long one on the service's
    /// last reported clock, else the long one.
    /// </summary>
    internal float NextPollInterval()
    {
        long serverTime = _tournamentManagerState.ServerTime;
        foreach (var t in _tournamentManagerState.Tournaments)
        {
            long left = t.EndTime - serverTime;
            if (left > 0 && left <= (double)_config.CheckInterval) return _config.EndingSoonInterval;
        }
        return _config.CheckInterval;
    }

    private bool Initialized()
    {
        if (IsInitialized) return true;
        TaggedLog.Error(Tag, NotInitialized);
        return false;
    }

    private IEnumerator Poll()
    {
        while (_tournamentManagerState.IsInitialized)
        {
            float interval = _config.CheckInterval;
            try
            {
                FetchTournamentData(false, null);
                interval = NextPollInterval();
            }
            catch (Exception ex)
            {
                TaggedLog.Error(Tag, "A tournament poll failed: " + ex);
            }
            yield return new WaitForSecondsRealtime(interval);
        }
    }

    /// <summary>
    /// One fetch: the list; when it changed, the joined runs and the results too. The queued scores go out as soon
    /// as the list has been looked at. A fetch that cannot handle its answer logs it and drops the stored list
    /// (which may be what it could not handle), and completes all the same.
    /// </summary>
    internal void FetchTournamentData(bool isInitialFetch, Action? onComplete) =>
        _tournamentRepository.GetTournaments(list =>
        {
            List<Tournament> fresh;
            bool changed;
            try
            {
                fresh = list.tournaments!.Select(d => new Tournament(d)).ToList();
                changed = CheckTournamentStates(fresh);
            }
            catch (Exception ex)
            {
                Drop(ex);
                onComplete?.Invoke();
                return;
            }
            if (!changed)
            {
                SetServerTime(list.serverTime);
                onComplete?.Invoke();
            }
            else
            {
                _tournamentRepository.GetMyTournaments(mine => _tournamentRepository.GetMyTournamentResults(results =>
                {
                    try
                    {
                        UpdateTournamentState(fresh, list.serverTime);
                        if (mine.myTournamentIds!.Count > 0)
                        {
                            SetJoinedFlags(mine.myTournamentIds);
                            foreach (var t in _tournamentManagerState.Tournaments)
                                if (t.HasJoined) t.GetBoard(null);
                        }
                        RebuildResults(results.myTournamentResults!);
                    }
                    catch (Exception ex)
                    {
                        Drop(ex);
                        onComplete?.Invoke();
                        return;
                    }
                    if (!isInitialFetch) OnTournamentsUpdated?.Invoke();
                    onComplete?.Invoke();
                }));
            }
            SyncOfflineScores();
        });

    /// <summary>Whether the new list differs from the known one in its runs or in any run's record.</summary>
    internal bool CheckTournamentStates(List<Tournament> fresh)
    {
        var known = _tournamentManagerState.Tournaments;
        foreach (var k in known)
            if (!fresh.Exists(n => n.TournamentId == k.TournamentId)) return true;
        foreach (var n in fresh)
        {
            var first = known.Find(k => k.TournamentId == n.TournamentId);
            if (first == null || first.ScheduleId != n.ScheduleId) return true;
            if (!TournamentData.AreTournamentDatasEqual(first.TournamentData, n.TournamentData)) return true;
        }
        return false;
    }

    /// <summary>
    /// Takes the new list: a run that left it reads Completed and goes; a known run keeps its object and takes the
    /// new record (a new schedule also clears its joined flag); an unknown run enters as it came.
    /// </summary>
    internal void UpdateTournamentState(List<Tournament> fresh, long serverTime)
    {
        var known = _tournamentManagerState.Tournaments;
        foreach (var k in known)
            if (!fresh.Exists(n => n.TournamentId == k.TournamentId)) k.TournamentData.tournamentState = TournamentState.Completed;
        var list = new List<Tournament>(fresh.Count);
        foreach (var n in fresh)
        {
            var k = known.Find(t => t.TournamentId == n.TournamentId);
            // an object stands for one run only, should the service list a tournament twice
            if (k == null || list.Contains(k))
            {
                list.Add(n);
                continue;
            }
            if (k.ScheduleId != n.ScheduleId)
            {
                k.HasJoined = false;
                k.TournamentData = n.TournamentData;
            }
            else if (!TournamentData.AreTournamentDatasEqual(k.TournamentData, n.TournamentData)) k.TournamentData = n.TournamentData;
            list.Add(k);
        }
        _tournamentManagerState.Tournaments = list;
        SetServerTime(serverTime);
    }

    private void SetServerTime(long serverTime)
    {
        _tournamentManagerState.ServerTime = serverTime;
        _lastServerTimeUpdateTime = Time.RealtimeAsDouble;
    }

    private void SetJoinedFlags(List<TournamentAndScheduleId> joined)
    {
        foreach (var t in _tournamentManagerState.Tournaments)
            t.HasJoined = joined.Exists(j => j.tournamentId == t.TournamentId && j.scheduleId == t.ScheduleId);
    }

    /// <summary>The results in the answer's order; a known result of the same run keeps its object.</summary>
    private void RebuildResults(List<TournamentData> results)
    {
        var known = _tournamentManagerState.TournamentResults;
        var list = new List<TournamentResult>(results.Count);
        foreach (var r in results)
        {
            var k = known.Find(o => o.TournamentId == r.tournamentID && o.ScheduleId == r.scheduleID && !list.Contains(o));
            if (k != null)
            {
                k.TournamentData = r;
                list.Add(k);
            }
            else list.Add(new TournamentResult(r));
        }
        _tournamentManagerState.TournamentResults = list;
    }

    private void OnTournamentJoined() =>
        _tournamentRepository.GetMyTournaments(mine =>
        {
            if (mine.myTournamentIds!.Count > 0)
            {
                SetJoinedFlags(mine.myTournamentIds);
                _tournamentManagerState.Tournaments.Find(t => t.HasJoined)?.GetBoard(null);
            }
            OnTournamentsUpdated?.Invoke();
        });

    private void OnTournamentClaimed(int tournamentId, int scheduleId) =>
        _tournamentRepository.GetMyTournamentResults(results =>
        {
            RebuildResults(results.myTournamentResults!);
            OnTournamentsUpdated?.Invoke();
        });

    /// <summary>
    /// Sends each queued run's scores when the stored list shows the run running; the queue of any other run goes.
    /// </summary>
    private void SyncOfflineScores()
    {
        var store = TournamentDataStore.Instance;
        var stored = TournamentRepository.Clean(store.GetTournaments()?.tournaments);
        foreach (var (tournamentId, scheduleId) in store.GetAllOfflineScoreTournaments())
        {
            var run = stored.Find(d => d.tournamentID == tournamentId && d.scheduleID == scheduleId);
            if (run != null && run.tournamentState == TournamentState.Running) _tournamentRepository.SyncOfflineScores(tournamentId, scheduleId);
            else store.DeleteOfflineScores(tournamentId, scheduleId);
        }
    }

    private static void Drop(Exception ex)
    {
        TaggedLog.Error(Tag, "The tournament list could not be read and is dropped: " + ex);
        Prefs.DeleteKey(TournamentDataStore.TournamentResponseStoreKey);
    }
}
