/*
 * Paints sprites on the CPU and keeps each one in a cache for the life of the process. Icon,
 * Painted and Panel take one lock and look in the cache; on a miss they make a texture, paint it,
 * call Apply and store the sprite. SpritePainter runs a distance function from Sdf at the centre
 * of each pixel, turns the distance into coverage and blends the colour over the earlier layers,
 * so the order of the Fill calls is the stacking order. The painter writes pixels but does not
 * raise the texture's version, so Apply has to follow the last layer.
 */
using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Procedurally painted sprites: the game's icons and its rounded panels, drawn from signed distance
/// shapes with soft outlines and shadows. Each is painted once, on first use, and cached.
/// Icon names: "coin", "heart", "star", "lock", "tick", "plus", "infinity", "arrow", "hand", "magnet",
/// "propeller", "timefreeze", "clock", "shrink", "clearline", "home", "shop", "settings", "close",
/// "circle", "glow", "shadow", "white".
/// </summary>
public static class Sprites
{
    /// <summary>
    /// Icons, painted sprites and panels share these keys, case-sensitively. A Painted name equal
    /// to an icon name gives whichever of the two was made first.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Held during the painting as well as the lookup, so two threads can't both paint the same
    /// key. A paint callback may still ask for other sprites, because the lock is re-entrant on one
    /// thread.
    /// </summary>
    private static readonly object Gate = new();
    public const int IconSize = 128;

    /// <summary>
    /// Kept in step with the cases of PaintIcon by hand: a name added here without a case there is
    /// drawn as a circle.
    /// </summary>
    public static readonly string[] IconNames =
    [
        "coin", "heart", "star", "lock", "tick", "plus", "infinity", "arrow", "hand", "magnet", "propeller",
        "timefreeze", "clock", "shrink", "clearline", "home", "shop", "settings", "close", "circle", "glow", "shadow", "white",
    ];

