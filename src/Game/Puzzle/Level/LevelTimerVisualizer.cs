using System.Globalization;
using Skelvane.Engine;
using Countdown = Skelvane.Game.Puzzle.Timer;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The level countdown in the in-level canvas: a bar that empties, an "mm:ss" text redrawn once per elapsed
/// second, a clock hand that stops while the countdown is paused or the level's timer lock is held, a
/// warning flash at 60, 30 and 20 seconds left, the warning look in the last seconds, and "+N" when seconds
/// are added with an animation.
/// </summary>
public sealed partial class LevelTimerVisualizer : Behaviour
{
    private Countdown? _timer;
    private Level? _level;
    private int _previousSecond;
    private bool _init;
    private bool _timerPause;
    private bool _levelPause;
    private readonly char[] _textBuffer = new char[16];
    private string _text = "";

    /// <summary>The "mm:ss" text shown.</summary>
    public string DisplayedText => _text;

    /// <summary>The bar's fill: the share of the countdown left.</summary>
    public float BarFill { get; private set; } = 1f;

    /// <summary>The clock hand's playback speed: 0 while held, 1 while running.</summary>
    public float ClockHandSpeed { get; private set; } = 1f;

    /// <summary>Warning flashes played at 60, 30 and 20 seconds left, and warning looks in the last seconds.</summary>
    public int FlashCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>The last bonus text shown ("+10"), or null.</summary>
    public string? LastBonusText { get; private set; }

    public Countdown? BoundTimer => _timer;

    public bool timerPause
    {
        get => _timerPause;
        set
        {
            _timerPause = value;
            UpdateClockHand();
        }
    }

    public bool levelPause
    {
        get => _levelPause;
        set
        {
            _levelPause = value;
            UpdateClockHand();
        }
    }

    private void UpdateClockHand()
    {
        ClockHandSpeed = _timerPause || _levelPause ? 0f : 1f;
        ApplyClockHandSpeed(ClockHandSpeed);
    }

    /// <summary>Binds the display to a countdown (once per level).</summary>
    public void Init(Countdown timer)
    {
        if (timer == null) return;
        Unbind();
        if (!_init)
        {
            _init = true;
            RememberTextSize();
        }
        ResetTextSize();
        int left = Math.Max(0, (int)(timer.duration - timer.elapsed));
        MakeTexts(left);
        SetText(left / 60, left % 60);
        ResetWarning();
        BarFill = 1f;
        ApplyBar(1f);

        _timer = timer;
        timer.Ticked += OnTicked;
        timer.DurationUpdated += OnDurationUpdated;
        _previousSecond = 0;
        timerPause = timer.paused;
        _level = Level.Instance;
        levelPause = _level != null && _level.paused;
        timer.Paused += OnTimerPaused;
        timer.Resumed += OnTimerResumed;
        if (_level != null)
        {
            _level.Paused += OnLevelPaused;
            _level.Resumed += OnLevelResumed;
        }
    }

    private void OnTimerPaused() => timerPause = true;
    private void OnTimerResumed() => timerPause = false;
    private void OnLevelPaused() => levelPause = true;
    private void OnLevelResumed() => levelPause = false;

    private void OnTicked()
    {
        var t = _timer;
        if (t == null) return;
        int second = (int)t.elapsed;
        if (second <= _previousSecond) return;
        Redraw();
        _previousSecond = second;
    }

    private void OnDurationUpdated(float previous, float current, bool playAnim)
    {
        MakeTexts((int)current);
        Redraw();
        if (previous < current && playAnim) PlayBonus((int)(current - previous));
    }

    private void Redraw()
    {
        var t = _timer;
        if (t == null) return;
        float left = t.duration - t.elapsed;
        BarFill = t.duration > 0f ? Math.Clamp(left / t.duration, 0f, 1f) : 0f;
        ApplyBar(BarFill);
        int wholeLeft = (int)left;
        if (wholeLeft is 60 or 30 or 20)
        {
            FlashCount++;
            PlayFlash();
        }
        if (left <= Level.GameConfig.WarningAfter)
        {
            WarningCount++;
            PlayWarning();
        }
        if (left <= 60f) PunchText();
        int shown = Math.Max(0, (int)t.duration - (int)t.elapsed);
        SetText(shown / 60, shown % 60);
    }

    private void PlayBonus(int seconds)
    {
        LastBonusText = "+" + seconds.ToString(CultureInfo.InvariantCulture);
        PlayBonusAnimation(LastBonusText);
    }

    // every "mm:ss" under 100 minutes is made once and kept: the countdown shows a new one each second
    private static readonly string?[] ShownTexts = new string?[100 * 60];

    /// <summary>Makes the texts of a countdown from its length down to zero at once, while the level loads.</summary>
    private static void MakeTexts(int seconds)
    {
        for (int i = Math.Min(seconds, ShownTexts.Length - 1); i >= 0; i--)
            ShownTexts[i] ??= string.Create(CultureInfo.InvariantCulture, $"{i / 60:00}:{i % 60:00}");
    }

    private void SetText(int minutes, int seconds)
    {
        int at = minutes * 60 + seconds;
        bool cached = minutes is >= 0 and < 100 && seconds is >= 0 and < 60;
        string? text = cached ? ShownTexts[at] : null;
        if (text == null)
        {
            int n = 0;
            n = WriteTwoDigits(_textBuffer, n, minutes);
            _textBuffer[n++] = ':';
            n = WriteTwoDigits(_textBuffer, n, seconds);
            if (_text.Length == n && _text.AsSpan().SequenceEqual(_textBuffer.AsSpan(0, n))) return;
            text = new string(_textBuffer, 0, n);
            if (cached) ShownTexts[at] = text;
        }
        if (ReferenceEquals(text, _text)) return;
        _text = text;
        ApplyText(_text);
    }

    private static int WriteTwoDigits(char[] buffer, int at, int value)
    {
        if (value < 0) value = 0;
        if (value >= 100)
        {
            var s = value.ToString(CultureInfo.InvariantCulture);
            foreach (var c in s) buffer[at++] = c;
            return at;
        }
        buffer[at++] = (char)('0' + value / 10);
        buffer[at++] = (char)('0' + value % 10);
        return at;
    }

    private void Unbind()
    {
        var t = _timer;
        if (t != null)
        {
            t.Ticked -= OnTicked;
            t.DurationUpdated -= OnDurationUpdated;
            t.Paused -= OnTimerPaused;
            t.Resumed -= OnTimerResumed;
        }
        if (_level != null)
        {
            _level.Paused -= OnLevelPaused;
            _level.Resumed -= OnLevelResumed;
        }
        _timer = null;
        _level = null;
    }

    protected override void OnDestroy() => Unbind();

    // the look, see LevelTimerVisualizer.View.cs
    partial void RememberTextSize();
    partial void ResetTextSize();
    partial void ApplyText(string text);
    partial void ApplyBar(float fill);
    partial void ResetWarning();
    partial void PlayFlash();
    partial void PlayWarning();
    partial void PunchText();
    partial void PlayBonusAnimation(string text);
    partial void ApplyClockHandSpeed(float speed);
}
