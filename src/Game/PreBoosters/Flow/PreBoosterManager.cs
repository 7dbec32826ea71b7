using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The scene's pre-booster hub, made anew with every load of the game scene. At the scene start it decides which
/// pre-boosters and whether the win streak are available for the selected level, gives the one-time gifts and hooks
/// the pre-level popup; it opens and hides that popup for the menu and the result screens. Its instance and flags are
/// scene statics; the icon table lasts for the run.
/// </summary>
public sealed class PreBoosterManager : Behaviour
{
    private const string LogTag = PreBoosterConfigManager.Tag;

    // the key under which the pre-level popup holds the level's timers
    private static readonly object TimerLock = new();

    private static readonly SceneStatic<PreBoosterManager?> InstanceSlot = new("PreBoosterManager.Instance");
    private static readonly SceneStatic<bool> ModuleActiveSlot = new("PreBoosterManager.IsPreBoosterModuleActive");
    private static readonly SceneStatic<bool> ExtraTimeActiveSlot = new("PreBoosterManager.IsExtraTimeActive");
    private static readonly SceneStatic<bool> ShrinkActiveSlot = new("PreBoosterManager.IsShrinkActive");
    private static readonly SceneStatic<bool> ClearLineActiveSlot = new("PreBoosterManager.IsClearLineActive");
    private static readonly SceneStatic<bool> WinStreakActiveSlot = new("PreBoosterManager.IsConsecutiveWinActive");
    private static readonly StaticEvent<Action> PlayPressed = new("PreBoosterManager.OnPlayButtonPressed");

    public static PreBoosterManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    public static bool IsPreBoosterModuleActive { get => ModuleActiveSlot.Value; private set => ModuleActiveSlot.Value = value; }
    public static bool IsExtraTimeActive { get => ExtraTimeActiveSlot.Value; private set => ExtraTimeActiveSlot.Value = value; }
    public static bool IsShrinkActive { get => ShrinkActiveSlot.Value; private set => ShrinkActiveSlot.Value = value; }
    public static bool IsClearLineActive { get => ClearLineActiveSlot.Value; private set => ClearLineActiveSlot.Value = value; }
    public static bool IsConsecutiveWinActive { get => WinStreakActiveSlot.Value; private set => WinStreakActiveSlot.Value = value; }

    /// <summary>The pre-level popup's Play was pressed.</summary>
    public static event Action? OnPlayButtonPressed { add => PlayPressed.Add(value); remove => PlayPressed.Remove(value); }

    /// <summary>Icons of the pre-booster interface, filled from the scene's icon table; kept for the run.</summary>
    public static Dictionary<PbIconType, Sprite> IconDictionary { get; } = [];

    static PreBoosterManager()
    {
        GameHost.Resetting += IconDictionary.Clear;
    }

    // ---- set in the scene ----

    public PreBoosterPopup? _preBoosterPopup;
    public PreBoosterIconConfig? _iconConfig;
    public PreBoosterHandler? _preBoosterHandler;
    public ConsecutiveWinHandler? _consecutiveWinHandler;
    public PreBoosterFTUE? _ftue;
    public PreBoosterTimer? _preBoosterTimer;

    // the type whose buy-more popup reopens after a coin purchase
    private PreBoosterType _preBoosterType;
    private PreBoosterPopup? _hookedPopup;

    public static PreBoosterPopup? PreBoosterPopup => Live(Instance?._preBoosterPopup);
    public static PreBoosterHandler? PreBoosterHandler => Live(Instance?._preBoosterHandler);
    public static ConsecutiveWinHandler? ConsecutiveWinHandler => Live(Instance?._consecutiveWinHandler);
    public static PreBoosterFTUE? PreBoosterFTUE => Live(Instance?._ftue);
    public static PreBoosterTimer? PreBoosterTimer => Live(Instance?._preBoosterTimer);

    private static T? Live<T>(T? component) where T : Component => component.IsAlive() ? component : null;

