/*
 * Builds the object tree of one pre-booster button in code and hands its parts to a
 * PreBoosterButton, which from then on decides what is visible. Build makes a root that holds the
 * component, a see-through face under it, and the picture, badge, timer and lock under the face.
 * The texts and visibility set here are starting values, replaced once PreBoosterButton.Initialize
 * gets a record. The press is hooked last, because Bind does nothing while the animation handler
 * is missing.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>Builds one pre-booster button of the pre-level popup with its indicator, timer and lock.</summary>
internal static class PreBoosterButtonView
{
    private static readonly Color Navy = Color.Hex("#2D3A5A");
    public static readonly Vector2 Size = new(240, 250);

    /// <summary>
    /// The offset runs from the parent's centre to the button's centre, since the anchors and the
    /// pivot are all 0.5.
    /// </summary>
    public static PreBoosterButton Build(RectTransform parent, PreBoosterType type, Vector2 at)
    {
        var root = UI.Create(type + " Button", parent);
        root.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, Size);
        root.GameObject.AddComponent<UiPreboosterElement>().type = type;
        var button = root.GameObject.AddComponent<PreBoosterButton>();
        // Initialize falls back to this type when its record is null, so the lock can still look
        // up the unlock level.
        button.PreBoosterType = type;

        // the face takes the presses and moves down a little while pressed
        var face = GameUi.Image(root, "Face", Sprites.White, new Color(1f, 1f, 1f, 0f));
        face.RectTransform.Stretch();
        var press = face.GameObject.AddComponent<UIButtonAnimationHandler>();
        press.normalHeight = 0f;
        press.pressedHeight = -8f;
        press.isDisabledHeightEqualPressed = false;
        button._buttonAnimator = press;
        // The visuals below hang under the face rather than the root, so they ride along when a
        // press moves it.
        var f = face.RectTransform;

        // PreBoosterButton swaps between these: gold when chosen or during a grant, white when not
        // chosen, grey when locked; the badge is red behind a number and green behind an icon.
        button._activeBackgroundSprite = Sprites.Panel(Color.Hex("#FFE58A"), Color.Hex("#E0A21B"), 36f, 6f, 10f);
        button._inactiveBackgroundSprite = Sprites.Panel(Color.Hex("#FFFFFF"), Color.Hex("#9FB4D8"), 36f, 6f, 10f);
        button._disabledBackgroundSprite = Sprites.Panel(Color.Hex("#C9CFD9"), Color.Hex("#8C95A6"), 36f, 6f, 10f);
        button._indicatorRedSprite = Sprites.Panel(Color.Hex("#FF4D5A"), Color.Hex("#B3162A"), 40f, 5f);
        button._indicatorGreenSprite = Sprites.Panel(Color.Hex("#5AD35A"), Color.Hex("#2F9E3A"), 40f, 5f);

        var back = GameUi.Image(f, "Background", button._inactiveBackgroundSprite, null, sliced: true);
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        button._buttonBackgroundImage = back;
        button._preBoosterIcon = PreBoosterPopupView.Icon(f, "Icon", type.ToSprite(), new Vector2(0, 10), new Vector2(150, 150));

        // Initialize replaces this text with the configured amount for ExtraTime and hides the
        // label for the other types.
        var amount = GameUi.Text(f, "Amount", "+30", 44, Color.White);
        amount.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(40, 10), new Vector2(140, 60));
        amount.OutlineColor = Navy;
        amount.OutlineWidth = 4f;
        button._amountText = amount;

        var indicator = GameUi.Image(f, "Indicator", button._indicatorRedSprite, null, sliced: true);
        // The badge's centre lies 14 units inside the top right corner; half its width is 42, so
        // it sticks out 28 units past both edges.
        indicator.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-14, -14), new Vector2(84, 84));
        indicator.RaycastTarget = false;
        button._indicatorBackgroundImage = indicator;
        var count = GameUi.Text(indicator.RectTransform, "Count", "0", 48, Color.White);
        count.RectTransform.Stretch(4, 6, 4, 2);
        count.AutoSize = true;
        button._indicatorText = count;
        // Fills the same area as the count, so only one may show. It starts hidden because
        // Initialize and Refresh never touch it; ShowVirtualCount and EndVirtualCount switch it.
        var standBy = GameUi.Text(indicator.RectTransform, "Stand-by Count", "0", 48, Color.White);
        standBy.RectTransform.Stretch(4, 6, 4, 2);
        standBy.AutoSize = true;
        standBy.GameObject.SetActive(false);
        button._virtualIndicatorText = standBy;
        // No sprite yet: Refresh picks infinity, tick or plus.
        button._indicatorIconImage = PreBoosterPopupView.Icon(indicator.RectTransform, "Icon", null, Vector2.Zero, new Vector2(56, 56));

        var timer = GameUi.Image(f, "Timer", Sprites.Panel(Navy, Navy, 24f, 2f), null, sliced: true);
        timer.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 0), new Vector2(200, 64));
        timer.RaycastTarget = false;
        var timerText = GameUi.Text(timer.RectTransform, "Text", "", 40, Color.White);
        timerText.RectTransform.Stretch(6, 4, 6, 2);
        timerText.AutoSize = true;
        button._timerText = timerText;
        button._timerContainer = timer.GameObject;
        timer.GameObject.SetActive(false);

        var locked = PreBoosterPopupView.Icon(f, "Lock", GameIcons.Icon("lock"), new Vector2(0, 20), new Vector2(120, 120));
        button._lockedIcon = locked.GameObject;
        var unlock = GameUi.Image(f, "Unlock Level", Sprites.Panel(Color.Hex("#8C95A6"), Color.Hex("#6B7385"), 24f, 2f), null, sliced: true);
        // Takes the same place on the bottom edge as the timer; Initialize hides one whenever it
        // shows the other.
        unlock.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f), new Vector2(0, 0), new Vector2(180, 64));
        unlock.RaycastTarget = false;
        var unlockText = GameUi.Text(unlock.RectTransform, "Text", "Lvl", 40, Color.White);
        unlockText.RectTransform.Stretch(6, 4, 6, 2);
        button._unlockLevelText = unlockText;
        button._unlockLevelContainer = unlock.GameObject;
        locked.GameObject.SetActive(false);
        unlock.GameObject.SetActive(false);
        button.Bind();
        return button;
    }
}
