/*
 * Builds the retry popup's template: one heart card shared by three faces, and one confirm button
 * per face. The builder leaves the message empty and the confirm buttons and infinity badge off;
 * ShowClass then picks the text, badge and button for the requested type at each opening. Each
 * confirm button leads to RetryButtonHandle, which tells the faces apart by CurrentType and not by
 * the button pressed.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

public sealed partial class RetryPopup
{
    public Button? closeButton;

    /// <summary>The confirm buttons of the three faces, by type.</summary>
    public readonly Dictionary<RetryType, Button> confirmButtons = [];

    /// <summary>
    /// A type without a row here gets no definition, so ShowClass would log an error and show no
    /// confirm button for it.
    /// </summary>
    private static readonly (RetryType type, string label, string info, string infinite)[] Faces =
    [
        (RetryType.TryAgain, "Try Again", "Trying again or giving up costs a life.", "Your lives are infinite: try again for free!"),
        (RetryType.Retry, "Restart", "Restarting the level costs a life.", "Your lives are infinite: restart for free!"),
        (RetryType.Quit, "Quit", "Quitting the level costs a life.", "Your lives are infinite: quit for free!"),
    ];

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<RetryPopup>();
        var view = PopupLayout.Build(root, popup, "Level", new Vector2(880, 900), closeButton: true);
        popup._levelInfo = view.Title;
        popup.closeButton = view.Close;
        // Same object as closeButton: ShowClass hides it for TryAgain up to mainMenuReturnLevel,
        // which leaves confirming as the only choice.
        popup.exitButton = view.Close?.GameObject;
        popup.Bind(popup.closeButton, popup.CrossButtonOnClickHandle);

        var (heart, message) = PopupLayout.IconCard(popup, view, GameIcons.Icon("heart"), 200, "", 48);
        popup.info = message;
        popup.texts.Add(message);
        var minus = GameUi.Text(heart.RectTransform, "Minus", "-1", 84, Color.White);
        minus.RectTransform.Stretch(0, 14, 0, 0);
        minus.OutlineColor = Color.Hex("#B3163A");
        minus.OutlineWidth = 5f;
        var infinity = GameUi.Image(heart.RectTransform, "Infinity", GameIcons.Icon("infinity"));
        infinity.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-10, -10), new Vector2(110, 110));
        infinity.RaycastTarget = false;
        popup._infiniteLifeIcon = infinity.GameObject;
        infinity.GameObject.SetActive(false);

        foreach (var (type, label, text, infinite) in Faces)
        {
            var button = PopupLayout.Button(popup, view.Panel, label, label, primary: true);
            button.GameObject.SetActive(false);
            popup.confirmButtons[type] = button;
            // Pairs the button with both texts, so ShowClass can switch off all buttons and then
            // turn on the one whose type matches.
            popup._definitions.Add(new RetryDefinition { Type = type, Button = button.GameObject, InfoText = text, InfiniteLifeInfoText = infinite });
            popup.Bind(button, popup.RetryButtonHandle);
        }
    });
}
