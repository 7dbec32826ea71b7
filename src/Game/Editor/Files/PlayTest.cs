using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>The play-test button: saves the level, then opens the game scene on it, with the way back to the editor over it.</summary>
public sealed class PlayTest : Behaviour
{
    public LevelSaver? _saver;

    /// <summary>
    /// Saves first: only a level that was written is played, and only then are the play-test keys set and the game
    /// scene loaded. A level number or time that is not a whole number from 1 up leaves everything as it was.
    /// </summary>
    public void OnPlayTestButtonClicked()
    {
        var e = EditorScript.Instance;
        var text = e?.Level?.Text ?? "";
        if (text.Length == 0)
        {
            Log.Error("ENTER LEVEL NO!");
            return;
        }
        if (_saver == null || !_saver.SaveLevel() || !LevelSaver.TryReadLevelNumber(e!.Level, out int id)) return;
        GameBoot.Flow.CurrentLevelName = GameFlowConfig.NullName;
        SceneMail.PostPlayTest();
        Puzzle.Level.selectedIndex = id;
        var back = EditorReturnController.Instance;
        if (back != null)
        {
            back.LevelID = text;
            back.OpenUI();
        }
        SceneTransition.LoadingScene = SceneToLoad.Game;
        SceneManager.LoadScene(GameBoot.GameSceneBuildIndex);
    }
}
