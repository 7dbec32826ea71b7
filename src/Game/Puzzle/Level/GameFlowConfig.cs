using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The level flow: which level file the player plays next. The base order is played through first, skipping
/// levels already played; then the loop order is replayed pass after pass, each pass with its own colour
/// shift, shorter countdown and mirroring. Progress lives in the preference store as lists of level names.
/// Set up once per run by <see cref="SetFlow"/>.
/// </summary>
public sealed class GameFlowConfig
{
    public const string ResourcePath = "FlowConfig";
    public const string NullName = "null";
    private const string Tag = "[GameFlowConfig]";

    // sizes of the old flow that the migration converts from
    public const int LevelCountBeforeFlowUpdate = 299;
    public const int LoopLevelCountBeforeFlowUpdate = 166;

    public const string SelectedLevelIndexKey = "SelectedLevelIndex";
    public const string PlayedLevelNamesKey = "PlayedLevelNames";
    public const string PlayedLoopLevelNamesKey = "PlayedLoopLevelNames";
    public const string CurrentLevelNameKey = "CurrentLevelName";
    public const string LoopCountKey = "LoopCount";
    public const string CurrentLevelReadOnlyKey = "CurrentLevelReadOnly";
    public const string LoopLevelIndexKey = "LoopLevelIndex";
    public const string OldLoopLevelsKey = "LoopLevels";
    public const string NewLoopLevelSetKey = "NewLoopLevelSet";
    public const string LevelRevisedKey = "LevelRevised";
    public const string ChangeLevelToKey = "ChangeLevelTo";

    public const string TimeFreezeName = "Time Freeze";
    public const string PropellerName = "Propeller";
    public const string MagnetName = "Magnet";

    /// <summary>The run's remote values; the shared "DefaultConfig" record when not set.</summary>
    [JsonIgnore]
    public RemoteDefaultConfig? RemoteDefaultConfig;

    public List<PopupConfig> features = [];

    /// <summary>In booster order: time freeze, propeller, magnet.</summary>
    public List<PopupConfig> boosters = [];

    public List<int> ExcludedLevels = [];
    public List<int> BaseLevels = [];
    public List<int> LoopLevels = [];
    public List<int> NextLevelsList = [];

    /// <summary><see cref="NextLevelsList"/> must be rebuilt on its next use.</summary>
    public bool IsListDirty = true;

    /// <summary>Where the level-start unlock popups go, for the whole run; without one they are only logged.</summary>
    [JsonIgnore]
    public static IUnlockPopups? UnlockPopups { get; set; }

    static GameFlowConfig()
    {
        GameHost.Resetting += () => UnlockPopups = null;
    }

    /// <summary>The flow asset "FlowConfig" (one shared instance), or a flow with the three booster records when it is missing.</summary>
    public static GameFlowConfig Load()
    {
        var loaded = Resources.Load<GameFlowConfig>(ResourcePath);
        if (loaded != null)
        {
            loaded.features ??= [];
            loaded.boosters ??= [];
            loaded.ExcludedLevels ??= [];
            loaded.BaseLevels ??= [];
            loaded.LoopLevels ??= [];
            loaded.NextLevelsList ??= [];
            return loaded;
        }
        Log.Error($"{Tag} \"{ResourcePath}\" could not be loaded; using a flow without feature popups.");
        return CreateDefault();
    }

    public static GameFlowConfig CreateDefault() => new()
    {
        boosters =
        [
            new PopupConfig { name = TimeFreezeName },
            new PopupConfig { name = PropellerName },
            new PopupConfig { name = MagnetName },
        ],
    };

    // ---- preferences ----

    /// <summary>The player's level number (1 when never stored). <c>Level.selectedIndex</c> is this same preference.</summary>
    public static int SelectedIndex
    {
        get => Prefs.GetInt(SelectedLevelIndexKey, 1);
        set => Prefs.SetInt(SelectedLevelIndexKey, value);
    }

    /// <summary>Completed passes through the loop order; -1 until the first replayed level is read.</summary>
    public int LoopCount
    {
        get => Prefs.GetInt(LoopCountKey, -1);
        set => Prefs.SetInt(LoopCountKey, value);
    }

