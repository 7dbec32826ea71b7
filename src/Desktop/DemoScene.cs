/*
 * Builds a developer scene entirely in code and keeps it moving. Register hands Build to the scene
 * manager, and Build sets up the camera, light and shadow plane, then the board, then the
 * interface. The board takes its multi-part meshes from DemoShapes, which makes each one once and
 * keeps it, and passes the moving parts to a DemoMotion on the board object. DemoMotion works out
 * every pose from the game time, mostly as the weight of blend shape 0. The play button and its
 * click count are static, so other code can reach them after a build.
 */
using System.Numerics;
using Skelvane.Engine;
using EColor = Skelvane.Engine.Color;

namespace Skelvane.Desktop;

/// <summary>
/// The developer scene "demo": what the engine draws, built from its primitives alone: a lit board of pads,
/// rails, pieces of rounded cells with an outline, every primitive shape, meshes whose blend shapes move
/// (a sinking pad, a growing dome, a sliding door, a swinging hoop), particles, a rope line and world text;
/// and a UI with a top bar, a rich-text title, a radial fill, a scroll view of rows in a layout group, a row
/// of badge buttons and a play button.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>
    /// The position in this list is the number used in the "DemoColor" material names, so
    /// reordering it recolours the pieces and the gallery shapes together.
    /// </summary>
    public static readonly EColor[] Palette =
    [
        EColor.Hex("#FF5A5F"), EColor.Hex("#3FA7FF"), EColor.Hex("#4CD964"), EColor.Hex("#FFC93C"), EColor.Hex("#B36BFF"), EColor.Hex("#FF9F43"),
    ];

    /// <summary>
    /// Nothing is built here: the scene manager gets Build as a callback. The check makes a second
    /// call harmless.
    /// </summary>
    public static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.Register(Name, 90, Build);
    }

    /// <summary>The play button of the last built demo (the smoke test presses it).</summary>
    public static Button? PlayButton { get; private set; }
    /// <summary>
    /// Presses of the play button since the last Build, which sets it back to 0; being static, it
    /// would otherwise carry over from an earlier demo.
    /// </summary>
    public static int PlayClicks { get; private set; }

    public static void Build(Scene scene)
    {
        PlayClicks = 0;
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.BackgroundColor = EColor.Hex("#8ED6FF");
        // The position comes before LookAt, because the aim is worked out from where the camera
        // stands.
        camGo.Transform.Position = new Vector3(0f, 15.4f, -10.2f);
        camGo.Transform.LookAt(new Vector3(0f, 0f, -2.05f));
        new GameObject("Light").AddComponent<Light>();
        // The top plate of a pad ends at 0.015 (0.03 thick, centred on 0), so a plane at 0.02 lies
        // just above the pads instead of inside them.
        RenderSettings.ShadowPlaneHeight = 0.02f;

        BuildBoard();
        BuildUi();
    }

    /// <summary>
    /// Returns the material already registered under the name and creates it only when there is
    /// none. The colour therefore counts only on the first call: a later call with the same name
    /// and another colour gets the first one back.
    /// </summary>
    private static Material Mat(string name, EColor c) => Materials.Get(name) ?? Materials.Register(name, c);

    /// <summary>
    /// The position is local to the parent, and the order of the materials must follow the mesh's
    /// slots: the first is for slot 0, the second for slot 1.
    /// </summary>
    private static MeshRenderer Put(string name, Skelvane.Engine.Mesh mesh, Vector3 pos, Transform? parent, params Material[] mats)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = mats;
        return r;
    }

    private static void BuildBoard()
    {
        const int w = 5, h = 6;
        var board = new GameObject("Board");
        // Puts the middle of the grid at the world origin: with 5 by 6 cells the board starts at
        // (-2, 0, -2.5), so cell (x, y) lies at (x - 2, 0, y - 2.5) in the world. Children below
        // are placed in cell units.
        board.Transform.Position = new Vector3(-(w - 1) / 2f, 0, -(h - 1) / 2f);
        var padTop = Mat("DemoPadTop", EColor.Hex("#EEF3FF"));
        var padSide = Mat("DemoPadSide", EColor.Hex("#B7C5EE"));
        var rail = Mat("DemoRail", EColor.Hex("#6F86D9"));
        var pads = new List<MeshRenderer>();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var t = Put($"Pad {x},{y}", DemoShapes.Pad, new Vector3(x, 0, y), board.Transform, padTop, padSide);
                t.CastShadows = false;
                pads.Add(t);
            }
        // a rail along each side and a post at each corner
        float left = -0.56f, right = w - 0.44f, near = -0.56f, far = h - 0.44f;
        // The lengths match the distance between the corner posts: from -0.56 to 4.56 is 5.12,
        // which is w + 0.12, and likewise 6.12 along the other side.
        var alongX = Meshes.RoundedBox(new Vector3(w + 0.12f, 0.36f, 0.16f), 0.05f);
        var alongZ = Meshes.RoundedBox(new Vector3(0.16f, 0.36f, h + 0.12f), 0.05f);
        Put("Rail", alongX, new Vector3((w - 1) / 2f, 0.18f, near), board.Transform, rail).CastShadows = false;
        Put("Rail", alongX, new Vector3((w - 1) / 2f, 0.18f, far), board.Transform, rail).CastShadows = false;
        Put("Rail", alongZ, new Vector3(left, 0.18f, (h - 1) / 2f), board.Transform, rail).CastShadows = false;
        Put("Rail", alongZ, new Vector3(right, 0.18f, (h - 1) / 2f), board.Transform, rail).CastShadows = false;
        foreach (var (x, z) in new[] { (left, near), (right, near), (left, far), (right, far) })
        {
            var post = Put("Post", Meshes.Cylinder, new Vector3(x, 0.2f, z), board.Transform, rail);
            post.Transform.LocalScale = new Vector3(0.26f, 0.4f, 0.26f);
            post.CastShadows = false;
        }

        var ring = Mat("DemoRing", EColor.Hex("#FFFFFF"));
        // Pieces and gallery shapes that pass the same index share one material, because Mat finds
        // it by name after the first call.
        Material Color(int i) => Mat("DemoColor" + i, Palette[i]);

        // pieces of rounded cells: an L of red, a bar of blue, a square of green, a yellow single, a purple pair
        var red = Put("Piece Red", DemoShapes.Piece([(0, 0), (1, 0), (0, 1)]), new Vector3(0, 0, 4), board.Transform, Color(0), ring);
        Put("Piece Blue", DemoShapes.Piece([(0, 0), (1, 0), (2, 0)]), new Vector3(2, 0, 0), board.Transform, Color(1), ring);
        var green = Put("Piece Green", DemoShapes.Piece([(0, 0), (1, 0), (0, 1), (1, 1)]), new Vector3(3, 0, 2), board.Transform, Color(2), ring);
        var yellow = Put("Piece Yellow", DemoShapes.Piece([(0, 0)]), new Vector3(0, 0, 0), board.Transform, Color(3), ring);
        var purple = Put("Piece Purple", DemoShapes.Piece([(0, 0), (0, 1)]), new Vector3(1, 0, 2), board.Transform, Color(4), ring);
        // the lifted piece floats a little with an outline
        purple.Transform.LocalPosition += new Vector3(0, 0.35f, 0);
        // The same cells in the same order as the purple piece give the same cached mesh, so the
        // outline fits it exactly. As a child at zero offset it follows the piece when it bobs.
        // Its material is made directly, not through Mat, so it is not looked up by name.
        var outline = Put("Outline", DemoShapes.Piece([(0, 0), (0, 1)]), Vector3.Zero, purple.Transform, new Material("DemoOutline", EColor.White) { Shader = "Outline" });
        outline.Material.SetFloat("_OutlineWidth", 0.06f);
        outline.CastShadows = false;

        // a dome that grows out of the yellow piece and sinks back
        var lid = Put("Lid", DemoShapes.Lid, Vector3.Zero, yellow.Transform, Mat("DemoLid", EColor.Lerp(Palette[3], EColor.White, 0.25f)));
        lid.CastShadows = false;

        // the other primitives on free cells
        var gallery = new (Skelvane.Engine.Mesh mesh, int x, int y, int c, Vector3 scale, float lift)[]
        {
            (Meshes.Sphere, 2, 4, 0, new Vector3(0.6f), 0.3f), (Meshes.Capsule, 3, 5, 0, new Vector3(0.4f, 0.3f, 0.4f), 0.3f),
            (Meshes.Cone, 4, 4, 1, new Vector3(0.6f), 0.3f), (Meshes.Cylinder, 0, 2, 2, new Vector3(0.55f, 0.5f, 0.55f), 0.25f),
            (Meshes.Torus(0.28f, 0.09f), 4, 1, 3, Vector3.One, 0.1f), (Meshes.Box, 1, 1, 4, new Vector3(0.5f), 0.25f),
            (Meshes.RoundedBox(new Vector3(0.6f, 0.3f, 0.6f), 0.12f), 3, 1, 1, Vector3.One, 0.15f), (Meshes.Sphere, 2, 2, 2, new Vector3(0.7f, 0.35f, 0.7f), 0.18f),
        };
        // Each entry gives a cell, a palette index, a scale and a lift of about half the shape's
        // height, so that it rests on its pad: the rounded box is 0.3 tall and lifted by 0.15.
        foreach (var (mesh, x, y, c, scale, lift) in gallery)
            Put(mesh.Name, mesh, new Vector3(x, lift, y), board.Transform, Color(c)).Transform.LocalScale = scale;
        // a plain box, a hoop that swings on the green piece, a cabinet whose door slides up
        var box = Put("Box", Meshes.Box, new Vector3(1, 0.38f, 5), board.Transform, Mat("DemoBox", EColor.Hex("#E0A458")));
        box.Transform.LocalScale = new Vector3(0.8f, 0.76f, 0.8f);
        var hoop = Put("Hoop", DemoShapes.Hoop, new Vector3(0.5f, 0.36f, 0.3f), green.Transform, Mat("DemoHoop", EColor.Hex("#C9D3E0")));
        // Three materials for three slots: body, trim and door. The trim reuses the white of the
        // rings.
        var cabinet = Put("Cabinet", DemoShapes.Cabinet, new Vector3(4, 0, 5), board.Transform, Mat("DemoCabinet", EColor.Hex("#FF7AA8")), ring, Mat("DemoDoor", EColor.Hex("#5B4B8A")));

        // a number over the red piece
        var counterGo = new GameObject("Counter", red.Transform);
        counterGo.Transform.LocalPosition = new Vector3(0.0f, 0.62f, 1.0f);
        // Leans the text back towards the camera, which looks down at about 62 degrees (15.4 down
        // over 8.15 forward).
        counterGo.Transform.LocalEulerAngles = new Vector3(58, 0, 0);
        var counter = counterGo.AddComponent<TextMesh>();
        counter.Text = "3";
        counter.CharacterSize = 0.5f;
        counter.OutlineColor = EColor.Hex("#A01C1C");

        // a rope between two poles
        var pole = Mat("DemoPole", EColor.Hex("#FF9F43"));
        var p0 = Put("Pole", Meshes.Cylinder, new Vector3(-0.45f, 0.3f, 3.5f), board.Transform, pole);
        p0.Transform.LocalScale = new Vector3(0.12f, 0.6f, 0.12f);
        var p1 = Put("Pole", Meshes.Cylinder, new Vector3(4.45f, 0.3f, 3.5f), board.Transform, pole);
        p1.Transform.LocalScale = new Vector3(0.12f, 0.6f, 0.12f);
        var rope = new GameObject("Rope", board.Transform).AddComponent<LineRenderer>();
        // Nine points make eight straight segments. Only the count is set here; DemoMotion writes
        // the positions on every update.
        rope.PositionCount = 9;
        rope.Width = 0.07f;
        rope.Color = EColor.Hex("#FF9F43");

        // glitter over the green piece
        var sparkleGo = new GameObject("Sparkle", green.Transform);
        sparkleGo.Transform.LocalPosition = new Vector3(0.5f, 0.8f, 0.5f);
        var sparkle = ParticlePresets.Sparkle(sparkleGo.AddComponent<ParticleSystem>(), EColor.Hex("#FFE58A"));
        // Set after the preset has configured the system, so that this value replaces the preset's
        // own. The confetti below follows the same order.
        sparkle.ShapeRadius = 0.9f;
        var confettiGo = new GameObject("Confetti", board.Transform);
        confettiGo.Transform.LocalPosition = new Vector3(2f, 0.5f, 3f);
        var confetti = ParticlePresets.Confetti(confettiGo.AddComponent<ParticleSystem>(), 40);
        confetti.Looping = true;
        confetti.Duration = 2.5f;

        // The fields are filled right after the component is added, because its Start reads the
        // position of Held; a field left null is simply not animated.
        var motion = board.AddComponent<DemoMotion>();
        motion.Lid = lid;
        motion.Held = purple;
        motion.Cabinet = cabinet;
        motion.Hoop = hoop;
        // Pads were added column by column, so the index is x * 6 + y, and 7 is the pad at cell
        // (1, 1), under the gallery's box. The box is a child of the board, not of the pad, and
        // stays put while the pad sinks.
        motion.Pad = pads[7];
        motion.Rope = rope;
        // The rope ends carry the board's own offset, unlike the poles, which are placed in board
        // units: -2 - 0.45 gives x = -2.45 and -2.5 + 3.5 gives z = 1, the spot of the first pole.
        // If the board moves, these must change too.
        motion.RopeStart = new Vector3(-(w - 1) / 2f - 0.45f, 0.55f, -(h - 1) / 2f + 3.5f);
        motion.RopeEnd = new Vector3((w - 1) / 2f + 0.45f, 0.55f, -(h - 1) / 2f + 3.5f);
    }

    /// <summary>
    /// Creates the label without placing it; the caller positions it through its RectTransform.
    /// </summary>
    private static Label Text(RectTransform parent, string name, string text, float size, EColor color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var l = UI.Create<Label>(name, parent);
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        return l;
    }

    /// <summary>
    /// With no colour given the tint is white, which leaves the sprite's own colours as painted.
    /// Sliced is for panels, whose borders should keep their size when the rectangle is stretched.
    /// </summary>
    private static Skelvane.Engine.Image Img(RectTransform parent, string name, Sprite sprite, EColor? color = null, bool sliced = false)
    {
        var i = UI.Create<Skelvane.Engine.Image>(name, parent);
        i.Sprite = sprite;
        i.Color = color ?? EColor.White;
        if (sliced) i.Type = ImageType.Sliced;
        return i;
    }

    private static void BuildUi()
    {
        var canvasGo = new GameObject("MainUICanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvas.RectTransform;
        var navy = EColor.Hex("#2D3A5A");
        var outline = EColor.Hex("#1E2A48");

        // top bar: coins, title, lives
        var pill = Sprites.Panel(EColor.Hex("#2D3A5A"), EColor.Hex("#1E2A48"), 40f, 5f);
        var coins = Img(root, "Coins", pill, null, true).RectTransform;
        coins.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -50), new Vector2(300, 100));
        Img(coins, "Icon", DemoShapes.Icon("ring")).RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(30, 0), new(124, 124));
        Text(coins, "Amount", "1,250", 56, EColor.White).RectTransform.Stretch(90, 0, 20, 0);
        var lives = Img(root, "Lives", pill, null, true).RectTransform;
        lives.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -50), new Vector2(240, 100));
        Img(lives, "Icon", DemoShapes.Icon("heart")).RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(30, 0), new(120, 120));
        var livesText = Text(lives, "Count", "5", 56, EColor.White);
        // The left margin of 90 starts the text where the heart ends: the icon is centred at 30
        // and is 120 wide.
        livesText.RectTransform.Stretch(90, 0, 20, 0);

        var title = Text(root, "Title", "Demo <color=#FFD23F>12</color>", 84, EColor.White);
        title.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -40), new(420, 120));
        title.OutlineColor = outline;
        title.OutlineWidth = 4f;
        title.ShadowColor = new EColor(0, 0, 0, 0.25f);
        title.ShadowOffset = new Vector2(0, -7);

        // timer with a radial fill
        var timer = Img(root, "Timer", Sprites.Panel(EColor.White, EColor.Hex("#C5D3E8"), 40f, 5f), null, true).RectTransform;
        timer.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -175), new(280, 90));
        var ring = Img(timer, "Ring", Sprites.Icon("circle"), EColor.Hex("#DCE6F5")).RectTransform;
        ring.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(48, 0), new(68, 68));
        // Has the same rectangle as the pale ring and is created after it, so the part left
        // unfilled, here 32 percent, shows the ring beneath.
        var fill = Img(timer, "Fill", Sprites.Icon("circle"), EColor.Hex("#4C8DFF"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0.68f;
        fill.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(48, 0), new(68, 68));
        Text(timer, "Time", "01:24", 50, navy).RectTransform.Stretch(90, 0, 16, 0);

        // bottom sheet with a scroll view, badge buttons and the play button
        var sheet = Img(root, "Panel", Sprites.Panel(EColor.White, EColor.Hex("#C5D3E8"), 44f, 6f), null, true).RectTransform;
        // Anchored to both sides of the canvas, so the width is relative: -60 leaves 30 units free
        // on the left and right, while the height is a fixed 760.
        sheet.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(-60, 760));
        var header = Text(sheet, "Header", "Daily <color=#FF4D6D>Tasks</color>  <color=#4C8DFF>3/5</color>", 58, navy);
        header.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -22), new(-80, 80));

        var view = Img(sheet, "Scroll View", Sprites.Panel(EColor.Hex("#EEF3FF"), EColor.Hex("#EEF3FF"), 30f, 2f, sheen: false), null, true).RectTransform;
        // Starts 112 below the sheet's top and is 330 tall, which leaves 318 of the 760 for the
        // badges (up to 36 + 250 = 286) and the play button (up to 60 + 200 = 260).
        view.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -112), new(-60, 330));
        // Clips the rows to the view, since the content is taller than it.
        view.GameObject.AddComponent<Mask>();
        var content = UI.Create("Content", view);
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var vlg = content.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Padding = new RectOffset(16, 16, 16, 16);
        vlg.Spacing = 12;
        vlg.ChildControlWidth = true;
        vlg.ChildForceExpandWidth = true;
        // Gives the content its height, which is set to 0 above. Six rows of 110, five gaps of 12
        // and padding of 16 at both ends make 752, more than the view's 330, so there is something
        // to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        (string icon, string text, float progress)[] quests =
        [
            ("star", "Draw <color=#FF9F43>3</color> shapes", 0.66f), ("ring", "Paint <color=#D88A00>500</color> pixels", 0.4f),
            ("diamond", "Use a <b>blend shape</b>", 1f), ("triangle", "Cast two shadows", 0.5f), ("star", "Fill <color=#B36BFF>4</color> masks", 0.25f),
            ("heart", "Keep every frame", 0.8f),
        ];
        // The sprites that are alike in all rows are made once, before the loop.
        var rowSprite = Sprites.Panel(EColor.White, EColor.Hex("#DCE6F5"), 26f, 4f);
        var barBack = Sprites.Panel(EColor.Hex("#DCE6F5"), EColor.Hex("#DCE6F5"), 18f, 1f, sheen: false);
        var barFill = Sprites.Panel(EColor.Hex("#5AD35A"), EColor.Hex("#3DB23D"), 18f, 3f);
        foreach (var (icon, text, progress) in quests)
        {
            var row = Img(content, "Row", rowSprite, null, true).RectTransform;
            // Only the height matters here, because the layout group controls the width of its
            // children.
            row.SizeDelta = new Vector2(0, 110);
            Img(row, "Icon", DemoShapes.Icon(icon)).RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(62, 0), new(100, 100));
            Text(row, "Text", text, 40, navy, TextAnchor.MiddleLeft).RectTransform.Set(new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(124, 14), new(-380, 50));
            var back = Img(row, "Bar", barBack, null, true).RectTransform;
            back.Set(new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(124, -30), new(-380, 26));
            var bar = Img(back, "Fill", barFill, null, true);
            // The progress is the right anchor, so the fill covers that share of the bar without
            // any width being computed: 0.4 ends it at 40 percent. This needs a value from 0 to 1.
            bar.RectTransform.Set(Vector2.Zero, new(progress, 1), new(0.5f), Vector2.Zero, Vector2.Zero);
            var claim = Img(row, "Claim", progress >= 1f ? Sprites.Panel(EColor.Hex("#FFC93C"), EColor.Hex("#C97A12"), 30f, 4f, 8f) : Sprites.Panel(EColor.Hex("#E6ECF5"), EColor.Hex("#C5D3E8"), 30f, 4f, 8f), null, true).RectTransform;
            claim.Set(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-18, 0), new(200, 80));
            // A finished task reads "Claim", by the same test that picks the golden panel.
            // Otherwise the cast cuts off the fraction, so 0.999 would read 99%.
            Text(claim, "Label", progress >= 1f ? "Claim" : $"{(int)(progress * 100)}%", 36, progress >= 1f ? EColor.White : EColor.Hex("#8A9AB8")).RectTransform.Stretch(0, 6, 0, 0);
        }

        // badge buttons in a horizontal layout group
        var badges = UI.Create("Badges", sheet);
        badges.Set(new(0, 0), new(0.62f, 0), new(0, 0), new(30, 36), new(0, 250));
        var hlg = badges.GameObject.AddComponent<HorizontalLayoutGroup>();
        hlg.Spacing = 22;
        hlg.ChildAlignment = TextAnchor.MiddleCenter;
        var badgeSprite = Sprites.Panel(EColor.Hex("#7FB2FF"), EColor.Hex("#3A6FD8"), 40f, 6f, 12f);
        foreach (var (icon, count) in new[] { ("diamond", 2), ("triangle", 1), ("star", 3) })
        {
            var b = Img(badges, "Button", badgeSprite, null, true);
            // Only a size is needed, as the layout group places the buttons: three of 170 with two
            // gaps of 22 take 554 units.
            b.RectTransform.SizeDelta = new Vector2(170, 180);
            b.GameObject.AddComponent<Button>();
            Img(b.RectTransform, "Icon", DemoShapes.Icon(icon)).RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 8), new(130, 130));
            var badge = Img(b.RectTransform, "Badge", Sprites.Icon("circle"), EColor.Hex("#FF4D6D")).RectTransform;
            // Pivoted on its own centre and anchored to the button's top right corner, so the
            // badge straddles the corner, 14 units in from each edge.
            badge.Set(new(1, 1), new(1, 1), new(0.5f), new(-14, -14), new(64, 64));
            var bl = Text(badge, "Count", count.ToString(), 38, EColor.White);
            bl.RectTransform.Stretch();
        }

        var play = Img(sheet, "Play", Sprites.Panel(EColor.Hex("#5AD35A"), EColor.Hex("#2F9E3A"), 44f, 6f, 14f), null, true);
        play.RectTransform.Set(new(1, 0), new(1, 0), new(1, 0), new(-36, 60), new(330, 200));
        var playButton = play.GameObject.AddComponent<Button>();
        // The listener touches only static state, so it works the same however the button is
        // pressed.
        playButton.OnClick.AddListener(() =>
        {
            PlayClicks++;
            Audio.PlayOneShot(new AudioClip("UI"));
        });
        // Replaced on every build, so a reference taken earlier belongs to a previous demo.
        PlayButton = playButton;
        var pl = Text(play.RectTransform, "Label", "Play", 80, EColor.White);
        pl.RectTransform.Stretch(0, 14, 0, 0);
        pl.OutlineColor = EColor.Hex("#2F7A2F");
        pl.OutlineWidth = 4f;
    }
}

