using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The coin purchase of a pre-booster with no stock: a fixed pack for coins. Buying takes the coins, stores the units,
/// reopens the pre-level popup and flies one icon per unit into the type's button, which counts up as they land. With
/// too few coins the level view opens the store over this popup; the menu goes to the shop tab and brings this popup
/// back after a coin purchase. The purchase acts once per opening.
/// </summary>
public sealed class MorePreBoosterPopup : Popup<MorePreBoosterPopup>
{
    public const string TemplateName = "More_PreBooster";
    public const string StoreSource = "more_prebooster_purchase";
    public const string MoneyBarSource = "gold_bar_on_more_pre_booster_popup";
    public const string IconTemplateName = "More_PreBooster/Icon";
    public const float IconInterval = 0.2f;

    public static MorePreBoosterPopup? activePopup => Current;

    public PreBoosterType _preBoosterType;
    public PBConfigBase? _preBoosterConfig;

    public Image? _preBoosterIcon;
    public Label? _amountText;
    public Label? _costText;
    public Label? _titleText;
    public Label? _descriptionText;
    public Label? _moneyText;
    public Template? _preBoosterIconImageTemplate;
    public float yOffset = 1f;
    public float jumpDuration = 0.7f;
    public Button? buyButton;
    public Button? closeButton;
    public Button? moneyBarButton;

    private bool _bought;
    private int _shownMoney = int.MinValue;

    /// <summary>Opens the popup for the type, unless one is open already.</summary>
    public static void Show(PreBoosterType type)
    {
        if (IsActive) return;
        Open(TemplateName, PopupOptions.Standard, p => p.ShowClass(type));
    }

    /// <summary>The price of the pack: the ceiling of cost × pack size, in single precision.</summary>
    public static int Price(PBConfigBase config) => (int)MathF.Ceiling(config.Cost * config.OfferPopupItemCount);

    public void ShowClass(PreBoosterType type)
    {
        _preBoosterType = type;
        _bought = false;
        _preBoosterConfig = PreBoosterConfigManager.ConfigList.Find(c => c != null && c.PreBoosterType == type);
        if (_preBoosterConfig == null)
        {
            Log.Warning($"{PreBoosterConfigManager.Tag} No configuration for {type}; its buy-more popup closes.");
            Tweens.DelayedCall(0f, () => Hide(true)).SetTarget(this);
            return;
        }
        if (_preBoosterIcon != null) _preBoosterIcon.Sprite = type.ToSprite();
        if (_amountText != null) _amountText.Text = "x" + _preBoosterConfig.OfferPopupItemCount.ToString(CultureInfo.InvariantCulture);
        if (_costText != null) _costText.Text = Price(_preBoosterConfig).ToString(CultureInfo.InvariantCulture);
        ShowMoney();
        var (title, description) = type switch
        {
            PreBoosterType.ClearLine => ("UFO", "Collects stickmen from an entire line"),
            PreBoosterType.Shrink => ("Raygun", "Shrinks a random hole"),
            _ => ("Extra Time", string.Format(CultureInfo.InvariantCulture, "Gives +{0} seconds of playtime", PreBoosterConfigManager.ExtraTime?.Amount ?? 0)),
        };
        if (_titleText != null) _titleText.Text = title;
        if (_descriptionText != null) _descriptionText.Text = description;
    }

    // the balance follows the coins (a coin purchase may land while the popup is up)
    protected override void Update() => ShowMoney();

    private void ShowMoney()
    {
        int money = CurrentGame.Money;
        if (_moneyText == null || money == _shownMoney) return;
        _shownMoney = money;
        _moneyText.Text = money.ToString(CultureInfo.InvariantCulture);
    }

    internal void BindButtons()
    {
        Bind(buyButton, OnBuyButtonClicked, feedback: false);
        Bind(closeButton, HideAndShowPreBooster, feedback: false);
        Bind(moneyBarButton, () => OnMoneyBarClicked(MoneyBarSource), feedback: false);
    }

    private static bool InLevelView => SceneTransition.LoadingScene == SceneToLoad.Game;

