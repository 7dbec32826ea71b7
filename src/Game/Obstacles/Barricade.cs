/*
 * Init turns the base to face its direction and builds the arm out of template parts, which Clone
 * copies recursively. The template segment itself serves as the first one, and the tip ends up on
 * the last. Init adds to its lists without clearing them, so it expects to run once per object.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Obstacles;

/// <summary>An arm of segments lying across cells from its base; it loses one segment per collected settler.</summary>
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
        // Quarter turns about the vertical axis: direction 1 gives 90 degrees, 3 gives 270. Parts
        // can then be laid out along local x alone.
        Transform.Rotation = QuaternionExt.Euler(0f, data.X * 90f, 0f);
        if (arm != null) arms.Add(arm);
        if (blockerVisual != null)
        {
            blockerVisuals.Add(blockerVisual);
            blockerVisual.Transform.Rotation = Quaternion.Identity;
        }
        var parent = body ?? Transform;
        // Starts at 2 because the template already counts as segment 1: a length of 3 adds copies
        // at x = 2 and 3. A length of 1 or less adds none.
        if (arm != null)
            for (int i = 2; i <= data.Y; i++)
            {
                var copy = Clone(arm.GameObject, parent);
                copy.Transform.LocalPosition = new Vector3(i, 0f, 0f);
                copy.Transform.LocalRotation = Quaternion.Identity;
                var r = copy.GetComponent<SkinnedMeshRenderer>();
                if (r != null) arms.Add(r);
            }
        // Unlike the segments, copies start at 1, so with the template at index 0 the copy at
        // index k lies at x = k.
        if (blockerVisual != null)
            for (int i = 1; i <= data.Y; i++)
            {
                var copy = Clone(blockerVisual, parent);
                copy.Transform.LocalPosition = new Vector3(i, -0.09f, 0f);
                // World rotation, so that the blockers stay unturned whichever way the arm points.
                copy.Transform.Rotation = Quaternion.Identity;
                blockerVisuals.Add(copy);
            }
        // Runs after the copying, when the last entry is the far segment.
        if (armTip != null && arms.Count > 0)
        {
            armTip.SetParent(arms[^1].Transform, false);
            armTip.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>A copy of a template part: same name, same renderers and materials.</summary>
    private static GameObject Clone(GameObject source, Transform parent)
    {
        var go = new GameObject(source.Name, parent);
        go.Transform.LocalScale = source.Transform.LocalScale;
        go.Layer = source.Layer;
        foreach (var r in source.GetComponents<MeshRenderer>())
        {
            // Adding the source's runtime type keeps a skinned renderer skinned, which Init relies
            // on when it looks one up on the copy.
            var c = (MeshRenderer)go.AddComponent(r.GetType());
            c.Mesh = r.Mesh;
            c.SharedMaterials = r.SharedMaterials;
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
            // Clone sets scale but not position or rotation, so each caller places the copy.
            cc.Transform.SetLocalPositionAndRotation(child.LocalPosition, child.LocalRotation);
        }
        return go;
    }
}
