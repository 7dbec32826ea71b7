using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>The level flow's road to the two unlock popups.</summary>
public sealed class UnlockPopups : IUnlockPopups
{
    public static readonly UnlockPopups Instance = new();

    public void ShowBooster(PopupConfig config) => NewBoosterPopup.Show(config);

    public void ShowFeature(PopupConfig config) => NewFeaturePopup.Show(config);

    /// <summary>Both templates, and the level flow's road to them.</summary>
    public static void Register()
    {
        NewBoosterPopup.RegisterTemplate();
        NewFeaturePopup.RegisterTemplate();
        GameFlowConfig.UnlockPopups ??= Instance;
    }

    /// <summary>
    /// The closing both popups share: the dim background fades out and the panel scales away, both in
    /// <paramref name="seconds"/> of real time; <paramref name="faded"/> runs when the fade ends.
    /// </summary>
    internal static void FadeOut(Popup popup, Image? background, float seconds, Action faded)
    {
        if (background != null)
            Tweens.To(() => background.Alpha, a => background.Alpha = a, 0f, seconds).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(popup).OnComplete(faded);
        else
            Tweens.DelayedCall(seconds, faded).SetUpdate(TweenUpdate.Unscaled).SetTarget(popup);
        if (popup.insideBgr != null) popup.insideBgr.Transform.TweenScale(0f, seconds).SetEase(Ease.InBack).SetUpdate(TweenUpdate.Unscaled).SetTarget(popup);
    }

    /// <summary>The frame both popups share: the name on the plate, the big icon, the text and one button.</summary>
    internal static (PopupView view, Image icon, Label text, Button button) Build(GameObject root, Popup popup, string buttonLabel)
    {
        var view = PopupLayout.Build(root, popup, "", new Vector2(860, 960), closeButton: false);
        var (icon, text) = PopupLayout.IconCard(popup, view, GameIcons.Icon("question"), 260, "", 50);
        popup.texts.Add(text);
        var button = PopupLayout.Button(popup, view.Panel, "Continue", buttonLabel, primary: true);
        return (view, icon, text, button);
    }
}

public sealed partial class NewBoosterPopup
{
    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<NewBoosterPopup>();
        var (view, icon, text, button) = UnlockPopups.Build(root, popup, "Claim");
        popup.icon = icon;
        popup.BoosterText = text;
        popup.BoosterName = view.Title;
        popup.BG = root.Transform.Find("Backdrop")?.GameObject.GetComponent<Image>();
        popup.closeButton = button;
        // the press plays its own sound in HideScreen
        popup.Bind(button, popup.HideScreen, feedback: false);
    });
}

public sealed partial class NewFeaturePopup
{
    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<NewFeaturePopup>();
        var (view, icon, text, button) = UnlockPopups.Build(root, popup, "Got It!");
        popup.icon = icon;
        popup.FeatureText = text;
        popup.FeatureName = view.Title;
        popup.BG = root.Transform.Find("Backdrop")?.GameObject.GetComponent<Image>();
        popup.closeButton = button;
        popup.Bind(button, popup.HideScreen, feedback: false);
    });
}
