using Skelvane.Engine;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the shop's purchase handler is built: the coin-purchased event exists so the front end
// can listen to it; nothing sells coins yet, so only tests and tools raise it.
public static class IAPPurchaseCompleteHandler
{
    private static readonly StaticEvent<Action> CoinPurchased = new("IAPPurchaseCompleteHandler.OnCoinPurchased");

    /// <summary>Raised once for every successful purchase whose items include coins.</summary>
    public static event Action? OnCoinPurchased { add => CoinPurchased.Add(value); remove => CoinPurchased.Remove(value); }

    /// <summary>How many handlers listen now.</summary>
    public static int CoinPurchasedListeners => CoinPurchased.Count;

    /// <summary>Announces a coin purchase to every listener; a failing listener is logged and the others still hear it.</summary>
    public static void RaiseCoinPurchased()
    {
        if (CoinPurchased.Handlers is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"[MORV][IAP] An OnCoinPurchased handler failed: {ex.Message}"); }
        }
    }
}
