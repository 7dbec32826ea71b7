using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Countdown = Skelvane.Game.Puzzle.Timer;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The running level of the game scene. The scene holds both the main menu and the level; each time it
/// loads, its level becomes the single running instance, makes sure the shop, lives, season-pass and
/// pre-booster services exist, and then either sets up the menu or builds the level (record, countdown,
/// board, boosters, ropes, pre-booster flow). During play it ticks the registered countdowns unless a timer
/// lock is held, starts the countdown on the first move, runs the time-up sequence, continues a failed
/// level, restarts, takes lives and plays the win confetti. It also hands out the scene's tuning records.
/// </summary>
public sealed partial class Level : Behaviour
{
    public const int COLOR_COUNT = 10;

    public const string SelectedLevelIndexKey = GameFlowConfig.SelectedLevelIndexKey;
    public const string InitialMoneyGivenKey = "InitialMoneyGiven";
    public const string LoadCrowdKey = "LoadCrowd";
    public const string RateUsShownKey = "rate_us_shown";

    // the shipped tuning record, read once for the whole run when no level runs
    private static GameConfig? _fallbackGameConfig;

    private static readonly SceneStatic<Level?> InstanceSlot = new("Level.Instance");
    private static readonly SceneStatic<bool> ActiveFlag = new("Level.LevelActive");
    private static readonly SceneStatic<bool> FirstMoveFlag = new("Level.FirstMoveMade");
    private static readonly SceneStatic<bool> StartedFlag = new("Level.IsLevelStarted");

    /// <summary>The running level; none outside the game scene.</summary>
    public static Level? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Play may go on (the result and quit screens set it false).</summary>
    public static bool LevelActive { get => ActiveFlag.Value; set => ActiveFlag.Value = value; }

    public static bool FirstMoveMade { get => FirstMoveFlag.Value; set => FirstMoveFlag.Value = value; }

    /// <summary>A level, not the menu, is under way.</summary>
    public static bool IsLevelStarted { get => StartedFlag.Value; set => StartedFlag.Value = value; }

    /// <summary>The timer lock went from free to held (again for every further new key).</summary>
    public event Action? Paused;

    /// <summary>The last timer lock was released.</summary>
    public event Action? Resumed;

    // ---- state ----

    /// <summary>The id of the level file being played.</summary>
    public int currentLevelIndex;

    public LevelConfig? LevelConfig;

    /// <summary>Set by the win check.</summary>
    public bool isLevelWin;

    /// <summary>Continues bought in this level (raised by the result screen).</summary>
    public int retryCount;

    public Vector3 durationTextOriginalSize = Vector3.One;

    /// <summary>The boosters active now (kept by the boosters themselves).</summary>
    public readonly List<Booster> ActiveBoosters = [];

    /// <summary>When the app last lost focus.</summary>
    public DateTime lastPaused = DateTime.UtcNow;

    private bool _confettiPlayed;
    private Countdown? _levelTimer;
    private Countdown? _freezeTimer;
    private List<Countdown> _timers = [];
    private readonly List<Countdown> _tickBuffer = [];
    private bool _tickTimers = true;
    private readonly HashSet<object> _timerLocks = new(ReferenceEqualityComparer.Instance);

    // ---- scene references ----

    public GameConfig? gameConfig;
    public GameFlowConfig? gameFlowConfig;
    public RemoteDefaultConfig? defaultConfig;

    /// <summary>The lives widget (floating texts are created under it).</summary>
    public Life? life;

    /// <summary>The coin counter that currently receives count-ups.</summary>
    public MoneyBar? money;

    public MoneyBar? mainMenuDefaultMoneyBar;

    public LevelTimerVisualizer? _levelTimerVisualizer;

    /// <summary>The countdown text; its scale is the bonus punch's rest size.</summary>
    public Transform? durationText;

    public Camera? uiCamera;
    public Camera? ParticleCamera;

    /// <summary>The rope simulation's solver: every rope of the level hangs under it.</summary>
    public RopeSolver? ropeSolver;

    private ILevelBoard? _board;
    private ILevelInput? _input;
    private IBoosterBar? _boosters;
    private IRopeController? _ropes;

    /// <summary>The board; a level without one builds nothing and is never won by the board.</summary>
    public ILevelBoard board
    {
        get => _board ??= FindFirstObjectByTypeSafe<ILevelBoard>() ?? NoBoard.Instance;
        set => _board = value;
    }

    /// <summary>The input manager; without one, the first press of the pointer counts as the first move.</summary>
    public ILevelInput InputManager
    {
        get => _input ??= FindFirstObjectByTypeSafe<ILevelInput>() ?? new PointerOnlyInput();
        set => _input = value;
    }

    /// <summary>The in-level booster bar.</summary>
    public IBoosterBar boostersUI
    {
        get => _boosters ??= FindFirstObjectByTypeSafe<IBoosterBar>() ?? NoBoosterBar.Instance;
        set => _boosters = value;
    }

    /// <summary>The ropes between poles: the scene's rope controller (the level makes its own when the scene has none).</summary>
    public IRopeController ropes
    {
        get => _ropes ??= FindFirstObjectByTypeSafe<IRopeController>() ?? GameObject.AddComponent<Obstacles.RopeNScissorsController>();
        set => _ropes = value;
    }

