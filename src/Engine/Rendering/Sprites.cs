using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Procedurally painted sprites drawn from signed distance shapes with soft edges: a few plain shapes that
/// renderers fall back on ("circle", "glow", "shadow", "white"), rounded panels, and whatever icons a caller
/// paints with <see cref="Painted"/>. Each is painted once, on first use, and cached.
/// </summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    public const int IconSize = 128;

    /// <summary>The shapes <see cref="Icon"/> knows by itself.</summary>
    public static readonly string[] IconNames = ["circle", "glow", "shadow", "white"];

    /// <summary>A built-in shape or an icon already painted under this name; an unknown name logs once and gives a plain circle.</summary>
    public static Sprite Icon(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            var painted = PaintIcon(name);
            if (painted == null)
            {
                Log.Warning($"[SPRITES] No icon named '{name}'; a circle stands in.");
                painted = PaintIcon("circle")!;
            }
            Cache[name] = painted;
            return painted;
        }
    }

    public static Sprite White => Icon("white");

    /// <summary>
    /// An icon of <see cref="IconSize"/> pixels under <paramref name="name"/>, painted by <paramref name="paint"/> in unit
    /// coordinates (−1..1, y up) the first time it is asked for; later calls give the same sprite.
    /// </summary>
    public static Sprite Painted(string name, Action<SpritePainter> paint)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            var tex = new Texture2D(name, IconSize, IconSize);
            paint(new SpritePainter(tex));
            tex.Apply();
            Cache[name] = s = new Sprite(name, tex);
            return s;
        }
    }

    /// <summary>
    /// A rounded panel for nine-slice drawing: fill, border colour and width, corner radius (pixels of a 96-px
    /// texture), an optional darker lip along the bottom (buttons) and an optional top sheen.
    /// </summary>
    public static Sprite Panel(Color fill, Color border, float radius = 30f, float borderWidth = 5f, float lip = 0f, bool sheen = true)
    {
        var key = $"panel:{fill.ToHex(true)}:{border.ToHex(true)}:{radius}:{borderWidth}:{lip}:{sheen}";
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            const int size = 96;
            var tex = new Texture2D(key, size, size);
            var p = new SpritePainter(tex, pixelSpace: true);
            float h = size / 2f;
            // pixel space, y up, centred
            Func<Vector2, float> outer = q => Sdf.RoundBox(q, new Vector2(0, 0), new Vector2(h - 1.5f, h - 1.5f), radius);
            if (lip > 0)
            {
                Func<Vector2, float> inner = q => Sdf.RoundBox(q, new Vector2(0, lip / 2f), new Vector2(h - 1.5f - borderWidth, h - 1.5f - borderWidth - lip / 2f), MathF.Max(2f, radius - borderWidth));
                p.Fill(outer, border);
                p.Fill(inner, fill);
                if (sheen) p.Fill(q => Sdf.Intersect(inner(q), -(q.Y - h * 0.35f)), Color.White.WithAlpha(0.16f));
            }
            else
            {
                p.Fill(outer, border);
                Func<Vector2, float> inner = q => outer(q) + borderWidth;
                p.Fill(inner, fill);
                if (sheen) p.Fill(q => Sdf.Intersect(inner(q), -(q.Y - h * 0.45f)), Color.White.WithAlpha(0.12f));
            }
            tex.Apply();
            float b = MathF.Max(radius + 4f, borderWidth + 6f + lip);
            b = MathF.Min(b, h - 2f);
            s = new Sprite(key, tex, border: new Vector4(b, b, b, b));
            Cache[key] = s;
            return s;
        }
    }

    private static Sprite? PaintIcon(string name)
    {
        var tex = new Texture2D(name, IconSize, IconSize);
        var p = new SpritePainter(tex);
        switch (name)
        {
            case "white":
            {
                var t = new Texture2D(name, 4, 4);
                for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = 255;
                t.Apply();
                return new Sprite(name, t, border: new Vector4(1, 1, 1, 1));
            }
            case "circle":
                p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.94f), Color.White);
                break;
            case "glow":
                p.Radial(Color.White, 1f, 2.2f);
                break;
            case "shadow":
                p.Radial(Color.Black, 1f, 1.6f);
                break;
            default:
                return null;
        }
        tex.Apply();
        return new Sprite(name, tex);
    }
}

