using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

public sealed partial class RetryPopup
{
    public Button? confirmButton;
    public Button? closeButton;

    partial void BuildView()
    {
        var panel = GameUi.Popup(GameObject, type == RetryType.Quit ? "Quit Level?" : "Restart Level?", new Vector2(860, 640));
        GameUi.Text(panel, "Message", "You will lose a life.", 60, GameUi.Navy).RectTransform
            .Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(-80, 120));
        confirmButton = GameUi.Button(panel, "Confirm", type == RetryType.Quit ? "Quit" : "Retry", GameUi.Blue, GameUi.BlueEdge, OnConfirmClicked);
        GameUi.PlaceAtBottom(confirmButton.Rect()!, -190, 60, new Vector2(340, 160));
        closeButton = GameUi.Button(panel, "Close", "Cancel", GameUi.Green, GameUi.GreenEdge, OnCloseClicked);
        GameUi.PlaceAtBottom(closeButton.Rect()!, 190, 60, new Vector2(340, 160));
    }
}
