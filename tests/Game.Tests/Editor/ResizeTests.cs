/*
 * Checks that adding or deleting a border line resizes the board and keeps the pieces on the right
 * cells. ResizeTests presses the side buttons on a loaded level, while ResizeTableTests calls
 * AddColumnAndRow and DeleteColumnAndRow directly on small boards it fills itself. Cell (0, 0) is
 * the bottom left corner, so a line added or removed on the left or at the bottom renumbers the
 * cells, and one on the right or at the top does not. Elevators beside the border follow the
 * border instead. A frame is run after most resizes before the pieces are counted.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Editor;

/// <summary>The board grown and shrunk by a line on each side, with what stands on it kept on its cells.</summary>
public sealed class ResizeTests : EditorFixture
{
    /// <summary>
    /// Finds the button by its object's name, inactive ones included, and clicks its centre as a
    /// user would. Single makes a missing or doubled name fail at once.
    /// </summary>
    private void Press(string button)
    {
        Click(Centre(E.UIParent!.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == button)));
    }

    [Fact]
    public void The_side_buttons_grow_and_shrink_the_board_and_a_click_on_them_places_nothing()
    {
        // The level opens at 6 by 7, so one more column and one more row give 7 by 8.
        Open(44);
        int bricks = E.Bricks.Count;
        Press("Add row up");
        Press("Add column left");
        Assert.Equal(P(7, 8), E.BoardSize);
        Assert.Equal(("7", "8"), (E.GridSizeX!.Text, E.GridSizeY!.Text));
        // An unchanged count shows that the clicks on the buttons did not reach the board beneath
        // and place a brick.
        Assert.Equal(bricks, E.Bricks.Count);
        // Only the column on the left moves the brick, from (0, 0) to (1, 0); the row on top
        // leaves its row number alone.
        Assert.Equal(P(1, 0), E.Bricks.Single(b => b.ColorIndex == 0).gridPos);
        Press("Delete row down");
        Press("Delete column right");
        Assert.Equal(P(6, 7), E.BoardSize);
    }
}

/// <summary>
/// Covers the resize itself for each kind of piece, the limits at which it is refused, and
/// collisions.
/// </summary>
public sealed class ResizeTableTests : EditorFixture
{
    /// <summary>
    /// Deletions on the left and at the bottom are absent because they would take the corner brick
    /// away with its line.
    /// </summary>
    public static TheoryData<string, bool, int, int, int, int> Shifts => new()
    {
        // side, add, then the board's columns and rows and where the brick from (0, 0) stands
        { "down", true, 4, 5, 0, 1 },
        { "left", true, 5, 4, 1, 0 },
        { "up", true, 4, 5, 0, 0 },
        { "right", true, 5, 4, 0, 0 },
        { "up", false, 4, 3, 0, 0 },
        { "right", false, 3, 4, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void A_brick_at_the_corner_moves_only_when_the_line_goes_on_its_side(string side, bool add, int columns, int rows, int x, int y)
    {
        Board(4, 4);
        E.PlaceBrick(Cell(0, 0), new SeatConfig { ColorIndex = 2 });
        // a hole, an inner brick of another colour and a barricade come along wherever the board grows
        Cell(2, 2).ToggleObstacle();
        E.PlaceBrick(Cell(1, 1), new SeatConfig { SeatID = 1, ColorIndex = 3 });
        E.PlaceBrick(Cell(1, 1), new SeatConfig { ColorIndex = 7 });
        Cell(2, 1).PlaceBarricade(P(BarricadeConfig.Left, 2));
        if (add) E.AddColumnAndRow(side);
        else E.DeleteColumnAndRow(side);
        Frames(1);

        Assert.Equal(P(columns, rows), E.BoardSize);
        Assert.Equal(columns * rows, E.cells.Count);
        Assert.Equal((columns.ToString(), rows.ToString()), (E.GridSizeX!.Text, E.GridSizeY!.Text));
        Assert.Equal(2, BrickAt(x, y).ColorIndex);
        // PieceShift returns the function that maps an old cell to its new one. For a row added at
        // the bottom it takes (2, 2) to (2, 3), and the other pieces are looked up through the
        // same function.
        var shift = EditorScript.PieceShift(side, add ? 1 : -1);
        Assert.True(Cell(shift(P(2, 2)).X, shift(P(2, 2)).Y).IsObstacle);
        // A count of one shows that the hole moved and was not also left on its old cell.
        Assert.Equal(1, E.cells.Count(c => c.IsObstacle));
        var inner = shift(P(1, 1));
        Assert.Equal((3, 7), (BrickAt(inner.X, inner.Y).ColorIndex, BrickAt(inner.X, inner.Y).InsideColorId));
        var barricade = shift(P(2, 1));
        Assert.Equal(P(BarricadeConfig.Left, 2), Cell(barricade.X, barricade.Y).barricadeData);
    }

    [Fact]
    public void Deleting_the_bottom_row_takes_what_stood_on_it_and_moves_the_rest_down()
    {
        Board(4, 4);
        // Rows 0 and 2 get one set of pieces, and the rows above them, 1 and 3, another. Deleting
        // row 0 should remove its set and bring rows 1, 2 and 3 down to 0, 1 and 2.
        foreach (int y in new[] { 0, 2 })
        {
            E.PlaceBrick(Cell(0, y), new SeatConfig { ColorIndex = 1 });
            E.PlaceSettler(Cell(1, y), 1, 0, null, -1, -1, -1, -1);
            Cell(2, y).ToggleObstacle();
            Cell(3, y).PlaceCrate(4, 2);
            Cell(1, y + 1).PlaceColorPath(5);
            Cell(2, y + 1).PlacePlugMan(6);
            Cell(3, y + 1).PlaceBarricade(P(BarricadeConfig.Up, 1));
        }
        // a crate taken away before the resize stays away
        Cell(0, 3).PlaceCrate(2, 1);
        Cell(0, 3).RemoveCrate();
        E.DeleteColumnAndRow("down");
        Frames(1);

        Assert.Equal(P(4, 3), E.BoardSize);
        Assert.Equal([P(0, 1)], E.Bricks.Select(b => b.gridPos));
        Assert.Equal([P(1, 1)], E.Settlers.Select(s => s.gridPos));
        Assert.Equal([P(2, 1)], E.cells.Where(c => c.IsObstacle).Select(c => c.gridPos));
        Assert.Equal([P(3, 1)], E.cells.Where(c => c.hasCrate).Select(c => c.gridPos));
        Assert.Equal((4, 2), (Cell(3, 1).crateColor, Cell(3, 1).crateCount));
        Assert.Equal([P(1, 0), P(1, 2)], E.cells.Where(c => c.colorPath == 5).Select(c => c.gridPos));
        Assert.Equal([P(2, 0), P(2, 2)], E.cells.Where(c => c.plugOutletColor == 6).Select(c => c.gridPos));
        Assert.Equal([P(3, 0), P(3, 2)], E.cells.Where(c => c.barricadeData.X == BarricadeConfig.Up).Select(c => c.gridPos));
        Assert.True(Cell(3, 0).barricadeArm!.GameObject.ActiveSelf);
        Assert.False(Cell(0, 2).hasCrate);
    }

    /// <summary>
    /// The elevator stands one unit outside the right column, so its cell must remain the border
    /// cell. Deleting that column moves it from (3, 1) to (2, 1) instead of removing it, and adding
    /// one on the right moves it to (4, 1), where an ordinary piece would stay.
    /// </summary>
    [Theory]
    [InlineData("right", false, 2, 1)]
    [InlineData("right", true, 4, 1)]
    [InlineData("up", true, 3, 1)]
    [InlineData("left", true, 4, 1)]
    [InlineData("down", true, 3, 2)]
    public void An_elevator_on_the_border_stays_on_it_and_takes_its_queue_along(string side, bool add, int x, int y)
    {
        Board(4, 4);
        // beside the right column, and one further in
        E.PlaceElevator(Cell(3, 1), new Vector3(1f, 0f, 0f), [], [new SettlerConfig { ColorIndex = 13, BombTimer = 9, HammerColorIndex = 2 }]);
        // An elevator without an offset, further in, is there to show that the resize keeps both.
        E.PlaceElevator(Cell(1, 2), Vector3.Zero, [4, 5], null);
        if (add) E.AddColumnAndRow(side);
        else E.DeleteColumnAndRow(side);
        Frames(1);

        var moved = Cell(x, y).EditorElevator!;
        Assert.Equal(P(x, y), moved.GridPos);
        Assert.Equal(new Vector3(1f, 0f, 0f), moved.Offset);
        var row = Assert.Single(moved.ElevatorSettlers);
        Assert.Equal((13, 9, 2), (row.ColorId, row.bombTimer, row.HammerColorId));
        Assert.Equal(2, E.Elevators.Count);
    }

    /// <summary>
    /// The elevator below the bottom row stays with the border at (1, 0), while the one at (1, 1)
    /// comes down onto the same cell. A cell holds one elevator, so the first is kept and the other
    /// is dropped from the board and from the saved record.
    /// </summary>
    [Fact]
    public void An_elevator_brought_onto_a_cell_that_has_one_is_left_out_with_a_warning()
    {
        Board(4, 4);
        E.PlaceElevator(Cell(1, 0), new Vector3(0f, 0f, -1f), [1], null);
        E.PlaceElevator(Cell(1, 1), new Vector3(1f, 0f, 0f), [2], null);
        E.DeleteColumnAndRow("down");
        Frames(1);
        Assert.Equal([1], Cell(1, 0).EditorElevator!.ElevatorSettlers.Select(r => r.ColorId));
        Assert.Single(E.Elevators);
        Assert.Single(E.saver!.GetLevelConfig()!.ElevatorConfigs);
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains("elevator 1 at (1, 0)"));
    }

    /// <summary>
    /// A deletion that would leave no column or no row is refused, and the brick on that last line
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("left", 1, 3)]
    [InlineData("right", 1, 3)]
    [InlineData("down", 3, 1)]
    [InlineData("up", 3, 1)]
    public void A_board_one_line_wide_keeps_its_last_line(string side, int columns, int rows)
    {
        Board(columns, rows);
        E.PlaceBrick(Cell(0, 0), new SeatConfig { ColorIndex = 1 });
        E.DeleteColumnAndRow(side);
        Frames(1);
        Assert.Equal(P(columns, rows), E.BoardSize);
        Assert.Single(E.Bricks);
    }

    [Fact]
    public void A_size_field_that_is_no_whole_number_changes_nothing()
    {
        Board(4, 4);
        E.PlaceBrick(Cell(0, 0), new SeatConfig { ColorIndex = 1 });
        // Set without notifying, so the field's change handler does not run and the bad text is
        // first read by the resize.
        E.GridSizeY!.SetTextWithoutNotify("-");
        // Copied into a new list, so that the comparison below still has the old cells if E.cells
        // is altered in place.
        var cells = E.cells.ToList();
        LoggedErrors.Expect("The board size \"-\" is not a whole number");
        E.AddColumnAndRow("down");
        Frames(1);
        Assert.Equal(P(4, 4), E.BoardSize);
        Assert.Equal(cells, E.cells);
        Assert.Equal(P(0, 0), BrickAt(0, 0).gridPos);
        // the other side's field is not read
        E.AddColumnAndRow("left");
        Assert.Equal(P(5, 4), E.BoardSize);
    }
}
