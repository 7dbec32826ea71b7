namespace Skelvane.Game.Puzzle;

// Integer values are what level files and remote configuration store; never renumber.

public enum LevelDifficultyType
{
    normal = 0,
    hard = 1,
    veryHard = 2,
}

/// <summary>The one grid axis along which a locked brick may move.</summary>
public enum AxisLockType
{
    None = 0,
    /// <summary>Along the grid's y axis only.</summary>
    Vertical = 1,
    /// <summary>Along the grid's x axis only.</summary>
    Horizontal = 2,
}

/// <summary>Side of a seat that carries a barrier block.</summary>
public enum LocalPosition
{
    top = 0,
    bottom = 1,
    left = 2,
    right = 3,
}

/// <summary>Run-time only: how a corner pole was mirrored by a loop replay. Both flags after a double mirror.</summary>
[Flags]
public enum MirrorType : byte
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}
