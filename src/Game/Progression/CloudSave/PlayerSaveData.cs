using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// The cloud-save record the publisher SDK saves and restores by property name. It holds nothing itself: each property
/// is a view onto a preference key or the player profile. The season-pass and pre-booster records travel whole and
/// refuse an incoming copy that is behind the local one; the one-shot grant properties are set by the publisher's
/// server and applied and cleared by the profile when it reports a claim.
/// </summary>
public sealed class PlayerSaveData : IOrvastiStorage
{
    public const string PreBoosterUserDataKey = "PreBooster_UserData";

    /// <summary>Where a local pre-booster record that could not be read is kept when an incoming one replaces it.</summary>
    public const string PreBoosterUnreadableKey = PreBoosters.PreBoosterUserDataManager.UnreadableKey;

    public const string LastLoopStartLevelKey = "LastLoopStartLevel";

    public int CurrentMoneyAmount { get => CurrentGame.Money; set => CurrentGame.Money = value; }
    public int TimeFreezeBoosterAmount { get => Prefs.GetInt("booster_time_freeze", 0); set => Prefs.SetInt("booster_time_freeze", value); }
    public int PropellerBoosterAmount { get => Prefs.GetInt("booster_propeller", 0); set => Prefs.SetInt("booster_propeller", value); }
    public int MagnetBoosterAmount { get => Prefs.GetInt("booster_magnet", 0); set => Prefs.SetInt("booster_magnet", value); }

    /// <summary>The stored lives as they are (the profile clamps when it reads them).</summary>
    public int HeartCount { get => Prefs.GetInt(CurrentGame.LivesKey, 0); set => Prefs.SetInt(CurrentGame.LivesKey, value); }

    /// <summary>
    /// One-shot grant of infinite-life minutes. A missing key reads -1 (no grant): read as 0 it would be uploaded,
    /// restored, and taken by the next claim as "remove infinite lives".
    /// </summary>
    public int SetInfiniteLiveMinute { get => Prefs.GetInt(CurrentGame.InfiniteLiveDurationKey, -1); set => Prefs.SetInt(CurrentGame.InfiniteLiveDurationKey, value); }

    public bool NoADs { get => Prefs.GetInt(CurrentGame.NoAdsPurchasedKey, 0) == 1; set => Prefs.SetInt(CurrentGame.NoAdsPurchasedKey, value ? 1 : 0); }
    public bool AddGoldPass { get => Prefs.GetInt(CurrentGame.AddGoldPassKey, 0) == 1; set => Prefs.SetInt(CurrentGame.AddGoldPassKey, value ? 1 : 0); }
    public int AddTazmoPassToken { get => Prefs.GetInt(CurrentGame.AddTazmoPassTokenKey, 0); set => Prefs.SetInt(CurrentGame.AddTazmoPassTokenKey, value); }
    public int SetPreBoosterExtraTime { get => Prefs.GetInt("PreBoosterExtraTime", 0); set => Prefs.SetInt("PreBoosterExtraTime", value); }
    public int SetPreBoosterShrink { get => Prefs.GetInt("PreBoosterShrink", 0); set => Prefs.SetInt("PreBoosterShrink", value); }
    public int SetPreBoosterClearLine { get => Prefs.GetInt("PreBoosterClearLine", 0); set => Prefs.SetInt("PreBoosterClearLine", value); }
    public int SetPreBoosterExtraTimeInfiniteInMinutes { get => Prefs.GetInt("PreBoosterExtraTime_Infinite", 0); set => Prefs.SetInt("PreBoosterExtraTime_Infinite", value); }
    public int SetPreBoosterShrinkInfiniteInMinutes { get => Prefs.GetInt("PreBoosterShrink_Infinite", 0); set => Prefs.SetInt("PreBoosterShrink_Infinite", value); }
    public int SetPreBoosterClearLineInfiniteInMinutes { get => Prefs.GetInt("PreBoosterClearLine_Infinite", 0); set => Prefs.SetInt("PreBoosterClearLine_Infinite", value); }
    public int SetConsecutiveWinStep { get => Prefs.GetInt(CurrentGame.ConsecutiveWinStepKey, 0); set => Prefs.SetInt(CurrentGame.ConsecutiveWinStepKey, value); }

