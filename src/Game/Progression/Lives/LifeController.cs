using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// The lives clock: one life comes back every <see cref="DefaultRegenTime"/> seconds of server time up to
/// <c>lifeMaxAmount</c>, counted from the stamp "lastLifeSpentTime", so lives also come back while the game is
/// closed; infinite-life time suspends the count and its remaining time is what the countdown shows. A scene
/// singleton: one for the whole run, set up once (<see cref="Init"/>), stepped every frame after that.
/// </summary>
public sealed class LifeController : SceneSingleton<LifeController>
{
    public const string FullText = "Full";

    /// <summary>An infinite grant whose start lies this far ahead of now or more is ended (a clock moved back).</summary>
    public const long InfiniteStartTolerance = 300;

    private static bool _initialized;
    private static long _timeLeft;

    /// <summary>The regeneration period in seconds.</summary>
    public int DefaultRegenTime;

    static LifeController()
    {
        GameHost.Resetting += () =>
        {
            _initialized = false;
            _timeLeft = 0;
            _shownKey = (-1, false, 0, 0);
        };
    }

    public static bool IsInitialized => _initialized;

    /// <summary>Seconds the countdown shows; below 0 it shows nothing.</summary>
    public static long SecondsLeft => _timeLeft;

    /// <summary>
    /// Once per run: the gold track's cap, the period, the stored counts settled (clamped) and the life that a level
    /// left unfinished had at stake taken.
    /// </summary>
    public void Init(int defaultRegenTime)
    {
        if (_initialized) return;
        // 8 only while the gold track's season runs: the profile caps at 5 once it has ended, and a cap of 8 over
        // it would never read "Full" and would sell a refill of lives that cannot be given
        if (SpUserDataManager.HasGoldPass && !SpUserDataManager.IsSeasonEnd)
            Level.RemoteDefaultConfig.lifeMaxAmount = CurrentGame.GoldPassLivesCap;
        DefaultRegenTime = defaultRegenTime;
        CurrentGame.Lives = CurrentGame.Lives;
        CurrentGame.InfiniteLives = CurrentGame.InfiniteLives;
        if (CurrentGame.PotentialLifeLost == 1)
        {
            CurrentGame.Lives -= 1;
            CurrentGame.PotentialLifeLost = 0;
        }
        _initialized = true;
    }

    protected override void Update()
    {
        if (_initialized) UpdateLivesTimer();
    }

    /// <summary>One step of the clock: infinite time, then regeneration from the stamp.</summary>
    public void UpdateLivesTimer()
    {
        long now = ServerTimer.GetInterpolatedServerTime();
        if (now <= 0) return; // no server time yet: the clock stands still
        int max = Level.RemoteDefaultConfig.lifeMaxAmount;

        if (CurrentGame.InfiniteLives >= 1)
        {
            long start = ReadSeconds(CurrentGame.InfiniteLivesStartTime);
            long length = ReadSeconds(CurrentGame.InfiniteLivesTotalTime);
            long remaining = start + length - now;
            _timeLeft = remaining;
            if (remaining >= 1 && start - now < InfiniteStartTolerance) return;
            CurrentGame.InfiniteLives = 0;
            _timeLeft = 0;
            return;
        }

        if (CurrentGame.Lives >= max)
        {
            if (CurrentGame.LastLifeSpentTime != CurrentGame.NoTime) CurrentGame.LastLifeSpentTime = CurrentGame.NoTime;
            _timeLeft = 0;
            return;
        }

        if (CurrentGame.LastLifeSpentTime == CurrentGame.NoTime)
        {
            if (_stamp is not { IsRunning: true } && ServerTimer.Instance is { } timer) _stamp = timer.SetLastLifeSpentTime();
            return;
        }

        int period = DefaultRegenTime > 0 ? DefaultRegenTime : Level.RemoteDefaultConfig.lifeRegenDuration;
        if (period <= 0) period = 1;
        long stamp = ReadSeconds(CurrentGame.LastLifeSpentTime);
        long elapsed = now - stamp;
        if (elapsed < 0)
        {
            // a stamp ahead of now (a clock that ran ahead, a restored save) would hold regeneration back for as long
            // and show more than a period: the period starts again now
            Log.Warning($"[Lives] The regeneration stamp lies {-elapsed} s ahead of the server time; restamped to now.");
            CurrentGame.LastLifeSpentTime = Format(now);
            elapsed = 0;
        }
        if (elapsed < period)
        {
            _timeLeft = period - elapsed;
            return;
        }

        long gained = elapsed / period;
        long c = CurrentGame.Lives + gained;
        CurrentGame.Lives = (int)Math.Min(c, max);
        if (c < max)
        {
            long r = elapsed % period;
            CurrentGame.LastLifeSpentTime = Format(now - r);
            _timeLeft = period - r;
        }
        else
        {
            CurrentGame.LastLifeSpentTime = CurrentGame.NoTime;
            _timeLeft = 0;
        }
    }

    // one stamp request at a time: the server-time routine stamps the next known time
    private Coroutine? _stamp;

    // the last text made, so the displays that read it every frame make no new one while it does not change
    private static (int lives, bool infinite, long t, int max) _shownKey = (-1, false, 0, 0);
    private static string _shown = "";

    /// <summary>The countdown text: "Full", empty, "mm:ss" or "hh:mm:ss" (hours not wrapped).</summary>
    public static string TimeLeft
    {
        get
        {
            var key = (CurrentGame.Lives, CurrentGame.InfiniteLives > 0, _timeLeft, Level.RemoteDefaultConfig.lifeMaxAmount);
            if (key == _shownKey) return _shown;
            _shownKey = key;
            return _shown = FormatTimeLeft(key.Item1, key.Item2, key.Item3, key.Item4);
        }
    }

    public static string FormatTimeLeft(int lives, bool infinite, long t, int max)
    {
        if (lives >= max && !infinite) return FullText;
        if (t < 0) return "";
        var inv = CultureInfo.InvariantCulture;
        if (t < 3600) return string.Format(inv, "{0:D2}:{1:D2}", t / 60 % 60, t % 60);
        return string.Format(inv, "{0:D2}:{1:D2}:{2:D2}", t / 3600, t / 60 % 60, t % 60);
    }

    private static long ReadSeconds(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;

    private static string Format(long seconds) => seconds.ToString(CultureInfo.InvariantCulture);
}
