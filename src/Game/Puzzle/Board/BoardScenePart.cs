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
        BoardServices.CameraAdjuster = adjuster;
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
    /// Hangs the camera, keeping its turn, under a rig at the board's centre (the world origin: the board centres
    /// itself there), so that the fit only changes its distance along the rig's axis and the board stays in the
    /// middle of the picture.
    /// </summary>
    public static Transform PutOnRig(Camera cam, Transform parent)
    {
        var t = cam.Transform;
        var rotation = t.Rotation;
        float distance = MathF.Max(1f, t.Position.Length());
        var rig = new GameObject("CameraRig", parent);
        rig.Transform.Position = Vector3.Zero;
        rig.Transform.Rotation = rotation;
        t.SetParent(rig.Transform, false);
        t.LocalPosition = new Vector3(0f, 0f, -distance);
        t.LocalRotation = Quaternion.Identity;
        return rig.Transform;
    }
}
