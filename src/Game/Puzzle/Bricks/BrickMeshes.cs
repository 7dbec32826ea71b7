using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Brick shapes built from their seats (grid offsets: x along x, y along z). Modelled with the tile's top at
/// y 0: the body is a rounded slab per seat, bridged to its neighbours, with a dark seat hole and a white rim.
/// </summary>
public static class BrickMeshes
{
    public const float BodyTop = 0.38f;
    public const float InnerTop = 0.51f;

    private static string Key(string kind, IReadOnlyList<Vector2Int> seats) =>
        kind + ":" + string.Join(";", seats.Select(s => $"{s.X},{s.Y}"));

    private static HashSet<Vector2Int> Set(IReadOnlyList<Vector2Int> seats) => new(seats);

    /// <summary>
    /// Slabs per seat and bridges between side neighbours, into <paramref name="g"/>. They stand on the board, so
    /// they have no bottom face unless <paramref name="closed"/> (a hull drawn from inside).
    /// </summary>
    private static void Slabs(GeometryBuilder g, IReadOnlyList<Vector2Int> seats, float size, float bottom, float top, float radius, float bridgeWidth, bool closed = false, bool coarse = false)
    {
        var set = Set(seats);
        float h = top - bottom, cy = (top + bottom) / 2f;
        MeshGeometry Shape(Vector3 box, float r) => closed ? Primitives.RoundedBox(box, r)
            : r < 0.03f || coarse ? Primitives.RoundedSlab(box, r, 1, 1) : Primitives.RoundedSlab(box, r, 3, 2, roundBottom: true);
        var slab = Shape(new Vector3(size, h, size), radius);
        var bridgeX = Shape(new Vector3(1f - size + 2 * radius, h, bridgeWidth), MathF.Min(radius, h / 2f));
        var bridgeZ = Shape(new Vector3(bridgeWidth, h, 1f - size + 2 * radius), MathF.Min(radius, h / 2f));
        foreach (var s in seats)
        {
            g.Append(slab, Matrix4x4.CreateTranslation(s.X, cy, s.Y));
            if (set.Contains(new Vector2Int(s.X + 1, s.Y))) g.Append(bridgeX, Matrix4x4.CreateTranslation(s.X + 0.5f, cy, s.Y));
            if (set.Contains(new Vector2Int(s.X, s.Y + 1))) g.Append(bridgeZ, Matrix4x4.CreateTranslation(s.X, cy, s.Y + 0.5f));
            // fill the hollow in the middle of a 2 × 2 block
            if (set.Contains(new Vector2Int(s.X + 1, s.Y)) && set.Contains(new Vector2Int(s.X, s.Y + 1)) && set.Contains(new Vector2Int(s.X + 1, s.Y + 1)))
                g.Append(Shape(new Vector3(0.5f, h, 0.5f), MathF.Min(radius, h / 2f)), Matrix4x4.CreateTranslation(s.X + 0.5f, cy, s.Y + 0.5f));
        }
    }

    /// <summary>The outer body. Slot 0 the colour, slot 1 the seat holes, slot 2 the rims.</summary>
    public static Mesh Body(IReadOnlyList<Vector2Int> seats) => BoardMeshes.Cached(Key("Body", seats), () =>
    {
        Mesh Make(bool coarse) => SeatedBody("BrickBody", seats, 0.9f, 0.02f, BodyTop, 0.14f, 0.72f,
            holeWidth: 0.56f, holeDepth: 0.03f, lift: 0.005f, rimRadius: 0.29f, rimThickness: 0.038f, rimSides: 10, coarse);
        return Make(false).WithCoarse(() => Make(true), BoardMeshes.CoarseBelow);
    });

