using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// A dynamite stick on a brick with a count. Its fuse lights at the level's first pick; every other brick that
/// closes takes one step off the count, and at 2 or less the count pulses red. At 0 it explodes: the brick vanishes
/// and the level is lost with the reason Dynamite, unless the player keeps playing, which gives it more count. A
/// brick that closes first takes its dynamite out of play.
/// </summary>
public sealed class DynamiteController : Behaviour
{
    public const int SparkCount = 3;
    public const float ResultDelay = 1.5f;

    /// <summary>-1 when the record has none; 0 after it went off or was removed.</summary>
    public int count = -1;

    public TextMesh? counter;
    public Renderer? counterRenderer;
    public SkinnedMeshRenderer? mesh;
    public Brick? parentBrick;
    public ParticleSystem? explosion;
    public ParticleSystem? igniteFire;
    public List<ParticleSystem> fuseSparks = [];

    /// <summary>Gone off; the level waits for a continue.</summary>
    public bool exploded;

    public Vector3 brickOriginalScale = Vector3.One;
    public Vector3 counterOriginalScale = Vector3.One;
    public Tween counterScaleTween, counterColorTween;

    /// <summary>The warning pulse runs while the count is at most this.</summary>
    public int warningCount = 2;

    /// <summary>Where the fuse burns, in the stick's space.</summary>
    public Vector3 fuseTip = new(0f, 0.36f, 0f);

    /// <summary>Taken out of play (its brick closed, or the magnet took it): it never comes back.</summary>
    public bool removed;

    /// <summary>The fuse burns: the player has held a brick.</summary>
    public bool lit;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    public void Init(int dynamiteCount, Vector3 scale)
    {
        count = dynamiteCount;
        if (dynamiteCount <= 0)
        {
            GameObject.SetActive(false);
            return;
        }
        if (mesh != null) mesh.Enabled = true;
        if (counter != null)
        {
            counter.Enabled = true;
            ShowCount();
        }
        var b = parentBrick;
        Transform? location = null;
        if (b != null && b.dynamiteLocations.Count >= 4)
        {
            int index = ((b.GetRotation % 4) + 4) % 4;
            var s = b.Transform.LocalScale;
            if (s.Z < 0f) index = index == 0 ? 2 : index == 2 ? 0 : index;
            if (s.X < 0f && (index == 1 || index == 3)) index = index == 1 ? 3 : 1;
            location = b.dynamiteLocations[index];
        }
        EnsureSparks();
        foreach (var spark in fuseSparks) ResetSpark(spark, play: false);
        if (location != null) Transform.Position = location.Position;
        Transform.Rotation = QuaternionExt.Euler(15f, 0f, 0f);
        Transform.LocalScale = scale;
        if (b != null) brickOriginalScale = b.Transform.LocalScale;
        if (counter != null) counterOriginalScale = counter.Transform.LocalScale;
        StartCoroutine(StartAnim(false));
    }

    private void EnsureSparks()
    {
        for (int i = fuseSparks.Count; i < SparkCount; i++)
        {
            ParticleSystem? spark = null;
            fuseSparks.Add(ObstacleEffects.Ensure(ref spark, Transform, "FuseSpark", fuseTip, ObstacleEffects.FuseSparks));
        }
    }

    /// <summary>Stops a spark with its children, sets it to 0.8 and lets it shrink to 0.4 over a second; with <paramref name="play"/> it burns.</summary>
    private static void ResetSpark(ParticleSystem spark, bool play)
    {
        if (!spark.IsAlive()) return;
        if (play) ObstacleEffects.Play(spark);
        else spark.Stop();
        spark.Transform.LocalScale = new Vector3(0.8f);
        spark.Transform.TweenScale(0.4f, 1f);
    }

    /// <summary>
    /// The fuse: it waits for the player's first hold of any brick (unless <paramref name="continuing"/>), then lights
    /// with a flame and sparks and shows the warning when the count is already low.
    /// </summary>
    public IEnumerator StartAnim(bool continuing)
    {
        if (!continuing)
            while (InputManager.Current?.selectedBrick == null) yield return null;
        lit = true;
        var fire = ObstacleEffects.Ensure(ref igniteFire, Transform, "IgniteFire", fuseTip, ObstacleEffects.Ignite);
        fire.Transform.LocalScale = Vector3.One;
        foreach (var spark in fuseSparks) ResetSpark(spark, play: true);
        Sounds.Play(SoundType.Fuse);
        ObstacleEffects.Play(fire);
        fire.Transform.TweenScale(0f, 0.5f).SetDelay(0.75f);
        WarningEffect();
    }

