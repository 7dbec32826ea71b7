/*
 * Registers the POST routes for teams, inbox and honor wall, and turns each request into one call
 * on the server's TeamState. Map pairs a path with a lambda that picks arguments from the JSON
 * body. Post wraps that lambda: it reads the body, resolves the user id to a social id, marks the
 * player as seen, and converts the ServiceAnswer into an HTTP result. Create and update pass
 * through WithFields first, so TeamState receives only field sets that passed its own check.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Skelvane.Tools.SocialService.Teams;

/// <summary>The team, inbox and honor-wall endpoints. Each acts for the player whose user id signed the body.</summary>
public static class TeamEndpoints
{
    public static void Map(WebApplication app, SocialServer server)
    {
        var teams = server.Teams;
        var team = SocialServer.ApiBase + "/team";

        // A missing level counts as 0, so the caller is then offered only teams that ask for no
        // level.
        Post(app, server, team + "/suggest", (me, body) => teams.Suggest(me, Long(body, "level") ?? 0));
        Post(app, server, team + "/search", (me, body) => teams.Search(Text(body, "search")));
        Post(app, server, team + "/detail", (me, body) => teams.Detail(Text(body, "team_id")));
        Post(app, server, team + "/create", (me, body) => WithFields(body, fields => teams.Create(me, fields)));
        Post(app, server, team + "/join", (me, body) => teams.Join(me, Text(body, "team_id")));
        Post(app, server, team + "/leave", (me, _) => teams.Leave(me));
        Post(app, server, team + "/update", (me, body) => WithFields(body, fields => teams.Update(me, fields)));
        Post(app, server, team + "/promote_member", (me, body) => teams.Promote(me, Text(body, "target_social_id")));
        Post(app, server, team + "/demote_member", (me, body) => teams.Demote(me, Text(body, "target_social_id")));
        Post(app, server, team + "/kick_member", (me, body) => teams.Kick(me, Text(body, "target_social_id")));
        Post(app, server, team + "/accept", (me, body) => teams.Accept(me, Text(body, "target_social_id")));
        Post(app, server, team + "/reject", (me, body) => teams.Reject(me, Text(body, "target_social_id")));
        Post(app, server, team + "/join_requests", (me, _) => teams.JoinRequests(me));
        Post(app, server, team + "/player_join_requests", (me, _) => teams.PlayerJoinRequests(me));
        Post(app, server, team + "/stat/increment", (me, body) => teams.Increment(me, Text(body, "stat_meta_id"), PlayerEndpoints.Number(body, "incr_val")));

        Post(app, server, SocialServer.ApiBase + "/inbox/get", (me, _) => teams.Inbox(me));
        Post(app, server, SocialServer.ApiBase + "/inbox/mark_as_read", (me, body) => teams.MarkAsRead(me, PlayerEndpoints.Number(body, "id")));
        // The wall is the same for everyone, yet the request still passes through Post, so the
        // caller is registered and marked as seen here too.
        Post(app, server, SocialServer.ApiBase + "/honorwall", (_, _) => teams.Honors());
        Post(app, server, SocialServer.ApiBase + "/honorwall/grant", (me, body) => teams.Grant(me, PlayerEndpoints.Number(body, "id")));
    }

    /// <summary>Maps a POST that answers for the caller, the player of the body's user id (made on first sight).</summary>
    private static void Post(WebApplication app, SocialServer server, string path, Func<string, JsonObject, ServiceAnswer> answer) =>
        app.MapPost(path, (HttpContext context) =>
        {
            var body = SocialServer.BodyOf(context);
            var me = server.Players.WithPlayer(PlayerEndpoints.UserId(body), PlayerEndpoints.Text(body, "locale"), p => p.SocialId);
            // Marking comes before the answer is built, so a team record in that answer already
            // counts the caller as online.
            server.Teams.Seen(me);
            return answer(me, body).ToResult();
        });

    /// <summary>
    /// CheckFields returns either fields or an error text, which is why the error can be used
    /// without a null check once fields is null.
    /// </summary>
    private static ServiceAnswer WithFields(JsonObject body, Func<TeamFields, ServiceAnswer> use)
    {
        var fields = TeamState.CheckFields(Text(body, "name"), Text(body, "description"), PlayerEndpoints.Number(body, "capacity"),
            PlayerEndpoints.Number(body, "required_level"), PlayerEndpoints.Number(body, "team_type"), PlayerEndpoints.Number(body, "badge"), out var error);
        return fields != null ? use(fields) : ServiceAnswer.BadValue(error!);
    }

    private static string? Text(JsonObject body, string key) => PlayerEndpoints.Text(body, key);

    /// <summary>
    /// Gives null when the key is absent or its value is not a whole number that fits a long: 12 is
    /// read as 12, while 1.5 gives null.
    /// </summary>
    private static long? Long(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : null;
}
