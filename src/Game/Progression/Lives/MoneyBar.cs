using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// A coin display: the amount shown (<see cref="virtualMoney"/>) follows the balance on
/// <see cref="CurrentGame.OnVirtualMoneyUpdated"/>, or counts up to it along the tuning record's <c>moneyCurve</c>.
/// The display that is enabled last receives the level's coin fly-ins and count-ups (<see cref="Level.money"/>);
/// disabled, it hands them back.
/// </summary>
public sealed class MoneyBar : Behaviour
{
    public const float CountUpDuration = 1f;

    public Label? moneyText;

    /// <summary>The amount shown, counting towards the balance.</summary>
    public float virtualMoney;

    /// <summary>Plays when coins arrive (optional).</summary>
    public UIParticle? moneyPS;

    /// <summary>Target of flying coins.</summary>
    public Transform? iconRect;

    /// <summary>The bar, punched when coins arrive (optional).</summary>
    public RectTransform? _barRect;

    private Tween tween;
    private int _shownAmount = int.MinValue;

    /// <summary>A count-up runs.</summary>
    public bool IsCounting => tween.IsActive;

    protected override void Start()
    {
        SubscribeUntilDestroyed(() => CurrentGame.OnVirtualMoneyUpdated += VirtualMoneyUpdated, () => CurrentGame.OnVirtualMoneyUpdated -= VirtualMoneyUpdated);
        VirtualMoneyUpdated();
    }

    protected override void OnEnable()
    {
        var level = Level.Instance;
        if (level.IsAlive()) level!.money = this;
        virtualMoney = CurrentGame.Money;
        Show();
    }

    protected override void OnDisable()
    {
        var level = Level.Instance;
        if (!level.IsAlive() || level!.money != this) return;
        // the result screen's own display takes the coins while it is open over the level
        var result = ResultPopup.Current;
        if (ResultPopup.IsActive && result.IsAlive() && result!.MoneyBar.IsAlive() && result.MoneyBar != this && UIManager.LoadedScene == SceneToLoad.Game)
            level.money = result.MoneyBar;
        else if (level.mainMenuDefaultMoneyBar != this)
            level.money = level.mainMenuDefaultMoneyBar;
    }

    protected override void Update() => Show();

    /// <summary>Shows the balance (a count-up under way gets there by itself).</summary>
    public void VirtualMoneyUpdated()
    {
        if (tween.IsActive) return;
        virtualMoney = CurrentGame.Money;
        Show();
    }

    /// <summary>Shows the balance less the coins still on their way, until they arrive.</summary>
    public void HoldBack(int coins)
    {
        if (tween.IsActive || coins <= 0) return;
        virtualMoney = Math.Max(0, CurrentGame.Money - coins);
        Show();
    }

    /// <summary>Counts the shown amount to the balance over a second, unless a count-up runs; then every display refreshes.</summary>
    public void AnimateMoney()
    {
        if (!tween.IsActive && (int)virtualMoney != CurrentGame.Money)
        {
            float from = virtualMoney;
            var curve = Level.GameConfig.moneyCurve;
            tween = Tweens.Value(t => virtualMoney = from + (CurrentGame.Money - from) * curve.Evaluate(t), 0f, 1f, CountUpDuration)
                .SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
                {
                    tween = default;
                    virtualMoney = CurrentGame.Money;
                });
        }
        CurrentGame.RaiseVirtualMoneyUpdated();
    }

    /// <summary>Coins of a fly-in arrived: the count-up, the sparkle, the bar's punch, the coin sound and a tap.</summary>
    public void MoneyAdded()
    {
        AnimateMoney();
        if (moneyPS.IsAlive()) moneyPS!.Emit();
        if (_barRect.IsAlive())
        {
            var bar = _barRect!.Transform;
            Tweens.Kill(bar);
            bar.LocalScale = new Vector3(1.1f);
            bar.TweenScale(1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => Tweens.Kill(bar));
        }
        Sounds.Play(SoundType.CoinAdded);
        Haptics.Light();
    }

    /// <summary>The bar's own press does nothing (its shop link is a button of its own).</summary>
    public void IAPButtonClicked() { }

    // the text changes only when the whole amount shown does
    private void Show()
    {
        int amount = (int)MathF.Round(virtualMoney);
        if (amount == _shownAmount || moneyText == null) return;
        _shownAmount = amount;
        moneyText.Text = CurrentGame.ShortMoney(amount);
    }

    protected override void OnDestroy() => tween.Kill();
}
