using Skelvane.Engine;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the season pass is built: no seasons, no tokens; it only reports itself ready.
public sealed class SeasonPassManager : Behaviour
{
    private static readonly SceneStatic<SeasonPassManager?> InstanceSlot = new("SeasonPassManager.Instance");
    private static readonly StaticEvent<Action> Initialized = new("SeasonPassManager.OnInitialized");

    public static SeasonPassManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public static event Action? OnInitialized { add => Initialized.Add(value); remove => Initialized.Remove(value); }

    /// <summary>The main menu's token bar; none while the season pass is not built.</summary>
    public static MMTokenProgressBar? MmTokenProgressBar => null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init(int currentLevel)
    {
        var h = Initialized.Handlers;
        if (h == null) return;
        try { h(); }
        catch (Exception ex) { Log.Error($"[SeasonPass] An OnInitialized handler failed: {ex.Message}"); }
    }

    public void ActivateGoldPass() => Log.Info("[SeasonPass] Gold track granted (no season pass yet: nothing to unlock).");

    public void AddTokenToCount(int count) => Log.Info($"[SeasonPass] {count} tokens granted (no season pass yet: not kept).");
}

// Temporary stand-in until the season pass is built.
public sealed class MMTokenProgressBar : Behaviour
{
    public Transform? TokenIconTarget;
    public Transform? MainButtonRect;

    public void CalculateMainMenuTokenProgress() { }
}

// Temporary stand-in until the season pass is built: no gold track, no season end, tokens kept for the run only.
public static class SpUserDataManager
{
    public static bool HasGoldPass { get; set; }
    public static bool IsSeasonEnd { get; set; }
    public static int EarnedTokensForAnimation { get; set; }

    static SpUserDataManager()
    {
        GameHost.Resetting += () =>
        {
            HasGoldPass = false;
            IsSeasonEnd = false;
            EarnedTokensForAnimation = 0;
        };
    }
}
