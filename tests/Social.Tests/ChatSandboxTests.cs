using OrvastiSocial.Transport;
using SandboxProgram = Skelvane.Tools.SocialSandbox.Program;

namespace OrvastiSocial.Tests;

/// <summary>The sandbox's chat commands against the service, at a raised time scale so its delays pass quickly.</summary>
public sealed class ChatSandboxTests(ServiceFixture fixture) : ChatTest(fixture)
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skelvane-chat-sandbox-" + Guid.NewGuid().ToString("N"));

    private (int code, string output, string errors) Run(string? secret, params string[] commands)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, OrvastiCredentials.FileName),
            secret == null ? $$"""{"game_id":"{{ServiceFixture.GameId}}"}""" : $$"""{"game_id":"{{ServiceFixture.GameId}}","game_secret":"{{secret}}"}""");
        using var env = new CredentialVariables();
        var output = new StringWriter();
        var errors = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try { return (SandboxProgram.Main(["--host", ProductionHost, "--data-dir", _dir, "--time-scale", "5", .. commands]), output.ToString(), errors.ToString()); }
        finally { Console.SetOut(stdout); Console.SetError(stderr); }
    }

    [Fact]
    public void TheSandboxSendsSurvivesADropAndDeliversWhatWasQueuedOnce()
    {
        var (code, output, _) = Run(ServiceFixture.Secret, "chat-connect", "chat-send", "team_1", "hello", "chat-drop", "chat-send", "team_1", "later");

        Assert.Equal(0, code);
        // the socket may close before the answer to the drop request arrives, so those two lines come in either order
        InOrder(output, "init: session started", "chat-connect: connected", "chat-send: acknowledged as message ",
            "chat-drop: the service dropped the socket", "chat-send: queued", "chat: connected", "chat: connected, nothing left to send");
        InOrder(output, "chat-send: acknowledged as message ", "chat: disconnected", "chat-send: queued");
        Assert.Equal(["hello", "later"], ReceivedBodies());
        Assert.Equal(2, Hub.Accepted.Count);
        Assert.DoesNotContain(ServiceFixture.Secret, output);
    }

    private static void InOrder(string output, params string[] lines)
    {
        int at = 0;
        foreach (var line in lines)
        {
            at = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(at >= 0, $"\"{line}\" missing or out of order in:\n{output}");
        }
    }

    [Fact]
    public void WithoutASecretTheChatStaysOffAndSaysWhy()
    {
        var (code, output, _) = Run(null, "chat-connect");

        Assert.Equal(1, code);
        Assert.Contains("chat-connect: not connected: [OrvastiChat] ConnectAsync: The chat stays off: no game secret is configured", output);
        Assert.Empty(Hub.Accepted);
    }

    [Theory]
    [InlineData("chat-send", "team_1")]
    [InlineData("chat-send")]
    [InlineData("--time-scale", "0", "chat-connect")]
    public void AChatCommandLineItCannotRunStopsWithItsUsage(params string[] commands)
    {
        var (code, _, errors) = Run(ServiceFixture.Secret, commands);

        Assert.Equal(2, code);
        Assert.Contains("usage: SocialSandbox", errors);
        Assert.Empty(Service.Journal.Entries);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
