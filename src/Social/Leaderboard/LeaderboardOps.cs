using System.Collections;
using System.Globalization;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;

namespace OrvastiSocial;

/// <summary>
/// The leaderboard requests, without a time-out of their own (the transport's longest wait still ends them); an HTTP
/// failure reaches the error callback as its error body's message. Each returns a routine for the caller to start on
/// the SDK's core object.
/// </summary>
public class LeaderboardOps : SocialOps
{
    /// <summary>The own row.</summary>
    public IEnumerator GetScore(int leaderboardId, Action<OrvastiResponse<BoardPlayer>>? onResponse, Action<string>? onError) =>
        SignedRequest.Post(Endpoints.UserEp, PrepareBodyJson(new LeaderboardRequest(leaderboardId)), onResponse, onError, 0);

    public IEnumerator GetLeaderboard(int leaderboardId, Action<OrvastiResponse<LeaderboardContainer>>? onResponse, Action<string>? onError) =>
        SignedRequest.Post(Endpoints.BoardEp, PrepareBodyJson(new LeaderboardRequest(leaderboardId)), onResponse, onError, 0);

    /// <summary>Sets (<see cref="LeaderboardPlayerRequest.Set"/>) or raises (<see cref="LeaderboardPlayerRequest.Increment"/>) the own score.</summary>
    public IEnumerator UpdateScore(int leaderboardId, string operation, int score, Action<OrvastiResponse<BoardPlayer>>? onResponse, Action<string>? onError) =>
        SignedRequest.Post(SocialEndpointTable.Fill(Endpoints.PlayerScoreEp, "{id}", leaderboardId.ToString(CultureInfo.InvariantCulture)),
            PrepareBodyJson(new LeaderboardPlayerRequest(leaderboardId, score, operation)), onResponse, onError, 0);
}
