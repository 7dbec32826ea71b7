/*
 * Checks how one seat record becomes a brick: its materials, capacities, axis lock, barriers and
 * counter. S makes a record at (2, 2) and One builds a 6 × 6 board around it, insists that nothing
 * was logged and returns the single brick. Look and capacity are read straight after the build.
 * The counter grows and shrinks over time, so its tests run Host for a fraction of a second before
 * they read its scale.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boards;

public class BrickTests : BoardFixture
{
    private const float Frame = 1f / 60f;

    /// <summary>One brick on an empty 6 × 6 board, at (2, 2) unless told.</summary>
    private Brick One(SeatConfig seat)
    {
        var level = Level(6, 6);
        level.Seats.Add(seat);
        // an outlet is bad data without its plug man (the board says so): give it one in a corner
        if (seat.PlugOutletColor is int plug && plug >= 0) level.PlugManConfigs.Add(new PlugManConfig { GridPos = new Vector2Int(5, 5), plugOutletColor = plug });
        var board = Build(level);
        Assert.Empty(Errors);
        return board.bricks.Single();
    }

    /// <summary>
    /// The callback runs last, so it can override the values set here as well as add new ones.
    /// </summary>
    private static SeatConfig S(int seatId, int color, Action<SeatConfig>? with = null)
    {
        var s = Seat(2, 2, seatId, color);
        with?.Invoke(s);
        return s;
    }

    /// <summary>
    /// An empty slot gives an empty string, so a missing material shows up as a readable mismatch
    /// rather than a null reference.
    /// </summary>
    private static string Mat(Renderer r, int slot) => r.GetSharedMaterial(slot)?.Name ?? "";

    [Fact]
    public void AStarColourTakesTheMaterialsOfItsColourAndShowsTintedStars()
    {
        // A star colour is the plain colour plus 10: 13 takes the materials and star tint of
        // colour 3. The brick keeps 13 as its index, so code that needs the plain colour has to
        // take the 10 off.
        var brick = One(S(1, 13));
        Assert.Equal(("Color_Yellow", "Hole_Yellow", "Brick_Rim"), (Mat(brick.brickMesh!, 0), Mat(brick.brickMesh!, 1), Mat(brick.brickMesh!, 2)));
        Assert.Equal("Cap_Yellow", Mat(brick.cap!, 0));
        Assert.True(brick.starParticles!.ActiveSelf);
        Assert.All(brick.starParticles.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(Config.starColors[3], r.GetSharedMaterial(0)!.Color));
        Assert.Equal(13, brick.CurrentBrickColorIndex);
    }

    [Fact]
    public void AStarInnerBrickShowsStarsInTheOuterStarColourAndCountsItsOwnSeats()
    {
        // The inner colour 15 is the star form of 5, which makes the stars appear, but their tint
        // comes from the outer colour 4.
        var brick = One(S(3, 4, s => s.InnerBrickColorIndex = 15));
        Assert.True(brick.starParticles!.ActiveSelf);
        Assert.All(brick.starParticles.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(Config.starColors[4], r.GetSharedMaterial(0)!.Color));
        Assert.True(brick.innerBrickMesh!.GameObject.ActiveSelf);
        Assert.Equal(("Color_Orange", "Cap_Orange"), (Mat(brick.innerBrickMesh, 0), Mat(brick.innerBrickCap!, 0)));
        Assert.Equal("Color_Purple", Mat(brick.brickMesh!, 0));
        Assert.Equal((4, 4), (brick.brickCapacity, brick.innerBrickCapacity));
        Assert.Equal(15, brick.CurrentBrickColorIndex);
        // The current colour is the inner one until all four inner seats are filled, and then it
        // changes to the outer one. The field is set directly, so no settler has to be seated.
        brick.filledInnerBrickCapacity = 4;
        Assert.True(brick.HasInnerBrickFilled);
        Assert.Equal(4, brick.CurrentBrickColorIndex);
    }

    [Fact]
    public void APlainBrickHasNoInnerPartAndItsSeatCountIsItsCapacity()
    {
        // A colour of -1 means no inner brick, so the inner capacity is 0 and all four seats
        // belong to the brick itself.
        var brick = One(S(3, 2, s => s.InnerBrickColorIndex = -1));
        Assert.False(brick.HasInnerBrick);
        Assert.Equal((4, 0, 4), (brick.brickCapacity, brick.innerBrickCapacity, brick.EmptyBrickPlaceCount));
        Assert.False(brick.innerBrickMesh!.GameObject.ActiveSelf);
        Assert.False(brick.starParticles!.ActiveSelf);
        // seat 0 is the one on the brick's own cell
        Assert.Equal(P(0, 0), brick.fallingPositions[0].Position);
        Assert.Equal(Layers.NameToLayer("HeldColor"), brick.GameObject.Layer);
        Assert.Equal(Layers.NameToLayer("Outline"), brick.outline!.GameObject.Layer);
    }

    [Theory]
    [InlineData(AxisLockType.None)]
    [InlineData(AxisLockType.Vertical)]
    public void ARockHasNoColourNoCounterAndItsArrowsByItsLock(AxisLockType axisLock)
    {
        // The record asks for colour 5, yet a rock drops it and reports -1.
        var brick = One(S(1, 5, s => { s.IsRock = true; s.AxisLockType = axisLock; }));
        Assert.Equal(-1, brick.colorIndex);
        Assert.True(brick.rockMesh!.Enabled);
        Assert.False(brick.brickMesh!.Enabled);
        // A frame goes by first, so a counter placed late would be caught as well.
        Host.Step(Frame);
        Assert.Null(brick._counter);
        bool locked = axisLock != AxisLockType.None;
        Assert.Equal(!locked, brick.rockArrows!.ActiveSelf);
        if (locked)
        {
            Assert.Equal(BrickMeshes.BodyTop + 0.05f + 0.26f, brick.axisLockImage!.Transform.LocalPosition.Y, 4);
            Assert.All(brick.axisLockMeshes, sr => Assert.Equal(brick.rockArrowColor, sr.Color));
        }
    }

    /// <summary>
    /// The lock is given in world axes but the arrows are children of the turning brick, so the
    /// image shown depends on both. axisLockImage runs along the brick's own x: unturned it lies
    /// along world x, and after a quarter turn along world z. A vertical lock at rotation 1
    /// therefore shows it, and at rotation 2 shows the converted one.
    /// </summary>
    [Theory]
    [InlineData(1, AxisLockType.Vertical, "axisLockImage", RigidbodyConstraints.FreezePositionX)]
    [InlineData(2, AxisLockType.Vertical, "axisLockImageConverted", RigidbodyConstraints.FreezePositionX)]
    [InlineData(1, AxisLockType.Horizontal, "axisLockImageConverted", RigidbodyConstraints.FreezePositionZ)]
    [InlineData(0, AxisLockType.Horizontal, "axisLockImage", RigidbodyConstraints.FreezePositionZ)]
    public void AnAxisLockFreezesOneWorldAxisAndShowsArrowsAlongTheOther(int rotation, AxisLockType axisLock, string shown, RigidbodyConstraints frozen)
    {
        var brick = One(S(1, 0, s => { s.Rotation = rotation; s.AxisLockType = axisLock; }));
        Assert.Equal(shown == "axisLockImage", brick.axisLockImage!.ActiveSelf);
        Assert.Equal(shown == "axisLockImageConverted", brick.axisLockImageConverted!.ActiveSelf);
        Assert.Equal(frozen, brick.rb!.Constraints);
        var turned = QuaternionExt.Euler(0, 90f * rotation, 0);
        Assert.True(QuaternionExt.Angle(turned, brick.Transform.LocalRotation) < 0.01f);
        // the shown arrows point along the free world axis
        var arrow = brick.axisLockMeshes.First(sr => sr.GameObject.ActiveInHierarchy);
        // The direction is taken from the image's centre to one of its arrows. That may be either
        // end, hence the absolute value below.
        var along = Vector3.Normalize(arrow.Transform.Position - (shown == "axisLockImage" ? brick.axisLockImage : brick.axisLockImageConverted)!.Transform.Position);
        Assert.True(MathF.Abs(axisLock == AxisLockType.Vertical ? along.Z : along.X) > 0.99f);
    }

    /// <summary>
    /// A record that leaves the scale at zero gets a scale of one, so a brick never collapses to
    /// nothing. Mirroring only flips the sign of x: 0.8 becomes -0.8.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(true, 0f, 0f, 0f, -1f, 1f, 1f)]
    [InlineData(true, 0.8f, 1f, 0.8f, -0.8f, 1f, 0.8f)]
    [InlineData(false, 0.8f, 1f, 0.8f, 0.8f, 1f, 0.8f)]
    public void MirrorAndScaleMultiply(bool mirrored, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var brick = One(S(0, 0, s => { s.IsMirrored = mirrored; s.LocalScale = new Vector3(sx, sy, sz); }));
        Assert.Equal(new Vector3(ex, ey, ez), brick.Transform.LocalScale);
    }

    /// <summary>
    /// A turn takes (x, y) to (y, -x), so top goes (0, 1), (1, 0), (0, -1), (-1, 0). Five turns
    /// leave right where it was: the count is not reduced by four. A side value outside the known
    /// ones gives (0, 0).
    /// </summary>
    public static TheoryData<LocalPosition, int, bool, int, int> BarrierTable => new()
    {
        { LocalPosition.top, 0, false, 0, 1 },
        { LocalPosition.top, 1, false, 1, 0 },
        { LocalPosition.top, 2, false, 0, -1 },
        { LocalPosition.top, 3, false, -1, 0 },
        { LocalPosition.right, 1, false, 0, -1 },
        { LocalPosition.right, 5, false, 1, 0 },
        { LocalPosition.left, 0, true, 1, 0 },
        { LocalPosition.top, 1, true, -1, 0 },
        { LocalPosition.bottom, 3, true, -1, 0 },
        { (LocalPosition)9, 1, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BarrierTable))]
    public void BarrierSidesTurnThenMirror(LocalPosition side, int turns, bool mirrored, int x, int y)
    {
        // The order matters. Top turned once is (1, 0) and mirrored (-1, 0); mirrored first it
        // would stay (0, 1) and then turn to (1, 0).
        var p = BarrierExtension.GetWorldPosition(side);
        Assert.Equal(P(x, y), BarrierExtension.GetMirrored(BarrierExtension.GetRotation(p, turns), mirrored));
    }

    private static List<ShapeGridData> Barriers(params (Vector2Int seat, LocalPosition[] sides)[] entries) =>
        entries.Select(e => new ShapeGridData { GridPos = e.seat, ActiveBlocks = e.sides.Select(s => new BlockData { Position = s }).ToList() }).ToList();

    [Fact]
    public void BarriersTakeTheBrickColourShowTheirCornerAndSkipWhatTheShapeLacks()
    {
        // The domino has no seat (5, 5), so that entry is passed over without a warning, and seat
        // (1, 0) gets an empty list.
        var brick = One(S(1, 1, s =>
        {
            s.Rotation = 1;
            s.ShapeGridData = Barriers((P(0, 0), [LocalPosition.top, LocalPosition.right]), (P(5, 5), [LocalPosition.left]), (P(1, 0), []));
        }));
        var seat = brick._shapeGridsParent!.FindSeat(P(0, 0))!;
        Assert.Equal([LocalPosition.top, LocalPosition.right], seat.ActiveBlocks.Select(b => b.Position));
        // A corner piece fills the gap between two adjoining sides, so top and right together show
        // just the top right one.
        Assert.True(seat._topRight!.ActiveSelf);
        Assert.False(seat._topLeft?.ActiveSelf == true || seat._bottomLeft?.ActiveSelf == true || seat._bottomRight?.ActiveSelf == true);
        Assert.All(seat.ActiveBlocks, b => Assert.Equal("Color_Blue", Mat(b._renderer!, 0)));
        Assert.All(seat.ActiveBlocks, b => Assert.True(b.blockObject!.ActiveSelf && b.IsBlocking));
        Assert.Empty(brick._shapeGridsParent.FindSeat(P(1, 0))!.ActiveBlocks);
        Assert.True(brick.HasBarrier());
        // These are directions after the brick's turn: with Rotation = 1, top becomes (1, 0) and
        // right becomes (0, -1).
        Assert.Equal([P(1, 0), P(0, -1)], brick.ActiveBlockPositions);
        Host.Step(Frame);
        Assert.All(seat.Blocks, b => Assert.False(b.collider!.Enabled));
        var saved = brick._shapeGridsParent.GetActiveBlocks();
        // Both seats of the domino are saved, the one without barriers too, while the entry for
        // (5, 5) is gone.
        Assert.Equal(2, saved.Count);
        Assert.Equal(2, saved.Single(d => d.GridPos == P(0, 0)).ActiveBlocks.Count);
    }

    [Fact]
    public void ARockWithBarriersKeepsTheBarriersOwnLook()
    {
        // A rock has no colour to hand on, so the block keeps its own material although the record
        // says 3.
        var brick = One(S(0, 3, s => { s.IsRock = true; s.ShapeGridData = Barriers((P(0, 0), [LocalPosition.left])); }));
        var block = brick.fallingPositions[0].ActiveBlocks.Single();
        Assert.Equal("Barrier_Post", Mat(block._renderer!, 0));
        Assert.True(block.blockObject!.ActiveSelf);
    }

    public static TheoryData<int, bool, Vector2Int> CounterPlaces => new()
    {
        { 0, false, P(1, 0) },   // along x: the seat with the larger x
        { 1, false, P(1, 0) },   // along z, turned: (1, 0) lies at grid (0, -1), the smaller z
        { 1, true, P(0, 0) },    // with a barrier: the larger z
        { 3, false, P(0, 0) },   // turned the other way: (0, 0) has the smaller z
    };

    [Theory]
    [MemberData(nameof(CounterPlaces))]
    public void TheCounterSitsOnTheSeatTheOrderRulePicks(int rotation, bool barrier, Vector2Int seat)
    {
        var brick = One(S(1, 6, s =>
        {
            s.Rotation = rotation;
            if (barrier) s.ShapeGridData = Barriers((P(1, 0), [LocalPosition.bottom]));
        }));
        var counter = brick._counter;
        Assert.NotNull(counter);
        // counterTransforms runs parallel to the shape's seat list, so the seat's index there
        // finds the place where the counter must hang.
        int index = BrickTemplates.Shapes[1].seats.ToList().IndexOf(seat);
        Assert.Same(brick.counterTransforms[index], counter!.Transform.Parent);
        Assert.Equal("2", counter.counterText!.Text);
        Assert.Equal("Color_Pink", Mat(counter.MeshRenderer!, 0));
        // The counter's world rotation stays level with the board however the brick is turned, so
        // its number reads upright.
        Assert.True(QuaternionExt.Angle(Quaternion.Identity, counter.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void TheCounterGrowsToTheBrickScaleSoAMirroredBrickReadsRight()
    {
        var brick = One(S(0, 2, s => { s.IsMirrored = true; s.LocalScale = new Vector3(0.8f, 1f, 0.8f); }));
        var counter = brick._counter!;
        // It starts at zero size and grows, so its scale means something only after the animation
        // has had time to finish.
        Assert.Equal(Vector3.Zero, counter.Transform.LocalScale);
        Host.RunFor(0.25f);
        // The counter takes on the brick's own negative x. The two signs cancel in the world
        // scale, -0.8 × -0.8 = 0.64, and the text is not mirrored.
        Assert.Equal(new Vector3(-0.8f, 1f, 0.8f), counter.Transform.LocalScale);
        Assert.True(counter.Transform.LossyScale.X > 0f);
        Assert.Equal("1", counter.counterText!.Text);
    }

    [Fact]
    public void AnInnerBrickCountsOnItsOwnPlacesInItsOwnColour()
    {
        var brick = One(S(3, 2, s => s.InnerBrickColorIndex = 7));
        var counter = brick._counter!;
        Assert.Contains(counter.Transform.Parent!, brick.innerCounterTransforms);
        Assert.Equal("Color_Cyan", Mat(counter.MeshRenderer!, 0));
        Assert.Equal("4", counter.counterText!.Text);
    }

    public static TheoryData<string, Action<SeatConfig>> Covered => new()
    {
        { "iced", s => s.IceCount = 2 },
        { "hidden", s => s.HiddenCount = 1 },
        { "outlet", s => s.PlugOutletColor = 0 },
        { "rock", s => s.IsRock = true },
    };

    [Theory]
    [MemberData(nameof(Covered))]
    public void ABrickThatIsNotFreeShowsNoCounter(string what, Action<SeatConfig> with)
    {
        var brick = One(S(1, 1, with));
        Host.Step(Frame);
        Assert.True(brick._counter == null, what);
        // Searching the children as well catches a counter that was created but not stored in the
        // field.
        Assert.Empty(brick.GetComponentsInChildren<BrickCounter>());
        // For these covers the missing counter goes with a brick that cannot be picked up. Nothing
        // is asked about picking a rock.
        if (what != "rock") Assert.NotEmpty(brick.PickingDisablers);
        if (what != "rock") Assert.False(brick.pickingEnabled);
    }

    [Fact]
    public void PlacingTheCounterAgainShrinksTheOldOneFirstAndTheIceBreakingBringsOneBack()
    {
        var brick = One(S(1, 0, s => s.IceCount = 1));
        Assert.Null(brick._counter);
        // With a count of 1 this is the last layer: the call returns true and the counter is there
        // at once, without a frame in between.
        Assert.True(brick.iceController!.DecreaseIceCount());
        var first = brick._counter!;
        Assert.NotNull(first);
        Host.RunFor(0.25f);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);

        // One of two seats is filled, so the next counter must read 2 - 1 = 1.
        brick.filledBrickCapacity = 1;
        brick.PlaceCounter();
        Host.RunFor(0.1f);
        // After 0.1 s the field still holds the old, shrinking counter. The new one replaces it
        // only when the old one is gone, so code that keeps a reference across PlaceCounter ends
        // up with a destroyed object.
        Assert.Same(first, brick._counter);
        Assert.True(first.Transform.LocalScale.X < 1f);
        Host.RunFor(0.2f);
        Assert.False(first.IsAlive());
        Assert.NotSame(first, brick._counter);
        Assert.Equal("1", brick._counter!.counterText!.Text);
    }
}
