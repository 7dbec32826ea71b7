/*
 * Overwrites the fields of a settings record in place with remote values, one lookup per field, so
 * code already holding that record sees the new values. The short helpers S, I, F and B read one
 * type each and go through Guard, which turns a failing lookup into the default passed in; whole
 * numbers must also pass the record's limits. The list of keep-playing prices arrives as JSON and
 * has its own step. Since most defaults are the record's current values, a second sync would fall
 * back to what the first one wrote, not to the shipped values.
 */
using System.Reflection;
using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation;

/// <summary>Copies the publisher SDK's remote values into the run's <see cref="RemoteDefaultConfig"/>.</summary>
public static partial class MorvRemoteConfig
{
    public const string SyncedLogLine = "Remote config values synced into defaults.";

    /// <summary>Fills the record from the publisher SDK's remote values (once, at the splash).</summary>
    public static bool SyncAllRemoteValues(RemoteDefaultConfig config) => SyncAllRemoteValues(config, Orvasti.RemoteConfig);

    /// <summary>
    /// Fills the record from <paramref name="remote"/>: each field takes its key's value, with the field's current
    /// (shipped) value as the default, except the admin flag (default off) and the level-duration and season-pass
    /// texts (default "null"), which are therefore overwritten when the remote side has no value.
    /// </summary>
    public static bool SyncAllRemoteValues(RemoteDefaultConfig config, IRemoteValues remote)
    {
        // Refused before any field is touched, so a false result means the record is unchanged.
        // Failures of single values further down do not change the result.
        if (config == null || remote == null)
        {
            Log.Error("[MORV] SyncAllRemoteValues: no record or no remote values to sync.");
            return false;
        }
        const string none = RemoteDefaultConfig.NullText;
        var c = config;
        // A lookup that throws also ends in the default given here, so a failed read switches the
        // panel off even if the record had it on.
        c.adminPanelOn = B(remote, AdminPanelOnKey, false);
        // Text values are stored as received; nothing is parsed or range-checked at this point.
        c.levelDurationString = S(remote, AllLevelDurationsKey, none);
        c.levelMinimumDurationString = S(remote, AllLevelMinimumDurationsKey, c.levelMinimumDurationString);
        c.allLevelOrder = S(remote, AllLevelOrderKey, c.allLevelOrder);
        c.allLoopLevelOrder = S(remote, AllLoopLevelOrderKey, c.allLoopLevelOrder);
        c.excludedLevels = S(remote, ExcludedLevelsKey, c.excludedLevels);
        // A whole number whose key has no entry in the limits, as here, is taken whatever its
        // value.
        c.loopStartingLevel = I(remote, LoopStartingLevelKey, c.loopStartingLevel);
        c.mainMenuReturnLevel = I(remote, MainMenuReturnLevelKey, c.mainMenuReturnLevel);
        c.minimumDurationReachLoopCount = F(remote, MinimumDurationReachKey, c.minimumDurationReachLoopCount);
        // The limit for this key starts at 1, so a remote 0 is refused with a warning and the
        // current cap, 5 unless the asset says otherwise, stays.
        c.lifeMaxAmount = I(remote, LifeMaxAmountKey, c.lifeMaxAmount);
        c.lifeRegenDuration = I(remote, LifeRegenDurationKey, c.lifeRegenDuration);
        c.lifeRefillPrice = I(remote, LifeRefillPriceKey, c.lifeRefillPrice);
        c.magnetUnlockLevel = I(remote, MagnetUnlockLevelKey, c.magnetUnlockLevel);
        // Free amounts may be 0, which gives none away, while the buy amounts and prices next to
        // them must be at least 1.
        c.magnetFreeAmount = I(remote, MagnetFreeAmountKey, c.magnetFreeAmount);
        c.magnetBuyAmount = I(remote, MagnetBuyAmountKey, c.magnetBuyAmount);
        c.magnetBuyPrice = I(remote, MagnetBuyPriceKey, c.magnetBuyPrice);
        c.propellerUnlockLevel = I(remote, PropellerUnlockLevelKey, c.propellerUnlockLevel);
        c.propellerFreeAmount = I(remote, PropellerFreeAmountKey, c.propellerFreeAmount);
        c.propellerBuyAmount = I(remote, PropellerBuyAmountKey, c.propellerBuyAmount);
        c.propellerBuyPrice = I(remote, PropellerBuyPriceKey, c.propellerBuyPrice);
        c.timeFreezeUnlockLevel = I(remote, TimeFreezeUnlockLevelKey, c.timeFreezeUnlockLevel);
        c.timeFreezeFreeAmount = I(remote, TimeFreezeFreeAmountKey, c.timeFreezeFreeAmount);
        c.timeFreezeBuyAmount = I(remote, TimeFreezeBuyAmountKey, c.timeFreezeBuyAmount);
        c.timeFreezeBuyPrice = I(remote, TimeFreezeBuyPriceKey, c.timeFreezeBuyPrice);
        c.timeFreezeDuration = I(remote, TimeFreezeDurationKey, c.timeFreezeDuration);
        c.tryAgainAdditionalTime = I(remote, TryAgainAdditionalTimeKey, c.tryAgainAdditionalTime);
        c.levelSuccessMoneyAmount = I(remote, LevelSuccessMoneyAmountKey, c.levelSuccessMoneyAmount);
        c.rewardedMultiplierAmount = I(remote, RewardedMultiplierAmountKey, c.rewardedMultiplierAmount);
        c.claimMultiplierAppearLevel = I(remote, ClaimMultiplierAppearLevelKey, c.claimMultiplierAppearLevel);
        c.rateUsAppearLevel = I(remote, RateUsAppearLevelKey, c.rateUsAppearLevel);
        c.bombContinueDuration = I(remote, BombContinueDurationKey, c.bombContinueDuration);
        c.dynamiteContinueAddCount = I(remote, DynamiteContinueCountKey, c.dynamiteContinueAddCount);
        c.gameStartMoneyAmount = I(remote, GameStartMoneyAmountKey, c.gameStartMoneyAmount);
        c.brickCapCloseDuration = F(remote, BrickCapCloseDurationKey, c.brickCapCloseDuration);
        c.adFreeDays = I(remote, AdFreeDaysKey, c.adFreeDays);
        c.showAdAfterFocus = B(remote, ShowAdAfterFocusKey, c.showAdAfterFocus);
        c.interstitialCooldown = I(remote, InterstitialCooldownKey, c.interstitialCooldown);
        c.interstitialCooldownAfterRW = I(remote, InterstitialCooldownAfterRewardedKey, c.interstitialCooldownAfterRW);
        c.noInterstitialAfterFail = B(remote, NoInterstitialAfterFailKey, c.noInterstitialAfterFail);
        c.noAdsPopupShowInterval = I(remote, NoAdsPopupShowIntervalKey, c.noAdsPopupShowInterval);
        c.firstInterstitialDisplayLevel = I(remote, FirstInterstitialDisplayLevelKey, c.firstInterstitialDisplayLevel);
        c.interstitialLevelFrequency = I(remote, InterstitialLevelFrequencyKey, c.interstitialLevelFrequency);
        c.allLevelHardness = S(remote, AllLevelHardnessKey, c.allLevelHardness);
        // The record holds a list and the remote side a text, so the list cannot serve as the
        // default. The "null" text does instead, and SyncKeepPlaying takes it as "nothing sent".
        SyncKeepPlaying(c, S(remote, KeepPlayingPriceKey, none));
        c.loadSavedData = B(remote, LoadSavedDataKey, c.loadSavedData);
        c.percentileCalculationSteepness = F(remote, PercentileCalculationSteepnessKey, c.percentileCalculationSteepness);
        c.percentileCalculationPivot = F(remote, PercentileCalculationPivotKey, c.percentileCalculationPivot);
        c.SpMainConfig = S(remote, SeasonPassMainConfigKey, none);
        c.SpTokenCostList = S(remote, SeasonPassTokenCostListKey, none);
        c.SpFreeItemList = S(remote, SeasonPassFreeItemsListKey, none);
        c.SpGoldItemList = S(remote, SeasonPassGoldItemsListKey, none);
        c.SpBonusBankConfig = S(remote, SeasonPassBonusBankConfigKey, none);
        c.SpLevelHardnessTokenCost = S(remote, SeasonPassLevelHardnessTokenCostKey, none);
        c.PreBoosterMainConfig = S(remote, PreBoosterMainConfigKey, c.PreBoosterMainConfig);
        c.PreBoosterExtraTime = S(remote, PreBoosterExtraTimeKey, c.PreBoosterExtraTime);
        c.PreBoosterShrink = S(remote, PreBoosterShrinkKey, c.PreBoosterShrink);
        c.PreBoosterClearLine = S(remote, PreBoosterClearLineKey, c.PreBoosterClearLine);
        c.ConsecutiveWinConfig = S(remote, ConsecutiveWinConfigKey, c.ConsecutiveWinConfig);
        c.NewUpdateArrivedPopupConfig = S(remote, NewUpdateArrivedPopupConfigKey, c.NewUpdateArrivedPopupConfig);
        c.ShopSectionConfig = S(remote, ShopSectionConfigKey, c.ShopSectionConfig);
        // Unlike the season-pass texts above, the version keeps its current value when nothing is
        // sent, so the record can hold version 1 beside texts that are all "null".
        c.seasonpassVersion = I(remote, SeasonPassVersionKey, c.seasonpassVersion);
        // Logged even when some values fell back to their defaults; those have their own warnings.
        Log.Info(SyncedLogLine);
        return true;
    }

