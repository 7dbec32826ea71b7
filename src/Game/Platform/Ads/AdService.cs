using Skelvane.Engine;

namespace Skelvane.Game.Platform;

// Codes the game passes to the ad service.
public enum RewardedCategory { Upgrade, Other }
public enum RewardedSource { Meta, Other }
public enum InterstitialSource { LevelComplete, Other }

/// <summary>How a rewarded video ended.</summary>
public enum RewardedResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

public enum AdKind { Interstitial, Rewarded }

/// <summary>Switches of the desktop ad service (tests and settings turn ads off or make them fail).</summary>
public sealed class AdServiceOptions
{
    public bool InterstitialReady { get; set; } = true;
    public bool RewardedAvailable { get; set; } = true;
    /// <summary>A rewarded video that is asked for does not play and ends as failed.</summary>
    public bool RewardedPlaybackFails { get; set; }
    /// <summary>Seconds before an ad can be closed (real time).</summary>
    public float CountdownSeconds { get; set; } = 3f;
    /// <summary>The service never reports its start (a developer switch to watch the splash's watchdog).</summary>
    public bool NeverInitializes { get; set; }
}

/// <summary>
/// The ad service as this desktop build has it: interstitial and rewarded ads shown as a full-screen in-game
/// overlay (a plain "advertisement" card with a short countdown, then a close button; a rewarded one can be
/// skipped). Every outcome arrives on a later frame than the call that showed the ad. A platform service: its
/// state lives for the whole run (the overlay survives scene loads).
/// </summary>
public static class AdService
{
    private static readonly LaterQueue Due = new("[ADS]", 4);
    private static readonly StaticEvent<Action> Dismissed = new("AdService.InterstitialDismissed");
    private static readonly StaticEvent<Action> SdkReady = new("AdService.SdkInitialized");

    static AdService()
    {
        GameHost.AddSystem(FramePhase.BeginFrame, 61, Due.Pump);
        GameHost.Resetting += () =>
        {
            Due.Clear();
            Options = new AdServiceOptions();
            RewardedResultCallback = null;
            CurrentOverlay = null;
            BannerVisible = false;
            IsInitialized = false;
            _initializing = false;
        };
    }

    public static AdServiceOptions Options { get; private set; } = new();

    private static bool _initializing;

    /// <summary>The service has reported its start.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Raised once, on a later frame than <see cref="Initialize"/>, when the service has started.</summary>
    public static event Action? SdkInitialized { add => SdkReady.Add(value); remove => SdkReady.Remove(value); }

    /// <summary>Starts the service; it reports on the next frame (a second call while it starts, or after, does nothing).</summary>
    public static void Initialize(bool debug)
    {
        if (IsInitialized || _initializing) return;
        _initializing = true;
        Log.Info($"[ADS] Initializing (debug {(debug ? "on" : "off")}).");
        if (Options.NeverInitializes)
        {
            Log.Warning("[ADS] The ad service is switched never to report its start.");
            return;
        }
        Later(() =>
        {
            IsInitialized = true;
            Log.Info("[ADS] Initialized.");
            var handlers = SdkReady.Handlers;
            if (handlers == null) return;
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action)d)(); }
                catch (Exception ex) { Log.Error($"[ADS] A subscriber of the initialised event failed: {ex}"); }
            }
        });
    }

    /// <summary>Raised when an interstitial is closed.</summary>
    public static event Action? InterstitialDismissed { add => Dismissed.Add(value); remove => Dismissed.Remove(value); }

    /// <summary>Hears how each rewarded video ended (once per video shown); the splash hands it to the ad bridge.</summary>
    public static Action<RewardedResult>? RewardedResultCallback { get; set; }

    /// <summary>The overlay while an ad is up.</summary>
    public static AdOverlay? CurrentOverlay { get; internal set; }

    public static bool IsShowing => CurrentOverlay.Exists();

    public static bool BannerVisible { get; private set; }

    public static bool IsRewardedVideoAvailable() => Options.RewardedAvailable && !IsShowing;

    public static bool IsInterstitialReady() => Options.InterstitialReady && !IsShowing;

    public static void ShowRewardedVideo(RewardedCategory category, RewardedSource source, string item)
    {
        if (!IsRewardedVideoAvailable() || Options.RewardedPlaybackFails)
        {
            Log.Warning($"[ADS] Rewarded video ({category}, {source}, {item}) could not be played.");
            Later(() => ReportRewarded(RewardedResult.Failed));
            return;
        }
        Log.Info($"[ADS] Rewarded video shown ({category}, {source}, {item}).");
        CurrentOverlay = AdOverlay.Open(AdKind.Rewarded, Options.CountdownSeconds);
    }

    public static void ShowInterstitial(InterstitialSource source)
    {
        if (!IsInterstitialReady())
        {
            Log.Warning($"[ADS] Interstitial ({source}) is not ready.");
            return;
        }
        Log.Info($"[ADS] Interstitial shown ({source}).");
        CurrentOverlay = AdOverlay.Open(AdKind.Interstitial, Options.CountdownSeconds);
    }

    public static void ToggleBanner(bool show)
    {
        if (BannerVisible == show) return;
        BannerVisible = show;
        Log.Info($"[ADS] Banner {(show ? "shown" : "hidden")}.");
    }

    /// <summary>The overlay closed: the outcome is told on the next frame.</summary>
    internal static void Closed(AdOverlay overlay, AdKind kind, RewardedResult result)
    {
        if (CurrentOverlay == overlay) CurrentOverlay = null;
        if (kind == AdKind.Interstitial) Later(RaiseDismissed);
        else Later(() => ReportRewarded(result));
    }

    private static void RaiseDismissed()
    {
        var handlers = Dismissed.Handlers;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"[ADS] A subscriber of the interstitial-dismissed event failed: {ex}"); }
        }
    }

    private static void ReportRewarded(RewardedResult result)
    {
        Log.Info($"[ADS] Rewarded video result: {result}");
        var callback = RewardedResultCallback;
        if (callback == null) return;
        try { callback(result); }
        catch (Exception ex) { Log.Error($"[ADS] The rewarded result callback failed: {ex}"); }
    }

    private static void Later(Action action) => Due.Add(Time.FrameCount, action);
}
