/*
 * Tests TournamentRepository directly: how reads fall back to stored copies and how a score is
 * taken, queued or refused. The constructor gives each test a running tournament 1, schedule 1,
 * which the player has joined. Calls report through callbacks, so the helpers start one, pump
 * frames until it is done and then compare the local queue in the store with the requests in the
 * service's journal. Syncing is tracked per tournament and schedule, and a test must wait for it
 * to end before it looks at the queue.
 */
using Newtonsoft.Json.Linq;
using OrvastiSocial.Model;
using Skelvane.Engine;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

public sealed class TournamentRepositoryTests : TournamentTest
{
    /// <summary>
    /// The error code in this body, not the HTTP status, is what marks a tournament as ended.
    /// </summary>
    private const string EndedBody = """{"error_code":4004,"msg":"gone"}""";
    private readonly TournamentRepository _repository = new();

    /// <summary>
    /// The clock stands at 1000 in a run from 900 to 2000, so scores are accepted unless a test
    /// moves the clock or sets a fault.
    /// </summary>
    public TournamentRepositoryTests(ServiceFixture fixture) : base(fixture)
    {
        ServeRuns(1000, Run(1, 1, 900, 2000));
        JoinOnTheService(1, 1);
    }

    /// <summary>
    /// Folds both callbacks into one string, so a test can compare the amount taken or the error in
    /// a single assertion.
    /// </summary>
    private string AddScore(int score)
    {
        string? outcome = null;
        _repository.AddScore(1, 1, score, taken => outcome = "took " + taken, e => outcome = "error: " + e);
        PumpUntil(() => outcome != null);
        return outcome!;
    }

    private void SyncAndSettle()
    {
        _repository.SyncOfflineScores(1, 1);
        PumpUntil(() => !TournamentRepository.IsSyncing(1, 1));
    }

    /// <summary>
    /// One inner array per bulk request, in the order sent, with its scores in queue order. Scores
    /// sent singly go to another path and are not included.
    /// </summary>
    private int[][] BulkSends() =>
        Service.Journal.To(Api + "/scores").Select(e => JObject.Parse(e.Body)["player_scores"]!.Select(s => s.Value<int>("score")).ToArray()).ToArray();

    /// <summary>
    /// Columns are the case's name, the fault, the expected outcome and whether the score ends up
    /// in the queue. Two rows share status 400 but differ in the code of the body: 4004 refuses the
    /// score, while 4001 queues it like a 500 or a lost connection. A queued score is reported as
    /// taken in full, 50, since no answer gave the capped 40.
    /// </summary>
    public static TheoryData<string, ServiceFaults?, string, bool> ScoreAnswers => new()
    {
        { "200 with a smaller added score", null, "took 40", false },
        { "201 without a body", new ServiceFaults { FailStatus = 201 }, "took 50", true },
        { "4004 in the error body", new ServiceFaults { FailStatus = 400, FailBody = EndedBody }, "error: Tournament has ended", false },
        { "an ended run on the service", null, "error: Tournament has ended", false },
        { "4001 in the error body", new ServiceFaults { FailStatus = 400, FailBody = """{"error_code":4001,"msg":"busy"}""" }, "took 50", true },
        { "500", new ServiceFaults { FailStatus = 500 }, "took 50", true },
        { "a dropped connection", new ServiceFaults { Drop = true }, "took 50", true },
    };

    [Theory]
    [MemberData(nameof(ScoreAnswers))]
    public void AScoreIsTakenQueuedOrRefusedByTheAnswer(string answer, ServiceFaults? faults, string expected, bool queued)
    {
        Service.Tournaments.ScoreCap = 40;
        // This row has no fault of its own; moving the clock past the end at 2000 makes the
        // service itself refuse.
        if (answer == "an ended run on the service") Service.Tournaments.FixedNow = 2500;
        // Scores already waiting show what the answer does to the queue, and the one for
        // tournament 2 that other queues are left alone.
        Store.SaveOfflineScore(1, 1, 7);
        Store.SaveOfflineScore(2, 1, 8);
        Service.Faults = faults ?? ServiceFaults.None;

        Assert.Equal(expected, AddScore(50));

        bool ended = expected.StartsWith("error", StringComparison.Ordinal);
        // An ended run empties its queue, the 7 included; a queued score goes behind the 7; a
        // score the service took leaves the 7 waiting.
        Assert.Equal(ended ? [] : queued ? [7, 50] : [7], Store.GetOfflineScores(1, 1).Select(s => s.Score));
        Assert.Equal([8], Store.GetOfflineScores(2, 1).Select(s => s.Score));
    }

