using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The front end's manager of the game scene, a new one with every load. When it wakes it opens the view the
/// transition chose: the level view (the in-level canvas) or the menu, where a strip of three pages (shop, home,
/// settings) slides under the navigation bar. It hands the front end's controllers to the rest of the game
/// through static accessors, which give none without a live manager. Once a level has been started from the menu
/// (<see cref="isGameStarting"/>) every page operation does nothing until the scene reloads.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public const string StoreOpenedEvent = "iap_store_opened";
    public const string MoreLivesSource = "more_lives_purchase";
    public const string NavShopSource = "nav_shop_button";

    /// <summary>Shop sources that open the shop at its coins.</summary>
    public static readonly string[] CoinSources =
        ["gold_on_main_menu", "gold_bar_on_more_lives_popup", MoreLivesSource, "more_prebooster_purchase", "gold_bar_on_more_pre_booster_popup"];

    private static readonly SceneStatic<UIManager?> InstanceSlot = new("UIManager.Instance");
    private static readonly SceneStatic<SceneToLoad> LoadedSceneSlot = new("UIManager.LoadedScene");

    /// <summary>The manager of the current scene.</summary>
    public static UIManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The view opened last (the tutorial reads it).</summary>
    public static SceneToLoad LoadedScene { get => LoadedSceneSlot.Value; private set => LoadedSceneSlot.Value = value; }

    private static UIManager? Live => Instance.IsAlive() ? Instance : null;

    public static UıConfig? UIConfig => Live?._uıConfig;
    public static MainMenuController? MainMenuController => Live?._mainMenuController;
    public static ShopMenuController? ShopMenuController => Live?._shopMenuController;
    public static SettingsMenuController? SettingsMenuController => Live?._settingsMenuController;
    public static InGameCanvasController? InGameCanvasController => Live?._ingameCanvasController;
    public static NavBarController? NavBarController => Live?._navBarController;
    public static Canvas? FlyingIconCanvas => Live?._flyingIconCanvas;
    public static SlidingTabsManager? SlidingTabsManager => Live?._slidingTabsManager;

    // ---- scene references ----

    public UıConfig? _uıConfig;

    /// <summary>The navigation bar and the menu panels; hidden in the level view.</summary>
    public GameObject? navigationPanels;

    /// <summary>The in-level canvas; shown in the level view.</summary>
    public GameObject? inGameCanvas;

    /// <summary>The level-start banners: entry 1 for hard levels, entry 2 for very hard ones.</summary>
    public List<GameObject?> difficultyCanvases = [];

    public List<GameObject> NoAdsButtons = [];
    public Image? BlurImage;
    public Canvas? MainUICanvas;

    public MainMenuController? _mainMenuController;
    public ShopMenuController? _shopMenuController;
    public SettingsMenuController? _settingsMenuController;
    public InGameCanvasController? _ingameCanvasController;
    public NavBarController? _navBarController;
    public Canvas? _flyingIconCanvas;
    public SlidingTabsManager? _slidingTabsManager;

    /// <summary>The light of the fly-in particles.</summary>
    public GameObject? particleDirectionalLight;

    /// <summary>The menu's 3D world with its camera; shown in the menu view only.</summary>
    public MenuStage? menuStage;

    /// <summary>The level's camera; off in the menu view, where the menu's camera shows the world.</summary>
    public GameObject? levelCamera;

    // ---- state ----

    /// <summary>The shop was opened from the more-lives popup's road "more_lives_purchase".</summary>
    public bool shopOpenedWithMoreLives;

    /// <summary>A level has been started from the menu: the pages stay still until the scene reloads.</summary>
    public bool isGameStarting;

    private bool _playHandlerAdded;
    private bool _moreLivesListening;

    protected override void Awake()
    {
        if (Live == null) Instance = this;
        switch (SceneTransition.LoadingScene)
        {
            case SceneToLoad.Game:
                OnPlay();
                break;
            case SceneToLoad.MainMenu:
                ShowMenuWorld();
                OpenMain(false, false);
                break;
        }
    }

    /// <summary>
    /// The menu's world and its camera take over from the level's camera; the menu's canvases and the flying icons
    /// stand in front of that camera, so the play cut-scene's dive carries them along.
    /// </summary>
    private void ShowMenuWorld()
    {
        var camera = menuStage?.uiCamera;
        if (menuStage == null || camera == null) return;
        levelCamera?.SetActive(false);
        menuStage.GameObject.SetActive(true);
        if (MainUICanvas != null)
        {
            MainUICanvas.WorldCamera = camera;
            MainUICanvas.PlaneDistance = MenuStage.CanvasDistance;
            MainUICanvas.RenderMode = RenderMode.ScreenSpaceCamera;
        }
        if (_flyingIconCanvas != null)
        {
            _flyingIconCanvas.WorldCamera = camera;
            _flyingIconCanvas.PlaneDistance = MenuStage.CanvasDistance - 0.5f;
            _flyingIconCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
        }
    }

    protected override void OnDestroy()
    {
        // a scene that leaves stops its fly-ins without calling anyone back
        _destroying = true;
        StopFlyIns();
        if (_playHandlerAdded) MainMenuController.OnPlayButtonPressedEvent -= KillPurchaseAnimations;
        if (_moreLivesListening) IAPPurchaseCompleteHandler.OnCoinPurchased -= ShowMoreLivesPopup;
        _playHandlerAdded = _moreLivesListening = false;
        if (Instance == this) Instance = null;
    }

    // ---- views ----

    /// <summary>Opens the level view.</summary>
    public void OnPlay()
    {
        LoadedScene = SceneToLoad.Game;
        menuStage?.GameObject.SetActive(false);
        levelCamera?.SetActive(true);
        navigationPanels?.SetActive(false);
        _slidingTabsManager?.GameObject.SetActive(false);
        inGameCanvas?.SetActive(true);
        KillPurchaseAnimations();
    }

    /// <summary>Shows the home page.</summary>
    public void OpenMain(bool PlaySound, bool purchaseMade)
    {
        if (isGameStarting) return;
        if (!_playHandlerAdded)
        {
            // pressing play stops every fly-in; added once, however often the home page opens
            MainMenuController.OnPlayButtonPressedEvent += KillPurchaseAnimations;
            _playHandlerAdded = true;
        }
        if (shopOpenedWithMoreLives && purchaseMade) MoreLivesPopup.Show();
        shopOpenedWithMoreLives = false;
        LoadedScene = SceneToLoad.MainMenu;
        var level = Level.Instance;
        if (level.IsAlive() && level!.mainMenuDefaultMoneyBar != null) level.money = level.mainMenuDefaultMoneyBar;
        ShowPage(0);
        if (PlaySound) Sounds.Play(SoundType.UI);
        Haptics.Light();
    }

    /// <summary>Shows the shop page; <paramref name="source"/> names the road that opened it.</summary>
    public void OpenShop(string source)
    {
        if (isGameStarting) return;
        GameServices.Event(StoreOpenedEvent, new OrvastiParams().Add("source", source ?? ""), -1);
        ShowPage(-1);
        Feedback();
        if (source == MoreLivesSource) shopOpenedWithMoreLives = true;
        ShopMenuController?.SetSectionToMove(Array.IndexOf(CoinSources, source) >= 0 ? ShopSection.Coins : ShopSection.Start);
        KillPurchaseAnimations();
    }

    /// <summary>Shows the settings page.</summary>
    public void OpenSettings()
    {
        if (isGameStarting) return;
        SettingsMenuController?.UpdateScreen();
        ShowPage(1);
        Feedback();
        KillPurchaseAnimations();
    }

    private void ShowPage(int page)
    {
        if (_slidingTabsManager == null) return;
        _slidingTabsManager.GameObject.SetActive(true);
        _slidingTabsManager.MoveToPage(page);
    }

    /// <summary>Shows the hard or very-hard banner for the level about to be played; other types leave the banners as they are.</summary>
    public void SetDifficultyCanvas()
    {
        var flow = Level.GameFlowConfig;
        if (flow == null) return;
        var type = flow.GetHoleLevelType(0);
        if (type is not (LevelType.Hard or LevelType.VeryHard)) return;
        foreach (var banner in difficultyCanvases) banner?.SetActive(false);
        int entry = type == LevelType.Hard ? 1 : 2;
        if (entry < difficultyCanvases.Count) difficultyCanvases[entry]?.SetActive(true);
    }

    /// <summary>The menu's level holes.</summary>
    public static void SetMainMenuLevelHoles() => MainMenuController?.SetUI();

    /// <summary>Hides every no-ads button (the ad-free mode was bought or granted).</summary>
    public void DisableNoAdsButtons()
    {
        foreach (var button in NoAdsButtons) button?.SetActive(false);
    }

    /// <summary>The rate-us prompt, from a menu button.</summary>
    public static void ShowRateUsPopup()
    {
        RateUsPopupController.ShowRateUsPopup();
        Feedback();
    }

    /// <summary>
    /// The more-lives popup sent the player to the shop: the next coin purchase reopens it. Listens once however
    /// often it is asked, and stops listening when the manager goes.
    /// </summary>
    public void AddListenerForMoreLives()
    {
        if (_moreLivesListening) return;
        IAPPurchaseCompleteHandler.OnCoinPurchased += ShowMoreLivesPopup;
        _moreLivesListening = true;
    }

    public void ShowMoreLivesPopup()
    {
        IAPPurchaseCompleteHandler.OnCoinPurchased -= ShowMoreLivesPopup;
        _moreLivesListening = false;
        MoreLivesPopup.Show();
    }


    public static void UpdateFlyingIconCanvasCamera(Camera? cam)
    {
        var canvas = FlyingIconCanvas;
        if (canvas != null) canvas.WorldCamera = cam;
    }

    private static void Feedback()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
    }
}
