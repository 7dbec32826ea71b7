using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// The game's procedural meshes, built once and shared. Each mesh with blend shapes documents what its
/// shapes do; the poses live here with the mesh that defines them.
/// Sizes are in board units: one cell is 1 × 1 in x and z.
/// </summary>
public static class Meshes
{
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    public static Mesh Box => Cached("Box", () => Mesh.FromGeometry("Box", Primitives.Box()));
    public static Mesh Sphere => Cached("Sphere", () => Mesh.FromGeometry("Sphere", Primitives.Sphere()));
    public static Mesh Cylinder => Cached("Cylinder", () => Mesh.FromGeometry("Cylinder", Primitives.Cylinder()));
    public static Mesh Capsule => Cached("Capsule", () => Mesh.FromGeometry("Capsule", Primitives.Capsule()));
    public static Mesh Plane => Cached("Plane", () => Mesh.FromGeometry("Plane", Primitives.Plane()));
    public static Mesh Quad => Cached("Quad", () => Mesh.FromGeometry("Quad", Primitives.Quad()));
    public static Mesh Cone => Cached("Cone", () => Mesh.FromGeometry("Cone", Primitives.Cone()));

    public static Mesh RoundedBox(Vector3 size, float radius) =>
        Cached(FormattableString.Invariant($"RoundedBox:{size}:{radius}"), () => Mesh.FromGeometry("RoundedBox", Primitives.RoundedBox(size, radius)));

    /// <summary>
    /// A floor tile of one cell. Slot 0 the top, slot 1 the side. Blend shape 0 "Sink": the tile shrinks and
    /// sinks (a brick passing over it).
    /// </summary>
    public static Mesh Tile => Cached("Tile", () =>
    {
        var b = new MeshBuilder("Tile");
        var body = new GeometryBuilder();
        body.Append(Primitives.RoundedBox(new Vector3(0.94f, 0.16f, 0.94f), 0.07f), Matrix4x4.CreateTranslation(0, -0.09f, 0));
        int side = b.Add(body.Build(), Vector3.Zero, Vector3.One, 1);
        int top = b.Add(Primitives.RoundedBox(new Vector3(0.86f, 0.03f, 0.86f), 0.012f), new Vector3(0, 0f, 0), Vector3.One, 0);
        b.BlendShape("Sink")
            .Move(side, new Vector3(0, -0.06f, 0), scale: new Vector3(0.86f, 0.7f, 0.86f))
            .Move(top, new Vector3(0, -0.08f, 0), scale: new Vector3(0.86f, 1f, 0.86f));
        return b.Build();
    });

    /// <summary>
    /// A brick made of seats at the given grid offsets (x along world x, y along world z). Slot 0 the body
    /// colour, slot 1 the seat holes, slot 2 the rim. Blend shape 0 "Shrink": the brick shrinks to a smaller
    /// size about its first seat.
    /// </summary>
    public static Mesh Brick(IReadOnlyList<(int x, int y)> seats)
    {
        var key = "Brick:" + string.Join(";", seats.Select(s => $"{s.x},{s.y}"));
        return Cached(key, () =>
        {
            var set = new HashSet<(int, int)>(seats);
            var body = new GeometryBuilder();
            var holes = new GeometryBuilder();
            var rims = new GeometryBuilder();
            var slab = Primitives.RoundedBox(new Vector3(0.92f, 0.34f, 0.92f), 0.12f);
            var bridgeX = Primitives.RoundedBox(new Vector3(0.3f, 0.34f, 0.8f), 0.1f);
            var bridgeZ = Primitives.RoundedBox(new Vector3(0.8f, 0.34f, 0.3f), 0.1f);
            foreach (var (x, y) in seats)
            {
                body.Append(slab, Matrix4x4.CreateTranslation(x, 0.17f, y));
                // join neighbours so the brick reads as one piece
                if (set.Contains((x + 1, y))) body.Append(bridgeX, Matrix4x4.CreateTranslation(x + 0.5f, 0.17f, y));
                if (set.Contains((x, y + 1))) body.Append(bridgeZ, Matrix4x4.CreateTranslation(x, 0.17f, y + 0.5f));
                holes.Append(Primitives.Cylinder(), Matrix4x4.CreateScale(0.56f, 0.04f, 0.56f) * Matrix4x4.CreateTranslation(x, 0.33f, y));
                rims.Append(Primitives.Torus(0.3f, 0.045f), Matrix4x4.CreateTranslation(x, 0.345f, y));
            }
            var b = new MeshBuilder("Brick");
            int p0 = b.Add(body.Build(), Vector3.Zero, Vector3.One, 0);
            int p1 = b.Add(holes.Build(), Vector3.Zero, Vector3.One, 1);
            int p2 = b.Add(rims.Build(), Vector3.Zero, Vector3.One, 2);
            var pivot = new Vector3(seats.Count > 0 ? seats[0].x : 0, 0, seats.Count > 0 ? seats[0].y : 0);
            var small = new Vector3(0.55f, 0.8f, 0.55f);
            b.BlendShape("Shrink").Move(p0, scale: small, pivot: pivot).Move(p1, scale: small, pivot: pivot).Move(p2, scale: small, pivot: pivot);
            return b.Build();
        });
    }

