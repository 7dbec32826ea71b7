/*
 * Builds the menu's world from code and keeps it in step with the interface in front of it.
 * Register must run before MenuStage.Build, because models look up their materials by name. Build
 * then makes an inactive root, the camera, the scenery, the holes and last the crowd; the camera
 * comes first because the sky and the hole labels copy its placement. Holes, Walkable and
 * Waypoints share the ground plane at height 0 and have to be changed together. In LateUpdate,
 * MenuCameraRig shifts the camera against the sliding page, and WorldPointAnchor holds an
 * interface element over a world point.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The 3D world behind the menu's home page: a grassy island under a tilted orthographic camera, with the next
/// levels as holes along a stony path, a few trees and clouds, and the crowd wandering on its walkable area. The
/// camera is the level's UI camera: the menu's canvases stand in front of it, so the play cut-scene's dive (the
/// camera sinking 1.5 units and zooming in) ends in the first hole. Active in the menu view only; its walkable area
/// is added while it exists.
/// </summary>
public sealed class MenuStage : Behaviour
{
    /// <summary>
    /// Degrees the camera looks down. ViewCentre and Build both use it, so the aim and the tilt
    /// change together.
    /// </summary>
    public const float Pitch = 40f;
    public const float ViewSize = 5f;
    /// <summary>
    /// Also the default depth of WorldPointAnchor, which puts anchored elements this far in front
    /// of the camera.
    /// </summary>
    public const float CanvasDistance = 5f;

    /// <summary>The holes' places and sizes on the ground: hole 0 is the next level.</summary>
    public static readonly (Vector3 at, float radius)[] Holes =
        [(new Vector3(0f, 0f, 0f), 0.85f), (new Vector3(-1.1f, 0f, 2.4f), 0.62f), (new Vector3(1.0f, 0f, 4.4f), 0.5f)];

    /// <summary>Where the crowd walks: in front of the first hole, beside it, and between it and the second.</summary>
    public static readonly (Vector3 center, Vector2 size)[] Walkable =
    [
        (new Vector3(0f, 0f, -1.55f), new Vector2(5.2f, 1.0f)),
        (new Vector3(-1.85f, 0f, 0.075f), new Vector2(1.5f, 2.25f)),
        (new Vector3(1.85f, 0f, 0.075f), new Vector2(1.5f, 2.25f)),
        (new Vector3(0f, 0f, 1.55f), new Vector2(5.2f, 0.7f)),
    ];

    /// <summary>
    /// Each point lies inside one of the Walkable rectangles, which form a ring around the first
    /// hole. A figure holds one point at a time, so these 16 leave 6 queued when all ten figures
    /// are walking; with fewer points than figures, some would stand waiting.
    /// </summary>
    public static readonly Vector3[] Waypoints =
    [
        new(-2.2f, 0f, -1.8f), new(-1.2f, 0f, -1.75f), new(0f, 0f, -1.9f), new(1.3f, 0f, -1.8f), new(2.2f, 0f, -1.85f),
        new(-0.6f, 0f, -1.3f), new(0.7f, 0f, -1.35f), new(-1.8f, 0f, -1.25f), new(1.9f, 0f, -1.2f),
        new(-1.9f, 0f, -0.2f), new(-1.6f, 0f, 0.9f), new(1.8f, 0f, -0.1f), new(1.6f, 0f, 0.9f),
        new(0f, 0f, 1.55f), new(-2.2f, 0f, 1.5f), new(2.2f, 0f, 1.6f),
    ];

    public Camera? uiCamera;
    /// <summary>
    /// Filled in the order of Holes, so index 0 is the next level's hole, the one the home page's
    /// glow follows.
    /// </summary>
    public List<LevelHole> holes = [];
    public StickmanController? crowd;

    /// <summary>
    /// Ids of the rectangles this stage added, kept so that OnDestroy removes exactly those.
    /// </summary>
    private readonly List<int> _regions = [];

    protected override void Awake()
    {
        foreach (var (center, size) in Walkable) _regions.Add(NavMesh.AddRectangle(center, size));
    }

    /// <summary>
    /// The navigation mesh is static, so rectangles left in it would outlive the stage and remain
    /// walkable.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var id in _regions) NavMesh.Remove(id);
        _regions.Clear();
    }

    /// <summary>The point of the ground the camera looks at: the first hole sits 1.5 units lower in its view.</summary>
    public static Vector3 ViewCentre => new(0f, 0f, 1.5f / MathF.Tan(Pitch * MathF.PI / 180f));

    /// <summary>
    /// The names here must match those passed to Model and Spikes, or the lookup finds no material.
    /// </summary>
    public static void Register()
    {
        Lit("Menu_Grass", "#7CD65A");
        Lit("Menu_Dirt", "#B9824F");
        Lit("Menu_DirtDark", "#8C5B34");
        Lit("Menu_Stone", "#EFE7D6");
        Lit("Menu_Trunk", "#8A5A35");
        Lit("Menu_Leaves", "#4DBB4A");
        Lit("Menu_LeavesLight", "#6FD35B");
        Lit("Menu_Cloud", "#FFFFFF");
        Lit("Menu_Flower", "#FFD23F");
        Lit("Menu_FlowerPink", "#FF7BAC");
        Lit("Menu_SpikeHard", "#9A5BE0");
        Lit("Menu_SpikeVeryHard", "#E5414A");
        StickmanLooks.Register();
    }

    /// <summary>
    /// Keeps a material already registered under the name, so Register can run again without
    /// replacing colours.
    /// </summary>
    private static void Lit(string name, string hex)
    {
        if (Materials.Get(name) == null) Materials.Register(name, Color.Hex(hex));
    }

    /// <summary>Builds the stage under <paramref name="parent"/>, inactive until the menu view opens it.</summary>
    public static MenuStage Build(Transform parent)
    {
        var root = new GameObject("Menu Stage", parent, active: false);
        var stage = root.AddComponent<MenuStage>();

        var camera = new GameObject("UI Camera", root.Transform).AddComponent<Camera>();
        camera.GameObject.Tag = "MainCamera";
        camera.Orthographic = true;
        camera.OrthographicSize = ViewSize;
        camera.NearClipPlane = 0.3f;
        // Has to reach past the sky, which stands 80 units from the camera.
        camera.FarClipPlane = 90f;
        camera.BackgroundColor = Color.Hex("#8ED6FF");
        // Unit vector 40° below the horizontal, about (0, -0.643, 0.766).
        var forward = new Vector3(0f, -MathF.Sin(Pitch * MathF.PI / 180f), MathF.Cos(Pitch * MathF.PI / 180f));
        // Backs off 20 units from the aim point, to about (0, 12.86, -13.53). In an orthographic
        // view this distance affects clipping, not size. ViewCentre lies 1.5 / tan 40° ≈ 1.79
        // beyond the first hole, so lowering the camera by 1.5 world units moves its aim on the
        // ground back to that hole.
        camera.Transform.Position = ViewCentre - forward * 20f;
        camera.Transform.LookAt(ViewCentre);
        // Added after the camera is placed, because the rig's Awake takes the current position as
        // its rest. It stays idle until its page and canvas are set.
        camera.GameObject.AddComponent<MenuCameraRig>();
        stage.uiCamera = camera;

        Sky(root.Transform, camera);
        Island(root.Transform);
        Path(root.Transform);
        Decorations(root.Transform);
        for (int i = 0; i < Holes.Length; i++) stage.holes.Add(Hole(root.Transform, camera, i));

        var crowd = new GameObject("Crowd", root.Transform).AddComponent<StickmanController>();
        crowd._stickmanTemplate = Templates.Get(StickmanLooks.TemplatePath);
        var spawn = new GameObject("Navmesh Plane", crowd.Transform);
        // Lies inside the front rectangle of Walkable, so figures are made on walkable ground.
        spawn.Transform.Position = new Vector3(0f, 0f, -1.6f);
        crowd._navmeshPlane = spawn.Transform;
        // The crowd queues its waypoints in list order, so the first figures to ask get the first
        // points here.
        foreach (var p in Waypoints)
        {
            var point = new GameObject("Waypoint", crowd.Transform);
            point.Transform.Position = p;
            crowd.stickmanWaypoints.Add(point.Transform);
        }
        var screen = new GameObject("Screen Direction", crowd.Transform);
        // Far out on the camera's side, so figures turning to it face nearly the same way wherever
        // they stand: from x = 2.2 the turn is only about 3°.
        screen.Transform.Position = new Vector3(0f, 0f, -40f);
        crowd.ScreenDirection = screen.Transform;
        stage.crowd = crowd;
        return stage;
    }

    private static void Sky(Transform parent, Camera camera)
    {
        var sky = new GameObject("Sky", parent);
        var f = camera.Transform.Forward;
        // 60 units beyond the aim point, behind the island, yet inside the far plane of 90.
        sky.Transform.Position = camera.Transform.Position + f * 80f;
        // Sharing the camera's rotation keeps the backdrop parallel to the view, so it is not
        // skewed.
        sky.Transform.Rotation = camera.Transform.Rotation;
        var sprite = ThemeSprites.Get("menu/sky") ?? Sprites.White;
        var r = sky.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        var size = sprite.WorldSize;
        // Stretches the sprite to 40 × 24 world units whatever its own size. The sky hangs on the
        // stage and not on the camera, so the spare width is needed when the camera slides
        // sideways.
        sky.Transform.LocalScale = new Vector3(40f / size.X, 24f / size.Y, 1f);
        foreach (var (x, y, z, w) in new[] { (-2.3f, 0.5f, 7.6f, 1.6f), (1.9f, 0.9f, 7.9f, 2.1f), (0.2f, 1.4f, 8.6f, 1.2f), (3.4f, 0.2f, 7.2f, 1.4f) })
        {
            var cloud = Model(parent, "Cloud", Cloud, "Menu_Cloud");
            cloud.Transform.Position = new Vector3(x, y, z);
            cloud.Transform.LocalScale = new Vector3(w);
            // Drifts half a unit and back. Adding the cloud's scale to the time makes a large one
            // slower (8.1 s at 2.1, 7.2 s at 1.2), so they do not move in step.
            cloud.Transform.TweenMoveX(x + 0.5f, 6f + w).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>
    /// Built on first use and static, so models of one kind share a mesh and a later stage reuses
    /// it. Changing a mesh changes each model that uses it.
    /// </summary>
    private static Mesh? _island, _cloud, _tree, _bush, _stone, _flower, _spike;

    private static Mesh IslandMesh => _island ??= BuildIsland();

    /// <summary>
    /// The last argument of each shape picks the material slot, in the order Island names them:
    /// grass, dirt, dark dirt. The grass slab is 0.6 thick around -0.3, so its top is the ground at
    /// height 0. The lower slabs are narrower and overlap the one above slightly, leaving no gap.
    /// </summary>
    private static Mesh BuildIsland()
    {
        var b = new MeshBuilder("MenuIsland");
        b.RoundedBox(new Vector3(0f, -0.3f, 0.2f), new Vector3(13f, 0.6f, 12.8f), 0.35f, 0);
        b.RoundedBox(new Vector3(0f, -1.1f, 0.2f), new Vector3(12.6f, 1.1f, 12.4f), 0.3f, 1);
        b.RoundedBox(new Vector3(0f, -2f, 0.2f), new Vector3(11.6f, 0.9f, 11.4f), 0.3f, 2);
        return b.Build();
    }

    private static Mesh Cloud => _cloud ??= BuildCloud();

    private static Mesh BuildCloud()
    {
        var b = new MeshBuilder("MenuCloud");
        b.Ellipsoid(new Vector3(0f, 0f, 0f), new Vector3(1f, 0.45f, 0.5f), 0);
        b.Ellipsoid(new Vector3(-0.38f, -0.06f, 0f), new Vector3(0.6f, 0.32f, 0.4f), 0);
        b.Ellipsoid(new Vector3(0.4f, -0.05f, 0f), new Vector3(0.7f, 0.36f, 0.42f), 0);
        b.Ellipsoid(new Vector3(0.05f, 0.14f, 0f), new Vector3(0.55f, 0.4f, 0.4f), 0);
        return b.Build();
    }

    private static Mesh Tree => _tree ??= BuildTree();

    /// <summary>
    /// The trunk runs from 0 to 0.7, so the tree's foot is at its origin and scaling keeps it on
    /// the ground. Slots are trunk, leaves and light leaves.
    /// </summary>
    private static Mesh BuildTree()
    {
        var b = new MeshBuilder("MenuTree");
        b.Cylinder(new Vector3(0f, 0.35f, 0f), 0.22f, 0.7f, 0);
        b.Sphere(new Vector3(0f, 1.05f, 0f), 1.1f, 1);
        b.Sphere(new Vector3(-0.3f, 0.85f, 0.1f), 0.7f, 1);
        b.Sphere(new Vector3(0.32f, 0.9f, -0.05f), 0.75f, 1);
        b.Sphere(new Vector3(0.05f, 1.4f, -0.05f), 0.6f, 2);
        return b.Build();
    }

    private static Mesh Bush => _bush ??= BuildBush();

    private static Mesh BuildBush()
    {
        var b = new MeshBuilder("MenuBush");
        b.Sphere(new Vector3(0f, 0.2f, 0f), 0.55f, 0);
        b.Sphere(new Vector3(-0.28f, 0.14f, 0.05f), 0.4f, 0);
        b.Sphere(new Vector3(0.3f, 0.15f, 0f), 0.42f, 1);
        return b.Build();
    }

    private static Mesh Stone => _stone ??= BuildStone();

    /// <summary>
    /// A flat disc of unit size, so the scale set in Path decides the stone's width and depth.
    /// </summary>
    private static Mesh BuildStone()
    {
        var b = new MeshBuilder("MenuStone");
        b.Cylinder(Vector3.Zero, 1f, 0.06f, 0);
        return b.Build();
    }

    private static Mesh Flower => _flower ??= BuildFlower();

    /// <summary>
    /// The head is small, so it gets by with few rings and segments.
    /// </summary>
    private static Mesh BuildFlower()
    {
        var b = new MeshBuilder("MenuFlower");
        b.Cylinder(new Vector3(0f, 0.08f, 0f), 0.03f, 0.16f, 0);
        b.Sphere(new Vector3(0f, 0.18f, 0f), 0.12f, 1, rings: 4, segments: 8);
        return b.Build();
    }

    private static Mesh Spike => _spike ??= BuildSpike();

    /// <summary>
    /// The cone is centred at half its height, so its base sits at the origin and it tilts about
    /// its foot.
    /// </summary>
    private static Mesh BuildSpike()
    {
        var b = new MeshBuilder("MenuSpike");
        b.Cone(new Vector3(0f, 0.16f, 0f), 0.2f, 0.32f, 0);
        return b.Build();
    }

    /// <summary>
    /// Materials fill the mesh's slots in the order given, so their order must follow the slot
    /// numbers used when the mesh was built. Placement is left to the caller.
    /// </summary>
    private static MeshRenderer Model(Transform parent, string name, Mesh mesh, params string[] materials)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials.Select(m => Materials.Get(m)).ToArray();
        r.CastShadows = false;
        return r;
    }

    private static void Island(Transform parent) =>
        Model(parent, "Island", IslandMesh, "Menu_Grass", "Menu_Dirt", "Menu_DirtDark");

    /// <summary>Stepping stones from the first hole up to the last.</summary>
    private static void Path(Transform parent)
    {
        // Joins neighbouring holes, so three holes give two stretches and a single hole gives
        // none.
        for (int h = 0; h + 1 < Holes.Length; h++)
        {
            var (a, ra) = Holes[h];
            var (b, rb) = Holes[h + 1];
            var d = b - a;
            float len = d.Length();
            // Needs neighbouring holes at different places, since a zero length has no direction.
            var dir = d / len;
            int stones = 3;
            for (int i = 1; i <= stones; i++)
            {
                // Leaves 0.18 clear beyond both rims and centres the stones in three equal parts
                // of the rest. From hole 0 to hole 1 the length is 2.64 and 0.81 is free, so the
                // stones lie at about 1.17, 1.44 and 1.71.
                float t = ra + 0.18f + (len - ra - rb - 0.36f) * (i - 0.5f) / stones;
                var stone = Model(parent, "Stone", Stone, "Menu_Stone");
                stone.Transform.Position = a + dir * t + new Vector3(0f, 0.01f, 0f);
                // Stones shrink on the farther stretch, from 0.34 to 0.30 wide, as the holes do.
                stone.Transform.LocalScale = new Vector3(0.34f - 0.04f * h, 1f, 0.3f - 0.04f * h);
            }
        }
    }

    private static void Decorations(Transform parent)
    {
        foreach (var (x, z, s) in new[] { (-2.9f, 4.8f, 1.05f), (2.75f, 2.7f, 0.95f), (-3.1f, 1.2f, 0.9f), (3.2f, 5.9f, 0.8f), (-2.2f, 6.0f, 0.75f) })
        {
            var tree = Model(parent, "Tree", Tree, "Menu_Trunk", "Menu_Leaves", "Menu_LeavesLight");
            tree.Transform.Position = new Vector3(x, 0f, z);
            tree.Transform.LocalScale = new Vector3(s);
            // Grows 3% wider while sinking 3% lower, then back, like a gentle sway. The time
            // depends on the size, which differs for each tree, so they do not sway in step.
            tree.Transform.TweenScale(new Vector3(s * 1.03f, s * 0.97f, s * 1.03f), 1.4f + s).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        foreach (var (x, z) in new[] { (-2.9f, -0.9f), (2.9f, -1.9f), (0.2f, 6.1f), (-0.6f, 4.9f), (2.8f, 4.3f) })
        {
            var bush = Model(parent, "Bush", Bush, "Menu_Leaves", "Menu_LeavesLight");
            bush.Transform.Position = new Vector3(x, 0f, z);
        }
        // The fixed seed gives the same sequence on each build, so the flowers do not jump about
        // between visits.
        var rng = new Random(7);
        // Counts attempts, not flowers: a spot that is refused is not drawn again, so fewer than
        // 18 appear if some are. Both coordinates are drawn before the checks, so changing a check
        // leaves later spots where they were.
        for (int i = 0; i < 18; i++)
        {
            float x = (float)(rng.NextDouble() * 6.2 - 3.1);
            float z = (float)(rng.NextDouble() * 9.5 - 3.4);
            // keep the holes and the crowd's paths clear
            if (MathF.Abs(x) < 1.4f && z < 1.3f) continue;
            // Measured on the ground from the hole's centre; around the first hole flowers keep
            // 0.85 + 0.4 = 1.25 away.
            bool nearHole = false;
            foreach (var (at, r) in Holes)
                if (Vector2.Distance(new Vector2(x, z), new Vector2(at.X, at.Z)) < r + 0.4f) nearHole = true;
            if (nearHole) continue;
            var flower = Model(parent, "Flower", Flower, "Menu_Leaves", i % 2 == 0 ? "Menu_Flower" : "Menu_FlowerPink");
            flower.Transform.Position = new Vector3(x, 0f, z);
        }
    }

    /// <summary>
    /// The order sets the positions in mainHoleSprites, and the first entry is the look a hole
    /// starts with.
    /// </summary>
    private static readonly string[] HoleSprites = ["hole/normal", "hole/hard", "hole/very_hard", "hole/booster"];

    private static LevelHole Hole(Transform parent, Camera camera, int index)
    {
        var (at, radius) = Holes[index];
        var go = new GameObject("Level Hole " + index, parent);
        go.Transform.Position = at;
        var hole = go.AddComponent<LevelHole>();
        hole.holeIndex = index;

        var image = new GameObject("Hole", go.Transform);
        // Raised slightly, because the grass lies exactly at height 0 and would otherwise share
        // the sprite's plane.
        image.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
        var sprite = image.AddComponent<SpriteRenderer>();
        sprite.FaceUp = true;
        foreach (var name in HoleSprites)
            if (ThemeSprites.Get(name) is { } s) hole.mainHoleSprites.Add(s);
        // With no theme sprites at all, a plain circle icon stands for the hole.
        sprite.Sprite = hole.mainHoleSprites.Count > 0 ? hole.mainHoleSprites[0] : Sprites.Icon("circle");
        // Scales the sprite's width to the hole's diameter, 1.7 units for a radius of 0.85, so it
        // is read after the sprite has been chosen.
        float k = radius * 2f / sprite.Size.X;
        image.Transform.LocalScale = new Vector3(k, k, k);
        hole.spriteRenderer = sprite;

        var cube = new GameObject("Cube", go.Transform);
        hole.cubeTransform = cube.Transform;
        // A figure dives on contact with this layer alone, so the trigger must stay on it.
        var trigger = new GameObject("Jump Trigger", go.Transform) { Layer = Layers.NameToLayer(GameLayers.JumpTrigger) };
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        // Narrower than the hole: at radius 0.85 its sides are about 0.64 from the centre, so a
        // figure is past the rim before it dives. The height runs from the ground up to 1.
        box.Size = new Vector3(radius * 1.5f, 1f, radius * 1.5f);

        // The list order is sparkles, hard spikes, very hard spikes, and code that picks by index
        // relies on it. The three objects start inactive.
        hole.holeAnimations.Add(Sparkles(go.Transform, radius));
        hole.holeAnimations.Add(Spikes(go.Transform, radius, "Menu_SpikeHard", 8, false));
        hole.holeAnimations.Add(Spikes(go.Transform, radius, "Menu_SpikeVeryHard", 10, true));

        Labels(go.Transform, camera, hole, radius);
        return hole;
    }

    private static GameObject Sparkles(Transform hole, float radius)
    {
        var go = new GameObject("Sparkles", hole, active: false);
        go.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var ps = ParticlePresets.Sparkle(go.AddComponent<ParticleSystem>(), Color.Hex("#7FC4FF"));
        // Stays a little inside the rim and grows with the hole.
        ps.ShapeRadius = radius * 0.9f;
        ps.EmissionRate = 16f;
        return go;
    }

    /// <summary>
    /// Makes an inactive ring of spikes; flames picks the object's name and adds the fire.
    /// </summary>
    private static GameObject Spikes(Transform hole, float radius, string material, int count, bool flames)
    {
        var go = new GameObject(flames ? "Very Hard" : "Hard", hole, active: false);
        for (int i = 0; i < count; i++)
        {
            // Spreads the spikes evenly: 8 stand 45° apart, 10 stand 36° apart.
            float a = i * MathF.Tau / count;
            var spike = Model(go.Transform, "Spike", Spike, material);
            spike.Transform.LocalPosition = new Vector3(MathF.Cos(a) * radius * 1.02f, 0f, MathF.Sin(a) * radius * 1.02f);
            // Tilts each spike 16° outwards. At angle 0, on the +X side, the turn is -16° about Z,
            // which leans the tip towards +X.
            spike.Transform.LocalRotation = QuaternionExt.Euler(MathF.Sin(a) * 16f, 0f, -MathF.Cos(a) * 16f);
            spike.Transform.LocalScale = new Vector3(radius * 1.4f);
        }
        if (flames)
        {
            var fire = new GameObject("Flames", go.Transform);
            var ps = fire.AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.EmissionRate = 26f;
            ps.StartColor = Color.Hex("#FF9A2F");
            ps.StartColor2 = Color.Hex("#FF3B30");
            ps.StartSpeed = new(0.3f, 0.7f);
            ps.StartLifetime = new(0.4f, 0.8f);
            ps.StartSize = new(0.1f, 0.22f);
            ps.Shape = ParticleShape.Circle;
            ps.ShapeRadius = radius;
            // Negative gravity makes the flames rise.
            ps.GravityModifier = -0.3f;
            ps.EndSizeMultiplier = 0f;
        }
        return go;
    }

    /// <summary>The hole's word and number, standing behind it and facing the camera.</summary>
    private static void Labels(Transform hole, Camera camera, LevelHole target, float radius)
    {
        var go = new GameObject("Hole Text", hole);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        var rect = canvas.RectTransform;
        rect.SizeDelta = new Vector2(560, 300);
        // Turns canvas units into world units, shrinking with the hole but more gently: radius
        // 0.85 gives 0.00441, about 2.5 units across, while radius 0.5 still gives 86% of that, so
        // far labels stay readable.
        float scale = 0.0042f * (0.7f + 0.35f * radius / 0.85f);
        go.Transform.LocalScale = new Vector3(scale);
        // Set as a world rotation, so the text lies parallel to the view and is not foreshortened
        // by the tilt.
        go.Transform.Rotation = camera.Transform.Rotation;
        // Raised and pushed back in proportion to the radius, to about 0.98 up and 0.47 behind for
        // the first hole, which keeps the text off the opening.
        go.Transform.LocalPosition = new Vector3(0f, 0.6f + radius * 0.45f, radius * 0.55f);

        var parent = UI.Create("Text Parent", rect);
        parent.Stretch();
        target.textParent = parent;
        var word = GameUi.Text(parent, "Level Name", "Level", 76, Color.White);
        word.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -50), new(560, 90));
        word.OutlineWidth = 6f;
        target.levelNameText = word;
        var number = GameUi.Text(parent, "Level Count", "1", 150, Color.White);
        number.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -170), new(560, 170));
        number.OutlineWidth = 9f;
        number.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        number.ShadowOffset = new Vector2(0f, -10f);
        target.levelCountText = number;
    }
}

/// <summary>
/// Keeps the 3D world of the home page under the page while the strip slides: the camera moves against the home
/// page's offset, so the crowd and the holes slide with it. It stands still once a level is starting.
/// </summary>
public sealed class MenuCameraRig : Behaviour
{
    public RectTransform? homePage;
    public Canvas? canvas;
    /// <summary>
    /// The camera's place when the home page is centred. Positions are worked out from it afresh,
    /// so small errors do not add up.
    /// </summary>
    private Vector3 _rest;
    private bool _hasRest;

    protected override void Awake()
    {
        _rest = Transform.Position;
        _hasRest = true;
    }

    protected override void LateUpdate()
    {
        if (!_hasRest || homePage == null || canvas == null) return;
        var manager = UIManager.Instance;
        // Leaves the camera alone once a level is starting, or this would overwrite the dive.
        // Without a live UIManager the rig keeps following.
        if (manager.IsAlive() && manager!.isGameStarting) return;
        // Measured in the canvas's own space, so it is 0 when the page is centred and does not
        // depend on where the canvas stands in the world.
        float offset = canvas.Transform.InverseTransformPoint(homePage.Transform.Position).X;
        float worldPerUnit = canvas.Transform.LossyScale.X;
        // Scales the offset to world units and moves the other way: at a canvas scale of 0.01, a
        // page 100 units to the left sends the camera 1 unit right, and the world appears to slide
        // left with the page.
        var at = _rest - Transform.Right * (offset * worldPerUnit);
        // Skips the write when the camera has moved less than 0.00001 units.
        if (Vector3.DistanceSquared(at, Transform.Position) > 1e-10f) Transform.Position = at;
    }
}

/// <summary>Keeps an element of a camera canvas over a point of the world (the glow over the first hole).</summary>
public sealed class WorldPointAnchor : Behaviour
{
    public Transform? target;
    public Camera? camera;
    public float depth = MenuStage.CanvasDistance;

    protected override void LateUpdate()
    {
        // Idle until both references are set, and again if one becomes null.
        if (target == null || camera == null) return;
        // Finds where the target appears in the view, then takes the world point at that same spot
        // but at the given depth. A target in the middle of the view gives the point straight
        // ahead of the camera, so the element covers the target while staying on its own plane.
        var vp = camera.WorldToViewportPoint(target.Position);
        var at = camera.ViewportToWorldPoint(new Vector3(vp.X, vp.Y, depth));
        if (Vector3.DistanceSquared(at, Transform.Position) > 1e-12f) Transform.Position = at;
    }
}
