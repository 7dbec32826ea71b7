using System.Runtime.CompilerServices;
using Newtonsoft.Json.Linq;
using OrvastiSocial.Chat;
using Skelvane.Tools.SocialService.Teams;

namespace OrvastiSocial.Tests;

/// <summary>
/// A test of a team's chat: the test player in a team of the shared service, its channel manager watched. Team
/// changes are made on the service directly, so they post into the team's channel as a team screen's would.
/// </summary>
public abstract class TeamChatTest(ServiceFixture fixture) : ChatTest(fixture)
{
    protected const string Mate = "user-2";

    /// <summary>Everything the watched managers raised, as "event detail" lines, in order.</summary>
    protected readonly List<string> Events = [];

    private int _markers;

    protected static string Channel(string teamId) => TeamChatManager.ChannelPrefix + teamId;

    /// <summary>The test player joins the open seeded team; its id.</summary>
    protected string JoinOpenTeam(string userId = UserId)
    {
        Assert.True(Service.Teams.Join(SocialIdOf(userId), TeamSeed.BrickBreakers).IsOk);
        return TeamSeed.BrickBreakers;
    }

    /// <summary>A new closed team led by <paramref name="userId"/>; its id.</summary>
    protected string LeadClosedTeam(string userId = UserId)
    {
        var answer = Service.Teams.Create(SocialIdOf(userId), new TeamFields("Crew " + userId, "", 50, 0, 1, 1));
        Assert.True(answer.IsOk);
        return answer.Body!["team_id"]!.GetValue<string>();
    }

    /// <summary>Players who ask to join the closed team; their social ids.</summary>
    protected string[] AskToJoin(string teamId, params string[] userIds) =>
        userIds.Select(u =>
        {
            Assert.True(Service.Teams.Join(SocialIdOf(u), teamId).IsOk);
            return SocialIdOf(u);
        }).ToArray();

    /// <summary>The entry, as the session start calls it, with the own profile the service's.</summary>
    protected TeamChatManager? TryEnter()
    {
        UseServicePlayer();
        return Result(TeamChatManager.GetCurrentTeamChatAsync());
    }

    /// <summary>The entry, once the service has taken the manager's join of the channel.</summary>
    protected TeamChatManager Enter()
    {
        var chat = Watch(Assert.IsType<TeamChatManager>(TryEnter()));
        WaitUntilJoined(chat.ChannelId);
        return chat;
    }

    protected void WaitUntilJoined(string channel, string userId = UserId, float gameSeconds = 0f) =>
        WaitFor(() => Hub.JoinedTo(channel).Contains(SocialIdOf(userId)), gameSeconds);

    protected TeamChatManager Watch(TeamChatManager chat, string who = "")
    {
        void Add(string line) => Events.Add(who + line);
        chat.OnNewMessage += m => Add("new " + m.ID);
        chat.OnMessageUpdate += m => Add("update " + m.ID);
        chat.OnMessageDelete += m => Add("delete " + m.ID);
        chat.OnChatAvailableStatusChanged += a => Add("available " + a);
        chat.OnError += (title, message) => Add($"error {title}: {message}");
        chat.OnTextMessageReceived += m => Add("text " + m.Text);
        chat.OnHelpMessageReceived += m => Add($"help {m.ID} {m.Received}/{m.Max} {m.IsHelpedByMe}");
        chat.OnRewardMessageReceived += m => Add("reward " + m.RewardId);
        chat.OnJoinRequestMessageReceived += m => Add("join request " + m.RequestingSocialId);
        chat.OnJoinAcceptMessageReceived += m => Add("join accept " + m.TargetSocialId);
        chat.OnJoinRejectMessageReceived += m => Add("join reject " + m.TargetSocialId);
        chat.OnPlayerKicked += () => Add("kicked");
        return chat;
    }

    /// <summary>A protocol client of <paramref name="userId"/> on the team's channel.</summary>
    protected ChatClient MateOn(string teamId, string userId = Mate)
    {
        var client = ConnectedClient(userId);
        Result(client.SendMessageAsync(Channel(teamId), "connect", new JObject()));
        WaitUntilJoined(Channel(teamId), userId);
        return client;
    }

    /// <summary>Runs until every frame pushed to the test player before now has been handled by the manager.</summary>
    protected void Settle(string teamId)
    {
        var marker = "marker-" + ++_markers;
        _ = Hub.Push(Frame("message_deleted", teamId, new JObject { ["id"] = marker }), SocialId);
        WaitFor(() => Logs.Contains($"[{Channel(teamId)}] Message deleted: {marker}"));
    }

    protected static string Frame(string type, string teamId, JToken payload) =>
        new JObject { ["type"] = type, ["channel"] = Channel(teamId), ["payload"] = payload }.ToString(Newtonsoft.Json.Formatting.None);

    protected static JObject Text(string id, string text) =>
        new() { ["id"] = id, ["sender"] = "s-" + id, ["sender_name"] = "Ann", ["payload_type"] = "text", ["payload"] = new JObject { ["text_message"] = text } };

    /// <summary>Runs frames until the task has ended, then passes on how it ended.</summary>
    protected void Done(Task task, [CallerArgumentExpression(nameof(task))] string what = "")
    {
        WaitFor(() => task.IsCompleted, condition: "the end of " + what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>A history page for the request whose envelope had <paramref name="sourceEventId"/>.</summary>
    protected static string Page(string teamId, string sourceEventId, params JObject[] messages) =>
        Frame("acked", teamId, new JObject
        {
            ["payload_type"] = "history_delivered",
            ["payload"] = new JObject { ["messages"] = new JArray(messages), ["has_more"] = false },
            ["source_event_id"] = sourceEventId,
        });

    /// <summary>The "id" of each envelope of type <paramref name="type"/> the service received from the player, in order.</summary>
    protected string[] EnvelopesOf(string type, string? userId = UserId) =>
        Hub.Received.Where(f => userId == null || f.SocialId == SocialIdOf(userId)).Select(f => JObject.Parse(f.Text))
            .Where(e => e.Value<string>("type") == type).Select(e => e.Value<string>("id")!).ToArray();
}
