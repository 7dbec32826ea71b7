using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Skelvane.Tools.SocialService.Leaderboards;
using Skelvane.Tools.SocialService.Tournaments;

namespace Skelvane.Tools.SocialService;

/// <summary>The service's tournaments and leaderboards.</summary>
public sealed partial class SocialServer
{
    public TournamentBook Tournaments { get; } = new();
    public LeaderboardBook Leaderboards { get; } = new();

    /// <summary>The social id of the request's player (made on first sight of its user id).</summary>
    internal string SocialIdOf(HttpContext context)
    {
        var body = BodyOf(context);
        return Players.WithPlayer(PlayerEndpoints.UserId(body), PlayerEndpoints.Text(body, "locale"), p => p.SocialId);
    }

    private void MapScoreEndpoints(WebApplication app)
    {
        TournamentEndpoints.Map(app, this);
        LeaderboardEndpoints.Map(app, this);
    }

    private void ResetScores()
    {
        Tournaments.Reset();
        Leaderboards.Reset();
    }
}
