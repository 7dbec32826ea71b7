using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Puzzle;

public static partial class CurrentGame
{
    public const string InfiniteLiveDurationKey = "InfiniteLiveDuration";
    public const string NumberOfLevelToPassKey = "NumberOfLevelToPass";
    public const string ChangeLevelToKey = "ChangeLevelTo";
    public const string AddGoldPassKey = "AddGoldPass";
    public const string AddTazmoPassTokenKey = "AddTazmoPassToken";
    public const string ConsecutiveWinStepKey = "ConsecutiveWinStep";
    public const string NoAdsPurchasedKey = "noAdsPurchased";
    public const string InfiniteSuffix = "_Infinite";

    /// <summary>The build index of the splash scene, where a grant needs no reload.</summary>
    public const int SplashBuildIndex = 1;

    /// <summary>Grant keys of the pre-boosters, in the order of their types.</summary>
    public static readonly IReadOnlyList<(string key, PreBoosterType type)> PreBoosterGrantKeys =
    [
        ("PreBoosterExtraTime", PreBoosterType.ExtraTime),
        ("PreBoosterShrink", PreBoosterType.Shrink),
        ("PreBoosterClearLine", PreBoosterType.ClearLine),
    ];

    private static bool _pendingGoldPass;
    private static bool _pendingTokens;

