using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// What the editor's scene is made of: its layers, its few materials of its own (the rest are the board's), the
/// colour swatch sprites, and the templates of its cells, bricks, settlers, elevators and brick silhouettes, drawn
/// with the game's own meshes. Registered once per host (again after a new host cleared them).
/// </summary>
public static class EditorContent
{
    public const string CellPath = "Editor/Cell";
    public const string BrickPath = "Editor/Brick";
    public const string SettlerPath = "Editor/Settler";
    public const string ElevatorPath = "Editor/Elevator";
    public const string TabPath = "Editor/Tab";
    public const string QueueRowPath = "Editor/QueueRow";
    public const string QueueAddPath = "Editor/QueueAdd";
    public const string PoleButtonPath = "Editor/PoleButton";
    public const string SilhouettePrefix = "Editor/Silhouette ";

    public const string GhostMaterial = "Editor_Ghost";
    public const string SelectMaterial = "Editor_Select";
    public const string HammerHeadMaterial = "Editor_HammerHead";
    public const string HandleMaterial = "Editor_Handle";
    public const string BombMaterial = "Editor_Bomb";

    /// <summary>The ten piece colours by colour index, the brick's and the settler's look.</summary>
    public static string ColorMaterial(int color) => "Color_" + BoardPalette.ColorNames[Wrap(color)];

    /// <summary>A brick's seat holes in its colour.</summary>
    public static string HoleMaterial(int color) => "Hole_" + BoardPalette.ColorNames[Wrap(color)];

    /// <summary>Colour index modulo 10, never negative: materials, sprites and swatches are chosen by it.</summary>
    public static int Wrap(int color) => ((color % LevelConfigExtensions.ColorCount) + LevelConfigExtensions.ColorCount) % LevelConfigExtensions.ColorCount;

    public static void Register()
    {
        GameSetup.Apply();
        EditorLayers.Register();
        BoardContent.Register();
        if (Templates.Contains(CellPath) && Materials.Get(GhostMaterial) != null) return;
        Materials.Register(new Material(GhostMaterial, new Color(1f, 1f, 1f, 0.45f)) { Shader = "Transparent" });
        Materials.Register(new Material(SelectMaterial, Color.Hex("FFD23F")) { Shader = "Unlit" });
        Materials.Register(HammerHeadMaterial, Color.Hex("8D939E"));
        Materials.Register(HandleMaterial, Color.Hex("9A6A3C"));
        Materials.Register(BombMaterial, Color.Hex("2B2A33"));
        Templates.Register(CellPath, EditorCell.Build);
        Templates.Register(BrickPath, EditorBrick.Build);
        Templates.Register(SettlerPath, EditorSettler.Build);
        Templates.Register(ElevatorPath, EditorElevator.Build);
        Templates.Register(TabPath, EditorTabs.Build);
        Templates.Register(QueueRowPath, ElevatorSettler.Build);
        Templates.Register(QueueAddPath, EditorElevator.BuildAddButton);
        Templates.Register(PoleButtonPath, UIPole.Build);
        for (int i = 0; i < BrickTemplates.Shapes.Length; i++)
        {
            int shape = i;
            Templates.Register(SilhouettePrefix + i, root => BuildSilhouette(root, shape));
        }
    }