    /// <summary>The outline shown while held: the body a little larger. Slot 0.</summary>
    public static Mesh Outline(IReadOnlyList<Vector2Int> seats) => BoardMeshes.Cached(Key("Outline", seats), () =>
    {
        var g = new GeometryBuilder();
        Slabs(g, seats, 0.98f, 0.0f, BodyTop + 0.03f, 0.17f, 0.8f, closed: true);
        return Mesh.FromGeometry("BrickOutline", g.Build());
    });

    /// <summary>The inner brick sitting on the outer one. Slots as the body's.</summary>
    public static Mesh InnerBody(IReadOnlyList<Vector2Int> seats) => BoardMeshes.Cached(Key("Inner", seats), () =>
    {
        Mesh Make(bool coarse) => SeatedBody("InnerBody", seats, 0.68f, BodyTop - 0.01f, InnerTop, 0.07f, 0.46f,
            holeWidth: 0.42f, holeDepth: 0.02f, lift: 0.004f, rimRadius: 0.22f, rimThickness: 0.03f, rimSides: 8, coarse);
        return Make(false).WithCoarse(() => Make(true), BoardMeshes.CoarseBelow);
    });

    // A body of slabs with a hole and a rim at every seat: slot 0 the body, 1 the holes, 2 the rims.
    private static Mesh SeatedBody(string name, IReadOnlyList<Vector2Int> seats, float size, float bottom, float top,
        float radius, float bridgeWidth, float holeWidth, float holeDepth, float lift, float rimRadius, float rimThickness, int rimSides, bool coarse)
    {
        var body = new GeometryBuilder();
        Slabs(body, seats, size, bottom, top, radius, bridgeWidth, coarse: coarse);
        var holes = new GeometryBuilder();
        var rims = new GeometryBuilder();
        foreach (var s in seats)
        {
            // the hole shows only its face (the rim covers its edge), the rim only its upper half
            holes.Append(Primitives.Disc(coarse ? 8 : 20), Matrix4x4.CreateScale(holeWidth, 1f, holeWidth) * Matrix4x4.CreateTranslation(s.X, top - lift + holeDepth / 2f, s.Y));
            rims.Append(Primitives.Torus(rimRadius, rimThickness, coarse ? 8 : 20, coarse ? 2 : rimSides / 2, upperHalf: true), Matrix4x4.CreateTranslation(s.X, top + lift, s.Y));
        }
        var b = new MeshBuilder(name);
        b.Add(body.Build(), Vector3.Zero, Vector3.One, 0);
        b.Add(holes.Build(), Vector3.Zero, Vector3.One, 1);
        b.Add(rims.Build(), Vector3.Zero, Vector3.One, 2);
        return b.Build();
    }

    /// <summary>The plate of the inner brick that covers the outer seat holes. Slot 0.</summary>
    public static Mesh InnerPlane(IReadOnlyList<Vector2Int> seats) => BoardMeshes.Cached(Key("InnerPlane", seats), () =>
    {
        var g = new GeometryBuilder();
        Slabs(g, seats, 0.76f, BodyTop - 0.01f, BodyTop + 0.02f, 0.01f, 0.5f);
        return Mesh.FromGeometry("InnerPlane", g.Build());
    });

    /// <summary>
    /// A cap of one lid per seat. Slot 0 the lid, slot 1 the knob. Blend shape 0 "Close": 0 open (every lid
    /// shrunk into its hole), 100 closed.
    /// </summary>
    public static Mesh Cap(IReadOnlyList<Vector2Int> seats, bool inner) => BoardMeshes.Cached(Key(inner ? "InnerCap" : "Cap", seats), () =>
        BuildCap(seats, inner, false).WithCoarse(() => BuildCap(seats, inner, true), BoardMeshes.CoarseBelow));

