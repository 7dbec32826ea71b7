/*
 * Drives a virtual pointer through a headless host and checks which objects receive its events,
 * how scroll views move, and that a destroyed canvas can be collected. Setup makes the host and
 * canvas, Box adds centred images, Screen turns canvas positions into pixels, and Tap plays a
 * press, optional moves and a release. The host must be stepped between input and check, because
 * handlers run during a frame. Recorder keeps the events in order of arrival, so tests compare
 * whole sequences.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests;

public class UiEventTests
{
    /// <summary>
    /// Notes events in arrival order. It doesn't listen for pointer up, so a plain tap reads as
    /// down, then click.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
        public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");
        public void OnDrag(PointerEventData e) => Seen.Add("drag");
        public void OnEndDrag(PointerEventData e) => Seen.Add("end");
    }

    private static (GameHost host, Canvas canvas) Setup()
    {
        var host = GameHost.CreateHeadless();
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        // One frame runs before a test adds its boxes, so the scaler has sized the canvas by the
        // time Screen's fixed half scale is relied on.
        host.Step(1f / 60f);
        return (host, canvas);
    }

    private static Image Box(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = UI.Create<Image>(name, parent);
        // Anchors and pivot all sit at the centre, so pos is the offset between the two centres,
        // in canvas units and not pixels.
        img.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), pos, size);
        return img;
    }

    // canvas is 1080 × 1920 on a 540 × 960 screen: screen = canvas / 2 around the centre
    private static Vector2 Screen(Vector2 canvasPos) => new(270 + canvasPos.X / 2, 480 + canvasPos.Y / 2);

    /// <summary>
    /// Press, moves and release each get a frame of their own, which makes moveSteps + 2 frames.
    /// With no move steps the pointer jumps straight to the release point. It stays there
    /// afterwards, and later frames still see it.
    /// </summary>
    private static void Tap(GameHost host, Vector2 at, Vector2? releaseAt = null, int moveSteps = 0)
    {
        var v = Input.Virtual;
        v.PointerMove(at);
        v.PointerDown(at);
        host.Step(1f / 60f);
        var end = releaseAt ?? at;
        for (int i = 1; i <= moveSteps; i++)
        {
            // The last step lands exactly on the end point. The cast matters: integer division
            // would give 0 for every step but the last.
            v.PointerMove(Vector2.Lerp(at, end, i / (float)moveSteps));
            host.Step(1f / 60f);
        }
        v.PointerUp(end);
        host.Step(1f / 60f);
    }

    [Fact]
    public void Click_reaches_the_topmost_target_and_bubbles_to_the_nearest_handler()
    {
        var (host, canvas) = Setup();
        var back = Box(canvas.RectTransform, "Back", Vector2.Zero, new Vector2(600, 600));
        var button = back.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // an icon drawn over the button, without a handler of its own: the click bubbles to the button
        var icon = Box(back.RectTransform, "Icon", Vector2.Zero, new Vector2(100, 100));
        // This box spans 400 to 600 above the centre while the button ends at 300. They don't
        // overlap, so a press at the centre must leave its list empty.
        var other = Box(canvas.RectTransform, "Other", new Vector2(0, 500), new Vector2(200, 200)).GameObject.AddComponent<Recorder>();

        // held down, the button darkens; released, it clicks once and lightens again
        Input.Virtual.PointerMove(Screen(Vector2.Zero));
        Input.Virtual.PointerDown(Screen(Vector2.Zero));
        host.Step(1f / 60f);
        // Must be read while the pointer is still down, which is why this part doesn't use Tap.
        Assert.Equal(button.PressedColor, back.Tint);
        Input.Virtual.PointerUp(Screen(Vector2.Zero));
        host.Step(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.NotEqual(button.PressedColor, back.Tint);
        Assert.Empty(other.Seen);

        // released away from the button: no click
        Tap(host, Screen(Vector2.Zero), Screen(new Vector2(0, 500)), 1);
        // The press began on the button but ended over Other. A click needs both on the same
        // target, so the count stays at 1.
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(host, Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        _ = icon;
    }

    [Fact]
    public void A_full_screen_blocker_stops_everything_below_it()
    {
        var (host, canvas) = Setup();
        var rec = Box(canvas.RectTransform, "Target", Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<Recorder>();
        // Created after the target under the same parent, so it lies on top of it.
        var blocker = UI.Create<Image>("Blocker", canvas.RectTransform);
        blocker.RectTransform.Stretch();
        blocker.Color = Color.Clear;
        Tap(host, Screen(Vector2.Zero));
        Assert.Empty(rec.Seen);
        // The blocker is fully transparent and still takes the hit. RaycastTarget decides this,
        // not the colour, as the second tap shows.
        Assert.Equal(blocker.GameObject, EventSystem.Raycast(Screen(Vector2.Zero), out _));

        blocker.RaycastTarget = false;
        Tap(host, Screen(Vector2.Zero));
        Assert.Equal(["down", "click"], rec.Seen);
    }

    [Fact]
    public void Dragging_from_a_button_in_a_scroll_view_cancels_the_click_and_drags_the_view()
    {
        var (host, canvas) = Setup();
        var view = Box(canvas.RectTransform, "View", Vector2.Zero, new Vector2(600, 600));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UI.Create("Content", view.RectTransform);
        // The content hangs from the view's top edge, with its pivot at its own top. Its anchored
        // Y is therefore 0 at the top and grows as the view scrolls down.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 2000));
        scroll.Content = content;
        scroll.Horizontal = false;
        var item = Box(content, "Item", new Vector2(0, 0), new Vector2(300, 200));
        item.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(300, 200));
        var button = item.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step(1f / 60f);

        // In canvas units the view's top is at 300, the item starts 200 below that, and its centre
        // is 100 lower still. The sum is 0, the middle of the screen.
        var start = Screen(new Vector2(0, -100 + 300 - 200));
        // a small wobble below the drag threshold still clicks
        Tap(host, start, start + new Vector2(0, 3), 1);
        Assert.Equal(1, clicks);

        float before = content.AnchoredPosition.Y;
        // 80 pixels are 160 canvas units, moved in four steps of 20 pixels. The check asks for
        // just over 100, which leaves room for travel lost to the drag threshold.
        Tap(host, start, start + new Vector2(0, 80), 4);
        Assert.Equal(1, clicks);
        Assert.True(content.AnchoredPosition.Y > before + 100, $"content moved {content.AnchoredPosition.Y - before}");
    }

    [Fact]
    public void Events_can_be_sent_to_a_chosen_object()
    {
        var (_, canvas) = Setup();
        var parent = Box(canvas.RectTransform, "Parent", Vector2.Zero, new Vector2(300, 300));
        var rec = parent.GameObject.AddComponent<Recorder>();
        var child = Box(parent.RectTransform, "Child", Vector2.Zero, new Vector2(100, 100));
        var data = new PointerEventData();
        // Execute tries the given object alone. The child has no handler, so the result is false
        // and the parent isn't asked.
        Assert.False(ExecuteEvents.Execute(child.GameObject, data, ExecuteEvents.Drag));
        // ExecuteHierarchy climbs from the child until something handles the event, and returns
        // the object that did.
        Assert.Equal(parent.GameObject, ExecuteEvents.ExecuteHierarchy(child.GameObject, data, ExecuteEvents.BeginDrag));
        Assert.True(ExecuteEvents.Execute(parent.GameObject, data, ExecuteEvents.Drag));
        Assert.Equal(["begin", "drag"], rec.Seen);
    }

    [Fact]
    public void Scroll_inertia_slows_down_and_the_elastic_edge_pulls_back()
    {
        var (host, canvas) = Setup();
        var view = Box(canvas.RectTransform, "View", Vector2.Zero, new Vector2(400, 400));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UI.Create("Content", view.RectTransform);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1600));
        scroll.Content = content;
        scroll.Horizontal = false;
        host.Step(1f / 60f);
        // Content of 1600 in a view of 400 leaves 1200 to scroll. Position 1 is the top and 0 the
        // bottom, so 0.5 below gives an offset of 600.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);

        // inertia: velocity decays by the deceleration rate, position keeps moving the same way
        scroll.Velocity = new Vector2(0, 500);
        // Stepping the scroll view directly advances it by a chosen time without running a whole
        // frame.
        scroll.Step(0.1f);
        float v1 = scroll.Velocity.Y;
        // The rate is the share of speed left after one second. After a tenth of a second that is
        // 500 × 0.135^0.1, about 409.
        Assert.InRange(v1, 500 * MathF.Pow(0.135f, 0.1f) - 1, 500 * MathF.Pow(0.135f, 0.1f) + 1);
        Assert.True(content.AnchoredPosition.Y > 600f);

        // pulled past the top edge: springs back to the bound and stops
        scroll.Velocity = Vector2.Zero;
        content.AnchoredPosition = new Vector2(0, -150);
        // 120 steps make two seconds. The speed must end at exactly zero, so the spring has to
        // settle and not just creep ever closer.
        for (int i = 0; i < 120; i++) scroll.Step(1f / 60f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
        Assert.Equal(0f, scroll.Velocity.Y);

        // clamped views never leave their bounds
        scroll.MovementType = MovementType.Clamped;
        // Starts 10 units short of the 1200 limit with enough speed to go far past it in one step.
        content.AnchoredPosition = new Vector2(0, 1190);
        scroll.Velocity = new Vector2(0, 2000);
        scroll.Step(0.1f);
        Assert.Equal(1200f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_destroyed_canvas_under_a_resting_pointer_is_let_go()
    {
        var (host, _) = Setup();
        var gone = HoverThenDestroy(host);
        // Gives the destruction and the pointer's hover time to be processed before memory is
        // checked.
        host.StepFrames(2, 1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // A second collection frees objects that were held until their finalizers had run.
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "the pointer's hover still holds a destroyed canvas");
        // Shutting down last keeps the host reachable during the check, so the canvas can't vanish
        // merely because its host did.
        host.Shutdown(false);
    }

    // apart, so no local of the test keeps the canvas
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> HoverThenDestroy(GameHost host)
    {
        var other = new GameObject("Other canvas");
        other.AddComponent<Canvas>();
        other.AddComponent<CanvasScaler>();
        host.Step(1f / 60f);
        // Big enough to lie under the screen's centre, where the tap will leave the pointer
        // resting.
        Box(other.GetComponent<RectTransform>()!, "Button", Vector2.Zero, new Vector2(600, 600)).GameObject.AddComponent<Button>();
        Tap(host, Screen(Vector2.Zero)); // the pointer stays where it was, over the button
        EngineObject.Destroy(other);
        return new WeakReference<GameObject>(other);
    }
}
