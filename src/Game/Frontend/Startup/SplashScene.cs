/*
 * Builds the splash screen's whole object tree in code and turns the loading animator's time into
 * the visible bar. `Build` assembles everything under an inactive root, hands the cover, labels
 * and animator to a `SplashScreen` component, and activates the root last. From then on
 * `SplashScreen` plays, pauses and resumes the animator, while `LoadingBarView` only reads its
 * time after each update and moves the fill and shine to match. The rays, title and bricks run on
 * endless tweens and take no part in loading.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>Fills the loading bar from the bar's animator: its state's normalized time is the progress.</summary>
public sealed class LoadingBarView : Behaviour
{
    public Animator? animator;
    public Image? fill;

    /// <summary>The shine that rides on the fill's front edge.</summary>
    public RectTransform? shine;

    protected override void LateUpdate()
    {
        if (animator == null || fill == null) return;
        // Clamped because the normalized time can run past 1 once the state has played through.
        // With a 2.2 s state, 1.1 s of unheld play gives 0.5.
        float t = Mathf.Clamp01(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        fill.FillAmount = t;
        if (shine == null) return;
        // The shine is anchored to the left edge of the fill's area, so width times progress lands
        // on the fill's front. The track is 780 wide less 14 on each side, so 752, and half
        // progress puts the shine at 376.
        var track = fill.RectTransform.Size.X;
        shine.AnchoredPosition = new Vector2(track * t, shine.AnchoredPosition.Y);
        // Hidden near both ends, where a glow 90 units wide would stick out beyond the bar. This
        // switches off the shine's own object; the view sits on the root and keeps updating.
        shine.GameObject.SetActive(t > 0.02f && t < 0.995f);
    }
}

/// <summary>
/// The splash scene by code: a sunny backdrop with slow rays, the game's title over a row of bobbing bricks, the
/// loading bar with its percentage, a tip and the version, and the white cover that fades out when the bar starts.
/// Sizes are canvas units of the 1080 × 1920 reference canvas.
/// </summary>
public static class SplashScene
{
    private static readonly Color Top = Color.Hex("#FFD95A");
    private static readonly Color Bottom = Color.Hex("#FF8A65");
    private static readonly Color Navy = Color.Hex("#2D3A5A");
    private static readonly Color NavyEdge = Color.Hex("#1E2A48");

    private static readonly Color[] BrickColors =
        [Color.Hex("#FF5A5F"), Color.Hex("#3FA7FF"), Color.Hex("#4CD964"), Color.Hex("#B36BFF"), Color.Hex("#FFC93C")];

    /// <summary>
    /// Built on first access and shared by every later build of the splash.
    /// </summary>
    private static AnimatorController? _barController;

    /// <summary>The bar's one state, as long as the bar takes to fill when nothing holds it.</summary>
    public static AnimatorController BarController => _barController ??= BuildBarController();

    private static AnimatorController BuildBarController()
    {
        var c = new AnimatorController("SplashBar");
        // `SplashScreen` plays this state by the same constant, so the name and the length have to
        // stay tied to it.
        c.AddState(SplashScreen.BarState, SplashScreen.BarLength);
        return c;
    }

    public static void Build(Scene scene)
    {
        // Inactive while it is being assembled, so that `SplashScreen` does not start before its
        // cover, labels and animator are assigned.
        var root = new GameObject("Splash", null, active: false);
        var camera = new GameObject("Main Camera", root.Transform).AddComponent<Camera>();
        camera.GameObject.Tag = "MainCamera";
        // The same colour as the lower end of the backdrop's gradient.
        camera.BackgroundColor = Bottom;

        var canvas = GameUi.Canvas("SplashCanvas", root.Transform, GameUi.HudOrder);
        var ui = canvas.RectTransform;
        var back = GameUi.Image(ui, "Backdrop", ThemeSprites.Get("splash/backdrop") ?? Sprites.White);
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        Rays(ui);

        Title(ui);
        Bricks(ui);

        // Added before the bar is built, because `Bar` writes the labels and the animator into it.
        var splash = root.AddComponent<SplashScreen>();
        Bar(ui, root, splash);

        var tip = GameUi.Text(ui, "Tip", "Drag each brick onto settlers of its colour!", 46, Color.White);
        tip.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 250), new(960, 80));
        tip.OutlineColor = new Color(0.55f, 0.22f, 0.1f, 0.8f);
        tip.OutlineWidth = 3f;
        var version = GameUi.Text(ui, "Version", "v" + Application.Version, 36, new Color(1f, 1f, 1f, 0.85f));
        version.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 70), new(400, 60));

        // Created after the other elements so that it covers them all. `SplashScreen` fades its
        // alpha to zero and then deactivates it.
        var cover = GameUi.Image(ui, "Fade Screen", Sprites.White, Color.White);
        cover.RectTransform.Stretch();
        cover.RaycastTarget = false;
        splash.fadeScreen = cover;
        root.SetActive(true);
    }

    /// <summary>Soft rays turning slowly behind the title: wedges of a radial glow, so their edges stay straight at any size.</summary>
    private static void Rays(RectTransform ui)
    {
        const int count = 14;
        var rays = UI.Create("Rays", ui);
        // Half the width is 1100 against the canvas's 540, so the turning square's sides stay
        // outside the screen.
        rays.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -560), new(2200, 2200));
        for (int i = 0; i < count; i++)
        {
            var ray = GameUi.Image(rays, "Ray " + i, Sprites.Icon("glow"), new Color(1f, 1f, 1f, 0.55f));
            ray.RectTransform.Stretch();
            ray.Type = ImageType.Filled;
            ray.FillMethod = FillMethod.Radial360;
            // Half of each ray's share of the circle: with 14 rays a wedge spans about 12.9° and
            // the next starts 25.7° on, leaving a gap as wide as the wedge.
            ray.FillAmount = 0.5f / count;
            ray.RaycastTarget = false;
            ray.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 360f / count);
        }
        // Each loop adds another full turn to the last, and linear easing keeps the speed at 6°
        // per second with no slowing where loops meet.
        rays.Transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), 60f, RotateMode.Exact).SetRelative(true).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        var glow = GameUi.Image(ui, "Glow", Sprites.Icon("glow"), new Color(1f, 1f, 0.9f, 0.65f));
        glow.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -560), new(1100, 1100));
        glow.RaycastTarget = false;
    }

    private static void Title(RectTransform ui)
    {
        var title = GameUi.Text(ui, "Title",
            "<color=#FF5A5F>S</color><color=#3FA7FF>k</color><color=#4CD964>e</color><color=#FFC93C>l</color>" +
            "<color=#B36BFF>v</color><color=#FF9F43>a</color><color=#3FA7FF>n</color><color=#4CD964>e</color>", 210, Color.White);
        // Without this the colour tags would show as text.
        title.RichTextEnabled = true;
        title.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -520), new(1040, 280));
        title.OutlineColor = NavyEdge;
        title.OutlineWidth = 11f;
        title.ShadowColor = new Color(0.45f, 0.15f, 0.05f, 0.35f);
        title.ShadowOffset = new Vector2(0f, -14f);
        title.Transform.TweenScale(1.04f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var tagline = GameUi.Text(ui, "Tagline", "Seat every settler!", 64, Color.White);
        tagline.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -720), new(960, 100));
        tagline.OutlineColor = NavyEdge;
        tagline.OutlineWidth = 5f;
    }

    /// <summary>A row of coloured bricks with their seats, bobbing one after another like a wave.</summary>
    private static void Bricks(RectTransform ui)
    {
        // One near-white panel serves all the bricks: the tint colours its face, and the grey edge
        // comes out as a darker shade of the same colour.
        var brick = Sprites.Panel(Color.White, new Color(0.72f, 0.72f, 0.72f), 30f, 6f, 14f);
        var seat = Sprites.Icon("circle");
        for (int i = 0; i < BrickColors.Length; i++)
        {
            var c = BrickColors[i];
            var tile = GameUi.Image(ui, "Brick " + i, brick, c, sliced: true);
            // Centres five bricks: offsets run from -360 to 360 in steps of 180, leaving gaps of
            // 20. The 2 is the middle index, so it must change if the number of colours does.
            tile.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new((i - 2) * 180f, 20f), new(160, 160));
            tile.RaycastTarget = false;
            var ring = GameUi.Image(tile.RectTransform, "Seat", seat, Color.White);
            ring.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 6), new(96, 96));
            ring.RaycastTarget = false;
            var hole = GameUi.Image(ring.RectTransform, "Hole", seat, Color.Lerp(c, Color.Black, 0.45f));
            hole.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(68, 68));
            hole.RaycastTarget = false;
            // The target is worked out from the current position, so the tile has to be placed
            // first. Delays grow by 0.12 s, so the fifth brick sets off 0.48 s after the first.
            tile.Transform.TweenLocalMoveY(tile.Transform.LocalPosition.Y + 36f, 0.55f).SetDelay(i * 0.12f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private static void Bar(RectTransform ui, GameObject root, SplashScreen splash)
    {
        var track = GameUi.Image(ui, "Loading Bar", Sprites.Panel(Navy, NavyEdge, 40f, 7f, sheen: false), null, sliced: true);
        track.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, 430), new(780, 96));
        track.RaycastTarget = false;
        var fillArea = UI.Create("Fill Area", track.RectTransform);
        // The inset keeps the track's rim visible around the fill.
        fillArea.Stretch(14, 14, 14, 14);
        var fill = GameUi.Image(fillArea, "Fill", ThemeSprites.Get("splash/bar") ?? Sprites.White);
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var shine = GameUi.Image(fillArea, "Shine", Sprites.Icon("glow"), new Color(1f, 1f, 1f, 0.8f));
        shine.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), Vector2.Zero, new(90, 90));
        shine.RaycastTarget = false;

        // Created before the light label so that it lies behind it. The opposite 4 and -4 shift
        // the box without resizing it.
        var dark = GameUi.Text(track.RectTransform, "Percent Shadow", "0%", 58, NavyEdge);
        dark.RectTransform.Stretch(0, 4, 0, -4);
        var light = GameUi.Text(track.RectTransform, "Percent", "0%", 58, Color.White);
        light.RectTransform.Stretch(0, 0, 0, 0);
        splash.loadingText = light;
        splash.loadingTextDark = dark;

        var animator = root.AddComponent<Animator>();
        animator.Controller = BarController;
        // Stands still until `SplashScreen` starts the bar after the popup preload; otherwise
        // progress would run on under the cover.
        animator.Speed = 0f;
        splash.LoadingAnimator = animator;
        var view = root.AddComponent<LoadingBarView>();
        view.animator = animator;
        view.fill = fill;
        view.shine = shine.RectTransform;
    }
}
