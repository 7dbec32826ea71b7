/*
 * Tests the static TournamentManager and the Tournament and TournamentResult objects it hands out,
 * against a service whose clock and runs each test sets. Most tests serve runs, start the manager,
 * then move the engine's clock by one check interval to bring the next poll and look at events,
 * request counts and stored data. What is to be seen by the first fetch, such as joins, queued
 * scores or a stored list, has to be in place before the manager starts. Callbacks arrive while
 * frames are pumped, so tests pump until a result is set.
 */
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Tools.SocialService;
using Skelvane.Tools.SocialService.Tournaments;

namespace OrvastiSocial.Tests;

public sealed class TournamentManagerTests(ServiceFixture fixture) : TournamentTest(fixture)
{
    /// <summary>
    /// Counts only from the call of CountUpdates on, so its place before or after the manager's
    /// start decides whether the first list is covered.
    /// </summary>
    private int _updates;

    private void CountUpdates() => TournamentManager.OnTournamentsUpdated += () => _updates++;

    /// <summary>Lets the next poll come (the manager waits on the engine's real-time clock) and answers it.</summary>
    private void NextPoll()
    {
        Host.Step(TournamentManager.Service.Config.CheckInterval);
        Settle();
    }

    /// <summary>
    /// Offline fetches never reach the service's journal, so they are counted by the log line each
    /// one leaves.
    /// </summary>
    private int FetchesWithoutAConnection() => Logs.Entries.Count(e => e.Message.Contains("/tournament/all: No internet connection", StringComparison.Ordinal));

    /// <summary>
    /// A run over long before the service clock of 1000. EveryoneTookPart gives the player a result
    /// without joining first.
    /// </summary>
    private static TournamentRun Finished(int id, int schedule) =>
        new() { Id = id, ScheduleId = schedule, Start = 100, End = 200, EveryoneTookPart = true };

    [Fact]
    public void WithoutAConnectionOnAFreshInstallTheManagerStartsEmptyOnTheDevicesClockAndPollsOnce()
    {
        // A dropped request still reaches the service and is counted there, unlike one made
        // offline.
        Service.Faults = new ServiceFaults { Drop = true };
        CountUpdates();
        var calls = new List<string>();

        TournamentManager.Init(() => calls.Add("first"));
        // The second Init comes before the first is answered. Both callbacks run, in the order of
        // the calls.
        TournamentManager.Init(() => calls.Add("second"));
        PumpUntil(() => calls.Count == 2);
        Settle();

        Assert.Equal(["first", "second"], calls);
        Assert.True(TournamentManager.IsInitialized);
        Assert.Empty(TournamentManager.GetTournaments()!);
        Assert.Equal(2, Requests("/all"));
        Assert.InRange(TournamentManager.GetServerTime(), DeviceNow, DeviceNow + 1);

        // One interval adds one fetch, from 2 to 3, so the second Init has not started a poll loop
        // of its own.
        NextPoll();
        Assert.Equal(3, Requests("/all"));
        Assert.Equal(0, _updates);
        Assert.Equal(0, Requests("/mine"));
    }

    [Fact]
    public void ANewScheduleAndATournamentThatLeavesTheListAreChangesAndAnUnchangedPollIsNot()
    {
        ServeRuns(1000, Run(10, 1, 900, 5000), Run(11, 1, 900, 5000));
        // Only run 10 is joined, so the first fetch has to tell the two apart and store a board
        // for the joined one.
        JoinOnTheService(10, 1);
        StartSession();
        CountUpdates();
        StartManager();
        var a = TournamentManager.GetTournamentById(10)!;
        var b = TournamentManager.GetTournamentById(11)!;
        Assert.True(a.HasJoined);
        Assert.False(b.HasJoined);
        Assert.True(Prefs.HasKey(TournamentDataStore.BoardKey(10, 1)));

        // The same list again raises no event and does not ask for the player's own tournaments a
        // second time.
        NextPoll();
        Assert.Equal(0, _updates);
        Assert.Equal(1, Requests("/mine"));

        // Two changes in one poll: run 10 comes back under schedule 2 and run 11 disappears.
        // Together they raise one event.
        Service.Tournaments.With(runs => runs.RemoveAll(r => r.Id is 10 or 11));
        Service.Tournaments.Add(Run(10, 2, 900, 6000));
        NextPoll();

        Assert.Equal(1, _updates);
        // The object is kept and updated in place, so references held by callers stay valid. Its
        // joined mark is gone because the join was for schedule 1.
        Assert.Same(a, Assert.Single(TournamentManager.GetTournaments()!));
        Assert.Equal((2, 6000L, false), (a.ScheduleId, a.EndTime, a.HasJoined));
        // A run that left the list counts as completed even though its end, 5000, is still ahead
        // of the clock.
        Assert.Equal(TournamentState.Completed, b.TournamentData.tournamentState);
    }

