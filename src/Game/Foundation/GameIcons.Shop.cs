/*
 * Draws the shop pictures from signed distance shapes, with one painter per name held in
 * ShopPainters. Icon searches Painters first and ShopPainters second, then hands the painter it
 * finds to the engine, which has PaintShop draw that name. PaintShop stacks layers in call order,
 * and CoinAt adds a complete coin for the coin packs. Coordinates and distance signs work as in
 * Paint.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

// the shop's pictures: coin packs, bundles, the ad-free mode, the gold pass, the rewarded-video mark and the sparkle
public static partial class GameIcons
{
    /// <summary>
    /// A new name needs its own case in PaintShop; the switch has no default, so without one the
    /// painter draws nothing. A repeated name makes ToDictionary throw while the class initialises,
    /// which leaves GameIcons unusable.
    /// </summary>
    public static readonly IReadOnlyList<string> ShopNames =
    [
        "coins_small", "coins_medium", "coins_large", "starter_bundle", "booster_pack", "no_ads", "season_pass", "video", "sparkle",
        "infinite_life", "fail_offer", "gift",
    ];

    /// <summary>
    /// Static fields initialise in textual order, so ShopNames has to stay above this. The coin
    /// colours may stand below it because they are read only when a painter runs.
    /// </summary>
    private static readonly Dictionary<string, Action<SpritePainter>> ShopPainters =
        ShopNames.ToDictionary(n => n, n => (Action<SpritePainter>)(p => PaintShop(n, p)), StringComparer.Ordinal);

    /// <summary>
    /// CoinEdge and CoinFace hold the same values as GoldDark and Gold but are separate: a change
    /// here leaves the "coin" icon as it was.
    /// </summary>
    private static readonly Color CoinEdge = Color.Hex("#C97A12");
    private static readonly Color CoinFace = Color.Hex("#FFC93C");

    private static float Coin(Vector2 q, Vector2 c, float r) => Sdf.Circle(q, c, r);

    private static void PaintShop(string name, SpritePainter p)
    {
        switch (name)
        {
            case "coins_small":
                // The upper coin comes last, so it overlaps the two below it.
                foreach (var c in new[] { new Vector2(-0.3f, -0.25f), new Vector2(0.3f, -0.25f), new Vector2(0f, 0.22f) })
                    CoinAt(p, c, 0.36f);
                break;
            case "coins_medium":
                p.Icon(q => Sdf.Union(Sdf.Circle(q, new Vector2(0, -0.18f), 0.58f), Sdf.RoundBox(q, new Vector2(0, 0.46f), new Vector2(0.2f, 0.16f), 0.08f)),
                    Color.Hex("#C8894A"), Color.Hex("#6E4216"));
                // The tie hides the joint of sack and neck: the neck starts at 0.46 - 0.16 = 0.3,
                // the height of the band's centre.
                p.Fill(q => Sdf.RoundBox(q, new Vector2(0, 0.3f), new Vector2(0.3f, 0.06f), 0.04f), Color.Hex("#6E4216"));
                CoinAt(p, new Vector2(0f, -0.2f), 0.3f);
                break;
            case "coins_large":
                p.Icon(q => Sdf.RoundBox(q, new Vector2(0, -0.22f), new Vector2(0.74f, 0.44f), 0.1f), Color.Hex("#B5651D"), Color.Hex("#5C2E08"));
                foreach (var c in new[] { new Vector2(-0.42f, 0.28f), new Vector2(0f, 0.36f), new Vector2(0.42f, 0.28f), new Vector2(-0.2f, 0.5f), new Vector2(0.22f, 0.52f) })
                    CoinAt(p, c, 0.24f);
                // Painted after the coins to cover their lowest edge: the outer coins reach down
                // to 0.28 - 0.24 = 0.04, the band up to -0.02 + 0.08 = 0.06.
                p.Fill(q => Sdf.RoundBox(q, new Vector2(0, -0.02f), new Vector2(0.78f, 0.08f), 0.04f), Color.Hex("#FFC93C"));
                p.Fill(q => Sdf.RoundBox(q, new Vector2(0, -0.2f), new Vector2(0.1f, 0.14f), 0.04f), Color.Hex("#FFC93C"));
                break;
            // Both names share this drawing but keep separate entries in ShopPainters.
            case "starter_bundle":
            case "gift":
                p.Icon(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(0, -0.24f), new Vector2(0.62f, 0.46f), 0.08f),
                    Sdf.RoundBox(q, new Vector2(0, 0.3f), new Vector2(0.72f, 0.14f), 0.06f)), Color.Hex("#FF5A7A"), Color.Hex("#9E1F3D"));
                p.Fill(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(0, -0.05f), new Vector2(0.12f, 0.66f), 0.02f),
                    Sdf.Union(Sdf.Circle(q, new Vector2(-0.2f, 0.58f), 0.16f), Sdf.Circle(q, new Vector2(0.2f, 0.58f), 0.16f))), Color.Hex("#FFD23F"));
                break;
            case "booster_pack":
                p.Icon(q => Sdf.RoundBox(q, new Vector2(0, -0.1f), new Vector2(0.66f, 0.6f), 0.14f), Color.Hex("#6B7BFF"), Color.Hex("#2A2F9E"));
                p.Fill(q => Sdf.Polygon(q, [new(0.1f, 0.42f), new(-0.26f, -0.08f), new(0f, -0.08f), new(-0.1f, -0.6f), new(0.28f, 0.02f), new(0.02f, 0.02f)]) - 0.02f,
                    Color.Hex("#FFE14D"));
                break;
            case "no_ads":
                p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.8f), Color.White, Color.Hex("#B3163A"));
                p.Fill(q => Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.44f, 0.26f), 0.08f), Color.Hex("#2D3A5A"));
                p.Fill(q => Sdf.Annulus(Sdf.Circle(q, Vector2.Zero, 0.66f), 0.1f), Color.Hex("#E5414A"));
                // The ends lie 0.47 * sqrt(2), about 0.66, from the centre, which is the ring's
                // radius, so the bar joins the ring.
                p.Fill(q => Sdf.Segment(q, new Vector2(-0.47f, -0.47f), new Vector2(0.47f, 0.47f), 0.1f), Color.Hex("#E5414A"));
                break;
            case "season_pass":
                // The two circles are centred on the side edges at x = -0.8 and 0.8, so only their
                // inner halves bite into the ticket.
                p.Icon(q => Sdf.Subtract(Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.8f, 0.5f), 0.1f),
                    Sdf.Union(Sdf.Circle(q, new Vector2(-0.8f, 0), 0.16f), Sdf.Circle(q, new Vector2(0.8f, 0), 0.16f))), Color.Hex("#FFD23F"), Color.Hex("#B8860B"));
                p.Fill(q => Sdf.Star(q, Vector2.Zero, 0.32f, 0.48f, 5) - 0.02f, Color.Hex("#FF9F1C"));
                break;
            case "video":
                p.Icon(q => Sdf.RoundBox(q, Vector2.Zero, new Vector2(0.74f, 0.54f), 0.18f), Color.Hex("#5AD35A"), Color.Hex("#1F7A2C"));
                p.Fill(q => Sdf.Polygon(q, [new(-0.18f, 0.3f), new(0.32f, 0f), new(-0.18f, -0.3f)]) - 0.04f, Color.White);
                break;
            case "sparkle":
                // Without an Icon call this picture gets no outline, shadow or sheen.
                p.Fill(q => Sdf.Star(q, Vector2.Zero, 0.9f, 0.18f, 4), Color.White);
                p.Radial(Color.White.WithAlpha(0.6f), 0.6f, 2f);
                break;
            case "infinite_life":
                // Same shape and colours as "heart" in Paint; change both to keep the hearts
                // alike.
                p.Icon(q => Sdf.Heart(q * 1.12f) / 1.12f, Color.Hex("#FF4D6D"), Color.Hex("#B3163A"));
                p.Fill(q => Sdf.Lemniscate(q - new Vector2(0f, 0.06f), 0.36f) - 0.06f, Color.White);
                break;
            case "fail_offer":
                p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.78f), Color.Hex("#4C8DFF"), Color.Hex("#1C4FA8"));
                p.Fill(q => Sdf.Polygon(q, [new(-0.24f, 0.4f), new(0.42f, 0f), new(-0.24f, -0.4f)]) - 0.05f, Color.White);
                break;
        }
    }

    private static void CoinAt(SpritePainter p, Vector2 c, float r)
    {
        // A separate Icon call per coin gives each its own outline; one union of circles would
        // merge them. The star scales with the coin: r = 0.36 gives a star of 0.18.
        p.Icon(q => Coin(q, c, r), CoinFace, CoinEdge);
        p.Fill(q => Sdf.Star(q, c, r * 0.5f, 0.5f, 5), Color.Hex("#FFE58A"));
    }
}
