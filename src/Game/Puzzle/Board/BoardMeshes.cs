using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The board's procedural shapes, built once and shared for the whole run. One cell is 1 × 1 in x and z; the tile's top is at y 0.
/// Walls are low rounded rails on the cell's edges; holes that lie inside the board get rounded corners.
/// </summary>
public static partial class BoardMeshes
{
    private static readonly BuiltOnce<Mesh> Built = new();

    internal static Mesh Cached(string key, Func<Mesh> make) => Built.Get(key, make);

    /// <summary>
    /// Where a cell covers less than this share of the view's height (boards far larger than the shipped ones), models
    /// are drawn in their coarse versions: their roundings are smaller than a pixel there.
    /// </summary>
    public const float CoarseBelow = 0.03f;

    public const float RailWidth = 0.17f;
    public const float RailHeight = 0.24f;

    /// <summary>
    /// A floor tile. Slot 0 the top, slot 1 the body. Blend shape 0 "Sink" shrinks and lowers it (something passes
    /// over); blend shape 1 "Rise" lifts it into a block, weight 100 = one unit (a colour path).
    /// </summary>
    public static Mesh Tile => Cached("Tile", () => BuildTile(false).WithCoarse(() => BuildTile(true), CoarseBelow));

    private static Mesh BuildTile(bool coarse)
    {
        var b = new MeshBuilder("Tile");
        float round = coarse ? 0f : 1f;
        const float bodyBottom = -0.2f, bodyTop = -0.012f;
        // no bottom faces: nothing sees under the board
        int body = b.Slab(new Vector3(0, (bodyBottom + bodyTop) / 2f, 0), new Vector3(0.95f, bodyTop - bodyBottom, 0.95f), 0.09f * round, 1, cornerSegments: 2, bevelSegments: 1);
        int top = b.Slab(new Vector3(0, -0.008f, 0), new Vector3(0.86f, 0.03f, 0.86f), 0.014f * round, 0, cornerSegments: 1, bevelSegments: 1);
        b.BlendShape("Sink")
            .Move(body, new Vector3(0, -0.04f, 0), scale: new Vector3(0.86f, 1f, 0.86f))
            .Move(top, new Vector3(0, -0.05f, 0), scale: new Vector3(0.86f, 1f, 0.86f));
        float h = bodyTop - bodyBottom;
        b.BlendShape("Rise")
            .Move(body, scale: new Vector3(1f, (h + 1f) / h, 1f), pivot: new Vector3(0, bodyBottom, 0))
            .Move(top, new Vector3(0, 1f, 0));
        return b.Build();
    }

    /// <summary>A wall half: a rail 0.5 long along x (or z), centred on the origin. Slot 0 the rail, slot 1 its top.</summary>
    public static Mesh WallHalf(bool alongZ) => Cached("WallHalf:" + alongZ, () => BuildWallHalf(alongZ, false).WithCoarse(() => BuildWallHalf(alongZ, true), CoarseBelow));

    private static Mesh BuildWallHalf(bool alongZ, bool coarse)
    {
        var b = new MeshBuilder("WallHalf");
        float round = coarse ? 0f : 1f;
        var euler = alongZ ? new Vector3(0, 90, 0) : Vector3.Zero;
        // a little longer than half a cell so that two halves close the seam between them
        b.Slab(new Vector3(0, RailHeight / 2f, 0), new Vector3(0.58f, RailHeight, RailWidth), 0.07f * round, 0, euler, cornerSegments: 2, bevelSegments: 1);
        b.Slab(new Vector3(0, RailHeight + 0.01f, 0), new Vector3(0.56f, 0.035f, RailWidth * 0.62f), 0.015f * round, 1, euler, cornerSegments: 1, bevelSegments: 1);
        return b.Build();
    }

    /// <summary>The post where two rails meet at an outer corner. Slot 0 the post, slot 1 its cap.</summary>
    public static Mesh CornerPost => Cached("CornerPost", () => BuildCornerPost(14).WithCoarse(() => BuildCornerPost(6), CoarseBelow));

    private static Mesh BuildCornerPost(int segments)
    {
        var b = new MeshBuilder("CornerPost");
        b.Cylinder(new Vector3(0, RailHeight / 2f, 0), RailWidth * 1.25f, RailHeight, 0, segments: segments, bottom: false);
        // the post hides the lower half of its rounded top
        b.Add(Primitives.Dome(segments > 6 ? 3 : 1, segments), new Vector3(0, RailHeight, 0), new Vector3(RailWidth * 1.25f, 0.09f, RailWidth * 1.25f), 0);
        b.Cylinder(new Vector3(0, RailHeight + 0.03f, 0), RailWidth * 0.8f, 0.03f, 1, segments: segments, bottom: false);
        return b.Build();
    }

