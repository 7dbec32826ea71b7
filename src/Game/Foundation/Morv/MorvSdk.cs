using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>
/// Start-up of the studio SDK: the templates it ships (its modules under "Initializers", the pending screen and the
/// consent popup) and the run-long objects (dispatcher, <see cref="MorvCore"/>, the ad bridge, the publisher SDK's start).
/// </summary>
public static class MorvSdk
{
    public const string CoreObjectName = "MorvCore";
    public const string ConsentModulePath = MorvCore.InitializersFolder + "/ConsentInitializer";
    public const string PurchaseModulePath = MorvCore.InitializersFolder + "/IAPManager";
    public const string PendingScreenPath = "Morv/PendingScreen";
    public const string PrePermissionPopupPath = "Morv/PrePermissionPopup";
    public const int PopupSortingOrder = 4000;
    public const int PendingScreenSortingOrder = 4500;

    public const string DefaultPrePermissionText =
        "We care about your privacy. On the next screen you can allow us to use your data to show you ads that fit you better.";

    /// <summary>Registers the SDK's templates (again after a new host cleared them).</summary>
    public static void RegisterTemplates()
    {
        var pending = Templates.Register(PendingScreenPath, BuildPendingScreen);
        var popup = Templates.Register(PrePermissionPopupPath, BuildPrePermissionPopup);
        Templates.Register(ConsentModulePath, go => go.AddComponent<ConsentInitializer>().PrePopupTemplate = popup);
        Templates.Register(PurchaseModulePath, go => go.AddComponent<IAPManager>().PendingScreenTemplate = pending);
    }

    /// <summary>
    /// Starts the SDK once per run: registers its templates, creates the dispatcher and the persistent "MorvCore"
    /// object (which counts the session and starts its modules at once), the ad bridge, and, unless told not to, the
    /// publisher SDK's start-up component in the current scene. Gives the running core.
    /// </summary>
    public static MorvCore Start(bool startPublisherSdk = true)
    {
        if (MorvCore.Instance is { } running) return running;
        RegisterTemplates();
        Dispatcher.EnsureCreated();
        var bridge = new GameObject(nameof(MorvAdManager));
        GameObject.DontDestroyOnLoad(bridge);
        bridge.AddComponent<MorvAdManager>();
        MorvAdManager.SubscribeToAdService();
        // the splash hands the rewarded results over as well; until then they must not be lost
        AdService.RewardedResultCallback ??= MorvAdManager.RewardedAdResultCallback;
        if (startPublisherSdk) new GameObject(nameof(OrvastiDummyInit)).AddComponent<OrvastiDummyInit>();
        return new GameObject(CoreObjectName).AddComponent<MorvCore>();
    }

    private static void BuildPendingScreen(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = PendingScreenSortingOrder;
        canvas.OverrideSorting = true;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<PendingScreen>();
        OverlayViews.Blocker(rect, OverlayViews.Shade);
        var spinner = UI.Create<Image>("Spinner", rect);
        var half = new Vector2(0.5f, 0.5f);
        spinner.RectTransform.Set(half, half, half, Vector2.Zero, new Vector2(220f, 220f));
        spinner.Sprite = GameIcons.Icon("settings");
        spinner.RaycastTarget = false;
        spinner.GameObject.AddComponent<SimpleRotation>().RotationSpeed = 270f;
    }

    private static void BuildPrePermissionPopup(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = PopupSortingOrder;
        root.AddComponent<CanvasScaler>();
        OverlayViews.Blocker(rect, OverlayViews.Shade);
        var card = OverlayViews.Card(rect, new Vector2(900f, 900f)).RectTransform;
        OverlayViews.Text(card, "Title", "Your privacy", 72f, new Vector2(800f, 120f), new Vector2(0f, 320f));
        var text = OverlayViews.Text(card, "Message", DefaultPrePermissionText, 46f, new Vector2(780f, 400f), new Vector2(0f, 40f));
        var no = OverlayViews.Button(card, "NoButton", "No", OverlayViews.Decline, new Vector2(340f, 150f), new Vector2(-190f, -300f), () => { });
        var yes = OverlayViews.Button(card, "YesButton", "Yes", OverlayViews.Accept, new Vector2(340f, 150f), new Vector2(190f, -300f), () => { });
        var popup = root.AddComponent<PrePermissionPopup>();
        popup.AnimParent = card.Transform;
        popup.Text = text;
        popup.NoButton = no;
        popup.YesButton = yes;
        popup.OpenAnim = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f));
        popup.CloseAnim = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.06f), new Keyframe(1f, 0f, -2.5f, 0f));
    }
}
