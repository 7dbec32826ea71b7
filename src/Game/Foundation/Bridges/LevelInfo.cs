using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Foundation;

/// <summary>What the service bridges read of the running level; the running level installs its own provider.</summary>
public interface ILevelInfo
{
    /// <summary>The player's level number (<c>Level.selectedIndex</c>).</summary>
    int SelectedIndex { get; }

    /// <summary>The id of the level file being played (<c>GameFlowConfig.GetCurrentLevelIndex</c>).</summary>
    int CurrentLevelId { get; }

    /// <summary>Whether the level id has never been played (<c>GameFlowConfig.IsNewLevel</c>).</summary>
    bool IsNewLevel(int levelId);

    /// <summary>Completed passes through the loop order (<c>GameFlowConfig.LoopCount</c>).</summary>
    int LoopCount { get; }

    /// <summary>Seconds the level countdown has run.</summary>
    float ElapsedSeconds { get; }

    /// <summary>The input manager's total move count.</summary>
    int TotalMoveCount { get; }

    /// <summary><c>Board.RemainingSettlerPercentage</c>.</summary>
    float RemainingSettlerPercentage { get; }
}

public static class LevelInfo
{
    private static readonly ILevelInfo Fallback = new StoredLevelInfo();

    // the running level's provider holds that level: it goes with the level's scene
    private static readonly Engine.SceneStatic<ILevelInfo?> Provider = new("LevelInfo.Current");

    /// <summary>The running level's facts; without a running level, the stored level number and nothing else.</summary>
    public static ILevelInfo Current
    {
        get => Provider.Value ?? Fallback;
        set => Provider.Value = value;
    }

    /// <summary>Outside a level: the stored level number, which also names the level; no timer, moves or board.</summary>
    private sealed class StoredLevelInfo : ILevelInfo
    {
        public int SelectedIndex => GameFlowConfig.SelectedIndex;
        public int CurrentLevelId => GameFlowConfig.SelectedIndex;
        public bool IsNewLevel(int levelId) => true;
        public int LoopCount => -1;
        public float ElapsedSeconds => 0f;
        public int TotalMoveCount => 0;
        public float RemainingSettlerPercentage => 0f;
    }
}
