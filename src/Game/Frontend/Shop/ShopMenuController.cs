using Newtonsoft.Json;
using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Frontend;

/// <summary>The sections the shop tab scrolls to.</summary>
public enum ShopSection { Start = 0, Coins = 1 }

/// <summary>One section of the shop tab, named for the remote section order (the coins section is "coins").</summary>
public sealed class ShopMenuSection : Behaviour
{
    public const string CoinsId = "coins";

    public string SectionId = "";
}

/// <summary>
/// The shop tab: the menu's shop page and the content of the in-game store. Its sections stand in the order the
/// remote "shop_section_order_config" gives, its store offer slots are bound to the catalogue's offers in order, it
/// scrolls to the coins on request, and it hides the no-ads and gold-pass entries once they cannot be bought.
/// Built once when it starts; later openings only move to a section.
/// </summary>
public sealed class ShopMenuController : Behaviour
{
    public const float MoveDuration = 0.5f;
    /// <summary>Where the coins section's centre comes to rest, below the top of the view.</summary>
    public const float CoinsRestY = -741f;
    public const int PopupBottomPadding = 120;

    public IAPOffer[] offers = [];
    public GameObject? noAdsParent;
    public GameObject? seasonPassParent;
    public MoneyBar? money;
    public List<GameObject> IAPPopupDisables = [];
    public List<GameObject> IAPPopupEnables = [];
    public RectTransform? _insideRect;
    public VerticalLayoutGroup? _scrollVerticalLayoutGroup;
    public bool _isOpenedFromIAPPopup;
    public ShopSection _sectionToMove;
    public Dictionary<string, int> _shopSectionPositions = new(StringComparer.Ordinal);
    public List<ShopMenuSection> _shopSections = [];

    /// <summary>The section last asked for, if any was.</summary>
    public ShopSection? LastSection { get; private set; }

    private bool _movePending;
    private Tween _move;

    protected override void Start()
    {
        SubscribeUntilDestroyed(() => IAPPurchaseCompleteHandler.OnNoAdsPurchased += DisableNoAds, () => IAPPurchaseCompleteHandler.OnNoAdsPurchased -= DisableNoAds);
        SubscribeUntilDestroyed(() => SeasonPassManager.OnSeasonPassPurchased += DisableSeasonPass, () => SeasonPassManager.OnSeasonPassPurchased -= DisableSeasonPass);
        SubscribeUntilDestroyed(() => SeasonPassManager.OnSeasonEnd += DisableSeasonPass, () => SeasonPassManager.OnSeasonEnd -= DisableSeasonPass);
        SubscribeUntilDestroyed(() => SeasonPassManager.OnSeasonStarted += EnableSeasonPass, () => SeasonPassManager.OnSeasonStarted -= EnableSeasonPass);
        OrderSections();
        if (IAPPurchaseCompleteHandler.NoAdsPurchased) noAdsParent?.SetActive(false);
        ShowSeasonPassEntry();
        if (!ShopController.Initialized) ShopController.Instance?.Initialize();
        if (ShopController.Initialized)
        {
            BindOffers();
            if (_movePending) ApplyMove();
        }
        if (money != null)
        {
            money.virtualMoney = CurrentGame.Money;
            money.VirtualMoneyUpdated();
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha2)) SetSectionToMove(ShopSection.Start);
    }

    /// <summary>The remote order, or the page's own when it does not read; every named section is moved to its place in list order.</summary>
    private void OrderSections()
    {
        var remote = Level.RemoteDefaultConfig.ShopSectionConfig;
        if (!string.IsNullOrEmpty(remote))
        {
            try
            {
                // the JSON literal null orders nothing: the page keeps its own order
                var parsed = JsonConvert.DeserializeObject<Dictionary<string, int>>(remote);
                if (parsed != null) _shopSectionPositions = new Dictionary<string, int>(parsed, StringComparer.Ordinal);
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException)
            {
                Log.Error("Shop Section" + ex.Message);
            }
        }
        foreach (var section in _shopSections)
        {
            if (section == null || !_shopSectionPositions.TryGetValue(section.SectionId, out int index)) continue;
            var parent = section.Transform.Parent;
            int last = parent == null ? 0 : parent.ChildCount - 1;
            section.Transform.SetSiblingIndex(Math.Clamp(index, 0, Math.Max(0, last)));
        }
    }

    /// <summary>Slot i gets the catalogue's offer i; slots past the catalogue are hidden.</summary>
    private void BindOffers()
    {
        var catalogue = ShopController.Offers;
        for (int i = 0; i < offers.Length; i++)
        {
            var slot = offers[i];
            if (slot == null) continue;
            if (i < catalogue.Count) slot.SetOffer(catalogue[i]);
            else slot.GameObject.SetActive(false);
        }
    }

    /// <summary>Scrolls to a section: the start at once, the coins once every slot is bound.</summary>
    public void SetSectionToMove(ShopSection section)
    {
        _sectionToMove = section;
        LastSection = section;
        if (section == ShopSection.Start && _insideRect != null)
        {
            _move.Kill();
            _move = _insideRect.Transform.TweenLocalMoveY(0f, MoveDuration);
        }
        if (AllSlotsBound) ApplyMove();
        else _movePending = true;
    }

    private bool AllSlotsBound
    {
        get
        {
            foreach (var slot in offers)
                if (slot == null || slot.OfferId == null) return false;
            return true;
        }
    }

    private void ApplyMove()
    {
        _movePending = false;
        if (_sectionToMove != ShopSection.Coins || _insideRect == null) return;
        if (_isOpenedFromIAPPopup) UISystem.Refresh();
        var coins = _shopSections.Find(s => s != null && s.SectionId == ShopMenuSection.CoinsId);
        if (coins == null)
        {
            Log.Warning("[Shop] The shop page has no \"coins\" section; it stays where it is.");
            return;
        }
        _move.Kill();
        _move = _insideRect.Transform.TweenLocalMoveY(CoinsRestY - coins.Transform.LocalPosition.Y, MoveDuration);
    }

    /// <summary>The store popup's look: room at the bottom, its own objects shown and the menu's hidden.</summary>
    public void HandleIAPPopupVisuals()
    {
        _isOpenedFromIAPPopup = true;
        if (_scrollVerticalLayoutGroup != null)
        {
            var p = _scrollVerticalLayoutGroup.Padding;
            _scrollVerticalLayoutGroup.Padding = new RectOffset(p.Left, p.Right, p.Top, PopupBottomPadding);
        }
        foreach (var go in IAPPopupDisables) go?.SetActive(false);
        foreach (var go in IAPPopupEnables) go?.SetActive(true);
    }

    public void DisableNoAds() => noAdsParent?.SetActive(false);

    public void EnableSeasonPass() => ShowSeasonPassEntry();

    public void DisableSeasonPass()
    {
        if (GameObject.ActiveInHierarchy) ShowSeasonPassEntry();
    }

    private void ShowSeasonPassEntry() => seasonPassParent?.SetActive(SpConfigManager.IsSeasonPassVisible && !SpUserDataManager.HasGoldPass);

    protected override void OnDestroy() => _move.Kill();
}