/// <summary>Keeps the demo alive: the dome grows and sinks, the lifted piece bobs, the door and the hoop move, the rope sags.</summary>
public sealed class DemoMotion : Behaviour
{
    public MeshRenderer? Lid, Held, Cabinet, Hoop, Pad;
    public LineRenderer? Rope;
    /// <summary>
    /// The two ends of the rope, in the same space as the points given to the LineRenderer.
    /// </summary>
    public Vector3 RopeStart, RopeEnd;
    /// <summary>
    /// Where the held piece rests; the bobbing is added to it.
    /// </summary>
    private Vector3 _heldBase;

    protected override void Start()
    {
        // Read once, after the board has lifted the piece by 0.35, so the lift is part of the
        // base.
        if (Held != null) _heldBase = Held.Transform.LocalPosition;
    }

    /// <summary>
    /// Every pose is computed afresh from the game time and nothing is added up between frames, so
    /// the motion cannot drift and does not depend on the frame rate.
    /// </summary>
    protected override void Update()
    {
        float t = Time.GameTime;
        // Runs smoothly from 0 to 1 and back in about 3.9 seconds (2 pi / 1.6), starting at 0 when
        // the time is 0.
        float wave = 0.5f - 0.5f * MathF.Cos(t * 1.6f);
        // Stretching the wave beyond its range and clamping it makes the dome pause at both ends:
        // it stays hidden while the wave is below about 0.14 and full above about 0.86.
        Lid?.SetBlendShapeWeight(0, Mathf.Clamp01(wave * 1.4f - 0.2f) * 100f);
        Cabinet?.SetBlendShapeWeight(0, wave * 100f);
        Hoop?.SetBlendShapeWeight(0, (0.5f + 0.5f * MathF.Sin(t * 1.1f)) * 100f);
        Pad?.SetBlendShapeWeight(0, wave * 100f);
        // Starts from the stored base, not from the current position, so the offsets do not pile
        // up; the piece moves between 0.29 and 0.41.
        if (Held != null) Held.Transform.LocalPosition = _heldBase + new Vector3(0, 0.06f * MathF.Sin(t * 3f), 0);
        if (Rope != null)
        {
            int n = Rope.PositionCount;
            for (int i = 0; i < n; i++)
            {
                // Runs from 0 at the first point to 1 at the last. It needs at least two points,
                // since one would divide zero by zero.
                float k = i / (float)(n - 1);
                var p = Vector3.Lerp(RopeStart, RopeEnd, k);
                // The sine is 0 at both ends, which keeps them on the poles, and 1 in the middle,
                // where the sag swings between 0.08 and 0.16.
                p.Y -= MathF.Sin(k * MathF.PI) * (0.12f + 0.04f * MathF.Sin(t * 2f));
                Rope.SetPosition(i, p);
            }
        }
    }
}

