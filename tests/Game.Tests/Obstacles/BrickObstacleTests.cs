/*
 * Checks obstacles that sit on bricks: ice and hidden covers that keep a brick from being used,
 * and dynamite that goes off when its count runs out. The counts step down when another brick
 * closes, so WithClosers lays out simple bricks whose only job is to close on demand. Open plays
 * the record and starts counting destroyed bricks, and Close fills one closer and waits for that
 * count to rise. A test that uses Close must therefore start with Open, not with Play alone.
 * Dynamite tests go on through KeepPlaying to see which counts are topped up.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.Obstacles;

/// <summary>Ice, hidden covers and dynamite on bricks, counting down as other bricks close, in the real game scene.</summary>
public sealed class BrickObstacleTests : PlayFixture
{
    /// <summary>A 7 × 7 board with <paramref name="closers"/> single bricks of colour 9 along the bottom row, each with its settler above it.</summary>
    private static LevelConfig WithClosers(int closers)
    {
        // Colour 9 is kept apart from the colours under test, so a closer and its settler do not
        // mix with them. Closers take columns 0 upwards of a board 7 wide, and tests put their own
        // pieces higher up.
        var record = Board(7, 7);
        for (int i = 0; i < closers; i++)
        {
            record.Seats.Add(Seat(i, 0, 0, 9));
            record.Settlers.Add(Man(i, 1, 9));
        }
        return record;
    }

    /// <summary>
    /// Raised by the handler that Open adds. Close compares it with an earlier reading, so the
    /// total itself does not matter.
    /// </summary>
    private int _destroyed;

    private Level Open(LevelConfig record)
    {
        var level = Play(record);
        TheBoard.BrickDestroyed += _ => _destroyed++;
        return level;
    }

    /// <summary>Closer <paramref name="i"/> takes its settler and closes; returns once the board has heard of it.</summary>
    private void Close(int i)
    {
        // Read before the settler is handed over, so a closing reported during that call is still
        // seen as a rise.
        int before = _destroyed;
        Assert.True(BrickAt(i, 0).GetNearestEmptyPlace(SettlerAt(i, 1), false));
        Assert.True(Until(() => _destroyed > before, 2f), $"closer {i} did not close");
    }

    /// <summary>
    /// Changes the given seat and returns that same object, which lets a test set obstacle fields
    /// inside the call that adds it.
    /// </summary>
    private static SeatConfig With(SeatConfig s, Action<SeatConfig> set)
    {
        set(s);
        return s;
    }

    /// <summary>
    /// Both counters step on the same closing: ice 2 and hidden 1 become 1 and 0, then the second
    /// closing takes the ice to 0. Each obstacle holds its own entry in PickingDisablers, and the
    /// brick can be picked only when that list is empty, so it goes 2, 1, 0.
    /// </summary>
    [Fact]
    public void Ice_two_and_hidden_one_the_first_closing_reveals_the_second_breaks_the_ice()
    {
        var record = WithClosers(2);
        record.Seats.Add(With(Seat(3, 4, 1, 1), s => { s.IceCount = 2; s.HiddenCount = 1; }));
        var rock = With(Seat(5, 5, 0, 0), s => { s.IsRock = true; s.IceCount = 1; });
        record.Seats.Add(rock);
        record.Settlers.Add(Man(6, 6, 1));
        record.Settlers.Add(Man(6, 5, 1));
        Open(record);
        var brick = BrickAt(3, 4);
        Assert.True(brick.isIced && brick.isHidden);
        Assert.Equal(2, brick.PickingDisablers.Count);
        Assert.Equal(2, brick.hidden!.questionMarks.Count);
        Assert.All(brick.hidden.questionMarks, m => Assert.Same(brick.hidden.hiddenMesh!.Transform, m.Transform.Parent));
        // The rock's ice mesh is stretched to 2.1 times its height, while its width and depth stay
        // at 1.
        Assert.Equal(new Vector3(1f, 2.1f, 1f), BrickAt(5, 5).iceController!.IceMesh!.Transform.LocalScale);

        Close(0);
        Assert.Equal(1, brick.iceController!.iceCount);
        Assert.Equal("1", brick.iceController.IceCounter!.Text);
        Assert.False(brick.isHidden);
        Assert.False(brick.hidden.hiddenMesh!.ActiveSelf);
        Assert.False(brick.hidden.counter!.Enabled);
        Assert.Single(brick.PickingDisablers); // the ice still holds it
        Assert.False(brick.pickingEnabled);
        // The seat counter is not built while any obstacle remains; it appears within half a
        // second of the last one going.
        Assert.Null(brick._counter);

        Close(1);
        Assert.False(brick.isIced);
        Assert.False(brick.iceController.IceMesh!.ActiveSelf);
        Assert.Empty(brick.PickingDisablers);
        Assert.True(brick.pickingEnabled);
        RunFor(0.5f);
        Assert.NotNull(brick._counter);
        // Exactly one counter may exist, so having two obstacles removed must not build it twice.
        Assert.Single(brick.GetComponentsInChildren<BrickCounter>());
    }

    [Fact]
    public void A_hidden_brick_moves_takes_nothing_and_revealed_in_the_hand_lights_its_colour_at_once()
    {
        var record = WithClosers(1);
        record.Seats.Add(With(Seat(3, 4, 0, 2), s => s.HiddenCount = 1));
        record.Settlers.Add(Man(3, 5, 2));
        Open(record);
        var brick = BrickAt(3, 4);
        var hand = InputManager.Current!;
        Assert.False(brick.GetNearestEmptyPlace(SettlerAt(3, 5), false));
        hand.selectedBrick = brick;
        // Asking for the held look while the cover is on gives the disabled layer instead of the
        // colour.
        brick.SetLayer(true);
        Assert.Equal(GameLayers.NameToLayer(GameLayers.DisabledBrick), brick.GameObject.Layer);

        Close(0);
        // The test does not call SetLayer again: the reveal itself moves the brick to the held
        // layer, because it is still the selected brick.
        Assert.Equal(GameLayers.NameToLayer(GameLayers.HeldColor), brick.GameObject.Layer);
        Assert.True(brick.GetNearestEmptyPlace(SettlerAt(3, 5), false));
    }

    [Fact]
    public void The_fuse_lights_at_the_first_hold_and_the_count_pulses_red_from_two()
    {
        var record = WithClosers(2);
        record.Seats.Add(With(Seat(3, 4, 0, 3), s => s.DynamiteCount = 3));
        record.Settlers.Add(Man(3, 5, 3));
        Open(record);
        var dynamite = BrickAt(3, 4).dynamite!;
        Assert.Equal("3", dynamite.counter!.Text);
        Assert.Equal(DynamiteController.SparkCount, dynamite.fuseSparks.Count);
        RunFor(0.5f);
        Assert.All(dynamite.fuseSparks, s => Assert.False(s.IsPlaying));
        Assert.Null(dynamite.igniteFire);

        // The brick in the hand is not the one with the dynamite; holding any brick lights the
        // fuse.
        InputManager.Current!.selectedBrick = BrickAt(0, 0);
        Frames(2);
        InputManager.Current.selectedBrick = null;
        Assert.All(dynamite.fuseSparks, s => Assert.True(s.IsPlaying));
        Assert.NotNull(dynamite.igniteFire);

        Close(0);
        Assert.Equal(2, dynamite.count);
        RunFor(0.3f);
        Assert.True(dynamite.counterColorTween.IsActive);
        RunFor(0.25f);
        // White has green at 1, so a value under 0.9 shows that the tween has moved the colour
        // towards red.
        Assert.True(dynamite.counter.Color.G < 0.9f, $"the count is {dynamite.counter.Color}, not turning red");
        Assert.False(dynamite.exploded);
    }

    /// <summary>
    /// Both counts go from 1 to 0 on the same closing, so two explosions ask for a result at once
    /// and only one popup may come of it.
    /// </summary>
    [Fact]
    public void Two_dynamites_gone_off_on_one_closing_open_one_result_and_both_reset_when_play_goes_on()
    {
        var record = WithClosers(1);
        record.Seats.Add(With(Seat(3, 4, 0, 3), s => s.DynamiteCount = 1));
        record.Seats.Add(With(Seat(5, 4, 0, 4), s => s.DynamiteCount = 1));
        record.Settlers.Add(Man(3, 5, 3));
        record.Settlers.Add(Man(5, 5, 4));
        var level = Open(record);
        var first = BrickAt(3, 4);
        var second = BrickAt(5, 4);
        level.OnFirstMoveMade();

        Close(0);
        Assert.True(first.dynamite!.exploded && second.dynamite!.exploded);
        Assert.True(level.paused);
        Assert.True(InputManager.Current!.IsTouchLocked);
        Assert.True(Until(() => ResultPopup.IsActive, 2f));
        // Leaves a few frames in which a second popup would have time to appear.
        Frames(5);
        Assert.Single(GameObject.FindObjectsByType<ResultPopup>());
        Assert.Equal(Reason.Dynamite, ResultPopup.Current!.reason);
        Assert.Equal(Vector3.Zero, first.Transform.LocalScale);

        KeepPlaying(level, Reason.Dynamite);
        int more = Level.RemoteDefaultConfig.dynamiteContinueAddCount;
        Assert.Equal(more, first.dynamite.count);
        Assert.Equal(more, second.dynamite.count);
        Assert.False(first.dynamite.exploded || second.dynamite.exploded);
        RunFor(0.3f);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        Assert.All(first.dynamite.fuseSparks, s => Assert.True(s.IsPlaying));
        // The brick works again after the continue: it accepts the settler it had not yet taken.
        Assert.True(first.GetNearestEmptyPlace(SettlerAt(3, 5), false));
    }

    /// <summary>
    /// Whether any dynamite went off decides the top-up for all of them, even though the continue
    /// is for running out of time. With an explosion the counts are 1 to 0 and 4 to 3, then the
    /// added amount on top of each. Without one they are 3 to 2 and 4 to 3, and stay there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_time_out_continue_resets_the_dynamites_only_after_one_went_off(bool oneWentOff)
    {
        var record = WithClosers(1);
        record.Seats.Add(With(Seat(3, 4, 0, 3), s => s.DynamiteCount = oneWentOff ? 1 : 3));
        record.Seats.Add(With(Seat(5, 4, 0, 4), s => s.DynamiteCount = 4));
        record.Settlers.Add(Man(3, 5, 3));
        record.Settlers.Add(Man(5, 5, 4));
        var level = Open(record);
        level.OnFirstMoveMade();
        Close(0);
        KeepPlaying(level, Reason.TimeOut);
        int more = Level.RemoteDefaultConfig.dynamiteContinueAddCount;
        Assert.Equal(oneWentOff ? more : 2, BrickAt(3, 4).dynamite!.count);
        Assert.Equal(oneWentOff ? 3 + more : 3, BrickAt(5, 4).dynamite!.count);
    }

    /// <summary>
    /// Covers two ways for dynamite to leave play before its count runs out: its brick fills and
    /// closes, or Disable is called on it. Either way the count becomes 0 without an explosion.
    /// </summary>
    [Fact]
    public void A_dynamite_brick_that_closes_and_one_the_magnet_took_stay_out_of_play()
    {
        var record = WithClosers(1);
        record.Seats.Add(With(Seat(3, 4, 0, 3), s => s.DynamiteCount = 2));
        record.Seats.Add(With(Seat(5, 4, 0, 4), s => s.DynamiteCount = 2));
        record.Settlers.Add(Man(3, 5, 3));
        record.Settlers.Add(Man(5, 5, 4));
        var level = Open(record);
        var closing = BrickAt(3, 4);
        // Keeps the controller itself, which the test goes on reading after it has been switched
        // off and sunk below the board.
        var taken = BrickAt(5, 4).dynamite!;

        Assert.True(closing.GetNearestEmptyPlace(SettlerAt(3, 5), false));
        taken.Disable(0.25f);
        Assert.True(Until(() => closing.dynamite!.removed, 1f));
        Assert.Equal(0, closing.dynamite!.count);
        Assert.False(closing.hasDynamite);
        RunFor(0.8f);
        Assert.False(taken.mesh!.Enabled);
        Assert.True(taken.Transform.Position.Y < -10f);

        // no tick reaches them, and keeping playing gives them nothing
        Close(0);
        KeepPlaying(level, Reason.Dynamite);
        Assert.Equal(0, taken.count);
        Assert.False(taken.exploded);
    }

    /// <summary>
    /// The shared ConnectedBrickID of 1 joins the two bricks under one parent. Ice on one of them
    /// refuses an ordinary hand-over as PickingDisabled, while passing true as the last argument,
    /// as a booster does, gets past that refusal.
    /// </summary>
    [Fact]
    public void An_iced_partner_of_a_pair_takes_nothing_but_a_booster_still_hands_over()
    {
        var record = Board(5, 5);
        record.Seats.Add(With(Seat(1, 1, 0, 1), s => s.ConnectedBrickID = 1));
        record.Seats.Add(With(Seat(2, 1, 0, 2), s => { s.ConnectedBrickID = 1; s.IceCount = 2; }));
        record.Settlers.Add(Man(2, 2, 2));
        record.Settlers.Add(Man(3, 3, 1));
        record.Settlers.Add(Man(4, 4, 2));
        Play(record);
        var iced = BrickAt(2, 1);
        Assert.NotNull(iced.brickParent);
        var settler = SettlerAt(2, 2);
        Assert.Equal(Brick.Refusal.PickingDisabled, iced.RefusalReason(settler));
        Assert.False(iced.GetNearestEmptyPlace(settler, false));
        Assert.True(iced.GetNearestEmptyPlace(SettlerAt(4, 4), true));
        Assert.Equal(1, iced.filledBrickCapacity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Key_I_steps_the_ice_only_in_development_mode_and_only_where_there_is_ice(bool development)
    {
        var record = WithClosers(1);
        record.Seats.Add(With(Seat(3, 4, 0, 3), s => s.IceCount = 2));
        record.Settlers.Add(Man(3, 5, 3));
        var level = Open(record);
        level.gameConfig!.OnDevelopmentMode = development;
        Input.Virtual.KeyDown(KeyCode.I);
        // The key stays down for one whole frame so that the game can see the press before it is
        // released.
        Frames(1);
        Input.Virtual.KeyUp(KeyCode.I);
        Frames(1);
        Assert.Equal(development ? 1 : 2, BrickAt(3, 4).iceController!.iceCount);
        // A brick without ice must stay at 0 and not drop below it.
        Assert.Equal(0, BrickAt(0, 0).iceController!.iceCount);
    }
}
