using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Puzzle;

public sealed partial class Level
{
    private static readonly WaitForSeconds TimeUpResultDelay = new(0.5f);

    private Coroutine? _timeUpRoutine;

    /// <summary>The time-up sequence is running.</summary>
    public bool IsTimeUpRunning => _timeUpRoutine is { IsRunning: true };

    protected override void Update()
    {
        TickTimers(Time.DeltaTime);
        if (_input is PointerOnlyInput pointer) pointer.Tick(this);
        // a number typed into a debug panel's field is no shortcut
        if (GameConfig.OnDevelopmentMode && !EventSystem.IsTyping) DevelopmentKeys();
    }

    private void DevelopmentKeys()
    {
        if (Input.GetKeyDown(KeyCode.W)) ResultPopup.Show(Reason.Win);
        if (Input.GetKeyDown(KeyCode.Q)) ResultPopup.Show(Reason.TimeOut);
        if (Input.GetKeyDown(KeyCode.T)) Time.TimeScale = 0.25f;
        if (Input.GetKeyDown(KeyCode.Y)) Time.TimeScale = 1f;
        if (Input.GetKeyDown(KeyCode.Alpha0)) MorvRemoteConfig.PrintAllRemoteConfigValues();
        if (Input.GetKeyDown(KeyCode.P)) GameServices.Save();
        if (Input.GetKeyDown(KeyCode.I) && board is Board b) b.StepIce();
    }

    /// <summary>
    /// The level's first move, once per level: reports the start, starts the countdown, shows the retry
    /// button, puts a life (and the win-streak step) at stake and spends the chosen pre-boosters.
    /// </summary>
    public void OnFirstMoveMade()
    {
        if (FirstMoveMade) return;
        GameServices.LevelStarted(selectedIndex);
        FirstMoveMade = true;
        _levelTimer?.StartTimer();
        Safe("Retry button", () => UIManager.InGameCanvasController?.SetRetryButtonActive());
        if (CurrentGame.InfiniteLives == 0) CurrentGame.PotentialLifeLost = 1;
        Safe("Pre-booster consumption", () => PreBoosterManager.PreBoosterHandler?.ConsumePreBoosters());
        if (PreBoosterManager.IsPreBoosterModuleActive && PreBoosterManager.IsConsecutiveWinActive)
            CurrentGame.PotentialConsecutiveWinStepLost = true;
    }

    private void OnTimeUp()
    {
        SetTimerLock(this, true);
        if (IsTimeUpRunning) return;
        _timeUpRoutine = StartCoroutine(TimeUpRoutine());
    }

    /// <summary>
    /// Time is up: boosters stop, every elevator finishes serving, then the win check; only a level that is
    /// still active and not won is lost by time.
    /// </summary>
    private IEnumerator TimeUpRoutine()
    {
        Safe("Cancelling boosters", () =>
        {
            boostersUI.CancelBooster();
            boostersUI.DisableAllBoosters();
        });
        while (!ElevatorsStopped()) yield return null;
        Safe("Win check", () => board.CheckWin());
        if (!LevelActive || isLevelWin) yield break;
        Safe("Touch lock", () =>
        {
            InputManager.RemoveBrickFromHand();
            InputManager.DeactivateTouching(this);
        });
        yield return TimeUpResultDelay;
        ResultPopup.Show(Reason.TimeOut);
    }

    private bool ElevatorsStopped()
    {
        try { return board.AllElevatorsStoppedGiving; }
        catch (Exception ex)
        {
            Log.Error($"[Level] The elevators could not be asked whether they stopped: {ex.Message}");
            return true;
        }
    }

