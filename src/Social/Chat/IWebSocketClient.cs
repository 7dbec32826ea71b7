namespace OrvastiSocial.Chat;

/// <summary>The chat transport's own view of its connection (not the platform socket's state).</summary>
public enum WebSocketState
{
    Connecting = 0,
    Open = 1,
    Closing = 2,
    Closed = 3,
}

/// <summary>
/// One client websocket as the chat protocol client sees it: it moves strings and bytes and reports what happened
/// to the connection. Handlers may be added and removed from any thread.
/// </summary>
public interface IWebSocketClient
{
    /// <summary>The socket is open.</summary>
    event Action? OnOpen;

    /// <summary>The connection ended; raised once per connection.</summary>
    event Action<string>? OnClose;

    /// <summary>A failure the transport has already dealt with.</summary>
    event Action<string>? OnError;

    /// <summary>One whole received message, its fragments joined.</summary>
    event Action<byte[]>? OnMessage;

    WebSocketState State { get; }

    /// <summary>
    /// Opens a connection with the given handshake headers. A failed connect completes normally and reports through
    /// <see cref="OnError"/>; <paramref name="cancellationToken"/> abandons a handshake that does not finish.
    /// </summary>
    Task ConnectAsync(string url, IReadOnlyDictionary<string, string> headers, CancellationToken cancellationToken = default);

    /// <summary>Closes the connection from this side, never waiting for ever on the peer; it does not raise <see cref="OnClose"/> itself.</summary>
    Task CloseAsync();

    /// <summary>Sends one text message; fails when the socket is not open, or when the peer takes nothing for too long.</summary>
    Task SendTextAsync(string data);
}
