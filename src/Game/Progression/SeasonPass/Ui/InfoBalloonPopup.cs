using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Progression;

/// <summary>One reward in the info balloon: its icon and text.</summary>
public sealed class InfoBalloonItem : Behaviour
{
    public RectTransform? _rectTransform;
    public Image? _icon;
    public Label? _text;
    public LayoutElement? _layoutElement;

    /// <summary>A plus sign between two rewards (no text).</summary>
    public bool IsSeparator { get; private set; }

    public void Set(Sprite? icon, string text, bool separator, float size)
    {
        IsSeparator = separator;
        if (_icon != null) _icon.Sprite = icon;
        if (_text != null)
        {
            _text.Text = text;
            _text.GameObject.SetActive(!separator);
        }
        if (_layoutElement != null)
        {
            _layoutElement.PreferredWidth = size;
            _layoutElement.PreferredHeight = size;
        }
        if (_icon != null) _icon.RectTransform.SizeDelta = new Vector2(size, size);
    }
}

/// <summary>A row of the balloon's rewards.</summary>
public sealed class InfoBalloonHorizontalContainer : Behaviour
{
    public RectTransform? content;
    public readonly List<InfoBalloonItem> items = [];
}

/// <summary>
/// The balloon over a reward slot: what a slot of several rewards holds (up to four in the upper row, the rest in
/// the lower one, plus signs between them), or a line of help. At most one is open; the next press closes it.
/// </summary>
public sealed class InfoBalloonPopup : Behaviour
{
    public const string TemplateName = "InfoBalloonPopup";
    public const float ItemSize = 110f;
    public const float PlusSize = 30f;
    private static readonly Vector2 TextSize = new(560f, 190f);

    private static readonly SceneStatic<InfoBalloonPopup?> BalloonSlot = new("InfoBalloonPopup.BalloonPopup");

    /// <summary>The open balloon.</summary>
    public static InfoBalloonPopup? BalloonPopup { get => BalloonSlot.Value; private set => BalloonSlot.Value = value; }

    public InfoBalloonHorizontalContainer? _upHorizontalContainer;
    public InfoBalloonHorizontalContainer? _downHorizontalContainer;
    public Template? _itemTemplate;
    public RectTransform? _rectTransform;
    public RectTransform? _mainContainer;
    public Label? _infoText;
    public GameObject? _upLeftArrow;
    public GameObject? _upRightArrow;
    public GameObject? _bottomLeftArrow;
    public GameObject? _bottomRightArrow;
    public float _horizontalPadding = 40f;
    public float _verticalPadding = 100f;
    public int _itemsPerRow = 5;
    public CanvasGroup? _fadeGroup;

    private int _openedFrame;

    /// <summary>The arrow shown (one of the four).</summary>
    public GameObject? ShownArrow { get; private set; }

    public static InfoBalloonPopup? Show(List<SeasonPassItemConfig>? items, Transform? buttonTransform, string? infoText)
    {
        if (BalloonPopup.IsAlive()) Destroy(BalloonPopup!.GameObject);
        BalloonPopup = null;
        var template = Templates.Get(TemplateName);
        if (template == null || buttonTransform == null)
        {
            Log.Warning("[SeasonPass] No info balloon to show.");
            return null;
        }
        var go = template.Instantiate(buttonTransform);
        go.Name = "BalloonPopup";
        var balloon = go.GetComponent<InfoBalloonPopup>();
        if (balloon == null)
        {
            Destroy(go);
            return null;
        }
        BalloonPopup = balloon;
        balloon._openedFrame = Time.FrameCount;
        balloon.Fill(items, infoText);
        balloon.Place(buttonTransform);
        balloon.FadeIn();
        return balloon;
    }

