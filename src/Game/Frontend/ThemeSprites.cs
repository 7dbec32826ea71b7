using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The front end's generated sprites by name, as <see cref="UıConfig"/> refers to them: the popup theme's rounded
/// panels in three colour families ("popup/{part}/{blue|purple|red}" with the parts main, border_in, border_button,
/// border_text and border_in_with_popup_in), the navigation tabs' icons ("nav/{home|shop|settings}" and their
/// "_outlined" forms), the level-start banners ("banner/hard", "banner/very_hard"), the grey face of a disabled
/// button ("button/grey"), the menu's sky ("menu/backdrop") and the game's icons ("icon/{name}"). Each is painted once, on first use, and kept for
/// the whole run (they depend on nothing but their name).
/// </summary>
public static class ThemeSprites
{
    /// <summary>One colour family of the popup theme.</summary>
    public readonly record struct Family(Color Dark, Color Main, Color Mid, Color Light, Color Card);

    public static readonly Family Blue = new(Color.Hex("#2A4FA8"), Color.Hex("#5B9BFF"), Color.Hex("#3F7BEA"), Color.Hex("#EEF5FF"), Color.Hex("#D6E6FF"));
    public static readonly Family Purple = new(Color.Hex("#5B2DA8"), Color.Hex("#A46BFF"), Color.Hex("#8850E6"), Color.Hex("#F6EFFF"), Color.Hex("#E8D9FF"));
    public static readonly Family Red = new(Color.Hex("#A11D2B"), Color.Hex("#FF6B6B"), Color.Hex("#E5414A"), Color.Hex("#FFF0F0"), Color.Hex("#FFD9D9"));

