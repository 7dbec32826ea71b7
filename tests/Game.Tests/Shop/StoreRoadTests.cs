/*
 * Runs the program as a whole on temporary folders, presses the real shop with the pointer and
 * follows purchases through the store's ledger, the saved preferences and the screen. Boot starts
 * the host and waits until game scene, shop and store are ready; OpenShopTab, PressBuy and Answer
 * then carry out one purchase. Restart shuts the host down and boots again on the same data
 * folder, so what survives is what was written to disk. Dispose ends the host and removes both
 * folders.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Tests.Shop;

/// <summary>
/// The whole road as the desktop runs it, on a data folder on disk: the studio SDK, the store with its confirm dialog,
/// the real shop tab and store popup pressed with the pointer, restarts of the program on the same folder.
/// </summary>
public sealed class StoreRoadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const string Coins = "com.morvgames.skelvane.coins_small";
    /// <summary>
    /// A fresh id keeps each test instance on folders of its own.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "skelvane-store-" + Guid.NewGuid().ToString("N"));
    private readonly string _content = Path.Combine(Path.GetTempPath(), "skelvane-store-content-" + Guid.NewGuid().ToString("N"));
    private GameHost _host = null!;

    public StoreRoadTests()
    {
        Log.ConsoleEnabled = false;
        // The host gets a copy, so Dispose can delete the whole tree and the built content stays
        // as it is.
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), _content);
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        // The host stops before its folders are deleted. It may be null when a test failed before
        // Boot.
        GameHost.Current?.Shutdown(false);
        foreach (var dir in new[] { _data, _content })
            try { Directory.Delete(dir, true); } catch (IOException) { }
        // Comes last, so that an unexpected logged error does not keep the folders from being
        // deleted.
        LoggedErrors.VerifyTeardown();
    }

    private static void CopyTree(string from, string to)
    {
        // Directories come first, because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    /// <summary>Starts the program on the data folder, into the menu or a level, and answers the privacy prompt.</summary>
    private void Boot(bool menu = true)
    {
        // The file decides where the program lands: a return level of 0 leads to the menu, an
        // empty object into a level. It is written before the host is created, and anew at each
        // boot.
        File.WriteAllText(Path.Combine(_data, OrvastiRemoteConfig.DefaultFileName), menu ? """{ "main_menu_return_level": 0 }""" : "{}");
        _host = GameHost.Create(new HostOptions { DataDir = _data, ContentDir = _content, Seed = 1 });
        GameSetup.Apply();
        MorvSdk.Start();
        GameBoot.Start();
        // the splash asks the privacy prompt at the first start, then waits for the store (on a worker thread) and its
        // loading bar before it opens the game scene
        bool InGame() => SceneManager.ActiveScene.Name == GameBoot.GameSceneName && Level.Instance != null
            && Level.IsLevelStarted == !menu && ShopController.Initialized;
        // Gives the popup only once it can be pressed, so the tap is not lost on a prompt that is
        // still appearing.
        static PrePermissionPopup? Prompt() => GameObject.FindFirstObjectByType<PrePermissionPopup>() is { IsInteractable: true } p ? p : null;
        // Waits for either outcome, because a later boot on the same data goes to the game without
        // a prompt.
        Assert.True(StepUntilReal(() => InGame() || Prompt() != null, 30), "the splash did not end");
        if (Prompt() is { } prompt) Pointer.Tap(_host, prompt.NoButton!);
        // InGame asks that the level has started exactly when no menu was wanted, so landing in
        // the wrong one of the two fails here.
        Assert.True(StepUntilReal(InGame, 30), "the game scene did not start");
        Assert.True(StepUntilReal(() => MorvCore.IAPManager?.IsInitalized() == true), "the store did not start");
        _host.RunFor(1f);
        if (!menu) Skelvane.Bot.BotSession.EndStartBanner(() => _host.Step(Frame));
    }

    // the store services finish on a worker thread
    private bool StepUntilReal(Func<bool> condition, int seconds = 10)
    {
        // The limit is real time and not a number of frames, since a worker thread does not keep
        // pace with game time. The short sleep gives that thread room to run.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            _host.Step(Frame);
            Thread.Sleep(1);
        }
        // A little game time lets the scene react to the condition that was just met.
        _host.RunFor(0.2f);
        return true;
    }

    /// <summary>
    /// Always comes back in the menu, even if the first boot went into a level.
    /// </summary>
    private void Restart()
    {
        _host.Shutdown();
        Boot();
    }

    private static ShopMenuController Tab => UIManager.ShopMenuController!;

    private void OpenShopTab()
    {
        // The button is found through the icon, as the component on its parent object.
        var shopTab = UIManager.NavBarController!.shopSprite!.Transform.Parent!.GameObject.GetComponent<Button>()!;
        Pointer.Tap(_host, shopTab);
        _host.RunFor(0.8f);
        Assert.Equal(-1, UIManager.SlidingTabsManager!.currentPage);
    }

    /// <summary>Presses a slot's buy button and waits for the store's dialog.</summary>
    private StoreConfirmDialog PressBuy(IAPOffer slot)
    {
        Pointer.Tap(_host, slot.button!);
        Assert.True(_host.StepUntil(() => AppStore.OpenDialog != null, 30), "no confirm dialog");
        // The store's pending screen stays up behind the dialog until it is answered.
        Assert.True(((IAPManager)MorvCore.IAPManager!).IsPendingScreenShown);
        return AppStore.OpenDialog!;
    }

    private void Answer(StoreConfirmDialog dialog, bool buy)
    {
        Pointer.Tap(_host, dialog.GameObject.Transform.Find(buy ? "Card/BuyButton" : "Card/CancelButton")!.GameObject.GetComponent<Button>()!);
        _host.RunFor(0.5f);
    }

    /// <summary>
    /// Reads the balance from the file and not from the running game, so it shows what has reached
    /// the disk.
    /// </summary>
    private static int StoredMoney(string prefsFile) =>
        (int)Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(prefsFile))["values"]![CurrentGame.MoneyKey]!["v"]!;

    private static IAPOffer CoinSlot => Tab.offers.Single(o => o.OfferId == Coins);

    private static int Logged(string id) => ShopController.GetAllTransactions().Count(t => t.offer.OfferID == id);

    [Fact]
    public void BuyingACoinPackInTheDialogGrantsItsCoinsOnceAndTheMenuGoesHome()
    {
        Boot();
        int money = CurrentGame.Money;
        OpenShopTab();
        Assert.Equal("$0.99", CoinSlot.priceText!.Text);

        Answer(PressBuy(CoinSlot), buy: true);

        Assert.Equal(money + 500, CurrentGame.Money);
        // the coins fly in; the counter holds them back until they land
        Assert.True(UIManager.Instance!.IsCoinAnimating);
        // The balance is already complete, while the counter on screen trails until the coins
        // arrive.
        Assert.True(Level.Instance!.mainMenuDefaultMoneyBar!.virtualMoney < money + 500);
        Assert.Equal(1, Logged(Coins));
        // Nothing is left unconfirmed: the store has heard that the purchase was granted, so the
        // next start will not deliver it again.
        Assert.Empty(AppStore.Ledger.Unconfirmed);
        // Page 0 is the menu's home page.
        Assert.Equal(0, UIManager.SlidingTabsManager!.currentPage);
        Assert.False(PurchaseFailPopup.IsActive);
        Assert.True(_host.StepUntil(() => !UIManager.Instance.IsCoinAnimating, 300), "the coins never landed");
        _host.RunFor(1f);
        Assert.Equal(money + 500, CurrentGame.Money);
        Assert.Equal(money + 500, Level.Instance.mainMenuDefaultMoneyBar.virtualMoney);
    }

    [Fact]
    public void CancelInTheDialogGrantsNothingAndShowsThePurchaseFailedPopup()
    {
        Boot();
        int money = CurrentGame.Money;
        OpenShopTab();
        // Cancelling logs an error, which has to be announced before the dialog is answered.
        LoggedErrors.Expect($"Purchase failed. Product: {Coins}, Reason: UserCancelled");

        Answer(PressBuy(CoinSlot), buy: false);

        Assert.True(PurchaseFailPopup.IsActive);
        Assert.Equal(money, CurrentGame.Money);
        Assert.Equal(0, Logged(Coins));
        Pointer.Tap(_host, PurchaseFailPopup.Current!.okButton!);
        _host.RunFor(0.5f);
        Assert.False(PurchaseFailPopup.IsActive);
    }

    /// <summary>
    /// The cut falls at one of two points: before the grant is saved (false), or after the grant is
    /// saved but before the store knows (true). Both must end with 500 coins more and a single
    /// transaction.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APurchaseCutOffAfterTheStoreRecordedItIsGrantedExactlyOnceAfterARestart(bool afterTheGrant)
    {
        Boot();
        int money = CurrentGame.Money;
        OpenShopTab();
        var snapshot = Path.Combine(_data, "snapshot");
        Directory.CreateDirectory(snapshot);
        // the moment the shop announces the purchase: the store has its record, the game's grant is not written yet
        ShopController.PurchaseAttemptEvent += (_, _, ok, _) =>
        {
            // Only a successful attempt is worth a snapshot.
            if (!ok) return;
            foreach (var file in new[] { "prefs.json", AppStore.LedgerFileName })
                File.Copy(Path.Combine(_data, file), Path.Combine(snapshot, file), true);
        };
        Answer(PressBuy(CoinSlot), buy: true);
        Assert.Equal(money + 500, CurrentGame.Money);
        // Shut down first, so the data folder holds its final state before files in it are
        // replaced.
        _host.Shutdown();
        // These three checks prove that the snapshot lies between the two events: the ledger
        // already names the purchase, the saved balance is still the old one, and only the final
        // file has the extra 500.
        Assert.Contains(Coins, File.ReadAllText(Path.Combine(snapshot, AppStore.LedgerFileName)));
        Assert.Equal(money, StoredMoney(Path.Combine(snapshot, "prefs.json")));
        Assert.Equal(money + 500, StoredMoney(Path.Combine(_data, "prefs.json")));

        // the program died there: before the grant reached the disk, or after it but before the store heard
        var files = afterTheGrant ? new[] { AppStore.LedgerFileName } : new[] { "prefs.json", AppStore.LedgerFileName };
        // Putting back the ledger alone leaves the saved grant next to an unconfirmed purchase, so
        // the next start must confirm it without granting again. Putting back both files removes
        // the grant too, so the next start must make it.
        foreach (var file in files) File.Copy(Path.Combine(snapshot, file), Path.Combine(_data, file), true);
        Boot();
        _host.RunFor(1f);

        Assert.Equal(money + 500, CurrentGame.Money);
        Assert.Equal(1, Logged(Coins));
        Assert.Empty(AppStore.Ledger.Unconfirmed);

        // Once confirmed, the purchase must not come back at a later start either.
        Restart();
        Assert.Equal(money + 500, CurrentGame.Money);
        Assert.Equal(1, Logged(Coins));
    }

    [Fact]
    public void TheStorePopupOverALevelScrollsToTheCoinsHoldsItsExitDuringAPurchaseAndClosesWhenTheCoinsLand()
    {
        Boot(menu: false);
        int money = CurrentGame.Money;
        IAPPopup.Show("gold_for_continue");
        _host.RunFor(1f);
        var popup = IAPPopup.Current!;
        var tab = popup.shopMenuController!;
        var coins = tab._shopSections.Single(s => s.SectionId == ShopMenuSection.CoinsId).Transform;
        // Opened for want of coins, the popup scrolls to the coins section by the same rule as the
        // menu's tab: content and section positions add up to the resting height.
        Assert.Equal(ShopMenuController.CoinsRestY, tab._insideRect!.Transform.LocalPosition.Y + coins.LocalPosition.Y, 1);
        Assert.True(tab.money!.GameObject.ActiveSelf);
        Assert.True(popup.ExitButton!.Interactable);

        var dialog = PressBuy(tab.offers.Single(o => o.OfferId == Coins));
        // The exit is blocked from the press until the outcome is known, so the popup cannot be
        // closed in the middle of a purchase.
        Assert.False(popup.ExitButton.Interactable);
        Answer(dialog, buy: true);
        // open while the coins fly, closed once they have landed
        Assert.True(UIManager.Instance!.IsCoinAnimating);
        Assert.True(IAPPopup.IsActive);
        Assert.True(_host.StepUntil(() => !UIManager.Instance.IsCoinAnimating, 300), "the coins never landed");
        _host.RunFor(0.5f);

        Assert.False(IAPPopup.IsActive);
        Assert.Null(IAPPopup.Current);
        Assert.Equal(money + 500, CurrentGame.Money);
        // Game time runs at normal speed again after the popup has gone.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AFailedPurchaseInTheStorePopupGivesItsExitBackAndKeepsItOpen()
    {
        Boot(menu: false);
        IAPPopup.Show("gold_for_continue");
        _host.RunFor(1f);
        var popup = IAPPopup.Current!;
        LoggedErrors.Expect("Reason: UserCancelled");
        Answer(PressBuy(popup.shopMenuController!.offers.Single(o => o.OfferId == Coins)), buy: false);

        // A failure leaves the store open for another try, unlike a success, which closes it.
        Assert.True(IAPPopup.IsActive);
        Assert.True(popup.ExitButton!.Interactable);
        Assert.True(PurchaseFailPopup.IsActive);
        // The failure popup is dismissed first, and only then is the store's exit pressed.
        Pointer.Tap(_host, PurchaseFailPopup.Current!.okButton!);
        _host.RunFor(0.5f);
        Pointer.Tap(_host, popup.ExitButton);
        _host.RunFor(0.5f);
        Assert.False(IAPPopup.IsActive);
    }

    [Fact]
    public void ARestoreOnANewInstallGrantsOnlyTheAdFreeMode()
    {
        // the store remembers a no-ads purchase the device's data no longer knows
        File.WriteAllText(Path.Combine(_data, AppStore.LedgerFileName),
            """{ "Owned": [ { "ProductId": "com.morvgames.skelvane.no_ads", "TransactionId": "desktop-old", "Receipt": "{}" } ], "Unconfirmed": [] }""");
        // The ledger file must exist before this. It lists the product as owned with nothing
        // unconfirmed, so what follows is a restore and not the delivery of an open purchase.
        Boot();
        _host.RunFor(1f);

        Assert.True(IAPPurchaseCompleteHandler.NoAdsPurchased);
        // The restore must leave the balance at 200 and add no coins.
        Assert.Equal(200, CurrentGame.Money);
        Assert.Equal(1, Logged("com.morvgames.skelvane.no_ads"));
        Assert.True(RestorePurchasePopup.IsActive);
        Assert.False(Tab.noAdsParent!.ActiveSelf);

        // The first start has logged the restored purchase, so the second neither logs it again
        // nor shows the popup.
        Restart();
        Assert.Equal(1, Logged("com.morvgames.skelvane.no_ads"));
        Assert.False(RestorePurchasePopup.IsActive);
    }
}
