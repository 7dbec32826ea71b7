using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// The lives display: the count in the heart (or the infinity heart while infinite lives run), the countdown of
/// the next life ("Full" at the cap) and the "+" that leads to the refill while lives are missing. A display inside
/// a popup (<see cref="_isPopup"/>) leaves the "+", the button and the countdown's width alone.
/// </summary>
public sealed class Life : Behaviour
{
    public const float RegeneratingTimerWidth = 144.5865f;
    public const float FullTimerWidth = 180f;

    public Label? livesCountText;
    public Label? livesTimerText;

    /// <summary>Shown instead of the count while infinite lives run.</summary>
    public GameObject? heartInfinity;

    /// <summary>The heart icon: target of flying hearts and of the "+1" and "-1" texts.</summary>
    public Transform? iconRect;

    /// <summary>The "+" that leads to the refill.</summary>
    public GameObject? plusIcon;

    /// <summary>Plays on a gained life.</summary>
    public UIParticle? lifePS;

    /// <summary>The bar, punched on a gained life.</summary>
    public RectTransform? _barRect;

    /// <summary>The countdown's rectangle, whose width changes.</summary>
    public RectTransform? _livesTimerTextRect;

    /// <summary>The button over the bar.</summary>
    public Button? _borderButton;

    public bool _isPopup;

    private string? _shownTime;

    protected override void Start()
    {
        SubscribeUntilDestroyed(() => CurrentGame.OnLifeUpdated += HandleLifeUpdate, () => CurrentGame.OnLifeUpdated -= HandleLifeUpdate);
        HandleLifeUpdate(null);
    }

    protected override void Update() => SetLivesTimeText();

    /// <summary>The countdown (the controller keeps one text while it does not change, so this makes none).</summary>
    public void SetLivesTimeText()
    {
        var text = LifeController.TimeLeft;
        if (ReferenceEquals(text, _shownTime) || livesTimerText == null) return;
        _shownTime = text;
        livesTimerText.Text = text;
    }

    /// <summary>Refreshes the display; a raised or lowered count (not a change of infinite time) shows "+1" or "-1" by the heart.</summary>
    public void HandleLifeUpdate(bool? isLifeIncreased)
    {
        bool infinite = CurrentGame.InfiniteLives > 0;
        if (isLifeIncreased.HasValue && !infinite && LifeController.TimeLeft.Length > 0)
        {
            var level = Level.Instance;
            var at = iconRect != null ? iconRect.Position : Transform.Position;
            if (level.IsAlive()) level!.ShowFloatingText(isLifeIncreased.Value ? "+1" : "-1", at);
        }
        int lives = CurrentGame.Lives;
        if (livesCountText != null) livesCountText.GameObject.SetActive(!infinite);
        heartInfinity?.SetActive(infinite);
        bool missing = !infinite && lives < Level.RemoteDefaultConfig.lifeMaxAmount;
        if (!_isPopup)
        {
            plusIcon?.SetActive(missing);
            if (_borderButton != null) _borderButton.Interactable = missing;
            if (_livesTimerTextRect != null)
                _livesTimerTextRect.SizeDelta = new Vector2(missing ? RegeneratingTimerWidth : FullTimerWidth, _livesTimerTextRect.SizeDelta.Y);
        }
        if (livesCountText != null) livesCountText.Text = lives.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A flying heart arrived: the cloud save, the sparkle and the bar's punch.</summary>
    public void LifeAdded()
    {
        GameServices.Save();
        if (lifePS.IsAlive()) lifePS!.Emit();
        var bar = _barRect != null ? _barRect.Transform : Transform;
        Tweens.Kill(bar);
        bar.LocalScale = new Vector3(1.1f);
        bar.TweenScale(1f, 0.15f).SetEase(Ease.Linear);
    }
}
