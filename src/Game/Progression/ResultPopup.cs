using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the result screen is built: a plain panel that names the outcome, with a
// next-level button after a win and a retry button after a loss.
public sealed partial class ResultPopup : Popup<ResultPopup>
{
    public const string FtueDoneKey = "FtueDone";
    public const string TemplateName = "ResultPopup";

    public Reason reason;
    private bool _chosen;

    /// <summary>Opens the screen for the outcome; nothing unless the level is still active.</summary>
    public static void Show(Reason reason)
    {
        if (!Level.LevelActive) return;
        Level.LevelActive = false;
        Level.IsLevelStarted = false;
        if (reason == Reason.Win)
        {
            Prefs.SetInt(FtueDoneKey, 1);
            CurrentGame.PotentialLifeLost = 0;
            CurrentGame.PotentialConsecutiveWinStepLost = false;
            Step("Win streak", () => PreBoosters.PreBoosterManager.ConsecutiveWinHandler?.IncreaseStepId());
            AddSeasonPassToken();
        }
        Log.Info($"[ResultPopup] Level {Level.selectedIndex} ended: {reason}");
        Open(TemplateName, PopupOptions.Standard, p => p.Fill(reason));
    }

    public bool IsWin => reason == Reason.Win;

    /// <summary>Season-pass tokens by the won level file's difficulty.</summary>
    private static void AddSeasonPassToken()
    {
        try
        {
            var level = Level.Instance;
            if (level == null) return;
            TokenType? type = Level.RemoteDefaultConfig.GetDifficultyType(level.currentLevelIndex) switch
            {
                LevelDifficultyType.normal => TokenType.Normal,
                LevelDifficultyType.hard => TokenType.Hard,
                LevelDifficultyType.veryHard => TokenType.VeryHard,
                _ => null,
            };
            if (type.HasValue) SeasonPassManager.Instance?.AddTokens(type.Value);
        }
        catch (Exception ex) { Log.Error($"[ResultPopup] Season-pass tokens could not be added: {ex}"); }
    }

    /// <summary>After a win: pay the level's coins, move the flow on and open the next level.</summary>
    public void OnNextLevelClicked()
    {
        if (_chosen || !IsWin) return;
        _chosen = true;
        MarkClosed();
        CurrentGame.ChangeMoney(Level.RemoteDefaultConfig.levelSuccessMoneyAmount, "level_complete", true, Level.selectedIndex);
        Level.NextLevel();
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.Interstitial, Vector2.Zero);
    }

    /// <summary>After a loss: the life at stake is taken and the level starts again.</summary>
    public void OnRetryClicked()
    {
        if (_chosen || IsWin) return;
        _chosen = true;
        MarkClosed();
        CurrentGame.PotentialLifeLost = 0;
        Step("Win streak", () => PreBoosters.PreBoosterManager.ConsecutiveWinHandler?.ResetSteps());
        Level.DecreaseLife();
        var level = Level.Instance;
        if (level.IsAlive()) level!.RestartLevel();
        else SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Vector2.Zero);
    }

    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[ResultPopup] {what} failed: {ex}"); }
    }

    private partial void Fill(Reason why);
}
