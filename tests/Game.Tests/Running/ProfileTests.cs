/*
 * Checks the player profile kept by CurrentGame: lives and their cap, infinite life time, coins,
 * boosters and the sound and haptics switches. Values go in through properties or straight into
 * the preferences, and are then read back from the other side, from change events, from analytics
 * records or from the on-screen displays. The constructor fixes the clock, so stamped times can be
 * compared exactly.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Running;

public sealed class ProfileTests : RunningFixture
{
    private const long Now = 1_700_000_000;

    /// <summary>
    /// The device clock is replaced before the timer instance is requested here, so the server time
    /// starts from Now instead of the machine's clock.
    /// </summary>
    public ProfileTests()
    {
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        _ = ServerTimer.Instance;
        Host.Step(Frame); // no time host: the device clock becomes the server time
    }

    /// <summary>
    /// The cap is 5 without a gold pass and 8 with one, and the floor is 0. Writing the raw
    /// preference first tests the clamp on reading; assigning the property then tests the clamp on
    /// writing, so 9 with a pass is also stored as 8.
    /// </summary>
    [Theory]
    [InlineData(7, false, 5)]
    [InlineData(7, true, 7)]
    [InlineData(9, true, 8)]
    [InlineData(-3, false, 0)]
    public void LivesAreClampedToTheirCap(int stored, bool goldPass, int expected)
    {
        SpUserDataManager.HasGoldPass = goldPass;
        Prefs.SetInt(CurrentGame.LivesKey, stored);
        Assert.Equal(expected, CurrentGame.Lives);
        CurrentGame.Lives = stored;
        Assert.Equal(expected, Prefs.GetInt(CurrentGame.LivesKey));
    }

    [Fact]
    public void AnEndedSeasonTakesTheGoldCapAway()
    {
        SpUserDataManager.HasGoldPass = true;
        SpUserDataManager.IsSeasonEnd = true;
        Assert.Equal(5, CurrentGame.Lives); // a new player's stored 8 reads as 5
    }

    /// <summary>
    /// The handler is attached after the starting value is set, so it sees only the later changes.
    /// Setting 3 over 3 still raises the event, with false, and a change of infinite time passes
    /// null.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, false)]
    public void OnLifeUpdatedTellsWhetherLivesRose(int from, int to, bool raised)
    {
        CurrentGame.Lives = from;
        var seen = new List<bool?>();
        CurrentGame.OnLifeUpdated += v => seen.Add(v);
        CurrentGame.Lives = to;
        CurrentGame.InfiniteLives = 60;
        Assert.Equal([raised, null], seen);
    }

    [Fact]
    public void InfiniteLifeTimeIsStampedOnceAndClearedAtZero()
    {
        CurrentGame.InfiniteLives = 600;
        Assert.Equal(Now.ToString(), CurrentGame.InfiniteLivesStartTime);
        Assert.Equal("600", CurrentGame.InfiniteLivesTotalTime);
        // Lets time pass between the two assignments; the start must still read Now afterwards,
        // while the total becomes 900.
        Host.RunFor(3f);
        CurrentGame.InfiniteLives = 900; // running already: the start stays
        Assert.Equal(Now.ToString(), CurrentGame.InfiniteLivesStartTime);
        Assert.Equal("900", CurrentGame.InfiniteLivesTotalTime);
        CurrentGame.InfiniteLives = 0;
        Assert.Equal("0", CurrentGame.InfiniteLivesStartTime);
        Assert.Equal("0", CurrentGame.InfiniteLivesTotalTime);
    }

    /// <summary>
    /// Amounts below 10000 are written out in full and negative ones read as 0. The suffix is
    /// chosen before rounding: 999,999 is 999.999 thousand and becomes 1000K, not 1M, while
    /// 12,345,678 becomes 12.35M.
    /// </summary>
    [Theory]
    [InlineData(-5, "0")]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(1_500_000, "1.5M")]
    [InlineData(999_999, "1000K")]
    [InlineData(12_345_678, "12.35M")]
    [InlineData(2e9, "2B")]
    [InlineData(1e60, "1000000000000al")] // the last suffix takes the rest
    public void ShortMoneyTexts(double value, string expected) => Assert.Equal(expected, CurrentGame.ShortMoney(value));

    /// <summary>
    /// Aggregating gives 2 + 3 = 5 and sends one transaction with the amount, the new total and a
    /// source made of the booster id and "shop". Otherwise 3 replaces 2 and nothing is sent.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 3)]
    public void BoosterCountsAddOnlyWhenAggregated(bool aggregate, int expected)
    {
        CurrentGame.SetBoosterCount("booster_magnet", 2, false, "shop");
        CurrentGame.SetBoosterCount("booster_magnet", 3, aggregate, "shop");
        Assert.Equal(expected, CurrentGame.GetBoosterCount("booster_magnet"));
        var sent = Analytics.Records.Where(r => r.Kind == OrvastiAnalyticsKind.Transaction).ToList();
        if (!aggregate)
        {
            Assert.Empty(sent);
            return;
        }
        var t = Assert.Single(sent);
        Assert.Equal(("booster_magnet", 3L, 5L, "booster_magnet_shop"), (t.Name, t.Amount, t.FinalAmount, t.Source));
    }

    /// <summary>
    /// 50 - 80 gives the reported balance of -30, so money is not held at zero. The 10 without a
    /// source brings it to -20 but leaves no record.
    /// </summary>
    [Fact]
    public void ChangeMoneyReportsTheNewBalanceOnlyWithASource()
    {
        CurrentGame.Money = 50;
        CurrentGame.ChangeMoney(-80, "keep_playing", false, 4);
        CurrentGame.ChangeMoney(10, null, false, 4);
        Assert.Equal(-20, CurrentGame.Money);
        var t = Assert.Single(Analytics.Records);
        Assert.Equal(("coin", -80L, -30L, "keep_playing", 4), (t.Name, t.Amount, t.FinalAmount, t.Source, t.Level));
    }

    /// <summary>
    /// The first payment raises the balance to 250 while the text stays at 200; the next one asks
    /// for a count-up, which ends at the full 275 and so includes both.
    /// </summary>
    [Fact]
    public void TheCoinAndLivesDisplaysFollowTheProfile()
    {
        Levels(1);
        var level = Open();
        var coins = level.money!.moneyText!;
        Assert.Equal("200", coins.Text);

        CurrentGame.ChangeMoney(50, "level_complete", false, 1);
        Assert.Equal("200", coins.Text); // no count-up asked: whoever paid flies the coins in
        CurrentGame.ChangeMoney(25, "shop", true, 1);
        Host.RunFor(MoneyBar.CountUpDuration + 0.1f); // counted up
        Assert.Equal("275", coins.Text);
        CurrentGame.Money = 10;
        // Setting Money is followed by an explicit event here, and the display then shows the new
        // balance without any frames being run.
        CurrentGame.RaiseVirtualMoneyUpdated();
        Assert.Equal("10", coins.Text);

        CurrentGame.Lives = 3;
        Assert.Equal("3", level.life!.livesCountText!.Text);
    }

    /// <summary>
    /// Each switch acts at once and is also stored, as 0 when off, so the setting is there to be
    /// read later.
    /// </summary>
    [Fact]
    public void TheSwitchesDriveHapticsAndVolume()
    {
        CurrentGame.Vibrate = false;
        CurrentGame.SoundFx = false;
        Assert.False(Haptics.Enabled);
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.Equal((0, 0), (Prefs.GetInt(CurrentGame.VibrateKey), Prefs.GetInt(CurrentGame.SoundFxKey)));
        CurrentGame.SoundFx = true;
        Assert.Equal(1f, Audio.MasterVolume);
    }
}
