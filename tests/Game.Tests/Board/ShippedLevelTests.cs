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

    [Fact]
    public void Boards_built_and_destroyed_with_no_frame_between_are_let_go()
    {
        // the load-and-build loop of the benchmark: no frame runs between a board's build and its destruction
        var gone = new List<WeakReference<GameObject>>();
        for (int i = 0; i < 3; i++) gone.Add(BuildAndDestroy(34));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.TryGetTarget(out _), "a destroyed board is still reachable"));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> BuildAndDestroy(int id)
    {
        Resources.ClearCache();
        var board = Build(LevelFile.Load(id)!);
        EngineObject.DestroyImmediate(board.GameObject);
        BoardServices.Board = null;
        return new WeakReference<GameObject>(board.GameObject);
    }
}
