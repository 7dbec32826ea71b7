namespace Skelvane.Engine;

/// <summary>
/// A timeline of tweens, callbacks and gaps. Entries are kept in order of their start time (ties in
/// the order they were added); the sequence drives its tweens itself, so they leave the update lists.
/// Moving forward, entries are visited first to last and callbacks fire as the play head passes them;
/// moving back (yoyo), last to first. A restarting loop puts its tweens back to their start values
/// last to first, so the earliest tween's start value is the one left standing.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public float Start;
        public TweenCore? Tween;
        public Action? Callback;
    }

    private readonly List<Entry> _entries = new(8);
    private float _lastStart;
    private int _loop;
    private float _head = -1f; // timeline position written last; below 0 before the first write of a loop

    internal bool HasEntries => _entries.Count > 0;

    internal bool Add(float at, TweenCore? tween, Action? callback)
    {
        if (at < 0f || float.IsNaN(at)) at = 0f;
        float span = 0f;
        if (tween != null)
        {
            if (tween.SpeedBased)
            {
                Log.Warning("A speed-based tween can't go in a sequence; its speed is used as its duration");
                tween.SpeedBased = false;
            }
            if (tween.Loops < 0)
            {
                Log.Warning("A tween with endless loops can't go in a sequence; it plays one loop");
                tween.Loops = 1;
            }
            tween.Parent = this;
            span = tween.Delay + tween.TotalDuration;
            _lastStart = at;
        }
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > at) i--;
        _entries.Insert(i, new Entry { Start = at, Tween = tween, Callback = callback });
        Duration = MathF.Max(Duration, at + span);
        return true;
    }

    internal float LastStart => _lastStart;

    /// <summary>True when <paramref name="tween"/> is this sequence or holds it, so adding it would make a loop.</summary>
    internal bool IsWithin(TweenCore tween)
    {
        for (TweenCore? s = this; s != null; s = s.Parent)
            if (s == tween) return true;
        return false;
    }

    internal override bool TargetLost()
    {
        if (base.TargetLost()) return true;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween is { } t && t.TargetLost()) return true;
        return false;
    }

    internal override void Goto(float position)
    {
        if (!EnsureStarted()) return;
        float total = TotalDuration;
        if (position > total) position = total;
        if (position < 0f) position = 0f;
        if (position < Position)
        {
            SeekBack(position);
            return;
        }
        if (Duration <= 0f)
        {
            Render(0f);
            Position = position;
            Finish(Loops >= 0);
            return;
        }
        int guard = 0;
        while (Active)
        {
            float loopStart = _loop * Duration, loopEnd = loopStart + Duration;
            bool last = Loops >= 0 && _loop >= Loops - 1;
            if (position < loopEnd || last)
            {
                Render(Timeline(MathF.Min(position, loopEnd) - loopStart));
                break;
            }
            Render(Timeline(Duration));
            if (!Active) return;
            _loop++;
            if (LoopType != LoopType.Yoyo)
            {
                RewindEntries();
                _head = -1f;
            }
            if (++guard > 100000) break; // a tiny loop and a huge step: carry on next frame
        }
        if (!Active) return;
        Position = position;
        Finish(Loops >= 0 && position >= total);
    }

    private void Finish(bool done)
    {
        Tweens.Fire(UpdateCallback, this, "OnUpdate");
        if (!done) Completed = false;
        else if (!Completed)
        {
            Completed = true;
            Tweens.Fire(CompleteCallback, this, "OnComplete");
        }
    }

    private float Timeline(float local) => LoopType == LoopType.Yoyo && (_loop & 1) == 1 ? Duration - local : local;

    /// <summary>Going back: a one-loop sequence plays back through its timeline (a yoyo above it); otherwise it starts over quietly.</summary>
    private void SeekBack(float position)
    {
        if (Loops == 1)
        {
            Render(position);
            Position = position;
            Finish(false);
            return;
        }
        Tweens.MuteDepth++;
        try
        {
            Rewind();
            if (position > 0f) Goto(position);
        }
        finally { Tweens.MuteDepth--; }
    }

    /// <summary>Writes the timeline at <paramref name="head"/>, visiting entries in the direction of travel.</summary>
    private void Render(float head)
    {
        float from = _head;
        _head = head;
        if (head >= from)
        {
            for (int i = 0; i < _entries.Count && Active; i++)
            {
                var e = _entries[i];
                if (e.Tween == null)
                {
                    if (e.Start > from && e.Start <= head) Tweens.Fire(e.Callback, this, "sequence callback");
                    continue;
                }
                var t = e.Tween;
                if (head < e.Start || t.Completed) continue;
                float p = head - e.Start - t.Delay;
                if (p < 0f)
                {
                    if (!t.Initialized) continue;
                    p = 0f;
                }
                t.Goto(p);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && Active; i--)
            {
                var e = _entries[i];
                if (e.Tween == null)
                {
                    if (e.Start >= head && e.Start < from) Tweens.Fire(e.Callback, this, "sequence callback");
                    continue;
                }
                var t = e.Tween;
                if (!t.Initialized) continue;
                float p = MathF.Max(0f, head - e.Start - t.Delay);
                // untouched by this move: still at its end, or already back at its start
                if ((t.Completed && p >= t.TotalDuration) || (p <= 0f && t.Position <= 0f)) continue;
                t.Goto(p);
            }
        }
    }

    private void RewindEntries()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Tween is { Initialized: true } t) t.Rewind();
    }

    internal override void Rewind()
    {
        RewindEntries();
        _loop = 0;
        _head = -1f;
        Position = 0f;
        Completed = false;
    }

    protected override void ClearKind()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].Tween;
            if (t == null) continue;
            t.Parent = null;
            t.Active = false;
            // still listed where it was created: that list's sweep pools it
            if (t.Bucket < 0) t.Recycle();
        }
        _entries.Clear();
        _lastStart = 0f;
        _loop = 0;
        _head = -1f;
    }

    internal override void Abandon()
    {
        base.Abandon();
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.Abandon();
    }

    internal override void ReturnToPool() => TweenPool<SequenceCore>.Return(this);
}