    /// <summary>
    /// The remote list replaces the shipped one only when it parses and holds at least one price; anything else
    /// keeps the shipped list (a broken remote value must not leave keeping on playing without a price).
    /// </summary>
    private static void SyncKeepPlaying(RemoteDefaultConfig c, string text)
    {
        // Having no remote list is a normal case, so it ends without the warning given for a
        // broken one.
        if (text == RemoteDefaultConfig.NullText) return;
        // The pattern fails for a missing list as well as for an empty one. In both cases parsing
        // itself may have succeeded without an error text, which is why the warning below can fall
        // back to "no prices".
        if (Json.TryDeserialize<KeepPlaying>(text, out var parsed, out var error) && parsed!.KeepPlayingPrice is { Count: > 0 } list)
        {
            // The list is taken whole or not at all, since dropping one entry would shift the
            // later prices forward. With 900, 0, 1800 the 0 is below the minimum of 1,
            // WithinLimits logs it, and the record's list stays as it was.
            foreach (var price in list)
                if (!RemoteDefaultConfig.WithinLimits(KeepPlayingPriceKey, price)) return;
            // The new list replaces the old one and is not merged with it: a remote list of just
            // 500 leaves one price.
            c.keepPlayingPrice = list;
            return;
        }
        Log.Warning($"[MORV] Remote \"{KeepPlayingPriceKey}\" is unusable ({error ?? "no prices"}); the shipped prices stay.");
    }