    /// <summary>
    /// With the clock at 1000 and a check interval of 30 seconds, ends at 1020 and 1030 are 20 and
    /// 30 seconds away and give the short wait, so the limit is included. 1031 is just outside, and
    /// 990 has already passed; both keep the long wait.
    /// </summary>
    [Theory]
    [InlineData(1020, 5f)]
    [InlineData(1030, 5f)]
    [InlineData(1031, 30f)]
    [InlineData(990, 30f)]
    public void ThePollComesSoonerWhileATournamentEndsWithinTheCheckInterval(long end, float interval)
    {
        // The fixed state keeps the run Running even in the row where its end lies before the
        // clock, so only the time left can decide the interval.
        ServeRuns(1000, new TournamentRun { Id = 1, ScheduleId = 1, Start = 900, End = end, FixedState = RunState.Running });
        // offline polls answer from the stored list and the device's clock: keep that clock on the service's
        DeviceClock.UtcNowSource = () => DateTimeOffset.FromUnixTimeSeconds(1000);
        StartManager();
        Offline();
        // Longer than both intervals, so a poll has come and the wait measured next starts afresh.
        Host.Step(60f);
        int polls = FetchesWithoutAConnection();

        // Stops just short of the interval and then steps just past it: for 5 seconds, no poll at
        // 4.95 and one at 5.05.
        Host.Step(interval - 0.05f);
        Assert.Equal(polls, FetchesWithoutAConnection());
        Host.Step(0.1f);
        Assert.Equal(polls + 1, FetchesWithoutAConnection());
        Assert.Equal(end, TournamentManager.GetTournamentById(1)!.EndTime);
    }

    /// <summary>
    /// Zero, negative, NaN and infinite values are not usable as waits and give the defaults of 30
    /// and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(12f, 2f, 12f, 2f)]
    [InlineData(0f, -1f, 30f, 5f)]
    [InlineData(float.NaN, float.PositiveInfinity, 30f, 5f)]
    public void IntervalsComeFromRemoteValuesUnlessTheyAreNoIntervals(float check, float endingSoon, float usedCheck, float usedEndingSoon)
    {
        Remote.Values[TournamentManagerService.UpdateIntervalKey] = check;
        Remote.Values[TournamentManagerService.EndingSoonIntervalKey] = endingSoon;

        var config = TournamentManager.Service.Config;

        Assert.Equal((usedCheck, usedEndingSoon), (config.CheckInterval, config.EndingSoonInterval));
        // NaN differs from everything, so the comparison expects the warning in that row as well
        // as for zero, and none for 12.
        Assert.Equal(usedCheck != check, Logs.Has(LogLevel.Warning, "[SocialTournament] Remote value tournament_update_interval is"));
    }

