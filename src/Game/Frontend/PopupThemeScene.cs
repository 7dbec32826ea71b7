using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The developer scene "popups": the game's popup templates side by side in the three themes of the popup
/// theme, the default (blue) one of normal levels, the purple one of hard levels and the red one of very hard
/// levels, over one dimmed backdrop.
/// </summary>
public static class PopupThemeScene
{
    public const string SceneName = "popups";
    public const int BuildIndex = 91;
    public const float PanelScale = 0.56f;

    /// <summary>The panel height that fits a row at <see cref="PanelScale"/>.</summary>
    public const float RowHeight = 1000f;

    public static void Register()
    {
        if (SceneManager.IsRegistered(SceneName)) return;
        SceneManager.Register(SceneName, BuildIndex, Build);
    }

    private static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = Color.Hex("#8ED6FF");
        UnlockPopups.Register();
        RetryPopup.RegisterTemplate();
        MoreLivesPopup.RegisterTemplate();
        var config = UıConfig.Load();

        var unlock = Show<NewBoosterPopup>(NewBoosterPopup.TemplateName, config, LevelType.Normal, 600f, backdrop: true);
        if (unlock.BoosterName != null) unlock.BoosterName.Text = "Time Freeze";
        if (unlock.BoosterText != null) unlock.BoosterText.Text = "Freeze the countdown for a few seconds.";
        if (unlock.icon != null) unlock.icon.Sprite = GameIcons.Icon("timefreeze");
        var retry = Show<RetryPopup>(RetryPopup.TemplateName, config, LevelType.Hard, 0f, backdrop: false);
        if (retry._levelInfo != null) retry._levelInfo.Text = "Level 12";
        retry.confirmButtons[RetryType.Retry].GameObject.SetActive(true);
        var lives = Show<MoreLivesPopup>(MoreLivesPopup.TemplateName, config, LevelType.VeryHard, -600f, backdrop: false);
        lives.seasonPassBundle?.SetActive(false);
    }

    // a popup as its template builds it, restyled for the level type, shrunk into its row
    private static T Show<T>(string template, UıConfig config, LevelType type, float y, bool backdrop) where T : Popup
    {
        var go = Templates.Get(template)!.Instantiate();
        go.Transform.Find("Backdrop")?.GameObject.SetActive(backdrop);
        var popup = go.GetComponent<T>()!;
        PopupColor.ApplyAll(config, type, popup);
        if (popup.insideBgr != null)
        {
            // a taller popup is shrunk further, so each keeps to its row
            float scale = PanelScale * MathF.Min(1f, RowHeight / MathF.Max(1f, popup.insideBgr.SizeDelta.Y));
            popup.insideBgr.Transform.LocalScale = new Vector3(scale);
            popup.insideBgr.AnchoredPosition = new Vector2(0f, y);
        }
        return popup;
    }
}
