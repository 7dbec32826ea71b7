using System.Globalization;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>
/// A full-screen stand-in ad: an "advertisement" card with a countdown in real time, then a close button; a rewarded
/// ad also has a skip button from the start. Return closes once allowed, Escape skips a rewarded ad.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const string ObjectName = "AdOverlay";
    public const int SortingOrder = 5000;

    private Label? _countdownLabel;
    private Button? _closeButton;
    private float _lastShownSecond = -1f;
    private bool _done;

    public AdKind Kind { get; private set; }

    /// <summary>Seconds of real time left before the ad may be closed.</summary>
    public float Remaining { get; private set; }

    public bool CanClose => !_done && Remaining <= 0f;
    public bool CanSkip => !_done && Kind == AdKind.Rewarded;

    internal static AdOverlay Open(AdKind kind, float countdown)
    {
        var root = OverlayViews.Canvas(ObjectName, SortingOrder);
        GameObject.DontDestroyOnLoad(root.GameObject);
        var overlay = root.GameObject.AddComponent<AdOverlay>();
        overlay.Kind = kind;
        overlay.Remaining = MathF.Max(0f, countdown);
        overlay.BuildView(root);
        return overlay;
    }

    private void BuildView(RectTransform root)
    {
        OverlayViews.Blocker(root, new Color(0.08f, 0.09f, 0.12f, 0.97f));
        var card = OverlayViews.Card(root, new Vector2(860f, 1100f)).RectTransform;
        OverlayViews.Text(card, "Title", "advertisement", 84f, new Vector2(760f, 160f), new Vector2(0f, 380f));
        OverlayViews.Text(card, "Kind", Kind == AdKind.Rewarded ? "Watch to the end for your reward" : "", 44f, new Vector2(760f, 200f), new Vector2(0f, 150f));
        _countdownLabel = OverlayViews.Text(card, "Countdown", "", 64f, new Vector2(760f, 140f), new Vector2(0f, -80f));
        _closeButton = OverlayViews.Button(card, "CloseButton", "Close", OverlayViews.Accept, new Vector2(520f, 150f), new Vector2(0f, -300f), Close);
        if (Kind == AdKind.Rewarded)
            OverlayViews.Button(root, "SkipButton", "Skip", OverlayViews.Decline, new Vector2(300f, 120f), new Vector2(340f, 820f), Skip);
        RefreshView();
    }

    /// <summary>Closes the ad once the countdown is over: a rewarded ad counts as watched.</summary>
    public void Close()
    {
        if (!CanClose) return;
        Finish(RewardedResult.Finished);
    }

    /// <summary>Leaves a rewarded ad before the end; it counts as skipped.</summary>
    public void Skip()
    {
        if (!CanSkip) return;
        Finish(RewardedResult.Skipped);
    }

    private void Finish(RewardedResult result)
    {
        _done = true;
        Destroy(GameObject);
        AdService.Closed(this, Kind, result);
    }

    protected override void Update()
    {
        if (_done) return;
        if (Remaining > 0f) Remaining = MathF.Max(0f, Remaining - Time.UnscaledDeltaTime);
        RefreshView();
        if (Input.GetKeyDown(KeyCode.Return)) Close();
        else if (Input.GetKeyDown(KeyCode.Escape)) Skip();
    }

    private void RefreshView()
    {
        float second = MathF.Ceiling(Remaining);
        if (second == _lastShownSecond) return;
        _lastShownSecond = second;
        if (_countdownLabel != null)
            _countdownLabel.Text = second > 0f ? "Close in " + second.ToString(CultureInfo.InvariantCulture) : "";
        if (_closeButton != null) _closeButton.GameObject.SetActive(second <= 0f);
    }

    protected override void OnDestroy()
    {
        // an overlay torn down from outside (shutdown) still tells its outcome
        if (_done) return;
        _done = true;
        AdService.Closed(this, Kind, Kind == AdKind.Rewarded ? RewardedResult.Skipped : RewardedResult.Finished);
    }
}
