using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

// Whether a brick would find room if it stood with its nearest seat over a settler's cell.
public sealed partial class Board
{
    /// <summary>
    /// The cells at <paramref name="settlerCell"/> plus each offset must be on the board and hold nothing but a
    /// settler of the brick's (or its partner's) current colour, the brick itself or its partner. No cell: fits.
    /// </summary>
    public bool CanBrickFit(Cell? settlerCell, List<Vector2Int> brickPositions, Brick brick)
    {
        if (settlerCell == null) return true;
        var partner = PartnerOf(brick);
        var origin = settlerCell.gridPos;
        for (int i = 0; i < brickPositions.Count; i++)
        {
            var o = brickPositions[i];
            if (!cells.TryGetValue(new Vector2Int(origin.X + o.X, origin.Y + o.Y), out var cell)) return false;
            if (!IsRoomFor(cell, brick, partner)) return false;
        }
        return true;
    }

    private static bool IsRoomFor(Cell cell, Brick brick, Brick? partner)
    {
        var settler = cell.PlacedSettler;
        if (settler.Exists())
        {
            if (settler!.colorIndex == brick.CurrentBrickColorIndex) return true;
            if (partner != null && settler.colorIndex == partner.CurrentBrickColorIndex) return true;
        }
        var assigned = cell.AssignedBrick;
        if (assigned.Exists() && (assigned == brick || (partner != null && assigned == partner))) return true;
        return cell.IsAvailable;
    }

    /// <summary>The other brick of the brick's pair, or none.</summary>
    public static Brick? PartnerOf(Brick brick)
    {
        var pair = brick.brickParent;
        if (!pair.Exists()) return null;
        foreach (var b in pair!.Bricks)
            if (b != brick && b.Exists()) return b;
        return null;
    }
}
