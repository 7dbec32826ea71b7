/*
 * Draws the countdown's look on the canvas: Init, Redraw, SetText, PlayBonus and the pause setters
 * decide when and with what values, and the partial methods here apply them to the widgets. Each
 * widget is optional and skipped when null, so the countdown itself runs without it. Warning
 * tweens carry their sprite as target, so ResetWarning can end them by that target when a new
 * countdown is bound. ClockHand turns itself in its own Update and takes only its speed from here.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

public sealed partial class LevelTimerVisualizer
{
    public Label? _durationText;
    public Image? _warningSprite;
    public Image? _durationBar;
    public Image? _timeIcon;
    public Image? _bonusTimeSprite;

    /// <summary>The clock hand; its turning speed is switched between 0 and 1.</summary>
    public ClockHand? clockHandAnim;

    private Vector3 _durationTextOriginalSize = Vector3.One;
    private Tween punchScaleTween;

    public Image? TimeIcon => _timeIcon;

    /// <summary>
    /// Init calls this only on its first binding, before any punch has changed the scale; a later
    /// reading could catch the text mid-punch and keep the wrong size.
    /// </summary>
    partial void RememberTextSize()
    {
        if (_durationText != null) _durationTextOriginalSize = _durationText.Transform.LocalScale;
    }

    partial void ResetTextSize()
    {
        if (_durationText != null) _durationText.Transform.LocalScale = _durationTextOriginalSize;
    }

    partial void ApplyText(string text)
    {
        if (_durationText != null) _durationText.Text = text;
    }

    partial void ApplyBar(float fill)
    {
        if (_durationBar != null) _durationBar.FillAmount = fill;
    }

    partial void ResetWarning()
    {
        if (_warningSprite == null) return;
        // Running tweens must end before the reset, or they would go on writing alpha and tint
        // over the values set below.
        Tweens.Kill(_warningSprite);
        _warningSprite.Alpha = 0f;
        _warningSprite.Tint = Color.White;
    }

    partial void PlayFlash()
    {
        var img = _warningSprite;
        if (img == null) return;
        Tweens.To(() => img.Alpha, a => img.Alpha = a, 1f, 0.3f).SetTarget(img)
            .OnComplete(() => Tweens.To(() => img.Alpha, a => img.Alpha = a, 0f, 0.3f).SetTarget(img));
    }

    /// <summary>
    /// Unlike the flash, this leaves the sprite at full alpha: only the tint returns to white, 0.4
    /// seconds after the start.
    /// </summary>
    partial void PlayWarning()
    {
        var img = _warningSprite;
        if (img == null) return;
        var warning = Level.GameConfig.TimerWarningColor;
        Tweens.To(() => img.Alpha, a => img.Alpha = a, 1f, 0.2f).SetTarget(img);
        Tweens.To(() => img.Tint, c => img.Tint = c, warning, 0.2f).SetTarget(img)
            .OnComplete(() => Tweens.To(() => img.Tint, c => img.Tint = c, Color.White, 0.2f).SetTarget(img));
    }

    partial void PunchText()
    {
        if (_durationText == null) return;
        _durationText.Transform.TweenPunchScale(new Vector3(0.2f), 0.2f, 10, 1f);
    }

    partial void PlayBonusAnimation(string text)
    {
        var level = Level.Instance;
        if (_durationText != null)
        {
            // A second bonus within 0.2 seconds would otherwise punch from an already enlarged
            // scale, so the old punch ends and the size is restored first.
            punchScaleTween.Kill();
            _durationText.Transform.LocalScale = level?.durationTextOriginalSize ?? _durationTextOriginalSize;
            punchScaleTween = _durationText.Transform.TweenPunchScale(new Vector3(0.2f), 0.2f, 10, 1f);
        }
        var icon = _timeIcon;
        var template = level?.floatingText;
        if (icon != null && template != null)
        {
            var go = template.Instantiate(icon.Transform);
            // Offset and rise are multiplied by the icon's world scale, so they keep their
            // proportion to it at any canvas size.
            go.Transform.Position = icon.Transform.Position + (level!.floatingTextOffset * icon.Transform.LossyScale.Y);
            var label = go.GetComponent<Label>();
            if (label != null)
            {
                label.Text = text;
                // The fade lasts as long as the rise below, one second, and its end destroys the
                // copy.
                Tweens.To(() => label.Alpha, a => label.Alpha = a, 0f, 1f).SetTarget(label).OnComplete(() => Destroy(go));
            }
            go.Transform.TweenMoveY(0.5f * FloatingText.CanvasUnitsPerWorldUnit * icon.Transform.LossyScale.Y, 1f).SetRelative();
        }
        var bonus = _bonusTimeSprite;
        if (bonus != null)
            Tweens.To(() => bonus.Alpha, a => bonus.Alpha = a, 1f, 0.3f).SetTarget(bonus)
                .OnComplete(() => Tweens.To(() => bonus.Alpha, a => bonus.Alpha = a, 0f, 0.3f).SetTarget(bonus));
    }

    partial void ApplyClockHandSpeed(float speed)
    {
        if (clockHandAnim != null) clockHandAnim.speed = speed;
    }
}

/// <summary>A clock hand that turns at its speed (1 = a turn every two seconds, 0 = still).</summary>
public sealed class ClockHand : Behaviour
{
    public const float DegreesPerSecond = 180f;

    public float speed = 1f;

    protected override void Update()
    {
        if (speed == 0f) return;
        var e = Transform.LocalEulerAngles;
        // Scaling by frame time keeps the turn independent of frame rate: at speed 1, a 0.1 second
        // frame takes 18 degrees off Z.
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z - DegreesPerSecond * speed * Time.DeltaTime);
    }
}
