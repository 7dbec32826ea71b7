/*
 * Describes boxes, spheres and capsules in world space and answers ray, overlap and
 * point-containment queries on them. The factories Box, Sphere and Capsule fill a WorldShape with
 * its kind, dimensions and matching world box, and Geometry then picks a test by Kind. Box tests
 * work in the box's own axes, while a sphere is kept as a capsule whose segment has no length, so
 * both share the segment distance code. The tests keep no state between calls, and touching counts
 * as overlap. Min and Max are computed only in the factories, so a shape that moves has to be
 * built again rather than edited.
 */
using System.Numerics;

namespace Skelvane.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider's shape in world space, with its world box, recomputed when its transform moves.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which fields hold data: a box leaves Radius, P0 and P1 at zero, a sphere or capsule
    /// leaves Half at zero.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// The axes must also be perpendicular to one another, because ToLocal reads coordinates off
    /// them with plain dot products.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ; // box orientation, unit length
    public Vector3 Half;                // box half extents
    public float Radius;                // sphere and capsule
    public Vector3 P0, P1;              // capsule segment (equal for a capsule that is all caps)
    public Vector3 Min, Max;            // axis-aligned world box

    /// <summary>
    /// The world box reaches, along a world axis, the sum of the half extents weighted by how far
    /// their box axes lean that way. With half extents (1, 2, 1) turned 45° about z, the reach in x
    /// is 0.707 * 1 + 0.707 * 2 = 2.12. Negative half extents are made positive first, or Min could
    /// end up above Max.
    /// </summary>
    public static WorldShape Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = Vector3.Abs(half) };
        var e = new Vector3(
            MathF.Abs(ax.X) * s.Half.X + MathF.Abs(ay.X) * s.Half.Y + MathF.Abs(az.X) * s.Half.Z,
            MathF.Abs(ax.Y) * s.Half.X + MathF.Abs(ay.Y) * s.Half.Y + MathF.Abs(az.Y) * s.Half.Z,
            MathF.Abs(ax.Z) * s.Half.X + MathF.Abs(ay.Z) * s.Half.Y + MathF.Abs(az.Z) * s.Half.Z);
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    /// <summary>
    /// P0 and P1 both sit at the centre, which lets Overlap and ContainsPoint treat the sphere as a
    /// segment with a radius.
    /// </summary>
    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere, Center = center, Radius = radius, P0 = center, P1 = center,
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
            Min = center - new Vector3(radius), Max = center + new Vector3(radius),
        };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, Radius = radius, P0 = p0, P1 = p1,
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
            Min = Vector3.Min(p0, p1) - new Vector3(radius), Max = Vector3.Max(p0, p1) + new Vector3(radius),
        };
    }

    /// <summary>
    /// This compares world boxes only, so for turned or round shapes true means "maybe"; Overlap
    /// uses it to skip the exact test.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y && Min.Z <= o.Max.Z && o.Min.Z <= Max.Z;

    public readonly Bounds Bounds => Bounds.FromMinMax(Min, Max);

    /// <summary>Box-local coordinates of a world point.</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>
    /// Directions have no position, so the centre is not subtracted as it is in ToLocal.
    /// </summary>
    public readonly Vector3 ToLocalDirection(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 FromLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
}

/// <summary>Exact 3D tests between rays, boxes, spheres and capsules.</summary>
internal static class Geometry
{
    private const float Eps = 1e-6f;

    // ---- rays (direction of unit length) ----

