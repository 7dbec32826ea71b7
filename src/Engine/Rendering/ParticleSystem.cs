/*
 * Simulates short-lived particles on the CPU and offers preset looks for them. Update passes the
 * frame time to Simulate, which fires due bursts and rate emission through Emit and EmitOne, then
 * ages, moves and removes particles in a packed array. Only the first _count entries of that array
 * are live, and their order changes as particles die. SizeOf, ColorOf and WorldPositionOf derive
 * what to draw from a particle's stored start values and its age, so changes to the over-life
 * settings also affect particles already in flight. Presets only set properties and add bursts;
 * starting the system is left to Awake or Play.
 */
using System.Numerics;

namespace Skelvane.Engine;

/// <summary>A value picked uniformly between two bounds (equal bounds give a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float v) => new(v, v);
    /// <summary>
    /// Equal bounds return without drawing from rng, so turning a range into a constant shifts
    /// every later random value of a seeded run. Otherwise 2 to 4 with a draw of 0.25 gives 2.5.
    /// </summary>
    public float Pick(Random rng) => Min == Max ? Min : Min + (Max - Min) * (float)rng.NextDouble();
}

public enum ParticleShape { Point, Sphere, Hemisphere, Circle, Cone, Box }
public enum ParticleSpace { Local, World }
public enum ParticleRenderMode { Billboard, Cube }
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color Color;
    public float Rotation;
    public float Spin;

    /// <summary>
    /// Runs from 0 at birth to 1 at death. A particle without a lifetime counts as finished, which
    /// avoids dividing by zero.
    /// </summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>
/// A pool of simple particles: emitted by rate or bursts from a shape, moved by speed, gravity and drag,
/// coloured and sized over their life. The simulation runs here (headless); the desktop draws the pool.
/// </summary>
public class ParticleSystem : Renderer
{
    private Particle[] _pool = new Particle[64];
    private int _count;
    /// <summary>
    /// _emitDebt holds the fraction of a particle that rate emission still owes, carried from step
    /// to step.
    /// </summary>
    private float _time, _emitDebt;
    /// <summary>
    /// The fixed seed makes systems with equal settings and equal steps produce the same pattern
    /// until SetSeed is called.
    /// </summary>
    private Random _rng = new(0x5EED);
    private readonly List<(float time, int count)> _bursts = new();
    /// <summary>
    /// Index into the time-sorted _bursts of the next one to fire in the current cycle.
    /// </summary>
    private int _nextBurst;
    private bool _awakePlayed;

    public ParticleSystem() => CastShadows = false;

    // ---- main ----
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public MinMax StartLifetime { get; set; } = new(0.6f, 1f);
    public MinMax StartSpeed { get; set; } = new(2f, 4f);
    public MinMax StartSize { get; set; } = new(0.12f, 0.22f);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2 { get; set; }
    public float GravityModifier { get; set; }
    public float Drag { get; set; }
    public MinMax StartSpin { get; set; }
    /// <summary>
    /// Checked only when a particle is emitted, so lowering it leaves living particles alone.
    /// Values below 1 act as 1.
    /// </summary>
    public int MaxParticles { get; set; } = 200;
    /// <summary>
    /// Decides how stored positions are read as well as how they are written, so set it before
    /// emitting: switching reinterprets living particles.
    /// </summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public bool UseUnscaledTime { get; set; }
    public ParticleStopAction StopAction { get; set; }

