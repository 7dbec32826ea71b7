using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The main menu's home page: the next levels as holes, the play button in the look of the level about to be
/// played, its glow near the first hole, the no-ads button and the crowd. Play checks the lives, opens the
/// pre-booster popup first when that module is on (past "main_menu_return_level"), then runs the start: the crowd
/// walks into the first hole and dives, the camera sinks into it, and the scene reloads into the level. Once the
/// start runs, further presses do nothing.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const string FastModeKey = "FastMode";

    private static readonly StaticEvent<Action> PlayButtonPressed = new("MainMenuController.OnPlayButtonPressedEvent");

    /// <summary>Raised after every press of the play button that reaches the play flow.</summary>
    public static event Action? OnPlayButtonPressedEvent { add => PlayButtonPressed.Add(value); remove => PlayButtonPressed.Remove(value); }

    public static int PlayButtonPressedListeners => PlayButtonPressed.Count;

    public List<LevelHole> _levelHoles = [];

    /// <summary>The play button's looks: 0 normal, 1 hard, 2 very hard, 3 booster or feature; one is shown.</summary>
    public List<GameObject> playButtons = [];

    public List<Button> _playButtons = [];
    public Button? noAdsButton;
    public StickmanController? stickmanController;

    /// <summary>The start delay and the length of the camera's dive.</summary>
    public float delay = 1.5f;
    public float duration = 0.8f;

    public UIParticle? particlesNearHole;
    public List<ScrollRect> scrollRects = [];

    /// <summary>The play button shown now, by its entry in <see cref="playButtons"/>.</summary>
    public int ShownPlayButton { get; private set; } = -1;

    public Color GlowColor { get; private set; }

    /// <summary>The shown play button (the fly-ins aim at it).</summary>
    public GameObject? ActivePlayButton
    {
        get
        {
            foreach (var b in playButtons)
                if (b != null && b.ActiveSelf) return b;
            return null;
        }
    }

    // a menu that goes while the pre-booster popup is open must not start a level from the next scene
    protected override void OnDestroy() => PreBoosterManager.OnPlayButtonPressed -= RunGameStartFlow;

    private static bool GameStarting => UIManager.Instance is { } m && m.IsAlive() && m.isGameStarting;

    /// <summary>The play buttons: more lives without a life, else the pre-booster popup or the start.</summary>
    public void OnPlayButtonPressed()
    {
        if (GameStarting) return;
        Feedback();
        if (CurrentGame.Lives < 1 && CurrentGame.InfiniteLives < 1)
        {
            MoreLivesPopup.Show();
            return;
        }
        if (PreBoosterManager.IsPreBoosterModuleActive && Level.selectedIndex > Level.RemoteDefaultConfig.mainMenuReturnLevel)
        {
            // once, however often the popup is opened and closed
            PreBoosterManager.OnPlayButtonPressed -= RunGameStartFlow;
            PreBoosterManager.OnPlayButtonPressed += RunGameStartFlow;
            PreBoosterManager.ShowPreBoosterPopup(null);
        }
        else
        {
            RunGameStartFlow();
        }
        RaisePlayButtonPressed();
    }

    public static void RaisePlayButtonPressed()
    {
        if (PlayButtonPressed.Handlers is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"[MainMenu] An OnPlayButtonPressedEvent handler failed: {ex.Message}"); }
        }
    }

    /// <summary>The start: the cut-scene into the first hole, or at once into the level ("FastMode", no hole, no cut-scene).</summary>
    public void RunGameStartFlow()
    {
        PreBoosterManager.OnPlayButtonPressed -= RunGameStartFlow;
        if (GameStarting) return;
        var manager = UIManager.Instance;
        if (manager.IsAlive()) manager!.isGameStarting = true;
        var hole = _levelHoles.Find(h => h.IsAlive());
        if (hole != null && Prefs.GetInt(FastModeKey, 0) != 1)
        {
            DisableUIItems();
            if (PlayStickManAnimation(hole)) return;
        }
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Level.GameConfig.PlayButtonFadeDuration);
    }

    public void DisableUIItems()
    {
        foreach (var button in _playButtons)
            if (button.Exists()) button.Enabled = false;
        foreach (var scroll in scrollRects)
            if (scroll.Exists()) Destroy(scroll);
        if (noAdsButton != null) noAdsButton.Interactable = false;
    }

    /// <summary>Starts the cut-scene into <paramref name="firstHole"/>; false when it cannot start.</summary>
    private bool PlayStickManAnimation(LevelHole firstHole)
    {
        var level = Level.Instance;
        var camera = level.IsAlive() ? level!.uiCamera : null;
        var target = firstHole.cubeTransform;
        if (camera == null || target == null)
        {
            Log.Warning("[MainMenu] The play cut-scene has no camera or hole to dive into; into the level at once.");
            return false;
        }
        try
        {
            level!.ParticleCamera?.GameObject.SetActive(false);
            var canvas = UIManager.Instance?.MainUICanvas;
            if (canvas != null) canvas.RenderMode = RenderMode.WorldSpace;
            firstHole.DropText();
            stickmanController?.MoveToHole(target, null);
            var cam = camera.Transform;
            cam.TweenMoveY(cam.Position.Y - 1.5f, duration).SetDelay(delay).SetEase(Ease.InExpo);
            var blur = UIManager.Instance?.BlurImage;
            if (blur != null)
            {
                blur.GameObject.SetActive(true);
                Tweens.To(() => blur.Alpha, a => blur.Alpha = a, 0.6f, duration).SetDelay(delay).SetEase(Ease.Linear).SetTarget(blur);
            }
            Tweens.To(() => camera.OrthographicSize, s => camera.OrthographicSize = s, 0.1f, duration).SetDelay(delay).SetEase(Ease.InExpo).SetTarget(camera)
                .OnComplete(() => SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Level.GameConfig.PlayButtonFadeDuration));
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"[MainMenu] The play cut-scene could not start: {ex}");
            return false;
        }
    }

    /// <summary>The holes, the play button, the glow and the no-ads button for the level about to be played.</summary>
    public void SetUI()
    {
        foreach (var hole in _levelHoles)
            if (hole.IsAlive()) hole.SetLevelIndex();
        var type = Level.GameFlowConfig?.GetHoleLevelType(0) ?? LevelType.Normal;
        var (entry, glow) = Look(type);
        ShownPlayButton = entry;
        GlowColor = glow;
        for (int i = 0; i < playButtons.Count; i++) playButtons[i]?.SetActive(i == entry);
        particlesNearHole?.Init(glow);
        if (noAdsButton != null && (!Prefs.HasKey(SceneTransition.InterstitialShownKey) || Application.InternetReachability == NetworkReachability.NotReachable))
            noAdsButton.GameObject.SetActive(false);
    }

    /// <summary>The play button's entry and the glow's colour for a level type.</summary>
    public static (int entry, Color glow) Look(LevelType type) => type switch
    {
        LevelType.Booster or LevelType.Feature => (3, new Color(0.45f, 0.7f, 1f)),
        LevelType.Hard => (1, new Color(0.7f, 0.4f, 0.9f)),
        LevelType.VeryHard => (2, new Color(1f, 0.2f, 0.2f)),
        _ => (0, new Color(0.4f, 1f, 0.42f)),
    };

    /// <summary>The home page's other buttons.</summary>
    public void MainMenuButtonClicked() => Feedback();

    private static void Feedback()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
    }
}
