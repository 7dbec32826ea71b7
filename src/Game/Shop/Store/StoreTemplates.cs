using Skelvane.Game.Frontend;
using Skelvane.Game.Systems.Shop;

namespace Skelvane.Game.Progression;

/// <summary>The shop's templates: the module's controller and screen, the store popups and the offline spinner.</summary>
public static class StoreTemplates
{
    public static void Register()
    {
        ShopScreenTemplates.Register();
        IAPPopup.RegisterTemplate();
        PurchaseFailPopup.RegisterTemplate();
        RestorePurchasePopup.RegisterTemplate();
        NoAdsPopup.RegisterTemplate();
        IapLoadingSpinner.RegisterTemplate();
    }
}