    /// <summary>At a count of <see cref="warningCount"/> or less the counter pulses red, without end.</summary>
    public void WarningEffect()
    {
        if (count > warningCount || counter == null) return;
        ResetColorAndScale(true);
        var text = counter;
        counterScaleTween = text.Transform.TweenScale(1.8f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        counterColorTween = Tweens.To(() => text.Color, c => text.Color = c, Red, 0.5f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).SetTarget(text);
    }

    /// <summary>Ends the pulse and brings the counter back to white and its size, at once or over 0.2 s.</summary>
    public void ResetColorAndScale(bool instant)
    {
        counterScaleTween.Kill();
        counterColorTween.Kill();
        if (counter == null) return;
        var text = counter;
        float d = instant ? 0f : 0.2f;
        Tweens.To(() => text.Color, c => text.Color = c, Color.White, d).SetEase(Ease.Linear).SetTarget(text);
        text.Transform.TweenScale(1f, d);
    }

    /// <summary>
    /// One step down (another brick closed). At 0 it explodes. Before the player has begun (a pre-booster closing
    /// bricks at the level start) the fuse is not burning yet and nothing counts.
    /// </summary>
    public void Tick()
    {
        if (count <= 0 || parentBrick == null || parentBrick.isDestroyed) return;
        if (!lit && !Level.FirstMoveMade) return;
        count--;
        ShowCount();
        if (counter != null)
        {
            var t = counter.Transform;
            counterScaleTween.Kill();
            t.LocalScale = counterOriginalScale;
            t.TweenPunchScale(new Vector3(0.8f), 0.2f, 1, 1f).OnComplete(() => { if (this.IsAlive()) WarningEffect(); });
        }
        if (count == 0) Explode();
    }

    /// <summary>The brick vanishes, touch and the countdowns stop, and the result screen follows 1.5 s later.</summary>
    public void Explode()
    {
        var blast = ObstacleEffects.Ensure(ref explosion, Transform, "Explosion", Vector3.Zero, ObstacleEffects.Blast);
        blast.Detach(destroyWhenDone: false);
        ObstacleEffects.Play(blast);
        Haptics.Failure();
        foreach (var spark in fuseSparks) ResetSpark(spark, play: false);
        var brick = parentBrick;
        if (brick != null)
            brick.Transform.TweenScale(0f, 0.15f).SetEase(Ease.InOutQuad).OnComplete(() =>
            {
                if (brick.IsAlive()) brick.assignedCell?.CellVisualScaler?.NormalizeSizeOfCell();
            });
        ResetColorAndScale(false);
        exploded = true;
        Sounds.Play(SoundType.Explosion);
        Level.Instance?.FailLevel();
        InputManager.Current?.DeactivateTouching(this);
        StartCoroutine(ShowResultLater());
    }

    private static IEnumerator ShowResultLater()
    {
        yield return new WaitForSecondsRealtime(ResultDelay);
        ResultPopup.Show(Reason.Dynamite);
    }

    /// <summary>
    /// The player keeps playing: more count for every dynamite still in play; one that exploded lights again at
    /// once, its brick grows back and touch comes back. A dynamite taken out of play stays out.
    /// </summary>
    public void ContinueReset()
    {
        if (count == -1 || removed || parentBrick == null || !parentBrick.IsAlive() || parentBrick.isDestroyed) return;
        count += Level.RemoteDefaultConfig.dynamiteContinueAddCount;
        ShowCount();
        ResetColorAndScale(!exploded);
        if (!exploded) return;
        InputManager.Current?.ActivateTouching(this);
        StartCoroutine(StartAnim(true));
        var brick = parentBrick;
        brick.Transform.TweenScale(brickOriginalScale, 0.15f).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            if (this.IsAlive() && explosion.IsAlive()) explosion!.Transform.SetParent(Transform, true);
        });
        exploded = false;
    }

    /// <summary>Takes the dynamite out of play: it counts 0, stops burning and falls out of sight after <paramref name="delay"/>.</summary>
    public void Disable(float delay)
    {
        count = 0;
        removed = true;
        ShowCount();
        GameObject.SetRecursiveLayer(GameLayers.NameToLayer(GameLayers.HideOnFall));
        foreach (var spark in fuseSparks) ObstacleEffects.Stop(spark);
        // a pulse would fight the counter's shrink
        counterScaleTween.Kill();
        counterColorTween.Kill();
        var m = mesh;
        Transform.TweenMoveY(-15f, 0.4f).SetDelay(delay).SetEase(BoardServices.GameConfig.fallCurve)
            .OnComplete(() => { if (m.IsAlive()) m!.Enabled = false; });
        counter?.Transform.TweenScale(0f, 0.1f).SetDelay(delay);
    }

    private void ShowCount()
    {
        if (counter != null) counter.Text = Math.Max(0, count).ToString(CultureInfo.InvariantCulture);
    }
}
