/*
 * Drives the editor's tool pages through simulated clicks, drags, typing and key presses, then
 * checks the cells, bricks and settlers on the board and, for some pages, the level record built
 * from them. A test builds a board with Board, picks a page with Mode and aims the mouse with
 * OverCell, OverBrick or ScreenOf. Mode comes before the input because the clicks and keys are
 * meant for the page it opens. Recolouring is the exception: it works on a plain LevelConfig with
 * no board at all.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Editor;

/// <summary>The tool pages driven by the mouse and keys as a developer drives them.</summary>
public sealed class PageTests : EditorFixture
{
    /// <summary>
    /// A barricade that already has a length keeps its direction, and the pressed key only changes
    /// the length. From Up with length 2, Up gives 3, the opposite key Down gives 1, and the
    /// sideways keys leave 2.
    /// </summary>
    [Theory]
    [InlineData(BarricadeOption.Dir.Down, BarricadeConfig.Up, 1)]
    [InlineData(BarricadeOption.Dir.Left, BarricadeConfig.Up, 2)]
    [InlineData(BarricadeOption.Dir.Right, BarricadeConfig.Up, 2)]
    [InlineData(BarricadeOption.Dir.Up, BarricadeConfig.Up, 3)]
    public void A_barricade_up_of_length_2_is_nudged(BarricadeOption.Dir pressed, int direction, int length)
    {
        var page = Barricade(out var cell);
        cell.PlaceBarricade(P(BarricadeConfig.Up, 2));
        page.Nudge(pressed);
        Assert.Equal(P(direction, length), cell.barricadeData);
        // The arm reaches half a unit beyond the length, so a length of 3 is drawn with a Z scale
        // of 3.5.
        Assert.Equal(new Vector3(1f, 1f, length + 0.5f), cell.barricadeArm!.LocalScale);
    }

    /// <summary>
    /// At length 0 a press sets the direction and leaves the length at 0, the reverse of what
    /// happens to a longer barricade. Removal writes (-1, -1), which marks a cell without a
    /// barricade, since (direction, 0) still counts as one. The page must also let go of the cell,
    /// or later presses would act on a barricade that is gone.
    /// </summary>
    [Fact]
    public void A_barricade_of_no_length_turns_to_the_pressed_direction_and_a_right_click_removes_it()
    {
        var page = Barricade(out var cell);
        Assert.Equal(P(BarricadeConfig.Up, 0), cell.barricadeData);
        Assert.True(cell.barricadeSelected!.ActiveSelf);
        page.LeftButton();
        Assert.Equal(P(BarricadeConfig.Left, 0), cell.barricadeData);
        page.DownButton();
        Assert.Equal(P(BarricadeConfig.Down, 0), cell.barricadeData);
        Click(OverCell(2, 2), button: 1);
        Assert.Equal(P(-1, -1), cell.barricadeData);
        Assert.False(cell.barricadeSelected.ActiveSelf);
        Assert.Null(page.selectedCell);
    }

    /// <summary>
    /// Leaves a new barricade of length 0 at (2, 2) with its cell selected on the page. Nudge and
    /// the direction buttons take no cell argument, so they depend on this selection.
    /// </summary>
    private BarricadeOption Barricade(out EditorCell cell)
    {
        Board(5, 5);
        Mode(EditorMode.AddBarricade);
        Click(OverCell(2, 2));
        cell = Cell(2, 2);
        var page = E.Pages.OfType<BarricadeOption>().Single();
        Assert.Same(cell, page.selectedCell);
        return page;
    }

    /// <summary>
    /// Colours run in two bands of ten, plain 0 to 9 and star 10 to 19, and the shift wraps inside
    /// its band: 9 becomes 0 and 19 becomes 10. An inner colour of -1 or null means there is none
    /// and must stay as it is. Recolor changes the given record itself, so the checks read the same
    /// object.
    /// </summary>
    [Fact]
    public void Recolouring_shifts_brick_and_settler_colours_by_one_keeping_stars()
    {
        var level = new LevelConfig
        {
            BoardSize = P(5, 5),
            Seats = [new() { ColorIndex = 3, InnerBrickColorIndex = -1 }, new() { ColorIndex = 9, InnerBrickColorIndex = 19 }, new() { ColorIndex = 10 }],
            Settlers = [new() { ColorIndex = 19 }, new() { ColorIndex = 0, HammerColorIndex = 4, LockNKeyConfig = new LockNKeyConfig(2, 4) }],
            ElevatorConfigs = [new() { SettlerColorsList = [9, 12], SettlerConfig = [new() { ColorIndex = 5 }] }],
            CrateConfigs = [new() { Color = 2 }],
        };
        BoardOption.Recolor(level);
        Assert.Equal([4, 0, 11], level.Seats.Select(s => s.ColorIndex));
        Assert.Equal([-1, 10, null], level.Seats.Select(s => s.InnerBrickColorIndex));
        Assert.Equal([10, 1], level.Settlers.Select(s => s.ColorIndex));
        // Hammer and lock colours stay at 4 although the settler carrying them moves from 0 to 1;
        // the crate's colour stays too.
        Assert.Equal((4, 4), (level.Settlers[1].HammerColorIndex!.Value, level.Settlers[1].LockNKeyConfig!.ColorId));
        Assert.Equal([0, 13], level.ElevatorConfigs[0].SettlerColorsList);
        Assert.Equal(6, level.ElevatorConfigs[0].SettlerConfig![0].ColorIndex);
        Assert.Equal(2, level.CrateConfigs[0].Color);
    }

    /// <summary>
    /// On five columns a piece in column x goes to 4 - x and keeps its row, so (0, 1) lands on (4,
    /// 1) while the brick in column 2 stays put and is only flipped. Bricks, settlers and holes
    /// move.
    /// </summary>
    [Fact]
    public void Mirroring_left_to_right_on_five_columns_moves_and_flips_and_the_save_keeps_the_flip()
    {
        Board(5, 3);
        E.Timer!.Text = "60";
        E.PlaceBrick(Cell(0, 1), new SeatConfig { SeatID = 1, ColorIndex = 2 });
        E.PlaceBrick(Cell(2, 0), new SeatConfig { SeatID = 1, ColorIndex = 3, Rotation = 1 });
        // a brick mirrored already is unmirrored by the mirror
        E.PlaceBrick(Cell(4, 2), new SeatConfig { SeatID = 6, ColorIndex = 4, IsMirrored = true });
        E.PlaceSettler(Cell(1, 2), 2, 0, null, -1, -1, -1, -1);
        Cell(1, 0).ToggleObstacle();
        Cell(3, 1).PlaceCrate(1, 2);
        Mode(EditorMode.ChangeBoard);
        Press(KeyCode.RightArrow);

        var first = BrickAt(4, 1);
        Assert.Equal(-1f, first.body!.LocalScale.X);
        Assert.Equal(P(2, 0), BrickAt(2, 0).gridPos);
        Assert.Equal(P(0, 2), BrickAt(0, 2).gridPos);
        Assert.Equal(P(3, 2), SettlerAt(3, 2).gridPos);
        Assert.True(Cell(3, 0).IsObstacle);
        Assert.False(Cell(1, 0).IsObstacle);
        Assert.True(Cell(3, 1).hasCrate); // crates stay where they are

        var seats = E.saver!.GetLevelConfig()!.Seats;
        Assert.Equal([P(4, 1), P(2, 0), P(0, 2)], seats.Select(s => s.GridPos));
        // The flip has to run along the board's X axis. The brick with Rotation 1 is a quarter
        // turn round, so its own Z axis lies that way and its record gets -1 on Z instead of X.
        Assert.Equal([new Vector3(-1f, 1f, 1f), new Vector3(1f, 1f, -1f), new Vector3(-1f, 1f, 1f)], seats.Select(s => s.LocalScale));
        // The mirror is recorded in LocalScale alone and IsMirrored keeps its value. The third
        // brick therefore carries both flips, and CellsOf has to let them cancel out.
        Assert.Equal([false, false, true], seats.Select(s => s.IsMirrored));
        // the mirrored brick covers the mirror image of its cells: mirrored twice over, it is the unmirrored shape
        var cells = new List<Vector2Int>();
        LevelValidator.CellsOf(seats[2], cells);
        Assert.Equal([P(0, 2), P(1, 2), P(0, 3)], cells);

        // and the board reads back as saved
        E.Level!.Text = "7";
        Assert.True(E.saver.SaveLevel());
        Open(7);
        Assert.Equal(new Vector3(-1f, 1f, 1f), BrickAt(4, 1).GetSeatConfig().LocalScale);
    }

    /// <summary>
    /// The count is read from its text field at the click. Text that does not parse logs an error
    /// and leaves the cell empty, and the next click works normally once the field holds a number.
    /// </summary>
    [Fact]
    public void A_crate_count_that_is_no_whole_number_abandons_the_click()
    {
        Board(4, 4);
        Mode(EditorMode.AddHammerNCrate);
        var page = E.Pages.OfType<HammerNCreateOption>().Single();
        Assert.Equal("1", page.HammerCount!.Text);
        page.HammerCount.Text = "-";
        LoggedErrors.Expect("The crate count \"-\" is not a whole number");
        Click(OverCell(1, 1));
        Assert.False(Cell(1, 1).hasCrate);
        page.HammerCount.Text = "3";
        Type("2");
        Click(OverCell(1, 1));
        Assert.Equal((true, 2, 3), (Cell(1, 1).hasCrate, Cell(1, 1).crateColor, Cell(1, 1).crateCount));
        Click(OverCell(1, 1), button: 1);
        Assert.False(Cell(1, 1).hasCrate);
    }

    /// <summary>
    /// A drag gives both bricks the same fresh id, here 1. The drag from a brick to itself uses up
    /// the next id, 2, on that brick alone. Id 0 means unlinked, which is what the partner must
    /// return to when the other brick is deleted.
    /// </summary>
    [Fact]
    public void Bricks_are_linked_by_a_drag_a_brick_dragged_to_itself_has_no_partner_and_a_deleted_one_unlinks_its_partner()
    {
        Board(5, 5);
        Mode(EditorMode.AddBrick);
        Click(OverCell(0, 0));
        Click(OverCell(2, 0));
        Click(OverCell(4, 0));
        Assert.Equal(3, E.Bricks.Count);
        Press(KeyCode.C);
        Assert.True(E.ConnectedToggle!.IsOn);
        Assert.False(E.AddBrickToggle!.IsOn);
        Drag(OverBrick(0, 0), OverBrick(2, 0));
        Assert.Equal((1, 1), (BrickAt(0, 0).ConnectedBrickId, BrickAt(2, 0).ConnectedBrickId));
        Drag(OverBrick(4, 0), OverBrick(4, 0));
        Assert.Equal(2, BrickAt(4, 0).ConnectedBrickId);

        Click(OverBrick(0, 0), button: 1);
        Frames(1);
        Assert.Equal(2, E.Bricks.Count);
        Assert.Equal(0, BrickAt(2, 0).ConnectedBrickId);
        Assert.False(Cell(0, 0).occupied);
    }

    /// <summary>
    /// Aims 0.3 above the cell's position so that the pointer meets the brick standing there and
    /// not the board under it.
    /// </summary>
    private static Vector2 OverBrick(int x, int y) => ScreenOf(Cell(x, y).Transform.Position + new Vector3(0f, 0.3f, 0f));

    /// <summary>
    /// The star toggle replaces the bomb toggle and adds ten to the typed colour, so 5 is placed as
    /// 15. A left click on a settler, aimed 0.4 above its cell, recolours it, while the same click
    /// on a free cell places a new one.
    /// </summary>
    [Fact]
    public void The_settler_page_places_with_its_toggles_changes_a_settler_and_deletes_it()
    {
        Board(4, 4);
        Mode(EditorMode.AddSettler);
        Type("5");
        Press(KeyCode.B);
        Assert.True(E.BombToggle!.IsOn);
        Click(OverCell(1, 1));
        Assert.Equal((5, 10), (SettlerAt(1, 1).ColorIndex, SettlerAt(1, 1).bombTimer));
        Press(KeyCode.S);
        Assert.False(E.BombToggle.IsOn);
        Click(ScreenOf(Cell(1, 1).Transform.Position + new Vector3(0f, 0.4f, 0f)));
        Assert.Equal(15, SettlerAt(1, 1).ColorIndex);
        Click(OverCell(2, 2));
        Assert.Equal(15, SettlerAt(2, 2).ColorIndex);
        Click(ScreenOf(Cell(1, 1).Transform.Position + new Vector3(0f, 0.4f, 0f)), button: 1);
        Assert.Single(E.Settlers);
        Assert.False(Cell(1, 1).occupied);
        Mode(EditorMode.AddBrick);
        Assert.False(E.StarSettlerToggle!.IsOn); // a hidden page's toggles go off
    }

    /// <summary>
    /// Showing the sides and making one block are separate states: Z only switches visibility, and
    /// a click on a visible side sets IsBlocking and turns it red. The saved record lists the
    /// blocking sides alone, under the brick's own cell (1, 0).
    /// </summary>
    [Fact]
    public void Barrier_sides_show_while_their_toggle_is_on_and_a_click_on_one_makes_it_block()
    {
        Board(4, 4);
        E.Timer!.Text = "60";
        E.PlaceBrick(Cell(1, 1), new SeatConfig { SeatID = 1, ColorIndex = 2 });
        var grids = BrickAt(1, 1).shapeGridsParent!;
        var side = grids.ShapeGrids[1].Blocks.Single(b => b.Position == LocalPosition.right);
        Assert.False(side.GameObject.ActiveInHierarchy);
        Mode(EditorMode.AddBrick);
        Press(KeyCode.Z);
        Assert.True(side.GameObject.ActiveInHierarchy);
        Click(ScreenOf(side.Transform.Position + new Vector3(0f, 0.12f, 0f)));
        Assert.True(side.IsBlocking);
        Assert.Equal(new Color(1, 0, 0, 1), side.editorMeshRenderer!.Material.Color);
        var seat = E.saver!.GetLevelConfig()!.Seats.Single();
        Assert.Equal([LocalPosition.right], seat.ShapeGridData!.Single(g => g.GridPos == P(1, 0)).ActiveBlocks.Select(b => b.Position));
        // a brick placed while the sides show shows its sides too
        E.PlaceBrick(Cell(3, 3), new SeatConfig { ColorIndex = 1 });
        Assert.True(BrickAt(3, 3).shapeGridsParent!.ShapeGrids[0].Blocks[0].GameObject.ActiveInHierarchy);
        Press(KeyCode.Z);
        Assert.False(side.GameObject.ActiveInHierarchy);
        Assert.False(BrickAt(3, 3).shapeGridsParent!.ShapeGrids[0].Blocks[0].GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A click on a free cell switches the hole on, hiding the cell's renderer, and a second click
    /// switches it off.
    /// </summary>
    [Fact]
    public void The_board_page_makes_holes_of_free_cells_only()
    {
        Board(3, 3);
        E.PlaceBrick(Cell(0, 0), new SeatConfig { ColorIndex = 1 });
        Mode(EditorMode.ChangeBoard);
        Click(OverCell(1, 1));
        Assert.True(Cell(1, 1).IsObstacle);
        Assert.False(Cell(1, 1).Renderer!.Enabled);
        Click(OverCell(1, 1));
        Assert.False(Cell(1, 1).IsObstacle);
        // Called on the cell directly, which shows that the refusal for an occupied cell sits in
        // ToggleObstacle and not only in the page's click handling.
        Cell(0, 0).ToggleObstacle();
        Assert.False(Cell(0, 0).IsObstacle);
    }
}
