using OrvastiSocial.Model;
using OrvastiSocial.Transport;

namespace OrvastiSocial;

/// <summary>
/// The session behind <see cref="Social"/>: its configuration, whether the service answered its start, the own
/// profile kept on the device, and the cache of other players' profiles.
/// </summary>
public sealed class SocialInternal : SocialDataStore
{
    public const string PlayerDataStoreKey = "PlayerDataStoreKey";
    private const string Tag = "Social";

    private readonly SocialOps _socialOps = new();
    private readonly SocialIdPlayerCache _socialIdPlayerCache = new();
    private bool _isInitialized;
    private bool _isPlayerLoaded;
    private Player? _player;

    public SocialConfig SocialConfig { get; private set; } = new(OrvastiEnvironment.Production);

    /// <summary>Whether the service answered the session start.</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>
    /// Starts the session: the new configuration applies at once (also to a refused second start), then the own
    /// profile is fetched. Without an answer the session still starts from a stored profile that has a social id.
    /// </summary>
    public void Init(SocialConfig socialConfig, Action? onSuccess, Action<string>? onError)
    {
        ArgumentNullException.ThrowIfNull(socialConfig);
        SocialConfig = socialConfig;
        if (_isInitialized)
        {
            onError?.Invoke("Multiple init requested");
            TaggedLog.Error(Tag, "Multiple init requested");
            return;
        }
        PublisherSdk.StartRoutine(_socialOps.GetPlayer(
            response =>
            {
                // an answer without a profile must not wipe the one kept on the device
                if (response.Data != null) SetPlayer(response.Data);
                try { onSuccess?.Invoke(); }
                finally { _isInitialized = true; }
            },
            error =>
            {
                TaggedLog.Error(Tag, error);
                _isInitialized = false;
                if (!string.IsNullOrEmpty(GetPlayerAsync().socialId))
                {
                    onSuccess?.Invoke();
                    return;
                }
                onError?.Invoke(error);
                TaggedLog.Error(Tag, error);
            }));
    }

    /// <summary>A copy of the own profile; callers never change the held one.</summary>
    public Player GetPlayer() => GetPlayerAsync().Clone();

    /// <summary>The held own profile itself, read from the device the first time; an empty one when there is none.</summary>
    public Player GetPlayerAsync()
    {
        if (!_isPlayerLoaded)
        {
            _player = Load<Player>(PlayerDataStoreKey);
            _isPlayerLoaded = true;
        }
        return _player ??= new Player();
    }

    public void GetPlayer(string socialId, Action<Player?>? response, Action<string>? onFailed, Action<string>? onError) =>
        _socialIdPlayerCache.GetPlayer(socialId, response, onFailed, onError);

    /// <summary>
    /// Saves the own profile on the service. A 200 answer's profile becomes the own profile; an answer without
    /// one (such as 201) keeps the profile on the device. HTTP failures give the error body's message to
    /// <paramref name="onFailed"/>; other failures go to <paramref name="onError"/>.
    /// </summary>
    public void UpdatePlayer(Player newPlayer, Action? onSuccess, Action<string>? onFailed, Action<string>? onError)
    {
        ArgumentNullException.ThrowIfNull(newPlayer);
        PublisherSdk.StartRoutine(_socialOps.UpdatePlayer(newPlayer,
            response => HandleResponse<Player>(response, saved =>
            {
                if (saved != null) SetPlayer(saved);
                onSuccess?.Invoke();
            }, onError),
            failed => HandleErrorResponse(failed, (_, message) => onFailed?.Invoke(message)),
            error => onError?.Invoke(error)));
    }

    /// <summary>Holds and stores a new own profile (the JSON null for nothing).</summary>
    internal void SetPlayer(Player? player)
    {
        _player = player;
        Save(PlayerDataStoreKey, player);
        _isPlayerLoaded = true;
    }
}
