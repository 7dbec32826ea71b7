/*
 * Maps icon names to painters and draws each picture as a stack of signed distance shapes. Icon
 * looks in Painters, then in ShopPainters, and passes the painter to the engine under the icon's
 * name; a name in neither table goes to the engine's own icon lookup. A painter only binds its
 * name to Paint, whose switch picks the layers. The tables are filled once, when the class
 * initialises, and only read afterwards. Lookup is ordinal, so names are case-sensitive, and a
 * null name throws.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>
/// The game's icons, painted from signed distance shapes in the engine's icon look (shadow, outline, fill,
/// sheen) the first time each is asked for. Names the table does not hold fall through to the engine's own
/// shapes ("circle", "glow", "shadow", "white").
/// </summary>
public static partial class GameIcons
{
    /// <summary>
    /// Each entry needs a matching case in Paint, or its icon comes out empty, since the switch has
    /// no default. Names must be unique here, because ToDictionary throws on a repeat. They should
    /// also differ from ShopNames: Icon asks Painters first, so a shared name would hide the shop's
    /// picture, which is why "noads" here and "no_ads" there are two different icons. The list must
    /// stay above Painters, which reads it during static initialisation.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "coin", "heart", "star", "lock", "tick", "plus", "infinity", "arrow", "hand", "magnet", "propeller",
        "timefreeze", "clock", "shrink", "clearline", "home", "shop", "settings", "close", "question",
        "sound", "vibration", "privacy", "contact", "noads", "newversion", "skull", "flame", "knob",
        "snowball", "frost",
    ];

    /// <summary>
    /// Used by "coin" alone; "lock" and "sound" spell out the same value themselves and do not
    /// follow a change here.
    /// </summary>
    private static readonly Color Gold = Color.Hex("#FFC93C");
    /// <summary>
    /// Serves as the outline of both "coin" and "lock", and as the coin's inner ring.
    /// </summary>
    private static readonly Color GoldDark = Color.Hex("#C97A12");
    /// <summary>
    /// Only "arrow" takes its outline from here; the hands of "clock" repeat the value as a
    /// literal.
    /// </summary>
    private static readonly Color Outline = Color.Hex("#2D3A5A");

    // one painter per name, made once: asking for an icon allocates nothing
    private static readonly Dictionary<string, Action<SpritePainter>> Painters =
        Names.ToDictionary(n => n, n => (Action<SpritePainter>)(p => Paint(n, p)), StringComparer.Ordinal);

    /// <summary>The icon of this name, painted once and shared.</summary>
    public static Sprite Icon(string name) =>
        Painters.TryGetValue(name, out var paint) || ShopPainters.TryGetValue(name, out paint) ? Sprites.Painted(name, paint) : Sprites.Icon(name);

    /// <summary>
    /// Shapes lie roughly within -1 to 1 around the centre, with y growing upward. A lambda returns
    /// a signed distance, negative inside the shape. Subtracting a constant therefore grows a shape
    /// and rounds its corners, negating it swaps inside and outside, and a plain expression such as
    /// q.Y + 0.05f is a half-plane. Icon lays down the outlined base and Fill adds a flat layer
    /// over it, so the order of calls is the order of layers.
    /// </summary>
    private static void Paint(string name, SpritePainter p)
    {
        switch (name)
        {
            case "coin":
                p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.8f), Gold, GoldDark);
                // The translucent ring lets the gold below show through, so it darkens the face
                // instead of covering it.
                p.Fill(q => Sdf.Annulus(Sdf.Circle(q, Vector2.Zero, 0.58f), 0.06f), GoldDark.WithAlpha(0.55f));
                p.Fill(q => Sdf.Star(q, new Vector2(0, 0.02f), 0.36f, 0.5f, 5) - 0.03f, Color.Hex("#FFE58A"));
                break;
            case "heart":
                // Scaling the point by 1.12 shrinks the heart by that factor: the point (0, 0.5)
                // is tested as (0, 0.56). Dividing the result by 1.12 turns it back into icon
                // units, so the outline keeps its normal width.
                p.Icon(q => Sdf.Heart(q * 1.12f) / 1.12f, Color.Hex("#FF4D6D"), Color.Hex("#B3163A"));
                break;
            case "star":
                p.Icon(q => Sdf.Star(q, new Vector2(0, -0.04f), 0.86f, 0.48f, 5) - 0.05f, Color.Hex("#FFD23F"), Color.Hex("#D88A00"));
                break;
            case "lock":
                // The half-plane keeps only the part of the ring above y = 0.1. The body's top is
                // at -0.25 + 0.44 = 0.19, so the cut ends of the shackle stay hidden inside it.
                p.Icon(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(0, -0.25f), new Vector2(0.58f, 0.44f), 0.14f),
                    Sdf.Intersect(Sdf.Annulus(Sdf.Circle(q, new Vector2(0, 0.2f), 0.36f), 0.1f), -(q.Y - 0.1f))), Color.Hex("#FFC93C"), GoldDark);
                p.Fill(q => Sdf.Union(Sdf.Circle(q, new Vector2(0, -0.18f), 0.12f), Sdf.Segment(q, new Vector2(0, -0.2f), new Vector2(0, -0.42f), 0.055f)), Color.Hex("#7A4A0A"));
                break;
            case "tick":
                // The two strokes share the point (-0.15, -0.4) and the radius 0.17, so the corner
                // is smooth and has no gap.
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
            case "question":
                p.Icon(q =>
                {
                    // The centre of the hook, used for both the ring and the quarter cut from it,
                    // so the two have to move together.
                    var c = new Vector2(0f, 0.3f);
                    // the hook: a ring without its lower-left quarter, a stem and a dot
                    float hook = Sdf.Subtract(Sdf.Annulus(Sdf.Circle(q, c, 0.34f), 0.12f), MathF.Max(q.Y - c.Y, q.X - c.X));
                    // The stem starts at the ring's lowest point, 0.3 - 0.34 = -0.04, with the
                    // ring's own 0.12 as its radius. It ends at -0.26 - 0.12 = -0.38, which leaves
                    // a gap of 0.1 above the dot, whose top is at -0.48.
                    float stem = Sdf.Segment(q, new Vector2(0f, -0.04f), new Vector2(0f, -0.26f), 0.12f);
                    return Sdf.Union(Sdf.Union(hook, stem), Sdf.Circle(q, new Vector2(0f, -0.62f), 0.14f));
                }, Color.White, Color.Hex("#4A3A78"));
                break;
            case "infinity":
                // The curve alone has no width; subtracting 0.13 gives the line its thickness.
                p.Icon(q => Sdf.Lemniscate(q, 0.66f) - 0.13f, Color.White, Color.Hex("#D6266B"));
                break;
            case "arrow":
                // The shaft ends at -0.22 + 0.42 = 0.2, past the back of the head at 0.05, so the
                // two merge under one outline.
                p.Icon(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(-0.22f, 0), new Vector2(0.42f, 0.17f), 0.08f),
                    Sdf.Polygon(q, [new(0.05f, 0.55f), new(0.75f, 0f), new(0.05f, -0.55f)]) - 0.06f), Color.White, Outline);
                break;
            case "hand":
                // Palm, raised finger, thumb and two folded fingers form one union, so a single
                // outline runs round the whole hand. The raised finger reaches 0.72 + 0.12 = 0.84,
                // far above the others, and makes the hand point up.
                p.Icon(q => Sdf.Union(
                        Sdf.Union(Sdf.RoundBox(q, new Vector2(0.02f, -0.28f), new Vector2(0.34f, 0.3f), 0.16f), Sdf.Segment(q, new Vector2(-0.12f, -0.1f), new Vector2(-0.12f, 0.72f), 0.12f)),
                        Sdf.Union(Sdf.Segment(q, new Vector2(-0.32f, -0.2f), new Vector2(-0.55f, 0.08f), 0.1f),
                            Sdf.Union(Sdf.Segment(q, new Vector2(0.1f, -0.05f), new Vector2(0.12f, 0.12f), 0.1f), Sdf.Segment(q, new Vector2(0.28f, -0.1f), new Vector2(0.3f, 0.05f), 0.09f)))),
                    Color.Hex("#FFD9B8"), Color.Hex("#7A4A2A"));
                p.Fill(q => Sdf.RoundBox(q, new Vector2(0.02f, -0.72f), new Vector2(0.36f, 0.1f), 0.05f), Color.Hex("#4C8DFF"));
                break;
            case "magnet":
                // The half-plane keeps the ring below y = -0.05. The legs start at 0.3 - 0.36 =
                // -0.06, just under that cut, and are centred at x = 0.45, the ring's radius, with
                // the same 0.17 as half-width, so bend and legs join without a step.
                p.Icon(q => Sdf.Union(Sdf.Intersect(Sdf.Annulus(Sdf.Circle(q, new Vector2(0, -0.05f), 0.45f), 0.17f), q.Y + 0.05f),
                    Sdf.Union(Sdf.RoundBox(q, new Vector2(-0.45f, 0.3f), new Vector2(0.17f, 0.36f), 0.04f), Sdf.RoundBox(q, new Vector2(0.45f, 0.3f), new Vector2(0.17f, 0.36f), 0.04f))),
                    Color.Hex("#FF4D4D"), Color.Hex("#A01C1C"));
                // The pole tips end at 0.56 + 0.1 = 0.66, level with the top of the legs.
                p.Fill(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(-0.45f, 0.56f), new Vector2(0.15f, 0.1f), 0.03f), Sdf.RoundBox(q, new Vector2(0.45f, 0.56f), new Vector2(0.15f, 0.1f), 0.03f)), Color.Hex("#E6EEF5"));
                break;
            case "propeller":
                p.Icon(q =>
                {
                    float d = Sdf.Circle(q, Vector2.Zero, 0.16f);
                    // Three blades a third of a turn apart. The 0.4 radians tilt them to about 23,
                    // 143 and 263 degrees, so that no blade lies on an axis.
                    for (int i = 0; i < 3; i++)
                    {
                        float a = i * MathF.Tau / 3f + 0.4f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        // A blade starts at 0.15, within the hub's radius of 0.16, so it is joined
                        // to the hub, and its round end reaches 0.68 + 0.17 = 0.85.
                        d = Sdf.Union(d, Sdf.Segment(q, dir * 0.15f, dir * 0.68f, 0.17f));
                    }
                    return d;
                }, Color.Hex("#4CC3FF"), Color.Hex("#1A5E9E"));
                p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.1f), Color.Hex("#FFD23F"));
                break;
            case "timefreeze":
                p.Icon(q =>
                {
                    // A distance larger than any in the icon, so the first union simply yields the
                    // first bar.
                    float d = 1e9f;
                    for (int i = 0; i < 3; i++)
                    {
                        // Three bars 60 degrees apart, starting upright. Each runs through the
                        // centre to both sides, which gives the flake six arms.
                        float a = i * MathF.PI / 3f + MathF.PI / 2f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        d = Sdf.Union(d, Sdf.Segment(q, -dir * 0.72f, dir * 0.72f, 0.09f));
                        var side = new Vector2(-dir.Y, dir.X);
                        // Puts a pair of barbs on either end of the bar. For the upright bar with
                        // s = 1, tip is (0, 0.45) and the barbs end at (-0.18, 0.63) and (0.18,
                        // 0.63), short of the arm's end at 0.72.
                        foreach (var s in new[] { 1f, -1f })
                        {
                            var tip = dir * 0.45f * s;
                            d = Sdf.Union(d, Sdf.Segment(q, tip, tip + (dir * 0.18f * s + side * 0.18f), 0.06f));
                            d = Sdf.Union(d, Sdf.Segment(q, tip, tip + (dir * 0.18f * s - side * 0.18f), 0.06f));
                        }
                    }
                    return d;
                }, Color.Hex("#BFF0FF"), Color.Hex("#2A86C8"));
                break;
            case "snowball":
                p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.7f), Color.Hex("#F4FCFF"), Color.Hex("#6FB8E8"));
                p.Fill(q => Sdf.Union(Sdf.Circle(q, new Vector2(-0.22f, -0.18f), 0.12f), Sdf.Circle(q, new Vector2(0.24f, -0.3f), 0.09f)), Color.Hex("#CFEAFB"));
                break;
            case "frost":
                // a frame of frost, clear in the middle: it lies over the whole screen while time is frozen
                p.Fill(q => -Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.7f, 0.74f), 0.32f), Color.Hex("#DDF4FF").WithAlpha(0.85f), 0.5f);
                p.Fill(q => -Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.86f, 0.9f), 0.2f), Color.White.WithAlpha(0.7f), 0.12f);
                // The loop variable is new on each pass, so each lambda keeps its own corner.
                foreach (var c in new[] { new Vector2(-0.86f, 0.86f), new Vector2(0.86f, 0.86f), new Vector2(-0.86f, -0.86f), new Vector2(0.86f, -0.86f) })
                    p.Fill(q => Sdf.Star(q, c, 0.34f, 0.3f, 6), Color.White.WithAlpha(0.9f));
                break;
            case "clock":
                p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.78f), Color.Hex("#4C8DFF"), Color.Hex("#1C4FA8"));
                p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.58f), Color.White);
                // Both hands start at the centre and stay inside the white face of radius 0.58:
                // one points straight up for 0.42, the other runs about 0.32 to the right.
                p.Fill(q => Sdf.Union(Sdf.Segment(q, Vector2.Zero, new Vector2(0, 0.42f), 0.07f), Sdf.Segment(q, Vector2.Zero, new Vector2(0.3f, -0.1f), 0.07f)), Color.Hex("#2D3A5A"));
                break;
            case "shrink":
                p.Icon(q =>
                {
                    float d = Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.2f, 0.2f), 0.06f);
                    for (int i = 0; i < 4; i++)
                    {
                        // Four arrowheads on the diagonals, starting at 45 degrees.
                        float a = i * MathF.PI / 2f + MathF.PI / 4f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        var side = new Vector2(-dir.Y, dir.X);
                        // The tip is the near corner, at 0.42, and the base lies at 0.8, so the
                        // arrow points at the box in the middle. For i = 0 the tip is about (0.30,
                        // 0.30) and the base runs from (0.41, 0.72) to (0.72, 0.41).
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
                // The walls rise to -0.3 + 0.38 = 0.08, above the roof's base at 0.02, so no gap
                // opens between them.
                p.Icon(q => Sdf.Union(Sdf.Polygon(q, [new(-0.78f, 0.02f), new(0f, 0.74f), new(0.78f, 0.02f)]) - 0.06f,
                    Sdf.RoundBox(q, new Vector2(0, -0.3f), new Vector2(0.52f, 0.38f), 0.06f)), Color.Hex("#FFB347"), Color.Hex("#8A4B0F"));
                // The door's bottom, -0.42 - 0.26 = -0.68, is level with that of the walls.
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
                        // Eight teeth, 45 degrees apart. They start at 0.5, inside the disc of
                        // radius 0.56, so they grow out of it without a seam, and reach 0.72 +
                        // 0.12 = 0.84.
                        float a = i * MathF.Tau / 8f;
                        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        d = Sdf.Union(d, Sdf.Segment(q, dir * 0.5f, dir * 0.72f, 0.12f));
                    }
                    // The hole is cut from the shape itself, not painted over it, so whatever lies
                    // behind the icon shows through.
                    return Sdf.Subtract(d, Sdf.Circle(q, Vector2.Zero, 0.22f));
                }, Color.Hex("#C9D3E0"), Color.Hex("#4A5870"));
                break;
            case "sound":
                // a speaker and two waves
                p.Icon(q => Sdf.Union(Sdf.Union(
                        Sdf.Polygon(q, [new(-0.7f, -0.22f), new(-0.7f, 0.22f), new(-0.38f, 0.22f), new(0.02f, 0.6f), new(0.02f, -0.6f), new(-0.38f, -0.22f)]) - 0.05f,
                        Sdf.Intersect(Sdf.Annulus(Sdf.Circle(q, new Vector2(0.02f, 0f), 0.36f), 0.07f), -(q.X - 0.2f))),
                        Sdf.Intersect(Sdf.Annulus(Sdf.Circle(q, new Vector2(0.02f, 0f), 0.62f), 0.07f), -(q.X - 0.32f))),
                    Color.Hex("#FFC93C"), Color.Hex("#8A4B0F"));
                break;
            case "vibration":
                // a phone between shaking lines
                p.Icon(q =>
                {
                    float phone = Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.3f, 0.62f), 0.1f);
                    // The largest float is the neutral start for a union, which takes the nearer
                    // shape.
                    float waves = float.MaxValue;
                    // Mirrors the two bars to the left and right of the phone. The outer bar, at
                    // 0.7, is shorter than the inner one at 0.5, so the shaking seems to fade
                    // outward.
                    foreach (var side in new[] { -1f, 1f })
                        waves = Sdf.Union(waves, Sdf.Union(
                            Sdf.Segment(q, new Vector2(side * 0.5f, -0.3f), new Vector2(side * 0.5f, 0.3f), 0.06f),
                            Sdf.Segment(q, new Vector2(side * 0.7f, -0.18f), new Vector2(side * 0.7f, 0.18f), 0.06f)));
                    return Sdf.Union(phone, waves);
                }, Color.Hex("#6FC3FF"), Color.Hex("#1F4F8A"));
                p.Fill(q => Sdf.RoundBox(q, new Vector2(0, 0.04f), new Vector2(0.2f, 0.44f), 0.05f), Color.Hex("#DFF3FF"));
                break;
            case "privacy":
                // a shield with a tick
                p.Icon(q => Sdf.Polygon(q, [new(0f, 0.78f), new(0.62f, 0.52f), new(0.56f, -0.1f), new(0f, -0.78f), new(-0.56f, -0.1f), new(-0.62f, 0.52f)]) - 0.04f,
                    Color.Hex("#5AD35A"), Color.Hex("#1F7A2C"));
                // Like "tick", two strokes that share their corner point, here (-0.06, -0.18).
                p.Fill(q => Sdf.Union(Sdf.Segment(q, new Vector2(-0.26f, 0.04f), new Vector2(-0.06f, -0.18f), 0.08f),
                    Sdf.Segment(q, new Vector2(-0.06f, -0.18f), new Vector2(0.3f, 0.28f), 0.08f)), Color.White);
                break;
            case "contact":
                // an envelope
                p.Icon(q => Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.72f, 0.5f), 0.1f), Color.White, Color.Hex("#4A5870"));
                // The strokes of the flap meet at (0, -0.06) and start inside the envelope's upper
                // corners, so they do not cross its outline.
                p.Fill(q => Sdf.Union(Sdf.Segment(q, new Vector2(-0.6f, 0.38f), new Vector2(0f, -0.06f), 0.06f),
                    Sdf.Segment(q, new Vector2(0f, -0.06f), new Vector2(0.6f, 0.38f), 0.06f)), Color.Hex("#FF6B6B"));
                break;
            case "noads":
                // a screen crossed out by a red ring
                p.Icon(q => Sdf.RoundBox(q, new Vector2(0f, 0.02f), new Vector2(0.56f, 0.42f), 0.12f), Color.Hex("#6FC3FF"), Color.Hex("#1F4F8A"));
                // The bar's ends lie 0.46 * sqrt(2), about 0.65, from the centre, close enough to
                // the ring's 0.66 to run into it. Ring and bar come after the screen so that they
                // cross it out.
                p.Fill(q => Sdf.Union(Sdf.Annulus(Sdf.Circle(q, Vector2.Zero, 0.66f), 0.1f),
                    Sdf.Segment(q, new Vector2(-0.46f, -0.46f), new Vector2(0.46f, 0.46f), 0.1f)), Color.Hex("#FF4D4D"));
                break;
            case "newversion":
                // a green ball with an arrow pointing up
                p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.76f), Color.Hex("#5AD35A"), Color.Hex("#1F7A2C"));
                // The shaft's top, -0.16 + 0.3 = 0.14, lies inside the head, whose base is at
                // 0.08.
                p.Fill(q => Sdf.Union(Sdf.Polygon(q, [new(0f, 0.5f), new(0.38f, 0.08f), new(-0.38f, 0.08f)]) - 0.03f,
                    Sdf.RoundBox(q, new Vector2(0f, -0.16f), new Vector2(0.13f, 0.3f), 0.05f)), Color.White);
                break;
            case "knob":
                // a switch's white knob with a soft shadow below it
                p.Fill(q => Sdf.Circle(q, new Vector2(0f, -0.1f), 0.78f), new Color(0f, 0f, 0f, 0.3f), 0.15f);
                p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.8f), Color.Hex("#E3E9F2"));
                // Smaller and moved up by 0.05, so the grey disc below shows as a rim: 0.13 wide
                // at the bottom and only 0.03 at the top, which makes the knob look raised.
                p.Fill(q => Sdf.Circle(q, new Vector2(0f, 0.05f), 0.72f), Color.White);
                break;
            case "skull":
                // the hard levels' badge
                p.Icon(q => Sdf.Union(Sdf.Circle(q, new Vector2(0f, 0.12f), 0.58f), Sdf.RoundBox(q, new Vector2(0f, -0.44f), new Vector2(0.3f, 0.22f), 0.08f)),
                    Color.White, Color.Hex("#4A2090"));
                // Eyes and nose take the outline's colour, so they read as openings in the skull.
                p.Fill(q => Sdf.Union(Sdf.Union(Sdf.Circle(q, new Vector2(-0.22f, 0.1f), 0.15f), Sdf.Circle(q, new Vector2(0.22f, 0.1f), 0.15f)),
                    Sdf.Polygon(q, [new(0f, -0.1f), new(0.08f, -0.24f), new(-0.08f, -0.24f)])), Color.Hex("#4A2090"));
                break;
            case "flame":
                // the very hard levels' badge
                p.Icon(q => Sdf.Union(Sdf.Circle(q, new Vector2(0f, -0.28f), 0.46f),
                    Sdf.Polygon(q, [new(-0.44f, -0.2f), new(-0.1f, 0.82f), new(0.12f, 0.3f), new(0.3f, 0.5f), new(0.44f, -0.2f)]) - 0.02f),
                    Color.Hex("#FF7A2F"), Color.Hex("#8A1420"));
                // The inner flame repeats that construction at a smaller size: a ball with a
                // single tip at 0.22, well below the outer tip at 0.82.
                p.Fill(q => Sdf.Union(Sdf.Circle(q, new Vector2(0f, -0.34f), 0.24f),
                    Sdf.Polygon(q, [new(-0.22f, -0.3f), new(0f, 0.22f), new(0.22f, -0.3f)])), Color.Hex("#FFD23F"));
                break;
        }
    }
}
