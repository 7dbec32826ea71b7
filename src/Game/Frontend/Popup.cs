using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>How one popup class differs from the usual popup.</summary>
public sealed record PopupOptions
{
    /// <summary>The usual popup: touch and timer locks under its own key, the UI sound, a 0.3 s scale from 0.</summary>
    public static readonly PopupOptions Standard = new();

    /// <summary>Takes the touch lock while open.</summary>
    public bool TouchLock { get; init; } = true;

    /// <summary>A class-wide key for the touch lock, taken already when the popup is created (instead of the popup as key).</summary>
    public object? TouchLockObject { get; init; }

    /// <summary>Takes the level's timer lock (the countdown stands still while the popup is open).</summary>
    public bool TimerLock { get; init; } = true;

    /// <summary>The UI sound with a light haptic tap when it opens and when it closes.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>The inner panel scales in and out; without it the popup appears and goes at once.</summary>
    public bool Tween { get; init; } = true;

    /// <summary>The inner panel's scale when the scale-in starts.</summary>
    public float StartScale { get; init; }

    /// <summary>Seconds of real time between the end of the hide and the popup's destruction.</summary>
    public float DestroyDelay { get; init; }

    /// <summary>A show while an earlier popup of the class is alive does nothing (otherwise the earlier one is retired).</summary>
    public bool RefuseWhileAlive { get; init; }

    public const float ScaleDuration = 0.3f;
}

/// <summary>
/// The part of the popup model every popup shares; a popup class derives from <see cref="Popup{T}"/>. The
/// template sets <see cref="insideBgr"/> and the lists the theme restyles.
/// </summary>
public abstract class Popup : Behaviour
{
    /// <summary>The inner panel that scales in and out.</summary>
    public RectTransform? insideBgr;

    // what the theme restyles (PopupColor): main images, inner borders, button borders, border texts, inner cards, labels
    public readonly List<Image> mainImages = [];
    public readonly List<Image> borderInImages = [];
    public readonly List<Image> borderButtonImages = [];
    public readonly List<Image> borderTextImages = [];
    public readonly List<Image> borderInWithPopupInImages = [];
    public readonly List<Label> texts = [];

    private PopupOptions _options = PopupOptions.Standard;
    private ILevelInput? _touchInput;
    private object? _touchKey;
    private Level? _timerLevel;
    private Tween _scaleTween;

    /// <summary>Hiding has begun (or the popup was retired): buttons do nothing any more.</summary>
    public bool IsHiding { get; private set; }

    /// <summary>The popup may take a press: alive and not hiding.</summary>
    public bool CanPress => !IsHiding && this.IsAlive();

    public PopupOptions Options => _options;

    /// <summary>Holds the touch lock now.</summary>
    public bool HoldsTouchLock => _touchKey != null;

    /// <summary>Holds the level's timer lock now.</summary>
    public bool HoldsTimerLock => _timerLevel != null;

    internal void Created(PopupOptions options)
    {
        _options = options;
        if (options.TouchLockObject != null) TakeTouchLock(options.TouchLockObject);
    }

    /// <summary>Shows the popup: the class's contents, the theme, the locks, the sound, the scale-in.</summary>
    internal void ShowClass(Action? fill)
    {
        SetActiveFlag(true);
        Guard("contents", fill);
        Guard("theme", SetUIColors);
        if (_options.TouchLock && _options.TouchLockObject == null) TakeTouchLock(this);
        if (_options.TimerLock) TakeTimerLock();
        if (_options.Sound) Feedback();
        if (insideBgr == null) return;
        if (!_options.Tween)
        {
            insideBgr.Transform.LocalScale = Vector3.One;
            return;
        }
        insideBgr.Transform.LocalScale = new Vector3(_options.StartScale);
        _scaleTween = insideBgr.Transform.TweenScale(1f, PopupOptions.ScaleDuration).SetEase(Ease.OutBack).SetUpdate(TweenUpdate.Unscaled);
    }

