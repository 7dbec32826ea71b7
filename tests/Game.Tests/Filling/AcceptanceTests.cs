using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Boards;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Game.Tests.Filling;

/// <summary>When a brick takes a settler: the refusal order, the forced offer, the fit rule and the seat offsets.</summary>
public sealed class AcceptanceTests : BoardFixture
{
    private static SettlerConfig Man(int x, int y, int color) => new() { GridPos = P(x, y), ColorIndex = color };

    private static Settler SettlerAt(GameBoard board, int x, int y) => board.cells[P(x, y)].PlacedSettler!;

    private static Brick BrickAt(GameBoard board, int x, int y) => board.cells[P(x, y)].AssignedBrick!;

    // Case k makes every rule from k on refuse at once, so the reason named is the first in the order.
    [Theory]
    [InlineData(1, Brick.Refusal.PickingDisabled)]
    [InlineData(2, Brick.Refusal.NoCapacity)]
    [InlineData(3, Brick.Refusal.NotCollectable)]
    [InlineData(4, Brick.Refusal.NoOuterSeat)]
    [InlineData(5, Brick.Refusal.NoInnerSeat)]
    [InlineData(6, Brick.Refusal.OuterColorWhileInnerOpen)]
    [InlineData(7, Brick.Refusal.None)]
    public void Refusals_come_in_their_order(int first, Brick.Refusal expected)
    {
        var level = Level(4, 3);
        var seat = Seat(0, 0, 1, 2);
        seat.InnerBrickColorIndex = 5;
        level.Seats.Add(seat);
        level.Settlers.Add(Man(0, 2, 5));
        var board = Build(level);
        var brick = BrickAt(board, 0, 0);
        var settler = SettlerAt(board, 0, 2);

        if (first <= 1) brick.PickingDisablers.Add(new GameObject("Cover"));
        if (first <= 2) brick.brickCapacity = 0;
        if (first <= 3) settler.isCollectable = false;
        if (first <= 4) brick.filledBrickCapacity = brick.brickCapacity;
        if (first <= 5) brick.filledInnerBrickCapacity = brick.innerBrickCapacity;
        if (first <= 6) settler.colorIndex = 2;

        Assert.Equal(expected, brick.RefusalReason(settler));
        int filled = brick.filledBrickCapacity, inner = brick.filledInnerBrickCapacity;
        bool taken = brick.GetNearestEmptyPlace(settler, false);
        Assert.Equal(expected == Brick.Refusal.None, taken);
        if (!taken)
        {
            Assert.Equal(filled, brick.filledBrickCapacity);
            Assert.Equal(inner, brick.filledInnerBrickCapacity);
            Assert.True(settler.isCollectable || first <= 3);
        }
    }

    [Fact]
    public void A_booster_pulled_settler_of_the_outer_colour_passes_while_the_inner_part_is_open()
    {
        var level = Level(4, 3);
        var seat = Seat(0, 0, 1, 2);
        seat.InnerBrickColorIndex = 5;
        level.Seats.Add(seat);
        level.Settlers.Add(Man(0, 2, 2));
        var board = Build(level);
        var settler = SettlerAt(board, 0, 2);
        Assert.Equal(Brick.Refusal.OuterColorWhileInnerOpen, BrickAt(board, 0, 0).RefusalReason(settler));
        settler.boosterPulled = true;
        Assert.Equal(Brick.Refusal.None, BrickAt(board, 0, 0).RefusalReason(settler));
    }

    [Fact]
    public void A_forced_settler_skips_every_test_and_leaves_its_elevator()
    {
        var level = Level(4, 3);
        level.Seats.Add(Seat(0, 0, 0, 3));
        // a third-colour settler two cells off, on a brick that a cover disables and that has no room
        level.Settlers.Add(Man(3, 2, 7));
        var board = Build(level);
        var brick = BrickAt(board, 0, 0);
        var settler = SettlerAt(board, 3, 2);
        brick.PickingDisablers.Add(new GameObject("Cover"));
        settler.elevator = new GameObject("Elevator").AddComponent<Skelvane.Game.Obstacles.Elevator>();

        Assert.True(brick.GetNearestEmptyPlace(settler, true));
        Assert.Null(settler.elevator);
        Assert.Equal(1, brick.filledInnerBrickCapacity); // not the outer colour: counted on the inner count
        Assert.False(settler.isCollectable);
        Assert.DoesNotContain(settler, board.settlers);
    }

