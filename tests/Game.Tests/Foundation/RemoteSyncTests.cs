/*
 * Checks how MorvRemoteConfig.SyncAllRemoteValues copies remote values into a RemoteDefaultConfig:
 * which key feeds which field, what happens with absent, malformed or out-of-range values, and
 * what is logged. Most tests build a config, fill a fake IRemoteValues, run the sync and compare
 * the fields. FakeRemoteValues answers by key and type, and ThrowingRemote breaks on one key. One
 * test leaves out the store argument, so that the sync reads Orvasti.RemoteConfig instead. The
 * sync is expected to return true even when single values are refused.
 */
using System.Reflection;
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Tests.Foundation;

/// <summary>A remote store that answers only the keys it was given and records every lookup.</summary>
public sealed class FakeRemoteValues : IRemoteValues
{
    /// <summary>
    /// Values are kept boxed and matched by exact type: an int stored under a key that is read with
    /// GetFloat yields the default, as if the key were absent. A test must therefore store the very
    /// type the sync asks for.
    /// </summary>
    public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps repeats as well, so a test can prove that a key was looked up exactly once.
    /// </summary>
    public readonly List<string> Asked = [];

    /// <summary>
    /// The key is recorded before the lookup, so keys without a value show up in Asked too.
    /// </summary>
    public string GetString(string key, string defaultValue)
    {
        Asked.Add(key);
        return Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        Asked.Add(key);
        return Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        Asked.Add(key);
        return Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        Asked.Add(key);
        return Values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;
    }
}

public class RemoteSyncTests : FoundationFixture
{
    // field name and remote key, copied from the remote side's key list (typos included)
    public static readonly TheoryData<string, string> Keys = new()
    {
        { "adminPanelOn", "admin_panel_on" },
        { "levelDurationString", "all_level_duration" },
        { "levelMinimumDurationString", "all_level_minimum_duration" },
        { "allLevelOrder", "all_level_order" },
        { "allLoopLevelOrder", "all_loop_level_order" },
        { "excludedLevels", "loop_excluded_levels" },
        { "loopStartingLevel", "loop_starting_level" },
        { "mainMenuReturnLevel", "main_menu_return_level" },
        { "minimumDurationReachLoopCount", "minimum_duration_reach_loop_count" },
        { "lifeMaxAmount", "life_max_amount" },
        { "lifeRegenDuration", "life_regen_duration" },
        { "lifeRefillPrice", "life_refill_price" },
        { "magnetUnlockLevel", "magnet_unlock_level" },
        { "magnetFreeAmount", "magnet_free_amount" },
        { "magnetBuyAmount", "magnet_buy_amount" },
        { "magnetBuyPrice", "magnet_buy_price" },
        { "propellerUnlockLevel", "propeller_unlock_level" },
        { "propellerFreeAmount", "propeller_free_amount" },
        { "propellerBuyAmount", "propeller_buy_amount" },
        { "propellerBuyPrice", "propeller_buy_price" },
        { "timeFreezeUnlockLevel", "time_freeze_unlock_level" },
        { "timeFreezeFreeAmount", "time_freeze_free_amount" },
        { "timeFreezeBuyAmount", "time_freeze_buy_amount" },
        { "timeFreezeBuyPrice", "time_freeze_buy_price" },
        { "timeFreezeDuration", "time_freeze_duration" },
        { "tryAgainAdditionalTime", "try_again_additional_time" },
        { "levelSuccessMoneyAmount", "level_success_money_amount" },
        { "rewardedMultiplierAmount", "rewarded_multiplier_amount" },
        { "claimMultiplierAppearLevel", "claim_multiplier_appear_level" },
        { "rateUsAppearLevel", "rate_us_appear_level" },
        { "bombContinueDuration", "bomb_continue_duration" },
        { "dynamiteContinueAddCount", "dynamite_continue_count" },
        { "gameStartMoneyAmount", "game_start_money_amount" },
        { "brickCapCloseDuration", "brick_cap_close_duration" },
        { "adFreeDays", "ad_free_days" },
        { "showAdAfterFocus", "show_ad_after_focus" },
        { "interstitialCooldown", "interstitial_cooldown" },
        { "interstitialCooldownAfterRW", "interstitial_cooldown_after_rw" },
        { "noInterstitialAfterFail", "no_interstitial_after_fail" },
        { "noAdsPopupShowInterval", "no_ads_popup_show_interval" },
        { "firstInterstitialDisplayLevel", "first_interstitial_display_level" },
        { "interstitialLevelFrequency", "interstitial_level_frequency" },
        { "allLevelHardness", "all_level_hardness" },
        { "keepPlayingPrice", "keep_playing_price" },
        { "loadSavedData", "load_saved_data" },
        { "percentileCalculationSteepness", "percentile_calcutaion_steepness" },
        { "percentileCalculationPivot", "percentile_calcutaion_pivot" },
        { "SpMainConfig", "season_pass_main_config" },
        { "SpTokenCostList", "season_pass_token_cost_list" },
        { "SpFreeItemList", "season_pass_free_items_list" },
        { "SpGoldItemList", "season_pass_gold_items_list" },
        { "SpBonusBankConfig", "season_pass_bonus_bank_config" },
        { "SpLevelHardnessTokenCost", "season_pass_level_hardness_token_cost" },
        { "PreBoosterMainConfig", "pre_booster_main_config" },
        { "PreBoosterExtraTime", "pre_booster_extra_time" },
        { "PreBoosterShrink", "pre_booster_shrink" },
        { "PreBoosterClearLine", "pre_booster_clear_line" },
        { "ConsecutiveWinConfig", "consecutive_win_config" },
        { "NewUpdateArrivedPopupConfig", "new_update_arrived_popup_config" },
        { "ShopSectionConfig", "shop_section_order_config" },
        { "seasonpassVersion", "season_pass_version" },
    };

