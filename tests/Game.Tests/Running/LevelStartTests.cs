/*
 * Checks what opening the game scene does before any move: which level is chosen and built, what
 * is charged or credited to the player, and when the scene falls back to the main menu. Each test
 * first prepares level files, flow and preferences, because the level reads them during the load
 * that Open performs. Level durations are made distinct so that the countdown reveals which file
 * was used. Tests that end in the menu run FinishTransitions, since the scene to load is set
 * before the menu itself has opened.
 */
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Running;

public sealed class LevelStartTests : RunningFixture
{
    /// <summary>
    /// Its 500 seconds match no other level here, so the countdown alone tells that the crowd level
    /// was loaded.
    /// </summary>
    private static readonly string CrowdLevel = MinimalLevel(9, 9, 500);

    /// <summary>
    /// The 75 seconds differ from the fixture's default of 90, so the duration must come from this
    /// file. WriteLevel goes before Levels, which writes a default only for ids that have no file
    /// yet.
    /// </summary>
    [Fact]
    public void TheLevelViewBuildsAPausedCountdownAndTheBoardFromTheFlowsLevel()
    {
        WriteLevel(7, duration: 75);
        Levels(7);
        var level = Open();

        Assert.Same(level, Level.Instance);
        Assert.True(Level.IsLevelStarted);
        Assert.True(Level.LevelActive);
        Assert.False(Level.FirstMoveMade);
        Assert.Equal(7, level.currentLevelIndex);
        Assert.Equal(75f, Countdown.duration);
        Assert.True(Countdown.paused);
        Assert.Same(level.LevelConfig, Board!.Built);
        Assert.Equal([Countdown], level.RegisteredTimers);
        Assert.Equal(200, CurrentGame.Money); // the first start gives the starting coins, once
        Assert.Equal(1, Prefs.GetInt(Level.InitialMoneyGivenKey));
    }

    /// <summary>
    /// Asking the flow for the id writes a preference, so counting the writes of that key counts
    /// the questions. A second question could also move on to file 6, which lasts 90 seconds and
    /// has no popup, and the popup and the record would then disagree.
    /// </summary>
    [Fact]
    public void TheLevelIdIsAskedOnceAndThatIdPicksTheUnlockPopupAndTheRecord()
    {
        WriteLevel(5, duration: 55);
        Flow.features.Add(new PopupConfig { name = "Ice", levelToUnlockID = 5 });
        Levels(5, 6);
        var popups = new Puzzle.RecordingPopups();
        GameFlowConfig.UnlockPopups = popups;
        // Wrapped only after the flow is set up, so that writes made by the preparation are not
        // counted.
        var writes = new CountingStore(Prefs.Store);
        Prefs.Store = writes;

        var level = Open();

        Assert.Equal(5, level.currentLevelIndex);
        Assert.Equal(55f, Countdown.duration);
        Assert.Equal(new[] { "feature Ice" }, popups.Shown);
        Assert.Equal(1, writes.Writes(GameFlowConfig.CurrentLevelReadOnlyKey));
    }

    /// <summary>A preference store that counts the writes of each key.</summary>
    private sealed class CountingStore(IPreferenceStore inner) : IPreferenceStore
    {
        private readonly Dictionary<string, int> _writes = [];
        public int Writes(string key) => _writes.GetValueOrDefault(key);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public bool TryGet(string key, out PrefValue value) => inner.TryGet(key, out value);
        public void Save() => inner.Save();
        public IEnumerable<string> Keys => inner.Keys;

        /// <summary>
        /// Counts a write even when the value does not change; deletions are passed on uncounted.
        /// </summary>
        public void Set(string key, PrefValue value)
        {
            _writes[key] = Writes(key) + 1;
            inner.Set(key, value);
        }
    }

