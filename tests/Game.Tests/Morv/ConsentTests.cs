/*
 * Checks when the pre-permission popup is shown, how it treats the game clock and what is
 * remembered between starts. The constructor prepares the configuration and the store data, and
 * StartConsent then starts the core and returns its consent module. Answer carries a popup through
 * opening, a button press and closing by running the host's clock. The show count, show date and
 * acceptance live in Prefs, so tests with several starts call Restart with a new date and register
 * the templates again before starting the core.
 */
using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Tests.Morv;

public sealed class ConsentTests : MorvFixture
{
    // local noon on the 5th, so the day of the month is the same in every time zone's reading of it
    private static DateTime Day(int month, int day) => new DateTime(2030, month, day, 12, 0, 0, DateTimeKind.Local).ToUniversalTime();

    public ConsentTests()
    {
        UtcNow = Day(3, 5);
        WriteAppConfiguration(showPopup: true);
        // the store module starts once consent is given: it needs a configuration and a product on sale
        const string product = "com.morvgames.skelvane.coins_small";
        // In a raw string that starts with two dollar signs only doubled braces insert a value, so
        // the single braces stay part of the JSON.
        WriteResource(IAPConfiguration.ResourcePath, $$"""
            { "AndroidProducts": [ { "ProductID": "{{product}}", "Type": 0 } ], "IOSProducts": [ { "ProductID": "{{product}}", "Type": 0 } ] }
            """);
        WriteResource(StoreCatalogue.ResourcePath, $$"""{ "Products": [ { "ProductID": "{{product}}", "Title": "Coins", "Price": 0.99 } ] }""");
        MorvSdk.RegisterTemplates();
    }

    private ConsentInitializer StartConsent()
    {
        var core = StartCore();
        return core.GetComponentInChildren<ConsentInitializer>()!;
    }

    private static int ShowCount => Prefs.GetInt(ConsentInitializer.PrePopupShowCountKey);

    /// <summary>Waits for the popup to open, answers it and lets it close.</summary>
    private void Answer(ConsentInitializer consent, bool yes, bool opening = false)
    {
        // The popup is due one second after the start, and 1.05 seconds goes just past that. A
        // caller that has already run the clock to the opening passes opening as true, or the
        // popup would be past its growing stage at the next check.
        if (!opening) Host.RunFor(1.05f);
        var popup = consent.Popup!;
        Assert.False(popup.IsInteractable); // still growing
        // The popup grows in real time: it becomes interactable here even though it has set the
        // game's time scale to 0.
        Host.RunFor(0.3f);
        Assert.True(popup.IsInteractable);
        (yes ? popup.YesButton : popup.NoButton)!.Press();
        Host.RunFor(0.3f);
    }

