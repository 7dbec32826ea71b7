using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>One face of the retry popup: its confirm button and its explanation with and without infinite lives.</summary>
public sealed class RetryDefinition
{
    public RetryType Type;
    public GameObject? Button;
    public string InfoText = "";
    public string InfiniteLifeInfoText = "";
}

/// <summary>
/// Asks the player to confirm leaving or restarting a level, which costs a life: after a lost level (try again or
/// give up), from the level's restart button (restart or play on) and from the settings' quit (quit or play on).
/// </summary>
public sealed partial class RetryPopup : Popup<RetryPopup>
{
    public const string TemplateName = "RetryPopup";
    public const string LevelLabel = "Level {0}";

    /// <summary>The open popup.</summary>
    public static RetryPopup? activePopup => Current;

    public List<RetryDefinition> _definitions = [];
    public Label? _levelInfo;
    public GameObject? exitButton;
    public Label? info;
    public RetryType CurrentType;
    public GameObject? _infiniteLifeIcon;

    // a confirmation or a give-up leaves once; later presses do nothing
    private bool _chosen;

    /// <summary>Opens the face of the type; one already open gives way to it.</summary>
    public static void Show(RetryType type) =>
        Open(ResourceOptimizer.RetryPopup ?? Templates.Get(TemplateName), TemplateName, PopupOptions.Standard, p => p.ShowClass(type));

    private void ShowClass(RetryType type)
    {
        CurrentType = type;
        int level = Level.selectedIndex;
        exitButton?.SetActive(!(type == RetryType.TryAgain && level <= Level.RemoteDefaultConfig.mainMenuReturnLevel));
        if (_levelInfo != null) _levelInfo.Text = string.Format(CultureInfo.InvariantCulture, LevelLabel, level);
        bool infinite = CurrentGame.InfiniteLives > 0;
        _infiniteLifeIcon?.SetActive(infinite);
        foreach (var d in _definitions) d.Button?.SetActive(false);
        var definition = _definitions.Find(d => d.Type == type);
        if (definition == null)
        {
            Log.Error($"[RetryPopup] The template has no face for {type}.");
            return;
        }
        if (info != null) info.Text = infinite ? definition.InfiniteLifeInfoText : definition.InfoText;
        definition.Button?.SetActive(true);
    }

    /// <summary>The confirmation of every face: a life is taken and the level restarts, or the player quits.</summary>
    public void RetryButtonHandle()
    {
        if (_chosen) return;
        _chosen = true;
        if (ConsecutiveWinQuitPopup.NeedToShow(CurrentType))
        {
            Sounds.Play(SoundType.UI);
            Haptics.Light();
            hideClass(true);
            return;
        }
        CurrentGame.PotentialLifeLost = 0;
        Step("win streak", () => PreBoosterManager.ConsecutiveWinHandler?.ResetSteps());
        Level.DecreaseLife();
        MarkClosed();
        var remote = Level.RemoteDefaultConfig;
        if (CurrentType == RetryType.Quit)
        {
            Step("level-failed event", () => MorvAnalytics.LevelFailed(Reason.Quit));
            SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
        }
        else
        {
            Step("level-failed event", () => MorvAnalytics.LevelFailed(CurrentType == RetryType.Retry ? Reason.Retry : Reason.TryAgain));
            if (PreBoosterManager.IsPreBoosterModuleActive && Level.selectedIndex > remote.mainMenuReturnLevel)
            {
                hideClass(true);
                PreBoosterManager.ShowPreBoosterPopup(CurrentType);
            }
            else
            {
                RestartLevel();
            }
        }
        ReleaseTimer();
    }

    /// <summary>The cross: play on (restart and quit faces), or give up after a lost level, which takes a life.</summary>
    public void CrossButtonOnClickHandle()
    {
        if (_chosen) return;
        _chosen = true;
        if (CurrentType != RetryType.TryAgain)
        {
            hideClass(false);
            return;
        }
        CurrentGame.PotentialLifeLost = 0;
        Level.DecreaseLife();
        GameServices.Event("giveup_clicked", new OrvastiParams().Add("heart", CurrentGame.Lives), -1);
        MarkClosed();
        ReleaseTimer();
        // one reload: into the level while the level number goes from level to level and play is possible, else the menu
        bool toLevel = Level.selectedIndex <= Level.RemoteDefaultConfig.mainMenuReturnLevel && (CurrentGame.Lives > 0 || CurrentGame.InfiniteLives > 0);
        SceneTransition.Reload(toLevel ? SceneToLoad.Game : SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
    }

    public void hideClass(bool isInstant) => Hide(isInstant);

    private static void RestartLevel()
    {
        var level = Level.Instance;
        if (level.IsAlive()) level!.RestartLevel();
        else SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Vector2.Zero);
    }

    private void ReleaseTimer()
    {
        var level = Level.Instance;
        if (level.IsAlive()) level!.SetTimerLock(this, false);
    }

    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[RetryPopup] {what} failed: {ex}"); }
    }
}