    /// <summary>A one-seat brick.</summary>
    public static Mesh SingleBrick => Brick([(0, 0)]);

    /// <summary>
    /// The lid of a brick with these seats. Blend shape 0 "Close": 0 open (the lid hidden inside the brick),
    /// 100 closed (the lid dome covers every seat).
    /// </summary>
    public static Mesh Cap(IReadOnlyList<(int x, int y)> seats)
    {
        var key = "Cap:" + string.Join(";", seats.Select(s => $"{s.x},{s.y}"));
        return Cached(key, () =>
        {
            var lid = new GeometryBuilder();
            var knob = new GeometryBuilder();
            foreach (var (x, y) in seats)
            {
                lid.Append(Primitives.RoundedBox(new Vector3(0.9f, 0.16f, 0.9f), 0.075f), Matrix4x4.CreateTranslation(x, 0.42f, y));
                knob.Append(Primitives.Sphere(), Matrix4x4.CreateScale(0.3f, 0.14f, 0.3f) * Matrix4x4.CreateTranslation(x, 0.5f, y));
            }
            var b = new MeshBuilder("Cap");
            float eps = 0.001f;
            var hide = Matrix4x4.CreateScale(eps);
            var centre = Vector3.Zero;
            foreach (var s in seats) centre += new Vector3(s.x, 0.42f, s.y);
            centre /= Math.Max(1, seats.Count);
            int p0 = b.Add(lid.Build(), Vector3.Zero, Vector3.One, 0);
            int p1 = b.Add(knob.Build(), Vector3.Zero, Vector3.One, 1);
            var built = b.BlendShape("Close")
                .Move(p0, new Vector3(0, 0, 0), scale: new Vector3(1f / eps), pivot: centre)
                .Move(p1, new Vector3(0, 0, 0), scale: new Vector3(1f / eps), pivot: centre);
            // rest pose: shrunk into the centre
            return WithRest(built.Build(), centre, eps);
        });
    }

    private static Mesh WithRest(Mesh m, Vector3 pivot, float scale)
    {
        var parts = new MeshPart[m.PartCount];
        var squeeze = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(pivot);
        for (int i = 0; i < parts.Length; i++) parts[i] = m.Parts[i] with { Local = m.Parts[i].Local * squeeze };
        var shapes = new BlendShape[m.BlendShapeCount];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = m.BlendShapes[i];
        return new Mesh(m.Name, parts, shapes, m.SlotCount);
    }

    /// <summary>A settler, a small person standing on the origin. Slot 0 the clothes (its colour), slot 1 skin, slot 2 eyes and hair.</summary>
    public static Mesh Settler => Cached("Settler", () =>
    {
        var b = new MeshBuilder("Settler");
        b.Capsule(new Vector3(0, 0.27f, 0), 0.34f, 0.5f, 0);
        b.Sphere(new Vector3(0, 0.66f, 0), 0.34f, 1);
        b.Ellipsoid(new Vector3(0, 0.79f, 0.04f), new Vector3(0.32f, 0.14f, 0.3f), 2);
        b.Sphere(new Vector3(-0.065f, 0.67f, -0.15f), 0.06f, 2);
        b.Sphere(new Vector3(0.065f, 0.67f, -0.15f), 0.06f, 2);
        b.Capsule(new Vector3(-0.2f, 0.32f, 0), 0.1f, 0.26f, 0, new Vector3(0, 0, -18));
        b.Capsule(new Vector3(0.2f, 0.32f, 0), 0.1f, 0.26f, 0, new Vector3(0, 0, 18));
        return b.Build();
    });

    /// <summary>A wall half along x: length 0.5, standing on the origin. Slot 0 the wall, slot 1 its top.</summary>
    public static Mesh WallHalf => Cached("WallHalf", () =>
    {
        var b = new MeshBuilder("WallHalf");
        b.RoundedBox(new Vector3(0, 0.18f, 0), new Vector3(0.52f, 0.36f, 0.16f), 0.05f, 0);
        b.RoundedBox(new Vector3(0, 0.37f, 0), new Vector3(0.54f, 0.05f, 0.2f), 0.02f, 1);
        return b.Build();
    });

    /// <summary>A corner post. Slot 0 the post, slot 1 its top.</summary>
    public static Mesh Corner => Cached("Corner", () =>
    {
        var b = new MeshBuilder("Corner");
        b.RoundedBox(new Vector3(0, 0.18f, 0), new Vector3(0.2f, 0.36f, 0.2f), 0.06f, 0);
        b.RoundedBox(new Vector3(0, 0.37f, 0), new Vector3(0.24f, 0.05f, 0.24f), 0.02f, 1);
        return b.Build();
    });

