using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>
/// Developer keys and a test scene for the SDK's purchase and ad paths: F6 buys a consumable, F7 the ad-free
/// product, F8 asks for a rewarded video, F9 for an interstitial (through the pacing rules). Outcomes are logged
/// and shown on the test scene.
/// </summary>
public sealed class MorvDevKeys : Behaviour
{
    public const string ConsumableId = "com.morvgames.skelvane.coins_small";
    public const string NonConsumableId = "com.morvgames.skelvane.no_ads";

    /// <summary>The last outcome, as text.</summary>
    public string LastOutcome { get; private set; } = "";

    public event Action<string>? OutcomeChanged;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F6)) Buy(ConsumableId);
        else if (Input.GetKeyDown(KeyCode.F7)) Buy(NonConsumableId);
        else if (Input.GetKeyDown(KeyCode.F8)) Rewarded();
        else if (Input.GetKeyDown(KeyCode.F9)) Interstitial();
    }

    public void Buy(string productId)
    {
        var iap = MorvCore.IAPManager;
        if (iap == null)
        {
            Report("no SDK core is running");
            return;
        }
        Report("buying " + productId);
        iap.BuyProduct(productId, (info, ok) => Report($"purchase of {productId}: {(ok ? "delivered " + info?.TransactionID : "failed")}"), "developer_key");
    }

    public void Rewarded()
    {
        MorvAdManager.EventTypeString = "developer_rw";
        bool shown = MorvAdManager.ShowRewardedAd(RewardedCategory.Other, RewardedSource.Other, "developer");
        Report(shown ? "rewarded video shown" : "no rewarded video available");
        if (shown) StartCoroutine(WaitForRewarded());
    }

    private System.Collections.IEnumerator WaitForRewarded()
    {
        while (MorvAdManager.RewardedStatus == AdsStatus.started) yield return null;
        Report("rewarded video: " + MorvAdManager.RewardedStatus);
        MorvAdManager.ResetStatus();
    }

    public void Interstitial() =>
        Report(MorvAdManager.ShowInterstitials(InterstitialSource.Other) ? "interstitial shown" : "interstitial denied or not ready");

    private void Report(string text)
    {
        LastOutcome = text;
        Log.Info("[MORV][DEV] " + text);
        OutcomeChanged?.Invoke(text);
    }
}

public static class MorvDevScene
{
    public const string SceneName = "sdk";
    public const int BuildIndex = 90;

    /// <summary>Registers the "sdk" test scene: buttons for the developer keys and a clock that stops while the game is frozen.</summary>
    public static void Register() => SceneManager.Register(SceneName, BuildIndex, _ =>
    {
        var keys = new GameObject(nameof(MorvDevKeys)).AddComponent<MorvDevKeys>();
        var root = OverlayViews.Canvas("SdkTestCanvas", 0);
        OverlayViews.Text(root, "Title", "Studio SDK test", 72f, new Vector2(1000f, 120f), new Vector2(0f, 760f)).Color = Color.White;
        var clock = OverlayViews.Text(root, "GameClock", "", 56f, new Vector2(1000f, 100f), new Vector2(0f, 620f));
        clock.Color = Color.White;
        clock.GameObject.AddComponent<GameClockLabel>().Label = clock;
        var status = OverlayViews.Text(root, "Status", "", 40f, new Vector2(1000f, 200f), new Vector2(0f, -700f));
        status.Color = Color.White;
        keys.OutcomeChanged += t => status.Text = t;
        OverlayViews.Button(root, "Consumable", "F6 Buy coins", OverlayViews.Accept, new Vector2(700f, 140f), new Vector2(0f, 300f), () => keys.Buy(MorvDevKeys.ConsumableId));
        OverlayViews.Button(root, "NoAds", "F7 Buy no ads", OverlayViews.Accept, new Vector2(700f, 140f), new Vector2(0f, 120f), () => keys.Buy(MorvDevKeys.NonConsumableId));
        OverlayViews.Button(root, "Rewarded", "F8 Rewarded ad", OverlayViews.Decline, new Vector2(700f, 140f), new Vector2(0f, -60f), keys.Rewarded);
        OverlayViews.Button(root, "Interstitial", "F9 Interstitial", OverlayViews.Decline, new Vector2(700f, 140f), new Vector2(0f, -240f), keys.Interstitial);
    });

    /// <summary>Shows the game clock, which stands still while a purchase or the consent prompt freezes the game.</summary>
    private sealed class GameClockLabel : Behaviour
    {
        public Label? Label;
        private int _shown = -1;

        protected override void Update()
        {
            int tenths = (int)(Time.GameTime * 10f);
            if (Label == null || tenths == _shown) return;
            _shown = tenths;
            Label.Text = "Game time " + (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        }
    }
}