    /// <summary>
    /// An inner corner in cell space: a quarter-round rail around the hole at grid offset (sx, sz), joining the
    /// ends of the two neighbours' rails it replaces. Slot 0 the rail, slot 1 its top.
    /// </summary>
    public static Mesh InnerCorner(int sx, int sz) => Cached($"InnerCorner:{sx},{sz}", () =>
        BuildInnerCorner(sx, sz, 8).WithCoarse(() => BuildInnerCorner(sx, sz, 3), CoarseBelow));

    private static Mesh BuildInnerCorner(int sx, int sz, int steps)
    {
        var b = new MeshBuilder("InnerCorner");
        var centre = new Vector3(sx, 0, sz);
        const float radius = 0.5f;
        float a0 = MathF.Atan2(0, -sx), a1 = MathF.Atan2(-sz, 0);
        // the short way round
        float span = a1 - a0;
        while (span > MathF.PI) span -= MathF.Tau;
        while (span < -MathF.PI) span += MathF.Tau;
        // a little past both ends, into the neighbours' rails, so no seam shows
        float past = 0.03f / radius * MathF.Sign(span);
        b.Add(Sweep(centre, radius, a0 - past, span + 2 * past, steps, RailWidth, RailHeight, 0f, 0.07f), Vector3.Zero, Vector3.One, 0);
        b.Add(Sweep(centre, radius, a0 - past, span + 2 * past, steps, RailWidth * 0.62f, 0.035f, RailHeight - 0.0075f, 0.015f), Vector3.Zero, Vector3.One, 1);
        return b.Build();
    }

    /// <summary>
    /// A rail swept along an arc round <paramref name="centre"/>: a cross-section <paramref name="width"/> wide and
    /// <paramref name="height"/> high from <paramref name="bottom"/>, its top edges cut by <paramref name="bevel"/>.
    /// Open at the ends and underneath, where it meets other rails and the floor.
    /// </summary>
    private static MeshGeometry Sweep(Vector3 centre, float radius, float start, float span, int steps, float width, float height, float bottom, float bevel)
    {
        float hw = width / 2f, top = bottom + height;
        // across (out from the arc's middle line), height, and the normal's across and up parts
        (float x, float y, float nx, float ny)[] profile =
        [
            (-hw, bottom, -1f, 0f), (-hw, top - bevel, -1f, 0f), (-hw + bevel, top, 0f, 1f),
            (hw - bevel, top, 0f, 1f), (hw, top - bevel, 1f, 0f), (hw, bottom, 1f, 0f),
        ];
        var g = new GeometryBuilder();
        for (int i = 0; i <= steps; i++)
        {
            float a = start + span * i / steps;
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            foreach (var (x, y, nx, ny) in profile)
                g.Vertex(centre + outward * (radius + x) + Vector3.UnitY * y, Vector3.Normalize(outward * nx + Vector3.UnitY * ny));
        }
        int n = profile.Length;
        for (int i = 0; i < steps; i++)
            for (int k = 0; k < n - 1; k++)
            {
                int a = i * n + k;
                g.Quad(a, a + 1, a + n + 1, a + n);
            }
        return g.Build();
    }

    /// <summary>A grate over a hole that tiles with its neighbours. Slot 0 the bars, slot 1 the frame.</summary>
    public static Mesh GratingSquare => Cached("GratingSquare", () =>
    {
        var b = new MeshBuilder("GratingSquare");
        b.Slab(new Vector3(0, -0.16f, 0), new Vector3(1.0f, 0.03f, 1.0f), 0.01f, 1, cornerSegments: 1, bevelSegments: 1);
        for (int i = 0; i < 5; i++)
        {
            float x = -0.4f + i * 0.2f;
            b.Slab(new Vector3(x, -0.1f, 0), new Vector3(0.07f, 0.09f, 1.0f), 0.025f, 0, cornerSegments: 1, bevelSegments: 1);
        }
        b.Slab(new Vector3(0, -0.09f, 0), new Vector3(1.0f, 0.06f, 0.07f), 0.02f, 0, cornerSegments: 1, bevelSegments: 1);
        return b.Build();
    });

