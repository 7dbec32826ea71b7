using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>
/// Frames a group of targets (the editor's cells) with its camera, looking down at a fixed pitch: the camera draws
/// only the part of the window that the editor's panels leave free, and stands back just far enough for the
/// targets' box to fit that part, whatever the window's size.
/// </summary>
public sealed class EditorCameraFrame : Behaviour
{
    public Camera? cam;

    /// <summary>Pixels the panels take on each side of the window.</summary>
    public float left, right, top, bottom;

    /// <summary>Degrees the camera looks down.</summary>
    public float pitch = 62f;

    /// <summary>World units kept free around the targets: an elevator beside the board's edge stays in view.</summary>
    public float margin = 1.05f;

    private readonly List<(Transform target, float weight)> _targets = [];

    public IReadOnlyList<(Transform target, float weight)> Targets => _targets;

    /// <summary>Replaces the targets, each with weight 1.</summary>
    public void SetTargets(IEnumerable<Transform> targets)
    {
        _targets.Clear();
        foreach (var t in targets) _targets.Add((t, 1f));
        Frame();
    }

    protected override void LateUpdate() => Frame();

    /// <summary>Sets the camera's part of the window and its place.</summary>
    public void Frame()
    {
        if (cam == null) return;
        float sw = MathF.Max(1f, Screen.Width), sh = MathF.Max(1f, Screen.Height);
        float w = MathF.Max(1f, sw - left - right), h = MathF.Max(1f, sh - top - bottom);
        var view = new Rect(left / sw, bottom / sh, w / sw, h / sh);
        if (cam.ViewportRect != view) cam.ViewportRect = view;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int n = 0;
        foreach (var (t, _) in _targets)
        {
            if (!t.IsAlive()) continue;
            var p = t.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            n++;
        }
        if (n == 0) min = max = Vector3.Zero;
        // a target is a cell's middle: the cell reaches half a cell further
        var size = max - min + new Vector3(1f + 2f * margin, 0f, 1f + 2f * margin);
        var centre = (min + max) / 2f;
        float tan = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f);
        float rad = pitch * Mathf.Deg2Rad;
        // seen from the camera the board's depth shortens by the pitch; its width must fit the view's width
        float byDepth = (size.Z * MathF.Sin(rad)) / (2f * tan) + size.Z * MathF.Cos(rad) / 2f;
        float byWidth = size.X / (2f * tan * (w / h)) + size.Z * MathF.Cos(rad) / 2f;
        float distance = MathF.Max(byDepth, byWidth);
        var rotation = QuaternionExt.Euler(pitch, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var position = centre - forward * distance;
        if (Vector3.DistanceSquared(cam.Transform.Position, position) > 1e-8f) cam.Transform.Position = position;
        if (cam.Transform.Rotation != rotation) cam.Transform.Rotation = rotation;
    }
}