    /// <summary>A crate of one cell. Slot 0 planks, slot 1 frame. Blend shape 0 "Collapse": the crate breaks down flat.</summary>
    public static Mesh Crate => Cached("Crate", () =>
    {
        var b = new MeshBuilder("Crate");
        int body = b.RoundedBox(new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.76f, 0.8f), 0.05f, 0);
        var frame = new GeometryBuilder();
        var bar = Primitives.RoundedBox(new Vector3(0.86f, 0.1f, 0.1f), 0.03f);
        foreach (var y in new[] { 0.06f, 0.74f })
            foreach (var z in new[] { -0.4f, 0.4f })
            {
                frame.Append(bar, Matrix4x4.CreateTranslation(0, y, z));
                frame.Append(bar, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(z, y, 0));
            }
        frame.Append(Primitives.RoundedBox(new Vector3(1.05f, 0.1f, 0.06f), 0.03f), Matrix4x4.CreateRotationZ(MathF.PI / 4.4f) * Matrix4x4.CreateTranslation(0, 0.4f, -0.41f));
        int f = b.Add(frame.Build(), Vector3.Zero, Vector3.One, 1);
        b.BlendShape("Collapse")
            .Move(body, scale: new Vector3(1.1f, 0.12f, 1.1f))
            .Move(f, scale: new Vector3(1.15f, 0.15f, 1.15f));
        return b.Build();
    });

    /// <summary>A padlock. Slot 0 the body, slot 1 the shackle, slot 2 the keyhole. Blend shape 0 "Open": the shackle lifts and swings.</summary>
    public static Mesh Padlock => Cached("Padlock", () =>
    {
        var b = new MeshBuilder("Padlock");
        b.RoundedBox(new Vector3(0, 0.2f, 0), new Vector3(0.44f, 0.34f, 0.16f), 0.06f, 0);
        int shackle = b.Add(Primitives.Torus(0.14f, 0.035f), new Vector3(0, 0.37f, 0), Vector3.One, 1, new Vector3(90, 0, 0));
        b.Cylinder(new Vector3(0, 0.2f, -0.085f), 0.08f, 0.02f, 2, new Vector3(90, 0, 0));
        b.BlendShape("Open").Move(shackle, new Vector3(0, 0.12f, 0), new Vector3(0, 70, 0), pivot: new Vector3(0.14f, 0.37f, 0));
        return b.Build();
    });

    /// <summary>
    /// An elevator box that serves settlers. Slot 0 the body, slot 1 the trim, slot 2 the door.
    /// Blend shapes: 0 "Lift" raises the box, 1 "Squash" squashes it, 2 "DoorOpen" slides the door up.
    /// </summary>
    public static Mesh Elevator => Cached("Elevator", () =>
    {
        var b = new MeshBuilder("Elevator");
        int body = b.RoundedBox(new Vector3(0, 0.45f, 0), new Vector3(0.86f, 0.9f, 0.86f), 0.1f, 0);
        int trim = b.RoundedBox(new Vector3(0, 0.92f, 0), new Vector3(0.92f, 0.08f, 0.92f), 0.03f, 1);
        int door = b.RoundedBox(new Vector3(0, 0.35f, -0.44f), new Vector3(0.5f, 0.6f, 0.04f), 0.02f, 2);
        b.BlendShape("Lift").Move(body, new Vector3(0, 0.15f, 0)).Move(trim, new Vector3(0, 0.15f, 0)).Move(door, new Vector3(0, 0.15f, 0));
        b.BlendShape("Squash").Move(body, scale: new Vector3(1.08f, 0.85f, 1.08f)).Move(trim, new Vector3(0, -0.13f, 0)).Move(door, scale: new Vector3(1f, 0.85f, 1f));
        b.BlendShape("DoorOpen").Move(door, new Vector3(0, 0.5f, 0), scale: new Vector3(1f, 0.1f, 1f), pivot: new Vector3(0, 0.65f, -0.44f));
        return b.Build();
    });

    /// <summary>A colour path slab of one cell. Blend shapes: 0 "Fold" folds it up, 1 "Height" raises it (weight 100 = 1 unit).</summary>
    public static Mesh ColorPath => Cached("ColorPath", () =>
    {
        var b = new MeshBuilder("ColorPath");
        int slab = b.RoundedBox(new Vector3(0, 0.03f, 0), new Vector3(0.96f, 0.06f, 0.96f), 0.025f, 0);
        b.BlendShape("Fold").Move(slab, scale: new Vector3(0.05f, 1f, 0.05f));
        b.BlendShape("Height").Move(slab, new Vector3(0, 1f, 0));
        return b.Build();
    });
}
