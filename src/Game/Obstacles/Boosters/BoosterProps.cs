using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// What the magnet and the propeller put on the board, as small procedural models and their templates (named in the
/// tuning record): the horseshoe magnet that lands on a brick (poles down), the propeller that sits on a head (blades
/// spinning about its up axis) and the portal, a glowing ring lying flat in one gradient per colour.
/// </summary>
public static class BoosterProps
{
    /// <summary>The portal's sprite is this many units across before its own scale.</summary>
    public const float PortalScale = 0.8f;

    /// <summary>Materials and templates, unless this host has them already.</summary>
    public static void Register(GameConfig config)
    {
        if (Materials.Get("Booster_MagnetRed") == null)
        {
            Materials.Register("Booster_MagnetRed", Color.Hex("E8412F"));
            Materials.Register("Booster_MagnetPole", Color.Hex("D9DEE8"));
            Materials.Register("Booster_PropellerBlade", Color.Hex("FFC83D"));
            Materials.Register("Booster_PropellerHub", Color.Hex("2D63D8"));
        }
        if (!Templates.Contains(config.MagnetObjectTemplate.Name)) Templates.Register(config.MagnetObjectTemplate.Name, BuildMagnet);
        if (!Templates.Contains(config.PropellerObjectTemplate.Name)) Templates.Register(config.PropellerObjectTemplate.Name, BuildPropeller);
        if (!Templates.Contains(config.PortalTemplate.Name)) Templates.Register(config.PortalTemplate.Name, BuildPortal);
    }

    // ---- models ----

    private static Mesh? _magnet, _propellerHub, _propellerBlades;

    /// <summary>A horseshoe magnet about 0.5 across, its poles pointing down to y 0. Slot 0 the red bow, slot 1 the poles.</summary>
    public static Mesh MagnetModel => _magnet ??= BuildMagnetModel();

    /// <summary>The propeller's stick and hub. Slot 0 the hub.</summary>
    public static Mesh PropellerHubModel => _propellerHub ??= BuildHubModel();

    /// <summary>The two blades, about 0.7 across, turning about y. Slot 0.</summary>
    public static Mesh PropellerBladesModel => _propellerBlades ??= BuildBladesModel();

    private static Mesh BuildMagnetModel()
    {
        var b = new MeshBuilder("BoosterMagnet");
        const float bow = 0.19f, tube = 0.075f, legTop = 0.32f;
        b.Add(Arc(bow, tube, 10, 6), new Vector3(0f, legTop, 0f), Vector3.One, 0);
        foreach (float x in (float[])[-bow, bow])
        {
            b.Cylinder(new Vector3(x, (0.09f + legTop) / 2f, 0f), tube * 2f, legTop - 0.09f, 0, segments: 10, bottom: false);
            b.Cylinder(new Vector3(x, 0.045f, 0f), tube * 2.04f, 0.09f, 1, segments: 10);
        }
        return b.Build();
    }

    /// <summary>The upper half of a ring in the x/y plane: a bow of a magnet.</summary>
    private static MeshGeometry Arc(float radius, float tube, int segments, int sides)
    {
        var g = new GeometryBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float u = i * MathF.PI / segments;
            var dir = new Vector3(MathF.Cos(u), MathF.Sin(u), 0f);
            for (int j = 0; j <= sides; j++)
            {
                float v = j * MathF.Tau / sides;
                var n = dir * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v);
                g.Vertex(dir * radius + n * tube, n);
            }
        }
        int cols = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * cols + j;
                g.Quad(a, a + 1, a + cols + 1, a + cols);
            }
        return g.Build();
    }

    private static Mesh BuildHubModel()
    {
        var b = new MeshBuilder("BoosterPropellerHub");
        b.Cylinder(new Vector3(0f, 0.06f, 0f), 0.05f, 0.12f, 0, segments: 8, bottom: false);
        b.Sphere(new Vector3(0f, 0.14f, 0f), 0.11f, 0, rings: 5, segments: 10);
        return b.Build();
    }

    private static Mesh BuildBladesModel()
    {
        var b = new MeshBuilder("BoosterPropellerBlades");
        // pitched a little, as blades that lift
        b.Ellipsoid(new Vector3(0.19f, 0f, 0f), new Vector3(0.34f, 0.025f, 0.11f), 0, new Vector3(12f, 0f, 0f), rings: 4, segments: 10);
        b.Ellipsoid(new Vector3(-0.19f, 0f, 0f), new Vector3(0.34f, 0.025f, 0.11f), 0, new Vector3(-12f, 0f, 0f), rings: 4, segments: 10);
        return b.Build();
    }

    // ---- portal gradients ----

    /// <summary>The portal's look in a plain colour: a soft disc of the colour with a bright rim.</summary>
    public static Sprite PortalGradient(int color)
    {
        int c = ((color % 10) + 10) % 10;
        var tint = BoardPalette.Colors[c];
        return Sprites.Painted("BoosterPortal " + c, p =>
        {
            p.Radial(tint.WithAlpha(0.9f), 0.95f, 0.7f);
            p.Fill(q => Sdf.Annulus(Sdf.Circle(q, Vector2.Zero, 0.78f), 0.08f), Color.Lerp(tint, Color.White, 0.55f), 0.06f);
            p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.36f), Color.Lerp(tint * 0.35f, Color.Black, 0.3f).WithAlpha(0.85f), 0.25f);
        });
    }

    // ---- templates ----

    private static void BuildMagnet(GameObject root)
    {
        var model = Child(root, "Model");
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = MagnetModel;
        r.SharedMaterials = [Materials.Get("Booster_MagnetRed"), Materials.Get("Booster_MagnetPole")];
        model.Transform.LocalScale = new Vector3(1.4f);
    }

    private static void BuildPropeller(GameObject root)
    {
        var propeller = root.AddComponent<PropellerOnSettler>();
        var hub = root.AddComponent<MeshRenderer>();
        hub.Mesh = PropellerHubModel;
        hub.SharedMaterials = [Materials.Get("Booster_PropellerHub")];
        hub.CastShadows = false;
        var blades = Child(root, "Blades", new Vector3(0f, 0.15f, 0f));
        var br = blades.AddComponent<MeshRenderer>();
        br.Mesh = PropellerBladesModel;
        br.SharedMaterials = [Materials.Get("Booster_PropellerBlade")];
        br.CastShadows = false;
        propeller.propeller = blades;
    }

    private static void BuildPortal(GameObject root)
    {
        var portal = root.AddComponent<Portal>();
        for (int i = 0; i < 10; i++) portal.gradients.Add(PortalGradient(i));
        var visual = Child(root, "Visual");
        visual.Transform.LocalScale = new Vector3(PortalScale);
        var sprite = visual.AddComponent<SpriteRenderer>();
        sprite.Sprite = portal.gradients[0];
        sprite.FaceUp = true;
        portal.visual = sprite;
    }
}
