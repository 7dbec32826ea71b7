using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation.Morv;

namespace Skelvane.Game.Systems.Shop;

// the generic shop screen: built from the catalogue under the controller, slid in and out
public sealed partial class ShopController
{
    private Tween _slide;
    private static bool _rebuildDue;

    /// <summary>Rebuilds the screen at the end of this frame (a card whose sale ended asks from inside a build).</summary>
    public static void RequestRebuild() => _rebuildDue = true;

    protected override void LateUpdate()
    {
        if (!_rebuildDue) return;
        _rebuildDue = false;
        if (_open) BuildShop(null);
    }

    /// <summary>Builds and slides in the screen (at once without <paramref name="animate"/>); nothing while it is open.</summary>
    public static void OpenShop(bool animate, Action? callback)
    {
        var controller = Instance;
        if (_open || !controller.IsAlive()) return;
        _open = true;
        controller!.BuildShop(() =>
        {
            if (controller.bgrImage != null) controller.bgrImage.Enabled = true;
            var rect = controller.shopUI?.Rect();
            if (rect != null)
            {
                controller._slide.Kill();
                rect.GameObject.SetActive(true);
                if (animate)
                {
                    rect.AnchoredPosition = new Vector2(0f, -SlideDistance);
                    controller._slide = Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, Vector2.Zero, SlideDuration)
                        .SetEase(Ease.OutBack).SetUpdate(TweenUpdate.Unscaled).SetTarget(rect);
                }
                else rect.AnchoredPosition = Vector2.Zero;
            }
            try { callback?.Invoke(); }
            catch (Exception ex) { Log.Error($"[MORV][IAP] A shop-opened callback failed: {ex}"); }
        });
        ToggleBanner(false);
    }

    /// <summary>Slides the screen out (at once without <paramref name="animate"/>) and announces it; nothing while it is closed.</summary>
    public static void CloseShop(bool animate)
    {
        if (!_open) return;
        _open = false;
        _built = false;
        var controller = Instance;
        if (controller.IsAlive())
        {
            if (controller!.bgrImage != null) controller.bgrImage.Enabled = false;
            controller._slide.Kill();
            var rect = controller.shopUI?.Rect();
            if (animate && rect != null)
            {
                controller._slide = Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, new Vector2(0f, -SlideDistance), SlideDuration)
                    .SetEase(Ease.InBack).SetUpdate(TweenUpdate.Unscaled).SetTarget(rect)
                    .OnComplete(() =>
                    {
                        rect.GameObject.SetActive(false);
                        Raise(Closed.Handlers, nameof(ShopClosed));
                    });
            }
            else
            {
                rect?.GameObject.SetActive(false);
                Raise(Closed.Handlers, nameof(ShopClosed));
            }
        }
        ToggleBanner(true);
    }

    /// <summary>Builds the screen from the catalogue (anew when one exists); nothing while the shop is closed.</summary>
    public void BuildShop(Action? callback)
    {
        if (!_open) return;
        if (shopUI.IsAlive())
        {
            RebuildShop(callback);
            return;
        }
        var template = shopConfigContainer?.shopTemplate?.Get();
        if (template == null)
        {
            Log.Warning("[MORV][IAP] The shop has no screen template; nothing is shown.");
            return;
        }
        var go = template.Instantiate(Transform);
        shopUI = go.GetComponent<ShopUI>();
        if (shopUI == null)
        {
            Log.Error($"[MORV][IAP] The shop screen template {template.Name} holds no ShopUI.");
            Destroy(go);
            return;
        }
        try { shopUI.Setup(shopConfigContainer!.config); }
        catch (Exception ex) { Log.Error($"[MORV][IAP] The shop screen could not be built: {ex}"); }
        _built = true;
        try { callback?.Invoke(); }
        catch (Exception ex) { Log.Error($"[MORV][IAP] A shop-built callback failed: {ex}"); }
    }

    /// <summary>Builds the screen anew, keeping where its page was scrolled to.</summary>
    public void RebuildShop(Action? callback)
    {
        _built = false;
        float scroll = shopUI?.CurrentPage?.scroll?.VerticalNormalizedPosition ?? 1f;
        var old = shopUI;
        shopUI = null;
        if (old.IsAlive())
        {
            // out of the layout at once, gone at the end of the frame
            old!.GameObject.SetActive(false);
            Destroy(old.GameObject);
        }
        BuildShop(callback);
        var page = shopUI?.CurrentPage?.scroll;
        if (page != null)
        {
            UISystem.Refresh();
            page.VerticalNormalizedPosition = scroll;
        }
        _built = shopUI != null;
    }

    /// <summary>Rebuilds the screen of the running controller.</summary>
    public static void ReBuildShop() => Instance?.BuildShop(null);

    /// <summary>Scrolls the current page to the section of the currency (the first section for a currency it does not list).</summary>
    public static void SnapViewToCurrencySection(int currency)
    {
        var controller = Instance;
        if (!controller.IsAlive() || controller!.shopUI == null) return;
        var indices = controller.shopConfigContainer?.CurrencySectionIndices ?? [];
        int index = currency >= 0 && currency < indices.Length ? indices[currency] : -1;
        controller.shopUI.CurrentPage?.SnapToSection(index, _built);
    }

    private static void ToggleBanner(bool show)
    {
        try { MorvCore.AdManager?.ToggleBanner(show); }
        catch (Exception ex) { Log.Error($"[MORV][IAP] The banner could not be switched: {ex}"); }
    }
}
