/*
 * Builds one frame for wins and losses alike and fills it per outcome. Show has Fill run on the
 * popup it opens; Fill stores the reason, from which IsWin picks the message, the icon and the one
 * visible button. The button handlers check IsWin again, so each acts only for its own outcome.
 */
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

public sealed partial class ResultPopup
{
    public Button? nextButton;
    public Button? retryButton;
    public Label? title;
    public Label? message;
    public Image? icon;

    /// <summary>The screen's template: one frame for every outcome, filled when it is shown.</summary>
    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<ResultPopup>();
        var view = PopupLayout.Build(root, popup, "", new Vector2(880, 900), closeButton: false);
        popup.title = view.Title;
        (popup.icon, popup.message) = PopupLayout.IconCard(popup, view, GameIcons.Icon("coin"), 190, "", 62);
        popup.nextButton = PopupLayout.Button(popup, view.Panel, "Next", "Next Level", primary: true);
        popup.retryButton = PopupLayout.Button(popup, view.Panel, "Retry", "Retry", primary: true);
        popup.Bind(popup.nextButton, popup.OnNextLevelClicked);
        popup.Bind(popup.retryButton, popup.OnRetryClicked);
    });

    private partial void Fill(Reason why)
    {
        // Must come first: IsWin reads this field, so the message, icon and buttons below would
        // otherwise follow the old value.
        reason = why;
        if (title != null) title.Text = why switch
        {
            Reason.Win => "Level Complete!",
            Reason.TimeOut => "Time's Up!",
            Reason.Bomb or Reason.Dynamite => "Boom!",
            _ => "Level Failed",
        };
        // Only announces the coins, such as "+50 coins" for an amount of 50; OnNextLevelClicked
        // pays them.
        if (message != null) message.Text = IsWin
            ? "+" + Level.RemoteDefaultConfig.levelSuccessMoneyAmount.ToString(CultureInfo.InvariantCulture) + " coins"
            : "Retrying costs a life.";
        if (icon != null) icon.Sprite = GameIcons.Icon(IsWin ? "coin" : "heart");
        nextButton?.GameObject.SetActive(IsWin);
        retryButton?.GameObject.SetActive(!IsWin);
    }
}
