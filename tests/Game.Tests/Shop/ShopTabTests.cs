using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;
using Skelvane.Game.Tests.SeasonPass;

namespace Skelvane.Game.Tests.Shop;

public sealed class ShopTabTests : SeasonPassFixture
{
    public ShopTabTests()
    {
        WriteResource(ShopConfigContainer.ResourcePath, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", ShopConfigContainer.ResourcePath + ".json")));
    }

    private static ShopMenuController Tab => UIManager.ShopMenuController!;

    [Fact]
    public void Scratch()
    {
        Open(SceneToLoad.MainMenu);
        Host.RunFor(0.5f);
        var snap = Tab.GetComponentInChildren<HorizontalScrollSnap>()!;
        Console.WriteLine($"visible {SpConfigManager.IsSeasonPassVisible} init {snap.isInitialized} pages {snap.pageCount} page {snap.currentPageIndex} pos {snap.scrollRect!.HorizontalNormalizedPosition} timer {snap._timer} drag {snap.isDragging}");
        for (int i = 0; i < 8; i++)
        {
            Host.RunFor(0.5f);
            Console.WriteLine($"page {snap.currentPageIndex} pos {snap.scrollRect!.HorizontalNormalizedPosition} timer {snap._timer} drag {snap.isDragging} content {snap.content!.Size} {snap.content.AnchoredPosition} view {snap.scrollRect.Rect()!.Size}");
        }
    }
}