    /// <summary>The theme: runs the <see cref="PopupColor"/> operations on the popup's lists.</summary>
    protected virtual void SetUIColors()
    {
        PopupColor.GetUIMainSprite(mainImages);
        PopupColor.GetUIBorderInSprite(borderInImages);
        PopupColor.GetUIBorderButtonSprite(borderButtonImages);
        PopupColor.GetUIPopupBorderText(borderTextImages);
        PopupColor.GetUIPopupBorderInWithPopupIn(borderInWithPopupInImages);
        PopupColor.GetUIPopupTextFont(texts);
    }

    /// <summary>
    /// Closes the popup: it stops counting as open, touch comes back at once, the panel scales out (at once when
    /// <paramref name="instant"/>), then the timer lock goes and the popup is destroyed. A second call does nothing.
    /// </summary>
    public void Hide(bool instant = false)
    {
        if (IsHiding || !this.IsAlive()) return;
        IsHiding = true;
        SetActiveFlag(false);
        if (_options.Sound) Feedback();
        ReleaseTouchLock();
        _scaleTween.Kill();
        if (instant || !_options.Tween || insideBgr == null)
        {
            if (insideBgr != null) insideBgr.Transform.LocalScale = Vector3.Zero;
            Finish();
            return;
        }
        _scaleTween = insideBgr.Transform.TweenScale(0f, PopupOptions.ScaleDuration).SetEase(Ease.InBack).SetUpdate(TweenUpdate.Unscaled).OnComplete(Finish);
    }

    /// <summary>
    /// For a class that closes with an animation of its own: the popup stops counting as open (its buttons do nothing
    /// any more) and, with <paramref name="releaseTouch"/>, gives touch back now. The class destroys it when its
    /// closing ends; whatever keys are still held go then.
    /// </summary>
    protected void BeginOwnClose(bool releaseTouch)
    {
        if (IsHiding) return;
        IsHiding = true;
        SetActiveFlag(false);
        _scaleTween.Kill();
        if (releaseTouch) ReleaseTouchLock();
    }

    /// <summary>Gives touch back now (a class closing on its own terms).</summary>
    protected void ReleaseTouch() => ReleaseTouchLock();

    private void Finish()
    {
        ReleaseTimerLock();
        if (!this.IsAlive()) return;
        if (_options.DestroyDelay <= 0f)
        {
            Destroy(GameObject);
            return;
        }
        var go = GameObject;
        Tweens.DelayedCall(_options.DestroyDelay, () => Destroy(go)).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
    }

    /// <summary>An earlier popup of the class gives way to a new one: both keys go now, and the object with them.</summary>
    internal void Retire()
    {
        IsHiding = true;
        SetActiveFlag(false);
        ReleaseKeys();
        ClearCurrent();
        Destroy(GameObject);
    }

    /// <summary>
    /// Binds a button: a press while the popup can take one plays the UI sound with a light tap, then the action.
    /// Without <paramref name="feedback"/> the action plays its own (a switch whose click follows the new setting).
    /// </summary>
    protected void Bind(Button? button, Action action, bool feedback = true)
    {
        if (button == null) return;
        button.OnClick.AddListener(() =>
        {
            if (!CanPress) return;
            if (feedback) Feedback();
            Guard("button", action);
        });
    }

    protected override void OnDestroy()
    {
        _scaleTween.Kill();
        Tweens.Kill(this);
        ReleaseKeys();
        SetActiveFlag(false);
        ClearCurrent();
    }

    private void ReleaseKeys()
    {
        ReleaseTouchLock();
        ReleaseTimerLock();
    }

    private void TakeTouchLock(object key)
    {
        if (_touchKey != null) return;
        var input = Level.Instance.IsAlive() ? Level.Instance!.InputManager : null;
        if (input == null) return;
        input.DeactivateTouching(key);
        _touchInput = input;
        _touchKey = key;
    }

    private void ReleaseTouchLock()
    {
        if (_touchKey == null) return;
        var (input, key) = (_touchInput, _touchKey);
        _touchInput = null;
        _touchKey = null;
        input?.ActivateTouching(key);
    }

