using System.Collections;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

public static class TransformExtensions
{
    /// <summary>The direct children by index, reading the count afresh at every step.</summary>
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    /// <summary>The T of each direct child that has one.</summary>
    public static IEnumerable<T> Children<T>(this Transform t) where T : class
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GetComponent<T>();
            if (c != null) yield return c;
        }
    }

    /// <summary>Schedules every child for destruction at the end of the frame and detaches them at once.</summary>
    public static void DestroyAllChildrenImmediate(this Transform t)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(t.GetChild(i).GameObject);
        t.DetachChildren();
    }

    /// <summary>The item nearest to the position (squared distance); the earlier on a tie; null for an empty list.</summary>
    public static T? GetClosestObject<T>(this IReadOnlyList<T> list, Vector3 position) where T : Component
    {
        T? best = null;
        float bestDist = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item == null || !item.Exists()) continue;
            float d = MorvMath.SqrDistance(item.Transform.Position, position);
            if (d < bestDist)
            {
                bestDist = d;
                best = item;
            }
        }
        return best;
    }

    /// <summary>
    /// A box in <paramref name="t"/>'s local space holding the origin and, for t and each descendant that has mesh
    /// bounds, the two corners of those bounds. The mesh bounds come from <paramref name="localMeshBounds"/>
    /// (the renderer's box in the object's own space: centre and half size), null for objects without a mesh.
    /// </summary>
    public static (Vector3 min, Vector3 max) GetLocalBoundsForObject(this Transform t, Func<Transform, (Vector3 center, Vector3 extents)?> localMeshBounds)
    {
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        Grow(t, t, localMeshBounds, ref min, ref max);
        return (min, max);
    }

    private static void Grow(Transform root, Transform node, Func<Transform, (Vector3 center, Vector3 extents)?> bounds, ref Vector3 min, ref Vector3 max)
    {
        if (bounds(node) is { } b)
        {
            var a = root.InverseTransformPoint(node.TransformPoint(b.center - b.extents));
            var c = root.InverseTransformPoint(node.TransformPoint(b.center + b.extents));
            min = Vector3.Min(min, Vector3.Min(a, c));
            max = Vector3.Max(max, Vector3.Max(a, c));
        }
        for (int i = 0; i < node.ChildCount; i++) Grow(root, node.GetChild(i), bounds, ref min, ref max);
    }

    /// <summary>Sets the local scale to the curve's value at <paramref name="t"/> on all three axes.</summary>
    public static void ScaleWithCurve(this Transform transform, float t, AnimationCurve curve)
    {
        float s = curve.Evaluate(t);
        transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// A routine that scales along the curve over <paramref name="duration"/> seconds of unscaled time (so it plays
    /// while the game is frozen), ends on the curve's value at 1 and then calls <paramref name="onComplete"/>.
    /// </summary>
    public static IEnumerator ScaleWithCurveRoutine(this Transform transform, AnimationCurve curve, float duration, Action? onComplete = null)
    {
        float t = 0f;
        while (t < duration)
        {
            if (!transform.Exists()) yield break;
            transform.ScaleWithCurve(t / duration, curve);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        if (!transform.Exists()) yield break;
        transform.ScaleWithCurve(1f, curve);
        onComplete?.Invoke();
    }
}
