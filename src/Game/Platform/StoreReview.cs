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

/// <summary>How a review request ended.</summary>
public enum ReviewErrorCode { NoError = 0, PlayStoreNotFound = 1, NoReviewFlow = 2, Unknown = 3 }

/// <summary>What the store hands back for launching the review flow.</summary>
public sealed class ReviewInfo;

/// <summary>The store's review manager: asks for a review flow, then launches it; both answer on a later frame.</summary>
public sealed class StoreReviewManager
{
    public void RequestReviewFlow(Action<ReviewInfo?, ReviewErrorCode> done) =>
        MainThread.Post(() => done(new ReviewInfo(), ReviewErrorCode.NoError));

    public void LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode> done)
    {
        StoreReview.RequestReview();
        MainThread.Post(() => done(ReviewErrorCode.NoError));
    }
}