    /// <summary>The buy button (see the class).</summary>
    public void OnBuyButtonClicked()
    {
        var config = _preBoosterConfig;
        if (_bought || config == null) return;
        PreBoosterPopup.Feedback();
        int price = Price(config);
        var level = Level.Instance;
        UIManager.UpdateFlyingIconCanvasCamera(level.IsAlive() ? level!.ParticleCamera : null);
        var parameters = new OrvastiParams()
            .Add("level", Level.selectedIndex)
            .Add("level_id", level.IsAlive() ? level!.currentLevelIndex : -1);
        string type = _preBoosterType.ToString();
        if (CurrentGame.Money < price)
        {
            PreBoosterPopup.Feedback();
            GameServices.Event("prebooster_cantafford", new OrvastiParams().Add("prebooster", type).Add("level", Level.selectedIndex)
                .Add("level_id", level.IsAlive() ? level!.currentLevelIndex : -1), -1);
            if (InLevelView)
            {
                IAPPopup.Show(StoreSource);
                return;
            }
            GoToShop(StoreSource);
            return;
        }

        _bought = true;
        int before = Math.Max(0, PreBoosterUserDataManager.GetUserData(_preBoosterType)?.Amount ?? 0);
        int pack = config.OfferPopupItemCount;
        CurrentGame.ChangeMoney(-price, "prebooster_" + type + "_buy", false, -1);
        PreBoosterUserDataManager.AddPreBooster(_preBoosterType, pack, false);
        PreBoosterManager.ShowPreBoosterPopup(null);
        var button = ButtonOf(_preBoosterType);
        button?.ShowVirtualCount(before);
        for (int i = 0; i < pack; i++)
        {
            bool last = i == pack - 1;
            SendIcons(i * IconInterval, before + i + 1, last ? () => button?.EndVirtualCount() : null);
        }
        if (pack <= 0) button?.EndVirtualCount();
        GameServices.Event("prebooster_purchased", parameters.Add("prebooster", type), -1);
        int final = PreBoosterUserDataManager.GetUserData(_preBoosterType)?.Amount ?? before + pack;
        GameServices.Transaction(type, pack, final, string.Format(CultureInfo.InvariantCulture, "{0}_buy", type), -1);
        Hide();
    }

    /// <summary>The popup's coin bar: the store in the level view, the shop tab in the menu.</summary>
    public void OnMoneyBarClicked(string source)
    {
        PreBoosterPopup.Feedback();
        if (InLevelView)
        {
            IAPPopup.Show(source);
            return;
        }
        GoToShop(source);
    }

    // the menu's way to coins: this popup comes back after a coin purchase
    private void GoToShop(string source)
    {
        PreBoosterManager.Instance?.AddListenerForPreBoosterPopup(_preBoosterType);
        UIManager.NavBarController?.OnShopClick();
        UIManager.Instance?.OpenShop(source);
        PreBoosterManager.HidePreBoosterPopup();
        Hide();
    }

    /// <summary>Closes this popup and brings the pre-level popup back.</summary>
    public void HideAndShowPreBooster()
    {
        if (_bought) return;
        PreBoosterPopup.Feedback();
        Hide();
        PreBoosterManager.ShowPreBoosterPopup(null);
    }

    private static PreBoosterButton? ButtonOf(PreBoosterType type) =>
        PreBoosterManager.PreBoosterPopup?._buttons.Find(b => b.IsAlive() && b.PreBoosterType == type);

    /// <summary>One flying icon from this popup's icon into the type's button; its landing shows <paramref name="count"/>.</summary>
    public void SendIcons(float delay, int count, Action? onComplete)
    {
        var button = ButtonOf(_preBoosterType);
        var target = button?._preBoosterIcon;
        var template = _preBoosterIconImageTemplate;
        if (_preBoosterIcon == null || template == null || target == null)
        {
            button?.ShowVirtualCount(count);
            onComplete?.Invoke();
            return;
        }
        var parent = UIManager.FlyingIconCanvas?.Transform ?? PreBoosterManager.PreBoosterPopup?.Transform;
        var icon = template.Instantiate(parent);
        if (icon.GetComponent<Image>() is { } image) image.Sprite = _preBoosterType.ToSprite();
        var t = icon.Transform;
        var from = _preBoosterIcon.Transform.Position;
        t.Position = from;
        var to = target.Transform.Position;
        float unit = icon.Rect()?.Canvas is { } canvas ? canvas.RectTransform.Transform.LocalScale.Y * 100f : 100f;
        var mid = (from + to) / 2f + Vector3.UnitY * (yOffset * unit);
        t.TweenScale(0.4f, jumpDuration).SetEase(Ease.Linear).SetDelay(delay);
        t.TweenPath([from, mid, to], jumpDuration).SetEase(Ease.InOutQuad).SetDelay(delay).OnComplete(() =>
        {
            if (button.IsAlive())
            {
                button!.ShowVirtualCount(count);
                if (Level.GameConfig?.SparcleParticle?.Get() is { } sparkle && target.IsAlive())
                    sparkle.Instantiate(target.Transform.Parent);
            }
            Sounds.Play(SoundType.LifeAdded);
            onComplete?.Invoke();
            if (icon.IsAlive()) Destroy(icon);
        });
    }

    /// <summary>The close: the UI sound, a light tap, and the popup goes.</summary>
    public void HideClass()
    {
        PreBoosterPopup.Feedback();
        Hide();
    }
}
