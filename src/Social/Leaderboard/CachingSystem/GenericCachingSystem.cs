using OrvastiSocial.Transport;

namespace CachingSystem;

/// <summary>
/// Data kept in memory while it is young, with one fetch in flight at a time: callers that ask during a fetch
/// wait for it and are answered in the order they asked. A failed fetch tells only the caller that started it;
/// the waiting callers stay and are answered by the next fetch that succeeds. Age is measured on the device's
/// local clock.
/// </summary>
public class GenericCachingSystem<T>
{
    private T? cachedData;
    private readonly int cachingIntervalSeconds;
    private DateTime lastCachingDateTime = DateTime.MinValue;
    private readonly Action<Action<T?>, Action<string>> dataRequestAction;
    private readonly List<Action<T?>> waitingResponses = [];
    private bool requestInProgress;

    /// <param name="dataRequestAction">Starts one fetch; calls the first callback with the data or the second with why not.</param>
    public GenericCachingSystem(Action<Action<T?>, Action<string>> dataRequestAction, int cachingIntervalSeconds)
    {
        this.dataRequestAction = dataRequestAction ?? throw new ArgumentNullException(nameof(dataRequestAction));
        this.cachingIntervalSeconds = cachingIntervalSeconds;
    }

    public GenericCachingSystem(Action<Action<T?>, Action<string>> dataRequestAction, int cachingIntervalSeconds, T initValues)
        : this(dataRequestAction, cachingIntervalSeconds)
    {
        cachedData = initValues;
        lastCachingDateTime = DeviceClock.LocalNow;
    }

    public bool RequestInProgress => requestInProgress;

    /// <summary>Young data at once; otherwise the data of the fetch in flight, or of a new one.</summary>
    public void GetData(Action<T?> response, Action<string>? onError)
    {
        ArgumentNullException.ThrowIfNull(response);
        if (HasData && (DeviceClock.LocalNow - lastCachingDateTime).TotalSeconds <= cachingIntervalSeconds)
        {
            response(cachedData);
            return;
        }
        waitingResponses.Add(response);
        if (requestInProgress) return;
        requestInProgress = true;
        dataRequestAction(OnData, error =>
        {
            requestInProgress = false;
            onError?.Invoke(error);
        });
    }

    /// <summary>Forgets the data, the fetch in flight and every waiting caller.</summary>
    public void ClearCache()
    {
        cachedData = default;
        lastCachingDateTime = DateTime.MinValue;
        requestInProgress = false;
        waitingResponses.Clear();
    }

    private bool HasData => !EqualityComparer<T>.Default.Equals(cachedData, default);

    private void OnData(T? data)
    {
        lastCachingDateTime = DeviceClock.LocalNow;
        cachedData = data;
        // a caller that asks again from its callback starts afresh rather than joining a list being emptied
        var waiting = waitingResponses.ToArray();
        waitingResponses.Clear();
        requestInProgress = false;
        foreach (var callback in waiting)
        {
            // one caller's fault must not keep the others from their data
            try { callback(cachedData); }
            catch (Exception ex) { TaggedLog.Error("LeaderboardCache", "A caller of the cache failed: " + ex); }
        }
    }
}
