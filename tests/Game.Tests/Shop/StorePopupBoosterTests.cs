/*
 * Follows a player without coins from the booster popup into the store, where a free pack is taken
 * through the shop controller, so no store dialog is needed. The catalogue file and the empty
 * balance must be in place before the level starts.
 */
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;
using Skelvane.Game.Tests.Boosters;

namespace Skelvane.Game.Tests.Shop;

/// <summary>The store opened by the booster popup for want of coins: a pack bought there closes both and flies its boosters to the bar.</summary>
public sealed class StorePopupBoosterTests : BoosterFixture
{
    [Fact]
    public void APackBoughtInTheStoreClosesTheBoosterPopupAndItsBoostersFlyToTheBar()
    {
        var catalogue = Path.Combine(Root, ShopConfigContainer.ResourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(catalogue)!);
        File.WriteAllText(catalogue, Catalogue.Container(Catalogue.Section("Packs", Catalogue.Offer("pack", PurchaseMethod.Free,
                Catalogue.Item("booster_time_freeze", 2), Catalogue.Item("booster_propeller", 2), Catalogue.Item("booster_magnet", 2)))));
        CurrentGame.Money = 0;
        // Marks the starting money as already given, so the balance stays at 0 and the buy button
        // opens the store.
        Prefs.SetInt(Level.InitialMoneyGivenKey, 1);
        Started(Base());
        Tap(Magnet);
        Frames(30);
        Tap(BoosterPopup.activePopup!.buyButton!);
        Assert.True(IAPPopup.IsActive);

        ShopController.TryGettingOffer("pack", "test", null);
        Frames(30);

        Assert.False(BoosterPopup.IsActive);
        Assert.False(IAPPopup.IsActive);
        // The counts rise at once, while the badges follow only when the flying boosters have
        // landed, hence the three seconds before they are read.
        Assert.Equal((2, 2, 2), (Freeze.Count, Button(BoosterKind.Propeller).Count, Magnet.Count));
        Host.RunFor(3f);
        Assert.Equal(("2", "2", "2"), (Badge(Freeze), Badge(Button(BoosterKind.Propeller)), Badge(Magnet)));
        Assert.False(TheLevel.InputManager.IsTouchLocked);
    }
}
