/*
 * Checks how MorvCore counts sessions, reports retention days, sums play time, guards its single
 * instance and polls reachability on a headless host. The fixture's constructor builds the host,
 * log capture and clock first; the constructor here then writes an app configuration, so a test
 * need only call StartCore. Time moves when a test sets UtcNow, which MorvClock reads. Restart
 * carries the preferences into a new run but clears the log, so AnalyticsLines then shows the new
 * run alone.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;

namespace Skelvane.Game.Tests.Morv;

public sealed class MorvCoreTests : MorvFixture
{
    public MorvCoreTests() => WriteAppConfiguration();

    [Fact]
    public void FreshInstallCountsTheFirstSessionAndReportsDayZeroOnce()
    {
        var core = StartCore();

        var guid = Prefs.GetString(MorvCore.MorvCustomIDPrefKey);
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), guid);
        Assert.Equal(guid, core.MorvCustomID);
        Assert.True(Logs.Contains("[GUID] New Guid created: " + guid));
        Assert.Equal(1, core.SessionCount);
        Assert.True(core.IsFirstSession);
        // The date is kept as the text of DateTime's binary form, so it is read back through a
        // long and compared to the exact tick.
        Assert.Equal(UtcNow, DateTime.FromBinary(long.Parse(Prefs.GetString(MorvCore.FirstLoginPrefKey), CultureInfo.InvariantCulture)));
        // The whole list is compared, so an extra, missing or reordered event fails here as well.
        Assert.Equal(["FirstSession", "NewSession:1:0", "retention_0"], AnalyticsLines());
        Assert.True(Logs.Contains("[Morv][Core] Login at d0"));
        Assert.Equal(1, Prefs.GetInt("morv-retention-d0-reported"));
        Assert.Same(core, MorvCore.Instance);
    }

    [Theory]
    [InlineData(1, "retention_1")]
    [InlineData(2, null)]
    [InlineData(3, "retention_3")]
    [InlineData(7, "retention_7")]
    [InlineData(8, null)]
    public void LaterStartsReportTheirRetentionDayOnce(int days, string? expected)
    {
        var first = UtcNow;
        StartCore();
        // The restart falls one minute past midnight to show that calendar dates count, not full
        // 24-hour spans. With days = 1 the runs are 5 March 12:00 and 6 March 00:01, only 12 hours
        // and a minute apart, and still day 1.
        Restart(first.AddDays(days).Date.AddMinutes(1));
        var second = StartCore();

        Assert.Equal(2, second.SessionCount);
        Assert.False(second.IsFirstSession);
        Assert.Equal(days, second.CalculateDay());
        var retention = AnalyticsLines().Where(l => l.StartsWith("retention_", StringComparison.Ordinal)).ToList();
        // A null expectation means a day without a report, so days 2 and 8 must give an empty
        // list.
        Assert.Equal(expected == null ? [] : [expected], retention);
        Assert.DoesNotContain("FirstSession", AnalyticsLines());

        // a second start on the same day reports nothing again
        Restart(UtcNow.AddHours(2));
        StartCore();
        // The clock reads 02:01 on the same date. The cleared log holds this third start alone,
        // while the preferences still remember that the day was reported.
        Assert.DoesNotContain(AnalyticsLines(), l => l.StartsWith("retention_", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnreadableFirstLoginCountsAsDayZero()
    {
        // A stored count makes this a later session. Without it the start would be a first session
        // and write its own login date over the text under test.
        Prefs.SetInt(MorvCore.SessionCountPrefKey, 4);
        Prefs.SetString(MorvCore.FirstLoginPrefKey, "yesterday");
        var core = StartCore();
        Assert.Equal(0, core.CalculateDay());
        Assert.True(Logs.Contains("[Morv][Core] Can not parse the first login date: yesterday"));
        Assert.Contains("retention_0", AnalyticsLines());
        Assert.Equal("yesterday", Prefs.GetString(MorvCore.FirstLoginPrefKey)); // not the first session: kept
    }

    [Fact]
    public void PauseAndQuitAddTheStretchToThePlayTime()
    {
        var core = StartCore();
        UtcNow = UtcNow.AddSeconds(90);
        Host.SetPaused(true);
        Assert.Equal(90f, core.SavedSessionTime, 3);
        // The two last numbers are the stretch just ended and the running total. They are equal
        // here, but at the quit below they part into 30 and 120.
        Assert.Contains("SessionTime:1:90:90", AnalyticsLines());

        UtcNow = UtcNow.AddSeconds(600); // away: not counted
        Host.SetPaused(false);
        UtcNow = UtcNow.AddSeconds(30);
        // The total includes the stretch still running: 90 saved plus 30 since the return, with
        // the 600 seconds away left out.
        Assert.Equal(120f, core.TotalPlayTime, 3);
        Host.Shutdown();
        Assert.Contains("SessionTimeQuit:1:30:120", AnalyticsLines());
        Assert.Equal(120f, Prefs.GetFloat(MorvCore.SessionTimePrefKey), 3);
    }

    [Fact]
    public void ASecondCoreRemovesItselfAndChangesNothing()
    {
        var first = StartCore();
        var id = first.MorvCustomID;
        var second = new GameObject("Other").AddComponent<MorvCore>();
        Frames();

        Assert.Same(first, MorvCore.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, first.SessionCount);
        Assert.Equal(id, Prefs.GetString(MorvCore.MorvCustomIDPrefKey));
    }

    [Fact]
    public void AMissingAppConfigurationIsReplacedByTheDefaults()
    {
        File.Delete(Path.Combine(Resources.Root, MorvAppConfiguration.ResourcePath + ".json"));
        // Clearing the cache keeps a copy read earlier from standing in for the deleted file.
        Resources.ClearCache();
        LoggedErrors.Expect("[MORV][CORE] No app configuration is found in the project.");
        StartCore();
        Assert.True(Logs.Has(LogLevel.Error, "[MORV][CORE] No app configuration is found in the project."));
        var config = MorvCore.Configuration;
        Assert.Equal(Skelvane.Game.Foundation.Morv.Environment.Production, config.Environment);
        Assert.True(config.UseConsentFlow);
        Assert.False(config.ShowPrePermissionPopup);
        Assert.Equal("Your data will be used to deliver personalized ads to you.", config.ATTPromptText);
    }

    [Fact]
    public void ReachabilityIsPolledEveryThreeSecondsAndOnFocus()
    {
        var core = StartCore();
        var changes = new List<NetworkReachability>();
        core.NetworkReachabilityChanged += changes.Add;
        Frames();
        Assert.True(Logs.Contains("[INTERNET] Network reachability: ReachableViaLocalAreaNetwork"));

        Application.InternetReachability = NetworkReachability.NotReachable;
        Host.RunFor(2.5f);
        Assert.Empty(changes);
        // 2.5 seconds stay inside the three-second interval and raise nothing; 0.6 more make 3.1
        // and cross it.
        Host.RunFor(0.6f);
        Assert.Equal([NetworkReachability.NotReachable], changes);
        Assert.True(Logs.Contains("[INTERNET] Network reachability changed from ReachableViaLocalAreaNetwork to NotReachable"));

        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Host.SetFocus(false);
        // No time is stepped after the change, so only the return of focus can have refreshed the
        // value.
        Host.SetFocus(true);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, core.Reachability);
    }
}
