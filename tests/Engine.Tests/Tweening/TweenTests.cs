/*
 * Checks single tweens from creation to their return to the pool: loops, clocks, delays, motion
 * kinds, callbacks, handles and allocation. A test starts tweens through Tweens or a transform's
 * extension methods, then steps the host from the base class, usually by Run in frames of 1/8 s,
 * and compares the value with one worked out by hand. Linear easing is used where a value is read
 * midway, so progress is simply time over duration. Active tweens are held globally by Tweens,
 * which is why tests can count, kill or complete them without a handle.
 */
using System.Collections;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Tweening;

/// <summary>
/// Adds nothing to Behaviour; it gives the tests a component to use as a tween target and to run
/// coroutines on.
/// </summary>
public sealed class TweenRunner : Behaviour;

public class TweenTests : TweenTestBase
{
    /// <summary>
    /// Starts at -1, outside the 0 to 10 range, so a setter that was never called can be told from
    /// one that wrote 0.
    /// </summary>
    private float _value = -1f;

    /// <summary>
    /// With the default duration the value is ten times the elapsed seconds.
    /// </summary>
    private Tween Linear0To10(float duration = 1f) =>
        Tweens.Value(v => _value = v, 0f, 10f, duration).SetEase(Ease.Linear);

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)] // an odd count ends forward
    [InlineData(LoopType.Incremental, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 3f, 30f)]
    public void Three_loops_of_each_kind(LoopType type, float at, float expected)
    {
        // At 1.25 s the second loop is a quarter done: Restart gives 2.5, Yoyo comes down from 10
        // to 7.5, and Incremental adds 2.5 to the 10 already gained.
        int completes = 0;
        var tween = Linear0To10().SetLoops(3, type).OnComplete(() => completes++);
        Run(at);
        Assert.Equal(expected, _value, 4);
        Assert.Equal(at >= 3f, !tween.IsActive);
        Assert.Equal(at >= 3f ? 1 : 0, completes);
        // Runs well past the end to show that OnComplete does not fire a second time.
        Run(3f);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_loops_never_complete_and_a_single_long_frame_lands_on_the_right_value()
    {
        int completes = 0;
        var tween = Linear0To10().SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        Run(11f);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completes);
        Host.Step(0.25f); // 11.25 s: the twelfth loop, played backwards
        // Eleven loops are done, so the twelfth runs from 10 down to 0, and a quarter of the way
        // in it stands at 7.5.
        Assert.Equal(7.5f, _value, 4);
    }

    [Theory]
    [InlineData("kill", false, 2.5f)]
    [InlineData("kill-complete", true, 10f)]
    [InlineData("complete", true, 10f)]
    [InlineData("complete-quiet", false, 10f)]
    [InlineData("kill-target", false, 2.5f)]
    [InlineData("kill-object", false, 2.5f)] // the game object finds its transform's tweens
    [InlineData("kill-target-complete", true, 10f)]
    [InlineData("complete-target", true, 10f)]
    [InlineData("kill-all", false, 2.5f)]
    [InlineData("complete-all", true, 10f)]
    [InlineData("complete-all-quiet", false, 10f)]
    public void Kill_leaves_the_value_and_skips_OnComplete_complete_jumps_to_the_end(string how, bool completeCalled, float x)
    {
        int completes = 0;
        var tween = T.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        // A quarter of the way, at x = 2.5: the value that a kill must leave and a completion must
        // replace with 10.
        Run(0.25f);
        switch (how)
        {
            case "kill": tween.Kill(); break;
            case "kill-complete": tween.Kill(complete: true); break;
            case "complete": tween.Complete(); break;
            case "complete-quiet": tween.Complete(withCallbacks: false); break;
            // Kill returns how many tweens it ended.
            case "kill-target": Assert.Equal(1, Tweens.Kill(T)); break;
            case "kill-object": Assert.Equal(1, Tweens.Kill(Go)); break;
            case "kill-target-complete": Tweens.Kill(T, complete: true); break;
            case "complete-target": Tweens.Complete(T); break;
            case "kill-all": Tweens.KillAll(); break;
            case "complete-all": Tweens.CompleteAll(); break;
            case "complete-all-quiet": Tweens.CompleteAll(withCallbacks: false); break;
        }
        // The handle is dead at once, without waiting for a frame; the second run after it shows
        // that nothing moves the object any more.
        Assert.False(tween.IsActive);
        Run(1f);
        Assert.Equal(x, T.Position.X, 4);
        Assert.Equal(completeCalled ? 1 : 0, completes);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(TweenUpdate.Frame, 1f, 5f)]
    [InlineData(TweenUpdate.Frame, 0.5f, 2.5f)]
    [InlineData(TweenUpdate.Frame, 0f, 0f)] // scaled time stalls
    [InlineData(TweenUpdate.Unscaled, 0f, 5f)] // popups play while the game is frozen
    [InlineData(TweenUpdate.Unscaled, 0.5f, 5f)]
    [InlineData(TweenUpdate.Fixed, 1f, 5f)]
    [InlineData(TweenUpdate.Fixed, 0f, 0f)] // no physics steps at time scale 0
    public void Update_kinds_follow_their_clock(TweenUpdate update, float timeScale, float expected)
    {
        Time.TimeScale = timeScale;
        Linear0To10().SetUpdate(update);
        Run(0.5f);
        // When no physics step runs, the setter is not called and _value stays at -1; the clamp
        // lets that count as no progress. At time scale 0.5, half a second gives 0.25 s and so
        // 2.5.
        Assert.Equal(expected, MathF.Max(0f, _value), 3);
    }

    [Fact]
    public void Fixed_tweens_advance_only_inside_physics_steps()
    {
        var phases = new List<bool>();
        float frame = -1f;
        // The same tween on the frame clock, to show that time passes there while the fixed one
        // waits.
        Tweens.Value(v => frame = v, 0f, 10f, 1f).SetEase(Ease.Linear);
        Linear0To10().SetUpdate(TweenUpdate.Fixed).OnUpdate(() => phases.Add(Time.InFixedTimeStep));
        Host.Step(0.01f); // half a physics step: nothing yet
        Assert.Equal(-1f, _value);
        Assert.Equal(0.1f, frame, 4);
        Host.Step(0.01f);
        Assert.Equal(0.2f, _value, 4); // one step of 0.02 s
        // With no remainder left, 0.05 s holds two steps of 0.02, which brings the fixed tween to
        // 0.06 s and 0.6.
        Host.Step(0.05f); // two more steps, with 0.01 s carried over
        Assert.Equal(0.6f, _value, 4);
        // Three physics steps in all, and each update was made inside one.
        Assert.Equal(new[] { true, true, true }, phases);
    }

    [Theory]
    [InlineData("transform")]
    [InlineData("component-target")]
    [InlineData("sequence-child")]
    [InlineData("delayed-call")]
    public void A_destroyed_target_stops_the_tween_silently(string kind)
    {
        var runner = Go.AddComponent<TweenRunner>();
        int completes = 0;
        // Each kind hangs on Go in another way: through its transform, a component, the second
        // step of a sequence whose first step moves a surviving object, or a plain target.
        Tween tween = kind switch
        {
            "transform" => T.TweenScale(3f, 1f),
            "component-target" => Linear0To10().SetTarget(runner),
            "sequence-child" => Tweens.Sequence().Append(new GameObject("other").Transform.TweenMoveY(1f, 0.5f)).Append(T.TweenMoveX(4f, 0.5f)),
            _ => Tweens.DelayedCall(1f, () => completes += 10).SetTarget(Go),
        };
        tween.OnComplete(() => completes++);
        Run(0.25f);
        EngineObject.Destroy(Go);
        Host.Step(Dt); // destroyed at the end of this frame
        // Longer than any of these tweens would have lasted, so a late completion would be
        // counted.
        Run(2f);
        Assert.False(tween.IsActive);
        Assert.Equal(0, completes);
        Assert.False(ErrorsLogged);
    }

    [Fact]
    public void Delay_postpones_the_start_and_the_reading_of_the_start_value()
    {
        var log = new List<string>();
        T.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("done"));
        Run(0.25f);
        // The start is read when the delay ends, at 0.5 s. Halfway from 4 to 10 is the 7 checked
        // below; a start read at creation would give 5.
        T.Position = new Vector3(4f, 0f, 0f); // moved while the tween waits
        Run(0.125f);
        Assert.Empty(log);
        Run(0.125f);
        Assert.Equal(new[] { "start" }, log);
        Run(0.5f);
        Assert.Equal(7f, T.Position.X, 4);
        Run(0.5f);
        Assert.Equal(new[] { "start", "done" }, log);
        Assert.Equal(10f, T.Position.X, 4);
    }

    [Fact]
    public void Delayed_calls_follow_their_clock()
    {
        int scaled = 0, unscaled = 0;
        Time.TimeScale = 0f;
        Tweens.DelayedCall(0.5f, () => scaled++);
        Tweens.DelayedCall(0.5f, () => unscaled++).SetUpdate(TweenUpdate.Unscaled);
        Run(1f);
        Assert.Equal((0, 1), (scaled, unscaled));
        Time.TimeScale = 1f;
        // The scaled call gained nothing while time stood still, so it needs its full 0.5 s from
        // here.
        Run(0.5f);
        Assert.Equal((1, 1), (scaled, unscaled));
    }

    [Theory]
    [InlineData("move")] // 10 units at 5 per second
    [InlineData("rotate")] // 90 degrees at 45 per second
    [InlineData("path")] // a straight 8-unit path at 4 per second
    public void Speed_based_tweens_take_distance_over_speed(string kind)
    {
        Tween tween = kind switch
        {
            "move" => T.TweenMove(new Vector3(6f, 8f, 0f), 5f),
            "rotate" => T.TweenRotate(QuaternionExt.Euler(0f, 90f, 0f), 45f),
            _ => T.TweenPath([new Vector3(4f, 0f, 0f), new Vector3(8f, 0f, 0f)], 4f),
        };
        // SetSpeedBased makes the last number a speed instead of a duration. All three come to 2
        // s: 10 / 5, 90 / 45 and 8 / 4.
        tween.SetSpeedBased().SetEase(Ease.Linear);
        // One frame short of 2 s, so the tween must still be running.
        Run(1.875f);
        Assert.True(tween.IsActive);
        Assert.Equal(2f, tween.Duration, 3);
        Run(0.125f);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_path_passes_through_its_points_at_even_speed()
    {
        // The points reach no farther than 1 either way in z, so a sample beyond 1.01 can only
        // come from a curve swinging past them.
        Vector3[] points = [new(2f, 2f, 0f), new(4f, 0f, 1f), new(6f, 3f, -1f)];
        var seen = new List<Vector3>();
        T.TweenPath(points, 1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(T.Position));
        // A thousand small steps put the samples close enough together for one to fall within 0.01
        // of each point.
        Host.StepFrames(1000, 0.001f);
        Near(points[^1], T.Position);
        foreach (var p in points)
            Assert.True(seen.Min(s => Vector3.Distance(s, p)) < 0.01f, $"path misses {p}");
        // Pairing the list with itself shifted by one gives the distance covered per frame; frames
        // are equally long, so the ratio of longest to shortest compares speeds.
        var steps = seen.Zip(seen.Skip(1), Vector3.Distance).ToList();
        Assert.True(steps.Max() / steps.Min() < 1.25f, "speed along the path should be even");
        // a curve, not straight lines between the points
        Assert.Contains(seen, s => MathF.Abs(s.Z) > 1.01f);
    }

    [Fact]
    public void A_path_starts_where_the_object_is()
    {
        T.Position = new Vector3(0f, 5f, 0f);
        var first = new List<Vector3>();
        T.TweenPath([new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f)], 1f).SetEase(Ease.Linear).OnUpdate(() => first.Add(T.Position));
        // After a single millisecond the object must still be near (0, 5, 0), although the first
        // point given is five units away.
        Host.Step(0.001f);
        Assert.True(Vector3.Distance(first[0], new Vector3(0f, 5f, 0f)) < 0.05f);
        Run(1f);
        Near(new Vector3(4f, 0f, 0f), T.Position);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(0, 1f)]
    [InlineData(5, 0f)]
    public void Punch_swings_about_the_start_and_returns_to_it(int vibrato, float elasticity)
    {
        T.LocalScale = new Vector3(2f);
        // Both begin beyond the range of the swing, so the first update replaces them.
        float max = 0f, min = 9f;
        T.TweenPunchScale(new Vector3(0.5f), 0.3f, vibrato, elasticity).OnUpdate(() =>
        {
            max = MathF.Max(max, T.LocalScale.X);
            min = MathF.Min(min, T.LocalScale.X);
        });
        Host.StepFrames(300, 0.001f);
        Assert.Equal(new Vector3(2f), T.LocalScale);
        // The punch of 0.5 on a scale of 2 peaks at 2.5; sampling each millisecond may miss the
        // very top by a little.
        Assert.InRange(max, 2.49f, 2.5f);
        // Without vibrato or elasticity there is no swing back, so the scale never drops below its
        // start.
        if (vibrato == 0 || elasticity == 0f) Assert.Equal(2f, min);
        else Assert.True(min < 2f);
    }

    [Fact]
    public void Shakes_stay_within_strength_and_end_on_the_start()
    {
        // A start away from zero shows that the shake is added to the position and not written
        // over it.
        T.LocalPosition = new Vector3(1f, 1f, 1f);
        float reach = 0f;
        T.TweenShakePosition(0.2f, new Vector3(0.05f), 30, 90f).OnUpdate(() =>
        {
            var d = T.LocalPosition - Vector3.One;
            Assert.True(MathF.Abs(d.X) <= 0.05f + 1e-6f && MathF.Abs(d.Y) <= 0.05f + 1e-6f && MathF.Abs(d.Z) <= 0.05f + 1e-6f);
            reach = MathF.Max(reach, d.Length());
        });
        Host.StepFrames(50, 0.005f);
        Assert.Equal(Vector3.One, T.LocalPosition);
        // Staying within bounds would also hold for a shake that hardly moves, so a least reach is
        // asked for as well.
        Assert.True(reach > 0.03f);

        // no randomness: one swing of 5 degrees about y and back
        T.TweenShakeRotation(0.1f, new Vector3(0f, 5f, 0f), 10, 0f);
        // Two steps make 0.05 s, half of the shake, where the swing stands at its full 5 degrees;
        // the next two bring it back.
        Host.StepFrames(2, 0.025f);
        Assert.Equal(5f, T.LocalEulerAngles.Y, 3);
        Host.StepFrames(2, 0.025f);
        Assert.Equal(Quaternion.Identity, T.LocalRotation);
    }

    [Fact]
    public void Jumps_hop_over_the_straight_line()
    {
        // Two hops over four units take 0.5 s each: the first peaks at x = 1 with height 2 and
        // lands at x = 2.
        T.TweenJump(new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear);
        Run(0.25f);
        Near(new Vector3(1f, 2f, 0f), T.Position);
        Run(0.25f);
        Near(new Vector3(2f, 0f, 0f), T.Position);
        Run(0.5f);
        Near(new Vector3(4f, 0f, 0f), T.Position);
    }

    [Fact]
    public void Rotations_take_the_short_way_unless_asked_otherwise()
    {
        T.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        // From 350 to 10 the short way is 20 degrees through 0, so halfway is no rotation at all;
        // the long way would be at 180.
        T.TweenLocalRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(0f, QuaternionExt.Angle(T.LocalRotation, Quaternion.Identity), 2);

        var other = new GameObject("spinner").Transform;
        float turned = 0f;
        // A 360 degree end is the same orientation as the start, so the short way would not move.
        // The angle to identity peaks at 180 halfway through a full turn, hence the largest one is
        // kept.
        other.TweenLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.Exact).SetEase(Ease.Linear)
            .OnUpdate(() => turned = MathF.Max(turned, QuaternionExt.Angle(other.LocalRotation, Quaternion.Identity)));
        Run(1f);
        Assert.True(turned > 179f); // a full turn, not standing still

        var q = new GameObject("q").Transform;
        q.TweenRotate(QuaternionExt.Euler(90f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(45f, QuaternionExt.Angle(q.Rotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void Axis_tweens_run_side_by_side_and_relative_ends_add_to_the_start()
    {
        T.Position = new Vector3(1f, 1f, 1f);
        // Two tweens write the same position but each only its own axis, so neither undoes the
        // other. X ends at the 3 given, y at 1 + 2 = 3, and z stays at 1.
        T.TweenMoveX(3f, 1f);
        T.TweenMoveY(2f, 1f).SetRelative();
        T.TweenScaleZ(4f, 1f);
        Run(1f);
        Near(new Vector3(3f, 3f, 1f), T.Position);
        Assert.Equal(new Vector3(1f, 1f, 4f), T.LocalScale);
    }

    [Fact]
    public void Getter_setter_tweens_for_each_value_type()
    {
        int count = 0;
        var color = Color.Black;
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        float f = 0f;
        Tweens.To(() => count, x => count = x, 10, 1f).SetEase(Ease.Linear);
        // Black is opaque, so while the colours rise to 0.25 the alpha falls from 1 to 0.75.
        Tweens.To(() => color, x => color = x, Color.White.WithAlpha(0f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, x => v2 = x, new Vector2(2f, 4f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, x => v3 = x, new Vector3(2f, 4f, 6f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => f, x => f = x, 1f, 1f); // default ease: out-quad
        Run(0.25f);
        Assert.Equal(2, count); // 2.5 rounds half to even
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.75f), color);
        Assert.Equal(new Vector2(0.5f, 1f), v2);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), v3);
        // Read through DefaultEase, so the check follows that setting; for out-quad a quarter of
        // the time gives 1 - 0.75 * 0.75 = 0.4375.
        Assert.Equal(Easing.Evaluate(Tweens.DefaultEase, 0.25f), f, 5);
    }

    [Fact]
    public void Pause_play_and_restart()
    {
        int starts = 0;
        var tween = Linear0To10().SetDelay(0.25f).OnStart(() => starts++);
        // The delay takes the first 0.25 s, so the tween itself has run for 0.25 s and stands at
        // 2.5.
        Run(0.5f);
        tween.Pause();
        Run(0.5f);
        Assert.Equal(2.5f, _value, 4);
        Assert.True(tween.IsActive && !tween.IsPlaying);
        tween.Play();
        Run(0.25f);
        Assert.Equal(5f, _value, 4);
        tween.Restart();
        // Restart writes the start value at once, before another frame runs.
        Assert.Equal(0f, _value);
        Run(0.25f); // the delay again
        Assert.Equal(0f, _value);
        Run(0.25f);
        Assert.Equal(2.5f, _value, 4);
        // OnStart fires again after a restart.
        Assert.Equal(2, starts);
    }

    [Fact]
    public void Faulty_callbacks_are_logged_and_a_faulty_setter_stops_only_its_tween()
    {
        int completes = 0;
        // Both errors are provoked on purpose and are announced before any tween can raise them.
        LoggedErrors.Expect("Exception in tween OnUpdate");
        LoggedErrors.Expect("Exception in tween, tween stopped");
        Linear0To10(0.25f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => completes++);
        // A throwing setter ends its tween, while a throwing OnUpdate is only logged; the healthy
        // tween shows that neither holds up the others.
        var broken = Tweens.Value(_ => throw new InvalidOperationException("bad setter"), 0f, 1f, 1f);
        var healthy = T.TweenMoveX(1f, 0.5f);
        Run(0.5f);
        Assert.Equal(1, completes); // the update callback failed, the tween went on
        Assert.False(broken.IsActive);
        Assert.Equal(1f, T.Position.X, 4);
        Assert.True(LogSink.Has(LogLevel.Error, "Exception in tween OnUpdate"));
        Assert.True(LogSink.Has(LogLevel.Error, "tween stopped"));
        Assert.False(healthy.IsActive);
    }

    [Fact]
    public void Dead_handles_do_nothing_even_after_their_tween_is_reused()
    {
        // A default handle has no tween behind it, yet calls on it can still be chained and do
        // nothing.
        default(Tween).SetDelay(1f).Kill();
        Assert.False(default(Tween).IsActive);

        var old = Linear0To10(0.125f);
        Host.Step(Dt); // completes, and goes back to the pool
        var fresh = Linear0To10();
        Assert.Same(old.Core, fresh.Core); // the pool hands the same core back
        // Both handles now share one core, so a handle has to know whether its own tween is still
        // the one in it; otherwise this would kill the fresh tween.
        old.Kill();
        old.Complete();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
    }

    [Fact]
    public void A_new_host_clears_every_tween()
    {
        var tween = T.TweenMoveX(5f, 1f);
        var seq = Tweens.Sequence().Append(Linear0To10());
        Host.Step(Dt);
        // Creating a host is enough to empty the global tween list, even while the earlier host is
        // still referenced.
        GameHost.CreateHeadless();
        Assert.False(tween.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Routines_can_wait_for_a_tween()
    {
        var runner = Go.AddComponent<TweenRunner>();
        var log = new List<string>();
        IEnumerator Wait()
        {
            yield return T.TweenMoveX(1f, 0.5f);
            log.Add("moved");
        }
        runner.StartCoroutine(Wait());
        // Three of the move's four frames, so the routine is still waiting.
        Run(0.375f);
        Assert.Empty(log);
        // Two more frames: one to finish the move and one to spare for the routine to resume.
        Run(0.25f);
        Assert.Equal(new[] { "moved" }, log);
    }

    [Fact]
    public void Steady_state_makes_no_garbage()
    {
        float sink = 0f;
        // The delegate is created once, outside the measured loop, so that it does not count as
        // garbage there.
        Action<float> setter = v => sink = v;
        for (int i = 0; i < 20; i++)
        {
            var t = new GameObject("g" + i).Transform;
            t.TweenMove(new Vector3(i, 1f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
            t.TweenPath([new Vector3(1f, 2f, 0f), new Vector3(3f, 0f, 1f)], 0.7f).SetLoops(-1);
            t.TweenShakeRotation(0.5f, new Vector3(5f), 20).SetLoops(-1);
            t.TweenPunchScale(new Vector3(0.2f), 0.3f).SetLoops(-1).SetUpdate(TweenUpdate.Fixed);
            Tweens.Value(setter, 0f, 1f, 0.4f).SetLoops(-1, LoopType.Incremental).SetUpdate(TweenUpdate.Unscaled);
            // The two scale and rotate tweens belong to the sequence and do not count as active on
            // their own.
            Tweens.Sequence().Append(t.TweenScale(2f, 0.2f)).Join(t.TweenRotate(new Vector3(0f, 90f, 0f), 0.3f))
                .AppendInterval(0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        var spare = new GameObject("spare").Transform;
        // Warms up first, so that starting the tweens and growing pools and lists happens before
        // the measurement.
        Host.StepFrames(30, 1f / 60f);
        // Goes once through the same calls as the measured loop, so one-time costs of creating,
        // killing and stepping are already paid.
        spare.TweenMoveX(1f, 1f).Kill();
        Tweens.StepFrame();
        Tweens.StepFixed();

        // Counts this thread's allocations only, so tests running on other threads cannot disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Steps the tweens directly instead of the host, which keeps the rest of a frame out
            // of the count.
            Tweens.StepFrame();
            Tweens.StepFixed();
            spare.TweenMoveX(1f, 1f).Kill(); // pooled cores come back
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Twenty objects with six top-level tweens each, the sequence counting as one; the spare's
        // killed tweens are gone.
        Assert.Equal(120, Tweens.ActiveCount);
        // Shows that the setter really ran, so the zero above was not measured on idle tweens.
        Assert.NotEqual(0f, sink);
    }
}
