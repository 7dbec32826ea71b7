using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Queries over the colliders that take part (enabled, on active objects, not being destroyed), answered with
/// exact 3D shapes from the current transforms, so they see moves made earlier in the same frame.
/// Layer masks hold one bit per layer (<see cref="Layers.GetMask"/>); <see cref="AllLayers"/> takes every layer.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>Whether queries report triggers when they are not told (<see cref="QueryTriggerInteraction.UseGlobal"/>).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    private static readonly List<RaycastHit> HitBuffer = new(32);
    private static readonly List<Collider> ColliderBuffer = new(32);

    static Physics()
    {
        GameHost.Resetting += () => QueriesHitTriggers = true;
    }

    /// <summary>Makes sure the physics step is part of the frame (colliders do this when they are enabled).</summary>
    public static void Init() => PhysicsWorld.Init();

    private static bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if (!c.Usable || (layerMask & Layers.MaskOf(c.GameObject.Layer)) == 0) return false;
        if (!c.IsTrigger) return true;
        return q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    // ---- rays ----

    /// <summary>The nearest collider along the ray (a ray starting inside a collider hits it at distance 0).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Normalize(ray, maxDistance, out var dir)) return false;
        bool found = false;
        float best = float.PositiveInfinity;
        var list = PhysicsWorld.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, queryTriggers)) continue;
            c.RefreshShape();
            if (!Geometry.Raycast(c.Shape, ray.Origin, dir, maxDistance, out float t, out var n) || t >= best) continue;
            best = t;
            hit = new RaycastHit(c, ray.Origin + dir * t, n, t);
            found = true;
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Every collider along the ray, nearest first (equal distances keep a stable order).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(ray, maxDistance, layerMask, queryTriggers);
        var result = HitBuffer.ToArray();
        HitBuffer.Clear();
        return result;
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's array (nearest first); returns how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectHits(ray, maxDistance, layerMask, queryTriggers);
        int n = Math.Min(results.Length, HitBuffer.Count);
        for (int i = 0; i < n; i++) results[i] = HitBuffer[i];
        HitBuffer.Clear();
        return n;
    }

    private static void CollectHits(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        HitBuffer.Clear();
        if (!Normalize(ray, maxDistance, out var dir)) return;
        var list = PhysicsWorld.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, q)) continue;
            c.RefreshShape();
            if (!Geometry.Raycast(c.Shape, ray.Origin, dir, maxDistance, out float t, out var n)) continue;
            var hit = new RaycastHit(c, ray.Origin + dir * t, n, t);
            int k = HitBuffer.Count;
            HitBuffer.Add(hit);
            while (k > 0 && HitBuffer[k - 1].Distance > t)
            {
                HitBuffer[k] = HitBuffer[k - 1];
                k--;
            }
            HitBuffer[k] = hit;
        }
    }

    private static bool Normalize(Ray ray, float maxDistance, out Vector3 dir)
    {
        dir = default;
        float len = ray.Direction.Length();
        if (len < 1e-9f || !float.IsFinite(len) || !(maxDistance >= 0f)) return false;
        if (!float.IsFinite(ray.Origin.X) || !float.IsFinite(ray.Origin.Y) || !float.IsFinite(ray.Origin.Z)) return false;
        dir = ray.Direction / len;
        return true;
    }

    // ---- overlaps ----

    /// <summary>Colliders that overlap an axis-aligned box.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, queryTriggers);

    /// <summary>Colliders that overlap a turned box.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(BoxShape(center, halfExtents, orientation), layerMask, queryTriggers);
        var result = ColliderBuffer.ToArray();
        ColliderBuffer.Clear();
        return result;
    }

    /// <summary>Like <see cref="OverlapBox(Vector3, Vector3, Quaternion, int, QueryTriggerInteraction)"/> into a caller's array; returns how many were written.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(BoxShape(center, halfExtents, orientation), layerMask, queryTriggers);
        int n = Math.Min(results.Length, ColliderBuffer.Count);
        for (int i = 0; i < n; i++) results[i] = ColliderBuffer[i];
        ColliderBuffer.Clear();
        return n;
    }

    /// <summary>Colliders whose shape lies over or under a point of the board plane (world x, z), at any height.</summary>
    public static Collider[] OverlapPointOnPlane(Vector2 pointXz, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ColliderBuffer.Clear();
        var list = PhysicsWorld.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, queryTriggers)) continue;
            c.RefreshShape();
            ref readonly var s = ref c.Shape;
            if (pointXz.X < s.Min.X || pointXz.X > s.Max.X || pointXz.Y < s.Min.Z || pointXz.Y > s.Max.Z) continue;
            // a vertical line through the point, as a ray from above the shape
            var origin = new Vector3(pointXz.X, s.Max.Y + 1f, pointXz.Y);
            if (Geometry.Raycast(s, origin, -Vector3.UnitY, s.Max.Y - s.Min.Y + 2f, out _, out _)) ColliderBuffer.Add(c);
        }
        var result = ColliderBuffer.ToArray();
        ColliderBuffer.Clear();
        return result;
    }

    /// <summary>Colliders whose shape overlaps a rectangle of the board plane (centre and half size in world x, z; turned about world up), at any height.</summary>
    public static Collider[] OverlapBoxOnPlane(Vector2 centerXz, Vector2 halfExtentsXz, float angleDegrees = 0f, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(new Vector3(centerXz.X, 0f, centerXz.Y), new Vector3(halfExtentsXz.X, 1e6f, halfExtentsXz.Y),
            QuaternionExt.Euler(0f, angleDegrees, 0f), layerMask, queryTriggers);

    private static WorldShape BoxShape(Vector3 center, Vector3 half, Quaternion q)
    {
        if (q == default) q = Quaternion.Identity;
        q = Quaternion.Normalize(q);
        return WorldShape.Box(center, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q), half);
    }

    private static void CollectOverlaps(in WorldShape query, int layerMask, QueryTriggerInteraction q)
    {
        ColliderBuffer.Clear();
        var list = PhysicsWorld.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, q)) continue;
            c.RefreshShape();
            if (Geometry.Overlap(query, c.Shape)) ColliderBuffer.Add(c);
        }
    }
}
