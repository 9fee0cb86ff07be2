/*
 * Lays out UI children in a row, a column or a grid and sizes a rect to its content. Measuring
 * runs bottom-up: GetPreferredSize collects the children that take part and asks ChildPreferred
 * for each size, which calls GetPreferredSize again on nested groups. Arrange then turns sizes
 * into positions and writes them to each child's RectTransform, whose anchors, size and position
 * the group therefore owns. Row and column share one algorithm over a main and a cross axis, while
 * the grid replaces both steps with fixed cells. ContentSizeFitter uses the same measurement to
 * resize the rect that holds the content.
 */
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;
    /// <summary>
    /// The order is left, right, top, bottom; all four are floats, so swapped arguments still
    /// compile.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public RectOffset(float all) : this(all, all, all, all) { }
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>
/// Arrange does arithmetic on these numbers: value % 3 is the column and value / 3 the row, so
/// LowerCenter = 7 gives column 1, row 2. Renumbering the members would break alignment.
/// </summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>Sizes a layout group gives one child; unset values (below 0) fall back to the child's own size.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    /// <summary>
    /// Zero counts as a set value, because ChildPreferred tests for &gt;= 0; only a negative number
    /// means unset.
    /// </summary>
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>Anything that can say how big it would like to be (texts, layout groups).</summary>
public interface ILayoutSource
{
    /// <summary>
    /// For a layout group, availableWidth is the outer width and the result includes the padding.
    /// </summary>
    Vector2 GetPreferredSize(ITextMeasurer measurer, float availableWidth);
}

