/*
 * Plays small boards in the running game, presses a booster's button and then a world point, and
 * checks what became of the obstacles. Carrier builds the shared board for two of the tests, and
 * the portal test builds its own. Each test sets the booster's count and finishes the record
 * before Started builds the level, then picks out settlers, bricks and ropes before tapping, since
 * a booster moves or removes them. The waits run on stepped frames with an upper limit, so a
 * booster that hangs fails the test.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boosters;

/// <summary>
/// The magnet and the propeller among crates, locks, ropes and the things settlers carry to them: what a booster
/// brings in sends its key, hammer and scissors on, settlers under crates are not offered, a brick under a crate takes
/// its settler through a portal, and the carried tools rise while the propeller points settlers out.
/// </summary>
public sealed class BoosterObstacleTests : BoosterFixture
{
    private static Skelvane.Game.Obstacles.Magnet TheMagnet => (Skelvane.Game.Obstacles.Magnet)Magnet;

    /// <summary>
    /// Cast from the general Booster so the tests can read availableSettlers and selectedBrick; it
    /// throws if the bar holds another type for this kind.
    /// </summary>
    private static Skelvane.Game.Obstacles.Propeller TheProp => (Skelvane.Game.Obstacles.Propeller)Button(BoosterKind.Propeller);

    /// <summary>
    /// Aims at a world point instead of a component's own origin, which lets a test tap a brick's
    /// top or the crate above a settler. Game time passes during the press, one frame for each call
    /// of the callback.
    /// </summary>
    private void TapAt(Vector3 world) => Skelvane.Bot.BotSession.PressAt(world, () => Host.Step(Frame));

    /// <summary>
    /// The point lies 0.01 below the computed top, with the seat lift taken off because the height
    /// is measured from the brick's transform.
    /// </summary>
    private static Vector3 Top(Brick b) => b.Transform.Position + Vector3.UnitY * (BrickMeshes.BodyTop - BrickTemplates.SeatLift - 0.01f);

    private static Vector3 Body(Component c) => c.Transform.Position + Vector3.UnitY * 0.45f;

    /// <summary>A rope of colour 0 across row 3 from (1, 3) to (4, 3), between poles in slot 8.</summary>
    private static ConnectionData Rope() =>
        new(1, 0, new PoleData(8, 0, 0, 0, false, 0) { X = 1, Y = 3 }, new PoleData(8, 0, 0, 0, false, 0) { X = 4, Y = 3 }) { RopeLength = 3 };

    /// <summary>
    /// A 7 × 7 board: a brick of colour 9 in the corner, the carrier of colour 9 at (4, 5) beyond a rope with what it
    /// carries, and a brick of colour 8 at the top whose settler stays, so the level goes on.
    /// </summary>
    private static LevelConfig Carrier(Action<SettlerConfig> carry)
    {
        var record = Board(7, 7);
        record.Seats.Add(Seat(0, 0, 0, 9));
        var man = Man(4, 5, 9);
        // The callback changes the same config object that is added next, so a carried tool needs
        // no second lookup in the record.
        carry(man);
        record.Settlers.Add(man);
        record.Seats.Add(Seat(3, 6, 0, 8));
        record.Settlers.Add(Man(6, 6, 8));
        record.ConnectionData.Add(Rope());
        return record;
    }

    /// <summary>
    /// Pairs both boosters with each carried thing. The strings pick branches in the theory below,
    /// where an unknown one would run as scissors.
    /// </summary>
    public static TheoryData<BoosterKind, string> Carried => new()
    {
        { BoosterKind.Magnet, "key" }, { BoosterKind.Magnet, "hammer" }, { BoosterKind.Magnet, "scissors" },
        { BoosterKind.Propeller, "key" }, { BoosterKind.Propeller, "hammer" }, { BoosterKind.Propeller, "scissors" },
    };

    [Theory]
    [MemberData(nameof(Carried))]
    public void A_settler_a_booster_brings_in_over_a_rope_sends_what_it_carries_to_its_obstacle(BoosterKind kind, string what)
    {
        SetCount(kind == BoosterKind.Magnet ? Booster.MagnetName : Booster.PropellerName, 1);
        var record = Carrier(s =>
        {
            // Each value has its partner on the board: key 3 fits lock 3 on the brick at (6, 0),
            // hammer 4 the crate of colour 4 at (6, 3), scissors 0 the rope of colour 0.
            switch (what)
            {
                case "key": s.LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.KeyType, 3); break;
                case "hammer": s.HammerColorIndex = 4; break;
                default: s.ScissorsColorIndex = 0; break;
            }
        });
        // The key and the hammer need an obstacle added here; the scissors use the rope that
        // Carrier has already laid.
        if (what == "key") record.Seats.Add(new SeatConfig { GridPos = P(6, 0), SeatID = 0, ColorIndex = 5, LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.LockType, 3) });
        if (what == "hammer") record.CrateConfigs.Add(new CrateConfig { GridPos = P(6, 3), Color = 4, Count = 1 });
        Started(record);
        var carrier = SettlerAt(4, 5);
        var rope = RopeNScissorsController.Instance!.Built.Single().Rope!;
        Assert.True(rope.IsStanding);

        var button = Button(kind);
        Tap(button);
        // The magnet is aimed at the brick, which then draws the carrier in by colour, while the
        // propeller is aimed at the carrier itself.
        TapAt(kind == BoosterKind.Magnet ? Top(BrickAt(0, 0)) : Body(carrier));
        Assert.True(button.boosterUsed, "the tap was not taken");
        Assert.True(Until(() => !button.IsActive, 8f), "the booster did not end");
        Assert.False(carrier.IsAlive() && carrier.isCollectable);

        switch (what)
        {
            case "key":
                Assert.True(Until(() => !BrickAt(6, 0).isLocked, 3f), "the key did not open its lock");
                // The rope still stands, so crossing it did not cut it: a carried key opens its
                // lock and leaves other obstacles alone.
                Assert.True(rope.IsStanding);
                break;
            case "hammer":
                var crate = TheBoard.crates.Single();
                // With a count of 1 a single strike breaks the crate, which may be gone or still
                // breaking when it is looked at.
                Assert.True(Until(() => !crate.IsAlive() || crate.isBreaking, 3f), "the hammer did not strike its crate");
                break;
            default:
                Assert.True(Until(() => !rope.IsStanding, 3f), "the scissors did not cut their rope");
                break;
        }
    }

    [Fact]
    public void The_propeller_raises_hammers_and_scissors_while_it_waits_offers_nobody_under_a_crate_and_puts_all_back_on_cancel()
    {
        SetCount(Booster.PropellerName, 1);
        var record = Carrier(s =>
        {
            s.HammerColorIndex = 4;
            s.ScissorsColorIndex = 0;
        });
        record.CrateConfigs.Add(new CrateConfig { GridPos = P(6, 3), Color = 4, Count = 2 });
        // This settler shares the carrier's colour and stands on the crate's cell, so the crate is
        // what keeps it from being offered.
        record.Settlers.Add(Man(6, 3, 9));
        var level = Started(record);
        var carrier = SettlerAt(4, 5);
        var hidden = TheBoard.settlers.Single(s => s.hiddenByCrate != null);
        var hammer = carrier.hammer!;
        var scissors = carrier.ScissorsController!;

        Tap(TheProp);
        Frames(20);
        Assert.Contains(carrier, TheProp.availableSettlers);
        Assert.DoesNotContain(hidden, TheProp.availableSettlers);
        // The raised places are local to the settler, 0.1 up for the hammer and 0.5 for the
        // scissors, so the two stay apart when one settler carries both.
        Near(new Vector3(0f, 0.1f, 0.1f), hammer.Transform.LocalPosition);
        Near(new Vector3(0f, 0.5f, 0.1f), scissors.Transform.LocalPosition);
        int onTop = GameLayers.NameToLayer(GameLayers.OnTop);
        Assert.Equal(onTop, hammer.mesh!.GameObject.Layer);
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(scissors.scissorsRenderers);
        Assert.All(scissors.scissorsRenderers, r => Assert.Equal(onTop, r.GameObject.Layer));

        // a tap on the crate over the hidden settler chooses nothing
        TapAt(TheBoard.crates.Single().Transform.Position + Vector3.UnitY * 0.5f);
        Assert.False(TheProp.boosterUsed);
        Assert.Contains(TheProp, level.ActiveBoosters);

        // A second tap on the waiting booster's button cancels it; the count of 1 checked at the
        // end shows that cancelling costs nothing.
        Tap(TheProp);
        Frames(20);
        Assert.Empty(level.ActiveBoosters);
        Near(Hammer.RestPosition, hammer.Transform.LocalPosition);
        Near(ScissorsController.RestPosition, scissors.Transform.LocalPosition);
        int settlerLayer = GameLayers.NameToLayer(GameLayers.Settler);
        Assert.Equal(settlerLayer, hammer.mesh.GameObject.Layer);
        Assert.Equal(1, TheProp.Count);
    }

    [Fact]
    public void A_brick_under_a_crate_takes_the_propeller_s_settler_through_a_portal_it_vanishes_into()
    {
        SetCount(Booster.PropellerName, 1);
        var record = Board(7, 7);
        record.Seats.Add(Seat(0, 0, 0, 9));
        record.Settlers.Add(Man(6, 6, 9));
        record.Seats.Add(Seat(3, 0, 1, 7));
        // One crate for each cell of the two-seat brick, (3, 0) and (4, 0), so it is wholly
        // covered.
        record.CrateConfigs.Add(new CrateConfig { GridPos = P(3, 0), Color = 4, Count = 1 });
        record.CrateConfigs.Add(new CrateConfig { GridPos = P(4, 0), Color = 4, Count = 1 });
        record.Settlers.Add(Man(3, 4, 7));
        record.Settlers.Add(Man(5, 4, 7));
        Started(record);
        var brick = BrickAt(3, 0);
        Assert.True(brick.hiddenByCrate);
        var settler = SettlerAt(3, 4);
        Tap(TheProp);
        Assert.Contains(settler, TheProp.availableSettlers);
        TapAt(Body(settler));
        Assert.True(TheProp.boosterUsed);
        int portals = 0;
        // Kept before the settler goes in, because the check at the end needs the mesh even if it
        // has been destroyed by then.
        var mesh = settler.mesh!;
        // Stepped by hand, for at most 300 frames, so that portals can be counted on each one. A
        // count at the end could miss a portal that has closed, and the highest count also shows
        // that no two were open together.
        for (int f = 0; f < 60 * 5 && TheProp.IsActive; f++)
        {
            Host.Step(Frame);
            portals = Math.Max(portals, GameObject.FindObjectsByType<Portal>().Count(p => p.Transform.Parent == null));
        }
        Assert.False(TheProp.IsActive);
        // The booster may have cleared its choice on ending, so null passes and a different brick
        // fails.
        Assert.Same(brick, TheProp.selectedBrick ?? brick);
        Assert.Equal(1, portals);
        // it shrinks into the portal 0.3 s after it landed
        Frames(30);
        Assert.True(!mesh.IsAlive() || !mesh.Enabled, "the settler did not vanish into the portal");
        // One of two seats is taken, so the brick stays on the board to be checked, and its crates
        // remain unbroken by the arrival.
        Assert.Equal(1, brick.filledBrickCapacity);
        Assert.True(brick.hiddenByCrate);
    }

    /// <summary>
    /// Compares by distance with 0.02 of slack, since positions reached by animation need not match
    /// exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"expected {expected}, was {actual}");
}
