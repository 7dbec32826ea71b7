/*
 * Shows what a retry would cost on the lose screen, and registers the quit warning's template from
 * the same two rows. Build creates the rows hidden through WarningParts and stores them in the
 * handler's fields. ShouldHandle works out which losses are due, switches those rows on, marks
 * them in the two Handled flags and lets PlaceRows centre whatever is visible. RegisterQuitPopup
 * also uses WarningParts but keeps the top and bottom places set there, and
 * ConsecutiveWinQuitPopup.ShowClass picks the rows to show.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The lose screen's view of what a retry would cost: the win streak's bag at its current step, and the season-pass
/// step the level's tokens would have reached. Each part shows once per lose screen; the first restart tap that shows
/// something is taken by it, the next goes through.
/// </summary>
public sealed class LostGiftHandler : Behaviour
{
    public GameObject? _bagsContainer;
    public GameObject? _seasonPassIcon;
    public Label? _consecutiveWinText;
    public Label? _seasonPassText;
    public ConsecutiveWinUiElement? _bag;
    /// <summary>
    /// Both flags are set by ShouldHandle and not cleared in this class, so a handler used for
    /// another loss would stay silent until they are reset.
    /// </summary>
    public bool IsConsecutiveWinHandled;
    public bool IsSeasonPassHandled;

    /// <summary>
    /// At step 0 there is no bag to lose, so an active streak alone is not enough.
    /// </summary>
    private static bool StreakDue =>
        PreBoosterManager.IsPreBoosterModuleActive && PreBoosterManager.IsConsecutiveWinActive && PreBoosterUserDataManager.ConsecutiveWinStepId > 0;

    private static bool SeasonPassDue =>
        SpConfigManager.IsSeasonPassVisible && SeasonPassManager.CanReachNextStepWithCurrentLevelTokens();

    /// <summary>Shows the parts still due and answers true; false when nothing is due (the restart goes on).</summary>
    public bool ShouldHandle()
    {
        // Both answers are taken before any flag changes. The parts are tracked apart, so if only
        // the streak was due on the first tap and the season pass becomes due later, a second tap
        // is held back too.
        bool streak = !IsConsecutiveWinHandled && StreakDue;
        bool seasonPass = !IsSeasonPassHandled && SeasonPassDue;
        if (!streak && !seasonPass) return false;
        if (streak)
        {
            IsConsecutiveWinHandled = true;
            _bagsContainer?.SetActive(true);
            // The bag is drawn from the step stored now, not from the one at build time.
            _bag?.Init(PreBoosterUserDataManager.ConsecutiveWinStepId);
            _consecutiveWinText?.GameObject.SetActive(true);
        }
        if (seasonPass)
        {
            IsSeasonPassHandled = true;
            _seasonPassIcon?.SetActive(true);
            _seasonPassText?.GameObject.SetActive(true);
        }
        // Must follow the SetActive calls, because the placing reads which icons are active.
        PlaceRows();
        return true;
    }

    // the rows shown sit centred in the view: one row in the middle, two a row's height apart
    private const float RowGap = 100f;

    /// <summary>
    /// Goes by the icons' active state rather than by what this call switched on, so a row shown by
    /// an earlier tap still gets its share of the space.
    /// </summary>
    private void PlaceRows()
    {
        bool bagShown = _bagsContainer != null && _bagsContainer.ActiveSelf;
        bool passShown = _seasonPassIcon != null && _seasonPassIcon.ActiveSelf;
        // With both rows visible the bag sits at y = 100 and the pass at y = -100, their centres
        // 200 apart; a single row gets 0, the middle.
        float half = bagShown && passShown ? RowGap : 0f;
        if (bagShown) PlaceRow(_bagsContainer!.Rect(), _consecutiveWinText, half);
        if (passShown) PlaceRow(_seasonPassIcon!.Rect(), _seasonPassText, -half);
    }

    /// <summary>
    /// Moves a row to height y from the view's middle and keeps both sizes. The text is stretched
    /// across the parent with a size delta of -270, so in the 760-wide view it is 490 wide and runs
    /// from x = 250 to 740, clear of the icon centred at 130.
    /// </summary>
    private static void PlaceRow(RectTransform? icon, Label? text, float y)
    {
        var middle = new Vector2(0, 0.5f);
        icon?.Set(middle, middle, new Vector2(0.5f), new Vector2(130, y), icon.SizeDelta);
        text?.RectTransform.Set(middle, new Vector2(1, 0.5f), middle, new Vector2(250, y), text.RectTransform.SizeDelta);
    }

    /// <summary>The view on a lose screen's panel: bag and text, season-pass token and text, all hidden until due.</summary>
    public static LostGiftHandler Build(RectTransform parent, Vector2 at)
    {
        var root = UI.Create("Lost Gift", parent);
        root.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, new Vector2(760, 400));
        var handler = root.GameObject.AddComponent<LostGiftHandler>();
        // The rows come back at their top and bottom places; PlaceRows moves them when they are
        // first shown.
        var (bags, bag, text, pass, passText) = WarningParts(root, "You will lose your win streak bag!", "You will lose your Tazmo Pass progress!");
        handler._bagsContainer = bags;
        handler._bag = bag;
        handler._consecutiveWinText = text;
        handler._seasonPassIcon = pass;
        handler._seasonPassText = passText;
        return handler;
    }

    /// <summary>The two rows both warnings show: the bag with its line, the season-pass token with its line; hidden.</summary>
    internal static (GameObject bags, ConsecutiveWinUiElement bag, Label streakText, GameObject passIcon, Label passText) WarningParts(
        RectTransform parent, string streakLine, string passLine)
    {
        // The bag picture is a child of this container and goes with it, but the line of text is a
        // sibling and has to be switched separately.
        var bags = UI.Create("Bags", parent);
        bags.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(130, -100), new Vector2(190, 170));
        var bag = WinStreakPanelView.Bag(bags, "Bag", Vector2.Zero, new Vector2(190, 170));
        var text = PopupLayout.Body(parent, "Win Streak Text", streakLine, 44);
        text.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(250, -100), new Vector2(-270, 140));
        text.Alignment = TextAnchor.MiddleLeft;
        var pass = PreBoosterPopupView.Icon(parent, "Tazmo Pass", GameIcons.Icon("star"), new Vector2(0, 0), new Vector2(120, 120));
        pass.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0.5f), new Vector2(130, 90), new Vector2(140, 140));
        var passText = PopupLayout.Body(parent, "Tazmo Pass Text", passLine, 44);
        passText.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0.5f), new Vector2(250, 90), new Vector2(-270, 140));
        passText.Alignment = TextAnchor.MiddleLeft;
        bags.GameObject.SetActive(false);
        text.GameObject.SetActive(false);
        pass.GameObject.SetActive(false);
        passText.GameObject.SetActive(false);
        return (bags.GameObject, bag, text, pass.GameObject, passText);
    }

    /// <summary>The warning popup's template, "ConsecutiveWin_QuitLevel".</summary>
    internal static void RegisterQuitPopup()
    {
        // Makes repeated calls harmless: the name is registered once.
        if (Templates.Contains(ConsecutiveWinQuitPopup.TemplateName)) return;
        Templates.Register(ConsecutiveWinQuitPopup.TemplateName, root =>
        {
            var popup = root.AddComponent<ConsecutiveWinQuitPopup>();
            var view = PopupLayout.Build(root, popup, ConsecutiveWinQuitPopup.LevelLabel, new Vector2(900, 900), closeButton: true);
            popup._titleText = view.Title;
            // The layout's close button serves as the cross, so for a try-again it gives up and
            // pays the life instead of only closing.
            popup.crossButton = view.Close;
            var card = PopupLayout.Card(popup, view.Content, "Card");
            card.RectTransform.Stretch(30, 30, 30, 30);
            var question = PopupLayout.Body(card.RectTransform, "Question", "Are you sure?", 56);
            question.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(700, 80));
            var rows = UI.Create("Rows", card.RectTransform);
            rows.Stretch(0, 0, 0, 90);
            var (bags, bag, text, pass, passText) = WarningParts(rows, "You will lose your win streak bag!", "You will lose your Tazmo Pass progress!");
            popup._bagsContainer = bags;
            popup._uiBag = bag;
            popup._consecutiveWinText = text;
            popup._tazmoPassIcon = pass;
            popup._tazmoPassText = passText;
            // All three faces are built here; ShowClass leaves active only the one that matches
            // the retry type.
            popup.quitButton = PopupLayout.Button(popup, view.Panel, "Quit", "Quit", primary: false);
            popup.retryButton = PopupLayout.Button(popup, view.Panel, "Retry", "Retry", primary: true);
            popup.tryAgainButton = PopupLayout.Button(popup, view.Panel, "Try Again", "Try Again", primary: true);
            // Reads the four button fields, so it has to come after they are all assigned.
            popup.BindButtons();
        });
    }
}
