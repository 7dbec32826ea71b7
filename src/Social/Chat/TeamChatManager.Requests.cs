using Newtonsoft.Json.Linq;
using OrvastiSocial.Team;
using OrvastiSocial.Transport;

namespace OrvastiSocial.Chat;

/// <summary>The history pages and the three sends of a team's chat.</summary>
public sealed partial class TeamChatManager
{
    public const int DefaultHistoryLimit = 100;

    /// <summary>Scaled seconds a history request waits for its page.</summary>
    public const float HistoryTimeoutSeconds = 10f;

    private static readonly SendKind TextSend = new("new_message", "Failed to receive acknowledgment from server",
        "SendTextMessageAsync canceled: ", "Failed to send message. Reason: ");

    private static readonly SendKind HelpRequestSend = new("request_help", "Failed to receive acknowledgment for help request",
        "RequestHelpAsync canceled: ", "Failed to send help request. Reason: ");

    private static readonly SendKind HelpSend = new("send_help", "Failed to receive acknowledgment for help",
        "SendHelpAsync canceled: ", "Failed to send help. Reason: ");

    /// <summary>
    /// Asks for a page of the channel's history (the service chooses which page <paramref name="limit"/> and
    /// <paramref name="fromMessageId"/> give) and merges it into <see cref="Messages"/>. The result is the page in the
    /// service's order followed, for a leader or co-leader, by one entry per pending join request, which replace the
    /// ones shown before. Without a page within 10 scaled seconds, or when <paramref name="cancellation"/> fires, the
    /// call fails with a cancellation; every other failure is an empty list. A second call while one runs gets an
    /// empty list at once.
    /// </summary>
    public async Task<List<ChatMessage>> GetHistoryAsync(int limit = DefaultHistoryLimit, string fromMessageId = "", CancellationToken cancellation = default)
    {
        if (!_isInitialized || !IsOpen)
        {
            RaiseError(ConnectionError, NotConnected);
            return [];
        }
        if (_isLoadingHistory) return [];
        _isLoadingHistory = true;
        var page = new List<ChatMessage>();
        var delivered = new TaskCompletionSource<List<ChatMessage>>(TaskCreationOptions.RunContinuationsAsynchronously);
        // each page names the envelope it answers: a late page of a request that timed out must not answer this one
        string? requestEnvelope = null;
        List<HistoryReceivedEventArgs>? beforeTheSendReturned = null;
        void TakePage(HistoryReceivedEventArgs e)
        {
            if (delivered.Task.IsCompleted) return;
            if (e.SourceEventId != requestEnvelope)
            {
                Info("Dropped a history page that answers no running request: " + e.SourceEventId);
                return;
            }
            try
            {
                foreach (var wire in e.History?.Messages ?? [])
                {
                    if (string.Equals(wire?.PayloadType, "join_request", StringComparison.OrdinalIgnoreCase)) continue;
                    if (Convert(wire) is { } record) page.Add(record);
                }
                delivered.TrySetResult(page);
            }
            catch (Exception ex)
            {
                delivered.TrySetException(ex);
            }
        }
        void OnHistory(object? sender, HistoryReceivedEventArgs e)
        {
            if (e.ChannelId != _channelId) return;
            if (requestEnvelope == null) (beforeTheSendReturned ??= []).Add(e);
            else TakePage(e);
        }
        _client.HistoryReceived += OnHistory;
        try
        {
            var requestId = Guid.NewGuid().ToString();
            var sending = _client.SendMessageAsync(_channelId, "history_requested",
                new JObject { ["from_message_id"] = fromMessageId, ["limit"] = limit, ["request_id"] = requestId });
            var joinRequests = FetchJoinRequestsAsync();
            var sent = await sending;
            requestEnvelope = sent.MessageId ?? throw new ChatOperationException("the request could not be sent");
            foreach (var early in beforeTheSendReturned ?? []) TakePage(early);

            List<ChatMessage> received;
            using (var timeout = new GameTimeout(HistoryTimeoutSeconds))
            using (var wait = CancellationTokenSource.CreateLinkedTokenSource(cancellation, timeout.Token))
            {
                try
                {
                    received = await delivered.Task.WaitAsync(wait.Token);
                }
                catch (OperationCanceledException ex)
                {
                    if (timeout.HasFired) TaggedLog.Info(Tag, "History request timed out");
                    TaggedLog.Info(Tag, "History request canceled: " + ex.Message);
                    throw;
                }
            }

            var entries = await joinRequests;
            if (entries != null)
            {
                // the pending requests as they are now replace those shown before, so none stands twice
                _messages.RemoveAll(m => m is JoinRequestMessage);
                received.AddRange(entries);
            }
            foreach (var record in received)
            {
                if (IndexOf(record.ID) >= 0) continue;
                _messages.Add(record);
                if (record is HelpMessage help && record.ID != null && _helpedMessageIds.Contains(record.ID)) help.Help();
            }
            _messages.Sort(ChatMessages.JoinRequestsLast);
            return received;
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception ex)
        {
            RaiseError(HistoryError, "Failed to get message history: " + ex.Message);
            return [];
        }
        finally
        {
            _client.HistoryReceived -= OnHistory;
            _isLoadingHistory = false;
        }
    }

