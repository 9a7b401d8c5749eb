/*
 * Computes sizes for UI rects and places the children of layout groups, one object at a time, with
 * axis 0 for width and 1 for height. LayoutPass.LayoutSelf drives it: it fits the object's own
 * rect, applies it, then has the object's group arrange the children, finishing width before
 * height starts. Sizes travel up through LayoutUtility, which consults a LayoutElement, the
 * object's group and, for preferred sizes, its graphic; a row or column group asks LayoutUtility
 * about its children in turn, so nested groups are measured recursively. Groups and fitters
 * register themselves on their RectTransform when enabled, and the pass and LayoutUtility find
 * them through those fields.
 */
using System.Numerics;

namespace Ringout.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group reads for this object, or keeps it out of the group's
/// layout altogether. Negative values mean "not set".
/// </summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Zero counts as set: a MinWidth of 0 hides the minimum that the object's own group would
    /// report, while -1 lets that minimum through.
    /// </summary>
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;

    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;
    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    internal float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to the content's preferred (or minimum) size, per axis: a label
/// that grows with its text, a scroll list's content that grows with its rows.</summary>
public sealed class ContentSizeFitter : Component
{
    private RectTransform? rt;

    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    /// <summary>
    /// Registers on the rect, which is added if the object has none, so LayoutPass reaches the
    /// fitter through a field. If two fitters share an object, the one enabled last holds the slot.
    /// </summary>
    protected override void OnEnable() => (rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>()).sizeFitter = this;

    protected override void OnDisable()
    {
        // Clears the slot only while it still holds this fitter, so disabling one does not
        // unregister another that has taken its place.
        if (rt != null && rt.sizeFitter == this) rt.sizeFitter = null;
    }

    internal FitMode Fit(int axis) => axis == 0 ? HorizontalFit : VerticalFit;
}

/// <summary>Min, preferred and flexible sizes of UI objects, as layout groups and fitters read them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The first source that applies wins: an enabled LayoutElement with a non-negative value, then
    /// an enabled group's total, then 0. The graphic is not consulted, so a bare label has a
    /// minimum of 0 and may be squeezed to nothing.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.IsActiveAndEnabled && le.Min(axis) >= 0) return le.Min(axis);
        var group = rt.layoutGroup;
        if (group != null && group.IsActiveAndEnabled) return group.GetTotal(axis, LayoutGroup.SizeKind.Min);
        return 0f;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        float min = GetMinSize(rt, axis);
        var le = rt.GameObject.GetComponent<LayoutElement>();
        // A set preferred size replaces what the group and graphic ask for, but is still raised to
        // the minimum: preferred 30 with minimum 50 gives 50.
        if (le != null && le.IsActiveAndEnabled && le.Preferred(axis) >= 0) return MathF.Max(min, le.Preferred(axis));
        float v = 0f;
        var group = rt.layoutGroup;
        if (group != null && group.IsActiveAndEnabled) v = group.GetTotal(axis, LayoutGroup.SizeKind.Preferred);
        var g = rt.graphic;
        // With no override, the larger of the group's total and the graphic's own wish counts, so
        // a background image on a group's object can enlarge it.
        if (g != null && g.IsActiveAndEnabled) v = MathF.Max(v, axis == 0 ? g.PreferredWidth : g.PreferredHeight);
        return MathF.Max(min, v);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.IsActiveAndEnabled && le.Flexible(axis) >= 0) return le.Flexible(axis);
        var group = rt.layoutGroup;
        if (group != null && group.IsActiveAndEnabled) return group.GetTotal(axis, LayoutGroup.SizeKind.Flexible);
        return 0f;
    }

    internal static bool Ignores(RectTransform rt)
    {
        // A disabled LayoutElement does not keep its object out of the layout, just as its sizes
        // stop counting.
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le != null && le.IsActiveAndEnabled && le.IgnoreLayout;
    }
}

/// <summary>Base of the layout groups: places the active children of its object.</summary>
public abstract class LayoutGroup : Component
{
    private RectTransform? rt;

    public Padding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal enum SizeKind { Min, Preferred, Flexible }

