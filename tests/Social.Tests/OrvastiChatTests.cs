/*
 * Checks the life of the chat connection against the hub of the test service: connecting,
 * time-outs, the reconnection loop and the queue of messages written while offline. Two kinds of
 * time matter. AdvanceGameTime and Host.Step move game time, which drives the time-outs and the
 * loop's waits, while WaitFor waits for what comes over the network. Tests usually wait for the
 * network event first and move game time afterwards, since a time-out could otherwise end an
 * attempt before its answer arrives. Connect records the status changes in _statuses.
 */
using System.Net.WebSockets;
using Newtonsoft.Json.Linq;
using OrvastiSocial.Chat;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Tools.SocialService.Chat;
using ChatSocketState = OrvastiSocial.Chat.WebSocketState;

namespace OrvastiSocial.Tests;

public sealed class OrvastiChatTests(ServiceFixture fixture) : ChatTest(fixture)
{
    private readonly List<bool> _statuses = [];

    private Task<bool> Connect()
    {
        // Delegates to the same method of the same list are equal, so this removes an earlier
        // subscription; without it a second Connect in one test would record each change twice.
        OrvastiChat.OnConnectionStatusChanged -= _statuses.Add;
        OrvastiChat.OnConnectionStatusChanged += _statuses.Add;
        return OrvastiChat.ConnectAsync();
    }

    /// <summary>
    /// The player has to be set first, because connecting without a social id fails at once.
    /// Waiting for the hub as well makes sure that both ends see the connection before a test goes
    /// on.
    /// </summary>
    private void ConnectOpen()
    {
        UseServicePlayer();
        Assert.True(Result(Connect()));
        WaitUntilAccepted(1);
    }

    private void LoseTheConnection(ChatDrop how = ChatDrop.Abort)
    {
        Hub.Drop(how);
        // Waits for both signs, so that a test continues only when the loop is already running and
        // its first wait can be measured.
        WaitFor(() => !OrvastiChat.IsConnected && OrvastiChat.IsAttemptingReconnection);
    }

    [Fact]
    public void ConnectsWithTheSignedTokenInHeaderAndQueryAndLogsTheAddressWithoutIt()
    {
        ConnectOpen();

        Assert.True(OrvastiChat.IsInitialized);
        Assert.Equal(ChatSocketState.Open, OrvastiChat.ConnectionState);
        Assert.Equal([true], _statuses);
        Assert.Equal(new ChatAcceptance(SocialId, UserId, true, true), Assert.Single(Hub.Accepted));
        var target = Assert.Single(Service.Journal.To(ChatHub.SocketPath)).RawTarget;
        Assert.StartsWith($"{ChatHub.SocketPath}?social_id={SocialId}&token=ey", target);
        Assert.True(Logs.Contains($"[OrvastiChat] Connecting to WebSocket: ws://127.0.0.1:{Service.Address.Port}{ChatHub.SocketPath}"));

        // A connect on an open connection is complete on return, answers true and opens no second
        // socket.
        var again = Connect();
        Assert.True(again.IsCompleted);
        Assert.True(Result(again));
        Assert.True(Logs.Contains("[OrvastiChat] ConnectAsync: Already connected."));
        Assert.Single(Hub.Accepted);
    }

    [Fact]
    public void ASocialIdCannotAddParametersToTheChatAddress()
    {
        // Unescaped, the & would begin a second token parameter and the # would cut off the rest
        // of the query. Escaped as %26, %3D and %23 they stay inside the value of social_id.
        Social.Instance.Internal.SetPlayer(new Player { socialId = "a&token=forged#x" });

        // the service refuses the upgrade; the attempt itself ends at its time-out, and the test waits for that end
        var connecting = Connect();
        WaitFor(() => Logs.Contains("[OrvastiChat] Native WebSocket error: Connection Failed: "));
        AdvanceGameTime(OrvastiChat.ConnectTimeoutSeconds);

        Assert.False(Result(connecting));
        Assert.StartsWith($"{ChatHub.SocketPath}?social_id=a%26token%3Dforged%23x&token=ey", Assert.Single(Service.Journal.To(ChatHub.SocketPath)).RawTarget);
        Assert.Empty(Hub.Accepted);
    }