    private static Mesh BuildCap(IReadOnlyList<Vector2Int> seats, bool inner, bool coarse)
    {
        float top = inner ? InnerTop : BodyTop;
        float size = inner ? 0.6f : 0.82f;
        const float eps = 0.001f;
        var b = new MeshBuilder(inner ? "InnerCap" : "Cap");
        var parts = new List<(int part, Vector3 pivot)>();
        foreach (var s in seats)
        {
            var pivot = new Vector3(s.X, top, s.Y);
            var squeeze = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateScale(eps) * Matrix4x4.CreateTranslation(pivot);
            var lid = new GeometryBuilder();
            lid.Append(coarse ? Primitives.RoundedSlab(new Vector3(size, 0.1f, size), 0.05f, 1, 1) : Primitives.RoundedSlab(new Vector3(size, 0.1f, size), 0.05f, 3, 2),
                Matrix4x4.CreateTranslation(s.X, top + 0.05f, s.Y) * squeeze);
            var knob = new GeometryBuilder();
            knob.Append(coarse ? Primitives.Sphere(2, 6) : Primitives.Sphere(5, 12), Matrix4x4.CreateScale(size * 0.32f, 0.1f, size * 0.32f) * Matrix4x4.CreateTranslation(s.X, top + 0.11f, s.Y) * squeeze);
            parts.Add((b.Add(lid.Build(), Vector3.Zero, Vector3.One, 0), pivot));
            parts.Add((b.Add(knob.Build(), Vector3.Zero, Vector3.One, 1), pivot));
        }
        b.BlendShape("Close");
        foreach (var (part, pivot) in parts) b.Move(part, scale: new Vector3(1f / eps), pivot: pivot);
        return b.Build();
    }

    /// <summary>A rock in the brick's shape: chunky grey slabs with pebbles. Slot 0 stone, slot 1 darker stone.</summary>
    public static Mesh Rock(IReadOnlyList<Vector2Int> seats) => BoardMeshes.Cached(Key("Rock", seats), () =>
        BuildRock(seats, false).WithCoarse(() => BuildRock(seats, true), BoardMeshes.CoarseBelow));

    private static Mesh BuildRock(IReadOnlyList<Vector2Int> seats, bool coarse)
    {
        var stone = new GeometryBuilder();
        Slabs(stone, seats, 0.92f, 0.02f, BodyTop + 0.04f, 0.17f, 0.74f, coarse: coarse);
        var pebble = coarse ? Primitives.Sphere(2, 5) : Primitives.Sphere(5, 10);
        var pebbles = new GeometryBuilder();
        foreach (var s in seats)
        {
            int h = (s.X * 7 + s.Y * 13) & 3;
            pebbles.Append(pebble, Matrix4x4.CreateScale(0.34f, 0.16f, 0.26f) * Matrix4x4.CreateRotationY(h * 0.8f) * Matrix4x4.CreateTranslation(s.X - 0.12f, BodyTop + 0.06f, s.Y + 0.1f));
            pebbles.Append(pebble, Matrix4x4.CreateScale(0.22f, 0.12f, 0.2f) * Matrix4x4.CreateRotationY(h * 1.3f) * Matrix4x4.CreateTranslation(s.X + 0.18f, BodyTop + 0.05f, s.Y - 0.14f));
        }
        var b = new MeshBuilder("Rock");
        b.Add(stone.Build(), Vector3.Zero, Vector3.One, 0);
        b.Add(pebbles.Build(), Vector3.Zero, Vector3.One, 1);
        return b.Build();
    }

    /// <summary>A block of ice around the brick. Slot 0.</summary>
    public static Mesh IceBlock(IReadOnlyList<Vector2Int> seats) => BoardMeshes.Cached(Key("Ice", seats), () =>
    {
        var g = new GeometryBuilder();
        Slabs(g, seats, 1.0f, 0.0f, 0.6f, 0.1f, 0.9f);
        return Mesh.FromGeometry("IceBlock", g.Build());
    });

