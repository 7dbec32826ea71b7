using Skelvane.Bot;
using Skelvane.Engine;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;
using Xunit.Abstractions;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Game.Tests.Bot;

/// <summary>
/// Shipped levels played by the bot after the level start has run every pre-booster and the prize bag of the third
/// streak step: the clock, two ray guns and two saucers in all, as the shipped configuration has them.
/// </summary>
public sealed class PreBoosterPlayTests(ITestOutputHelper output)
{
    private const string AllThree = "{\"ExtraTime\":1,\"Shrink\":1,\"ClearLine\":1}";

    [Theory]
    [InlineData(19)]
    [InlineData(34)] // the largest board
    public void The_bot_wins_after_all_three_pre_boosters_and_a_third_step_bag(int id)
    {
        using var session = new BotSession();
        var record = new PreBoosterUserData();
        record.ConsecutiveWin.StepId = 3;
        record.ConsecutiveWin.StepIdUnClamped = 3;
        record.ConsecutiveWin.IsFTUEDone = true; // the streak runs before its enable level once introduced
        Prefs.SetString(PreBoosterUserDataManager.UserDataKey, PreBoosterUserDataManager.ToJson(record));
        // the menu's Play hands over what the pre-level popup chose: here, as the level's scene is built, all three
        Action<GameScene.Context> choose = _ =>
        {
            if (SceneTransition.LoadingScene == SceneToLoad.Game) Prefs.SetString(PreBoosterHandler.PreBoosterHandleDataKey, AllThree);
        };
        GameScene.AddPart(choose);
        Level level;
        try { level = session.Open(id, replay: false); }
        finally { GameScene.RemovePart(choose); }
        var board = (GameBoard)level.board;
        int settlers = board.settlers.Count;
        float duration = level.LevelTimer!.duration;
        // touch comes back as the last beam lands; the brick it hit folds a moment longer
        Assert.True(session.Host.StepUntil(() => !level.InputManager.IsTouchLocked && !board.bricks.Any(b => b._shrinkHandler is { IsShrinking: true }),
            1200, BotSession.Frame), "the level start never ended");

        Assert.Equal(duration + 2 * PreBoosterConfigManager.ExtraTime!.Amount, level.LevelTimer.duration);
        Assert.True(board.settlers.Count < settlers, "no saucer took a settler");
        var shrunk = board.bricks.Where(b => b.IsAlive() && b.fallingPositions.Count == 1 && b.brickCapacity > 1).ToList();
        // the level-19 introduction takes its square of colour 4 and nothing else; elsewhere both guns find a brick
        if (id == Shrink.IntroLevel) Assert.Equal((4, 4), (shrunk.Single().colorIndex, shrunk.Single().brickCapacity));
        else Assert.Equal(2, shrunk.Count);

        var result = new BotPlayer(session.Host, level).Play();
        output.WriteLine($"level {id}: {result}");
        Assert.True(result.Won, $"level {id} was not won: {result}");
        Assert.True(!session.Errors.Any(), string.Join(" | ", session.Errors));
    }
}