    // ---- emission and shape ----
    public float EmissionRate { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.2f;
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ----
    /// <summary>Size multiplier at the end of life (linear from 1).</summary>
    public float EndSizeMultiplier { get; set; } = 0.2f;
    /// <summary>
    /// When set, it replaces EndSizeMultiplier entirely.
    /// </summary>
    public AnimationCurve? SizeOverLifetime { get; set; }
    /// <summary>Fade alpha out over the last part of life.</summary>
    public bool FadeOut { get; set; } = true;
    public Color? EndColor { get; set; }

    // ---- look ----
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    public Sprite? Sprite { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting => IsPlaying && (Looping || _time < Duration);
    /// <summary>
    /// Stays true after emission ends until the last particle has died.
    /// </summary>
    public bool IsAlive => IsEmitting || _count > 0;
    public int ParticleCount => _count;
    /// <summary>
    /// Seconds into the current cycle when looping, as Simulate subtracts Duration at each wrap.
    /// </summary>
    public float Time => _time;
    /// <summary>
    /// A view of the live pool, to be read at once: a later step reorders entries, and growth moves
    /// the pool to a new array.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _count);

    public void SetSeed(int seed) => _rng = new Random(seed);

    /// <summary>A burst of <paramref name="count"/> particles at <paramref name="time"/> seconds into each cycle.</summary>
    public void AddBurst(float time, int count)
    {
        _bursts.Add((time, count));
        // Simulate walks the list with one index and stops at the first burst not yet due, which
        // only works in time order.
        _bursts.Sort(static (a, b) => a.time.CompareTo(b.time));
    }

    public void ClearBursts() => _bursts.Clear();

    public void Play(bool withChildren = true)
    {
        // The clock restarts only if emission has ended or never began. While the system is
        // emitting, Play merely lifts a pause, and living particles are kept in both cases.
        if (!IsPlaying || !IsEmitting)
        {
            _time = 0f;
            _nextBurst = 0;
            _emitDebt = 0f;
        }
        IsPlaying = true;
        IsPaused = false;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    public void Stop(bool withChildren = true, bool clear = false)
    {
        // Without clear, living particles fly on and die normally, because Simulate moves the pool
        // whether or not the system plays.
        IsPlaying = false;
        if (clear) _count = 0;
        if (withChildren) ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
    }

    public void Pause() => IsPaused = true;

    /// <summary>
    /// Dropping the count is enough, since EmitOne overwrites a whole entry before it becomes live
    /// again.
    /// </summary>
    public void Clear() => _count = 0;

    private void ForChildren(Action<ParticleSystem> act)
    {
        // The callbacks pass false for withChildren, so a system reached here does not walk its
        // own children again.
        if (GameObject.IsDestroyed) return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var ps in t.GetChild(i).GameObject.GetComponentsInChildren<ParticleSystem>(true))
                act(ps);
    }

    /// <summary>Emits <paramref name="count"/> particles now (also while stopped).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>
    /// Unparents the effect so that it outlives its parent, keeping its world placement; with
    /// <paramref name="destroyWhenDone"/> the object is destroyed once its last particle has died.
    /// </summary>
    public void Detach(bool destroyWhenDone = true)
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        // The stop action waits for playing to end as well as for an empty pool, so a looping
        // system must also be stopped before it is destroyed.
        if (destroyWhenDone) StopAction = ParticleStopAction.Destroy;
    }

    protected override void Awake()
    {
        if (PlayOnAwake && !_awakePlayed)
        {
            _awakePlayed = true;
            // Children are left out, so that each child system follows its own PlayOnAwake.
            Play(false);
        }
    }

    protected override void Update()
    {
        // Pausing acts only here; a direct call to Simulate still advances the system.
        if (IsPaused) return;
        float dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsPlaying)
        {
            float prev = _time;
            _time += dt;
            // bursts crossed in this step, cycle by cycle
            while (true)
            {
                // Without a positive Duration there is no cycle to wrap, and this also keeps the
                // loop from running forever by subtracting zero.
                float cycleEnd = Duration > 0 ? Duration : float.MaxValue;
                // Capping at the cycle end means a burst timed later than Duration does not fire:
                // with Duration 0.1, one at 0.5 is skipped.
                while (_nextBurst < _bursts.Count && _bursts[_nextBurst].time <= MathF.Min(_time, cycleEnd))
                {
                    Emit(_bursts[_nextBurst].count);
                    _nextBurst++;
                }
                if (_time >= cycleEnd && Looping)
                {
                    // The overshoot carries into the next cycle, so long steps lose no bursts.
                    // With Duration 1, a first step of 2.5 wraps twice, leaves 0.5 and fires a
                    // burst at time 0 three times.
                    _time -= cycleEnd;
                    prev = 0f;
                    _nextBurst = 0;
                    continue;
                }
                break;
            }
            if (EmissionRate > 0f && (Looping || prev < Duration))
            {
                // At 12 per second and steps of 0.016 the debt grows by 0.192; the sixth step
                // reaches 1.152, emits one and keeps 0.152. Truncating without the carry would
                // emit nothing at this rate.
                _emitDebt += EmissionRate * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (!Looping && _time >= Duration) IsPlaying = false;
        }

        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        // The clamp stops strong drag from reversing the velocity: Drag 2 with a step of 0.1 keeps
        // 80 percent, and from Drag * dt = 1 upwards the particle halts.
        float dragK = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        // Particles emitted earlier in this step are aged and moved by the full dt too. Going
        // backwards makes removal safe to combine with the walk, because the last entry moved into
        // the gap has already been handled.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[_count - 1];
                _count--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * dragK;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }

        // After Disable, reactivating the object without calling Play meets this test again on the
        // next step and switches it off once more.
        if (!IsPlaying && _count == 0 && StopAction != ParticleStopAction.None && !IsDestroying)
        {
            if (StopAction == ParticleStopAction.Destroy) Destroy(GameObject);
            else GameObject.SetActive(false);
        }
    }