    /// <summary>
    /// Loads the config asset the game ships, whose values may differ from those of a newly
    /// constructed record.
    /// </summary>
    private static RemoteDefaultConfig Shipped() => Resources.Load<RemoteDefaultConfig>(RemoteDefaultConfig.ResourcePath)!;

    /// <summary>
    /// Gives a value for the field's type that is meant to stand out from the defaults, so that a
    /// field fed by the wrong key is noticed. A field of a type not listed here throws, which
    /// forces whoever adds one to extend this method.
    /// </summary>
    private static object Distinct(Type t) =>
        t == typeof(bool) ? true : t == typeof(int) ? 4242 : t == typeof(float) ? 42.5f : t == typeof(string) ? "remote-text" : throw new InvalidOperationException(t.Name);

    [Theory]
    [MemberData(nameof(Keys))]
    public void EachFieldReadsItsOwnKey(string fieldName, string key)
    {
        var config = new RemoteDefaultConfig();
        // GetField is case-sensitive here, so the names in Keys must match exactly, including
        // those that start with a capital. A renamed field gives null and fails on the next line.
        var field = typeof(RemoteDefaultConfig).GetField(fieldName, BindingFlags.Public | BindingFlags.Instance)!;
        Assert.NotNull(field);
        var remote = new FakeRemoteValues();
        object expected;
        // The price list has no getter of its own in IRemoteValues. It travels as JSON text in a
        // string value, with the numbers under a KeepPlayingPrice member.
        if (field.FieldType == typeof(List<int>))
        {
            remote.Values[key] = "{\"KeepPlayingPrice\":[7,8,9]}";
            expected = new List<int> { 7, 8, 9 };
        }
        else
        {
            expected = Distinct(field.FieldType);
            remote.Values[key] = expected;
        }
        // Serialized from a second fresh record, so the baseline cannot be touched by the sync of
        // the first.
        var before = Json.Serialize(new RemoteDefaultConfig());

        Assert.True(MorvRemoteConfig.SyncAllRemoteValues(config, remote));

        Assert.Equal(expected, field.GetValue(config));
        // Exactly one lookup of this key: zero would mean that the field is fed from elsewhere,
        // two that a pair of fields share a key.
        Assert.Single(remote.Asked, key);
        // no other field moved (the forced defaults equal the code defaults of a fresh record)
        var after = JObject.Parse(Json.Serialize(config));
        // Comparing parsed JSON instead of the objects covers every serialized field without
        // naming it, and compares lists by content rather than by reference.
        var baseline = JObject.Parse(before);
        foreach (var p in baseline.Properties())
            if (p.Name != fieldName)
                Assert.True(JToken.DeepEquals(p.Value, after[p.Name]), $"{p.Name} changed when only {key} was set");
    }

