using System.Numerics;
using Raylib_cs;
using Skelvane.Engine;
using EColor = Skelvane.Engine.Color;
using RFont = Raylib_cs.Font;

namespace Skelvane.Desktop;

/// <summary>
/// Loads the game's TTF (with raylib's default font as the fallback), gives the engine its glyph metrics,
/// and emits glyph quads for UI labels and world texts through whatever matrices are current.
/// </summary>
internal sealed unsafe class TextRenderer : IFontMetrics, IDisposable
{
    public const int BaseSize = 96;
    private RFont _font;
    private bool _loaded, _custom;
    private readonly int[] _glyphIndex = new int[0x2200];
    private float _lineHeight = 1.16f;

    public float LineHeight => _lineHeight;

    public float Advance(char c)
    {
        if (!_loaded) return 0.55f;
        int gi = Index(c);
        var g = _font.Glyphs[gi];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[gi].Width;
        return adv / _font.BaseSize;
    }

    private int Index(char c) => c < _glyphIndex.Length ? _glyphIndex[c] : Raylib.GetGlyphIndex(_font, c);

    public void Load(string contentDir)
    {
        var path = Path.Combine(contentDir, "Fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(path))
        {
            var cps = new List<int>();
            for (int c = 32; c < 127; c++) cps.Add(c);
            for (int c = 160; c < 384; c++) cps.Add(c);
            foreach (var c in "€×÷•…–—‘’“”→←↑↓∞★✓✔♥") cps.Add(c);
            var arr = cps.ToArray();
            _font = Raylib.LoadFontEx(path, BaseSize, arr, arr.Length);
            _custom = _font.GlyphCount > 0 && _font.Texture.Id != 0;
        }
        if (!_custom)
        {
            Log.Warning($"[FONT] {path} could not be loaded; using the built-in font.");
            _font = Raylib.GetFontDefault();
            _lineHeight = 1.25f;
        }
        else
        {
            Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }
        for (int i = 0; i < _glyphIndex.Length; i++) _glyphIndex[i] = Raylib.GetGlyphIndex(_font, i);
        _loaded = true;
        Skelvane.Engine.Font.Default.Metrics = this;
    }

    public void Dispose()
    {
        if (_custom) Raylib.UnloadFont(_font);
        _loaded = false;
        if (Skelvane.Engine.Font.Default.Metrics == this) Skelvane.Engine.Font.Default.Metrics = null;
    }

    /// <summary>
    /// Emits one line of glyphs, left edge at x and baseline at y in a y-up plane mapped by <paramref name="m"/>
    /// (x, y) → (x, y, 0) or (x, 0, y) when <paramref name="faceUp"/>. Call inside Begin(Quads) with the font texture set.
    /// </summary>
    private void EmitRun(in Matrix4x4 m, bool faceUp, string text, int start, int length, float x, float baseline, float size, Raylib_cs.Color c, float dx = 0, float dy = 0)
    {
        float scale = size / _font.BaseSize;
        float top = baseline + size * 0.8f;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = start; i < start + length; i++)
        {
            char ch = text[i];
            int gi = Index(ch);
            var g = _font.Glyphs[gi];
            var rec = _font.Recs[gi];
            if (ch != ' ' && ch != '\t')
            {
                float gx0 = x + g.OffsetX * scale + dx;
                float gy1 = top - g.OffsetY * scale + dy;
                float gx1 = gx0 + rec.Width * scale;
                float gy0 = gy1 - rec.Height * scale;
                float u0 = rec.X / tw, u1 = (rec.X + rec.Width) / tw, v0 = rec.Y / th, v1 = (rec.Y + rec.Height) / th;
                V(m, faceUp, gx0, gy0, u0, v1);
                V(m, faceUp, gx0, gy1, u0, v0);
                V(m, faceUp, gx1, gy1, u1, v0);
                V(m, faceUp, gx1, gy0, u1, v1);
            }
            x += (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * scale;
        }
    }

    private static void V(in Matrix4x4 m, bool faceUp, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(faceUp ? new Vector3(x, 0, y) : new Vector3(x, y, 0), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Advance of a stretch of text at a size.</summary>
    private float Width(string text, int start, int length, float size)
    {
        float w = 0;
        for (int i = start; i < start + length; i++) w += Advance(text[i]) * size;
        return w;
    }

    private static readonly Vector2[] OutlineDirs =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.707f, 0.707f), new(-0.707f, 0.707f), new(0.707f, -0.707f), new(-0.707f, -0.707f),
    ];

    /// <summary>Draws a UI label with its runs, outline and shadow through the matrix <paramref name="m"/> (local → world).</summary>
    public void DrawLabel(Label label, in Matrix4x4 m, float groupAlpha)
    {
        var lines = label.Lines;
        var rich = label.Rich;
        float size = label.UsedFontSize;
        var baseColor = label.DrawColor(groupAlpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_font.Texture.Id);
        if (label.ShadowColor.A > 0f)
        {
            var sc = SceneRenderer.ToRl(label.ShadowColor.WithAlpha(label.ShadowColor.A * baseColor.A));
            DrawLines(m, false, rich, lines, size, true, sc, label.ShadowOffset.X, label.ShadowOffset.Y);
        }
        if (label.OutlineWidth > 0f && label.OutlineColor.A > 0f)
        {
            var oc = SceneRenderer.ToRl(label.OutlineColor.WithAlpha(label.OutlineColor.A * baseColor.A));
            foreach (var d in OutlineDirs) DrawLines(m, false, rich, lines, size, true, oc, d.X * label.OutlineWidth, d.Y * label.OutlineWidth);
        }
        _runBase = baseColor;
        DrawLines(m, false, rich, lines, size, false, default, 0, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private EColor _runBase;

    private Raylib_cs.Color RunColor(TextRun run) =>
        SceneRenderer.ToRl(run.HasColor ? run.Color.WithAlpha(run.Color.A * _runBase.A) : _runBase);

    private void DrawLines(in Matrix4x4 m, bool faceUp, RichText rich, IReadOnlyList<TextLine> lines, float size, bool useFixed, Raylib_cs.Color fixedColor, float dx, float dy)
    {
        var text = rich.Plain;
        var runs = rich.Runs;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = line.X;
            int end = line.Start + line.Length;
            for (int ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                int s = Math.Max(run.Start, line.Start), e = Math.Min(run.Start + run.Length, end);
                if (e <= s) continue;
                var c = useFixed ? fixedColor : RunColor(run);
                float lx = x + Width(text, line.Start, s - line.Start, size);
                EmitRun(m, faceUp, text, s, e - s, lx, line.Baseline, size, c, dx, dy);
                // a bold run in a bold font gets a little extra weight
                if (run.Bold) EmitRun(m, faceUp, text, s, e - s, lx, line.Baseline, size, c, dx + size * 0.025f, dy);
            }
        }
    }

    private readonly List<TextLine> _worldLines = new(4);

    /// <summary>Draws a world text through the current camera matrices.</summary>
    public void DrawWorld(TextMesh tm)
    {
        var rich = tm.Parsed;
        var text = rich.Plain;
        float size = tm.CharacterSize;
        _worldLines.Clear();
        int start = 0, count = 1;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            _worldLines.Add(new TextLine(start, i - start, Width(text, start, i - start, size), 0, 0));
            start = i + 1;
        }
        count = _worldLines.Count;
        float lh = size * _lineHeight;
        int col = (int)tm.Anchor % 3, row = (int)tm.Anchor / 3;
        float total = lh * count;
        float topY = row switch { 0 => 0f, 1 => total / 2f, _ => total };
        for (int i = 0; i < count; i++)
        {
            var l = _worldLines[i];
            float x = col switch { 0 => 0f, 1 => -l.Width / 2f, _ => -l.Width };
            _worldLines[i] = l with { X = x, Baseline = topY - i * lh - (lh - size) / 2f - size * 0.8f };
        }
        var m = tm.Transform.LocalToWorldMatrix;
        var baseColor = tm.Color * tm.GetDrawColor(0);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_font.Texture.Id);
        if (tm.OutlineWidth > 0f && tm.OutlineColor.A > 0f)
        {
            var oc = SceneRenderer.ToRl(tm.OutlineColor.WithAlpha(tm.OutlineColor.A * baseColor.A));
            float w = tm.OutlineWidth * size;
            foreach (var d in OutlineDirs) DrawLines(m, tm.FaceUp, rich, _worldLines, size, true, oc, d.X * w, d.Y * w);
        }
        _runBase = baseColor;
        DrawLines(m, tm.FaceUp, rich, _worldLines, size, false, default, 0, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