    /// <summary>Keeps playing after a fail: seconds by reason, the countdown runs again, touch and boosters come back.</summary>
    public void Continue(Reason reason)
    {
        double remaining = 0;
        try { remaining = Math.Round(board.RemainingSettlerPercentage, 2, MidpointRounding.ToEven); }
        catch (Exception ex) { Log.Error($"[Level] Remaining settlers unknown: {ex.Message}"); }
        GameServices.Event("keep_playing_purchased", new OrvastiParams()
            .Add("money", CurrentGame.Money)
            .Add("heart", CurrentGame.Lives)
            .Add("fail_remaining_level_percentage", remaining), -1);

        SetTimerLock(this, false);

        float seconds = 0f;
        var remote = RemoteDefaultConfig;
        switch (reason)
        {
            case Reason.TimeOut:
                seconds = remote.tryAgainAdditionalTime;
                Safe("Dynamite reset", () => board.HandleSimultaneousDynamiteExplosions());
                break;
            case Reason.Bomb:
                Safe("Bomb reset", () => board.ResetBombs());
                seconds = remote.bombContinueDuration;
                Safe("Dynamite reset", () => board.HandleSimultaneousDynamiteExplosions());
                break;
            case Reason.Dynamite:
                Safe("Dynamite reset", () => board.ResetDynamites());
                break;
        }

        if (_levelTimer != null)
        {
            _levelTimer.AddTime(seconds, false);
            bool freezeRunning = _freezeTimer != null && _freezeTimer.timeLeft > 0f;
            if (!freezeRunning) _levelTimer.StartTimer();
        }
        IsLevelStarted = true;
        LevelActive = true;
        Safe("Touch locks", () => InputManager.ClearTouchLocks());
        Safe("Boosters", () => boostersUI.EnableAllBoosters());
        CurrentGame.PotentialLifeLost = 1;

        // last, so a win it finds can open its result screen (only an active level may) and keep its locks
        Safe("Win check", () => board.CheckWin());
    }

    /// <summary>The level's restart button: only once the first move was made and the level is not won.</summary>
    public void OnRestartClick()
    {
        if (isLevelWin || !FirstMoveMade) return;
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        RetryPopup.Show(RetryType.Retry);
    }

    /// <summary>Reloads into the level while a life or infinite-life time is left, else into the main menu.</summary>
    public void RestartLevel()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        var view = CurrentGame.Lives > 0 || CurrentGame.InfiniteLives > 0 ? SceneToLoad.Game : SceneToLoad.MainMenu;
        SceneTransition.Reload(view, 0f, AdsType.None, Vector2.Zero);
    }

    /// <summary>The win confetti, once per level.</summary>
    public void PlayConfetti()
    {
        if (_confettiPlayed) return;
        _confettiPlayed = true;
        StartCoroutine(ConfettiSounds());
        PlayConfettiEffects();
    }

    private IEnumerator ConfettiSounds()
    {
        var config = GameConfig;
        float min = MathF.Min(config.durationBetweenSounds.X, config.durationBetweenSounds.Y);
        float max = MathF.Max(config.durationBetweenSounds.X, config.durationBetweenSounds.Y);
        for (int i = 0; i < config.confettiSoundCount; i++)
        {
            Sounds.Play(SoundType.Confetti);
            yield return new WaitForSeconds(GameRandom.Range(min, max));
        }
    }

    public bool ConfettiPlayed => _confettiPlayed;

    // ---- app pause and focus: the blur overlay hides the board while the app is in the background ----

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!OverlayAllowed()) return;
        if (pauseStatus) CallOverlay(show: true);
        else CallOverlay(show: false);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            if (RemoteDefaultConfig.showAdAfterFocus)
            {
                try { GameServices.Ads.ShowInterstitials(InterstitialSource.Other); }
                catch (Exception ex) { Log.Error($"[Level] The interstitial after focus failed: {ex.Message}"); }
            }
            var away = (DateTime.UtcNow - lastPaused).TotalSeconds;
            Log.Info("Uzaktayken geçen süre: " + away.ToString(CultureInfo.InvariantCulture) + " saniye");
        }
        else
        {
            lastPaused = DateTime.UtcNow;
        }
        if (OverlayAllowed()) CallOverlay(show: !hasFocus);
    }

    private static bool OverlayAllowed()
    {
        if (!IsLevelStarted) return false;
        try { return !GameServices.Ads.InterstitialActive; }
        catch (Exception ex)
        {
            Log.Error($"[Level] The ad state could not be read: {ex.Message}");
            return true;
        }
    }

    private static void CallOverlay(bool show)
    {
        try
        {
            if (show) BlurOverlay.ShowAndroidOverlay();
            else BlurOverlay.HideAndroidOverlay();
        }
        catch (Exception ex)
        {
            Log.Error($"[Level] The blur overlay call failed: {ex.Message}");
        }
    }

    partial void PlayConfettiEffects();
}
