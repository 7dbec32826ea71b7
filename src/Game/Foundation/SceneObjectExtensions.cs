using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

public static class SceneObjectExtensions
{
    /// <summary>Sets the layer of the object and of every descendant, depth first.</summary>
    public static void SetRecursiveLayer(this GameObject go, int layer) => SetInternalLayer(go.Transform, layer);

    private static void SetInternalLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetInternalLayer(t.GetChild(i), layer);
    }

    /// <summary>Descendants in depth-first pre-order; 0 gives the direct children, a negative depth all descendants.</summary>
    public static List<Transform> GetChildrenRecursively(this Transform t, int depth)
    {
        var result = new List<Transform>();
        Collect(t, depth, 0, result);
        return result;
    }

    private static void Collect(Transform t, int depth, int level, List<Transform> result)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            result.Add(child);
            if (level < depth || depth < 0) Collect(child, depth, level + 1, result);
        }
    }

    public static T GetComponentOrAdd<T>(this GameObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>
    /// The object's own T, else a depth-first search of the children that does not enter a child holding a
    /// <typeparamref name="TStop"/>; the outer levels go on after an inner match, so the last match met wins.
    /// </summary>
    public static T? GetComponentInChildrenUntilNextComponent<T, TStop>(this GameObject go) where T : class where TStop : class
    {
        var own = go.GetComponent<T>();
        return own ?? SearchUntil<T, TStop>(go.Transform);
    }

    private static T? SearchUntil<T, TStop>(Transform t) where T : class where TStop : class
    {
        T? result = null;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            var c = child.GetComponent<T>();
            if (c != null)
            {
                result = c;
                break;
            }
            if (child.GetComponent<TStop>() == null)
            {
                var inner = SearchUntil<T, TStop>(child.Transform);
                if (inner != null) result = inner;
            }
        }
        return result;
    }

    /// <summary>The object's own T first, then every child's T depth first, not entering children that hold a <typeparamref name="TStop"/>.</summary>
    public static List<T> GetComponentsInChildrenUntilNextComponent<T, TStop>(this GameObject go) where T : class where TStop : class
    {
        var result = new List<T>();
        var own = go.GetComponent<T>();
        if (own != null) result.Add(own);
        CollectUntil<T, TStop>(go.Transform, result);
        return result;
    }

    private static void CollectUntil<T, TStop>(Transform t, List<T> result) where T : class where TStop : class
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            var c = child.GetComponent<T>();
            if (c != null) result.Add(c);
            if (child.GetComponent<TStop>() == null) CollectUntil<T, TStop>(child.Transform, result);
        }
    }
}
