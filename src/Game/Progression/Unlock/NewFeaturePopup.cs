using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>Introduces a new board feature on the first play of its level; it shows once until the next win.</summary>
public sealed partial class NewFeaturePopup : Popup<NewFeaturePopup>
{
    public const string TemplateName = "NewFeaturePopup";
    public const string ObjectName = "New Feature Popup";
    public const string NewFeatureKey = "NewFeature";
    public const float FadeDuration = 0.5f;

    /// <summary>The class's touch-lock key, taken when the popup is created.</summary>
    public static readonly object touchLockObject = new();

    private static readonly PopupOptions ShowOptions = new() { TouchLockObject = touchLockObject, TimerLock = false, Sound = false };

    /// <summary>The feature-unlock popup is open (the level-start banner waits for it).</summary>
    public static bool isActive { get => IsActive; set => SetIsActive(value); }

    /// <summary>A feature popup has been shown since the last win (preference "NewFeature").</summary>
    public static bool NewFeatureShowed
    {
        get => Prefs.GetInt(NewFeatureKey, 0) == 1;
        set => Prefs.SetInt(NewFeatureKey, value ? 1 : 0);
    }

    public Image? icon;
    public Image? BG;
    public Label? FeatureText;
    public Label? FeatureName;
    public Button? closeButton;

    /// <summary>Opens the popup for a feature's unlock record, unless one was shown since the last win.</summary>
    public static void Show(PopupConfig popupConfig)
    {
        if (popupConfig == null || NewFeatureShowed) return;
        if (Open(ResourceOptimizer.NewFeaturePopup ?? Templates.Get(TemplateName), ObjectName, ShowOptions, p => p.Fill(popupConfig)) != null)
            NewFeatureShowed = true;
    }

    private void Fill(PopupConfig config)
    {
        if (icon != null && !string.IsNullOrEmpty(config.icon)) icon.Sprite = GameIcons.Icon(config.icon);
        if (FeatureText != null) FeatureText.Text = config.text;
        if (FeatureName != null) FeatureName.Text = config.name;
    }

    /// <summary>The popup's button: it fades and goes; touch comes back when the fade ends.</summary>
    public void HideScreen()
    {
        if (!isActive || IsHiding) return;
        BeginOwnClose(releaseTouch: false);
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        var go = GameObject;
        UnlockPopups.FadeOut(this, BG, FadeDuration, () =>
        {
            ReleaseTouch();
            Destroy(go);
        });
    }
}
