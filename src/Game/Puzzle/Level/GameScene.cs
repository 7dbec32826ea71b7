using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Builds the game scene by code: the camera, the board root, the level with its services, the menu and
/// level canvases. Other parts of the game add their objects through <see cref="Parts"/> (the board, the
/// input manager, the booster bar, the ropes); the level finds them by their interfaces when it starts.
/// </summary>
public static partial class GameScene
{
    /// <summary>What one scene build made; handed to every part builder.</summary>
    public sealed class Context
    {
        public required Scene Scene { get; init; }
        public required GameObject Root { get; init; }
        public required Level Level { get; init; }
        public required Transform BoardRoot { get; init; }
        public Camera? MainCamera { get; set; }
        public Camera? UiCamera { get; set; }
    }

    private static readonly List<Action<Context>> PartBuilders = [];

    /// <summary>Builders run for every build of the game scene, in the order added, before the level wakes.</summary>
    public static IReadOnlyList<Action<Context>> Parts => PartBuilders;

    /// <summary>Adds a builder (once; adding the same one again does nothing). Kept for the whole process.</summary>
    public static void AddPart(Action<Context> builder)
    {
        if (builder != null && !PartBuilders.Contains(builder)) PartBuilders.Add(builder);
    }

    public static void RemovePart(Action<Context> builder) => PartBuilders.Remove(builder);

    /// <summary>Whether a level with no level files at all plays a placeholder (until level files ship).</summary>
    public static bool PlaceholderLevelWhenFlowIsEmpty { get; set; } = true;

    /// <summary>The placeholder level: a 5 × 6 board with one brick to pick (the first move) and a 90-second countdown.</summary>
    public static LevelConfig CreatePlaceholderLevel() => new()
    {
        BoardSize = new Vector2Int(5, 6),
        LevelDuration = 90,
        Seats = [new SeatConfig { GridPos = new Vector2Int(2, 2), SeatID = 0, ColorIndex = 0 }],
    };

    public static void Build(Scene scene)
    {
        // built under an inactive root, so every component wakes with its references set
        var root = new GameObject("Game", null, active: false);

        var camera = new GameObject("Main Camera", root.Transform).AddComponent<Camera>();

        var boardRoot = new GameObject("Board", root.Transform);

        var levelGo = new GameObject("Level", root.Transform);
        var level = levelGo.AddComponent<Level>();
        level.gameConfig = GameBoot.Config;
        level.defaultConfig = RemoteDefaultConfig.Shared;
        level.gameFlowConfig = GameBoot.Flow;
        if (PlaceholderLevelWhenFlowIsEmpty) level.emptyFlowRecord = CreatePlaceholderLevel();

        var services = new GameObject("Services", root.Transform);
        SeasonPassManager.AddTo(services);
        var sounds = services.AddComponent<Sounds>();
        sounds.audioSource = services.AddComponent<AudioSource>();
        sounds.audioSourcePitch = services.AddComponent<AudioSource>();
        sounds.AddDefaultDefinitions();

        var context = new Context { Scene = scene, Root = root, Level = level, BoardRoot = boardRoot.Transform, MainCamera = camera };
        BuildCanvases(context);

        foreach (var part in PartBuilders.ToArray())
        {
            try { part(context); }
            catch (Exception ex) { Log.Error($"[GameScene] A scene part failed to build: {ex}"); }
        }
        EnsureBoard(context);
        InputScenePart.Build(context);
        root.SetActive(true);
    }

    /// <summary>Templates the scene's objects are made from (floating texts, the transition overlay).</summary>
    public static void RegisterTemplates() => RegisterViewTemplates();

    // views, see GameScene.View.cs
    static partial void BuildCanvases(Context context);
    static partial void RegisterViewTemplates();
}
