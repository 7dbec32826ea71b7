using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Puzzle;

/// <summary>The analytics calls of the running level, the profile and the transitions.</summary>
public interface IGameAnalytics
{
    /// <summary>Level -1 means the player's current level number.</summary>
    void Event(string eventName, OrvastiParams? parameters, int level);

    void Transaction(string type, long amount, long finalAmount, string source, int level);

    void LevelStarted(int level);
}

/// <summary>Outcome of the rewarded video asked for last.</summary>
public enum RewardedState { None = 0, Started = 1, Failed = 2, Completed = 3 }

/// <summary>The ad calls of the running level and the transitions.</summary>
public interface IGameAds
{
    /// <summary>An interstitial approved by the pacing is on screen.</summary>
    bool InterstitialActive { get; }

    RewardedState RewardedStatus { get; }

    /// <summary>Id of the offer that asks for the next rewarded video.</summary>
    string EventTypeString { get; set; }

    /// <summary>Shows an interstitial when the pacing allows and one is ready.</summary>
    bool ShowInterstitials(string source);

    /// <summary>Whether a rewarded video was available (and now plays).</summary>
    bool ShowRewardedAd(string category, string source, string item);

    void ResetStatus();
}

/// <summary>The ad service's placement codes the game passes.</summary>
public static class AdCodes
{
    public const string InterstitialLevelComplete = "LevelComplete";
    public const string InterstitialOther = "Other";
    public const string RewardedCategoryUpgrade = "Upgrade";
    public const string RewardedSourceLevelEnd = "LevelEnd";
}

/// <summary>
/// Where the puzzle core reaches the studio's analytics and ad bridges and the publisher's cloud save.
/// Until the bridges are wired in, analytics go straight to the publisher SDK, no ad is ever shown, and the
/// cloud save is the SDK's storage save. Each call is guarded: a failing bridge is logged, never thrown.
/// </summary>
public static class GameServices
{
    public static IGameAnalytics Analytics { get; set; } = new DirectAnalytics();
    public static IGameAds Ads { get; set; } = new NoAds();

    /// <summary>Asks the publisher SDK to upload the cloud-save record.</summary>
    public static Action SaveCloud { get; set; } = DefaultSaveCloud;

    static GameServices()
    {
        GameHost.Resetting += () =>
        {
            Analytics = new DirectAnalytics();
            Ads = new NoAds();
            SaveCloud = DefaultSaveCloud;
        };
    }

    private static void DefaultSaveCloud() => Orvasti.SaveStorage();

    public static void Save()
    {
        try { SaveCloud(); }
        catch (Exception ex) { Log.Error($"[SAVE] Cloud save failed: {ex.Message}"); }
    }

    public static void Event(string eventName, OrvastiParams? parameters, int level)
    {
        try { Analytics.Event(eventName, parameters, level); }
        catch (Exception ex) { Log.Error($"[ANALYTICS] Event {eventName} failed: {ex.Message}"); }
    }

    public static void Transaction(string type, long amount, long finalAmount, string source, int level)
    {
        try { Analytics.Transaction(type, amount, finalAmount, source, level); }
        catch (Exception ex) { Log.Error($"[ANALYTICS] Transaction {type} failed: {ex.Message}"); }
    }

    public static void LevelStarted(int level)
    {
        try { Analytics.LevelStarted(level); }
        catch (Exception ex) { Log.Error($"[ANALYTICS] Level start failed: {ex.Message}"); }
    }

    /// <summary>Sends to the publisher SDK without the offline queue.</summary>
    public sealed class DirectAnalytics : IGameAnalytics
    {
        public void Event(string eventName, OrvastiParams? parameters, int level) =>
            Orvasti.Event(eventName, level == -1 ? Level.selectedIndex : level, parameters, "");

        public void Transaction(string type, long amount, long finalAmount, string source, int level)
        {
            Log.Info($"TRANSACTION: {type} AMOUNT: {amount} FINALAMOUNT: {finalAmount} SOURCE: {source}");
            Orvasti.Transaction(type, level == -1 ? Level.selectedIndex : level, amount, finalAmount, source);
        }

        public void LevelStarted(int level)
        {
            var id = Prefs.GetInt(GameFlowConfig.CurrentLevelReadOnlyKey, 0);
            Orvasti.LevelStarted(level, LevelFile.NameOf(id), null);
        }
    }

    /// <summary>No ad service: nothing is ever available.</summary>
    public sealed class NoAds : IGameAds
    {
        public bool InterstitialActive => false;
        public RewardedState RewardedStatus { get; private set; }
        public string EventTypeString { get; set; } = "";
        public bool ShowInterstitials(string source) => false;
        public bool ShowRewardedAd(string category, string source, string item) => false;
        public void ResetStatus() => RewardedStatus = RewardedState.None;
    }
}
