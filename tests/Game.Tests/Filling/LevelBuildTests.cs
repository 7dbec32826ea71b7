using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Filling;

public sealed class LevelBuildTests : PlayFixture
{
    [Fact]
    public void ABoardThatCannotBeBuiltSendsThePlayerBackToTheMenuWithOneLine()
    {
        GameBoot.Config.SettlerTemplate = "Board/Missing"; // the record's settler has nothing to be made from
        var record = Board(4, 4);
        record.Seats.Add(Seat(0, 0, 0, 1));
        record.Settlers.Add(Man(3, 3, 1));
        LoggedErrors.Expect("[Level] Building level 1 (file 1) failed (InvalidOperationException: No settler template 'Board/Missing'.); returning to the main menu.");

        Play(record);

        Assert.False(Level.IsLevelStarted);
        Assert.False(Level.LevelActive);
        Assert.Equal(SceneToLoad.MainMenu, SceneTransition.LoadingScene);
        Assert.True(Until(() => SceneTransition.RunningCount == 0));
        Frames(2);
        Assert.NotNull(Level.Instance);
        Assert.False(Level.IsLevelStarted); // the menu
        Assert.Single(LoggedErrors.Logged); // the half-built board went with its scene without a word
    }
}
