/*
 * Plays the pre-booster flow in a headless game scene, from the choice stored in Prefs to the
 * charge made on the first move. At level start the handler takes a touch lock, plays the chosen
 * units and running grants through their effects, and then gives touch back. The scene's effects
 * are swapped for RecordingEffect, whose notes let the tests check order, timing and pick numbers.
 * A choice must be stored before Open, because the level start reads it; RunUntilTouchComes then
 * waits for the flow to end, and OnFirstMoveMade settles stock, analytics and the streak.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.PreBoosters;

/// <summary>An effect that notes each use with the game time and lands after <see cref="Seconds"/> (or throws).</summary>
public sealed class RecordingEffect : PreBoosterBase
{
    /// <summary>
    /// Set by the fixture right after the component is added, as AddComponent leaves no room for
    /// constructor arguments.
    /// </summary>
    public PreBoosterType Kind;
    public float Seconds = 0.1f;
    public bool Throws;
    public readonly List<(int pick, double time, bool fromBag)> Uses = [];

    public override PreBoosterType Type => Kind;

    public override void Apply(PreBoosterThemeItem? item, int pickIndex, Action onComplete)
    {
        // Noted before the throw, so a failed attempt still counts as a use. After a throw
        // onComplete is not scheduled, and the flow has to move on without that callback.
        Uses.Add((pickIndex, Time.GameTime, item != null));
        if (Throws) throw new InvalidOperationException("the effect broke");
        Invoke(onComplete, Seconds);
    }
}

public sealed class FlowTests : PreBoosterSceneFixture
{
    /// <summary>
    /// The recording effects are registered before a test can call Open, since they are put in
    /// place while a scene is built.
    /// </summary>
    public FlowTests() : base(1, 2, 3) => RecordEffects();

    private PreBoosterHandler Handler => PreBoosterManager.PreBoosterHandler!;
    private PointerOnlyInput Input => (PointerOnlyInput)Level.InputManager;
    /// <summary>
    /// Asks for the handler's own lock, whereas IsTouchLocked also answers for locks held under
    /// other keys, such as the banner's.
    /// </summary>
    private bool TouchHeld => Input.HasLock(Handler);
    private static string HandOff => Prefs.GetString(PreBoosterHandler.PreBoosterHandleDataKey);
    private static void Choose(string handOff) => Prefs.SetString(PreBoosterHandler.PreBoosterHandleDataKey, handOff);
    private List<(int pick, double time, bool fromBag)> Uses(PreBoosterType type) => Effects[type].Uses;

    /// <summary>
    /// The frame limit turns a lock that is never released into a failed assertion instead of an
    /// endless loop.
    /// </summary>
    private void RunUntilTouchComes(int frames = 600) => Assert.True(Host.StepUntil(() => !TouchHeld, frames), "touch was never given back");

    [Fact]
    public void WithNothingChosenTheFlowEndsAtOnceAndTouchComesBackOnTheNextFrame()
    {
        EndBannerOnOpen = false; // tapping the banner takes frames; it holds touch under a key of its own
        Open();
        Assert.True(TouchHeld);
        Host.Step(Frame);
        Assert.False(TouchHeld);
        Assert.All(Effects.Values, e => Assert.Empty(e.Uses));
    }

    /// <summary>
    /// Types play in the order of the hand-off. In the third case the clear line comes first, so it
    /// waits 0.2 to begin plus the 0.5 that a chosen shrink adds, 0.7 in all, although that shrink
    /// has not played yet.
    /// </summary>
    [Theory]
    [InlineData("{\"Shrink\":1,\"ClearLine\":1}", 1.2)] // 0.2 to begin, 0.2 after the shrink, 0.3 after its type, 0.5 not to cross it
    [InlineData("{\"ClearLine\":1}", 0.2)]
    [InlineData("{\"ClearLine\":1,\"Shrink\":1}", 0.7)] // a shrink chosen after it still holds it back
    public void AClearLineWaitsHalfASecondOnlyWhenAShrinkWasChosen(string choice, double after)
    {
        Choose(choice);
        EndBannerOnOpen = false; // the waits count from the level start, not from a tap on the banner
        var level = Open();
        double start = Time.GameTime;
        RunUntilTouchComes();

        double clearLine = Uses(PreBoosterType.ClearLine).Single().time;
        // Uses fall on frame boundaries, so the window allows one frame early and two frames late.
        Assert.InRange(clearLine - start, after - Frame, after + 2 * Frame);
        Assert.Equal(PreBoosterHandler.NoChoice, HandOff); // the hand-off is cleared once played
        Assert.Same(level, Level.Instance);
    }

    [Fact]
    public void EachUnitPicksWithItsOwnNumberEvenWhenTheBagSendsAPropMeanwhile()
    {
        Choose("{\"Shrink\":2,\"ClearLine\":1}");
        Open();
        // the bag sends a prop while the clear line waits behind the shrinks
        Assert.True(Host.StepUntil(() => Uses(PreBoosterType.Shrink).Count == 2));
        // After the second shrink the clear line still has 0.2 + 0.3 + 0.5 = 1 second to wait, so
        // at 0.6 the prop arrives in the middle of that wait.
        Host.RunFor(0.6f);
        var gun = new GameObject("Bag Ray Gun").AddComponent<RayGun>();
        Handler.SendItem(gun, () => { });
        RunUntilTouchComes();

        Assert.Equal([(1, false), (2, false), (4, true)], Uses(PreBoosterType.Shrink).Select(u => (u.pick, u.fromBag)));
        // The shrinks hold 1 and 2, the waiting clear line keeps 3 and the prop gets 4. The
        // numbers must not collide, because the pick number helps decide which probability
        // interval a draw uses.
        Assert.Equal(3, Uses(PreBoosterType.ClearLine).Single().pick);
        Assert.Equal(4, Handler.PickIndex);
    }

    [Fact]
    public void ARunningInfiniteGrantPlaysAtEveryLevelStartAndCostsNothing()
    {
        // Taking the gift now keeps the level start from adding its 2 units to the stock of 3 set
        // next, which would upset the final amount checked below.
        PreBoosterUserDataManager.TryAddGift(PreBoosterType.ExtraTime);
        PreBoosterUserDataManager.SetPreBoosterAmount(PreBoosterType.ExtraTime, 3, false);
        PreBoosterUserDataManager.SetPreBoosterAmount(PreBoosterType.ExtraTime, 3600, true);

        // Server time stands still, so the 3600-second grant is still running at the second start.
        // Nothing is chosen in either round; the grant alone makes the effect play.
        for (int start = 1; start <= 2; start++)
        {
            Open();
            RunUntilTouchComes();
            Assert.Single(Uses(PreBoosterType.ExtraTime));
            Assert.True(Handler.IsInfinite(PreBoosterType.ExtraTime));

            Level.OnFirstMoveMade();

            var spent = Analytics.Records.Last(r => r.Kind == OrvastiAnalyticsKind.Transaction && r.Name == "ExtraTime");
            Assert.Equal((0L, 3L, "ExtraTime_use_infinite"), (spent.Amount, spent.FinalAmount, spent.Source));
            Assert.Equal(3, PreBoosterUserDataManager.GetUserData(PreBoosterType.ExtraTime)!.Amount);
        }
    }

    [Fact]
    public void AGrantThatHasRunOutIsNotPlayedAndEnds()
    {
        // The grant began 4000 seconds ago and lasted 3600, so it ended 400 seconds before the
        // fixed server time. The same object is checked at the end, which means the record must be
        // cleared in place.
        var extraTime = PreBoosterUserDataManager.GetUserData(PreBoosterType.ExtraTime)!;
        (extraTime.InfiniteAmountStartTime, extraTime.InfiniteAmount) = (Now - 4000, 3600);

        Open();
        RunUntilTouchComes();

        Assert.Empty(Uses(PreBoosterType.ExtraTime));
        Assert.Equal((0L, 0), (extraTime.InfiniteAmountStartTime, extraTime.InfiniteAmount));
    }

    [Fact]
    public void OnAFeatureLevelTheModuleIsOffTouchIsFreeAndTheFirstMoveStillClearsTheHandOff()
    {
        GameFlowConfig.UnlockPopups = new Puzzle.RecordingPopups();
        Flow.features.Add(new PopupConfig { name = "Ice", levelToUnlockID = 1 });
        Flow.IsListDirty = true;
        Choose("{\"Shrink\":1}");

        Open();

        Assert.False(PreBoosterManager.IsPreBoosterModuleActive);
        Assert.False(TouchHeld);
        // Checked straight after Open without running frames: with the module off, no lock of any
        // key may be taken.
        Assert.False(Input.IsTouchLocked);
        Assert.All(PreBoosterUserDataManager.PreBoosterList, d => Assert.False(d.IsGiftReceived));
        Level.OnFirstMoveMade();
        // Nothing was played, yet the choice must go; otherwise it would still be stored when a
        // later level starts.
        Assert.Equal(PreBoosterHandler.NoChoice, HandOff);
        Assert.DoesNotContain(Analytics.Records, r => r.Name == "prebooster_used");
        Assert.False(CurrentGame.PotentialConsecutiveWinStepLost);
    }

    [Fact]
    public void TheFirstMoveTakesTheChosenUnitsFromStockAndReportsThem()
    {
        Choose("{\"Shrink\":2}");
        var level = Open();
        Assert.Equal(2, PreBoosterUserDataManager.GetUserData(PreBoosterType.Shrink)!.Amount); // the gift of 2
        // This replaces the gift's 2 with 5, so the two chosen shrinks leave 3. The change comes
        // after Open and before the move, which shows that stock is charged at the first move and
        // not at level start.
        PreBoosterUserDataManager.SetPreBoosterAmount(PreBoosterType.Shrink, 5, false);
        RunUntilTouchComes();

        level.OnFirstMoveMade();

        var used = Assert.Single(Analytics.Records, r => r.Name == "prebooster_used");
        Assert.Equal(("Shrink", 1L, (long)level.currentLevelIndex), ((string)used.Parameters["prebooster"], (long)used.Parameters["level"], (long)used.Parameters["level_id"]));
        var spent = Assert.Single(Analytics.Records, r => r.Kind == OrvastiAnalyticsKind.Transaction && r.Name == "Shrink");
        Assert.Equal((-2L, 3L, "Shrink_use"), (spent.Amount, spent.FinalAmount, spent.Source));
        var shrink = PreBoosterUserDataManager.GetUserData(PreBoosterType.Shrink)!;
        Assert.Equal(3, shrink.Amount);
        Assert.True(shrink.IsFTUEDone);
        // An emptied choice leaves nothing for a later move to charge again.
        Assert.Empty(Handler.Chosen);
        Assert.True(CurrentGame.PotentialConsecutiveWinStepLost); // module and streak on: the step is at stake
    }

    [Fact]
    public void TheModuleGivesEachAvailableTypeItsGiftOnce()
    {
        // Level 4 lies above the level being opened, so ClearLine is not available and gets no
        // gift. The other two types get 2 units, and the second Open must not raise that to 4.
        Remote.PreBoosterClearLine = PreBoosterTexts.Type(PreBoosterType.ClearLine, enableLevel: 4);
        PreBoosterConfigManager.Initialize(Remote);

        Open();
        Open();

        Assert.Equal([2, 2, 0], PreBoosterUserDataManager.PreBoosterList.Select(d => d.Amount));
        Assert.True(PreBoosterManager.IsConsecutiveWinActive);
    }

    [Fact]
    public void AThrowingEffectIsLoggedAndTheFlowGoesOn()
    {
        LoggedErrors.Expect("The Shrink effect failed");
        // The effects read this set while the scene is built, so it must be filled before Open.
        Broken.Add(PreBoosterType.Shrink);
        Choose("{\"Shrink\":2,\"ExtraTime\":1}");

        Open();
        RunUntilTouchComes();

        Assert.Equal(2, Uses(PreBoosterType.Shrink).Count); // both units were tried
        Assert.Single(Uses(PreBoosterType.ExtraTime)); // and the next type still played
        Assert.Equal(2, Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("The Shrink effect failed")));
        Assert.False(Input.IsTouchLocked);
    }

    /// <summary>
    /// Names must match exactly: "1" is Shrink's number and "shrink" its name in lower case, but
    /// neither is accepted. Zero, text and fractions are no counts, and 3000000000 is beyond an
    /// int. A bad entry is skipped alone, as the second and third cases show, while a text that is
    /// cut off or is no object loses everything, including a valid ExtraTime.
    /// </summary>
    [Theory]
    [InlineData("{\"Magnet\":1,\"1\":1,\"shrink\":1,\"Shrink\":0,\"ClearLine\":\"two\",\"ExtraTime\":1.5}", 0)]
    [InlineData("{\"Magnet\":2,\"ExtraTime\":1}", 1)] // what is a type still plays
    [InlineData("{\"Shrink\":99999999999999999999999,\"ClearLine\":3000000000,\"ExtraTime\":1}", 1)]
    [InlineData("{\"ExtraTime\":1", 0)]
    [InlineData("[\"ExtraTime\"]", 0)]
    public void AHandOffOfNoTypesOrCountsIsSkippedWithAWarningAndTouchComesBack(string handOff, int extraTimes)
    {
        Choose(handOff);

        Open();
        RunUntilTouchComes();

        Assert.Equal(extraTimes, Uses(PreBoosterType.ExtraTime).Count);
        Assert.Empty(Uses(PreBoosterType.Shrink));
        Assert.Empty(Uses(PreBoosterType.ClearLine));
        Assert.True(Logs.Has(LogLevel.Warning, "pre-level choice"));
        Assert.False(Input.IsTouchLocked);
    }

    [Fact]
    public void PlayInTheMenuSavesTheChoiceAndOpensTheLevel()
    {
        Skelvane.Game.Puzzle.Level.selectedIndex = Remote.mainMenuReturnLevel + 1;
        Open(SceneToLoad.MainMenu);
        Host.Step(Frame);
        Choose("{\"Shrink\":4}"); // left over from an earlier popup
        Assert.True(PreBoosterManager.IsPreBoosterModuleActive);

        // the menu's play opens the pre-level popup, whose play starts the menu's way into the level
        Skelvane.Game.Frontend.UIManager.MainMenuController!.OnPlayButtonPressed();
        Assert.Equal("{\"Shrink\":4}", HandOff); // the popup waits for its Play
        Skelvane.Bot.BotSession.PlayPreLevelPopup(() => Host.Step(Frame));

        // Play must overwrite the leftover choice even when nothing was picked; otherwise four
        // shrinks would play unasked in the level.
        Assert.Equal(PreBoosterHandler.NoChoice, HandOff); // nothing chosen this time
        Host.RunFor(2.5f);
        Assert.Equal(SceneToLoad.Game, SceneTransition.LoadingScene);
        FinishTransitions();
        Assert.True(Level.IsLevelStarted);
    }

    [Fact]
    public void ARetryHoldsTheTimersUnderThePopupUntilTheSceneIsLeft()
    {
        var level = Open();
        RunUntilTouchComes();

        PreBoosterManager.ShowPreBoosterPopup(RetryType.Retry);

        Assert.Equal(1, level.TimerLockCount);
        Assert.Equal(RetryType.Retry, PreBoosterManager.PreBoosterPopup!.RetryType);
        Skelvane.Bot.BotSession.PlayPreLevelPopup(() => Host.Step(Frame));
        FinishTransitions();
        // The lock belonged to the old level and is not released by hand: the new scene brings a
        // new Level whose count starts at 0.
        Assert.NotSame(level, Level.Instance);
        Assert.Equal(0, Level.TimerLockCount);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 5)]
    public void KeyOneResetsTheRecordOnlyInDevelopmentMode(bool development, int left)
    {
        GameBoot.Config.OnDevelopmentMode = development;
        Open();
        PreBoosterUserDataManager.SetPreBoosterAmount(PreBoosterType.ClearLine, 5, false);

        Skelvane.Engine.Input.Virtual.KeyDown(KeyCode.Alpha1);
        // The key press is seen during a frame, so one has to run between down and up.
        Host.Step(Frame);
        Skelvane.Engine.Input.Virtual.KeyUp(KeyCode.Alpha1);

        Assert.Equal(left, PreBoosterUserDataManager.GetUserData(PreBoosterType.ClearLine)!.Amount);
        Assert.Equal(development, Logs.Contains("Reset Prebooster User Data"));
    }

    [Fact]
    public void TheChoiceIsWrittenAsACompactObjectOfTypeNames()
    {
        Open();
        Handler.Add(PreBoosterType.ClearLine, 1);
        Handler.Add(PreBoosterType.ExtraTime, 1);
        Handler.Add(PreBoosterType.ClearLine, 1);
        Handler.Add(PreBoosterType.Shrink, int.MaxValue);
        // Adding 1 to int.MaxValue would wrap to a negative count. The refused unit leaves the
        // earlier count as it was, while the two ClearLine units add up to 2 in the place of the
        // first.
        Handler.Add(PreBoosterType.Shrink, 1); // too many: refused with a warning

        PreBoosterManager.Instance!.PlayButtonPressed();

        Assert.Equal("{\"ClearLine\":2,\"ExtraTime\":1,\"Shrink\":2147483647}", HandOff);
        Assert.True(Logs.Has(LogLevel.Warning, "Shrink 1"));
    }
}
