using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Progression;

/// <summary>
/// Counts the running season down every frame (server time plus the whole seconds since it was last received) and,
/// once it reaches zero, reports the season's end on every frame until the player's season is marked ended.
/// </summary>
public sealed class SeasonPassTimer : Behaviour
{
    private static readonly SceneStatic<SeasonPassTimer?> InstanceSlot = new("SeasonPassTimer.Instance");
    private static readonly SceneStatic<long> TimeLeftSlot = new("SeasonPassTimer.timeLeft");
    private static readonly StaticEvent<Action> SeasonEnded = new("SeasonPassTimer.OnSeasonEnd");

    public static SeasonPassTimer? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Whole seconds to the season's end (0 until counted).</summary>
    public static long timeLeft { get => TimeLeftSlot.Value; private set => TimeLeftSlot.Value = value; }

    public static event Action? OnSeasonEnd { add => SeasonEnded.Add(value); remove => SeasonEnded.Remove(value); }

    // the text of the last second asked for, shared by every view that shows it (a pure function of the
    // seconds, so it may live for the run): a second's text is made once, not once per view and frame
    private static long _textSeconds = long.MinValue;
    private static string _text = "";

    /// <summary>"1d 1h", "59m 59s", "05s"; empty once the season is over.</summary>
    public static string TimeLeft
    {
        get
        {
            long seconds = timeLeft;
            if (seconds != _textSeconds)
            {
                _text = FormatTimeLeft(seconds);
                _textSeconds = seconds;
            }
            return _text;
        }
    }

    /// <summary>Days, hours, minutes and seconds, for developers.</summary>
    public static string TimeLeftDebug => FormatTimeLeftDebug(timeLeft);

    /// <summary>The developers' countdown text of this timer.</summary>
    public string _timeLeftDebug => TimeLeftDebug;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (ServerTimer.GetServerTimeAsLong() <= 0 || !SpUserDataManager.IsLoaded || !SpConfigManager.IsLoaded) return;
        var end = SpConfigManager.SeasonEndDate;
        if (end < DateTime.UnixEpoch || end == DateTime.MaxValue) return;
        timeLeft = (end - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond - ServerTimer.GetInterpolatedServerTime();
        if (timeLeft > 0 || SpUserDataManager.IsSeasonEnd) return;
        var handlers = SeasonEnded.Handlers;
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception ex) { Log.Error($"[SeasonPass] An OnSeasonEnd handler of the countdown failed: {ex}"); }
    }

    internal static string FormatTimeLeft(long seconds)
    {
        if (seconds <= 0) return "";
        var inv = CultureInfo.InvariantCulture;
        long days = seconds / 86400, hours = seconds / 3600 % 24, minutes = seconds / 60 % 60, secs = seconds % 60;
        if (seconds >= 86400) return string.Format(inv, "{0}d {1}h", days, hours);
        if (seconds >= 3600) return string.Format(inv, "{0}h {1}m", hours, minutes);
        if (seconds >= 60) return string.Format(inv, "{0}m {1:D2}s", minutes, secs);
        return string.Format(inv, "{0:D2}s", secs);
    }

    internal static string FormatTimeLeftDebug(long seconds)
    {
        if (seconds < 0) seconds = 0;
        return string.Format(CultureInfo.InvariantCulture, "{0}d {1}h {2}m {3:D2}s", seconds / 86400, seconds / 3600 % 24, seconds / 60 % 60, seconds % 60);
    }
}
