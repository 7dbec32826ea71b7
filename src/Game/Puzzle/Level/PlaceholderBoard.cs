/*
 * Builds a flat, centred grid of tiles from a level's size and obstacle cells, and answers the
 * rest of the board interface with fixed values and empty methods.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

// Temporary stand-in until the board is built: floor tiles of the record's size and nothing on them; it is
// never won and has no elevators, bombs or dynamite.
public sealed class PlaceholderBoard : Behaviour, ILevelBoard
{
    public int TileCount { get; private set; }

    /// <summary>
    /// Adds cells and raises TileCount without clearing earlier ones, so it expects one call per
    /// instance.
    /// </summary>
    public void Init(LevelConfig config)
    {
        // A negative size becomes 0 and builds nothing; the upper bound caps the grid at 4096
        // cells.
        int w = Math.Clamp(config.BoardSize.X, 0, 64), h = Math.Clamp(config.BoardSize.Y, 0, 64);
        // Centres the grid on the origin: a width of 5 puts x at -2, so columns 0 to 4 span -2 to
        // 2.
        Transform.Position = new Vector3(-(w - 1) / 2f, 0f, -(h - 1) / 2f);
        var top = Materials.Get("CellInside") ?? Materials.Register("CellInside", Color.Hex("#EEF3FF"));
        var side = Materials.Get("CellOutside") ?? Materials.Register("CellOutside", Color.Hex("#B7C5EE"));
        var holes = new HashSet<Vector2Int>(config.ObstaclePositions);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                if (holes.Contains(new Vector2Int(x, y))) continue;
                var go = new GameObject($"Cell {x},{y}", Transform);
                go.Transform.LocalPosition = new Vector3(x, 0f, y);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = BoardMeshes.Tile;
                r.SharedMaterials = [top, side];
                r.CastShadows = false;
                TileCount++;
            }
    }

    public void CheckWin() { }
    public float RemainingSettlerPercentage => 100f;
    public bool AllElevatorsStoppedGiving => true;
    public void ResetBombs() { }
    public void ResetDynamites() { }
    public void HandleSimultaneousDynamiteExplosions() { }
    public void SetUpCrowdLevel() { }
}