    public static readonly string[] PopupParts = ["main", "border_in", "border_button", "border_text", "border_in_with_popup_in"];
    public static readonly string[] FamilyNames = ["blue", "purple", "red"];

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The sprite of that name, or null when no sprite has it.</summary>
    public static Sprite? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
            var made = Make(name);
            if (made != null) Cache[name] = made;
            return made;
        }
    }

    /// <summary>Every name <see cref="Get"/> knows, the icons aside.</summary>
    public static IEnumerable<string> Names()
    {
        foreach (var part in PopupParts)
            foreach (var family in FamilyNames)
                yield return $"popup/{part}/{family}";
        foreach (var tab in new[] { "home", "shop", "settings" })
        {
            yield return "nav/" + tab;
            yield return "nav/" + tab + "_outlined";
        }
        yield return "banner/hard";
        yield return "banner/very_hard";
        yield return "button/grey";
        yield return "menu/backdrop";
        yield return "splash/backdrop";
        yield return "splash/bar";
        yield return "menu/sky";
        yield return "menu/page";
        yield return "menu/glow_ring";
        foreach (var hole in HoleNames) yield return "hole/" + hole;
    }

    /// <summary>The menu's holes by level type: a plain level, a hard one, a very hard one, a new booster or feature.</summary>
    public static readonly string[] HoleNames = ["normal", "hard", "very_hard", "booster"];

    private static Sprite? Make(string name)
    {
        var parts = name.Split('/');
        switch (parts[0])
        {
            case "icon" when parts.Length == 2 && (GameIcons.Names.Contains(parts[1]) || Sprites.IconNames.Contains(parts[1])):
                return GameIcons.Icon(parts[1]);
            case "popup" when parts.Length == 3:
                return FamilyOf(parts[2]) is { } family ? PopupPart(parts[1], family) : null;
            case "nav" when parts.Length == 2:
                return NavIcon(parts[1]);
            case "banner" when parts.Length == 2:
                return parts[1] switch
                {
                    "hard" => Sprites.Panel(Purple.Mid, Purple.Dark, 44f, 7f, 14f),
                    "very_hard" => Sprites.Panel(Red.Mid, Red.Dark, 44f, 7f, 14f),
                    _ => null,
                };
            case "menu" when parts.Length == 2:
                return parts[1] switch
                {
                    "backdrop" => Gradient(name, Color.Hex("#7FD3FF"), Color.Hex("#3A86E8")),
                    // the pages beside the home page, in front of the home page's 3D sky
                    "page" => Gradient(name, Color.Hex("#8FDBFF"), Color.Hex("#4A93EE")),
                    "sky" => Gradient(name, Color.Hex("#5EBBFF"), Color.Hex("#CFF1FF")),
                    // a soft ring of light around the first hole's rim, the hole itself left clear
                    "glow_ring" => Sprites.Painted(name, p => p.Fill(q => Sdf.Annulus(Sdf.Circle(q, Vector2.Zero, 0.74f), 0.1f), Color.White.WithAlpha(0.8f), 0.3f)),
                    _ => null,
                };
            case "hole" when parts.Length == 2:
                return parts[1] switch
                {
                    "normal" => Hole(name, Color.Hex("#6BE05A"), Color.Hex("#2F9E3A")),
                    "hard" => Hole(name, Color.Hex("#B383FF"), Color.Hex("#5B2DA8")),
                    "very_hard" => Hole(name, Color.Hex("#FF7070"), Color.Hex("#A11D2B")),
                    "booster" => Hole(name, Color.Hex("#6FAEFF"), Color.Hex("#2A4FA8")),
                    _ => null,
                };
            case "splash" when parts.Length == 2:
                return parts[1] switch
                {
                    "backdrop" => Gradient(name, Color.Hex("#FFD95A"), Color.Hex("#FF8A65")),
                    // a glossy green: a light band on top of the fill
                    "bar" => Bands(name, Color.Hex("#B6F27A"), Color.Hex("#5BD14A"), Color.Hex("#34A83A")),
                    _ => null,
                };
            case "button" when parts.Length == 2 && parts[1] == "grey":
                return Sprites.Panel(Color.Hex("#B7BFCC"), Color.Hex("#7D8797"), 40f, 6f, 0f);
            default:
                return null;
        }
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, stretched over whatever it fills.</summary>
    private static Sprite Gradient(string name, Color top, Color bottom)
    {
        const int h = 256;
        var tex = new Texture2D(name, 4, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 4; x++)
                tex.SetPixel(x, y, Color.Lerp(top, bottom, y / (h - 1f)));
        tex.Apply();
        return new Sprite(name, tex);
    }

    /// <summary>A hole seen from above: a soft shadow, a rim in the type's colour and a dark inside, darkest at its heart.</summary>
    private static Sprite Hole(string name, Color rim, Color rimDark) => Sprites.Painted(name, p =>
    {
        p.Fill(q => Sdf.Circle(q, new Vector2(0f, -0.03f), 0.93f), new Color(0f, 0f, 0f, 0.3f), 0.1f);
        p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.9f), rimDark);
        p.Fill(q => Sdf.Circle(q, new Vector2(0f, 0.02f), 0.84f), rim);
        p.Fill(q => Sdf.Intersect(Sdf.Annulus(Sdf.Circle(q, Vector2.Zero, 0.8f), 0.035f), -(q.Y - 0.2f)), Color.White.WithAlpha(0.45f));
        p.Fill(q => Sdf.Circle(q, new Vector2(0f, -0.02f), 0.7f), Color.Hex("#1A1430"));
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, Vector2.Zero, 0.7f), -Sdf.Circle(q, new Vector2(0f, -0.12f), 0.64f)), Color.Hex("#3A2C58"));
        p.Radial(new Color(0f, 0f, 0f, 0.7f), 0.62f, 1.1f);
    });

    /// <summary>A vertical fill: a light top band over the main colour, darkening toward the bottom.</summary>
    private static Sprite Bands(string name, Color light, Color main, Color dark)
    {
        const int h = 64;
        var tex = new Texture2D(name, 4, h);
        for (int y = 0; y < h; y++)
        {
            float f = y / (h - 1f);
            var c = f < 0.42f ? Color.Lerp(light, main, f / 0.42f * 0.35f) : Color.Lerp(main, dark, (f - 0.42f) / 0.58f);
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return new Sprite(name, tex);
    }

    private static Family? FamilyOf(string name) => name switch
    {
        "blue" => Blue,
        "purple" => Purple,
        "red" => Red,
        _ => null,
    };

    private static Sprite? PopupPart(string part, Family f) => part switch
    {
        // the popup's card: a thick dark rim with a lip below, the family's colour inside
        "main" => Sprites.Panel(f.Main, f.Dark, 46f, 8f, 14f),
        // the light area that holds the popup's content
        "border_in" => Sprites.Panel(f.Light, f.Mid, 34f, 5f, 0f, sheen: false),
        // a themed button
        "border_button" => Sprites.Panel(f.Mid, f.Dark, 42f, 6f, 14f),
        // the plate behind the title
        "border_text" => Sprites.Panel(f.Mid, f.Dark, 40f, 6f, 10f),
        // a card inside the content area
        "border_in_with_popup_in" => Sprites.Panel(f.Card, f.Light, 28f, 4f, 0f, sheen: false),
        _ => null,
    };

    private static readonly Color Navy = Color.Hex("#1E2A48");
    private static readonly Color MutedDark = Color.Hex("#4F6391");
    private static readonly Color MutedLight = Color.Hex("#B9C8E6");

    /// <summary>A tab icon: a muted blue-grey form when unselected, full colour inside a white and navy outline when selected.</summary>
    private static Sprite? NavIcon(string name)
    {
        bool outlined = name.EndsWith("_outlined", StringComparison.Ordinal);
        var icon = outlined ? name[..^"_outlined".Length] : name;
        if (icon is not ("home" or "shop" or "settings")) return null;
        var src = GameIcons.Icon(icon).Texture;
        var tex = new Texture2D("nav:" + name, src.Width, src.Height);
        if (outlined) Outline(src, tex);
        else Mute(src, tex);
        tex.Apply();
        return new Sprite("nav:" + name, tex);
    }

    private static void Mute(Texture2D src, Texture2D dst)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                var c = src.GetPixel(x, y);
                float luma = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                dst.SetPixel(x, y, Color.Lerp(MutedDark, MutedLight, luma).WithAlpha(c.A));
            }
    }

    private static void Outline(Texture2D src, Texture2D dst)
    {
        var alpha = new float[src.Width * src.Height];
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
                alpha[y * src.Width + x] = src.GetPixel(x, y).A;
        var outer = Dilate(alpha, src.Width, src.Height, 7f);
        var inner = Dilate(alpha, src.Width, src.Height, 4f);
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                int i = y * src.Width + x;
                var c = Over(Navy.WithAlpha(outer[i]), Color.White.WithAlpha(inner[i]));
                dst.SetPixel(x, y, Over(c, src.GetPixel(x, y)));
            }
    }

    // the greatest alpha within the radius, softened over its last pixel
    private static float[] Dilate(float[] alpha, int w, int h, float radius)
    {
        var result = new float[alpha.Length];
        int r = (int)MathF.Ceiling(radius);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float best = 0f;
                for (int dy = -r; dy <= r && best < 1f; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)h) continue;
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)w) continue;
                        float a = alpha[yy * w + xx];
                        if (a <= best) continue;
                        float falloff = Mathf.Clamp01(radius + 0.5f - new Vector2(dx, dy).Length());
                        best = MathF.Max(best, a * falloff);
                    }
                }
                result[y * w + x] = best;
            }
        return result;
    }

    private static Color Over(Color below, Color above)
    {
        float a = above.A + below.A * (1f - above.A);
        if (a <= 1e-5f) return Color.Clear;
        return new Color(
            (above.R * above.A + below.R * below.A * (1f - above.A)) / a,
            (above.G * above.A + below.G * below.A * (1f - above.A)) / a,
            (above.B * above.A + below.B * below.A * (1f - above.A)) / a,
            a);
    }
}