/// <summary>
/// Places the children of its rect in a row or a column with padding and spacing, in sibling
/// order, skipping inactive children and those that ignore layout. Children are placed from the
/// top-left; the group can size them along either axis.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource
{
    public RectOffset padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// On an axis the group doesn't control, a child keeps its current Size and is only moved.
    /// </summary>
    public bool childControlWidth, childControlHeight;
    /// <summary>
    /// These act only together with the control flag of the same axis: along the run the spare
    /// space is shared out, across it the child is stretched to the full inner size.
    /// </summary>
    public bool childForceExpandWidth, childForceExpandHeight;
    public bool reverseArrangement;

    /// <summary>
    /// When true, the main axis, along which children follow one another, is Y and the cross axis
    /// is X; when false it is the other way round.
    /// </summary>
    protected virtual bool Vertical => false;

    /// <summary>
    /// Refilled by each Collect call to avoid a new list per pass, so a result of Collect holds
    /// only until the next call on the same group.
    /// </summary>
    readonly List<RectTransform> items = new();

    static bool Ignored(RectTransform c)
    {
        // Tests the child's own active flag, not the hierarchy, so a group under an inactive
        // parent still counts its children.
        if (!c.gameObject.ActiveSelf || c.ignoreLayout) return true;
        var le = c.gameObject.GetComponent<LayoutElement>();
        return le is { ignoreLayout: true };
    }

    /// <summary>
    /// Builds the size in layers: the current rect, then the measured content, then the
    /// LayoutElement's preferred values, and last its minimums.
    /// </summary>
    internal static Vector2 ChildPreferred(RectTransform c, ITextMeasurer m, float availableWidth)
    {
        var size = c.Size;
        var src = c.gameObject.GetComponent<ILayoutSource>();
        // Measured content counts only for a layout group or an object with a ContentSizeFitter; a
        // text without a fitter keeps the size of its rect.
        if (src is Component { IsActiveAndEnabled: true } && (src is LayoutGroup || c.gameObject.GetComponent<ContentSizeFitter>() is not null))
        {
            var pref = src.GetPreferredSize(m, availableWidth);
            var fitter = c.gameObject.GetComponent<ContentSizeFitter>();
            // Without a fitter the source is a layout group and both axes are taken; with one, an
            // unconstrained axis keeps the rect's size.
            if (fitter is null || fitter.horizontalFit == ContentSizeFitter.FitMode.PreferredSize) size.X = pref.X;
            if (fitter is null || fitter.verticalFit == ContentSizeFitter.FitMode.PreferredSize) size.Y = pref.Y;
        }
        var le = c.gameObject.GetComponent<LayoutElement>();
        if (le is not null)
        {
            if (le.preferredWidth >= 0) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0) size.Y = le.preferredHeight;
            // Applied after the preferred size so that the minimum wins: preferred 40 with minimum
            // 60 gives 60.
            if (le.minWidth >= 0) size.X = MathF.Max(size.X, le.minWidth);
            if (le.minHeight >= 0) size.Y = MathF.Max(size.Y, le.minHeight);
        }
        return size;
    }

    /// <summary>The children the group places, in placing order.</summary>
    protected List<RectTransform> Collect(RectTransform rt)
    {
        items.Clear();
        var ch = rt.Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform c && !Ignored(c)) items.Add(c);
        if (reverseArrangement) items.Reverse();
        return items;
    }

    /// <summary>
    /// Sums sizes along the main axis and takes the largest across it. A row of children 30 and 50
    /// wide with spacing 10 and padding 5 on both sides is 30 + 50 + 10 + 10 = 100 wide.
    /// </summary>
    public virtual Vector2 GetPreferredSize(ITextMeasurer measurer, float availableWidth)
    {
        var rt = (RectTransform)transform;
        Collect(rt);
        float main = 0, cross = 0;
        float inner = availableWidth - padding.horizontal;
        for (int i = 0; i < items.Count; i++)
        {
            var s = ChildPreferred(items[i], measurer, inner);
            if (Vertical) { main += s.Y; cross = MathF.Max(cross, s.X); }
            else { main += s.X; cross = MathF.Max(cross, s.Y); }
        }
        // The guard matters for an empty group, where count - 1 would subtract one spacing.
        if (items.Count > 1) main += spacing * (items.Count - 1);
        return Vertical ? new Vector2(cross + padding.horizontal, main + padding.vertical)
                        : new Vector2(main + padding.horizontal, cross + padding.vertical);
    }

    /// <summary>Places the children now (the layout pass calls it before laying out the children).</summary>
    internal virtual void Arrange(RectTransform rt, Rect rect, ITextMeasurer measurer)
    {
        Collect(rt);
        if (items.Count == 0) return;
        float innerW = rect.Width - padding.horizontal, innerH = rect.Height - padding.vertical;
        int n = items.Count;
        // Up to 128 children use the stack; larger groups go to the heap to keep the stack frame
        // bounded.
        Span<float> mains = n <= 128 ? stackalloc float[n] : new float[n];
        Span<float> crosses = n <= 128 ? stackalloc float[n] : new float[n];
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            var s = ChildPreferred(items[i], measurer, Vertical ? innerW : innerH);
            mains[i] = Vertical ? s.Y : s.X;
            crosses[i] = Vertical ? s.X : s.Y;
            total += mains[i];
        }
        total += spacing * (n - 1);
        float avail = Vertical ? innerH : innerW;
        bool forceMain = Vertical ? childForceExpandHeight : childForceExpandWidth;
        bool controlMain = Vertical ? childControlHeight : childControlWidth;
        bool controlCross = Vertical ? childControlWidth : childControlHeight;
        bool forceCross = Vertical ? childForceExpandWidth : childForceExpandHeight;
        if (controlMain && total > avail && total > 0)
        {
            // Too wide: shrink every child by the same share of the overflow.
            float space = spacing * (n - 1);
            // Spacing is not shrunk, so only the children's part is scaled. With 200 available,
            // children of 100, 100 and 50 and spacing 10, k = 180 / 250 = 0.72, giving 72 + 72 +
            // 36 + 20 = 200. The lower bound on the divisor avoids division by zero.
            float k = MathF.Max(0, avail - space) / MathF.Max(1e-3f, total - space);
            for (int i = 0; i < n; i++) mains[i] *= k;
            total = avail;
        }
        else if (forceMain && controlMain && total < avail)
        {
            // Each child gets an equal addition whatever its size: 200 available, a total of 140
            // and three children add 20 to each.
            float extra = (avail - total) / n;
            for (int i = 0; i < n; i++) mains[i] += extra;
            total = avail;
        }
        // Alignment of the whole run along the main axis.
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float mainAlign = Vertical ? row * 0.5f : col * 0.5f;
        float crossAlign = Vertical ? col * 0.5f : row * 0.5f;
        // Clamped at zero so that a run longer than the space starts at the padding edge instead
        // of before it.
        float offset = MathF.Max(0, avail - total) * mainAlign;
        float cursor = offset;
        float crossAvail = Vertical ? innerW : innerH;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            // A controlled child fills the cross axis when forced to expand, and otherwise keeps
            // its preferred size, capped at the inner size.
            float cs = controlCross ? (forceCross ? crossAvail : MathF.Min(crosses[i], crossAvail)) : crosses[i];
            float ms = mains[i];
            Vector2 size, topLeft;
            if (Vertical)
            {
                size = new Vector2(controlCross ? cs : c.Size.X, controlMain ? ms : c.Size.Y);
                // Y grows upwards and positions count from the group's top edge, so going down is
                // negative. The cross offset isn't clamped: a child 140 wide in 100, centred,
                // starts 20 to the left of the padding edge.
                topLeft = new Vector2(padding.left + (crossAvail - size.X) * crossAlign, -(padding.top + cursor));
                cursor += (controlMain ? ms : size.Y) + spacing;
            }
            else
            {
                size = new Vector2(controlMain ? ms : c.Size.X, controlCross ? cs : c.Size.Y);
                topLeft = new Vector2(padding.left + cursor, -(padding.top + (crossAvail - size.Y) * crossAlign));
                cursor += (controlMain ? ms : size.X) + spacing;
            }
            // Anchor each child to the top-left corner of the group.
            var piv = c.Pivot;
            // Converts the top-left corner to the pivot's position. With size 100 by 40, a centred
            // pivot and corner (10, -20), the result is (60, -40).
            var anchored = new Vector2(topLeft.X + piv.X * size.X, topLeft.Y - (1 - piv.Y) * size.Y);
            // Both anchors must be the same point for SizeDelta to equal the child's full size.
            // Each property is written only when it differs, so a settled layout triggers no
            // setters.
            if (c.AnchorMin != new Vector2(0, 1)) c.AnchorMin = new Vector2(0, 1);
            if (c.AnchorMax != new Vector2(0, 1)) c.AnchorMax = new Vector2(0, 1);
            if (c.SizeDelta != size) c.SizeDelta = size;
            if (c.AnchoredPosition != anchored) c.AnchoredPosition = anchored;
        }
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup { protected override bool Vertical => false; }

