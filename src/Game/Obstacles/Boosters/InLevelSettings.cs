using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

// Stand-in until the settings popup is built: the in-level settings button says it was pressed.
/// <summary>The in-level settings.</summary>
public static class InLevelSettings
{
    /// <summary>Opens the settings unless the level is won.</summary>
    public static void Show()
    {
        var level = Level.Instance;
        if (level.IsAlive() && level!.isLevelWin) return;
        Log.Info("[Settings] The in-level settings open here once they are built.");
    }
}
