using Skelvane.Engine;

namespace OrvastiSocial;

/// <summary>The tournament client's entry: one service for the run, created on first use.</summary>
public static class TournamentManager
{
    private static TournamentManagerService? _service;

    static TournamentManager()
    {
        GameHost.Resetting += () => _service = null;
    }

    public static TournamentManagerService Service => _service ??= new TournamentManagerService();

    public static bool IsInitialized => Service.IsInitialized;

    /// <summary>Fetches the lists, then calls <paramref name="onInitialized"/> and polls for the rest of the run.</summary>
    public static void Init(Action? onInitialized = null) => Service.Init(onInitialized);

    public static List<Tournament>? GetTournaments() => Service.GetTournaments();

    public static List<TournamentResult>? GetTournamentResults() => Service.GetTournamentResults();

    public static Tournament? GetTournamentById(int tournamentId) => Service.GetTournamentById(tournamentId);

    public static TournamentResult? GetTournamentResultById(int tournamentId) => Service.GetTournamentResultById(tournamentId);

    public static long GetServerTime() => Service.GetServerTime();

    public static void IsOnline(Action<bool>? onResult) => Service.IsOnline(onResult);

    public static event Action? OnTournamentsUpdated
    {
        add => Service.OnTournamentsUpdated += value;
        remove => Service.OnTournamentsUpdated -= value;
    }
}
