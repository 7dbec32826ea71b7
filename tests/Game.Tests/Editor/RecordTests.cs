/*
 * Checks the level record the editor writes after bricks, settlers and other pieces have been
 * placed and toggled. Each entry in Cases pairs an action on the running editor with a function
 * that builds the expected record, and the one theory runs them by name on a fresh 5 by 5 board.
 * Seat and Man give the record of a piece without extras, and With changes just the fields a case
 * is about. Both records are turned into level text and compared as text, so an unexpected value
 * in a written field fails the case too.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Editor;

/// <summary>What the editor's bricks and settlers write as their records, and how their toggles change them.</summary>
public sealed class RecordTests : EditorFixture
{
    /// <summary>
    /// The values here are what the editor writes for a brick with no extras, not the defaults of
    /// SeatConfig: -1 stands for "none" in the colours and counts, and LockNKeyConfig(0, -1) for
    /// neither lock nor key. ShapeGridData gets one entry for each cell of the shape's template,
    /// even when no side blocks.
    /// </summary>
    private static SeatConfig Seat(int x, int y, int shape = 0, int color = 0) => new()
    {
        GridPos = new Vector2Int(x, y), SeatID = shape, ColorIndex = color, InnerBrickColorIndex = -1,
        LockNKeyConfig = new LockNKeyConfig(0, -1), LocalScale = Vector3.One, HiddenCount = -1, PlugOutletColor = -1, DynamiteCount = -1,
        ShapeGridData = BrickTemplates.Shapes[shape].seats.Select(s => new ShapeGridData { GridPos = s }).ToList(),
    };

    /// <summary>
    /// As with Seat, -1 marks an extra the settler does not have. Leaving one of these unset would
    /// write the type's default and break the comparison.
    /// </summary>
    private static SettlerConfig Man(int x, int y, int color) => new()
    {
        GridPos = new Vector2Int(x, y), ColorIndex = color, HammerColorIndex = -1, ScissorsColorIndex = -1, IceCount = -1, ExtraTime = -1,
        LockNKeyConfig = new LockNKeyConfig(0, -1),
    };

    /// <summary>
    /// The action takes the test instance because a static field has none of its own. The expected
    /// record is a function so that each run gets a new one, which the theory then completes with
    /// size and duration. Names must be unique: with this initializer a repeated key would silently
    /// replace the earlier case.
    /// </summary>
    private static readonly Dictionary<string, (Action<RecordTests> act, Func<LevelConfig> expected)> Cases = new()
    {
        ["a brick placed by the brick page without extras"] = (t =>
        {
            t.Mode(EditorMode.AddBrick);
            t.Type("4");
            t.Click(OverCell(1, 2));
        }, () => new LevelConfig { Seats = [Seat(1, 2, 0, 4)] }),

        ["a settler placed by the settler page without extras"] = (t =>
        {
            t.Mode(EditorMode.AddSettler);
            t.Type("6");
            t.Click(OverCell(3, 3));
        }, () => new LevelConfig { Settlers = [Man(3, 3, 6)] }),

        ["a settler's bonus time and ice taken away again"] = (t =>
        {
            // The settler starts with both ice and bonus time, so each toggle takes its extra away
            // and the 9 and 5 passed in are not used. The two leave different marks: the bonus
            // time returns to -1, but the ice count ends at 0.
            t.E2.PlaceSettler(Cell(2, 2), 1, 0, null, -1, -1, 3, 7);
            var s = SettlerAt(2, 2);
            s.ToggleExtraTime(9);
            s.ToggleIce(5);
        }, () => new LevelConfig { Settlers = [Man(2, 2, 1).With(m => m.IceCount = 0)] }),

        ["a turned, mirrored brick keeps its turn, its mirror and its record's scale"] = (t =>
        {
            // Rotation counts quarter turns, so 3 is 270 degrees. IsMirrored flips the body on
            // screen, yet the record's LocalScale stays at one; only a scale given in the record,
            // as for the second brick, is written back.
            t.E2.PlaceBrick(Cell(2, 2), new SeatConfig { SeatID = 1, ColorIndex = 3, Rotation = 3, IsMirrored = true });
            var b = BrickAt(2, 2);
            Assert.True(QuaternionExt.Angle(QuaternionExt.Euler(0f, 270f, 0f), b.body!.LocalRotation) < 0.01f);
            Assert.Equal(-1f, b.body.LocalScale.X);
            t.E2.PlaceBrick(Cell(0, 0), new SeatConfig { SeatID = 0, ColorIndex = 2, LocalScale = new Vector3(-1f, 1f, 1f) });
        }, () => new LevelConfig
        {
            Seats = [Seat(2, 2, 1, 3).With(s => { s.Rotation = 3; s.IsMirrored = true; }), Seat(0, 0, 0, 2).With(s => s.LocalScale = new Vector3(-1f, 1f, 1f))],
        }),

        ["a brick linked to a partner, then to a third, leaves its old partner unlinked"] = (t =>
        {
            foreach (var x in new[] { 0, 2, 4 }) t.E2.PlaceBrick(Cell(x, 0), new SeatConfig { ColorIndex = 1 });
            BrickAt(0, 0).SetConnected(1);
            BrickAt(2, 0).SetConnected(1);
            // The third brick waits alone with id 2 until the first one joins it on the next line.
            // That move leaves (2, 0) as the last holder of id 1, and it must fall back to 0.
            BrickAt(4, 0).SetConnected(2);
            BrickAt(0, 0).SetConnected(2);
        }, () => new LevelConfig
        {
            Seats = [Seat(0, 0, 0, 1).With(s => s.ConnectedBrickID = 2), Seat(2, 0, 0, 1), Seat(4, 0, 0, 1).With(s => s.ConnectedBrickID = 2)],
        }),

        ["the star of an inner brick is its outer brick's inner colour"] = (t =>
        {
            // Order matters: the larger brick goes in first, and the second one placed on the same
            // cell becomes its inner brick. The inner brick gets no seat record of its own, so its
            // star shows up as 5 + 10 = 15 in the outer brick's InnerBrickColorIndex.
            t.E2.PlaceBrick(Cell(1, 1), new SeatConfig { SeatID = 3, ColorIndex = 2 });
            t.E2.PlaceBrick(Cell(1, 1), new SeatConfig { ColorIndex = 5 });
            var inner = BrickAt(1, 1).GetComponentsInChildren<EditorBrick>().Single(b => b.IsInner);
            inner.ToggleStar();
            Assert.True(inner.StarObject!.ActiveSelf);
            Assert.False(BrickAt(1, 1).StarObject!.ActiveSelf);
            inner.ToggleStar();
            Assert.False(inner.StarObject.ActiveSelf);
            inner.ToggleStar();
        }, () => new LevelConfig { Seats = [Seat(1, 1, 3, 2).With(s => s.InnerBrickColorIndex = 15)] }),

        ["locks, keys, hammers, scissors, crates, colour paths, plug men and outlets take a star colour without its star"] = (t =>
        {
            // With the star on, the typed 3 makes the current colour 13. The extras added below
            // have no star form and must store 13 - 10 = 3.
            t.Mode(EditorMode.AddBrick);
            t.Press(KeyCode.S);
            t.Type("3");
            Assert.Equal(13, t.E2.CurrentColorIndex);
            t.E2.PlaceBrick(Cell(0, 0), new SeatConfig { ColorIndex = 1 });
            t.E2.PlaceSettler(Cell(4, 4), 1, 0, null, -1, -1, -1, -1);
            BrickAt(0, 0).ToggleLock();
            var s = SettlerAt(4, 4);
            s.ToggleKey();
            s.ToggleScissors();
            t.Mode(EditorMode.AddHammerNCrate);
            // On one page the target decides the result: a click on the settler gives it a hammer,
            // and a click on a free cell places a crate. The plug page works alike, with an outlet
            // for a brick and a plug man for a cell.
            t.Click(ScreenOf(s.Transform.Position + new Vector3(0f, 0.4f, 0f)));
            t.Click(OverCell(2, 0));
            t.Mode(EditorMode.PlugMan);
            t.Click(ScreenOf(BrickAt(0, 0).Transform.Position + new Vector3(0f, 0.2f, 0f)));
            t.Click(OverCell(2, 2));
            t.Mode(EditorMode.AddColorPath);
            t.Click(OverCell(4, 0));
        }, () => new LevelConfig
        {
            Seats = [Seat(0, 0, 0, 1).With(b => { b.LockNKeyConfig = new LockNKeyConfig(1, 3); b.PlugOutletColor = 3; })],
            Settlers = [Man(4, 4, 1).With(m => { m.LockNKeyConfig = new LockNKeyConfig(2, 3); m.ScissorsColorIndex = 3; m.HammerColorIndex = 3; })],
            CrateConfigs = [new CrateConfig { GridPos = new Vector2Int(2, 0), Color = 3, Count = 1 }],
            ColorPathConfigs = [new ColorPathConfig { GridPos = new Vector2Int(4, 0), Color = 3 }],
            PlugManConfigs = [new PlugManConfig { GridPos = new Vector2Int(2, 2), plugOutletColor = 3 }],
        }),
    };

    /// <summary>
    /// Hands only the names to the theory; the delegates are looked up again in Cases when a case
    /// runs.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// E is static and cannot be reached through an instance, so this property lets the actions
    /// write t.E2 beside t.Mode and t.Click.
    /// </summary>
    private EditorScript E2 => E;

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Records_are_written_as_the_pieces_are(string name)
    {
        Board(5, 5);
        E.Timer!.Text = "60";
        var (act, expected) = Cases[name];
        act(this);
        // Lets a frame pass before the record is read, so that work the action left for the next
        // frame is done.
        Frames(1);
        var written = E.saver!.GetLevelConfig()!;
        var want = expected();
        // Size and duration come from the shared setup above and not from the case, so they are
        // filled in here once.
        want.BoardSize = new Vector2Int(5, 5);
        want.LevelDuration = 60;
        Assert.Equal(LevelFile.Write(want), LevelFile.Write(written));
    }
}

/// <summary>
/// Holds the extension that lets an expected record be adjusted in the middle of a collection
/// expression.
/// </summary>
internal static class RecordEdit
{
    /// <summary>The record after a change, for building expected records in one expression.</summary>
    public static T With<T>(this T record, Action<T> change)
    {
        // Changes the given object itself and returns it, so it belongs on records just built. A
        // value type would be copied into the action and come back unchanged.
        change(record);
        return record;
    }
}
