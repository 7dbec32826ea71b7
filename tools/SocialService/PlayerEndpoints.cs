/*
 * Serves and updates player profiles held in server.Players. Each handler has the store turn the
 * profile into JSON first, and server.Teams.WithTeam then works on that JSON after the store's
 * lock is released. The three helpers at the end read fields from a parsed body and are shared
 * with the score code; UserId relies on the front door's checks, while Text and Number turn a
 * missing or mistyped field into null.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Skelvane.Tools.SocialService;

/// <summary>The own profile (made on first sight of a user id), its update, and other players' profiles.</summary>
public static class PlayerEndpoints
{
    public const int MaxNameLength = 24;
    public const int MaxTextLength = 512;

    internal static void Map(WebApplication app, SocialServer server)
    {
        var api = SocialServer.ApiBase;
        app.MapPost(api + "/player", (HttpContext context) =>
        {
            var body = SocialServer.BodyOf(context);
            return Results.Json(server.Teams.WithTeam(server.Players.WithPlayer(UserId(body), Text(body, "locale"), p => p.ToJson())));
        });

        app.MapPost(api + "/player/save", (HttpContext context) =>
        {
            var body = SocialServer.BodyOf(context);
            var name = Text(body, "player_name")?.Trim();
            // The length is checked after trimming, so a name of blanks is refused, and it counts
            // UTF-16 units. An absent name is null and skips the check.
            if (name != null && (name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl)))
                return SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, $"player_name must be 1 to {MaxNameLength} characters");
            var picture = Text(body, "profile_picture");
            var content = Text(body, "content");
            if ((picture?.Length ?? 0) > MaxTextLength || (content?.Length ?? 0) > MaxTextLength)
                return SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidValue, $"profile_picture and content take at most {MaxTextLength} characters");
            // Validation is finished by now, so a refused save neither makes a profile nor changes
            // half of one.
            return Results.Json(server.Teams.WithTeam(server.Players.WithPlayer(UserId(body), Text(body, "locale"), p =>
            {
                if (name != null) p.Name = name;
                if (picture != null) p.Picture = picture;
                if (content != null) p.Content = content;
                // A missing or non-integer value keeps the stored one.
                p.Status = Number(body, "status") ?? p.Status;
                p.Badge = Number(body, "badge") ?? p.Badge;
                return p.ToJson();
            })));
        });

        app.MapPost(api + "/player/{socialId}/detail", (string socialId) =>
        {
            var player = server.Players.BySocialId(Uri.UnescapeDataString(socialId));
            return player != null ? Results.Json(server.Teams.WithTeam(player)) : SocialServer.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "Player not found");
        });
    }

    internal static string UserId(JsonObject body) => body["user_id"]!.GetValue<string>();

    internal static string? Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Null also covers 1.5, "7" in quotes and 3000000000, which does not fit an int.
    /// </summary>
    internal static int? Number(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<int>(out var n) ? n : null;
}
