/*
 * Runs the sandbox's Main inside the test process and compares its exit code and console text with
 * the requests the shared service journalled. One test gives it a credentials file in a temporary
 * data folder and carries three commands through in a single run. The other gives it command lines
 * it must refuse before any request goes out. The console is process-wide, so its writers are
 * swapped and put back around a run.
 */
using OrvastiSocial.Transport;
using SandboxProgram = Skelvane.Tools.SocialSandbox.Program;

namespace OrvastiSocial.Tests;

/// <summary>The sandbox as a person runs it: its commands against the service, its credentials from its data folder.</summary>
public sealed class SandboxTests(ServiceFixture fixture) : SocialTest(fixture)
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skelvane-sandbox-" + Guid.NewGuid().ToString("N"));

    internal static (int code, string output) Run(params string[] args)
    {
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        // The tuple is evaluated from left to right, so the text is read only once Main has
        // returned.
        try { return (SandboxProgram.Main(args), output.ToString()); }
        finally { Console.SetOut(console); }
    }

    [Fact]
    public void InitProfileAndRenamePrintWhatTheServiceAnswered()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, OrvastiCredentials.FileName),
            $$"""{"game_id":"{{ServiceFixture.GameId}}","game_secret":"{{ServiceFixture.Secret}}"}""");
        // Unsets the credential variables until the test ends, leaving the file as the source of
        // the game id and secret.
        using var env = new CredentialVariables();

        var (code, output) = Run("--host", ProductionHost, "--data-dir", _dir, "init", "profile", "rename", "Bricky");

        Assert.Equal(0, code);
        Assert.Contains("Bricky", Assert.Single(Service.Journal.To("/proxy/api/v1/player/save")).Body);
        var socialId = SocialIdOfTheSandboxsPlayer();
        Assert.Contains("init: session started", output);
        Assert.Contains($"\"social_id\": \"{socialId}\"", output);
        Assert.Contains("rename: saved", output);
        Assert.Contains("\"player_name\": \"Bricky\"", output);
        Assert.DoesNotContain(ServiceFixture.Secret, output);
    }

    /// <summary>
    /// In order: no host, a host without a scheme, a host without a command, and a rename without a
    /// name.
    /// </summary>
    [Theory]
    [InlineData("init")]
    [InlineData("--host", "127.0.0.1:5480", "init")]
    [InlineData("--host", "http://127.0.0.1:5480")]
    [InlineData("--host", "http://127.0.0.1:5480", "rename")]
    public void ACommandLineItCannotRunStopsWithItsUsage(params string[] args)
    {
        var error = new StringWriter();
        var console = Console.Error;
        Console.SetError(error);
        // Run captures standard output only, so the usage text needs this separate swap of the
        // error writer.
        try { Assert.Equal(2, Run(args).code); }
        finally { Console.SetError(console); }

        Assert.Contains("usage: SocialSandbox", error.ToString());
        Assert.Empty(Service.Journal.Entries);
    }

    private string SocialIdOfTheSandboxsPlayer() =>
        Service.Journal.To("/proxy/api/v1/player").Select(e => Newtonsoft.Json.Linq.JObject.Parse(e.Body).Value<string>("user_id")!)
            .Select(user => Service.Players.WithPlayer(user, null, p => p.SocialId)).Single();

    public override void Dispose()
    {
        base.Dispose();
        // The refusal cases never create the folder; the DirectoryNotFoundException that follows
        // is an IOException and is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
