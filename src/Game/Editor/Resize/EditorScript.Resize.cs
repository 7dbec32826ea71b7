using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

public sealed partial class EditorScript
{
    /// <summary>The sides a line is added on or removed from.</summary>
    public static readonly string[] ResizeDirections = ["down", "left", "up", "right"];

    /// <summary>Adds a row or column on the side named "down", "left", "up" or "right", keeping every piece on its cell.</summary>
    public void AddColumnAndRow(string direction) => Resize(direction, +1);

    /// <summary>Removes the row or column on the side named "down", "left", "up" or "right"; what stood on it is gone.</summary>
    public void DeleteColumnAndRow(string direction) => Resize(direction, -1);

    private void Resize(string direction, int change)
    {
        bool rows = direction is "down" or "up";
        if (!rows && direction is not ("left" or "right"))
        {
            Log.Warning($"[Editor] \"{direction}\" is no side of the board; the board stays as it is.");
            return;
        }
        int size = rows ? BoardSize.Y : BoardSize.X;
        if (change < 0 && size <= 1) return;
        var field = rows ? GridSizeY : GridSizeX;
        var text = field?.Text ?? "";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            Log.Error($"[Editor] The board size \"{text}\" is not a whole number; the board stays as it is.");
            return;
        }
        if (size + change > LevelValidator.MaxBoardSide)
        {
            Log.Warning($"[Editor] The board has {LevelValidator.MaxBoardSide} {(rows ? "rows" : "columns")} already, as many as a board takes; no line is added.");
            return;
        }

        var shift = PieceShift(direction, change);
        var newSize = rows ? new Vector2Int(BoardSize.X, size + change) : new Vector2Int(size + change, BoardSize.Y);
        // what a delete pushes off the board is gone
        bool On(Vector2Int p) => p.X >= 0 && p.Y >= 0 && p.X < newSize.X && p.Y < newSize.Y;
        var board = LevelSaver.GetBoard(this);
        board.BoardSize = newSize;
        board.ObstaclePositions = [.. board.ObstaclePositions.Select(shift).Where(On)];
        Move(board.Seats, r => r.GridPos, (r, p) => r.GridPos = p);
        Move(board.Settlers, r => r.GridPos, (r, p) => r.GridPos = p);
        Move(board.CrateConfigs, r => r.GridPos, (r, p) => r.GridPos = p);
        Move(board.ColorPathConfigs, r => r.GridPos, (r, p) => r.GridPos = p);
        Move(board.PlugManConfigs, r => r.GridPos, (r, p) => r.GridPos = p);
        Move(board.BarricadeConfigs, r => r.GridPos, (r, p) => r.GridPos = p);
        foreach (var elevator in board.ElevatorConfigs)
        {
            elevator.GridPos = ElevatorShift(direction, change, elevator.GridPos);
            foreach (var s in elevator.SettlerConfig ?? []) s.GridPos = elevator.GridPos;
        }
        board.ConnectionData = PoleController?.MoveWithBoard(shift, On) ?? [];
        loader?.Rebuild(board);
        PoleController?.RestoreAfterMove();

        void Move<T>(List<T> records, Func<T, Vector2Int> at, Action<T, Vector2Int> put)
        {
            foreach (var r in records) put(r, shift(at(r)));
            records.RemoveAll(r => !On(at(r)));
        }
    }

    /// <summary>Where a piece's cell goes when a line is added (change +1) or removed (-1) on a side: "down" and "left" move everything, "up" and "right" nothing.</summary>
    public static Func<Vector2Int, Vector2Int> PieceShift(string direction, int change) => direction switch
    {
        "down" => p => new Vector2Int(p.X, p.Y + change),
        "left" => p => new Vector2Int(p.X + change, p.Y),
        _ => p => p,
    };

    /// <summary>
    /// Where an elevator's cell goes: one on the border line where the line is added or removed stays on the
    /// border line; the others move with the board.
    /// </summary>
    public Vector2Int ElevatorShift(string direction, int change, Vector2Int p) => direction switch
    {
        "down" => p.Y == 0 ? p : new Vector2Int(p.X, p.Y + change),
        "left" => p.X == 0 ? p : new Vector2Int(p.X + change, p.Y),
        "up" => p.Y == BoardSize.Y - 1 ? new Vector2Int(p.X, p.Y + change) : p,
        _ => p.X == BoardSize.X - 1 ? new Vector2Int(p.X + change, p.Y) : p,
    };
}
