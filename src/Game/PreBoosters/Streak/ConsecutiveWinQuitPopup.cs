using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The warning before a retry, a try-again or a quit that would lose the win streak's step or a season-pass step:
/// what would be lost, the button of the face (which goes on and pays the life, once), and a cross (back to the
/// game, or for a try-again a give-up). Holds touch and the level's timers while open.
/// </summary>
public sealed class ConsecutiveWinQuitPopup : Popup<ConsecutiveWinQuitPopup>
{
    public const string TemplateName = "ConsecutiveWin_QuitLevel";
    public const string LevelLabel = "Level";
    public const string GiveUpEvent = "giveup_clicked";

    public static ConsecutiveWinQuitPopup? ActivePopup => Current;

    public RetryType CurrentType;
    public Label? _titleText;
    public GameObject? _tazmoPassIcon;
    public GameObject? _bagsContainer;
    public ConsecutiveWinUiElement? _uiBag;
    public Label? _tazmoPassText;
    public Label? _consecutiveWinText;
    public Button? quitButton;
    public Button? retryButton;
    public Button? tryAgainButton;
    public Button? crossButton;

    private bool _chosen;

    /// <summary>
    /// Whether a warning must come before this retry face; when it must, it opens now. Refused while one is open.
    /// </summary>
    public static bool NeedToShow(RetryType type)
    {
        if (IsActive) return false;
        bool seasonPass = SpConfigManager.IsSeasonPassVisible && SeasonPassManager.CanReachNextStepWithCurrentLevelTokens();
        bool streak = PreBoosterManager.IsPreBoosterModuleActive && PreBoosterUserDataManager.ConsecutiveWinStepId > 0;
        if (!seasonPass && !streak) return false;
        return Open(TemplateName, PopupOptions.Standard, p => p.ShowClass(type, seasonPass, streak)) != null;
    }

    public void ShowClass(RetryType type, bool seasonPass, bool streak)
    {
        CurrentType = type;
        _chosen = false;
        if (_titleText != null) _titleText.Text = LevelLabel + " " + Level.selectedIndex.ToString(CultureInfo.InvariantCulture);
        _bagsContainer?.SetActive(streak);
        _consecutiveWinText?.GameObject.SetActive(streak);
        int step = PreBoosterUserDataManager.ConsecutiveWinStepId;
        if (step > 0 && _uiBag != null) _uiBag.Init(step);
        _tazmoPassIcon?.SetActive(seasonPass);
        _tazmoPassText?.GameObject.SetActive(seasonPass);
        quitButton?.GameObject.SetActive(type == RetryType.Quit);
        retryButton?.GameObject.SetActive(type == RetryType.Retry);
        tryAgainButton?.GameObject.SetActive(type == RetryType.TryAgain);
    }

    internal void BindButtons()
    {
        Bind(quitButton, RetryButtonHandle);
        Bind(retryButton, RetryButtonHandle);
        Bind(tryAgainButton, RetryButtonHandle);
        Bind(crossButton, CrossButtonOnClickHandle);
    }

    /// <summary>The face's button: the streak starts over and the life at stake is paid, then the retry or quit goes on.</summary>
    public void RetryButtonHandle()
    {
        if (_chosen) return;
        _chosen = true;
        CurrentGame.PotentialLifeLost = 0;
        Step("win streak", () => PreBoosterManager.ConsecutiveWinHandler?.ResetSteps());
        Level.DecreaseLife();
        if (CurrentType == RetryType.Quit)
        {
            Step("level-failed event", () => MorvAnalytics.LevelFailed(Reason.Quit));
            MarkClosed();
            SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
            return;
        }
        Step("level-failed event", () => MorvAnalytics.LevelFailed(CurrentType == RetryType.Retry ? Reason.Retry : Reason.TryAgain));
        if (PreBoosterManager.IsPreBoosterModuleActive)
        {
            HideClass(false);
            Level.LevelActive = false;
            PreBoosterManager.ShowPreBoosterPopup(CurrentType);
            return;
        }
        MarkClosed();
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Vector2.Zero);
    }

    /// <summary>The cross: back to the game for a retry or quit; for a try-again a give-up that pays the life.</summary>
    public void CrossButtonOnClickHandle()
    {
        if (_chosen) return;
        _chosen = true;
        if (CurrentType != RetryType.TryAgain)
        {
            HideClass(true);
            return;
        }
        CurrentGame.PotentialLifeLost = 0;
        Level.DecreaseLife();
        GameServices.Event(GiveUpEvent, new OrvastiParams().Add("heart", CurrentGame.Lives), -1);
        var view = Level.selectedIndex <= Level.RemoteDefaultConfig.mainMenuReturnLevel ? SceneToLoad.Game : SceneToLoad.MainMenu;
        MarkClosed();
        SceneTransition.Reload(view, 0f, AdsType.None, Vector2.Zero);
    }

    /// <summary>
    /// Closes the warning; both keys go (touch at once, the timers' once the panel has shrunk). Going on to the
    /// pre-level popup, the level is already inactive, so touch given back changes nothing there.
    /// </summary>
    public void HideClass(bool returnToGame) => Hide();

    private static void Step(string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Error($"[ConsecutiveWinQuitPopup] The {what} step failed: {ex}"); }
    }
}
