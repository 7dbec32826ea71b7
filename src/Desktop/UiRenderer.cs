/*
 * Walks the canvases in draw order and turns each one's visible graphics into quads in raylib's
 * shared batch. For each canvas it sets the matrices and depth state, then goes through the items
 * in list order, so later items cover earlier ones. Corners are moved to world space on the CPU,
 * so graphics with different transforms can share a batch. The batch is flushed before any matrix,
 * scissor or depth change, because pending quads are drawn with the state current at the flush.
 */
using System.Numerics;
using Raylib_cs;
using Skelvane.Engine;

namespace Skelvane.Desktop;

/// <summary>Draws the canvases in their order: images as triangles, labels as glyph quads, masks as scissor rectangles.</summary>
internal sealed class UiRenderer(TextureCache textures, TextRenderer text)
{
    /// <summary>
    /// Scratch vertices shared by the images, so drawing one needs no new list; the contents matter
    /// only within a single DrawImage call.
    /// </summary>
    private readonly List<UIVertex> _verts = new(256);

    public void Draw()
    {
        var canvases = Skelvane.Engine.Canvas.DrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsDestroying) continue;
            DrawCanvas(c);
        }
    }

    private void DrawCanvas(Skelvane.Engine.Canvas canvas)
    {
        var mode = canvas.EffectiveMode;
        Camera? cam = mode == RenderMode.ScreenSpaceOverlay ? null : canvas.EffectiveCamera;
        // A null camera means overlay from here on, so a canvas that needs a camera and has none
        // is skipped.
        if (mode != RenderMode.ScreenSpaceOverlay && cam == null) return;
        DrawStats.Flush();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (cam == null)
        {
            // One unit is one pixel with the origin at the bottom left. System.Numerics matrices
            // are built for row vectors, hence the transpose.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, 0, h, -10000f, 10000f)));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        }
        else
        {
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        }
        if (mode == RenderMode.WorldSpace) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        // -1 stands for no scissor; a change of clip costs a flush, so neighbours with the same
        // clip stay in one batch.
        int clip = -1;
        var items = canvas.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var g = it.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var mask = g.GameObject.GetComponent<Mask>();
            if (mask != null && mask.IsActiveAndEnabled && !mask.ShowMaskGraphic) continue;
            var color = g.DrawColor(it.Alpha);
            if (color.A <= 0.002f) continue;
            if (it.Clip != clip)
            {
                DrawStats.Flush();
                if (it.Clip < 0) Raylib.EndScissorMode();
                else Scissor(canvas, canvas.ClipRects[it.Clip], cam, h);
                clip = it.Clip;
            }
            var m = g.Transform.LocalToWorldMatrix;
            switch (g)
            {
                case Skelvane.Engine.Image img:
                    DrawImage(img, m, color);
                    break;
                case Label label:
                    // The label gets the item's alpha, not the colour above, because DrawLabel
                    // works out its own colour from it.
                    text.DrawLabel(label, m, it.Alpha);
                    break;
            }
        }
        DrawStats.Flush();
        if (clip >= 0) Raylib.EndScissorMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(Skelvane.Engine.Image img, in Matrix4x4 m, Skelvane.Engine.Color color)
    {
        img.BuildGeometry(_verts);
        if (_verts.Count == 0) return;
        var tex = textures.Get((img.Sprite ?? Sprites.White).Texture);
        var c = SceneRenderer.ToRl(color);
        // everything goes through the quad batch (a triangle is a quad with a repeated corner)
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Six vertices, two triangles, become eight emitted corners.
        for (int i = 0; i + 2 < _verts.Count; i += 3)
        {
            Emit(_verts[i], m);
            Emit(_verts[i + 1], m);
            Emit(_verts[i + 2], m);
            Emit(_verts[i + 2], m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in UIVertex v, in Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(v.Position, 0f), m);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Scissor(Skelvane.Engine.Canvas canvas, Skelvane.Engine.Rect r, Camera? cam, int screenH)
    {
        var m = canvas.Transform.LocalToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // Bits of k pick the corner: 0 is (XMin, YMin), 3 is (XMax, YMax). A rotated canvas is
        // clipped to the upright box around its four projected corners.
        for (int k = 0; k < 4; k++)
        {
            var local = new Vector3(k % 2 == 0 ? r.XMin : r.XMax, k < 2 ? r.YMin : r.YMax, 0);
            var world = Vector3.Transform(local, m);
            var s = UI.WorldToScreenPoint(cam, world);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        // Rounding outwards keeps partly covered pixels: 10.4 to 20.2 gives ix 10 and iw 11. With
        // screenH 1080, iy 100 and ih 50, the top edge becomes 930.
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        int iw = Math.Max(0, (int)MathF.Ceiling(x1) - ix), ih = Math.Max(0, (int)MathF.Ceiling(y1) - iy);
        // raylib takes the top edge from the top of the window
        Raylib.BeginScissorMode(ix, screenH - (iy + ih), iw, ih);
    }
}
