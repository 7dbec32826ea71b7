/*
 * Checks how MeshBatches groups the renderers of one mesh and how it lays out the merged vertex
 * data. Each test creates a headless host, builds models with TwoParts and Renderer, steps the
 * host once and lets Gather carry the renderers from RenderWorld into a MeshBatches. The first
 * test compares the groups with the renderers it made, then walks the packed arrays copy by copy.
 * The second changes one of four renderers, steps and gathers again, and expects that one alone to
 * be missing.
 */
using System.Numerics;
using Skelvane.Desktop;
using Skelvane.Engine;
using EMesh = Skelvane.Engine.Mesh;

namespace Skelvane.Desktop.Tests;

/// <summary>
/// Renderers of one mesh are drawn together: a frame's group holds exactly the drawable renderers of that mesh, a
/// draw's upload holds the mesh's parts once a copy, and a renderer that stops being drawable leaves the group.
/// </summary>
public class MeshBatchesTests
{
    /// <summary>
    /// The box goes into slot 0 and the sphere into slot 1, which match the two materials that
    /// Renderer assigns in the same order.
    /// </summary>
    private static EMesh TwoParts(string name)
    {
        var b = new MeshBuilder(name);
        b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), 0);
        b.Sphere(new Vector3(0f, 1.5f, 0f), 0.8f, 1);
        return b.Build();
    }

    private static MeshRenderer Renderer(EMesh mesh, float x)
    {
        var go = new GameObject("Model");
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterials = [new Material("Body", Color.Red), new Material("Head", Color.White)];
        return mr;
    }

    // the scene renderer's walk of the opaque renderers, without the view test
    private static void Gather(MeshBatches batches)
    {
        // The second test gathers twice into the same object, so members left from the earlier
        // frame would hide a renderer that had dropped out.
        batches.Clear();
        for (int i = 0; i < RenderWorld.Count; i++)
            if (RenderWorld.Get(i) is MeshRenderer { Mesh: { } mesh } mr) batches.Add(mr, mesh);
    }

    /// <summary>
    /// The list keeps duplicates on purpose: callers compare it as a set to see who is in the
    /// group, and by count to catch a renderer added twice.
    /// </summary>
    private static List<MeshRenderer> Members(MeshBatches batches, EMesh mesh) =>
        batches.Groups.Where(g => g.Mesh == mesh).SelectMany(g => g.Members).ToList();

    [Fact]
    public void A_group_holds_the_renderers_of_its_mesh_and_the_upload_holds_each_part_once_a_copy()
    {
        var host = GameHost.CreateHeadless();
        var settler = TwoParts("Settler");
        var brick = TwoParts("Brick");
        var settlers = Enumerable.Range(0, 5).Select(i => Renderer(settler, i)).ToList();
        var bricks = Enumerable.Range(0, 3).Select(i => Renderer(brick, i)).ToList();
        host.Step(1f / 60f);
        var batches = new MeshBatches();
        Gather(batches);
        Assert.Equal(2, batches.Groups.Count);
        Assert.Equal(settlers.ToHashSet(), Members(batches, settler).ToHashSet());
        Assert.Equal(bricks.ToHashSet(), Members(batches, brick).ToHashSet());
        // The set comparison above would not notice a renderer listed twice; the count of 5 does.
        Assert.Equal(settlers.Count, Members(batches, settler).Count);

        int vertices = settler.Parts.Sum(p => p.Geometry.VertexCount), indices = settler.Parts.Sum(p => p.Geometry.Indices.Length);
        int copies = MeshBatches.CopiesFor(settler, vertices);
        // With a single copy the offsets checked below would stay at copy 0, and the step from one
        // copy to the next would go untested.
        Assert.True(copies > 1);
        // A copy takes three rows for each part and one colour for each slot, so two parts and two
        // slots cost 6 rows and 2 colours a copy. Both totals must stay within their limits.
        Assert.True(copies * settler.PartCount * 3 <= MeshBatches.MaxRows && copies * settler.SlotCount <= MeshBatches.MaxSlotColors);
        var pos = new Vector3[vertices * copies];
        var nrm = new Vector3[vertices * copies];
        var tag = new Vector2[vertices * copies];
        var idx = new ushort[indices * copies];
        MeshBatches.Pack(settler, copies, pos, nrm, tag, idx);
        // The running starts of the current part in the vertex and index arrays. They hold Pack to
        // one order: copy after copy, and within a copy part after part, without gaps.
        int v0 = 0, i0 = 0;
        for (int c = 0; c < copies; c++)
            for (int p = 0; p < settler.PartCount; p++)
            {
                var part = settler.Parts[p];
                var g = part.Geometry;
                Assert.Equal(g.Positions.ToArray(), pos[v0..(v0 + g.VertexCount)]);
                Assert.Equal(g.Normals.ToArray(), nrm[v0..(v0 + g.VertexCount)]);
                // The tag tells a vertex its part and its colour across all copies. With two parts
                // and two slots, the sphere (part 1, slot 1) of copy 1 has 1 * 2 + 1 = 3 for both.
                Assert.All(tag[v0..(v0 + g.VertexCount)], t => Assert.Equal(new Vector2(c * settler.PartCount + p, c * settler.SlotCount + part.Slot), t));
                // A part's indices count from its own first vertex, so in the merged array each is
                // raised by the vertices placed before that part.
                for (int i = 0; i < g.Indices.Length; i++) Assert.Equal(v0 + g.Indices[i], idx[i0 + i]);
                v0 += g.VertexCount;
                i0 += g.Indices.Length;
            }
    }

    /// <summary>
    /// Each name needs its case in the switch below; a name without one would change nothing, and
    /// the test would fail because the renderer is still in its group.
    /// </summary>
    public static TheoryData<string> Changes => new() { "see-through material", "faded colour", "outline material", "switched off", "object hidden", "destroyed", "mirrored" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_renderer_that_stops_being_drawable_in_one_go_leaves_its_group(string change)
    {
        var host = GameHost.CreateHeadless();
        var mesh = TwoParts("Settler");
        var all = Enumerable.Range(0, 4).Select(i => Renderer(mesh, i)).ToList();
        host.Step(1f / 60f);
        var batches = new MeshBatches();
        Gather(batches);
        Assert.Equal(all.Count, Members(batches, mesh).Count);

        var changed = all[1];
        switch (change)
        {
            // Only slot 1 changes, so one see-through material is enough to take the whole
            // renderer out.
            case "see-through material": changed.SetSharedMaterial(1, new Material("Glass", Color.White) { Shader = "Transparent" }); break;
            case "faded colour": changed.Material.Color = new Color(1f, 0f, 0f, 0.5f); break;
            case "outline material": changed.SetSharedMaterial(0, new Material("Edge", Color.Black) { Shader = "Outline" }); break;
            case "switched off": changed.Enabled = false; break;
            case "object hidden": changed.GameObject.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(changed.GameObject); break;
            // A negative scale on one axis turns the triangles' winding round, which a draw shared
            // with unmirrored copies cannot allow for.
            case "mirrored": changed.Transform.LocalScale = new Vector3(-1f, 1f, 1f); break;
        }
        host.Step(1f / 60f);
        Gather(batches);
        Assert.Equal(all.Where(r => r != changed).ToHashSet(), Members(batches, mesh).ToHashSet());
        Assert.Equal(all.Count - 1, Members(batches, mesh).Count);
    }
}
