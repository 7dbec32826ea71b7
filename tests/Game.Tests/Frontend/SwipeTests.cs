/*
 * Plays pointer swipes on the open menu and checks the page on which the snapper comes to rest,
 * then whether the strip, the tab bar and the shop report followed it. A positive distance leads
 * toward settings and a negative one toward the shop. Most tests let the snap finish before
 * reading; the drag test reads while the pointer is still down. The last test builds a second
 * snapper on a shortened page list to cover too few pages.
 */
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Frontend;

/// <summary>Swipes with the pointer on the menu's real page view: where each one snaps, and what follows it.</summary>
public sealed class SwipeTests : FrontendFixture
{
    [Theory]
    // slow swipes, held still before the release: past the position threshold (0.1) they change the page
    [InlineData(1, 0.05f, 30, 60, 1)]
    [InlineData(1, -0.05f, 30, 60, 1)]
    [InlineData(1, 0.15f, 30, 60, 2)]
    [InlineData(1, -0.15f, 30, 60, 0)]
    // flicks: a short, fast move changes the page against the velocity's sign (a flick right shows the page on the left)
    [InlineData(1, 0.02f, 2, 0, 2)]
    [InlineData(1, -0.02f, 2, 0, 0)]
    // past either end the page stays
    [InlineData(0, -0.15f, 30, 60, 0)]
    [InlineData(0, -0.02f, 2, 0, 0)]
    [InlineData(2, 0.15f, 30, 60, 2)]
    [InlineData(2, 0.02f, 2, 0, 2)]
    public void A_swipe_snaps_to_the_page_its_distance_or_its_speed_chooses(int from, float distance, int frames, int hold, int to)
    {
        OpenMenu();
        // The menu opens on home, index 1, so only the other two starting pages need a click.
        if (from == 0) Bar.OnShopClick();
        if (from == 2) Bar.OnSettingsClick();
        Host.RunFor(0.5f);

        Swipe(distance, frames, hold);

        Assert.Equal(to, Snap.currentPageIndex);
        // The strip's numbers lie one below the snapper's: index 0 is page -1, the shop.
        Assert.Equal(to - 1, Strip.currentPage);
        Assert.Equal(Snap.pagePositions[to], View.HorizontalNormalizedPosition, 3);
        Assert.Equal(ScrollState.Idle, Snap._scrollState);
        var tab = to switch { 0 => CurrentNavigationBarState.shop, 2 => CurrentNavigationBarState.settings, _ => CurrentNavigationBarState.home };
        Assert.Equal(tab, Bar._state);
        Assert.Equal(1f, Bar.ActiveText!.Alpha);
        Assert.Equal(Bar.ActiveText.Transform.Parent!.Position.X, Bar.selectItem!.Transform.Position.X, 1);
    }

    [Fact]
    public void A_swipe_to_the_shop_leaves_the_bar_on_the_shop_and_reports_the_navigation_source()
    {
        OpenMenu();
        Analytics.Clear();
        Swipe(-0.3f, 10, 30);

        Assert.Equal(0, Snap.currentPageIndex);
        Assert.Equal(CurrentNavigationBarState.shop, Bar._state);
        Assert.Equal(-1, Strip.currentPage);
        // The swipe moves snapper, strip and bar, yet the opening must be reported once, with the
        // same source as a tap on the shop tab.
        var opened = Analytics.Records.Single(r => r.Name == UIManager.StoreOpenedEvent);
        Assert.Equal(UIManager.NavShopSource, opened.Parameters["source"]);
    }

    [Fact]
    public void While_dragging_the_selector_follows_and_the_label_fades()
    {
        OpenMenu();
        float x = Bar.selectItem!.Transform.Position.X;
        var at = new System.Numerics.Vector2(270, 480);
        Skelvane.Engine.Input.Virtual.PointerDown(at);
        Host.Step(Frame);
        // Ten steps of 8 pixels pull the page 80 pixels to the left, toward settings, with the
        // pointer held down throughout.
        for (int i = 1; i <= 10; i++)
        {
            Skelvane.Engine.Input.Virtual.PointerMove(at - new System.Numerics.Vector2(i * 8, 0));
            Host.Step(Frame);
        }
        Host.Step(Frame);
        Assert.Equal(ScrollState.Dragging, Snap._scrollState);
        Assert.Equal(CurrentNavigationBarState.onTransition, Bar._state);
        Assert.True(Bar.selectItem.Transform.Position.X > x, "the selector did not move toward the settings tab");
        // The label must be partly faded: below full strength, but not gone in the middle of a
        // drag.
        Assert.InRange(Bar.ActiveText!.Alpha, 0.5f, 0.99f);
        // Releases the pointer and lets the snap end, so that the test does not stop in the middle
        // of a drag.
        Skelvane.Engine.Input.Virtual.PointerUp();
        Host.RunFor(0.6f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_one_page_or_none_a_drag_snaps_to_the_start_or_does_nothing(int pages)
    {
        OpenMenu();
        var content = Snap.content!.Transform;
        // Removes from the end, so the indices still to be visited do not shift.
        for (int i = content.ChildCount - 1; i >= pages; i--) Skelvane.Engine.EngineObject.DestroyImmediate(content.GetChild(i).GameObject);
        // A new snapper is added after the pages are gone and gets its fields before the first
        // step, so it counts the shortened list.
        var snap = Snap.GameObject.AddComponent<ScrollSnap>();
        snap.scrollRect = View;
        snap.content = Snap.content;
        Host.Step(Frame);

        Assert.Equal(pages, snap.pageCount);
        // A single page must sit at 0, where spacing by the page count minus one would divide by
        // zero. With no pages the list is empty and this passes.
        Assert.All(snap.pagePositions, p => Assert.Equal(0f, p));
        snap.OnBeginDrag(Skelvane.Engine.EventSystem.CurrentPointer);
        snap.OnEndDrag(Skelvane.Engine.EventSystem.CurrentPointer);
        // Read straight after the release: one page still snaps back to the start, while without
        // pages the drag must leave the state idle.
        Assert.Equal(pages == 0 ? ScrollState.Idle : ScrollState.Snapping, snap._scrollState);
        Host.RunFor(0.5f);
        Assert.Equal(ScrollState.Idle, snap._scrollState);
    }
}
