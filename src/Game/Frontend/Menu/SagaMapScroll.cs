using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Frontend;

/// <summary>A vertical map view that springs back to its resting height after a drag; a new drag starts from rest.</summary>
public sealed class SagaMapScroll : Behaviour
{
    public RectTransform? content;
    public float initialYPos;
    public Tween dragTween;

    protected override void Start()
    {
        if (content != null) initialYPos = content.AnchoredPosition.Y;
    }

    public void OnBeginDrag()
    {
        if (content == null || !dragTween.IsActive) return;
        dragTween.Kill();
        dragTween = default;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, initialYPos);
    }

    public void OnEndDrag()
    {
        var rect = content;
        if (rect == null) return;
        dragTween.Kill();
        dragTween = Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), initialYPos, 0.2f)
            .SetEase(Ease.OutBack).SetTarget(rect);
    }
}
