/*
 * Places UI children in rows, columns or grids and fits a rect to its content. A rebuild walks the
 * hierarchy from the top: it fits a rect to its preferred size, rewrites its position, lets its
 * group arrange the direct children, then descends into them. Groups measure through
 * LayoutUtility, which may call back into a nested group, so preferred sizes come from below while
 * final sizes are handed down. Axis 0 is horizontal and axis 1 vertical throughout, and vertical
 * positions are measured downwards from the top edge.
 */
using System.Numerics;

namespace Skelvane.Engine;

/// <summary>Space inside a layout group's rect.</summary>
public struct RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int Left = left, Right = right, Top = top, Bottom = bottom;
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes a layout group reads for this object; −1 means not set.</summary>
public class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
}

/// <summary>Preferred sizes as layout reads them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The first source that answers wins: an enabled LayoutElement with a value of zero or more,
    /// an enabled group, an enabled label, then the current size. An override of 0 therefore counts
    /// as set, while −1 falls through. A group measures its own children through this same method,
    /// so the call can recurse down the tree.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.IsActiveAndEnabled)
        {
            float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (p >= 0) return p;
        }
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled) return group.GetPreferredSize(axis);
        var label = rt.GameObject.GetComponent<Label>();
        if (label != null && label.IsActiveAndEnabled) return axis == 0 ? label.PreferredWidth : label.PreferredHeight;
        var s = rt.Size;
        return axis == 0 ? s.X : s.Y;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le == null || !le.IsActiveAndEnabled) return 0f;
        // The clamp turns the unset −1 into 0, so an element without a flexible value takes no
        // share and cannot reduce the sum of weights.
        return MathF.Max(0f, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
    }

    public static bool Ignores(RectTransform rt)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le != null && le.IsActiveAndEnabled && le.IgnoreLayout;
    }
}

/// <summary>
/// Base of the layout groups: places the active children of its rect (inactive ones and those that ignore
/// layout are skipped). Layout runs every UI refresh; <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/> runs it at once.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>
    /// One list reused by measuring and arranging. It holds what the last CollectChildren call
    /// found, so refill it before reading.
    /// </summary>
    protected readonly List<RectTransform> Children = new(8);

    /// <summary>
    /// A struct returned by value: to change one side, assign a whole new RectOffset. Assigning it
    /// moves nothing until the next Arrange.
    /// </summary>
    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Reading this can change the object, because a missing RectTransform is added.
    /// </summary>
    public RectTransform RectTransform => this.Rect() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Collects the children that take part in layout, in sibling order.</summary>
    protected void CollectChildren()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            // Objects already being destroyed are left out as well, so they leave no gap in the
            // layout.
            if (!go.ActiveInHierarchy || go.IsDestroying) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.Ignores(rt)) continue;
            Children.Add(rt);
        }
    }

    /// <summary>Places the children.</summary>
    public abstract void Arrange();

    /// <summary>The size this group wants along an axis (0 horizontal, 1 vertical).</summary>
    public abstract float GetPreferredSize(int axis);

    /// <summary>Puts a child at <paramref name="pos"/> from the group's left (axis 0) or top (axis 1) edge, with a size along that axis.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var parentRect = RectTransform.Rect;
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var ap = child.AnchoredPosition;
        var sd = child.SizeDelta;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            // With both anchors on the same edge the anchor span is zero, so the size delta is the
            // full size whatever the parent measures. The other axis keeps its values.
            aMin.X = aMax.X = 0f;
            sd.X = size;
            // The anchored position locates the pivot, not the edge: pos 10, size 100 and pivot
            // 0.5 give 60.
            ap.X = pos + size * pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            sd.Y = size;
            // Y points up while pos counts down from the top, hence the minus signs and 1 − pivot:
            // pos 10, size 40 and pivot 0.25 give −10 − 30 = −40.
            ap.Y = -pos - size * (1f - pivot.Y);
        }
        _ = parentRect;
        // Writes both axes' values in one call, so the transform is applied once rather than after
        // every property.
        child.Set(aMin, aMax, pivot, ap, sd);
    }

    /// <summary>The offset from the padding edge where a block of <paramref name="required"/> size starts under the alignment.</summary>
    protected float GetStartOffset(int axis, float required)
    {
        var size = RectTransform.Size;
        float available = axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        // Negative when the content is too big. Left or top alignment then keeps the start at the
        // padding edge, and centring lets the block overflow both sides.
        float surplus = available - required;
        // The anchor's number is read as row × 3 + column: 5 gives column 2 (1.0, far right) and
        // row 1 (0.5, middle).
        float align = axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * align;
    }

    protected float Alignment(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
}

