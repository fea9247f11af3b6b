using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>The layout pass: arranges dirty subtrees once a frame, reusing cached measurements elsewhere.</summary>
public static class UILayout
{
    /// <summary>Lays out a whole tree now with the root filling a rectangle, without a canvas (layout tests, measuring off screen).</summary>
    public static void Layout(RectTransform root, Rect rect)
    {
        root.m_ParentRect = rect;
        root.m_ParentTransform = UITransform.Identity;
        root.m_Driven = true;
        root.m_DrivenRect = rect;
        Arrange(root, force: true);
        root.m_Driven = false;
    }

    /// <summary>Rebuilds a node's subtree immediately, with the rectangle its parent last gave it.</summary>
    public static void ArrangeNow(RectTransform rt)
    {
        Canvas? canvas = rt.Canvas;
        if (canvas != null && !rt.m_EverArranged)
        {
            Update(canvas);
            return;
        }
        rt.ClearMeasure();
        Arrange(rt, force: true);
    }

    /// <summary>Rebuilds a node's layout now: its cached sizes are recomputed, depth first.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt)
    {
        ClearMeasureTree(rt);
        Canvas? canvas = rt.Canvas;
        if (canvas != null)
        {
            rt.InvalidateMeasure();
            Update(canvas);
        }
        else
        {
            Arrange(rt, force: true);
        }
    }

    private static void ClearMeasureTree(RectTransform rt)
    {
        rt.ClearMeasure();
        IReadOnlyList<GameObject> children = rt.GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform? c = children[i].GetComponent<RectTransform>();
            if (c != null)
                ClearMeasureTree(c);
        }
    }

    /// <summary>Brings one canvas up to date; cheap when nothing changed.</summary>
    internal static void Update(Canvas canvas)
    {
        RectTransform root = canvas.RectTransform;
        Rect full = canvas.RootRect;
        UITransform xf = canvas.RootTransform;
        if (root.m_ParentRect != full || root.m_ParentTransform != xf || !root.m_Driven)
        {
            // A canvas's root always fills the canvas.
            root.m_ParentRect = full;
            root.m_DrivenRect = full;
            root.m_Driven = true;
            root.m_ParentTransform = xf;
            root.m_Dirty = true;
        }
        // A resized canvas marks its root above; otherwise only dirty nodes are visited.
        if (root.m_Dirty || root.m_ChildDirty)
            Visit(root);
    }

    private static void Visit(RectTransform rt)
    {
        if (rt.m_Dirty)
        {
            Arrange(rt, force: false);
            return;
        }
        if (!rt.m_ChildDirty)
            return;
        rt.m_ChildDirty = false;
        IReadOnlyList<GameObject> children = rt.GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject c = children[i];
            if (!c.ActiveSelf)
                continue;
            RectTransform? crt = c.GetComponent<RectTransform>();
            if (crt != null)
                Visit(crt);
        }
    }

    private static void Arrange(RectTransform rt, bool force)
    {
        Rect r = rt.m_Driven ? rt.m_DrivenRect : rt.RectInParent(rt.m_ParentRect);
        if (rt.m_Fitter != null && rt.m_Fitter.IsActiveAndEnabled)
            r = rt.m_Fitter.Fit(rt, r);
        rt.m_Rect = r;
        UITransform t = rt.m_ParentTransform;
        Vector2 scale = rt.LocalScale;
        if (scale != Vector2.One)
        {
            var pivot = new Vector2(r.X + r.Width * rt.Pivot.X, r.Y + r.Height * rt.Pivot.Y);
            t = UITransform.ScaleAbout(pivot, scale.X, scale.Y).Then(t);
        }
        rt.m_Transform = t;
        rt.m_ScreenRect = t.Apply(r);
        rt.m_Dirty = false;
        rt.m_ChildDirty = false;
        rt.m_EverArranged = true;
        rt.m_ArrangedAnchoredPosition = rt.AnchoredPosition;

        IReadOnlyList<GameObject> children = rt.GameObject.Children;
        bool grouped = rt.m_Group != null && rt.m_Group.IsActiveAndEnabled;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform? c = children[i].GetComponent<RectTransform>();
            if (c != null)
                c.m_Driven = false;
        }
        if (grouped)
            rt.m_Group!.ArrangeChildren(r);
        for (int i = 0; i < children.Count; i++)
        {
            GameObject co = children[i];
            RectTransform? c = co.GetComponent<RectTransform>();
            if (c == null)
                continue;
            c.m_ParentRect = r;
            c.m_ParentTransform = t;
            if (!co.ActiveSelf)
            {
                c.m_Dirty = true;
                continue;
            }
            Arrange(c, force);
        }
    }
}
