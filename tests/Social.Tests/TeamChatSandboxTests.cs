/*
 * Plays the sandbox program in process, one call of its Main per turn of a player, and checks the
 * exit code and the printed text. Run carries each turn: it prepares the player's folder, captures
 * the console for the length of the call and hands back the output. The order of turns matters,
 * since the team's id and the asker's id are read from earlier output and passed on as arguments
 * of later commands.
 */
using System.Text.RegularExpressions;
using OrvastiSocial.Transport;
using SandboxProgram = Skelvane.Tools.SocialSandbox.Program;

namespace OrvastiSocial.Tests;

/// <summary>The sandbox's team-chat commands, two players of one team taking turns, each with a data folder of its own.</summary>
public sealed partial class TeamChatSandboxTests(ServiceFixture fixture) : ChatTest(fixture)
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "skelvane-team-chat-sandbox-" + Guid.NewGuid().ToString("N"));

    private string Run(string player, int expectedCode, params string[] commands)
    {
        var dir = Path.Combine(_root, player);
        Directory.CreateDirectory(dir);
        // Written anew on each turn with the same values, so a player's later turns find whatever
        // else the folder holds untouched.
        File.WriteAllText(Path.Combine(dir, OrvastiCredentials.FileName),
            $$"""{"game_id":"{{ServiceFixture.GameId}}","game_secret":"{{ServiceFixture.Secret}}"}""");
        using var env = new CredentialVariables();
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so the finally block puts it back even when
        // Main throws.
        var stdout = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = SandboxProgram.Main(["--host", ProductionHost, "--data-dir", dir, "--time-scale", "5", .. commands]); }
        finally { Console.SetOut(stdout); }
        Assert.True(code == expectedCode, $"exit code {code}:\n{output}");
        return output.ToString();
    }

    /// <summary>
    /// For "create: team-12" group 1 is "team-12"; without a match the group's value is an empty
    /// string, not an exception.
    /// </summary>
    [GeneratedRegex(@"create: (team-\d+)")]
    private static partial Regex CreatedTeam();

    [GeneratedRegex(@"REQUESTED +\S+ \S+ \((\w+)\)")]
    private static partial Regex Requester();

    [Fact]
    public void TwoPlayersOfOneTeamTalkHelpEachOtherAndTheLeaderAnswersAJoinRequestAndKicks()
    {
        var team = CreatedTeam().Match(Run("lead", 0, "init", "create", "Sandbox Crew")).Groups[1].Value;
        var asker = Requester().Match(Run("asker", 0, "init", "join", team)).Groups[1].Value;
        // A failed match would leave this empty and loosen the patterns below that are built
        // around it.
        Assert.NotEmpty(asker);

        var lead = Run("lead", 0, "team-chat", "accept", asker);
        Assert.Contains($"team-chat: entered team_{team}; 1 message", lead);
        Assert.Matches($@"  \[join_request_{asker}_\d+\] \S+ \S+ \({asker}\) asks to join", lead);
        Assert.Matches($@"chat: new: \[msg-\d+\] \S+ \S+ accepted \S+ \S+ \({asker}\)", lead);

        var asking = Run("asker", 0, "team-chat", "say", "hello lead", "help-request", "2");
        Assert.Contains("say: sent", asking);
        Assert.Contains("help-request: asked for 2 helps", asking);

        // The message id comes from the hub's history instead of the printed text; Single also
        // proves that exactly one help request was stored.
        var help = Hub.History("team_" + team).Single(m => m["payload_type"]!.GetValue<string>() == "help_request")["id"]!.GetValue<string>();
        lead = Run("lead", 0, "team-chat", "help", help);
        Assert.Matches($@"  \[msg-\d+\] \S+ \S+ \({asker}\): hello lead", lead);
        Assert.Contains($"chat: changed: [{help}]", lead);
        Assert.Contains("help: help sent for " + help, lead);

        asking = Run("asker", 0, "team-chat");
        Assert.Matches($@"  \[{help}\] \S+ \S+ \({asker}\) asks for 2 helps, 1 received from \w+", asking);

        Run("lead", 0, "kick", asker);
        Assert.Contains("team-chat: not entered: you are in no team", Run("asker", 1, "team-chat"));
    }

    [Theory]
    [InlineData("say", "hi")]
    [InlineData("help", "msg-1")]
    public void ASendBeforeEnteringTheTeamsChatSaysSo(string command, string value) =>
        Assert.Contains($"{command}: enter the team's chat first (team-chat)", Run("alone", 1, command, value));

    [Fact]
    public void ARefusedSendPrintsTheChatsError()
    {
        Run("member", 0, "init", "join", "team-1");
        // Both commands go in one run: the refused help request makes the exit code 1, yet the
        // command after it is still carried out.
        var output = Run("member", 1, "team-chat", "help-request", "0", "say", "fine");
        Assert.Contains("chat: error: Input Error: Help request amount must be positive", output);
        Assert.Contains("help-request: failed: Input Error: Help request amount must be positive", output);
        Assert.Contains("say: sent", output);
    }

    public override void Dispose()
    {
        base.Dispose();
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException
        // and so is passed over too.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
