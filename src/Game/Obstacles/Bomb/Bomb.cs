using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Countdown = Skelvane.Game.Puzzle.Timer;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// A bomb carried by a settler: a countdown of its own, lit by the player's first pick and ticked by the level with
/// its other countdowns (so every timer lock holds it). It flashes red at 30 and 20 seconds and every second from 10;
/// at 0 it fails the level with the reason Bomb. Collecting the settler defuses it; a settler waiting in an elevator
/// queue or in ice holds its bomb until it comes to the front or thaws.
/// </summary>
public sealed class Bomb : Behaviour
{
    public const float ResultDelay = 1.5f;

    public Settler? settler;
    public TextMesh? bombTimerText;

    /// <summary>The radial fill under the seconds; shown at scale 0 when the bomb is set.</summary>
    public SpriteRenderer? bombRadialFill;

    /// <summary>The countdown may not start yet: the settler waits in an elevator queue or in ice.</summary>
    public bool bombWaiting;

    /// <summary>The tick routine; none when defused or carried off.</summary>
    public Coroutine? BombCR;

    public MeshRenderer? bombMesh;

    /// <summary>Ice over a ticking bomb while time is frozen.</summary>
    public MeshRenderer? bombIce;

    public List<MeshRenderer> redWarnings = [];
    public ParticleSystem? fuse;
    public ParticleSystem? explosion;
    public ParticleSystem? ignitingFire;

    /// <summary>Where the fuse burns, in the bomb's space.</summary>
    public Vector3 fuseTip = new(0f, 0.3f, 0f);

    public bool _startAnimation;
    public bool exploded;
    public Countdown? _bombTimer;
    public int _previousSecond;

    /// <summary>The bomb has a countdown.</summary>
    public bool set => _bombTimer != null;

    /// <summary>The fuse was lit and the bomb has neither gone off nor been defused or carried off.</summary>
    public bool IsLit { get; private set; }

    public float timeLeft => _bombTimer?.timeLeft ?? 0f;

    private static readonly WaitForSeconds PulseStep = new(0.49f);
    private static readonly WaitForSecondsRealtime ResultWait = new(ResultDelay);
    private static readonly Color Glow = new(1f, 0.15f, 0.1f, 1f);

    private Action? _onTicked;

    // ---- arming ----

    /// <summary>Arms the bomb with <paramref name="timer"/> seconds; in an elevator queue or in ice it waits to be triggered.</summary>
    public void SetBomb(float timer, bool isElevator)
    {
        if (_bombTimer != null) Unregister();
        var countdown = new Countdown();
        countdown.Init(timer);
        countdown.Ticked += _onTicked ??= OnTimerTicked;
        _bombTimer = countdown;
        if (bombMesh != null) bombMesh.Enabled = true;
        foreach (var glow in redWarnings)
            if (glow.IsAlive()) glow.Enabled = true;
        if (bombRadialFill != null)
        {
            bombRadialFill.Enabled = true;
            bombRadialFill.Transform.LocalScale = Vector3.Zero;
        }
        ShowSeconds((int)timer);
        if (!exploded)
        {
            Transform.Rotation = QuaternionExt.Euler(-20f, 180f, 0f);
            if (bombTimerText != null) bombTimerText.Transform.Rotation = QuaternionExt.Euler(60f, 0f, 0f);
        }
        if (isElevator || (settler != null && settler.IsFrozen)) bombWaiting = true;
        else TriggerBomb();
        Level.Instance?.RegisterTimer(countdown);
        BombCR = StartCoroutine(BombTick());
        StartCoroutine(GrowAnimation(true));
    }

    /// <summary>The settler came to the front of its queue or thawed: the bomb may light and shows its seconds.</summary>
    public void TriggerBomb()
    {
        bombWaiting = false;
        if (bombTimerText != null) bombTimerText.Enabled = true;
    }

    // ---- ticking ----

