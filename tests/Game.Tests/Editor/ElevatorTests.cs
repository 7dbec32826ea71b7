/*
 * Drives the editor's elevator page with pointer and key events and checks the rows, the written
 * configs and the board cells that come of it. ElevatorTests builds queues through PlaceElevator
 * and edits them in their panels; ElevatorPageTests places, copies, selects and removes elevators
 * with the mouse on the board. A board is laid out first, since cells are looked up on it. After a
 * change a frame or two is often stepped before the result is read, because renumbering and
 * removal need not be complete within the call.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Editor;

/// <summary>Elevators placed, selected and removed on the elevator page, and their queues edited in their panels.</summary>
public sealed class ElevatorTests : EditorFixture
{
    /// <summary>An elevator beside (3, 1) with a queue of these colours, its panel open for editing.</summary>
    private EditorElevator Queue(params int[] colors)
    {
        // The board comes first because Cell(3, 1) is looked up on it. The mode then has to be the
        // elevator page before Y is pressed, since the page opens with its panels closed and the
        // key shows them.
        Board(4, 4);
        // Column 3 is the last of four, so the offset of 1 on x stands the elevator outside the
        // board's right edge.
        var elevator = E.PlaceElevator(Cell(3, 1), new Vector3(1f, 0f, 0f), [.. colors], null)!;
        Mode(EditorMode.AddElevator);
        Press(KeyCode.Y);
        Assert.True(elevator.ContentTransform!.GameObject.ActiveInHierarchy);
        return elevator;
    }

    [Fact]
    public void The_third_row_dragged_onto_the_second_makes_the_queue_1_3_2_numbered_when_the_frame_ends()
    {
        var elevator = Queue(1, 2, 3);
        // A copy of the rows in their first order. The list is reordered by the drag, but rows[2]
        // here stays the row of colour 3, which the comparison of heights at the end relies on.
        var rows = elevator.ElevatorSettlers.ToArray();
        Assert.Equal([1, 2, 3], rows.Select(r => r.OrderId));
        // by its number, the row's own part (its buttons would take a click, not a drag)
        Drag(Centre(rows[2].Order!), Centre(rows[1].Order!), steps: 4);
        // Colours travel with their rows while numbers follow the position: the row of colour 3
        // lands second, so the colours read 1, 3, 2 and the numbers still 1, 2, 3. The written
        // config has to follow the same order.
        Assert.Equal([1, 3, 2], elevator.ElevatorSettlers.Select(r => r.ColorId));
        Assert.Equal([1, 3, 2], elevator.SettlerColorList);
        Assert.Equal([1, 2, 3], elevator.ElevatorSettlers.Select(r => r.OrderId));
        Assert.Equal(["1", "2", "3"], elevator.ElevatorSettlers.Select(r => r.Order!.Text));
        // the rows stand in their new order, top to bottom
        Assert.True(Centre(rows[0]).Y > Centre(rows[2]).Y && Centre(rows[2]).Y > Centre(rows[1]).Y);
        Assert.Equal([1, 3, 2], elevator.GetElevatorConfig().SettlerConfig!.Select(s => s.ColorIndex));
    }

    [Fact]
    public void Deleting_the_first_row_renumbers_the_others_and_the_add_button_appends_the_current_colour()
    {
        var elevator = Queue(1, 2, 3);
        // Removing colour 1 moves 2 and 3 up, so they take the numbers 1 and 2 and the count falls
        // to 2.
        Click(Centre(elevator.ElevatorSettlers[0].DelButton!));
        Frames(2);
        Assert.Equal([2, 3], elevator.ElevatorSettlers.Select(r => r.ColorId));
        Assert.Equal([1, 2], elevator.ElevatorSettlers.Select(r => r.OrderId));
        Assert.Equal("2", elevator.countText!.Text);

        // Typing 4 picks the colour and S turns the star on. A star colour is its plain colour
        // plus 10, so the new row holds 14.
        Type("4");
        Press(KeyCode.S);
        Assert.True(E.ElevatorStarToggle!.IsOn);
        Click(Centre(elevator.AddSettlerButton!));
        var star = elevator.ElevatorSettlers[^1];
        Assert.Equal((14, 3), (star.ColorId, star.OrderId));
        Assert.True(star.Star!.Enabled);
        Assert.Equal([2, 3, 14], elevator.SettlerColorList);
        Assert.Equal("3", elevator.countText.Text);
        // the add button stays after the last row
        Assert.True(Centre(elevator.AddSettlerButton!).Y < Centre(star).Y);
    }

    [Fact]
    public void A_row_writes_its_extras_a_plain_one_minus_one_minus_one_and_zero()
    {
        var elevator = Queue(5, 6);
        // Even a row with no extras writes a full record: -1 stands for no hammer, scissors or key
        // colour and 0 for no bomb or bonus time, while the ice count stays null.
        var plain = elevator.GetElevatorConfig().SettlerConfig![0];
        Assert.Equal((-1, -1, 0, 0, (int?)null), (plain.HammerColorIndex!.Value, plain.ScissorsColorIndex!.Value, plain.ExtraTime!.Value, plain.BombTimer, plain.IceCount));
        Assert.Equal((LockNKeyConfig.NoneType, -1), (plain.LockNKeyConfig!.Type, plain.LockNKeyConfig.ColorId));
        Assert.Equal(P(3, 1), plain.GridPos);

        var row = elevator.ElevatorSettlers[1];
        // The seconds have to be in the field before the button is clicked, because the click
        // takes them from there. A second click takes the bomb off and the config goes back to 0.
        row.BombTimer!.Text = "15";
        Click(Centre(row.BombButton!));
        Assert.Equal(15, elevator.GetElevatorConfig().SettlerConfig![1].BombTimer);
        Assert.False(row.NoBomb!.Enabled);
        Click(Centre(row.BombButton!));
        Assert.Equal(0, elevator.GetElevatorConfig().SettlerConfig![1].BombTimer);
        Assert.True(row.NoBomb.Enabled);

        // a star colour gives its plain colour to what the row carries
        Type("7");
        // 17 is the star of colour 7, so the key, the hammer and the scissors each store 17 - 10 =
        // 7.
        E.CurrentColorIndex = 17;
        Click(Centre(row.KeyButton!));
        Click(Centre(row.HammerButton!));
        Click(Centre(row.ScissorsButton!));
        row.ExtraTimer!.Text = "8";
        Click(Centre(row.ExtraTimeButton!));
        var r = elevator.GetElevatorConfig().SettlerConfig![1];
        Assert.Equal((LockNKeyConfig.KeyType, 7, 7, 7, 8), (r.LockNKeyConfig!.Type, r.LockNKeyConfig.ColorId, r.HammerColorIndex!.Value, r.ScissorsColorIndex!.Value, r.ExtraTime!.Value));
        Assert.True(row.KeyImage!.Enabled && row.KeyColor!.Enabled && row.HammerImage!.Enabled && row.ScissorsImage!.Enabled);
        // a changed field changes the bonus time of a row that has one
        row.ExtraTimer.Text = "12";
        row.SetExtraTimer();
        Assert.Equal(12, row.extraTimer);
        // A second click on a button takes its extra off again, and the colour returns to -1.
        Click(Centre(row.KeyButton!));
        Click(Centre(row.HammerButton!));
        Assert.Equal((LockNKeyConfig.NoneType, -1, -1), (elevator.GetElevatorConfig().SettlerConfig![1].LockNKeyConfig!.Type, row.KeyColorId, row.HammerColorId));
        Assert.False(row.KeyImage.Enabled || row.HammerImage.Enabled);
    }

    [Fact]
    public void Of_two_panels_that_overlap_the_one_the_pointer_comes_onto_is_drawn_and_clicked_over_the_other()
    {
        Board(4, 4);
        var tube = E.PlaceElevator(Cell(1, 1), Vector3.Zero, [1, 2], null)!;
        var side = E.PlaceElevator(Cell(2, 1), new Vector3(1f, 0f, 0f), [3, 4, 5], null)!;
        Mode(EditorMode.AddElevator);
        Press(KeyCode.Y);
        // This point lies inside both panels, so which of them takes a click there depends on
        // which is drawn in front.
        var delete = Centre(tube.ElevatorSettlers[0].DelButton!);
        // Corner 0 is the lower left and corner 2 the upper right, which holds for a panel that is
        // not rotated. The comparisons are strict, so a point on the edge counts as outside.
        static bool Inside(Vector2 p, RectTransform r)
        {
            var c = r.GetWorldCorners();
            return p.X > c[0].X && p.X < c[2].X && p.Y > c[0].Y && p.Y < c[2].Y;
        }
        Assert.True(Inside(delete, side.ContentTransform!), "the panels do not overlap at the tube's first delete button");
        // A point of the tube's panel that the side panel leaves bare, so the pointer can come
        // onto the tube's panel there without meeting the other one first.
        var uncovered = Centre(tube.ElevatorSettlers[0].Order!);
        Assert.False(Inside(uncovered, side.ContentTransform!));

        // With the side panel in front, the click must not reach the tube's delete button beneath
        // it, so both tube rows stay.
        side.BringPanelToFront();
        Click(delete);
        Frames(1);
        Assert.Equal(2, tube.ElevatorSettlers.Count);
        Assert.True(side.panelCanvas!.SortingOrder > tube.panelCanvas!.SortingOrder);

        // Moving the pointer is enough to raise the tube's panel; no click is needed. The same
        // point then deletes the tube's first row and leaves colour 2. The side queue still has
        // its three rows, so neither click removed one of them.
        Input.Virtual.PointerMove(uncovered);
        Frames(1);
        Assert.True(tube.panelCanvas.SortingOrder > side.panelCanvas.SortingOrder);
        Click(delete);
        Frames(1);
        Assert.Equal([2], tube.ElevatorSettlers.Select(r => r.ColorId));
        Assert.Equal(3, side.ElevatorSettlers.Count);
    }

    /// <summary>
    /// Empty text cannot be read as a number and logs an error, while 0 and -4 are numbers and only
    /// give a warning. In all three cases the timers stay as they were.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("0", false)]
    [InlineData("-4", false)]
    public void A_bomb_or_bonus_field_of_no_time_above_0_leaves_the_row_as_it_was(string text, bool error)
    {
        var elevator = Queue(5);
        var row = elevator.ElevatorSettlers[0];
        // The expectation is set before the calls that log the error, and the fixture checks the
        // logged errors when it is disposed.
        if (error) LoggedErrors.Expect("is not a whole number");
        // Setting the text without notifying keeps the field's own change handlers out, so the
        // direct calls to the toggle and set methods are what act on it.
        row.BombTimer!.SetTextWithoutNotify(text);
        row.ToggleBomb();
        row.ExtraTimer!.SetTextWithoutNotify(text);
        row.ToggleExtraTime();
        Assert.Equal((0, 0), (row.bombTimer, row.extraTimer));
        Assert.True(row.NoBomb!.Enabled && row.NoExtraTime!.Enabled);
        if (!error) Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains($"The bomb timer {text} is no time above 0 seconds"));

        // a row with a bomb keeps its seconds, and its field shows them again
        row.BombTimer.SetTextWithoutNotify("12");
        row.ToggleBomb();
        row.BombTimer.SetTextWithoutNotify(text);
        row.SetBombTimer();
        Assert.Equal(12, row.bombTimer);
        Assert.Equal("12", row.BombTimer.Text);
        Assert.Equal(12, elevator.GetElevatorConfig().SettlerConfig![0].BombTimer);
    }

    [Fact]
    public void A_queue_record_reads_back_as_its_rows_and_a_colour_list_alone_as_plain_rows()
    {
        Board(4, 4);
        // Colour 12 is the star of 2 and stays 12 on the row, but hammer colour 14 reads back as
        // 4, because what a row carries is kept as a plain colour. The second record gives no
        // bonus time and reads back as 0.
        var queued = new SettlerConfig
        {
            ColorIndex = 12, BombTimer = 20, HammerColorIndex = 14, ScissorsColorIndex = -1, ExtraTime = 6,
            LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.KeyType, 3),
        };
        var full = E.PlaceElevator(Cell(0, 0), new Vector3(-1f, 0f, 0f), [], [queued, new SettlerConfig { ColorIndex = 1 }])!;
        var row = full.ElevatorSettlers[0];
        Assert.Equal((12, 20, 4, -1, 6, true, 3), (row.ColorId, row.bombTimer, row.HammerColorId, row.ScissorsColorId, row.extraTimer, row.HasKey, row.KeyColorId));
        Assert.True(row.Star!.Enabled);
        Assert.False(row.NoBomb!.Enabled);
        Assert.Equal(0, full.ElevatorSettlers[1].extraTimer);

        // With null for the records, the colour list alone makes the rows. What is written
        // afterwards holds both forms, the colour list and a record for each row, and the two have
        // to agree.
        var old = E.PlaceElevator(Cell(2, 0), new Vector3(0f, 0f, -1f), [3, 3, 8], null)!;
        Assert.Equal([3, 3, 8], old.ElevatorSettlers.Select(r => r.ColorId));
        Assert.Equal([1, 2, 3], old.ElevatorSettlers.Select(r => r.OrderId));
        var written = old.GetElevatorConfig();
        Assert.Equal([3, 3, 8], written.SettlerColorsList);
        Assert.Equal([3, 3, 8], written.SettlerConfig!.Select(s => s.ColorIndex));
        Frames(1);
        // The two rows of colour 3 in the second queue are counted at index 4 * 3 = 12.
        var counts = new int[40];
        E.CountInto(counts);
        Assert.Equal(2, counts[4 * 3]);
    }

    [Fact]
    public void The_queue_panels_open_with_the_queue_toggle_stand_beside_their_elevators_and_close_with_the_page()
    {
        Board(4, 4);
        var right = E.PlaceElevator(Cell(3, 2), new Vector3(1f, 0f, 0f), [1], null)!;
        var left = E.PlaceElevator(Cell(0, 2), new Vector3(-1f, 0f, 0f), [2], null)!;
        Mode(EditorMode.AddElevator);
        Assert.False(right.ContentTransform!.GameObject.ActiveInHierarchy);
        Press(KeyCode.Y);
        Assert.True(right.ContentTransform.GameObject.ActiveInHierarchy && left.ContentTransform!.GameObject.ActiveInHierarchy);
        // Each panel has to lie further out than its own elevator: right of the one on the right
        // edge, left of the one on the left edge.
        var rightAt = ScreenOf(right.Transform.Position);
        var leftAt = ScreenOf(left.Transform.Position);
        Assert.True(Centre(right.ContentTransform).X > rightAt.X);
        Assert.True(Centre(left.ContentTransform).X < leftAt.X);
        // while the queues are edited the board takes no clicks
        Click(OverCell(1, 1));
        Assert.Equal(2, E.Elevators.Count);

        // a long queue below the board stays in the window, its add button within reach
        var below = E.PlaceElevator(Cell(1, 0), new Vector3(0f, 0f, -1f), [.. Enumerable.Repeat(3, 12)], null)!;
        Frames(1);
        // Corners 0 and 2 are opposite ones, so checking them against the fixture's 1280 × 800
        // window covers the whole panel.
        var corners = below.ContentTransform!.GetWorldCorners();
        Assert.True(corners[0].Y >= 0f && corners[2].Y <= 800f && corners[0].X >= 0f && corners[2].X <= 1280f, $"the panel runs from {corners[0]} to {corners[2]}");
        Click(Centre(below.AddSettlerButton!));
        Assert.Equal(13, below.ElevatorSettlers.Count);
        Assert.True(below.ContentTransform.GetWorldCorners()[0].Y >= 0f);
        // Leaving the page switches the queue toggle itself off as well as hiding the panels.
        Mode(EditorMode.AddBrick);
        Assert.False(E.ElevatorSetToggle!.IsOn);
        Assert.False(right.ContentTransform.GameObject.ActiveInHierarchy);
    }
}

/// <summary>The elevator page's mouse: tubes, elevators dragged out to a side, selection and removal.</summary>
public sealed class ElevatorPageTests : EditorFixture
{
    [Fact]
    public void A_drag_let_go_over_the_cells_middle_places_a_tube_and_none_on_a_taken_cell()
    {
        Board(4, 4);
        Mode(EditorMode.AddElevator);
        // Pressing and letting go at one point leaves no offset from the cell, and an elevator
        // with zero offset is a tube. A tube stands in its cell and therefore occupies it.
        Drag(OverCell(1, 1), OverCell(1, 1));
        var tube = Cell(1, 1).EditorElevator!;
        Assert.True(tube.IsTube);
        Assert.True(Cell(1, 1).occupied);
        Assert.True(tube.tube!.ActiveSelf);

        // The settler takes the cell without being an elevator, so the drag below has to be
        // refused because the cell is occupied. The single elevator counted at the end is the tube
        // from before.
        E.PlaceSettler(Cell(2, 2), 1, 0, null, -1, -1, -1, -1);
        // let go over the middle of the settler's top, right above the cell's middle
        Drag(OverCell(2, 2), ScreenOf(Cell(2, 2).Transform.Position + new Vector3(0f, 0.84f, 0f)));
        Assert.Null(Cell(2, 2).EditorElevator);
        Assert.Single(E.Elevators);
    }

    /// <summary>
    /// Each case pairs the side where the drag ends with the offset that is stored. The board lies
    /// in the x-z plane, so the cell's y direction becomes z.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1f, 0f)]
    [InlineData(-1, 0, -1f, 0f)]
    [InlineData(0, 1, 0f, 1f)]
    [InlineData(0, -1, 0f, -1f)]
    public void A_drag_let_go_beside_the_cell_places_an_elevator_on_that_side_leaving_the_cell_free(int dx, int dy, float ox, float oz)
    {
        Board(3, 3);
        Mode(EditorMode.AddElevator);
        // The release is 0.9 from the cell's centre, yet the stored offset is a whole 1: the side
        // is taken from the drag, not the exact distance.
        Drag(OverCell(1, 1), ScreenOf(Cell(1, 1).Transform.Position + new Vector3(dx * 0.9f, 0f, dy * 0.9f)));
        var elevator = Cell(1, 1).EditorElevator!;
        Assert.Equal(new Vector3(ox, 0f, oz), elevator.Offset);
        // Unlike a tube, an elevator beside its cell does not occupy it, although the cell still
        // refers to it.
        Assert.False(Cell(1, 1).occupied);
        Assert.Equal(P(1, 1), elevator.GetElevatorConfig().GridPos);
        Assert.Equal(new Vector3(ox, 0f, oz), elevator.GetElevatorConfig().PositionToCell);
    }

    [Fact]
    public void A_drag_with_a_selected_elevator_copies_its_queue_and_the_selected_one_keeps_its_own()
    {
        Board(4, 4);
        // The first record carries a bomb of 7 seconds, so the copy can be seen to take over
        // extras and not just colours.
        var source = E.PlaceElevator(Cell(3, 3), new Vector3(1f, 0f, 0f), [], [new SettlerConfig { ColorIndex = 2, BombTimer = 7 }, new SettlerConfig { ColorIndex = 5 }])!;
        Frames(1);
        Mode(EditorMode.AddElevator);
        var body = source.box!.GetComponentInChildren<Renderer>()!;
        // The material before the selection, kept by reference. Highlighting swaps in another, and
        // ending the selection has to put this same object back.
        var own = body.GetSharedMaterial(0);
        Click(ScreenOf(source.Transform.Position + new Vector3(0f, 0.5f, 0f)));
        var page = E.Pages.OfType<ElevatorOption>().Single();
        Assert.Same(source, page.SelectedElevator);
        Assert.NotSame(own, body.GetSharedMaterial(0));

        // The drag uses up the selection: the new elevator gets the rows, and afterwards the page
        // has nothing selected and the source looks as it did before.
        Drag(OverCell(0, 0), ScreenOf(Cell(0, 0).Transform.Position + new Vector3(-0.9f, 0f, 0f)));
        var copy = Cell(0, 0).EditorElevator!;
        Assert.Equal([2, 5], copy.ElevatorSettlers.Select(r => r.ColorId));
        Assert.Equal(7, copy.ElevatorSettlers[0].bombTimer);
        Assert.Null(page.SelectedElevator);
        Assert.Same(own, body.GetSharedMaterial(0));
        // the copy is a copy: the source keeps its rows
        copy.ElevatorSettlers[0].DelSettler();
        Frames(2);
        Assert.Equal([2, 5], source.ElevatorSettlers.Select(r => r.ColorId));
        Assert.Equal([5], copy.ElevatorSettlers.Select(r => r.ColorId));

        // a drag with nothing selected makes an empty queue
        Drag(OverCell(0, 2), ScreenOf(Cell(0, 2).Transform.Position + new Vector3(-0.9f, 0f, 0f)));
        Assert.Empty(Cell(0, 2).EditorElevator!.ElevatorSettlers);
    }

    [Fact]
    public void Clicking_the_selected_elevator_again_ends_the_selection()
    {
        Board(4, 4);
        var source = E.PlaceElevator(Cell(3, 3), new Vector3(1f, 0f, 0f), [4], null)!;
        Frames(1);
        Mode(EditorMode.AddElevator);
        // Half a unit above the elevator's position, so that the click lands on its body. The
        // first click selects it and the second, at the same point, lets it go.
        var at = ScreenOf(source.Transform.Position + new Vector3(0f, 0.5f, 0f));
        Click(at);
        Click(at);
        var page = E.Pages.OfType<ElevatorOption>().Single();
        Assert.Null(page.SelectedElevator);
        Assert.False(source.isHighlighted);
        // The empty queue shows that the selection has really ended; with the source still
        // selected the drag would have copied its row of colour 4.
        Drag(OverCell(0, 0), ScreenOf(Cell(0, 0).Transform.Position + new Vector3(-0.9f, 0f, 0f)));
        Assert.Empty(Cell(0, 0).EditorElevator!.ElevatorSettlers);
    }

    [Fact]
    public void A_tube_turned_into_an_elevator_beside_its_cell_frees_the_cell_and_a_right_click_removes_one()
    {
        Board(4, 4);
        Mode(EditorMode.AddElevator);
        // T switches the tube toggle on, and a plain click then places a tube without a drag. The
        // toggle is switched off again before the drag, so that the side where it ends decides the
        // place.
        Press(KeyCode.T);
        Assert.True(E.TubeToggle!.IsOn);
        Click(OverCell(2, 2));
        Assert.True(Cell(2, 2).occupied);
        E.TubeToggle.IsOn = false;
        // a drag from the tube's cell out to the side: the tube goes, an elevator stands beside the cell
        Drag(ScreenOf(Cell(2, 2).Transform.Position + new Vector3(0.3f, 0f, -0.45f)), ScreenOf(Cell(2, 2).Transform.Position + new Vector3(0.95f, 0f, 0f)));
        Frames(1);
        var side = Cell(2, 2).EditorElevator!;
        Assert.False(side.IsTube);
        Assert.False(Cell(2, 2).occupied);
        Assert.Single(E.Elevators);
        // Placing a brick shows that the freed cell can hold a piece again, beyond what its
        // occupied flag says.
        E.PlaceBrick(Cell(2, 2), new SeatConfig { ColorIndex = 1 });
        Assert.Single(E.Bricks);

        // The click is aimed at the elevator, which stands beside the cell, and its removal also
        // has to clear the cell's reference to it.
        Click(ScreenOf(side.Transform.Position + new Vector3(0f, 0.5f, 0f)), button: 1);
        Frames(1);
        Assert.Empty(E.Elevators);
        Assert.Null(Cell(2, 2).EditorElevator);

        // A tube is removed by a right click over its own cell, and the cell it occupied becomes
        // free again.
        E.PlaceElevator(Cell(1, 1), Vector3.Zero, [], null);
        Frames(1);
        Click(ScreenOf(Cell(1, 1).Transform.Position + new Vector3(0f, 0.5f, 0f)), button: 1);
        Frames(1);
        Assert.False(Cell(1, 1).occupied);
        Assert.Empty(E.Elevators);
    }
}
