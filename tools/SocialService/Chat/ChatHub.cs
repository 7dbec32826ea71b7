using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Skelvane.Tools.SocialService.Teams;

namespace Skelvane.Tools.SocialService.Chat;

/// <summary>How the service ends a chat socket on request.</summary>
public enum ChatDrop
{
    /// <summary>The connection is cut without a closing handshake, as a lost network does.</summary>
    Abort,

    /// <summary>A close frame with 1001 (going away).</summary>
    GoingAway,
}

/// <summary>One envelope a client sent, as it arrived.</summary>
public sealed record ChatFrame(string SocialId, string Text);

/// <summary>A close frame a client sent: its code and description.</summary>
public sealed record ChatClosure(string SocialId, WebSocketCloseStatus? Status, string? Description);

/// <summary>An accepted socket: whose it is and where its token came from.</summary>
public sealed record ChatAcceptance(string SocialId, string UserId, bool TokenInHeader, bool TokenInQuery);

/// <summary>
/// The chat service's websocket: sockets open at <see cref="SocketPath"/> with the player's social id and an access
/// token (HS256 with the game secret) in the "Authorization" header or the "token" query. Every frame is an envelope
/// {"id", "type", "channel", "payload"}. A socket joins a channel by sending to it ("connect" does only that). The
/// channel of a team, "team_" and its id, takes only the team's members; any signed player may use other channels.
/// "new_message" {"body"} and "request_help" {"requested"} are stored in the channel's history as a "text" or a
/// "help_request" message, acknowledged to the sender ("acked" with its "source_event_id") and sent as
/// "message_created" to the channel's other sockets; "send_help" {"target_message_id"} counts one help on another
/// player's help request and sends it on as "message_updated"; "history_requested" {"from_message_id", "limit"}
/// answers "acked" with payload type "history_delivered" and the request's "source_event_id": up to limit messages
/// before from_message_id (the newest when empty), oldest first, and whether older ones remain. Anything else is
/// "denied". Join requests, accepts, rejects and kicks of a team, and rewards, appear in its channel as messages of
/// their kind. Tests and the sandbox can drop sockets and push raw frames.
/// </summary>
public sealed class ChatHub
{
    public const string Base = "/chat_server/api/v1";
    public const string SocketPath = Base + "/ws/es";

    /// <summary>POST with the player's token: the service drops that player's sockets (to watch a client reconnect).</summary>
    public const string DropPath = Base + "/local/drop";

    public const int MaxMessageBytes = 64 * 1024;
    public const int MaxBodyLength = 1000;
    public const int MaxChannelLength = 128;
    public const int MaxHistoryPerChannel = 1000;
    public const int MaxHistoryPage = 100;
    public const int DefaultHistoryPage = 50;
    public const int MaxHelpsRequested = TeamState.MaxCapacity;
    public const string TeamChannelPrefix = "team_";
    public const string SystemSender = "system-admin";

    /// <summary>The error code of a refused socket (503).</summary>
    public const long UnavailableCode = 5030;

