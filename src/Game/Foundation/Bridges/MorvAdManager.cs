using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation;

/// <summary>
/// The game's ad bridge: the pacing rules that decide when an interstitial may be shown, and the rewarded flow.
/// All state is static and lives for the run only. The component subscribes to the ad service's interstitial-dismissed
/// event when it starts.
/// </summary>
public sealed class MorvAdManager : Behaviour
{
    public const string NoAdsPurchasedKey = "noAdsPurchased";
    public const string FirstSessionTimeKey = "first_session_time";
    public const string InterstitialShownKey = "interstitial_shown";
    public const string RewardedCompletedEvent = "rw_ad_completed";
    public const string RewardedFailedEvent = "rw_ad_failed";

    private static readonly Func<long> DefaultServerClock = ServerTimer.GetServerTimeAsLong;
    private static bool _subscribed;

    static MorvAdManager()
    {
        GameHost.Resetting += Reset;
    }

    public static AdsStatus RewardedStatus { get; private set; } = AdsStatus.none;

    /// <summary>The id of the offer that asked for the current rewarded video ("more_lives_rw").</summary>
    public static string EventTypeString { get; set; } = "";

    /// <summary>From an interstitial approved by the cooldown rule until the next check or until it is dismissed.</summary>
    public static bool InterstitialActive { get; private set; }

    /// <summary>Server Unix seconds when the last interstitial was shown; 0 until then.</summary>
    public static long LastInterstitialShownTime { get; private set; }

    /// <summary>Device UTC Unix seconds when the last rewarded video finished; 0 until then.</summary>
    public static long LastRewardedShownTime { get; private set; }

    /// <summary>The level number at the last interstitial; 0 until then.</summary>
    public static int LastInterstitialShownLevel { get; private set; }

    /// <summary>The server clock the interstitial cooldown is stamped and measured with (tests replace it).</summary>
    public static Func<long> ServerClock { get; set; } = DefaultServerClock;

    protected override void Start() => SubscribeToAdService();

    /// <summary>Hears the ad service's interstitial-dismissed event (once, however often it is called).</summary>
    public static void SubscribeToAdService()
    {
        if (_subscribed) return;
        _subscribed = true;
        AdService.InterstitialDismissed += OnInterstitialDismissed;
    }

    private static void OnInterstitialDismissed()
    {
        InterstitialActive = false;
        Log.Info("interstitial closed");
    }

    public static void ResetStatus() => RewardedStatus = AdsStatus.none;

    /// <summary>The pacing rules, in order; the first that decides ends the check.</summary>
    public static bool CanShowInterstitial()
    {
        InterstitialActive = false;
        if (Prefs.GetInt(NoAdsPurchasedKey, 0) == 1)
        {
            Log.Info("Ad Denied  no ad purchased");
            return false;
        }
        var config = RemoteDefaultConfig.Shared;
        if (TryReadFirstSession(out var firstSession))
        {
            double hours = (MorvClock.UtcNow - firstSession).TotalHours;
            if (hours <= config.adFreeDays * 24.0)
            {
                Log.Info("Ad Denied Ad Free Days " + hours.ToString(CultureInfo.InvariantCulture));
                return false;
            }
        }
        int level = LevelInfo.Current.SelectedIndex;
        if (level <= config.firstInterstitialDisplayLevel)
        {
            Log.Info($"Ad Denied First inter show level before {config.firstInterstitialDisplayLevel} ");
            return false;
        }
        long deviceNow = MorvClock.UnixSeconds;
        if (deviceNow - LastRewardedShownTime < config.interstitialCooldownAfterRW)
        {
            Log.Info($"Ad Denied Ad Rewarded Cooldown. Current timer: {deviceNow - LastRewardedShownTime}");
            return false;
        }
        if (config.interstitialLevelFrequency != 0 && level - LastInterstitialShownLevel == config.interstitialLevelFrequency)
        {
            Log.Info($"Ad Approved level frequency {config.interstitialLevelFrequency} ");
            return true;
        }
        // measured with the clock that stamps the last showing; none shown this run means no cooldown
        long serverNow = ServerClock();
        if (LastInterstitialShownTime == 0 || serverNow - LastInterstitialShownTime >= config.interstitialCooldown)
        {
            InterstitialActive = true;
            Log.Info("Ad showed");
            return true;
        }
        Log.Info($"Ad Denied interstitial cooldown . Current timer :{serverNow - LastInterstitialShownTime}");
        return false;
    }

    private static bool TryReadFirstSession(out DateTime utc)
    {
        utc = default;
        var text = Prefs.GetString(FirstSessionTimeKey, "");
        if (text.Length == 0) return false;
        if (!TryParseFirstSession(text, out utc))
        {
            Log.Warning($"[ADS] The first session time '{text}' cannot be read; the ad-free days are not counted.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads a "first_session_time" text as written (round-trip form) into UTC: a zone offset is honoured, a time
    /// without zone counts as UTC.
    /// </summary>
    public static bool TryParseFirstSession(string text, out DateTime utc)
    {
        utc = default;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed)) return false;
        utc = parsed.Kind switch
        {
            DateTimeKind.Local => parsed.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(parsed, DateTimeKind.Utc),
            _ => parsed,
        };
        return true;
    }

    /// <summary>Shows an interstitial when the pacing allows and one is ready.</summary>
    public static bool ShowInterstitials(InterstitialSource source)
    {
        if (!CanShowInterstitial() || !AdService.IsInterstitialReady()) return false;
        Prefs.SetInt(InterstitialShownKey, 1);
        AdService.ShowInterstitial(source);
        LastInterstitialShownTime = ServerClock();
        LastInterstitialShownLevel = LevelInfo.Current.SelectedIndex;
        return true;
    }

    /// <summary>Shows a rewarded video when one is available; callers wait while the status is started.</summary>
    public static bool ShowRewardedAd(RewardedCategory category, RewardedSource source, string item)
    {
        bool available = AdService.IsRewardedVideoAvailable();
        if (!available) return false;
        AdService.ShowRewardedVideo(category, source, item ?? "");
        RewardedStatus = AdsStatus.started;
        return true;
    }

    /// <summary>The ad service's word on how the rewarded video ended.</summary>
    public static void RewardedAdResultCallback(RewardedResult result)
    {
        string eventName;
        switch (result)
        {
            case RewardedResult.Failed:
            case RewardedResult.Skipped:
                RewardedStatus = AdsStatus.failed;
                eventName = RewardedFailedEvent;
                break;
            case RewardedResult.Finished:
                RewardedStatus = AdsStatus.completed;
                LastRewardedShownTime = MorvClock.UnixSeconds;
                Log.Info(LastRewardedShownTime.ToString(CultureInfo.InvariantCulture));
                eventName = RewardedCompletedEvent;
                break;
            default:
                Log.Warning($"[ADS] Unknown rewarded result {(int)result}; nothing is reported.");
                return;
        }
        MorvAnalytics.Event(eventName, new OrvastiParams().Add("id", EventTypeString ?? ""), LevelInfo.Current.SelectedIndex - 1);
    }

    private static void Reset()
    {
        RewardedStatus = AdsStatus.none;
        EventTypeString = "";
        InterstitialActive = false;
        LastInterstitialShownTime = 0;
        LastRewardedShownTime = 0;
        LastInterstitialShownLevel = 0;
        ServerClock = DefaultServerClock;
        _subscribed = false;
    }
}
