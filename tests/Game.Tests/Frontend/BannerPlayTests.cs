/*
 * Plays real pointer drags on a small board while the start banner is still running. Drag turns
 * cell coordinates into screen points and feeds press, moves and release to the virtual input
 * frame by frame. The same drag is made twice: the first may only end the banner, the second must
 * move the brick.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.Frontend;

/// <summary>The start banner over a real board: it holds the board still until it ends.</summary>
public sealed class BannerPlayTests : PlayFixture
{
    public BannerPlayTests() => EndBannerOnOpen = false;

    private Vector2 ScreenOf(int x, int y)
    {
        // Aims at the raised height of the brick, since projecting the bare cell would give
        // another screen point.
        var world = TheBoard.cells[P(x, y)].Transform.Position + Vector3.UnitY * BoardServices.GameConfig.BrickCellOffset;
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Drag(int x0, int y0, int x1, int y1)
    {
        var from = ScreenOf(x0, y0);
        var to = ScreenOf(x1, y1);
        Input.Virtual.PointerDown(from);
        Frames(3);
        // Twelve moves, one per frame, with the last (12/12) exactly on the target.
        for (int f = 1; f <= 12; f++) { Input.Virtual.PointerMove(Vector2.Lerp(from, to, f / 12f)); Host.Step(Frame); }
        Input.Virtual.PointerUp(to);
        Frames(30);
    }

    [Fact]
    public void A_board_drag_during_the_banner_moves_nothing_and_ends_the_banner_and_the_next_drag_plays()
    {
        var record = Board(4, 4);
        record.Seats.Add(Seat(0, 0, 0, 2));
        record.Settlers.Add(Man(3, 3, 2));
        Play(record);
        var brick = BrickAt(0, 0);
        var banner = GameObject.FindFirstObjectByType<StartingBGAnimation>()!;
        Assert.False(banner.IsFinished);

        Drag(0, 0, 2, 0);

        Assert.Same(brick, BrickAt(0, 0));
        Assert.False(Level.FirstMoveMade);
        Assert.True(banner.IsFinished); // the release ended it

        Drag(0, 0, 2, 0);
        Assert.True(Level.FirstMoveMade);
        Assert.Same(brick, BrickAt(2, 0));
    }
}
