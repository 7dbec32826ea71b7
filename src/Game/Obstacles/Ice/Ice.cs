using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// Ice on a brick: an iced brick can be neither picked nor filled. Every other brick that closes takes one step off
/// its count; at 0 the ice breaks and <see cref="Broken"/> is raised.
/// </summary>
public sealed class Ice : Behaviour
{
    public event Action? Broken;

    public GameObject? IceMesh;
    public TextMesh? IceCounter;
    public Renderer? counterRenderer;

    /// <summary>0 or less: no ice.</summary>
    public int iceCount;

    public ParticleSystem? iceBreakParticle, iceBreakSmallParticle, iceDecreaseParticle, frostParticle;
    public Tween counterScaleTween;

    private static readonly SoundType[] StepSounds = [SoundType.Ice1, SoundType.Ice2, SoundType.Ice3];

    public void Init(int count, Vector3 scale, bool isRock)
    {
        if (counterRenderer != null) counterRenderer.SortingOrder = 100;
        iceCount = count;
        if (count <= 0) return;
        if (IceCounter != null)
        {
            IceCounter.Enabled = true;
            ShowCount();
            IceCounter.Transform.Rotation = QuaternionExt.Euler(90f, 0f, 0f);
            IceCounter.Transform.LocalScale = scale;
        }
        IceMesh?.SetActive(true);
        if (isRock && IceMesh != null) IceMesh.Transform.LocalScale = new Vector3(1f, 2.1f, 1f);
    }

    /// <summary>One step down (another brick closed, or the magnet); true when the ice broke.</summary>
    public bool DecreaseIceCount()
    {
        iceCount--;
        ShowCount();
        if (iceCount <= 0)
        {
            BreakIce();
            return true;
        }
        ObstacleEffects.Play(ObstacleEffects.Ensure(ref iceDecreaseParticle, Transform, "IceDecrease", CounterPlace, ps => ObstacleEffects.Flakes(ps, 8)));
        ObstacleEffects.Play(ObstacleEffects.Ensure(ref iceBreakSmallParticle, Transform, "IceBreakSmall", CounterPlace, ps => ObstacleEffects.Shatter(ps, 6)));
        Sounds.Play(StepSounds[GameRandom.Range(0, StepSounds.Length)]);
        return false;
    }

    /// <summary>The ice breaks now: shards fly (outliving the brick), the block goes and <see cref="Broken"/> is raised.</summary>
    public void BreakIce()
    {
        var shards = ObstacleEffects.Ensure(ref iceBreakParticle, Transform, "IceBreak", CounterPlace, ps => ObstacleEffects.Shatter(ps, 22));
        shards.Detach();
        Sounds.Play(SoundType.IceBreak);
        ObstacleEffects.Play(shards);
        IceMesh?.SetActive(false);
        if (IceCounter != null) IceCounter.Enabled = false;
        Broken?.Invoke();
    }

    /// <summary>The iced brick was picked: frost, and the counter punches.</summary>
    public void WrongMove()
    {
        ObstacleEffects.Play(ObstacleEffects.Ensure(ref frostParticle, Transform, "Frost", CounterPlace, ps => ObstacleEffects.Flakes(ps, 12)));
        if (counterScaleTween.IsActive) counterScaleTween.Complete();
        if (IceCounter != null)
            counterScaleTween = IceCounter.Transform.TweenPunchScale(new Vector3(0.3f), 0.3f, 1, 1f);
    }

    private void ShowCount()
    {
        if (IceCounter != null) IceCounter.Text = Math.Max(0, iceCount).ToString(CultureInfo.InvariantCulture);
    }

    private Vector3 CounterPlace => IceCounter != null ? IceCounter.Transform.LocalPosition : Vector3.Zero;
}
