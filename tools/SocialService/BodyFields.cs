using System.Text.Json.Nodes;

namespace Skelvane.Tools.SocialService;

/// <summary>Typed reads of a request body's members; a member that is absent or of another type reads as none.</summary>
public static class BodyFields
{
    public static string UserId(JsonObject body) => body["user_id"]!.GetValue<string>();

    public static string? Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public static int? Int(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<int>(out var n) ? n : null;

    public static long? Long(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : null;
}
