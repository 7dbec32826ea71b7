/*
 * Follows ads from request to result, mainly rewarded videos and how they end. MorvAdManager asks
 * AdService for an ad, an overlay runs its countdown, and the result comes back through the
 * callback wired in the constructor. That callback sets RewardedStatus and reports an event.
 * Results arrive on a later frame than the action that caused them, so the tests check the state
 * both before and after stepping frames.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Tests.Bridges;

public sealed class RewardedFlowTests : BridgeFixture
{
    public RewardedFlowTests()
    {
        GoOnline();
        Level.SelectedIndex = 9;
        // Wires the service's result back to the manager. Without it a closed or skipped video
        // would leave the status at started.
        AdService.RewardedResultCallback = MorvAdManager.RewardedAdResultCallback;
        // Makes the overlay closable after one second, which is why the tests run 1.05 seconds
        // before closing it.
        AdService.Options.CountdownSeconds = 1f;
        MorvAdManager.SubscribeToAdService();
        MorvAdManager.EventTypeString = "more_lives_rw";
    }

    /// <summary>
    /// Failed and Skipped end alike. The value 7 matches no result used here, and it must leave the
    /// status at none and send nothing.
    /// </summary>
    [Theory]
    [InlineData(RewardedResult.Failed, AdsStatus.failed, "rw_ad_failed")]
    [InlineData(RewardedResult.Skipped, AdsStatus.failed, "rw_ad_failed")]
    [InlineData(RewardedResult.Finished, AdsStatus.completed, "rw_ad_completed")]
    [InlineData((RewardedResult)7, AdsStatus.none, null)]
    public void EachResultSetsTheStatusAndReportsTheOfferWithThePreviousLevel(RewardedResult result, AdsStatus status, string? eventName)
    {
        Frames(); // the SDK's start-up events
        MorvAdManager.RewardedAdResultCallback(result);
        Assert.Equal(status, MorvAdManager.RewardedStatus);
        var sent = Sent.Records.Where(r => r.Kind == OrvastiAnalyticsKind.Event).ToList();
        if (eventName == null)
        {
            Assert.Empty(sent);
            return;
        }
        var e = Assert.Single(sent);
        // The current level is 9 but the event carries 8, the level before it.
        Assert.Equal((eventName, 8), (e.Name, e.Level));
        Assert.Equal("more_lives_rw", e.Parameters["id"]);
        // Compares two truths: a finished video stamps the present time, and a failed or skipped
        // one must not.
        Assert.Equal(result == RewardedResult.Finished, MorvAdManager.LastRewardedShownTime == new DateTimeOffset(UtcNow).ToUnixTimeSeconds());
    }

    [Fact]
    public void AWatchedRewardedVideoCompletesOnAFrameAfterTheClose()
    {
        Assert.True(MorvAdManager.ShowRewardedAd(RewardedCategory.Upgrade, RewardedSource.Meta, "lives"));
        Assert.Equal(AdsStatus.started, MorvAdManager.RewardedStatus);
        var overlay = AdService.CurrentOverlay!;
        Assert.Equal(AdKind.Rewarded, overlay.Kind);
        // The first video is still showing, so a second request is refused and the overlay held
        // above stays the current one.
        Assert.False(MorvAdManager.ShowRewardedAd(RewardedCategory.Upgrade, RewardedSource.Meta, "again")); // one at a time

        overlay.Close(); // not yet: the countdown runs
        Frames();
        Assert.True(overlay.IsAlive());
        Host.RunFor(1.05f);
        Assert.True(overlay.CanClose);
        overlay.Close();
        // Closing does not report the result within the same call. The status is still started
        // here and changes on the next frame.
        Assert.Equal(AdsStatus.started, MorvAdManager.RewardedStatus);
        Frames();
        Assert.Equal(AdsStatus.completed, MorvAdManager.RewardedStatus);
        Assert.False(AdService.IsShowing);
        // A completed status stays until it is reset, so code that waits for a reward has to clear
        // it after reading it.
        MorvAdManager.ResetStatus();
        Assert.Equal(AdsStatus.none, MorvAdManager.RewardedStatus);
    }

    [Fact]
    public void ASkippedOrUnplayableVideoEndsAsFailed()
    {
        MorvAdManager.ShowRewardedAd(RewardedCategory.Upgrade, RewardedSource.Meta, "lives");
        // Skipping needs no wait for the countdown, unlike closing, and ends in the failed status.
        AdService.CurrentOverlay!.Skip();
        Frames();
        Assert.Equal(AdsStatus.failed, MorvAdManager.RewardedStatus);

        AdService.Options.RewardedPlaybackFails = true;
        MorvAdManager.ShowRewardedAd(RewardedCategory.Other, RewardedSource.Other, "debug");
        // A playback failure is not known at the request. The status first goes from the earlier
        // failed to started, and falls back to failed a frame later.
        Assert.Equal(AdsStatus.started, MorvAdManager.RewardedStatus);
        Frames();
        Assert.Equal(AdsStatus.failed, MorvAdManager.RewardedStatus);
        Assert.Equal(2, Sent.Records.Count(r => r.Name == "rw_ad_failed"));
    }

    [Fact]
    public void NoVideoAvailableLeavesTheStatusAlone()
    {
        // With no video available the request returns false before the status is touched, so a
        // caller must check the return value and not wait for a failed status.
        AdService.Options.RewardedAvailable = false;
        Assert.False(MorvAdManager.ShowRewardedAd(RewardedCategory.Upgrade, RewardedSource.Meta, "lives"));
        Assert.Equal(AdsStatus.none, MorvAdManager.RewardedStatus);
        Assert.False(AdService.IsShowing);
    }

    [Fact]
    public void ADismissedInterstitialClearsTheActiveFlagOnALaterFrame()
    {
        // Opens the pacing rules so that level 9 may show an interstitial at once.
        RemoteDefaultConfig.Shared.adFreeDays = 0;
        RemoteDefaultConfig.Shared.firstInterstitialDisplayLevel = 1;
        RemoteDefaultConfig.Shared.interstitialLevelFrequency = 0;
        Assert.True(MorvAdManager.ShowInterstitials(InterstitialSource.LevelComplete));
        Assert.True(MorvAdManager.InterstitialActive);
        var overlay = AdService.CurrentOverlay!;
        Assert.False(overlay.CanSkip);
        Host.RunFor(1.05f);
        Input.Virtual.KeyDown(KeyCode.Return);
        // This frame handles the key press, and the active flag is still set after it. The flag
        // clears only on the next frame, so a caller waiting on it resumes after the overlay has
        // been dismissed.
        Frames();
        Input.Virtual.KeyUp(KeyCode.Return);
        Assert.True(MorvAdManager.InterstitialActive);
        Frames();
        Assert.False(MorvAdManager.InterstitialActive);
        Assert.True(Logs.Contains("interstitial closed"));
    }
}
