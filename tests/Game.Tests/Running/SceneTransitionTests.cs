/*
 * Checks how a scene change runs from request to finish: the clock stops, the overlay fades in, an
 * ad step may hold things up, the scene loads, then the clock and the picture come back. The
 * constructor sets up one level and the fake ads before opening the game. A test then keeps the
 * current Level, asks for Reload or Load, and steps the host until Level.Instance is another
 * object, which is how a finished load is recognised. FinishTransitions takes over where only the
 * end state matters.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Running;

public sealed class SceneTransitionTests : RunningFixture
{
    private readonly FakeAds _ads = new();

    public SceneTransitionTests()
    {
        Levels(1);
        GameServices.Ads = _ads;
        Open();
    }

    private static SceneTransition Transition => GameObject.FindFirstObjectByType<SceneTransition>()!;

    /// <summary>Steps frames of real time until the scene has been replaced, and gives the seconds it took.</summary>
    private float SecondsUntilLoaded(Level before, float step = 0.05f)
    {
        // The 200-second cap ends the loop if the scene is never replaced; the huge result then
        // fails the caller's range check instead of hanging the run. The load is noticed only
        // after a whole step, so the result can be up to one step too long.
        float t = 0;
        while (Level.Instance == before && t < 200f)
        {
            Host.Step(step);
            t += step;
        }
        return t;
    }

    [Fact]
    public void AReloadFadesInLoadsWithTheClockStoppedAndFadesOut()
    {
        var before = Level;
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Vector2.Zero);
        Assert.Equal(0f, Time.TimeScale);
        var transition = Transition;
        // Zero fade times select the default ones. Alpha near 0.5 after 0.25 s means a fade-in of
        // about half a second, so the load is due roughly 0.25 s later, inside the range checked
        // below.
        Host.Step(0.25f);
        Assert.InRange(transition.Alpha, 0.45f, 0.55f);
        Assert.Same(before, Level.Instance); // the fade first, even with the clock stopped

        float loadedAfter = SecondsUntilLoaded(before, 0.05f);
        Assert.InRange(loadedAfter, 0.2f, 0.45f);
        Assert.Equal(1f, transition.Alpha);
        Host.Step(0.05f);
        Assert.Equal(1f, Time.TimeScale);
        Host.RunFor(0.6f, 0.05f);

        Assert.Equal(0f, transition.Alpha);
        Assert.False(transition.IsAlive());
        Assert.Equal(0, SceneTransition.RunningCount);
        Assert.Equal(SceneToLoad.Game, SceneTransition.LoadingScene);
    }

    [Fact]
    public void AReloadWaitsForItsDelayAndUsesItsOwnFadeTimes()
    {
        // One second of delay plus the 0.2 s fade-in, the X of the vector, puts the load at about
        // 1.2 s.
        var before = Level;
        SceneTransition.Reload(SceneToLoad.MainMenu, 1f, AdsType.None, new Vector2(0.2f, 0.3f));
        Assert.InRange(SecondsUntilLoaded(before, 0.05f), 1.15f, 1.35f);
    }

    [Fact]
    public void LoadShowsNoOverlayAndIgnoresItsDelay()
    {
        var before = Level;
        SceneTransition.Load(GameBoot.GameSceneName, SceneToLoad.Game, 5f);
        var transition = Transition;
        // A single frame is enough for the new scene even though a delay of 5 s was passed.
        Host.Step(Frame);
        Assert.NotSame(before, Level.Instance);
        Assert.Equal(0f, transition.Alpha);
        FinishTransitions();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TweensRunningAtAReloadStopWithoutTheirCallbacks()
    {
        bool completed = false;
        // The call is due after 0.1 s of unscaled time, well inside the half-second fade, so the
        // stopped clock would not hold it back. It stays silent only because the reload ends
        // running tweens.
        Tweens.DelayedCall(0.1f, () => completed = true).SetUpdate(TweenUpdate.Unscaled);
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.None, Vector2.Zero);
        FinishTransitions();
        Assert.False(completed);
    }

    [Theory]
    [InlineData(false, AdsStatus.none, 40)]
    [InlineData(true, AdsStatus.failed, 40)]
    [InlineData(true, AdsStatus.completed, 120)]
    public void ACompletedRewardedAdMultipliesTheParkedCoins(bool available, AdsStatus outcome, int expected)
    {
        // With 40 coins parked and a multiplier of 3, only an available ad that completes gives
        // 120; a missing or failed one leaves 40. The player's own 200 are added in the last
        // check, giving 320 or 240.
        Remote.rewardedMultiplierAmount = 3;
        Prefs.SetInt(SceneMail.EarnedMoneyKey, 40);
        _ads.RewardedAvailable = available;
        var before = Level;

        SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.Rewarded, Vector2.Zero);
        // 0.6 s outlasts the default fade, so without a video the scene has already been replaced
        // here. With one, the transition waits for the status set below.
        Host.RunFor(0.6f, 0.05f);
        Assert.Equal(available, Level.Instance == before); // a video holds the load until it ends
        _ads.RewardedStatus = outcome;
        FinishTransitions();

        Assert.Equal("level_end_3x", _ads.EventTypeString);
        Assert.Equal(AdsStatus.none, _ads.RewardedStatus);
        // the menu credits the parked coins on opening
        Assert.Equal(200 + expected, CurrentGame.Money);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1.5f)]
    public void AnInterstitialAddsASecondBeforeTheLoad(bool ready, float expected)
    {
        _ads.InterstitialReady = ready;
        var before = Level;
        // The default fade alone takes about 0.5 s; a ready interstitial brings the load to about
        // 1.5 s.
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.Interstitial, Vector2.Zero);
        Assert.InRange(SecondsUntilLoaded(before, 0.05f), expected - 0.1f, expected + 0.15f);
    }

    [Fact]
    public void AFailingAdStepStillLoadsAndRestoresTheClock()
    {
        // The exception must stay inside the transition: if it ended the sequence, the scene would
        // never load and the time scale would remain 0.
        _ads.Throw = true;
        LoggedErrors.Expect("The ad step failed");
        var before = Level;
        SceneTransition.Reload(SceneToLoad.Game, 0f, AdsType.Rewarded, Vector2.Zero);
        FinishTransitions();
        Assert.NotSame(before, Level.Instance);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Logs.Has(LogLevel.Error, "The ad step failed"));
    }

    [Theory]
    [InlineData(null, 0, true)] // never shown
    [InlineData("not a date", 0, true)] // unreadable: as never shown
    [InlineData("hoursAgo:71", 1, false)]
    [InlineData("hoursAgo:73", 1, true)]
    [InlineData("hoursAgo:73", 0, false)] // no interstitial shown yet
    public void TheNoAdsOfferIsDueByItsInterval(string? stored, int interstitialShown, bool expected)
    {
        Remote.noAdsPopupShowInterval = 3;
        if (stored != null)
        {
            // Attribute arguments must be constants, so an age in hours is written and turned into
            // a round-trip timestamp here. The interval of 3 means 72 hours: 71 is too early, 73
            // is due.
            var text = stored.StartsWith("hoursAgo:")
                ? DateTimeOffset.UtcNow.AddHours(-int.Parse(stored[9..])).ToString("o")
                : stored;
            Prefs.SetString(SceneTransition.NoAdsShownTimeKey, text);
        }
        Prefs.SetInt(SceneTransition.InterstitialShownKey, interstitialShown);
        Assert.Equal(expected, SceneTransition.ShouldOfferNoAds());
    }

    [Fact]
    public void AReloadAskedWhileAnotherLoadsKeepsTheClockStoppedUntilItsOwnLoad()
    {
        SceneTransition.Load(GameBoot.GameSceneName, SceneToLoad.Game, 0f);
        Host.Step(Frame); // loaded: the new scene starts on the next frame
        // The second request arrives before the first transition has ended. When the first one
        // finishes it must not set the time scale back to 1, because the newer one still needs the
        // clock stopped.
        SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
        Host.Step(Frame); // the first transition ends here
        Assert.Equal(0f, Time.TimeScale);
        FinishTransitions();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Level.IsLevelStarted);
    }
}
