using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;

namespace Skelvane.Game.Obstacles;

/// <summary>The look of a bar button that its greying overlay must fit.</summary>
public enum ButtonType
{
    Locked = 0,
    Unlocked = 1,
    Settings = 2,
}

/// <summary>The greying overlay of a bar button: one image per button look; greying turns the chosen one on and off.</summary>
public sealed class BoosterButtonDeactivator : Behaviour
{
    public Image? locked;
    public Image? unlocked;
    public Image? settings;

    /// <summary>The image greying shows.</summary>
    public Image? chosenImage;

    /// <summary>Chooses the image of that look; another value leaves the choice as it is. A shown overlay stays shown.</summary>
    public void Init(ButtonType type)
    {
        var next = type switch
        {
            ButtonType.Locked => locked,
            ButtonType.Unlocked => unlocked,
            ButtonType.Settings => settings,
            _ => chosenImage,
        };
        if (next == chosenImage) return;
        bool shown = chosenImage != null && chosenImage.Enabled;
        if (chosenImage != null) chosenImage.Enabled = false;
        chosenImage = next;
        if (chosenImage != null) chosenImage.Enabled = shown;
    }
}

/// <summary>A tutorial arrow that bobs toward what it points at while shown.</summary>
public sealed class ArrowPointer : Behaviour
{
    public Image? image;
    public float distance = 40f;
    public float halfPeriod = 0.75f;
    public Ease ease = Ease.InOutQuad;
    public Vector2 direction = new(0f, -1f);

    /// <summary>An arrow a booster turns on; other arrows show themselves when created.</summary>
    public bool isBooster;

    private Tween _bounce;
    private Vector3 _rest;
    private bool _restKnown;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (!isBooster) Toggle(true);
    }

    /// <summary>Shows the arrow and starts its bounce, or hides it (the bounce may run on unseen).</summary>
    public void Toggle(bool toggle)
    {
        if (image != null) image.Enabled = toggle;
        if (!toggle) return;
        // one bounce at a time, always from the arrow's resting place
        if (_bounce.IsActive) _bounce.Kill();
        if (!_restKnown)
        {
            _rest = Transform.LocalPosition;
            _restKnown = true;
        }
        Transform.LocalPosition = _rest;
        _bounce = Transform.TweenLocalMove(new Vector3(direction * distance, 0f), halfPeriod).SetRelative().SetEase(ease).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => _bounce.Kill();
}

/// <summary>A fly-in icon of the bar; its template's own animation may play its particles.</summary>
public sealed class BoosterUI : Behaviour
{
    public UIParticle? _particle;

    public void PlayParticle() => _particle?.Init(Color.White);
}