    /// <summary>An icon by name; an unknown name logs once and gives a plain circle.</summary>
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
            // The callback runs with the lock held. If it throws, nothing is cached and the next
            // call paints again.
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
        // Each parameter that affects the picture is in the key. A new one must be added here, or
        // panels that differ only in it would share a sprite.
        var key = $"panel:{fill.ToHex(true)}:{border.ToHex(true)}:{radius}:{borderWidth}:{lip}:{sheen}";
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            const int size = 96;
            var tex = new Texture2D(key, size, size);
            var p = new SpritePainter(tex, pixelSpace: true);
            // Half the side, 48. The outer shape stops at 46.5, which leaves 1.5 pixels for the
            // softened edge before the texture ends.
            float h = size / 2f;
            // pixel space, y up, centred
            Func<Vector2, float> outer = q => Sdf.RoundBox(q, new Vector2(0, 0), new Vector2(h - 1.5f, h - 1.5f), radius);
            if (lip > 0)
            {
                // Moving the centre up by half the lip and cutting the half-height by as much
                // keeps the top edge in place and raises only the bottom one. With border 5 and
                // lip 8 the fill runs from y = -33.5 to 41.5, so the border colour shows 5 pixels
                // at the top and 13 at the bottom.
                Func<Vector2, float> inner = q => Sdf.RoundBox(q, new Vector2(0, lip / 2f), new Vector2(h - 1.5f - borderWidth, h - 1.5f - borderWidth - lip / 2f), MathF.Max(2f, radius - borderWidth));
                p.Fill(outer, border);
                p.Fill(inner, fill);
                // The second distance is negative above y = 16.8 (48 × 0.35), so only the top band
                // of the fill is lightened.
                if (sheen) p.Fill(q => Sdf.Intersect(inner(q), -(q.Y - h * 0.35f)), Color.White.WithAlpha(0.16f));
            }
            else
            {
                p.Fill(outer, border);
                // Adding to a distance shrinks the shape evenly, so the border has one width all
                // round and the corners stay concentric.
                Func<Vector2, float> inner = q => outer(q) + borderWidth;
                p.Fill(inner, fill);
                if (sheen) p.Fill(q => Sdf.Intersect(inner(q), -(q.Y - h * 0.45f)), Color.White.WithAlpha(0.12f));
            }
            tex.Apply();
            // The slice must contain the whole rounded corner, the border and the lip, or
            // stretching would distort them. The defaults give max(34, 11) = 34.
            float b = MathF.Max(radius + 4f, borderWidth + 6f + lip);
            // At most 46 of 96 pixels a side, so at least 4 pixels in the middle are left to
            // stretch.
            b = MathF.Min(b, h - 2f);
            s = new Sprite(key, tex, border: new Vector4(b, b, b, b));
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>
    /// Returns a new sprite on each call, or null for a name without a case. Caching is left to
    /// Icon, which calls this under the lock.
    /// </summary>
    private static Sprite? PaintIcon(string name)
    {
        var tex = new Texture2D(name, IconSize, IconSize);
        var p = new SpritePainter(tex);
        var gold = Color.Hex("#FFC93C");
        var goldDark = Color.Hex("#C97A12");
        var outline = Color.Hex("#2D3A5A");
        switch (name)
        {
            case "white":
            {
                // A 4 × 4 texture of its own instead of the icon-sized one, filled directly with
                // opaque white. The 1-pixel border leaves a 2 × 2 middle to stretch.
                var t = new Texture2D(name, 4, 4);
                for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = 255;
                t.Apply();
                return new Sprite(name, t, border: new Vector4(1, 1, 1, 1));
            }
            case "circle":
                p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.94f), Color.White);
                break;
            case "glow":
                // Alpha falls as (1 - r)^2.2, so halfway out it is about 0.22. The shadow's lower
                // power, 1.6, leaves about 0.33 there.
                p.Radial(Color.White, 1f, 2.2f);
                break;
            case "shadow":
                p.Radial(Color.Black, 1f, 1.6f);
                break;
            case "coin":
                p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.8f), gold, goldDark);
                // A ring from radius 0.52 to 0.64, since the annulus width counts to each side of
                // the circle.
                p.Fill(q => Sdf.Annulus(Sdf.Circle(q, Vector2.Zero, 0.58f), 0.06f), goldDark.WithAlpha(0.55f));
                // Taking 0.03 off the distance grows the star by that much and rounds its points.
                p.Fill(q => Sdf.Star(q, new Vector2(0, 0.02f), 0.36f, 0.5f, 5) - 0.03f, Color.Hex("#FFE58A"));
                break;
            case "heart":
                // Scaling the point up by 1.12 makes the heart smaller. Dividing the result by
                // 1.12 turns it back into a true distance, without which the outline and the soft
                // edge would come out at the wrong width.
                p.Icon(q => Sdf.Heart(q * 1.12f) / 1.12f, Color.Hex("#FF4D6D"), Color.Hex("#B3163A"));
                break;
            case "star":
                p.Icon(q => Sdf.Star(q, new Vector2(0, -0.04f), 0.86f, 0.48f, 5) - 0.05f, Color.Hex("#FFD23F"), Color.Hex("#D88A00"));
                break;
            case "lock":
                // The shackle is a ring cut to the part above y = 0.1; its ends run down into the
                // body, which reaches y = 0.19.
                p.Icon(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(0, -0.25f), new Vector2(0.58f, 0.44f), 0.14f),
                    Sdf.Intersect(Sdf.Annulus(Sdf.Circle(q, new Vector2(0, 0.2f), 0.36f), 0.1f), -(q.Y - 0.1f))), Color.Hex("#FFC93C"), goldDark);
                p.Fill(q => Sdf.Union(Sdf.Circle(q, new Vector2(0, -0.18f), 0.12f), Sdf.Segment(q, new Vector2(0, -0.2f), new Vector2(0, -0.42f), 0.055f)), Color.Hex("#7A4A0A"));
                break;
            case "tick":
                p.Icon(q => Sdf.Union(Sdf.Segment(q, new Vector2(-0.55f, 0.02f), new Vector2(-0.15f, -0.4f), 0.17f),
                    Sdf.Segment(q, new Vector2(-0.15f, -0.4f), new Vector2(0.6f, 0.5f), 0.17f)), Color.Hex("#5AD35A"), Color.Hex("#1F7A2C"));
                break;
            case "plus":
                p.Icon(q => Sdf.Union(Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.7f, 0.2f), 0.12f), Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.2f, 0.7f), 0.12f)),
                    Color.Hex("#5AD35A"), Color.Hex("#1F7A2C"));
                break;
            case "close":
                p.Icon(q => Sdf.Union(Sdf.Segment(q, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 0.16f),
                    Sdf.Segment(q, new Vector2(-0.5f, 0.5f), new Vector2(0.5f, -0.5f), 0.16f)), Color.White, Color.Hex("#B3163A"));
                break;
            case "infinity":
                // The curve itself has no thickness; taking off 0.13 makes it a stroke 0.26 wide.
                p.Icon(q => Sdf.Lemniscate(q, 0.66f) - 0.13f, Color.White, Color.Hex("#D6266B"));
                break;
            case "arrow":
                p.Icon(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(-0.22f, 0), new Vector2(0.42f, 0.17f), 0.08f),
                    Sdf.Polygon(q, [new(0.05f, 0.55f), new(0.75f, 0f), new(0.05f, -0.55f)]) - 0.06f), Color.White, outline);
                break;
            case "hand":
                p.Icon(q => Sdf.Union(
                        Sdf.Union(Sdf.RoundBox(q, new Vector2(0.02f, -0.28f), new Vector2(0.34f, 0.3f), 0.16f), Sdf.Segment(q, new Vector2(-0.12f, -0.1f), new Vector2(-0.12f, 0.72f), 0.12f)),
                        Sdf.Union(Sdf.Segment(q, new Vector2(-0.32f, -0.2f), new Vector2(-0.55f, 0.08f), 0.1f),
                            Sdf.Union(Sdf.Segment(q, new Vector2(0.1f, -0.05f), new Vector2(0.12f, 0.12f), 0.1f), Sdf.Segment(q, new Vector2(0.28f, -0.1f), new Vector2(0.3f, 0.05f), 0.09f)))),
                    Color.Hex("#FFD9B8"), Color.Hex("#7A4A2A"));
                p.Fill(q => Sdf.RoundBox(q, new Vector2(0.02f, -0.72f), new Vector2(0.36f, 0.1f), 0.05f), Color.Hex("#4C8DFF"));
                break;
            case "magnet":
                // Here the cut keeps the ring below y = -0.05. The two arms sit at x = ±0.45 with
                // half-width 0.17, the same as the ring's radius and width, so they continue it
                // without a step.
                p.Icon(q => Sdf.Union(Sdf.Intersect(Sdf.Annulus(Sdf.Circle(q, new Vector2(0, -0.05f), 0.45f), 0.17f), q.Y + 0.05f),
                    Sdf.Union(Sdf.RoundBox(q, new Vector2(-0.45f, 0.3f), new Vector2(0.17f, 0.36f), 0.04f), Sdf.RoundBox(q, new Vector2(0.45f, 0.3f), new Vector2(0.17f, 0.36f), 0.04f))),
                    Color.Hex("#FF4D4D"), Color.Hex("#A01C1C"));
                p.Fill(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(-0.45f, 0.56f), new Vector2(0.15f, 0.1f), 0.03f), Sdf.RoundBox(q, new Vector2(0.45f, 0.56f), new Vector2(0.15f, 0.1f), 0.03f)), Color.Hex("#E6EEF5"));
                break;
            case "propeller":
                p.Icon(q =>
                {
                    float d = Sdf.Circle(q, Vector2.Zero, 0.16f);
                    for (int i = 0; i < 3; i++)
                    {
                        // Blades a third of a turn apart, the first turned by 0.4 radians from the
                        // x axis.
                        float a = i * MathF.Tau / 3f + 0.4f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        d = Sdf.Union(d, Sdf.Segment(q, dir * 0.15f, dir * 0.68f, 0.17f));
                    }
                    return d;
                }, Color.Hex("#4CC3FF"), Color.Hex("#1A5E9E"));
                p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.1f), Color.Hex("#FFD23F"));
                break;
            case "timefreeze":
                p.Icon(q =>
                {
                    // A start value larger than any distance on the icon, so the first union
                    // replaces it.
                    float d = 1e9f;
                    for (int i = 0; i < 3; i++)
                    {
                        // Bars at 90°, 150° and 210°. Each passes through the centre, so three
                        // bars make six arms.
                        float a = i * MathF.PI / 3f + MathF.PI / 2f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        d = Sdf.Union(d, Sdf.Segment(q, -dir * 0.72f, dir * 0.72f, 0.09f));
                        var side = new Vector2(-dir.Y, dir.X);
                        foreach (var s in new[] { 1f, -1f })
                        {
                            var tip = dir * 0.45f * s;
                            // Equal steps along the arm and across it give a twig leaning outwards
                            // at 45°; the next line mirrors it. The sign s repeats the pair on the
                            // opposite arm.
                            d = Sdf.Union(d, Sdf.Segment(q, tip, tip + (dir * 0.18f * s + side * 0.18f), 0.06f));
                            d = Sdf.Union(d, Sdf.Segment(q, tip, tip + (dir * 0.18f * s - side * 0.18f), 0.06f));
                        }
                    }
                    return d;
                }, Color.Hex("#BFF0FF"), Color.Hex("#2A86C8"));
                break;
            case "clock":
                p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.78f), Color.Hex("#4C8DFF"), Color.Hex("#1C4FA8"));
                p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.58f), Color.White);
                p.Fill(q => Sdf.Union(Sdf.Segment(q, Vector2.Zero, new Vector2(0, 0.42f), 0.07f), Sdf.Segment(q, Vector2.Zero, new Vector2(0.3f, -0.1f), 0.07f)), Color.Hex("#2D3A5A"));
                break;
            case "shrink":
                p.Icon(q =>
                {
                    float d = Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.2f, 0.2f), 0.06f);
                    for (int i = 0; i < 4; i++)
                    {
                        float a = i * MathF.PI / 2f + MathF.PI / 4f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        var side = new Vector2(-dir.Y, dir.X);
                        // One triangle on each diagonal, with its tip at 0.42 and its base at 0.8,
                        // so all four point at the middle square.
                        d = Sdf.Union(d, Sdf.Polygon(q, [dir * 0.42f, dir * 0.8f + side * 0.22f, dir * 0.8f - side * 0.22f]) - 0.04f);
                    }
                    return d;
                }, Color.Hex("#B388FF"), Color.Hex("#5B2DA8"));
                break;
            case "clearline":
                p.Icon(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(0, 0), new Vector2(0.8f, 0.16f), 0.12f),
                    Sdf.Star(q, new Vector2(0, 0), 0.5f, 0.42f, 4) - 0.02f), Color.Hex("#FF9F1C"), Color.Hex("#A3510A"));
                break;
            case "home":
                p.Icon(q => Sdf.Union(Sdf.Polygon(q, [new(-0.78f, 0.02f), new(0f, 0.74f), new(0.78f, 0.02f)]) - 0.06f,
                    Sdf.RoundBox(q, new Vector2(0, -0.3f), new Vector2(0.52f, 0.38f), 0.06f)), Color.Hex("#FFB347"), Color.Hex("#8A4B0F"));
                p.Fill(q => Sdf.RoundBox(q, new Vector2(0, -0.42f), new Vector2(0.14f, 0.26f), 0.08f), Color.Hex("#8A4B0F"));
                break;
            case "shop":
                p.Icon(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(0, -0.2f), new Vector2(0.6f, 0.5f), 0.14f),
                    Sdf.Intersect(Sdf.Annulus(Sdf.Circle(q, new Vector2(0, 0.3f), 0.3f), 0.07f), -(q.Y - 0.3f) * -1f)), Color.Hex("#5AD35A"), Color.Hex("#1F7A2C"));
                p.Fill(q => Sdf.Star(q, new Vector2(0, -0.2f), 0.26f, 0.5f, 5), Color.White);
                break;
            case "settings":
                p.Icon(q =>
                {
                    float d = Sdf.Circle(q, Vector2.Zero, 0.56f);
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i * MathF.Tau / 8f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        d = Sdf.Union(d, Sdf.Segment(q, dir * 0.5f, dir * 0.72f, 0.12f));
                    }
                    // The hole is cut after the teeth are joined on, so none of them can fill it
                    // again.
                    return Sdf.Subtract(d, Sdf.Circle(q, Vector2.Zero, 0.22f));
                }, Color.Hex("#C9D3E0"), Color.Hex("#4A5870"));
                break;
            // Null tells Icon to log the name and use the circle.
            default:
                return null;
        }
        tex.Apply();
        return new Sprite(name, tex);
    }
}

