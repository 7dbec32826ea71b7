/*
 * Covers bricks with a plug outlet, which accept no settlers until a plug man of the outlet's
 * colour has jumped in. The tests reach that point in three ways: by holding the brick over a plug
 * man, by sending him to a brick directly, and by calling the outlet's collision method. Being
 * collected and being plugged are separate moments: a plug man is marked collected at once, while
 * the brick keeps hasPlugOutlet until he has landed. Checks made between the two rely on that
 * order.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.Obstacles;

/// <summary>Plug men and the outlets they free, in the real game scene.</summary>
public sealed class PlugManTests : PlayFixture
{
    /// <summary>
    /// The brick's own colour decides which settlers it takes, and the plug colour decides which
    /// plug man frees it.
    /// </summary>
    private static SeatConfig Outlet(int x, int y, int color, int plug)
    {
        var s = Seat(x, y, 0, color);
        s.PlugOutletColor = plug;
        return s;
    }

    private static PlugManConfig PlugManAt(int x, int y, int color) => new() { GridPos = P(x, y), plugOutletColor = color };

    /// <summary>
    /// Looks the plug man up through his cell, so call it before he is collected and keep the
    /// reference.
    /// </summary>
    private static PlugMan PlugManOn(int x, int y) => TheBoard.cells[P(x, y)].plugMan!;

    /// <summary>Holds the brick as the hand does (its layers and the board's for its colours) and carries it over a cell.</summary>
    private void HoldOver(Brick brick, int x, int y)
    {
        InputManager.Current!.selectedBrick = brick;
        // The outlet's colour is passed only while the outlet is still open; -1 stands for no
        // colour. The layers must be set before the brick arrives, because they decide whether a
        // plug man blocks it or can be collected.
        TheBoard.SetLayers(brick.CurrentBrickColorIndex, -1, -1, brick.hasPlugOutlet ? brick.plugOutlet!.color : -1);
        brick.SetLayer(true);
        brick.ToggleCollider(false);
        brick.Transform.Position = TheBoard.cells[P(x, y)].Transform.Position + Vector3.UnitY * BoardServices.GameConfig.BrickCellOffset;
        // The brick is placed directly instead of being dragged, so a couple of frames must pass
        // for the contact to be noticed.
        Frames(2);
    }

    /// <summary>
    /// Follows one brick through blocked, jumping in, fading and open, with a plug man of the wrong
    /// colour as the control.
    /// </summary>
    [Fact]
    public void An_outlet_brick_takes_nothing_until_its_plug_man_jumps_in_and_then_lights_up()
    {
        var record = Board(5, 5);
        record.Seats.Add(Outlet(0, 0, 2, 1));
        record.Settlers.Add(Man(0, 1, 2));
        record.PlugManConfigs.Add(PlugManAt(3, 3, 0));
        record.PlugManConfigs.Add(PlugManAt(4, 4, 1));
        Play(record);
        var brick = BrickAt(0, 0);
        var outlet = brick.plugOutlet!;
        var settler = SettlerAt(0, 1);
        Assert.True(brick.hasPlugOutlet);
        Assert.Equal(1f, outlet._disableBrickColor);
        Assert.Null(brick._counter);
        // The settler has the brick's colour, 2, so only the open outlet can be the reason for the
        // refusal.
        Assert.False(brick.GetNearestEmptyPlace(settler, false));

        // the plug man of another colour stops it and stays where he is
        var other = PlugManOn(3, 3);
        var mine = PlugManOn(4, 4);
        HoldOver(brick, 3, 3);
        Assert.False(other.isCollected);
        // The held outlet has colour 1. The plug man of colour 0 turns into an obstacle, while the
        // matching one stops blocking and has only his collect collider on the held layer.
        Assert.Equal(PuzzleLayers.Layer(GameLayers.OtherColors), other.boxCollider!.GameObject.Layer);
        Assert.Equal(PuzzleLayers.Layer(GameLayers.DisabledBrick), mine.boxCollider!.GameObject.Layer);
        Assert.Equal(PuzzleLayers.Layer(GameLayers.HeldColor), mine.collectCollider!.GameObject.Layer);

        HoldOver(brick, 4, 4);
        Assert.True(mine.isCollected);
        // Both colliders go off at the moment of collection, so he can neither block the brick nor
        // be collected again during the jump.
        Assert.False(mine.boxCollider.Enabled || mine.collectCollider.Enabled);
        Assert.Same(outlet.plugTarget, mine.Transform.Parent);
        Assert.True(brick.hasPlugOutlet); // still jumping in
        // The jump is over by 0.52 s and the brick is freed, but its colour is only part of the
        // way from 1 (disabled) to 0 (lit). The following 0.5 s completes the fade, and only then
        // is the counter checked.
        RunFor(0.52f);
        Assert.False(brick.hasPlugOutlet);
        Assert.Empty(brick.PickingDisablers);
        Assert.Equal(GameLayers.NameToLayer(GameLayers.HideOnFall), outlet.GameObject.Layer);
        Assert.InRange(outlet._disableBrickColor, 0.01f, 0.99f);
        RunFor(0.5f);
        Assert.Equal(0f, outlet._disableBrickColor);
        Assert.NotNull(brick._counter);
        // a collected plug man no longer follows the held colours
        TheBoard.SetLayers(-1, -1, -1, -1);
        Assert.Equal(PuzzleLayers.Layer(GameLayers.DisabledBrick), mine.boxCollider.GameObject.Layer);
        Assert.True(brick.GetNearestEmptyPlace(settler, false));
    }

    /// <summary>
    /// The star display has to wait for the plug as well, so it is checked on both sides of the
    /// jump.
    /// </summary>
    [Fact]
    public void A_star_outlet_brick_hides_its_stars_until_it_is_plugged()
    {
        var record = Board(4, 4);
        record.Seats.Add(Outlet(0, 0, 13, 2));
        record.Settlers.Add(Man(3, 3, 13));
        record.PlugManConfigs.Add(PlugManAt(2, 0, 2));
        Play(record);
        var brick = BrickAt(0, 0);
        Assert.False(brick.starParticles!.ActiveSelf);
        HoldOver(brick, 2, 0);
        RunFor(0.6f);
        Assert.True(brick.starParticles.ActiveSelf);
    }

    /// <summary>
    /// The two bricks differ in colour but share plug colour 3, so the search must go by the outlet
    /// and follow the board's brick order.
    /// </summary>
    [Fact]
    public void Find_brick_gives_the_first_outlet_of_the_colour_and_then_the_next()
    {
        var record = Board(5, 5);
        record.Seats.Add(Outlet(0, 0, 1, 3));
        record.Seats.Add(Outlet(2, 0, 2, 3));
        record.Settlers.Add(Man(4, 4, 1));
        record.Settlers.Add(Man(4, 3, 2));
        record.PlugManConfigs.Add(PlugManAt(0, 4, 3));
        record.PlugManConfigs.Add(PlugManAt(1, 4, 3));
        Play(record);
        var first = PlugManOn(0, 4);
        var second = PlugManOn(1, 4);
        Assert.Same(TheBoard.bricks[0], first.FindBrick());
        first.SendToBrick(TheBoard.bricks[0], fast: true);
        // The wait matters: once the first brick has lost its open outlet, the search moves on to
        // the second.
        Assert.True(Until(() => !TheBoard.bricks[0].hasPlugOutlet, 2f));
        Assert.Same(TheBoard.bricks[0].plugOutlet!.plugTarget, first.Transform.Parent);
        Assert.Same(TheBoard.bricks[1], second.FindBrick());

        // the plain send says when he is in
        bool landed = false;
        second.SendToBrick(TheBoard.bricks[1], fast: true, () => landed = true);
        Assert.True(Until(() => landed, 2f));
        Assert.True(second.isCollected);
        Assert.False(TheBoard.bricks[1].hasPlugOutlet);
        // With both outlets plugged, the search returns null.
        Assert.Null(second.FindBrick());
    }

    /// <summary>
    /// The jump takes time, so the outlet is still open when the second plug man touches it.
    /// Something other than hasPlugOutlet has to turn him away, or two would fill one outlet and
    /// leave the other without a match.
    /// </summary>
    [Fact]
    public void Two_plug_men_of_one_colour_meeting_one_outlet_at_once_send_only_one_in()
    {
        var record = Board(5, 5);
        record.Seats.Add(Outlet(0, 0, 1, 0));
        record.Seats.Add(Outlet(4, 0, 2, 0));
        record.Settlers.Add(Man(4, 4, 1));
        record.Settlers.Add(Man(4, 3, 2));
        record.PlugManConfigs.Add(PlugManAt(1, 2, 0));
        record.PlugManConfigs.Add(PlugManAt(2, 2, 0));
        Play(record);
        var outlet = BrickAt(0, 0).plugOutlet!;
        // Both collisions are reported with no frame between them, the tightest case the outlet
        // has to handle.
        outlet.Collide(PlugManOn(1, 2));
        outlet.Collide(PlugManOn(2, 2));
        Assert.True(TheBoard.plugMen[0].isCollected);
        Assert.False(TheBoard.plugMen[1].isCollected);
        RunFor(0.6f);
        // the other outlet of the colour still has its plug man
        Assert.Same(BrickAt(4, 0), TheBoard.plugMen[1].FindBrick());
    }

    /// <summary>
    /// The level contains no plug man, so this brick could never be freed. The message must name
    /// the cell and the colour so that a level builder can find it.
    /// </summary>
    [Fact]
    public void An_outlet_without_its_plug_man_is_said_once()
    {
        var record = Board(4, 4);
        record.Seats.Add(Outlet(0, 0, 1, 2));
        record.Settlers.Add(Man(3, 3, 1));
        Play(record);
        var line = Assert.Single(Logs.Messages, m => m.StartsWith(ObstacleLog.Tag, StringComparison.Ordinal));
        Assert.Contains("(0, 0)", line);
        Assert.Contains("colour 2", line);
    }
}
