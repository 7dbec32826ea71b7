using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the result screen is built: a plain panel that names the outcome, with a
// next-level button after a win and a retry button after a loss.
public sealed partial class ResultPopup : Behaviour
{
    public const string FtueDoneKey = "FtueDone";

    private static readonly SceneStatic<bool> IsActiveSlot = new("ResultPopup.IsActive");
    private static readonly SceneStatic<ResultPopup?> CurrentSlot = new("ResultPopup.Current");

    public static bool IsActive { get => IsActiveSlot.Value; private set => IsActiveSlot.Value = value; }

    /// <summary>The open screen, if any.</summary>
    public static ResultPopup? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    public Reason reason;
    private bool _chosen;

    /// <summary>Opens the screen for the outcome; nothing unless the level is still active.</summary>
    public static void Show(Reason reason)
    {
        if (!Level.LevelActive) return;
        var go = new GameObject("ResultPopup");
        var popup = go.AddComponent<ResultPopup>();
        popup.Open(reason);
    }

    private void Open(Reason why)
    {
        reason = why;
        Current = this;
        IsActive = true;
        Level.LevelActive = false;
        Level.IsLevelStarted = false;
        Level.Instance?.InputManager.DeactivateTouching(this);
        Level.Instance?.SetTimerLock(this, true);
        if (why == Reason.Win)
        {
            Prefs.SetInt(FtueDoneKey, 1);
            CurrentGame.PotentialLifeLost = 0;
            CurrentGame.PotentialConsecutiveWinStepLost = false;
            Step("Win streak", () => PreBoosters.PreBoosterManager.ConsecutiveWinHandler?.IncreaseStepId());
            AddSeasonPassToken();
        }
        Log.Info($"[ResultPopup] Level {Level.selectedIndex} ended: {why}");
        BuildView();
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
        IsActive = false;
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        CurrentGame.ChangeMoney(Level.RemoteDefaultConfig.levelSuccessMoneyAmount, "level_complete", true, Level.selectedIndex);
        Level.NextLevel();
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.Interstitial, Vector2.Zero);
    }

    /// <summary>After a loss: the life at stake is taken and the level starts again.</summary>
    public void OnRetryClicked()
    {
        if (_chosen || IsWin) return;
        _chosen = true;
        IsActive = false;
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

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
            IsActive = false;
        }
        var level = Level.Instance;
        if (!level.IsAlive()) return;
        level!.SetTimerLock(this, false);
        level.InputManager.ActivateTouching(this);
    }

    partial void BuildView();
}