    /// <summary>Waits for the level's first pick (not after a re-arm) and for the end of any waiting, lights, and explodes at 0.</summary>
    public IEnumerator BombTick()
    {
        if (!exploded)
            while (InputManager.Current?.selectedBrick == null) yield return null;
        exploded = false;
        while (bombWaiting) yield return null;

        _previousSecond = 0;
        _bombTimer?.StartTimer();
        IsLit = _bombTimer != null;
        _startAnimation = false;
        // lit while time stands frozen: the bomb waits in ice with the others, and its fuse burns from the thaw on
        if (_bombTimer == null || !TimeFreeze.JoinRunning(this, _bombTimer))
        {
            var fire = ObstacleEffects.Ensure(ref ignitingFire, Transform, "IgnitingFire", fuseTip, ObstacleEffects.Ignite);
            var sparks = ObstacleEffects.Ensure(ref fuse, Transform, "Fuse", fuseTip, ObstacleEffects.FuseSparks);
            ObstacleEffects.Play(sparks);
            ObstacleEffects.Play(fire);
            fire.Transform.LocalScale = Vector3.One;
            fire.Transform.TweenScale(0f, 0.5f).SetDelay(0.75f);
            sparks.Transform.LocalScale = new Vector3(0.8f);
            sparks.Transform.TweenScale(0.4f, 1f);
            Sounds.Play(SoundType.Fuse);
        }

        while (_bombTimer != null && _bombTimer.timeLeft > 0f) yield return null;
        if (_bombTimer == null) yield break;
        Explode();
        yield return ResultWait;
        ResultPopup.Show(Reason.Bomb);
    }

    /// <summary>The fuse burns again after a freeze, with its sound.</summary>
    public void RelightFuse()
    {
        var sparks = ObstacleEffects.Ensure(ref fuse, Transform, "Fuse", fuseTip, ObstacleEffects.FuseSparks);
        sparks.Transform.LocalScale = new Vector3(0.4f);
        ObstacleEffects.Play(sparks);
        Sounds.Play(SoundType.Fuse);
    }

    private void Explode()
    {
        IsLit = false;
        Level.Instance?.FailLevel();
        Unregister();
        var blast = ObstacleEffects.Ensure(ref explosion, Transform, "Explosion", Vector3.Zero, ObstacleEffects.Blast);
        blast.Detach(destroyWhenDone: false);
        ObstacleEffects.Play(blast);
        blast.Transform.Position += -Vector3.UnitZ;
        Haptics.Failure();
        ObstacleEffects.Stop(fuse);
        Sounds.Play(SoundType.Explosion);
        settler?.Transform.TweenScale(0f, 0.15f).SetEase(Ease.InOutQuad);
        exploded = true;
        var hand = InputManager.Current;
        if (hand != null)
        {
            hand.RemoveBrickFromHand();
            hand.DeactivateTouching(this);
        }
        var boosters = Level.Instance?.boostersUI;
        boosters?.CancelBooster();
        boosters?.DisableAllBoosters();
    }

    /// <summary>Once per whole second run: the seconds shown, fear at 10, and the red warnings at 30, 20 and from 10 down.</summary>
    public void OnTimerTicked()
    {
        var countdown = _bombTimer;
        if (countdown == null) return;
        int elapsed = (int)MathF.Floor(countdown.elapsed);
        if (elapsed <= _previousSecond) return;
        _previousSecond = elapsed;
        float left = countdown.timeLeft;
        int shown = (int)MathF.Ceiling(left);
        ShowSeconds(shown);
        if (shown == 10 && settler != null && !settler.waving) settler.animator?.SetTrigger(Settler.FearTrigger);
        if (left <= 10f || shown == 20 || shown == 30)
        {
            RedWarning();
            if (left > 9f) StartCoroutine(GrowAnimation(false));
        }
    }

    /// <summary>Every red glow flashes fully opaque and fades out over 0.9 s.</summary>
    public void RedWarning()
    {
        foreach (var glow in redWarnings)
        {
            if (!glow.IsAlive()) continue;
            var m = glow.Material;
            if (m == null) continue;
            Tweens.Kill(glow);
            m.Color = Glow;
            Tweens.To(() => m.Color, c => m.Color = c, Glow.WithAlpha(0f), 0.9f).SetEase(Ease.OutQuad).SetTarget(glow);
        }
    }

