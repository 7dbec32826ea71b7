/*
 * Sets up what shop tests need: catalogue JSON built from config objects, a fake ad module, a fake
 * currency store and a base class that starts the shop. The ShopFixture constructor writes the
 * app, purchase and store configuration and registers the templates. A test then calls
 * WriteCatalogue and after that StartShop, since the controller works from the catalogue found at
 * its start. StartShop also listens to the purchase event, so outcomes gather in Attempts, while
 * Buy collects the callback results in Answers.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Systems.Shop;
using Skelvane.Game.Tests.Morv;

namespace Skelvane.Game.Tests.Shop;

/// <summary>Catalogue records for tests, written as the shop's configuration asset.</summary>
public static class Catalogue
{
    public const string Coins = "com.morvgames.skelvane.coins_small";
    public const string NoAds = "com.morvgames.skelvane.no_ads";
    public const string Bundle = "com.morvgames.skelvane.starter_bundle";

    /// <summary>
    /// Both names derive from the id, so Item("coin", 10) is called "coin item" and has the ItemID
    /// "coin".
    /// </summary>
    public static ShopItemConfig Item(string id, int amount, bool limited = false) =>
        new() { ItemName = id + " item", ItemID = id, SpriteName = "coin", Amount = amount, IsLimited = limited };

    /// <summary>
    /// The spread copies the items into a new list, so changing the passed array later leaves the
    /// offer as it was.
    /// </summary>
    public static ShopOfferConfig Offer(string id, PurchaseMethod method, params ShopItemConfig[] items) =>
        new() { OfferName = id + " offer", OfferID = id, BuyMethod = method, TemplateName = "OfferCard", SpriteName = "coin", AllItems = [.. items] };

    public static ShopPageSectionConfig Section(string name, params ShopOfferConfig[] offers) =>
        new() { SectionName = name, TemplateName = "HorizontalSection", Layout = SectionLayout.Horizontal, AllOffers = [.. offers] };

    /// <summary>
    /// All sections land on one page. CurrencySectionIndices holds only 0, so currency section 0 is
    /// the first section passed in.
    /// </summary>
    public static string Container(params ShopPageSectionConfig[] sections) => Json.Serialize(new ShopConfigContainer
    {
        shopTemplate = "Shop/ShopScreen",
        config = new ShopConfig { AllPages = [new ShopPageConfig { PageName = "Store", TemplateName = "VerticalPage", AllSections = [.. sections] }] },
        CurrencySectionIndices = [0],
    });
}

/// <summary>An ad module whose rewarded videos succeed or fail and are available or not as the test says.</summary>
public sealed class FakeAdModule : BaseInitializer, IAdManager
{
    public const string TemplatePath = MorvCore.InitializersFolder + "/FakeAds";

    public bool Success = true;
    public bool Available = true;
    public readonly List<string> Shown = [];
    /// <summary>
    /// Stays null until ToggleBanner is called, which lets a test tell "never asked" from "asked to
    /// hide".
    /// </summary>
    public bool? Banner;

#pragma warning disable CS0067
    public event ManagerInitialization? Initialized;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action<bool>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoClicked;
    public event Action? InterstitialReady;
    public event Action? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action<bool>? InterstitialClosed;
    public event Action? InterstitialClicked;
    public event Action? BannerLoaded;
    public event Action? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerLeftApplication;
    public event Action<bool>? BannerVisibilityChanged;
    public event Action<ImpressionData>? ImpressionSuccess;
#pragma warning restore CS0067

    public override MorvModuleKey ModuleKey => MorvModuleKey.AdManager;
    public override IReadOnlyList<MorvModuleKey> ModuleDependencies => [];
    /// <summary>
    /// Finishes in the first step, so the module has nothing to wait for.
    /// </summary>
    protected override void InitStep() => FinalizeInit();
    public void Initialize() { }
    public void Dispose() { }
    public bool IsInitalized() => true;
    public bool IsRewardedAvailable() => Available;
    /// <summary>
    /// Answers before it returns, with whatever Success holds at that moment. Available is not
    /// consulted and no video event is raised, so code under test has to rely on the callback.
    /// </summary>
    public void ShowRewardedVideo(string placement, RewardedVideoResult? callback)
    {
        Shown.Add(placement);
        callback?.Invoke(Success);
    }
    public bool IsInterstitialAvailable() => false;
    public void ShowInterstitial(string placement, InterstitialVideoResult? callback) => callback?.Invoke(false);
    public void LoadInterstitial() { }
    public void LoadBanner(string placement, float bannerRefreshInterval) { }
    public void DestroyBanner() { }
    public void ToggleBanner(bool show) => Banner = show;
    public void ToggleNoAds(bool noAds) { }
    public bool NoAdsEnabled() => false;

    /// <summary>
    /// The field changes before the event goes out, so a listener that asks IsRewardedAvailable
    /// gets the new value. Writing Available directly changes the answer without telling any
    /// listener.
    /// </summary>
    public void SetAvailable(bool available)
    {
        Available = available;
        RewardedVideoAvailabilityChanged?.Invoke(available);
    }

    /// <summary>
    /// The cast holds only while the module registered at TemplatePath is the running ad manager,
    /// so use it after the core has started.
    /// </summary>
    public static FakeAdModule Current => (FakeAdModule)MorvCore.AdManager!;
}

/// <summary>A currency store holding one amount of one currency.</summary>
public sealed class FakeCurrency(float amount) : IResourceConnector
{
    /// <summary>
    /// One balance serves every currency: the name arguments below are ignored.
    /// </summary>
    public float Amount = amount;
    public Sprite? GetIcon(string name) => null;
    public bool HasAmount(string name, float amount) => Amount >= amount;
    /// <summary>
    /// All or nothing: with 5 held, spending 7 returns false and leaves 5, while spending 5 returns
    /// true and leaves 0.
    /// </summary>
    public bool SpendAmount(string name, float amount)
    {
        if (Amount < amount) return false;
        Amount -= amount;
        return true;
    }
    public void EarnAmount(string name, float amount) => Amount += amount;
    public float GetAmount(string name) => Amount;
}

/// <summary>
/// The studio SDK with its purchase module and a fake ad module, the desktop store over a small product list, and the
/// shop controller over a catalogue the test writes. Every purchase outcome is recorded.
/// </summary>
public abstract class ShopFixture : MorvFixture
{
    /// <summary>
    /// One entry for each raised PurchaseAttemptEvent, failures and restores included.
    /// </summary>
    public readonly List<(ShopOfferConfig offer, List<ShopItemConfig> items, bool result, bool restore)> Attempts = [];
    protected readonly List<bool> Answers = [];

    protected ShopFixture()
    {
        // The full name keeps this Environment apart from System.Environment.
        WriteAppConfiguration(Skelvane.Game.Foundation.Morv.Environment.Production);
        // With two dollar signs a single brace is plain JSON and only double braces insert a
        // value.
        WriteResource(IAPConfiguration.ResourcePath, $$"""
            { "DebugConsume": false,
              "AndroidProducts": [ { "ProductID": "{{Catalogue.Coins}}", "Type": 0 }, { "ProductID": "{{Catalogue.NoAds}}", "Type": 1 },
                                   { "ProductID": "{{Catalogue.Bundle}}", "Type": 0 }, { "ProductID": "store.no_ads", "Type": 1 } ] }
            """);
        // Names the same four ids as the purchase configuration above, so each product has a title
        // and a price. One price is in EUR, to have a second currency beside USD.
        WriteResource(StoreCatalogue.ResourcePath, $$"""
            { "Products": [ { "ProductID": "{{Catalogue.Coins}}", "Title": "Pile of Coins", "Price": 0.99, "CurrencyCode": "USD" },
                            { "ProductID": "{{Catalogue.NoAds}}", "Title": "No Ads", "Price": 2.99, "CurrencyCode": "EUR" },
                            { "ProductID": "{{Catalogue.Bundle}}", "Title": "Starter Bundle", "Price": 1.99, "CurrencyCode": "USD" },
                            { "ProductID": "store.no_ads", "Title": "No Ads", "Price": 2.99, "CurrencyCode": "USD" } ] }
            """);
        RegisterTemplates();
    }

    protected static void RegisterTemplates()
    {
        MorvSdk.RegisterTemplates();
        StoreTemplates.Register();
        Templates.Register(FakeAdModule.TemplatePath, go => go.AddComponent<FakeAdModule>());
    }

    /// <summary>
    /// Call it before StartShop.
    /// </summary>
    protected void WriteCatalogue(params ShopPageSectionConfig[] sections) => WriteResource(ShopConfigContainer.ResourcePath, Catalogue.Container(sections));

    /// <summary>Starts the SDK, waits for the store, then the shop controller as the game scene makes it.</summary>
    protected ShopController StartShop(bool waitForStore = true)
    {
        StartCore();
        // With waitForStore false the controller is initialised while the store may still be
        // starting.
        if (waitForStore) StepUntil(() => MorvCore.IAPManager!.IsInitalized(), "the store");
        // Subscribed before Initialize, so an outcome announced during start-up is recorded too.
        ShopController.PurchaseAttemptEvent += (o, i, r, s) => Attempts.Add((o, i, r, s));
        var controller = Templates.Get(ShopController.TemplatePath)!.Instantiate().GetComponent<ShopController>()!;
        controller.Initialize();
        return controller;
    }

    protected void Buy(string offerId, PurchaseMethod? method = null)
    {
        // The offer must be in the written catalogue. Without a method argument the offer's own
        // BuyMethod is used.
        var offer = ShopController.GetOffer(offerId)!;
        ShopController.TryGettingOffer(offer, method ?? offer.BuyMethod, "test", ok => Answers.Add(ok));
    }

    protected static int Logged(string offerId) => ShopController.GetAllTransactions().Count(t => t.offer.OfferID == offerId);

    /// <summary>
    /// A time of kind Unspecified is treated as local by ToUniversalTime, so the result depends on
    /// the machine's time zone unless the kind is Utc.
    /// </summary>
    protected void SetDeviceTime(DateTime local) => UtcNow = local.ToUniversalTime();
}
