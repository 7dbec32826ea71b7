using System.Numerics;

namespace Skelvane.Engine;

/// <summary>A point found on the walkable area: where, how far from the point asked about, and the area's number.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Area, bool Hit);

public enum NavMeshPathStatus { PathComplete = 0, PathPartial = 1, PathInvalid = 2 }

/// <summary>A path as corners from the start to the end, and whether it reaches the destination.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> _corners = new(4);

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public IReadOnlyList<Vector3> Corners => _corners;

    public Vector3[] GetCorners() => _corners.ToArray();

    public void ClearCorners()
    {
        _corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Set(NavMeshPathStatus status, Vector3 a, Vector3 b)
    {
        _corners.Clear();
        _corners.Add(a);
        if (Vector3.DistanceSquared(a, b) > 1e-10f) _corners.Add(b);
        Status = status;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        _corners.Clear();
        _corners.AddRange(other._corners);
        Status = other.Status;
    }
}

/// <summary>
/// The walkable area: flat polygons on the board plane (world x and z, each at its own height), added by the
/// scene that owns them, in place of a baked mesh. Paths are straight lines inside the area; one that would
/// leave it stops where it leaves (a partial path). A new host clears the area.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>Distance between the samples of a straight line tested against the area.</summary>
    private const float LineStep = 0.05f;

    private sealed class Region
    {
        public int Id;
        public int Area;
        public float Height;
        public Vector2[] Points = [];
        public Vector2 Min, Max;
    }

    private static readonly List<Region> Regions = new();
    private static int _nextId;

    static NavMesh()
    {
        GameHost.Resetting += Clear;
    }

    /// <summary>Adds a walkable polygon (its corners in order, any winding); its height is the corners' mean height. Returns its id, or -1 for a bad polygon.</summary>
    public static int AddPolygon(IReadOnlyList<Vector3> corners, int area = 0)
    {
        if (corners == null || corners.Count < 3)
        {
            Log.Error("[NavMesh] A walkable polygon needs at least three corners");
            return -1;
        }
        var pts = new Vector2[corners.Count];
        float h = 0f;
        for (int i = 0; i < corners.Count; i++)
        {
            var c = corners[i];
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z))
            {
                Log.Error("[NavMesh] A walkable polygon has a corner that is not a number");
                return -1;
            }
            pts[i] = new Vector2(c.X, c.Z);
            h += c.Y;
        }
        var r = new Region { Id = ++_nextId, Area = Math.Clamp(area, 0, 31), Height = h / corners.Count, Points = pts };
        r.Min = r.Max = pts[0];
        foreach (var p in pts)
        {
            r.Min = Vector2.Min(r.Min, p);
            r.Max = Vector2.Max(r.Max, p);
        }
        Regions.Add(r);
        return r.Id;
    }

    /// <summary>Adds a walkable rectangle, centred at <paramref name="center"/> with size (x, z); one cell of a walkable grid.</summary>
    public static int AddRectangle(Vector3 center, Vector2 size, int area = 0)
    {
        float hx = MathF.Abs(size.X) / 2f, hz = MathF.Abs(size.Y) / 2f;
        return AddPolygon([
            new Vector3(center.X - hx, center.Y, center.Z - hz), new Vector3(center.X + hx, center.Y, center.Z - hz),
            new Vector3(center.X + hx, center.Y, center.Z + hz), new Vector3(center.X - hx, center.Y, center.Z + hz),
        ], area);
    }

    public static bool Remove(int id) => Regions.RemoveAll(r => r.Id == id) > 0;

    public static void Clear() => Regions.Clear();

    public static bool IsEmpty => Regions.Count == 0;

    private static bool InMask(Region r, int mask) => (mask & (1 << r.Area)) != 0;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="source"/>, over the areas of the mask.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = new NavMeshHit(source, float.PositiveInfinity, 0, false);
        if (!float.IsFinite(source.X) || !float.IsFinite(source.Y) || !float.IsFinite(source.Z)) return false;
        float best = float.PositiveInfinity;
        var p = new Vector2(source.X, source.Z);
        foreach (var r in Regions)
        {
            if (!InMask(r, areaMask)) continue;
            var q = Inside(r, p) ? p : ClosestOnBoundary(r, p);
            var candidate = new Vector3(q.X, r.Height, q.Y);
            float d = Vector3.Distance(candidate, source);
            if (d >= best) continue;
            best = d;
            hit = new NavMeshHit(candidate, d, r.Area, true);
        }
        if (best <= maxDistance) return true;
        hit = new NavMeshHit(source, float.PositiveInfinity, 0, false);
        return false;
    }

    /// <summary>Whether a point of the plane (x, z of <paramref name="point"/>) lies on the walkable area.</summary>
    public static bool IsWalkable(Vector3 point, int areaMask = AllAreas) => RegionAt(new Vector2(point.X, point.Z), areaMask) != null;

    /// <summary>
    /// Follows the straight line from <paramref name="from"/> to <paramref name="to"/> over the area; true when it
    /// leaves the area on the way, with the last walkable point in <paramref name="hit"/>.
    /// </summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int areaMask = AllAreas)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        var region = RegionAt(a, areaMask);
        if (region == null)
        {
            hit = new NavMeshHit(from, 0f, 0, true);
            return true;
        }
        float len = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(len / LineStep));
        var last = a;
        for (int i = 1; i <= n; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)n);
            var r = RegionAt(p, areaMask);
            if (r == null)
            {
                var at = new Vector3(last.X, region.Height, last.Y);
                hit = new NavMeshHit(at, Vector2.Distance(a, last), region.Area, true);
                return true;
            }
            region = r;
            last = p;
        }
        hit = new NavMeshHit(new Vector3(b.X, region.Height, b.Y), len, region.Area, false);
        return false;
    }

    /// <summary>
    /// A straight path from a start on the area to the walkable point nearest the end: complete when the line
    /// stays on the area, partial (to where it leaves) otherwise, invalid when the start is off the area.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        if (!SamplePosition(from, out var start, StartTolerance, areaMask) || !SamplePosition(to, out var end, float.PositiveInfinity, areaMask))
        {
            path.ClearCorners();
            return false;
        }
        if (Raycast(start.Position, end.Position, out var stop, areaMask))
            path.Set(NavMeshPathStatus.PathPartial, start.Position, stop.Position);
        else
            path.Set(NavMeshPathStatus.PathComplete, start.Position, end.Position);
        return true;
    }

    /// <summary>How far off the area a start may be and still count as on it.</summary>
    internal const float StartTolerance = 1f;

    internal static float HeightAt(Vector3 point, float fallback, int areaMask = AllAreas) =>
        RegionAt(new Vector2(point.X, point.Z), areaMask)?.Height ?? fallback;

    private static Region? RegionAt(Vector2 p, int mask)
    {
        foreach (var r in Regions)
            if (InMask(r, mask) && Inside(r, p)) return r;
        return null;
    }

    private static bool Inside(Region r, Vector2 p)
    {
        const float slack = 1e-4f;
        if (p.X < r.Min.X - slack || p.X > r.Max.X + slack || p.Y < r.Min.Y - slack || p.Y > r.Max.Y + slack) return false;
        var pts = r.Points;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if (DistanceSqToSegment(p, a, b) <= slack * slack) return true; // on the edge counts as inside
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static Vector2 ClosestOnBoundary(Region r, Vector2 p)
    {
        var pts = r.Points;
        var best = pts[0];
        float bestD = float.PositiveInfinity;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var q = ClosestOnSegment(p, pts[j], pts[i]);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }
        return best;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    private static float DistanceSqToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.DistanceSquared(p, ClosestOnSegment(p, a, b));
}
