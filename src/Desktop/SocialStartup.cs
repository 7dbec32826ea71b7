using OrvastiSocial;
using OrvastiSocial.Transport;
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Desktop;

/// <summary>
/// Starts the social client when a social host is set (--social-host, else SKELVANE_SOCIAL_HOST): once the
/// publisher SDK is up, the session starts and the player's profile is logged. Without a host the client is
/// never started.
/// </summary>
public static class SocialStartup
{
    public const string HostVariable = "SKELVANE_SOCIAL_HOST";

    /// <summary>True when a usable host is set and the session will start with the publisher SDK.</summary>
    public static bool Start(string? hostOption)
    {
        var host = string.IsNullOrWhiteSpace(hostOption) ? Environment.GetEnvironmentVariable(HostVariable) : hostOption;
        if (string.IsNullOrWhiteSpace(host))
        {
            Log.Info("[Social] No social host is set (--social-host or " + HostVariable + "): social features are off.");
            return false;
        }
        if (!SocialHosts.TryConfigure(host, null, out var error))
        {
            Log.Error($"[Social] {error}: social features are off.");
            return false;
        }
        PublisherSdk.Services = new PublisherServices(Application.PersistentDataPath, new GameRemoteValues(), () => GameFlowConfig.SelectedIndex);
        var social = Social.Instance;
        social.OnInitializeCallback = () => Log.Info("[Social] Player profile: " + Json.Serialize(social.GetPlayer()));
        social.OnInitializeFailedCallback = e => Log.Warning("[Social] The social session could not start: " + e);
        Log.Info($"[Social] Social host: {SocialHosts.Production}");
        if (Orvasti.IsInitialized) StartSession();
        else Orvasti.OnInitialized += StartSession;
        return true;
    }

    private static void StartSession()
    {
        Orvasti.OnInitialized -= StartSession;
        Social.Instance.Init(new SocialConfig(OrvastiEnvironment.Production));
    }

    /// <summary>The game's remote values, as the publisher SDK holds them at the time of each lookup.</summary>
    private sealed class GameRemoteValues : IRemoteValueReader
    {
        public string GetString(string key, string defaultValue) => Orvasti.RemoteConfig.GetString(key, defaultValue);
        public int GetInt(string key, int defaultValue) => Orvasti.RemoteConfig.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue) => Orvasti.RemoteConfig.GetFloat(key, defaultValue);
        public bool GetBool(string key, bool defaultValue) => Orvasti.RemoteConfig.GetBool(key, defaultValue);
    }
}
