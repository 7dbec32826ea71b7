using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Puzzle;

/// <summary>The view the game scene opens when it next starts.</summary>
public enum SceneToLoad { MainMenu = 0, Game = 1 }

/// <summary>The ad shown between two scenes.</summary>
public enum AdsType { None = 0, Interstitial = 1, Rewarded = 2 }

/// <summary>
/// Moves between the main menu and the level, both of which live in the one game scene: every move is a
/// reload. Before each load it records the view the new scene must open (<see cref="LoadingScene"/>), stops
/// every tween and the game clock, fades a full-screen overlay in, optionally shows an ad, loads the scene,
/// restores the clock and fades the overlay out. The transition object survives the load it performs and
/// destroys itself at the end. Whatever the ad step does, the scene is loaded and the clock restored. Its statics
/// carry the choice of view across the load, so they belong to the whole run, not to a scene.
/// </summary>
public sealed partial class SceneTransition : Behaviour
{
    public const string TemplateName = "SceneTransition";
    public const string NoAdsShownTimeKey = "no_ads_shown_time";
    public const string InterstitialShownKey = "interstitial_shown";
    public const float DefaultTweenDuration = 0.5f;

    /// <summary>Longest real-time wait for a rewarded video's outcome before the load goes on regardless.</summary>
    public const float RewardedWaitLimit = 120f;

    /// <summary>The overlay's colour (alpha aside): red 36, green 89, blue 163.</summary>
    public static readonly Color OverlayColor = new(36f / 255f, 89f / 255f, 163f / 255f, 0f);

    private static readonly WaitForSecondsRealtime InterstitialWait = new(1f);
    private static int _running;
    private static int _latest;

    /// <summary>The view the next scene to start must open; kept until the next load.</summary>
    public static SceneToLoad LoadingScene { get; set; }

    /// <summary>Transitions between their start and their end.</summary>
    public static int RunningCount => _running;

    /// <summary>Fade time in seconds used when a reload gives none.</summary>
    public float tweenDuration = DefaultTweenDuration;

    private float _alpha;
    private bool _counted;
    private int _generation;

    /// <summary>The overlay's opacity.</summary>
    public float Alpha
    {
        get => _alpha;
        private set
        {
            _alpha = value;
            ApplyAlpha(value);
        }
    }

    /// <summary>The scene load has completed.</summary>
    public bool Loaded { get; private set; }

    static SceneTransition()
    {
        GameHost.Resetting += () =>
        {
            LoadingScene = SceneToLoad.MainMenu;
            _running = 0;
            _latest = 0;
        };
    }

    /// <summary>Loads the named scene without fade and without ad (the first load of the game scene). The delay is not used.</summary>
    public static void Load(string scene, SceneToLoad sceneToLoad, float delay)
    {
        var t = Begin(sceneToLoad);
        t.StartCoroutine(t.LoadRoutine(scene, false, Vector2.Zero, 0f, AdsType.None));
    }

    /// <summary>
    /// Reloads the active scene with a fade: <paramref name="duration"/> holds the fade-in and fade-out times,
    /// (0, 0) for <see cref="tweenDuration"/> both; <paramref name="delay"/> is real time before the fade-in.
    /// </summary>
    public static void Reload(SceneToLoad sceneToLoad, float delay, AdsType adType, Vector2 duration)
    {
        var t = Begin(sceneToLoad);
        t.StartCoroutine(t.LoadRoutine(SceneManager.ActiveScene.Name, true, duration, delay, adType));
    }

    private static SceneTransition Begin(SceneToLoad sceneToLoad)
    {
        Tweens.KillAll(false);
        Time.TimeScale = 0f;
        LoadingScene = sceneToLoad;
        return Create();
    }

    private static SceneTransition Create()
    {
        var template = Templates.Get(TemplateName);
        GameObject go;
        try { go = template != null ? template.Instantiate() : BuildDefaultObject(); }
        catch (Exception ex)
        {
            Log.Error($"[SceneTransition] The transition overlay could not be built ({ex.Message}); loading without it.");
            go = new GameObject(TemplateName);
        }
        go.Name = TemplateName;
        GameObject.DontDestroyOnLoad(go);
        var t = go.GetComponent<SceneTransition>() ?? go.AddComponent<SceneTransition>();
        t._counted = true;
        t._generation = ++_latest;
        _running++;
        return t;
    }

