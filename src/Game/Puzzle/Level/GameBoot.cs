using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The game's entry for a host: <see cref="RegisterScenes"/> registers the game scene (menu and level in one),
/// <see cref="Start"/> sets up the run (server time, remote values, cloud save, season pass, level flow, lives,
/// pre-boosters, grants) and loads the game scene, into the level or the main menu by the start condition. The
/// splash sequence will take over the set-up part once it exists. The level flow, the tuning record and the front
/// end's configuration serve the whole run; every load of the game scene hands them to its level and its front end.
/// </summary>
public static class GameBoot
{
    public const string GameSceneName = "Game";
    public const int GameSceneBuildIndex = 2;

    private static GameFlowConfig? _flow;
    private static GameConfig? _config;
    private static UıConfig? _uiConfig;

    static GameBoot()
    {
        GameHost.Resetting += () =>
        {
            _flow = null;
            _config = null;
            _uiConfig = null;
        };
    }

    /// <summary>The run's level flow, set up once.</summary>
    public static GameFlowConfig Flow
    {
        get
        {
            if (_flow != null) return _flow;
            var flow = GameFlowConfig.Load();
            flow.RemoteDefaultConfig = RemoteDefaultConfig.Shared;
            try { flow.SetFlow(); }
            catch (Exception ex) { Log.Error($"[GameBoot] The level flow could not be set up: {ex}"); }
            _flow = flow;
            return flow;
        }
        set => _flow = value;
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
        SceneManager.Register(GameSceneName, GameSceneBuildIndex, GameScene.Build);
        GameScene.RegisterTemplates();
        GameScene.AddPart(FTUE.BuildInScene);
        GameScene.AddPart(PreBoosterManager.BuildInScene);
        GameScene.AddPart(Obstacles.RopeNScissorsController.BuildInScene);
        GameScene.AddPart(Obstacles.BoosterScenePart.Build);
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

    /// <summary>Sets up the run and loads the game scene into the view <see cref="StartView"/> chooses.</summary>
    public static void Start()
    {
        GameSetup.Apply();
        if (!SceneManager.IsRegistered(GameSceneName)) RegisterScenes();
        Step("server time", () => _ = ServerTimer.Instance);
        Step("remote values", () => MorvRemoteConfig.SyncAllRemoteValues(RemoteDefaultConfig.Shared));
        Step("cloud save", LoadCloudSave);
        Step("season-pass record", SpUserDataManager.LoadUserData);
        Step("season-pass configuration", () => SpConfigManager.LoadConfig(RemoteDefaultConfig.Shared));
        Step("level flow", () => _ = Flow);
        Step("lives", () => LifeController.Instance?.Init(RemoteDefaultConfig.Shared.lifeRegenDuration));
        Step("pre-booster configuration", () => PreBoosterConfigManager.Initialize(RemoteDefaultConfig.Shared));
        Step("win-streak configuration", () => ConsecutiveWinConfigManager.Initialize(RemoteDefaultConfig.Shared));
        Step("pre-booster record", PreBoosterUserDataManager.Load);
        Step("grants", () =>
        {
            Orvasti.OnCollectibleClaimed -= CurrentGame.OnCollectibleClaimed;
            Orvasti.OnCollectibleClaimed += CurrentGame.OnCollectibleClaimed;
        });
        SceneTransition.Load(GameSceneName, StartView(), 0f);
    }

    /// <summary>Saves always have a record; with "load_saved_data" the saved copy is restored into it first.</summary>
    private static void LoadCloudSave()
    {
        var record = new PlayerSaveData();
        Orvasti.RegisterStorage(record);
        if (!RemoteDefaultConfig.Shared.loadSavedData) return;
        Orvasti.LoadStorage(record);
        Log.Info("[SplashScreen] Storage data loaded!");
    }

    /// <summary>
    /// Straight into a level while the player's level number is at most the remote "main_menu_return_level" and
    /// a life (or infinite-life time) is left; otherwise the main menu.
    /// </summary>
    public static SceneToLoad StartView() =>
        Level.selectedIndex <= RemoteDefaultConfig.Shared.mainMenuReturnLevel && (CurrentGame.Lives > 0 || CurrentGame.InfiniteLives > 0)
            ? SceneToLoad.Game
            : SceneToLoad.MainMenu;

    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[GameBoot] Setting up {what} failed: {ex}"); }
    }
}
