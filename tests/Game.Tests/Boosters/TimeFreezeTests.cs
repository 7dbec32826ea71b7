/*
 * Tests the time freeze against the things it must hold: the level countdown, lit bombs, and
 * itself while a popup is open. The usual path is to store a use, start a level with Base or a
 * bomb added to it, make the first pick if the clocks should run, tap the button and compare
 * values read right after the tap with later ones. A running freeze is visible as the level's
 * FreezeTimer, and null there is the sign that it has ended. Fuse sounds are compared with a count
 * taken earlier, as the first pick may already have played some.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Boosters;

/// <summary>The time freeze: what it holds, for how long, what it shows, and the bombs around it.</summary>
public sealed class TimeFreezeTests : BoosterFixture
{
    /// <summary>
    /// The bar's full way in canvas units, the unit in which BarX is measured.
    /// </summary>
    private const float Travel = TimeFreeze.FreezeBarTravel * BoosterController.CanvasUnitsPerOffset;

    /// <summary>
    /// How far the bar has moved from its origin: 0 at the start and negative as it slides, down to
    /// -Travel.
    /// </summary>
    private float BarX => Freeze.freezeBarRT!.Transform.LocalPosition.X - Freeze.freezeBarOrigin.X;

    /// <summary>
    /// Goes through a whole freeze: values are read at the tap, compared shortly before the end and
    /// again one second after it. Two uses are stored so that the button can be tried a second
    /// time.
    /// </summary>
    [Fact]
    public void The_countdown_and_a_lit_bomb_stand_still_for_10_seconds_of_play_while_the_bar_slides_then_go_on()
    {
        SetCount(Booster.TimeFreezeName, 2);
        var record = Base(duration: 60);
        record.Settlers.Add(Bomber(3, 3, 2, 40));
        var level = Play(record);
        var bomb = SettlerAt(3, 3).bomb!;
        // The pick comes first so that the countdown and the fuse are running when the freeze
        // begins.
        FirstPick();
        RunFor(1f);
        int fuses = SoundCount(SoundType.Fuse);

        Tap(Freeze);
        var freeze = level.FreezeTimer!;
        float elapsed = level.LevelTimer!.elapsed, bombLeft = bomb.timeLeft;
        Assert.Contains(freeze, level.RegisteredTimers);
        Assert.Equal(0f, BarX);
        Assert.True(Until(() => bomb.bombIce!.Enabled, 1f), "the bomb was not iced");
        Assert.False(bomb.fuse!.IsPlaying);
        Assert.Equal(1, SoundCount(SoundType.FreezeStart));
        RunFor(0.4f);
        Assert.Equal(0.6f, Freeze.activeBG!.Alpha, 2);
        Assert.Equal(1f, Bar.timeFreezeMask!.Alpha, 2);

        // For a freeze of 10 s this runs 8.8 s, on top of the 0.4 s and the short wait for the
        // ice. It stops just before the end, where the bar must have covered 85 to 99 percent of
        // its way.
        RunFor(Remote.timeFreezeDuration - 1.2f);
        Assert.Equal(elapsed, level.LevelTimer.elapsed);
        Assert.Equal(bombLeft, bomb.timeLeft);
        Assert.InRange(BarX, -Travel * 0.99f, -Travel * 0.85f);
        Assert.True(Until(() => level.FreezeTimer == null, 1f), "the freeze did not end");
        Assert.InRange(BarX, -Travel, -Travel * 0.99f);

        Assert.DoesNotContain(freeze, level.RegisteredTimers);
        Assert.Null(TimeFreeze.Running);
        Assert.Empty(level.ActiveBoosters);
        Assert.False(bomb.bombIce!.Enabled);
        Assert.True(bomb.fuse.IsPlaying);
        // One more than before the freeze: the fuse is started again once when the ice goes.
        Assert.Equal(fuses + 1, SoundCount(SoundType.Fuse));
        RunFor(1f);
        Assert.InRange(level.LevelTimer.elapsed, elapsed + 0.9f, elapsed + 1.1f);
        Assert.InRange(bomb.timeLeft, bombLeft - 1.1f, bombLeft - 0.9f);
        Assert.Equal(1f, Freeze.activeBG.Alpha, 2);

        // ended, the button works again while uses are left
        Tap(Freeze);
        Assert.NotNull(level.FreezeTimer);
        // Both uses are spent, one on each tap.
        Assert.Equal(0, Freeze.Count);
    }

    /// <summary>
    /// The freeze is a timer too, so the popup's pause must stop it, and the bar that shows it,
    /// like any other.
    /// </summary>
    [Fact]
    public void A_purchase_popup_opened_during_a_freeze_holds_the_freeze_and_its_bar_until_it_closes()
    {
        SetCount(Booster.TimeFreezeName, 1);
        var level = Started(Base());
        Tap(Freeze);
        RunFor(2f);
        var freeze = level.FreezeTimer!;
        Tap(Magnet);
        var popup = BoosterPopup.activePopup!;
        float held = freeze.elapsed, bar = BarX;
        RunFor(3f);
        Assert.Equal(held, freeze.elapsed);
        Assert.Equal(bar, BarX);

        popup.CloseButton();
        RunFor(1f);
        // The lower limit is only 0.3 s out of the 1 s run, because the freeze stays held while
        // the popup is closing.
        Assert.InRange(freeze.elapsed, held + 0.3f, held + 1f);
        Assert.True(BarX < bar);
    }

    /// <summary>
    /// The level lasts 3 s and the freeze is run for 5, so without the hold time would be up. After
    /// the dynamite the player goes on, and the countdown must stay paused until the freeze has
    /// ended, not resume with play.
    /// </summary>
    [Fact]
    public void Time_cannot_run_out_during_a_freeze_and_playing_on_after_an_explosion_in_it_waits_for_its_end()
    {
        SetCount(Booster.TimeFreezeName, 1);
        var level = Started(Base(duration: 3));
        Tap(Freeze);
        RunFor(5f);
        Assert.False(ResultPopup.IsActive);

        // a dynamite goes off in the freeze
        level.FailLevel();
        ResultPopup.Show(Reason.Dynamite);
        KeepPlaying(level, Reason.Dynamite);
        float elapsed = level.LevelTimer!.elapsed;
        RunFor(2f);
        Assert.Equal(elapsed, level.LevelTimer.elapsed);
        Assert.True(level.LevelTimer.paused);

        Assert.True(Until(() => level.FreezeTimer == null, 5f));
        // The countdown still had its 3 s or a little less, so the popup is due within 4 s of the
        // freeze ending.
        Assert.True(Until(() => ResultPopup.IsActive, 4f), "time did not run out after the freeze");
        Assert.Equal(Reason.TimeOut, ResultPopup.Current!.reason);
    }

    /// <summary>
    /// The ways a bomb can be present without burning: no pick made yet, behind another settler in
    /// an elevator, or under ice.
    /// </summary>
    public enum Waiting { Unlit, Queued, Frozen }

    /// <summary>
    /// Runs a full freeze and 2 s more. The bomb must still have exactly 20 s, because the end of a
    /// freeze may resume only bombs that were lit before.
    /// </summary>
    [Theory]
    [InlineData(Waiting.Unlit)]
    [InlineData(Waiting.Queued)]
    [InlineData(Waiting.Frozen)]
    public void A_bomb_that_is_not_lit_keeps_its_whole_time_through_a_freeze(Waiting how)
    {
        if (how == Waiting.Unlit) FreezeUnlocksHere();
        SetCount(Booster.TimeFreezeName, 1);
        var record = Base();
        if (how == Waiting.Queued)
            record.ElevatorConfigs.Add(new ElevatorConfig
            {
                GridPos = P(4, 5), PositionToCell = new Vector3(0f, 0f, 1f),
                SettlerConfig = [new SettlerConfig { ColorIndex = 2 }, new SettlerConfig { ColorIndex = 2, BombTimer = 20 }],
            });
        else record.Settlers.Add(Bomber(3, 3, 2, 20, ice: how == Waiting.Frozen ? 2 : null));
        var level = Play(record);
        // The queued bomb belongs to the second settler, index 1, since the front one would be
        // served to the board.
        var bomb = how == Waiting.Queued ? TheBoard.elevators[0]._settlers[1].bomb! : SettlerAt(3, 3).bomb!;
        // the freeze as the first move leaves a bomb unlit; otherwise the first pick comes first
        if (how != Waiting.Unlit) FirstPick();
        Frames(20);
        Tap(Freeze);
        Assert.True(Until(() => level.FreezeTimer == null, Remote.timeFreezeDuration + 1f));
        RunFor(2f);

        Assert.Equal(20f, bomb.timeLeft);
        Assert.True(bomb._bombTimer!.paused);
        Assert.False(bomb.IsLit);
        Assert.False(bomb.bombIce!.Enabled);
        Assert.False(bomb.fuse.IsAlive() && bomb.fuse!.IsPlaying);
    }

    /// <summary>
    /// Here the freeze comes before the first pick, so the bomb is lit while time stands still. It
    /// has to count as lit and yet be paused, iced and silent, and start burning when the freeze
    /// ends.
    /// </summary>
    [Fact]
    public void A_bomb_lit_during_a_freeze_joins_it_in_ice_and_burns_from_its_end()
    {
        FreezeUnlocksHere();
        SetCount(Booster.TimeFreezeName, 1);
        var record = Base();
        record.Settlers.Add(Bomber(3, 3, 2, 20));
        var level = Play(record);
        var bomb = SettlerAt(3, 3).bomb!;
        Tap(Freeze);
        RunFor(2f);
        int fuses = SoundCount(SoundType.Fuse);

        FirstPick();
        Assert.True(bomb.IsLit);
        Assert.True(bomb._bombTimer!.paused);
        Assert.True(bomb.bombIce!.Enabled);
        Assert.False(bomb.fuse.IsAlive() && bomb.fuse!.IsPlaying);
        Assert.Equal(fuses, SoundCount(SoundType.Fuse));
        RunFor(3f);
        // Three seconds after being lit it has lost nothing.
        Assert.Equal(20f, bomb.timeLeft);

        Assert.True(Until(() => level.FreezeTimer == null, Remote.timeFreezeDuration));
        Assert.False(bomb.bombIce.Enabled);
        Assert.True(bomb.fuse!.IsPlaying);
        Assert.Equal(fuses + 1, SoundCount(SoundType.Fuse));
        RunFor(1f);
        // One second of burning after the freeze: 20 - 1 = 19, give or take a tenth.
        Assert.InRange(bomb.timeLeft, 18.9f, 19.1f);
    }
}
