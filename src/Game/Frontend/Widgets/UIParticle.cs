using System.Collections;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Frontend;

/// <summary>
/// A pooled emitter of UI particles (glows around menu items): <see cref="Init"/> builds a pool of
/// <see cref="count"/> particles in a colour and bursts; each burst asks for <see cref="count"/> particles over
/// <see cref="maxRandomDelay"/> seconds of real time, and a particle that finds the pool empty is skipped (a burst
/// never grows the pool). Particles start on the emitter's circle or square (its outline or its area), travel away
/// from its centre or along <see cref="travelDirection"/>, may wobble sideways, and fade along
/// <see cref="alphaOverLifeTime"/> over their <see cref="lifetime"/> of game time.
/// </summary>
public sealed class UIParticle : Behaviour
{
    public enum Shape { Circle = 0, Square = 1 }
    public enum Emission { Edge = 0, Area = 1 }
    public enum TravelDir { AwayFromCenter = 0, TargetDirection = 1 }

    public bool loop;
    public float loopInterval = 1f;
    public RectTransform? objectToFollow;
    public AnimationCurve alphaOverLifeTime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public Image? particlePrefab;
    public Image? glow;
    public int count = 10;
    public float speed = 200f;
    public float lifetime = 1f;
    public float maxRandomDelay = 0.2f;
    public Shape shape = Shape.Circle;
    public Emission emission = Emission.Edge;
    public TravelDir travelDir = TravelDir.AwayFromCenter;
    public Vector2 travelDirection;
    public Vector2 emitterSize = new(100f, 100f);
    public Vector2 particleScaleRange = new(50f, 100f);
    public Color color = Color.White;
    public readonly List<Image> pool = [];
    public RectTransform? rt;
    public bool wobble;
    public float wobbleAmplitude = 20f;
    public float wobbleFrequency = 2f;
    public float wobbleRandomPhaseRange = MathF.Tau;
    public float wobbleRandomAmpJitter = 0.3f;

    private Coroutine? _loop;

    // one flight record per pooled particle, with its delegates, so that emitting makes no garbage
    private readonly List<Flight> _flights = [];
    private Action? _emitOne;

    private sealed class Flight
    {
        public readonly UIParticle owner;
        public readonly Image image;
        public readonly Action<float> step;
        public readonly Action done;
        public Vector2 start, end, side;
        public float phase, amplitude;

        public Flight(UIParticle owner, Image image)
        {
            this.owner = owner;
            this.image = image;
            step = Step;
            done = () => { if (image.Exists()) image.GameObject.SetActive(false); };
        }

        private void Step(float t)
        {
            var at = start + (end - start) * t;
            if (owner.wobble) at += side * amplitude * MathF.Sin(phase + owner.wobbleFrequency * t * MathF.Tau);
            image.RectTransform.AnchoredPosition = at;
            image.Color = image.Color.WithAlpha(owner.alphaOverLifeTime.Evaluate(t));
        }
    }

    /// <summary>Builds the pool in the colour and starts emitting; a second call rebuilds the pool and keeps one repeating burst.</summary>
    public void Init(Color c)
    {
        color = c;
        GameObject.SetActive(true);
        rt = this.Rect();
        if (glow != null)
        {
            glow.Enabled = true;
            glow.Color = new Color(c.R + (1f - c.R) * 0.5f, c.G + (1f - c.G) * 0.5f, c.B + (1f - c.B) * 0.5f, c.A + (1f - c.A) * 0.5f);
        }
        ClearPool();
        for (int i = 0; i < count; i++)
        {
            pool.Add(MakeParticle(i));
            _flights.Add(new Flight(this, pool[i]));
        }
        Emit();
        if (_loop != null) StopCoroutine(_loop);
        _loop = loop ? StartCoroutine(Repeat()) : null;
    }

    /// <summary>One burst: <see cref="count"/> emissions, each after a random delay of real time.</summary>
    public void Emit()
    {
        _emitOne ??= EmitOne;
        for (int i = 0; i < count; i++)
            Tweens.DelayedCall(GameRandom.Range(0f, maxRandomDelay), _emitOne).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
    }

    /// <summary>Particles waiting in the pool.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var p in pool)
                if (p.Exists() && !p.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void Update()
    {
        if (objectToFollow != null && objectToFollow.Exists()) Transform.Position = objectToFollow.Transform.Position;
    }

    protected override void OnDestroy() => Tweens.Kill(this);

    private IEnumerator Repeat()
    {
        var wait = new WaitForSeconds(loopInterval);
        while (true)
        {
            yield return wait;
            Emit();
        }
    }

    private Image MakeParticle(int i)
    {
        var image = UI.Create<Image>("Particle " + i, this.Rect());
        image.Sprite = particlePrefab?.Sprite ?? Sprites.Icon("glow");
        image.RaycastTarget = false;
        float size = GameRandom.Range(particleScaleRange.X, particleScaleRange.Y);
        image.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        image.Color = color;
        image.GameObject.SetActive(false);
        return image;
    }

    private void ClearPool()
    {
        foreach (var p in pool)
        {
            if (!p.Exists()) continue;
            Tweens.Kill(p);
            Destroy(p.GameObject);
        }
        pool.Clear();
        _flights.Clear();
    }

    private void EmitOne()
    {
        Flight? flight = null;
        foreach (var f in _flights)
            if (f.image.Exists() && !f.image.GameObject.ActiveSelf) { flight = f; break; }
        if (flight == null) return;

        var start = StartOffset();
        var d = travelDir == TravelDir.TargetDirection ? travelDirection : start;
        d = d.LengthSquared() <= 1e-4f ? new Vector2(1f, 0f) : Vector2.Normalize(d);
        flight.start = start;
        flight.end = start + d * speed * lifetime;
        flight.side = new Vector2(-d.Y, d.X);
        flight.phase = GameRandom.Range(0f, wobbleRandomPhaseRange);
        flight.amplitude = wobbleAmplitude * (1f + GameRandom.Range(-wobbleRandomAmpJitter, wobbleRandomAmpJitter));

        var particle = flight.image;
        particle.Color = color.WithAlpha(alphaOverLifeTime.Evaluate(0f));
        particle.RectTransform.AnchoredPosition = start;
        particle.GameObject.SetActive(true);
        Tweens.Value(flight.step, 0f, 1f, lifetime).SetEase(Ease.Linear).SetTarget(particle).OnComplete(flight.done);
    }

    /// <summary>Where a particle starts, from the emitter's centre.</summary>
    private Vector2 StartOffset()
    {
        float hx = emitterSize.X / 2f, hy = emitterSize.Y / 2f;
        if (shape == Shape.Circle)
        {
            float theta = GameRandom.Range(0f, MathF.Tau);
            float r = emission == Emission.Edge ? 1f : GameRandom.Range(0f, 1f);
            return new Vector2(hx * MathF.Cos(theta) * r, hy * MathF.Sin(theta) * r);
        }
        float x = GameRandom.Range(-hx, hx), y = GameRandom.Range(-hy, hy);
        if (emission == Emission.Edge)
        {
            float u = GameRandom.Value, v = GameRandom.Value;
            if (u < 0.5f) x = v < 0.5f ? -hx : hx;
            else y = v < 0.5f ? -hy : hy;
        }
        return new Vector2(x, y);
    }
}