    /// <summary>
    /// The three sources last 33, 500 and 88 seconds. In the first row both flags are set and the
    /// play test wins, reading file 3 from selectedIndex although the flow offers file 8.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "play test")]
    [InlineData(0, 1, "crowd")]
    [InlineData(0, 0, "flow")]
    public void ThePlayTestWinsOverTheCrowdLevelWhichWinsOverTheFlow(int playTest, int crowd, string expected)
    {
        WriteLevel(3, duration: 33); // the play test reads the file of the player's level number
        WriteLevel(8, duration: 88);
        Levels(8);
        WriteResource(LevelFile.CrowdLevelPath, CrowdLevel);
        Level.selectedIndex = 3;
        Prefs.SetInt(SceneMail.PlayTestKey, playTest);
        Prefs.SetInt(Level.LoadCrowdKey, crowd);

        Open();

        float want = expected switch { "play test" => 33f, "crowd" => 500f, _ => 88f };
        Assert.Equal(want, Countdown.duration);
        // A play test is used up by one opening. The crowd flag is cleared only when the crowd
        // level was really loaded, so in the first row it stays at 1 for a later opening.
        Assert.Equal(0, Prefs.GetInt(SceneMail.PlayTestKey));
        Assert.Equal(expected == "crowd" ? 0 : crowd, Prefs.GetInt(Level.LoadCrowdKey));
        Assert.Equal(expected == "crowd", Board!.Calls.Contains(nameof(FakeBoard.SetUpCrowdLevel)));
    }

    /// <summary>
    /// The level view gives up before it creates a timer or marks the level as started. The second
    /// half goes on in the menu, where pressing play without lives must open the refill popup and
    /// must not begin a game.
    /// </summary>
    [Fact]
    public void WithNoLivesTheLevelViewReturnsToTheMenu()
    {
        Levels(1);
        CurrentGame.Lives = 0;

        Open();

        Assert.Equal(SceneToLoad.MainMenu, SceneTransition.LoadingScene);
        Assert.False(Level.IsLevelStarted);
        Assert.Null(Level.LevelTimer);
        FinishTransitions();
        Assert.False(Level.IsLevelStarted); // the menu opened
        Assert.Null(Level.LevelTimer);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(SceneToLoad.MainMenu, UIManager.LoadedScene);

        // play without lives offers more lives instead of a level; a refill keeps play going
        UIManager.MainMenuController!.ActivePlayButton!.GetComponent<Button>()!.Press();
        Assert.True(MoreLivesPopup.IsActive);
        Assert.False(UIManager.Instance!.isGameStarting);
        // Exactly the price, the smallest balance that should be enough for the purchase.
        CurrentGame.Money = Remote.lifeRefillPrice;
        MoreLivesPopup.Current!.buyButtonComponent!.Press();
        // Gives the popup time to close, which the checks below on its existence and on the touch
        // lock depend on.
        Host.RunFor(0.5f);
        Assert.Equal(CurrentGame.LivesMax, CurrentGame.Lives);
        Assert.False(MoreLivesPopup.Current.Exists());
        Assert.False(Level.InputManager.IsTouchLocked);
    }

    [Fact]
    public void InfiniteLifeTimeOpensTheLevelWithNoLives()
    {
        Levels(1);
        CurrentGame.Lives = 0;
        CurrentGame.InfiniteLives = 600;
        Open();
        Assert.True(Level.IsLevelStarted);
        Assert.NotNull(Level.LevelTimer);
    }

