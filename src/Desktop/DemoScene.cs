using System.Numerics;
using Skelvane.Engine;
using EColor = Skelvane.Engine.Color;

namespace Skelvane.Desktop;

/// <summary>
/// The developer scene "demo": a lit board of coloured primitives (tiles, walls, bricks with seats and
/// caps, settlers, a crate, a padlock, an elevator, particles, a rope line, world text) and a UI with a
/// top bar, a rich-text title, a scroll view of rows in a layout group, booster buttons and a play button.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static readonly EColor[] Palette =
    [
        EColor.Hex("#FF5A5F"), EColor.Hex("#3FA7FF"), EColor.Hex("#4CD964"), EColor.Hex("#FFC93C"), EColor.Hex("#B36BFF"), EColor.Hex("#FF9F43"),
    ];

    public static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.Register(Name, 90, Build);
    }

    /// <summary>The play button of the last built demo (the smoke test presses it).</summary>
    public static Button? PlayButton { get; private set; }
    public static int PlayClicks { get; private set; }

    public static void Build(Scene scene)
    {
        PlayClicks = 0;
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.BackgroundColor = EColor.Hex("#8ED6FF");
        camGo.Transform.Position = new Vector3(0f, 15.4f, -10.2f);
        camGo.Transform.LookAt(new Vector3(0f, 0f, -2.05f));
        new GameObject("Light").AddComponent<Light>();
        RenderSettings.ShadowPlaneHeight = 0.02f;

        BuildBoard();
        BuildUi();
    }

    private static Material Mat(string name, EColor c) => Materials.Get(name) ?? Materials.Register(name, c);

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
        board.Transform.Position = new Vector3(-(w - 1) / 2f, 0, -(h - 1) / 2f);
        var tileTop = Mat("CellInside", EColor.Hex("#EEF3FF"));
        var tileSide = Mat("CellOutside", EColor.Hex("#B7C5EE"));
        var wall = Mat("WallPrimary", EColor.Hex("#6F86D9"));
        var wallTop = Mat("WallSecondary", EColor.Hex("#93A8F0"));
        var tiles = new List<MeshRenderer>();
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var t = Put($"Cell {x},{y}", Meshes.Tile, new Vector3(x, 0, y), board.Transform, tileTop, tileSide);
                t.CastShadows = false;
                tiles.Add(t);
            }
        // walls around the board
        for (int x = 0; x < w; x++)
            for (int k = 0; k < 2; k++)
            {
                float xx = x - 0.25f + k * 0.5f;
                Put("Wall", Meshes.WallHalf, new Vector3(xx, 0, -0.56f), board.Transform, wall, wallTop).CastShadows = false;
                Put("Wall", Meshes.WallHalf, new Vector3(xx, 0, h - 0.44f), board.Transform, wall, wallTop).CastShadows = false;
            }
        for (int y = 0; y < h; y++)
            for (int k = 0; k < 2; k++)
            {
                float yy = y - 0.25f + k * 0.5f;
                var l = Put("Wall", Meshes.WallHalf, new Vector3(-0.56f, 0, yy), board.Transform, wall, wallTop);
                l.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                l.CastShadows = false;
                var r = Put("Wall", Meshes.WallHalf, new Vector3(w - 0.44f, 0, yy), board.Transform, wall, wallTop);
                r.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                r.CastShadows = false;
            }
        foreach (var c in new[] { new Vector3(-0.56f, 0, -0.56f), new Vector3(w - 0.44f, 0, -0.56f), new Vector3(-0.56f, 0, h - 0.44f), new Vector3(w - 0.44f, 0, h - 0.44f) })
            Put("Corner", Meshes.Corner, c, board.Transform, wall, wallTop).CastShadows = false;

        var rim = Mat("BrickRim", EColor.Hex("#FFFFFF"));
        Material Color(int i) => Mat("Color" + i, Palette[i]);
        Material Hole(int i) => Mat("Hole" + i, EColor.Lerp(Palette[i], EColor.Black, 0.35f));

        // bricks: an L of red, a bar of blue, a square of green, a yellow single, a purple pair
        var red = Put("Brick Red", Meshes.Brick([(0, 0), (1, 0), (0, 1)]), new Vector3(0, 0, 4), board.Transform, Color(0), Hole(0), rim);
        Put("Brick Blue", Meshes.Brick([(0, 0), (1, 0), (2, 0)]), new Vector3(2, 0, 0), board.Transform, Color(1), Hole(1), rim);
        var green = Put("Brick Green", Meshes.Brick([(0, 0), (1, 0), (0, 1), (1, 1)]), new Vector3(3, 0, 2), board.Transform, Color(2), Hole(2), rim);
        var yellow = Put("Brick Yellow", Meshes.SingleBrick, new Vector3(0, 0, 0), board.Transform, Color(3), Hole(3), rim);
        var purple = Put("Brick Purple", Meshes.Brick([(0, 0), (0, 1)]), new Vector3(1, 0, 2), board.Transform, Color(4), Hole(4), rim);
        // the held brick floats a little with an outline
        purple.Transform.LocalPosition += new Vector3(0, 0.35f, 0);
        var outline = Put("Outline", Meshes.Brick([(0, 0), (0, 1)]), Vector3.Zero, purple.Transform, new Material("Outline", EColor.White) { Shader = "Outline" });
        outline.Material.SetFloat("_OutlineWidth", 0.06f);
        outline.CastShadows = false;

        // caps: the yellow one closes and opens again
        var cap = Put("Cap", Meshes.Cap([(0, 0)]), Vector3.Zero, yellow.Transform, Mat("Cap3", EColor.Lerp(Palette[3], EColor.White, 0.25f)), Color(3));
        cap.CastShadows = false;

        // settlers on free cells, matching colours
        var skin = Mat("Skin", EColor.Hex("#FFD9B8"));
        var hair = Mat("Hair", EColor.Hex("#4A3B35"));
        (int x, int y, int c)[] settlers = [(2, 4, 0), (3, 5, 0), (4, 4, 1), (0, 2, 2), (4, 1, 3), (1, 1, 4), (3, 1, 1), (2, 2, 2)];
        foreach (var (x, y, c) in settlers)
        {
            var s = Put("Settler", Meshes.Settler, new Vector3(x, 0, y), board.Transform, Mat("Cloth" + c, Palette[c]), skin, hair);
            s.Transform.LocalEulerAngles = new Vector3(0, 180 + (x * 37 + y * 53) % 40 - 20, 0);
        }
        // a crate, a padlock on the green brick, an elevator
        Put("Crate", Meshes.Crate, new Vector3(1, 0, 5), board.Transform, Mat("CrateWood", EColor.Hex("#E0A458")), Mat("CrateFrame", EColor.Hex("#9C6230")));
        var padlock = Put("Padlock", Meshes.Padlock, new Vector3(0.5f, 0.36f, 0.3f), green.Transform, Mat("LockBody", EColor.Hex("#FFC93C")), Mat("LockShackle", EColor.Hex("#C9D3E0")), Mat("LockHole", EColor.Hex("#5A3A0A")));
        padlock.Transform.LocalScale = new Vector3(1.4f);
        var elevator = Put("Elevator", Meshes.Elevator, new Vector3(4, 0, 5), board.Transform, Mat("ElevatorBody", EColor.Hex("#FF7AA8")), Mat("ElevatorTrim", EColor.Hex("#FFFFFF")), Mat("ElevatorDoor", EColor.Hex("#5B4B8A")));

        // a counter over the red brick
        var counterGo = new GameObject("Counter", red.Transform);
        counterGo.Transform.LocalPosition = new Vector3(0.0f, 0.62f, 1.0f);
        counterGo.Transform.LocalEulerAngles = new Vector3(58, 0, 0);
        var counter = counterGo.AddComponent<TextMesh>();
        counter.Text = "3";
        counter.CharacterSize = 0.5f;
        counter.OutlineColor = EColor.Hex("#A01C1C");

        // a rope between two poles
        var pole = Mat("Pole", EColor.Hex("#FF9F43"));
        var p0 = Put("Pole", Meshes.Cylinder, new Vector3(-0.45f, 0.3f, 3.5f), board.Transform, pole);
        p0.Transform.LocalScale = new Vector3(0.12f, 0.6f, 0.12f);
        var p1 = Put("Pole", Meshes.Cylinder, new Vector3(4.45f, 0.3f, 3.5f), board.Transform, pole);
        p1.Transform.LocalScale = new Vector3(0.12f, 0.6f, 0.12f);
        var rope = new GameObject("Rope", board.Transform).AddComponent<LineRenderer>();
        rope.PositionCount = 9;
        rope.Width = 0.07f;
        rope.Color = EColor.Hex("#FF9F43");

        // glitter over the green brick
        var sparkleGo = new GameObject("Sparkle", green.Transform);
        sparkleGo.Transform.LocalPosition = new Vector3(0.5f, 0.8f, 0.5f);
        var sparkle = ParticlePresets.Sparkle(sparkleGo.AddComponent<ParticleSystem>(), EColor.Hex("#FFE58A"));
        sparkle.ShapeRadius = 0.9f;
        var confettiGo = new GameObject("Confetti", board.Transform);
        confettiGo.Transform.LocalPosition = new Vector3(2f, 0.5f, 3f);
        var confetti = ParticlePresets.Confetti(confettiGo.AddComponent<ParticleSystem>(), 40);
        confetti.Looping = true;
        confetti.Duration = 2.5f;

        var motion = board.AddComponent<DemoMotion>();
        motion.Cap = cap;
        motion.Held = purple;
        motion.Elevator = elevator;
        motion.Padlock = padlock;
        motion.Tile = tiles[7];
        motion.Rope = rope;
        motion.RopeStart = new Vector3(-(w - 1) / 2f - 0.45f, 0.55f, -(h - 1) / 2f + 3.5f);
        motion.RopeEnd = new Vector3((w - 1) / 2f + 0.45f, 0.55f, -(h - 1) / 2f + 3.5f);
    }

    private static Label Text(RectTransform parent, string name, string text, float size, EColor color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var l = UI.Create<Label>(name, parent);
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Alignment = align;
        return l;
    }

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
        Img(coins, "Icon", Sprites.Icon("coin")).RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(30, 0), new(124, 124));
        Text(coins, "Amount", "1,250", 56, EColor.White).RectTransform.Stretch(90, 0, 20, 0);
        var lives = Img(root, "Lives", pill, null, true).RectTransform;
        lives.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -50), new Vector2(240, 100));
        Img(lives, "Icon", Sprites.Icon("heart")).RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(30, 0), new(120, 120));
        var livesText = Text(lives, "Count", "5", 56, EColor.White);
        livesText.RectTransform.Stretch(90, 0, 20, 0);

        var title = Text(root, "Title", "Level <color=#FFD23F>12</color>", 84, EColor.White);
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
        var fill = Img(timer, "Fill", Sprites.Icon("circle"), EColor.Hex("#4C8DFF"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0.68f;
        fill.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(48, 0), new(68, 68));
        Text(timer, "Time", "01:24", 50, navy).RectTransform.Stretch(90, 0, 16, 0);

        // bottom sheet with a scroll view, boosters and the play button
        var sheet = Img(root, "Panel", Sprites.Panel(EColor.White, EColor.Hex("#C5D3E8"), 44f, 6f), null, true).RectTransform;
        sheet.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(-60, 760));
        var header = Text(sheet, "Header", "Daily <color=#FF4D6D>Quests</color>  <color=#4C8DFF>3/5</color>", 58, navy);
        header.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -22), new(-80, 80));

        var view = Img(sheet, "Scroll View", Sprites.Panel(EColor.Hex("#EEF3FF"), EColor.Hex("#EEF3FF"), 30f, 2f, sheen: false), null, true).RectTransform;
        view.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -112), new(-60, 330));
        view.GameObject.AddComponent<Mask>();
        var content = UI.Create("Content", view);
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var vlg = content.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Padding = new RectOffset(16, 16, 16, 16);
        vlg.Spacing = 12;
        vlg.ChildControlWidth = true;
        vlg.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        (string icon, string text, float progress)[] quests =
        [
            ("star", "Win <color=#FF9F43>3</color> levels", 0.66f), ("coin", "Collect <color=#D88A00>500</color> coins", 0.4f),
            ("magnet", "Use a <b>Magnet</b>", 1f), ("timefreeze", "Freeze time twice", 0.5f), ("lock", "Open <color=#B36BFF>4</color> locks", 0.25f),
            ("heart", "Keep all lives", 0.8f),
        ];
        var rowSprite = Sprites.Panel(EColor.White, EColor.Hex("#DCE6F5"), 26f, 4f);
        var barBack = Sprites.Panel(EColor.Hex("#DCE6F5"), EColor.Hex("#DCE6F5"), 18f, 1f, sheen: false);
        var barFill = Sprites.Panel(EColor.Hex("#5AD35A"), EColor.Hex("#3DB23D"), 18f, 3f);
        foreach (var (icon, text, progress) in quests)
        {
            var row = Img(content, "Row", rowSprite, null, true).RectTransform;
            row.SizeDelta = new Vector2(0, 110);
            Img(row, "Icon", Sprites.Icon(icon)).RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(62, 0), new(100, 100));
            Text(row, "Text", text, 40, navy, TextAnchor.MiddleLeft).RectTransform.Set(new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(124, 14), new(-380, 50));
            var back = Img(row, "Bar", barBack, null, true).RectTransform;
            back.Set(new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(124, -30), new(-380, 26));
            var bar = Img(back, "Fill", barFill, null, true);
            bar.RectTransform.Set(Vector2.Zero, new(progress, 1), new(0.5f), Vector2.Zero, Vector2.Zero);
            var claim = Img(row, "Claim", progress >= 1f ? Sprites.Panel(EColor.Hex("#FFC93C"), EColor.Hex("#C97A12"), 30f, 4f, 8f) : Sprites.Panel(EColor.Hex("#E6ECF5"), EColor.Hex("#C5D3E8"), 30f, 4f, 8f), null, true).RectTransform;
            claim.Set(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-18, 0), new(200, 80));
            Text(claim, "Label", progress >= 1f ? "Claim" : $"{(int)(progress * 100)}%", 36, progress >= 1f ? EColor.White : EColor.Hex("#8A9AB8")).RectTransform.Stretch(0, 6, 0, 0);
        }

        // boosters in a horizontal layout group
        var boosters = UI.Create("Boosters", sheet);
        boosters.Set(new(0, 0), new(0.62f, 0), new(0, 0), new(30, 36), new(0, 250));
        var hlg = boosters.GameObject.AddComponent<HorizontalLayoutGroup>();
        hlg.Spacing = 22;
        hlg.ChildAlignment = TextAnchor.MiddleCenter;
        var boosterSprite = Sprites.Panel(EColor.Hex("#7FB2FF"), EColor.Hex("#3A6FD8"), 40f, 6f, 12f);
        foreach (var (icon, count) in new[] { ("magnet", 2), ("propeller", 1), ("timefreeze", 3) })
        {
            var b = Img(boosters, "Booster", boosterSprite, null, true);
            b.RectTransform.SizeDelta = new Vector2(170, 180);
            b.GameObject.AddComponent<Button>();
            Img(b.RectTransform, "Icon", Sprites.Icon(icon)).RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), new(0, 8), new(130, 130));
            var badge = Img(b.RectTransform, "Badge", Sprites.Icon("circle"), EColor.Hex("#FF4D6D")).RectTransform;
            badge.Set(new(1, 1), new(1, 1), new(0.5f), new(-14, -14), new(64, 64));
            var bl = Text(badge, "Count", count.ToString(), 38, EColor.White);
            bl.RectTransform.Stretch();
        }

        var play = Img(sheet, "Play", Sprites.Panel(EColor.Hex("#5AD35A"), EColor.Hex("#2F9E3A"), 44f, 6f, 14f), null, true);
        play.RectTransform.Set(new(1, 0), new(1, 0), new(1, 0), new(-36, 60), new(330, 200));
        var playButton = play.GameObject.AddComponent<Button>();
        playButton.OnClick.AddListener(() =>
        {
            PlayClicks++;
            Audio.PlayOneShot(new AudioClip("UI"));
        });
        PlayButton = playButton;
        var pl = Text(play.RectTransform, "Label", "Play", 80, EColor.White);
        pl.RectTransform.Stretch(0, 14, 0, 0);
        pl.OutlineColor = EColor.Hex("#2F7A2F");
        pl.OutlineWidth = 4f;
    }
}