    [Fact]
    public void AHostThatNeverAnswersTheUpgradeEndsClosedAfterFifteenSecondsOfGameTime()
    {
        using var peer = new RawPeer();
        // The peer accepts the connection but leaves the upgrade unanswered, so nothing but the
        // time-out can end the attempt.
        peer.NeverAnswer();
        SocialHosts.Configure($"http://127.0.0.1:{peer.Port}");
        UseServicePlayer();

        var connecting = Connect();
        WaitFor(() => peer.HasAccepted);
        // At time scale 0 the 100 frames of a third of a second add up to about 33 s, more than
        // the time-out, yet no game time passes and the attempt goes on.
        Time.TimeScale = 0f;
        Host.StepFrames(100, 1f / 3f);
        Assert.False(connecting.IsCompleted);
        Assert.Equal(ChatSocketState.Connecting, OrvastiChat.ConnectionState);
        Time.TimeScale = 1f;
        // Stops half a second short of the limit, so the step after it shows that the attempt ends
        // at 15 s and not earlier.
        AdvanceGameTime(OrvastiChat.ConnectTimeoutSeconds - 0.5f);
        Assert.False(connecting.IsCompleted);
        AdvanceGameTime(0.5f);

        Assert.False(Result(connecting));
        Assert.Equal(ChatSocketState.Closed, OrvastiChat.ConnectionState);
        Assert.True(Logs.Has(LogLevel.Error, "[OrvastiChat] ConnectAsync: Connection attempt timed out."));
        Assert.True(Logs.Contains("[OrvastiChat] Starting Reconnection Loop."));
        Assert.True(OrvastiChat.IsAttemptingReconnection);
    }

    [Fact]
    public void ALostConnectionIsRetriedAfter2_4_8_16And30SecondsThenAgainWhenTheInternetIsBack()
    {
        ConnectOpen();
        // Set before the connection is lost, so that even the first retry is refused.
        Hub.RefuseConnections = true;
        LoseTheConnection();
        double lost = TimedLogs.TimesOf("Connection lost. Initiating reconnection process").Single();

        // The stopwatch measures real time and keeps a loop that never gives up from hanging the
        // test.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Logs.Contains("Max reconnection attempts reached") && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // the refusal comes over the network, well inside the attempt's 15 s
            if (OrvastiChat.ConnectionState == ChatSocketState.Connecting) WaitFor(() => OrvastiChat.ConnectionState != ChatSocketState.Connecting);
            Host.Step(0.1f);
        }
        Assert.True(Logs.Contains("Max reconnection attempts reached"), "the reconnection did not give up within 30 s");

        var attempts = TimedLogs.TimesOf("Reconnection Loop: Attempting ConnectAsync (attempt");
        var failures = TimedLogs.TimesOf("ConnectAsync: Connection attempt timed out.");
        Assert.Equal(5, attempts.Length);
        Assert.Equal(5, failures.Length);
        // each wait runs from the end of the attempt before; each refused attempt takes the connect's 15 s
        var waits = attempts.Select((at, i) => at - (i == 0 ? lost : failures[i - 1])).ToArray();
        // Game time moves in steps of 0.1 s, so an event may be noticed a little late; the range
        // is therefore wider above than below.
        Assert.All(waits.Zip(new[] { 2.0, 4, 8, 16, 30 }), w => Assert.InRange(w.First, w.Second - 0.05, w.Second + 0.25));
        Assert.All(failures.Zip(attempts), f => Assert.InRange(f.First - f.Second, 15 - 0.05, 15 + 0.25));
        Assert.True(Logs.Has(LogLevel.Error, "[OrvastiChat] Max reconnection attempts reached. Stopping reconnection process."));
        Assert.False(OrvastiChat.IsAttemptingReconnection);
        // Twice the longest wait passes without a sixth attempt, so the loop has really ended.
        AdvanceGameTime(60f);
        Assert.Equal(5, TimedLogs.TimesOf("Reconnection Loop: Attempting ConnectAsync (attempt").Length);

        Hub.RefuseConnections = false;
        // The step between the two settings lets the client see a frame without internet; the
        // return is only noticed as a change from that state.
        Application.InternetReachability = NetworkReachability.NotReachable;
        Host.Step(0.1f);
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host.Step(0.1f);
        Assert.True(Logs.Contains("[OrvastiChat] Internet connection is back. Initiating reconnection process."));
        AdvanceGameTime(2f);
        WaitFor(() => OrvastiChat.IsConnected);
        WaitUntilAccepted(2);

