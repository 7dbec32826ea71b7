/*
 * Builds the confirmation popup and words it for the requested type. Show opens the template and
 * has Fill run on it, which also stores the type that OnConfirmClicked later reads to choose
 * between the main menu and a restart.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

public sealed partial class RetryPopup
{
    public Button? confirmButton;
    public Button? closeButton;
    public Label? title;
    public Label? confirmLabel;

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<RetryPopup>();
        var view = PopupLayout.Build(root, popup, "", new Vector2(880, 860), closeButton: true);
        popup.title = view.Title;
        popup.closeButton = view.Close;
        PopupLayout.IconCard(popup, view, GameIcons.Icon("heart"), 180, "You will lose a life.", 60);
        popup.confirmButton = PopupLayout.Button(popup, view.Panel, "Confirm", "Retry", primary: true);
        // Kept so that Fill can replace the "Retry" set above once the type is known.
        popup.confirmLabel = popup.confirmButton.GetComponentInChildren<Label>();
        popup.Bind(popup.confirmButton, popup.OnConfirmClicked);
        popup.Bind(popup.closeButton, popup.OnCloseClicked);
    });

    private partial void Fill(RetryType kind)
    {
        type = kind;
        // Only Quit has its own wording; TryAgain and Retry both ask to restart.
        if (title != null) title.Text = kind == RetryType.Quit ? "Quit Level?" : "Restart Level?";
        if (confirmLabel != null) confirmLabel.Text = kind == RetryType.Quit ? "Quit" : "Retry";
    }
}