    /// <summary>
    /// First point where the ray meets the shape within <paramref name="maxDistance"/>. A ray that starts
    /// inside the shape hits it at distance 0, with the normal against the ray.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        // The direction must have unit length, because RaySphere leaves the squared length out of
        // its quadratic. Read t and normal only when the result is true: a sphere beyond
        // maxDistance, for example, still leaves its distance in t.
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, origin, dir, maxDistance, out t, out normal);
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out t, out normal);
            default: return RayCapsule(s.P0, s.P1, s.Radius, origin, dir, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Clips the ray against the box's three pairs of faces and keeps the stretch [tMin, tMax] that
    /// lies between them all. For half extents of 1, a local origin of (-3, 0, 0) and direction +x,
    /// the x pair gives 2 and 4, so the hit is at t = 2 with normal -AxisX.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = -dir;
        var o = s.ToLocal(origin);
        var d = s.ToLocalDirection(dir);
        var h = s.Half;
        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of faces never crosses them, so it either misses
            // outright or is left unlimited by them; dividing by di would break down here.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s1 = -1f;
            // The ray runs against this axis and so enters through the positive face, which turns
            // the normal's sign round.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s1 = 1f;
            }
            // Only an entry ahead of the origin records a face. When the origin is inside, axis
            // stays -1 and the normal set at the start, against the ray, is kept.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s1;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        t = tMin;
        if (axis >= 0)
            normal = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }

    /// <summary>
    /// Solves the quadratic for the nearer crossing. With radius 1 at the origin and a ray from
    /// (-3, 0, 0) along +x, cc = 8, b = -3 and disc = 1, so t = 3 - 1 = 2.
    /// </summary>
    private static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = -dir;
        var m = origin - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return true; // inside
        float b = Vector3.Dot(m, dir);
        // The origin is outside by now, so a ray heading away from the centre cannot meet the
        // sphere.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        normal = Vector3.Normalize(origin + dir * t - c);
        return true;
    }

    private static bool RayCapsule(Vector3 p0, Vector3 p1, float r, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = -dir;
        // This check must come first: the code below looks only for entry points, and a ray
        // starting inside has none ahead of it.
        if (DistanceSqPointSegment(origin, p0, p1, out _) <= r * r) return true; // inside
        float best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        var axis = p1 - p0;
        float len = axis.Length();
        if (len > Eps)
        {
            var u = axis / len;
            // the ray against the infinite cylinder, in the plane across the axis
            var m = origin - p0;
            var dp = dir - u * Vector3.Dot(dir, u);
            var mp = m - u * Vector3.Dot(m, u);
            float a = Vector3.Dot(dp, dp), b = Vector3.Dot(mp, dp), c = Vector3.Dot(mp, mp) - r * r;
            // When a is close to zero the ray runs along the axis and can enter only through an
            // end sphere.
            if (a > 1e-12f)
            {
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    // A negative root can mean that the origin is inside the endless cylinder but
                    // past an end of the segment; the end spheres cover that case.
                    if (tc >= 0f)
                    {
                        var p = origin + dir * tc;
                        float along = Vector3.Dot(p - p0, u);
                        // Hits beyond either end belong to the endless cylinder, not to the
                        // capsule.
                        if (along >= 0f && along <= len)
                        {
                            best = tc;
                            bestNormal = Vector3.Normalize(p - (p0 + u * along));
                        }
                    }
                }
            }
        }
        // The end spheres are tested without a distance limit so that the nearest surface is
        // chosen first; maxDistance is applied once, afterwards.
        if (RaySphere(p0, r, origin, dir, float.PositiveInfinity, out float t0, out var n0) && t0 < best)
        {
            best = t0;
            bestNormal = n0;
        }
        if (RaySphere(p1, r, origin, dir, float.PositiveInfinity, out float t1, out var n1) && t1 < best)
        {
            best = t1;
            bestNormal = n1;
        }
        if (best > maxDistance) return false;
        t = best;
        normal = bestNormal;
        return true;
    }

    // ---- overlaps ----

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b);
            // A round shape meets the box when its segment comes within its radius of it.
            return SegmentBoxDistanceSq(b.P0, b.P1, a) <= b.Radius * b.Radius;
        }
        if (b.Kind == ShapeKind.Box) return SegmentBoxDistanceSq(a.P0, a.P1, b) <= a.Radius * a.Radius;
        float r = a.Radius + b.Radius;
        return DistanceSqSegmentSegment(a.P0, a.P1, b.P0, b.P1) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Tries 15 directions: three face normals of each box and the nine cross products of their
        // edges. One direction in which the centres lie further apart than both reaches together
        // proves a gap.
        Span<Vector3> ua = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ub = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ea = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> eb = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> rm = stackalloc float[9];
        Span<float> arm = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                rm[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                // Parallel edges have a cross product near zero, where both sides of the
                // comparison nearly vanish. The small addition keeps rounding from passing for a
                // gap there.
                arm[i * 3 + j] = MathF.Abs(rm[i * 3 + j]) + Eps;
            }
        var d = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];
        for (int i = 0; i < 3; i++)
        {
            float ra = ea[i], rb = eb[0] * arm[i * 3] + eb[1] * arm[i * 3 + 1] + eb[2] * arm[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * arm[j] + ea[1] * arm[3 + j] + ea[2] * arm[6 + j], rb = eb[j];
            // Takes the centre offset onto b's axis j through rm, since t holds it in a's axes.
            float tj = t[0] * rm[j] + t[1] * rm[3 + j] + t[2] * rm[6 + j];
            if (MathF.Abs(tj) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * arm[i2 * 3 + j] + ea[i2] * arm[i1 * 3 + j];
                float rb = eb[j1] * arm[i * 3 + j2] + eb[j2] * arm[i * 3 + j1];
                // The cross-product direction is not normalised; tv, ra and rb carry the same
                // scale, so the comparison still holds.
                float tv = t[i2] * rm[i1 * 3 + j] - t[i1] * rm[i2 * 3 + j];
                if (MathF.Abs(tv) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Squared distance from a point to a box (0 inside).</summary>
    public static float DistanceSqPointBox(Vector3 p, in WorldShape box)
    {
        var l = box.ToLocal(p);
        // Within the half extent an axis adds nothing. For half extents of 1 and the local point
        // (3, 0.5, 2) the parts are 2, 0 and 1, giving 5.
        float dx = MathF.Max(MathF.Abs(l.X) - box.Half.X, 0f);
        float dy = MathF.Max(MathF.Abs(l.Y) - box.Half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(l.Z) - box.Half.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>Squared distance from a segment to a box. The distance is convex along the segment, so a ternary search finds it.</summary>
    public static float SegmentBoxDistanceSq(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        float best = MathF.Min(DistanceSqPointBox(p0, box), DistanceSqPointBox(p1, box));
        // A sphere's zero-length segment ends here with the plain point distance.
        if ((p1 - p0).LengthSquared() < Eps * Eps || best == 0f) return best;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            float f1 = DistanceSqPointBox(Vector3.Lerp(p0, p1, m1), box);
            float f2 = DistanceSqPointBox(Vector3.Lerp(p0, p1, m2), box);
            // By convexity the third beyond the larger value can be dropped. Forty passes shrink
            // the range to (2/3)^40, about 9e-8 of the segment.
            if (f1 <= f2) hi = m2;
            else lo = m1;
            if (f1 == 0f || f2 == 0f) return 0f;
        }
        return MathF.Min(best, DistanceSqPointBox(Vector3.Lerp(p0, p1, (lo + hi) * 0.5f), box));
    }

    public static float DistanceSqPointSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // The clamp keeps the closest point on the segment: for p = (3, 4, 0) and a segment from
        // the origin to (2, 0, 0), 6 / 4 becomes 1 and the result is 1 + 16 = 17.
        t = len2 < Eps * Eps ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return (a + ab * t - p).LengthSquared();
    }

    /// <summary>Squared distance between two segments (closest points on both).</summary>
    public static float DistanceSqSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Here a and e are squared lengths, so a segment up to about 0.001 long is handled as a
        // point.
        if (a <= Eps && e <= Eps) return r.LengthSquared();
        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t is worked
                // out from it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer fits and is solved again
                // for that end point.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    /// <summary>Whether a world point lies in the shape.</summary>
    public static bool ContainsPoint(in WorldShape s, Vector3 p) => s.Kind switch
    {
        ShapeKind.Box => DistanceSqPointBox(p, s) <= 0f,
        _ => DistanceSqPointSegment(p, s.P0, s.P1, out _) <= s.Radius * s.Radius,
    };
}
