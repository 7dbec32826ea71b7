using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Frontend;

/// <summary>
/// Sits on something a vertical scroll view holds (a carousel page, or the scroll view itself) and lets a swipe that
/// starts there reach the horizontal scroll view above it: once the pointer has moved past <see cref="threshold"/>
/// pixels the swipe is decided; a horizontal one switches the vertical scroll view and the button off and is passed
/// to the horizontal one from then on, a vertical one goes to the vertical scroll view.
/// </summary>
public sealed class HorizontalDragDisabler : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? verticalScrollRect;
    public ScrollRect? parentHorizontalScrollRect;
    public Button? button;
    public float threshold = 10f;
    public Vector2 dragStartPos;
    public bool decided;
    public bool dragIsHorizontal;
    private bool _verticalStarted;

    // on the scroll view's own object the view hears its drags itself
    private bool PassesVertical => verticalScrollRect != null && verticalScrollRect.GameObject != GameObject;

    public void OnBeginDrag(PointerEventData e)
    {
        dragStartPos = e.PressPosition;
        decided = false;
        dragIsHorizontal = false;
        _verticalStarted = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!decided)
        {
            var d = e.Position - dragStartPos;
            if (d.Length() <= threshold) return;
            decided = true;
            dragIsHorizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (dragIsHorizontal)
            {
                if (verticalScrollRect != null) verticalScrollRect.Enabled = false;
                if (button != null) button.Enabled = false;
                Send(parentHorizontalScrollRect, e, ExecuteEvents.BeginDrag);
            }
            else if (PassesVertical)
            {
                _verticalStarted = true;
                Send(verticalScrollRect, e, ExecuteEvents.BeginDrag);
            }
        }
        if (dragIsHorizontal) Send(parentHorizontalScrollRect, e, ExecuteEvents.Drag);
        else if (_verticalStarted) Send(verticalScrollRect, e, ExecuteEvents.Drag);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (verticalScrollRect != null) verticalScrollRect.Enabled = true;
        if (button != null) button.Enabled = true;
        if (dragIsHorizontal) Send(parentHorizontalScrollRect, e, ExecuteEvents.EndDrag);
        else if (_verticalStarted) Send(verticalScrollRect, e, ExecuteEvents.EndDrag);
        decided = false;
        dragIsHorizontal = false;
        _verticalStarted = false;
    }

    private static void Send<T>(ScrollRect? target, PointerEventData e, ExecuteEvents.EventFunction<T> fn) where T : class, IEventSystemHandler
    {
        if (target != null) ExecuteEvents.Execute(target.GameObject, e, fn);
    }
}

/// <summary>
/// Covers a price text with a spinner while the device is offline (the text and the listed objects hidden), and shows
/// them again when the connection comes back.
/// </summary>
public sealed class IapLoadingSpinner : Behaviour
{
    public const string TemplateName = "IapLoadingSpinner";

    private static Template? _prefab;

    public Label? _text;
    public GameObject? _loadingSpinner;
    public List<GameObject> _disableObjects = [];

    static IapLoadingSpinner()
    {
        GameHost.Resetting += () => _prefab = null;
    }

    /// <summary>Attaches a spinner to the price text.</summary>
    public static IapLoadingSpinner? CheckForSpinner(Label priceText, List<GameObject>? disableObjects) => Create(priceText, disableObjects);

    public static IapLoadingSpinner? Create(Label priceText, List<GameObject>? disableObjects)
    {
        if (priceText == null) return null;
        _prefab ??= Templates.Get(TemplateName);
        if (_prefab == null)
        {
            Log.Warning($"[Shop] No template \"{TemplateName}\"; prices go without an offline spinner.");
            return null;
        }
        var go = _prefab.Instantiate(priceText.Transform);
        var spinner = go.GetComponent<IapLoadingSpinner>() ?? go.AddComponent<IapLoadingSpinner>();
        spinner._text = priceText;
        spinner._disableObjects = disableObjects ?? [];
        spinner.SubscribeUntilDestroyed(() => Orvasti.OnInternetConnectionChanged += spinner.Apply, () => Orvasti.OnInternetConnectionChanged -= spinner.Apply);
        spinner.Apply(Orvasti.IsInternetConnected);
        return spinner;
    }

    private void Apply(bool connected)
    {
        if (_text != null) _text.Enabled = connected;
        _loadingSpinner?.SetActive(!connected);
        foreach (var go in _disableObjects) go?.SetActive(connected);
    }

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f));
        var image = root.AddComponent<Image>();
        image.Sprite = GameIcons.Icon("settings");
        image.RaycastTarget = false;
        root.AddComponent<Foundation.Morv.SimpleRotation>().RotationSpeed = 270f;
        var spinner = root.AddComponent<IapLoadingSpinner>();
        spinner._loadingSpinner = root;
    });
}

/// <summary>A sparkle over a bundle: it grows to a random size, shrinks away, and comes back somewhere else in its area.</summary>
public sealed class BundleParticleFX : Behaviour
{
    public Vector3 minScale = new(0.5f);
    public Vector3 maxScale = new(2f);
    public Rect areaBounds = new(-100f, -100f, 200f, 200f);
    public float scaleSpeed = 1f;
    public Vector3 targetScale;
    public bool isGrowing = true;

    protected override void Start() => Grow();

    private void Grow()
    {
        targetScale = Vector3.Lerp(minScale, maxScale, GameRandom.Range(0f, 1f));
        Transform.LocalScale = Vector3.Zero;
        isGrowing = true;
    }

    protected override void Update()
    {
        var scale = Transform.LocalScale;
        var d = targetScale - scale;
        float step = scaleSpeed * Time.DeltaTime;
        scale = d.Length() <= step ? targetScale : scale + Vector3.Normalize(d) * step;
        Transform.LocalScale = scale;
        if (scale != targetScale) return;
        if (isGrowing)
        {
            targetScale = Vector3.Zero;
            isGrowing = false;
            return;
        }
        var size = areaBounds.Size;
        Transform.LocalPosition = new Vector3(GameRandom.Range(-size.X / 2f, size.X / 2f), GameRandom.Range(-size.Y / 2f, size.Y / 2f), 0f);
        Grow();
    }
}
