using Newtonsoft.Json;

namespace OrvastiSocial.Model;

public enum TournamentState
{
    Pending = 0,
    Running = 1,
    Completed = 2,
}

/// <summary>One run of a tournament: the tournament's id, the run's schedule id, its times and its state.</summary>
public sealed class TournamentData
{
    [JsonProperty("id")] public int tournamentID;
    [JsonProperty("schedule_id")] public int scheduleID;
    [JsonProperty("start_date")] public long startDateUnix;
    [JsonProperty("end_date")] public long endDateUnix;
    [JsonProperty("state")] public TournamentState tournamentState;

    public TournamentData Clone() => (TournamentData)MemberwiseClone();

    /// <summary>Same id, schedule id, start, end and state.</summary>
    public static bool AreTournamentDatasEqual(TournamentData a, TournamentData b) =>
        a.tournamentID == b.tournamentID && a.scheduleID == b.scheduleID && a.startDateUnix == b.startDateUnix
        && a.endDateUnix == b.endDateUnix && a.tournamentState == b.tournamentState;
}

/// <summary>
/// A run the player has joined. The service names the tournament "tournament_id" or "id"; whichever comes
/// later in the text wins. Only "tournament_id" is written.
/// </summary>
public sealed class TournamentAndScheduleId
{
    [JsonProperty("tournament_id")] public int tournamentId;
    [JsonProperty("schedule_id")] public int scheduleId;

#pragma warning disable IDE1006
    [JsonProperty("id")]
    public int id
    {
        set => tournamentId = value;
    }
#pragma warning restore IDE1006
}

/// <summary>The tournament list, with the service's clock.</summary>
public sealed class TournamentsResponse
{
    [JsonProperty("server_time")] public long serverTime;
    [JsonProperty("tournaments")] public List<TournamentData>? tournaments = [];
}

/// <summary>The runs the player has joined.</summary>
public sealed class MyTournamentsResponse
{
    [JsonProperty("tournaments")] public List<TournamentAndScheduleId>? myTournamentIds = [];
}

/// <summary>The player's finished runs.</summary>
public sealed class MyTournamentResultsResponse
{
    [JsonProperty("tournaments")] public List<TournamentData>? myTournamentResults = [];
}

public sealed class TournamentBoardResponse
{
    [JsonProperty("board_players")] public List<BoardPlayer>? boardPlayers = [];
}

public sealed class TournamentJoinResponse
{
    [JsonProperty("board_players")] public List<BoardPlayer>? boardPlayers = [];
}

public sealed class TournamentAddScoreResponse
{
    [JsonProperty("added_score")] public int addedScore;
}

public sealed class TournamentBulkAddScoresResponse
{
    [JsonProperty("added_score")] public int addedScore;
}

public sealed class TournamentFinishResponse
{
}

/// <summary>The service's initial tournament configuration (nothing asks for it).</summary>
public sealed class TournamentInitResponse
{
    [JsonProperty("tournaments")] public List<TournamentData>? tournaments = [];
    [JsonProperty("player_tournaments")] public List<TournamentData>? playerTournaments = [];
}

/// <summary>A score sent in bulk: its value, when it was made (Unix seconds) and whether it was made online.</summary>
public sealed class PlayerScore
{
    public PlayerScore(int score, long date, bool online)
    {
        Score = score;
        Date = date;
        Online = online;
    }

    [JsonProperty("score")] public int Score { get; set; }
    [JsonProperty("date")] public long Date { get; set; }
    [JsonProperty("online")] public bool Online { get; set; }
}

/// <summary>A tournament run's state as the service's state list gives it (nothing asks for it).</summary>
public sealed class StateInfo
{
    [JsonProperty("tournament_id")] public int tournamentId;
    [JsonProperty("schedule_id")] public int scheduleId;
    [JsonProperty("start_date")] public long startDate;
    [JsonProperty("end_date")] public long endDate;
    [JsonProperty("state")] public TournamentState state;
}

public sealed class TournamentStatesResponse
{
    [JsonProperty("tournament_states")] public List<StateInfo>? tournamentStates = [];
}

/// <summary>A player's standing in a tournament as the service describes it (nothing asks for it).</summary>
public sealed class TournamentResponse
{
    [JsonProperty("score")] public int score;
    [JsonProperty("status")] public int status;
    [JsonProperty("social_id")] public string? socialId;
    [JsonProperty("player_name")] public string? playerName;
    [JsonProperty("profile_picture")] public string? profilePicture;
    [JsonProperty("team_id")] public string? teamId;
    [JsonProperty("team_name")] public string? teamName;
}

/// <summary>A score waiting to be sent, with its run (nothing asks for it).</summary>
public sealed record CachedScoreEntry(int Score, int TournamentId, int ScheduleId, long Date, bool Online);
