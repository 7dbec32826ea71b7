using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Frontend;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.Progression;

/// <summary>
/// The game scene with its front end and a server clock the test sets: the time service answers with
/// <see cref="Now"/> (the device clock's fallback, asked at every poll), so lives regenerate on the test's time.
/// </summary>
public abstract class ProgressionFixture : FrontendFixture
{
    protected const long T0 = 1_700_000_000;
    protected readonly FakeAds Ads = new() { RewardedAvailable = true };

    /// <summary>The server time in seconds.</summary>
    protected long Now = T0;

    protected ProgressionFixture()
    {
        ServerTimer.ServiceHost = null;
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        GameServices.Ads = Ads;
        CurrentGame.Money = 0;
        Prefs.SetInt(Level.InitialMoneyGivenKey, 1);
    }

    /// <summary>Starts the server clock and lets its first reading land.</summary>
    protected void StartClock()
    {
        _ = ServerTimer.Instance;
        Host.StepFrames(3, Frame);
    }

    /// <summary>Moves the server clock on (or back) and runs past the next poll, so the new time is the time now.</summary>
    protected void Clock(long seconds)
    {
        Now += seconds;
        Host.RunFor(ServerTimer.PollInterval + 0.1f);
    }

    /// <summary>A press and release on a button where the window shows it (the virtual pointer, a frame apart).</summary>
    protected void Press(Component button) => Skelvane.Bot.BotSession.Press(button.Transform, () => Host.Step(Frame));

    /// <summary>A press, and a second one where the button was (it may be gone by then).</summary>
    protected void PressTwice(Component button)
    {
        var at = Skelvane.Bot.BotSession.ScreenPoint(button.Transform);
        Press(button);
        Input.Virtual.PointerDown(at);
        Host.Step(Frame);
        Input.Virtual.PointerUp(at);
        Host.Step(Frame);
    }

    /// <summary>Waits until the popup has sprung open, as a player would before pressing.</summary>
    protected void Opened(Popup? popup)
    {
        Assert.NotNull(popup);
        Assert.True(Host.StepUntil(() => popup!.insideBgr == null || popup.insideBgr.Transform.LocalScale.X == 1f, 120), $"{popup!.GetType().Name} did not open");
    }

    protected IEnumerable<OrvastiAnalyticsRecord> Events(string name) => Analytics.Records.Where(r => r.Name == name);

    protected static string Stamp => CurrentGame.LastLifeSpentTime;

    protected static string Seconds(long t) => t.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
