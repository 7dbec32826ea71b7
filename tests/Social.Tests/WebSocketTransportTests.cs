/*
 * Runs NativeWebSocketClient over real connections: to the fixture's chat hub for ordinary
 * traffic, and to a RawPeer for peers that answer oddly or not at all. Watched records what the
 * client raises in _events and _messages, and the tests compare those lists exactly, so a
 * duplicate or missing event fails. Calls are started without blocking and WaitFor then runs until
 * both sides have reached the expected state. Where something must not happen, a few extra frames
 * are stepped first to give it the chance.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using OrvastiSocial.Chat;
using Skelvane.Engine;
using Skelvane.Tools.SocialService.Chat;
using ChatSocketState = OrvastiSocial.Chat.WebSocketState;

namespace OrvastiSocial.Tests;

public sealed class WebSocketTransportTests(ServiceFixture fixture) : ChatTest(fixture)
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so both lists start empty;
    /// sockets opened within one test share them.
    /// </summary>
    private readonly List<string> _events = [];
    private readonly List<byte[]> _messages = [];

    private NativeWebSocketClient Watched(NativeWebSocketClient socket)
    {
        socket.OnOpen += () => _events.Add("open");
        socket.OnClose += reason => _events.Add("close: " + reason);
        socket.OnError += message => _events.Add("error: " + message);
        socket.OnMessage += data => _messages.Add(data);
        return socket;
    }

    private NativeWebSocketClient Connected()
    {
        var socket = Watched(new NativeWebSocketClient());
        var connecting = socket.ConnectAsync(ChatUrl(), new Dictionary<string, string> { ["Authorization"] = "Bearer " + TokenFor(UserId) });
        // Waits for both ends: the task shows that the client is open, the hub's count that a push
        // will find it. The count must be exactly 1, so an earlier socket has to be gone before
        // this is called again.
        WaitFor(() => connecting.IsCompleted && Hub.OpenSockets == 1);
        Assert.Equal(ChatSocketState.Open, socket.State);
        return socket;
    }

    /// <summary>Pushes a text marker after what a test sent and waits for it, so everything before it has arrived.</summary>
    private List<byte[]> MessagesBeforeMarker()
    {
        _ = Hub.Push("marker");
        WaitFor(() => _messages.Count > 0 && Encoding.UTF8.GetString(_messages[^1]) == "marker");
        return _messages[..^1];
    }

    /// <summary>
    /// The bar separates fragments: "01|8902" becomes the parts [01] and [89, 02].
    /// </summary>
    private static byte[][] Parts(string hex) => hex.Split('|').Select(Convert.FromHexString).ToArray();

    [Theory]
    [InlineData(WebSocketMessageType.Text, "7B2261223A|312C2262223A|327D", "7B2261223A312C2262223A327D")]
    [InlineData(WebSocketMessageType.Binary, "8901", "")]
    [InlineData(WebSocketMessageType.Binary, "01|8902", "018902")]
    [InlineData(WebSocketMessageType.Binary, "8901|02", "")]
    public void FragmentsArriveAsOneMessageAndAStrayPingIsDroppedOnlyAsAMessagesStart(WebSocketMessageType type, string fragments, string delivered)
    {
        using var socket = Connected();

        // A binary message that starts with byte 89 is dropped whole, so "8901|02" loses its 02 as
        // well. In "01|8902" the 89 opens the second fragment, not the message, and all three
        // bytes arrive.
        _ = Hub.PushFragments(type, Parts(fragments));
        var messages = MessagesBeforeMarker();

        if (delivered.Length == 0) Assert.Empty(messages);
        else Assert.Equal(delivered, Convert.ToHexString(Assert.Single(messages)));
        Assert.Equal(["open"], _events);
    }

    [Theory]
    [InlineData(NativeWebSocketClient.MaxMessageBytes, true)]
    [InlineData(NativeWebSocketClient.MaxMessageBytes + 1, false)]
    public void AMessageOverOneMebibyteEndsTheConnectionWith1009(int size, bool delivered)
    {
        using var socket = Connected();
        // Rounds the number of parts up and gives the rest to the last one: one mebibyte makes 16
        // parts of 65536 bytes, and one byte more adds a 17th part of length 1.
        var parts = Enumerable.Range(0, (size + 65535) / 65536).Select(i => new byte[Math.Min(65536, size - i * 65536)]).ToArray();

        _ = Hub.PushFragments(WebSocketMessageType.Binary, parts);
        if (delivered)
        {
            Assert.Equal(size, Assert.Single(MessagesBeforeMarker()).Length);
            return;
        }
        WaitFor(() => Hub.Closures.Count == 1);

        // Nothing of an oversized message may be handed on, not even the parts that had arrived
        // before the limit was passed.
        Assert.Empty(_messages);
        Assert.Equal(["open", "close: MessageTooBig"], _events);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, Hub.Closures[0].Status);
        Assert.Equal(ChatSocketState.Closed, socket.State);
    }

    [Theory]
    [InlineData("going away", "close: EndpointUnavailable")]
    [InlineData("abort", "close: WebSocket error: ")]
    public void AConnectionTheServiceEndsGivesOneCloseAndTheClientsAnswer(string how, string close)
    {
        using var socket = Connected();

        Hub.Drop(how == "abort" ? ChatDrop.Abort : ChatDrop.GoingAway);
        WaitFor(() => _events.Count == 2 && Hub.OpenSockets == 0);
        // Frames in which a second close event would show up, if the receive loop raised one.
        Host.StepFrames(5, 0);

        Assert.Equal("open", _events[0]);
        Assert.StartsWith(close, _events[1]);
        Assert.Equal(2, _events.Count);
        Assert.Equal(ChatSocketState.Closed, socket.State);
        // An aborted connection leaves no way to send an answer, so the closing handshake is
        // checked for the orderly case alone.
        if (how != "abort") Assert.Equal(new ChatClosure(SocialId, WebSocketCloseStatus.NormalClosure, "Client closed connection"), Assert.Single(Hub.Closures));
        // A late send fails through its task and raises no error event, which is why the event
        // count below is still 2.
        var refused = Assert.Throws<InvalidOperationException>(() => socket.SendTextAsync("late").GetAwaiter().GetResult());
        Assert.StartsWith("WebSocket is not open. State: ", refused.Message);
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void ACloseFrameWithoutACodeReadsAsTheNormalClosureThePlatformReportsAndIsAnsweredWith1000()
    {
        using var peer = new RawPeer();
        // The peer is set going before the client connects; its task ends with the code and reason
        // the client answered with.
        var answer = peer.CloseWithoutCodeAsync();
        using var socket = Watched(new NativeWebSocketClient());

        _ = socket.ConnectAsync(peer.Url, new Dictionary<string, string>());
        WaitFor(() => answer.IsCompleted && _events.Count == 2);

        // the platform socket reads a close frame without a code as 1000 and says nothing more
        Assert.Equal(["open", "close: NormalClosure"], _events);
        Assert.Equal((1000, "Client closed connection"), Result(answer));
        Assert.True(Logs.Contains("[NativeWebSocketClient] Received close frame: NormalClosure"));
    }

    [Theory]
    [InlineData("close", "error: Close Error: the peer did not answer the close within 10 s; the connection is cut")]
    [InlineData("send", "error: Send Error: the peer did not take the message within 10 s; the connection is cut")]
    public void APeerThatLeavesACloseOrASendHangingIsCutOffAfterTenSecondsOfFrames(string what, string error)
    {
        using var peer = new RawPeer();
        // The peer completes the handshake, so the client does open, and reads nothing after it.
        var answered = peer.AnswerThenIgnoreAsync();
        using var socket = Watched(new NativeWebSocketClient());
        var connecting = socket.ConnectAsync(peer.Url, new Dictionary<string, string>());
        WaitFor(() => connecting.IsCompleted && answered.IsCompleted);
        Assert.Equal(ChatSocketState.Open, socket.State);

        // far more than the way to a peer that reads nothing can hold
        var hanging = what == "close" ? socket.CloseAsync() : socket.SendTextAsync(new string('x', 32 << 20));
        // frame time, not game time: a game paused by its time scale still lets go of the peer
        Time.TimeScale = 0f;
        // 29 frames of a third of a second make about 9.67 s, just short of the limit. The five
        // frames of zero length after them show that time counts, not the number of frames.
        Host.StepFrames(29, 1f / 3f);
        Host.StepFrames(5, 0f);
        Assert.False(hanging.IsCompleted);
        // The thirtieth third brings the total to 10 s and triggers the cut.
        Host.Step(1f / 3f);
        WaitFor(() => hanging.IsCompleted);
        // a send's cut connection also ends, once, through the receive loop; a close from this side raises no close
        if (what == "send") WaitFor(() => _events.Count == 3);

        Assert.Equal(ChatSocketState.Closed, socket.State);
        // Close events are filtered out here and counted below, so the check does not depend on
        // where the close falls in the order.
        Assert.Equal(["open", error], _events.Where(e => !e.StartsWith("close: ", StringComparison.Ordinal)));
        Assert.Equal(what == "send" ? 1 : 0, _events.Count(e => e.StartsWith("close: ", StringComparison.Ordinal)));
        // A close that times out still completes its task, with the error told by the event; a
        // send that times out also fails its task.
        if (what == "close") Assert.True(hanging.IsCompletedSuccessfully);
        else Assert.IsType<TimeoutException>(hanging.Exception!.InnerException);
    }

    [Fact]
    public void AConnectThatFailsReportsOnlyAnErrorAndLeavesTheSocketClosed()
    {
        // Port 0 lets the system pick a free port. It is read while the listener runs and freed by
        // Stop, so nothing listens there when the client connects.
        var unused = new TcpListener(System.Net.IPAddress.Loopback, 0);
        unused.Start();
        int port = ((System.Net.IPEndPoint)unused.LocalEndpoint).Port;
        unused.Stop();
        using var socket = Watched(new NativeWebSocketClient());

        var connecting = socket.ConnectAsync($"ws://127.0.0.1:{port}/chat_server/api/v1/ws/es?token=secret-part", new Dictionary<string, string>());
        WaitFor(() => connecting.IsCompleted);

        Assert.StartsWith("error: Connection Failed: ", Assert.Single(_events));
        Assert.Equal(ChatSocketState.Closed, socket.State);
        // The logged address ends before the query string, which keeps the token out of the log.
        Assert.True(Logs.Contains($"ConnectAsync called with URL: ws://127.0.0.1:{port}/chat_server/api/v1/ws/es"));
        Assert.DoesNotContain(Logs.Messages, m => m.Contains("secret-part"));
    }

    [Fact]
    public void ConnectingAgainWhileOpenDoesNothingAndClosingFromThisSideRaisesNoClose()
    {
        var socket = Connected();

        var again = socket.ConnectAsync(ChatUrl(), new Dictionary<string, string>());
        Host.StepFrames(5, 0);
        Assert.True(again.IsCompleted);
        // One accepted connection shows that the second ConnectAsync returned without dialling
        // again.
        Assert.Single(Hub.Accepted);

        var closing = socket.CloseAsync();
        WaitFor(() => closing.IsCompleted && Hub.Closures.Count == 1);
        // Closing a socket that is already closed completes and sends nothing more.
        var second = socket.CloseAsync();
        Host.StepFrames(5, 0);

        Assert.True(second.IsCompleted);
        Assert.Equal(new ChatClosure(SocialId, WebSocketCloseStatus.NormalClosure, "Client closed connection"), Hub.Closures[0]);
        Assert.Equal(ChatSocketState.Closed, socket.State);
        Assert.Equal(["open"], _events);

        var disposed = Connected();
        disposed.Dispose();
        WaitFor(() => Hub.OpenSockets == 0);
        Host.StepFrames(5, 0);
        // One "open" from each of the two sockets, and no close event from Dispose.
        Assert.Equal(["open", "open"], _events);
        // Dispose ends the connection but leaves State at its last value, so State cannot tell
        // whether a socket was disposed.
        Assert.Equal(ChatSocketState.Open, disposed.State);
    }
}
