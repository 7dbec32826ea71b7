using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

// Temporary stand-ins until the reward fly-ins are built: nothing flies, the displays refresh and the callbacks run
// at once; the restore notice shows without waiting.
public sealed partial class UIManager
{
    /// <summary>Coins are flying to a counter.</summary>
    public static bool IsCoinAnimating => false;

    /// <summary>Booster icons are flying.</summary>
    public static bool IsIconsAnimating => false;

    /// <summary>A heart flying to the lives display: here the display is told at once.</summary>
    public static void SpawnHeart(int amount, bool isInfiniteLife, Action? onComplete)
    {
        if (Level.Instance.IsAlive()) Level.Instance!.life?.LifeAdded();
        Done(onComplete, "heart");
    }

    /// <summary>Booster icons flying in: here only the callback runs.</summary>
    public static void SpawnBoosterIcons(Template? boosterToSpawn, int amount, Action? onComplete) => Done(onComplete, "booster icon");

    /// <summary>The restore notice: in the menu the home page first.</summary>
    public static void HandleRestorePurchasePopup()
    {
        var manager = Live;
        if (manager != null && LoadedScene == SceneToLoad.MainMenu) manager.OpenMain(false, false);
        RestorePurchasePopup.Show();
    }

    private static void Done(Action? onComplete, string what)
    {
        try { onComplete?.Invoke(); }
        catch (Exception ex) { Log.Error($"[UIManager] A {what} fly-in callback failed: {ex.Message}"); }
    }
}
