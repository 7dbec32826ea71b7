/*
 * Checks how lives return over time, the text and icons of the lives display, infinite grants, the
 * life left at stake and the cap of the gold track. OpenWith stores a count and a stamp in the
 * past, starts the server clock and only then opens the level, after which two frames let the
 * clock and display catch up. Clock moves the server time on, and Stamp shows where the current
 * period began. A period is 1800 s and the usual cap is 5 lives.
 */
using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Progression;

/// <summary>The lives clock over the server time, and the lives display that shows it.</summary>
public sealed class LivesTests : ProgressionFixture
{
    private Life Display => Level.life!;

    private void OpenWith(int lives, long stampAgo)
    {
        Prefs.SetInt(CurrentGame.LivesKey, lives);
        CurrentGame.LastLifeSpentTime = Seconds(T0 - stampAgo);
        StartClock();
        Open();
        Host.StepFrames(2, Frame);
    }

    /// <summary>
    /// In the first row 4000 s are two periods of 1800 and 400 s over: 2 + 2 = 4 lives, and 1800 -
    /// 400 = 1400 s are left, shown as 23:20.
    /// </summary>
    [Theory]
    [InlineData(2, 4000, 4, 400L, "23:20")]    // two periods and 400 s of the third
    [InlineData(3, 9000, 5, null, "Full")]     // more than enough: full, no period runs
    [InlineData(4, 100, 4, 100L, "28:20")]     // within the period: nothing yet
    [InlineData(1, -1000, 1, 0L, "30:00")]     // a stamp ahead of now (a clock set back): the period starts now
    public void Lives_come_back_one_per_period_of_server_time(int lives, long stampAgo, int expected, long? carried, string text)
    {
        OpenWith(lives, stampAgo);
        Assert.Equal(expected, CurrentGame.Lives);
        // The stamp moves on by whole periods and keeps the rest, here T0 - 400. Setting it to now
        // would lose the time already waited. At a full count it becomes NoTime.
        Assert.Equal(carried.HasValue ? Seconds(T0 - carried.Value) : CurrentGame.NoTime, Stamp);
        Assert.Equal(text, LifeController.TimeLeft);
        Assert.Equal(text, Display.livesTimerText!.Text);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Display.livesCountText!.Text);
        Assert.Equal(expected < 5, Display.plusIcon!.ActiveSelf);
    }

    /// <summary>
    /// 3725 s are 1 h, 2 min and 5 s. Below an hour the hours are dropped, and a negative time
    /// gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:59")]
    [InlineData(7200, "02:00:00")]
    [InlineData(360000, "100:00:00")] // hours are not wrapped
    [InlineData(-1, "")]
    public void The_countdown_reads_minutes_and_seconds_and_hours_from_an_hour_on(long seconds, string text) =>
        Assert.Equal(text, LifeController.FormatTimeLeft(2, false, seconds, 5));

    [Fact]
    public void A_full_count_reads_Full_unless_infinite_lives_run() =>
        Assert.Equal(("Full", "00:10"), (LifeController.FormatTimeLeft(5, false, 10, 5), LifeController.FormatTimeLeft(5, true, 10, 5)));

    [Fact]
    public void A_lost_life_starts_the_period_and_the_lives_come_back_while_the_clock_moves_on()
    {
        OpenWith(5, 0);
        Assert.Equal("Full", Display.livesTimerText!.Text);
        Level.DecreaseLife();
        Level.DecreaseLife();
        Host.StepFrames(2, Frame);
        // The period starts with the loss from a full count, so the two lives lost here come back
        // after 1800 s and 3600 s.
        Assert.Equal(Seconds(T0), Stamp);
        Assert.Equal("30:00", Display.livesTimerText.Text);

        Clock(1800);
        Assert.Equal(4, CurrentGame.Lives);
        Clock(1800);
        Assert.Equal(5, CurrentGame.Lives);
        Assert.Equal(CurrentGame.NoTime, Stamp);
        Assert.Equal("Full", Display.livesTimerText.Text);
    }

    [Fact]
    public void Infinite_lives_show_the_infinity_heart_count_their_own_time_and_end_on_time()
    {
        OpenWith(2, 0);
        CurrentGame.AddInfiniteLives(7200);
        Host.StepFrames(2, Frame);
        Assert.Equal("02:00:00", Display.livesTimerText!.Text);
        Assert.True(Display.heartInfinity!.ActiveSelf);
        Assert.False(Display.livesCountText!.GameObject.ActiveSelf);
        Assert.False(Display.plusIcon!.ActiveSelf);

        Clock(3600);
        Assert.Equal("01:00:00", Display.livesTimerText.Text);
        Assert.Equal(2, CurrentGame.Lives); // no regeneration meanwhile
        Clock(3600);
        Assert.Equal(0, CurrentGame.InfiniteLives);
        Assert.False(Display.heartInfinity.ActiveSelf);
        Assert.True(Display.livesCountText.GameObject.ActiveSelf);
        // The stamp is still T0, and 7200 s hold four periods: 2 + 4 = 6, cut to the cap of 5.
        Assert.Equal(5, CurrentGame.Lives); // the periods since the stamp count once the grant is over
    }

    [Fact]
    public void An_infinite_grant_that_starts_300_seconds_ahead_or_more_ends_at_once()
    {
        OpenWith(2, 0);
        CurrentGame.InfiniteLives = 3600;
        // A start slightly ahead of the server time is tolerated: 299 s still counts as running,
        // 300 s does not.
        CurrentGame.InfiniteLivesStartTime = Seconds(T0 + 299);
        Host.StepFrames(2, Frame);
        Assert.Equal(3600, CurrentGame.InfiniteLives);
        CurrentGame.InfiniteLivesStartTime = Seconds(T0 + 300);
        Host.StepFrames(2, Frame);
        Assert.Equal(0, CurrentGame.InfiniteLives);
        Assert.Equal(CurrentGame.NoTime, CurrentGame.InfiniteLivesStartTime);
    }

    [Fact]
    public void No_server_time_stands_the_clock_still()
    {
        Prefs.SetInt(CurrentGame.LivesKey, 1);
        CurrentGame.LastLifeSpentTime = Seconds(T0 - 9000);
        // StartClock is not called here, so there is no server time. With it, 9000 s would have
        // been five periods and a full count.
        Open(); // no time service has answered
        Host.RunFor(1f);
        Assert.Equal(1, CurrentGame.Lives);
        Assert.Equal(Seconds(T0 - 9000), Stamp);
    }

    [Fact]
    public void A_life_left_at_stake_costs_one_life_once_at_the_start()
    {
        // Stands for a level that was left unfinished in an earlier run: the start takes the life
        // and sets the stake back to 0.
        CurrentGame.PotentialLifeLost = 1;
        Prefs.SetInt(CurrentGame.LivesKey, 5);
        OpenWith(5, 0);
        Assert.Equal(4, CurrentGame.Lives);
        Assert.Equal(0, CurrentGame.PotentialLifeLost);
        LifeController.Instance!.Init(1800); // once per run
        Assert.Equal(4, CurrentGame.Lives);
    }

    [Theory]
    [InlineData(false, 8)]
    [InlineData(true, 5)] // an ended season's gold track no longer raises the cap
    public void The_gold_track_of_a_running_season_raises_the_cap_to_8(bool seasonEnded, int cap)
    {
        // Both season values are set before OpenWith, so the cap is already decided when the
        // stored 8 lives are checked against it. With the season ended they are cut to 5, which
        // then reads as Full.
        SpUserDataManager.HasGoldPass = true;
        SpUserDataManager.IsSeasonEnd = seasonEnded;
        Prefs.SetInt(CurrentGame.LivesKey, 8);
        OpenWith(8, 0);
        Assert.Equal(cap, Remote.lifeMaxAmount);
        Assert.Equal(cap, CurrentGame.Lives);
        Assert.Equal("Full", LifeController.TimeLeft);
    }
}
