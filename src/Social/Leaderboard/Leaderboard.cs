using CachingSystem;
using OrvastiSocial.Model;
using OrvastiSocial.Transport;

namespace OrvastiSocial;

/// <summary>
/// One leaderboard of the service: the own row, the board kept in a cache while it is young, the own row ranked
/// into both lists with the own profile's current name and picture, and the own score set or raised on the
/// service. <see cref="Init"/> comes first. Score changes are made locally before they are sent and stay when
/// the service refuses them.
/// </summary>
public sealed class Leaderboard : GenericResponseOps
{
    public const string CachingIntervalKey = "social_lb_caching_interval_seconds";
    public const int DefaultCachingIntervalSeconds = 30;
    public const string MultipleInit = "Multiple init requested";
    public const string NotInitialized = "Leaderboard not initialized!";
    public const string BoardPlayerNotInitialized = "Board player not initialized!";
    public const string ScheduledBoard = "Can not set score to scheduled tournament!";
    public const string CacheNotInitialized = "Leaderboard caching system is not initialized.";
    public const string NoOwnRowToSort = "Board player is not initialized before sorting the leaderboard.";
    public const string NoListToUpdate = "Update Player operation failed. Target list is null";
    private const string Tag = "Leaderboard";
    private const string CacheTag = "LeaderboardCache";

    private readonly LeaderboardOps _leaderboardOps = new();
    private LeaderboardContainerCache? _leaderboardContainerCache;
    private BoardPlayer? boardPlayer;
    private bool _isInitializeRequested;
    private long nextUnixSeconds;

    public Leaderboard(int leaderboardId) => this.leaderboardId = leaderboardId;

#pragma warning disable IDE1006
    public int leaderboardId { get; }
#pragma warning restore IDE1006

    public bool IsInitialized => _isInitializeRequested;

    /// <summary>
    /// Fetches the own row, then fills the cache. Until that has succeeded once, a new call starts over; after,
    /// it is refused.
    /// </summary>
    public void Init(Action? onResponse, Action<string>? onError)
    {
        if (_isInitializeRequested)
        {
            Fail(MultipleInit, onError);
            return;
        }
        Social.Instance.GetPlayer();
        PublisherSdk.StartRoutine(_leaderboardOps.GetScore(leaderboardId,
            response => HandleResponse<BoardPlayer>(response, row =>
            {
                boardPlayer = row?.Clone();
                var cache = LeaderboardContainerCache.CreateInstance(RequestLeaderboardContainer,
                    PublisherSdk.Services.RemoteValues.GetInt(CachingIntervalKey, DefaultCachingIntervalSeconds));
                _leaderboardContainerCache = cache;
                cache.GetData(container =>
                {
                    TaggedLog.Info(Tag, "Global Leaderboard cached");
                    nextUnixSeconds = container?.global?.next ?? 0;
                    _isInitializeRequested = true;
                    onResponse?.Invoke();
                }, error =>
                {
                    TaggedLog.Error(Tag, error);
                    TaggedLog.Error(CacheTag, error);
                    onError?.Invoke(error);
                });
            }, onError),
            onError));
    }

    /// <summary>
    /// The board with the own row ranked into both lists. The container handed out is the cached one, its lists
    /// replaced in place; they hold the live own row.
    /// </summary>
    public void GetLeaderboard(Action<LeaderboardContainer>? onResponse, Action<string>? onError)
    {
        var cache = _leaderboardContainerCache;
        if (cache == null)
        {
            Fail(CacheNotInitialized, onError);
            return;
        }
        cache.GetData(container =>
        {
            // an answer without a board counts as empty lists
            container ??= new LeaderboardContainer();
            nextUnixSeconds = container.global?.next ?? 0;
            if (SortLeaderboardContainer(container, onError)) onResponse?.Invoke(container);
        }, onError);
    }

    /// <summary>Sets the own score (not on a board with a schedule); <paramref name="onResponse"/> gets a copy of the own row.</summary>
    public void SetScore(int score, Action<BoardPlayer>? onResponse, Action<string>? onError)
    {
        if (boardPlayer == null)
        {
            Fail(BoardPlayerNotInitialized, onError);
            return;
        }
        if (nextUnixSeconds != 0)
        {
            Fail(ScheduledBoard, onError);
            return;
        }
        boardPlayer.score = score;
        PublisherSdk.StartRoutine(_leaderboardOps.UpdateScore(leaderboardId, LeaderboardPlayerRequest.Set, score,
            response =>
            {
                if (response.StatusCode is 200 or 201) onResponse?.Invoke(boardPlayer.Clone());
                else onError?.Invoke(response.Error ?? "");
            },
            onError));
    }

