using Newtonsoft.Json.Linq;
using OrvastiSocial.Chat;
using OrvastiSocial.Team;

namespace OrvastiSocial.Tests;

public sealed class ChatMessageTests(ServiceFixture fixture) : TeamChatTest(fixture)
{
    private const string Who = """ "sender":"s1","sender_name":"Ann","sender_profile_picture":"p1","created_at":5,"updated_at":6,"version":2,"deleted_at":9 """;
    private const string Actors = """{"social_id":"a1","player_name":"Lead","profile_picture":"pa","target_social_id":"t1","target_player_name":"Tia","target_profile_picture":"pt"}""";

    /// <summary>A wire message from the usual sender; no type or content when null.</summary>
    private static string Wire(string id, string? type, string? content) =>
        "{\"id\":\"" + id + "\"," + Who + (type != null ? ",\"payload_type\":\"" + type + "\"" : "") + (content != null ? ",\"payload\":" + content : "") + "}";

    /// <summary>A record in one line: kind, id, sender, the two times and the kind's own fields.</summary>
    private static string Describe(ChatMessage m) =>
        $"{m.GetType().Name} {m.ID} {m.Sender?.id}/{m.Sender?.name}/{m.Sender?.profilePicture} {m.CreatedAt} {m.UpdatedAt} " + m switch
        {
            TextMessage t => t.Text,
            HelpMessage h => $"{h.Max} {h.Received} [{string.Join(",", h.Senders)}] {h.IsHelpedByMe}",
            RewardMessage r => $"{r.RewardId} {r.MaxReceiver} [{string.Join(",", r.Receivers)}]",
            JoinRequestMessage j => $"{j.RequestingSocialId} {j.RequestingPlayerName} {j.RequestingProfilePicture}",
            PlayerActionMessage p => $"{p.SocialId} {p.PlayerName} {p.ProfilePicture} {p.TargetSocialId} {p.TargetPlayerName} {p.TargetProfilePicture}",
            _ => "?",
        };

    public static TheoryData<string, string?> WireMessages => new()
    {
        { Wire("m1", "TeXt", """{"text_message":"hi"}"""), "TextMessage m1 s1/Ann/p1 5 6 hi" },
        { Wire("m2", "team_updates", """{"text_message":"hi"}"""), null },
        { Wire("m3", null, """{"text_message":"hi"}"""), null },
        { Wire("m4", "text", "{}"), null },
        { Wire("m5", "text", null), null },
        { Wire("m6", "HELP_REQUEST", """{"help_request":{"requested":3,"received":1}}"""), "HelpMessage m6 s1/Ann/p1 5 6 3 1 [] False" },
        { Wire("m7", "help_request", """{"help_request":{"requested":2,"senders":["x","y"]}}"""), "HelpMessage m7 s1/Ann/p1 5 6 2 0 [x,y] False" },
        { Wire("m8", "help_request", """{"text_message":"hi"}"""), null },
        { Wire("m9", "reward", """{"reward":{"reward_id":"chest","max_receiver":4}}"""), "RewardMessage m9 s1/Ann/p1 5 6 chest 4 []" },
        { Wire("n1", "join_request", """{"join_request":{"social_id":"r1","player_name":"Rob","profile_picture":"pr"}}"""), "JoinRequestMessage n1 s1/Ann/p1 5 6 r1 Rob pr" },
        { Wire("n2", "Join_Accept", """{"join_accept":""" + Actors + "}"), "JoinAcceptMessage n2 s1/Ann/p1 5 6 a1 Lead pa t1 Tia pt" },
        { Wire("n3", "join_reject", """{"join_reject":""" + Actors + "}"), "JoinRejectMessage n3 s1/Ann/p1 5 6 a1 Lead pa t1 Tia pt" },
        { Wire("n4", "kick", """{"kick":""" + Actors + "}"), "KickMessage n4 s1/Ann/p1 5 6 a1 Lead pa t1 Tia pt" },
        { Wire("n5", "join_reject", """{"kick":""" + Actors + "}"), null },
        { """{"id":"n6","sender":"system-admin","sender_name":"Mallory","payload_type":"text","payload":{"text_message":"hi"}}""", "TextMessage n6 system-admin/system-admin/ 0 0 hi" },
        { """{"id":"n7","sender":"dashboard-admin","payload_type":"text","payload":{"text_message":"hi"}}""", "TextMessage n7 dashboard-admin/dashboard-admin/ 0 0 hi" },
        { """{"id":"n8","sender":"s2","sender_name":"","payload_type":"text","payload":{"text_message":"hi"}}""", "TextMessage n8 s2/Unknown/ 0 0 hi" },
        { """{"id":"n9","sender":"s3","payload_type":"text","payload":{"text_message":"hi"}}""", "TextMessage n9 s3/Unknown/ 0 0 hi" },
    };

    [Theory]
    [MemberData(nameof(WireMessages))]
    public void AWireMessageBecomesTheRecordOfItsKindOrNothing(string wire, string? expected)
    {
        var team = JoinOpenTeam();
        var chat = Enter();
        Events.Clear();

        // an update adds a message of any kind, so every row takes the same road through the client
        _ = Hub.Push(Frame("message_updated", team, JObject.Parse(wire)), SocialId);
        Settle(team);

        if (expected == null)
        {
            Assert.Empty(chat.Messages);
            Assert.Empty(Events);
        }
        else Assert.Equal(expected, Describe(Assert.Single(chat.Messages)));
    }

    [Fact]
    public void JoinRequestEntriesStandAfterOtherMessagesUnlessSortedByIdsOnly()
    {
        var request = new TeamMember { id = "r1", name = "Rob", profilePicture = "pr" };
        long before = DateTime.UtcNow.Ticks;
        var entry = ChatMessages.FromJoinRequest(request);
        var later = new TextMessage { ID = "m2" };
        var earlier = new TextMessage { ID = "m1" };

        var usual = new List<ChatMessage> { entry, later, earlier };
        usual.Sort(ChatMessages.JoinRequestsLast);
        var byId = new List<ChatMessage> { later, earlier, entry };
        byId.Sort(ChatMessages.ById);

        Assert.Equal([earlier, later, entry], usual);
        Assert.Equal([entry, earlier, later], byId);
        Assert.Matches("^join_request_r1_[0-9]+$", entry.ID);
        Assert.InRange(long.Parse(entry.ID!["join_request_r1_".Length..], System.Globalization.CultureInfo.InvariantCulture), before, DateTime.UtcNow.Ticks);
        Assert.InRange(entry.CreatedAt, before, DateTime.UtcNow.Ticks);
        Assert.Equal(("r1", "Rob", "pr", ChatMessageType.JOIN_REQUEST), (entry.RequestingSocialId, entry.RequestingPlayerName, entry.RequestingProfilePicture, entry.Type));
        Assert.Equal(("r1", "Rob", null), (entry.Sender!.id, entry.Sender.name, entry.Sender.profilePicture));
    }
}
