/*
 * Drives a started level headlessly and checks what play does to it: the countdown and its locks,
 * the first move, time running out, continuing after a failure, restarting, and the effects around
 * them. The constructor provides one 90-second level file, and Open or Started loads the scene
 * before a test touches Countdown or Board, since both come into being with that load. Time moves
 * only when a test steps Host, so waits are exact numbers of simulated seconds. FakeBoard stands
 * behind the level, recording its calls and answering win checks as the test has set it.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using CountdownTimer = Skelvane.Game.Puzzle.Timer;

namespace Skelvane.Game.Tests.Running;

public sealed class LevelPlayTests : RunningFixture
{
    /// <summary>
    /// The base constructor runs first and has already set the resource root and the flow, which
    /// Levels needs to write file 1 and put it in the order.
    /// </summary>
    public LevelPlayTests() => Levels(1);

    /// <summary>
    /// Open leaves the countdown paused and the first move releases it, so tests that need time to
    /// run start here rather than with Open.
    /// </summary>
    private Level Started()
    {
        var level = Open();
        level.OnFirstMoveMade();
        return level;
    }

    /// <summary>
    /// Locks are held per key. Adding first and second raises Paused twice, while adding first
    /// again or releasing an unknown key raises nothing. Releasing first leaves second holding, so
    /// Resumed comes only when second goes too.
    /// </summary>
    [Fact]
    public void TwoTimerLockKeysPauseTwiceAndResumeOnce()
    {
        var level = Started();
        var events = new List<string>();
        level.Paused += () => events.Add("Paused");
        level.Resumed += () => events.Add("Resumed");
        object first = new(), second = new();

        level.SetTimerLock(first, true);
        level.SetTimerLock(second, true);
        level.SetTimerLock(first, true);
        level.SetTimerLock(new object(), false); // never added
        level.SetTimerLock(first, false);
        // Read while second still holds its lock, so any progress during the next simulated second
        // would show as a difference.
        float before = Countdown.elapsed;
        int ticks = 0;
        Countdown.Ticked += () => ticks++;
        Host.RunFor(1f);

        Assert.Equal(before, Countdown.elapsed); // held still, yet it still reports its ticks
        Assert.True(ticks > 0);
        Assert.True(level.paused);
        level.SetTimerLock(second, false);
        Host.RunFor(1f);

        Assert.Equal(["Paused", "Paused", "Resumed"], events);
        Assert.False(level.paused);
        Assert.True(Countdown.elapsed > before);
    }

    /// <summary>
    /// The order follows registration, not creation: b is registered first, so its 2 leads. In
    /// frame one b adds 2 and removes a, in frame two it adds another 2, and once a is registered
    /// again, behind b, the third frame adds 2 and then 1.
    /// </summary>
    [Fact]
    public void TimersTickInRegistrationOrderAndAnUnregisteredOneStops()
    {
        var level = Started();
        var order = new List<int>();
        var a = new CountdownTimer();
        var b = new CountdownTimer();
        a.Init(100); b.Init(100);
        a.StartTimer(); b.StartTimer();
        a.Ticked += () => order.Add(1);
        // Lets b remove a only once; otherwise b would remove it again after the second
        // registration and the final 1 would never appear.
        bool removeA = true;
        b.Ticked += () =>
        {
            order.Add(2);
            if (removeA) level.UnregisterTimer(a);
            removeA = false;
        };
        level.RegisterTimer(b);
        level.RegisterTimer(a);
        Host.Step(Frame); // a is removed by b before its turn comes: skipped at once
        Host.Step(Frame);
        Assert.Equal([2, 2], order);

        level.RegisterTimer(a);
        Host.Step(Frame);
        Assert.Equal([2, 2, 2, 1], order);
    }

    /// <summary>
    /// The second call must change nothing: one life at stake rather than two, and one LevelStarted
    /// record.
    /// </summary>
    [Fact]
    public void TheFirstMoveActsOnce()
    {
        var level = Open();
        Assert.True(Countdown.paused);

        level.OnFirstMoveMade();
        level.OnFirstMoveMade();

        Assert.True(Level.FirstMoveMade);
        Assert.False(Countdown.paused);
        Assert.Equal(1, CurrentGame.PotentialLifeLost);
        Assert.Single(Analytics.Records, r => r.Kind == OrvastiAnalyticsKind.LevelStarted);
    }

    [Fact]
    public void AFirstMoveUnderInfiniteLivesPutsNoLifeAtStake()
    {
        CurrentGame.InfiniteLives = 900;
        Open().OnFirstMoveMade();
        Assert.Equal(0, CurrentGame.PotentialLifeLost);
    }

    /// <summary>
    /// A second without input must leave the countdown paused, so it is the press that starts it
    /// and not the passing of time.
    /// </summary>
    [Fact]
    public void WithoutAnInputManagerTheFirstPressStartsTheCountdown()
    {
        Open();
        Host.RunFor(1f);
        Assert.True(Countdown.paused);

        Input.Virtual.PointerDown(new System.Numerics.Vector2(270, 400));
        // The press is held over one full frame so that the level can see it before the release.
        // That frame may count towards elapsed, hence the range below instead of an exact second.
        Host.Step(Frame);
        Input.Virtual.PointerUp();
        Host.RunFor(1f);

        Assert.True(Level.FirstMoveMade);
        Assert.InRange(Countdown.elapsed, 0.9f, 1.1f);
    }

    /// <summary>
    /// 91 seconds carry the 90-second level past its end. While the elevators still move, the level
    /// is paused but neither checks for a win nor shows a result. Once they stop, CheckWin runs
    /// first, and the time-out screen follows after a delay with touch locked.
    /// </summary>
    [Fact]
    public void TimeUpWaitsForTheElevatorsThenOpensTheTimeOutResult()
    {
        Started();
        Board!.ElevatorsStopped = false;
        Host.RunFor(91f);

        Assert.True(Level.Instance!.IsTimeUpRunning);
        Assert.True(Level.Instance.paused);
        Assert.DoesNotContain(nameof(FakeBoard.CheckWin), Board.Calls);
        Assert.False(ResultPopup.IsActive);

        Board.ElevatorsStopped = true;
        Host.RunFor(0.2f);
        Assert.Contains(nameof(FakeBoard.CheckWin), Board.Calls);
        Assert.False(ResultPopup.IsActive); // half a second before the screen
        Assert.True(Level.Instance.InputManager.IsTouchLocked);
        Host.RunFor(0.5f);

        Assert.True(ResultPopup.IsActive);
        Assert.Equal(Reason.TimeOut, ResultPopup.Current!.reason);
        Assert.False(Level.LevelActive);
    }

    /// <summary>
    /// With WinOnCheck set, the check made after time-up marks the level won and opens the win
    /// screen. Running to 92 seconds goes beyond the delay after which a time-out screen would have
    /// opened, so finding Win still current shows that it was held back.
    /// </summary>
    [Fact]
    public void AWinFoundAfterTimeUpSuppressesTheTimeOut()
    {
        Started();
        Board!.WinOnCheck = true;
        Host.RunFor(92f);
        Assert.True(ResultPopup.IsActive);
        Assert.Equal(Reason.Win, ResultPopup.Current!.reason);
    }

    /// <summary>
    /// Each row gives a reason, the seconds it adds to the 90 and the board resets it triggers, in
    /// order. Bomb, for example, ends at 100 seconds after ResetBombs and then the dynamite
    /// handling, whereas Retry adds nothing and resets nothing.
    /// </summary>
    [Theory]
    [InlineData(Reason.TimeOut, 30f, "HandleSimultaneousDynamiteExplosions")]
    [InlineData(Reason.Bomb, 10f, "ResetBombs,HandleSimultaneousDynamiteExplosions")]
    [InlineData(Reason.Dynamite, 0f, "ResetDynamites")]
    [InlineData(Reason.Retry, 0f, "")]
    public void ContinueAddsTheSecondsOfTheReasonAndRunsTheCountdownAgain(Reason reason, float seconds, string resets)
    {
        var level = Started();
        Host.RunFor(5.5f);
        // These lines build the failed state by hand: touch locked with this test as the key, the
        // level inactive and the countdown stopped. Continue has to undo them all, including a
        // touch lock it did not take itself.
        level.FailLevel();
        level.InputManager.DeactivateTouching(this);
        Level.LevelActive = false;
        Countdown.StopTimer();
        // Drops the calls recorded since the scene opened, Init among them, so that the list
        // compared below holds only what Continue asks for.
        Board!.Calls.Clear();

        level.Continue(reason);

        Assert.Equal(90f + seconds, Countdown.duration);
        // Play ran for 5.5 seconds, yet exactly 5 is expected: the started second is not charged.
        Assert.Equal(5f, Countdown.elapsed);
        Assert.False(Countdown.paused);
        Assert.False(level.paused);
        Assert.False(level.InputManager.IsTouchLocked);
        Assert.True(Level.LevelActive && Level.IsLevelStarted);
        Assert.Equal(1, CurrentGame.PotentialLifeLost);
        // Splitting an empty string would yield one empty entry, so the row without resets is
        // handled apart. CheckWin comes last in each case, after the resets.
        var expected = (resets.Length == 0 ? [] : resets.Split(',')).Append(nameof(FakeBoard.CheckWin));
        Assert.Equal(expected, Board.Calls);
        var ev = Analytics.Records.Single(r => r.Name == "keep_playing_purchased");
        // FakeBoard reports 42.125, which binary floating point holds exactly, so this is a true
        // tie; rounding away from zero would give 42.13.
        Assert.Equal(42.12, ev.Parameters["fail_remaining_level_percentage"]); // halves to even
        Assert.Equal(200L, ev.Parameters["money"]);
        Assert.Equal(5L, ev.Parameters["heart"]);
    }

    /// <summary>
    /// The continue's win check opens the win screen while the fail screen still exists. Closing
    /// the older one afterwards must not clear the current popup, unlock touch or resume the level.
    /// </summary>
    [Fact]
    public void AWinFoundByAContinueOpensItsResultScreen()
    {
        var level = Started();
        ResultPopup.Show(Reason.TimeOut);
        var failed = ResultPopup.Current!;
        Board!.WinOnCheck = true;

        level.Continue(Reason.TimeOut);
        EngineObject.DestroyImmediate(failed.GameObject); // the fail screen closes behind the continue

        Assert.True(ResultPopup.IsActive);
        Assert.Equal(Reason.Win, ResultPopup.Current!.reason);
        Assert.True(level.InputManager.IsTouchLocked);
        Assert.True(level.paused);
    }

    /// <summary>
    /// The 30 seconds for a time-out are still added, 90 to 120, but the countdown stays paused
    /// because the freeze timer is running.
    /// </summary>
    [Fact]
    public void ContinueDuringARunningTimeFreezeLeavesTheCountdownStopped()
    {
        var level = Started();
        var freeze = new CountdownTimer();
        freeze.Init(10f);
        freeze.StartTimer();
        level.SetFreezeTimer(freeze);
        Countdown.StopTimer();

        level.Continue(Reason.TimeOut);

        Assert.True(Countdown.paused);
        Assert.Equal(120f, Countdown.duration);
    }

    [Fact]
    public void TheRestartButtonDoesNothingBeforeTheFirstMove()
    {
        var level = Open();
        level.OnRestartClick();
        Assert.False(RetryPopup.IsActive);
        level.OnFirstMoveMade();
        level.OnRestartClick();
        Assert.True(RetryPopup.IsActive);
        Assert.True(level.paused);
    }

    /// <summary>
    /// Either a life or infinite time is enough to replay. Both are set after Open, because opening
    /// the level view without them would itself lead to the menu.
    /// </summary>
    [Theory]
    [InlineData(3, 0, SceneToLoad.Game)]
    [InlineData(0, 60, SceneToLoad.Game)]
    [InlineData(0, 0, SceneToLoad.MainMenu)]
    public void RestartGoesToTheLevelOnlyWithALifeLeft(int lives, int infinite, SceneToLoad expected)
    {
        var level = Open();
        CurrentGame.Lives = lives;
        CurrentGame.InfiniteLives = infinite;
        level.RestartLevel();
        Assert.Equal(expected, SceneTransition.LoadingScene);
        FinishTransitions();
        // The scene is loaded afresh for either target, so even the menu has a new Level instance.
        Assert.NotSame(level, Level.Instance);
    }

    /// <summary>
    /// A life is taken and the time stamped only in the first row, 3 to 2. With no lives the count
    /// stays at 0, and with infinite time it stays at 3, both without a stamp.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 2, true)]
    [InlineData(0, 0, 0, false)]
    [InlineData(3, 600, 3, false)]
    public void DecreaseLifeTakesOneAndStartsTheRegenerationClock(int lives, int infinite, int expected, bool stamped)
    {
        CurrentGame.Lives = lives;
        CurrentGame.InfiniteLives = infinite;
        Level.DecreaseLife();
        Assert.Equal(expected, CurrentGame.Lives);
        Assert.Equal(stamped, CurrentGame.LastLifeSpentTime != CurrentGame.NoTime);
    }

    private sealed class SoundRecorder : IAudioBackend
    {
        public readonly List<string> Played = [];
        public void PlayOneShot(AudioClip clip, float volume, float pitch) => Played.Add(clip.Name);
    }

    /// <summary>
    /// Two calls must yield the configured number of confetti sounds, not double. The two seconds
    /// leave room for sounds that are spread over time, and the name filter ignores other clips.
    /// </summary>
    [Fact]
    public void ConfettiPlaysItsSoundsOnce()
    {
        var sounds = new SoundRecorder();
        Audio.Backend = sounds;
        var level = Started();
        level.PlayConfetti();
        level.PlayConfetti();
        Host.RunFor(2f);
        Assert.True(level.ConfettiPlayed);
        Assert.Equal(Level.GameConfig.confettiSoundCount, sounds.Played.Count(n => n == "Sfx/" + SoundType.Confetti));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DevelopmentKeysWorkOnlyInDevelopmentMode(bool development)
    {
        Started();
        Level.GameConfig.OnDevelopmentMode = development;
        Input.Virtual.KeyDown(KeyCode.T);
        Host.Step(Frame);
        Assert.Equal(development ? 0.25f : 1f, Time.TimeScale);
        Input.Virtual.KeyDown(KeyCode.Q);
        Host.Step(Frame);
        Assert.Equal(development, ResultPopup.IsActive);
    }

    [Fact]
    public void TheBlurOverlayCoversAStartedLevelWhileTheAppIsAway()
    {
        Open();
        Host.SetPaused(true);
        Assert.True(BlurOverlay.IsShown);
        Host.SetPaused(false);
        Assert.False(BlurOverlay.IsShown);
        Host.SetFocus(false);
        Assert.True(BlurOverlay.IsShown);
        Host.SetFocus(true);
        Assert.False(BlurOverlay.IsShown);
        // The text is Turkish for the time spent away and must match the logged message exactly.
        Assert.True(Logs.Contains("Uzaktayken geçen süre: "));

        var ads = new FakeAds { InterstitialActive = true };
        GameServices.Ads = ads;
        Host.SetPaused(true);
        Assert.False(BlurOverlay.IsShown); // not over an interstitial
    }

    [Fact]
    public void TheMenuNeverCallsTheOverlay()
    {
        Open(SceneToLoad.MainMenu);
        Host.SetPaused(true);
        Assert.False(BlurOverlay.IsShown);
    }

    /// <summary>
    /// A bare Lives object replaces the scene's own display, so the text found beneath it can only
    /// be the one just shown.
    /// </summary>
    [Fact]
    public void AFloatingTextRisesFadesAndGoesAwayOnItsOwn()
    {
        var level = Open();
        level.life = new GameObject("Lives").AddComponent<Life>();
        level.ShowFloatingText("+1", new System.Numerics.Vector3(100, 200, 0));
        var text = level.life.GetComponentInChildren<FloatingText>()!;
        Assert.Equal("+1", text.text!.Text);
        float startY = text.Transform.Position.Y;
        Host.RunFor(1f);
        Assert.Equal(1f, text.Transform.LocalScale.X, 2);
        Assert.True(text.Transform.Position.Y > startY);
        Time.TimeScale = 0f; // the clean-up runs on real time
        Host.RunFor(text.Lifetime);
        Assert.False(text.IsAlive());
    }
}
