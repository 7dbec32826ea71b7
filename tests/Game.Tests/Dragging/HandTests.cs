/*
 * Plays the pointer against a running game scene and checks what the hand does with the bricks.
 * Each test fills a level record, opens it through the fixture, then presses, moves and lifts at
 * the screen points of cells, and reads the result from Hand.selectedBrick, the cells'
 * AssignedBrick, the layers and the sounds played. The record must be complete before Open,
 * because the board is built from it. Pointer input takes effect on the next host step, and
 * glides, shakes and path movements need further frames before their end state can be checked.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Dragging;

/// <summary>Picking, locks, dragging and letting go, through the real camera, physics and pointer.</summary>
public sealed class HandTests : DragFixture
{
    /// <summary>
    /// A path's height is the weight of its blend shape 1: riseHeight when it is up, 0 when it is
    /// low.
    /// </summary>
    private static float PathHeight(ColorPath path) => path.rend!.GetBlendShapeWeight(1);

    /// <summary>
    /// Covers a touch lock that arrives in mid-drag: the brick is put down at once, and further
    /// presses are refused until the same key is given back.
    /// </summary>
    [Fact]
    public void ALockWhileHoldingDropsTheBrickOnTheCellBelowAndLeavesThePathsLow()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(1, 1, 0, 2));
        r.ColorPathConfigs.Add(new ColorPathConfig { GridPos = P(3, 3), Color = 2 });
        Open(r);
        var brick = BrickAt(1, 1);
        var path = Board.colorPaths[0];
        Assert.Equal(path.riseHeight, PathHeight(path));

        // The pointer stays down, so the lock below meets a brick that is still in the hand over
        // cell (2, 1).
        Drag(P(1, 1), P(2, 1), release: false);
        Assert.Same(brick, Hand.selectedBrick);
        Assert.Equal(0f, PathHeight(path)); // its colour is in the hand
        var key = new object();
        // The drop happens inside this call: the hand is empty and the sound has played before
        // another frame runs. The frames after it let the brick come to rest on its cell.
        Hand.DeactivateTouching(key);
        Assert.Null(Hand.selectedBrick);
        Assert.Equal(1, Count(SoundType.Drop));
        Frames(30);
        Assert.Same(brick, CellAt(2, 1).AssignedBrick);
        Assert.Null(CellAt(1, 1).AssignedBrick);
        Assert.Equal(CellAt(2, 1).Transform.Position.X, brick.Transform.Position.X, 3);
        Assert.Equal(0f, PathHeight(path)); // the forced release leaves the paths as they were
        Assert.Equal("OtherColors", LayerOf(brick));

        Hand.DeactivateTouching(key); // the same key again: nothing
        // Locks are counted per key and not per call, so the one ActivateTouching below is enough
        // to open touch again.
        Assert.Equal(1, Hand.TouchLockCount);
        // The virtual pointer is still down from the drag and has to come up before a new press
        // can be made.
        Lift();
        Press(ScreenOf(2, 1));
        Assert.Null(Hand.selectedBrick); // touch is locked
        Lift();

        Hand.ActivateTouching(key);
        Press(ScreenOf(2, 1));
        Assert.Same(brick, Hand.selectedBrick);
        Lift();
        Assert.Equal(2, Count(SoundType.Drop));
        // The path rises over several frames, so its height is read after a pause.
        Frames(15);
        Assert.Equal(path.riseHeight, PathHeight(path)); // the pointer's release raises them
    }

    /// <summary>
    /// The pick must stop at the first thing the ray meets. If it went on to the locked brick, the
    /// wrong-move sound and the first move would give it away.
    /// </summary>
    [Fact]
    public void ACrateInFrontShieldsTheBrickBehindIt()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(2, 3, 0, 2));
        r.CrateConfigs.Add(new CrateConfig { GridPos = P(2, 2), Color = 0, Count = 3 });
        Open(r);
        var brick = BrickAt(2, 3);
        brick.isLocked = true; // a brick the ray reached would shake

        // a screen point whose ray meets the crate first and the brick behind it
        var from = Screen(Board.crates[0].Transform.Position + new Vector3(0f, 0.4f, 0f));
        var to = Screen(brick.Transform.Position);
        Vector2? shielded = null;
        // Walks 61 screen points from the crate towards the brick and takes the first whose ray
        // hits both, crate before brick. The index in the hit list is read as the order along the
        // ray. FindIndex gives -1 for a miss, so behind > crate with crate at 0 or more also
        // proves that the brick was hit.
        for (int i = 0; i <= 60 && shielded == null; i++)
        {
            var p = Vector2.Lerp(from, to, i / 60f);
            var hits = Physics.RaycastAll(Camera.Main!.ScreenPointToRay(p), 1000f);
            int crate = Array.FindIndex(hits, h => h.Collider.GetComponentInParent<Crate>() != null);
            int behind = Array.FindIndex(hits, h => h.Collider.GetComponentInParent<Brick>() == brick);
            if (crate >= 0 && behind > crate) shielded = p;
        }
        Assert.NotNull(shielded);

        Press(shielded!.Value);
        Assert.Null(Hand.selectedBrick);
        Assert.Equal(0, Count(SoundType.WrongMove));
        Assert.False(Level.FirstMoveMade);
    }

    /// <summary>
    /// A brick that may not move gives the same answer whether it is locked or iced. Ice comes from
    /// the record before the level opens; the lock is set on the finished brick.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALockedOrIcedBrickShakesOnceStartsTheCountdownAndStaysPut(bool iced)
    {
        var r = Record(5, 5);
        var seat = Seat(2, 2, 0, 3);
        if (iced) seat.IceCount = 2;
        r.Seats.Add(seat);
        Open(r);
        var brick = BrickAt(2, 2);
        if (!iced) brick.isLocked = true;
        Assert.Equal(iced, brick.isIced);

        Press(ScreenOf(2, 2));
        Assert.Null(Hand.selectedBrick);
        Assert.Equal(1, Count(SoundType.WrongMove));
        // A refused press still counts as the player's first move and starts the level timer.
        Assert.True(Level.FirstMoveMade);
        Assert.False(Level.LevelTimer!.paused);
        Assert.True(brick.outline!.Enabled);
        Assert.Same(Config.OutlineWrongMaterial.Get(), brick.outline.SharedMaterial);
        Lift();
        // Three frames in, the shake is under way and the centre point is turned away from rest.
        Frames(3);
        Assert.NotEqual(Quaternion.Identity, brick.centerPoint!.LocalRotation);

        // a second press within the two shakes gives no new one
        Press(ScreenOf(2, 2));
        Lift();
        Assert.Equal(1, Count(SoundType.WrongMove));

        // Long enough for the shake to end. Rotation, outline and outline material must be back as
        // they were, and the next press is then answered with a second sound.
        Frames(20);
        Assert.Equal(Quaternion.Identity, brick.centerPoint.LocalRotation);
        Assert.False(brick.outline.Enabled);
        Assert.Same(Config.OutLineMaterial.Get(), brick.outline.SharedMaterial);
        Press(ScreenOf(2, 2));
        Lift();
        Assert.Equal(2, Count(SoundType.WrongMove));
        Assert.Same(brick, CellAt(2, 2).AssignedBrick);
    }

    [Fact]
    public void APressWhileHoldingIsIgnored()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(1, 1, 0, 2));
        r.Seats.Add(Seat(3, 3, 0, 4));
        Open(r);
        var held = BrickAt(1, 1);
        Press(ScreenOf(1, 1));
        Assert.Same(held, Hand.selectedBrick);

        // a missed release: up and down again in one frame, on the other brick
        Input.Virtual.PointerUp(ScreenOf(1, 1));
        // No frame runs between the up and the down, so the hand meets both in the same step while
        // it still holds the first brick.
        Input.Virtual.PointerDown(ScreenOf(3, 3));
        Host.Step(Frame);
        Assert.Same(held, Hand.selectedBrick);
        // The ignored press is not counted as a move, and the other brick shows no sign of being
        // picked: no outline, and its colliders still on.
        Assert.Equal(1, Hand.totalMoveCount);
        var other = BrickAt(3, 3);
        Assert.False(other.outline!.Enabled);
        Assert.All(other.colliders, c => Assert.True(c.Enabled));

        Lift();
        Assert.Null(Hand.selectedBrick);
    }

    /// <summary>
    /// A brick released over an occupied cell keeps its old cell, and the other brick is not
    /// displaced.
    /// </summary>
    [Fact]
    public void LetGoOverAnotherBricksCellTheBrickGlidesBack()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(1, 1, 0, 2));
        r.Seats.Add(Seat(3, 1, 0, 4));
        Open(r);
        var mover = BrickAt(1, 1);
        var other = BrickAt(3, 1);
        var home = mover.Transform.Position;
        Press(ScreenOf(1, 1));
        // the hand lets go with the brick over the other brick's cell (the finger right on it, so it rests there)
        var over = other.Transform.Position + new Vector3(0.1f, 0.01f, 0.1f);
        // The brick is placed directly, without a drag, which would have to push past the other
        // brick. The pointer is then set to the same spot plus PickupOffset, so the hand has no
        // reason to pull the brick away in the frame of the release.
        mover.Transform.Position = over;
        Input.Virtual.PointerMove(Screen(over + Hand.PickupOffset));
        Lift();
        Frames(40);
        Assert.Same(mover, CellAt(1, 1).AssignedBrick);
        Assert.Same(other, CellAt(3, 1).AssignedBrick);
        Assert.Equal(home.X, mover.Transform.Position.X, 3);
        Assert.Equal(home.Z, mover.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Each row gives the brick's colour and inner colour, the settlers' colours with their
    /// expected layers, then the paths' colours with their layers and whether they stay up. In the
    /// first row brick 13 lets in settler 13 but not 3, while path 3 is the one that goes low.
    /// </summary>
    public static TheoryData<int, int?, int[], string[], int[], string[], bool[]> HeldColours => new()
    {
        // a star brick: only its own star colour's settlers; the paths of its plain colour go low
        { 13, null, [13, 3, 5], ["HeldColor", "OtherColors", "OtherColors"], [3, 5], ["ColorPathHeld", "OtherColors"], [false, true] },
        // an open inner part (2) in an outer 6: settlers of the inner colour; paths of both colours pass, only 6 goes low
        { 6, 2, [2, 6, 4], ["HeldColor", "OtherColors", "OtherColors"], [2, 6, 4], ["ColorPathHeld", "ColorPathHeld", "OtherColors"], [true, false, true] },
    };

    [Theory]
    [MemberData(nameof(HeldColours))]
    public void TheHeldColoursDecideTheLayersOfSettlersAndPaths(int color, int? inner, int[] settlerColors, string[] settlerLayers,
        int[] pathColors, string[] pathLayers, bool[] pathsUp)
    {
        var r = Record(7, 5);
        var seat = Seat(0, 0, 0, color);
        seat.InnerBrickColorIndex = inner;
        r.Seats.Add(seat);
        // Settlers stand in row 4 and paths in row 2, both from column 2 on, clear of the brick at
        // (0, 0). The lists are built in this order, and the checks below match them by index.
        for (int i = 0; i < settlerColors.Length; i++) r.Settlers.Add(Man(i + 2, 4, settlerColors[i]));
        for (int i = 0; i < pathColors.Length; i++) r.ColorPathConfigs.Add(new ColorPathConfig { GridPos = P(i + 2, 2), Color = pathColors[i] });
        Open(r);
        var brick = BrickAt(0, 0);

        Press(ScreenOf(0, 0));
        // Leaves time for the paths to finish sinking before their heights are read.
        Frames(15);
        Assert.Equal("HeldColor", LayerOf(brick));
        // The layer is read from the settler's box collider object, not from the settler itself.
        for (int i = 0; i < settlerColors.Length; i++) Assert.Equal(settlerLayers[i], LayerOf(Board.settlers[i].boxCollider!));
        for (int i = 0; i < pathColors.Length; i++)
        {
            Assert.Equal(pathLayers[i], LayerOf(Board.colorPaths[i]));
            Assert.Equal(pathsUp[i] ? Board.colorPaths[i].riseHeight : 0f, PathHeight(Board.colorPaths[i]));
        }

        // Letting go undoes all of it: brick, settlers and paths return to "OtherColors" and the
        // lowered paths rise.
        Lift();
        Frames(15);
        Assert.Equal("OtherColors", LayerOf(brick));
        Assert.All(Board.settlers, s => Assert.Equal("OtherColors", LayerOf(s.boxCollider!)));
        Assert.All(Board.colorPaths, p => Assert.Equal("OtherColors", LayerOf(p)));
        Assert.All(Board.colorPaths, p => Assert.Equal(p.riseHeight, PathHeight(p)));
    }

    /// <summary>
    /// The two bricks share ConnectedBrickID 1 and move as a pair, so a rule about the held brick's
    /// layer also touches its partner.
    /// </summary>
    [Fact]
    public void AFullBrickKeepsItsLayerAndSoDoesItsPartner()
    {
        var r = Record(5, 5);
        var a = Seat(1, 1, 0, 2);
        a.ConnectedBrickID = 1;
        var b = Seat(2, 1, 0, 4);
        b.ConnectedBrickID = 1;
        r.Seats.Add(a);
        r.Seats.Add(b);
        Open(r);
        var full = BrickAt(1, 1);
        var partner = BrickAt(2, 1);
        // The brick is filled by hand after the level has opened, so both the count and the layer
        // that goes with it are set here.
        full.filledBrickCapacity = full.brickCapacity;
        full.GameObject.Layer = Layers.NameToLayer("Filled");

        Press(ScreenOf(1, 1));
        // Being full does not stop a brick from being picked; it stops the layer switch, on the
        // press and on the release.
        Assert.Same(full, Hand.selectedBrick);
        Assert.Equal("Filled", LayerOf(full));
        Assert.Equal("HeldColor", LayerOf(partner)); // its set-up layer, untouched
        Lift();
        Assert.Equal("Filled", LayerOf(full));
        Assert.Equal("HeldColor", LayerOf(partner));

        // the open one of the pair in the hand: it and its partner switch, and both rest on "OtherColors" after
        Press(ScreenOf(2, 1));
        Assert.Equal("HeldColor", LayerOf(partner));
        Lift();
        Assert.Equal("OtherColors", LayerOf(partner));
    }

    [Fact]
    public void AnAxisLockedBrickMovesOnlyAlongItsAxis()
    {
        var r = Record(5, 5);
        var seat = Seat(1, 1, 0, 2);
        seat.AxisLockType = AxisLockType.Vertical;
        r.Seats.Add(seat);
        Open(r);
        var brick = BrickAt(1, 1);
        float x = brick.Transform.Position.X;
        // The finger goes diagonally to (3, 3), but the brick follows the vertical part alone: its
        // x does not change and it lands on (1, 3).
        Drag(P(1, 1), P(3, 3));
        Assert.Equal(x, brick.Transform.Position.X, 3);
        Assert.Same(brick, CellAt(1, 3).AssignedBrick);
    }

    [Fact]
    public void ABrickFlungAtAOneCellWallStopsThere()
    {
        // The hole at (3, 1) is the wall, one cell thick, with free floor behind it at (4, 1)
        // where a brick that tunnelled through could end up.
        var r = Record(5, 3, P(3, 1));
        r.Seats.Add(Seat(0, 1, 0, 2));
        Open(r);
        var brick = BrickAt(0, 1);
        Press(ScreenOf(0, 1));
        MoveTo(ScreenOf(4, 1), 40); // at once, far beyond the wall
        float wallX = CellAt(2, 1).Transform.Position.X + 0.5f;
        // Two bounds hold the brick at the wall: its centre must stay more than 0.3 short of the
        // edge, which lies 0.5 past the centre of cell 2, and must have come at least to within
        // 0.2 of that centre.
        Assert.True(brick.Transform.Position.X < wallX - 0.3f, $"the brick passed the wall: {brick.Transform.Position.X} vs {wallX}");
        Assert.True(brick.Transform.Position.X > CellAt(2, 1).Transform.Position.X - 0.2f, "the brick did not reach the wall");
        Lift();
        Frames(30);
        Assert.Same(brick, CellAt(2, 1).AssignedBrick);
        Assert.Null(CellAt(3, 1).AssignedBrick);
    }

    [Fact]
    public void ABrickSlidesAlongTheWallsOfAOneCellLane()
    {
        // row 0 is a lane between the board's edge and the holes of row 1
        var r = Record(5, 3, P(1, 1), P(2, 1), P(3, 1));
        r.Seats.Add(Seat(0, 0, 0, 2));
        Open(r);
        var brick = BrickAt(0, 0);
        var start = ScreenOf(0, 0);
        // the finger runs along the lane but pulls into the holes' wall, then comes down to the lane's end
        var pull = Screen(CellAt(3, 0).Transform.Position + new Vector3(0f, Config.BrickCellOffset, 0.6f));
        Press(start);
        for (int i = 1; i <= 20; i++) MoveTo(Vector2.Lerp(start, pull, i / 20f), 2);
        // Being held back in z must not stop the movement in x: at most 0.1 off the lane's line,
        // yet more than half a unit past cell 2.
        Assert.True(brick.Transform.Position.Z < CellAt(3, 0).Transform.Position.Z + 0.1f, "the brick went through the wall");
        Assert.True(brick.Transform.Position.X > CellAt(2, 0).Transform.Position.X + 0.5f, "the brick caught on the wall");
        MoveTo(ScreenOf(4, 0), 30);
        Assert.Equal(CellAt(4, 0).Transform.Position.X, brick.Transform.Position.X, 1);
        Assert.Equal(CellAt(4, 0).Transform.Position.Z, brick.Transform.Position.Z, 1);
        Lift();
        Frames(30);
        Assert.Same(brick, CellAt(4, 0).AssignedBrick);
    }

    /// <summary>
    /// The pointer never comes up here; the loss of focus alone must end the drag. The brick is
    /// dropped on the cell below it, (2, 2), and not sent home.
    /// </summary>
    [Fact]
    public void LosingFocusLetsGoOfTheBrick()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(1, 1, 0, 2));
        Open(r);
        var brick = BrickAt(1, 1);
        Drag(P(1, 1), P(2, 2), release: false);
        Host.SetFocus(false);
        Host.Step(Frame);
        Host.SetFocus(true);
        Assert.Null(Hand.selectedBrick);
        Assert.Equal(1, Count(SoundType.Drop));
        Frames(30);
        Assert.Same(brick, CellAt(2, 2).AssignedBrick);
    }

    [Fact]
    public void ABrickTakenAgainWhileItGlidesFollowsTheFingerAndNotItsGlide()
    {
        var r = Record(7, 3);
        r.Seats.Add(Seat(0, 1, 0, 2));
        r.Seats.Add(Seat(5, 1, 0, 4));
        Open(r);
        var brick = BrickAt(0, 1);
        var other = BrickAt(5, 1);
        // let go over the other brick's cell: a long glide home along x begins
        Press(ScreenOf(0, 1));
        var over = other.Transform.Position + new Vector3(0f, 0.01f, 0f);
        brick.Transform.Position = over;
        Input.Virtual.PointerMove(Screen(over + Hand.PickupOffset));
        Lift();
        Frames(10);
        // These two checks make sure the brick is caught in mid-glide: at least 0.8 along its way,
        // but not yet as far as cell 2. Outside that window the rest would prove nothing.
        Assert.True(brick.Transform.Position.X < over.X - 0.8f, "the brick is not gliding home");
        Assert.True(brick.Transform.Position.X > CellAt(2, 1).Transform.Position.X, "the glide is over already");

        // taken again on its way and pulled straight across the lane: the glide must not pull it on along x
        Input.Virtual.PointerDown(Screen(brick.Transform.Position));
        Host.Step(Frame);
        Assert.Same(brick, Hand.selectedBrick);
        float x = brick.Transform.Position.X;
        // The finger's target differs from the brick's present place by one unit in z and nothing
        // in x, so a change in x could come only from the old glide.
        Input.Virtual.PointerMove(Screen(brick.Transform.Position + Hand.PickupOffset + Vector3.UnitZ));
        Frames(15);
        Assert.Equal(x, brick.Transform.Position.X, 2);
        Lift();
        Frames(40);
        // The interrupted glide must leave no second cell claiming the brick. It started in row 1
        // and was pulled one unit in z, so it belongs to row 2.
        Assert.Equal(1, Board.cells.Values.Count(c => c.AssignedBrick == brick));
        Assert.Equal(2, Board.cells.Values.Single(c => c.AssignedBrick == brick).gridPos.Y);
    }

    [Fact]
    public void AHeldBrickThatIsGoneIsNoLongerInTheHand()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(1, 1, 0, 2));
        r.Seats.Add(Seat(3, 3, 0, 4));
        Open(r);
        var lost = BrickAt(1, 1);
        var other = BrickAt(3, 3);
        Press(ScreenOf(1, 1));
        EngineObject.Destroy(lost.GameObject);
        // The hand has to notice by itself, in the frames after the destruction, that its brick is
        // gone.
        Frames(2);
        Assert.False(Hand.draggingStarted);
        Assert.Null(Hand.selectedBrick);
        // A release with nothing left to drop must pass quietly, and the next press must pick as
        // usual. The last check covers the whole sequence: no errors logged.
        Lift();
        Press(ScreenOf(3, 3));
        Assert.Same(other, Hand.selectedBrick);
        Hand.RemoveBrickFromHand();
        Assert.Empty(Errors);
    }

    [Fact]
    public void APressOnTheInterfaceOverTheBoardPicksNothing()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(2, 2, 0, 2));
        Open(r);
        var brick = BrickAt(2, 2);
        // a prompt covering the screen
        var canvas = new GameObject("Prompt").AddComponent<Canvas>();
        var panel = UI.Create<Image>("Panel", canvas.RectTransform);
        panel.RectTransform.Stretch();
        // Gives the new panel a frame before the press.
        Host.Step(Frame);
        Press(ScreenOf(2, 2));
        Assert.Null(Hand.selectedBrick);
        Assert.False(Level.FirstMoveMade);
        Lift();

        EngineObject.Destroy(canvas.GameObject);
        Host.Step(Frame);
        // The same point picks the brick once the panel is gone, so it was the panel that stopped
        // the first press.
        Press(ScreenOf(2, 2));
        Assert.Same(brick, Hand.selectedBrick);
        Lift();
    }

    [Fact]
    public void TheDragIsDrivenByVelocityAndCapped()
    {
        var r = Record(7, 3);
        r.Seats.Add(Seat(0, 1, 0, 2));
        Open(r);
        var brick = BrickAt(0, 1);
        Press(ScreenOf(0, 1));
        Input.Virtual.PointerMove(ScreenOf(6, 1));
        Host.Step(Frame);
        Assert.False(brick.rb!.IsKinematic);
        // The finger is six cells ahead after one frame, far enough for the speed to reach its
        // limit of MaxBrickSpeed.
        Assert.Equal(Config.MaxBrickSpeed, brick.rb.Velocity.Length(), 2);
        Frames(60);
        // The body is dynamic while it is being driven and kinematic again once it has arrived,
        // even though the pointer is still down.
        Assert.True(brick.rb.IsKinematic); // caught up with the finger
        Assert.Equal(CellAt(6, 1).Transform.Position.X, brick.Transform.Position.X, 1);
    }
}
