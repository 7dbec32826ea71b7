using System.Collections;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// An arm of segments lying across cells from its base (segment k over the k-th cell in its direction); it loses one
/// segment per collected settler: the one nearest the base folds up there and the others slide one cell in, so the
/// far cell comes free. The lights show green while a segment moves, red at rest.
/// </summary>
public sealed class Barricade : Behaviour
{
    /// <summary>x the direction (0 up, 1 right, 2 down, 3 left), y the length.</summary>
    public Puzzle.Vector2Int barricadeData;

    public List<Tween> shortenTweens = [];
    public SkinnedMeshRenderer? arm;
    public List<SkinnedMeshRenderer> arms = [];
    public Transform? body;
    public Transform? armTip;
    public GameObject? greenLight;
    public GameObject? redLight;
    public GameObject? blockerVisual;
    public List<GameObject> blockerVisuals = [];
    public int movingCount;

    public void Init(Puzzle.Vector2Int data)
    {
        barricadeData = data;
        Transform.Rotation = QuaternionExt.Euler(0f, data.X * 90f, 0f);
        if (arm != null) arms.Add(arm);
        if (blockerVisual != null)
        {
            blockerVisuals.Add(blockerVisual);
            blockerVisual.Transform.Rotation = Quaternion.Identity;
        }
        var parent = body ?? Transform;
        if (arm != null)
            for (int i = 2; i <= data.Y; i++)
            {
                var copy = Clone(arm.GameObject, parent);
                copy.Transform.LocalPosition = new Vector3(i, 0f, 0f);
                copy.Transform.LocalRotation = Quaternion.Identity;
                var r = copy.GetComponent<SkinnedMeshRenderer>();
                if (r != null) arms.Add(r);
            }
        if (blockerVisual != null)
            for (int i = 1; i <= data.Y; i++)
            {
                var copy = Clone(blockerVisual, parent);
                copy.Transform.LocalPosition = new Vector3(i, -0.09f, 0f);
                copy.Transform.Rotation = Quaternion.Identity;
                blockerVisuals.Add(copy);
            }
        if (armTip != null && arms.Count > 0)
        {
            armTip.SetParent(arms[^1].Transform, false);
            armTip.LocalPosition = Vector3.Zero;
        }
    }

    private static readonly WaitForSecondsRealtime FoldDelay = new(0.15f);

    /// <summary>Segments still standing.</summary>
    public int Length => arms.Count;

    /// <summary>One segment less (nothing once none is left); the board calls it for every collected settler.</summary>
    public void Shorten()
    {
        int n = arms.Count;
        if (n == 0) return;
        movingCount++;
        greenLight?.SetActive(true);
        redLight?.SetActive(false);
        var first = arms[0];
        first.Transform.TweenLocalMove(Vector3.Zero, 0.3f).OnComplete(() =>
        {
            movingCount--;
            if (movingCount > 0) return;
            greenLight?.SetActive(false);
            redLight?.SetActive(true);
        });
        if (GameObject.ActiveInHierarchy) StartCoroutine(Fold(first));
        foreach (var t in shortenTweens) t.Kill();
        shortenTweens.Clear();
        for (int k = 1; k < n; k++) shortenTweens.Add(arms[k].Transform.TweenLocalMove(new Vector3(k, 0f, 0f), 0.3f));
        if (n < blockerVisuals.Count) blockerVisuals[n].SetActive(false);
        arms.RemoveAt(0);
    }

    private static IEnumerator Fold(SkinnedMeshRenderer segment)
    {
        yield return FoldDelay;
        if (!segment.IsAlive()) yield break;
        segment.SetBlendShapeWeight(0, 100f);
        segment.SetBlendShapeWeight(1, 100f);
    }

    /// <summary>A copy of a template part: same name, same renderers and materials.</summary>
    private static GameObject Clone(GameObject source, Transform parent)
    {
        var go = new GameObject(source.Name, parent);
        go.Transform.LocalScale = source.Transform.LocalScale;
        go.Layer = source.Layer;
        foreach (var r in source.GetComponents<MeshRenderer>())
        {
            var c = (MeshRenderer)go.AddComponent(r.GetType());
            c.Mesh = r.Mesh;
            c.SharedMaterials = r.SharedMaterials;
            c.StaticBatching = r.StaticBatching;
        }
        foreach (var b in source.GetComponents<BoxCollider>())
        {
            var c = go.AddComponent<BoxCollider>();
            c.Center = b.Center;
            c.Size = b.Size;
            c.IsTrigger = b.IsTrigger;
        }
        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i);
            var cc = Clone(child.GameObject, go.Transform);
            cc.Transform.SetLocalPositionAndRotation(child.LocalPosition, child.LocalRotation);
        }
        return go;
    }
}