    // One failing lookup must not cost the other values: each falls back to its default on its own.
    private static string S(IRemoteValues r, string key, string def) => Guard(key, def, () => r.GetString(key, def) ?? def);
    /// <summary>
    /// The only reader that checks limits. For a price with default 900, a remote 1200 is returned,
    /// while a remote 0 is logged by WithinLimits and 900 comes back.
    /// </summary>
    private static int I(IRemoteValues r, string key, int def)
    {
        int value = Guard(key, def, () => r.GetInt(key, def));
        // A value equal to the default skips the check, so a missing remote value never causes a
        // "refused" warning, even if the record's own number lies outside the limits.
        return value == def || RemoteDefaultConfig.WithinLimits(key, value) ? value : def;
    }
    /// <summary>
    /// Fractions are taken as they come, without a look at the limits.
    /// </summary>
    private static float F(IRemoteValues r, string key, float def) => Guard(key, def, () => r.GetFloat(key, def));
    private static bool B(IRemoteValues r, string key, bool def) => Guard(key, def, () => r.GetBool(key, def));

    /// <summary>
    /// The lookup comes in as a delegate so that it runs inside the try; passed as a finished
    /// value, it would throw in the caller before this method began.
    /// </summary>
    private static T Guard<T>(string key, T def, Func<T> read)
    {
        try { return read(); }
        catch (Exception ex)
        {
            Log.Warning($"[MORV] Remote value \"{key}\" could not be read: {ex.Message}");
            return def;
        }
    }

    /// <summary>
    /// Development aid: logs every public static int, string or bool property this class declares.
    /// The keys are constants, so this logs nothing unless such properties are added.
    /// </summary>
    public static void PrintAllRemoteConfigValues()
    {
        // No instance is needed because only static properties are asked for, hence the null given
        // to GetValue below.
        foreach (var p in typeof(MorvRemoteConfig).GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            if (!p.CanRead || (p.PropertyType != typeof(int) && p.PropertyType != typeof(string) && p.PropertyType != typeof(bool))) continue;
            // Reflection wraps an exception thrown by a getter in a TargetInvocationException with
            // a general message, so the inner message is logged when there is one. Catching per
            // property lets the rest still be printed.
            try { Log.Info($"{p.Name}: {p.GetValue(null)}"); }
            catch (Exception ex) { Log.Warning($"{p.Name}: <Error> {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}"); }
        }
    }
}
