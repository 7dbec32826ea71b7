/*
 * Builds the tournament requests as routines that do nothing on the wire until a caller such as
 * TournamentRepository hands them to PublisherSdk.StartRoutine; only the health check starts
 * itself. Reads, joins and claims go through MakeRequest, which folds unexpected statuses and HTTP
 * failures into one error callback. The two score requests go to SignedRequest directly, so their
 * callers receive the failed request itself and can read the service's error code from it. None of
 * these methods is an iterator, so body and time-out are fixed when the method is called, not when
 * the routine is first stepped.
 */
using System.Collections;
using System.Globalization;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;

namespace OrvastiSocial;

/// <summary>The tournament requests. Each returns a routine for the caller to start on the SDK's core object.</summary>
public class TournamentOps : GenericResponseOps
{
    /// <summary>
    /// Remote configuration key; the matching default below applies when no remote value is set.
    /// </summary>
    public const string BaseTimeoutKey = "tournament_base_timeout";
    public const string AddScoreTimeoutKey = "tournament_add_score_timeout";
    public const string AddScoresTimeoutKey = "tournament_add_scores_timeout";
    public const string HealthCheckTimeoutKey = "tournament_health_check_timeout";
    public const int DefaultBaseTimeoutSeconds = 30;
    /// <summary>
    /// Shared by the single and the bulk score request, whose remote keys are separate.
    /// </summary>
    public const int DefaultScoreTimeoutSeconds = 5;
    public const int DefaultHealthCheckTimeoutSeconds = 5;
    /// <summary>
    /// TournamentRepository logs failed bulk sends under this tag too.
    /// </summary>
    internal const string Tag = "TOURNAMENT";

    /// <summary>
    /// TournamentRepository passes this method as a delegate to its Read, so the parameter list
    /// must keep matching the request function expected there.
    /// </summary>
    public IEnumerator GetTournaments(Action<OrvastiResponse<TournamentsResponse>>? onResponse, Action<string>? onError) =>
        MakeRequest(Endpoints.TournamentsAll, new GeneralTournamentRequest(), onResponse, onError);

    public IEnumerator GetMyTournaments(Action<OrvastiResponse<MyTournamentsResponse>>? onResponse, Action<string>? onError) =>
        MakeRequest(Endpoints.TournamentsMine, new GeneralTournamentRequest(), onResponse, onError);

    public IEnumerator GetMyTournamentResults(Action<OrvastiResponse<MyTournamentResultsResponse>>? onResponse, Action<string>? onError) =>
        MakeRequest(Endpoints.TournamentsResult, new GeneralTournamentRequest(), onResponse, onError);

    public IEnumerator GetBoard(int tournamentId, int scheduleId, Action<OrvastiResponse<TournamentBoardResponse>>? onResponse, Action<string>? onError) =>
        MakeRequest(Endpoints.TournamentGetBoardEp, new TournamentRequest(tournamentId, scheduleId), onResponse, onError);

    public IEnumerator JoinTournament(int tournamentId, int scheduleId, int segmentId,
        Action<OrvastiResponse<TournamentJoinResponse>>? onResponse, Action<string>? onError) =>
        MakeRequest(Endpoints.TournamentJoinEp, new TournamentJoinRequest(tournamentId, scheduleId, segmentId), onResponse, onError);

    /// <summary>
    /// Success means status 200 or 201; TournamentRepository then reports the claim without looking
    /// at the answer's data.
    /// </summary>
    public IEnumerator ClaimTournament(int tournamentId, int scheduleId, Action<OrvastiResponse<TournamentFinishResponse>>? onResponse, Action<string>? onError) =>
        MakeRequest(Endpoints.TournamentClaimEp, new TournamentFinishRequest(tournamentId, scheduleId), onResponse, onError);

