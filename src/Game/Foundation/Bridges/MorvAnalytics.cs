/*
 * Reports events, transactions and level progress to the analytics SDK. Each method reads the
 * level facts from LevelInfo.Current, then checks IsOnline afresh: when true it calls Orvasti
 * directly and returns, otherwise it hands the call to OfflineEventManager, whose SendAllEvents
 * later makes the matching Orvasti call. Nothing here empties that queue, so a live call can reach
 * the SDK ahead of older queued ones. Outside a running level the fallback provider supplies the
 * stored level number, with zero time and moves.
 */
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation;

/// <summary>
/// The game's analytics bridge to the publisher SDK. Online (the SDK runs and the internet is reachable) a call is
/// sent; offline it is queued only, and the splash replays the queue once online.
/// </summary>
public static class MorvAnalytics
{
    /// <summary>Online: the publisher SDK's core exists and the platform reports the internet reachable.</summary>
    public static bool IsOnline => Orvasti.CoreExists && Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Sends a named event; a level of -1 means the current level number.</summary>
    public static void Event(string eventName, OrvastiParams? parameters, int level = -1)
    {
        var info = LevelInfo.Current;
        if (IsOnline)
        {
            Orvasti.Event(eventName, level == -1 ? info.SelectedIndex : level, parameters, "");
            return;
        }
        // The empty texts and zeros fill fields that the replay of a normalEvent does not read.
        OfflineEventManager.Instance.AddEvent(OfflineEventType.normalEvent, eventName, info.SelectedIndex, "", 0, 0, "", parameters);
    }

    /// <summary>
    /// Logs ahead of the online check, so a queued transaction still leaves its log line at the
    /// moment it happens.
    /// </summary>
    public static void Transaction(string type, long amount, long finalAmount, string source, int level = -1)
    {
        Log.Info($"TRANSACTION: {type} AMOUNT: {amount} FINALAMOUNT: {finalAmount} SOURCE: {source}");
        var info = LevelInfo.Current;
        if (IsOnline)
        {
            Orvasti.Transaction(type, level == -1 ? info.SelectedIndex : level, amount, finalAmount, source);
            return;
        }
        // The transaction type travels in the event name field, from which the replay passes it to
        // Orvasti.Transaction.
        OfflineEventManager.Instance.AddEvent(OfflineEventType.transaction, type, info.SelectedIndex, "", amount, finalAmount, source, null);
    }

    /// <summary>The level's first move.</summary>
    public static void LevelStarted(int level)
    {
        var info = LevelInfo.Current;
        // Built before the branch, so a queued start keeps the id of this moment even if the loop
        // count changes before the replay.
        var levelId = BuildLevelId(info);
        if (IsOnline)
        {
            Orvasti.LevelStarted(level, levelId, null);
            return;
        }
        OfflineEventManager.Instance.AddEvent(OfflineEventType.levelStarted, "", level, levelId, 0, 0, "", null);
    }

    public static void LevelFailed(Reason reason)
    {
        var info = LevelInfo.Current;
        var levelId = BuildLevelId(info);
        int level = info.SelectedIndex;
        float elapsed = info.ElapsedSeconds;
        int moves = info.TotalMoveCount;
        float remaining = info.RemainingSettlerPercentage;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Level {0} ({1}) Failed In {2} Seconds With {3} Moves. Remaining level percentage is {4:F2}",
            level, info.CurrentLevelId, (int)elapsed, moves, remaining));
        // The reason goes out as its enum member name, so renaming a member changes the reported
        // value. Time keeps two decimals here while the log line cuts it to whole seconds: 61.237
        // is logged as 61 and sent as 61.24.
        var parameters = new OrvastiParams()
            .Add("used_move_count", moves)
            .Add("time", RoundTwo(elapsed))
            .Add("reason", reason.ToString())
            .Add("fail_remaining_level_percentage", RoundTwo(remaining));
        if (IsOnline)
        {
            Orvasti.LevelFailed(level, levelId, parameters);
            return;
        }
        OfflineEventManager.Instance.AddEvent(OfflineEventType.levelFailed, "", level, levelId, 0, 0, "", parameters);
    }

    public static void LevelCompleted()
    {
        var info = LevelInfo.Current;
        var levelId = BuildLevelId(info);
        int level = info.SelectedIndex;
        float elapsed = info.ElapsedSeconds;
        int moves = info.TotalMoveCount;
        // F2 also formats the integer move count, so 12 moves are logged as 12.00; the parameter
        // stays a whole number.
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Level {0} ({1}) Completed In {2} Seconds With {3:F2} Moves.", level, info.CurrentLevelId, (int)elapsed, moves));
        var parameters = new OrvastiParams()
            .Add("used_move_count", moves)
            .Add("time", RoundTwo(elapsed));
        if (IsOnline)
        {
            Orvasti.LevelCompleted(level, levelId, parameters);
            return;
        }
        // The type alone selects the SDK call on replay, so the event name stays empty.
        OfflineEventManager.Instance.AddEvent(OfflineEventType.levelCompleted, "", level, levelId, 0, 0, "", parameters);
    }

    /// <summary>Two decimals, ties to even.</summary>
    public static double RoundTwo(float value) => Math.Round((double)value, 2, MidpointRounding.ToEven);

    /// <summary>
    /// A level id never played gives "Level 12"; one played before, with a LoopCount of 2, gives
    /// "Level 12_Loop_2". The fallback provider calls every level new, so its LoopCount of -1 never
    /// enters an id.
    /// </summary>
    private static string BuildLevelId(ILevelInfo info)
    {
        int id = info.CurrentLevelId;
        bool isNew = info.IsNewLevel(id);
        Log.Info($"is new level  ={isNew}");
        return isNew ? "Level " + id.ToString(CultureInfo.InvariantCulture)
                     : "Level " + id.ToString(CultureInfo.InvariantCulture) + "_Loop_" + info.LoopCount.ToString(CultureInfo.InvariantCulture);
    }
}
