using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// Where poles and ropes take their colours and hang their ropes: in a running level, the level's tuning record and
/// rope solver; in the level editor (no level runs), the editor's tuning record and the transform it keeps for ropes.
/// </summary>
internal static class RopeSetting
{
    public static GameConfig Config => Level.Instance == null && EditorScript.Instance != null ? EditorScript.GameConfig : BoardServices.GameConfig;

    /// <summary>The transform ropes are placed under, or none (they then hang where they are made, unsimulated).</summary>
    public static Transform? Solver
    {
        get
        {
            if (Level.Instance?.ropeSolver is { } solver && solver.IsAlive()) return solver.Transform;
            var editor = EditorScript.Instance?.RopeSolverTransform;
            if (editor == null || !editor.IsAlive()) return null;
            // the editor keeps a plain transform for its ropes: they move once a solver steps them
            if (editor.GameObject.GetComponent<RopeSolver>() == null) editor.GameObject.AddComponent<RopeSolver>().FloorHeight = RopeNScissorsController.BoardRopeFloor;
            return editor;
        }
    }
}
