namespace Skelvane.Game.Foundation.Morv;

// What the game may ask of each service; MorvCore keeps one of each in its slots.

public interface IManager
{
    event ManagerInitialization? Initialized;
    void Initialize();
    void Dispose();
    bool IsInitalized();
}

public interface IUIManager : IManager
{
    void LevelEnd();
}

public interface IAnalyticsManager : IManager
{
    void LogEvent(MorvAnalyticsEvent evnt);
    void LogEvent(string eventId, Dictionary<string, MorvParam>? parameters, float value);
}

public interface IAdManager : IManager
{
    bool IsRewardedAvailable();
    void ShowRewardedVideo(string placement, RewardedVideoResult? callback);
    bool IsInterstitialAvailable();
    void ShowInterstitial(string placement, InterstitialVideoResult? callback);
    void LoadInterstitial();
    void LoadBanner(string placement, float bannerRefreshInterval);
    void DestroyBanner();
    void ToggleBanner(bool show);
    void ToggleNoAds(bool noAds);
    bool NoAdsEnabled();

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

public interface IConsentManager : IManager
{
    event Action<ATTResponseStatus>? ATTResponse;
    ATTResponseStatus ATTStatus();
}

public interface IRemoteConfigManager : IManager
{
    RemoteConfigMode GetMode();
    void SetMode(RemoteConfigMode mode);
    bool HasKey(string key);
    bool GetBool(string key, bool defaultValue);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
}

public interface IIAPManager : IManager
{
    event Action<IAPInfo>? PurchaseCompleted;
    /// <summary>A purchase the store delivered while none was waiting (owned at start-up, restored, or unclaimed).</summary>
    event Action<IAPInfo>? RestoredPurchase;
    /// <summary>The product and the name of the store's failure reason ("UserCancelled").</summary>
    event Action<IAPInfo, string>? PurchaseFailed;

    /// <summary>Buys a product; <paramref name="callback"/> hears the outcome exactly once (a null record when the purchase could not start).</summary>
    void BuyProduct(string id, IAPResult? callback, string source);
    void RestorePurchases();
    IAPInfo? GetProductInfo(string id);
    void TriggerRestoredProductEvents();
}
