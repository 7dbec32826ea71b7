using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// Carries the pre-level choice into the level and plays it. The popup's Play writes the chosen units under
/// "PreBoosterInGameTransferData"; the scene reloads; at the level start the choice (and every running infinite grant)
/// is read back and played one effect after another beside the win streak's prize bag, with touch held until both
/// are done; the first move then takes the units out of stock. A failure anywhere on that road is logged and the
/// road goes on, so touch always comes back.
/// </summary>
public sealed class PreBoosterHandler : Behaviour
{
    public const string PreBoosterHandleDataKey = "PreBoosterInGameTransferData";
    public const string NoChoice = "{}";

    private const string LogTag = PreBoosterConfigManager.Tag;

    /// <summary>The three effects of the scene, found by their type.</summary>
    public List<PreBoosterBase> _preBoosterList = [];

    /// <summary>Seconds after the last unit of a type.</summary>
    public float _nextPreBoosterDelay = 0.3f;

    /// <summary>Seconds after each unit.</summary>
    public float _delayBetweenItems = 0.2f;

    /// <summary>Seconds a clear line waits when a shrink was chosen too, so the two do not cross.</summary>
    public const float ClearLineAfterShrinkDelay = 0.5f;

    // units chosen for this level, in the order their types were first added
    private readonly OrderedDictionary<PreBoosterType, int> _typeAmountDictionary = new();
    private readonly Dictionary<PreBoosterType, bool> _typeInfiniteDictionary = [];
    private readonly List<PreBoosterBase> _runningAnimations = [];

    /// <summary>Effects applied in this level so far; each effect picks its target with the number raised for it.</summary>
    public int PickIndex { get; private set; }

    /// <summary>The units chosen for this level, in order.</summary>
    public IReadOnlyList<KeyValuePair<PreBoosterType, int>> Chosen => _typeAmountDictionary.ToList();

    public bool IsInfinite(PreBoosterType type) => _typeInfiniteDictionary.GetValueOrDefault(type);

    protected override void Start() =>
        SubscribeUntilDestroyed(() => PreBoosterManager.OnPlayButtonPressed += SavePopupData, () => PreBoosterManager.OnPlayButtonPressed -= SavePopupData);

    /// <summary>Adds units of a type to this level's choice.</summary>
    public void Add(PreBoosterType type, int amount)
    {
        try
        {
            _typeAmountDictionary[type] = _typeAmountDictionary.TryGetValue(type, out int had) ? checked(had + amount) : amount;
        }
        catch (Exception ex)
        {
            Log.Warning($"{LogTag} {ex.Message} {type} {amount}");
        }
    }

    /// <summary>Writes the choice as the hand-off into the level.</summary>
    public void SavePopupData()
    {
        var record = new JObject();
        foreach (var (type, amount) in _typeAmountDictionary) record[type.ToString()] = amount;
        var text = record.ToString(Formatting.None);
        WriteHandOff(text);
        Log.Info($"{LogTag} Choice handed to the level: {text}");
    }

    public void RemovePrefPopupData() => WriteHandOff(NoChoice);

    private static void WriteHandOff(string text)
    {
        Prefs.SetString(PreBoosterHandleDataKey, text);
        try { Prefs.Save(); }
        catch (Exception ex) { Log.Error($"{LogTag} The preference file could not be written: {ex.Message}"); }
    }

    /// <summary>
    /// The level start: with the module off, touch is given back at once. Otherwise touch is held, the choice is read
    /// and the pre-boosters and the prize bag play side by side; touch comes back once both are done.
    /// </summary>
    public void RunInGameFlow()
    {
        var input = Level.Instance?.InputManager;
        if (!PreBoosterManager.IsPreBoosterModuleActive)
        {
            input?.ActivateTouching(this);
            return;
        }
        input?.DeactivateTouching(this);
        try { LoadPopupDataForInGame(); }
        catch (Exception ex) { Log.Error($"{LogTag} The pre-level choice could not be read: {ex}"); }
        Log.Info($"{LogTag} Level start with {DescribeChoice()}; touch held.");
        StartCoroutine(InGameFlow(input));
    }

