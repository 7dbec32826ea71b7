using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;

namespace OrvastiSocial.Chat;

/// <summary>The chat's access token: a JSON Web Token signed with HMAC-SHA-256 by the game secret.</summary>
public static class JwtHelper
{
    /// <summary>How long a token is valid: 360 days.</summary>
    public const long LifetimeSeconds = 31104000;

    public const string Header = "{\"alg\":\"HS256\",\"typ\":\"JWT\"}";

    /// <summary>A token for <paramref name="orvastiId"/> issued now by <paramref name="gameId"/>.</summary>
    public static string GenerateJwtToken(string orvastiId, string gameId, string gameSecret) =>
        GenerateJwtToken(orvastiId, gameId, gameSecret, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>
    /// The token issued at <paramref name="issuedAt"/> (Unix seconds): header and claims {"sub", "iss", "iat",
    /// "exp"} in that order, compact, each part base64url without padding. The two ids are written as JSON strings,
    /// so a quote or a backslash in them stays inside their value.
    /// </summary>
    public static string GenerateJwtToken(string orvastiId, string gameId, string gameSecret, long issuedAt)
    {
        ArgumentException.ThrowIfNullOrEmpty(orvastiId);
        ArgumentException.ThrowIfNullOrEmpty(gameId);
        ArgumentException.ThrowIfNullOrEmpty(gameSecret);
        var claims = "{\"sub\":" + JsonConvert.ToString(orvastiId)
            + ",\"iss\":" + JsonConvert.ToString(gameId)
            + ",\"iat\":" + issuedAt.ToString(CultureInfo.InvariantCulture)
            + ",\"exp\":" + (issuedAt + LifetimeSeconds).ToString(CultureInfo.InvariantCulture) + "}";
        var signed = Encode(Encoding.UTF8.GetBytes(Header)) + "." + Encode(Encoding.UTF8.GetBytes(claims));
        var signature = HMACSHA256.HashData(Encoding.UTF8.GetBytes(gameSecret), Encoding.UTF8.GetBytes(signed));
        return signed + "." + Encode(signature);
    }

    /// <summary>Base64 with "-" for "+", "_" for "/" and no trailing "=".</summary>
    private static string Encode(byte[] bytes) => Base64Url.EncodeToString(bytes);
}
