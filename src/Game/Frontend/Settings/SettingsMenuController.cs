/*
 * Builds the menu's settings page in code and handles its presses. BuildPage adds the controller
 * to the page's object, creates the widgets, connects their clicks and stores the parts that
 * change later in the controller's nullable fields. UpdateScreen then fills those parts from
 * CurrentGame, the network state and the application version, and OnEnable calls it on each
 * enable. The sound and vibration values live in CurrentGame and the switches only mirror them, so
 * a handler changes the setting first and the switch after it.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The menu's settings page: the sound and vibration switches, privacy, contact (greyed out while offline), the
/// rate-us request and the version; the restore-purchases button stays hidden in this build. The switches show the
/// stored settings whenever the page is enabled or opened.
/// </summary>
public sealed class SettingsMenuController : Behaviour
{
    public Animator? SoundAnimator, VibrateAnimator;
    public GameObject? _restorePurchaseButton;
    public GameObject? supportButton, supportButtonDisabled;
    public GameObject? _loadingSpinner, _restoreText;
    public Label? versionText;

    protected override void OnEnable()
    {
        UpdateScreen();
        // BuildPage leaves this button active, so it is hidden here, once the field is assigned.
        // UpdateScreen called on its own does not touch it.
        _restorePurchaseButton?.SetActive(false);
    }

    /// <summary>The switches at once in their stored states; the contact button by the connection.</summary>
    public void UpdateScreen()
    {
        SettingsSwitch.Set(SoundAnimator, CurrentGame.SoundFx, animate: false);
        SettingsSwitch.Set(VibrateAnimator, CurrentGame.Vibrate, animate: false);
        // Reachability is read only at this moment: a connection lost while the page is open shows
        // at the next UpdateScreen.
        bool offline = Application.InternetReachability == NetworkReachability.NotReachable;
        // The two calls take opposite values, so one of the overlapping contact buttons is shown
        // and the other hidden.
        supportButton?.SetActive(!offline);
        supportButtonDisabled?.SetActive(offline);
        if (versionText != null) versionText.Text = "Version " + Application.Version;
    }

    public void onSoundClick()
    {
        // Flip the stored value before touching the switch, which reads it back: from on, the
        // setting becomes off and the switch animates to off.
        CurrentGame.SoundFx = !CurrentGame.SoundFx;
        SettingsSwitch.Set(SoundAnimator, CurrentGame.SoundFx, animate: true);
        SettingsPopup.Feedback();
    }

    public void onVibrateClick()
    {
        CurrentGame.Vibrate = !CurrentGame.Vibrate;
        SettingsSwitch.Set(VibrateAnimator, CurrentGame.Vibrate, animate: true);
        SettingsPopup.Feedback();
    }

    public void OnPrivacyPolicyClick()
    {
        Orvasti.ShowSettingsView();
        SettingsPopup.Feedback();
    }

    /// <summary>
    /// Unlike the other click handlers here, this one plays no click sound or haptic.
    /// </summary>
    public void OnContactUsClicked() => Orvasti.ShowFAQ();

    /// <summary>After the restored-purchases notice: the restore button may be pressed again.</summary>
    public void ResetRestorePurchaseButton()
    {
        // Puts back the idle look BuildPage starts with: handler interactable, text shown, spinner
        // hidden. It does not make a hidden button visible.
        var handler = _restorePurchaseButton?.GetComponent<UIButtonAnimationHandler>();
        if (handler != null) handler.Interactable = true;
        _restoreText?.SetActive(true);
        _loadingSpinner?.SetActive(false);
    }

    private static readonly Color Card = Color.White;
    private static readonly Color CardEdge = Color.Hex("#C5D3E8");

    /// <summary>Builds the page's contents on <paramref name="page"/> and gives its controller.</summary>
    public static SettingsMenuController BuildPage(RectTransform page)
    {
        var controller = page.GameObject.AddComponent<SettingsMenuController>();
        // A theme without this sprite gives null, and the plate then falls back to plain white.
        var plate = GameUi.Image(page, "Header", ThemeSprites.Get("popup/border_text/blue") ?? Sprites.White, null, sliced: true);
        plate.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -230), new(640, 160));
        var head = GameUi.Text(plate.RectTransform, "Title", "Settings", 88, Color.White);
        head.RectTransform.Stretch(20, 16, 20, 4);
        head.OutlineColor = Color.Hex("#1F3F8C");
        head.OutlineWidth = 5f;

        var card = GameUi.Image(page, "Card", Sprites.Panel(Card, CardEdge, 48f, 6f), null, sliced: true);
        // Offsets count down from the page's top edge: the header covers 230 to 390, so a card
        // starting at 430 leaves a gap of 40. Moving or resizing one means adjusting the other.
        card.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -430), new(900, 1020));
        var body = card.RectTransform;
        (var sound, controller.SoundAnimator) = SettingsSwitch.Row(body, "Sound", "sound", "Sound", -110, 800);
        (var vibrate, controller.VibrateAnimator) = SettingsSwitch.Row(body, "Vibration", "vibration", "Vibration", -290, 800);
        sound.OnClick.AddListener(controller.onSoundClick);
        vibrate.OnClick.AddListener(controller.onVibrateClick);

        var privacy = SettingsViews.SmallButton(body, "Privacy", "privacy", "Privacy", new Vector2(-210, -500));
        privacy.OnClick.AddListener(controller.OnPrivacyPolicyClick);
        var support = SettingsViews.SmallButton(body, "Contact", "contact", "Contact", new Vector2(210, -500));
        support.OnClick.AddListener(controller.OnContactUsClicked);
        controller.supportButton = support.GameObject;
        // Made from the finished contact button; UpdateScreen swaps the two by connection.
        controller.supportButtonDisabled = SettingsViews.DisabledCopy(body, support, "Contact Disabled");

        var rate = SettingsViews.WideButton(body, "Rate Us", "Rate Us", -700, 800, Color.Hex("#FFB938"), Color.Hex("#C97A12"));
        var star = GameUi.Image(rate.GameObject.Rect()!, "Star", GameIcons.Icon("star"));
        star.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0.5f), new(90, 4), new(100, 100));
        // The star lies over the button, so it must not take the press meant for it.
        star.RaycastTarget = false;
        rate.OnClick.AddListener(UIManager.ShowRateUsPopup);

        // restoring purchases is an Apple store's business: the button and its spinner stay hidden here
        var restore = SettingsViews.WideButton(body, "Restore", "", -850, 800, GameUi.Blue, GameUi.BlueEdge);
        // The label is kept separately so that it can be hidden while the spinner, centred on the
        // same button, is shown.
        var restoreText = restore.GetComponentInChildren<Label>(true)!;
        restoreText.Text = "Restore Purchases";
        var handler = restore.GameObject.AddComponent<UIButtonAnimationHandler>();
        handler.image = restore.GetComponent<Image>();
        var spinner = GameUi.Image(restore.GameObject.Rect()!, "Spinner", GameIcons.Icon("settings"));
        spinner.RectTransform.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(90, 90));
        spinner.RaycastTarget = false;
        spinner.GameObject.AddComponent<LoadingSpinner>();
        spinner.GameObject.SetActive(false);
        controller._restorePurchaseButton = restore.GameObject;
        controller._restoreText = restoreText.GameObject;
        controller._loadingSpinner = spinner.GameObject;

        // Placeholder text; UpdateScreen replaces it with the real version.
        var version = GameUi.Text(body, "Version", "Version", 40, GameUi.Navy.WithAlpha(0.55f));
        version.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 40), new(600, 60));
        controller.versionText = version;
        return controller;
    }
}
