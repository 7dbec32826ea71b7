/*
 * Checks how RemoteDefaultConfig picks a level's difficulty: a usable entry in the remote table
 * wins, then the level file, then normal. DifficultyTests passes the file lookup in as a delegate,
 * so no disk is involved. LevelFileDifficultyTests uses the overload without a delegate and puts
 * real JSON files under a private resource root.
 */
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Tests.Foundation;

public class DifficultyTests : FoundationFixture
{
    // mirrors the level record's difficulty (normal 0, hard 1, veryHard 2)
    public enum Difficulty { normal = 0, hard = 1, veryHard = 2 }

    private const int LevelId = 12;

    [Theory]
    [InlineData("null", Difficulty.hard)]                                   // no remote table: the file
    [InlineData("{\"Level 12\":\"VERYHARD\"}", Difficulty.veryHard)]        // capitals ignored, file overruled
    [InlineData("{\"Level 12\":\"normal\"}", Difficulty.normal)]
    [InlineData("{\"Level 12\":\"1\"}", Difficulty.hard)]                   // its number as text
    [InlineData("{\"Level 12\":2}", Difficulty.veryHard)]                   // its number
    [InlineData("{\"Level 12\":\"impossible\"}", Difficulty.hard)]          // no such member: the file
    [InlineData("{\"Level 12\":\"7\"}", Difficulty.hard)]                   // undefined number: the file
    [InlineData("{\"Level 12\":\"hard, veryHard\"}", Difficulty.hard)]      // combined names: the file
    [InlineData("{\"Level 12\":-1}", Difficulty.hard)]
    [InlineData("{\"Level 13\":\"veryHard\"}", Difficulty.hard)]            // another level's entry
    [InlineData("{\"level 12\":\"veryHard\"}", Difficulty.hard)]            // the member name is exact
    [InlineData("{\"Level 12\":", Difficulty.hard)]                         // malformed JSON: the file
    [InlineData("[\"veryHard\"]", Difficulty.hard)]
    [InlineData("", Difficulty.hard)]
    public void RemoteEntryOrLevelFile(string hardness, Difficulty expected)
    {
        var config = new RemoteDefaultConfig { allLevelHardness = hardness };
        // The lookup answers hard for level 12 only, so hard as a result means the remote text was
        // passed over, and any other value must have come from the table.
        Assert.Equal(expected, config.GetDifficultyType<Difficulty>(LevelId, id => id == LevelId ? Difficulty.hard : null));
    }

    [Fact]
    public void NoEntryAndNoFileGiveNormal()
    {
        var config = new RemoteDefaultConfig { allLevelHardness = "{\"Level 12\":\"hard\"}" };
        Assert.Equal(Difficulty.normal, config.GetDifficultyType<Difficulty>(99, _ => null));
        Assert.Equal(Difficulty.normal, config.GetDifficultyType<Difficulty>(99, null));
        // An exception from the file lookup is swallowed and ends in normal, just like a null
        // result or a null delegate.
        Assert.Equal(Difficulty.normal, config.GetDifficultyType<Difficulty>(99, _ => throw new IOException("broken file")));
    }
}

public class LevelFileDifficultyTests : FoundationFixture
{
    public LevelFileDifficultyTests() : base(dataFolder: true)
    {
        // The base constructor has already created DataDir, so the files can be written before
        // Resources.Root is pointed at them. Level 5 holds 2, which is veryHard, Level 6 is
        // cut-off JSON, and Level 7 is left out on purpose.
        var levels = Path.Combine(DataDir, "Resources", "Levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "Level 5.json"), "{ \"DifficultyType\": 2 }");
        File.WriteAllText(Path.Combine(levels, "Level 6.json"), "{ broken");
        Skelvane.Engine.Resources.Root = Path.Combine(DataDir, "Resources");
    }

    [Theory]
    [InlineData("null", 5, Skelvane.Game.Puzzle.LevelDifficultyType.veryHard)]
    [InlineData("{\"Level 5\":\"Hard\"}", 5, Skelvane.Game.Puzzle.LevelDifficultyType.hard)]
    [InlineData("null", 6, Skelvane.Game.Puzzle.LevelDifficultyType.normal)]  // unreadable file
    [InlineData("null", 7, Skelvane.Game.Puzzle.LevelDifficultyType.normal)]  // no file
    public void ShippedLevelFilesAnswerWhenTheRemoteTableDoesNot(string hardness, int id, Skelvane.Game.Puzzle.LevelDifficultyType expected)
    {
        // Only the broken file logs an error. It must be announced before the call, because the
        // fixture's Dispose ends with LoggedErrors.VerifyTeardown.
        if (id == 6) LoggedErrors.Expect("Level file 'Levels/Level 6' could not be read");
        Assert.Equal(expected, new RemoteDefaultConfig { allLevelHardness = hardness }.GetDifficultyType(id));
    }
}
