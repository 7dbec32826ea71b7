/*
 * Drives the sandbox's command line as two players and checks the exit codes and printed text. A
 * player is a data folder with its own credentials file, so later runs on one folder go on without
 * a new init. Ids that the service hands out are cut from one run's output by the regexes and
 * passed as arguments to the next, which fixes the order of the runs in the first test. The second
 * test makes the service answer 503 and then lets it recover.
 */
using System.Text.RegularExpressions;
using OrvastiSocial.Transport;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

/// <summary>The sandbox's team, inbox and honor commands, run by two players with data folders of their own.</summary>
public sealed partial class TeamSandboxTests(ServiceFixture fixture) : SocialTest(fixture)
{
    private readonly string _leader = NewDataDir();
    private readonly string _asker = NewDataDir();

    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skelvane-sandbox-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The doubled dollar sign makes double braces the interpolation, so the single ones stay
        // JSON.
        File.WriteAllText(Path.Combine(dir, OrvastiCredentials.FileName),
            $$"""{"game_id":"{{ServiceFixture.GameId}}","game_secret":"{{ServiceFixture.Secret}}"}""");
        return dir;
    }

    /// <summary>
    /// Puts the host and the player's folder before the commands. The credential variables object
    /// is disposed only after the run has returned.
    /// </summary>
    private (int code, string output) Run(string dataDir, params string[] commands)
    {
        using var env = new CredentialVariables();
        return SandboxTests.Run(["--host", ProductionHost, "--data-dir", dataDir, .. commands]);
    }

    [GeneratedRegex("\"social_id\": \"([0-9a-f]+)\"")]
    private static partial Regex SocialIdLine();

    [GeneratedRegex(@"create: (team-\d+) ")]
    private static partial Regex CreatedTeam();

    /// <summary>
    /// The dot does not cross a line break, so number and kind have to stand on the same line of
    /// the inbox.
    /// </summary>
    [GeneratedRegex(@"#(\d+) from .*join_request")]
    private static partial Regex JoinRequestItem();

    [Fact]
    public void ALeaderTakesARequestInPromotesAndKicksWhileTheInboxAndTheWallFollow()
    {
        // The first teams lists without a filter because a command name follows it; the second
        // takes Crew as its filter.
        var (code, created) = Run(_leader, "init", "teams", "create", "Sandbox \"Crew\"", "teams", "Crew");
        Assert.True(code == 0, created);
        var teamId = CreatedTeam().Match(created).Groups[1].Value;
        Assert.Contains("\"Brick Breakers\"  open", created);
        Assert.Contains("teams: 1 team named like \"Crew\"", created);
        Assert.Matches(@"LEADER +Player \w+ \(", created);

        var (askCode, asked) = Run(_asker, "init", "profile", "join", teamId, "requests");
        Assert.True(askCode == 0, asked);
        var asker = SocialIdLine().Match(asked).Groups[1].Value;
        Assert.Contains("join: asked to join; the team's leaders decide", asked);
        Assert.Contains($"REQUESTED Player", asked);
        Assert.Contains($"requests: your pending requests: {teamId}", asked);

        // The order matters: the asker must be a member before the promotion, and the kick comes
        // last, which leaves 1 of 50 members.
        var (leadCode, led) = Run(_leader, "requests", "accept", asker, "promote", asker, "kick", asker, "inbox");
        Assert.True(leadCode == 0, led);
        Assert.Contains("requests: 1 request to join Sandbox \"Crew\"", led);
        Assert.Matches($@"accept: accepted[\s\S]*MEMBER +Player \w+ \({asker}\)", led);
        // The member object in the answer still reads MEMBER, so the new role is checked on the
        // team listing printed after it; [\s\S]* lets the match span those lines.
        Assert.Matches($@"promote: promoted; the member object still says MEMBER[\s\S]*COLEADER +Player \w+ \({asker}\)", led);
        Assert.Contains("kick: kicked; the team object now holds", led);
        Assert.Contains($"kick: {teamId}  \"Sandbox \"Crew\"\"  closed  1/50 members", led);
        var item = JoinRequestItem().Match(led).Groups[1].Value;

        var (readCode, read) = Run(_leader, "read", item, "inbox", "honors", "honor", "5", "honors");
        Assert.True(readCode == 0, read);
        Assert.Contains($"read: item #{item} marked read", read);
        Assert.Contains("inbox: 1 unread item", read);
        Assert.Contains("honors: 5 honors on the wall", read);
        Assert.Contains("honor: honor #5 granted", read);
        Assert.Matches(@"honors: 6 honors on the wall\s+#5 Sharp Eye", read);

        var (_, kicked) = Run(_asker, "inbox");
        Assert.Contains("\"kind\":\"kicked\"", kicked);
        Assert.Contains("\"kind\":\"join_accepted\"", kicked);
    }

    [Fact]
    public void WhenTheServiceFailsEveryCommandSaysWhyAndTheNextOneStillRuns()
    {
        Assert.Equal(0, Run(_leader, "init").code);
        Service.Faults = new ServiceFaults { FailStatus = 503, FailBody = """{"error_code":5030,"msg":"Down for a moment"}""" };
        // Fourteen commands, each of which has to leave one failure line in this order.
        string[] commands = ["teams", "team", "team-1", "create", "X", "join", "team-1", "leave", "requests", "accept", "a", "kick", "a",
            "promote", "a", "inbox", "read", "1", "honors", "honor", "1", "read", "one"];

        var (code, output) = Run(_leader, ["init", .. commands]);

        Assert.Equal(1, code);
        Assert.Contains("init: session started", output);
        var failures = output.Split('\n').Where(l => l.Contains(": failed: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["teams", "team", "create", "join", "leave", "requests", "accept", "kick", "promote", "inbox", "read", "honors", "honor", "read"],
            failures.Select(l => l[..l.IndexOf(':')]));
        // The last three lines are left out: honor prints the message without its code, and "one"
        // fails as a number, not by the 503.
        Assert.All(failures[..^3], l => Assert.Contains("Error 5030: Down for a moment", l));
        // Splitting at the line feed can leave a carriage return at the end, hence the trim.
        Assert.EndsWith("failed: Down for a moment", failures[^2].TrimEnd());
        Assert.EndsWith("failed: \"one\" is not a number", failures[^1].TrimEnd());

        Service.Faults = ServiceFaults.None;
        Assert.Contains("\"Brick Breakers\"", Run(_leader, "teams").output);
    }

    /// <summary>
    /// A folder that cannot be deleted because of an IOException does not fail the test, and the
    /// other one is still tried.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        foreach (var dir in new[] { _leader, _asker })
            try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
