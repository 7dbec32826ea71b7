/*
 * Runs one yes/no question as a short sequence: Open stores the two answers, fills in the text and
 * starts the opening animation; only when that ends do the buttons get their handlers and become
 * pressable. PressNo and PressYes pass the stored answer to Close, which locks the buttons, plays
 * the closing animation, runs the answer, then drops the callbacks and destroys the popup's
 * object. Open has to come before Close, because the closing time is derived from the duration
 * Open was given.
 */
using System.Collections;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>
/// The consent pre-permission popup: it grows in along its open curve, then takes one answer (no or yes) and
/// shrinks out along its close curve before calling back. Both animations run on unscaled time, since the game is
/// frozen while the popup is up.
/// </summary>
public sealed class PrePermissionPopup : Behaviour
{
    /// <summary>
    /// Share of the opening time that closing takes: a popup opened over 0.5 s closes in 0.33 s.
    /// </summary>
    public const float CloseDurationFactor = 0.66f;

    public Transform? AnimParent;
    public Button? NoButton;
    public Button? YesButton;
    /// <summary>
    /// Both curves are read over progress from 0 to 1, whatever the duration in seconds, and their
    /// value is the card's scale.
    /// </summary>
    public AnimationCurve OpenAnim = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve CloseAnim = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public Label? Text;
    public Label? TmpText;

    private Action? _noAction;
    private Action? _yesAction;
    private float _animDuration;
    /// <summary>
    /// Keeps a second Open from adding the listeners again, which would make one press run PressNo
    /// or PressYes twice.
    /// </summary>
    private bool _handlersAttached;

    public float AnimDuration => _animDuration;

    /// <summary>Whether the answer buttons take presses.</summary>
    public bool IsInteractable { get; private set; }

    protected override void OnEnable()
    {
        // The card starts at zero scale so that it does not show at full size before the first
        // animation step.
        if (AnimParent != null) AnimParent.LocalScale = System.Numerics.Vector3.Zero;
    }

    public void Open(float duration, Action? noAction, Action? yesAction)
    {
        _noAction = noAction;
        _yesAction = yesAction;
        var remote = MorvCore.RemoteConfigManager;
        // Remote text is optional: with no manager, an unfinished one or an empty value, the
        // labels keep the text they already have.
        if (remote != null && remote.IsInitalized())
        {
            var content = remote.GetString(MorvRemoteKeys.PrePermissionContent, "");
            if (!string.IsNullOrEmpty(content))
            {
                if (Text != null) Text.Text = content;
                if (TmpText != null) TmpText.Text = content;
            }
        }
        SetInteractable(false);
        _animDuration = duration;
        StartCoroutine(Animate(OpenAnim, duration, () =>
        {
            AttachHandlers();
            SetInteractable(true);
        }));
    }

    public void Close(Action? closeCallback)
    {
        // Locking comes before the animation, so further presses while the popup shrinks are
        // ignored and only one answer is run.
        SetInteractable(false);
        StartCoroutine(Animate(CloseAnim, CloseDurationFactor * _animDuration, () =>
        {
            // An exception from the answer is logged and held here, because the lines after it
            // must still release the callbacks and remove the popup.
            try { closeCallback?.Invoke(); }
            catch (Exception ex) { Log.Error($"[MORV][CONSENT] The popup's answer failed: {ex}"); }
            ClearCallbacks();
            Destroy(GameObject);
        }));
    }

    /// <summary>What the no button does.</summary>
    public void PressNo()
    {
        if (IsInteractable) Close(_noAction);
    }

    /// <summary>What the yes button does.</summary>
    public void PressYes()
    {
        if (IsInteractable) Close(_yesAction);
    }

    private void AttachHandlers()
    {
        if (_handlersAttached) return;
        _handlersAttached = true;
        NoButton?.OnClick.AddListener(PressNo);
        YesButton?.OnClick.AddListener(PressYes);
    }

    private void SetInteractable(bool on)
    {
        IsInteractable = on;
        if (NoButton != null) NoButton.Interactable = on;
        if (YesButton != null) YesButton.Interactable = on;
    }

    private IEnumerator Animate(AnimationCurve curve, float duration, Action onComplete)
    {
        var target = AnimParent ?? Transform;
        float t = 0f;
        // Time is added after each frame's wait, so the first step shows the curve at 0. With a
        // duration of 0.5 and frames of 0.2 s the curve is read at 0, 0.4 and 0.8, then the loop
        // ends at t = 0.6. A duration of zero or less skips the loop, and with it the division.
        while (t < duration)
        {
            target.ScaleWithCurve(t / duration, curve);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        // The loop stops short of progress 1, so the end scale is set exactly before the
        // completion runs.
        target.ScaleWithCurve(1f, curve);
        onComplete();
        Log.Info("Callback called");
    }

    private void ClearCallbacks()
    {
        _noAction = null;
        _yesAction = null;
    }

    protected override void OnDestroy() => ClearCallbacks();
}