    private IEnumerator InGameFlow(ILevelInput? input)
    {
        int pending = 2;
        var flowDone = Once(() => pending--);
        var bagDone = Once(() => pending--);
        Step("pre-booster flow", () => StartCoroutine(Guarded(StartPreBoosterFlow(flowDone), "pre-booster flow", flowDone)), flowDone);
        Step("prize bag", () => HandleConsecutiveWinData(bagDone), bagDone);
        do yield return null;
        while (pending > 0);
        input?.ActivateTouching(this);
        Log.Info($"{LogTag} Level-start flow done; touch released.");
    }

    private string DescribeChoice()
    {
        if (_typeAmountDictionary.Count == 0) return "nothing chosen";
        return string.Join(", ", _typeAmountDictionary.Select(c => $"{c.Key} x{c.Value}{(IsInfinite(c.Key) ? " (infinite)" : "")}"));
    }

    /// <summary>
    /// Reads the hand-off: first a unit of every type whose infinite grant still runs (a grant that has run out
    /// ends here), then the chosen units. Members that are not a type's name, and counts below 1, are skipped.
    /// </summary>
    public void LoadPopupDataForInGame()
    {
        var text = Prefs.GetString(PreBoosterHandleDataKey, "");
        _typeAmountDictionary.Clear();
        _typeInfiniteDictionary.Clear();
        foreach (var data in PreBoosterUserDataManager.PreBoosterList)
        {
            var type = data.PreBoosterType;
            PreBoosterTimer.GetRemainingTime(type); // ends an expired grant; kept while no server time is known
            if (data.InfiniteAmount <= 0) continue;
            _typeInfiniteDictionary[type] = true;
            Add(type, 1);
        }
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var (type, amount) in ReadHandOff(text)) Add(type, amount);
    }

    private static List<(PreBoosterType type, int amount)> ReadHandOff(string text)
    {
        var result = new List<(PreBoosterType, int)>();
        JObject record;
        try { record = JObject.Parse(text); }
        catch (JsonException ex)
        {
            Log.Warning($"{LogTag} The pre-level choice \"{text}\" is not a JSON object ({ex.Message}); nothing is applied.");
            return result;
        }
        foreach (var member in record.Properties())
        {
            if (!Enum.TryParse(member.Name, ignoreCase: false, out PreBoosterType type) || Enum.GetName(type) != member.Name)
            {
                Log.Warning($"{LogTag} The pre-level choice names \"{member.Name}\", which is no pre-booster; skipped.");
                continue;
            }
            // whole numbers that fit a long arrive as one; anything else is no count
            if (member.Value is not JValue { Value: long count } || count is < 1 or > int.MaxValue)
            {
                Log.Warning($"{LogTag} The pre-level choice holds {member.Value.ToString(Formatting.None)} of {type}; skipped.");
                continue;
            }
            result.Add((type, (int)count));
        }
        return result;
    }

    /// <summary>
    /// Plays the chosen units one after another: a short wait (longer while the prize bag flies in), then each unit,
    /// a clear line that follows a shrink a little later, and gaps between units and types; then the hand-off is
    /// cleared and, once every effect has landed, <paramref name="onComplete"/> runs.
    /// </summary>
    public IEnumerator StartPreBoosterFlow(Action onComplete)
    {
        if (_typeAmountDictionary.Count == 0)
        {
            onComplete();
            yield break;
        }
        yield return new WaitForSeconds(PreBoosterUserDataManager.ConsecutiveWinStepId == 0 ? 0.2f : 1.0f);
        bool shrinkChosen = _typeAmountDictionary.ContainsKey(PreBoosterType.Shrink);
        foreach (var (type, count) in _typeAmountDictionary.ToList())
        {
            for (int i = 0; i < count; i++)
            {
                int pick = ++PickIndex;
                var effect = FindEffect(type);
                if (effect == null)
                {
                    Log.Warning($"{LogTag} The scene has no {type} effect; that unit is skipped.");
                    continue;
                }
                _runningAnimations.Add(effect);
                if (type == PreBoosterType.ClearLine && shrinkChosen && i == 0) yield return new WaitForSeconds(ClearLineAfterShrinkDelay);
                Apply(effect, null, pick, () => _runningAnimations.Remove(effect));
                yield return new WaitForSeconds(_delayBetweenItems);
            }
            yield return new WaitForSeconds(_nextPreBoosterDelay);
        }
        RemovePrefPopupData();
        while (_runningAnimations.Count > 0) yield return null;
        onComplete();
    }

    /// <summary>A prop sent from the prize bag: the effect of its type plays with it.</summary>
    public void SendItem(PreBoosterThemeItem item, Action onComplete)
    {
        int pick = ++PickIndex;
        var effect = item != null ? FindEffect(item.Type) : null;
        if (effect == null)
        {
            Log.Warning($"{LogTag} No effect for the prize {(item != null ? item.Type.ToString() : "(none)")}; skipped.");
            onComplete?.Invoke();
            return;
        }
        Apply(effect, item, pick, onComplete ?? (() => { }));
    }

    /// <summary>The win streak sends the bag of the current step.</summary>
    public void HandleConsecutiveWinData(Action onComplete)
    {
        var bag = PreBoosterManager.ConsecutiveWinHandler;
        if (bag == null)
        {
            onComplete();
            return;
        }
        bag.SendBag(-1, onComplete);
    }

    /// <summary>
    /// The first move: each chosen type is marked as used, reported, and its units leave the stock (a running infinite
    /// grant costs nothing). The choice and the hand-off are then cleared, also when nothing was chosen.
    /// </summary>
    public void ConsumePreBoosters()
    {
        foreach (var (type, units) in _typeAmountDictionary.ToList())
            Step($"using {type}", () => Consume(type, units), null);
        _typeAmountDictionary.Clear();
        _typeInfiniteDictionary.Clear();
        RemovePrefPopupData();
    }

    private void Consume(PreBoosterType type, int units)
    {
        if (!PreBoosterUserDataManager.IsFTUEDone(type)) PreBoosterUserDataManager.SetFTUEDone(type, true);
        var name = type.ToString();
        var level = Level.Instance;
        GameServices.Event("prebooster_used", new OrvastiParams()
            .Add("level", Level.selectedIndex)
            .Add("level_id", level != null ? level.currentLevelIndex : -1)
            .Add("prebooster", name), -1);
        bool infinite = IsInfinite(type);
        int spent = infinite ? 0 : units;
        int before = PreBoosterUserDataManager.GetUserData(type)?.Amount ?? 0;
        GameServices.Transaction(name, -spent, (long)before - spent, $"{name}_use{(infinite ? "_infinite" : "")}", -1);
        PreBoosterUserDataManager.RemovePreBooster(type, spent);
    }

    private PreBoosterBase? FindEffect(PreBoosterType type) => _preBoosterList.Find(e => e.IsAlive() && e.Type == type);

    // an effect that throws, or calls back twice, must not stall the flow or take another unit's place
    private static void Apply(PreBoosterBase effect, PreBoosterThemeItem? item, int pick, Action landed)
    {
        var once = Once(() =>
        {
            try { landed(); }
            catch (Exception ex) { Log.Error($"{LogTag} A {effect.Type} completion handler failed: {ex}"); }
        });
        Step($"{effect.Type} effect", () => effect.Apply(item, pick, once), once);
    }

    private static void Step(string what, Action step, Action? onFailure)
    {
        try { step(); }
        catch (Exception ex)
        {
            Log.Error($"{LogTag} The {what} failed: {ex}");
            onFailure?.Invoke();
        }
    }

    /// <summary>Steps a routine, ending it (and calling <paramref name="onEnd"/>) when a step throws.</summary>
    private static IEnumerator Guarded(IEnumerator routine, string what, Action onEnd)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!routine.MoveNext()) break;
                current = routine.Current;
            }
            catch (Exception ex)
            {
                Log.Error($"{LogTag} The {what} failed: {ex}");
                break;
            }
            yield return current;
        }
        onEnd();
    }

    private static Action Once(Action action)
    {
        bool done = false;
        return () =>
        {
            if (done) return;
            done = true;
            action();
        };
    }
}
