using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using static Skelvane.Game.Puzzle.TemplateKit;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The brick templates by seat id. Every shape holds the seat (0, 0), which stands on the cell the level record
/// names; the others are grid offsets in the unturned shape (x right, y up).
/// </summary>
public static partial class BrickTemplates
{
    public static readonly (string name, Vector2Int[] seats)[] Shapes =
    [
        ("Single", [new(0, 0)]),
        ("Domino", [new(0, 0), new(1, 0)]),
        ("Line3", [new(-1, 0), new(0, 0), new(1, 0)]),
        ("Square", [new(0, 0), new(1, 0), new(0, 1), new(1, 1)]),
        ("Plus", [new(0, 0), new(-1, 0), new(1, 0), new(0, 1), new(0, -1)]),
        ("T", [new(-1, 0), new(0, 0), new(1, 0), new(0, -1)]),
        ("L3", [new(0, 0), new(1, 0), new(0, 1)]),
        ("L4", [new(0, 0), new(0, 1), new(0, 2), new(1, 0)]),
    ];

    /// <summary>"Bricks/Single" ... in seat id order; the tuning record's <c>SeatBricks</c> lists these.</summary>
    public static readonly string[] Paths = Shapes.Select(s => "Bricks/" + s.name).ToArray();

    /// <summary>Seat height over the tile, and the body's place under it (the brick stands raised by its cell offset).</summary>
    public const float SeatLift = 0.5f;

    /// <summary>The seat shapes a brick moves with: a disc of this radius and a square core of this width.</summary>
    public const float MoveRadius = 0.39f, MoveCoreSize = 0.72f;

    public static void Register()
    {
        for (int i = 0; i < Shapes.Length; i++)
        {
            var look = new ShapeLook(Shapes[i].seats);
            Templates.Register(Paths[i], root => Build(root, look));
        }
    }

    /// <summary>A shape's meshes, made once per registration: every brick of the shape shares them.</summary>
    private sealed class ShapeLook(Vector2Int[] seats)
    {
        public readonly Vector2Int[] Seats = seats;
        public readonly Mesh Body = BrickMeshes.Body(seats), Rock = BrickMeshes.Rock(seats), Inner = BrickMeshes.InnerBody(seats);
        public readonly Mesh InnerCap = BrickMeshes.Cap(seats, true), InnerPlane = BrickMeshes.InnerPlane(seats), Cap = BrickMeshes.Cap(seats, false);
        public readonly Mesh Outline = BrickMeshes.Outline(seats), Ice = BrickMeshes.IceBlock(seats), Hidden = BrickMeshes.HiddenShell(seats);
        public readonly Vector3 Mid = Centroid(seats);
        public readonly Func<ShrinkHandler, ShrinkHandler.Feature, MeshRenderer?> ShrinkPart = ShrinkPartMaker(seats);
    }

    private static Vector3 Centroid(Vector2Int[] seats)
    {
        var c = Vector3.Zero;
        foreach (var s in seats) c += new Vector3(s.X, 0, s.Y);
        return c / seats.Length;
    }

