using System.Globalization;
using Newtonsoft.Json;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace OrvastiSocial;

/// <summary>
/// The tournament client's records on the device: the last answers, one board per run, and per run the queue
/// of scores that could not be sent, with an index of the queues' keys. JSON under plain preference keys.
/// A stored text that does not parse is logged, dropped and read as absent, so no caller ever sees half of it.
/// </summary>
public sealed class TournamentDataStore
{
    public const string TournamentResponseStoreKey = "TournamentResponseStoreKey";
    public const string MyTournamentsResponseKey = "MyTournamentsResponseKey";
    public const string MyTournamentResultsResponseKey = "MyTournamentResultsResponseKey";
    public const string BoardKeyPrefix = "TournamentBoardResponseKey-";
    public const string OfflineScoresKeyPrefix = "OfflineScores_Tournament_";
    public const string OfflineScoresKeyIndex = "OfflineScores_KeyIndex";

    private static readonly Lazy<TournamentDataStore> _instance = new(() => new TournamentDataStore());

    private TournamentDataStore() { }

    public static TournamentDataStore Instance => _instance.Value;

    /// <summary>A score that waits on the device: its value and when it was queued (Unix seconds, UTC).</summary>
    public sealed class OfflineScore
    {
        [JsonProperty("Score")] public int Score;
        [JsonProperty("Timestamp")] public long Timestamp;
    }

    public void SetTournaments(TournamentsResponse response) => Write(TournamentResponseStoreKey, response);
    public TournamentsResponse? GetTournaments() => Read<TournamentsResponse>(TournamentResponseStoreKey);

    public void SetMyTournamentsResponse(MyTournamentsResponse response) => Write(MyTournamentsResponseKey, response);
    public MyTournamentsResponse? GetMyTournamentsResponse() => Read<MyTournamentsResponse>(MyTournamentsResponseKey);

    public void SetMyTournamentResults(MyTournamentResultsResponse data) => Write(MyTournamentResultsResponseKey, data);
    public MyTournamentResultsResponse? GetMyTournamentResults() => Read<MyTournamentResultsResponse>(MyTournamentResultsResponseKey);

    public static string BoardKey(int tournamentId, int scheduleId) =>
        BoardKeyPrefix + tournamentId.ToString(CultureInfo.InvariantCulture) + "-" + scheduleId.ToString(CultureInfo.InvariantCulture);

    public void SetTournamentBoardResponse(int tournamentId, int scheduleId, TournamentBoardResponse board) =>
        Write(BoardKey(tournamentId, scheduleId), board);

    public TournamentBoardResponse? GetTournamentBoardResponse(int tournamentId, int scheduleId) =>
        Read<TournamentBoardResponse>(BoardKey(tournamentId, scheduleId));

    /// <summary>Appends a score, stamped with the device's time, to the run's queue.</summary>
    public void SaveOfflineScore(int tournamentId, int scheduleId, int score)
    {
        var key = OfflineScoresKey(tournamentId, scheduleId);
        var queue = Read<List<OfflineScore?>>(key) ?? [];
        queue.Add(new OfflineScore { Score = score, Timestamp = DeviceClock.UnixSeconds });
        Write(key, queue);
    }

    /// <summary>The run's queue in the order it was made; a new empty list when there is none.</summary>
    public List<OfflineScore> GetOfflineScores(int tournamentId, int scheduleId) =>
        Present(Read<List<OfflineScore?>>(OfflineScoresKey(tournamentId, scheduleId)));

    /// <summary>Deletes the run's queue and its index entry, then flushes the preference store.</summary>
    public void DeleteOfflineScores(int tournamentId, int scheduleId)
    {
        var key = OfflineScoresKey(tournamentId, scheduleId);
        Prefs.DeleteKey(key);
        RemoveFromIndex(key);
        Prefs.Save();
    }

