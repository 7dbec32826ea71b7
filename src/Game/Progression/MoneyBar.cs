using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the coin display is built: the balance with its count-up and its little bump, without
// particles. It follows the profile: every coin display refreshes on CurrentGame.OnVirtualMoneyUpdated, except one
// counting up, which ends on the balance anyway.
public sealed class MoneyBar : Behaviour
{
    public const float CountUpDuration = 1f;

    /// <summary>The amount shown.</summary>
    public int virtualMoney;

    /// <summary>Target of flying coins.</summary>
    public Transform? iconRect;

    private Tween _countUp;

    protected override void Start()
    {
        SubscribeUntilDestroyed(() => CurrentGame.OnVirtualMoneyUpdated += VirtualMoneyUpdated, () => CurrentGame.OnVirtualMoneyUpdated -= VirtualMoneyUpdated);
        VirtualMoneyUpdated();
    }

    /// <summary>Shows the balance (a count-up under way gets there by itself).</summary>
    public void VirtualMoneyUpdated()
    {
        if (_countUp.IsActive) return;
        virtualMoney = CurrentGame.Money;
        ShowAmount(virtualMoney);
    }

    /// <summary>Shows the balance less the coins still on their way, until they arrive.</summary>
    public void HoldBack(int coins)
    {
        if (_countUp.IsActive || coins <= 0) return;
        virtualMoney = Math.Max(0, CurrentGame.Money - coins);
        ShowAmount(virtualMoney);
    }

    /// <summary>Counts the shown amount up (or down) to the balance over a second, unless a count-up runs; the displays refresh.</summary>
    public void AnimateMoney()
    {
        if (!_countUp.IsActive && virtualMoney != CurrentGame.Money)
        {
            int from = virtualMoney;
            var curve = Level.GameConfig.moneyCurve;
            _countUp = Tweens.Value(t =>
                {
                    virtualMoney = (int)MathF.Round(from + (CurrentGame.Money - from) * curve.Evaluate(t));
                    ShowAmount(virtualMoney);
                }, 0f, 1f, CountUpDuration).SetEase(Ease.Linear).SetTarget(this);
        }
        CurrentGame.RaiseVirtualMoneyUpdated();
    }

    public void MoneyAdded()
    {
        AnimateMoney();
        Transform.LocalScale = new System.Numerics.Vector3(1.1f);
        Transform.TweenScale(1f, 0.2f).SetEase(Ease.Linear);
        Sounds.Play(SoundType.CoinAdded);
        Haptics.Light();
    }

    /// <summary>The coin text.</summary>
    public Label? amountText;

    private void ShowAmount(int amount)
    {
        if (amountText != null) amountText.Text = CurrentGame.ShortMoney(amount);
    }

    protected override void OnDestroy() => _countUp.Kill();
}

// Temporary stand-in until the lives display is built: the count of lives, refreshed when it changes, and a bump when
// a heart arrives.
public sealed class Life : Behaviour
{
    /// <summary>Target of flying hearts.</summary>
    public Transform? iconRect;

    public Label? countText;
    private int _shown = -1;
    private bool _infinite;

    protected override void Start()
    {
        SubscribeUntilDestroyed(() => CurrentGame.OnLifeUpdated += OnLifeUpdated, () => CurrentGame.OnLifeUpdated -= OnLifeUpdated);
        Refresh();
    }

    private void OnLifeUpdated(bool? raised) => Refresh();

    private void Refresh()
    {
        int lives = CurrentGame.Lives;
        bool infinite = CurrentGame.InfiniteLives > 0;
        if (lives == _shown && infinite == _infinite) return;
        _shown = lives;
        _infinite = infinite;
        if (countText != null) countText.Text = infinite ? "Full" : lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void LifeAdded()
    {
        GameServices.Save();
        Transform.LocalScale = new System.Numerics.Vector3(1.1f);
        Transform.TweenScale(1f, 0.15f).SetEase(Ease.Linear);
    }
}
