/*
 * Plays whole levels to check how barricades fold when carriers are collected and how colour paths
 * sink and rise around a held brick. Each test fills a level record, hands it to Play, then
 * collects carriers or moves a virtual pointer while RunFor lets time pass. Results are read from
 * the live board: arms, blocker visuals, lights, layers, blend shape weights and heights. The
 * RunFor lengths are chosen to land inside or after an animation, so changing its timing means
 * revisiting them.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.Obstacles;

/// <summary>Barricades that fold a segment per collected settler, and colour paths that lie low for a held brick of their colour.</summary>
public sealed class BarricadeAndPathTests : PlayFixture
{
    private static LevelConfig WithCollectable(int count) => WithCarriers(7, 7, count);

    private static BarricadeConfig Arm(int x, int y, int direction, int length) => new() { GridPos = P(x, y), direction = direction, length = length };

    private static Barricade TheBarricade => TheBoard.barricades.Single();

    [Fact]
    public void A_barricade_of_three_folds_a_segment_per_collection_and_stays_empty_after_the_third()
    {
        // Four carriers for three segments, so the last collection meets a barricade that is
        // already empty.
        var record = WithCollectable(4);
        record.BarricadeConfigs.Add(Arm(6, 6, BarricadeConfig.Down, 3));
        Play(record);
        var b = TheBarricade;
        Assert.Equal(3, b.arms.Count);
        // One visual more than there are segments: index 0 belongs to the base and stays active to
        // the end.
        Assert.Equal(4, b.blockerVisuals.Count);
        Assert.Same(b.arms[^1].Transform, b.armTip!.Parent);
        // segment k lies over the k-th cell below the base
        for (int k = 0; k < 3; k++)
        {
            // With the base at (6, 6), k = 0 gives cell (6, 5) and k = 2 gives (6, 3).
            var cell = TheBoard.cells[P(6, 5 - k)].Transform.Position;
            Assert.True(Vector3.Distance(Flat(b.arms[k].Transform.Position), Flat(cell)) < 0.01f, $"segment {k}");
        }
        var far = b.blockerVisuals[3];
        for (int i = 0; i < 4; i++)
        {
            CollectCarrier(i);
            RunFor(0.4f);
            // The counts run 2, 1, 0 and again 0, where Math.Max stops 2 - 3 from going negative.
            Assert.Equal(Math.Max(0, 2 - i), b.arms.Count);
        }
        Assert.False(far.ActiveSelf);
        Assert.False(b.blockerVisuals[1].ActiveSelf);
        Assert.True(b.blockerVisuals[0].ActiveSelf);
        Assert.True(b.redLight!.ActiveSelf);
    }

    [Fact]
    public void Two_collections_within_a_fold_restart_the_slides_and_the_lights_go_red_after_both()
    {
        var record = WithCollectable(2);
        record.BarricadeConfigs.Add(Arm(6, 6, BarricadeConfig.Down, 3));
        Play(record);
        var b = TheBarricade;
        var second = b.arms[1];
        var third = b.arms[2];
        CollectCarrier(0);
        RunFor(0.1f);
        Assert.True(b.greenLight!.ActiveSelf && !b.redLight!.ActiveSelf);
        CollectCarrier(1);
        // The first fold is now 0.35 seconds old and the second 0.25, so a fold must last between
        // those two times for the checks below to hold.
        RunFor(0.25f);
        // the first fold has ended, the second has not: still green
        Assert.Equal(1, b.movingCount);
        Assert.True(b.greenLight.ActiveSelf);
        RunFor(0.2f);
        Assert.Equal(0, b.movingCount);
        Assert.True(b.redLight.ActiveSelf && !b.greenLight.ActiveSelf);
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
        Assert.Equal(new Vector3(1f, 0f, 0f), third.Transform.LocalPosition);
        // Segments leave from the front of the list, so the outermost one remains.
        Assert.Same(third, Assert.Single(b.arms));
        Assert.Equal(100f, second.GetBlendShapeWeight(0));
    }

    [Fact]
    public void A_barricade_facing_right_lies_a_quarter_turn_round()
    {
        var record = WithCollectable(1);
        record.BarricadeConfigs.Add(Arm(2, 4, BarricadeConfig.Right, 2));
        Play(record);
        var b = TheBarricade;
        Assert.Equal(90f, b.Transform.EulerAngles.Y, 2);
        // Base (2, 4) with length 2 facing right puts the last segment over (4, 4).
        var tip = TheBoard.cells[P(4, 4)].Transform.Position;
        Assert.True(Vector3.Distance(Flat(b.arms[1].Transform.Position), Flat(tip)) < 0.01f);
    }

    [Fact]
    public void A_held_star_brick_lowers_the_paths_of_its_plain_colour_and_release_raises_all_but_those_under_a_brick()
    {
        var record = Board(6, 6);
        // The brick has colour 14 while the paths it must lower have colour 4. The colour 2 brick
        // and path are there to stay unaffected.
        record.Seats.Add(Seat(0, 0, 0, 14));
        record.Seats.Add(Seat(5, 5, 0, 2));
        record.Settlers.Add(Man(3, 3, 14));
        record.Settlers.Add(Man(5, 0, 2));
        foreach (var (x, y, c) in new[] { (1, 1, 4), (2, 2, 4), (3, 3, 4), (4, 4, 2) })
            record.ColorPathConfigs.Add(new ColorPathConfig { GridPos = P(x, y), Color = c });
        Play(record);
        var paths = TheBoard.colorPaths;
        var onPath = SettlerAt(3, 3);
        Assert.All(paths, p => Assert.Equal(p.riseHeight, p.rend!.GetBlendShapeWeight(1)));
        // The settler stands on the path at (3, 3), so his height follows it up and down.
        Assert.Equal(0.3f, onPath.Transform.LocalPosition.Y, 3);

        var star = BrickAt(0, 0);
        Hold(star);
        RunFor(0.25f);
        int held = PuzzleLayers.Layer(GameLayers.ColorPathHeld), other = PuzzleLayers.Layer(GameLayers.OtherColors);
        foreach (var p in paths)
        {
            bool mine = p.color == 4;
            Assert.Equal(mine ? held : other, p.GameObject.Layer);
            Assert.Equal(mine ? 0f : p.riseHeight, p.rend!.GetBlendShapeWeight(1));
        }
        Assert.Equal(0f, onPath.Transform.LocalPosition.Y, 3);

        // let go over the first path: that one stays low under the brick, the others rise, the settler with them
        var over = Camera.Main!.WorldToScreenPoint(TheBoard.cells[P(1, 1)].Transform.Position + Vector3.UnitY * 0.3f);
        // The target has the same 0.3 lift as the press in Hold, so the brick is dragged by the
        // point where it was grabbed.
        Input.Virtual.PointerMove(new Vector2(over.X, over.Y));
        // The brick needs time to follow the pointer before it is let go.
        RunFor(0.5f);
        Input.Virtual.PointerUp();
        RunFor(0.6f);
        Assert.Same(star, BrickAt(1, 1));
        Assert.All(paths, p => Assert.Equal(p.cell!.gridPos == P(1, 1) ? 0f : p.riseHeight, p.rend!.GetBlendShapeWeight(1)));
        // The layer goes back on release for every path, even the one kept low under the brick, so
        // layer and height are decided separately.
        Assert.All(paths, p => Assert.Equal(other, p.GameObject.Layer));
        Assert.Equal(0.3f, onPath.Transform.LocalPosition.Y, 3);
    }

    /// <summary>A press on the brick, as the hand makes it.</summary>
    private void Hold(Brick brick)
    {
        var p = Camera.Main!.WorldToScreenPoint(brick.Transform.Position + Vector3.UnitY * 0.3f);
        Input.Virtual.PointerDown(new Vector2(p.X, p.Y));
        Frames(2);
        // Fails early if the press hit another brick or none, before later checks give a
        // misleading result.
        Assert.Same(brick, InputManager.Current!.selectedBrick);
    }

    /// <summary>
    /// Drops the height, so that positions are compared on the board plane only.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
