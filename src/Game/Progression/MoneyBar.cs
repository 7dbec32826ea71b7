using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the coin display is built: shows the balance at once, without the count-up.
public sealed partial class MoneyBar : Behaviour
{
    /// <summary>The amount shown.</summary>
    public int virtualMoney;

    /// <summary>Target of flying coins.</summary>
    public Transform? iconRect;

    protected override void Start()
    {
        virtualMoney = CurrentGame.Money;
        ShowAmount(virtualMoney);
    }

    public void AnimateMoney()
    {
        virtualMoney = CurrentGame.Money;
        ShowAmount(virtualMoney);
        CurrentGame.RaiseVirtualMoneyUpdated();
    }

    public void MoneyAdded()
    {
        AnimateMoney();
        Sounds.Play(SoundType.CoinAdded);
        Haptics.Light();
    }

    partial void ShowAmount(int amount);
}

// Temporary stand-in until the lives display is built.
public sealed class Life : Behaviour
{
    /// <summary>Target of flying hearts.</summary>
    public Transform? iconRect;

    public void LifeAdded() => GameServices.Save();
}
