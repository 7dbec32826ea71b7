using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Frontend;

/// <summary>Whether the store's review was asked for ("RateUsShown", set once and never cleared).</summary>
public static class RateUsData
{
    public const string RateUsShownKey = "RateUsShown";

    public static bool IsRateUsShown
    {
        get => Prefs.GetInt(RateUsShownKey, 0) == 1;
        set => Prefs.SetInt(RateUsShownKey, value ? 1 : 0);
    }
}

/// <summary>The rate-us request: noted, and handed to the store's in-app review flow where the platform has one.</summary>
public static class RateUsPopupController
{
    public static void ShowRateUsPopup()
    {
        Log.Warning("Rate Us Popup Requested");
        RateUsData.IsRateUsShown = true;
        AndroidRateUsPopup.Instance.RequestReview();
    }
}

/// <summary>
/// The store's review flow, made once for the whole run; it has a review manager only on Android. Its errors are
/// logged and nothing reaches the game.
/// </summary>
public sealed class AndroidRateUsPopup
{
    private static AndroidRateUsPopup? _instance;

    static AndroidRateUsPopup()
    {
        GameHost.Resetting += () => _instance = null;
    }

    private readonly StoreReviewManager? _reviewManager;

    private AndroidRateUsPopup()
    {
        if (Application.Platform == RuntimePlatform.Android) _reviewManager = new StoreReviewManager();
    }

    public static AndroidRateUsPopup Instance => _instance ??= new AndroidRateUsPopup();

    public bool HasReviewManager => _reviewManager != null;

    public void RequestReview()
    {
        var manager = _reviewManager;
        if (manager == null) return;
        manager.RequestReviewFlow((info, error) =>
        {
            if (error != ReviewErrorCode.NoError)
            {
                Log.Warning(error.ToString());
                return;
            }
            manager.LaunchReviewFlow(info!, launchError =>
            {
                if (launchError != ReviewErrorCode.NoError) Log.Warning("Error: " + launchError);
            });
        });
    }
}
