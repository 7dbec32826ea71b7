using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.PreBoosters;

/// <summary>The extra-time clocks: each one's seconds reach the countdown once, as it lands in the timer.</summary>
public sealed class ExtraTimeTests() : PreBoosterSceneFixture(1, 2)
{
    private static HashSet<PreBoosterClock> LiveClocks => GameObject.FindObjectsByType<PreBoosterClock>().Where(c => c.IsAlive()).ToHashSet();

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(2, 1)] // and one clock from the bag of the first streak step
    public void Each_clock_adds_its_seconds_once_in_the_frame_it_lands(int chosen, int step)
    {
        PreBoosterUserDataManager.ConsecutiveWinStepId = step;
        Prefs.SetString(PreBoosterHandler.PreBoosterHandleDataKey, $"{{\"ExtraTime\":{chosen}}}");
        Open();
        int seconds = PreBoosterConfigManager.ExtraTime!.Amount;
        float start = Countdown.duration;

        var seen = new HashSet<PreBoosterClock>();
        int landings = 0;
        for (int frame = 0; frame < 900 && (frame == 0 || Level.InputManager.IsTouchLocked); frame++)
        {
            var before = LiveClocks;
            float duration = Countdown.duration;
            Host.Step(Frame);
            var after = LiveClocks;
            seen.UnionWith(after);
            int landed = before.Count(c => !after.Contains(c));
            // time comes only with a clock that lands, and each clock's whole amount
            Assert.Equal(landed * seconds, Countdown.duration - duration);
            landings += landed;
        }

        Assert.False(Level.InputManager.IsTouchLocked, "touch was never given back");
        Assert.Equal(chosen + step, seen.Count);
        Assert.Equal(chosen + step, landings);
        Assert.Equal(start + (chosen + step) * seconds, Countdown.duration);
    }
}
