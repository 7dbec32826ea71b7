/*
 * Drives the menu through its manager, its tabs and the pointer, and checks that the navigation
 * bar, the page strip and the scroll snapper agree on which page is open. A test opens a view,
 * acts, and where positions matter runs the host for half a second so that the page movement has
 * ended before it is read. Two page numberings meet here: the strip counts shop, home and settings
 * as -1, 0 and 1, the snapper as 0, 1 and 2. Sounds are compared with a count taken after opening,
 * because opening the menu already plays one.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Frontend;

public sealed class ShellTests : FrontendFixture
{
    [Theory]
    [InlineData(SceneToLoad.Game)]
    [InlineData(SceneToLoad.MainMenu)]
    public void The_manager_opens_the_view_the_transition_chose(SceneToLoad view)
    {
        Open(view);
        Host.RunFor(0.5f);
        bool menu = view == SceneToLoad.MainMenu;

        Assert.Equal(view, UIManager.LoadedScene);
        Assert.Equal(menu, Manager.navigationPanels!.ActiveInHierarchy);
        Assert.Equal(menu, Strip.GameObject.ActiveInHierarchy);
        Assert.Equal(!menu, Manager.inGameCanvas!.ActiveInHierarchy);
        // the bar starts only in the menu: its first home selection is the menu's one UI sound
        Assert.Equal(menu ? CurrentNavigationBarState.home : default, Bar._state);
        Assert.Equal(menu ? 1 : 0, UiSounds);
        // The shared money reference must be the menu's bar in the menu and something else in the
        // game view, so comparing with the flag covers both rows.
        Assert.Equal(menu, Level.money == Level.mainMenuDefaultMoneyBar);
    }

    [Fact]
    public void The_accessors_give_none_without_a_live_manager()
    {
        OpenMenu();
        Assert.NotNull(UIManager.UIConfig);
        Assert.NotNull(UIManager.ShopMenuController);
        // Takes effect before the next line, so the accessors are read without a frame in between.
        EngineObject.DestroyImmediate(Manager.GameObject);

        Assert.Null(UIManager.Instance);
        Assert.Null(UIManager.UIConfig);
        Assert.Null(UIManager.NavBarController);
        Assert.Null(UIManager.InGameCanvasController);
        // These two calls have no result to check: the test fails here if either throws when there
        // is no manager.
        UIManager.SetMainMenuLevelHoles();
        UIManager.UpdateFlyingIconCanvasCamera(null);
    }

    [Fact]
    public void Tapping_the_selected_tab_again_does_nothing()
    {
        OpenMenu();
        int sounds = UiSounds;
        var icon = Bar.homeSprite!.Transform;
        var scale = icon.LocalScale;
        int tweens = Tweens.ActiveCount;

        Tap(Bar.homeSprite.Transform.Parent!.GameObject.GetComponent<Button>()!);
        // Checked before a frame runs, since a tween that started and ended within the next half
        // second could leave the same scale behind.
        Assert.Equal(tweens, Tweens.ActiveCount);
        Host.RunFor(0.5f);

        Assert.Equal(sounds, UiSounds);
        Assert.Equal(scale, icon.LocalScale);
        Assert.Equal(0, Strip.currentPage);
    }

    [Fact]
    public void A_tab_click_moves_the_bar_the_strip_and_the_snapper_together()
    {
        OpenMenu();
        var config = UIManager.UIConfig!;
        Bar.OnSettingsClick();
        Host.RunFor(0.5f);

        Assert.Equal(CurrentNavigationBarState.settings, Bar._state);
        Assert.Equal(1, Strip.currentPage);
        // Settings is page 1 of the strip but index 2 of the snapper, the last of three pages, so
        // the normalized scroll position is 1.
        Assert.Equal(2, Snap.currentPageIndex);
        Assert.Equal(1f, View.HorizontalNormalizedPosition, 3);
        var values = config.NavIcon("Settings")!;
        var icon = Bar.settingsSprite!;
        Assert.Equal(values.IconScaleAmount, icon.Transform.LocalScale.X, 3);
        // A selected icon rests at its start height plus its rise; the home icon, now deselected,
        // must be back at its start height alone.
        Assert.Equal(values.IconStartHeight + values.IconRiseAmount, icon.Transform.LocalPosition.Y, 2);
        Assert.Same(values.Outlined.Get(), icon.Sprite);
        Assert.False(Bar.settingsShadow!.ActiveSelf);
        Assert.Same(config.NavIcon("Home")!.Normal.Get(), Bar.homeSprite!.Sprite);
        Assert.True(Bar.homeShadow!.ActiveSelf);
        Assert.Equal(config.NavIcon("Home")!.IconStartHeight, Bar.homeSprite.Transform.LocalPosition.Y, 2);
        Assert.Same(Bar._settingsText, Bar.ActiveText);
        Assert.False(Bar._homeText!.GameObject.ActiveSelf);
        Assert.Equal(icon.Transform.Position.X, Bar.selectItem!.Transform.Position.X, 1);
    }

    [Fact]
    public void While_a_level_is_starting_no_page_operation_click_or_swipe_moves_the_menu()
    {
        OpenMenu();
        // Set by hand, so the guard is tried while the menu is otherwise idle and a level
        // transition cannot hide a page move.
        Manager.isGameStarting = true;
        Analytics.Clear();
        int sounds = UiSounds;

        Manager.OpenShop(UIManager.NavShopSource);
        Manager.OpenSettings();
        Manager.OpenMain(true, false);
        // The shop goes through the bar's handler and the settings tab through its real button, so
        // both ways in have to respect the flag.
        Bar.OnShopClick();
        Tap(Bar.settingsSprite!.Transform.Parent!.GameObject.GetComponent<Button>()!);
        // Without the flag a swipe of -0.3 from home ends on the shop, so staying at index 1 shows
        // that it was blocked.
        Swipe(-0.3f, 20, 0);
        Host.RunFor(0.5f);

        Assert.Equal(0, Strip.currentPage);
        Assert.Equal(1, Snap.currentPageIndex);
        Assert.Equal(CurrentNavigationBarState.home, Bar._state);
        Assert.Equal(0.5f, View.HorizontalNormalizedPosition, 3);
        Assert.Equal(sounds, UiSounds);
        Assert.DoesNotContain(Analytics.Records, r => r.Name == UIManager.StoreOpenedEvent);
    }

    [Theory]
    [InlineData("gold_on_main_menu", ShopSection.Coins)]
    [InlineData("gold_bar_on_more_lives_popup", ShopSection.Coins)]
    [InlineData("more_lives_purchase", ShopSection.Coins)]
    [InlineData("more_prebooster_purchase", ShopSection.Coins)]
    [InlineData("gold_bar_on_more_pre_booster_popup", ShopSection.Coins)]
    [InlineData("nav_shop_button", ShopSection.Start)]
    [InlineData("booster_bar", ShopSection.Start)]
    public void The_shop_opens_at_the_coins_for_coin_sources_and_at_its_start_otherwise(string source, ShopSection section)
    {
        OpenMenu();
        Analytics.Clear();
        Manager.OpenShop(source);
        Assert.Equal(section, UIManager.ShopMenuController!.LastSection);
        // Read without running a frame: the strip's page number changes when the move is asked
        // for, not when it ends.
        Assert.Equal(-1, Strip.currentPage);
        // Single also fails when one opening reports the event twice.
        var opened = Analytics.Records.Single(r => r.Name == UIManager.StoreOpenedEvent);
        Assert.Equal(source, opened.Parameters["source"]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_shop_opened_for_more_lives_reopens_the_popup_only_after_a_purchase(bool purchaseMade, bool reopened)
    {
        OpenMenu();
        Manager.OpenShop(UIManager.MoreLivesSource);
        Assert.True(Manager.shopOpenedWithMoreLives);

        Manager.OpenMain(true, purchaseMade);

        Assert.Equal(reopened, MoreLivesPopup.IsActive);
        // The mark is cleared with or without a purchase; if it stayed set, a later return to the
        // home page could bring the popup back.
        Assert.False(Manager.shopOpenedWithMoreLives);
        Assert.Equal(0, Strip.currentPage);
    }

    [Theory]
    [InlineData(-5, -1)]
    [InlineData(-1, -1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(9, 1)]
    public void MoveToPage_clamps_to_the_strips_pages(int asked, int page)
    {
        OpenMenu();
        Strip.MoveToPage(asked);
        Host.RunFor(0.5f);
        Assert.Equal(page, Strip.currentPage);
        // The content moves one viewport width per page, against the page's sign: page 1 puts it
        // at minus one width, page -1 at plus one width.
        Assert.Equal(-page * Strip.viewport!.Size.X, Strip.content!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Opening_the_home_page_again_and_again_stops_the_fly_ins_with_one_play_handler()
    {
        OpenMenu();
        // The openings follow each other without a frame between them, so each one begins while
        // the fly-ins of the one before are unfinished. A handler left over from any of them would
        // make one tap run the play action more than once.
        for (int i = 0; i < 3; i++) Manager.OpenMain(false, false);
        Assert.Equal(1, MainMenuController.PlayButtonPressedListeners);
        Open(SceneToLoad.MainMenu);
        Host.RunFor(0.5f);
        Assert.Equal(1, MainMenuController.PlayButtonPressedListeners);
    }

    [Fact]
    public void The_menus_play_button_opens_the_level_and_the_menu_then_stands_still()
    {
        OpenMenu();
        Tap(UIManager.MainMenuController!.ActivePlayButton!.GetComponent<Button>()!);
        Assert.True(Manager.isGameStarting);
        // the crowd dives and the camera sinks into the hole first
        Host.RunFor(2.5f);
        // The target is already known as the loading scene here; the loaded scene is checked after
        // the transition has finished.
        Assert.Equal(SceneToLoad.Game, SceneTransition.LoadingScene);
        FinishTransitions();
        Assert.True(Level.IsLevelStarted);
        Assert.Equal(SceneToLoad.Game, UIManager.LoadedScene);
    }
}
