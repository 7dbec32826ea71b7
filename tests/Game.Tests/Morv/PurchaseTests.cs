/*
 * Drives IAPManager against the scripted desktop store through purchases, refusals, failures,
 * restores and broken start-ups. The constructor writes the app, product and catalogue files and
 * registers the module templates before a core exists; Start then creates the core and steps
 * frames until the store is ready. Buy records each callback in _calls, which lets a test check
 * both the answer and that it came once. Answers come from ScriptStore or the confirm dialog, and
 * the ledger holds what the store regards as owned or unconfirmed. Tests that must hear start-up
 * deliveries skip Start and subscribe straight after StartCore.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Platform;
using MorvEnvironment = Skelvane.Game.Foundation.Morv.Environment;

namespace Skelvane.Game.Tests.Morv;

public sealed class PurchaseTests : MorvFixture
{
    private const string Coins = "com.morvgames.skelvane.coins_small";
    private const string NoAds = "com.morvgames.skelvane.no_ads";
    /// <summary>
    /// Listed among the Android products but marked unavailable in the catalogue, so the game knows
    /// the product and still cannot buy it.
    /// </summary>
    private const string Withdrawn = "com.morvgames.skelvane.withdrawn";

    private readonly List<(IAPInfo? info, bool ok)> _calls = new();
    private IAPManager _iap = null!;

    public PurchaseTests()
    {
        WriteAppConfiguration(MorvEnvironment.Production);
        // Type 0 products are the consumables and type 1 the non-consumable, which decides whether
        // a delivery is handed on once or announced again and again.
        WriteResource(IAPConfiguration.ResourcePath, $$"""
            { "DebugConsume": false,
              "AndroidProducts": [ { "ProductID": "{{Coins}}", "Type": 0 }, { "ProductID": "{{NoAds}}", "Type": 1 }, { "ProductID": "{{Withdrawn}}", "Type": 0 } ],
              "IOSProducts": [ { "ProductID": "{{Coins}}", "Type": 0 }, { "ProductID": "{{NoAds}}", "Type": 1 } ] }
            """);
        // Prices and currencies differ between the products, so an analytics line or dialog that
        // mixes them up is noticed. The first two leave out Available and can still be bought.
        WriteResource(StoreCatalogue.ResourcePath, $$"""
            { "Products": [ { "ProductID": "{{Coins}}", "Title": "Pile of Coins", "Price": 0.99, "CurrencyCode": "USD" },
                            { "ProductID": "{{NoAds}}", "Title": "No Ads", "Price": 2.99, "CurrencyCode": "EUR" },
                            { "ProductID": "{{Withdrawn}}", "Title": "Old", "Price": 1, "Available": false } ] }
            """);
        // Has to happen before StartCore, and again after a Restart, because the IAP module is
        // looked up among the core's children.
        MorvSdk.RegisterTemplates();
    }

    /// <summary>
    /// Returns only once the store is ready, so start-up deliveries may already have passed by
    /// then. A listener added afterwards can miss them.
    /// </summary>
    private IAPManager Start()
    {
        StartCore();
        _iap = MorvCore.Instance!.GetComponentInChildren<IAPManager>()!;
        Assert.Same(_iap, MorvCore.IAPManager);
        StepUntil(_iap.IsInitalized, "the store");
        return _iap;
    }

    /// <summary>
    /// Needs _iap to be set first. The source becomes the last field of the attempt and success
    /// lines.
    /// </summary>
    private void Buy(string id, string source = "shop") => _iap.BuyProduct(id, (info, ok) => _calls.Add((info, ok)), source);

    [Fact]
    public void ASuccessfulPurchaseFreezesTheGameUntilTheStoreAnswersAndCallsBackOnce()
    {
        Start();
        Assert.Equal(0.99m, _iap.GetProductInfo(Coins)!.CurrencyAmount);
        Assert.Equal("USD", _iap.GetProductInfo(Coins)!.CurrencyCode);
        var completed = new List<IAPInfo>();
        _iap.PurchaseCompleted += completed.Add;
        // A value other than 1 shows that the old scale is put back, not merely reset to normal.
        Time.TimeScale = 0.7f;
        // The answer is held back two frames, so the state after one frame is still the waiting
        // one, and three frames in all bring the answer.
        ScriptStore(StoreAnswer.Deliver(delayFrames: 2));

        Buy(Coins);
        Assert.Empty(_calls); // never inside the call
        Assert.True(_iap.IsPendingScreenShown);
        Assert.NotNull(_iap.PendingScreen!.GetComponent<PendingScreen>());
        Assert.Equal(0f, Time.TimeScale);
        var spinner = _iap.PendingScreen.GetComponentInChildren<SimpleRotation>()!.Transform;
        var before = spinner.LocalRotation;
        Frames(1);
        Assert.NotEqual(before, spinner.LocalRotation); // turns on unscaled time while the game is frozen
        Assert.Empty(_calls);

        Frames(2);
        // Single fails on a second callback as well as on none.
        var (info, ok) = Assert.Single(_calls);
        Assert.True(ok);
        Assert.Equal(Coins, info!.ProductID);
        Assert.StartsWith("desktop-", info.TransactionID);
        Assert.NotNull(info.Receipt);
        Assert.Single(completed);
        Assert.Equal(0.7f, Time.TimeScale);
        Assert.False(_iap.IsPendingScreenShown);
        Assert.Null(_iap.PendingScreen);
        // The entry leaves the unconfirmed list once the purchase has been answered, so the next
        // start does not deliver it again.
        Assert.Empty(AppStore.Ledger.Unconfirmed);
        var lines = AnalyticsLines();
        Assert.Contains("IAP_Attempt:" + Coins + ":USD:0.99:0:shop", lines);
        Assert.Contains("IAP_Success:" + Coins + ":USD:0.99:0:shop", lines);
    }

    [Theory]
    [InlineData(PurchaseFailureReason.UserCancelled)]
    [InlineData(PurchaseFailureReason.PaymentDeclined)]
    public void AFailedPurchaseAnswersFalseOnceAndRestoresTheTimeScale(PurchaseFailureReason reason)
    {
        Start();
        var failed = new List<(IAPInfo, string)>();
        _iap.PurchaseFailed += (i, r) => failed.Add((i, r));
        Time.TimeScale = 1.5f;
        ScriptStore(StoreAnswer.Fail(reason));
        // Announced before the purchase, because the error is logged while the frames below run.
        LoggedErrors.Expect($"[MORV][IAP] Purchase failed. Product: {NoAds}, Reason: {reason}");

        Buy(NoAds);
        Frames(2);

        var (info, ok) = Assert.Single(_calls);
        Assert.False(ok);
        Assert.Equal(NoAds, info!.ProductID);
        // Listeners get the reason as the enum member's name, such as "UserCancelled".
        Assert.Equal(reason.ToString(), Assert.Single(failed).Item2);
        Assert.Equal(1.5f, Time.TimeScale);
        Assert.True(Logs.Has(LogLevel.Error, $"[MORV][IAP] Purchase failed. Product: {NoAds}, Reason: {reason}"));
        // Unlike the attempt and success lines, this one carries the reason and leaves out the
        // source.
        Assert.Contains($"IAP_Fail:{NoAds}:EUR:2.99:{reason}:0", AnalyticsLines());
    }

    [Fact]
    public void TheConfirmDialogAnswersBothWays()
    {
        Start();
        var reasons = new List<string>();
        _iap.PurchaseFailed += (_, r) => reasons.Add(r);
        // Two errors are expected for three purchases: the cancelled first and the refused third.
        // The second succeeds.
        LoggedErrors.Expect("Purchase failed. Product: com.morvgames.skelvane.no_ads, Reason: UserCancelled");
        LoggedErrors.Expect("Purchase failed. Product: com.morvgames.skelvane.no_ads, Reason: DuplicateTransaction");
        // No answer is scripted, so the store opens its dialog and waits for a choice.
        Buy(NoAds);
        Frames();
        var dialog = AppStore.OpenDialog;
        Assert.NotNull(dialog);
        Assert.Equal("No Ads", dialog!.Title);
        // The currency sign is derived from the catalogue's EUR code.
        Assert.Equal("€2.99", dialog.PriceText);
        Assert.NotNull(dialog.GameObject.GetComponentInChildren<Button>());
        dialog.Cancel();
        Frames();
        Assert.False(Assert.Single(_calls).ok);
        Assert.Equal(["UserCancelled"], reasons);

        Buy(NoAds);
        Frames();
        Assert.Equal(0f, Time.TimeScale);
        AppStore.OpenDialog!.Buy();
        Frames();
        Assert.True(_calls[^1].ok);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(AppStore.Ledger.IsOwned(NoAds));

        // a non-consumable already owned cannot be bought twice
        Buy(NoAds);
        Frames(2);
        // The previous answer was true, so a false last entry proves that a new answer arrived.
        // Nobody touched a dialog; the store refused because the ledger lists the product as
        // owned.
        Assert.False(_calls[^1].ok);
        Assert.Equal("DuplicateTransaction", reasons[^1]);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("unknown")]
    [InlineData("withdrawn")]
    public void APurchaseThatCannotStartAnswersAtOnceWithNoRecord(string why)
    {
        // Start still completes offline, so IsInitalized alone does not tell whether a purchase
        // can begin. BuyProduct makes that decision and logs it as not initialized.
        if (why == "offline") Application.InternetReachability = NetworkReachability.NotReachable;
        Start();
        Buy(why switch { "unknown" => "com.morvgames.skelvane.nothing", "withdrawn" => Withdrawn, _ => Coins });

        // The answer arrives inside the call, with null for the info, whereas a purchase that
        // reaches the store answers in a later frame.
        Assert.Equal([(null, false)], _calls);
        Assert.False(_iap.IsPendingScreenShown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Logs.Contains(why == "offline"
            ? "[MORV][IAP] BuyProduct: FAIL. Module not initialized."
            : "Not purchasing product, either is not found or is not available for purchase"));
        // Further frames would bring out a late second callback.
        Frames(3);
        Assert.Single(_calls);
    }

    [Fact]
    public void ASecondPurchaseWhileOneWaitsIsRefusedAndTheFirstStaysIntact()
    {
        Start();
        Time.TimeScale = 0.5f;
        ScriptStore(StoreAnswer.Deliver(delayFrames: 3));
        Buy(Coins, "first");
        var second = new List<(IAPInfo?, bool)>();
        // A list of its own keeps the refused callback apart from the one still waiting.
        _iap.BuyProduct(NoAds, (i, ok) => second.Add((i, ok)), "second");

        Assert.Equal([(null, false)], second);
        Assert.Empty(_calls);
        // Four frames outlast the delay of three.
        Frames(4);
        var (info, ok) = Assert.Single(_calls);
        Assert.True(ok);
        Assert.Equal(Coins, info!.ProductID);
        Assert.Equal(0.5f, Time.TimeScale);
        // The source is still "first", so the refused call did not overwrite the details of the
        // waiting purchase.
        Assert.Contains("IAP_Success:" + Coins + ":USD:0.99:0:first", AnalyticsLines());
    }

    [Fact]
    public void AnOwnedNonConsumableDeliveredAtStartUpIsAnnouncedAsRestored()
    {
        // Filled before the core starts, since the store delivers owned products while it starts
        // up.
        AppStore.Ledger.Owned.Add(new StoreLedger.Entry(NoAds, "t-owned", "r"));
        StartCore();
        _iap = MorvCore.Instance!.GetComponentInChildren<IAPManager>()!;
        var restored = new List<IAPInfo>();
        // Attached before any frame is stepped, so the delivery cannot slip by unheard.
        _iap.RestoredPurchase += restored.Add;
        StepUntil(() => restored.Count > 0, "the owned product");

        Assert.Equal(NoAds, restored[0].ProductID);
        Assert.Equal("t-owned", restored[0].TransactionID);
        Assert.True(Logs.Contains("[MORV][IAP] " + NoAds + " has already been bought."));
        Assert.True(Logs.Contains($"[MORV][IAP] First session. Throwing restore event for {NoAds} (NonConsumable)."));
        _iap.TriggerRestoredProductEvents();
        _iap.TriggerRestoredProductEvents();
        // One announcement at start-up plus one for each of the two calls makes three: an owned
        // non-consumable is announced on every request.
        Assert.Equal(3, restored.Count);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AConsumableDeliveredWithNothingWaitingIsKeptAndHandedOnOnce()
    {
        AppStore.Ledger.Unconfirmed.Add(new StoreLedger.Entry(Coins, "t-paid", "r"));
        Start();
        // Nobody listens yet, so the delivery ends up among the unclaimed purchases.
        Frames(2);
        Assert.Equal("t-paid", Assert.Single(_iap.UnclaimedPurchases).TransactionID);
        Assert.Single(AppStore.Ledger.Unconfirmed); // not confirmed, so not lost

        var restored = new List<IAPInfo>();
        _iap.RestoredPurchase += restored.Add;
        _iap.TriggerRestoredProductEvents();
        // The first call hands the purchase over and confirms it with the store; this one must
        // find nothing left, or the player would get the coins twice.
        _iap.TriggerRestoredProductEvents();

        var handed = Assert.Single(restored);
        Assert.Equal(Coins, handed.ProductID);
        Assert.Equal("t-paid", handed.TransactionID);
        Assert.Empty(_iap.UnclaimedPurchases);
        Assert.Empty(AppStore.Ledger.Unconfirmed);
    }

    [Fact]
    public void AConsumableDeliveredWhileSomeoneListensIsHandedOnAtOnce()
    {
        AppStore.Ledger.Unconfirmed.Add(new StoreLedger.Entry(Coins, "t-late", "r"));
        StartCore();
        _iap = MorvCore.Instance!.GetComponentInChildren<IAPManager>()!;
        var restored = new List<IAPInfo>();
        _iap.RestoredPurchase += restored.Add;
        StepUntil(() => restored.Count > 0, "the unconfirmed purchase");
        Assert.Equal("t-late", Assert.Single(restored).TransactionID);
        // With a listener present the purchase is confirmed straight away and never waits among
        // the unclaimed ones.
        Assert.Empty(AppStore.Ledger.Unconfirmed);
        Assert.Empty(_iap.UnclaimedPurchases);
    }

    [Fact]
    public void InTheSandboxNoPurchaseAnalyticsAreSent()
    {
        // Replaces the production configuration from the constructor and must come before Start,
        // which reads it.
        WriteAppConfiguration(MorvEnvironment.Sandbox);
        Start();
        Assert.Equal("sandbox", StoreServices.EnvironmentName);
        // The answers are used up in order: the first purchase is delivered, the second cancelled.
        // Both outcomes are needed to show that neither sends analytics.
        ScriptStore(StoreAnswer.Deliver(), StoreAnswer.Fail(PurchaseFailureReason.UserCancelled));
        LoggedErrors.Expect("Purchase failed. Product: com.morvgames.skelvane.coins_small, Reason: UserCancelled");
        Buy(Coins);
        Frames(2);
        Buy(Coins);
        Frames(2);
        Assert.Equal([true, false], _calls.Select(c => c.ok));
        Assert.DoesNotContain(AnalyticsLines(), l => l.StartsWith("IAP_", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutItsConfigurationTheModuleNeverInitializes()
    {
        File.Delete(Path.Combine(Resources.Root, IAPConfiguration.ResourcePath + ".json"));
        Resources.ClearCache();
        LoggedErrors.Expect("[MORV][IAP] No IAP configuration is found in the project.");
        StartCore();
        // Waits on the log, because the module never becomes ready and waiting for that would time
        // out.
        StepUntil(() => Logs.Contains("No IAP configuration"), "the configuration check");
        // Extra frames give a late initialization the chance to show itself.
        Frames(5);
        var iap = MorvCore.IAPManager!;
        Assert.False(iap.IsInitalized());
        Assert.True(Logs.Has(LogLevel.Error, "[MORV][IAP] No IAP configuration is found in the project."));
        iap.BuyProduct(Coins, (i, ok) => _calls.Add((i, ok)), "shop");
        Assert.Equal([(null, false)], _calls);
        Assert.False(Logs.Contains("[MORV] All modules are initialized."));
    }

    [Theory]
    [InlineData(StoreServicesStartMode.Faulted, true)]
    [InlineData(StoreServicesStartMode.ThrowAtOnce, false)]
    public void AStoreServicesStartThatFailsIsLogged(StoreServicesStartMode mode, bool goesOn)
    {
        StoreServices.StartMode = mode;
        // Only a start that throws at once logs this error and stops the module. After a faulted
        // start the module goes on and reaches the store.
        if (!goesOn) LoggedErrors.Expect("[MORV][IAP] Store services could not be initialized: ");
        StartCore();
        var iap = (IAPManager)MorvCore.IAPManager!;
        // The throwing case has no ready state to wait for, so a fixed number of frames is
        // stepped.
        Frames(20);
        if (goesOn) StepUntil(iap.IsInitalized, "the store");
        else Assert.True(Logs.Has(LogLevel.Error, "[MORV][IAP] Store services could not be initialized: "));
        Assert.Equal(goesOn, iap.IsInitalized());
    }

    [Fact]
    public void AStoreThatCannotStartIsLoggedAndReported()
    {
        AppStore.Options.Available = false;
        LoggedErrors.Expect("[MORV][IAP] Initialization failed: PurchasingUnavailable");
        StartCore();
        StepUntil(() => Logs.Contains("[MORV][IAP] Initialization failed"), "the store's answer");
        Assert.False(MorvCore.IAPManager!.IsInitalized());
        // Only the start of the line is compared; what follows the reason is left open.
        Assert.Contains(AnalyticsLines(), l => l.StartsWith("IAP_Init_Fail:PurchasingUnavailable:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    public void RestoringRunsOnlyOnApplePlatforms(RuntimePlatform platform, bool runs)
    {
        Application.Platform = platform;
        AppStore.Ledger.Owned.Add(new StoreLedger.Entry(NoAds, "t-owned", "r"));
        Start();
        // Lets the start-up delivery pass before the listener is attached, so the count below
        // covers RestorePurchases alone.
        Frames(2);
        var restored = new List<IAPInfo>();
        _iap.RestoredPurchase += restored.Add;
        _iap.RestorePurchases();
        Frames(2);
        Assert.Equal(runs, Logs.Contains("[MORV][IAP] RestorePurchases started."));
        Assert.Equal(runs, Logs.Contains("[MORV][IAP] RestorePurchases continuing: True. If no further messages, the process is finished."));
        Assert.Equal(runs ? 1 : 0, restored.Count);
    }

    [Fact]
    public void OwnedProductsAreKeptInTheDataFolderAndDeliveredAgainAtTheNextStart()
    {
        // Lies outside the fixture's own folder, so this test has to delete it itself in the
        // finally block.
        var data = Path.Combine(Path.GetTempPath(), "skelvane-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            UseDataFolder(data);
            Start();
            ScriptStore(StoreAnswer.Deliver());
            Buy(NoAds);
            Frames(2);
            Assert.True(_calls[^1].ok);
            Assert.True(File.Exists(Path.Combine(data, AppStore.LedgerFileName)));

            Restart(UtcNow.AddDays(1));
            // Restart builds a new host, so the data folder and the templates are set up again
            // before the core starts.
            UseDataFolder(data);
            MorvSdk.RegisterTemplates();
            StartCore();
            var iap = MorvCore.Instance!.GetComponentInChildren<IAPManager>()!;
            var restored = new List<IAPInfo>();
            iap.RestoredPurchase += restored.Add;
            StepUntil(() => restored.Count > 0, "the owned product");
            Assert.Equal(NoAds, restored[0].ProductID);
            // _calls belongs to the test and outlives the restart. Equal transaction IDs show that
            // the entry came back from the file and was not bought anew.
            Assert.Equal(_calls[^1].info!.TransactionID, restored[0].TransactionID);

            // a damaged file is left alone and the store starts empty
            File.WriteAllText(Path.Combine(data, AppStore.LedgerFileName), "{ broken");
            LoggedErrors.Expect("[STORE] store-purchases.json is damaged");
            Restart(UtcNow);
            UseDataFolder(data);
            // No core is started here; the ledger alone has to cope with the unreadable file.
            Assert.Empty(AppStore.Ledger.Owned);
            Assert.True(Logs.Has(LogLevel.Error, "[STORE] store-purchases.json is damaged"));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Call it after each Restart and before the store is used, so the ledger is read from this
    /// folder.
    /// </summary>
    private static void UseDataFolder(string dir)
    {
        Directory.CreateDirectory(dir);
        Application.PersistentDataPath = dir;
        PlatformFiles.Enabled = true;
    }
}
