/*
 * Merges what a node's layout group, its other layout source and its LayoutElement ask for into
 * one min, preferred and flexible size per axis. The getters first run MeasureWidth or
 * MeasureHeight, which return at once when the result stored on the RectTransform still holds,
 * then read the field. Widths depend on nothing else, while heights are measured for a given
 * width, so a caller settles the width first. Nothing here resets the stored values, so a changed
 * source shows only after the node is invalidated.
 */
namespace Pitwall.Engine.UI;

/// <summary>Reads a node's min, preferred and flexible sizes from its layout sources, cached until the node is invalidated.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rt) { MeasureWidth(rt); return rt.m_MinW; }

    public static float GetPreferredWidth(RectTransform rt) { MeasureWidth(rt); return rt.m_PrefW; }

    public static float GetFlexibleWidth(RectTransform rt) { MeasureWidth(rt); return rt.m_FlexW; }

    public static float GetMinHeight(RectTransform rt, float width) { MeasureHeight(rt, width); return rt.m_MinH; }

    public static float GetPreferredHeight(RectTransform rt, float width) { MeasureHeight(rt, width); return rt.m_PrefH; }

    public static float GetFlexibleHeight(RectTransform rt, float width) { MeasureHeight(rt, width); return rt.m_FlexH; }

    /// <summary>Flexible height without measuring heights (it never depends on the width).</summary>
    public static float GetFlexibleHeightOnly(RectTransform rt)
    {
        // NaN marks a value not yet measured. This cache is separate from m_FlexH, so the merging
        // rules here and in MeasureHeight must change together.
        if (!float.IsNaN(rt.m_FlexHOnly))
            return rt.m_FlexHOnly;
        float flex = 0;
        if (rt.m_Group != null)
            flex = MathF.Max(flex, rt.m_Group.FlexibleHeight);
        if (rt.m_Source != null)
            flex = MathF.Max(flex, rt.m_Source.FlexibleHeight);
        // Zero counts as set and replaces the sources' value; a negative value leaves it alone.
        if (rt.m_Element != null && rt.m_Element.FlexibleHeight >= 0)
            flex = rt.m_Element.FlexibleHeight;
        rt.m_FlexHOnly = flex;
        return flex;
    }

    /// <summary>Preferred height at the node's current width.</summary>
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredHeight(rt, rt.Rect.Width);

    /// <summary>
    /// Axis 0 is horizontal and ignores the width; any other axis is vertical.
    /// </summary>
    internal static float GetMin(RectTransform rt, int axis, float width) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt, width);

    internal static float GetPreferred(RectTransform rt, int axis, float width) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt, width);

    internal static float GetFlexible(RectTransform rt, int axis, float width) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt, width);

    private static void MeasureWidth(RectTransform rt)
    {
        // The preferred width stands for all three fields, which are filled together below.
        if (!float.IsNaN(rt.m_PrefW))
            return;
        float min = 0, pref = 0, flex = 0;
        Take(rt.m_Group, ref min, ref pref, ref flex, s => s.MinWidth, s => s.PreferredWidth, s => s.FlexibleWidth);
        Take(rt.m_Source, ref min, ref pref, ref flex, s => s.MinWidth, s => s.PreferredWidth, s => s.FlexibleWidth);
        LayoutElement? e = rt.m_Element;
        if (e != null)
        {
            // The element overrides rather than joins the maximum, so it can also shrink a node:
            // sources preferring 120 with an element set to 80 give 80.
            if (e.MinWidth >= 0) min = e.MinWidth;
            if (e.PreferredWidth >= 0) pref = e.PreferredWidth;
            if (e.FlexibleWidth >= 0) flex = e.FlexibleWidth;
        }
        rt.m_MinW = min;
        // Preferred never falls below min: a min of 100 and a preferred of 80 store 100.
        rt.m_PrefW = MathF.Max(pref, min);
        rt.m_FlexW = flex;
    }

    private static void MeasureHeight(RectTransform rt, float width)
    {
        // Only the last width is remembered, so alternating between two widths measures each time.
        // NaN equals nothing and is never a hit.
        if (rt.m_HeightFor == width)
            return;
        float min = 0, pref = 0, flex = 0;
        if (rt.m_Group != null)
        {
            min = MathF.Max(min, rt.m_Group.GetMinHeight(width));
            pref = MathF.Max(pref, rt.m_Group.GetPreferredHeight(width));
            flex = MathF.Max(flex, rt.m_Group.FlexibleHeight);
        }
        if (rt.m_Source != null)
        {
            min = MathF.Max(min, rt.m_Source.GetMinHeight(width));
            pref = MathF.Max(pref, rt.m_Source.GetPreferredHeight(width));
            flex = MathF.Max(flex, rt.m_Source.FlexibleHeight);
        }
        LayoutElement? e = rt.m_Element;
        if (e != null)
        {
            if (e.MinHeight >= 0) min = e.MinHeight;
            if (e.PreferredHeight >= 0) pref = e.PreferredHeight;
            if (e.FlexibleHeight >= 0) flex = e.FlexibleHeight;
        }
        rt.m_MinH = min;
        rt.m_PrefH = MathF.Max(pref, min);
        rt.m_FlexH = flex;
        rt.m_HeightFor = width;
    }

    private static void Take(ILayoutSource? s, ref float min, ref float pref, ref float flex,
        Func<ILayoutSource, float> getMin, Func<ILayoutSource, float> getPref, Func<ILayoutSource, float> getFlex)
    {
        if (s == null)
            return;
        // The totals start at 0, so a source's -1, as Label gives for flexible width, counts as 0.
        min = MathF.Max(min, getMin(s));
        pref = MathF.Max(pref, getPref(s));
        flex = MathF.Max(flex, getFlex(s));
    }

    /// <summary>True when the child takes part in its parent's layout group.</summary>
    internal static bool IsLaidOut(GameObject child, out RectTransform rt)
    {
        // Stays null when the result is false, so callers may use it only after true.
        rt = null!;
        if (!child.ActiveSelf || child.IsDestroyed)
            return false;
        RectTransform? r = child.GetComponent<RectTransform>();
        if (r == null || (r.m_Element != null && r.m_Element.IgnoreLayout))
            return false;
        rt = r;
        return true;
    }
}