    private static void Build(GameObject root, ShapeLook look)
    {
        var seats = look.Seats;
        root.Tag = CellVisualScaler.BrickTag;
        var brick = root.AddComponent<Brick>();
        brick._shrinkHandler = root.AddComponent<ShrinkHandler>();
        // a one-seat brick is what a shrink makes: there is nothing left to shrink
        brick._shrinkHandler._dontShrink = seats.Length == 1;
        brick._shrinkHandler.makePart = look.ShrinkPart;
        var mid = look.Mid;
        AddBody(root, brick, seats);

        // everything that shows hangs under the centre point, modelled from the tile's top
        var center = Child(root, "CenterPoint", new Vector3(0f, -SeatLift, 0f));
        brick.centerPoint = center.Transform;

        brick.brickMesh = Draw<SkinnedMeshRenderer>(Child(center, "Body"), look.Body, "Color_Red", "Hole_Red", "Brick_Rim");
        var rock = Draw(Child(center, "Rock"), look.Rock, "Rock_Stone", "Rock_Pebble");
        rock.Enabled = false;
        brick.rockMesh = rock;

        var inner = Child(center, "Inner", Vector3.Zero, false);
        brick.innerBrickMesh = Draw<SkinnedMeshRenderer>(inner, look.Inner, "Color_Blue", "Hole_Blue", "Brick_Rim");
        brick.innerBrickCap = Draw<SkinnedMeshRenderer>(Child(inner, "InnerCap"), look.InnerCap, "Cap_Blue", "Brick_Rim");
        brick.innerBrickPlane = Draw(Child(inner, "InnerPlane"), look.InnerPlane, "Brick_InnerPlane");

        brick.cap = Draw<SkinnedMeshRenderer>(Child(center, "Cap"), look.Cap, "Cap_Red", "Brick_Rim");
        var outline = Draw<SkinnedMeshRenderer>(Child(center, "Outline"), look.Outline, "Outline");
        outline.Enabled = false;
        outline.CastShadows = false;
        brick.outline = outline;

        var stars = Child(center, "Stars", Vector3.Zero, false);
        brick.starParticles = stars;
        // a star fills every seat hole; its points show around the counter badge
        foreach (var s in seats)
        {
            var star = Child(stars, "Star", new Vector3(s.X, BrickMeshes.BodyTop + 0.01f, s.Y));
            star.Transform.LocalScale = new Vector3(0.54f, 0.4f, 0.54f);
            Draw(star, BoardMeshes.Star, "Star").CastShadows = false;
        }

        float arrowY = BrickMeshes.BodyTop + 0.05f;
        var rockArrows = Child(center, "RockArrows", new Vector3(mid.X, arrowY, mid.Z), false);
        brick.rockArrows = rockArrows;
        foreach (var (dx, dz) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
            TemplateKit.Arrow(rockArrows, "Arrow", new Vector3(dx * 0.26f, 0.08f, dz * 0.26f), dx, dz, 0.34f);
        var along = Child(center, "AxisLockImage", new Vector3(mid.X, arrowY, mid.Z), false);
        var across = Child(center, "AxisLockImageConverted", new Vector3(mid.X, arrowY, mid.Z), false);
        brick.axisLockImage = along;
        brick.axisLockImageConverted = across;
        brick.axisLockMeshes.Add(TemplateKit.Arrow(along, "Arrow", new Vector3(0.27f, 0f, 0f), 1f, 0f, 0.44f));
        brick.axisLockMeshes.Add(TemplateKit.Arrow(along, "Arrow", new Vector3(-0.27f, 0f, 0f), -1f, 0f, 0.44f));
        brick.axisLockMeshes.Add(TemplateKit.Arrow(across, "Arrow", new Vector3(0f, 0f, 0.27f), 0f, 1f, 0.44f));
        brick.axisLockMeshes.Add(TemplateKit.Arrow(across, "Arrow", new Vector3(0f, 0f, -0.27f), 0f, -1f, 0.44f));

        BuildSeats(center, brick, seats);
        BuildFeatures(center, brick, look);

        brick.boosterFallPoint = Child(root, "BoosterFallPoint", new Vector3(mid.X, 0.5f, mid.Z)).Transform;
        var places = Child(root, "CounterPlaces");
        var innerPlaces = Child(root, "InnerCounterPlaces");
        foreach (var s in seats)
        {
            brick.counterTransforms.Add(Child(places, "Place", new Vector3(s.X, 0.1f, s.Y)).Transform);
            brick.innerCounterTransforms.Add(Child(innerPlaces, "Place").Transform);
        }
        brick.ArrangeInnerCounterPositions();
    }

    /// <summary>
    /// The body and the seat boxes, all on the brick's own object so that its layer is theirs: full-size boxes
    /// while it rests, slimmer ones and a settler trigger that move with it.
    /// </summary>
    private static void AddBody(GameObject root, Brick brick, Vector2Int[] seats)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        brick.rb = body;
        // box heights over the tile: the body spans 0.02 to 0.38, the brick's own position is SeatLift up
        float centerY = (0.02f + BrickMeshes.BodyTop) / 2f - SeatLift;
        float height = BrickMeshes.BodyTop - 0.02f;
        foreach (var s in seats)
        {
            var full = root.AddComponent<BoxCollider>();
            full.Center = new Vector3(s.X, centerY, s.Y);
            full.Size = new Vector3(0.96f, height, 0.96f);
            brick.colliders.Add(full);
            // what the brick moves with: a disc narrower than the lane between two wall rails (1 − RailWidth, skins
            // included), so it slides through lanes and along rails without catching on the joints between rail
            // pieces, and a square core that fills the seat's corners but stays inside the disc on every side
            var round = root.AddComponent<SphereCollider>();
            round.Center = full.Center;
            round.Radius = MoveRadius;
            brick.moveColliders.Add(round);
            var core = root.AddComponent<BoxCollider>();
            core.Center = full.Center;
            core.Size = new Vector3(MoveCoreSize, height, MoveCoreSize);
            brick.moveColliders.Add(core);
            var trigger = root.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Center = new Vector3(s.X, centerY + 0.05f, s.Y);
            trigger.Size = new Vector3(0.92f, height + 0.2f, 0.92f);
            brick.moveColliders.Add(trigger);
        }
    }

