using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// What the magnet and the propeller share on the board: the layers their highlights move parts to and back, the
/// point in front of the camera where the flying magnet or propeller sets off from the button, and the search of an
/// axis-locked brick's track for settlers.
/// </summary>
public static class BoosterBoard
{
    // one query at a time on the main thread
    private static readonly Collider[] Hits = new Collider[64];
    private static readonly RaycastHit[] RayHits = new RaycastHit[32];

    /// <summary>The number of a named layer.</summary>
    public static int Layer(string name) => GameLayers.NameToLayer(name);

    /// <summary>One object's layer ("OnTop" draws it above the darkening sheet).</summary>
    public static void SetLayer(GameObject? go, int layer)
    {
        if (go.IsAlive()) go!.Layer = layer;
    }

    /// <summary>The layer of every direct child of <paramref name="go"/>.</summary>
    public static void SetChildrenLayer(GameObject? go, int layer)
    {
        if (!go.IsAlive()) return;
        var t = go!.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.Layer = layer;
    }

    /// <summary>The layer of <paramref name="go"/> and of all its descendants.</summary>
    public static void SetTreeLayer(GameObject? go, int layer)
    {
        if (go.IsAlive()) go!.SetRecursiveLayer(layer);
    }

    /// <summary>
    /// Where a flying booster sets off: the button's place on the screen, seen by the main camera at the depth of
    /// the level's interface camera's near plane plus 15. Without a camera, a point above the board.
    /// </summary>
    public static Vector3 LaunchPoint(Booster button)
    {
        var camera = Camera.Main;
        if (camera == null) return new Vector3(0f, 15f, -5f);
        var uiCamera = Level.Instance?.uiCamera;
        var screen = UI.WorldToScreenPoint(uiCamera, button.Transform.Position);
        float depth = (uiCamera != null ? uiCamera.NearClipPlane : 0.3f) + 15f;
        return camera.ScreenToWorldPoint(new Vector3(screen, depth));
    }

    /// <summary>
    /// The bricks' colliders hit by the ray through the pointer, in the order the query gives them (nearest first),
    /// handed to <paramref name="hit"/> one by one. Nothing without a camera.
    /// </summary>
    public static void ForEachPointerHit(int layerMask, Action<Collider> hit)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        int n = Physics.RaycastNonAlloc(ray, RayHits, 1000f, layerMask);
        try
        {
            for (int i = 0; i < n; i++) hit(RayHits[i].Collider);
        }
        finally
        {
            Array.Clear(RayHits, 0, n);
        }
    }

    /// <summary>
    /// The settlers standing in the track of an axis-locked brick: for each of its seat boxes, a box on the layer
    /// "Settler" reaching across the board along the free axis and as wide as the seat (less 0.1), centred on the
    /// seat. Each settler is added once. Settlers waiting in elevators have no collider on and are not found.
    /// </summary>
    public static void TrackSettlers(Brick brick, List<Settler> found)
    {
        if (brick.axisLockType == AxisLockType.None) return;
        int mask = Layers.GetMask(GameLayers.Settler);
        foreach (var box in brick.colliders)
        {
            if (!box.IsAlive()) continue;
            var size = box.Size;
            float w = brick.IsRotated ? size.Z : size.X;
            float d = brick.IsRotated ? size.X : size.Z;
            var half = brick.axisLockType == AxisLockType.Vertical
                ? new Vector3((w - 0.1f) / 2f, 0.5f, 50f)
                : new Vector3(50f, 0.5f, (d - 0.1f) / 2f);
            // the seat's own place on the board, whatever the brick's turn and mirror
            var center = box.Transform.TransformPoint(box.Center);
            int n = Physics.OverlapBoxNonAlloc(center, half, Hits, Quaternion.Identity, mask);
            for (int i = 0; i < n; i++)
            {
                var settler = Hits[i].GetComponentInParent<Settler>();
                if (settler != null && !found.Contains(settler)) found.Add(settler);
            }
            Array.Clear(Hits, 0, n);
        }
    }
}
