/*
 * Plays small levels in the real scene and checks how a settler's bomb counts down, warns, goes
 * off and is re-armed, and how ice or a place further back in an elevator queue holds it. A test
 * fills a record from Base and Bomber first, then Play builds the scene from it, and only after
 * that are bricks, settlers and elevators looked up. FirstPick sets the clocks going, and the test
 * steps frames or seconds and reads the bomb's fields and text. Where a bomb has gone off,
 * KeepPlaying takes the level past the result popup so the re-armed values can be read.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.Obstacles;

/// <summary>Bombs and ice on settlers, in the real game scene.</summary>
public sealed class BombAndFrozenTests : PlayFixture
{
    /// <summary>A 6 × 6 board with one brick of colour 1 in the corner, big enough for what the tests collect.</summary>
    private static LevelConfig Base(int duration = 120)
    {
        var record = Board(6, 6, duration);
        // This brick must stay the first seat in the record: FirstPick looks it up at (0, 0), and
        // the queued-bomb test replaces it by index.
        record.Seats.Add(Seat(0, 0, 3, 1));
        return record;
    }

    private static SettlerConfig Bomber(int x, int y, int color, int seconds, int? ice = null) =>
        new() { GridPos = P(x, y), ColorIndex = color, BombTimer = seconds, IceCount = ice };

    /// <summary>The player's first pick: the bricks' hand holds one for a frame.</summary>
    private void FirstPick()
    {
        // Needs a played level with a brick at (0, 0). Clearing the selection at the end leaves no
        // brick in the hand while the test runs on.
        var hand = InputManager.Current!;
        hand.selectedBrick = BrickAt(0, 0);
        Level.Instance!.OnFirstMoveMade();
        Frames(2);
        hand.selectedBrick = null;
    }

    [Fact]
    public void A_bomb_of_25_seconds_shows_25_and_waits_for_the_first_pick_anywhere()
    {
        var record = Base();
        var s = Bomber(4, 4, 2, 25);
        record.Settlers.Add(s);
        record.Settlers.Add(Man(5, 5, 1));
        var level = Play(record);
        var bomb = SettlerAt(4, 4).bomb!;
        Assert.True(bomb.set);
        Assert.Equal("25", bomb.bombTimerText!.Text);
        Assert.True(bomb.bombTimerText.Enabled);
        Assert.Contains(bomb._bombTimer!, level.RegisteredTimers);
        // Two seconds without a pick must cost nothing, so the comparison that follows is exact.
        RunFor(2f);
        Assert.Equal(25f, bomb.timeLeft);
        FirstPick();
        RunFor(1.05f);
        // 25 less 1.05 seconds and the two frames of FirstPick leaves just under 24. The text
        // rounds up, so it still reads 24.
        Assert.InRange(bomb.timeLeft, 23.5f, 24f);
        Assert.Equal("24", bomb.bombTimerText.Text);
        Assert.NotNull(bomb.fuse);
    }

    [Fact]
    public void A_bomb_flashes_at_30_and_20_and_every_second_from_10_and_pulses_at_30_20_and_10()
    {
        var record = Base();
        // Starting at 31 makes the bomb cross 30 while it runs, so the first warning falls inside
        // the sampled loop.
        record.Settlers.Add(Bomber(4, 4, 2, 31));
        record.Settlers.Add(Bomber(2, 4, 3, 31));
        var level = Play(record);
        var bomb = SettlerAt(4, 4).bomb!;
        var waver = SettlerAt(2, 4);
        // A settler that is waving is not switched to the fear animation. This one has the same 31
        // seconds, so it reaches 10 together with the other and serves as the contrast.
        waver.waving = true;
        var glow = bomb.redWarnings.Single();
        FirstPick();
        var warnings = new List<int>();
        var pulses = new List<int>();
        float lastAlpha = 0f;
        bool pulsing = false;
        bool feared = false;
        // Samples once a frame and stops just short of zero, while the text still shows a running
        // second.
        while (bomb.timeLeft > 0.05f)
        {
            Frames(1);
            int shown = int.Parse(bomb.bombTimerText!.Text, System.Globalization.CultureInfo.InvariantCulture);
            float alpha = glow.Material!.Color.A;
            // A rise of more than 0.2 in one frame marks the start of a flash; the fade that
            // follows only lowers alpha and adds nothing.
            if (alpha > lastAlpha + 0.2f) warnings.Add(shown);
            lastAlpha = alpha;
            // Only the change from false to true is recorded, so a pulse lasting many frames
            // counts once.
            if (bomb._startAnimation && !pulsing) pulses.Add(shown);
            pulsing = bomb._startAnimation;
            if (shown == 10 && !feared)
            {
                // The animator gets one more frame to enter the fear state after the text turns to
                // 10.
                Frames(1);
                feared = true;
                Assert.Equal(Settler.FearTrigger, SettlerAt(4, 4).animator!.CurrentState());
                Assert.NotEqual(Settler.FearTrigger, waver.animator!.CurrentState());
            }
        }
        Assert.Equal([30, 20, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1], warnings);
        Assert.Equal([30, 20, 10], pulses);
        Assert.True(feared);
        Assert.True(Until(() => ResultPopup.IsActive, 3f));
        Assert.Equal(Reason.Bomb, ResultPopup.Current!.reason);
        Assert.True(level.paused);
    }

    /// <summary>
    /// The two values lie on either side of a limit: 10 added seconds leave a frightened settler in
    /// fear, 11 return it to idle.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    public void Playing_on_after_a_bomb_rearms_it_and_adds_the_seconds_to_every_other_bomb(int seconds)
    {
        Remote.bombContinueDuration = seconds;
        var record = Base();
        record.Settlers.Add(Bomber(4, 4, 2, 3));
        record.Settlers.Add(Bomber(2, 4, 3, 12));
        record.Settlers.Add(Bomber(4, 2, 2, 40, ice: 5)); // waits in its ice
        var level = Play(record);
        var first = SettlerAt(4, 4).bomb!;
        var other = SettlerAt(2, 4);
        var waiting = SettlerAt(4, 2).bomb!;
        FirstPick();
        Assert.True(Until(() => ResultPopup.IsActive, 5f));
        Assert.True(first.exploded);
        Assert.Equal(Vector3.Zero, SettlerAt(4, 4).Transform.LocalScale);
        Assert.Equal(Settler.FearTrigger, other.animator!.CurrentState());
        // Read while the popup is up, about 3 of the 12 seconds having gone. The continue rounds
        // this up before adding, so 8.9 would become 9 and, with 10 seconds, 19.
        float otherLeft = other.bomb!.timeLeft;

        KeepPlaying(level, Reason.Bomb);
        Assert.True(first.set && !first.exploded);
        Assert.Equal(seconds, first.timeLeft);
        Assert.Equal(MathF.Ceiling(otherLeft) + seconds, other.bomb.timeLeft, 0.01f);
        // The iced bomb has not lost any time, so its full 40 grows to 50 or 51.
        Assert.Equal(40f + seconds, waiting.timeLeft);
        // The state depends on the seconds added, not on the new total: with 10 added the settler
        // stays in fear though roughly 19 seconds are left.
        Assert.Equal(seconds > 10 ? Settler.IdleState : Settler.FearTrigger, other.animator.CurrentState());
        RunFor(0.2f);
        Assert.Equal(Vector3.One, SettlerAt(4, 4).Transform.LocalScale);
        // the re-armed bomb lights at once: no pick needed
        RunFor(1.1f);
        Assert.True(first.timeLeft < seconds - 1f);
    }

    /// <summary>
    /// The frozen settler has the brick's own colour, so its refusal comes from the ice. The other
    /// three fill three of the square's four seats, and each takes one off the count: 3, 2, 1, 0.
    /// </summary>
    [Fact]
    public void Three_collections_thaw_a_frozen_settler_and_let_its_bomb_light()
    {
        var record = Base();
        record.Settlers.Add(Bomber(3, 3, 1, 20, ice: 3));
        record.Settlers.Add(Man(0, 2, 1));
        record.Settlers.Add(Man(1, 2, 1));
        record.Settlers.Add(Man(2, 0, 1));
        Play(record);
        var frozen = SettlerAt(3, 3);
        var brick = BrickAt(0, 0);
        Assert.True(frozen.IsFrozen);
        Assert.True(frozen.freeze!.visuals!.ActiveSelf && frozen.freeze.coll!.Enabled && frozen.freeze.countText!.Enabled);
        Assert.Equal("3", frozen.freeze.countText.Text);
        Assert.True(frozen.bomb!.bombWaiting);
        Assert.Contains(frozen.animator!.CurrentState(), new[] { Settler.Freeze1Trigger, Settler.Freeze2Trigger });
        Assert.False(brick.GetNearestEmptyPlace(frozen, false));
        FirstPick();

        Assert.True(brick.GetNearestEmptyPlace(SettlerAt(0, 2), false));
        Assert.True(brick.GetNearestEmptyPlace(SettlerAt(1, 2), false));
        Assert.Equal(1, frozen.freeze.count);
        Assert.True(frozen.bomb.bombWaiting);
        // The first pick has been made, yet the frozen bomb still holds its full 20 seconds.
        Assert.Equal(20f, frozen.bomb.timeLeft);
        Assert.True(brick.GetNearestEmptyPlace(SettlerAt(2, 0), false));
        Assert.False(frozen.IsFrozen);
        Assert.False(frozen.freeze.visuals.ActiveSelf || frozen.freeze.coll.Enabled || frozen.freeze.countText.Enabled);
        Assert.False(frozen.bomb.bombWaiting);
        RunFor(1.1f);
        // No second pick is made: 1.1 seconds after the thaw about 18.9 are left.
        Assert.True(frozen.bomb.timeLeft < 19.5f);
        Assert.Equal(Settler.IdleState, frozen.animator.CurrentState());
    }

    [Fact]
    public void A_queued_bomb_waits_until_its_settler_comes_to_the_front()
    {
        var record = Base();
        record.ElevatorConfigs.Add(new ElevatorConfig
        {
            GridPos = P(1, 5), PositionToCell = new Vector3(0f, 0f, 1f),
            SettlerConfig = [new SettlerConfig { ColorIndex = 1 }, new SettlerConfig { ColorIndex = 1, BombTimer = 15 }],
        });
        // The square covers (0, 4) to (1, 5), which includes the door cell, so no drag is needed.
        record.Seats[0] = Seat(0, 4, 3, 1); // a square under the door: it takes both
        Play(record);
        var elevator = TheBoard.elevators[0];
        var queued = elevator._settlers[1].bomb!;
        Assert.True(queued.bombWaiting);
        Assert.False(queued.bombTimerText!.Enabled);
        FirstPick();
        Assert.True(Until(() => elevator._settlers.Count == 1, 2f));
        Assert.False(queued.bombWaiting);
        Assert.True(queued.bombTimerText.Enabled);
        // collected in its turn, it is defused
        Assert.True(Until(() => elevator._settlers.Count == 0, 2f));
        // Both the countdown routine and the registered timer must be gone, or a collected settler
        // could still end the level.
        Assert.Null(queued.BombCR);
        Assert.DoesNotContain(queued._bombTimer!, Level.Instance!.RegisteredTimers);
    }

    /// <summary>
    /// The corner brick does not reach the door at (4, 5), so the settler is never collected and
    /// its 2 seconds run out at the front of the queue.
    /// </summary>
    [Fact]
    public void A_bomb_at_the_front_of_its_queue_lights_again_after_playing_on()
    {
        Remote.bombContinueDuration = 10;
        var record = Base();
        record.ElevatorConfigs.Add(new ElevatorConfig
        {
            GridPos = P(4, 5), PositionToCell = new Vector3(0f, 0f, 1f),
            SettlerConfig = [new SettlerConfig { ColorIndex = 1, BombTimer = 2 }],
        });
        var level = Play(record);
        var bomb = TheBoard.elevators[0]._settlers[0].bomb!;
        FirstPick();
        Assert.True(Until(() => ResultPopup.IsActive, 4f));
        KeepPlaying(level, Reason.Bomb);
        Assert.False(bomb.bombWaiting);
        RunFor(1.1f);
        Assert.True(bomb.timeLeft < 9.5f);
    }

    [Fact]
    public void The_magnet_breaks_the_ice_and_the_propeller_carries_a_bomb_off_without_failing_the_level()
    {
        var record = Base();
        record.Settlers.Add(Bomber(3, 3, 1, 30, ice: 2));
        record.Settlers.Add(Bomber(5, 5, 1, 3));
        var level = Play(record);
        var frozen = SettlerAt(3, 3);
        var carried = SettlerAt(5, 5);
        FirstPick();

        // The pull takes the ice from 2 to 0 in one go, with no collections.
        frozen.GetPulled(BrickAt(0, 0));
        Assert.True(Until(() => !frozen.IsAlive() || !frozen.isCollectable, 2f));
        Assert.Equal(0, frozen.freeze!.count);

        var propeller = new GameObject("Propeller").AddComponent<PropellerOnSettler>();
        carried.bomb!.PropellerDetonate(propeller);
        Assert.False(carried.bomb.set);
        Assert.Null(carried.bomb.BombCR);
        // Four seconds outlast the 3 the bomb had, so a countdown that was still running would
        // show itself as a popup.
        RunFor(4f);
        Assert.False(ResultPopup.IsActive);
        Assert.False(level.paused);
        Assert.True(carried.bombPulled);
        Assert.False(carried.bomb.GameObject.ActiveSelf);
        // A reset of the board's bombs must pass over one that was carried off.
        TheBoard.ResetBombs();
        Assert.False(carried.bomb.set);
    }
}
