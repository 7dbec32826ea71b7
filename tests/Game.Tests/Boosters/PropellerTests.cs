/*
 * Drives the propeller booster in a running level and checks which brick a flight picks, when it
 * lands and what state it leaves behind. A test fills a level record, usually from Open, starts it
 * with Started, taps the button and then taps a world point through TapAt. Choose joins those two
 * taps for tests that need nothing checked between them, and UntilDone steps the game until the
 * booster ends, then checks that its locks and flags are cleared. The record has to be complete
 * before Started, and objects are fetched from the board only afterwards.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boosters;

/// <summary>The propeller on the board, used as a player does: its button, then a tap on a settler, an elevator or a plug man.</summary>
public sealed class PropellerTests : BoosterFixture
{
    /// <summary>
    /// Points along world Z, in the plane of the board; height runs along Y, as the lift in Body
    /// shows.
    /// </summary>
    private static readonly Vector3 Up = new(0f, 0f, 1f);

    /// <summary>
    /// Looked up at each use and not stored, because the button belongs to the level that Started
    /// brings up.
    /// </summary>
    private static Skelvane.Game.Obstacles.Propeller TheProp => (Skelvane.Game.Obstacles.Propeller)Button(BoosterKind.Propeller);

    private static InputManager Hand => InputManager.Current!;

    /// <summary>
    /// Changes the config in place and hands the same object back, so a seat can be altered inside
    /// the Add call. This relies on SeatConfig being a reference type.
    /// </summary>
    private static SeatConfig With(SeatConfig s, Action<SeatConfig> set)
    {
        set(s);
        return s;
    }

    /// <summary>A 7 × 7 board with a settler of colour 1 at (3, 5) and a far brick of another colour to keep the level going.</summary>
    private static LevelConfig Open()
    {
        // Colour 1 has no brick yet: each test adds the one its settler should or should not fly
        // to. The colour 8 pair stays untouched. The order of the settlers matters too, as the
        // frozen and bomb test removes the one at index 1, the settler at (3, 5).
        var record = Board(7, 7);
        record.Seats.Add(Seat(6, 0, 0, 8));
        record.Settlers.Add(Man(6, 6, 8));
        record.Settlers.Add(Man(3, 5, 1));
        return record;
    }

    /// <summary>
    /// The callback steps the host by one frame, so the game itself runs while the press is being
    /// made.
    /// </summary>
    private void TapAt(Vector3 world) => Skelvane.Bot.BotSession.PressAt(world, () => Host.Step(Frame));

    /// <summary>
    /// Aims 0.45 above the object's position, at the figure and not at the cell it stands on.
    /// </summary>
    private static Vector3 Body(Component c) => c.Transform.Position + Vector3.UnitY * 0.45f;

    /// <summary>
    /// Presses the button, then the target. The first check shows that the button opened the
    /// booster, the second that the target was accepted within the tap itself, so a missed target
    /// fails here and not later as a timeout.
    /// </summary>
    private void Choose(Vector3 at)
    {
        Tap(TheProp);
        Assert.Contains(TheProp, TheLevel.ActiveBoosters);
        TapAt(at);
        Assert.True(TheProp.boosterUsed, "the tap was not taken");
    }

    /// <summary>
    /// Steps the game until the booster is inactive, for at most the given seconds of game time,
    /// then checks that the touch lock, the pause and the used flag are all released. Call it after
    /// a target was taken: a booster that was never active meets the first condition straight away.
    /// </summary>
    private void UntilDone(float seconds = 8f)
    {
        Assert.True(Until(() => !TheProp.IsActive, seconds), "the propeller did not end");
        Assert.False(Hand.HasTouchLock(TheProp));
        Assert.False(TheLevel.paused);
        Assert.False(TheProp.boosterUsed);
    }

    /// <summary>
    /// The names are more than labels. The test switches on the whole text, looks for the start
    /// "iced" and takes the word "one" as a brick with a single seat, so "iced, one seat left"
    /// builds shape 0 and "iced, two seats left" shape 1. Rewording a case means changing those
    /// checks with it.
    /// </summary>
    public static TheoryData<string> Flights() => new()
    {
        "vertical track beats a nearer brick", "inner colour only", "elevator front", "iced, one seat left", "iced, two seats left",
        "locked, one seat left", "outlet, one seat left", "outlet, more seats left",
    };

    /// <summary>
    /// Builds one board per case, sends one settler off and samples the flight frame by frame. The
    /// timing is common to the cases; the switch at the end checks what the chosen brick did with
    /// its ice, lock, outlet or inner layer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flights))]
    public void A_settler_flies_to_the_brick_its_rules_choose_and_that_brick_deals_with_its_obstacles(string what)
    {
        SetCount(Booster.PropellerName, 1);
        var record = Open();
        // The brick expected to be chosen stands here unless the case says otherwise.
        var target = P(0, 0);
        switch (what)
        {
            case "vertical track beats a nearer brick":
                // This brick shares column 3 with the settler at (3, 5) but is 5 cells away, while
                // the free one at (4, 4) is about 1.4 cells away. Choosing by distance alone would
                // take the wrong one.
                record.Seats.Add(With(Seat(3, 0, 0, 1), s => s.AxisLockType = AxisLockType.Vertical));
                record.Seats.Add(Seat(4, 4, 0, 1));
                target = P(3, 0);
                break;
            case "inner colour only":
                // Colour 1 exists only as the inner colour here; the outer colour is 2, so the
                // settler can match nothing but the inside.
                record.Seats.Add(Seat(0, 0, 1, 2, inner: 1));
                break;
            case "elevator front":
                // The brick has the queue's colour 2, which leaves the settler at (3, 5) without a
                // brick. Three in the queue become two once the front one is taken.
                record.Seats.Add(Seat(0, 0, 1, 2));
                record.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(2, 6), PositionToCell = Up, SettlerColorsList = [2, 2, 2] });
                break;
            case "iced, one seat left":
            case "iced, two seats left":
                // The third argument picks the shape: 0 has a single seat, so this settler fills
                // the brick, and 1 has two, so a seat is still free after the landing.
                record.Seats.Add(With(Seat(0, 0, what.Contains("one") ? 0 : 1, 1), s => s.IceCount = 3));
                break;
            case "locked, one seat left":
                record.Seats.Add(With(Seat(0, 0, 0, 1), s => s.LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.LockType, 4)));
                // The key with the matching number 4 is held by another settler, whom the test
                // never moves. If the lock opens, the propeller's passenger opened it.
                record.Settlers.Add(new SettlerConfig { GridPos = P(5, 3), ColorIndex = 8, LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.KeyType, 4) });
                record.Seats.Add(Seat(5, 0, 0, 8));
                break;
            case "outlet, one seat left":
            case "outlet, more seats left":
                // Outlet and plug man share the number 3. He stands on the board away from the
                // brick, so the checks can tell whether the landing fetched him.
                record.Seats.Add(With(Seat(0, 0, what.Contains("one") ? 0 : 1, 1), s => s.PlugOutletColor = 3));
                record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(5, 2), plugOutletColor = 3 });
                break;
        }
        var level = Started(record);
        var brick = BrickAt(target.X, target.Y);
        var elevator = what == "elevator front" ? TheBoard.elevators[0] : null;
        // Taken before the tap, because index 0 of the queue is somebody else once the front
        // settler has left.
        var settler = elevator?._settlers[0] ?? SettlerAt(3, 5);
        var centre = brick.centerPoint!.Position;
        // Flight time in seconds is distance over speed. It has to be measured now, while the
        // settler still stands at his starting place.
        float flight = Vector3.Distance(centre, settler.Transform.Position) / Level.GameConfig.propellerSpeed;
        Tap(TheProp);
        Assert.Contains(settler, TheProp.availableSettlers);
        // An elevator is tapped on a collider of its own, not on the body of the settler in front.
        TapAt(elevator != null ? elevator.colliderForPropellerClick!.Transform.Position : Body(settler));
        Assert.True(TheProp.boosterUsed);
        Assert.Same(settler, TheProp.selectedSettler);
        if (elevator != null)
        {
            // out of the queue at the tap, and the queue closes up when the propeller reaches it
            Assert.Equal(2, elevator._settlers.Count);
            Assert.Equal("2", elevator.numberText!.Text);
        }
        // The clock starts at the tap that chose the target, so the times below are counted from
        // there.
        float start = Time.GameTime;
        float? iceGone = null, landed = null;
        var portals = 0;
        // Runs for a fixed time and does not stop at the landing, so that late ice changes and
        // portals are seen as well.
        while (Time.GameTime - start < flight + 2.5f)
        {
            Host.Step(Frame);
            float t = Time.GameTime - start;
            // Keeps the first frame on which the ice is off, and only for the iced cases.
            if (iceGone == null && !brick.isIced && brick.iceController!.iceCount == 0 && what.StartsWith("iced", StringComparison.Ordinal)) iceGone = t;
            // A settler counts as landed when he is gone or marked boosterPulled, whichever is
            // seen first.
            if (landed == null && (!settler.IsAlive() || settler.boosterPulled)) landed = t;
            // The highest number seen is kept, since a portal may be gone again by the time the
            // loop ends.
            portals = Math.Max(portals, GameObject.FindObjectsByType<Portal>().Length);
        }
        // The booster may have let go of its brick by now, so null is accepted and a different
        // brick fails.
        Assert.Same(brick, TheProp.selectedBrick ?? brick);
        // the propeller reaches the head at 1 s; the settler rises, flies and comes down: flight + 1.4 s
        Assert.NotNull(landed);
        // The window leaves 0.05 s below and 0.1 s above the expected 1.4 s, as the landing is
        // only sampled once per frame.
        Assert.InRange(landed!.Value, flight + 1.35f, flight + 1.5f);
        UntilDone();
        Assert.Equal(0, TheProp.Count);
        switch (what)
        {
            case "vertical track beats a nearer brick":
                // Its single seat is filled, so the brick completes and goes; the nearer brick
                // must have received nobody.
                Assert.True(brick.isDestroyed || !brick.IsAlive());
                Assert.Equal(0, BrickAt(4, 4).filledBrickCapacity);
                break;
            case "inner colour only":
                // The settler is counted in the inner layer, whose colour he has.
                Assert.Equal(1, brick.filledInnerBrickCapacity);
                break;
            case "elevator front":
                Assert.Equal(1, brick.filledBrickCapacity);
                // The next in the queue has become the front one and has moved up to the first
                // serve point.
                Assert.True(elevator!._settlers[0].firstInElevator);
                Assert.True(Vector3.Distance(elevator._settlers[0].Transform.Position, elevator.servePoint[0].Position) < 0.05f);
                break;
            case "iced, one seat left":
                Assert.NotNull(iceGone);
                // The ice goes before the settler is down: at most flight + 0.9 s against a
                // landing no earlier than flight + 1.35 s, so at least 0.45 s sooner.
                Assert.InRange(iceGone!.Value, flight + 0.75f, flight + 0.9f);
                Assert.Equal(0, portals);
                break;
            case "iced, two seats left":
                // a portal of the settler's colour, and the ice stays
                Assert.Null(iceGone);
                Assert.Equal(3, brick.iceController!.iceCount);
                Assert.Equal(1, portals);
                Assert.Equal(1, brick.filledBrickCapacity);
                break;
            case "locked, one seat left":
                // Opened by the landing alone, with the key holder still undelivered.
                Assert.False(brick.isLocked);
                break;
            case "outlet, one seat left":
                // Filling the last seat brings in the plug man and removes the outlet. With a seat
                // still free, the next case, he stays where he is and the outlet remains.
                Assert.True(TheBoard.plugMen[0].isCollected);
                Assert.False(brick.hasPlugOutlet);
                break;
            case "outlet, more seats left":
                Assert.False(TheBoard.plugMen[0].isCollected);
                Assert.True(brick.hasPlugOutlet);
                Assert.Equal(1, portals);
                Assert.Equal(1, brick.filledBrickCapacity);
                break;
        }
    }

    public static TheoryData<string> Stays() => new() { "frozen", "bomb", "queued bomb" };

    /// <summary>
    /// Covers the settlers who do not fly. The propeller is spent on their own obstacle, a layer of
    /// ice or the bomb, and they stay collectable where they were, so the waiting brick must end
    /// exactly as it began.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stays))]
    public void A_frozen_settler_loses_a_layer_and_a_bomb_is_carried_off_while_the_target_is_left_alone(string what)
    {
        SetCount(Booster.PropellerName, 1);
        var record = Open();
        // the brick they would fly to: iced, its last seat left
        record.Seats.Add(With(Seat(0, 0, 0, 1), s => s.IceCount = 2));
        // Removes the plain settler at (3, 5) so that one with an obstacle can take the same cell
        // and colour. In the queued case the cell stays empty.
        record.Settlers.RemoveAt(1);
        if (what == "frozen") record.Settlers.Add(new SettlerConfig { GridPos = P(3, 5), ColorIndex = 1, IceCount = 2 });
        else if (what == "bomb") record.Settlers.Add(new SettlerConfig { GridPos = P(3, 5), ColorIndex = 1, BombTimer = 30 });
        else
            record.ElevatorConfigs.Add(new ElevatorConfig
            {
                GridPos = P(2, 6), PositionToCell = Up,
                SettlerConfig = [new SettlerConfig { ColorIndex = 1, BombTimer = 30 }, new SettlerConfig { ColorIndex = 1 }],
            });
        var level = Started(record);
        var brick = BrickAt(0, 0);
        var elevator = what == "queued bomb" ? TheBoard.elevators[0] : null;
        var settler = elevator?._settlers[0] ?? SettlerAt(3, 5);
        Choose(elevator != null ? elevator.colliderForPropellerClick!.Transform.Position : Body(settler));
        UntilDone();
        Assert.Equal(0, TheProp.Count);
        // the target keeps its ice and shows no portal
        Assert.Equal(2, brick.iceController!.iceCount);
        Assert.Empty(GameObject.FindObjectsByType<Portal>());
        // Still on the board and free to be collected in the ordinary way.
        Assert.True(settler.IsAlive() && settler.isCollectable);
        Assert.Equal(0, brick.filledBrickCapacity);
        switch (what)
        {
            case "frozen":
                // Started with 2 layers, and one flight takes one.
                Assert.Equal(1, settler.freeze!.count);
                Assert.False(settler.freeze.propellerApplied);
                // the propeller shrinks to nothing in 0.3 s
                RunFor(0.35f);
                Assert.Empty(settler.GetComponentsInChildren<PropellerOnSettler>(true));
                break;
            default:
                // Shared by the bomb on the board and the one in the queue: the bomb is pulled and
                // no longer set.
                Assert.True(settler.bombPulled);
                Assert.False(settler.bomb!.set);
                // Sixty more frames with no result popup and the level still active show that
                // carrying the bomb off did not fail the level.
                Frames(60);
                Assert.False(ResultPopup.IsActive);
                Assert.True(Level.LevelActive);
                if (elevator != null)
                {
                    // back at the front of its queue, which counts it again
                    Assert.Same(settler, elevator._settlers[0]);
                    Assert.Equal(2, elevator._settlers.Count);
                    Assert.Equal("2", elevator.numberText!.Text);
                }
                break;
        }
    }

    /// <summary>
    /// Checks the offered lists first, then that taps on those left out are ignored, and last that
    /// an offered plug man flies. The refused taps come before the accepted one because a flight
    /// ends the choosing.
    /// </summary>
    [Fact]
    public void Only_settlers_and_plug_men_with_a_brick_to_go_to_are_offered_and_a_plug_man_flies_into_his_outlet()
    {
        SetCount(Booster.PropellerName, 1);
        var record = Open();
        record.Seats.Add(With(Seat(0, 0, 0, 1), s => s.PlugOutletColor = 3));
        record.Settlers.Add(Man(2, 2, 5));                                     // no brick of colour 5
        record.Seats.Add(Seat(4, 0, 0, 6));
        record.Settlers.Add(Man(4, 1, 6));
        record.Settlers.Add(Man(5, 1, 6));                                     // one seat of colour 6 for two: both may fly
        record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(5, 4), plugOutletColor = 3 });
        record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(1, 4), plugOutletColor = 7 }); // no outlet of his colour
        Started(record);
        Tap(TheProp);
        Assert.DoesNotContain(SettlerAt(2, 2), TheProp.availableSettlers);
        Assert.Contains(SettlerAt(3, 5), TheProp.availableSettlers);
        Assert.Contains(SettlerAt(5, 1), TheProp.availableSettlers);
        // Compares the whole list, so a second plug man offered by mistake fails too. Plug men are
        // indexed in the order they were added to the record.
        Assert.Equal([TheBoard.plugMen[0]], TheProp.availablePlugMen);
        // a tap on the one left out does nothing
        TapAt(Body(SettlerAt(2, 2)));
        TapAt(Body(TheBoard.plugMen[1]));
        Frames(5);
        // The refused taps leave the booster waiting, so the next target needs no new press of the
        // button.
        Assert.False(TheProp.boosterUsed);

        var man = TheBoard.plugMen[0];
        TapAt(Body(man));
        Assert.Same(man, TheProp.selectedPlugMan);
        UntilDone();
        Assert.True(man.boosterPulled && man.isCollected);
        Assert.False(BrickAt(0, 0).hasPlugOutlet);
        // He ends up attached to the outlet's target point, not merely near it.
        Assert.Same(BrickAt(0, 0).plugOutlet!.plugTarget, man.Transform.Parent);
    }

    /// <summary>
    /// Both settlers wave while a target is being chosen. Tapping one ends the highlight for the
    /// other, whose next animation depends on his bomb: with 5 seconds left he shows fear, with 30
    /// he goes back to idle.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(30, false)]
    public void When_the_highlight_ends_a_settler_with_a_bomb_about_to_go_off_is_afraid_the_others_stop_waving(int bombSeconds, bool fear)
    {
        SetCount(Booster.PropellerName, 1);
        var record = Open();
        record.Seats.Add(Seat(0, 0, 1, 1));
        record.Settlers.Add(new SettlerConfig { GridPos = P(2, 3), ColorIndex = 1, BombTimer = bombSeconds });
        Started(record);
        var bomber = SettlerAt(2, 3);
        var other = SettlerAt(3, 5);
        Tap(TheProp);
        Frames(3);
        Assert.True(other.waving && bomber.waving);
        Assert.Equal(Settler.WaveState, other.animator!.CurrentState());
        int onTop = GameLayers.NameToLayer(GameLayers.OnTop);
        // Lit parts are moved to the OnTop layer, and the bomb's mesh is moved along with the
        // settler's.
        Assert.Equal(onTop, other.mesh!.GameObject.Layer);
        Assert.Equal(onTop, bomber.bomb!.bombMesh!.GameObject.Layer);

        // The bomber is not the one tapped, so his change comes from the highlight ending and not
        // from being chosen.
        TapAt(Body(other));
        Frames(2);
        Assert.False(bomber.waving);
        Assert.Equal(fear ? Settler.FearTrigger : Settler.IdleState, bomber.animator!.CurrentState());
        UntilDone();
    }

    /// <summary>
    /// Uses settlers with extra parts, a star hat on colour 11 and an ice counter, since each such
    /// part has a layer of its own to be put back. Nothing is chosen, so the use is kept.
    /// </summary>
    [Fact]
    public void A_second_tap_on_the_button_cancels_it_and_puts_every_lit_part_back_on_the_settler_layer()
    {
        SetCount(Booster.PropellerName, 1);
        var record = Open();
        record.Seats.Add(Seat(0, 0, 1, 1));
        record.Settlers.Add(new SettlerConfig { GridPos = P(1, 3), ColorIndex = 11 });
        record.Seats.Add(Seat(4, 3, 0, 11));
        record.Settlers.Add(new SettlerConfig { GridPos = P(2, 3), ColorIndex = 1, IceCount = 1 });
        var level = Started(record);
        Tap(TheProp);
        Frames(2);
        // Copied, because cancelling empties the booster's own list and the parts are still needed
        // for the layer check below.
        var lit = TheProp.objectsToHighlight.ToList();
        Assert.Contains(SettlerAt(1, 3).starHat!.GameObject, lit);
        Assert.Contains(SettlerAt(2, 3).freeze!.countText!.GameObject, lit);
        Assert.NotNull(TheProp.screenDarkener);

        Tap(TheProp);
        Frames(2);
        Assert.Empty(level.ActiveBoosters);
        // Cancelling before a target is taken costs nothing.
        Assert.Equal(1, TheProp.Count);
        int settlerLayer = GameLayers.NameToLayer(GameLayers.Settler);
        Assert.All(lit, go => Assert.Equal(settlerLayer, go.Layer));
        Assert.Empty(TheProp.objectsToHighlight);
        Assert.Null(TheProp.screenDarkener);
        Assert.False(SettlerAt(3, 5).waving);
        Assert.Equal(Settler.IdleState, SettlerAt(3, 5).animator!.CurrentState());
    }

    /// <summary>
    /// Asks the track rule directly for two settlers, one in the brick's column and one beside it,
    /// and then flies the second to confirm that the brick outside his column is passed over.
    /// </summary>
    [Fact]
    public void A_turned_brick_s_track_is_the_column_its_seats_stand_in()
    {
        SetCount(Booster.PropellerName, 2);
        var record = Board(7, 7);
        // a domino turned a quarter: its seats stand at (2, 3) and (2, 2), and it moves along the column
        record.Seats.Add(With(Seat(2, 3, 1, 1), s => { s.Rotation = 1; s.AxisLockType = AxisLockType.Vertical; }));
        record.Seats.Add(Seat(5, 6, 0, 1));
        record.Settlers.Add(Man(3, 6, 1));
        record.Settlers.Add(Man(2, 6, 1));
        record.Seats.Add(Seat(6, 0, 0, 8));
        record.Settlers.Add(Man(6, 2, 8));
        Started(record);
        var domino = BrickAt(2, 3);
        var near = BrickAt(5, 6);
        // Both seats must share the brick's X to two decimals, which shows that the quarter turn
        // stood them along the column.
        Assert.All(domino.fallingPositions, seat => Assert.Equal(domino.Transform.Position.X, seat.Transform.Position.X, 2));
        // The settler in column 3 gets null, the one in column 2 the domino.
        Assert.Null(TheProp.CheckAxisLockedBricks(SettlerAt(3, 6)));
        Assert.Same(domino, TheProp.CheckAxisLockedBricks(SettlerAt(2, 6)));

        // From (3, 6) the free brick at (5, 6) is 2 cells away and the domino's closer seat at (2,
        // 3) about 3.2, so distance decides.
        Choose(Body(SettlerAt(3, 6)));
        UntilDone();
        // beside the column it is not in the track: it flies to the nearest brick of its colour
        Assert.True(near.isDestroyed || !near.IsAlive());
        Assert.Equal(0, domino.filledBrickCapacity);
    }
}
