/*
 * Drives the team chat manager against the shared service: entering, reconnecting, history, join
 * requests, kicks, sends and pushed frames. A test usually puts the player in a team on the
 * service, enters the channel, clears the events that entering raised, and then acts through the
 * manager, a team mate's client or the service itself. Results are read from the manager's message
 * list, the recorded events, and the envelopes the service received. Network answers are awaited
 * while frames run, whereas time-outs and reconnects need game time to be advanced. Where nothing
 * is expected to happen, Settle first makes sure that earlier pushes were handled.
 */
using Newtonsoft.Json.Linq;
using OrvastiSocial.Chat;
using OrvastiSocial.Team;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Tools.SocialService.Chat;
using Skelvane.Tools.SocialService.Teams;

namespace OrvastiSocial.Tests;

public sealed class TeamChatManagerTests(ServiceFixture fixture) : TeamChatTest(fixture)
{
    private static JObject Body(string text) => new() { ["body"] = text };

    /// <summary>
    /// The delay before the first reconnect attempt, turned from milliseconds into the seconds that
    /// AdvanceGameTime takes.
    /// </summary>
    private static float FirstReconnectDelaySeconds => OrvastiChat.ReconnectionDelayMs(1) / 1000f;

    [Fact]
    public void TheSessionStartWithTheChatSwitchedOnEntersTheTeamsChannel()
    {
        JoinOpenTeam();
        Remote.Values[Social.ChatEnabledKey] = true;
        bool started = false;
        Social.Instance.OnInitializeCallback = () => started = true;

        Social.Instance.Init(new SocialConfig(OrvastiEnvironment.Production));
        WaitFor(() => started && TeamChatManager.Current?.IsInitialized == true);
        // The manager marks itself initialised once its connect envelope is sent, so the service
        // may not have it yet. The envelope count below needs this second wait.
        WaitUntilJoined(Channel(TeamSeed.BrickBreakers));

        Assert.Equal("team_" + TeamSeed.BrickBreakers, TeamChatManager.Current!.ChannelId);
        Assert.True(Logs.Contains("[TeamChatManager] Initializing team chat for team " + TeamSeed.BrickBreakers));
        Assert.True(Logs.Contains("[team_team-1] Channel 'connect' sent successfully for team_team-1. Marked as initialized."));
        Assert.Single(EnvelopesOf("connect"));
    }

    [Fact]
    public void APlayerWithoutATeamGetsNoChatAndTheManagerBeforeStaysInTheSlot()
    {
        JoinOpenTeam();
        var first = Enter();
        // The team is left on the service only; TryEnter then takes over the service's profile,
        // and so the entry finds no team.
        Assert.True(Service.Teams.Leave(SocialId).IsOk);

        Assert.Null(TryEnter());

        Assert.True(Logs.Has(LogLevel.Info, "[TeamChatManager] Player is not in a team"));
        Assert.Same(first, TeamChatManager.Current);
    }

    [Fact]
    public void TwoEntriesAtOnceGetOneManagerThatJoinedOnce()
    {
        JoinOpenTeam();
        UseServicePlayer();

        var first = TeamChatManager.GetCurrentTeamChatAsync();
        var second = TeamChatManager.GetCurrentTeamChatAsync();
        // Shows that the two entries really overlap; had the first finished already, the second
        // would merely have returned the existing manager.
        Assert.False(second.IsCompleted);
        var chat = Result(first);

        Assert.NotNull(chat);
        Assert.True(chat.IsInitialized);
        Assert.Same(chat, Result(second));
        Assert.Single(EnvelopesOf("connect"));
        // One connection was accepted, so the overlapping entries shared the socket as well as the
        // manager.
        Assert.Single(Hub.Accepted);
    }

