using System.Numerics;

namespace Skelvane.Engine;

/// <summary>Base of everything a canvas draws: a colour, a raycast-target flag and the rect it fills.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rt;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A tint that widgets apply for their pressed or disabled look; multiplied into <see cref="Color"/> when drawn.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The graphic's own material, when it has one (the texture offsets a scrolling widget animates).</summary>
    public Material? Material { get; set; }

    public RectTransform RectTransform => _rt ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The alpha of <see cref="Color"/>, kept separately settable.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * groupAlpha);
    }

    /// <summary>Called by the canvas before drawing (text layout happens here).</summary>
    internal virtual void Prepare() { }

    /// <summary>Whether a point in local space hits this graphic (the rect; images may refine).</summary>
    public virtual bool HitLocal(Vector2 local) => UI.Contains(RectTransform.Rect, local);

    protected override void Awake() => _ = RectTransform;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>One corner of a UI triangle in the graphic's local space, with texture coordinates (v from the top).</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv);

/// <summary>Draws a sprite in its rect: plain, nine-sliced (rounded panels) or filled (bars, radial timers).</summary>
public class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = Mathf.Clamp01(value); }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left. Radial90: the corner 0 bottom-left … 3 bottom-right (clockwise). Radial180: the edge 0 bottom, 1 left, 2 top, 3 right.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
    public bool FillCenter { get; set; } = true;

    /// <summary>Border pixels per canvas unit for sliced sprites (above 1 gives thinner corners).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.SizeDelta = Sprite.PixelSize - (rt.AnchorMax - rt.AnchorMin) * rt.ParentSize;
    }

    public override bool HitLocal(Vector2 local)
    {
        if (!base.HitLocal(local)) return false;
        if (Type != ImageType.Filled || FillAmount >= 1f) return true;
        if (FillAmount <= 0f) return false;
        var r = RectTransform.Rect;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == 1 ? local.X >= r.XMax - r.Width * FillAmount : local.X <= r.XMin + r.Width * FillAmount,
            FillMethod.Vertical => FillOrigin == 1 ? local.Y >= r.YMax - r.Height * FillAmount : local.Y <= r.YMin + r.Height * FillAmount,
            _ => true,
        };
    }

    /// <summary>Builds the triangles to draw into <paramref name="into"/> (three vertices each), in local space.</summary>
    public void BuildGeometry(List<UIVertex> into)
    {
        into.Clear();
        var r = RectTransform.Rect;
        var uv = SpriteUv(Sprite);
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced) r = FitAspect(r, Sprite.PixelSize);
        if (Type == ImageType.Sliced && Sprite != null && Sprite.HasBorder)
        {
            Sliced(into, r, uv);
            return;
        }
        if (Type == ImageType.Filled && FillAmount < 1f)
        {
            if (FillAmount <= 0f) return;
            // a bordered sprite (a rounded bar) keeps both its ends and grows in between, not a stretched crop
            if (Sprite != null && Sprite.HasBorder && FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
            {
                Sliced(into, FilledPart(r), uv);
                return;
            }
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                {
                    float w = r.Width * FillAmount;
                    float u = uv.Width * FillAmount;
                    if (FillOrigin == 1) AddQuad(into, new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - u, uv.Y, u, uv.Height));
                    else AddQuad(into, new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, u, uv.Height));
                    return;
                }
                case FillMethod.Vertical:
                {
                    float h = r.Height * FillAmount;
                    float v = uv.Height * FillAmount;
                    // uv v runs from the top
                    if (FillOrigin == 1) AddQuad(into, new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, v));
                    else AddQuad(into, new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.YMax - v, uv.Width, v));
                    return;
                }
                default:
                    Radial(into, r, uv);
                    return;
            }
        }
        AddQuad(into, r, uv);
    }

    // the part of the rect a horizontal or vertical fill covers
    private Rect FilledPart(Rect r)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * FillAmount;
            return FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * FillAmount;
        return FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    private static Rect FitAspect(Rect r, Vector2 px)
    {
        if (px.X <= 0 || px.Y <= 0) return r;
        float aspect = px.X / px.Y;
        if (r.Width / MathF.Max(1e-6f, r.Height) > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    /// <summary>Normalised texture rect of a sprite (y from the top).</summary>
    public static Rect SpriteUv(Sprite? s)
    {
        if (s == null) return Rect.Unit;
        float w = s.Texture.Width, h = s.Texture.Height;
        return new Rect(s.Rect.X / w, s.Rect.Y / h, s.Rect.Width / w, s.Rect.Height / h);
    }

    private static void AddQuad(List<UIVertex> into, Rect r, Rect uv)
    {
        // local y up, uv y down
        var bl = new UIVertex(new(r.XMin, r.YMin), new(uv.XMin, uv.YMax));
        var tl = new UIVertex(new(r.XMin, r.YMax), new(uv.XMin, uv.YMin));
        var tr = new UIVertex(new(r.XMax, r.YMax), new(uv.XMax, uv.YMin));
        var br = new UIVertex(new(r.XMax, r.YMin), new(uv.XMax, uv.YMax));
        into.Add(bl); into.Add(tl); into.Add(tr);
        into.Add(bl); into.Add(tr); into.Add(br);
    }

    private void Sliced(List<UIVertex> into, Rect r, Rect uv)
    {
        var s = Sprite!;
        float unitsPerPx = 100f / s.PixelsPerUnit / MathF.Max(1e-3f, PixelsPerUnitMultiplier);
        var b = s.Border; // left, bottom, right, top (pixels)
        float l = b.X * unitsPerPx, bo = b.Y * unitsPerPx, ri = b.Z * unitsPerPx, t = b.W * unitsPerPx;
        // shrink the borders when the rect is smaller than they are
        float kx = l + ri > r.Width && l + ri > 0 ? r.Width / (l + ri) : 1f;
        float ky = bo + t > r.Height && bo + t > 0 ? r.Height / (bo + t) : 1f;
        l *= kx; ri *= kx; bo *= ky; t *= ky;
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> us = [uv.XMin, uv.XMin + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMax, uv.YMax - b.Y / th, uv.YMin + b.W / th, uv.YMin];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                var bl = new UIVertex(new(xs[i], ys[j]), new(us[i], vs[j]));
                var tl = new UIVertex(new(xs[i], ys[j + 1]), new(us[i], vs[j + 1]));
                var tr = new UIVertex(new(xs[i + 1], ys[j + 1]), new(us[i + 1], vs[j + 1]));
                var br = new UIVertex(new(xs[i + 1], ys[j]), new(us[i + 1], vs[j]));
                into.Add(bl); into.Add(tl); into.Add(tr);
                into.Add(bl); into.Add(tr); into.Add(br);
            }
    }

    private static readonly float[] QuarterLow = [0f, 270f, 180f, 90f];
    private static readonly float[] FullStart = [270f, 0f, 90f, 180f];

    private void Radial(List<UIVertex> into, Rect r, Rect uv)
    {
        int o = ((FillOrigin % 4) + 4) % 4;
        Vector2 centre;
        float start, sweep;
        if (FillMethod == FillMethod.Radial360)
        {
            centre = r.Center;
            start = FullStart[o];
            sweep = 360f;
        }
        else
        {
            sweep = FillMethod == FillMethod.Radial90 ? 90f : 180f;
            centre = FillMethod == FillMethod.Radial90
                ? o switch { 0 => new(r.XMin, r.YMin), 1 => new(r.XMin, r.YMax), 2 => new(r.XMax, r.YMax), _ => new(r.XMax, r.YMin) }
                : o switch { 0 => new(r.Center.X, r.YMin), 1 => new(r.XMin, r.Center.Y), 2 => new(r.Center.X, r.YMax), _ => new(r.XMax, r.Center.Y) };
            float low = QuarterLow[o];
            // clockwise (y up) runs from the high end of the range down
            start = FillClockwise ? low + sweep : low;
        }
        float amount = sweep * FillAmount;
        float a0 = start, a1 = start + (FillClockwise ? -amount : amount);
        int n = Math.Max(1, (int)MathF.Ceiling(48f * amount / 360f));
        var prev = Boundary(r, centre, a0);
        for (int k = 1; k <= n; k++)
        {
            var p = Boundary(r, centre, a0 + (a1 - a0) * k / n);
            into.Add(V(centre, r, uv));
            into.Add(V(prev, r, uv));
            into.Add(V(p, r, uv));
            prev = p;
        }
    }

    private static UIVertex V(Vector2 p, Rect r, Rect uv)
    {
        float fx = r.Width <= 0 ? 0 : (p.X - r.X) / r.Width;
        float fy = r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height;
        return new UIVertex(p, new Vector2(uv.X + uv.Width * fx, uv.YMax - uv.Height * fy));
    }

    /// <summary>Where a ray from <paramref name="c"/> at angle <paramref name="deg"/> leaves the rect.</summary>
    private static Vector2 Boundary(Rect r, Vector2 c, float deg)
    {
        float a = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, (r.YMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }
}

/// <summary>Glyph measures of a font for one unit of font size; the desktop provides the real ones.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a character at size 1.</summary>
    float Advance(char c);

    /// <summary>Distance between baselines at size 1.</summary>
    float LineHeight { get; }
}

