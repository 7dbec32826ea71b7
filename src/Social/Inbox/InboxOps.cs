namespace OrvastiSocial.Inbox;

/// <summary>The inbox requests, each with the "inbox_base_timeout" time-out.</summary>
public sealed class InboxOps : GenericResponseOps
{
    public const string BaseTimeoutKey = "inbox_base_timeout";
    public const int DefaultBaseTimeoutSeconds = 30;

    public Task<InboxResponse?> GetInboxAsync(GetInboxRequest request) => MakeRequestAsync<InboxResponse>(Endpoints.GetInboxEp, request);

    public Task MarkAsReadAsync(MarkAsReadRequest request) => MakeVoidRequestAsync(Endpoints.InboxReadEp, request);

    /// <summary>200 and 201 give the decoded answer (possibly nothing); every failure faults the task with its text.</summary>
    public async Task<T?> MakeRequestAsync<T>(string url, object data)
    {
        int timeout = RemoteTimeoutSeconds(BaseTimeoutKey, DefaultBaseTimeoutSeconds);
        var body = PrepareBodyJson(data);
        return await AwaitableRequest.Post<T>(url, body, timeout);
    }

    /// <summary>As <see cref="MakeRequestAsync{T}"/>, the answer's body not read.</summary>
    public async Task MakeVoidRequestAsync(string url, object data) => await MakeRequestAsync<object>(url, data);
}
