/*
 * Checks how coroutines and awaited tasks advance with the frames of a headless host. A routine
 * runs up to its first wait inside StartCoroutine, and each later part runs during a host step
 * once its wait is over. The tests append to a log from inside the routines and compare it after a
 * known number of steps, so both the order of entries and the frame they appear in matter.
 */
using System.Collections;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Core;

/// <summary>
/// Has no behaviour of its own; it only owns routines. Its type name appears in the logged error
/// text that a test below expects.
/// </summary>
public sealed class Runner : Behaviour;

public class RoutineTests
{
    private readonly GameHost _host = GameHost.CreateHeadless();
    /// <summary>
    /// Needs the host, so it must stay declared after it: field initializers run in the order they
    /// are written.
    /// </summary>
    private readonly Runner _runner = new GameObject("r").AddComponent<Runner>();
    private const float Dt = 0.1f;

    /// <summary>
    /// Logs once before and once after the given wait, so a second entry means that the wait has
    /// ended. A null wait lasts one frame.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object wait, string name)
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void First_step_runs_at_once_and_null_waits_one_frame()
    {
        var log = new List<string>();
        _runner.StartCoroutine(Steps(log, null!, "a"));
        Assert.Equal(new[] { "a:begin" }, log);
        _host.Step(Dt);
        Assert.Equal(new[] { "a:begin", "a:end" }, log);
    }

    [Theory]
    [InlineData(1f, false, 3)]
    [InlineData(0f, false, -1)] // scaled wait stalls at time scale 0
    [InlineData(0f, true, 3)] // real-time wait does not
    [InlineData(2f, false, 2)]
    public void Timed_waits_follow_the_time_scale(float scale, bool realtime, int framesToFinish)
    {
        Time.TimeScale = scale;
        var log = new List<string>();
        // With steps of 0.1 s, scale 1 passes 0.25 s on the third frame (0.3) and scale 2 on the
        // second (0.4). The real-time wait also takes 3 frames, so it counts unscaled step time
        // and not the wall clock.
        object wait = realtime ? new WaitForSecondsRealtime(0.25f) : new WaitForSeconds(0.25f);
        _runner.StartCoroutine(Steps(log, wait, "a"));
        int frames = 0;
        // The begin entry is there already, so two entries mean finished. The cap of 20 frames
        // ends the loop for a stalled wait, which is reported as -1.
        while (log.Count < 2 && frames < 20) { _host.Step(Dt); frames++; }
        Assert.Equal(framesToFinish, log.Count == 2 ? frames : -1);
    }

    [Fact]
    public void Nested_routines_wait_until_and_stopping()
    {
        var log = new List<string>();
        bool flag = false;
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested routine; its first part runs at once,
            // within the outer StartCoroutine call.
            yield return Steps(log, null!, "inner");
            log.Add("after-inner");
            yield return new WaitUntil(() => flag);
            log.Add("after-flag");
        }
        var co = _runner.StartCoroutine(Outer());
        Assert.Equal(new[] { "inner:begin" }, log);
        _host.StepFrames(3, Dt);
        Assert.Equal(new[] { "inner:begin", "inner:end", "after-inner" }, log);
        flag = true;
        _host.Step(Dt);
        Assert.Equal("after-flag", log[^1]);
        Assert.False(co.IsRunning);

        var stopped = _runner.StartCoroutine(Steps(log, new WaitForSeconds(1), "s"));
        _runner.StopCoroutine(stopped);
        // Runs for 2 s, well past the 1 s wait, so a routine that had not been stopped would have
        // logged its end.
        _host.RunFor(2f, Dt);
        Assert.DoesNotContain("s:end", log);
    }

    // a routine keeps its first three levels in place and deeper ones in an array that grows
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    public void Routines_nested_any_depth_resume_inside_out_each_a_frame_apart(int depth)
    {
        var log = new List<string>();
        // Depths 3 and 4 sit on either side of the three levels kept in place, and 9 goes well
        // beyond. When a level ends, its parent resumes in the same frame and reaches its own
        // one-frame wait. At depth 3, the frames log 3:end, 2:end and 1:end in turn.
        IEnumerator Level(int n)
        {
            log.Add($"{n}:begin");
            if (n < depth) yield return Level(n + 1);
            yield return null;
            log.Add($"{n}:end");
        }
        var co = _runner.StartCoroutine(Level(1));
        Assert.Equal(Enumerable.Range(1, depth).Select(n => $"{n}:begin"), log);
        for (int n = depth; n >= 1; n--)
        {
            _host.Step(Dt);
            Assert.Equal($"{n}:end", log[^1]);
        }
        Assert.False(co.IsRunning);

        // stopped deep inside, it holds nothing and a new one starts clean
        var stopped = _runner.StartCoroutine(Level(1));
        _runner.StopCoroutine(stopped);
        // Starting the routine logged its begin entries, so they are cleared to leave only what
        // might run after the stop.
        log.Clear();
        _host.StepFrames(depth + 1, Dt);
        Assert.Empty(log);
    }

    [Fact]
    public void Routines_die_with_their_owner_and_an_exception_ends_only_that_routine()
    {
        var log = new List<string>();
        IEnumerator Faulty()
        {
            // Waits a frame so that the exception is thrown during a step and not inside
            // StartCoroutine.
            yield return null;
            throw new InvalidOperationException("bad");
        }
        using var sink = new CapturingSink();
        LoggedErrors.Expect("Exception in routine of Runner");
        _runner.StartCoroutine(Faulty());
        _runner.StartCoroutine(Steps(log, new WaitForSeconds(0.3f), "ok"));
        _host.RunFor(0.5f, Dt);
        Assert.Contains("ok:end", log);
        Assert.True(sink.Has(LogLevel.Error, "Exception in routine"));

        _runner.StartCoroutine(Steps(log, new WaitForSeconds(0.3f), "dies"));
        // The routine still has 0.3 s to wait when its owner is destroyed; the 1 s run would
        // otherwise finish it.
        EngineObject.Destroy(_runner.GameObject);
        _host.RunFor(1f, Dt);
        Assert.DoesNotContain("dies:end", log);
    }

    [Fact]
    public void Awaits_resume_on_the_game_thread_inside_a_frame()
    {
        _host.Step(Dt);
        int gameThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        int resumedFrame = -1;
        async Task Work()
        {
            await Task.Run(() => Thread.Sleep(10));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        }
        var t = Work();
        // Gives the 10 ms background task ample time to finish, so the null check shows that the
        // rest of Work is waiting for a step and not for the task.
        Thread.Sleep(50);
        Assert.Null(resumedOn); // nothing runs until the frame pumps
        _host.Step(Dt);
        Assert.Equal(gameThread, resumedOn);
        // The frame number seen inside Work equals the one after the step, so the rest of Work ran
        // within that frame.
        Assert.Equal(Time.FrameCount, resumedFrame);
        Assert.True(t.IsCompleted);
    }
}