    /// <summary>
    /// Applies what the publisher's server granted through the cloud-save record, one grant key at a time.
    /// Only keys that are there are acted on (an absent key is no grant), each key is cleared before its grant
    /// is applied (so a grant is never applied twice), and each step is isolated: one that fails is logged and
    /// the others still run. The store is then saved, this handler unsubscribes itself and, outside the splash,
    /// the game scene reloads into the main menu.
    /// </summary>
    public static void OnCollectibleClaimed()
    {
        Step("refresh coins", RaiseVirtualMoneyUpdated);
        Step(InfiniteLiveDurationKey, GrantInfiniteLives);
        Step(NumberOfLevelToPassKey, GrantLevelPasses);
        Step(ChangeLevelToKey, GrantLevelJump);
        Step(AddGoldPassKey, GrantGoldPass);
        Step(AddTazmoPassTokenKey, GrantSeasonPassTokens);
        Step(ConsecutiveWinStepKey, GrantWinStreakStep);
        Step("pre-boosters", GrantPreBoosters);
        Step("infinite pre-boosters", GrantInfinitePreBoosters);
        Step(NoAdsPurchasedKey, ApplyNoAds);
        Step("save", Prefs.Save);
        Orvasti.OnCollectibleClaimed -= OnCollectibleClaimed;
        Step("reload", ReloadAfterGrants);
    }

    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[CurrentGame] Grant step {what} failed: {ex.Message}"); }
    }

    /// <summary>The grant under the key when the key holds a whole number; anything else is no grant.</summary>
    private static bool TryGetGrant(string key, out int value)
    {
        value = 0;
        if (!Prefs.Store.TryGet(key, out var v)) return false;
        if (v.Kind != PrefKind.Int)
        {
            Log.Warning($"[CurrentGame] Grant \"{key}\" is not a whole number ({v}); ignored.");
            return false;
        }
        value = v.Int;
        return true;
    }

    private static int MinutesToSeconds(int minutes) => (int)Math.Min((long)minutes * 60, int.MaxValue);

    private static void GrantInfiniteLives()
    {
        if (!TryGetGrant(InfiniteLiveDurationKey, out int minutes) || minutes < 0) return;
        Prefs.SetInt(InfiniteLiveDurationKey, -1);
        ResetInfiniteLives();
        // the new time runs from now, even when earlier infinite-life time was still running
        if (minutes > 0) InfiniteLives = MinutesToSeconds(minutes);
    }

    private static void GrantLevelPasses()
    {
        if (!TryGetGrant(NumberOfLevelToPassKey, out int count) || count <= 0) return;
        Prefs.SetInt(NumberOfLevelToPassKey, 0);
        var flow = Level.GameFlowConfig ?? GameFlowConfig.Load();
        for (int i = 0; i < count; i++) flow.PassNextLevel();
    }

    private static void GrantLevelJump()
    {
        // the flow reads and clears the key itself
        if (!TryGetGrant(ChangeLevelToKey, out int level) || level <= 0) return;
        (Level.GameFlowConfig ?? GameFlowConfig.Load()).SetLevelTo();
    }

    private static void GrantGoldPass()
    {
        if (!TryGetGrant(AddGoldPassKey, out int grant) || grant != 1) return;
        if (SeasonPassManager.Instance.IsAlive())
        {
            AddGoldPass();
            return;
        }
        if (_pendingGoldPass) return;
        _pendingGoldPass = true;
        SeasonPassManager.OnInitialized += AddGoldPass;
    }

    /// <summary>The gold-track grant, once the season pass is ready; the key is cleared before the track is granted.</summary>
    public static void AddGoldPass()
    {
        SeasonPassManager.OnInitialized -= AddGoldPass;
        _pendingGoldPass = false;
        if (!TryGetGrant(AddGoldPassKey, out int grant) || grant != 1) return;
        Prefs.SetInt(AddGoldPassKey, 0);
        SeasonPassManager.Instance?.ActivateGoldPass();
    }

    private static void GrantSeasonPassTokens()
    {
        if (!TryGetGrant(AddTazmoPassTokenKey, out int tokens) || tokens <= 0) return;
        if (SeasonPassManager.Instance.IsAlive())
        {
            AddSeasonPassToken();
            return;
        }
        if (_pendingTokens) return;
        _pendingTokens = true;
        SeasonPassManager.OnInitialized += AddSeasonPassToken;
    }

    /// <summary>The season-pass token grant, once the season pass is ready; the key is cleared before the tokens are added.</summary>
    public static void AddSeasonPassToken()
    {
        SeasonPassManager.OnInitialized -= AddSeasonPassToken;
        _pendingTokens = false;
        if (!TryGetGrant(AddTazmoPassTokenKey, out int tokens) || tokens <= 0) return;
        Prefs.SetInt(AddTazmoPassTokenKey, 0);
        SeasonPassManager.Instance?.AddTokenToCount(tokens);
    }

    private static void GrantWinStreakStep()
    {
        if (!TryGetGrant(ConsecutiveWinStepKey, out int step) || step <= 0) return;
        Prefs.SetInt(ConsecutiveWinStepKey, 0);
        PreBoosterUserDataManager.ConsecutiveWinStepId = Math.Min(step, ConsecutiveWinConfigManager.Steps.Count);
    }

    private static void GrantPreBoosters()
    {
        foreach (var (key, type) in PreBoosterGrantKeys)
            Step(key, () =>
            {
                if (!TryGetGrant(key, out int amount) || amount <= 0) return;
                Prefs.SetInt(key, 0);
                PreBoosterUserDataManager.SetPreBoosterAmount(type, amount, false);
            });
    }

    private static void GrantInfinitePreBoosters()
    {
        foreach (var (baseKey, type) in PreBoosterGrantKeys)
        {
            var key = baseKey + InfiniteSuffix;
            Step(key, () =>
            {
                if (!TryGetGrant(key, out int minutes) || minutes <= 0) return;
                Prefs.SetInt(key, 0);
                PreBoosterUserDataManager.SetPreBoosterAmount(type, MinutesToSeconds(minutes), true);
            });
        }
    }

    private static void ApplyNoAds()
    {
        if (TryGetGrant(NoAdsPurchasedKey, out int bought) && bought == 1) UIManager.Instance?.DisableNoAdsButtons();
    }

    private static void ReloadAfterGrants()
    {
        if (SceneManager.ActiveScene.BuildIndex == SplashBuildIndex) return;
        SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
    }
}
