/*
 * Tests where the season pass track comes from and what is derived from it: step costs, season
 * dates, bank steps and reward icons. ConfigTests starts with user data but no track loaded; a
 * test first prepares the stored copy, remote values and connection, then calls LoadConfig and
 * reads the static SpConfigManager. ShippedTrackTests checks the real shipped content instead. The
 * two classes see different shipped tracks: ten steps under SeasonPassFixture, 25 to 40 under
 * FoundationFixture.
 */
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Tests.Foundation;

namespace Skelvane.Game.Tests.SeasonPass;

public sealed class ConfigTests : SeasonPassFixture
{
    /// <summary>
    /// The track is left unloaded because LoadConfig picks its source when called, so a test has to
    /// set its inputs first. User data is loaded here since the activation flag lives there.
    /// </summary>
    public ConfigTests() : base(load: false) => SpUserDataManager.LoadUserData();

    /// <summary>
    /// Reachability is static state that LoadConfig consults on each call, so a test can go offline
    /// and online between two loads.
    /// </summary>
    private static void Online(bool online) =>
        Application.InternetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    // shipped: ten steps from level 1; stored: three steps from level 40; remote: four steps from level 45
    [Theory]
    [InlineData(false, false, false, 1, false, false)]
    [InlineData(false, false, true, 1, false, false)]
    [InlineData(false, true, false, 40, true, false)]
    [InlineData(false, true, true, 40, true, false)]
    [InlineData(true, false, false, 1, true, false)]
    [InlineData(true, false, true, 45, true, true)]
    [InlineData(true, true, false, 40, true, false)]
    [InlineData(true, true, true, 45, true, true)]
    public void LoadingPicksTheTrackByConnectionStoredCopyAndRemoteValues(bool online, bool stored, bool remote, int enableLevel, bool active, bool activated)
    {
        // Remote values count only online, where they beat the stored copy. The stored copy comes
        // next, online or offline, and the shipped track last. The shipped track is active only
        // online, and only a remote track sets the activation flag: online with nothing else gives
        // level 1, active, but not activated.
        if (stored) Prefs.SetString(SpConfigManager.ConfigKey, Tracks.Asset([0, 10, 20], enable: 40));
        if (remote) Tracks.Remote(Remote, [0, 5, 5, 5], enable: 45);
        Online(online);

        SpConfigManager.LoadConfig(Remote);

        Assert.Equal(enableLevel, SpConfigManager.EnableLevel);
        Assert.Equal(active, SpConfigManager.IsSeasonPassActive);
        Assert.Equal(activated, SpUserDataManager.HasOnlineActivation);
        var saved = SpConfigManager.LocalConfig!;
        // Whatever was picked is also saved, including its active flag, so the next start finds it
        // as the stored copy.
        Assert.Equal((enableLevel, active, SpConfigManager.StepCount), (saved.EnableLevel, saved.IsActive, saved.SeasonPassLevels.Count));
        Assert.Contains("\n", SpConfigManager.LocalConfigString); // indented
    }

    [Fact]
    public void AFirstOfflineStartIsOffUntilAnOnlineStartActivatesTheRemoteTrackWhichThenStays()
    {
        Online(false);
        SpConfigManager.LoadConfig(Remote);
        Assert.False(SpConfigManager.IsSeasonPassActive);
        Assert.False(SpConfigManager.IsSeasonPassVisible);
        Assert.False(SpConfigManager.LocalConfig!.IsActive);
        Assert.Equal(10, SpConfigManager.LocalConfig!.SeasonPassLevels.Count);

        // The inactive shipped track saved by the offline start must not block the remote one,
        // which replaces it on the first online load.
        Tracks.Remote(Remote, [0, 5, 5, 5], enable: 45);
        Online(true);
        SpConfigManager.LoadConfig(Remote);
        Assert.True(SpUserDataManager.HasOnlineActivation);
        Assert.Equal(45, SpConfigManager.LocalConfig!.EnableLevel);

        Online(false);
        // A fresh config object brings no remote track, and the game is offline, so level 45 can
        // only come from the saved copy.
        SpConfigManager.LoadConfig(new RemoteDefaultConfig());
        Assert.Equal(45, SpConfigManager.EnableLevel);
        Assert.True(SpConfigManager.IsSeasonPassActive);
    }

