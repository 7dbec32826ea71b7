/*
 * Passes inbox calls to one InboxOps and returns its tasks without awaiting them, so a failure
 * inside a returned task skips the catch blocks and reaches whoever awaits it.
 */
using OrvastiSocial.Transport;

namespace OrvastiSocial.Inbox;

/// <summary>The inbox requests as plain calls; a failure while one is started is logged and thrown on at once.</summary>
public sealed class InboxApi
{
    private const string Tag = "InboxApi";
    /// <summary>
    /// Created on the first read of Instance and kept for the process; unlike Social, it is not
    /// replaced for a new game host.
    /// </summary>
    private static readonly Lazy<InboxApi> _instance = new(() => new InboxApi());

    private readonly InboxOps _inboxOps = new();

    private InboxApi() { }

    public static InboxApi Instance => _instance.Value;

    public Task<InboxResponse?> GetInboxAsync()
    {
        try
        {
            return _inboxOps.GetInboxAsync(new GetInboxRequest());
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error getting inbox: " + ex.Message);
            throw;
        }
    }

    public Task MarkAsReadAsync(int inboxItemId)
    {
        try
        {
            return _inboxOps.MarkAsReadAsync(new MarkAsReadRequest { Id = inboxItemId });
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error marking as read: " + ex.Message);
            throw;
        }
    }
}
