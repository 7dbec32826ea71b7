/*
 * Drives the real game headlessly through a BotSession to check the shipped level files. The
 * winning and losing tests open a level, hand it to a BotPlayer and judge both the bot's result
 * and the state of the level and board. The others read the files directly through LevelFile,
 * LevelValidator and PuzzleSolver, or press the virtual pointer themselves. Theory rows come from
 * BotSession.ShippedIds, so a newly shipped id is covered without editing the tests. A test that
 * opens a level makes its own session and disposes it at the end.
 */
using Skelvane.Bot;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Xunit.Abstractions;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Game.Tests.Bot;

/// <summary>
/// Every shipped level, and its first replay in the loop, played to a win by the bot through the real game;
/// and none of them so easy that one drag, or picking the bricks up where they lie, wins it.
/// </summary>
public sealed class LevelSetTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives two rows per shipped id, the plain level and then its loop replay, so that a failure
    /// names the exact play that broke: id 7, for instance, yields (7, false) and (7, true).
    /// </summary>
    public static TheoryData<int, bool> Plays()
    {
        var data = new TheoryData<int, bool>();
        foreach (var id in BotSession.ShippedIds())
        {
            data.Add(id, false);
            data.Add(id, true);
        }
        return data;
    }

    public static TheoryData<int> Ids() => new(BotSession.ShippedIds());

    /// <summary>
    /// Compares three descriptions of the puzzle before playing: the file on disk, the record the
    /// level was opened with, and the board built from it. Only then does the bot play, so a win
    /// says something about the level as recorded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plays))]
    public void The_bot_wins_the_level_within_its_countdown(int id, bool replay)
    {
        string name = LevelFile.NameOf(id) + (replay ? " (first loop replay)" : "");
        using var session = new BotSession();
        var level = session.Open(id, replay);
        var board = (GameBoard)level.board;

        // the board stands as the record says: the model read off the built board is the record's
        var record = level.LevelConfig!;
        // Only a replay is compared with the file. Without this check a replay that changed
        // nothing would still pass the rest of the test, and the loop row would repeat the plain
        // one.
        if (replay)
        {
            // the replay really is a variation: its colours and places are not the file's
            var file = LevelFile.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", LevelFile.PathOf(id) + ".json")), LevelFile.NameOf(id))!;
            Assert.True(PuzzleModel.FromConfig(file).Describe() != PuzzleModel.FromConfig(record).Describe(), $"{name} plays the level unchanged");
        }
        // PuzzleModel is built by two routes, from the record and from the live board, and
        // compared by its description. A build step that drops or misplaces a piece shows up here
        // rather than as a puzzling loss later.
        Assert.True(PuzzleModel.FromConfig(record).Describe() == PuzzleModel.FromBoard(board, out _, out _).Describe(),
            $"{name}: the built board differs from its record");

        var result = new BotPlayer(session.Host, level).Play();
        output.WriteLine($"{name}: {result}");
        if (result.FirstPlan != null) output.WriteLine(result.FirstPlan.ToString());
        Assert.True(result.Won, $"{name} was not won: {result}");
        Assert.True(level.isLevelWin, $"{name}: the result screen shows a win but the level is not won");
        Assert.Empty(board.settlers);
        // Zero replans means the first plan held to the end. A win that needed a new plan on the
        // way fails here, since the model and the game would have drifted apart.
        Assert.Equal(0, result.Replans);
        Assert.True(!session.Errors.Any(), $"{name} logged errors: {string.Join(" | ", session.Errors)}");
    }

    /// <summary>
    /// Steers the solver into a loss. Tune gets the solver and model from the bot, turns hazard
    /// avoidance off and names the unit holding the first dynamite brick as the one to leave until
    /// last.
    /// </summary>
    [Fact]
    public void A_dynamite_brick_left_for_last_goes_off_and_the_level_is_lost_by_dynamite()
    {
        using var session = new BotSession();
        var level = session.Open(DynamiteLevel, false);
        // Starts at -1 so that the later check for zero or more proves both that Tune was called
        // and that it resolved a real unit.
        int last = -1;
        var bot = new BotPlayer(session.Host, level)
        {
            Tune = (solver, model) =>
            {
                solver.IgnoreHazards = true;
                solver.LastUnit = solver.UnitOf(model.Bricks.FindIndex(b => b.Dynamite > 0));
                last = solver.LastUnit;
            },
        };
        var result = bot.Play();
        output.WriteLine(result.ToString());
        Assert.True(last >= 0);
        Assert.False(result.Won, result.ToString());
        Assert.Equal(Reason.Dynamite, bot.LostBy);
        Assert.StartsWith("lost: Dynamite", result.Failure);
        Assert.Contains(((GameBoard)level.board).bricks, b => b.dynamite!.exploded);
    }

    /// <summary>
    /// The bot makes one move and then stops playing, so the level can end only by its own timers.
    /// The move count of exactly 1 confirms that the idling began where it was meant to.
    /// </summary>
    [Fact]
    public void Idling_after_the_first_pick_on_a_bomb_level_lets_the_bomb_go_off_and_the_level_is_lost_by_the_bomb()
    {
        using var session = new BotSession();
        var level = session.Open(BombLevel, false);
        var bot = new BotPlayer(session.Host, level) { IdleAfterMoves = 1 };
        var result = bot.Play();
        output.WriteLine(result.ToString());
        Assert.False(result.Won, result.ToString());
        Assert.Equal(1, result.Moves);
        Assert.Equal(Reason.Bomb, bot.LostBy);
        // the bomb, not the countdown: time was left
        Assert.True(level.LevelTimer!.timeLeft > 0f);
    }

    /// <summary>The first shipped levels with dynamite and with a bomb, each on its own.</summary>
    private const int DynamiteLevel = 49, BombLevel = 53;

    [Fact]
    public void The_crowd_level_opens_as_a_crowd()
    {
        using var session = new BotSession();
        // The flag has to be set before Open, which is when the level reads it. It works once: the
        // test later expects it back at 0, so a following load gets an ordinary level even though
        // this one was asked for by a normal id.
        Prefs.SetInt(Level.LoadCrowdKey, 1);
        var level = session.Open(BotSession.BaseOrder()[0], false);
        var board = (GameBoard)level.board;
        session.Host.RunFor(0.5f, BotSession.Frame);
        var record = LevelFile.LoadPath(LevelFile.CrowdLevelPath)!;
        Assert.Equal(record.Settlers.Count, board.settlers.Count);
        Assert.True(board.settlers.Count >= 30, "a crowd has a few dozen settlers");
        Assert.NotEmpty(board.bricks);
        Assert.All(board.bricks, b => Assert.Equal(100, b.brickCapacity));
        Assert.All(board.bricks, b => Assert.Null(b._counter));
        Assert.Equal(0, Prefs.GetInt(Level.LoadCrowdKey, 0));
        Assert.False(level.isLevelWin);
        Assert.True(!session.Errors.Any(), string.Join(" | ", session.Errors));
    }

    [Fact]
    public void Every_shipped_level_passes_the_load_checks_with_no_line()
    {
        using var host = new BotSession();
        // The sink opens after the session, so only what is logged from here on counts. It stays
        // open over the whole loop, and a single warning from any path fails the test at the end.
        using var log = new CapturingSink();
        var paths = BotSession.ShippedIds().Select(LevelFile.PathOf).Append(LevelFile.CrowdLevelPath).ToList();
        foreach (var path in paths)
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", path + ".json"));
            // Each path is read twice: first as raw text, where a parse error or validator finding
            // can be named in the message, then through LoadPath, the loader that finds the file
            // by its path.
            Assert.True(LevelFile.TryRead(text, out var record, out var error), $"{path}: {error}");
            var verdict = LevelValidator.Check(record!);
            Assert.True(verdict.Playable && verdict.Skipped.Count == 0 && verdict.Faults.Count == 0, $"{path}: {verdict.Refusal} {string.Join("; ", verdict.Skipped.Concat(verdict.Faults))}");
            Assert.NotNull(LevelFile.LoadPath(path));
        }
        Assert.True(log.Entries.Count(e => e.Level >= LogLevel.Warning) == 0, string.Join(" | ", log.Messages));
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void No_level_is_won_in_one_move(int id)
    {
        var record = LevelFile.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", LevelFile.PathOf(id) + ".json")), LevelFile.NameOf(id))!;
        // Levels with two or more units to fill return early and pass without a search. Those with
        // fewer go to the solver with a limit of one move, where null means it found no winning
        // plan.
        var solver = new PuzzleSolver(PuzzleModel.FromConfig(record));
        // one pick moves one brick or one pair: two of them to fill need two picks at least
        if (solver.UnitsToFill >= 2) return;
        Assert.True(solver.Solve(400_000, maxMoves: 1) == null, $"{LevelFile.NameOf(id)} is won in one move");
    }

    /// <summary>
    /// Presses and releases on each brick without moving the pointer, then checks that the settler
    /// count is unchanged and that no win was declared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ids))]
    public void Picking_up_every_brick_where_it_lies_takes_no_settler(int id)
    {
        using var session = new BotSession();
        var level = session.Open(id, false);
        var board = (GameBoard)level.board;
        int settlers = board.settlers.Count;
        // Walks a copy of the list, because the game runs inside the loop and may change the
        // board's own list. A brick that has gone by its turn is skipped.
        foreach (var brick in board.bricks.ToList())
        {
            if (!brick.IsAlive()) continue;
            // Aims just under the top face of the brick's body, 0.01 below it, so that the
            // projected screen point falls on the brick itself.
            var p = Camera.Main!.WorldToScreenPoint(brick.Transform.Position + System.Numerics.Vector3.UnitY * (BrickMeshes.BodyTop - BrickTemplates.SeatLift - 0.01f));
            Input.Virtual.PointerDown(new System.Numerics.Vector2(p.X, p.Y));
            // Ten frames held and twenty after release let the pick-up and the drop play out
            // before the next brick, so three bricks take 90 frames.
            session.Host.StepFrames(10, BotSession.Frame);
            Input.Virtual.PointerUp();
            session.Host.StepFrames(20, BotSession.Frame);
        }
        // One more second lets a win or a settler's departure that starts late show itself before
        // the checks.
        session.Host.RunFor(1f, BotSession.Frame);
        Assert.False(level.isLevelWin, $"{LevelFile.NameOf(id)} is won by dropping its bricks in place");
        Assert.False(ResultPopup.IsActive && ResultPopup.Current?.reason == Skelvane.Game.Foundation.Reason.Win, $"{LevelFile.NameOf(id)} shows a win");
        Assert.True(settlers == board.settlers.Count, $"{LevelFile.NameOf(id)}: a brick picked up where it lies took a settler");
    }
}
