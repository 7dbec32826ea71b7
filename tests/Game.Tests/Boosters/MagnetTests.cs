/*
 * Runs the magnet on 7 × 7 boards through its whole course: the button makes it wait, a tap on a
 * brick makes the choice, and it then either pulls settlers or works on the brick's obstacles
 * until it ends. UseOn covers the first two steps and UntilDone the last, so they are called in
 * that order, with WatchPulls between them where timing matters. The theories choose their boards
 * and their checks by the same descriptive strings. Other tests cover bricks the magnet refuses,
 * cancelling, and a time freeze running beside it.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boosters;

/// <summary>The magnet on the board, used as a player does: its button, then a tap on the brick where the window shows it.</summary>
public sealed class MagnetTests : BoosterFixture
{
    /// <summary>
    /// Points along +z, in the plane of the board, not upwards in the world; heights such as the
    /// one in Top go along y.
    /// </summary>
    private static readonly Vector3 Up = new(0f, 0f, 1f);

    /// <summary>
    /// The inherited property is typed as Booster; the cast gives the tests availableBricks,
    /// selectedBrick and screenDarkener.
    /// </summary>
    private static Skelvane.Game.Obstacles.Magnet TheMagnet => (Skelvane.Game.Obstacles.Magnet)Magnet;

    private static InputManager Hand => InputManager.Current!;

    /// <summary>A 7 × 7 board with a three-seat line of colour 1 along the bottom left, (0, 0) to (2, 0).</summary>
    private static LevelConfig Line()
    {
        var record = Board(7, 7);
        // The config names the middle cell, (1, 0), and the tests look the brick up there.
        record.Seats.Add(Seat(1, 0, 2, 1));
        return record;
    }

    /// <summary>
    /// The colours run from the front of the queue to its back: 2, 2, 1 puts the settler of colour
    /// 1 last, behind two of colour 2.
    /// </summary>
    private static ElevatorConfig Elevator(int x, int y, params int[] queue) =>
        new() { GridPos = P(x, y), PositionToCell = Up, SettlerConfig = queue.Select(c => new SettlerConfig { ColorIndex = c }).ToList() };

    /// <summary>
    /// Changes the config in place and hands the same object back, so a seat can be altered inside
    /// the call that adds it.
    /// </summary>
    private static SeatConfig With(SeatConfig s, Action<SeatConfig> set)
    {
        set(s);
        return s;
    }

    /// <summary>Where the window shows the top of the brick's own seat.</summary>
    private static Vector3 Top(Brick b) => b.Transform.Position + Vector3.UnitY * (BrickMeshes.BodyTop - BrickTemplates.SeatLift - 0.01f);

    private void TapAt(Vector3 world) => Skelvane.Bot.BotSession.PressAt(world, () => Host.Step(Frame));

    /// <summary>The button, then the brick; the magnet has made its choice.</summary>
    private void UseOn(Brick brick)
    {
        // The magnet must be idle here, because a tap on its button while it waits would cancel
        // it. The check between the taps tells a button that did not respond from a brick that was
        // refused.
        Tap(Magnet);
        Assert.Contains(Magnet, TheLevel.ActiveBoosters);
        TapAt(Top(brick));
        Assert.True(TheMagnet.boosterUsed, "the tap on the brick was not taken");
    }

    /// <summary>Until the magnet has ended; then neither touch nor the countdowns are held by it.</summary>
    private void UntilDone(float seconds = 6f)
    {
        // Checks that the touch lock, the pause and boosterUsed are all released, so a test may
        // call UseOn again straight afterwards.
        Assert.True(Until(() => !TheMagnet.IsActive, seconds), "the magnet did not end");
        Assert.False(Hand.HasTouchLock(TheMagnet));
        Assert.False(TheLevel.paused);
        Assert.False(TheMagnet.boosterUsed);
    }

    /// <summary>Each settler's time of leaving its place (its cell, or its queue), for the order and spacing of a pull.</summary>
    private Dictionary<Settler, float> WatchPulls(IReadOnlyList<Settler> settlers, float seconds)
    {
        // Runs the full number of frames and looks before each step, so times are counted from the
        // call and are exact to about a frame. A settler already gone at the call gets 0, and one
        // that never leaves has no entry.
        var left = new Dictionary<Settler, float>();
        float start = Time.GameTime;
        for (int f = 0; f < (int)(seconds / Frame); f++)
        {
            foreach (var s in settlers)
                if (!left.ContainsKey(s) && (!s.IsAlive() || (s.IsElevator ? !s.elevator!._settlers.Contains(s) : s.placedCell == null)))
                    left[s] = Time.GameTime - start;
            Host.Step(Frame);
        }
        return left;
    }

    /// <summary>
    /// Each name is used by three switches: the board, the expected pulls and the state afterwards.
    /// A name without expected pulls throws; one without its own final check must end with the
    /// brick filled.
    /// </summary>
    public static TheoryData<string> Pulls() => new()
    {
        "three seats, two on the board and three queued", "four seats, three settlers in the level", "horizontal track", "inner colour four",
        "inner part with fewer settlers than seats", "settler under a crate",
    };

    /// <summary>
    /// Who is pulled, in which order and how far apart are checked separately, so a failure tells
    /// which rule broke. Choice and order run opposite ways: near settlers are preferred where
    /// there are too many, but the farthest of those chosen sets off first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pulls))]
    public void A_brick_without_obstacles_pulls_its_colour_farthest_first(string what)
    {
        SetCount(Booster.MagnetName, 1);
        var record = Line();
        var at = P(1, 0);
        switch (what)
        {
            case "three seats, two on the board and three queued":
                record.Settlers.Add(Man(5, 5, 1));
                record.Settlers.Add(Man(6, 2, 1));
                record.Settlers.Add(Man(4, 3, 2));
                // Two settlers on the board leave one of three seats for the queue, so one of its
                // three is taken and two remain.
                record.ElevatorConfigs.Add(Elevator(3, 6, 1, 1, 1));
                break;
            case "four seats, three settlers in the level":
                record.Seats.Clear();
                record.Seats.Add(Seat(0, 0, 3, 1));
                at = P(0, 0);
                record.Settlers.Add(Man(6, 6, 1));
                record.ElevatorConfigs.Add(Elevator(2, 6, 1, 2));
                // The wanted settler stands second, behind one of colour 2, so the magnet must
                // reach past the front of a queue.
                record.ElevatorConfigs.Add(Elevator(5, 6, 2, 1));
                break;
            case "horizontal track":
                // a domino locked to its row 3: of the three settlers of its colour only (6, 3) stands in its track
                record.Seats.Clear();
                record.Seats.Add(With(Seat(1, 3, 1, 1), s => s.AxisLockType = AxisLockType.Horizontal));
                at = P(1, 3);
                record.Settlers.Add(Man(6, 3, 1));
                record.Settlers.Add(Man(1, 4, 1));
                record.Settlers.Add(Man(0, 2, 1));
                record.ElevatorConfigs.Add(Elevator(6, 6, 1));
                record.ElevatorConfigs.Add(Elevator(0, 6, 2, 2, 1));
                break;
            case "inner colour four":
                record.Seats.Clear();
                // Two inner seats and three settlers of colour 4. In cells from (0, 0) they stand
                // about 4.2, 6 and 8.5 away, so (3, 3) and (6, 0) are chosen and (6, 0) leaves
                // first. The settler of colour 1 must wait while the inner part is there.
                record.Seats.Add(Seat(0, 0, 1, 1, inner: 4));
                at = P(0, 0);
                record.Settlers.Add(Man(6, 6, 4));
                record.Settlers.Add(Man(6, 0, 4));
                record.Settlers.Add(Man(3, 3, 4));
                record.Settlers.Add(Man(5, 5, 1));
                break;
            case "inner part with fewer settlers than seats":
                record.Seats.Clear();
                record.Seats.Add(Seat(0, 0, 1, 1, inner: 4));
                at = P(0, 0);
                // One settler for two inner seats: the spare seat must not draw in the settlers of
                // the outer colour, 1.
                record.Settlers.Add(Man(6, 6, 4));
                record.Settlers.Add(Man(5, 5, 1));
                record.Settlers.Add(Man(5, 4, 1));
                break;
            case "settler under a crate":
                record.Settlers.Add(Man(5, 5, 1));
                record.Settlers.Add(Man(4, 4, 1));
                record.Settlers.Add(Man(6, 6, 1));
                // The crate has a count of 2, yet its settler is needed to fill the third seat and
                // is expected to come out from under it.
                record.CrateConfigs.Add(new CrateConfig { GridPos = P(6, 6), Color = 3, Count = 2 });
                break;
        }
        Started(record);
        var brick = BrickAt(at.X, at.Y);
        // Settlers, queues, cells and distances are all noted before the magnet is used, because
        // pulling takes settlers from their places and moves them. Looked up later, the expected
        // ones could not be found by cell or by place in the queue.
        var all = TheBoard.settlers.ToList();
        var queues = TheBoard.elevators.Select(e => e._settlers.ToList()).ToList();
        var onCell = all.Where(s => s.placedCell != null).ToDictionary(s => s.placedCell!.gridPos);
        Settler Cell(int x, int y) => onCell[P(x, y)];
        var from = brick.Transform.Position;
        var distance = all.ToDictionary(s => s, s => Vector3.Distance(s.Transform.Position, from));
        UseOn(brick);
        // The use is spent at the choice, before the pulls have been watched.
        Assert.Equal(0, Magnet.Count);
        // every countdown and the board stand still from the choice on
        Assert.True(TheLevel.paused);
        Assert.True(Hand.HasTouchLock(TheMagnet));
        // One second is ample for the pulls: three of them at 0.1 s apart span 0.2 s.
        var left = WatchPulls(all, 1f);
        var pulled = left.OrderBy(kv => kv.Value).Select(kv => kv.Key).ToList();

        HashSet<Settler> expected = what switch
        {
            // both board settlers and the queued one nearest to the brick
            "three seats, two on the board and three queued" =>
                [Cell(5, 5), Cell(6, 2), queues[0].MinBy(q => distance[q])!],
            "four seats, three settlers in the level" => [Cell(6, 6), queues[0][0], queues[1][1]],
            // the one in its track, then the queued one nearest in z: the lone front of (6, 6), not the back of (0, 6)'s queue
            "horizontal track" => [Cell(6, 3), queues[0][0]],
            "inner colour four" => [Cell(3, 3), Cell(6, 0)],
            "inner part with fewer settlers than seats" => [Cell(6, 6)],
            "settler under a crate" => [Cell(5, 5), Cell(4, 4), Cell(6, 6)],
            _ => throw new ArgumentException(what),
        };
        // Compared as sets, so this says who was pulled and the loop below says in what order.
        Assert.Equal(expected, pulled.ToHashSet());
        // farthest first, 0.1 s apart
        for (int i = 1; i < pulled.Count; i++)
        {
            Assert.True(distance[pulled[i - 1]] >= distance[pulled[i]], $"pull {i} is farther than the one before");
            // The times are read once a frame, so a gap of 0.1 s can appear a little shorter or
            // longer.
            Assert.InRange(left[pulled[i]] - left[pulled[i - 1]], 0.08f, 0.14f);
        }
        UntilDone();
        Assert.All(pulled, s => Assert.True(!s.IsAlive() || s.boosterPulled));
        switch (what)
        {
            case "three seats, two on the board and three queued":
            {
                // the queue closed up behind the pull: its new front stands at the serve point
                var e = TheBoard.elevators[0];
                Assert.Equal(2, e._settlers.Count);
                Assert.True(e._settlers[0].firstInElevator);
                Assert.Equal("2", e.numberText!.Text);
                Assert.True(Vector3.Distance(e._settlers[0].Transform.Position, e.servePoint[0].Position) < 0.05f);
                Assert.True(brick.isDestroyed || !brick.IsAlive());
                break;
            }
            case "four seats, three settlers in the level":
                // Three seats are filled and the brick is still there: the magnet ends when the
                // colour runs out, without waiting for a full brick.
                Assert.Equal(3, brick.filledBrickCapacity);
                Assert.False(brick.isDestroyed);
                break;
            case "inner colour four":
                // A filled inner part leaves -1 as its colour, and the brick goes on with its
                // outer colour, 1.
                Assert.Equal(-1, brick.innerBrickColorIndex);
                Assert.Equal(1, brick.colorIndex);
                break;
            case "inner part with fewer settlers than seats":
                // the magnet ends with its one settler in; the inner part waits for another
                Assert.Equal(4, brick.innerBrickColorIndex);
                Assert.Equal(1, brick.filledInnerBrickCapacity);
                break;
            default:
                Assert.True(brick.isDestroyed || !brick.IsAlive(), "the brick did not fill");
                break;
        }
    }

    public static TheoryData<string> Obstacles() => new()
    {
        "ice two, twice", "cover", "dynamite", "locked", "outlet", "outlet without its plug man", "second outlet of a colour",
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_brick_with_obstacles_has_each_worked_on_once_and_pulls_nobody(string what)
    {
        // Two uses, because the ice case needs both; in the other cases one must be left over.
        SetCount(Booster.MagnetName, 2);
        var record = Line();
        var line = record.Seats[0];
        // Three settlers of the brick's colour for its three seats: a pull would have enough to
        // work with, so their staying put is due to the obstacle.
        record.Settlers.Add(Man(5, 5, 1));
        record.Settlers.Add(Man(6, 6, 1));
        record.Settlers.Add(Man(3, 5, 1));
        switch (what)
        {
            case "ice two, twice": line.IceCount = 2; break;
            case "cover": line.HiddenCount = 1; break;
            case "dynamite": line.DynamiteCount = 3; break;
            case "locked":
                line.LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.LockType, 2);
                record.Settlers.Add(new SettlerConfig { GridPos = P(4, 2), ColorIndex = 3, LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.KeyType, 2) });
                break;
            case "outlet":
                line.PlugOutletColor = 2;
                record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(5, 2), plugOutletColor = 2 });
                break;
            // No plug man of colour 3 is on the board, and the outlet must still come off.
            case "outlet without its plug man": line.PlugOutletColor = 3; break;
            case "second outlet of a colour":
                // the first plug man of the colour is already in the first outlet: the second is sent
                line.PlugOutletColor = 2;
                record.Seats.Add(With(Seat(6, 0, 0, 4), s => s.PlugOutletColor = 2));
                record.Settlers.Add(Man(4, 4, 4));
                record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(5, 0), plugOutletColor = 2 });
                record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(5, 3), plugOutletColor = 2 });
                break;
        }
        Started(record);
        var brick = BrickAt(1, 0);
        if (what == "second outlet of a colour")
        {
            // Plugs the first man into the other brick by a direct collision and waits until that
            // outlet is done, which leaves one man and one outlet for the magnet to match.
            BrickAt(6, 0).plugOutlet!.Collide(TheBoard.plugMen[0]);
            Assert.True(Until(() => !BrickAt(6, 0).hasPlugOutlet, 2f));
        }
        // Noted before the use, then checked to be alive, collectable and still on a cell. This
        // includes the settler who carries the key.
        var standing = TheBoard.settlers.Where(x => x.placedCell != null).ToList();
        UseOn(brick);
        UntilDone();
        Assert.Equal(1, Magnet.Count);
        Assert.All(standing, x => Assert.True(x.IsAlive() && x.isCollectable && x.placedCell != null));
        switch (what)
        {
            case "ice two, twice":
                // One use takes one layer: 2 becomes 1 and the brick stays iced, then the second
                // use frees it and empties the stock.
                Assert.Equal(1, brick.iceController!.iceCount);
                Assert.True(brick.isIced);
                UseOn(brick);
                UntilDone();
                Assert.False(brick.isIced);
                Assert.Equal(0, Magnet.Count);
                break;
            case "cover": Assert.False(brick.isHidden); break;
            case "dynamite": Assert.False(brick.hasDynamite); break;
            case "locked":
            {
                // the key left its settler, who stays; the magnet ends as the key has had its flight's time, and the lock opens
                var keyMan = TheBoard.settlers.Single(x => x.colorIndex == 3);
                Assert.True(keyMan.Key!.isSent);
                Assert.True(Until(() => !brick.isLocked, 1f), "the lock did not open");
                break;
            }
            case "outlet":
            case "second outlet of a colour":
            {
                // The last plug man is the one to be sent: the sole man in the plain case, the
                // second where the first is already plugged in.
                var man = TheBoard.plugMen[^1];
                Assert.False(brick.hasPlugOutlet);
                Assert.True(man.isCollected);
                // he fell off the board instead of plugging in
                Assert.True(Until(() => man.Transform.Position.Y < -5f, 1f));
                Assert.NotSame(brick.plugOutlet!.plugTarget, man.Transform.Parent);
                break;
            }
            case "outlet without its plug man": Assert.False(brick.hasPlugOutlet); break;
        }
    }

    public static TheoryData<string> Refusals() => new() { "full", "rock", "covered", "inner part full, not yet gone" };

    /// <summary>
    /// The refused brick stands at (4, 3) beside the ordinary one at (1, 0), which must be offered.
    /// That shows the refusal belongs to the brick and that the magnet was ready to take a tap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_tap_on_a_brick_it_cannot_work_on_leaves_it_waiting_until_a_second_tap_cancels_it(string what)
    {
        SetCount(Booster.MagnetName, 1);
        var record = Line();
        record.Settlers.Add(Man(5, 5, 1));
        var target = what switch
        {
            "full" => With(Seat(4, 3, 0, 2), _ => { }),
            "rock" => With(Seat(4, 3, 0, 2), s => s.IsRock = true),
            "inner part full, not yet gone" => Seat(4, 3, 1, 2, inner: 4),
            _ => With(Seat(4, 3, 0, 2), _ => record.CrateConfigs.Add(new CrateConfig { GridPos = P(4, 3), Color = 1, Count = 1 })),
        };
        record.Seats.Add(target);
        record.Settlers.Add(Man(4, 5, 2));
        if (what.StartsWith("inner", StringComparison.Ordinal))
        {
            record.Settlers.Add(Man(5, 3, 4));
            record.Settlers.Add(Man(6, 3, 4));
        }
        var level = Started(record);
        var brick = BrickAt(4, 3);
        if (what == "full")
        {
            // Seats the settler directly, without the magnet, so its one use is still there for
            // the tap.
            Assert.True(brick.GetNearestEmptyPlace(SettlerAt(4, 5), true));
            Frames(2);
        }
        if (what.StartsWith("inner", StringComparison.Ordinal))
        {
            // its inner colour has no seat left while the inner part closes: nothing to pull
            foreach (var s in TheBoard.settlers.Where(x => x.colorIndex == 4).ToList()) Assert.True(brick.GetNearestEmptyPlace(s, true));
            Assert.True(brick.innerBrickColorIndex >= 0);
        }
        Tap(Magnet);
        Assert.DoesNotContain(brick, TheMagnet.availableBricks);
        // Tapping the button lets frames pass. Had the inner part closed by now, the brick would
        // be refused or offered for another reason and the case would prove nothing.
        if (what.StartsWith("inner", StringComparison.Ordinal)) Assert.True(brick.innerBrickColorIndex >= 0, "the inner part was gone before the tap");
        Assert.Contains(BrickAt(1, 0), TheMagnet.availableBricks);
        // the lit brick rises above the sheet, the others stay under it
        Assert.Equal(GameLayers.NameToLayer(GameLayers.OnTop), BrickAt(1, 0).brickMesh!.GameObject.Layer);
        Assert.True(BrickAt(1, 0).outline!.Enabled);
        TapAt(Top(brick));
        Frames(10);
        // A refused tap must leave no trace: nothing chosen, nothing paused and the use not spent.
        Assert.False(TheMagnet.boosterUsed);
        Assert.Null(TheMagnet.selectedBrick);
        Assert.False(level.paused);
        Assert.Equal(1, Magnet.Count);

        // The button tapped again while the magnet waits takes it out of the active boosters and
        // keeps the count at 1.
        Tap(Magnet);
        Assert.Empty(level.ActiveBoosters);
        Assert.Equal(1, Magnet.Count);
        Frames(2);
        // every lit part is back on the board's layers, the sheet clear
        Assert.Equal(GameLayers.NameToLayer(GameLayers.Hole), BrickAt(1, 0).brickMesh!.GameObject.Layer);
        Assert.False(BrickAt(1, 0).outline!.Enabled);
        Assert.Equal(0f, TheMagnet.screenDarkener!.Material!.Color.A);
        Assert.True(Bar.top!.ActiveSelf);
    }

    [Fact]
    public void A_time_freeze_beside_the_magnet_stands_still_and_the_buttons_take_no_tap_while_the_magnet_works()
    {
        SetCount(Booster.MagnetName, 1);
        SetCount(Booster.TimeFreezeName, 1);
        var record = Line();
        record.Settlers.Add(Man(6, 6, 1));
        record.Settlers.Add(Man(6, 5, 1));
        record.Settlers.Add(Man(6, 4, 1));
        // another brick to fill keeps the level going
        record.Seats.Add(Seat(4, 3, 0, 2));
        record.Settlers.Add(Man(4, 5, 2));
        var level = Started(record);
        Tap(Freeze);
        RunFor(1f);
        var freeze = level.FreezeTimer!;
        // Gives the propeller a use, so an empty stock cannot be the reason its tap starts
        // nothing.
        SetCount(Booster.PropellerName, 1);
        UseOn(BrickAt(1, 0));
        // Read after the choice, because the freeze may still run while the button and the brick
        // are being tapped.
        float held = freeze.timeLeft;
        // at work its own button does nothing, the propeller's only sounds
        int taps = SoundCount(SoundType.UI);
        Tap(Magnet);
        Assert.Equal(taps, SoundCount(SoundType.UI));
        Tap(Button(BoosterKind.Propeller));
        Assert.Equal(taps + 1, SoundCount(SoundType.UI));
        // The order is that of starting, and the propeller is missing although it had a use and
        // its tap sounded.
        Assert.Equal([Freeze, Magnet], level.ActiveBoosters);
        Assert.True(TheMagnet.boosterUsed);
        Assert.Equal(0, Magnet.Count);
        RunFor(0.5f);
        Assert.Equal(held, freeze.timeLeft);
        UntilDone();
        // Compared to two decimals, unlike the exact check while the magnet works, as the freeze
        // may move on a little in the frame that ends it.
        Assert.Equal(held, freeze.timeLeft, 2);
        RunFor(1f);
        // After a full second more than half a second must be gone, which leaves room for a late
        // start without accepting a freeze that stays stopped.
        Assert.True(freeze.timeLeft < held - 0.5f, "the freeze did not go on after the magnet");
    }
}
