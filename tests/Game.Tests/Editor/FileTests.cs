/*
 * Takes levels out of the editor and back in: saved to the throw-away overlay folder, loaded from
 * there or from a config in memory, and played in the game before returning. LoadConfig puts a
 * config straight on the board, while Open and LoadLevel go by the number in the level field, so a
 * test that needs its own file writes it first. Failures are checked from two sides, by what is
 * logged and by what has to stay unchanged: the earlier file, the board, the level flow and the
 * preferences.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Puzzle;
using GameLevel = Skelvane.Game.Puzzle.Level;

namespace Skelvane.Game.Tests.Editor;

/// <summary>Saving and loading level files from the editor, and the road of a play test into the game and back.</summary>
public sealed class FileTests : EditorFixture
{
    /// <summary>
    /// One brick and one settler of the same colour in opposite corners. Each call builds a new
    /// config, so a test can add or clear records without changing what the next call returns.
    /// </summary>
    private static LevelConfig Small() => new()
    {
        BoardSize = P(4, 4),
        LevelDuration = 30,
        Seats = [new SeatConfig { GridPos = P(0, 0), SeatID = 0, ColorIndex = 1 }],
        Settlers = [new SettlerConfig { GridPos = P(3, 3), ColorIndex = 1 }],
    };

    [Fact]
    public void Saving_level_12_makes_the_folder_and_the_file_and_logs_the_path()
    {
        // The overlay folder does not exist before the first save, so the save has to create it
        // along with the Levels folder inside it.
        Assert.False(Directory.Exists(Overlay));
        E.loader!.LoadConfig(Small());
        E.Level!.Text = "12";
        Assert.True(E.saver!.SaveLevel());
        var path = Path.Combine(Overlay, "Levels", "Level 12.json");
        Assert.True(File.Exists(path));
        Assert.Equal(path, SavedPath(12));
        Assert.Contains(Logs.Entries, l => l.Message == "Data saved to: " + path);
        // The level is written under a temporary name first, and a finished save must leave no
        // such file behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(Overlay, "Levels"), "*.tmp"));
        var read = LevelFile.Load(12)!;
        Assert.Equal((P(4, 4), 30, 1, 1), (read.BoardSize, read.LevelDuration, read.Seats.Count, read.Settlers.Count));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_earlier_file_whole()
    {
        E.loader!.LoadConfig(Small());
        E.Level!.Text = "12";
        Assert.True(E.saver!.SaveLevel());
        var before = File.ReadAllText(SavedPath(12));
        // nothing can be written beside the file: its temporary name is taken by a folder
        Directory.CreateDirectory(SavedPath(12) + ".tmp");
        // The added settler makes the board differ from the saved level, so a write that got
        // through would show in the comparison of the text.
        E.PlaceSettler(Cell(2, 2), 4, 0, null, -1, -1, -1, -1);
        LoggedErrors.Expect("[LevelFile] Level file 'Level 12' could not be saved");
        Assert.False(E.saver.SaveLevel());
        Assert.Equal(before, File.ReadAllText(SavedPath(12)));
        // The one message belongs to the first save; the failed one must not report a path.
        Assert.Single(Logs.Entries, l => l.Message.StartsWith("Data saved to: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_without_the_optional_lists_loads_the_rest_and_a_hole_under_a_brick_stays_solid()
    {
        Directory.CreateDirectory(Path.Combine(Overlay, "Levels"));
        File.WriteAllText(SavedPath(36), """
            { "BoardSize": { "x": 4, "y": 5 }, "LevelDuration": 45,
              "Seats": [ { "GridPos": { "x": 1, "y": 1 }, "SeatID": 1, "ColorIndex": 2 } ],
              "Settlers": [ { "GridPos": { "x": 3, "y": 4 }, "ColorIndex": 2 }, { "GridPos": { "x": 0, "y": 4 }, "ColorIndex": 2 } ],
              "ObstaclePositions": [ { "x": 1, "y": 1 }, { "x": 3, "y": 0 } ] }
            """);
        Open(36);
        Assert.Equal(P(4, 5), E.BoardSize);
        Assert.Equal(("4", "5", "45"), (E.GridSizeX!.Text, E.GridSizeY!.Text, E.Timer!.Text));
        Assert.Single(E.Bricks);
        Assert.Equal(2, E.Settlers.Count);
        // (1, 1) is listed as an obstacle but also holds the brick, and the brick wins. Nothing
        // stands on (3, 0), so it does become an obstacle.
        Assert.False(Cell(1, 1).IsObstacle);
        Assert.True(Cell(3, 0).IsObstacle);
        // The lists missing from the file leave the cells at their empty values: no crate, and a
        // negative number for each colour or barricade.
        Assert.DoesNotContain(E.cells, c => c.hasCrate || c.colorPath >= 0 || c.plugOutletColor >= 0 || c.barricadeData.X >= 0);
        Assert.Empty(E.PoleController!.ConnectionList);
        Assert.DoesNotContain(Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Records_outside_the_board_or_on_a_taken_cell_are_skipped_with_a_warning_that_names_them()
    {
        // The brick of Small holds (0, 0) and its settler (3, 3), so the added settler and the
        // second elevator meet a taken cell. Positions on a 4 × 4 board run from 0 to 3, which
        // puts (9, 9) and (-1, 2) outside.
        var level = Small();
        level.Settlers.Add(new SettlerConfig { GridPos = P(0, 0), ColorIndex = 3 });
        level.CrateConfigs.Add(new CrateConfig { GridPos = P(9, 9), Color = 1, Count = 2 });
        level.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(-1, 2) });
        level.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(3, 3) });
        E.loader!.LoadConfig(level);
        Assert.Single(E.Settlers);
        Assert.Empty(E.Elevators);
        // The number in a warning is the record's index in its own list, counted from 0: settler 1
        // is the one added here, crate 0 the only crate.
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message == "[Editor] settler 1 at (0, 0) stands on a cell another piece holds; skipped.");
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message == "[Editor] crate 0 at (9, 9) is outside the 4 × 4 board; skipped.");
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message == "[Editor] elevator 0 at (-1, 2) is outside the 4 × 4 board; skipped.");
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message == "[Editor] elevator 1 at (3, 3) stands on a cell another piece holds; skipped.");

        // from a file, the level file's own checks skip what the board cannot place before the editor sees it
        Directory.CreateDirectory(Path.Combine(Overlay, "Levels"));
        // A new config, because the first one still carries the bad records added above.
        level = Small();
        level.Seats.Add(new SeatConfig { GridPos = P(7, 0), ColorIndex = 1 });
        File.WriteAllText(SavedPath(41), LevelFile.Write(level));
        Open(41);
        Assert.Single(E.Bricks);
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains("brick 1 at (7, 0) is outside the 4 × 4 board; skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_that_cannot_be_played_yet_opens_with_a_warning_and_a_missing_one_leaves_the_board()
    {
        Directory.CreateDirectory(Path.Combine(Overlay, "Levels"));
        var draft = Small();
        // Without settlers the level cannot be played, but the editor still lays it out, and the
        // log gets a warning instead of an error.
        draft.Settlers.Clear();
        File.WriteAllText(SavedPath(42), LevelFile.Write(draft));
        Open(42);
        Assert.Single(E.Bricks);
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message == "[LevelFile] Level file 'Level 42' cannot be played yet: it has no settlers.");

        // A copy of the cell list, so the comparisons below show that a refused load has kept the
        // cells and not cleared the board before it failed.
        var cells = E.cells.ToList();
        LoggedErrors.Expect("[Editor] A board of 0 × 3 cells cannot be opened");
        LoggedErrors.Expect("[Editor] A board of 41 × 3 cells cannot be opened");
        E.loader!.LoadConfig(new LevelConfig { BoardSize = P(0, 3) });
        E.loader.LoadConfig(new LevelConfig { BoardSize = P(41, 3) });
        Assert.Equal(cells, E.cells);
        E.Level!.Text = "99";
        LoggedErrors.Expect("Level file not found: Level 99");
        Assert.False(E.loader.LoadLevel());
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message == "IndexOutOfRange");
        Assert.Equal(cells, E.cells);
    }

    /// <summary>
    /// The first three cases fail on the level number and the last two on the time. An empty level
    /// number has a message of its own.
    /// </summary>
    [Theory]
    [InlineData("", "60", "ENTER LEVEL NO!")]
    [InlineData("0", "60", "[Editor] The level number \"0\" is not a whole number from 1 up; nothing is saved.")]
    [InlineData("-4", "60", "[Editor] The level number \"-4\" is not a whole number from 1 up; nothing is saved.")]
    [InlineData("12", "", "[Editor] The level time \"\" is not a whole number from 1 up; nothing is saved.")]
    [InlineData("12", "0", "[Editor] The level time \"0\" is not a whole number from 1 up; nothing is saved.")]
    public void A_play_test_with_a_bad_level_number_or_time_writes_nothing_sets_no_key_and_stays(string level, string timer, string error)
    {
        E.loader!.LoadConfig(Small());
        E.Level!.Text = level;
        E.Timer!.Text = timer;
        // Read before the click, because a refused play test has to leave both as they were.
        var name = GameBoot.Flow.CurrentLevelName;
        int selected = GameLevel.selectedIndex;
        LoggedErrors.Expect(error);
        E.playTest!.OnPlayTestButtonClicked();
        // Three frames give a scene change time to show, had one been started.
        Frames(3);
        Assert.False(Directory.Exists(Path.Combine(Overlay, "Levels")) && Directory.EnumerateFiles(Path.Combine(Overlay, "Levels")).Any());
        Assert.False(Prefs.HasKey(SceneMail.PlayTestKey));
        Assert.Equal((name, selected), (GameBoot.Flow.CurrentLevelName, GameLevel.selectedIndex));
        Assert.False(EditorReturnController.Instance!.IsOpen);
        Assert.Equal(EditorScene.BuildIndex, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_play_test_plays_the_saved_level_and_the_way_back_reopens_the_editor_with_it_loaded()
    {
        Open(5);
        var bricks = E.Bricks.Count;
        // The extra settler sets the board apart from level 5 as it was opened, so the settler
        // counts below show that the edited board was saved, played and loaded again.
        E.PlaceSettler(E.cells.First(c => !c.occupied && !c.IsObstacle), 1, 0, null, -1, -1, -1, -1);
        int settlers = E.Settlers.Count;
        E.playTest!.OnPlayTestButtonClicked();
        Assert.True(Host.StepUntil(() => GameLevel.Instance != null && GameLevel.IsLevelStarted, 60, Frame));
        Assert.Equal(5, GameLevel.selectedIndex);
        Assert.Equal(settlers, GameLevel.Instance!.LevelConfig!.Settlers.Count);
        // By the time the level has started, the level name in the flow and the posted play test
        // have both been cleared.
        Assert.Equal(GameFlowConfig.NullName, GameBoot.Flow.CurrentLevelName);
        Assert.False(SceneMail.IsPlayTestPosted);
        var back = EditorReturnController.Instance!;
        Assert.True(back.IsOpen);
        Assert.Equal("5", back.LevelID);
        Frames(2);
        // the game is shown portrait between the bars
        var view = Camera.Main!.ViewportRect;
        // At 9:16 a height of 800 gives a width of 450, which is about 0.352 of the 1280 wide
        // window.
        Assert.Equal(800f * 9f / 16f / 1280f, view.Width, 3);

        back.ReturnToEditor();
        // Waiting for the editor alone could end before its level is laid out, so the brick count
        // is waited for as well.
        Assert.True(Host.StepUntil(() => EditorScript.Instance is { } e && e.Bricks.Count == bricks, 30, Frame), "the editor did not come back with the level");
        // The return controller is the same object as in the game scene, so it has to outlive the
        // scene change.
        Assert.Same(back, EditorReturnController.Instance);
        Assert.False(back.IsOpen);
        Assert.Equal("5", E.Level!.Text);
        Assert.Equal(settlers, E.Settlers.Count);
        Assert.False(BoardServices.InLevel);
    }
}
