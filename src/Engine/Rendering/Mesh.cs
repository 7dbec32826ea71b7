using System.Numerics;

namespace Skelvane.Engine;

/// <summary>One piece of a mesh: a geometry placed in mesh space and drawn with one material slot.</summary>
public readonly record struct MeshPart(MeshGeometry Geometry, Matrix4x4 Local, int Slot, string? Name = null);

/// <summary>
/// How a blend shape moves one part at full weight: scale and turn about <see cref="Pivot"/> (mesh space),
/// then move by <see cref="Offset"/>. At weight w each value is blended linearly from rest.
/// </summary>
public readonly record struct PartMotion(int Part, Vector3 Pivot, Vector3 Offset, Vector3 Euler, Vector3 Scale);

/// <summary>A named pose of a procedural mesh (a cap closing, a door opening); weight 0 is rest, 100 the full pose.</summary>
public sealed class BlendShape(string name, PartMotion[] motions)
{
    public string Name { get; } = name;
    public IReadOnlyList<PartMotion> Motions { get; } = motions;
}

/// <summary>
/// A procedural mesh: parts (shared geometries with their placement and material slot) and the blend shapes
/// that move them. Immutable once built, so one mesh serves many renderers.
/// </summary>
public sealed class Mesh
{
    private readonly MeshPart[] _parts;
    private readonly BlendShape[] _shapes;
    private readonly bool[] _animated;

    internal Mesh(string name, MeshPart[] parts, BlendShape[] shapes, int slotCount)
    {
        Name = name;
        _parts = parts;
        _shapes = shapes;
        SlotCount = Math.Max(1, slotCount);
        _animated = new bool[parts.Length];
        foreach (var s in shapes)
            foreach (var m in s.Motions)
                if (m.Part >= 0 && m.Part < parts.Length) _animated[m.Part] = true;
        Bounds b = default;
        for (int i = 0; i < parts.Length; i++)
        {
            var pb = parts[i].Geometry.Bounds.Transformed(parts[i].Local);
            b = i == 0 ? pb : b.Encapsulate(pb);
        }
        Bounds = b;
    }

    public string Name { get; }
    public IReadOnlyList<MeshPart> Parts => _parts;
    public int PartCount => _parts.Length;
    public IReadOnlyList<BlendShape> BlendShapes => _shapes;
    public int BlendShapeCount => _shapes.Length;

    /// <summary>Number of material slots the parts use.</summary>
    public int SlotCount { get; }