/// <summary>
/// Paints layers of signed distance shapes into a texture, each edge antialiased: unit coordinates (−1..1, y up)
/// by default, pixel coordinates from the centre with <paramref name="pixelSpace"/>. The texture holds the result
/// after each layer.
/// </summary>
public sealed class SpritePainter(Texture2D tex, bool pixelSpace = false)
{
    private readonly float[] _buf = new float[tex.Width * tex.Height * 4]; // premultiplied RGBA

    private Vector2 Unit(int x, int y) => new((x + 0.5f) / tex.Width * 2f - 1f, 1f - (y + 0.5f) / tex.Height * 2f);
    private Vector2 Pixels(int x, int y) => new(x + 0.5f - tex.Width / 2f, tex.Height / 2f - (y + 0.5f));

    private float Aa => pixelSpace ? 1f : 2f / tex.Width * 1.2f;

    public void Fill(Func<Vector2, float> sdf, Color c, float soften = 0f)
    {
        float aa = Aa + soften;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                var q = pixelSpace ? Pixels(x, y) : Unit(x, y);
                float d = sdf(q);
                float cov = Mathf.Clamp01(0.5f - d / aa);
                if (cov > 0f) Over(x, y, c, cov);
            }
        Flush();
    }

    public void Radial(Color c, float radius, float power)
    {
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                float r = Unit(x, y).Length() / radius;
                float a = MathF.Pow(Mathf.Clamp01(1f - r), power);
                if (a > 0f) Over(x, y, c, a);
            }
        Flush();
    }

    /// <summary>An icon's look: soft drop shadow, dark outline, fill, and a light sheen on the top half.</summary>
    public void Icon(Func<Vector2, float> shape, Color fill, Color outline)
    {
        Fill(q => shape(q + new Vector2(0, 0.07f)) - 0.06f, new Color(0, 0, 0, 0.28f), 0.12f);
        Fill(q => shape(q) - 0.07f, outline);
        Fill(shape, fill);
        Fill(q => Sdf.Intersect(shape(q) + 0.07f, -(q.Y - 0.12f) * 1f), Color.White.WithAlpha(0.28f));
    }

    private void Over(int x, int y, Color c, float cov)
    {
        int i = (y * tex.Width + x) * 4;
        float a = c.A * cov;
        _buf[i] = c.R * a + _buf[i] * (1 - a);
        _buf[i + 1] = c.G * a + _buf[i + 1] * (1 - a);
        _buf[i + 2] = c.B * a + _buf[i + 2] * (1 - a);
        _buf[i + 3] = a + _buf[i + 3] * (1 - a);
    }

    private void Flush()
    {
        var px = tex.Pixels;
        for (int i = 0; i < _buf.Length; i += 4)
        {
            float a = _buf[i + 3];
            float inv = a > 1e-5f ? 1f / a : 0f;
            px[i] = To8(_buf[i] * inv);
            px[i + 1] = To8(_buf[i + 1] * inv);
            px[i + 2] = To8(_buf[i + 2] * inv);
            px[i + 3] = To8(a);
        }
    }

    private static byte To8(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>Signed distance shapes in 2D (negative inside).</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, Vector2.Dot(ba, ba)));
        return (pa - ba * h).Length() - r;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Annulus(float d, float width) => MathF.Abs(d) - width;

    /// <summary>Any simple polygon.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Star(Vector2 p, Vector2 c, float r, float innerRatio, int points)
    {
        Span<Vector2> v = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float rr = i % 2 == 0 ? r : r * innerRatio;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return Polygon(p, v);
    }

    private static Vector2[]? _heart;

    public static float Heart(Vector2 p)
    {
        _heart ??= BuildHeart();
        return Polygon(p, _heart);
    }

    private static Vector2[] BuildHeart()
    {
        var pts = new Vector2[72];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i * MathF.Tau / pts.Length;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(x, y + 2.5f) / 18f;
        }
        return pts;
    }

    /// <summary>Distance to a figure-eight curve of half-width <paramref name="a"/>.</summary>
    public static float Lemniscate(Vector2 p, float a)
    {
        float d = 1e9f;
        var prev = Vector2.Zero;
        const int n = 64;
        for (int i = 0; i <= n; i++)
        {
            float t = i * MathF.Tau / n;
            float s = MathF.Sin(t), c = MathF.Cos(t);
            var q = new Vector2(a * c / (1 + s * s), a * s * c / (1 + s * s)) * 1.25f;
            if (i > 0) d = MathF.Min(d, Segment(p, prev, q, 0f));
            prev = q;
        }
        return d;
    }
}
