/*
 * Builds the win view of the result screen and works out its numbers. ShowClass runs ShowWin,
 * which records the win, pays or parks the coins, picks the buttons and fills the percentile text,
 * and only then calls Level.NextLevel and draws progress towards the next feature. That order
 * matters because the level index is read on both sides of the call. Bookkeeping that may throw is
 * wrapped in Step or its own try block, so a failure is logged and the screen still opens.
 * Everything visual is null-checked, since template parts may be absent.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

public sealed partial class ResultPopup
{
    public const string MultiplierLabel = "x{0}";
    public const string SuccessTitle = "Faster than {0}% of players!";
    public const float FeatureFillDelay = 0.3f;
    public const float FeatureFillDuration = 0.7f;

    private void ShowWin()
    {
        // Read once, so that the two button states are always set as opposites.
        bool rewarded = MoreLivesPopup.RewardedReady();
        DisabledRewardedButton?.SetActive(!rewarded);
        EnabledRewardedButton?.SetActive(rewarded);

        Step("win streak", () => PreBoosterManager.ConsecutiveWinHandler?.IncreaseStepId());
        CurrentGame.PotentialConsecutiveWinStepLost = false;
        AddSeasonPassToken();
        Step("level-completed event", MorvAnalytics.LevelCompleted);
        holdToSeeBoard?.SetActive(false);
        CurrentGame.PotentialLifeLost = 0;

        if (titleText != null) titleText.Text = WinTitle;
        var remote = Level.RemoteDefaultConfig;
        earnedCoins = remote.levelSuccessMoneyAmount;
        Sounds.Play(SoundType.Complete);
        if (!FTUE.FtueDone) FTUE.FtueDone = true;
        if (earnedText != null) earnedText.Text = earnedCoins.ToString(CultureInfo.InvariantCulture);

        // Taken before Level.NextLevel() below, so zones and payout follow the level just played.
        // The live level's own index wins; selectedIndex serves only when no level is alive.
        int file = Level.Instance.IsAlive() ? Level.Instance!.currentLevelIndex : Level.selectedIndex;
        SetZones(file);
        // The same test as the second rule in SetZones: where the multiplier may be offered, the
        // coins are parked instead of paid, so that they are not paid here as well. At or below
        // the return level they are paid at once.
        if (file > remote.mainMenuReturnLevel)
        {
            // Widened to long before multiplying, so a large remote multiplier cannot overflow
            // int.
            if (multiEarnedText != null) multiEarnedText.Text = ((long)earnedCoins * remote.rewardedMultiplierAmount).ToString(CultureInfo.InvariantCulture);
            if (multiplierText != null) multiplierText.Text = string.Format(CultureInfo.InvariantCulture, MultiplierLabel, remote.rewardedMultiplierAmount);
            SceneMail.ParkEarnedMoney(earnedCoins);
        }
        else
        {
            CurrentGame.ChangeMoney(earnedCoins, "level_complete", true, Level.selectedIndex);
        }

        float p = Percentile();
        // The cast drops the fraction, so 87.9 reads as 87%.
        if (successTitleText != null) successTitleText.Text = string.Format(CultureInfo.InvariantCulture, SuccessTitle, (int)p);

        successArea?.SetActive(true);
        failArea?.SetActive(false);
        // Must follow the token, payout and zone steps, which use the finished level's index, and
        // precede SetNewFeaturepopup, which subtracts one from the index.
        Level.NextLevel();
        NewBoosterPopup.FreeBoosterGiven = false;
        NewFeaturePopup.NewFeatureShowed = false;
        Step("next feature", SetNewFeaturepopup);
    }

    /// <summary>
    /// The win's button zones by the level file played: the continue zone below the multiplier's first level, both above
    /// the main-menu return level, and the continue zone where neither rule would show one.
    /// </summary>
    private void SetZones(int file)
    {
        var remote = Level.RemoteDefaultConfig;
        // Both zones start at zero scale, so one that no rule scales in stays invisible even if
        // its object is active.
        if (MultipleEarnZone != null) MultipleEarnZone.Transform.LocalScale = Vector3.Zero;
        if (ContinueZone != null) ContinueZone.Transform.LocalScale = Vector3.Zero;
        bool shown = false;
        if (file < remote.claimMultiplierAppearLevel)
        {
            MultipleEarnZone?.GameObject.SetActive(false);
            ScaleIn(ContinueZone);
            shown = true;
        }
        // Both rules can hold. With a return level of 5 and a multiplier level of 10, file 7
        // scales both zones, but the multiplier zone was deactivated above, so only continue is
        // seen. With the values swapped, file 7 meets neither rule and reaches the fallback.
        if (file > remote.mainMenuReturnLevel)
        {
            ScaleIn(MultipleEarnZone);
            ScaleIn(ContinueZone);
            shown = true;
        }
        // remote values that leave a gap between the two rules would leave the player without a button
        if (!shown)
        {
            MultipleEarnZone?.GameObject.SetActive(false);
            ScaleIn(ContinueZone);
        }
    }

    private void ScaleIn(RectTransform? zone)
    {
        if (zone == null) return;
        // SetZones may call this twice for one zone; killing the first tween keeps two from
        // driving the same scale. The transform is also the target CompleteAppearTweens looks up.
        Tweens.Kill(zone.Transform);
        zone.Transform.TweenScale(1f, ZoneDuration).SetDelay(ZoneDelay).SetEase(Ease.Linear).SetTarget(zone.Transform);
    }

    private void CompleteAppearTweens()
    {
        if (MultipleEarnZone != null) Tweens.Complete(MultipleEarnZone.Transform);
        if (ContinueZone != null) Tweens.Complete(ContinueZone.Transform);
        if (insideBgr != null)
        {
            Tweens.Complete(insideBgr.Transform);
            // Set outright, so the panel ends at full size even if no tween was running on it.
            insideBgr.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Season-pass tokens by the difficulty of the level file played.</summary>
    public static void AddSeasonPassToken()
    {
        try
        {
            int file = Level.Instance.IsAlive() ? Level.Instance!.currentLevelIndex : Level.selectedIndex;
            // A difficulty outside the three listed gives null, and no tokens are added.
            TokenType? type = Level.RemoteDefaultConfig.GetDifficultyType(file) switch
            {
                LevelDifficultyType.normal => TokenType.Normal,
                LevelDifficultyType.hard => TokenType.Hard,
                LevelDifficultyType.veryHard => TokenType.VeryHard,
                _ => null,
            };
            if (type.HasValue) SeasonPassManager.Instance?.AddTokens(type.Value);
        }
        catch (Exception ex) { Log.Error($"{LogTag} Season-pass tokens could not be added: {ex}"); }
    }

    // the countdown's time left against the level's duration; no countdown or no duration is the failure's 99
    private float Percentile()
    {
        try
        {
            var level = Level.Instance;
            var timer = level.IsAlive() ? level!.LevelTimer : null;
            if (timer == null || level!.LevelConfig == null) return FailedPercentile;
            return CalculateFakePercentile(timer.timeLeft, level.LevelConfig.LevelDuration, 30f, 100f);
        }
        catch (Exception ex)
        {
            Log.Warning($"{LogTag} The percentile could not be worked out: {ex.Message}");
            return FailedPercentile;
        }
    }

    /// <summary>
    /// How the player did against others: a logistic curve over the share of time left, from a base that rises for
    /// shorter levels up to <paramref name="baseMax"/>, with a little noise, at most 99. A figure that is not finite
    /// (a level of no duration) gives 99.
    /// </summary>
    public static float CalculateFakePercentile(float finishTime, float levelDuration, float baseMin, float baseMax)
    {
        var remote = Level.RemoteDefaultConfig;
        float pivot = remote.percentileCalculationPivot + GameRandom.Range(-0.01f, 0.01f);
        float steepness = remote.percentileCalculationSteepness + GameRandom.Range(-0.1f, 0.1f);
        float t = finishTime / levelDuration;
        // Checked before the clamp, which would turn an infinite ratio into 1 and let it pass as a
        // real result.
        if (!float.IsFinite(t)) return FailedPercentile;
        t = Math.Clamp(t, 0f, 1f);
        // With baseMin 30 and baseMax 100, a 120-second level gives 18 + 30 = 48. At t equal to
        // the pivot the share is 0.5, so the result is 48 + 0.5 * 52 = 74 before jitter.
        float b = MathF.Min((300f - levelDuration) * 0.1f + baseMin, baseMax - 10f);
        float share = 1f / (1f + MathF.Exp(-steepness * (t - pivot)));
        int jitter = GameRandom.Range(-2, 2);
        float result = MathF.Min(b + share * (baseMax - b) + jitter, 99f);
        return float.IsFinite(result) ? result : FailedPercentile;
    }

    /// <summary>How far the next feature is: its icon, "done/needed" and the fill that moves one level on.</summary>
    public void SetNewFeaturepopup()
    {
        var flow = Level.GameFlowConfig;
        // A null flow yields a null feature, so the code past the check below can rely on flow
        // being set.
        var (feature, index) = flow != null ? flow.GetNextFeature() : (null, -1);
        if (feature == null)
        {
            NewFeature?.SetActive(false);
            PlaceSuccessStack(false);
            return;
        }
        NewFeature?.SetActive(true);
        PlaceSuccessStack(true);
        if (featureSprite != null && !string.IsNullOrEmpty(feature.icon)) featureSprite.Sprite = GameIcons.Icon(feature.icon);
        int next = feature.levelToUnlock;
        int current = Level.selectedIndex - 1;
        // Progress counts from the previous feature's unlock level, or from 1 for the first
        // feature. With unlocks at 5 and 10 and selectedIndex 8, current is 7 - 5 = 2 and next is
        // 5: the text goes from "2/5" to "3/5" and the fill from 0.4 to 0.6.
        int offset = index > 0 ? flow!.features[index - 1].levelToUnlock : 1;
        next -= offset;
        current -= offset;
        var inv = CultureInfo.InvariantCulture;
        if (sliderText != null) sliderText.Text = string.Format(inv, "{0}/{1}", current, next);
        if (Slider == null) return;
        // Two features with the same unlock level make next 0; the bar is then shown full instead
        // of dividing by zero.
        Slider.FillAmount = next > 0 ? (float)current / next : 1f;
        // Runs on unscaled time, so a changed time scale does not hold it up. The text steps on
        // with the tween's start, so without a Slider it keeps the old count. Particles play only
        // when this win reaches the unlock level, as in 4/5 to 5/5.
        Tweens.To(() => Slider.FillAmount, f => Slider.FillAmount = f, next > 0 ? (float)(current + 1) / next : 1f, FeatureFillDuration)
            .SetDelay(FeatureFillDelay).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(this)
            .OnStart(() =>
            {
                if (sliderText != null) sliderText.Text = string.Format(inv, "{0}/{1}", current + 1, next);
                if (current + 1 == next) StartCoroutine(PlayParticles());
            });
    }

    private IEnumerator PlayParticles()
    {
        foreach (var effect in particles)
        {
            // Checked on each turn because an effect may be destroyed during the random real-time
            // waits that stagger the bursts.
            if (!effect.IsAlive()) continue;
            effect.GameObject.SetActive(true);
            effect.Emit();
            yield return new WaitForSecondsRealtime(GameRandom.Range(0.05f, 0.5f));
        }
    }
}
