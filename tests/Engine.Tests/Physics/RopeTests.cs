/*
 * Checks the simulated rope and the tube mesh built from it by stepping a real solver and reading
 * particle positions back. xUnit builds a new instance for each test, so the constructor gives
 * every test its own solver and two pins three units apart at height 1. Make hangs a rope between
 * those pins and parents it to the solver. The tests then call Steps from the base class, change
 * pins, stretching, tears or attachments, and compare positions with distances worked out from
 * that layout.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.PhysicsTests;

/// <summary>The Verlet rope: pins, stretching, tears, attachments let go, and the tube drawn from it.</summary>
public sealed class RopeTests : PhysicsTestBase
{
    private readonly RopeSolver _solver;
    private readonly Transform _left, _right;

    public RopeTests()
    {
        // made once the base has started the host
        _solver = new GameObject("Solver").AddComponent<RopeSolver>();
        _left = new GameObject("Left").Transform;
        _right = new GameObject("Right").Transform;
        _left.Position = new Vector3(0f, 1f, 0f);
        _right.Position = new Vector3(3f, 1f, 0f);
    }

    /// <summary>A rope between the two pins, from "start" to "end", under the solver.</summary>
    private Rope Make(float stretching = 1.15f)
    {
        // The object sits midway, at (1.5, 1, 0), and control points are given relative to it, so
        // the ends become -1.5 and +1.5 on x.
        var go = new GameObject("Rope");
        go.Transform.Position = (_left.Position + _right.Position) / 2f;
        var blueprint = new RopeBlueprint();
        var dir = Vector3.Normalize(_right.Position - _left.Position);
        blueprint.AddControlPoint(_left.Position - go.Transform.Position, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, -65535, Color.White, "start");
        blueprint.AddControlPoint(_right.Position - go.Transform.Position, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, -65535, Color.White, "end");
        blueprint.Generate();
        var rope = go.AddComponent<Rope>();
        rope.Blueprint = blueprint;
        rope.StretchingScale = stretching;
        // The names must match the groups given to the control points above; they pick the
        // particle that each pin holds.
        rope.AddAttachment("start", _left);
        rope.AddAttachment("end", _right);
        // Parenting under the solver is what gets the rope stepped; a rope taken out from under it
        // stays still. Passing true keeps its world position.
        go.Transform.SetParent(_solver.Transform, true);
        return rope;
    }

    /// <summary>
    /// Scans for the smallest y. With pins at height 1, the sag is 1 minus this result; a rope
    /// without particles would give float.MaxValue.
    /// </summary>
    private static float Lowest(Rope rope)
    {
        float y = float.MaxValue;
        foreach (var p in rope.Positions) y = MathF.Min(y, p.Y);
        return y;
    }

    [Fact]
    public void The_blueprint_spaces_particles_evenly_and_names_its_end_groups()
    {
        var rope = Make();
        var bp = rope.Blueprint!;
        Assert.Equal(3f, bp.RestLength, 3);
        Assert.Equal(3f, rope.RestLength, 3);
        Assert.InRange(bp.ParticleCount, 24, 27);
        // Elements share the rest length equally: 25 of them would each be 0.12 long.
        Assert.All(bp.RestLengths, l => Assert.Equal(3f / bp.ElementCount, l, 3));
        Assert.Equal(0, bp.GroupParticle("start"));
        Assert.Equal(bp.ParticleCount - 1, bp.GroupParticle("end"));
        // A name no control point carries gives -1 instead of an exception.
        Assert.Equal(-1, bp.GroupParticle("middle"));
    }

    [Fact]
    public void Pinned_ends_hold_while_the_slack_rope_sags_and_settles()
    {
        var rope = Make();
        Steps(200);
        Assert.True(Vector3.Distance(rope.Positions[0], _left.Position) < 1e-4f);
        Assert.True(Vector3.Distance(rope.Positions[^1], _right.Position) < 1e-4f);
        float sag = 1f - Lowest(rope);
        // 15 % slack over three units hangs about seven tenths
        Assert.InRange(sag, 0.4f, 1.0f);
        // ToArray takes a copy, so the next 20 steps cannot change the positions being compared
        // against.
        var before = rope.Positions.ToArray();
        Steps(20);
        Assert.True(before.Zip(rope.Positions.ToArray()).Max(p => Vector3.Distance(p.First, p.Second)) < 0.01f, "the rope came to rest");
        // a pin that moves takes its end along
        _right.Position += new Vector3(0f, 0f, 0.5f);
        // One step is enough, as a pinned particle is put on its pin in every step instead of
        // easing toward it.
        Steps(1);
        Assert.True(Vector3.Distance(rope.Positions[^1], _right.Position) < 1e-4f);
    }

    [Fact]
    public void Stretching_zero_pulls_the_rope_taut_toward_its_pins()
    {
        var rope = Make();
        // The rope sags first, so the later height shows slack being taken up and not a rope that
        // never fell.
        Steps(100);
        rope.StretchingScale = 0f;
        Steps(60);
        // held at both ends it can only go straight between them
        Assert.True(Lowest(rope) > 0.97f, $"lowest {Lowest(rope)}");
        // The pins stand at x 0 and 3; the hundredth of margin allows for solver error but not for
        // particles thrown past a pin.
        Assert.All(rope.Positions.ToArray(), p => Assert.InRange(p.X, -0.01f, 3.01f));
    }

    [Fact]
    public void A_tear_leaves_two_pieces_that_shrink_to_their_own_pins()
    {
        var rope = Make();
        Steps(60);
        // Element i joins particles i and i + 1, so tearing this one leaves particles 0 to middle
        // on the left pin and the rest on the right.
        int middle = rope.ElementCount / 2;
        rope.Tear(middle);
        Assert.False(rope.IsTorn(middle)); // waits for the rebuild
        // Read after Tear but before the rebuild, so the change checked below comes from the
        // rebuild alone.
        int version = rope.TopologyVersion;
        rope.RebuildConstraints();
        Assert.True(rope.IsTorn(middle));
        Assert.NotEqual(version, rope.TopologyVersion);
        Steps(60);
        // the two halves hang apart: the particles either side of the tear part
        Assert.True(Vector3.Distance(rope.Positions[middle], rope.Positions[middle + 1]) > 0.5f);
        // Each piece now has a single pin, so with no length left it gathers at that pin instead
        // of straightening between two.
        rope.StretchingScale = 0f;
        Steps(100);
        for (int i = 0; i <= middle; i++) Assert.True(Vector3.Distance(rope.Positions[i], _left.Position) < 0.05f, $"particle {i}");
        for (int i = middle + 1; i < rope.ParticleCount; i++) Assert.True(Vector3.Distance(rope.Positions[i], _right.Position) < 0.05f, $"particle {i}");
    }

    [Fact]
    public void An_attachment_switched_off_lets_its_end_fall()
    {
        var rope = Make();
        Steps(60);
        // Attachments keep the order they were added in, so index 1 is the one on "end".
        rope.Attachments[1].Enabled = false;
        Steps(60);
        Assert.True(Vector3.Distance(rope.Positions[0], _left.Position) < 1e-4f);
        // the free end swings down below the pin it hung from
        Assert.True(rope.Positions[^1].Y < -0.5f, $"free end at {rope.Positions[^1]}");
        float reach = Vector3.Distance(rope.Positions[^1], _left.Position);
        // The free end can be no farther away than the stretched rope is long: 3 * 1.15 is 3.45,
        // and 5 % allowance for solver stretch makes about 3.62.
        Assert.True(reach < rope.RestLength * 1.15f * 1.05f, $"the free end hangs {reach} from the pin");
    }

    [Fact]
    public void A_rope_under_no_solver_stands_still()
    {
        var rope = Make();
        rope.Transform.SetParent(null, true);
        var before = rope.Positions.ToArray();
        Steps(30);
        // Compared without tolerance: with no solver above it, not even gravity may move a
        // particle.
        Assert.Equal(before, rope.Positions.ToArray());
        Assert.Equal(0, _solver.SteppedRopes);
    }

    [Fact]
    public void The_tube_wraps_the_particles_wound_as_the_engines_cylinder_and_leaves_torn_elements_out()
    {
        var rope = Make();
        Steps(30);
        var tube = rope.GameObject.AddComponent<ExtrudedRopeRenderer>();
        tube.Rope = rope;
        tube.Section = RopeSection.Circle("Test", 6);
        tube.ThicknessScale = 0.5f;
        tube.Radius = 0.2f;
        tube.UvScale = new Vector2(1f, 8f);
        int n = tube.VertexCount;
        // A six-sided section takes seven vertices per particle, so vertex i belongs to the ring
        // around particle i / 7.
        Assert.Equal(rope.ParticleCount * 7, n);
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var shade = new float[n];
        Assert.Equal(n, tube.WriteVertices(pos, nrm, shade));
        for (int i = 0; i < n; i++)
        {
            // The ring's distance from its particle is Radius times ThicknessScale, 0.2 * 0.5 =
            // 0.1.
            Assert.Equal(0.1f, Vector3.Distance(pos[i], rope.Positions[i / 7]), 3);
            Assert.InRange(shade[i], 0f, 1f);
        }
        var idx = new ushort[tube.MaxIndexCount];
        Assert.Equal(idx.Length, tube.WriteIndices(idx));
        // Winding is compared with the engine's own cylinder, so the test holds whichever way
        // round the engine counts as the front.
        Assert.True(Outward(pos, nrm, idx) == Outward(Primitives.Cylinder(8)), "the tube faces the way the engine's tubes do");

        rope.Tear(3);
        rope.RebuildConstraints();
        // One torn element drops six sides of two triangles, 6 * 6 = 36 indices, while the
        // vertices stay as they were.
        Assert.Equal(idx.Length - 6 * 6, tube.WriteIndices(idx));
        // too small a buffer: nothing is written past it
        Assert.Equal(0, tube.WriteVertices(new Vector3[3], new Vector3[3], new float[3]));
    }

    /// <summary>Whether the first triangle's winding normal points along the vertex normal.</summary>
    private static bool Outward(ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector3> n, ReadOnlySpan<ushort> idx)
    {
        // The cross product of two edges gives the winding normal: corners (0,0,0), (1,0,0),
        // (0,1,0) give +z. Only the first triangle is looked at, so the answer stands for the mesh
        // only if all its triangles are wound alike.
        var face = Vector3.Cross(p[idx[1]] - p[idx[0]], p[idx[2]] - p[idx[0]]);
        return Vector3.Dot(face, n[idx[0]]) > 0f;
    }

    private static bool Outward(MeshGeometry g)
    {
        // Indices are narrowed to ushort to share the overload above, which suits only meshes
        // whose indices stay within 65535.
        var idx = g.Indices.ToArray().Select(i => (ushort)i).ToArray();
        return Outward(g.Positions, g.Normals, idx);
    }
}