/// <summary>The demo's few shapes of many parts, each with the blend shape the demo moves (shape 0), and its icons.</summary>
internal static class DemoShapes
{
    /// <summary>An icon painted from one signed distance shape: "star", "heart", "ring", "diamond" or "triangle".</summary>
    public static Sprite Icon(string name) => Sprites.Painted("demo:" + name, p =>
    {
        // The shapes are signed distances, negative inside, painted with a fill colour and a
        // darker second one.
        switch (name)
        {
            case "star": p.Icon(q => Sdf.Star(q, Vector2.Zero, 0.8f, 0.45f, 5), EColor.Hex("#FFD23F"), EColor.Hex("#D88A00")); break;
            case "heart": p.Icon(q => Sdf.Heart(q), EColor.Hex("#FF4D6D"), EColor.Hex("#B3163A")); break;
            case "ring": p.Icon(q => Sdf.Annulus(Sdf.Circle(q, Vector2.Zero, 0.6f), 0.18f), EColor.Hex("#FFC93C"), EColor.Hex("#C97A12")); break;
            case "diamond": p.Icon(q => Sdf.Polygon(q, [new(0f, 0.8f), new(0.6f, 0f), new(0f, -0.8f), new(-0.6f, 0f)]), EColor.Hex("#4CC3FF"), EColor.Hex("#1A5E9E")); break;
            // Takes any name not listed above, "triangle" included. Subtracting 0.05 from the
            // distance pushes the edge outwards and rounds the corners.
            default: p.Icon(q => Sdf.Polygon(q, [new(0f, 0.75f), new(0.7f, -0.55f), new(-0.7f, -0.55f)]) - 0.05f, EColor.Hex("#B388FF"), EColor.Hex("#5B2DA8")); break;
        }
    });