    public enum Target { Empty, OffBoard, Hole, Tube, OtherBrick, ThirdColorSettler, StarSettler, OwnColorSettler, OwnCell, PartnerCell, PartnerColorSettler }

    // The brick (colour 3) would stand with its nearest seat on (1, 1); its other seat lands on (2, 1).
    [Theory]
    [InlineData(Target.Empty, true)]
    [InlineData(Target.OffBoard, false)]
    [InlineData(Target.Hole, false)]
    [InlineData(Target.Tube, false)]
    [InlineData(Target.OtherBrick, false)]
    [InlineData(Target.ThirdColorSettler, false)]
    [InlineData(Target.StarSettler, false)]
    [InlineData(Target.OwnColorSettler, true)]
    [InlineData(Target.OwnCell, true)]
    [InlineData(Target.PartnerCell, true)]
    [InlineData(Target.PartnerColorSettler, true)]
    public void The_fit_rule(Target target, bool fits)
    {
        var level = target == Target.Hole ? Level(4, 3, P(2, 1)) : Level(4, 3);
        var brick = Seat(0, 0, 0, 3);
        level.Seats.Add(brick);
        level.Settlers.Add(Man(1, 1, 3));
        switch (target)
        {
            case Target.OtherBrick: level.Seats.Add(Seat(2, 1, 0, 6)); break;
            case Target.ThirdColorSettler: level.Settlers.Add(Man(2, 1, 7)); break;
            case Target.StarSettler: level.Settlers.Add(Man(2, 1, 13)); break;
            case Target.OwnColorSettler: level.Settlers.Add(Man(2, 1, 3)); break;
            case Target.PartnerCell:
            case Target.PartnerColorSettler:
                brick.ConnectedBrickID = 1;
                var partner = Seat(target == Target.PartnerCell ? 2 : 3, target == Target.PartnerCell ? 1 : 2, 0, 4);
                partner.ConnectedBrickID = 1;
                level.Seats.Add(partner);
                if (target == Target.PartnerColorSettler) level.Settlers.Add(Man(2, 1, 4));
                break;
        }
        var board = Build(level);
        var own = BrickAt(board, 0, 0);
        if (target == Target.Tube) board.cells[P(2, 1)].isTube = true;
        if (target == Target.OwnCell) board.cells[P(2, 1)].AssignedBrick = own;
        var offset = target == Target.OffBoard ? P(3, 0) : P(1, 0);

        Assert.Equal(fits, board.CanBrickFit(board.cells[P(1, 1)], [offset], own));
        Assert.True(board.CanBrickFit(null, [P(9, 9)], own)); // no cell (a lifted settler): fits
    }

