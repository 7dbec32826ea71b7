/*
 * Runs the social service from the command line. Main parses the options into a port, a config
 * path and a set of faults, then settles the game id and secret from the environment and the
 * config file, and only then starts the server and waits for shutdown. It returns 0 after a normal
 * run or the help text, 2 for bad options or configuration, and 1 when the port cannot be opened.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skelvane.Tools.SocialService;

/// <summary>
/// dotnet run --project tools/SocialService [-- options]: the local social service on 127.0.0.1, until Ctrl+C.
/// The game id and secret are the client's: SKELVANE_ORVASTI_GAME_ID and SKELVANE_ORVASTI_GAME_SECRET, or the
/// "game_id" and "game_secret" of the JSON file given with --config.
/// </summary>
public static class Program
{
    public const int DefaultPort = 5480;

    /// <summary>
    /// This cannot be const, because it interpolates the integer DefaultPort.
    /// </summary>
    public static readonly string Usage =
        "usage: SocialService [--port N] [--config FILE] [--slow SECONDS] [--fail STATUS] [--drop] [--malformed] [--only PATH]\n" +
        $"  --port N          port on 127.0.0.1 (default {DefaultPort}; 0 takes a free one)\n" +
        "  --config FILE     JSON file with \"game_id\" and \"game_secret\" (else SKELVANE_ORVASTI_GAME_ID, SKELVANE_ORVASTI_GAME_SECRET)\n" +
        "  --slow SECONDS    answer every request that late\n" +
        "  --fail STATUS     answer every request with this HTTP status and no body\n" +
        "  --drop            close every connection without an answer\n" +
        "  --malformed       answer every request with 200 and a body that is not JSON\n" +
        "  --only PATH       misbehave only for paths that start with PATH (such as /proxy/api/v1/player/save)";

    public static async Task<int> Main(string[] args)
    {
        int port = DefaultPort;
        string? config = null;
        var faults = ServiceFaults.None;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i on to the option's value, so the loop does not read it as an option.
                // When no value follows, i has not moved and the message still names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--port":
                        // NumberStyles.None refuses a sign, so only the upper bound needs a test.
                        if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535) throw new ArgumentException("--port takes a number from 0 to 65535");
                        break;
                    case "--config": config = Next(); break;
                    case "--slow":
                        // The range test is negated as a whole so that "NaN", which parses as a
                        // double, is refused too: its comparisons are both false.
                        if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0 && s <= 3600)) throw new ArgumentException("--slow takes seconds from 0 to 3600");
                        // Each "with" copies the record, so fault options add up, a repeated
                        // option takes its last value, and the shared None stays unchanged.
                        faults = faults with { Delay = TimeSpan.FromSeconds(s) };
                        break;
                    case "--fail":
                        if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var status) || status < 200 || status > 599) throw new ArgumentException("--fail takes an HTTP status from 200 to 599");
                        faults = faults with { FailStatus = status };
                        break;
                    case "--drop": faults = faults with { Drop = true }; break;
                    case "--malformed": faults = faults with { Malformed = true }; break;
                    case "--only": faults = faults with { OnlyPath = Next() }; break;
                    case "-h" or "--help":
                        // Help ends the run at once: options before it have been checked, those
                        // after it are not looked at.
                        Console.WriteLine(Usage);
                        return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // The environment gives the starting values, and the config file replaces only the keys it
        // holds. A file with just "game_secret" therefore keeps the game id from the environment.
        string? gameId = Environment.GetEnvironmentVariable("SKELVANE_ORVASTI_GAME_ID");
        string? secret = Environment.GetEnvironmentVariable("SKELVANE_ORVASTI_GAME_SECRET");
        if (config != null)
        {
            try
            {
                // An array or a bare value parses without error but is not an object, so it is
                // turned into the same exception as broken JSON.
                var root = JsonNode.Parse(File.ReadAllText(config)) as JsonObject ?? throw new JsonException("not a JSON object");
                // A value that is not a string makes GetValue throw InvalidOperationException,
                // which the filter below reports as an unreadable config.
                gameId = root["game_id"]?.GetValue<string>() ?? gameId;
                secret = root["game_secret"]?.GetValue<string>() ?? secret;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
            {
                Console.Error.WriteLine($"{config} could not be read: {ex.Message}");
                return 2;
            }
        }
        // Checked here so that a missing secret ends with a clear message and code 2, before
        // StartAsync would throw its ArgumentException.
        if (string.IsNullOrEmpty(secret))
        {
            Console.Error.WriteLine("No game secret: set SKELVANE_ORVASTI_GAME_SECRET (the client's secret) or give --config FILE.");
            return 2;
        }

        SocialServer server;
        try
        {
            // Kestrel reports a port already in use as an IOException, which is why only that type
            // is caught here.
            server = await SocialServer.StartAsync(new SocialServerOptions
            {
                Port = port,
                GameId = string.IsNullOrEmpty(gameId) ? null : gameId,
                GameSecret = secret,
                Faults = faults,
                ConsoleLogging = true,
            });
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"The service could not listen on port {port}: {ex.Message}");
            return 1;
        }
        await using (server)
        {
            // The address comes from the running server and not from the port variable, so with
            // --port 0 it shows the port really taken.
            Console.WriteLine($"Social service listening on {server.Address.GetLeftPart(UriPartial.Authority)} " +
                $"(game id {(string.IsNullOrEmpty(gameId) ? "any" : gameId)}; {faults}). Ctrl+C stops it.");
            ConsoleSwitches.Start(server, faults);
            // Holds Main here until the host stops; leaving the block then disposes the server.
            await server.WaitForShutdownAsync();
        }
        return 0;
    }
}