    /// <summary>
    /// Finished meshes by key, kept for the life of the process, so building the demo again reuses
    /// them.
    /// </summary>
    private static readonly Dictionary<string, Skelvane.Engine.Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs the maker only when the key is new. Renderers then share one mesh, which works because
    /// blend shape weights are set on the renderer. A key must hold everything that changes the
    /// shape, or the wrong mesh comes back.
    /// </summary>
    private static Skelvane.Engine.Mesh Cached(string key, Func<Skelvane.Engine.Mesh> make)
    {
        if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
        return m;
    }

    /// <summary>A floor pad of one cell: slot 0 its top, slot 1 its body; "Sink" lowers and narrows it.</summary>
    public static Skelvane.Engine.Mesh Pad => Cached("Pad", () =>
    {
        var b = new MeshBuilder("Pad");
        // Each call returns the index of the part it adds, which the blend shape below uses to
        // move that part alone; the last argument is the material slot.
        int body = b.RoundedBox(new Vector3(0, -0.09f, 0), new Vector3(0.94f, 0.16f, 0.94f), 0.07f, 1);
        int top = b.RoundedBox(Vector3.Zero, new Vector3(0.86f, 0.03f, 0.86f), 0.012f, 0);
        b.BlendShape("Sink")
            .Move(body, new Vector3(0, -0.06f, 0), scale: new Vector3(0.86f, 0.7f, 0.86f))
            .Move(top, new Vector3(0, -0.08f, 0), scale: new Vector3(0.86f, 1f, 0.86f));
        return b.Build();
    });

