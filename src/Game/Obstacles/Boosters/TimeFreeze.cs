using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;
using Countdown = Skelvane.Game.Puzzle.Timer;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The instant booster: a tap spends one use and holds the level's countdown and every lit bomb for the remote
/// number of seconds. A snowball flies from the button to the countdown, frost and snow fade in, a bar drains under
/// the countdown, the lit bombs wear ice and stop their fuses, and the button dims until the freeze ends. The input
/// stays free; a magnet or propeller may be used meanwhile. It cannot be cancelled.
/// </summary>
public sealed class TimeFreeze : Booster
{
    /// <summary>How far the freeze bar slides over a freeze, in units of the bar's fly-in offsets.</summary>
    public const float FreezeBarTravel = 2.4f;

    private static readonly SceneStatic<TimeFreeze?> RunningSlot = new("TimeFreeze.Running");

    /// <summary>The freeze holding the countdowns now (from its pause to its release); none otherwise.</summary>
    public static TimeFreeze? Running { get => RunningSlot.Value; private set => RunningSlot.Value = value; }

    /// <summary>The freeze bar's resting place in its parent, taken when the button was set up.</summary>
    public Vector3 freezeBarOrigin;

    public RectTransform? freezeBarRT;

    /// <summary>Template of the flying snowball (an image).</summary>
    public Template? snowBall;

    public override BoosterKind Kind => BoosterKind.TimeFreeze;

    public override void Init(Sprite? boosterIcon, Canvas? canvas)
    {
        var remote = Level.RemoteDefaultConfig;
        unlockLevel = remote.timeFreezeUnlockLevel;
        cost = remote.timeFreezeBuyPrice;
        instantApplied = true;
        base.Init(boosterIcon, canvas);
        freezeBarRT = controller?.freezeBar?.Rect();
        if (freezeBarRT != null) freezeBarOrigin = freezeBarRT.Transform.LocalPosition;
        FadeFreezeUI(false, 0f);
        if (controller?.timeFreezeMask != null) controller.timeFreezeMask.Transform.LocalScale = new Vector3(1.25f);
    }

    public override void SetCount() => buyCount = Level.RemoteDefaultConfig.timeFreezeBuyAmount;

    /// <summary>A new countdown of the remote freeze seconds, started and registered with the level.</summary>
    public Countdown CreateTimer()
    {
        var timer = new Countdown();
        timer.Init(Level.RemoteDefaultConfig.timeFreezeDuration);
        timer.StartTimer();
        Level.Instance?.RegisterTimer(timer);
        return timer;
    }

    /// <summary>
    /// The freeze: spend, hold the countdowns that run now, start the freeze's own countdown, throw the snowball, then
    /// show the frost and slide the bar every frame until the freeze's time is gone; then let everything go again.
    /// </summary>
    public override IEnumerator MainCR()
    {
        SpendBooster();
        var level = Level.Instance;
        if (!level.IsAlive())
        {
            Deactivate();
            yield break;
        }
        level!.SetTimerPause(this, true);
        Running = this;
        var freeze = CreateTimer();
        level.SetFreezeTimer(freeze);
        controller?.ToggleOtherBoosters(this, false);

        var flight = ThrowSnowball(level);
        if (flight.IsActive) yield return flight;

        FadeFreezeUI(true, 0.2f);
        FadeVisuals(0.6f, 0.3f);
        ToggleFreezeBombs(true);
        Sounds.Play(SoundType.FreezeStart);

        var bar = freezeBarRT;
        float travel = FreezeBarTravel * BoosterController.CanvasUnitsPerOffset;
        while (freeze.timeLeft > 0f)
        {
            if (bar != null)
            {
                float share = freeze.duration > 0f ? Math.Clamp(freeze.elapsed / freeze.duration, 0f, 1f) : 1f;
                bar.Transform.LocalPosition = freezeBarOrigin + new Vector3(-travel * share, 0f, 0f);
            }
            yield return null;
        }

        level.UnregisterTimer(freeze);
        level.UnsetFreezeTimer();
        Running = null;
        level.SetTimerPause(this, false);
        ToggleFreezeBombs(false);
        Deactivate();
    }

