/*
 * Answers the UI, analytics, ad, remote-config and purchase interfaces with no service behind
 * them, so game code can call a manager slot without checking whether it is filled. Calls that
 * take a callback answer it before they return: ads report success and purchases report failure.
 * Nothing is stored apart from event subscribers, so the calls need no particular order and
 * Initialize does no more than write a log line.
 */
using System.Text;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

// Fallbacks that fill a manager slot when no real manager is present. Their Initialized events never
// fire (IsInitalized is false), and the events nothing raises are plain subscription lists.
#pragma warning disable CS0067

public sealed class DummyUIManager : IUIManager
{
    public event ManagerInitialization? Initialized;
    public void Initialize() => Log.Info("Dummy UI Manager initialized.");
    public void Dispose() { }
    public bool IsInitalized() => false;
    public void LevelEnd() => Log.Info("Dummy UI");
}

/// <summary>Writes each event to the log as a warning: the id, then ":" and each parameter's value (names left out).</summary>
public sealed class DummyAnalyticsManager : IAnalyticsManager
{
    public event ManagerInitialization? Initialized;
    public void Initialize() => Log.Info("Dummy Analytics Manager Initialized.");
    public void Dispose() { }
    public bool IsInitalized() => false;

    public void LogEvent(MorvAnalyticsEvent evnt) => Log.Warning(Describe(evnt));

    /// <summary>
    /// Packs its arguments into one event, so both overloads produce the same log text through
    /// Describe.
    /// </summary>
    public void LogEvent(string eventId, Dictionary<string, MorvParam>? parameters, float value) =>
        LogEvent(new MorvAnalyticsEvent(eventId, parameters, value));

    /// <summary>
    /// Kept apart from the logging so the text can be had without writing a log line. For id
    /// "level_end" and two parameters whose text is 3 and win, the result is "[Analytics Event]:
    /// level_end:3:win"; null parameters leave just the id. The event's own value is not part of
    /// the text.
    /// </summary>
    internal static string Describe(in MorvAnalyticsEvent evnt)
    {
        var sb = new StringBuilder("[Analytics Event]: ");
        sb.Append(evnt.EventId);
        if (evnt.Parameters != null)
            foreach (var kv in evnt.Parameters)
                sb.Append(':').Append(kv.Value.ToString());
        return sb.ToString();
    }
}

/// <summary>Every ad is "shown" and rewarded at once, inside the call.</summary>
public sealed class DummyAdManager : IAdManager
{
    public event ManagerInitialization? Initialized;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action<bool>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoClicked;
    public event Action? InterstitialReady;
    public event Action? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action<bool>? InterstitialClosed;
    public event Action? InterstitialClicked;
    public event Action? BannerLoaded;
    public event Action? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerLeftApplication;
    public event Action<bool>? BannerVisibilityChanged;
    public event Action<ImpressionData>? ImpressionSuccess;

    public void Initialize() => Log.Info("Dummy Ad Manager Initialization.");
    public void Dispose() { }
    public bool IsInitalized() => false;

    /// <summary>
    /// Constantly true, so callers that check availability first still reach the Show methods and
    /// get their answer.
    /// </summary>
    public bool IsRewardedAvailable() => true;
    public bool IsInterstitialAvailable() => true;
    public bool NoAdsEnabled() => false;

    /// <summary>
    /// InterstitialClosed subscribers hear true before the caller's callback does, and both run
    /// inside this call. A caller must therefore set up whatever its callback reads before calling.
    /// The placement has no effect.
    /// </summary>
    public void ShowInterstitial(string placement, InterstitialVideoResult? callback)
    {
        Callbacks.Each(InterstitialClosed, nameof(InterstitialClosed), h => h(true));
        Callbacks.Invoke(callback, true);
    }

    /// <summary>
    /// The reward event comes first with the placement, then the close event with true, then the
    /// callback. A subscriber that grants on the reward has done so by the time the others hear of
    /// the close.
    /// </summary>
    public void ShowRewardedVideo(string placement, RewardedVideoResult? callback)
    {
        Callbacks.Each(RewardedVideoRewarded, nameof(RewardedVideoRewarded), h => h(placement));
        Callbacks.Each(RewardedVideoClosed, nameof(RewardedVideoClosed), h => h(true));
        Callbacks.Invoke(callback, true);
    }

    public void LoadInterstitial() { }
    public void LoadBanner(string placement, float bannerRefreshInterval) { }
    public void DestroyBanner() { }
    public void ToggleBanner(bool show) { }
    /// <summary>
    /// Has no effect on NoAdsEnabled, which stays false even after ToggleNoAds(true).
    /// </summary>
    public void ToggleNoAds(bool noAds) { }
}

/// <summary>No remote values: every lookup gives the caller's default.</summary>
public sealed class DummyRemoteConfigManager : IRemoteConfigManager
{
    public event ManagerInitialization? Initialized;
    public void Initialize() { }
    public void Dispose() { }
    public bool IsInitalized() => false;
    public RemoteConfigMode GetMode() => RemoteConfigMode.DefaultParameter;
    /// <summary>
    /// The requested mode is dropped; GetMode keeps answering DefaultParameter.
    /// </summary>
    public void SetMode(RemoteConfigMode mode) { }
    /// <summary>
    /// Agrees with the getters below: no key is known, so each of them hands back the default it
    /// was given.
    /// </summary>
    public bool HasKey(string key) => false;
    public bool GetBool(string key, bool defaultValue) => defaultValue;
    public int GetInt(string key, int defaultValue) => defaultValue;
    public float GetFloat(string key, float defaultValue) => defaultValue;
    public string GetString(string key, string defaultValue) => defaultValue;
}

/// <summary>No store: a purchase fails at once, so a caller waiting on its callback is never left hanging.</summary>
public sealed class DummyIAPManager : IIAPManager
{
    public event ManagerInitialization? Initialized;
    public event Action<IAPInfo>? PurchaseCompleted;
    public event Action<IAPInfo>? RestoredPurchase;
    public event Action<IAPInfo, string>? PurchaseFailed;

    public void Initialize() { }
    public void Dispose() { }
    public bool IsInitalized() => false;

    /// <summary>
    /// The answer is a null product and false, the same shape IAPManager uses when it refuses a
    /// purchase. PurchaseFailed is not raised, so the callback is the one place a caller learns of
    /// the failure.
    /// </summary>
    public void BuyProduct(string id, IAPResult? callback, string source)
    {
        Log.Warning($"[MORV][IAP] BuyProduct: FAIL. No purchase module is present. ID: {id}");
        Callbacks.Invoke(callback, null, false);
    }

    public void RestorePurchases() { }
    /// <summary>
    /// Callers must cope with null here, for instance when they show a price.
    /// </summary>
    public IAPInfo? GetProductInfo(string id) => null;
    public void TriggerRestoredProductEvents() { }
}