    protected override void OnEnable() => RectTransform.layoutGroup = this;

    protected override void OnDisable()
    {
        // Another group may have registered since, so the slot is emptied only if it is still this
        // group's.
        if (RectTransform.layoutGroup == this) RectTransform.layoutGroup = null;
    }

    /// <summary>The group's own min, preferred or flexible size along an axis.</summary>
    internal abstract float GetTotal(int axis, SizeKind kind);

    /// <summary>Places the children along one axis inside <paramref name="rect"/> (the group's local rect).</summary>
    internal abstract void Arrange(int axis, Rect rect);

    /// <summary>Children that take part: active, with a rect, not ignoring layout.</summary>
    protected int ChildCount
    {
        get
        {
            int n = 0;
            var kids = Transform.children;
            for (int i = 0; i < kids.Count; i++)
                if (Participant(kids[i]) != null) n++;
            return n;
        }
    }

    /// <summary>
    /// Null means the child is skipped. Measuring and arranging both filter through here, which
    /// keeps the totals and the placed children in agreement; a filter added to one side alone
    /// would leave gaps or overlaps.
    /// </summary>
    protected static RectTransform? Participant(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        var c = t.GameObject.GetComponent<RectTransform>();
        if (c == null || !c.Enabled || LayoutUtility.Ignores(c)) return null;
        return c;
    }

    protected float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    protected float StartPaddingOf(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    protected float AlignmentOf(int axis) => axis == 0 ? ChildAlignment.HorizontalFraction() : ChildAlignment.VerticalFraction();

    /// <summary>Where content of <paramref name="required"/> size starts along an axis, aligned.</summary>
    protected float StartOffset(int axis, Rect rect, float required)
    {
        float available = axis == 0 ? rect.Width : rect.Height;
        // Example: a 300 wide rect, 100 of content, padding 10 on both sides and an alignment
        // fraction of 0.5 leave a surplus of 180, so content starts at 10 + 90 = 100. Content that
        // is too big makes the surplus negative, and the same fraction then decides how the
        // overflow is split between the two edges.
        float surplus = available - (required + PaddingOf(axis));
        return StartPaddingOf(axis) + surplus * AlignmentOf(axis);
    }

    /// <summary>Places a child from the left (axis 0) or top (axis 1) edge, optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        // A null size keeps the child's current extent, so the call only moves it.
        float s = size ?? (axis == 0 ? child.Rect.Width : child.Rect.Height);
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? 0 : 2, pos, s);
    }
}

