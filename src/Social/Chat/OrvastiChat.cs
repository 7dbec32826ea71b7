using System.Globalization;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace OrvastiSocial.Chat;

/// <summary>
/// The one connection of the team chat: it makes the websocket and the protocol client once, connects them with a
/// signed access token, bounds every attempt to 15 seconds of game time, announces each connection change on
/// <see cref="OnConnectionStatusChanged"/>, and after a lost or failed connection reconnects in the background with
/// growing delays (2, 4, 8, 16 and 30 scaled seconds, five attempts), again whenever the internet connection comes
/// back. Static state of the run on the main thread, without locks; a new game host starts it over. The access
/// token never reaches a log line.
/// </summary>
public static class OrvastiChat
{
    private const string Tag = "OrvastiChat";

    public const int MaxReconnectionAttempts = 5;
    public const int ReconnectionBaseDelayMs = 2000;
    public const int ReconnectionMaxDelayMs = 30000;

    /// <summary>Scaled seconds one connection attempt may take.</summary>
    public const float ConnectTimeoutSeconds = 15f;

    /// <summary>The socket's path below the chat endpoint.</summary>
    public const string SocketPath = "/ws/es";

    private static ChatClient? _chatClientInstance;
    private static IWebSocketClient? _nativeClientInstance;
    private static bool _isInitialized;
    private static bool _isConnecting;
    private static CancellationTokenSource? _connectionCts;
    private static readonly StaticEvent<Action<bool>> ConnectionStatusChanged = new("OrvastiChat.OnConnectionStatusChanged");
    private static bool _isAttemptingReconnection;
    private static int _reconnectionAttempts;
    private static CancellationTokenSource? _reconnectionCts;
    private static bool _explicitDisconnect;

    static OrvastiChat()
    {
        GameHost.Resetting += Reset;
    }

    /// <summary>Raised with <see cref="IsConnected"/> of every connection change, before reconnection reacts to it.</summary>
    public static event Action<bool>? OnConnectionStatusChanged
    {
        add => ConnectionStatusChanged.Add(value);
        remove => ConnectionStatusChanged.Remove(value);
    }

    /// <summary>The protocol client, once the chat is initialised.</summary>
    public static ChatClient? Client => _chatClientInstance;

    public static bool IsInitialized => _isInitialized;
    public static bool IsConnected => ConnectionState == WebSocketState.Open;
    public static bool IsAttemptingReconnection => _isAttemptingReconnection;

    public static WebSocketState ConnectionState => _chatClientInstance?.ConnectionState ?? WebSocketState.Closed;

    /// <summary>
    /// Connects unless the chat is open (true at once) or a connect is under way (false at once). True when the socket
    /// is open at the end; never throws. A failed attempt starts the reconnection loop, except when the chat cannot
    /// be signed for (no game secret, game id or user id) or the player has no social id yet.
    /// </summary>
    public static Task<bool> ConnectAsync() => ConnectCoreAsync(fromLoop: false);

