/*
 * Plays shipped levels through a bot session with a virtual pointer and checks that obstacles hold
 * bricks back. One test drags a brick towards an obstacle and looks at where it stands before and
 * after the release; the other presses a brick that must not be picked. Screen turns world points
 * into pointer positions, and Plane turns a press back into a point on the drag plane, so that a
 * drag can be measured in board distances. Both tests end by checking that the session logged no
 * errors.
 */
using System.Numerics;
using Skelvane.Bot;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Game.Tests.Bot;

/// <summary>
/// The levels that introduce an obstacle, as a player meets them with the pointer: a drag into a standing rope, a
/// barricade arm or a raised colour path stops short of it, and a locked or crate-covered brick is not picked.
/// </summary>
public sealed class IntroductionLevelTests
{
    public static TheoryData<string, int, (int x, int y), (int x, int y)[], (int x, int y)> Drags => new()
    {
        // level, the brick's cell, the cells the finger goes through, the cell where the brick is stopped
        { "a rope", 83, (0, 0), [(0, 4)], (0, 1) },
        { "a barricade arm", 76, (2, 0), [(2, 4)], (2, 2) },
        { "a raised colour path of another colour", 79, (0, 4), [(0, 0)], (0, 3) },
    };

    /// <summary>
    /// In the rope case the finger goes from (0, 0) to (0, 4) while the brick may only reach (0,
    /// 1). The position is checked with the pointer still down, then the cell after the release.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_into_the_obstacle_stops_in_front_of_it(string _, int id, (int x, int y) from, (int x, int y)[] through, (int x, int y) stopped)
    {
        using var session = new BotSession();
        var level = session.Open(id, false);
        var board = (GameBoard)level.board;
        var brick = board.cells[new Vector2Int(from.x, from.y)].AssignedBrick!;
        var screen = Screen(brick.Transform.Position + Vector3.UnitY * 0.3f);
        Input.Virtual.PointerDown(screen);
        // Gives the game a few frames to take up the press before the selection is read.
        session.Host.StepFrames(3, BotSession.Frame);
        Assert.Same(brick, ((InputManager)level.InputManager).selectedBrick);
        // The finger rarely meets the drag plane right at the brick's position. Adding the brick's
        // displacement to this point keeps that offset through the drag.
        var pressed = Plane(screen);
        var start = brick.Transform.Position;
        foreach (var (x, y) in through)
        {
            var target = board.cells[new Vector2Int(x, y)].Transform.Position;
            var to = Screen(pressed + new Vector3(target.X - start.X, 0f, target.Z - start.Z));
            // The pointer moves in 40 small steps with a frame for each, so the brick is dragged
            // along the way and meets the obstacle instead of being asked to jump past it.
            for (int f = 1; f <= 40; f++)
            {
                Input.Virtual.PointerMove(Vector2.Lerp(screen, to, f / 40f));
                session.Host.Step(BotSession.Frame);
            }
            screen = to;
        }
        // Lets the brick catch up with the finger and come to rest against the obstacle.
        session.Host.RunFor(0.5f, BotSession.Frame);
        var at = board.cells[new Vector2Int(stopped.x, stopped.y)].Transform.Position;
        Assert.True(MathF.Abs(brick.Transform.Position.X - at.X) < 0.5f && MathF.Abs(brick.Transform.Position.Z - at.Z) < 0.5f,
            $"Level {id}: the brick is at {brick.Transform.Position}, not stopped on {stopped}");
        Input.Virtual.PointerUp(screen);
        session.Host.RunFor(0.5f, BotSession.Frame);
        // After the release the brick must also be registered in that cell, not just stand near
        // it.
        Assert.Same(brick, board.cells[new Vector2Int(stopped.x, stopped.y)].AssignedBrick);
        Assert.True(!session.Errors.Any(), string.Join(" | ", session.Errors));
    }

    /// <summary>
    /// The press is the same as in the drag test, so the selection staying empty is down to the
    /// brick's state.
    /// </summary>
    [Theory]
    [InlineData(70, 3, 4)]
    [InlineData(66, 1, 4)]
    public void A_locked_or_covered_brick_is_not_picked(int id, int x, int y)
    {
        using var session = new BotSession();
        var level = session.Open(id, false);
        var board = (GameBoard)level.board;
        var brick = board.cells[new Vector2Int(x, y)].AssignedBrick!;
        // Confirms that the level really has an obstacle on this brick; otherwise the rest would
        // prove nothing.
        Assert.True(brick.isLocked || brick.hiddenByCrate);
        Input.Virtual.PointerDown(Screen(brick.Transform.Position + Vector3.UnitY * 0.3f));
        session.Host.StepFrames(3, BotSession.Frame);
        Assert.Null(((InputManager)level.InputManager).selectedBrick);
        Input.Virtual.PointerUp();
        session.Host.RunFor(0.5f, BotSession.Frame);
        Assert.Same(brick, board.cells[new Vector2Int(x, y)].AssignedBrick);
        Assert.True(!session.Errors.Any(), string.Join(" | ", session.Errors));
    }

    private static Vector2 Screen(Vector3 world)
    {
        // Drops the depth, as the pointer needs only the two screen coordinates.
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where the press meets the drag plane.</summary>
    private static Vector3 Plane(Vector2 screen)
    {
        var ray = Camera.Main!.ScreenPointToRay(screen);
        // Only the drag plane's layer is hit, so bricks in between are ignored, and trigger
        // colliders are included. A miss fails the test at once.
        Assert.True(Physics.Raycast(ray, out var hit, 500f, PuzzleLayers.Mask(PuzzleLayers.DragPlane), QueryTriggerInteraction.Collide));
        return hit.Point;
    }
}