/// <summary>A font by name. The desktop loads it and sets <see cref="Metrics"/>; headless code measures with an estimate.</summary>
public sealed class Font(string name)
{
    private sealed class Estimate : IFontMetrics
    {
        public float Advance(char c) => c == ' ' ? 0.3f : char.IsUpper(c) || char.IsDigit(c) ? 0.66f : 0.56f;
        public float LineHeight => 1.2f;
    }

    private static readonly IFontMetrics Estimated = new Estimate();

    public string Name { get; } = name;
    public IFontMetrics? Metrics { get; set; }
    public IFontMetrics Measure => Metrics ?? Estimated;

    /// <summary>Any object the backend keeps for this font.</summary>
    public object? BackendData { get; set; }

    /// <summary>The game's font (DejaVu Sans Bold on the desktop).</summary>
    public static Font Default { get; } = new("DejaVuSans-Bold");

    public override string ToString() => $"Font({Name})";
}

/// <summary>One laid-out line: a range of the plain text, its width and its left edge and baseline in local space.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, float X, float Baseline);

/// <summary>A UI text label with rich-text runs, alignment, wrapping, auto-size and an outline.</summary>
public class Label : Graphic
{
    private string _text = "";
    private RichText? _rich;
    private readonly List<TextLine> _lines = new(4);
    private float _layoutW = -1, _layoutH = -1, _layoutSize = -1, _usedSize;
    private bool _layoutDirty = true;
    private Font _font = Font.Default;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _rich = null;
            _layoutDirty = true;
        }
    }

    public Font Font { get => _font; set { _font = value ?? Font.Default; _layoutDirty = true; } }
    public float FontSize { get => _size; set { _size = value; _layoutDirty = true; } }
    private float _size = 48f;
    public TextAnchor Alignment { get => _align; set { _align = value; _layoutDirty = true; } }
    private TextAnchor _align = TextAnchor.MiddleCenter;
    public bool Wrap { get => _wrap; set { _wrap = value; _layoutDirty = true; } }
    private bool _wrap = true;
    public bool RichTextEnabled { get => _richOn; set { _richOn = value; _rich = null; _layoutDirty = true; } }
    private bool _richOn = true;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits.</summary>
    public bool AutoSize { get => _auto; set { _auto = value; _layoutDirty = true; } }
    private bool _auto;
    public float MinFontSize { get; set; } = 18f;
    public float LineSpacing { get; set; } = 1f;

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0f);
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0f);
    public Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    public RichText Rich => _rich ??= MakeRich();

    private RichText? _reusedRich;

    private RichText MakeRich()
    {
        if (_text.Length == 0) return RichText.Empty;
        if (RichText.IsPlain(_text))
        {
            _reusedRich ??= RichText.Reusable();
            _reusedRich.Refill(_text);
            return _reusedRich;
        }
        return _richOn ? RichText.Parse(_text) : RichTextPlain(_text);
    }

    private static RichText RichTextPlain(string s) => RichText.Parse(s.Replace("<", "<\u200B", StringComparison.Ordinal));

    /// <summary>The font size actually used after auto-size.</summary>
    public float UsedFontSize { get { Prepare(); return _usedSize; } }

    public IReadOnlyList<TextLine> Lines { get { Prepare(); return _lines; } }

    public float PreferredWidth
    {
        get
        {
            var plain = Rich.Plain;
            float best = 0f, w = 0f;
            var m = _font.Measure;
            foreach (var ch in plain)
            {
                if (ch == '\n') { best = MathF.Max(best, w); w = 0; continue; }
                w += m.Advance(ch) * _size;
            }
            return MathF.Max(best, w);
        }
    }

    public float PreferredHeight
    {
        get
        {
            int lines = 1;
            foreach (var ch in Rich.Plain) if (ch == '\n') lines++;
            return lines * _font.Measure.LineHeight * _size * LineSpacing;
        }
    }

    internal override void Prepare()
    {
        var r = RectTransform.Rect;
        if (!_layoutDirty && r.Width == _layoutW && r.Height == _layoutH && _size == _layoutSize) return;
        _layoutW = r.Width; _layoutH = r.Height; _layoutSize = _size;
        _layoutDirty = false;
        float size = _size;
        if (_auto)
        {
            float lo = MathF.Min(MinFontSize, _size), hi = _size;
            if (!Fits(r, hi))
            {
                for (int i = 0; i < 12; i++)
                {
                    float mid = (lo + hi) / 2f;
                    if (Fits(r, mid)) lo = mid; else hi = mid;
                }
                size = lo;
            }
        }
        _usedSize = size;
        Layout(r, size, _lines);
    }

    private readonly List<TextLine> _scratch = new();
    private readonly List<(int s, int l, float w)> _breaks = new(4);

    private bool Fits(Rect r, float size)
    {
        Layout(r, size, _scratch);
        float lh = _font.Measure.LineHeight * size * LineSpacing;
        if (_scratch.Count * lh > r.Height + 0.5f) return false;
        foreach (var l in _scratch) if (l.Width > r.Width + 0.5f) return false;
        return true;
    }

    private void Layout(Rect r, float size, List<TextLine> lines)
    {
        lines.Clear();
        var plain = Rich.Plain;
        var m = _font.Measure;
        float maxW = _wrap ? r.Width : float.MaxValue;
        int lineStart = 0, lastSpace = -1;
        float w = 0f, wAtSpace = 0f;
        var tmp = _breaks;
        tmp.Clear();
        for (int i = 0; i < plain.Length; i++)
        {
            char ch = plain[i];
            if (ch == '\n')
            {
                tmp.Add((lineStart, i - lineStart, w));
                lineStart = i + 1; w = 0; lastSpace = -1;
                continue;
            }
            float adv = m.Advance(ch) * size;
            if (ch == ' ') { lastSpace = i; wAtSpace = w; }
            if (w + adv > maxW && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    tmp.Add((lineStart, lastSpace - lineStart, wAtSpace));
                    lineStart = lastSpace + 1;
                    w = 0;
                    for (int k = lineStart; k < i; k++) w += m.Advance(plain[k]) * size;
                }
                else
                {
                    tmp.Add((lineStart, i - lineStart, w));
                    lineStart = i;
                    w = 0;
                }
                lastSpace = -1;
            }
            w += adv;
        }
        tmp.Add((lineStart, plain.Length - lineStart, w));

        float lh = m.LineHeight * size * LineSpacing;
        float total = tmp.Count * lh;
        int col = (int)_align % 3, row = (int)_align / 3;
        float top = row switch { 0 => r.YMax, 1 => r.Center.Y + total / 2f, _ => r.YMin + total };
        // baseline sits about 0.8 of the size below the line top
        for (int i = 0; i < tmp.Count; i++)
        {
            var (s, l, lw) = tmp[i];
            float x = col switch { 0 => r.XMin, 1 => r.Center.X - lw / 2f, _ => r.XMax - lw };
            float baseline = top - i * lh - (lh - size) / 2f - size * 0.8f;
            lines.Add(new TextLine(s, l, lw, x, baseline));
        }
    }
}