    private static async Task<bool> ConnectCoreAsync(bool fromLoop)
    {
        TaggedLog.Info(Tag, "ConnectAsync called");
        var credentials = PublisherSdk.Services.Credentials;
        if (MissingForToken(credentials) is { } missing)
        {
            TaggedLog.Error(Tag, "ConnectAsync: The chat stays off: " + missing);
            return false;
        }
        if (!_isInitialized)
        {
            TaggedLog.Info(Tag, "ConnectAsync: Not initialized, initializing now");
            InitializeWebSocket();
            if (!_isInitialized)
            {
                TaggedLog.Error(Tag, "ConnectAsync: Initialization failed");
                return false;
            }
        }
        _explicitDisconnect = false;
        if (!_isAttemptingReconnection)
        {
            _reconnectionCts?.Cancel();
            _reconnectionAttempts = 0;
        }
        if (_isConnecting)
        {
            TaggedLog.Info(Tag, "ConnectAsync: Connection already in progress.");
            return false;
        }
        if (ConnectionState == WebSocketState.Open)
        {
            TaggedLog.Info(Tag, "ConnectAsync: Already connected.");
            return true;
        }

        _isConnecting = true;
        _connectionCts?.Cancel();
        _connectionCts?.Dispose();
        var connection = new CancellationTokenSource();
        _connectionCts = connection;
        bool connected = false, retry = false;
        try
        {
            string url, token;
            GameTimeout timeout;
            try
            {
                var player = Social.Instance.GetPlayer();
                if (player == null)
                {
                    TaggedLog.Error(Tag, "ConnectAsync: Player not available.");
                    throw new ConnectionException("Player not available for ConnectAsync.");
                }
                if (string.IsNullOrEmpty(player.socialId))
                {
                    TaggedLog.Error(Tag, "ConnectAsync: Player social ID is empty.");
                    throw new ConnectionException("Player social ID is empty for ConnectAsync.");
                }
                token = JwtHelper.GenerateJwtToken(credentials.UserId!, credentials.GameId!, credentials.GameSecret!);
                url = ChatUrl(player.socialId, token);
                TaggedLog.Info(Tag, "Connecting to WebSocket: " + ChatText.WithoutQuery(url));
                timeout = new GameTimeout(ConnectTimeoutSeconds);
            }
            catch (Exception ex)
            {
                TaggedLog.Error(Tag, "ConnectAsync: Pre-connection error: " + ex.Message);
                return false;
            }

            using (timeout)
            using (var attempt = CancellationTokenSource.CreateLinkedTokenSource(connection.Token, timeout.Token))
            {
                try
                {
                    await ConnectInternalAsync(url, token, attempt.Token);
                    if (ConnectionState == WebSocketState.Open)
                    {
                        TaggedLog.Info(Tag, "ConnectAsync: Connection successful.");
                        connected = true;
                    }
                    else
                    {
                        TaggedLog.Error(Tag, $"ConnectAsync: ConnectInternalAsync completed but state is {ConnectionState}.");
                        retry = true;
                    }
                }
                catch (OperationCanceledException ex)
                {
                    if (timeout.HasFired) TaggedLog.Error(Tag, "ConnectAsync: Connection attempt timed out.");
                    else if (connection.IsCancellationRequested) TaggedLog.Info(Tag, "ConnectAsync: Connection attempt cancelled by system/caller.");
                    else TaggedLog.Error(Tag, "ConnectAsync: Connection attempt cancelled: " + ex.Message);
                    retry = true;
                }
                catch (Exception ex)
                {
                    TaggedLog.Error(Tag, "ConnectAsync: Error during connection attempt: " + ex.Message + " - " + ex.StackTrace);
                    retry = true;
                }
            }
        }
        finally
        {
            _isConnecting = false;
        }
        // the loop counts its own failures; a failed connect from outside starts it, so the chat does not stay down
        if (retry && !fromLoop && _isInitialized && !_isAttemptingReconnection && !_explicitDisconnect && ConnectionState != WebSocketState.Open)
        {
            TaggedLog.Info(Tag, "Connection attempt failed. Initiating reconnection process.");
            BeginReconnection();
        }
        return connected;
    }

    /// <summary>
    /// Connects the client and waits for its first status report. The token bounds the handshake itself too, so a
    /// host that never answers the upgrade leaves the socket closed rather than connecting for ever.
    /// </summary>
    private static async Task ConnectInternalAsync(string url, string token, CancellationToken cancellation)
    {
        var client = _chatClientInstance!;
        var reported = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        string? reason = null;
        EventHandler<ConnectionStatusEventArgs>? once = null;
        once = (_, e) =>
        {
            client.ConnectionStatusChanged -= once;
            reason = e.Reason;
            reported.TrySetResult(e.IsConnected);
        };
        client.ConnectionStatusChanged += once;
        try
        {
            await client.ConnectAsync(url, token, cancellation);
            if (!await reported.Task.WaitAsync(cancellation))
                throw new ConnectionException($"ConnectInternalAsync: WebSocket connection failed. Reason from ChatClient: {reason}");
            TaggedLog.Info(Tag, "ConnectInternalAsync: Connection reported as successful by ChatClient.");
        }
        finally
        {
            client.ConnectionStatusChanged -= once;
        }
    }

