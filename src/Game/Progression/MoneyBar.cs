using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the coin display is built: shows the balance at once, without the count-up. It
// follows the profile: every coin display refreshes on CurrentGame.OnVirtualMoneyUpdated.
public sealed class MoneyBar : Behaviour
{
    /// <summary>The amount shown.</summary>
    public int virtualMoney;

    /// <summary>Target of flying coins.</summary>
    public Transform? iconRect;

    protected override void Start()
    {
        SubscribeUntilDestroyed(() => CurrentGame.OnVirtualMoneyUpdated += VirtualMoneyUpdated, () => CurrentGame.OnVirtualMoneyUpdated -= VirtualMoneyUpdated);
        VirtualMoneyUpdated();
    }

    /// <summary>Shows the balance.</summary>
    public void VirtualMoneyUpdated()
    {
        virtualMoney = CurrentGame.Money;
        ShowAmount(virtualMoney);
    }

    public void AnimateMoney()
    {
        VirtualMoneyUpdated();
        CurrentGame.RaiseVirtualMoneyUpdated();
    }

    public void MoneyAdded()
    {
        AnimateMoney();
        Sounds.Play(SoundType.CoinAdded);
        Haptics.Light();
    }

    /// <summary>The coin text.</summary>
    public Label? amountText;

    private void ShowAmount(int amount)
    {
        if (amountText != null) amountText.Text = CurrentGame.ShortMoney(amount);
    }
}

// Temporary stand-in until the lives display is built: the count of lives, refreshed when it changes.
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

    public void LifeAdded() => GameServices.Save();
}
