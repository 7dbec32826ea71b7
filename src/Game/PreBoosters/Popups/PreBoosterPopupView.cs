/*
 * Assembles the popup's whole object tree in code and wires it to two components on its root: the
 * popup, which takes the close and play clicks, and its UI handler, which receives references to
 * the parts that vary. Build runs once from top to bottom; the small helpers each add one piece
 * and hand it back or store it in a handler field. Level types map to three colour families, and
 * one record per type ties a family's button, labels and sprites together. With a tutorial
 * component, Build also gives it the parts it points at and adds its layers. The root is returned
 * inactive.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// Builds the pre-level popup in the game scene (hidden until asked for): the themed frame, the three buttons, the
/// win-streak panel with its information popup, Play in the look of each level type, and the tutorial's background
/// and hints. Also registers the buy-more popup's templates.
/// </summary>
public static class PreBoosterPopupView
{
    /// <summary>
    /// All three orders are offsets from HighlightOrder, so changing that one value keeps the stack
    /// intact: dimmed background below it, hints just above it, information popup above the hints.
    /// </summary>
    public const int BackgroundOrder = PreBoosterFTUE.HighlightOrder - 1;
    public const int HintOrder = PreBoosterFTUE.HighlightOrder + 1;
    public const int InfoOrder = PreBoosterFTUE.HighlightOrder + 5;

    private static readonly Color Navy = Color.Hex("#2D3A5A");
    /// <summary>
    /// The position is the family number FamilyOf returns, and PlayColors follows the same order.
    /// The words also end the theme sprite keys, as in "popup/main/purple", so renaming or
    /// reordering one means changing the sprites and both tables.
    /// </summary>
    private static readonly string[] Families = ["blue", "purple", "red"];

    // a level type's theme family: hard purple, very hard red, the rest blue
    internal static int FamilyOf(LevelType type) => type switch { LevelType.Hard => 1, LevelType.VeryHard => 2, _ => 0 };

    /// <summary>
    /// Indexed by family. The blue family's Play button is green, not blue; the edge colour also
    /// outlines the button's label.
    /// </summary>
    private static readonly (Color fill, Color edge)[] PlayColors =
        [(Color.Hex("#5AD35A"), Color.Hex("#2F9E3A")), (Color.Hex("#A46BFF"), Color.Hex("#5B2DA8")), (Color.Hex("#FF6B6B"), Color.Hex("#A11D2B"))];

    public static PreBoosterPopup Build(Transform parent, PreBoosterFTUE? ftue)
    {
        MorePreBoosterPopupView.Register();
        LostGiftHandler.RegisterQuitPopup();
        var root = new GameObject("PreBoosterPopup", parent, active: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = GameUi.PopupOrder;
        root.AddComponent<CanvasScaler>();
        var rootRect = canvas.RectTransform;
        // Both components sit on the root, and their fields are filled directly as the parts are
        // made below. A part that is renamed or dropped here must be followed up in the handler
        // that holds it.
        var popup = root.AddComponent<PreBoosterPopup>();
        var ui = root.AddComponent<PreBoosterPopupUIHandler>();
        popup._preBoosterPopupUIHandler = ui;

        var backdrop = GameUi.Image(rootRect, "Backdrop", Sprites.White, PopupLayout.Backdrop);
        backdrop.RectTransform.Stretch();

        var panel = UI.Create("Inside", rootRect);
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 10), new Vector2(940, 1500));
        popup.insideBgr = panel;
        // Card, content border and exit button start in blue; the handler keeps these images
        // because each level type's record carries the sprites to put on them.
        var card = Themed(panel, "Card", "popup/main/blue");
        card.RectTransform.Stretch();
        ui._backgroundImage = card;
        var inner = Themed(panel, "Content", "popup/border_in/blue");
        // The insets leave 880 by 1120 of the 940 by 1500 panel. Everything parented to content
        // below is placed with fixed offsets inside that area, so changing the insets moves or
        // crowds it.
        inner.RectTransform.Stretch(30, 230, 30, 150);
        ui._mainContainerBorder = inner;
        var content = inner.RectTransform;

        var plate = Themed(panel, "Title Plate", "popup/border_text/blue");
        plate.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -10), new Vector2(600, 150));
        var exit = Themed(panel, "Exit", "popup/border_button/blue");
        exit.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-30, -30), new Vector2(124, 124));
        var exitButton = exit.GameObject.AddComponent<Button>();
        exitButton.TargetGraphic = exit;
        exitButton.OnClick.AddListener(popup.Close);
        Icon(exit.RectTransform, "Icon", GameIcons.Icon("close"), new Vector2(0, 4), new Vector2(90, 90));
        ui._exitButtonBorder = exit;

        // One title and one Play button per family, each set laid out in the same place, so that a
        // level type picks its look by reference instead of restyling one object.
        var titles = new Label[3];
        var plays = new (GameObject button, Label text)[3];
        for (int f = 0; f < 3; f++)
        {
            var title = GameUi.Text(plate.RectTransform, "Title " + Families[f], "Level", 72, Color.White);
            title.RectTransform.Stretch(24, 18, 24, 8);
            title.AutoSize = true;
            title.OutlineColor = Navy;
            title.OutlineWidth = 4f;
            titles[f] = title;
            plays[f] = PlayButton(panel, Families[f], PlayColors[f], popup);
        }
        // Each level type gets an entry, but types of one family share the same objects. Hard
        // gives 1, so it takes plays[1] and the purple sprites; a type FamilyOf does not name
        // falls to 0 and shares blue, so text set through one type's record shows for the other
        // too.
        foreach (var type in Enum.GetValues<LevelType>())
        {
            int f = FamilyOf(type);
            ui._preBoosterPopupUIData[type] = new PreBoosterPopupUIData
            {
                PlayButton = plays[f].button,
                PlayButtonText = plays[f].text,
                TitleText = titles[f],
                BackgroundSprite = ThemeSprites.Get("popup/main/" + Families[f]),
                ExitButtonBorderSprite = ThemeSprites.Get("popup/border_button/" + Families[f]),
                MainContainerBorderSprite = ThemeSprites.Get("popup/border_in/" + Families[f]),
            };
        }

        FailedArea(content, ui);

        var choose = PopupLayout.Body(content, "Choose", "Choose your pre-boosters", 50);
        choose.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(820, 70));

        var buttons = new PreBoosterButton[3];
        // The order counts twice: it sets the places from left to right, and the tutorial fields
        // below take buttons[0], [1] and [2] as extra time, shrink and clear line.
        var types = new[] { PreBoosterType.ExtraTime, PreBoosterType.Shrink, PreBoosterType.ClearLine };
        // The middle button is the centre: i = 0, 1, 2 gives x = -270, 0, 270.
        for (int i = 0; i < 3; i++)
            buttons[i] = PreBoosterButtonView.Build(content, types[i], new Vector2((i - 1) * 270f, 160f));
        popup._buttons = [.. buttons];

        var streak = WinStreakPanelView.Build(content, new Vector2(0, -250));
        popup.consecutiveWinUIHandler = streak.Handler;
        // Parented to the root instead of the content area, so its layout is not tied to the
        // panel. It is built with or without a tutorial, since the info button opens it in both
        // cases.
        var info = WinStreakPanelView.BuildInfoPopup(rootRect, ftue);
        ui._infoPopup = info;
        // A tutorial passed to Build receives the click in place of the UI handler, so it can
        // count the tap as one of its steps; otherwise the handler is called directly.
        streak.InfoButton.OnClick.AddListener(() =>
        {
            if (ftue != null) ftue.OnInfoButtonClicked();
            else ui.OnInfoButtonPressed();
        });

        if (ftue != null)
        {
            ftue._infoPopup = info;
            ftue._extraTimeButton = buttons[0];
            ftue._shrinkButton = buttons[1];
            ftue._clearLineButton = buttons[2];
            ftue._consecutiveWinPanel = streak.Handler;
            ftue._infoButton = streak.InfoButton;
            ftue._uiHandler = ui;
            BuildTutorialLayer(rootRect, ftue);
        }
        return popup;
    }

    /// <summary>
    /// A missing theme sprite falls back to plain white, so the element keeps its place and size on
    /// screen.
    /// </summary>
    private static Image Themed(RectTransform parent, string name, string sprite) =>
        GameUi.Image(parent, name, ThemeSprites.Get(sprite) ?? Sprites.White, null, sliced: true);

    /// <summary>
    /// The position is measured from the parent's centre. The icon is no raycast target, so a tap
    /// on it reaches what lies beneath, such as the exit button under its cross.
    /// </summary>
    internal static Image Icon(RectTransform parent, string name, Sprite? sprite, Vector2 at, Vector2 size)
    {
        var image = GameUi.Image(parent, name, sprite ?? Sprites.White);
        image.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The three buttons overlap exactly and call the same handler, so whichever is active starts
    /// play.
    /// </summary>
    private static (GameObject, Label) PlayButton(RectTransform panel, string family, (Color fill, Color edge) colors, PreBoosterPopup popup)
    {
        var image = GameUi.Image(panel, "Play " + family, Sprites.Panel(colors.fill, colors.edge, 44f, 6f, 14f), null, sliced: true);
        image.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(560, 160));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(popup.PlayButtonPressed);
        var text = GameUi.Text(image.RectTransform, "Label", PreBoosterPopupUIHandler.PlayLabel, 72, Color.White);
        text.RectTransform.Stretch(16, 18, 16, 4);
        text.AutoSize = true;
        text.OutlineColor = colors.edge;
        text.OutlineWidth = 4f;
        // Only the first family's button starts active; the literal must match Families[0], or no
        // Play button shows at first.
        image.GameObject.SetActive(family == "blue");
        return (image.GameObject, text);
    }

    // the retry's cost: a band naming the failed try with the life it takes (or infinite lives)
    private static void FailedArea(RectTransform content, PreBoosterPopupUIHandler ui)
    {
        var band = GameUi.Image(content, "Failed Area", Sprites.Panel(Color.Hex("#FFE1E1"), Color.Hex("#E5414A"), 30f, 4f), null, sliced: true);
        band.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(800, 150));
        band.RaycastTarget = false;
        ui._failedArea = band.GameObject;
        ui._failAreaBackground = band;
        foreach (var type in Enum.GetValues<LevelType>())
        {
            // a loss reads red on a plain level; the hard themes keep their own colour
            var (fill, edge) = PlayColors[FamilyOf(type) == 0 ? 2 : FamilyOf(type)];
            // The fill goes 80% of the way to white. Plain levels borrow index 2, the same as very
            // hard: #FF6B6B becomes about #FFE1E1, the fill the band starts with.
            ui._failAreBackgroundDictionarys[type] = Sprites.Panel(Color.Lerp(fill, Color.White, 0.8f), edge, 30f, 4f);
        }
        var text = PopupLayout.Body(band.RectTransform, "Text", "You will lose a life", 46);
        text.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(520, 110));
        text.Alignment = TextAnchor.MiddleLeft;
        var minus = UI.Create("Minus Life", band.RectTransform);
        // The text spans 40 to 560 of the 800 wide band and this slot 580 to 780, so a wider text
        // would run into the heart.
        minus.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(-120, 0), new Vector2(200, 120));
        Icon(minus, "Heart", GameIcons.Icon("heart"), new Vector2(-40, 0), new Vector2(100, 100));
        var label = GameUi.Text(minus, "Count", "-1", 56, Color.Hex("#E5414A"));
        label.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 0), new Vector2(100, 80));
        ui._minusLife = minus.GameObject;
        // Takes the same rectangle as Minus Life, so the two are alternatives; both references go
        // to the handler to choose between.
        var infinite = UI.Create("Infinite Life", band.RectTransform);
        infinite.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(-120, 0), new Vector2(200, 120));
        Icon(infinite, "Heart", GameIcons.Icon("heart"), new Vector2(-40, 0), new Vector2(100, 100));
        Icon(infinite, "Infinity", GameIcons.Icon("infinity"), new Vector2(50, 0), new Vector2(90, 90));
        ui._infiniteLife = infinite.GameObject;
        band.GameObject.SetActive(false);
    }

    /// <summary>
    /// Uses two nested canvases because the dimmed background and the hints must sort on opposite
    /// sides of HighlightOrder, which one canvas order cannot do.
    /// </summary>
    private static void BuildTutorialLayer(RectTransform root, PreBoosterFTUE ftue)
    {
        var layer = UI.Create("Tutorial Background", root);
        layer.Stretch();
        var bgCanvas = layer.GameObject.AddComponent<Canvas>();
        // Without the override a nested canvas sorts with its parent, and the order set next would
        // have no effect.
        bgCanvas.OverrideSorting = true;
        bgCanvas.SortingOrder = BackgroundOrder;
        var dim = layer.GameObject.AddComponent<Image>();
        dim.Sprite = Sprites.White;
        dim.Color = new Color(0.02f, 0.04f, 0.1f, 0.55f);
        var bg = layer.GameObject.AddComponent<Button>();
        ftue._ftueBackgroundButton = bg;
        layer.GameObject.SetActive(false);

        // This container stays active; each bubble is hidden by itself, so one hint can be shown
        // without the others.
        var hints = UI.Create("Tutorial Hints", root);
        hints.Stretch();
        var hintCanvas = hints.GameObject.AddComponent<Canvas>();
        hintCanvas.OverrideSorting = true;
        hintCanvas.SortingOrder = HintOrder;
        Hint(ftue, hints, PreBoosterFTUE.ExtraTimeHint, "New! Extra time adds seconds to the clock. Tap it!", 520f);
        Hint(ftue, hints, PreBoosterFTUE.ShrinkHint, "New! The raygun shrinks a hole. Tap it!", 520f);
        Hint(ftue, hints, PreBoosterFTUE.ClearLineHint, "New! The UFO clears a whole line. Tap it!", 520f);
        Hint(ftue, hints, PreBoosterFTUE.InfoButtonHint, "Win levels in a row to fill the bag with free pre-boosters!", 110f);
        // Heights count from the canvas centre, not from the content area. The Play button reaches
        // from -690 to -530 and this 170 high bubble from -465 to -295, which leaves 65 between
        // them.
        Hint(ftue, hints, PreBoosterFTUE.PlayButtonHint, "Now tap Play!", -380f);
    }

    // a bubble at height y of the popup's canvas, clear of the element it speaks of
    private static void Hint(PreBoosterFTUE ftue, RectTransform parent, string key, string text, float y)
    {
        var bubble = GameUi.Image(parent, "Hint " + key, Sprites.Panel(Color.White, Color.Hex("#2D3A5A"), 36f, 5f), null, sliced: true);
        // Keeps the bubble from catching taps meant for the elements around it.
        bubble.RaycastTarget = false;
        bubble.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, y), new Vector2(860, 170));
        var label = PopupLayout.Body(bubble.RectTransform, "Text", text, 46);
        label.RectTransform.Stretch(30, 14, 30, 14);
        // The key is how the tutorial finds the bubble again; a second hint under the same key
        // would replace the first in this table.
        ftue._ftueProgress[key] = bubble.GameObject;
        bubble.GameObject.SetActive(false);
    }
}