    /// <summary>Bounds at rest, in mesh space.</summary>
    public Bounds Bounds { get; }

    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _shapes.Length; i++)
            if (_shapes[i].Name == name) return i;
        return -1;
    }

    public bool IsPartAnimated(int part) => _animated[part];

    private Lazy<Mesh>? _coarse;

    /// <summary>A version with fewer triangles, drawn where the mesh looks small (<see cref="CoarseBelow"/>); none by default.</summary>
    public Mesh? Coarse => _coarse?.Value;

    /// <summary>The coarse version is drawn where one world unit covers less than this share of the view's height.</summary>
    public float CoarseBelow { get; private set; }

    /// <summary>
    /// Gives the mesh a coarse version for where it looks small. It must have the same parts, slots and blend shapes
    /// in the same order, so the same weights and materials pose and colour it.
    /// </summary>
    public Mesh WithCoarse(Mesh coarse, float below)
    {
        CheckCoarse(coarse);
        return WithCoarse(() => coarse, below);
    }

    /// <summary>As <see cref="WithCoarse(Mesh, float)"/>, the coarse version made the first time it is needed.</summary>
    public Mesh WithCoarse(Func<Mesh> make, float below)
    {
        _coarse = new Lazy<Mesh>(() => CheckCoarse(make()), LazyThreadSafetyMode.ExecutionAndPublication);
        CoarseBelow = below;
        return this;
    }

    private Mesh CheckCoarse(Mesh coarse)
    {
        if (coarse.PartCount != PartCount || coarse.SlotCount != SlotCount || coarse.BlendShapeCount != BlendShapeCount)
            throw new ArgumentException($"The coarse version of {Name} must have its parts, slots and blend shapes.", nameof(coarse));
        return coarse;
    }

    /// <summary>The version to draw at <paramref name="at"/> in <paramref name="view"/>: this one, or the coarse one where it looks small.</summary>
    public Mesh ForView(Camera? view, Vector3 at) =>
        _coarse != null && view != null && view.UnitShare(at) < CoarseBelow ? _coarse.Value : this;

    /// <summary>The part's placement in mesh space for blend weights in 0..100 (missing weights count as 0).</summary>
    public Matrix4x4 GetPartMatrix(int part, ReadOnlySpan<float> weights)
    {
        var m = _parts[part].Local;
        if (!_animated[part]) return m;
        for (int s = 0; s < _shapes.Length && s < weights.Length; s++)
        {
            float w = Mathf.Clamp01(weights[s] / 100f);
            if (w <= 0f) continue;
            var motions = _shapes[s].Motions;
            for (int k = 0; k < motions.Count; k++)
            {
                var mo = motions[k];
                if (mo.Part != part) continue;
                var scale = Vector3.Lerp(Vector3.One, mo.Scale, w);
                var rot = QuaternionExt.Euler(mo.Euler * w);
                m = m * Matrix4x4.CreateTranslation(-mo.Pivot) * Matrix4x4.CreateScale(scale)
                    * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(mo.Pivot + mo.Offset * w);
            }
        }
        return m;
    }

    public override string ToString() => $"Mesh({Name})";

    /// <summary>A mesh of one geometry in slot 0.</summary>
    public static Mesh FromGeometry(string name, MeshGeometry g) => new(name, [new MeshPart(g, Matrix4x4.Identity, 0)], [], 1);
}

/// <summary>
/// Builds a procedural mesh from primitives. Parts that no blend shape moves are merged per material slot
/// at <see cref="Build"/>, so a model of many pieces is still a few draws.
/// </summary>
public sealed class MeshBuilder(string name)
{
    private readonly List<MeshPart> _parts = new();
    private readonly List<(string name, List<PartMotion> motions)> _shapes = new();

    public int PartCount => _parts.Count;

