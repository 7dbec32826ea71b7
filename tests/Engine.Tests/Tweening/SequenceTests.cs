/*
 * Checks how sequences place tweens, callbacks and gaps on one timeline, and how that timeline
 * loops, nests, pauses and dies. Each test builds a sequence through chained calls, then advances
 * the base class's host with Run in frames of 1/8 s. Those steps add up exactly, so a time maps to
 * a definite frame number, 0.5 s being frame 4. Once appended, a child tween is driven and ended
 * by its sequence.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Logs the frame in which the tween starts and ends, so that a test can compare order and
    /// timing in one list.
    /// </summary>
    private Tween Step(string name, float duration) =>
        Tweens.Value(_ => { }, 0f, 1f, duration)
            .OnStart(() => _log.Add($"{Time.FrameCount}:{name}+"))
            .OnComplete(() => _log.Add($"{Time.FrameCount}:{name}-"));

    [Fact]
    public void Append_join_insert_and_callbacks_run_in_timeline_order()
    {
        // On the timeline A runs 0 to 0.5, B 0 to 0.25, D 0.25 to 0.5 and C 0.5 to 1; the interval
        // stretches the end to 1.5 s, which is frame 12.
        Tweens.Sequence()
            .Append(Step("A", 0.5f))
            .Join(Step("B", 0.25f))
            .Append(Step("C", 0.5f))
            .Insert(0.25f, Step("D", 0.25f))
            .InsertCallback(0.75f, () => _log.Add($"{Time.FrameCount}:cb"))
            .AppendCallback(() => _log.Add($"{Time.FrameCount}:end"))
            .AppendInterval(0.5f)
            .OnComplete(() => _log.Add($"{Time.FrameCount}:seq-"));
        Run(2f);
        // Within frame 4 the ending tweens report before C starts, and within frame 8 C ends
        // before the callback appended after it.
        Assert.Equal(new[]
        {
            "1:A+", "1:B+", "2:B-", "2:D+", "4:A-", "4:D-", "4:C+", "6:cb", "8:C-", "8:end", "12:seq-",
        }, _log);
    }

    [Fact]
    public void Appended_moves_chain_from_each_other_and_a_complete_lands_on_the_same_end()
    {
        var seq = Tweens.Sequence()
            .Append(T.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(T.TweenMoveX(5f, 0.5f).SetEase(Ease.Linear));
        Run(0.75f);
        // The second move starts from where the first ended: halfway from 2 to 5 is 3.5.
        Assert.Equal(3.5f, T.Position.X, 4);

        var other = new GameObject("other").Transform;
        int done = 0;
        // Completed before any frame has run, so every step must still be applied in order for x
        // to end at -1 and z at 5.
        Tweens.Sequence()
            .Append(other.TweenMoveX(2f, 0.5f))
            .Append(other.TweenMoveZ(5f, 0.5f))
            .Append(other.TweenMoveX(-1f, 0.5f))
            .OnComplete(() => done++)
            .Complete();
        Assert.Equal(new Vector3(-1f, 0f, 5f), other.Position);
        Assert.Equal(1, done);
        // The first sequence has 0.25 s left, and completing the other one must not end it.
        Assert.True(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 1f)]
    [InlineData(LoopType.Restart, 2f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 3.5f)] // second loop plays back
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    public void Sequence_loops(LoopType type, float at, float x)
    {
        int zero = 0;
        // One loop lasts 1 s. At 1.25 s a restart is 0.25 s in, at x = 1; a yoyo is back at the
        // 0.75 s mark, at x = 3.5.
        Tweens.Sequence()
            .InsertCallback(0f, () => zero++)
            .Append(T.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(T.TweenMoveX(5f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, type);
        Run(at);
        Assert.Equal(x, T.Position.X, 4);
        // a restart passes the start again; a yoyo only comes back to it at the end
        Assert.Equal(type == LoopType.Restart || at >= 2f ? 2 : 1, zero);
    }

    [Fact]
    public void Endless_sequence_restarts_from_its_first_step()
    {
        int begins = 0;
        // A loop lasts 0.25 + 0.25 = 0.5 s, and the callback at its head puts the object back at
        // the origin before the move.
        var seq = Tweens.Sequence()
            .AppendCallback(() => { begins++; T.Position = Vector3.Zero; })
            .AppendInterval(0.25f)
            .Append(T.TweenMoveX(1f, 0.25f))
            .SetLoops(-1);
        Run(2f);
        Assert.Equal(5, begins); // at 0, 0.5, 1, 1.5 and 2 s
        Assert.True(seq.IsActive);
        seq.Kill();
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Nested_sequences_and_delays_inside_a_sequence()
    {
        var inner = Tweens.Sequence()
            .Append(T.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(T.TweenMoveX(4f, 0.5f).SetEase(Ease.Linear));
        // The inner sequence fills 0 to 1 s, the delay lasts until 1.25 and the last move until
        // 1.75; the three runs below stop at 0.75, 1.25 and 1.75.
        Tweens.Sequence()
            .Append(inner)
            .Append(T.TweenMoveX(0f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f));
        Run(0.75f);
        Assert.Equal(3f, T.Position.X, 4);
        Run(0.5f); // in the delay of the last move
        Assert.Equal(4f, T.Position.X, 4);
        Run(0.5f);
        Assert.Equal(0f, T.Position.X, 4);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_paused_sequence_waits_and_played_tweens_are_refused()
    {
        var played = T.TweenMoveY(1f, 5f);
        // One frame is enough to make the tween count as played.
        Host.Step(Dt);
        var seq = Tweens.Sequence().Append(played).Append(T.TweenMoveX(1f, 0.5f)).Pause();
        Assert.True(LogSink.Has(LogLevel.Warning, "already played"));
        // The refused tween adds no time: its 5 s are missing and only the 0.5 s move counts.
        Assert.Equal(0.5f, seq.Duration);
        Run(1f);
        Assert.Equal(0f, T.Position.X);
        seq.Play();
        Run(0.5f);
        Assert.Equal(1f, T.Position.X, 4);
        Assert.False(seq.IsActive);
        Assert.True(played.IsActive); // still running on its own
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_they_cannot_be_killed_alone()
    {
        var child = T.TweenMoveX(1f, 1f);
        var seq = Tweens.Sequence().Append(child);
        Host.Step(Dt);
        // A child belongs to its sequence, so killing it through its own handle has no effect.
        child.Kill();
        Assert.True(child.IsActive);
        Assert.Equal(0, Tweens.Kill(T)); // only top-level tweens are found by target
        seq.Kill();
        Assert.False(child.IsActive);
        // Taken after the kill, as the child had already moved for one frame; a killed tween keeps
        // the value it reached.
        float x = T.Position.X;
        Run(1f);
        Assert.Equal(x, T.Position.X);
    }
}