    /// <summary>
    /// Takes the scores of a bulk send that the service took off the head of the run's queue, when the queue
    /// still begins with them; scores queued since stay. A queue that no longer begins with them (deleted and
    /// made anew meanwhile) is left alone. The last score taken deletes the queue.
    /// </summary>
    public void RemoveSentOfflineScores(int tournamentId, int scheduleId, IReadOnlyList<OfflineScore> sent)
    {
        var key = OfflineScoresKey(tournamentId, scheduleId);
        var queue = GetOfflineScores(tournamentId, scheduleId);
        if (sent.Count == 0 || queue.Count < sent.Count) return;
        for (int i = 0; i < sent.Count; i++)
            if (queue[i].Score != sent[i].Score || queue[i].Timestamp != sent[i].Timestamp) return;
        if (queue.Count == sent.Count)
        {
            DeleteOfflineScores(tournamentId, scheduleId);
            return;
        }
        queue.RemoveRange(0, sent.Count);
        Write(key, queue);
        Prefs.Save();
    }

    /// <summary>
    /// The runs of the index, in its order. Keys that do not name a run are dropped from the store and the index;
    /// those whose ids are not numbers with a log line.
    /// </summary>
    public List<(int tournamentId, int scheduleId)> GetAllOfflineScoreTournaments()
    {
        var pairs = new List<(int, int)>();
        var discarded = new List<string>();
        foreach (var key in ReadIndex())
        {
            var parts = key.Replace(OfflineScoresKeyPrefix, "", StringComparison.Ordinal).Split('_');
            if (parts.Length != 2)
            {
                discarded.Add(key);
                continue;
            }
            try
            {
                pairs.Add((int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture),
                    int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture)));
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                TaggedLog.Error(TournamentOps.Tag, "Failed to parse tournament key: " + key + " + " + ex.Message);
                discarded.Add(key);
            }
        }
        if (discarded.Count > 0)
        {
            foreach (var key in discarded) Prefs.DeleteKey(key);
            var index = ReadIndex();
            index.RemoveAll(discarded.Contains);
            WriteIndex(index);
        }
        return pairs;
    }

    /// <summary>Deletes every queue the index lists.</summary>
    public void CleanupAllOfflineScores()
    {
        var index = ReadIndex();
        var queues = index.Where(k => k.StartsWith(OfflineScoresKeyPrefix, StringComparison.Ordinal)).ToList();
        foreach (var key in queues) Prefs.DeleteKey(key);
        index.RemoveAll(queues.Contains);
        WriteIndex(index);
        TaggedLog.Info(TournamentOps.Tag, "Cleaned up all offline tournament scores");
    }

    /// <summary>The key of a run's queue; computing it registers it in the index.</summary>
    public static string OfflineScoresKey(int tournamentId, int scheduleId)
    {
        var key = OfflineScoresKeyPrefix + tournamentId.ToString(CultureInfo.InvariantCulture) + "_" + scheduleId.ToString(CultureInfo.InvariantCulture);
        var index = ReadIndex();
        if (!index.Contains(key))
        {
            index.Add(key);
            WriteIndex(index);
        }
        return key;
    }

    /// <summary>The queue keys known to exist; nothing stored, the JSON null or a text that does not parse give none.</summary>
    public static List<string> ReadIndex()
    {
        var text = Prefs.GetString(OfflineScoresKeyIndex, "");
        if (text.Length == 0) return [];
        try
        {
            var index = JsonConvert.DeserializeObject<List<string?>>(text, Json.Settings);
            return index?.Where(k => k != null).Select(k => k!).ToList() ?? [];
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return [];
        }
    }

    private static void RemoveFromIndex(string key)
    {
        var index = ReadIndex();
        if (index.Remove(key)) WriteIndex(index);
    }

    private static void WriteIndex(List<string> index)
    {
        Prefs.SetString(OfflineScoresKeyIndex, Json.Serialize(index));
        Prefs.Save();
    }

    private static List<OfflineScore> Present(List<OfflineScore?>? list) =>
        list == null ? [] : list.Where(s => s != null).Select(s => s!).ToList();

    private static void Write<T>(string key, T data) => Prefs.SetString(key, Json.Serialize(data));

    private static T? Read<T>(string key) where T : class
    {
        var text = Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        if (SocialDataStore.TryParse<T>(text, out var value)) return value;
        // a text that cannot be read now never will be: drop it rather than meet it on every read
        Prefs.DeleteKey(key);
        return null;
    }
}