    /// <summary>The scene's pre-booster objects: the manager with its handler, effects, bag, popup, tutorial and timer.</summary>
    public static void BuildInScene(GameScene.Context context)
    {
        PreBoosterProps.Register();
        var go = new GameObject("PreBoosters", context.Root.Transform);
        var manager = go.AddComponent<PreBoosterManager>();
        var handler = go.AddComponent<PreBoosterHandler>();
        var extraTime = go.AddComponent<ExtraTime>();
        extraTime._extraTimeTemplate = Templates.Get(PreBoosterProps.ClockPath);
        var shrink = go.AddComponent<Shrink>();
        shrink._rayGunTemplate = Templates.Get(PreBoosterProps.RayGunPath);
        var clearLine = go.AddComponent<ClearLine>();
        clearLine._ufoTemplate = Templates.Get(PreBoosterProps.UfoPath);
        handler._preBoosterList = [extraTime, shrink, clearLine];
        manager._preBoosterHandler = handler;
        var streak = go.AddComponent<ConsecutiveWinHandler>();
        streak._bagTemplate = Templates.Get(PreBoosterProps.BagPath);
        manager._consecutiveWinHandler = streak;
        manager._ftue = go.AddComponent<PreBoosterFTUE>();
        manager._preBoosterTimer = go.AddComponent<PreBoosterTimer>();
        manager._preBoosterPopup = PreBoosterPopupView.Build(go.Transform, manager._ftue);
        manager._iconConfig = PreBoosterIconConfig.Shipped;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        var level = Level.Instance;
        if (level.IsAlive()) level!.SetTimerLock(TimerLock, false);
        if (_hookedPopup != null) _hookedPopup.OnPlayButtonPressed -= PlayButtonPressed;
        IAPPurchaseCompleteHandler.OnCoinPurchased -= ShowMorePreBooster;
        _hookedPopup = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The scene start, for the selected level number: the icons, the flags, and with the module on the gifts, the
    /// popup's Play and the popup itself.
    /// </summary>
    public void Initialize(int levelIndex)
    {
        FillIcons();
        SetFlags(levelIndex);
        if (!IsPreBoosterModuleActive) return;
        SetGifts();
        var popup = _preBoosterPopup;
        if (popup == null) return;
        if (_hookedPopup == null)
        {
            popup.OnPlayButtonPressed += PlayButtonPressed;
            _hookedPopup = popup;
        }
        popup.Initialize(null);
    }

    private void FillIcons()
    {
        var icons = _iconConfig?.iconList;
        if (icons == null) return;
        foreach (var icon in icons)
            if (icon?.Icon != null) IconDictionary.TryAdd(icon.Type, icon.Icon);
    }

    /// <summary>
    /// A type is available from its enable level on, or once it has been used; the module needs its switch and a level
    /// that is no booster or feature level; the streak needs steps and is available from its level on or once it was
    /// introduced. Nothing configured: off.
    /// </summary>
    public static void SetFlags(int levelIndex)
    {
        IsExtraTimeActive = TypeActive(PreBoosterType.ExtraTime, levelIndex);
        IsShrinkActive = TypeActive(PreBoosterType.Shrink, levelIndex);
        IsClearLineActive = TypeActive(PreBoosterType.ClearLine, levelIndex);
        IsPreBoosterModuleActive = PreBoosterConfigManager.MainConfig?.IsPreBoosterModuleActive == true && CurrentLevelType() is not (LevelType.Booster or LevelType.Feature);
        var streak = ConsecutiveWinConfigManager.Config;
        IsConsecutiveWinActive = streak != null && streak.Steps.Count > 0
            && (levelIndex >= streak.EnableLevel || PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone);
    }

    private static bool TypeActive(PreBoosterType type, int levelIndex)
    {
        var config = PreBoosterConfigManager.GetConfigData(type);
        return config != null && (levelIndex >= config.EnableLevel || PreBoosterUserDataManager.IsFTUEDone(type));
    }

    // the level that plays next, read without storing it again (the level start asks for it once)
    private static LevelType CurrentLevelType()
    {
        var flow = Level.GameFlowConfig;
        if (flow == null) return LevelType.Normal;
        var next = flow.GetNextLevels();
        return next.Count > 0 ? flow.GetLevelType(next[0]) : LevelType.Normal;
    }

    /// <summary>The one-time gift of every available type, in type order.</summary>
    public static void SetGifts()
    {
        foreach (var type in Enum.GetValues<PreBoosterType>())
            if (IsPreBoosterActive(type)) PreBoosterUserDataManager.TryAddGift(type);
    }

    public static bool IsPreBoosterActive(PreBoosterType type) => type switch
    {
        PreBoosterType.ExtraTime => IsExtraTimeActive,
        PreBoosterType.Shrink => IsShrinkActive,
        PreBoosterType.ClearLine => IsClearLineActive,
        _ => false,
    };

    /// <summary>
    /// Opens the pre-level popup: with a retry type the level's timers hold while it is up, without one its tutorial
    /// runs; then the popup reads the stored state. Without a popup in the scene the level starts at once.
    /// </summary>
    public static void ShowPreBoosterPopup(RetryType? type = null)
    {
        var manager = Instance.IsAlive() ? Instance : null;
        var popup = PreBoosterPopup;
        if (manager == null || popup == null)
        {
            PreBoosters.PreBoosterPopup.StartLevel(null);
            return;
        }
        popup.Show();
        if (type.HasValue)
        {
            var level = Level.Instance;
            if (level.IsAlive()) level!.SetTimerLock(TimerLock, true);
        }
        else
        {
            manager._ftue?.Handle();
        }
        popup.Initialize(type);
    }

    public static void HidePreBoosterPopup() => PreBoosterPopup?.Hide();

    /// <summary>
    /// The buy-more popup of <paramref name="type"/> sent the player to buy coins: the next coin purchase brings it
    /// back. One subscription however often it is asked.
    /// </summary>
    public void AddListenerForPreBoosterPopup(PreBoosterType type)
    {
        _preBoosterType = type;
        IAPPurchaseCompleteHandler.OnCoinPurchased -= ShowMorePreBooster;
        IAPPurchaseCompleteHandler.OnCoinPurchased += ShowMorePreBooster;
    }

    /// <summary>Stops listening and reopens the buy-more popup of the remembered type.</summary>
    public void ShowMorePreBooster()
    {
        IAPPurchaseCompleteHandler.OnCoinPurchased -= ShowMorePreBooster;
        if (!this.IsAlive()) return;
        MorePreBoosterPopup.Show(_preBoosterType);
    }

    /// <summary>The popup's Play: everyone listening hears it (the handler saves the hand-off).</summary>
    public void PlayButtonPressed() => RaisePlayButtonPressed();

    internal static void RaisePlayButtonPressed()
    {
        var handlers = PlayPressed.Handlers;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"{LogTag} An OnPlayButtonPressed handler failed: {ex.Message}"); }
        }
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Alpha1) || !Level.GameConfig.OnDevelopmentMode || EventSystem.IsTyping) return;
        Log.Info("Reset Prebooster User Data");
        PreBoosterUserDataManager.Reset();
    }
}