    /// <summary>
    /// In the first row the list is a number, which makes the whole text unreadable: the key is
    /// removed and one line logged. In the second only an entry is null; it is skipped, run 3 stays
    /// and the stored text is kept.
    /// </summary>
    [Theory]
    [InlineData("""{"server_time": 5, "tournaments": 5}""", true)]
    [InlineData("""{"server_time": 5, "tournaments": [null, {"id": 3, "schedule_id": 1, "state": 1}]}""", false)]
    public void AStoredListThatCannotBeUsedWholeIsDroppedAndPollingGoesOn(string stored, bool unreadable)
    {
        Offline();
        // Stored before the start because the first fetch, being offline, answers from this copy.
        Prefs.SetString(TournamentDataStore.TournamentResponseStoreKey, stored);

        StartManager();
        NextPoll();

        Assert.Equal(unreadable ? [] : [3], TournamentManager.GetTournaments()!.Select(t => t.TournamentId));
        Assert.Equal(unreadable, !Prefs.HasKey(TournamentDataStore.TournamentResponseStoreKey));
        Assert.Equal(unreadable ? 1 : 0, Logs.Entries.Count(e => e.Message.StartsWith("[TournamentDataStoreInternalJson]", StringComparison.Ordinal)));
        Assert.Equal(3, FetchesWithoutAConnection());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHealthCheckTellsWhetherTheServiceAnswers(bool answers)
    {
        if (!answers) Service.Faults = new ServiceFaults { Drop = true };
        // Null means not answered yet, which the pump has to tell from an answer of false.
        bool? online = null;

        TournamentManager.IsOnline(o => online = o);
        PumpUntil(() => online != null);

        Assert.Equal(answers, online);
        Assert.Equal("GET", Assert.Single(Service.Journal.Entries).Method);
        Assert.True(answers ? Logs.Has(LogLevel.Info, "[TOURNAMENT] Server is healthy: ok") : Logs.Has(LogLevel.Error, "[TOURNAMENT] Server health check failed: "));
    }

    [Fact]
    public void BeforeTheFirstFetchTheGettersLogAndGiveNothing()
    {
        Assert.Null(TournamentManager.GetTournaments());
        Assert.Null(TournamentManager.GetTournamentById(1));
        Assert.Null(TournamentManager.GetTournamentResultById(1));

        // One error for each of the three getters, which return null instead of throwing.
        Assert.Equal(3, Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "[SocialTournament] TournamentManager is not initialized."));
    }

    [Fact]
    public void JoiningARunningTournamentMarksItAndTellsTheManager()
    {
        // At 1000 the first run has been going since 900, while the second starts only at 1100 and
        // is pending.
        ServeRuns(1000, Run(1, 1, 900, 5000), Run(2, 1, 1100, 5000));
        StartSession();
        StartManager();
        CountUpdates();
        int joined = 0;
        Tournament.OnTournamentJoined += () => joined++;
        var running = TournamentManager.GetTournamentById(1)!;
        var pending = TournamentManager.GetTournamentById(2)!;
        string? refused = null;
        List<BoardPlayer>? rows = null;

        pending.Join(_ => Assert.Fail("a pending run cannot be joined"), e => refused = e);
        running.Join(r => rows = r, e => Assert.Fail(e));
        PumpUntil(() => rows != null);
        Settle();

        Assert.Equal("Tournament is not in a running state.", refused);
        Assert.Equal([OwnSocialId], rows!.Select(r => r.socialId));
        Assert.True(running.HasJoined);
        Assert.Equal((1, 1), (joined, _updates));
        // The refused join was turned down on the device: only the running tournament's request
        // was sent.
        Assert.Single(Service.Journal.To(Api + "/join"));
        // For a pending run the time left counts to its start: 1100 - 1000 = 100.
        Assert.Equal(100, pending.GetRemainingSeconds());
    }

    [Fact]
    public void TheTimeLeftIsNeverBelowZeroAndACompletedRunHasNone()
    {
        // The end is 10 seconds in the past while the state is still Running, so plain subtraction
        // would give -10.
        ServeRuns(1000, new TournamentRun { Id = 1, ScheduleId = 1, Start = 900, End = 990, FixedState = RunState.Running });
        StartManager();
        var t = TournamentManager.GetTournamentById(1)!;

        Assert.Equal(0, t.GetRemainingSeconds());
        t.TournamentData.tournamentState = TournamentState.Completed;
        // An end 8000 seconds ahead shows that the state Completed alone makes the answer zero.
        t.TournamentData.endDateUnix = 9000;
        Assert.Equal(0, t.GetRemainingSeconds());
    }