    private void EmitOne()
    {
        int max = Math.Max(1, MaxParticles);
        if (_count >= max) return;
        // Doubles up to the cap, for instance 64, 128, 200 with the default MaxParticles. The
        // check above guarantees the new length exceeds _count.
        if (_count >= _pool.Length) Array.Resize(ref _pool, Math.Min(max, _pool.Length * 2));
        var (pos, dir) = ShapePoint();
        // World particles are placed once at birth and then ignore the object's movement; local
        // ones are transformed when read, in WorldPositionOf.
        if (SimulationSpace == ParticleSpace.World && !GameObject.IsDestroyed)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        var color = StartColor2 is { } c2 ? Color.Lerp(StartColor, c2, (float)_rng.NextDouble()) : StartColor;
        // The initializers draw from _rng in the order written, so reordering them changes what a
        // given seed produces.
        _pool[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.Pick(_rng),
            Age = 0f,
            Lifetime = MathF.Max(0.01f, StartLifetime.Pick(_rng)),
            StartSize = StartSize.Pick(_rng),
            Color = color,
            Rotation = (float)_rng.NextDouble() * 360f,
            Spin = StartSpin.Pick(_rng),
        };
    }

    private (Vector3 pos, Vector3 dir) ShapePoint()
    {
        switch (Shape)
        {
            case ParticleShape.Point:
                return (Vector3.Zero, RandomDirection());
            case ParticleShape.Sphere:
            {
                var d = RandomDirection();
                // The distance is drawn evenly along the radius, so particles gather towards the
                // centre rather than filling the volume evenly.
                return (d * ShapeRadius * (float)_rng.NextDouble(), d);
            }
            case ParticleShape.Hemisphere:
            {
                var d = RandomDirection();
                // Folding the lower half upwards keeps the directions evenly spread over the dome.
                d.Y = MathF.Abs(d.Y);
                return (d * ShapeRadius * (float)_rng.NextDouble(), d);
            }
            case ParticleShape.Circle:
            {
                float a = (float)_rng.NextDouble() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                return (d * ShapeRadius * (float)_rng.NextDouble(), d);
            }
            case ParticleShape.Cone:
            {
                float a = (float)_rng.NextDouble() * MathF.Tau;
                // The square root spreads points evenly over the disc: a quarter of the draws fall
                // within half the radius, matching its share of the area.
                float r = MathF.Sqrt((float)_rng.NextDouble());
                float spread = MathF.Tan(ConeAngle * Mathf.Deg2Rad);
                var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * r;
                // The tilt grows with distance from the axis: straight up at the centre, the full
                // ConeAngle at the rim.
                return (radial * ShapeRadius, Vector3.Normalize(Vector3.UnitY + radial * spread));
            }
            default:
            {
                var p = new Vector3((float)_rng.NextDouble() - 0.5f, (float)_rng.NextDouble() - 0.5f, (float)_rng.NextDouble() - 0.5f) * BoxSize;
                return (p, Vector3.UnitY);
            }
        }
    }