    /// <summary>The swatch of a colour: a round chip of the colour's body colour.</summary>
    public static Sprite ColorSprite(int color)
    {
        int c = Wrap(color);
        return Sprites.Painted("EditorColor " + c, p => p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.78f), BoardPalette.Colors[c], Color.Hex("2D3A5A")));
    }

    private static readonly Color Glyph = Color.Hex("4A5877");
    private static readonly Color GlyphEdge = Color.Hex("F3F6FB");

    /// <summary>
    /// The small glyphs of the editor's queue rows: "key", "hammer", "scissors", "bomb", "cross" (the crossed-out
    /// marker), "grip" (a row's drag handle); other names are the game's icons.
    /// </summary>
    public static Sprite Icon(string name) => name switch
    {
        "key" => Sprites.Painted("EditorKey", p => p.Icon(q => Sdf.Union(Sdf.Annulus(Sdf.Circle(q, new Vector2(-0.4f, 0.1f), 0.26f), 0.1f),
            Sdf.Union(Sdf.Segment(q, new Vector2(-0.14f, 0.1f), new Vector2(0.7f, 0.1f), 0.09f),
                Sdf.Union(Sdf.Segment(q, new Vector2(0.5f, 0.1f), new Vector2(0.5f, -0.2f), 0.08f), Sdf.Segment(q, new Vector2(0.28f, 0.1f), new Vector2(0.28f, -0.12f), 0.08f)))),
            Glyph, GlyphEdge)),
        "hammer" => Sprites.Painted("EditorHammer", p => p.Icon(q => Sdf.Union(Sdf.RoundBox(q, new Vector2(0f, 0.42f), new Vector2(0.5f, 0.17f), 0.06f),
            Sdf.Segment(q, new Vector2(0f, 0.3f), new Vector2(0f, -0.7f), 0.1f)), Glyph, GlyphEdge)),
        "scissors" => Sprites.Painted("EditorScissors", p => p.Icon(q => Sdf.Union(
            Sdf.Union(Sdf.Annulus(Sdf.Circle(q, new Vector2(-0.3f, -0.46f), 0.18f), 0.07f), Sdf.Annulus(Sdf.Circle(q, new Vector2(0.3f, -0.46f), 0.18f), 0.07f)),
            Sdf.Union(Sdf.Segment(q, new Vector2(-0.2f, -0.28f), new Vector2(0.32f, 0.72f), 0.07f), Sdf.Segment(q, new Vector2(0.2f, -0.28f), new Vector2(-0.32f, 0.72f), 0.07f))),
            Glyph, GlyphEdge)),
        "bomb" => Sprites.Painted("EditorBombIcon", p =>
        {
            p.Icon(q => Sdf.Union(Sdf.Circle(q, new Vector2(-0.06f, -0.12f), 0.56f), Sdf.Segment(q, new Vector2(0.26f, 0.3f), new Vector2(0.48f, 0.62f), 0.08f)),
                Color.Hex("2B2A33"), GlyphEdge);
            p.Fill(q => Sdf.Circle(q, new Vector2(0.55f, 0.72f), 0.12f), Color.Hex("FFB23F"));
        }),
        "cross" => Sprites.Painted("EditorCross", p => p.Fill(q => Sdf.Union(Sdf.Segment(q, new Vector2(-0.7f, -0.7f), new Vector2(0.7f, 0.7f), 0.09f),
            Sdf.Segment(q, new Vector2(-0.7f, 0.7f), new Vector2(0.7f, -0.7f), 0.09f)), Color.Hex("E0344A"))),
        "grip" => Sprites.Painted("EditorGrip", p => p.Fill(q => Sdf.Union(Sdf.Segment(q, new Vector2(-0.5f, 0.35f), new Vector2(0.5f, 0.35f), 0.08f),
            Sdf.Union(Sdf.Segment(q, new Vector2(-0.5f, 0f), new Vector2(0.5f, 0f), 0.08f), Sdf.Segment(q, new Vector2(-0.5f, -0.35f), new Vector2(0.5f, -0.35f), 0.08f))),
            Color.Hex("8FA3C7"))),
        _ => GameIcons.Icon(name),
    };

    /// <summary>The swatch of a colour as the editor's scene holds it (colour index modulo 10).</summary>
    public static Sprite Swatch(int color)
    {
        var sprites = EditorScript.Instance?.colors;
        int c = Wrap(color);
        return sprites is { Length: > 0 } ? sprites[c % sprites.Length] : ColorSprite(c);
    }

    /// <summary>A white chip with a thin edge: an unset pole button.</summary>
    public static Sprite WhiteChip =>
        Sprites.Painted("EditorWhiteChip", p => p.Icon(q => Sdf.Circle(q, Vector2.Zero, 0.78f), Color.White, Color.Hex("8FA3C7")));

    /// <summary>Gives every renderer under <paramref name="go"/> that has the slot the material (a piece's colour).</summary>
    internal static void Paint(GameObject? go, int slot, Material? m)
    {
        if (go == null || m == null) return;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
            if (r.MaterialCount > slot) r.SetSharedMaterial(slot, m);
    }

    /// <summary>The placement preview of a shape id: its body in see-through white, no collider.</summary>
    private static void BuildSilhouette(GameObject root, int shape)
    {
        var body = new GameObject("Body", root.Transform);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = BrickMeshes.Body(BrickTemplates.Shapes[shape].seats);
        r.SharedMaterials = [Materials.Get(GhostMaterial), Materials.Get(GhostMaterial), Materials.Get(GhostMaterial)];
        r.CastShadows = false;
    }
}

/// <summary>
/// The layers the editor's mouse ray tells apart: cells, bricks, settlers and elevators get names of their own in
/// the layer table's free slots; barrier sides use the game's "Barrier" layer, which a brick's colour never paints.
/// </summary>
public static class EditorLayers
{
    public const string Cell = "EditorCell";
    public const string Brick = "EditorBrick";
    public const string Settler = "EditorSettler";
    public const string Elevator = "EditorElevator";
    public const string Block = GameLayers.Barrier;

    private static readonly (int index, string name)[] Own = [(24, Cell), (25, Brick), (26, Settler), (27, Elevator)];

    public static void Register()
    {
        foreach (var (index, name) in Own)
            if (Layers.LayerToName(index) != name) Layers.SetName(index, name);
    }

    public static int Layer(string name) => Math.Max(0, Layers.NameToLayer(name));

    public static int Mask(string name) => Layers.MaskOf(Layer(name));
}
