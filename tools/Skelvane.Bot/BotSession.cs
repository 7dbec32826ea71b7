using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Frontend;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Bot;

/// <summary>
/// The game as it ships, booted headless with the shipped content and preferences in memory, opened on one
/// level through the level flow: as a new level, or as its first replay in the loop (colours shifted by one,
/// mirrored top to bottom, the countdown cut toward its loop minimum). The game starts as the desktop starts it,
/// through the splash; a player past the first levels boots into the main menu, and the session presses its play
/// button; the banner at a level's start is tapped away.
/// </summary>
public sealed class BotSession : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly CapturingSink Logs;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public BotSession()
    {
        Log.ConsoleEnabled = false;
        Host = GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, Seed = 1 });
        GameSetup.Apply();
        Logs = new CapturingSink();
    }

    /// <summary>The ids of the shipped level files, in order.</summary>
    public static List<int> ShippedIds()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "content", "Resources", LevelFile.Folder);
        var ids = new List<int>();
        foreach (var file in Directory.GetFiles(dir, "Level *.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(file).AsSpan("Level ".Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                ids.Add(id);
        ids.Sort();
        return ids;
    }

    /// <summary>The shipped base order (the defaults of the remote order).</summary>
    public static List<int> BaseOrder()
    {
        var order = Json.Deserialize<JsonIntList>(RemoteDefaultConfig.Shared.allLevelOrder);
        return order?.List ?? [];
    }

    /// <summary>
    /// Boots the game into level <paramref name="id"/>; with <paramref name="replay"/> as its first pass through the loop.
    /// Without <paramref name="unlockPopups"/> the level opens as its file stands: no unlock popup, so no booster
    /// tutorial changes the board before the bot looks at it.
    /// </summary>
    public Level Open(int id, bool replay, bool unlockPopups = false)
    {
        if (!_booted) Boot(id, replay, unlockPopups);
        _booted = false;
        if (UIManager.LoadedScene == SceneToLoad.MainMenu) PressPlay();
        if (!Host.StepUntil(() => Level.Instance != null && Level.IsLevelStarted && Level.Instance.board is Board, 600, Frame))
            throw new InvalidOperationException($"Level {id} did not open");
        Host.Step(Frame);
        // the fade from the menu covers the banner until it clears
        if (!StepUntil(() => SceneTransition.RunningCount == 0, 600, () => Host.Step(Frame)))
            throw new InvalidOperationException($"the fade over level {id} did not clear");
        EndStartBanner(() => Host.Step(Frame));
        var level = Level.Instance!;
        if (level.currentLevelIndex != id) throw new InvalidOperationException($"the flow opened level {level.currentLevelIndex}, not {id}");
        return level;
    }

    private bool _booted;

    /// <summary>
    /// Boots the game as for <see cref="Open"/> of level <paramref name="id"/> and stays in the main menu once its fade has
    /// cleared (false when the game booted straight into the level); a later <see cref="Open"/> of that level presses play.
    /// </summary>
    public bool ShowMenu(int id)
    {
        Boot(id, replay: false, unlockPopups: false);
        _booted = true;
        if (UIManager.LoadedScene != SceneToLoad.MainMenu) return false;
        if (!StepUntil(() => SceneTransition.RunningCount == 0, 600, () => Host.Step(Frame)))
            throw new InvalidOperationException("the fade over the menu did not clear");
        return true;
    }

    private void Boot(int id, bool replay, bool unlockPopups)
    {
        if (!unlockPopups) GameFlowConfig.UnlockPopups = NoUnlockPopups.Instance;
        var remote = RemoteDefaultConfig.Shared;
        var order = BaseOrder();
        Prefs.SetInt(Level.RateUsShownKey, 1);
        if (!replay)
        {
            int at = order.IndexOf(id);
            if (at < 0) throw new InvalidOperationException($"Level {id} is not in the shipped base order");
            // a player who has won every level before this one
            Prefs.SetInt(Level.SelectedLevelIndexKey, at + 1);
        }
        else
        {
            // every base level won, and this level first in a loop of its own: its first replay
            Prefs.SetInt(Level.SelectedLevelIndexKey, order.Count + 1);
            remote.allLoopLevelOrder = new JsonIntList { List = [id] }.ToJson();
            remote.timeFreezeUnlockLevel = 1001;
            remote.propellerUnlockLevel = 1002;
            remote.magnetUnlockLevel = 1003;
            // a level that introduces a feature is kept out of the loop: here it is replayed as any other
            GameBoot.FlowRecord.features.Clear();
        }
        StartGame(Host);
    }

    /// <summary>
    /// Starts the game as the desktop does: the studio SDK's core (with the consent prompt answered, as a player past
    /// the first start has), then the splash, whose sequence opens the game scene; steps until that scene has started.
    /// </summary>
    public static void StartGame(GameHost host, int maxFrames = 1800)
    {
        Prefs.SetInt(ConsentInitializer.PrePopupAcceptKey, 1);
        MorvSdk.Start(startPublisherSdk: !Orvasti.CoreExists);
        GameBoot.Start();
        if (!host.StepUntil(() => UIManager.Instance != null && Level.Instance != null && SceneManager.ActiveScene.Name == GameBoot.GameSceneName, maxFrames, Frame))
            throw new InvalidOperationException("the splash did not open the game scene");
    }

    /// <summary>
    /// After a win, goes on as a player does: presses the continue zone, and Play when the win returns to the main
    /// menu, waits for the next level and for the fade over it to clear, and closes an interstitial shown between them.
    /// Every step is a frame of <see cref="Step"/>.
    /// </summary>
    public Level NextLevel(Level won, Action? step = null)
    {
        step ??= () => Host.Step(Frame);
        var popup = ResultPopup.Current ?? throw new InvalidOperationException("no result screen is open");
        var zone = popup.ContinueZone;
        // a player presses once the screen and its continue zone have sprung open
        if (!StepUntil(() => (popup.insideBgr == null || popup.insideBgr.Transform.LocalScale.X == 1f) && (zone == null || zone.Transform.LocalScale.X == 1f), 180, step))
            throw new InvalidOperationException("the result screen did not open");
        Press(popup.continueButton!.Transform, step);
        if (!StepUntil(() => Level.Instance != null && Level.Instance != won, 600, step))
            throw new InvalidOperationException($"nothing opened after level {won.currentLevelIndex}");
        CloseAd(step);
        if (UIManager.LoadedScene == SceneToLoad.MainMenu) PressPlay(step);
        if (!StepUntil(() => Level.Instance != null && Level.Instance != won && Level.Instance.board is Board b && b.cells.Count > 0, 600, step))
            throw new InvalidOperationException($"the level after {won.currentLevelIndex} did not open");
        // the fade over the new level blocks the pointer until it clears
        if (!StepUntil(() => SceneTransition.RunningCount == 0, 600, step))
            throw new InvalidOperationException($"the fade after level {won.currentLevelIndex} did not clear");
        CloseAd(step);
        EndStartBanner(step);
        return Level.Instance!;
    }

    // an interstitial shown on the way: closed once it offers its close button
    private static void CloseAd(Action step)
    {
        var ad = GameObject.FindFirstObjectByType<Skelvane.Game.Platform.AdOverlay>();
        if (ad == null) return;
        if (!StepUntil(() => ad.CanClose, 1200, step)) throw new InvalidOperationException("the ad never offered its close button");
        Press(ad.GameObject.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "CloseButton").Transform, step);
        if (!StepUntil(() => !ad.Exists(), 120, step)) throw new InvalidOperationException("pressing the ad's close button did not close it");
    }

    /// <summary>The menu's play button, pressed once the menu has settled; the level opens after the fade.</summary>
    private void PressPlay(Action? step = null)
    {
        step ??= () => Host.Step(Frame);
        if (!StepUntil(() => SceneTransition.RunningCount == 0, 600, step))
            throw new InvalidOperationException("the fade over the menu did not clear");
        CloseAd(step);
        // the menu credits the parked coins and may offer something first; the page strip settles on the home page
        for (int i = 0; i < 20; i++) step();
        PassSeasonPassTutorial();
        var play = UIManager.MainMenuController?.ActivePlayButton ?? throw new InvalidOperationException("the menu shows no play button");
        Press(play.Transform, step);
        PlayPreLevelPopup(step);
        if (!UIManager.Instance!.isGameStarting) throw new InvalidOperationException("pressing play started no level");
    }

    /// <summary>
    /// Plays the pre-level popup when it is up, choosing nothing: its tutorial's steps are answered as a player does
    /// (a highlighted pre-booster is tapped and tapped again to leave it unchosen, the win streak's panel and its
    /// information popup are tapped away), then Play.
    /// </summary>
    public static void PlayPreLevelPopup(Action step)
    {
        var popup = PreBoosterManager.PreBoosterPopup;
        if (popup == null || !popup.IsShown) return;
        if (!StepUntil(() => popup.insideBgr == null || popup.insideBgr.Transform.LocalScale.X == 1f, 120, step))
            throw new InvalidOperationException("the pre-level popup did not open");
        var ftue = PreBoosterManager.PreBoosterFTUE;
        for (int guard = 0; ftue != null && ftue.IsRunning && guard < 8; guard++)
        {
            var shown = ftue.Highlighted;
            if (shown == null) break;
            if (shown.GetComponent<PreBoosterButton>() is { } button)
            {
                Press(button.Transform, step);
                if (button.IsSelected) Press(button.Transform, step);
            }
            else if (shown.GetComponent<ConsecutiveWinUIHandler>() != null)
            {
                Press(shown.Transform, step);
                var info = ftue._infoPopup;
                if (!StepUntil(() => info == null || info.GameObject.ActiveSelf, 120, step)) throw new InvalidOperationException("the streak's information popup did not open");
                var close = info?.GameObject.GetComponent<Button>();
                // the first tap may only hurry the show along; the next closes it
                for (int taps = 0; info != null && close != null && info.GameObject.ActiveSelf && taps < 4; taps++)
                {
                    for (int i = 0; i < 20; i++) step();
                    Press(close.Transform, step);
                }
                if (info != null && info.GameObject.ActiveSelf) throw new InvalidOperationException("the streak's information popup did not close");
            }
            else break; // Play
            if (!StepUntil(() => ftue.Highlighted != shown, 120, step)) throw new InvalidOperationException("the pre-level tutorial did not move on");
            for (int i = 0; i < 10; i++) step();
        }
        var play = popup._preBoosterPopupUIHandler?.GetActiveUIElementData()?.PlayButton ?? throw new InvalidOperationException("the pre-level popup shows no Play");
        for (int i = 0; i < 10; i++) step(); // a player's tap comes a moment after the highlight moved
        Press(play.Transform, step);
    }

    /// <summary>
    /// The season pass's first-time tutorial, shown over the menu from its enable level, gone through as a player does
    /// (each page's button, the gold track's explanation hurried and then passed), and the gold offer it ends at closed.
    /// </summary>
    private void PassSeasonPassTutorial()
    {
        var tutorial = SeasonPassManager.Instance?.Tutorial;
        if (tutorial == null || !tutorial.IsActive) return;
        Action step = () => Host.Step(Frame);
        foreach (var path in new[] { "Welcome/Card/Next", "First Prize/Card/Claim", "Gold Track/Card", "Gold Track/Card" })
        {
            Host.StepFrames(10, Frame);
            Press(tutorial.Transform.Find(path) ?? throw new InvalidOperationException($"the season-pass tutorial has no {path}"), step);
        }
        if (tutorial.IsActive) throw new InvalidOperationException("the season-pass tutorial did not end");
        var offer = SeasonPassOfferPopup.activePopup;
        if (offer == null) return;
        Host.StepFrames(30, Frame); // it springs open
        Press(offer.closeButton!.Transform, step);
        if (!StepUntil(() => !offer.Exists(), 120, step)) throw new InvalidOperationException("the gold offer did not close");
    }

    /// <summary>
    /// Taps away the banner at the start of a level, as a player does, when it shows; nothing while a scene
    /// transition covers the screen (a level going back to the menu, or the fade into it still running).
    /// </summary>
    public static void EndStartBanner(Action step)
    {
        if (SceneTransition.RunningCount > 0) return;
        CloseUnlockPopups(step);
        var banner = GameObject.FindFirstObjectByType<StartingBGAnimation>();
        if (banner == null || banner.IsFinished || banner.DurationBackground == null) return;
        Press(banner.DurationBackground.Transform, step);
        if (!banner.IsFinished) throw new InvalidOperationException("tapping the start banner did not end it");
    }

    /// <summary>
    /// Closes the unlock popups a level opens with, as a player does: the feature's, then the booster's, whose tutorial
    /// then waits for a tap on the booster's button.
    /// </summary>
    public static void CloseUnlockPopups(Action step)
    {
        if (NewFeaturePopup.Current is { } feature && feature.IsAlive() && NewFeaturePopup.isActive && feature.closeButton != null)
        {
            WaitOpen(feature, step);
            Press(feature.closeButton.Transform, step);
            if (!StepUntil(() => !feature.IsAlive(), 180, step)) throw new InvalidOperationException("the feature popup did not close");
        }
        if (NewBoosterPopup.Current is { } booster && booster.IsAlive() && NewBoosterPopup.isActive && booster.closeButton != null)
        {
            WaitOpen(booster, step);
            Press(booster.closeButton.Transform, step);
            if (!StepUntil(() => !booster.IsAlive(), 300, step)) throw new InvalidOperationException("the booster popup did not close");
            var tutorial = BoosterController.Instance?.boosterInstances.Find(b => b.IsAlive() && b.onTutorial && b.mainCR == null);
            if (tutorial != null) UseInTutorial(tutorial, step);
        }
    }

    /// <summary>
    /// The first-use tutorial waits for a tap on the booster; the magnet and the propeller then wait for their choice,
    /// taken as one after which the level can still be won (any choice when none is found), and for their end.
    /// </summary>
    private static void UseInTutorial(Booster booster, Action step)
    {
        BoosterUse? use = null;
        if (!booster.instantApplied && Level.Instance?.board is Board board)
        {
            // chosen before the tap: a booster that waits for its choice offers none to plan with
            var kinds = new[] { booster.Kind };
            use = BoosterPlanner.Plan(board, kinds, model => new PuzzleSolver(model) { StepSeconds = 1f / 9f }.Solve(300_000))
                ?? BoosterPlanner.Plan(board, kinds, _ => new Plan());
        }
        Press(booster.Transform, step);
        if (!booster.IsActive || booster.instantApplied) return;
        if (use == null) throw new InvalidOperationException($"the {booster.Kind} tutorial offers no choice");
        PressAt(BoosterPlanner.TapPoint(use), step);
        if (!StepUntil(() => !booster.IsActive, 60 * 20, step)) throw new InvalidOperationException($"the {booster.Kind} tutorial's use did not end");
    }

    private static void WaitOpen(Popup popup, Action step)
    {
        if (!StepUntil(() => popup.insideBgr == null || popup.insideBgr.Transform.LocalScale.X == 1f, 120, step))
            throw new InvalidOperationException($"{popup.GameObject.Name} did not open");
    }

    /// <summary>The window point over the middle of an interface element, through its canvas's camera when it has one.</summary>
    public static System.Numerics.Vector2 ScreenPoint(Transform element)
    {
        if (element.GameObject.Rect() is not { } rect) return new System.Numerics.Vector2(element.Position.X, element.Position.Y);
        var corners = rect.GetWorldCorners();
        var middle = (corners[0] + corners[2]) / 2f;
        return UI.WorldToScreenPoint(rect.Canvas?.EffectiveCamera, middle);
    }

    /// <summary>A press and release on the middle of an interface element where the window shows it.</summary>
    public static void Press(Transform element, Action step)
    {
        var at = ScreenPoint(element);
        Input.Virtual.PointerDown(at);
        step();
        step();
        Input.Virtual.PointerUp(at);
        step();
    }

    /// <summary>A press and release where the main camera shows a point of the board (a tap on a brick, settler or plug man).</summary>
    public static void PressAt(System.Numerics.Vector3 world, Action step)
    {
        var p = Camera.Main?.WorldToScreenPoint(world) ?? throw new InvalidOperationException("no camera shows the board");
        var at = new System.Numerics.Vector2(p.X, p.Y);
        Input.Virtual.PointerDown(at);
        step();
        Input.Virtual.PointerUp(at);
        step();
    }

    private static bool StepUntil(Func<bool> condition, int maxFrames, Action step)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            step();
        }
        return condition();
    }

    public IEnumerable<string> Errors => Logs.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        Logs.Dispose();
        Host.Shutdown(false);
        CultureInfo.CurrentCulture = _culture;
    }
}

/// <summary>Unlock popups that do not open (a level played on its own by the bot).</summary>
public sealed class NoUnlockPopups : IUnlockPopups
{
    public static readonly NoUnlockPopups Instance = new();

    public void ShowBooster(PopupConfig config) { }

    public void ShowFeature(PopupConfig config) { }
}
