/*
 * Checks how an Animator moves between states, fades, raises events and keeps time, all without a
 * window. Each test builds a settler through Make, changes parameters or calls Play and CrossFade,
 * then steps the headless host and reads the state back. The host must exist before any object is
 * made, and parameter changes take effect only on the next step, while Play and CrossFade act at
 * once.
 */
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly GameHost _host = GameHost.CreateHeadless();
    private readonly CapturingSink _log = new();
    /// <summary>
    /// An eighth is exact in binary, so four steps add up to exactly the 0.5 s that Fall lasts.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>A settler-like machine: Idle (looping), Walk while the bool is set, Fall on a trigger, then Landed.</summary>
    private static AnimatorController Settler()
    {
        // Idle is added first and is the current state before any step. The null source on the
        // Fall transition lets the trigger fire from Idle with no edge of its own, and Landed is
        // reached by exit time 1 alone, without a condition.
        var c = new AnimatorController("Settler");
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Walk", 0.5f, loop: true);
        c.AddState("Fall", 0.5f).EndEvent = "Fell";
        c.AddState("Landed", 1f);
        c.AddParameter("Walk", AnimatorParameterType.Bool);
        c.AddParameter("Fall", AnimatorParameterType.Trigger);
        c.AddTransition("Idle", "Walk", 0.1f, null, AnimatorCondition.IsTrue("Walk"));
        c.AddTransition("Walk", "Idle", 0.1f, null, AnimatorCondition.IsFalse("Walk"));
        c.AddTransition(null, "Fall", 0f, null, AnimatorCondition.Trigger("Fall"));
        c.AddTransition("Fall", "Landed", 0f, 1f);
        return c;
    }

    private sealed class EventLog : Behaviour, IAnimationEventHandler
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(string name) => Names.Add(name);
    }

    private Animator Make(out EventLog events)
    {
        var go = new GameObject("settler");
        events = go.AddComponent<EventLog>();
        var a = go.AddComponent<Animator>();
        // Assigning the controller enters Idle at once, so tests may read the state without
        // stepping first.
        a.Controller = Settler();
        return a;
    }

    [Fact]
    public void A_trigger_moves_the_animator_to_the_named_state_and_the_end_event_and_exit_time_follow()
    {
        var a = Make(out var events);
        var seen = new List<string>();
        a.StateChanged += (_, layer, state) => seen.Add($"{layer}:{state}");
        Assert.Equal("Idle", a.CurrentState());
        a.SetTrigger("Fall");
        Assert.True(a.IsTriggerSet("Fall"));
        _host.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fall"));
        Assert.False(a.IsTriggerSet("Fall")); // used up by the transition
        _host.StepFrames(4, Dt);               // 0.5 s: the fall ends
        Assert.Equal(new[] { "Fell" }, events.Names);
        Assert.Equal("Landed", a.CurrentState());
        Assert.Equal(new[] { "0:Fall", "0:Landed" }, seen);
    }

    [Fact]
    public void Bools_drive_transitions_and_cross_fades_report_their_blend()
    {
        var a = Make(out _);
        a.SetBool("Walk", true);
        _host.Step(Dt);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Walk", info.Name);
        // The fade is shorter than one step, so it shows only on the frame that starts it and is
        // over on the next.
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Idle", info.FadingFrom);
        _host.Step(Dt);
        Assert.False(a.IsInTransition(0)); // 0.1 of 0.5 s is over
        a.SetBool("Walk", false);
        _host.Step(Dt);
        Assert.Equal("Idle", a.CurrentState());

        // CrossFade switches the reported state inside the call and starts Walk halfway through,
        // hence exactly 0.5 with no step between.
        a.CrossFade("Walk", 0.03f, 0, 0.5f);
        Assert.Equal("Walk", a.CurrentState());
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Play_sets_the_time_speed_zero_freezes_and_unscaled_mode_ignores_the_time_scale()
    {
        var a = Make(out _);
        a.Play("Idle", 0, 0.25f);
        _host.Step(Dt);
        // Idle lasts 1 s, so one step adds 0.125 to the starting 0.25.
        Assert.Equal(0.375f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        a.Play("Idle"); // already playing: left as it is
        Assert.Equal(0.375f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        a.Speed = 0f;
        _host.StepFrames(3, Dt);
        Assert.Equal(0.375f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // Speed goes back to 1 first, so that only the time scale can hold the clock still.
        a.Speed = 1f;
        Time.TimeScale = 0f;
        _host.Step(Dt);
        Assert.Equal(0.375f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        _host.Step(Dt);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // An unknown name logs a warning and leaves the current state alone.
        a.Play("Nope");
        Assert.Equal("Idle", a.CurrentState());
        Assert.True(_log.Has(LogLevel.Warning, "no state 'Nope'"));
    }

    public void Dispose() => _log.Dispose();
}
