/*
 * Checks ropes stretched between two poles, from the cells they block to the way a chain comes
 * down. A test describes its ropes as R values, which are turned into connection data and played
 * on an 8 × 9 board with one settler for each pair of scissors. Taking such a settler makes his
 * scissors choose a rope of their colour; the cut then spreads along the Next and Prev links to
 * neighbours of the same colour. Results are read back from the controller's built connections and
 * the cells' poles. Cutting, release and clean-up take game time, so most checks wait before they
 * look.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.Obstacles;

/// <summary>Ropes between poles, the cells they block, scissors that cut them and the chains that follow, in the real game scene.</summary>
public sealed class RopeObstacleTests : PlayFixture
{
    /// <summary>A rope as the tests write it: id, colour, its two poles' cells (slot 8), corners, and its chain links.</summary>
    public readonly record struct R(int Id, int Color, int X0, int Y0, int X1, int Y1, int Next = -1, int Prev = -1, bool StartCorner = false, bool EndCorner = false);

    /// <summary>
    /// Converts the short form into level data. Rope links are given by id, and both ropes of a
    /// joint must name each other for the chain to be walkable in both directions.
    /// </summary>
    private static ConnectionData Data(R r)
    {
        var data = new ConnectionData(r.Id, r.Color, new PoleData(8, r.Color, 0, 0, r.StartCorner, 0) { X = r.X0, Y = r.Y0 },
            new PoleData(8, r.Color, 0, 0, r.EndCorner, 0) { X = r.X1, Y = r.Y1 })
        {
            // An id of -1 means no neighbour, so a rope counts as a middle one only when both
            // links are set. The length adds the two axis distances; as a rope runs along one
            // axis, (2,3) to (2,7) gives 0 + 4 = 4.
            NextRopeConnectionId = r.Next,
            PrevRopeConnectionId = r.Prev,
            IsMiddle = r.Next != -1 && r.Prev != -1,
            RopeLength = Math.Abs(r.X1 - r.X0) + Math.Abs(r.Y1 - r.Y0),
        };
        return data;
    }

    /// <summary>An 8 × 9 board: scissors carriers of colour 9 on row 1 (their colours as given) over single bricks on row 0, a brick and a settler to fill beside.</summary>
    private static LevelConfig WithRopes(int[] scissors, params R[] ropes)
    {
        var record = WithCarriers(8, 9, scissors.Length, (i, s) => s.ScissorsColorIndex = scissors[i]);
        record.Seats.Add(Seat(7, 0, 0, 8));
        record.Settlers.Add(Man(7, 1, 8));
        foreach (var r in ropes) record.ConnectionData.Add(Data(r));
        return record;
    }

    /// <summary>
    /// Read anew on each use, since every played level may have its own controller.
    /// </summary>
    private static RopeNScissorsController Ropes => RopeNScissorsController.Instance!;

    /// <summary>
    /// Lists blocked cells row by row, then by column, so that the text does not depend on the
    /// dictionary's order. A rope from (1,3) to (4,3) reads "1,3 2,3 3,3 4,3".
    /// </summary>
    private static string Blocked() => string.Join(" ", TheBoard.cells.Values.Where(c => c.PolesController!.IsBlocked)
        .Select(c => c.gridPos).OrderBy(p => p.Y).ThenBy(p => p.X).Select(p => $"{p.X},{p.Y}"));

    /// <summary>
    /// Gives the ids of the standing ropes in build order, so the expected text has to list them in
    /// that order too.
    /// </summary>
    private static string Standing() => string.Join(" ", Ropes.Built.Where(c => c.Rope!.IsStanding).Select(c => c.ConnectionId));

    /// <summary>
    /// Looks only at slot 8, the slot the short form gives to every pole.
    /// </summary>
    private static string PolesUp() => string.Join(" ", TheBoard.cells.Values.Where(c => c.PolesController!.poles[8].IsActive)
        .Select(c => c.gridPos).OrderBy(p => p.Y).ThenBy(p => p.X).Select(p => $"{p.X},{p.Y}"));

    /// <summary>
    /// Each row holds a description, the scissors' colours in the order they are taken, the ropes,
    /// and then the blocked cells and standing ids expected at the end. In the crossing case row 4
    /// is freed when rope 1 goes, but (2,4) stays blocked because rope 2 still passes over it.
    /// </summary>
    public static TheoryData<string, int[], R[], string, string> Cases => new()
    {
        { "a horizontal rope blocks its row between its poles, ends included", [], [new(1, 0, 1, 3, 4, 3)], "1,3 2,3 3,3 4,3", "1" },
        { "a vertical rope blocks its column", [], [new(1, 0, 2, 3, 2, 5)], "2,3 2,4 2,5", "1" },
        { "scissors cut a lone rope of their colour and free its cells", [0], [new(1, 0, 1, 3, 4, 3)], "", "" },
        {
            "a chain of three goes whole from its middle rope",
            [0],
            [new(1, 0, 0, 3, 3, 3, Next: 2, EndCorner: true), new(2, 0, 3, 3, 3, 6, Next: 3, Prev: 1, StartCorner: true, EndCorner: true), new(3, 0, 3, 6, 6, 6, Prev: 2, StartCorner: true)],
            "", ""
        },
        {
            "a chain of four cut at its second rope goes whole",
            [0],
            [
                new(1, 0, 0, 3, 2, 3, Next: 2, EndCorner: true), new(2, 0, 2, 3, 2, 7, Next: 3, Prev: 1, StartCorner: true, EndCorner: true),
                new(3, 0, 2, 7, 5, 7, Next: 4, Prev: 2, StartCorner: true, EndCorner: true), new(4, 0, 5, 7, 5, 4, Prev: 3, StartCorner: true),
            ],
            "", ""
        },
        {
            "a neighbour of another colour keeps standing, blocking, on its corner pole",
            [0],
            [new(1, 0, 0, 3, 3, 3, Next: 2, EndCorner: true), new(2, 1, 3, 3, 3, 6, Prev: 1, StartCorner: true)],
            "3,3 3,4 3,5 3,6", "2"
        },
        {
            "past a rope of another colour its own scissors still find the rest of the chain",
            [0, 0, 1],
            [new(1, 0, 0, 3, 3, 3, Next: 2, EndCorner: true), new(2, 1, 3, 3, 3, 6, Next: 3, Prev: 1, StartCorner: true, EndCorner: true), new(3, 0, 3, 6, 6, 6, Prev: 2, StartCorner: true)],
            "", ""
        },
        { "second scissors of a colour find no rope and stay", [0, 0], [new(1, 0, 1, 3, 4, 3)], "", "" },
        { "a crossing cell stays blocked until both ropes are gone", [0], [new(1, 0, 0, 4, 4, 4), new(2, 1, 2, 2, 2, 6)], "2,2 2,3 2,4 2,5 2,6", "2" },
    };

    /// <summary>
    /// Runs each row from a full board to its final state, with the scissors used one after
    /// another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Ropes_block_their_cells_until_scissors_of_their_colour_cut_them_and_their_chain(string _, int[] scissors, R[] ropes, string blocked, string standing)
    {
        Play(WithRopes(scissors, ropes));
        // Before any cut every rope must stand, otherwise an empty result at the end would prove
        // nothing.
        Assert.Equal(string.Join(" ", ropes.Select(r => r.Id)), Standing());
        Assert.All(Ropes.Built, c => Assert.True(c.Rope!.PhysicsRope!.IsActiveAndEnabled));
        for (int i = 0; i < scissors.Length; i++)
        {
            CollectCarrier(i);
            // Each pair of scissors gets 2.5 s to fly, cut and bring down the chain before the
            // next is taken, so a later pair chooses among the ropes that are really left.
            RunFor(2.5f);
        }
        RunFor(1f);
        Assert.Equal(blocked, Blocked());
        Assert.Equal(standing, Standing());
        // the poles still up are those of the ropes still standing
        var expectedPoles = Ropes.Built.Where(c => c.Rope!.IsStanding).SelectMany(c => (PoleData[])[c.StartPoleData!, c.EndPoleData!])
            .Select(p => p.GridPos).Distinct().OrderBy(p => p.Y).ThenBy(p => p.X).Select(p => $"{p.X},{p.Y}");
        // A corner pole belongs to two ropes and would be listed twice, so the cells were made
        // distinct before the comparison.
        Assert.Equal(string.Join(" ", expectedPoles), PolesUp());
        // The controller must have finished its work even when some scissors found no rope to cut.
        Assert.False(Ropes.IsBusy);
    }

    /// <summary>
    /// Follows a single cut step by step: choice of target, the cut itself, then the release moving
    /// outward.
    /// </summary>
    [Fact]
    public void Scissors_go_for_the_middle_rope_then_the_longest_and_the_walk_releases_each_neighbour_once_toward_the_ends()
    {
        // The ropes are 2, 4, 3 and 3 long. Ropes 2 and 3 are the middle ones, and rope 2 wins
        // with 4 against 3.
        Play(WithRopes([0],
            new(1, 0, 0, 3, 2, 3, Next: 2, EndCorner: true), new(2, 0, 2, 3, 2, 7, Next: 3, Prev: 1, StartCorner: true, EndCorner: true),
            new(3, 0, 2, 7, 5, 7, Next: 4, Prev: 2, StartCorner: true, EndCorner: true), new(4, 0, 5, 7, 5, 4, Prev: 3, StartCorner: true)));
        // The ropes are kept here because they are destroyed later, and the test still has to ask
        // whether they are alive.
        var ropes = Ropes.Built.Select(c => c.Rope!).ToArray();
        var carrier = SettlerAt(0, 1).ScissorsController!;
        CollectCarrier(0);
        Frames(1);
        // One frame after the settler is taken the target is already fixed, long before the
        // scissors arrive. Marking the whole chain this early keeps other scissors from choosing a
        // rope that is about to fall.
        Assert.True(carrier.isFlying);
        // the second rope is chosen: every rope of the chain is marked and off the scissors' list
        Assert.All(Ropes.Built, c => Assert.True(c.ToBeRemoved));
        Assert.DoesNotContain(Ropes.Built[1], Ropes.ConnectionList);
        Assert.True(Until(() => ropes[1].isCut, 2f));
        // Only the rope that was cut is torn, at its middle element; its neighbours merely come
        // loose.
        Assert.True(ropes[1].PhysicsRope!.IsTorn(ropes[1].PhysicsRope!.ElementCount / 2));
        Assert.Same(ropes[1].Transform, carrier.Transform.Parent); // the scissors stay on the rope they cut
        Assert.True(Until(() => ropes[0].isCut && ropes[2].isCut, 1f));
        // the first lets go of its end, the third of its start; neither is torn
        Assert.Equal((true, false), (ropes[0].PhysicsRope!.Attachments[0].Enabled, ropes[0].PhysicsRope!.Attachments[1].Enabled));
        Assert.Equal((false, true), (ropes[2].PhysicsRope!.Attachments[0].Enabled, ropes[2].PhysicsRope!.Attachments[1].Enabled));
        // The release moves one rope at a time: rope 4 is two links from the cut and must still be
        // whole when ropes 1 and 3 let go.
        Assert.False(ropes[3].isCut);
        Assert.True(Until(() => ropes[3].isCut, 1f));
        Assert.False(ropes[3].PhysicsRope!.Attachments[0].Enabled);
        Assert.True(Until(() => !Ropes.IsBusy, 2f));
        Assert.All(ropes, r => Assert.False(r.IsAlive()));
        // Cells and poles are checked a little after the controller reports that it is done, so
        // that the poles have time to go.
        RunFor(0.5f);
        Assert.Equal("", Blocked());
        Assert.Equal("", PolesUp());
    }

    /// <summary>
    /// The pole at (3,3) serves both ropes. Removing it together with the first would leave the
    /// second hanging from nothing.
    /// </summary>
    [Fact]
    public void A_corner_pole_a_standing_rope_hangs_from_stays_up_when_its_chain_neighbour_goes()
    {
        Play(WithRopes([0], new(1, 0, 0, 3, 3, 3, Next: 2, EndCorner: true), new(2, 1, 3, 3, 3, 6, Prev: 1, StartCorner: true)));
        // Both ropes name slot 8 of this cell, so they share one pole object.
        var corner = TheBoard.cells[P(3, 3)].PolesController!.poles[8];
        var blue = Ropes.Built[1].Rope!;
        Assert.True(corner.IsCorner);
        Assert.True(corner._cornerRopeRenderer!.GameObject.ActiveSelf);
        CollectCarrier(0);
        RunFor(3f);
        Assert.False(Ropes.Built[0].Rope.IsAlive());
        Assert.True(corner.IsActive);
        Assert.True(corner.GameObject.ActiveSelf && corner._cornerRenderer!.GameObject.ActiveSelf);
        Assert.False(corner._cornerRopeRenderer.GameObject.ActiveSelf); // the bend went with the cut rope
        // The pole's model must still be at full size, showing that it was not shrunk away with
        // the cut rope.
        Assert.Equal(Vector3.One, corner.Transform.GetChild(0).LocalScale);
        Assert.True(blue.IsStanding);
        // it still hangs from the pole's point
        Assert.True(Vector3.Distance(blue.PhysicsRope!.Positions[0], corner.ConnectionPoint!.Position) < 1e-3f);
        // and its own scissors still find it
        Assert.NotNull(Ropes.ChooseTarget(1));
    }

    /// <summary>
    /// The twitch strength depends on the rope's length, so one short and one long rope are tried.
    /// </summary>
    [Theory]
    [InlineData(3f, RopeColliderObject.ShortTwitch)]
    [InlineData(5f, RopeColliderObject.LongTwitch)]
    public void A_held_brick_bumping_into_a_rope_twitches_it_for_a_tenth_of_a_second(float length, float stretch)
    {
        // The rope starts at column 1, so length 3 ends at column 4 and length 5 at column 6.
        int x1 = 1 + (int)length;
        var record = WithRopes([], new R(1, 0, 1, 4, x1, 4));
        record.Seats.Add(Seat(2, 2, 0, 3));
        record.Settlers.Add(Man(6, 7, 3));
        Play(record);
        var rope = Ropes.Built[0].Rope!.PhysicsRope!;
        // The rope is pinned slightly inside each pole, which makes it shorter than the distance
        // between the cells by two insets.
        Assert.Equal(length - 2f * ConnectionRope.PinInset, rope.RestLength, 2);
        var brick = BrickAt(2, 2);
        var p = Camera.Main!.WorldToScreenPoint(brick.Transform.Position + Vector3.UnitY * 0.3f);
        Input.Virtual.PointerDown(new Vector2(p.X, p.Y));
        Frames(2);
        // The target cell lies beyond the rope: the brick starts in row 2, the rope spans row 4
        // and the pointer goes to row 5. The brick can only get there by running into the rope.
        var to = Camera.Main.WorldToScreenPoint(TheBoard.cells[P(2, 5)].Transform.Position + Vector3.UnitY * 0.3f);
        Input.Virtual.PointerMove(new Vector2(to.X, to.Y));
        // The moment of contact depends on how fast the brick follows the pointer, so the test
        // waits for the stretch to change instead of a fixed time.
        Assert.True(Until(() => rope.StretchingScale != RopeColliderObject.RestStretch, 1f), "no twitch");
        Assert.Equal(stretch, rope.StretchingScale);
        // the rope stops the brick short of its row
        Assert.True(TheBoard.cells[P(2, 4)].Transform.Position.Z - brick.Transform.Position.Z > 0.5f);
        // Slightly longer than the tenth of a second a twitch lasts. The pointer is then released
        // so that renewed contact cannot start another one.
        RunFor(0.12f);
        Input.Virtual.PointerUp();
        Frames(1);
        Assert.Equal(RopeColliderObject.RestStretch, rope.StretchingScale);
    }

    /// <summary>
    /// A cell remembers only the last rope set on it, but two ropes can cross there. After that one
    /// is cut, a bump must still reach the other.
    /// </summary>
    [Fact]
    public void A_crossing_cell_twitches_the_rope_still_standing_once_the_other_was_cut()
    {
        Play(WithRopes([1], new R(1, 0, 0, 4, 4, 4), new R(2, 1, 2, 2, 2, 6)));
        var crossing = TheBoard.cells[P(2, 4)].PolesController!.colliderObject!;
        var horizontal = Ropes.Built[0].Rope!;
        // the vertical rope set itself on the cell last
        Assert.Same(Ropes.Built[1].Rope!.PhysicsRope, crossing.Rope);
        Assert.Same(crossing.Rope, crossing.StandingRope());
        // The scissors have colour 1, so they take the vertical rope, the one the cell remembers.
        CollectCarrier(0);
        RunFor(3f);
        Assert.False(Ropes.Built[1].Rope.IsAlive());
        // The horizontal rope still blocks this cell, so its collider has to stay active.
        Assert.True(crossing.GameObject.ActiveSelf);
        // the cell's last rope was the cut one: the twitch goes to the one that stands
        Assert.False(crossing.Rope.IsAlive());
        Assert.Same(horizontal.PhysicsRope, crossing.StandingRope());
        crossing.Twitch();
        Frames(1);
        Assert.Equal(RopeColliderObject.ShortTwitch, horizontal.PhysicsRope!.StretchingScale);
        RunFor(0.2f);
        Assert.Equal(RopeColliderObject.RestStretch, horizontal.PhysicsRope.StretchingScale);
    }

    /// <summary>
    /// Angles are in degrees and results stay within -90 to 180. In the quarter-turn rows mirror 1
    /// gives 90 minus the angle, mirror 2 gives -90 minus the angle and mirror 3 adds 180; for
    /// example 180 under mirror 1 becomes -90. Mirror 0 leaves the angle alone.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 90)]
    [InlineData(0, 2, -90)]
    [InlineData(0, 3, 180)]
    [InlineData(90, 1, 0)]
    [InlineData(90, 2, 180)]
    [InlineData(90, 3, -90)]
    [InlineData(180, 1, -90)]
    [InlineData(180, 2, 90)]
    [InlineData(180, 3, 0)]
    [InlineData(-90, 1, 180)]
    [InlineData(-90, 2, 0)]
    [InlineData(-90, 3, 90)]
    [InlineData(45, 1, 45)]
    [InlineData(90, 0, 90)]
    public void A_corner_turns_with_the_mirror_of_its_level(int rotation, int mirror, int expected) =>
        Assert.Equal(expected, CellPole.MirrorCorner((MirrorType)mirror, rotation));

    /// <summary>
    /// Checks that the remapping is applied when the level is built, both to the pole's stored
    /// rotation and to its transform.
    /// </summary>
    [Fact]
    public void A_corner_pole_of_a_level_mirrored_top_to_bottom_stands_at_its_remapped_rotation()
    {
        var record = WithRopes([], new R(1, 0, 0, 3, 3, 3, Next: 2, EndCorner: true), new R(2, 0, 3, 3, 3, 6, Prev: 1, StartCorner: true));
        // The two ropes meet at one pole and each carries its own copy of the corner data, so both
        // copies need the same rotation.
        record.ConnectionData[0].EndPoleData!.CornerRotationId = 90;
        record.ConnectionData[1].StartPoleData!.CornerRotationId = 90;
        foreach (var rope in record.ConnectionData)
            foreach (var pole in (PoleData[])[rope.StartPoleData!, rope.EndPoleData!])
                if (pole.IsCorner) pole.MirrorType = MirrorType.Horizontal;
        PlayAsBuilt(record);
        var corner = TheBoard.cells[P(3, 3)].PolesController!.poles[8];
        // The level says 90, and the horizontal mirror turns that into 0, as in the table row for
        // 90 and mirror 1.
        Assert.Equal(0, corner.CornerRotationId);
        Assert.Equal(0f, corner.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Each row spoils one value of rope 1, which runs from (1,3) to (4,3), and gives the text
    /// expected after "Rope 1 ". Moving only the end's Y to 5, for instance, makes both coordinates
    /// differ, so no straight line of cells joins the poles.
    /// </summary>
    public static TheoryData<string, Action<ConnectionData>, string> BadRopes => new()
    {
        { "a pole off the board", r => r.EndPoleData!.X = 12, "has a pole at (12, 3), off the board" },
        { "poles in no common row or column", r => r.EndPoleData!.Y = 5, "runs from (1, 3) to (4, 5), in no common row or column" },
        { "a chain id naming no rope", r => r.NextRopeConnectionId = 9, "links to rope 9, which the level does not have" },
        { "a pole in no slot", r => r.StartPoleData!.PoleIndex = 20, "has a pole in slot 20, which no cell has" },
    };

    /// <summary>
    /// A broken rope must cost only itself: one warning is logged and the rest of the level is
    /// built.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRopes))]
    public void Bad_rope_data_is_said_once_and_that_rope_left_out(string _, Action<ConnectionData> damage, string said)
    {
        // Rope 2 in row 6 is valid and unconnected, and serves as the control.
        var record = WithRopes([], new R(1, 0, 1, 3, 4, 3), new R(2, 1, 1, 6, 4, 6));
        // The damage has to come before the level is played, since the data is checked while the
        // ropes are built.
        damage(record.ConnectionData[0]);
        PlayAsBuilt(record);
        var line = Assert.Single(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(ObstacleLog.Tag, StringComparison.Ordinal));
        Assert.Contains("Rope 1 " + said, line.Message);
        Assert.Equal("2", Standing());
        // Only row 6 is blocked, so the rejected rope left no half-built obstacle in row 3.
        Assert.Equal("1,6 2,6 3,6 4,6", Blocked());
    }
}
