using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The board page: a click makes a free cell a hole or a cell again; the up arrow shifts every brick and settler
/// colour by one, the right arrow mirrors the level left to right and the left arrow top to bottom. Each key takes
/// the board as a record, changes it and lays it out again.
/// </summary>
public sealed class BoardOption : PagingOption
{
    public override EditorMode EditorMode => EditorMode.ChangeBoard;

    protected override void Update()
    {
        if (e == null) return;
        if (!EditorScript.IsTyping)
        {
            if (Input.GetKeyDown(KeyCode.UpArrow)) Change(e, Recolor);
            if (Input.GetKeyDown(KeyCode.RightArrow)) Change(e, MirrorLeftToRight);
            if (Input.GetKeyDown(KeyCode.LeftArrow)) Change(e, MirrorTopToBottom);
        }
        if (Input.GetMouseButtonDown(0) && e.TryGetRaycast<EditorCell>(out var cell, FindIn.None)) cell!.ToggleObstacle();
    }

    private static void Change(EditorScript e, Action<LevelConfig> change)
    {
        var config = e.saver?.GetLevelConfig();
        if (config == null || e.loader == null) return;
        change(config);
        e.loader.LoadConfig(config);
    }

    private static int Shift(int c) => (c + 1) % LevelConfigExtensions.ColorCount + (c >= LevelConfigExtensions.ColorCount ? LevelConfigExtensions.ColorCount : 0);

    /// <summary>Every brick and settler colour c becomes the next one, a star staying a star: (c + 1) mod 10, plus 10 from 10 up. Keys, locks, hammers, scissors, crates, colour paths, plugs and ropes keep theirs.</summary>
    public static void Recolor(LevelConfig config)
    {
        foreach (var elevator in config.ElevatorConfigs)
        {
            if (elevator.SettlerConfig != null)
                foreach (var s in elevator.SettlerConfig) s.ColorIndex = Shift(s.ColorIndex);
            for (int i = 0; i < elevator.SettlerColorsList.Count; i++) elevator.SettlerColorsList[i] = Shift(elevator.SettlerColorsList[i]);
        }
        foreach (var seat in config.Seats)
        {
            seat.ColorIndex = Shift(seat.ColorIndex);
            if (seat.InnerBrickColorIndex is int inner && inner != -1) seat.InnerBrickColorIndex = Shift(inner);
        }
        foreach (var s in config.Settlers) s.ColorIndex = Shift(s.ColorIndex);
    }

    /// <summary>
    /// Mirrors bricks, settlers, elevators and holes left to right; crates, colour paths, plug men, barricades and
    /// ropes stay. A brick's own mirror stays as it is, so a mirrored brick mirrored again is unmirrored.
    /// </summary>
    public static void MirrorLeftToRight(LevelConfig config) => config.MirrorPieces(flipY: false);

    /// <summary>Mirrors bricks, settlers, elevators and holes top to bottom; the rest stays, as in <see cref="MirrorLeftToRight"/>.</summary>
    public static void MirrorTopToBottom(LevelConfig config) => config.MirrorPieces(flipY: true);
}
