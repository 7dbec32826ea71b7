using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the lives subsystem is built: instead of selling a refill it refills the lives
// for free, so running out of lives never blocks play.
public static class MoreLivesPopup
{
    private static readonly SceneStatic<bool> IsActiveSlot = new("MoreLivesPopup.IsActive");

    public static bool IsActive { get => IsActiveSlot.Value; private set => IsActiveSlot.Value = value; }

    public static void Show()
    {
        if (SceneTransition.LoadingScene == SceneToLoad.Game) return;
        if (CurrentGame.Lives > 0 || CurrentGame.InfiniteLives > 0) return;
        CurrentGame.Lives = CurrentGame.LivesMax;
        Log.Info($"[MoreLives] Out of lives: refilled to {CurrentGame.Lives} for free.");
    }
}
