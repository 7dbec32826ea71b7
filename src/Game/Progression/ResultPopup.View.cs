using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

public sealed partial class ResultPopup
{
    public Button? nextButton;
    public Button? retryButton;

    partial void BuildView()
    {
        string title = reason switch
        {
            Reason.Win => "Level Complete!",
            Reason.TimeOut => "Time's Up!",
            Reason.Bomb => "Boom!",
            Reason.Dynamite => "Boom!",
            _ => "Level Failed",
        };
        var panel = GameUi.Popup(GameObject, title, new Vector2(860, 640));
        var line = IsWin
            ? "+" + Level.RemoteDefaultConfig.levelSuccessMoneyAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins"
            : "Retrying costs a life.";
        GameUi.Text(panel, "Message", line, 60, GameUi.Navy).RectTransform
            .Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(-80, 120));
        if (IsWin)
        {
            nextButton = GameUi.Button(panel, "Next", "Next Level", GameUi.Green, GameUi.GreenEdge, OnNextLevelClicked);
            GameUi.PlaceAtBottom(nextButton.Rect()!, 0, 60, new Vector2(560, 170));
        }
        else
        {
            retryButton = GameUi.Button(panel, "Retry", "Retry", GameUi.Blue, GameUi.BlueEdge, OnRetryClicked);
            GameUi.PlaceAtBottom(retryButton.Rect()!, 0, 60, new Vector2(560, 170));
        }
    }
}