    /// <summary>
    /// Pulses the bomb between 1.5 and 1.01 while <see cref="_startAnimation"/> holds (once, when not
    /// <paramref name="continuous"/>), then settles at 1.02. A frozen settler's bomb does not pulse.
    /// </summary>
    public IEnumerator GrowAnimation(bool continuous)
    {
        if (settler != null && settler.IsFrozen) yield break;
        _startAnimation = true;
        int n = 0;
        while (_startAnimation)
        {
            Transform.TweenScale(n % 2 == 0 ? 1.5f : 1.01f, 0.49f).SetEase(Ease.Linear);
            n++;
            yield return PulseStep;
            if (!continuous) _startAnimation = false;
        }
        Transform.TweenScale(1.02f, 0.49f).SetEase(Ease.Linear);
    }

    // ---- ending ----

    /// <summary>The settler dives or falls into a brick with it: the bomb stops and its fuse goes out half a second later.</summary>
    public void Defuse()
    {
        if (BombCR != null) StopCoroutine(BombCR);
        BombCR = null;
        IsLit = false;
        Unregister();
        var sparks = fuse;
        Tweens.DelayedCall(0.5f, () => ObstacleEffects.Stop(sparks)).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
    }

    /// <summary>
    /// The propeller carries the bomb off: it rises away from the settler and goes off in the air. The level is not
    /// failed and the settler goes on without a bomb.
    /// </summary>
    public void PropellerDetonate(PropellerOnSettler propeller)
    {
        var prop = propeller.Transform;
        if (explosion.IsAlive()) explosion!.Transform.SetParent(Transform, true);
        prop.SetParent(Transform, true);
        Transform.SetParent(null, true);
        if (settler != null)
        {
            settler.animator?.SetTrigger(Settler.CalmTrigger);
            settler.waving = false;
        }
        if (BombCR != null) StopCoroutine(BombCR);
        BombCR = null;
        IsLit = false;
        Unregister();
        _bombTimer = null;
        if (bombTimerText != null) bombTimerText.Enabled = false;
        Transform.TweenLocalRotate(new Vector3(-50f, 0f, 0f), 0.1f).SetRelative();
        prop.TweenLocalMoveY(0.1f, 0.1f);
        var owner = settler;
        Transform.TweenMoveY(Transform.Position.Y + 5f, 0.8f).SetEase(Ease.InQuad).OnComplete(() =>
        {
            if (!this.IsAlive()) return;
            var blast = ObstacleEffects.Ensure(ref explosion, Transform, "Explosion", Vector3.Zero, ObstacleEffects.Blast);
            blast.Detach();
            ObstacleEffects.Play(blast);
            Haptics.Heavy();
            ObstacleEffects.Stop(fuse);
            Sounds.Play(SoundType.Explosion);
            GameObject.SetActive(false);
            if (owner.IsAlive()) owner!.bombPulled = true;
        });
    }

    /// <summary>
    /// Keep playing after a fail: a bomb that went off is armed again with the continue seconds (it lights at once
    /// unless its settler still waits behind others in a queue); one still set gets them added.
    /// </summary>
    public void AddMoreTime()
    {
        int d = Level.RemoteDefaultConfig.bombContinueDuration;
        if (d > 10) settler?.animator?.Play(Settler.IdleState, 0, GameRandom.Range(0f, 1f));
        if (!exploded)
        {
            _bombTimer?.AddTime(d, false);
            return;
        }
        // a settler at the front of its queue is never served again: waiting would hold its bomb for ever
        bool waits = settler != null && settler.IsElevator && !settler.firstInElevator;
        SetBomb(d, waits);
        settler?.Transform.TweenScale(Vector3.One, 0.15f).SetEase(Ease.InOutQuad);
    }

    private void ShowSeconds(int seconds)
    {
        if (bombTimerText != null) bombTimerText.Text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    private void Unregister()
    {
        if (_bombTimer != null) Level.Instance?.UnregisterTimer(_bombTimer);
    }

    protected override void OnDestroy()
    {
        Unregister();
        if (_bombTimer != null && _onTicked != null) _bombTimer.Ticked -= _onTicked;
    }
}
