using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// Lays a level record out on the editor's board: the file of the typed level number, or a record handed to it
/// (the board page's recolour and mirrors). A record the board cannot hold (outside it, or on a cell already
/// taken) is skipped with a warning that names it.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public const string LogTag = "[Editor]";

    private EditorScript? _editorScript;

    /// <summary>When set, the next load lays out this record instead of reading a file; every load clears it.</summary>
    public LevelConfig? levelConfig;

    /// <summary>Loads the typed level once the scene has started (the level a run opens the editor with).</summary>
    public bool loadOnStart;

    private EditorScript? Editor => _editorScript ??= EditorScript.Instance;

    protected override void Start()
    {
        _editorScript = EditorScript.Instance;
        if (loadOnStart) StartCoroutine(LoadNextFrame());
    }

    // the board is built when the scene starts; the level is laid out on the frame after
    private System.Collections.IEnumerator LoadNextFrame()
    {
        yield return null;
        LoadLevel();
    }

    public void LoadConfig(LevelConfig config)
    {
        levelConfig = config;
        LoadLevel();
    }

    /// <summary>Rebuilds the board from the pending record or the typed level's file; false (logged) when there was nothing to load, and the board stays.</summary>
    public bool LoadLevel()
    {
        var e = Editor;
        if (e == null) return false;
        try
        {
            if (levelConfig == null && !ReadFile(e)) return false;
            var config = levelConfig!;
            var size = config.BoardSize;
            if (size.X < 1 || size.Y < 1 || size.X > LevelValidator.MaxBoardSide || size.Y > LevelValidator.MaxBoardSide)
            {
                Log.Error($"{LogTag} A board of {size.X} × {size.Y} cells cannot be opened: each side takes 1 to {LevelValidator.MaxBoardSide} cells.");
                return false;
            }
            LayOut(e, config);
            return true;
        }
        finally
        {
            levelConfig = null;
        }
    }

    private bool ReadFile(EditorScript e)
    {
        var text = e.Level?.Text ?? "";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
        {
            Log.Error($"{LogTag} The level number \"{text}\" is not a whole number from 1 up; nothing is loaded.");
            return false;
        }
        if (Resources.LoadAll<TextAsset>(LevelFile.Folder).Length < n) Log.Warning("IndexOutOfRange");
        levelConfig = LevelFile.LoadForEditing(n);
        return levelConfig != null;
    }

    /// <summary>Lays a board out again at its new size, the level's time and difficulty left as they are (a resize).</summary>
    internal void Rebuild(LevelConfig board)
    {
        var e = Editor;
        if (e != null) LayOut(e, board, levelFields: false);
    }

    private static void LayOut(EditorScript e, LevelConfig config, bool levelFields = true)
    {
        e.BoardSize = config.BoardSize;
        e.GridSizeX?.SetTextWithoutNotify(config.BoardSize.X.ToString(CultureInfo.InvariantCulture));
        e.GridSizeY?.SetTextWithoutNotify(config.BoardSize.Y.ToString(CultureInfo.InvariantCulture));
        e.CreateGrids();
        foreach (var b in e.Bricks) if (b.Exists()) Destroy(b.GameObject);
        foreach (var s in e.Settlers) if (s.Exists()) Destroy(s.GameObject);
        if (e.RopeSolverTransform != null)
            for (int i = 0; i < e.RopeSolverTransform.ChildCount; i++) Destroy(e.RopeSolverTransform.GetChild(i).GameObject);
        foreach (var c in e.cells) c.RemoveColorPath();
        e.PoleController?.ClearLists();
        e.Settlers.Clear();
        e.Bricks.Clear();
        if (levelFields) e.Timer?.SetTextWithoutNotify(config.LevelDuration.ToString(CultureInfo.InvariantCulture));

        for (int i = 0; i < config.Seats.Count; i++)
        {
            var seat = config.Seats[i];
            var cell = Place(e, seat.GridPos, "brick", i);
            if (cell == null) continue;
            if (cell.occupied)
            {
                Skip("brick", i, seat.GridPos, "stands on a cell another piece holds");
                continue;
            }
            e.PlaceBrick(cell, seat);
            if (seat.InnerBrickColorIndex is int inner && inner != -1)
                e.PlaceBrick(cell, new SeatConfig { ColorIndex = inner, SeatID = seat.SeatID });
        }
        for (int i = 0; i < config.Settlers.Count; i++)
        {
            var s = config.Settlers[i];
            var cell = Place(e, s.GridPos, "settler", i);
            if (cell == null) continue;
            if (cell.occupied)
            {
                Skip("settler", i, s.GridPos, "stands on a cell another piece holds");
                continue;
            }
            e.PlaceSettler(cell, s.ColorIndex, s.BombTimer, s.LockNKeyConfig, s.HammerColorIndex ?? -1, s.ScissorsColorIndex ?? -1, s.IceCount ?? -1, s.ExtraTime ?? -1);
        }
        for (int i = 0; i < config.ElevatorConfigs.Count; i++)
        {
            var el = config.ElevatorConfigs[i];
            var cell = Place(e, el.GridPos, "elevator", i);
            if (cell == null) continue;
            bool tube = el.PositionToCell.LengthSquared() < 1e-10f;
            if (cell.EditorElevator.IsAlive() || (tube && cell.occupied))
            {
                Skip("elevator", i, el.GridPos, "stands on a cell another piece holds");
                continue;
            }
            e.PlaceElevator(cell, el.PositionToCell, [.. el.SettlerColorsList], el.SettlerConfig);
        }
        for (int i = 0; i < config.ObstaclePositions.Count; i++)
        {
            var cell = Place(e, config.ObstaclePositions[i], "hole", i);
            // a cell that holds something stays solid
            if (cell != null && !cell.IsObstacle) cell.ToggleObstacle();
        }
        PlaceEach(e, config.CrateConfigs, r => r.GridPos, "crate", (cell, r) => cell.PlaceCrate(r.Color, r.Count));
        PlaceEach(e, config.ColorPathConfigs, r => r.GridPos, "colour path", (cell, r) => cell.PlaceColorPath(r.Color));
        PlaceEach(e, config.PlugManConfigs, r => r.GridPos, "plug man", (cell, r) => cell.PlacePlugMan(r.plugOutletColor));
        PlaceEach(e, config.BarricadeConfigs, r => r.GridPos, "barricade", (cell, r) => cell.PlaceBarricade(new Vector2Int(r.direction, r.length)));
        if (e.PoleController != null)
        {
            e.PoleController.ConnectionList = [.. config.ConnectionData];
            e.PoleController.LoadConnections();
        }
        if (levelFields) e.DifficultyMode?.SetValueWithoutNotify((int)config.DifficultyType);
    }

    /// <summary>Puts each record of a cell's own kind (crate, colour path, plug man, barricade) on the cell it names.</summary>
    private static void PlaceEach<T>(EditorScript e, List<T> records, Func<T, Vector2Int> position, string what, Action<EditorCell, T> place)
    {
        for (int i = 0; i < records.Count; i++)
            if (Place(e, position(records[i]), what, i) is { } cell) place(cell, records[i]);
    }

    /// <summary>The cell a record names, or null with a warning when it lies outside the board.</summary>
    private static EditorCell? Place(EditorScript e, Vector2Int p, string what, int index)
    {
        var cell = e.CellAt(p);
        if (cell == null) Skip(what, index, p, $"is outside the {e.BoardSize.X} × {e.BoardSize.Y} board");
        return cell;
    }

    private static void Skip(string what, int index, Vector2Int p, string reason) =>
        Log.Warning($"{LogTag} {what} {index.ToString(CultureInfo.InvariantCulture)} at {p} {reason}; skipped.");
}
