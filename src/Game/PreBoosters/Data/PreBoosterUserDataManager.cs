using Newtonsoft.Json;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The owner of the player's pre-booster and win-streak record, stored as indented JSON under "PreBooster_UserData".
/// Loaded at start-up, it lives for the whole run (a new host drops it); every change saves it at once, raising its
/// save counter, flushing the preference file and asking for a cloud save. Infinite grants are in server seconds;
/// while no server time is known, "now" is the device's UTC clock.
/// </summary>
public static class PreBoosterUserDataManager
{
    public const string UserDataKey = "PreBooster_UserData";

    /// <summary>Where a stored text that cannot be read is kept, so nothing the player had is thrown away.</summary>
    public const string UnreadableKey = UserDataKey + "_unreadable";

    /// <summary>A grant whose start lies this far after now was stamped by a wrong clock: it ends.</summary>
    public const long FutureStartTolerance = 300;

    private const string Tag = PreBoosterConfigManager.Tag;

    private static PreBoosterUserData? _data;

    static PreBoosterUserDataManager()
    {
        GameHost.Resetting += () => _data = null;
    }

    /// <summary>The current record (read from the store on first use).</summary>
    public static PreBoosterUserData UserData => _data ??= Read();

    /// <summary>
    /// Reads the record (a fresh one, saved, when there is none), then settles a streak step left at stake by a level
    /// that was begun and never finished: the step goes back to 0 and the mark is cleared.
    /// </summary>
    public static void Load()
    {
        _data = Read();
        if (!CurrentGame.PotentialConsecutiveWinStepLost) return;
        ConsecutiveWinStepId = 0;
        CurrentGame.PotentialConsecutiveWinStepLost = false;
    }

    private static PreBoosterUserData Read()
    {
        if (!Prefs.Store.TryGet(UserDataKey, out var stored) || (stored.Kind == PrefKind.String && string.IsNullOrWhiteSpace(stored.String)))
            return Fresh();
        if (stored.Kind == PrefKind.String && TryParse(stored.String, out var record)) return record!;

        // keep what could not be read beside the fresh record instead of losing it
        var text = stored.ToString();
        Prefs.SetString(UnreadableKey, text);
        Log.Warning($"{Tag} The stored \"{UserDataKey}\" could not be read; it is kept under \"{UnreadableKey}\" and a fresh record starts.");
        return Fresh();
    }

    private static PreBoosterUserData Fresh()
    {
        _data = new PreBoosterUserData();
        Save();
        return _data;
    }

    /// <summary>Reads a stored or incoming record text; false when it is not one.</summary>
    public static bool TryParse(string? text, out PreBoosterUserData? record)
    {
        if (!Json.TryDeserialize(text, out record, out _)) return false;
        record!.Normalize();
        return true;
    }

    /// <summary>The save counter of a record text (what the cloud save compares); false when the text is not a record.</summary>
    public static bool TryReadDataIndex(string? text, out int dataIndex)
    {
        dataIndex = 0;
        if (!TryParse(text, out var record)) return false;
        dataIndex = record!.DataIndex;
        return true;
    }

    /// <summary>The record as it is stored: indented JSON, every member written.</summary>
    public static string ToJson(PreBoosterUserData record) => JsonConvert.SerializeObject(record, Formatting.Indented);

    public static void Save()
    {
        var data = UserData;
        data.DataIndex++;
        Prefs.SetString(UserDataKey, ToJson(data));
        try { Prefs.Save(); }
        catch (Exception ex) { Log.Error($"{Tag} The preference file could not be written: {ex.Message}"); }
        GameServices.Save();
    }

    public static void Reset()
    {
        _data = new PreBoosterUserData();
        Save();
    }

    /// <summary>A new list of the three stocks in the order extra time, shrink, clear line.</summary>
    public static List<PreBoosterData> PreBoosterList => [UserData.ExtraTimeUserData, UserData.ShrinkUserData, UserData.ClearLineUserData];

    /// <summary>The stock of the type, or null for a value that is not a type.</summary>
    public static PreBoosterData? GetUserData(PreBoosterType type) => type switch
    {
        PreBoosterType.ExtraTime => UserData.ExtraTimeUserData,
        PreBoosterType.Shrink => UserData.ShrinkUserData,
        PreBoosterType.ClearLine => UserData.ClearLineUserData,
        _ => null,
    };

    private static PreBoosterData Require(PreBoosterType type) =>
        GetUserData(type) ?? throw new ArgumentOutOfRangeException(nameof(type), type, "not a pre-booster type");

    public static bool IsFTUEDone(PreBoosterType type)
    {
        try { return Require(type).IsFTUEDone; }
        catch (Exception ex)
        {
            Log.Warning($"{Tag} IsFTUEDone({type}) failed: {ex.Message}");
            return false;
        }
    }

