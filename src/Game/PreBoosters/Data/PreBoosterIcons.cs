/*
 * Draws the pre-booster icons in code and hands out one shared sprite per name. Get looks in the
 * cache; on a miss it makes a texture, lets Paint pick the recipe for the name, and stores the
 * finished sprite. The recipes describe shapes as distance functions, negative inside and positive
 * outside, which Canvas turns into pixels. Each call blends over the ones before it, so the order
 * of calls decides what lies on top. PreBoosterIconConverter calls Get while the icon table is
 * read.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The six icons of the pre-booster interface, painted from distance shapes on first use and kept for the run:
/// "preboosters/extra_time", "preboosters/shrink", "preboosters/clear_line", "preboosters/infinity",
/// "preboosters/tick", "preboosters/plus".
/// </summary>
public static class PreBoosterIcons
{
    public const int Size = 128;

    /// <summary>
    /// Get does not consult this list: the cases in Paint decide which names work, so a new icon
    /// needs an entry in both.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "preboosters/extra_time", "preboosters/shrink", "preboosters/clear_line", "preboosters/infinity", "preboosters/tick", "preboosters/plus",
    ];

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The icon of that name; null (logged) for a name that is not one of the six.</summary>
    public static Sprite? Get(string name)
    {
        // Held through the painting too, so two threads asking for the same new name get one
        // sprite.
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
            var tex = new Texture2D(name, Size, Size);
            // An unknown name is not cached, so asking for it again logs again.
            if (!Paint(name, new Canvas(tex)))
            {
                Log.Warning($"[PreBooster] No pre-booster icon named '{name}'.");
                return null;
            }
            tex.Apply();
            var sprite = new Sprite(name, tex);
            Cache[name] = sprite;
            return sprite;
        }
    }

    private static bool Paint(string name, Canvas c)
    {
        var green = Color.Hex("#5AD35A");
        var greenDark = Color.Hex("#1F7A2C");
        switch (name)
        {
            case "preboosters/extra_time":
                // a stopwatch with a plus on its face
                c.Icon(q => Sdf.Union(Sdf.Circle(q, new Vector2(0, -0.08f), 0.7f), Sdf.RoundBox(q, new Vector2(0, 0.7f), new Vector2(0.14f, 0.12f), 0.05f)),
                    Color.Hex("#4C8DFF"), Color.Hex("#1C4FA8"));
                c.Fill(q => Sdf.Circle(q, new Vector2(0, -0.08f), 0.5f), Color.White);
                c.Fill(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(0, -0.08f), new Vector2(0.3f, 0.08f), 0.04f),
                    Sdf.RoundBox(q, new Vector2(0, -0.08f), new Vector2(0.08f, 0.3f), 0.04f)), Color.Hex("#1C4FA8"));
                return true;
            case "preboosters/shrink":
                // four arrows closing on a small block
                c.Icon(q =>
                {
                    float d = Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.18f, 0.18f), 0.05f);
                    // Four arrows on the diagonals (45°, 135°, 225°, 315°). The tip at 0.36 lies
                    // nearer the centre than the base at 0.62, so each points inward; the shaft
                    // starts at 0.58 to overlap the head.
                    for (int i = 0; i < 4; i++)
                    {
                        float a = i * MathF.PI / 2f + MathF.PI / 4f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        var side = new Vector2(-dir.Y, dir.X);
                        d = Sdf.Union(d, Sdf.Polygon(q, [dir * 0.36f, dir * 0.62f + side * 0.22f, dir * 0.62f - side * 0.22f]) - 0.03f);
                        d = Sdf.Union(d, Sdf.Segment(q, dir * 0.58f, dir * 0.82f, 0.08f));
                    }
                    return d;
                }, Color.Hex("#B388FF"), Color.Hex("#5B2DA8"));
                return true;
            // The saucer's disc is a round box squashed by scaling y by 2.6; dividing the result
            // by 2.6 keeps the distance from being overstated vertically, which would thin the
            // outline there.
            case "preboosters/clear_line":
                // a saucer over a row of cells
                c.Icon(q => Sdf.Union(Sdf.Circle(q, new Vector2(0, 0.28f), 0.3f),
                    Sdf.RoundBox(new Vector2(q.X, (q.Y - 0.08f) * 2.6f), Vector2.Zero, new Vector2(0.78f, 0.36f), 0.36f) / 2.6f), Color.Hex("#FF9F1C"), Color.Hex("#A3510A"));
                c.Fill(q => Sdf.Circle(q, new Vector2(0, 0.32f), 0.18f), Color.Hex("#BFF0FF"));
                for (int i = -1; i <= 1; i++)
                {
                    float x = i * 0.42f;
                    c.Fill(q => Sdf.RoundBox(q, new Vector2(x, -0.56f), new Vector2(0.17f, 0.17f), 0.05f), Color.Hex("#FFE58A"));
                }
                return true;
            case "preboosters/infinity":
                c.Icon(q => Sdf.Lemniscate(q, 0.66f) - 0.13f, Color.White, Color.Hex("#D6266B"));
                return true;
            case "preboosters/tick":
                c.Icon(q => Sdf.Union(Sdf.Segment(q, new Vector2(-0.55f, 0.02f), new Vector2(-0.15f, -0.4f), 0.17f),
                    Sdf.Segment(q, new Vector2(-0.15f, -0.4f), new Vector2(0.6f, 0.5f), 0.17f)), green, greenDark);
                return true;
            case "preboosters/plus":
                c.Icon(q => Sdf.Union(Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.7f, 0.2f), 0.12f), Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.2f, 0.7f), 0.12f)),
                    green, greenDark);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Paints shapes over a square texture in unit coordinates (−1..1, y up), with soft edges.</summary>
    private sealed class Canvas(Texture2D tex)
    {
        /// <summary>
        /// Width of the soft border in unit coordinates: 2.4 / 128 = 0.01875, or 1.2 pixels, since
        /// a pixel spans 2 / 128.
        /// </summary>
        private readonly float Edge = 2.4f / tex.Width;

        public void Fill(Func<Vector2, float> shape, Color color, float soften = 0f)
        {
            float edge = Edge + soften;
            var px = tex.Pixels;
            for (int y = 0; y < tex.Height; y++)
                for (int x = 0; x < tex.Width; x++)
                {
                    // Samples the pixel's centre; row 0 is the top, so y is flipped.
                    var q = new Vector2((x + 0.5f) / tex.Width * 2f - 1f, 1f - (y + 0.5f) / tex.Height * 2f);
                    // Coverage is half on the shape's border, full from half an edge inside and
                    // zero from half an edge outside.
                    float cover = Math.Clamp(0.5f - shape(q) / edge, 0f, 1f) * color.A;
                    if (cover <= 0f) continue;
                    int i = (y * tex.Width + x) * 4;
                    float below = px[i + 3] / 255f;
                    float alpha = cover + below * (1f - cover);
                    px[i] = Mix(px[i], color.R, cover, below, alpha);
                    px[i + 1] = Mix(px[i + 1], color.G, cover, below, alpha);
                    px[i + 2] = Mix(px[i + 2], color.B, cover, below, alpha);
                    px[i + 3] = To8(alpha);
                }
        }

        /// <summary>A shadow, a dark outline, the fill and a light sheen over the top half.</summary>
        public void Icon(Func<Vector2, float> shape, Color fill, Color outline)
        {
            // Adding to q.Y moves the shape down by 0.07; subtracting from a distance grows the
            // shape, adding shrinks it.
            Fill(q => shape(q + new Vector2(0, 0.07f)) - 0.06f, new Color(0, 0, 0, 0.28f), 0.12f);
            Fill(q => shape(q) - 0.07f, outline);
            Fill(shape, fill);
            Fill(q => Sdf.Intersect(shape(q) + 0.07f, 0.12f - q.Y), Color.White.WithAlpha(0.28f));
        }

        /// <summary>
        /// Colours are stored without alpha multiplied in, hence the division: half coverage over
        /// an empty pixel keeps the full colour at alpha 0.5. Black at 0.28 over opaque white gives
        /// 0.72, stored as 184.
        /// </summary>
        private static byte Mix(byte under, float over, float cover, float below, float alpha) =>
            alpha <= 0f ? (byte)0 : To8((over * cover + under / 255f * below * (1f - cover)) / alpha);

        /// <summary>
        /// Clamped before the cast, as a byte would wrap past 255.
        /// </summary>
        private static byte To8(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    }
}
