/*
 * Runs front-end widgets on a canvas and checks them by what they leave behind: particle positions
 * and colours, face sprites and offsets, layout sizes, material offsets. The constructor builds
 * the canvas the widgets hang on, and time moves when a test steps Host, mostly by the fixed
 * Frame, so a frame count stands for a known span of time. Emitter and Button build the two
 * widgets that several tests share; the grid, the column, the tile and the scrolling image are
 * built inside their own tests. Pointer input through Input.Virtual is followed by a step before
 * its effect is read, while the visualizer test calls the handler methods directly.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Tests.Foundation;

namespace Skelvane.Game.Tests.Frontend;

public sealed class WidgetTests : FoundationFixture
{
    private const float Frame = 1f / 60f;
    private readonly RectTransform _root;

    public WidgetTests()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        _root = canvas.RectTransform;
        Host.Step(Frame);
    }

    /// <summary>
    /// The object is switched off before the component is added, so set fills in the fields first.
    /// Nothing here switches it back on; the tests go straight to Init.
    /// </summary>
    private UIParticle Emitter(Action<UIParticle> set)
    {
        var go = UI.Create("Emitter", _root).GameObject;
        go.SetActive(false);
        var emitter = go.AddComponent<UIParticle>();
        set(emitter);
        return emitter;
    }

    /// <summary>
    /// Evaluated anew on each enumeration, in pool order. Callers copy the result with ToList or
    /// ToDictionary, otherwise a later step would change what they hold.
    /// </summary>
    private static IEnumerable<Image> Flying(UIParticle e) => e.pool.Where(p => p.GameObject.ActiveSelf);

    [Fact]
    public void A_burst_never_grows_the_pool_so_bursts_that_come_too_soon_emit_fewer()
    {
        // An interval of 0.5 s is 30 frames, so the 90 frames below cover bursts due near frames
        // 0, 30 and 60.
        var e = Emitter(p => { p.loop = true; p.loopInterval = 0.5f; });
        var activations = new List<int>();
        var seen = new HashSet<Image>();
        e.Init(Color.Red);
        for (int frame = 0; frame < 90; frame++)
        {
            int started = 0;
            foreach (var p in e.pool)
            {
                bool on = p.GameObject.ActiveSelf;
                // A particle counts as started in the first frame it is seen active. Dropping it
                // from the set once it is inactive lets the same pooled image count again in a
                // later burst.
                if (on && seen.Add(p)) started++;
                if (!on) seen.Remove(p);
            }
            activations.Add(started);
            Assert.Equal(10, e.pool.Count);
            Host.Step(Frame);
        }
        // The windows are frames 0 to 19, 30 to 49 and 60 to 89. The first burst takes the whole
        // pool of 10, the second finds none free, and the third gets just those that have landed
        // by then.
        int first = activations.Take(20).Sum(), second = activations.Skip(30).Take(20).Sum(), third = activations.Skip(60).Take(30).Sum();
        Assert.Equal(10, first);
        Assert.Equal(0, second); // every particle still flying
        Assert.InRange(third, 1, 9);
    }

    [Fact]
    public void Circle_edge_starts_on_the_ellipse_and_travels_outward_along_the_ray()
    {
        var e = Emitter(p => { p.emitterSize = new Vector2(100, 50); p.maxRandomDelay = 0f; });
        e.Init(Color.White);
        Host.Step(Frame);
        var starts = Flying(e).Select(p => p.RectTransform.AnchoredPosition).ToList();
        Assert.Equal(10, starts.Count);
        // A size of 100 by 50 gives half axes of 50 and 25, whose squares are 2500 and 625. The
        // point (50, 0) gives 2500 / 2500 = 1. The positions are read after one step, so the
        // comparison is to one decimal.
        foreach (var s in starts) Assert.Equal(1f, s.X * s.X / 2500f + s.Y * s.Y / 625f, 1);

        Host.StepFrames(10, Frame);
        var later = Flying(e).Select(p => p.RectTransform.AnchoredPosition).ToList();
        // Pairing by index works because both lists follow pool order and the particles seen at
        // the start are still flying after 10 frames. If one had landed, the later entries would
        // shift against the starts.
        for (int i = 0; i < starts.Count; i++)
        {
            var d0 = Vector2.Normalize(starts[i]);
            var d1 = later[i] - starts[i];
            Assert.True(d1.Length() > 10f);
            // The dot product of two unit vectors is 1 when they point the same way, so the
            // movement continues the ray from the centre through the start point.
            Assert.Equal(1f, Vector2.Dot(d0, Vector2.Normalize(d1)), 3);
        }
    }

    [Fact]
    public void A_target_direction_of_zero_travels_along_x_and_a_second_init_keeps_one_pool_and_one_loop()
    {
        var e = Emitter(p => { p.travelDir = UIParticle.TravelDir.TargetDirection; p.maxRandomDelay = 0f; p.loop = true; p.loopInterval = 2f; });
        e.Init(Color.Blue);
        e.Init(Color.Green);
        Host.Step(Frame);
        Assert.Equal(10, e.pool.Count);
        // Inactive images are included. Those already marked for destruction are left out, so
        // leftovers of the first Init that are on their way out do not count.
        Assert.Equal(10, e.GetComponentsInChildren<Image>(true).Count(i => i.Exists() && !i.IsDestroying));
        var starts = Flying(e).ToDictionary(p => p, p => p.RectTransform.AnchoredPosition);
        Host.StepFrames(6, Frame);
        foreach (var (p, s) in starts)
        {
            var moved = p.RectTransform.AnchoredPosition - s;
            Assert.True(moved.X > 5f && MathF.Abs(moved.Y) < 1e-3f, $"moved {moved}");
            // Alpha is set to 1 before comparing, so that just the colour of the second Init is
            // checked and not how far a particle has faded.
            Assert.Equal(Color.Green, p.Color.WithAlpha(1f));
        }
    }

    /// <summary>
    /// The face rests at Y -42 inside its holder, and the tests measure the pressed and disabled
    /// offset of -52 against that. The step gives the handler a frame at rest before a test touches
    /// it.
    /// </summary>
    private UIButtonAnimationHandler Button(out Image face)
    {
        var holder = UI.Create("Button", _root);
        holder.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
        face = UI.Create<Image>("Face", holder);
        face.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -42), new Vector2(300, 130));
        face.Sprite = Sprites.White;
        var handler = face.GameObject.AddComponent<UIButtonAnimationHandler>();
        Host.Step(Frame);
        return handler;
    }

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so their midpoint is the centre. It goes to the
    /// pointer as a screen position without conversion.
    /// </summary>
    private static Vector2 ScreenOf(Image image)
    {
        var c = image.RectTransform.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    [Fact]
    public void A_press_dragged_off_the_button_releases_nothing_and_reports_the_exit()
    {
        var b = Button(out var face);
        int released = 0, exits = 0, pressed = 0;
        b.onReleased.AddListener(() => released++);
        b.onExit.AddListener(() => exits++);
        b.onPressed.AddListener(() => pressed++);
        // Taken while the face is at rest, because a press moves it down by 10 units.
        var at = ScreenOf(face);

        Input.Virtual.PointerDown(at);
        Host.StepFrames(10, Frame);
        Assert.Equal(1, pressed);
        Assert.Equal(-52f, face.Transform.LocalPosition.Y, 2);
        // The move gets a step of its own, so the exit is handled before the button is let go.
        // With both in one step the order would not be tested.
        Input.Virtual.PointerMove(at + new Vector2(0, 400));
        Host.Step(Frame);
        Input.Virtual.PointerUp();
        Host.StepFrames(10, Frame);

        Assert.Equal(0, released);
        Assert.Equal(1, exits);
        Assert.False(b.isPressed);
        Assert.Equal(-42f, face.Transform.LocalPosition.Y, 2);

        // A plain press and release on the same button does count, which shows that the zero above
        // came from the drag and not from a dead listener.
        Input.Virtual.PointerDown(at);
        Host.Step(Frame);
        Input.Virtual.PointerUp(at);
        Host.Step(Frame);
        Assert.Equal(1, released);
    }

    [Fact]
    public void Interactable_switches_the_look_but_a_write_to_an_inactive_button_is_ignored()
    {
        var b = Button(out var face);
        var grey = Sprites.Icon("circle");
        b.disabledSprite = grey;
        var on = new GameObject("On");
        var off = new GameObject("Off");
        b.EnabledObjects.Add(on);
        b.DisabledObjects.Add(off);
        int disabled = 0;
        b.onDisabled.AddListener(() => disabled++);

        // The parent is switched off, not the button itself, so the refused write depends on being
        // inactive in the hierarchy.
        b.Transform.Parent!.GameObject.SetActive(false);
        b.Interactable = false;
        Assert.True(b.Interactable);
        Assert.Equal(0, disabled);
        b.Transform.Parent!.GameObject.SetActive(true);

        b.Interactable = false;
        Assert.Equal(1, disabled);
        Assert.Same(grey, face.Sprite);
        // The disabled offset is there without a step in between, unlike the way back below, which
        // is given 10 frames.
        Assert.Equal(-52f, face.Transform.LocalPosition.Y);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Input.Virtual.PointerDown(ScreenOf(face));
        Host.Step(Frame);
        Assert.False(b.isPressed);
        Input.Virtual.PointerUp();
        Host.Step(Frame);

        b.Interactable = true;
        Host.StepFrames(10, Frame);
        Assert.Same(Sprites.White, face.Sprite);
        Assert.Equal(-42f, face.Transform.LocalPosition.Y, 2);
        Assert.True(on.ActiveSelf);
    }

    [Fact]
    public void The_pressed_visualizer_darkens_while_pressed()
    {
        var image = UI.Create<Image>("Tile", _root);
        image.Color = new Color(1f, 0.5f, 0.2f);
        var v = image.GameObject.AddComponent<UIButtonPressedVisualizer>();
        v.imagesToHighlight.Add(image);
        Host.Step(Frame);
        v.OnPointerDown(EventSystem.CurrentPointer);
        // Each channel is multiplied by 0.78: 1 gives 0.78, 0.5 gives 0.39 and 0.2 gives 0.156.
        // Leaving with the pointer brings the first colour back.
        Assert.Equal(new Color(0.78f, 0.39f, 0.156f), image.Color);
        v.OnPointerExit(EventSystem.CurrentPointer);
        Assert.Equal(new Color(1f, 0.5f, 0.2f), image.Color);
    }

    [Fact]
    public void A_grid_of_three_columns_centres_its_short_last_row()
    {
        var rect = UI.Create("Grid", _root);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var grid = rect.GameObject.AddComponent<GridLayoutGroupCentered>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var cells = Enumerable.Range(0, 7).Select(i => UI.Create("Cell " + i, rect)).ToList();
        grid.Arrange();

        // rows of 3, 3 and 1: the full rows span the block's centre, the last cell sits on it
        float Centre(RectTransform r) => r.Transform.LocalPosition.X;
        // Three cells of 100 with gaps of 10 make a block 320 wide, so the column centres are
        // -110, 0 and 110. Cell 5 is third in the second row, and cell 6 is alone and sits at 0.
        // Rows are 110 apart, so two rows down is 220.
        Assert.Equal(-110f, Centre(cells[0]), 2);
        Assert.Equal(110f, Centre(cells[5]), 2);
        Assert.Equal(0f, Centre(cells[6]), 2);
        Assert.True(cells[6].Transform.LocalPosition.Y < cells[3].Transform.LocalPosition.Y);
        Assert.Equal(cells[0].Transform.LocalPosition.Y - 220f, cells[6].Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_adjusting_group_is_as_tall_as_its_active_children_with_every_gap_and_its_padding()
    {
        var rect = UI.Create("Column", _root);
        var group = rect.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10f;
        group.Padding = new RectOffset(0, 0, 20, 30);
        var adjusting = rect.GameObject.AddComponent<AdjustingVerticalLayoutGroup>();
        foreach (var h in new[] { 100f, 50f, 70f })
            UI.Create("Row", rect).SizeDelta = new Vector2(200, h);
        rect.Transform.GetChild(1).GameObject.SetActive(false);
        adjusting.SetChildrenList();
        adjusting.AdjustLayout(5f);
        // The inactive row of 50 adds no height, yet both gaps between the three children count: 5
        // + 100 + 70 + 20 + 20 + 30 = 245. The argument of AdjustLayout is added on top.
        Assert.Equal(5f + 100f + 70f + 2 * 10f + 20f + 30f, rect.Size.Y, 3);
    }

    [Fact]
    public void A_scroll_texture_without_an_image_says_so_and_scrolls_nothing()
    {
        LoggedErrors.Expect("ScrollTexture script requires Image component");
        var go = UI.Create("Bare", _root).GameObject;
        var scroll = go.AddComponent<ScrollTexture>();
        Host.StepFrames(3, Frame);
        Assert.Null(scroll.uiMaterial);

        var image = UI.Create<Image>("Pattern", _root);
        var material = new Material("Pattern", Color.White);
        image.Material = material;
        var moving = image.GameObject.AddComponent<ScrollTexture>();
        Host.RunFor(1f);
        // The component scrolls a material of its own, so the one handed to the image keeps a zero
        // offset and other users of it would not move.
        Assert.NotSame(material, image.Material);
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
        // The offset follows the total game time at 0.5 per second, not the time since the
        // component was added, so the steps run earlier in the test count too.
        Assert.Equal(Time.GameTime * 0.5f, image.Material!.MainTextureOffset.X, 3);
    }
}
