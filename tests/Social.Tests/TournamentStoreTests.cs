/*
 * Exercises how the tournament store persists its data: the queues of offline scores, the index
 * that lists their keys, and the stored service answer. Tests seed raw strings through Prefs or
 * save through the inherited Store, then compare the typed result with the raw keys left behind.
 * The base class fixes the device clock at 1750000000, so timestamps compare exactly. Expected
 * literals such as OfflineScores_Tournament_4_2 pin the stored format, so a change to a key or a
 * JSON name fails here.
 */
using OrvastiSocial.Model;
using Skelvane.Engine;

namespace OrvastiSocial.Tests;

public sealed class TournamentStoreTests(ServiceFixture fixture) : TournamentTest(fixture)
{
    private static List<string> Index() => TournamentDataStore.ReadIndex();

    [Fact]
    public void ARunsKeysHoldItsIdsAndReadingItsQueueRegistersIt()
    {
        Assert.Equal("TournamentBoardResponseKey-12-3", TournamentDataStore.BoardKey(12, 3));

        // Reading is the step under test: it returns nothing, yet enters the run's key in the
        // index without storing a queue under that key.
        Assert.Empty(Store.GetOfflineScores(12, 3));

        Assert.Equal(["OfflineScores_Tournament_12_3"], Index());
        Assert.Equal([(12, 3)], Store.GetAllOfflineScoreTournaments());
        Assert.False(Prefs.HasKey("OfflineScores_Tournament_12_3"));
    }

    [Theory]
    [InlineData("12_3", true, false)]
    [InlineData("12_3_4", false, false)]
    [InlineData("x_3", false, true)]
    [InlineData("", false, false)]
    public void TheIndexKeepsOnlyKeysThatNameARun(string remainder, bool kept, bool logged)
    {
        var key = TournamentDataStore.OfflineScoresKeyPrefix + remainder;
        // The second key is well formed, so run (7, 1) must come back even when its neighbour is
        // rejected.
        Prefs.SetString(TournamentDataStore.OfflineScoresKeyIndex, Json.Serialize(new[] { key, "OfflineScores_Tournament_7_1" }));
        Prefs.SetString(key, "[]");

        var runs = Store.GetAllOfflineScoreTournaments();

        Assert.Equal(kept ? [(12, 3), (7, 1)] : [(7, 1)], runs);
        Assert.Equal(kept, Index().Contains(key));
        // A rejected key is removed together with its stored queue, not just left out of the
        // index.
        Assert.Equal(kept, Prefs.HasKey(key));
        Assert.Equal(logged, Logs.Has(LogLevel.Error, "[TOURNAMENT] Failed to parse tournament key: " + key + " + "));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{\"not\": \"a list\"}")]
    [InlineData("[\"OfflineScores_Tournament_1_")]
    public void AnIndexThatDoesNotReadAsAListIsEmpty(string stored)
    {
        Prefs.SetString(TournamentDataStore.OfflineScoresKeyIndex, stored);

        Assert.Empty(Store.GetAllOfflineScoreTournaments());

        // Saving after an unreadable index must start a fresh list that holds just this run.
        Store.SaveOfflineScore(1, 1, 5);
        Assert.Equal(["OfflineScores_Tournament_1_1"], Index());
    }

    [Fact]
    public void QueuedScoresKeepTheirOrderAndTheDevicesTime()
    {
        Store.SaveOfflineScore(4, 2, 30);
        Store.SaveOfflineScore(4, 2, 12);

        var queue = Store.GetOfflineScores(4, 2);

        // 30 stays ahead of 12, so the queue is in saving order and not sorted by score.
        Assert.Equal([(30, DeviceNow), (12, DeviceNow)], queue.Select(s => (s.Score, s.Timestamp)));
        Assert.Equal("""[{"Score":30,"Timestamp":1750000000},{"Score":12,"Timestamp":1750000000}]""", Prefs.GetString("OfflineScores_Tournament_4_2"));
    }

    [Fact]
    public void DeletingARunsQueueLeavesTheOthers()
    {
        Store.SaveOfflineScore(1, 1, 5);
        Store.SaveOfflineScore(2, 1, 6);

        Store.DeleteOfflineScores(1, 1);

        Assert.Equal(["OfflineScores_Tournament_2_1"], Index());
        Assert.False(Prefs.HasKey("OfflineScores_Tournament_1_1"));
        Assert.Equal([6], Store.GetOfflineScores(2, 1).Select(s => s.Score));
    }

    [Theory]
    [InlineData("{\"server_time\": 5, \"tournaments\": 5}")]
    [InlineData("{\"server_time\": 5, \"tournaments\": [{\"id\": ")]
    public void AStoredAnswerThatDoesNotParseIsLoggedAndDropped(string stored)
    {
        Prefs.SetString(TournamentDataStore.TournamentResponseStoreKey, stored);

        Assert.Null(Store.GetTournaments());

        Assert.True(Logs.Has(LogLevel.Error, "[TournamentDataStoreInternalJson]"));
        // Removing the key means that a later read does not meet the same bad text again.
        Assert.False(Prefs.HasKey(TournamentDataStore.TournamentResponseStoreKey));
    }

    [Fact]
    public void JoinedRunsReadTheTournamentFromIdOrTournamentIdWhicheverComesLater()
    {
        var mine = Json.Deserialize<MyTournamentsResponse>(
            """{"tournaments":[{"id":4,"schedule_id":2},{"tournament_id":5,"id":6,"schedule_id":1},{"id":8,"tournament_id":9,"schedule_id":3}]}""")!;

        // In the second entry id 6 follows tournament_id 5 and wins; in the third tournament_id 9
        // follows id 8 and wins.
        Assert.Equal([(4, 2), (6, 1), (9, 3)], mine.myTournamentIds!.Select(m => (m.tournamentId, m.scheduleId)));
        Assert.Equal("""{"tournament_id":4,"schedule_id":2}""", Json.Serialize(mine.myTournamentIds![0]));
    }
}
