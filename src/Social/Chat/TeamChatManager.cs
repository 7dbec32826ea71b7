using System.Collections.ObjectModel;
using OrvastiSocial.Team;
using OrvastiSocial.Team.Model.Enum;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace OrvastiSocial.Chat;

/// <summary>
/// The chat of the player's team, channel "team_" and the team's id, as a chat screen sees it. The static entry
/// <see cref="GetCurrentTeamChatAsync"/> finds the player's team, makes sure the chat connection exists and hands out
/// the one manager of that channel. A manager joins its channel with "connect" (again after every lost connection),
/// pages the history, sends texts, help requests and help, keeps the channel's messages in one sorted list and tells
/// its subscribers through typed events; leaders and co-leaders also see the team's pending join requests in it.
/// Failures reach the player through <see cref="OnError"/>; only cancellations are thrown. Main thread only.
/// A manager that leaves the slot is disposed and stops listening.
/// </summary>
public sealed partial class TeamChatManager : IDisposable
{
    private const string Tag = "TeamChatManager";

    public const string ChannelPrefix = "team_";

    public const string ConnectionError = "Connection Error";
    public const string InputError = "Input Error";
    public const string SendError = "Send Error";
    public const string InitializationError = "Initialization Error";
    public const string HistoryError = "History Error";
    public const string RequestDeniedError = "Request Denied";
    public const string NotConnected = "Not connected to chat";

    private static string _teamId = "";
    private static bool _isInitializing;
    private static TeamChatManager? _instance;

    private readonly ChatClient _client;
    private readonly string _socialId;
    private readonly string _channelId;
    private readonly string _chatContextKey;
    private readonly List<ChatMessage> _messages = [];
    private readonly ReadOnlyCollection<ChatMessage> _messagesView;
    private readonly HashSet<string> _helpedMessageIds = new(StringComparer.Ordinal);
    private bool _isInitialized;
    private bool _isLoadingHistory;
    private bool _disposed;
    private bool _isInitializingChannel;
    private bool _isRefreshingJoinRequests;
    private bool _refreshJoinRequestsAgain;

    static TeamChatManager()
    {
        GameHost.Resetting += ResetSlot;
    }

    private TeamChatManager(ChatClient client)
    {
        _client = client;
        _socialId = Social.Instance.GetPlayer()?.socialId ?? "";
        _channelId = ChannelPrefix + _teamId;
        _chatContextKey = _channelId;
        _messagesView = _messages.AsReadOnly();
        TaggedLog.Info(Tag, "Initializing team chat for team " + _teamId);
        client.ConnectionStatusChanged += HandleClientConnectionStatusChanged;
        client.ErrorOccurred += HandleErrorOccurred;
        client.RequestDenied += HandleRequestDenied;
        client.MessageCreated += HandleMessageCreated;
        client.MessageUpdated += HandleMessageUpdated;
        client.MessageDeleted += HandleMessageDeleted;
        OrvastiChat.OnConnectionStatusChanged += HandleChatConnectionStatusChanged;
    }

    public event Action<ChatMessage>? OnNewMessage;
    public event Action<ChatMessage>? OnMessageUpdate;
    public event Action<ChatMessage>? OnMessageDelete;

    /// <summary>Whether the chat can be used now (the channel is joined on an open connection).</summary>
    public event Action<bool>? OnChatAvailableStatusChanged;

    /// <summary>A failure to show the player: a title such as "Send Error", and the details.</summary>
    public event Action<string, string>? OnError;

    public event Action<TextMessage>? OnTextMessageReceived;
    public event Action<HelpMessage>? OnHelpMessageReceived;
    public event Action<RewardMessage>? OnRewardMessageReceived;
    public event Action<JoinRequestMessage>? OnJoinRequestMessageReceived;
    public event Action<JoinAcceptMessage>? OnJoinAcceptMessageReceived;
    public event Action<JoinRejectMessage>? OnJoinRejectMessageReceived;

    /// <summary>This player was kicked from the team; the team membership has ended on the device.</summary>
    public event Action? OnPlayerKicked;

    public string ChannelId => _channelId;

    /// <summary>The channel's "connect" went out on the current connection.</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>The messages known so far: ordinary ones by id, join-request entries after them.</summary>
    public IReadOnlyList<ChatMessage> Messages => _messagesView;

    /// <summary>A rebuild of the join-request entries is under way.</summary>
    internal bool IsRefreshingJoinRequests => _isRefreshingJoinRequests;

