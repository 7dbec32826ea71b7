/*
 * Drags random bricks around a crowded board a hundred times and checks after each release that
 * the two records of occupancy agree. BusyBoard builds the level, the test loop presses, moves and
 * lets go through the fixture's virtual pointer, and Check compares where the seats stand with
 * what the cells say they hold. Check needs the bricks at rest, so the loop runs 60 frames before
 * calling it.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Dragging;

/// <summary>Whatever the hand does, the cells and the bricks agree and no two bricks share a cell.</summary>
public sealed class InvariantTests : DragFixture
{
    /// <summary>
    /// Colours 0 to 9 are used once each among the bricks, so a colour in a failure message points
    /// to one brick.
    /// </summary>
    private static LevelConfig BusyBoard()
    {
        var r = Record(7, 8, P(3, 3), P(3, 4), P(6, 7));
        r.Seats.Add(Seat(0, 0, 1, 0));              // domino
        r.Seats.Add(Seat(5, 0, 2, 1));              // straight three
        r.Seats.Add(Seat(0, 2, 3, 2));              // square
        r.Seats.Add(Seat(5, 3, 4, 3));              // plus
        r.Seats.Add(Seat(1, 6, 5, 4, rotation: 1)); // T, turned
        r.Seats.Add(Seat(4, 7, 6, 5, rotation: 2)); // L of three, turned
        var l4 = Seat(2, 1, 7, 6);
        l4.IsMirrored = true;
        r.Seats.Add(l4);                            // L of four, mirrored
        var a = Seat(5, 6, 0, 7);
        a.ConnectedBrickID = 1;
        var b = Seat(6, 6, 0, 8);
        b.ConnectedBrickID = 1;
        r.Seats.Add(a);                             // a pair of singles
        r.Seats.Add(b);
        var iced = Seat(2, 0, 0, 9);
        iced.IceCount = 1;
        r.Seats.Add(iced);                          // iced: never moves
        r.Settlers.Add(Man(2, 5, 0));
        r.Settlers.Add(Man(6, 1, 1));
        r.Settlers.Add(Man(3, 6, 4));
        return r;
    }

    [Fact]
    public void ALongRandomRunOfDragsKeepsCellsAndBricksInAgreement()
    {
        Open(BusyBoard());
        Check("at the start");
        // A fixed seed repeats the same drags on each run, so the round number in a failure can be
        // replayed.
        var rnd = new Random(20261226);
        var board = Board;
        int moved = 0;
        for (int round = 0; round < 100; round++)
        {
            // Rebuilt each round; iced bricks are left out because the press below must take the
            // chosen brick.
            var movable = board.bricks.Where(x => x.IsAlive() && !x.isIced && x.assignedCell != null).ToList();
            var brick = movable[rnd.Next(movable.Count)];
            var from = brick.assignedCell!.gridPos;
            // The range runs one cell past both edges, -1 to 7 for seven columns, so drags also
            // end off the board.
            var to = P(rnd.Next(-1, board.boardSize.X + 1), rnd.Next(-1, board.boardSize.Y + 1));
            var before = brick.Transform.Position;
            var a = ScreenOf(from.X, from.Y);
            // Worked out from cell (0, 0) at one unit a cell, because a target off the board has
            // no cell to ask.
            var bScreen = Screen(new Vector3(CellAt(0, 0).Transform.Position.X + to.X, before.Y, CellAt(0, 0).Transform.Position.Z + to.Y));
            // One drag in three jumps to its target in a single move; the others take 3 to 15.
            int steps = rnd.Next(3) == 0 ? 1 : rnd.Next(3, 16);
            Press(a);
            Assert.True(Hand.selectedBrick == brick, $"round {round}: the brick at {from} was not taken");
            for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(a, bScreen, i / (float)steps), rnd.Next(1, 3));
            Frames(rnd.Next(0, 20));
            if (rnd.Next(6) == 0)
            {
                // let go by a touch lock instead of the pointer
                var key = new object();
                Hand.DeactivateTouching(key);
                Lift();
                Hand.ActivateTouching(key);
            }
            else Lift();
            Frames(60);
            Check($"after round {round} ({from} toward {to}, {steps} steps)");
            // Resting bricks stand one unit apart, so half a unit tells a changed cell from a
            // return home.
            if (Vector3.Distance(before, brick.Transform.Position) > 0.5f) moved++;
        }
        // Bricks that went home every time would also pass Check, so some drags must really move
        // one.
        Assert.True(moved > 20, $"only {moved} of the drags moved a brick");
    }

    /// <summary>Each brick rests on the grid; the cells under its seats hold it, and no other cell does.</summary>
    private void Check(string when)
    {
        // Filled from seat positions alone, so it is independent of the cells' own AssignedBrick.
        var expected = new Dictionary<Cell, Brick>();
        foreach (var brick in Board.bricks)
        {
            Assert.True(brick.rb!.IsKinematic, $"{when}: a brick is still moving");
            foreach (var seat in brick.fallingPositions)
            {
                var p = seat.Transform.Position;
                var cell = Board.cells.Values.FirstOrDefault(c => new Vector2(c.Transform.Position.X - p.X, c.Transform.Position.Z - p.Z).Length() < 0.05f);
                Assert.True(cell != null, $"{when}: a seat of the brick of colour {brick.colorIndex} is off the grid at {p}");
                Assert.False(cell!.isObstacle, $"{when}: a brick stands on the hole {cell.gridPos}");
                Assert.False(cell.isSettler, $"{when}: a brick covers the settler at {cell.gridPos}");
                Assert.False(expected.TryGetValue(cell, out var other), $"{when}: bricks of colours {other?.colorIndex} and {brick.colorIndex} share {cell.gridPos}");
                expected[cell] = brick;
            }
            Assert.Same(brick, brick.assignedCell!.AssignedBrick);
        }
        foreach (var cell in Board.cells.Values)
        {
            // A holder that no longer exists counts as null, which is also what the lookup gives
            // for a cell under no seat.
            var holder = cell.AssignedBrick.Exists() ? cell.AssignedBrick : null;
            Assert.True(expected.GetValueOrDefault(cell) == holder,
                $"{when}: cell {cell.gridPos} holds {holder?.colorIndex.ToString() ?? "nothing"} but {expected.GetValueOrDefault(cell)?.colorIndex.ToString() ?? "nothing"} stands there");
        }
    }
}
