using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>
/// The studio's Android screen-blur overlay, shown while the app is paused during a level. There is no such
/// overlay on this desktop: the calls are logged at debug level and the state is kept for the whole run.
/// </summary>
public static class BlurOverlay
{
    public static bool IsShown { get; private set; }

    static BlurOverlay()
    {
        GameHost.Resetting += () => IsShown = false;
    }

    public static void ShowAndroidOverlay()
    {
        IsShown = true;
        Log.Debug("[BLUR] ShowAndroidOverlay");
    }

    public static void HideAndroidOverlay()
    {
        IsShown = false;
        Log.Debug("[BLUR] HideAndroidOverlay");
    }
}