    /// <summary>The level file being played (the level flow writes it).</summary>
    public int CurrentLevelReadOnly => Prefs.GetInt(GameFlowConfig.CurrentLevelReadOnlyKey, 0);

    public int ChangeLevelTo { get => Prefs.GetInt(CurrentGame.ChangeLevelToKey, 0); set => Prefs.SetInt(CurrentGame.ChangeLevelToKey, value); }
    public int NumberOfLevelToPass { get => Prefs.GetInt(CurrentGame.NumberOfLevelToPassKey, 0); set => Prefs.SetInt(CurrentGame.NumberOfLevelToPassKey, value); }

    /// <summary>Coins parked for the main menu.</summary>
    public int EarnedMoneyAmount { get => Prefs.GetInt(SceneMail.EarnedMoneyKey, 0); set => Prefs.SetInt(SceneMail.EarnedMoneyKey, value); }

    /// <summary>The season pass's record; an incoming copy behind the local one is refused (see <see cref="MergeSeasonPass"/>).</summary>
    public string SeasonPassUserData
    {
        get => Prefs.GetString(SpUserDataManager.UserDataKey, "");
        set
        {
            Prefs.SetString(SpUserDataManager.UserDataKey, MergeSeasonPass(Prefs.GetString(SpUserDataManager.UserDataKey, ""), value));
            Prefs.Save();
        }
    }

    /// <summary>The pre-boosters' record; an incoming copy with a lower "DataIndex" is refused (see <see cref="MergePreBooster"/>).</summary>
    public string PreBoosterUserData
    {
        get => Prefs.GetString(PreBoosterUserDataKey, "");
        set
        {
            Prefs.SetString(PreBoosterUserDataKey, MergePreBooster(Prefs.GetString(PreBoosterUserDataKey, ""), value));
            Prefs.Save();
        }
    }

    public string LastLiveSpentTime { get => CurrentGame.LastLifeSpentTime; set => CurrentGame.LastLifeSpentTime = value; }
    public int SelectedIndex { get => Level.selectedIndex; set => Level.selectedIndex = value; }

    /// <summary>"null" for none; writing the empty text stores "null".</summary>
    public string CurrentLevelName
    {
        get => Prefs.GetString(GameFlowConfig.CurrentLevelNameKey, GameFlowConfig.NullName);
        set => Prefs.SetString(GameFlowConfig.CurrentLevelNameKey, string.IsNullOrEmpty(value) ? GameFlowConfig.NullName : value);
    }

    public int LoopCount { get => Prefs.GetInt(GameFlowConfig.LoopCountKey, -1); set => Prefs.SetInt(GameFlowConfig.LoopCountKey, value); }
    public int LastLoopStartLevel { get => Prefs.GetInt(LastLoopStartLevelKey, 25); set => Prefs.SetInt(LastLoopStartLevelKey, value); }
    public bool SoundFx { get => CurrentGame.SoundFx; set => CurrentGame.SoundFx = value; }
    public bool Vibration { get => CurrentGame.Vibrate; set => CurrentGame.Vibrate = value; }
    public string PlayedLevelNames { get => Prefs.GetString(GameFlowConfig.PlayedLevelNamesKey, ""); set => SetList(GameFlowConfig.PlayedLevelNamesKey, value); }
    public string PlayedLoopLevelNames { get => Prefs.GetString(GameFlowConfig.PlayedLoopLevelNamesKey, ""); set => SetList(GameFlowConfig.PlayedLoopLevelNamesKey, value); }

    // the empty text of a save made before any level was played means no list: stored, the level flow would read it as a broken one
    private static void SetList(string key, string? value)
    {
        if (string.IsNullOrEmpty(value)) Prefs.DeleteKey(key);
        else Prefs.SetString(key, value);
    }