    /// <summary>
    /// A missing file, unreadable JSON and a record the board refuses must all end alike: back in
    /// the menu, with no timer registered and nothing charged.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    [InlineData("unbuildable")]
    public void ALevelThatCannotBeReadOrBuiltReturnsToTheMenuAndKeepsNothing(string fault)
    {
        // File 4 is the only entry in the order, so the player's level 1 maps to it; hence "level
        // 1 (file 4)" in the messages.
        Levels(4);
        var file = Path.Combine(Root, LevelFile.PathOf(4) + ".json");
        switch (fault)
        {
            case "missing":
                File.Delete(file);
                LoggedErrors.Expect("Level file not found: Level 4");
                LoggedErrors.Expect("[Level] No level record for level 1 (file 4); returning to the main menu.");
                break;
            case "broken":
                File.WriteAllText(file, "{ not json");
                LoggedErrors.Expect("Level file 'Levels/Level 4' could not be read");
                LoggedErrors.Expect("[Level] No level record for level 1 (file 4); returning to the main menu.");
                break;
            default:
                // a playable level in every other respect, but this board has no crate pieces
                BoardFault = c => c.CrateConfigs.Count > 0 ? "no crate template" : null;
                // The single crate makes BoardFault return its text, which FakeBoard.Init throws.
                // BoardFault has to be set before Open, because the fixture hands it to the board
                // while the scene is being built.
                WriteResource(LevelFile.PathOf(4), "{\"BoardSize\":{\"x\":3,\"y\":3},\"LevelDuration\":90,\"Seats\":[{\"GridPos\":{\"x\":0,\"y\":0},\"ColorIndex\":1}]," +
                    "\"Settlers\":[{\"GridPos\":{\"x\":2,\"y\":2},\"ColorIndex\":1}],\"CrateConfigs\":[{\"GridPos\":{\"x\":1,\"y\":1},\"Color\":1,\"Count\":1}]}");
                LoggedErrors.Expect("[Level] Building level 1 (file 4) failed (InvalidOperationException: no crate template); returning to the main menu.");
                break;
        }
        Remote.rateUsAppearLevel = 1; // a level that got past its build would ask for a rating now
        int lives = CurrentGame.Lives;

        Open();

        Assert.Equal(SceneToLoad.MainMenu, SceneTransition.LoadingScene);
        Assert.False(Level.IsLevelStarted);
        Assert.False(Level.LevelActive);
        Assert.Empty(Level.RegisteredTimers);
        // Without a readable record the board is never asked to do anything. In the unbuildable
        // case Init is noted before it throws, and nothing may be called after it.
        Assert.Equal(fault == "unbuildable" ? [nameof(FakeBoard.Init)] : [], Board!.Calls);
        if (fault == "unbuildable") Assert.Single(LoggedErrors.Logged); // one line names the level and the fault
        FinishTransitions();
        Assert.NotNull(Level.Instance);
        Assert.False(Level.IsLevelStarted); // the menu opened
        Assert.Equal(1f, Time.TimeScale);
        // The player keeps everything: no rating request is marked as shown, the lives are
        // unchanged and none is at stake. The 200 coins are just the starting gift.
        Assert.False(Prefs.HasKey(Level.RateUsShownKey));
        Assert.Equal(lives, CurrentGame.Lives);
        Assert.Equal(0, CurrentGame.PotentialLifeLost);
        Assert.Equal(200, CurrentGame.Money);
    }

    /// <summary>
    /// Levels is not called here, so the flow has no order to play from.
    /// </summary>
    [Fact]
    public void AnEmptyFlowPlaysThePlaceholderLevel()
    {
        LoggedErrors.Expect("[GameFlowConfig] No level to play: the level flow is empty.");
        Open();
        Assert.True(Level.IsLevelStarted);
        Assert.Equal(GameScene.CreatePlaceholderLevel().LevelDuration, Countdown.duration);
    }

    /// <summary>
    /// The 60 parked coins join the 200 starting coins to make 260, and the parked amount is set to
    /// zero, so the second opening adds nothing.
    /// </summary>
    [Fact]
    public void TheMenuCreditsTheParkedCoinsOnce()
    {
        Levels(1);
        Level.selectedIndex = 5;
        Prefs.SetInt(SceneMail.EarnedMoneyKey, 60);
        Open(SceneToLoad.MainMenu);

        Assert.False(Level.IsLevelStarted);
        Assert.Null(Level.LevelTimer);
        Assert.Equal(260, CurrentGame.Money);
        Assert.Equal(0, Prefs.GetInt(SceneMail.EarnedMoneyKey));
        var credit = Analytics.Records.Single(r => r.Name == "coin" && r.Source == "level_complete");
        Assert.Equal(60, credit.Amount);
        // The player now stands at level 5, so the coins are recorded for level 4, the one
        // completed before it.
        Assert.Equal(4, credit.Level);

        Open(SceneToLoad.MainMenu);
        Assert.Equal(260, CurrentGame.Money);
    }

    /// <summary>
    /// The life put at stake by an earlier first move is collected now, 4 to 3, and the stake is
    /// cleared so that it cannot be charged twice.
    /// </summary>
    [Fact]
    public void ALevelLeftUnfinishedCostsALifeAtTheNextStart()
    {
        Levels(1);
        CurrentGame.Lives = 4;
        CurrentGame.PotentialLifeLost = 1;
        Open();
        Assert.Equal(3, CurrentGame.Lives);
        Assert.Equal(0, CurrentGame.PotentialLifeLost);
    }
}
