/*
 * Drives the live chat connection from the command line and judges whether it ended in good order.
 * Program finds this family through ArgumentOf, calls Run for each of its commands and calls
 * Finish once after the last one. The connection itself lives in the static OrvastiChat, so a
 * command sees what an earlier one left there, and chat-send and chat-drop need a chat-connect
 * before them. Asynchronous work is started inside Sandbox.Await, and Report turns its task into
 * the printed line and the success flag while frames keep running.
 */
using System.Net.Http.Headers;
using Newtonsoft.Json.Linq;
using OrvastiSocial;
using OrvastiSocial.Chat;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace Skelvane.Tools.SocialSandbox;

/// <summary>
/// The team chat: connect with the signed token, send text messages, and have the local service drop the socket to
/// watch the reconnection. Connection events, errors and arriving messages print as they happen. After the last
/// command the sandbox keeps running until the chat is connected with nothing left to send (or has given up
/// reconnecting), then closes it.
/// </summary>
internal sealed class ChatCommands : ISandboxCommands
{
    /// <summary>The local service's request that drops the caller's chat sockets.</summary>
    public const string DropPath = "/chat_server/api/v1/local/drop";

    /// <summary>Longest wait for the chat to settle after the last command (the whole reconnection schedule fits).</summary>
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(180);

    /// <summary>
    /// Registered as a log sink by Connect and taken out again by Finish.
    /// </summary>
    private readonly LastChatError _lastError = new();
    /// <summary>
    /// The client whose events already print; it keeps a second chat-connect from subscribing
    /// twice.
    /// </summary>
    private ChatClient? _watched;

    public string Usage =>
        "  chat-connect     connect to the team chat (starts the session first)\n" +
        "  chat-send CHANNEL TEXT   send a text message (such as to team_1); queued while the chat is down\n" +
        "  chat-drop        ask the local service to drop the chat socket, to watch the reconnection";

    /// <summary>
    /// A name accepted here also needs its own case in Run, because Run's default branch treats
    /// anything else as chat-drop.
    /// </summary>
    public CommandArgument? ArgumentOf(string command) => command switch
    {
        "chat-connect" or "chat-drop" => CommandArgument.None,
        "chat-send" => CommandArgument.Pair,
        _ => null,
    };

    public bool Run(Program.Sandbox sandbox, string command, string? argument)
    {
        switch (command)
        {
            case "chat-connect":
                return Connect(sandbox);
            case "chat-send":
                // Program has joined both values, so "team_1" and "hello all" arrive as one string
                // and split back into parts[0] and parts[1], with spaces left intact.
                var parts = argument!.Split(CommandArguments.PairSeparator);
                return Send(sandbox, parts[0], parts[1]);
            default:
                return Drop(sandbox);
        }
    }

    public bool Finish(Program.Sandbox sandbox)
    {
        // A run without chat commands has nothing to settle, and must not fail because of it.
        if (!OrvastiChat.IsInitialized || OrvastiChat.Client is not { } client) return true;
        // While a reconnection is under way the wait goes on. After that it ends either when the
        // connection is gone or when it is up with an empty queue: connected with 2 pending keeps
        // waiting, connected with 0 stops.
        sandbox.RunFrames(() => !OrvastiChat.IsAttemptingReconnection && (!OrvastiChat.IsConnected || client.PendingMessageCount == 0), SettleLimit);
        // answers to what went out last
        sandbox.RunFrames(() => false, TimeSpan.FromSeconds(0.5));
        // Read only after the extra half second, since the connection may change during it; this
        // value becomes the family's share of the exit code.
        bool settled = OrvastiChat.IsConnected && client.PendingMessageCount == 0;
        Console.WriteLine(settled ? "chat: connected, nothing left to send"
            : $"chat: not connected; {client.PendingMessageCount} message(s) still queued");
        // Awaited so that frames keep running while the socket closes; the outcome does not change
        // the result.
        if (OrvastiChat.IsConnected) sandbox.Await("chat", client.DisconnectAsync());
        Log.RemoveSink(_lastError);
        return settled;
    }

    private bool Connect(Program.Sandbox sandbox)
    {
        if (!sandbox.SessionStarted) sandbox.Run("init", null);
        // Removing before adding, here and for the status event below, leaves one registration
        // however often chat-connect is run, so no line prints twice.
        Log.RemoveSink(_lastError);
        Log.AddSink(_lastError);
        // Otherwise an error from an earlier attempt could be given as the reason for this one.
        _lastError.Clear();
        OrvastiChat.OnConnectionStatusChanged -= PrintStatus;
        OrvastiChat.OnConnectionStatusChanged += PrintStatus;
        return sandbox.Await("chat-connect", done =>
        {
            // The client is read after ConnectAsync has been called but before its task is
            // awaited, so events raised while the connection is still being made can print too.
            var connecting = OrvastiChat.ConnectAsync();
            Watch(OrvastiChat.Client);
            Report(connecting, done, connected => (connected, connected ? "connected" : "not connected: " + (_lastError.Text ?? "see the log")));
        });
    }

