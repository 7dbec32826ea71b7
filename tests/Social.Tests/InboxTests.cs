/*
 * Checks the inbox on its two levels, InboxService and the InboxManager above it. The service
 * raises InboxOperationException when a request fails; the manager logs that failure and answers
 * with an empty list or false. Tests of the plain outcome therefore go through the manager with
 * Await, while tests of the exception call the service with Failure. The service's journal and
 * unread counts show what really arrived there.
 */
using Newtonsoft.Json.Linq;
using OrvastiSocial.Inbox;
using Skelvane.Engine;
using Skelvane.Tools.SocialService;

namespace OrvastiSocial.Tests;

public sealed class InboxTests(ServiceFixture fixture) : AwaitingSocialTest(fixture)
{
    [Fact]
    public void ItemsAreReadAndAReadItemLeavesTheInbox()
    {
        var me = StartSession();

        var welcome = Assert.Single(Await(InboxManager.GetInbox()));
        Assert.Equal(me, welcome.OwnerSocialId);
        Assert.Equal("Mira", welcome.SenderPlayerInfo!.PlayerName);
        Assert.Equal("welcome", JObject.Parse(welcome.Metadata!).Value<string>("kind"));
        Assert.EndsWith("Z", welcome.CreatedAt);

        Assert.True(Await(InboxManager.MarkAsRead(welcome.Id)));

        Assert.Empty(Await(InboxManager.GetInbox()));
        // The journal proves that the id travelled in the request body, and the unread count that
        // the service acted on it.
        Assert.Equal(welcome.Id, JObject.Parse(Service.Journal.To(Api + "/inbox/mark_as_read").Single().Body).Value<int>("id"));
        Assert.Equal(0, Service.Teams.UnreadCount(me));
    }

    [Fact]
    public void MarkingAnotherPlayersItemFailsWithFalse()
    {
        // Reading as user-2 yields the id of an item that UserId does not own; the player must be
        // switched back before the marking.
        var someone = ActAs("user-2");
        var theirs = Assert.Single(Await(InboxService.GetInboxAsync()));
        ActAs(UserId);

        Assert.False(Await(InboxManager.MarkAsRead(theirs.Id)));

        Assert.Equal(1, Service.Teams.UnreadCount(someone));
        // Each level logs its own line: the service with the error code and text, the manager with
        // only the outer message.
        Assert.True(Logs.Has(LogLevel.Error, "[InboxService] Error marking inbox item as read: Error 4040: Inbox item not found"));
        Assert.True(Logs.Has(LogLevel.Error, "[InboxManager] Error marking inbox item as read: Failed to mark inbox item as read"));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"items":null}""")]
    [InlineData("")]
    public void AnAnswerWithoutItemsIsAnEmptyInbox(string body)
    {
        Answer("/inbox/get", 200, body);

        Assert.Empty(Await(InboxService.GetInboxAsync()));
        Assert.DoesNotContain(Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void EntriesThatAreNoItemsAreLeftOutAndTheOthersRead()
    {
        // Of the six entries, null, 5, the id "three" and the sender info 7 are left out, which
        // makes the four warnings. The empty object counts as an item, with id 0 and no owner.
        Answer("/inbox/get", 200, """{"items":[null,{"id":3,"metadata":"m","sender_player_info":{"player_name":"Ann"}},5,{"id":"three"},{},{"sender_player_info":7}]}""");

        var items = Await(InboxManager.GetInbox());

        Assert.Equal([3, 0], items.Select(i => i.Id));
        Assert.Equal(("m", "Ann"), (items[0].Metadata, items[0].SenderPlayerInfo!.PlayerName));
        Assert.Null(items[1].OwnerSocialId);
        Assert.Equal(4, Logs.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[InboxService] An inbox entry was left out: item ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AMarkAnsweredWith201Succeeds()
    {
        Answer("/inbox/mark_as_read", 201);

        Assert.True(Await(InboxManager.MarkAsRead(42)));
    }

    [Fact]
    public void AFailedReadRaisesTheInboxFailureWithTheErrorBodyInside()
    {
        Answer("/inbox/get", 404, """{"error_code":4044,"msg":"No inbox"}""");

        var failure = Assert.IsType<InboxOperationException>(Failure(InboxService.GetInboxAsync()));
        // The outer message is fixed; code and text of the error body are found only in the inner
        // exception.
        Assert.Equal("Failed to retrieve inbox", failure.Message);
        Assert.Equal("Error 4044: No inbox", failure.InnerException!.Message);

        Assert.Empty(Await(InboxManager.GetInbox()));
        Assert.True(Logs.Has(LogLevel.Error, "[InboxManager] Error getting inbox: Failed to retrieve inbox"));
    }

    [Fact]
    public void BothInboxRequestsTakeTheRemoteTimeOut()
    {
        Remote.Values[InboxOps.BaseTimeoutKey] = 1;
        Service.Faults = new ServiceFaults { Delay = TimeSpan.FromSeconds(30) };

        // Both requests start before either is awaited, so they wait out their 1 s side by side,
        // far inside the 30 s delay.
        var reading = InboxService.GetInboxAsync();
        var marking = InboxService.MarkAsReadAsync(1);

        Assert.Equal("The request timed out after 1 s", Failure(reading).InnerException!.Message);
        Assert.Equal("The request timed out after 1 s", Failure(marking).InnerException!.Message);
    }
}
