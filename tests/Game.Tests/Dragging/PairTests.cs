/*
 * Follows a connected pair of single bricks through a drag, a hold, a failed release and the
 * breaking of the connection. OpenPair lays the two bricks side by side at (1, 1) and (2, 1) under
 * one ConnectedBrickID, which gives them a shared brickParent. The tests then move the pair
 * through the hand, or call RemoveConnectedMeshes on the parent directly, and read the cells,
 * layers, colliders and connector pieces.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Dragging;

/// <summary>Connected pairs in the hand: one body, settled as one, connectors that fall off when the pair breaks.</summary>
public sealed class PairTests : DragFixture
{
    /// <summary>
    /// Extra seats are added after the pair; they must keep clear of (1, 1) and (2, 1).
    /// </summary>
    private void OpenPair(params SeatConfig[] extra)
    {
        var r = Record(6, 5);
        var a = Seat(1, 1, 0, 2);
        a.ConnectedBrickID = 1;
        var b = Seat(2, 1, 0, 4);
        b.ConnectedBrickID = 1;
        r.Seats.Add(a);
        r.Seats.Add(b);
        r.Seats.AddRange(extra);
        Open(r);
    }

    [Fact]
    public void APairMovesAsOneAndItsFirstBrickTakesOverItsPartnersCell()
    {
        OpenPair();
        var first = BrickAt(1, 1);
        var second = BrickAt(2, 1);
        Assert.Same(first.brickParent, second.brickParent);
        Assert.Same(first, first.brickParent!.Bricks[0]);

        // A move of one cell is the hard case: the first brick lands on (2, 1), which its partner
        // held until then, so clearing the partner's old cell must not wipe the new holder.
        Drag(P(2, 1), P(3, 1));
        Assert.Same(first, CellAt(2, 1).AssignedBrick);
        Assert.Same(second, CellAt(3, 1).AssignedBrick);
        Assert.Null(CellAt(1, 1).AssignedBrick);
        Assert.Equal(CellAt(2, 1).Transform.Position.X, first.Transform.Position.X, 2);
        Assert.Equal(CellAt(3, 1).Transform.Position.X, second.Transform.Position.X, 2);
        Assert.All(first.colliders.Concat(second.colliders), c => Assert.True(c.Enabled));
        Assert.False(first.outline!.Enabled || second.outline!.Enabled);
        Assert.Equal("OtherColors", LayerOf(first));
        Assert.Equal("OtherColors", LayerOf(second));
    }

    [Fact]
    public void WhileHeldThePartnerIsOnTheCombinedLayerAndBothBricksLeaveTheirSeatBoxes()
    {
        OpenPair();
        var first = BrickAt(1, 1);
        var second = BrickAt(2, 1);
        Press(ScreenOf(2, 1));
        Assert.Same(second, Hand.selectedBrick);
        Assert.Equal("HeldColor", LayerOf(second));
        Assert.Equal("CombinedColor", LayerOf(first));
        // The seat boxes are off for the whole pair during the hold and must be on again after
        // release, as the test above checks.
        Assert.All(first.colliders.Concat(second.colliders), c => Assert.False(c.Enabled));
        Assert.True(first.outline!.Enabled && second.outline!.Enabled);
        Assert.Null(first.brickParent!.Transform.Parent); // taken out of the board while held
        Lift();
    }

    [Fact]
    public void WhenOneBrickOfThePairCannotSettleBothGoBack()
    {
        OpenPair(Seat(4, 1, 0, 6));
        var first = BrickAt(1, 1);
        var second = BrickAt(2, 1);
        var blocker = BrickAt(4, 1);
        var pair = first.brickParent!;
        var home = pair.Transform.Position;
        Press(ScreenOf(1, 1));
        // the hand lets go with the second brick over the blocker's cell and the first over a free one
        var shift = blocker.Transform.Position - second.Transform.Position + new Vector3(0f, 0.01f, 0f);
        // The blocker is two cells right of the second brick, so the shift puts the second at x =
        // 4, taken, and the first at x = 3, free.
        pair.Transform.Position += shift;
        // The pointer follows the shifted pair, so the hand's target agrees with where the bricks
        // now are.
        Input.Virtual.PointerMove(Screen(first.Transform.Position + Hand.PickupOffset));
        Lift();
        Frames(40);
        Assert.Same(first, CellAt(1, 1).AssignedBrick);
        Assert.Same(second, CellAt(2, 1).AssignedBrick);
        Assert.Same(blocker, CellAt(4, 1).AssignedBrick);
        // The first brick could have settled here alone; an empty cell shows that the pair is
        // settled or refused as a whole.
        Assert.Null(CellAt(3, 1).AssignedBrick);
        Assert.Equal(home.X, pair.Transform.Position.X, 2);
    }

    [Fact]
    public void AClosingBrickBreaksThePairOnceAndItsConnectorsFallOff()
    {
        OpenPair();
        var first = BrickAt(1, 1);
        var second = BrickAt(2, 1);
        var pair = first.brickParent!;
        Assert.NotEmpty(pair.ConnectedMeshes);
        // Counted before the break, because one MetalClick is expected for each piece.
        int pieces = pair.ConnectedMeshes.Sum(c => c.meshes.Count);

        // The argument is the closing brick, so the pieces are handed to the other one, here the
        // first.
        pair.RemoveConnectedMeshes(second);
        Assert.True(pair.isConnectionRemoved);
        Assert.Equal(pieces, Count(SoundType.MetalClick));
        var piece = pair.ConnectedMeshes[0].meshes[0];
        Assert.Equal("Default", LayerOf(pair.ConnectedMeshes[0]));
        Assert.Equal("Settler", LayerOf(piece));
        Assert.Contains(first.fallingPositions, s => piece.Transform.Parent == s.Transform); // on the surviving brick's seat
        float top = piece.Transform.Position.Y;
        // Enough frames for the piece to drop more than ten units and have its renderer switched
        // off.
        Frames(70);
        Assert.True(piece.Transform.Position.Y < top - 10f);
        Assert.False(piece.Enabled);

        pair.RemoveConnectedMeshes(first);
        Assert.Equal(pieces, Count(SoundType.MetalClick)); // a second closing removes nothing
    }
}