    /// <summary>A piece of rounded cells at these offsets: slot 0 the cells, slot 1 a ring on each.</summary>
    public static Skelvane.Engine.Mesh Piece((int x, int y)[] cells) => Cached("Piece:" + string.Join(";", cells), () =>
    {
        // The key lists the cells as given, such as "(0, 0);(0, 1)", so the same cells in another
        // order would build a second mesh.
        var b = new MeshBuilder("Piece");
        foreach (var (x, y) in cells)
        {
            // A cell is 0.96 wide on a grid of 1, which leaves a gap of 0.04 to its neighbour. It
            // stands on 0 and is 0.34 tall, so the ring at 0.345 is half sunk into its top.
            b.RoundedBox(new Vector3(x, 0.17f, y), new Vector3(0.96f, 0.34f, 0.96f), 0.12f, 0);
            b.Torus(new Vector3(x, 0.345f, y), 0.3f, 0.045f, 1);
        }
        return b.Build();
    });

    /// <summary>A dome over one cell; "Grow" raises it out of nothing about its base.</summary>
    public static Skelvane.Engine.Mesh Lid => Cached("Lid", () =>
    {
        // built squeezed to a point on its base; the shape scales it back up
        const float eps = 0.001f;
        // The height of a cell's top, so on the yellow piece the dome comes out of its surface.
        var pivot = new Vector3(0, 0.34f, 0);
        // Row-vector matrices apply from left to right: move the pivot to the origin, shrink, move
        // back. The 0.8 wide dome becomes 0.0008 wide, too small to see at weight 0, but not zero,
        // which no scale could undo.
        var squeeze = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateScale(eps) * Matrix4x4.CreateTranslation(pivot);
        var dome = new GeometryBuilder();
        dome.Append(Primitives.Sphere(), Matrix4x4.CreateScale(0.8f, 0.3f, 0.8f) * Matrix4x4.CreateTranslation(0, 0.36f, 0) * squeeze);
        var b = new MeshBuilder("Lid");
        int part = b.Add(dome.Build(), Vector3.Zero, Vector3.One);
        // Scaling by 1000 about the same pivot cancels the squeeze at full weight; with another
        // pivot the dome would also be thrown far away.
        b.BlendShape("Grow").Move(part, scale: new Vector3(1f / eps), pivot: pivot);
        return b.Build();
    });

