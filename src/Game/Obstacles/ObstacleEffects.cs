using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The particle effects the obstacles play. Each is made the first time it plays, under the part that plays it,
/// and switches itself off when its last particle is gone: a board full of bricks without ice or dynamite carries
/// none, and an effect at rest costs nothing per frame.
/// </summary>
public static class ObstacleEffects
{
    public static readonly Color IceBlue = Color.Hex("#BFE9FF");
    public static readonly Color Frost = Color.Hex("#F2FBFF");
    public static readonly Color Flame = Color.Hex("#FFB347");
    public static readonly Color Spark = Color.Hex("#FFE27A");
    public static readonly Color Wood = Color.Hex("#C8925A");

    /// <summary>The effect in <paramref name="slot"/>, made under <paramref name="parent"/> with <paramref name="look"/> when there is none yet.</summary>
    public static ParticleSystem Ensure(ref ParticleSystem? slot, Transform parent, string name, Vector3 localPosition, Action<ParticleSystem> look)
    {
        if (slot.IsAlive()) return slot!;
        var go = new GameObject(name, parent, active: false);
        go.Transform.LocalPosition = localPosition;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        look(ps);
        if (ps.StopAction == ParticleStopAction.None) ps.StopAction = ParticleStopAction.Disable;
        slot = ps;
        return ps;
    }

    /// <summary>Plays an effect (switching its object on first); nothing for none.</summary>
    public static void Play(ParticleSystem? ps)
    {
        if (!ps.IsAlive()) return;
        if (!ps!.GameObject.ActiveSelf) ps.GameObject.SetActive(true);
        ps.Play();
    }

    /// <summary>Stops an effect and its children; its live particles fade out.</summary>
    public static void Stop(ParticleSystem? ps)
    {
        if (ps.IsAlive()) ps!.Stop();
    }

    // ---- looks ----

    /// <summary>Shards flying off: ice breaking, a settler thawing.</summary>
    public static void Shatter(ParticleSystem ps, int count)
    {
        ParticlePresets.Burst(ps, IceBlue, count);
        ps.StartColor2 = Color.White;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.StartSize = new(0.06f, 0.13f);
        ps.StartSpin = new(-360f, 360f);
        ps.GravityModifier = 0.9f;
        ps.EndSizeMultiplier = 0.6f;
    }

    /// <summary>A few soft flakes: one step of ice or frost.</summary>
    public static void Flakes(ParticleSystem ps, int count)
    {
        ParticlePresets.Burst(ps, Frost, count);
        ps.StartSpeed = new(0.6f, 1.6f);
        ps.StartSize = new(0.06f, 0.12f);
        ps.GravityModifier = 0.1f;
    }

    /// <summary>The puff of smoke and fire of dynamite or a bomb.</summary>
    public static void Blast(ParticleSystem ps) => ParticlePresets.Explosion(ps, 36);

    /// <summary>A short flame where a fuse is lit.</summary>
    public static void Ignite(ParticleSystem ps)
    {
        ParticlePresets.Burst(ps, Flame, 10);
        ps.StartColor2 = Color.Hex("#FF5A36");
        ps.StartSpeed = new(0.3f, 0.8f);
        ps.StartSize = new(0.08f, 0.16f);
        ps.GravityModifier = -0.2f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 20f;
    }

    /// <summary>The sparks of a burning fuse, for as long as it burns.</summary>
    public static void FuseSparks(ParticleSystem ps)
    {
        ps.Looping = true;
        ps.Duration = 1f;
        ps.EmissionRate = 18f;
        ps.StartColor = Spark;
        ps.StartColor2 = Flame;
        ps.StartSpeed = new(0.4f, 1.1f);
        ps.StartLifetime = new(0.15f, 0.35f);
        ps.StartSize = new(0.03f, 0.06f);
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.02f;
        ps.GravityModifier = 0.3f;
        ps.EndSizeMultiplier = 0f;
        ps.MaxParticles = 24;
        ps.SimulationSpace = ParticleSpace.Local;
    }

    /// <summary>Wood chips flying off a struck or breaking crate (tinted by the crate's colour).</summary>
    public static void Splinters(ParticleSystem ps)
    {
        ParticlePresets.Burst(ps, Wood, 14);
        ps.StartColor2 = Color.Hex("#7A5230");
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.StartSize = new(0.05f, 0.12f);
        ps.StartSpin = new(-360f, 360f);
        ps.GravityModifier = 1f;
        ps.EndSizeMultiplier = 0.7f;
    }

    /// <summary>A small puff of fibres where a rope is cut (tinted by the rope's colour).</summary>
    public static void Fibres(ParticleSystem ps)
    {
        ParticlePresets.Burst(ps, Color.White, 12);
        ps.StartSpeed = new(0.5f, 1.4f);
        ps.StartSize = new(0.04f, 0.09f);
        ps.GravityModifier = 0.4f;
    }

    /// <summary>Golden sparks where a key turns in its lock.</summary>
    public static void KeySparks(ParticleSystem ps)
    {
        ParticlePresets.Burst(ps, Spark, 12);
        ps.StartColor2 = Color.White;
        ps.StartSpeed = new(0.4f, 1.2f);
        ps.StartSize = new(0.04f, 0.08f);
        ps.GravityModifier = 0.2f;
    }
}
