using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boards;

public class ShippedLevelTests : BoardFixture
{
    public static TheoryData<int> ShippedIds => new(Enumerable.Range(1, 6));

    [Theory]
    [MemberData(nameof(ShippedIds))]
    public void EveryShippedLevelBuildsWithoutComplaint(int id)
    {
        var level = LevelFile.Load(id);
        Assert.NotNull(level);
        var board = Build(level!);
        Host.Step(1f / 60f);
        Assert.Empty(Errors);
        Assert.Equal(level!.BoardSize.X * level.BoardSize.Y, board.cells.Count);
        Assert.Equal(level.Seats.Count, board.bricks.Count);
        Assert.Equal(board.settlers.Count, board.initialSettlerCount);
    }
}
