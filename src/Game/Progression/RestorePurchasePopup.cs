using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the restored-purchases notice is built: a plain "purchases restored" message with an OK
// button. It holds the level's countdown while open; it takes no touch lock.
public sealed class RestorePurchasePopup : Popup<RestorePurchasePopup>
{
    public const string TemplateName = "RestorePurchasePopup";

    private static readonly PopupOptions ShowOptions = PopupOptions.Standard with { TouchLock = false };

    public static void Show() => Open(TemplateName, ShowOptions, null);

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<RestorePurchasePopup>();
        var view = PopupLayout.Build(root, popup, "Restored", new Vector2(860, 820), closeButton: true);
        PopupLayout.IconCard(popup, view, GameIcons.Icon("tick"), 170, "Your purchases are back.", 58);
        var ok = PopupLayout.Button(popup, view.Panel, "OK", "OK", primary: true);
        popup.Bind(ok, () => popup.Hide());
        popup.Bind(view.Close, () => popup.Hide());
    });
}
