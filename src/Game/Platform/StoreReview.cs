using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>
/// The store's in-app review flow and store page. This desktop build has no store to open: both requests are
/// logged at debug level and counted.
/// </summary>
public static class StoreReview
{
    public static int ReviewRequests { get; private set; }
    public static int StorePageRequests { get; private set; }

    static StoreReview()
    {
        GameHost.Resetting += () =>
        {
            ReviewRequests = 0;
            StorePageRequests = 0;
        };
    }

    public static void RequestReview()
    {
        ReviewRequests++;
        Log.Debug("[STORE] In-app review requested");
    }

    public static void OpenStorePage()
    {
        StorePageRequests++;
        Log.Debug($"[STORE] Store page requested for {Application.Identifier}");
    }
}