/// <summary>
/// Places the children in cells of one size, with spacing and padding, in sibling order. With a
/// fixed row count the cells fill columns from the top (a list that grows sideways); with a fixed
/// column count they fill rows from the left. The preferred size is the grid's.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { FixedColumnCount = 1, FixedRowCount = 2 }

    /// <summary>
    /// Every placed child gets this size; its own size and its LayoutElement sizes aren't
    /// consulted.
    /// </summary>
    public Vector2 cellSize = new(100, 100);
    /// <summary>Space between columns (x) and rows (y).</summary>
    public Vector2 gridSpacing;
    public Constraint constraint = Constraint.FixedRowCount;
    public int constraintCount = 1;

    (int columns, int rows) Shape(int n)
    {
        int k = Math.Max(1, constraintCount);
        // Division rounded up: 7 children with a count of 3 need 3 lines. The fixed side stays at
        // k even when fewer children exist, so the preferred size keeps room for the empty cells.
        int other = n == 0 ? 0 : (n + k - 1) / k;
        return constraint == Constraint.FixedRowCount ? (other, k) : (k, other);
    }

    public override Vector2 GetPreferredSize(ITextMeasurer measurer, float availableWidth)
    {
        var (cols, rows) = Shape(Collect((RectTransform)transform).Count);
        float w = cols * cellSize.X + Math.Max(0, cols - 1) * gridSpacing.X + padding.horizontal;
        float h = rows * cellSize.Y + Math.Max(0, rows - 1) * gridSpacing.Y + padding.vertical;
        return new Vector2(w, h);
    }

    internal override void Arrange(RectTransform rt, Rect rect, ITextMeasurer measurer)
    {
        var items = Collect(rt);
        int k = Math.Max(1, constraintCount);
        for (int i = 0; i < items.Count; i++)
        {
            int col, row;
            // With k = 3, child 5 lands in column 1, row 2 for fixed rows, and in row 1, column 2
            // for fixed columns.
            if (constraint == Constraint.FixedRowCount) { col = i / k; row = i % k; }
            else { row = i / k; col = i % k; }
            var c = items[i];
            var topLeft = new Vector2(padding.left + col * (cellSize.X + gridSpacing.X), -(padding.top + row * (cellSize.Y + gridSpacing.Y)));
            var piv = c.Pivot;
            var anchored = new Vector2(topLeft.X + piv.X * cellSize.X, topLeft.Y - (1 - piv.Y) * cellSize.Y);
            if (c.AnchorMin != new Vector2(0, 1)) c.AnchorMin = new Vector2(0, 1);
            if (c.AnchorMax != new Vector2(0, 1)) c.AnchorMax = new Vector2(0, 1);
            if (c.SizeDelta != cellSize) c.SizeDelta = cellSize;
            if (c.AnchoredPosition != anchored) c.AnchoredPosition = anchored;
        }
    }
}
public sealed class VerticalLayoutGroup : LayoutGroup { protected override bool Vertical => true; }

/// <summary>Sizes its rect to the preferred size of its layout group or text, along the chosen axes.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained = 0, PreferredSize = 1 }
    /// <summary>
    /// By default only the height follows the content, since horizontalFit starts as Unconstrained.
    /// </summary>
    public FitMode horizontalFit, verticalFit = FitMode.PreferredSize;

    internal void Fit(RectTransform rt, LayoutGroup? group, ITextMeasurer m, Vector2 parentSize)
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        ILayoutSource? src = group ?? gameObject.GetComponent<ILayoutSource>();
        if (src is null) return;
        // Measures against the rect's current width, so the fitted height belongs to the width
        // before this call changes it.
        var pref = src.GetPreferredSize(m, rt.Size.X);
        // SizeDelta is the size beyond the span between the anchors, so that span is subtracted.
        // In a parent 400 wide with anchors from 0 to 1, a preferred width of 300 gives -100; with
        // equal anchors it gives 300.
        var span = parentSize * (rt.AnchorMax - rt.AnchorMin);
        var sd = rt.SizeDelta;
        if (horizontalFit == FitMode.PreferredSize) sd.X = pref.X - span.X;
        if (verticalFit == FitMode.PreferredSize) sd.Y = pref.Y - span.Y;
        if (sd != rt.SizeDelta) rt.SizeDelta = sd;
    }
}
