using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The coin purchase of a booster with no use left: a pack for coins. Buying takes the coins and stores the uses at
/// once, then flies one icon per use from the popup to the button, each raising the count shown as it lands; with too
/// few coins the store opens on its coins and this popup waits behind it. Modal while open (touch and countdowns).
/// </summary>
public sealed class BoosterPopup : Popup<BoosterPopup>
{
    public const string TemplateName = "BoosterPopup";
    public const string StoreSource = "gold_for_booster";

    private static readonly SceneStatic<bool> HidingSlot = new("BoosterPopup.hiding");

    /// <summary>The popup made last (the store closes it after a purchase with boosters).</summary>
    public static BoosterPopup? activePopup => Current;

    /// <summary>The popup is closing, or its purchase is done: its buttons do nothing.</summary>
    public static bool hiding { get => HidingSlot.Value; set => HidingSlot.Value = value; }

    public Image? boosterIcon;
    public Label? costText;
    public Label? countText;
    public Label? boosterName;
    public Label? buyDescription;
    public Button? buyButton;
    public Button? closeButton;

    private Booster? _currentBooster;

    /// <summary>The button that opened the popup.</summary>
    public Booster? currentBooster => _currentBooster;

    /// <summary>Index of the booster's template in the bar's list.</summary>
    public int boosterIndex = -1;

    /// <summary>Height of the icons' arc, in units of the bar's fly-in offsets.</summary>
    public float yOffset = 1f;

    public float jumpDuration = 0.8f;

    /// <summary>Opens the popup for a button; nothing unless the level is active.</summary>
    public static void Show(Booster booster)
    {
        if (!Level.LevelActive || !booster.IsAlive()) return;
        create(booster);
    }

    /// <summary>Creates the popup from its template, named "BoosterPopup", and shows it for the button.</summary>
    public static BoosterPopup? create(Booster booster) => Open(TemplateName, PopupOptions.Standard, p => p.ShowClass(booster));

    /// <summary>Fills the popup for the button (the core has taken the touch and timer locks).</summary>
    public void ShowClass(Booster booster)
    {
        hiding = false;
        _currentBooster = booster;
        var bar = BoosterController.Instance;
        boosterIndex = -1;
        if (bar != null) boosterIndex = bar.TemplateIndexOf(booster.GetType());
        booster.SetCount();
        if (boosterName != null) boosterName.Text = booster.UITitle;
        if (buyDescription != null) buyDescription.Text = booster.buyDescription;
        if (countText != null) countText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", booster.buyCount);
        if (boosterIcon != null && bar != null && boosterIndex >= 0 && boosterIndex < bar.icons.Count && bar.icons[boosterIndex] != null)
            boosterIcon.Sprite = bar.icons[boosterIndex];
        if (costText != null) costText.Text = booster.cost.ToString(CultureInfo.InvariantCulture);
    }

    protected override void SetUIColors()
    {
        PopupColor.GetUIMainSprite(mainImages);
        PopupColor.GetUIBorderButtonSprite(borderButtonImages);
        PopupColor.GetUIPopupTextFont(texts);
        PopupColor.GetUIBorderInSprite(borderInImages);
        PopupColor.GetUIPopupBorderText(borderTextImages);
        PopupColor.GetUIPopupBorderInWithPopupIn(borderInWithPopupInImages);
    }

    /// <summary>Binds the template's buy and close buttons.</summary>
    internal void BindButtons()
    {
        Bind(buyButton, BuyBooster);
        Bind(closeButton, CloseButton);
    }

    /// <summary>The close button.</summary>
    public void CloseButton()
    {
        if (hiding) return;
        hideClass();
    }

    /// <summary>Closes the popup (also the store's doing after a purchase with boosters).</summary>
    public void hideClass()
    {
        hiding = true;
        Hide();
    }

    /// <summary>
    /// The buy button: with enough coins the coins go and the uses are stored now (so leaving or closing while the
    /// icons fly loses nothing), then the icons fly and the popup closes; with too few the store opens over it.
    /// </summary>
    public void BuyBooster()
    {
        var booster = _currentBooster;
        if (hiding || !booster.IsAlive()) return;
        var parameters = new OrvastiParams().Add("level", Level.selectedIndex).Add("booster", booster!.BoosterName);
        if (CurrentGame.Money < booster.cost)
        {
            GameServices.Event("booster_cantafford", parameters, -1);
            GoldFromShop();
        }
        else
        {
            GameServices.Event("booster_purchased", parameters, -1);
            int stored = Math.Max(0, booster.Count);
            int final = stored + booster.buyCount;
            GameServices.Transaction(booster.BoosterName, booster.buyCount, final, booster.BoosterName + "_buy", -1);
            booster.Count = final;
            CurrentGame.ChangeMoney(-booster.cost, booster.BoosterName + "_purchased_in_game_booster_popup", true, -1);
            for (int i = 0; i < booster.buyCount; i++) SendIcons(0.2f * i);
            hideClass();
        }
        GameServices.Save();
    }

    /// <summary>The store, on its coins.</summary>
    public void GoldFromShop() => IAPPopup.Show(StoreSource);

    /// <summary>One flying icon of the purchase, from the popup's icon to the button; it outlives the popup.</summary>
    public void SendIcons(float delay)
    {
        var booster = _currentBooster;
        if (boosterIcon == null || !booster.IsAlive()) return;
        var parent = UIManager.FlyingIconCanvas?.Transform ?? Transform;
        var copy = UI.Create("Booster Icon", parent.GameObject.Rect());
        copy.SizeDelta = boosterIcon.RectTransform.Size;
        var image = copy.GameObject.AddComponent<Image>();
        image.Sprite = boosterIcon.Sprite;
        image.RaycastTarget = false;
        var t = copy.Transform;
        t.Position = boosterIcon.Transform.Position;
        var from = t.Position;
        var to = booster!.Transform.Position;
        float unit = BoosterController.Instance?.OffsetUnit ?? BoosterController.CanvasUnitsPerOffset;
        var mid = (from + to) / 2f + Vector3.UnitY * (yOffset * unit);
        t.TweenScale(4f / 7f, 0.5f).SetEase(Ease.InOutQuad).SetDelay(delay);
        t.TweenPath([from, mid, to], jumpDuration).SetEase(Ease.InOutQuad).SetDelay(delay).OnComplete(() =>
        {
            if (booster.IsAlive())
            {
                booster.IncreaseVirtualCount();
                BoosterController.Sparkle(booster.Transform);
                Sounds.Play(SoundType.LifeAdded);
                booster.Punch(0.15f, 0.1f, 10);
            }
            if (copy.IsAlive()) Destroy(copy.GameObject);
        });
    }
}
