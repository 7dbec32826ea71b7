/*
 * Checks how grants stored in preferences become player state when a collectible claim arrives. A
 * test writes grant keys, calls the claim handler directly or opens a level scene, then reads back
 * lives, level number, pre-booster records or season pass data. The constructor fixes the device
 * clock and subscribes the handler to the publisher's event. A grant is used up by resetting its
 * key, so several tests claim or open a second time, or read the key back, to show that it cannot
 * pay twice.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Running;

public sealed class GrantTests : RunningFixture
{
    private const long Now = 1_700_000_000;

    public GrantTests()
    {
        // The device clock stands still at Now and has to be in place before the timer is first
        // touched. Later start times move on with the host's frames: after two seconds of running
        // they read Now + 2.
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        _ = ServerTimer.Instance;
        Host.Step(Frame);
        Orvasti.OnCollectibleClaimed += CurrentGame.OnCollectibleClaimed;
    }

    /// <summary>
    /// Calls the handler without the publisher, so a test can run it again even when it is no
    /// longer subscribed.
    /// </summary>
    private static void Claim() => CurrentGame.OnCollectibleClaimed();

    [Fact]
    public void InfiniteLifeMinutesRunFromNowEvenOverRunningTime()
    {
        CurrentGame.InfiniteLives = 300;
        // Two seconds pass so that a restarted period differs from the running one: the start
        // becomes Now + 2, and 30 minutes give 30 × 60 = 1800 seconds with nothing added from the
        // earlier 300.
        Host.RunFor(2f);
        Prefs.SetInt(CurrentGame.InfiniteLiveDurationKey, 30);

        Claim();

        Assert.Equal(1800, CurrentGame.InfiniteLives);
        Assert.Equal((Now + 2).ToString(), CurrentGame.InfiniteLivesStartTime);
        // Used up is -1 here, because 0 is a real grant that clears the time.
        Assert.Equal(-1, Prefs.GetInt(CurrentGame.InfiniteLiveDurationKey));
        Claim(); // consumed: nothing again
        Assert.Equal(1800, CurrentGame.InfiniteLives);
        Assert.Equal((Now + 2).ToString(), CurrentGame.InfiniteLivesStartTime);
    }

    [Theory]
    [InlineData(null, 600)] // no grant: bought time is kept
    [InlineData(0, 0)] // an explicit 0 clears it
    [InlineData(-1, 600)] // already consumed
    public void OnlyAGrantThatIsThereChangesInfiniteLives(int? grant, int expected)
    {
        CurrentGame.InfiniteLives = 600;
        if (grant.HasValue) Prefs.SetInt(CurrentGame.InfiniteLiveDurationKey, grant.Value);
        Claim();
        Assert.Equal(expected, CurrentGame.InfiniteLives);
        // A key that was there is still there afterwards and a missing one is not created, so only
        // the value tells whether a grant was consumed.
        Assert.Equal(grant.HasValue, Prefs.HasKey(CurrentGame.InfiniteLiveDurationKey));
    }

    [Fact]
    public void AGrantThatIsNotAWholeNumberIsIgnored()
    {
        CurrentGame.InfiniteLives = 600;
        // As an integer this 0 would clear the time, so the 600 seconds left show that the stored
        // type is checked.
        Prefs.SetString(CurrentGame.InfiniteLiveDurationKey, "0");
        Claim();
        Assert.Equal(600, CurrentGame.InfiniteLives);
        Assert.True(Logs.Has(LogLevel.Warning, "is not a whole number"));
    }

    [Fact]
    public void PassingLevelsRaisesTheLevelNumber()
    {
        Levels(1, 2, 3, 4, 5);
        Open();
        Prefs.SetInt(CurrentGame.NumberOfLevelToPassKey, 3);

        Claim();

        // Three levels passed from level 1 give 1 + 3 = 4.
        Assert.Equal(4, Level.selectedIndex);
        Assert.Equal(0, Prefs.GetInt(CurrentGame.NumberOfLevelToPassKey));
        Assert.Equal(4, Flow.GetCurrentLevelIndex());
        Assert.Equal(SceneToLoad.MainMenu, SceneTransition.LoadingScene); // outside the splash: back to the menu
        FinishTransitions();
        Assert.False(Level.IsLevelStarted);
    }

    [Fact]
    public void PreBoosterAndStreakGrantsSetTheirValues()
    {
        Prefs.SetInt("PreBoosterShrink", 4);
        Prefs.SetInt("PreBoosterClearLine_Infinite", 10);
        Prefs.SetInt(CurrentGame.ConsecutiveWinStepKey, 2);
        // The 9 already owned tells setting from adding: the grant must leave 4, not 13.
        PreBoosterUserDataManager.SetPreBoosterAmount(PreBoosterType.Shrink, 9, false);

        Claim();

        Assert.Equal(4, PreBoosterUserDataManager.GetUserData(PreBoosterType.Shrink)!.Amount); // set, not added
        var clearLine = PreBoosterUserDataManager.GetUserData(PreBoosterType.ClearLine)!;
        // Ten minutes become 600 seconds. Only one frame has run since the clock was set, so the
        // start in whole seconds is still Now.
        Assert.Equal((Now, 600), (clearLine.InfiniteAmountStartTime, clearLine.InfiniteAmount));
        Assert.Equal(0, PreBoosterUserDataManager.ConsecutiveWinStepId); // capped at the number of steps (none configured)
        // the stored record holds the grants, so they outlast the run
        Assert.True(PreBoosterUserDataManager.TryParse(Prefs.GetString(PreBoosterUserDataManager.UserDataKey), out var stored));
        Assert.Equal(4, stored!.ShrinkUserData.Amount);
        Assert.Equal(600, stored.ClearLineUserData.InfiniteAmount);
        foreach (var key in new[] { "PreBoosterShrink", "PreBoosterClearLine_Infinite", CurrentGame.ConsecutiveWinStepKey })
            Assert.Equal(0, Prefs.GetInt(key));
    }

    [Fact]
    public void SeasonPassGrantsWaitForTheSeasonPassAndApplyOnce()
    {
        WriteResource(SpConfigManager.ResourcePath, SeasonPass.Tracks.Asset(SeasonPass.Tracks.Ten, initial: new DateTime(2023, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        Prefs.SetInt(CurrentGame.AddGoldPassKey, 1);
        Prefs.SetInt(CurrentGame.AddTazmoPassTokenKey, 5);
        Claim();
        Assert.Equal(1, Prefs.GetInt(CurrentGame.AddGoldPassKey)); // no season pass yet: kept for later
        Assert.Equal(5, Prefs.GetInt(CurrentGame.AddTazmoPassTokenKey));

        Levels(1);
        Open(); // the scene start initialises the season pass

        Assert.Equal(0, Prefs.GetInt(CurrentGame.AddGoldPassKey));
        Assert.Equal(0, Prefs.GetInt(CurrentGame.AddTazmoPassTokenKey));
        Assert.True(SpUserDataManager.HasGoldPass);
        Assert.Equal(5, SpUserDataManager.CurrentTokenCount);
        // A second scene start goes through the same step again: tokens must stay at 5 rather than
        // reach 10, with one gold pass purchase on record.
        Open();
        Assert.Equal(5, SpUserDataManager.CurrentTokenCount);
        Assert.Single(SpUserDataManager.PreviousGoldPassPurchases);
    }

    [Fact]
    public void AFailingStepSkipsNothingElseAndTheGrantIsNotAppliedAgain()
    {
        Levels(1, 2, 3);
        Open();
        Flow.BaseLevels = null!; // the flow breaks while passing levels
        Flow.IsListDirty = true;
        Prefs.SetInt(CurrentGame.NumberOfLevelToPassKey, 2);
        Prefs.SetInt(CurrentGame.InfiniteLiveDurationKey, 1);
        Prefs.SetInt("PreBoosterExtraTime", 3);
        LoggedErrors.Expect("Grant step NumberOfLevelToPass failed");

        Claim();

        Assert.True(Logs.Has(LogLevel.Error, "Grant step NumberOfLevelToPass failed"));
        Assert.Equal(0, Prefs.GetInt(CurrentGame.NumberOfLevelToPassKey)); // cleared before it was applied
        // One minute is 60 seconds; this grant and the booster below still arrive although the
        // level step threw.
        Assert.Equal(60, CurrentGame.InfiniteLives);
        Assert.Equal(3, PreBoosterUserDataManager.GetUserData(PreBoosterType.ExtraTime)!.Amount);
        Assert.Equal(SceneToLoad.MainMenu, SceneTransition.LoadingScene);

        // unsubscribed: a second claim from the publisher does not reach the handler
        Prefs.SetInt("PreBoosterExtraTime", 7);
        Orvasti.RegisterStorage(new EmptyRecord());
        // Were the handler still subscribed, this claim would raise the amount from 3 to 7.
        Orvasti.ClaimCollectibles(new Newtonsoft.Json.Linq.JObject());
        Assert.Equal(3, PreBoosterUserDataManager.GetUserData(PreBoosterType.ExtraTime)!.Amount);
    }

    private sealed class EmptyRecord : IOrvastiStorage { }
}
