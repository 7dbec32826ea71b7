using Skelvane.Engine;
using Skelvane.Game.Foundation;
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

/// <summary>The ad calls of the running level and the transitions.</summary>
public interface IGameAds
{
    /// <summary>An interstitial approved by the pacing is on screen.</summary>
    bool InterstitialActive { get; }

    AdsStatus RewardedStatus { get; }

    /// <summary>Id of the offer that asks for the next rewarded video.</summary>
    string EventTypeString { get; set; }

    bool ShowInterstitials(InterstitialSource source);

    /// <summary>Whether a rewarded video was available (and now plays).</summary>
    bool ShowRewardedAd(RewardedCategory category, RewardedSource source, string item);

    void ResetStatus();
}

/// <summary>
/// Where the puzzle core reaches the studio's analytics and ad bridges and the publisher's cloud save, so tests
/// and tools can put their own in. Each call is guarded: a failing bridge is logged, never thrown. The bridges
/// serve the whole run; a new host puts the studio's back.
/// </summary>
public static class GameServices
{
    public static IGameAnalytics Analytics { get; set; } = new MorvBridgeAnalytics();
    public static IGameAds Ads { get; set; } = new MorvBridgeAds();

    /// <summary>Asks the publisher SDK to upload the cloud-save record (written once at the end of the frame).</summary>
    public static Action SaveCloud { get; set; } = DefaultSaveCloud;

    static GameServices()
    {
        GameHost.Resetting += () =>
        {
            Analytics = new MorvBridgeAnalytics();
            Ads = new MorvBridgeAds();
            SaveCloud = DefaultSaveCloud;
        };
    }

    private static void DefaultSaveCloud() => Orvasti.RequestSave();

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

    /// <summary>The studio's analytics bridge (sent online, queued offline).</summary>
    public sealed class MorvBridgeAnalytics : IGameAnalytics
    {
        public void Event(string eventName, OrvastiParams? parameters, int level) => MorvAnalytics.Event(eventName, parameters, level);
        public void Transaction(string type, long amount, long finalAmount, string source, int level) => MorvAnalytics.Transaction(type, amount, finalAmount, source, level);
        public void LevelStarted(int level) => MorvAnalytics.LevelStarted(level);
    }

    /// <summary>The studio's ad bridge with its pacing.</summary>
    public sealed class MorvBridgeAds : IGameAds
    {
        public bool InterstitialActive => MorvAdManager.InterstitialActive;
        public AdsStatus RewardedStatus => MorvAdManager.RewardedStatus;

        public string EventTypeString
        {
            get => MorvAdManager.EventTypeString;
            set => MorvAdManager.EventTypeString = value;
        }

        public bool ShowInterstitials(InterstitialSource source) => MorvAdManager.ShowInterstitials(source);
        public bool ShowRewardedAd(RewardedCategory category, RewardedSource source, string item) => MorvAdManager.ShowRewardedAd(category, source, item);
        public void ResetStatus() => MorvAdManager.ResetStatus();
    }
}

/// <summary>What the service bridges read of the running level.</summary>
public sealed class RunningLevelInfo(Level level) : ILevelInfo
{
    public int SelectedIndex => Level.selectedIndex;
    public int CurrentLevelId => level.currentLevelIndex;
    public bool IsNewLevel(int levelId) => level.gameFlowConfig?.IsNewLevel(levelId) ?? true;
    public int LoopCount => level.gameFlowConfig?.LoopCount ?? -1;
    public float ElapsedSeconds => level.LevelTimer?.elapsed ?? 0f;
    public int TotalMoveCount => level.InputManager.TotalMoveCount;
    public float RemainingSettlerPercentage => level.board.RemainingSettlerPercentage;
}
