using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Game.Tests.Boards;

/// <summary>
/// The board's still geometry (tiles at rest, rails, posts, corners, gratings) is drawn from merged chunks: what
/// they hold is exactly the triangles of those parts, and a tile that moves is drawn on its own until it rests.
/// </summary>
public class MergedBoardTests : BoardFixture
{
    private const float Frame = 1f / 60f;

    // a hole inside the board (inner corners and a round grating) and one on the edge (outer corners)
    private GameBoard Board() => Build(Level(6, 5, P(2, 2), P(5, 0)));

    private static List<MeshRenderer> StillParts(GameBoard board) =>
        board.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.StaticBatching && r.IsActiveAndEnabled).ToList();

    private static int Triangles(MeshRenderer r) => MeshBudgetTests.Triangles(r.Mesh!);

    /// <summary>Triangles of the chunks that are not folded to nothing, and the box round their corners.</summary>
    private static (int triangles, Bounds bounds) Merged()
    {
        int triangles = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var chunk in StaticBatches.Chunks)
        {
            var p = chunk.Positions;
            var idx = chunk.Indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
                if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue;
                triangles++;
                min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
                max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            }
        }
        return (triangles, Bounds.FromMinMax(min, max));
    }

    private static Bounds Union(IEnumerable<MeshRenderer> parts) => parts.Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));

    private static void AssertClose(Bounds expected, Bounds actual)
    {
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-3f, $"min {actual.Min} instead of {expected.Min}");
        Assert.True(Vector3.Distance(expected.Max, actual.Max) < 1e-3f, $"max {actual.Max} instead of {expected.Max}");
    }

    [Fact]
    public void TheMergedBoardHoldsExactlyTheTrianglesOfItsStillParts()
    {
        var board = Board();
        Frames(StaticBatches.RestFrames + 2);
        var parts = StillParts(board);
        Assert.Contains(parts, r => r.Mesh == BoardMeshes.Tile);
        Assert.Contains(parts, r => r.Mesh == BoardMeshes.CornerPost);
        Assert.Contains(parts, r => r.Mesh == BoardMeshes.GratingRound);
        Assert.Contains(parts, r => r.Mesh!.Name == "InnerCorner");
        Assert.All(parts, r => Assert.True(StaticBatches.IsMerged(r), r.GameObject.Name));
        var (triangles, bounds) = Merged();
        Assert.Equal(parts.Sum(Triangles), triangles);
        AssertClose(Union(parts), bounds);
        // a board this size is one chunk of tiles and one of rails: two draws for a hundred parts
        Assert.Equal(2, StaticBatches.Chunks.Count);
    }

    [Fact]
    public void ATileThatSinksLeavesTheMergedBoardAndComesBackWhenItRests()
    {
        var board = Build(Level(6, 5));
        Frames(StaticBatches.RestFrames + 2);
        var cell = board.cells[P(3, 3)];
        var tile = cell.Renderer!;
        var all = StillParts(board);
        int whole = all.Sum(Triangles);
        Assert.Equal(whole, Merged().triangles);

        var passing = new GameObject("Passing brick");
        cell.CellVisualScaler!.OnBrickEnter(passing);
        Frames(2);
        Assert.False(StaticBatches.IsMerged(tile));
        var (sinking, sinkingBounds) = Merged();
        Assert.Equal(whole - Triangles(tile), sinking);
        AssertClose(Union(all.Where(r => r != tile)), sinkingBounds);

        cell.CellVisualScaler.OnBrickExit();
        Host.RunFor(Config.cellScaleUpDuration + Config.cellColorNormalSpeed + 0.1f);
        Assert.Equal(0f, tile.GetBlendShapeWeight(0), 3);
        Frames(StaticBatches.RestFrames + 1);
        Assert.True(StaticBatches.IsMerged(tile));
        var (rested, restedBounds) = Merged();
        Assert.Equal(whole, rested);
        AssertClose(Union(all), restedBounds);
    }

    [Fact]
    public void PartsTurnedOffOrDestroyedLeaveTheMergedBoard()
    {
        var board = Board();
        Frames(StaticBatches.RestFrames + 2);
        var wall = StillParts(board).First(r => r.Mesh!.Name == "WallHalf");
        int whole = Merged().triangles;
        wall.GameObject.SetActive(false);
        Frames(1);
        Assert.Equal(whole - Triangles(wall), Merged().triangles);
        EngineObject.Destroy(board.GameObject);
        Frames(2);
        Assert.Empty(StaticBatches.Chunks);
    }
}
