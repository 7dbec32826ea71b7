using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The banner at the start of a level: the countdown shows at the centre of the screen over a dark sheet (with the
/// hard or very-hard banner when the level has one) while touch is held; after 1.2 s the countdown flies to its
/// place and the sheet fades. A click on the sheet ends it at once. It sits on the sheet's object.
/// </summary>
public sealed class StartingBGAnimation : Behaviour, IPointerClickHandler
{
    public const float SheetAlpha = 0.85f;
    public const float HoldSeconds = 1.2f;
    public const float FlySeconds = 0.2f;

    /// <summary>The sheet behind the countdown.</summary>
    public Image? DurationBackground;

    /// <summary>The countdown's rect.</summary>
    public RectTransform? Duration;

    /// <summary>Shown with the sheet and faded with it (the difficulty banners).</summary>
    public CanvasGroup? decorations;

    public Coroutine? StartAnimRoutine;
    public Vector3 durationInitialPosition;
    public readonly List<Tween> _animationTweens = [];

    private ILevelInput? _lockedInput;
    private bool _finished;

    /// <summary>The banner has ended: the sheet is hidden and touch given back.</summary>
    public bool IsFinished => _finished;

    protected override void Start() => StartAnimRoutine = StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitUntil(() => !NewFeaturePopup.isActive);
        var level = Level.Instance;
        if (level.IsAlive())
        {
            _lockedInput = level!.InputManager;
            _lockedInput.DeactivateTouching(this);
        }
        SetSheetAlpha(SheetAlpha);
        if (Duration != null && DurationBackground != null)
        {
            // a level that has just loaded may not be laid out on its canvas yet: the places read must be the final ones
            UISystem.Refresh();
            durationInitialPosition = Duration.Transform.Position;
            Duration.Transform.Position = DurationBackground.Transform.Position;
            _animationTweens.Add(Duration.Transform.TweenMove(durationInitialPosition, FlySeconds).SetDelay(HoldSeconds).SetEase(Ease.Linear));
        }
        _animationTweens.Add(Tweens.To(() => DurationBackground != null ? DurationBackground.Alpha : 0f, SetSheetAlpha, 0f, FlySeconds)
            .SetDelay(HoldSeconds)
            .SetTarget(this)
            .OnComplete(Finish));
    }

    public void OnPointerClick(PointerEventData e) => OnScreenTouched();

    /// <summary>A touch on the banner: it ends at once (on the release, so the press never reaches the board).</summary>
    public void OnScreenTouched()
    {
        StopCoroutine(StartAnimRoutine);
        if (_animationTweens.Count == 0)
        {
            // touched before the banner began: end it all the same
            Finish();
            return;
        }
        foreach (var t in _animationTweens) t.Complete();
        // a tween already gone (its target destroyed) ran no callback
        Finish();
    }

    /// <summary>The sheet goes and touch comes back, whatever else is open (a popup holds its own key).</summary>
    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        _lockedInput?.ActivateTouching(this);
        _lockedInput = null;
        if (DurationBackground != null) DurationBackground.GameObject.SetActive(false);
    }

    private void SetSheetAlpha(float alpha)
    {
        if (DurationBackground != null) DurationBackground.Alpha = alpha;
        if (decorations != null) decorations.Alpha = alpha / SheetAlpha;
    }

    protected override void OnDestroy()
    {
        foreach (var t in _animationTweens) t.Kill();
        _lockedInput?.ActivateTouching(this);
        _lockedInput = null;
    }
}