    private static T? FindFirstObjectByTypeSafe<T>() where T : class => GameObject.FindFirstObjectByType<T>();

    static Level()
    {
        GameHost.Resetting += () => _fallbackGameConfig = null;
    }

    // ---- shared configuration ----

    /// <summary>The player's level number (preference "SelectedLevelIndex", 1 when never stored).</summary>
    public static int selectedIndex
    {
        get => GameFlowConfig.SelectedIndex;
        set => GameFlowConfig.SelectedIndex = value;
    }

    /// <summary>The running level's tuning record; the shipped one when no level runs.</summary>
    public static GameConfig GameConfig => Instance?.gameConfig ?? (_fallbackGameConfig ??= GameConfig.Load());

    /// <summary>The running level's remote values; the run's shared record when no level runs.</summary>
    public static RemoteDefaultConfig RemoteDefaultConfig => Instance?.defaultConfig ?? RemoteDefaultConfig.Shared;

    /// <summary>The running level's flow; none when no level runs.</summary>
    public static GameFlowConfig? GameFlowConfig => Instance?.gameFlowConfig;

    // ---- timers ----

    /// <summary>The countdown display.</summary>
    public LevelTimerVisualizer? Timer => _levelTimerVisualizer;

    /// <summary>The level's countdown; none in the menu.</summary>
    public Countdown? LevelTimer => _levelTimer;

    public Countdown? FreezeTimer => _freezeTimer;

    /// <summary>A timer lock is held.</summary>
    public bool paused => !_tickTimers;

    public int TimerLockCount => _timerLocks.Count;

    public IReadOnlyList<Countdown> RegisteredTimers => _timers;

    /// <summary>
    /// The keyed lock over every countdown: a new key stops them (and raises <see cref="Paused"/>); releasing
    /// the last held key lets them run again (and raises <see cref="Resumed"/>). Unknown keys change nothing.
    /// </summary>
    public void SetTimerLock(object key, bool @lock)
    {
        if (key == null) return;
        if (@lock)
        {
            if (!_timerLocks.Add(key)) return;
            _tickTimers = false;
            Raise(Paused, nameof(Paused));
            return;
        }
        if (!_timerLocks.Remove(key) || _timerLocks.Count > 0) return;
        _tickTimers = true;
        Raise(Resumed, nameof(Resumed));
    }

    /// <summary>
    /// The time freeze's hold: pausing gives the key to every registered timer that runs now; resuming takes it back
    /// from those that hold it, and each whose keys are all gone runs again. A timer that is not running (a bomb not
    /// lit yet) is left alone, so the release never starts one that was not running.
    /// </summary>
    public void SetTimerPause(object key, bool pause)
    {
        CopyTimers();
        for (int i = 0; i < _tickBuffer.Count; i++)
        {
            var t = _tickBuffer[i];
            if (pause && t.paused) continue;
            t.SetPause(key, pause);
        }
        _tickBuffer.Clear();
    }

    public void RegisterTimer(Countdown timer)
    {
        if (timer != null && !_timers.Contains(timer)) _timers.Add(timer);
    }

    public void UnregisterTimer(Countdown timer) => _timers.Remove(timer);

    public void SetFreezeTimer(Countdown timer) => _freezeTimer = timer;

    public void UnsetFreezeTimer() => _freezeTimer = null;

    /// <summary>A bomb or dynamite went off: the countdowns stop under the level's own key.</summary>
    public void FailLevel() => SetTimerLock(this, true);

    private void TickTimers(float dt)
    {
        if (_timers.Count == 0) return;
        CopyTimers();
        float step = dt * (_tickTimers ? 1f : 0f);
        // a timer registered during the pass waits for the next frame; one removed during it is skipped
        for (int i = 0; i < _tickBuffer.Count; i++)
        {
            var t = _tickBuffer[i];
            if (i > 0 && !_timers.Contains(t)) continue;
            t.Tick(step);
        }
        _tickBuffer.Clear();
    }

    private void CopyTimers()
    {
        _tickBuffer.Clear();
        for (int i = 0; i < _timers.Count; i++) _tickBuffer.Add(_timers[i]);
    }

    // ---- lives ----

    /// <summary>Takes one life unless none is left or infinite lives run; starts the regeneration clock when none runs.</summary>
    public static void DecreaseLife()
    {
        if (CurrentGame.Lives <= 0 || CurrentGame.InfiniteLives != 0) return;
        CurrentGame.Lives -= 1;
        if (CurrentGame.LastLifeSpentTime == CurrentGame.NoTime)
            CurrentGame.LastLifeSpentTime = CurrentGame.ServerSeconds(interpolated: false).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>After a win: the flow moves on and the level number goes up by one.</summary>
    public static void NextLevel()
    {
        var flow = GameFlowConfig;
        if (flow != null) flow.NextLevel();
        else Log.Warning("[Level] NextLevel without a running level: only the level number moves on.");
        selectedIndex += 1;
    }

    private static void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception ex) { Log.Error($"[Level] A {name} handler failed: {ex}"); }
    }

    private static void Safe(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[Level] {what} failed: {ex}"); }
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (LevelInfo.Current is RunningLevelInfo) LevelInfo.Current = null!;
    }
}
