using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The game's entry for a host: <see cref="RegisterScenes"/> registers the splash scene and the game scene (menu and
/// level in one), <see cref="Start"/> opens the splash, whose sequence (<see cref="SplashScreen"/>) sets up the run and
/// loads the game scene into the level or the main menu. The level flow, the tuning record and the front end's
/// configuration serve the whole run; every load of the game scene hands them to its level and its front end.
/// </summary>
public static class GameBoot
{
    public const string GameSceneName = "Game";
    public const int GameSceneBuildIndex = 2;

    private static GameFlowConfig? _flow;
    private static bool _flowSetUp;
    private static GameConfig? _config;
    private static UıConfig? _uiConfig;

    static GameBoot()
    {
        GameHost.Resetting += () =>
        {
            _flow = null;
            _flowSetUp = false;
            _config = null;
            _uiConfig = null;
        };
    }

    /// <summary>The run's level flow as loaded ("FlowConfig"), before the splash has set it up.</summary>
    public static GameFlowConfig FlowRecord
    {
        get
        {
            if (_flow != null) return _flow;
            _flow = GameFlowConfig.Load();
            _flow.RemoteDefaultConfig = RemoteDefaultConfig.Shared;
            return _flow;
        }
    }

    /// <summary>The run's level flow, set up once (by the splash, or here for a scene started without it).</summary>
    public static GameFlowConfig Flow
    {
        get
        {
            if (!_flowSetUp) SetUpFlow(FlowRecord);
            return _flow!;
        }
        set
        {
            _flow = value;
            _flowSetUp = value != null;
        }
    }

    /// <summary>Sets the flow up from the remote values and makes it the run's flow.</summary>
    public static void SetUpFlow(GameFlowConfig flow)
    {
        _flow = flow;
        _flowSetUp = true;
        try { flow.SetFlow(); }
        catch (Exception ex) { Log.Error($"[GameBoot] The level flow could not be set up: {ex}"); }
    }

    /// <summary>The run's tuning record.</summary>
    public static GameConfig Config
    {
        get => _config ??= GameConfig.Load();
        set => _config = value;
    }

    /// <summary>The run's front-end configuration ("UıConfig").</summary>
    public static UıConfig UIConfig
    {
        get => _uiConfig ??= UıConfig.Load();
        set => _uiConfig = value;
    }

    public static void RegisterScenes()
    {
        SceneManager.Register(SplashScreen.SceneName, SplashScreen.SceneBuildIndex, SplashScene.Build);
        SceneManager.Register(GameSceneName, GameSceneBuildIndex, GameScene.Build);
        Progression.SeasonPassScene.Register();
        GameScene.RegisterTemplates();
        GameScene.AddPart(FTUE.BuildInScene);
        GameScene.AddPart(PreBoosterManager.BuildInScene);
        GameScene.AddPart(Obstacles.RopeNScissorsController.BuildInScene);
        GameScene.AddPart(Obstacles.BoosterScenePart.Build);
        GameScene.AddPart(IAPPurchaseCompleteHandler.BuildInScene);
        GameScene.AddPart(Editor.LevelSelectorContent.BuildInScene);
    }

    /// <summary>
    /// The start-up work that needs neither a frame nor a window: the scenes, templates and materials registered and
    /// the tuning records read. The desktop runs it on another thread while its window opens, touching nothing of the
    /// engine until it has finished; <see cref="Start"/> then finds it done.
    /// </summary>
    public static void Prepare()
    {
        if (!SceneManager.IsRegistered(GameSceneName)) RegisterScenes();
        BoardContent.Register();
        _ = Config;
        _ = RemoteDefaultConfig.Shared;
    }

    /// <summary>Opens the splash, which sets up the run and then loads the game scene.</summary>
    public static void Start()
    {
        GameSetup.Apply();
        if (!SceneManager.IsRegistered(GameSceneName)) RegisterScenes();
        SceneManager.LoadScene(SplashScreen.SceneName);
    }

    /// <summary>The view the run opens into: the level by the splash's start condition, otherwise the main menu.</summary>
    public static SceneToLoad StartView() =>
        SplashScreen.StartCondition(RemoteDefaultConfig.Shared) ? SceneToLoad.Game : SceneToLoad.MainMenu;
}
