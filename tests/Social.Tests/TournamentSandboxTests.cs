/*
 * Runs the sandbox's tournament and leaderboard commands through its Main method, with one data
 * folder per test. Session and queued scores live in that folder between runs, so only the first
 * run needs init, and a score made while the service drops requests goes out in a later run.
 * Output is caught by redirecting the process-wide console, which is put back after each run. The
 * checks compare that text with the service's journal and its stored scores.
 */
using Newtonsoft.Json.Linq;
using OrvastiSocial.Transport;
using Skelvane.Tools.SocialService;
using SandboxProgram = Skelvane.Tools.SocialSandbox.Program;

namespace OrvastiSocial.Tests;

/// <summary>The sandbox's tournament and leaderboard commands as a person runs them, one run after another on one data folder.</summary>
public sealed class TournamentSandboxTests : SocialTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skelvane-sandbox-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Held from construction to Dispose, so it covers all runs of a test.
    /// </summary>
    private readonly CredentialVariables _env = new();

    public TournamentSandboxTests(ServiceFixture fixture) : base(fixture)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, OrvastiCredentials.FileName),
            $$"""{"game_id":"{{ServiceFixture.GameId}}","game_secret":"{{ServiceFixture.Secret}}"}""");
    }

    private string Run(params string[] commands)
    {
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        int code;
        // The console is restored even when Main throws, and before the exit code is checked. A
        // failing run shows its whole output as the assertion's message.
        try { code = SandboxProgram.Main(["--host", ProductionHost, "--data-dir", _dir, .. commands]); }
        finally { Console.SetOut(console); }
        Assert.True(code == 0, output.ToString());
        return output.ToString();
    }

    [Fact]
    public void AScoreMadeWhileTheServiceIsAwayIsSentOnceWhenItIsBack()
    {
        var first = Run("init", "tournaments", "t-join", "1", "score", "1", "200", "board", "1");
        // The service is asked for the id and name, which the board row must show, by the user id
        // the sandbox sent.
        var (socialId, name) = Service.Players.WithPlayer(FirstUserId(), null, p => (p.SocialId, p.Name));

        Assert.Contains("joined tournament 1", first);
        // the own row, marked, between the stand-ins of 310 and 150
        Assert.Matches($@"board +3\. \* {name} +200  \({socialId}\)", first);

        Service.Faults = new ServiceFaults { Drop = true };
        // Run also requires exit code 0, so a score that could only be queued counts as success
        // for the command.
        var away = Run("score", "1", "30");
        Assert.Contains("score: 1 score(s) wait on the device for the next send", away);
        // the sends the service dropped are in the journal too, a bulk send of the queue among them when the poll's
        // answer came after the score was queued
        Service.Journal.Clear();

        Service.Faults = ServiceFaults.None;
        // No score command here: the waiting 30 is sent in the course of this run, in a single
        // bulk request.
        var back = Run("tournaments", "claim", "2", "leaderboard", "1", "lb-add", "1", "500");

        Assert.Contains("tournament 1 schedule 1: Running, joined", back);
        Assert.Contains("0 score(s) waiting", back);
        Assert.Equal([[30]], Service.Journal.To("/proxy/api/v1/tournament/scores")
            .Select(e => JObject.Parse(e.Body)["player_scores"]!.Select(s => s.Value<int>("score")).ToArray()));
        // 200 from the first run and 30 from the queue; a second send would have made it 260.
        Assert.Equal(230, Service.Tournaments.Find(1, 1)!.Scores[socialId]);
        Assert.Contains("claim: claimed tournament 2 schedule 7", back);
        Assert.Contains("global   1.   Maple", back);
        Assert.Contains("lb-add: own score 500", back);
        Assert.Equal(500, Service.Leaderboards.ScoreOf(1, socialId));
    }

    /// <summary>
    /// A missing number gives code 2 and the usage text, recognised by another command's line in
    /// it. A word in place of a number gives code 1 and a message naming the command.
    /// </summary>
    [Theory]
    [InlineData(2, "lb-add ID N", "score", "1")]
    [InlineData(1, "t-join: one is not a whole number", "t-join", "one")]
    public void ACommandWithoutItsNumbersIsRefusedAndSendsNothing(int code, string said, params string[] commands)
    {
        var output = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        // Both streams go to one writer, so the check does not depend on which of them carries the
        // message.
        Console.SetOut(output);
        Console.SetError(output);
        try { Assert.Equal(code, SandboxProgram.Main(["--host", ProductionHost, "--data-dir", _dir, .. commands])); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }

        Assert.Contains(said, output.ToString());
        // Not even a session request goes out when the arguments are refused.
        Assert.Empty(Service.Journal.Entries);
    }

    /// <summary>
    /// Reads the first player request in the journal, so it has to be called before the journal is
    /// cleared.
    /// </summary>
    private string FirstUserId() =>
        JObject.Parse(Service.Journal.To("/proxy/api/v1/player").First().Body).Value<string>("user_id")!;

    /// <summary>
    /// The folder goes last, and an IOException while deleting it does not fail the test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _env.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
