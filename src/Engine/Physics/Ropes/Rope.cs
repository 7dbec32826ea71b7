using System.Numerics;

namespace Skelvane.Engine;

/// <summary>Binds a particle group of a rope to a transform: while enabled, the group's particle sits on it.</summary>
public sealed class RopeAttachment
{
    internal RopeAttachment(string group, Transform? target, int particle)
    {
        Group = group;
        Target = target;
        Particle = particle;
    }

    public string Group { get; }
    public Transform? Target { get; set; }

    /// <summary>The particle the group names (-1: the blueprint has no such group; the attachment holds nothing).</summary>
    public int Particle { get; }

    /// <summary>Switched off, the rope lets go of the target and that end falls.</summary>
    public bool Enabled { get; set; } = true;
}

/// <summary>
/// A simulated rope: the particles of its blueprint in world space, moved by position-based Verlet steps under
/// gravity and damping and held together by a distance constraint on each structural element, whose length is the
/// element's rest length times <see cref="StretchingScale"/>. Attachments pin particle groups to transforms; a torn
/// element holds nothing. The rope moves only while it lies under an active <see cref="RopeSolver"/>, on the
/// physics step; it meets no colliders (only the solver's floor, when it has one).
/// </summary>
public sealed class Rope : Behaviour
{
    private static readonly SceneList<Rope> Active = new("Rope.All", 16);

    private RopeBlueprint? _blueprint;
    private Vector3[] _pos = [];
    private Vector3[] _prev = [];
    private float[] _invMass = [];
    private float[] _rest = [];
    private bool[] _torn = [];
    private readonly List<int> _pendingTears = new(2);
    private readonly List<RopeAttachment> _attachments = new(2);

    /// <summary>Ropes that are enabled on active objects, in the order they came.</summary>
    internal static List<Rope> All => Active.Items;

    /// <summary>The rest shape. Setting a generated blueprint places its particles where the rope's transform puts them now.</summary>
    public RopeBlueprint? Blueprint
    {
        get => _blueprint;
        set
        {
            _blueprint = value;
            if (value == null)
            {
                _pos = _prev = [];
                _invMass = _rest = [];
                _torn = [];
                return;
            }
            if (!value.IsGenerated) value.Generate();
            int n = value.ParticleCount;
            _pos = new Vector3[n];
            _prev = new Vector3[n];
            _invMass = (float[])value.InvMasses.Clone();
            _rest = (float[])value.RestLengths.Clone();
            _torn = new bool[value.ElementCount];
            _pendingTears.Clear();
            ResetParticles();
            TopologyVersion++;
        }
    }

    /// <summary>The elements' lengths as a share of their rest lengths: above 1 the rope sags, 0 pulls it in to its pins.</summary>
    public float StretchingScale { get; set; } = 1f;

    /// <summary>The unstretched length (the blueprint's, whatever the stretching).</summary>
    public float RestLength => _blueprint?.RestLength ?? 0f;

    public int ParticleCount => _pos.Length;
    public int ElementCount => _rest.Length;

    /// <summary>World positions of the particles as of the last step.</summary>
    public ReadOnlySpan<Vector3> Positions => _pos;

    public bool IsTorn(int element) => element >= 0 && element < _torn.Length && _torn[element];

    /// <summary>Bumped whenever the particles or the torn elements change (a renderer rebuilds its triangles).</summary>
    public int TopologyVersion { get; private set; }

    public IReadOnlyList<RopeAttachment> Attachments => _attachments;

    /// <summary>Binds the named particle group to a transform.</summary>
    public RopeAttachment AddAttachment(string group, Transform target)
    {
        var a = new RopeAttachment(group, target, _blueprint?.GroupParticle(group) ?? -1);
        _attachments.Add(a);
        return a;
    }

    /// <summary>Tears the element at its next <see cref="RebuildConstraints"/>: the rope falls in two there.</summary>
    public void Tear(int element)
    {
        if (element >= 0 && element < _torn.Length) _pendingTears.Add(element);
    }

    /// <summary>Takes the tears asked for since the last rebuild into the constraints.</summary>
    public void RebuildConstraints()
    {
        if (_pendingTears.Count == 0) return;
        foreach (int e in _pendingTears) _torn[e] = true;
        _pendingTears.Clear();
        TopologyVersion++;
    }

    /// <summary>The particles back at the blueprint's rest shape under the rope's transform, at rest.</summary>
    public void ResetParticles()
    {
        if (_blueprint == null) return;
        var m = Transform.LocalToWorldMatrix;
        var local = _blueprint.Positions;
        for (int i = 0; i < _pos.Length; i++) _pos[i] = _prev[i] = Vector3.Transform(local[i], m);
        Pin();
    }

    protected override void OnEnable() => Active.Items.Add(this);
    protected override void OnDisable() => Active.Items.Remove(this);

    /// <summary>One step of <paramref name="dt"/> seconds with the solver's settings.</summary>
    internal void Step(float dt, RopeSolver solver)
    {
        int n = _pos.Length;
        if (n == 0) return;
        var g = solver.Gravity * (dt * dt);
        float keep = 1f - Math.Clamp(solver.Damping, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            var p = _pos[i];
            if (_invMass[i] <= 0f)
            {
                _prev[i] = p;
                continue;
            }
            var v = (p - _prev[i]) * keep;
            _prev[i] = p;
            _pos[i] = p + v + g;
        }
        Pin();
        float scale = MathF.Max(0f, StretchingScale);
        int iterations = Math.Max(1, solver.Iterations);
        for (int it = 0; it < iterations; it++)
        {
            for (int e = 0; e < _rest.Length; e++)
            {
                if (_torn[e]) continue;
                int a = e, b = e + 1;
                float wa = Weight(a), wb = Weight(b);
                float w = wa + wb;
                if (w <= 0f) continue;
                var d = _pos[b] - _pos[a];
                float len = d.Length();
                if (len <= 1e-9f) continue;
                var push = d * ((len - _rest[e] * scale) / (len * w));
                _pos[a] += push * wa;
                _pos[b] -= push * wb;
            }
        }
        float floor = solver.FloorHeight;
        if (!float.IsNaN(floor))
            for (int i = 0; i < n; i++)
                if (_pos[i].Y < floor) _pos[i].Y = floor;
        Pin();
    }

    /// <summary>A pinned particle does not move under the constraints.</summary>
    private float Weight(int i)
    {
        foreach (var a in _attachments)
            if (a.Enabled && a.Particle == i && a.Target.IsAlive()) return 0f;
        return _invMass[i];
    }

    private void Pin()
    {
        foreach (var a in _attachments)
        {
            if (!a.Enabled || a.Particle < 0 || a.Particle >= _pos.Length || !a.Target.IsAlive()) continue;
            var p = a.Target!.Position;
            _pos[a.Particle] = p;
        }
    }

    /// <summary>The box around the particles.</summary>
    public Bounds ParticleBounds(float margin = 0f)
    {
        if (_pos.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
        Vector3 min = _pos[0], max = _pos[0];
        for (int i = 1; i < _pos.Length; i++)
        {
            min = Vector3.Min(min, _pos[i]);
            max = Vector3.Max(max, _pos[i]);
        }
        var m = new Vector3(margin);
        return Bounds.FromMinMax(min - m, max + m);
    }
}
