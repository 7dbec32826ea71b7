/*
 * Drives the main menu on a simulated host: the play button and what can hold it back, the crowd's
 * walk into the hole, and the look of the home page. A test typically sets levels, lives, stored
 * values or remote values first, then calls OpenMenu, presses through PressPlay and steps the host
 * by hand. Outcomes are read from shared static state such as SceneTransition, Level and
 * UIManager, and from a counter that the constructor hooks to the play event. Tests that follow a
 * start to its end call FinishTransitions before they expect the level to have started.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.PreBoosters;

namespace Skelvane.Game.Tests.Frontend;

public sealed class MenuTests : FrontendFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the count starts at zero every time.
    /// </summary>
    private int _playEvents;

    public MenuTests()
    {
        // Runs after the base constructor's Levels(1), so these tests begin with six levels.
        Levels(1, 2, 3, 4, 5, 6);
        MainMenuController.OnPlayButtonPressedEvent += () => _playEvents++;
        // the crowd's clothes: one material per colour index
        for (int i = 0; i < 8; i++) Materials.Register("Crowd_" + i, Color.White);
        // The position in this list is the colour index, and the names must match those registered
        // above; the look test compares clothes by "Crowd_" plus that index.
        GameBoot.Config.ColorMaterials = Enumerable.Range(0, 8).Select(i => (MaterialRef)("Crowd_" + i)).ToList();
    }

    /// <summary>
    /// Read from UIManager on each use and not kept, so a test that opens the menu twice does not
    /// hold on to the first controller.
    /// </summary>
    private static MainMenuController Menu => UIManager.MainMenuController!;

    /// <summary>
    /// This is the controller's own list; tests that look at the figures after play has been
    /// pressed take a copy first.
    /// </summary>
    private static List<Stickman> Crowd => Menu.stickmanController!._stickmans;

    /// <summary>
    /// Goes through the pointer at the button's place on screen, so two frames have passed when it
    /// returns. Which button is active depends on the type of the level.
    /// </summary>
    private void PressPlay() => Tap(Menu.ActivePlayButton!.GetComponent<Button>()!);

    /// <summary>
    /// Finds the event's delegate by name in the scene statics and counts only handlers that belong
    /// to a menu controller. An event without handlers holds null, fails the pattern and gives 0; a
    /// renamed entry makes First throw.
    /// </summary>
    private static int FlowListeners() =>
        SceneStatics.Entries.First(e => e.Name == "PreBoosterManager.OnPlayButtonPressed").Current is Delegate d
            ? d.GetInvocationList().Count(h => h.Target is MainMenuController)
            : 0;

    [Fact]
    public void Without_lives_play_offers_more_lives_and_starts_nothing()
    {
        CurrentGame.Lives = 0;
        OpenMenu();
        MoreLivesPopup.Current?.Hide(true); // the menu offers them once when it opens
        Host.RunFor(0.5f);
        PressPlay();

        // The popup offered on opening was hidden above, so this one can only come from the press.
        Assert.True(MoreLivesPopup.IsActive);
        Assert.False(Manager.isGameStarting);
        Assert.Equal(0, _playEvents);
        // Other tests give a start 2.5 s to reach its transition, so 3 s would also show a start
        // that was merely delayed.
        Host.RunFor(3f);
        Assert.Equal(0, SceneTransition.RunningCount);
        Assert.All(Crowd, f => Assert.True(f._isMoving));
    }

    /// <summary>
    /// With 0 the player stands exactly on the return level and play starts directly; with 1 he is
    /// one past it and the popup comes first. Both roads must end in one play event and the same
    /// transition.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void With_the_pre_booster_module_on_only_a_level_past_the_return_level_opens_its_popup_first(int aboveReturn, bool popup)
    {
        PreBoosterTexts.Configure(Remote);
        PreBoosterUserDataManager.Load();
        Level.selectedIndex = Remote.mainMenuReturnLevel + aboveReturn;
        OpenMenu();
        Assert.True(PreBoosterManager.IsPreBoosterModuleActive);

        PressPlay();
        Assert.Equal(popup, PreBoosterManager.PreBoosterPopup!.IsShown);
        Skelvane.Bot.BotSession.PlayPreLevelPopup(() => Host.Step(Frame));

        // the popup's Play writes its (empty) choice on the way
        Assert.Equal(popup, Prefs.HasKey(PreBoosterHandler.PreBoosterHandleDataKey));
        Assert.True(Manager.isGameStarting);
        Assert.Equal(1, _playEvents);
        // Once the start has run, the menu must no longer listen, or a later play from the popup
        // would start it again.
        Assert.Equal(0, FlowListeners());
        Host.RunFor(2.5f);
        Assert.Equal(SceneToLoad.Game, SceneTransition.LoadingScene);
        FinishTransitions();
        Assert.True(Level.IsLevelStarted);
    }

    [Fact]
    public void A_second_play_of_the_popup_and_more_presses_run_the_start_once()
    {
        PreBoosterTexts.Configure(Remote);
        PreBoosterUserDataManager.Load();
        Level.selectedIndex = Remote.mainMenuReturnLevel + 1;
        OpenMenu();

        // This press only opens the popup. The popup's own play then runs the start, and the press
        // and the direct call after it arrive while that start is under way, so they must add
        // neither an event nor a transition.
        PressPlay();
        PreBoosterManager.Instance!.PlayButtonPressed();
        PressPlay();
        Menu.RunGameStartFlow();

        Assert.Equal(1, _playEvents);
        Host.RunFor(2.5f);
        Assert.Equal(1, SceneTransition.RunningCount);
        FinishTransitions();
        Assert.True(Level.IsLevelStarted);
    }

    [Fact]
    public void The_start_listens_to_the_pre_booster_play_once_and_a_menu_that_goes_stops_listening()
    {
        PreBoosterTexts.Configure(Remote);
        PreBoosterUserDataManager.Load();
        Level.selectedIndex = Remote.mainMenuReturnLevel + 1;
        OpenMenu();
        // an earlier press whose popup is still open, done by hand
        PreBoosterManager.OnPlayButtonPressed += Menu.RunGameStartFlow;
        // Reopening the scene replaces the menu whose handler was just added, and that handler
        // must go with it.
        Open(SceneToLoad.MainMenu);
        Host.RunFor(0.5f);
        Assert.Equal(0, FlowListeners());

        PreBoosterManager.OnPlayButtonPressed += Menu.RunGameStartFlow;
        // The handler is already there when the press adds its own, so a count of 1 shows that the
        // press does not double it.
        PressPlay();
        Assert.Equal(1, FlowListeners());
        Skelvane.Bot.BotSession.PlayPreLevelPopup(() => Host.Step(Frame));

        Assert.Equal(0, FlowListeners());
        Assert.True(Manager.isGameStarting);
        Host.RunFor(2.5f);
        Assert.Equal(1, SceneTransition.RunningCount);
    }

    [Fact]
    public void In_fast_mode_play_goes_into_the_level_at_once_and_no_figure_walks()
    {
        Prefs.SetInt(MainMenuController.FastModeKey, 1);
        OpenMenu();
        var crowd = Crowd.ToList();
        Assert.Equal(StickmanController.CrowdSize, crowd.Count);

        PressPlay();

        // No time is run between the press and this check, unlike the normal start, which first
        // waits for the crowd.
        Assert.Equal(1, SceneTransition.RunningCount);
        Assert.Equal(SceneToLoad.Game, SceneTransition.LoadingScene);
        Assert.All(crowd, f => Assert.False(f.isJumped));
        FinishTransitions();
        Assert.True(Level.IsLevelStarted);
    }

    [Fact]
    public void Play_sends_the_crowd_into_the_first_hole_one_after_another_and_each_dives_once()
    {
        OpenMenu();
        Host.RunFor(1f);
        var crowd = Crowd.ToList();

        PressPlay();

        Assert.False(crowd[0]._isMoving);
        Assert.All(Menu.scrollRects, s => Assert.False(s.IsAlive()));
        Assert.All(Menu._playButtons, b => Assert.False(b.Enabled));
        // they leave 0.1 s apart, each stopping and turning first
        Assert.Equal(Stickman.IdleState, crowd[0].animator!.CurrentState());
        Assert.True(crowd[1]._isMoving);
        // Falls between the second figure's turn at about 0.1 s and the third's at about 0.2 s, so
        // exactly one more has stopped.
        Host.RunFor(0.12f);
        Assert.Equal(Stickman.WalkState, crowd[0].animator!.CurrentState());
        Assert.False(crowd[1]._isMoving);
        Assert.True(crowd[2]._isMoving);
        int dives = 0;
        // Counts entries into either dive state. A figure that dived twice would push the total
        // above the size of the crowd, which isJumped alone would not show.
        foreach (var f in crowd) f.animator!.StateChanged += (_, _, state) => dives += state is Stickman.DiveState or Stickman.DiveBombState ? 1 : 0;
        Host.RunFor(1.9f);
        Assert.All(crowd, f => Assert.True(f.isJumped));
        Assert.Equal(crowd.Count, dives);
        Assert.Equal(RenderMode.WorldSpace, Manager.MainUICanvas!.RenderMode);
        var camera = Level.uiCamera!;
        float before = camera.Transform.Position.Y;
        Host.RunFor(0.35f);
        // the camera has sunk 1.5 units and zoomed into the hole; the level is on its way
        Assert.Equal(0.1f, camera.OrthographicSize, 3);
        Assert.True(camera.Transform.Position.Y < before);
        Assert.Equal(SceneToLoad.Game, SceneTransition.LoadingScene);
        FinishTransitions();
        Assert.True(Level.IsLevelStarted);
    }

    /// <summary>
    /// Each row holds a label for the test output, the level type, the index of the play button,
    /// the colour index of the clothes and the word on the first hole.
    /// </summary>
    public static TheoryData<string, LevelType, int, int, string> Looks => new()
    {
        { "plain", LevelType.Normal, 0, 1, "Level" },
        { "feature", LevelType.Feature, 3, 0, "New Feature" },
        { "hard", LevelType.Hard, 1, 6, LevelHole.HardLabel },
        { "very hard", LevelType.VeryHard, 2, 2, "Very Hard" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_home_page_wears_the_look_of_the_level_about_to_be_played(string name, LevelType type, int entry, int colour, string word)
    {
        Assert.NotNull(name);
        // The type is not set directly but follows from the data: a feature unlocked at level 1,
        // or a hardness entry such as {"Level 1":"hard"}. A normal level needs neither.
        if (type == LevelType.Feature) Flow.features.Add(new PopupConfig { name = "Feature", levelToUnlockID = 1 });
        if (type is LevelType.Hard or LevelType.VeryHard) Remote.allLevelHardness = $"{{\"Level 1\":\"{(type == LevelType.Hard ? "hard" : "veryHard")}\"}}";
        OpenMenu();

        Assert.Equal(entry, Menu.ShownPlayButton);
        Assert.Single(Menu.playButtons, b => b.ActiveSelf);
        Assert.True(Menu.playButtons[entry].ActiveSelf);
        var glow = MainMenuController.Look(type).glow;
        Assert.Equal(glow, Menu.GlowColor);
        // The colours are written out by button index because the line above only compares the
        // menu with Look itself; entry 1, for instance, must be purple.
        Assert.Equal(entry switch { 0 => new Color(0.4f, 1f, 0.42f), 1 => new Color(0.7f, 0.4f, 0.9f), 2 => new Color(1f, 0.2f, 0.2f), _ => new Color(0.45f, 0.7f, 1f) }, glow);
        Assert.Equal(type, Menu._levelHoles[0].ShownType);
        Assert.Equal(word, Menu._levelHoles[0].levelNameText!.Text);
        Assert.Equal(StickmanController.CrowdSize, Crowd.Count);
        Assert.All(Crowd, f => Assert.Equal("Crowd_" + colour, f.Clothes!.Name));
    }

    [Fact]
    public void The_holes_count_on_from_the_players_level()
    {
        // Twelve levels exist, so the third hole, two past level 10, still has a level to show.
        Level.selectedIndex = 10;
        Levels(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12);
        OpenMenu();
        Assert.Equal(["10", "11", "12"], Menu._levelHoles.Select(h => h.levelCountText!.Text));
    }

    /// <summary>
    /// The first two rows each lack one condition and the third has both, so neither condition is
    /// enough alone.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_no_ads_button_shows_only_online_after_an_interstitial(bool interstitialSeen, bool online, bool shown)
    {
        if (interstitialSeen) Prefs.SetInt(SceneTransition.InterstitialShownKey, 1);
        if (!online) Application.InternetReachability = NetworkReachability.NotReachable;
        OpenMenu();
        Assert.Equal(shown, Menu.noAdsButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_lost_figure_comes_back_onto_the_walkable_area_and_a_far_one_stays()
    {
        OpenMenu();
        var figure = Crowd[0];
        figure.Transform.Position = new System.Numerics.Vector3(0f, 0f, -4.5f); // 2 units off the front of the area
        Host.Step(Frame);
        Assert.True(Stickman.IsOnNavMesh(figure.Transform.Position, 1f));

        // Far beyond any small slip off the area, so the figure must be left where it is and not
        // pulled back.
        figure.Transform.Position = new System.Numerics.Vector3(40f, 0f, 40f);
        Host.Step(Frame);
        Assert.Equal(40f, figure.Transform.Position.X, 3);
    }

    [Fact]
    public void A_drag_on_the_map_during_its_spring_back_starts_from_rest()
    {
        OpenMenu();
        var content = UI.Create("Map", Menu.GameObject.Rect());
        var map = content.GameObject.AddComponent<SagaMapScroll>();
        map.content = content;
        Host.Step(Frame);
        content.AnchoredPosition = new System.Numerics.Vector2(0f, 300f);

        // Starts the spring back from 300 towards 0; after 0.05 s it is under way. The new drag
        // must jump to the end position and kill the tween, and the last half second shows that
        // nothing moves the map afterwards.
        map.OnEndDrag();
        Host.RunFor(0.05f);
        Assert.NotEqual(300f, content.AnchoredPosition.Y);
        map.OnBeginDrag();
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.False(map.dragTween.IsActive);
        Host.RunFor(0.5f);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }
}