    /// <summary>The snowball from the button to the countdown; its flight, or a dead handle when there is none to throw.</summary>
    private Tween ThrowSnowball(Level level)
    {
        if (snowBall == null || level.durationText == null) return default;
        var ball = GameObject.Instantiate(snowBall, Transform.Position, Quaternion.Identity, Transform);
        var image = ball.GetComponent<Image>();
        var t = ball.Transform;
        var target = level.durationText.Position;
        return t.TweenMove(target, 0.4f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (!ball.IsAlive()) return;
            t.TweenScale(20f, 0.3f).SetEase(Ease.InBack);
            if (image == null)
            {
                Destroy(ball, 0.45f);
                return;
            }
            Tweens.To(() => image.Alpha, a => image.Alpha = a, 0f, 0.3f).SetDelay(0.15f).SetEase(Ease.Linear).SetTarget(image)
                .OnComplete(() => { if (ball.IsAlive()) Destroy(ball); });
        });
    }

    /// <summary>Shows or hides the frost: the mask settles (or grows back) over 0.5 s, the frost images and the snow fade.</summary>
    public void FadeFreezeUI(bool fadeIn, float duration)
    {
        var bar = controller;
        if (bar == null) return;
        if (bar.timeFreezeMask != null)
        {
            var mask = bar.timeFreezeMask.Transform;
            Tweens.Kill(mask);
            mask.TweenScale(fadeIn ? 1f : 1.25f, 0.5f);
        }
        float alpha = fadeIn ? 1f : 0f;
        foreach (var image in bar.timeFreezeUIImages) Fade(image, alpha, duration);
        foreach (var snow in bar.timeFreezeSnowParticles)
            if (snow.IsAlive()) snow.FadeTo(alpha, duration);
    }

    /// <summary>Ices (or frees) the lit bombs on the board: their fuses stop, and come back with their sound afterwards.</summary>
    public void ToggleFreezeBombs(bool freeze)
    {
        var board = BoardServices.Board;
        if (board == null) return;
        foreach (var settler in board.settlers)
        {
            var bomb = settler.IsAlive() ? settler.bomb : null;
            if (bomb == null || bomb.BombCR == null || !bomb.IsLit) continue;
            if (freeze) Ice(bomb);
            else
            {
                if (bomb.bombIce != null) bomb.bombIce.Enabled = false;
                bomb.RelightFuse();
            }
        }
    }

    private static void Ice(Bomb bomb)
    {
        if (bomb.bombIce != null) bomb.bombIce.Enabled = true;
        ObstacleEffects.Stop(bomb.fuse);
    }

    /// <summary>
    /// A bomb lit while the freeze holds the countdowns joins it at once: its countdown takes the freeze's key and its
    /// ice shows, with no fuse until the thaw. False when no freeze runs.
    /// </summary>
    public static bool JoinRunning(Bomb bomb, Countdown countdown)
    {
        var freeze = Running;
        if (!freeze.IsAlive()) return false;
        countdown.SetPause(freeze!, true);
        Ice(bomb);
        return true;
    }

    public override void Deactivate()
    {
        if (Running == this) Running = null;
        base.Deactivate();
        FadeVisuals(1f, 0.3f);
        FadeFreezeUI(false, 0.5f);
    }

    public override void TutorialVisuals(bool toggle)
    {
        base.TutorialVisuals(toggle);
        if (toggle || !screenDarkener.IsAlive()) return;
        Destroy(screenDarkener!.GameObject);
        screenDarkener = null;
    }

    protected override void OnDestroy()
    {
        if (Running == this) Running = null;
        base.OnDestroy();
    }
}