    private static readonly (LocalPosition side, float dx, float dz)[] Sides =
    [
        (LocalPosition.top, 0f, 1f), (LocalPosition.bottom, 0f, -1f), (LocalPosition.left, -1f, 0f), (LocalPosition.right, 1f, 0f),
    ];

    private static void BuildSeats(GameObject center, Brick brick, Vector2Int[] seats) => brick._shapeGridsParent = BuildSeatGrids(center, seats);

    /// <summary>
    /// A brick's seats with their four barrier sides each, under <paramref name="center"/>, the point on the tile's
    /// top that the body is modelled from (the level editor builds its bricks' seats with it too).
    /// </summary>
    public static ShapeGridsParent BuildSeatGrids(GameObject center, IReadOnlyList<Vector2Int> seats)
    {
        var holder = Child(center, "Seats", new Vector3(0f, SeatLift, 0f));
        var parent = holder.AddComponent<ShapeGridsParent>();
        // seat-local height of the body's top, where barriers stand
        float top = BrickMeshes.BodyTop - SeatLift;
        const float edge = 0.405f;
        foreach (var s in seats)
        {
            var go = Child(holder, $"Seat {s.X},{s.Y}", new Vector3(s.X, 0f, s.Y));
            var seat = go.AddComponent<ShapeGrid>();
            seat.Position = s;
            parent.ShapeGrids.Add(seat);
            foreach (var (side, dx, dz) in Sides)
            {
                var bgo = Child(go, "Block " + side, new Vector3(dx * edge, top, dz * edge));
                var block = bgo.AddComponent<Block>();
                block.Position = side;
                var yaw = dx != 0f ? new Vector3(0f, 90f, 0f) : Vector3.Zero;
                bgo.Transform.LocalRotation = QuaternionExt.Euler(yaw);
                block.editorMeshRenderer = Draw(bgo, BrickMeshes.EditorBlock, "Editor_Block");
                // the barrier itself is made when a level puts one on this side: most sides never carry one
                block.makeBarrier = MakeBarrier;
                var sideBox = bgo.AddComponent<BoxCollider>();
                sideBox.Center = new Vector3(0f, 0.12f, 0f);
                sideBox.Size = new Vector3(0.86f, 0.24f, 0.16f);
                block.collider = sideBox;
                block._collider = bgo;
                seat.Blocks.Add(block);
            }
            seat.makePost = MakePost;
        }
        return parent;
    }

    /// <summary>A side's barrier, inactive, with its renderer on the block.</summary>
    private static GameObject MakeBarrier(Block block)
    {
        var barrier = Child(block.GameObject, "Barrier", Vector3.Zero, false);
        block._renderer = Draw(barrier, BrickMeshes.Barrier, "Barrier_Post", "Barrier_Stripe");
        return barrier;
    }

    private static readonly (string name, float x, float z)[] Posts =
        [("TopLeft", -1f, 1f), ("TopRight", 1f, 1f), ("BottomLeft", -1f, -1f), ("BottomRight", 1f, -1f)];

    /// <summary>A seat's corner post <paramref name="i"/> (top left, top right, bottom left, bottom right), inactive.</summary>
    private static GameObject MakePost(ShapeGrid seat, int i)
    {
        const float edge = 0.405f;
        var (name, x, z) = Posts[i];
        var p = Child(seat.GameObject, name, new Vector3(x * edge, BrickMeshes.BodyTop - SeatLift, z * edge), false);
        Draw(p, BrickMeshes.BarrierPost, "Barrier_Post");
        return p;
    }

