using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the retry screen is built: a plain confirmation; confirming takes the life at
// stake and restarts the level (or, to quit, returns to the main menu).
public sealed partial class RetryPopup : Popup<RetryPopup>
{
    public const string TemplateName = "RetryPopup";

    public RetryType type;
    private bool _chosen;

    /// <summary>Opens the confirmation of the type; one already open gives way to it.</summary>
    public static void Show(RetryType type) => Open(TemplateName, PopupOptions.Standard, p => p.Fill(type));

    public void OnConfirmClicked()
    {
        if (_chosen) return;
        // a win-streak or season-pass step at stake: its warning comes first and takes over the choice
        if (PreBoosters.ConsecutiveWinQuitPopup.NeedToShow(type))
        {
            _chosen = true;
            Hide();
            return;
        }
        _chosen = true;
        MarkClosed();
        CurrentGame.PotentialLifeLost = 0;
        try { PreBoosters.PreBoosterManager.ConsecutiveWinHandler?.ResetSteps(); }
        catch (Exception ex) { Log.Error($"[RetryPopup] The win streak could not be reset: {ex}"); }
        Level.DecreaseLife();
        if (type == RetryType.Quit)
        {
            SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
            return;
        }
        var level = Level.Instance;
        if (level.IsAlive()) level!.RestartLevel();
        else SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Vector2.Zero);
    }

    public void OnCloseClicked()
    {
        if (_chosen) return;
        _chosen = true;
        Hide();
    }

    private partial void Fill(RetryType kind);
}
