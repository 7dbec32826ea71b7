/*
 * Checks the physics queries (rays, box overlaps and height-blind plane lookups), the camera's
 * conversion between screen and world, and the release of held input when focus is lost. Scenes
 * are built with the base class's Box, and the queries are mostly asked without stepping the host,
 * so colliders must be visible to them as soon as they are created or changed. Expected distances
 * come from plain geometry. Some tests change static settings such as the screen size or the
 * trigger default, which later lines of the same test rely on.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.PhysicsTests;

public class QueryTests : PhysicsTestBase
{
    /// <summary>A perspective main camera 10 above the board, tilted down 60 degrees, looking along +z.</summary>
    private static Camera MainCamera(bool orthographic = false)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0f, 10f, -6f);
        go.Transform.Rotation = QuaternionExt.Euler(60f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        return cam;
    }

    [Fact]
    public void RaycastAll_from_a_screen_point_hits_the_nearest_box_first_and_the_one_behind_second()
    {
        var cam = MainCamera();
        cam.Transform.Position = new Vector3(0f, 2f, -8f); // low, looking along the board
        cam.Transform.Rotation = QuaternionExt.Euler(10f, 0f, 0f);
        Assert.Same(cam, Camera.Main);
        var near = Box("near", new Vector3(0f, 0.5f, 0f), Vector3.One);
        Box("far", new Vector3(0f, 0.5f, 3f), Vector3.One);
        Box("elsewhere", new Vector3(4f, 0.5f, 0f), Vector3.One);
        Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: 5);
        // a pixel on the near box whose ray goes on through the far box and into the floor
        var screen = cam.WorldToScreenPoint(new Vector3(0f, 0.8f, 0f));
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var hits = Physics.RaycastAll(ray, 1000f);
        // From (0, 2, -8) through (0, 0.8, 0) the line drops 0.15 per unit of z. It meets the near
        // box at z = -0.5 with y = 0.875, the far box at z = 2.5 with y = 0.425, and the floor's
        // top near z = 5.3. The box at x = 4 is off the line.
        Assert.Equal(new[] { "near", "far", "floor" }, hits.Select(h => h.Collider.Name));
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);
        // The near face lies at z = -0.5. The height is taken from the ray itself, so this also
        // ties Distance and Point together.
        Near(new Vector3(0f, ray.GetPoint(hits[0].Distance).Y, -0.5f), hits[0].Point);
        Near(-Vector3.UnitZ, hits[0].Normal);
        Assert.True(Physics.Raycast(ray, out var first, 1000f));
        Assert.Same(near, first.GameObject);
        // The inverted mask lets through every layer except the floor's.
        Assert.Equal(new[] { "near", "far" }, Physics.RaycastAll(ray, 1000f, ~Layers.MaskOf(5)).Select(h => h.Collider.Name));
        // The limit ends just short of the far box, so its hit and those behind it drop out.
        Assert.Equal(new[] { "near" }, Physics.RaycastAll(ray, hits[1].Distance - 0.01f).Select(h => h.Collider.Name));
    }

    [Theory]
    [InlineData(false, 60f, 540, 960)]
    [InlineData(false, 35f, 1080, 1920)]
    [InlineData(true, 5f, 720, 1280)]
    public void ScreenPointToRay_then_WorldToScreenPoint_round_trips(bool orthographic, float fovOrSize, int width, int height)
    {
        // The screen size is global and enters both conversions, so it is set before the camera is
        // used.
        Screen.Width = width;
        Screen.Height = height;
        var cam = MainCamera(orthographic);
        // One number serves both projections: degrees of view in the perspective rows, the
        // orthographic size in the other.
        cam.FieldOfView = fovOrSize;
        cam.OrthographicSize = fovOrSize;
        foreach (var screen in new[] { new Vector2(0f, 0f), new Vector2(width / 2f, height / 2f), new Vector2(width * 0.9f, height * 0.2f) })
        {
            var ray = cam.ScreenPointToRay(screen);
            // Each point along a ray must project to the pixel the ray came from. Distance 0 is
            // the ray's own start, which has to project back as well.
            foreach (float d in new[] { 0f, 3f, 40f })
            {
                var back = cam.WorldToScreenPoint(ray.GetPoint(d));
                Assert.True(Vector2.Distance(screen, new Vector2(back.X, back.Y)) < 0.05f, $"{screen} came back as {back}");
            }
            var world = cam.ScreenToWorldPoint(new Vector3(screen, 12f));
            // The z of a screen point is depth, here 12, and must survive the trip; the last
            // argument is the number of decimals compared.
            Assert.Equal(12f, cam.WorldToScreenPoint(world).Z, 3);
            Near(new Vector3(screen, 12f), cam.WorldToScreenPoint(world), 0.05f);
        }
    }

    [Fact]
    public void Rays_meet_turned_boxes_spheres_and_capsules_exactly()
    {
        var box = Box("box", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        box.Transform.Rotation = QuaternionExt.Euler(0f, 45f, 0f);
        var sphereGo = new GameObject("sphere");
        sphereGo.Transform.Position = new Vector3(10f, 0f, 0f);
        sphereGo.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        sphereGo.AddComponent<SphereCollider>().Radius = 0.5f; // scaled by the largest axis: radius 1.5
        var capsuleGo = new GameObject("capsule");
        capsuleGo.Transform.Position = new Vector3(20f, 0f, 0f);
        var capsule = capsuleGo.AddComponent<CapsuleCollider>();
        // Lying along x with height 4, caps included, the capsule reaches from x = 18 to 22. Its
        // straight part, 0.5 shorter at each end, runs from 18.5 to 21.5.
        capsule.Direction = CapsuleDirection.X;
        capsule.Radius = 0.5f;
        capsule.Height = 4f;

        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), out var hit));
        // The half diagonal of a 2 by 2 square is √2, so the corner is at z = -1.414 and the hit
        // at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);                     // the turned box's corner faces the ray
        Assert.True(Physics.Raycast(new Ray(new Vector3(10f, 10f, 0f), -Vector3.UnitY), out hit));
        // From y = 10 down to the top of the sphere at 1.5.
        Assert.Equal(8.5f, hit.Distance, 3);
        Near(Vector3.UnitY, hit.Normal);
        Assert.True(Physics.Raycast(new Ray(new Vector3(30f, 0f, 0f), -Vector3.UnitX), out hit));
        Assert.Equal(8f, hit.Distance, 3);                                       // the cap's tip at x = 22
        Assert.True(Physics.Raycast(new Ray(new Vector3(21.4f, 5f, 0f), -Vector3.UnitY), out hit));
        // x = 21.4 is still on the straight part, so the surface is at the full radius: 5 - 0.5 =
        // 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);                                     // the cylinder's side
        Assert.False(Physics.Raycast(new Ray(new Vector3(22.4f, 5f, 0f), -Vector3.UnitY), out _)); // past the rounded end
        // The limit of 8 is below the 8.586 needed to reach the corner.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), out _, 8f)); // too short
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), -Vector3.UnitZ), out _));    // pointing away

        // The origin lies within the box, which spans y -1 to 1. Such a ray counts as a hit at
        // distance 0 and does not wait for the far side.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0.5f, 0f), Vector3.UnitY), out hit)); // from inside
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void Queries_filter_by_layer_mask_triggers_and_taking_part()
    {
        int cell = 7;
        Box("cell", new Vector3(0f, 0f, 0f), Vector3.One, trigger: true, layer: cell);
        var brick = Box("brick", new Vector3(0f, 2f, 0f), Vector3.One);
        var down = new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
        Assert.Equal(new[] { "brick", "cell" }, Physics.RaycastAll(down).Select(h => h.Collider.Name));
        Assert.Equal(new[] { "cell" }, Physics.RaycastAll(down, 100f, Layers.MaskOf(cell)).Select(h => h.Collider.Name));
        // The mask admits only the cell, and the cell is a trigger, so ignoring triggers leaves
        // nothing.
        Assert.Empty(Physics.RaycastAll(down, 100f, Layers.MaskOf(cell), QueryTriggerInteraction.Ignore));
        Physics.QueriesHitTriggers = false;
        Assert.Equal(new[] { "brick" }, Physics.RaycastAll(down).Select(h => h.Collider.Name));
        // An explicit Collide wins over the global setting that was just turned off.
        Assert.Single(Physics.RaycastAll(down, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide), h => h.Collider.Name == "cell");
        // Put back because the checks below expect the trigger cell to be hit again.
        Physics.QueriesHitTriggers = true;

        // Disabling the collider and deactivating its object must each take the brick out of
        // queries at once, and undoing either must bring it back.
        brick.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(new[] { "cell" }, Physics.RaycastAll(down).Select(h => h.Collider.Name));
        brick.GetComponent<BoxCollider>()!.Enabled = true;
        brick.SetActive(false);
        Assert.Equal(new[] { "cell" }, Physics.RaycastAll(down).Select(h => h.Collider.Name));
        brick.SetActive(true);
        brick.Transform.Position = new Vector3(5f, 2f, 0f); // moved this frame: queries see it at once
        Assert.Equal(new[] { "cell" }, Physics.RaycastAll(down).Select(h => h.Collider.Name));
        // The caller owns the buffer; the return value says how many entries were filled.
        var hits = new RaycastHit[1];
        Assert.Equal(1, Physics.RaycastNonAlloc(new Ray(new Vector3(5f, 10f, 0f), -Vector3.UnitY), hits));
        Assert.Equal("brick", hits[0].Collider.Name);
    }

    [Fact]
    public void OverlapBox_and_the_plane_queries_find_the_shapes_they_touch()
    {
        Layers.SetName(1, "Wall");
        Layers.SetName(2, "Figure");
        Box("wall", new Vector3(0f, 0.5f, 0f), Vector3.One, layer: Layers.NameToLayer("Wall"));
        Box("settler", new Vector3(3f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f), layer: Layers.NameToLayer("Figure"));
        var high = new GameObject("high");
        high.Transform.Position = new Vector3(3f, 6f, 0f);
        high.AddComponent<SphereCollider>().Radius = 0.5f;
        var turned = Box("turned", new Vector3(6f, 0.5f, 0f), new Vector3(0.2f, 1f, 3f));
        turned.Transform.Rotation = QuaternionExt.Euler(0f, 90f, 0f); // now 3 long along x

        // Sorted by name so that the checks do not depend on the order in which overlaps are
        // reported.
        string[] Names(Collider[] cs) => cs.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        // The second argument holds half extents: this box spans -0.4 to 0.4 and meets the lower
        // part of the wall, which starts at y = 0.
        Assert.Equal(new[] { "wall" }, Names(Physics.OverlapBox(new Vector3(0f, 0f, 0f), new Vector3(0.4f), Layers.GetMask("Wall"))));
        Assert.Empty(Physics.OverlapBox(new Vector3(0f, 0f, 0f), new Vector3(0.4f), Layers.GetMask("Figure")));
        Assert.Equal(new[] { "settler" }, Names(Physics.OverlapBox(new Vector3(3f, 0.5f, 0f), new Vector3(0.5f))));
        // The box spans x 3.1 to 5.5. The settler ends at 3.2 and the turned wall starts at 4.5,
        // so it reaches both.
        Assert.Equal(new[] { "settler", "turned" }, Names(Physics.OverlapBox(new Vector3(4.3f, 0.5f, 0f), new Vector3(1.2f, 0.1f, 0.1f))));
        // Turned by 45 degrees, the box reaches (0.2 + 0.1) × 0.707 = 0.212 along x, to 4.512, so
        // just its corner enters the wall that starts at 4.5.
        Assert.Equal(new[] { "turned" }, Names(Physics.OverlapBox(new Vector3(4.3f, 0.5f, 0f), new Vector3(0.2f, 0.1f, 0.1f), QuaternionExt.Euler(0f, 45f, 0f))));

        // Plane queries take (x, z) and ignore height, so the sphere at y = 6 is found together
        // with the settler on the ground.
        Assert.Equal(new[] { "high", "settler" }, Names(Physics.OverlapPointOnPlane(new Vector2(3f, 0.1f))));
        // 0.6 is outside both the sphere's radius of 0.5 and the settler's half depth of 0.2.
        Assert.Empty(Physics.OverlapPointOnPlane(new Vector2(3f, 0.6f)));
        // Covers x 2.4 to 4.6, just past the turned wall's start at 4.5 but far from the wall that
        // ends at 0.5.
        Assert.Equal(new[] { "high", "settler", "turned" }, Names(Physics.OverlapBoxOnPlane(new Vector2(3.5f, 0f), new Vector2(1.1f, 0.1f))));
        var buffer = new Collider[4];
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(new Vector3(0f, 0.5f, 0f), new Vector3(0.1f), buffer, Quaternion.Identity));
    }

    [Fact]
    public void Losing_focus_releases_the_held_pointer_on_the_next_frame()
    {
        var input = Input.Virtual;
        input.PointerDown(new Vector2(100f, 200f));
        input.KeyDown(KeyCode.Space);
        // Virtual input shows up with the next frame: the press reads as down in this one and as
        // held in the one after.
        Host.Step(Dt);
        Assert.True(Input.GetMouseButtonDown(0));
        Host.Step(Dt);
        Assert.True(Input.GetMouseButton(0));
        Host.SetFocus(false);
        Host.Step(Dt);
        // Losing focus acts like a release although no pointer or key up was sent, so a drag can
        // end normally. The up state lasts a single frame and the pointer keeps its last position.
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.Equal(new Vector2(100f, 200f), Input.MousePosition);
        Host.Step(Dt);
        Assert.False(Input.GetMouseButtonUp(0));
    }
}
