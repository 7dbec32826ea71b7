using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The menu's page strip: its pages sit one viewport width apart, the home page at the strip's origin, the shop
/// page to its left and the settings page to its right; <see cref="MoveToPage"/> slides the strip to a page
/// (-1 shop, 0 home, 1 settings).
/// </summary>
public sealed class SlidingTabsManager : Behaviour
{
    public RectTransform? content;
    public RectTransform? viewport;

    /// <summary>The pages right of the shop page: the strip holds pages -1 to <c>pageCount - 1</c>.</summary>
    public int pageCount = 2;

    /// <summary>-1 shop, 0 home, 1 settings.</summary>
    public int currentPage;

    public Tween anchorTween;

    private static readonly UıConfig Defaults = UıConfig.CreateDefault();

    private float _laidOutWidth = -1f;

    protected override void Start() => UpdatePageSizes();

    // the canvas takes its reference size on its first refresh, after the strip may have started: the pages
    // follow the viewport's width whenever it changes
    protected override void LateUpdate()
    {
        if (Width != _laidOutWidth) UpdatePageSizes();
    }

    private float Width => viewport?.Size.X ?? 0f;

    /// <summary>Every page gets the viewport's width; the strip is as wide as its pages and shows the current one.</summary>
    public void UpdatePageSizes()
    {
        if (content == null) return;
        float w = Width;
        _laidOutWidth = w;
        var t = content.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.Rect()?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w);
        content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w * (pageCount + 1));
        content.AnchoredPosition = new Vector2(-currentPage * w, 0f);
    }

    /// <summary>Slides the strip to the page, clamped to the strip's pages.</summary>
    public void MoveToPage(int pageIndex)
    {
        anchorTween.Kill();
        pageIndex = Math.Clamp(pageIndex, -1, pageCount - 1);
        if (content != null)
        {
            var config = UIManager.UIConfig ?? Defaults;
            var strip = content;
            anchorTween = Tweens.To(() => strip.AnchoredPosition, p => strip.AnchoredPosition = p, new Vector2(-pageIndex * Width, 0f), config.SelectorMoveDuration)
                .SetEase(config.SelectorMoveEase)
                .SetTarget(strip);
        }
        currentPage = pageIndex;
    }

    protected override void OnDestroy() => anchorTween.Kill();
}
