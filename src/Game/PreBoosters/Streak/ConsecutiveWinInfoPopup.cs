using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The win streak's information popup in the pre-level popup: a short show animation, then a tap closes it. A tap
/// while it is still showing only speeds the animation up (to 15); the next one closes it and puts the speed back.
/// </summary>
public sealed class ConsecutiveWinInfoPopup : Behaviour
{
    public const string ShowState = "Show";
    public const string IdleState = "Idle";
    public const string DoneEvent = "OnAnimationDone";
    public const float NormalSpeed = 1.5f;
    public const float SkipSpeed = 15f;

    public Animator? _animator;

    /// <summary>The panel the show animation grows in.</summary>
    public Transform? _body;

    public bool _isSkipped;

    /// <summary>The show animation: one second at speed 1, raising its end event.</summary>
    public static AnimatorController MakeController()
    {
        var controller = new AnimatorController("CWInfoPopup");
        controller.AddState(IdleState, 1f, loop: true);
        controller.AddState(ShowState, 1f).EndEvent = DoneEvent;
        controller.AddTransition(ShowState, IdleState, 0f, exitTime: 1f);
        return controller;
    }

    public void Show()
    {
        _isSkipped = false;
        GameObject.SetActive(true);
        if (_animator == null) return;
        _animator.Speed = NormalSpeed;
        _animator.Play(ShowState, 0, 0f);
        Pose();
    }

    /// <summary>The close button (see the class).</summary>
    public void HideInfoPopup()
    {
        if (_isSkipped)
        {
            Sounds.Play(SoundType.UI);
            Haptics.Light();
            GameObject.SetActive(false);
            if (_animator != null) _animator.Speed = NormalSpeed;
            _isSkipped = false;
            return;
        }
        if (_animator != null) _animator.Speed = SkipSpeed;
        _isSkipped = true;
    }

    /// <summary>The show animation has finished.</summary>
    public void OnAnimationDone() => _isSkipped = true;

    protected override void LateUpdate() => Pose();

    // the panel's pose from the animation's time: grows in with a small overshoot
    private void Pose()
    {
        if (_body == null || _animator == null) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        float t = state.IsName(ShowState) ? Math.Clamp(state.NormalizedTime, 0f, 1f) : 1f;
        _body.LocalScale = new Vector3(Easing.Evaluate(Ease.OutBack, Math.Min(1f, t * 2f)));
    }
}

/// <summary>Takes the show animation's end event to the information popup and to the pre-level tutorial.</summary>
public sealed class CWInfoPopupAnimationEventReciever : Behaviour, IAnimationEventHandler
{
    public ConsecutiveWinInfoPopup? _popup;
    public PreBoosterFTUE? _ftue;

    public void OnAnimationEvent(string name)
    {
        if (name == ConsecutiveWinInfoPopup.DoneEvent) OnAnimationDone();
    }

    public void OnAnimationDone()
    {
        _popup?.OnAnimationDone();
        _ftue?.OnInfoPopupAnimationEnd();
    }
}
