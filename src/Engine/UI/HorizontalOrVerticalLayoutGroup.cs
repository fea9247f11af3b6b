/*
 * Measures and places children in a row or a column, with IsVertical choosing the main axis. Along
 * that axis sizes add up (MainTotal) and DistributeMain shares out the room; across it the largest
 * child counts (CrossTotal) and Cross fits the children one by one. Both read a child's min,
 * preferred and flexible size through ChildSizes, so measuring and arranging follow the same
 * rules. Heights may depend on widths, so widths are settled first in either direction. Each
 * GatherChildren is paired with a Release in a finally block.
 */
namespace Pitwall.Engine.UI;

/// <summary>Lines children up along one axis with spacing; optionally sizes them and spreads spare room by flexibility.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float m_Spacing;
    private bool m_ControlChildWidth = true, m_ControlChildHeight = true;
    private bool m_ForceExpandWidth = true, m_ForceExpandHeight = true;
    private bool m_ReverseArrangement;

    protected abstract bool IsVertical { get; }

    public float Spacing { get => m_Spacing; set { m_Spacing = value; SetLayoutDirty(); } }
    public bool ControlChildWidth { get => m_ControlChildWidth; set { m_ControlChildWidth = value; SetLayoutDirty(); } }
    public bool ControlChildHeight { get => m_ControlChildHeight; set { m_ControlChildHeight = value; SetLayoutDirty(); } }
    public bool ChildForceExpandWidth { get => m_ForceExpandWidth; set { m_ForceExpandWidth = value; SetLayoutDirty(); } }
    public bool ChildForceExpandHeight { get => m_ForceExpandHeight; set { m_ForceExpandHeight = value; SetLayoutDirty(); } }
    /// <summary>Lays the children out last first (mirrored layouts for right-to-left languages).</summary>
    public bool ReverseArrangement { get => m_ReverseArrangement; set { m_ReverseArrangement = value; SetLayoutDirty(); } }

    /// <summary>
    /// In these helpers axis 0 is horizontal and axis 1 is vertical.
    /// </summary>
    private bool Control(int axis) => axis == 0 ? m_ControlChildWidth : m_ControlChildHeight;
    private bool Expand(int axis) => axis == 0 ? m_ForceExpandWidth : m_ForceExpandHeight;
    private float Pad(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>
    /// Gives one child's sizes on an axis, always with min no greater than pref, which the clamps
    /// and blends below rely on. A child whose size is not controlled reports its SizeDelta as
    /// both, so it can't shrink or grow, but force-expand still gives it a flex of at least 1 and
    /// so a larger slot to sit in. A NaN width means that no width is known.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, float width, out float min, out float pref, out float flex)
    {
        if (Control(axis))
        {
            min = LayoutUtility.GetMin(child, axis, width);
            pref = MathF.Max(min, LayoutUtility.GetPreferred(child, axis, width));
            flex = LayoutUtility.GetFlexible(child, axis, width);
        }
        else
        {
            min = pref = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            flex = 0;
        }
        if (Expand(axis))
            flex = MathF.Max(flex, 1);
    }

    /// <summary>
    /// Must yield the same flex as ChildSizes; it exists apart so that flexibility can be read
    /// without measuring min and preferred sizes.
    /// </summary>
    private float ChildFlex(RectTransform child, int axis)
    {
        float flex = Control(axis) ? (axis == 0 ? LayoutUtility.GetFlexibleWidth(child) : LayoutUtility.GetFlexibleHeightOnly(child)) : 0;
        return Expand(axis) ? MathF.Max(flex, 1) : flex;
    }

    // Width a child gets on the cross axis of a vertical group, which its height depends on.
    private float CrossSize(RectTransform child, float inner, int axis, float width, out float min, out float pref, out float flex)
    {
        ChildSizes(child, axis, width, out min, out pref, out flex);
        // With inner 300, min 50 and pref 120, a child gets 120, or 300 if it is flexible. With
        // inner 40 it gets 50: min wins, and the upper bound is kept at or above min because
        // Math.Clamp throws otherwise. A NaN inner passes through as NaN.
        return Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, inner) : pref);
    }

    public override float MinWidth => IsVertical ? CrossTotal(0, float.NaN, min: true) : MainTotal(0, float.NaN, 0);
    public override float PreferredWidth => IsVertical ? CrossTotal(0, float.NaN, min: false) : MainTotal(0, float.NaN, 1);
    public override float FlexibleWidth => IsVertical ? CrossFlex(0) : MainTotal(0, float.NaN, 2);
    public override float GetMinHeight(float width) => IsVertical ? MainTotal(1, width, 0) : CrossTotal(1, width, min: true);
    public override float GetPreferredHeight(float width) => IsVertical ? MainTotal(1, width, 1) : CrossTotal(1, width, min: false);
    /// <summary>
    /// The width passed here does not affect the result, as MainTotal sums flexibility without
    /// measuring.
    /// </summary>
    public override float FlexibleHeight => IsVertical ? MainTotal(1, RectTransform.Rect.Width, 2) : CrossFlex(1);

    // Sum along the group's axis: 0 min, 1 preferred, 2 flexible.
    private float MainTotal(int axis, float width, int which)
    {
        int n = GatherChildren(out RectTransform[] children);
        try
        {
            float inner = width - Padding.Horizontal;
            float total = 0;
            for (int i = 0; i < n; i++)
            {
                if (which == 2)
                {
                    // Flexibility does not depend on the width: skip measuring the children.
                    total += ChildFlex(children[i], axis);
                    continue;
                }
                // In a column each child is measured at the width it would get there, so that
                // content whose height varies with width reports the right height.
                float cw = axis == 1 ? ChildWidthInVertical(children[i], inner) : float.NaN;
                ChildSizes(children[i], axis, cw, out float min, out float pref, out float flex);
                total += which == 0 ? min : pref;
            }
            if (which == 2)
                return total;
            // Three children of 40 with spacing 10 and 10 of padding in total make 120 + 20 + 10 =
            // 150. Flexibility is a weight, not a length, so it returned above without padding or
            // spacing.
            return total + Pad(axis) + (n > 1 ? m_Spacing * (n - 1) : 0);
        }
        finally
        {
            Release(children, n);
        }
    }

    private float ChildWidthInVertical(RectTransform child, float inner) =>
        CrossSize(child, inner, 0, float.NaN, out _, out _, out _);

    // Largest child across the group's axis.
    private float CrossTotal(int axis, float width, bool min)
    {
        int n = GatherChildren(out RectTransform[] children);
        float[]? widths = null;
        try
        {
            float best = 0;
            if (axis == 1)
            {
                // A horizontal group: heights depend on the widths the children get along the row.
                widths = System.Buffers.ArrayPool<float>.Shared.Rent(Math.Max(1, n));
                // Runs the same split as ArrangeChildren, so heights are measured at the widths
                // the row will hand out. With no width given, PreferredWidth stands in; it gathers
                // the children again while this method still holds its own array, so
                // GatherChildren has to allow nested use. The rented array may be longer than n,
                // and only its first n entries are filled.
                DistributeMain(children, n, 0, float.IsNaN(width) ? PreferredWidth : width, widths, null);
            }
            for (int i = 0; i < n; i++)
            {
                float cw = widths != null ? widths[i] : float.NaN;
                ChildSizes(children[i], axis, cw, out float mn, out float pref, out _);
                best = MathF.Max(best, min ? mn : pref);
            }
            return best + Pad(axis);
        }
        finally
        {
            if (widths != null)
                System.Buffers.ArrayPool<float>.Shared.Return(widths);
            Release(children, n);
        }
    }

    /// <summary>
    /// Takes the largest flexibility rather than the sum, since children across the axis share the
    /// same room instead of dividing it.
    /// </summary>
    private float CrossFlex(int axis)
    {
        int n = GatherChildren(out RectTransform[] children);
        try
        {
            float best = 0;
            for (int i = 0; i < n; i++)
            {
                best = MathF.Max(best, ChildFlex(children[i], axis));
            }
            return best;
        }
        finally
        {
            Release(children, n);
        }
    }

    // Sizes (and optionally positions) along the group's axis for a given size of the group.
    private void DistributeMain(RectTransform[] children, int n, int axis, float size, float[] sizes, float[]? positions, float[]? crossWidths = null)
    {
        float totalMin = Pad(axis), totalPref = Pad(axis), totalFlex = 0;
        float spacingTotal = n > 1 ? m_Spacing * (n - 1) : 0;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(children[i], axis, crossWidths != null ? crossWidths[i] : float.NaN, out float min, out float pref, out float flex);
            totalMin += min;
            totalPref += pref;
            totalFlex += flex;
        }
        totalMin += spacingTotal;
        totalPref += spacingTotal;

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            // Spare room goes to flexible children by weight: a surplus of 100 over weights 1 and
            // 3 adds 25 and 75. If none is flexible, the sizes stay as they are and the whole line
            // is moved by the alignment.
            if (totalFlex == 0)
                pos = StartOffset(axis, size, totalPref - Pad(axis));
            else
                flexMultiplier = surplus / totalFlex;
        }
        // Between the two totals, children shrink in step: min 200, preferred 300 and size 250
        // give 0.5, halfway for each child. Below the min total it stays 0, so children keep their
        // min sizes and overrun the group. Equal totals would divide by zero and are set to 1
        // instead.
        float lerp = totalMin != totalPref ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0, 1) : 0;
        if (totalMin == totalPref)
            lerp = 1;
        float align = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        for (int k = 0; k < n; k++)
        {
            // Reversing changes only the order in which positions are handed out. Results are
            // stored under the child's own index, so the arrays still line up with children.
            int i = m_ReverseArrangement ? n - 1 - k : k;
            ChildSizes(children[i], axis, crossWidths != null ? crossWidths[i] : float.NaN, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (Control(axis))
            {
                sizes[i] = childSize;
                if (positions != null)
                    positions[i] = pos;
            }
            else
            {
                // An uncontrolled child keeps its own size and is aligned inside its slot: own
                // size 60 in a slot of 100 with align 0.5 starts 20 in. The next child starts
                // after the slot, not after the child.
                float own = axis == 0 ? children[i].SizeDelta.X : children[i].SizeDelta.Y;
                sizes[i] = own;
                if (positions != null)
                    positions[i] = pos + (childSize - own) * align;
            }
            pos += childSize + m_Spacing;
        }
    }

    internal override void ArrangeChildren(Rect rect)
    {
        int n = GatherChildren(out RectTransform[] children);
        var pool = System.Buffers.ArrayPool<float>.Shared;
        float[] xs = pool.Rent(Math.Max(1, n)), ws = pool.Rent(Math.Max(1, n)), ys = pool.Rent(Math.Max(1, n)), hs = pool.Rent(Math.Max(1, n));
        try
        {
            // The order matters: ws must be filled before the heights are worked out, because both
            // calls that fill hs measure children at those widths.
            if (IsVertical)
            {
                Cross(children, n, 0, rect.Width, rect.Width, ws, xs);
                DistributeMain(children, n, 1, rect.Height, hs, ys, ws);
            }
            else
            {
                DistributeMain(children, n, 0, rect.Width, ws, xs);
                Cross(children, n, 1, rect.Height, float.NaN, hs, ys, ws);
            }
            for (int i = 0; i < n; i++)
                Place(children[i], new Rect(rect.X + xs[i], rect.Y + ys[i], ws[i], hs[i]));
        }
        finally
        {
            pool.Return(xs); pool.Return(ws); pool.Return(ys); pool.Return(hs);
            Release(children, n);
        }
    }

    private void Cross(RectTransform[] children, int n, int axis, float size, float _, float[] sizes, float[] positions, float[]? widths = null)
    {
        float inner = size - Pad(axis);
        float align = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        for (int i = 0; i < n; i++)
        {
            float w = widths != null ? widths[i] : float.NaN;
            ChildSizes(children[i], axis, w, out float min, out float pref, out float flex);
            // With size 200 and 20 of padding, inner is 180: a child with min 50 and pref 120 gets
            // 120, or 180 if flexible. A min above inner wins and the child overruns the padding.
            float required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, size) : pref);
            float start = StartOffset(axis, size, required);
            if (Control(axis))
            {
                sizes[i] = required;
                positions[i] = start;
            }
            else
            {
                float own = axis == 0 ? children[i].SizeDelta.X : children[i].SizeDelta.Y;
                sizes[i] = own;
                positions[i] = start + (required - own) * align;
            }
        }
    }
}

/// <summary>Lines children up left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Lines children up top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Heights add up and the widest child sets the width.
    /// </summary>
    protected override bool IsVertical => true;
}
