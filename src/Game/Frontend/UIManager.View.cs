/*
 * Shows either the level's canvas or the menu's, and in the menu points the level's money bar at
 * the menu's own.
 */
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

public sealed partial class UIManager
{
    /// <summary>The level view's canvas and the menu's.</summary>
    public GameObject? inGameView;
    public GameObject? mainMenuView;

    partial void OpenView(SceneToLoad view)
    {
        // A value that is neither Game nor MainMenu hides both.
        inGameView?.SetActive(view == SceneToLoad.Game);
        mainMenuView?.SetActive(view == SceneToLoad.MainMenu);
        var level = Level.Instance;
        // Opening the level view leaves the bar as it is.
        if (level != null && view == SceneToLoad.MainMenu && level.mainMenuDefaultMoneyBar != null) level.money = level.mainMenuDefaultMoneyBar;
    }
}
