using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>The extra-time prop: a clock that flies into the level countdown.</summary>
public sealed class PreBoosterClock : PreBoosterThemeItem
{
    public Transform? clockMesh;
    public ParticleSystem? particle;

    public override PreBoosterType Type => PreBoosterType.ExtraTime;
}

/// <summary>
/// Extra time: a clock pops up over the board (or comes out of the prize bag), flies along a curve into the level
/// timer and, when it gets there, the countdown grows by the configured seconds. Each unit adds its seconds once,
/// on its clock's arrival.
/// </summary>
public sealed class ExtraTime : PreBoosterBase
{
    public static readonly Vector3 SpawnPoint = new(-1.5f, 3f, -2f);
    public static readonly Quaternion SpawnRotation = new(0.8509035f, 0f, 0f, 0.52532196f);

    /// <summary>The clock prop, set in the scene.</summary>
    public Template? _extraTimeTemplate;

    public override PreBoosterType Type => PreBoosterType.ExtraTime;

    public override void Apply(PreBoosterThemeItem? item, int pickIndex, Action onComplete) =>
        StartCoroutine(Fly(item, onComplete));

    private IEnumerator Fly(PreBoosterThemeItem? item, Action onComplete)
    {
        var clock = item ?? (_extraTimeTemplate != null ? GameObject.Instantiate(_extraTimeTemplate, SpawnPoint, SpawnRotation, Transform).GetComponent<PreBoosterThemeItem>() : null);
        if (clock == null)
        {
            Log.Warning($"{PreBoosterConfigManager.Tag} No clock to fly; the extra time is added at once.");
            AddTime();
            onComplete();
            yield break;
        }

        var target = TimerTarget();
        var mid = (SpawnPoint + target) / 2f + new Vector3(-1f, 0f, 0f);
        mid.Z = (target.Z - 2f) / 2f;
        var body = clock.Transform;
        if (item == null)
        {
            Haptics.Light();
            var mesh = (clock as PreBoosterClock)?.clockMesh ?? body;
            mesh.LocalRotation = QuaternionExt.Euler(0f, 180f, 0f);
            mesh.LocalScale = new Vector3(0.25f);
            body.Rotation = QuaternionExt.Euler(75f, 0f, 0f);
            PreBoosterThemeItem.Pop((clock as PreBoosterClock)?.particle);
            mesh.TweenLocalRotate(new Vector3(0f, 360f, 0f), 0.5f, RotateMode.Exact).SetRelative().SetEase(Ease.Linear);
            mesh.TweenScale(1f, 1f).SetEase(EffectCurves.ClockGrow);
            var drift = body.TweenMove(new Vector3(GameRandom.Range(-1.25f, 1.25f), GameRandom.Range(-1.25f, 1.25f), 0f), 1f)
                .SetRelative().SetDelay(0.5f).SetEase(Ease.Linear);
            yield return new WaitForSeconds(0.9f);
            // the flight takes the clock from here: the drift must not pull it off the path
            drift.Kill();
        }
        else
        {
            body.TweenRotate(new Vector3(90f, 0f, 0f), 0.2f).SetEase(Ease.Linear);
            FlyAlong(clock, [body.Position + new Vector3(-2.5f, 2.5f, -1f), mid, target], onComplete);
            yield break;
        }
        FlyAlong(clock, [mid, target], onComplete);
    }

    private void FlyAlong(PreBoosterThemeItem clock, Vector3[] points, Action onComplete)
    {
        var body = clock.Transform;
        Tweens.Sequence()
            .Append(body.TweenScale(1.5f, 0.5f).SetEase(Ease.InQuart))
            .Append(body.TweenScale(0.5f, 0.5f).SetEase(Ease.InQuart))
            .SetTarget(body);
        body.TweenPath(points, 1f).SetEase(Ease.InQuad).OnComplete(() =>
        {
            EngineObject.Destroy(clock.GameObject);
            Haptics.Light();
            Sounds.Play(SoundType.PreBoosterExtraTime);
            AddTime();
            onComplete();
        });
    }

    private static void AddTime()
    {
        int seconds = PreBoosterConfigManager.ExtraTime?.Amount ?? 0;
        Level.Instance?.LevelTimer?.AddTime(seconds, true);
    }

    /// <summary>
    /// Where the clock lands: the level timer's point on the screen, seen by the main camera at the distance -2
    /// minus its own local z. Without a timer or a camera, a point above the board.
    /// </summary>
    public static Vector3 TimerTarget()
    {
        var anchor = UIManager.InGameCanvasController?.TimerTransform;
        var camera = Camera.Main;
        if (anchor == null || camera == null) return SpawnPoint + new Vector3(1.5f, 2f, 4f);
        var screen = UI.WorldToScreenPoint(Level.Instance?.uiCamera, anchor.Position);
        return camera.ScreenToWorldPoint(new Vector3(screen, -2f - camera.Transform.LocalPosition.Z));
    }
}