    /// <summary>An upright hoop; "Swing" lifts it and turns it about one side.</summary>
    public static Skelvane.Engine.Mesh Hoop => Cached("Hoop", () =>
    {
        var b = new MeshBuilder("Hoop");
        int hoop = b.Torus(new Vector3(0, 0.3f, 0), 0.14f, 0.035f, 0, new Vector3(90, 0, 0));
        // The pivot is 0.14 to the side of the centre, the radius of the hoop, so the 70 degree
        // turn is hinged on its edge.
        b.BlendShape("Swing").Move(hoop, new Vector3(0, 0.12f, 0), new Vector3(0, 70, 0), pivot: new Vector3(0.14f, 0.3f, 0));
        return b.Build();
    });

    /// <summary>A cabinet: slot 0 the body, slot 1 the trim, slot 2 the door; "Open" slides the door up.</summary>
    public static Skelvane.Engine.Mesh Cabinet => Cached("Cabinet", () =>
    {
        var b = new MeshBuilder("Cabinet");
        b.RoundedBox(new Vector3(0, 0.45f, 0), new Vector3(0.86f, 0.9f, 0.86f), 0.1f, 0);
        b.RoundedBox(new Vector3(0, 0.92f, 0), new Vector3(0.92f, 0.08f, 0.92f), 0.03f, 1);
        int door = b.RoundedBox(new Vector3(0, 0.35f, -0.44f), new Vector3(0.5f, 0.6f, 0.04f), 0.02f, 2);
        // The pivot is the door's top edge (0.35 + 0.3 = 0.65), so it shrinks upwards, from 0.6 to
        // 0.06 tall, while it rises by 0.5.
        b.BlendShape("Open").Move(door, new Vector3(0, 0.5f, 0), scale: new Vector3(1f, 0.1f, 1f), pivot: new Vector3(0, 0.65f, -0.44f));
        return b.Build();
    });
}
