using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Developer scene "board": one level file built on the board under the game's camera rig, to look at boards
/// without the rest of the level around them.
/// </summary>
public static class BoardPreviewScene
{
    public const string Name = "board";

    /// <summary>The level file shown (its id).</summary>
    public static int LevelId { get; set; } = 1;

    /// <summary>Degrees the camera rig looks down at the board.</summary>
    public const float RigPitch = 58f;

    /// <summary>Registers the scene; the option "level" (a level id) picks the level shown.</summary>
    public static void Register(IReadOnlyDictionary<string, string>? options = null)
    {
        if (options != null && options.TryGetValue("level", out var text))
        {
            if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id) && id > 0) LevelId = id;
            else Log.Warning($"[BoardPreview] \"{text}\" is not a level id; showing level {LevelId}.");
        }
        if (!SceneManager.IsRegistered(Name)) SceneManager.Register(Name, 91, Build);
    }

    public static void Build(Scene scene)
    {
        GameSetup.Apply();
        BoardContent.Register();
        BoardServices.GameConfig = GameConfig.Load();
        var rig = new GameObject("CameraRig");
        rig.Transform.LocalRotation = QuaternionExt.Euler(RigPitch, 0f, 0f);
        var camGo = new GameObject("Main Camera", rig.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Color.Hex("86B7EE");
        camGo.Transform.LocalPosition = new Vector3(0f, 0f, -14f);
        new GameObject("Light").AddComponent<Light>();
        RenderSettings.ShadowPlaneHeight = 0.01f;

        var adjuster = new GameObject("CameraAdjuster").AddComponent<CameraAdjuster>();
        adjuster.offset = 1.4f;
        BoardServices.CameraAdjuster = adjuster;

        var level = LevelFile.Load(LevelId);
        if (level == null) return;
        var board = new GameObject("Board").AddComponent<Board>();
        board.Init(level);
    }
}
