/*
 * Builds the visible side of the game scene in code: templates, camera, light, confetti, the
 * in-level canvas and, through FrontendScene, the front end. RegisterTemplates leads to
 * RegisterViewTemplates, and that has to happen before Build, because BuildCanvases looks up a
 * template by name. Build calls BuildCanvases while the scene root is still inactive, then runs
 * the added parts, and EnsureBoard fills in a board only if none of them brought one. Along the
 * way the new objects are stored in fields of the Level and of view components, so those
 * references are set before the root is switched on.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Puzzle;

public static partial class GameScene
{
    /// <summary>
    /// Registration and the lookup in BuildCanvases both go through this key, so the two cannot
    /// drift apart.
    /// </summary>
    public const string BonusTimeTextTemplate = "UI/BonusTimeText";

    private static readonly Color Sky = Color.Hex("#8ED6FF");
    private static readonly Color Pill = Color.Hex("#2D3A5A");

    static partial void RegisterViewTemplates()
    {
        // The key comes from the game configuration, so GameBoot.Config must be ready before
        // templates are registered. Unlike the bonus text below, this object carries a
        // FloatingText component, which is given the label it drives.
        Templates.Register(GameBoot.Config.FloatingTextTemplate.Name, root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(500, 90);
            var label = root.AddComponent<Label>();
            label.FontSize = 52;
            label.Color = Color.White;
            label.OutlineColor = GameUi.NavyEdge;
            label.OutlineWidth = 3f;
            root.AddComponent<FloatingText>().text = label;
        });
        Templates.Register(BonusTimeTextTemplate, root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(220, 90);
            var label = root.AddComponent<Label>();
            label.FontSize = 64;
            label.Color = GameUi.Green;
            label.OutlineColor = GameUi.GreenEdge;
            label.OutlineWidth = 4f;
        });
        ResultPopup.RegisterTemplate();
        RetryPopup.RegisterTemplate();
        MoreLivesPopup.RegisterTemplate();
        UnlockPopups.Register();
        FrontendScene.RegisterTemplates();
        StoreTemplates.Register();
    }

    static partial void BuildCanvases(Context context)
    {
        var root = context.Root;
        var level = context.Level;
        // MainCamera is optional in the context; without one the rest of the scene is still built.
        if (context.MainCamera != null)
        {
            var cam = context.MainCamera;
            cam.GameObject.Tag = "MainCamera";
            cam.FieldOfView = 38f;
            cam.BackgroundColor = Sky;
            // Position and target share x = 0, so the view has no sideways turn. The line of sight
            // drops 15.4 while going 8.15 forward (from -10.2 to -2.05), which is a downward pitch
            // of about 62 degrees.
            cam.Transform.Position = new Vector3(0f, 15.4f, -10.2f);
            cam.Transform.LookAt(new Vector3(0f, 0f, -2.05f));
        }
        new GameObject("Light", root.Transform).AddComponent<Light>();

        // the win confetti, over the board
        foreach (var x in new[] { -2.5f, 2.5f })
        {
            var go = new GameObject("Confetti", root.Transform);
            go.Transform.Position = new Vector3(x, 0.5f, -3f);
            var ps = go.AddComponent<ParticleSystem>();
            // Build switches the root on as its last step; with play-on-awake left on, the
            // confetti would burst as the scene opens. Both emitters go into level.confetti, to be
            // started from there.
            ps.PlayOnAwake = false;
            ParticlePresets.Confetti(ps);
            level.confetti.Add(ps);
        }
        // This field receives the bonus-time template, not the one registered under the
        // FloatingTextTemplate name.
        level.floatingText = Templates.Get(BonusTimeTextTemplate);

        // The in-level canvas comes first because FrontendScene.Build takes its InGameView as an
        // argument.
        var inGame = BuildInGameCanvas(root.Transform, level);
        FrontendScene.Build(context, inGame);
    }

    /// <summary>The game's board, unless a part brought its own.</summary>
    private static void EnsureBoard(Context context)
    {
        // The true argument includes inactive objects in the search. The root is still off at this
        // point, so without it a board added by a part would be missed and a second one built.
        if (context.Root.GetComponentInChildren<ILevelBoard>(true) != null) return;
        BoardScenePart.Build(context);
    }

    /// <summary>The coin and lives counters along the top of a canvas.</summary>
    internal static (MoneyBar, Life) TopBar(RectTransform root)
    {
        // Set takes the two anchors, the pivot, the position and the size. The coin pill therefore
        // spans 40 to 340 from the left edge and 50 to 150 below the top; the lives pill mirrors
        // it from the right edge with a width of 330.
        var pill = Sprites.Panel(Pill, GameUi.NavyEdge, 40f, 5f);
        var coins = GameUi.Image(root, "Coins", pill, null, sliced: true).RectTransform;
        coins.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -50), new Vector2(300, 100));
        var coinIcon = GameUi.Image(coins, "Icon", GameIcons.Icon("coin"));
        // The icon is centred 30 inside the pill's left end and is 124 wide, so it runs from -32
        // to 92 and overhangs the pill. The amount's left inset of 90 starts the text about where
        // the icon ends.
        coinIcon.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(30, 0), new(124, 124));
        var bar = coins.GameObject.AddComponent<MoneyBar>();
        bar.moneyText = GameUi.Text(coins, "Amount", "", 56, Color.White);
        bar.moneyText.RectTransform.Stretch(90, 0, 20, 0);
        bar.iconRect = coinIcon.Transform;
        bar._barRect = coins;

        // the heart holds the count; the countdown of the next life beside it, and a "+" while lives are missing
        var lives = GameUi.Image(root, "Lives", pill, null, sliced: true).RectTransform;
        lives.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -50), new Vector2(330, 100));
        var heart = GameUi.Image(lives, "Icon", GameIcons.Icon("heart"));
        heart.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(30, 0), new(124, 124));
        var life = lives.GameObject.AddComponent<Life>();
        life.livesCountText = GameUi.Text(heart.RectTransform, "Count", "", 50, Color.White);
        // The count is a child of the heart rather than of the pill, so it moves and scales with
        // the icon.
        life.livesCountText.RectTransform.Stretch(0, 8, 0, 0);
        life.livesCountText.OutlineColor = Color.Hex("#B3163A");
        life.livesCountText.OutlineWidth = 4f;
        var infinity = GameUi.Image(heart.RectTransform, "Infinity", GameIcons.Icon("infinity"));
        infinity.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 4), new(76, 76));
        // The infinity sign lies over the count, so it starts hidden; Life holds the object in
        // heartInfinity to switch it.
        infinity.GameObject.SetActive(false);
        life.heartInfinity = infinity.GameObject;
        life.livesTimerText = GameUi.Text(lives, "Countdown", "", 46, Color.White);
        life._livesTimerTextRect = life.livesTimerText.RectTransform;
        // The width is Life's own constant, which keeps this layout in step with the code that
        // works with the full timer width.
        life._livesTimerTextRect.Set(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(100, 0), new(Life.FullTimerWidth, 90));
        life.livesTimerText.AutoSize = true;
        var plus = GameUi.Image(lives, "Plus", GameIcons.Icon("plus"));
        plus.RectTransform.Set(new(1, 0.5f), new(1, 0.5f), new(0.5f), new(-42, 0), new(64, 64));
        // The plus is only a picture: a press on it falls through to the pill, which carries the
        // button.
        plus.RaycastTarget = false;
        life.plusIcon = plus.GameObject;
        life.iconRect = heart.Transform;
        life._barRect = lives;
        // The whole pill is the button, so the heart, the countdown and the plus form one press
        // target.
        var button = lives.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            Sounds.Play(SoundType.UI);
            Platform.Haptics.Light();
            MoreLivesPopup.Show();
        });
        life._borderButton = button;
        return (bar, life);
    }

    /// <summary>The in-level canvas, switched off until the manager opens the level view.</summary>
    private static InGameView BuildInGameCanvas(Transform parent, Level level)
    {
        var canvas = GameUi.Canvas("InGameCanvas", parent, GameUi.HudOrder);
        var root = canvas.RectTransform;
        var controller = canvas.GameObject.AddComponent<InGameCanvasController>();
        var top = UI.Create("Top UI", root);
        top.Stretch();
        controller.TopUI = top.GameObject;
        // These counters belong to this canvas; a TopBar call for another canvas makes its own
        // pair, and only the pair made here is stored in the level.
        var (money, life) = TopBar(top);
        level.money = money;
        level.life = life;

        var caption = GameUi.Text(top, "Level Caption", "Level", 48, Color.White);
        caption.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -30), new(300, 60));
        caption.OutlineColor = GameUi.NavyEdge;
        caption.OutlineWidth = 3f;
        // The caption above is fixed text; only this label, empty for now, is handed to the level.
        var number = GameUi.Text(top, "Level Number", "", 84, Color.White);
        number.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -80), new(300, 100));
        number.OutlineColor = GameUi.NavyEdge;
        number.OutlineWidth = 4f;
        level.levelText = number;

        // the restart button, grey and still until the first move
        controller.retryButtons.Add(RestartButton(root));

        // the level-start sheet lies under the countdown, which shows at its centre while it lasts
        var sheet = GameUi.Image(root, "Start Banner", Sprites.White, StartSheet);
        sheet.RectTransform.Stretch();

        // the countdown: a glow that flashes, the panel with the clock, the bar and the text
        var timer = UI.Create("Timer", root);
        // With a centred pivot, 255 below the top and 110 high, the timer spans 200 to 310 below
        // the top edge. The level number ends at 180, which leaves a gap of 20.
        timer.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -255), new(420, 110));
        controller.TimerTransform = timer.Transform;
        // The sprite already holds the red, so the tint is white with zero alpha: invisible until
        // its alpha is raised. The insets of -18 make the glow larger than the panel on each side,
        // and as the panel is drawn later, only that rim can show. The green bonus glow works the
        // same way.
        var warning = GameUi.Image(timer, "Warning", Sprites.Panel(Color.Hex("#FF4D4D"), Color.Hex("#FF4D4D"), 55f, 1f, sheen: false), new Color(1, 1, 1, 0), sliced: true);
        warning.RectTransform.Stretch(-18, -18, -18, -18);
        warning.RaycastTarget = false;
        var bonus = GameUi.Image(timer, "Bonus", Sprites.Panel(GameUi.Green, GameUi.Green, 55f, 1f, sheen: false), new Color(1, 1, 1, 0), sliced: true);
        bonus.RectTransform.Stretch(-18, -18, -18, -18);
        bonus.RaycastTarget = false;
        var panel = GameUi.Panel(timer, "Panel", Color.White, GameUi.PanelEdge).RectTransform;
        panel.Stretch();
        var back = GameUi.Image(panel, "Bar Back", Sprites.Panel(Color.Hex("#DCE6F5"), Color.Hex("#DCE6F5"), 18f, 1f, sheen: false), null, sliced: true);
        // Anchored across the panel's bottom, the bar is 420 - 130 = 290 wide and shifted right by
        // 40, so it spans 105 to 395. The clock, 96 wide and centred at 55, ends at 103, just
        // before it.
        back.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(40, 16), new(-130, 22));
        var fill = GameUi.Image(back.RectTransform, "Bar", Sprites.White, GameUi.Blue);
        // A filled image shows a fraction of itself, so the bar can shrink without its rectangle
        // being resized.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch();
        var clock = GameUi.Image(panel, "Clock", GameIcons.Icon("clock"));
        clock.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(55, 0), new(96, 96));
        var hand = GameUi.Image(clock.RectTransform, "Hand", Sprites.White, GameUi.Navy);
        // The pivot is at the hand's lower end and sits on the clock's centre, so a rotation
        // sweeps the hand around the dial instead of spinning it about its own middle.
        hand.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f, 0f), Vector2.Zero, new(6, 30));
        var text = GameUi.Text(panel, "Time", "00:00", 64, GameUi.Navy);
        text.RectTransform.Stretch(110, 30, 20, 6);
        var visualizer = timer.GameObject.AddComponent<LevelTimerVisualizer>();
        visualizer._durationText = text;
        visualizer._warningSprite = warning;
        visualizer._durationBar = fill;
        visualizer._timeIcon = clock;
        visualizer._bonusTimeSprite = bonus;
        visualizer.clockHandAnim = hand.GameObject.AddComponent<ClockHand>();
        level._levelTimerVisualizer = visualizer;
        level.durationText = text.Transform;
        // the countdown takes no press: a tap on it while it shows on the start banner is a tap on the banner
        foreach (var g in timer.GameObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;

        // The canvas is off by its own flag, so switching on the scene root at the end of Build
        // does not reveal it.
        canvas.GameObject.SetActive(false);
        return new InGameView(canvas.GameObject, controller, sheet, timer);
    }

    /// <summary>What the front end finishes on the in-level canvas: the start banner's sheet and the countdown it shows.</summary>
    internal readonly record struct InGameView(GameObject Canvas, InGameCanvasController Controller, Image StartSheet, RectTransform Timer);

    /// <summary>
    /// The sheet's tint, a dark blue at 85% opacity; the InGameView member of the same name is the
    /// image that wears it.
    /// </summary>
    private static readonly Color StartSheet = new(0.04f, 0.07f, 0.16f, 0.85f);

    /// <summary>A button whose face sinks onto its base when pressed; a grey flat face while it may not be pressed.</summary>
    private static UIButtonAnimationHandler RestartButton(RectTransform root)
    {
        var button = UI.Create("Restart", root);
        button.Set(new(0, 0), new(0, 0), new(0.5f), new(190, 135), new(300, 150));
        // Base and face have the same size, but the base sits 10 lower (-52 against -42), which
        // leaves a strip visible under the face as the button's thickness.
        var baseImage = GameUi.Image(button, "Base", Sprites.Panel(GameUi.BlueEdge, GameUi.NavyEdge, 44f, 5f, sheen: false), null, sliced: true);
        baseImage.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, -52), new(300, 130));
        baseImage.RaycastTarget = false;
        var face = GameUi.Image(button, "Face", Sprites.Panel(GameUi.Blue, GameUi.BlueEdge, 44f, 5f), null, sliced: true);
        face.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, -42), new(300, 130));
        var label = GameUi.Text(face.RectTransform, "Label", "Restart", 60, Color.White);
        label.RectTransform.Stretch(10, 8, 10, 0);
        label.OutlineColor = GameUi.NavyEdge;
        label.OutlineWidth = 3f;
        // The handler sits on the face, and the base ignores raycasts, so only the face takes the
        // press.
        var handler = face.GameObject.AddComponent<UIButtonAnimationHandler>();
        handler.disabledSprite = ThemeSprites.Get("button/grey");
        // The level is looked up at each release rather than captured here; with no current level
        // the release does nothing.
        handler.onReleased.AddListener(() => Level.Instance?.OnRestartClick());
        return handler;
    }
}