    [Fact]
    public void WithoutRemoteValuesOnlyTheForcedFieldsChange()
    {
        var shipped = Shipped();
        // make the forced fields differ from "null"/false in the asset copy, as a shipped asset may
        var config = Json.Deserialize<RemoteDefaultConfig>(Json.Serialize(shipped))!;
        // These edits go to a deserialized copy, so the loaded asset in shipped keeps its values
        // and can serve as the reference further down.
        config.adminPanelOn = true;
        config.levelDurationString = "{\"Level 1\":60}";
        config.SpMainConfig = config.SpTokenCostList = config.SpFreeItemList = config.SpGoldItemList =
            config.SpBonusBankConfig = config.SpLevelHardnessTokenCost = "{\"shipped\":1}";
        // Set to a recognisable text because this field is not among the forced ones: it must come
        // through the sync unchanged.
        config.PreBoosterShrink = "{\"kept\":1}";
        // Holds the list reference, so the later check can tell an untouched list from an equal
        // new one.
        var keep = config.keepPlayingPrice;

        using var logs = new CapturingSink();
        Assert.True(MorvRemoteConfig.SyncAllRemoteValues(config, new FakeRemoteValues()));

        // With nothing stored remotely, the fields passed a fixed default fall back to false or
        // the text "null" and lose their asset values. The others are expected to keep what the
        // config held before the sync.
        Assert.False(config.adminPanelOn);
        Assert.Equal("null", config.levelDurationString);
        Assert.All(new[] { config.SpMainConfig, config.SpTokenCostList, config.SpFreeItemList, config.SpGoldItemList, config.SpBonusBankConfig, config.SpLevelHardnessTokenCost },
            v => Assert.Equal("null", v));
        Assert.Equal("{\"kept\":1}", config.PreBoosterShrink);
        Assert.Same(keep, config.keepPlayingPrice);
        Assert.Equal(shipped.lifeMaxAmount, config.lifeMaxAmount);
        Assert.Equal(shipped.percentileCalculationPivot, config.percentileCalculationPivot);
        Assert.True(logs.Has(LogLevel.Info, "Remote config values synced into defaults."));
    }

    [Theory]
    [InlineData("null", false, null)]
    [InlineData("{\"KeepPlayingPrice\":[10,20,30]}", false, new[] { 10, 20, 30 })]
    [InlineData("{\"KeepPlayingPrice\":[]}", true, null)]
    [InlineData("{\"Other\":[1]}", true, null)]
    [InlineData("{\"KeepPlayingPrice\":[1,", true, null)]
    [InlineData("not json", true, null)]
    [InlineData("[1,2,3]", true, null)]
    [InlineData("{\"KeepPlayingPrice\":[900,0]}", true, null)] // a free continue
    [InlineData("{\"KeepPlayingPrice\":[-900]}", true, null)] // a continue that pays the player
    public void KeepPlayingPrices(string remoteText, bool warned, int[]? expected)
    {
        var config = new RemoteDefaultConfig();
        var shipped = config.keepPlayingPrice;
        var remote = new FakeRemoteValues();
        remote.Values[MorvRemoteConfig.KeepPlayingPriceKey] = remoteText;
        remote.Values[MorvRemoteConfig.SeasonPassVersionKey] = 0; // a key read after the price list

        Assert.True(MorvRemoteConfig.SyncAllRemoteValues(config, remote));

        // Same rather than Equal: on refusal the list object itself must stay in place, not be
        // rebuilt or cleared.
        if (expected == null) Assert.Same(shipped, config.keepPlayingPrice);
        else Assert.Equal(expected, config.keepPlayingPrice);
        Assert.Equal(warned, Logs.Has(LogLevel.Warning, "keep_playing_price"));
        // Shows that a refused price list does not stop the sync, since this value is read later
        // and still has to arrive.
        Assert.Equal(0, config.seasonpassVersion);
        Assert.True(Logs.Contains(MorvRemoteConfig.SyncedLogLine));
    }

