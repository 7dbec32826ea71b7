using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Systems.Shop;

/// <summary>
/// The shop module's test component (the game does not use it): it logs every purchase ("… Purchased", then
/// "… Added To Inventory" per item); Space opens the generic shop screen and A closes it, both animated.
/// </summary>
public sealed class Demo : Behaviour
{
    /// <summary>The last line it logged.</summary>
    public string LastLine { get; private set; } = "";

    public event Action<string>? LineLogged;

    protected override void Start() =>
        SubscribeUntilDestroyed(() => ShopController.PurchaseAttemptEvent += OnPurchase, () => ShopController.PurchaseAttemptEvent -= OnPurchase);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) ShopController.OpenShop(true, null);
        else if (Input.GetKeyDown(KeyCode.A)) ShopController.CloseShop(true);
    }

    private void OnPurchase(ShopOfferConfig config, List<ShopItemConfig> items, bool result, bool restore)
    {
        if (!result) return;
        Write(config.OfferName + " Purchased");
        foreach (var item in items) Write(item.ItemName + " Added To Inventory");
    }

    private void Write(string line)
    {
        LastLine = line;
        Log.Info(line);
        LineLogged?.Invoke(line);
    }
}

/// <summary>The developer scene "shop-demo": the shop controller with <see cref="Demo"/>, over a plain backdrop.</summary>
public static class ShopDemoScene
{
    public const string SceneName = "shop-demo";
    public const int BuildIndex = 92;

    public static void Register()
    {
        if (SceneManager.IsRegistered(SceneName)) return;
        SceneManager.Register(SceneName, BuildIndex, _ =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = Color.Hex("#8ED6FF");
            // the store's prices and the rewarded offers' ads come from the studio SDK
            MorvSdk.Start(startPublisherSdk: false);
            StoreTemplates.Register();
            if (!ShopController.Instance.IsAlive()) Templates.Get(ShopController.TemplatePath)?.Instantiate();
            var demo = new GameObject(nameof(Demo)).AddComponent<Demo>();
            var root = OverlayViews.Canvas("ShopDemoCanvas", 0);
            OverlayViews.Text(root, "Title", "Shop module demo", 72f, new Vector2(1000f, 120f), new Vector2(0f, 760f)).Color = Color.White;
            OverlayViews.Text(root, "Keys", "Space: open the shop\nA: close it", 56f, new Vector2(1000f, 200f), new Vector2(0f, 560f)).Color = Color.White;
            var status = OverlayViews.Text(root, "Status", "", 44f, new Vector2(1000f, 200f), new Vector2(0f, -700f));
            status.Color = Color.White;
            demo.LineLogged += line => status.Text = line;
        });
    }
}
