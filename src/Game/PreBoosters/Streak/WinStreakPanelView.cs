/*
 * Builds the win-streak interface in code and wires the created objects into the behaviours that
 * run it. Build makes the pre-level panel in its locked look and fills ConsecutiveWinUIHandler's
 * fields; the handler's Initialize or PlayFtue later switches to the unlocked look. BuildInfoPopup
 * makes the hidden information popup with its animator, event receiver and single button. Both
 * draw their bags through Bag, which relies on the icon templates from RegisterTemplates. The
 * bar's sizes and offsets here are tied to the position constants in the handler, so the two must
 * change together.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// Builds the win-streak views: the panel of the pre-level popup (locked look with the stick-man and the unlock level,
/// unlocked look with bag, bar and count), its information popup, the bag pictures and their sprites.
/// </summary>
public static class WinStreakPanelView
{
    /// <summary>
    /// The prize type's name is appended, as in "WinStreak/PrizeIcon/Shrink"; registering and
    /// fetching both build the name this way and must agree.
    /// </summary>
    public const string IconTemplatePrefix = "WinStreak/PrizeIcon/";
    public const string MarkerTemplate = "WinStreak/StepMarker";

    /// <summary>The width of the bag the prize icons' positions in the streak configuration are authored for.</summary>
    public const float PrizeRowWidth = 270f;

    private static readonly Color Navy = Color.Hex("#2D3A5A");

    // one bag colour per step; a configuration with more steps shows the last for the rest
    private static readonly Color[] BagColors =
        [Color.Hex("#C98A4B"), Color.Hex("#4C8DFF"), Color.Hex("#A46BFF"), Color.Hex("#FF6B6B"), Color.Hex("#FFC93C")];

    /// <summary>
    /// Build adds no listener to InfoButton, so what a tap on it does is up to the caller.
    /// </summary>
    public readonly record struct Panel(ConsecutiveWinUIHandler Handler, Button InfoButton);

    /// <summary>The bag sprites, one per colour step.</summary>
    public static List<Sprite> BagSprites() => [.. BagColors.Select((c, i) => Sprites.Panel(c, Color.Lerp(c, Color.Black, 0.35f), 34f, 6f, 8f))];

    /// <summary>
    /// Has to run before the Templates.Get calls in Bag and Build, which is why both call it first.
    /// Names already registered are skipped, so calling it for each bag costs only the checks.
    /// </summary>
    public static void RegisterTemplates()
    {
        foreach (var type in Enum.GetValues<PreBoosterType>())
        {
            string name = IconTemplatePrefix + type;
            if (Templates.Contains(name)) continue;
            var t = type;
            Templates.Register(name, root =>
            {
                root.AddComponent<RectTransform>().SizeDelta = new Vector2(70, 70);
                var image = root.AddComponent<Image>();
                // When the type has no sprite of its own, its numeric value picks the entry in
                // Names, so the order of Names must follow the enum's values.
                image.Sprite = t.ToSprite() ?? PreBoosterIcons.Get(PreBoosterIcons.Names[(int)t]);
                image.RaycastTarget = false;
            });
        }
        if (!Templates.Contains(MarkerTemplate))
            Templates.Register(MarkerTemplate, root =>
            {
                root.AddComponent<RectTransform>().SizeDelta = new Vector2(4, 24);
                var image = root.AddComponent<Image>();
                image.Sprite = Sprites.White;
                image.Color = Navy.WithAlpha(0.6f);
                image.RaycastTarget = false;
            });
    }

    /// <summary>A bag picture under <paramref name="parent"/>: the bag sprite and a row for its prize icons.</summary>
    public static ConsecutiveWinUiElement Bag(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        RegisterTemplates();
        var root = UI.Create(name, parent);
        root.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);
        var element = root.GameObject.AddComponent<ConsecutiveWinUiElement>();
        // ConsecutiveWinUiElement.Init picks from this list by step, from 1; the first sprite
        // below is only what shows until Init runs.
        element.BagImages = BagSprites();
        var bag = GameUi.Image(root, "Bag", element.BagImages[0], null, sliced: true);
        bag.RectTransform.Stretch();
        bag.RaycastTarget = false;
        element.BagReference = bag;
        // The prizes get a row of their own because Init destroys every child of it before drawing
        // a step; anything else placed in it would be lost. A bag 190 wide scales the row by 190 /
        // 270, about 0.70, and one of 270 or more leaves it at 1.
        var icons = UI.Create("Prizes", root);
        icons.Stretch();
        // the prize positions are authored for a wider bag: the row shrinks to this bag so the icons stay on it
        icons.Transform.LocalScale = new Vector3(MathF.Min(1f, size.X / PrizeRowWidth));
        element.parent = icons.Transform;
        // Init also falls back to this template for any type other than Shrink and ClearLine.
        element.extraTimeImage = Templates.Get(IconTemplatePrefix + PreBoosterType.ExtraTime);
        element.shrinkImage = Templates.Get(IconTemplatePrefix + PreBoosterType.Shrink);
        element.clearLineImage = Templates.Get(IconTemplatePrefix + PreBoosterType.ClearLine);
        return element;
    }

    /// <summary>
    /// Returns the panel in its locked look: the locked container is active, while the closed bag,
    /// the step's bag and the unlocked container are hidden. Initialize must still run to write the
    /// unlock level and, for a player already introduced to the streak, to swap the looks.
    /// </summary>
    public static Panel Build(RectTransform parent, Vector2 at)
    {
        RegisterTemplates();
        var card = GameUi.Image(parent, "Win Streak", Sprites.Panel(Color.Hex("#EEF5FF"), Color.Hex("#9FB4D8"), 36f, 5f), null, sliced: true);
        card.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, new Vector2(820, 330));
        var panel = card.RectTransform;
        var handler = card.GameObject.AddComponent<ConsecutiveWinUIHandler>();
        var title = GameUi.Text(panel, "Title", "Win Streak", 50, Navy);
        title.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(600, 70));

        var info = GameUi.Image(panel, "Info", GameIcons.Icon("question"));
        info.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-50, -50), new Vector2(80, 80));
        var infoButton = info.GameObject.AddComponent<Button>();
        infoButton.TargetGraphic = info;

        // before the streak is introduced: the stick-man, the lock and the unlock level
        var locked = UI.Create("Locked", panel);
        locked.Stretch(0, 0, 0, 80);
        // Holds the stick-man, the lock and the text, so hiding or shrinking this one object takes
        // all three along.
        handler._lockedItemsContainer = locked.GameObject;
        var stickman = StickMan(locked, new Vector2(-230, -10));
        handler._stickmanVisual = stickman;
        handler._locked = PreBoosterPopupView.Icon(locked, "Lock", GameIcons.Icon("lock"), new Vector2(-130, 30), new Vector2(90, 90));
        // Has the same sprite and place as the lock: PlayFtue turns the lock by -20 degrees, hides
        // it and shows this one where it stood.
        var open = PreBoosterPopupView.Icon(locked, "Unlocked", GameIcons.Icon("lock"), new Vector2(-130, 30), new Vector2(90, 90));
        open.Color = new Color(1f, 1f, 1f, 0.85f);
        open.GameObject.SetActive(false);
        handler._unlocked = open;
        // Only the label for now; Initialize rewrites it with the configured level appended, or 0
        // without a configuration.
        var unlockText = GameUi.Text(locked, "Unlock Level", ConsecutiveWinUIHandler.UnlockLabel, 46, Navy);
        unlockText.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(120, 0), new Vector2(460, 120));
        unlockText.Wrap = true;
        handler._unlockLevelText = unlockText;

        // the closed bag stands where the stick-man stood
        var closed = GameUi.Image(panel, "Closed Bag", Sprites.Panel(Color.Hex("#8C6A4B"), Color.Hex("#5A4230"), 34f, 6f, 8f), null, sliced: true);
        // A child of the panel, not of the locked or unlocked container, so the unlock animation
        // can scale it separately from them.
        closed.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-260, -30), new Vector2(170, 170));
        closed.RaycastTarget = false;
        PreBoosterPopupView.Icon(closed.RectTransform, "Mark", GameIcons.Icon("question"), Vector2.Zero, new Vector2(90, 90));
        // The same 0.7 that ShowUnlocked grows the bag to, so it ends at one size whether the
        // animation played or Initialize simply switched it on.
        closed.Transform.LocalScale = new Vector3(0.7f);
        closed.GameObject.SetActive(false);
        handler._closedBag = closed.GameObject;

        // once introduced: the bag of the step, the bar and the count
        var unlocked = UI.Create("Unlocked", panel);
        unlocked.Stretch(0, 0, 0, 80);
        handler._unlockedItemsContainer = unlocked.GameObject;
        // Also outside the unlocked container. Initialize shows this bag from step 1 on and the
        // closed bag at step 0, in nearly the same spot, so only one of them may be active.
        var bagView = Bag(panel, "Step Bag", new Vector2(-250, -30), new Vector2(190, 170));
        bagView.GameObject.SetActive(false);
        handler._bagVisualizer = bagView;

        // Laid out 260 wide because the handler's fill range (-260 to 0) and marker spacing are in
        // those units; the scale of 1.8 then draws it at 468 by 50.4. To change the drawn size,
        // change the scale. Another width would also need new values in the handler and in the
        // fill and marker offsets below.
        var bar = UI.Create("Bar", unlocked);
        bar.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(110, -10), new Vector2(260, 28));
        bar.Transform.LocalScale = new Vector3(1.8f);
        var track = GameUi.Image(bar, "Track", Sprites.Panel(Color.Hex("#B8C8E6"), Color.Hex("#2A4FA8"), 14f, 3f), null, sliced: true);
        track.RectTransform.Stretch();
        track.RaycastTarget = false;
        // the fill slides in from the left, cut to the track
        var clip = UI.Create("Clip", track.RectTransform);
        clip.Stretch();
        clip.GameObject.AddComponent<RectMask2D>();
        var fill = GameUi.Image(clip, "Fill", Sprites.Panel(Color.Hex("#5AD35A"), Color.Hex("#2F9E3A"), 14f, 3f), null, sliced: true);
        // Starts a full width to the left, so the clip hides all of it and the bar looks empty.
        // The handler moves it to -260 + 260 * step / steps: step 2 of 5 gives -156, which leaves
        // the left 104 units of the track covered.
        fill.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(ConsecutiveWinUIHandler.MinProgressBarPos, 0), new Vector2(260, 28));
        fill.RaycastTarget = false;
        handler._progressBar = fill.Transform;
        // the markers' frame lies xOffset - 130 to the left of the track's middle, so marker i sits at i/n of the track
        var markers = UI.Create("Markers", clip);
        // For marker 2 of 5 the handler computes -260 + 104 + 150 = -6; this frame at -20 brings
        // it to -26, exactly where the fill ends at step 2. xOffset is read here and again when
        // the markers are made, so it must not change in between.
        markers.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(130f - handler.xOffset, 0), new Vector2(0, 0));
        // ShowProgress counts this object's children to tell whether the markers exist already, so
        // nothing else may be put under it.
        handler._stepBarParent = markers.Transform;
        handler._stepBarTemplate = Templates.Get(MarkerTemplate);
        var count = GameUi.Text(unlocked, "Count", "0/0", 52, Navy);
        count.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(110, 60), new Vector2(300, 70));
        handler._progressBarText = count;
        unlocked.GameObject.SetActive(false);
        return new Panel(handler, infoButton);
    }

    // a little figure of the menu's crowd: head, body, arms and legs
    private static GameObject StickMan(RectTransform parent, Vector2 at)
    {
        // All parts hang under one root, so the unlock animation can shrink the whole figure with
        // a single scale.
        var root = UI.Create("Stickman", parent);
        root.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, new Vector2(120, 200));
        var color = Color.Hex("#4C8DFF");
        PreBoosterPopupView.Icon(root, "Head", Sprites.Icon("circle"), new Vector2(0, 60), new Vector2(56, 56)).Color = color;
        Limb(root, "Body", new Vector2(0, 5), new Vector2(16, 70), 0f, color);
        Limb(root, "Arm L", new Vector2(-22, 15), new Vector2(12, 54), -35f, color);
        Limb(root, "Arm R", new Vector2(22, 15), new Vector2(12, 54), 35f, color);
        Limb(root, "Leg L", new Vector2(-14, -52), new Vector2(14, 60), -18f, color);
        Limb(root, "Leg R", new Vector2(14, -52), new Vector2(14, 60), 18f, color);
        return root.GameObject;
    }

    /// <summary>
    /// The sprite is white and takes its colour from the tint. The pivot is the centre, so the
    /// position is the limb's middle, not its joint, and changing the angle swings both ends.
    /// </summary>
    private static void Limb(RectTransform parent, string name, Vector2 at, Vector2 size, float angle, Color color)
    {
        var limb = GameUi.Image(parent, name, Sprites.Panel(Color.White, Color.White, 8f, 0f, sheen: false), color, sliced: true);
        limb.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, size);
        limb.Transform.LocalRotation = QuaternionExt.Euler(new Vector3(0, 0, angle));
        limb.RaycastTarget = false;
    }

    /// <summary>The information popup, over the tutorial's background; its show animation tells the tutorial when it ends.</summary>
    public static ConsecutiveWinInfoPopup BuildInfoPopup(RectTransform root, PreBoosterFTUE? ftue)
    {
        // The canvas, popup, animator, event receiver and button all share this object, so hiding
        // it puts the whole popup away.
        var layer = UI.Create("Win Streak Info", root);
        layer.Stretch();
        var canvas = layer.GameObject.AddComponent<Canvas>();
        // Lets the layer use its own sorting order instead of its place in the parent canvas.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = PreBoosterPopupView.InfoOrder;
        var dim = GameUi.Image(layer, "Backdrop", Sprites.White, PopupLayout.Backdrop);
        dim.RectTransform.Stretch();
        var popup = layer.GameObject.AddComponent<ConsecutiveWinInfoPopup>();
        var animator = layer.GameObject.AddComponent<Animator>();
        // Keeps the show animation running even when the game's time scale is 0.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = ConsecutiveWinInfoPopup.MakeController();
        popup._animator = animator;
        var receiver = layer.GameObject.AddComponent<CWInfoPopupAnimationEventReciever>();
        receiver._popup = popup;
        // May be null; the receiver then tells only the popup that the animation ended.
        receiver._ftue = ftue;

        var body = GameUi.Image(layer, "Body", ThemeSprites.Get("popup/main/blue") ?? Sprites.White, null, sliced: true);
        body.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900, 900));
        // Only the panel is scaled by the popup's Pose; the backdrop keeps covering the layer.
        popup._body = body.Transform;
        var inner = GameUi.Image(body.RectTransform, "Content", ThemeSprites.Get("popup/border_in/blue") ?? Sprites.White, null, sliced: true);
        inner.RectTransform.Stretch(30, 200, 30, 150);
        var title = GameUi.Text(body.RectTransform, "Title", "Win Streak", 72, Color.White);
        title.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(700, 110));
        title.OutlineColor = Navy;
        title.OutlineWidth = 4f;
        var bag = Bag(inner.RectTransform, "Bag", new Vector2(0, 120), new Vector2(200, 200));
        // Makes the element draw step 1 from its Start, since the popup never calls Init itself;
        // it has to be set before Start runs.
        bag.startingStepID = 1;
        var text = PopupLayout.Body(inner.RectTransform, "Text", "Win levels in a row to fill your bag. Each win adds free pre-boosters to the next level. Lose once and the streak starts over!", 44);
        text.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -150), new Vector2(760, 260));
        var close = GameUi.Image(body.RectTransform, "Close", Sprites.Panel(PopupLayout.Green, PopupLayout.GreenEdge, 44f, 6f, 14f), null, sliced: true);
        close.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(420, 140));
        var label = GameUi.Text(close.RectTransform, "Label", "Got it!", 64, Color.White);
        label.RectTransform.Stretch(12, 14, 12, 4);
        label.OutlineColor = PopupLayout.GreenEdge;
        label.OutlineWidth = 4f;
        // one button for the whole popup: a tap anywhere, the close button included, is the same tap even while the
        // panel still grows under the finger
        var button = layer.GameObject.AddComponent<Button>();
        // The green close image is only the button's graphic and has no click handler of its own.
        button.TargetGraphic = close;
        button.OnClick.AddListener(popup.HideInfoPopup);
        // Stays hidden until ConsecutiveWinInfoPopup.Show activates it and plays the animation.
        layer.GameObject.SetActive(false);
        return popup;
    }
}