    [Theory]
    [InlineData("lifeMaxAmount", "life_max_amount", -1)]
    [InlineData("lifeMaxAmount", "life_max_amount", 0)]
    [InlineData("lifeRegenDuration", "life_regen_duration", -1800)]
    [InlineData("lifeRefillPrice", "life_refill_price", 0)]
    [InlineData("magnetBuyPrice", "magnet_buy_price", -900)]
    [InlineData("propellerBuyPrice", "propeller_buy_price", 0)]
    [InlineData("timeFreezeBuyPrice", "time_freeze_buy_price", int.MinValue)]
    [InlineData("magnetUnlockLevel", "magnet_unlock_level", 0)]
    [InlineData("propellerUnlockLevel", "propeller_unlock_level", -5)]
    [InlineData("timeFreezeUnlockLevel", "time_freeze_unlock_level", 0)]
    [InlineData("magnetBuyAmount", "magnet_buy_amount", -3)]
    [InlineData("tryAgainAdditionalTime", "try_again_additional_time", -30)]
    [InlineData("levelSuccessMoneyAmount", "level_success_money_amount", -20)]
    [InlineData("gameStartMoneyAmount", "game_start_money_amount", -200)]
    public void ANumberOutsideItsSenseIsRefusedAndTheDefaultKept(string fieldName, string key, int value)
    {
        var config = new RemoteDefaultConfig();
        var field = typeof(RemoteDefaultConfig).GetField(fieldName, BindingFlags.Public | BindingFlags.Instance)!;
        var shipped = field.GetValue(config);
        var remote = new FakeRemoteValues();
        remote.Values[key] = value;
        // Skipped when the refill price is itself under test, because the 950 would overwrite the
        // bad value just stored under the same key.
        if (key != MorvRemoteConfig.LifeRefillPriceKey) remote.Values[MorvRemoteConfig.LifeRefillPriceKey] = 950; // a good value beside it still lands

        Assert.True(MorvRemoteConfig.SyncAllRemoteValues(config, remote));

        Assert.Equal(shipped, field.GetValue(config));
        if (key != MorvRemoteConfig.LifeRefillPriceKey) Assert.Equal(950, config.lifeRefillPrice);
        // Exactly one warning: the bad value is reported once, and neither the good neighbour nor
        // the absent keys cause another.
        var line = Assert.Single(Logs.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"\"{key}\" is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}", line.Message);
        // Ties the rows to the limit table, which is keyed by remote key and not by field name.
        Assert.True(RemoteDefaultConfig.Limits.ContainsKey(key));
    }

    [Fact]
    public void AFailingLookupCostsOnlyItsOwnValue()
    {
        var config = new RemoteDefaultConfig();
        // Only the lookup of life_max_amount throws. The sync has to catch that per value, keep
        // the default 5, name the key in a warning and go on to read the 60 for the regeneration
        // time.
        var remote = new ThrowingRemote(MorvRemoteConfig.LifeMaxAmountKey);
        remote.Values[MorvRemoteConfig.LifeRegenDurationKey] = 60;
        Assert.True(MorvRemoteConfig.SyncAllRemoteValues(config, remote));
        Assert.Equal(5, config.lifeMaxAmount);
        Assert.Equal(60, config.lifeRegenDuration);
        Assert.True(Logs.Has(LogLevel.Warning, "life_max_amount"));
    }

    [Fact]
    public void TheDefaultSyncReadsThePublisherRemoteValues()
    {
        // This store is static and outlives a single test, so it is emptied before use.
        Orvasti.RemoteConfig.Clear();
        Orvasti.RemoteConfig.SetValue(MorvRemoteConfig.LifeMaxAmountKey, "8");
        // Values are stored as text here and converted on reading: "8" becomes 8, while "12.5"
        // does not parse as an int and leaves the default 1800.
        Orvasti.RemoteConfig.SetValue(MorvRemoteConfig.LifeRegenDurationKey, "12.5"); // not a whole number: ignored
        var config = RemoteDefaultConfig.Shared;
        Assert.True(MorvRemoteConfig.SyncAllRemoteValues(config));
        // Read through Shared again to prove that the sync changed the shared instance in place.
        Assert.Equal(8, RemoteDefaultConfig.Shared.lifeMaxAmount);
        Assert.Equal(1800, config.lifeRegenDuration);
    }

    [Fact]
    public void PrintingRemoteValuesLogsNothingForConstants()
    {
        MorvRemoteConfig.PrintAllRemoteConfigValues();
        // Works because the fixture's log capture starts empty for each test, so a single line
        // from the call would fail this.
        Assert.Empty(Logs.Entries);
    }

    /// <summary>
    /// Throws from GetInt for one chosen key and serves stored ints for the others. The remaining
    /// getters hand back the default they were given, so a test with this store can only change int
    /// fields.
    /// </summary>
    private sealed class ThrowingRemote(string failingKey) : IRemoteValues
    {
        public readonly Dictionary<string, int> Values = new();
        public string GetString(string key, string defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) =>
            key == failingKey ? throw new InvalidOperationException("store broke") : Values.TryGetValue(key, out var v) ? v : defaultValue;
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public bool GetBool(string key, bool defaultValue) => defaultValue;
    }
}