    /// <summary>
    /// The score comes first here, while TournamentRepository.AddScore takes it last; all are ints,
    /// so swapped arguments still compile. No status check is applied on this path: the success
    /// callback judges the answer by its data.
    /// </summary>
    public IEnumerator AddScore(int score, int tournamentId, int scheduleId, int timeout,
        Action<OrvastiResponse<TournamentAddScoreResponse>>? onResponse, Action<string>? onError, Action<OrvastiFailedRequest>? onFailedResponse) =>
        SignedRequest.Post(Endpoints.TournamentAddScoreEp, PrepareBodyJson(new TournamentAddScoreRequest(tournamentId, scheduleId, score)),
            onResponse, onError, timeout, false, onFailedResponse);

    /// <summary>
    /// All three callbacks must be passed on: TournamentRepository.SyncOfflineScores clears the
    /// run's in-flight mark in each, and a lost one would leave later sends of that run waiting.
    /// </summary>
    public IEnumerator AddScores(int tournamentId, int scheduleId, List<PlayerScore> scores, int timeout,
        Action<OrvastiResponse<TournamentBulkAddScoresResponse>>? onResponse, Action<string>? onError, Action<OrvastiFailedRequest>? onFailedResponse) =>
        SignedRequest.Post(Endpoints.TournamentAddScoresEp, PrepareBodyJson(new TournamentAddScoresRequest(tournamentId, scheduleId, scores)),
            onResponse, onError, timeout, false, onFailedResponse);

    /// <summary>A plain GET of the service's host, started at once; one of the two callbacks follows.</summary>
    public void TournamentHealthCheck(Action? onSuccess, Action? onError) =>
        PublisherSdk.StartRoutine(SocialHttp.Get(Endpoints.HealthCheckEp,
            RemoteTimeoutSeconds(HealthCheckTimeoutKey, DefaultHealthCheckTimeoutSeconds),
            body =>
            {
                // Runs before the log line, so a callback that throws leaves the result unlogged.
                onSuccess?.Invoke();
                TaggedLog.Info(Tag, "Server is healthy: " + body);
            },
            error =>
            {
                // The callback gets no reason; the error text goes only to the log.
                onError?.Invoke();
                TaggedLog.Error(Tag, "Server health check failed: " + error);
            }));

    /// <summary>Time-outs of the score requests, read at each request.</summary>
    internal static int AddScoreTimeout => RemoteTimeoutSeconds(AddScoreTimeoutKey, DefaultScoreTimeoutSeconds);
    internal static int AddScoresTimeout => RemoteTimeoutSeconds(AddScoresTimeoutKey, DefaultScoreTimeoutSeconds);

    /// <summary>
    /// Posts with the base time-out. 200 and 201 hand the whole response on (a 201 keeps its body's data); any
    /// other status gives the response's error text; an HTTP failure gives "Error {code}: {message}" of its
    /// error body; a transport failure its own text.
    /// </summary>
    private IEnumerator MakeRequest<T>(string url, object data, Action<OrvastiResponse<T>>? onResponse, Action<string>? onError) =>
        SignedRequest.Post<T>(url, PrepareBodyJson(data),
            response =>
            {
                // A completed answer with, say, status 204 and no error text becomes onError(""),
                // so error handlers must accept an empty message; the repository's reads then hand
                // on their stored copy.
                if (response.StatusCode is 200 or 201) onResponse?.Invoke(response);
                else onError?.Invoke(response.Error ?? "");
            },
            onError,
            RemoteTimeoutSeconds(BaseTimeoutKey, DefaultBaseTimeoutSeconds), false,
            failed => HandleErrorResponse(failed, (code, message) =>
                onError?.Invoke(string.Format(CultureInfo.InvariantCulture, "Error {0}: {1}", code, message))));
}

/// <summary>The initial tournament configuration (nothing asks for it).</summary>
public class TournamentManagerOps : SocialOps
{
    /// <summary>
    /// Unlike the requests above, this passes a fixed time-out of 0 and no handler for failed
    /// requests, and hands answers on without checking for 200 or 201.
    /// </summary>
    public IEnumerator GetTournamentInitialConfig(Action<OrvastiResponse<TournamentInitResponse>>? onResponse, Action<string>? onError) =>
        SignedRequest.Post(Endpoints.TournamentInit, PrepareBodyJson(new GeneralTournamentRequest()), onResponse, onError, 0);
}
