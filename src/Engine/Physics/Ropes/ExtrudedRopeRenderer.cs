using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// The cross-section a rope is extruded with: points around the rope's axis in the plane across it (x along the
/// particle frame's normal, y along its binormal), counter-clockwise, about a unit from the axis. Sections are
/// registered by name, as resources the game ships: the registry is host-wide (content, kept across scene loads like
/// materials and templates) and a new host clears it.
/// </summary>
public sealed class RopeSection
{
    private static readonly Dictionary<string, RopeSection> Registry = new(StringComparer.Ordinal);

    static RopeSection()
    {
        GameHost.Resetting += Registry.Clear;
    }

    public RopeSection(string name, Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a rope section needs three points at least", nameof(points));
        Name = name;
        Points = points;
    }

    public string Name { get; }
    public Vector2[] Points { get; }
    public int Sides => Points.Length;

    /// <summary>A regular polygon of <paramref name="sides"/> corners on the unit circle.</summary>
    public static RopeSection Circle(string name, int sides)
    {
        var points = new Vector2[Math.Max(3, sides)];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return new RopeSection(name, points);
    }

    public static RopeSection Register(RopeSection section)
    {
        Registry[section.Name] = section;
        return section;
    }

    /// <summary>The section registered under the name, or null (logged).</summary>
    public static RopeSection? Load(string name)
    {
        if (Registry.TryGetValue(name, out var s)) return s;
        Log.Warning($"[RESOURCES] No rope section '{name}'.");
        return null;
    }
}

/// <summary>
/// Draws the rope of its object as a tube: the section swept along the particles, its size the particles'
/// thickness times <see cref="ThicknessScale"/>, in the material of slot 0. Holds data only; the backend asks it
/// for the tube's vertices and triangles (<see cref="WriteVertices"/>, <see cref="WriteIndices"/>) into buffers of
/// its own, so drawing makes no garbage. UV runs around the section (x) and along the rope (y), times
/// <see cref="UvScale"/>; the backend shades a braid from it.
/// </summary>
public sealed class ExtrudedRopeRenderer : Renderer
{
    public ExtrudedRopeRenderer() => CastShadows = false;

    public Rope? Rope { get; set; }
    public RopeSection? Section { get; set; }
    public float ThicknessScale { get; set; } = 1f;
    public Vector2 UvScale { get; set; } = Vector2.One;

    /// <summary>The section's radius at thickness 1 and scale 1 (world units).</summary>
    public float Radius { get; set; } = 0.1f;

    private Rope? Source => Rope.IsAlive() ? Rope : null;

    /// <summary>Rings of the tube (one per particle).</summary>
    public int RingCount => Source?.ParticleCount ?? 0;

    public int VertexCount => Section == null ? 0 : RingCount * (Section.Sides + 1);

    /// <summary>Index count with every element drawn (the most <see cref="WriteIndices"/> writes).</summary>
    public int MaxIndexCount => Section == null || RingCount < 2 ? 0 : (RingCount - 1) * Section.Sides * 6;

    /// <summary>Changes when the triangles change (a tear, a new blueprint): the backend rewrites its indices then.</summary>
    public int TopologyVersion => (Source?.TopologyVersion ?? 0) * 31 + (Section?.Sides ?? 0);

    public override Bounds Bounds => Source?.ParticleBounds(Radius * ThicknessScale) ?? base.Bounds;

    /// <summary>
    /// World positions, normals and braid shades (0..1) of the tube's vertices: ring by ring, each ring the section's
    /// points and the first again (where the braid's u wraps). Returns the vertex count written.
    /// </summary>
    public int WriteVertices(Span<Vector3> positions, Span<Vector3> normals, Span<float> shade)
    {
        var rope = Source;
        var section = Section;
        if (rope == null || section == null) return 0;
        var p = rope.Positions;
        int rings = p.Length, sides = section.Sides, per = sides + 1;
        if (rings < 2 || positions.Length < rings * per || normals.Length < rings * per || shade.Length < rings * per) return 0;
        var thickness = rope.Blueprint?.Thicknesses;
        float length = 0f;
        for (int i = 1; i < rings; i++) length += Vector3.Distance(p[i - 1], p[i]);
        float along = 0f;
        // a frame carried along the rope (parallel transport), so the tube does not twist
        var tangent = Tangent(p, 0);
        var normal = Perpendicular(tangent);
        for (int i = 0; i < rings; i++)
        {
            if (i > 0)
            {
                along += Vector3.Distance(p[i - 1], p[i]);
                var t = Tangent(p, i);
                var projected = normal - t * Vector3.Dot(normal, t);
                normal = projected.LengthSquared() > 1e-10f ? Vector3.Normalize(projected) : Perpendicular(t);
                tangent = t;
            }
            var binormal = Vector3.Cross(normal, tangent);
            float r = Radius * ThicknessScale * (thickness != null && i < thickness.Length ? thickness[i] : 1f);
            float v = length <= 1e-6f ? 0f : along / length * UvScale.Y;
            for (int s = 0; s <= sides; s++)
            {
                var q = section.Points[s % sides];
                var dir = normal * q.X + binormal * q.Y;
                int k = i * per + s;
                positions[k] = p[i] + dir * r;
                normals[k] = dir.NormalizedOrZero();
                float u = s / (float)sides * UvScale.X;
                float f = u + v;
                shade[k] = 0.5f + 0.5f * MathF.Cos((f - MathF.Floor(f)) * MathF.Tau);
            }
        }
        return rings * per;
    }

    /// <summary>The tube's triangles, leaving out torn elements; returns the index count written.</summary>
    public int WriteIndices(Span<ushort> indices)
    {
        var rope = Source;
        var section = Section;
        if (rope == null || section == null) return 0;
        int rings = rope.ParticleCount, sides = section.Sides, per = sides + 1;
        if (rings < 2 || rings * per > ushort.MaxValue) return 0;
        int k = 0;
        for (int e = 0; e < rings - 1; e++)
        {
            if (rope.IsTorn(e)) continue;
            if (k + sides * 6 > indices.Length) break;
            int a0 = e * per, b0 = (e + 1) * per;
            for (int s = 0; s < sides; s++)
            {
                // wound like the engine's own tubes (Primitives.Cylinder): around the section, then along
                ushort a = (ushort)(a0 + s), b = (ushort)(a0 + s + 1), c = (ushort)(b0 + s + 1), d = (ushort)(b0 + s);
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
            }
        }
        return k;
    }

    private static Vector3 Tangent(ReadOnlySpan<Vector3> p, int i)
    {
        var d = p[Math.Min(p.Length - 1, i + 1)] - p[Math.Max(0, i - 1)];
        return d.LengthSquared() <= 1e-12f ? Vector3.UnitX : Vector3.Normalize(d);
    }

    private static Vector3 Perpendicular(Vector3 t)
    {
        var up = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(up - t * Vector3.Dot(up, t));
    }
}