    private IEnumerator LoadRoutine(string scene, bool fade, Vector2 duration, float delay, AdsType adType)
    {
        if (duration.X == 0f && duration.Y == 0f) duration = new Vector2(tweenDuration, tweenDuration);
        if (fade)
        {
            Alpha = 0f;
            ShowOverlay(true);
            if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
            yield return Fade(1f, duration.X);
            yield return Guarded(AdStep(adType));
        }

        AsyncOperation op;
        try { op = SceneManager.LoadSceneAsync(scene); }
        catch (Exception ex)
        {
            Log.Error($"[SceneTransition] Loading \"{scene}\" failed: {ex.Message}");
            op = new AsyncOperation();
            op.Complete(false);
        }
        while (!op.IsDone) yield return null;
        Loaded = true;
        // a transition asked for since this one keeps the clock stopped until its own load
        if (_generation == _latest) Time.TimeScale = 1f;
        yield return WaitForEndOfFrame.Instance;

        if (fade) yield return Fade(0f, duration.Y);
        Finish();
        Destroy(GameObject);
    }

    private Tween Fade(float to, float seconds) =>
        Tweens.To(() => _alpha, a => Alpha = a, to, seconds).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);

    private IEnumerator AdStep(AdsType adType)
    {
        var ads = GameServices.Ads;
        switch (adType)
        {
            case AdsType.Rewarded:
            {
                int multiplier = Level.RemoteDefaultConfig.rewardedMultiplierAmount;
                var item = string.Format(CultureInfo.InvariantCulture, "level_end_{0}x", multiplier);
                ads.EventTypeString = item;
                if (!ads.ShowRewardedAd(RewardedCategory.Upgrade, RewardedSource.Meta, item))
                {
                    ads.ResetStatus();
                    yield break;
                }
                double giveUpAt = Time.UnscaledTimeAsDouble + RewardedWaitLimit;
                while (ads.RewardedStatus == AdsStatus.started)
                {
                    if (Time.UnscaledTimeAsDouble >= giveUpAt)
                    {
                        Log.Warning($"[SceneTransition] No rewarded result after {RewardedWaitLimit:0} s; loading on.");
                        break;
                    }
                    yield return null;
                }
                if (ads.RewardedStatus == AdsStatus.completed) SceneMail.MultiplyEarnedMoney(multiplier);
                ads.ResetStatus();
                break;
            }
            case AdsType.Interstitial:
                if (!ads.ShowInterstitials(InterstitialSource.LevelComplete)) yield break;
                yield return InterstitialWait;
                if (ShouldOfferNoAds()) NoAdsPopup.Show(false);
                break;
        }
    }

    /// <summary>
    /// The no-ads offer is due when it was never shown, or when it was shown long enough ago and an
    /// interstitial has been shown. A stored time that cannot be read counts as never shown.
    /// </summary>
    internal static bool ShouldOfferNoAds()
    {
        if (!Prefs.HasKey(NoAdsShownTimeKey)) return true;
        var text = Prefs.GetString(NoAdsShownTimeKey, "");
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var shownAt))
        {
            Log.Warning($"[SceneTransition] \"{NoAdsShownTimeKey}\" holds no readable time ({text}); treated as never shown.");
            return true;
        }
        double hours = (DateTimeOffset.UtcNow - shownAt).TotalHours;
        return hours >= Level.RemoteDefaultConfig.noAdsPopupShowInterval * 24.0 && Prefs.GetInt(InterstitialShownKey, 0) == 1;
    }

    /// <summary>Runs a step, ending it (logged) when it throws, so the routine around it goes on.</summary>
    private static IEnumerator Guarded(IEnumerator step) =>
        Routines.Guarded(step, ex => Log.Error($"[SceneTransition] The ad step failed: {ex.Message}"));

    private void Finish()
    {
        if (!_counted) return;
        _counted = false;
        _running--;
    }

    protected override void OnDestroy()
    {
        bool wasRunning = _counted;
        Finish();
        // a transition cut short must not leave the game clock stopped
        if (wasRunning && !Loaded && _running == 0 && Time.TimeScale == 0f)
        {
            Log.Warning("[SceneTransition] A transition ended before its load; the game clock is restarted.");
            Time.TimeScale = 1f;
        }
    }

    // the overlay's look: see SceneTransition.View.cs
    private partial void ApplyAlpha(float alpha);
    private partial void ShowOverlay(bool show);
    private static partial GameObject BuildDefaultObject();
}
