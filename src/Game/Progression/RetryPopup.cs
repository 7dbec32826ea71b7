using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the retry screen is built: a plain confirmation; confirming takes the life at
// stake and restarts the level (or, to quit, returns to the main menu).
public sealed partial class RetryPopup : Behaviour
{
    private static readonly SceneStatic<bool> IsActiveSlot = new("RetryPopup.IsActive");
    private static readonly SceneStatic<RetryPopup?> CurrentSlot = new("RetryPopup.Current");

    public static bool IsActive { get => IsActiveSlot.Value; private set => IsActiveSlot.Value = value; }
    public static RetryPopup? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    public RetryType type;
    private bool _chosen;

    public static void Show(RetryType type)
    {
        if (Current.IsAlive()) Destroy(Current!.GameObject);
        var go = new GameObject("RetryPopup");
        var popup = go.AddComponent<RetryPopup>();
        popup.type = type;
        Current = popup;
        IsActive = true;
        Level.Instance?.InputManager.DeactivateTouching(popup);
        Level.Instance?.SetTimerLock(popup, true);
        popup.BuildView();
    }

    public void OnConfirmClicked()
    {
        if (_chosen) return;
        _chosen = true;
        IsActive = false;
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        CurrentGame.PotentialLifeLost = 0;
        try { PreBoosters.PreBoosterManager.ConsecutiveWinHandler?.ResetSteps(); }
        catch (Exception ex) { Log.Error($"[RetryPopup] The win streak could not be reset: {ex}"); }
        Level.DecreaseLife();
        if (type == RetryType.Quit)
        {
            SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
            return;
        }
        var level = Level.Instance;
        if (level.IsAlive()) level!.RestartLevel();
        else SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Vector2.Zero);
    }

    public void OnCloseClicked()
    {
        if (_chosen) return;
        _chosen = true;
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
            IsActive = false;
        }
        var level = Level.Instance;
        if (!level.IsAlive()) return;
        level!.SetTimerLock(this, false);
        level.InputManager.ActivateTouching(this);
    }

    partial void BuildView();
}
