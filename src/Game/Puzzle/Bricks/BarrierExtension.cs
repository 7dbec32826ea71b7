namespace Skelvane.Game.Puzzle;

/// <summary>Grid offsets of a seat's sides, turned and mirrored with the brick.</summary>
public static class BarrierExtension
{
    /// <summary>top (0, 1), bottom (0, -1), left (-1, 0), right (1, 0); anything else (0, 0).</summary>
    public static Vector2Int GetWorldPosition(LocalPosition side) => side switch
    {
        LocalPosition.top => new Vector2Int(0, 1),
        LocalPosition.bottom => new Vector2Int(0, -1),
        LocalPosition.left => new Vector2Int(-1, 0),
        LocalPosition.right => new Vector2Int(1, 0),
        _ => Vector2Int.Zero,
    };

    /// <summary>Turned clockwise seen from above by quarter turns; values other than 1 to 3 leave it as it is.</summary>
    public static Vector2Int GetRotation(Vector2Int p, int quarterTurns) => quarterTurns switch
    {
        1 => new Vector2Int(p.Y, -p.X),
        2 => new Vector2Int(-p.X, -p.Y),
        3 => new Vector2Int(-p.Y, p.X),
        _ => p,
    };

    public static Vector2Int GetMirrored(Vector2Int p, bool mirrored) => mirrored ? new Vector2Int(-p.X, p.Y) : p;
}