    /// <summary>Seconds of infinite lives, through the profile (which stamps the start).</summary>
    public int InfiniteLive { get => CurrentGame.InfiniteLives; set => CurrentGame.InfiniteLives = value; }

    public int InitialMoneyGiven { get => Prefs.GetInt(Level.InitialMoneyGivenKey, 0); set => Prefs.SetInt(Level.InitialMoneyGivenKey, value); }

    // ---- merging ----

    /// <summary>
    /// The season-pass text to keep. With nothing stored the incoming text is taken as it is; an empty one never erases
    /// the local record. A local record whose season has ended is never replaced, nor by a record of an older season
    /// (its tutorial flag, kept across seasons, would otherwise let it through and its end claims would run again).
    /// Within a season the local record stays when the incoming one is behind in step or tokens and has not done the
    /// tutorial. An unreadable incoming text keeps the local one; an unreadable local one is set aside and replaced.
    /// </summary>
    internal static string MergeSeasonPass(string stored, string? incoming)
    {
        if (string.IsNullOrEmpty(stored)) return incoming ?? "";
        if (string.IsNullOrEmpty(incoming)) return stored;
        if (!SpUserDataManager.TryRead(incoming, out var theirs, out var incomingError))
        {
            Log.Warning($"[CloudSave] The incoming season-pass record could not be read ({incomingError}); the local one stays.");
            return stored;
        }
        if (!SpUserDataManager.TryRead(stored, out var ours, out var storedError))
        {
            Log.Error($"[CloudSave] The local season-pass record could not be read ({storedError}); it is kept under \"{SpUserDataManager.UnreadableKey}\" and the incoming one replaces it.");
            Prefs.SetString(SpUserDataManager.UnreadableKey, stored);
            return incoming;
        }
        if (ours!.IsSeasonEnd || theirs!.SeasonId < ours.SeasonId) return stored;
        bool behind = theirs.CurrentLevelId < ours.CurrentLevelId || theirs.CurrentTokenCount < ours.CurrentTokenCount;
        return behind && !theirs.IsFTUEDone ? stored : incoming;
    }

    /// <summary>
    /// The pre-booster text to keep: the incoming one unless it is empty or its "DataIndex" is below the local one's. An
    /// unreadable incoming text keeps the local one; an unreadable local one is set aside and replaced.
    /// </summary>
    internal static string MergePreBooster(string stored, string? incoming)
    {
        if (string.IsNullOrEmpty(stored)) return incoming ?? "";
        Log.Debug("1");
        if (string.IsNullOrEmpty(incoming)) return stored;
        Log.Debug("2");
        Log.Debug("3");
        if (!TryReadDataIndex(incoming, out int theirs))
        {
            Log.Warning("[CloudSave] The incoming pre-booster record could not be read; the local one stays.");
            return stored;
        }
        if (!TryReadDataIndex(stored, out int ours))
        {
            Log.Error($"[CloudSave] The local pre-booster record could not be read; it is kept under \"{PreBoosterUnreadableKey}\" and the incoming one replaces it.");
            Prefs.SetString(PreBoosterUnreadableKey, stored);
            return incoming;
        }
        Log.Debug(ours.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Debug(theirs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return theirs < ours ? stored : incoming;
    }

    /// <summary>The record's "DataIndex" (0 when the member is absent); false when the text is not a JSON object or the index no whole number.</summary>
    internal static bool TryReadDataIndex(string text, out int index)
    {
        index = 0;
        try
        {
            if (JToken.Parse(text) is not JObject record) return false;
            var value = record.GetValue("DataIndex", StringComparison.OrdinalIgnoreCase);
            if (value == null || value.Type == JTokenType.Null) return true;
            if (value.Type != JTokenType.Integer) return false;
            index = value.Value<int>();
            return true;
        }
        catch (Exception ex) when (ex is JsonException or OverflowException or InvalidCastException)
        {
            return false;
        }
    }
}
