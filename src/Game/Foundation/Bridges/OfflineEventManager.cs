using System.Collections;
using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation;

public enum OfflineEventType
{
    normalEvent = 0,
    transaction = 1,
    levelStarted = 2,
    levelCompleted = 3,
    levelFailed = 4,
}

/// <summary>One analytics call made while offline.</summary>
public struct OfflineEvent
{
    /// <summary>The event name, or the transaction type.</summary>
    public string EventName;
    public int levelIndex;
    public long amount;
    public long finalAmount;
    public string source;
    public string LevelID;
    public OrvastiParams? Params;
    public OfflineEventType Type;
}

/// <summary>
/// The analytics calls made while offline, in order of arrival, kept in memory for the run (never saved), capped so a
/// long offline stretch keeps the latest ones; the splash replays them once it is online.
/// </summary>
public sealed class OfflineEventManager
{
    public const string ResourcePath = "OfflineEventManager";

    /// <summary>Once the queue holds more than this many events, the oldest goes before a new one is added.</summary>
    public const int Capacity = 250;

    private static OfflineEventManager? _instance;

    static OfflineEventManager()
    {
        GameHost.Resetting += () => _instance = null;
    }

    public List<OfflineEvent> OfflineEvents = [];

    public static OfflineEventManager Instance
    {
        get
        {
            if (_instance != null) return _instance;
            var loaded = Resources.Exists(ResourcePath) ? Resources.Load<OfflineEventManager>(ResourcePath) : null;
            _instance = loaded ?? new OfflineEventManager();
            _instance.OfflineEvents ??= [];
            return _instance;
        }
    }

    public void AddEvent(OfflineEventType type, string eventName, int levelIndex, string levelId, long amount, long finalAmount, string source, OrvastiParams? parameters)
    {
        if (OfflineEvents.Count > Capacity) OfflineEvents.RemoveAt(0);
        OfflineEvents.Add(new OfflineEvent
        {
            Type = type,
            EventName = eventName ?? "",
            levelIndex = levelIndex,
            LevelID = levelId ?? "",
            amount = amount,
            finalAmount = finalAmount,
            source = source ?? "",
            Params = parameters,
        });
    }

    /// <summary>Sends every queued event in order and empties the queue; done within its first step.</summary>
    public IEnumerator SendAllEvents()
    {
        var events = OfflineEvents.ToArray();
        OfflineEvents.Clear();
        foreach (var e in events)
        {
            try
            {
                switch (e.Type)
                {
                    case OfflineEventType.transaction:
                        Orvasti.Transaction(e.EventName, e.levelIndex, e.amount, e.finalAmount, e.source);
                        break;
                    case OfflineEventType.levelStarted:
                        Orvasti.LevelStarted(e.levelIndex, e.LevelID, null);
                        break;
                    case OfflineEventType.levelCompleted:
                        Orvasti.LevelCompleted(e.levelIndex, e.LevelID, e.Params);
                        break;
                    case OfflineEventType.levelFailed:
                        Orvasti.LevelFailed(e.levelIndex, e.LevelID, e.Params);
                        break;
                    case OfflineEventType.normalEvent:
                        Orvasti.Event(e.EventName, e.levelIndex, e.Params, "");
                        break;
                }
            }
            catch (Exception ex) { Log.Error($"[ANALYTICS] A queued {e.Type} could not be sent: {ex.Message}"); }
        }
        yield break;
    }
}