    /// <summary>The manager in the slot.</summary>
    internal static TeamChatManager? Current => _instance;

    /// <summary>
    /// The manager of the player's team's channel, joined when the chat is up (a manager made while it is down joins
    /// once it comes back); null when the player has no team or the entry failed. Calls made at once run one after
    /// another. An initialised manager of the same team is handed out again; otherwise a new one replaces it.
    /// </summary>
    public static async Task<TeamChatManager?> GetCurrentTeamChatAsync()
    {
        while (_isInitializing) await MainThread.NextFrame();
        _isInitializing = true;
        try
        {
            if (!OrvastiChat.IsInitialized) await OrvastiChat.ConnectAsync();
            var teamId = await TeamManager.GetMyTeamId();
            if (_instance != null && teamId == _teamId && _instance._isInitialized) return _instance;
            _teamId = teamId;
            if (string.IsNullOrEmpty(teamId))
            {
                TaggedLog.Info(Tag, "Player is not in a team");
                return null;
            }
            TeamChatManager? made = null;
            try
            {
                var client = OrvastiChat.Client ?? throw new ChatOperationException("The chat connection could not be set up");
                made = new TeamChatManager(client);
                await made.InitializeChannelAsync();
                var previous = _instance;
                _instance = made;
                previous?.Dispose();
                return made;
            }
            catch (Exception ex)
            {
                if (made != null && made != _instance) made.Dispose();
                TaggedLog.Error(Tag, "Error creating team chat manager: " + ex.Message);
                throw;
            }
        }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, "Error in GetCurrentTeamChatAsync: " + ex.Message);
            return null;
        }
        finally
        {
            _isInitializing = false;
        }
    }

    /// <summary>Stops listening to the chat; every handler does nothing from now on. Idempotent.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // it no longer hears connection changes, so it cannot know it is joined
        _isInitialized = false;
        _client.ConnectionStatusChanged -= HandleClientConnectionStatusChanged;
        _client.ErrorOccurred -= HandleErrorOccurred;
        _client.RequestDenied -= HandleRequestDenied;
        _client.MessageCreated -= HandleMessageCreated;
        _client.MessageUpdated -= HandleMessageUpdated;
        _client.MessageDeleted -= HandleMessageDeleted;
        OrvastiChat.OnConnectionStatusChanged -= HandleChatConnectionStatusChanged;
    }

    private static bool IsOpen => OrvastiChat.ConnectionState == WebSocketState.Open;

    private async Task InitializeChannelAsync()
    {
        if (_isInitialized && _channelId != ChannelPrefix + _teamId)
        {
            // the player's team changed since this manager was made
            _messages.Clear();
            _helpedMessageIds.Clear();
            _isInitialized = false;
        }
        if (_isInitializingChannel)
        {
            Info("Channel initialization for " + _channelId + " already in progress.");
            return;
        }
        if (_isInitialized && IsOpen)
        {
            Info("Channel " + _channelId + " already initialized and OrvastiChat is open.");
            RaiseAvailable(true);
            return;
        }
        _isInitializingChannel = true;
        try
        {
            if (!IsOpen)
            {
                _isInitialized = false;
                RaiseAvailable(false);
                RaiseError(ConnectionError, "Chat service not connected for channel initialization.");
                Info($"Cannot initialize channel {_channelId}, OrvastiChat is not open. State: {OrvastiChat.ConnectionState}");
                return;
            }
            try
            {
                Info("Attempting to send 'connect' for channel: " + _channelId + ".");
                await _client.SendMessageAsync(_channelId, "connect", new Newtonsoft.Json.Linq.JObject());
                _isInitialized = true;
                RaiseAvailable(true);
                Info("Channel 'connect' sent successfully for " + _channelId + ". Marked as initialized.");
            }
            catch (Exception ex)
            {
                _isInitialized = false;
                RaiseAvailable(false);
                RaiseError(InitializationError, "Failed to connect to chat channel " + _channelId + ". Reason: " + ex.Message);
                TaggedLog.Error(_chatContextKey, "Failed to send 'connect' for channel " + _channelId + ": " + ex.Message);
            }
        }
        finally
        {
            _isInitializingChannel = false;
        }
    }

    private void HandleChatConnectionStatusChanged(bool isConnected)
    {
        if (_disposed) return;
        var channel = "TeamChatManager (channel: " + _channelId + ")";
        if (isConnected && !_isInitialized)
        {
            Info("OrvastiChat connected. " + channel + " is not initialized. Attempting to initialize channel.");
            _ = InitializeChannelAsync();
        }
        else if (isConnected)
        {
            RaiseAvailable(true);
            Info("OrvastiChat connected. " + channel + " was already initialized.");
        }
        else if (_isInitialized)
        {
            _isInitialized = false;
            RaiseAvailable(false);
            Info("OrvastiChat disconnected. " + channel + " marked as not initialized.");
        }
        else
        {
            RaiseAvailable(false);
            Info("OrvastiChat disconnected. " + channel + " was already not initialized.");
        }
    }

    private void HandleClientConnectionStatusChanged(object? sender, ConnectionStatusEventArgs e)
    {
        if (_disposed) return;
        if (!e.IsConnected) _isInitialized = false;
        RaiseAvailable(e.IsConnected && _isInitialized);
    }

    private void HandleErrorOccurred(object? sender, ErrorEventArgs e)
    {
        if (_disposed) return;
        RaiseError(e.Title, e.Message);
    }

    private void HandleRequestDenied(object? sender, RequestDeniedEventArgs e)
    {
        if (_disposed || e.ChannelId != _channelId) return;
        RaiseError(RequestDeniedError, e.DenialInfo?.Reason ?? "");
    }

    private void HandleMessageCreated(object? sender, MessageCreatedEventArgs e)
    {
        if (_disposed || e.ChannelId != _channelId) return;
        try
        {
            var wire = e.Message;
            switch (wire?.PayloadType?.ToLowerInvariant())
            {
                case "kick":
                    // a kick of someone else changes nothing here, on the kicking player's device neither
                    if (_socialId.Length > 0 && wire.SpecificPayload?.Kick?.TargetSocialId == _socialId)
                    {
                        Raise(OnPlayerKicked, nameof(OnPlayerKicked));
                        TeamService.TriggerTeamLeft();
                    }
                    return;
                case "join_request":
                    StartJoinRequestRefresh();
                    return;
            }
            var record = Convert(wire);
            if (record == null || IndexOf(record.ID) >= 0) return;
            _messages.Add(record);
            _messages.Sort(ChatMessages.JoinRequestsLast);
            Raise(OnNewMessage, record, nameof(OnNewMessage));
            RaiseKind(record, created: true);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(_chatContextKey, "Error handling message created: " + ex.Message);
        }
    }

    private void HandleMessageUpdated(object? sender, MessageUpdatedEventArgs e)
    {
        if (_disposed || e.ChannelId != _channelId) return;
        try
        {
            Info("Message updated: " + e.Message?.Id);
            var record = Convert(e.Message);
            if (record == null) return;
            int at = IndexOf(record.ID);
            if (at >= 0) _messages[at] = record;
            else
            {
                _messages.Add(record);
                _messages.Sort(ChatMessages.ById);
            }
            Raise(OnMessageUpdate, record, nameof(OnMessageUpdate));
            RaiseKind(record, created: false);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(_chatContextKey, "Error handling message updated: " + ex.Message);
        }
    }

    private void HandleMessageDeleted(object? sender, MessageDeletedEventArgs e)
    {
        if (_disposed || e.ChannelId != _channelId) return;
        try
        {
            Info("Message deleted: " + e.DeletionInfo?.Id);
            if (e.DeletionInfo == null) return;
            int at = IndexOf(e.DeletionInfo.Id);
            if (at < 0) return;
            var removed = _messages[at];
            _messages.RemoveAt(at);
            Raise(OnMessageDelete, removed, nameof(OnMessageDelete));
        }
        catch (Exception ex)
        {
            TaggedLog.Error(_chatContextKey, "Error handling message deleted: " + ex.Message);
        }
    }

    /// <summary>The kind's own event; a decision about a join request also brings the pending requests up to date.</summary>
    private void RaiseKind(ChatMessage record, bool created)
    {
        switch (record)
        {
            case TextMessage text:
                Raise(OnTextMessageReceived, text, nameof(OnTextMessageReceived));
                break;
            case HelpMessage help:
                Raise(OnHelpMessageReceived, help, nameof(OnHelpMessageReceived));
                break;
            case RewardMessage reward:
                Raise(OnRewardMessageReceived, reward, nameof(OnRewardMessageReceived));
                break;
            case JoinRequestMessage request:
                Raise(OnJoinRequestMessageReceived, request, nameof(OnJoinRequestMessageReceived));
                break;
            case JoinAcceptMessage accept:
                Raise(OnJoinAcceptMessageReceived, accept, nameof(OnJoinAcceptMessageReceived));
                if (created) StartJoinRequestRefresh();
                break;
            case JoinRejectMessage reject:
                Raise(OnJoinRejectMessageReceived, reject, nameof(OnJoinRejectMessageReceived));
                if (created) StartJoinRequestRefresh();
                break;
        }
    }

    private ChatMessage? Convert(MessageContentPayload? wire)
    {
        try
        {
            return ChatMessages.FromPayload(wire, _helpedMessageIds);
        }
        catch (Exception ex)
        {
            TaggedLog.Error(_chatContextKey, "Error converting payload to chat message: " + ex.Message);
            return null;
        }
    }

    private int IndexOf(string? id) => _messages.FindIndex(m => m.ID == id);

    /// <summary>Whether this player leads or co-leads <paramref name="team"/>.</summary>
    private bool Leads(OrvastiSocial.Team.Team team) =>
        team.GetTeamMembers().Find(m => m.id == _socialId) is { role: TeamMemberRole.LEADER or TeamMemberRole.COLEADER };

    /// <summary>
    /// Rebuilds the join-request entries from the team's pending requests and announces the requesters not shown
    /// before. Refreshes asked for while one runs run once more after it, so none announces a requester twice.
    /// </summary>
    private void StartJoinRequestRefresh()
    {
        if (_isRefreshingJoinRequests)
        {
            _refreshJoinRequestsAgain = true;
            return;
        }
        _ = RefreshJoinRequestsAsync();
    }

    private async Task RefreshJoinRequestsAsync()
    {
        _isRefreshingJoinRequests = true;
        try
        {
            do
            {
                _refreshJoinRequestsAgain = false;
                await RefreshJoinRequestsOnceAsync();
            }
            while (_refreshJoinRequestsAgain && !_disposed);
        }
        finally
        {
            _isRefreshingJoinRequests = false;
        }
    }

    private async Task RefreshJoinRequestsOnceAsync()
    {
        try
        {
            if (string.IsNullOrEmpty(_teamId) || _socialId.Length == 0) return;
            var team = await TeamManager.GetTeam(_teamId);
            if (_disposed || !Leads(team)) return;
            var shown = _messages.OfType<JoinRequestMessage>().Select(m => m.RequestingSocialId).ToHashSet(StringComparer.Ordinal);
            _messages.RemoveAll(m => m is JoinRequestMessage);
            var requests = await team.GetJoinRequestsAsync();
            if (_disposed) return;
            // a history page may have put entries back meanwhile
            _messages.RemoveAll(m => m is JoinRequestMessage);
            var fresh = new List<JoinRequestMessage>();
            foreach (var member in requests)
            {
                var entry = ChatMessages.FromJoinRequest(member);
                _messages.Add(entry);
                if (!shown.Contains(member.id ?? "")) fresh.Add(entry);
            }
            _messages.Sort(ChatMessages.JoinRequestsLast);
            foreach (var entry in fresh)
            {
                Raise(OnNewMessage, entry, nameof(OnNewMessage));
                Raise(OnJoinRequestMessageReceived, entry, nameof(OnJoinRequestMessageReceived));
            }
        }
        catch (Exception ex)
        {
            TaggedLog.Error(_chatContextKey, "Error refreshing join requests: " + ex.Message);
        }
    }

    private void RaiseAvailable(bool available) => Raise(OnChatAvailableStatusChanged, available, nameof(OnChatAvailableStatusChanged));

    private void RaiseError(string title, string message) =>
        RaiseEach(OnError, nameof(OnError), handler => ((Action<string, string>)handler)(title, message));

    private void Raise<T>(Action<T>? handlers, T value, string eventName) =>
        RaiseEach(handlers, eventName, handler => ((Action<T>)handler)(value));

    private void Raise(Action? handlers, string eventName) => TeamEvents.Raise(handlers, _chatContextKey, eventName);

    /// <summary>Each subscriber on its own: one that throws is logged, and neither the others nor the caller suffer.</summary>
    private void RaiseEach(Delegate? handlers, string eventName, Action<Delegate> call)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { call(handler); }
            catch (Exception ex) { TaggedLog.Error(_chatContextKey, $"A subscriber of {eventName} failed: {ex.Message}"); }
        }
    }

    private void Info(string message) => TaggedLog.Info(_chatContextKey, message);

    /// <summary>A new game host: the manager of the old one stops listening and the slot starts empty.</summary>
    private static void ResetSlot()
    {
        _instance?.Dispose();
        _instance = null;
        _teamId = "";
        _isInitializing = false;
    }
}
