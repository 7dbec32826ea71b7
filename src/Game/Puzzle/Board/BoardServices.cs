using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// What the board and its pieces read from the running level: the tuning record, the camera fit, the board
/// and whether pieces are built for play (a level) or for editing. By default they are the running level's;
/// a tool or test may set its own. The board and the camera fit belong to their scene and are cleared when it
/// unloads; the tuning record and the build mode are settings for the whole run, cleared by a fresh host.
/// </summary>
public static class BoardServices
{
    private static readonly SceneStatic<Board?> BoardSlot = new("BoardServices.Board");
    private static readonly SceneStatic<CameraAdjuster?> CameraAdjusterSlot = new("BoardServices.CameraAdjuster");
    private static GameConfig? _config;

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

    /// <summary>The camera fit of the level scene (its board part sets it), or null: the camera stays.</summary>
    public static CameraAdjuster? CameraAdjuster
    {
        get => CameraAdjusterSlot.Value.Exists() ? CameraAdjusterSlot.Value : null;
        set => CameraAdjusterSlot.Value = value;
    }

    /// <summary>The board being played: the last one built, else the running level's, or null.</summary>
    public static Board? Board
    {
        get => BoardSlot.Value.Exists() ? BoardSlot.Value : Level.Instance?.board as Board;
        set => BoardSlot.Value = value;
    }

    /// <summary>True while pieces are built for play; the level editor builds them with this off.</summary>
    public static bool InLevel { get; set; } = true;

    private static void Reset()
    {
        _config = null;
        InLevel = true;
    }
}
