using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Registers the board's materials and object templates under the names the tuning record uses
/// ("Board/Cell", "Color_Red", ...). Call once per engine host before building a board; calling again is harmless.
/// </summary>
public static partial class BoardContent
{
    public const string CellPath = "Board/Cell";
    public const string SettlerPath = "Board/Settler";
    public const string ElevatorPath = "Board/Elevator";
    public const string CratePath = "Board/Crate";
    public const string ColorPathPath = "Board/ColorPath";
    public const string BarricadePath = "Board/Barricade";
    public const string PlugManPath = "Board/PlugMan";
    public const string BrickCounterPath = "Board/BrickCounter";
    public const string BrickParentPath = "Board/BrickParent";
    public const string ConnectedMeshPath = "Board/ConnectedMesh";
    public const string QuestionMarkPath = "Board/QuestionMark";

    /// <summary>Materials and templates of the board and the bricks, unless this host has them already.</summary>
    public static void Register()
    {
        if (Materials.Get("Color_Red") != null && Templates.Contains(CellPath) && Templates.Contains(BrickTemplates.Paths[0])) return;
        RegisterMaterials();
        RegisterTemplates();
        BrickTemplates.Register();
    }

    // ---- materials ----

    private static Material Lit(string name, Color c) => Materials.Register(name, c);

    private static Material Unlit(string name, Color c) => Materials.Register(new Material(name, c) { Shader = "Unlit" });

    private static Material Glass(string name, Color c) => Materials.Register(new Material(name, c) { Shader = "Transparent" });

    public static void RegisterMaterials()
    {
        for (int i = 0; i < BoardPalette.Colors.Length; i++)
        {
            var n = BoardPalette.ColorNames[i];
            Lit("Color_" + n, BoardPalette.Colors[i]);
            Lit("Hole_" + n, BoardPalette.HoleColor(i));
            Lit("Cap_" + n, BoardPalette.CapColor(i));
        }
        for (int i = 0; i < BoardPalette.PlugColors.Length; i++) Lit("Plug_" + i, BoardPalette.PlugColors[i]);
        for (int i = 0; i < BoardPalette.CrateColors.Length; i++) Lit("Crate_" + i, BoardPalette.CrateColors[i]);
        for (int i = 0; i < BoardPalette.LockColors.Length; i++) Lit("LockNKey_" + BoardPalette.LockColorNames[i], BoardPalette.LockColors[i]);

        Lit("Cell_Inside", BoardPalette.TileTop);
        Lit("Cell_Outside", BoardPalette.TileSide);
        Lit("Wall_Primary", BoardPalette.WallBody);
        Lit("Wall_Secondary", BoardPalette.WallTop);
        var outline = Materials.Register(new Material("Outline", Color.White) { Shader = "Outline" });
        outline.SetFloat("_OutlineWidth", 0.05f);
        var wrong = Materials.Register(new Material("OutlineWrong", Color.Hex("FF3030")) { Shader = "Outline" });
        wrong.SetFloat("_OutlineWidth", 0.06f);

        Lit("Brick_Rim", Color.Hex("FBFAF6"));
        Lit("Brick_InnerPlane", Color.Hex("E9E6F2"));
        Lit("Rock_Stone", Color.Hex("8F929C"));
        Lit("Rock_Pebble", Color.Hex("6E717C"));
        Glass("Ice", new Color(0.72f, 0.9f, 1f, 0.58f));
        Lit("Hidden_Shell", Color.Hex("7D6E9E"));
        Lit("Hidden_Band", Color.Hex("B3A6D6"));
        Lit("Grating_Bars", BoardPalette.Grating);
        Lit("Grating_Frame", Color.Hex("262B42"));
        Lit("Counter_Ring", Color.White);
        Unlit("Star", Color.Hex("FFF3B0"));
        Lit("Metal", Color.Hex("C7CEDB"));
        Lit("Dynamite_Stick", Color.Hex("D9352B"));
        Lit("Dynamite_Band", Color.Hex("F2E3C4"));
        Lit("Fuse", Color.Hex("4A3A2A"));
        Lit("Socket", Color.Hex("2A2A36"));
        Lit("Settler_Skin", Color.Hex("FFD3B0"));
        Lit("Settler_Hair", Color.Hex("3B2A26"));
        Lit("Elevator_Body", Color.Hex("F5B83D"));
        Lit("Elevator_Trim", Color.Hex("46507E"));
        Lit("Elevator_Door", Color.Hex("2A2F4F"));
        Lit("Elevator_Shutter", Color.Hex("9AA3C2"));
        Lit("Bomb_Body", Color.Hex("2B2D3A"));
        Glass("Bomb_Glow", new Color(1f, 0.15f, 0.1f, 0f));
        Glass("Tube_Glass", new Color(0.78f, 0.92f, 1f, 0.55f));
        Lit("Barricade_Bar", Color.Hex("E9473A"));
        Lit("Barricade_Stripe", Color.Hex("FFFFFF"));
        Unlit("Light_Green", Color.Hex("48E06A"));
        Unlit("Light_Red", Color.Hex("FF4040"));
        Lit("Barrier_Stripe", Color.Hex("FFFFFF"));
        Lit("Barrier_Post", Color.Hex("FFFFFF"));
        Lit("Editor_Block", Color.White);
        Lit("Path_Block", Color.Hex("FFFFFF"));
        RegisterObstacleMaterials();
    }