    /// <summary>Name of the level in progress; "null" when none.</summary>
    public string CurrentLevelName
    {
        get => Prefs.GetString(CurrentLevelNameKey, NullName);
        set => Prefs.SetString(CurrentLevelNameKey, value ?? NullName);
    }

    /// <summary>The stored JSON of the played list; while never stored, the first base levels below the level number.</summary>
    public string PlayedLevelNames
    {
        get => Prefs.HasKey(PlayedLevelNamesKey) ? Prefs.GetString(PlayedLevelNamesKey, EmptyListJson) : DefaultPlayedLevelNames();
        set => Prefs.SetString(PlayedLevelNamesKey, value ?? EmptyListJson);
    }

    /// <summary>The stored JSON of the names played in the current pass through the loop; its default is stored on first read.</summary>
    public string PlayedLoopLevelNames
    {
        get
        {
            if (!Prefs.HasKey(PlayedLoopLevelNamesKey)) Prefs.SetString(PlayedLoopLevelNamesKey, DefaultPlayedLoopLevelNames());
            return Prefs.GetString(PlayedLoopLevelNamesKey, EmptyListJson);
        }
        set => Prefs.SetString(PlayedLoopLevelNamesKey, value ?? EmptyListJson);
    }

    private static readonly string EmptyListJson = new JsonStringList().ToJson();

    private static string NameOf(int id) => LevelFile.NameOf(id);

    private RemoteDefaultConfig Remote => RemoteDefaultConfig ??= RemoteDefaultConfig.Shared;

    // ---- played lists ----

    public List<string> GetPlayedLevelNames() => ParseNames(PlayedLevelNames, PlayedLevelNamesKey);

    public List<string> GetLoopPlayedLevelNames() => ParseNames(PlayedLoopLevelNames, PlayedLoopLevelNamesKey);

    public void AddPlayedLevelName(string levelName) => AddNames(PlayedLevelNamesKey, GetPlayedLevelNames(), [levelName]);

    public void AddLoopPlayedLevelNames(string levelName) => AddNames(PlayedLoopLevelNamesKey, GetLoopPlayedLevelNames(), [levelName]);

    public void ResetPlayedLevelNames() => PlayedLevelNames = EmptyListJson;

    public void ResetLoopPlayedLevelNames() => PlayedLoopLevelNames = EmptyListJson;

    /// <summary>Marks the first <paramref name="count"/> base levels played, and only those.</summary>
    public void SetAllLevelsPlayedBefore(int count)
    {
        ResetPlayedLevelNames();
        AddNames(PlayedLevelNamesKey, [], FirstNames(BaseLevels, count));
    }

    /// <summary>Every loop level has been won in the current pass.</summary>
    public bool HasAllLoopLevelsPlayed()
    {
        var played = new HashSet<string>(GetLoopPlayedLevelNames(), StringComparer.Ordinal);
        foreach (var id in LoopLevels)
            if (!played.Contains(NameOf(id))) return false;
        return true;
    }

    /// <summary>The level's name is not in the played list.</summary>
    public bool IsNewLevel(int id) => !GetPlayedLevelNames().Contains(NameOf(id), StringComparer.Ordinal);

    private static List<string> ParseNames(string json, string key)
    {
        try
        {
            var parsed = JsonConvert.DeserializeObject<JsonStringList>(json, Json.Settings);
            if (parsed?.List != null)
            {
                parsed.List.RemoveAll(n => n == null);
                return parsed.List;
            }
            Log.Error($"{Tag} \"{key}\" holds no list; it reads as empty.");
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidCastException or FormatException)
        {
            Log.Error($"{Tag} \"{key}\" could not be read ({ex.Message}); it reads as empty.");
        }
        return [];
    }