    private void Fill(List<SeasonPassItemConfig>? items, string? infoText)
    {
        bool text = infoText != null;
        _infoText?.GameObject.SetActive(text);
        _upHorizontalContainer?.GameObject.SetActive(!text);
        _downHorizontalContainer?.GameObject.SetActive(!text);
        if (text)
        {
            if (_infoText != null) _infoText.Text = SeasonPassTexts.BalloonLines(infoText!, _itemsPerRow);
            // a line of help needs less room than a row of rewards
            if (_rectTransform != null) _rectTransform.SizeDelta = TextSize;
            if (_mainContainer != null) _mainContainer.SizeDelta = TextSize;
            return;
        }
        items ??= [];
        for (int i = 0; i < items.Count; i++)
        {
            var row = items.Count < _itemsPerRow || i < _itemsPerRow - 1 ? _upHorizontalContainer : _downHorizontalContainer;
            var item = items[i];
            Add(row, SeasonPassItem.IconOf(SeasonPassMapper.ToIconType(item)), SeasonPassTexts.Reward(item), false, ItemSize);
            if (i < items.Count - 1) Add(row, SeasonPassItem.IconOf(SpIconType.Plus), "", true, PlusSize);
        }
        _downHorizontalContainer?.GameObject.SetActive(_downHorizontalContainer.items.Count > 0);
    }

    private void Add(InfoBalloonHorizontalContainer? row, Sprite? icon, string text, bool separator, float size)
    {
        if (row == null || _itemTemplate == null) return;
        var go = _itemTemplate.Instantiate(row.content != null ? row.content.Transform : row.Transform);
        var item = go.GetComponent<InfoBalloonItem>();
        if (item == null) return;
        item.Set(icon, text, separator, size);
        row.items.Add(item);
    }

    /// <summary>
    /// Beside the button, towards the popup's centre item: from the button's left edge rightwards when it is left of
    /// the centre (else from its right edge leftwards), above it when it is below the centre (else under it), with the
    /// arrow pointing at it; then under the popup, where it stays in place on the screen.
    /// </summary>
    private void Place(Transform button)
    {
        var popup = SeasonPassManager.SeasonPassPopup;
        var centre = popup?.CenterItem != null ? popup.CenterItem.Position : button.Position;
        bool left = button.Position.X < centre.X;
        bool below = button.Position.Y < centre.Y;
        var rect = _rectTransform ?? GameObject.Rect();
        var buttonRect = button.GameObject.Rect();
        var space = popup != null && popup.IsAlive() ? popup.Transform : button.Parent ?? button;
        if (rect != null && buttonRect != null)
        {
            var c = buttonRect.GetWorldCorners();
            var min = space.InverseTransformPoint(c[0]);
            var max = space.InverseTransformPoint(c[2]);
            var pivot = new Vector2(left ? 0f : 1f, below ? 0f : 1f);
            float x = left ? min.X + _horizontalPadding : max.X - _horizontalPadding;
            float y = below ? max.Y + _verticalPadding - 80f : min.Y - _verticalPadding + 80f;
            Transform.SetParent(space, worldPositionStays: false);
            rect.Set(new Vector2(0.5f), new Vector2(0.5f), pivot, new Vector2(x, y), rect.SizeDelta);
            _mainContainer?.Set(pivot, pivot, pivot, Vector2.Zero, _mainContainer.SizeDelta);
        }
        _upLeftArrow?.SetActive(false);
        _upRightArrow?.SetActive(false);
        _bottomLeftArrow?.SetActive(false);
        _bottomRightArrow?.SetActive(false);
        ShownArrow = (left, below) switch
        {
            (true, false) => _upLeftArrow,
            (false, false) => _upRightArrow,
            (true, true) => _bottomLeftArrow,
            _ => _bottomRightArrow,
        };
        ShownArrow?.SetActive(true);
    }

    private void FadeIn()
    {
        var group = _fadeGroup;
        if (group == null) return;
        group.Alpha = 0f;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.4f).SetDelay(0.02f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(group);
    }

    protected override void Update()
    {
        if (Time.FrameCount != _openedFrame && Input.GetMouseButtonDown(0)) Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (BalloonPopup == this) BalloonPopup = null;
    }
}