    [Fact]
    public void RemoteCostsAddUpAndStepsAreRenumberedFromTheirPosition()
    {
        Tracks.Remote(Remote, [0, 20, 30], stepIds: [5, 6, 7]);
        // Mapping alone keeps the remote step ids 5, 6 and 7; it is LoadConfig that renumbers them
        // to 0, 1 and 2. Code that calls MapRemoteConfig directly must not treat those ids as
        // positions.
        var mapped = SpConfigManager.MapRemoteConfig(Remote)!;
        Assert.Equal([5, 6, 7], mapped.SeasonPassLevels.Select(s => s.Id));

        SpConfigManager.LoadConfig(Remote);
        var steps = SpConfigManager.Config.SeasonPassLevels;
        // Remote costs are per step, loaded costs are running totals: 0, then 0 + 20 = 20, then 20
        // + 30 = 50.
        Assert.Equal([0, 20, 50], steps.Select(s => s.TokenCost));
        Assert.Equal([0, 1, 2], steps.Select(s => s.Id));
        // Both tiers of a step carry the step's new position as their LevelId, so renumbering has
        // to reach them too.
        Assert.All(steps, s => Assert.Equal([s.Id, s.Id], s.TierContainer.Select(t => t.LevelId)));
        Assert.Equal([SeasonPassTier.Free, SeasonPassTier.Gold], steps[2].TierContainer.Select(t => t.Tier));
        Assert.Equal(SpIconType.BlueChest, steps[2].TierOf(SeasonPassTier.Gold)!.chestSpIcon);
        Assert.Equal((2, 4, 6), (SpConfigManager.Config.TokenConfig.NormalLevelTokenPrize, SpConfigManager.Config.TokenConfig.HardLevelTokenPrize, SpConfigManager.Config.TokenConfig.VeryHardLevelTokenPrize));
        // The last track step has id 2 and costs 50. Fifty bank steps follow, adding 500 tokens in
        // all, which gives 550 tokens and a last id of 52.
        Assert.Equal(550, SpConfigManager.MaxTokenCountCanBeReached);
        Assert.Equal(52, SpConfigManager.MaxLevelCanBeReached);
    }

    /// <summary>
    /// A remote track is taken whole or not at all. The rows break one rule each: the text must
    /// parse to an object, each step needs an entry in the free, gold and cost lists, the first
    /// step must cost 0, and no cost may be negative.
    /// </summary>
    [Theory]
    [InlineData("main", "{ not json")]
    [InlineData("main", "null")]
    [InlineData("costs", "null")]
    [InlineData("free", "{\"ItemConfigs\":[{\"StepId\":0,\"Items\":[]},{\"StepId\":1,\"Items\":[]}]}")] // step 2 has no entry
    [InlineData("gold", "{\"ItemConfigs\":[]}")]
    [InlineData("costs", "{\"TokenCosts\":[]}")]
    [InlineData("costs", "{\"TokenCosts\":[{\"StepId\":0,\"TokenToPass\":5},{\"StepId\":1,\"TokenToPass\":5},{\"StepId\":2,\"TokenToPass\":5}]}")]
    [InlineData("costs", "{\"TokenCosts\":[{\"StepId\":0,\"TokenToPass\":0},{\"StepId\":1,\"TokenToPass\":-5},{\"StepId\":2,\"TokenToPass\":5}]}")]
    public void AnUnusableRemoteTrackIsNoTrackAndIsLogged(string member, string text)
    {
        // A valid track is written first and a single member is then spoiled, so the rejection can
        // only be due to that member.
        Tracks.Remote(Remote, [0, 20, 30]);
        switch (member)
        {
            case "main": Remote.SpMainConfig = text; break;
            case "costs": Remote.SpTokenCostList = text; break;
            case "free": Remote.SpFreeItemList = text; break;
            default: Remote.SpGoldItemList = text; break;
        }
        Assert.Null(SpConfigManager.MapRemoteConfig(Remote));
        Assert.True(Logs.Has(LogLevel.Warning, SpConfigManager.ParseErrorLine));

        SpConfigManager.LoadConfig(Remote);
        Assert.Equal(10, SpConfigManager.StepCount); // the shipped track
        Assert.False(SpUserDataManager.HasOnlineActivation);
    }

