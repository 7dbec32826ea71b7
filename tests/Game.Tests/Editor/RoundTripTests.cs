/*
 * Drives the level editor through opening, saving and reopening levels, and checks that the level
 * data survives the trip. One test walks the shipped levels and compares them through Normalised,
 * which rewrites both sides into the editor's own form so that mere differences of notation drop
 * out. The other two take a level on into play, one built by hand and one recoloured, and compare
 * the running level's text with the saved file. The tests work on the fixture's editor E, so a
 * level has to be opened or built before it is saved, and saved before its file is read.
 */
using System.Numerics;
using Skelvane.Bot;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Puzzle;
using GameLevel = Skelvane.Game.Puzzle.Level;

namespace Skelvane.Game.Tests.Editor;

/// <summary>Every shipped level opened in the editor and saved again is the level it was, and plays as it was.</summary>
public sealed class RoundTripTests : EditorFixture
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var id in BotSession.ShippedIds()) data.Add(id);
        return data;
    }

    [Fact]
    public void Every_shipped_level_saved_by_the_editor_reads_back_field_for_field_and_saves_again_byte_for_byte()
    {
        var ids = BotSession.ShippedIds();
        // With no ids the loop below would check nothing and the test would still pass.
        Assert.NotEmpty(ids);
        // Differences are gathered rather than asserted at once, so one run reports them for all
        // levels; a failed save or load still stops the run.
        var faults = new List<string>();
        foreach (int id in ids)
        {
            var shippedText = File.ReadAllText(Path.Combine(Resources.Root, LevelFile.PathOf(id) + ".json"));
            var shipped = LevelFile.Read(shippedText, "shipped " + id)!;
            Open(id);
            // MisplacedBricks is lazy and reads the bricks now in the editor; AddRange runs it to
            // the end here, while this level is still open.
            faults.AddRange(MisplacedBricks(id));
            Assert.True(E.saver!.SaveLevel(), $"level {id} was not saved");
            // Kept in memory because the second save below writes to the same path.
            var savedText = File.ReadAllText(SavedPath(id));
            var saved = LevelFile.Load(id);
            Assert.NotNull(saved);
            // Normalised changes the object it is given, so from here on shipped and saved serve
            // only for this comparison.
            var a = Normalised(shipped);
            var b = Normalised(saved!);
            if (a != b) faults.Add($"level {id}:\n{FirstDifference(a, b)}");

            Open(id);
            Assert.True(E.saver.SaveLevel());
            if (File.ReadAllText(SavedPath(id)) != savedText) faults.Add($"level {id} saved twice differs");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.DoesNotContain(Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>Bricks whose seats the editor shows on other cells than the game puts them on.</summary>
    private static IEnumerable<string> MisplacedBricks(int id)
    {
        // Offsets from this cell's centre are read as grid coordinates, one world unit per cell,
        // with world Z as grid y: a collider centre 2.02 along X and 0.98 along Z from here rounds
        // to cell (2, 1).
        var origin = Cell(0, 0).Transform.Position;
        var cells = new List<Vector2Int>();
        foreach (var brick in E.Bricks)
        {
            // One list serves all bricks, so the comparison needs CellsOf to replace the previous
            // brick's cells, not add to them.
            LevelValidator.CellsOf(brick.GetSeatConfig(), cells);
            var shown = brick.model!.GetComponents<BoxCollider>()
                .Select(c => c.Bounds.Center - origin)
                .Select(p => new Vector2Int((int)MathF.Round(p.X), (int)MathF.Round(p.Z)))
                .OrderBy(p => p.X).ThenBy(p => p.Y);
            // Both sides are sorted, so collider order does not matter, but a missing or doubled
            // cell still shows. The query reads the shared list when enumerated, which happens
            // before the next brick refills it.
            var placed = cells.OrderBy(p => p.X).ThenBy(p => p.Y);
            if (!shown.SequenceEqual(placed))
                yield return $"level {id}: brick at {brick.gridPos} shows on {string.Join(" ", shown)}, plays on {string.Join(" ", placed)}";
        }
    }

    /// <summary>
    /// The level as text, with what the editor always writes in its own form put into that form: a lock or key
    /// record (type 0, colour -1 for none), -1 for every optional value that is absent, the zero scale as
    /// (1, 1, 1), barrier entries without sides dropped, an elevator's queue as settler records at the elevator's
    /// cell, and the lists the editor writes in cell order sorted so.
    /// </summary>
    public static string Normalised(LevelConfig level)
    {
        foreach (var seat in level.Seats)
        {
            // The ??= steps fill only null, so a stored 0 stays 0 and still counts as different
            // from an absent value.
            seat.LockNKeyConfig ??= new LockNKeyConfig(LockNKeyConfig.NoneType, -1);
            seat.InnerBrickColorIndex ??= -1;
            seat.HiddenCount ??= -1;
            seat.PlugOutletColor ??= -1;
            seat.DynamiteCount ??= -1;
            if (seat.LocalScale.LengthSquared() < 1e-10f) seat.LocalScale = Vector3.One;
            seat.ShapeGridData = (seat.ShapeGridData ?? []).Where(g => g.ActiveBlocks.Count > 0).ToList();
        }
        foreach (var s in level.Settlers)
        {
            s.LockNKeyConfig ??= new LockNKeyConfig(LockNKeyConfig.NoneType, -1);
            s.HammerColorIndex ??= -1;
            s.ScissorsColorIndex ??= -1;
            s.IceCount ??= -1;
            s.ExtraTime ??= -1;
        }
        foreach (var elevator in level.ElevatorConfigs)
        {
            // a queue written from the colours alone is a queue of plain settlers of those colours
            elevator.SettlerConfig ??= [.. elevator.SettlerColorsList.Select(c => new SettlerConfig { ColorIndex = c })];
            // Has to follow the step above, so that settlers just made from bare colours get the
            // same defaults as recorded ones. An empty queue is not null and stays empty.
            foreach (var s in elevator.SettlerConfig)
            {
                // a queued settler stands in its elevator, carries no ice, and 0 seconds is no bonus time
                s.GridPos = elevator.GridPos;
                s.LockNKeyConfig ??= new LockNKeyConfig(LockNKeyConfig.NoneType, -1);
                s.HammerColorIndex ??= -1;
                s.ScissorsColorIndex ??= -1;
                s.IceCount = null;
                s.ExtraTime ??= 0;
            }
        }
        // Sorted by x, then y. The sort is stable, so records on the same cell keep their order;
        // seats and settlers are not sorted, so a change in their order counts as a difference.
        level.ObstaclePositions = [.. level.ObstaclePositions.OrderBy(p => p.X).ThenBy(p => p.Y)];
        level.ElevatorConfigs = [.. level.ElevatorConfigs.OrderBy(r => r.GridPos.X).ThenBy(r => r.GridPos.Y)];
        level.CrateConfigs = [.. level.CrateConfigs.OrderBy(r => r.GridPos.X).ThenBy(r => r.GridPos.Y)];
        level.ColorPathConfigs = [.. level.ColorPathConfigs.OrderBy(r => r.GridPos.X).ThenBy(r => r.GridPos.Y)];
        level.PlugManConfigs = [.. level.PlugManConfigs.OrderBy(r => r.GridPos.X).ThenBy(r => r.GridPos.Y)];
        level.BarricadeConfigs = [.. level.BarricadeConfigs.OrderBy(r => r.GridPos.X).ThenBy(r => r.GridPos.Y)];
        return LevelFile.Write(level);
    }

    private static string FirstDifference(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        // Compares only the lines both texts have. If those agree, one text is the start of the
        // other, and the line counts are returned instead.
        for (int i = 0; i < Math.Min(la.Length, lb.Length); i++)
            if (la[i] != lb[i]) return $"  line {i + 1}: shipped {la[i].Trim()} | saved {lb[i].Trim()}";
        return $"  {la.Length} lines shipped, {lb.Length} saved";
    }

    [Fact]
    public void A_level_with_side_and_tube_elevators_and_a_chain_of_ropes_saves_loads_and_starts_as_it_was_built()
    {
        Board(5, 6);
        E.Timer!.Text = "90";
        E.Level!.Text = "65";
        E.PlaceBrick(Cell(0, 0), new SeatConfig { SeatID = 1, ColorIndex = 1 });
        // locked in the colour of the key the elevator's first settler carries
        E.PlaceBrick(Cell(4, 5), new SeatConfig { ColorIndex = 2, LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.LockType, 6) });
        E.PlaceBrick(Cell(2, 0), new SeatConfig { ColorIndex = 12 });
        E.PlaceSettler(Cell(2, 2), 1, 0, null, -1, 4, -1, -1);
        var queue = new List<SettlerConfig>
        {
            new() { ColorIndex = 12, BombTimer = 25, HammerColorIndex = 3, ScissorsColorIndex = 4, ExtraTime = 5, LockNKeyConfig = new LockNKeyConfig(LockNKeyConfig.KeyType, 6) },
            new() { ColorIndex = 2 },
        };
        E.PlaceElevator(Cell(4, 2), new Vector3(1f, 0f, 0f), [], queue);
        // The zero direction makes this one a tube, as IsTube confirms after reopening. Its queue
        // is given as colours alone, the side elevator's as settler records, so both forms go
        // through the save.
        E.PlaceElevator(Cell(1, 3), Vector3.Zero, [1], null);
        // a chain of two ropes of colour 4 turning at (0, 4)
        var poles = E.PoleController!;
        E.CurrentColorIndex = 4;
        // The order matters: three poles in turn give two ropes, (0, 2) to (0, 4) and (0, 4) to
        // (3, 4).
        foreach (var at in new[] { P(0, 2), P(0, 4), P(3, 4) })
        {
            poles.Init(at);
            poles.UIPoles[8].TogglePole();
        }
        Assert.True(poles.CreateConnection());
        Frames(1);

        Assert.True(E.saver!.SaveLevel());
        // The reference for both later checks: the save after reopening, and the level as it runs
        // in play.
        var first = File.ReadAllText(SavedPath(65));
        Open(65);
        var tube = Cell(1, 3).EditorElevator!;
        Assert.True(tube.IsTube && Cell(1, 3).occupied);
        Assert.Equal([1], tube.ElevatorSettlers.Select(r => r.ColorId));
        var side = Cell(4, 2).EditorElevator!.ElevatorSettlers;
        Assert.Equal((12, 25, 3, 4, 5, true, 6), (side[0].ColorId, side[0].bombTimer, side[0].HammerColorId, side[0].ScissorsColorId, side[0].extraTimer, side[0].HasKey, side[0].KeyColorId));
        Assert.Equal(2, poles.ConnectionList.Count);
        Assert.Equal(2, poles.ConnectionId);
        Assert.True(E.saver.SaveLevel());
        Assert.Equal(first, File.ReadAllText(SavedPath(65)));

        E.playTest!.OnPlayTestButtonClicked();
        // The instance is tested for null first because the loop polls before the level exists;
        // waiting for filled cells keeps the lookups below from meeting an empty board.
        Assert.True(Host.StepUntil(() => GameLevel.Instance != null && GameLevel.IsLevelStarted && GameLevel.Instance.board is Skelvane.Game.Puzzle.Board b && b.cells.Count > 0, 120, Frame),
            "the play test did not open the level");
        Frames(2);
        var level = GameLevel.Instance!;
        Assert.Equal(first, LevelFile.Write(level.LevelConfig!));
        var board = (Skelvane.Game.Puzzle.Board)level.board!;
        Assert.Equal(2, board.elevators.Count);
        // Two settlers queued in the side elevator and one in the tube.
        Assert.Equal(3, board.elevators.Sum(e => e._settlers.Count));
        var ropes = Skelvane.Game.Obstacles.RopeNScissorsController.Instance!.ConnectionList;
        Assert.Equal([1, 2], ropes.Select(r => r.ConnectionId));
        Assert.True(ropes.All(r => r.Rope.IsAlive()));
        Assert.True(board.cells[P(0, 4)].PolesController!.poles[8].IsCorner);
    }

    [Fact]
    public void A_level_the_editor_saved_reaches_the_level_start_unchanged_and_the_bot_wins_it()
    {
        Open(12);
        // edited: the next colour for every brick and settler
        E.Mode!.Value = (int)EditorMode.ChangeBoard;
        Frames(1);
        Press(KeyCode.UpArrow);
        E.playTest!.OnPlayTestButtonClicked();
        Assert.True(Host.StepUntil(() => GameLevel.Instance != null && GameLevel.IsLevelStarted && GameLevel.Instance.board is Skelvane.Game.Puzzle.Board b && b.cells.Count > 0, 120, Frame),
            "the play test did not open the level");
        Frames(2);
        var level = GameLevel.Instance!;
        // The test never calls SaveLevel itself, so this file has to be written on the way into
        // play.
        Assert.Equal(File.ReadAllText(SavedPath(12)), LevelFile.Write(level.LevelConfig!));
        var shipped = LevelFile.Read(File.ReadAllText(Path.Combine(Resources.Root, LevelFile.PathOf(12) + ".json")), "shipped 12")!;
        // Colours step up by one and wrap at ten: 3 becomes 4, 9 becomes 0. Seats are compared in
        // order, so the edit must not rearrange them.
        Assert.Equal(shipped.Seats.Select(s => (s.ColorIndex + 1) % 10), level.LevelConfig!.Seats.Select(s => s.ColorIndex));
        Assert.False(SceneMail.IsPlayTestPosted);
        var result = new BotPlayer(Host, level).Play();
        Assert.True(result.Won, result.ToString());
    }
}