    /// <summary>The closed shell of a hidden brick. Slot 0 the shell, slot 1 its band.</summary>
    public static Mesh HiddenShell(IReadOnlyList<Vector2Int> seats) => BoardMeshes.Cached(Key("Hidden", seats), () =>
    {
        var shell = new GeometryBuilder();
        Slabs(shell, seats, 0.96f, 0.0f, 0.56f, 0.2f, 0.8f);
        var band = new GeometryBuilder();
        Slabs(band, seats, 0.98f, 0.16f, 0.24f, 0.04f, 0.86f);
        var b = new MeshBuilder("HiddenShell");
        b.Add(shell.Build(), Vector3.Zero, Vector3.One, 0);
        b.Add(band.Build(), Vector3.Zero, Vector3.One, 1);
        return b.Build();
    });

    /// <summary>A barrier on one seat side, lying along x and centred. Slot 0 the brick's colour, slot 1 the stripe.</summary>
    public static Mesh Barrier => BoardMeshes.Cached("Barrier", () =>
    {
        var b = new MeshBuilder("Barrier");
        b.RoundedBox(new Vector3(0, 0.12f, 0), new Vector3(0.86f, 0.24f, 0.16f), 0.07f, 0);
        for (int i = -1; i <= 1; i++)
            b.RoundedBox(new Vector3(i * 0.26f, 0.13f, 0), new Vector3(0.1f, 0.2f, 0.175f), 0.03f, 1);
        return b.Build();
    });

    /// <summary>The post joining two barriers at a seat corner. Slot 0.</summary>
    public static Mesh BarrierPost => BoardMeshes.Cached("BarrierPost", () =>
    {
        var b = new MeshBuilder("BarrierPost");
        b.Cylinder(new Vector3(0, 0.13f, 0), 0.2f, 0.26f, 0);
        b.Ellipsoid(new Vector3(0, 0.26f, 0), new Vector3(0.2f, 0.09f, 0.2f), 0);
        return b.Build();
    });

    /// <summary>The level editor's handle of a seat side: a flat bar. Slot 0.</summary>
    public static Mesh EditorBlock => BoardMeshes.Cached("EditorBlock", () =>
        Mesh.FromGeometry("EditorBlock", Primitives.RoundedBox(new Vector3(0.8f, 0.04f, 0.12f), 0.015f)));

    /// <summary>Where the dynamite's fuse ends, in the stick's space.</summary>
    public static readonly Vector3 DynamiteFuseTip = new(0.33f, 0.27f, 0f);

    /// <summary>A dynamite stick with its fuse. Slot 0 the stick, slot 1 the band, slot 2 the fuse.</summary>
    public static Mesh Dynamite => BoardMeshes.Cached("Dynamite", () =>
    {
        var b = new MeshBuilder("Dynamite");
        b.Capsule(new Vector3(0, 0.12f, 0), 0.16f, 0.5f, 0, new Vector3(0, 0, 90));
        b.Cylinder(new Vector3(0, 0.12f, 0), 0.17f, 0.08f, 1, new Vector3(0, 0, 90));
        b.Capsule(new Vector3(0.27f, 0.2f, 0), 0.03f, 0.16f, 2, new Vector3(0, 0, -40));
        return b.Build();
    });

    /// <summary>An outlet plate with its two sockets. Slot 0 the plate.</summary>
    public static Mesh OutletPlate => BoardMeshes.Cached("OutletPlate", () =>
    {
        var b = new MeshBuilder("OutletPlate");
        b.RoundedBox(new Vector3(0, 0.03f, 0), new Vector3(0.56f, 0.06f, 0.56f), 0.09f, 0);
        return b.Build();
    });

    /// <summary>The two socket holes of an outlet. Slot 0.</summary>
    public static Mesh Socket => BoardMeshes.Cached("Socket", () =>
    {
        var b = new MeshBuilder("Socket");
        b.Cylinder(new Vector3(-0.09f, 0.065f, 0), 0.08f, 0.02f, 0);
        b.Cylinder(new Vector3(0.09f, 0.065f, 0), 0.08f, 0.02f, 0);
        return b.Build();
    });