    [Fact]
    public void EntriesWhileTheChatIsDownReplaceTheManagerWhichFallsSilentAndTheNewOneJoinsOnceTheChatIsUp()
    {
        var team = JoinOpenTeam();
        JoinOpenTeam(Mate);
        // Must be set before the first entry, so that both managers are made while no connection
        // can be had.
        Hub.RefuseConnections = true;
        UseServicePlayer();

        // the refused connect ends at its time-out; game time passes only here, so no reconnect is under way below
        var entering = TeamChatManager.GetCurrentTeamChatAsync();
        WaitFor(() => Logs.Contains("[OrvastiChat] Native WebSocket error: Connection Failed: "));
        AdvanceGameTime(OrvastiChat.ConnectTimeoutSeconds);
        // The prefixes keep the two managers' events apart in the one list, which the check for
        // the first one's silence relies on.
        var first = Watch(Assert.IsType<TeamChatManager>(Result(entering)), "first ");
        Assert.False(first.IsInitialized);
        var second = Watch(Assert.IsType<TeamChatManager>(Result(TeamChatManager.GetCurrentTeamChatAsync())), "second ");
        Assert.NotSame(first, second);
        Assert.Same(second, TeamChatManager.Current);
        Assert.False(second.IsInitialized);

        Hub.RefuseConnections = false;
        // Game time reaches the first reconnect delay only now, after the service accepts
        // connections again, so this attempt can succeed.
        AdvanceGameTime(FirstReconnectDelaySeconds);
        WaitUntilJoined(second.ChannelId);
        using var mate = MateOn(team);
        Result(mate.SendMessageAsync(Channel(team), "new_message", Body("hi"), waitForAck: true));
        WaitFor(() => second.Messages.Count == 1);
        // Losing the connection gives the replaced manager one more chance to raise something;
        // only the second may report the change.
        Hub.Drop(ChatDrop.Abort, SocialId);
        WaitFor(() => !second.IsInitialized);

        // Both managers lived through the reconnect, so a first one still at work would have sent
        // a second connect envelope.
        Assert.Single(EnvelopesOf("connect"));
        Assert.Contains("second available True", Events);
        Assert.Contains("second text hi", Events);
        Assert.Equal("second available False", Events.Last(e => e.StartsWith("second available", StringComparison.Ordinal)));
        Assert.DoesNotContain(Events, e => e.StartsWith("first ", StringComparison.Ordinal));
        Assert.Empty(first.Messages);
        Assert.False(first.IsInitialized);
    }

    [Fact]
    public void ALostConnectionRefusesHistoryAndSendsUntilTheChannelIsJoinedAgain()
    {
        JoinOpenTeam();
        var chat = Enter();
        Events.Clear();
        Hub.Drop(ChatDrop.Abort, SocialId);
        WaitFor(() => !chat.IsInitialized);

        Assert.Empty(Result(chat.GetHistoryAsync()));
        Done(chat.SendTextMessageAsync("lost"));
        // One error comes from the history call and one from the send. Both calls end normally,
        // the history with an empty list.
        Assert.Equal(2, Events.Count(e => e == "error Connection Error: Not connected to chat"));
        Assert.Contains("available False", Events);

        // the dropped socket may still be listed for a moment, so the second join is what tells
        AdvanceGameTime(FirstReconnectDelaySeconds);
        WaitFor(() => chat.IsInitialized && EnvelopesOf("connect").Length == 2);
        Assert.Equal("available True", Events.Last(e => e.StartsWith("available", StringComparison.Ordinal)));
        // The refused calls are not queued: even after the channel is joined again, neither the
        // history request nor the text reaches the service.
        Assert.Empty(EnvelopesOf("history_requested"));
        Assert.Empty(ReceivedBodies());
    }

    [Fact]
    public void AHistoryRequestTimesOutOnGameTimeAndItsLatePageAnswersNoLaterRequest()
    {
        var team = JoinOpenTeam();
        var chat = Enter();
        Events.Clear();
        // Leaves the request without an answer, so that the test decides when it times out and
        // which page arrives.
        Hub.AnswerHistory = false;

        var first = chat.GetHistoryAsync();
        WaitFor(() => EnvelopesOf("history_requested").Length == 1);
        // While one history request is open, another ends at once with an empty list and sends no
        // envelope; the count of two further down depends on that.
        var meanwhile = chat.GetHistoryAsync();
        Assert.True(meanwhile.IsCompletedSuccessfully);
        Assert.Empty(Result(meanwhile));
        Time.TimeScale = 0f;
        // Sixty frames of a third of a second make twenty seconds of frame time, but at time scale
        // zero game time stands still and the request stays open.
        Host.StepFrames(60, 1f / 3f);
        Assert.False(first.IsCompleted);
        Time.TimeScale = 1f;
        AdvanceGameTime(TeamChatManager.HistoryTimeoutSeconds);
        WaitFor(() => first.IsCompleted);

        // The time-out cancels the task instead of returning an empty list, so a caller that
        // awaits it has to expect a cancellation.
        Assert.True(first.IsCanceled);
        Assert.True(Logs.Has(LogLevel.Info, "[TeamChatManager] History request timed out"));
        Assert.True(Logs.Contains("[TeamChatManager] History request canceled: "));

        var second = chat.GetHistoryAsync();
        WaitFor(() => EnvelopesOf("history_requested").Length == 2);
        var requests = EnvelopesOf("history_requested");
        // The first id belongs to the request that timed out. A page is matched by its source
        // event id, so this one must not complete the second request.
        _ = Hub.Push(Page(team, requests[0], Text("late", "too late")), SocialId);
        // Without this wait the next check could pass simply because the late page had not arrived
        // yet.
        Settle(team);
        Assert.False(second.IsCompleted);
        _ = Hub.Push(Page(team, requests[1], Text("fresh", "in time")), SocialId);

        Assert.Equal(["fresh"], Result(second).Select(m => m.ID));
        // The late page is dropped altogether: its message does not enter the list either.
        Assert.Equal(["fresh"], chat.Messages.Select(m => m.ID));
        Assert.Empty(Events);
    }

