/*
 * Defines what an analytics or ad provider has to offer, each as an interface with an abstract
 * component base. The bases derive from Behaviour, so a concrete provider can sit on a game object
 * while callers hold it through the interface. They leave the work to the subclass, except that
 * the analytics base turns loose event data into an event object.
 */
using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

// Bases for plug-in providers behind the managers. The shipped game has none.

public interface IAnalyticsProvider
{
    /// <summary>
    /// This contract has no completion event, unlike the ad one, so readiness can only be learned
    /// by asking IsInitCompleted.
    /// </summary>
    void Initialize();
    bool IsInitCompleted();
    void LogEvent(MorvAnalyticsEvent evnt);
    void LogEvent(string eventId, Dictionary<string, MorvParam>? parameters, float value);
}

public interface IAdProvider
{
    event ManagerInitialization? Initialized;
    void Initialize();
    bool IsInitCompleted();
    bool IsRewardedAvailable();
    /// <summary>
    /// The callback may be null, so an implementation has to check it before reporting the result;
    /// the same holds for ShowInterstitial.
    /// </summary>
    void ShowRewardedVideo(string placement, RewardedVideoResult? callback);
    bool IsInterstitialAvailable();
    void ShowInterstitial(string placement, InterstitialVideoResult? callback);
    void LoadInterstitial();
    void LoadBanner(string placement, float bannerRefreshInterval);
    void DestroyBanner();
    void ToggleBanner(bool show);
    /// <summary>
    /// C# lets only the declaring type raise an event, so outside code needs methods such as these
    /// two to have a closed event raised.
    /// </summary>
    void FireRewardedClosedEvent(bool rewarded);
    void FireInterstitialClosedEvent(bool shown);

    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoOpened;
    event Action<bool>? RewardedVideoClosed;
    event Action<string>? RewardedVideoRewarded;
    event Action<string>? RewardedVideoClicked;
    event Action? InterstitialReady;
    event Action? InterstitialLoadFailed;
    event Action? InterstitialOpened;
    event Action<bool>? InterstitialClosed;
    event Action? InterstitialClicked;
    event Action? BannerLoaded;
    event Action? BannerLoadFailed;
    event Action? BannerClicked;
    event Action? BannerLeftApplication;
    event Action<bool>? BannerVisibilityChanged;
    event Action<ImpressionData>? ImpressionSuccess;
}

public abstract class BaseAnalyticsProvider : Behaviour, IAnalyticsProvider
{
    public abstract void Initialize();
    public abstract bool IsInitCompleted();
    public abstract void LogEvent(MorvAnalyticsEvent evnt);

    /// <summary>
    /// Not virtual, so a subclass writes only the overload that takes an event object and both ways
    /// of logging end there. Null parameters are passed on as they are.
    /// </summary>
    public void LogEvent(string eventId, Dictionary<string, MorvParam>? parameters, float value) =>
        LogEvent(new MorvAnalyticsEvent(eventId, parameters, value));
}

/// <summary>
/// A class must declare each interface member, even if only as abstract, so a member added to
/// IAdProvider has to be added here too or this stops compiling.
/// </summary>
public abstract class BaseAdProvider : Behaviour, IAdProvider
{
    /// <summary>
    /// An abstract event has no storage in this class, so the base cannot raise it; the subclass
    /// that overrides it keeps the subscribers and raises it. This holds for the events below as
    /// well.
    /// </summary>
    public abstract event ManagerInitialization? Initialized;
    public abstract void Initialize();
    public abstract bool IsInitCompleted();
    public abstract bool IsRewardedAvailable();
    public abstract void ShowRewardedVideo(string placement, RewardedVideoResult? callback);
    public abstract bool IsInterstitialAvailable();
    public abstract void ShowInterstitial(string placement, InterstitialVideoResult? callback);
    public abstract void LoadInterstitial();
    public abstract void LoadBanner(string placement, float bannerRefreshInterval);
    public abstract void DestroyBanner();
    public abstract void ToggleBanner(bool show);
    public abstract void FireRewardedClosedEvent(bool rewarded);
    public abstract void FireInterstitialClosedEvent(bool shown);

    public abstract event Action<bool>? RewardedVideoAvailabilityChanged;
    public abstract event Action? RewardedVideoOpened;
    public abstract event Action<bool>? RewardedVideoClosed;
    public abstract event Action<string>? RewardedVideoRewarded;
    public abstract event Action<string>? RewardedVideoClicked;
    public abstract event Action? InterstitialReady;
    public abstract event Action? InterstitialLoadFailed;
    public abstract event Action? InterstitialOpened;
    public abstract event Action<bool>? InterstitialClosed;
    public abstract event Action? InterstitialClicked;
    public abstract event Action? BannerLoaded;
    public abstract event Action? BannerLoadFailed;
    public abstract event Action? BannerClicked;
    public abstract event Action? BannerLeftApplication;
    public abstract event Action<bool>? BannerVisibilityChanged;
    public abstract event Action<ImpressionData>? ImpressionSuccess;
}
