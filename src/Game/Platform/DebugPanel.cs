using Skelvane.Engine;

namespace Skelvane.Game.Platform;

// Temporary stand-in until the debug options panel is built: its start and its on-screen trigger are only noted.
public static class DebugPanel
{
    static DebugPanel()
    {
        GameHost.Resetting += () =>
        {
            IsInitialized = false;
            TriggerEnabled = false;
        };
    }

    public static bool IsInitialized { get; private set; }

    /// <summary>The panel's opening gesture is switched on.</summary>
    public static bool TriggerEnabled { get; set; }

    public static void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("[DebugPanel] The debug options panel is started (not built yet).");
    }
}
