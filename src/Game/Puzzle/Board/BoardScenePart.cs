using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The board's part of the game scene: the board component on the scene's board root, the camera rig the fit
/// moves the camera along, and the screen area the board must fill.
/// </summary>
public static class BoardScenePart
{
    /// <summary>Space the in-level interface keeps above and below the board (reference pixels of the canvas).</summary>
    public const float TopInset = 340f, BottomInset = 260f, SideInset = 30f;

    public static void Build(GameScene.Context context)
    {
        BoardContent.Register();
        context.BoardRoot.GameObject.AddComponent<Board>();
        var adjuster = new GameObject("CameraAdjuster", context.Root.Transform).AddComponent<CameraAdjuster>();
        adjuster.offset = 1.2f;
        var cam = context.MainCamera;
        if (cam != null)
        {
            PutOnRig(cam, context.Root.Transform);
            adjuster.cam = cam;
        }
        var canvasRoot = context.Root.Transform.Find("InGameCanvas");
        var canvas = canvasRoot?.GameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            var area = UI.Create("BoardArea", canvas.RectTransform);
            area.Stretch(SideInset, BottomInset, SideInset, TopInset);
            adjuster.panel = area;
            adjuster.canvas = canvas;
        }
    }

    /// <summary>
    /// Hangs the camera under a rig at the point it looks at on the board plane, with the camera's turn, so
    /// that the fit only changes its distance along the rig's axis.
    /// </summary>
    public static Transform PutOnRig(Camera cam, Transform parent)
    {
        var t = cam.Transform;
        var forward = t.Forward;
        float distance = MathF.Abs(forward.Y) > 1e-4f ? MathF.Max(0f, -t.Position.Y / forward.Y) : 10f;
        var rig = new GameObject("CameraRig", parent);
        rig.Transform.Position = t.Position + forward * distance;
        rig.Transform.Rotation = t.Rotation;
        t.SetParent(rig.Transform, false);
        t.LocalPosition = new Vector3(0f, 0f, -distance);
        t.LocalRotation = Quaternion.Identity;
        return rig.Transform;
    }
}