    /// <summary>A metal strap across the gap between two seats, along z, with a bolt at each end. Slot 0 the strap, slot 1 the bolts.</summary>
    public static Mesh Strap => BoardMeshes.Cached("Strap", () =>
    {
        var b = new MeshBuilder("Strap");
        b.RoundedBox(new Vector3(0, 0.03f, 0), new Vector3(0.2f, 0.06f, 0.62f), 0.025f, 0);
        b.Cylinder(new Vector3(0, 0.065f, -0.21f), 0.09f, 0.04f, 1);
        b.Cylinder(new Vector3(0, 0.065f, 0.21f), 0.09f, 0.04f, 1);
        return b.Build();
    });

    /// <summary>A chain of seven links along z, centred, as one piece. Slot 0.</summary>
    public static Mesh Chain => BoardMeshes.Cached("Chain", () =>
    {
        var g = new GeometryBuilder();
        for (int i = -3; i <= 3; i++)
        {
            var turn = i % 2 != 0 ? Matrix4x4.CreateRotationZ(MathF.PI / 2f) : Matrix4x4.Identity;
            g.Append(Primitives.Torus(0.07f, 0.026f, 16, 8), Matrix4x4.CreateScale(1f, 1f, 1.5f) * turn * Matrix4x4.CreateTranslation(0f, 0f, i * 0.13f));
        }
        return Mesh.FromGeometry("Chain", g.Build());
    });

    /// <summary>A chain link along z. Slot 0.</summary>
    public static Mesh ChainLink(bool upright) => BoardMeshes.Cached("ChainLink:" + upright, () =>
    {
        var b = new MeshBuilder("ChainLink");
        var euler = upright ? new Vector3(0, 90, 90) : new Vector3(0, 90, 0);
        b.Add(Primitives.Torus(0.07f, 0.026f, 16, 8), Vector3.Zero, new Vector3(1.5f, 1f, 1f), 0, euler);
        return b.Build();
    });

    /// <summary>A padlock. Slot 0 the body, slot 1 the shackle, slot 2 the keyhole. Blend shape 0 "Open": the shackle lifts and swings.</summary>
    public static Mesh Padlock => BoardMeshes.Cached("Padlock", () =>
    {
        var b = new MeshBuilder("Padlock");
        b.RoundedBox(new Vector3(0, 0.2f, 0), new Vector3(0.44f, 0.34f, 0.16f), 0.06f, 0);
        int shackle = b.Add(Primitives.Torus(0.14f, 0.035f), new Vector3(0, 0.37f, 0), Vector3.One, 1, new Vector3(90, 0, 0));
        b.Cylinder(new Vector3(0, 0.2f, -0.085f), 0.08f, 0.02f, 2, new Vector3(90, 0, 0));
        b.BlendShape("Open").Move(shackle, new Vector3(0, 0.12f, 0), new Vector3(0, 70, 0), pivot: new Vector3(0.14f, 0.37f, 0));
        return b.Build();
    });

    /// <summary>A key: a ring bow, a shaft and bits. Slot 0 the metal, slot 1 the bow's jewel.</summary>
    public static Mesh KeyShape => BoardMeshes.Cached("Key", () =>
    {
        var b = new MeshBuilder("Key");
        b.Add(Primitives.Torus(0.09f, 0.035f), new Vector3(0, 0.36f, 0), Vector3.One, 0, new Vector3(90, 0, 0));
        b.Cylinder(new Vector3(0, 0.18f, 0), 0.05f, 0.28f, 0);
        b.RoundedBox(new Vector3(0.05f, 0.07f, 0), new Vector3(0.08f, 0.05f, 0.04f), 0.01f, 0);
        b.RoundedBox(new Vector3(0.05f, 0.14f, 0), new Vector3(0.06f, 0.04f, 0.04f), 0.01f, 0);
        b.Sphere(new Vector3(0, 0.36f, 0), 0.07f, 1);
        return b.Build();
    });
}
