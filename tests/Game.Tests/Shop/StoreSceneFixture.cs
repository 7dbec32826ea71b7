using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;
using Skelvane.Game.Tests.SeasonPass;

namespace Skelvane.Game.Tests.Shop;

/// <summary>
/// The game scene with the season pass running (visible from level 1, the server time known) and the shipped shop
/// catalogue; no studio SDK runs, so store prices read "-". The scene's grant handler and the tab are the real ones.
/// </summary>
public abstract class StoreSceneFixture : SeasonPassFixture
{
    public static readonly string ShippedCatalogue =
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", ShopConfigContainer.ResourcePath + ".json"));

    protected StoreSceneFixture(string? catalogue = null)
    {
        WriteResource(ShopConfigContainer.ResourcePath, catalogue ?? ShippedCatalogue);
        SpUserDataManager.IsFTUEDone = true; // the season pass's tutorial, seen before: it would cover the menu
    }

    protected static ShopMenuController Tab => UIManager.ShopMenuController!;

    protected static IAPPurchaseCompleteHandler Handler => GameObject.FindFirstObjectByType<IAPPurchaseCompleteHandler>()!;

    protected static ShopItemConfig Item(string id, int amount) => Catalogue.Item(id, amount);

    protected static ShopOfferConfig Offer(params ShopItemConfig[] items) => Catalogue.Offer("test_offer", PurchaseMethod.IAP, items);

    protected List<OrvastiAnalyticsRecordView> Transactions(string type) =>
        Analytics.Records.Where(r => r.Kind == Skelvane.Game.Platform.OrvastiAnalyticsKind.Transaction && r.Name == type)
            .Select(r => new OrvastiAnalyticsRecordView(r.Amount, r.FinalAmount, r.Source)).ToList();

    public readonly record struct OrvastiAnalyticsRecordView(long Amount, long FinalAmount, string Source);
}

/// <summary>Pointer gestures in screen pixels, a frame per step.</summary>
public static class Pointer
{
    private const float Frame = 1f / 60f;

    /// <summary>The middle of an interface element where the window shows it (the menu's canvas has a camera).</summary>
    public static System.Numerics.Vector2 Centre(Component element) => Skelvane.Bot.BotSession.ScreenPoint(element.Transform);

    public static void Tap(GameHost host, System.Numerics.Vector2 at)
    {
        Input.Virtual.PointerDown(at);
        host.Step(Frame);
        Input.Virtual.PointerUp(at);
        host.Step(Frame);
    }

    public static void Tap(GameHost host, Component element) => Tap(host, Centre(element));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, holds, releases.</summary>
    public static void Drag(GameHost host, System.Numerics.Vector2 from, System.Numerics.Vector2 to, int frames, int hold = 0)
    {
        Input.Virtual.PointerDown(from);
        host.Step(Frame);
        for (int i = 1; i <= frames; i++)
        {
            Input.Virtual.PointerMove(System.Numerics.Vector2.Lerp(from, to, i / (float)frames));
            host.Step(Frame);
        }
        for (int i = 0; i < hold; i++) host.Step(Frame);
        Input.Virtual.PointerUp(to);
        host.Step(Frame);
    }
}
