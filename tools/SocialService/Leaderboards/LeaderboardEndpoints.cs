/*
 * Answers the leaderboard calls by joining the scores held in server.Leaderboards with the
 * profiles in server.Players. Each handler takes the board id from the body through Board, then
 * resolves the calling player, which makes a profile for a new user id, and only then asks the
 * book. The handlers read a body that the server's front door has already parsed, so these routes
 * depend on that middleware running before them.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Skelvane.Tools.SocialService.Leaderboards;

/// <summary>The endpoints under "/leaderboard": the own row, the board (global and the player's country) and score changes.</summary>
public static class LeaderboardEndpoints
{
    public const string Base = SocialServer.ApiBase + "/leaderboard";

    internal static void Map(WebApplication app, SocialServer server)
    {
        var book = server.Leaderboards;

        app.MapPost(Base + "/get_user", (HttpContext context) =>
        {
            if (!Board(context, out var id, out var bad)) return bad;
            var socialId = server.SocialIdOf(context);
            // A null score, unlike a score of 0, becomes the 404 answer.
            return book.ScoreOf(id, socialId) is int score
                ? Results.Json(BoardRows.Row(server.Players, socialId, null, score))
                : NoSuchBoard();
        });

        app.MapPost(Base + "/get_board_ext", (HttpContext context) =>
        {
            if (!Board(context, out var id, out var bad)) return bad;
            var body = SocialServer.BodyOf(context);
            // The country is read under the store's lock and is an empty string when the player's
            // first locale named no region.
            var country = server.Players.WithPlayer(PlayerEndpoints.UserId(body), PlayerEndpoints.Text(body, "locale"), p => p.Country);
            // Looks a country up by social id, falling back to an empty string for ids the player
            // store does not hold.
            string CountryOf(string socialId) => server.Players.BySocialId(socialId)?["country"]?.GetValue<string>() ?? "";
            var global = book.Rows(id, CountryOf, null);
            var local = book.Rows(id, CountryOf, country);
            if (global == null || local == null) return NoSuchBoard();
            return Results.Json(new JsonObject
            {
                ["country"] = country,
                ["global"] = Records(server, global.Value),
                ["local"] = Records(server, local.Value),
            });
        });

        app.MapPost(Base + "/{id}/score", (string id, HttpContext context) =>
        {
            if (!Board(context, out var boardId, out var bad)) return bad;
            // The id is taken as text so that a bad one gets the service's own error body.
            // NumberStyles.None admits digits only, so "+7" is refused, while "07" parses to 7 and
            // matches a body id of 7.
            if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var pathId) || pathId != boardId)
                return SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, "The leaderboard of the path and of the body differ");
            var body = SocialServer.BodyOf(context);
            if (PlayerEndpoints.Number(body, "score") is not int score)
                return SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, "score must be a whole number");
            var socialId = server.SocialIdOf(context);
            // The total is used only when the refusal is null.
            var (total, refusal) = book.Update(boardId, socialId, PlayerEndpoints.Text(body, "operation"), score);
            return refusal != null
                ? refusal.ToResult()
                : Results.Json(BoardRows.Row(server.Players, socialId, null, total));
        });
    }

    private static JsonObject Records(SocialServer server, (long next, List<(string socialId, StandIn? standIn, int score)> rows) list) => new()
    {
        ["next"] = list.next,
        ["records"] = new JsonArray(list.rows.Select(r => (JsonNode)BoardRows.Row(server.Players, r.socialId, r.standIn, r.score)).ToArray()),
    };

    private static bool Board(HttpContext context, out int id, out IResult bad)
    {
        // Both out values must be set on either path: on success bad is only a filler, and on
        // failure id is 0, so callers must test the result before using either.
        var given = PlayerEndpoints.Number(SocialServer.BodyOf(context), "leaderboard_id");
        id = given ?? 0;
        bad = given != null ? Results.Empty : SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, "leaderboard_id must be a whole number");
        return given != null;
    }

    private static IResult NoSuchBoard() => SocialServer.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No such leaderboard");
}