/// <summary>Paints layers into a texture: unit coordinates −1..1 for icons, pixel coordinates for panels (<paramref name="pixelSpace"/>).</summary>
public sealed class SpritePainter(Texture2D tex, bool pixelSpace = false)
{
    /// <summary>
    /// Kept from layer to layer, so blending is not rounded to bytes in between. It starts
    /// transparent and knows nothing of pixels already in the texture, which the first flush
    /// overwrites.
    /// </summary>
    private readonly float[] _buf = new float[tex.Width * tex.Height * 4]; // premultiplied RGBA

    /// <summary>
    /// Samples pixel centres and flips y, because row 0 is the top. At 128 pixels, column 0 is x ≈
    /// -0.992 and row 0 is y ≈ 0.992.
    /// </summary>
    private Vector2 Unit(int x, int y) => new((x + 0.5f) / tex.Width * 2f - 1f, 1f - (y + 0.5f) / tex.Height * 2f);
    /// <summary>
    /// The same centres and flip in pixels: at 96 pixels, column 0 is x = -47.5 and row 0 is y =
    /// 47.5.
    /// </summary>
    private Vector2 Pixels(int x, int y) => new(x + 0.5f - tex.Width / 2f, tex.Height / 2f - (y + 0.5f));

    private bool PixelSpace => pixelSpace;
    /// <summary>
    /// Width of the edge ramp in the units of the distance: one pixel for panels, 1.2 pixels for
    /// icons (0.01875 at 128). It is taken from the width alone, so unit space expects a square
    /// texture.
    /// </summary>
    private float Aa => PixelSpace ? 1f : 2f / tex.Width * 1.2f;

