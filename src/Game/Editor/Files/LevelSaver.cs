using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>Gathers the editor's board into one level record and writes it as the file of the typed level number.</summary>
public sealed class LevelSaver : Behaviour
{
    private EditorScript? _editorScript;

    private EditorScript? Editor => _editorScript ??= EditorScript.Instance;

    protected override void Start() => _editorScript = EditorScript.Instance;

    /// <summary>The typed level number: a whole number from 1 up, else an error line and false.</summary>
    public static bool TryReadLevelNumber(InputField? field, out int id) => TryReadWhole(field, "level number", out id);

    /// <summary>The typed countdown in seconds: a whole number from 1 up, else an error line and false.</summary>
    public static bool TryReadTimer(InputField? field, out int seconds) => TryReadWhole(field, "level time", out seconds);

    private static bool TryReadWhole(InputField? field, string what, out int value)
    {
        var text = field?.Text ?? "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 1) return true;
        Log.Error($"[Editor] The {what} \"{text}\" is not a whole number from 1 up; nothing is saved.");
        return false;
    }

    /// <summary>The board as a level record; null (an error line) when the level time is not a whole number from 1 up.</summary>
    public LevelConfig? GetLevelConfig()
    {
        var e = Editor;
        if (e == null) return null;
        if (!TryReadTimer(e.Timer, out int seconds)) return null;
        var config = GetBoard(e);
        config.LevelDuration = seconds;
        return config;
    }

    /// <summary>What stands on the board as records, without the level time: its size, holes, pieces, elevators, the cells' own pieces and the ropes.</summary>
    public static LevelConfig GetBoard(EditorScript e)
    {
        var config = new LevelConfig
        {
            BoardSize = e.BoardSize,
            DifficultyType = (LevelDifficultyType)(e.DifficultyMode?.Value ?? 0),
        };
        foreach (var cell in e.cells)
            if (cell.IsObstacle) config.ObstaclePositions.Add(cell.gridPos);
        foreach (var b in e.Bricks)
            if (b.IsAlive()) config.Seats.Add(b.GetSeatConfig());
        foreach (var s in e.Settlers)
            if (s.IsAlive()) config.Settlers.Add(s.GetSettlerConfig());
        foreach (var cell in e.cells)
        {
            if (cell.EditorElevator.IsAlive()) config.ElevatorConfigs.Add(cell.EditorElevator!.GetElevatorConfig());
            if (cell.hasCrate) config.CrateConfigs.Add(cell.GetCrateConfig());
            if (cell.colorPath >= 0) config.ColorPathConfigs.Add(cell.GetColorPathConfig());
            if (cell.plugOutletColor >= 0) config.PlugManConfigs.Add(cell.GetPlugManConfig());
            if (cell.barricadeData.X >= 0) config.BarricadeConfigs.Add(cell.GetBarricadeConfig());
        }
        config.ConnectionData = [.. e.PoleController?.ConnectionList ?? []];
        return config;
    }

    /// <summary>Writes the board as the file of the typed level number; false, with an error line, when nothing was written.</summary>
    public bool SaveLevel()
    {
        var e = Editor;
        if (e == null || !TryReadLevelNumber(e.Level, out int id)) return false;
        var config = GetLevelConfig();
        return config != null && LevelFile.Save(id, config);
    }
}
