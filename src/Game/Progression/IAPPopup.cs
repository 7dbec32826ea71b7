using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the shop's store popup is built: it logs the road that opened the store and shows a plain
// notice, open (IsActive) until it is closed; nothing is sold.
public sealed class IAPPopup : Popup<IAPPopup>
{
    public const string TemplateName = "IAPPopup";

    public Button? closeButton;

    /// <summary>Opens the store for the road <paramref name="source"/> names; one still open gives way to it.</summary>
    public static void Show(string source)
    {
        Log.Info($"[IAP] The store was opened from \"{source}\".");
        Open(TemplateName, PopupOptions.Standard, null);
        GameServices.Event(UIManager.StoreOpenedEvent, new OrvastiParams().Add("source", source ?? ""), -1);
    }

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<IAPPopup>();
        var view = PopupLayout.Build(root, popup, "Shop", new Vector2(860, 820), closeButton: true);
        // above a popup that sent the player here
        root.GetComponent<Canvas>()!.SortingOrder = GameUi.PopupOrder + 5;
        popup.closeButton = view.Close;
        PopupLayout.IconCard(popup, view, GameIcons.Icon("shop"), 220, "The shop opens here soon.", 54);
        var ok = PopupLayout.Button(popup, view.Panel, "OK", "OK", primary: true);
        popup.Bind(ok, () => popup.Hide());
        popup.Bind(popup.closeButton, () => popup.Hide());
    });
}
