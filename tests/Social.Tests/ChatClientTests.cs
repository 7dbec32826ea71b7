/*
 * Tests ChatClient end to end against a chat hub, and against a stub socket whose sends fail.
 * Watched turns the client's events into lines of text in _events, which the tests search along
 * with the log. Hub.Received shows the frames that reached the server side, and Hub.Push delivers
 * handwritten frames to the client. Continuations need frames to run, so tests go through Result,
 * WaitFor and AdvanceGameTime instead of awaiting.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using OrvastiSocial.Chat;
using Skelvane.Engine;
using ChatSocketState = OrvastiSocial.Chat.WebSocketState;

namespace OrvastiSocial.Tests;

public sealed partial class ChatClientTests(ServiceFixture fixture) : ChatTest(fixture)
{
    private readonly List<string> _events = [];

    /// <summary>
    /// Records only what is raised after this call, and returns the same client so that it can wrap
    /// a construction. Tests match these lines by prefix or in full, so changing a format here
    /// changes what they find.
    /// </summary>
    private ChatClient Watched(ChatClient client)
    {
        client.ConnectionStatusChanged += (_, e) => _events.Add($"status {e.IsConnected} {e.Reason}");
        client.ErrorOccurred += (_, e) => _events.Add($"error {e.Title}: {e.Message}");
        client.MessageCreated += (_, e) => _events.Add($"created {e.ChannelId} {e.Message!.Id} {e.Message.SpecificPayload?.TextMessage}");
        client.MessageUpdated += (_, e) => _events.Add($"updated {e.ChannelId} {e.Message!.Id} {e.Message.Version}");
        client.MessageDeleted += (_, e) => _events.Add($"deleted {e.ChannelId} {e.DeletionInfo!.Id}");
        client.RequestDenied += (_, e) => _events.Add($"denied {e.ChannelId} {e.DenialInfo!.Reason} {e.DenialInfo.SourceEventId}");
        client.HistoryReceived += (_, e) => _events.Add($"history {e.ChannelId} {string.Join(",", e.History!.Messages.Select(m => m.Id))} {e.History.HasMore}");
        client.MessageAcknowledged += (_, e) => _events.Add($"acked {e.ChannelId} {e.AckInfo!.SourceEventId}");
        return client;
    }

    private static JObject Body(string text) => new() { ["body"] = text };

    /// <summary>
    /// The anchors and literal text fix the member order and compact form and allow no extra
    /// members. The 4 opening the third group demands a version 4 GUID in lower-case hex.
    /// </summary>
    [GeneratedRegex("""^\{"id":"[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[0-9a-f]{4}-[0-9a-f]{12}","type":"new_message","channel":"team_1","payload":\{"body":"hi"\}\}$""")]
    private static partial Regex NewMessageEnvelope();

    [Fact]
    public void AnAcknowledgedSendReachesTheChannelsOtherSocketsAndItsHistory()
    {
        using var mate = ConnectedClient("user-2");
        var heard = new List<MessageContentPayload>();
        mate.MessageCreated += (_, e) => heard.Add(e.Message!);
        Result(mate.SendMessageAsync("team_1", "connect", new JObject()));
        // The mate has to be known on team_1 before the client speaks, or it could miss the
        // message. Its frame takes index 0 of Hub.Received, which is why the client's envelope is
        // read from index 1.
        WaitFor(() => Hub.Received.Count == 1);
        using var client = Watched(ConnectedClient());

        var sent = Result(client.SendMessageAsync("team_1", "new_message", Body("hi"), waitForAck: true));
        WaitFor(() => heard.Count == 1);
        Result(client.SendMessageAsync("team_1", "history_requested", new JObject { ["from_message_id"] = "", ["limit"] = 10, ["request_id"] = "r1" }));
        WaitFor(() => _events.Any(e => e.StartsWith("history", StringComparison.Ordinal)));

        var envelope = Hub.Received[1].Text;
        Assert.Matches(NewMessageEnvelope(), envelope);
        Assert.Equal(ChatSendStatus.Acknowledged, sent.Status);
        // The acknowledgement names the id the client generated for the envelope; that id is how a
        // send finds its answer.
        Assert.Equal(JObject.Parse(envelope).Value<string>("id"), sent.Ack!.SourceEventId);
        Assert.Equal(SocialId, heard[0].SenderId);
        Assert.Equal("hi", heard[0].SpecificPayload!.TextMessage);
        // The history holds the one chat message and not the mate's "connect" frame.
        Assert.Equal($"history team_1 {heard[0].Id} False", Assert.Single(_events, e => e.StartsWith("history", StringComparison.Ordinal)));
        // The sender learns of its own message through the acknowledgement, not through a created
        // event.
        Assert.DoesNotContain(_events, e => e.StartsWith("created", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is a frame, the start of the one event it must raise, and the start of its log line
    /// after the "[ChatClient] " prefix. A null event means none may be raised; a null log is not
    /// checked. Mixed-case types show that matching ignores case. The first row's text looks like a
    /// date, which Json.NET by default would parse and reformat, so it must come through as plain
    /// text. "acked" splits on payload_type: HISTORY_DELIVERED becomes a history event,
    /// message_created an acknowledgement.
    /// </summary>
    public static TheoryData<string, string?, string?> Frames => new()
    {
        { """{"type":"Message_CREATED","channel":"c","payload":{"id":"m1","payload_type":"text_message","payload":{"text_message":"2030-01-01T00:00:00Z"}}}""", "created c m1 2030-01-01T00:00:00Z", null },
        { """{"type":"message_updated","channel":"c","payload":{"id":"m2","version":3,"extra":true}}""", "updated c m2 3", null },
        { """{"type":"MESSAGE_DELETED","channel":"c","payload":{"id":"m3"}}""", "deleted c m3", null },
        { """{"type":"denied","channel":"c","payload":{"reason":"no","source_event_id":"e1"}}""", "denied c no e1", null },
        { """{"type":"acked","channel":"c","payload":{"payload_type":"HISTORY_DELIVERED","payload":{"messages":[{"id":"h1"}],"has_more":true}}}""", "history c h1 True", null },
        { """{"type":"acked","channel":"c","payload":{"payload_type":"message_created","source_event_id":"e2"}}""", "acked c e2", null },
        { """{"type":"typing","channel":"c","payload":{}}""", null, "Received unhandled message type: typing" },
        { """[1,2]""", null, "Received non-JSON message: [1,2]" },
        { """{}""", null, "Received message with missing type" },
        { """{"type":"message_created","payload":{}}""", null, "Received message with missing channel" },
        { """{"type":"message_created","channel":"c","payload":{"id":"m4","created_at":"soon"}}""", null, "Error processing message of type message_created: " },
        { """{"type":"message_created","channel":"c"}""", null, null },
        { """{"type":"message_created","channel":"c","payload":"text"}""", "error Message Parse Error: ", "JSON Deserialization Error - " },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EachFrameIsDispatchedByItsTypeOrLoggedAndDropped(string frame, string? raised, string? logged)
    {
        using var client = Watched(ConnectedClient());
        // Drops anything recorded while connecting, so that only the pushed frame's events are
        // counted.
        _events.Clear();

        _ = Hub.Push(frame);
        // Several rows raise nothing, so there is no event to wait for. Frames are handled in
        // order, so once this marker has been raised the frame before it is finished. It also
        // shows that a bad frame does not stop the client from dispatching later ones.
        _ = Hub.Push("""{"type":"denied","channel":"marker","payload":{}}""");
        WaitFor(() => _events.Any(e => e.StartsWith("denied marker", StringComparison.Ordinal)));

        var events = _events.Where(e => !e.StartsWith("denied marker", StringComparison.Ordinal)).ToArray();
        if (raised == null) Assert.Empty(events);
        else Assert.StartsWith(raised, Assert.Single(events));
        // The level differs by case, so either Error or Info is accepted.
        if (logged != null) Assert.True(Logs.Has(LogLevel.Error, "[ChatClient] " + logged) || Logs.Has(LogLevel.Info, "[ChatClient] " + logged), logged);
    }

    [Fact]
    public void SendsWhileClosedOrConnectingAreQueuedAndGoOutOnceOldestFirstWithNewIds()
    {
        using var client = Watched(new ChatClient(new NativeWebSocketClient()));
        // Asking for an acknowledgement does not make these sends wait: with no connection each
        // task ends at once with a queued result.
        var queued = Enumerable.Range(1, 50).Select(i => Result(client.SendMessageAsync("team_1", "new_message", Body("m" + i), waitForAck: true))).ToList();
        Assert.Equal(50, _events.Count(e => e == "error Send Error: Not connected to the server. Message queued for delivery after reconnection."));

        var connecting = client.ConnectAsync(ChatUrl(), TokenFor(UserId));
        Assert.Equal(ChatSocketState.Connecting, client.ConnectionState);
        queued.Add(Result(client.SendMessageAsync("team_1", "new_message", Body("m51"))));
        // Still 50: a send made while connecting is queued without an error event, unlike one made
        // while closed.
        Assert.Equal(50, _events.Count(e => e.StartsWith("error", StringComparison.Ordinal)));
        // The warning starts above 50 entries: the 51st message logs it and the 50th does not.
        Assert.True(Logs.Contains("[ChatClient] Pending messages queue is large: 51 messages"));
        Assert.False(Logs.Contains("queue is large: 50"));
        Assert.All(queued, r => Assert.True(r.IsQueued));

        // The queue is drained with a pause in game time between sends, so the wait has to move
        // the game clock too.
        WaitFor(() => Hub.Received.Count == 51, gameSeconds: ChatClient.QueuedSendSpacingSeconds);
        // Extra game time gives a message sent twice the chance to arrive, which the exact list
        // below would then reveal.
        AdvanceGameTime(2f);
        WaitFor(() => client.PendingMessageCount == 0);

        Assert.Equal(Enumerable.Range(1, 51).Select(i => "m" + i), ReceivedBodies());
        // The ids are read from the frames on the wire: 51 different ones, each in the hyphenated
        // "D" form.
        var ids = Hub.Received.Select(f => JObject.Parse(f.Text).Value<string>("id")!).ToArray();
        Assert.Equal(51, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(Guid.TryParseExact(id, "D", out _)));
        Assert.True(connecting.IsCompletedSuccessfully);
    }

    [Fact]
    public void AcknowledgementWaitsAreAnsweredByTheirOwnChannelAndIdInAnyOrder()
    {
        // Stops the hub from answering by itself, so the test chooses the order and content of the
        // acknowledgements.
        Hub.AcknowledgeSends = false;
        using var client = ConnectedClient();
        var first = client.SendMessageAsync("team_1", "new_message", Body("first"), waitForAck: true);
        var second = client.SendMessageAsync("team_1", "new_message", Body("second"), waitForAck: true);
        WaitFor(() => Hub.Received.Count == 2);
        // Both sends are in by now, in send order, so ids[0] belongs to the first and ids[1] to
        // the second.
        var ids = Hub.Received.Select(f => JObject.Parse(f.Text).Value<string>("id")).ToArray();
        // With three dollar signs only triple braces interpolate, so the single and double braces
        // of the JSON stay literal.
        string Ack(string channel, string? id, string marker) =>
            $$$"""{"type":"acked","channel":"{{{channel}}}","payload":{"payload_type":"message_created","payload":{"marker":"{{{marker}}}"},"source_event_id":"{{{id}}}"}}""";

        // Right id but wrong channel, so it must complete nothing. It is pushed before the
        // second's answer, so once the second completes this one has been handled, and the first
        // still waiting proves it was ignored.
        _ = Hub.Push(Ack("team_2", ids[0], "wrong channel"));
        _ = Hub.Push(Ack("team_1", ids[1], "for the second"));
        WaitFor(() => second.IsCompleted);
        Assert.False(first.IsCompleted);
        _ = Hub.Push(Ack("team_1", ids[0], "for the first"));

        Assert.Equal("for the first", Result(first).Ack!.Payload!.Value<string>("marker"));
        Assert.Equal("for the second", Result(second).Ack!.Payload!.Value<string>("marker"));
    }

    [Fact]
    public void AnAcknowledgementThatNeverComesTimesOutOnGameTimeAndIsNotSentAgain()
    {
        Hub.AcknowledgeSends = false;
        using var client = Watched(ConnectedClient());
        var sending = client.SendMessageAsync("team_1", "new_message", Body("unanswered"), waitForAck: true);
        WaitFor(() => Hub.Received.Count == 1);

        // With the time scale at zero, 90 frames of a third of a second pass 30 unscaled seconds
        // but no game time, so the timeout must not move.
        Time.TimeScale = 0f;
        Host.StepFrames(90, 1f / 3f);
        Assert.False(sending.IsCompleted);
        Time.TimeScale = 1f;
        AdvanceGameTime(ChatClient.AcknowledgementTimeoutSeconds);
        WaitFor(() => sending.IsCompleted);
        // Leaves room for a resend; the single frame in Hub.Received at the end shows there was
        // none.
        AdvanceGameTime(5f);

        Assert.Equal("Server acknowledgment timed out", Assert.IsType<TimeoutException>(sending.Exception!.InnerException).Message);
        Assert.True(Logs.Has(LogLevel.Error, "[ChatClient] Acknowledgment timed out for message ID: "));
        Assert.True(Logs.Has(LogLevel.Error, "[ChatClient] Timeout waiting for acknowledgment for message ID: "));
        // A timeout reaches the caller through the faulted task and the log only; no error event
        // is raised, unlike for a failed socket send.
        Assert.DoesNotContain(_events, e => e.StartsWith("error", StringComparison.Ordinal));
        Assert.Equal(0, client.PendingMessageCount);
        Assert.Single(Hub.Received);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASendThatFailsIsReportedAndNeverDeliveredLaterWhileTheQueuesOwnFailuresWaitForTheNextOpen(bool waitForAck)
    {
        // Reports itself open without raising OnOpen, so the first send goes straight to the
        // socket instead of into the queue.
        var socket = new FailingSocket { State = ChatSocketState.Open };
        using var client = Watched(new ChatClient(socket));

        var failed = client.SendMessageAsync("team_1", "new_message", Body("lost"), waitForAck);
        WaitFor(() => failed.IsCompleted);

        Assert.Equal("the wire broke", failed.Exception!.InnerException!.Message);
        Assert.Contains("error Send Error: the wire broke", _events);
        // The caller has already been told of the failure through its task, so the message is not
        // kept; delivering it later would contradict that.
        Assert.Equal(0, client.PendingMessageCount);

        socket.State = ChatSocketState.Closed;
        Assert.True(Result(client.SendMessageAsync("team_1", "new_message", Body("queued"), waitForAck)).IsQueued);
        // The state changes before the event is raised, so a client that checks it on opening
        // finds the socket open.
        socket.State = ChatSocketState.Open;
        socket.Open();
        // Attempt 1 was the direct send; attempt 2 is the queued message going out after the open.
        WaitFor(() => socket.Attempts == 2);
        socket.State = ChatSocketState.Closed;

        // A message whose queued send fails still counts as pending, whereas the direct send's
        // message was dropped.
        Assert.Equal(1, client.PendingMessageCount);
        Assert.True(Logs.Has(LogLevel.Error, "[ChatClient] Error sending queued message: the wire broke"));
    }

    [Fact]
    public void BadArgumentsAreRefusedBeforeAnythingIsQueued()
    {
        using var client = new ChatClient(new NativeWebSocketClient());
        // the refusals come before the send has a task; no test here awaits, as nothing runs frames for its continuation
        void Send(string channel, string type, object payload) => _ = client.SendMessageAsync(channel, type, payload);

        // Assert.Throws wants the exact type: an empty channel or type gives a plain
        // ArgumentException, while a null socket or payload gives ArgumentNullException.
        Assert.Equal("webSocketClient", Assert.Throws<ArgumentNullException>(() => new ChatClient(null!)).ParamName);
        Assert.Equal("channelId", Assert.Throws<ArgumentException>(() => Send("", "new_message", Body("x"))).ParamName);
        Assert.Equal("messageType", Assert.Throws<ArgumentException>(() => Send("team_1", "", Body("x"))).ParamName);
        Assert.Equal("payload", Assert.Throws<ArgumentNullException>(() => Send("team_1", "new_message", null!)).ParamName);
        Assert.Equal(0, client.PendingMessageCount);
    }

    /// <summary>A socket that says it is open and fails every send.</summary>
    private sealed class FailingSocket : IWebSocketClient
    {
        public event Action? OnOpen;
        /// <summary>
        /// The interface demands these events, but the stub raises only OnOpen, so the empty
        /// accessors simply discard subscribers.
        /// </summary>
        public event Action<string>? OnClose { add { } remove { } }
        public event Action<string>? OnError { add { } remove { } }
        public event Action<byte[]>? OnMessage { add { } remove { } }

        /// <summary>
        /// Settable apart from Open(), so a test can change the reported state without raising an
        /// event.
        /// </summary>
        public ChatSocketState State { get; set; }
        public int Attempts { get; private set; }

        public void Open() => OnOpen?.Invoke();

        public Task ConnectAsync(string url, IReadOnlyDictionary<string, string> headers, CancellationToken cancellationToken = default) => Task.CompletedTask;
        public Task CloseAsync() => Task.CompletedTask;

        public Task SendTextAsync(string data)
        {
            Attempts++;
            // Returns a faulted task instead of throwing, so the failure surfaces when the send is
            // awaited, as with an asynchronous socket.
            return Task.FromException(new InvalidOperationException("the wire broke"));
        }
    }
}
