using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;
using OrvastiSocial.Chat;
using Skelvane.Tools.SocialService.Chat;

namespace OrvastiSocial.Tests;

public sealed class ChatTokenTests
{
    private static readonly string Secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    private static string Decode(string part) => Encoding.UTF8.GetString(Base64Url.DecodeFromChars(part));

    [Theory]
    [InlineData("user-1", "skelvane", 1700000000L, """{"sub":"user-1","iss":"skelvane","iat":1700000000,"exp":1731104000}""")]
    [InlineData("a\"b\\c", "game \"x\"", 0L, """{"sub":"a\"b\\c","iss":"game \"x\"","iat":0,"exp":31104000}""")]
    [InlineData("u", "g", 2300000000L, """{"sub":"u","iss":"g","iat":2300000000,"exp":2331104000}""")]
    public void TheTokenIsHeaderAndClaimsInOrderSignedWithTheSecretWithoutPadding(string user, string game, long issuedAt, string claims)
    {
        var token = JwtHelper.GenerateJwtToken(user, game, Secret, issuedAt);
        var parts = token.Split('.');

        Assert.Equal(3, parts.Length);
        Assert.Equal("eyJhbGciOiJIUzI1NiIsInR5cCI6IkpXVCJ9", parts[0]);
        Assert.Equal("""{"alg":"HS256","typ":"JWT"}""", Decode(parts[0]));
        Assert.Equal(claims, Decode(parts[1]));
        Assert.All(parts, p => Assert.DoesNotContain(p, c => c is '=' or '+' or '/'));
        var signature = HMACSHA256.HashData(Encoding.UTF8.GetBytes(Secret), Encoding.UTF8.GetBytes(parts[0] + "." + parts[1]));
        Assert.Equal(Base64Url.EncodeToString(signature), parts[2]);
        // the ids stay values: no text in them adds or changes a claim
        var parsed = JObject.Parse(Decode(parts[1]));
        Assert.Equal(["sub", "iss", "iat", "exp"], parsed.Properties().Select(p => p.Name));
        Assert.Equal(user, parsed.Value<string>("sub"));
        Assert.Equal(issuedAt + 31104000, parsed.Value<long>("exp"));
    }

    [Theory]
    [InlineData("valid", true)]
    [InlineData("another secret", false)]
    [InlineData("another game", false)]
    [InlineData("expired", false)]
    [InlineData("claims changed", false)]
    public void TheServiceTakesOnlyTokensSignedForItsGameAndStillValid(string kind, bool taken)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var token = kind switch
        {
            "another secret" => JwtHelper.GenerateJwtToken("user-1", "game", "other-secret", now),
            "another game" => JwtHelper.GenerateJwtToken("user-1", "other-game", Secret, now),
            "expired" => JwtHelper.GenerateJwtToken("user-1", "game", Secret, now - JwtHelper.LifetimeSeconds - 1),
            _ => JwtHelper.GenerateJwtToken("user-1", "game", Secret, now),
        };
        if (kind == "claims changed")
        {
            var parts = token.Split('.');
            parts[1] = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(Decode(parts[1]).Replace("user-1", "user-2")));
            token = string.Join('.', parts);
        }

        bool ok = ChatToken.TryVerify(token, Encoding.UTF8.GetBytes(Secret), "game", now, out var subject, out var error);

        Assert.Equal(taken, ok);
        Assert.Equal(taken ? "user-1" : "", subject);
        Assert.Equal(taken, error.Length == 0);
    }
}
