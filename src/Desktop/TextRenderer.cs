using System.Numerics;
using Raylib_cs;
using Skelvane.Engine;
using EColor = Skelvane.Engine.Color;
using RFont = Raylib_cs.Font;

namespace Skelvane.Desktop;

/// <summary>
/// Loads the game's TTF as a distance-field atlas (with raylib's default font as the fallback), gives the engine
/// its glyph metrics, and emits glyph quads for UI labels and world texts through whatever matrices are current.
/// One atlas serves every size, and an outline is the same glyph drawn with its edge moved out, so a label with an
/// outline is two quads a glyph in the batch it shares with the images around it.
/// </summary>
internal sealed unsafe class TextRenderer : IFontMetrics, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at, and pixels of distance kept around each.</summary>
    public const int FieldSize = 64, Spread = 12;

    private const int AtlasWidth = 1024;

    /// <summary>
    /// The shader of every batched quad: images and sprites sample their texture, glyphs their distance field. The
    /// quad's normal carries the choice: (edge shift, 1, 1) for a glyph, (0, 0, 1) for a plain texture.
    /// </summary>
    private const string QuadVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragParams;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragParams = vertexNormal.xy / max(vertexNormal.z, 1e-4);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string QuadFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragParams;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec4 t = texture(texture0, fragTexCoord);
            if (fragParams.y < 0.5) { finalColor = t * fragColor; return; }
            float d = t.r;
            float w = max(fwidth(d) * 0.7, 1e-4);
            float edge = 0.5 - fragParams.x;
            finalColor = vec4(fragColor.rgb, fragColor.a * smoothstep(edge - w, edge + w, d));
        }
        """;

    internal struct Glyph
    {
        public float OffsetX, OffsetY, Width, Height, Advance;
        public float U0, V0, U1, V1;
    }

    /// <summary>A font made ready off the main thread: the atlas pixels and the glyphs, waiting for a window to upload to.</summary>
    internal sealed class Prepared
    {
        public byte[] Atlas = [];
        public int AtlasHeight;
        public int[] Codepoints = [];
        public Glyph[] Glyphs = [];
        public string Path = "";
    }

    private Glyph[] _glyphs = [];
    private readonly int[] _glyphIndex = new int[0x2200];
    private readonly Dictionary<int, int> _wideIndex = new();
    private Raylib_cs.Texture2D _atlas;
    private RFont _fallback;
    private float _size = FieldSize;
    private bool _loaded, _field;
    private float _lineHeight = 1.16f;
    private Raylib_cs.Shader _shader;

    public float LineHeight => _lineHeight;

    /// <summary>The shader batched quads are drawn with (set by the frame).</summary>
    public Raylib_cs.Shader QuadShader => _shader;

    public float Advance(char c) => _loaded ? _glyphs[Index(c)].Advance / _size : 0.55f;

    private int Index(char c) => c < _glyphIndex.Length ? _glyphIndex[c] : _wideIndex.GetValueOrDefault(c, _glyphIndex['?']);

    private static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);
        foreach (var c in "€×÷•…–—‘’“”→←↑↓∞★✓✔♥") cps.Add(c);
        return cps.ToArray();
    }

    /// <summary>Rasterises the game's font and makes its distance-field atlas; needs no window, so it can run while one opens.</summary>
    public static Prepared? Prepare(string contentDir)
    {
        var path = System.IO.Path.Combine(contentDir, "Fonts", "DejaVuSans-Bold.ttf");
        if (!File.Exists(path)) return new Prepared { Path = path };
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (IOException) { return new Prepared { Path = path }; }
        var cps = Codepoints();
        GlyphInfo* infos;
        fixed (byte* data = file)
        fixed (int* cp = cps)
            infos = Raylib.LoadFontData(data, file.Length, FieldSize, cp, cps.Length, FontType.Default);
        if (infos == null) return new Prepared { Path = path };
        try
        {
            var glyphs = new Glyph[cps.Length];
            var fields = new byte[cps.Length][];
            var field = new DistanceField();
            for (int i = 0; i < cps.Length; i++)
            {
                var g = infos[i];
                int w = g.Image.Width, h = g.Image.Height;
                bool blank = cps[i] == ' ' || g.Image.Data == null || w <= 0 || h <= 0;
                glyphs[i] = new Glyph
                {
                    OffsetX = g.OffsetX - Spread,
                    OffsetY = g.OffsetY - Spread,
                    Width = blank ? 0 : w + 2 * Spread,
                    Height = blank ? 0 : h + 2 * Spread,
                    Advance = g.AdvanceX != 0 ? g.AdvanceX : w,
                };
                if (!blank) fields[i] = field.Build(new ReadOnlySpan<byte>(g.Image.Data, w * h), w, h, Spread);
            }
            // shelves, tallest glyphs first
            var order = Enumerable.Range(0, cps.Length).Where(i => glyphs[i].Width > 0).OrderByDescending(i => glyphs[i].Height).ToArray();
            var place = new (int x, int y)[cps.Length];
            int px = 1, py = 1, shelf = 0;
            foreach (int i in order)
            {
                int gw = (int)glyphs[i].Width, gh = (int)glyphs[i].Height;
                if (px + gw + 1 > AtlasWidth) { px = 1; py += shelf + 1; shelf = 0; }
                place[i] = (px, py);
                px += gw + 1;
                shelf = Math.Max(shelf, gh);
            }
            int height = py + shelf + 1;
            var atlas = new byte[AtlasWidth * height];
            foreach (int i in order)
            {
                int gw = (int)glyphs[i].Width, gh = (int)glyphs[i].Height;
                var (x0, y0) = place[i];
                for (int y = 0; y < gh; y++) Array.Copy(fields[i], y * gw, atlas, (y0 + y) * AtlasWidth + x0, gw);
                glyphs[i].U0 = x0 / (float)AtlasWidth;
                glyphs[i].U1 = (x0 + gw) / (float)AtlasWidth;
                glyphs[i].V0 = y0 / (float)height;
                glyphs[i].V1 = (y0 + gh) / (float)height;
            }
            return new Prepared { Atlas = atlas, AtlasHeight = height, Codepoints = cps, Glyphs = glyphs, Path = path };
        }
        finally
        {
            Raylib.UnloadFontData(infos, cps.Length);
        }
    }

    /// <summary>Loads the font now (prepares it on this thread).</summary>
    public void Load(string contentDir) => Load(Prepare(contentDir));

    /// <summary>Uploads a prepared font; the window must be open.</summary>
    public void Load(Prepared? font)
    {
        _shader = Raylib.LoadShaderFromMemory(QuadVertexShader, QuadFragmentShader);
        if (font != null && font.Glyphs.Length > 0)
        {
            fixed (byte* px = font.Atlas)
            {
                var img = new Raylib_cs.Image { Data = px, Width = AtlasWidth, Height = font.AtlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                _atlas = Raylib.LoadTextureFromImage(img);
            }
            // a distance field stays sharp when magnified and needs no mipmaps
            Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_atlas, TextureWrap.Clamp);
            _glyphs = font.Glyphs;
            _field = true;
            _size = FieldSize;
            _lineHeight = 1.16f;
            Index(font.Codepoints, i => font.Codepoints[i]);
        }
        else
        {
            Log.Warning($"[FONT] {font?.Path ?? "the game's font"} could not be loaded; using the built-in font.");
            _fallback = Raylib.GetFontDefault();
            _atlas = _fallback.Texture;
            _size = _fallback.BaseSize;
            _lineHeight = 1.25f;
            _field = false;
            float tw = _atlas.Width, th = _atlas.Height;
            _glyphs = new Glyph[_fallback.GlyphCount];
            var cps = new int[_fallback.GlyphCount];
            for (int i = 0; i < _glyphs.Length; i++)
            {
                var g = _fallback.Glyphs[i];
                var r = _fallback.Recs[i];
                cps[i] = g.Value;
                _glyphs[i] = new Glyph
                {
                    OffsetX = g.OffsetX, OffsetY = g.OffsetY, Width = r.Width, Height = r.Height,
                    Advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width,
                    U0 = r.X / tw, U1 = (r.X + r.Width) / tw, V0 = r.Y / th, V1 = (r.Y + r.Height) / th,
                };
            }
            Index(cps, i => cps[i]);
        }
        _loaded = true;
        Skelvane.Engine.Font.Default.Metrics = this;
    }

    private void Index(int[] cps, Func<int, int> codepoint)
    {
        int fallback = Math.Max(0, Array.IndexOf(cps, '?'));
        Array.Fill(_glyphIndex, fallback);
        _wideIndex.Clear();
        for (int i = 0; i < cps.Length; i++)
        {
            int c = codepoint(i);
            if (c >= 0 && c < _glyphIndex.Length) _glyphIndex[c] = i;
            else _wideIndex[c] = i;
        }
    }

    public void Dispose()
    {
        if (_field) Raylib.UnloadTexture(_atlas);
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _loaded = false;
        if (Skelvane.Engine.Font.Default.Metrics == this) Skelvane.Engine.Font.Default.Metrics = null;
    }

    /// <summary>
    /// Emits one line of glyphs, left edge at x and baseline at y in a y-up plane mapped by <paramref name="m"/>
    /// (x, y) → (x, y, 0) or (x, 0, y) when <paramref name="faceUp"/>, with the glyphs' edge moved out by
    /// <paramref name="grow"/> (in the units of <paramref name="size"/>). Call inside Begin(Quads) with the atlas set.
    /// </summary>
    private void EmitRun(in Matrix4x4 m, bool faceUp, string text, int start, int length, float x, float baseline, float size, Raylib_cs.Color c, float dx, float dy, float grow)
    {
        float scale = size / _size;
        float top = baseline + size * 0.8f;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (_field) Rlgl.Normal3f(Math.Clamp(grow / scale / (2f * Spread), 0f, 0.45f), 1f, 1f);
        for (int i = start; i < start + length; i++)
        {
            char ch = text[i];
            ref readonly var g = ref _glyphs[Index(ch)];
            if (g.Width > 0 && ch != '\t')
            {
                float gx0 = x + g.OffsetX * scale + dx;
                float gy1 = top - g.OffsetY * scale + dy;
                float gx1 = gx0 + g.Width * scale;
                float gy0 = gy1 - g.Height * scale;
                V(m, faceUp, gx0, gy0, g.U0, g.V1);
                V(m, faceUp, gx0, gy1, g.U0, g.V0);
                V(m, faceUp, gx1, gy1, g.U1, g.V0);
                V(m, faceUp, gx1, gy0, g.U1, g.V1);
            }
            x += g.Advance * scale;
        }
        if (_field) Rlgl.Normal3f(0f, 0f, 1f);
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
        Rlgl.SetTexture(_atlas.Id);
        if (label.ShadowColor.A > 0f)
        {
            var sc = SceneRenderer.ToRl(label.ShadowColor.WithAlpha(label.ShadowColor.A * baseColor.A));
            DrawLines(m, false, rich, lines, size, true, sc, label.ShadowOffset.X, label.ShadowOffset.Y, 0f);
        }
        if (label.OutlineWidth > 0f && label.OutlineColor.A > 0f)
            DrawOutline(m, false, rich, lines, size, label.OutlineColor.A * baseColor.A, label.OutlineColor, label.OutlineWidth);
        _runBase = baseColor;
        DrawLines(m, false, rich, lines, size, false, default, 0, 0, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The outline: the glyphs grown by the width in one pass. The eight shifted copies it replaces overlapped each
    /// other, so a see-through outline colour showed darker than its alpha; the alpha is deepened to match.
    /// </summary>
    private void DrawOutline(in Matrix4x4 m, bool faceUp, RichText rich, IReadOnlyList<TextLine> lines, float size, float alpha, EColor color, float width)
    {
        if (!_field)
        {
            var plain = SceneRenderer.ToRl(color.WithAlpha(alpha));
            foreach (var d in OutlineDirs) DrawLines(m, faceUp, rich, lines, size, true, plain, d.X * width, d.Y * width, 0f);
            return;
        }
        float deep = 1f - (1f - Math.Clamp(alpha, 0f, 1f)) * (1f - Math.Clamp(alpha, 0f, 1f));
        DrawLines(m, faceUp, rich, lines, size, true, SceneRenderer.ToRl(color.WithAlpha(deep)), 0f, 0f, width);
    }

    private EColor _runBase;

    private Raylib_cs.Color RunColor(TextRun run) =>
        SceneRenderer.ToRl(run.HasColor ? run.Color.WithAlpha(run.Color.A * _runBase.A) : _runBase);

    private void DrawLines(in Matrix4x4 m, bool faceUp, RichText rich, IReadOnlyList<TextLine> lines, float size, bool useFixed, Raylib_cs.Color fixedColor, float dx, float dy, float grow)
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
                // a bold run in a bold font gets a little extra weight: its glyphs a little wider to the right
                if (!run.Bold) EmitRun(m, faceUp, text, s, e - s, lx, line.Baseline, size, c, dx, dy, grow);
                else if (_field) EmitRun(m, faceUp, text, s, e - s, lx, line.Baseline, size, c, dx + size * 0.0125f, dy, grow + size * 0.0125f);
                else
                {
                    EmitRun(m, faceUp, text, s, e - s, lx, line.Baseline, size, c, dx, dy, grow);
                    EmitRun(m, faceUp, text, s, e - s, lx, line.Baseline, size, c, dx + size * 0.025f, dy, grow);
                }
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
        Rlgl.SetTexture(_atlas.Id);
        if (tm.OutlineWidth > 0f && tm.OutlineColor.A > 0f)
            DrawOutline(m, tm.FaceUp, rich, _worldLines, size, tm.OutlineColor.A * baseColor.A, tm.OutlineColor, tm.OutlineWidth * size);
        _runBase = baseColor;
        DrawLines(m, tm.FaceUp, rich, _worldLines, size, false, default, 0, 0, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
