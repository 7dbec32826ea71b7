using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Frontend;

public enum CurrentNavigationBarState { onTransition = 0, home = 1, shop = 2, settings = 3 }

/// <summary>
/// The menu's navigation bar: three tabs (shop, home, settings). A click opens the tab's page; the chosen icon
/// rises, grows, turns and shows its outlined form while the others settle back, only the chosen tab's label
/// shows, and the selector slides under it. A click on the selected tab does nothing, and neither does any
/// click once a level is starting. While a swipe runs the bar is in <see cref="CurrentNavigationBarState.onTransition"/>,
/// so the swipe's closing click always runs.
/// </summary>
public sealed class NavBarController : Behaviour
{
    public Image? homeSprite, shopSprite, settingsSprite;
    public RectTransform? selectItem;
    public GameObject? homeShadow, shopShadow, settingsShadow;
    public Label? _homeText, _shopText, _settingsText;

    /// <summary>The label shown now; the swipe fades it.</summary>
    public Label? ActiveText;

    public ScrollSnap? scrollSnap;
    public CurrentNavigationBarState _state;

    private static readonly UıConfig Defaults = UıConfig.CreateDefault();

    private static UıConfig Config => UIManager.UIConfig ?? Defaults;

    protected override void Start()
    {
        _state = CurrentNavigationBarState.shop;
        OnHomeClick();
    }

    public void OnHomeClick() => Click(CurrentNavigationBarState.home);
    public void OnShopClick() => Click(CurrentNavigationBarState.shop);
    public void OnSettingsClick() => Click(CurrentNavigationBarState.settings);

    /// <summary>The UI sound with a light tap.</summary>
    public void OnNavButtonClickedSound()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
    }

    /// <summary>A swipe began: the next click runs whatever the tab.</summary>
    public void OnTransitionStarted() => _state = CurrentNavigationBarState.onTransition;

    private void Click(CurrentNavigationBarState tab)
    {
        var manager = UIManager.Instance;
        if (_state == tab || (manager.IsAlive() && manager!.isGameStarting)) return;
        switch (tab)
        {
            case CurrentNavigationBarState.home:
                manager?.OpenMain(true, false);
                if (scrollSnap != null) scrollSnap.currentPageIndex = 1;
                break;
            case CurrentNavigationBarState.shop:
                if (scrollSnap != null) scrollSnap.currentPageIndex = 0;
                manager?.OpenShop(UIManager.NavShopSource);
                break;
            case CurrentNavigationBarState.settings:
                if (scrollSnap != null) scrollSnap.currentPageIndex = 2;
                manager?.OpenSettings();
                break;
        }
        _state = tab;
        if (selectItem != null) Tweens.Kill(selectItem.Transform);

        var config = Config;
        foreach (var other in Tabs)
            if (other != tab) Settle(other, config);
        HandleText(tab);
        Raise(tab, config);
    }

    /// <summary>Shows only the tab's label and makes it the active one.</summary>
    public void HandleText(CurrentNavigationBarState tab)
    {
        _homeText?.GameObject.SetActive(false);
        _shopText?.GameObject.SetActive(false);
        _settingsText?.GameObject.SetActive(false);
        ActiveText = LabelOf(tab);
        ActiveText?.GameObject.SetActive(true);
    }

    private static readonly CurrentNavigationBarState[] Tabs =
        [CurrentNavigationBarState.home, CurrentNavigationBarState.shop, CurrentNavigationBarState.settings];

    private void Settle(CurrentNavigationBarState tab, UıConfig config)
    {
        var icon = IconOf(tab);
        var values = config.NavIcon(NameOf(tab));
        if (icon == null || values == null) return;
        float d = config.SelectorMoveDuration;
        var t = icon.Transform;
        Tweens.Kill(t);
        t.TweenLocalRotate(Vector3.Zero, d);
        t.TweenScale(1f, d);
        t.TweenLocalMoveY(values.IconStartHeight, d);
        var normal = values.Normal?.Get();
        if (normal != null) icon.Sprite = normal;
        ShadowOf(tab)?.SetActive(true);
    }

    private void Raise(CurrentNavigationBarState tab, UıConfig config)
    {
        var icon = IconOf(tab);
        var values = config.NavIcon(NameOf(tab));
        if (icon == null || values == null) return;
        float d = config.SelectorMoveDuration;
        ShadowOf(tab)?.SetActive(false);
        var outlined = values.Outlined?.Get();
        if (outlined != null) icon.Sprite = outlined;
        var t = icon.Transform;
        Tweens.Kill(t);
        t.TweenLocalRotate(values.ItemRotation, d);
        t.TweenScale(values.IconScaleAmount, d);
        t.TweenLocalMoveY(values.IconStartHeight + values.IconRiseAmount, d);
        if (selectItem == null) return;
        // in the bar's own space: the menu's canvas moves with its camera while the pages slide
        var bar = selectItem.Transform.Parent;
        float x = bar != null ? bar.InverseTransformPoint(t.Position).X : t.Position.X;
        selectItem.Transform.TweenLocalMoveX(x, d).SetEase(config.SelectorMoveEase);
    }

    public static string NameOf(CurrentNavigationBarState tab) => tab switch
    {
        CurrentNavigationBarState.shop => "Shop",
        CurrentNavigationBarState.settings => "Settings",
        _ => "Home",
    };

    private Image? IconOf(CurrentNavigationBarState tab) => tab switch
    {
        CurrentNavigationBarState.home => homeSprite,
        CurrentNavigationBarState.shop => shopSprite,
        CurrentNavigationBarState.settings => settingsSprite,
        _ => null,
    };

    private GameObject? ShadowOf(CurrentNavigationBarState tab) => tab switch
    {
        CurrentNavigationBarState.home => homeShadow,
        CurrentNavigationBarState.shop => shopShadow,
        CurrentNavigationBarState.settings => settingsShadow,
        _ => null,
    };

    private Label? LabelOf(CurrentNavigationBarState tab) => tab switch
    {
        CurrentNavigationBarState.home => _homeText,
        CurrentNavigationBarState.shop => _shopText,
        CurrentNavigationBarState.settings => _settingsText,
        _ => null,
    };
}