    private static void InitializeWebSocket()
    {
        TaggedLog.Info(Tag, "Initialize called");
        if (_isInitialized)
        {
            TaggedLog.Info(Tag, "Already initialized");
            return;
        }
        if (_isConnecting || _isAttemptingReconnection)
        {
            TaggedLog.Info(Tag, "Initialization, connection, or reconnection already in progress");
            return;
        }
        _explicitDisconnect = false;
        try
        {
            TaggedLog.Info(Tag, "Creating WebSocket client instance...");
            var native = new NativeWebSocketClient();
            _nativeClientInstance = native;
            native.OnError += HandleNativeError;
            TaggedLog.Info(Tag, "Creating ChatClient instance...");
            var client = new ChatClient(native);
            _chatClientInstance = client;
            client.ConnectionStatusChanged += HandleChatClientConnectionStatusChanged;
            client.ErrorOccurred += HandleChatClientError;
            InternetConnection.OnChanged += HandleInternetConnectionChanged;
            _isInitialized = true;
            TaggedLog.Info(Tag, "Initialized successfully");
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Initialization failed: " + ex.Message);
            TaggedLog.Info(Tag, "Cleaning up resources");
            ReleaseClient();
        }
    }

    private static void HandleChatClientConnectionStatusChanged(object? sender, ConnectionStatusEventArgs e)
    {
        TaggedLog.Info(Tag, $"HandleChatClientConnectionStatusChanged: IsConnected={e.IsConnected}, Reason='{e.Reason}'. Current State: {ConnectionState}, ExplicitDisconnect: {_explicitDisconnect}");
        var handlers = ConnectionStatusChanged.Handlers;
        if (handlers != null)
            foreach (var handler in handlers.GetInvocationList())
            {
                try { ((Action<bool>)handler)(e.IsConnected); }
                catch (Exception ex) { TaggedLog.Error(Tag, "Error in OnConnectionStatusChanged handler: " + ex.Message); }
            }

        if (e.IsConnected)
        {
            _isAttemptingReconnection = false;
            _reconnectionAttempts = 0;
            _reconnectionCts?.Cancel();
            TaggedLog.Info(Tag, "Connection established. Reconnection process reset.");
        }
        else if (_isInitialized && !_isConnecting && !_isAttemptingReconnection && !_explicitDisconnect)
        {
            TaggedLog.Info(Tag, "Connection lost. Initiating reconnection process due to ChatClient status change.");
            BeginReconnection();
        }
        else
        {
            TaggedLog.Info(Tag, $"Skipping reconnection. Initialized={_isInitialized}, Connecting={_isConnecting}, AttemptingRec={_isAttemptingReconnection}, ExplicitDisc={_explicitDisconnect}");
        }
    }

    /// <summary>After the loop gave up (or before it began), a connection that comes back brings the chat back.</summary>
    private static void HandleInternetConnectionChanged(bool connected)
    {
        if (!connected || !_isInitialized || _isConnecting || _isAttemptingReconnection || _explicitDisconnect) return;
        if (ConnectionState == WebSocketState.Open) return;
        TaggedLog.Info(Tag, "Internet connection is back. Initiating reconnection process.");
        BeginReconnection();
    }

    private static void BeginReconnection()
    {
        _reconnectionAttempts = 0;
        _isAttemptingReconnection = true;
        _ = StartReconnectionLoopAsync();
    }

    private static async Task StartReconnectionLoopAsync()
    {
        _reconnectionCts?.Cancel();
        var loop = new CancellationTokenSource();
        _reconnectionCts = loop;
        var token = loop.Token;
        TaggedLog.Info(Tag, "Starting Reconnection Loop.");
        try
        {
            while (_reconnectionAttempts < MaxReconnectionAttempts && !token.IsCancellationRequested)
            {
                if (IsConnected || _explicitDisconnect || _isConnecting)
                {
                    TaggedLog.Info(Tag, $"Reconnection loop stopping: Open={IsConnected}, ExplicitDisconnect={_explicitDisconnect}, IsConnecting={_isConnecting}");
                    break;
                }
                int attempt = ++_reconnectionAttempts;
                int delay = ReconnectionDelayMs(attempt);
                TaggedLog.Info(Tag, $"Reconnection attempt {attempt}/{MaxReconnectionAttempts}. Waiting {delay.ToString(CultureInfo.InvariantCulture)}ms.");
                await ChatClock.Delay(delay / 1000f, token);
                if (token.IsCancellationRequested || IsConnected || _explicitDisconnect || _isConnecting)
                {
                    TaggedLog.Info(Tag, $"Reconnection loop stopping after delay: Cancelled={token.IsCancellationRequested}, Open={IsConnected}, ExplicitDisconnect={_explicitDisconnect}, IsConnecting={_isConnecting}");
                    break;
                }
                TaggedLog.Info(Tag, $"Reconnection Loop: Attempting ConnectAsync (attempt {attempt}).");
                if (await ConnectCoreAsync(fromLoop: true))
                {
                    TaggedLog.Info(Tag, "Reconnection Loop: ConnectAsync reported success.");
                    break;
                }
                TaggedLog.Info(Tag, $"Reconnection Loop: ConnectAsync attempt {attempt} failed.");
            }
        }
        catch (OperationCanceledException)
        {
            TaggedLog.Info(Tag, "Reconnection delay task was cancelled.");
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error in reconnection loop: " + ex.Message);
        }
        finally
        {
            // a newer loop owns the flag and the count now
            if (ReferenceEquals(_reconnectionCts, loop))
            {
                _reconnectionCts = null;
                _isAttemptingReconnection = false;
                if (_reconnectionAttempts >= MaxReconnectionAttempts)
                    TaggedLog.Error(Tag, "Max reconnection attempts reached. Stopping reconnection process.");
            }
            loop.Dispose();
        }
    }

