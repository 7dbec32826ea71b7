using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Puzzle;

// The templates and materials of crates, rope poles and ropes.
public static partial class BoardContent
{
    public const string CratePiecePath = "Board/CratePiece/";
    public const string RopePath = "Board/Rope";

    /// <summary>Radius of a rope at thickness 1 and scale 1: the level's ropes are drawn half that.</summary>
    public const float RopeRadius = 0.15f;

    /// <summary>Fabric of a rope (a little deeper than the colour, so a rope reads against the tiles), scissors in the colour itself.</summary>
    private static void RegisterObstacleMaterials()
    {
        for (int i = 0; i < BoardPalette.Colors.Length; i++)
        {
            var n = BoardPalette.ColorNames[i];
            Materials.Register("Fabric_" + n, Color.Lerp(BoardPalette.Colors[i], new Color(0.12f, 0.1f, 0.16f), 0.14f));
            Materials.Register("Scissors_" + n, BoardPalette.Colors[i]);
        }
        // the chains of a padlock, which flash the wrong-move colour and come back to this one
        Materials.Register("ColorPalette", Color.Hex("AEB6C6"));
        Materials.Register("Hammer_Handle", Color.Hex("9C6B3F"));
        RopeSection.Register(RopeSection.Circle(ConnectionRope.DefaultSection, 8));
    }

    private static void RegisterObstacleTemplates()
    {
        foreach (BoardMeshes.CratePieceKind kind in Enum.GetValues<BoardMeshes.CratePieceKind>())
        {
            var mesh = BoardMeshes.CratePiece(kind);
            // a crate keeps still until it breaks: drawn from the board's merged geometry meanwhile
            Templates.Register(CratePiecePath + kind, root => Draw<SkinnedMeshRenderer>(root, mesh, "Crate_0", "Grating_Frame").StaticBatching = true);
        }
        Templates.Register(CratePath, BuildCrate);
        Templates.Register(CellPole.TemplatePath, BuildPole);
        Templates.Register(RopePath, BuildRope);
    }

    private static void BuildCrate(GameObject root)
    {
        var crate = root.AddComponent<Crate>();
        root.Layer = GameLayers.NameToLayer(GameLayers.Crate);
        Solid(root, new Vector3(0f, BoardMeshes.CrateHeight / 2f, 0f), new Vector3(0.9f, BoardMeshes.CrateHeight, 0.9f));
        crate.midTemplate = Templates.Get(CratePiecePath + BoardMeshes.CratePieceKind.Mid);
        crate.topBotTemplate = Templates.Get(CratePiecePath + BoardMeshes.CratePieceKind.TopBot);
        crate.sidesTemplate = Templates.Get(CratePiecePath + BoardMeshes.CratePieceKind.Sides);
        crate.convexCorner = Templates.Get(CratePiecePath + BoardMeshes.CratePieceKind.Convex);
        crate.concaveCorner = Templates.Get(CratePiecePath + BoardMeshes.CratePieceKind.Concave);
        crate.textZone = Child(root, "TextZone", new Vector3(0f, BoardMeshes.CrateHeight + 0.03f, 0f));
        crate.hpText = Text(crate.textZone, 0.55f, Color.White, true);
    }

    private static void BuildPole(GameObject root)
    {
        var looks = root.AddComponent<PoleLooks>();
        looks.pole = Draw(Child(root, "Pole", Vector3.Zero, false), BoardMeshes.RopePole, "Color_Red", "Metal");
        looks.corner = Draw(Child(root, "Corner", Vector3.Zero, false), BoardMeshes.CornerPole, "Color_Red", "Metal");
        looks.cornerRope = Draw(Child(root, "CornerRope", Vector3.Zero, false), BoardMeshes.CornerRope, "Fabric_Red");
        looks.cornerRope.CastShadows = false;
        // poles stand still until they go down
        looks.pole.StaticBatching = looks.corner.StaticBatching = looks.cornerRope.StaticBatching = true;
        looks.connectionPoint = Child(root, "ConnectionPoint", new Vector3(0f, PolesController.ConnectionHeight, 0f)).Transform;
    }

    private static void BuildRope(GameObject root)
    {
        var rope = root.AddComponent<ConnectionRope>();
        rope.PhysicsRope = root.AddComponent<Rope>();
        rope.tube = root.AddComponent<ExtrudedRopeRenderer>();
        rope.tube.Rope = rope.PhysicsRope;
        rope.tube.Radius = RopeRadius;
        rope.colliderObject = Child(root, "Collider");
        rope.CutPosition = Child(root, "CutPosition").Transform;
    }
}