    private static void BuildFeatures(GameObject center, Brick brick, ShapeLook look)
    {
        var seats = look.Seats;
        var mid = look.Mid;
        var iceGo = Child(center, "Ice");
        var ice = iceGo.AddComponent<Ice>();
        brick.iceController = ice;
        ice.IceMesh = Child(iceGo, "IceMesh", Vector3.Zero, false);
        Draw(ice.IceMesh, look.Ice, "Ice").CastShadows = false;
        var iceText = Text(Child(iceGo, "Counter", new Vector3(mid.X, 0.66f, mid.Z)), 0.42f, Color.White, false);
        iceText.Enabled = false;
        ice.IceCounter = iceText;
        ice.counterRenderer = iceText;

        var hiddenGo = Child(center, "Hidden");
        var hidden = hiddenGo.AddComponent<HiddenBrickController>();
        brick.hidden = hidden;
        hidden.parentBrick = brick;
        hidden.hiddenMesh = Child(hiddenGo, "Shell", Vector3.Zero, false);
        Draw(hidden.hiddenMesh, look.Hidden, "Hidden_Shell", "Hidden_Band");
        var hiddenText = Text(Child(hiddenGo, "Counter", new Vector3(mid.X, 0.6f, mid.Z)), 0.42f, Color.White, false);
        hiddenText.Enabled = false;
        hidden.counter = hiddenText;
        hidden.counterRenderer = hiddenText;
        hidden.questionMarkTemplate = Templates.Get(BoardContent.QuestionMarkPath);

        var dynGo = Child(center, "Dynamite");
        var dyn = dynGo.AddComponent<DynamiteController>();
        brick.dynamite = dyn;
        dyn.parentBrick = brick;
        var stick = Draw<SkinnedMeshRenderer>(dynGo, BrickMeshes.Dynamite, "Dynamite_Stick", "Dynamite_Band", "Fuse");
        stick.Enabled = false;
        dyn.mesh = stick;
        var dynText = Text(Child(dynGo, "Counter", new Vector3(0f, 0.3f, 0f)), 0.32f, Color.White, true);
        dynText.Enabled = false;
        dyn.counter = dynText;
        dyn.counterRenderer = dynText;
        dyn.fuseTip = BrickMeshes.DynamiteFuseTip;
        var locations = Child(center, "DynamiteLocations");
        var first = seats[0];
        // by rotation: each puts the stick at the first seat's front left corner, clear of the counter badge
        foreach (var (dx, dz) in new[] { (-0.24f, -0.3f), (0.3f, -0.24f), (0.24f, 0.3f), (-0.3f, 0.24f) })
            brick.dynamiteLocations.Add(Child(locations, "Location", new Vector3(first.X + dx, BrickMeshes.BodyTop, first.Y + dz)).Transform);

        var outletGo = Child(center, "PlugOutlet");
        var outlet = outletGo.AddComponent<PlugOutlet>();
        brick.plugOutlet = outlet;
        outlet.parentBrick = brick;
        var plate = Child(outletGo, "Plate", new Vector3(0f, BrickMeshes.BodyTop, 0f));
        outlet.plane = Draw<SkinnedMeshRenderer>(plate, BrickMeshes.OutletPlate, "Plug_0");
        outlet.plane.Enabled = false;
        var socket = Child(outletGo, "Socket", new Vector3(0f, BrickMeshes.BodyTop, 0f));
        outlet.socket = Draw(socket, BrickMeshes.Socket, "Socket");
        outlet.socket.Enabled = false;
        // the plug man stays in the socket when the outlet falls off: his place is on the brick, not on the outlet
        outlet.plugTarget = Child(center, "PlugTarget", new Vector3(0f, BrickMeshes.BodyTop + 0.05f, 0f)).Transform;

        var lockGo = Child(center, "Lock", new Vector3(mid.X, 0f, mid.Z));
        var lk = lockGo.AddComponent<Obstacles.Lock>();
        brick.Lock = lk;
        lk.Visuals = Child(lockGo, "Visuals", Vector3.Zero, false);
        var padlock = Child(lk.Visuals, "Padlock", new Vector3(0f, BrickMeshes.BodyTop + 0.05f, -0.05f));
        padlock.Transform.LocalScale = new Vector3(1.1f);
        lk.MeshRenderer = Draw<SkinnedMeshRenderer>(padlock, BrickMeshes.Padlock, "LockNKey_Gold", "Metal", "Socket");
        lk._lockSkinnedMeshRenderer = lk.MeshRenderer;
        lk.MeshMaterials = [Mat("LockNKey_Gold"), Mat("Metal")];
        lk.KeyHoleTransform = Child(padlock, "KeyHole", new Vector3(0f, 0.2f, -0.1f)).Transform;
        foreach (var (dx, dz) in new[] { (1f, 1f), (1f, -1f) })
        {
            var chain = Child(lk.Visuals, "Chain", new Vector3(0f, BrickMeshes.BodyTop + 0.03f, 0f));
            chain.Transform.LocalRotation = QuaternionExt.Euler(0f, MathF.Atan2(dx, dz) * Mathf.Rad2Deg, 0f);
            lk._chainTransforms.Add(chain.Transform);
            // the chains rest in the palette colour a wrong move flashes them away from
            Draw(chain, BrickMeshes.Chain, "ColorPalette");
        }
        // the keys still wanted float over the shackle
        var countGo = Child(lk.Visuals, "Count", new Vector3(0f, BrickMeshes.BodyTop + 0.82f, -0.05f));
        lk.CountText = Text(countGo, 0.32f, Color.White, true);
    }
}
