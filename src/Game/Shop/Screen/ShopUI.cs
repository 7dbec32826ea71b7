/*
 * Builds the shop screen from the catalogue as a tree: ShopUI makes the pages, each page makes its
 * sections, and each section makes its own cards. ShopScreenParts.Build instantiates pages,
 * sections and cards from named templates and returns null when it can't, in which case the caller
 * leaves that part out. Sizes are worked out from the inside, so a page is measured only after its
 * sections have sized themselves. ShopController creates the ShopUI, calls Setup and uses
 * CurrentPage to restore the scroll position or snap to a section.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Systems.Shop;

/// <summary>The root of the generic shop screen: one page per catalogue page, the first one shown.</summary>
public class ShopUI : Behaviour
{
    public RectTransform? PageContainer;
    public Button? closeButton;
    public readonly List<ShopPageUI> allPages = [];
    protected ShopPageUI? _currentPage;

    /// <summary>The last page built.</summary>
    public ShopPageUI? CurrentPage => _currentPage;

    protected override void Awake() => closeButton?.OnClick.AddListener(onCloseClick);

    /// <summary>
    /// Meant to run once per instance: the page list is not cleared, so a second call would add to
    /// it. ShopController.RebuildShop makes a new ShopUI instead. A null config gives no pages.
    /// </summary>
    public virtual void Setup(ShopConfig config)
    {
        foreach (var page in config?.AllPages ?? [])
            if (page != null) BuildPage(page);
        foreach (var page in allPages) page.GameObject.SetActive(false);
        if (allPages.Count > 0) allPages[0].GameObject.SetActive(true);
    }

    public virtual void BuildPage(ShopPageConfig pageConfig)
    {
        var page = ShopScreenParts.Build<ShopPageUI>(ShopController.ShopPageTemplateMap, pageConfig.TemplateName, PageContainer, "page " + pageConfig.PageName);
        if (page == null) return;
        // Each new page goes in front of its earlier siblings, so pages built as A, B, C end up in
        // the order C, B, A, while allPages keeps the build order.
        page.Transform.SetAsFirstSibling();
        page.Setup(pageConfig);
        allPages.Add(page);
        _currentPage = page;
    }

    public void onCloseClick() => ShopController.CloseShop(true);
}

/// <summary>A page of the screen: its sections in a scroll view, sized to what they hold.</summary>
public class ShopPageUI : Behaviour
{
    /// <summary>Extra room past the last section.</summary>
    public const float EndRoom = 200f;
    /// <summary>A snapped section sits this far below the top of the view.</summary>
    public const float SnapOffset = 100f;

    public RectTransform? SectionContainer;
    public readonly List<ShopSectionUI> allSections = [];
    public ScrollRect? scroll;
    public ShopPageConfig? PageConfig;
    private Tween _snap;

    public virtual void Setup(ShopPageConfig config)
    {
        PageConfig = config;
        foreach (var section in config.AllSections ?? [])
            if (section != null) BuildSection(section);
        SetupPageDimensions(config);
    }

    public virtual void BuildSection(ShopPageSectionConfig sectionConfig)
    {
        var section = ShopScreenParts.Build<ShopSectionUI>(ShopController.ShopSectionTemplateMap, sectionConfig.TemplateName, SectionContainer, "section " + sectionConfig.SectionName);
        if (section == null) return;
        // Setup has to run before Available is read, since it clears the flag when no card was
        // built. Such a section stays in the hierarchy, inactive and with no size, but adds no
        // spacing to the page.
        section.Setup(sectionConfig);
        if (section.Available) allSections.Add(section);
    }

    /// <summary>The container is as long as the kept sections, their spacing, its margins and <see cref="EndRoom"/>.</summary>
    public void SetupPageDimensions(ShopPageConfig config)
    {
        if (SectionContainer == null) return;
        bool horizontal = config.Layout == PageLayout.Horizontal;
        var group = SectionContainer.GetComponent<HorizontalOrVerticalLayoutGroup>();
        float spacing = group?.Spacing ?? 0f;
        var padding = group?.Padding ?? default;
        // With vertical padding of 30, spacing of 20 and three sections 400 high, this gives 30 +
        // 40 + 200 = 270, and the loop brings it to 1470. The Math.Max keeps the spacing from
        // going negative when no section was kept.
        float size = (horizontal ? padding.Horizontal : padding.Vertical) + spacing * Math.Max(0, allSections.Count - 1) + EndRoom;
        foreach (var section in allSections)
        {
            var s = section.Rect()?.Size ?? Vector2.Zero;
            size += horizontal ? s.X : s.Y;
        }
        SectionContainer.SetSizeWithCurrentAnchors(horizontal ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }

    /// <summary>Scrolls to a kept section (the index clamped), <see cref="SnapOffset"/> below the top of the view.</summary>
    public void SnapToSection(int index, bool animate)
    {
        // Also protects the clamp below, which would throw for an empty list because its upper
        // bound would be -1.
        if (allSections.Count == 0) return;
        // The controller passes -1 for a currency it has no index for, which becomes 0, the first
        // kept section.
        index = Math.Clamp(index, 0, allSections.Count - 1);
        var section = allSections[index];
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Scroll to {0}, {1}", index, section.TitleText?.Text ?? ""));
        if (scroll?.Content == null) return;
        // Brings the layout up to date before positions are read, as the sections may have only
        // just been built.
        UISystem.Refresh();
        var content = scroll.Content;
        var view = scroll.Rect()!;
        var t = view.Transform;
        // Both points are put into the scroll view's local space so that they can be compared.
        var contentPos = ToVector2(t.InverseTransformPoint(content.Transform.Position));
        var childPos = ToVector2(t.InverseTransformPoint(section.Transform.Position));
        var viewport = scroll.Viewport ?? view;
        var target = ScrollViewExtensions.SnapTarget(contentPos, childPos, new Vector2(0f, -SnapOffset), scroll.Horizontal, scroll.Vertical, content.Size, viewport.Size);
        // Only the difference is carried over, because the anchored position has another origin:
        // content at y 300 with a target of 500 moves up by 200 from wherever it is anchored.
        var to = content.AnchoredPosition + (target - contentPos);
        // An earlier snap still running would go on writing the position and undo this one;
        // StopMovement does the same for the view's own scrolling.
        _snap.Kill();
        scroll.StopMovement();
        if (!animate)
        {
            content.AnchoredPosition = to;
            return;
        }
        _snap = Tweens.To(() => content.AnchoredPosition, p => content.AnchoredPosition = p, to, ScrollViewExtensions.SnapTweenDuration)
            .SetEase(Ease.OutCubic).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The tween writes to the content on each step, so it must not outlive the page.
    /// </summary>
    protected override void OnDestroy() => _snap.Kill();
}

/// <summary>Instantiating a screen part from its template map by name.</summary>
internal static class ShopScreenParts
{
    public static T? Build<T>(Dictionary<string, Template> map, string templateName, RectTransform? parent, string what) where T : Component
    {
        // The name is checked first because a dictionary lookup with a null key throws.
        if (string.IsNullOrEmpty(templateName) || !map.TryGetValue(templateName, out var template))
        {
            Log.Warning($"[MORV][IAP] No shop template \"{templateName}\" for the {what}; it is left out.");
            return null;
        }
        var go = template.Instantiate(parent?.Transform);
        var part = go.GetComponent<T>();
        if (part != null) return part;
        Log.Error($"[MORV][IAP] The shop template {template.Name} holds no {typeof(T).Name}.");
        // The instance is already under the parent at this point, so it is removed rather than
        // left there without an owner.
        EngineObject.Destroy(go);
        return null;
    }
}
