using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The settings over a running level ("SettingsPopup"): the sound and vibration switches, privacy and contact,
/// quitting the level (from the level after "main_menu_return_level" on) and the version. It holds touch and the
/// level's countdown while open and springs in from 0.9.
/// </summary>
public sealed class SettingsPopup : Popup<SettingsPopup>
{
    public const string TemplateName = "SettingsPopup";

    private static readonly PopupOptions ShowOptions = PopupOptions.Standard with { StartScale = 0.9f };

    public Animator? SoundAnimator, VibrateAnimator;
    public Label? versionText;
    public GameObject? restorePurchaseButton;
    public GameObject? quitLevelButton;
    public GameObject? supportButton, supportButtonDisabled;

    /// <summary>The in-level settings button: only while the booster bar allows it and the level is not won.</summary>
    public static void show()
    {
        if (!SettingsButtonState.Enabled) return;
        var level = Level.Instance;
        if (level.IsAlive() && level!.isLevelWin) return;
        create();
    }

    /// <summary>Creates the popup from "SettingsPopup" and shows it.</summary>
    public static SettingsPopup? create() => Open(TemplateName, ShowOptions, p => p.Fill());

    private void Fill()
    {
        quitLevelButton?.SetActive(Level.selectedIndex > Level.RemoteDefaultConfig.mainMenuReturnLevel);
        restorePurchaseButton?.SetActive(false);
        bool offline = Application.InternetReachability == NetworkReachability.NotReachable;
        supportButton?.SetActive(!offline);
        supportButtonDisabled?.SetActive(offline);
        if (versionText != null) versionText.Text = "Version " + Application.Version;
        SettingsSwitch.Set(SoundAnimator, CurrentGame.SoundFx, animate: false);
        SettingsSwitch.Set(VibrateAnimator, CurrentGame.Vibrate, animate: false);
    }

    public void onSoundClick()
    {
        CurrentGame.SoundFx = !CurrentGame.SoundFx;
        SettingsSwitch.Set(SoundAnimator, CurrentGame.SoundFx, animate: true);
        Feedback();
    }

    public void onVibrateClick()
    {
        CurrentGame.Vibrate = !CurrentGame.Vibrate;
        SettingsSwitch.Set(VibrateAnimator, CurrentGame.Vibrate, animate: true);
        Feedback();
    }

    /// <summary>Before the first move the player goes straight to the menu; after it, the quit confirmation asks first.</summary>
    public void onQuitClick()
    {
        bool moved = Level.FirstMoveMade;
        hideClass();
        if (moved) RetryPopup.Show(RetryType.Quit);
        else SceneTransition.Reload(SceneToLoad.MainMenu, 0f, AdsType.None, Vector2.Zero);
    }

    public void OnPrivacyPolicyClick() => Orvasti.ShowSettingsView();

    public void ContactUsClicked() => Orvasti.ShowFAQ();

    public void hideClass() => Hide();

    internal static void Feedback()
    {
        Sounds.Play(SoundType.UI);
        Haptics.Light();
    }

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<SettingsPopup>();
        var view = PopupLayout.Build(root, popup, "Settings", new Vector2(900, 1320), closeButton: true);
        var content = view.Content;
        (var sound, popup.SoundAnimator) = SettingsSwitch.Row(content, "Sound", "sound", "Sound", -110, 740);
        (var vibrate, popup.VibrateAnimator) = SettingsSwitch.Row(content, "Vibration", "vibration", "Vibration", -290, 740);
        popup.Bind(sound, popup.onSoundClick, feedback: false);
        popup.Bind(vibrate, popup.onVibrateClick, feedback: false);

        var privacy = SettingsViews.SmallButton(content, "Privacy", "privacy", "Privacy", new Vector2(-190, -480));
        popup.Bind(privacy, popup.OnPrivacyPolicyClick);
        var support = SettingsViews.SmallButton(content, "Contact", "contact", "Contact", new Vector2(190, -480));
        popup.supportButton = support.GameObject;
        popup.Bind(support, popup.ContactUsClicked, feedback: false);
        popup.supportButtonDisabled = SettingsViews.DisabledCopy(content, support, "Contact Disabled");

        var restore = SettingsViews.WideButton(content, "Restore", "Restore Purchases", -640, 740, GameUi.Blue, GameUi.BlueEdge);
        popup.restorePurchaseButton = restore.GameObject;
        restore.GameObject.SetActive(false);

        popup.versionText = PopupLayout.Body(content, "Version", "Version", 40);
        popup.versionText.Color = GameUi.Navy.WithAlpha(0.6f);
        popup.versionText.RectTransform.Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 24), new(600, 60));

        var quit = PopupLayout.Button(popup, view.Panel, "Quit", "Quit Level", primary: false);
        var face = quit.GetComponent<Image>()!;
        popup.borderButtonImages.Remove(face);
        face.Sprite = Sprites.Panel(Color.Hex("#FF6B6B"), Color.Hex("#B3263A"), 44f, 6f, 14f);
        var quitLabel = quit.GetComponentInChildren<Label>(true)!;
        popup.texts.Remove(quitLabel);
        quitLabel.Color = Color.White;
        quitLabel.OutlineColor = Color.Hex("#B3263A");
        quitLabel.OutlineWidth = 4f;
        popup.quitLevelButton = quit.GameObject;
        popup.Bind(quit, popup.onQuitClick);
        popup.Bind(view.Close, popup.hideClass);
    });
}

/// <summary>
/// Temporary stand-in until the booster bar owns the in-level settings button: whether that button may open the
/// settings (true unless a booster that waits for a target greys it out).
/// </summary>
public static class SettingsButtonState
{
    private static readonly SceneStatic<bool> DisabledSlot = new("SettingsButtonState.Disabled");

    public static bool Enabled
    {
        get => !DisabledSlot.Value;
        set => DisabledSlot.Value = !value;
    }
}
