using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Frontend;

/// <summary>
/// A button's face that sinks while pressed: it slides between <see cref="normalHeight"/> and
/// <see cref="pressedHeight"/> at <see cref="buttonSpeed"/> units per second, shows <see cref="disabledSprite"/>
/// (flat, at the pressed height) while not interactable, and raises <see cref="onReleased"/> for a press that
/// started on it and ends over it.
/// </summary>
public sealed class UIButtonAnimationHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The face; the image on this object when not set.</summary>
    public Image? image;

    /// <summary>Shown while interactable, hidden otherwise.</summary>
    public List<GameObject> EnabledObjects = [];

    /// <summary>Shown while not interactable, hidden otherwise.</summary>
    public List<GameObject> DisabledObjects = [];

    public bool interactable = true;
    public float normalHeight = -42f;
    public float pressedHeight = -52f;
    public bool isDisabledHeightEqualPressed = true;
    public Sprite? normalSprite;
    public Sprite? disabledSprite;
    public float buttonSpeed = 300f;

    public UIEvent onPressed { get; } = new();
    public UIEvent onReleased { get; } = new();
    public UIEvent onDisabled { get; } = new();
    public UIEvent onExit { get; } = new();

    public RectTransform? rect;
    public bool isPointerInside;
    public bool isPressed;

    private Tween _heightTween;

    /// <summary>
    /// Whether presses count. A write while the object is not active in the hierarchy is ignored; otherwise the
    /// visual and the enabled and disabled objects follow it, and switching it off raises <see cref="onDisabled"/>.
    /// </summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (!GameObject.ActiveInHierarchy) return;
            interactable = value;
            Refresh();
            foreach (var go in EnabledObjects) go?.SetActive(value);
            foreach (var go in DisabledObjects) go?.SetActive(!value);
            if (!value) onDisabled.Invoke();
        }
    }

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        if (image != null)
        {
            if (interactable) normalSprite ??= image.Sprite;
            else disabledSprite ??= image.Sprite;
            rect = image.RectTransform;
        }
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => _heightTween.Kill();

    private void Refresh()
    {
        if (image != null) image.Sprite = interactable ? normalSprite ?? image.Sprite : disabledSprite ?? image.Sprite;
        if (interactable || !isDisabledHeightEqualPressed)
        {
            MoveTo(normalHeight);
            return;
        }
        _heightTween.Kill();
        if (rect != null) rect.Transform.LocalPosition = new Vector3(0f, pressedHeight, 0f);
    }

    private void MoveTo(float height)
    {
        _heightTween.Kill();
        if (rect == null) return;
        _heightTween = rect.Transform.TweenLocalMoveY(height, buttonSpeed).SetSpeedBased().SetEase(Ease.Linear);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        isPressed = true;
        MoveTo(pressedHeight);
        onPressed.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!interactable) return;
        MoveTo(normalHeight);
        if (isPressed && isPointerInside) onReleased.Invoke();
        isPressed = false;
    }

    public void OnPointerEnter(PointerEventData e) => isPointerInside = true;

    public void OnPointerExit(PointerEventData e)
    {
        isPointerInside = false;
        onExit.Invoke();
    }
}