    /// <summary>2000 ms doubled for every attempt after the first, at most 30000 ms.</summary>
    public static int ReconnectionDelayMs(int attempt) =>
        (int)Math.Min((long)ReconnectionBaseDelayMs << Math.Clamp(attempt - 1, 0, 30), ReconnectionMaxDelayMs);

    private static void HandleNativeError(string message) => TaggedLog.Error(Tag, "Native WebSocket error: " + message);

    private static void HandleChatClientError(object? sender, ErrorEventArgs e) =>
        TaggedLog.Error(Tag, $"ChatClient Error: {e.Title} - {e.Message}. Current State: {ConnectionState}");

    private static string? MissingForToken(OrvastiCredentials credentials) =>
        credentials.GameSecret == null ? $"no game secret is configured (set {OrvastiCredentials.GameSecretVariable} or \"game_secret\" in {OrvastiCredentials.FileName})"
        : credentials.GameId == null ? $"no game id is configured (set {OrvastiCredentials.GameIdVariable} or \"game_id\" in {OrvastiCredentials.FileName})"
        : credentials.UserId == null ? $"no user id is known (set {OrvastiCredentials.UserIdVariable})"
        : null;

    /// <summary>
    /// The chat endpoint of the session's environment, the socket's path, the social id and the token. Both are
    /// escaped for the query, so an id cannot add parameters of its own (a plain id and a token read the same).
    /// </summary>
    private static string ChatUrl(string socialId, string token)
    {
        var table = Social.Instance.SocialConfig.orvastiEnvironment == OrvastiEnvironment.Production ? SocialConst.Table : SocialConstDev.Table;
        var endpoint = table.ChatEp;
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeWs && uri.Scheme != Uri.UriSchemeWss))
            throw new ConnectionException($"No chat host is configured (the chat endpoint is \"{endpoint}\").");
        return endpoint + SocketPath + "?social_id=" + Uri.EscapeDataString(socialId) + "&token=" + Uri.EscapeDataString(token);
    }

    private static void ReleaseClient()
    {
        InternetConnection.OnChanged -= HandleInternetConnectionChanged;
        if (_nativeClientInstance != null) _nativeClientInstance.OnError -= HandleNativeError;
        if (_chatClientInstance != null)
        {
            _chatClientInstance.ConnectionStatusChanged -= HandleChatClientConnectionStatusChanged;
            _chatClientInstance.ErrorOccurred -= HandleChatClientError;
            _chatClientInstance.Dispose();
            _chatClientInstance = null;
        }
        _nativeClientInstance = null;
        _isInitialized = false;
    }

    /// <summary>A new game host: the connection of the old one is let go and everything starts over.</summary>
    private static void Reset()
    {
        _reconnectionCts?.Cancel();
        _reconnectionCts = null;
        _connectionCts?.Cancel();
        _connectionCts = null;
        // cut the old connection here: a closing handshake would finish inside the new host
        (_nativeClientInstance as IDisposable)?.Dispose();
        ReleaseClient();
        _isConnecting = false;
        _isAttemptingReconnection = false;
        _reconnectionAttempts = 0;
        _explicitDisconnect = false;
    }
}
