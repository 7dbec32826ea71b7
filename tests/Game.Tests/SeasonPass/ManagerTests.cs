/*
 * Exercises the season pass logic by driving the running game and reading back the player record,
 * lives, boosters, analytics and log. The usual path is Open to start a scene, Tokens to set a
 * count and let the manager derive the step, one manager call, then the assertions. Record,
 * configuration and manager are reached through statics, so whatever a scene's start should see
 * has to be prepared before Open. The second class starts with an unanswered server clock and
 * releases the answer midway.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.SeasonPass;

/// <summary>
/// xUnit builds a new instance for each case, so the fixture's constructor loads the ten-step track
/// and the record again before every row of a theory.
/// </summary>
public sealed class ManagerTests : SeasonPassFixture
{
    /// <summary>
    /// Setting the count alone changes no step; RefreshUserData derives the current step, the open
    /// tiers and the bank state from it. It also caps the count at 800, so a test that needs a
    /// higher count must write the property directly.
    /// </summary>
    private void Tokens(int count)
    {
        SpUserDataManager.CurrentTokenCount = count;
        Manager.RefreshUserData();
    }

    /// <summary>
    /// Null when the record holds no entry for the step, which differs from an entry whose tier is
    /// closed. Callers that use the null-forgiving operator therefore also assert that the entry
    /// exists.
    /// </summary>
    private static SeasonPassTierData? TierOf(int step, SeasonPassTier tier) => SpUserDataManager.Find(step)?.TierOf(tier);

    /// <summary>
    /// The maximum is 800: 300 tokens for the track plus 500 for the bank. The limit is checked
    /// before the prize is added and not after, so 799 takes the full 5 and ends at 804, while 800
    /// with a completed bank and 801 stay as they are.
    /// </summary>
    [Theory]
    [InlineData("normal", TokenType.Normal, 0, 1)]
    [InlineData("normal", TokenType.Hard, 0, 3)]
    [InlineData("normal", TokenType.VeryHard, 100, 105)]
    [InlineData("below the enable level", TokenType.VeryHard, 0, 0)]
    [InlineData("inactive", TokenType.VeryHard, 0, 0)]
    [InlineData("bank full", TokenType.VeryHard, 800, 800)]
    [InlineData("above the maximum", TokenType.VeryHard, 801, 801)]
    [InlineData("one below the maximum", TokenType.VeryHard, 799, 804)]
    public void AWonLevelAddsItsPrizeUnlessThePassTakesNoTokens(string situation, TokenType type, int before, int after)
    {
        if (situation == "below the enable level") WriteResource(SpConfigManager.ResourcePath, Tracks.Asset(Tracks.Ten, enable: 2));
        if (situation == "inactive") WriteResource(SpConfigManager.ResourcePath, Tracks.Asset(Tracks.Ten, active: false));
        // The constructor has already loaded a configuration, so the cached resource and the
        // stored copy are both dropped before loading again; a leftover of either could hide the
        // asset just written.
        Resources.ClearCache();
        Prefs.DeleteKey(SpConfigManager.ConfigKey);
        SpConfigManager.LoadConfig(null);
        Open();
        // Written directly and after Open, because a refresh would bring the 801 of one row down
        // to 800 and the case would no longer be above the maximum.
        SpUserDataManager.CurrentTokenCount = before;
        if (situation == "bank full") SpUserDataManager.BonusBankState = BonusBankState.Completed;

        Manager.AddTokens(type);

        Assert.Equal(after, SpUserDataManager.CurrentTokenCount);
        // The amount kept for the menu's animation must match what was really added, so a refused
        // prize leaves it at 0.
        Assert.Equal(after - before, SpUserDataManager.EarnedTokensForAnimation);
        if (situation == "one below the maximum")
        {
            Manager.AddTokens(type); // past the maximum now: nothing more
            Assert.Equal(804, SpUserDataManager.CurrentTokenCount);
        }
    }

    [Fact]
    public void AWinOnTheResultScreenAddsTheTokensOfTheLevelsDifficulty()
    {
        // DifficultyType 2 is what makes this win worth 5, the very hard prize of the track; a
        // normal level would add 1 and a hard one 3.
        WriteResource("Levels/Level 1", "{\"BoardSize\":{\"x\":3,\"y\":3},\"LevelDuration\":90,\"DifficultyType\":2," +
            "\"Seats\":[{\"GridPos\":{\"x\":0,\"y\":0},\"ColorIndex\":0}],\"Settlers\":[{\"GridPos\":{\"x\":2,\"y\":2},\"ColorIndex\":0}]}");
        Open();
        ResultPopup.Show(Reason.Win);
        Assert.Equal(5, SpUserDataManager.CurrentTokenCount);
        Assert.True(Logs.Contains("+5 tokens"));
    }

    /// <summary>
    /// 60 tokens lie between step 2 (50) and step 3 (80), so steps 0 to 2 open. The gold tiers stay
    /// closed until the pass is owned, and a second refresh with the same count is enough to open
    /// them.
    /// </summary>
    [Fact]
    public void ARefreshOpensTheStepsTheTokensReachAndKeepsWhatWasClaimed()
    {
        Open();
        // The three flags are step available, tier available and tier claimed. Step 0 is claimed
        // before the refresh, to prove that deriving the steps anew does not reopen it.
        SpUserDataManager.TryAddLevelData(0, SeasonPassTier.Free, true, true, true);
        Tokens(60);

        Assert.Equal(2, SpUserDataManager.CurrentLevelId);
        Assert.True(TierOf(0, SeasonPassTier.Free)!.IsClaimed);
        Assert.All(new[] { 1, 2 }, id => Assert.True(TierOf(id, SeasonPassTier.Free) is { IsAvailable: true, IsClaimed: false }));
        Assert.All(new[] { 0, 1, 2 }, id => Assert.False(TierOf(id, SeasonPassTier.Gold)!.IsAvailable));
        Assert.False(SpUserDataManager.Find(3)!.IsLevelAvailable);
        // The last record is taken because a refresh may report more than one unlocked step.
        var unlocked = Events("battle_pass_tier_unlocked")[^1];
        Assert.Equal((2L, 0L, 0L), ((long)unlocked["tier"], (long)unlocked["battle_pass_no"], (long)unlocked["golden_ticket_activated"]));

        SpUserDataManager.HasGoldPass = true;
        Tokens(60);
        Assert.All(new[] { 0, 1, 2 }, id => Assert.True(TierOf(id, SeasonPassTier.Gold) is { IsAvailable: true, IsClaimed: false }));
        Assert.True(TierOf(0, SeasonPassTier.Free)!.IsClaimed);
        Assert.Equal(1L, Events("battle_pass_tier_unlocked")[^1]["golden_ticket_activated"]);
    }

    /// <summary>
    /// Past the last step the id goes on by one for each 10 banked tokens: 310 gives 9 + (310 -
    /// 300) / 10 = 10, and 800 gives 9 + 50 = 59. 299 is still on step 8, which costs 260. 900 is
    /// cut to 800 and so gives the same step.
    /// </summary>
    [Theory]
    [InlineData(299, 8, BonusBankState.Locked)]
    [InlineData(310, 10, BonusBankState.Unlocked)]
    [InlineData(800, 59, BonusBankState.Completed)]
    [InlineData(900, 59, BonusBankState.Completed)]
    public void PastTheTrackThePlayerStandsOnTheBanksSteps(int tokens, int step, BonusBankState bank)
    {
        Open();
        Tokens(tokens);
        Assert.Equal((step, bank), (SpUserDataManager.CurrentLevelId, SpUserDataManager.BonusBankState));
        Assert.Equal(Math.Min(tokens, 800), SpUserDataManager.CurrentTokenCount);
        Assert.Equal(bank == BonusBankState.Completed ? 1 : 0, Events("battle_pass_bank_completed").Count);
        if (bank != BonusBankState.Completed) return;
        Manager.RefreshUserData(); // reported again until claimed
        Assert.Equal(2, Events("battle_pass_bank_completed").Count);
    }

    /// <summary>
    /// Step 1 costs 20 and the current level's prize is one token, so 19 + 1 reaches it and 18 + 1
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(19, true)]
    [InlineData(18, false)]
    public void WhetherTheNextPrizeReachesTheNextStep(int tokens, bool reaches)
    {
        Open();
        Tokens(tokens);
        Assert.Equal(reaches, SeasonPassManager.CanReachNextStepWithCurrentLevelTokens());
    }

    [Fact]
    public void TheGoldPassOnStep4OpensGoldTiers0To4AndGivesThreeLives()
    {
        Open(SceneToLoad.MainMenu);
        // A purchase in the season just before this one is what makes the event report a
        // consecutive purchase. The current season is 0, so the stored number is -1.
        SpUserDataManager.SetPreviousGoldPassPurchases(SpConfigManager.SeasonId - 1);
        Tokens(110);
        Assert.Equal(4, SpUserDataManager.CurrentLevelId);
        Manager.GoldPassActivationSource = "season_pass_popup_activate_button";

        Manager.ActivateGoldPass();

        Assert.True(SpUserDataManager.HasGoldPass);
        // Three lives on top of five, and the cap rises with them in both places that hold it; if
        // one kept 5, the two would disagree about the limit.
        Assert.Equal((8, 8, 8), (CurrentGame.Lives, CurrentGame.LivesMax, Level.RemoteDefaultConfig.lifeMaxAmount));
        Assert.All(Enumerable.Range(0, 5), id => Assert.True(TierOf(id, SeasonPassTier.Gold) is { IsAvailable: true, IsClaimed: false }));
        Assert.False(TierOf(5, SeasonPassTier.Gold)!.IsAvailable);
        var e = Assert.Single(Events("battle_pass_golden_ticket_activated"));
        Assert.Equal(("true", "season_pass_popup_activate_button", 10L, 4L), ((string)e["consecutive_battle_pass_purchase"], (string)e["source"], (long)e["total_steps"], (long)e["tier"]));
        Assert.Equal(("2025-08-01", "2025-09-01"), ((string)e["battle_pass_start_date"], (string)e["battle_pass_finish_date"]));
        // The order counts: the manager has reported itself initialized before the purchase is
        // raised.
        Assert.Equal(["initialized", "purchased"], Raised);
        Assert.True(SpUserDataManager.IsPurchasePopupShown);
    }

    [Fact]
    public void ASecondGoldPassInTheSameSeasonOnlyReportsThePurchase()
    {
        Open();
        Manager.ActivateGoldPass();
        Assert.Equal("false", (string)Assert.Single(Events("battle_pass_golden_ticket_activated"))["consecutive_battle_pass_purchase"]);
        // Six is neither the old cap of 5 nor the full 8, so another gift of three lives or a
        // refill would show.
        CurrentGame.Lives = 6;

        Manager.ActivateGoldPass();

        Assert.Equal(6, CurrentGame.Lives);
        Assert.Single(SpUserDataManager.PreviousGoldPassPurchases);
        // The analytics event and the stored purchase happen once a season, while the purchase
        // event is raised on each call, so its listeners must cope with a repeat.
        Assert.Single(Events("battle_pass_golden_ticket_activated"));
        Assert.Equal(2, Raised.Count(r => r == "purchased"));
    }

    [Fact]
    public void TheGoldPassOfAnEndedSeasonKeepsTheCapAt5()
    {
        Open();
        // The flag is set before the activation, since an ended season must still record the pass
        // without raising the cap.
        SpUserDataManager.IsSeasonEnd = true;
        Manager.ActivateGoldPass();
        Assert.Equal((5, 5, 5), (CurrentGame.Lives, CurrentGame.LivesMax, Level.RemoteDefaultConfig.lifeMaxAmount));
    }

    [Fact]
    public void TheSeasonsEndTakesTheGoldPassLivesBackTo5()
    {
        Open();
        Manager.ActivateGoldPass();
        // Above 5 but below the raised cap, so the assertion shows that the end cuts the surplus
        // as well as the cap.
        CurrentGame.Lives = 7;

        Manager.EndSeason();

        Assert.True(SpUserDataManager.IsSeasonEnd);
        Assert.Equal((5, 5, 5), (CurrentGame.Lives, CurrentGame.LivesMax, Level.RemoteDefaultConfig.lifeMaxAmount));
        var e = Assert.Single(Events("battle_pass_deactivated"));
        Assert.Equal((0L, 0L), ((long)e["tier"], (long)e["battle_pass_no"]));
        Assert.Contains("ended", Raised);
    }

    [Fact]
    public void ALoadDuringALevelEndsABehindSeasonButShowsNoPopupAndStartsNoTutorial()
    {
        Open();
        Assert.False(SpUserDataManager.IsFTUEDone); // the tutorial starts in the main menu only
        SpUserDataManager.IsFTUEDone = true;
        // One month on, the clock says season 1 while the record still says 0, which is what makes
        // it behind. The tutorial flag has to be set first, because without it the season simply
        // follows the clock.
        SetTime(Start.AddMonths(1));

        Open();

        Assert.True(SpUserDataManager.IsSeasonEnd);
        Assert.False(SpUserDataManager.IsEndOfSeasonPopupShown);
        Assert.Null(SeasonPassEndPopup.activePopup);
        // Skipping the first entry allows an initialization by the first Open but none by the
        // second.
        Assert.DoesNotContain("initialized", Raised.Skip(1));
    }

    [Fact]
    public void TheMainMenuStartsTheTutorialAndTheSeasonFollowsTheClockUntilItIsDone()
    {
        // November is three months after the August start, hence season 3. With the tutorial not
        // done the record moves straight there and no season counts as ended.
        SetTime(Start.AddMonths(3));
        Open(SceneToLoad.MainMenu);
        Assert.True(Manager.FTUE!.IsActive); // its pages run; it is done once the last one is passed
        Assert.False(SpUserDataManager.IsFTUEDone);
        Assert.Equal(3, SpUserDataManager.SeasonId);
        Assert.False(SpUserDataManager.IsSeasonEnd);
    }

    /// <summary>
    /// One row for each kind of reward, with differing amounts. Lives are given in minutes even
    /// without the infinite flag; Shrink needs the flag to be timed and not counted.
    /// </summary>
    public static TheoryData<ItemType, int, bool> Kinds => new()
    {
        { ItemType.Coin, 150, false }, { ItemType.Life, 30, false }, { ItemType.Propeller, 2, false }, { ItemType.TimeFreeze, 1, false },
        { ItemType.Magnet, 3, false }, { ItemType.ExtraTime, 2, false }, { ItemType.Shrink, 15, true }, { ItemType.ClearLine, 1, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AClaimGrantsEachKindAndMarksTheTierClaimed(ItemType type, int amount, bool infinite)
    {
        Open();
        int money = CurrentGame.Money;
        bool? result = null;

        // Step 3 is not reached at zero tokens, so the available flag asserted below is set by the
        // claim itself, together with the claimed flag.
        Manager.ClaimItems([new SeasonPassItemConfig { ItemType = type, Amount = amount, IsInfinite = infinite }], 3, SeasonPassTier.Gold, ok => result = ok);

        Assert.True(result);
        Assert.True(TierOf(3, SeasonPassTier.Gold) is { IsAvailable: true, IsClaimed: true });
        long now = Now.ToUnixTimeSeconds();
        switch (type)
        {
            case ItemType.Coin:
                Assert.Equal(money + amount, CurrentGame.Money);
                Assert.Contains(Analytics.Records, r => r.Name == "coin" && r.Source == "gold_pass" && r.Amount == amount);
                break;
            // Minutes become seconds: 30 is stored as 1800 here, and Shrink's 15 as 900 below.
            case ItemType.Life: Assert.Equal(amount * 60, CurrentGame.InfiniteLives); break;
            case ItemType.Propeller: Assert.Equal(amount, CurrentGame.GetBoosterCount("booster_propeller")); break;
            case ItemType.TimeFreeze: Assert.Equal(amount, CurrentGame.GetBoosterCount("booster_time_freeze")); break;
            case ItemType.Magnet: Assert.Equal(amount, CurrentGame.GetBoosterCount("booster_magnet")); break;
            case ItemType.ExtraTime: Assert.Equal(amount, PreBoosterUserDataManager.GetUserData(PreBoosterType.ExtraTime)!.Amount); break;
            case ItemType.Shrink: Assert.Equal(amount * 60, PreBoosterUserDataManager.GetUserData(PreBoosterType.Shrink)!.InfiniteAmount); break;
            case ItemType.ClearLine: Assert.Equal(amount, PreBoosterUserDataManager.GetUserData(PreBoosterType.ClearLine)!.Amount); break;
        }
    }

    /// <summary>
    /// The list is checked as a whole before anything is granted. The valid 40 coins come first on
    /// purpose: granting item by item would have paid them before meeting the unknown kind or the
    /// negative amount.
    /// </summary>
    [Theory]
    [InlineData(99, 1)]
    [InlineData((int)ItemType.Magnet, -1)]
    public void AClaimWithABadRewardGrantsNothingAndStaysOpen(int kind, int amount)
    {
        LoggedErrors.Expect(SeasonPassManager.ClaimErrorLine);
        Open();
        Tokens(60);
        int money = CurrentGame.Money;
        bool? result = null;

        Manager.ClaimItems([new SeasonPassItemConfig { ItemType = ItemType.Coin, Amount = 40 }, new SeasonPassItemConfig { ItemType = (ItemType)kind, Amount = amount }],
            2, SeasonPassTier.Free, ok => result = ok);

        Assert.False(result);
        Assert.Equal(money, CurrentGame.Money);
        Assert.False(TierOf(2, SeasonPassTier.Free)!.IsClaimed);
        Assert.True(Logs.Has(LogLevel.Error, SeasonPassManager.ClaimErrorLine));
    }

    [Fact]
    public void AMissingRewardIsRefusedBeforeAnythingIsGranted()
    {
        LoggedErrors.Expect(SeasonPassManager.ClaimErrorLine);
        Open();
        int money = CurrentGame.Money;
        bool? result = null;
        // The null entry comes second for the same reason as a bad amount: the coins before it
        // must not be paid.
        Manager.ClaimItems([new() { ItemType = ItemType.Coin, Amount = 40 }, null!], 2, SeasonPassTier.Free, ok => result = ok);
        Assert.False(result);
        Assert.Equal(money, CurrentGame.Money);
        Assert.True(Logs.Has(LogLevel.Error, SeasonPassManager.ClaimErrorLine));
    }

    [Fact]
    public void AGrantThatFailsPartWayStillClosesTheTier()
    {
        LoggedErrors.Expect("SeasonPassItem Claim Error: store down");
        Open();
        Tokens(60);
        int money = CurrentGame.Money;
        // Swapped in only after the scene and the refresh have run, so that just the grant meets
        // the failure. The coin write passes through and the propeller write throws.
        Prefs.Store = new FailingStore(Prefs.Store, "booster_propeller");
        bool? result = null;

        Manager.ClaimItems([new() { ItemType = ItemType.Coin, Amount = 40 }, new() { ItemType = ItemType.Propeller, Amount = 1 }], 2, SeasonPassTier.Free, ok => result = ok);

        Assert.False(result);
        Assert.Equal(money + 40, CurrentGame.Money); // granted before the failure, and kept
        Assert.True(TierOf(2, SeasonPassTier.Free)!.IsClaimed); // so a retry cannot grant the coins twice
        Assert.True(Logs.Has(LogLevel.Error, SeasonPassManager.ClaimErrorLine + "store down"));
    }

    /// <summary>A preference store whose writes of one key fail.</summary>
    private sealed class FailingStore(IPreferenceStore inner, string key) : IPreferenceStore
    {
        public bool HasKey(string k) => inner.HasKey(k);
        public void DeleteKey(string k) => inner.DeleteKey(k);
        public void DeleteAll() => inner.DeleteAll();
        public bool TryGet(string k, out PrefValue value) => inner.TryGet(k, out value);
        public void Save() => inner.Save();
        public IEnumerable<string> Keys => inner.Keys;

        public void Set(string k, PrefValue value)
        {
            // Only the exact key fails; other writes reach the inner store, which lets the claimed
            // mark and the coins be saved.
            if (k == key) throw new IOException("store down");
            inner.Set(k, value);
        }
    }

    [Fact]
    public void ALifeRewardOnAnExpiredGrantStartsAfresh()
    {
        Open();
        CurrentGame.InfiniteLives = 60;
        long stamped = long.Parse(CurrentGame.InfiniteLivesStartTime);
        SetTime(Now.AddSeconds(120)); // run out, not cleared yet

        // The old 60 seconds ended 60 seconds ago. Adding to them would give 120 with a stale
        // start, so the claim has to set a new start and a length of 60.
        Manager.ClaimItems([new() { ItemType = ItemType.Life, Amount = 1 }], 0, SeasonPassTier.Free, null);

        Assert.Equal(60, CurrentGame.InfiniteLives);
        Assert.True(long.Parse(CurrentGame.InfiniteLivesStartTime) >= stamped + 120);

        // The grant of the line above is still running, so two minutes are added to it: 60 + 120 =
        // 180.
        Manager.ClaimItems([new() { ItemType = ItemType.Life, Amount = 2 }], 1, SeasonPassTier.Free, null);
        Assert.Equal(180, CurrentGame.InfiniteLives); // a running grant grows
    }

    /// <summary>
    /// From a day up only days and hours show, below that the smaller units. Seconds are padded to
    /// two digits, and zero or a negative rest gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600L, "1d 1h")]
    [InlineData(24 * 3600L, "1d 0h")]
    [InlineData(3599L, "59m 59s")]
    [InlineData(59L, "59s")]
    [InlineData(5L, "05s")]
    [InlineData(0L, "")]
    [InlineData(-4L, "")]
    public void TheCountdownText(long seconds, string text)
    {
        Assert.Equal(text, SeasonPassTimer.FormatTimeLeft(seconds));
    }

    [Fact]
    public void TheCountdownCountsToTheSeasonsEnd()
    {
        Open();
        Host.Step(Frame);
        // Monthly seasons begin on the first at 08:00 UTC, as the track's initial date does. From
        // 10 August 12:00 that leaves 21 days and 20 hours.
        var end = new DateTimeOffset(2025, 9, 1, 8, 0, 0, TimeSpan.Zero);
        Assert.InRange(SeasonPassTimer.timeLeft, (end - Now).TotalSeconds - 1, (end - Now).TotalSeconds);
        Assert.Equal("21d 20h", SeasonPassTimer.TimeLeft);
        Assert.Equal("21d 20h 0m 00s", SeasonPassTimer.TimeLeftDebug);
    }
}

public sealed class UnknownServerTimeTests : SeasonPassFixture
{
    /// <summary>
    /// Leaves the time request pending until AnswerTime completes it, so each test decides when the
    /// server time becomes known.
    /// </summary>
    public UnknownServerTimeTests() : base(timeKnown: false) { }

    [Fact]
    public void TheSeasonStepsWaitForTheServerTime()
    {
        Assert.Equal(0, ServerTimer.GetServerTimeAsLong());
        Open(SceneToLoad.MainMenu);

        Assert.Equal(0, SpUserDataManager.SeasonId); // not season -667 of a clock counting from 1970
        Assert.False(SpUserDataManager.IsFTUEDone);
        Assert.DoesNotContain("initialized", Raised);

        // The clock moves before the answer is given, because AnswerTime reads Now at that moment;
        // two months on gives season 2.
        Now = Start.AddMonths(2);
        AnswerTime();
        Host.StepFrames(3);

        Assert.Equal(2, SpUserDataManager.SeasonId);
        Assert.True(Manager.FTUE!.IsActive);
        Assert.Contains("initialized", Raised);
    }

    [Fact]
    public void AnEndedSeasonRestartsOnlyOnceTheServerTimeIsKnown()
    {
        var record = SpUserDataManager.UserData;
        // Every popup of the season's end is marked as shown, so the unknown time is the thing
        // that holds back the restart. Saved before Open, since the scene's start works from the
        // record.
        record.IsFTUEDone = record.HasOnlineActivation = record.IsSeasonEnd = true;
        record.IsEndOfSeasonPopupShown = record.IsUnclaimedRewardsPopupShown = true;
        SpUserDataManager.Save();
        Open(SceneToLoad.MainMenu);
        Host.StepFrames(3);
        Assert.True(SpUserDataManager.IsSeasonEnd);
        Assert.Equal(0, SpUserDataManager.SeasonId);

        Now = Start.AddMonths(1);
        AnswerTime();
        Host.StepFrames(3);

        Assert.False(SpUserDataManager.IsSeasonEnd);
        Assert.Equal(1, SpUserDataManager.SeasonId);
    }
}
