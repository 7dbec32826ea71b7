using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace OrvastiSocial.Transport;

/// <summary>
/// The publisher's user id, game id and game secret. They are the developer's own: read from "orvasti-sdk.json"
/// in the data folder (members "user_id", "game_id", "game_secret") and from the environment
/// (SKELVANE_ORVASTI_USER_ID, SKELVANE_ORVASTI_GAME_ID, SKELVANE_ORVASTI_GAME_SECRET), the environment winning.
/// The secret is never logged: <see cref="ToString"/> leaves it out.
/// </summary>
public sealed class OrvastiCredentials
{
    public const string FileName = "orvasti-sdk.json";
    public const string UserIdVariable = "SKELVANE_ORVASTI_USER_ID";
    public const string GameIdVariable = "SKELVANE_ORVASTI_GAME_ID";
    public const string GameSecretVariable = "SKELVANE_ORVASTI_GAME_SECRET";

    public OrvastiCredentials(string? userId, string? gameId, string? gameSecret)
    {
        UserId = Blank(userId);
        GameId = Blank(gameId);
        GameSecret = Blank(gameSecret);
    }

    public string? UserId { get; }
    public string? GameId { get; }
    public string? GameSecret { get; }

    /// <summary>Why signed requests cannot be made with these credentials, or null when they can.</summary>
    public string? MissingForSigning =>
        GameSecret == null ? $"no game secret is configured (set {GameSecretVariable} or \"game_secret\" in {FileName})"
        : GameId == null ? $"no game id is configured (set {GameIdVariable} or \"game_id\" in {FileName})"
        : GameId.Any(c => c is < '!' or > '~') ? "the game id holds characters a request header cannot carry"
        : null;

    public OrvastiCredentials WithUserId(string userId) => new(userId, GameId, GameSecret);

    /// <summary>Reads the data folder's file, then the environment. A broken file is logged and counts as absent.</summary>
    public static OrvastiCredentials Load(string? dataFolder)
    {
        string? user = null, game = null, secret = null;
        if (!string.IsNullOrEmpty(dataFolder))
        {
            var path = Path.Combine(dataFolder, FileName);
            if (File.Exists(path))
            {
                try
                {
                    if (JToken.Parse(File.ReadAllText(path)) is JObject root)
                    {
                        user = Text(root, "user_id");
                        game = Text(root, "game_id");
                        secret = Text(root, "game_secret");
                        WarnIfOthersCanRead(path, secret);
                    }
                    else TaggedLog.Error("Orvasti", $"{path} does not hold a JSON object; it is not used.");
                }
                catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
                {
                    TaggedLog.Error("Orvasti", $"{path} could not be read ({ex.Message}); it is not used.");
                }
            }
        }
        return new OrvastiCredentials(
            Environment.GetEnvironmentVariable(UserIdVariable) is { Length: > 0 } u ? u : user,
            Environment.GetEnvironmentVariable(GameIdVariable) is { Length: > 0 } g ? g : game,
            Environment.GetEnvironmentVariable(GameSecretVariable) is { Length: > 0 } s ? s : secret);
    }

    public override string ToString() =>
        $"user id {UserId ?? "(none)"}, game id {GameId ?? "(none)"}, {(GameSecret != null ? "secret set" : "no secret")}";

    private static string? Text(JObject root, string key) =>
        root.TryGetValue(key, StringComparison.Ordinal, out var v) && v.Type == JTokenType.String ? v.Value<string>() : null;

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private static void WarnIfOthersCanRead(string path, string? secret)
    {
        if (secret == null || OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0)
            TaggedLog.Warning("Orvasti", $"{path} holds the game secret and other users can read it (chmod 600 keeps it yours).");
    }
}