    [Fact]
    public void A_settler_whose_cell_leaves_no_room_for_the_other_seats_is_refused()
    {
        // a domino lying along x, held so that its left seat is the one nearest the settler on the right edge:
        // with that seat over the settler, the other seat would be off the board
        var level = Level(3, 3);
        level.Seats.Add(Seat(0, 0, 1, 2));
        level.Settlers.Add(Man(2, 2, 2));
        level.Settlers.Add(Man(0, 2, 2));
        var board = Build(level);
        var brick = BrickAt(board, 0, 0);
        brick.Transform.Position = board.cells[P(2, 2)].Transform.Position + new Vector3(0.6f, Config.BrickCellOffset, 0f);

        Assert.False(brick.GetNearestEmptyPlace(SettlerAt(board, 2, 2), false));
        Assert.Equal(0, brick.filledBrickCapacity);
        Assert.True(brick.GetNearestEmptyPlace(SettlerAt(board, 0, 2), false));
        Assert.Equal(1, brick.filledBrickCapacity);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.49f, 0)]
    [InlineData(0.51f, 1)]
    public void Seat_offsets_round_half_to_even(float d, int cells)
    {
        var o = Brick.GridOffset(new Vector3(d, 7f, -d), Vector3.Zero);
        Assert.Equal(new Vector2Int(cells, -cells), o);
    }

    [Fact]
    public void Two_settlers_reaching_the_last_seat_in_one_step_fill_it_once()
    {
        var level = Level(3, 4);
        level.Seats.Add(Seat(0, 0, 1, 1)); // a domino along x
        level.Settlers.Add(Man(0, 2, 1));
        level.Settlers.Add(Man(1, 2, 1));
        var board = Build(level);
        var brick = BrickAt(board, 0, 0);
        brick.filledBrickCapacity = 1;
        Frames(2);

        // the brick's trigger comes over both settlers at once
        brick.Transform.Position = board.cells[P(0, 2)].Transform.Position + Vector3.UnitY * Config.BrickCellOffset;
        Frames(1);

        Assert.Equal(2, brick.filledBrickCapacity);
        Assert.Equal(0, brick.filledInnerBrickCapacity);
        Assert.Single(board.settlers);
        Assert.True(board.settlers[0].isCollectable);
        Assert.Equal(GameLayers.NameToLayer(GameLayers.Filled), brick.GameObject.Layer);
    }

    // The elevator stands at (3, 1) and opens toward -x; its waiting settler stands just right of the brick's seat.
    [Theory]
    [InlineData(-1, 0, 2, true)]                          // no barrier, next to the elevator
    [InlineData((int)LocalPosition.right, 0, 2, false)]   // a barrier faces the elevator
    [InlineData((int)LocalPosition.top, 0, 2, true)]      // a barrier on another side
    [InlineData((int)LocalPosition.top, 1, 2, false)]     // turned a quarter clockwise, the top barrier faces right
    [InlineData(-1, 0, 1, false)]                         // two cells from the elevator's cell
    public void An_elevator_settler_comes_in_only_from_a_free_side_next_to_the_elevator(int barrier, int rotation, int brickX, bool taken)
    {
        var level = Level(4, 3);
        var seat = Seat(brickX, 1, 0, 2);
        seat.Rotation = rotation;
        if (barrier >= 0)
            seat.ShapeGridData = [new ShapeGridData { GridPos = P(0, 0), ActiveBlocks = [new BlockData { Position = (LocalPosition)barrier }] }];
        level.Seats.Add(seat);
        level.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(3, 1), PositionToCell = new Vector3(-1f, 0f, 0f), SettlerColorsList = [2] });
        var board = Build(level);
        var elevator = board.elevators[0];
        Assert.True(elevator.IsHorizontal);
        var settler = GameObject.Instantiate(Config.SettlerTemplate.Get()!, Vector3.Zero, Quaternion.Identity, null).GetComponent<Settler>()!;
        settler.Init(2, 0, elevator, null, -1, null, -1, -1, -1);
        var brick = BrickAt(board, brickX, 1);
        settler.Transform.Position = brick.Transform.Position + new Vector3(0.7f, 0f, 0.1f);
        Frames(1);

        Assert.Equal(taken, brick.GetNearestEmptyPlace(settler, false));
        Assert.Equal(taken ? 1 : 0, brick.filledBrickCapacity);
    }

    [Theory]
    [InlineData(true, 0.3f, 0.2f, 1, 0)]
    [InlineData(true, -0.3f, 0.9f, -1, 0)]     // a fixed axis wins over the larger difference
    [InlineData(false, 0.3f, 0.2f, 0, 1)]      // vertical: the sign of the z difference
    [InlineData(false, 0f, -0.2f, 0, -1)]
    public void The_elevator_side_follows_its_axis(bool horizontal, float dx, float dz, int sx, int sy)
    {
        var side = Brick.ElevatorSide(horizontal, new Vector3(dx, 0.5f, dz), Vector3.Zero);
        Assert.Equal(new Vector2Int(sx, sy), side);
    }

    [Fact]
    public void Without_a_fixed_axis_the_side_compares_x_with_the_height_difference()
    {
        // the x difference (0.3) beats the height difference (0.1): horizontal, though z differs more
        Assert.Equal(new Vector2Int(1, 0), Brick.ElevatorSide(null, new Vector3(0.3f, 0.1f, 0.9f), Vector3.Zero));
        Assert.Equal(new Vector2Int(0, 1), Brick.ElevatorSide(null, new Vector3(0.3f, 0.5f, 0.9f), Vector3.Zero));
        // ties go to z, and 0 counts as positive
        Assert.Equal(new Vector2Int(0, 1), Brick.SnapSide(new Vector3(0.4f, 3f, 0.4f)));
        Assert.Equal(new Vector2Int(1, 0), Brick.SnapSide(new Vector3(0.4f, 0f, 0f)));
        Assert.Equal(new Vector2Int(0, 1), Brick.SnapSide(Vector3.Zero));
    }
}
