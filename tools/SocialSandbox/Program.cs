/*
 * Turns a command line into a list of commands, then plays them against a game host whose frames
 * it steps itself. Main checks the whole line before it creates the host, so a mistake in the last
 * argument means that nothing runs. Session and profile commands go to Sandbox.Run, the others to
 * the ISandboxCommands family that claims the name, and every family gets a Finish call at the
 * end. Operations report through callbacks or tasks, which Sandbox waits for by running frames.
 * The exit code is 0 when all succeeded, 1 when a command or a Finish failed, and 2 for a bad
 * command line.
 */
using System.Diagnostics;
using System.Globalization;
using OrvastiSocial;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace Skelvane.Tools.SocialSandbox;

/// <summary>
/// Runs the social client against a host without the game, one command after another, printing what the
/// callbacks deliver. The client's credentials are the publisher SDK's (environment or orvasti-sdk.json in the
/// data folder); its own profile is kept in the sandbox's data folder between runs.
/// </summary>
public static class Program
{
    /// <summary>The commands kept in files of their own, after the session and profile commands below.</summary>
    private static readonly ISandboxCommands[] CommandSets = [new TeamCommands(), new TeamChatCommands(), new ChatCommands(), new TournamentCommands()];

    /// <summary>
    /// Must stay below CommandSets: static fields are initialised in textual order, and this text
    /// is built from the families' own usage lines.
    /// </summary>
    public static readonly string Usage =
        "usage: SocialSandbox --host URL [--data-dir DIR] [--time-scale N] COMMAND...\n" +
        "  --host URL       the social service, such as http://127.0.0.1:5480\n" +
        "  --data-dir DIR   where the client keeps its profile and may find orvasti-sdk.json (default: social-sandbox in the game's data folder)\n" +
        "  --time-scale N   the game's time scale (the chat's time-outs and reconnection delays run on scaled time; default 1)\n" +
        "commands, run in order:\n" +
        "  init             start the session (fetches the own profile)\n" +
        "  profile          print the own profile\n" +
        "  rename NAME      save the own profile with a new name\n" +
        "  player ID        print another player's profile by social id" +
        string.Concat(CommandSets.Select(set => "\n" + set.Usage));

    /// <summary>How long a command may wait for its answer (some requests have no time-out of their own).</summary>
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(60);

