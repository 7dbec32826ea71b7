/*
 * Splits a compact token into three parts, decodes them, checks the HMAC, and only then parses the
 * JSON and judges the claims, so no unsigned content reaches the parser. The first failed step
 * ends the check with its own error text and leaves the subject empty. No state is kept, and the
 * caller supplies the clock, secret and game id.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skelvane.Tools.SocialService.Chat;

/// <summary>Checks a chat access token: HS256 signed with the game secret, issued for this game, not expired.</summary>
public static class ChatToken
{
    /// <summary>How far ahead of the service's clock a token's issue time may lie.</summary>
    public const long ClockSkewSeconds = 300;

    /// <summary>True and the token's subject (the publisher's user id) when the token holds; else false and why.</summary>
    public static bool TryVerify(string? token, byte[] secret, string? gameId, long nowSeconds, out string subject, out string error)
    {
        subject = "";
        // Split keeps empty entries, so ".." still yields three parts; a null token yields null
        // and fails the pattern below.
        var parts = token?.Split('.');
        if (parts is not { Length: 3 })
        {
            error = "The access token is not a JSON web token";
            return false;
        }
        byte[] header, claims, signature;
        try
        {
            header = Base64Url.DecodeFromChars(parts[0]);
            claims = Base64Url.DecodeFromChars(parts[1]);
            signature = Base64Url.DecodeFromChars(parts[2]);
        }
        catch (FormatException)
        {
            error = "The access token is not base64url";
            return false;
        }
        // The MAC covers the encoded text as received, dot included; decoded or re-encoded content
        // would not match.
        var expected = HMACSHA256.HashData(secret, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        // A signature of another length compares as false rather than throwing.
        if (!CryptographicOperations.FixedTimeEquals(expected, signature))
        {
            error = "The access token is not signed with the game secret";
            return false;
        }
        JsonObject? head, body;
        try
        {
            head = JsonNode.Parse(header) as JsonObject;
            body = JsonNode.Parse(claims) as JsonObject;
        }
        catch (JsonException)
        {
            // Malformed JSON joins the path of JSON that is not an object, where the cast gives
            // null.
            head = body = null;
        }
        if (head == null || body == null || Text(head, "alg") != "HS256")
        {
            error = "The access token's header or claims are not HS256 JSON";
            return false;
        }
        var sub = Text(body, "sub");
        var iss = Text(body, "iss");
        if (string.IsNullOrEmpty(sub) || iss == null || Number(body, "iat") is not long iat || Number(body, "exp") is not long exp)
        {
            error = "The access token lacks sub, iss, iat or exp";
            return false;
        }
        // A null gameId skips this comparison, though iss must still be present.
        if (gameId != null && iss != gameId)
        {
            error = "The access token was issued for another game";
            return false;
        }
        // With nowSeconds 1000, exp 1000 is refused and 1001 passes; iat 1300 passes and 1301 is
        // refused.
        if (exp <= nowSeconds || iat > nowSeconds + ClockSkewSeconds)
        {
            error = "The access token is expired or not valid yet";
            return false;
        }
        subject = sub;
        error = "";
        return true;
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// A missing key, a quoted number or a fraction such as 1.5 gives null.
    /// </summary>
    private static long? Number(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : null;
}
