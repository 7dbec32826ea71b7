/*
 * Exercises the level editor's board through the same calls, keys and clicks that build a level.
 * Placement tests call the Place methods on the editor script and read back its lists and the
 * cells. Counter tests build a small scene and compare CountInto with the text on the swatches.
 * The remaining tests drive the toggles, tabs and fields, stepping frames where the editor reacts
 * to input over time.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Editor;

/// <summary>The editor's board: its cells, what may stand on them, the counters and the colour choice.</summary>
public sealed class BoardTests : EditorFixture
{
    [Fact]
    public void A_board_of_three_by_two_holds_its_cells_column_by_column_centred_on_the_origin_and_framed()
    {
        Board(3, 2);
        // Column by column means that y runs fastest: (0, 0), (0, 1), then (1, 0).
        Assert.Equal([P(0, 0), P(0, 1), P(1, 0), P(1, 1), P(2, 0), P(2, 1)], E.cells.Select(c => c.gridPos));
        var middle = E.cells.Aggregate(Vector3.Zero, (sum, c) => sum + c.Transform.Position) / E.cells.Count;
        Assert.True(middle.Length() < 1e-4f, $"the board's middle is at {middle}");
        // Cells are one unit apart, so the first lies half the span from the middle: (3 - 1) / 2 =
        // 1 in x and (2 - 1) / 2 = 0.5 in z.
        Assert.Equal(new Vector3(-1f, 0f, -0.5f), Cell(0, 0).Transform.Position);
        Assert.Equal(E.cells.Select(c => c.Transform), E.TargetGroupCam!.Targets.Select(t => t.target));
        // every cell is in the camera's part of the window, between the panels
        var view = Camera.Main!.PixelRect;
        foreach (var c in E.cells)
        {
            var s = OverCell(c.gridPos.X, c.gridPos.Y);
            Assert.True(view.Contains(s), $"cell {c.gridPos} is drawn at {s}, outside {view}");
        }
    }

    /// <summary>
    /// Zero, a number that is too large, a negative one and text that is no number must each be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("0", "5")]
    [InlineData("41", "5")]
    [InlineData("-3", "5")]
    [InlineData("x", "5")]
    public void Size_fields_that_give_no_board_leave_it_as_it_is(string columns, string rows)
    {
        Board(4, 5);
        // A copy of the list, so that a rebuild in place would still show up as different cells.
        var before = E.cells.ToList();
        E.GridSizeX!.Text = columns;
        E.GridSizeY!.Text = rows;
        Frames(1);
        Assert.Equal(before, E.cells);
        Assert.Equal(P(4, 5), E.BoardSize);
    }

    [Fact]
    public void Placement_takes_one_outer_and_one_inner_brick_a_cell_and_no_inner_brick_in_a_rock()
    {
        Board(4, 4);
        var cell = Cell(1, 1);
        E.PlaceBrick(cell, new SeatConfig { ColorIndex = 2, SeatID = 4 });
        var outer = Assert.Single(E.Bricks);
        Assert.True(cell.occupied);

        // The cell already has an outer brick, so this one goes inside it; the list of bricks does
        // not grow, and the outer brick records the inner colour.
        E.PlaceBrick(cell, new SeatConfig { ColorIndex = 5, SeatID = 0 });
        Assert.Single(E.Bricks);
        Assert.Equal(5, outer.InsideColorId);
        // The search from the outer brick also returns the outer brick itself, so that one is
        // filtered out.
        var inner = outer.GetComponentsInChildren<EditorBrick>().Single(b => b != outer);
        Assert.Same(outer, inner.ConnectedBaseBrick);
        Assert.Equal(outer.BrickID, inner.BrickID);
        Assert.Equal(new Vector3(EditorBrick.InnerScale), inner.Transform.LocalScale);
        // the inner brick stands 0.2 above its outer brick, over the shape's middle
        Assert.Equal(EditorScript.InnerBrickLift, inner.Transform.Position.Y - outer.Transform.Position.Y, 4);

        // With both places taken, a third brick is dropped and the inner colour stays 5.
        E.PlaceBrick(cell, new SeatConfig { ColorIndex = 7, SeatID = 0 });
        Assert.Equal(5, outer.InsideColorId);
        Assert.Single(outer.GetComponentsInChildren<EditorBrick>(), b => b != outer);

        var rockCell = Cell(3, 3);
        E.PlaceBrick(rockCell, new SeatConfig { ColorIndex = 1, SeatID = 0, IsRock = true });
        E.PlaceBrick(rockCell, new SeatConfig { ColorIndex = 3, SeatID = 0 });
        // An InsideColorId of -1 means no inner brick.
        Assert.Equal(-1, E.Bricks.Single(b => b.isRock).InsideColorId);

        // The cell is occupied by bricks, so the settler is refused without an error.
        E.PlaceSettler(cell, 2, 0, null, -1, -1, -1, -1);
        Assert.Empty(E.Settlers);
        E.PlaceSettler(Cell(0, 0), 2, 0, null, -1, -1, -1, -1);
        // The second settler on the same cell is ignored; the first, of colour 2, stays.
        E.PlaceSettler(Cell(0, 0), 3, 0, null, -1, -1, -1, -1);
        Assert.Equal(2, Assert.Single(E.Settlers).ColorIndex);
    }

    [Fact]
    public void An_elevator_beside_a_cell_leaves_it_free_and_a_tube_takes_it()
    {
        Board(4, 4);
        // The second argument is the elevator's offset from the cell: one unit to the left stands
        // beside it, while zero below stands on it.
        E.PlaceElevator(Cell(0, 0), new Vector3(-1f, 0f, 0f), [1, 2], null);
        Assert.False(Cell(0, 0).occupied);
        E.PlaceBrick(Cell(0, 0), new SeatConfig { ColorIndex = 1 });
        Assert.Single(E.Bricks);

        E.PlaceElevator(Cell(2, 2), Vector3.Zero, [], null);
        Assert.True(Cell(2, 2).occupied);
        var tube = Cell(2, 2).EditorElevator;
        E.PlaceElevator(Cell(2, 2), Vector3.Zero, [3], null);
        Assert.Same(tube, Cell(2, 2).EditorElevator);
        // The elevator beside (0, 0) and the tube; the second attempt on (2, 2) added none.
        Assert.Equal(2, E.Elevators.Count);
    }

    /// <summary>
    /// Shape 4 has five seats. An inner brick counts as many seats as its outer one, so both in
    /// colour 2 give 5 + 5 = 10. Colour 12 is the star form of 2 and is counted under 2, in the
    /// star column.
    /// </summary>
    public static TheoryData<string, Action<EditorScript>, int, int[]> Counts => new()
    {
        // colour, then settlers / seats / star settlers / star seats
        { "shape 4, colour 2, inner 2", e => { e.PlaceBrick(e.CellAt(new(1, 1))!, new SeatConfig { SeatID = 4, ColorIndex = 2 }); e.PlaceBrick(e.CellAt(new(1, 1))!, new SeatConfig { ColorIndex = 2 }); }, 2, [0, 10, 0, 0] },
        { "shape 4, colour 12", e => e.PlaceBrick(e.CellAt(new(1, 1))!, new SeatConfig { SeatID = 4, ColorIndex = 12 }), 2, [0, 0, 0, 5] },
        { "an inner brick of another colour counts under its own", e => { e.PlaceBrick(e.CellAt(new(1, 1))!, new SeatConfig { SeatID = 1, ColorIndex = 2 }); e.PlaceBrick(e.CellAt(new(1, 1))!, new SeatConfig { ColorIndex = 6 }); }, 6, [0, 2, 0, 0] },
        { "the outer brick of another colour keeps its own", e => { e.PlaceBrick(e.CellAt(new(1, 1))!, new SeatConfig { SeatID = 1, ColorIndex = 2 }); e.PlaceBrick(e.CellAt(new(1, 1))!, new SeatConfig { ColorIndex = 6 }); }, 2, [0, 2, 0, 0] },
        { "a rock counts nothing", e => e.PlaceBrick(e.CellAt(new(1, 1))!, new SeatConfig { SeatID = 3, ColorIndex = 4, IsRock = true }), 4, [0, 0, 0, 0] },
        { "settlers, star settlers and an elevator's queue", e =>
            {
                e.PlaceSettler(e.CellAt(new(0, 0))!, 3, 0, null, -1, -1, -1, -1);
                e.PlaceSettler(e.CellAt(new(0, 1))!, 13, 0, null, -1, -1, -1, -1);
                e.PlaceElevator(e.CellAt(new(3, 3))!, new Vector3(1, 0, 0), [3, 3, 4], null);
                // When settler configs are given they are counted instead of the plain list.
                // Colour 3 thus gets one placed settler and two from the first queue, 3 in all,
                // and the star column gets the placed 13 and the 13 here, 2 in all.
                e.PlaceElevator(e.CellAt(new(3, 2))!, new Vector3(1, 0, 0), [3], [new SettlerConfig { ColorIndex = 13 }, new SettlerConfig { ColorIndex = 4 }]);
            }, 3, [3, 0, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Counters_count_settlers_and_seats_by_colour(string what, Action<EditorScript> build, int color, int[] expected)
    {
        Board(4, 4);
        build(E);
        Frames(1);
        // Four counters for each of ten colours, so the numbers of colour c start at index 4 * c.
        var counts = new int[40];
        E.CountInto(counts);
        Assert.True(expected.SequenceEqual(counts.Skip(4 * color).Take(4)), $"{what}: {string.Join(", ", counts.Skip(4 * color).Take(4))}");
        // The label on the swatch must show the same four numbers as CountInto; it is read after
        // the frame above.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, EditorScript.CounterFormat, expected[0], expected[1], expected[2], expected[3]),
            E.ColorTexts[color]!.Text);
    }

    [Fact]
    public void Typing_3_with_the_star_toggle_on_chooses_13_and_raises_the_swatch_of_3()
    {
        Mode(EditorMode.AddBrick);
        // Switched on beforehand to show that choosing a colour turns the rock toggle off.
        E.RockToggle!.IsOn = true;
        Type("5");
        Assert.Equal(5, E.CurrentColorIndex);
        Assert.False(E.RockToggle.IsOn);
        Press(KeyCode.S);
        Assert.True(E.StarBrickToggle!.IsOn);
        Type("3");
        // The swatch rises over time, so its height is read after the motion has ended.
        Host.RunFor(0.4f);
        Assert.Equal(13, E.CurrentColorIndex);
        Assert.Equal(EditorScript.SwatchRise, E.ColorParentTransform!.GetChild(3).LocalPosition.Y, 3);
        Assert.Equal(0f, E.ColorParentTransform.GetChild(5).LocalPosition.Y, 3);

        // what is not one whole number from 0 to 10, or would pass the last star colour, leaves the colour
        Type("x");
        Type("11");
        // 10 is a valid number by itself, but with the star toggle on it would become 20.
        Type("10");
        Assert.Equal(13, E.CurrentColorIndex);

        // digits typed into a field are the field's
        E.Timer!.ActivateInputField();
        Type("7");
        Assert.Equal(13, E.CurrentColorIndex);
        // The 7 went to the end of the field's text instead of choosing a colour.
        Assert.Equal("607", E.Timer.Text);
    }

    [Fact]
    public void Tabs_and_mode_keys_show_one_page_at_a_time()
    {
        // The list must follow the order of the enum, so that a choice's index and its mode agree.
        Assert.Equal(Enum.GetNames<EditorMode>(), E.Mode!.Options.Select(o => o.Text));
        Assert.Equal(
            [EditorMode.AddBrick, EditorMode.AddSettler, EditorMode.AddLockNKey, EditorMode.AddElevator, EditorMode.ChangeBoard, EditorMode.AddHammerNCrate, EditorMode.RopeNScissors,
             EditorMode.AddColorPath, EditorMode.AddBarricade, EditorMode.PlugMan],
            E.EditorTabs.Select(t => t.Mode));
        var bricks = E.EditorTabs.Single(t => t.Mode == EditorMode.AddBrick);
        Assert.True(bricks.toggle!.IsOn);
        Assert.Equal(EditorTabs.OnTint, bricks.Image!.Color);

        var settlers = E.EditorTabs.Single(t => t.Mode == EditorMode.AddSettler);
        var at = settlers.Transform.Position;
        Click(new Vector2(at.X, at.Y));
        Assert.Equal(EditorMode.AddSettler, E.CurrentMode);
        Assert.Equal([EditorMode.AddSettler], E.Pages.Where(p => p.GameObject.ActiveSelf).Select(p => p.EditorMode));
        // The open tab cannot be clicked, so a second click cannot switch it off and leave no
        // page.
        Assert.False(settlers.toggle!.Interactable);
        Assert.True(bricks.toggle.Interactable);
        Assert.Equal(Color.White, bricks.Image.Color);

        // This key selects a mode that has no page, so all pages are hidden.
        Press(KeyCode.RightShift);
        Assert.DoesNotContain(E.Pages, p => p.GameObject.ActiveSelf);
        Press(KeyCode.O);
        Assert.True(E.EditorTabs.Single(t => t.Mode == EditorMode.ChangeBoard).toggle!.IsOn);
        // Turned off first, so that the check below shows the Q key turning it on again.
        E.AddBrickToggle!.IsOn = false;
        Press(KeyCode.Q);
        Assert.Equal(EditorMode.AddBrick, E.CurrentMode);
        Assert.True(E.AddBrickToggle.IsOn);
        Assert.True(bricks.toggle.IsOn);

        // a scroll over the difficulty list moves its choice, never below the first
        var scroll = E.DifficultyMode!.GetComponent<ScrollRelay>()!;
        scroll.OnScroll(new PointerEventData { ScrollDelta = new Vector2(0f, 1f) });
        Assert.Equal((int)LevelDifficultyType.hard, E.DifficultyMode.Value);
        scroll.OnScroll(new PointerEventData { ScrollDelta = new Vector2(0f, -3f) });
        // One more step down after the choice has gone down, to show that it stops at 0.
        scroll.OnScroll(new PointerEventData { ScrollDelta = new Vector2(0f, -1f) });
        Assert.Equal(0, E.DifficultyMode.Value);
    }

    [Fact]
    public void A_barricade_shows_its_arm_turned_and_stretched()
    {
        Board(3, 3);
        var cell = Cell(1, 1);
        // The pair holds the direction and the arm's length in cells; a length of 2 gives a z
        // scale of 2.5, half a cell more.
        cell.PlaceBarricade(P(BarricadeConfig.Right, 2));
        Assert.True(cell.barricadeBody!.ActiveInHierarchy);
        Assert.True(cell.barricadeArm!.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 1f, 2.5f), cell.barricadeArm.LocalScale);
        var arm = cell.barricadeArm.GameObject.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(arm.IsVisible);
        // pointing right, the arm reaches over the cells to the right
        Assert.True(arm.Bounds.Max.X > cell.Transform.Position.X + 2f, $"the arm spans {arm.Bounds.Min} to {arm.Bounds.Max}");
        cell.RemoveBarricade();
        Assert.False(cell.barricadeArm.GameObject.ActiveInHierarchy);
        // (-1, -1) marks a cell without a barricade.
        Assert.Equal(P(-1, -1), cell.barricadeData);
    }
}
