/*
 * Checks the simplest pick: a press on the screen point of a lone brick's cell makes it the hand's
 * selected brick.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Dragging;

public sealed class PickTests : DragFixture
{
    [Fact]
    public void APressOnABrickTakesIt()
    {
        var r = Record(5, 5);
        r.Seats.Add(Seat(1, 1, 0, 2));
        Open(r);
        var brick = BrickAt(1, 1);
        Press(ScreenOf(1, 1));
        Assert.Same(brick, Hand.selectedBrick);
    }
}