    private void TakeTimerLock()
    {
        if (_timerLevel != null || !Level.Instance.IsAlive()) return;
        _timerLevel = Level.Instance;
        _timerLevel!.SetTimerLock(this, true);
    }

    private void ReleaseTimerLock()
    {
        var level = _timerLevel;
        _timerLevel = null;
        level?.SetTimerLock(this, false);
    }

    private static void Feedback()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
    }

    private void Guard(string step, Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Log.Error($"[Popup] {GetType().Name}: the {step} step failed: {ex}"); }
    }

    // the class's statics, kept by Popup<T>
    private protected abstract void SetActiveFlag(bool active);
    private protected abstract void ClearCurrent();
}

/// <summary>
/// The base of a popup class <typeparamref name="T"/>. Each class keeps its own statics, cleared when the scene
/// unloads: <see cref="IsActive"/> (open, from the show until the hide begins) and <see cref="Current"/> (the
/// instance). A class writes its own static <c>Show</c>: its guard, then <see cref="Open(string, PopupOptions, Action{T}?)"/>.
/// </summary>
public abstract class Popup<T> : Popup where T : Popup<T>
{
    private static readonly SceneStatic<bool> ActiveSlot = new(typeof(T).Name + ".IsActive");
    private static readonly SceneStatic<T?> CurrentSlot = new(typeof(T).Name + ".Current");

    /// <summary>A popup of the class is open.</summary>
    public static bool IsActive => ActiveSlot.Value;

    /// <summary>The class's popup instance, while there is one.</summary>
    public static T? Current => CurrentSlot.Value;

    /// <summary>Creates the popup from the template registered under the resource name <paramref name="resource"/> and shows it.</summary>
    protected static T? Open(string resource, PopupOptions options, Action<T>? fill) =>
        Open(Templates.Get(resource), resource, options, fill);

    /// <summary>
    /// Creates the popup from a template and shows it. An earlier popup of the class still alive is retired first
    /// (its keys go with it), or, with <see cref="PopupOptions.RefuseWhileAlive"/>, the show does nothing.
    /// </summary>
    protected static T? Open(Template? template, string name, PopupOptions options, Action<T>? fill)
    {
        var earlier = Current;
        if (earlier.IsAlive())
        {
            if (options.RefuseWhileAlive) return null;
            earlier!.Retire();
        }
        var popup = Create(template, name, options);
        if (popup == null) return null;
        popup.ShowClass(fill == null ? null : () => fill(popup));
        return popup;
    }

    private static T? Create(Template? template, string name, PopupOptions options)
    {
        if (template == null)
        {
            Log.Error($"[Popup] No template \"{name}\" to create {typeof(T).Name} from.");
            return null;
        }
        GameObject go;
        try { go = template.Instantiate(); }
        catch (Exception ex)
        {
            Log.Error($"[Popup] {typeof(T).Name} could not be created from \"{name}\": {ex}");
            return null;
        }
        go.Name = name;
        var popup = go.GetComponent<T>();
        if (popup == null)
        {
            Log.Error($"[Popup] The template \"{name}\" holds no {typeof(T).Name}.");
            Destroy(go);
            return null;
        }
        CurrentSlot.Value = popup;
        popup.Created(options);
        return popup;
    }

    /// <summary>Sets the class's open flag by hand, for a class whose flag others may set.</summary>
    protected static void SetIsActive(bool active) => ActiveSlot.Value = active;

    /// <summary>The popup stops counting as open without closing (a choice made that reloads the scene).</summary>
    protected void MarkClosed() => SetActiveFlag(false);

    private protected override void SetActiveFlag(bool active)
    {
        if (CurrentSlot.Value == this) ActiveSlot.Value = active;
    }

    private protected override void ClearCurrent()
    {
        if (CurrentSlot.Value != this) return;
        CurrentSlot.Value = null;
        ActiveSlot.Value = false;
    }
}
