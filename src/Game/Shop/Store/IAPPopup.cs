using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Progression;

/// <summary>
/// The in-game store: the shop tab over a level or a popup, opened when coins run short. A purchase request takes its
/// exit away until the outcome arrives; a failure gives it back and the store stays; a success closes it once the
/// coins have landed.
/// </summary>
public sealed class IAPPopup : Popup<IAPPopup>
{
    public const string TemplateName = "IAPPopup";

    /// <summary>Sources that open the store at its coins.</summary>
    public static readonly string[] CoinSources = ["gold_for_continue", "gold_for_booster", "keep_playing_gold_bar", "more_prebooster_purchase"];

    public ShopMenuController? shopMenuController;
    public Button? ExitButton;
    public GameObject? ExitButtonParent;

    private bool _listening;

    public static IAPPopup? activePopup => Current;

    /// <summary>Opens the store for the road <paramref name="source"/> names; one still open gives way to it.</summary>
    public static void Show(string source)
    {
        Open(TemplateName, PopupOptions.Standard, p => p.ShowClass(source));
        GameServices.Event(UIManager.StoreOpenedEvent, new OrvastiParams().Add("source", source ?? ""), -1);
    }

    private void ShowClass(string source)
    {
        shopMenuController?.HandleIAPPopupVisuals();
        Listen(true);
        if (Array.IndexOf(CoinSources, source) >= 0) shopMenuController?.SetSectionToMove(ShopSection.Coins);
    }

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            ShopController.PurchaseAttemptEvent += OnPurchaseEventCompleted;
            ShopController.OnTryGetOffer += DeactivateButton;
        }
        else
        {
            ShopController.PurchaseAttemptEvent -= OnPurchaseEventCompleted;
            ShopController.OnTryGetOffer -= DeactivateButton;
        }
    }

    /// <summary>Every purchase request takes the exit away until its outcome arrives.</summary>
    public void DeactivateButton()
    {
        if (ExitButton != null) ExitButton.Interactable = false;
    }

    public void OnPurchaseEventCompleted(ShopOfferConfig config, List<ShopItemConfig> items, bool result, bool restore)
    {
        if (IsHiding) return;
        if (!result)
        {
            if (ExitButton != null) ExitButton.Interactable = true;
            return;
        }
        if (items.Exists(i => i.ItemID is IAPPurchaseCompleteHandler.TimeFreezeItem or IAPPurchaseCompleteHandler.PropellerItem or IAPPurchaseCompleteHandler.MagnetItem))
        {
            int buyCount = items.Find(i => i.ItemID == IAPPurchaseCompleteHandler.PropellerItem)?.Amount ?? 0;
            FlyBoughtBoosters(buyCount);
        }
        StartCoroutine(HideClassCR());
    }

    /// <summary>The booster popup that sent the player here closes, and the bought boosters fly from the level's booster spots to the bar.</summary>
    private static void FlyBoughtBoosters(int buyCount)
    {
        var boosterPopup = BoosterPopup.activePopup;
        if (!BoosterPopup.IsActive || BoosterPopup.hiding || !boosterPopup.IsAlive()) return;
        boosterPopup!.hideClass();
        BoosterController.Instance?.BuyBoosterFromIAP(UIManager.InGameCanvasController?.BoosterIconInstantiateTransforms, buyCount);
    }

    /// <summary>Closes once no coins fly any more.</summary>
    public IEnumerator HideClassCR()
    {
        yield return null;
        while (UIManager.Instance.IsAlive() && UIManager.Instance!.IsCoinAnimating) yield return null;
        hideClass();
    }

    public void hideClass()
    {
        if (IsHiding) return;
        Listen(false);
        ExitButtonParent?.SetActive(false);
        Hide();
    }

    protected override void OnDestroy()
    {
        // a scene reload destroys the store without a hide: its static subscriptions go with it
        Listen(false);
        base.OnDestroy();
    }

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<IAPPopup>();
        var view = PopupLayout.Build(root, popup, "Shop", new Vector2(1000, 1640), closeButton: true);
        // no button row under the store: its page reaches down to the frame
        view.Content.Stretch(34, 40, 34, 116);
        // above the popup that sent the player here
        root.GetComponent<Canvas>()!.SortingOrder = GameUi.PopupOrder + 5;
        popup.ExitButton = view.Close;
        popup.ExitButtonParent = view.Close?.GameObject;
        popup.shopMenuController = ShopTab.Build(view.Content, popup: true);
        popup.Bind(popup.ExitButton, popup.hideClass);
    });
}