    /// <summary>Adds a geometry placed by scale, Euler rotation and position; returns the part index.</summary>
    public int Add(MeshGeometry g, Vector3 position, Vector3 scale, int slot = 0, Vector3 euler = default, string? partName = null)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(QuaternionExt.Euler(euler)) * Matrix4x4.CreateTranslation(position);
        _parts.Add(new MeshPart(g, m, slot, partName));
        return _parts.Count - 1;
    }

    public int Box(Vector3 center, Vector3 size, int slot = 0, Vector3 euler = default) => Add(Primitives.Box(), center, size, slot, euler);

    /// <summary>A box with rounded edges; <paramref name="segments"/> steps round each edge (0: by the radius).</summary>
    public int RoundedBox(Vector3 center, Vector3 size, float radius, int slot = 0, Vector3 euler = default, int segments = 0) =>
        Add(Primitives.RoundedBox(size, radius, segments), center, Vector3.One, slot, euler);

    /// <summary>
    /// A box standing on its bottom with rounded upright and top edges and no bottom face
    /// (<see cref="Primitives.RoundedSlab"/>), centred on <paramref name="center"/>.
    /// </summary>
    public int Slab(Vector3 center, Vector3 size, float radius, int slot = 0, Vector3 euler = default, int cornerSegments = 3, int bevelSegments = 2) =>
        Add(Primitives.RoundedSlab(size, radius, cornerSegments, bevelSegments), center, Vector3.One, slot, euler);

    /// <summary>A cylinder standing on y: diameter and height; one standing on something needs no <paramref name="bottom"/>.</summary>
    public int Cylinder(Vector3 center, float diameter, float height, int slot = 0, Vector3 euler = default, int segments = 18, bool bottom = true) =>
        Add(Primitives.Cylinder(segments, bottom), center, new Vector3(diameter, height, diameter), slot, euler);

    public int Cone(Vector3 center, float diameter, float height, int slot = 0, Vector3 euler = default) =>
        Add(Primitives.Cone(), center, new Vector3(diameter, height, diameter), slot, euler);

    /// <summary>A sphere; small ones on screen want fewer <paramref name="rings"/> and <paramref name="segments"/>.</summary>
    public int Sphere(Vector3 center, float diameter, int slot = 0, int rings = 8, int segments = 14) =>
        Add(Primitives.Sphere(rings, segments), center, new Vector3(diameter), slot);

    public int Ellipsoid(Vector3 center, Vector3 size, int slot = 0, Vector3 euler = default, int rings = 8, int segments = 14) =>
        Add(Primitives.Sphere(rings, segments), center, size, slot, euler);

    /// <summary>A capsule along y: diameter and total height.</summary>
    public int Capsule(Vector3 center, float diameter, float height, int slot = 0, Vector3 euler = default, int segments = 14, int rings = 4)
    {
        // the unit capsule is 2 high with a diameter of 1; stretch only its middle by scaling the whole in y
        float h = MathF.Max(height, diameter);
        return Add(Primitives.Capsule(segments, rings), center, new Vector3(diameter, h / 2f, diameter), slot, euler);
    }

    public int Torus(Vector3 center, float radius, float tube, int slot = 0, Vector3 euler = default) =>
        Add(Primitives.Torus(radius, tube), center, Vector3.One, slot, euler);

    public int Plane(Vector3 center, Vector2 size, int slot = 0) => Add(Primitives.Plane(), center, new Vector3(size.X, 1, size.Y), slot);

    /// <summary>Starts a named blend shape; add motions to it with <see cref="Move"/>.</summary>
    public MeshBuilder BlendShape(string shapeName)
    {
        _shapes.Add((shapeName, new List<PartMotion>()));
        return this;
    }

    /// <summary>Adds a motion of a part to the blend shape started last.</summary>
    public MeshBuilder Move(int part, Vector3 offset = default, Vector3 euler = default, Vector3? scale = null, Vector3 pivot = default)
    {
        if (_shapes.Count == 0) throw new InvalidOperationException("start a blend shape first");
        _shapes[^1].motions.Add(new PartMotion(part, pivot, offset, euler, scale ?? Vector3.One));
        return this;
    }

    public Mesh Build()
    {
        var animated = new bool[_parts.Count];
        foreach (var s in _shapes)
            foreach (var m in s.motions) if (m.Part >= 0 && m.Part < animated.Length) animated[m.Part] = true;

        var parts = new List<MeshPart>();
        var remap = new int[_parts.Count];
        var merged = new SortedDictionary<int, GeometryBuilder>();
        int slotCount = 1;
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            slotCount = Math.Max(slotCount, p.Slot + 1);
            if (animated[i])
            {
                remap[i] = parts.Count;
                parts.Add(p);
            }
            else
            {
                remap[i] = -1;
                if (!merged.TryGetValue(p.Slot, out var gb)) merged[p.Slot] = gb = new GeometryBuilder();
                gb.Append(p.Geometry, p.Local);
            }
        }
        foreach (var (slot, gb) in merged)
            if (gb.VertexCount > 0) parts.Add(new MeshPart(gb.Build(), Matrix4x4.Identity, slot, "static"));

        var shapes = new BlendShape[_shapes.Count];
        for (int s = 0; s < _shapes.Count; s++)
        {
            var list = new List<PartMotion>();
            foreach (var m in _shapes[s].motions)
                if (m.Part >= 0 && m.Part < remap.Length && remap[m.Part] >= 0) list.Add(m with { Part = remap[m.Part] });
            shapes[s] = new BlendShape(_shapes[s].name, list.ToArray());
        }
        return new Mesh(name, parts.ToArray(), shapes, slotCount);
    }
}
