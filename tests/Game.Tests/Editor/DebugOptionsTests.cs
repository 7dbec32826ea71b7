/*
 * Checks the debug options as a tester would meet them: each test writes an option or calls a
 * button's method, then reads the game state, stored preferences, logs or events it should have
 * changed. The options object is the shared current one, while the special build settings are
 * created per test. Tests that need a scene open it first, then set the level flow or values they
 * depend on, because the options act on whatever is live at that moment. Most level jumps are
 * checked only up to the started scene transition, and one test runs it through to the loaded
 * level. A counter stands in for the cloud save, so a test can tell whether an option asked for
 * one.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.Editor;

/// <summary>The game's debug options: the level jumps, the profile, booster and season-pass options, the colours, the
/// fresh start and the new level file, over the running fixture's game scene.</summary>
public sealed class DebugOptionsTests : RunningFixture
{
    /// <summary>
    /// Counts calls of the cloud save hook. xUnit builds a new instance of the class for each test,
    /// so it starts at zero every time.
    /// </summary>
    private int _cloudSaves;
    private DebugOptions D => DebugOptions.Current;

    /// <summary>
    /// Installed in the constructor so that the hook is in place before a test body touches any
    /// option.
    /// </summary>
    public DebugOptionsTests() => GameServices.SaveCloud = () => _cloudSaves++;

    /// <summary>
    /// Reads a stored name list back through JSON, the form the game keeps it in. A missing key
    /// yields an empty text, which deserializes to null, so the call throws and the test fails
    /// instead of passing for an empty list.
    /// </summary>
    private static List<string> Stored(string key) => JsonConvert.DeserializeObject<JsonStringList>(Prefs.GetString(key, ""))!.List;

    private static List<string> Names(IEnumerable<int> ids) => ids.Select(LevelFile.NameOf).ToList();

    /// <summary>The flow of the jump tables: base levels 1 to 100, loop levels 201 to 250 with level 30 at loop position 10.</summary>
    private void HundredAndFifty()
    {
        // The numbers leave a gap between 100 and 201, so a name in a stored list shows at once
        // whether it came from the base or the loop levels. Position 10 counts from zero: ten loop
        // levels, 201 to 210, stand before level 30.
        Flow.BaseLevels = Enumerable.Range(1, 100).ToList();
        Flow.LoopLevels = Enumerable.Range(201, 50).ToList();
        Flow.LoopLevels[10] = 30;
    }

    /// <summary>
    /// Compares whole lists, so adding, renaming, moving or re-sorting an option needs the same
    /// change here. Names are matched letter by letter, including unusual spellings such as
    /// "Purhcases" and the dotless letter in "TımeScale".
    /// </summary>
    [Fact]
    public void Every_option_stands_in_its_category_in_the_panels_order()
    {
        var listed = OptionGroup.Of(D).Select(g => (g.Category, string.Join(" ", g.Options.Select(o => o.Name)))).ToList();
        Assert.Equal(
        [
            ("Levels", "Level ChangeLevel WinLevel LoseLevelTime SetTimerToOne LoseLevelBomb GoNextLoop"),
            ("Pre Boosters", "SetConsecutiveWinStep PreBoosterType AddPreBooster AddInfinitePreBooster ResetAllPreBoosterCounts ResetPreBoosterInfiniteAmount ResetPreBoosterUserData"),
            ("Purhcases", "AddMoney AddNoAds AddBoosters"),
            ("Debugging", "InfiniteLifeAmount AddInfiniteLife FinishInfiniteLives AddLife SpendLife ResetMoney ResetBoosters DebugLoopValues FastMode DeletePrefsAndQuit AddNewLevel ShowRewarded SetInstallDateOneDay DisableNoAds"),
            ("Values", "BrickDestroySpeed AdDelay"),
            ("UI", "ToggleTopUI ToggleBoosterUI"),
            ("SeasonPass", "TokensToAdd AddTokens ToggleAnimationSpeed ResetPlayerData DisableGoldPass EndSeasonPassForUser CurrentTokenCount SystemSeasonId UserSeasonId OverridePeriod PeriodType PeriodLength RemainingTime OverrideStartTime PeriodStartTimeString SeasonEndDate PotentialRemainingTime SetStartTime FillStartTimeWithDefaults"),
            ("Special Build", "AddSpecialBuildFeatures"),
        ], listed);
        var special = OptionGroup.Of(new SpecialBuildSettings()).Select(g => (g.Category, string.Join(" ", g.Options.Select(o => o.Name)))).ToList();
        Assert.Equal(
        [
            ("Debugging", "TımeScale"),
            ("Color", "BackgroundColor CellInsideColor CellOutsideColor WallPrimaryColor ChangeAllColors"),
            ("Camera", "CameraDistance CameraX CameraY CameraZ CameraRX CameraRY CameraRZ CameraFOV"),
            (OptionGroup.NoCategory, "LoadCrowdLevel"),
        ], special);
        // Building the dictionary also demands that option names are unique across all categories,
        // since a repeated key throws.
        var kinds = OptionGroup.Of(D).SelectMany(g => g.Options).ToDictionary(o => o.Name, o => o.Kind);
        Assert.Equal(OptionKind.Shown, kinds["CurrentTokenCount"]);
        Assert.Equal(OptionKind.Shown, kinds["SeasonEndDate"]);
        Assert.Equal(OptionKind.Value, kinds["PeriodType"]);
        Assert.Equal(OptionKind.Value, kinds["FastMode"]);
    }

    [Fact]
    public void The_options_start_at_their_defaults_in_every_run()
    {
        // other tests of this process changed them in their own runs
        Assert.Equal((25, 10, 1, 0.25f, 0.3f, PreBoosterTypeDefault), (D.Level, D.TokensToAdd, D.InfiniteLifeAmount, D.BrickDestroySpeed, D.AdDelay, D.PreBoosterType));
        // The default season start is one month before now, plus nine hours. The minute allowed on
        // both sides absorbs the time that passes between creating the options and reading the
        // clock here.
        var start = DateTime.ParseExact(D.PeriodStartTimeString, DebugOptions.StartTimeFormat, null);
        Assert.InRange(start, DateTime.Now.AddMonths(-1).AddHours(9).AddMinutes(-1), DateTime.Now.AddMonths(-1).AddHours(9).AddMinutes(1));
    }

    private const Skelvane.Game.PreBoosters.PreBoosterType PreBoosterTypeDefault = Skelvane.Game.PreBoosters.PreBoosterType.ExtraTime;

    /// <summary>
    /// With 100 base and 50 loop levels, a jump to 40 marks 39 base levels as played and leaves the
    /// loop record alone. A jump to 175 marks all 100, then (175 - 101) % 50 = 24 loop levels, in
    /// the loop with count 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 0)]
    [InlineData(40, 39, false, 0)]
    [InlineData(101, 100, true, 0)]
    [InlineData(150, 100, true, 0)]
    [InlineData(175, 100, true, 1)]
    public void ChangeLevel_counts_the_levels_before_it_as_played_and_places_it_in_its_loop(int n, int played, bool looped, int loopCount)
    {
        Levels(1);
        Open();
        HundredAndFifty();
        // The loop count, the played loop name and the clean flag are set to values a jump into
        // the loop must change, so both an update and an untouched record can be told apart.
        Flow.LoopCount = 7;
        Flow.PlayedLoopLevelNames = new JsonStringList { List = ["Level 201"] }.ToJson();
        Flow.IsListDirty = false;
        D.Level = n;
        // Reset just before the jump, so saves made while opening the scene are not counted.
        _cloudSaves = 0;
        D.ChangeLevel();

        Assert.Equal(Names(Flow.BaseLevels.Take(played)), Stored(GameFlowConfig.PlayedLevelNamesKey));
        // level b + k is the (k - 1)th loop level: 150 is the last of the first pass, not the first of the next
        int loopPlayed = (n - 101) % 50;
        Assert.Equal(looped ? loopCount : 7, Flow.LoopCount);
        Assert.Equal(looped ? Names(Flow.LoopLevels.Take(loopPlayed)) : ["Level 201"], Stored(GameFlowConfig.PlayedLoopLevelNamesKey));
        // The selected index keeps the full number, such as 175, and is not reduced to a position
        // within the loop.
        Assert.Equal(n, Level.selectedIndex);
        Assert.Equal(GameFlowConfig.NullName, Flow.CurrentLevelName);
        Assert.True(Flow.IsListDirty);
        Assert.Equal(1, _cloudSaves);
        // One transition towards the game scene has been started but not run, so the assertions
        // above see the state the jump itself left behind.
        Assert.Equal((1, SceneToLoad.Game), (SceneTransition.RunningCount, SceneTransition.LoadingScene));
    }

    /// <summary>
    /// Zero and a negative number must both be turned down before anything is written: the selected
    /// index stays at 12, no played list is stored and no scene change starts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ChangeLevel_refuses_a_level_below_1(int n)
    {
        Levels(1);
        Open();
        HundredAndFifty();
        Level.selectedIndex = 12;
        D.Level = n;
        D.ChangeLevel();
        Assert.Contains(Logs.Entries, l => l.Message.Contains($"{n} is no level number", StringComparison.Ordinal));
        Assert.Equal(12, Level.selectedIndex);
        Assert.False(Prefs.HasKey(GameFlowConfig.PlayedLevelNamesKey));
        Assert.Equal(0, SceneTransition.RunningCount);
    }

    [Fact]
    public void ChangeLevel_to_20_plays_level_20()
    {
        // Level 20 has to exist here because, unlike in the other jump tests, the transition is
        // run to its end and the level is really loaded.
        Levels(Enumerable.Range(1, 25).ToArray());
        Open();
        D.Level = 20;
        D.ChangeLevel();
        // The level is read only after this, since the jump merely starts the reload that brings
        // level 20 in.
        FinishTransitions();
        Assert.Equal(20, Level.currentLevelIndex);
        Assert.True(Level.IsLevelStarted);
    }

    /// <summary>
    /// Level 30 is both a base level and the loop level at position 10. The jump adds the loop's
    /// length, 30 + 50 = 80, and records the ten loop levels before that position, 201 to 210,
    /// together with all base levels as played.
    /// </summary>
    [Fact]
    public void GoNextLoop_from_level_30_jumps_a_loop_ahead()
    {
        Levels(1);
        Open();
        HundredAndFifty();
        Level.selectedIndex = 30;
        Flow.LoopCount = 3;
        D.GoNextLoop();

        Assert.Equal((80, 80), (Level.selectedIndex, D.Level));
        Assert.Equal(5, Flow.LoopCount);
        Assert.Equal(Names(Enumerable.Range(201, 10)), Stored(GameFlowConfig.PlayedLoopLevelNamesKey));
        Assert.Equal(Names(Flow.BaseLevels), Stored(GameFlowConfig.PlayedLevelNamesKey));
        Assert.Equal(GameFlowConfig.NullName, Flow.CurrentLevelName);
        Assert.Equal((1, SceneToLoad.Game), (SceneTransition.RunningCount, SceneTransition.LoadingScene));
    }

    /// <summary>
    /// The amount is multiplied by 60 and added to what is left: 1 gives 60, then 3 adds 180 for
    /// 240. Spending a life clears the infinite lives and also takes an ordinary one, and the count
    /// stops at zero.
    /// </summary>
    [Fact]
    public void The_life_options_add_and_end_infinite_lives_and_take_a_life()
    {
        CurrentGame.Lives = 4;
        D.AddInfiniteLife();
        Assert.Equal(60, CurrentGame.InfiniteLives);
        D.InfiniteLifeAmount = 3;
        D.AddInfiniteLife();
        Assert.Equal(240, CurrentGame.InfiniteLives);

        D.SpendLife();
        Assert.Equal((0, 3), (CurrentGame.InfiniteLives, CurrentGame.Lives));
        D.AddLife();
        Assert.Equal(4, CurrentGame.Lives);
        CurrentGame.Lives = 0;
        D.SpendLife();
        Assert.Equal(0, CurrentGame.Lives);
    }

    [Fact]
    public void Coins_come_and_go_as_rewards_and_the_ad_free_switch_and_install_date_are_written()
    {
        CurrentGame.Money = 50;
        D.AddMoney();
        Assert.Equal(1050, CurrentGame.Money);
        D.ResetMoney();
        Assert.Equal(0, CurrentGame.Money);
        // A reset is booked as a negative reward of the whole balance: 50 + 1000 = 1050 coins are
        // taken away, so the transactions show how the balance reached zero.
        Assert.Equal([("coin", 1000L, "reward"), ("coin", -1050L, "reward")],
            Analytics.Records.Where(r => r.Kind == OrvastiAnalyticsKind.Transaction).Select(r => (r.Name, r.Amount, r.Source)));

        D.AddNoAds();
        Assert.Equal(1, Prefs.GetInt(CurrentGame.NoAdsPurchasedKey));
        D.DisableNoAds();
        Assert.Equal(0, Prefs.GetInt(CurrentGame.NoAdsPurchasedKey));

        D.SetInstallDateOneDay();
        Assert.True(MorvAdManager.TryParseFirstSession(Prefs.GetString(MorvAdManager.FirstSessionTimeKey), out var first));
        // The stored first session lies 1445 minutes back, a full day of 1440 plus five, with one
        // minute of tolerance on both sides. It is compared in UTC, so the local time zone does
        // not matter.
        Assert.InRange(DateTime.UtcNow - first, TimeSpan.FromMinutes(1444), TimeSpan.FromMinutes(1446));
    }

    [Fact]
    public void AddBoosters_gives_ten_of_each_and_the_running_bar_shows_them()
    {
        // Unlock levels of zero put all three boosters within reach at level 1, so that each has a
        // place in the bar whose count can be read.
        Remote.timeFreezeUnlockLevel = 0;
        Remote.propellerUnlockLevel = 0;
        Remote.magnetUnlockLevel = 0;
        Levels(1);
        // Starting with two magnets shows that ten are added to the stock and do not replace it: 2
        // + 10 = 12. The bar lists the magnet last.
        Prefs.SetInt(Booster.MagnetName, 2);
        Open();
        Host.RunFor(1f);
        var bar = BoosterController.Instance!;
        D.AddBoosters();
        Assert.Equal((12, 10, 10), (Prefs.GetInt(Booster.MagnetName), Prefs.GetInt(Booster.PropellerName), Prefs.GetInt(Booster.TimeFreezeName)));
        Assert.Equal(["10", "10", "12"], bar.boosterInstances.Select(b => b.countText!.Text));

        D.ResetBoosters();
        Assert.Equal((0, 0, 0), (Prefs.GetInt(Booster.MagnetName), Prefs.GetInt(Booster.PropellerName), Prefs.GetInt(Booster.TimeFreezeName)));
    }

    [Fact]
    public void SetTimerToOne_leaves_one_second_but_never_adds_time()
    {
        // Called before any level is open, to show that the option does not throw when there is no
        // countdown to change.
        D.SetTimerToOne();
        Levels(1);
        Open();
        D.SetTimerToOne();
        // The option also counts as the first move.
        Assert.True(Level.FirstMoveMade);
        Assert.Equal(1f, Countdown.timeLeft, 3);

        // Ticking 0.6 seconds off leaves about 0.4. A second press must keep that value, because
        // raising it to one second would give time back.
        Countdown.Tick(0.6f);
        float left = Countdown.timeLeft;
        D.SetTimerToOne();
        Assert.Equal(left, Countdown.timeLeft);
    }

    [Fact]
    public void The_top_bar_and_the_booster_bar_switch_off_and_on()
    {
        Levels(1);
        Open();
        var canvas = UIManager.InGameCanvasController!;
        D.ToggleTopUI();
        D.ToggleBoosterUI();
        Assert.Equal((false, false), (canvas.TopUI!.ActiveSelf, canvas.BoosterUI!.ActiveSelf));
        D.ToggleTopUI();
        Assert.True(canvas.TopUI.ActiveSelf);
    }

    /// <summary>
    /// The fake ad service records each request as kind and item name, so the test sees which item
    /// was asked for without a real ad.
    /// </summary>
    [Fact]
    public void ShowRewarded_asks_for_a_test_ad_named_for_the_panel()
    {
        var ads = new FakeAds { RewardedAvailable = true };
        GameServices.Ads = ads;
        D.ShowRewarded();
        Assert.Equal(["rewarded:" + DebugOptions.RewardedItem], ads.Shown);
        Assert.Contains(Logs.Entries, l => l.Message.StartsWith("Rewarded Availability ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each option is written as text, the way the panel does it, and must end up as an integer
    /// under its own key: 1 for true, the enum's number, or the length itself.
    /// </summary>
    [Theory]
    [InlineData("FastMode", "true", "FastMode", 1)]
    [InlineData("OverridePeriod", "true", SpConfigManager.OverridePeriodKey, 1)]
    [InlineData("PeriodType", "Days", SpConfigManager.PeriodTypeKey, (int)SeasonPeriodType.Days)]
    [InlineData("PeriodLength", "4", SpConfigManager.PeriodLengthKey, 4)]
    [InlineData("OverrideStartTime", "true", SpConfigManager.OverrideSeasonIdKey, 1)]
    public void The_options_backed_by_preferences_keep_their_value_for_the_next_run(string name, string text, string key, int stored)
    {
        Assert.True(Option.Of(D).Single(o => o.Name == name).WriteText(text));
        Assert.Equal(stored, Prefs.GetInt(key));
        // A new options object has only the stored preferences to read from, so matching text
        // proves the value outlives the object that wrote it. It then writes a second value, which
        // must land under the same key.
        var fresh = Option.Of(new DebugOptions()).Single(o => o.Name == name);
        Assert.Equal(text, fresh.ReadText(), ignoreCase: true);
        Assert.True(fresh.WriteText(name == "PeriodType" ? "Months" : name == "PeriodLength" ? "1" : "false"));
        Assert.Equal(name == "PeriodType" ? (int)SeasonPeriodType.Months : name == "PeriodLength" ? 1 : 0, Prefs.GetInt(key));
    }

    [Fact]
    public void The_season_start_typed_sets_the_override_and_a_bad_one_shows_as_invalid()
    {
        D.OverrideStartTime = true;
        // Month 13 cannot be parsed. The two texts then report the problem in their own ways and
        // do not throw.
        D.PeriodStartTimeString = "2026-13-01 10:00:00";
        Assert.Equal(DebugOptions.InvalidDateTime, D.SeasonEndDate);
        Assert.Equal(DebugOptions.WrongEndTime, D.PotentialRemainingTime);

        D.PeriodStartTimeString = "2020-01-01 00:00:00";
        // With the default period of one month, a start on 1 January ends on 1 February. That end
        // is long past, so the date carries the ended suffix and no remaining time can be given.
        Assert.Equal("2020-02-01 00:00:00" + DebugOptions.SeasonEndedSuffix, D.SeasonEndDate);
        Assert.Equal(DebugOptions.WrongEndTime, D.PotentialRemainingTime);

        // A start one day ago puts now inside the period, so the remaining time is counted out in
        // days, hours, minutes and two-digit seconds.
        D.PeriodStartTimeString = DateTime.Now.AddDays(-1).ToString(DebugOptions.StartTimeFormat);
        Assert.Matches(new Regex(@"^\d+d \d+h \d+m \d\ds$"), D.PotentialRemainingTime);
        D.SetStartTime();
        Assert.Equal(D.PeriodStartTimeString, Prefs.GetString(SpConfigManager.OverrideStartDateKey));
        D.PeriodStartTimeString = "";
        D.FillStartTimeWithDefaults();
        // Nineteen is the length of a full date and time such as "2020-01-01 00:00:00", so the
        // empty text was filled completely.
        Assert.Equal(19, D.PeriodStartTimeString.Length);
    }

    /// <summary>
    /// The panel may be opened before the season pass is loaded, so the three numbers fall back to
    /// -1. Once loaded they follow the managers, and the token count of a new player is 0.
    /// </summary>
    [Fact]
    public void The_season_pass_ids_and_tokens_read_minus_one_until_the_season_pass_loads()
    {
        Assert.Equal((-1, -1, -1), (D.CurrentTokenCount, D.SystemSeasonId, D.UserSeasonId));
        SpUserDataManager.LoadUserData();
        SpConfigManager.LoadConfig(Remote);
        Assert.Equal(0, D.CurrentTokenCount);
        Assert.Equal(SpConfigManager.SeasonId, D.SystemSeasonId);
        Assert.Equal(SpUserDataManager.SeasonId, D.UserSeasonId);
    }

    [Fact]
    public void The_season_pass_buttons_raise_their_events_and_a_failing_listener_stops_no_other()
    {
        var heard = new List<string>();
        Action<int> failing = _ => throw new InvalidOperationException("listener down");
        Action<int> tokens = n => heard.Add("tokens " + n);
        Action speed = () => heard.Add("speed");
        Action end = () => heard.Add("end");
        // The failing handler is subscribed first. Were the event raised as one plain call, its
        // exception would keep the second handler from running, and "tokens 25" would be missing.
        DebugOptions.OnTokensAdded += failing;
        DebugOptions.OnTokensAdded += tokens;
        DebugOptions.OnAnimationSpeedChanged += speed;
        DebugOptions.OnSeasonEnd += end;
        // The expected error is announced before the button is pressed, as the log entry appears
        // during the call.
        LoggedErrors.Expect("[DebugOptions] A OnTokensAdded handler failed");
        D.TokensToAdd = 25;
        D.AddTokens();
        D.ToggleAnimationSpeed();
        D.EndSeasonPassForUser();
        Assert.Equal(["tokens 25", "speed", "end"], heard);
    }

    [Fact]
    public void ChangeAllColors_paints_the_shared_materials_and_a_bad_wall_colour_copies_the_first_wall()
    {
        var names = new[] { "Test_CellIn", "Test_CellOut", "Test_Wall0", "Test_Wall1" };
        foreach (var n in names) Materials.Register(n, Color.Gray);
        GameBoot.Config.CellMaterials = [names[0], names[1]];
        GameBoot.Config.WallMaterials = [names[2], names[3]];
        Levels(1);
        Open();
        var wall0 = Materials.Get(names[2])!;
        wall0.Color = Color.Hex("#112233");
        // Two of the four colours are unreadable on purpose: words, and a hex text ending in Z.
        // The bad cell colour leaves its material grey, while the bad wall colour keeps the first
        // wall at #112233 and passes that colour on to the second.
        var special = new SpecialBuildSettings { BackgroundColor = "#CADDEE", CellInsideColor = "#8EABC5", CellOutsideColor = "not a colour", WallPrimaryColor = "#3C88AZ" };
        special.ChangeAllColors();

        Assert.Equal(Color.Hex("#CADDEE"), Camera.Main!.BackgroundColor);
        Assert.Equal(Color.Hex("#8EABC5"), Materials.Get(names[0])!.Color);
        Assert.Equal(Color.Gray, Materials.Get(names[1])!.Color);
        Assert.Equal(Color.Hex("#112233"), wall0.Color);
        Assert.Equal(Color.Hex("#112233"), Materials.Get(names[3])!.Color);
    }

    [Fact]
    public void The_camera_options_move_turn_and_widen_the_main_camera_and_the_time_scale_is_the_engines()
    {
        Levels(1);
        Open();
        var special = new SpecialBuildSettings();
        var cam = Camera.Main!;
        var options = Option.Of(special).ToDictionary(o => o.Name);
        Assert.True(options["CameraX"].WriteText("150"));
        // The typed 150 is cut to the upper limit of 100 before it moves the camera.
        Assert.Equal(100f, cam.Transform.Position.X, 3);
        options["CameraRY"].WriteText("-90");
        // Angles read back between 0 and 360, so -90 comes out as 360 - 90 = 270.
        Assert.Equal(270f, special.CameraRY, 2);
        options["CameraFOV"].WriteText("45");
        Assert.Equal((45f, 45f), (cam.FieldOfView, special.CameraFOV));
        options["CameraDistance"].WriteText("30");
        // A distance is stored as a negative local Z, so a larger distance moves the camera
        // further back.
        Assert.Equal(-30f, cam.Transform.LocalPosition.Z, 3);
        // The key must be typed with the same dotless letter as the option's name, or the lookup
        // throws. The value 9 is cut to the limit of 5.
        options["TımeScale"].WriteText("9");
        Assert.Equal(5f, Time.TimeScale);
    }

    [Fact]
    public void AddSpecialBuildFeatures_adds_one_more_set_per_press()
    {
        DebugPanel.Initialize();
        D.AddSpecialBuildFeatures();
        D.AddSpecialBuildFeatures();
        // Distinct rules out one set being listed twice. Since both have the same type, the panel
        // numbers their titles to tell them apart.
        Assert.Equal(2, DebugPanel.OptionSets.OfType<SpecialBuildSettings>().Distinct().Count());
        DebugPanel.Open();
        Host.Step(Frame);
        var titles = DebugPanel.View!.GameObject.GetComponentsInChildren<Label>(true).Select(l => l.Text).ToList();
        Assert.Contains("SpecialBuildSettings 1", titles);
        Assert.Contains("SpecialBuildSettings 2", titles);
    }

    [Fact]
    public void LoadCrowdLevel_asks_for_the_crowd_level_and_reloads_into_the_level()
    {
        Levels(1);
        Open();
        new SpecialBuildSettings().LoadCrowdLevel();
        // The request travels through a stored preference, which outlasts the scene that the
        // reload takes down.
        Assert.Equal(1, Prefs.GetInt(Level.LoadCrowdKey));
        Assert.Equal((1, SceneToLoad.Game), (SceneTransition.RunningCount, SceneTransition.LoadingScene));
    }

    [Fact]
    public void DeletePrefsAndQuit_leaves_a_fresh_players_record_saves_and_asks_to_quit()
    {
        // The start money and the first loop level are given unusual values here, so the
        // assertions prove that the new record is built from the default configuration and not
        // from constants.
        WriteResource(RemoteDefaultConfig.ResourcePath, "{\"gameStartMoneyAmount\": 321, \"loopStartingLevel\": 40}");
        CurrentGame.Money = 999;
        Prefs.SetInt("a_key_of_the_old_run", 1);
        Level.selectedIndex = 57;
        D.DeletePrefsAndQuit();

        Assert.False(Prefs.HasKey("a_key_of_the_old_run"));
        Assert.Equal((321, 1, 0, 5, 40), (CurrentGame.Money, Level.selectedIndex, Prefs.GetInt(GameFlowConfig.LoopCountKey), CurrentGame.Lives, Prefs.GetInt(PlayerSaveData.LastLoopStartLevelKey)));
        Assert.Equal((GameFlowConfig.NullName, "0"), (Prefs.GetString(GameFlowConfig.CurrentLevelNameKey), Prefs.GetString(CurrentGame.LastLifeSpentTimeKey)));
        Assert.Empty(Stored(GameFlowConfig.PlayedLevelNamesKey));
        Assert.Empty(Stored(GameFlowConfig.PlayedLoopLevelNamesKey));
        var season = JsonConvert.DeserializeObject<SeasonPassUserData>(Prefs.GetString(SpUserDataManager.UserDataKey))!;
        Assert.Equal((0, 0, false), (season.SeasonId, season.CurrentTokenCount, season.HasGoldPass));
        // The fallback of -1 tells a stored zero from a missing key: the booster counts must be
        // written again after the wipe.
        Assert.Equal(0, Prefs.GetInt(Booster.MagnetName, -1));
        Assert.True(_cloudSaves >= 1);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void AddNewLevel_numbers_the_copy_past_the_highest_level_and_never_replaces_one()
    {
        var overlay = Path.Combine(Root, "overlay");
        Resources.OverlayRoot = overlay;
        // The missing level 3 shows that gaps are not filled: the new number is the highest plus
        // one, 5 + 1 = 6. Each duration is 30 plus the level's number, so the 31 found in level 6
        // proves it is a copy of level 1.
        foreach (var id in new[] { 1, 2, 4, 5 }) WriteLevel(id, duration: 30 + id);
        D.AddNewLevel();

        var written = Path.Combine(overlay, "Levels", "Level 6.json");
        Assert.True(File.Exists(written));
        Assert.Equal(31, LevelFile.Load(6)!.LevelDuration);
        Assert.Contains(Logs.Entries, l => l.Message == "Data saved to: " + written);
        Assert.Equal((34, 35), (LevelFile.Load(4)!.LevelDuration, LevelFile.Load(5)!.LevelDuration));
    }

    [Fact]
    public void AddNewLevel_without_a_first_level_writes_nothing()
    {
        // Level 3 exists, so the next number would be 4, but without level 1 there is nothing to
        // copy from.
        WriteLevel(3);
        LoggedErrors.Expect("[Levels] No new level: \"Levels/Level 1\" is missing.");
        D.AddNewLevel();
        Assert.False(LevelFile.Exists(4));
    }
}
