using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;
using RunningLevel = Skelvane.Game.Puzzle.Level;

namespace Skelvane.Game.Editor;

/// <summary>
/// A further set of debug options for special builds, added to the panel on demand (one more per press): the game's
/// time scale, the board's colours, and the main camera's place, turn and field of view. The number ranges bound
/// what the panel lets a tester enter.
/// </summary>
public sealed class SpecialBuildSettings
{
    private string _backgroundColor = "#CADDEE";
    private string _cellInsideColor = "#8EABC5";
    private string _cellOutsideColor = "#829DB5";
    private string _wallPrimaryColor = "#3C88AC";
    private float _camDistance;
    private float _camFov = 20f;

    /// <summary>The engine's global time scale.</summary>
    [OptionCategory("Debugging"), OptionRange(0, 5)]
    public float TımeScale { get => Time.TimeScale; set => Time.TimeScale = value; }

    [OptionCategory("Color")]
    public string BackgroundColor { get => _backgroundColor; set => _backgroundColor = value ?? ""; }

    [OptionCategory("Color")]
    public string CellInsideColor { get => _cellInsideColor; set => _cellInsideColor = value ?? ""; }

    [OptionCategory("Color")]
    public string CellOutsideColor { get => _cellOutsideColor; set => _cellOutsideColor = value ?? ""; }

    [OptionCategory("Color")]
    public string WallPrimaryColor { get => _wallPrimaryColor; set => _wallPrimaryColor = value ?? ""; }

    /// <summary>
    /// The colours above onto the camera's background and the board's shared cell and wall materials; a colour that
    /// does not parse leaves its target as it was, except the secondary wall, which then takes the primary's colour.
    /// </summary>
    [OptionCategory("Color")]
    public void ChangeAllColors()
    {
        var camera = Camera.Main;
        if (camera != null && TryParse(_backgroundColor, out var background)) camera.BackgroundColor = background;
        var config = RunningLevel.GameConfig;
        Paint(config.CellMaterials.GetAt(0), _cellInsideColor);
        Paint(config.CellMaterials.GetAt(1), _cellOutsideColor);
        var wall = config.WallMaterials.GetAt(0);
        Paint(wall, _wallPrimaryColor);
        var second = config.WallMaterials.GetAt(1);
        if (second == null) return;
        if (TryParse(_wallPrimaryColor, out var primary)) second.Color = primary;
        else if (wall != null) second.Color = wall.Color;
    }

    /// <summary>How far the camera stands back along its own forward line (its local z is minus this).</summary>
    [OptionCategory("Camera"), OptionRange(0, 250)]
    public float CameraDistance
    {
        get => _camDistance;
        set
        {
            _camDistance = value;
            if (Camera.Main is not { } camera) return;
            var p = camera.Transform.LocalPosition;
            camera.Transform.LocalPosition = new Vector3(p.X, p.Y, -value);
        }
    }

    [OptionCategory("Camera"), OptionRange(-100, 100)]
    public float CameraX { get => Position.X; set => Move(p => p with { X = value }); }

    [OptionCategory("Camera"), OptionRange(-100, 100)]
    public float CameraY { get => Position.Y; set => Move(p => p with { Y = value }); }

    [OptionCategory("Camera"), OptionRange(-100, 100)]
    public float CameraZ { get => Position.Z; set => Move(p => p with { Z = value }); }

    [OptionCategory("Camera"), OptionRange(-360, 360)]
    public float CameraRX { get => Angles.X; set => Turn(a => a with { X = value }); }

    [OptionCategory("Camera"), OptionRange(-360, 360)]
    public float CameraRY { get => Angles.Y; set => Turn(a => a with { Y = value }); }

    [OptionCategory("Camera"), OptionRange(-360, 360)]
    public float CameraRZ { get => Angles.Z; set => Turn(a => a with { Z = value }); }

    [OptionCategory("Camera"), OptionRange(0, 100)]
    public float CameraFOV
    {
        get => _camFov;
        set
        {
            _camFov = value;
            if (Camera.Main is { } camera) camera.FieldOfView = value;
        }
    }

    /// <summary>Reloads into the crowd test level.</summary>
    public void LoadCrowdLevel()
    {
        Prefs.SetInt(RunningLevel.LoadCrowdKey, 1);
        DebugOptions.Reload(SceneToLoad.Game);
    }

    private static Vector3 Position => Camera.Main?.Transform.Position ?? Vector3.Zero;

    // the transform gives its angles in 0..360 already
    private static Vector3 Angles => Camera.Main?.Transform.EulerAngles ?? Vector3.Zero;

    private static void Move(Func<Vector3, Vector3> change)
    {
        if (Camera.Main is { } camera) camera.Transform.Position = change(camera.Transform.Position);
    }

    private static void Turn(Func<Vector3, Vector3> change)
    {
        if (Camera.Main is { } camera) camera.Transform.EulerAngles = change(camera.Transform.EulerAngles);
    }

    private static void Paint(Material? material, string text)
    {
        if (material != null && TryParse(text, out var color)) material.Color = color;
    }

    // HTML colours as testers type them: "#RRGGBB" or "#RRGGBBAA"
    private static bool TryParse(string text, out Color color) => Color.TryParseHex(text?.Trim(), out color);
}
