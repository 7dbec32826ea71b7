using OrvastiSocial.Transport;

namespace OrvastiSocial.Inbox;

/// <summary>The inbox for a host screen: never throws; a failure is logged and gives an empty list or false.</summary>
public static class InboxManager
{
    private const string Tag = "InboxManager";

    public static async Task<List<InboxItem>> GetInbox()
    {
        try
        {
            return await InboxService.GetInboxAsync();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error getting inbox: " + ex.Message);
            return [];
        }
    }

    /// <summary>True when the service accepted the item as read.</summary>
    public static async Task<bool> MarkAsRead(int inboxItemId)
    {
        try
        {
            await InboxService.MarkAsReadAsync(inboxItemId);
            return true;
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error marking inbox item as read: " + ex.Message);
            return false;
        }
    }
}
