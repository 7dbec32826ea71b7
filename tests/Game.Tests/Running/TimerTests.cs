/*
 * Tests the countdown timer alone, with no scene or display. Most tests get a timer from Watched,
 * which writes each event into the shared _events list, so both the events and their order can be
 * compared. Tests that look only at later events clear the list after starting the timer.
 */
using Skelvane.Engine;
using CountdownTimer = Skelvane.Game.Puzzle.Timer;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Running;

public sealed class TimerTests : IDisposable
{
    private readonly List<string> _events = [];

    public TimerTests()
    {
        GameHost.CreateHeadless();
        GameSetup.Apply();
        Log.ConsoleEnabled = false;
    }

    public void Dispose() { }

    private CountdownTimer Watched(float duration)
    {
        var t = new CountdownTimer();
        // Init runs before the handlers are attached, so the list holds only what happens after
        // it.
        t.Init(duration);
        t.TimeUp += () => _events.Add("TimeUp");
        t.Ticked += () => _events.Add("Ticked");
        t.Paused += () => _events.Add("Paused");
        t.Resumed += () => _events.Add("Resumed");
        t.DurationUpdated += (a, b, anim) => _events.Add($"Duration {a}->{b} {anim}");
        return t;
    }

    [Fact]
    public void ANewTimerIsPausedAndTicksNothing()
    {
        var t = Watched(10f);
        t.Tick(5f);
        Assert.True(t.paused);
        Assert.Equal(0f, t.elapsed);
        Assert.Empty(_events);
    }

    [Fact]
    public void TimeUpThenPausedAfterTheTickThatReachesTheDuration()
    {
        var t = Watched(10f);
        t.StartTimer();
        _events.Clear();
        // Three ticks of 4 s give 12 against a duration of 10. The elapsed time is not clamped, so
        // timeLeft becomes -2, and the last tick raises Ticked before TimeUp and Paused. Being
        // paused, the timer ignores the fourth tick.
        t.Tick(4f);
        t.Tick(4f);
        t.Tick(4f);
        Assert.Equal(["Ticked", "Ticked", "Ticked", "TimeUp", "Paused"], _events);
        Assert.Equal(12f, t.elapsed);
        Assert.True(t.paused);
        Assert.Equal(-2f, t.timeLeft);
        t.Tick(4f);
        Assert.Equal(12f, t.elapsed);
    }

    [Fact]
    public void PauseKeysHoldTheTimerUntilTheLastIsReleased()
    {
        var t = Watched(100f);
        t.StartTimer();
        object a = new(), b = new();
        _events.Clear();

        t.SetPause(a, true);
        // Keys are held as a set, not counted: if the repeat counted, one release of a would not
        // be enough. Adding b raises Paused again although the timer already stands still, while
        // Resumed comes only when the last key goes.
        t.SetPause(a, true); // already held: nothing
        t.SetPause(b, true);
        t.SetPause(new object(), false); // never given: nothing
        t.SetPause(a, false);
        Assert.True(t.paused);
        t.SetPause(b, false);

        Assert.False(t.paused);
        Assert.Equal(["Paused", "Paused", "Resumed"], _events);
    }

    [Fact]
    public void ReleasingAKeyOnATimerNeverStartedLeavesItPaused()
    {
        var t = Watched(100f);
        t.SetPause(new object(), false);
        Assert.True(t.paused);
        Assert.Empty(_events);
    }

    [Fact]
    public void StartTimerDropsEveryPauseKey()
    {
        var t = Watched(100f);
        object a = new();
        t.SetPause(a, true);
        t.StartTimer();
        Assert.Equal(0, t.PauseLockCount);
        t.SetPause(a, false); // no longer held
        Assert.False(t.paused);
    }

    [Theory]
    [InlineData(7.8f, 10f, 5f, 7f, 15f)]
    [InlineData(0.4f, 10f, -3f, 0f, 7f)]
    [InlineData(12f, 10f, 30f, 12f, 40f)]
    public void AddTimeFloorsTheElapsedSecondsAndRaisesTheChange(float elapsed, float duration, float added, float expectedElapsed, float expectedDuration)
    {
        var t = Watched(duration);
        t.StartTimer();
        // In the first row 7.8 elapsed seconds become 7 and 10 + 5 gives 15. In the second, 0.4
        // becomes 0 and 10 - 3 gives 7. In the third the timer has already run out at 12 of 10; 30
        // more leave 28 s, yet it stays paused.
        t.Tick(elapsed);
        t.StopTimer();
        _events.Clear();

        t.AddTime(added, true);

        Assert.Equal(expectedElapsed, t.elapsed);
        Assert.Equal(expectedDuration, t.duration);
        Assert.Equal([$"Duration {duration}->{expectedDuration} True"], _events);
        Assert.True(t.paused); // the paused state is left as it was
    }

    [Fact]
    public void AHandlerThatThrowsDoesNotStopTheTimer()
    {
        var t = new CountdownTimer();
        t.Init(1f);
        t.Ticked += () => throw new InvalidOperationException("broken display");
        // The failure is logged and the same tick goes on to compare 2 s with the duration of 1 s,
        // so the timer still pauses at its end.
        LoggedErrors.Expect("[Timer] A Ticked handler failed: System.InvalidOperationException: broken display");
        t.StartTimer();
        t.Tick(2f);
        Assert.True(t.paused);
        Assert.Equal(2f, t.elapsed);
    }
}
