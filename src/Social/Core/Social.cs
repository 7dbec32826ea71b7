using OrvastiSocial.Chat;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;
using Skelvane.Engine;

namespace OrvastiSocial;

/// <summary>
/// The social client's entry: one instance that starts the session, keeps the own profile, saves it on the
/// service and fetches other players' profiles. A host that wants the client sets the two callbacks and calls
/// <see cref="Init"/> once, after the publisher SDK has started. A new game host starts with a new instance.
/// </summary>
public sealed class Social
{
    public const string ChatEnabledKey = "orvasti_chat_enabled";
    private const string Tag = "Social";

    private static Lazy<Social> _instance = NewInstance();

    /// <summary>Stands in for the team chat's entry at the session start (tests set it); null opens the real chat.</summary>
    internal static Func<Task>? TeamChatStart;

    private readonly SocialInternal _socialInternal = new();

    static Social()
    {
        GameHost.Resetting += () => _instance = NewInstance();
    }

    private Social() { }

    public static Social Instance => _instance.Value;

    public Action? OnInitializeCallback { get; set; }
    public Action<string>? OnInitializeFailedCallback { get; set; }

    public SocialConfig SocialConfig => _socialInternal.SocialConfig;

    internal SocialInternal Internal => _socialInternal;

    public void Init(SocialConfig socialConfig) => _socialInternal.Init(socialConfig, OnInitialized, OnInitializeFailed);

    /// <summary>A copy of the own profile (an empty one before any is known).</summary>
    public Player GetPlayer() => _socialInternal.GetPlayer();

    public void GetPlayer(string socialId, Action<Player?>? response, Action<string>? onFailed, Action<string>? onError) =>
        _socialInternal.GetPlayer(socialId, response, onFailed, onError);

    public void UpdatePlayer(Player newPlayer, Action? onSuccess, Action<string>? onFailed, Action<string>? onError) =>
        _socialInternal.UpdatePlayer(newPlayer, onSuccess, onFailed, onError);

    private void OnInitialized()
    {
        if (PublisherSdk.Services.RemoteValues.GetBool(ChatEnabledKey, false)) StartTeamChat();
        OnInitializeCallback?.Invoke();
    }

    private void OnInitializeFailed(string error) => OnInitializeFailedCallback?.Invoke(error);

    private static void StartTeamChat()
    {
        var start = TeamChatStart ?? (() => TeamChatManager.GetCurrentTeamChatAsync());
        Task chat;
        try { chat = start(); }
        catch (Exception ex)
        {
            TaggedLog.Error(Tag, $"The team chat could not be started: {ex.Message}");
            return;
        }
        // not awaited: the session start does not wait for the chat
        chat.ContinueWith(t => TaggedLog.Error(Tag, $"The team chat could not be started: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private static Lazy<Social> NewInstance() => new(() => new Social(), LazyThreadSafetyMode.ExecutionAndPublication);
}
