/*
 * Works the rope page from its pole panel to the ropes on the board and in the saved record.
 * Switching a slot puts a pole in the cell and in a queue; linking then joins each queued pole to
 * the next, so a queue of n poles makes a chain of n - 1 ropes. The same chain is held in several
 * places that must agree: PoleData and ConnectionList in the controller, the CellPole objects in
 * the cells, and the ConnectionRope objects under the editor's rope transform. The tests compare
 * these after linking, cutting, loading and resizing.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Editor;

/// <summary>Poles put in their slots from the rope page's panel, linked into ropes with corners, cut, loaded and moved with the board.</summary>
public sealed class RopeTests : EditorFixture
{
    /// <summary>
    /// Poles and Page are looked up again on each use, so they follow whatever editor the fixture
    /// holds at that moment.
    /// </summary>
    private static EditorPoleController Poles => E.PoleController!;

    private static RopeNScissorsOptions Page => E.Pages.OfType<RopeNScissorsOptions>().Single();

    /// <summary>Opens the pole panel for a cell, switches a slot's button, and closes the panel again.</summary>
    private void Switch(int x, int y, int slot = 8)
    {
        // Expects the rope page to be on. The click on the slot toggles it, so a first call puts a
        // pole in and a second call for the same slot takes it out again, which is how the tests
        // below cut ropes.
        Click(OverCell(x, y));
        Assert.True(Page.isPolesUIAcive);
        Assert.Equal(P(x, y), Poles.currentGridPos);
        Click(Centre(Poles.UIPoles[slot]));
        Click(Centre(Poles.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Close")));
        Assert.False(Page.isPolesUIAcive);
    }

    /// <summary>
    /// Gives the pole standing on the board. Poles.UIPoles holds the panel's button for the same
    /// slot number, and the two are checked separately.
    /// </summary>
    private static CellPole Slot(int x, int y, int index = 8) => Cell(x, y).PolesController!.poles[index];

    /// <summary>
    /// The board is built before the page is opened, and the colour stays as it was until a test
    /// types one.
    /// </summary>
    private void Ropes(int columns, int rows)
    {
        Board(columns, rows);
        Mode(EditorMode.RopeNScissors);
    }

    /// <summary>
    /// The queue (0, 0), (0, 3), (2, 3) goes up and then right. It gives two ropes that name each
    /// other as next and previous, with -1 where the chain ends. IsMiddle needs a neighbour on both
    /// sides, so neither rope has it here.
    /// </summary>
    [Fact]
    public void Three_poles_in_one_colour_make_two_ropes_turning_at_a_corner_of_90()
    {
        Ropes(4, 5);
        Type("2");
        Switch(0, 0);
        Switch(0, 3);
        Switch(2, 3);
        Assert.Equal(3, Poles.UIPoleQueue.Count);
        Press(KeyCode.C);

        // Linking uses the queue up; a pole left in it would become the start of the next chain.
        Assert.Empty(Poles.UIPoleQueue);
        var (first, second) = (Poles.ConnectionList[0], Poles.ConnectionList[1]);
        Assert.Equal((1, 2), (first.ConnectionId, second.ConnectionId));
        Assert.Equal((-1, 2, false), (first.PrevRopeConnectionId, first.NextRopeConnectionId, first.IsMiddle));
        Assert.Equal((1, -1, false), (second.PrevRopeConnectionId, second.NextRopeConnectionId, second.IsMiddle));
        // Length is the distance in cells between the two poles: 3 from row 0 to row 3, and 2 from
        // column 0 to column 2.
        Assert.Equal((3f, 2f), (first.RopeLength, second.RopeLength));
        Assert.Equal((2, 2), (first.ColorId, second.ColorId));
        // The corner at (0, 3) is recorded twice, as the end of the first rope and the start of
        // the second. Both copies must agree on the turn while each carries its own rope's id.
        Assert.Equal((true, 90), (first.EndPoleData!.IsCorner, first.EndPoleData.CornerRotationId));
        Assert.Equal((true, 90), (second.StartPoleData!.IsCorner, second.StartPoleData.CornerRotationId));
        Assert.False(first.StartPoleData!.IsCorner || second.EndPoleData!.IsCorner);
        // each rope's poles name that rope
        Assert.Equal((1, 1, 2, 2), (first.StartPoleData.ConnectionId, first.EndPoleData.ConnectionId, second.StartPoleData.ConnectionId, second.EndPoleData.ConnectionId));
        Assert.Equal(P(0, 3), first.EndPoleData.GridPos);

        // on the board: the game's poles in their slots, the corner turned, two ropes under the editor's rope transform
        var corner = Slot(0, 3);
        Assert.True(corner.IsActive && corner.IsCorner);
        Assert.Equal(90, corner.CornerRotationId);
        // A corner shows its corner model in place of the straight pole, so exactly one of the two
        // is active.
        Assert.True(corner._cornerRenderer!.GameObject.ActiveSelf);
        Assert.False(corner._pole!.GameObject.ActiveSelf);
        Assert.True(Slot(0, 0).IsActive && !Slot(0, 0).IsCorner && Slot(0, 0)._pole!.GameObject.ActiveSelf);
        Assert.Same(EditorScript.GameConfig.ColorMaterials.GetWrapped(2), Slot(2, 3)._pole!.GetSharedMaterial(0));
        var ropes = E.RopeSolverTransform!.GameObject.GetComponentsInChildren<ConnectionRope>();
        Assert.Equal(2, ropes.Length);
        Assert.Same(first.Rope, ropes[0]);
        Assert.Equal([Slot(0, 0), Slot(0, 3)], first.Rope!.AttachedCellPoles);
        // a corner's slot holds the later of its two ropes
        Assert.Equal((1, 2, 2), (Slot(0, 0).ConnectionId, Slot(0, 3).ConnectionId, Slot(2, 3).ConnectionId));

        // the next link goes on from the last id
        Switch(3, 0);
        Switch(3, 4);
        Poles.CreateConnection();
        Assert.Equal(3, Poles.ConnectionList[2].ConnectionId);
        Assert.Equal((-1, -1, false), (Poles.ConnectionList[2].PrevRopeConnectionId, Poles.ConnectionList[2].NextRopeConnectionId, Poles.ConnectionList[2].IsMiddle));
    }

    /// <summary>
    /// The chain runs right, right, then up. A pole between two ropes counts as a corner even when
    /// the direction does not change, and then its rotation is 0.
    /// </summary>
    [Fact]
    public void Four_poles_make_the_second_rope_the_only_middle_one_and_a_straight_pole_between_is_a_corner_of_0()
    {
        Ropes(5, 5);
        Switch(0, 0);
        Switch(2, 0);
        Switch(4, 0);
        Switch(4, 4);
        Page.CreateConnection();
        Assert.Equal([false, true, false], Poles.ConnectionList.Select(c => c.IsMiddle));
        Assert.Equal((1, 3), (Poles.ConnectionList[1].PrevRopeConnectionId, Poles.ConnectionList[1].NextRopeConnectionId));
        Assert.Equal((true, 0), (Poles.ConnectionList[0].EndPoleData!.IsCorner, Poles.ConnectionList[0].EndPoleData!.CornerRotationId));
        // right, then up
        Assert.Equal(-90, Poles.ConnectionList[2].StartPoleData!.CornerRotationId);
    }

    /// <summary>
    /// The rotation depends on the two sides the corner joins, not on the way it is travelled. Up
    /// then Right and Left then Down both join the lower and the right side, so both give 90; in
    /// the same way the two cases of 180 match, and the two of -90.
    /// </summary>
    [Theory]
    [InlineData(Direction.Up, Direction.Right, 90)]
    [InlineData(Direction.Up, Direction.Left, 180)]
    [InlineData(Direction.Down, Direction.Left, -90)]
    [InlineData(Direction.Left, Direction.Down, 90)]
    [InlineData(Direction.Right, Direction.Down, 180)]
    [InlineData(Direction.Right, Direction.Up, -90)]
    [InlineData(Direction.Right, Direction.Right, 0)]
    public void Corner_rotations(Direction d1, Direction d2, int rotation) =>
        Assert.Equal(rotation, EditorPoleController.GetCornerRotation(d1, d2));

    /// <summary>
    /// Two slots of the same cell have no direction between them on the grid, so Up is the agreed
    /// answer. A diagonal has no answer and throws.
    /// </summary>
    [Fact]
    public void The_way_between_poles_is_up_within_a_cell_and_fails_off_a_row_and_a_column()
    {
        PoleData At(int x, int y, int slot = 8) => new(slot, 0, x, y, false, 0);
        Assert.Equal(Direction.Up, EditorPoleController.GetDirection(At(1, 1), At(1, 1, 3)));
        Assert.Equal(Direction.Down, EditorPoleController.GetDirection(At(1, 3), At(1, 1)));
        Assert.Equal(Direction.Left, EditorPoleController.GetDirection(At(3, 1), At(1, 1)));
        var e = Assert.Throws<InvalidOperationException>(() => EditorPoleController.GetDirection(At(0, 0), At(1, 1)));
        Assert.Equal("Only vertical or horizontal directions supported.", e.Message);
    }

    /// <summary>
    /// The first pair, (0, 0) to (0, 2), is valid in both cases and the fault lies in the second.
    /// Linking must still make no rope at all: the list stays empty, no id is used, and the three
    /// poles stay queued so that the user can correct them.
    /// </summary>
    [Theory]
    [InlineData(false, "are of two colours")]
    [InlineData(true, "stand in neither one row nor one column")]
    public void A_queue_with_a_pair_of_two_colours_or_off_a_line_makes_no_rope_and_stays(bool diagonal, string fault)
    {
        Ropes(4, 4);
        Type("1");
        Switch(0, 0);
        Switch(0, 2);
        if (!diagonal) Type("3");
        Switch(diagonal ? 2 : 0, diagonal ? 3 : 3);
        Press(KeyCode.C);
        Assert.Empty(Poles.ConnectionList);
        Assert.Equal(3, Poles.UIPoleQueue.Count);
        Assert.Equal(0, Poles.ConnectionId);
        // The warning counts poles from one and names the first of the faulty pair, so the pole at
        // (0, 2) is pole 2.
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains("queued poles 2 (slot 8 of cell 0,2") && l.Message.Contains(fault));
    }

    /// <summary>
    /// Poles have no star form, so colour 14 is stored as 14 - 10 = 4. The queue, the pole's
    /// material, the stored pole data and the panel's sprite must show the same plain colour.
    /// </summary>
    [Fact]
    public void A_star_colour_gives_its_plain_colour_to_a_pole()
    {
        Ropes(3, 3);
        E.CurrentColorIndex = 14;
        Switch(1, 1, slot: 3);
        Assert.Equal(4, Poles.UIPoleQueue.Single().ColorId);
        Assert.True(Slot(1, 1, 3).IsActive);
        Assert.Same(EditorScript.GameConfig.ColorMaterials.GetWrapped(4), Slot(1, 1, 3)._pole!.GetSharedMaterial(0));
        Assert.Equal(4, Poles.PoleData.Single().ColorId);
        // Opening the panel again fills its buttons from the cell, so slot 3 is lit and its
        // neighbour is not.
        Click(OverCell(1, 1));
        Assert.True(Poles.UIPoles[3].IsPoleActive);
        Assert.Same(E.colors[4], Poles.UIPoles[3].poleImage!.Sprite);
        Assert.False(Poles.UIPoles[4].IsPoleActive);
    }

    /// <summary>
    /// Taking out an end pole removes the one rope that hangs on it. The rope that remains has to
    /// drop its link to it, and the pole they shared stops being a corner.
    /// </summary>
    [Fact]
    public void Switching_off_the_last_pole_of_a_chain_cuts_its_rope_and_the_neighbour_names_it_no_more()
    {
        Ropes(4, 4);
        Switch(0, 0);
        Switch(0, 3);
        Switch(3, 3);
        Poles.CreateConnection();
        // Kept before the cut, because the connection leaves the list and the rope could not be
        // found there afterwards.
        var cut = Poles.ConnectionList[1].Rope!;
        Switch(3, 3);
        // The rope object is checked after a frame has passed.
        Frames(1);
        Assert.False(cut.Exists());
        // only this end's pole goes; where the cut rope began, the corner is the straight end of the rope that stays
        Assert.False(Slot(3, 3).IsActive || Slot(3, 3).GameObject.ActiveSelf);
        Assert.True(Slot(0, 3).IsActive && !Slot(0, 3).IsCorner);
        Assert.True(Slot(0, 3)._pole!.GameObject.ActiveSelf && !Slot(0, 3)._cornerRenderer!.GameObject.ActiveSelf);
        Assert.Single(E.RopeSolverTransform!.GameObject.GetComponentsInChildren<ConnectionRope>());
        var left = Assert.Single(Poles.ConnectionList);
        Assert.Equal((1, -1, -1, false), (left.ConnectionId, left.NextRopeConnectionId, left.PrevRopeConnectionId, left.IsMiddle));
        // The stored pole data has to change along with the model on the board, since the saved
        // record below is expected to agree with both.
        Assert.Equal((false, 0), (left.EndPoleData!.IsCorner, left.EndPoleData.CornerRotationId));
        Assert.False(Poles.PoleData.Exists(p => p.GridPos == P(3, 3)));
        Assert.True(Poles.PoleData.Exists(p => p.GridPos == P(0, 3)));
        var saved = E.saver!.GetLevelConfig()!.ConnectionData.Single();
        Assert.Equal(-1, saved.NextRopeConnectionId);
    }

    /// <summary>
    /// The corner belongs to two ropes, so removing it cuts both and the connection list ends up
    /// empty. The far ends stay on the board as plain poles.
    /// </summary>
    [Fact]
    public void Switching_off_a_corner_cuts_both_ropes_at_it_and_no_rope_hangs_on_a_pole_that_is_gone()
    {
        Ropes(4, 4);
        Switch(0, 0);
        Switch(0, 3);
        Switch(3, 3);
        Poles.CreateConnection();
        Switch(0, 3);
        Frames(1);
        Assert.Empty(Poles.ConnectionList);
        Assert.Empty(E.RopeSolverTransform!.GameObject.GetComponentsInChildren<ConnectionRope>());
        Assert.False(Slot(0, 3).IsActive || Slot(0, 3).GameObject.ActiveSelf);
        // the two far ends stay as poles of no rope, lit on their panels
        Assert.True(Slot(0, 0).IsActive && Slot(3, 3).IsActive && !Slot(0, 0).IsCorner && !Slot(3, 3).IsCorner);
        // Sorted by column, so the check does not depend on the order in which the poles are
        // stored.
        Assert.Equal([P(0, 0), P(3, 3)], Poles.PoleData.Select(p => p.GridPos).Order(Comparer<Vector2Int>.Create((a, b) => a.X.CompareTo(b.X))));
        Assert.Empty(E.saver!.GetLevelConfig()!.ConnectionData);

        // a loaded chain likewise
        E.loader!.LoadConfig(new LevelConfig
        {
            BoardSize = P(4, 4),
            LevelDuration = 60,
            Seats = [new SeatConfig { GridPos = P(3, 0), ColorIndex = 1 }],
            Settlers = [new SettlerConfig { GridPos = P(2, 0), ColorIndex = 1 }],
            ConnectionData =
            [
                new ConnectionData(1, 5, new PoleData(8, 5, 0, 0, false, 0), new PoleData(8, 5, 0, 3, true, 90)) { NextRopeConnectionId = 2, RopeLength = 3 },
                new ConnectionData(2, 5, new PoleData(8, 5, 0, 3, true, 90), new PoleData(8, 5, 3, 3, false, 0)) { PrevRopeConnectionId = 1, RopeLength = 3 },
            ],
        });
        Frames(1);
        // The rope page is chosen again after the load, because Switch needs it to open the panel.
        Mode(EditorMode.RopeNScissors);
        Switch(0, 3);
        Frames(1);
        Assert.Empty(Poles.ConnectionList);
        Assert.Empty(E.RopeSolverTransform!.GameObject.GetComponentsInChildren<ConnectionRope>());
        Assert.False(Slot(0, 3).IsActive);
        Assert.True(Slot(0, 0).IsActive && Slot(3, 3).IsActive);
        // what stands is what the panel lights, a plain pole of no rope
        Click(OverCell(3, 3));
        Assert.True(Poles.UIPoles[8].IsPoleActive);
        // A pole without a rope carries the connection id -1, and its corner mark is cleared.
        Assert.Equal((false, -1), (Poles.PoleData.Single(p => p.GridPos == P(3, 3)).IsCorner, Poles.PoleData.Single(p => p.GridPos == P(3, 3)).ConnectionId));
    }

    /// <summary>
    /// Ids in a level need not start at 1 or follow one another. With 4 and 7 loaded, the counter
    /// must stand at 7 so that the next rope becomes 8 and repeats neither of them.
    /// </summary>
    [Fact]
    public void After_a_load_the_next_id_follows_the_files_largest()
    {
        var level = new LevelConfig
        {
            BoardSize = P(4, 4),
            LevelDuration = 60,
            Seats = [new SeatConfig { GridPos = P(3, 3), ColorIndex = 1 }],
            Settlers = [new SettlerConfig { GridPos = P(2, 2), ColorIndex = 1, ScissorsColorIndex = 5 }],
            ConnectionData =
            [
                new ConnectionData(4, 5, new PoleData(8, 5, 0, 0, false, 0), new PoleData(8, 5, 0, 2, false, 0)) { RopeLength = 2 },
                new ConnectionData(7, 5, new PoleData(3, 5, 1, 0, false, 0), new PoleData(3, 5, 3, 0, false, 0)) { RopeLength = 2 },
            ],
        };
        E.loader!.LoadConfig(level);
        Frames(1);
        Assert.Equal(7, Poles.ConnectionId);
        // Neither loaded rope shares a pole with the other, so two ropes give four separate
        // entries.
        Assert.Equal(4, Poles.PoleData.Count);
        Assert.Equal(2, E.RopeSolverTransform!.GameObject.GetComponentsInChildren<ConnectionRope>().Length);
        Assert.True(Slot(3, 0, 3).IsActive);
        Mode(EditorMode.RopeNScissors);
        Switch(2, 0);
        Switch(2, 3);
        Poles.CreateConnection();
        Assert.Equal(8, Poles.ConnectionList[^1].ConnectionId);
        // the panel lights the slots of a cell's loaded poles
        Click(OverCell(0, 2));
        Assert.True(Poles.UIPoles[8].IsPoleActive);
    }

    /// <summary>
    /// The point is 0.4 above the cell, where the settler is hit and not the cell. The click
    /// therefore toggles scissors and must not open the pole panel; the second click returns the
    /// colour to -1.
    /// </summary>
    [Fact]
    public void A_click_on_a_settler_gives_it_scissors_of_the_current_colour_or_takes_them()
    {
        Ropes(3, 3);
        E.PlaceSettler(Cell(1, 1), 2, 0, null, -1, -1, -1, -1);
        Type("6");
        var over = ScreenOf(Cell(1, 1).Transform.Position + new Vector3(0f, 0.4f, 0f));
        Click(over);
        Assert.Equal(6, SettlerAt(1, 1).GetSettlerConfig().ScissorsColorIndex);
        Assert.False(Page.isPolesUIAcive);
        Click(over);
        Assert.Equal(-1, SettlerAt(1, 1).GetSettlerConfig().ScissorsColorIndex);
    }

    /// <summary>
    /// A resize has to move the ropes, the unlinked poles, the queue and the open panel together.
    /// The chain (0, 1), (3, 1), (3, 3) goes one column right when a column is added on the left,
    /// and comes back when it is deleted.
    /// </summary>
    [Fact]
    public void Ropes_move_with_the_board_and_one_with_a_pole_on_a_line_taken_off_is_dropped()
    {
        Ropes(4, 4);
        Switch(0, 1);
        Switch(3, 1);
        Switch(3, 3);
        Poles.CreateConnection();
        // a pole of no rope yet, and one queued
        Switch(2, 2, slot: 0);
        E.AddColumnAndRow("left");
        Frames(1);
        Assert.Equal([P(1, 1), P(4, 1)], Poles.ConnectionList.Take(1).SelectMany(c => new[] { c.StartPoleData!.GridPos, c.EndPoleData!.GridPos }));
        Assert.Equal(P(4, 3), Poles.ConnectionList[1].EndPoleData!.GridPos);
        Assert.Equal([P(3, 2)], Poles.UIPoleQueue.Select(p => p.GridPos));
        Assert.Contains(Poles.PoleData, p => p.GridPos == P(3, 2) && p.PoleIndex == 0);

        // the panel open for a cell follows it, and closes once the cell is gone
        Click(OverCell(4, 3));
        Assert.True(Poles.UIPoles[8].IsPoleActive);
        E.DeleteColumnAndRow("left");
        // The panel was opened for (4, 3), and after the deletion it must point at (3, 3), the
        // same cell under its new number.
        Assert.Equal(P(3, 3), Poles.currentGridPos);
        Assert.True(Poles.IsOpen && Poles.UIPoles[8].IsPoleActive);
        // This time column 0 holds the first rope's start, so that rope is dropped. The second
        // moves to begin at (2, 1), where its former corner becomes a straight pole.
        E.DeleteColumnAndRow("left");
        Frames(1);
        // the first rope began in the column taken off; the second keeps standing and names no neighbour
        var kept = Assert.Single(Poles.ConnectionList);
        // The remaining rope keeps its id 2; ids are not renumbered when an earlier rope goes.
        Assert.Equal((2, -1, -1, false), (kept.ConnectionId, kept.PrevRopeConnectionId, kept.NextRopeConnectionId, kept.IsMiddle));
        Assert.Equal(P(2, 1), kept.StartPoleData!.GridPos);
        Assert.False(kept.StartPoleData.IsCorner);
        Assert.True(Slot(2, 1).IsActive && !Slot(2, 1).IsCorner);
        Assert.Contains(Logs.Entries, l => l.Level == LogLevel.Warning && l.Message.Contains("Rope 1 had a pole on the line taken off"));
        Assert.Single(E.saver!.GetLevelConfig()!.ConnectionData);
        Assert.True(Poles.IsOpen);
        // Three columns are left and the panel is on column 2, so the first deletion removes its
        // cell and must close it. The second leaves one column, and the third is refused because a
        // board keeps its last line.
        for (int i = 0; i < 3; i++) E.DeleteColumnAndRow("right");
        Frames(1);
        Assert.False(Poles.IsOpen);
        Assert.False(Page.isPolesUIAcive);
    }
}
