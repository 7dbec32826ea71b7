using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

// The obstacles' models: the crate's pieces, rope poles, the hammer and the scissors. Each is small, built once and
// shared; static pieces keep to plain boxes and cylinders so that a merge of the board's geometry takes them whole.
public static partial class BoardMeshes
{
    /// <summary>Height of a crate's top.</summary>
    public const float CrateHeight = 0.78f;

    /// <summary>How far a crate's outer faces stand from its cell's middle.</summary>
    public const float CrateEdge = 0.44f;

    private const float Third = 1f / 6f;
    private const float Seam = 0.006f;

    /// <summary>The five kinds of crate piece, each over one of the cell's nine thirds (see <see cref="CratePiece"/>).</summary>
    public enum CratePieceKind
    {
        /// <summary>Filler of the middle third.</summary>
        Mid,
        /// <summary>The bottom (−z) edge third: planks and the rim along the box's outer face.</summary>
        TopBot,
        /// <summary>The right (+x) edge third.</summary>
        Sides,
        /// <summary>The bottom-right outer corner.</summary>
        Convex,
        /// <summary>The bottom-right third where the group bends round a crate it does not hold.</summary>
        Concave,
    }

    public static Mesh CrateMid => CratePiece(CratePieceKind.Mid);
    public static Mesh CrateTopBot => CratePiece(CratePieceKind.TopBot);
    public static Mesh CrateSides => CratePiece(CratePieceKind.Sides);
    public static Mesh CrateConvex => CratePiece(CratePieceKind.Convex);
    public static Mesh CrateConcave => CratePiece(CratePieceKind.Concave);

    /// <summary>
    /// A piece of a crate in its cell's frame (mirrored by scale for the other sides and corners). Slot 0 the wood,
    /// slot 1 the rim. Blend shape 0 "Collapse": the piece falls flat.
    /// </summary>
    internal static Mesh CratePiece(CratePieceKind kind) => Cached("Crate:" + kind, () =>
    {
        var b = new MeshBuilder("Crate" + kind);
        const float h = CrateHeight, e = CrateEdge, rim = 0.085f;
        var parts = new List<int>(6);
        void Wood(float x0, float x1, float z0, float z1) =>
            parts.Add(b.Box(new Vector3((x0 + x1) / 2f, h / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0 + Seam, h, z1 - z0 + Seam), 0));
        void Rim(Vector3 at, Vector3 size) => parts.Add(b.Box(at, size, 1));
        switch (kind)
        {
            case CratePieceKind.Mid:
                Wood(-Third, Third, -Third, Third);
                // a groove between two planks of the lid
                Rim(new Vector3(0f, h + 0.002f, 0f), new Vector3(2f * Third + Seam, 0.006f, 0.018f));
                break;
            case CratePieceKind.TopBot:
                Wood(-Third, Third, -e, -Third);
                foreach (float y in new[] { rim / 2f + 0.01f, h - rim / 2f })
                    Rim(new Vector3(0f, y, -e + rim / 2f - 0.01f), new Vector3(2f * Third + Seam, rim, rim));
                break;
            case CratePieceKind.Sides:
                Wood(Third, e, -Third, Third);
                foreach (float y in new[] { rim / 2f + 0.01f, h - rim / 2f })
                    Rim(new Vector3(e - rim / 2f + 0.01f, y, 0f), new Vector3(rim, rim, 2f * Third + Seam));
                break;
            case CratePieceKind.Convex:
            {
                Wood(Third, e, -e, -Third);
                float len = e - Third;
                foreach (float y in new[] { rim / 2f + 0.01f, h - rim / 2f })
                {
                    Rim(new Vector3((Third + e) / 2f, y, -e + rim / 2f - 0.01f), new Vector3(len + Seam, rim, rim));
                    Rim(new Vector3(e - rim / 2f + 0.01f, y, -(Third + e) / 2f), new Vector3(rim, rim, len + Seam));
                }
                Rim(new Vector3(e - rim / 2f + 0.01f, h / 2f, -e + rim / 2f - 0.01f), new Vector3(rim + 0.01f, h, rim + 0.01f));
                break;
            }
            case CratePieceKind.Concave:
            {
                // filled but for the notch at the cell's corner, where the group's outline turns inward
                Wood(Third, 0.5f, -e, -Third);
                Wood(Third, e, -0.5f, -e);
                float c = e - rim / 2f + 0.01f;
                Rim(new Vector3(c, h / 2f, -c), new Vector3(rim, h, rim));
                Rim(new Vector3((c + 0.5f) / 2f, h - rim / 2f, -c), new Vector3(0.5f - c + Seam, rim, rim));
                Rim(new Vector3(c, h - rim / 2f, -(c + 0.5f) / 2f), new Vector3(rim, rim, 0.5f - c + Seam));
                break;
            }
        }
        b.BlendShape("Collapse");
        foreach (int p in parts) b.Move(p, scale: new Vector3(1.12f, 0.1f, 1.12f), pivot: Vector3.Zero);
        return b.Build();
    });