    /// <summary>A round grate for a hole on its own (its rails form a ring). Slot 0 the bars, slot 1 the frame.</summary>
    public static Mesh GratingRound => Cached("GratingRound", () =>
    {
        var b = new MeshBuilder("GratingRound");
        const float r = 0.5f;
        b.Cylinder(new Vector3(0, -0.16f, 0), 2 * r, 0.03f, 1, segments: 20, bottom: false);
        b.Add(Primitives.Torus(r - 0.05f, 0.04f, 20, 3, upperHalf: true), new Vector3(0, -0.09f, 0), Vector3.One, 0);
        for (int i = 0; i < 5; i++)
        {
            float x = -0.36f + i * 0.18f;
            float len = 2f * MathF.Sqrt(MathF.Max(0f, (r - 0.06f) * (r - 0.06f) - x * x));
            b.Slab(new Vector3(x, -0.1f, 0), new Vector3(0.07f, 0.09f, len), 0.025f, 0, cornerSegments: 1, bevelSegments: 1);
        }
        return b.Build();
    });

    /// <summary>The counter badge: a disc lying flat. Slot 0 the disc (the brick's colour), slot 1 its ring.</summary>
    public static Mesh CounterBadge => Cached("CounterBadge", () => BuildCounterBadge(20, 24, 4).WithCoarse(() => BuildCounterBadge(8, 8, 2), CoarseBelow));

    private static Mesh BuildCounterBadge(int discSegments, int ringSegments, int ringSides)
    {
        var b = new MeshBuilder("CounterBadge");
        b.Cylinder(new Vector3(0, 0.035f, 0), 0.42f, 0.07f, 0, segments: discSegments, bottom: false);
        // the ring's lower half lies in the disc
        b.Add(Primitives.Torus(0.21f, 0.035f, ringSegments, ringSides, upperHalf: true), new Vector3(0, 0.07f, 0), Vector3.One, 1);
        return b.Build();
    }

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

    /// <summary>The shutter that closes an empty elevator's door: a frame of slats. Slot 0 the slats, slot 1 the bar.</summary>
    public static Mesh Shutter => Cached("Shutter", () =>
    {
        var b = new MeshBuilder("Shutter");
        for (int i = 0; i < 5; i++)
            b.Box(new Vector3(0, -0.26f + i * 0.13f, 0), new Vector3(0.56f, 0.11f, 0.04f), 0);
        b.Box(new Vector3(0, -0.33f, -0.01f), new Vector3(0.6f, 0.04f, 0.06f), 1);
        return b.Build();
    });

    /// <summary>The lid that closes an empty tube. Slot 0 the lid, slot 1 its knob.</summary>
    public static Mesh TubeLid => Cached("TubeLid", () =>
    {
        var b = new MeshBuilder("TubeLid");
        b.Add(Primitives.Cylinder(14), new Vector3(0, 0.03f, 0), new Vector3(0.86f, 0.06f, 0.86f), 0);
        b.Add(Primitives.Sphere(4, 8), new Vector3(0, 0.08f, 0), new Vector3(0.14f, 0.1f, 0.14f), 1);
        return b.Build();
    });

    /// <summary>A bomb: a round body with a cap and a short fuse, 0.34 across. Slot 0 the body, slot 1 the cap, slot 2 the fuse.</summary>
    public static Mesh Bomb => Cached("Bomb", () =>
    {
        var b = new MeshBuilder("Bomb");
        b.Add(Primitives.Sphere(6, 10), Vector3.Zero, new Vector3(0.34f), 0);
        b.Add(Primitives.Cylinder(8), new Vector3(0, 0.17f, 0), new Vector3(0.12f, 0.06f, 0.12f), 1);
        b.Add(Primitives.Cylinder(6), new Vector3(0.02f, 0.24f, 0), new Vector3(0.03f, 0.1f, 0.03f), 2, new Vector3(0, 0, -25));
        return b.Build();
    });

    /// <summary>The red glow a bomb flashes as a warning, a little larger than the bomb. Slot 0.</summary>
    public static Mesh BombGlow => Cached("BombGlow", () =>
    {
        var b = new MeshBuilder("BombGlow");
        b.Add(Primitives.Sphere(6, 10), Vector3.Zero, new Vector3(0.46f), 0);
        return b.Build();
    });

