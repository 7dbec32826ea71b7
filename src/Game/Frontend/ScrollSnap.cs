using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Frontend;

public enum ScrollState { Idle = 0, Dragging = 1, Snapping = 2 }

/// <summary>
/// Snaps the menu's horizontal page view to a page when a swipe ends (pages 0 shop, 1 home, 2 settings): a flick
/// faster than the velocity threshold moves one page against the flick's direction, a slower swipe that went
/// further than the position threshold moves one page its way, anything less snaps back; the navigation bar then
/// follows. While dragging it moves <see cref="objectToMove"/> (the tab selector) along and fades the active tab
/// label. It sits on the scroll view's object, beside its <see cref="ScrollRect"/>. Once a level is starting, swipes
/// do nothing and the view stands still.
/// </summary>
public sealed class ScrollSnap : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public float[] pagePositions = [];
    public int pageCount;
    public RectTransform? objectToMove;
    public float moveMultiplier = 1f;
    public float lastHorizontalPosition;
    public ScrollState _scrollState;
    public Tween snapTween;
    public float fadeMultiplier = 1f;
    public float initialPosition;

    /// <summary>0 shop, 1 home, 2 settings.</summary>
    public int currentPageIndex = 1;

    private static readonly UıConfig Defaults = UıConfig.CreateDefault();

    protected override void Start()
    {
        pageCount = content?.Transform.ChildCount ?? 0;
        pagePositions = new float[pageCount];
        // one page sits at the start; i / (pageCount - 1) would be 0 / 0
        for (int i = 0; i < pageCount; i++) pagePositions[i] = pageCount > 1 ? i / (float)(pageCount - 1) : 0f;
        lastHorizontalPosition = Position;
        // the view glides only under the finger: between drags the snap and the strip move it, and a glide left
        // over from the elastic edge would carry it off its page
        if (scrollRect != null) scrollRect.Inertia = false;
    }

    private float Position => scrollRect?.HorizontalNormalizedPosition ?? 0f;

    private static bool GameStarting => UIManager.Instance.IsAlive() && UIManager.Instance!.isGameStarting;

    private bool Usable => scrollRect != null && pageCount > 0 && !GameStarting;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Usable) return;
        snapTween.Kill();
        scrollRect!.Inertia = true;
        _scrollState = ScrollState.Dragging;
        initialPosition = Position;
        UIManager.NavBarController?.OnTransitionStarted();
    }

    protected override void Update()
    {
        if (scrollRect == null) return;
        if (GameStarting && scrollRect.Enabled)
        {
            // the menu stays still while the level is being opened
            scrollRect.StopMovement();
            scrollRect.Enabled = false;
        }
        float p = Position;
        if (objectToMove != null && _scrollState == ScrollState.Dragging)
        {
            float width = objectToMove.Canvas?.CanvasSize.X ?? 0f;
            objectToMove.AnchoredPosition += new Vector2((p - lastHorizontalPosition) * moveMultiplier * width, 0f);
            var label = UIManager.NavBarController?.ActiveText;
            if (label != null) label.Alpha = Mathf.Clamp01(1f - fadeMultiplier * MathF.Abs(p - initialPosition));
        }
        lastHorizontalPosition = p;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!Usable || _scrollState != ScrollState.Dragging) return;
        _scrollState = ScrollState.Snapping;
        snapTween.Kill();
        var config = UIManager.UIConfig ?? Defaults;
        float v = scrollRect!.Velocity.X, p = Position;
        currentPageIndex = Math.Clamp(currentPageIndex, 0, pageCount - 1);
        float c = pagePositions[currentPageIndex];
        int direction = MathF.Abs(v) > config.velocityThreshold ? (v >= 0f ? -1 : 1)
            : MathF.Abs(p - c) > config.positionThreshold ? (p - c > 0f ? 1 : -1)
            : 0;
        currentPageIndex = Math.Clamp(currentPageIndex + direction, 0, pageCount - 1);
        // the snap moves the view from here; the view's own glide would pull against it
        scrollRect.Inertia = false;
        scrollRect.StopMovement();
        var view = scrollRect;
        snapTween = Tweens.To(() => view.HorizontalNormalizedPosition, x => view.HorizontalNormalizedPosition = x, pagePositions[currentPageIndex], config.SelectorMoveDuration)
            .SetEase(Ease.OutCubic)
            .SetTarget(this)
            .OnComplete(() =>
            {
                _scrollState = ScrollState.Idle;
                snapTween = default;
            });
        var label = UIManager.NavBarController?.ActiveText;
        if (label != null) label.Alpha = 1f;
        var bar = UIManager.NavBarController;
        switch (currentPageIndex)
        {
            case 0: bar?.OnShopClick(); break;
            case 1: bar?.OnHomeClick(); break;
            case 2: bar?.OnSettingsClick(); break;
        }
    }

    protected override void OnDestroy() => snapTween.Kill();
}
