using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// The season pass's part of the game scene: both variants of the popup and of the tutorial (switched off until
/// used), the menu's season-pass and locked buttons on the home page, and the manager's references to them.
/// </summary>
public static class SeasonPassScene
{
    /// <summary>The templates and the scene part (once per process; registering again does nothing new).</summary>
    public static void Register()
    {
        SeasonPassViews.RegisterTemplates();
        SeasonPassPopupViews.RegisterTemplates();
        RegisterToken();
        GameScene.AddPart(Build);
    }

    // the level-start fly-in's token is the pass's key (the old key in the variant that uses it)
    private static void RegisterToken() => Templates.Register(FlyInTemplates.SeasonPassToken, root =>
    {
        root.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(110f, 110f);
        var image = root.AddComponent<Image>();
        image.Sprite = SeasonPassViews.TokenSprite(false);
        image.RaycastTarget = false;
        var changer = root.AddComponent<TazmoPassKeyChanger>();
        changer.targetImage = image;
        changer.oldKeyImage = SeasonPassViews.TokenSprite(true);
    });

    public static void Build(GameScene.Context context)
    {
        var root = context.Root;
        var manager = root.GetComponentInChildren<SeasonPassManager>(true);
        if (manager == null) return;
        var parent = root.Transform;
        var ftue = SeasonPassViews.BuildTutorial(parent, SeasonPassViews.Default);
        var ftueV0 = SeasonPassViews.BuildTutorial(parent, SeasonPassViews.V0);
        manager.FTUE = ftue;
        manager.FTUE_v2 = ftueV0;
        manager.seasonPassPopup = SeasonPassViews.BuildPopup(parent, SeasonPassViews.Default, ftue);
        manager.seasonPassPopupV0 = SeasonPassViews.BuildPopup(parent, SeasonPassViews.V0, ftueV0);
        manager.floatingIconTemplate = Templates.Get(SeasonPassViews.FloatingIconTemplate);
        manager.AnimateInstantly = false;
        var home = root.GetComponentInChildren<MainMenuController>(true)?.GameObject.Rect();
        if (home == null) return;
        var bar = SeasonPassViews.BuildMenuButton(home, false);
        manager.mmTokenProgressBar = bar;
        manager.mmTokenProgressBarContainer = bar.GameObject;
        bar.GameObject.SetActive(false);
        var locked = SeasonPassViews.BuildLockedButton(home);
        manager.seasonPassIntroIcon = locked.GameObject;
        locked.GameObject.SetActive(false);
    }
}