    private Vector3 RandomDirection()
    {
        // An even height plus an even angle gives directions spread evenly over the sphere,
        // without crowding at the poles.
        float z = (float)_rng.NextDouble() * 2f - 1f;
        float a = (float)_rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p)
    {
        float t = p.NormalizedAge;
        // With the default EndSizeMultiplier of 0.2, a particle at half its life has 0.6 of its
        // start size.
        float k = SizeOverLifetime?.Evaluate(t) ?? Mathf.LerpUnclamped(1f, EndSizeMultiplier, t);
        return p.StartSize * k;
    }

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.NormalizedAge;
        var c = EndColor is { } end ? Color.Lerp(p.Color, end, t) : p.Color;
        // Alpha is untouched until 60 percent of life, then falls linearly to zero: at 0.8 half of
        // it is left.
        if (FadeOut && t > 0.6f) c = c.WithAlpha(c.A * (1f - (t - 0.6f) / 0.4f));
        return c;
    }

    /// <summary>Position of a particle in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);
}

/// <summary>Ready-made looks for particle systems (applied to a fresh system; templates build on them).</summary>
public static class ParticlePresets
{
    /// <summary>A one-shot burst of soft dots: pops, hits, pick-ups.</summary>
    public static ParticleSystem Burst(ParticleSystem ps, Color color, int count = 18)
    {
        ps.Looping = false;
        // Limits only how long the system counts as playing; the particles live on for their own
        // lifetimes.
        ps.Duration = 0.1f;
        ps.StartColor = color;
        ps.StartColor2 = Color.Lerp(color, Color.White, 0.5f);
        ps.StartSpeed = new(1.5f, 3.5f);
        ps.StartLifetime = new(0.35f, 0.7f);
        ps.StartSize = new(0.1f, 0.2f);
        ps.GravityModifier = 0.4f;
        ps.Drag = 2f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.AddBurst(0f, count);
        return ps;
    }

    /// <summary>Confetti: tumbling coloured cubes shot upwards.</summary>
    public static ParticleSystem Confetti(ParticleSystem ps, int count = 60)
    {
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.StartColor = Color.Hex("#FF4D6D");
        ps.StartColor2 = Color.Hex("#4CC3FF");
        ps.StartSpeed = new(4f, 8f);
        ps.StartLifetime = new(1.2f, 2f);
        ps.StartSize = new(0.08f, 0.14f);
        ps.StartSpin = new(-360f, 360f);
        ps.GravityModifier = 0.8f;
        ps.Drag = 1f;
        // Keeps the cubes at full size, so they vanish by fading alone.
        ps.EndSizeMultiplier = 1f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35f;
        ps.AddBurst(0f, count);
        return ps;
    }

    /// <summary>A looping glitter around a point (something special, rewards).</summary>
    public static ParticleSystem Sparkle(ParticleSystem ps, Color color)
    {
        ps.Looping = true;
        ps.Duration = 1f;
        // With lifetimes averaging 0.7 seconds, about eight particles are alive at a time.
        ps.EmissionRate = 12f;
        ps.StartColor = color;
        ps.StartColor2 = Color.White;
        ps.StartSpeed = new(0.1f, 0.4f);
        ps.StartLifetime = new(0.5f, 0.9f);
        ps.StartSize = new(0.06f, 0.14f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.45f;
        ps.EndSizeMultiplier = 0f;
        return ps;
    }

    /// <summary>A puff of smoke and sparks (explosions, things breaking).</summary>
    public static ParticleSystem Explosion(ParticleSystem ps, int count = 40)
    {
        // Must come first, because the lines below override the second colour, speed, size and
        // shape that Burst sets.
        Burst(ps, Color.Hex("#FFB347"), count);
        ps.StartColor2 = Color.Hex("#FF4D4D");
        ps.EndColor = Color.Hex("#6B6B6B");
        ps.StartSpeed = new(2f, 6f);
        ps.StartSize = new(0.2f, 0.4f);
        // Above 1, so the puffs grow while they fade: 1.3 times the start size at half life.
        ps.EndSizeMultiplier = 1.6f;
        ps.Shape = ParticleShape.Sphere;
        return ps;
    }
}
