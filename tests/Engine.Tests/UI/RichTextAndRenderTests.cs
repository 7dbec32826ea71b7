/*
 * Checks text and drawing features of the engine: rich text parsing, materials, blend shapes, slab
 * geometry, coarse meshes, image fills and particle bursts. Tests that need a running engine call
 * GameHost.CreateHeadless before making their objects, then read results straight from the objects
 * instead of comparing pictures. Geometry is judged by measured numbers such as bounds, triangle
 * areas and texture coordinates, with small tolerances for rounding. Time moves only in the
 * particle test, which steps the host by hand.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests;

public class RichTextAndRenderTests
{
    /// <summary>
    /// The rows pin the edge cases. Closing an inner colour returns to the outer one, and a line
    /// break stays inside its run. A stray closing colour tag vanishes, an unknown tag stays as
    /// text, and a colour that can't be read keeps its opening tag as text while its closing tag is
    /// still dropped.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // markup, plain text, runs as "text:colour:bold" joined by "|"
        { "Level <color=#FFD23F>12</color>", "Level 12", "Level :-:0|12:FFD23F:0" },
        { "<b>Win</b> now", "Win now", "Win:-:1| now:-:0" },
        { "<color=red>a<color=#00FF00>b</color>c</color>", "abc", "a:FF0000:0|b:00FF00:0|c:FF0000:0" },
        { "one<br>two\nthree", "one\ntwo\nthree", "one\ntwo\nthree:-:0" },
        { "2 < 3 </color> <size=9>x", "2 < 3  <size=9>x", "2 < 3  <size=9>x:-:0" },
        { "<color=#12>bad</color>", "<color=#12>bad", "<color=#12>bad:-:0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rich_text_parses_into_runs(string markup, string plain, string runs)
    {
        var r = RichText.Parse(markup);
        Assert.Equal(plain, r.Plain);
        // Runs are cut out of the plain text by Start and Length, so a run whose offsets still
        // counted the markup would show the wrong words here, even if its colour were right.
        var shown = string.Join("|", r.Runs.Select(x => $"{r.Plain.Substring(x.Start, x.Length)}:{(x.HasColor ? x.Color.ToHex() : "-")}:{(x.Bold ? 1 : 0)}"));
        Assert.Equal(runs, shown);
    }

    [Fact]
    public void Shared_materials_recolour_every_user_and_own_copies_only_one()
    {
        GameHost.CreateHeadless();
        // The registry must hand back this same instance by name. The recolouring through Get
        // below reaches both renderers only because they share it.
        var shared = Materials.Register("CellInside", Color.White);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        Materials.Get("CellInside")!.Color = Color.Red;
        Assert.Equal(Color.Red, a.GetDrawColor(0));
        Assert.Equal(Color.Red, b.GetDrawColor(0));

        // Reading Material, unlike SharedMaterial, gives the renderer a copy of its own. Blue
        // therefore stays with A, and A's SharedMaterial is no longer the registered one.
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Blue, a.GetDrawColor(0));
        Assert.Equal(Color.Red, b.GetDrawColor(0));
        Assert.NotSame(shared, a.SharedMaterial);

        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.Green);
        b.SetPropertyBlock(block);
        block.SetColor("_BaseColor", Color.Black); // the renderer keeps its own copy
        Assert.Equal(Color.Green, b.GetDrawColor(0));
        Assert.Equal(Color.Red, shared.Color);
        // Clearing removes the green override, so the draw colour starts from the shared red
        // again. At full strength the result must be a dark grey: red below one half and equal to
        // green.
        block.Clear();
        block.SetFloat("_DisableStrength", 1f);
        b.SetPropertyBlock(block);
        var dimmed = b.GetDrawColor(0);
        Assert.True(dimmed.R < 0.5f && MathF.Abs(dimmed.R - dimmed.G) < 1e-4f);
    }

    [Fact]
    public void Blend_shapes_move_the_parts_their_mesh_defines()
    {
        var b = new MeshBuilder("Lidded");
        // The builder returns a part index, kept because blend shapes, Parts and GetPartMatrix
        // address parts by it.
        int body = b.RoundedBox(new Vector3(0.5f, 0.2f, 0f), new Vector3(1.9f, 0.4f, 0.9f), 0.1f, 0);
        int lid = b.Add(Primitives.RoundedBox(new Vector3(1.8f, 0.1f, 0.8f), 0.04f), new Vector3(0.5f, 0.45f, 0f), Vector3.One, 1);
        b.BlendShape("Sink").Move(body, new Vector3(0f, -0.1f, 0f));
        // The pivot's X of 0.5 is the lid's own centre, so the lid narrows in place. A pivot at
        // zero would also drag it sideways.
        b.BlendShape("Close").Move(lid, scale: new Vector3(0.01f, 1f, 1f), pivot: new Vector3(0.5f, 0f, 0f));
        var mesh = b.Build();
        // Shapes are numbered in the order they were first named: Sink is 0 and Close is 1. The
        // weight arrays below follow that order.
        Assert.Equal(1, mesh.GetBlendShapeIndex("Close"));
        float[] open = [0f, 0f], closed = [0f, 100f];
        var restSize = mesh.Parts[lid].Geometry.Bounds.Transformed(mesh.GetPartMatrix(lid, open)).Size;
        // Weights run from 0 to 100. At 100 the lid's width becomes 1.8 × 0.01 = 0.018, well under
        // the 0.05 limit.
        var shutSize = mesh.Parts[lid].Geometry.Bounds.Transformed(mesh.GetPartMatrix(lid, closed)).Size;
        Assert.True(restSize.X > 1.7f, "at rest the lid spans the body");
        Assert.True(shutSize.X < 0.05f, "the shape squeezes the lid about its pivot");
        Assert.Equal(mesh.GetPartMatrix(body, open), mesh.GetPartMatrix(body, closed)); // a shape moves only its own parts

        var r = new GameObject("Lidded").AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // A weight above the range is cut to 100, so the body below sinks by exactly one full Sink
        // move of 0.1. The check for 0.09 leaves room for rounding.
        r.SetBlendShapeWeight(0, 250f);
        Assert.Equal(100f, r.GetBlendShapeWeight(0));
        r.SetBlendShapeWeight(5, 50f); // no such shape: ignored
        Assert.Equal(0f, r.GetBlendShapeWeight(5));
        var sunk = mesh.Parts[body].Geometry.Bounds.Transformed(mesh.GetPartMatrix(body, r.BlendShapeWeights));
        var rest = mesh.Parts[body].Geometry.Bounds.Transformed(mesh.GetPartMatrix(body, open));
        Assert.True(sunk.Max.Y < rest.Max.Y - 0.09f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rounded_slab_fills_its_box_and_shows_no_face_to_the_floor(bool roundBottom)
    {
        var size = new Vector3(0.9f, 0.36f, 0.7f);
        var g = Primitives.RoundedSlab(size, 0.14f, 3, 2, roundBottom);
        // Extents are half sizes, here 0.45, 0.18 and 0.35. Rounding must cut into the box and not
        // shrink or grow it, with either kind of bottom.
        Assert.True(Vector3.Distance(size / 2f, g.Bounds.Extents) < 1e-4f, $"extents {g.Bounds.Extents}");
        Assert.True(g.Bounds.Center.Length() < 1e-4f);
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            // The order of the three indices decides this vector's sign. The check wants it
            // opposed to the vertex normals, so swapping two indices of a triangle would fail the
            // test.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var facing = g.Normals[g.Indices[i]] + g.Normals[g.Indices[i + 1]] + g.Normals[g.Indices[i + 2]];
            // wound towards its own normals, and none of them looks straight down
            Assert.True(Vector3.Dot(n, facing) < 0f, "a triangle wound away from its normals");
            // The summed normals give the triangle's rough direction. A value of -0.99 or less
            // means within about 8 degrees of straight down.
            Assert.True(facing.Y / facing.Length() > -0.99f, "a face pointing at the floor");
        }
        // A slab has to cost less than half the triangles of a rounded box with the same size and
        // radius.
        Assert.True(g.TriangleCount < Primitives.RoundedBox(size, 0.14f).TriangleCount / 2);
    }

    [Fact]
    public void A_coarse_version_must_match_its_mesh_and_is_chosen_where_a_unit_looks_small()
    {
        // Builds the same two parts and one shape at any level of detail, so two results differ in
        // triangles but match in structure.
        static Mesh Two(int segments)
        {
            var b = new MeshBuilder("Two");
            b.Sphere(Vector3.Zero, 1f, 0, rings: segments, segments: segments);
            int moved = b.Sphere(Vector3.UnitX, 1f, 1, rings: segments, segments: segments);
            b.BlendShape("Up").Move(moved, Vector3.UnitY);
            return b.Build();
        }
        var fine = Two(8);
        var one = new MeshBuilder("One");
        one.Sphere(Vector3.Zero, 1f);
        // This mesh has one part and no shape, so it can't stand in for the two-part mesh and must
        // be refused.
        Assert.Throws<ArgumentException>(() => fine.WithCoarse(one.Build(), 0.1f));
        var coarse = Two(3);
        // The limit is a share of the view's height taken up by one unit: 1 / (2 × distance × tan
        // 30°) for this camera. That gives 0.43 at distance 2, above 0.05, and 0.02 at distance
        // 40, below it.
        fine.WithCoarse(coarse, 0.05f);

        GameHost.CreateHeadless();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        // one unit at 2 units' distance fills about 43% of a 60 degree view; at 40 units about 2%
        Assert.Same(fine, fine.ForView(cam, new Vector3(0f, 0f, 2f)));
        Assert.Same(coarse, fine.ForView(cam, new Vector3(0f, 0f, 40f)));
        // Without a camera there is no distance to judge by, so the fine mesh is used even far
        // away.
        Assert.Same(fine, fine.ForView(null, new Vector3(0f, 0f, 40f)));
    }

    [Fact]
    public void Radial_fill_covers_its_share_of_the_rect()
    {
        GameHost.CreateHeadless();
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        var img = UI.Create<Image>("Fill", canvas.RectTransform);
        img.RectTransform.SizeDelta = new Vector2(100, 100);
        img.Type = ImageType.Filled;
        // The list is reused across the cases, so BuildGeometry has to replace its contents. If it
        // appended, the second case would measure 0.75 instead of 0.5.
        var verts = new List<UIVertex>();
        foreach (var (method, amount) in new[] { (FillMethod.Radial360, 0.25f), (FillMethod.Radial360, 0.5f), (FillMethod.Radial90, 0.5f), (FillMethod.Horizontal, 0.3f) })
        {
            img.FillMethod = method;
            img.FillAmount = amount;
            img.BuildGeometry(verts);
            float area = 0;
            for (int i = 0; i + 2 < verts.Count; i += 3)
            {
                var a = verts[i].Position; var b = verts[i + 1].Position; var c = verts[i + 2].Position;
                // Half the cross product is a triangle's area, and the absolute value makes
                // winding irrelevant. Overlapping triangles would count twice and push the sum out
                // of range.
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            }
            // The rect covers 100 × 100 = 10000 units. A quarter fill should sum to about 2500,
            // and 2300 to 2700 passes.
            Assert.InRange(area / 10000f, amount - 0.02f, amount + 0.02f);
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0)]
    [InlineData(FillMethod.Horizontal, 1)]
    [InlineData(FillMethod.Vertical, 0)]
    public void A_partly_filled_bordered_bar_keeps_both_its_ends(FillMethod method, int origin)
    {
        GameHost.CreateHeadless();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var img = UI.Create<Image>("Bar", canvas.RectTransform);
        img.RectTransform.SizeDelta = new Vector2(400, 400);
        // The 40-pixel texture has 10-pixel borders, so the two ends take 20 of the 100 units
        // filled and the middle stretches over the other 80.
        img.Sprite = new Sprite("bar", new Texture2D("bar", 40, 40), border: new Vector4(10, 10, 10, 10));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        var verts = new List<UIVertex>();
        img.BuildGeometry(verts);

        bool across = method == FillMethod.Horizontal;
        float Along(Vector2 v) => across ? v.X : v.Y;
        var r = img.RectTransform.Rect;
        float low = verts.Min(v => Along(v.Position)), high = verts.Max(v => Along(v.Position));
        Assert.Equal(100f, high - low, 3); // a quarter of the rect
        // Origin 1 fills from the far edge, so the bar's high end must sit on the rect. Origin 0
        // ties the low end to the near edge.
        Assert.Equal(origin == 1 ? (across ? r.XMax : r.YMax) : (across ? r.XMin : r.YMin), origin == 1 ? high : low, 3);
        // both ends of the sprite are drawn, at their own size: the texture's whole width or height shows
        Assert.Equal(0f, verts.Min(v => Along(v.Uv)), 3);
        Assert.Equal(1f, verts.Max(v => Along(v.Uv)), 3);
        // A vertex 10 units in marks where the border stops. Squeezing the whole bar to a quarter
        // would put that seam at 2.5.
        Assert.Contains(verts, v => MathF.Abs(Along(v.Position) - (low + 10f)) < 1e-3f);
    }

    [Fact]
    public void Particle_bursts_emit_and_die_and_a_detached_effect_outlives_its_parent()
    {
        var host = GameHost.CreateHeadless();
        var parent = new GameObject("Brick");
        var fx = new GameObject("Pop", parent.Transform);
        var ps = ParticlePresets.Burst(fx.AddComponent<ParticleSystem>(), Color.Red, 12);
        host.Step(1f / 60f);
        Assert.Equal(12, ps.ParticleCount);
        // Detaching has to come before the parent is destroyed, since destroying a parent takes
        // its children with it.
        ps.Detach();
        EngineObject.Destroy(parent);
        host.Step(1f / 60f);
        Assert.True(fx.Exists());
        // By now the particles have run out, and the detached effect must have removed its own
        // object, as nothing else here destroys it.
        host.RunFor(1.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(fx.Exists());
    }
}
