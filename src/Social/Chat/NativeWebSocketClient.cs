using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using OrvastiSocial.Transport;
using PlatformState = System.Net.WebSockets.WebSocketState;

namespace OrvastiSocial.Chat;

/// <summary>
/// The chat's websocket over the platform's <see cref="ClientWebSocket"/>. Each connect builds a fresh platform
/// socket and, once open, starts one receive loop that joins fragments into whole messages and turns a close frame,
/// a read failure or its own end into exactly one <see cref="OnClose"/>. A send or a closing handshake that the peer
/// leaves hanging is cut after <see cref="PeerTimeoutSeconds"/>. Continuations resume on the caller's
/// synchronisation context (the game's main thread). <see cref="State"/> is guarded by the one lock of the chat.
/// </summary>
public sealed class NativeWebSocketClient : IWebSocketClient, IDisposable
{
    private const string Tag = "NativeWebSocketClient";

    /// <summary>Bytes of one read.</summary>
    public const int ReceiveBufferSize = 8192;

    /// <summary>The platform socket's own receive and send buffers.</summary>
    public const int SocketBufferSize = 65536;

    /// <summary>Largest message a peer may send; a longer one ends the connection with 1009.</summary>
    public const int MaxMessageBytes = 1024 * 1024;

    public const string ClientCloseDescription = "Client closed connection";

    /// <summary>
    /// Seconds of frame time (unscaled) a send or a closing handshake may wait on the peer. A peer that stops reading,
    /// or never answers a close, would hold either for ever; past this the connection is cut.
    /// </summary>
    public const float PeerTimeoutSeconds = 10f;

    /// <summary>First byte of a binary message some servers send in place of a ping control frame.</summary>
    private const byte StrayPingByte = 0x89;

    private ClientWebSocket? _webSocket;
    private WebSocketState _state = WebSocketState.Closed;
    private readonly Lock _stateLock = new();
    private CancellationTokenSource? _receiveCts;
    private readonly MemoryStream _messageBuffer = new();

    public event Action? OnOpen;
    public event Action<string>? OnClose;
    public event Action<string>? OnError;
    public event Action<byte[]>? OnMessage;

    public WebSocketState State
    {
        get
        {
            lock (_stateLock) return _state;
        }
    }

    public async Task ConnectAsync(string url, IReadOnlyDictionary<string, string> headers, CancellationToken cancellationToken = default)
    {
        TaggedLog.Info(Tag, "ConnectAsync called with URL: " + ChatText.WithoutQuery(url));
        lock (_stateLock)
        {
            if (_state is WebSocketState.Open or WebSocketState.Connecting) return;
            _state = WebSocketState.Connecting;
        }
        if (_webSocket != null)
        {
            try { _webSocket.Dispose(); }
            catch (Exception ex) { TaggedLog.Info(Tag, "Non-critical error disposing old WebSocket: " + ex.Message); }
            _webSocket = null;
        }
        try
        {
            var socket = new ClientWebSocket();
            _webSocket = socket;
            socket.Options.SetBuffer(SocketBufferSize, SocketBufferSize);
            if (headers != null)
                foreach (var (name, value) in headers) socket.Options.SetRequestHeader(name, value);
            // the token bounds a handshake that never finishes; cancelling it aborts the platform socket
            await socket.ConnectAsync(new Uri(url, UriKind.Absolute), cancellationToken);
            lock (_stateLock) _state = WebSocketState.Open;
            Raise(OnOpen, "Error in OnOpen handler: ");
            _receiveCts?.Dispose();
            var receive = new CancellationTokenSource();
            _receiveCts = receive;
            _ = ReceiveLoopAsync(socket, receive.Token);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Connection failed: " + ex.Message);
            lock (_stateLock) _state = WebSocketState.Closed;
            Raise(OnError, "Connection Failed: " + ex.Message, "Error in OnError handler: ");
        }
    }

