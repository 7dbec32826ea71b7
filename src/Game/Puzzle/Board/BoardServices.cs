using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// What the board and its pieces read from the running level: the tuning record, the camera fit, the board
/// and whether pieces are built for play (a level) or for editing. By default they are the running level's;
/// a tool or test may set its own. A fresh host clears them.
/// </summary>
public static class BoardServices
{
    private static GameConfig? _config;
    private static Board? _board;

    static BoardServices()
    {
        GameHost.Resetting += Reset;
    }

    /// <summary>The tuning record: the one set here, else the running level's (the shipped asset without a level).</summary>
    public static GameConfig GameConfig
    {
        get => _config ?? Level.GameConfig;
        set => _config = value;
    }

    private static CameraAdjuster? _cameraAdjuster;

    /// <summary>The camera fit of the level scene (its board part sets it), or null: the camera stays.</summary>
    public static CameraAdjuster? CameraAdjuster
    {
        get => _cameraAdjuster.Exists() ? _cameraAdjuster : null;
        set => _cameraAdjuster = value;
    }

    /// <summary>The board being played: the last one built, else the running level's, or null.</summary>
    public static Board? Board
    {
        get => _board.Exists() ? _board : Level.Instance?.board as Board;
        set => _board = value;
    }

    /// <summary>True while pieces are built for play; the level editor builds them with this off.</summary>
    public static bool InLevel { get; set; } = true;

    private static void Reset()
    {
        _config = null;
        _cameraAdjuster = null;
        _board = null;
        InLevel = true;
    }
}