    /// <summary>How long <see cref="Reset"/> waits for the dropped sockets to be let go.</summary>
    public static readonly TimeSpan ResetTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How long a frame to a client may wait for the client to take it before its socket is aborted.</summary>
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);

    private readonly byte[] _secret;
    private readonly string? _gameId;
    private readonly PlayerStore _players;
    private readonly TeamState _teams;
    private readonly object _gate = new();
    private readonly List<ChatSocket> _sockets = [];
    private readonly Dictionary<string, List<JsonObject>> _history = new(StringComparer.Ordinal);
    private readonly List<ChatFrame> _received = [];
    private readonly List<ChatClosure> _closures = [];
    private readonly List<ChatAcceptance> _accepted = [];
    private volatile bool _acknowledgeSends = true;
    private volatile bool _answerHistory = true;
    private volatile bool _refuseConnections;
    private long _lastMessageNumber;

    internal ChatHub(string gameSecret, string? gameId, PlayerStore players, TeamState teams)
    {
        _secret = Encoding.UTF8.GetBytes(gameSecret);
        _gameId = gameId;
        _players = players;
        _teams = teams;
        teams.News = PostTeamNews;
    }

    /// <summary>Whether a history request is answered (off: a client's wait for the page runs out).</summary>
    public bool AnswerHistory
    {
        get => _answerHistory;
        set => _answerHistory = value;
    }

    /// <summary>Whether "new_message", "request_help" and "send_help" are acknowledged (off: a client's acknowledgement wait runs out).</summary>
    public bool AcknowledgeSends
    {
        get => _acknowledgeSends;
        set => _acknowledgeSends = value;
    }

    /// <summary>Whether new sockets are refused with 503 (to watch a client's reconnection give up).</summary>
    public bool RefuseConnections
    {
        get => _refuseConnections;
        set => _refuseConnections = value;
    }

    public int OpenSockets
    {
        get { lock (_gate) return _sockets.Count; }
    }

    /// <summary>Every envelope clients sent, in order of arrival.</summary>
    public IReadOnlyList<ChatFrame> Received
    {
        get { lock (_gate) return _received.ToArray(); }
    }

    public IReadOnlyList<ChatClosure> Closures
    {
        get { lock (_gate) return _closures.ToArray(); }
    }

    public IReadOnlyList<ChatAcceptance> Accepted
    {
        get { lock (_gate) return _accepted.ToArray(); }
    }

    /// <summary>The social ids of the open sockets that have joined the channel.</summary>
    public IReadOnlyList<string> JoinedTo(string channel)
    {
        lock (_gate) return _sockets.Where(s => s.Channels.Contains(channel)).Select(s => s.SocialId).ToArray();
    }

    /// <summary>A copy of the channel's stored messages, oldest first.</summary>
    public IReadOnlyList<JsonObject> History(string channel)
    {
        lock (_gate) return _history.TryGetValue(channel, out var list) ? list.Select(m => (JsonObject)m.DeepClone()).ToArray() : [];
    }

    /// <summary>
    /// Drops every socket and forgets every message, journal entry and switch. Fails when a dropped socket is still
    /// being served after <see cref="ResetTimeout"/>.
    /// </summary>
    public void Reset()
    {
        Drop(ChatDrop.Abort);
        // a socket still being served could add to the journals after they are cleared
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (OpenSockets > 0)
        {
            if (clock.Elapsed > ResetTimeout)
                throw new InvalidOperationException($"{OpenSockets} chat socket(s) still served {ResetTimeout.TotalSeconds} s after they were dropped");
            Thread.Sleep(1);
        }
        lock (_gate)
        {
            _history.Clear();
            _received.Clear();
            _closures.Clear();
            _accepted.Clear();
        }
        AcknowledgeSends = true;
        AnswerHistory = true;
        RefuseConnections = false;
    }

    /// <summary>
    /// Starts ending the sockets of <paramref name="socialId"/> (all when null) and gives their number. A client on
    /// the caller's thread must go on reading for a close to complete, so nothing here waits for one.
    /// </summary>
    public int Drop(ChatDrop how, string? socialId = null)
    {
        var targets = SocketsOf(socialId);
        foreach (var socket in targets)
        {
            if (how == ChatDrop.Abort) socket.Socket.Abort();
            else _ = socket.CloseAsync(WebSocketCloseStatus.EndpointUnavailable, "Going away");
        }
        return targets.Length;
    }

    /// <summary>Sends a raw text frame to the sockets of <paramref name="socialId"/> (all when null).</summary>
    public Task Push(string text, string? socialId = null) =>
        PushFragments(WebSocketMessageType.Text, [Encoding.UTF8.GetBytes(text)], socialId);

    /// <summary>
    /// Sends one message split into the given fragments, in order, after what was pushed before. The task ends once
    /// the socket took the message, which may take the client's reading it.
    /// </summary>
    public Task PushFragments(WebSocketMessageType type, IReadOnlyList<byte[]> parts, string? socialId = null) =>
        Task.WhenAll(SocketsOf(socialId).Select(s => s.SendFragmentsAsync(type, parts)));

    internal void CloseAll() => Drop(ChatDrop.Abort);

    internal async Task AcceptAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await SocialServer.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadBody, "The chat takes websocket connections only").ExecuteAsync(context);
            return;
        }
        if (RefuseConnections)
        {
            await SocialServer.Error(StatusCodes.Status503ServiceUnavailable, UnavailableCode, "The chat is not taking connections").ExecuteAsync(context);
            return;
        }
        var header = BearerToken(context);
        var query = context.Request.Query["token"].ToString();
        if (header != null && query.Length > 0 && header != query)
        {
            await SocialServer.Error(StatusCodes.Status401Unauthorized, ErrorCodes.BadSignature, "The header and the query carry different tokens").ExecuteAsync(context);
            return;
        }
        if (!ChatToken.TryVerify(header ?? query, _secret, _gameId, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), out var userId, out var why))
        {
            await SocialServer.Error(StatusCodes.Status401Unauthorized, ErrorCodes.BadSignature, why).ExecuteAsync(context);
            return;
        }
        var socialId = context.Request.Query["social_id"].ToString();
        var (ownSocialId, name, picture) = _players.WithPlayer(userId, null, p => (p.SocialId, p.Name, p.Picture));
        if (socialId != ownSocialId)
        {
            await SocialServer.Error(StatusCodes.Status403Forbidden, ErrorCodes.BadSignature, "The token does not belong to that social id").ExecuteAsync(context);
            return;
        }

        using var webSocket = await context.WebSockets.AcceptWebSocketAsync();
        var socket = new ChatSocket(webSocket, socialId, name, picture);
        lock (_gate)
        {
            _sockets.Add(socket);
            _accepted.Add(new ChatAcceptance(socialId, userId, header != null, query.Length > 0));
        }
        try
        {
            await ServeAsync(socket, context.RequestAborted);
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // the client went away or the socket was dropped
        }
        finally
        {
            lock (_gate) _sockets.Remove(socket);
        }
    }

    internal async Task DropRequestAsync(HttpContext context)
    {
        if (!ChatToken.TryVerify(BearerToken(context), _secret, _gameId, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), out var userId, out var why))
        {
            await SocialServer.Error(StatusCodes.Status401Unauthorized, ErrorCodes.BadSignature, why).ExecuteAsync(context);
            return;
        }
        var socialId = _players.WithPlayer(userId, null, p => p.SocialId);
        await Results.Json(new JsonObject { ["dropped"] = Drop(ChatDrop.Abort, socialId) }).ExecuteAsync(context);
    }

    private async Task ServeAsync(ChatSocket socket, CancellationToken aborted)
    {
        var ws = socket.Socket;
        var buffer = new byte[8192];
        using var message = new MemoryStream();
        bool tooBig = false;
        while (ws.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var result = await ws.ReceiveAsync(buffer, aborted);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                lock (_gate) _closures.Add(new ChatClosure(socket.SocialId, result.CloseStatus, result.CloseStatusDescription));
                if (ws.State == WebSocketState.CloseReceived) await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "");
                return;
            }
            if (ws.State != WebSocketState.Open) continue;
            if (tooBig || message.Length + result.Count > MaxMessageBytes)
            {
                tooBig = true;
                message.SetLength(0);
                if (result.EndOfMessage) await socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "Message too big");
                continue;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            message.SetLength(0);
            await HandleAsync(socket, text);
        }
    }

    private async Task HandleAsync(ChatSocket socket, string text)
    {
        lock (_gate) _received.Add(new ChatFrame(socket.SocialId, text));
        JsonObject? envelope = null;
        try { envelope = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { }
        var id = Text(envelope, "id");
        var type = Text(envelope, "type");
        var channel = Text(envelope, "channel") ?? "";
        var payload = envelope?["payload"] as JsonObject;
        if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(type) || channel.Length == 0 || channel.Length > MaxChannelLength || payload == null)
        {
            await Deny(socket, channel, id, "The frame is not an envelope with id, type, channel and payload");
            return;
        }
        if (TeamOfChannel(channel) is { } teamId && _teams.TeamIdOf(socket.SocialId) != teamId)
        {
            await Deny(socket, channel, id, "Only members of the team may use its channel");
            return;
        }
        lock (_gate) socket.Channels.Add(channel);
        switch (type)
        {
            case "connect":
                break;
            case "new_message":
                var body = Text(payload, "body");
                if (string.IsNullOrWhiteSpace(body) || body.Length > MaxBodyLength)
                {
                    await Deny(socket, channel, id, $"The message body must be 1 to {MaxBodyLength} characters");
                    return;
                }
                await Created(socket, channel, id, Store(channel, Sender(socket), "text", new JsonObject { ["text_message"] = body }));
                break;
            case "request_help":
                if (Number(payload, "requested") is not long requested || requested < 1 || requested > MaxHelpsRequested)
                {
                    await Deny(socket, channel, id, $"requested must be from 1 to {MaxHelpsRequested}");
                    return;
                }
                var asking = new JsonObject { ["help_request"] = new JsonObject { ["requested"] = requested, ["received"] = 0L, ["senders"] = new JsonArray() } };
                await Created(socket, channel, id, Store(channel, Sender(socket), "help_request", asking));
                break;
            case "send_help":
                var (helped, refusal) = Help(channel, Text(payload, "target_message_id"), socket.SocialId);
                if (helped == null)
                {
                    await Deny(socket, channel, id, refusal!);
                    return;
                }
                if (AcknowledgeSends) await socket.SendAsync(Acked(channel, "message_updated", helped.DeepClone(), id));
                await Broadcast(Listeners(channel, except: socket), Envelope("message_updated", channel, helped));
                break;
            case "history_requested":
                if (AnswerHistory)
                    await socket.SendAsync(Acked(channel, "history_delivered", Page(channel, Text(payload, "from_message_id"), Number(payload, "limit")), id));
                break;
            default:
                await Deny(socket, channel, id, "Unsupported message type: " + type);
                break;
        }
    }

    /// <summary>
    /// Posts a reward for the team's members into its channel, from "system-admin"; false when there is no such
    /// team. (The client has nothing to claim a reward with; the service's console and tests post them.)
    /// </summary>
    public bool PostReward(string teamId, string rewardId, int maxReceiver)
    {
        if (!_teams.Exists(teamId)) return false;
        var reward = new JsonObject { ["reward"] = new JsonObject { ["reward_id"] = rewardId, ["max_receiver"] = maxReceiver, ["receivers"] = new JsonArray() } };
        Post(TeamChannelPrefix + teamId, Store(TeamChannelPrefix + teamId, (SystemSender, SystemSender, ""), "reward", reward));
        return true;
    }

    /// <summary>A team's join request, accept, reject or kick as a message of that kind in its channel, from the acting player.</summary>
    private void PostTeamNews(TeamNews news)
    {
        var actor = Profile(news.Actor);
        var target = Profile(news.Target);
        var content = news.Kind == "join_request"
            ? new JsonObject { ["social_id"] = news.Actor, ["player_name"] = actor.name, ["profile_picture"] = actor.picture }
            : new JsonObject
            {
                ["social_id"] = news.Actor,
                ["player_name"] = actor.name,
                ["profile_picture"] = actor.picture,
                ["target_social_id"] = news.Target,
                ["target_player_name"] = target.name,
                ["target_profile_picture"] = target.picture,
            };
        var channel = TeamChannelPrefix + news.TeamId;
        // a kicked player is no member any more, yet hears of it
        Post(channel, Store(channel, (news.Actor, actor.name, actor.picture), news.Kind, new JsonObject { [news.Kind] = content }),
            alsoTo: news.Kind == "kick" ? news.Target : null);
    }

    /// <summary>Sends a stored message to every socket on the channel without waiting (the caller may hold the teams' lock).</summary>
    private void Post(string channel, JsonObject message, string? alsoTo = null)
    {
        var frame = Envelope("message_created", channel, message);
        foreach (var socket in Listeners(channel, except: null, alsoTo)) _ = SendQuietly(socket, frame);
    }

    private async Task Created(ChatSocket socket, string channel, string id, JsonObject stored)
    {
        if (AcknowledgeSends) await socket.SendAsync(Acked(channel, "message_created", stored.DeepClone(), id));
        await Broadcast(Listeners(channel, except: socket), Envelope("message_created", channel, stored));
    }

    /// <summary>Counts one help of <paramref name="helper"/> on a help request: the updated message, or null and why not.</summary>
    private (JsonObject? updated, string? refusal) Help(string channel, string? targetId, string helper)
    {
        lock (_gate)
        {
            var message = _history.TryGetValue(channel, out var list) ? list.Find(m => Text(m, "id") == targetId) : null;
            if (message == null || Text(message, "payload_type") != "help_request" || message["payload"]?["help_request"] is not JsonObject request)
                return (null, "No help request with this id in the channel");
            if (Text(message, "sender") == helper) return (null, "Players cannot help their own requests");
            if (request["senders"] is not JsonArray senders) request["senders"] = senders = [];
            if (senders.Any(s => s?.GetValue<string>() == helper)) return (null, "This player has helped this request already");
            long received = Number(request, "received") ?? 0;
            if (received >= (Number(request, "requested") ?? 0)) return (null, "This request has all the help it asked for");
            request["received"] = received + 1;
            senders.Add(helper);
            message["version"] = (Number(message, "version") ?? 1) + 1;
            message["updated_at"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            return ((JsonObject)message.DeepClone(), null);
        }
    }

    private JsonObject Store(string channel, (string id, string name, string picture) sender, string payloadType, JsonObject content)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var message = new JsonObject
        {
            // ids that sort as the messages came, as clients order their lists by id
            ["id"] = "msg-" + Interlocked.Increment(ref _lastMessageNumber).ToString("D10", System.Globalization.CultureInfo.InvariantCulture),
            ["sender"] = sender.id,
            ["sender_name"] = sender.name,
            ["sender_profile_picture"] = sender.picture,
            ["payload_type"] = payloadType,
            ["payload"] = content,
            ["created_at"] = now,
            ["updated_at"] = now,
            ["version"] = 1L,
        };
        lock (_gate)
        {
            if (!_history.TryGetValue(channel, out var list)) _history[channel] = list = [];
            list.Add(message);
            if (list.Count > MaxHistoryPerChannel) list.RemoveAt(0);
            return (JsonObject)message.DeepClone();
        }
    }

    private static (string id, string name, string picture) Sender(ChatSocket socket) => (socket.SocialId, socket.Name, socket.Picture);

    private (string name, string picture) Profile(string socialId)
    {
        var player = _players.BySocialId(socialId);
        return (player?["player_name"]?.GetValue<string>() ?? "", player?["profile_picture"]?.GetValue<string>() ?? "");
    }

    /// <summary>The team whose channel this is, or null for any other channel.</summary>
    private string? TeamOfChannel(string channel) =>
        channel.StartsWith(TeamChannelPrefix, StringComparison.Ordinal) && channel[TeamChannelPrefix.Length..] is var id && _teams.Exists(id) ? id : null;

    /// <summary>
    /// The sockets that joined the channel, but <paramref name="except"/>; on a team's channel only those of its
    /// members now (a player who left or was kicked hears no more) and of <paramref name="alsoTo"/>.
    /// </summary>
    private ChatSocket[] Listeners(string channel, ChatSocket? except, string? alsoTo = null)
    {
        ChatSocket[] joined;
        lock (_gate) joined = _sockets.Where(s => s != except && s.Channels.Contains(channel)).ToArray();
        if (TeamOfChannel(channel) is not { } teamId) return joined;
        return joined.Where(s => s.SocialId == alsoTo || _teams.TeamIdOf(s.SocialId) == teamId).ToArray();
    }

    private JsonObject Page(string channel, string? fromMessageId, long? limit)
    {
        int size = (int)Math.Clamp(limit ?? DefaultHistoryPage, 1, MaxHistoryPage);
        lock (_gate)
        {
            var list = _history.TryGetValue(channel, out var l) ? l : [];
            int end = string.IsNullOrEmpty(fromMessageId) ? list.Count : list.FindIndex(m => Text(m, "id") == fromMessageId);
            if (end < 0) end = 0;
            int start = Math.Max(0, end - size);
            var messages = new JsonArray();
            for (int i = start; i < end; i++) messages.Add(list[i].DeepClone());
            return new JsonObject { ["messages"] = messages, ["has_more"] = start > 0 };
        }
    }

    private static async Task Broadcast(ChatSocket[] to, byte[] frame)
    {
        foreach (var other in to) await SendQuietly(other, frame);
    }

    private static async Task SendQuietly(ChatSocket socket, byte[] frame)
    {
        try { await socket.SendAsync(frame); }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException) { }
    }

    private static byte[] Acked(string channel, string payloadType, JsonNode payload, string sourceEventId) =>
        Envelope("acked", channel, new JsonObject { ["payload_type"] = payloadType, ["payload"] = payload, ["source_event_id"] = sourceEventId });

    private static Task Deny(ChatSocket socket, string channel, string? sourceId, string reason) =>
        socket.SendAsync(Envelope("denied", channel, new JsonObject { ["reason"] = reason, ["source_event_id"] = sourceId }));

    private static byte[] Envelope(string type, string channel, JsonNode payload) =>
        Encoding.UTF8.GetBytes(new JsonObject
        {
            ["id"] = Guid.NewGuid().ToString(),
            ["type"] = type,
            ["channel"] = channel,
            ["payload"] = payload,
        }.ToJsonString());

    private ChatSocket[] SocketsOf(string? socialId)
    {
        lock (_gate) return _sockets.Where(s => socialId == null || s.SocialId == socialId).ToArray();
    }

    private static string? BearerToken(HttpContext context)
    {
        var value = context.Request.Headers.Authorization.ToString();
        return value.StartsWith("Bearer ", StringComparison.Ordinal) ? value["Bearer ".Length..] : null;
    }

    private static string? Text(JsonObject? o, string key) => o?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static long? Number(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : null;

    /// <summary>
    /// One accepted socket; its sends go out one at a time, each within <see cref="SendTimeout"/>: a client that stops
    /// reading has its socket aborted rather than holding every later send and close for ever.
    /// </summary>
    private sealed class ChatSocket(WebSocket socket, string socialId, string name, string picture)
    {
        private readonly SemaphoreSlim _sending = new(1, 1);

        public WebSocket Socket { get; } = socket;
        public string SocialId { get; } = socialId;
        public string Name { get; } = name;
        public string Picture { get; } = picture;

        /// <summary>The channels it sent to; guarded by the hub's lock.</summary>
        public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);

        public Task SendAsync(byte[] frame) => SendFragmentsAsync(WebSocketMessageType.Text, [frame]);

        public async Task SendFragmentsAsync(WebSocketMessageType type, IReadOnlyList<byte[]> parts)
        {
            await _sending.WaitAsync().ConfigureAwait(false);
            try
            {
                // a cancelled send aborts the socket
                using var bound = new CancellationTokenSource(SendTimeout);
                for (int i = 0; i < parts.Count; i++)
                    await Socket.SendAsync(parts[i], type, i == parts.Count - 1, bound.Token).ConfigureAwait(false);
            }
            finally
            {
                _sending.Release();
            }
        }

        public async Task CloseAsync(WebSocketCloseStatus status, string description)
        {
            await _sending.WaitAsync().ConfigureAwait(false);
            try
            {
                using var bound = new CancellationTokenSource(SendTimeout);
                if (Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    await Socket.CloseOutputAsync(status, description, bound.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or IOException or OperationCanceledException)
            {
                // already gone
            }
            finally
            {
                _sending.Release();
            }
        }
    }
}
