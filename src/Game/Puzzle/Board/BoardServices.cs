using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// What the board and its pieces read from the running level: the tuning record, the camera fit and whether
/// pieces are built for play (a level) or for editing. Set by whoever builds the level scene; a fresh host
/// clears it.
/// </summary>
public static class BoardServices
{
    private static GameConfig? _config;

    static BoardServices()
    {
        GameHost.Resetting += Reset;
    }

    /// <summary>The tuning record; loaded from the shipped asset on first use when nobody set one.</summary>
    public static GameConfig GameConfig
    {
        get => _config ??= GameConfig.Load();
        set => _config = value;
    }

    /// <summary>The camera fit of the level scene, or null (the board then leaves the camera alone).</summary>
    public static CameraAdjuster? CameraAdjuster { get; set; }

    /// <summary>The board being played, or null.</summary>
    public static Board? Board { get; set; }

    /// <summary>True while pieces are built for play; the level editor builds them with this off.</summary>
    public static bool InLevel { get; set; } = true;

    private static void Reset()
    {
        _config = null;
        CameraAdjuster = null;
        Board = null;
        InLevel = true;
    }
}
