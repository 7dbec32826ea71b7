namespace Skelvane.Game.Obstacles;

/// <summary>The tag of the obstacles' log lines (bad level data they meet while the board is built).</summary>
public static class ObstacleLog
{
    public const string Tag = "[Obstacles]";
}
