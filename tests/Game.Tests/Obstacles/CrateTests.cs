using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.Obstacles;

/// <summary>Crates and their groups, hammers leaping at them, and what a crate covers, in the real game scene.</summary>
public sealed class CrateTests : PlayFixture
{
    /// <summary>A 7 × 7 board with hammer carriers (their colours as given) over the bricks that take them.</summary>
    private static LevelConfig WithHammers(params int[] hammers) => WithCarriers(7, 7, hammers.Length, (i, s) => s.HammerColorIndex = hammers[i]);

    private static CrateConfig CrateAt(int x, int y, int color, int count) => new() { GridPos = P(x, y), Color = color, Count = count };

    private static Crate CrateOn(int x, int y) => TheBoard.crates.Single(c => c.gridPos == P(x, y));

    /// <summary>The kinds of piece a crate is built of, by mesh, in build order.</summary>
    private static string Kinds(Crate c) => string.Join(" ", c.pieces.Select(p =>
        p.Mesh == BoardMeshes.CrateMid ? "M" : p.Mesh == BoardMeshes.CrateTopBot ? "E" : p.Mesh == BoardMeshes.CrateSides ? "S"
        : p.Mesh == BoardMeshes.CrateConvex ? "X" : p.Mesh == BoardMeshes.CrateConcave ? "C" : "?"));

    public static TheoryData<string, (int x, int y, int color, int count)[], string[]> Groups => new()
    {
        // per crate in record order: filler, sides top, bottom, right, left, corners top-right, bottom-right, bottom-left, top-left
        { "a single crate closes every side", [(2, 2, 0, 1)], ["M E E S S X X X X"] },
        {
            "a 2 x 2 group fills every shared edge and corner",
            [(2, 2, 0, 1), (3, 2, 0, 1), (2, 3, 0, 1), (3, 3, 0, 1)],
            ["M M E M S M E X S", "M M E S M S X E M", "M E M M S E M S X", "M E M S M X S M E"]
        },
        {
            "an L bends round its inner corner",
            [(2, 2, 0, 1), (3, 2, 0, 1), (2, 3, 0, 1)],
            ["M M E M S C E X S", "M E E S M X X E E", "M E M S S X S S X"]
        },
        {
            "one colour with other hit points makes two crates with full edges between them",
            [(2, 2, 0, 1), (3, 2, 0, 2)],
            ["M E E S S X X X X", "M E E S S X X X X"]
        },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Crates_of_one_colour_and_hit_points_side_by_side_make_one_box_with_one_label(string _, (int x, int y, int color, int count)[] crates, string[] pieces)
    {
        var record = WithHammers(5);
        foreach (var c in crates) record.CrateConfigs.Add(CrateAt(c.x, c.y, c.color, c.count));
        Play(record);
        var built = crates.Select(c => CrateOn(c.x, c.y)).ToList();
        Assert.Equal(pieces, built.Select(Kinds));
        Assert.All(built, c => Assert.Equal(9, c.pieces.Count));
        var mains = built.Where(c => c.isSubOf == null).ToList();
        bool grouped = crates.Select(c => c.count).Distinct().Count() == 1 && crates.Length > 1;
        Assert.Equal(grouped ? 1 : crates.Length, mains.Count);
        Assert.All(mains, m => Assert.True(m.textZone!.ActiveInHierarchy));
        if (grouped)
        {
            var main = mains[0];
            Assert.Equal(crates.Length - 1, main.subCrates.Count);
            Assert.All(main.subCrates, s => Assert.False(s.textZone!.ActiveInHierarchy));
            // the label stands over the group's middle
            var mid = built.Aggregate(System.Numerics.Vector3.Zero, (a, c) => a + c.Transform.Position) / built.Count;
            Assert.Equal(mid.X, main.textZone!.Transform.Position.X, 3);
            Assert.Equal(mid.Z, main.textZone.Transform.Position.Z, 3);
        }
    }

    [Fact]
    public void A_two_point_group_needs_two_hammers_and_then_breaks_as_a_whole_showing_what_it_covered()
    {
        var record = WithHammers(0, 0, 0);
        record.CrateConfigs.Add(CrateAt(2, 4, 0, 2));
        record.CrateConfigs.Add(CrateAt(3, 4, 0, 2));
        record.Seats.Add(Seat(3, 4, 0, 1));
        record.Settlers.Add(Man(2, 4, 1));
        Play(record);
        var main = TheBoard.crates.Single(c => c.isSubOf == null);
        var crates = TheBoard.crates.ToList();
        var brick = BrickAt(3, 4);
        var hidden = SettlerAt(2, 4);
        Assert.True(brick.hiddenByCrate);
        Assert.Same(main.gridPos == P(2, 4) ? main : main.subCrates[0], hidden.hiddenByCrate);
        Assert.All(brick.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));

        // a covered brick cannot be picked: the crate takes the ray
        Assert.Null(PickAt(brick));

        CollectCarrier(0);
        RunFor(0.6f);
        Assert.Equal(2, main.hitPoints); // still in the air
        RunFor(0.3f);
        Assert.Equal(1, main.hitPoints);
        Assert.Equal("1", main.hpText!.Text);
        Assert.Equal(2, TheBoard.crates.Count);

        CollectCarrier(1);
        RunFor(0.9f);
        Assert.Equal(0, main.hitPoints);
        Assert.Empty(TheBoard.crates); // off the list at once
        Assert.True(brick.hiddenByCrate); // the boxes are still folding
        RunFor(0.8f);
        Assert.All(crates, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.False(brick.hiddenByCrate);
        Assert.Null(hidden.hiddenByCrate);
        Assert.Contains(brick.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled);
        Assert.Same(brick, PickAt(brick));

        // with no crate of its colour left, a hammer stays on its settler
        var last = SettlerAt(2, 1);
        CollectCarrier(2);
        RunFor(1f);
        Assert.Null(last.hammer!.target);
    }

    [Fact]
    public void Two_hammers_never_strike_a_one_point_crate_twice_while_two_may_share_a_two_point_one()
    {
        var record = WithHammers(0, 0, 0, 0);
        record.CrateConfigs.Add(CrateAt(1, 5, 0, 1));
        record.CrateConfigs.Add(CrateAt(4, 5, 0, 2));
        Play(record);
        var hammers = TheBoard.settlers.Select(s => s.hammer!).ToArray();
        Crate? Target(int i) => hammers[i].target;
        var one = CrateOn(1, 5);
        var two = CrateOn(4, 5);
        CollectCarrier(0);
        CollectCarrier(1);
        Frames(1);
        Assert.Same(one, Target(0));
        // the first is on its way to the one-point crate: the second takes the next crate of the colour
        Assert.Same(two, Target(1));
        CollectCarrier(2);
        Frames(1);
        Assert.Same(two, Target(2));
        CollectCarrier(3);
        Frames(1);
        Assert.Null(Target(3));
        RunFor(1f);
        Assert.Equal((0, 0), (one.hitPoints, two.hitPoints));
        RunFor(1f);
        Assert.Empty(TheBoard.crates);
    }

    /// <summary>What a press on the brick's top picks, as the hand would.</summary>
    private Brick? PickAt(Brick brick)
    {
        var p = Camera.Main!.WorldToScreenPoint(brick.Transform.Position + System.Numerics.Vector3.UnitY * 0.3f);
        Input.Virtual.PointerMove(new System.Numerics.Vector2(p.X, p.Y));
        Frames(1);
        return InputManager.Current!.GetClickedBrick();
    }
}
