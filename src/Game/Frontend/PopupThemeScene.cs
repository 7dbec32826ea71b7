using System.Numerics;
using Skelvane.Engine;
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

    public static void Register()
    {
        if (SceneManager.IsRegistered(SceneName)) return;
        SceneManager.Register(SceneName, BuildIndex, Build);
    }

    private static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = Color.Hex("#8ED6FF");
        ResultPopup.RegisterTemplate();
        RetryPopup.RegisterTemplate();
        MoreLivesPopup.RegisterTemplate();
        var config = UıConfig.Load();

        var result = Show<ResultPopup>(ResultPopup.TemplateName, config, LevelType.Normal, 600f, backdrop: true);
        if (result.titleText != null) result.titleText.Text = ResultPopup.WinTitle;
        result.failArea?.SetActive(false);
        result.holdToSeeBoard?.SetActive(false);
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
            popup.insideBgr.Transform.LocalScale = new Vector3(PanelScale);
            popup.insideBgr.AnchoredPosition = new Vector2(0f, y);
        }
        return popup;
    }
}