/// <summary>Keeps the demo alive: the cap closes and opens, the held brick bobs, the door and padlock move, the rope sags.</summary>
public sealed class DemoMotion : Behaviour
{
    public MeshRenderer? Cap, Held, Elevator, Padlock, Tile;
    public LineRenderer? Rope;
    public Vector3 RopeStart, RopeEnd;
    private Vector3 _heldBase;

    protected override void Start()
    {
        if (Held != null) _heldBase = Held.Transform.LocalPosition;
    }

    protected override void Update()
    {
        float t = Time.GameTime;
        float wave = 0.5f - 0.5f * MathF.Cos(t * 1.6f);
        Cap?.SetBlendShapeWeight(0, Mathf.Clamp01(wave * 1.4f - 0.2f) * 100f);
        Elevator?.SetBlendShapeWeight(2, wave * 100f);
        Padlock?.SetBlendShapeWeight(0, (0.5f + 0.5f * MathF.Sin(t * 1.1f)) * 100f);
        Tile?.SetBlendShapeWeight(0, wave * 100f);
        if (Held != null) Held.Transform.LocalPosition = _heldBase + new Vector3(0, 0.06f * MathF.Sin(t * 3f), 0);
        if (Rope != null)
        {
            int n = Rope.PositionCount;
            for (int i = 0; i < n; i++)
            {
                float k = i / (float)(n - 1);
                var p = Vector3.Lerp(RopeStart, RopeEnd, k);
                p.Y -= MathF.Sin(k * MathF.PI) * (0.12f + 0.04f * MathF.Sin(t * 2f));
                Rope.SetPosition(i, p);
            }
        }
    }
}
