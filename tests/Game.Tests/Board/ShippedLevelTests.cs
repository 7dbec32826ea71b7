/*
 * Builds the level files through BoardFixture and checks the resulting boards against their data.
 * One test compares cell, brick and settler counts, one checks that destroyed boards can be
 * collected, and one compares the cells LevelValidator computes with those the board assigns.
 */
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
        // Holes are counted too: the board keeps a cell entry for every position of its width
        // times height.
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

    /// <summary>
    /// Kept out of line so that the local holding the board is gone from the stack before the
    /// caller collects; inlined, it could keep the board reachable.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> BuildAndDestroy(int id)
    {
        Resources.ClearCache();
        var board = Build(LevelFile.Load(id)!);
        EngineObject.DestroyImmediate(board.GameObject);
        // The static service reference would otherwise keep the destroyed board alive.
        BoardServices.Board = null;
        return new WeakReference<GameObject>(board.GameObject);
    }

    public static TheoryData<string> AllShipped =>
        new(Resources.LoadAll<TextAsset>(LevelFile.Folder).Select(t => LevelFile.Folder + "/" + t.Name).Append(LevelFile.CrowdLevelPath));

    // The load checks find overlapping bricks from the shapes alone: they must cover the cells the board gives them.
    [Theory]
    [MemberData(nameof(AllShipped))]
    public void The_cells_the_load_checks_give_a_brick_are_the_cells_it_covers_on_the_board(string path)
    {
        var level = LevelFile.LoadPath(path)!;
        var board = Build(level);
        var cells = new List<Vector2Int>();
        for (int i = 0; i < level.Seats.Count; i++)
        {
            LevelValidator.CellsOf(level.Seats[i], cells);
            // Relies on the board creating its bricks in the order of the level's seats.
            var brick = board.bricks[i];
            var onBoard = board.cells.Where(kv => kv.Value.AssignedBrick == brick).Select(kv => kv.Key).OrderBy(p => (p.X, p.Y));
            // Both sides are sorted by X, then Y, so only the set of cells matters, not the order
            // of discovery.
            Assert.Equal(cells.OrderBy(p => (p.X, p.Y)), onBoard);
        }
    }
}