    /// <summary>Sends a text message; blank texts are refused with "Input Error". Only a cancellation is thrown.</summary>
    public Task SendTextMessageAsync(string text, CancellationToken cancellation = default) =>
        SendAsync(string.IsNullOrWhiteSpace(text) ? "Message cannot be empty" : null, TextSend, () => new JObject { ["body"] = text }, cancellation);

    /// <summary>Asks the team for <paramref name="requested"/> helps (at least one). Only a cancellation is thrown.</summary>
    public Task RequestHelpAsync(int requested, CancellationToken cancellation = default) =>
        SendAsync(requested <= 0 ? "Help request amount must be positive" : null, HelpRequestSend, () => new JObject { ["requested"] = requested }, cancellation);

    /// <summary>
    /// Sends help for the help request <paramref name="targetMessageId"/>. Once acknowledged, the request counts as
    /// helped by this player for the rest of the manager's life. Only a cancellation is thrown.
    /// </summary>
    public async Task SendHelpAsync(string targetMessageId, CancellationToken cancellation = default)
    {
        if (!await SendAsync(string.IsNullOrEmpty(targetMessageId) ? "Target message ID is required" : null, HelpSend,
                () => new JObject { ["target_message_id"] = targetMessageId }, cancellation))
            return;
        _helpedMessageIds.Add(targetMessageId);
        if (IndexOf(targetMessageId) is var at and >= 0 && _messages[at] is HelpMessage help)
        {
            help.Help();
            Raise(OnMessageUpdate, help, nameof(OnMessageUpdate));
            Raise(OnHelpMessageReceived, help, nameof(OnHelpMessageReceived));
        }
    }

    /// <summary>True when the service acknowledged the send; every failure but a cancellation is raised on <see cref="OnError"/>.</summary>
    private async Task<bool> SendAsync(string? inputProblem, SendKind kind, Func<JObject> payload, CancellationToken cancellation)
    {
        if (inputProblem != null)
        {
            RaiseError(InputError, inputProblem);
            return false;
        }
        if (!_isInitialized || !IsOpen)
        {
            RaiseError(ConnectionError, NotConnected);
            return false;
        }
        try
        {
            var result = await _client.SendMessageAsync(_channelId, kind.Type, payload(), waitForAck: true, cancellation);
            if (result.Ack != null) return true;
            RaiseError(SendError, kind.NoAcknowledgement);
            return false;
        }
        catch (OperationCanceledException ex)
        {
            TaggedLog.Info(Tag, kind.CancelledPrefix + ex.Message);
            throw;
        }
        catch (Exception ex)
        {
            RaiseError(SendError, kind.FailurePrefix + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Entries for the team's pending join requests, when this player leads or co-leads the team; null when the
    /// player may not see them or the team cannot be read. Never fails.
    /// </summary>
    private async Task<List<ChatMessage>?> FetchJoinRequestsAsync()
    {
        try
        {
            if (string.IsNullOrEmpty(_teamId) || _socialId.Length == 0) return null;
            var team = await TeamManager.GetTeam(_teamId);
            if (team.id == null || !Leads(team)) return null;
            var requests = await team.GetJoinRequestsAsync();
            return requests.Select(r => (ChatMessage)ChatMessages.FromJoinRequest(r)).ToList();
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error fetching join requests: " + ex.Message);
            return null;
        }
    }

    private sealed record SendKind(string Type, string NoAcknowledgement, string CancelledPrefix, string FailurePrefix);
}