    [Fact]
    public void AnEmptyRemoteTextIsNoTrackWithoutAnError()
    {
        Tracks.Remote(Remote, [0, 20, 30]);
        Remote.SpBonusBankConfig = "";
        Assert.Null(SpConfigManager.MapRemoteConfig(Remote));
        Assert.False(Logs.Contains(SpConfigManager.ParseErrorLine));
    }

    [Fact]
    public void ARewardOfNoDefinedKindBecomesOnePropeller()
    {
        Tracks.Remote(Remote, [0, 20]);
        var gold = JObject.Parse(Remote.SpGoldItemList);
        // The value 99 is no defined ItemType. It spoils the whole reward of this tier: the 5
        // coins beside it are dropped as well, and one plain propeller is left, without a chest
        // icon.
        gold["ItemConfigs"]![1]!["Items"]!.Replace(new JArray(Tracks.Item(ItemType.Coin, 5), Tracks.Item((ItemType)99, 3)));
        Remote.SpGoldItemList = gold.ToString();
        SpConfigManager.LoadConfig(Remote);
        var tier = SpConfigManager.Config.SeasonPassLevels[1].TierOf(SeasonPassTier.Gold)!;
        Assert.Equal(SpIconType.None, tier.chestSpIcon);
        var item = Assert.Single(tier.Items);
        Assert.Equal((false, ItemType.Propeller, 1), (item.IsInfinite, item.ItemType, item.Amount));
    }

    [Fact]
    public void AnUnreadableStoredCopyCountsAsNone()
    {
        // Broken stored text must not stop the start. It is logged as a warning, the shipped track
        // is used, and the stored copy is overwritten with it, so the next load can read it.
        Prefs.SetString(SpConfigManager.ConfigKey, "{ broken");
        SpConfigManager.LoadConfig(null);
        Assert.True(Logs.Has(LogLevel.Warning, "could not be read"));
        Assert.Equal(10, SpConfigManager.StepCount);
        Assert.NotNull(SpConfigManager.LocalConfig); // rewritten with the shipped track
    }

    /// <summary>
    /// Seasons count from 1 August 2025, 08:00 UTC. Monthly seasons change with the calendar month,
    /// not at 08:00: on 1 September at 03:00 the id is already 1, though that season starts five
    /// hours later. Two-month seasons put January 2026, five months on, in season 5 / 2 = 2,
    /// starting in December. Three-day seasons put 7 August 12:00, just over six days on, in season
    /// 2. A length of 0 acts as 1.
    /// </summary>
    public static TheoryData<string, string, string, int, string, string> Clock => new()
    {
        // period override ("" none, else type:length), season override start ("" none), now → season, start, end
        { "", "", "2025-09-01T03:00:00Z", 1, "2025-09-01T08:00:00Z", "2025-10-01T08:00:00Z" },
        { "", "", "2025-08-31T23:59:00Z", 0, "2025-08-01T08:00:00Z", "2025-09-01T08:00:00Z" },
        { "Days:3", "", "2025-08-07T12:00:00Z", 2, "2025-08-07T08:00:00Z", "2025-08-10T08:00:00Z" },
        { "Days:3", "2025-08-01 00:00:00", "2025-08-07T12:00:00Z", 2, "2025-08-01T00:00:00Z", "2025-08-04T00:00:00Z" },
        { "Months:2", "", "2026-01-15T10:00:00Z", 2, "2025-12-01T08:00:00Z", "2026-02-01T08:00:00Z" },
        { "Days:0", "", "2025-08-03T09:00:00Z", 2, "2025-08-03T08:00:00Z", "2025-08-04T08:00:00Z" },
        { "Days:1", "", "2025-08-03T09:00:00Z", 2, "2025-08-03T08:00:00Z", "2025-08-04T08:00:00Z" },
        { "Minutes:5", "", "2025-08-01T07:59:30Z", 0, "2025-08-01T08:00:00Z", "2025-08-01T08:05:00Z" },
        { "Hours:1", "", "2025-08-01T06:30:00Z", -1, "2025-08-01T07:00:00Z", "2025-08-01T08:00:00Z" },
        { "Days:1", "", "2025-07-31T12:00:00Z", 0, "2025-08-01T08:00:00Z", "2025-08-02T08:00:00Z" },
        { "", "", "2025-07-31T12:00:00Z", -1, "2025-07-01T08:00:00Z", "2025-08-01T08:00:00Z" },
        // an override date that does not parse counts from the initial date, which is then the season's start
        { "", "not a date", "2025-09-01T03:00:00Z", 1, "2025-08-01T08:00:00Z", "2025-09-01T08:00:00Z" },
    };

