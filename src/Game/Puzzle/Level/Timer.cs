using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// A plain pausable countdown, ticked by the running level once per frame (the level's countdown, the bombs'
/// fuses, the time freeze). Keyed pauses let several owners hold it: it runs again only when the last key is
/// released. A new timer is paused, with elapsed and duration 0. Handlers that throw are logged; the timer goes on.
/// </summary>
public sealed class Timer
{
    private float _elapsed;
    private float _duration;
    private bool _paused = true;
    private readonly HashSet<object> _pauseLocks = new(ReferenceEqualityComparer.Instance);

    public event Action? TimeUp;
    public event Action? Ticked;
    public event Action? Paused;
    public event Action? Resumed;

    /// <summary>Previous duration, new duration, whether the display should animate the change.</summary>
    public event Action<float, float, bool>? DurationUpdated;

    public float elapsed => _elapsed;
    public float duration => _duration;
    public bool paused => _paused;
    public float timeLeft => _duration - _elapsed;

    /// <summary>Keys holding the timer paused.</summary>
    public int PauseLockCount => _pauseLocks.Count;

    /// <summary>Sets the duration and rewinds; the timer stays paused. No event.</summary>
    public void Init(float duration)
    {
        _duration = duration;
        _elapsed = 0f;
        _paused = true;
    }

    public void Tick(float dt)
    {
        if (_paused) return;
        _elapsed += dt;
        Raise(Ticked, nameof(Ticked));
        if (_elapsed < _duration) return;
        Raise(TimeUp, nameof(TimeUp));
        _paused = true;
        Raise(Paused, nameof(Paused));
    }

    public void StopTimer()
    {
        _paused = true;
        Raise(Paused, nameof(Paused));
    }

    /// <summary>Drops every pause key and runs.</summary>
    public void StartTimer()
    {
        _pauseLocks.Clear();
        _paused = false;
        Raise(Resumed, nameof(Resumed));
    }

    /// <summary>
    /// Pausing with a new key pauses (a key already held changes nothing). Releasing a held key resumes only when
    /// no key is left; releasing a key that was never given changes nothing, so a timer not yet started stays put.
    /// </summary>
    public void SetPause(object key, bool pause)
    {
        if (key == null) return;
        if (pause)
        {
            if (!_pauseLocks.Add(key)) return;
            _paused = true;
            Raise(Paused, nameof(Paused));
            return;
        }
        if (_pauseLocks.Remove(key) && _pauseLocks.Count == 0) StartTimer();
    }

    /// <summary>
    /// Lengthens (or shortens) the countdown. The elapsed time drops to its whole seconds first, so the shown
    /// seconds do not jump. Works paused or running and leaves that state as it is.
    /// </summary>
    public void AddTime(float seconds, bool playAnim)
    {
        float previous = _duration;
        _elapsed = MathF.Floor(_elapsed);
        _duration = previous + seconds;
        var h = DurationUpdated;
        if (h == null) return;
        try { h(previous, previous + seconds, playAnim); }
        catch (Exception ex) { Log.Error($"[Timer] A {nameof(DurationUpdated)} handler failed: {ex}"); }
    }

    private static void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception ex) { Log.Error($"[Timer] A {name} handler failed: {ex}"); }
    }
}
