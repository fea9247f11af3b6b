namespace Pitwall.Engine.UI;

/// <summary>Sizes its own node to its content's min or preferred size, about the pivot.</summary>
public class ContentSizeFitter : UIBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode m_HorizontalFit, m_VerticalFit;

    public FitMode HorizontalFit { get => m_HorizontalFit; set { m_HorizontalFit = value; SetLayoutDirty(); } }

    public FitMode VerticalFit { get => m_VerticalFit; set { m_VerticalFit = value; SetLayoutDirty(); } }

    /// <summary>Lays this node out now (the immediate rebuild the chat and snapping code ask for).</summary>
    public void SetLayoutHorizontal() => UILayout.ArrangeNow(RectTransform);

    public void SetLayoutVertical() => UILayout.ArrangeNow(RectTransform);

    /// <summary>The node's rectangle with the fitted axes resized about its pivot.</summary>
    internal Rect Fit(RectTransform rt, Rect r)
    {
        if (m_HorizontalFit != FitMode.Unconstrained)
        {
            float w = m_HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMinWidth(rt) : LayoutUtility.GetPreferredWidth(rt);
            r = new Rect(r.X + (r.Width - w) * rt.Pivot.X, r.Y, w, r.Height);
            rt.SetFittedSize(true, w, rt.m_ParentRect);
        }
        if (m_VerticalFit != FitMode.Unconstrained)
        {
            float h = m_VerticalFit == FitMode.MinSize ? LayoutUtility.GetMinHeight(rt, r.Width) : LayoutUtility.GetPreferredHeight(rt, r.Width);
            r = new Rect(r.X, r.Y + (r.Height - h) * rt.Pivot.Y, r.Width, h);
            rt.SetFittedSize(false, h, rt.m_ParentRect);
        }
        return r;
    }
}
