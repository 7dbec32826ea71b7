using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using OrvastiSocial.Chat;
using OrvastiSocial.Model;
using Skelvane.Engine;
using Skelvane.Tools.SocialService.Chat;

namespace OrvastiSocial.Tests;

/// <summary>
/// A chat test against the shared service's websocket. Network answers are waited for in frames that take no game
/// time, so no time-out runs while a test waits for the network; game time passes only where a test drives it.
/// Every test also checks, at its end, that no log line held the secret or a token that reached the service.
/// </summary>
public abstract class ChatTest : SocialTest
{
    protected readonly GameTimeLog TimedLogs = new();

    protected ChatTest(ServiceFixture fixture) : base(fixture) { }

    protected ChatHub Hub => Service.Chat;

    /// <summary>The test player's social id on the service (made on first use).</summary>
    protected string SocialId => SocialIdOf(UserId);

    protected string SocialIdOf(string userId) => Service.Players.WithPlayer(userId, null, p => p.SocialId);

    protected static string TokenFor(string userId) => JwtHelper.GenerateJwtToken(userId, ServiceFixture.GameId, ServiceFixture.Secret);

    protected string ChatUrl(string userId = UserId) =>
        SocialConst.Table.ChatEp + OrvastiChat.SocketPath + "?social_id=" + SocialIdOf(userId) + "&token=" + TokenFor(userId);

    /// <summary>The own profile holds the service's social id, as after a session start.</summary>
    protected void UseServicePlayer() => Social.Instance.Internal.SetPlayer(new Player { socialId = SocialId, playerName = "Tester" });

    /// <summary>A protocol client of <paramref name="userId"/>, connected to the service and held by it.</summary>
    protected ChatClient ConnectedClient(string userId = UserId)
    {
        int held = AcceptedOf(userId);
        var client = new ChatClient(new NativeWebSocketClient());
        var connecting = client.ConnectAsync(ChatUrl(userId), TokenFor(userId));
        WaitFor(() => connecting.IsCompleted && client.ConnectionState == WebSocketState.Open && AcceptedOf(userId) > held);
        return client;
    }

    /// <summary>
    /// Waits until the service has taken <paramref name="sockets"/> sockets in all. A client reads as open once the
    /// handshake's answer arrives, which may be before the service lists the socket for its pushes and drops.
    /// </summary>
    protected void WaitUntilAccepted(int sockets) => WaitFor(() => Hub.Accepted.Count == sockets);

    private int AcceptedOf(string userId) => Hub.Accepted.Count(a => a.UserId == userId);

    /// <summary>Frames of <paramref name="gameSeconds"/> each until <paramref name="done"/> holds; fails, naming it, after 10 real seconds.</summary>
    protected void WaitFor(Func<bool> done, float gameSeconds = 0f, double realSeconds = 10,
        [CallerArgumentExpression(nameof(done))] string condition = "")
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, $"waited {realSeconds} s in vain for {condition}");
            Thread.Sleep(1);
            Host.Step(gameSeconds);
        }
    }

    protected T Result<T>(Task<T> task, [CallerArgumentExpression(nameof(task))] string what = "")
    {
        WaitFor(() => task.IsCompleted, condition: "the end of " + what);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Drives the game clock on by <paramref name="seconds"/> in frames of <paramref name="frame"/>, without waiting.</summary>
    protected void AdvanceGameTime(float seconds, float frame = 0.1f)
    {
        double end = Time.TimeAsDouble + seconds - 1e-6;
        while (Time.TimeAsDouble < end)
        {
            double before = Time.TimeAsDouble;
            Host.Step(frame);
            Assert.True(Time.TimeAsDouble > before, $"game time stands still (time scale {Time.TimeScale})");
        }
    }

    /// <summary>The text bodies the service received, in order.</summary>
    protected string[] ReceivedBodies() =>
        Hub.Received.Select(f => Newtonsoft.Json.Linq.JObject.Parse(f.Text)["payload"]?.Value<string>("body")).OfType<string>().ToArray();

    public override void Dispose()
    {
        TimedLogs.Dispose();
        var tokens = Service.Journal.Entries.Where(e => e.Path.StartsWith(ChatHub.Base, StringComparison.Ordinal))
            .Select(e => e.RawTarget.Split("token=").ElementAtOrDefault(1)).OfType<string>().Where(t => t.Length > 0).ToArray();
        var leaked = Logs.Messages.FirstOrDefault(m => m.Contains(ServiceFixture.Secret) || tokens.Any(m.Contains));
        base.Dispose();
        Assert.Null(leaked);
    }
}

/// <summary>Log lines with the game time at which they were written.</summary>
public sealed class GameTimeLog : ILogSink, IDisposable
{
    private readonly List<(double time, string message)> _lines = [];

    public GameTimeLog() => Log.AddSink(this);

    public void Write(in LogEntry entry)
    {
        lock (_lines) _lines.Add((Time.TimeAsDouble, entry.Message));
    }

    /// <summary>The game times of the lines that hold <paramref name="fragment"/>.</summary>
    public double[] TimesOf(string fragment)
    {
        lock (_lines) return _lines.Where(l => l.message.Contains(fragment, StringComparison.Ordinal)).Select(l => l.time).ToArray();
    }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>
/// A TCP peer on 127.0.0.1 that takes one websocket connection and plays what the local service cannot: it never
/// answers the upgrade; it answers and sends a close frame without a code; or it answers and then reads nothing.
/// </summary>
public sealed class RawPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private TcpClient? _client;

    public RawPeer()
    {
        // a small window of its own, so what it leaves unread soon fills the way to it
        _listener.Server.ReceiveBufferSize = 4096;
        _listener.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url => $"ws://127.0.0.1:{Port}{ChatHub.SocketPath}";
    public bool HasAccepted => Volatile.Read(ref _client) != null;

    /// <summary>Takes the connection and stays silent.</summary>
    public void NeverAnswer() => _ = Task.Run(async () => Volatile.Write(ref _client, await _listener.AcceptTcpClientAsync()));

    /// <summary>Completes the handshake, then reads nothing and answers nothing.</summary>
    public Task AnswerThenIgnoreAsync() => Task.Run(AnswerAsync);

    /// <summary>Completes the handshake, sends a close frame without a code and reads the code and text of the answer.</summary>
    public Task<(int code, string description)> CloseWithoutCodeAsync() => Task.Run(async () =>
    {
        var stream = await AnswerAsync();
        await stream.WriteAsync(new byte[] { 0x88, 0x00 });
        var head = new byte[2];
        await stream.ReadExactlyAsync(head);
        int length = head[1] & 0x7F;
        var mask = new byte[4];
        await stream.ReadExactlyAsync(mask);
        var payload = new byte[length];
        await stream.ReadExactlyAsync(payload);
        for (int i = 0; i < length; i++) payload[i] ^= mask[i % 4];
        return ((payload[0] << 8) | payload[1], Encoding.UTF8.GetString(payload, 2, length - 2));
    });

    /// <summary>Takes the connection and completes the websocket handshake.</summary>
    private async Task<NetworkStream> AnswerAsync()
    {
        var client = await _listener.AcceptTcpClientAsync();
        Volatile.Write(ref _client, client);
        var stream = client.GetStream();
        var request = new StringBuilder();
        var one = new byte[1];
        while (!request.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) request.Append((char)one[0]);
        var key = request.ToString().Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
        return stream;
    }

    public void Dispose()
    {
        _client?.Dispose();
        _listener.Stop();
    }
}
