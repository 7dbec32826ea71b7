using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Moves the main camera along its rig's axis so that the board fills the screen area of <see cref="panel"/>,
/// fitting the board's depth or its width, whichever is tighter.
/// </summary>
public sealed class CameraAdjuster : Behaviour
{
    /// <summary>The in-level rectangle the board must fill; without one the whole screen is used.</summary>
    public RectTransform? panel;

    public Canvas? canvas;
    public Camera? cam;

    /// <summary>World units added to the measured width or depth as a margin.</summary>
    public float offset = 1f;

    /// <summary>Fits to the running board.</summary>
    public void AdjustCamera()
    {
        var board = BoardServices.Board;
        if (board != null) AdjustCamera(board);
    }

    public void AdjustCamera(Board board)
    {
        cam = Camera.Main;
        if (cam == null)
        {
            Log.Warning("[CameraAdjuster] No main camera to fit.");
            return;
        }
        var (w, d) = MeasureBoard(board);
        // the board is built in the frame its scene is: bring the canvases' scale and layout up to date first
        UISystem.Refresh();
        var panelSize = PanelPixelSize(out float scale);
        float h = ViewHeight(w, d, panelSize / scale, scale, new Vector2(Screen.Width, Screen.Height), offset, out _);
        float tan = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f);
        cam.Transform.LocalPosition = new Vector3(0f, 0f, -h / (2f * tan));
    }

    /// <summary>
    /// Width and depth of the box around the world origin and every cell tile and elevator body: twice the
    /// larger side's reach (the board is centred, so both sides match).
    /// </summary>
    public static (float width, float depth) MeasureBoard(Board board)
    {
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        foreach (var cell in board.cells.Values)
            if (cell.Renderer != null) Grow(cell.Renderer.Bounds, ref min, ref max);
        foreach (var e in board.elevators)
            if (e.Exists() && e.meshRenderer != null && e.meshRenderer.GameObject.ActiveInHierarchy) Grow(e.meshRenderer.Bounds, ref min, ref max);
        float hx, hz;
        if (max.X > MathF.Abs(min.X)) { hx = max.X; hz = max.Z; }
        else { hx = -min.X; hz = -min.Z; }
        return (2f * hx, 2f * hz);
    }

    private static void Grow(Bounds b, ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, b.Min);
        max = Vector3.Max(max, b.Max);
    }

    /// <summary>
    /// The world height the whole screen must show. <paramref name="byDepth"/> tells whether the depth was
    /// fitted (the panel is flatter than the board) or the width.
    /// </summary>
    public static float ViewHeight(float boardWidth, float boardDepth, Vector2 panelSize, float scaleFactor, Vector2 screen, float margin, out bool byDepth)
    {
        float panelAspect = panelSize.X <= 0f ? 1f : panelSize.Y / panelSize.X;
        float boardAspect = boardWidth <= 0f ? 1f : boardDepth / boardWidth;
        float sw = MathF.Max(1f, screen.X), sh = MathF.Max(1f, screen.Y);
        byDepth = panelAspect < 0.9f * boardAspect;
        if (byDepth)
        {
            float share = MathF.Max(1e-4f, panelSize.Y * scaleFactor / sh);
            return (boardDepth + margin) / share;
        }
        float wShare = MathF.Max(1e-4f, panelSize.X * scaleFactor / sw);
        return (boardWidth + margin) / wShare / (sw / sh);
    }

    /// <summary>The panel's size in pixels (the screen without a panel) and the canvas scale.</summary>
    private Vector2 PanelPixelSize(out float scale)
    {
        scale = canvas != null ? MathF.Max(1e-4f, canvas.ScaleFactor) : 1f;
        if (panel == null) return new Vector2(Screen.Width, Screen.Height);
        return panel.Rect.Size * scale;
    }

    /// <summary>Developer read-out of the world size the panel covers at the camera's distance.</summary>
    public void LogPanelWorldSize()
    {
        var c = cam ?? Camera.Main;
        if (c == null) return;
        var size = PanelPixelSize(out _);
        float d = c.Transform.Position.Length();
        float span = d * 2f * MathF.Tan(c.FieldOfView * Mathf.Deg2Rad / 2f);
        float sw = MathF.Max(1f, Screen.Width), sh = MathF.Max(1f, Screen.Height);
        float height = span * (size.Y / sh);
        float width = span * (sw / sh) * (size.X / sw);
        Log.Info("Panel world size: " + width.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (genişlik) x "
            + height.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (yükseklik)");
    }
}
