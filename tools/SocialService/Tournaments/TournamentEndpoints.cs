/*
 * Puts the tournament book on HTTP as POST routes that answer in JSON. Map registers the handlers;
 * those that name one run first have Run read its two ids from the body and return its error
 * response if that fails. The book then decides under its own lock, using the caller's social id,
 * and hands back either a result or a Refusal, which Refuse turns into the response. Rules on
 * state, joining and score limits therefore live in the book, while the checks here concern only
 * the shape of the request.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Skelvane.Tools.SocialService.Tournaments;

/// <summary>The endpoints under "/tournament": lists, board, join, scores (one, or queued ones in bulk) and claims.</summary>
public static class TournamentEndpoints
{
    public const string Base = SocialServer.ApiBase + "/tournament";

    internal static void Map(WebApplication app, SocialServer server)
    {
        // The handlers keep this one book for as long as they are mapped, so changes made to its
        // runs or clock show in the next request.
        var book = server.Tournaments;

        app.MapPost(Base + "/all", () => Results.Json(new JsonObject
        {
            ["server_time"] = book.Now,
            ["tournaments"] = new JsonArray(book.Listed().Select(x => (JsonNode)Record(x.run, x.state)).ToArray()),
        }));

        app.MapPost(Base + "/mine", (HttpContext context) => Results.Json(new JsonObject
        {
            ["tournaments"] = new JsonArray(book.Joined(server.SocialIdOf(context))
                .Select(r => (JsonNode)new JsonObject { ["tournament_id"] = r.Id, ["schedule_id"] = r.ScheduleId }).ToArray()),
        }));

        // Results returns only runs completed at the book's clock, so the state is written as
        // Completed without asking the clock again.
        app.MapPost(Base + "/result", (HttpContext context) => Results.Json(new JsonObject
        {
            ["tournaments"] = new JsonArray(book.Results(server.SocialIdOf(context)).Select(r => (JsonNode)Record(r, RunState.Completed)).ToArray()),
        }));

        app.MapPost(Base + "/get_board", (HttpContext context) =>
        {
            if (!Run(context, out var id, out var scheduleId, out var bad)) return bad;
            return Board(server, id, scheduleId);
        });

        app.MapPost(Base + "/join", (HttpContext context) =>
        {
            if (!Run(context, out var id, out var scheduleId, out var bad)) return bad;
            var refusal = book.Join(server.SocialIdOf(context), id, scheduleId);
            // Joining again is no refusal: the score stays as it was and the player gets the
            // current board.
            return refusal != null ? Refuse(refusal) : Board(server, id, scheduleId);
        });

        app.MapPost(Base + "/score", (HttpContext context) =>
        {
            if (!Run(context, out var id, out var scheduleId, out var bad)) return bad;
            if (PlayerEndpoints.Number(SocialServer.BodyOf(context), "score") is not int score)
                return SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, "score must be a whole number");
            // The answer carries what counted, not what was sent: with a ScoreCap of 100, a score
            // of 250 gives added_score 100.
            var (added, refusal) = book.AddScores(server.SocialIdOf(context), id, scheduleId, [score]);
            return refusal != null ? Refuse(refusal) : Results.Json(new JsonObject { ["added_score"] = added });
        });

        app.MapPost(Base + "/scores", (HttpContext context) =>
        {
            if (!Run(context, out var id, out var scheduleId, out var bad)) return bad;
            var scores = new List<int>();
            if (SocialServer.BodyOf(context)["player_scores"] is not JsonArray list)
                return SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, "player_scores must be a list");
            // Scores are collected before the book is touched, so one bad entry rejects the whole
            // request and nothing is added. An empty list passes and adds 0 if the player may
            // score in the run.
            foreach (var entry in list)
            {
                // The date must be present as a whole number, but its value is discarded; only the
                // score goes on.
                if (entry is not JsonObject e || PlayerEndpoints.Number(e, "score") is not int s || !(e["date"] is JsonValue date && date.TryGetValue<long>(out _)))
                    return SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, "every player score needs a score and a date");
                scores.Add(s);
            }
            // The limit applies to each score, not to the sum: with a ScoreCap of 100, scores of
            // 250 and 40 add 140.
            var (added, refusal) = book.AddScores(server.SocialIdOf(context), id, scheduleId, scores);
            return refusal != null ? Refuse(refusal) : Results.Json(new JsonObject { ["added_score"] = added });
        });

        app.MapPost(Base + "/result/claim", (HttpContext context) =>
        {
            if (!Run(context, out var id, out var scheduleId, out var bad)) return bad;
            // A successful claim is recorded, so a second one for the same player and run is
            // refused with NoResult.
            var refusal = book.Claim(server.SocialIdOf(context), id, scheduleId);
            return refusal != null ? Refuse(refusal) : Results.Json(new JsonObject());
        });
    }

    private static JsonObject Record(TournamentRun run, RunState state) => new()
    {
        ["id"] = run.Id,
        ["schedule_id"] = run.ScheduleId,
        ["start_date"] = run.Start,
        ["end_date"] = run.End,
        ["state"] = (int)state,
    };

    private static IResult Board(SocialServer server, int id, int scheduleId)
    {
        // After a join this is a second, separate lookup under the lock, so the run can be gone by
        // now and null still has to be handled.
        var rows = server.Tournaments.Board(id, scheduleId);
        if (rows == null) return Refuse(TournamentRefusals.NotFound);
        return Results.Json(new JsonObject
        {
            ["board_players"] = new JsonArray(rows.Select(r => (JsonNode)BoardRows.Row(server.Players, r.socialId, r.standIn, r.score)).ToArray()),
        });
    }

    /// <summary>
    /// When this returns false, the caller must return bad and ignore the ids, which may hold 0 in
    /// place of a missing number.
    /// </summary>
    private static bool Run(HttpContext context, out int id, out int scheduleId, out IResult bad)
    {
        var body = SocialServer.BodyOf(context);
        id = PlayerEndpoints.Number(body, "tournament_id") ?? 0;
        scheduleId = PlayerEndpoints.Number(body, "schedule_id") ?? 0;
        // Checks for null rather than 0, so a 0 that was really sent passes here and is left to
        // the book's lookup.
        bool ok = PlayerEndpoints.Number(body, "tournament_id") != null && PlayerEndpoints.Number(body, "schedule_id") != null;
        bad = ok ? Results.Empty : SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, "tournament_id and schedule_id must be whole numbers");
        return ok;
    }

    private static IResult Refuse(Refusal refusal) => refusal.ToResult();
}
