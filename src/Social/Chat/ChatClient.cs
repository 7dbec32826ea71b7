/*
 * Carries chat traffic both ways between callers and one socket. A send passes from
 * SendMessageAsync into SendAsync, which either queues it or serialises and transmits it. Received
 * bytes go through HandleWebSocketMessage, which checks the envelope, to ProcessMessageByType,
 * which reads the payload and raises the matching event. The two directions meet in
 * MessageAcknowledged, where a waiting send listens for its own id. When the socket opens,
 * ProcessPendingMessagesAsync drains the queue through the same SendAsync.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using OrvastiSocial.Transport;

namespace OrvastiSocial.Chat;

/// <summary>
/// The chat service's JSON protocol over one <see cref="IWebSocketClient"/>, which it owns. Every frame is an
/// envelope {"id", "type", "channel", "payload"}. Sends get a fresh id and may wait for the service's acknowledgement
/// of it; sends made while the socket is not open wait in an offline queue that goes out, oldest first, when it
/// opens. Received frames become one typed event each. Runs on the main thread; nothing here is locked.
/// </summary>
public sealed class ChatClient : IDisposable
{
    private const string Tag = "ChatClient";

    /// <summary>Scaled seconds a send waits for its acknowledgement.</summary>
    public const float AcknowledgementTimeoutSeconds = 10f;

    /// <summary>Scaled seconds between two queued sends.</summary>
    public const float QueuedSendSpacingSeconds = 0.05f;

    /// <summary>Beyond this many queued sends the queue's size is logged (nothing is dropped).</summary>
    public const int LargeQueueCount = 50;

    /// <summary>
    /// Payload type that marks an acknowledgement as the answer to a history request;
    /// HandleAckMessage compares it without regard to case.
    /// </summary>
    public const string HistoryDeliveredType = "history_delivered";

    private readonly IWebSocketClient _webSocketClient;
    /// <summary>
    /// Used in both directions. Null properties are left out of outgoing frames, unknown members in
    /// received ones are skipped, and type names inside received JSON do not choose the class that
    /// is created.
    /// </summary>
    private readonly JsonSerializerSettings _jsonSettings;
    private bool _disposed;
    /// <summary>
    /// Entries keep the payload object itself, not its JSON. It is serialised only when sent, so
    /// changes made to it while it waits show up in the frame.
    /// </summary>
    private readonly Queue<PendingMessage> _pendingMessages = new();
    /// <summary>
    /// True while one drain loop runs, so that a second open event or a manual call does not start
    /// another beside it.
    /// </summary>
    private bool _processingPendingMessages;

    public ChatClient(IWebSocketClient webSocketClient)
    {
        _webSocketClient = webSocketClient ?? throw new ArgumentNullException(nameof(webSocketClient));
        _jsonSettings = new JsonSerializerSettings
        {
            NullValueHandling = NullValueHandling.Ignore,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            TypeNameHandling = TypeNameHandling.None,
            DateTimeZoneHandling = DateTimeZoneHandling.Utc,
            // message texts that look like dates stay the texts they are
            DateParseHandling = DateParseHandling.None,
            Culture = CultureInfo.InvariantCulture,
            Formatting = Formatting.None,
        };
        // These four subscriptions are undone one by one in Dispose; a handler added here needs
        // its removal there.
        _webSocketClient.OnOpen += HandleSocketOpen;
        _webSocketClient.OnClose += HandleSocketClose;
        _webSocketClient.OnError += HandleSocketError;
        _webSocketClient.OnMessage += HandleWebSocketMessage;
    }

    /// <summary>
    /// True is raised only from the socket's open event, not when ConnectAsync returns. False can
    /// come more than once for one lost connection, for instance from an error and then from the
    /// close.
    /// </summary>
    public event EventHandler<ConnectionStatusEventArgs>? ConnectionStatusChanged;
    /// <summary>
    /// Raised for connect, send, socket and envelope-parsing failures. An acknowledgement timeout
    /// reaches only the caller, and an exception thrown by an event handler is only logged.
    /// </summary>
    public event EventHandler<ErrorEventArgs>? ErrorOccurred;
    public event EventHandler<MessageCreatedEventArgs>? MessageCreated;
    public event EventHandler<MessageUpdatedEventArgs>? MessageUpdated;
    public event EventHandler<MessageDeletedEventArgs>? MessageDeleted;
    public event EventHandler<HistoryReceivedEventArgs>? HistoryReceived;
    /// <summary>
    /// Raised for each acknowledgement other than a history answer, whether or not a send waits for
    /// it. SendAsync subscribes to it as well, for as long as a send is in progress.
    /// </summary>
    public event EventHandler<MessageAcknowledgedEventArgs>? MessageAcknowledged;
    /// <summary>
    /// A denial is only announced here; it does not end an acknowledgement wait.
    /// </summary>
    public event EventHandler<RequestDeniedEventArgs>? RequestDenied;

    public WebSocketState ConnectionState => _webSocketClient.State;

    /// <summary>Sends waiting for the socket to open.</summary>
    public int PendingMessageCount => _pendingMessages.Count;

    /// <summary>
    /// Connects the socket with "Authorization: Bearer" and <paramref name="authToken"/>. A connect the transport
    /// reports as failed arrives as its error event; <paramref name="cancellationToken"/> bounds the handshake.
    /// </summary>
    public async Task ConnectAsync(string url, string authToken, CancellationToken cancellationToken = default)
    {
        // The method is async, so a bad argument surfaces when the returned task is awaited, not
        // at the call itself.
        if (string.IsNullOrEmpty(url)) throw new ArgumentException("The chat address is required.", nameof(url));
        if (string.IsNullOrEmpty(authToken)) throw new ArgumentException("The access token is required.", nameof(authToken));
        TaggedLog.Info(Tag, "ConnectAsync called with URL: " + ChatText.WithoutQuery(url));
        // An open socket is kept as it is, and the token passed now is not used. Applying a new
        // token takes a disconnect first.
        if (_webSocketClient.State == WebSocketState.Open)
        {
            TaggedLog.Info(Tag, "Already connected.");
            return;
        }
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["Authorization"] = "Bearer " + authToken };
        try
        {
            await _webSocketClient.ConnectAsync(url, headers, cancellationToken);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Connection failed: " + ex.Message);
            // The error comes before the status change, so a listener already knows the cause when
            // it hears that the connection is down. The rethrow then tells the caller as well.
            RaiseError("Connection Failed", ex.Message);
            RaiseStatus(false, "Connection Exception");
            throw;
        }
    }

    /// <summary>
    /// Sends one envelope with a fresh id. While the socket is not open it is queued (and goes out, under a new id,
    /// when the socket opens). With <paramref name="waitForAck"/> the send waits up to 10 scaled seconds for the
    /// service's "acked" of that id on that channel and fails with <see cref="TimeoutException"/> without one. A send
    /// that fails is reported to the caller and is not delivered later.
    /// </summary>
    public Task<ChatSendResult> SendMessageAsync(string channelId, string messageType, object payload, bool waitForAck = false,
        CancellationToken cancellationToken = default)
    {
        // This method is not async, so bad arguments throw at once, before anything is queued or
        // sent.
        if (string.IsNullOrEmpty(channelId)) throw new ArgumentException("The channel is required.", nameof(channelId));
        if (string.IsNullOrEmpty(messageType)) throw new ArgumentException("The message type is required.", nameof(messageType));
        ArgumentNullException.ThrowIfNull(payload);
        return SendAsync(channelId, messageType, payload, waitForAck, cancellationToken, fromQueue: false);
    }

    /// <summary>Closes the socket; failures are reported through the events, never thrown.</summary>
    public async Task DisconnectAsync()
    {
        // Nothing to close, so no event is raised either. After a normal close the status change
        // comes from the socket's close event; only a failing close raises it below.
        if (_webSocketClient.State is WebSocketState.Closed or WebSocketState.Closing) return;
        try
        {
            await _webSocketClient.CloseAsync();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Disconnection error - " + ex.Message);
            RaiseError("Disconnection Error", ex.Message);
            RaiseStatus(false, "Disconnection Exception");
        }
    }

    /// <summary>Starts sending the offline queue without waiting for it (the socket's open event does this too).</summary>
    public void ProcessPendingMessages() => _ = ProcessPendingMessagesAsync();

    public void Dispose()
    {
        if (_disposed) return;
        // Unsubscribing comes before closing, so the close that follows raises no events to
        // listeners of a client being disposed.
        _webSocketClient.OnOpen -= HandleSocketOpen;
        _webSocketClient.OnClose -= HandleSocketClose;
        _webSocketClient.OnError -= HandleSocketError;
        _webSocketClient.OnMessage -= HandleWebSocketMessage;
        if (_webSocketClient.State is WebSocketState.Open or WebSocketState.Connecting)
        {
            try
            {
                // Dispose cannot await the close, so a continuation reads the exception of a
                // failed one; otherwise it would surface as an unobserved task exception.
                _webSocketClient.CloseAsync().ContinueWith(static t => _ = t.Exception, CancellationToken.None,
                    TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
            catch (Exception)
            {
                // the socket is let go either way
            }
        }
        (_webSocketClient as IDisposable)?.Dispose();
        _pendingMessages.Clear();
        _disposed = true;
    }

    /// <summary>
    /// Shared by direct calls and the queue. fromQueue matters only when transmission fails: a
    /// queued message goes back into the queue, while a direct one is left to the caller, who gets
    /// the exception.
    /// </summary>
    private async Task<ChatSendResult> SendAsync(string channelId, string messageType, object payload, bool waitForAck,
        CancellationToken cancellationToken, bool fromQueue)
    {
        var id = Guid.NewGuid().ToString();
        // Read once, so the decision to queue and the choice of error below rest on the same
        // state.
        var state = _webSocketClient.State;
        if (state != WebSocketState.Open)
        {
            // waitForAck and the cancellation token are not stored: the caller gets Queued at
            // once, and the later send waits for no acknowledgement.
            _pendingMessages.Enqueue(new PendingMessage(channelId, messageType, payload, id));
            TaggedLog.Info(Tag, "WebSocket not open, message queued: " + messageType + " to " + channelId);
            if (_pendingMessages.Count > LargeQueueCount)
                TaggedLog.Info(Tag, $"Pending messages queue is large: {_pendingMessages.Count.ToString(CultureInfo.InvariantCulture)} messages");
            // Only a closed socket is reported as an error. While it is connecting or closing, the
            // message is queued without one.
            if (state == WebSocketState.Closed)
                RaiseError("Send Error", "Not connected to the server. Message queued for delivery after reconnection.");
            return ChatSendResult.Queued;
        }

        string json;
        try
        {
            // Serialising happens before the sending block below, so a queued payload that cannot
            // be turned into JSON is not queued again and cannot fail over and over.
            json = JsonConvert.SerializeObject(new OutgoingEnvelope(id, messageType, channelId, payload), _jsonSettings);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            TaggedLog.Error(Tag, "JSON Serialization Error - " + ex.Message);
            RaiseError("Serialization Error", ex.Message);
            throw;
        }
        TaggedLog.Info(Tag, "Sending " + messageType + " to " + channelId + " with ID: " + id);

        TaskCompletionSource<AckPayloadWrapper>? acknowledged = null;
        EventHandler<MessageAcknowledgedEventArgs>? ackHandler = null;
        if (waitForAck)
        {
            // The result is set from inside event dispatch. Asynchronous continuations keep the
            // waiting sender's code from running in the middle of it, ahead of the remaining
            // handlers.
            acknowledged = new TaskCompletionSource<AckPayloadWrapper>(TaskCreationOptions.RunContinuationsAsynchronously);
            var source = acknowledged;
            ackHandler = (_, e) =>
            {
                try
                {
                    TaggedLog.Info(Tag, "Received ack for channel " + e.ChannelId + ", client message ID: " + e.AckInfo?.SourceEventId + ", message ID: " + id);
                    // Both channel and id must match, as every waiting send hears every
                    // acknowledgement. With two sends waiting on one channel, each completes only
                    // on the SourceEventId equal to its own id.
                    if (e.ChannelId == channelId && e.AckInfo?.SourceEventId == id) source.TrySetResult(e.AckInfo);
                }
                catch (Exception ex)
                {
                    TaggedLog.Error(Tag, "Error in ack handler: " + ex.Message);
                }
            };
            // Subscribed before the frame leaves, so an acknowledgement that arrives while the
            // send is still being awaited is not missed.
            MessageAcknowledged += ackHandler;
        }
        bool timedOut = false;
        try
        {
            await _webSocketClient.SendTextAsync(json);
            if (acknowledged == null) return ChatSendResult.Sent(id);
            // The clock starts after the transport has taken the frame, so a slow send does not
            // use up the ten seconds.
            using var timeout = new GameTimeout(AcknowledgementTimeoutSeconds);
            // Either token ends the wait with the same exception type. The filter below tells them
            // apart: only a fired timeout without a cancelled caller becomes a TimeoutException,
            // so if both have happened it counts as cancellation.
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
            try
            {
                var ack = await acknowledged.Task.WaitAsync(wait.Token);
                TaggedLog.Info(Tag, "Successfully received ack for message ID: " + id);
                return ChatSendResult.Acknowledged(id, ack);
            }
            catch (OperationCanceledException) when (timeout.HasFired && !cancellationToken.IsCancellationRequested)
            {
                TaggedLog.Error(Tag, "Acknowledgment timed out for message ID: " + id);
                // Marks this timeout as the one raised here. A TimeoutException thrown by the
                // transport leaves the flag false and is handled as an ordinary send failure, with
                // an error event.
                timedOut = true;
                throw new TimeoutException("Server acknowledgment timed out");
            }
        }
        catch (TimeoutException) when (timedOut)
        {
            TaggedLog.Error(Tag, "Timeout waiting for acknowledgment for message ID: " + id);
            throw;
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Failed to send message - " + ex.Message);
            // Cancellation by the caller during the wait also lands here, so it raises the error
            // event before it is rethrown.
            RaiseError("Send Error", ex.Message);
            // the caller hears of the failure, so the message must not turn up later; only the queue's own sends go back
            if (fromQueue && ex is not OperationCanceledException)
                _pendingMessages.Enqueue(new PendingMessage(channelId, messageType, payload, id));
            throw;
        }
        finally
        {
            // Runs on success, timeout and failure alike; otherwise each waiting send would leave
            // a handler behind on the event.
            if (ackHandler != null) MessageAcknowledged -= ackHandler;
        }
    }

    private async Task ProcessPendingMessagesAsync()
    {
        // No await stands between this check and the next line, so on one thread two calls cannot
        // both pass. A call turned away loses nothing, because the running loop also picks up
        // entries added meanwhile.
        if (_processingPendingMessages) return;
        _processingPendingMessages = true;
        try
        {
            // The state is checked again before each entry. If the socket drops midway, the rest
            // stays queued for the next open.
            while (_pendingMessages.Count > 0 && _webSocketClient.State == WebSocketState.Open)
            {
                var entry = _pendingMessages.Dequeue();
                TaggedLog.Info(Tag, "Sending queued message: " + entry.MessageType + " to " + entry.ChannelId);
                try
                {
                    await SendAsync(entry.ChannelId, entry.MessageType, entry.Payload, false, CancellationToken.None, fromQueue: true);
                }
                catch (OperationCanceledException)
                {
                    // SendAsync does not put a cancelled entry back, so it is done here, at the
                    // end of the queue. The loop then stops instead of trying again at once.
                    _pendingMessages.Enqueue(entry);
                    break;
                }
                catch (Exception ex)
                {
                    // An entry whose transmission failed is already back at the end of the queue,
                    // behind the others, and is tried again after the pause while the socket stays
                    // open.
                    TaggedLog.Error(Tag, "Error sending queued message: " + ex.Message);
                }
                // Skips the pause after the last entry: three queued messages that all go out take
                // two pauses, 0.1 scaled seconds, and a single one takes none.
                if (_pendingMessages.Count == 0) break;
                await ChatClock.Delay(QueuedSendSpacingSeconds, CancellationToken.None);
            }
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error processing pending messages: " + ex.Message);
        }
        finally
        {
            _processingPendingMessages = false;
        }
    }

    private void HandleSocketOpen()
    {
        // Listeners hear of the connection before the queue starts to drain, so a message sent
        // from such a listener goes out ahead of the queued ones.
        RaiseStatus(true, "");
        _ = ProcessPendingMessagesAsync();
    }

    private void HandleSocketClose(string reason) => RaiseStatus(false, reason);

    private void HandleSocketError(string message)
    {
        RaiseError("WebSocket Error", message);
        // In the closed and closing states the status change is left to the close event; in any
        // other state it is raised here.
        if (_webSocketClient.State is not (WebSocketState.Closed or WebSocketState.Closing)) RaiseStatus(false, "WebSocket Error Occurred");
    }

    private void HandleWebSocketMessage(byte[] data)
    {
        if (data == null || data.Length == 0)
        {
            TaggedLog.Error(Tag, "Received empty message");
            return;
        }
        IncomingMessageWrapper? wrapper;
        try
        {
            // Math.Min keeps the range inside short frames: the two bytes of "{}" are logged as
            // 7B-7D, where a fixed ten would throw.
            TaggedLog.Info(Tag, "Received message bytes (first 10): " + BitConverter.ToString(data, 0, Math.Min(10, data.Length)));
            var text = Encoding.UTF8.GetString(data);
            // Cheap test for a JSON object before parsing. An array, plain text or an object
            // followed by a line break is logged and dropped without an error event.
            if (!(text.StartsWith('{') && text.EndsWith('}')))
            {
                TaggedLog.Error(Tag, "Received non-JSON message: " + ChatText.Cut(text, 50, 47));
                return;
            }
            TaggedLog.Info(Tag, "Received: " + ChatText.Cut(text, 200, 197));
            wrapper = JsonConvert.DeserializeObject<IncomingMessageWrapper>(text, _jsonSettings);
            if (wrapper == null)
            {
                TaggedLog.Error(Tag, "Received message with invalid format");
                return;
            }
            // With the channel check below, this guarantees the non-empty type and channel that
            // ProcessMessageByType relies on without testing again.
            if (string.IsNullOrEmpty(wrapper.Type))
            {
                TaggedLog.Error(Tag, "Received message with missing type");
                return;
            }
            if (string.IsNullOrEmpty(wrapper.Channel))
            {
                TaggedLog.Error(Tag, "Received message with missing channel");
                return;
            }
        }
        catch (JsonException ex)
        {
            TaggedLog.Error(Tag, "JSON Deserialization Error - " + ex.Message);
            RaiseError("Message Parse Error", ex.Message);
            return;
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error handling received message - " + ex.Message);
            RaiseError("Message Handling Error", ex.Message);
            return;
        }
        var failure = "Error processing message of type " + wrapper.Type + ": ";
        try
        {
            // Outside the parsing block, so a payload that does not fit its type is logged with
            // the message type and raises no error event.
            ProcessMessageByType(wrapper, JsonSerializer.Create(_jsonSettings), failure);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, failure + ex.Message);
        }
    }

    private void ProcessMessageByType(IncomingMessageWrapper wrapper, JsonSerializer serializer, string failure)
    {
        var channel = wrapper.Channel!;
        var payload = wrapper.Payload;
        // Case is ignored, and the invariant culture keeps that true everywhere: under Turkish
        // rules "DENIED" would get a dotless i and miss its case.
        switch (wrapper.Type!.ToLowerInvariant())
        {
            case "message_created":
                if (Read<MessageContentPayload>(payload, serializer) is { } created)
                    Raise(MessageCreated, new MessageCreatedEventArgs { ChannelId = channel, Message = created }, failure);
                break;
            case "message_updated":
                if (Read<MessageContentPayload>(payload, serializer) is { } updated)
                    Raise(MessageUpdated, new MessageUpdatedEventArgs { ChannelId = channel, Message = updated }, failure);
                break;
            case "message_deleted":
                if (Read<DeletedMessagePayload>(payload, serializer) is { } deleted)
                    Raise(MessageDeleted, new MessageDeletedEventArgs { ChannelId = channel, DeletionInfo = deleted }, failure);
                break;
            case "acked":
                if (Read<AckPayloadWrapper>(payload, serializer) is { } ack) HandleAckMessage(channel, ack, serializer, failure);
                break;
            case "denied":
                if (Read<DeniedPayload>(payload, serializer) is { } denied)
                    Raise(RequestDenied, new RequestDeniedEventArgs { ChannelId = channel, DenialInfo = denied }, failure);
                break;
            default:
                TaggedLog.Info(Tag, "Received unhandled message type: " + wrapper.Type);
                break;
        }
    }

    /// <summary>A history answer goes to <see cref="HistoryReceived"/> and never completes an acknowledgement wait.</summary>
    private void HandleAckMessage(string channel, AckPayloadWrapper ack, JsonSerializer serializer, string failure)
    {
        if (string.Equals(ack.PayloadType, HistoryDeliveredType, StringComparison.OrdinalIgnoreCase))
        {
            if (Read<HistoryDeliveredPayload>(ack.Payload, serializer) is { } history)
                Raise(HistoryReceived, new HistoryReceivedEventArgs { ChannelId = channel, History = history, SourceEventId = ack.SourceEventId }, failure);
            return;
        }
        Raise(MessageAcknowledged, new MessageAcknowledgedEventArgs { ChannelId = channel, AckInfo = ack }, "Error invoking MessageAcknowledged: ");
    }

    /// <summary>
    /// A missing payload gives null, and the callers then raise no event for that message.
    /// </summary>
    private static T? Read<T>(JObject? payload, JsonSerializer serializer) where T : class => payload?.ToObject<T>(serializer);

    private void RaiseStatus(bool isConnected, string reason) =>
        Raise(ConnectionStatusChanged, new ConnectionStatusEventArgs { IsConnected = isConnected, Reason = reason },
            "Error in ConnectionStatusChanged handler: ");

    private void RaiseError(string title, string message) =>
        Raise(ErrorOccurred, new ErrorEventArgs { Title = title, Message = message }, "Error in ErrorOccurred handler: ");

    /// <summary>Each handler on its own: one that throws is logged and the others still hear the event.</summary>
    private void Raise<T>(EventHandler<T>? handlers, T args, string failurePrefix)
    {
        if (handlers == null) return;
        // The invocation list is a snapshot, so a handler may unsubscribe while the event is being
        // raised without disturbing the loop.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((EventHandler<T>)handler)(this, args); }
            catch (Exception ex) { TaggedLog.Error(Tag, failurePrefix + ex.Message); }
        }
    }

    private readonly record struct PendingMessage(string ChannelId, string MessageType, object Payload, string MessageId);
}