    [Fact]
    public void APopupDueWhileTheClockIsHeldWaitsForItAndLeavesTheGameRunning()
    {
        var consent = StartConsent();
        Time.TimeScale = 0f; // a scene load holds the clock
        // This is longer than the one-second delay, so the popup is due and only the held clock
        // keeps it back.
        Host.RunFor(1.5f);
        Assert.False(Logs.Contains("[MORV][CONSENT] Opening pre-permission popup."));
        Time.TimeScale = 1f; // the load is done
        // One frame is enough, which shows that the delay ran out during the hold and does not
        // start again.
        Host.Step(1f / 60f);
        Assert.True(Logs.Contains("[MORV][CONSENT] Opening pre-permission popup."));
        Answer(consent, yes: true, opening: true);
        // The popup puts back the time scale it found when it opened. Opening during the hold
        // would have made that 0 and left the game stopped.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void WithTheFlowOffTheModuleFinishesAtOnce()
    {
        // Replaces the configuration from the constructor, so it has to be written before the core
        // starts.
        WriteAppConfiguration(showPopup: true, useConsent: false);
        var consent = StartConsent();
        Assert.True(consent.Finalized);
        Assert.True(consent.IsInitalized());
        Assert.Equal(ATTResponseStatus.Incompatible, consent.ATTStatus());
        Assert.True(Logs.Contains("[CONSENT] Bypass consent flow"));
        Assert.Null(consent.Popup);
        Assert.Equal(0, ShowCount);
    }

    [Fact]
    public void AFirstStartShowsThePopupAfterASecondAndAYesIsKeptForGood()
    {
        // An unusual scale shows that the popup restores the earlier value and does not simply set
        // 1.
        Time.TimeScale = 0.8f;
        var consent = StartConsent();
        Assert.Same(consent, MorvCore.ConsentManager);
        Assert.Equal(BaseInitializer.InitStatus.Pending, consent.Status);
        // The show is counted and dated at the start, before the popup has opened.
        Assert.Equal(1, ShowCount);
        Assert.True(ConsentInitializer.TryReadShowDate(Prefs.GetString(ConsentInitializer.PrePopupShowDateKey), out var stored));
        Assert.Equal(5, stored.Day);
        // The date is stored in the round-trip form, which does not depend on the player's
        // culture.
        Assert.True(DateTime.TryParseExact(Prefs.GetString(ConsentInitializer.PrePopupShowDateKey), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _));

        Host.RunFor(0.9f);
        Assert.Equal(0.8f, Time.TimeScale);
        // The total is now 1.05 real seconds, but only 0.84 at the scale of 0.8, so the delay is
        // measured in real time.
        Host.RunFor(0.15f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Logs.Contains("[MORV][CONSENT] Opening pre-permission popup."));

        Answer(consent, yes: true, opening: true);
        Assert.Equal(0.8f, Time.TimeScale);
        Assert.Equal(1, Prefs.GetInt(ConsentInitializer.PrePopupAcceptKey));
        Assert.True(consent.Finalized);
        Assert.Null(consent.Popup);
        Assert.True(Logs.Contains("[CONSENT] OPT-IN"));

        // The day differs and only one show has been used, so the stored acceptance is what keeps
        // the popup away.
        Restart(Day(3, 9));
        MorvSdk.RegisterTemplates();
        consent = StartConsent();
        Assert.True(consent.Finalized);
        Assert.Equal(1, ShowCount);
    }

    [Fact]
    public void ADeclinedPopupComesBackOnceOnAnotherDayOfTheMonth()
    {
        var consent = StartConsent();
        float before = Time.TimeScale;
        // Starts at -1 so that the later comparison also fails if the event is never raised.
        float atFinish = -1f;
        MorvCore.Instance!.ModuleInitialized += k => { if (k == MorvModuleKey.ConsentInitializer) atFinish = Time.TimeScale; };
        Answer(consent, yes: false);
        Assert.Equal(before, atFinish); // the game runs again before anything waiting on consent starts
        Assert.Equal(0, Prefs.GetInt(ConsentInitializer.PrePopupAcceptKey));
        Assert.True(Logs.Contains("[CONSENT] OPT-OUT"));

        // the 5th of a later month counts as the same day
        foreach (var (when, shows, count) in new[] { (Day(4, 5), false, 1), (Day(4, 6), true, 2), (Day(4, 8), false, 2) })
        {
            Restart(when);
            MorvSdk.RegisterTemplates();
            consent = StartConsent();
            Assert.Equal(!shows, consent.Finalized);
            Assert.Equal(count, ShowCount);
            if (shows) Answer(consent, yes: false);
            Assert.True(consent.Finalized);
        }
        Assert.True(Logs.Contains("[MORV][CONSENT] Checking show count. count: 2, max: 2"));
    }

    [Theory]
    [InlineData("corrupted", true)]
    [InlineData("old-format-same-day", false)]
    [InlineData("old-format-other-day", true)]
    public void TheStoredDateIsReadInEitherFormAndABrokenOneIsIgnored(string stored, bool shows)
    {
        var culture = CultureInfo.GetCultureInfo("de-DE");
        CultureInfo.CurrentCulture = culture;
        // A count of 1 leaves one show to go, so the stored date decides the result.
        Prefs.SetInt(ConsentInitializer.PrePopupShowCountKey, 1);
        var earlier = stored == "old-format-other-day" ? Day(2, 20) : Day(2, 5);
        // The older form is the local time written in the current culture, here day first. 5
        // February becomes 05.02.2030; read month first it would be 2 May, another day, and the
        // popup would wrongly appear. The corrupted text names a day and a time that do not exist.
        Prefs.SetString(ConsentInitializer.PrePopupShowDateKey, stored == "corrupted" ? "31.02.2030 25:99" : earlier.ToLocalTime().ToString(culture));

        var consent = StartConsent();

        Assert.Equal(!shows, consent.Finalized);
        Assert.Equal(shows ? 2 : 1, ShowCount);
        Assert.Equal(stored == "corrupted", Logs.Has(LogLevel.Warning, "[MORV][CONSENT] Saved date for the pre permission popup is corrupted."));
    }

    [Fact]
    public void APopupWithoutTheSwitchOrAfterAcceptingIsNeverShown()
    {
        WriteAppConfiguration(showPopup: false);
        Assert.True(StartConsent().Finalized);
        // On this second start the switch is on and the count is still 0, so acceptance is the
        // only thing left to prevent the popup.
        Restart(UtcNow.AddDays(1));
        WriteAppConfiguration(showPopup: true);
        MorvSdk.RegisterTemplates();
        Prefs.SetInt(ConsentInitializer.PrePopupAcceptKey, 1);
        Assert.True(StartConsent().Finalized);
        Assert.Equal(0, ShowCount);
        Assert.True(Logs.Contains("[MORV][CONSENT] Checking consent. isPrePopupAccepted: 1"));
    }
}
