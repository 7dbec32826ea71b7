using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The shop tab's carousel: a horizontal scroll view of pages that turns to the next page every few seconds and
/// follows a swipe (a flick past the velocity threshold, or a drag past the position threshold, moves one page),
/// with a radial indicator per page filling as the turn nears. It stays still on its first page while the season
/// pass is not on sale (not visible, or its gold track owned).
/// </summary>
public sealed class HorizontalScrollSnap : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public float[] pagePositions = [];
    public int pageCount;
    public Tween snapTween;
    public int currentPageIndex;
    public List<RadialSlider> pageIndicators = [];
    public float _changePageDelay = 3f;
    public float _pageMoveDuration = 0.5f;
    public GameObject? _seasonPassOffer;
    public float _timer;
    public bool isDragging;
    public bool isInitialized;

    private static readonly UıConfig Defaults = UıConfig.CreateDefault();

    private static bool SeasonPassOnSale => SpConfigManager.IsSeasonPassVisible && !SpUserDataManager.HasGoldPass;

    protected override void Start()
    {
        SubscribeUntilDestroyed(() => SeasonPassManager.OnSeasonPassPurchased += StopMovement, () => SeasonPassManager.OnSeasonPassPurchased -= StopMovement);
        SubscribeUntilDestroyed(() => SeasonPassManager.OnSeasonEnd += StopMovement, () => SeasonPassManager.OnSeasonEnd -= StopMovement);
        SubscribeUntilDestroyed(() => SeasonPassManager.OnSeasonStarted += StartMovement, () => SeasonPassManager.OnSeasonStarted -= StartMovement);
        StartCoroutine(InitializeWhenLaidOut());
    }

    private IEnumerator InitializeWhenLaidOut()
    {
        for (int i = 0; i < 3; i++) yield return null;
        UISystem.Refresh();
        if (content != null) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        HoldAtStart();
        Initialize();
    }

    /// <summary>Counts the pages and starts turning them, unless the season pass is not on sale.</summary>
    internal void Initialize()
    {
        foreach (var indicator in pageIndicators) indicator?.GameObject.SetActive(false);
        if (!SeasonPassOnSale)
        {
            _seasonPassOffer?.SetActive(false);
            if (scrollRect != null) scrollRect.Enabled = false;
            return;
        }
        pageCount = content?.Transform.ChildCount ?? 0;
        pagePositions = new float[pageCount];
        // a lone page sits at the start: i / (pageCount - 1) would be 0 / 0
        for (int i = 0; i < pageCount; i++) pagePositions[i] = pageCount > 1 ? i / (float)(pageCount - 1) : 0f;
        if (SpUserDataManager.HasGoldPass) _seasonPassOffer?.SetActive(false);
        _timer = _changePageDelay;
        foreach (var indicator in pageIndicators)
        {
            if (indicator == null) continue;
            indicator.GameObject.SetActive(true);
            indicator.Init(_changePageDelay);
        }
        HoldAtStart();
        isInitialized = true;
    }

    private void HoldAtStart()
    {
        if (scrollRect != null) scrollRect.HorizontalNormalizedPosition = 0f;
        if (content != null) content.AnchoredPosition = new Vector2(0f, content.AnchoredPosition.Y);
    }

    protected override void Update()
    {
        if (!isInitialized)
        {
            HoldAtStart();
            return;
        }
        if (_timer <= 0f && !snapTween.IsActive && pageCount > 0)
        {
            currentPageIndex = (currentPageIndex + 1) % pageCount;
            MoveToPage(currentPageIndex);
        }
        if (!isDragging) _timer -= Time.DeltaTime;
        for (int i = 0; i < pageIndicators.Count; i++)
        {
            var indicator = pageIndicators[i];
            if (indicator == null) continue;
            bool current = i == currentPageIndex;
            indicator.Activate(current);
            if (current) indicator.SetValue(_timer);
        }
    }

    private void MoveToPage(int page)
    {
        if (scrollRect == null || pageCount == 0) return;
        page = Math.Clamp(page, 0, pageCount - 1);
        isDragging = true;
        _timer = _changePageDelay;
        snapTween.Kill();
        var view = scrollRect;
        view.StopMovement();
        snapTween = Tweens.To(() => view.HorizontalNormalizedPosition, x => view.HorizontalNormalizedPosition = x, pagePositions[page], _pageMoveDuration)
            .SetEase(Ease.OutCubic)
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (SpUserDataManager.HasGoldPass) _seasonPassOffer?.SetActive(false);
                isDragging = false;
                snapTween = default;
            });
    }

    public void OnBeginDrag(PointerEventData e)
    {
        isDragging = true;
        foreach (var indicator in pageIndicators)
        {
            if (indicator == null) continue;
            indicator.SetValue(_timer);
            indicator.DeactivateFillImage();
        }
        snapTween.Kill();
        snapTween = default;
    }

    public void OnEndDrag(PointerEventData e)
    {
        isDragging = false;
        snapTween.Kill();
        snapTween = default;
        if (scrollRect == null || pageCount == 0) return;
        var config = UIManager.UIConfig ?? Defaults;
        float v = scrollRect.Velocity.X, p = scrollRect.HorizontalNormalizedPosition;
        currentPageIndex = Math.Clamp(currentPageIndex, 0, pageCount - 1);
        float q = pagePositions[currentPageIndex];
        int step = MathF.Abs(v) > config.velocityThreshold ? (v < 0f ? 1 : -1)
            : MathF.Abs(p - q) > config.positionThreshold ? (p > q ? 1 : -1)
            : 0;
        currentPageIndex = Math.Clamp(currentPageIndex + step, 0, pageCount - 1);
        MoveToPage(currentPageIndex);
    }

    /// <summary>The gold track was bought or the season ended: the carousel stands at its start without indicators.</summary>
    public void StopMovement()
    {
        if (scrollRect != null) scrollRect.Enabled = false;
        HoldAtStart();
        foreach (var indicator in pageIndicators) indicator?.GameObject.SetActive(false);
        if (!SeasonPassOnSale) _seasonPassOffer?.SetActive(false);
    }

    /// <summary>A new season: the gold pass page and the indicators come back.</summary>
    public void StartMovement()
    {
        _seasonPassOffer?.SetActive(true);
        if (scrollRect != null) scrollRect.Enabled = true;
        foreach (var indicator in pageIndicators) indicator?.GameObject.SetActive(true);
    }

    protected override void OnDestroy() => snapTween.Kill();
}

/// <summary>A carousel page indicator: a ring that fills as its page's turn comes near.</summary>
public sealed class RadialSlider : Behaviour
{
    public Slider? _slider;
    public Color _activeColor = Color.White;
    public Color _inactiveColor = new(1f, 1f, 1f, 0.4f);
    public Image? _fillImage;
    public Image? _backgroundImage;
    public float _maxValue = 3f;
    public bool IsActive;

    public void Init(float maxValue)
    {
        _maxValue = maxValue;
        if (_fillImage != null) _fillImage.Color = _inactiveColor;
    }

    public void Activate(bool active)
    {
        IsActive = active;
        _fillImage?.GameObject.SetActive(active);
        if (_backgroundImage != null) _backgroundImage.Color = active ? _activeColor : _inactiveColor;
    }

    /// <summary>Seconds left: the ring is empty at the full time and full at none.</summary>
    public void SetValue(float timeLeft)
    {
        float value = _maxValue > 0f ? Mathf.Clamp01((_maxValue - timeLeft) / _maxValue) : 1f;
        if (_slider != null) _slider.Value = value;
        if (_fillImage != null) _fillImage.FillAmount = value;
    }

    public void DeactivateFillImage() => _fillImage?.GameObject.SetActive(false);
}