    /// <summary>
    /// Raises the own score. <paramref name="onResponse"/> gets a copy of the own row with the local sum; after a
    /// 200 answer the own row then takes the service's score.
    /// </summary>
    public void AddScore(int scoreToAdd, Action<BoardPlayer>? onResponse, Action<string>? onError)
    {
        if (boardPlayer == null)
        {
            Fail(BoardPlayerNotInitialized, onError);
            return;
        }
        boardPlayer.score += scoreToAdd;
        PublisherSdk.StartRoutine(_leaderboardOps.UpdateScore(leaderboardId, LeaderboardPlayerRequest.Increment, scoreToAdd,
            response =>
            {
                if (response.StatusCode is not (200 or 201))
                {
                    onError?.Invoke(response.Error ?? "");
                    return;
                }
                try { onResponse?.Invoke(boardPlayer.Clone()); }
                finally
                {
                    if (response.StatusCode == 200 && response.Data != null) boardPlayer.score = response.Data.score;
                }
            },
            onError));
    }

    /// <summary>A copy of the own row with the profile's current name and picture; nothing before initialisation.</summary>
    public BoardPlayer? GetBoardPlayer()
    {
        if (!_isInitializeRequested)
        {
            TaggedLog.Error(Tag, NotInitialized);
            return null;
        }
        RenewPlayerData();
        return boardPlayer?.Clone();
    }

    public long GetNextUnixSeconds() => nextUnixSeconds;

    /// <summary>
    /// Ranks the own row into the global, then the local records: it takes the place of its entry when it scores
    /// at least as much as the list's last row, and each list ends sorted by score, highest first.
    /// </summary>
    internal bool SortLeaderboardContainer(LeaderboardContainer container, Action<string>? onError)
    {
        if (boardPlayer == null)
        {
            Fail(NoOwnRowToSort, onError);
            return false;
        }
        RenewPlayerData();
        container.global ??= new LeaderboardRecords();
        container.local ??= new LeaderboardRecords();
        container.global.records = SortLeaderboard(UpdatePlayer(boardPlayer, Rows(container.global)));
        container.local.records = SortLeaderboard(UpdatePlayer(boardPlayer, Rows(container.local)));
        return true;
    }

    /// <summary>
    /// An empty list becomes the own row alone; a list whose last row scores more than the own row stays as it
    /// is; otherwise the first row with the own social id is replaced by the own row itself and the list sorted.
    /// A list without the own social id does not gain it.
    /// </summary>
    internal static List<BoardPlayer>? UpdatePlayer(BoardPlayer targetBoardPlayer, List<BoardPlayer>? boardPlayerList)
    {
        if (boardPlayerList == null)
        {
            TaggedLog.Error(Tag, NoListToUpdate);
            return null;
        }
        if (boardPlayerList.Count == 0) return [targetBoardPlayer];
        if (targetBoardPlayer.score < boardPlayerList[^1].score) return boardPlayerList;
        int own = boardPlayerList.FindIndex(r => r.socialId == targetBoardPlayer.socialId);
        if (own >= 0) boardPlayerList[own] = targetBoardPlayer;
        return SortLeaderboard(boardPlayerList);
    }

    /// <summary>Highest score first; equal scores keep their order.</summary>
    internal static List<BoardPlayer> SortLeaderboard(List<BoardPlayer>? list) =>
        list == null ? [] : list.OrderByDescending(r => r.score).ToList();

    private void RequestLeaderboardContainer(Action<LeaderboardContainer?> onData, Action<string> onError) =>
        PublisherSdk.StartRoutine(_leaderboardOps.GetLeaderboard(leaderboardId,
            response => HandleResponse<LeaderboardContainer>(response, onData, onError),
            onError));

    /// <summary>The own row takes the own profile's name, country, id, picture, status, badge and server; its score stays.</summary>
    private void RenewPlayerData()
    {
        if (!_isInitializeRequested)
        {
            TaggedLog.Error(Tag, NotInitialized);
            return;
        }
        boardPlayer?.FillBaseData(Social.Instance.GetPlayer());
    }

    // a served list may hold empty entries
    private static List<BoardPlayer> Rows(LeaderboardRecords records)
    {
        var rows = records.GetRecords();
        rows.RemoveAll(static r => r == null);
        return rows;
    }

    private static void Fail(string message, Action<string>? onError)
    {
        onError?.Invoke(message);
        TaggedLog.Error(Tag, message);
    }
}

/// <summary>The cache of one leaderboard's board.</summary>
public sealed class LeaderboardContainerCache : GenericCachingSystem<LeaderboardContainer>
{
    private LeaderboardContainerCache(Action<Action<LeaderboardContainer?>, Action<string>> dataRequestAction, int cachingIntervalSeconds)
        : base(dataRequestAction, cachingIntervalSeconds) { }

    public static LeaderboardContainerCache CreateInstance(Action<Action<LeaderboardContainer?>, Action<string>> dataRequestAction, int cachingIntervalSeconds) =>
        new(dataRequestAction, cachingIntervalSeconds);
}