    [Theory]
    [MemberData(nameof(Clock))]
    public void TheSeasonClock(string period, string overrideStart, string now, int season, string start, string end)
    {
        SpConfigManager.LoadConfig(null);
        // The overrides are written after LoadConfig and still take effect, because the clock
        // reads these preferences when it is asked.
        if (period.Length > 0)
        {
            var parts = period.Split(':');
            Prefs.SetInt(SpConfigManager.OverridePeriodKey, 1);
            Prefs.SetInt(SpConfigManager.PeriodTypeKey, (int)Enum.Parse<SeasonPeriodType>(parts[0]));
            Prefs.SetInt(SpConfigManager.PeriodLengthKey, int.Parse(parts[1]));
        }
        if (overrideStart.Length > 0)
        {
            Prefs.SetInt(SpConfigManager.OverrideSeasonIdKey, 1);
            Prefs.SetString(SpConfigManager.OverrideStartDateKey, overrideStart);
        }
        // Without AdjustToUniversal, a text ending in Z would be turned into local time and the
        // rows would depend on the machine's time zone.
        var at = DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var seasonStart = SpConfigManager.SeasonStartDateAt(at);
        // Before the initial date, fixed-length periods are cut toward zero: 06:30 is 1.5 hours
        // early and gives -1, while 30 seconds early with five-minute periods gives 0. With a
        // start override the id still counts periods, but the start date stays at the override
        // itself, as in the row with id 2 and a start of 1 August.
        Assert.Equal(season, SpConfigManager.SeasonIdAt(at));
        Assert.Equal(DateTime.Parse(start, null, System.Globalization.DateTimeStyles.AdjustToUniversal), seasonStart);
        // The end is one period after the start handed in, so it follows an overridden start as
        // well.
        Assert.Equal(DateTime.Parse(end, null, System.Globalization.DateTimeStyles.AdjustToUniversal), SpConfigManager.GetCustomEndDate(seasonStart));
    }

    [Fact]
    public void StepsPastTheTrackAreVirtualBankStepsUpToTheBanksLast()
    {
        SpConfigManager.LoadConfig(null);
        Assert.Equal(80, SpConfigManager.GetLevelData(3)!.TokenCost);
        // The ten real steps have ids 0 to 9. Each bank step adds 10 tokens, so id 10 costs 310
        // and id 58 costs 310 + 48 * 10 = 790. The last one, 59, reaches the maximum of 800, and
        // anything beyond it gives null. Bank steps hold no tier rewards.
        var next = SpConfigManager.GetLevelData(10)!;
        Assert.Equal((10, 310), (next.Id, next.TokenCost));
        Assert.Empty(next.TierContainer);
        Assert.Equal(59, SpConfigManager.MaxLevelCanBeReached);
        Assert.Equal(800, SpConfigManager.MaxTokenCountCanBeReached);
        Assert.Equal(790, SpConfigManager.GetLevelData(58)!.TokenCost);
        Assert.Null(SpConfigManager.GetLevelData(60));
    }

    [Theory]
    [InlineData(349, SpIconType.Coin, SpIconType.Coin)]
    [InlineData(350, SpIconType.Coin2, SpIconType.Coin)]
    [InlineData(699, SpIconType.Coin2, SpIconType.Coin2)]
    [InlineData(701, SpIconType.Coin3, SpIconType.Coin3)]
    public void CoinIconsGrowWithTheAmount(int amount, SpIconType single, SpIconType summed)
    {
        // The two overloads differ at the boundary: 350 coins are already Coin2 as a single item
        // but still Coin as a sum. Keep them apart when changing the limits.
        Assert.Equal(single, SeasonPassMapper.ToIconType(new SeasonPassItemConfig { ItemType = ItemType.Coin, Amount = amount }));
        Assert.Equal(summed, SeasonPassMapper.ToIconType(ItemType.Coin, amount));
    }

