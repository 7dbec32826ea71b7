using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>The seats of a brick; the list order is the brick's current seat order.</summary>
public sealed class ShapeGridsParent : Behaviour
{
    public List<ShapeGrid> ShapeGrids = [];

    /// <summary>
    /// Puts the record's barriers on the seats; entries naming no seat or listing no side are skipped. The
    /// brick, when given, colours them (the editor passes none).
    /// </summary>
    public void InitShapeGrids(List<ShapeGridData>? data, Brick? parentBrick)
    {
        if (data == null) return;
        foreach (var entry in data)
        {
            if (entry == null || entry.ActiveBlocks.Count == 0) continue;
            var seat = FindSeat(entry.GridPos);
            if (seat == null) continue;
            seat.InitActiveBlocks(entry.ActiveBlocks, parentBrick != null ? parentBrick.colorIndex : null);
        }
    }

    public ShapeGrid? FindSeat(Vector2Int pos)
    {
        foreach (var s in ShapeGrids)
            if (s.Position == pos) return s;
        return null;
    }

    /// <summary>Every seat with its blocking sides, in seat order (what the level editor saves).</summary>
    public List<ShapeGridData> GetActiveBlocks()
    {
        var list = new List<ShapeGridData>(ShapeGrids.Count);
        foreach (var s in ShapeGrids) list.Add(new ShapeGridData { GridPos = s.Position, ActiveBlocks = s.GetActiveBlocks() });
        return list;
    }

    public void ToggleBlocks()
    {
        foreach (var s in ShapeGrids) s.ToggleBlocks();
    }
}
