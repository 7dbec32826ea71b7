using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Frontend;

/// <summary>The sections the shop tab scrolls to.</summary>
public enum ShopSection { Start = 0, Coins = 1 }

// Temporary stand-in until the shop tab is built: it remembers the section it was asked to show.
public sealed class ShopMenuController : Behaviour
{
    public ShopSection? LastSection { get; private set; }

    public void SetSectionToMove(ShopSection section) => LastSection = section;
}