    [Fact]
    public void PreBoostersHaveTheirIconAloneButNotSummed()
    {
        // The overload that takes a whole item knows Shrink, while the one for a type with a
        // summed amount answers None, so callers of the latter must expect a missing icon.
        Assert.Equal(SpIconType.Shrink, SeasonPassMapper.ToIconType(new SeasonPassItemConfig { ItemType = ItemType.Shrink, Amount = 1 }));
        Assert.Equal(SpIconType.None, SeasonPassMapper.ToIconType(ItemType.Shrink, 1));
        Assert.Equal(SpIconType.Life, SeasonPassMapper.ToIconType(ItemType.Life, 60));
    }
}

/// <summary>The track, icons and publisher texts that ship with the game.</summary>
public sealed class ShippedTrackTests : FoundationFixture
{
    [Fact]
    public void TheShippedTrackIsComplete()
    {
        var track = SpConfigManager.LoadShipped();
        var steps = track.SeasonPassLevels;
        Assert.True(track.IsActive);
        Assert.InRange(steps.Count, 25, 40);
        Assert.Equal(0, steps[0].TokenCost);
        // Each step is paired with the one after it. Costs are running totals, so they may stay
        // equal but must not fall.
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.First.TokenCost <= p.Second.TokenCost));
        Assert.All(steps.Select((s, i) => (s, i)), p => Assert.Equal(p.i, p.s.Id));
        foreach (var tier in new[] { SeasonPassTier.Free, SeasonPassTier.Gold })
        {
            // The tier's enum value is used as the index into TierContainer, so each step must
            // store its tiers in enum order; the next check confirms it.
            var tiers = steps.Select(s => s.TierContainer[(int)tier]).ToList();
            Assert.All(tiers, t => Assert.Equal(tier, t.Tier));
            // Free and Gold must each give out every ItemType somewhere along the track, so a
            // newly added type fails here until both tiers contain it.
            Assert.Equal(Enum.GetValues<ItemType>(), tiers.SelectMany(t => t.Items).Select(i => i.ItemType).Distinct().Order());
            // The pattern relies on the chest icons lying next to each other in SpIconType, from
            // BrownChest to GoldChest.
            Assert.Contains(tiers, t => t.Items.Count > 1 && t.chestSpIcon is >= SpIconType.BrownChest and <= SpIconType.GoldChest);
            Assert.Contains(tiers, t => t.Items.Any(i => i.IsInfinite));
        }
        var first = track.BonusBankConfig.ItemsToEarn[0];
        Assert.Equal((ItemType.Coin, 5000), (first.ItemType, first.Amount));
    }

    [Fact]
    public void ThePublishersTextsAreTheShippedTrack()
    {
        // The platform files are switched on before the reload, and the values are synced into the
        // config object only after it.
        PlatformFiles.Enabled = true;
        Orvasti.RemoteConfig.Reload();
        var remote = new RemoteDefaultConfig();
        MorvRemoteConfig.SyncAllRemoteValues(remote);
        var mapped = SpConfigManager.MapRemoteConfig(remote)!;
        // Both tracks are normalized before they are compared, since mapping alone keeps the step
        // ids found in the texts. The comparison as JSON trees covers nested rewards without
        // needing equality on the config classes.
        SpConfigManager.Normalize(mapped);
        var shipped = SpConfigManager.LoadShipped();
        SpConfigManager.Normalize(shipped);
        Assert.True(Json.StructurallyEqual(JToken.FromObject(shipped), JToken.FromObject(mapped)));
    }

    [Fact]
    public void EveryIconTypeHasADrawnIcon()
    {
        var icons = SpConfigManager.Icons;
        foreach (var type in Enum.GetValues<SpIconType>().Where(t => t != SpIconType.None))
        {
            Assert.True(icons.TryGetValue(type, out var sprite), $"no icon for {type}");
            Assert.Equal(Sprites.IconSize, sprite!.Texture.Width);
            // A single non-zero byte is enough to show that the image is not blank. A new
            // SpIconType value fails this test until an icon exists for it.
            Assert.Contains(sprite.Texture.Pixels, b => b != 0);
        }
        Assert.False(Logs.Contains("No icon named"));
    }
}