    public void Fill(Func<Vector2, float> sdf, Color c, float soften = 0f)
    {
        float aa = Aa + soften;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                var q = PixelSpace ? Pixels(x, y) : Unit(x, y);
                float d = sdf(q);
                // Coverage is one half on the edge, full at aa / 2 inside and none at aa / 2
                // outside. This relies on the function returning real distances near the edge; a
                // scaled one makes the edge too sharp or too blurred.
                float cov = Mathf.Clamp01(0.5f - d / aa);
                if (cov > 0f) Over(x, y, c, cov);
            }
        // Each layer leaves the texture's bytes complete, but the caller still has to call Apply.
        Flush();
    }

    public void Radial(Color c, float radius, float power)
    {
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                // Measured in unit coordinates even when the painter is in pixel space, so radius
                // 1 reaches the middle of each side.
                float r = Unit(x, y).Length() / radius;
                float a = MathF.Pow(Mathf.Clamp01(1f - r), power);
                if (a > 0f) Over(x, y, c, a);
            }
        Flush();
    }

    /// <summary>A casual-game icon: soft drop shadow, dark outline, fill, and a light sheen on the top half.</summary>
    public void Icon(Func<Vector2, float> shape, Color fill, Color outline)
    {
        // Adding 0.07 to y moves the shape down by that much. The 0.12 of softening widens the
        // edge ramp to about 0.14.
        Fill(q => shape(q + new Vector2(0, 0.07f)) - 0.06f, new Color(0, 0, 0, 0.28f), 0.12f);
        // Grown by 0.07 and then covered by the fill, which leaves a rim of that width. A shape
        // reaching beyond about 0.93 has its rim cut off by the texture's edge.
        Fill(q => shape(q) - 0.07f, outline);
        Fill(shape, fill);
        // Inset by 0.07 from the shape's edge and limited to y above 0.12.
        Fill(q => Sdf.Intersect(shape(q) + 0.07f, -(q.Y - 0.12f) * 1f), Color.White.WithAlpha(0.28f));
    }

    private void Over(int x, int y, Color c, float cov)
    {
        int i = (y * tex.Width + x) * 4;
        // Source-over with premultiplied colour. White at coverage 0.5 over a black shadow of
        // alpha 0.28 gives colour 0.5 and alpha 0.5 + 0.28 × 0.5 = 0.64.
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
            // The texture holds straight alpha, so colour is divided by alpha again: 0.5 / 0.64 ≈
            // 0.78 in the example of Over. Almost empty pixels become black with no alpha instead
            // of dividing by zero.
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
        // A radius above the shorter half-side is cut to it, so a large radius gives a pill or a
        // circle and not a broken shape. The half size includes the rounding.
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        // The offset from the corner of the box shrunk by r, folded into one quadrant by symmetry.
        // Below, the first term is the distance outside that box and the second the negative depth
        // inside it.
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the segment, held to 0..1 so that the ends are
        // round. The small floor avoids 0 / 0 when both ends coincide, and the shape is then a
        // circle.
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, Vector2.Dot(ba, ba)));
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// The sign is right for all three combinations, but the value can be less than the true
    /// distance where shapes overlap or meet, so growing or insetting a combined shape is
    /// approximate there.
    /// </summary>
    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    /// <summary>
    /// The width goes to each side of the edge, so the band is twice as thick.
    /// </summary>
    public static float Annulus(float d, float width) => MathF.Abs(d) - width;

    /// <summary>Any simple polygon.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        // Works with squared distances and takes one root at the end. Needs at least one point,
        // and neighbouring points must differ, as an edge of zero length would divide zero by
        // zero.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Counts the edges crossed by a horizontal ray from p and flips the sign at each, so
            // an odd count means inside. Using >= at one end and < at the other counts a corner
            // level with p only once. Either winding works.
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
            // Starts straight up and turns by half a point each step, 36° for five points. Even
            // steps lie on the outer radius, odd ones on the inner.
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float rr = i % 2 == 0 ? r : r * innerRatio;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return Polygon(p, v);
    }

    /// <summary>
    /// Built on first use and then reused, because Heart runs for every pixel of a layer.
    /// </summary>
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
            // The curve spans about -17 to 12 in y, so adding 2.5 centres it. Dividing by 18
            // brings x to ±0.89 and y to about ±0.8.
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
        // Runs up to n inclusive, so the last chord returns to the first point and closes the
        // loop.
        for (int i = 0; i <= n; i++)
        {
            float t = i * MathF.Tau / n;
            float s = MathF.Sin(t), c = MathF.Cos(t);
            // With the factor 1.25 the curve reaches 1.25 × a to each side: 0.66 gives 0.825.
            var q = new Vector2(a * c / (1 + s * s), a * s * c / (1 + s * s)) * 1.25f;
            // The first pass only sets the starting point, as prev is not yet on the curve. The
            // chords have no radius, so the result is never negative and the caller subtracts the
            // stroke's half-width.
            if (i > 0) d = MathF.Min(d, Segment(p, prev, q, 0f));
            prev = q;
        }
        return d;
    }
}
