using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the lives subsystem is built: instead of selling a refill it refills the lives
// for free, so running out of lives never blocks play.
public sealed class MoreLivesPopup : Popup<MoreLivesPopup>
{
    public const string TemplateName = "MoreLives";

    /// <summary>The class's touch-lock key, taken when the popup is created.</summary>
    public static readonly object TouchKey = new();

    private static readonly PopupOptions ShowOptions = new() { TouchLockObject = TouchKey };

    public Button? refillButton;
    public Button? closeButton;
    public Label? countText;

    /// <summary>Opens the popup; nothing while the scene is being opened as the level view. One still alive gives way to it.</summary>
    public static void Show()
    {
        if (SceneTransition.LoadingScene == SceneToLoad.Game) return;
        Open(TemplateName, ShowOptions, p => p.Fill());
    }

    private void Fill()
    {
        if (countText != null) countText.Text = CurrentGame.Lives.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The free refill: the lives go to their cap and the popup closes.</summary>
    public void OnRefillClicked()
    {
        CurrentGame.Lives = CurrentGame.LivesMax;
        Log.Info($"[MoreLives] Lives refilled to {CurrentGame.Lives} for free.");
        Hide();
    }

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<MoreLivesPopup>();
        var view = PopupLayout.Build(root, popup, "More Lives", new Vector2(880, 900), closeButton: true);
        popup.closeButton = view.Close;
        var (heart, _) = PopupLayout.IconCard(popup, view, GameIcons.Icon("heart"), 220, "Refill your lives to keep playing.", 54);
        popup.countText = GameUi.Text(heart.RectTransform, "Count", "0", 84, Color.White);
        popup.countText.RectTransform.Stretch(0, 10, 0, 0);
        popup.countText.OutlineColor = Color.Hex("#B3163A");
        popup.countText.OutlineWidth = 5f;
        popup.refillButton = PopupLayout.Button(popup, view.Panel, "Refill", "Refill", primary: true);
        popup.Bind(popup.refillButton, popup.OnRefillClicked);
        popup.Bind(popup.closeButton, () => popup.Hide());
    });
}
