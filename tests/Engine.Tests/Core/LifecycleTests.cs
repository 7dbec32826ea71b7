/*
 * Pins down when the engine calls a behaviour's lifecycle methods, and what destroying,
 * deactivating and scene loading do to objects, statics and listeners. Recorder writes each call
 * as "name:method" into one static list, which the tests compare after stepping the headless host.
 * That list outlives a test, so the constructor clears it, and tests clear it again to look at a
 * single frame. OnStart and OnUpdate let a test run its own code from inside a frame.
 */
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Core;

public sealed class Recorder : Behaviour
{
    public static readonly List<string> Calls = new();
    public string Id = "";
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnStart;

    /// <summary>
    /// Uses the object's name and not Id, because Awake runs inside AddComponent, before Make has
    /// set Id.
    /// </summary>
    private void Note(string what) => Calls.Add($"{Name}:{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    /// <summary>
    /// The note comes before the callback, so an Update whose callback throws is still recorded.
    /// </summary>
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    private readonly GameHost _host;

    public LifecycleTests()
    {
        _host = GameHost.CreateHeadless();
        Recorder.Calls.Clear();
    }

    /// <summary>
    /// For an active object Awake and OnEnable have already run when this returns; for an inactive
    /// one nothing has been called yet.
    /// </summary>
    private static Recorder Make(string id, bool active = true, Transform? parent = null)
    {
        var go = new GameObject(id, parent, active);
        var r = go.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void Order_of_a_first_frame_and_a_destroy()
    {
        // A fixed step equal to the frame step gives exactly one FixedUpdate in the frame, which
        // the full list below relies on.
        Time.FixedDeltaTime = 1f / 60f;
        var r = Make("a");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Calls);
        _host.Step(1f / 60f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        EngineObject.Destroy(r.GameObject);
        Assert.True(r.Exists()); // gone at the end of the frame
        _host.Step(1f / 60f);
        Assert.False(r.Exists());
        // No Update appears between the two: once Destroy is called, the object gets only its
        // closing calls, even though it still exists until the frame ends.
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, Recorder.Calls);
    }

    [Fact]
    public void Start_never_runs_for_an_inactive_object_and_runs_on_activation()
    {
        var r = Make("a", active: false);
        Assert.Empty(Recorder.Calls); // Awake waits for the first activation
        _host.StepFrames(3);
        Assert.Empty(Recorder.Calls);
        r.GameObject.SetActive(true);
        _host.Step(1f / 60f);
        // FixedUpdate is filtered out because this test does not set the fixed step, so the number
        // of those calls in one frame is not its concern.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, Recorder.Calls.Where(c => c != "a:FixedUpdate"));

        // disabled before its first frame: no Start until enabled again
        Recorder.Calls.Clear();
        var b = Make("b");
        // Awake and OnEnable have run by now; only Start is still pending, and it is held back
        // while the component is disabled.
        b.Enabled = false;
        _host.Step(1f / 60f);
        Assert.DoesNotContain("b:Start", Recorder.Calls);
        b.Enabled = true;
        _host.Step(1f / 60f);
        Assert.Contains("b:Start", Recorder.Calls);
    }

    [Fact]
    public void Objects_created_during_update_start_next_frame_and_destroyed_ones_get_no_more_calls()
    {
        Recorder? spawned = null;
        var victim = Make("v");
        var a = Make("a");
        a.OnUpdate = self =>
        {
            // The callback runs every frame, so the check keeps it to one spawn. Destroy has no
            // such check and is called again in the second frame on a component that is already
            // gone, which must do no harm.
            if (spawned == null) spawned = Make("s");
            EngineObject.Destroy(victim);
        };
        _host.Step(1f / 60f);
        // victim's Update came before a's in the first frame; later frames have none
        Recorder.Calls.Clear();
        // The list was emptied after the first frame, so finding s:Start now proves that the
        // spawned object started in this frame and not in the one that created it.
        _host.Step(1f / 60f);
        Assert.DoesNotContain("v:Update", Recorder.Calls);
        Assert.Contains("s:Start", Recorder.Calls);
        Assert.Contains("s:Update", Recorder.Calls);
        Assert.False(victim.Exists());
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_delayed_destroy_waits()
    {
        var p = Make("p");
        var c = Make("c", parent: p.Transform);
        EngineObject.Destroy(p.GameObject, 0.5f);
        // 0.4 s is short of the 0.5 s delay; the further 0.2 s brings the total to 0.6 s and
        // passes it.
        _host.RunFor(0.4f);
        Assert.True(c.Exists());
        _host.RunFor(0.2f);
        Assert.False(c.Exists());
        Assert.False(p.Exists());
        Assert.Contains("c:OnDestroy", Recorder.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_exceptions_do_not_stop_the_frame()
    {
        var p = Make("p");
        var c = Make("c", parent: p.Transform);
        c.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Must come before the step, since an error that was not announced fails the test.
        LoggedErrors.Expect("Exception in Recorder.Update on 'c'");
        using var log = new CapturingSink();
        _host.Step(1f / 60f);
        Assert.Contains("p:Update", Recorder.Calls);
        Assert.True(log.Has(LogLevel.Error, "Recorder.Update on 'c'"));
        Recorder.Calls.Clear();
        // OnDisable reaches the child inside this call, with no step needed.
        p.GameObject.SetActive(false);
        Assert.Contains("c:OnDisable", Recorder.Calls);
        Assert.False(c.GameObject.ActiveInHierarchy);
        _host.Step(1f / 60f);
        Assert.DoesNotContain("c:Update", Recorder.Calls);
    }

    [Fact]
    public void Scene_load_destroys_the_scene_but_keeps_persistent_objects()
    {
        var built = 0;
        // Registers the builder under a name and an index, so the scene can be loaded by either.
        // The counter shows that the builder runs once for each load.
        SceneManager.Register("Game", 2, _ => { built++; Make("inScene"); });
        SceneManager.LoadScene("Game");
        _host.Step(1f / 60f);
        // Made after the first load has completed, so the second load would take it along with the
        // scene if it were not marked to persist.
        var keep = Make("keep");
        GameObject.DontDestroyOnLoad(keep.GameObject);
        var first = GameObject.Find("inScene");
        Assert.NotNull(first);
        var op = SceneManager.LoadScene(2);
        Assert.False(op.IsDone); // completes on a later frame, never inside the call
        _host.Step(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(2, built);
        // The old object is gone, so the inScene found below is the one built by the second load.
        Assert.False(first!.Exists());
        Assert.True(keep.Exists());
        Assert.NotNull(GameObject.Find("inScene"));
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
    }

    private static readonly SceneStatic<Recorder?> Held = new("LifecycleTests.Held");
    private static readonly StaticEvent<Action> Ping = new("LifecycleTests.Ping");
    private static readonly SceneList<Recorder> Listed = new("LifecycleTests.Listed");

    public sealed class Listener : Behaviour
    {
        public int Heard;
        private void OnPing() => Heard++;
        /// <summary>
        /// Hands over the subscribe and unsubscribe steps together, so the listener leaves the
        /// event when it is destroyed. The two uses of OnPing make separate delegates, but they
        /// compare equal because target and method match.
        /// </summary>
        protected override void Awake() => SubscribeUntilDestroyed(() => Ping.Add(OnPing), () => Ping.Remove(OnPing));
    }

    [Fact]
    public void A_scene_unload_clears_scene_statics_and_scene_listeners_leave_static_events()
    {
        int runWide = 0;
        Action keepListening = () => runWide++;
        Ping.Add(keepListening);
        SceneManager.Register("Game", 2, _ => Make("inScene").GameObject.AddComponent<Listener>());
        bool clearedBeforeUnloadEvent = false;
        // Reads the statics at the moment the unload event fires, which tests the order: clearing
        // must come first. The flag starts false, so an event that never fires fails the test too.
        Action<Scene> unloaded = _ => clearedBeforeUnloadEvent = Held.IsClear && Held.Value == null && Listed.Items.Count == 0;
        SceneManager.SceneUnloaded += unloaded;
        try
        {
            SceneManager.LoadScene("Game");
            _host.Step(1f / 60f);
            var first = GameObject.FindFirstObjectByType<Listener>()!;
            // Both statics are filled from the first scene, so that there is something to clear
            // when the second load unloads it.
            Held.Value = first.GetComponent<Recorder>();
            Listed.Items.Add(Held.Value!);
            // One is keepListening, the other the Listener in the scene. After the reload the
            // count is 2 again: the old Listener has left and the new one has joined.
            Assert.Equal(2, Ping.Count);

            SceneManager.LoadScene("Game");
            _host.Step(1f / 60f);
            Assert.True(clearedBeforeUnloadEvent);
            Assert.Null(Held.Value);
            // Raises the event once: the destroyed Listener stays at 0, while the new one and the
            // run-wide handler each reach 1.
            Ping.Handlers!();
            Assert.Equal(0, first.Heard);
            Assert.Equal(1, GameObject.FindFirstObjectByType<Listener>()!.Heard);
            Assert.Equal(1, runWide); // a listener for the whole run keeps listening
            Assert.Equal(2, Ping.Count);
            Assert.Contains(SceneStatics.Entries, e => e.Name == "LifecycleTests.Held" && !e.IsEvent);
        }
        finally
        {
            // Both events are static and outlive the test, and no scene object owns these
            // handlers, so they are removed by hand even when an assertion fails.
            SceneManager.SceneUnloaded -= unloaded;
            Ping.Remove(keepListening);
        }
    }

    [Fact]
    public void Lookups_by_type_interface_children_and_parents()
    {
        var root = Make("root");
        var child = Make("child", parent: root.Transform);
        child.GameObject.AddComponent<Marker>();
        Assert.Same(child.GetComponent<IMarker>(), root.GetComponentInChildren<IMarker>());
        Assert.Same(child, child.GetComponentInParent<Recorder>()); // starts at its own object
        // The search begins at the parent's own object, so it finds root and not the child's
        // Recorder.
        Assert.Same(root, child.Transform.Parent!.GetComponentInParent<Recorder>());
        // The count includes root's own Recorder as well as the child's.
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Length);
        Assert.NotNull(GameObject.FindFirstObjectByType<IMarker>());
        child.GameObject.SetActive(false);
        Assert.Null(GameObject.FindFirstObjectByType<IMarker>());
        Assert.NotNull(GameObject.FindFirstObjectByType<IMarker>(includeInactive: true));
    }

    public interface IMarker;
    public sealed class Marker : Component, IMarker;

    [Fact]
    public void Stepping_is_deterministic()
    {
        // Each run makes its own host, so equal traces require a new host to restart the frame
        // count, the game clock and the random sequence.
        static List<string> Run()
        {
            var host = GameHost.CreateHeadless();
            var trace = new List<string>();
            var go = new GameObject("t");
            var r = go.AddComponent<Recorder>();
            r.OnUpdate = _ => trace.Add($"{Time.FrameCount}:{Time.GameTime:F4}:{GameRandom.Range(0, 1000)}");
            // Mixes step lengths: 0.05 s on every third frame from the first, 1/60 s on the
            // others, so that uneven frames are covered too.
            for (int i = 0; i < 20; i++) host.Step(i % 3 == 0 ? 0.05f : 1f / 60f);
            return trace;
        }
        Assert.Equal(Run(), Run());
    }
}
