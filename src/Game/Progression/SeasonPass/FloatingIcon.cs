/*
 * Plays a one-shot animation in which the icon rises, grows and fades, then destroys its own
 * object, so an instance serves for one Move.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Progression;

/// <summary>A claimed reward's icon and amount, popping up over the season-pass popup, rising and fading out.</summary>
public sealed class FloatingIcon : Behaviour
{
    public Image? icon;
    public Label? text;
    public float yOffset = 120f;
    public float moveDuration = 0.8f;
    public float fadeOutDelay = 0.1f;
    public float fadeOutDuration = 0.2f;
    public float scaleUpDuration = 0.2f;

    /// <summary>Fades the whole icon.</summary>
    public CanvasGroup? fadeGroup;

    public void Move(Sprite? sprite, string amountText)
    {
        Transform.LocalScale = Vector3.Zero;
        if (icon != null) icon.Sprite = sprite;
        if (text != null) text.Text = amountText ?? "";
        var popup = SeasonPassManager.SeasonPassPopup;
        // Reparenting keeps the world position, so the rise below starts from where the icon was
        // placed.
        if (popup.IsAlive()) Transform.SetParent(popup!.Transform, worldPositionStays: true);

        Transform.TweenMoveY(Transform.Position.Y + yOffset, moveDuration).SetEase(Ease.Linear);
        Transform.TweenScale(1f, scaleUpDuration).SetEase(Ease.Linear);
        var group = fadeGroup;
        if (group != null)
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, fadeOutDuration).SetDelay(fadeOutDelay).SetEase(Ease.Linear).SetTarget(group);
        // Waits for the longer of the rise and the other times added up: the defaults give
        // max(0.8, 0.2 + 0.1 + 0.2 = 0.5) = 0.8 seconds, so no tween is cut off.
        Destroy(GameObject, MathF.Max(moveDuration, scaleUpDuration + fadeOutDelay + fadeOutDuration));
    }
}
