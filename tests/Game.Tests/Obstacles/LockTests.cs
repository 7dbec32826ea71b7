/*
 * Plays small boards in the game scene and follows a lock on a brick from load until its keys have
 * opened it. A lock and its keys are matched by colour when the level is played, and the lock then
 * counts down as each key finishes its flight. Each test builds a level record, plays it, takes
 * carriers or presses the brick, and lets game time run before it looks again. The checks are
 * therefore tied to KeyFlight, which is computed from the game's own tuning values, so a change to
 * those durations moves the expected times with it.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.Obstacles;

/// <summary>Padlocks on bricks and the keys settlers carry to them, in the real game scene.</summary>
public sealed class LockTests : PlayFixture
{
    /// <summary>A 7 × 7 board with key carriers (key colours as given) over the bricks that take them.</summary>
    private static LevelConfig WithKeys(params int[] keys) => WithCarriers(7, 7, keys.Length, (i, s) => s.LockNKeyConfig = new LockNKeyConfig(2, keys[i]));

    /// <summary>
    /// The brick takes settlers of one colour while its lock takes keys of another, so the two
    /// numbers are independent. The leading 1 in the config makes it a lock; the carriers use 2 for
    /// a key.
    /// </summary>
    private static SeatConfig Locked(int x, int y, int color, int lockColor)
    {
        var s = Seat(x, y, 0, color);
        s.LockNKeyConfig = new LockNKeyConfig(1, lockColor);
        return s;
    }

    /// <summary>Key up, to the lock, in, turned: the four durations of the tuning record, then the 0.2 s shrink.</summary>
    private static float KeyFlight => BoardServices.GameConfig.keyMoveUpDuration + BoardServices.GameConfig.keyMoveToLockDuration
        + BoardServices.GameConfig.keyMoveInDuration + BoardServices.GameConfig.keyInRotationDuration + 0.2f;

    /// <summary>
    /// No settler carries a key here, so the lock must drop to type None at load. Otherwise the
    /// brick could never open and the level could not be finished.
    /// </summary>
    [Fact]
    public void A_lock_whose_colour_no_key_has_is_not_shown_and_locks_nothing()
    {
        var record = Board(7, 7);
        record.Seats.Add(Locked(4, 4, 2, 0));
        record.Settlers.Add(Man(6, 6, 2));
        Play(record);
        var brick = BrickAt(4, 4);
        Assert.False(brick.isLocked);
        Assert.Equal(LockNKeyType.None, brick.Lock!.Type);
        Assert.False(brick.Lock.Visuals!.ActiveSelf);
        Frames(20);
        // A locked brick has no counter, so its presence shows that the brick is open for
        // settlers.
        Assert.NotNull(brick._counter);
    }

    /// <summary>
    /// The count must fall when a key has turned, not when its settler is taken. Keys that arrive
    /// together must each be counted.
    /// </summary>
    [Fact]
    public void A_lock_of_three_keys_counts_each_arriving_key_and_opens_on_the_third()
    {
        var record = WithKeys(0, 0, 0);
        record.Seats.Add(Locked(4, 4, 2, 0));
        record.Settlers.Add(Man(6, 6, 2));
        Play(record);
        var brick = BrickAt(4, 4);
        var lk = brick.Lock!;
        Assert.True(brick.isLocked);
        Assert.Equal(3, lk.KeyCountToUnlock);
        Assert.Equal("3", lk.CountText!.Text);
        Assert.True(lk.Visuals!.ActiveSelf);
        Assert.Null(brick._counter);
        // The three carriers come first in the settler list. The fourth settler was added
        // afterwards and has no key, hence the Take(3).
        Assert.All(TheBoard.settlers.Take(3), s => Assert.Same(lk, s.Key!.targetLock));

        CollectCarrier(0);
        // This stops 0.3 s short of the full flight, which is 0.1 s before the final 0.2 s shrink
        // begins. The next 0.4 s carries the clock to 0.1 s past the end, so the count drops
        // somewhere between the two checks.
        RunFor(KeyFlight - 0.3f);
        Assert.Equal(3, lk.KeyCountToUnlock); // still turning in the keyhole
        RunFor(0.4f);
        Assert.Equal(2, lk.KeyCountToUnlock);
        CollectCarrier(1);
        CollectCarrier(2);
        // Both remaining keys fly at the same time, so one flight's time is enough to take the
        // count from 2 to 0.
        RunFor(KeyFlight + 0.1f);
        Assert.Equal(0, lk.KeyCountToUnlock);
        Assert.False(lk.CountText.GameObject.ActiveSelf);
        Assert.True(brick.isLocked); // the shackle springs first
        RunFor(0.3f);
        Assert.False(brick.isLocked);
        RunFor(1f);
        Assert.False(lk.Visuals.ActiveSelf);
        Assert.NotNull(brick._counter);
        Assert.True(brick.GetNearestEmptyPlace(SettlerAt(6, 6), false));
    }

    /// <summary>
    /// A queued settler is not on the board at load, yet his key must be found then, or the lock
    /// would count no keys and open at once.
    /// </summary>
    [Fact]
    public void A_key_in_an_elevator_queue_counts_for_its_lock_and_flies_once_its_settler_is_served_and_taken()
    {
        var record = Board(6, 6);
        record.Seats.Add(Locked(5, 5, 2, 1));
        record.Settlers.Add(Man(0, 5, 2));
        // This brick has the queued settler's colour, 3, so he can be served; his key has colour
        // 1, which is the lock's.
        record.Seats.Add(Seat(2, 2, 0, 3));
        record.ElevatorConfigs.Add(new ElevatorConfig
        {
            GridPos = P(2, 1), PositionToCell = Vector3.Zero,
            SettlerConfig = [new SettlerConfig { ColorIndex = 3, LockNKeyConfig = new LockNKeyConfig(2, 1) }],
        });
        Play(record);
        var brick = BrickAt(5, 5);
        Assert.True(brick.isLocked);
        Assert.Equal(1, brick.Lock!.KeyCountToUnlock);
        // the brick beside the tube is served at once; its queued settler's key then flies
        Assert.True(Until(() => !brick.isLocked, 6f));
    }

    [Fact]
    public void Picking_a_locked_brick_flashes_its_chains_and_jolts_the_padlock_and_the_brick_stays()
    {
        var record = WithKeys(0);
        record.Seats.Add(Locked(4, 4, 2, 0));
        Play(record);
        var brick = BrickAt(4, 4);
        var lk = brick.Lock!;
        var chain = lk._chainTransforms[0].GameObject.GetComponent<MeshRenderer>()!;
        var rest = BoardServices.GameConfig.ColorPalette.Get()!.Color;
        // The press aims at a point slightly above the brick's origin, projected to the screen, so
        // it goes through the same picking path as a player's finger.
        var p = Camera.Main!.WorldToScreenPoint(brick.Transform.Position + Vector3.UnitY * 0.3f);
        Input.Virtual.PointerDown(new Vector2(p.X, p.Y));
        Frames(2);
        Assert.Null(InputManager.Current!.selectedBrick);
        Assert.Equal(BoardServices.GameConfig.ChainWrongColor, chain.GetDrawColor(0));
        Assert.NotEqual(Vector3.One * 1.1f, lk._lockSkinnedMeshRenderer!.Transform.LocalScale); // the jolt
        Input.Virtual.PointerUp();
        RunFor(0.3f);
        // Both effects have to undo themselves within 0.3 s: the chain returns to the palette
        // colour and the padlock to its resting scale of 1.1.
        Assert.Equal(rest, chain.GetDrawColor(0));
        Assert.Equal(Vector3.One * 1.1f, lk._lockSkinnedMeshRenderer.Transform.LocalScale);
        Assert.Same(brick, BrickAt(4, 4));
        Assert.True(brick.isLocked);
    }

    [Fact]
    public void A_key_whose_colour_has_no_lock_stays_with_its_settler()
    {
        var record = WithKeys(4);
        record.Seats.Add(Locked(4, 4, 2, 0));
        // This second key fits the lock of colour 0, so the key of colour 4 is the only mismatch
        // in the level.
        record.Settlers.Add(new SettlerConfig { GridPos = P(5, 5), ColorIndex = 2, LockNKeyConfig = new LockNKeyConfig(2, 0) });
        // the level's load says it: the game then plays it as it stands
        LoggedErrors.Expect("carries a key of colour 4, which no lock takes");
        Play(record);
        var key = SettlerAt(0, 1).Key!;
        Assert.Null(key.targetLock);
        CollectCarrier(0);
        RunFor(0.2f);
        Assert.False(key.isSent);
        // The key's visuals are still parented to the key itself, so nothing has carried them off.
        Assert.Same(key.Transform, key.Visuals!.Transform.Parent);
        RunFor(2f);
    }

    [Fact]
    public void A_booster_sends_the_keys_one_interval_apart_skips_used_ones_and_says_when_the_last_has_arrived()
    {
        var record = WithKeys(0, 0);
        record.Seats.Add(Locked(4, 4, 2, 0));
        Play(record);
        var brick = BrickAt(4, 4);
        var lk = brick.Lock!;
        // The array fixes the order of the keys, so index 0 is the one already flying and index 1
        // the one left for the booster.
        var keys = lk.targetKeyControllers.ToArray();
        // the first key is on its way already: the booster keeps its turn but sends it no second time
        CollectCarrier(0);
        Frames(1);
        float handledAt = -1f, start = Time.GameTime;
        lk.UnlockWithBooster(0.5f, () => handledAt = Time.GameTime - start);
        Frames(2);
        Assert.False(keys[1].isSent);
        RunFor(0.27f);
        Assert.True(keys[1].isSent);
        Assert.True(Until(() => handledAt >= 0f, 4f));
        // The 0.5 s passed in is spread over two keys, giving 0.25 s per turn. The second key
        // leaves at 0.25 s and is reported on arrival, before the 0.2 s shrink, which is why that
        // part is taken off the flight.
        float interval = 0.25f, flight = KeyFlight - 0.2f;
        Assert.InRange(handledAt, interval + flight - 0.05f, interval + flight + 0.1f);
        Assert.True(Until(() => !brick.isLocked, 2f));

        // the settler whose key the booster sent is later taken without a second flight
        var carrier = SettlerAt(1, 1);
        CollectCarrier(1);
        Frames(2);
        // The count has to stay at 0; a second flight of the same key would count it twice.
        Assert.Equal(0, lk.KeyCountToUnlock);
        Assert.True(carrier.Key!.isSent);
    }
}
