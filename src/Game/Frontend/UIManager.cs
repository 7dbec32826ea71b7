using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

// Temporary stand-in until the front end is built: opens the level view or a placeholder menu with a play
// button, as the transition chose; level holes, difficulty themes, fly-ins and no-ads buttons do nothing.
public sealed partial class UIManager : Behaviour
{
    private static readonly SceneStatic<UIManager?> InstanceSlot = new("UIManager.Instance");

    public static UIManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The in-level canvas of the running scene.</summary>
    public static InGameCanvasController? InGameCanvasController => Instance.IsAlive() ? Instance!.inGameCanvas : null;

    public InGameCanvasController? inGameCanvas;

    /// <summary>The view opened when the scene started.</summary>
    public SceneToLoad OpenedView { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        OpenedView = SceneTransition.LoadingScene;
        OpenView(OpenedView);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void SetDifficultyCanvas() { }

    public static void SetMainMenuLevelHoles() { }

    public static void DisableNoAdsButtons() { }

    /// <summary>Coins flying to the counter: here the counter just shows the new balance, then the callback runs.</summary>
    public static void SpawnCoins(int amount, Action? onComplete)
    {
        Level.Instance?.mainMenuDefaultMoneyBar?.MoneyAdded();
        try { onComplete?.Invoke(); }
        catch (Exception ex) { Log.Error($"[UIManager] A coin fly-in callback failed: {ex.Message}"); }
    }

    /// <summary>The menu's play button.</summary>
    public void OnPlayClicked()
    {
        Sounds.Play(SoundType.UI);
        Platform.Haptics.Light();
        PreBoosters.PreBoosterManager.ShowPreBoosterPopup(null);
    }

    partial void OpenView(SceneToLoad view);
}

// Temporary stand-in until the front end is built: the in-level canvas's retry button and the timer's anchor.
public sealed class InGameCanvasController : Behaviour
{
    public GameObject? retryButton;

    /// <summary>Where the level timer shows (its clock icon): what flies into the timer aims here.</summary>
    public Transform? TimerTransform;

    public bool RetryButtonShown { get; private set; }

    public void ShowRetryButton(bool show)
    {
        RetryButtonShown = show;
        retryButton?.SetActive(show);
    }
}

// Temporary stand-in until the front end is built.
public static class UpdateArrivedPopup
{
    public static void HandleUpdateArrivedPopup() { }
}

// Temporary stand-in until the front end is built: the request is logged.
public static class RateUsPopupController
{
    public static void ShowRateUsPopup() => Log.Info("[RateUs] Rate-us prompt due (not built yet).");
}

// Temporary stand-in until the front end is built: no tokens fly; the completion runs at once.
public static class JumpingToken
{
    public static void Play(Transform? target, Transform? scaleUp, int count, SoundType sound, Action? perToken, Action? onComplete)
    {
        try { onComplete?.Invoke(); }
        catch (Exception ex) { Log.Error($"[JumpingToken] A completion callback failed: {ex.Message}"); }
    }
}