    public async Task SendTextAsync(string data)
    {
        var socket = _webSocket;
        if (socket == null || socket.State != PlatformState.Open)
            throw new InvalidOperationException("WebSocket is not open. State: " + (socket?.State.ToString() ?? "null"));
        try
        {
            using var bound = new GameTimeout(PeerTimeoutSeconds, unscaled: true);
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(data ?? ""), WebSocketMessageType.Text, true, bound.Token);
            }
            catch (OperationCanceledException) when (bound.HasFired)
            {
                throw new TimeoutException(PeerSilence("did not take the message"));
            }
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Send error: " + ex.Message);
            Raise(OnError, "Send Error: " + ex.Message, "Error in OnError handler: ");
            throw;
        }
    }

    public async Task CloseAsync()
    {
        var socket = _webSocket;
        if (socket == null || IsFinished(socket))
        {
            lock (_stateLock) _state = WebSocketState.Closed;
            return;
        }
        lock (_stateLock)
        {
            if (_state is WebSocketState.Closed or WebSocketState.Closing) return;
            _state = WebSocketState.Closing;
        }
        try
        {
            TaggedLog.Info(Tag, "Closing WebSocket...");
            if (_receiveCts is { IsCancellationRequested: false } receive) receive.Cancel();
            if (socket.State == PlatformState.Open) await CloseBoundedAsync(socket, WebSocketCloseStatus.NormalClosure, ClientCloseDescription);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Close error: " + ex.Message);
            Raise(OnError, "Close Error: " + ex.Message, "Error in OnError handler: ");
        }
        finally
        {
            // a connect made while the handshake ran owns the state and the socket now
            if (ReferenceEquals(_webSocket, socket))
            {
                lock (_stateLock) _state = WebSocketState.Closed;
                _webSocket = null;
            }
            socket.Dispose();
            TaggedLog.Info(Tag, "CloseAsync finished");
        }
    }

    /// <summary>Releases the socket and the receive loop without any event; <see cref="State"/> stays as it is.</summary>
    public void Dispose()
    {
        TaggedLog.Info(Tag, "Dispose called");
        try
        {
            if (_receiveCts != null)
            {
                _receiveCts.Cancel();
                _receiveCts.Dispose();
                _receiveCts = null;
            }
            if (_webSocket != null)
            {
                _webSocket.Dispose();
                _webSocket = null;
            }
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error in Dispose: " + ex.Message);
        }
    }

    /// <summary>
    /// Reads the connection of <paramref name="socket"/> until it ends. Reads take no cancellation: cancelling a
    /// platform read aborts the socket, which would cut the closing handshake short. A close or dispose from this
    /// side cancels <paramref name="token"/> and ends the pending read through the socket itself.
    /// </summary>
    private async Task ReceiveLoopAsync(ClientWebSocket socket, CancellationToken token)
    {
        var buffer = new byte[ReceiveBufferSize];
        _messageBuffer.SetLength(0);
        bool midMessage = false, discarding = false;
        try
        {
            while (!token.IsCancellationRequested && socket.State == PlatformState.Open)
            {
                WebSocketReceiveResult result;
                try
                {
                    result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer), CancellationToken.None);
                }
                catch (Exception ex)
                {
                    if (token.IsCancellationRequested) break;
                    if (ex is WebSocketException)
                    {
                        TaggedLog.Info(Tag, "WebSocket error: " + ex.Message);
                        await HandleCloseAsync(socket, "WebSocket error: " + ex.Message);
                    }
                    else
                    {
                        TaggedLog.Error(Tag, "Error during receive: " + ex.Message);
                        await HandleCloseAsync(socket, "Error: " + ex.Message);
                    }
                    break;
                }
                if (token.IsCancellationRequested) break;

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    var name = CloseStatusName(result.CloseStatus);
                    TaggedLog.Info(Tag, "Received close frame: " + name);
                    await HandleCloseAsync(socket, name.Length > 0 ? name : "Connection closed by server");
                    break;
                }

                bool first = !midMessage;
                midMessage = !result.EndOfMessage;
                if (first && result.MessageType == WebSocketMessageType.Binary && result.Count > 0 && buffer[0] == StrayPingByte)
                {
                    TaggedLog.Info(Tag, "Received ping frame (unexpected)");
                    discarding = true;
                }
                if (discarding)
                {
                    // the rest of a discarded message is not the start of the next one
                    if (result.EndOfMessage) discarding = false;
                    continue;
                }
                if (_messageBuffer.Length + result.Count > MaxMessageBytes)
                {
                    TaggedLog.Error(Tag, $"Received a message over {MaxMessageBytes.ToString(CultureInfo.InvariantCulture)} bytes; closing the connection");
                    _messageBuffer.SetLength(0);
                    await HandleCloseAsync(socket, CloseStatusName(WebSocketCloseStatus.MessageTooBig), WebSocketCloseStatus.MessageTooBig, "Message too big");
                    break;
                }
                _messageBuffer.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage) continue;
                var message = _messageBuffer.ToArray();
                _messageBuffer.SetLength(0);
                Raise(OnMessage, message, "Error in OnMessage handler: ");
            }
        }
        catch (OperationCanceledException)
        {
            TaggedLog.Info(Tag, "Receive operation cancelled");
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error in receive loop: " + ex.Message);
            Raise(OnError, "Receive Error: " + ex.Message, "Error in OnError handler: ");
        }
        // a loop whose socket a newer connect replaced leaves that connection alone
        if (ReferenceEquals(_webSocket, socket) && !IsFinished(socket))
            await HandleCloseAsync(socket, "Receive loop ended");
    }

    /// <summary>The one source of <see cref="OnClose"/>: at most once per connection, then the closing handshake.</summary>
    private async Task HandleCloseAsync(ClientWebSocket socket, string reason,
        WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure, string description = ClientCloseDescription)
    {
        lock (_stateLock)
        {
            if (_state == WebSocketState.Closed) return;
            _state = WebSocketState.Closed;
        }
        TaggedLog.Info(Tag, "Handling connection close: " + reason);
        Raise(OnClose, reason, "Error in OnClose handler: ");
        if (socket.State is PlatformState.Open or PlatformState.CloseReceived)
        {
            try { await CloseBoundedAsync(socket, status, description); }
            catch (Exception ex) { TaggedLog.Info(Tag, "Non-critical error closing WebSocket: " + ex.Message); }
        }
    }

    /// <summary>The closing handshake, cut short (the platform socket aborted) when the peer does not answer in time.</summary>
    private static async Task CloseBoundedAsync(ClientWebSocket socket, WebSocketCloseStatus status, string description)
    {
        using var bound = new GameTimeout(PeerTimeoutSeconds, unscaled: true);
        try
        {
            await socket.CloseAsync(status, description, bound.Token);
        }
        catch (OperationCanceledException) when (bound.HasFired)
        {
            throw new TimeoutException(PeerSilence("did not answer the close"));
        }
    }

    private static string PeerSilence(string what) =>
        $"the peer {what} within {PeerTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s; the connection is cut";

    /// <summary>The name of a close code; empty for none (the platform reads a close frame without a code as 1000).</summary>
    public static string CloseStatusName(WebSocketCloseStatus? status) => status switch
    {
        null => "",
        WebSocketCloseStatus.NormalClosure => "NormalClosure",
        WebSocketCloseStatus.EndpointUnavailable => "EndpointUnavailable",
        WebSocketCloseStatus.ProtocolError => "ProtocolError",
        WebSocketCloseStatus.InvalidMessageType => "InvalidMessageType",
        WebSocketCloseStatus.Empty => "Empty",
        WebSocketCloseStatus.InvalidPayloadData => "InvalidPayloadData",
        WebSocketCloseStatus.PolicyViolation => "PolicyViolation",
        WebSocketCloseStatus.MessageTooBig => "MessageTooBig",
        WebSocketCloseStatus.MandatoryExtension => "MandatoryExtension",
        WebSocketCloseStatus.InternalServerError => "InternalServerError",
        _ => ((int)status.Value).ToString(CultureInfo.InvariantCulture),
    };

    private static bool IsFinished(ClientWebSocket socket) => socket.State is PlatformState.Closed or PlatformState.Aborted;

    private static void Raise(Action? handlers, string failurePrefix)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception ex) { TaggedLog.Error(Tag, failurePrefix + ex.Message); }
        }
    }

    private static void Raise<T>(Action<T>? handlers, T argument, string failurePrefix)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T>)handler)(argument); }
            catch (Exception ex) { TaggedLog.Error(Tag, failurePrefix + ex.Message); }
        }
    }
}