    // ---- templates ----

    public static void RegisterTemplates()
    {
        var look = new CellLook();
        Templates.Register(CellPath, root => BuildCell(root, look));
        SettlerLooks.Register();
        Templates.Register(ElevatorPath, BuildElevator);
        Templates.Register(CratePath, BuildCrate);
        Templates.Register(ColorPathPath, BuildColorPath);
        Templates.Register(BarricadePath, BuildBarricade);
        Templates.Register(PlugManPath, BuildPlugMan);
        Templates.Register(BrickCounterPath, BuildCounter);
        Templates.Register(BrickParentPath, root =>
        {
            var pair = root.AddComponent<BrickParent>();
            pair.rb = root.AddComponent<Rigidbody>();
            pair.rb.IsKinematic = true;
        });
        Templates.Register(ConnectedMeshPath, BuildConnector);
        Templates.Register(QuestionMarkPath, BuildQuestionMark);
        RegisterObstacleTemplates();
    }

    private static void BuildQuestionMark(GameObject root)
    {
        var mark = Child(root, "Mark", new Vector3(0f, 0.01f, 0f));
        var sprite = GameIcons.Icon("question");
        // about 0.45 across over a seat, whose star holder scales it by 0.54
        mark.Transform.LocalScale = new Vector3(0.85f / MathF.Max(1e-3f, sprite.WorldSize.X));
        var sr = mark.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.FaceUp = true;
    }

    /// <summary>Wall halves by index: centre in the cell and whether the rail runs along z.</summary>
    private static readonly (Vector3 pos, bool alongZ)[] WallPlaces =
    [
        (new(-0.25f, 0, -0.5f), false), (new(0.25f, 0, -0.5f), false),
        (new(-0.5f, 0, 0.25f), true), (new(-0.5f, 0, -0.25f), true),
        (new(0.25f, 0, 0.5f), false), (new(-0.25f, 0, 0.5f), false),
        (new(0.5f, 0, -0.25f), true), (new(0.5f, 0, 0.25f), true),
    ];

