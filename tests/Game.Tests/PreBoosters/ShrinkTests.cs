/*
 * Plays the shrink pre-booster on small boards built for each test: which brick is chosen, how the
 * ray gun flies in, and how the brick folds into a one-seat brick that takes over its cell. A test
 * fills a board record with seats (column, row, seat id, colour) and settlers, starts it with
 * PlayAsBuilt, then calls Effect.Apply with a landing callback and runs frames until it fires. The
 * weights must reach PreBoosterConfigManager before the effect picks a brick, which the
 * constructor sees to. A shrunk brick keeps the config of the old one, so tests can tell by seat
 * id which brick was taken.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.PreBoosters;

/// <summary>The shrink pre-booster on real boards: which brick it takes, the gun's approach and the one-seat brick it leaves.</summary>
public sealed class ShrinkTests : PlayFixture
{
    // seat ids: 1 domino, 2 line of three, 3 square, 4 plus, 5 T, 6 L of three, 7 L of four; 6 is left unweighed
    private const string Weights = "{\"1\":2,\"2\":3,\"3\":4,\"4\":5,\"5\":4,\"7\":4}";

    public ShrinkTests()
    {
        Remote.PreBoosterMainConfig = PreBoosterTexts.ModuleOn;
        Remote.PreBoosterShrink = "{\"PreBoosterType\":1,\"EnableLevel\":1,\"Amount\":1,\"GiftCount\":0,\"Cost\":300,\"OfferPopupItemCount\":3," +
            "\"Probability\":[{\"Min\":0,\"Max\":20}],\"BrickIdWeightDictionary\":" + Weights + "}";
        PreBoosterConfigManager.Initialize(Remote);
    }

    /// <summary>
    /// Looked up in the scene on each use, so it needs a level that is already playing.
    /// </summary>
    private static Shrink Effect => GameObject.FindFirstObjectByType<Shrink>()!;

    /// <summary>Applies one unit and runs until it lands (and the brick has folded); the count of landings.</summary>
    private int ApplyAndLand(int pick = 1)
    {
        int landed = 0;
        Effect.Apply(null, pick, () => landed++);
        // Waits for the landing and for the end of folding, because the callback alone does not
        // show that the one-seat brick is in place.
        Assert.True(Until(() => landed > 0 && !TheBoard.bricks.Any(b => b._shrinkHandler is { IsShrinking: true }), 8f), "the shrink never landed");
        // The extra half second gives a repeated callback the time to show up in the returned
        // count.
        RunFor(0.5f);
        return landed;
    }

    /// <summary>
    /// Goes by the live positions, not by the seat id, which still names the old shape: a shrunk
    /// square shows up here with id 3.
    /// </summary>
    private static List<Brick> OneSeat => TheBoard.bricks.Where(b => b.IsAlive() && b.fallingPositions.Count == 1).ToList();

    public static TheoryData<string> NeverTaken => new() { "pair", "crate", "axis lock", "barrier", "one seat", "never shrinks", "no weight" };

    [Theory]
    [MemberData(nameof(NeverTaken))]
    public void A_brick_the_shrink_may_not_take_is_never_chosen_and_the_unit_lands_at_once(string what)
    {
        var record = Board(6, 6);
        var brick = Seat(1, 1, 3, 0);
        // Changes the record before the board is built. The "never shrinks" case is absent here
        // because its flag sits on the live brick and can be set only after PlayAsBuilt.
        switch (what)
        {
            case "pair":
                brick.ConnectedBrickID = 1;
                var partner = Seat(4, 1, 3, 1);
                partner.ConnectedBrickID = 1;
                record.Seats.Add(partner);
                break;
            case "crate": record.CrateConfigs.Add(new CrateConfig { GridPos = P(1, 1), Color = 0, Count = 2 }); break;
            case "axis lock": brick.AxisLockType = AxisLockType.Horizontal; break;
            case "barrier": brick.ShapeGridData = [new ShapeGridData { GridPos = P(0, 0), ActiveBlocks = [new BlockData { Position = LocalPosition.left }] }]; break;
            case "one seat": brick.SeatID = 0; break;
            // Seat id 6 has no entry in the weights above, so the brick is passed over and a
            // message is logged.
            case "no weight": brick.SeatID = 6; break;
        }
        record.Seats.Add(brick);
        record.Settlers.Add(Man(5, 5, 0));
        PlayAsBuilt(record);
        if (what == "never shrinks") BrickAt(1, 1)._shrinkHandler!._dontShrink = true;
        int count = TheBoard.bricks.Count;

        int landed = 0;
        Effect.Apply(null, 1, () => landed++);

        // Checked before another frame runs: with nothing to take, Apply calls back at once and
        // makes no gun.
        Assert.Equal(1, landed);
        Assert.Empty(GameObject.FindObjectsByType<RayGun>());
        RunFor(0.5f);
        Assert.Equal(count, TheBoard.bricks.Count);
        // Seat id 0 is left out because the brick of the "one seat" case has a single position
        // from the start.
        Assert.DoesNotContain(TheBoard.bricks, b => b.GetConfig?.SeatID != 0 && b.fallingPositions.Count == 1);
        if (what == "no weight") Assert.Contains(Logs.Messages, m => m.Contains("no weight for seat id 6", StringComparison.Ordinal));
    }

    /// <summary>
    /// The square weighs 4 and the plus 5. Level 19 takes the lighter square if its colour is 4,
    /// and takes nothing if it is 5; level 7 goes by weight and takes the plus. An id of -1 stands
    /// for no shrink.
    /// </summary>
    [Theory]
    [InlineData(19, true, 3)] // the introduction's square of colour 4, though the plus weighs more
    [InlineData(19, false, -1)] // no such square: nothing shrinks
    [InlineData(7, true, 4)] // any other level: the heaviest
    public void Until_the_clear_line_is_used_level_19_takes_its_square_of_colour_4_and_others_the_heaviest(int levelNumber, bool square, int shrunkSeatId)
    {
        var record = Board(7, 7);
        record.Seats.Add(Seat(1, 1, 3, square ? 4 : 5));
        record.Seats.Add(Seat(4, 4, 4, 1));
        record.Settlers.Add(Man(6, 6, 1));
        // Stored before the level is built, so that it runs under this number.
        Prefs.SetInt(Level.SelectedLevelIndexKey, levelNumber);
        PlayAsBuilt(record);

        Assert.Equal(1, ApplyAndLand());

        var shrunk = TheBoard.bricks.Where(b => b.fallingPositions.Count == 1).Select(b => b.GetConfig!.SeatID).ToList();
        Assert.Equal(shrunkSeatId < 0 ? [] : [shrunkSeatId], shrunk);
    }

    [Fact]
    public void Among_equal_weights_the_first_on_the_board_goes_and_a_second_unit_takes_another_brick()
    {
        var record = Board(8, 6);
        record.Seats.Add(Seat(1, 1, 3, 0));
        // The T and the square both weigh 4 and the domino 2, so the tie is settled by board
        // order: the square with the first unit, the T with the second.
        record.Seats.Add(Seat(5, 1, 5, 1)); // as heavy as the square
        record.Seats.Add(Seat(1, 4, 1, 2));
        record.Settlers.Add(Man(7, 5, 0));
        PlayAsBuilt(record);

        ApplyAndLand(1);
        Assert.Equal([3], OneSeat.Select(b => b.GetConfig!.SeatID));
        ApplyAndLand(2);
        // Sorted, because the check is about which bricks have shrunk and not about where their
        // replacements stand in the board's list.
        Assert.Equal([3, 5], OneSeat.Select(b => b.GetConfig!.SeatID).Order());
    }

    /// <summary>
    /// Columns 2 and 3 lie on either side of the middle of a board six wide, so they pin down where
    /// the side changes.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_gun_comes_in_from_the_brick_s_half_of_the_board(int column, bool leftHalf)
    {
        var record = Board(6, 6);
        record.Seats.Add(Seat(column, 2, 1, 0));
        record.Settlers.Add(Man(5, 5, 0));
        PlayAsBuilt(record);
        // Taken before the effect starts, since the brick is replaced later and its centre would
        // go with it.
        var center = BrickAt(column, 2).centerPoint!.Position;

        Effect.Apply(null, 1, () => { });
        var gun = GameObject.FindFirstObjectByType<RayGun>()!;
        // Read before any frame runs, so this is the rotation the gun is made with, not the one it
        // turns to while it flies in.
        var made = gun.Transform.Rotation;
        Assert.True(Until(() => gun.chargeParticle!.IsPlaying), "the gun never charged");

        var expected = QuaternionExt.Euler(leftHalf ? new Vector3(180f, -90f, -90f) : new Vector3(0f, -90f, -90f));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(made, expected)) > 0.9999f, $"made turned {made.ToEuler()}");
        // The gun stops 1.5 units from the brick's centre towards the middle of the board: to the
        // right of a brick in the left half, to the left of one in the right half.
        var over = new Vector3(center.X + (leftHalf ? 1.5f : -1.5f), 2f, center.Z - 3f);
        Assert.True(Vector3.Distance(over, gun.Transform.Position) < 1e-3f, $"the gun stands at {gun.Transform.Position}, not {over}");
        var aim = QuaternionExt.Euler(leftHalf ? new Vector3(27f, -30f, -20f) : new Vector3(27f, 30f, 20f));
        Assert.True(MathF.Abs(Quaternion.Dot(gun.Transform.Rotation, aim)) > 0.9999f);
    }

    [Fact]
    public void A_square_holding_one_settler_becomes_a_one_seat_brick_needing_three_more_that_still_wins_the_level()
    {
        var record = Board(6, 6);
        record.Seats.Add(Seat(1, 1, 3, 2));
        for (int i = 0; i < 3; i++) record.Settlers.Add(Man(5, i, 2));
        var level = PlayAsBuilt(record);
        var old = BrickAt(1, 1);
        // Acts as if one settler were already seated, so 1 of the square's 4 places is taken when
        // it shrinks.
        old.filledBrickCapacity = 1;

        ApplyAndLand();

        var cell = TheBoard.cells[P(1, 1)];
        var made = cell.AssignedBrick!;
        Assert.NotSame(old, made);
        Assert.False(old.IsAlive());
        Assert.Same(made, cell.brick);
        Assert.Equal([made], TheBoard.bricks);
        // One position remains, but the capacity of 4 and the one seated settler carry over. Three
        // more are needed, as many as the board has settlers.
        Assert.Equal((1, 4, 1), (made.fallingPositions.Count, made.brickCapacity, made.filledBrickCapacity));
        Assert.Same(old.GetConfig, made.GetConfig);
        Assert.Equal(new Vector3(1f, 0.5f, 1f), made.Transform.Position - TheBoard.Transform.Position);
        // The square also covered this cell; shrinking has to free it.
        Assert.Null(TheBoard.cells[P(2, 2)].AssignedBrick);
        Assert.NotNull(made._counter);

        // three more close it, and the board hears of it: the level is won when the settlers are gone too
        Brick? heard = null;
        TheBoard.BrickDestroyed += b => heard = b;
        // Walks over a copy, since seating a settler may change the board's list during the loop.
        foreach (var settler in TheBoard.settlers.ToList()) Assert.True(made.GetNearestEmptyPlace(settler, true));
        Assert.True(Until(() => level.isLevelWin && ResultPopup.IsActive, 5f));
        Assert.Same(made, heard);
        Assert.Equal(Reason.Win, ResultPopup.Current!.reason);
    }

    [Fact]
    public void A_folding_brick_can_be_neither_picked_nor_filled_and_keeps_its_cell_until_its_one_seat_brick_takes_it()
    {
        var record = Board(6, 6);
        record.Seats.Add(Seat(1, 1, 3, 2));
        record.Settlers.Add(Man(5, 5, 2));
        PlayAsBuilt(record);
        var old = BrickAt(1, 1);

        Effect.Apply(null, 1, () => { });
        Assert.True(Until(() => old._shrinkHandler!.IsShrinking, 8f), "the brick never folded");

        Assert.All(old.colliders, c => Assert.False(c.Enabled));
        Assert.All(old.moveColliders, c => Assert.False(c.Enabled));
        // The folding brick holds on to its own cell so that nothing can move in before its
        // replacement, while the other cells it covered are already free.
        Assert.Same(old, TheBoard.cells[P(1, 1)].AssignedBrick);
        Assert.Null(TheBoard.cells[P(2, 2)].AssignedBrick);
        Assert.Null(old._counter);
        Assert.True(Until(() => !old.IsAlive(), 2f));
        Assert.NotSame(old, TheBoard.cells[P(1, 1)].AssignedBrick);
    }

    [Fact]
    public void A_brick_that_closes_while_the_gun_flies_is_left_alone_and_the_unit_lands_once()
    {
        var record = Board(6, 6);
        record.Seats.Add(Seat(1, 1, 1, 0));
        // A second brick that stays open, so closing the target does not empty the board. It has
        // one seat by nature, which is why the check further down filters on seat id 1.
        record.Seats.Add(Seat(4, 4, 0, 3));
        record.Settlers.Add(Man(5, 0, 0));
        record.Settlers.Add(Man(5, 1, 0));
        PlayAsBuilt(record);
        var target = BrickAt(1, 1);

        int landed = 0;
        Effect.Apply(null, 1, () => landed++);
        // Long enough for the gun to be on its way and too short for the unit to land.
        RunFor(0.8f);
        // as a saucer would: both seats filled, the brick closes before the beam lands
        target.FillOneCapacity();
        // The domino has two places, so this second call closes it.
        target.FillOneCapacity();
        Assert.True(target.isDestroyed);
        Assert.True(Until(() => landed > 0, 5f));
        RunFor(1f);

        Assert.Equal(1, landed);
        Assert.DoesNotContain(TheBoard.bricks, b => b.IsAlive() && b.GetConfig?.SeatID == 1 && b.fallingPositions.Count == 1);
        Assert.Empty(GameObject.FindObjectsByType<RayGun>());
    }

    /// <summary>
    /// Calls the handler directly, without the choice of a brick that would skip this one. The
    /// callback must still come, at once and a single time, or a caller waiting for it would hang.
    /// </summary>
    [Fact]
    public void A_brick_marked_never_to_shrink_completes_its_shrink_at_once()
    {
        var record = Board(4, 4);
        record.Seats.Add(Seat(1, 1, 3, 0));
        record.Settlers.Add(Man(3, 3, 0));
        PlayAsBuilt(record);
        var handler = BrickAt(1, 1)._shrinkHandler!;
        handler._dontShrink = true;

        int done = 0;
        handler.ApplyShrink(() => done++);

        Assert.Equal(1, done);
        Assert.False(handler.IsShrinking);
    }
}
