namespace Skelvane.Game.Foundation.Morv;

// The values are stored and sent as numbers; never renumber them.

public enum MorvModuleKey
{
    Custom = 0,
    AdManager = 1,
    AnalyticsManager = 2,
    ConsentInitializer = 3,
    RemoteConfigManager = 4,
    IAPManager = 5,
    FirebaseWrapper = 6,
    AppsFlyerWrapper = 7,
    FacebookWrapper = 8,
    GameAnalyticsWrapper = 9,
}

public enum ATTResponseStatus
{
    Authorized = 0,
    DeniedOrRestricted = 1,
    NotDetermined = 2,
    Incompatible = 3,
    Other = 4,
}

public enum AdRevenueSource
{
    IronSource = 0,
    AppLovinMAX = 1,
}

public enum RemoteConfigMode
{
    DefaultParameter = 0,
    Local = 1,
    Remote = 2,
}

/// <summary>Which store and analytics environment the SDK talks to.</summary>
public enum Environment
{
    Production = 0,
    Sandbox = 1,
}