    [Fact]
    public void ReadsWithoutAConnectionAnswerFromTheStoredCopyOrEmptyWithTheDevicesTime()
    {
        Offline();
        TournamentsResponse? list = null;
        MyTournamentsResponse? mine = null;
        MyTournamentResultsResponse? results = null;
        TournamentBoardResponse? board = null;
        // The variables are cleared first, or the pump would end at once on the answers of the
        // round before.
        void ReadAll()
        {
            (list, mine, results, board) = (null, null, null, null);
            _repository.GetTournaments(r => list = r);
            _repository.GetMyTournaments(r => mine = r);
            _repository.GetMyTournamentResults(r => results = r);
            _repository.GetBoard(1, 1, r => board = r);
            PumpUntil(() => list != null && mine != null && results != null && board != null);
        }

        // Nothing has been stored yet, so each read gives an empty answer, not null, and nothing
        // is sent.
        ReadAll();
        Assert.Equal(DeviceNow, list!.serverTime);
        Assert.Empty(list.tournaments!);
        Assert.Empty(mine!.myTournamentIds!);
        Assert.Empty(results!.myTournamentResults!);
        Assert.Empty(board!.boardPlayers!);
        Assert.Empty(Service.Journal.Entries);

        // One round with a connection fills the store for the offline round that follows.
        Online();
        ReadAll();
        Assert.Equal(1000, list!.serverTime);
        Offline();
        ReadAll();

        // The lists come from the stored copy but its time does not: the 1000 received earlier is
        // replaced by the device's time.
        Assert.Equal(DeviceNow, list!.serverTime);
        Assert.Equal([(1, 1)], list.tournaments!.Select(t => (t.tournamentID, t.scheduleID)));
        Assert.Equal([(1, 1)], mine!.myTournamentIds!.Select(t => (t.tournamentId, t.scheduleId)));
        Assert.Equal([OwnSocialId], board!.boardPlayers!.Select(r => r.socialId));
    }

    [Fact]
    public void A201AnswerWithABodyIsStoredAndUsed()
    {
        // A 201 with a body is read like a 200. The null entry in the list is dropped, both from
        // the answer and from the stored copy.
        Service.Faults = new ServiceFaults
        {
            FailStatus = 201,
            FailBody = """{"server_time":77,"tournaments":[{"id":3,"schedule_id":4,"start_date":1,"end_date":99,"state":1},null]}""",
        };
        TournamentsResponse? list = null;

        _repository.GetTournaments(r => list = r);
        PumpUntil(() => list != null);

        Assert.Equal(77, list!.serverTime);
        Assert.Equal([(3, 4, TournamentState.Running)], list.tournaments!.Select(t => (t.tournamentID, t.scheduleID, t.tournamentState)));
        Assert.Equal([3], Store.GetTournaments()!.tournaments!.Select(t => t.tournamentID));
    }

    [Fact]
    public void AScoreQueuedDuringABulkSendSurvivesItAndGoesInTheNextOne()
    {
        Store.SaveOfflineScore(1, 1, 30);
        Store.SaveOfflineScore(1, 1, 12);

        _repository.SyncOfflineScores(1, 1);
        // the send is in flight until a frame takes its answer
        Store.SaveOfflineScore(1, 1, 5);
        // Asked for during the first send, this does not send 30 and 12 again. The 5 goes out in a
        // request of its own, and both are finished once IsSyncing turns false.
        _repository.SyncOfflineScores(1, 1);
        PumpUntil(() => !TournamentRepository.IsSyncing(1, 1));

        Assert.Equal([[30, 12], [5]], BulkSends());
        Assert.Empty(Store.GetOfflineScores(1, 1));
        // 30 + 12 + 5 = 47, so no score was lost or counted twice.
        Assert.Equal(47, Service.Tournaments.Find(1, 1)!.Scores[OwnSocialId]);
        var first = JObject.Parse(Service.Journal.To(Api + "/scores")[0].Body)["player_scores"]![0]!;
        // A queued score carries the device's time and is marked as not made online.
        Assert.Equal((DeviceNow, false), (first.Value<long>("date"), first.Value<bool>("online")));
    }

    [Fact]
    public void BulkSendsAskedForWhileOneIsInFlightSendEachScoreOnce()
    {
        Store.SaveOfflineScore(1, 1, 30);

        _repository.SyncOfflineScores(1, 1);
        _repository.SyncOfflineScores(1, 1);
        _repository.SyncOfflineScores(1, 1);
        PumpUntil(() => !TournamentRepository.IsSyncing(1, 1));
        // Another sync after the first ones have settled finds the queue empty and sends nothing.
        SyncAndSettle();

        Assert.Equal([[30]], BulkSends());
        Assert.Equal(30, Service.Tournaments.Find(1, 1)!.Scores[OwnSocialId]);
    }

    /// <summary>
    /// Status 0 stands for a dropped connection. Only the ended run clears the queue; a 500 keeps
    /// it without the error line, a lost connection keeps it and logs one.
    /// </summary>
    [Theory]
    [InlineData(400, EndedBody, false, false)]
    [InlineData(500, null, true, false)]
    [InlineData(0, null, true, true)]
    public void ARefusedOrLostBulkSendKeepsTheQueueUnlessTheRunIsOver(int status, string? body, bool kept, bool logged)
    {
        Store.SaveOfflineScore(1, 1, 30);
        Service.Faults = status == 0 ? new ServiceFaults { Drop = true } : new ServiceFaults { FailStatus = status, FailBody = body };

        SyncAndSettle();

        Assert.Equal(kept ? [30] : [], Store.GetOfflineScores(1, 1).Select(s => s.Score));
        Assert.Equal(logged, Logs.Has(LogLevel.Error, "[TOURNAMENT] Failed to sync scores for Tournament 1: "));
    }

    [Fact]
    public void AnEmptyQueueSendsNothing()
    {
        SyncAndSettle();

        Assert.Empty(BulkSends());
        // The store's index names the run's queue although this test saved no score.
        Assert.Contains("OfflineScores_Tournament_1_1", TournamentDataStore.ReadIndex());
    }
}
