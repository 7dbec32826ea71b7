using System.Numerics;

namespace Skelvane.Engine;

/// <summary>Axis-aligned box by centre and half size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box around this box after a transform.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }
}

/// <summary>
/// Triangles with positions and normals. Front faces are wound so that they appear counter-clockwise on
/// screen through the engine's cameras (the backend culls back faces).
/// </summary>
public sealed class MeshGeometry
{
    private static int _nextId;

    public MeshGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Bounds = positions.Length == 0 ? default : Bounds.FromMinMax(min, max);
    }

    /// <summary>Process-wide identity, so a backend can cache its upload.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    public Bounds Bounds { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>Collects vertices and triangles; fixes each triangle's winding from its vertex normals.</summary>
public sealed class GeometryBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<ushort> _idx = new();

    public int VertexCount => _pos.Count;

    public int Vertex(Vector3 p, Vector3 n)
    {
        if (_pos.Count >= ushort.MaxValue) throw new InvalidOperationException("a mesh part may hold at most 65535 vertices");
        _pos.Add(p);
        _nrm.Add(n);
        return _pos.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = _pos[a];
        var cross = Vector3.Cross(_pos[b] - pa, _pos[c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        // seen through a left-handed camera, the screen order is counter-clockwise when the cross product points inward
        if (Vector3.Dot(cross, _nrm[a] + _nrm[b] + _nrm[c]) > 0f) (b, c) = (c, b);
        _idx.Add((ushort)a); _idx.Add((ushort)b); _idx.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Appends another geometry moved by <paramref name="m"/>.</summary>
    public void Append(MeshGeometry g, in Matrix4x4 m)
    {
        int start = _pos.Count;
        bool flip = m.GetDeterminant() < 0f;
        for (int i = 0; i < g.Positions.Length; i++)
        {
            var n = Vector3.TransformNormal(g.Normals[i], m);
            Vertex(Vector3.Transform(g.Positions[i], m), n.NormalizedOrZero());
        }
        var idx = g.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // keep the original order (already correct) unless the transform mirrors it
            int a = start + idx[i], b = start + idx[i + 1], c = start + idx[i + 2];
            if (flip) (b, c) = (c, b);
            _idx.Add((ushort)a); _idx.Add((ushort)b); _idx.Add((ushort)c);
        }
    }

    public MeshGeometry Build() => new(_pos.ToArray(), _nrm.ToArray(), _idx.ToArray());
}

/// <summary>Unit-sized primitive shapes, centred on the origin unless said otherwise. Built once and shared for the whole run.</summary>
public static class Primitives
{
    private static readonly BuiltOnce<MeshGeometry> Built = new();

    private static MeshGeometry Cached(string key, Func<MeshGeometry> make) => Built.Get(key, make);

    /// <summary>A box of size 1.</summary>
    public static MeshGeometry Box() => Cached("box", () =>
    {
        var b = new GeometryBuilder();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                b.Quad(b.Vertex(c - u - v, n), b.Vertex(c + u - v, n), b.Vertex(c + u + v, n), b.Vertex(c - u + v, n));
            }
        return b.Build();
    });

    /// <summary>A box with rounded edges and corners, of the given size and corner radius.</summary>
    public static MeshGeometry RoundedBox(Vector3 size, float radius, int segments = 0)
    {
        // small roundings need few steps; keeps the triangle count down on software GL
        if (segments <= 0) segments = radius < 0.03f ? 1 : radius < 0.09f ? 2 : 3;
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f));
        if (radius <= 1e-4f) return Box();
        var key = FormattableString.Invariant($"rbox:{size.X:0.###},{size.Y:0.###},{size.Z:0.###},{radius:0.###},{segments}");
        return Cached(key, () => BuildRoundedBox(size * 0.5f, radius, Math.Max(1, segments)));
    }

    private static MeshGeometry BuildRoundedBox(Vector3 half, float r, int seg)
    {
        var inner = half - new Vector3(r);
        var b = new GeometryBuilder();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                var us = Samples(Comp(inner, ua), r, seg);
                var vs = Samples(Comp(inner, va), r, seg);
                int cols = us.Length, rows = vs.Length;
                int start = b.VertexCount;
                for (int j = 0; j < rows; j++)
                    for (int i = 0; i < cols; i++)
                    {
                        var p = Axis(axis) * (sign * (Comp(inner, axis) + r)) + Axis(ua) * us[i] + Axis(va) * vs[j];
                        var clamped = Vector3.Clamp(p, -inner, inner);
                        var d = p - clamped;
                        var n = d.LengthSquared() < 1e-12f ? Axis(axis) * sign : Vector3.Normalize(d);
                        b.Vertex(clamped + n * r, n);
                    }
                for (int j = 0; j < rows - 1; j++)
                    for (int i = 0; i < cols - 1; i++)
                    {
                        int a = start + j * cols + i;
                        b.Quad(a, a + 1, a + cols + 1, a + cols);
                    }
            }
        return b.Build();
    }

    // coordinates across one face: the rounded band on each side, evenly in angle, and the flat middle
    private static float[] Samples(float inner, float r, int seg)
    {
        var list = new List<float>(seg * 2 + 2);
        for (int k = 0; k <= seg; k++)
        {
            float a = MathF.PI / 2f * (1f - k / (float)seg);
            list.Add(-inner - r * MathF.Sin(a) * 1.0001f);
        }
        for (int k = 0; k <= seg; k++)
        {
            float a = MathF.PI / 2f * (k / (float)seg);
            list.Add(inner + r * MathF.Sin(a) * 1.0001f);
        }
        return list.ToArray();
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y; one standing on something needs no <paramref name="bottom"/>.</summary>
    public static MeshGeometry Cylinder(int segments = 18, bool bottom = true) => Cached($"cyl:{segments},{bottom}", () =>
    {
        var b = new GeometryBuilder();
        AddTube(b, 0.5f, -0.5f, 0.5f, segments, bottom, true);
        return b.Build();
    });

    /// <summary>A flat disc of diameter 1 at y 0, facing up.</summary>
    public static MeshGeometry Disc(int segments = 18) => Cached($"disc:{segments}", () =>
    {
        var b = new GeometryBuilder();
        AddDisc(b, 0.5f, 0f, 1f, segments);
        return b.Build();
    });

    /// <summary>
    /// A box standing on its bottom, of the given size: its upright edges rounded by <paramref name="radius"/> in
    /// <paramref name="cornerSegments"/> steps, its top edge (and with <paramref name="roundBottom"/> its bottom
    /// edge) by the same radius in <paramref name="bevelSegments"/> steps. It has no bottom face, which nothing
    /// ever sees: a rounded box of a few hundred triangles in a few dozen.
    /// </summary>
    public static MeshGeometry RoundedSlab(Vector3 size, float radius, int cornerSegments = 3, int bevelSegments = 2, bool roundBottom = false)
    {
        var key = FormattableString.Invariant($"slab:{size.X:0.####},{size.Y:0.####},{size.Z:0.####},{radius:0.####},{cornerSegments},{bevelSegments},{roundBottom}");
        return Cached(key, () => BuildRoundedSlab(size * 0.5f, radius, Math.Max(1, cornerSegments), Math.Max(1, bevelSegments), roundBottom));
    }

    private static MeshGeometry BuildRoundedSlab(Vector3 half, float r, int k, int bevel, bool roundBottom)
    {
        r = MathF.Max(0f, MathF.Min(r, MathF.Min(MathF.Min(half.X, half.Z), roundBottom ? half.Y : half.Y * 2f)));
        float cx = half.X - r, cz = half.Z - r, top = half.Y, bottom = -half.Y;
        // the profile from the middle of the top face down the side: (reach out from the inner box, height, normal's lean)
        var profile = new List<(float rho, float y, float theta)>();
        for (int j = 0; j <= bevel; j++)
        {
            float t = MathF.PI / 2f * j / bevel;
            profile.Add((r * MathF.Sin(t), top - r + r * MathF.Cos(t), t));
        }
        if (roundBottom)
            for (int j = 1; j <= bevel; j++)
            {
                float t = MathF.PI / 2f + MathF.PI / 2f * j / bevel;
                profile.Add((r * MathF.Sin(t), bottom + r + r * MathF.Cos(t), t));
            }
        else profile.Add((r, bottom, MathF.PI / 2f));

        var b = new GeometryBuilder();
        int ring = 4 * (k + 1);
        for (int j = 0; j < profile.Count; j++)
        {
            var (rho, y, t) = profile[j];
            for (int c = 0; c < 4; c++)
            {
                float sx = c == 0 || c == 3 ? 1f : -1f, sz = c < 2 ? 1f : -1f;
                for (int i = 0; i <= k; i++)
                {
                    float a = MathF.PI / 2f * (c + i / (float)k);
                    var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    var n = dir * MathF.Sin(t) + Vector3.UnitY * MathF.Cos(t);
                    b.Vertex(new Vector3(sx * cx, y, sz * cz) + dir * rho, n.NormalizedOrZero());
                }
            }
        }
        // the top: a fan over the first ring
        int centre = b.Vertex(new Vector3(0f, top, 0f), Vector3.UnitY);
        for (int i = 0; i < ring; i++) b.Triangle(centre, i, (i + 1) % ring);
        for (int j = 0; j < profile.Count - 1; j++)
            for (int i = 0; i < ring; i++)
            {
                int a = j * ring + i, n = j * ring + (i + 1) % ring;
                b.Quad(a, n, n + ring, a + ring);
            }
        return b.Build();
    }

    /// <summary>A cone of base diameter 1 and height 1 along y (tip up).</summary>
    public static MeshGeometry Cone(int segments = 24) => Cached($"cone:{segments}", () =>
    {
        var b = new GeometryBuilder();
        float slope = 0.5f; // radius / height
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            var nm = Vector3.Normalize(n0 + n1);
            b.Triangle(b.Vertex(d0 * 0.5f - Vector3.UnitY * 0.5f, n0), b.Vertex(d1 * 0.5f - Vector3.UnitY * 0.5f, n1), b.Vertex(Vector3.UnitY * 0.5f, nm));
            b.Triangle(b.Vertex(-Vector3.UnitY * 0.5f, -Vector3.UnitY), b.Vertex(d0 * 0.5f - Vector3.UnitY * 0.5f, -Vector3.UnitY), b.Vertex(d1 * 0.5f - Vector3.UnitY * 0.5f, -Vector3.UnitY));
        }
        return b.Build();
    });

    private static void AddTube(GeometryBuilder b, float radius, float y0, float y1, int segments, bool capBottom, bool capTop)
    {
        int ring = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(d * radius + Vector3.UnitY * y0, d);
            b.Vertex(d * radius + Vector3.UnitY * y1, d);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = ring + i * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        if (capBottom) AddDisc(b, radius, y0, -1f, segments);
        if (capTop) AddDisc(b, radius, y1, 1f, segments);
    }

    private static void AddDisc(GeometryBuilder b, float radius, float y, float up, int segments)
    {
        var n = Vector3.UnitY * up;
        int c = b.Vertex(Vector3.UnitY * y, n);
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            b.Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
        }
        for (int i = 0; i < segments; i++) b.Triangle(c, first + i, first + i + 1);
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static MeshGeometry Sphere(int rings = 8, int segments = 14) => Cached($"sph:{rings},{segments}", () =>
    {
        var b = new GeometryBuilder();
        AddSphereBand(b, 0.5f, 0f, 0f, -MathF.PI / 2f, MathF.PI / 2f, rings, segments);
        return b.Build();
    });

    /// <summary>A capsule of diameter 1 and total height 2 along y; <paramref name="rings"/> steps round each end.</summary>
    public static MeshGeometry Capsule(int segments = 14, int rings = 4) => Cached($"cap:{segments},{rings}", () =>
    {
        var b = new GeometryBuilder();
        AddSphereBand(b, 0.5f, -0.5f, -0.5f, -MathF.PI / 2f, 0f, rings, segments);
        AddTube(b, 0.5f, -0.5f, 0.5f, segments, false, false);
        AddSphereBand(b, 0.5f, 0.5f, 0.5f, 0f, MathF.PI / 2f, rings, segments);
        return b.Build();
    });

    /// <summary>The upper half of a sphere of diameter 1, open at y 0: a bump on something that hides its lower half.</summary>
    public static MeshGeometry Dome(int rings = 4, int segments = 14) => Cached($"dome:{rings},{segments}", () =>
    {
        var b = new GeometryBuilder();
        AddSphereBand(b, 0.5f, 0f, 0f, 0f, MathF.PI / 2f, rings, segments);
        return b.Build();
    });

    private static void AddSphereBand(GeometryBuilder b, float r, float yLow, float yHigh, float lat0, float lat1, int rings, int segments)
    {
        int start = b.VertexCount;
        for (int j = 0; j <= rings; j++)
        {
            float lat = lat0 + (lat1 - lat0) * j / rings;
            float cy = lat < 0 ? yLow : yHigh;
            for (int i = 0; i <= segments; i++)
            {
                float lon = i * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                b.Vertex(n * r + Vector3.UnitY * cy, n);
            }
        }
        int cols = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * cols + i;
                b.Quad(a, a + 1, a + cols + 1, a + cols);
            }
    }

    /// <summary>A flat square of size 1 in x and z, facing up.</summary>
    public static MeshGeometry Plane() => Cached("plane", () =>
    {
        var b = new GeometryBuilder();
        var n = Vector3.UnitY;
        b.Quad(b.Vertex(new(-0.5f, 0, -0.5f), n), b.Vertex(new(0.5f, 0, -0.5f), n), b.Vertex(new(0.5f, 0, 0.5f), n), b.Vertex(new(-0.5f, 0, 0.5f), n));
        return b.Build();
    });

    /// <summary>A flat square of size 1 in x and y, facing −z (towards a camera that looks along +z).</summary>
    public static MeshGeometry Quad() => Cached("quad", () =>
    {
        var b = new GeometryBuilder();
        var n = -Vector3.UnitZ;
        b.Quad(b.Vertex(new(-0.5f, -0.5f, 0), n), b.Vertex(new(0.5f, -0.5f, 0), n), b.Vertex(new(0.5f, 0.5f, 0), n), b.Vertex(new(-0.5f, 0.5f, 0), n));
        return b.Build();
    });

    /// <summary>
    /// A ring (torus) lying in x/z with the given major radius and tube radius; with <paramref name="upperHalf"/> only
    /// the tube's upper half (a rim lying on something), its <paramref name="sides"/> steps spread over that half.
    /// </summary>
    public static MeshGeometry Torus(float radius, float tube, int segments = 18, int sides = 6, bool upperHalf = false)
    {
        var key = FormattableString.Invariant($"torus:{radius:0.###},{tube:0.###},{segments},{sides},{upperHalf}");
        return Cached(key, () =>
        {
            var b = new GeometryBuilder();
            for (int i = 0; i <= segments; i++)
            {
                float u = i * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
                for (int j = 0; j <= sides; j++)
                {
                    float v = j * (upperHalf ? MathF.PI : MathF.Tau) / sides;
                    var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                    b.Vertex(dir * radius + n * tube, n);
                }
            }
            int cols = sides + 1;
            for (int i = 0; i < segments; i++)
                for (int j = 0; j < sides; j++)
                {
                    int a = i * cols + j;
                    b.Quad(a, a + 1, a + cols + 1, a + cols);
                }
            return b.Build();
        });
    }

    /// <summary>
    /// A flat prism of a closed outline in x/z that winds around the origin, <paramref name="thickness"/> high and
    /// centred on y 0. A <paramref name="dome"/> above 0 lifts the top's centre by that share of the thickness and
    /// leans the top's normals outward, so light rolls over it.
    /// </summary>
    public static MeshGeometry Extrusion(ReadOnlySpan<Vector2> outline, float thickness, float dome = 0f)
    {
        var g = new GeometryBuilder();
        int n = outline.Length;
        float top = thickness / 2f, bottom = -thickness / 2f;
        int apex = g.Vertex(new Vector3(0, top + thickness * dome, 0), Vector3.UnitY);
        int low = g.Vertex(new Vector3(0, bottom, 0), -Vector3.UnitY);
        Vector3 TopNormal(Vector3 p) => dome > 0f ? Vector3.Normalize(new Vector3(p.X, 1.2f, p.Z)) : Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(outline[i].X, 0, outline[i].Y);
            var q = new Vector3(outline[(i + 1) % n].X, 0, outline[(i + 1) % n].Y);
            int a = g.Vertex(p with { Y = top }, TopNormal(p));
            int c = g.Vertex(q with { Y = top }, TopNormal(q));
            g.Triangle(apex, a, c);
            int d = g.Vertex(p with { Y = bottom }, -Vector3.UnitY);
            int e = g.Vertex(q with { Y = bottom }, -Vector3.UnitY);
            g.Triangle(low, d, e);
            var side = Vector3.Normalize(Vector3.Cross(q - p, Vector3.UnitY));
            if (Vector3.Dot(side, (p + q) * 0.5f) < 0) side = -side;
            int s0 = g.Vertex(p with { Y = top }, side), s1 = g.Vertex(q with { Y = top }, side);
            int s2 = g.Vertex(q with { Y = bottom }, side), s3 = g.Vertex(p with { Y = bottom }, side);
            g.Quad(s0, s1, s2, s3);
        }
        return g.Build();
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
    private static float Comp(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
