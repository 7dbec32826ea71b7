/*
 * Checks when an interstitial may be shown, by setting the remote limits, moving fake clocks and
 * asking MorvAdManager. The constructor sets a baseline in which level 8 passes the rules, and
 * each scenario then disturbs one of them. Time comes from two clocks, the server's in _server and
 * the device's in UtcNow, which Later moves together. ShowOneAt leaves a shown ad behind, so that
 * a scenario can test the cooldown or level frequency that follows it.
 */
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Tests.Bridges;

public sealed class AdPacingTests : BridgeFixture
{
    /// <summary>
    /// Server time in Unix seconds. The ServerClock lambda reads the field at each call, so
    /// changing it moves the clock at once.
    /// </summary>
    private long _server = 1_900_000_000;

    public AdPacingTests()
    {
        Remote.adFreeDays = 2;
        Remote.firstInterstitialDisplayLevel = 5;
        Remote.interstitialCooldown = 60;
        Remote.interstitialCooldownAfterRW = 30;
        Remote.interstitialLevelFrequency = 0;
        Level.SelectedIndex = 8;
        MorvAdManager.ServerClock = () => _server;
        // the device clock runs an hour ahead of the server: the cooldown must not mix the two
        UtcNow = DateTimeOffset.FromUnixTimeSeconds(_server + 3600).UtcDateTime;
    }

    /// <summary>
    /// Shows an ad for real, so its time and level are stamped, then takes the overlay down by hand
    /// so that it is not still on screen for the next request. The level must lie above the first
    /// display level of 5, or the inner assert fails.
    /// </summary>
    private void ShowOneAt(int level)
    {
        Level.SelectedIndex = level;
        Assert.True(MorvAdManager.ShowInterstitials(InterstitialSource.LevelComplete));
        AdService.CurrentOverlay?.GameObject.SetActive(false);
        AdService.CurrentOverlay = null;
    }

    /// <summary>
    /// Moves both clocks by the same amount, which keeps the hour between them. Moving only one
    /// would change the gap the constructor set up.
    /// </summary>
    private void Later(int seconds)
    {
        _server += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }

    /// <summary>
    /// The rows sit on either side of each limit. Two ad-free days are 48 hours, and 48 is still
    /// refused while 49 passes; level 5 is refused and 6 passes; but 30 seconds after a rewarded ad
    /// and 60 after an interstitial are already enough.
    /// </summary>
    [Theory]
    [InlineData("no-ads", false, "Ad Denied  no ad purchased")]
    [InlineData("ad-free-47h", false, "Ad Denied Ad Free Days 47")]
    [InlineData("ad-free-48h", false, "Ad Denied Ad Free Days 48")]
    [InlineData("ad-free-49h", true, "Ad showed")]
    [InlineData("level-5", false, "Ad Denied First inter show level before 5 ")]
    [InlineData("level-6", true, "Ad showed")]
    [InlineData("rewarded-29s", false, "Ad Denied Ad Rewarded Cooldown. Current timer: 29")]
    [InlineData("rewarded-30s", true, "Ad showed")]
    [InlineData("frequency-level-9", true, "Ad Approved level frequency 3 ")]
    [InlineData("frequency-level-10", false, "Ad Denied interstitial cooldown . Current timer :10")]
    [InlineData("cooldown-59s", false, "Ad Denied interstitial cooldown . Current timer :59")]
    [InlineData("cooldown-60s", true, "Ad showed")]
    public void ThePacingRulesDecideInOrder(string scenario, bool allowed, string line)
    {
        switch (scenario)
        {
            case "no-ads":
                Prefs.SetInt(MorvAdManager.NoAdsPurchasedKey, 1);
                // Removes the ad-free days, so the refusal has to come from the purchase.
                Remote.adFreeDays = 0;
                break;
            case "ad-free-47h" or "ad-free-48h" or "ad-free-49h":
                // Characters 8 and 9 hold the hours: "ad-free-47h" gives 47. A scenario with
                // another prefix length or a three-digit hour would need a different slice.
                int hours = int.Parse(scenario[8..10], CultureInfo.InvariantCulture);
                Prefs.SetString(MorvAdManager.FirstSessionTimeKey, UtcNow.AddHours(-hours).ToString("o", CultureInfo.InvariantCulture));
                break;
            case "level-5" or "level-6":
                Level.SelectedIndex = scenario == "level-5" ? 5 : 6;
                break;
            case "rewarded-29s" or "rewarded-30s":
                MorvAdManager.RewardedAdResultCallback(RewardedResult.Finished);
                Later(scenario == "rewarded-29s" ? 29 : 30);
                break;
            // Ten seconds after an ad at level 6, well inside the 60-second cooldown, level 9
            // meets the frequency of 3 and is let through. Level 10 does not, so the cooldown
            // decides and refuses at 10.
            case "frequency-level-9" or "frequency-level-10":
                Remote.interstitialLevelFrequency = 3;
                ShowOneAt(6);
                Later(10);
                Level.SelectedIndex = scenario == "frequency-level-9" ? 9 : 10;
                break;
            case "cooldown-59s" or "cooldown-60s":
                ShowOneAt(7);
                Later(scenario == "cooldown-59s" ? 59 : 60);
                Level.SelectedIndex = 8;
                break;
        }
        // Drops what the setup logged, so the expected line can come only from the call below.
        Logs.Clear();

        Assert.Equal(allowed, MorvAdManager.CanShowInterstitial());
        Assert.True(Logs.Contains(line), $"missing '{line}' in: {string.Join(" | ", Logs.Messages)}");
        // Asking is enough to set the active flag when the answer is "Ad showed". Approval by
        // level frequency also returns true but leaves the flag unset, hence the test on the line
        // rather than on allowed.
        Assert.Equal(line == "Ad showed", MorvAdManager.InterstitialActive);
    }

    [Fact]
    public void ShowingStampsTheServerTimeAndLevelAndANotReadyAdStampsNothing()
    {
        // The first call passes the pacing rules but finds no ad ready. Because nothing is
        // stamped, no cooldown starts and the same call succeeds straight afterwards.
        AdService.Options.InterstitialReady = false;
        Assert.False(MorvAdManager.ShowInterstitials(InterstitialSource.Other));
        Assert.Equal(0, MorvAdManager.LastInterstitialShownTime);
        Assert.False(Prefs.HasKey(MorvAdManager.InterstitialShownKey));

        AdService.Options.InterstitialReady = true;
        Assert.True(MorvAdManager.ShowInterstitials(InterstitialSource.Other));
        // The stamp equals the server's time, not the device's, which would be 3600 higher.
        Assert.Equal(_server, MorvAdManager.LastInterstitialShownTime);
        Assert.Equal(8, MorvAdManager.LastInterstitialShownLevel);
        Assert.Equal(1, Prefs.GetInt(MorvAdManager.InterstitialShownKey));
        Assert.True(AdService.IsShowing);
    }

    [Fact]
    public void WithNoAdsBoughtNoInterstitialIsEverShown()
    {
        Prefs.SetInt(MorvAdManager.NoAdsPurchasedKey, 1);
        // Opens the other gates as wide as they go, with no ad-free days, no first level and a
        // frequency of 1, so that the purchase alone must refuse levels 1 to 29.
        Remote.adFreeDays = 0;
        Remote.firstInterstitialDisplayLevel = 0;
        Remote.interstitialLevelFrequency = 1;
        for (int level = 1; level < 30; level++)
        {
            Level.SelectedIndex = level;
            Assert.False(MorvAdManager.ShowInterstitials(InterstitialSource.LevelComplete));
        }
        Assert.False(AdService.IsShowing);
    }
}