    // Appends, keeps the first of duplicates, stores. "null" is no level (a play test, the crowd level) and is never recorded.
    private static void AddNames(string key, List<string> list, IEnumerable<string> names)
    {
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && n != NullName) list.Add(n);
        Prefs.SetString(key, new JsonStringList { List = list.Distinct(StringComparer.Ordinal).ToList() }.ToJson());
    }

    private static List<string> FirstNames(List<int> ids, int count)
    {
        var names = new List<string>();
        for (int i = 0; i < ids.Count && i < count; i++) names.Add(NameOf(ids[i]));
        return names;
    }

    private string DefaultPlayedLevelNames()
    {
        int k = Math.Min(SelectedIndex - 1, LevelCountBeforeFlowUpdate);
        return new JsonStringList { List = FirstNames(BaseLevels, k) }.ToJson();
    }

    // Players of the old flow kept only a position in the loop; turn it into the names played in this pass.
    private string DefaultPlayedLoopLevelNames()
    {
        if (!Prefs.HasKey(LoopLevelIndexKey)) return EmptyListJson;
        List<int> order;
        if (Prefs.GetInt(NewLoopLevelSetKey, 0) == 1)
        {
            order = ParseIntArray(Prefs.GetString(OldLoopLevelsKey, "[]"), OldLoopLevelsKey);
        }
        else
        {
            long start = (long)Remote.loopStartingLevel - 1;
            // the lists may not reach the loop start yet this early in the set-up: nothing to carry over then
            if (start < 0 || start > BaseLevels.Count) return EmptyListJson;
            order = BaseLevels.Skip((int)start).Where(id => !ExcludedLevels.Contains(id)).ToList();
        }
        return new JsonStringList { List = FirstNames(order, Prefs.GetInt(LoopLevelIndexKey, 0)) }.ToJson();
    }

    private static List<int> ParseIntArray(string json, string key)
    {
        try
        {
            return JsonConvert.DeserializeObject<List<int>>(json, Json.Settings) ?? [];
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"{Tag} \"{key}\" could not be read ({ex.Message}).");
            return [];
        }
    }

    // ---- set-up ----

    /// <summary>Start-up set-up: unlock levels, exclusions, base and loop orders, old-flow migration, revision.</summary>
    public void SetFlow()
    {
        IsListDirty = true;
        if (!Prefs.HasKey(PlayedLoopLevelNamesKey)) Prefs.SetString(PlayedLoopLevelNamesKey, DefaultPlayedLoopLevelNames());
        RemoteDefaultConfig ??= RemoteDefaultConfig.Shared;
        SetAllBoostersAndFeaturesLevel();
        ExcludedLevels.Clear();
        foreach (var f in features) ExcludedLevels.Add(f.levelToUnlockID);
        foreach (var b in boosters) ExcludedLevels.Add(b.levelToUnlockID);
        SetBaseLevelOrder();
        SetLoopLevelOrder();
        SetLoopIndex();
        SetRevisedLevel();
    }

    private void SetAllBoostersAndFeaturesLevel()
    {
        foreach (var b in boosters)
        {
            b.levelToUnlockID = b.name switch
            {
                TimeFreezeName => Remote.timeFreezeUnlockLevel,
                PropellerName => Remote.propellerUnlockLevel,
                MagnetName => Remote.magnetUnlockLevel,
                _ => b.levelToUnlockID,
            };
            b.levelToUnlock = b.levelToUnlockID;
        }
        var order = TryParseOrder(Remote.allLevelOrder, out var parsed, out _) && parsed.Count > 0 ? parsed : null;
        foreach (var f in features)
            f.levelToUnlock = order != null ? 1 + order.IndexOf(f.levelToUnlockID) : f.levelToUnlockID;
    }

    // A remote order must never cost stored progress: one that leaves no playable level gives way to the shipped
    // order, and the level in progress and the played lists stay as they are.
    private void SetBaseLevelOrder()
    {
        string? fault = null;
        if (TryParseOrder(Remote.allLevelOrder, out var parsed, out var error))
        {
            parsed.RemoveAll(id => !LevelFile.Exists(id));
            BaseLevels = parsed;
            if (parsed.Count == 0) fault = "names no level that is shipped";
        }
        else
        {
            BaseLevels.RemoveAll(id => !LevelFile.Exists(id));
            if (BaseLevels.Count > 0) Log.Error($"{Tag} The base level order \"all_level_order\" could not be read ({error}); keeping {BaseLevels.Count} levels.");
            else fault = $"could not be read ({error})";
        }
        if (fault != null)
        {
            BaseLevels = ShippedOrder(RemoteDefaultConfig.LoadShipped().allLevelOrder, _ => false);
            Log.Error($"{Tag} The base level order \"all_level_order\" {Shown(Remote.allLevelOrder)} {fault}; " +
                      $"playing the shipped order of {BaseLevels.Count} levels, and the player's progress stays as it is.");
        }
        var current = CurrentLevelName;
        if (BaseLevels.Count > 0 && !BaseLevels.Exists(id => NameOf(id) == current)) CurrentLevelName = NullName;
    }

    private void SetLoopLevelOrder()
    {
        string fault;
        if (TryParseOrder(Remote.allLoopLevelOrder, out var parsed, out var error))
        {
            parsed.RemoveAll(id => !LevelFile.Exists(id) || ExcludedLevels.Contains(id));
            LoopLevels = parsed;
            if (parsed.Count > 0) return;
            LoopLevels = ShippedOrder(RemoteDefaultConfig.LoadShipped().allLoopLevelOrder, ExcludedLevels.Contains);
            fault = $"{Shown(Remote.allLoopLevelOrder)} names no playable level";
            if (LoopLevels.Count > 0)
            {
                Log.Error($"{Tag} The loop level order \"all_loop_level_order\" {fault}; looping the shipped order of {LoopLevels.Count} levels.");
                return;
            }
        }
        else
        {
            fault = $"could not be read ({error})";
        }
        // long: a remote start of int.MinValue must not wrap round past the clamp
        int start = (int)Math.Clamp((long)Remote.loopStartingLevel - 1, 0, BaseLevels.Count);
        LoopLevels = BaseLevels.Skip(start).Where(id => !ExcludedLevels.Contains(id) && LevelFile.Exists(id)).ToList();
        Log.Error($"{Tag} The loop level order \"all_loop_level_order\" {fault}; looping the base order from level {start + 1}.");
    }

    private static List<int> ShippedOrder(string json, Predicate<int> excluded)
    {
        if (!TryParseOrder(json, out var order, out _)) return [];
        order.RemoveAll(id => !LevelFile.Exists(id) || excluded(id));
        return order;
    }

    private static string Shown(string? text) => text == null ? "(none)" : text.Length <= 80 ? text : text[..80] + "…";

    /// <summary>The old flow stored only a position: turn a level number of 300 or more into a loop count and position.</summary>
    private void SetLoopIndex()
    {
        int selected = SelectedIndex;
        if (Prefs.HasKey(LoopLevelIndexKey) || selected < LevelCountBeforeFlowUpdate + 1) return;
        int p = selected - (LevelCountBeforeFlowUpdate + 1);
        int index = p % LoopLevelCountBeforeFlowUpdate;
        LoopCount = p / LoopLevelCountBeforeFlowUpdate;
        Prefs.SetInt(LoopLevelIndexKey, index);
        if (index < LoopLevels.Count)
        {
            CurrentLevelName = NameOf(LoopLevels[index]);
        }
        else
        {
            CurrentLevelName = NullName;
            Log.Warning($"{Tag} Old loop position {index} is past the {LoopLevels.Count} loop levels; no level in progress.");
        }
    }

    private void SetRevisedLevel()
    {
        if (Application.Version is not ("1.1.1" or "1.1.2") || Prefs.HasKey(LevelRevisedKey)) return;
        Prefs.SetInt(LevelRevisedKey, 1);
        var played = GetPlayedLevelNames();
        if (played.Remove("Level 250")) Prefs.SetString(PlayedLevelNamesKey, new JsonStringList { List = played }.ToJson());
    }

    private static bool TryParseOrder(string? json, out List<int> list, out string? error)
    {
        list = [];
        error = null;
        try
        {
            var parsed = string.IsNullOrWhiteSpace(json) ? null : JsonConvert.DeserializeObject<OrderText>(json, Json.Settings);
            if (parsed?.List == null)
            {
                error = "no list";
                return false;
            }
            list = parsed.List;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            error = ex.Message;
            return false;
        }
    }

    // Like JsonIntList, but an object without "List" stays distinguishable from an empty order.
    private sealed class OrderText
    {
        public List<int>? List = null;
    }

    /// <summary>The remote base order parses to a list that is not empty.</summary>
    public bool IsLevelOrderSet() => TryParseOrder(Remote.allLevelOrder, out var list, out _) && list.Count > 0;

    // ---- next levels ----

    /// <summary>The upcoming level ids, the first being the one to play. Rebuilt only when marked dirty.</summary>
    public List<int> GetNextLevels()
    {
        if (!IsListDirty) return NextLevelsList;
        IsListDirty = false;
        Log.Info("GetNextLoop");

        var played = new HashSet<string>(GetPlayedLevelNames(), StringComparer.Ordinal);
        var basePart = new List<int>();
        foreach (var id in BaseLevels)
            if (!played.Contains(NameOf(id))) basePart.Add(id);

        var current = CurrentLevelName;
        if (current != NullName && basePart.Count > 0)
        {
            if (TryIdOfName(current, out int inProgress))
            {
                if (inProgress != basePart[0]) basePart.Insert(0, inProgress);
            }
            else
            {
                Log.Warning($"{Tag} The level in progress \"{current}\" names no level id.");
            }
        }

        var loopPlayed = new HashSet<string>(GetLoopPlayedLevelNames(), StringComparer.Ordinal);
        var loopPart = new List<int>();
        foreach (var id in LoopLevels)
            if (!loopPlayed.Contains(NameOf(id))) loopPart.Add(id);

        if (basePart.Count > 0 && loopPart.Count > 0 && loopPart[0] == basePart[0]) loopPart.RemoveAt(0);

        var next = new List<int>(basePart.Count + loopPart.Count + LoopLevels.Count);
        next.AddRange(basePart);
        next.AddRange(loopPart);
        next.AddRange(LoopLevels);
        NextLevelsList = next;
        if (next.Count > 0) return NextLevelsList;

        CrashReporter.Log("NextLevelsList is empty");
        ResetLoopPlayedLevelNames();
        LoopCount += 1;
        return new List<int>(LoopLevels);
    }

    // "Level 12" -> 12: the number after the first blank.
    private static bool TryIdOfName(string name, out int id)
    {
        id = 0;
        int blank = name.IndexOf(' ');
        return blank >= 0 && int.TryParse(name.AsSpan(blank + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
    }

    /// <summary>
    /// The level id to play, stored under "CurrentLevelReadOnly" for the cloud save; -1 when the flow has no
    /// level (the caller takes its missing-record road).
    /// </summary>
    public int GetCurrentLevelIndex()
    {
        int id = CurrentLevelId();
        if (id >= 0) Prefs.SetInt(CurrentLevelReadOnlyKey, id);
        return id;
    }

    // the head of the next levels, the id GetCurrentLevelIndex hands out; reading it stores nothing
    private int CurrentLevelId()
    {
        var next = GetNextLevels();
        if (next.Count > 0) return next[0];
        Log.Error($"{Tag} No level to play: the level flow is empty.");
        return -1;
    }

    /// <summary>
    /// The current level's record with the remote duration override and, on a replay, the loop variations;
    /// null (logged) when the flow is empty or the file is missing or unreadable. It reads the id that
    /// <see cref="GetCurrentLevelIndex"/> gives, without storing it again.
    /// </summary>
    public LevelConfig? GetCurrentLevelConfig()
    {
        int id = CurrentLevelId();
        if (id < 0) return null;
        var name = NameOf(id);
        var config = LevelFile.Load(id);
        if (config == null) return null;
        CurrentLevelName = name;

        if (TryGetLevelValue(Remote.levelDurationString, name, "all_level_duration", out int duration)) config.LevelDuration = duration;
        if (config.LevelDuration <= 0)
        {
            Log.Error($"[LevelFile] Level file '{LevelFile.PathOf(id)}' cannot be played: neither its file nor the remote durations give it a countdown.");
            return null;
        }
        SetLoopLevelConfigs(config, id, name);
        return config;
    }

    private void SetLoopLevelConfigs(LevelConfig config, int id, string name)
    {
        if (IsNewLevel(id)) return;
        if (LoopCount == -1) LoopCount = 0;
        int amount = LoopCount + 1;
        config.IncreaseColorID(amount);
        if (TryGetLevelValue(Remote.levelMinimumDurationString, name, "all_level_minimum_duration", out int minDuration))
            config.SetLoopTime(amount, minDuration, Remote.minimumDurationReachLoopCount);
        switch (amount % 4)
        {
            case 1:
                config.MirrorLevelHorizontal(amount);
                break;
            case 2:
                config.MirrorLevelVertical(amount);
                break;
            case 3:
                config.MirrorLevelHorizontal(amount);
                config.MirrorLevelVertical(amount);
                break;
        }
    }

    /// <summary>
    /// The integer member named like the level in a remote JSON object text. "null" means none; bad JSON or a
    /// member that is not a whole number is logged and treated as none, so a bad remote value never stops a level.
    /// </summary>
    private static bool TryGetLevelValue(string? json, string levelName, string key, out int value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(json) || json == NullName) return false;
        JToken? member;
        try
        {
            if (JToken.Parse(json) is not JObject root)
            {
                Log.Warning($"{Tag} Remote value \"{key}\" is not a JSON object; ignored.");
                return false;
            }
            member = root[levelName];
        }
        catch (JsonException ex)
        {
            Log.Warning($"{Tag} Remote value \"{key}\" could not be read ({ex.Message}); ignored.");
            return false;
        }
        if (member == null || member.Type == JTokenType.Null) return false;
        if (member.Type == JTokenType.Integer && member is JValue { Value: long n } && n >= int.MinValue && n <= int.MaxValue)
        {
            if (!RemoteDefaultConfig.WithinLimits(key, n, levelName)) return false;
            value = (int)n;
            return true;
        }
        Log.Warning($"{Tag} Remote value \"{key}\" for \"{levelName}\" is not a whole number ({member.ToString(Formatting.None)}); ignored.");
        return false;
    }

    /// <summary>The editor's play-test level: the file of the player's level number, as it is, without loop changes.</summary>
    public LevelConfig? LoadSelectedIndex()
    {
        SceneMail.ClearPlayTest();
        return LevelFile.Load(SelectedIndex);
    }

    // ---- progress ----

    /// <summary>
    /// Shows a booster unlock due at this level number, then a feature that the level <paramref name="levelId"/>
    /// introduces when it has never been played.
    /// </summary>
    public void OnLevelStart(int levelId)
    {
        int selected = SelectedIndex;
        var booster = boosters.Find(b => b.levelToUnlock == selected);
        if (booster != null) ShowPopup(booster, isBooster: true);
        if (levelId >= 0 && IsNewLevel(levelId))
        {
            var feature = features.Find(f => f.levelToUnlockID == levelId);
            if (feature != null) ShowPopup(feature, isBooster: false);
        }
    }

    private static void ShowPopup(PopupConfig config, bool isBooster)
    {
        var popups = UnlockPopups;
        if (popups == null)
        {
            Log.Info($"{Tag} Unlock popup due: {config.name}");
            return;
        }
        if (isBooster) popups.ShowBooster(config);
        else popups.ShowFeature(config);
    }

    /// <summary>Records the won level: in the loop pass and in the played list; a fully played pass starts the next.</summary>
    public void NextLevel()
    {
        var current = CurrentLevelName;
        if (NextLevelsList.Count > 0 && !IsNewLevel(NextLevelsList[0]))
        {
            AddLoopPlayedLevelNames(current);
            if (HasAllLoopLevelsPlayed())
            {
                ResetLoopPlayedLevelNames();
                LoopCount += 1;
            }
        }
        AddPlayedLevelName(current);
        CurrentLevelName = NullName;
        IsListDirty = true;
        Orvasti.RequestSave();
    }

    /// <summary>Skips the next level as if won and raises the level number (a granted pass).</summary>
    public void PassNextLevel()
    {
        var next = GetNextLevels();
        if (next.Count == 0) return;
        CurrentLevelName = NameOf(next[0]);
        NextLevel();
        SelectedIndex += 1;
    }

    /// <summary>Applies a granted jump stored under "ChangeLevelTo" and consumes it.</summary>
    public void SetLevelTo()
    {
        int n = Prefs.GetInt(ChangeLevelToKey, 0);
        Prefs.SetInt(ChangeLevelToKey, 0);
        if (n <= 0) return;
        if (LoopCount <= 0)
        {
            ResetPlayedLevelNames();
            var names = new List<string>(n - 1);
            for (int id = 1; id < n; id++) names.Add(NameOf(id));
            AddNames(PlayedLevelNamesKey, [], names);
            SelectedIndex = n;
        }
        else
        {
            int at = LoopLevels.IndexOf(n);
            if (at < 0) return;
            ResetLoopPlayedLevelNames();
            AddNames(PlayedLoopLevelNamesKey, [], FirstNames(LoopLevels, at));
            SelectedIndex += 1;
        }
        SetFlow();
    }

    /// <summary>Development jump: the level of this id comes next.</summary>
    public void OpenLevel(int id)
    {
        int at = BaseLevels.IndexOf(id);
        if (at < 0)
        {
            CurrentLevelName = NameOf(id);
            SelectedIndex = id;
        }
        else
        {
            CurrentLevelName = NullName;
            SelectedIndex = id;
            SetAllLevelsPlayedBefore(at);
        }
        LoopCount = -1;
    }

    // ---- level types and unlocks ----

    public bool IsLevelFeature(int levelID) => features.Exists(f => f.levelToUnlockID == levelID);

    public bool IsLevelBooster(int levelIndex) => boosters.Exists(b => b.levelToUnlockID == levelIndex);

    /// <summary>The type of a level id; -1 for the current level.</summary>
    public LevelType GetLevelType(int levelId)
    {
        if (levelId == -1) levelId = GetCurrentLevelIndex();
        if (IsLevelFeature(levelId)) return LevelType.Feature;
        if (IsLevelBooster(levelId)) return LevelType.Booster;
        return TypeOfDifficulty(levelId);
    }

    /// <summary>The type of the upcoming level shown in the menu's hole <paramref name="holeIndex"/> (0: the next level).</summary>
    public LevelType GetHoleLevelType(int holeIndex)
    {
        var next = GetNextLevels();
        bool known = holeIndex >= 0 && holeIndex < next.Count;
        int levelId = known ? next[holeIndex] : -1;
        if (known && IsLevelFeature(levelId)) return LevelType.Feature;
        if (IsLevelBooster(SelectedIndex + holeIndex)) return LevelType.Booster;
        return known ? TypeOfDifficulty(levelId) : LevelType.Normal;
    }

    private LevelType TypeOfDifficulty(int levelId) => Remote.GetDifficultyType(levelId) switch
    {
        LevelDifficultyType.hard => LevelType.Hard,
        LevelDifficultyType.veryHard => LevelType.VeryHard,
        _ => LevelType.Normal,
    };

    /// <summary>The first feature that unlocks at or after the level number, and its index in the sorted list; (null, -1) when none.</summary>
    public (PopupConfig? feature, int index) GetNextFeature()
    {
        SortFeatures();
        int selected = SelectedIndex;
        for (int i = 0; i < features.Count; i++)
            if (features[i].levelToUnlock >= selected) return (features[i], i);
        return (null, -1);
    }

    public bool HasFeatureToShow() => GetNextFeature().feature != null;

    private void SortFeatures() => features = features.OrderBy(f => f.levelToUnlock).ToList();

    public void DebugLogLoopValues()
    {
        var sb = new StringBuilder();
        sb.Append(Tag).Append(" Loop values\n");
        sb.Append(CultureInfo.InvariantCulture, $"Selected Index: {SelectedIndex}\n");
        sb.Append(CultureInfo.InvariantCulture, $"LoopCount: {LoopCount}\n");
        sb.Append("CurrentLevelName: ").Append(CurrentLevelName);
        sb.Append("\nPlayedLevelNames: ").Append(PlayedLevelNames);
        Log.Info(sb.ToString());
    }
}
