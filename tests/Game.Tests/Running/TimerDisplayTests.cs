/*
 * Drives a countdown by hand and reads what its on-screen display shows after each tick. The
 * constructor opens a level, then binds a display to a separate 90-second timer before starting
 * it, so only the tests' own Tick and AddTime calls move that timer. Display changes arrive
 * through the timer's events, which is why the last test can cut the link by destroying the
 * display.
 */
using Skelvane.Engine;
using Skelvane.Game.Puzzle;
using CountdownTimer = Skelvane.Game.Puzzle.Timer;

namespace Skelvane.Game.Tests.Running;

public sealed class TimerDisplayTests : RunningFixture
{
    private readonly LevelTimerVisualizer _display;
    private readonly CountdownTimer _timer = new();

    public TimerDisplayTests()
    {
        Levels(1);
        Open();
        _display = new GameObject("Countdown").AddComponent<LevelTimerVisualizer>();
        _timer.Init(90f);
        _display.Init(_timer);
        _timer.StartTimer();
    }

    [Fact]
    public void TheTextCountsDownOncePerElapsedSecond()
    {
        Assert.Equal("01:30", _display.DisplayedText);
        _timer.Tick(0.5f);
        Assert.Equal("01:30", _display.DisplayedText);
        _timer.Tick(0.5f);
        Assert.Equal("01:29", _display.DisplayedText);
        // One of 90 seconds is gone, so the bar stands at 89/90, compared to three decimals.
        Assert.Equal(89f / 90f, _display.BarFill, 3);
    }

    [Fact]
    public void TheSixtySecondFlashPlaysOnceAtOneMinuteOne()
    {
        // The extra 0.01 s keeps later ticks off whole-second boundaries: after 28 more, 28.01 s
        // have elapsed and 61.99 s are left, just before the flash.
        _timer.Tick(0.01f);
        for (int i = 0; i < 28; i++) _timer.Tick(1f);
        Assert.Equal(0, _display.FlashCount);
        _timer.Tick(1f); // elapsed passes 29 s: 60.99 s left
        Assert.Equal("01:01", _display.DisplayedText);
        Assert.Equal(1, _display.FlashCount);
        for (int i = 0; i < 29; i++) _timer.Tick(1f); // down to 31.99 s left
        Assert.Equal(1, _display.FlashCount);
        _timer.Tick(1f); // 30.99 s left: the 30-second flash
        Assert.Equal(2, _display.FlashCount);
    }

    [Fact]
    public void TheWarningLookComesInTheLastSeconds()
    {
        for (int i = 0; i < 79; i++) _timer.Tick(1f);
        Assert.Equal(0, _display.WarningCount);
        _timer.Tick(1f); // 10 s left
        Assert.Equal(1, _display.WarningCount);
    }

    [Fact]
    public void AddedSecondsShowAPlusOnlyWhenAnimatedAndLonger()
    {
        // AddTime cuts 2.5 elapsed seconds to 2 and lengthens 90 to 100, leaving 98 s, or 01:38.
        // The later +5 and -5 cancel out, so the text ends the same.
        _timer.Tick(2.5f);
        _timer.AddTime(10f, true);
        Assert.Equal("+10", _display.LastBonusText);
        Assert.Equal("01:38", _display.DisplayedText);

        _timer.AddTime(5f, false);
        _timer.AddTime(-5f, true);
        Assert.Equal("+10", _display.LastBonusText);
        Assert.Equal("01:38", _display.DisplayedText);
    }

    [Fact]
    public void TheClockHandStopsUnderTheTimerLockThoughTheCountdownRuns()
    {
        Assert.Equal(1f, _display.ClockHandSpeed);
        var key = new object();
        Level.SetTimerLock(key, true);
        Assert.False(_timer.paused);
        Assert.Equal(0f, _display.ClockHandSpeed);
        Level.SetTimerLock(key, false);
        Assert.Equal(1f, _display.ClockHandSpeed);
        _timer.StopTimer();
        Assert.Equal(0f, _display.ClockHandSpeed);
    }

    [Fact]
    public void ADestroyedDisplayLetsGoOfItsTimer()
    {
        // The text stays readable on the destroyed component. It would have changed after these
        // calls if the display were still subscribed.
        EngineObject.DestroyImmediate(_display.GameObject);
        _timer.Tick(5f);
        _timer.AddTime(3f, true);
        Assert.Null(_display.BoundTimer);
        Assert.Equal("01:30", _display.DisplayedText);
    }
}
