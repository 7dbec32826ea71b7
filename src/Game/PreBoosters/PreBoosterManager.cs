using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

public enum PreBoosterType
{
    ExtraTime = 0,
    Shrink = 1,
    ClearLine = 2,
}

// Temporary stand-in until the pre-boosters are built: the module is off, so no popup, gift or win streak.
public sealed class PreBoosterManager : Behaviour
{
    /// <summary>The key under which the pre-level popup holds the level's timers.</summary>
    public static readonly object TimerLock = new();

    private static readonly SceneStatic<PreBoosterManager?> InstanceSlot = new("PreBoosterManager.Instance");
    private static readonly SceneStatic<bool> ModuleActiveSlot = new("PreBoosterManager.IsPreBoosterModuleActive");
    private static readonly SceneStatic<bool> WinStreakActiveSlot = new("PreBoosterManager.IsConsecutiveWinActive");
    private static readonly StaticEvent<Action> PlayButtonPressed = new("PreBoosterManager.OnPlayButtonPressed");

    public static PreBoosterManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    public static bool IsPreBoosterModuleActive { get => ModuleActiveSlot.Value; private set => ModuleActiveSlot.Value = value; }
    public static bool IsConsecutiveWinActive { get => WinStreakActiveSlot.Value; private set => WinStreakActiveSlot.Value = value; }

    public static event Action? OnPlayButtonPressed { add => PlayButtonPressed.Add(value); remove => PlayButtonPressed.Remove(value); }

    /// <summary>The pre-booster handler of the running scene.</summary>
    public static PreBoosterHandler? PreBoosterHandler => Instance.IsAlive() ? Instance!._handler ??= Instance.GetComponent<PreBoosterHandler>() ?? Instance.GameObject.AddComponent<PreBoosterHandler>() : null;

    private PreBoosterHandler? _handler;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Initialize(int levelIndex)
    {
        IsPreBoosterModuleActive = false;
        IsConsecutiveWinActive = false;
    }

    /// <summary>With the module off there is nothing to choose: play goes straight into the level.</summary>
    public static void ShowPreBoosterPopup(RetryType? type)
    {
        var h = PlayButtonPressed.Handlers;
        try { h?.Invoke(); }
        catch (Exception ex) { Log.Error($"[PreBooster] An OnPlayButtonPressed handler failed: {ex.Message}"); }
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Level.GameConfig.PlayButtonFadeDuration);
    }
}

// Temporary stand-in until the pre-boosters are built.
public sealed class PreBoosterHandler : Behaviour
{
    /// <summary>With the module off, the touch lock of the level-start flow is released at once.</summary>
    public void RunInGameFlow() => Level.Instance?.InputManager.ActivateTouching(this);

    public void ConsumePreBoosters() { }
}

// Temporary stand-in until the pre-boosters are built: counts are kept for the run only.
public static class PreBoosterUserDataManager
{
    private static readonly Dictionary<PreBoosterType, int> Amounts = [];
    private static readonly Dictionary<PreBoosterType, long> InfiniteUntil = [];
    private static int _step;

    static PreBoosterUserDataManager()
    {
        GameHost.Resetting += () =>
        {
            Amounts.Clear();
            InfiniteUntil.Clear();
            _step = 0;
        };
    }

    public static void Load() { }

    public static int ConsecutiveWinStepId
    {
        get => _step;
        set => _step = Math.Clamp(value, 0, ConsecutiveWinConfigManager.Steps.Count);
    }

    public static int GetAmount(PreBoosterType type) => Amounts.TryGetValue(type, out var n) ? n : 0;

    public static long GetInfiniteUntil(PreBoosterType type) => InfiniteUntil.TryGetValue(type, out var t) ? t : 0;

    /// <summary>Adds to the count, or <paramref name="amount"/> seconds of infinite use (onto a running one).</summary>
    public static void AddPreBooster(PreBoosterType type, int amount, bool isInfinite)
    {
        if (isInfinite)
        {
            long now = CurrentGame.ServerSeconds(interpolated: true);
            InfiniteUntil[type] = Math.Max(GetInfiniteUntil(type), now) + amount;
        }
        else Amounts[type] = GetAmount(type) + amount;
        Log.Info($"[PreBooster] {type} +{amount}{(isInfinite ? " s of infinite use" : "")} (kept for this run only).");
    }

    /// <summary>Sets the count (not added), or infinite use for <paramref name="amount"/> seconds from now.</summary>
    public static void SetPreBoosterAmount(PreBoosterType type, int amount, bool isInfinite)
    {
        if (isInfinite) InfiniteUntil[type] = CurrentGame.ServerSeconds(interpolated: true) + amount;
        else Amounts[type] = amount;
        Log.Info($"[PreBooster] {type} set to {amount}{(isInfinite ? " s of infinite use" : "")} (kept for this run only).");
    }
}

// Temporary stand-in until the win streak is built: no steps.
public static class ConsecutiveWinConfigManager
{
    public static IReadOnlyList<object> Steps { get; } = [];
}