    [Fact]
    public void AHistoryPageComesInTheServicesOrderAndAddsOnlyMessagesNotInTheListYet()
    {
        var team = JoinOpenTeam();
        JoinOpenTeam(Mate);
        using var mate = MateOn(team);
        var chat = Enter();
        foreach (var text in new[] { "one", "two" }) Result(mate.SendMessageAsync(Channel(team), "new_message", Body(text), waitForAck: true));
        // Both texts must have arrived live first, so that the page brings nothing but messages
        // the list already holds.
        WaitFor(() => chat.Messages.Count == 2);
        Events.Clear();

        var page = Result(chat.GetHistoryAsync());

        Assert.Equal(["one", "two"], page.Cast<TextMessage>().Select(m => m.Text));
        Assert.Equal(page.Select(m => m.ID), chat.Messages.Select(m => m.ID));
        // Loading history raises no message events; a screen has to use the returned page.
        Assert.Empty(Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHistoryEndsWithAnEntryPerPendingRequestForALeaderOnlyAndNoRequestStandsTwice(bool leader)
    {
        string team;
        if (leader) team = LeadClosedTeam();
        else
        {
            // For the other case the player becomes an ordinary member: the mate leads the closed
            // team and accepts the player's request.
            team = LeadClosedTeam(Mate);
            AskToJoin(team, UserId);
            Assert.True(Service.Teams.Accept(SocialIdOf(Mate), SocialId).IsOk);
        }
        var asking = AskToJoin(team, "user-3", "user-4");
        var chat = Enter();

        var first = Result(chat.GetHistoryAsync());
        // The second call would reveal entries added again on top of those from the first.
        var second = Result(chat.GetHistoryAsync());

        var requests = leader ? asking : [];
        // the service's own join-request messages are left out; the entries come from the team's pending requests
        Assert.Equal(requests, first.OfType<JoinRequestMessage>().Select(m => m.RequestingSocialId));
        Assert.All(first.OfType<JoinRequestMessage>(), m => Assert.StartsWith("join_request_", m.ID, StringComparison.Ordinal));
        Assert.Equal(requests, second.OfType<JoinRequestMessage>().Select(m => m.RequestingSocialId));
        // The page keeps the order of asking, while the list holds these entries in ordinal order
        // of the social ids.
        Assert.Equal(requests.Order(StringComparer.Ordinal), chat.Messages.OfType<JoinRequestMessage>().Select(m => m.RequestingSocialId));
        Assert.All(chat.Messages.TakeLast(requests.Length), m => Assert.IsType<JoinRequestMessage>(m));
        // The member's page holds one message, the player's own acceptance, and nothing about the
        // two who are still waiting.
        if (!leader) Assert.Equal(SocialId, Assert.IsType<JoinAcceptMessage>(Assert.Single(first)).TargetSocialId);
    }

    [Fact]
    public void ANewJoinRequestAnnouncesOnlyRequestersNotShownBeforeAndAnAnswerTakesItsEntryAway()
    {
        var team = LeadClosedTeam();
        // Asked before the chat is entered, so this requester is known from the history call and
        // must not be announced later.
        var early = AskToJoin(team, "user-3")[0];
        var chat = Enter();
        Result(chat.GetHistoryAsync());
        Events.Clear();
        int Fetches() => Service.Journal.To("/proxy/api/v1/team/join_requests").Count;
        // Waits for the number of fetches and for the refresh to end, since a fetch is journalled
        // before its answer has been worked in. The counts run 1 for the history call, 3 after two
        // new requests, then 4 and 5 after the two answers.
        void Settled(int fetches) => WaitFor(() => Fetches() == fetches && !chat.IsRefreshingJoinRequests);
        string[] Shown() => chat.Messages.OfType<JoinRequestMessage>().Select(m => m.RequestingSocialId!).ToArray();

        // two at once: the second refresh runs after the first, so neither announces a requester twice
        var (four, five) = AskToJoin(team, "user-4", "user-5") is [var a, var b] ? (a, b) : default;
        Settled(3);
        Assert.Equal([$"join request {four}", $"join request {five}"], Events.Where(e => e.StartsWith("join", StringComparison.Ordinal)));
        Assert.Equal(2, Events.Count(e => e.StartsWith("new join_request_", StringComparison.Ordinal)));
        // Events came in the order of asking, whereas the list is sorted by social id, with the
        // early requester among them.
        Assert.Equal(new[] { early, four, five }.Order(StringComparer.Ordinal), Shown());

        Events.Clear();
        Assert.True(Service.Teams.Accept(SocialId, four).IsOk);
        // Lets the refresh for the acceptance end before the rejection starts the next one, so
        // each count stands for one answer.
        Settled(4);
        Assert.True(Service.Teams.Reject(SocialId, early).IsOk);
        Settled(5);

        Assert.Equal([five], Shown());
        Assert.Equal(["join accept " + four, "join reject " + early], Events.Where(e => e.StartsWith("join", StringComparison.Ordinal)));
        // The two answers stay in the list as messages of their own, although the entries they
        // settle are gone.
        Assert.Equal(2, chat.Messages.Count(m => m is JoinAcceptMessage or JoinRejectMessage));
    }

    [Theory]
    [InlineData("this player")]
    [InlineData("a team mate")]
    [InlineData("a team mate, by this player")]
    public void AKickEndsTheTeamMembershipOnTheDeviceOfThePlayerKickedOnly(string kicked)
    {
        // Only this case makes the player the leader; in the other two the player is a plain
        // member of the seeded open team, whose first seeded user does the kicking.
        bool byMe = kicked.EndsWith("by this player", StringComparison.Ordinal);
        var team = byMe ? LeadClosedTeam() : JoinOpenTeam();
        if (byMe)
        {
            AskToJoin(team, Mate);
            Assert.True(Service.Teams.Accept(SocialId, SocialIdOf(Mate)).IsOk);
        }
        else JoinOpenTeam(Mate);
        var leader = byMe ? SocialId : SocialIdOf(TeamSeed.SeededUsers[0]);
        var chat = Enter();
        int left = 0;
        void Left() => left++;
        TeamManager.OnTeamLeft += Left;
        Events.Clear();
        try
        {
            Assert.True(Service.Teams.Kick(leader, kicked == "this player" ? SocialId : SocialIdOf(Mate)).IsOk);
            // Two of the cases expect no event at all, which proves something only once the kick's
            // frames have been handled.
            Settle(team);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and be called
            // during later ones.
            TeamManager.OnTeamLeft -= Left;
        }

        Assert.Equal(kicked == "this player" ? ["kicked"] : [], Events);
        Assert.Equal(kicked == "this player" ? 1 : 0, left);
        // A kick is not kept as a chat message, whoever was kicked.
        Assert.Empty(chat.Messages);
    }

    /// <summary>
    /// The value is a text, an amount to parse or a message id, depending on the kind of send; null
    /// goes through to the manager unchanged.
    /// </summary>
    [Theory]
    [InlineData("text", "", "Message cannot be empty")]
    [InlineData("text", " \t\n ", "Message cannot be empty")]
    [InlineData("text", null, "Message cannot be empty")]
    [InlineData("help request", "0", "Help request amount must be positive")]
    [InlineData("help request", "-3", "Help request amount must be positive")]
    [InlineData("help", "", "Target message ID is required")]
    [InlineData("help", null, "Target message ID is required")]
    public void SendsOfBlankTextsNoHelpsOrNoTargetAreRefusedAndSendNothing(string send, string? value, string refusal)
    {
        JoinOpenTeam();
        var chat = Enter();
        Events.Clear();
        // Entering has already sent frames, so the check compares with this count and not with
        // zero.
        int frames = Hub.Received.Count;

        var sending = send switch
        {
            "text" => chat.SendTextMessageAsync(value!),
            "help request" => chat.RequestHelpAsync(int.Parse(value!, System.Globalization.CultureInfo.InvariantCulture)),
            _ => chat.SendHelpAsync(value!),
        };
        PumpFrames();

        // A refusal is reported through OnError alone; the task ends at once and without an
        // exception.
        Assert.True(sending.IsCompletedSuccessfully);
        Assert.Equal(["error Input Error: " + refusal], Events);
        Assert.Equal(frames, Hub.Received.Count);
    }

    [Fact]
    public void ASubscriberThatThrowsIsLoggedAndTheOthersAndTheCallerGoOn()
    {
        JoinOpenTeam();
        var chat = Enter();
        Events.Clear();
        // Stands between the watcher's handler and the one added below. A plain multicast call
        // would stop at this exception, so the last handler runs only if subscribers are called
        // one by one.
        chat.OnError += (_, _) => throw new InvalidOperationException("screen gone");
        var later = new List<string>();
        chat.OnError += (title, _) => later.Add(title);

        var sending = chat.SendTextMessageAsync("");

        Assert.True(sending.IsCompletedSuccessfully);
        Assert.Equal(["error Input Error: Message cannot be empty"], Events);
        Assert.Equal(["Input Error"], later);
        Assert.True(Logs.Has(LogLevel.Error, "[team_team-1] A subscriber of OnError failed: screen gone"));
    }

    [Fact]
    public void TextsHelpRequestsAndHelpPassBetweenTeamMates()
    {
        var team = JoinOpenTeam();
        JoinOpenTeam(Mate);
        using var mate = MateOn(team);
        var created = new List<MessageContentPayload>();
        var updated = new List<MessageContentPayload>();
        mate.MessageCreated += (_, e) => created.Add(e.Message!);
        mate.MessageUpdated += (_, e) => updated.Add(e.Message!);
        // Asks as the mate and returns the message id that the service put into its
        // acknowledgement.
        string AskForHelp(int helps) =>
            Result(mate.SendMessageAsync(Channel(team), "request_help", new JObject { ["requested"] = helps }, waitForAck: true)).Ack!.Payload!.Value<string>("id")!;
        // Asked before the player enters, so the manager's list never receives this request.
        var askedBefore = AskForHelp(2);
        var chat = Enter();
        Events.Clear();

        Done(chat.SendTextMessageAsync("hello"));
        Done(chat.RequestHelpAsync(3));
        WaitFor(() => created.Count == 2);
        Assert.Equal(("text", "hello"), (created[0].PayloadType, created[0].SpecificPayload!.TextMessage));
        Assert.Equal(("help_request", 3, 0), (created[1].PayloadType, created[1].SpecificPayload!.HelpRequest!.Requested, created[1].SpecificPayload!.HelpRequest!.Received));
        // The mate has received both messages by now, yet the sender's own list stays empty: own
        // sends are not added to it.
        Assert.Empty(chat.Messages);

        // acknowledged help for a request the list does not hold: kept in mind, nothing raised
        Done(chat.SendHelpAsync(askedBefore));
        Assert.Empty(Events);
        var asked = AskForHelp(2);
        WaitFor(() => chat.Messages.Count == 1);
        Done(chat.SendHelpAsync(asked));
        WaitFor(() => updated.Count == 2);

        // The acknowledgement only turns the own-help flag to True. The count stays at 0 of 2
        // here, although the service already counts 1, as the mate's updates and the history show.
        Assert.Equal([$"new {asked}", $"help {asked} 0/2 False", $"update {asked}", $"help {asked} 0/2 True"], Events);
        Assert.Equal([askedBefore, asked], updated.Select(m => m.Id));
        Assert.All(updated, m => Assert.Equal(1, m.SpecificPayload!.HelpRequest!.Received));
        Assert.All(updated, m => Assert.Equal([SocialId], m.SpecificPayload!.HelpRequest!.Senders!));
        var history = Result(chat.GetHistoryAsync());
        Assert.True(history.OfType<HelpMessage>().Single(m => m.ID == askedBefore).IsHelpedByMe);
        Assert.False(history.OfType<HelpMessage>().Single(m => m.Max == 3).IsHelpedByMe);
        Assert.Equal(1, history.OfType<HelpMessage>().Single(m => m.ID == asked).Received);
        // The history page contained this request too, and it was not added a second time.
        Assert.Single(chat.Messages, m => m.ID == asked);

        // a second help is denied, and its acknowledgement wait runs out on game time
        Events.Clear();
        var again = chat.SendHelpAsync(asked);
        // The denial arrives first and does not end the send, which goes on waiting for an
        // acknowledgement; hence two errors for one call.
        WaitFor(() => Events.Count == 1);
        AdvanceGameTime(ChatClient.AcknowledgementTimeoutSeconds);
        Done(again);
        Assert.Equal(["error Request Denied: This player has helped this request already",
            "error Send Error: Failed to send help. Reason: Server acknowledgment timed out"], Events);
    }

    [Fact]
    public void UpdatesReplaceOrAddInIdOrderDeletionsRemoveKnownMessagesAndAKnownCreatedIdRaisesNothing()
    {
        var team = LeadClosedTeam();
        AskToJoin(team, "user-3");
        var chat = Enter();
        // The pending request gives the list a join entry, whose place among the other messages is
        // followed below.
        var entry = Assert.Single(Result(chat.GetHistoryAsync())).ID;
        Events.Clear();
        void Push(string type, JObject payload) => _ = Hub.Push(Frame(type, team, payload), SocialId);

        Push("message_created", Text("m1", "one"));
        Push("message_created", Text("m1", "one again"));
        Push("message_updated", Text("k5", "five"));
        Settle(team);
        // The repeated m1 is not added, and the update for the unknown k5 is. Ordinal order by id
        // puts join_request_ before k5 and k5 before m1.
        Assert.Equal([entry, "k5", "m1"], chat.Messages.Select(m => m.ID));

        Push("message_updated", Text("m1", "changed"));
        Push("message_created", Text("n1", "new"));
        Push("message_deleted", new JObject { ["id"] = "zz" });
        Push("message_deleted", new JObject { ["id"] = "k5" });
        Settle(team);

        // The join entry, first after the earlier update, stands last once n1 has been created and
        // k5 deleted.
        Assert.Equal(["m1", "n1", entry], chat.Messages.Select(m => m.ID));
        Assert.Equal("changed", ((TextMessage)chat.Messages[0]).Text);
        // A created or updated message raises a general event and then one for its kind. The
        // repeated m1 and the deletion of the unknown zz leave no trace.
        Assert.Equal(["new m1", "text one", "update k5", "text five", "update m1", "text changed", "new n1", "text new", "delete k5"], Events);
    }

    [Fact]
    public void ARewardPostedForTheTeamArrivesFromTheSystem()
    {
        var team = JoinOpenTeam();
        var chat = Enter();
        Events.Clear();

        Assert.True(Hub.PostReward(team, "chest", 3));
        WaitFor(() => chat.Messages.Count == 1);

        var reward = Assert.IsType<RewardMessage>(chat.Messages[0]);
        // Three is the number of players who may take the reward; nobody has taken it yet, so the
        // receivers are empty.
        Assert.Equal(("chest", 3, 0, "system-admin"), (reward.RewardId, reward.MaxReceiver, reward.Receivers.Count, reward.Sender!.name));
        Assert.Equal([$"new {reward.ID}", "reward chest"], Events);
        // Posting for a team the service does not know returns false.
        Assert.False(Hub.PostReward("team-99", "chest", 3));
    }

    [Fact]
    public void ATeamsChannelTakesOnlyItsMembersAndAPlayerWhoLeftHearsNoMore()
    {
        var team = JoinOpenTeam();
        var chat = Enter();
        using var stranger = ConnectedClient(Mate);
        var denials = new List<string?>();
        stranger.RequestDenied += (_, e) => denials.Add(e.DenialInfo!.Reason);

        // Sent without waiting for an acknowledgement, because a denied message gets none and the
        // wait would last until its time-out.
        Result(stranger.SendMessageAsync(Channel(team), "new_message", Body("psst")));
        WaitFor(() => denials.Count == 1);
        Assert.Equal("Only members of the team may use its channel", denials[0]);
        Assert.Empty(Hub.History(Channel(team)));

        Assert.True(Service.Teams.Leave(SocialId).IsOk);
        // The same client may post once its player is a member, so the text below is accepted
        // while the player who left is still connected.
        JoinOpenTeam(Mate);
        Result(stranger.SendMessageAsync(Channel(team), "new_message", Body("hello"), waitForAck: true));
        // The marker goes to the player directly, not through the team. Its arrival shows that the
        // connection still works, so an empty list means the text was not delivered.
        Settle(team);
        Assert.Empty(chat.Messages);
    }
}