    /// <summary>Outer corner points 0 up-right, 1 up-left, 2 down-left, 3 down-right.</summary>
    private static readonly Vector3[] OuterCorners = [new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f)];

    /// <summary>Inner corners 4 up-left, 5 down-left, 6 down-right, 7 up-right: the grid offset of the hole they round.</summary>
    private static readonly (int sx, int sz)[] InnerCorners = [(-1, 1), (-1, -1), (1, -1), (1, 1)];

    /// <summary>What every cell is made of, resolved once per registration (a board builds a hundred cells).</summary>
    private sealed class CellLook
    {
        public readonly Material?[] Tile = [Mat("Cell_Inside"), Mat("Cell_Outside")];
        public readonly Material?[] Wall = [Mat("Wall_Primary"), Mat("Wall_Secondary")];
        public readonly Material?[] Grate = [Mat("Grating_Bars"), Mat("Grating_Frame")];
        public readonly Mesh[] WallMeshes = WallPlaces.Select(w => BoardMeshes.WallHalf(w.alongZ)).ToArray();
        public readonly Mesh[] InnerMeshes = InnerCorners.Select(c => BoardMeshes.InnerCorner(c.sx, c.sz)).ToArray();
        public readonly int CellLayer = GameLayers.NameToLayer(GameLayers.Cell);
        public readonly int WallLayer = GameLayers.NameToLayer(GameLayers.Wall);
        public readonly Func<Cell, int, GameObject> MakePart;

        public CellLook() => MakePart = (cell, i) => MakeCellPart(cell, i, this);
    }

    private static readonly string[] WallNames = Enumerable.Range(0, 8).Select(i => "Wall " + i).ToArray();
    private static readonly string[] CornerNames = Enumerable.Range(0, 8).Select(i => "Corner " + i).ToArray();

    private static MeshRenderer DrawWith(GameObject go, Mesh mesh, Material?[] materials)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        // the board's rails, corners and gratings keep still: drawn from the board's merged geometry
        r.StaticBatching = true;
        return r;
    }

    private static void BuildCell(GameObject root, CellLook look)
    {
        var cell = root.AddComponent<Cell>();
        var scaler = root.AddComponent<CellVisualScaler>();
        var tile = Child(root, "Tile");
        var tileRenderer = tile.AddComponent<SkinnedMeshRenderer>();
        tileRenderer.Mesh = BoardMeshes.Tile;
        tileRenderer.SharedMaterials = look.Tile;
        tileRenderer.CastShadows = false;
        // merged with the board while at rest; drawn on its own while it sinks, rises or changes colour
        tileRenderer.StaticBatching = true;
        cell.Renderer = tileRenderer;
        scaler.cellMesh = tileRenderer;
        scaler.cell = cell;
        cell.CellVisualScaler = scaler;
        // rope poles and the rope collider: made on the cell the first time a rope asks for them
        var poles = root.AddComponent<PolesController>();
        poles.Cell = cell;
        cell.PolesController = poles;
        // the cell's sensor: bricks passing over it, and the ray that finds the cell under a released brick
        root.Layer = look.CellLayer;
        Solid(root, new Vector3(0f, 0.05f, 0f), new Vector3(0.96f, 0.5f, 0.96f), trigger: true);

        // walls, corners and gratings are made when the board first turns them on: most cells need few or none
        cell.makePart = look.MakePart;
    }

    /// <summary>Part <paramref name="i"/> of a cell, inactive: wall halves 0-7, corners 8-15, gratings 16 and 17.</summary>
    private static GameObject MakeCellPart(Cell cell, int i, CellLook look)
    {
        var root = cell.GameObject;
        if (i < 8)
        {
            var w = Child(root, WallNames[i], WallPlaces[i].pos, false);
            w.Layer = look.WallLayer;
            DrawWith(w, look.WallMeshes[i], look.Wall);
            Solid(w, RailHalf, WallPlaces[i].alongZ
                ? new Vector3(BoardMeshes.RailWidth, BoardMeshes.RailHeight, 0.5f)
                : new Vector3(0.5f, BoardMeshes.RailHeight, BoardMeshes.RailWidth));
            return w;
        }
        if (i < 12)
        {
            var c = Child(root, CornerNames[i - 8], OuterCorners[i - 8], false);
            c.Layer = look.WallLayer;
            DrawWith(c, BoardMeshes.CornerPost, look.Wall);
            Solid(c, RailHalf, new Vector3(BoardMeshes.RailWidth, BoardMeshes.RailHeight, BoardMeshes.RailWidth));
            return c;
        }
        if (i < 16)
        {
            var c = Child(root, CornerNames[i - 8], Vector3.Zero, false);
            c.Layer = look.WallLayer;
            DrawWith(c, look.InnerMeshes[i - 12], look.Wall);
            var solid = c.AddComponent<InnerCornerSolid>();
            (solid.sx, solid.sz) = InnerCorners[i - 12];
            return c;
        }
        bool single = i == 17;
        var g = Child(root, single ? "SingleGrating" : "Grating", Vector3.Zero, false);
        DrawWith(g, single ? BoardMeshes.GratingRound : BoardMeshes.GratingSquare, look.Grate).CastShadows = false;
        return g;
    }

    private static readonly Vector3 RailHalf = new(0f, BoardMeshes.RailHeight / 2f, 0f);

    internal static BoxCollider Solid(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    private static void BuildElevator(GameObject root)
    {
        var e = root.AddComponent<Elevator>();
        // the box stands one cell behind the cell it serves (the elevator faces that cell)
        var door = Child(root, "Box", new Vector3(0f, 0f, -1f));
        e.meshRenderer = Draw<SkinnedMeshRenderer>(door, BoardMeshes.Elevator, "Elevator_Body", "Elevator_Trim", "Elevator_Door");
        door.Transform.LocalRotation = QuaternionExt.Euler(0f, 180f, 0f);
        var tube = Child(root, "Tube", Vector3.Zero, false);
        e.singleMeshRenderer = Draw<SkinnedMeshRenderer>(tube, BoardMeshes.Tube, "Tube_Glass", "Elevator_Trim");
        Solid(tube, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.8f));
        Solid(door, new Vector3(0f, 0.45f, 0f), new Vector3(0.86f, 0.9f, 0.86f));
        // where touching bricks are seen, on the elevator's own object (it hears them): in front of the door, or
        // along the four sides of a tube
        e.interactionColliders =
        [
            Solid(root, new Vector3(0f, 0.3f, -0.45f), new Vector3(0.8f, 0.6f, 0.3f), trigger: true),
            Solid(root, new Vector3(0f, 0.3f, 0f), new Vector3(2.6f, 0.6f, 0.8f), trigger: true),
            Solid(root, new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.6f, 2.6f), trigger: true),
        ];
        var count = Child(door, "Count", new Vector3(0f, 1.0f, 0f));
        e.numberText = Text(count, 0.45f, Color.White, false);
        var single = Child(tube, "CountHolder", new Vector3(0f, 1.1f, 0f));
        e.singleNumberTransform = single.Transform;
        e.singleNumberText = Text(Child(single, "Count"), 0.4f, Color.White, true);
        var click = Child(root, "ClickArea", new Vector3(0f, 0.5f, -1f));
        Solid(click, Vector3.Zero, new Vector3(0.9f, 1f, 0.9f), trigger: true);
        e.colliderForPropellerClick = click;
        e.createPoint = [Child(root, "Create", new Vector3(0f, 0f, -1f)).Transform, Child(root, "CreateTube", new Vector3(0f, 0f, 0f)).Transform];
        e.servePoint = [Child(root, "Serve", new Vector3(0f, 0f, -0.55f)).Transform, Child(root, "ServeTube", new Vector3(0f, 0f, 0.1f)).Transform];
        e.walkPoint = [Child(root, "Walk", new Vector3(0f, 0f, -0.9f)).Transform, Child(root, "WalkTube", new Vector3(0f, 0f, -0.15f)).Transform];

        // the shutter that closes an empty elevator: a slatted panel over the door, or a lid on the tube
        var shutter = Child(root, "Shutter", Vector3.Zero, false);
        var poser = shutter.AddComponent<ElevatorShutter>();
        e.shutterAnimator = shutter.AddComponent<Animator>();
        e.shutterAnimator.Controller = ElevatorShutter.Controller;
        poser.animator = e.shutterAnimator;
        poser.door = Draw(Child(shutter, "Door", ElevatorShutter.DoorClosed), BoardMeshes.Shutter, "Elevator_Shutter", "Elevator_Trim").Transform;
        poser.lid = Draw(Child(shutter, "Lid", ElevatorShutter.LidClosed, false), BoardMeshes.TubeLid, "Elevator_Shutter", "Elevator_Trim").Transform;
        poser.elevator = e;
    }

    private static void BuildColorPath(GameObject root)
    {
        var path = root.AddComponent<ColorPath>();
        root.Layer = GameLayers.NameToLayer(GameLayers.OtherColors);
        path.coll = Solid(root, new Vector3(0f, 0.15f, 0f), new Vector3(0.96f, 0.3f, 0.96f));
    }

    private static void BuildBarricade(GameObject root)
    {
        var b = root.AddComponent<Barricade>();
        var body = Child(root, "Body");
        // the arm's own axis (x) points along the barricade's direction (z before turning)
        body.Transform.LocalRotation = QuaternionExt.Euler(0f, -90f, 0f);
        b.body = body.Transform;
        var post = Child(body, "Post");
        var postLook = Draw(post, BrickMeshes.BarrierPost, "Grating_Bars");
        postLook.Transform.LocalScale = new Vector3(1.4f, 2.4f, 1.4f);
        postLook.StaticBatching = true;
        // the post holds its base cell: no brick stands or passes there
        post.Layer = GameLayers.NameToLayer(GameLayers.Wall);
        Solid(post, new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.6f, 0.5f));
        b.greenLight = Child(body, "Green", new Vector3(0f, 0.78f, 0f), false);
        Draw(b.greenLight, Meshes.Sphere, "Light_Green").Transform.LocalScale = new Vector3(0.16f);
        b.redLight = Child(body, "Red", new Vector3(0f, 0.78f, 0f));
        Draw(b.redLight, Meshes.Sphere, "Light_Red").Transform.LocalScale = new Vector3(0.16f);
        var arm = Child(body, "Arm", new Vector3(1f, 0f, 0f));
        arm.Layer = GameLayers.NameToLayer(GameLayers.Wall);
        b.arm = Draw<SkinnedMeshRenderer>(arm, BoardMeshes.BarricadeArm, "Barricade_Bar", "Barricade_Stripe");
        // the segments keep still between two folds
        b.arm.StaticBatching = true;
        // the whole cell under a segment is held: a brick stopped by the arm stays on the cell before it
        Solid(arm, new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.5f, 0.92f));
        var tip = Child(body, "Tip", new Vector3(1f, 0f, 0f));
        var knob = Child(tip, "Knob", new Vector3(0.5f, 0.35f, 0f));
        Draw(knob, Meshes.Sphere, "Barricade_Bar").Transform.LocalScale = new Vector3(0.22f);
        b.armTip = tip.Transform;
        b.blockerVisual = Child(body, "Blocker", new Vector3(0f, -0.09f, 0f));
        Draw(b.blockerVisual, BrickMeshes.EditorBlock, "Light_Red").Enabled = false;
    }

    private static AnimatorController? _plugManController;

    /// <summary>
    /// The plug man's states: standing, plugging in, falling into a brick, flying with the propeller, and waving while
    /// the propeller offers him (back to standing on "StopWave").
    /// </summary>
    private static AnimatorController PlugManController => _plugManController ??= BuildPlugManController();

    private static AnimatorController BuildPlugManController()
    {
        var c = new AnimatorController("PlugMan");
        c.AddState("Idle", 1.2f, loop: true);
        foreach (var (state, length) in new[] { (PlugMan.PlugManTrigger, 0.5f), (PlugMan.FallTrigger, 0.5f), (PlugMan.PropellerTrigger, 0.6f) })
        {
            c.AddState(state, length, loop: state == PlugMan.PropellerTrigger);
            c.AddParameter(state, AnimatorParameterType.Trigger);
            c.AddTransition(null, state, 0.08f, null, AnimatorCondition.Trigger(state));
        }
        c.AddState(Settler.WaveState, 0.8f, loop: true);
        c.AddParameter(Settler.StopWaveTrigger, AnimatorParameterType.Trigger);
        c.AddTransition(Settler.WaveState, "Idle", 0.1f, null, AnimatorCondition.Trigger(Settler.StopWaveTrigger));
        return c;
    }

    private static void BuildPlugMan(GameObject root)
    {
        root.Tag = PlugMan.PlugManTag;
        var p = root.AddComponent<PlugMan>();
        p.anim = root.AddComponent<Animator>();
        p.anim.Controller = PlugManController;
        var rotate = Child(root, "Rotate");
        p.rotateParent = rotate.Transform;
        var bone = Child(rotate, "Bone");
        p.boneParent = bone.Transform;
        p.mesh = Draw<SkinnedMeshRenderer>(bone, BoardMeshes.PlugManBody, "Plug_0", "Settler_Hair");
        // the plug is his head: the propeller lands on it
        var head = Child(bone, "Head", new Vector3(0f, BoardMeshes.PlugHeight, 0f));
        p.plugMesh = Draw(Child(head, "Plug"), BoardMeshes.Plug, "Plug_0", "Metal");
        root.AddComponent<PlugManPoser>().plugMan = p;
        p.boxCollider = Solid(root, new Vector3(0f, 0.4f, 0f), new Vector3(0.4f, 0.8f, 0.4f));
        var collect = Child(root, "Collect");
        collect.Tag = PlugMan.PlugManTag;
        p.collectCollider = Solid(collect, new Vector3(0f, 0.4f, 0f), new Vector3(0.7f, 0.8f, 0.7f), trigger: true);
    }

    private static void BuildCounter(GameObject root)
    {
        var counter = root.AddComponent<BrickCounter>();
        counter.MeshRenderer = Draw(root, BoardMeshes.CounterBadge, "Color_Red", "Counter_Ring");
        counter.MeshRenderer.CastShadows = false;
        var text = Child(root, "Text", new Vector3(0f, 0.09f, 0f));
        counter.counterText = Text(text, 0.32f, Color.White, true, "0");
    }

    private static void BuildConnector(GameObject root)
    {
        var c = root.AddComponent<ConnectedMesh>();
        // the pair stands at seat height; the strap lies on the bodies' tops across the gap
        var strap = Child(root, "Strap", new Vector3(0f, BrickMeshes.BodyTop - BrickTemplates.SeatLift, 0f));
        c.meshes.Add(Draw<SkinnedMeshRenderer>(strap, BrickMeshes.Strap, "Metal", "Grating_Bars"));
        for (int i = 0; i < 2; i++)
        {
            var link = Child(root, "Link " + i, new Vector3(0f, -0.2f, (i - 0.5f) * 0.16f));
            c.meshes.Add(Draw<SkinnedMeshRenderer>(link, BrickMeshes.ChainLink(i == 1), "Metal"));
        }
    }
}
