using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The shrink prop: a ray gun that fires a beam at a brick. Firing recoils and shrinks the gun's model away while the
/// beam reaches out; following draws the beam's start in to the target, then the beam goes and the gun with it.
/// </summary>
public sealed class RayGun : PreBoosterThemeItem
{
    public LineRenderer? _lineRenderer;
    public Transform? _barrelTransform;
    public ParticleSystem? particle;
    public ParticleSystem? chargeParticle;

    /// <summary>The gun's model (its barrel hangs under it).</summary>
    public Transform? mesh;

    public override PreBoosterType Type => PreBoosterType.Shrink;

    /// <summary>The beam leaves the barrel and reaches <paramref name="target"/> in 0.2 s; then <paramref name="onComplete"/>.</summary>
    public void Fire(Vector3 target, Action onComplete)
    {
        var from = _barrelTransform != null ? _barrelTransform.Position : Transform.Position;
        var beam = _lineRenderer;
        if (beam != null)
        {
            beam.SetPosition(0, from);
            beam.SetPosition(1, from);
            beam.Enabled = true;
        }
        var model = mesh;
        if (model != null)
        {
            Tweens.Sequence()
                .AppendInterval(0.1f)
                .Append(model.TweenLocalMove(new Vector3(0f, 0f, -0.75f), 0.2f))
                .Join(model.TweenLocalRotate(new Vector3(-30f, 0f, 0f), 0.2f))
                .Append(model.TweenLocalRotate(new Vector3(-1f, 0f, 0f), 0.2f))
                .SetTarget(model);
            model.TweenScale(0.2f, 0.4f).SetDelay(0.1f).SetEase(Ease.InBack)
                .OnComplete(() => EngineObject.Destroy(model.GameObject));
        }
        Sounds.Play(SoundType.PreBoosterRaygunFire);
        if (beam == null)
        {
            onComplete();
            return;
        }
        Tweens.To(() => beam.GetPosition(1), p => beam.SetPosition(1, p), target, 0.2f).SetTarget(beam).OnComplete(onComplete);
    }

    /// <summary>The beam's start follows to <paramref name="target"/>; then the beam hides and the gun goes 0.5 s later.</summary>
    public void Follow(Vector3 target)
    {
        var beam = _lineRenderer;
        if (beam == null)
        {
            EngineObject.Destroy(GameObject, 0.5f);
            return;
        }
        Tweens.To(() => beam.GetPosition(0), p => beam.SetPosition(0, p), target, 0.2f).SetTarget(beam).OnComplete(() =>
        {
            beam.Enabled = false;
            EngineObject.Destroy(GameObject, 0.5f);
        });
    }
}
