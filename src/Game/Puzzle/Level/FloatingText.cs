using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// A short UI text that grows in, rises and fades out, then destroys itself (the lives widget's messages).
/// Distances are world units of a camera canvas; on our overlay canvases one such unit is
/// <see cref="CanvasUnitsPerWorldUnit"/> reference pixels.
/// </summary>
public sealed class FloatingText : Behaviour
{
    public const float CanvasUnitsPerWorldUnit = 100f;

    public float moveYDistance = 1.1f;
    public float moveUpDuration = 3f;
    public float fadeOutDuration = 3f;
    public float fadeOutDelay = 0.2f;
    public float moveUpDelay = 0.2f;
    public Ease ease = Ease.Linear;
    public float fadeInDuration = 0.2f;
    public float textPunchScale = 0.1f;

    /// <summary>The text; the label on this object when not set.</summary>
    public Label? text;

    /// <summary>Seconds (unscaled) from the start until the object is gone.</summary>
    public float Lifetime => moveUpDuration + moveUpDelay + fadeOutDuration + fadeOutDelay;

    public void InitText(string value)
    {
        var label = text ??= GetComponent<Label>() ?? GameObject.AddComponent<Label>();
        label.Text = value ?? "";
        label.Alpha = 0f;
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, fadeInDuration).SetEase(Ease.Linear);
        Tweens.To(() => label.Alpha, a => label.Alpha = a, 1f, fadeInDuration).SetEase(Ease.Linear).SetTarget(label).OnComplete(RiseAndFade);
        Tweens.DelayedCall(Lifetime, () => Destroy(GameObject)).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
    }

    private void RiseAndFade()
    {
        var label = text;
        if (label == null || !this.IsAlive()) return;
        Transform.TweenPunchScale(Transform.LocalScale * textPunchScale, 0.1f, 0, 1f).SetEase(Ease.Linear);
        Tweens.To(() => label.Alpha, a => label.Alpha = a, 0f, fadeOutDuration).SetDelay(fadeOutDelay).SetEase(Ease.Linear).SetTarget(label);
        float rise = moveYDistance * CanvasUnitsPerWorldUnit * Transform.LossyScale.Y;
        Transform.TweenMoveY(Transform.Position.Y + rise, moveUpDuration).SetDelay(moveUpDelay).SetEase(ease);
    }
}
