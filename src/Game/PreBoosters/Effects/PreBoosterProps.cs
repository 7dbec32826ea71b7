/*
 * Models the pre-booster props out of primitives and turns them into templates. Register stores
 * the materials and then hands Templates one build method per path; each build method adds the
 * prop's component to the root, hangs the cached meshes below it and fills in the component's
 * fields. The slot number given to a primitive picks a material by its place in the name list
 * passed to Draw, so a model and its Draw call must change together. The bag's builder looks up
 * the bag materials and the other three templates, so those must be registered before it runs.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The pre-boosters' props as small procedural models and their templates: the clock (its face looks along +z),
/// the ray gun (barrel along +z, grip down), the saucer with its tractor beam and the prize bag (a gift box whose
/// lid hinges at the back). Registered once per host, before the scene that uses them is built.
/// </summary>
public static class PreBoosterProps
{
    public const string ClockPath = "PreBoosters/Clock";
    public const string RayGunPath = "PreBoosters/RayGun";
    public const string UfoPath = "PreBoosters/Ufo";
    public const string BagPath = "PreBoosters/Bag";

    /// <summary>The bag colours by a step's colour id.</summary>
    public static readonly Color[] BagColors =
        [Color.Hex("E94B5A"), Color.Hex("4A8BF0"), Color.Hex("9B59D0"), Color.Hex("3FBF73"), Color.Hex("F2A93B")];

    /// <summary>
    /// Shared by the gun's glow, its beam line, its particles and the shrinking brick's outline, so
    /// one change recolours the whole effect.
    /// </summary>
    public static readonly Color LaserColor = Color.Hex("5CF2FF");

    /// <summary>Materials and templates of the props, unless this host has them already.</summary>
    public static void Register()
    {
        // The bag is the last template registered and PB_Clock the first material, so finding both
        // stands for a finished registration. If either is missing, both materials and templates
        // are registered again.
        if (Templates.Contains(BagPath) && Materials.Get("PB_Clock") != null) return;
        RegisterMaterials();
        Templates.Register(ClockPath, BuildClock);
        Templates.Register(RayGunPath, BuildRayGun);
        Templates.Register(UfoPath, BuildUfo);
        // Goes last because BuildBag reads the clock, gun and saucer templates, and because the
        // check above takes this path as the sign that the others are in place.
        Templates.Register(BagPath, BuildBag);
    }

    private static void RegisterMaterials()
    {
        Materials.Register("PB_Clock", Color.Hex("E8453C"));
        Materials.Register("PB_ClockFace", Color.Hex("FFF6DC"));
        Materials.Register("PB_Gold", Color.Hex("FFC83D"));
        Materials.Register("PB_Dark", Color.Hex("2D3A5A"));
        Materials.Register("PB_Gun", Color.Hex("7B4DDB"));
        Materials.Register("PB_Metal", Color.Hex("C7CEDB"));
        Materials.Register(new Material("PB_Glow", LaserColor) { Shader = "Unlit" });
        Materials.Register("PB_Ufo", Color.Hex("D5DCE8"));
        Materials.Register("PB_UfoRing", Color.Hex("8A5CF6"));
        Materials.Register(new Material("PB_UfoGlass", new Color(0.7f, 0.9f, 1f, 0.45f)) { Shader = "Transparent" });
        Materials.Register(new Material("PB_UfoLight", Color.Hex("FFE45C")) { Shader = "Unlit" });
        Materials.Register("PB_Alien", Color.Hex("7BE069"));
        Materials.Register(new Material("PB_UfoBeam", new Color(1f, 0.93f, 0.4f, 0.3f)) { Shader = "Transparent" });
        // The index in the name is the colour id: five colours give PB_Bag_0 to PB_Bag_4. BuildBag
        // rebuilds the same names from BagColors.Length, so a colour added to the array reaches
        // both places.
        for (int i = 0; i < BagColors.Length; i++) Materials.Register("PB_Bag_" + i, BagColors[i]);
        // the shrinking brick's glowing outline and the stencil its body carries (drawn by no slot here)
        var laser = Materials.Register(new Material("RaygunLaser", LaserColor) { Shader = "Outline" });
        laser.SetFloat("_OutlineWidth", 0.07f);
        Materials.Register(new Material("Stencil", Color.White) { Shader = "Unlit" });
    }

    // ---- models ----

    private static readonly Vector3 AlongZ = new(90f, 0f, 0f);

    /// <summary>An alarm clock, face along +z. Slots: 0 case, 1 face, 2 gold, 3 dark marks and hands.</summary>
    public static Mesh ClockModel => Cached("PB_ClockModel", () =>
    {
        var b = new MeshBuilder("Clock");
        b.Cylinder(Vector3.Zero, 0.9f, 0.22f, 0, AlongZ);
        // The layers step forward in z so that none is buried: the case ends at 0.11, the face at
        // 0.12, the marks at 0.135 and the hands at 0.145.
        b.Cylinder(new Vector3(0f, 0f, 0.1f), 0.74f, 0.04f, 1, AlongZ);
        b.Add(Primitives.Torus(0.4f, 0.05f, 20, 5), new Vector3(0f, 0f, 0.11f), Vector3.One, 2, AlongZ);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns clockwise from the top: i = 0 gives (0, 0.29), i = 1 gives (0.29, 0),
            // and so on round the face.
            float a = i * MathF.PI / 2f;
            b.Box(new Vector3(MathF.Sin(a) * 0.29f, MathF.Cos(a) * 0.29f, 0.125f), new Vector3(0.05f, 0.05f, 0.02f), 3, new Vector3(0f, 0f, -i * 90f));
        }
        // Each hand is centred off the origin so that it starts just behind the pivot: this one
        // runs from y = -0.02 to 0.22, the next from x = -0.01 to 0.17. The gold ball then covers
        // the joint.
        b.Box(new Vector3(0f, 0.1f, 0.135f), new Vector3(0.05f, 0.24f, 0.02f), 3);
        b.Box(new Vector3(0.08f, 0f, 0.135f), new Vector3(0.18f, 0.05f, 0.02f), 3);
        b.Sphere(new Vector3(0f, 0f, 0.14f), 0.08f, 2, 5, 10);
        foreach (float side in new[] { -1f, 1f })
        {
            // Multiplying both the x offset and the roll by side mirrors the part, so the left and
            // right ones lean opposite ways.
            b.Ellipsoid(new Vector3(side * 0.27f, 0.46f, 0f), new Vector3(0.32f, 0.2f, 0.3f), 2, new Vector3(0f, 0f, -side * 30f), 6, 12);
            b.Capsule(new Vector3(side * 0.24f, -0.48f, 0f), 0.09f, 0.2f, 3, new Vector3(0f, 0f, side * 25f), 8);
        }
        b.Cylinder(new Vector3(0f, 0.52f, 0f), 0.08f, 0.1f, 3);
        return b.Build();
    });

    /// <summary>A retro ray gun, barrel along +z, grip down. Slots: 0 body, 1 metal, 2 gold, 3 glow.</summary>
    public static Mesh RayGunModel => Cached("PB_RayGunModel", () =>
    {
        var b = new MeshBuilder("RayGun");
        b.Capsule(new Vector3(0f, 0f, -0.1f), 0.36f, 0.8f, 0, AlongZ, 12);
        b.Cylinder(new Vector3(0f, 0f, 0.42f), 0.16f, 0.5f, 1, AlongZ);
        foreach (float z in new[] { 0.3f, 0.45f, 0.6f }) b.Add(Primitives.Torus(0.12f, 0.03f, 12, 4), new Vector3(0f, 0f, z), Vector3.One, 2, AlongZ);
        // The glowing tip, centred at z = 0.7. BuildRayGun puts its Barrel point at z = 0.8, just
        // ahead of it, so a change in barrel length has to move both.
        b.Sphere(new Vector3(0f, 0f, 0.7f), 0.2f, 3, 6, 12);
        b.RoundedBox(new Vector3(0f, -0.3f, -0.28f), new Vector3(0.16f, 0.42f, 0.2f), 0.05f, 0, new Vector3(-15f, 0f, 0f));
        b.RoundedBox(new Vector3(0f, 0.22f, -0.2f), new Vector3(0.04f, 0.18f, 0.36f), 0.015f, 2);
        b.Sphere(new Vector3(0f, 0f, -0.5f), 0.3f, 2, 6, 12);
        return b.Build();
    });

    /// <summary>The saucer: hull, ring, glass dome with its pilot, lights. Slots: 0 hull, 1 ring, 2 glass, 3 lights, 4 pilot.</summary>
    public static Mesh UfoModel => Cached("PB_UfoModel", () =>
    {
        var b = new MeshBuilder("Ufo");
        b.Ellipsoid(Vector3.Zero, new Vector3(1.5f, 0.32f, 1.5f), 0, default, 8, 20);
        b.Add(Primitives.Torus(0.72f, 0.06f, 20, 5), new Vector3(0f, -0.02f, 0f), Vector3.One, 1);
        b.Ellipsoid(new Vector3(0f, 0.14f, 0f), new Vector3(0.7f, 0.55f, 0.7f), 2, default, 8, 16);
        for (int i = 0; i < 8; i++)
        {
            // Eight lights at 45 degree steps on a circle of radius 0.56 just below the hull's
            // middle; i = 2 lands at x = 0, z = 0.56.
            float a = i * MathF.Tau / 8f;
            b.Sphere(new Vector3(MathF.Cos(a) * 0.56f, -0.07f, MathF.Sin(a) * 0.56f), 0.1f, 3, 3, 6);
        }
        b.Cylinder(new Vector3(0f, -0.16f, 0f), 0.4f, 0.04f, 3);
        b.Sphere(new Vector3(0f, 0.2f, 0f), 0.28f, 4, 6, 12);
        // These two dots on the pilot's -z side borrow slot 1, the ring's material, which saves a
        // sixth slot.
        b.Sphere(new Vector3(-0.06f, 0.24f, -0.11f), 0.07f, 1, 4, 8);
        b.Sphere(new Vector3(0.06f, 0.24f, -0.11f), 0.07f, 1, 4, 8);
        return b.Build();
    });

    /// <summary>The tractor beam under the saucer: a cone with its tip at the hull, 1.9 long. Slot 0.</summary>
    public static Mesh BeamModel => Cached("PB_BeamModel", () =>
    {
        var b = new MeshBuilder("UfoBeam");
        // The centre sits at half the length, so the cone spans y = 0 down to -1.9 and its tip
        // stays at the object's origin.
        b.Cone(new Vector3(0f, -0.95f, 0f), 1.0f, 1.9f, 0);
        return b.Build();
    });

    /// <summary>
    /// The box, the lid and the hinge position in BuildBag are computed from these, so resizing the
    /// bag here keeps the three fitting together.
    /// </summary>
    public const float BagWidth = 1.3f, BagDepth = 0.9f, BagHeight = 0.85f;

    /// <summary>The open box of the bag with its ribbon. Slots: 0 colour, 1 gold.</summary>
    public static Mesh BagModel => Cached("PB_BagModel", () =>
    {
        var b = new MeshBuilder("Bag");
        const float wall = 0.08f, r = 0.03f;
        float h = BagHeight, w = BagWidth, d = BagDepth;
        b.RoundedBox(new Vector3(0f, wall / 2f, 0f), new Vector3(w, wall, d), r, segments: 1);
        // Each wall is moved inward by half its thickness, which keeps the outer size exact: with
        // a depth of 0.9 this one fills z = -0.45 to -0.37.
        b.RoundedBox(new Vector3(0f, h / 2f, -d / 2f + wall / 2f), new Vector3(w, h, wall), r, segments: 1);
        b.RoundedBox(new Vector3(0f, h / 2f, d / 2f - wall / 2f), new Vector3(w, h, wall), r, segments: 1);
        b.RoundedBox(new Vector3(-w / 2f + wall / 2f, h / 2f, 0f), new Vector3(wall, h, d), r, segments: 1);
        b.RoundedBox(new Vector3(w / 2f - wall / 2f, h / 2f, 0f), new Vector3(wall, h, d), r, segments: 1);
        // The ribbon reaches 0.015 beyond the wall's outer face; flush with it, the two surfaces
        // would flicker against each other.
        b.Box(new Vector3(0f, h / 2f, -d / 2f - 0.005f), new Vector3(0.2f, h, 0.02f), 1);
        b.Box(new Vector3(0f, h / 2f, d / 2f + 0.005f), new Vector3(0.2f, h, 0.02f), 1);
        return b.Build();
    });

    /// <summary>The lid, hinged at its back edge (the origin): it lies toward -z. Slots: 0 colour, 1 gold.</summary>
    public static Mesh LidModel => Cached("PB_LidModel", () =>
    {
        var b = new MeshBuilder("Lid");
        // 0.08 more than the box in both directions, an overhang of 0.04 on each side. BuildBag
        // adds the same 0.04 to the hinge's z, so the two numbers belong together.
        float w = BagWidth + 0.08f, d = BagDepth + 0.08f;
        // Shifted by half its depth so that the back edge lies at z = 0; turning the lid's
        // transform then swings it about that edge and not about its middle.
        b.RoundedBox(new Vector3(0f, 0.06f, -d / 2f), new Vector3(w, 0.12f, d), 0.04f, segments: 2);
        b.Box(new Vector3(0f, 0.125f, -d / 2f), new Vector3(0.2f, 0.02f, d + 0.01f), 1);
        foreach (float side in new[] { -1f, 1f })
            b.Add(Primitives.Torus(0.1f, 0.035f, 14, 6), new Vector3(side * 0.12f, 0.2f, -d / 2f), new Vector3(1f, 1f, 0.6f), 1, new Vector3(90f, 0f, side * 35f));
        b.Sphere(new Vector3(0f, 0.16f, -d / 2f), 0.1f, 1, 5, 10);
        return b.Build();
    });

    private static Mesh Cached(string key, Func<Mesh> make) => BoardMeshes.Cached(key, make);

    // ---- templates ----

    private static ParticleSystem Puff(GameObject parent, Color color)
    {
        // Play on awake is off so that the burst waits until the prop's effect asks for it and
        // does not go off when the prop is created.
        var ps = Child(parent, "Particle").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ParticlePresets.Burst(ps, color, 16);
        return ps;
    }

    private static void BuildClock(GameObject root)
    {
        var clock = root.AddComponent<PreBoosterClock>();
        // the model's face looks along +z; turned about, the clock's face looks along its -z
        var mesh = Child(root, "Mesh");
        mesh.Transform.LocalRotation = QuaternionExt.Euler(0f, 180f, 0f);
        Draw(mesh, ClockModel, "PB_Clock", "PB_ClockFace", "PB_Gold", "PB_Dark").CastShadows = false;
        // The mesh is a child with its own transform, so ExtraTime can spin and grow it while the
        // root is moved separately.
        clock.clockMesh = mesh.Transform;
        clock.particle = Puff(root, Color.Hex("FFE45C"));
    }

    private static void BuildRayGun(GameObject root)
    {
        var gun = root.AddComponent<RayGun>();
        var model = Child(root, "Mesh");
        Draw(model, RayGunModel, "PB_Gun", "PB_Metal", "PB_Gold", "PB_Glow").CastShadows = false;
        gun.mesh = model.Transform;
        // Parented to the model rather than the root, so the muzzle point follows when the mesh is
        // turned or scaled.
        gun._barrelTransform = Child(model, "Barrel", new Vector3(0f, 0f, 0.8f)).Transform;
        var beam = root.AddComponent<LineRenderer>();
        // Two points make one straight segment, and the line starts disabled so that no beam shows
        // before a shot.
        beam.PositionCount = 2;
        beam.Width = 0.09f;
        beam.Color = LaserColor;
        beam.Enabled = false;
        gun._lineRenderer = beam;
        gun.particle = Puff(root, LaserColor);
        var charge = Child(gun._barrelTransform.GameObject, "Charge", Vector3.Zero, false).AddComponent<ParticleSystem>();
        charge.PlayOnAwake = false;
        ParticlePresets.Sparkle(charge, LaserColor);
        gun.chargeParticle = charge;
    }

    private static void BuildUfo(GameObject root)
    {
        var ufo = root.AddComponent<Ufo>();
        var body = root.AddComponent<Rigidbody>();
        // Kinematic, so gravity and collisions do not move the saucer and its transform stays
        // under the control of code.
        body.IsKinematic = true;
        // Two nested transforms let one motion be applied to the holder and another to the mesh,
        // adding up instead of overwriting each other.
        var holder = Child(root, "MeshParent");
        var mesh = Child(holder, "Mesh");
        Draw(mesh, UfoModel, "PB_Ufo", "PB_UfoRing", "PB_UfoGlass", "PB_UfoLight", "PB_Alien").CastShadows = false;
        ufo.meshParent = holder.Transform;
        ufo.mesh = mesh.Transform;
        ufo.particle = Puff(root, Color.Hex("B9F5FF"));
        var shield = Child(root, "Shield", Vector3.Zero, false);
        Draw(shield, BeamModel, "PB_UfoBeam").CastShadows = false;
        ufo.yellowShield = shield;
        var aura = Child(root, "Aura", new Vector3(0f, -1.2f, 0f), false);
        var sparks = aura.AddComponent<ParticleSystem>();
        ParticlePresets.Sparkle(sparks, Color.Hex("FFE45C"));
        sparks.Looping = true;
        ufo.aura = aura;
        // a narrow box down to the tiles: the cell under the saucer reacts, not its neighbours
        var sensor = Child(root, "Collider");
        // The tag is on the child that carries the collider, not on the root, so code that checks
        // the tag of the touching collider finds it.
        sensor.Tag = CellVisualScaler.UfoTag;
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With the size below, the box covers y = -1.5 to -2.2 and 0.25 to either side of the
        // saucer's axis.
        box.Center = new Vector3(0f, -1.85f, 0f);
        box.Size = new Vector3(0.5f, 0.7f, 0.5f);
        ufo._boxCollider = box;
    }

    private static void BuildBag(GameObject root)
    {
        var bag = root.AddComponent<ConsecutiveWinBag>();
        var mesh = Child(root, "BagMesh");
        bag._bagMesh = mesh.Transform;
        bag._bagRenderer = Draw(mesh, BagModel, "PB_Bag_0", "PB_Gold");
        // The hinge sits on the box's top edge at z = 0.45 + 0.04 = 0.49. The lid is 0.98 deep and
        // lies toward -z, so it ends at -0.49, centred over the box. As a child of the bag mesh it
        // travels with it.
        var lid = Child(mesh, "Lid", new Vector3(0f, BagHeight, BagDepth / 2f + 0.04f));
        bag._lidMesh = lid.Transform;
        bag._lidRenderer = Draw(lid, LidModel, "PB_Bag_0", "PB_Gold");
        bag._meshMaterials = [Materials.Get("PB_Bag_0"), Materials.Get("PB_Gold")];
        // List order follows the colour ids, so an id can index it directly; the renderers above
        // start with colour 0.
        bag._colors = Enumerable.Range(0, BagColors.Length).Select(i => Materials.Get("PB_Bag_" + i)).ToList();
        bag._itemTemplates =
        [
            new(PreBoosterType.ExtraTime, Templates.Get(ClockPath)!),
            new(PreBoosterType.Shrink, Templates.Get(RayGunPath)!),
            new(PreBoosterType.ClearLine, Templates.Get(UfoPath)!),
        ];
        // placed for the game's camera: in front of the board, low on the screen
        bag._startPosition = new Vector3(-6f, 1f, -6.4f);
        // Differs from the start position in x alone, which makes the way between them a level
        // slide from the left to the middle.
        bag._endPosition = new Vector3(0f, 1f, -6.4f);
        bag._startRotation = new Vector3(-15f, 0f, 0f);
        // Degrees about the hinge: 90 would stand the lid upright, so 115 leans it 25 further
        // back. Zero, set below, is the closed lid as modelled.
        bag._lidOpenRotation = new Vector3(115f, 0f, 0f);
        bag._endLidRotation = Vector3.Zero;
    }
}