    public static void SetFTUEDone(PreBoosterType type, bool value) => Guarded(nameof(SetFTUEDone), type, () =>
    {
        Require(type).IsFTUEDone = value;
        Save();
    });

    /// <summary>Gives the type's configured gift once per install.</summary>
    public static void TryAddGift(PreBoosterType type) => Guarded(nameof(TryAddGift), type, () =>
    {
        var data = Require(type);
        if (data.IsGiftReceived) return;
        var config = PreBoosterConfigManager.GetConfigData(type) ?? throw new InvalidOperationException($"no configuration of {type}");
        data.Amount += config.GiftCount;
        data.IsGiftReceived = true;
        Save();
    });

    /// <summary>
    /// Adds finite units, or seconds of infinite use. A running grant is lengthened; when none runs, or the one stored
    /// has already ended, a new one starts now.
    /// </summary>
    public static void AddPreBooster(PreBoosterType type, int amount, bool isInfinite) => Guarded(nameof(AddPreBooster), type, () =>
    {
        var data = Require(type);
        if (!isInfinite)
        {
            data.Amount += amount;
        }
        else
        {
            // lengthening a grant that has run out would add time to the past, and the new time would be lost
            if (data.InfiniteAmount <= 0 || HasGrantEnded(data, ServerTimer.GetInterpolatedServerTime(), out _))
            {
                data.InfiniteAmountStartTime = Now();
                data.InfiniteAmount = 0;
            }
            data.InfiniteAmount += amount;
        }
        Save();
    });

    /// <summary>Sets the count (not added), or infinite use for <paramref name="amount"/> seconds from now.</summary>
    public static void SetPreBoosterAmount(PreBoosterType type, int amount, bool isInfinite)
    {
        var data = Require(type);
        if (isInfinite)
        {
            data.InfiniteAmount = amount;
            data.InfiniteAmountStartTime = Now();
        }
        else
        {
            data.Amount = amount;
        }
        Save();
    }

    public static void RemovePreBooster(PreBoosterType type, int amount) => Guarded(nameof(RemovePreBooster), type, () =>
    {
        var data = Require(type);
        data.Amount = Math.Max(0, data.Amount - amount);
        Save();
    });

    public static void RemoveInfinitePreBooster(PreBoosterType type)
    {
        var data = Require(type);
        data.InfiniteAmount = 0;
        data.InfiniteAmountStartTime = 0;
        Save();
    }

    public static void ResetAllPreBoosterCounts()
    {
        long now = Now();
        foreach (var data in PreBoosterList)
        {
            data.Amount = 0;
            data.InfiniteAmount = 0;
            data.InfiniteAmountStartTime = now;
        }
        Save();
    }

    public static void ResetPreBoosterInfiniteAmount()
    {
        long now = Now();
        foreach (var data in PreBoosterList)
        {
            data.InfiniteAmount = 0;
            data.InfiniteAmountStartTime = now;
        }
        Save();
    }

    /// <summary>The streak step, read and written clamped to 0 .. the number of configured steps.</summary>
    public static int ConsecutiveWinStepId
    {
        get => ClampStep(UserData.ConsecutiveWin.StepId);
        set
        {
            UserData.ConsecutiveWin.StepId = ClampStep(value);
            Save();
        }
    }

    public static int ConsecutiveWinStepIDUnClamped
    {
        get => UserData.ConsecutiveWin.StepIdUnClamped;
        set
        {
            UserData.ConsecutiveWin.StepIdUnClamped = value;
            Save();
        }
    }

    public static bool ConsecutiveWinIsFTUEDone
    {
        get => UserData.ConsecutiveWin.IsFTUEDone;
        set
        {
            UserData.ConsecutiveWin.IsFTUEDone = value;
            Save();
        }
    }

    private static int ClampStep(int step) => Math.Clamp(step, 0, ConsecutiveWinConfigManager.Steps.Count);

    /// <summary>
    /// The remaining-time rule of an infinite grant at server time <paramref name="serverNow"/>: it has ended when
    /// no time is left or when its start lies 5 minutes or more after now (a clock that was wrong). No server time
    /// known (0): nothing can be said, the grant runs on.
    /// </summary>
    internal static bool HasGrantEnded(PreBoosterData data, long serverNow, out long left)
    {
        left = 0;
        if (serverNow <= 0 || data.InfiniteAmount <= 0) return false;
        left = data.InfiniteAmountStartTime + data.InfiniteAmount - serverNow;
        return left <= 0 || data.InfiniteAmountStartTime - serverNow >= FutureStartTolerance;
    }

    /// <summary>Server time now, or the device's UTC clock while no server time is known (never 1970).</summary>
    private static long Now() => CurrentGame.ServerSeconds(interpolated: true);

    private static void Guarded(string operation, PreBoosterType type, Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Warning($"{Tag} {operation}({type}) failed: {ex.Message}"); }
    }
}