/// <summary>Common part of the horizontal and vertical groups: a row or a column of children.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    /// <summary>Children take a share of spare width (a column's rows fill its width).</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    private bool ControlSize(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool ForceExpand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        // A child whose size is not controlled reports its current extent as both minimum and
        // preferred, so the group neither shrinks nor stretches it.
        if (!ControlSize(axis))
        {
            var r = child.Rect;
            min = axis == 0 ? r.Width : r.Height;
            pref = min;
            flex = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows with the spare space while they
        // keep their own size inside it.
        if (ForceExpand(axis)) flex = MathF.Max(flex, 1f);
    }

    /// <summary>
    /// Sums up what the group needs, padding included. Along its direction the children add up;
    /// across it the largest one decides. A column with padding 10, spacing 5 and children
    /// preferring 20 and 30 prefers a height of 10 + 25 + 35 - 5 = 65.
    /// </summary>
    private void Totals(int axis, out float totalMin, out float totalPref, out float totalFlex)
    {
        float pad = PaddingOf(axis);
        totalMin = pad;
        totalPref = pad;
        totalFlex = 0f;
        // True when the axis runs across the group's direction: width for a column, height for a
        // row.
        bool across = IsVertical ^ (axis == 1);
        int n = 0;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = Participant(kids[i]);
            if (c == null) continue;
            ChildSizes(c, axis, out float min, out float pref, out float flex);
            if (across)
            {
                totalMin = MathF.Max(totalMin, min + pad);
                totalPref = MathF.Max(totalPref, pref + pad);
                totalFlex = MathF.Max(totalFlex, flex);
            }
            else
            {
                totalMin += min + Spacing;
                totalPref += pref + Spacing;
                totalFlex += flex;
            }
            n++;
        }
        if (!across && n > 0)
        {
            // The loop added spacing after each child, but n children have n - 1 gaps. With no
            // children nothing was added, hence the n > 0 test.
            totalMin -= Spacing;
            totalPref -= Spacing;
        }
        totalPref = MathF.Max(totalMin, totalPref);
    }

    internal override float GetTotal(int axis, SizeKind kind)
    {
        Totals(axis, out float min, out float pref, out float flex);
        return kind switch { SizeKind.Min => min, SizeKind.Preferred => pref, _ => flex };
    }

    internal override void Arrange(int axis, Rect rect)
    {
        float size = axis == 0 ? rect.Width : rect.Height;
        bool control = ControlSize(axis);
        float alignment = AlignmentOf(axis);
        bool across = IsVertical ^ (axis == 1);
        var kids = Transform.children;

        if (across)
        {
            float inner = size - PaddingOf(axis);
            for (int i = 0; i < kids.Count; i++)
            {
                var c = Participant(kids[i]);
                if (c == null) continue;
                ChildSizes(c, axis, out float min, out float pref, out float flex);
                // A flexible child fills the inner size; another stops at its preferred size. With
                // size 200, padding 20 and preferred 120 that gives 180 or 120. Neither goes below
                // the minimum, even if it overflows. The upper bound must not drop below min, or
                // Math.Clamp throws; the MathF.Max here and the one in ChildSizes ensure that.
                float required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, size) : pref);
                float start = StartOffset(axis, rect, required);
                if (control) SetChildAlongAxis(c, axis, start, required);
                else
                {
                    float own = axis == 0 ? c.Rect.Width : c.Rect.Height;
                    // An uncontrolled child keeps its own size and is shifted within its slot by
                    // the alignment fraction.
                    SetChildAlongAxis(c, axis, start + (required - own) * alignment, null);
                }
            }
            return;
        }

        // Below the preferred total, children shrink together from preferred towards minimum;
        // above it, the surplus is shared by flexible weight. Take children of 20 to 60 and 40 to
        // 80 without padding or spacing: size 100 gives a lerp of 0.5 and sizes 40 and 60. At size
        // 200 with weights 1 and 2, the surplus of 60 gives a multiplier of 20 and sizes 80 and
        // 120.
        Totals(axis, out float totalMin, out float totalPref, out float totalFlex);
        float pos = StartPaddingOf(axis);
        float flexMultiplier = 0f;
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole block is aligned instead. StartOffset
            // adds the padding itself, so it is taken off the total first.
            if (totalFlex <= 0) pos = StartOffset(axis, rect, totalPref - PaddingOf(axis));
            else flexMultiplier = surplus / totalFlex;
        }
        float lerp = 0f;
        // The test avoids dividing by zero when nothing can shrink. Below the minimum total the
        // clamp holds at 0, so children keep their minimum sizes and run past the edge.
        if (totalMin != totalPref) lerp = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);

        for (int i = 0; i < kids.Count; i++)
        {
            var c = Participant(kids[i]);
            if (c == null) continue;
            ChildSizes(c, axis, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(c, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? c.Rect.Width : c.Rect.Height;
                SetChildAlongAxis(c, axis, pos + (childSize - own) * alignment, null);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children stay in
            // step with the totals.
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one under the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    private int Columns(float width, int n)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                // Integer division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
                return Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                float inner = width - Padding.Horizontal;
                // One spacing is added because the last column has no gap after it: an inner width
                // of 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps
                // rounding from losing a column that fits exactly, and the lower bound on the
                // divisor avoids dividing by zero.
                int fit = (int)MathF.Floor((inner + Spacing.X + 0.001f) / MathF.Max(1e-3f, CellSize.X + Spacing.X));
                return Math.Max(1, fit);
        }
    }

    internal override float GetTotal(int axis, SizeKind kind)
    {
        if (kind == SizeKind.Flexible) return 0f;
        int n = ChildCount;
        if (axis == 0)
        {
            // The width is worked out without looking at the current rect, since it may be what
            // sizes that rect. An unconstrained grid asks for one column at least and prefers a
            // roughly square block: 7 children give 3 columns.
            int cols = Constraint switch
            {
                GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
                GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
                _ => kind == SizeKind.Min ? 1 : Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            return Padding.Horizontal + cols * CellSize.X + (cols - 1) * Spacing.X;
        }
        // The height depends on how many columns fit the rect's current width, so the width has to
        // be settled before this is asked.
        int c = Columns(RectTransform.Rect.Width, n);
        int rows = Math.Max(1, (n + c - 1) / c);
        if (n == 0) rows = 0;
        return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    internal override void Arrange(int axis, Rect rect)
    {
        int n = ChildCount;
        // Leaving early also protects the division below, as cols would be 0 without children.
        if (n == 0) return;
        // Capped at the child count so alignment works on the occupied columns: two children in a
        // grid with room for four are centred as a block of two.
        int cols = Math.Min(Columns(rect.Width, n), n);
        int rows = (n + cols - 1) / cols;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float start = axis == 0 ? StartOffset(0, rect, blockW) : StartOffset(1, rect, blockH);
        int k = 0;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = Participant(kids[i]);
            if (c == null) continue;
            // The running index counts participants, not siblings, so skipped children leave no
            // empty cell. With 3 columns, k = 4 lands in column 1 of row 1, counting from 0.
            if (axis == 0) SetChildAlongAxis(c, 0, start + (CellSize.X + Spacing.X) * (k % cols), CellSize.X);
            else SetChildAlongAxis(c, 1, start + (CellSize.Y + Spacing.Y) * (k / cols), CellSize.Y);
            k++;
        }
    }
}

/// <summary>The per-object layout step of the UI pass: fitters, then the rect, then the group's
/// children, width before height (a text's height depends on the width it wraps at).</summary>
internal static class LayoutPass
{
    public static Rect LayoutSelf(RectTransform rt, Rect parentRect)
    {
        var column = rt.column;
        // The column and bleed steps rewrite anchors, offsets or size on this rect, so they must
        // run before it is applied.
        if (column != null && column.IsActiveAndEnabled) column.Fit(parentRect.Size);
        var bleed = rt.bleed;
        if (bleed != null && bleed.IsActiveAndEnabled) bleed.Fit();
        var fitter = rt.sizeFitter;
        bool fit = fitter != null && fitter.IsActiveAndEnabled;
        var group = rt.layoutGroup;
        bool grouped = group != null && group.IsActiveAndEnabled;

        if (fit) Fit(rt, fitter!, 0, parentRect);
        var rect = rt.Apply(parentRect);
        if (grouped) group!.Arrange(0, rect);
        // The height is fitted after the children have their widths, because wrapped text and
        // grids derive their height from it. The rect is then applied again, so the vertical
        // arrangement sees the new height.
        if (fit && fitter!.VerticalFit != FitMode.Unconstrained)
        {
            Fit(rt, fitter, 1, parentRect);
            rect = rt.Apply(parentRect);
        }
        if (grouped) group!.Arrange(1, rect);
        return rect;
    }

    private static void Fit(RectTransform rt, ContentSizeFitter f, int axis, Rect parentRect)
    {
        var mode = f.Fit(axis);
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var sd = rt.SizeDelta;
        float anchorSpan = axis == 0 ? rt.AnchorMax.X - rt.AnchorMin.X : rt.AnchorMax.Y - rt.AnchorMin.Y;
        float parentSize = axis == 0 ? parentRect.Width : parentRect.Height;
        // SizeDelta is what the rect adds to the span between its anchors. For a size of 120 in a
        // parent of 400 with anchors a quarter apart it is 120 - 100 = 20; with both anchors at
        // one point it is the size itself.
        float want = size - parentSize * anchorSpan;
        if (axis == 0 && sd.X != want) rt.SizeDelta = new Vector2(want, sd.Y);
        else if (axis == 1 && sd.Y != want) rt.SizeDelta = new Vector2(sd.X, want);
    }
}
