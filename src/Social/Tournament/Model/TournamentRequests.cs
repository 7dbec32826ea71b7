using Newtonsoft.Json;
using OrvastiSocial.Transport;

namespace OrvastiSocial.Model;

/// <summary>
/// The body of the list requests: the publisher SDK's base record alone (no request id), with "orvasti_id"
/// carrying the user id.
/// </summary>
public class GeneralTournamentRequest : OrvastiBaseData
{
    public GeneralTournamentRequest()
    {
        var sdk = PublisherSdk.Services;
        sdk.FillBaseData(this, sdk.CurrentSessionId);
        orvasti_id = user_id;
    }
}

/// <summary>A request about one run of a tournament.</summary>
public class BaseTournamentRequest : SocialBaseData
{
    [JsonProperty("tournament_id")] public int tournamentId;
    [JsonProperty("schedule_id")] public int scheduleId;

    public BaseTournamentRequest(int tournamentId, int scheduleId)
    {
        this.tournamentId = tournamentId;
        this.scheduleId = scheduleId;
    }
}

public class TournamentRequest(int tournamentId, int scheduleId) : BaseTournamentRequest(tournamentId, scheduleId);

public class TournamentJoinRequest(int tournamentId, int scheduleId, int segmentId) : BaseTournamentRequest(tournamentId, scheduleId)
{
    [JsonProperty("segment_id")] public int segmentId = segmentId;
}

/// <summary>One score, sent as it is made.</summary>
public class TournamentAddScoreRequest(int tournamentId, int scheduleId, int score) : BaseTournamentRequest(tournamentId, scheduleId)
{
    [JsonProperty("score")] public int score = score;
    [JsonProperty("online")] public bool online = true;
}

/// <summary>Scores that waited on the device, sent together.</summary>
public class TournamentAddScoresRequest(int tournamentId, int scheduleId, List<PlayerScore> playerScores) : BaseTournamentRequest(tournamentId, scheduleId)
{
    [JsonProperty("player_scores")] public List<PlayerScore> playerScores = playerScores;
}

/// <summary>Claims a finished run's result.</summary>
public class TournamentFinishRequest(int tournamentId, int scheduleId) : BaseTournamentRequest(tournamentId, scheduleId);

/// <summary>Asks the service to refresh a run (nothing sends it).</summary>
public class TournamentRefreshRequest(int tournamentId, int scheduleId) : BaseTournamentRequest(tournamentId, scheduleId);

/// <summary>Asks for the states of several runs (nothing sends it).</summary>
public class TournamentStatesRequest
{
    [JsonProperty("tournament_schedule_ids")] public List<TournamentAndScheduleId> tournamentScheduleIds = [];
}