    [Fact]
    public void AScoreTheServiceTookCountsOnceOnTheBoardAndOneThatWaitedIsSentOnceWhenTheServiceIsBack()
    {
        ServeRuns(1000, Run(1, 1, 900, 5000));
        JoinOnTheService(1, 1);
        // The service takes at most 40 of a score, which makes its figure differ from the 50 the
        // player made.
        Service.Tournaments.ScoreCap = 40;
        StartSession();
        StartManager();
        var t = TournamentManager.GetTournamentById(1)!;
        // Reads the stored board, not the service. Single also fails if the player's row were
        // there twice.
        int OwnRowStored() => Store.GetTournamentBoardResponse(1, 1)!.boardPlayers!.Single(r => r.socialId == OwnSocialId).score;
        // Waits for the success callback, which comes as well when the score could only be queued.
        void Add(int score)
        {
            bool done = false;
            t.AddScore(score, () => done = true, e => Assert.Fail(e));
            PumpUntil(() => done);
        }

        Add(50);
        // The board takes the 40 the service accepted, not the 50 sent.
        Assert.Equal(40, OwnRowStored());

        Service.Faults = new ServiceFaults { Drop = true };
        Add(50);
        // With no answer the full score is added on the device, 40 + 50 = 90, and the same 50
        // waits in the queue.
        Assert.Equal(90, OwnRowStored());
        Assert.Equal([50], Store.GetOfflineScores(1, 1).Select(s => s.Score));

        Service.Faults = ServiceFaults.None;
        // The queue goes out once the service is back; the further poll shows that it is not sent
        // again.
        NextPoll();
        NextPoll();

        Assert.Single(Service.Journal.To(Api + "/scores"));
        Assert.Empty(Store.GetOfflineScores(1, 1));
        // The cap holds for the queued score too: 40 + 40 = 80, less than the 90 shown on the
        // device meanwhile.
        Assert.Equal(80, Service.Tournaments.Find(1, 1)!.Scores[OwnSocialId]);
    }

    [Fact]
    public void ARunThatTakesNoScoreLosesItsQueuedOnes()
    {
        ServeRuns(1000, Run(1, 1, 900, 5000), Run(2, 1, 1100, 5000));
        // Joined on the service, so the refusal below comes from the pending state and not from a
        // missing join.
        JoinOnTheService(2, 1);
        Store.SaveOfflineScore(2, 1, 10);
        // No run 9 is served, so this queue belongs to nothing in the list and is gone after the
        // start.
        Store.SaveOfflineScore(9, 9, 10);
        StartManager();
        var pending = TournamentManager.GetTournamentById(2)!;
        string? refused = null;

        pending.AddScore(5, () => Assert.Fail("a pending run takes no score"), e => refused = e);

        Assert.True(pending.HasJoined);
        Assert.Equal("Cannot add score to this tournament.", refused);
        Assert.DoesNotContain((9, 9), Store.GetAllOfflineScoreTournaments());
        Assert.Empty(Store.GetOfflineScores(2, 1));
        Assert.Empty(Service.Journal.To(Api + "/scores"));
        Assert.Empty(Service.Journal.To(Api + "/score"));
    }

    [Fact]
    public void ClaimingAResultTellsTheManagerWhichThenNoLongerListsIt()
    {
        // results are asked for when the list changes, which a first list with a run is
        ServeRuns(1000, Run(1, 1, 900, 5000), Finished(5, 2), Finished(5, 7), Finished(6, 1));
        StartManager();
        CountUpdates();
        var claims = new List<(int, int)>();
        TournamentResult.OnTournamentClaimed += (id, schedule) => claims.Add((id, schedule));
        // Id 5 has finished under schedules 2 and 7. The lookup by id gives 7 first, and 2 once 7
        // has been claimed.
        var result = TournamentManager.GetTournamentResultById(5)!;
        Assert.Equal(7, result.ScheduleId);
        string? outcome = null;

        result.Claim(() => outcome = "claimed", e => outcome = e);
        PumpUntil(() => outcome != null);
        Settle();

        Assert.Equal("claimed", outcome);
        Assert.Equal([(5, 7)], claims);
        Assert.Equal(1, _updates);
        Assert.Equal(2, TournamentManager.GetTournamentResultById(5)!.ScheduleId);

        // Has to be cleared, or the pump would stop at once on the earlier outcome. The claimed
        // object can still ask, and the service refuses.
        outcome = null;
        result.Claim(() => outcome = "claimed", e => outcome = e);
        PumpUntil(() => outcome != null);
        Assert.Equal($"Error {ErrorCodes.NotFound}: No result to claim", outcome);

        // The state is checked before anything is sent, so the error callback has run when Claim
        // returns and no pumping is needed.
        new TournamentResult(new TournamentData { tournamentID = 6, scheduleID = 1, tournamentState = TournamentState.Running })
            .Claim(() => Assert.Fail("only a completed run is claimed"), e => outcome = e);
        Assert.Equal("Tournament is not completed.", outcome);
    }
}