        // The five refused attempts add nothing, since the status changes only on a loss and on a
        // successful connect.
        Assert.Equal([true, false, true], _statuses);
    }

    [Fact]
    public void AFailedFirstConnectStartsTheLoopAndALaterConnectDuringItsWaitEndsIt()
    {
        UseServicePlayer();
        Hub.RefuseConnections = true;

        var first = Connect();
        WaitFor(() => Logs.Contains("[OrvastiChat] Native WebSocket error: Connection Failed: "));
        AdvanceGameTime(OrvastiChat.ConnectTimeoutSeconds);
        Assert.False(Result(first));
        Assert.True(Logs.Contains("[OrvastiChat] Connection attempt failed. Initiating reconnection process."));
        Assert.True(OrvastiChat.IsAttemptingReconnection);

        Hub.RefuseConnections = false;
        // Comes while the loop is still in its first wait, and succeeds without help from the
        // loop.
        Assert.True(Result(Connect()));
        WaitUntilAccepted(1);
        // Well past the loop's first wait of 2 s, so an attempt that was still planned would have
        // left its line in the log.
        AdvanceGameTime(10f);

        Assert.False(OrvastiChat.IsAttemptingReconnection);
        Assert.Empty(TimedLogs.TimesOf("Reconnection Loop: Attempting ConnectAsync"));
        Assert.True(OrvastiChat.IsConnected);
        Assert.Single(Hub.Accepted);
    }

    [Fact]
    public void ADroppedSocketIsAnsweredReconnectsAndSendsWhatWasQueuedOnce()
    {
        ConnectOpen();
        LoseTheConnection(ChatDrop.GoingAway);
        // The queue belongs to this object, which stays in use across the reconnect: its pending
        // count is what falls to zero below.
        var client = OrvastiChat.Client!;

        // Both sends finish while the socket is closed. They report IsQueued instead of waiting
        // for the acknowledgement asked for.
        var queued = new[] { "q1", "q2" }.Select(text => Result(client.SendMessageAsync("team_1", "new_message", new JObject { ["body"] = text }, waitForAck: true))).ToArray();
        AdvanceGameTime(2f);
        // the reconnect is waited for without game time passing, which would run its time-out out on a slow machine;
        // the queue's spacing between sends needs game time only once the socket is open
        WaitFor(() => OrvastiChat.IsConnected);
        WaitFor(() => client.PendingMessageCount == 0 && Hub.Received.Count == 2 && Hub.Closures.Count == 1, gameSeconds: 0.01f);
        // Gives a message sent twice the time to arrive before the bodies are compared.
        AdvanceGameTime(5f);

        Assert.All(queued, r => Assert.True(r.IsQueued));
        Assert.Equal(["q1", "q2"], ReceivedBodies());
        Assert.Equal([true, false, true], _statuses);
        Assert.Equal(new ChatClosure(SocialId, WebSocketCloseStatus.NormalClosure, "Client closed connection"), Assert.Single(Hub.Closures));
        // EndpointUnavailable is the .NET name of the close status for an endpoint that is going
        // away.
        Assert.True(Logs.Contains("[OrvastiChat] HandleChatClientConnectionStatusChanged: IsConnected=False, Reason='EndpointUnavailable'. Current State: Closed, ExplicitDisconnect: False"));
    }

    /// <summary>
    /// The expected lines are joined with a bar, in the order in which they are logged.
    /// </summary>
    [Theory]
    [InlineData("no secret", "ConnectAsync: The chat stays off: no game secret is configured")]
    [InlineData("no social id", "ConnectAsync: Player social ID is empty.|ConnectAsync: Pre-connection error: Player social ID is empty for ConnectAsync.")]
    public void WhatCannotConnectFailsAtOnceWithItsLinesAndIsNotRetried(string condition, string lines)
    {
        if (condition == "no secret")
        {
            UseCredentials(new OrvastiCredentials(UserId, ServiceFixture.GameId, null));
            UseServicePlayer();
        }
        else Social.Instance.Internal.SetPlayer(new Player { playerName = "Nobody" });

        var connecting = Connect();
        AdvanceGameTime(60f);

        Assert.True(connecting.IsCompleted);
        Assert.False(Result(connecting));
        var errors = Logs.Entries.Where(e => e.Level == LogLevel.Error && e.Message.StartsWith("[OrvastiChat]", StringComparison.Ordinal))
            .Select(e => e.Message["[OrvastiChat] ".Length..]).ToArray();
        // The counts are compared first because Zip stops at the shorter list and would pass over
        // a missing or extra line.
        Assert.Equal(lines.Split('|').Length, errors.Length);
        Assert.All(lines.Split('|').Zip(errors), p => Assert.StartsWith(p.First, p.Second));
        Assert.False(OrvastiChat.IsAttemptingReconnection);
        Assert.Empty(Hub.Accepted);
    }
}
