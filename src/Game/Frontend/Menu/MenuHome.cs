/*
 * Builds the home page's interface in code and hands its parts to a MainMenuController. Build adds
 * that controller to the page, gives it the stage's holes and crowd and the strip, and then calls
 * the helpers, which create the glow, the no-ads button and the play buttons and store them on the
 * controller. The stage must therefore be fully built first, since its holes, crowd and camera are
 * read here. The play buttons share one place on the page, so at most one should be active at a
 * time.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The home page's interface over the menu's 3D world: the title, the no-ads button, the glow over the first hole
/// and the play button in its four looks. The page itself is see-through, so the world shows between them. Sizes
/// are canvas units of the 1080 × 1920 reference canvas.
/// </summary>
internal static class MenuHome
{
    /// <summary>
    /// Outlines the title and the no-ads label; the play labels take their outline from the look's
    /// edge colour instead.
    /// </summary>
    private static readonly Color NavyEdge = Color.Hex("#1E2A48");

    /// <summary>The play button's looks, by entry: plain, hard, very hard, booster or feature.</summary>
    private static readonly (Color fill, Color edge, string? badge)[] PlayLooks =
    [
        (Color.Hex("#5AD35A"), Color.Hex("#2F9E3A"), null),
        (Color.Hex("#A46BFF"), Color.Hex("#5B2DA8"), "skull"),
        (Color.Hex("#FF6B6B"), Color.Hex("#A11D2B"), "flame"),
        (Color.Hex("#5B9BFF"), Color.Hex("#2A4FA8"), "star"),
    ];

    /// <summary>
    /// Expects a page without a MainMenuController, as it adds one, and returns it with its lists
    /// and references filled.
    /// </summary>
    public static MainMenuController Build(RectTransform page, MenuStage stage, ScrollRect strip)
    {
        var controller = page.GameObject.AddComponent<MainMenuController>();
        // The holes are spread into a new collection, so a hole added to the stage later does not
        // reach the controller.
        controller._levelHoles = [.. stage.holes];
        controller.stickmanController = stage.crowd;
        controller.scrollRects = [strip];

        var title = GameUi.Text(page, "Title",
            "<color=#FF5A5F>S</color><color=#FFC93C>k</color><color=#4CD964>e</color><color=#3FA7FF>l</color>" +
            "<color=#B36BFF>v</color><color=#FF9F43>a</color><color=#FF5A5F>n</color><color=#4CD964>e</color>", 150, Color.White);
        // The title carries a colour tag around each letter; without rich text the tags would show
        // as plain characters.
        title.RichTextEnabled = true;
        title.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -200), new(1000, 200));
        title.OutlineColor = NavyEdge;
        title.OutlineWidth = 9f;
        title.RaycastTarget = false;

        Glow(page, stage, controller);
        NoAds(page, controller);
        // Runs in PlayLooks order, so a button's place in the controller's lists equals its look's
        // index, given that the lists start empty.
        for (int i = 0; i < PlayLooks.Length; i++) PlayButton(page, controller, i);
        return controller;
    }

    /// <summary>Soft sparks rising from the first hole's rim in the coming level's colour.</summary>
    private static void Glow(RectTransform page, MenuStage stage, MainMenuController controller)
    {
        var emitter = UI.Create("Particles Near Hole", page);
        emitter.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(320, 200));
        // Falls back to the built-in glow icon when the theme has no ring sprite.
        var glow = GameUi.Image(emitter, "Glow", ThemeSprites.Get("menu/glow_ring") ?? Sprites.Icon("glow"));
        glow.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 0), new(440, 280));
        glow.RaycastTarget = false;
        // Swells to 1.08 in 0.9 s and returns in another 0.9 s, endlessly.
        glow.Transform.TweenScale(1.08f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var particles = emitter.GameObject.AddComponent<UIParticle>();
        particles.glow = glow;
        particles.count = 14;
        particles.loop = true;
        particles.loopInterval = 0.9f;
        particles.maxRandomDelay = 0.9f;
        particles.lifetime = 1.2f;
        particles.speed = 110f;
        particles.emitterSize = new Vector2(300, 170);
        particles.particleScaleRange = new Vector2(22f, 44f);
        particles.travelDir = UIParticle.TravelDir.TargetDirection;
        particles.travelDirection = new Vector2(0f, 1f);
        particles.wobble = true;
        particles.wobbleAmplitude = 14f;
        // Fades sparks in and out so they neither pop up nor vanish abruptly: with a life of 1.2
        // s, the peak of 0.9 falls at 0.3 s.
        particles.alphaOverLifeTime = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.9f), new Keyframe(1f, 0f));
        controller.particlesNearHole = particles;
        // Without holes there is nothing to follow, so the emitter stays at the page's centre; the
        // controller already holds it by then.
        if (stage.holes.Count == 0) return;
        var anchor = emitter.GameObject.AddComponent<WorldPointAnchor>();
        // Hole 0 is the next level. The anchor moves the whole emitter, so the ring and the sparks
        // follow together.
        anchor.target = stage.holes[0].Transform;
        anchor.camera = stage.uiCamera;
    }

    private static void NoAds(RectTransform page, MainMenuController controller)
    {
        var face = GameUi.Image(page, "No Ads", Sprites.Panel(Color.White, Color.Hex("#C5D3E8"), 40f, 6f, 12f), null, sliced: true);
        // Measured from the page's top right corner to the button's centre: 120 in, less half of
        // the 170 width, leaves 35 units to the right edge.
        face.RectTransform.Set(new(1, 1), new(1, 1), new(0.5f), new(-120, -820), new(170, 170));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var icon = GameUi.Image(face.RectTransform, "Icon", GameIcons.Icon("noads"));
        icon.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 12), new(120, 120));
        // The icon and label ignore the pointer, so the face below takes the press.
        icon.RaycastTarget = false;
        var label = GameUi.Text(face.RectTransform, "Label", "No Ads", 34, Color.White);
        // Centred 6 units above the face's bottom edge and 50 high, so it hangs 19 units below the
        // face.
        label.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f), new(0, 6), new(200, 50));
        label.OutlineColor = NavyEdge;
        label.OutlineWidth = 4f;
        label.RaycastTarget = false;
        // The controller hears of the click before the popup opens.
        button.OnClick.AddListener(() =>
        {
            controller.MainMenuButtonClicked();
            NoAdsPopup.Show(true);
        });
        controller.noAdsButton = button;
    }

    /// <summary>
    /// Creates the button for one look; entry must be a valid index into PlayLooks.
    /// </summary>
    private static void PlayButton(RectTransform page, MainMenuController controller, int entry)
    {
        var (fill, edge, badge) = PlayLooks[entry];
        var face = GameUi.Image(page, "Play " + entry, Sprites.Panel(fill, edge, 54f, 8f, 18f), null, sliced: true);
        face.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 330), new(620, 210));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // The looks share one handler, which is not told which of them was pressed.
        button.OnClick.AddListener(controller.OnPlayButtonPressed);
        var text = GameUi.Text(face.RectTransform, "Label", "Play", 110, Color.White);
        // With a badge the label is inset by 120 units to make room for the art.
        text.RectTransform.Stretch(badge == null ? 0 : 120, 18, 0, 0);
        text.OutlineColor = edge;
        text.OutlineWidth = 6f;
        text.RaycastTarget = false;
        text.Transform.TweenScale(1.06f, 0.75f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        if (badge != null)
        {
            var art = GameUi.Image(face.RectTransform, "Badge", GameIcons.Icon(badge));
            // Centred 120 units from the face's left edge, so the 140-wide art covers 50 to 190.
            art.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(120, 8), new(140, 140));
            art.RaycastTarget = false;
        }
        // The plain look starts visible and the others hidden, because they would lie on top of
        // one another.
        face.GameObject.SetActive(entry == 0);
        controller.playButtons.Add(face.GameObject);
        controller._playButtons.Add(button);
    }
}