/// <summary>Children in a row (horizontal) or a column (vertical) with padding and spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Must be 0 or 1, since Arrange derives the cross axis as 1 − MainAxis.
    /// </summary>
    protected abstract int MainAxis { get; }

    public float Spacing { get; set; }
    /// <summary>
    /// When set, the child's width is overwritten with its preferred width plus any growth;
    /// otherwise its current width is kept and it is just positioned.
    /// </summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    public bool ReverseArrangement { get; set; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float ChildSize(RectTransform c, int axis) =>
        Controls(axis) ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? c.Size.X : c.Size.Y);

    public override float GetPreferredSize(int axis)
    {
        CollectChildren();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float total = 0f;
        for (int i = 0; i < Children.Count; i++)
        {
            float s = Controls(axis) ? LayoutUtility.GetPreferredSize(Children[i], axis) : (axis == 0 ? Children[i].Size.X : Children[i].Size.Y);
            // Sizes add up along the main axis, and the largest counts across it. Widths 50 and 80
            // with spacing 10 and padding 5 + 5 make a row 150 wide but a column 90 wide.
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis && Children.Count > 1) total += Spacing * (Children.Count - 1);
        return total + pad;
    }

    public override void Arrange()
    {
        CollectChildren();
        var size = RectTransform.Size;
        int main = MainAxis, cross = 1 - main;
        float innerMain = (main == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        float innerCross = (cross == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        int n = Children.Count;
        // Without children there would be −1 gaps in the total below.
        if (n == 0) return;

        float total = Spacing * (n - 1);
        float flexTotal = 0f;
        for (int i = 0; i < n; i++)
        {
            total += ChildSize(Children[i], main);
            // Forced expansion gives every child weight 1 and disregards its flexible size. The
            // growth step below must use the same weights, or the shares would not add up to the
            // surplus.
            flexTotal += Expands(main) && Controls(main) ? 1f : LayoutUtility.GetFlexibleSize(Children[i], main);
        }
        // Clamped at zero, so children that do not fit overflow instead of shrinking.
        float surplus = MathF.Max(0f, innerMain - total);
        bool grow = flexTotal > 0f && Controls(main);
        // Growing children use up the surplus, which leaves nothing to align, so the row starts at
        // the padding edge.
        float pos = grow ? (main == 0 ? Padding.Left : Padding.Top) : GetStartOffset(main, total);
        for (int k = 0; k < n; k++)
        {
            // Reversing changes which child comes next; positions still advance from the left or
            // top.
            var c = Children[ReverseArrangement ? n - 1 - k : k];
            float s = ChildSize(c, main);
            if (grow)
            {
                float f = Expands(main) ? 1f : LayoutUtility.GetFlexibleSize(c, main);
                // Shares are relative to the sum of weights: a surplus of 90 with weights 1 and 2
                // adds 30 and 60. A child with weight 0 keeps its preferred size.
                s += surplus * f / flexTotal;
            }
            else if (Expands(main) && !Controls(main))
            {
                // spread the free space evenly around fixed-size children
                float slot = s + surplus / n;
                // With 3 children and a surplus of 30, a slot is 10 longer than its child, so the
                // child sits 5 into it and keeps its size.
                SetChildAlongAxis(c, main, pos + (slot - s) * 0.5f, s);
                pos += slot + Spacing;
                PlaceCross(c, cross, innerCross);
                continue;
            }
            SetChildAlongAxis(c, main, pos, s);
            pos += s + Spacing;
            PlaceCross(c, cross, innerCross);
        }
    }

    private void PlaceCross(RectTransform c, int cross, float inner)
    {
        float s = ChildSize(c, cross);
        // Stretching across needs both flags; the alignment below then has no effect, as inner − s
        // is 0.
        if (Controls(cross) && Expands(cross)) s = inner;
        float start = cross == 0 ? Padding.Left : Padding.Top;
        float pos = start + (inner - s) * Alignment(cross);
        SetChildAlongAxis(c, cross, pos, s);
    }
}

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>
/// The order is relied on by the grid: value % 2 is 1 for the right corners and value / 2 is 1 for
/// the lower ones.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in a grid of equal cells: cell size, spacing, start corner, start axis and a column or row constraint.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; }
    public GridAxis StartAxis { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Cells across and down for the current children and rect.</summary>
    public (int x, int y) CellCounts(int n)
    {
        var size = RectTransform.Size;
        int cx, cy;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cx = Math.Max(1, ConstraintCount);
            // The small subtraction keeps rounding from adding a row to an exact division: 6
            // children in 3 columns give 2 rows, 7 give 3.
            cy = Math.Max(1, (int)MathF.Ceiling(n / (float)cx - 0.001f));
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cy = Math.Max(1, ConstraintCount);
            cx = Math.Max(1, (int)MathF.Ceiling(n / (float)cy - 0.001f));
        }
        else
        {
            // A step of zero or less would make the division meaningless, so the count is
            // unbounded here and Arrange clamps it to the children present. Otherwise n cells need
            // only n − 1 gaps, so one spacing is added to the width: 320 with cells of 100 and
            // spacing 10 gives 330 / 110 = 3.
            cx = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cy = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }
        return (cx, cy);
    }

    public override float GetPreferredSize(int axis)
    {
        CollectChildren();
        int n = Children.Count;
        var (cx, cy) = CellCounts(n);
        if (Constraint == GridConstraint.Flexible)
        {
            // A flexible grid asks for a roughly square width, such as 4 columns for 10 children,
            // but its height follows from the columns that fit the current width.
            if (axis == 0) cx = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
            else cy = Math.Max(1, (int)MathF.Ceiling(n / (float)Math.Max(1, cx)));
        }
        int count = axis == 0 ? Math.Min(cx, Math.Max(1, n)) : cy;
        float cell = axis == 0 ? CellSize.X : CellSize.Y, sp = axis == 0 ? Spacing.X : Spacing.Y;
        return (axis == 0 ? Padding.Horizontal : Padding.Vertical) + count * cell + Math.Max(0, count - 1) * sp;
    }

    public override void Arrange()
    {
        CollectChildren();
        int n = Children.Count;
        // Math.Clamp below throws when its maximum, n, is less than 1.
        if (n == 0) return;
        var (cx, cy) = CellCounts(n);
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        int perMain, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMain = cx;
            // Counts just the columns in use, so 3 children where 5 would fit are aligned as a
            // block 3 cells wide.
            actualX = Math.Clamp(cx, 1, n);
            actualY = Math.Clamp(cy, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cy;
            actualY = Math.Clamp(cy, 1, n);
            actualX = Math.Clamp(cx, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // Cells fill along the start axis first: with 3 per row, child 4 lands in column 1 of
            // row 1.
            if (StartAxis == GridAxis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors the index for a right-hand start: in 3 columns, 0 becomes 2. A short last
            // row then gathers at the right.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            var offset = CellOffset(i, n, perMain, actualX, actualY, start);
            SetChildAlongAxis(Children[i], 0, offset.X + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(Children[i], 1, offset.Y + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }

    /// <summary>Start offset of cell <paramref name="index"/>'s line; a derived grid may move the last, shorter line.</summary>
    protected virtual Vector2 CellOffset(int index, int count, int cellsPerMainAxis, int actualX, int actualY, Vector2 blockStart) => blockStart;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its rect to the preferred size of its content (a scroll view's content under a layout group).</summary>
public class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Fit(RectTransform rt)
    {
        // Width is fitted before height because a flexible grid's preferred height depends on the
        // current width. The 0.01 tolerance avoids rewriting the size for rounding noise.
        if (HorizontalFit != FitMode.Unconstrained)
        {
            float w = LayoutUtility.GetPreferredSize(rt, 0);
            if (MathF.Abs(rt.Size.X - w) > 0.01f) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w);
        }
        if (VerticalFit != FitMode.Unconstrained)
        {
            float h = LayoutUtility.GetPreferredSize(rt, 1);
            if (MathF.Abs(rt.Size.Y - h) > 0.01f) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
        }
    }
}

public static class LayoutRebuilder
{
    /// <summary>Runs size fitting and layout for this rect and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt)
    {
        // Ancestors are refreshed first, since a stretched rect takes its size from its parent.
        rt.RefreshChain();
        Rebuild(rt.Transform);
    }

    private static void Rebuild(Transform t)
    {
        var go = t.GameObject;
        // An inactive object ends the walk for its whole subtree.
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        var fitter = go.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.IsActiveAndEnabled && rt != null) fitter.Fit(rt);
        // Sync comes before Apply so that a direct move of the transform is taken into the
        // anchored position instead of being overwritten.
        if (rt != null) { rt.Sync(); rt.Apply(); }
        var group = go.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled) group.Arrange();
        // Children come last because Arrange may have resized them, and their own groups lay out
        // within that new size. A missing or disabled group does not stop the descent.
        for (int i = 0; i < t.ChildCount; i++) Rebuild(t.GetChild(i));
    }
}