    /// <summary>
    /// Needs a client but not a live connection: a message accepted into the queue counts as
    /// success, and Finish later waits for that queue to empty.
    /// </summary>
    private static bool Send(Program.Sandbox sandbox, string channel, string text)
    {
        if (OrvastiChat.Client is not { } client)
        {
            Console.WriteLine("chat-send: connect first (chat-connect)");
            return false;
        }
        // Any returned status is a success and only picks the wording; the command fails when the
        // task throws or no answer comes in time.
        return sandbox.Await("chat-send", done => Report(client.SendMessageAsync(channel, "new_message", new JObject { ["body"] = text }, waitForAck: true),
            done, result => (true, result.Status switch
            {
                ChatSendStatus.Queued => "queued; it goes out when the chat is back",
                ChatSendStatus.Acknowledged => "acknowledged as message " + result.Ack?.Payload?.Value<string>("id"),
                _ => "sent",
            })));
    }

    private static bool Drop(Program.Sandbox sandbox)
    {
        if (!OrvastiChat.IsConnected)
        {
            Console.WriteLine("chat-drop: the chat is not connected");
            return false;
        }
        // The drop request is signed for the same user and game as the client's credentials, which
        // is how the service can tell whose sockets to drop.
        var credentials = PublisherSdk.Services.Credentials;
        var token = JwtHelper.GenerateJwtToken(credentials.UserId!, credentials.GameId!, credentials.GameSecret!);
        // A count of 0 fails the command, as there would be no disconnection to watch.
        bool asked = sandbox.Await("chat-drop", done => Report(AskForDrop(token), done, dropped =>
            (dropped > 0, dropped > 0 ? "the service dropped the socket" : "the service had no socket of this player")));
        // The service's answer and the client noticing the loss are separate events, so up to 10
        // seconds of frames run until the client reports itself disconnected. The reconnection
        // then goes on during later commands or in Finish.
        return asked && sandbox.RunFrames(() => !OrvastiChat.IsConnected, TimeSpan.FromSeconds(10));
    }

    private void Watch(ChatClient? client)
    {
        // The handlers below are lambdas that are not kept, so they could not be unsubscribed
        // later; comparing the client is what prevents duplicates. A different client gets
        // handlers of its own.
        if (client == null || client == _watched) return;
        _watched = client;
        client.ErrorOccurred += (_, e) => Console.WriteLine($"chat: error: {e.Title}: {e.Message}");
        client.MessageCreated += (_, e) =>
            Console.WriteLine($"chat: [{e.ChannelId}] {e.Message?.SenderName}: {e.Message?.SpecificPayload?.TextMessage}");
        client.RequestDenied += (_, e) => Console.WriteLine($"chat: denied: {e.DenialInfo?.Reason}");
    }

    private static void PrintStatus(bool connected) => Console.WriteLine(connected ? "chat: connected" : "chat: disconnected");

    /// <summary>
    /// Returns how many sockets the service dropped. An error status throws with the response body
    /// in its message, which Report prints; a reply without the "dropped" field reads as 0.
    /// </summary>
    private static async Task<int> AskForDrop(string token)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, SocialHosts.Production + DropPath);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP {(int)response.StatusCode}: {text}");
        return JObject.Parse(text).Value<int>("dropped");
    }

    /// <summary>Hands the outcome of <paramref name="task"/> to the waiting command; a failure is its message.</summary>
    private static async void Report<T>(Task<T> task, Action<bool, string> done, Func<T, (bool ok, string text)> describe)
    {
        // Nobody can await an async void method, so a failure has to be caught here and passed to
        // done. Without that call the command would wait out the whole answer limit.
        try
        {
            var (ok, text) = describe(await task);
            done(ok, text);
        }
        catch (Exception ex)
        {
            done(false, "failed: " + ex.Message);
        }
    }

    /// <summary>Remembers the chat connection's last error line, to say why a connect failed.</summary>
    private sealed class LastChatError : ILogSink
    {
        /// <summary>
        /// Volatile so that a line logged on one thread is seen by a command reading it on another.
        /// </summary>
        private volatile string? _text;

        public string? Text => _text;

        public void Clear() => _text = null;

        public void Write(in LogEntry entry)
        {
            // Only errors with the chat's own prefix are kept, and a later one replaces an earlier
            // one; warnings and other subsystems' errors would give a misleading reason.
            if (entry.Level == LogLevel.Error && entry.Message.StartsWith("[OrvastiChat]", StringComparison.Ordinal)) _text = entry.Message;
        }
    }
}