    /// <summary>A straight rope pole, looking along +z. Slot 0 the post in the rope's colour, slot 1 its metal eye and foot.</summary>
    public static Mesh RopePole => Cached("RopePole", () =>
    {
        var b = new MeshBuilder("RopePole");
        // a thin post a few pixels wide on screen: few facets
        b.Add(Primitives.Cylinder(8), new Vector3(0f, 0.4f, 0f), new Vector3(0.09f, 0.8f, 0.09f), 0);
        b.Sphere(new Vector3(0f, 0.82f, 0f), 0.13f, 0, 4, 8);
        b.Add(Primitives.Cylinder(10), new Vector3(0f, 0.02f, 0f), new Vector3(0.22f, 0.04f, 0.22f), 1);
        b.Add(Primitives.Torus(0.05f, 0.018f, 8, 4), new Vector3(0f, 0.74f, 0.05f), Vector3.One, 1, new Vector3(90f, 0f, 0f));
        return b.Build();
    });

    /// <summary>A corner pole, sturdier than a straight one. Slot 0 the post, slot 1 its metal cap and foot.</summary>
    public static Mesh CornerPole => Cached("CornerPole", () =>
    {
        var b = new MeshBuilder("CornerPole");
        b.Add(Primitives.Cylinder(10), new Vector3(0f, 0.42f, 0f), new Vector3(0.14f, 0.84f, 0.14f), 0);
        b.Add(Primitives.Cylinder(10), new Vector3(0f, 0.86f, 0f), new Vector3(0.17f, 0.06f, 0.17f), 1);
        b.Add(Primitives.Cylinder(10), new Vector3(0f, 0.02f, 0f), new Vector3(0.26f, 0.04f, 0.26f), 1);
        return b.Build();
    });

    /// <summary>The bend of rope round a corner pole, from its +x side to its +z side at the ropes' height. Slot 0 the fabric.</summary>
    public static Mesh CornerRope => Cached("CornerRope", () =>
    {
        const float radius = 0.1f, tube = 0.07f, height = 0.74f;
        const int segments = 8, sides = 6;
        var g = new GeometryBuilder();
        for (int i = 0; i <= segments; i++)
        {
            // a rope coming in along +x and leaving along +z wraps the post on its far side, from -z round to -x
            float u = -MathF.PI / 2f - i * (MathF.PI / 2f) / segments;
            var dir = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u));
            var center = dir * radius;
            for (int j = 0; j <= sides; j++)
            {
                float v = j * MathF.Tau / sides;
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                g.Vertex(center + n * tube + new Vector3(0f, height, 0f), n);
            }
        }
        int cols = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * cols + j;
                g.Quad(a, a + 1, a + cols + 1, a + cols);
            }
        return Mesh.FromGeometry("CornerRope", g.Build());
    });

    /// <summary>A hammer held at its grip (the origin), head up along +y. Slot 0 the handle, slot 1 the head in its colour, slot 2 its metal bands.</summary>
    public static Mesh Hammer => Cached("Hammer", () =>
    {
        var b = new MeshBuilder("Hammer");
        b.Add(Primitives.Cylinder(8), new Vector3(0f, 0.17f, 0f), new Vector3(0.055f, 0.34f, 0.055f), 0);
        b.Box(new Vector3(0f, 0.37f, 0f), new Vector3(0.12f, 0.12f, 0.26f), 1);
        b.Add(Primitives.Cylinder(8), new Vector3(0f, 0.37f, 0.12f), new Vector3(0.13f, 0.03f, 0.13f), 2, new Vector3(90f, 0f, 0f));
        b.Add(Primitives.Cylinder(8), new Vector3(0f, 0.37f, -0.12f), new Vector3(0.13f, 0.03f, 0.13f), 2, new Vector3(90f, 0f, 0f));
        return b.Build();
    });

    /// <summary>
    /// One blade of a pair of scissors, pivot at the origin, the blade along −z and its ring handle along +z, opening
    /// about y (a rope to cut lies along the pivot). Slot 0 the handle, slot 1 the steel.
    /// </summary>
    public static Mesh ScissorsBlade(bool left) => Cached("ScissorsBlade:" + left, () =>
    {
        var b = new MeshBuilder("ScissorsBlade");
        float side = left ? 1f : -1f;
        b.Box(new Vector3(side * 0.014f, 0f, -0.17f), new Vector3(0.065f, 0.02f, 0.34f), 1, new Vector3(0f, side * 4f, 0f));
        // the rings face along the pivot's side, so the pair reads as scissors from where a cut is watched
        b.Add(Primitives.Torus(0.065f, 0.02f, 8, 4), new Vector3(side * 0.05f, 0f, 0.13f), Vector3.One, 0, new Vector3(0f, 0f, 90f));
        b.Box(new Vector3(side * 0.025f, 0f, 0.04f), new Vector3(0.035f, 0.024f, 0.1f), 0);
        b.Add(Primitives.Cylinder(8), Vector3.Zero, new Vector3(0.05f, 0.034f, 0.05f), 1);
        return b.Build();
    });
}