    public static int Main(string[] args)
    {
        string? hostUrl = null, dataDir = null;
        float timeScale = 1f;
        // A null set marks a command that Sandbox.Run handles itself.
        var commands = new List<(string name, string? arg, ISandboxCommands? set)>();
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop's own increment then skips it: with "--host
                // URL init", i goes from 0 to 1 here and the loop continues at 2. Whatever follows
                // is taken, even a command name, so "rename init" sets the name "init".
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--host": hostUrl = Next(); break;
                    case "--data-dir": dataDir = Next(); break;
                    case "--time-scale":
                        // The range is written as a negated "inside" test so that NaN, which fails
                        // every comparison, is refused as well; Infinity fails the upper bound.
                        if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out timeScale) || !(timeScale > 0 && timeScale <= 1000))
                            throw new ArgumentException("--time-scale takes a number above 0, at most 1000");
                        break;
                    case "-h" or "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    case "init" or "profile": commands.Add((args[i], null, null)); break;
                    case "rename" or "player":
                        var name = args[i];
                        commands.Add((name, Next(), null));
                        break;
                    default:
                        var command = args[i];
                        var set = SetOf(command) ?? throw new ArgumentException($"unknown option or command {command}");
                        // The left Next runs first, so "chat-send team_1 hello" gives "team_1",
                        // the separator, then "hello". An optional value that is absent leaves
                        // null, and the argument after it is parsed as usual.
                        string? value = set.ArgumentOf(command) switch
                        {
                            CommandArgument.Required => Next(),
                            CommandArgument.Pair => Next() + CommandArguments.PairSeparator + Next(),
                            CommandArgument.Optional when i + 1 < args.Length && !IsCommandOrOption(args[i + 1]) => args[++i],
                            _ => null,
                        };
                        commands.Add((command, value, set));
                        break;
                }
            }
            if (hostUrl == null) throw new ArgumentException("--host URL is required");
            if (commands.Count == 0) throw new ArgumentException("no command given");
            // The host is configured before any client object is used; a refused URL goes the same
            // way as the other usage errors.
            if (!SocialHosts.TryConfigure(hostUrl, null, out var error)) throw new ArgumentException(error);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var host = GameHost.Create(new HostOptions { DataDir = dataDir ?? Path.Combine(Application.DefaultDataPath(), "social-sandbox") });
        try
        {
            Time.TimeScale = timeScale;
            PublisherSdk.Services = new PublisherServices(Application.PersistentDataPath);
            Console.WriteLine($"Client: {PublisherSdk.Services.Credentials}; host {SocialHosts.Production}; data folder {Application.PersistentDataPath}");
            var sandbox = new Sandbox(host);
            bool allOk = true;
            // The &= operator does not short-circuit, so a failed command does not stop the ones
            // after it, yet allOk stays false once it has become false.
            foreach (var (name, arg, set) in commands) allOk &= set != null ? set.Run(sandbox, name, arg) : sandbox.Run(name, arg);
            // Called for each family whether or not its commands were used, so a Finish must cope
            // with untouched state.
            foreach (var set in CommandSets) allOk &= set.Finish(sandbox);
            return allOk ? 0 : 1;
        }
        finally
        {
            // In the finally block so that preferences are saved, and the host then shut down,
            // even when a command throws.
            Prefs.Save();
            host.Shutdown();
        }
    }

    /// <summary>
    /// The first family in CommandSets order that claims the name gets it. Names matched by Main's
    /// own cases do not reach this lookup, so a family cannot take over "init" or "profile".
    /// </summary>
    private static ISandboxCommands? SetOf(string command) => CommandSets.FirstOrDefault(set => set.ArgumentOf(command) != null);

    /// <summary>
    /// Decides whether an optional value is present: "5" would be taken as the value, while "init"
    /// or "--host" is left for the parser.
    /// </summary>
    private static bool IsCommandOrOption(string arg) =>
        arg.StartsWith("--", StringComparison.Ordinal) || arg is "init" or "profile" or "rename" or "player" || SetOf(arg) != null;

    /// <summary>
    /// What commands use to wait: it steps the host's frames on the calling thread, so callbacks
    /// that depend on frames only get their chance while one of the waiting methods runs.
    /// </summary>
    internal sealed class Sandbox(GameHost host)
    {
        /// <summary>The session started in this run (so its players' social ids are the service's own).</summary>
        public bool SessionStarted { get; private set; }

        /// <summary>
        /// The last case is "player", the only other name Main adds without a family. Main has
        /// already made sure that rename and player carry a value, hence the null-forgiving
        /// operators.
        /// </summary>
        public bool Run(string command, string? arg) => command switch
        {
            "init" => Init(),
            "profile" => PrintProfile("profile", Social.Instance.GetPlayer()),
            "rename" => Rename(arg!),
            _ => ShowPlayer(arg!),
        };

        private bool Init()
        {
            var social = Social.Instance;
            return Await("init", done =>
            {
                // Both callbacks are set before Init is called, so an answer that comes at once is
                // not missed. Only success sets SessionStarted, which the chat commands check
                // before starting a session themselves.
                social.OnInitializeCallback = () =>
                {
                    SessionStarted = true;
                    done(true, "session started");
                };
                social.OnInitializeFailedCallback = error => done(false, "failed: " + error);
                social.Init(new SocialConfig(OrvastiEnvironment.Production));
            });
        }

        private bool Rename(string name)
        {
            var player = Social.Instance.GetPlayer();
            player.playerName = name;
            bool ok = Await("rename", done => Social.Instance.UpdatePlayer(player,
                () => done(true, "saved"),
                failed => done(false, "refused: " + failed),
                error => done(false, "failed: " + error)));
            // Reads the player from the client again, so what prints is what the client holds
            // after the save.
            return ok && PrintProfile("profile", Social.Instance.GetPlayer());
        }

        private bool ShowPlayer(string socialId)
        {
            Player? found = null;
            // The found player is stored before done is called, because done is what lets the wait
            // end. A refusal by the service and a failed request have separate callbacks but both
            // fail the command.
            bool ok = Await("player", done => Social.Instance.GetPlayer(socialId,
                p => { found = p; done(true, "found"); },
                failed => done(false, "refused: " + failed),
                error => done(false, "failed: " + error)));
            return ok && PrintProfile("player", found);
        }

        /// <summary>
        /// Returns true so that callers can chain it after a successful operation with &amp;&amp;.
        /// </summary>
        private static bool PrintProfile(string label, Player? player)
        {
            Console.WriteLine($"{label}: {Json.Serialize(player, Json.Indented)}");
            return true;
        }

        /// <summary>Starts an operation and runs frames until it reports back (or the answer limit passes).</summary>
        public bool Await(string label, Action<Action<bool, string>> start)
        {
            // Null means no answer yet, which keeps "still waiting" apart from "failed". An
            // operation that reports during start ends the wait before any frame is run. An answer
            // after the limit still prints its line, but false has already been returned.
            bool? result = null;
            start((ok, text) =>
            {
                result = ok;
                Console.WriteLine($"{label}: {text}");
            });
            return RunFramesUntil(label, () => result != null) && result == true;
        }

        /// <summary>Runs frames until the task has ended (or the answer limit passes).</summary>
        public bool Await(string label, Task task) => RunFramesUntil(label, () => task.IsCompleted);

        /// <summary>
        /// True means only that the condition was met in time. For the task overload above that
        /// includes faulted and cancelled tasks, so callers that care must inspect the task
        /// afterwards.
        /// </summary>
        public bool RunFramesUntil(string label, Func<bool> done)
        {
            if (RunFrames(done, AnswerLimit)) return true;
            Console.WriteLine($"{label}: no answer within {AnswerLimit.TotalSeconds:0} s");
            return false;
        }

        /// <summary>Runs frames on the real clock until <paramref name="done"/> holds or <paramref name="limit"/> passes.</summary>
        public bool RunFrames(Func<bool> done, TimeSpan limit)
        {
            // Each step is given the real time since the previous one, so a pass that took 7 ms
            // advances the host by 0.007 s and game timers keep pace with the network.
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed;
            // The condition is tested before the first frame and after each one, so it must be
            // cheap and free of side effects. Passing one that is never true makes this a plain
            // pause of the given length.
            while (!done() && clock.Elapsed < limit)
            {
                Thread.Sleep(5);
                var now = clock.Elapsed;
                host.Step((float)(now - last).TotalSeconds);
                last = now;
            }
            // Asked once more, so a condition that came true in the very last frame still counts
            // as met.
            return done();
        }
    }
}
