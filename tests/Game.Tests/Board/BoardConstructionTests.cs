/*
 * Builds boards from small level records and checks what Init leaves behind: cell positions,
 * walls, corners and gratings, and the crates, bricks, settlers and elevators the records ask for.
 * Each test fills a LevelConfig with the fixture's helpers, hands it to Build and reads the
 * board's collections, which are looked up by grid position or by the order of the records. The
 * state is mostly read before a frame has run; the lock and elevator tests step Host because they
 * look at what happens after the build. Walls and corners are checked by index, two wall halves to
 * a side.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boards;

public class BoardConstructionTests : BoardFixture
{
    /// <summary>
    /// Gives the indices of the active pieces in ascending order, so a result can be compared with
    /// a literal list. A null slot counts as off, so the tests do not tell a piece that was never
    /// made from one that is switched off.
    /// </summary>
    private static int[] On(GameObject?[] parts) =>
        Enumerable.Range(0, parts.Length).Where(i => parts[i]?.ActiveSelf == true).ToArray();

    /// <summary>
    /// Compares by distance, because positions come out of float sums and parent transforms and
    /// need not match to the last bit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AThreeByTwoBoardIsCentredAndItsCellsGoColumnByColumn()
    {
        // Cells are one unit apart and the board's own origin is cell (0, 0). Three columns
        // centred on zero start at -(3 - 1) / 2 = -1, and two rows start at -(2 - 1) / 2 = -0.5.
        var board = Build(Level(3, 2));
        Near(new Vector3(-1f, 0f, -0.5f), board.Transform.Position);
        Near(new Vector3(1f, 0f, 0.5f), board.cells[P(2, 1)].Transform.Position);
        // The keys are compared as a sequence, so this pins the creation order too: x is the outer
        // loop and y the inner one.
        Assert.Equal([P(0, 0), P(0, 1), P(1, 0), P(1, 1), P(2, 0), P(2, 1)], board.cells.Keys);
        Assert.All(board.cells, kv => Assert.Equal(kv.Key, kv.Value.gridPos));
    }

    [Fact]
    public void AnOpenBoardHasWallsAndOuterCornersOnlyAroundItsEdge()
    {
        var board = Build(Level(4, 3));
        // A side owns two neighbouring indices: 0 and 1 are down, 2 and 3 left, 4 and 5 up, 6 and
        // 7 right. The corner cell (0, 0) touches two edges and so shows four halves.
        Assert.Equal([0, 1, 2, 3], On(board.cells[P(0, 0)].Walls));   // down and left
        Assert.Equal([2], On(board.cells[P(0, 0)].Corners));          // down-left
        // A cell on one edge only gets that edge's two halves and no corner, since a corner needs
        // two walls to meet.
        Assert.Equal([0, 1], On(board.cells[P(1, 0)].Walls));
        Assert.Empty(On(board.cells[P(1, 0)].Corners));
        Assert.Equal([4, 5, 6, 7], On(board.cells[P(3, 2)].Walls));   // up and right
        Assert.Equal([0], On(board.cells[P(3, 2)].Corners));          // up-right
        Assert.Empty(On(board.cells[P(1, 1)].Walls));
        // Corner indices from 4 upwards are the inner corners, which appear only around holes; 0
        // to 3 are the outer ones.
        Assert.All(board.cells.Values, c => Assert.DoesNotContain(On(c.Corners), i => i >= 4));
    }

    [Fact]
    public void AHoleInTheMiddleIsRingedByInnerCornersAndGetsTheSingleGrating()
    {
        // The hole stays in board.cells as an obstacle with its renderer off, so code that walks
        // the cells still meets it and has to check isObstacle.
        var board = Build(Level(3, 3, P(1, 1)));
        var hole = board.cells[P(1, 1)];
        Assert.True(hole.isObstacle);
        Assert.False(hole.Renderer!.Enabled);
        Assert.Empty(On(hole.Walls));
        Assert.Empty(On(hole.Corners));
        Assert.True(hole.singleGrating!.ActiveSelf);
        // Comparing with true lets a grating that was never created pass as well as one that is
        // inactive.
        Assert.False(hole.grating?.ActiveSelf == true);
        // every wall half that faced the hole gave way to a corner piece
        Assert.DoesNotContain(4, On(board.cells[P(1, 0)].Walls));
        // Cell (1, 0) lies below the hole, so its upper halves 4 and 5 are the ones to go. The
        // same holds for the lower halves of (1, 2), the right halves of (0, 1) and the left
        // halves of (2, 1).
        Assert.DoesNotContain(5, On(board.cells[P(1, 0)].Walls));
        Assert.DoesNotContain(0, On(board.cells[P(1, 2)].Walls));
        Assert.DoesNotContain(1, On(board.cells[P(1, 2)].Walls));
        Assert.DoesNotContain(6, On(board.cells[P(0, 1)].Walls));
        Assert.DoesNotContain(7, On(board.cells[P(0, 1)].Walls));
        Assert.DoesNotContain(2, On(board.cells[P(2, 1)].Walls));
        Assert.DoesNotContain(3, On(board.cells[P(2, 1)].Walls));
        // The four diagonal neighbours carry the ring, each with the inner corner that points at
        // the hole: 7 is up-right, 4 up-left, 6 down-right and 5 down-left.
        Assert.Contains(7, On(board.cells[P(0, 0)].Corners));
        Assert.Contains(4, On(board.cells[P(2, 0)].Corners));
        Assert.Contains(6, On(board.cells[P(0, 2)].Corners));
        Assert.Contains(5, On(board.cells[P(2, 2)].Corners));
    }

    /// <summary>
    /// Two holes that touch only diagonally have two open cells between them, (1, 2) and (2, 1).
    /// Here the inner corners sit on the hole cells themselves, each pointing at the other hole.
    /// </summary>
    [Fact]
    public void HolesTouchingAtACornerShareTheirInnerCorners()
    {
        var board = Build(Level(5, 5, P(1, 1), P(2, 2)));
        Assert.Contains(7, On(board.cells[P(1, 1)].Corners));
        Assert.Contains(5, On(board.cells[P(2, 2)].Corners));
        // the halves of the two open cells that end at the touching point
        Assert.DoesNotContain(6, On(board.cells[P(1, 2)].Walls));
        // The touching point is the lower right corner of (1, 2), where its halves 6 and 1 end,
        // and the upper left corner of (2, 1), where 5 and 2 end. A half left there would stick
        // into the corner pieces.
        Assert.DoesNotContain(1, On(board.cells[P(1, 2)].Walls));
        Assert.DoesNotContain(5, On(board.cells[P(2, 1)].Walls));
        Assert.DoesNotContain(2, On(board.cells[P(2, 1)].Walls));
    }

    /// <summary>
    /// Both cases use two holes side by side in row 2 and differ only in where the pair starts, so
    /// the result depends on the edge alone.
    /// </summary>
    [Theory]
    [InlineData(1, true)]   // (1, 2) and (2, 2): inside
    [InlineData(0, false)]  // (0, 2) and (1, 2): on the left edge
    public void AnIslandOfHolesGetsTheTiledGratingOnlyAwayFromTheEdge(int left, bool grated)
    {
        var board = Build(Level(5, 5, P(left, 2), P(left + 1, 2)));
        foreach (var p in new[] { P(left, 2), P(left + 1, 2) })
        {
            // The check runs for both cells, so one hole at the edge denies the tiled grating to
            // its inner partner too: with left = 0, cell (1, 2) is not on the edge and still gets
            // none.
            Assert.Equal(grated, board.cells[p].grating?.ActiveSelf == true);
            Assert.False(board.cells[p].singleGrating?.ActiveSelf == true);
        }
    }

    [Fact]
    public void CratesOfOneColourAndStrengthGroupAroundTheOneNearestTheirMiddle()
    {
        var level = Level(5, 5);
        // The first three crates average to about (1.33, 1.33). Crate (1, 1) is some 0.47 away and
        // the other two some 0.75, so the second record becomes the main crate. The fourth touches
        // (2, 1) and shares its colour, but its count of 3 keeps it out.
        level.CrateConfigs.AddRange([
            new CrateConfig { GridPos = P(2, 1), Color = 0, Count = 2 },
            new CrateConfig { GridPos = P(1, 1), Color = 0, Count = 2 },
            new CrateConfig { GridPos = P(1, 2), Color = 0, Count = 2 },
            new CrateConfig { GridPos = P(3, 1), Color = 0, Count = 3 },
        ]);
        var board = Build(level);
        var corner = board.crates[1];
        Assert.Null(corner.isSubOf);
        // Sorting by the index in board.crates makes the comparison independent of the order in
        // which the group was gathered.
        Assert.Equal([board.crates[0], board.crates[2]], corner.subCrates.OrderBy(c => board.crates.IndexOf(c)));
        foreach (var sub in corner.subCrates)
        {
            // A sub crate points to its main crate, hangs under its transform and hides its own
            // label, so that one label speaks for the group.
            Assert.Same(corner, sub.isSubOf);
            Assert.Same(corner.Transform, sub.Transform.Parent);
            Assert.False(sub.textZone!.ActiveSelf);
        }
        var other = board.crates[3];
        Assert.Null(other.isSubOf);
        Assert.Empty(other.subCrates);
        Assert.True(other.textZone!.ActiveSelf);
        // Three positions for two sub crates: the main crate's own position is part of the group.
        Assert.Equal(3, corner.sameGroupPositions.Count);
        Assert.All(board.crates, c => Assert.True(c.parentCell!.hasCrate));
    }

    [Fact]
    public void TwoEquallyCentralCratesLeaveTheFirstAsTheMainOne()
    {
        var level = Level(4, 3);
        // The middle is (1.5, 1), half a cell from both, so distance cannot decide. The record
        // with the larger x comes first to show that record order breaks the tie, not position.
        level.CrateConfigs.AddRange([new CrateConfig { GridPos = P(2, 1), Color = 1, Count = 1 }, new CrateConfig { GridPos = P(1, 1), Color = 1, Count = 1 }]);
        var board = Build(level);
        Assert.Null(board.crates[0].isSubOf);
        Assert.Same(board.crates[0], board.crates[1].isSubOf);
        // The label belongs to the main crate but stands midway between both cells. Only x and z
        // are compared, as its height is not at issue here.
        var label = board.crates[0].textZone!.Transform.Position;
        var mid = (board.cells[P(1, 1)].Transform.Position + board.cells[P(2, 1)].Transform.Position) / 2f;
        Assert.Equal(mid.X, label.X, 3);
        Assert.Equal(mid.Z, label.Z, 3);
    }

    [Fact]
    public void RecordsOffTheBoardAndPlugMenWithoutAColourPlaceNothing()
    {
        // On a board three wide x runs from 0 to 2, so (3, 0) is one step past the right edge. The
        // other records leave by a negative x and by a y of 9, which covers both ends of the
        // range.
        var level = Level(3, 3);
        var off = P(3, 0);
        level.Seats.Add(Seat(off.X, off.Y, 0, 1));
        level.Settlers.Add(new SettlerConfig { GridPos = P(-1, 2), ColorIndex = 1 });
        level.CrateConfigs.Add(new CrateConfig { GridPos = off, Count = 1 });
        level.ColorPathConfigs.Add(new ColorPathConfig { GridPos = off });
        level.BarricadeConfigs.Add(new BarricadeConfig { GridPos = P(0, 9), length = 1 });
        level.ElevatorConfigs.Add(new ElevatorConfig { GridPos = off, SettlerColorsList = [1] });
        // The second plug man stands on a real cell and is left out only for its negative colour.
        level.PlugManConfigs.AddRange([new PlugManConfig { GridPos = off, plugOutletColor = 1 }, new PlugManConfig { GridPos = P(1, 1), plugOutletColor = -1 }]);
        var board = Build(level);
        Assert.Empty(board.bricks);
        Assert.Empty(board.settlers);
        Assert.Empty(board.crates);
        Assert.Empty(board.colorPaths);
        Assert.Empty(board.barricades);
        Assert.Empty(board.elevators);
        Assert.Empty(board.plugMen);
        Assert.Equal(0, board.initialSettlerCount);
        // With no settlers at the start the share would be 0 / 0, which is NaN in float
        // arithmetic; the board has to answer 0 instead.
        Assert.Equal(0f, board.RemainingSettlerPercentage);
        // Records off the board are dropped silently, unlike an unknown seat id, which leaves a
        // log line.
        Assert.Empty(Errors);
    }

    [Fact]
    public void ABrickWithAnUnknownSeatIdIsSkippedWithALogLine()
    {
        // The bad record comes first to show that the build goes on after it. The good one then
        // becomes bricks[0], so an index into board.bricks need not match the index into
        // level.Seats.
        var level = Level(3, 3);
        level.Seats.Add(Seat(0, 0, 42, 1));
        level.Seats.Add(Seat(2, 2, 0, 2));
        var board = Build(level);
        Assert.Single(board.bricks);
        Assert.Equal(2, board.bricks[0].colorIndex);
        Assert.Contains(Errors, m => m.Contains("seat id 42"));
    }

    [Theory]
    [InlineData("cell", true)]
    [InlineData("settler", true)]
    [InlineData("crate", false)] // the record has no crate: its template is never asked for
    public void AMissingTemplateThatTheRecordNeedsFailsTheBuild(string missing, bool fails)
    {
        var config = new GameConfig();
        switch (missing)
        {
            case "cell": config.CellTemplate = "Board/Missing"; break;
            case "settler": config.SettlerTemplate = "Board/Missing"; break;
            default: config.CrateTemplate = "Board/Missing"; break;
        }
        // This has to be in place before Build, which reads the templates from BoardServices. The
        // fixture loads a new configuration for the next test, so the change does not carry over.
        BoardServices.GameConfig = config;
        var level = Level(3, 3);
        level.Settlers.Add(new SettlerConfig { GridPos = P(1, 1), ColorIndex = 1 });

        // Catching the exception here lets one body serve both the failing cases and the one that
        // must build.
        var thrown = Record.Exception(() => Build(level));

        if (fails) Assert.Equal($"No {missing} template 'Board/Missing'.", Assert.IsType<InvalidOperationException>(thrown).Message);
        else Assert.Null(thrown);
    }

    [Fact]
    public void ConnectedBricksPairUpAndABrickWithoutAPartnerStaysSingle()
    {
        // ConnectedBrickID is a shared key: the bricks that carry the same number form a pair. Id
        // 7 occurs once, so that brick is built without a parent and a warning names the id.
        var level = Level(4, 4);
        level.Seats.Add(Seat(0, 0, 1, 1));
        level.Seats[0].ConnectedBrickID = 1;
        level.Seats.Add(Seat(0, 1, 1, 2));
        level.Seats[1].ConnectedBrickID = 1;
        level.Seats.Add(Seat(3, 3, 0, 3));
        level.Seats[2].ConnectedBrickID = 7;
        var board = Build(level);
        var pair = board.bricks[0].brickParent;
        Assert.NotNull(pair);
        Assert.Same(pair, board.bricks[1].brickParent);
        Assert.Equal([board.bricks[0], board.bricks[1]], pair!.Bricks);
        // The pair moves as one body, so each brick's rb is the parent's and not one of its own.
        Assert.Same(pair.rb, board.bricks[0].rb);
        Assert.Same(pair.Transform, board.bricks[1].Transform.Parent);
        Assert.Equal(2, pair.ConnectedMeshes.Count); // the dominoes lie side by side: two facing seats
        Assert.Null(board.bricks[2].brickParent);
        Assert.Contains(Errors, m => m.Contains("connection id 7"));
    }

    [Fact]
    public void SettlerFeaturesComeFirstSoALockFindsTheKeysOfItsColour()
    {
        // The lock of colour 2 finds one key, held by the first settler, so it needs one key and
        // the key points back at it. The lock of colour 4 finds none and must not hold its brick
        // forever, so that brick starts free and shows a counter.
        var level = Level(4, 4);
        level.Seats.Add(Seat(0, 0, 0, 1));
        level.Seats[0].LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.LockType, 2);
        level.Seats.Add(Seat(3, 3, 0, 1));
        level.Seats[1].LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.LockType, 4); // no key of colour 4
        level.Settlers.Add(new SettlerConfig { GridPos = P(2, 0), ColorIndex = 1, LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.KeyType, 2) });
        level.Settlers.Add(new SettlerConfig { GridPos = P(2, 1), ColorIndex = 1 });
        var board = Build(level);
        Host.Step(1f / 60f);
        var locked = board.bricks[0];
        Assert.True(locked.isLocked);
        Assert.Null(locked._counter);
        Assert.Equal(1, locked.Lock!.KeyCountToUnlock);
        Assert.Same(locked.Lock, board.settlers[0].Key!.targetLock);
        var free = board.bricks[1];
        Assert.False(free.isLocked);
        Assert.NotNull(free._counter);
    }

    [Fact]
    public void AnElevatorOpensItsSideAndTheBoardCentresOnCellsAndElevatorsAlongZ()
    {
        var level = Level(3, 3);
        // PositionToCell decides the kind: (0, 0, 1) puts the elevator above its cell and opens
        // that side, while a zero vector turns the cell itself into a tube.
        level.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(1, 2), PositionToCell = new Vector3(0, 0, 1), SettlerColorsList = [1, 2] });
        level.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(0, 0), PositionToCell = Vector3.Zero, SettlerColorsList = [3] });
        var board = Build(level);
        var top = board.cells[P(1, 2)];
        Assert.True(top.Walls[4]!.ActiveSelf);
        // The opened wall stays active and only its renderer is off, so ActiveSelf does not tell
        // an opening from a plain wall.
        Assert.False(top.Walls[4]!.GetComponent<Renderer>()!.Enabled);
        Assert.False(top.Walls[5]!.GetComponent<Renderer>()!.Enabled);
        Assert.True(board.cells[P(0, 2)].Walls[4]!.GetComponent<Renderer>()!.Enabled);
        Assert.Same(board.elevators[0], top.elevator);
        Assert.False(board.elevators[0].IsHorizontal);
        Assert.False(top.isTube);
        var tube = board.cells[P(0, 0)];
        Assert.True(tube.isTube);
        Assert.False(tube.IsAvailable);
        // IsHorizontal has three states: false for an elevator along z, and null for a tube, which
        // has no side.
        Assert.Null(board.elevators[1].IsHorizontal);
        // each brings its first settler forward, finds no brick there and stops giving
        Assert.False(board.AllElevatorsStoppedGiving);
        Host.RunFor(0.6f);
        Assert.True(board.AllElevatorsStoppedGiving);

        // The extent is measured again here from the renderers' bounds, cells and outside elevator
        // together, and its middle must be at z = 0. The tube is left out, since it stands inside
        // a cell.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var b in board.cells.Values.Select(c => c.Renderer!.Bounds).Append(board.elevators[0].meshRenderer!.Bounds))
        {
            min = MathF.Min(min, b.Min.Z);
            max = MathF.Max(max, b.Max.Z);
        }
        Assert.Equal(0f, (min + max) / 2f, 3);
        Assert.True(board.Transform.Position.Z < -1f); // moved down from -1 to make room for the elevator above
    }

    [Fact]
    public void AStartingBrickCoversEveryCellOfItsSeatsAndStandsRaisedOnItsCell()
    {
        var level = Level(3, 3);
        level.Seats.Add(Seat(0, 0, 1, 1));
        level.Seats[0].Rotation = 3; // the domino points up: (0, 0) and (0, 1)
        level.Settlers.Add(new SettlerConfig { GridPos = P(2, 2), ColorIndex = 1 });
        var board = Build(level);
        var brick = board.bricks[0];
        Assert.Same(board.cells[P(0, 0)], brick.assignedCell);
        Assert.Same(brick, board.cells[P(0, 0)].brick);
        Assert.Same(brick, board.cells[P(0, 0)].AssignedBrick);
        // AssignedBrick is set on each covered cell, whereas the brick itself is parented to the
        // one cell it was placed on.
        Assert.Same(brick, board.cells[P(0, 1)].AssignedBrick);
        Assert.Null(board.cells[P(1, 0)].AssignedBrick);
        Assert.Same(board.cells[P(0, 0)].Transform, brick.Transform.Parent);
        Near(board.cells[P(0, 0)].Transform.Position + new Vector3(0, Config.BrickCellOffset, 0), brick.Transform.Position);
        Assert.False(board.cells[P(0, 1)].IsAvailable);
        Assert.False(board.cells[P(2, 2)].IsAvailable); // a settler stands there
        Assert.True(board.cells[P(1, 1)].IsAvailable);
        // The counts fit the cell itself plus its straight neighbours: 1 + 2 in a corner and 1 + 4
        // in the middle. Cell (0, 1) counts although the brick covers it, so availability plays no
        // part.
        Assert.Equal(3, board.GetElevatorNeighbourCells(board.cells[P(0, 0)]).Count);
        Assert.Equal(5, board.GetElevatorNeighbourCells(board.cells[P(1, 1)]).Count);
    }

    [Fact]
    public void ACrateHidesWhatItsCellHoldsAndTogglingVisualsBringsExactlyThatBack()
    {
        var level = Level(3, 3);
        level.Seats.Add(Seat(0, 0, 0, 1));
        level.CrateConfigs.Add(new CrateConfig { GridPos = P(0, 0), Color = 0, Count = 1 });
        var board = Build(level);
        var brick = board.bricks[0];
        Assert.True(brick.hiddenByCrate);
        // hidMesh remembers the renderers the crate switched off. Restoring from that list, rather
        // than enabling every renderer, is what keeps the unused rock mesh hidden afterwards.
        Assert.NotEmpty(brick.hidMesh);
        Assert.DoesNotContain(brick.GetComponentsInChildren<Renderer>(), r => r.Enabled);
        Assert.False(brick.rockMesh!.Enabled);
        brick.ToggleVisuals(true);
        Assert.Empty(brick.hidMesh);
        Assert.True(brick.brickMesh!.Enabled);
        Assert.False(brick.rockMesh.Enabled); // it was off before the crate came
    }
}
