/*
 * Checks where canvases, anchored rects and layout groups end up, using hand-worked positions.
 * MakeCanvas sets the screen size, builds a scaled canvas and refreshes the UI, and the tests then
 * place rects on it. Layout groups are rebuilt by force before measuring, so no frame has to run.
 * World positions of these overlay canvases are pixels, while sizes and offsets are canvas units
 * worth half a pixel, so many expected values carry a factor of 0.5. TopOf and LeftOf convert back
 * to canvas units.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// The screen size has to be set before the refresh, because the canvas's scale is worked out
    /// from it. No frame is stepped, so tests that change the canvas later must refresh again.
    /// </summary>
    private static Canvas MakeCanvas(int w, int h)
    {
        GameHost.CreateHeadless();
        Screen.Width = w;
        Screen.Height = h;
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        UISystem.Refresh();
        return canvas;
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]      // same shape as the reference
    [InlineData(1080, 960, 0.5f, 270f, 0f)]   // wide window: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]   // tall window: bars top and bottom
    public void Letterbox_keeps_reference_size_and_centres_the_canvas(int w, int h, float scale, float left, float bottom)
    {
        var canvas = MakeCanvas(w, h);
        Assert.Equal(new Vector2(1080, 1920), canvas.CanvasSize);
        // The smaller of the two ratios to 1080 × 1920 wins. For 1080 × 960 these are 1 and 0.5,
        // so the canvas is 540 pixels wide and (1080 - 540) / 2 = 270 remain on each side. For 540
        // × 1200 the bars are (1200 - 960) / 2 = 120.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(left, canvas.PixelRect.X, 2);
        Assert.Equal(bottom, canvas.PixelRect.Y, 2);
        // world space of an overlay canvas is screen pixels: the canvas corners land on its pixel rect
        Span<Vector3> c = stackalloc Vector3[4];
        // Corners run from bottom left through top left and top right to bottom right, so index 0
        // is the low corner and index 2 the high one.
        canvas.RectTransform.GetWorldCorners(c);
        Assert.Equal(left, c[0].X, 2);
        Assert.Equal(bottom, c[0].Y, 2);
        Assert.Equal(left + 540f, c[2].X, 2);
    }

    [Fact]
    public void A_canvas_built_under_an_inactive_root_is_scaled_before_the_first_refresh()
    {
        GameHost.CreateHeadless();
        Screen.Width = 540;
        Screen.Height = 960;
        var root = new GameObject("Root", null, active: false);
        var go = new GameObject("Canvas", root.Transform);
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        var icon = UI.Create("Icon", go.GetComponent<Canvas>()!.RectTransform);
        icon.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 0), new Vector2(10, 10));
        // Activation alone must bring the scale up to date. Nothing here refreshes the UI, and a
        // refresh before the checks would hide a late update.
        root.SetActive(true);

        // what a Start reads before the end of the frame: the canvas's scale and the rect's place in pixels
        Assert.Equal(0.5f, go.GetComponent<Canvas>()!.ScaleFactor, 3);
        // The screen's centre is at 270, and 200 canvas units at half scale add 100 pixels.
        Assert.Equal(270f + 100f, icon.Transform.Position.X, 2);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_the_rect_in_its_parent()
    {
        var canvas = MakeCanvas(540, 960);
        var panel = UI.Create("Panel", canvas.RectTransform);
        // top-right corner, 40 in from both edges, 300 × 100
        panel.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 100));
        Span<Vector3> c = stackalloc Vector3[4];
        panel.GetWorldCorners(c);
        // canvas units are half a pixel here
        Assert.Equal((1080 - 40 - 300) * 0.5f, c[0].X, 2);
        // With the pivot in the top right corner, the offset places that corner and the size
        // extends left and down from it. The bottom edge is at 1780 units, or 890 pixels.
        Assert.Equal((1920 - 40 - 100) * 0.5f, c[0].Y, 2);
        Assert.Equal((1080 - 40) * 0.5f, c[2].X, 2);

        // a stretched child follows the parent's size, and set-size keeps the anchors
        var fill = UI.Create("Fill", panel);
        fill.Stretch(10, 10, 10, 10);
        Assert.Equal(new Vector2(280, 80), fill.Size);
        // The anchors still span the panel, so a width of 100 is stored as 200 less than the
        // parent's 300. When the panel grows to 500, the child becomes 300 wide instead of staying
        // at 100.
        fill.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(100f, fill.Size.X, 3);
        panel.SizeDelta = new Vector2(500, 100);
        Assert.Equal(300f, fill.Size.X, 3);

        // moving the transform directly (a tween in world units) moves the anchored position with it
        var before = panel.AnchoredPosition;
        panel.Transform.Position += new Vector3(-10, 5, 0);
        // World units are pixels here, so a move of (-10, 5) counts double in canvas units: (-20,
        // 10).
        Assert.Equal(before + new Vector2(-20, 10), panel.AnchoredPosition);
        // The panel has just moved, so its corners must be read again before one is used as a
        // screen point.
        panel.GetWorldCorners(c);
        Assert.True(UI.ScreenPointToLocalPointInRectangle(panel, new Vector2(c[2].X, c[2].Y), null, out var local));
        Assert.Equal(panel.Rect.XMax, local.X, 2);
        Assert.Equal(panel.Rect.YMax, local.Y, 2);
    }

    [Fact]
    public void Vertical_group_applies_padding_and_spacing_and_skips_inactive_children()
    {
        var canvas = MakeCanvas(540, 960);
        var group = UI.Create("Group", canvas.RectTransform);
        group.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 1000));
        var vlg = group.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Padding = new RectOffset(10, 10, 20, 0);
        vlg.Spacing = 5;
        var a = UI.Create("A", group);
        a.SizeDelta = new Vector2(100, 50);
        var hidden = UI.Create("Hidden", group);
        hidden.SizeDelta = new Vector2(100, 70);
        // The hidden child sits between A and B, so counting it would push B down from 75 to 150.
        hidden.GameObject.SetActive(false);
        var b = UI.Create("B", group);
        b.SizeDelta = new Vector2(100, 30);
        b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60; // read only when the group controls height
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // from the group's top-left: A at y 20..70, B at 75..105 (inactive child takes no room)
        Assert.Equal(20f, TopOf(group, a), 2);
        Assert.Equal(75f, TopOf(group, b), 2);
        Assert.Equal(10f, LeftOf(group, a), 2);
        // B keeps its own height of 30 because the group doesn't control heights yet. Its
        // preferred 60 takes effect after the switch below.
        Assert.Equal(30f, b.Size.Y, 2);

        vlg.ChildControlHeight = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(60f, b.Size.Y, 2);
        // Axis 1 is vertical. The sum is padding 20, A's 50, spacing 5 and B's 60, with no padding
        // at the bottom.
        Assert.Equal(135f, vlg.GetPreferredSize(1), 2);
    }

    /// <summary>
    /// Cells repeat every 110 units across and 60 down. Index 4 is the middle cell in both fill
    /// orders, index 6 opens the third row, and starting from the right or the bottom puts index 0
    /// at 2 × 110 = 220 or 2 × 60 = 120.
    /// </summary>
    public static TheoryData<GridCorner, GridAxis, int, float, float> GridCases => new()
    {
        // corner, axis, child index, expected left, expected top (cells 100 × 50, spacing 10, 3 columns)
        { GridCorner.UpperLeft, GridAxis.Horizontal, 4, 110f, 60f },
        { GridCorner.UpperLeft, GridAxis.Vertical, 4, 110f, 60f },
        { GridCorner.UpperRight, GridAxis.Horizontal, 0, 220f, 0f },
        { GridCorner.LowerLeft, GridAxis.Horizontal, 0, 0f, 120f },
        { GridCorner.UpperLeft, GridAxis.Horizontal, 6, 0f, 120f },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells_by_corner_axis_and_column_count(GridCorner corner, GridAxis axis, int index, float left, float top)
    {
        var canvas = MakeCanvas(540, 960);
        var group = UI.Create("Grid", canvas.RectTransform);
        // Exactly three cells and two gaps each way: 3 × 100 + 2 × 10 and 3 × 50 + 2 × 10. With no
        // room left over, alignment can't shift the expected positions.
        group.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(320, 170));
        var grid = group.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        // Filling by columns needs a fixed number of rows instead, so the count of 3 below limits
        // whichever direction is filled first.
        grid.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = 3;
        var cells = new List<RectTransform>();
        // Seven cells are needed to start a third row, which the lower corner case and index 6
        // both depend on.
        for (int i = 0; i < 7; i++) cells.Add(UI.Create("Cell " + i, group));
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(left, LeftOf(group, cells[index]), 2);
        Assert.Equal(top, TopOf(group, cells[index]), 2);
        Assert.Equal(new Vector2(100, 50), cells[index].Size);
    }

    [Fact]
    public void Canvas_switched_to_world_space_keeps_its_placement()
    {
        var canvas = MakeCanvas(540, 960);
        var cam = new GameObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 10;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        // Puts the canvas on its plane in front of the camera, so the button made next has a valid
        // world position to record.
        UISystem.Refresh();
        var button = UI.Create("Button", canvas.RectTransform);
        button.SizeDelta = new Vector2(200, 100);
        var worldBefore = button.WorldPosition;
        Assert.Equal(0f, worldBefore.Z, 3); // on the plane 10 in front of the camera
        // the canvas's centre projects to the middle of the screen
        var screen = cam.WorldToScreenPoint(worldBefore);
        Assert.Equal(270f, screen.X, 1);
        Assert.Equal(480f, screen.Y, 1);

        canvas.RenderMode = RenderMode.WorldSpace;
        // The camera moves after the switch to show that the canvas no longer follows it. Leaving
        // it still would let a canvas tied to the camera pass as well.
        cam.Transform.Position = new Vector3(3, 0, -10);
        UISystem.Refresh();
        Assert.Equal(worldBefore, button.WorldPosition);
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Size);
    }

    /// <summary>
    /// Distance from the group's top edge down to the child's, in canvas units. Y grows upwards, so
    /// the child is subtracted from the group. Dividing by 0.5 undoes the canvas scale, so this
    /// holds only on the 540 × 960 screen its callers use.
    /// </summary>
    private static float TopOf(RectTransform group, RectTransform child)
    {
        Span<Vector3> g = stackalloc Vector3[4], c = stackalloc Vector3[4];
        group.GetWorldCorners(g);
        child.GetWorldCorners(c);
        return (g[1].Y - c[1].Y) / 0.5f;
    }

    /// <summary>
    /// Distance from the group's left edge to the child's. X grows to the right, so the group is
    /// subtracted from the child, and the same half scale is assumed.
    /// </summary>
    private static float LeftOf(RectTransform group, RectTransform child)
    {
        Span<Vector3> g = stackalloc Vector3[4], c = stackalloc Vector3[4];
        group.GetWorldCorners(g);
        child.GetWorldCorners(c);
        return (c[0].X - g[0].X) / 0.5f;
    }
}
