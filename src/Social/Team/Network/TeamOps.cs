/*
 * Turns team operations into awaitable calls to the service by pairing a request body with an
 * endpoint and the type its answer is decoded to. The operations all run through MakeRequestAsync,
 * which looks up the time-out, prepares the body and awaits the post. The health check takes its
 * own path: it wraps a callback-based GET in a task and reports failure as false instead of
 * faulting.
 */
using OrvastiSocial.Model;
using OrvastiSocial.Team.Model.Request;
using OrvastiSocial.Team.Model.Response;
using OrvastiSocial.Transport;

namespace OrvastiSocial.Team.Network;

/// <summary>
/// One request per team endpoint. Each operation fills its body and picks its endpoint at once (so a failure
/// there reaches the caller directly), then hands the rest to <see cref="MakeRequestAsync{T}"/>, whose failures
/// arrive through the task.
/// </summary>
public sealed class TeamOps : GenericResponseOps
{
    public const string BaseTimeoutKey = "team_base_timeout";
    public const int DefaultBaseTimeoutSeconds = 30;
    /// <summary>
    /// The health check has its own key and a shorter default, 5 seconds against 30, so tuning one
    /// wait leaves the other alone.
    /// </summary>
    public const string HealthCheckTimeoutKey = "team_health_check_timeout";
    public const int DefaultHealthCheckTimeoutSeconds = 5;
    private const string Tag = "TEAM";

    /// <summary>
    /// The player's level is read at the moment of the call, so a later level change needs a new
    /// request.
    /// </summary>
    public Task<TeamsListResponse?> SuggestTeamsAsync() =>
        MakeRequestAsync<TeamsListResponse>(Endpoints.GetTeamsEp, new SuggestTeamsRequest { Level = PublisherSdk.Services.CurrentLevel });

    public Task<TeamsListResponse?> SearchTeamsAsync(string searchTerm) =>
        MakeRequestAsync<TeamsListResponse>(Endpoints.SearchTeamsEp, new SearchTeamsRequest { SearchTerm = searchTerm });

    public Task<Player?> GetPlayerAsync() => MakeRequestAsync<Player>(Endpoints.PlayerEp, new PlayerRequest());

    public Task<TeamResponse?> GetTeamAsync(string teamId) =>
        MakeRequestAsync<TeamResponse>(Endpoints.GetTeamDetailEp, new GetTeamRequest { TeamId = teamId });

    public Task<TeamResponse?> CreateTeamAsync(CreateTeamRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.CreateTeamEp, request);

    public Task<TeamResponse?> JoinTeamAsync(JoinTeamRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.JoinTeamEp, request);

    public Task<TeamResponse?> LeaveTeamAsync(LeaveTeamRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.LeaveTeamEp, request);

    public Task<TeamResponse?> UpdateTeamAsync(UpdateTeamRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.UpdateTeamEp, request);

    public Task<TeamResponse?> PromoteMemberAsync(PromoteMemberRequest request) =>
        MakeRequestAsync<TeamResponse>(Endpoints.PromoteTeamMemberEp, request);

    public Task<TeamResponse?> DemoteMemberAsync(DemoteMemberRequest request) =>
        MakeRequestAsync<TeamResponse>(Endpoints.DemoteTeamMemberEp, request);

    public Task<TeamResponse?> KickMemberAsync(KickMemberRequest request) =>
        MakeRequestAsync<TeamResponse>(Endpoints.KickTeamMemberEp, request);

    public Task<JoinRequestsResponse?> GetJoinRequestsAsync(JoinRequestsRequest request) =>
        MakeRequestAsync<JoinRequestsResponse>(Endpoints.JoinRequestsEp, request);

    public Task<PlayerJoinRequestsResponse?> GetPlayerJoinRequestsAsync(PlayerJoinRequestsRequest request) =>
        MakeRequestAsync<PlayerJoinRequestsResponse>(Endpoints.PlayerJoinRequestsEp, request);

    /// <summary>
    /// Returned as a plain Task, so the caller learns only whether the call succeeded; the same
    /// holds for rejecting a request and raising a stat.
    /// </summary>
    public Task AcceptJoinRequestAsync(AcceptJoinRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.AcceptJoinEp, request);

    public Task RejectJoinRequestAsync(RejectJoinRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.RejectJoinEp, request);

    public Task IncrementStat(IncrementStatRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.IncrementStatEp, request);

    /// <summary>
    /// Posts <paramref name="data"/> to <paramref name="url"/> with the "team_base_timeout" time-out. 200 and 201
    /// give the decoded answer (possibly nothing); every failure faults the task with its text.
    /// </summary>
    public async Task<T?> MakeRequestAsync<T>(string url, object data)
    {
        // This and the body preparation run before the first await, yet an exception from either
        // is stored in the returned task because the method is async.
        int timeout = RemoteTimeoutSeconds(BaseTimeoutKey, DefaultBaseTimeoutSeconds);
        var body = PrepareBodyJson(data);
        return await AwaitableRequest.Post<T>(url, body, timeout);
    }

    /// <summary>A plain GET of the service's host: true for any answer that is not an error, whatever its body.</summary>
    public async Task<bool> IsServerHealthyAsync()
    {
        // The try also covers the endpoint and time-out lookups and the start of the routine, so
        // false can mean a local failure as well as an unreachable server.
        try
        {
            var url = Endpoints.HealthCheckEp;
            int timeout = RemoteTimeoutSeconds(HealthCheckTimeoutKey, DefaultHealthCheckTimeoutSeconds);
            // Continuations run asynchronously so that the code after the await does not execute
            // inside the transport's callback.
            var source = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Success completes the task with the text; an error becomes an exception that the
            // await rethrows into the catch below, giving false. The TrySet calls ignore a second
            // completion where SetResult or SetException would throw.
            PublisherSdk.StartRoutine(SocialHttp.Get(url, timeout, text => source.TrySetResult(text), error => source.TrySetException(new Exception(error))));
            var answer = await source.Task;
            TaggedLog.Info(Tag, "Server is healthy: " + answer);
            return true;
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Health check exception: " + ex.Message);
            return false;
        }
    }
}