    /// <summary>A block of ice around a settler, feet at the origin. Slot 0.</summary>
    public static Mesh SettlerIce => Cached("SettlerIce", () =>
    {
        var b = new MeshBuilder("SettlerIce");
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(0.62f, 0.9f, 0.62f), 0, new Vector3(0, 12, 0));
        b.Box(new Vector3(0.08f, 0.93f, -0.04f), new Vector3(0.4f, 0.14f, 0.4f), 0, new Vector3(8, 40, 5));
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

    /// <summary>A glass tube for an elevator standing on its cell. Slot 0 the glass, slot 1 the rings.</summary>
    public static Mesh Tube => Cached("Tube", () =>
    {
        var b = new MeshBuilder("Tube");
        b.Cylinder(new Vector3(0, 0.5f, 0), 0.8f, 1.0f, 0);
        b.Cylinder(new Vector3(0, 0.02f, 0), 0.86f, 0.04f, 1);
        b.Add(Primitives.Torus(0.41f, 0.05f), new Vector3(0, 0.03f, 0), Vector3.One, 1);
        b.Add(Primitives.Torus(0.41f, 0.05f), new Vector3(0, 1.0f, 0), Vector3.One, 1);
        return b.Build();
    });

    /// <summary>One segment of a barricade arm along x. Slot 0 the bar, slot 1 its stripes. Blend shapes 0 "Fold", 1 "Flat".</summary>
    public static Mesh BarricadeArm => Cached("BarricadeArm", () =>
    {
        var b = new MeshBuilder("BarricadeArm");
        int bar = b.RoundedBox(new Vector3(0, 0.35f, 0), new Vector3(0.96f, 0.16f, 0.14f), 0.05f, 0);
        var stripes = new GeometryBuilder();
        for (int i = -1; i <= 1; i++)
            stripes.Append(Primitives.RoundedBox(new Vector3(0.14f, 0.17f, 0.15f), 0.03f), Matrix4x4.CreateRotationY(0) * Matrix4x4.CreateTranslation(i * 0.3f, 0.35f, 0));
        int s = b.Add(stripes.Build(), Vector3.Zero, Vector3.One, 1);
        int leg = b.RoundedBox(new Vector3(0, 0.14f, 0), new Vector3(0.1f, 0.28f, 0.1f), 0.03f, 1);
        b.BlendShape("Fold").Move(bar, scale: new Vector3(0.1f, 1, 1)).Move(s, scale: new Vector3(0.1f, 1, 1)).Move(leg, scale: new Vector3(1, 0.2f, 1));
        b.BlendShape("Flat").Move(bar, new Vector3(0, -0.3f, 0)).Move(s, new Vector3(0, -0.3f, 0));
        return b.Build();
    });

    /// <summary>A plug man: a round little figure with a plug for a head. Slot 0 the body, slot 1 the face.</summary>
    public static Mesh PlugManBody => Cached("PlugManBody", () =>
    {
        var b = new MeshBuilder("PlugManBody");
        b.Capsule(new Vector3(0, 0.28f, 0), 0.36f, 0.56f, 0);
        b.Sphere(new Vector3(-0.07f, 0.42f, -0.16f), 0.07f, 1);
        b.Sphere(new Vector3(0.07f, 0.42f, -0.16f), 0.07f, 1);
        return b.Build();
    });

    /// <summary>Where a plug man's plug sits on his head, over his feet.</summary>
    public const float PlugHeight = 0.62f;

    /// <summary>The plug on a plug man's head, centred on its own middle (<see cref="PlugHeight"/> over his feet). Slot 0 the plug, slot 1 the prongs.</summary>
    public static Mesh Plug => Cached("Plug", () =>
    {
        var b = new MeshBuilder("Plug");
        b.RoundedBox(Vector3.Zero, new Vector3(0.26f, 0.16f, 0.2f), 0.05f, 0);
        b.Cylinder(new Vector3(-0.06f, 0.13f, 0), 0.04f, 0.12f, 1);
        b.Cylinder(new Vector3(0.06f, 0.13f, 0), 0.04f, 0.12f, 1);
        return b.Build();
    });

    /// <summary>A five-pointed star lying flat, 1 across. Slot 0.</summary>
    public static Mesh Star => Cached("Star", () => Mesh.FromGeometry("Star", StarGeometry(0.5f, 0.22f, 0.12f)));

    /// <summary>A flat star prism: outer and inner radius, thickness; the top slightly domed for light.</summary>
    public static MeshGeometry StarGeometry(float outer, float inner, float thickness)
    {
        Span<Vector2> rim = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Primitives.Extrusion(rim, thickness, dome: 0.35f);
    }
}
