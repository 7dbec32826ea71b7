using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Progression;

/// <summary>
/// A store offer button of the shop tab: bound to a catalogue offer, it shows the store's price ("-" until the store
/// knows it, a spinner while offline), the offer's name and items, and asks the shop for the offer when pressed.
/// </summary>
public sealed class IAPOffer : Behaviour
{
    public const string NoPrice = "-";
    public const string Source = "Store";

    public Button? button;
    public Label? priceText;
    /// <summary>Part of the look; not driven by code.</summary>
    public GameObject? LoadingBar;
    public ShopOfferConfig? _offer;

    /// <summary>A button bound to one catalogue offer by its id rather than by its slot (the carousel's gold-pass page).</summary>
    public string bindOfferId = "";

    // the card's look, filled from the bound offer when present
    public Label? titleText;
    public Image? offerIcon;
    public Image?[] itemIcons = [];
    public Label?[] itemAmounts = [];
    /// <summary>Boxes holding item i's icon and amount, shown only while the offer has an item i.</summary>
    public GameObject?[] itemBoxes = [];

    private IIAPManager? _waitingOn;

    /// <summary>The bound offer's id, or null while unbound.</summary>
    public string? OfferId => _offer?.OfferID;

    protected override void Awake() => button?.OnClick.AddListener(OnButtonClicked);

    protected override void Start()
    {
        if (priceText != null) IapLoadingSpinner.CheckForSpinner(priceText, null);
        if (bindOfferId.Length > 0 && ShopController.GetOffer(bindOfferId) is { } offer) SetOffer(offer);
    }

    public void SetOffer(ShopOfferConfig offer)
    {
        _offer = offer;
        SetText();
        ShowItems();
    }

    /// <summary>The price of the bound offer once the store is ready; until then it waits for the store's start.</summary>
    public void SetText()
    {
        var iap = MorvCore.IAPManager;
        if (iap == null || !iap.IsInitalized())
        {
            if (priceText != null) priceText.Text = NoPrice;
            if (iap != null && _waitingOn == null)
            {
                _waitingOn = iap;
                iap.Initialized += SetText;
            }
            return;
        }
        StopWaiting();
        if (priceText == null || _offer == null) return;
        // the store knows its own product ids: the offer's store id first, its offer id after
        var info = iap.GetProductInfo(_offer.GetStoreID()) ?? iap.GetProductInfo(_offer.OfferID);
        priceText.Text = info == null
            ? NoPrice
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}", StringExtensions.CurrencyPrefix(info.CurrencyCode), info.CurrencyAmount.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowItems()
    {
        if (_offer == null) return;
        if (titleText != null) titleText.Text = _offer.OfferName;
        if (offerIcon != null && ShopController.ShopIconMap.TryGetValue(_offer.SpriteName ?? "", out var picture)) offerIcon.Sprite = picture;
        var items = _offer.AllItems ?? [];
        for (int i = 0; i < Math.Max(Math.Max(itemIcons.Length, itemAmounts.Length), itemBoxes.Length); i++)
        {
            var item = i < items.Count ? items[i] : null;
            if (i < itemBoxes.Length) itemBoxes[i]?.SetActive(item != null);
            if (i < itemIcons.Length && itemIcons[i] != null)
            {
                if (i >= itemBoxes.Length) itemIcons[i]!.GameObject.SetActive(item != null);
                if (item != null && ShopController.ShopIconMap.TryGetValue(item.SpriteName ?? "", out var icon)) itemIcons[i]!.Sprite = icon;
            }
            if (i < itemAmounts.Length && itemAmounts[i] != null)
            {
                if (i >= itemBoxes.Length) itemAmounts[i]!.GameObject.SetActive(item != null);
                if (item != null) itemAmounts[i]!.Text = AmountText(item);
            }
        }
    }

    /// <summary>How an item's amount reads on a card: coins in full, infinite-life time in hours or minutes, boosters as a count.</summary>
    public static string AmountText(ShopItemConfig item)
    {
        var inv = CultureInfo.InvariantCulture;
        return item.ItemID switch
        {
            IAPPurchaseCompleteHandler.CoinItem => item.Amount.ToString("#,0", inv),
            IAPPurchaseCompleteHandler.InfiniteLifeItem => item.Amount % 3600 == 0 ? (item.Amount / 3600).ToString(inv) + "h" : (item.Amount / 60).ToString(inv) + "m",
            IAPPurchaseCompleteHandler.NoAdsItem or IAPPurchaseCompleteHandler.SeasonPassItem => "",
            _ => "x" + item.Amount.ToString(inv),
        };
    }

    public void OnButtonClicked()
    {
        if (_offer == null) return;
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        GameServices.Event("iap_item_tapped", new OrvastiParams().Add("item_name", _offer.OfferName).Add("source", "iap_store"), -1);
        ShopController.TryGettingOffer(_offer, Source, null);
    }

    private void StopWaiting()
    {
        if (_waitingOn == null) return;
        _waitingOn.Initialized -= SetText;
        _waitingOn = null;
    }

    protected override void OnDestroy() => StopWaiting();
}
