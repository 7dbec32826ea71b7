using OrvastiSocial.Transport;

namespace OrvastiSocial.Inbox;

/// <summary>The inbox requests awaited: every failure is logged and thrown on as <see cref="InboxOperationException"/>.</summary>
public static class InboxService
{
    private const string Tag = "InboxService";

    /// <summary>The player's items as a new list; an empty one when the answer holds none.</summary>
    public static async Task<List<InboxItem>> GetInboxAsync()
    {
        InboxResponse? response;
        try
        {
            response = await InboxApi.Instance.GetInboxAsync();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error getting inbox: " + ex.Message);
            throw new InboxOperationException("Failed to retrieve inbox", ex);
        }
        if (response == null) return [];
        foreach (var reason in response.Unreadable) TaggedLog.Warning(Tag, "An inbox entry was left out: " + reason);
        return response.Items != null ? new List<InboxItem>(response.Items) : [];
    }

    public static async Task MarkAsReadAsync(int inboxItemId)
    {
        try
        {
            await InboxApi.Instance.MarkAsReadAsync(inboxItemId);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error marking inbox item as read: " + ex.Message);
            throw new InboxOperationException("Failed to mark inbox item as read", ex);
        }
    }
}
